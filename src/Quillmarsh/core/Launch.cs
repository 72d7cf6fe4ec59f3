using Quillmarsh.Platform;

namespace Quillmarsh;

/// <summary>Which screen a launch opens on.</summary>
public enum LaunchScreen { Title, Lobby, Battle, Settings, Deck, Catalogue, Upgrades, MapInfo, UnitInfo, Clear, GameOver, TMI, Post, Achievement, Arcana, Statistics, Shop, Purchase, Boosters, Challenge, ChallengeUpgrades, ChallengeClear, SurvivorInfo, Equipment, Chest, Enchant, SurvivorClear }

public enum LaunchCamera { Ortho, Perspective }

public enum LaunchLanguage { English, Korean }

/// <summary>What the launch is for: play in a window, take one still picture, or measure frames.</summary>
public enum LaunchRun { Window, Picture, Benchmark }

/// <summary>
/// Where a launch takes the game: the screen, the battle (mode, map, stage, developer units), the record to
/// show it with, the camera and language, and for a picture or a benchmark the game seconds to play first.
/// The desktop program fills one in from its command line; tests fill one in by hand.
/// </summary>
public class LaunchPlan
{
    public const float DefaultSeconds = 3f;

    public LaunchRun Run = LaunchRun.Window;
    public LaunchScreen Screen = LaunchScreen.Title;
    public MapMode Mode = MapMode.Normal;
    public MapDifficulty Difficulty = MapDifficulty.Easy;
    /// <summary>Map index 0-2 within the difficulty.</summary>
    public int MapIndex;
    /// <summary>Challenge stage, 1 and up.</summary>
    public int Stage = 1;
    /// <summary>Survivor map index 0-3.</summary>
    public int SurvivorMapIndex;
    public LaunchCamera? Camera;
    public LaunchLanguage? Language;
    /// <summary>Game seconds a picture or a benchmark plays before it is taken or measured.</summary>
    public float Seconds = DefaultSeconds;
    /// <summary>The seed of the game's random draws; none for one from the clock.</summary>
    public int? Seed;
    public string? RecordPath;
    /// <summary>The export of every player's record the statistics screen counts.</summary>
    public string? ExportPath;
    /// <summary>Developer units to place on the board as the battle begins (grades D, C, B, … in turn).</summary>
    public int Units;

    /// <summary>The map name as the player writes it (E1 .. C3).</summary>
    public string MapName => Board.MapNames.Of(Difficulty, MapIndex);

    /// <summary>The screens that show a battle: the battle itself and the popups over it.</summary>
    public static bool IsBattleScreen(LaunchScreen s) => s is LaunchScreen.Battle or LaunchScreen.UnitInfo or LaunchScreen.Clear or LaunchScreen.GameOver or LaunchScreen.Arcana or LaunchScreen.ChallengeClear or LaunchScreen.SurvivorClear;

    public bool IsBattle => IsBattleScreen(Screen);
}

/// <summary>
/// Takes a freshly booted game to the screen a launch plan asks for. The window, the screenshots, the frame
/// benchmark and the tests all go this one way.
/// </summary>
public static class Launch
{
    /// <summary>The settings a screenshot or a benchmark starts from: in memory, never the player's file.</summary>
    public static MemoryPreferences ScratchPreferences(LaunchPlan o)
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

    /// <summary>Writes the camera and language the plan chose into the settings before the game reads them.</summary>
    public static void Apply(IPreferences p, LaunchPlan o)
    {
        if (o.Camera != null) p.SetInt("Settings_CameraType", o.Camera == LaunchCamera.Perspective ? 1 : 0);
        if (o.Language != null) p.SetInt("Settings_Language", o.Language == LaunchLanguage.Korean ? 1 : 0);
    }

    /// <summary>
    /// Takes the booted game where the plan asks: its record, its screen, its developer units. A picture or a
    /// benchmark then plays the plan's seconds, with no first-time tutorial over its battle, and a picture
    /// opens the battle popup it is of.
    /// </summary>
    public static void Enter(Binder b, LaunchPlan o)
    {
        bool still = o.Run != LaunchRun.Window;
        // a picture or a measurement of a battle shows the battle, not the first-time tutorial over it
        if (still && o.IsBattle) b.TutorialManager.isNoNeedTutorial = true;
        GoTo(b, o);
        for (int i = 0; i < o.Units && b.UIManager.CurrentScreen == ScreenType.Game; i++) b.TestManager.Dev_PlaceUnit();
        if (still) Advance(b.World, o.Seconds);
        if (o.Run == LaunchRun.Picture) OpenBattlePopup(b, o);
    }

    private static void GoTo(Binder b, LaunchPlan o)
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
                ui.Set_Screen(ScreenType.Lobby);
                return;
            case LaunchScreen.MapInfo:
            {
                // the map one before the last played, whose medals are earned: the list turns to it and its
                // medals play their award, lit
                var save = b.DataManager.Save;
                int at = Math.Max(0, save.LastPlayedMapIndex - 1);
                save.LastPlayedMapIndex = at;
                if (save.MapClearData[at] >= 0) ui.LobbyUI.MapSelectPanel.MapInfoPanel.Set_ShowMedalAnim(0, save.MapClearData[at]);
                ui.Set_Screen(ScreenType.Lobby);
                return;
            }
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
            case LaunchScreen.Statistics:
                var statistics = Presentation.StatisticsScreen.Open(b, o.ExportPath);
                // a picture shows the counted figures, never the progress bar on its way to them
                if (o.Run == LaunchRun.Picture) statistics.StepUntilCounted(TimeSpan.FromMinutes(5));
                return;
            case LaunchScreen.Shop:
            case LaunchScreen.Purchase:
                ui.Set_Screen(ScreenType.Lobby);
                ui.ShopPanel.Open();
                if (o.Screen == LaunchScreen.Purchase) ui.PurchasePopupPanel.Open(ShopItems.GoldBooster5);
                return;
            case LaunchScreen.Boosters:
                // the gold booster switched off, so the picture shows both looks of a switch
                ui.Set_Screen(ScreenType.Lobby);
                ui.LobbyUI.OnClick_BoosterButton(0);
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
            case LaunchScreen.SurvivorInfo:
            case LaunchScreen.Equipment:
            case LaunchScreen.Chest:
            case LaunchScreen.Enchant:
                ui.Set_Screen(ScreenType.Lobby);
                SurvivorLobby.Open(b, o.Screen);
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
    private static void OpenBattlePopup(Binder b, LaunchPlan o)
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
                // a route is cleared once its board is empty: the defenders stay, the enemies and their spawning go
                b.EnemyManager.ResetData();
                for (int i = 0; i < 30; i++) b.World.Step();
                ui.GameClearPanel.Open(b.GameManager.CurMapDifficulty, b.GameManager.CurMapIndex);
                break;
            case LaunchScreen.GameOver:
                b.GameManager.GameOver();
                break;
            case LaunchScreen.ChallengeClear:
                if (b.GameManager.CurMapMode != MapMode.Challenge) return;
                ui.ChallengeGameClearPanel.Open();
                break;
            case LaunchScreen.SurvivorClear:
                // a run that got well past the paying wave, lost now
                if (b.GameManager.CurMapMode != MapMode.Survivor) return;
                // the rules shown at the start of the first map are long confirmed by wave 37
                if (ui.SurvivorModeInfoPanel.IsOpen) ui.SurvivorModeInfoPanel.Close();
                b.GameManager.CurWave = Math.Max(b.GameManager.CurWave, SurvivorLobby.PictureWave);
                // the HUD behind the result shows the wave the run reached, as a real run's would
                ui.GameUI.Update_UI();
                b.GameManager.GameOver();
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

/// <summary>Loads a stored record (its cloud JSON) for a launch that wants to show a particular progress.</summary>
public static class LaunchRecord
{
    /// <summary>No record comes near this size (about two kilobytes); a larger file is not one.</summary>
    public const int MaxRecordBytes = 64 * 1024;

    /// <summary>
    /// Why the file cannot be a record, or null: it must be a regular file with something in it and no
    /// larger than a record can be. A pipe or a device reports no length and is refused before it is
    /// opened, since reading one could wait for ever or never end.
    /// </summary>
    public static string? CheckFile(string path)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return OneLine($"the record file '{path}' cannot be read: {e.Message}");
        }
        if (Directory.Exists(path)) return OneLine($"the record file '{path}' is a folder");
        if (!info.Exists) return OneLine($"the record file '{path}' does not exist");
        if (info.Length == 0) return OneLine($"the record file '{path}' is empty or not a regular file");
        if (info.Length > MaxRecordBytes)
            return OneLine($"the record file '{path}' is {info.Length} bytes, larger than a record can be ({MaxRecordBytes})");
        return null;
    }

    /// <summary>
    /// The message as one line: control characters (a newline or an escape sequence in an option value)
    /// are shown escaped, so a value can neither break the error line nor drive the terminal.
    /// </summary>
    public static string OneLine(string message)
    {
        var sb = new System.Text.StringBuilder(message.Length);
        foreach (char c in message)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Reads the file into the game's record; returns why it could not, or null. A bad file changes nothing.</summary>
    public static string? Apply(Binder binder, string path)
    {
        if (CheckFile(path) is { } refused) return refused;
        string json;
        try
        {
            // no more than a record can be, whatever the file turned into since it was checked
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[MaxRecordBytes + 1];
            int n = fs.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (n > MaxRecordBytes) return OneLine($"the record file '{path}' is larger than a record can be ({MaxRecordBytes})");
            json = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, n);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return OneLine($"the record file '{path}' is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return OneLine($"the record file '{path}' cannot be read: {e.Message}");
        }
        var read = Services.RecordJson.ReadRecord(json);
        if (!read.Ok)
            return OneLine(read.Failure == Services.UnreadableReason.NotJson
                ? $"the record file '{path}' is not JSON: {read.Detail}"
                : $"the record file '{path}' does not hold a record object");
        foreach (var key in read.DuplicateKeys) binder.World.Log.Warning($"the record file gives {key} more than once; its last value is used");
        var save = new Progression.SAVE();
        save.Set_Save(read.Values!);
        if (save.SetSaveErrors.Count > 0) return OneLine($"the record file '{path}' has unreadable fields: {string.Join(", ", save.SetSaveErrors)}");
        binder.DataManager.Save = save;
        save.Repair_ChallengeProgress();
        return null;
    }
}
