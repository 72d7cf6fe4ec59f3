/*
 * Plays the challenge mode on a whole TestGame: edit the record, show the lobby, press its
 * buttons, then read the record, the panels and the log. The shared state is
 * `Save.ChallengeMapFeatures`, six numbers with the stage in slot 0, the positive feature in slot
 * 1 and the negatives in slots 2 to 5, where 0 means none. The list belongs to the stage after the
 * last cleared one, and a list headed by another stage is rolled anew when the lobby shows it.
 * Most tests start from ChallengeLobby, whose callback must edit the record before the lobby
 * opens; the statistical ones call the manager directly.
 */
using Quillmarsh.Modes;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Modes;

/// <summary>The challenge ladder's features: their rolls, reroll and removal, the entry check, clears and crowns.</summary>
public class ChallengeLadderTests
{
    /// <summary>A lobby with the challenge mode open (twelve gold medals) and the challenge category shown.</summary>
    internal static TestGame ChallengeLobby(Action<SAVE>? record = null, int seed = 1234)
    {
        // The seed makes the rolls repeatable, so a failing test fails the same way again. The
        // preference has to be in place before the game is built, which is why it goes in through
        // the constructor.
        var g = new TestGame(seed, presetPreferences: p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        g.ClearMaps(12);
        // Runs after the medals and before the lobby opens, so the lobby's first refresh already
        // works from the edited record. A test that edits the record later has to refresh the
        // panel itself.
        record?.Invoke(g.B.DataManager.Save);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(0.3f);
        g.Click("ModeTab_Challenge");
        return g;
    }

    private static ChallengeMapInfoPanel Panel(TestGame g) => g.B.UIManager.LobbyUI.MapSelectPanel.ChallengeMapInfoPanel;
    /// <summary>
    /// Counts the log entries that name this exact caller, which tells a test both which path saved
    /// and how often. A save made from elsewhere does not count.
    /// </summary>
    private static int Saves(TestGame g, string caller) => g.World.Log.Entries().Count(e => e.Message == "Saved by " + caller);
    private const string RollCaller = "ChallengeMapInfoPanel/Set_RandomChallengeMapFeatures()";

    [Fact]
    public void A_fresh_record_plays_stage_one_without_features_and_a_clear_rolls_stage_two_once()
    {
        var g = ChallengeLobby();
        var save = g.B.DataManager.Save;
        // Nothing is cleared yet, so the list is headed by stage 1 and its five feature slots are
        // empty.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0 }, save.ChallengeMapFeatures);
        // The list already matches the stage to play, so opening the lobby had no reason to roll
        // or save.
        Assert.Equal(0, Saves(g, RollCaller));
        Assert.All(Panel(g).FeatureTexts, t => Assert.Equal("None", t.Text));

        // The clear moves the stage to play on to 2 while the list is still headed by 1. The lobby
        // opened next finds the mismatch, rolls and saves once.
        g.B.DataManager.OnClearChallengeMap();
        g.B.UIManager.LobbyUI.Open();
        Assert.Equal(2, save.ChallengeMapFeatures[0]);
        Assert.True(ChallengeModeManager.IsValidFeatureList(save.ChallengeMapFeatures));
        Assert.Equal(1, Saves(g, RollCaller));
        // A copy, because a roll that wrote into the same array would change both sides of the
        // later comparison and go unnoticed.
        var rolled = (int[])save.ChallengeMapFeatures.Clone();
        // Opening the lobby again and refreshing the panel must keep the roll; otherwise a player
        // could get new features for free by leaving and returning.
        g.B.UIManager.LobbyUI.Open();
        Panel(g).Update_Panel();
        Assert.Equal(rolled, save.ChallengeMapFeatures);
        Assert.Equal(1, Saves(g, RollCaller));
        // the flags the battle reads follow the record
        var c = g.B.ChallengeModeManager;
        // Index 0 stands for no feature, so both loops begin at 1. At most one positive flag is
        // set, the one named by slot 1, while a negative flag is set when any of slots 2 to 5
        // holds its number.
        for (int i = 1; i < c.PositiveFeatures.Length; i++) Assert.Equal(rolled[1] == i, c.PositiveFeatures[i]);
        for (int i = 1; i < c.NegativeFeatures.Length; i++) Assert.Equal(rolled.Skip(2).Contains(i), c.NegativeFeatures[i]);
    }

    [Theory]
    [InlineData(0, 0.05)]
    [InlineData(5, 0.15)]
    public void Rolls_never_repeat_a_negative_nor_pair_two_bans_or_both_sizes_and_the_Reroll_level_raises_none(int rerollLevel, double noneChance)
    {
        var g = new TestGame(seed: 99);
        var save = g.B.DataManager.Save;
        // Four cleared stages make every roll one for stage 5, where all four negative slots are
        // in use and an empty one can only come from the chance under test.
        save.ClearedChallengeStage = 4;
        save.ChallengeUpgrades[(int)ChallengeUpgradeType.Reroll] = rerollLevel;
        var c = g.B.ChallengeModeManager;
        int slots = 0, none = 0, noPositive = 0;
        // 20000 rolls give 80000 negative slots, so the measured share strays from a chance of
        // 0.05 by about 0.001. The margin of 0.01 is wide enough not to fail by luck and narrow
        // enough to tell 0.05 from 0.15.
        const int rolls = 20000;
        for (int i = 0; i < rolls; i++)
        {
            c.Roll();
            var f = save.ChallengeMapFeatures;
            Assert.Equal(5, f[0]);
            Assert.True(ChallengeModeManager.IsValidFeatureList(f), string.Join("/", f));
            for (int s = 2; s <= 5; s++) { slots++; if (f[s] == 0) none++; }
            if (f[1] == 0) noPositive++;
        }
        Assert.InRange(none / (double)slots, noneChance - 0.01, noneChance + 0.01);
        // The same range serves both rows: the Reroll level empties more negative slots but leaves
        // the positive slot at about 0.21.
        Assert.InRange(noPositive / (double)rolls, 0.19, 0.23);
    }

    /// <summary>
    /// Each row holds the five feature slots; the test puts stage 3 in front. Positives and
    /// negatives are numbered separately, so the last row may hold a 1 in both, and it stays valid
    /// with one ban and one deck size.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 0, 0, 0, 0 }, true)]
    [InlineData(new[] { 0, 2, 0, 0, 0 }, true)]
    [InlineData(new[] { 9, 0, 0, 0, 0 }, false)]    // no such positive
    [InlineData(new[] { 0, 15, 0, 0, 0 }, false)]   // no such negative
    [InlineData(new[] { 0, 5, 5, 0, 0 }, false)]    // the same twice
    [InlineData(new[] { 0, 2, 4, 0, 0 }, false)]    // two attack bans
    [InlineData(new[] { 0, 13, 0, 14, 0 }, false)]  // both deck sizes
    [InlineData(new[] { 1, 2, 13, 1, 0 }, true)]
    public void A_feature_list_is_valid_exactly_when_a_roll_could_have_made_it(int[] slots, bool valid) =>
        Assert.Equal(valid, ChallengeModeManager.IsValidFeatureList(new[] { 3 }.Concat(slots).ToArray()));

    /// <summary>
    /// The stored form is the same six numbers joined by slashes, stage first. Each row breaks one
    /// rule of the list.
    /// </summary>
    [Theory]
    [InlineData("2/0/0")]            // short
    [InlineData("2/1/5/5/0/0")]      // repeated
    [InlineData("2/1/2/3/0/0")]      // two bans
    [InlineData("2/1/13/14/0/0")]    // both sizes
    [InlineData("2/12/0/0/0/0")]     // out of range
    public void A_damaged_feature_list_loads_is_logged_and_becomes_a_valid_roll_for_the_stage(string stored)
    {
        var g = new TestGame(seed: 5, presetPreferences: p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        // Takes the record's values, swaps in the damaged text and loads them all again, so the
        // list goes through the same checks as a stored record.
        var values = Progression.RecordGen.ValuesOf(g.B.DataManager.Save);
        values["ChallengeMapFeatures"] = stored;
        values["ClearedChallengeStage"] = 6L;
        new DataManagerRecord(g.B.DataManager).Set_Save(values);
        // A damaged list does not count as a failed load: the error list stays empty and only the
        // log names the value.
        Assert.Empty(g.B.DataManager.Save.SetSaveErrors);
        Assert.True(g.World.Log.Contains("record value of ChallengeMapFeatures"));
        g.ClearMaps(12);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        var f = g.B.DataManager.Save.ChallengeMapFeatures;
        // Six cleared stages make 7 the stage to play, whatever stage the stored text named.
        Assert.Equal(7, f[0]);
        Assert.True(ChallengeModeManager.IsValidFeatureList(f));
    }

    [Fact]
    public void Stored_upgrade_levels_are_clamped_to_five_and_to_the_crowns_earned_on_load()
    {
        var g = new TestGame();
        var save = g.B.DataManager.Save;
        var values = Progression.RecordGen.ValuesOf(save);
        // The 9 lies above the cap of five and the closing -2 below zero. Both are brought into
        // range before the levels are weighed against the crowns, so the negative level cannot
        // offset another one.
        values["ChallengeUpgrades"] = "9/3/0/0/0/0/0/0/0/0/0/0/0/0/0/0/0/0/0/-2";
        values["ClearedChallengeStage"] = 6L;
        new DataManagerRecord(g.B.DataManager).Set_Save(values);
        // 5 + 3 = 8 levels for 6 crowns: the last tiers give theirs back first
        Assert.Equal(new[] { 5, 1 }, save.ChallengeUpgrades.Take(2));
        Assert.Equal(0, save.ChallengeUpgrades.Skip(2).Sum());
        // The two surplus levels came off the second upgrade (3 to 1), so six levels use up six
        // crowns and the remainder is 0, not -2.
        Assert.Equal(0, g.B.DataManager.Get_RemainCrownAmount());
        Assert.True(g.World.Log.Contains("record value of ChallengeUpgrades"));
    }

    [Fact]
    public void Reroll_and_remove_charge_their_diamonds_and_refuse_without_changing_anything()
    {
        // The list is headed by 4, the stage after the three cleared ones, so the lobby keeps it
        // as it is and the test knows its starting point.
        var g = ChallengeLobby(s => { s.ClearedChallengeStage = 3; s.Dia = 200; s.ChallengeMapFeatures = new[] { 4, 0, 0, 0, 0, 0 }; });
        var save = g.B.DataManager.Save;
        var panel = Panel(g);
        // a stage without features has nothing to remove: no diamonds go
        g.Click("ChallengeRemove");
        // 200 diamonds would cover the removal price of 90, so the refusal can only come from the
        // empty list.
        Assert.Equal(200, save.Dia);

        g.Click("ChallengeReRoll");
        // A reroll costs 180: 200 - 180 = 20.
        Assert.Equal(20, save.Dia);
        Assert.Equal(1, Saves(g, "ChallengeMapInfoPanel/OnClick_ReRollButton()"));
        var rolled = (int[])save.ChallengeMapFeatures.Clone();
        Assert.Equal(4, rolled[0]);
        // The first text shows the positive feature from slot 1; the argument `true` asks for the
        // positive names.
        Assert.Equal(g.B.LanguageManager.Get_ChallengeFeature(true, rolled[1]), panel.FeatureTexts[0].Text);

        // 20 diamonds buy neither
        g.Click("ChallengeReRoll");
        g.Click("ChallengeRemove");
        Assert.Equal(20, save.Dia);
        Assert.Equal(rolled, save.ChallengeMapFeatures);

        // Exactly the price of a removal, so a balance equal to the cost must be enough and end at
        // 0.
        save.Dia = 90;
        // With a single feature in the list the random removal has only one candidate, so the
        // result is certain.
        save.ChallengeMapFeatures = new[] { 4, 0, 0, 7, 0, 0 };
        // The lobby is already open and the record was changed behind it, so the panel has to be
        // refreshed before the press.
        panel.Update_Panel();
        g.Click("ChallengeRemove");
        Assert.Equal(0, save.Dia);
        Assert.Equal(new[] { 4, 0, 0, 0, 0, 0 }, save.ChallengeMapFeatures);
        // The flag the battle reads has to drop together with the slot, or the removed feature
        // would still apply.
        Assert.False(g.B.ChallengeModeManager.NegativeFeatures[7]);
        Assert.Equal(1, Saves(g, "ChallengeMapInfoPanel/OnClick_RemoveButton()"));
    }

    [Fact]
    public void The_Remove_upgrade_at_five_spares_the_positive_feature_a_tenth_of_the_time()
    {
        var g = new TestGame(seed: 3);
        var save = g.B.DataManager.Save;
        var c = g.B.ChallengeModeManager;
        int positiveTaken = 0;
        const int n = 20000;
        foreach (int level in new[] { 0, 5 })
        {
            save.ChallengeUpgrades[(int)ChallengeUpgradeType.Remove] = level;
            positiveTaken = 0;
            for (int i = 0; i < n; i++)
            {
                // A fresh list for each pass, with one positive and one negative feature, so that
                // an even pick takes the positive half the time.
                save.ChallengeMapFeatures = new[] { 1, 3, 5, 0, 0, 0 };
                c.RemoveRandomOption();
                // Exactly one feature is left after each call: when the upgrade spares the
                // positive one, the negative one goes in its place.
                Assert.Equal(1, save.ChallengeMapFeatures.Skip(1).Count(v => v != 0));
                if (save.ChallengeMapFeatures[1] == 0) positiveTaken++;
            }
            // At level 5 a tenth of the positive picks is turned away: 0.5 * 0.9 = 0.45. Over
            // 20000 passes chance moves the share by about 0.0035, so 0.015 leaves ample room and
            // still separates 0.45 from 0.5.
            double expected = level == 0 ? 0.5 : 0.5 * 0.9;
            Assert.InRange(positiveTaken / (double)n, expected - 0.015, expected + 0.015);
        }
    }

    /// <summary>
    /// A row gives the negative feature in force, the deck with -1 for an empty place, and whether
    /// the battle starts. Feature 13 wants exactly four units, so three and five both fail; feature
    /// 14 lets five in.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1, 2, -1, -1, -1 }, false)]     // a Swordsman under the melee ban
    [InlineData(2, new[] { 1, 2, 4, -1, -1, -1 }, true)]
    [InlineData(4, new[] { 0, 3, 6, 7, -1, -1 }, true)]       // no magic kind
    [InlineData(4, new[] { 0, 5, -1, -1, -1, -1 }, false)]
    [InlineData(13, new[] { 0, 1, 2, -1, -1, -1 }, false)]    // three for a deck of four
    [InlineData(13, new[] { 0, 1, 2, 3, -1, -1 }, true)]
    [InlineData(13, new[] { 0, 1, 2, 3, 4, -1 }, false)]
    [InlineData(14, new[] { 0, 1, 2, 3, 4, -1 }, true)]
    public void The_start_is_refused_with_the_entry_page_when_the_deck_breaks_the_stage_rules(int negative, int[] deck, bool starts)
    {
        var g = ChallengeLobby(s =>
        {
            s.ClearedChallengeStage = 2;
            s.ChallengeMapFeatures = new[] { 3, 0, negative, 0, 0, 0 };
            // With all nine kinds unlocked, a refusal comes from the stage rule and not from a
            // locked unit.
            s.UnitUnlocks = Enumerable.Repeat(true, 9).ToArray();
            s.UnitDeck = deck;
        });
        // The counts run for the whole game, so the number before the press is what the later one
        // is measured against.
        int denied = g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied];
        g.Click("StartButton");
        Assert.Equal(starts, g.B.GameManager.HasClickedGameStartButton);
        // A refused start must leave the mode untouched at Normal, as the check comes before the
        // switch to a challenge.
        Assert.Equal(starts ? MapMode.Challenge : MapMode.Normal, g.B.GameManager.CurMapMode);
        if (starts) return;
        Assert.Equal(denied + 1, g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied]);
        Assert.True(g.B.UIManager.InfoPopupPanel.IsOpen);
        Assert.Equal(3, g.B.UIManager.InfoPopupPanel.CurrentCaller);
    }

    /// <summary>
    /// With nothing cleared the first button would stand for stage 0, which cannot be played, so it
    /// is hidden and the loop starts at the second. With seven cleared the three read 7, 8 and 9.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2 }, false)]
    [InlineData(7, new[] { 7, 8, 9 }, true)]
    public void The_three_stage_buttons_show_the_last_cleared_the_one_to_play_and_the_next(int cleared, int[] stages, bool firstShown)
    {
        var g = ChallengeLobby(s => s.ClearedChallengeStage = cleared);
        var buttons = g.B.UIManager.LobbyUI.MapSelectPanel.ChallengeMapButtons;
        Assert.Equal(firstShown, buttons[0].ActiveSelf);
        for (int i = firstShown ? 0 : 1; i < 3; i++)
        {
            Assert.Equal($"Stage {stages[i]}", buttons[i].StageName.Text);
            Assert.Equal(g.B.MapManager.Get_ChallengeMapIcon(stages[i]), buttons[i].MapImage.Icon);
        }
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void Clearing_stage_100_still_pays_a_crown_and_stage_101_is_only_confirmed(int cleared, bool paysCrown)
    {
        var g = Board.BoardFixtures.Challenge(cleared + 1);
        g.Run(0.5f);
        var panel = g.B.UIManager.ChallengeGameClearPanel;
        // Opening the panel is what records the clear, so the cleared stage is already one higher
        // on the next line.
        panel.Open();
        Assert.Equal(cleared + 1, g.B.DataManager.Save.ClearedChallengeStage);
        Assert.Equal($"Stage {cleared + 1}", panel.MapName.Text);
        Assert.Equal(paysCrown, panel.TakeButton.ActiveSelf);
        Assert.Equal(paysCrown, panel.CrownIcon.ActiveSelf);
        Assert.Equal(!paysCrown, panel.ConfirmButton.ActiveSelf);
        Assert.Equal(!paysCrown, panel.ClearIcon.ActiveSelf);
        g.Run(0.5f);
        // Enter answers for whichever button is shown, Take or Confirm, so both rows leave the
        // panel the same way.
        g.PressKey(Key.Enter);
        Assert.False(panel.IsOpen);
        // The crown reaches the lobby as a pending reward only when the stage paid one; stage 101
        // hands over 0.
        Assert.Equal(paysCrown ? 1 : 0, g.B.UIManager.LobbyUI.CrownRewardAmount);
        Assert.True(g.B.UIManager.BackToLobbyTransition.IsPlaying);
    }

    [Fact]
    public void A_stage_rolled_with_features_plays_with_each_of_them_in_force()
    {
        // timed gold up, then life down, enemy health up, spawn interval halved, timed gold down
        var g = ChallengeLobby(s => { s.ClearedChallengeStage = 4; s.ChallengeMapFeatures = new[] { 5, 4, 1, 5, 9, 12 }; });
        var gm = g.B.GameManager;
        g.Click("StartButton");
        Assert.Equal(MapMode.Challenge, gm.CurMapMode);
        // The life-down feature takes 30 off the limit that the LifeUp upgrade gives at its
        // current level.
        Assert.Equal((int)g.B.UpgradeManager.Get_CurValue(UpgradeType.LifeUp) - 30, gm.LimitEnemyCountForGameOver);
        Assert.Equal(3f, gm.CurMode.Get_GoldPerTick());
        // The same enemy built twice, differing only in the last argument, gives the health to
        // expect with and without the feature.
        var plain = Quillmarsh.Enemies.EnemyData.Challenge(EnemyType.Normal, 1, 4, false);
        var strong = Quillmarsh.Enemies.EnemyData.Challenge(EnemyType.Normal, 1, 4, true);
        Assert.True(strong.HP > plain.HP);
        Assert.True(g.RunUntil(() => g.B.EnemyManager.LastSpawnedEnemy != null, 20f));
        // Timing starts from the first enemy and not from the start of the battle, since the wait
        // before it is not the spawn interval. The halved interval is then about 0.5 seconds.
        var first = g.B.EnemyManager.LastSpawnedEnemy;
        double t0 = g.World.Clock.Time;
        Assert.True(g.RunUntil(() => g.B.EnemyManager.LastSpawnedEnemy != first, 5f));
        Assert.InRange(g.World.Clock.Time - t0, 0.45, 0.55);
        Assert.Equal(strong.HP, g.B.EnemyManager.LastSpawnedEnemy!.MaxHP);
    }
}
