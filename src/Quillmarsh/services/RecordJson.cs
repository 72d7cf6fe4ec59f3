using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Quillmarsh.Services;

/// <summary>
/// JSON for the cloud: a flat record written as one object (public fields as keys, in declaration order),
/// and any stored value read back into loosely typed values the record's loader understands:
/// long, double, string, bool, null, a dictionary for an object and a list for an array.
/// </summary>
public static class RecordJson
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    /// <summary>Writes the public instance fields of a plain record, in the order they are declared.</summary>
    public static string Write(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var field in FieldsInOrder(record.GetType()))
            {
                w.WritePropertyName(field.Name);
                WriteValue(w, field.GetValue(record), field.Name);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // Reflection hands fields back in metadata order, which is declaration order; sorting by the token
    // makes that explicit rather than an accident of the runtime.
    private static IEnumerable<FieldInfo> FieldsInOrder(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken);

    private static void WriteValue(Utf8JsonWriter w, object? v, string name)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            default:
                throw new ArgumentException($"field '{name}' holds a {v.GetType().Name}, which a flat record cannot carry", nameof(v));
        }
    }

    /// <summary>
    /// Parses a stored value. Throws <see cref="JsonException"/> on text that is not JSON, including text
    /// that escapes a lone surrogate (no text can hold it) and nesting deeper than 64 levels.
    /// </summary>
    public static object? Read(string json) => Read(json, null);

    private static object? Read(string json, List<string>? duplicates)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return ToValue(doc.RootElement, duplicates, top: true);
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException("the text holds an escape that is no character: " + e.Message, e);
        }
    }

    /// <summary>
    /// Reads a stored record: the object's keys and loosely typed values, or why it is no record. Never
    /// throws on any text. A key the object repeats keeps its last value, as every JSON reader does, and is
    /// named in <see cref="RecordRead.DuplicateKeys"/>.
    /// </summary>
    public static RecordRead ReadRecord(string json)
    {
        var duplicates = new List<string>();
        object? value;
        try { value = Read(json, duplicates); }
        catch (JsonException e) { return new RecordRead(null, UnreadableReason.NotJson, e.Message, duplicates); }
        if (value is IReadOnlyDictionary<string, object?> map) return new RecordRead(map, null, null, duplicates);
        string kind = value switch { null => "null", string => "a text", bool => "a boolean", long or double => "a number", _ => "a list" };
        return new RecordRead(null, UnreadableReason.NotObject, "the value is " + kind, duplicates);
    }

    /// <summary>Throws <see cref="JsonException"/> unless the text is one well-formed JSON value.</summary>
    public static void Validate(string json)
    {
        using var _ = JsonDocument.Parse(json);
    }

    private static object? ToValue(JsonElement e, List<string>? duplicates, bool top = false)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    if (top && duplicates != null && map.ContainsKey(p.Name) && !duplicates.Contains(p.Name)) duplicates.Add(p.Name);
                    map[p.Name] = ToValue(p.Value, null);
                }
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (var item in e.EnumerateArray()) list.Add(ToValue(item, null));
                return list;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                // whole numbers stay long (a conditional expression would widen them to double)
                if (e.TryGetInt64(out long l)) return l;
                return e.GetDouble();
            default: return null;
        }
    }

    /// <summary>Writes a text as a JSON string value.</summary>
    public static string Quote(string text) => JsonSerializer.Serialize(text);
}

/// <summary>A stored record as read: its values, or why there are none.</summary>
public readonly record struct RecordRead(IReadOnlyDictionary<string, object?>? Values, UnreadableReason? Failure, string? Detail, IReadOnlyList<string> DuplicateKeys)
{
    public bool Ok => Values != null;
}

/// <summary>What one read of a node found.</summary>
public sealed class DataSnapshot
{
    public readonly string Path;
    /// <summary>The stored JSON, or null when the node does not exist (or its value is unreadable).</summary>
    public readonly string? RawJson;
    /// <summary>Set when the node exists but its value is no text the game can read.</summary>
    public readonly UnreadableReason? Unreadable;
    /// <summary>Where a copy of an unreadable value was kept, when the cloud could keep one.</summary>
    public readonly string? KeptAt;
    private object? value;
    private bool parsed;

    public DataSnapshot(string path, string? rawJson, UnreadableReason? unreadable = null, string? keptAt = null)
    {
        Path = path;
        RawJson = rawJson;
        Unreadable = rawJson == null ? unreadable : null;
        KeptAt = keptAt;
    }

    /// <summary>The node exists, readable or not: only a missing node means there is nothing stored.</summary>
    public bool Exists => RawJson != null || Unreadable != null;

    /// <summary>
    /// The stored value, loosely typed (see <see cref="RecordJson"/>); null when absent. Throws
    /// <see cref="JsonException"/> when the value is present but unreadable.
    /// </summary>
    public object? Value
    {
        get
        {
            if (Unreadable != null) throw new JsonException("the stored value is unreadable: " + Unreadable);
            if (!parsed)
            {
                value = RawJson == null ? null : RecordJson.Read(RawJson);
                parsed = true;
            }
            return value;
        }
    }

    /// <summary>The value as text: a string as it is, a number in invariant form, anything else as its JSON.</summary>
    public string? ValueAsText => Value switch
    {
        null => null,
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => RawJson,
    };
}
