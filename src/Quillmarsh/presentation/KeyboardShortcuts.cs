using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The keyboard shortcuts of the desktop game. They go through the same buttons and operations a click
/// does, so a refused action is refused the same way.
/// </summary>
public sealed class KeyboardShortcuts : SceneObject, IUpdatable
{
    private readonly Binder binder;

    /// <summary>The shortcuts, for the README and the settings panel: key and the text key of what it does.</summary>
    public static readonly (string Keys, string TextKey)[] Table =
    {
        ("Space", "Shortcut_GameSpeed"),
        ("Esc / P", "Shortcut_Settings"),
        ("B / H", "Shortcut_BuyCard"),
        ("1 / 2 / 3", "Shortcut_Categories"),
        ("G", "Shortcut_DealMeter"),
        ("L", "Shortcut_LGrade"),
        ("F", "Shortcut_OnFire"),
        ("Enter", "Shortcut_Start"),
        ("Tab · R / X", "Shortcut_Mode"),
        ("← → ↑ ↓", "Shortcut_Map"),
        ("Esc", "Shortcut_Back"),
        ("U / ↑", "Shortcut_Promote"),
        ("Enter", "Shortcut_Confirm"),
        ("F11 / Alt+Enter", "Shortcut_Fullscreen"),
        ("F12", "Shortcut_Screenshot"),
        ("← → / A D", "Shortcut_ArcanaChoose"),
        ("Enter / 1 2 3", "Shortcut_ArcanaTake"),
        ("R / I", "Shortcut_ArcanaMore"),
        ("Enter", "Shortcut_ArcanaStack"),
        ("Enter / Esc", "Shortcut_Tutorial"),
        ("1 / 2 / 3", "Shortcut_Boosters"),
        ("← → ↑ ↓ Enter", "Shortcut_Shop"),
        ("S / E / Space", "Shortcut_Equipment"),
        ("V", "Shortcut_Replays"),
        ("Space 1-4 → N", "Shortcut_ReplayControls"),
    };

    public KeyboardShortcuts(Binder binder) : base(binder.World, "KeyboardShortcuts", binder.ManagersRoot)
    {
        this.binder = binder;
    }

    /// <summary>
    /// The top layer of the popup stack hears the keys alone (Esc asks it what Esc means there); with none,
    /// the screen does.
    /// </summary>
    public void Update()
    {
        var input = World.Input;
        var ui = binder.UIManager;
        if (ui.Popups.Top is { } top)
        {
            if (input.WasPressed(Key.Escape)) top.OnEscape();
            else top.OnKeys(input);
            return;
        }
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.P))
        {
            // on a bare screen Esc and P open the settings (the title has no settings button)
            if (ui.CurrentScreen == ScreenType.Game) ui.GameUI.SettingsButton.Click();
            else if (ui.CurrentScreen == ScreenType.Lobby) ui.LobbyUI.SettingsButton.Click();
            return;
        }
        switch (ui.CurrentScreen)
        {
            case ScreenType.Main:
                if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) ui.TitleScreen.StartButton.Click();
                break;
            case ScreenType.Lobby:
                LobbyKeys(input, ui);
                break;
            case ScreenType.Game:
                HandKeys(input);
                BattleHudKeys(input, ui);
                break;
        }
    }

    /// <summary>
    /// The battle keys of the hand and the speed switch: Enter opens the kept arcana offers, Space the next
    /// speed, B and H buy a card. The unit popup leaves these in reach too.
    /// </summary>
    public void HandKeys(InputState input)
    {
        var ui = binder.UIManager;
        if (ui.CurrentScreen != ScreenType.Game) return;
        var stack = ui.ArcanaStrip.Gauge.StackButton;
        if (input.WasPressed(Key.Enter) && stack.ActiveInHierarchy) stack.Click();
        if (input.WasPressed(Key.Space)) ui.GameUI.SpeedSwitch.Button.Click();
        if (input.WasPressed(Key.B)) binder.UnitManager.BottomPanel?.RandomUnitPurchaseButton.Click();
        if (input.WasPressed(Key.H)) binder.UnitManager.BottomPanel?.Press_HighPurchase();
    }

    /// <summary>The HUD's own keys: the category tabs, the deal meter, the L-grade popup, the on-fire buff.</summary>
    private void BattleHudKeys(InputState input, UIManager ui)
    {
        var hud = ui.GameUI;
        if (input.WasPressed(Key.D1)) hud.Press_Category(0);
        if (input.WasPressed(Key.D2)) hud.Press_Category(binder.GameManager.CurMode.HasTileJewels ? 1 : 2);
        if (input.WasPressed(Key.D3)) hud.Press_Category(2);
        if (input.WasPressed(Key.G)) hud.DealTableButton.Click();
        if (input.WasPressed(Key.L)) hud.LGradeButton.Click();
        if (input.WasPressed(Key.F)) binder.UnitManager.BottomPanel?.Press_OnFireBuff();
    }

    /// <summary>Tab moves to the next category the record opens; with none open it presses the next one, which explains why.</summary>
    private static int NextCategory(MapSelectPanel panel)
    {
        int current = Math.Max(0, panel.CurrentCategory);
        for (int step = 1; step < 3; step++)
        {
            int c = (current + step) % 3;
            if (panel.IsCategoryAllowed(c)) return c;
        }
        return (current + 1) % 3;
    }

    private void LobbyKeys(InputState input, UIManager ui)
    {
        var lobby = ui.LobbyUI;
        var panel = lobby.MapSelectPanel;
        var gm = binder.GameManager;
        if (input.WasPressed(Key.Enter)) { lobby.StartButton.Click(); return; }
        if (input.WasPressed(Key.Tab)) { panel.CategoryButtons[NextCategory(panel)].Click(); return; }
        if (input.WasPressed(Key.V)) { lobby.ReplaysButton.Click(); return; }

        var boosters = lobby.BoosterPanel.Buttons;
        if (input.WasPressed(Key.D1)) boosters[0].Click();
        if (input.WasPressed(Key.D2)) boosters[1].Click();
        if (input.WasPressed(Key.D3)) boosters[2].Click();
        if (panel.CurrentCategory == 1)
        {
            // the challenge stage's features: R rerolls them, X removes one
            if (input.WasPressed(Key.R)) { panel.ChallengeMapInfoPanel.ReRollButton.Click(); return; }
            if (input.WasPressed(Key.X)) { panel.ChallengeMapInfoPanel.RemoveButton.Click(); return; }
        }
        int dx = (input.WasPressed(Key.Right) ? 1 : 0) - (input.WasPressed(Key.Left) ? 1 : 0);
        int dy = (input.WasPressed(Key.Down) ? 1 : 0) - (input.WasPressed(Key.Up) ? 1 : 0);
        if (dx == 0 && dy == 0) return;
        if (panel.CurrentCategory == 0)
        {
            // left and right walk the ladder, up and down jump a difficulty
            int k = (int)gm.CurMapDifficulty * 3 + gm.CurMapIndex + dx + 3 * dy;
            if (k < 0 || k > 11) { binder.SoundManager.PlaySFX(SFXType.UI_Denied); return; }
            panel.EnsureVisible(k);
            panel.MapSelectButtons[k].Click();
        }
        else if (panel.CurrentCategory == 2)
        {
            panel.SurvivorMapButtons[Math.Clamp(gm.CurSurvivorMapIndex + dx + dy, 0, 3)].Click();
        }
    }
}
