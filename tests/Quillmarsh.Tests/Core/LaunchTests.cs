/*
 * Boots games from a LaunchPlan through TestGame.Launched and checks the state they are left in.
 * One theory runs a picture of each LaunchScreen value and asks Shows whether the matching screen
 * or panel is up. The others check what a plan carries into the game: battle mode and map, units,
 * seconds played, tutorial state, camera, language and a stored record. The last test also applies
 * unreadable records directly, to show that the current save object stays in place.
 */
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Core;

/// <summary>
/// The launch path the window, the screenshots and the frame benchmark share: a plan takes a booted game to
/// its screen, its battle and its popup.
/// </summary>
public class LaunchTests
{
    /// <summary>
    /// The mode has to follow the screen because the challenge and survivor result panels belong to
    /// battles of those modes; all other screens get a normal one. Difficulty and map index are the
    /// same for each picture.
    /// </summary>
    private static TestGame Picture(LaunchScreen screen, float seconds = 0.5f) =>
        TestGame.Launched(new LaunchPlan
        {
            Run = LaunchRun.Picture, Screen = screen, Seconds = seconds, Difficulty = MapDifficulty.Normal, MapIndex = 1,
            // a stage clear is a challenge battle's and a run's end a survivor one's, as the command line implies
            Mode = screen switch { LaunchScreen.ChallengeClear => MapMode.Challenge, LaunchScreen.SurvivorClear => MapMode.Survivor, _ => MapMode.Normal },
        });

    /// <summary>What a picture of the screen must show once the launch is done.</summary>
    private static bool Shows(Binder b, LaunchScreen screen)
    {
        var ui = b.UIManager;
        // The checks read live panel state, so they hold only after the launch has finished. Where
        // a panel could be open over the wrong state, the arm asks for both: GameOver, for
        // example, needs the battle to be over as well as its panel open.
        return screen switch
        {
            LaunchScreen.Title => ui.CurrentScreen == ScreenType.Main,
            LaunchScreen.Lobby or LaunchScreen.MapInfo => ui.CurrentScreen == ScreenType.Lobby,
            LaunchScreen.Settings => ui.CurrentScreen == ScreenType.Lobby && ui.SettingsPopupPanel.IsOpen,
            LaunchScreen.Deck => ui.UnitDeckPopupPanel.IsOpen,
            LaunchScreen.Catalogue => ui.UnitCardsPanel.IsOpen,
            LaunchScreen.Upgrades => ui.UpgradesPanel.IsOpen,
            LaunchScreen.TMI => ui.TMIPopupPanel.IsOpen,
            LaunchScreen.Post => ui.PostPopupPanel.IsOpen,
            LaunchScreen.Achievement => ui.AchievementPopupPanel.IsOpen,
            LaunchScreen.Battle => ui.CurrentScreen == ScreenType.Game && !b.GameManager.IsGameOver,
            LaunchScreen.UnitInfo => ui.UnitInfoPopupPanel.IsOpen,
            LaunchScreen.Clear => ui.GameClearPanel.IsOpen,
            LaunchScreen.GameOver => b.GameManager.IsGameOver && ui.GameOverPanel.IsOpen,
            LaunchScreen.Arcana => ui.ArcanaCardPanel.IsOpen,
            LaunchScreen.Challenge => ui.CurrentScreen == ScreenType.Lobby && ui.LobbyUI.MapSelectPanel.CurrentCategory == 1,
            LaunchScreen.ChallengeUpgrades => ui.ChallengeUpgradePopupPanel.IsOpen,
            LaunchScreen.ChallengeClear => ui.ChallengeGameClearPanel.IsOpen,
            LaunchScreen.Shop => ui.ShopPanel.IsOpen,
            LaunchScreen.Purchase => ui.PurchasePopupPanel.IsOpen,
            LaunchScreen.Boosters => ui.CurrentScreen == ScreenType.Lobby && !ui.LobbyUI.IsBoosterSelected[0],
            LaunchScreen.Statistics => Quillmarsh.Presentation.StatisticsScreen.For(b).ActiveInHierarchy,
            LaunchScreen.SurvivorInfo => ui.LobbyUI.MapSelectPanel.SurvivorMapInfoPanel.ActiveInHierarchy,
            LaunchScreen.Equipment => ui.UnitEquipmentsPopupPanel.IsOpen,
            LaunchScreen.Chest => ui.UnitEquipmentsPopupPanel.IsOpen && ui.UnitEquipmentsPopupPanel.DrawPanel.ActiveSelf,
            LaunchScreen.Enchant => ui.UnitEquipmentsPopupPanel.EnchantPanel.ActiveInHierarchy,
            // the HUD behind the result shows the wave the run reached, not the one it started on
            LaunchScreen.SurvivorClear => b.GameManager.IsGameOver && ui.SurvivorGameClearPanel.IsOpen
                && b.GameManager.CurWave == SurvivorLobby.PictureWave
                && ui.GameUI.CurWaveText.Text.EndsWith(" " + SurvivorLobby.PictureWave, StringComparison.Ordinal),
            _ => throw new ArgumentOutOfRangeException(nameof(screen)),
        };
    }

    /// <summary>
    /// The list comes from the enum itself, so a new LaunchScreen member is tested at once and
    /// makes Shows throw until it is given an arm there.
    /// </summary>
    public static TheoryData<LaunchScreen> EveryScreen() => new(Enum.GetValues<LaunchScreen>());

    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void A_picture_opens_the_screen_it_names_and_only_a_battle_popup_over_a_battle(LaunchScreen screen)
    {
        var g = Picture(screen);
        Assert.True(Shows(g.B, screen), $"{screen} is not showing");
        // The equality works both ways: a battle screen must end on the game screen, and a lobby
        // or title screen must not have started a battle.
        Assert.Equal(LaunchPlan.IsBattleScreen(screen), g.B.UIManager.CurrentScreen == ScreenType.Game);
        // a picture of a battle is of the battle, not of the first-time tutorial over it
        if (LaunchPlan.IsBattleScreen(screen)) Assert.True(g.B.TutorialManager.isNoNeedTutorial);
    }

    [Theory]
    [InlineData(MapMode.Normal, LaunchRun.Picture)]
    [InlineData(MapMode.Challenge, LaunchRun.Benchmark)]
    [InlineData(MapMode.Survivor, LaunchRun.Picture)]
    public void A_battle_plan_starts_its_mode_places_its_units_and_plays_its_seconds(MapMode mode, LaunchRun run)
    {
        // The same plan fills in the settings of all three modes at once. Each mode must pick out
        // its own: difficulty and map index for normal, stage for challenge, survivor map index
        // for survivor.
        var plan = new LaunchPlan
        {
            Run = run, Screen = LaunchScreen.Battle, Mode = mode, Difficulty = MapDifficulty.Crazy, MapIndex = 2,
            Stage = 4, SurvivorMapIndex = 1, Units = 5, Seconds = 2f,
        };
        var g = TestGame.Launched(plan);
        var gm = g.B.GameManager;
        Assert.Equal(ScreenType.Game, g.B.UIManager.CurrentScreen);
        Assert.Equal(mode, gm.CurMapMode);
        if (mode == MapMode.Normal) Assert.Equal((MapDifficulty.Crazy, 2), (gm.CurMapDifficulty, gm.CurMapIndex));
        // Stage 4 is the one to be played, so the save must say that the three before it are
        // cleared.
        if (mode == MapMode.Challenge) Assert.Equal(3, g.B.DataManager.Save.ClearedChallengeStage);
        if (mode == MapMode.Survivor) Assert.Equal(1, gm.CurSurvivorMapIndex);
        Assert.Equal(5, g.B.UnitManager.UnitsOnBoard.Count);
        // The clock adds up many small steps, so rounding may leave it a hair under 2 seconds; the
        // tolerance allows for that.
        Assert.True(g.World.Clock.Time >= 2f - 1e-6, $"the battle ran only {g.World.Clock.Time} s");
        // Placing the five units must not leave the unit info popup open over the battle.
        Assert.False(g.B.UIManager.UnitInfoPopupPanel.IsOpen);
    }

    [Fact]
    public void The_window_plays_from_its_first_step_and_keeps_the_tutorial()
    {
        // Run is not set, so this covers the plan's default, which has to act as the window does:
        // no time is played ahead, and the tutorial is not marked as unneeded.
        var g = TestGame.Launched(new LaunchPlan { Screen = LaunchScreen.Battle, Difficulty = MapDifficulty.Easy });
        Assert.Equal(ScreenType.Game, g.B.UIManager.CurrentScreen);
        Assert.Equal(0, g.World.Clock.Time);
        Assert.False(g.B.TutorialManager.isNoNeedTutorial);
    }

    [Theory]
    [InlineData(LaunchRun.Window, LaunchCamera.Perspective, LaunchLanguage.Korean)]
    [InlineData(LaunchRun.Picture, LaunchCamera.Perspective, LaunchLanguage.Korean)]
    [InlineData(LaunchRun.Benchmark, LaunchCamera.Ortho, LaunchLanguage.English)]
    public void The_plans_camera_and_language_are_in_the_settings_and_only_a_window_shows_earned_offers(LaunchRun run, LaunchCamera camera, LaunchLanguage language)
    {
        // With Seconds at 0 no play time is asked for, so what is read below comes from the launch
        // itself. The language is checked twice, in the stored setting and in the language
        // manager, because a stored value alone would not show that it had been taken up.
        var g = TestGame.Launched(new LaunchPlan { Run = run, Screen = LaunchScreen.Lobby, Camera = camera, Language = language, Seconds = 0 });
        var p = g.World.Preferences;
        Assert.Equal(camera == LaunchCamera.Perspective ? 1 : 0, p.GetInt("Settings_CameraType"));
        Assert.Equal(language == LaunchLanguage.Korean ? 1 : 0, p.GetInt("Settings_Language"));
        Assert.Equal(language == LaunchLanguage.Korean ? 1 : 0, g.B.LanguageManager.CurrentLanguageTypeIndex);
        // a picture's or a benchmark's battle keeps the offers it earns on the stack button
        Assert.Equal(run != LaunchRun.Window, p.GetInt("Settings_KeepArcanaCardsPick") == 1);
    }

    [Fact]
    public void A_stored_record_is_shown_and_one_that_cannot_be_read_changes_nothing()
    {
        // Climbs from the test binaries to the folder that holds the solution, so the test does
        // not depend on the build output's depth. Past the root, dir becomes null and the
        // assertion below reports it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmarsh.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var veteran = TestGame.Launched(new LaunchPlan
        {
            Run = LaunchRun.Picture, Screen = LaunchScreen.Lobby, Seconds = 0,
            RecordPath = Path.Combine(dir!.FullName, "docs", "records", "veteran.json"),
        });
        // This number belongs to the veteran record under docs/records, so the two must be changed
        // together.
        Assert.Equal(2480, veteran.B.DataManager.Save.Dia);

        var g = new TestGame();
        var before = g.B.DataManager.Save;
        // The random part of the name keeps test runs that overlap from sharing a file; the
        // finally block removes it even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), "quillmarsh-test-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{ not json");
        try
        {
            // Apply reports failure through a non-null result and does not throw, for broken JSON
            // as for a missing file. Assert.Same compares references, so even an equal new save
            // object put in its place would fail.
            Assert.NotNull(LaunchRecord.Apply(g.B, path));
            Assert.Same(before, g.B.DataManager.Save);
            Assert.NotNull(LaunchRecord.Apply(g.B, path + ".missing"));
        }
        finally { File.Delete(path); }
    }
}
