/*
 * Plays battles by mouse in a recording TestGame and runs the recordings again without a window,
 * expecting the same final digest. MouseBattle makes the recordings, and other replay tests use it
 * and Recording too. One test replays an untouched recording; the other alters a late press and
 * expects the replay to part near it.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Journey;

namespace Quillmarsh.Tests.Replays;

/// <summary>Recordings of real battles played again to the same digest.</summary>
public class ReplayTests
{
    internal static TestGame Recording(int seed = 7) => new(seed: seed, options: new GameOptions { RecordReplays = true });

    /// <summary>A battle started by a press on START and played by mouse for the given steps, then stopped.</summary>
    internal static Replay MouseBattle(int steps, int seed = 7)
    {
        var g = Recording(seed);
        g.SignInAsGuest();
        g.Click("StartButton");
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Game, 10f));
        g.Click("GameSpeedButton");
        var player = new MousePlayer(g);
        // Each turn is one mouse action and then 30 steps, so 1800 steps make 60 turns. The loop
        // ends early when the battle does.
        for (int i = 0; i < steps / 30 && !g.B.GameManager.IsGameOver; i++)
        {
            player.Act();
            g.Step(30);
        }
        // Last holds a recording that has already been closed; when there is none, the one still
        // running is stopped here and returned.
        var r = g.B.Recorder!.Last ?? g.B.Recorder.Stop();
        Assert.NotNull(r);
        return r!;
    }

    [Fact]
    public void A_mouse_battle_replays_to_the_same_digest()
    {
        var r = MouseBattle(6000);
        Assert.True(r.Inputs.Length > 20, $"only {r.Inputs.Length} inputs");
        Assert.True(r.Checkpoints.Length >= 8);
        var p = ReplayPlayer.Headless(r);
        bool same = p.RunToEnd();
        Assert.True(same, $"parted at {p.PartedAt}: recorded {r.Final}, replayed {p.Reached}");
        Assert.True(r.Final.Units > 0);
    }

    [Fact]
    public void A_battle_fed_one_other_input_parts_and_names_a_step_at_or_before_the_change()
    {
        var r = MouseBattle(3000);
        // the last press of the recording lands elsewhere
        int i = Array.FindLastIndex(r.Inputs, e => e.Kind == ReplayInputKind.Press && e.Step > 600);
        Assert.True(i >= 0);
        int changedAt = r.Inputs[i].Step;
        // The inputs up to ten steps after the press move with it, so a release or drag that
        // belongs to it does not stay at the old spot.
        for (int k = i; k < r.Inputs.Length && r.Inputs[k].Step <= changedAt + 10; k++) { r.Inputs[k].X = 540f; r.Inputs[k].Y = 300f; }
        var p = ReplayPlayer.Headless(r);
        Assert.False(p.RunToEnd());
        Assert.NotNull(p.PartedAt);
        // Digests are compared at checkpoints, so the step named may lie up to one checkpoint
        // interval before the changed press.
        Assert.InRange(p.PartedAt!.Value, changedAt - ReplayRecorder.CheckpointEvery, changedAt + 1);
        System.Console.WriteLine($"{r.Final} | {p.Reached} | {p.PartedAt} {changedAt}");
    }
}
