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

    /// <summary>Parses a stored value. Throws <see cref="JsonException"/> on text that is not JSON.</summary>
    public static object? Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return ToValue(doc.RootElement);
    }

    /// <summary>Throws <see cref="JsonException"/> unless the text is one well-formed JSON value.</summary>
    public static void Validate(string json)
    {
        using var _ = JsonDocument.Parse(json);
    }

    private static object? ToValue(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) map[p.Name] = ToValue(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (var item in e.EnumerateArray()) list.Add(ToValue(item));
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

/// <summary>What one read of a node found.</summary>
public sealed class DataSnapshot
{
    public readonly string Path;
    /// <summary>The stored JSON, or null when the node does not exist.</summary>
    public readonly string? RawJson;
    private object? value;
    private bool parsed;

    public DataSnapshot(string path, string? rawJson)
    {
        Path = path;
        RawJson = rawJson;
    }

    public bool Exists => RawJson != null;

    /// <summary>The stored value, loosely typed (see <see cref="RecordJson"/>); null when absent.</summary>
    public object? Value
    {
        get
        {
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
