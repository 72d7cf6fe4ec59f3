/*
 * Buys, refuses and resets challenge upgrades through the lobby's popups, and checks the damage
 * they add to units. The record holds one level from 0 to 5 for each of twenty upgrades, and
 * crowns are not stored as a balance: what remains is the crowns earned by cleared stages less the
 * levels bought. The upgrades stand in tiers, and a tier opens once any upgrade in the tier above
 * it has a level. Tests of the panels start from ChallengeLobby and go through OpenPanel and Buy,
 * while tests of the rules ask ChallengeModeManager directly.
 */
using Quillmarsh.Modes;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;
using static Quillmarsh.Tests.Modes.ChallengeLadderTests;

namespace Quillmarsh.Tests.Modes;

/// <summary>The twenty challenge upgrades: crowns, tiers and their covers, buying, the reset and the damage bonus.</summary>
public class ChallengeUpgradeTests
{
    /// <summary>
    /// Presses the lobby's own button, so the challenge category has to be on show first, as
    /// ChallengeLobby leaves it.
    /// </summary>
    private static ChallengeUpgradePopupPanel OpenPanel(TestGame g)
    {
        g.Click("ChallengeUpgradesButton");
        var panel = g.B.UIManager.ChallengeUpgradePopupPanel;
        Assert.True(panel.IsOpen);
        g.Run(0.4f); // the card scales in before it takes presses
        return panel;
    }

    /// <summary>Opens the upgrade by mouse and presses its buy button.</summary>
    private static void Buy(TestGame g, ChallengeUpgradeType type)
    {
        g.Click("ChallengeUpgrade" + type);
        g.Run(0.4f);
        g.Click("ChallengeUpgradeBuy");
        // The information popup stays open after a purchase and has to be closed, or it would be
        // in the way of the next press on the panel.
        g.Click("ChallengeUpgradeInfoClose");
        g.Run(0.3f);
    }

    /// <summary>
    /// A running total for the whole game; callers read it before and after an action and compare.
    /// </summary>
    private static int Plays(TestGame g, SFXType s) => g.B.SoundManager.PlayCounts[(int)s];

    [Fact]
    public void Three_cleared_stages_give_three_crowns_with_only_BaseDamage_open_until_it_has_a_level()
    {
        var g = ChallengeLobby(s => s.ClearedChallengeStage = 3);
        var c = g.B.ChallengeModeManager;
        var panel = OpenPanel(g);
        Assert.Equal("3", panel.RemainCrownsText.Text);
        // Three crowns are at hand, so what holds back the other nineteen is the tier rule and not
        // the price.
        for (int i = 0; i < 20; i++) Assert.Equal(i == 0, c.Get_IsUpgradable(i));
        // There is a cover for each tier below the first, and cover 0 lies over the second tier.
        Assert.All(panel.LockCovers, cover => Assert.True(cover.ActiveSelf));

        // a press on a covered upgrade lands on the cover: nothing opens
        g.Click("LockCover0");
        Assert.False(g.B.UIManager.ChallengeUpgradeInfoPopupPanel.IsOpen);

        Buy(g, ChallengeUpgradeType.BaseDamage);
        Assert.Equal(1, g.B.DataManager.Save.ChallengeUpgrades[0]);
        Assert.Equal("2", panel.RemainCrownsText.Text);
        Assert.Equal("2", g.B.UIManager.LobbyUI.CrownText.Text);
        Assert.False(panel.LockCovers[0].ActiveSelf);
        Assert.True(panel.LockCovers[1].ActiveSelf);
        Assert.True(c.Get_IsUpgradable((int)ChallengeUpgradeType.Magician));
        Assert.False(c.Get_IsUpgradable((int)ChallengeUpgradeType.YellowJewel));
        // One purchase makes one save; the count is taken here, before the next purchases add
        // theirs.
        Assert.Equal(1, g.World.Log.Entries().Count(e => e.Message == "Saved by ChallengeUpgradePopupPanel/OnUpgrade()"));

        // one tier-1 level opens tier 2 while the other two stay at 0
        Buy(g, ChallengeUpgradeType.SwordMan);
        Assert.False(panel.LockCovers[1].ActiveSelf);
        Assert.True(panel.LockCovers[2].ActiveSelf);
        Assert.True(c.Get_IsUpgradable((int)ChallengeUpgradeType.Remove));

        // the last crown goes, and the next purchase is refused with its sound and no change
        Buy(g, ChallengeUpgradeType.Reroll);
        Assert.Equal("0", panel.RemainCrownsText.Text);
        g.Click("ChallengeUpgradeGreenJewel");
        g.Run(0.4f);
        var info = g.B.UIManager.ChallengeUpgradeInfoPopupPanel;
        // The information still opens when no crown is left, but it offers no purchase.
        Assert.False(info.isUpgradable);
        Assert.False(info.ConfirmButton.Interactable);
        int denied = Plays(g, SFXType.UI_Denied);
        // The key does not go through the disabled button, so the popup has to refuse it by its
        // own check.
        g.PressKey(Key.Enter);
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.Equal(0, g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.GreenJewel]);
    }

    /// <summary>
    /// Grey marks a level of 0, red the full five and green what lies between.
    /// </summary>
    [Theory]
    [InlineData(0, "<color=grey>0</color>/5")]
    [InlineData(3, "<color=#00D208>3</color>/5")]
    [InlineData(5, "<color=red>5</color>/5")]
    public void The_level_reads_over_five_in_grey_green_or_red(int level, string text)
    {
        var g = new TestGame();
        // Twenty crowns are plenty for every row, so only the cap of five can make the upgrade
        // unavailable.
        g.B.DataManager.Save.ClearedChallengeStage = 20;
        g.B.DataManager.Save.ChallengeUpgrades[0] = level;
        Assert.Equal(text, g.B.ChallengeModeManager.Get_LevelString(0));
        Assert.Equal(level < 5, g.B.ChallengeModeManager.Get_IsUpgradable(0));
        // Indexes just outside 0 to 19 are answered with false and do not throw.
        Assert.False(g.B.ChallengeModeManager.Get_IsUpgradable(20));
        Assert.False(g.B.ChallengeModeManager.Get_IsUpgradable(-1));
    }

    [Fact]
    public void With_150_cleared_stages_a_hundred_levels_can_be_bought_in_all()
    {
        var g = new TestGame();
        g.B.DataManager.Save.ClearedChallengeStage = 150;
        var c = g.B.ChallengeModeManager;
        int bought = 0;
        // Each pass tries one level of every upgrade, and the loop ends after a pass that buys
        // nothing. Repeated passes are needed because of the cap of one level per try; they must
        // end, since twenty upgrades of five levels give 100 at most.
        for (bool any = true; any;)
        {
            any = false;
            for (int i = 0; i < 20; i++)
                if (c.Try_Upgrade(i)) { bought++; any = true; }
        }
        Assert.Equal(100, bought);
        Assert.Equal(100, g.B.DataManager.Save.ChallengeUpgrades.Sum());
        // 150 stages less 100 levels would leave 50, so a remainder of 0 shows that the crowns
        // earned stop at 100.
        Assert.Equal(0, g.B.DataManager.Get_RemainCrownAmount());
    }

    [Fact]
    public void A_reset_returns_every_crown_and_the_covers_for_800_diamonds_and_is_refused_before_any_clear()
    {
        // 1000 diamonds cover the price of 800, so this refusal comes from having no cleared
        // stage.
        var fresh = ChallengeLobby(s => s.Dia = 1000);
        var panel = OpenPanel(fresh);
        int denied = Plays(fresh, SFXType.UI_Denied);
        fresh.Click("ChallengeUpgradeReset");
        Assert.Equal(1000, fresh.B.DataManager.Save.Dia);
        Assert.Equal(denied + 1, Plays(fresh, SFXType.UI_Denied));

        var g = ChallengeLobby(s =>
        {
            s.Dia = 1000;
            s.ClearedChallengeStage = 10;
            // One level in each of the first three tiers lifts all three covers, and 2 + 3 + 1 = 6
            // spent of 10 crowns leaves the 4 read below.
            s.ChallengeUpgrades[0] = 2;
            s.ChallengeUpgrades[(int)ChallengeUpgradeType.Magician] = 3;
            s.ChallengeUpgrades[(int)ChallengeUpgradeType.CardToDice] = 1;
        });
        panel = OpenPanel(g);
        Assert.Equal("4", panel.RemainCrownsText.Text);
        Assert.All(panel.LockCovers, cover => Assert.False(cover.ActiveSelf));
        g.Click("ChallengeUpgradeReset");
        // The price is 800, so 200 remain; the levels drop to 0 and that alone brings back all ten
        // crowns and the covers.
        Assert.Equal(200, g.B.DataManager.Save.Dia);
        Assert.Equal(0, g.B.DataManager.Save.ChallengeUpgrades.Sum());
        Assert.Equal("10", panel.RemainCrownsText.Text);
        Assert.All(panel.LockCovers, cover => Assert.True(cover.ActiveSelf));
        // a second reset finds 200 diamonds: refused, nothing taken
        g.Click("ChallengeUpgradeReset");
        Assert.Equal(200, g.B.DataManager.Save.Dia);
    }

    /// <summary>
    /// BaseDamage gives 2 a level and Wizard 4: 3 * 2 + 2 * 4 = 14. The normal map has the same
    /// levels in its record and must add nothing.
    /// </summary>
    [Theory]
    [InlineData(MapMode.Challenge, 14)]
    [InlineData(MapMode.Normal, 0)]
    public void A_Wizard_with_BaseDamage_3_and_Wizard_2_gets_14_damage_in_a_challenge_only(MapMode mode, int bonus)
    {
        var g = mode == MapMode.Challenge ? Board.BoardFixtures.Challenge(5) : Board.BoardFixtures.Normal(MapDifficulty.Easy, 0);
        g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.BaseDamage] = 3;
        g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.Wizard] = 2;
        var u = UnitFactory.Create(g.B, UnitType.Wizard);
        var data = new UnitData(g.B, UnitType.Wizard, UnitGrade.D);
        u.CreateUnitModelOnTile(data, g.B.TileManager.TileIndexes[0]);
        // `data.Damage` is the figure without the challenge bonus, so the difference is the bonus
        // alone.
        Assert.Equal(data.Damage + bonus, u.Damage);
    }

    [Theory]
    [InlineData(UnitType.Swordsman, ChallengeUpgradeType.SwordMan, 5)]
    [InlineData(UnitType.CannonMan, ChallengeUpgradeType.CannonMan, 2)]
    [InlineData(UnitType.MagicSwordMan, ChallengeUpgradeType.MagicSwordMan, 4)]
    [InlineData(UnitType.Berserker, ChallengeUpgradeType.Berserker, 5)]
    public void Each_kind_gets_two_a_BaseDamage_level_and_its_own_step(UnitType kind, ChallengeUpgradeType own, int step)
    {
        var g = new TestGame();
        var levels = g.B.DataManager.Save.ChallengeUpgrades;
        levels[0] = 1;
        levels[(int)own] = 4;
        // For the Swordsman this is 2 + 4 * 5 = 22, for the CannonMan 2 + 4 * 2 = 10.
        Assert.Equal(2 + 4 * step, g.B.ChallengeModeManager.Get_UnitBaseDamage((int)kind));
        // another kind's upgrade does not count for it
        Assert.Equal(2, g.B.ChallengeModeManager.Get_UnitBaseDamage(((int)kind + 1) % 9));
    }

    [Fact]
    public void The_arrow_keys_walk_the_tiers_Enter_buys_and_I_opens_the_information()
    {
        // One of five crowns is spent on BaseDamage, which opens the second tier and leaves four
        // to spend.
        var g = ChallengeLobby(s => { s.ClearedChallengeStage = 5; s.ChallengeUpgrades[0] = 1; });
        var panel = OpenPanel(g);
        Assert.Equal(0, panel.SelectedIndex);
        g.PressKey(Key.Down);
        Assert.Equal((int)ChallengeUpgradeType.Archer, panel.SelectedIndex); // the middle of the three
        g.PressKey(Key.Right);
        Assert.Equal((int)ChallengeUpgradeType.Magician, panel.SelectedIndex);
        g.PressKey(Key.Right);
        Assert.Equal((int)ChallengeUpgradeType.Magician, panel.SelectedIndex); // the row ends there
        // Enter on the panel buys at once, without the information popup, and takes the crowns
        // from 4 to 3.
        g.PressKey(Key.Enter);
        Assert.Equal(1, g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.Magician]);
        Assert.Equal("3", panel.RemainCrownsText.Text);
        // a tier still covered refuses the key as it refuses the press
        g.PressKey(Key.Down);
        // The first Down reaches the third tier, which the Magician level has opened; the second
        // reaches the fourth, still covered because the third has no level.
        g.PressKey(Key.Down);
        int denied = Plays(g, SFXType.UI_Denied);
        g.PressKey(Key.Enter);
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        // One level of BaseDamage and one of Magician: the refused key added nothing.
        Assert.Equal(2, g.B.DataManager.Save.ChallengeUpgrades.Sum());
        // Two steps up lead back to Magician, as the check of the information's target below
        // confirms.
        g.PressKey(Key.Up);
        g.PressKey(Key.Up);
        g.PressKey(Key.I);
        var info = g.B.UIManager.ChallengeUpgradeInfoPopupPanel;
        Assert.True(info.IsOpen);
        Assert.Equal((int)ChallengeUpgradeType.Magician, info.targetIndex);
        // With the information open, Enter buys the upgrade it shows.
        g.PressKey(Key.Enter);
        Assert.Equal(2, g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.Magician]);
        Assert.Contains(">2<", info.Level.Text);
        // Escape closes the topmost popup only, so the panel needs a second press.
        g.PressKey(Key.Escape);
        Assert.False(info.IsOpen);
        Assert.True(panel.IsOpen);
        g.PressKey(Key.Escape);
        Assert.False(panel.IsOpen);
    }
}
