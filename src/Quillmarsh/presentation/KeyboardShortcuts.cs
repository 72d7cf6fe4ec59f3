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
        ("Enter", "Shortcut_Start"),
        ("Tab", "Shortcut_Mode"),
        ("← → ↑ ↓", "Shortcut_Map"),
        ("F11 / Alt+Enter", "Shortcut_Fullscreen"),
        ("F12", "Shortcut_Screenshot"),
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
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.P))
        {
            if (settings.IsOpen) settings.CloseButton.Click();
            else if (ui.CurrentScreen == ScreenType.Game) ui.GameUI.SettingsButton.Click();
            else if (ui.CurrentScreen == ScreenType.Lobby && ui.DevStart != null) ui.DevStart.SettingsButton.Click();
            return;
        }
        if (settings.IsOpen) return;
        switch (ui.CurrentScreen)
        {
            case ScreenType.Main:
                if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) ui.TitleScreen.StartButton.Click();
                break;
            case ScreenType.Lobby:
                LobbyKeys(input, ui);
                break;
            case ScreenType.Game:
                if (input.WasPressed(Key.Space)) ui.GameUI.SpeedSwitch.Button.Click();
                break;
        }
    }

    private void LobbyKeys(InputState input, UIManager ui)
    {
        var dev = ui.DevStart;
        if (dev == null) return;
        var gm = binder.GameManager;
        if (input.WasPressed(Key.Enter)) { dev.StartButton.Click(); return; }
        if (input.WasPressed(Key.Tab)) { dev.ModeTabs[((int)dev.SelectedMode + 1) % 3].Click(); return; }
        int dx = (input.WasPressed(Key.Right) ? 1 : 0) - (input.WasPressed(Key.Left) ? 1 : 0);
        int dy = (input.WasPressed(Key.Down) ? 1 : 0) - (input.WasPressed(Key.Up) ? 1 : 0);
        if (dx == 0 && dy == 0) return;
        if (dev.SelectedMode == MapMode.Normal)
        {
            int m = Math.Clamp(gm.CurMapIndex + dx, 0, 2);
            int d = Math.Clamp((int)gm.CurMapDifficulty + dy, 0, 3);
            dev.MapButtons[d * 3 + m].Click();
        }
        else if (dev.SelectedMode == MapMode.Survivor)
        {
            dev.SurvivorButtons[Math.Clamp(gm.CurSurvivorMapIndex + dx + dy, 0, 3)].Click();
        }
        else if (dx + dy > 0) dev.StageUp.Click();
        else dev.StageDown.Click();
    }
}
