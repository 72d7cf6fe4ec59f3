/*
 * Drives World.Clock.TimeScale from the chosen game speed and from panels that stop the battle.
 * Set_GameSpeed records a speed and applies it; Freeze zeroes the clock but leaves the recorded
 * speed alone, so Restore can replay it. Set_FreezeTimeScale picks between them by panel. Freezes
 * are not counted, so the tutorial, placement and settings releases look at other panels' state
 * before resuming.
 */
using System.Diagnostics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh;

/// <summary>The global time scale: the chosen game speed, and the pauses that panels impose.</summary>
public sealed class TimeManager : Manager
{
    public GameSpeed GameSpeed = GameSpeed.Normal;
    public GameSpeed LastPlayedGameSpeed = GameSpeed.Normal;
    public bool IsPause;

    public TimeManager(Binder binder) : base(binder, "TimeManager") => EnumCheck.Prepare<TimeFreezeType>();

    public static float Get_TimeScale(GameSpeed speed) => speed switch
    {
        GameSpeed.Normal => 1f,
        GameSpeed.Fast => 2f,
        GameSpeed.Fastest => 3f,
        _ => throw new ArgumentOutOfRangeException(nameof(speed), speed, "not a game speed"),
    };

    public static string Get_SpeedText(GameSpeed speed) => speed switch
    {
        GameSpeed.Normal => "x1",
        GameSpeed.Fast => "x2",
        GameSpeed.Fastest => "x3",
        _ => throw new ArgumentOutOfRangeException(nameof(speed), speed, "not a game speed"),
    };

    public void Set_GameSpeed(GameSpeed speed)
    {
        // In a lost battle the clock stays at 0 while the speed is still recorded below. Otherwise
        // Fast gives 2, and an undefined speed throws here, before any field changes.
        World.Clock.TimeScale = IsBattleLost ? 0f : Get_TimeScale(speed);
        GameSpeed = speed;
        LastPlayedGameSpeed = speed;
        IsPause = false;
    }

    /// <summary>
    /// A lost battle stands still where it was lost, under its result: no enemy walks or spawns, no gold comes
    /// in, no shot lands. Panels closing over it (the settings) do not wake it; the lobby does.
    /// </summary>
    private bool IsBattleLost => Binder.GameManager.IsGameOver && Binder.UIManager.CurrentScreen == ScreenType.Game;

    /// <summary>Called by the battle the moment it is lost.</summary>
    public void Hold_LostBattle()
    {
        World.Clock.TimeScale = 0f;
        IsPause = true;
    }

    public void Reset_TimeScale(bool isLobby)
    {
        // The lobby branch touches only the clock, so the last played speed survives for the next
        // call with false.
        if (isLobby) World.Clock.TimeScale = 1f;
        else Set_GameSpeed(LastPlayedGameSpeed);
    }

    private void Restore() => Set_GameSpeed(GameSpeed);

    private void Freeze()
    {
        World.Clock.TimeScale = 0f;
        IsPause = true;
    }

    public void Set_FreezeTimeScale(TimeFreezeType type, bool isFreeze)
    {
        // Checked before the lobby return, so an undefined type throws on every screen; the switch
        // has no default to catch it.
        EnumCheck.Defined(type, nameof(type));
        var ui = Binder.UIManager;
        if (ui.CurrentScreen == ScreenType.Lobby)
        {
            World.Clock.TimeScale = 1f;
            return;
        }
        bool setting = ui.SettingsPopupPanel.IsTimeFreeze;
        bool arcanaOpen = ui.ArcanaCardPanel.IsOpen;
        bool tutorialShown = Binder.TutorialManager.IsTutorialShow;
        bool settingsOpen = ui.SettingsPopupPanel.IsOpen;
        switch (type)
        {
            case TimeFreezeType.ArcanaCard:
                if (isFreeze)
                {
                    if (setting) Freeze();
                    else IsPause = false;
                }
                else
                {
                    if (setting) Restore();
                    else IsPause = false;
                }
                break;
            case TimeFreezeType.Tutorial:
                if (isFreeze) Freeze();
                else
                {
                    // With the freeze option on, an open card offer leaves the clock as it is; so
                    // does an open settings panel.
                    if (setting && arcanaOpen) { }
                    else if (!settingsOpen) Restore();
                    IsPause = false;
                }
                break;
            case TimeFreezeType.UnitPlacement:
                if (isFreeze)
                {
                    if (setting) Freeze();
                    else IsPause = false;
                }
                else
                {
                    // With the option off, placement did not stop the clock, so there is nothing
                    // to resume.
                    if (setting && !tutorialShown) Restore();
                    IsPause = false;
                }
                break;
            case TimeFreezeType.Settings:
                if (isFreeze) Freeze();
                else
                {
                    // Opening settings stops the clock whatever the option says, so closing
                    // resumes even with it off: at Fast the scale goes 2, 0, 2. A shown tutorial
                    // holds that back.
                    if (setting && arcanaOpen) { }
                    else if (!tutorialShown) Restore();
                    IsPause = false;
                }
                break;
        }
    }
}
