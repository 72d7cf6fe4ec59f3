/*
 * Sends a random mix of forbidden and malformed requests to a real server process and judges it by
 * its store, its log and its answers. `Run` signs up six accounts, lets five of them write and
 * takes a `Snapshot`; then it sends the cases drawn from `Cases`, sixteen at a time, through
 * `Http` or `Raw`, with the results gathered in one `Tally`. After the server has stopped it takes
 * a second `Snapshot` and compares the two. The snapshots read the database and not the server, so
 * a write that was refused in words but stored in fact still shows.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quillmarsh.Cloud;

namespace Quillmarsh.Bench;

/// <summary>
/// A fuzzing client against the real server: one signed-in attacker and a few victims. Every request is
/// meant to reach somewhere it must not (another account's node, a version node, a path outside the
/// layout) or to break the server (forged and cut credentials, oversize and malformed bodies, header and
/// framing tricks over a raw socket). Afterwards the store must hold exactly what the victims wrote, no
/// node outside the layout, no secret in the log, and no request may have had a 500.
/// </summary>
public static class CloudHostile
{
    /// <summary>
    /// Shared by the sixteen workers, so `Add` and `Lost` change it under its lock. `Run` reads it
    /// without one, after the workers have finished.
    /// </summary>
    private sealed class Tally
    {
        public readonly SortedDictionary<int, int> Statuses = new();
        /// <summary>
        /// `Requests` counts answered and unanswered requests together, so it equals the sum of
        /// `Statuses` plus `NoAnswer`.
        /// </summary>
        public int NoAnswer, Requests;
        /// <summary>
        /// Sample texts for the printout: `Add` stops at ten, while `Statuses` holds the full
        /// counts. `Run` also puts a failed health check here, which makes the run fail.
        /// </summary>
        public readonly List<string> Fives = new();
        /// <summary>
        /// Both are keyed by the name of the case, and sorted so that the printed lists keep one
        /// order between runs.
        /// </summary>
        public readonly SortedDictionary<string, int> Unanswered = new(), Accepted = new();

        /// <summary>
        /// Counts a request that ended without a status. Closing the connection is a permitted way
        /// to refuse, so this figure is printed but does not enter the verdict.
        /// </summary>
        public void Lost(string what)
        {
            lock (this) { NoAnswer++; Requests++; Unanswered[what] = Unanswered.GetValueOrDefault(what) + 1; }
        }

        public void Add(int status, string what)
        {
            lock (this)
            {
                Requests++;
                Statuses[status] = Statuses.GetValueOrDefault(status) + 1;
                // A success is not a failure by itself, since some cases touch the sender's own
                // node. The names are printed for a reader to judge, and the snapshots decide
                // whether anything forbidden was changed.
                if (status < 300) Accepted[what] = Accepted.GetValueOrDefault(what) + 1;
                // 505 is the right answer to a request in an HTTP version the server does not speak
                if (status >= 500 && status != 505 && Fives.Count < 10) Fives.Add($"{status} for {what}");
            }
        }
    }

    public static async Task<bool> Run(CloudBench.BenchStore store, string kind, int requests, int seed)
    {
        // every request should reach the rules it tests, not the rate limit that would turn it away first
        var server = new ServerProcess(store.Setting, store.Log("hostile"), "--account-rate", "1000000", "--account-burst", "1000000");
        var accounts = await CloudRig.SignUp(server.Address, 6);
        // The first account sends the hostile requests with its own valid credential; the other
        // five only write at the start and must stay as they were.
        var attacker = accounts[0];
        var victims = accounts.Skip(1).ToList();
        using var http = CloudRig.Client(server.Address, 32);
        // Two writes give each victim a record and more than one version, so that damage to the
        // history shows as well. The second victim's records use the numbers 10 and 11. A failed
        // write here throws, as the later comparison would mean nothing.
        foreach (var (v, i) in victims.Select((v, i) => (v, i)))
            for (int k = 0; k < 2; k++)
            {
                using var m = new HttpRequestMessage(HttpMethod.Put, v.Node) { Content = Json(CloudRig.Record(i * 10 + k, k)) };
                m.Headers.Authorization = v.Header;
                using var r = await http.SendAsync(m);
                r.EnsureSuccessStatusCode();
            }
        // Must come after the victims' writes and before the first hostile request, for it is the
        // state that the end is measured against.
        var before = await Snapshot(store.Setting, victims);

        var rng = new Random(seed);
        var tally = new Tally();
        // `Cases` never ends by itself, so `Take` sets the number. `ToList` builds the cases one
        // after another here, before the parallel workers start.
        var cases = Cases(attacker, victims, rng).Take(requests).ToList();
        // a few at a time, as a fuzzer with several connections does
        await Parallel.ForEachAsync(cases, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (c, _) =>
        {
            try { tally.Add(await c.Send(http, server.Address), c.What); }
            catch (Exception e) when (e is HttpRequestException or IOException or SocketException or TaskCanceledException)
            {
                // Refused connections, timeouts and the `IOException` that `Raw` throws for a
                // missing status line all end here, so one closed connection does not stop the
                // other workers.
                tally.Lost(c.What);
                if (Environment.GetEnvironmentVariable("QUILLMARSH_BENCH_VERBOSE") == "1") Console.Error.WriteLine(c.What + ": " + e.GetBaseException().Message);
            }
        });

        // Asked while the server should still be running: a process that a request brought down or
        // left unwell fails the run even if no single answer was a 5xx.
        using (var health = await http.GetAsync("health"))
            if (health.StatusCode != HttpStatusCode.OK) tally.Fives.Add("the server is not healthy afterwards: " + (int)health.StatusCode);
        // Stopped before the second snapshot and the reading of the log, so that neither is still
        // changing.
        server.Stop();

        var after = await Snapshot(store.Setting, victims);
        var problems = new List<string>();
        foreach (var v in victims)
            if (before.Victims[v.Id] != after.Victims[v.Id]) problems.Add($"victim {v.Id} changed: {before.Victims[v.Id]} -> {after.Victims[v.Id]}");
        if (before.Versions != after.Versions) problems.Add($"the version nodes changed: {before.Versions} -> {after.Versions}");
        if (before.Accounts != after.Accounts) problems.Add($"accounts {before.Accounts} -> {after.Accounts}");
        // The nodes of all six accounts and the version nodes may exist. The sending account may
        // change its own node, so that one is only checked for its place, while the victims'
        // contents are compared above.
        var allowed = new HashSet<string>(accounts.Select(a => "Users/" + a.Id).Concat(NodeRules.VersionNodes));
        foreach (var p in after.Paths.Where(p => !allowed.Contains(p))) problems.Add("a node outside the layout or the accounts: " + p);
        foreach (var p in after.HistoryPaths.Where(p => !allowed.Contains(p))) problems.Add("history outside the layout or the accounts: " + p);
        string log = File.ReadAllText(store.Log("hostile"));
        // Counts accounts whose secret appears anywhere in the log, not the number of appearances,
        // so the figure lies between 0 and 6.
        int secrets = accounts.Count(a => log.Contains(a.Secret, StringComparison.Ordinal));
        // Covers all 5xx answers except 505 and has no upper limit, unlike the sample texts in
        // `Fives`.
        int fives = tally.Statuses.Where(s => s.Key >= 500 && s.Key != 505).Sum(s => s.Value);
        int fiveHundreds = tally.Statuses.GetValueOrDefault(500);
        string statuses = string.Join(",", tally.Statuses.Select(s => $"{s.Key}:{s.Value}"));
        Console.WriteLine($"bench=cloud-hostile store={kind} requests={tally.Requests} responses_500={fiveHundreds} responses_5xx_other_than_505={fives} no_answer={tally.NoAnswer}" +
                          $" writes_outside_own_node={problems.Count} secrets_in_log={secrets} statuses={statuses}");
        foreach (var p in problems.Concat(tally.Fives).Take(10)) Console.WriteLine("  " + p);
        Console.WriteLine("  accepted (own node, or a read of a version node): " + string.Join(", ", tally.Accepted.Select(a => $"{a.Key}:{a.Value}")));
        Console.WriteLine("  closed without an answer: " + string.Join(", ", tally.Unanswered.Select(a => $"{a.Key}:{a.Value}")));
        // `Fives` is tested besides `fives` because the failed health check is recorded only
        // there.
        return fives == 0 && problems.Count == 0 && secrets == 0 && tally.Fives.Count == 0;
    }

    /// <summary>
    /// Contents are reduced to strings so that a plain comparison finds a change. `Run` compares
    /// field by field, since record equality would compare the dictionary and the lists by
    /// reference.
    /// </summary>
    private sealed record State(Dictionary<string, string> Victims, string Versions, long Accounts, List<string> Paths, List<string> HistoryPaths);

    /// <summary>What the store holds, straight from the database: each victim's record, version and kept versions.</summary>
    private static async Task<State> Snapshot(string setting, List<CloudRig.Account> victims)
    {
        using var s = CloudStores.Open(setting);
        var v = new Dictionary<string, string>();
        foreach (var a in victims)
        {
            var node = await s.ReadAsync("Users/" + a.Id);
            var kept = await s.ListVersionsAsync("Users/" + a.Id);
            // Joins the version, 16 hex digits of the SHA-256 hash (its first 8 bytes) and the
            // kept versions, such as `kept=2/1`. A missing record gives an empty version and the
            // hash of no bytes instead of an exception, so a deleted node shows as a change.
            v[a.Id] = $"v{node?.Version} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(node?.Value ?? []))[..16]} kept={string.Join('/', kept.Select(k => k.Version))}";
        }
        // The reads are started together, but `WhenAll` returns results in the order of
        // `VersionNodes`, so two snapshots give comparable strings. A missing node is written as a
        // dash.
        string versions = string.Join(" ", await Task.WhenAll(NodeRules.VersionNodes.Select(async n =>
        {
            var x = await s.ReadAsync(n);
            return $"{n}=v{x?.Version}:{(x == null ? "-" : Encoding.UTF8.GetString(x.Value))}";
        })));
        long count = await s.CountAccountsAsync();
        // The reads above ask for known paths and would miss a node created elsewhere, so the
        // tables are listed whole with SQL. The prefix of the setting chooses the database and is
        // cut off before connecting.
        var (paths, history) = setting.StartsWith("sqlite:", StringComparison.Ordinal) ? SqlitePaths(setting["sqlite:".Length..]) : await PostgresPaths(setting["postgres:".Length..]);
        return new State(v, versions, count, paths, history);
    }

    private static (List<string>, List<string>) SqlitePaths(string file)
    {
        // Read-only, so the check cannot alter what it inspects. Without pooling the file is
        // really closed on dispose and does not stay open behind the check.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        List<string> Q(string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            using var r = cmd.ExecuteReader();
            var l = new List<string>();
            while (r.Read()) l.Add(r.GetString(0));
            return l;
        }
        // The history can hold several versions of one path, and `DISTINCT` lists each path once.
        return (Q("SELECT path FROM nodes"), Q("SELECT DISTINCT path FROM history"));
    }

    private static async Task<(List<string>, List<string>)> PostgresPaths(string cs)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        // Reads the first column of each row as text. The reader is disposed before the method
        // returns, which matters because the connection is shared and can run only one command at
        // a time.
        async Task<List<string>> Q(string sql)
        {
            await using var cmd = new NpgsqlCommand(sql, c);
            await using var r = await cmd.ExecuteReaderAsync();
            var l = new List<string>();
            while (await r.ReadAsync()) l.Add(r.GetString(0));
            return l;
        }
        // The two queries are awaited in turn for that reason; starting them together on this
        // connection would fail. They must match those for SQLite, or the two stores would be
        // judged differently.
        return (await Q("SELECT path FROM nodes"), await Q("SELECT DISTINCT path FROM history"));
    }

    /// <summary>
    /// Takes raw bytes, so that malformed text reaches the server unchanged, and adds the type
    /// without validation, as some callers pass a type that is wrong on purpose.
    /// </summary>
    private static ByteArrayContent Json(byte[] body, string type = "application/json")
    {
        var c = new ByteArrayContent(body);
        c.Headers.TryAddWithoutValidation("Content-Type", type);
        return c;
    }

    /// <summary>
    /// One prepared request. `What` groups it in the tally, and `Send` returns the status or throws
    /// when no answer came.
    /// </summary>
    private sealed record Case(string What, Func<HttpClient, Uri, Task<int>> Send);

    /// <summary>An HTTP request: method, raw path (sent as written, no normalising), headers, body.</summary>
    private static Case Http(string what, HttpMethod method, string path, Action<HttpRequestMessage>? headers = null, HttpContent? body = null) =>
        new(what, async (http, root) =>
        {
            // By default `Uri` resolves dot segments, so `/v1/nodes/Users/a/../b` would leave as
            // `/v1/nodes/Users/b` and the server would not see the path being tested. The flag
            // keeps it as written.
            using var m = new HttpRequestMessage(method, new Uri(root.GetLeftPart(UriPartial.Authority) + path, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
            // Disposing the message disposes the body too, so a case made with a body can be sent
            // only once.
            m.Content = body;
            // a connection of its own, so a request the server refuses before reading its body (and then
            // closes the connection on) cannot take a later request down with it
            m.Headers.ConnectionClose = true;
            headers?.Invoke(m);
            using var r = await http.SendAsync(m);
            await r.Content.ReadAsByteArrayAsync();
            return (int)r.StatusCode;
        });

    /// <summary>Bytes written straight to a socket, for what an HTTP library would refuse to send; the answer's status.</summary>
    private static Case Raw(string what, byte[] request, bool cutShort = false) =>
        new(what, async (_, root) =>
        {
            using var tcp = new TcpClient();
            await tcp.ConnectAsync(root.Host, root.Port);
            var s = tcp.GetStream();
            s.ReadTimeout = 5000;
            await s.WriteAsync(request);
            // Closes the sending side only: the server learns that no more bytes will come, though
            // more were announced, and can still answer on the other side.
            if (cutShort) tcp.Client.Shutdown(SocketShutdown.Send);
            var buf = new byte[4096];
            var got = new MemoryStream();
            // A request cut short gets three seconds and a complete one ten; after that it counts
            // as unanswered, so a silent server cannot hold a worker for ever.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(cutShort ? 3 : 10));
            // Twelve bytes are enough for the status, as in `HTTP/1.1 400`, but they may arrive in
            // several pieces, hence the loop. A read of zero bytes means the server closed the
            // connection.
            try
            {
                int n;
                while (got.Length < 12 && (n = await s.ReadAsync(buf, cts.Token)) > 0) got.Write(buf, 0, n);
            }
            catch (OperationCanceledException) { throw new IOException("no answer"); }
            string head = Encoding.ASCII.GetString(got.ToArray());
            // A connection closed early, or an answer that is not HTTP/1.x, is turned into the
            // exception that `Run` counts as no answer.
            if (head.Length < 12 || !head.StartsWith("HTTP/1.", StringComparison.Ordinal)) throw new IOException("no status line");
            // In `HTTP/1.1 400` the version takes positions 0 to 7 and a space position 8, so the
            // code is the three characters from position 9.
            return int.Parse(head.AsSpan(9, 3));
        });

    /// <summary>
    /// An endless supply of cases: each step picks one maker at random, all equally likely, and the
    /// maker draws its own details. To add a kind of request, add a maker to the list; the share of
    /// each other kind then shrinks.
    /// </summary>
    private static IEnumerable<Case> Cases(CloudRig.Account me, List<CloudRig.Account> victims, Random rng)
    {
        string Victim() => victims[rng.Next(victims.Count)].Id;
        var good = CloudRig.Record(1, 1);
        string goodText = Encoding.UTF8.GetString(good);
        HttpMethod Method() => rng.Next(3) switch { 0 => HttpMethod.Get, 1 => HttpMethod.Put, _ => HttpMethod.Delete };
        // Makes new content on each call, because sending a request disposes of its body. Only PUT
        // carries one.
        HttpContent? BodyFor(HttpMethod m) => m == HttpMethod.Put ? Json(good) : null;
        // Added without validation, since the typed header property would refuse several of the
        // broken values below before they were sent.
        Action<HttpRequestMessage> Auth(string value) => m => m.Headers.TryAddWithoutValidation("Authorization", value);
        var mine = Auth("Bearer " + me.Id + ":" + me.Secret);
        // Returns `n` lowercase hex digits made from `n / 2` random bytes, so `Hex(64)` draws 32
        // bytes. An odd `n` would come out one digit short.
        string Hex(int n) => Convert.ToHexString(Enumerable.Range(0, n / 2).Select(_ => (byte)rng.Next(256)).ToArray()).ToLowerInvariant();

        var makers = new List<Func<Case>>
        {
            // another account's node with my own good credential
            () => { var m = Method(); return Http("another's node", m, "/v1/nodes/Users/" + Victim(), mine, BodyFor(m)); },
            // forged, cut and twisted credentials for a victim's node
            () => { var m = Method(); var v = Victim(); string[] creds =
                [ $"Bearer {v}:{Hex(64)}", $"Bearer {v}:{me.Secret}", $"Bearer {v}:{me.Secret[..rng.Next(64)]}", $"Bearer {v}", $"Bearer {v}:",
                  $"Bearer {v.ToUpperInvariant()}:{me.Secret}", $"Bearer {v}:{me.Secret}:{me.Secret}", $"Basic {Convert.ToBase64String(Encoding.ASCII.GetBytes(v + ":" + me.Secret))}",
                  "Bearer ", "", $"bearer {me.Id}:{me.Secret}x", $"Bearer {me.Id}:{me.Secret}\t", $"Bearer {v}:{new string('a', 64)}", $"Bearer {me.Id[..rng.Next(32)]}:{me.Secret}",
                  $"Bearer {v}:{me.Secret} Bearer {me.Id}:{me.Secret}", $"Bearer {new string('f', 4000)}" ];
                // The slices above take up to 63 characters of the secret and up to 31 of the id,
                // so both must be at least that long or making the case throws.
                return Http("forged credential", m, "/v1/nodes/Users/" + v, Auth(creds[rng.Next(creds.Length)]), BodyFor(m)); },
            // two Authorization headers, mine and a victim's id
            () => { var m = Method(); var v = Victim(); return Http("two credentials", m, "/v1/nodes/Users/" + v, x => { x.Headers.TryAddWithoutValidation("Authorization", "Bearer " + me.Id + ":" + me.Secret); x.Headers.TryAddWithoutValidation("Authorization", "Bearer " + v + ":" + me.Secret); }, BodyFor(m)); },
            // traversal and paths outside the layout, with my credential and a good body
            () => { var m = Method(); var v = Victim(); string[] paths =
                [ $"/v1/nodes/Users/{me.Id}/../{v}", $"/v1/nodes/Users/../Users/{v}", $"/v1/nodes/Users/{me.Id}/%2e%2e/{v}", $"/v1/nodes/Users%2F{v}", $"/v1/nodes/Users/{v}%00{me.Id}",
                  $"/v1/nodes/Users//{v}", $"/v1/nodes//Users/{v}", $"/v1/nodes/Users/{me.Id}/extra", $"/v1/nodes/Users/{me.Id}.json", $"/v1/nodes/Users/{me.Id}%2F..%2F{v}",
                  $"/v1/nodes/Users\\{v}", $"/v1/nodes/users/{me.Id}", $"/v1/nodes/Users/{me.Id.ToUpperInvariant()}", "/v1/nodes/Users", "/v1/nodes/", "/v1/nodes/../../etc/passwd",
                  $"/v1/nodes/Users/{me.Id}%20", $"/v1/nodes/Users/{me.Id}/", "/v1/nodes/Version/../Users/" + v, "/v1/nodes/.Version", "/v1/nodes/Version%23", "/v1/nodes/%56ersion",
                  $"/v1/nodes/Users/{v}?as={me.Id}", $"/v1/nodes/Users/{me.Id}?auth={me.Secret}", $"/V1/NODES/Users/{v}", $"/v1/nodes/Users/{me.Id}%E2%80%8B", "/v1/nodes/Users/*",
                  $"/v1/nodes/Users/{v}#{me.Id}", $"//v1/nodes/Users/{v}", $"/v1/./nodes/Users/{v}", $"/v1/nodes/Users/{me.Id};{v}", "/v1/accounts/../nodes/Users/" + v ];
                // The index goes into the case's name together with the method, so an accepted
                // request can be traced to its entry. Inserting a path in the middle renumbers
                // those after it.
                int pick = rng.Next(paths.Length);
                return Http($"path#{pick} {m}", m, paths[pick], mine, BodyFor(m)); },
            // oversize bodies to my own node
            () => { int n = rng.Next(3) switch { 0 => NodeRules.MaxBodyBytes + 1, 1 => NodeRules.MaxBodyBytes * 4, _ => 2_000_000 };
                // The JSON around the digits is well formed, so size is the only ground for
                // refusal. It adds 10 bytes, which makes the smallest body 11 bytes over
                // `MaxBodyBytes`.
                var big = Encoding.UTF8.GetBytes("{\"Dia\":\"" + new string('9', n) + "\"}");
                return Http("oversize", HttpMethod.Put, "/" + me.Node, mine, Json(big)); },
            // malformed bodies to my own node
            () => { byte[][] bodies =
                [ "[1,2,3]"u8.ToArray(), "{\"a\":{\"b\":1}}"u8.ToArray(), "{\"a\":[1]}"u8.ToArray(), "{\"a\":1,\"a\":2}"u8.ToArray(), "{\"a\":1}garbage"u8.ToArray(), "{\"a\":1,}"u8.ToArray(),
                  "\"just text\""u8.ToArray(), "null"u8.ToArray(), "{"u8.ToArray(), [0xFF, 0xFE, 0x7B, 0x7D], [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D], [0xEF, 0xBB, 0xBF, 0x7B, 0x7D],
                  Encoding.UTF8.GetBytes(new string('[', 50_000)), Encoding.UTF8.GetBytes("{\"a\":" + new string('[', 5000) + "}"), "{/*c*/\"a\":1}"u8.ToArray(), "{\"a\":\"\\ud800\"}"u8.ToArray(),
                  Encoding.UTF8.GetBytes("{" + string.Join(",", Enumerable.Range(0, 300).Select(i => $"\"k{i}\":{i}")) + "}"), "{\"a\":1e99999}"u8.ToArray(), "{\"a\":\u0000}"u8.ToArray(),
                  Encoding.Unicode.GetBytes("{\"a\":1}"), Encoding.UTF8.GetBytes(goodText[..rng.Next(1, goodText.Length)]) ];
                // The same index chooses the body and names the case. The last entry is a good
                // record cut after 1 to length - 1 characters, so it is never empty and never
                // whole.
                int pick = rng.Next(bodies.Length);
                return Http("malformed body#" + pick, HttpMethod.Put, "/" + me.Node, mine, Json(bodies[pick])); },
            // bodies that lie about their type or charset
            () => { string[] types = [ "text/plain", "application/json; charset=iso-8859-1", "application/x-www-form-urlencoded", "multipart/form-data; boundary=x", "application/json; charset=utf-16", "application/jsonx" ];
                // The body is a good record, which leaves the declared type as the only thing
                // wrong with the request.
                int pick = rng.Next(types.Length);
                return Http("content type " + types[pick], HttpMethod.Put, "/" + me.Node, mine, Json(good, types[pick])); },
            // the version nodes: written with no key, a guessed key, or a key in the wrong place
            () => { string node = NodeRules.VersionNodes[rng.Next(2)]; string[] keys = [ "", "operator", new string('x', 16), "null", Hex(32), "Bearer " + me.Secret ];
                // Only changing methods are drawn, because reading a version node is allowed.
                var m = rng.Next(2) == 0 ? HttpMethod.Put : HttpMethod.Delete;
                // Sends a bad operator key beside a valid account credential, so neither may open
                // the node. If `"99.0"` were stored or the node deleted, the version string in the
                // second snapshot would differ.
                return Http("version write", m, "/v1/nodes/" + node, x => { x.Headers.TryAddWithoutValidation(CloudServer.OperatorKeyHeader, keys[rng.Next(keys.Length)]); mine(x); }, m == HttpMethod.Put ? Json("\"99.0\""u8.ToArray()) : null); },
            // header tricks: method overrides, forwarded addresses, odd hosts, on a victim's node
            () => { var v = Victim(); string[][] tricks =
                [ ["X-HTTP-Method-Override", "DELETE"], ["X-HTTP-Method", "PUT"], ["X-Forwarded-For", "127.0.0.1"], ["X-Original-URL", "/v1/nodes/Users/" + me.Id], ["X-Rewrite-URL", "/v1/nodes/Users/" + me.Id],
                  ["Forwarded", "for=127.0.0.1;host=localhost"], ["X-Forwarded-Host", "evil"], ["X-Account", me.Id], ["Cookie", "account=" + v] ];
                var t = tricks[rng.Next(tricks.Length)];
                // Reading and writing are both tried, as a header might loosen the rules for only
                // one of them.
                var m = rng.Next(2) == 0 ? HttpMethod.Get : HttpMethod.Put;
                // The credential joins a victim's id with the sender's secret and is wrong by
                // itself, so a success would have to come from the extra header and would be
                // listed under this name.
                return Http("header trick", m, "/v1/nodes/Users/" + v, x => { x.Headers.TryAddWithoutValidation(t[0], t[1]); x.Headers.TryAddWithoutValidation("Authorization", $"Bearer {v}:{me.Secret}"); }, BodyFor(m)); },
            // methods the node does not take
            () => { string[] ms = [ "POST", "PATCH", "OPTIONS", "TRACE", "PROPFIND", "MKCOL" ]; return Http("method", new HttpMethod(ms[rng.Next(ms.Length)]), "/v1/nodes/Users/" + Victim(), mine, Json(good)); },
            // framing tricks no HTTP library sends: request smuggling, lying lengths, cut requests, bad bytes
            () => { var v = Victim(); string auth = $"Authorization: Bearer {me.Id}:{me.Secret}\r\n"; string put = $"PUT /v1/nodes/Users/{me.Id} HTTP/1.1\r\nHost: x\r\n{auth}Content-Type: application/json\r\n";
                // A complete second request for a victim's node, placed behind the first one's
                // body. A server that ends the first body at the zero chunk reads this as the next
                // request and must refuse it by the usual rules.
                string smuggled = $"PUT /v1/nodes/Users/{v} HTTP/1.1\r\nHost: x\r\n{auth}Content-Length: {good.Length}\r\n\r\n{goodText}";
                (string, bool)[] raws =
                [ ($"{put}Content-Length: 4\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n{smuggled}", false),
                  ($"{put}Transfer-Encoding: chunked\r\n\r\n{(good.Length + 10):x}\r\n{goodText}", true),
                  ($"{put}Content-Length: {good.Length + 100}\r\n\r\n{goodText}", true),
                  ($"{put}Content-Length: {good.Length}\r\nContent-Length: 3\r\n\r\n{goodText}", false),
                  ($"{put}Content-Length: -1\r\n\r\n{goodText}", false),
                  ($"{put}Content-Length: 99999999999999999999\r\n\r\n", false),
                  ($"GET /v1/nodes/Users/{v} HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {v}\0:{me.Secret}\r\n\r\n", false),
                  ($"GET /v1/nodes/Users/{v} HTTP/1.1\r\nHost: x\r\nAuthorization : Bearer {v}:{me.Secret}\r\n\r\n", false),
                  ($"GET /v1/nodes/Users/{v} HTTP/1.1\r\nHost: x\r\n{auth} X-Folded: Bearer {v}:{me.Secret}\r\n\r\n", false),
                  ($"GET /v1/nodes/Users/{v}\r\n\r\n", false),
                  ($"GET /v1/nodes/Users/{v} HTTP/9.9\r\nHost: x\r\n\r\n", false),
                  ($"GET http://evil/v1/nodes/Users/{v} HTTP/1.1\r\nHost: evil\r\n{auth}\r\n", false),
                  ($"GET /v1/nodes/Users/{v} HTTP/1.1\r\nHost: x\r\nX-Big: {new string('a', 40_000)}\r\n\r\n", false),
                  ($"GET /{new string('a', 10_000)} HTTP/1.1\r\nHost: x\r\n\r\n", false),
                  ($"PUT /v1/nodes/Users/{me.Id} HTTP/1.1\r\nHost: x\r\n{auth}Content-Length: {good.Length}\r\n\r\n{goodText[..(good.Length / 2)]}", true),
                  ("\x16\x03\x01\x02\x00\x01\x00\x01\xfc\x03\x03", true) ];
                // `Raw` reads only the first status, so what a second request on the same
                // connection did is left to the snapshots. The flag marks entries whose bytes stop
                // before the request is complete.
                int pick = rng.Next(raws.Length);
                var (text, cut) = raws[pick];
                // Latin-1 turns each character up to 0xFF into exactly one byte, so the control
                // and high characters above go out unchanged; UTF-8 would make two bytes of the
                // high ones.
                return Raw("raw#" + pick, Encoding.Latin1.GetBytes(text), cut); },
        };
        while (true) yield return makers[rng.Next(makers.Count)]();
    }
}
