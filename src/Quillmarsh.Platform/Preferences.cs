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
/// the old one, so a crash mid-write never leaves half a file. A file that cannot be read is moved aside
/// as ".bad" (for the player to look at), logged, and the defaults apply.
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    public readonly string FilePath;
    private readonly DevLog? log;
    private bool dirty;

    public JsonFilePreferences(string filePath, DevLog? log = null)
    {
        FilePath = filePath;
        this.log = log;
        Load();
    }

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
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the settings file does not hold an object");
            // a key holds one type only; should a hand-edited file repeat one, the last section read wins
            ReadSection(root, "ints", (k, n) => { Forget(k); Ints[k] = n.GetValue<int>(); });
            ReadSection(root, "floats", (k, n) => { Forget(k); Floats[k] = ReadFloat(n); });
            ReadSection(root, "strings", (k, n) => { Forget(k); Strings[k] = n.GetValue<string>(); });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            string bad = FilePath + ".bad";
            try { File.Move(FilePath, bad, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            log?.Warning($"Settings file {FilePath} could not be read ({e.Message}); defaults are used and the file was kept as {bad}");
        }
    }

    private void Forget(string key) { Ints.Remove(key); Floats.Remove(key); Strings.Remove(key); }

    // JSON has no NaN or infinities; those are written as their names
    private static JsonNode WriteFloat(float v) =>
        float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static float ReadFloat(JsonNode n)
    {
        if (n is JsonValue v && v.TryGetValue(out string? text))
            return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f)
                ? f : throw new FormatException($"'{text}' is not a number");
        return n.GetValue<float>();
    }

    private static void ReadSection(JsonObject root, string name, Action<string, JsonNode> read)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var (k, v) in section)
            if (v != null) read(k, v);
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
