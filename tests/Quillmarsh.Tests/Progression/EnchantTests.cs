/*
 * Drives the enchanting panel through simulated clicks and game time, and checks the stones spent,
 * the level reached and the state of the buttons. Anvil prepares the panel tests: it stores a
 * piece for unit 0, sets the stones and opens the panel on that piece. An attempt takes game time,
 * so a test that needs its outcome clicks, runs the game until Idle holds, and only then reads the
 * result. Two tests skip the window and call the equipment manager directly.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Progression;

/// <summary>The anvil: chances and costs by type and level, single and keep-going attempts, stopping, failing.</summary>
public class EnchantTests
{
    /// <summary>
    /// The piece and the stones are stored before the window opens, and the short run gives it time
    /// before the clicks that choose the enchant contents and the slot. The first option takes its
    /// lowest Rare roll and the second its highest, so both are valid for the grade.
    /// </summary>
    private static (TestGame, EnchantPanel) Anvil(EquipmentType type, int level, int stones)
    {
        var g = ChestOpeningTests.Lobby();
        var grade = EquipmentGrade.Rare;
        EquipmentTests.Put(g, 0, type, grade, level, UnitEquipment.Get_RollMin(type, true, grade), UnitEquipment.Get_RollMax(type, false, grade));
        g.B.DataManager.Save.EnchantStone = stones;
        var w = ChestOpeningTests.Window(g);
        w.Open(0);
        g.Run(0.3f);
        g.Click("ContentsEnchant");
        g.Click("EquipmentSlot" + (int)type);
        return (g, w.EnchantPanel);
    }

    /// <summary>
    /// Looks at ActiveSelf and not at Interactable, because the button comes back but stays
    /// disabled once the stones have run out.
    /// </summary>
    private static bool Idle(EnchantPanel p) => !p.IsEnchanting && p.EnchantButton.ActiveSelf;

    [Theory]
    [InlineData(EquipmentType.Weapon, 0, "100%", true)]
    [InlineData(EquipmentType.Weapon, 99, "1%", true)]
    [InlineData(EquipmentType.Weapon, 100, "-", false)]
    [InlineData(EquipmentType.Armor, 49, "2%", true)]
    [InlineData(EquipmentType.Ring, 19, "5%", true)]
    public void The_chance_falls_with_the_level_and_the_maximum_allows_no_attempt(EquipmentType type, int level, string chance, bool can)
    {
        var (g, panel) = Anvil(type, level, 100);
        Assert.Equal(chance, panel.EnchantChanceText.Text);
        Assert.Equal(can, panel.EnchantButton.Interactable);
        Assert.Equal(!can, panel.MaxedInfo.ActiveSelf);
        Assert.Equal("-" + UnitEquipment.Get_EnchantStoneCost(type), panel.CostEnchantStoneText.Text);
        panel.OnClick_Enchant(); // a tap that still arrives at the maximum is refused
        // No game time passes between the call and this check, so the stones are taken as the
        // attempt starts: a weapon at level 0 goes from 100 to 94.
        Assert.Equal(can ? 100 - UnitEquipment.Get_EnchantStoneCost(type) : 100, g.B.DataManager.Save.EnchantStone);
    }

    [Fact]
    public void A_ring_at_its_maximum_has_twice_its_base_values()
    {
        var g = new TestGame();
        EquipmentTests.Put(g, 1, EquipmentType.Ring, EquipmentGrade.Normal, 19, 40, 2);
        // The ring of unit 1, type 2, rises from 19 to its maximum of 20, where the base options
        // 40 and 2 count double, as 80 and 4.
        Assert.Equal(20, g.B.EquipmentManager.Add_Enchant(1, 2));
        var ring = g.B.EquipmentManager.Get_UnitEquipment(1, 2);
        Assert.True(ring.IsMaxEnchant());
        Assert.Equal(new[] { 80f, 4f }, ring.TotalOptionValues);
    }

    [Fact]
    public void Keep_going_with_stones_for_exactly_three_attempts_makes_three_and_gives_the_buttons_back()
    {
        // A weapon attempt costs 6, so 18 stones pay for exactly three.
        var (g, panel) = Anvil(EquipmentType.Weapon, 0, 18);
        g.Click("KeepEnchantButton");
        Assert.True(panel.IsEnchanting);
        Assert.True(panel.StopButton.ActiveSelf);
        Assert.False(panel.BackButton.ActiveSelf);
        g.Click("EquipmentClose");
        Assert.True(ChestOpeningTests.Window(g).IsOpen); // no closing mid-enchant
        Assert.True(g.RunUntil(() => Idle(panel), 10f));
        Assert.Equal(3, panel.AttemptCount);
        Assert.Equal(0, g.B.DataManager.Save.EnchantStone);
        Assert.Equal(3, g.B.EquipmentManager.Get_CurrentEquipmentEnchant(0, 0)); // +0 to +2 always succeed
        Assert.False(panel.StopButton.ActiveSelf);
        Assert.False(panel.EnchantButton.Interactable);
    }

    [Fact]
    public void Stopping_mid_swing_lets_that_attempt_finish_and_makes_no_other()
    {
        var (g, panel) = Anvil(EquipmentType.Weapon, 0, 600);
        g.Click("KeepEnchantButton");
        // These steps put the stop inside the first attempt. The panel stays busy until that
        // attempt ends, and only its 6 stones are gone from the 600.
        g.Step(10);
        g.Click("EnchantStopButton");
        Assert.True(panel.IsEnchanting);
        Assert.True(g.RunUntil(() => Idle(panel), 5f));
        Assert.Equal(1, panel.AttemptCount);
        Assert.Equal(594, g.B.DataManager.Save.EnchantStone);
        Assert.Equal(1, g.B.EquipmentManager.Get_CurrentEquipmentEnchant(0, 0));
        Assert.True(panel.EnchantButton.Interactable);
    }

    [Fact]
    public void A_failed_attempt_costs_its_stones_and_nothing_else()
    {
        // At +49 an armor attempt succeeds 2% of the time, so the first click almost surely fails,
        // and the first failure ends the test. At 4 stones each, 400 are more than twenty attempts
        // can use.
        var (g, panel) = Anvil(EquipmentType.Armor, 49, 400);
        for (int i = 0; i < 20; i++)
        {
            int stones = g.B.DataManager.Save.EnchantStone;
            g.Click("EnchantButton");
            Assert.True(g.RunUntil(() => Idle(panel), 5f));
            Assert.Equal(stones - 4, g.B.DataManager.Save.EnchantStone);
            if (panel.lastResult) continue;
            Assert.Equal(49, g.B.EquipmentManager.Get_CurrentEquipmentEnchant(1, 0));
            Assert.True(panel.EnchantFailTextGroup.ActiveSelf);
            return;
        }
        Assert.Fail("twenty attempts at 2 % all succeeded");
    }

    [Fact]
    public void Spending_stones_elsewhere_refreshes_the_anvil_while_it_shows()
    {
        var (g, panel) = Anvil(EquipmentType.Ring, 0, 3);
        Assert.True(panel.EnchantButton.Interactable);
        // No game time runs after the purchase, so the panel has to refresh within the call
        // itself: 3 stones less 2 leave 1, too few for a ring attempt.
        Assert.True(g.B.DataManager.Purchase(CurrencyType.EnchantStone, 2));
        Assert.Equal("1", panel.CurrentEnchantStoneText.Text);
        Assert.False(panel.EnchantButton.Interactable);
    }

    [Fact]
    public void Replacing_an_enchanted_piece_with_loot_loses_the_level()
    {
        var g = new TestGame();
        EquipmentTests.Put(g, 0, EquipmentType.Weapon, EquipmentGrade.Normal, 40, 10, 20);
        var em = g.B.EquipmentManager;
        em.CurrentUnitType = 0;
        // Equip takes an index into this list and gives the piece to CurrentUnitType, so the list
        // is emptied first to make the new weapon entry 0.
        em.CreatedUnitEquipments.Clear();
        em.CreatedUnitEquipments.Add(new UnitEquipment(EquipmentType.Weapon, EquipmentGrade.Normal, 0, 11, 21));
        em.Equip(0);
        Assert.Equal(0, em.Get_CurrentEquipmentEnchant(0, 0));
    }
}
