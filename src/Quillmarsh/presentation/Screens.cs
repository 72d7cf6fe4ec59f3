/*
 * Builds the interface and switches between its title, lobby and battle screens. Start creates
 * five canvases, then the panels on them, and leaves the lobby and game canvases off. From then on
 * ShowScreen turns on the canvas of the wanted screen, opens or closes the battle interface and
 * clears popups that belong elsewhere. LoadSettings works through the settings panel and its UI
 * scale reaches the canvases, so Start has to run before it.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

public sealed partial class UIManager
{
    /// <summary>
    /// These fields are null until Start assigns them; the null! only quiets the compiler, so code
    /// that runs earlier must not touch them.
    /// </summary>
    public Canvas MainCanvas = null!, LobbyCanvas = null!, GameCanvas = null!, PopupCanvas = null!, TransitionCanvas = null!;
    public TitleScreen TitleScreen = null!;
    public LobbyUI LobbyUI = null!;
    public InfoPopupPanel InfoPopupPanel = null!;
    public EarnedItemAlarmPopup EarnedItemAlarmPopup = null!;
    public UnitDeckPopupPanel UnitDeckPopupPanel = null!;
    public UnitCardsPanel UnitCardsPanel = null!;
    public NormalModeClearPanel NormalModeClearPanel = null!;
    public BoosterGiveAwayPopupPanel BoosterGiveAwayPopupPanel = null!;
    public ShopPanel ShopPanel = null!;
    public PurchasePopupPanel PurchasePopupPanel = null!;
    public ReminderPermissionPopup ReminderPermissionPopup = null!;
    public TMIPopupPanel TMIPopupPanel = null!;
    public PostPopupPanel PostPopupPanel = null!;
    public AchievementPopupPanel AchievementPopupPanel = null!;
    public ReplaysPopupPanel ReplaysPopupPanel = null!;
    public GameUI GameUI = null!;
    public Economy.UnitCardPanel UnitCardPanel = null!;
    public SettingsPopupPanel SettingsPopupPanel = null!;
    public GameOverPanel GameOverPanel = null!;
    public GameClearPanel GameClearPanel = null!;
    public RoutePopupPanel RoutePopupPanel = null!;
    public UnitInfoPopupPanel UnitInfoPopupPanel = null!;
    public ChallengeGameClearPanel ChallengeGameClearPanel = null!;
    public SurvivorGameClearPanel SurvivorGameClearPanel = null!;
    public SurvivorModeInfoPanel SurvivorModeInfoPanel = null!;
    public ArcanaCardPanel ArcanaCardPanel = null!;
    public ArcanaStrip ArcanaStrip = null!;
    public BackToLobbyTransition BackToLobbyTransition = null!;
    public KeyboardShortcuts Shortcuts = null!;
    public UpgradesPanel UpgradesPanel = null!;
    public ChallengeUpgradePopupPanel ChallengeUpgradePopupPanel = null!;
    public ChallengeUpgradeInfoPopupPanel ChallengeUpgradeInfoPopupPanel = null!;
    public Board.TilePanel TilePanel = null!;
    public Board.TileBuffInfoGroup TileBuffInfoGroup = null!;
    public SacrificePanel SacrificePanel = null!;
    public LGradePopupPanel LGradePopupPanel = null!;
    public ChallengeFeaturesInfoPanel ChallengeFeaturesInfoPanel = null!;
    public UnitEquipmentsPopupPanel UnitEquipmentsPopupPanel = null!;

    /// <summary>Builds the canvases once every manager exists (the panels read texts and settings).</summary>
    public override void Start()
    {
        // The canvases come first because each panel takes one as its parent. The numbers rise
        // from the screens (0 to 2) through the popups (10) to the transition (20), with gaps
        // between the groups.
        MainCanvas = World.CreateCanvas("MainCanvas", 0);
        LobbyCanvas = World.CreateCanvas("LobbyCanvas", 1);
        GameCanvas = World.CreateCanvas("GameCanvas", 2);
        PopupCanvas = World.CreateCanvas("PopupCanvas", 10);
        TransitionCanvas = World.CreateCanvas("TransitionCanvas", 20);

        TitleScreen = new TitleScreen(Binder, MainCanvas);
        LobbyUI = new LobbyUI(Binder, LobbyCanvas);
        GameUI = new GameUI(Binder, GameCanvas);
        UnitCardPanel = new Economy.UnitCardPanel(Binder, GameCanvas);
        // No reference is kept because nothing here calls this panel again; it is tied to the game
        // canvas through its constructor.
        _ = new Economy.BattleBottomPanel(Binder, GameCanvas);
        ArcanaStrip = new ArcanaStrip(Binder, GameCanvas);
        TileBuffInfoGroup = new Board.TileBuffInfoGroup(Binder, GameCanvas);
        TilePanel = new Board.TilePanel(Binder, GameCanvas);
        // Created after the bottom panel, over which it lies when open.
        SacrificePanel = new SacrificePanel(Binder, GameCanvas);

        GameOverPanel = new GameOverPanel(Binder, PopupCanvas);
        GameClearPanel = new GameClearPanel(Binder, PopupCanvas);
        RoutePopupPanel = new RoutePopupPanel(Binder, PopupCanvas);
        UnitInfoPopupPanel = new UnitInfoPopupPanel(Binder, PopupCanvas);
        ChallengeGameClearPanel = new ChallengeGameClearPanel(Binder, PopupCanvas);
        SurvivorGameClearPanel = new SurvivorGameClearPanel(Binder, PopupCanvas);
        SurvivorModeInfoPanel = new SurvivorModeInfoPanel(Binder, PopupCanvas);
        ArcanaCardPanel = new ArcanaCardPanel(Binder, PopupCanvas);
        LGradePopupPanel = new LGradePopupPanel(Binder, PopupCanvas);
        ChallengeFeaturesInfoPanel = new ChallengeFeaturesInfoPanel(Binder, PopupCanvas);
        UpgradesPanel = new UpgradesPanel(Binder, PopupCanvas);
        ChallengeUpgradePopupPanel = new ChallengeUpgradePopupPanel(Binder, PopupCanvas);
        ChallengeUpgradeInfoPopupPanel = new ChallengeUpgradeInfoPopupPanel(Binder, PopupCanvas);
        UnitDeckPopupPanel = new UnitDeckPopupPanel(Binder, PopupCanvas);
        UnitCardsPanel = new UnitCardsPanel(Binder, PopupCanvas);
        UnitEquipmentsPopupPanel = new UnitEquipmentsPopupPanel(Binder, PopupCanvas);
        TMIPopupPanel = new TMIPopupPanel(Binder, PopupCanvas);
        PostPopupPanel = new PostPopupPanel(Binder, PopupCanvas);
        AchievementPopupPanel = new AchievementPopupPanel(Binder, PopupCanvas);
        ReplaysPopupPanel = new ReplaysPopupPanel(Binder, PopupCanvas);
        NormalModeClearPanel = new NormalModeClearPanel(Binder, PopupCanvas);
        BoosterGiveAwayPopupPanel = new BoosterGiveAwayPopupPanel(Binder, PopupCanvas);
        ShopPanel = new ShopPanel(Binder, PopupCanvas);
        PurchasePopupPanel = new PurchasePopupPanel(Binder, PopupCanvas);
        EarnedItemAlarmPopup = new EarnedItemAlarmPopup(Binder, PopupCanvas);
        ReminderPermissionPopup = new ReminderPermissionPopup(Binder, PopupCanvas);
        InfoPopupPanel = new InfoPopupPanel(Binder, PopupCanvas);
        SettingsPopupPanel = new SettingsPopupPanel(Binder, PopupCanvas);
        BackToLobbyTransition = new BackToLobbyTransition(Binder, TransitionCanvas);

        Shortcuts = new KeyboardShortcuts(Binder);
        // The main canvas is left alone, so the title is what shows until ShowScreen is called.
        LobbyCanvas.SetActive(false);
        GameCanvas.SetActive(false);
    }

    /// <summary>
    /// Moves to a screen and tidies up what the last one left. Going from lobby to battle closes
    /// the lobby popups and keeps the battle and board scopes; going to the title closes all three
    /// scopes, since it is neither lobby nor battle.
    /// </summary>
    private void ShowScreen(ScreenType type)
    {
        // The three comparisons leave at most one of these canvases active. The popup and
        // transition canvases are not touched, as they serve more than one screen.
        MainCanvas.SetActive(type == ScreenType.Main);
        LobbyCanvas.SetActive(type == ScreenType.Lobby);
        GameCanvas.SetActive(type == ScreenType.Game);
        // GameUI.Open runs on each call for the battle screen, even if it is already showing.
        // Close is limited to an active GameUI, so a move from title to lobby does not close a
        // battle interface that was never opened.
        if (type == ScreenType.Game) GameUI.Open();
        else if (GameUI.ActiveSelf) GameUI.Close();
        if (type != ScreenType.Game)
        {
            // Told on each move to a screen other than the battle, including title to lobby, so it
            // must cope with there being no battle to leave.
            Binder.TutorialManager.OnLeaveBattle();
            // battle popups never outlive the battle screen
            Popups.CloseAll(PopupScope.Battle, PopupScope.Board);
        }
        // lobby popups never follow the player into a battle
        if (type != ScreenType.Lobby) Popups.CloseAll(PopupScope.Lobby);
        // The camera follows the same test as the game canvas, so the battle view and the battle
        // interface switch together.
        Binder.CameraGroup.Set_BattleView(type == ScreenType.Game);
    }

    /// <summary>Applies the stored settings at start-up.</summary>
    public void LoadSettings() => SettingsPopupPanel.LoadData();
}
