/*
 * Checks rolled equipment, its storage in the record's grid, equipping from loot, and the effect
 * of gear in battle. Put writes a piece straight into the grid with no range check, and tests then
 * read it back through EquipmentManager or a placed unit. Loot takes another way: it is added to
 * CreatedUnitEquipments, where Equip, IsLowerEquipment and CompareOption find it by index and set
 * it against the piece held by CurrentUnitType. The enchanting tests use Put as well.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Progression;

/// <summary>Equipment pieces, the record's grid, equipping, salvaging and the chest window.</summary>
public class EquipmentTests
{
    /// <summary>
    /// Each unit has a row, and each type four columns from type * 4 on: grade, enchant, first
    /// option, second option. A ring is type 2, so its piece fills columns 8 to 11.
    /// </summary>
    internal static void Put(TestGame g, int unit, EquipmentType t, EquipmentGrade grade, int enchant, int o1, int o2)
    {
        var grid = g.B.DataManager.Save.UnitEquipments;
        int c = (int)t * 4;
        grid[unit, c] = (int)grade; grid[unit, c + 1] = enchant; grid[unit, c + 2] = o1; grid[unit, c + 3] = o2;
    }

    [Theory]
    [InlineData(EquipmentType.Weapon, EquipmentGrade.Legend, 35, 50, 70, 100)]
    [InlineData(EquipmentType.Weapon, EquipmentGrade.Normal, 5, 20, 10, 40)]
    [InlineData(EquipmentType.Armor, EquipmentGrade.Normal, 5, 14, 5, 14)]
    [InlineData(EquipmentType.Armor, EquipmentGrade.Legend, 21, 25, 21, 25)]
    [InlineData(EquipmentType.Ring, EquipmentGrade.Rare, 50, 75, 2, 4)]
    public void Rolls_stay_in_their_grades_ranges_and_reach_both_ends(EquipmentType type, EquipmentGrade grade, int min1, int max1, int min2, int max2)
    {
        // The fixed seed makes each run roll the same pieces. Only those of the wanted type and
        // grade count, so many rolls are needed to meet every value of the range.
        var random = new Random(7);
        var seen1 = new HashSet<int>();
        var seen2 = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            var piece = new UnitEquipment().Get_RolledEquipment(random);
            if (piece.EquipmentType != type || piece.EquipmentGrade != grade) continue;
            Assert.InRange(piece.BaseOptionValues[0], min1, max1);
            Assert.InRange(piece.BaseOptionValues[1], min2, max2);
            Assert.Equal(0, piece.Enchant);
            seen1.Add(piece.BaseOptionValues[0]);
            seen2.Add(piece.BaseOptionValues[1]);
        }
        // The rolls kept all lie in the range, so as many distinct values as the range has
        // integers means that each one came up, both ends included: 35 to 50 gives 16.
        Assert.Equal(max1 - min1 + 1, seen1.Count);
        Assert.Equal(max2 - min2 + 1, seen2.Count);
    }

    [Fact]
    public void A_maximum_roll_is_yellow_and_the_ranges_read_as_percentages()
    {
        var g = new TestGame();
        // 50 is the highest first roll of a Legend weapon and turns yellow; 99 is one below the
        // highest second roll and stays plain.
        var top = new UnitEquipment(EquipmentType.Weapon, EquipmentGrade.Legend, 0, 50, 99);
        string text = EquipmentSlot.OptionsText(g.B, top, OptionShowType.BaseOnly);
        Assert.Equal("<color=yellow>Total Damage +50%</color>\nElite Damage +99%", text);
        Assert.Equal("[35%~50%]\n[70%~100%]", top.Get_OptionRangeToString(false));
        // With true the text gives only the upper end of each range.
        Assert.Equal("[~20%]\n[~40%]", new UnitEquipment(EquipmentType.Weapon, EquipmentGrade.Normal, 0, 5, 10).Get_OptionRangeToString(true));
    }

    [Theory]
    [InlineData(EquipmentGrade.None, 0)]
    [InlineData(EquipmentGrade.Normal, 2)]
    [InlineData(EquipmentGrade.Rare, 5)]
    [InlineData(EquipmentGrade.Legend, 10)]
    public void Equipping_salvages_the_old_piece_for_its_stones_and_starts_at_enchant_0(EquipmentGrade old, int stones)
    {
        var g = new TestGame();
        // For None nothing is stored, so the slot stays as a new game has it and no stones come
        // back.
        if (old != EquipmentGrade.None) Put(g, 2, EquipmentType.Weapon, old, 30, UnitEquipment.Get_RollMin(EquipmentType.Weapon, true, old), UnitEquipment.Get_RollMin(EquipmentType.Weapon, false, old));
        var em = g.B.EquipmentManager;
        em.CurrentUnitType = 2;
        em.CreatedUnitEquipments.Clear();
        em.CreatedUnitEquipments.Add(new UnitEquipment(EquipmentType.Weapon, EquipmentGrade.Rare, 0, 25, 50));
        int before = g.B.DataManager.Save.EnchantStone;
        // Equip returns the grade of the replaced piece and pays its stones within the call, 5 for
        // a Rare one.
        Assert.Equal((int)old, em.Equip(0));
        Assert.Equal(before + stones, g.B.DataManager.Save.EnchantStone);
        var now = em.Get_UnitEquipment(2, 0);
        Assert.Equal((EquipmentGrade.Rare, 0, 25, 50), (now.EquipmentGrade, now.Enchant, now.BaseOptionValues[0], now.BaseOptionValues[1]));
        Assert.True(g.World.Log.Contains("Saved by EquipmentManager/Equip()"));
    }

    [Theory]
    [InlineData(EquipmentGrade.Normal, 20, 40, EquipmentGrade.Legend, 19, 39, true)]  // both options below
    [InlineData(EquipmentGrade.Normal, 20, 40, EquipmentGrade.Legend, 19, 41, false)]
    [InlineData(EquipmentGrade.Rare, 20, 40, EquipmentGrade.Normal, 20, 40, true)]    // a lower grade
    [InlineData(EquipmentGrade.None, 0, 0, EquipmentGrade.Normal, 5, 10, false)]     // nothing equipped
    public void A_weaker_piece_is_one_with_both_options_below_or_a_lower_grade(EquipmentGrade held, int h1, int h2, EquipmentGrade loot, int l1, int l2, bool lower)
    {
        var g = new TestGame();
        Put(g, 0, EquipmentType.Weapon, held, 0, h1, h2);
        var em = g.B.EquipmentManager;
        em.CurrentUnitType = 0;
        em.CreatedUnitEquipments.Clear();
        em.CreatedUnitEquipments.Add(new UnitEquipment(EquipmentType.Weapon, loot, 0, l1, l2));
        // Loot is lower when both options are below, even at a higher grade, as 19 and 39 against
        // 20 and 40. At a higher grade one better option, 41 against 40, is enough to prevent
        // that. CompareOption gives loot minus held, here -1 and +1.
        Assert.Equal(lower, em.IsLowerEquipment(0));
        Assert.Equal(l1 - h1, em.CompareOption(0, true));
        Assert.Equal(l2 - h2, em.CompareOption(0, false));
    }

    [Fact]
    public void A_stored_piece_out_of_range_is_read_as_the_nearest_valid_one_and_logged()
    {
        var g = new TestGame();
        // A Legend ring goes up to enchant 20 and a first option of 100, and its second option
        // starts at 3, so the stored 7, 90, 300 and -2 are read as Legend, 20, 100 and 3.
        Put(g, 4, EquipmentType.Ring, (EquipmentGrade)7, 90, 300, -2);
        var piece = g.B.EquipmentManager.Get_UnitEquipment(4, 2);
        Assert.Equal((EquipmentGrade.Legend, 20, 100, 3), (piece.EquipmentGrade, piece.Enchant, piece.BaseOptionValues[0], piece.BaseOptionValues[1]));
        Assert.Equal(200f, piece.TotalOptionValues[0]);
        Assert.True(g.World.Log.Contains("outside what a piece can hold"));
        // Reading corrects the grid too: the stored grade 7 has become 2, which is Legend.
        Assert.Equal(2, g.B.DataManager.Save.UnitEquipments[4, 8]);
    }

    [Fact]
    public void A_unit_in_battle_reads_its_kinds_real_weapon()
    {
        var g = Modes.SurvivorRunTests.SurvivorBattle();
        // Dev_PlaceUnit is not told which kind to place, so all nine kinds get the same weapon and
        // the result does not depend on its choice.
        for (int u = 0; u < 9; u++) Put(g, u, EquipmentType.Weapon, EquipmentGrade.Legend, 100, 50, 100);
        var unit = g.B.TestManager.Dev_PlaceUnit()!;
        // +100 doubles the base: 100 % damage, 200 % more on elites
        Assert.Equal(2f, unit.EquipmentWeaponExtraDamageRate, 5);
        // The bonuses are added to the base and to each other: 1 + 1 + 2 = 4, where multiplying
        // them would give 6.
        Assert.Equal(4f, unit.EquipmentWeaponEliteExtraDamageRate, 5);
    }

    [Fact]
    public void The_rings_kill_gold_option_reaches_the_kill_reward_in_survivor_battles()
    {
        var g = Modes.SurvivorRunTests.SurvivorBattle();
        for (int u = 0; u < 9; u++) Put(g, u, EquipmentType.Ring, EquipmentGrade.Legend, 0, 100, 3);
        var unit = g.B.TestManager.Dev_PlaceUnit()!;
        Assert.Equal(100f, unit.Get_EquipmentOptionTotal(EquipmentType.Ring, true));
        // The ring's 100% on top of a base reward of 10 makes 20.
        Assert.Equal(20f, g.B.GameManager.CurMode.Get_KillGold(10f, 0f, 0f, false, unit), 4);
    }
}
