using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Bench;

/// <summary>
/// The engine work of a busy battle, on objects of its own: looping routines that sleep on cached waits,
/// looping tweens, and trigger colliders (spheres and turned boxes) that drift so that pairs keep forming
/// and breaking. Every motion repeats every <see cref="Period"/> steps, so after two periods of warm-up
/// every list and set has reached its largest size.
/// </summary>
public sealed class EngineLoad
{
    public const int Period = 120;

    public readonly List<Drifter> Drifters = new();
    public readonly List<Sleeper> Sleepers = new();
    public readonly List<TweenHandle> Tweens = new();

    public sealed class Drifter : SceneObject, IUpdatable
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
            float a = World.Clock.FrameCount % Period * (MathF.Tau / Period) + phase;
            LocalPosition = home + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.6f;
        }

        public override void OnTriggerEnter(SceneObject other) => Enters++;
        public override void OnTriggerExit(SceneObject other) => Leaves++;
    }

    public sealed class Sleeper : SceneObject
    {
        private readonly Wait sleep;
        public int Laps;

        public Sleeper(World w, SceneObject parent, float seconds) : base(w, "Sleeper", parent) { sleep = Wait.Seconds(seconds); }

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return sleep;
                yield return Wait.Frame;
                Laps++;
            }
        }
    }

    /// <param name="origin">Where the field of colliders starts; keep it away from the game's own triggers.</param>
    public EngineLoad(World world, Vector3 origin, int colliders = 300, int routines = 40, int tweens = 200, int layer = 0)
    {
        var field = new SceneObject(world, "BenchField") { LocalPosition = origin };
        for (int i = 0; i < colliders; i++)
        {
            var d = new Drifter(world, new Vector3(i % 20 * 0.8f, 0f, i / 20 * 0.8f), i * 0.37f, field)
            {
                LocalEulerAngles = new Vector3(0, i * 17 % 90, 0),
                Layer = layer,
                CollidesWithLayers = 1 << layer,
            };
            if (i % 2 == 0) d.SetSphereCollider(0.35f);
            else d.SetBoxCollider(new Vector3(0.5f, 0.5f, 0.7f));
            Drifters.Add(d);
        }
        for (int i = 0; i < routines; i++)
        {
            var s = new Sleeper(world, field, 0.1f + i % 7 * 0.05f);
            s.StartRoutine("Loop", s.Loop());
            Sleepers.Add(s);
        }
        for (int i = 0; i < tweens; i++)
        {
            var target = new SceneObject(world, "Tweened", field) { LocalPosition = new Vector3(i * 0.1f, 5f, 0f) };
            var h = (i % 3) switch
            {
                0 => world.Tweens.MoveLocal(target, target.LocalPosition + Vector3.UnitY, 0.4f + i % 5 * 0.1f, Ease.InOutSine),
                1 => world.Tweens.Scale(target, new Vector3(1.3f), 0.3f, Ease.OutBack),
                _ => world.Tweens.Rotate(target, new Vector3(0, 180, 0), 0.7f, Ease.Linear),
            };
            Tweens.Add(h.SetLoops(-1, yoyo: true));
        }
    }

    public int Enters => Drifters.Sum(d => d.Enters);
    public int Laps => Sleepers.Sum(s => s.Laps);
}
