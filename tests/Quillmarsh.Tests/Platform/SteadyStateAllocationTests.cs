/*
 * Checks that a busy world keeps running without heap allocation once it is warm. Load fills one
 * world with moving colliders, routines, endless tweens, animators and a button, and its Step
 * queues the pointer input before stepping the world. The test runs Load.Step 360 times, notes the
 * counters, then measures the bytes allocated on its own thread over windows of 600 steps. The
 * same counters are read again at the end, so a world that had gone idle could not pass as one
 * that allocates nothing.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

/// <summary>
/// A battle-sized load on a bare world: once warm, a step must not allocate. Every motion here repeats
/// every 120 steps, so every list and set has reached its largest size during the warm-up.
/// </summary>
public class SteadyStateAllocationTests
{
    private const int Period = 120;

    private sealed class Drifter : SceneObject, IUpdatable
    {
        private readonly Vector3 home;
        private readonly float phase;
        public int Enters, Leaves;

        public Drifter(World w, Vector3 home, float phase, SceneObject parent) : base(w, "Drifter", parent)
        {
            this.home = home;
            this.phase = phase;
            LocalPosition = home;
        }

        public void Update()
        {
            // The modulo comes first, so the angle stays small and each position comes back
            // exactly every 120 steps. At frame 30 with phase 0 the angle is a quarter turn and
            // the offset is about (0, 0, 0.6).
            float a = World.Clock.FrameCount % Period * (MathF.Tau / Period) + phase;
            LocalPosition = home + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.6f;
        }

        public override void OnTriggerEnter(SceneObject other) => Enters++;
        public override void OnTriggerExit(SceneObject other) => Leaves++;
    }

    private sealed class Ticker : SceneObject
    {
        /// <summary>
        /// Made once and yielded on every lap, so the loop creates no wait of its own while it is
        /// measured.
        /// </summary>
        private readonly Wait sleep;
        public int Laps;

        public Ticker(World w, float seconds, bool real) : base(w, "Ticker") { sleep = real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds); }

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return sleep;
                yield return Wait.Frame;
                yield return null;
                Laps++;
            }
        }
    }

    private sealed class Load
    {
        public readonly World W = new(7);
        public readonly List<Drifter> Drifters = new();
        public readonly List<Ticker> Tickers = new();
        public readonly List<TweenHandle> Tweens = new();
        public readonly Button Button;
        public readonly Vector2 ButtonScreen;
        public int Clicks, AnimEvents;

        public Load()
        {
            var field = new SceneObject(W, "Field");
            for (int i = 0; i < 300; i++)
            {
                // Twenty to a row, 0.8 apart: i = 45 gives column 5, row 2, so home is (4, 0,
                // 1.6). The phase differs by 0.37 from one to the next, so neighbours shift
                // against each other and keep entering and leaving.
                var d = new Drifter(W, new Vector3(i % 20 * 0.8f, 0f, i / 20 * 0.8f), i * 0.37f, field);
                if (i % 2 == 0) d.SetSphereCollider(0.35f);
                else d.SetBoxCollider(new Vector3(0.5f, 0.5f, 0.7f));
                d.LocalEulerAngles = new Vector3(0, i * 17 % 90, 0);
                d.IsTrigger = i % 3 != 0;
                d.Layer = i % 4;
                Drifters.Add(d);
            }
            for (int i = 0; i < 40; i++)
            {
                var t = new Ticker(W, 0.1f + i % 7 * 0.05f, real: i % 5 == 0);
                t.StartRoutine("Loop", t.Loop());
                Tickers.Add(t);
            }
            var canvas = W.CreateCanvas("HUD", 0);
            for (int i = 0; i < 200; i++)
            {
                var target = new SceneObject(W, "Tweened") { LocalPosition = new Vector3(i, 0, 0) };
                var h = (i % 4) switch
                {
                    0 => W.Tweens.MoveLocal(target, new Vector3(i, 1, 0), 0.4f + i % 5 * 0.1f, Ease.InOutSine),
                    1 => W.Tweens.Scale(target, new Vector3(1.3f), 0.3f, Ease.OutBack),
                    2 => W.Tweens.Rotate(target, new Vector3(0, 180, 0), 0.7f, Ease.Linear),
                    _ => W.Tweens.Fade(new Image(canvas, "Glow", i, 0, 10, 10), 0.2f, 0.5f).SetRealTime(),
                };
                // Endless, so no tween ends during the measurement and the handles can all be
                // checked as active afterwards.
                Tweens.Add(h.SetLoops(-1, yoyo: true));
            }
            for (int i = 0; i < 8; i++)
            {
                var anim = new Animator().Add(new AnimClip("Attack", 0.6f, loop: true, events: new[] { (0.2f, "Hit"), (0.45f, "Throw") }));
                anim.EventFired += _ => AnimEvents++;
                anim.Play("Attack");
                W.RegisterAnimator(Drifters[i], anim);
            }
            Button = new Button(canvas, "Speed", 800, 1700, 200, 120);
            Button.Clicked += () => Clicks++;
            ButtonScreen = canvas.CanvasToScreen(new Vector2(900, 1760));
        }

        public void Step()
        {
            // a tap on the speed button now and then, through the pointer path
            long f = W.Clock.FrameCount % 30;
            // Gives one click in every 30 frames: the press goes in at 0, the release two steps
            // later.
            if (f == 0) W.Input.Press(ButtonScreen);
            else if (f == 2) W.Input.Release(ButtonScreen);
            W.Step();
        }
    }

    [Fact]
    public void A_warm_battle_sized_world_steps_without_allocating()
    {
        var load = new Load();
        // Leaves the frame count at 360, a multiple of 30, so each window of 600 steps holds 20
        // whole taps.
        for (int i = 0; i < Period * 3; i++) load.Step();

        int enters = load.Drifters.Sum(d => d.Enters), leaves = load.Drifters.Sum(d => d.Leaves);
        int laps = load.Tickers.Sum(t => t.Laps), clicks = load.Clicks, events = load.AnimEvents;
        // Sized ahead and filled once before measuring, so neither the lists' growth nor the first
        // ray casts fall inside a window.
        var hits = new List<RayHit>(64);
        var uiHits = new List<Widget>(16);
        load.W.Physics.RaycastAll(new Ray(new Vector3(-1, 0, 0.8f), Vector3.UnitX), hits);
        load.W.RaycastUi(load.ButtonScreen, uiHits);

        // A steady-state allocation shows in every window; a one-off by the runtime (seen once in many full
        // runs under a loaded machine) does not, so the world must manage at least one clean window of three.
        long allocated = long.MaxValue;
        // Counts the windows really run, since a clean one ends the loop early; the expected
        // number of clicks depends on it.
        int windows = 0;
        for (; windows < 3 && allocated != 0; windows++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                load.Step();
                if (i % 50 == 0)
                {
                    load.W.Physics.RaycastAll(new Ray(new Vector3(-1, 0, 0.8f), Vector3.UnitX), hits);
                    load.W.RaycastUi(load.ButtonScreen, uiHits);
                }
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The loop stops at the first zero, so any other value here means that all three windows
        // allocated.
        Assert.Equal(0, allocated);
        // and the load was really working while it was measured
        Assert.True(load.Drifters.Sum(d => d.Enters) > enters);
        Assert.True(load.Drifters.Sum(d => d.Leaves) > leaves);
        // The longest sleep is 0.1 + 6 * 0.05 = 0.4 seconds, 24 steps at 60 a second, plus two
        // frame waits, so ten laps for each ticker in 600 steps is a loose floor.
        Assert.True(load.Tickers.Sum(t => t.Laps) >= laps + 40 * 10);
        Assert.Equal(clicks + 20 * windows, load.Clicks);
        Assert.True(load.AnimEvents > events);
        Assert.All(load.Tweens, h => Assert.True(h.IsActive));
        Assert.Equal(300, load.W.Physics.ColliderCount);
        Assert.NotEmpty(hits);
        Assert.Contains(load.Button, uiHits);
    }
}
