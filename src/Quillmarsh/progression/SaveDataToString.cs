using System.Buffers;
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
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var writer = new Utf8JsonWriter(buffer)) WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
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
