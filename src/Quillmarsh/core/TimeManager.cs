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

    public TimeManager(Binder binder) : base(binder, "TimeManager") { }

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
                    if (setting && !tutorialShown) Restore();
                    IsPause = false;
                }
                break;
            case TimeFreezeType.Settings:
                if (isFreeze) Freeze();
                else
                {
                    if (setting && arcanaOpen) { }
                    else if (!tutorialShown) Restore();
                    IsPause = false;
                }
                break;
        }
    }
}

/// <summary>The speed button of the battle screen: cycles x1, x2, x3.</summary>
public sealed class GameSpeedSwitch
{
    private readonly Binder binder;
    public readonly Image[] Icons;
    public readonly Label SpeedText;
    public readonly Button Button;

    public GameSpeedSwitch(Binder binder, Button button, Label speedText, Image[] icons)
    {
        if (icons.Length != 3) throw new ArgumentException("one icon per game speed", nameof(icons));
        this.binder = binder;
        Button = button;
        SpeedText = speedText;
        Icons = icons;
        button.Clicked += OnClick;
    }

    /// <summary>Shows the current speed: its text and only its icon.</summary>
    public void Refresh()
    {
        var speed = binder.TimeManager.GameSpeed;
        SpeedText.Text = TimeManager.Get_SpeedText(speed);
        for (int i = 0; i < Icons.Length; i++) Icons[i].SetActive(i == (int)speed);
    }

    public void OnClick()
    {
        if (binder.UIManager.ArcanaCardPanel.IsOpen || binder.TutorialManager.IsTutorialShow)
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        var tm = binder.TimeManager;
        var next = tm.GameSpeed switch
        {
            GameSpeed.Normal => GameSpeed.Fast,
            GameSpeed.Fast => GameSpeed.Fastest,
            _ => GameSpeed.Normal,
        };
        tm.Set_GameSpeed(next);
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Refresh();
    }
}

/// <summary>The battle stopwatch: real time since the battle screen opened, as m:ss.</summary>
public sealed class GameTime : SceneObject, IUpdatable
{
    public bool IsOn;
    public readonly Label Text;
    public readonly Stopwatch SW = new();
    private readonly Func<double> realNow;
    private double startedAt;
    private int shownSeconds = -1;

    /// <param name="realNow">The real clock; the game's own real time by default, so tests can drive it.</param>
    public GameTime(World world, Label text, Func<double>? realNow = null) : base(world, "GameTime", text)
    {
        Text = text;
        this.realNow = realNow ?? (() => world.Clock.RealTime);
    }

    protected override void OnShow()
    {
        SW.Restart();
        startedAt = realNow();
        shownSeconds = -1;
        Show_Elapsed(0);
        IsOn = true;
    }

    protected override void OnHide()
    {
        IsOn = false;
        SW.Reset();
    }

    public double ElapsedSeconds => realNow() - startedAt;

    public void Update()
    {
        if (!IsOn) return;
        Show_Elapsed((int)ElapsedSeconds);
    }

    private void Show_Elapsed(int totalSeconds)
    {
        if (totalSeconds == shownSeconds) return;
        shownSeconds = totalSeconds;
        Text.Text = Format(totalSeconds);
    }

    private static readonly string[] Cache = BuildCache();

    private static string[] BuildCache()
    {
        // one string per second of an hour: the label changes once a second without allocating
        var a = new string[3600];
        for (int i = 0; i < a.Length; i++) a[i] = $"{i / 60}:{i % 60:00}";
        return a;
    }

    /// <summary>Minutes without leading zeros (wrapping at 60, hours are not shown), a colon, two-digit seconds.</summary>
    public static string Format(int totalSeconds) => Cache[((totalSeconds % 3600) + 3600) % 3600];
}
