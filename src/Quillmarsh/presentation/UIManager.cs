using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The three screens and the shared popups.</summary>
public sealed partial class UIManager : Manager
{
    public ScreenType CurrentScreen { get; private set; } = ScreenType.Main;

    public UIManager(Binder binder) : base(binder, "UIManager") { }

    public void Set_Screen(ScreenType type)
    {
        EnumCheck.Defined(type, nameof(type));
        CurrentScreen = type;
        ShowScreen(type);
        if (type == ScreenType.Game)
        {
            Binder.TimeManager.Set_GameSpeed(Binder.TimeManager.LastPlayedGameSpeed);
            Binder.SoundManager.PlayBGM(true);
        }
        else
        {
            World.Clock.TimeScale = 1f;
            Binder.SoundManager.PlayBGM(false);
        }
    }

    public void OnSelectMap(MapDifficulty difficulty, int index) => DevStart?.Refresh();

    public void OnSelectSurvivorMap(int index) => DevStart?.Refresh();

    public void OpenDebugConsole() => DebugConsoleOpen = true;

    public bool DebugConsoleOpen;
}
