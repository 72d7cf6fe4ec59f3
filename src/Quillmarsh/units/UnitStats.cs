namespace Quillmarsh.Units;

/// <summary>
/// The figures a screen shows for a kind at a grade, read from the unit tables with the player's upgrades
/// as they stand now. The catalogue (grade D) and the battle's unit popup (the unit's grade) both read
/// here, so the two can never disagree. A placed unit's own record may lag behind an upgrade bought since
/// it was dealt; these never do.
/// </summary>
public static class UnitStats
{
    public static AttackType Get_AttackType(UnitType kind) => UnitData.Get_AttackType(kind);

    /// <summary>The diamond price of the kind: 0 for the three kinds every record starts with.</summary>
    public static int Get_UnlockCost(UnitType kind) => UnitData.Get_UnlockCost(kind);

    /// <summary>Damage with the damage upgrade, rounded up as a dealt card's record would be.</summary>
    public static int Get_Damage(Binder b, UnitType kind, UnitGrade grade = UnitGrade.D) =>
        UnitData.Get_BaseDamage(kind, grade, b.UpgradeManager.Get_CurValue(UpgradeType.BaseDamage));

    /// <summary>Seed range plus the truncated range upgrade; grades do not change range.</summary>
    public static int Get_Range(Binder b, UnitType kind) =>
        UnitData.Get_SeedRange(kind) + (int)b.UpgradeManager.Get_CurValue(UpgradeType.RangeUp);

    /// <summary>Seed speed plus seed × grade multiplier: a grade-D unit attacks at twice its seed speed.</summary>
    public static float Get_AttackSpeed(UnitType kind, UnitGrade grade = UnitGrade.D) => UnitData.Get_BaseAttackSpeed(kind, grade);

    /// <summary>The casting time of magic kinds at a grade, before arcana reductions.</summary>
    public static float Get_CastingTime(UnitGrade grade) => UnitData.Get_SeedCastingTime() * UnitData.Get_GradeCastingTimeMultiplier(grade);

    public static float Get_SeedAttackSpeed(UnitType kind) => UnitData.Get_SeedASPD(kind);
    public static int Get_SeedRange(UnitType kind) => UnitData.Get_SeedRange(kind);

    /// <summary>The cheapest price among the kinds the record still has locked, or −1 when all are owned.</summary>
    public static int Get_LowestLockedCost(Binder b)
    {
        int lowest = -1;
        var unlocks = b.DataManager.Save.UnitUnlocks;
        for (int k = 0; k < Progression.SAVE.UnitTypeCount; k++)
        {
            if (k < unlocks.Length && unlocks[k]) continue;
            int cost = Get_UnlockCost((UnitType)k);
            if (lowest < 0 || cost < lowest) lowest = cost;
        }
        return lowest;
    }
}
