/*
 * Drives complete TestGame instances and checks the lobby through what a player would see, hear or
 * find stored. Setting the lobby screen makes it read the record and show waiting rewards, so
 * tests prepare the record first and set the screen again after changing it. Input goes through
 * named clicks and key presses; results are read from panels, save data, preferences and sound
 * counters. Nothing is shared between tests, but one test hands the same preferences to two games
 * to imitate a restart.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Lobby;

/// <summary>The lobby's map ladder, categories, reward popup and information popup.</summary>
public class LobbyTests
{
    /// <summary>
    /// The order matters: preferences go in while the game is built, the record is changed next,
    /// and only then does the lobby open and read both. The 0.3 seconds of running come before any
    /// click, as they do after opening a panel elsewhere in these tests.
    /// </summary>
    private static TestGame Lobby(Action<TestGame>? record = null, Action<IPreferences>? prefs = null)
    {
        var g = new TestGame(presetPreferences: prefs);
        record?.Invoke(g);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(0.3f);
        return g;
    }

    /// <summary>
    /// The counter is a running total for the whole game, so callers take it before an action and
    /// compare the difference afterwards.
    /// </summary>
    private static int Plays(TestGame g, SFXType s) => g.B.SoundManager.PlayCounts[(int)s];

    [Fact]
    public void A_fresh_record_opens_only_the_first_map_with_its_route_rewards()
    {
        var g = Lobby();
        var panel = g.B.UIManager.LobbyUI.MapSelectPanel;
        // False means the lock cover is off: of the twelve maps only the first is open.
        Assert.Equal(new[] { false, true, true, true, true, true, true, true, true, true, true, true },
            panel.MapSelectButtons.Select(b => b.LockCover.ActiveSelf).ToArray());
        var info = panel.MapInfoPanel;
        // The second line of each text is the part still to be earned: once the first medal is
        // won, "30\n+15" shrinks to "30", as the next test checks.
        Assert.Equal(new[] { "30\n+15", "60\n+30", "120\n+60" }, info.RewardTexts.Select(t => t.Text).ToArray());
        Assert.All(info.MedalGroups, m => Assert.True(m.BlackCover.ActiveSelf));

        int denied = Plays(g, SFXType.UI_Denied);
        g.Click("Map_E2");
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        // The refused click must also leave the selection alone, or the start button could launch
        // a locked map.
        Assert.Equal((MapDifficulty.Easy, 0), (g.B.GameManager.CurMapDifficulty, g.B.GameManager.CurMapIndex));
    }

    [Fact]
    public void A_first_clear_plays_one_medal_then_unlocks_the_next_map()
    {
        var g = Lobby();
        var panel = g.B.UIManager.LobbyUI.MapSelectPanel;
        // The last argument is the medal grade, counted from 0, so this clear earns just the first
        // of the three medals. Nothing changes on screen until the lobby is set again.
        g.B.DataManager.OnClearMap(MapDifficulty.Easy, 0, 0);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        Assert.True(panel.MapInfoPanel.IsUnlockAnimRunning);
        Assert.True(panel.MapInfoPanel.MedalGroups[0].BlackCover.ActiveSelf); // waits for its animation
        Assert.True(panel.MapSelectButtons[1].LockCover.ActiveSelf);
        // Long enough for the medal to lose its cover, yet short enough to catch the next map
        // still locked, which proves the two animations run one after the other.
        g.Run(0.6f);
        Assert.False(panel.MapInfoPanel.MedalGroups[0].BlackCover.ActiveSelf);
        Assert.True(panel.MapInfoPanel.MedalGroups[1].BlackCover.ActiveSelf);
        Assert.True(panel.MapSelectButtons[1].LockCover.ActiveSelf); // the unlock waits for the medal
        Assert.True(g.RunUntil(() => !panel.MapSelectButtons[1].LockCover.ActiveSelf, 5f));
        Assert.Equal("60\n+30", panel.MapInfoPanel.RewardTexts[1].Text);
        // The earned medal has dropped its bonus line, while the second medal above still offers
        // "+30".
        Assert.Equal("30", panel.MapInfoPanel.RewardTexts[0].Text);
        Assert.True(panel.MapSelectButtons[2].LockCover.ActiveSelf);
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void The_challenge_category_needs_twelve_gold_medals(int golds, bool opens)
    {
        // With twelve gold medals the normal mode panel would open over the lobby and get in the
        // way of the tab click. Marking it as watched beforehand keeps it closed.
        var g = Lobby(x => x.ClearMaps(golds), p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        var panel = g.B.UIManager.LobbyUI.MapSelectPanel;
        g.Click("ModeTab_Challenge");
        Assert.Equal(opens ? 1 : 0, panel.CurrentCategory);
        Assert.Equal(!opens, g.B.UIManager.InfoPopupPanel.IsOpen);
        if (!opens) Assert.Equal(8, g.B.UIManager.InfoPopupPanel.CurrentCaller);
        // The fallback of -1 tells a missing key from a stored 0: after a refusal the key must
        // exist and hold 0, the normal category.
        Assert.Equal(opens ? 1 : 0, g.World.Preferences.GetInt(MapSelectPanel.LastPlayedMapModeKey, -1));
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void The_survivor_category_needs_every_unit_kind(int unlocked, bool opens)
    {
        // Kinds are unlocked from index 0 upwards, so 8 leaves the last of the nine locked and 9
        // leaves none.
        var g = Lobby(x => { for (int k = 0; k < unlocked; k++) x.B.DataManager.Save.UnitUnlocks[k] = true; });
        g.Click("ModeTab_Survivor");
        var panel = g.B.UIManager.LobbyUI.MapSelectPanel;
        Assert.Equal(opens ? 2 : 0, panel.CurrentCategory);
        if (!opens) Assert.Equal(9, g.B.UIManager.InfoPopupPanel.CurrentCaller);
        // The unit deck is hidden while the survivor category shows, so it stays visible exactly
        // when the tab was refused.
        Assert.Equal(!opens, g.B.UIManager.LobbyUI.UnitDeckPanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_last_category_comes_back_after_a_restart()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(NormalModeClearPanel.WatchedKey, 1);
        var g = new TestGame(prefs: prefs);
        g.ClearMaps(12);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(0.3f);
        g.Click("ModeTab_Challenge");
        // Only the preferences carry over. The second game has a new record, so the twelve medals
        // must be given again or the challenge category would not be open to return to.
        var again = new TestGame(prefs: prefs);
        again.ClearMaps(12);
        again.B.UIManager.Set_Screen(ScreenType.Lobby);
        Assert.Equal(1, again.B.UIManager.LobbyUI.MapSelectPanel.CurrentCategory);
    }

    [Fact]
    public void One_reward_popup_per_opening_and_the_crowns_wait_their_turn()
    {
        var g = Lobby();
        var lobby = g.B.UIManager.LobbyUI;
        var popup = g.B.UIManager.EarnedItemAlarmPopup;
        // Stones and diamonds set together share one popup with two amounts, while crowns are held
        // separately. Both are waiting before the lobby opens again.
        lobby.Set_EarnedESandDia(40, 120);
        lobby.Set_EarnedCrownReward(2);
        g.B.UIManager.Set_Screen(ScreenType.Game);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        Assert.True(popup.IsOpen);
        Assert.True(popup.PairGroup.ActiveSelf);
        Assert.Equal(("+40", "+120"), (popup.PairStoneText.Text, popup.PairDiamondText.Text));
        // Showing the popup empties the two amounts it displays, before it is confirmed. The 2
        // crowns stay, since one opening shows one popup.
        Assert.Equal((0, 0, 2), (lobby.EnchantStoneRewardAmount, lobby.DiamondRewardAmount, lobby.CrownRewardAmount));
        g.Run(0.3f);
        g.Click("EarnedConfirm");
        Assert.False(popup.IsOpen);

        // Confirming the first popup does not bring up the crowns; it takes another visit to the
        // lobby.
        g.B.UIManager.Set_Screen(ScreenType.Game);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        Assert.True(popup.IsOpen);
        Assert.Equal("+2", popup.AmountText.Text);
        Assert.Equal(0, lobby.CrownRewardAmount);
    }

    [Fact]
    public void Diamond_rewards_add_up_until_the_lobby_shows_them()
    {
        var g = Lobby();
        var lobby = g.B.UIManager.LobbyUI;
        // The second call adds to the first instead of replacing it: 90 + 1000 gives 1090, shown
        // with a thousands separator.
        lobby.Set_EarnedDiamondReward(90);
        lobby.Set_EarnedDiamondReward(1000);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        Assert.Equal("+1,090", g.B.UIManager.EarnedItemAlarmPopup.AmountText.Text);
    }

    [Theory]
    [InlineData(8, 0.5f)]
    [InlineData(0, 0.5f)]
    [InlineData(10, 0.5f)]
    [InlineData(4, 1f)]
    [InlineData(1, 1f)]
    public void Short_alerts_get_a_half_height_information_card(int caller, float factor)
    {
        var g = Lobby();
        var info = g.B.UIManager.InfoPopupPanel;
        // Caller 4 has a full-height card and serves as the measure, so the test needs no fixed
        // pixel height. Opening another caller straight afterwards also shows that the height is
        // set anew on each opening.
        info.Open(4);
        float full = info.Card.Height;
        info.Open(caller);
        Assert.Equal(full * factor, info.Card.Height, 3);
        // Exactly one of the eleven groups may be active, so the group of the previous caller has
        // to be switched off. Valid callers run from 0 to 10, which makes 11 the first one
        // refused.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => i == caller).ToArray(), info.Groups.Select(x => x.ActiveSelf).ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => info.Open(11));
    }

    [Fact]
    public void The_upgrades_red_dot_follows_the_cheapest_upgrade()
    {
        // The steps sit on the price limits: 49 diamonds light nothing, 49 + 1 = 50 lights the
        // upgrade dot, and 50 + 850 = 900 lights the unit card dot. The dots must follow the
        // currency change itself, as the lobby is not set again in between.
        var g = Lobby(x => x.B.DataManager.Save.Dia = 49);
        var lobby = g.B.UIManager.LobbyUI;
        Assert.False(lobby.UpgradeRedDot.ActiveSelf);
        Assert.False(lobby.UnitCardRedDot.ActiveSelf);
        g.B.DataManager.Add_Currency(CurrencyType.Diamond, 1, false);
        Assert.True(lobby.UpgradeRedDot.ActiveSelf);
        g.B.DataManager.Add_Currency(CurrencyType.Diamond, 850, false);
        Assert.True(lobby.UnitCardRedDot.ActiveSelf);
        Assert.Equal("900", lobby.DiamondText.Text);
    }

    [Fact]
    public void All_gold_shows_the_normal_mode_panel_once_per_device()
    {
        // The watched key is deliberately left unset here, so the panel opens along with the
        // lobby.
        var g = Lobby(x => x.ClearMaps(12));
        var panel = g.B.UIManager.NormalModeClearPanel;
        Assert.True(panel.IsOpen);
        g.Run(0.3f);
        g.Click("NormalModeClearConfirm");
        Assert.Equal(1, g.World.Preferences.GetInt(NormalModeClearPanel.WatchedKey));
        // The record still holds all twelve gold medals, so only the stored key can keep the panel
        // from opening again.
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(0.3f);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void The_start_button_starts_the_chosen_normal_map_with_one_start_sound()
    {
        var g = Lobby();
        // Comparing with the count before the click catches a sound played twice as well as one
        // not played.
        int start = Plays(g, SFXType.UI_GameStart);
        g.Click("StartButton");
        Assert.Equal(ScreenType.Game, g.B.UIManager.CurrentScreen);
        Assert.Equal(start + 1, Plays(g, SFXType.UI_GameStart));
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(12, false)]
    public void The_challenge_upgrade_button_is_refused_until_twelve_gold_medals(int golds, bool refused)
    {
        var g = Lobby(x => x.ClearMaps(golds), p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        var icon = (Image)g.B.UIManager.LobbyUI.ChallengeUpgradesButton.Children.First(c => c.Name == "Icon");
        // A refused button is still clickable but has its icon dimmed to half brightness; the red
        // channel stands for the whole colour.
        Assert.Equal(refused ? Palette.Crown.R * 0.5f : Palette.Crown.R, icon.IconColor.R, 3);
        int denied = Plays(g, SFXType.UI_Denied), click = Plays(g, SFXType.UI_OnButton);
        g.Click("ChallengeUpgradesButton");
        // Exactly one of the two sounds may play: the denied sound on a refusal, or the ordinary
        // button sound when the panel opens.
        Assert.Equal(refused ? 1 : 0, Plays(g, SFXType.UI_Denied) - denied);
        Assert.Equal(refused ? 0 : 1, Plays(g, SFXType.UI_OnButton) - click);
        Assert.Equal(refused, g.B.UIManager.InfoPopupPanel.IsOpen);
        if (refused) Assert.Equal(10, g.B.UIManager.InfoPopupPanel.CurrentCaller);
        Assert.Equal(!refused, g.B.UIManager.ChallengeUpgradePopupPanel.IsOpen);
    }

    [Fact]
    public void Tab_steps_over_a_category_the_record_does_not_open_yet()
    {
        // Every unit is unlocked but no medal is given, which opens survivor (2) and leaves
        // challenge (1) closed.
        var g = Lobby(x => Array.Fill(x.B.DataManager.Save.UnitUnlocks, true));
        var panel = g.B.UIManager.LobbyUI.MapSelectPanel;
        g.PressKey(Platform.Key.Tab);
        Assert.Equal(2, panel.CurrentCategory); // challenge needs gold medals; survivor is open
        Assert.False(g.B.UIManager.InfoPopupPanel.IsOpen);
        // From the last category Tab wraps round to normal.
        g.PressKey(Platform.Key.Tab);
        Assert.Equal(0, panel.CurrentCategory);

        var fresh = Lobby();
        fresh.PressKey(Platform.Key.Tab);
        Assert.Equal(0, fresh.B.UIManager.LobbyUI.MapSelectPanel.CurrentCategory);
        Assert.Equal(8, fresh.B.UIManager.InfoPopupPanel.CurrentCaller); // nothing else open: the alert says why
    }

    [Fact]
    public void Keys_wait_while_a_cloud_panel_covers_the_lobby()
    {
        var g = Lobby();
        var error = g.B.FBManager.Panels.NetworkErrorPanel;
        // Without the panel on top, Enter could start the map and Escape could open the settings.
        // Neither may happen, and the keys must not close the panel either.
        error.Open(Quillmarsh.Services.NetworkErrorPanel.Reason_Save);
        g.PressKey(Platform.Key.Enter);
        g.PressKey(Platform.Key.Escape);
        Assert.Equal(ScreenType.Lobby, g.B.UIManager.CurrentScreen);
        Assert.False(g.B.UIManager.SettingsPopupPanel.IsOpen);
        Assert.True(error.IsOpen);
    }

    [Fact]
    public void Esc_on_the_reward_popup_confirms_it_and_on_the_gift_takes_it()
    {
        var g = Lobby();
        var ui = g.B.UIManager;
        // A reward and a gift are both waiting before the lobby opens; the reward is shown first
        // and the gift follows once it is closed.
        ui.LobbyUI.Set_EarnedDiamondReward(90);
        ui.LobbyUI.Open_BoosterGiveAwayPopupPanel();
        ui.Set_Screen(ScreenType.Lobby);
        // This writes the field directly instead of calling Add_Currency, so the label check after
        // Escape shows that confirming the popup brings the displayed amount up to date.
        g.B.DataManager.Save.Dia = 90; // credited while the popup shows, as the clear panel does
        g.Run(0.3f);
        g.PressKey(Platform.Key.Escape);
        Assert.False(ui.EarnedItemAlarmPopup.IsOpen);
        Assert.Equal("90", ui.LobbyUI.DiamondText.Text);

        Assert.True(g.RunUntil(() => ui.BoosterGiveAwayPopupPanel.IsOpen, 5f));
        g.Run(0.3f);
        g.PressKey(Platform.Key.Escape);
        Assert.False(ui.BoosterGiveAwayPopupPanel.IsOpen);
        // Escape counts as accepting the gift, not declining it: it is marked as taken and three
        // of each booster are credited.
        Assert.True(g.B.DataManager.Save.HasTakenBoosterGiveAway);
        Assert.Equal(new[] { 3, 3, 3 }, g.B.DataManager.Save.Boosters);
    }
    /// <summary>
    /// The stage to play is the cleared count plus one. Stage 11 is played on the same map as stage
    /// 1, so in these rows the maps start over after ten stages.
    /// </summary>
    [Theory]
    [InlineData(0, 1, MapDifficulty.Easy, 2)]
    [InlineData(9, 10, MapDifficulty.Crazy, 2)]
    [InlineData(10, 11, MapDifficulty.Easy, 2)]
    [InlineData(4, 5, MapDifficulty.Hard, 0)]
    public void The_challenge_panel_shows_the_stage_to_play_on_the_map_it_is_played_on(int cleared, int stage, MapDifficulty d, int map)
    {
        var g = Lobby(x => { x.ClearMaps(12); x.B.DataManager.Save.ClearedChallengeStage = cleared; }, p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        var panel = g.B.UIManager.LobbyUI.MapSelectPanel;
        g.Click("ModeTab_Challenge");
        // The middle button, index 1, holds the stage to play.
        var toPlay = panel.ChallengeMapButtons[1];
        Assert.Equal($"{g.B.LanguageManager.Get_ByKey("Common_Stage")} {stage}", toPlay.StageName.Text);
        Assert.Equal(g.B.MapManager.Get_MapName(d, map), toPlay.MapName.Text);
    }
    /// <summary>
    /// The run on the first map decides about the second: a record of 50 opens it and 49 does not.
    /// </summary>
    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    public void A_survivor_map_opens_with_a_long_enough_run_on_the_map_before(int record, bool locked)
    {
        var g = Lobby(x =>
        {
            Array.Fill(x.B.DataManager.Save.UnitUnlocks, true);
            x.B.DataManager.Save.SurvivorRecords[0] = record;
        });
        g.Click("ModeTab_Survivor");
        var panel = g.B.UIManager.LobbyUI.MapSelectPanel;
        var second = panel.SurvivorMapButtons[1];
        // The first map can never be locked and so has no lock cover at all; the later ones have a
        // cover that is switched on or off.
        Assert.Null(panel.SurvivorMapButtons[0].LockCoverGroup);
        Assert.Equal(locked, second.LockCoverGroup!.ActiveSelf);
        Assert.True(panel.SurvivorMapButtons[2].LockCoverGroup!.ActiveSelf);
        Assert.Equal($"{g.B.LanguageManager.Get_ByKey("Common_HighestRecord")}\n{g.B.LanguageManager.Get_ByKey("Common_Wave")} <size=24><b>{record}</b></size>",
            panel.SurvivorMapButtons[0].HighestRecord.Text);
        int denied = Plays(g, SFXType.UI_Denied);
        // The element name counts from 1 while the index counts from 0, so "SurvivorMap2" selects
        // index 1.
        g.Click("SurvivorMap2");
        Assert.Equal(locked ? 1 : 0, Plays(g, SFXType.UI_Denied) - denied);
        Assert.Equal(locked ? 0 : 1, g.B.GameManager.CurSurvivorMapIndex);
    }

    [Fact]
    public void A_record_left_on_a_locked_survivor_map_cannot_start_it()
    {
        var g = Lobby(x =>
        {
            Array.Fill(x.B.DataManager.Save.UnitUnlocks, true);
            // The remembered choice points at the fourth map although no survivor record has
            // opened it. The start button must therefore check the lock itself and not rely on the
            // selection being valid.
            x.B.DataManager.Save.LastPlayedSurvivorMapIndex = 3;
        });
        g.Click("ModeTab_Survivor");
        int denied = Plays(g, SFXType.UI_Denied);
        g.Click("StartButton");
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.Equal(ScreenType.Lobby, g.B.UIManager.CurrentScreen);
    }
}
