/*
 * Plays short battles through clicks, keys and direct calls, and reads the HUD's widgets back to
 * check what the player would see. Normal() and Survivor() start a battle and step it once; Key()
 * and Plays() press a key and count sounds, and other test classes use these helpers too. Some
 * widgets follow the game's state only when it steps, such as the diamond count, while others
 * change inside the call, such as the gold pop-up, so the place of a Step or Run before a check
 * matters. Refusals are checked by the denied sound together with unchanged state.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Board;
using Quillmarsh.Tests.Units;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Presentation;

/// <summary>The battle HUD: the mode line, the category tabs, the conversion hints, the FPS counter and the keys.</summary>
public class HudTests
{
    /// <summary>
    /// The extra step lets the HUD catch up with the new battle before a test reads it.
    /// </summary>
    internal static TestGame Normal()
    {
        var g = BoardFixtures.Normal();
        g.Step();
        return g;
    }

    /// <summary>
    /// The record is saved under the map's own index before that map starts, so the HUD finds it
    /// when the battle begins.
    /// </summary>
    internal static TestGame Survivor(int bestWave = 0, int map = 1)
    {
        var g = new TestGame();
        g.B.DataManager.Save.SurvivorRecords[map] = bestWave;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.GameManager.Set_SurvivorMap(map);
        g.B.GameManager.SurvivorMapStart();
        g.Step();
        return g;
    }

    /// <summary>
    /// The count runs for the whole game and is not reset between presses, so tests take it before
    /// an action and compare the difference.
    /// </summary>
    internal static int Plays(TestGame g, SFXType t) => g.B.SoundManager.PlayCounts[(int)t];

    /// <summary>
    /// One step with the key down and one after its release, so the same key can be pressed again
    /// straight away. The method's name hides the enum of the same name inside this class, which is
    /// why callers here write Quillmarsh.Platform.Key in full.
    /// </summary>
    internal static void Key(TestGame g, Key k)
    {
        g.World.Input.KeyDown(k);
        g.Step();
        g.World.Input.KeyUp(k);
        g.Step();
    }

    private static GameUI Hud(TestGame g) => g.B.UIManager.GameUI;

    /// <summary>
    /// The bound is exclusive: 20 still shows nothing and 21 is the first record to appear.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(20, "")]
    [InlineData(21, "Highest Wave 21")]
    public void The_survivor_record_shows_only_past_wave_20(int best, string shown)
    {
        var g = Survivor(best);
        var hud = Hud(g);
        Assert.Equal(shown, hud.SurvivorModeHighestInfo.Text);
        Assert.False(hud.RouteInfoMedalIcon.ActiveSelf);
        Assert.False(hud.ChallengeInfoButton.ActiveSelf);
        Assert.Equal("", hud.ChallengeStageInfoText.Text);
    }

    [Fact]
    public void The_mode_line_shows_the_route_medal_in_a_normal_battle_and_the_stage_in_a_challenge()
    {
        var g = Normal();
        var hud = Hud(g);
        Assert.True(hud.RouteInfoMedalIcon.ActiveInHierarchy);
        Assert.Equal(g.B.UIManager.Get_MedalSprite(0).Color, hud.RouteInfoMedalIcon.IconColor);
        Assert.False(hud.ChallengeInfoButton.ActiveSelf);
        Assert.Equal("", hud.ChallengeStageInfoText.Text);
        Assert.Equal("", hud.SurvivorModeHighestInfo.Text);

        var c = BoardFixtures.Challenge(stage: 7);
        c.Step();
        hud = Hud(c);
        Assert.False(hud.RouteInfoMedalIcon.ActiveSelf);
        Assert.Equal("Stage 7", hud.ChallengeStageInfoText.Text);
        Assert.Equal("", hud.SurvivorModeHighestInfo.Text);
        c.Click("ChallengeInfoButton");
        Assert.True(c.B.UIManager.ChallengeFeaturesInfoPanel.IsOpen);
        Assert.NotEqual("", c.B.UIManager.ChallengeFeaturesInfoPanel.FeatureTexts[0].Text);
        // The one press must close the info panel and go no further; if it also reached the
        // settings, they would open over the battle.
        Key(c, Quillmarsh.Platform.Key.Escape);
        Assert.False(c.B.UIManager.ChallengeFeaturesInfoPanel.IsOpen);
        Assert.False(c.B.UIManager.SettingsPopupPanel.IsOpen);
    }

    [Fact]
    public void Diamonds_and_the_gold_pop_up_follow_the_record()
    {
        var g = Normal();
        var hud = Hud(g);
        g.B.DataManager.Save.Dia = 12345;
        g.Step();
        Assert.Equal("12,345", hud.DiaText.Text);
        // 1234.7 reads 1,234: gold is cut down to whole coins, not rounded as damage numbers are.
        // The pop-up is checked without a step because Add_Currency raises it at once.
        g.B.DataManager.Add_Currency(CurrencyType.Gold, 1234.7f, isShow: true);
        Assert.Equal("1,234", hud.OnEarnedGoldText.Text);
        Assert.Equal("Show", hud.OnEarnedGoldText.State);
        Assert.True(hud.OnEarnedGoldText.ActiveSelf);
        g.Run(1f);
        Assert.False(hud.OnEarnedGoldText.ActiveSelf);
        // the income of every second is not a gain to announce
        g.B.DataManager.Add_Currency(CurrencyType.Gold, 10f, isShow: false);
        Assert.False(hud.OnEarnedGoldText.ActiveSelf);
        Assert.Equal(((int)g.B.DataManager.Gold).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), hud.GoldText.Text);
    }

    [Fact]
    public void The_tabs_open_the_tile_panel_and_back_and_the_keys_press_them()
    {
        var g = Normal();
        var hud = Hud(g);
        var tiles = g.B.UIManager.TilePanel;
        Assert.Equal(0, hud.SelectedCategory);
        Assert.False(hud.MainCategoryBGs[2].ActiveSelf);
        g.Click("MainCategoryButton1");
        Assert.True(tiles.ActiveSelf);
        // Colour 0 marks the chosen tab and colour 1 the others, so both backgrounds are checked
        // to catch a tab that stays lit after the change.
        Assert.Equal(hud.MainCategoryColors[0], hud.MainCategoryBGs[1].Color);
        Assert.Equal(hud.MainCategoryColors[1], hud.MainCategoryBGs[0].Color);
        Key(g, Quillmarsh.Platform.Key.D1);
        Assert.False(tiles.ActiveSelf);
        Assert.Equal(0, hud.SelectedCategory);
        Key(g, Quillmarsh.Platform.Key.D2);
        Assert.True(tiles.ActiveSelf);

        // there is no sacrifice tab off survivor maps: refused, nothing changes
        int denied = Plays(g, SFXType.UI_Denied);
        // The tile tab is open when the refused key is pressed, so a wrong fall back to the card
        // tab would show in the checks below.
        Key(g, Quillmarsh.Platform.Key.D3);
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.True(tiles.ActiveSelf);
        Assert.Equal(1, hud.SelectedCategory);
    }

    [Fact]
    public void On_survivor_maps_the_second_tab_is_the_sacrifice_panel()
    {
        var g = Survivor();
        var hud = Hud(g);
        Assert.False(hud.MainCategoryBGs[1].ActiveSelf);
        Assert.True(hud.MainCategoryBGs[2].ActiveSelf);
        // With the tile tab hidden, this keeps the row of tabs without a gap.
        Assert.Equal(hud.MainCategoryBGs[1].X, hud.MainCategoryBGs[2].X); // it takes the tile tab's place
        g.Click("MainCategoryButton2");
        Assert.True(g.B.UIManager.SacrificePanel.ActiveSelf);
        Assert.False(g.B.UIManager.TilePanel.ActiveSelf);
        g.Click("MainCategoryButton0");
        Assert.False(g.B.UIManager.SacrificePanel.ActiveSelf);
    }

    [Fact]
    public void A_new_battle_starts_on_the_card_tab_with_the_panels_closed()
    {
        var g = Normal();
        // Leaves the tile tab open on purpose, so that the next battle has something to put back.
        g.Click("MainCategoryButton1");
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.GameManager.ResetGame();
        g.B.GameManager.GameStart();
        g.Step();
        Assert.Equal(0, Hud(g).SelectedCategory);
        Assert.False(g.B.UIManager.TilePanel.ActiveSelf);
        Assert.Equal(Hud(g).MainCategoryColors[0], Hud(g).MainCategoryBGs[0].Color);
    }

    /// <summary>
    /// The challenge row has level 3 and reads 30%; the drag test below has level 10 and reads
    /// 100%. Level 0 shows the bare amount with no chance after it.
    /// </summary>
    [Theory]
    [InlineData(MapMode.Normal, 0, "+2", "+7")]
    [InlineData(MapMode.Challenge, 3, "+2 <size=24>(x2 [30%])</size>", "+7 <size=24>(x2 [30%])</size>")]
    public void The_add_hints_show_the_amount_and_in_a_challenge_the_doubling_chance(MapMode mode, int level, string dice, string arcana)
    {
        // The upgrade levels are written through setUp, as part of making the challenge battle, so
        // they are in place before the hints are asked for.
        var g = mode == MapMode.Challenge
            ? BoardFixtures.Challenge(setUp: b =>
            {
                b.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.CardToDice] = level;
                b.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.CardToArc] = level;
            })
            : Normal();
        var hud = Hud(g);
        int exp = g.B.arcanaCardManager.Get_EXPbyGrade(UnitGrade.D);
        hud.Set_CrownAddText(UnitGrade.D);
        hud.Set_ArcanaAddText(UnitGrade.D);
        Assert.True(hud.CrownAddText.ActiveSelf);
        Assert.Equal(dice, hud.CrownAddText.Text);
        // The amount in the row is swapped for what the manager gives for grade D, so the row
        // fixes the layout and the chance while the amount may be rebalanced. The dice amount is
        // checked as written.
        Assert.Equal(arcana.Replace("+7", "+" + exp), hud.ArcanaAddText.Text);
        // the arcana hint is worked out once while it stays up
        hud.Set_ArcanaAddText(UnitGrade.RRR);
        Assert.Equal(arcana.Replace("+7", "+" + exp), hud.ArcanaAddText.Text);
        hud.Reset_CrownAddText();
        hud.Reset_ArcanaAddText();
        Assert.False(hud.CrownAddText.ActiveSelf);
        Assert.False(hud.ArcanaAddText.ActiveSelf);
    }

    [Fact]
    public void A_card_held_over_the_dice_panel_shows_its_hint_without_rolling_the_doubling()
    {
        // Level 10 makes the doubling certain, so the result of the drop does not depend on
        // chance.
        var g = BoardFixtures.Challenge(setUp: b => b.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.CardToDice] = 10);
        g.Step();
        g.B.UnitManager.CreateNewUnitCardWithCustomGrade(0, UnitGrade.B);
        g.Step(2);
        var card = g.B.UIManager.UnitCardPanel.lastCreatedUnitCard!;
        var hint = Hud(g).CrownAddText;
        var seen = new List<string>();
        int dice = g.B.DataManager.Dice;
        // The hint is gone once the card is dropped, so its text is gathered by the callback while
        // the card is held.
        g.Drag(TestGame.Centre(card), TestGame.Centre(g.B.UnitManager.BottomPanel!.DicePurchasePanel), whileHeld: () =>
        {
            if (hint.ActiveInHierarchy) seen.Add(hint.Text);
        });
        // the hint names the plain amount; the drop rolls the doubling (certain at level 10)
        Assert.Contains("+6 <size=24>(x2 [100%])</size>", seen);
        // 6 dice doubled to 12. A hint that had rolled the doubling itself would have read +12
        // instead of +6.
        Assert.Equal(dice + 12, g.B.DataManager.Dice);
        Assert.False(hint.ActiveSelf);
    }

    /// <summary>
    /// A -1 is an empty deck slot, so the rows have three, four and six units, and the price falls
    /// as the deck fills.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, -1, -1, -1 }, "50")]
    [InlineData(new[] { 0, 1, 2, 3, -1, -1 }, "48")] // 47.5: a price reads rounded up, never below what it takes
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, "40")]
    public void The_card_price_reads_as_what_it_takes(int[] deck, string price)
    {
        var g = new TestGame();
        // The deck is set before the battle starts, which is why this test does not use Normal().
        g.B.DataManager.Save.UnitDeck = deck;
        g.StartNormal(MapDifficulty.Easy, 0);
        g.Step();
        Assert.Equal("<color=#FFC93C>" + price + "</color>", g.B.UnitManager.BottomPanel!.RandomUnitCostText.Text);
    }

    [Fact]
    public void The_fps_counter_moves_a_tenth_of_the_way_each_frame()
    {
        var g = Normal();
        var fps = Hud(g).FrameChecker;
        // The first frame is taken whole as the average, so the counter does not have to climb
        // from zero.
        fps.OnFrame(1f / 30f);
        Assert.Equal(1f / 30f, fps.AverageFrameTime, 6);
        Assert.Equal("30 fps", fps.Text);
        fps.OnFrame(1f / 60f);
        // The frame time is averaged, not the rate: 0.03333 - 0.00167 = 0.03167 s, which is 31.6
        // frames a second. Averaging the rates would give 33.
        float expected = 1f / 30f + (1f / 60f - 1f / 30f) * 0.1f;
        Assert.Equal(expected, fps.AverageFrameTime, 6);
        Assert.Equal("32 fps", fps.Text); // 31.6
        // Each frame leaves nine tenths of the gap, so after 200 frames nothing visible is left of
        // the slow start.
        for (int i = 0; i < 200; i++) fps.OnFrame(1f / 60f);
        Assert.Equal("60 fps", fps.Text);
        fps.OnFrame(0f); // a zero-length frame says nothing about the rate
        Assert.Equal("60 fps", fps.Text);
    }

    [Fact]
    public void The_fps_counter_shows_with_its_setting_and_reads_the_heads_frames()
    {
        var g = Normal();
        var fps = Hud(g).FrameChecker;
        Assert.False(fps.ActiveSelf);
        g.B.UIManager.SettingsPopupPanel.OnClick_ShowFPS();
        Assert.Equal(1, g.World.Preferences.GetInt("Settings_ShowFPS"));
        g.Step();
        Assert.True(fps.ActiveSelf);
        // the head draws at 20 frames a second while the world keeps its fixed steps
        for (int i = 0; i < 100; i++)
        {
            // The counter reads the frame times reported here, 1 / 0.05 = 20, and not the world's
            // steps, three of which pass for each report. A hundred reports let the average
            // settle.
            g.World.HeadFrames.Report(0.05f);
            g.Step(3);
        }
        Assert.Equal("20 fps", fps.Text);
        g.B.UIManager.SettingsPopupPanel.OnClick_ShowFPS();
        g.Step(2);
        Assert.False(fps.ActiveSelf);
    }

    [Fact]
    public void The_shortcut_table_lists_the_hud_keys()
    {
        var keys = KeyboardShortcuts.Table.Select(t => t.Keys).ToList();
        Assert.Contains("1 / 2 / 3", keys);
        Assert.Contains("G", keys);
        Assert.Contains("L", keys);
        Assert.Contains("F", keys);
    }

    [Fact]
    public void F_uses_the_on_fire_buff_only_once_its_lock_is_open_and_the_banner_burns_for_ten_seconds()
    {
        var g = Normal();
        var um = g.B.UnitManager;
        var banner = Hud(g).OnFireBuff;
        // Diamonds are given so that a wrong charge on the refused press would show; the amount
        // must still be 100 afterwards.
        g.B.DataManager.Save.Dia = 100;
        int denied = Plays(g, SFXType.UI_Denied);
        Key(g, Quillmarsh.Platform.Key.F);
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.False(um.IsOnFireBuff);
        Assert.Equal(100, g.B.DataManager.Save.Dia);

        // Ten dice are enough to open this lock. The press that follows is the same key as before,
        // so the lock is what made the difference.
        g.B.DataManager.Dice = 10;
        g.Click("OnFireBuffButton_LockCover");
        Key(g, Quillmarsh.Platform.Key.F);
        Assert.True(um.IsOnFireBuff);
        Assert.True(banner.ActiveInHierarchy);
        // The percentage comes from the current upgrade value, so the banner has to follow the
        // upgrade and not a fixed text.
        float percent = g.B.UpgradeManager.Get_CurValue(UpgradeType.OnFire) * 100f;
        Assert.Equal("DAMAGE\n" + percent.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%", banner.DamageText.Text);
        g.Run(5f);
        // Halfway through the ten seconds the bar is about half full. The next run takes the total
        // to 10.2 s, just past the end.
        Assert.InRange(banner.TimeBar.Fill, 0.4f, 0.6f);
        g.Run(5.2f);
        Assert.False(um.IsOnFireBuff);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void The_lock_covers_come_back_at_the_next_battle()
    {
        var g = Normal();
        var bottom = g.B.UnitManager.BottomPanel!;
        // The two covers cost 30 dice together, so the count must end at exactly 0.
        g.B.DataManager.Dice = 30;
        g.Click("HighRandomUnitPurchaseButton_LockCover");
        g.Click("OnFireBuffButton_LockCover");
        Assert.True(bottom.HighRandomUnitPurchaseButton.IsUnlocked);
        Assert.True(bottom.OnFireBuffButton.IsUnlocked);
        Assert.Equal(0, g.B.DataManager.Dice);

        // back to the lobby through the curtain, then the next battle
        g.B.UIManager.BackToLobbyTransition.Open();
        // Waits for the lobby and also for the curtain to finish, so the next battle does not
        // start in the middle of the transition. The five seconds keep a stuck curtain from
        // hanging the test.
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Lobby && !g.B.UIManager.BackToLobbyTransition.IsPlaying, 5f));
        g.B.GameManager.GameStart();
        g.Step();
        Assert.False(bottom.HighRandomUnitPurchaseButton.IsUnlocked);
        Assert.False(bottom.OnFireBuffButton.IsUnlocked);
        // Being locked again is not enough: the cover has to be visible too, or the player would
        // see an open button that refuses the press.
        Assert.True(bottom.HighRandomUnitPurchaseButton.LockCover.ActiveInHierarchy);
        Assert.True(bottom.OnFireBuffButton.LockCover.ActiveInHierarchy);
    }
}
