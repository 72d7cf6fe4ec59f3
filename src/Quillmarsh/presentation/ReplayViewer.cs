using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// Watching a recording: the replayed game, and over it a bar of its own controls (pause, x1 x2 x4 x8, one
/// frame, the next wave, back) and a ring where the player's pointer was. The controls live in a world of
/// their own, so no press or key of the watcher ever reaches the replayed battle, which hears only what was
/// recorded. Keys: Space pause or play, 1-4 the speeds, → one frame, N the next wave, Esc back.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly int[] Speeds = { 1, 2, 4, 8 };
    /// <summary>At most this many steps a frame while jumping to a wave, so the window keeps drawing.</summary>
    public const int JumpStepsPerFrame = 2400;

    public readonly ReplayPlayer Player;
    /// <summary>The world of the controls: the head feeds the watcher's mouse and keys here.</summary>
    public readonly World Controls;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    public bool CloseRequested { get; private set; }
    /// <summary>The wave a jump is on its way to, or 0.</summary>
    public int TargetWave { get; private set; }

    private readonly LanguageManager language;
    private readonly Label waveLabel, endLabel, titleLabel;
    private readonly Button pauseButton, stepButton, waveButton, backButton;
    private readonly Button[] speedButtons = new Button[4];
    private readonly Image pointer;
    private bool stepRequested;
    private int shownWave = -1, shownSpeed = -1;
    private bool? shownPaused, shownDone;

    public ReplayViewer(ReplayPlayer player)
    {
        Player = player;
        language = player.B.LanguageManager;
        Controls = new World(0, new MemoryPreferences(), log: player.World.Log);
        var canvas = Controls.CreateCanvas("ReplayControls", 100);
        pointer = new Image(canvas, "ReplayPointer", 0, 0, 64, 64)
        {
            IsCircle = true, Color = new Rgba(1f, 1f, 1f, 0.18f), BorderColor = Palette.Gold, BorderWidth = 5f,
        };
        pointer.SetActive(false);

        var bar = UiKit.Panel(canvas, "ReplayBar", 20, 1700, 1040, 200, new Rgba(0.08f, 0.1f, 0.15f, 0.98f));
        titleLabel = UiKit.Label(bar, "ReplayTitle", 30, 8, 560, 56, 34f);
        titleLabel.Align = TextAlign.Left;
        titleLabel.Bold = true;
        titleLabel.Color = Palette.Gold;
        waveLabel = UiKit.Label(bar, "ReplayWave", 560, 8, 360, 56, 34f);
        waveLabel.Align = TextAlign.Right;
        endLabel = UiKit.Label(canvas, "ReplayEnd", 60, 1590, 960, 96, 34f);
        endLabel.Wrap = true;
        endLabel.Outline = true;
        endLabel.SetActive(false);

        float y = 76, h = 104;
        pauseButton = UiKit.Button(bar, "ReplayPause", 24, y, 200, h, Palette.Neutral, textSize: 32f);
        pauseButton.Clicked += TogglePause;
        for (int i = 0; i < Speeds.Length; i++)
        {
            int speed = Speeds[i];
            speedButtons[i] = UiKit.Button(bar, "ReplaySpeed" + speed, 236 + i * 104, y, 96, h, Palette.Neutral, textSize: 32f);
            speedButtons[i].Label!.Text = "x" + speed.ToString(CultureInfo.InvariantCulture);
            speedButtons[i].Clicked += () => SetSpeed(speed);
        }
        stepButton = UiKit.Button(bar, "ReplayStep", 656, y, 150, h, Palette.Neutral, "ReplayBar_Step", language, 28f);
        stepButton.Clicked += StepOneFrame;
        waveButton = UiKit.Button(bar, "ReplayNextWave", 816, y, 200, h, Palette.Arcana, "ReplayBar_NextWave", language, 28f);
        waveButton.Clicked += NextWave;
        backButton = UiKit.Button(bar, "ReplayBack", 940, 6, 80, 62, Palette.Danger);
        backButton.CornerRadius = 20f;
        _ = new Image(backButton, "Icon", 22, 13, 36, 36) { Icon = "close", IconColor = Palette.Text };
        backButton.Clicked += () => CloseRequested = true;
        Refresh();
    }

    public void TogglePause() => Paused = !Paused;

    public void SetSpeed(int speed)
    {
        if (Array.IndexOf(Speeds, speed) < 0) throw new ArgumentOutOfRangeException(nameof(speed), speed, "a replay plays at x1, x2, x4 or x8");
        Speed = speed;
    }

    /// <summary>One step of the battle, and the replay holds still after it.</summary>
    public void StepOneFrame()
    {
        Paused = true;
        stepRequested = true;
    }

    /// <summary>Plays on at full speed to the start of the next wave.</summary>
    public void NextWave() => TargetWave = Player.B.GameManager.CurWave + 1;

    /// <summary>
    /// One frame of the head: the controls hear the watcher, then the battle plays the frame's steps times
    /// the speed (none while paused, one after a frame step, as many as a jump needs within its budget).
    /// </summary>
    public void Frame(int frameSteps)
    {
        Controls.ScreenWidth = Player.World.ScreenWidth;
        Controls.ScreenHeight = Player.World.ScreenHeight;
        Controls.Step();
        OnKeys(Controls.Input);
        if (TargetWave > 0)
        {
            for (int i = 0; i < JumpStepsPerFrame && !Player.Done && Player.B.GameManager.CurWave < TargetWave; i++) Player.StepOnce();
            if (Player.Done || Player.B.GameManager.CurWave >= TargetWave) TargetWave = 0;
        }
        else if (stepRequested) Player.StepOnce();
        else if (!Paused) for (int i = 0; i < frameSteps * Speed && !Player.Done; i++) Player.StepOnce();
        stepRequested = false;
        Refresh();
    }

    private void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Space)) TogglePause();
        for (int i = 0; i < Speeds.Length; i++) if (input.WasPressed(Key.D1 + i)) SetSpeed(Speeds[i]);
        if (input.WasPressed(Key.Right)) StepOneFrame();
        if (input.WasPressed(Key.N)) NextWave();
        if (input.WasPressed(Key.Escape)) CloseRequested = true;
    }

    private void Refresh()
    {
        var p = Player;
        var at = p.PointerCanvas;
        pointer.SetActive(at.X > -500f);
        pointer.X = at.X - 32f;
        pointer.Y = at.Y - 32f;
        pointer.Color = p.PointerHeld ? new Rgba(1f, 0.79f, 0.24f, 0.45f) : new Rgba(1f, 1f, 1f, 0.18f);
        int wave = p.B.GameManager.CurWave;
        if (wave != shownWave)
        {
            shownWave = wave;
            waveLabel.Text = string.Format(CultureInfo.InvariantCulture, language.Get_ByKey("ReplayBar_Wave"), wave);
            titleLabel.Text = language.Get_ByKey("ReplayBar_Title") + " · " + Services.ReplayStore.MapLabel(p.Replay);
        }
        if (shownPaused != Paused || shownSpeed != Speed)
        {
            shownPaused = Paused;
            shownSpeed = Speed;
            pauseButton.Label!.Text = language.Get_ByKey(Paused ? "ReplayBar_Play" : "ReplayBar_Pause");
            pauseButton.Color = Paused ? Palette.Success : Palette.Neutral;
            for (int i = 0; i < Speeds.Length; i++) speedButtons[i].Color = Speeds[i] == Speed ? Palette.Gold : Palette.Neutral;
        }
        if (shownDone != p.Done)
        {
            shownDone = p.Done;
            endLabel.SetActive(p.Done);
            if (p.Done)
                endLabel.Text = p.PartedAt is { } step
                    ? string.Format(CultureInfo.InvariantCulture, language.Get_ByKey("ReplayBar_Parted"), step)
                    : language.Get_ByKey("ReplayBar_End");
            endLabel.Color = p.PartedAt != null ? Palette.Danger : Palette.Success;
        }
    }
}
