/*
 * Runs the real server program in processes of its own, drives it over HTTP and judges it by what
 * it acknowledged. `Run` reads the options and sends each chosen scenario through `WithStore`,
 * which makes an empty store, awaits the scenario and clears up whatever the outcome. In `Load`,
 * `Crash` and `Scale` a `Play` loop per player writes, reads back and notes results in its own
 * `Player`, without locks, so a scenario awaits the loops before it relies on those notes. It then
 * compares them with the store, through `CheckKept` after a restart or by reading the history
 * directly. `Report` turns lost writes and errors into the verdict that becomes the exit status.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Quillmarsh.Cloud;

namespace Quillmarsh.Bench;

/// <summary>
/// The cloud server under load, crashes and two processes at once, each against the real server program:
/// <c>cloud load|crash|scale|hostile|all [--store sqlite|postgres|both] [--clients N] [--seconds N] [--runs N] [--requests N]</c>.
/// Every simulated player saves a real record twice a second and reads each acknowledged save back.
/// </summary>
public static class CloudBench
{
    /// <summary>
    /// One instance serves the whole run, and a default holds for each option not given. `Seconds`
    /// sets the length of load and scale only; crash takes its length from `Runs`, the number of
    /// kills, and hostile takes its own from `Requests`.
    /// </summary>
    private sealed class Options
    {
        public string Store = "both";
        public int Clients = 200;
        public double Seconds = 60;
        public int Runs = 100;
        public int Requests = 10_000;
        public int Seed = 1;
    }

    /// <summary>
    /// The first argument names the scenario and options start at index 1. Returns 0 when all the
    /// chosen scenarios pass, 1 when one fails and 2 for an unknown word; an option whose value is
    /// missing or not a number throws instead.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: cloud load|crash|scale|hostile|all [--store sqlite|postgres|both] [--clients N] [--seconds N] [--runs N] [--requests N] [--seed N]");
            return 2;
        }
        var o = new Options();
        for (int i = 1; i < args.Length; i++)
        {
            // Moves the loop's own index, so the value is not read again as an option. With `load
            // --clients 50 --runs 3`, the call at i = 1 returns "50" from index 2 and the loop
            // goes on at 3.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--store": o.Store = Next(); break;
                case "--clients": o.Clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": o.Seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--runs": o.Runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--requests": o.Requests = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        if (o.Store is not ("sqlite" or "postgres" or "both")) { Console.Error.WriteLine("--store wants sqlite, postgres or both"); return 2; }
        string what = args[0];
        if (what is not ("load" or "crash" or "scale" or "hostile" or "all")) { Console.Error.WriteLine("unknown cloud benchmark " + what); return 2; }
        bool ok = true;
        var stores = o.Store == "both" ? new[] { "sqlite", "postgres" } : new[] { o.Store };
        // `&=` evaluates its right side even when `ok` is already false, so one failed scenario
        // does not keep the later ones from running. An exception does end the run, and
        // `GetResult` rethrows it unwrapped.
        if (what is "load" or "all") foreach (var s in stores) ok &= WithStore(s, store => Load(store, s, o)).GetAwaiter().GetResult();
        if (what is "crash" or "all") foreach (var s in stores) ok &= WithStore(s, store => Crash(store, s, o)).GetAwaiter().GetResult();
        // Two processes need to share one database, so this scenario takes PostgreSQL whatever
        // `--store` says.
        if (what is "scale" or "all") ok &= WithStore("postgres", store => Scale(store, o)).GetAwaiter().GetResult();
        if (what is "hostile" or "all") foreach (var s in stores) ok &= WithStore(s, store => CloudHostile.Run(store, s, o.Requests, o.Seed)).GetAwaiter().GetResult();
        return ok ? 0 : 1;
    }

    /// <summary>A fresh store in a temporary folder (a SQLite file, or a throwaway PostgreSQL cluster), gone afterwards.</summary>
    private static async Task<bool> WithStore(string kind, Func<BenchStore, Task<bool>> body)
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-bench-cloud.").FullName;
        // Declared outside the `try` so that the `finally` can dispose of the cluster even when
        // opening the store or the scenario throws.
        ThrowawayPostgres? pg = null;
        try
        {
            string setting;
            if (kind == "postgres")
            {
                pg = new ThrowawayPostgres();
                // The prefix names the kind of store. The same string opens the store here, starts
                // the server and is taken apart again by the snapshot in `CloudHostile`, so a new
                // prefix has to be taught there too.
                setting = "postgres:" + pg.ConnectionString;
            }
            else setting = "sqlite:" + Path.Combine(dir, "cloud.db");
            // the store lets the game's version in, as `scripts/cloud` does for a new one
            using (var s = CloudStores.Open(setting)) await s.WriteAsync("Version", "\"1.0\""u8.ToArray());
            // The `await` is needed: returning the bare task would run the `finally` at once and
            // take the store away while the scenario still uses it.
            return await body(new BenchStore(setting, dir));
        }
        finally
        {
            pg?.Dispose();
            // Pooled SQLite connections keep the database file open after their owners are
            // disposed, and where open files cannot be removed the delete below would fail. So the
            // pools are emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // With the variable set to 1 the folder stays, logs included, for looking into a
            // failure. Otherwise a delete that fails with an `IOException` is ignored, so that it
            // cannot change the result.
            if (Environment.GetEnvironmentVariable("QUILLMARSH_BENCH_KEEP") == "1") Console.Error.WriteLine("kept: " + dir);
            else try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// What a scenario needs to know of its store: the setting that opens it or starts a server on
    /// it, and the folder where server logs go. The folder is deleted with the store.
    /// </summary>
    public sealed record BenchStore(string Setting, string Folder)
    {
        public string Log(string name) => Path.Combine(Folder, name + ".log");
    }

    /// <summary>One simulated player: an account, the computer's HTTP client(s), and what the server acknowledged.</summary>
    private sealed class Player
    {
        public required CloudRig.Account Account;
        /// <summary>
        /// Null until `Connect` fills them, which has to happen before `Play`. With one server both
        /// are the same client; with two they differ, and both need disposing.
        /// </summary>
        public HttpClient Writer = null!, Reader = null!;
        public int Number;
        /// <summary>
        /// Goes on counting over the runs of `Crash`, so a later run does not reuse the numbers of
        /// an earlier one.
        /// </summary>
        public int Seq;
        /// <summary>
        /// Null until the first acknowledgement. `Play` sets it from the server's answer, and
        /// `CheckKept` replaces it with what a restarted server holds.
        /// </summary>
        public (long Version, byte[] Body)? LastAcked;
        /// <summary>Bodies sent since the last acknowledgement, whose answers were lost.</summary>
        public readonly List<byte[]> Unanswered = new();
        /// <summary>Every acknowledged write (version and bytes), for the history check.</summary>
        public readonly List<(long Version, byte[] Body)> Acked = new();
        /// <summary>
        /// Only saves answered with 200 and reads that came back without an exception are timed, so
        /// failures do not colour the percentiles.
        /// </summary>
        public readonly List<double> PutMs = new(), GetMs = new();
        /// <summary>
        /// `Errors` counts requests that failed, `Lost` counts acknowledged writes that could not
        /// be read back as promised. Either one above zero fails the scenario in `Report`.
        /// </summary>
        public int Errors, Lost;
        public string? FirstProblem;
        /// <summary>Another player writes the same account (two server processes), so a read may be newer than this one's write.</summary>
        public bool Shared;

        /// <summary>
        /// Keeps the text of the first problem only, since later ones often follow from it, but
        /// counts them all. Needs no lock, because just the player's own loop calls it.
        /// </summary>
        public void Problem(string what, bool lost)
        {
            if (lost) Lost++; else Errors++;
            FirstProblem ??= $"player {Number}: {what}";
        }
    }

    /// <summary>
    /// Returns null for a 404, which is a valid answer for an account without a record. Any other
    /// status but 200 throws; `Play` counts that as a failed read, while from `CheckKept` it ends
    /// the scenario.
    /// </summary>
    private static async Task<(long Version, byte[] Body)?> Read(HttpClient http, CloudRig.Account a)
    {
        using var m = new HttpRequestMessage(HttpMethod.Get, a.Node);
        m.Headers.Authorization = a.Header;
        using var r = await http.SendAsync(m);
        if (r.StatusCode == HttpStatusCode.NotFound) return null;
        if (r.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"GET answered {(int)r.StatusCode}: {await r.Content.ReadAsStringAsync()}");
        // The server sends the record's version as the ETag, and `Tag` includes the quotes, so
        // `"12"` has to be trimmed before it parses as 12.
        long v = long.Parse(r.Headers.ETag!.Tag.Trim('"'), CultureInfo.InvariantCulture);
        return (v, await r.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Saves twice a second until told to stop: each save a whole record, then read back from the reader's
    /// server. <paramref name="killed"/> set means the server was killed on purpose: a failed request is
    /// then the crash's, not an error, and the player stops.
    /// </summary>
    private static async Task Play(Player p, TimeSpan length, Func<bool> killed, int seed)
    {
        var rng = new Random(seed);
        // A start offset of 0 to 499 ms spreads the players over the half-second period; without
        // it they would all save at the same instant.
        await Task.Delay(rng.Next(500));
        // Taken after the delay, so that a late starter still plays its full length. The end is
        // checked only before a save, so a save and its read are not cut off halfway.
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        // Ticks missed during a slow request collapse into one. If a save and its read take 1.2 s,
        // the next save starts at once and no burst follows to catch up, so a slow server lowers
        // the rate.
        using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        do
        {
            if (Stopwatch.GetTimestamp() >= end) return;
            p.Seq++;
            // The first number differs between players and saves as long as a player stays below a
            // million saves: the twelfth save of player 3 uses 3,000,012.
            var body = CloudRig.Record(p.Number * 1_000_000 + p.Seq, p.Seq);
            // Noted before it is sent. If the answer is lost, the server may still have stored the
            // body, and `CheckKept` can accept it only if it finds it here.
            p.Unanswered.Add(body);
            long t0 = Stopwatch.GetTimestamp();
            long version;
            try
            {
                using var m = new HttpRequestMessage(HttpMethod.Put, p.Account.Node) { Content = new ByteArrayContent(body) };
                m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
                m.Headers.Authorization = p.Account.Header;
                using var r = await p.Writer.SendAsync(m);
                string text = await r.Content.ReadAsStringAsync();
                if (r.StatusCode != HttpStatusCode.OK)
                {
                    // The flag is looked at only after a failure. `Crash` raises it before it
                    // kills the server, so a failure the kill caused finds it set and ends the
                    // loop without counting as an error.
                    if (killed()) return;
                    p.Problem($"PUT answered {(int)r.StatusCode}: {text}", false);
                    // In a do-while loop this jumps to the condition, so a failed save still waits
                    // for the next tick rather than retrying at full speed. The body stays in
                    // `Unanswered`.
                    continue;
                }
                version = long.Parse(r.Headers.ETag!.Tag.Trim('"'), CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                if (killed()) return;
                p.Problem("PUT failed: " + e.Message, false);
                continue;
            }
            p.PutMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            p.LastAcked = (version, body);
            // A newer write is acknowledged, so none of the earlier unanswered bodies may turn up
            // as the current record any more; keeping them would let `CheckKept` accept an
            // outdated one.
            p.Unanswered.Clear();
            p.Acked.Add((version, body));

            long t1 = Stopwatch.GetTimestamp();
            try
            {
                var back = await Read(p.Reader, p.Account);
                p.GetMs.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                // After version 7 was acknowledged, finding nothing, version 5, or version 7 with
                // other bytes counts as lost. Version 8 counts as lost too, unless the account is
                // shared and the other player may have written it.
                if (back == null) p.Problem($"version {version} was acknowledged and then nothing was there", true);
                else if (back.Value.Version < version) p.Problem($"read version {back.Value.Version} after version {version} was acknowledged", true);
                else if (back.Value.Version == version && !back.Value.Body.AsSpan().SequenceEqual(body)) p.Problem($"version {version} read back different bytes", true);
                else if (back.Value.Version > version && !p.Shared) p.Problem($"read version {back.Value.Version} nobody wrote (after {version})", true);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // The write before this read was acknowledged and is already in `LastAcked`, so
                // the check after the restart still covers it.
                if (killed()) return;
                p.Problem("GET failed: " + e.Message, false);
            }
        }
        while (await tick.WaitForNextTickAsync());
    }

    /// <summary>
    /// When shared, neighbours get one account: four players have numbers 1 to 4 and accounts 0, 0,
    /// 1, 1, and `Scale` relies on this pairing of odd and even. The list must be built here, since
    /// a lazy query would make new players on each pass.
    /// </summary>
    private static List<Player> Players(List<CloudRig.Account> accounts, int count, bool shared = false) =>
        Enumerable.Range(0, count).Select(i => new Player { Account = accounts[shared ? i / 2 : i], Number = i + 1, Shared = shared }).ToList();

    /// <summary>
    /// `Crash` calls this again for each run with the address of the newest process, so the clients
    /// of the previous run are disposed first. The reader is disposed separately only when it is
    /// not the writer.
    /// </summary>
    private static void Connect(IEnumerable<Player> players, Uri writer, Uri reader)
    {
        foreach (var p in players)
        {
            p.Writer?.Dispose();
            if (!ReferenceEquals(p.Reader, p.Writer)) p.Reader?.Dispose();
            p.Writer = CloudRig.Client(writer, 2);
            p.Reader = writer == reader ? p.Writer : CloudRig.Client(reader, 2);
        }
    }

    private static string Ms(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Sorts the times of all the players together before taking percentiles. The rate counts
    /// successful saves and reads alike, so 200 players saving twice a second can reach about 800.
    /// </summary>
    private static string Figures(List<Player> players, double seconds)
    {
        var put = players.SelectMany(p => p.PutMs).Order().ToList();
        var get = players.SelectMany(p => p.GetMs).Order().ToList();
        double rps = (put.Count + get.Count) / seconds;
        return $"requests={put.Count + get.Count} rps={rps.ToString("0", CultureInfo.InvariantCulture)} writes_acked={put.Count}" +
               $" put_p50_ms={Ms(CloudRig.Percentile(put, 50))} put_p99_ms={Ms(CloudRig.Percentile(put, 99))}" +
               $" get_p50_ms={Ms(CloudRig.Percentile(get, 50))} get_p99_ms={Ms(CloudRig.Percentile(get, 99))}";
    }

    /// <summary>
    /// Prints the result line, at most five players' first problems and then the scenario's own.
    /// Both totals must be zero for true.
    /// </summary>
    private static bool Report(string line, List<Player> players, int extraLost = 0, string? extraProblem = null, int extraErrors = 0)
    {
        int lost = players.Sum(p => p.Lost) + extraLost, errors = players.Sum(p => p.Errors) + extraErrors;
        Console.WriteLine($"{line} lost={lost} errors={errors}");
        foreach (var p in players.Where(p => p.FirstProblem != null).Take(5)) Console.WriteLine("  " + p.FirstProblem);
        if (extraProblem != null) Console.WriteLine("  " + extraProblem);
        return lost == 0 && errors == 0;
    }

    /// <summary>
    /// What a restarted server holds for a player must be the last acknowledged write, or a write sent
    /// after it whose answer the crash swallowed (it reached the disk before the kill); never anything older.
    /// </summary>
    private static async Task<string?> CheckKept(Player p, HttpClient http)
    {
        var now = await Read(http, p.Account);
        // Without an acknowledgement, nothing at all or any body sent so far is right. With
        // version 7 acknowledged, right is 7 with the same bytes, or a higher version whose bytes
        // are among the unanswered bodies; the rest is a loss.
        if (p.LastAcked is not { } acked)
        {
            if (now != null && !p.Unanswered.Any(b => b.AsSpan().SequenceEqual(now.Value.Body))) return "holds a record nobody sent";
        }
        else if (now == null) return $"version {acked.Version} was acknowledged and is gone";
        else if (now.Value.Version < acked.Version) return $"holds version {now.Value.Version}, older than the acknowledged {acked.Version}";
        else if (now.Value.Version == acked.Version && !now.Value.Body.AsSpan().SequenceEqual(acked.Body)) return $"version {acked.Version} changed its bytes";
        else if (now.Value.Version > acked.Version && !p.Unanswered.Any(b => b.AsSpan().SequenceEqual(now.Value.Body))) return $"holds version {now.Value.Version}, which nobody sent";
        if (now != null)
        {
            // a write the crash left unanswered but kept is the record from now on
            p.LastAcked = now;
            p.Unanswered.Clear();
        }
        return null;
    }

    private static async Task<bool> Load(BenchStore store, string kind, Options o)
    {
        var server = new ServerProcess(store.Setting, store.Log("load"));
        var accounts = await CloudRig.SignUp(server.Address, o.Clients);
        var players = Players(accounts, o.Clients);
        Connect(players, server.Address, server.Address);
        var clock = Stopwatch.StartNew();
        // The player index makes the seeds differ within a run, and the factor keeps runs apart:
        // seed 1 starts at 7919 and seed 2 at 15838, so they share none below 7920 clients. The
        // constant false means that each failure counts as an error.
        await Task.WhenAll(players.Select((p, i) => Task.Run(() => Play(p, TimeSpan.FromSeconds(o.Seconds), () => false, o.Seed * 7919 + i))));
        // Read before the stop and the restart, whose time would otherwise lower the reported
        // rate.
        double seconds = clock.Elapsed.TotalSeconds;
        // and after a stop and a start, every player's last acknowledged save is still there, byte for byte
        int stopped = server.Stop();
        // A second process on the same store has only what the first one wrote there, so a save
        // held just in memory would show as missing.
        var again = new ServerProcess(store.Setting, store.Log("load"));
        int lost = 0;
        string? problem = stopped == 0 ? null : $"the server's stop ended with status {stopped}";
        using (var http = CloudRig.Client(again.Address, 16))
            foreach (var p in players)
                if (await CheckKept(p, http) is { } why) { lost++; problem ??= $"player {p.Number} after a restart: {why}"; }
        again.Stop();
        // Reader and writer are one client here, so disposing the writer is enough.
        foreach (var p in players) { p.Writer.Dispose(); }
        return Report($"bench=cloud-load store={kind} clients={o.Clients} seconds={Ms(seconds)} {Figures(players, seconds)} restart_check={players.Count}", players, lost, problem);
    }

    /// <summary>
    /// Each run loads the server, kills it in the middle, starts another on the same store and
    /// checks every player. Players and their notes live through all the runs, so damage from one
    /// crash is also measured against later ones.
    /// </summary>
    private static async Task<bool> Crash(BenchStore store, string kind, Options o)
    {
        var rng = new Random(o.Seed);
        var server = new ServerProcess(store.Setting, store.Log("crash"));
        var accounts = await CloudRig.SignUp(server.Address, o.Clients);
        var players = Players(accounts, o.Clients);
        int lost = 0, inFlightAtKill = 0, keptUnanswered = 0;
        string? problem = null;
        var clock = Stopwatch.StartNew();
        for (int run = 1; run <= o.Runs; run++)
        {
            Connect(players, server.Address, server.Address);
            // Declared inside the loop so that each run's players watch a flag of their own. They
            // read it on other threads, hence the volatile access.
            bool killed = false;
            // Between 0.8 and 2 seconds, so that kills fall at different points of the save cycle
            // and after the start offsets, which stay below half a second.
            double length = 0.8 + rng.NextDouble() * 1.2;
            // The players get five seconds more than the kill needs, so the load is still running
            // when it comes; they leave at their first failed request after it.
            var load = Task.WhenAll(players.Select((p, i) => Task.Run(() => Play(p, TimeSpan.FromSeconds(length + 5), () => Volatile.Read(ref killed), o.Seed * 7919 + run * 1000 + i))));
            await Task.Delay(TimeSpan.FromSeconds(length));
            Volatile.Write(ref killed, true);
            // Taken while the players still run, and used only as a reported figure, not for the
            // verdict.
            inFlightAtKill += players.Count(p => p.Unanswered.Count > 0);
            server.Kill();
            // The check below reads and changes the players' notes, so their loops must have ended
            // first.
            await load;
            server = new ServerProcess(store.Setting, store.Log("crash"));
            using var http = CloudRig.Client(server.Address, 16);
            foreach (var p in players)
            {
                // Both values are saved before `CheckKept`, which may clear the list and move
                // `LastAcked`. If 7 was acknowledged and the server now holds 8, an unanswered
                // write survived and is counted as kept.
                bool hadUnanswered = p.Unanswered.Count > 0;
                long before = p.LastAcked?.Version ?? 0;
                if (await CheckKept(p, http) is { } why) { lost++; problem ??= $"run {run}, player {p.Number}: {why}"; }
                else if (hadUnanswered && (p.LastAcked?.Version ?? 0) > before) keptUnanswered++;
                // `CheckKept` leaves the list alone when it finds nothing stored or a problem.
                // Bodies from before this crash must not excuse what the server holds after the
                // next one.
                p.Unanswered.Clear();
            }
        }
        server.Stop();
        foreach (var p in players) p.Writer.Dispose();
        double seconds = clock.Elapsed.TotalSeconds;
        return Report($"bench=cloud-crash store={kind} kills={o.Runs} clients={o.Clients} wall_seconds={Ms(seconds)} writes_acked={players.Sum(p => p.Acked.Count)}" +
                      $" unanswered_at_kill={inFlightAtKill} unanswered_but_kept={keptUnanswered} checks={o.Runs * players.Count}", players, lost, problem);
    }

    /// <summary>
    /// Two server processes on one PostgreSQL database; every account is played from two computers at
    /// once, one saving through each process and reading back through the other.
    /// </summary>
    private static async Task<bool> Scale(BenchStore store, Options o)
    {
        var a = new ServerProcess(store.Setting, store.Log("scale-a"));
        var b = new ServerProcess(store.Setting, store.Log("scale-b"));
        // Two players share an account: 200 clients give 100 accounts, 7 give 3 accounts and 6
        // players, and 1 still gives one account with 2 players.
        int accountsWanted = Math.Max(1, o.Clients / 2);
        // half the accounts made on each process: an account is one database row, not a process's
        var accounts = (await CloudRig.SignUp(a.Address, accountsWanted / 2)).Concat(await CloudRig.SignUp(b.Address, accountsWanted - accountsWanted / 2)).ToList();
        var players = Players(accounts, accountsWanted * 2, shared: true);
        // Odd players save through the first process and read through the second, even ones the
        // other way round. As 1 and 2 share an account, its writes arrive through both processes
        // at once.
        Connect(players.Where(p => p.Number % 2 == 1), a.Address, b.Address);
        Connect(players.Where(p => p.Number % 2 == 0), b.Address, a.Address);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select((p, i) => Task.Run(() => Play(p, TimeSpan.FromSeconds(o.Seconds), () => false, o.Seed * 7919 + i))));
        double seconds = clock.Elapsed.TotalSeconds;
        var problems = new List<string>();

        // the access rules hold on both processes: a credential is good on either, and only for its own node
        using (var ha = CloudRig.Client(a.Address, 8))
        using (var hb = CloudRig.Client(b.Address, 8))
        {
            // Pairs each account with its neighbour, up to 40 pairs; with a single account there
            // is no pair and the access rules go unchecked.
            for (int i = 0; i + 1 < accounts.Count && i < 40; i++)
            {
                var (me, other) = (accounts[i], accounts[i + 1]);
                foreach (var http in new[] { ha, hb })
                {
                    // A valid credential used on someone else's node must get 403. Were the write
                    // stored all the same, the history check below would find a version that no
                    // player had acknowledged.
                    using var put = new HttpRequestMessage(HttpMethod.Put, other.Node) { Content = new ByteArrayContent(CloudRig.Record(-1, -1)) };
                    put.Headers.Authorization = me.Header;
                    using (var r = await http.SendAsync(put))
                        if (r.StatusCode != HttpStatusCode.Forbidden) problems.Add($"another account's write answered {(int)r.StatusCode}");
                    // Must answer 200 on both processes although the account was made on only one,
                    // which shows that credentials are looked up in the shared database.
                    using var session = new HttpRequestMessage(HttpMethod.Get, "v1/session");
                    session.Headers.Authorization = me.Header;
                    using (var r = await http.SendAsync(session))
                        if (r.StatusCode != HttpStatusCode.OK) problems.Add($"an account's credential answered {(int)r.StatusCode} on the other process");
                    // A real id with another account's secret proves no identity, so the answer
                    // must be 401, not the 403 of a known caller at the wrong node.
                    using var forged = new HttpRequestMessage(HttpMethod.Get, me.Node);
                    forged.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.Id + ":" + other.Secret);
                    using (var r = await http.SendAsync(forged))
                        if (r.StatusCode != HttpStatusCode.Unauthorized) problems.Add($"a forged credential answered {(int)r.StatusCode}");
                }
            }
        }
        // Both processes stop before the store is opened directly, so the history no longer moves
        // while it is compared.
        a.Stop();
        b.Stop();

        // the history: one numbered version per acknowledged write, whichever process took it, each with its bytes
        int historyChecked = 0;
        using (var s = CloudStores.Open(store.Setting))
        {
            foreach (var account in accounts)
            {
                string path = "Users/" + account.Id;
                // Joins the acknowledged writes of both players on the account, in version order,
                // whichever process answered them.
                var acked = players.Where(p => p.Account == account).SelectMany(p => p.Acked).OrderBy(x => x.Version).ToList();
                if (acked.Select(x => x.Version).Distinct().Count() != acked.Count) problems.Add($"{account.Id}: two writes were acknowledged with one version number");
                var kept = await s.ListVersionsAsync(path);
                var current = await s.ReadAsync(path);
                long newest = acked.Count > 0 ? acked[^1].Version : 0;
                // The checks below index the newest acknowledged write, so an account whose record
                // is missing or has another version is reported and left here.
                if (current == null || current.Version != newest) { problems.Add($"{account.Id}: the record is version {current?.Version}, the newest acknowledged is {newest}"); continue; }
                if (!current.Value.AsSpan().SequenceEqual(acked[^1].Body)) problems.Add($"{account.Id}: the record differs from the newest acknowledged write");
                // The kept versions must run without a gap from the newest down. If the store kept
                // 10, then 37 writes leave 37 to 28, as 37 - 10 + 1 = 28, and 4 writes leave 4 to
                // 1.
                if (kept.Count != Math.Min(s.KeepVersions, newest) || kept[0].Version != newest || kept[^1].Version != newest - kept.Count + 1)
                    problems.Add($"{account.Id}: kept versions {kept.Count} ({kept[^1].Version}..{kept[0].Version}) for {newest} writes");
                // Compares only versions still inside that window; older ones may have been
                // dropped by the store.
                foreach (var (version, body) in acked.Where(x => x.Version > newest - s.KeepVersions))
                {
                    var stored = await s.ReadVersionAsync(path, version);
                    historyChecked++;
                    if (stored == null || !stored.AsSpan().SequenceEqual(body)) problems.Add($"{account.Id}: kept version {version} is not the acknowledged write");
                }
            }
        }
        // Here the two clients are different objects, one per process, so both are disposed.
        foreach (var p in players) { p.Writer.Dispose(); p.Reader.Dispose(); }
        return Report($"bench=cloud-scale store=postgres processes=2 clients={players.Count} accounts={accounts.Count} seconds={Ms(seconds)} {Figures(players, seconds)}" +
                      $" history_versions_checked={historyChecked} rule_violations={problems.Count}", players, 0, problems.FirstOrDefault(), problems.Count);
    }
}
