using System.Globalization;
using Quillmarsh.Economy;
using Quillmarsh.Presentation;

namespace Quillmarsh.Progression;

/// <summary>One permanent upgrade's tables: the value at each level and the price of each next level.</summary>
public sealed record UpgradeData(int[] Values, int[] Cost, bool IsPercent)
{
    public int MaxLevel => Cost.Length;
}

/// <summary>The seven diamond upgrades: levels come from the record, values and costs from the tables.</summary>
public sealed class UpgradeManager : Manager
{
    public static readonly IReadOnlyDictionary<UpgradeType, UpgradeData> Table = new Dictionary<UpgradeType, UpgradeData>
    {
        // the rank-up chance has no values of its own: its level picks the column of the grade-chance table
        [UpgradeType.UnitRankUpChance] = new(new[] { 0 }, new[] { 100, 200, 400, 700, 1200, 2000, 3300, 5000, 7200 }, true),
        [UpgradeType.BaseDamage] = new(new[] { 0, 1, 2, 3, 4, 5 }, new[] { 50, 100, 200, 400, 800 }, false),
        [UpgradeType.RangeUp] = new(new[] { 0, 1, 2, 3, 4, 5 }, new[] { 70, 140, 280, 560, 1120 }, false),
        [UpgradeType.OnFire] = new(new[] { 200, 220, 240, 260, 280, 300 }, new[] { 200, 400, 800, 1600, 3200 }, true),
        [UpgradeType.KillGoldUp] = new(new[] { 0, 10, 20, 30, 40, 50 }, new[] { 175, 350, 700, 1400, 2800 }, true),
        [UpgradeType.LifeUp] = new(new[] { 80, 88, 96, 104, 112, 120 }, new[] { 250, 500, 1000, 2000, 4000 }, false),
        [UpgradeType.BasicGoldUp] = new(new[] { 0, 20, 40, 60, 80, 100 }, new[] { 125, 250, 500, 1000, 2000 }, false),
    };

    /// <summary>The grade lines of the rank-up card, padded so the percentages line up.</summary>
    private static readonly (UnitGrade Grade, string Format)[] RankUpLines =
    {
        (UnitGrade.D, "D         {0}%\n"),
        (UnitGrade.C, "C         {0}%\n"),
        (UnitGrade.B, "B         {0}%\n"),
        (UnitGrade.A, "A         {0}%\n"),
        (UnitGrade.S, "S         {0}%\n"),
        (UnitGrade.SS, "SS      {0}%\n"),
        (UnitGrade.SSS, "SSS   {0}%\n"),
        (UnitGrade.R, "R         {0}%\n"),
        (UnitGrade.RR, "RR      {0}%\n"),
        (UnitGrade.RRR, "RRR   {0}%"),
    };

    /// <summary>An upgrade was bought (the lobby refreshes its red dots).</summary>
    public event Action<UpgradeType>? UpgradePurchased;

    public UpgradeManager(Binder binder) : base(binder, "UpgradeManager") { }

    private static UpgradeData Data(UpgradeType type) =>
        Table.TryGetValue(type, out var d) ? d : throw new ArgumentOutOfRangeException(nameof(type), type, "not an upgrade");

    /// <summary>
    /// The stored level, held inside 0..max: a damaged record must not break the lobby or a battle, and the
    /// stored value itself is left alone.
    /// </summary>
    public int Get_CurLevel(UpgradeType type)
    {
        var d = Data(type);
        return Math.Clamp(Binder.DataManager.Save.UpgradeLv[(int)type], 0, d.MaxLevel);
    }

    public int Get_MaxLv(UpgradeType type) => Data(type).MaxLevel;

    public bool IsMaxLevel(UpgradeType type) => Get_CurLevel(type) >= Get_MaxLv(type);

    /// <summary>The diamond price of the next level; 0 once the upgrade is at its maximum.</summary>
    public int Get_UpgradeCost(UpgradeType type) => IsMaxLevel(type) ? 0 : Data(type).Cost[Get_CurLevel(type)];

    /// <summary>The value the battle reads; percentages come back as fractions (20 → 0.2).</summary>
    public float Get_CurValue(UpgradeType type)
    {
        var d = Data(type);
        float v = d.Values[Math.Min(Get_CurLevel(type), d.Values.Length - 1)];
        return d.IsPercent ? v * 0.01f : v;
    }

    /// <summary>What the card shows for the current level, or for the next one.</summary>
    public string Get_ValueToString(UpgradeType type, bool isNextLv)
    {
        var d = Data(type);
        int k = Math.Min(Get_CurLevel(type) + (isNextLv ? 1 : 0), d.MaxLevel);
        if (type == UpgradeType.UnitRankUpChance)
        {
            var sb = new System.Text.StringBuilder(160);
            foreach (var (grade, format) in RankUpLines)
            {
                string chance = UnitManager.GradeChanceTable[grade][k].ToString("G7", CultureInfo.InvariantCulture);
                sb.AppendFormat(CultureInfo.InvariantCulture, format, chance);
            }
            return sb.ToString();
        }
        int v = d.Values[k];
        return type switch
        {
            UpgradeType.KillGoldUp => string.Format(CultureInfo.InvariantCulture, "+{0}%", v),
            UpgradeType.OnFire => string.Format(CultureInfo.InvariantCulture, "{0}%", v),
            _ when v == 0 => "0",
            UpgradeType.LifeUp => v.ToString(CultureInfo.InvariantCulture),
            _ => string.Format(CultureInfo.InvariantCulture, "+{0}", v),
        };
    }

    /// <summary>The cheapest next level over all upgrades, or int.MaxValue when every one is at its maximum.</summary>
    public int Get_LowestCost()
    {
        int lowest = int.MaxValue;
        foreach (var type in Table.Keys)
        {
            int cost = Get_UpgradeCost(type);
            if (cost > 0 && cost < lowest) lowest = cost;
        }
        return lowest;
    }

    /// <summary>Whether the diamonds pay for some next level (the lobby's upgrade red dot).</summary>
    public bool HasAffordableUpgrade() => Binder.DataManager.Save.Dia >= Get_LowestCost();

    /// <summary>
    /// Buys the next level: the price in diamonds, then the level (which saves). A short purse, or an upgrade
    /// already at its maximum, is refused with the refusal sound and changes nothing.
    /// </summary>
    public bool Purchase_Upgrade(UpgradeType type)
    {
        var sound = Binder.SoundManager;
        // the card hides its button at the maximum, but a price of 0 there must never buy a level past it
        if (IsMaxLevel(type) || !Binder.DataManager.Purchase(CurrencyType.Diamond, Get_UpgradeCost(type)))
        {
            sound.PlaySFX(SFXType.UI_Denied);
            return false;
        }
        sound.PlaySFX(SFXType.UI_Purchase);
        Binder.DataManager.Add_UpgradeLevel(type);
        UpgradePurchased?.Invoke(type);
        return true;
    }

    /// <summary>The card's text key for the upgrade's name.</summary>
    public static string Get_NameKey(UpgradeType type) => type switch
    {
        UpgradeType.UnitRankUpChance => "Upgrades_UnitHigherRankChance",
        UpgradeType.BaseDamage => "Upgrades_BaseDamage",
        UpgradeType.RangeUp => "Upgrades_Range",
        UpgradeType.OnFire => "Upgrades_OnFire",
        UpgradeType.KillGoldUp => "Upgrades_KillGold",
        UpgradeType.LifeUp => "Upgrades_Life",
        UpgradeType.BasicGoldUp => "Upgrades_BaseGold",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not an upgrade"),
    };
}
