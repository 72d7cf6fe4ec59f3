using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh;

/// <summary>
/// Records every battle of one game as it is played: at the start the seed it gives the battle, the clocks,
/// the record and the settings that change play; then every input the game applies, stamped with its step,
/// into a buffer made once (nothing is allocated per step); a digest every <see cref="CheckpointEvery"/>
/// steps; and at the end the final digest. <see cref="Finished"/> hands each finished recording on.
/// </summary>
public sealed class ReplayRecorder : IInputListener
{
    public const int CheckpointEvery = 600;
    /// <summary>Inputs one recording holds: hours of constant dragging. A battle that outgrows it stops being recorded there.</summary>
    public const int Capacity = 1 << 18;
    /// <summary>Checkpoints one recording holds (600 steps each: more than ten hours).</summary>
    public const int MaxCheckpoints = 1 << 12;

    private static readonly string[] IntSettingNames =
    {
        "Settings_CameraType", "Settings_TimeFreeze", "Settings_KeepArcanaCardsPick", "Settings_Language",
        "Settings_DamageShow", "Settings_ChallengeAutoAccept", "IsBoosterSelected_0", "IsBoosterSelected_1", "IsBoosterSelected_2",
    };
    private static readonly string[] FloatSettingNames = { Presentation.SettingsPopupPanel.UIScaleKey };

    public static bool IsRecordedSetting(string key) => Array.IndexOf(IntSettingNames, key) >= 0 || Array.IndexOf(FloatSettingNames, key) >= 0;

    private readonly Binder b;
    private readonly ReplayInput[] inputs = new ReplayInput[Capacity];
    private readonly (int, ulong)[] checkpoints = new (int, ulong)[MaxCheckpoints];
    private int inputCount, checkpointCount;
    private long startFrame;
    private Replay? current;
    private Vector2 lastPointer = new(float.NaN);
    private int battles;

    /// <summary>Each recording as its battle ends.</summary>
    public event Action<Replay>? Finished;

    /// <summary>The last finished recording (the result panel's "Save replay" keeps it).</summary>
    public Replay? Last { get; private set; }

    public bool IsRecording => current != null;

    public ReplayRecorder(Binder binder)
    {
        b = binder;
        b.GameManager.BattleStarting += OnBattleStarting;
        b.GameManager.BattleEnded += OnBattleEnded;
        b.World.Input.Listener = this;
    }

    /// <summary>The step the game is on, counted from the battle's start.</summary>
    private int StepNow => (int)(b.World.Clock.FrameCount - startFrame);

    private void OnBattleStarting(MapMode mode)
    {
        var w = b.World;
        var gm = b.GameManager;
        // a seed of the battle's own, so the battle follows from it and its inputs alone, whatever the lobby drew before
        int seed = unchecked(w.Seed * 1_000_003 + ++battles * 7919);
        var r = new Replay
        {
            RecordedAt = DateTime.UtcNow,
            Mode = mode,
            Difficulty = gm.CurMapDifficulty,
            MapIndex = gm.CurMapIndex,
            SurvivorMapIndex = gm.CurSurvivorMapIndex,
            Stage = Math.Max(1, b.DataManager.Save.ClearedChallengeStage + 1),
            BattleSeed = seed,
            ClockTime = w.Clock.Time,
            ClockRealTime = w.Clock.RealTime,
            ClockFrames = w.Clock.FrameCount,
            StartedInStep = w.Stepping,
            LastPlayedSpeed = b.TimeManager.LastPlayedGameSpeed,
            NoTutorial = b.TutorialManager.isNoNeedTutorial,
            ScreenWidth = (int)MathF.Round(w.ScreenWidth),
            ScreenHeight = (int)MathF.Round(w.ScreenHeight),
            RecordJson = b.DataManager.Save.ToStringForFB().ToJson(),
        };
        var p = w.Preferences;
        foreach (var k in IntSettingNames) if (p.HasKey(k)) r.IntSettings.Add(new(k, p.GetInt(k)));
        foreach (var k in FloatSettingNames) if (p.HasKey(k)) r.FloatSettings.Add(new(k, p.GetFloat(k)));
        w.Reseed(seed);
        startFrame = w.Clock.FrameCount;
        inputCount = checkpointCount = 0;
        lastPointer = new Vector2(float.NaN);
        current = r;
    }

    private void OnBattleEnded(BattleEnd end) => Finish(end, StepNow);

    /// <summary>Ends the recording between two steps with the battle still going (the window closes, the simulator stops).</summary>
    public Replay? Stop() => current == null ? null : Finish(BattleEnd.Stopped, StepNow);

    private Replay? Finish(BattleEnd end, int step)
    {
        var r = current;
        if (r == null) return null;
        current = null;
        r.End = end;
        r.Final = BattleDigest.Compute(b, step);
        r.RoutesCleared = RoutesCleared();
        r.Inputs = inputs.AsSpan(0, inputCount).ToArray();
        r.Checkpoints = checkpoints.AsSpan(0, checkpointCount).ToArray();
        Last = r;
        Finished?.Invoke(r);
        return r;
    }

    /// <summary>Routes behind the player: the clear panel of the current one counts once it has opened.</summary>
    private int RoutesCleared()
    {
        var gm = b.GameManager;
        int behind = (int)gm.CurGameRoute;
        return gm.IsWaitingNextRoute ? behind + 1 : behind;
    }

    /// <summary>A move of the simulator's player, made between two steps; it belongs to the next one.</summary>
    public void RecordCommand(BattleCommand command, int a = 0, int c = 0)
    {
        if (current == null) return;
        Add(new ReplayInput { Step = StepNow + 1, Kind = ReplayInputKind.Command, Code = (byte)command, A = a, B = c });
    }

    public void OnStepInput(ReadOnlySpan<Key> keysDown, ReadOnlySpan<Key> keysUp, bool press, bool release, bool held, Vector2 pointer)
    {
        if (current == null) return;
        int step = StepNow;
        if (step > 1 && (step - 1) % CheckpointEvery == 0 && checkpointCount < MaxCheckpoints)
            checkpoints[checkpointCount++] = (step - 1, BattleDigest.Compute(b, step - 1).Hash);
        if (keysDown.Length == 0 && keysUp.Length == 0 && !press && !release && !(held && pointer != lastPointer)) return;
        // every input of a step goes in or none does: half a step could never be played back
        if (inputCount + keysDown.Length + keysUp.Length + 2 > Capacity)
        {
            Finish(BattleEnd.Stopped, step - 1);
            b.World.Log.Warning("The battle's recording is full; it ends here and the battle goes on unrecorded.");
            return;
        }
        foreach (var k in keysDown) Add(new ReplayInput { Step = step, Kind = ReplayInputKind.KeyDown, Code = (byte)k });
        foreach (var k in keysUp) Add(new ReplayInput { Step = step, Kind = ReplayInputKind.KeyUp, Code = (byte)k });
        var c = ToCanvas(b.World, pointer);
        if (press) Add(new ReplayInput { Step = step, Kind = ReplayInputKind.Press, X = c.X, Y = c.Y });
        else if (held && pointer != lastPointer && !release) Add(new ReplayInput { Step = step, Kind = ReplayInputKind.Move, X = c.X, Y = c.Y });
        if (release) Add(new ReplayInput { Step = step, Kind = ReplayInputKind.Release, X = c.X, Y = c.Y });
        lastPointer = pointer;
    }

    private void Add(in ReplayInput e)
    {
        if (inputCount < Capacity) inputs[inputCount++] = e;
    }

    /// <summary>Screen pixels to the reference canvas at UI scale 1 (letterboxed as every canvas is).</summary>
    public static Vector2 ToCanvas(World w, Vector2 screen)
    {
        var (k, off) = Fit(w);
        return (screen - off) / k;
    }

    public static Vector2 ToScreen(World w, Vector2 canvas)
    {
        var (k, off) = Fit(w);
        return canvas * k + off;
    }

    private static (float K, Vector2 Offset) Fit(World w)
    {
        float k = MathF.Min(w.ScreenWidth / Canvas.ReferenceWidth, w.ScreenHeight / Canvas.ReferenceHeight);
        if (!(k > 1e-6f)) k = 1e-6f;
        return (k, new Vector2((w.ScreenWidth - Canvas.ReferenceWidth * k) / 2f, (w.ScreenHeight - Canvas.ReferenceHeight * k) / 2f));
    }
}
