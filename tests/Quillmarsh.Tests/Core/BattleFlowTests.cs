/*
 * Checks the rules of a battle: life limits, gold income, losing, survivor records, routes and
 * medals, tutorial steps and boosters. Each test builds a TestGame, sets upgrades or features on
 * its managers, starts a battle and moves game time on with Step, Run or RunUntil, so the timing
 * follows the simulated clock. Some tests skip the play and write the wave, route or limit
 * directly, then call the one method in question. Results are read from the managers, the save
 * data, the panels and the world's log.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Core;

public class BattleFlowTests
{
    /// <summary>
    /// The upgrade levels are written to the save before the battle starts, because the life limit
    /// and the starting gold are derived from them.
    /// </summary>
    private static TestGame NormalBattle(int lifeLevel = 0, int goldLevel = 0)
    {
        var g = new TestGame();
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.LifeUp] = lifeLevel;
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.BasicGoldUp] = goldLevel;
        g.StartNormal(MapDifficulty.Easy, 0);
        return g;
    }

    /// <summary>
    /// Both rows fit 80 life plus 8 per level, and the warning threshold is a quarter of the life:
    /// 120 / 4 = 30.
    /// </summary>
    [Theory]
    [InlineData(0, 80, 20)]
    [InlineData(5, 120, 30)]
    public void Life_and_warning_thresholds_follow_the_life_upgrade(int level, int life, int warning)
    {
        var g = NormalBattle(level);
        Assert.Equal(life, g.B.GameManager.LimitEnemyCountForGameOver);
        Assert.Equal(warning, g.B.GameManager.LimitEnemyCountForNextRoute);
    }

    /// <summary>
    /// The rows fit 50 plus 8 per level, which is 30 below the normal limit. The quarter then lands
    /// on a half each time; rounding halves upward would give 13, 15 and 21, so these levels tell
    /// the two ways of rounding apart.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 12)] // 12.5 rounds to even
    [InlineData(1, 58, 14)] // 14.5
    [InlineData(4, 82, 20)] // 20.5
    public void Life_decrease_lowers_the_challenge_limit_and_rounds_the_warning_half_to_even(int level, int life, int warning)
    {
        var g = new TestGame();
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.LifeUp] = level;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.ChallengeModeManager.NegativeFeatures[(int)ChallengeNegativeOptionType.생명감소] = true;
        g.B.GameManager.ChallengeMapStart();
        Assert.Equal(life, g.B.GameManager.LimitEnemyCountForGameOver);
        Assert.Equal(warning, g.B.GameManager.LimitEnemyCountForNextRoute);
    }

    [Fact]
    public void Survivor_battles_have_the_fixed_life_of_one_hundred()
    {
        var g = new TestGame();
        // Level 5 would raise a normal battle to 120, so a limit of 100 shows that survivor mode
        // ignores the upgrade. The warning is again a quarter.
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.LifeUp] = 5;
        g.B.GameManager.SurvivorMapStart();
        Assert.Equal(100, g.B.GameManager.LimitEnemyCountForGameOver);
        Assert.Equal(25, g.B.GameManager.LimitEnemyCountForNextRoute);
    }

    [Fact]
    public void The_battle_is_lost_only_above_the_limit_and_only_when_checked()
    {
        var g = NormalBattle();
        var gm = g.B.GameManager;
        // Eighty normal enemies, each counting 1 towards the live power, exactly reach the limit
        // of 80. That is not yet a loss; the 81st is what exceeds it.
        for (int i = 0; i < 80; i++) g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        gm.GameOverChecker();
        Assert.False(gm.IsGameOver);
        g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        Assert.Equal(81, g.B.EnemyManager.Get_LiveEnemyPower());
        Assert.False(gm.IsGameOver); // only a spawn step's check decides
        gm.GameOverChecker();
        Assert.True(gm.IsGameOver);
        Assert.True(g.B.UIManager.GameOverPanel.IsOpen);
    }

    [Fact]
    public void Gold_starts_from_the_base_gold_upgrade_and_ticks_once_a_second()
    {
        // Level 2 starts at 240, where a battle without the upgrade starts at 200.
        var g = NormalBattle(goldLevel: 2);
        Assert.Equal(240f, g.B.DataManager.Gold);
        // Step counts frames: 59 stop one short of the first tick, the next one completes the
        // second, and 180 more add three ticks.
        g.Step(59);
        Assert.Equal(240f, g.B.DataManager.Gold);
        g.Step(1); // one second of game time at 60 steps a second
        Assert.Equal(241f, g.B.DataManager.Gold);
        g.Step(180);
        Assert.Equal(244f, g.B.DataManager.Gold);
    }

    [Fact]
    public void Gold_pauses_between_routes_and_resumes_a_full_second_after_the_next_route()
    {
        var g = NormalBattle();
        var gm = g.B.GameManager;
        // Run takes seconds. 2.5 s ends between the ticks at 2 s and 3 s, so one tick is already
        // pending when the wait begins.
        g.Run(2.5f);
        gm.CurWave = 10;
        gm.isWaitingNextRoute = true;
        g.Run(0.6f); // the tick due at 3 s is added, then the routine waits
        float held = g.B.DataManager.Gold;
        g.Run(10f);
        Assert.Equal(held, g.B.DataManager.Gold);
        // Choosing a route ends the wait and moves the battle from wave 10 to 11.
        gm.Set_GameRoute(GameRoute.B);
        Assert.Equal(11, gm.CurWave);
        // 0.98 s brings nothing and 0.05 s more brings one gold, so the interval starts afresh
        // when the route is chosen and does not resume where it was held.
        g.Run(0.98f);
        Assert.Equal(held, g.B.DataManager.Gold);
        g.Run(0.05f);
        Assert.Equal(held + 1f, g.B.DataManager.Gold);
    }

    /// <summary>
    /// The features add up: a base of 2, plus 2 for more, minus 1 for less, so both together give
    /// 3. Doubling and halving would cancel out to 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2f)]
    [InlineData(true, false, 4f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 3f)]
    public void Challenge_gold_per_second_follows_the_features(bool more, bool less, float perTick)
    {
        var g = new TestGame();
        g.B.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.자동골드생산량증가] = more;
        g.B.ChallengeModeManager.NegativeFeatures[(int)ChallengeNegativeOptionType.자동골드생산제한] = less;
        g.B.GameManager.ChallengeMapStart();
        float start = g.B.DataManager.Gold;
        // Just over three seconds, so exactly three ticks fall inside the run.
        g.Run(3.01f);
        Assert.Equal(start + 3 * perTick, g.B.DataManager.Gold);
    }

    [Fact]
    public void A_lost_battle_stands_still_where_it_was_lost_until_the_lobby()
    {
        var g = NormalBattle();
        var gm = g.B.GameManager;
        var em = g.B.EnemyManager;
        for (int i = 0; i < 3; i++) g.B.TestManager.Dev_PlaceUnit();
        // a low limit lets the ordinary spawning lose the battle within seconds
        gm.LimitEnemyCountForGameOver = 6;
        gm.LimitEnemyCountForNextRoute = 1;
        Assert.True(g.RunUntil(() => gm.IsGameOver, 60f));
        int lost = em.Get_LiveEnemyPower();
        Assert.True(lost > 6);
        // Positions, gold and the count text are recorded at the moment of the loss and compared
        // after the attempts below to set time going again.
        var walkers = em.EnemyList.Select(e => (e, at: e.WorldPosition)).ToList();
        float gold = g.B.DataManager.Gold;
        string count = em.EnemyObjectCountText!.Text;

        // Time passes with the battle left alone, then the settings are opened and closed, then a
        // speed is chosen. Each of these could restore the time scale, which has to stay at 0.
        g.Run(3f);
        g.B.UIManager.OnClick_SettingsButton(false);
        g.Run(0.5f);
        g.B.UIManager.SettingsPopupPanel.Close();
        g.B.TimeManager.Set_GameSpeed(GameSpeed.Fastest); // nothing a panel or a key does wakes it
        g.Run(3f);

        Assert.Equal(0f, g.World.Clock.TimeScale);
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Equal(lost, em.Get_LiveEnemyPower());
        Assert.Equal(lost.ToString(), count);
        Assert.Equal(count, em.EnemyObjectCountText.Text);
        Assert.Equal(Quillmarsh.Enemies.EnemyManager.CountRed, em.EnemyObjectCountText.Color);
        Assert.All(walkers, w => Assert.Equal(w.at, w.e.WorldPosition));

        g.B.UIManager.GameOverPanel.DefaultButton.Click();
        // The way back to the lobby runs through a transition that must play to its end even
        // though the battle's time scale was 0.
        Assert.True(g.RunUntil(() => !g.B.UIManager.BackToLobbyTransition.IsPlaying, 5f));
        Assert.Equal(ScreenType.Lobby, g.B.UIManager.CurrentScreen);
        Assert.Equal(1f, g.World.Clock.TimeScale);
        // Time runs again in the lobby, so unchanged gold shows that the income of the lost battle
        // has ended and is not merely paused.
        float g1 = g.B.DataManager.Gold;
        g.Run(3f);
        Assert.Equal(g1, g.B.DataManager.Gold);
        g.StartNormal(MapDifficulty.Easy, 0);
        Assert.Equal(3f, g.World.Clock.TimeScale); // the next battle runs, at the speed last chosen
    }

    [Fact]
    public void Game_over_is_idempotent()
    {
        var g = NormalBattle();
        var gm = g.B.GameManager;
        var sm = g.B.SoundManager;
        // The first call decides the battle. The second call, a wave end and a boss death must
        // then change nothing, which the sound count, the wave number and the boss count each
        // confirm.
        gm.GameOver();
        int overSounds = sm.PlayCounts[(int)SFXType.UI_GameOver];
        int wave = gm.CurWave;
        gm.GameOver();
        gm.OnFinishWave();
        gm.OnBossDeath();
        Assert.Equal(overSounds, sm.PlayCounts[(int)SFXType.UI_GameOver]);
        Assert.Equal(wave, gm.CurWave);
        Assert.Equal(0, gm.BossDeathCount);
        Assert.False(sm.IsBGMPlaying);
    }

    [Fact]
    public void A_second_start_press_is_ignored()
    {
        var g = NormalBattle();
        // One tick of income moves the gold away from its starting value, so a start press that
        // did restart the battle would show as a reset.
        g.Run(1.01f);
        float gold = g.B.DataManager.Gold;
        int saves = g.B.FBManager.SaveRequests;
        g.B.GameManager.GameStart();
        g.B.GameManager.SurvivorMapStart();
        Assert.Equal(MapMode.Normal, g.B.GameManager.CurMapMode);
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Equal(saves, g.B.FBManager.SaveRequests);
    }

    /// <summary>
    /// Two conditions work together: the survivor panel needs a wave above 20, and the record
    /// changes only when the wave is greater than the old one. 26 against 25 is the smallest
    /// improvement that counts.
    /// </summary>
    [Theory]
    [InlineData(20, 0, false, false)] // wave 20 or earlier: ordinary game over, record untouched
    [InlineData(21, 25, true, false)] // past wave 20 but not beating the record
    [InlineData(30, 25, true, true)]
    [InlineData(26, 25, true, true)]
    public void Survivor_record_keeps_the_wave_that_was_running(int wave, int record, bool survivorPanel, bool updated)
    {
        var g = new TestGame();
        g.B.GameManager.Set_SurvivorMap(2);
        g.B.GameManager.SurvivorMapStart();
        g.B.DataManager.Save.SurvivorRecords[2] = record;
        g.B.GameManager.CurWave = wave;
        // Cleared so that the search below finds only a save made by GameOver and not one from the
        // setup.
        g.World.Log.Clear();
        g.B.GameManager.GameOver();
        Assert.Equal(survivorPanel, g.B.UIManager.SurvivorGameClearPanel.IsOpen);
        Assert.Equal(!survivorPanel, g.B.UIManager.GameOverPanel.IsOpen);
        Assert.Equal(updated ? wave : record, g.B.DataManager.Save.SurvivorRecords[2]);
        Assert.Equal(updated, g.World.Log.Contains("Saved by GameManager/Set_SurvivorRecord()"));
        // The flag belongs to the survivor panel, so it is checked only when that panel was
        // opened.
        if (survivorPanel) Assert.Equal(updated, g.B.UIManager.SurvivorGameClearPanel.LastIsNewRecord);
    }

    /// <summary>
    /// In a normal map each route ends ten waves after the one before it: A at 10, B at 20, C at 30
    /// and F at 60. A challenge map's route A runs to 20, so wave 10 is not its last.
    /// </summary>
    [Theory]
    [InlineData(MapMode.Normal, GameRoute.A, 10, true)]
    [InlineData(MapMode.Normal, GameRoute.A, 9, false)]
    [InlineData(MapMode.Normal, GameRoute.B, 20, true)]
    [InlineData(MapMode.Normal, GameRoute.C, 30, true)]
    [InlineData(MapMode.Normal, GameRoute.F, 60, true)]
    [InlineData(MapMode.Challenge, GameRoute.A, 20, true)]
    [InlineData(MapMode.Challenge, GameRoute.A, 10, false)]
    public void Last_wave_of_a_route(MapMode mode, GameRoute route, int wave, bool last)
    {
        var g = new TestGame();
        var gm = g.B.GameManager;
        // No battle is started; the answer has to follow from the mode, route and wave set here.
        gm.CurMapMode = mode;
        gm.CurGameRoute = route;
        gm.CurWave = wave;
        Assert.Equal(last, gm.Get_IsLastWave());
    }

    [Fact]
    public void Medals_exist_for_routes_a_to_c_only()
    {
        var gm = new TestGame().B.GameManager;
        var expected = new[] { MedalType.Bronze, MedalType.Silver, MedalType.Gold };
        for (int r = 0; r < 3; r++)
        {
            gm.CurGameRoute = (GameRoute)r;
            Assert.Equal(expected[r], gm.Get_MapMedalResult());
        }
        // Route D has no medal, and asking for one throws and does not return some default.
        gm.CurGameRoute = GameRoute.D;
        Assert.Throws<ArgumentOutOfRangeException>(() => gm.Get_MapMedalResult());
    }

    [Fact]
    public void Start_routine_shows_the_first_tutorial_steps_then_begins_spawning()
    {
        var g = new TestGame(withTutorial: true);
        g.StartNormal(MapDifficulty.Easy, 0);
        var tm = g.B.TutorialManager;
        // The first step is due about three seconds into the battle: 2.9 s is too early and 3.1 s
        // is enough. A ShownStep of -1 means that none is open.
        g.Run(2.9f);
        Assert.Equal(-1, tm.ShownStep);
        g.Run(0.2f);
        Assert.Equal(0, tm.ShownStep);
        Assert.Equal(0f, g.World.Clock.TimeScale); // the step holds the battle
        // However long the player waits, spawning does not begin until both steps have been
        // confirmed.
        g.Run(5f);
        Assert.False(g.B.EnemyManager.IsSpawning);
        g.Click("TutorialConfirm0");
        Assert.True(g.RunUntil(() => tm.ShownStep == 1, 5f));
        g.Click("TutorialConfirm1");
        Assert.True(g.RunUntil(() => g.B.EnemyManager.IsSpawning, 5f));
    }

    /// <summary>
    /// Columns are the map index, the wave that begins and the step expected to open. In the last
    /// row the second map reaches wave 2 and opens none, hence -1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 7)]
    [InlineData(0, 4, 11)]
    [InlineData(0, 9, 10)]
    [InlineData(1, 2, -1)]
    public void Wave_end_opens_the_tutorial_steps_of_the_first_maps(int mapIndex, int newWave, int step)
    {
        var g = new TestGame(withTutorial: true);
        g.StartNormal(MapDifficulty.Hard, mapIndex);
        // Set one lower because OnFinishWave itself moves on to the next wave before the step is
        // chosen.
        g.B.GameManager.CurWave = newWave - 1;
        g.B.GameManager.OnFinishWave();
        Assert.Equal(newWave, g.B.GameManager.CurWave);
        Assert.Equal(step, g.B.TutorialManager.ShownStep);
    }

    [Fact]
    public void The_normal_start_records_the_last_played_map()
    {
        var g = new TestGame();
        g.StartNormal(MapDifficulty.Hard, 1);
        // The saved index is not the index within the difficulty: Hard with map index 1 is stored
        // as 7.
        Assert.Equal(7, g.B.DataManager.Save.LastPlayedMapIndex);
        Assert.True(g.World.Log.Contains("Saved by GameManager/GameStart()"));
    }

    [Fact]
    public void Boosters_give_gold_dice_and_the_arcana_flag()
    {
        var g = new TestGame();
        g.StartNormal(MapDifficulty.Easy, 0, boosters: true);
        // 300 gold is the 200 of a plain start plus 100 from the gold booster.
        Assert.Equal((300f, 30), (g.B.DataManager.Gold, g.B.DataManager.Dice));
        Assert.True(g.B.arcanaCardManager.HasBooster);
    }

    [Fact]
    public void A_booster_switched_off_in_the_lobby_stays_off_for_one_battle_and_its_key_is_kept()
    {
        var g = new TestGame();
        var ui = g.B.UIManager;
        ui.Set_Screen(ScreenType.Lobby);
        Assert.Equal(new[] { true, true, true }, ui.LobbyUI.IsBoosterSelected);
        // The key toggles entry 0 only and writes the choice to the preferences at once, as 0 for
        // off.
        g.PressKey(Key.D1); // the gold booster
        Assert.Equal(new[] { false, true, true }, ui.LobbyUI.IsBoosterSelected);
        Assert.Equal(0, g.World.Preferences.GetInt("IsBoosterSelected_0", -1));
        var gold = ui.LobbyUI.BoosterPanel.Buttons[0];
        // The two icons take turns: a booster that is switched off shows the infinite icon, a
        // selected one the check mark.
        Assert.True(gold.InifiniteIcon.ActiveSelf && !gold.CheckIcon.ActiveSelf);
        Assert.Equal(ui.LobbyUI.BoosterColors[1], gold.Color);

        g.B.GameManager.GameStart();
        // Without the gold booster the battle starts at 200, while the dice and the arcana booster
        // still take effect.
        Assert.Equal((200f, 30), (g.B.DataManager.Gold, g.B.DataManager.Dice));
        Assert.True(g.B.arcanaCardManager.HasBooster);
        // The stock was zero all along, so boosters work without any in store and the counts do
        // not go negative.
        Assert.Equal(new[] { 0, 0, 0 }, g.B.DataManager.Save.Boosters); // using them costs nothing

        // Ends the battle and resets the game before going to the lobby, the order in which the
        // selection is expected to return to all on.
        g.B.GameManager.GameOver();
        g.B.GameManager.ResetGame();
        ui.Set_Screen(ScreenType.Lobby);
        // back in the lobby everything is on again, whatever the stored key says
        Assert.Equal(new[] { true, true, true }, ui.LobbyUI.IsBoosterSelected);
        Assert.True(gold.CheckIcon.ActiveSelf && !gold.InifiniteIcon.ActiveSelf);
        // The stored value is still 0 although the booster shows as selected, so entering the
        // lobby neither follows the preference nor rewrites it.
        Assert.Equal(0, g.World.Preferences.GetInt("IsBoosterSelected_0", -1));
    }
}
