/*
 * Checks the numbers a unit card works out from its kind, its grade and the upgrades bought so
 * far, together with the static lookups those numbers come from. The tests that need a card build
 * their own TestGame, because upgrade levels are read from that game's save. A card keeps the
 * values it last computed, so a test that changes an upgrade level or a grade has to call
 * Update_Attributes before it reads them again. Expected values are written out as plain numbers,
 * so a change to a seed value or a grade multiplier shows up here.
 */
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Units;

public class UnitDataTests
{
    /// <summary>
    /// Writes the level straight into the save, indexed by the upgrade's enum value. No card is
    /// refreshed by this, so the caller decides when the new level takes effect.
    /// </summary>
    private static void SetLevel(TestGame g, UpgradeType type, int level) => g.B.DataManager.Save.UpgradeLv[(int)type] = level;

    [Theory]
    [InlineData(UnitType.Swordsman, UnitGrade.D, 40, 1.5f, 5)]
    [InlineData(UnitType.Archer, UnitGrade.RRR, 320, 2.25f, 9)]
    [InlineData(UnitType.Berserker, UnitGrade.SSS, 383, 1.56f, 5)]
    [InlineData(UnitType.Magician, UnitGrade.C, 88, 1.05f, 15)]
    [InlineData(UnitType.CannonMan, UnitGrade.L, 280, 2.7f, 10)]
    public void Worked_examples_without_upgrades(UnitType type, UnitGrade grade, int damage, float aspd, int range)
    {
        var g = new TestGame();
        var d = new UnitData(g.B, type, grade);
        Assert.Equal(damage, d.Damage);
        Assert.Equal(aspd, d.AttackSpeed, 5);
        Assert.Equal(range, d.Range);
        // Attack types repeat every three kinds: Berserker is number 6, 6 % 3 = 0, the same type
        // as Swordsman at 0.
        Assert.Equal((AttackType)((int)type % 3), d.AttackType);
        Assert.Empty(d.UnitEquipments);
    }

    [Fact]
    public void A_D_unit_attacks_at_twice_its_seed_speed()
    {
        var g = new TestGame();
        // Doubling a float is exact, so this comparison needs no tolerance. A Swordsman's 1.5 at
        // grade D means a seed speed of 0.75.
        foreach (var t in Enum.GetValues<UnitType>())
            Assert.Equal(2f * UnitData.Get_SeedASPD(t), new UnitData(g.B, t, UnitGrade.D).AttackSpeed);
    }

    [Fact]
    public void The_damage_upgrade_is_truncated_before_it_is_added()
    {
        // 5.9 adds 5: a B Archer does ceil(1.5 × 37) = 56, not ceil(1.5 × 37.9) or ceil(1.5 × 38)
        Assert.Equal(56, UnitData.Get_BaseDamage(UnitType.Archer, UnitGrade.B, 5.9f));
        // 0.99 truncates to 0, which leaves ceil(1.5 × 32) = 48.
        Assert.Equal(48, UnitData.Get_BaseDamage(UnitType.Archer, UnitGrade.B, 0.99f));
    }

    [Fact]
    public void Upgrades_bought_in_battle_reach_a_card_only_when_it_is_updated()
    {
        var g = new TestGame();
        var d = new UnitData(g.B, UnitType.Swordsman, UnitGrade.A);
        Assert.Equal(80, d.Damage);
        SetLevel(g, UpgradeType.BaseDamage, 3);
        SetLevel(g, UpgradeType.RangeUp, 2);
        Assert.Equal(80, d.Damage);
        Assert.Equal(5, d.Range);
        d.Update_Attributes();
        // The three levels join the seed before the grade multiplies it: 2 × (40 + 3) = 86, not 80
        // + 3. Range levels are added plainly, 5 + 2 = 7.
        Assert.Equal(86, d.Damage);
        Assert.Equal(7, d.Range);
        Assert.Equal(7, d.Get_Range(UnitType.Swordsman));
    }

    [Fact]
    public void Promoting_RRR_to_L_keeps_damage_and_speed()
    {
        var g = new TestGame();
        var d = new UnitData(g.B, UnitType.Wizard, UnitGrade.RRR);
        (int dmg, float aspd) = (d.Damage, d.AttackSpeed);
        d.UnitGrade = UnitGrade.L;
        // Recomputes from the new grade, so that the checks below compare L against RRR and not a
        // stored value against itself.
        d.Update_Attributes();
        Assert.Equal(dmg, d.Damage);
        Assert.Equal(aspd, d.AttackSpeed);
    }

    [Fact]
    public void Casting_times_use_the_listed_constants()
    {
        var g = new TestGame();
        Assert.Equal(2.0f, UnitData.Get_SeedCastingTime());
        Assert.Equal(0.71428573f, UnitData.Get_GradeCastingTimeMultiplier(UnitGrade.S));
        Assert.Equal(0.58823526f, UnitData.Get_GradeCastingTimeMultiplier(UnitGrade.R));
        Assert.Equal(2.0f * 0.58823526f, new UnitData(g.B, UnitType.Wizard, UnitGrade.R).Get_CastingTime());
    }

    /// <summary>
    /// An undefined kind such as 42 costs 0 here, whereas the seed lookups throw for one.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Swordsman, 0)]
    [InlineData(UnitType.Magician, 0)]
    [InlineData(UnitType.AxeMan, 900)]
    [InlineData(UnitType.MagicSwordMan, 900)]
    [InlineData(UnitType.SpearMan, 1300)]
    [InlineData((UnitType)42, 0)]
    public void Unlock_costs(UnitType type, int cost) => Assert.Equal(cost, UnitData.Get_UnlockCost(type));

    [Fact]
    public void Out_of_range_kinds_and_grades_name_their_parameter()
    {
        // 9 is the first number past the last kind and -1 lies below the first, so both ends of
        // the range are covered; 11 does the same for grades.
        Assert.Equal("unitType", Assert.Throws<ArgumentOutOfRangeException>(() => UnitData.Get_SeedDamage((UnitType)9)).ParamName);
        Assert.Equal("unitType", Assert.Throws<ArgumentOutOfRangeException>(() => UnitData.Get_SeedRange((UnitType)(-1))).ParamName);
        Assert.Equal("unitGrade", Assert.Throws<ArgumentOutOfRangeException>(() => UnitData.Get_GradeASPDMultiplier((UnitGrade)11)).ParamName);
        var g = new TestGame();
        Assert.Equal("unitGrade", Assert.Throws<ArgumentOutOfRangeException>(() => new UnitData(g.B, UnitType.Archer, (UnitGrade)11)).ParamName);
    }

    [Fact]
    public void Equipment_slots_are_three_empty_ones()
    {
        var g = new TestGame();
        var d = new UnitData(g.B, UnitType.Archer, UnitGrade.D);
        // A new card starts with an empty equipment array; this call is what fills in the three
        // slots, each at the index of its EquipmentType.
        d.Update_UnitEquipments();
        Assert.Equal(3, d.UnitEquipments.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((EquipmentType)i, d.UnitEquipments[i].EquipmentType);
            Assert.True(d.UnitEquipments[i].IsEmpty);
            Assert.Equal(0f, d.UnitEquipments[i].Get_TotalOptionValues(true, true));
        }
    }
}
