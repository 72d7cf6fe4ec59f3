/*
 * Checks how Physics reports trigger overlaps, shape tests and raycasts. The trigger tests change
 * objects in a small World, call Step or Run to deliver events, then compare a log of what each
 * object heard, and AreTouching, with what is expected. Hand-made scenes spell out exact logs,
 * whose order rests on collider slots and so on the order in which colliders are made. Generated
 * scenes compare with a second answer instead: each pair alone in its own world, a balance of
 * enters and leaves, another formula for the same shapes, or a reference trigger system. The
 * raycast tests query the world directly, without a step.
 */
using System.Numerics;
using CsCheck;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class TriggerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the world, its slots and the log
    /// start empty every time. Tests that count on slot order rely on this.
    /// </summary>
    private readonly World w = new(1);
    private readonly List<string> log = new();

    /// <summary>
    /// Binds the probe to the shared log, which then receives "name+other" for an enter,
    /// "name-other" for a leave, and "name:hide" or "name:show". The collider is made here, so the
    /// order of calls to this helper decides the slots and thereby the order of events.
    /// </summary>
    private Probe Sphere(string name, Vector3 at, float radius = 0.5f, bool trigger = true)
    {
        var p = new Probe(w, name, log) { LocalPosition = at };
        p.SetSphereCollider(radius, isTrigger: trigger);
        return p;
    }

    /// <summary>
    /// The radii add up to 2.5: at distance 5 nothing is heard, at 2.4 the pair meets, at 2.6 it
    /// parts. Running three steps on an unchanged overlap shows that an enter is not repeated while
    /// it lasts. The enemy is solid, so one trigger in the pair is enough for both sides to hear.
    /// </summary>
    [Fact]
    public void An_overlap_raises_one_enter_on_both_sides_and_one_leave_when_it_ends()
    {
        var radar = Sphere("radar", Vector3.Zero, 2f);
        var enemy = Sphere("enemy", new Vector3(5, 0, 0), 0.5f, trigger: false);
        w.Step();
        Assert.Empty(log);
        enemy.LocalPosition = new Vector3(2.4f, 0, 0);
        w.Run(3);
        Assert.Equal(new[] { "radar+enemy", "enemy+radar" }, log);
        Assert.True(w.Physics.AreTouching(radar, enemy));
        enemy.LocalPosition = new Vector3(2.6f, 0, 0);
        w.Run(2);
        Assert.Equal(new[] { "radar+enemy", "enemy+radar", "radar-enemy", "enemy-radar" }, log);
        Assert.False(w.Physics.AreTouching(enemy, radar));
    }

    [Fact]
    public void Two_solid_colliders_never_raise_trigger_events()
    {
        Sphere("a", Vector3.Zero, 1f, trigger: false);
        Sphere("b", Vector3.Zero, 1f, trigger: false);
        w.Run(2);
        Assert.Empty(log);
    }

    /// <summary>
    /// With slots a, b, c, d the pairs sort by lower slot, then by higher slot: a-b, a-c, then b-d,
    /// c-d. Inside a pair the lower slot hears first. Leaves precede all enters, even though b and
    /// c take part in both.
    /// </summary>
    [Fact]
    public void The_events_of_a_step_come_leaves_first_then_enters_each_by_slot_pair_lower_slot_first()
    {
        var a = Sphere("a", Vector3.Zero);
        var b = Sphere("b", Vector3.Zero);
        var c = Sphere("c", Vector3.Zero);
        w.Step();
        Assert.Equal(new[] { "a+b", "b+a", "a+c", "c+a", "b+c", "c+b" }, log);
        log.Clear();
        // a leaves both, and a new d (after the others, so the last slot) arrives on b and c
        a.LocalPosition = new Vector3(9, 0, 0);
        var d = Sphere("d", Vector3.Zero);
        w.Step();
        Assert.Equal(new[] { "a-b", "b-a", "a-c", "c-a", "b+d", "d+b", "c+d", "d+c" }, log);
    }

    /// <summary>
    /// The expected log would start with "b+c" if d had been given a fresh slot after c. Because it
    /// sits in a's old slot, its pairs come first and d is the side that hears first. The removed a
    /// has not been through a step, so it has no pair to leave.
    /// </summary>
    [Fact]
    public void A_freed_slot_goes_to_the_next_collider_made_and_its_place_in_the_order_with_it()
    {
        var a = Sphere("a", Vector3.Zero);
        var b = Sphere("b", Vector3.Zero);
        var c = Sphere("c", Vector3.Zero);
        a.RemoveCollider();
        var d = Sphere("d", Vector3.Zero); // takes a's slot, the lowest
        w.Step();
        Assert.Equal(new[] { "d+b", "b+d", "d+c", "c+d", "b+c", "c+b" }, log);
    }

    /// <summary>
    /// A pair needs both masks to admit the other's layer. In the third row, a on layer 3 listens
    /// only to bit 5 and b is on layer 5 with all bits set, so both checks pass. The last row uses
    /// bit 31, the sign bit of an int: the masked value is negative there, so a test for "greater
    /// than zero" would lose that layer.
    /// </summary>
    [Theory]
    // layer and mask of each side; whether they meet
    [InlineData(0, ~0, 0, ~0, true)]
    [InlineData(3, ~0, 5, ~0, true)]
    [InlineData(3, 1 << 5, 5, ~0, true)]
    [InlineData(3, 1 << 4, 5, ~0, false)]   // a does not listen to layer 5
    [InlineData(3, ~0, 5, ~(1 << 3), false)] // b ignores layer 3: no side hears
    [InlineData(31, 1 << 31, 31, 1 << 31, true)]
    public void Layer_masks_filter_pairs_both_ways(int layerA, int maskA, int layerB, int maskB, bool meet)
    {
        var a = Sphere("a", Vector3.Zero);
        var b = Sphere("b", Vector3.Zero);
        a.Layer = layerA; a.CollidesWithLayers = maskA;
        b.Layer = layerB; b.CollidesWithLayers = maskB;
        w.Step();
        Assert.Equal(meet, w.Physics.AreTouching(a, b));
        Assert.Equal(meet ? 2 : 0, log.Count);
    }

    // one collider of a crowd: layer, mask, trigger or solid, sphere or box, where, turned or not
    private readonly record struct Body(int Layer, int Mask, bool Trigger, bool Sphere, Vector3 At, float Yaw);

    /// <summary>
    /// Sets position, turn, layer and mask before the collider exists, and takes the index only for
    /// the name. The same body can thus be rebuilt in another world with a few properties replaced.
    /// </summary>
    private static Probe Make(World world, Body b, List<string> log, int i)
    {
        var p = new Probe(world, "c" + i, log)
        {
            LocalPosition = b.At,
            LocalEulerAngles = new Vector3(0f, b.Yaw, 0f),
            Layer = b.Layer,
            CollidesWithLayers = b.Mask,
        };
        if (b.Sphere) p.SetSphereCollider(0.5f, isTrigger: b.Trigger);
        else p.SetBoxCollider(new Vector3(0.8f, 0.6f, 1.2f), isTrigger: b.Trigger);
        return p;
    }

    [Fact]
    public void A_crowd_on_several_layers_finds_exactly_the_pairs_its_layers_triggers_and_shapes_allow()
    {
        // radars, carriers and enemies side by side: the crowd's sweep must neither miss nor invent a pair
        var body = Gen.Select(Gen.Int[0, 2], Gen.Int[0, 7], Gen.Bool, Gen.Bool,
            Gen.Select(Gen.Float[-1.2f, 1.2f], Gen.Float[-0.5f, 0.5f], Gen.Float[-1.2f, 1.2f], (x, y, z) => new Vector3(x, y, z)),
            Gen.OneOf(Gen.Const(0f), Gen.Float[0f, 90f]),
            (layer, mask, trigger, sphere, at, yaw) => new Body(layer, mask, trigger, sphere, at, yaw));
        // Up to 14 bodies lie within about a unit of the origin, so many are near misses or
        // overlaps. World and log are created inside the lambda because CsCheck may run samples on
        // several threads, and sharing the fields of the class would mix their events.
        body.Array[2, 14].Sample(bodies =>
        {
            var world = new World(1);
            var log = new List<string>();
            var crowd = bodies.Select((b, i) => Make(world, b, log, i)).ToArray();
            world.Step();
            for (int i = 0; i < bodies.Length; i++)
                for (int j = i + 1; j < bodies.Length; j++)
                {
                    // the shapes alone, on two layers that admit everything: do they touch at all?
                    var alone = new World(1);
                    // A list of its own keeps the events of the two-body worlds out of the log
                    // counted at the end.
                    var quiet = new List<string>();
                    // Both copies become triggers with full masks, so only shape, position and
                    // turn can decide the answer. Layers 0 and 1 differ, so the isolated pair is
                    // found across two layers.
                    var a = Make(alone, bodies[i] with { Layer = 0, Mask = ~0, Trigger = true }, quiet, 0);
                    var b = Make(alone, bodies[j] with { Layer = 1, Mask = ~0, Trigger = true }, quiet, 1);
                    alone.Step();
                    var (p, q) = (bodies[i], bodies[j]);
                    // Rebuilds the rule from its parts. For layer 1 with mask 0b101 against layer
                    // 2 with mask 0b010, the first test gives 4 and the second 2, so the layers
                    // agree, and the pair meets if one is a trigger and the shapes touch. With the
                    // second mask at 0b101 the result is 0 and neither side may hear.
                    bool meet = (p.Trigger || q.Trigger) && (p.Mask & (1 << q.Layer)) != 0 && (q.Mask & (1 << p.Layer)) != 0
                        && alone.Physics.AreTouching(a, b);
                    if (world.Physics.AreTouching(crowd[i], crowd[j]) != meet) return false;
                }
            // and every pair found was heard once on each side
            int pairs = 0;
            for (int i = 0; i < crowd.Length; i++)
                for (int j = i + 1; j < crowd.Length; j++)
                    if (world.Physics.AreTouching(crowd[i], crowd[j])) pairs++;
            // The world took a single step from nothing, so the log holds no leave that belongs to
            // an earlier overlap, and two enters per touching pair must account for all "+"
            // entries. A pair found twice would break the count although AreTouching still looked
            // right.
            return log.Count(l => l.Contains('+')) == 2 * pairs;
        }, iter: 200);
    }

    [Fact]
    public void A_hidden_object_hears_nothing_and_its_pairs_end_for_the_shown_side()
    {
        var radar = Sphere("radar", Vector3.Zero, 2f);
        var enemy = Sphere("enemy", Vector3.Zero);
        w.Step();
        log.Clear();
        enemy.Hide();
        // AreTouching turns false as soon as the object is hidden, while the radar's leave waits
        // for the next step. Code that polls and code that listens can therefore disagree until
        // then.
        Assert.False(w.Physics.AreTouching(radar, enemy));
        w.Step();
        Assert.Equal(new[] { "enemy:hide", "radar-enemy" }, log);
        log.Clear();
        enemy.Show();
        w.Step();
        Assert.Equal(new[] { "enemy:show", "radar+enemy", "enemy+radar" }, log);
    }

    /// <summary>
    /// Both enemy positions lie one unit from a radar whose reach with the enemy's radius is 2.5,
    /// so comparing overlaps step by step would see no change. The radar must still hear a leave
    /// and a new enter, or it would carry state from the enemy's former life into the next.
    /// </summary>
    [Fact]
    public void A_pooled_object_hidden_and_handed_out_again_in_one_step_leaves_and_re_enters()
    {
        var radar = Sphere("radar", Vector3.Zero, 2f);
        var enemy = Sphere("enemy", new Vector3(1, 0, 0));
        w.Step();
        log.Clear();
        enemy.Hide();                                // it died inside the radar...
        enemy.LocalPosition = new Vector3(0, 0, 1);  // ...and the pool sends it out again, still inside
        enemy.Show();
        w.Step();
        // the enemy itself starts afresh: it hears nothing of its old life, only the new arrival
        Assert.Equal(new[] { "enemy:hide", "enemy:show", "radar-enemy", "radar+enemy", "enemy+radar" }, log);
        Assert.True(w.Physics.AreTouching(radar, enemy));
    }

    [Fact]
    public void Removing_or_destroying_a_collider_ends_its_pairs_with_a_leave_at_the_next_step()
    {
        var radar = Sphere("radar", Vector3.Zero, 2f);
        var a = Sphere("a", new Vector3(1, 0, 0));
        var b = Sphere("b", new Vector3(-1, 0, 0));
        w.Step();
        log.Clear();
        a.RemoveCollider();
        b.Destroy();
        // The pairs and the collider count are already up to date before the step; only the leave
        // events are deferred. The radar's is the one collider left.
        Assert.False(w.Physics.AreTouching(radar, a));
        Assert.Equal(1, w.Physics.ColliderCount);
        w.Step();
        // a is still shown and hears that it left; the destroyed b hears nothing
        Assert.Equal(new[] { "b:hide", "radar-a", "a-radar", "radar-b" }, log);
        // A second step adds nothing: each deferred leave is delivered once, then forgotten.
        w.Step();
        Assert.Equal(4, log.Count);
    }

    /// <summary>
    /// Slots run bullet, e1, e2, e3, e4. The bullet destroys itself inside its first enter, yet
    /// delivery to e1 has begun and is completed, while bullet and e2 is dropped whole. The far
    /// pair e3 and e4 comes later in the same list and must survive the change made in the middle
    /// of it.
    /// </summary>
    [Fact]
    public void A_handler_that_destroys_or_hides_colliders_loses_no_event_of_the_others()
    {
        var bullet = Sphere("bullet", Vector3.Zero);
        var e1 = Sphere("e1", Vector3.Zero, trigger: false);
        var e2 = Sphere("e2", Vector3.Zero, trigger: false);
        var e3 = Sphere("e3", new Vector3(20, 0, 0));
        var e4 = Sphere("e4", new Vector3(20, 0, 0));
        // the bullet is spent on the first enemy it meets
        bullet.OnEnter = _ => bullet.Destroy();
        w.Step();
        // e1 still hears the bullet that hit it; e2's turn never came, so it hears nothing of it at all
        Assert.Equal(new[] { "bullet+e1", "bullet:hide", "e1+bullet", "e3+e4", "e4+e3" }, log);
        log.Clear();
        w.Step();
        // Only e1 heard an enter, so only e1 gets a leave. The destroyed bullet hears nothing, and
        // e2 must not be told of the end of something it never heard begin.
        Assert.Equal(new[] { "e1-bullet" }, log);
        w.Step();
        Assert.Single(log);
        Assert.True(w.Physics.AreTouching(e3, e4));
    }

    /// <summary>
    /// The trap hears first and hides the victim before its turn. The trap has then heard half of a
    /// pair, so it is owed a leave at the next step, whereas the victim heard no enter and gets no
    /// leave.
    /// </summary>
    [Fact]
    public void A_handler_that_hides_the_other_side_before_it_hears_leaves_no_half_pair_behind()
    {
        var trap = Sphere("trap", Vector3.Zero);
        var victim = Sphere("victim", Vector3.Zero);
        trap.OnEnter = o => o.Hide();
        w.Step();
        Assert.Equal(new[] { "trap+victim", "victim:hide" }, log);
        log.Clear();
        w.Step();
        Assert.Equal(new[] { "trap-victim" }, log);
    }
}

public class TriggerBookkeepingTests
{
    /// <summary>Keeps a count per other object, as a radar keeps its list of enemies in range; and misbehaves on demand.</summary>
    private sealed class Ledger : SceneObject
    {
        /// <summary>
        /// Enters minus leaves per other object, which must stay at 0 or 1. A missing key reads as
        /// 0, the same as a pair that has ended.
        /// </summary>
        public readonly Dictionary<SceneObject, int> Balance = new();
        public readonly List<string> Faults;
        /// <summary>
        /// Chooses what the enter handler does to the scene while events are still being delivered;
        /// 0 only keeps count.
        /// </summary>
        public int Mode;

        public Ledger(World w, string name, List<string> faults) : base(w, name) { Faults = faults; }

        /// <summary>
        /// A hidden object gets no leaves for the pairs it had, so its counts would stay at 1 and
        /// the next enter would look like a duplicate. Both ends of its shown life therefore reset
        /// the ledger.
        /// </summary>
        protected override void OnShow() => Balance.Clear();
        protected override void OnHide() => Balance.Clear();

        public override void OnTriggerEnter(SceneObject other)
        {
            // The count is stored before the handler misbehaves, because Hide and Show clear the
            // ledger from inside the switch. In mode 7, storing it afterwards would put a 1 back
            // into the emptied ledger, and the re-enter that follows would read 2 and be reported
            // as a fault.
            int n = Balance.GetValueOrDefault(other) + 1;
            Balance[other] = n;
            if (n > 1) Faults.Add($"{Name} heard {other.Name} enter twice");
            switch (Mode)
            {
                case 1: Hide(); break;
                case 2: other.Hide(); break;
                case 3: Destroy(); break;
                case 4: RemoveCollider(); break;
                case 5: other.RemoveCollider(); break;
                case 6: other.Hide(); other.Show(); break;
                case 7: Hide(); Show(); break;
                case 8: other.LocalPosition = new Vector3(100, 0, 0); break;
            }
        }

        public override void OnTriggerExit(SceneObject other)
        {
            // A leave without an enter takes 0 to -1 and is recorded as a fault. Faults are
            // collected rather than asserted here, so that a failure does not interrupt delivery
            // inside the step.
            int n = Balance.GetValueOrDefault(other) - 1;
            Balance[other] = n;
            if (n < 0) Faults.Add($"{Name} heard {other.Name} leave without entering");
        }
    }

    [Fact]
    public void Every_enter_is_matched_by_one_leave_whatever_the_handlers_do()
    {
        // Each operation names one of six objects, one of four actions, a handler mode and a
        // position. Values an action does not need are simply ignored, which keeps every generated
        // tuple valid and easy to shrink.
        var op = Gen.Select(Gen.Int[0, 5], Gen.Int[0, 3], Gen.Int[0, 8], Gen.Float[-1.5f, 1.5f], Gen.Float[-1.5f, 1.5f]);
        op.Array[0, 4].Array[5, 25].Sample(script =>
        {
            var w = new World(1);
            var faults = new List<string>();
            var all = Enumerable.Range(0, 6).Select(i => new Ledger(w, "o" + i, faults)).ToList();
            foreach (var o in all) o.SetSphereCollider(0.6f);
            foreach (var stepOps in script)
            {
                foreach (var (index, what, mode, x, z) in stepOps)
                {
                    var o = all[index];
                    // Mode 3 destroys the object but leaves it in the list, so later operations
                    // aimed at it have to be skipped.
                    if (o.IsDestroyed) continue;
                    switch (what)
                    {
                        case 0: o.LocalPosition = new Vector3(x, 0, z); break;
                        case 1: o.SetActive(!o.ActiveSelf); break;
                        case 2: o.Mode = mode; break;
                        // Replaces the collider while its pairs may still be open, and also gives
                        // one back to an object whose collider modes 4 or 5 removed.
                        case 3: o.SetSphereCollider(0.6f); break;
                    }
                }
                w.Step();
            }
            // The handlers must stop changing the scene before the final comparison. The steps
            // that follow deliver the leaves still owed and let the ledgers catch up with
            // AreTouching.
            foreach (var o in all) o.Mode = 0;
            w.Run(2);
            Assert.Empty(faults);
            // Hidden and destroyed objects hear nothing, so only active ones are held to the
            // count. They are compared with all others, though: for a destroyed y, touching is
            // false and the ledger of x must have come back to 0.
            foreach (var x in all.Where(o => o.ActiveInHierarchy))
            foreach (var y in all.Where(o => o != x))
                Assert.Equal(w.Physics.AreTouching(x, y) ? 1 : 0, x.Balance.GetValueOrDefault(y));
        }, iter: 400);
    }
}

public class OverlapShapeTests
{
    private static (bool Touching, World W) Pair(ColliderKind kindA, Vector3 posA, Vector3 eulerA, Vector3 sizeA,
        ColliderKind kindB, Vector3 posB, Vector3 eulerB, Vector3 sizeB)
    {
        var w = new World(1);
        var a = Make(w, kindA, posA, eulerA, sizeA);
        var b = Make(w, kindB, posB, eulerB, sizeB);
        w.Step();
        return (w.Physics.AreTouching(a, b), w);
    }

    /// <summary>
    /// A sphere reads size.X as its radius, while a box reads the vector as full edge lengths. So
    /// new(1) is a sphere 2 across, but new(2) is a box reaching 1 from its centre.
    /// </summary>
    private static SceneObject Make(World w, ColliderKind kind, Vector3 pos, Vector3 euler, Vector3 size)
    {
        var o = new SceneObject(w) { LocalPosition = pos, LocalEulerAngles = euler };
        if (kind == ColliderKind.Sphere) o.SetSphereCollider(size.X);
        else o.SetBoxCollider(size);
        return o;
    }

    /// <summary>
    /// Several rows separate the true shape from its world-aligned bounds. Two boxes of size 2,
    /// both turned 45 degrees and offset by (1.5, 1.5), have bounds reaching 1.41 that overlap, yet
    /// their facing sides are 2.12 - 2 = 0.12 apart. A sphere at (1.3, 1.3) is 0.42 from the box
    /// corner at (1, 1), so a radius of 0.4 misses although it would pass each axis separately.
    /// </summary>
    public static TheoryData<string, ColliderKind, Vector3, Vector3, Vector3, ColliderKind, Vector3, Vector3, Vector3, bool> Cases => new()
    {
        { "spheres just touching", ColliderKind.Sphere, Vector3.Zero, Vector3.Zero, new(1), ColliderKind.Sphere, new(1.999f, 0, 0), Vector3.Zero, new(1), true },
        { "spheres apart", ColliderKind.Sphere, Vector3.Zero, Vector3.Zero, new(1), ColliderKind.Sphere, new(1.5f, 1.5f, 0), Vector3.Zero, new(1), false },
        { "sphere on a box face", ColliderKind.Sphere, new(0, 1.4f, 0), Vector3.Zero, new(0.5f), ColliderKind.Box, Vector3.Zero, Vector3.Zero, new(2), true },
        { "sphere past a box corner", ColliderKind.Sphere, new(1.3f, 1.3f, 0), Vector3.Zero, new(0.4f), ColliderKind.Box, Vector3.Zero, Vector3.Zero, new(2), false },
        // the world-aligned box around a box turned 45 degrees reaches 1.41 on x and z; its corner region is empty
        { "sphere in the empty corner of a turned box", ColliderKind.Sphere, new(1.2f, 0, 1.2f), Vector3.Zero, new(0.1f), ColliderKind.Box, Vector3.Zero, new(0, 45, 0), new(2), false },
        { "sphere at the tip of a turned box", ColliderKind.Sphere, new(1.35f, 0, 0), Vector3.Zero, new(0.1f), ColliderKind.Box, Vector3.Zero, new(0, 45, 0), new(2), true },
        { "boxes overlapping", ColliderKind.Box, Vector3.Zero, Vector3.Zero, new(2), ColliderKind.Box, new(1.9f, 0, 0), Vector3.Zero, new(2), true },
        { "boxes apart", ColliderKind.Box, Vector3.Zero, Vector3.Zero, new(2), ColliderKind.Box, new(2.1f, 0, 0), Vector3.Zero, new(2), false },
        { "turned boxes apart across an edge", ColliderKind.Box, Vector3.Zero, new(0, 45, 0), new(2), ColliderKind.Box, new(1.5f, 0, 1.5f), new(0, 45, 0), new(2), false },
        { "turned box tip into a box", ColliderKind.Box, Vector3.Zero, new(0, 45, 0), new(2), ColliderKind.Box, new(2.3f, 0, 0), Vector3.Zero, new(2), true },
        { "long thin boxes crossing", ColliderKind.Box, Vector3.Zero, new(0, 30, 0), new(6, 0.2f, 0.2f), ColliderKind.Box, new(0, 0, 0), new(0, -60, 0), new(6, 0.2f, 0.2f), true },
        { "long thin boxes side by side", ColliderKind.Box, new(0, 0, 0.5f), new(0, 30, 0), new(6, 0.2f, 0.2f), ColliderKind.Box, new(0, 0, -0.5f), new(0, 30, 0), new(6, 0.2f, 0.2f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_exactly_as_drawn(string what, ColliderKind kindA, Vector3 posA, Vector3 eulerA, Vector3 sizeA,
        ColliderKind kindB, Vector3 posB, Vector3 eulerB, Vector3 sizeB, bool expected)
    {
        // Comparing inside Assert.True lets the row's label serve as the failure message, which
        // Assert.Equal would not show.
        Assert.True(expected == Pair(kindA, posA, eulerA, sizeA, kindB, posB, eulerB, sizeB).Touching, what);
    }

    /// <summary>
    /// The box reaches 3 along z and 1 along x, so the probe at z = 2.8 is inside and the one at x
    /// = 1.3 with radius 0.1 is outside. Scale applied to the wrong axis, or a parent's scale left
    /// out, fails one of the two checks. Each move needs its own step before AreTouching is asked.
    /// </summary>
    [Fact]
    public void A_collider_grows_with_the_scale_of_its_object_and_parents()
    {
        var w = new World(1);
        var parent = new SceneObject(w) { LocalScale = new Vector3(2) };
        var box = new SceneObject(w, "box", parent) { LocalScale = new Vector3(1, 1, 3) };
        box.SetBoxCollider(Vector3.One);       // 2 x 2 x 6 in the world
        var probe = new SceneObject(w) { LocalPosition = new Vector3(0, 0, 2.8f) };
        probe.SetSphereCollider(0.1f);
        w.Step();
        Assert.True(w.Physics.AreTouching(box, probe));
        probe.LocalPosition = new Vector3(1.3f, 0, 0);
        w.Step();
        Assert.False(w.Physics.AreTouching(box, probe));
    }

    private static readonly Gen<Vector3> Euler = Gen.Select(Gen.Float[0f, 360f], Gen.Float[0f, 360f], Gen.Float[0f, 360f], (x, y, z) => new Vector3(x, y, z));
    private static readonly Gen<Vector3> Size = Gen.Select(Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], (x, y, z) => new Vector3(x, y, z));
    private static readonly Gen<Vector3> Near = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], (x, y, z) => new Vector3(x, y, z));

    // coordinates that land on a box's faces exactly, on zero from either side, or nowhere at all
    private static readonly Gen<float> Coordinate = Gen.OneOf(Gen.Float[-4f, 4f], Gen.OneOfConst(0f, -0f, 0.5f, -0.5f, 1f, -1.5f,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, float.MaxValue));
    private static readonly Gen<Vector3> Anywhere = Gen.Select(Coordinate, Coordinate, Coordinate, (x, y, z) => new Vector3(x, y, z));

    /// <summary>
    /// The general test is called without a turn, so both functions describe the same box, given by
    /// centre and half extents. Zero extents, infinite sizes and NaN coordinates are drawn on
    /// purpose: whatever the general test answers for them, the shortcut has to answer too, so its
    /// comparisons cannot be rearranged freely.
    /// </summary>
    [Fact]
    public void The_shortcut_for_a_sphere_and_an_unturned_box_answers_as_the_general_test_does()
    {
        var half = Gen.Select(Gen.OneOf(Gen.Float[0f, 2f], Gen.OneOfConst(0f, 0.5f)), Gen.Float[0f, 2f], Gen.OneOf(Gen.Float[0f, 2f], Gen.OneOfConst(0.5f, float.PositiveInfinity)),
            (x, y, z) => new Vector3(x, y, z));
        var radius = Gen.OneOf(Gen.Float[0f, 3f], Gen.OneOfConst(0f, 1f, float.PositiveInfinity));
        Gen.Select(Anywhere, radius, Anywhere, half).Sample((c, r, bc, h) =>
            Assert.Equal(Physics.SphereBox(c, r, bc, h), Physics.SphereAlignedBox(c, r, bc, h)), iter: 20_000);
    }

    [Fact]
    public void Eight_shapes_tested_at_once_answer_as_each_tested_alone()
    {
        // a sphere or an unturned box against eight spheres and unturned boxes, on faces, zeros of either
        // sign, infinities and NaN: the lanes must give the very answers of the one-by-one sums
        var size = Gen.Select(Gen.OneOf(Gen.Float[0f, 2f], Gen.OneOfConst(0f, 0.5f, 1f, float.PositiveInfinity, float.NaN)), Gen.Float[0f, 2f],
            Gen.OneOf(Gen.Float[0f, 2f], Gen.OneOfConst(0.5f, float.PositiveInfinity)), (x, y, z) => new Vector3(x, y, z));
        // Shape 0 is a sphere and 1 a box; the centre and size are drawn the same way for either.
        var other = Gen.Select(Gen.Int[0, 1], Anywhere, size, (shape, c, h) => (shape, c, h));
        Gen.Select(Gen.Int[0, 1], Anywhere, size, other.Array[8]).Sample((shapeA, ca, ha, others) =>
        {
            // two boxes are never tested in columns
            if (shapeA == 1) others = others.Select(o => (0, o.c, o.h)).ToArray();
            // The eight others are split into parallel arrays of shapes, centres and sizes, and
            // lane i has to line up with others[i]. Checking the lanes one by one also catches
            // answers that are right but land in the wrong place.
            var lanes = Physics.TouchingInColumns(shapeA, ca, ha, others.Select(o => o.shape).ToArray(),
                others.Select(o => o.c).ToArray(), others.Select(o => o.h).ToArray());
            for (int i = 0; i < others.Length; i++)
                Assert.Equal(Physics.TouchingOneByOne(shapeA, ca, ha, others[i].shape, others[i].c, others[i].h), lanes[i]);
        }, iter: 5_000);
    }

    [Fact]
    public void Two_turned_boxes_that_share_a_point_always_overlap()
    {
        // sample b's volume: any sample point inside a as well proves an overlap the test must find
        Gen.Select(Near, Euler, Size, Euler, Size).Sample((posB, eulerA, sizeA, eulerB, sizeB) =>
        {
            var qa = MathUtil.FromEuler(eulerA);
            var qb = MathUtil.FromEuler(eulerB);
            bool shared = false;
            for (int i = 0; i <= 6 && !shared; i++)
            for (int j = 0; j <= 6 && !shared; j++)
            for (int k = 0; k <= 6 && !shared; k++)
            {
                // The 7 x 7 x 7 grid covers b from face to face: index 0 gives -0.5, 3 gives 0 and
                // 6 gives 0.5, each times the edge length. The point is then turned and moved into
                // the world, and since a sits at the origin, undoing a's turn alone brings it into
                // a's frame.
                var local = (new Vector3(i, j, k) / 6f - new Vector3(0.5f)) * sizeB;
                var world = posB + Vector3.Transform(local, qb);
                var inA = Vector3.Transform(world, Quaternion.Inverse(qa));
                // The margin of 0.001 drops points on or very near a's surface, where rounding
                // could decide either way. What remains lies clearly inside both boxes.
                shared = MathF.Abs(inA.X) < sizeA.X / 2 - 1e-3f && MathF.Abs(inA.Y) < sizeA.Y / 2 - 1e-3f && MathF.Abs(inA.Z) < sizeA.Z / 2 - 1e-3f;
            }
            // The proof works in one direction only. The grid can step over a thin overlap, so
            // finding no shared point says nothing and the sample passes unasserted.
            if (shared)
                Assert.True(Pair(ColliderKind.Box, Vector3.Zero, eulerA, sizeA, ColliderKind.Box, posB, eulerB, sizeB).Touching);
        }, iter: 300);
    }

    /// <summary>
    /// Both objects hang from one rig, so turning and shifting the rig moves them as a rigid pair,
    /// through the parent's transform as well as the overlap test. In the generated tuples Item1 is
    /// the position, Item2 the turn and Item3 the full size, halved to get a sphere's radius.
    /// </summary>
    [Fact]
    public void Turning_and_moving_a_pair_together_never_changes_whether_they_overlap()
    {
        Gen.Select(Gen.Select(Near, Euler, Size), Gen.Select(Near, Euler, Size), Euler, Near, Gen.Bool).Sample((a, b, turn, shift, aIsSphere) =>
        {
            var w = new World(1);
            var rig = new SceneObject(w, "rig");
            var oa = new SceneObject(w, "a", rig) { LocalPosition = a.Item1, LocalEulerAngles = a.Item2 };
            var ob = new SceneObject(w, "b", rig) { LocalPosition = b.Item1, LocalEulerAngles = b.Item2 };
            if (aIsSphere) oa.SetSphereCollider(a.Item3.X / 2); else oa.SetBoxCollider(a.Item3);
            ob.SetBoxCollider(b.Item3);
            w.Step();
            bool before = w.Physics.AreTouching(oa, ob);
            // shrink a a little: a pair that only just touches may flip under rounding, one clearly in or out may not
            oa.LocalScale = new Vector3(before ? 1.02f : 0.98f);
            w.Step();
            // Returning discards a borderline pair. Take unit cubes 0.005 apart along x: at 0.98
            // they stay apart, but at 1.02 the half edge grows from 0.5 to 0.51 and closes the
            // gap, so the pair is dropped. Only pairs whose answer holds at both scales reach the
            // assertion, where rounding from the turn may not change it.
            if (w.Physics.AreTouching(oa, ob) != before) return;
            oa.LocalScale = new Vector3(before ? 0.98f : 1.02f);
            w.Step();
            if (w.Physics.AreTouching(oa, ob) != before) return;
            oa.LocalScale = Vector3.One;
            rig.LocalEulerAngles = turn;
            rig.LocalPosition = shift;
            w.Step();
            Assert.Equal(before, w.Physics.AreTouching(oa, ob));
        }, iter: 300);
    }
}

public class RaycastTests
{
    private readonly World w = new(1);

    /// <summary>
    /// No step follows in these tests, so rays must see colliders as they are placed, moved or
    /// hidden now. The box is made solid, which means rays have to find colliders that are not
    /// triggers.
    /// </summary>
    private SceneObject At(string name, Vector3 pos, bool box = false, int layer = 0)
    {
        var o = new SceneObject(w, name) { LocalPosition = pos, Layer = layer };
        if (box) o.SetBoxCollider(Vector3.One, isTrigger: false); else o.SetSphereCollider(0.5f);
        return o;
    }

    /// <summary>
    /// The far object is made first, so slot order alone would give the wrong list. The surfaces
    /// are met at 1.5, 4.5, 6, 6 and 7.5; only the equal twins fall back on slots. The first ray's
    /// direction has length 2, yet the box at z = 2 with half edge 0.5 is reported at 1.5 and not
    /// 0.75: distances are in world units whatever the length of the direction.
    /// </summary>
    [Fact]
    public void Hits_come_nearest_first_and_ties_in_slot_order()
    {
        At("far", new Vector3(0, 0, 8));
        At("near", new Vector3(0, 0, 2), box: true);
        At("mid", new Vector3(0, 0, 5));
        At("twin-a", new Vector3(0, 0, 6.5f));
        At("twin-b", new Vector3(0, 0, 6.5f));
        At("aside", new Vector3(3, 0, 5));
        var hits = new List<RayHit>();
        int n = w.Physics.RaycastAll(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), hits);
        Assert.Equal(new[] { "near", "mid", "twin-a", "twin-b", "far" }, hits.Select(h => h.Object.Name));
        Assert.Equal(5, n);
        Assert.Equal(1.5f, hits[0].Distance, 4);
        Steps.AssertClose(new Vector3(0, 0, 1.5f), hits[0].Point);
        Assert.True(w.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var first));
        Assert.Equal("near", first.Object.Name);
    }

    /// <summary>
    /// Each object but one fails for a single reason: layer 5 is the bit cleared from the mask, one
    /// object is hidden, and one begins at 29.5, beyond the limit of 10.
    /// </summary>
    [Fact]
    public void Masks_distance_and_visibility_filter_the_hits()
    {
        At("ui-layer", new Vector3(0, 0, 2), layer: 5);
        var hidden = At("hidden", new Vector3(0, 0, 3));
        At("beyond", new Vector3(0, 0, 30));
        At("hit", new Vector3(0, 0, 4));
        hidden.Hide();
        var hits = new List<RayHit>();
        w.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits, layerMask: ~(1 << 5), maxDistance: 10f);
        Assert.Equal(new[] { "hit" }, hits.Select(h => h.Object.Name));
        // A direction of zero length points nowhere and must give no hits, rather than a NaN
        // distance from normalising it.
        Assert.Equal(0, w.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.Zero), hits));
    }

    [Fact]
    public void A_ray_from_inside_hits_at_zero_and_a_ray_pointing_away_misses()
    {
        At("around", Vector3.Zero);
        At("box-around", new Vector3(0, 0, 0.2f), box: true);
        var hits = new List<RayHit>();
        w.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), hits);
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
        // The count keeps the check before it from passing on an empty list.
        Assert.Equal(2, hits.Count);
        At("behind", new Vector3(0, 0, -5));
        // The sphere behind spans z from -5.5 to -4.5 and the ray leaves -3 towards +z, so its
        // line meets the sphere only at negative distances, which must not count as hits.
        w.Physics.RaycastAll(new Ray(new Vector3(0, 0, -3), Vector3.UnitZ), hits);
        Assert.DoesNotContain(hits, h => h.Object.Name == "behind");
    }

    [Fact]
    public void A_ray_past_the_corner_of_a_turned_box_misses_it()
    {
        var box = At("turned", Vector3.Zero, box: true);
        box.LocalScale = new Vector3(2);
        box.LocalEulerAngles = new Vector3(0, 45, 0);
        var hits = new List<RayHit>();
        // straight up through the corner of the world-aligned box around it (x and z up to 1.41), where the
        // turned box itself is not
        w.Physics.RaycastAll(new Ray(new Vector3(1.2f, -5, 1.2f), Vector3.UnitY), hits);
        Assert.Empty(hits);
        w.Physics.RaycastAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), hits);
        // The unit box scaled by 2 and turned 45 degrees points an edge at the ray, at the square
        // root of 2 from the centre. The hit therefore comes at 5 - 1.414 = 3.586, where a box
        // left unturned would give 4.
        Assert.Equal(5f - MathF.Sqrt(2f), Assert.Single(hits).Distance, 3);
    }
}

public class TriggerReferenceTests
{
    /// <summary>Writes down every event it hears and, on demand, misbehaves in its handlers.</summary>
    private sealed class Actor : SceneObject
    {
        private readonly List<string> log;
        public int Mode;

        public Actor(World w, string name, List<string> log) : base(w, name) { this.log = log; }

        public override void OnTriggerEnter(SceneObject other)
        {
            // Recorded before the handler acts, so the log shows the order of delivery even when
            // the actor then hides or destroys itself.
            log.Add(Name + "+" + other.Name);
            switch (Mode)
            {
                case 1: Hide(); break;
                case 2: other.Hide(); break;
                case 3: Destroy(); break;
                case 4: RemoveCollider(); break;
                case 5: other.RemoveCollider(); break;
                case 6: other.Hide(); other.Show(); break;
                case 7: Hide(); Show(); break;
                case 8: other.LocalPosition = new Vector3(100, 0, 0); break;
            }
        }

        public override void OnTriggerExit(SceneObject other)
        {
            log.Add(Name + "-" + other.Name);
            // Leaves are delivered before enters, so hiding the other object here changes the
            // scene before the enters of the same step have been heard.
            if (Mode == 2) other.SetActive(false);
        }
    }

    // layer, mask, trigger or solid, sphere or box, turned or not
    private readonly record struct Body(int Layer, int Mask, bool Trigger, bool Sphere, float Yaw);

    // which actor, what to do (move, show or hide, handler mode, new collider, remove collider, destroy,
    // make a new actor), the handler mode, where to
    private readonly record struct Op(int Index, int What, int Mode, float X, float Z);

    /// <summary>
    /// Masks from 0 to 7 cover just the three layers in use, and 0 gives a body that meets nobody.
    /// </summary>
    private static readonly Gen<Body> Bodies = Gen.Select(Gen.Int[0, 2], Gen.Int[0, 7], Gen.Bool, Gen.Bool,
        Gen.OneOf(Gen.Const(0f), Gen.Float[0f, 90f]), (l, m, t, s, y) => new Body(l, m, t, s, y));

    /// <summary>
    /// The ranges of the action codes act as weights: five of the thirteen values move an actor,
    /// two toggle it and two set its mode, while each of the rarer actions has one. Index may
    /// exceed the number of actors, since Play wraps it.
    /// </summary>
    private static readonly Gen<Op> Ops = Gen.Select(Gen.Int[0, 11], Gen.Int[0, 12], Gen.Int[0, 8], Gen.Float[-1.5f, 1.5f], Gen.Float[-1.5f, 1.5f],
        (i, w, m, x, z) => new Op(i, w, m, x, z));

    /// <summary>Plays a script on a fresh world and returns what was heard, step by step, and who touched whom after each step.</summary>
    private static List<string> Play(Body[] bodies, Op[][] script, bool reference, float spacing = 0.4f, bool sweep = false, int scans = 6)
    {
        var w = new World(1);
        if (reference) w.Physics.StandIn = new ReferenceTriggers();
        // a small scene is tested in slot order; a limit below zero makes every step sort and sweep instead
        if (sweep) w.Physics.SlotPassLimit = -1;
        // how many colliders a step lets find their pairs by a scan before it chains them all (0: always chains)
        w.Physics.ScansBeforeChains = scans;
        var log = new List<string>();
        var all = new List<Actor>();
        void Collide(Actor a, Body b)
        {
            if (b.Sphere) a.SetSphereCollider(0.6f, isTrigger: b.Trigger);
            else a.SetBoxCollider(new Vector3(0.9f, 0.6f, 1.3f), isTrigger: b.Trigger);
        }
        // The name comes from the length of the list before the actor is added, so name and index
        // agree and stay unique when actors are made in the middle of a script. The body wraps
        // around: with 3 bodies, i = 7 takes body 1.
        Actor Make(int i)
        {
            var b = bodies[i % bodies.Length];
            var a = new Actor(w, "o" + all.Count, log)
            {
                LocalEulerAngles = new Vector3(0f, b.Yaw, 0f), Layer = b.Layer, CollidesWithLayers = b.Mask,
            };
            Collide(a, b);
            all.Add(a);
            return a;
        }
        // At the default spacing of 0.4 neighbours start out overlapping: spheres of radius 0.6
        // reach each other up to 1.2 apart, which is three places.
        for (int i = 0; i < bodies.Length; i++) Make(i).LocalPosition = new Vector3(i * spacing - 1.5f, 0, 0);
        foreach (var step in script)
        {
            foreach (var op in step)
            {
                var a = all[op.Index % all.Count];
                // Making a new actor does not touch the one the index picked, so that action goes
                // ahead even when the picked actor is destroyed.
                if (a.IsDestroyed && op.What != 12) continue;
                switch (op.What)
                {
                    case <= 4: a.LocalPosition = new Vector3(op.X, 0, op.Z); break;
                    case 5 or 6: a.SetActive(!a.ActiveSelf); break;
                    case 7 or 8: a.Mode = op.Mode; break;
                    // Mode serves here as a body index. Only shape and trigger flag come from that
                    // body; the actor keeps its layer, mask and turn.
                    case 9: Collide(a, bodies[op.Mode % bodies.Length]); break;
                    case 10: a.RemoveCollider(); break;
                    case 11: a.Destroy(); break;
                    case 12: Make(op.Mode).LocalPosition = new Vector3(op.X, 0, op.Z); break;
                }
            }
            w.Step();
            // The bars fence off the touching pairs, so an event delivered one step late shifts
            // the list and fails the comparison, even if the same events occur overall.
            log.Add("|");
            // Asks for each pair in both orders, so an answer that depends on which object is
            // named first shows up. Hidden and destroyed actors are asked about as well.
            foreach (var x in all)
                foreach (var y in all)
                    if (x != y && w.Physics.AreTouching(x, y)) log.Add(x.Name + "~" + y.Name);
            log.Add("|");
        }
        return log;
    }

    // the pairs found in slot order or by the sweep; the pairs a collider ends found by scans, by the chains,
    // or by scans until a step has ended a few
    public static readonly TheoryData<bool, int> Paths = new()
    {
        { false, 6 },
        { true, 6 },
        { false, 0 },
        { false, int.MaxValue },
    };

    /// <summary>
    /// Each sample plays the script twice, and the reference run leaves the sweep and scan settings
    /// at their defaults. They choose how pairs are found, never what is heard, so all four paths
    /// have to match the same list, order included.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void On_random_scenes_the_events_and_their_order_are_those_of_the_reference_system(bool sweep, int scans)
    {
        Gen.Select(Bodies.Array[3, 10], Ops.Array[0, 5].Array[4, 20]).Sample((bodies, script) =>
        {
            var expected = Play(bodies, script, reference: true);
            var actual = Play(bodies, script, reference: false, sweep: sweep, scans: scans);
            Assert.Equal(expected, actual);
        }, iter: 500);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void On_crowded_random_scenes_where_the_pairs_outnumber_the_slots_the_events_are_the_reference_systems(bool sweep, int scans)
    {
        // a crowd packed so tight, and so ready to meet, that most bodies touch most others, so the pairs
        // are sorted slot by slot
        var crowd = Gen.Select(Gen.Int[0, 2], Gen.Bool, Gen.OneOf(Gen.Const(0f), Gen.Float[0f, 90f]), (l, s, y) => new Body(l, ~0, true, s, y));
        // New positions stay close to the packed row, which begins at -1.5 and with 24 bodies
        // spaced 0.02 apart ends at -1.04. If all 24 touch there are 276 pairs for 24 slots, so
        // moving bodies further away would lose the case under test. Indices up to 30 let
        // operations reach actors made during the script.
        var nearby = Gen.Select(Gen.Int[0, 30], Gen.Int[0, 12], Gen.Int[0, 8], Gen.Float[-1.8f, -1.2f], Gen.Float[-0.3f, 0.3f],
            (i, w, m, x, z) => new Op(i, w, m, x, z));
        Gen.Select(crowd.Array[14, 24], nearby.Array[0, 8].Array[4, 12]).Sample((bodies, script) =>
            Assert.Equal(Play(bodies, script, reference: true, spacing: 0.02f), Play(bodies, script, reference: false, spacing: 0.02f, sweep: sweep, scans: scans)), iter: 150);
    }

    [Fact]
    public void A_crowd_entering_a_radar_in_one_step_is_heard_in_slot_order()
    {
        // many arrivals in one step, in an order along X opposite to their slots
        var bodies = new[] { new Body(0, ~0, true, true, 0f) };
        var script = new Op[3][];
        // Action 12 adds o1 to o40 beside o0, which waits at x = -1.5 with a reach of 1.2. X falls
        // from 1.4 to -1.33, so o26 to o40 arrive within its range, the nearest having the highest
        // slot.
        script[0] = Enumerable.Range(0, 40).Select(i => new Op(0, 12, 0, 1.4f - i * 0.07f, 0f)).ToArray();
        // By now there are 41 actors, so index i picks exactly o1 to o40. Every third is destroyed
        // and the rest go to x = 9 together, mixing leaves caused by destruction, leaves caused by
        // movement and a burst of new pairs in one step.
        script[1] = Enumerable.Range(1, 40).Select(i => new Op(i, i % 3 == 0 ? 11 : 0, 0, 9f, 0f)).ToArray();
        // A step without operations still delivers what is owed, so a late or repeated event would
        // appear here.
        script[2] = Array.Empty<Op>();
        Assert.Equal(Play(bodies, script, reference: true), Play(bodies, script, reference: false));
        Assert.Equal(Play(bodies, script, reference: true), Play(bodies, script, reference: false, sweep: true));
    }
}
