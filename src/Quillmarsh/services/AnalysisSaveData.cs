using System.Text;
using System.Text.Json;
using Quillmarsh.Progression;

namespace Quillmarsh.Services;

/// <summary>
/// One player's record as the statistics console reads it from an export: every field from its key, in the
/// encodings the game uploads. A key the record lacks leaves its field at zero, false or an empty array; a key
/// whose value has the wrong type or a broken encoding makes the whole record malformed, so one damaged entry
/// is counted apart instead of skewing the figures.
/// </summary>
public sealed class AnalysisSaveData
{
    public string UID = "";
    public int Dia;
    public int EnchantStone;
    public int[] UpgradeLv = Array.Empty<int>();
    public bool[] UnitUnlocks = Array.Empty<bool>();
    public int LastPlayedMapIndex;
    public int[] MapClearData = Array.Empty<int>();
    public int[] ChallengeMapFeatures = Array.Empty<int>();
    public int[] ChallengeUpgrades = Array.Empty<int>();
    public int ClearedChallengeStage;
    public int[] SurvivorRecords = Array.Empty<int>();
    public int LastPlayedSurvivorMapIndex;
    /// <summary>One row per unit kind, twelve columns each; 0 x 0 when the record has no equipment.</summary>
    public int[,] UnitEquipments = new int[0, 0];
    public int[] UnitDeck = Array.Empty<int>();
    public int[] Boosters = Array.Empty<int>();
    public bool HasTakenBoosterGiveAway;
    public string FirstPlayedDate = "";
    public string LastPlayedDate = "";
    /// <summary>The stored count plus one, the way the game counts the load that reads it.</summary>
    public int LogInCount;

    // A counting worker reads a million records into one instance; these hold the arrays between records so
    // the steady state allocates only the date texts. A record that lacks a key points its field at an empty
    // array again rather than at the previous player's values.
    private readonly int[] upgradeBuf = new int[SAVE.UpgradeTypeCount];
    private readonly bool[] unlockBuf = new bool[SAVE.UnitTypeCount];
    private readonly int[] mapClearBuf = new int[SAVE.NormalMapCount];
    private readonly int[] featureBuf = new int[SAVE.ChallengeMapFeatureCount];
    private readonly int[] challengeUpgradeBuf = new int[SAVE.ChallengeUpgradeCount];
    private readonly int[] survivorBuf = new int[SAVE.SurvivorMapCount];
    private readonly int[,] equipmentBuf = new int[SAVE.UnitTypeCount, SAVE.EquipmentColumns];
    private readonly int[] equipmentFlat = new int[SAVE.UnitTypeCount * SAVE.EquipmentColumns];
    private readonly int[] deckBuf = new int[SAVE.UnitDeckSlotCount];
    private readonly int[] boosterBuf = new int[SAVE.BoosterCount];
    private readonly bool reuse;

    public AnalysisSaveData() : this(reuseArrays: false) { }

    /// <param name="reuseArrays">Fill the same arrays on every read (for a counter that never keeps the record).</param>
    public AnalysisSaveData(bool reuseArrays) { reuse = reuseArrays; }

    /// <summary>
    /// Fills the fields from one record object (the JSON bytes of the object, already known to be well formed).
    /// Returns null when the record was read, else the key whose value was unreadable (or "record" when the
    /// value is no object at all).
    /// </summary>
    public string? Read(ReadOnlySpan<byte> json)
    {
        Clear();
        var r = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return "record";
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                // an escaped key ("\u0044ia") is legal JSON and means the same key
                ReadOnlySpan<byte> name = r.ValueIsEscaped ? Encoding.UTF8.GetBytes(r.GetString()!) : r.ValueSpan;
                if (!r.Read()) return "record";
                string? bad = ReadField(name, ref r);
                if (bad != null) return bad;
            }
        }
        catch (JsonException)
        {
            return "record";
        }
        return null;
    }

    private void Clear()
    {
        UID = "";
        Dia = EnchantStone = LastPlayedMapIndex = ClearedChallengeStage = LastPlayedSurvivorMapIndex = LogInCount = 0;
        UpgradeLv = ChallengeMapFeatures = ChallengeUpgrades = SurvivorRecords = UnitDeck = Boosters = MapClearData = Array.Empty<int>();
        UnitUnlocks = Array.Empty<bool>();
        UnitEquipments = new int[0, 0];
        HasTakenBoosterGiveAway = false;
        FirstPlayedDate = LastPlayedDate = "";
    }

    private int[] Buffer(int[] kept, int length) => reuse ? kept : new int[length];

    /// <summary>Reads the value under one key; the key's name when it cannot be read, else null.</summary>
    private string? ReadField(ReadOnlySpan<byte> name, ref Utf8JsonReader r)
    {
        switch (name.Length)
        {
            case 3 when name.SequenceEqual("Dia"u8):
                return ReadInt(ref r, out Dia) ? null : SaveKeys.Dia;
            case 12 when name.SequenceEqual("EnchantStone"u8):
                return ReadInt(ref r, out EnchantStone) ? null : SaveKeys.EnchantStone;
            case 9 when name.SequenceEqual("UpgradeLv"u8):
                return ReadInts(ref r, Buffer(upgradeBuf, SAVE.UpgradeTypeCount), out UpgradeLv) ? null : SaveKeys.UpgradeLv;
            case 11 when name.SequenceEqual("UnitUnlocks"u8):
                return ReadUnlocks(ref r) ? null : SaveKeys.UnitUnlocks;
            case 18 when name.SequenceEqual("LastPlayedMapIndex"u8):
                return ReadInt(ref r, out LastPlayedMapIndex) ? null : SaveKeys.LastPlayedMapIndex;
            case 12 when name.SequenceEqual("MapClearData"u8):
                return ReadInts(ref r, Buffer(mapClearBuf, SAVE.NormalMapCount), out MapClearData) ? null : SaveKeys.MapClearData;
            case 20 when name.SequenceEqual("ChallengeMapFeatures"u8):
                return ReadInts(ref r, Buffer(featureBuf, SAVE.ChallengeMapFeatureCount), out ChallengeMapFeatures) ? null : SaveKeys.ChallengeMapFeatures;
            case 17 when name.SequenceEqual("ChallengeUpgrades"u8):
                return ReadInts(ref r, Buffer(challengeUpgradeBuf, SAVE.ChallengeUpgradeCount), out ChallengeUpgrades) ? null : SaveKeys.ChallengeUpgrades;
            case 21 when name.SequenceEqual("ClearedChallengeStage"u8):
                return ReadInt(ref r, out ClearedChallengeStage) ? null : SaveKeys.ClearedChallengeStage;
            case 15 when name.SequenceEqual("SurvivorRecords"u8):
                return ReadInts(ref r, Buffer(survivorBuf, SAVE.SurvivorMapCount), out SurvivorRecords) ? null : SaveKeys.SurvivorRecords;
            case 26 when name.SequenceEqual("LastPlayedSurvivorMapIndex"u8):
                return ReadInt(ref r, out LastPlayedSurvivorMapIndex) ? null : SaveKeys.LastPlayedSurvivorMapIndex;
            case 10 when name.SequenceEqual("Equipments"u8):
                return ReadEquipments(ref r) ? null : SaveKeys.Equipments;
            case 8 when name.SequenceEqual("UnitDeck"u8):
                return ReadInts(ref r, Buffer(deckBuf, SAVE.UnitDeckSlotCount), out UnitDeck) ? null : SaveKeys.UnitDeck;
            case 8 when name.SequenceEqual("Boosters"u8):
                return ReadInts(ref r, Buffer(boosterBuf, SAVE.BoosterCount), out Boosters) ? null : SaveKeys.Boosters;
            case 23 when name.SequenceEqual("HasTakenBoosterGiveAway"u8):
                return ReadFlag(ref r, out HasTakenBoosterGiveAway) ? null : SaveKeys.HasTakenBoosterGiveAway;
            case 15 when name.SequenceEqual("FirstPlayedDate"u8):
                return ReadText(ref r, out FirstPlayedDate) ? null : SaveKeys.FirstPlayedDate;
            case 14 when name.SequenceEqual("LastPlayedDate"u8):
                return ReadText(ref r, out LastPlayedDate) ? null : SaveKeys.LastPlayedDate;
            case 10 when name.SequenceEqual("LogInCount"u8):
                if (!ReadInt(ref r, out int stored)) return SaveKeys.LogInCount;
                // the load the game would make counts one more; the very top stays there rather than wrapping
                LogInCount = stored == int.MaxValue ? stored : stored + 1;
                return null;
            default:
                // keys of later versions of the record are no concern of these figures
                r.Skip();
                return null;
        }
    }

    // ---- values ---------------------------------------------------------------------------------

    /// <summary>The game loads a number key from its text, so a whole number stored as a number or as a text both read.</summary>
    private static bool ReadInt(ref Utf8JsonReader r, out int value)
    {
        value = 0;
        switch (r.TokenType)
        {
            case JsonTokenType.Number:
                return !r.ValueIsEscaped && ParseInt(r.ValueSpan, out value);
            case JsonTokenType.String:
                return WithText(ref r, out var text) && ParseInt(text, out value);
            default:
                return false;
        }
    }

    /// <summary>Stored flags read "True" or "False"; the flag is on when the text holds a "T".</summary>
    private static bool ReadFlag(ref Utf8JsonReader r, out bool value)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.True: value = true; return true;
            case JsonTokenType.False: value = false; return true;
            case JsonTokenType.String:
                value = r.GetString()!.Contains('T');
                return true;
            default:
                value = false;
                return false;
        }
    }

    private static bool ReadText(ref Utf8JsonReader r, out string value)
    {
        if (r.TokenType != JsonTokenType.String) { value = ""; return false; }
        value = r.GetString()!;
        return true;
    }

    private static bool ReadInts(ref Utf8JsonReader r, int[] into, out int[] field)
    {
        field = Array.Empty<int>();
        if (r.TokenType != JsonTokenType.String) return false;
        if (!WithText(ref r, out var text) || !ParseList(text, into)) return false;
        field = into;
        return true;
    }

    private bool ReadUnlocks(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.String) return false;
        if (!WithText(ref r, out var text)) return false;
        var into = reuse ? unlockBuf : new bool[SAVE.UnitTypeCount];
        int pos = 0;
        for (int i = 0; i < into.Length; i++)
        {
            if (!NextEntry(text, ref pos, out var entry)) return false;
            // only an entry of exactly "T" unlocks, as the game reads it
            into[i] = entry.Length == 1 && entry[0] == (byte)'T';
        }
        UnitUnlocks = into;
        return true;
    }

    private bool ReadEquipments(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.String) return false;
        var flat = reuse ? equipmentFlat : new int[SAVE.UnitTypeCount * SAVE.EquipmentColumns];
        if (!WithText(ref r, out var text) || !ParseList(text, flat)) return false;
        var grid = reuse ? equipmentBuf : new int[SAVE.UnitTypeCount, SAVE.EquipmentColumns];
        System.Buffer.BlockCopy(flat, 0, grid, 0, flat.Length * sizeof(int));
        UnitEquipments = grid;
        return true;
    }

    // An escaped string (a "\u002F" for a slash, say) is rare in an export but legal JSON; it is unescaped
    // into a scratch array, the common plain string is read where it lies.
    [ThreadStatic] private static byte[]? unescaped;

    private static bool WithText(ref Utf8JsonReader r, out ReadOnlySpan<byte> text)
    {
        if (!r.ValueIsEscaped)
        {
            text = r.ValueSpan;
            return true;
        }
        int need = r.HasValueSequence ? checked((int)r.ValueSequence.Length) : r.ValueSpan.Length;
        if (unescaped == null || unescaped.Length < need) unescaped = new byte[Math.Max(need, 1024)];
        int n = r.CopyString(unescaped);
        text = unescaped.AsSpan(0, n);
        return true;
    }

    /// <summary>Exactly as many "/"-separated whole numbers as the array holds; entries beyond are ignored.</summary>
    public static bool ParseList(ReadOnlySpan<byte> text, int[] into)
    {
        int pos = 0;
        for (int i = 0; i < into.Length; i++)
        {
            if (!NextEntry(text, ref pos, out var entry) || !ParseInt(entry, out into[i])) return false;
        }
        return true;
    }

    private static bool NextEntry(ReadOnlySpan<byte> text, ref int pos, out ReadOnlySpan<byte> entry)
    {
        entry = default;
        if (pos > text.Length) return false;
        int slash = text[pos..].IndexOf((byte)'/');
        int end = slash < 0 ? text.Length : pos + slash;
        entry = text[pos..end];
        pos = end + 1;
        return true;
    }

    /// <summary>A plain decimal integer with an optional sign, in 32 bits: what the game's loader accepts.</summary>
    public static bool ParseInt(ReadOnlySpan<byte> s, out int value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (s.Length > 0 && (s[0] == (byte)'-' || s[0] == (byte)'+'))
        {
            negative = s[0] == (byte)'-';
            i = 1;
        }
        if (i == s.Length) return false;
        long acc = 0;
        for (; i < s.Length; i++)
        {
            uint d = (uint)(s[i] - '0');
            if (d > 9) return false;
            acc = acc * 10 + d;
            if (acc > 2147483648L) return false;
        }
        if (negative) acc = -acc;
        if (acc > int.MaxValue) return false;
        value = (int)acc;
        return true;
    }
}
