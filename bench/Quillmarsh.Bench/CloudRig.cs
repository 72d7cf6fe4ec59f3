using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Quillmarsh.Bench;

/// <summary>
/// What the cloud benchmarks stand on: the real server program started as a process of its own, a
/// throwaway PostgreSQL cluster, and accounts signed up over HTTP. Everything started here is stopped
/// when the benchmark ends, Ctrl+C included.
/// </summary>
public static class CloudRig
{
    private static readonly List<IDisposable> Running = new();
    private static bool hooked;

    /// <summary>Stops everything still running when the process ends, however it ends short of a kill.</summary>
    public static T Own<T>(T thing) where T : IDisposable
    {
        lock (Running)
        {
            if (!hooked)
            {
                hooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
                Console.CancelKeyPress += (_, e) => { StopAll(); };
            }
            Running.Add(thing);
        }
        return thing;
    }

    public static void Forget(IDisposable thing)
    {
        lock (Running) Running.Remove(thing);
    }

    private static void StopAll()
    {
        IDisposable[] all;
        lock (Running) { all = Running.ToArray(); Running.Clear(); }
        for (int i = all.Length - 1; i >= 0; i--)
        {
            try { all[i].Dispose(); } catch (Exception e) { Console.Error.WriteLine("cleanup: " + e.Message); }
        }
    }

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillmarsh.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository (Quillmarsh.sln) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The server as `scripts/cloud` runs it: the Release build of src/Quillmarsh.Cloud (built with this benchmark).</summary>
    public static string ServerDll()
    {
        string dll = Path.Combine(RepoRoot(), "src", "Quillmarsh.Cloud", "bin", "Release", "net10.0", "Quillmarsh.Cloud.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("build the server first: dotnet build src/Quillmarsh.Cloud -c Release");
        return dll;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public const int SIGKILL = 9, SIGTERM = 15;

    public static void Signal(int pid, int sig)
    {
        if (kill(pid, sig) != 0) throw new InvalidOperationException($"kill({pid}, {sig}) failed: errno {Marshal.GetLastWin32Error()}");
    }

    /// <summary>An HTTP client as one player's computer: its own connections, no cookies, a bound on every request.</summary>
    public static HttpClient Client(Uri server, int connections = 4) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        UseCookies = false,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };

    public sealed record Account(string Id, string Secret)
    {
        public AuthenticationHeaderValue Header => new("Bearer", Id + ":" + Secret);
        public string Node => "v1/nodes/Users/" + Id;
    }

    public static async Task<Account> SignUp(HttpClient http)
    {
        using var r = await http.PostAsync("v1/accounts", null);
        string body = await r.Content.ReadAsStringAsync();
        if (r.StatusCode != HttpStatusCode.Created) throw new InvalidOperationException($"sign-up answered {(int)r.StatusCode}: {body}");
        using var doc = JsonDocument.Parse(body);
        return new Account(doc.RootElement.GetProperty("id").GetString()!, doc.RootElement.GetProperty("secret").GetString()!);
    }

    public static async Task<List<Account>> SignUp(Uri server, int count)
    {
        using var http = Client(server, 16);
        var tasks = Enumerable.Range(0, count).Select(_ => SignUp(http));
        return (await Task.WhenAll(tasks)).ToList();
    }

    /// <summary>A real player's record (a veteran a few maps in), with its diamonds set, so every save differs.</summary>
    public static byte[] Record(int diamonds, int logins)
    {
        var veteran = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "records", "veteran.json")).Trim();
        return Encoding.UTF8.GetBytes(veteran
            .Replace("\"Dia\":2480", "\"Dia\":" + diamonds)
            .Replace("\"LogInCount\":9", "\"LogInCount\":" + logins));
    }

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}

/// <summary>
/// One run of the server program (`Quillmarsh.Cloud serve`) on a store, on a free local port. The log
/// (JSON lines on standard error) goes to a file beside the data, so a failure can be read afterwards.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public readonly Process Process;
    public readonly Uri Address;
    private readonly StreamWriter log;
    private readonly Task drain;

    /// <summary>
    /// The rate limits are per address, and every simulated player of a benchmark comes from this one
    /// machine, so the per-address and sign-up limits are lifted; the per-account limit stays as shipped.
    /// </summary>
    public static readonly string[] OneMachineLimits = ["--address-rate", "1000000", "--address-burst", "1000000", "--signups-per-minute", "1000000"];

    public ServerProcess(string store, string logFile, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(CloudRig.ServerDll());
        foreach (var a in new[] { "serve", "--store", store, "--listen", "http://127.0.0.1:0" }.Concat(OneMachineLimits).Concat(extra)) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment.Remove("QUILLMARSH_CLOUD_OPERATOR_KEY");
        log = new StreamWriter(logFile, append: true) { AutoFlush = false };
        Process = Process.Start(psi) ?? throw new InvalidOperationException("the server did not start");
        CloudRig.Own(this);
        drain = Task.Run(async () =>
        {
            string? line;
            while ((line = await Process.StandardError.ReadLineAsync()) != null)
                lock (log) log.WriteLine(line);
        });
        var first = Process.StandardOutput.ReadLineAsync();
        if (!first.Wait(TimeSpan.FromSeconds(60)) || first.Result == null || !first.Result.StartsWith("listening: ", StringComparison.Ordinal))
        {
            Kill();
            throw new InvalidOperationException($"the server did not say where it listens (log: {logFile})");
        }
        Address = new Uri(first.Result["listening: ".Length..].Trim() + "/");
        _ = Process.StandardOutput.ReadToEndAsync();
    }

    public int Pid => Process.Id;

    /// <summary>kill -9: no shutdown, no flush, the process simply ends.</summary>
    public void Kill()
    {
        if (Process.HasExited) return;
        CloudRig.Signal(Process.Id, CloudRig.SIGKILL);
        Process.WaitForExit();
        Finish();
    }

    /// <summary>A stop as an operator's service manager asks for it: SIGTERM, which finishes the writes in flight.</summary>
    public int Stop()
    {
        if (!Process.HasExited)
        {
            CloudRig.Signal(Process.Id, CloudRig.SIGTERM);
            if (!Process.WaitForExit(30_000)) Kill();
        }
        Process.WaitForExit();
        Finish();
        return Process.ExitCode;
    }

    private void Finish()
    {
        drain.Wait(TimeSpan.FromSeconds(5));
        lock (log) log.Flush();
        CloudRig.Forget(this);
    }

    public void Dispose()
    {
        try { if (!Process.HasExited) Kill(); } catch (InvalidOperationException) { }
        lock (log) log.Dispose();
        Process.Dispose();
    }
}

/// <summary>
/// A private PostgreSQL cluster in a temporary folder, listening on a Unix socket only, as the test
/// command starts one; removed on dispose. Under root it runs as the postgres account the package makes.
/// Unlike the test command's, this one keeps fsync on, so the figures are those of a real server.
/// </summary>
public sealed class ThrowawayPostgres : IDisposable
{
    public readonly string Folder;
    public readonly string ConnectionString;
    private readonly string bin;
    private readonly string[] asUser;

    public ThrowawayPostgres(int port = 55440)
    {
        bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderBy(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0).LastOrDefault() ?? ""
            : "";
        if (bin.Length == 0) throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql)");
        Folder = Directory.CreateTempSubdirectory("quillmarsh-bench-pg.").FullName;
        bool root = Environment.UserName == "root";
        asUser = root ? ["runuser", "-u", "postgres", "--"] : [];
        if (root) Run("chown", "postgres", Folder);
        CloudRig.Own(this);
        string data = Path.Combine(Folder, "data");
        Pg("initdb", "-D", data, "-U", "quillmarsh", "--auth=trust", "-E", "UTF8", "--no-sync");
        Pg("pg_ctl", "-D", data, "-l", Path.Combine(Folder, "server.log"), "-w", "-t", "60",
            "-o", $"-c listen_addresses='' -k {Folder} -p {port} -c max_connections=300 -c shared_buffers=128MB", "start");
        ConnectionString = $"Host={Folder};Port={port};Username=quillmarsh;Database=postgres;Pooling=true;Maximum Pool Size=60";
    }

    private void Pg(string tool, params string[] args) => Run(asUser.Length > 0 ? asUser[0] : Path.Combine(bin, tool),
        asUser.Length > 0 ? asUser[1..].Append(Path.Combine(bin, tool)).Concat(args).ToArray() : args);

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {output}{err.Result}");
    }

    public void Dispose()
    {
        CloudRig.Forget(this);
        try { Pg("pg_ctl", "-D", Path.Combine(Folder, "data"), "-m", "immediate", "stop"); } catch (InvalidOperationException) { }
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
