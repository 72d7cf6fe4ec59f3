using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh;

/// <summary>
/// Plays a recording again in a game of its own: the recorded settings in memory, the recorded record (never
/// signed in, so nothing is ever saved), the battle started as it was (between steps or inside one), the
/// seed and clocks of the original put back, then each step's inputs fed in before the step. Checkpoints
/// and the final digest are compared as they come; the first step where the two battles part is kept.
/// </summary>
public sealed class ReplayPlayer
{
    public readonly Replay Replay;
    public readonly Binder B;
    public World World => B.World;

    private int next;        // index into the inputs
    private int checkpoint;  // index into the checkpoints
    private int started = -1;
    private bool prepared;

    /// <summary>The next step to play (1 is the first after the start).</summary>
    public int Step { get; private set; } = 1;
    public bool Done { get; private set; }
    /// <summary>The digest the replay reached at the recording's end.</summary>
    public BattleDigest? Reached { get; private set; }
    /// <summary>The first step at which the replay stood otherwise than the recording, or null while they agree.</summary>
    public int? PartedAt { get; private set; }
    /// <summary>Where the recorded pointer is, on the canvas, and whether it is held (the viewer draws it).</summary>
    public Vector2 PointerCanvas { get; private set; } = new(-1000f, -1000f);
    public bool PointerHeld { get; private set; }

    /// <summary>The settings a recording plays with, in memory: a replay never reads or writes the player's file.</summary>
    public static MemoryPreferences PreferencesOf(Replay r)
    {
        var p = new MemoryPreferences();
        foreach (var (k, v) in r.IntSettings) p.SetInt(k, v);
        foreach (var (k, v) in r.FloatSettings) p.SetFloat(k, v);
        // a replay always stands still while a panel is open only if the player's battle did; offers earned
        // wait on the stack as they did, and so on: all of that is in the recorded settings above
        return p;
    }

    /// <summary>The game options a replay's game is made with: the recorded screen, a store that is never opened.</summary>
    public static GameOptions OptionsOf(Replay r) => new()
    {
        ScreenWidth = r.ScreenWidth,
        ScreenHeight = r.ScreenHeight,
        // never signed in, so never created; a path of its own all the same, far from the player's record
        CloudDatabasePath = Path.Combine(Path.GetTempPath(), "quillmarsh-replay-" + Guid.NewGuid().ToString("N"), "cloud.db"),
    };

    /// <summary>A headless replay: its own world and game.</summary>
    public static ReplayPlayer Headless(Replay r, DevLog? log = null)
    {
        var world = new World(r.BattleSeed, PreferencesOf(r), log: log ?? new DevLog());
        world.ScreenWidth = r.ScreenWidth;
        world.ScreenHeight = r.ScreenHeight;
        var b = Binder.Boot(world, OptionsOf(r));
        return new ReplayPlayer(r, b);
    }

    /// <summary>Plays the recording in a game booted for it (with <see cref="PreferencesOf"/> and <see cref="OptionsOf"/>).</summary>
    public ReplayPlayer(Replay replay, Binder b)
    {
        Replay = replay;
        B = b;
        if (b.Recorder != null) throw new InvalidOperationException("a replay's game records nothing");
        b.GameManager.BattleStarting += OnBattleStarting;
        b.GameManager.BattleEnded += OnBattleEnded;
    }

    private void Prepare()
    {
        prepared = true;
        var b = B;
        var r = Replay;
        b.TutorialManager.isNoNeedTutorial = r.NoTutorial;
        var read = Services.RecordJson.ReadRecord(r.RecordJson);
        if (read.Ok)
        {
            var save = new Progression.SAVE();
            save.Set_Save(read.Values!);
            b.DataManager.Save = save;
        }
        else b.World.Log.Error("The replay's record could not be read; the battle plays with a fresh one.");
        b.TimeManager.LastPlayedGameSpeed = r.LastPlayedSpeed;
        b.TimeManager.GameSpeed = r.LastPlayedSpeed;
        b.UIManager.Set_Screen(ScreenType.Lobby);
        var gm = b.GameManager;
        if (r.Mode == MapMode.Normal) gm.Set_Map(r.Difficulty, r.MapIndex);
        else if (r.Mode == MapMode.Survivor) gm.Set_SurvivorMap(r.SurvivorMapIndex);
        else b.DataManager.Save.ClearedChallengeStage = r.Stage - 1;
        if (r.StartedInStep)
        {
            // the player's press started it in the middle of a step: so does the replay, at the same point of one
            World.AfterPointerOnce = StartBattle;
            World.Step();
            World.AfterPointerOnce = null;
        }
        else StartBattle();
        if (started < 0) throw new InvalidOperationException("the replay's battle did not start");
    }

    private void StartBattle()
    {
        var gm = B.GameManager;
        switch (Replay.Mode)
        {
            case MapMode.Normal: gm.GameStart(); break;
            case MapMode.Challenge: gm.ChallengeMapStart(); break;
            default: gm.SurvivorMapStart(); break;
        }
    }

    private void OnBattleStarting(MapMode mode)
    {
        if (started >= 0) return;
        started = 0;
        var r = Replay;
        World.Reseed(r.BattleSeed);
        World.Clock.Restore(r.ClockTime, r.ClockRealTime, r.ClockFrames);
    }

    private void OnBattleEnded(BattleEnd end)
    {
        if (Done || started < 0) return;
        int step = (int)(World.Clock.FrameCount - Replay.ClockFrames);
        Finish(BattleDigest.Compute(B, step), end);
    }

    private void Finish(BattleDigest reached, BattleEnd end)
    {
        Done = true;
        Reached = reached;
        if (PartedAt == null && (!reached.SameBattle(Replay.Final) || reached.Step != Replay.Final.Step || end != Replay.End))
            PartedAt = FirstPartingStep(reached.Step);
        B.World.Input.Release(new Vector2(-100_000f, -100_000f));
        PointerHeld = false;
    }

    /// <summary>
    /// With every checkpoint so far equal, the battles parted after the last one: the step after it (or the
    /// end itself when the end came at another step).
    /// </summary>
    private int FirstPartingStep(int reachedStep)
    {
        int lastAgreed = checkpoint > 0 ? Replay.Checkpoints[checkpoint - 1].Step : 0;
        return Math.Min(lastAgreed + 1, Math.Max(1, Math.Min(reachedStep, Replay.Final.Step)));
    }

    /// <summary>Plays one step with its inputs; at the recording's last step takes the final digest.</summary>
    public void StepOnce()
    {
        if (!prepared) Prepare();
        if (Done) return;
        var r = Replay;
        if (Step > r.Final.Step)
        {
            StopHere();
            return;
        }
        ApplyCommands();
        if (checkpoint < r.Checkpoints.Length && r.Checkpoints[checkpoint].Step == Step - 1)
        {
            if (BattleDigest.Compute(B, Step - 1).Hash != r.Checkpoints[checkpoint].Hash && PartedAt == null)
                PartedAt = (checkpoint > 0 ? r.Checkpoints[checkpoint - 1].Step : 0) + 1;
            checkpoint++;
        }
        var inputs = r.Inputs;
        var input = World.Input;
        while (next < inputs.Length && inputs[next].Step == Step)
        {
            ref var e = ref inputs[next++];
            var screen = ReplayRecorder.ToScreen(World, new Vector2(e.X, e.Y));
            switch (e.Kind)
            {
                case ReplayInputKind.KeyDown: input.KeyDown((Key)e.Code); break;
                case ReplayInputKind.KeyUp: input.KeyUp((Key)e.Code); break;
                case ReplayInputKind.Press: input.Press(screen); PointerCanvas = new(e.X, e.Y); PointerHeld = true; break;
                case ReplayInputKind.Move: input.SetPointer(screen); PointerCanvas = new(e.X, e.Y); break;
                case ReplayInputKind.Release: input.Release(screen); PointerCanvas = new(e.X, e.Y); PointerHeld = false; break;
                case ReplayInputKind.Command: Command(e); break;
            }
        }
        World.Step();
        Step++;
        // past the recording's last step: a recording that stopped between steps ends here; one whose battle
        // ended inside that step and did not here has parted from it (the end kinds differ)
        if (!Done && Step > r.Final.Step) StopHere();
    }

    /// <summary>
    /// The simulator's commands of the next step, made between the two steps; they come before its inputs
    /// (and the last ones, made after the last step, before a recording that stopped there took its digest).
    /// </summary>
    private void ApplyCommands()
    {
        var inputs = Replay.Inputs;
        while (next < inputs.Length && inputs[next].Step == Step && inputs[next].Kind == ReplayInputKind.Command)
        {
            ref var c = ref inputs[next++];
            Command(c);
        }
    }

    /// <summary>A command the game refuses outright (an edited file naming what is not there) parts the battles here.</summary>
    private void Command(in ReplayInput c)
    {
        try { BattleCommands.Apply(B, (BattleCommand)c.Code, c.A, c.B); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            World.Log.Warning($"The replay's command {(BattleCommand)c.Code} at step {Step} was refused: {e.Message}");
            PartedAt ??= Step;
        }
    }

    /// <summary>The recording stopped between steps with the battle still on: its digest is the state now.</summary>
    private void StopHere()
    {
        if (Replay.End == BattleEnd.Stopped) ApplyCommands();
        Finish(BattleDigest.Compute(B, Replay.Final.Step), BattleEnd.Stopped);
    }

    /// <summary>Plays to the end as fast as it can; returns whether the replay reached the recorded digest.</summary>
    public bool RunToEnd()
    {
        while (!Done) StepOnce();
        return PartedAt == null;
    }

    /// <summary>Whether the replay has reached the recorded digest (only once it is done).</summary>
    public bool Matches => Done && PartedAt == null;
}
