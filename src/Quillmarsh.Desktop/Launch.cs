using Quillmarsh.Platform;

namespace Quillmarsh.Desktop;

/// <summary>Takes a freshly booted game to the screen the command line asks for.</summary>
public static class Launch
{
    /// <summary>The settings a screenshot or a benchmark starts from: in memory, never the player's file.</summary>
    public static MemoryPreferences ScratchPreferences(LaunchOptions o)
    {
        var p = new MemoryPreferences();
        Apply(p, o);
        // offers earned while a picture's battle runs wait on the stack button instead of covering the
        // board with their panel (the arcana picture opens one on purpose)
        if (o.Screen != LaunchScreen.Arcana) p.SetInt("Settings_KeepArcanaCardsPick", 1);
        // the pictures of the challenge panels show the panel, not the one-time note that the mode is open
        if (o.Screen is LaunchScreen.Challenge or LaunchScreen.ChallengeUpgrades) p.SetInt(Presentation.NormalModeClearPanel.WatchedKey, 1);
        return p;
    }

    /// <summary>Writes the camera and language chosen on the command line into the settings before the game reads them.</summary>
    public static void Apply(IPreferences p, LaunchOptions o)
    {
        if (o.Camera != null) p.SetInt("Settings_CameraType", o.Camera == LaunchCamera.Perspective ? 1 : 0);
        if (o.Language != null) p.SetInt("Settings_Language", o.Language == LaunchLanguage.Korean ? 1 : 0);
    }

    public static void Enter(Binder b, LaunchOptions o)
    {
        if (o.RecordPath != null)
        {
            string? error = LaunchRecord.Apply(b, o.RecordPath);
            if (error != null) b.World.Log.Error(error);
        }
        var ui = b.UIManager;
        switch (o.Screen)
        {
            case LaunchScreen.Title:
                return;
            case LaunchScreen.Lobby:
            case LaunchScreen.MapInfo:
                ui.Set_Screen(ScreenType.Lobby);
                return;
            case LaunchScreen.Settings:
                ui.Set_Screen(ScreenType.Lobby);
                ui.SettingsPopupPanel.Open(true);
                return;
            case LaunchScreen.Deck:
                ui.Set_Screen(ScreenType.Lobby);
                ui.UnitDeckPopupPanel.Open();
                return;
            case LaunchScreen.Catalogue:
                ui.Set_Screen(ScreenType.Lobby);
                ui.UnitCardsPanel.Open(false);
                return;
            case LaunchScreen.Upgrades:
                ui.Set_Screen(ScreenType.Lobby);
                ui.UpgradesPanel.Open();
                return;
            case LaunchScreen.TMI:
                ui.Set_Screen(ScreenType.Lobby);
                ui.TMIPopupPanel.Open();
                return;
            case LaunchScreen.Post:
                ui.Set_Screen(ScreenType.Lobby);
                ui.PostPopupPanel.Open();
                return;
            case LaunchScreen.Achievement:
                ui.Set_Screen(ScreenType.Lobby);
                ui.AchievementPopupPanel.Open();
                return;
            case LaunchScreen.Challenge:
                ui.Set_Screen(ScreenType.Lobby);
                ui.LobbyUI.MapSelectPanel.Set_MapModeCategory(1);
                return;
            case LaunchScreen.ChallengeUpgrades:
                ui.Set_Screen(ScreenType.Lobby);
                ui.LobbyUI.MapSelectPanel.Set_MapModeCategory(1);
                ui.ChallengeUpgradePopupPanel.Open();
                return;
        }
        ui.Set_Screen(ScreenType.Lobby);
        var gm = b.GameManager;
        switch (o.Mode)
        {
            case MapMode.Normal:
                gm.Set_Map(o.Difficulty, o.MapIndex);
                gm.GameStart();
                break;
            case MapMode.Challenge:
                b.DataManager.Save.ClearedChallengeStage = o.Stage - 1;
                gm.ChallengeMapStart();
                break;
            default:
                gm.Set_SurvivorMap(o.SurvivorMapIndex);
                gm.SurvivorMapStart();
                break;
        }
    }

    /// <summary>
    /// Opens the popup a picture of a battle asks for, once the battle has run: the information of the first
    /// unit on the board, the clear of the current route, or the defeat. Lets the popup's motion finish.
    /// </summary>
    public static void OpenBattlePopup(Binder b, LaunchOptions o)
    {
        var ui = b.UIManager;
        if (ui.CurrentScreen != ScreenType.Game) return;
        switch (o.Screen)
        {
            case LaunchScreen.UnitInfo:
                if (b.UnitManager.UnitsOnBoard.Count == 0) b.TestManager.Dev_PlaceUnit();
                Units.UnitBase? shown = null;
                // a unit that can still be promoted shows the whole popup; the first on the board otherwise
                foreach (var u in b.UnitManager.UnitsOnBoard)
                    if (u.ActiveInHierarchy && (shown == null || (u.Grade < UnitGrade.RRR && shown.Grade >= UnitGrade.RRR))) shown = u;
                if (shown != null) ui.UnitInfoPopupPanel.Open(shown);
                break;
            case LaunchScreen.Clear:
                if (b.GameManager.CurMapMode != MapMode.Normal) return;
                ui.GameClearPanel.Open(b.GameManager.CurMapDifficulty, b.GameManager.CurMapIndex);
                break;
            case LaunchScreen.GameOver:
                b.GameManager.GameOver();
                break;
            case LaunchScreen.ChallengeClear:
                if (b.GameManager.CurMapMode != MapMode.Challenge) return;
                ui.ChallengeGameClearPanel.Open();
                break;
            case LaunchScreen.Arcana:
                // the battle may have earned an offer of its own by now
                if (!ui.ArcanaCardPanel.IsOpen) b.arcanaCardManager.OpenCards();
                // the dealing runs in real time, so it finishes even though the offer froze the battle
                for (int i = 0; i < 90; i++) b.World.Step();
                break;
            default:
                return;
        }
        for (int i = 0; i < 30; i++) b.World.Step();
    }

    /// <summary>
    /// Steps until the game clock has moved on by the given seconds. A panel that freezes the battle stops
    /// the game clock, so real time is capped too (ten seconds past the ask) and the frame shows the panel.
    /// </summary>
    public static void Advance(World world, float seconds)
    {
        double target = world.Clock.Time + seconds;
        int maxSteps = (int)MathF.Ceiling(seconds / Clock.Step) + 600;
        int steps = 0;
        while (world.Clock.Time < target - 1e-6 && steps < maxSteps)
        {
            world.Step();
            steps++;
        }
        if (world.Clock.Time < target - 1e-6)
            world.Log.Info($"The game clock stood still (a panel froze it); the frame is taken at {world.Clock.Time:0.##} s of game time.");
    }
}
