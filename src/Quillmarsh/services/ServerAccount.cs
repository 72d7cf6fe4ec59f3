using System.Text.Json;

namespace Quillmarsh.Services;

/// <summary>
/// An account on a cloud server: its id and secret. Written for the player as one account code,
/// "ID:SECRET", which signs the same account in on another computer. The code is a password: it is never
/// logged, and it is kept in a file of its own that only the player can read.
/// </summary>
public sealed record ServerAccount(string Id, string Secret)
{
    public string Code => Id + ":" + Secret;

    /// <summary>The code with the secret hidden, for showing until the player asks to see it.</summary>
    public string MaskedCode => Id + ":" + new string('•', 12);

    public override string ToString() => "account " + Id;

    /// <summary>Reads an account code as the player typed or pasted it (spaces and case forgiven); null when it cannot be one.</summary>
    public static ServerAccount? ParseCode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var clean = new string(text.Where(c => !char.IsWhiteSpace(c)).ToArray()).ToLowerInvariant();
        int colon = clean.IndexOf(':');
        if (colon < 0) return null;
        string id = clean[..colon], secret = clean[(colon + 1)..];
        return IsHex(id, 32) && IsHex(secret, 64) ? new ServerAccount(id, secret) : null;
    }

    private static bool IsHex(string s, int length) => s.Length == length && s.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));
}

/// <summary>
/// The accounts this computer holds, one per server address, in a JSON file beside the embedded store.
/// Writes go through a temporary file and a rename, so a crash leaves the old file or the new one; on
/// Unix the file is readable by its owner only.
/// </summary>
public sealed class ServerAccountFile
{
    public readonly string FilePath;
    private readonly object gate = new();

    public ServerAccountFile(string filePath) { FilePath = filePath; }

    public ServerAccount? Get(string server)
    {
        lock (gate)
        {
            var all = ReadAll();
            return all.TryGetValue(server, out var a) ? a : null;
        }
    }

    public void Set(string server, ServerAccount account)
    {
        lock (gate)
        {
            var all = ReadAll();
            all[server] = account;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            string temp = FilePath + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            {
                using var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                foreach (var (s, a) in all)
                {
                    w.WriteStartObject(s);
                    w.WriteString("id", a.Id);
                    w.WriteString("secret", a.Secret);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.Flush();
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
    }

    private Dictionary<string, ServerAccount> ReadAll()
    {
        var all = new Dictionary<string, ServerAccount>(StringComparer.Ordinal);
        if (!File.Exists(FilePath)) return all;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) continue;
                var a = ServerAccount.ParseCode(Text(p.Value, "id") + ":" + Text(p.Value, "secret"));
                if (a != null) all[p.Name] = a;
            }
        }
        catch (JsonException)
        {
            // a damaged file is kept for the player rather than overwritten with one account fewer
            File.Move(FilePath, FilePath + ".bad-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
        }
        return all;
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
