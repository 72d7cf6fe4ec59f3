namespace Quillmarsh.Units;

/// <summary>
/// The attribute record of one unit card or placed unit: kind, grade, and the damage, speed and range that
/// follow from them with the permanent upgrades. The placed unit keeps the card's very object, so a
/// promotion changes this record in place. Everything else that scales a hit (tiles, cards, challenge
/// bonus, equipment) belongs to the placed unit and never lands here.
/// </summary>
public sealed class UnitData
{
    public UnitType UnitType;
    public UnitGrade UnitGrade;
    public float AttackSpeed;
    public int Damage;
    public int Range;
    public AttackType AttackType;
    public int UnlockCost;
    public UnitEquipment[] UnitEquipments = Array.Empty<UnitEquipment>();

    private readonly Binder binder;

    // ---- the grade tables, indexed by UnitGrade (the kinds' own figures are in UnitKind) ------------

    private const float SeedCastingTime = 2.0f;

    private static readonly float[] GradeDamageMultipliers = { 1.0f, 1.25f, 1.5f, 2.0f, 2.5f, 3.0f, 4.5f, 6.0f, 8.0f, 10.0f, 10.0f };
    private static readonly float[] GradeASPDMultipliers = { 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 2.0f, 2.0f };
    // kept as these exact single-precision values: computing 1 / speed factor would differ in the last bit
    private static readonly float[] GradeCastingTimeMultipliers =
        { 1.0f, 0.9090909f, 0.8333333f, 0.7692308f, 0.71428573f, 0.6666667f, 0.625f, 0.58823526f, 0.5555556f, 0.5f, 0.5f };

    public UnitData(Binder binder, UnitType unitType, UnitGrade unitGrade)
    {
        this.binder = binder ?? throw new ArgumentNullException(nameof(binder));
        UnitType = CheckType(unitType);
        UnitGrade = CheckGrade(unitGrade);
        AttackSpeed = Get_BaseAttackSpeed(UnitType, UnitGrade);
        Damage = Get_BaseDamage(UnitType, UnitGrade);
        Range = Get_Range(UnitType);
        AttackType = Get_AttackType(UnitType);
        UnlockCost = Get_UnlockCost(UnitType);
    }

    /// <summary>After a promotion or an upgrade bought mid-battle: speed, damage and range again.</summary>
    public void Update_Attributes()
    {
        AttackSpeed = Get_BaseAttackSpeed(UnitType, UnitGrade);
        Damage = Get_BaseDamage(UnitType, UnitGrade);
        Range = Get_Range(UnitType);
    }

    /// <summary>A fresh copy of the kind's three slots (weapon, armour, ring) as the record holds them.</summary>
    public void Update_UnitEquipments()
    {
        var slots = new UnitEquipment[3];
        for (int i = 0; i < 3; i++) slots[i] = binder.EquipmentManager.Get_UnitEquipment((int)UnitType, i);
        UnitEquipments = slots;
    }

    // ---- table accessors ------------------------------------------------------------------------

    public static int Get_SeedDamage(UnitType unitType) => UnitKind.Of(unitType).SeedDamage;
    public static float Get_SeedASPD(UnitType unitType) => UnitKind.Of(unitType).SeedASPD;
    public static int Get_SeedRange(UnitType unitType) => UnitKind.Of(unitType).SeedRange;
    public static float Get_SeedCastingTime() => SeedCastingTime;
    public static float Get_GradeDamageMultiplier(UnitGrade unitGrade) => GradeDamageMultipliers[(int)CheckGrade(unitGrade)];
    public static float Get_GradeASPDMultiplier(UnitGrade unitGrade) => GradeASPDMultipliers[(int)CheckGrade(unitGrade)];
    public static float Get_GradeCastingTimeMultiplier(UnitGrade unitGrade) => GradeCastingTimeMultipliers[(int)CheckGrade(unitGrade)];

    /// <summary>Seed range plus the range upgrade (truncated).</summary>
    public int Get_Range(UnitType unitType) =>
        Get_SeedRange(unitType) + (int)binder.UpgradeManager.Get_CurValue(UpgradeType.RangeUp);

    public int Get_Damage() => Get_BaseDamage(UnitType, UnitGrade);

    /// <summary>The casting time of the current grade, before the unit's own reductions.</summary>
    public float Get_CastingTime() => SeedCastingTime * Get_GradeCastingTimeMultiplier(UnitGrade);

    /// <summary>
    /// ceil(grade multiplier × (seed + truncated damage upgrade)): the upgrade is cut to whole points first,
    /// and the product is taken in single precision before rounding up.
    /// </summary>
    public int Get_BaseDamage(UnitType unitType, UnitGrade unitGrade) =>
        Get_BaseDamage(unitType, unitGrade, binder.UpgradeManager.Get_CurValue(UpgradeType.BaseDamage));

    /// <summary>The same rule for a given damage-upgrade value (the popup shows next levels with it).</summary>
    public static int Get_BaseDamage(UnitType unitType, UnitGrade unitGrade, float baseDamageUpgradeValue)
    {
        int upgrade = (int)baseDamageUpgradeValue;
        float product = (float)(Get_GradeDamageMultiplier(unitGrade) * (float)(Get_SeedDamage(unitType) + upgrade));
        return (int)MathF.Ceiling(product);
    }

    /// <summary>seed + seed × grade multiplier: a D unit already attacks at twice its seed speed.</summary>
    public static float Get_BaseAttackSpeed(UnitType unitType, UnitGrade unitGrade)
    {
        float seed = Get_SeedASPD(unitType);
        return (float)(seed + (float)(seed * Get_GradeASPDMultiplier(unitGrade)));
    }

    public static AttackType Get_AttackType(UnitType unitType) => UnitKind.Of(unitType).AttackType;

    /// <summary>The kind's diamond price; a kind number no table knows costs nothing, as a starting kind.</summary>
    public static int Get_UnlockCost(UnitType unitType) =>
        (uint)unitType < (uint)UnitKind.All.Count ? UnitKind.Of(unitType).UnlockCost : 0;

    internal static UnitType CheckType(UnitType unitType) =>
        (uint)unitType <= (uint)UnitType.Wizard ? unitType : throw new ArgumentOutOfRangeException(nameof(unitType), unitType, "not a unit kind");

    internal static UnitGrade CheckGrade(UnitGrade unitGrade) =>
        (uint)unitGrade <= (uint)UnitGrade.L ? unitGrade : throw new ArgumentOutOfRangeException(nameof(unitGrade), unitGrade, "not a unit grade");
}
