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
        ("Tab", "Shortcut_Mode"),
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
    };

    public KeyboardShortcuts(Binder binder) : base(binder.World, "KeyboardShortcuts", binder.ManagersRoot)
    {
        this.binder = binder;
    }

    public void Update()
    {
        var input = World.Input;
        var ui = binder.UIManager;
        var settings = ui.SettingsPopupPanel;
        bool esc = input.WasPressed(Key.Escape);
        // the sign-in and cloud panels and the curtain cover the whole screen; nothing under them takes keys
        if (IsScreenHeld(ui)) return;
        if (TutorialKeys(input, esc)) return;
        if (esc && !settings.IsOpen && ui.CurrentScreen == ScreenType.Game && CloseBattlePopup(ui)) return;
        // the battle's result and notice panels cover the settings button; the settings must not open behind
        // them (a give-up there would end a battle that is already won or over, and closing them would let
        // time run under a notice that holds it)
        if ((esc || input.WasPressed(Key.P)) && !settings.IsOpen && ui.CurrentScreen == ScreenType.Game && IsBattleNoticeOpen(ui)) return;
        if (esc || input.WasPressed(Key.P))
        {
            if (settings.IsOpen) settings.CloseButton.Click();
            else if (ui.CurrentScreen == ScreenType.Game && ui.UnitInfoPopupPanel.IsOpen)
            {
                // the unit popup is the window on top of a battle: Esc closes it before anything else
                if (esc) ui.UnitInfoPopupPanel.CloseButton.Click();
                else ui.GameUI.SettingsButton.Click();
            }
            else if (ui.CurrentScreen == ScreenType.Game) ui.GameUI.SettingsButton.Click();
            else if (ui.CurrentScreen == ScreenType.Lobby)
            {
                // Esc closes the lobby window on top first; only a bare lobby opens the settings
                var top = ui.TopLobbyPopup();
                if (top != null) { if (esc) top.Close(); }
                else ui.LobbyUI.SettingsButton.Click();
            }
            return;
        }
        if (settings.IsOpen) return;
        switch (ui.CurrentScreen)
        {
            case ScreenType.Main:
                if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) ui.TitleScreen.StartButton.Click();
                break;
            case ScreenType.Lobby:
                var top = ui.TopLobbyPopup();
                if (top == null) LobbyKeys(input, ui);
                else if (top == ui.TMIPopupPanel)
                {
                    // the arrow keys turn the tip pages like the arrow buttons
                    if (input.WasPressed(Key.Left)) ui.TMIPopupPanel.PrevButton.Click();
                    if (input.WasPressed(Key.Right)) ui.TMIPopupPanel.NextButton.Click();
                }
                break;
            case ScreenType.Game:
                if (BattleEndKeys(input, ui)) break;
                // a popup over the whole battle (its veil takes every click) keeps the battle's keys too
                if (IsBattleCovered(ui)) break;
                // the arcana card choice has the keys to itself while it is open
                if (ArcanaKeys(input, ui)) break;
                if (input.WasPressed(Key.Space)) ui.GameUI.SpeedSwitch.Button.Click();
                if (input.WasPressed(Key.B)) binder.UnitManager.BottomPanel?.RandomUnitPurchaseButton.Click();
                if (input.WasPressed(Key.H)) binder.UnitManager.BottomPanel?.Press_HighPurchase();
                BattleHudKeys(input, ui);
                break;
        }
    }

    /// <summary>
    /// Enter answers the result panel on top (its default button); U or Up promotes the unit in the open
    /// unit popup once. True when a panel took the keys, so the battle keys below wait.
    /// </summary>
    private static bool BattleEndKeys(InputState input, UIManager ui)
    {
        Button? confirm = ui.GameOverPanel.IsOpen ? ui.GameOverPanel.DefaultButton
            : ui.GameClearPanel.IsOpen ? ui.GameClearPanel.DefaultButton
            : ui.RoutePopupPanel.IsOpen ? ui.RoutePopupPanel.DefaultButton
            : null;
        if (confirm != null)
        {
            if (input.WasPressed(Key.Enter)) confirm.Click();
            return true;
        }
        var popup = ui.UnitInfoPopupPanel;
        // an arcana offer opening over the popup takes the presses first, as it does the clicks
        if (!popup.IsOpen || ui.ArcanaCardPanel.IsOpen) return false;
        if (input.WasPressed(Key.U) || input.WasPressed(Key.Up))
        {
            // the cover stands for "nothing more to promote"; a press there is refused like a tap on it
            if (popup.IsShowingMaxRank) ui.Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            else popup.OnClick_PromoteButton();
        }
        return false;
    }

    /// <summary>The HUD's own keys: the category tabs, the deal meter, the L-grade popup, the on-fire buff.</summary>
    private void BattleHudKeys(InputState input, UIManager ui)
    {
        // the HUD's buttons sit under the battle's popups; they wait until those close
        if (ui.LGradePopupPanel.IsOpen || ui.ChallengeFeaturesInfoPopup.IsOpen || ui.ArcanaCardPanel.IsOpen || ui.UnitInfoPopupPanel.IsOpen) return;
        var hud = ui.GameUI;
        if (input.WasPressed(Key.D1)) hud.Press_Category(0);
        if (input.WasPressed(Key.D2)) hud.Press_Category(binder.GameManager.CurMode.HasTileJewels ? 1 : 2);
        if (input.WasPressed(Key.D3)) hud.Press_Category(2);
        if (input.WasPressed(Key.G)) hud.DealTableButton.Click();
        if (input.WasPressed(Key.L)) hud.LGradeButton.Click();
        if (input.WasPressed(Key.F)) binder.UnitManager.BottomPanel?.Press_OnFireBuff();
    }

    private static bool IsBattleNoticeOpen(UIManager ui) =>
        ui.GameOverPanel.IsOpen || ui.GameClearPanel.IsOpen || ui.RoutePopupPanel.IsOpen
        || ui.ChallengeGameClearPanel.IsOpen || ui.SurvivorGameClearPanel.IsOpen || ui.SurvivorModeInfoPanel.IsOpen;

    /// <summary>Esc closes the HUD's popups before it opens the settings.</summary>
    private static bool CloseBattlePopup(UIManager ui)
    {
        if (ui.LGradePopupPanel.IsOpen) { ui.LGradePopupPanel.CloseButton.Click(); return true; }
        if (ui.ChallengeFeaturesInfoPopup.IsOpen) { ui.ChallengeFeaturesInfoPopup.OkButton.Click(); return true; }
        return false;
    }

    /// <summary>The battle popups whose veil covers the HUD: the L-grade workshop, the challenge features, the survivor rules.</summary>
    private static bool IsBattleCovered(UIManager ui) =>
        ui.LGradePopupPanel.IsOpen || ui.ChallengeFeaturesInfoPopup.IsOpen || ui.SurvivorModeInfoPanel.IsOpen;

    /// <summary>
    /// The keys of the arcana card panel once its cards are dealt: Left/Right (A/D) move the highlight,
    /// Enter or Space take the highlighted card, 1-3 take a card, R rerolls, I shows its description. With
    /// the panel closed, Enter opens the kept offers. True while the panel is open (it keeps the keys).
    /// </summary>
    private bool ArcanaKeys(InputState input, UIManager ui)
    {
        var panel = ui.ArcanaCardPanel;
        if (!panel.IsOpen)
        {
            var stack = ui.ArcanaStrip.Gauge.StackButton;
            if (input.WasPressed(Key.Enter) && stack.ActiveInHierarchy) stack.Click();
            return false;
        }
        // the tutorial's card sits over the panel and takes the presses first
        if (!panel.IsDealt || binder.TutorialManager.IsTutorialShow) return true;
        if (input.WasPressed(Key.Left) || input.WasPressed(Key.A)) panel.Move_Highlight(-1);
        else if (input.WasPressed(Key.Right) || input.WasPressed(Key.D)) panel.Move_Highlight(1);
        else if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) panel.Press_Highlighted();
        else if (input.WasPressed(Key.D1)) panel.Press_Card(0);
        else if (input.WasPressed(Key.D2)) panel.Press_Card(1);
        else if (input.WasPressed(Key.D3)) panel.Press_Card(2);
        else if (input.WasPressed(Key.R)) panel.Press_Reroll();
        else if (input.WasPressed(Key.I)) panel.Toggle_HighlightedDescription();
        return true;
    }

    private bool IsScreenHeld(UIManager ui)
    {
        if (ui.BackToLobbyTransition.IsPlaying) return true;
        var p = binder.FBManager.Panels;
        return p != null && (p.LoadingPanel.IsOpen || p.NetworkErrorPanel.IsOpen || p.DataSelectPanel.IsOpen
            || p.VersionUpdatePanel.IsOpen || p.ForceRestartPanel.IsOpen || p.LinkAlarmPanel.IsOpen);
    }

    /// <summary>
    /// A tutorial card lies over the whole battle: Enter or Esc confirm it, like its button, and every other
    /// key waits (Space too: it is the speed key, and a step is no place to skip by accident), so nothing is
    /// bought or switched behind it. True while a card shows.
    /// </summary>
    private bool TutorialKeys(InputState input, bool esc)
    {
        var tutorial = binder.TutorialManager;
        if (!tutorial.IsTutorialShow) return false;
        int shown = tutorial.ShownStep;
        if (shown >= 0 && (esc || input.WasPressed(Key.Enter)))
            tutorial.Steps[shown].ConfirmButton.Click();
        return true;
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
