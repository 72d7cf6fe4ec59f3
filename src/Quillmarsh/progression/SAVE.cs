using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmarsh.Progression;

/// <summary>
/// The player's record: everything that survives between sessions. One instance lives in
/// <see cref="DataManager.Save"/>; the cloud manager uploads its flat form (<see cref="ToStringForFB"/>)
/// and hands a downloaded record back through <see cref="Set_Save"/>.
/// </summary>
public sealed class SAVE
{
    public const int UnitTypeCount = 9;
    public const int UpgradeTypeCount = 7;
    public const int NormalMapCount = 12;
    public const int ChallengeMapFeatureCount = 6;
    public const int ChallengeUpgradeCount = 20;
    public const int SurvivorMapCount = 4;
    public const int EquipmentColumns = 12;
    public const int UnitDeckSlotCount = 6;
    public const int BoosterCount = 3;

    /// <summary>How the record writes its dates: weekday, two-digit day, month name, year, in the device's culture.</summary>
    public const string DateFormat = "dddd, dd MMMM yyyy";

    public int Dia;
    /// <summary>Level of each <see cref="UpgradeType"/>, by the enum value.</summary>
    public int[] UpgradeLv = new int[UpgradeTypeCount];
    /// <summary>Unlocked unit kinds by <see cref="UnitType"/>; the first three kinds come free.</summary>
    public bool[] UnitUnlocks = DefaultUnitUnlocks();
    /// <summary>difficulty × 3 + map index of the last normal battle started.</summary>
    public int LastPlayedMapIndex;
    /// <summary>Per normal map (difficulty × 3 + index): the highest route cleared, −1 for never.</summary>
    public int[] MapClearData = DefaultMapClearData();
    public int ClearedChallengeStage;
    /// <summary>[0] the stage the features were rolled for, [1] the positive feature, [2..5] the negative ones.</summary>
    public int[] ChallengeMapFeatures = DefaultChallengeMapFeatures();
    public int[] ChallengeUpgrades = new int[ChallengeUpgradeCount];
    /// <summary>Best wave reached on each survivor map.</summary>
    public int[] SurvivorRecords = new int[SurvivorMapCount];
    public int LastPlayedSurvivorMapIndex;
    /// <summary>
    /// One row per unit kind; per equipment type four columns (grade, enchant level, first and second option),
    /// the weapon at columns 0-3, the armour at 4-7, the ring at 8-11. Grade −1 is an empty slot.
    /// </summary>
    public int[,] UnitEquipments = DefaultUnitEquipments();
    public int EnchantStone;
    /// <summary>The unit kind in each deck slot, −1 for an empty slot.</summary>
    public int[] UnitDeck = DefaultUnitDeck();
    /// <summary>Booster stock: [0] gold, [1] dice, [2] arcana.</summary>
    public int[] Boosters = new int[BoosterCount];
    public bool HasTakenBoosterGiveAway;
    public string LastPlayedDate;
    public string FirstPlayedDate;
    /// <summary>How many times this record has been loaded; every load counts one more.</summary>
    public int LogInCount = 1;

    // ---- run time only, never stored ------------------------------------------------------------

    /// <summary>False while a downloaded record is being applied; true once the apply has run to its end.</summary>
    public bool HasSetSaveComplete;

    /// <summary>The keys the last <see cref="Set_Save"/> reported (missing or unreadable), in visit order.</summary>
    public readonly List<string> SetSaveErrors = new();

    /// <summary>The keys the last <see cref="Set_Save"/> found present but could not read (a subset of the errors).</summary>
    public readonly List<string> UnreadableKeys = new();

    /// <summary>The manager that holds this record; it logs the reports and raises the error panel.</summary>
    internal DataManager? Owner;

    private readonly StringBuilder textBuilder = new(512);
    private readonly List<int> valuableIndexes = new(UnitDeckSlotCount);

    public SAVE() : this(DateTime.Now) { }

    /// <summary>A fresh record stamped with the given creation time.</summary>
    public SAVE(DateTime createdAt)
    {
        LastPlayedDate = FormatDate(createdAt);
        FirstPlayedDate = LastPlayedDate;
    }

    public static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.CurrentCulture);

    public static bool[] DefaultUnitUnlocks() => new[] { true, true, true, false, false, false, false, false, false };
    public static int[] DefaultMapClearData() => Filled(NormalMapCount, -1);
    public static int[] DefaultChallengeMapFeatures() => new[] { 1, 0, 0, 0, 0, 0 };
    public static int[] DefaultUnitDeck() => new[] { 0, 1, 2, -1, -1, -1 };

    public static int[,] DefaultUnitEquipments()
    {
        var m = new int[UnitTypeCount, EquipmentColumns];
        for (int u = 0; u < UnitTypeCount; u++)
            for (int t = 0; t < 3; t++)
                m[u, t * 4] = (int)EquipmentGrade.None;
        return m;
    }

    private static int[] Filled(int length, int value)
    {
        var a = new int[length];
        Array.Fill(a, value);
        return a;
    }

    // ---- medals and deck ------------------------------------------------------------------------

    /// <summary>How many normal maps hold the medal: a map's medal of route r is earned once route r is cleared.</summary>
    public int Get_MedalCounts(MedalType type)
    {
        int n = 0;
        foreach (int cleared in MapClearData)
            if (cleared != -1 && cleared >= (int)type) n++;
        return n;
    }

    /// <summary>The deck's unit kinds in slot order, empty slots left out.</summary>
    public List<int> Get_UnitDeckIndexesList()
    {
        var list = new List<int>(UnitDeckSlotCount);
        foreach (int unit in UnitDeck)
            if (unit != -1) list.Add(unit);
        return list;
    }

    /// <summary>How many deck slots hold a unit kind (the card prices ask every frame, so no list is made).</summary>
    public int Get_UnitDeckCount()
    {
        int n = 0;
        foreach (int unit in UnitDeck)
            if (unit != -1) n++;
        return n;
    }

    /// <summary>The first empty deck slot, or −1 when all six are filled.</summary>
    public int Get_EmptyUnitDeckSlotIndex() => Array.IndexOf(UnitDeck, -1);

    /// <summary>Moves the filled slots to the front in their order; the rest become empty.</summary>
    public void Set_UnitDeckOrder()
    {
        valuableIndexes.Clear();
        foreach (int unit in UnitDeck)
            if (unit != -1) valuableIndexes.Add(unit);
        var deck = Filled(UnitDeckSlotCount, -1);
        for (int i = 0; i < valuableIndexes.Count && i < deck.Length; i++) deck[i] = valuableIndexes[i];
        UnitDeck = deck;
    }

    /// <summary>
    /// Empties the slots a deck can never hold: a value that is no unit kind, or a kind a slot before already
    /// holds; the deck is then compacted. A record edited by hand can carry them, and the lobby and the card
    /// draw would otherwise trip over them. True when something was dropped.
    /// </summary>
    public bool Drop_InvalidUnitDeckEntries()
    {
        bool changed = false;
        for (int i = 0; i < UnitDeck.Length; i++)
        {
            int unit = UnitDeck[i];
            if (unit == -1) continue;
            if (unit < 0 || unit >= UnitTypeCount || Array.IndexOf(UnitDeck, unit, 0, i) >= 0)
            {
                UnitDeck[i] = -1;
                changed = true;
            }
        }
        if (changed) Set_UnitDeckOrder();
        return changed;
    }

    /// <summary>Empties every slot holding the unit kind; the gaps stay where they are.</summary>
    public void Set_UnitDeckRemove(int unitTypeIndex)
    {
        for (int i = 0; i < UnitDeck.Length; i++)
            if (UnitDeck[i] == unitTypeIndex) UnitDeck[i] = -1;
    }

    // ---- encoders -------------------------------------------------------------------------------

    public string Get_UpgradeLvToString() => Join(UpgradeLv);
    public string Get_UnitUnlocksToString() => Join(UnitUnlocks);
    public string Get_MapClearDataToString() => Join(MapClearData);
    public string Get_ChallengeMapFeaturesToString() => Join(ChallengeMapFeatures);
    public string Get_ChallengeUpgradesToString() => Join(ChallengeUpgrades);
    public string Get_SurvivorRecordsToString() => Join(SurvivorRecords);
    public string Get_UnitDeckToString() => Join(UnitDeck);
    public string Get_BoostersToString() => Join(Boosters);

    /// <summary>The equipment matrix row by row: unit kind 0's twelve columns, then unit kind 1's, and so on.</summary>
    public string Get_EquipmentsToString()
    {
        var sb = textBuilder.Clear();
        int rows = UnitEquipments.GetLength(0), cols = UnitEquipments.GetLength(1);
        for (int u = 0; u < rows; u++)
            for (int c = 0; c < cols; c++)
                AppendEntry(sb, UnitEquipments[u, c]);
        return Finish(sb);
    }

    private string Join(int[] values)
    {
        var sb = textBuilder.Clear();
        foreach (int v in values) AppendEntry(sb, v);
        return Finish(sb);
    }

    private string Join(bool[] values)
    {
        var sb = textBuilder.Clear();
        foreach (bool v in values) sb.Append(v ? 'T' : 'F').Append('/');
        return Finish(sb);
    }

    // The invariant culture keeps "-1" a plain hyphen-minus; some device cultures write a different minus sign.
    private static void AppendEntry(StringBuilder sb, int value) => sb.Append(CultureInfo.InvariantCulture, $"{value}").Append('/');

    private static string Finish(StringBuilder sb)
    {
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }

    // ---- parsers --------------------------------------------------------------------------------
    // Each reads exactly as many entries as the field holds and ignores the rest. A text with fewer entries,
    // or an entry that is not a whole 32-bit number, leaves the field as it was and answers false, so a
    // damaged record never lands half-applied.

    public bool Set_UpgradeLv(string text) => TryReplace(text, ref UpgradeLv, UpgradeTypeCount);
    public bool Set_MapClearData(string text) => TryReplace(text, ref MapClearData, NormalMapCount);
    public bool Set_ChallengeMapFeatures(string text) => TryReplace(text, ref ChallengeMapFeatures, ChallengeMapFeatureCount);
    public bool Set_ChallengeUpgrades(string text) => TryReplace(text, ref ChallengeUpgrades, ChallengeUpgradeCount);
    public bool Set_SurvivorRecrods(string text) => TryReplace(text, ref SurvivorRecords, SurvivorMapCount);
    public bool Set_UnitDeck(string text) => TryReplace(text, ref UnitDeck, UnitDeckSlotCount);
    /// <summary>
    /// The three booster counts. A count that is negative or no number reads as 0 (and is logged) rather
    /// than failing the whole record: the counts decide nothing in a battle.
    /// </summary>
    public bool Set_Boosters(string text)
    {
        if (text == null) return false;
        var values = new int[BoosterCount];
        int pos = 0;
        for (int i = 0; i < values.Length; i++)
        {
            if (!NextEntry(text, ref pos, out var entry)) return false;
            if (TryParseInt(entry, out values[i]) && values[i] >= 0) continue;
            Owner?.OnMalformedRecordValue(SaveKeys.Boosters + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", entry.ToString(), "is no count, read as 0");
            values[i] = 0;
        }
        Boosters = values;
        return true;
    }

    /// <summary>Only an entry of exactly "T" unlocks; "t", "True" or anything else reads as locked.</summary>
    public bool Set_UnitUnlocks(string text)
    {
        var unlocks = new bool[UnitTypeCount];
        int pos = 0;
        for (int i = 0; i < unlocks.Length; i++)
        {
            if (!NextEntry(text, ref pos, out var entry)) return false;
            unlocks[i] = entry.Length == 1 && entry[0] == 'T';
        }
        UnitUnlocks = unlocks;
        return true;
    }

    public bool Set_Equipments(string text)
    {
        var flat = new int[UnitTypeCount * EquipmentColumns];
        if (!TryParseInts(text, flat)) return false;
        var m = new int[UnitTypeCount, EquipmentColumns];
        Buffer.BlockCopy(flat, 0, m, 0, flat.Length * sizeof(int));
        UnitEquipments = m;
        return true;
    }

    private static bool TryReplace(string text, ref int[] field, int count)
    {
        var values = new int[count];
        if (!TryParseInts(text, values)) return false;
        field = values;
        return true;
    }

    private static bool TryParseInts(string? text, int[] into)
    {
        if (text == null) return false;
        int pos = 0;
        for (int i = 0; i < into.Length; i++)
        {
            if (!NextEntry(text, ref pos, out var entry) || !TryParseInt(entry, out into[i])) return false;
        }
        return true;
    }

    /// <summary>The entry starting at <paramref name="pos"/>; false once the text has run out of entries.</summary>
    private static bool NextEntry(string? text, ref int pos, out ReadOnlySpan<char> entry)
    {
        entry = default;
        if (text == null || pos > text.Length) return false;
        int slash = text.IndexOf('/', pos);
        int end = slash < 0 ? text.Length : slash;
        entry = text.AsSpan(pos, end - pos);
        pos = end + 1;
        return true;
    }

    /// <summary>A plain decimal integer with an optional sign: no spaces, no separators, no exponent.</summary>
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // ---- the flat cloud form --------------------------------------------------------------------

    /// <summary>The record as the cloud stores it: numbers, booleans and encoded texts, in upload order.</summary>
    public SaveDataToString ToStringForFB() => new()
    {
        Dia = Dia,
        EnchantStone = EnchantStone,
        UpgradeLv = Get_UpgradeLvToString(),
        UnitUnlocks = Get_UnitUnlocksToString(),
        LastPlayedMapIndex = LastPlayedMapIndex,
        MapClearData = Get_MapClearDataToString(),
        ChallengeMapFeatures = Get_ChallengeMapFeaturesToString(),
        ChallengeUpgrades = Get_ChallengeUpgradesToString(),
        ClearedChallengeStage = ClearedChallengeStage,
        LastPlayedSurvivorMapIndex = LastPlayedSurvivorMapIndex,
        SurvivorRecords = Get_SurvivorRecordsToString(),
        Equipments = Get_EquipmentsToString(),
        UnitDeck = Get_UnitDeckToString(),
        Boosters = Get_BoostersToString(),
        HasTakenBoosterGiveAway = HasTakenBoosterGiveAway,
        LastPlayedDate = LastPlayedDate,
        FirstPlayedDate = FirstPlayedDate,
        LogInCount = LogInCount,
    };

    // ---- applying a downloaded record -----------------------------------------------------------

    /// <summary>
    /// Applies a record as the cloud database returns it (numbers as long or double, texts, booleans). Keys
    /// are visited in a fixed order. A missing key either takes its default (the fields added after the first
    /// release) or is reported; a present value that cannot be read is reported the same way and leaves its
    /// field untouched, so the next upload never overwrites good cloud data with a guess. Unknown keys are
    /// ignored. Counts the login. Always ends with <see cref="HasSetSaveComplete"/> true.
    /// </summary>
    public void Set_Save(IReadOnlyDictionary<string, object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        HasSetSaveComplete = false;
        SetSaveErrors.Clear();
        UnreadableKeys.Clear();

        ApplyNumber(values, SaveKeys.Dia, v => Dia = v, null);
        ApplyNumber(values, SaveKeys.EnchantStone, v => EnchantStone = v, () => EnchantStone = 0);
        ApplyEncoded(values, SaveKeys.UpgradeLv, Set_UpgradeLv, null);
        ApplyEncoded(values, SaveKeys.UnitUnlocks, Set_UnitUnlocks, null);
        ApplyNumber(values, SaveKeys.LastPlayedMapIndex, v => LastPlayedMapIndex = v, null);
        ApplyEncoded(values, SaveKeys.MapClearData, Set_MapClearData, null);
        ApplyChallengeMapFeatures(values);
        ApplyEncoded(values, SaveKeys.ChallengeUpgrades, Set_ChallengeUpgrades, () => ChallengeUpgrades = new int[ChallengeUpgradeCount]);
        ApplyNumber(values, SaveKeys.ClearedChallengeStage, v => ClearedChallengeStage = v, () => ClearedChallengeStage = 0);
        ApplyEncoded(values, SaveKeys.SurvivorRecords, Set_SurvivorRecrods, () => SurvivorRecords = new int[SurvivorMapCount]);
        ApplyNumber(values, SaveKeys.LastPlayedSurvivorMapIndex, v => LastPlayedSurvivorMapIndex = v, () => LastPlayedSurvivorMapIndex = 0);
        ApplyEncoded(values, SaveKeys.Equipments, Set_Equipments, () => UnitEquipments = DefaultUnitEquipments());
        ApplyEncoded(values, SaveKeys.UnitDeck, Set_UnitDeck, null);
        ApplyEncoded(values, SaveKeys.Boosters, Set_Boosters, null);
        ApplyBoolean(values, SaveKeys.HasTakenBoosterGiveAway, v => HasTakenBoosterGiveAway = v);
        ApplyDate(values, SaveKeys.FirstPlayedDate, v => FirstPlayedDate = v);
        ApplyDate(values, SaveKeys.LastPlayedDate, v => LastPlayedDate = v);
        // the stored count plus this load; a count at the very top stays there rather than wrapping negative
        ApplyNumber(values, SaveKeys.LogInCount, v => LogInCount = v == int.MaxValue ? v : v + 1, null);
        MendImpossibleValues();

        HasSetSaveComplete = true;
    }

    /// <summary>
    /// Values the game itself can never write, each mended by its field's own rule and named once in the
    /// log: a balance below zero becomes zero (spending refuses before that, and earning stops at zero), and
    /// a deck slot holding no unit kind, or a kind a slot before already holds, becomes empty. The mended
    /// value is what the next save writes.
    /// </summary>
    private void MendImpossibleValues()
    {
        if (Dia < 0) { Owner?.OnImpossibleRecordValue(SaveKeys.Dia, $"{Dia} diamonds became 0"); Dia = 0; }
        if (EnchantStone < 0) { Owner?.OnImpossibleRecordValue(SaveKeys.EnchantStone, $"{EnchantStone} enchant stones became 0"); EnchantStone = 0; }
        if (Array.Exists(Boosters, b => b < 0))
        {
            Owner?.OnImpossibleRecordValue(SaveKeys.Boosters, $"\"{Get_BoostersToString()}\" had a stock below 0, now 0");
            for (int i = 0; i < Boosters.Length; i++) Boosters[i] = Math.Max(0, Boosters[i]);
        }
        string deck = Get_UnitDeckToString();
        if (Drop_InvalidUnitDeckEntries())
            Owner?.OnImpossibleRecordValue(SaveKeys.UnitDeck, $"\"{deck}\" held a slot that is no unit kind or a repeat, now \"{Get_UnitDeckToString()}\"");
    }

    /// <summary>
    /// The stage features are rolled again whenever they do not fit, so a damaged list costs the player
    /// nothing worth stopping the load for: it is logged and marked as rolled for no stage, and the lobby
    /// rolls the stage's features afresh.
    /// </summary>
    private void ApplyChallengeMapFeatures(IReadOnlyDictionary<string, object?> values)
    {
        if (!Present(values, SaveKeys.ChallengeMapFeatures, () => ChallengeMapFeatures = DefaultChallengeMapFeatures(), out var value)) return;
        if (TryText(value, out var text) && Set_ChallengeMapFeatures(text)) return;
        Owner?.OnMalformedRecordValue(SaveKeys.ChallengeMapFeatures, Describe(value), "is not a full feature list; rolled again");
        ChallengeMapFeatures = new int[ChallengeMapFeatureCount];
    }

    /// <summary>
    /// After a record is loaded for play (not on every parse, so a stored record reads back as stored):
    /// mends challenge progress no play could have made, logging each repair: a feature list a roll cannot
    /// give (it is rolled again for the stage to play), upgrade levels outside 0..5, levels that add up to
    /// more crowns than were earned (taken back from the last tiers first, so no crown is spent twice), and a
    /// negative stage count.
    /// </summary>
    public void Repair_ChallengeProgress()
    {
        if (ClearedChallengeStage < 0)
        {
            Owner?.OnMalformedRecordValue(SaveKeys.ClearedChallengeStage, ClearedChallengeStage.ToString(CultureInfo.InvariantCulture), "is below zero; set to 0");
            ClearedChallengeStage = 0;
        }
        if (!Modes.ChallengeModeManager.IsValidFeatureList(ChallengeMapFeatures))
        {
            Owner?.OnMalformedRecordValue(SaveKeys.ChallengeMapFeatures, Get_ChallengeMapFeaturesToString(), "is no roll a stage can have; rolled again");
            ChallengeMapFeatures = new int[ChallengeMapFeatureCount];
        }
        var levels = ChallengeUpgrades;
        string before = Get_ChallengeUpgradesToString();
        bool changed = false;
        int sum = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            int clamped = Math.Clamp(levels[i], 0, Modes.ChallengeModeManager.MaxUpgradeLevel);
            changed |= clamped != levels[i];
            levels[i] = clamped;
            sum += clamped;
        }
        int earned = Math.Min(ClearedChallengeStage, Modes.ChallengeModeManager.MaxCrowns);
        for (int i = levels.Length - 1; i >= 0 && sum > earned; i--)
        {
            int take = Math.Min(levels[i], sum - earned);
            levels[i] -= take;
            sum -= take;
            changed |= take > 0;
        }
        if (changed)
            Owner?.OnMalformedRecordValue(SaveKeys.ChallengeUpgrades, before, "holds levels no crowns could buy; clamped to " + Get_ChallengeUpgradesToString());
    }

    /// <summary>Reports a key the record lacks (or holds in a form the game cannot read).</summary>
    public void OnErrorToSetSave(string key)
    {
        SetSaveErrors.Add(key);
        Owner?.OnErrorToSetSave(key);
    }

    private void ApplyNumber(IReadOnlyDictionary<string, object?> values, string key, Action<int> apply, Action? whenAbsent)
    {
        if (!Present(values, key, whenAbsent, out var value)) return;
        if (TryText(value, out var text) && TryParseInt(text, out int n)) apply(n);
        else Malformed(key, value, "is not a whole 32-bit number");
    }

    private void ApplyEncoded(IReadOnlyDictionary<string, object?> values, string key, Func<string, bool> parse, Action? whenAbsent)
    {
        if (!Present(values, key, whenAbsent, out var value)) return;
        if (!TryText(value, out var text) || !parse(text)) Malformed(key, value, "is not a full list of whole numbers");
    }

    /// <summary>Stored booleans read "True" or "False"; the flag is on when the text holds a "T".</summary>
    private void ApplyBoolean(IReadOnlyDictionary<string, object?> values, string key, Action<bool> apply)
    {
        if (!Present(values, key, null, out var value)) return;
        if (value is bool or string or JsonElement { ValueKind: JsonValueKind.String or JsonValueKind.True or JsonValueKind.False }
            && TryText(value, out var text))
            apply(text.Contains('T'));
        else Malformed(key, value, "is not a boolean");
    }

    private void ApplyDate(IReadOnlyDictionary<string, object?> values, string key, Action<string> apply)
    {
        if (!Present(values, key, null, out var value)) return;
        if (value is string or JsonElement { ValueKind: JsonValueKind.String } && TryText(value, out var text)) apply(text);
        else Malformed(key, value, "is not a text");
    }

    /// <summary>
    /// Whether the key holds a value. A missing key (or a null, which the database never stores) takes its
    /// default when it has one and is reported otherwise.
    /// </summary>
    private bool Present(IReadOnlyDictionary<string, object?> values, string key, Action? whenAbsent, out object value)
    {
        if (values.TryGetValue(key, out var v) && v != null && v is not JsonElement { ValueKind: JsonValueKind.Null or JsonValueKind.Undefined })
        {
            value = v;
            return true;
        }
        value = null!;
        if (whenAbsent != null) whenAbsent();
        else OnErrorToSetSave(key);
        return false;
    }

    private void Malformed(string key, object value, string why)
    {
        UnreadableKeys.Add(key);
        Owner?.OnMalformedRecordValue(key, Describe(value), why);
        OnErrorToSetSave(key);
    }

    private static string Describe(object value)
    {
        string text = TryText(value, out var t) ? "\"" + t + "\"" : value.GetType().Name;
        return text.Length > 48 ? text[..45] + "...\"" : text;
    }

    /// <summary>The value as text, the way the database's scalars print; lists and objects have none.</summary>
    private static bool TryText(object value, out string text)
    {
        switch (value)
        {
            case string s: text = s; return true;
            case bool b: text = b ? "True" : "False"; return true;
            case long l: text = l.ToString(CultureInfo.InvariantCulture); return true;
            case int i: text = i.ToString(CultureInfo.InvariantCulture); return true;
            case short or byte or sbyte or ushort or uint or ulong:
                text = Convert.ToString(value, CultureInfo.InvariantCulture)!; return true;
            case double d: text = d.ToString("R", CultureInfo.InvariantCulture); return true;
            case float f: text = f.ToString("R", CultureInfo.InvariantCulture); return true;
            case decimal m: text = m.ToString(CultureInfo.InvariantCulture); return true;
            case JsonElement e:
                switch (e.ValueKind)
                {
                    case JsonValueKind.String: text = e.GetString()!; return true;
                    case JsonValueKind.Number: text = e.GetRawText(); return true;
                    case JsonValueKind.True: text = "True"; return true;
                    case JsonValueKind.False: text = "False"; return true;
                }
                break;
        }
        text = "";
        return false;
    }
}

/// <summary>The record's keys in the cloud database.</summary>
public static class SaveKeys
{
    public const string Dia = "Dia";
    public const string EnchantStone = "EnchantStone";
    public const string UpgradeLv = "UpgradeLv";
    public const string UnitUnlocks = "UnitUnlocks";
    public const string LastPlayedMapIndex = "LastPlayedMapIndex";
    public const string MapClearData = "MapClearData";
    public const string ChallengeMapFeatures = "ChallengeMapFeatures";
    public const string ChallengeUpgrades = "ChallengeUpgrades";
    public const string ClearedChallengeStage = "ClearedChallengeStage";
    public const string LastPlayedSurvivorMapIndex = "LastPlayedSurvivorMapIndex";
    public const string SurvivorRecords = "SurvivorRecords";
    public const string Equipments = "Equipments";
    public const string UnitDeck = "UnitDeck";
    public const string Boosters = "Boosters";
    public const string HasTakenBoosterGiveAway = "HasTakenBoosterGiveAway";
    public const string LastPlayedDate = "LastPlayedDate";
    public const string FirstPlayedDate = "FirstPlayedDate";
    public const string LogInCount = "LogInCount";

    /// <summary>The keys in the order of the uploaded object.</summary>
    public static readonly IReadOnlyList<string> InUploadOrder = new[]
    {
        Dia, EnchantStone, UpgradeLv, UnitUnlocks, LastPlayedMapIndex, MapClearData, ChallengeMapFeatures,
        ChallengeUpgrades, ClearedChallengeStage, LastPlayedSurvivorMapIndex, SurvivorRecords, Equipments, UnitDeck,
        Boosters, HasTakenBoosterGiveAway, LastPlayedDate, FirstPlayedDate, LogInCount,
    };
}
