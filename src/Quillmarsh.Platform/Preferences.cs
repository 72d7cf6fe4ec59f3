using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmarsh.Platform;

/// <summary>The device's key-value settings: int, float and string values by key.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Makes the values durable.</summary>
    void Save();
}

/// <summary>
/// Preferences kept in memory. A value read with the wrong type gives the default, as a stored setting of
/// the wrong kind should never break the game.
/// </summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, int> Ints = new();
    protected readonly Dictionary<string, float> Floats = new();
    protected readonly Dictionary<string, string> Strings = new();

    public bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) { Remove(key); Ints[key] = value; Changed(); }
    public void SetFloat(string key, float value) { Remove(key); Floats[key] = value; Changed(); }
    public void SetString(string key, string value) { Remove(key); Strings[key] = value ?? ""; Changed(); }
    public void DeleteKey(string key) { Remove(key); Changed(); }

    private void Remove(string key) { Ints.Remove(key); Floats.Remove(key); Strings.Remove(key); }

    protected virtual void Changed() { }
    public virtual void Save() { }
}

/// <summary>
/// Preferences in one JSON file. Writes go to a temporary file that is flushed to disk and renamed over
/// the old one, so a crash mid-write never leaves half a file. The file is read value by value: a value
/// that does not read (a hand edit, a damaged disk) falls back to its default alone and is logged with its
/// key, and the rest is kept. A file that cannot be read at all is kept aside as ".bad" (then ".bad.1", …,
/// so an earlier copy is never overwritten) and the defaults apply.
/// <para>
/// Some values cannot be allowed to vanish with a damaged file: the account key is the only way back to a
/// player's record. Those "precious" keys are also written, atomically, to a small file of their own beside
/// the settings, and read from there whenever the settings lack them.
/// </para>
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    public readonly string FilePath;
    /// <summary>The file that keeps the precious keys apart from the settings.</summary>
    public readonly string KeepFilePath;
    private readonly DevLog? log;
    private readonly string[] precious;
    private bool dirty;

    /// <summary>The settings file grows to a few kilobytes; anything far larger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    public JsonFilePreferences(string filePath, DevLog? log = null, IEnumerable<string>? preciousKeys = null)
    {
        FilePath = filePath;
        KeepFilePath = KeepFileFor(filePath);
        this.log = log;
        precious = preciousKeys?.Distinct(StringComparer.Ordinal).ToArray() ?? Array.Empty<string>();
        Load();
        RestorePrecious();
    }

    /// <summary>Where the precious keys of a settings file are kept: "keys.json" beside it.</summary>
    public static string KeepFileFor(string settingsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, "keys.json");

    /// <summary>Where a desktop program keeps its settings: a folder of its own in the user's config folder.</summary>
    public static string DefaultPath(string appFolder)
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(dir)) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(dir, appFolder, "settings.json");
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        var doc = ReadDocument(FilePath, out string? whole, out bool lossy);
        if (doc == null)
        {
            string? bad = KeepAside(FilePath);
            log?.Warning($"Settings file {FilePath} could not be read ({whole}); defaults are used" +
                         (bad != null ? $" and the file was kept as {bad}" : " and the file could not be kept aside"));
            return;
        }
        using (doc)
        {
            if (lossy)
            {
                // the text is read as far as it goes, but the file as it was is worth keeping
                string? bad = KeepAside(FilePath, copy: true);
                log?.Warning($"Settings file {FilePath} is not valid UTF-8; the values that read are kept" +
                             (bad != null ? $" and a copy was kept as {bad}" : ""));
            }
            var root = doc.RootElement;
            // a key holds one type only; should a hand-edited file repeat one, the last section read wins
            ReadSection(root, "ints", lossy, (k, v) => { Forget(k); Ints[k] = ReadInt(v); });
            ReadSection(root, "floats", lossy, (k, v) => { Forget(k); Floats[k] = ReadFloat(v); });
            ReadSection(root, "strings", lossy, (k, v) => { Forget(k); Strings[k] = ReadString(v, lossy); });
        }
    }

    /// <summary>
    /// The file's JSON object, or null with the reason when there is none to read. Invalid UTF-8 is read with
    /// the damaged bytes replaced (<paramref name="lossy"/> says so), so one bad byte costs one value.
    /// </summary>
    private static JsonDocument? ReadDocument(string path, out string? reason, out bool lossy)
    {
        lossy = false;
        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxFileBytes) { reason = $"it is {fs.Length} bytes, far more than settings take"; return null; }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
        string text;
        try { text = Strict.GetString(bytes); }
        catch (System.Text.DecoderFallbackException)
        {
            lossy = true;
            text = System.Text.Encoding.UTF8.GetString(bytes);
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        try
        {
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "it does not hold an object";
                doc.Dispose();
                return null;
            }
            reason = null;
            return doc;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return null;
        }
    }

    private static readonly System.Text.UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// Moves (or copies) the file to the first free name of ".bad", ".bad.1", ".bad.2", … beside it, so no
    /// kept copy is ever overwritten. Returns the name, or null when it could not.
    /// </summary>
    public static string? KeepAside(string path, bool copy = false)
    {
        for (int n = 0; n < 1000; n++)
        {
            string bad = n == 0 ? path + ".bad" : path + ".bad." + n;
            if (File.Exists(bad) || Directory.Exists(bad)) continue;
            try
            {
                if (copy) File.Copy(path, bad, overwrite: false);
                else File.Move(path, bad, overwrite: false);
                return bad;
            }
            catch (IOException) when (File.Exists(bad)) { } // taken meanwhile: the next number
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private void Forget(string key) { Ints.Remove(key); Floats.Remove(key); Strings.Remove(key); }

    // JSON has no NaN or infinities; those are written as their names
    private static JsonNode WriteFloat(float v) =>
        float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static int ReadInt(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i
            : throw new FormatException(v.ValueKind == JsonValueKind.Number ? $"{v.GetRawText()} is not a whole number in range" : $"a {Kind(v)} is not a whole number");

    private static float ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            // non-finite values are written by name; a number a hand edit put in quotes reads too
            string text = v.GetString()!;
            if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float named)
                && (float.IsFinite(named) || text is "NaN" or "Infinity" or "-Infinity"))
                return named;
            throw new FormatException("the text is not a number");
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
            throw new FormatException($"a {Kind(v)} is not a number");
        float f = (float)d;
        if (!float.IsFinite(f)) throw new FormatException($"{v.GetRawText()} is too large for a setting");
        return f;
    }

    private static string ReadString(JsonElement v, bool lossy)
    {
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"a {Kind(v)} is not a text");
        string s = v.GetString()!; // a lone surrogate escape throws here
        if (lossy && s.Contains('\uFFFD')) throw new FormatException("the text held bytes that are not UTF-8");
        return s;
    }

    private static string Kind(JsonElement v) => v.ValueKind.ToString().ToLowerInvariant();

    private void ReadSection(JsonElement root, string name, bool lossy, Action<string, JsonElement> read)
    {
        bool seen = false;
        foreach (var p in root.EnumerateObject())
        {
            if (!TryName(p, out string section) || section != name) continue;
            if (seen) log?.Warning($"Settings section \"{name}\" is given twice; its later values win");
            seen = true;
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                log?.Warning($"Settings section \"{name}\" is a {Kind(p.Value)}, not a table of values; its values are defaults");
                continue;
            }
            foreach (var entry in p.Value.EnumerateObject())
            {
                if (!TryName(entry, out string key))
                {
                    log?.Warning($"A setting in \"{name}\" whose name escapes no character was left out");
                    continue;
                }
                if (lossy && key.Contains('\uFFFD')) { log?.Warning($"A setting whose name is not UTF-8 was left out"); continue; }
                if (entry.Value.ValueKind == JsonValueKind.Null) continue;
                try { read(key, entry.Value); }
                catch (Exception e) when (e is FormatException or InvalidOperationException)
                {
                    Forget(key);
                    log?.Warning($"Setting {Printable(key)} could not be read ({e.Message}); its default is used");
                }
            }
        }
    }

    /// <summary>The property's name; false for a name whose escapes make no text (a lone surrogate).</summary>
    private static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    /// <summary>A key as a log line can carry it: control characters and broken surrogates escaped.</summary>
    private static string Printable(string key)
    {
        var sb = new System.Text.StringBuilder(key.Length + 2).Append('"');
        foreach (char c in key)
        {
            if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    // ---- the precious keys ----------------------------------------------------------------------

    /// <summary>Takes each precious key the settings lack from the file that keeps them.</summary>
    private void RestorePrecious()
    {
        if (precious.Length == 0 || precious.All(HasKey) || !File.Exists(KeepFilePath)) return;
        var doc = ReadDocument(KeepFilePath, out string? reason, out bool lossy);
        if (doc == null || lossy)
        {
            doc?.Dispose();
            log?.Warning($"The kept account keys in {KeepFilePath} could not be read ({reason ?? "not UTF-8"})");
            return;
        }
        using (doc)
        {
            foreach (var key in precious)
            {
                string s;
                try
                {
                    if (HasKey(key) || !doc.RootElement.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) continue;
                    s = v.GetString()!;
                }
                catch (InvalidOperationException) { continue; } // an escape that makes no text
                Strings[key] = s;
                dirty = true; // the settings get it back with the next save
                log?.Warning($"Setting \"{key}\" was missing from the settings and was taken from {KeepFilePath}");
            }
        }
    }

    private void SavePrecious()
    {
        if (precious.Length == 0) return;
        var o = new JsonObject();
        foreach (var key in precious)
            if (Strings.TryGetValue(key, out var v)) o[key] = v;
        if (o.Count == 0)
        {
            // a key deleted on purpose (an exchanged account) must not come back from here
            if (File.Exists(KeepFilePath)) File.Delete(KeepFilePath);
            return;
        }
        string json = o.ToJsonString(WriteOptions);
        if (File.Exists(KeepFilePath))
        {
            try { if (File.ReadAllText(KeepFilePath) == json) return; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        AtomicFile.WriteAllText(KeepFilePath, json);
    }

    protected override void Changed() => dirty = true;

    public override void Save()
    {
        if (!dirty && File.Exists(FilePath)) return;
        var root = new JsonObject
        {
            ["ints"] = ToObject(Ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(Floats, WriteFloat),
            ["strings"] = ToObject(Strings, v => JsonValue.Create(v)),
        };
        try
        {
            // the keys first: should the settings write fail, the account is still reachable
            SavePrecious();
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(WriteOptions));
            dirty = false;
        }
        // a text that JSON cannot hold (a broken surrogate pair) is as much a failed write as a full disk:
        // the old file stays whole, the values stay in memory, and the log says why
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            log?.Error($"Settings could not be written to {FilePath}: {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var k in d.Keys.OrderBy(k => k, StringComparer.Ordinal)) o[k] = make(d[k]);
        return o;
    }
}

public static class AtomicFile
{
    /// <summary>
    /// Writes to a temporary file beside the target, flushes it to disk and renames it over the target, so
    /// the target is always either the old text or the new one. On failure the temporary file is removed
    /// and the exception passes on.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
