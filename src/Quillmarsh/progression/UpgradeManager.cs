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
        [UpgradeType.UnitRankUpChance] = new(new[] { 0 }, new[] { 100, 200, 400, 700, 1200, 2000, 3300, 5000, 7200 }, true),
        [UpgradeType.BaseDamage] = new(new[] { 0, 1, 2, 3, 4, 5 }, new[] { 50, 100, 200, 400, 800 }, false),
        [UpgradeType.RangeUp] = new(new[] { 0, 1, 2, 3, 4, 5 }, new[] { 70, 140, 280, 560, 1120 }, false),
        [UpgradeType.OnFire] = new(new[] { 200, 220, 240, 260, 280, 300 }, new[] { 200, 400, 800, 1600, 3200 }, true),
        [UpgradeType.KillGoldUp] = new(new[] { 0, 10, 20, 30, 40, 50 }, new[] { 175, 350, 700, 1400, 2800 }, true),
        [UpgradeType.LifeUp] = new(new[] { 80, 88, 96, 104, 112, 120 }, new[] { 250, 500, 1000, 2000, 4000 }, false),
        [UpgradeType.BasicGoldUp] = new(new[] { 0, 20, 40, 60, 80, 100 }, new[] { 125, 250, 500, 1000, 2000 }, false),
    };

    public UpgradeManager(Binder binder) : base(binder, "UpgradeManager") { }

    private static UpgradeData Data(UpgradeType type) =>
        Table.TryGetValue(type, out var d) ? d : throw new ArgumentOutOfRangeException(nameof(type), type, "not an upgrade");

    public int Get_CurLevel(UpgradeType type)
    {
        Data(type);
        return Binder.DataManager.Save.UpgradeLv[(int)type];
    }

    public int Get_MaxLv(UpgradeType type) => Data(type).MaxLevel;

    public bool IsMaxLevel(UpgradeType type) => Get_CurLevel(type) >= Get_MaxLv(type);

    public int Get_UpgradeCost(UpgradeType type) => IsMaxLevel(type) ? 0 : Data(type).Cost[Get_CurLevel(type)];

    public float Get_CurValue(UpgradeType type)
    {
        var d = Data(type);
        int level = Math.Clamp(Get_CurLevel(type), 0, d.Values.Length - 1);
        float v = d.Values[level];
        return d.IsPercent ? v * 0.01f : v;
    }
}
