using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Modes;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Services;

namespace Quillmarsh;

/// <summary>
/// The registry of one game: one reference to every long-lived manager, made in a fixed order when the
/// game is created and never changed afterwards. Everything in a game reaches everything else through its
/// own Binder, so two games can run side by side.
/// </summary>
public sealed class Binder
{
    public readonly World World;
    public readonly SceneObject ManagersRoot;

    public readonly GameManager GameManager;
    public readonly SoundManager SoundManager;
    public readonly WorldPositionGroup WorldPositionGroup;
    public readonly UIManager UIManager;
    public readonly TileManager TileManager;
    public readonly EnemyManager EnemyManager;
    public readonly DataManager DataManager;
    public readonly ArcanaCardManager arcanaCardManager;
    public readonly CameraGroup CameraGroup;
    public readonly UnitManager UnitManager;
    public readonly PlacementManager PlacementManager;
    public readonly UpgradeManager UpgradeManager;
    public readonly TestManager TestManager;
    public readonly TimeManager TimeManager;
    public readonly FXManager FXManager;
    public readonly MapManager MapManager;
    public readonly ShopManager ShopManager;
    public readonly FBManager FBManager;
    public readonly LanguageManager LanguageManager;
    public readonly DPSTestManager DPSTestManager;
    public readonly ChallengeModeManager ChallengeModeManager;
    public readonly TutorialManager TutorialManager;
    public readonly EquipmentManager EquipmentManager;
    public readonly SurvivorManager SurvivorManager;
    public readonly GPGSManager GPGSManager;
    public readonly NotificationManager NotificationManager;

    /// <summary>The registry's managers in registry order.</summary>
    public readonly IReadOnlyList<Manager> Managers;

    public Binder(World world, GameOptions? options = null)
    {
        World = world;
        Options = options ?? new GameOptions();
        ManagersRoot = new SceneObject(world, "Managers");

        // The order matters: later managers may read earlier ones while they are made.
        GameManager = new GameManager(this);
        SoundManager = new SoundManager(this);
        WorldPositionGroup = new WorldPositionGroup(this);
        UIManager = new UIManager(this);
        TileManager = new TileManager(this);
        EnemyManager = new EnemyManager(this);
        DataManager = new DataManager(this);
        arcanaCardManager = new ArcanaCardManager(this);
        CameraGroup = new CameraGroup(this);
        UnitManager = new UnitManager(this);
        PlacementManager = new PlacementManager(this);
        UpgradeManager = new UpgradeManager(this);
        TestManager = new TestManager(this);
        TimeManager = new TimeManager(this);
        FXManager = new FXManager(this);
        MapManager = new MapManager(this);
        ShopManager = new ShopManager(this);
        FBManager = new FBManager(this);
        LanguageManager = new LanguageManager(this);
        DPSTestManager = new DPSTestManager(this);
        ChallengeModeManager = new ChallengeModeManager(this);
        TutorialManager = new TutorialManager(this);
        EquipmentManager = new EquipmentManager(this);
        SurvivorManager = new SurvivorManager(this);
        GPGSManager = new GPGSManager(this);
        NotificationManager = new NotificationManager(this);

        Managers = new Manager[]
        {
            GameManager, SoundManager, WorldPositionGroup, UIManager, TileManager, EnemyManager, DataManager,
            arcanaCardManager, CameraGroup, UnitManager, PlacementManager, UpgradeManager, TestManager, TimeManager,
            FXManager, MapManager, ShopManager, FBManager, LanguageManager, DPSTestManager, ChallengeModeManager,
            TutorialManager, EquipmentManager, SurvivorManager, GPGSManager, NotificationManager,
        };
        // before the managers start, so the panels they build find the recorder and the folder
        if (Options.RecordReplays) Recorder = new ReplayRecorder(this);
        if (Recorder != null && Options.ReplayFolder != null) Replays = new Services.ReplayStore(Options.ReplayFolder, world.Log, Recorder);
        foreach (var m in Managers) m.Awake();
        foreach (var m in Managers) m.Start();
    }

    /// <summary>Records every battle of this game (none in a replay's own game, or where the options leave it off).</summary>
    public readonly ReplayRecorder? Recorder;
    /// <summary>Where the recordings are kept: the last ones and the ones saved under a name.</summary>
    public readonly Services.ReplayStore? Replays;

    public readonly GameOptions Options;

    /// <summary>Makes a game and starts it the way a launch does: the registry, then the stored settings and the title.</summary>
    public static Binder Boot(World world, GameOptions? options = null)
    {
        var b = new Binder(world, options);
        b.GameManager.OnSceneStarted();
        return b;
    }

    /// <summary>The game's shared random generator (seeded by the world).</summary>
    public Random Random => World.Random;

    /// <summary>Advances the whole game by one fixed step.</summary>
    public void Step() => World.Step();

    /// <summary>Advances by whole steps until the given real seconds have passed.</summary>
    public void Run(float realSeconds)
    {
        int steps = (int)MathF.Ceiling(realSeconds / Clock.Step - 1e-4f);
        for (int i = 0; i < steps; i++) World.Step();
    }
}

/// <summary>How the game was launched: screen size, developer switches.</summary>
public sealed class GameOptions
{
    public int ScreenWidth = 1080;
    public int ScreenHeight = 1920;
    /// <summary>Shows the developer start screen instead of the lobby.</summary>
    public bool DeveloperStart = true;
    /// <summary>The embedded cloud's database file; null for the user's data folder.</summary>
    public string? CloudDatabasePath;
    /// <summary>A cloud server to save to instead of the embedded store (the desktop's --cloud); null for the
    /// "Cloud_ServerUrl" setting, and without that the embedded store.</summary>
    public string? CloudServerUrl;
    /// <summary>Reads the system clipboard's text (an account code pasted from another computer); null where there is none.</summary>
    public Func<string?>? ReadClipboard;
    /// <summary>Opens the record store while the title screen waits (the desktop program); tests leave it
    /// closed until a sign-in, so a game that never signs in makes no database file.</summary>
    public bool PrewarmCloudStore;
    /// <summary>The system's scheduler for the play reminders; null where there is none (no reminders).</summary>
    public INotificationService? Notifications;
    /// <summary>Opens the store page in a browser; null where none can be opened.</summary>
    public IPageOpener? PageOpener;
    /// <summary>Records every battle (the window and the simulator); tests turn it on where they check replays.</summary>
    public bool RecordReplays;
    /// <summary>The folder the recordings are kept in (the data folder's replays/); null keeps none.</summary>
    public string? ReplayFolder;
}
