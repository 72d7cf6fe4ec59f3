using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmarsh.Progression;

/// <summary>
/// The record in the flat form the cloud database keeps: one JSON object whose keys are these public
/// fields in declaration order (a writer that walks the fields in order produces the same object as
/// <see cref="ToJson"/>). Arrays travel as "/"-joined texts (see <see cref="SAVE"/>).
/// </summary>
public sealed class SaveDataToString
{
    public int Dia;
    public int EnchantStone;
    public string UpgradeLv = "";
    public string UnitUnlocks = "";
    public int LastPlayedMapIndex;
    public string MapClearData = "";
    public string ChallengeMapFeatures = "";
    public string ChallengeUpgrades = "";
    public int ClearedChallengeStage;
    public int LastPlayedSurvivorMapIndex;
    public string SurvivorRecords = "";
    public string Equipments = "";
    public string UnitDeck = "";
    public string Boosters = "";
    public bool HasTakenBoosterGiveAway;
    public string LastPlayedDate = "";
    public string FirstPlayedDate = "";
    public int LogInCount;

    /// <summary>(key, value) in upload order; values are int, string or bool.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Get_Pairs() => new KeyValuePair<string, object>[]
    {
        new(SaveKeys.Dia, Dia),
        new(SaveKeys.EnchantStone, EnchantStone),
        new(SaveKeys.UpgradeLv, UpgradeLv),
        new(SaveKeys.UnitUnlocks, UnitUnlocks),
        new(SaveKeys.LastPlayedMapIndex, LastPlayedMapIndex),
        new(SaveKeys.MapClearData, MapClearData),
        new(SaveKeys.ChallengeMapFeatures, ChallengeMapFeatures),
        new(SaveKeys.ChallengeUpgrades, ChallengeUpgrades),
        new(SaveKeys.ClearedChallengeStage, ClearedChallengeStage),
        new(SaveKeys.LastPlayedSurvivorMapIndex, LastPlayedSurvivorMapIndex),
        new(SaveKeys.SurvivorRecords, SurvivorRecords),
        new(SaveKeys.Equipments, Equipments),
        new(SaveKeys.UnitDeck, UnitDeck),
        new(SaveKeys.Boosters, Boosters),
        new(SaveKeys.HasTakenBoosterGiveAway, HasTakenBoosterGiveAway),
        new(SaveKeys.LastPlayedDate, LastPlayedDate),
        new(SaveKeys.FirstPlayedDate, FirstPlayedDate),
        new(SaveKeys.LogInCount, LogInCount),
    };

    /// <summary>The values as the database hands them back: whole numbers as long, texts, booleans.</summary>
    public Dictionary<string, object?> ToValues()
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in Get_Pairs()) d[key] = value is int n ? (long)n : value;
        return d;
    }

    /// <summary>Writes the object, keys in upload order.</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in Get_Pairs())
        {
            switch (value)
            {
                case int n: writer.WriteNumber(key, n); break;
                case bool b: writer.WriteBoolean(key, b); break;
                default: writer.WriteString(key, (string)value); break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>The record as one raw JSON object, ready to write under the player's key.</summary>
    public string ToJson() => TryWritePlain() ?? WriteWithJsonWriter();

    private string WriteWithJsonWriter()
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var writer = new Utf8JsonWriter(buffer)) WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The object written by hand when every key and text holds only characters the JSON writer passes
    /// through as they are (letters, digits, space and , / - . :), which is the usual record: numbers,
    /// "/"-joined lists and a date in a Latin-script culture. The writer's first use in a process costs
    /// some 10 ms (its escaping and number paths warming up), and a battle's replay takes the record as
    /// JSON on its first step; the bytes are the writer's either way. Null when something needs the writer.
    /// </summary>
    private string? TryWritePlain()
    {
        var pairs = Get_Pairs();
        var sb = new StringBuilder(1024);
        sb.Append('{');
        for (int i = 0; i < pairs.Count; i++)
        {
            var (key, value) = pairs[i];
            if (!IsPlain(key)) return null;
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(key).Append("\":");
            switch (value)
            {
                // the writer's numbers are invariant whatever the device's culture (no U+2212 minus)
                case int n: sb.Append(n.ToString(CultureInfo.InvariantCulture)); break;
                case bool b: sb.Append(b ? "true" : "false"); break;
                default:
                    var text = (string)value;
                    if (!IsPlain(text)) return null;
                    sb.Append('"').Append(text).Append('"');
                    break;
            }
        }
        return sb.Append('}').ToString();
    }

    private static bool IsPlain(string s)
    {
        foreach (char c in s)
        {
            if (char.IsAsciiLetterOrDigit(c)) continue;
            if (c is ' ' or ',' or '/' or '-' or '.' or ':') continue;
            return false;
        }
        return true;
    }
}

/// <summary>Reads a stored record back into the loosely typed values <see cref="SAVE.Set_Save"/> takes.</summary>
public static class SaveJson
{
    /// <summary>
    /// The top-level object of the text as key → value: whole numbers as long, other numbers as double,
    /// texts, booleans, null (a number too large even for a double stays as its text); nested objects and lists as dictionaries and lists (which no record field
    /// accepts, so they are reported). Throws <see cref="JsonException"/> when the text is not a JSON object.
    /// </summary>
    public static Dictionary<string, object?> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("a stored record must be a JSON object, not " + doc.RootElement.ValueKind);
        return ReadObject(doc.RootElement);
    }

    private static Dictionary<string, object?> ReadObject(JsonElement e)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject()) d[p.Name] = Read(p.Value);
        return d;
    }

    private static object? Read(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? l : e.TryGetDouble(out double d) ? d : e.GetRawText(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Object => ReadObject(e),
        JsonValueKind.Array => e.EnumerateArray().Select(Read).ToList(),
        _ => null,
    };
}
