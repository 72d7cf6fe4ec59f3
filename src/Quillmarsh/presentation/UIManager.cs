using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The three screens and the shared popups.</summary>
public sealed partial class UIManager : Manager
{
    public ScreenType CurrentScreen { get; private set; } = ScreenType.Main;

    /// <summary>What lies over the screen: every popup, the tutorial card, the curtain, the sign-in panels.</summary>
    public readonly PopupStack Popups = new();

    /// <summary>The screen shown, under the name the rest of the game knows it by.</summary>
    public ScreenType Cur_ScreenType => CurrentScreen;

    public UIManager(Binder binder) : base(binder, "UIManager") { }

    public void Set_Screen(ScreenType type)
    {
        EnumCheck.Defined(type, nameof(type));
        CurrentScreen = type;
        Binder.SoundManager.PlayBGM(type == ScreenType.Game);
        ShowScreen(type);
        switch (type)
        {
            case ScreenType.Game:
                LobbyUI.Close();
                Binder.TimeManager.Set_GameSpeed(Binder.TimeManager.LastPlayedGameSpeed);
                break;
            case ScreenType.Lobby:
                Binder.TimeManager.Reset_TimeScale(isLobby: true);
                LobbyUI.Open();
                break;
            default:
                LobbyUI.Close();
                Binder.TimeManager.Reset_TimeScale(isLobby: true);
                break;
        }
    }

    public void OnSelectMap(MapDifficulty difficulty, int index) => LobbyUI.MapSelectPanel.OnSelectMap(difficulty, index);

    public void OnSelectSurvivorMap(int index) => LobbyUI.MapSelectPanel.OnSelectSurvivorMap(index);

    /// <summary>Opens the information popup on one of its pages (0-10).</summary>
    public void OpenInfoPopup(int callerIndex) => InfoPopupPanel.Open(callerIndex);

    /// <summary>On: the loading overlay with the text of the key, fully opaque. Off: closes it and shows the lobby.</summary>
    public void Set_Loading(bool isOn, string log)
    {
        var panel = Binder.FBManager.Panels.LoadingPanel;
        if (isOn) { panel.Open(log, isAlpha: false); return; }
        panel.Close();
        Set_Screen(ScreenType.Lobby);
    }

    public void OnClick_SettingsButton(bool fromLobby)
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        SettingsPopupPanel.Open(fromLobby);
    }

    /// <summary>The icon of an equipment type (weapon, shield, ring).</summary>
    public string Get_EquipmentIcon(int equipmentType)
    {
        if ((uint)equipmentType > 2) throw new ArgumentOutOfRangeException(nameof(equipmentType), equipmentType, "not an equipment type");
        return EquipmentLook.Icons[equipmentType];
    }

    /// <summary>The colour of an equipment grade; −1 is an empty slot.</summary>
    public Rgba Get_EquipmentColor(int grade)
    {
        if (grade < -1 || grade > 2) throw new ArgumentOutOfRangeException(nameof(grade), grade, "not an equipment grade");
        return EquipmentLook.GradeColors[grade + 1];
    }

    public IconSprite Get_MedalSprite(int index)
    {
        if ((uint)index > 2) throw new ArgumentOutOfRangeException(nameof(index), index, "a medal is 0-2");
        return LobbyLook.Medal(index);
    }

    public void OpenDebugConsole() => SettingsPopupPanel.Show_DebugConsole();

    public bool DebugConsoleOpen => SettingsPopupPanel.DebugConsole is { ActiveSelf: true };

    /// <summary>Whether the window should fill the screen; the desktop head follows it every frame.</summary>
    public bool IsFullscreen => SettingsPopupPanel.IsFullscreen;
}
