using Quillmarsh.Modes;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Journey;

/// <summary>
/// A player who has just earned the twelfth gold medal climbs the challenge ladder: two stages, by mouse and
/// by keyboard, spending the first crown and diamonds on the way, then restarts and finds it all.
/// </summary>
public class ChallengeJourneyTests
{
    /// <summary>
    /// Plays the challenge stage by mouse until its clear panel shows; false when it was lost. The mouse
    /// player only buys and places plain cards, which is not enough for twenty challenge waves, so when the
    /// road fills past half the life, and against the bosses, it presses the developer key K that wounds every enemy.
    /// </summary>
    private static bool PlayStage(TestGame g)
    {
        var player = new MousePlayer(g);
        var b = g.B;
        var clear = b.UIManager.ChallengeGameClearPanel;
        for (int i = 0; i < 40000 && !clear.IsOpen && !b.GameManager.IsGameOver; i++)
        {
            player.Act();
            bool crowded = b.EnemyManager.Get_LiveEnemyPower() * 2 > b.GameManager.LimitEnemyCountForGameOver;
            bool bossWave = b.GameManager.CurWave == ChallengeMode.LastWave && b.EnemyManager.EnemyList.Count > 0;
            if ((crowded || bossWave) && !b.UIManager.Popups.CoversBoard)
                g.PressKey(Key.K);
            g.Step(30);
        }
        return clear.IsOpen;
    }

    [Fact]
    public void Two_stages_climbed_by_mouse_and_keyboard_with_a_crown_spent_survive_a_restart()
    {
        var prefs = new MemoryPreferences();
        var options = new GameOptions();
        var g = new TestGame(seed: 11, prefs: prefs, options: options,
            presetPreferences: p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        g.SignInAsGuest();
        var b = g.B;
        var save = b.DataManager.Save;
        // the record of a player who has just finished the normal maps: every medal, the upgrades bought on the way
        g.ClearMaps(12);
        Array.Fill(save.UpgradeLv, 5);
        Array.Fill(save.UnitUnlocks, true);
        save.UnitDeck = new[] { 0, 1, 2, 3, 4, 5 };
        save.Dia = 6000;
        b.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(0.5f);

        // stage 1 carries no features; START plays it
        g.Click("ModeTab_Challenge");
        var lobby = b.UIManager.LobbyUI;
        Assert.Equal("Stage 1", lobby.MapSelectPanel.ChallengeMapButtons[1].StageName.Text);
        Assert.False(lobby.MapSelectPanel.ChallengeMapButtons[0].ActiveSelf);
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0 }, save.ChallengeMapFeatures);
        g.Click("StartButton");
        Assert.True(g.RunUntil(() => b.UIManager.CurrentScreen == ScreenType.Game, 10f));
        Assert.Equal(MapMode.Challenge, b.GameManager.CurMapMode);
        g.Click("GameSpeedButton");
        g.Click("GameSpeedButton");
        Assert.True(PlayStage(g), $"stage 1 lost at wave {b.GameManager.CurWave}");
        g.Run(0.5f);
        g.Click("ChallengeClearTake");
        Assert.True(g.RunUntil(() => b.UIManager.CurrentScreen == ScreenType.Lobby, 10f));
        Assert.Equal(1, save.ClearedChallengeStage);

        // the lobby shows the crown once, and stage 2 has its features rolled
        var alarm = b.UIManager.EarnedItemAlarmPopup;
        Assert.True(g.RunUntil(() => alarm.IsOpen, 5f));
        Assert.Equal("+1", alarm.AmountText.Text);
        g.Run(0.5f);
        g.Click("EarnedConfirm");
        Assert.Equal("Stage 2", lobby.MapSelectPanel.ChallengeMapButtons[1].StageName.Text);
        Assert.Equal("Stage 1", lobby.MapSelectPanel.ChallengeMapButtons[0].StageName.Text);
        Assert.Equal(2, save.ChallengeMapFeatures[0]);
        Assert.True(ChallengeModeManager.IsValidFeatureList(save.ChallengeMapFeatures));
        Assert.True(lobby.ChallengeUpgradeRedDot.ActiveSelf);

        // the crown buys a level of BaseDamage by mouse
        g.Click("ChallengeUpgradesButton");
        g.Run(0.4f);
        g.Click("ChallengeUpgradeBaseDamage");
        g.Run(0.4f);
        g.Click("ChallengeUpgradeBuy");
        Assert.Equal(1, save.ChallengeUpgrades[0]);
        g.PressKey(Key.Escape);
        g.PressKey(Key.Escape);
        Assert.False(b.UIManager.ChallengeUpgradePopupPanel.IsOpen);
        Assert.False(lobby.ChallengeUpgradeRedDot.ActiveSelf);

        // R rerolls for 180 diamonds, X takes a feature away for 90; a deck that breaks the stage's rules is
        // refused, and the player rerolls until the stage takes it
        int dia = save.Dia;
        g.PressKey(Key.R);
        Assert.Equal(dia - 180, save.Dia);
        if (b.ChallengeModeManager.HasRemovableOption())
        {
            g.PressKey(Key.X);
            Assert.Equal(dia - 270, save.Dia);
        }
        for (int tries = 0; tries < 30; tries++)
        {
            g.PressKey(Key.Enter);
            if (b.GameManager.HasClickedGameStartButton) break;
            Assert.Equal(3, b.UIManager.InfoPopupPanel.CurrentCaller);
            g.Run(0.4f);
            g.PressKey(Key.Escape);
            g.PressKey(Key.R);
        }
        Assert.True(g.RunUntil(() => b.UIManager.CurrentScreen == ScreenType.Game, 10f),
            $"not started: {string.Join("/", save.ChallengeMapFeatures)} dia {save.Dia} top {b.UIManager.Popups.Top?.View.Name}");
        var features = (int[])save.ChallengeMapFeatures.Clone();
        g.PressKey(Key.Space);
        g.PressKey(Key.Space);
        Assert.True(PlayStage(g), $"stage 2 lost at wave {b.GameManager.CurWave}");
        g.Run(0.5f);
        g.PressKey(Key.Enter);
        Assert.True(g.RunUntil(() => b.UIManager.CurrentScreen == ScreenType.Lobby, 10f));
        Assert.Equal(2, save.ClearedChallengeStage);
        int diamonds = save.Dia;
        Assert.True(g.RunUntil(() => alarm.IsOpen, 5f));
        g.Run(0.5f);
        g.PressKey(Key.Enter);
        Assert.Equal(3, save.ChallengeMapFeatures[0]);
        var stage3 = (int[])save.ChallengeMapFeatures.Clone();
        Assert.NotEqual(features, stage3);

        // a restart on the same settings and store finds the ladder where it was left
        Assert.True(b.FBManager.OnApplicationQuit(TimeSpan.FromSeconds(30)));
        var again = new TestGame(seed: 12, prefs: prefs, options: new GameOptions { CloudDatabasePath = options.CloudDatabasePath });
        again.SignInAsGuest();
        var s2 = again.B.DataManager.Save;
        Assert.Equal(2, s2.ClearedChallengeStage);
        Assert.Equal(1, s2.ChallengeUpgrades[0]);
        Assert.Equal(1, again.B.DataManager.Get_RemainCrownAmount());
        Assert.Equal(diamonds, s2.Dia);
        Assert.Equal(stage3, s2.ChallengeMapFeatures);
        again.Run(0.5f);
        Assert.Equal(1, again.B.UIManager.LobbyUI.MapSelectPanel.CurrentCategory);
        Assert.Equal("Stage 3", again.B.UIManager.LobbyUI.MapSelectPanel.ChallengeMapButtons[1].StageName.Text);
    }
}
