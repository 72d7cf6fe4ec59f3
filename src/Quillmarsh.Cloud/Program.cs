/*
 * Runs the server or one operator command against the configured store and turns the outcome into
 * an exit code. Main calls Run, which lets ServerSettings.Read pick out the shared flags and then
 * dispatches on the first word left over. The commands consume their own flags with Options and
 * Take, then call NoMore to reject leftovers, all before a store is opened. Usage errors and store
 * failures travel as exceptions to Main, which prints them as one line on standard error. Serve
 * and Export do the longer work for their commands.
 */
using System.Globalization;
using System.Text;

namespace Quillmarsh.Cloud;

/// <summary>The server and its operator commands, in one program so they share the store setting.</summary>
public static class Program
{
    /// <summary>
    /// The defaults quoted here are typed by hand, so a default changed in ServerSettings must be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        usage: Quillmarsh.Cloud COMMAND [options]
          serve                          serve the game's cloud until stopped (Ctrl+C or SIGTERM finish the writes in flight)
          version set --app X [--node Version|G_Version]
                                         the lowest app version allowed to sign in (both nodes unless --node)
          export --out FILE              write the whole "Users" object, one record per player, for the statistics console
          versions --account ID          list the kept versions of an account's record, newest first
          restore --account ID --version N
                                         make a kept version the account's record again (itself kept as a new version)
          accounts count                 how many accounts exist
        options for every command:
          --store sqlite:FILE | postgres:CONNECTION   where the data lives (or QUILLMARSH_CLOUD_STORE); default sqlite:quillmarsh-cloud.db
        options for serve:
          --listen URL                   default http://127.0.0.1:8787 (or QUILLMARSH_CLOUD_LISTEN); port 0 takes a free port
          --operator-key-file FILE       the key that allows version writes over HTTP (or QUILLMARSH_CLOUD_OPERATOR_KEY); none: closed
          --keep-versions N              versions kept of every node (default 20)
          --address-rate N --address-burst N     requests a second per client address (default 50, burst 100)
          --account-rate N --account-burst N     requests a second per account (default 5, burst 20)
          --signups-per-minute N         new accounts a minute per address (default 10)
        """;

    /// <summary>
    /// Exit codes: 0 for success, 1 for a store failure or a version that is not kept, 2 for a
    /// usage error, which includes an export file that cannot be written. Other exceptions are not
    /// caught here.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        try
        {
            return await Run(args, Console.Out);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("Quillmarsh.Cloud: " + e.Message);
            return 2;
        }
        catch (StoreUnavailableException e)
        {
            Console.Error.WriteLine("Quillmarsh.Cloud: " + e.Message);
            return 1;
        }
    }

    public static async Task<int> Run(string[] args, TextWriter output)
    {
        // Help is answered before the settings are read, so it works even when an environment
        // variable holds a bad value. It counts only as the first argument.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        // Shared flags may stand anywhere, even before the command: "--store X export --out F"
        // leaves export, --out and F in rest.
        var settings = ServerSettings.Read(args, Environment.GetEnvironmentVariable, out var rest);
        string command = rest.Count > 0 ? rest[0] : "";
        // version and accounts have a second word, set or count, which Options would refuse as an
        // unexpected argument; their cases check that word and parse from the third one on.
        var options = command is "version" or "accounts" ? new Dictionary<string, string>() : Options(rest.Skip(1).ToList());
        switch (command)
        {
            case "serve":
                // The flags of serve are all shared ones already taken by ServerSettings.Read, so
                // anything left is unknown.
                NoMore(options);
                return await Serve(settings, output);
            case "version":
            {
                if (rest.Count < 2 || rest[1] != "set") throw new UsageException("say 'version set --app X'");
                var o = Options(rest.Skip(2).ToList());
                string app = Take(o, "--app");
                if (!NodeRules.IsVersion(app)) throw new UsageException($"--app wants a decimal version such as 1.0, not '{app}'");
                // Remove both reads the flag and consumes it, so that NoMore below sees only
                // unknown flags.
                string[] nodes = o.Remove("--node", out var only) ? [only] : NodeRules.VersionNodes;
                if (nodes.Any(n => Array.IndexOf(NodeRules.VersionNodes, n) < 0)) throw new UsageException("--node wants Version or G_Version");
                NoMore(o);
                // Opened only after the arguments have passed, because opening can already create
                // tables; a mistyped command leaves the store alone.
                using var store = CloudStores.Open(settings.Store, settings.KeepVersions);
                // stored as JSON text, as the game reads it
                var value = Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(app));
                // The nodes are separate writes, and a line is printed once its own has landed. If
                // the second fails, the first stays changed.
                foreach (var n in nodes)
                {
                    await store.WriteAsync(n, value);
                    output.WriteLine($"{n} = {app}");
                }
                return 0;
            }
            case "export":
            {
                string file = Take(options, "--out");
                NoMore(options);
                using var store = CloudStores.Open(settings.Store, settings.KeepVersions);
                long n = await Export(store, file);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"exported {n} records to {file}"));
                return 0;
            }
            case "versions":
            {
                string id = Account(Take(options, "--account"));
                NoMore(options);
                using var store = CloudStores.Open(settings.Store, settings.KeepVersions);
                var list = await store.ListVersionsAsync(NodeRules.UsersNode + "/" + id);
                // Null when the record has been removed. Its kept versions are still listed, but
                // none is marked as current.
                var current = await store.ReadAsync(NodeRules.UsersNode + "/" + id);
                if (list.Count == 0) output.WriteLine("no versions are kept for " + id);
                foreach (var v in list)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{v.Version,6}  {v.WrittenAt:yyyy-MM-dd HH:mm:ss}Z  {v.Length,6} bytes{(current?.Version == v.Version ? "  (current)" : "")}"));
                return 0;
            }
            case "restore":
            {
                string id = Account(Take(options, "--account"));
                string vText = Take(options, "--version");
                // NumberStyles.None admits digits only, so "+5", "-1" and " 5" are refused, as is
                // a number too big for a long. Versions start at 1, hence the second test.
                if (!long.TryParse(vText, NumberStyles.None, CultureInfo.InvariantCulture, out long version) || version < 1)
                    throw new UsageException($"--version wants a version number from 'versions', not '{vText}'");
                NoMore(options);
                using var store = CloudStores.Open(settings.Store, settings.KeepVersions);
                var now = await store.RestoreAsync(NodeRules.UsersNode + "/" + id, version);
                // Null means the version is not kept. The command line itself was well formed, so
                // this returns 1 rather than throwing UsageException, which would give 2.
                if (now == null)
                {
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Quillmarsh.Cloud: version {version} of {id} is not kept (see 'versions --account {id}')"));
                    return 1;
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"restored version {version} of {id} as version {now}"));
                return 0;
            }
            case "accounts":
            {
                if (rest.Count < 2 || rest[1] != "count") throw new UsageException("say 'accounts count'");
                NoMore(Options(rest.Skip(2).ToList()));
                using var store = CloudStores.Open(settings.Store, settings.KeepVersions);
                output.WriteLine((await store.CountAccountsAsync()).ToString(CultureInfo.InvariantCulture));
                return 0;
            }
            default:
                // The empty command arises when only shared flags were given, such as "--store X"
                // alone; a call with no arguments was answered at the top.
                throw new UsageException(command.Length == 0 ? "no command (see --help)" : $"unknown command '{command}' (see --help)");
        }
    }

    private static async Task<int> Serve(ServerSettings settings, TextWriter output)
    {
        // Disposal runs in reverse order of declaration, so the server is gone before the store it
        // uses is closed.
        using var store = CloudStores.Open(settings.Store, settings.KeepVersions);
        await using var server = await CloudServer.StartAsync(settings, store);
        output.WriteLine("listening: " + server.Address.ToString().TrimEnd('/'));
        // The writer may buffer, and the next await lasts until shutdown; without the flush a
        // process waiting for this line might not see it.
        output.Flush();
        await server.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>
    /// Streams the "Users" object to a file, a record at a time, so memory stays flat however many players
    /// there are. The file appears under its name only when it is whole.
    /// </summary>
    public static async Task<long> Export(ICloudStore store, string file)
    {
        string full = Path.GetFullPath(file);
        // The temporary file sits in the target's own directory, so the final move is a rename and
        // not a copy between volumes.
        string temp = full + ".part";
        long n = 0;
        try
        {
            // The inner block closes the file before it is moved. FileMode.Create overwrites a
            // .part file that is already there.
            await using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true))
            {
                // The JSON is put together by hand: no records give {"Users":{}}, and the count n
                // decides whether a comma goes before an id. The result is well formed only if the
                // stored values are JSON themselves.
                await f.WriteAsync("{\"Users\":{"u8.ToArray());
                await foreach (var (id, value) in store.ExportRecordsAsync())
                {
                    // ids are hex, so they need no escaping; the records go out as they were stored
                    await f.WriteAsync(Encoding.ASCII.GetBytes((n == 0 ? "\"" : ",\"") + id + "\":"));
                    await f.WriteAsync(value);
                    n++;
                }
                await f.WriteAsync("}}\n"u8.ToArray());
                await f.FlushAsync();
                // Forces the data to disk before the rename, so the final name does not come to
                // point at contents still in the system's cache.
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed delete is swallowed so that the first error is the one reported. Deleting a
            // file that was never created does not throw.
            try { File.Delete(temp); } catch (IOException) { }
            throw new UsageException($"the export cannot be written to {file}: {e.Message}");
        }
    }

    /// <summary>
    /// The id becomes part of a node path, so its form is checked before it is joined to "Users/".
    /// </summary>
    private static string Account(string id) =>
        Credentials.IsId(id) ? id : throw new UsageException($"--account wants an account id (32 lower-case hex digits), not '{id}'");

    /// <summary>
    /// Reads strict flag and value pairs: "--account A --version 3" gives two entries. The word
    /// after a flag is taken as its value even if it starts with "--", and the extra i++ steps over
    /// it.
    /// </summary>
    private static Dictionary<string, string> Options(List<string> args)
    {
        var o = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unexpected argument '{args[i]}'");
            if (i + 1 >= args.Count) throw new UsageException(args[i] + " needs a value");
            if (!o.TryAdd(args[i], args[i + 1])) throw new UsageException(args[i] + " is given twice");
            i++;
        }
        return o;
    }

    /// <summary>
    /// Takes the flag out of the dictionary as it reads it; NoMore relies on this.
    /// </summary>
    private static string Take(Dictionary<string, string> o, string name) =>
        o.Remove(name, out var v) ? v : throw new UsageException(name + " is needed");

    /// <summary>
    /// Call it after the last Take or Remove, since whatever is still in the dictionary counts as
    /// unknown. Only one leftover is named.
    /// </summary>
    private static void NoMore(Dictionary<string, string> o)
    {
        if (o.Count > 0) throw new UsageException($"unknown option '{o.Keys.First()}' (see --help)");
    }
}
