using System.Globalization;

namespace Quillmarsh.Cloud;

/// <summary>
/// The server's settings. Each comes from a command-line flag or, failing that, an environment variable;
/// the operator key only from the environment or a file, never from the command line, where any user of
/// the machine could read it in the process list. Nothing has a built-in secret.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>"sqlite:FILE" or "postgres:CONNECTION STRING".</summary>
    public string Store = "sqlite:quillmarsh-cloud.db";
    /// <summary>Where to listen; port 0 takes a free one.</summary>
    public string Listen = "http://127.0.0.1:8787";
    /// <summary>The key that lets a request write "Version" and "G_Version"; null leaves those writes closed.</summary>
    public string? OperatorKey;
    public int KeepVersions = CloudStores.DefaultKeepVersions;
    /// <summary>Requests a second, and the burst above that, per client address.</summary>
    public int AddressRate = 50, AddressBurst = 100;
    /// <summary>Requests a second, and the burst, per signed-in account (the game saves at most twice a second).</summary>
    public int AccountRate = 5, AccountBurst = 20;
    /// <summary>
    /// How often the per-address and per-account buckets take in their rate (one second, so the rates are
    /// per second). Not a flag: the tests lengthen it so that no refill lands in the middle of a check.
    /// </summary>
    internal TimeSpan RatePeriod = TimeSpan.FromSeconds(1);
    /// <summary>New accounts a minute per client address.</summary>
    public int SignUpsPerMinute = 10;
    /// <summary>How long a shutdown waits for requests in flight.</summary>
    public TimeSpan ShutdownGrace = TimeSpan.FromSeconds(20);

    public const string StoreVariable = "QUILLMARSH_CLOUD_STORE";
    public const string ListenVariable = "QUILLMARSH_CLOUD_LISTEN";
    public const string OperatorKeyVariable = "QUILLMARSH_CLOUD_OPERATOR_KEY";
    public const int MinOperatorKeyLength = 16;

    /// <summary>Reads the flags this program shares across its commands; unknown ones are left in <paramref name="rest"/>.</summary>
    public static ServerSettings Read(IReadOnlyList<string> args, Func<string, string?> env, out List<string> rest)
    {
        var s = new ServerSettings();
        rest = new List<string>();
        if (env(StoreVariable) is { Length: > 0 } store) s.Store = store;
        if (env(ListenVariable) is { Length: > 0 } listen) s.Listen = listen;
        string? keyFile = null;
        if (env(OperatorKeyVariable) is { Length: > 0 } key) s.OperatorKey = key;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new UsageException(a + " needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--store": s.Store = Value(); break;
                case "--listen": s.Listen = Value(); break;
                case "--operator-key-file": keyFile = Value(); break;
                case "--keep-versions": s.KeepVersions = Int(a, Value(), 1, 1000); break;
                case "--address-rate": s.AddressRate = Int(a, Value(), 1, 1_000_000); break;
                case "--address-burst": s.AddressBurst = Int(a, Value(), 1, 1_000_000); break;
                case "--account-rate": s.AccountRate = Int(a, Value(), 1, 1_000_000); break;
                case "--account-burst": s.AccountBurst = Int(a, Value(), 1, 1_000_000); break;
                case "--signups-per-minute": s.SignUpsPerMinute = Int(a, Value(), 1, 1_000_000); break;
                case "--operator-key":
                    throw new UsageException("the operator key is not taken on the command line; set " + OperatorKeyVariable + " or give --operator-key-file");
                default: rest.Add(a); break;
            }
        }
        if (keyFile != null)
        {
            try { s.OperatorKey = File.ReadAllText(keyFile).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new UsageException($"the operator key file cannot be read: {e.Message}"); }
        }
        if (s.OperatorKey != null && s.OperatorKey.Length < MinOperatorKeyLength)
            throw new UsageException($"the operator key must be at least {MinOperatorKeyLength} characters");
        return s;
    }

    private static int Int(string flag, string v, int min, int max) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new UsageException($"{flag} wants a whole number from {min} to {max}, not '{v}'");
}

/// <summary>A mistake on the command line: printed as one line, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
