using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Journey;

namespace Quillmarsh.Tests.Replays;

/// <summary>
/// The head's pacing turns frames into fixed steps: a battle recorded at 30, 60 or irregular frames a second
/// replays to its digest, and a recording watched at any pace and speed reaches the same end.
/// </summary>
public class ReplayPacingTests
{
    /// <summary>Frame lengths in seconds: steady 30 or 60 a second, or a seeded mix of short frames and stalls.</summary>
    private static Func<double> Frames(string pace)
    {
        var rng = new Random(99);
        return pace switch
        {
            "30" => () => 1.0 / 30,
            "60" => () => 1.0 / 60,
            _ => () => rng.Next(4) == 0 ? 0.05 + rng.NextDouble() * 0.08 : 0.004 + rng.NextDouble() * 0.03,
        };
    }

    /// <summary>A mouse battle where the player looks at the board every half second of frames, the steps paced as the window paces them.</summary>
    private static Replay PacedBattle(string pace, double seconds)
    {
        var g = ReplayTests.Recording(seed: 11);
        g.SignInAsGuest();
        g.Click("StartButton");
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Game, 10f));
        var pacer = new FramePacer();
        var frame = Frames(pace);
        var player = new MousePlayer(g);
        double t = 0, nextLook = 0;
        while (t < seconds && !g.B.GameManager.IsGameOver)
        {
            double dt = frame();
            t += dt;
            if (t >= nextLook)
            {
                // the mouse player steps the world itself while it drags; the pacing owes those steps nothing
                player.Act();
                nextLook = t + 0.5;
            }
            int n = pacer.StepsFor(dt);
            for (int i = 0; i < n; i++) g.World.Step();
        }
        return g.B.Recorder!.Last ?? g.B.Recorder.Stop()!;
    }

    [Theory]
    [InlineData("30")]
    [InlineData("60")]
    [InlineData("irregular")]
    public void A_battle_recorded_at_any_frame_rate_replays_to_its_digest(string pace)
    {
        var r = PacedBattle(pace, 60);
        Assert.True(r.Inputs.Count(e => e.Kind == ReplayInputKind.Press) > 5);
        var p = ReplayPlayer.Headless(r);
        Assert.True(p.RunToEnd(), $"{pace}: parted at {p.PartedAt}: recorded {r.Final}, replayed {p.Reached}");
    }

    [Theory]
    [InlineData("30", 1)]
    [InlineData("60", 4)]
    [InlineData("irregular", 8)]
    [InlineData("irregular", 2)]
    public void A_recording_watched_at_any_pace_and_speed_reaches_the_same_end(string pace, int speed)
    {
        var r = Recorded.Value;
        var viewer = new ReplayViewer(ReplayPlayer.Headless(r));
        viewer.SetSpeed(speed);
        var pacer = new FramePacer();
        var frame = Frames(pace);
        // pause, step a few single frames and jump a wave on the way: none of it changes where the battle goes
        viewer.TogglePause();
        for (int i = 0; i < 5; i++) { viewer.StepOneFrame(); viewer.Frame(pacer.StepsFor(frame())); }
        Assert.Equal(6, viewer.Player.Step);
        viewer.TogglePause();
        viewer.NextWave();
        for (int guard = 0; guard < 200_000 && !viewer.Player.Done; guard++) viewer.Frame(pacer.StepsFor(frame()));
        Assert.True(viewer.Player.Matches, $"parted at {viewer.Player.PartedAt}: recorded {r.Final}, replayed {viewer.Player.Reached}");
        Assert.Equal(r.Final, viewer.Player.Reached);
    }

    private static readonly Lazy<Replay> Recorded = new(() => PacedBattle("irregular", 45));

    [Fact]
    public void The_watchers_keys_drive_the_controls_and_never_reach_the_battle()
    {
        var r = Recorded.Value;
        var viewer = new ReplayViewer(ReplayPlayer.Headless(r));
        void Tap(Key k)
        {
            viewer.Controls.Input.KeyDown(k);
            viewer.Frame(1);
            viewer.Controls.Input.KeyUp(k);
            viewer.Frame(1);
        }
        Tap(Key.D3);
        Assert.Equal(4, viewer.Speed);
        Tap(Key.Space);
        Assert.True(viewer.Paused);
        int at = viewer.Player.Step;
        Tap(Key.Right);
        Assert.Equal(at + 1, viewer.Player.Step);
        // B buys a card in a battle: here it is the watcher's, and the replayed battle never hears it
        Tap(Key.B);
        Tap(Key.Escape);
        Assert.True(viewer.CloseRequested);
        viewer.TogglePause();
        while (!viewer.Player.Done) viewer.Frame(4);
        Assert.True(viewer.Player.Matches);
    }
}
