using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.PlatformTests;

/// <summary>
/// A pool's reserve is built ahead of need but must hand its objects over exactly as a growth would make
/// them: the same physics slots and the same animator tick order, so a battle plays the same either way.
/// </summary>
public class PoolReserveTests
{
    /// <summary>A pooled object with a collider and an animator whose one-step clip ends the step it is ticked.</summary>
    private sealed class Shot : SceneObject
    {
        public readonly Animator Anim;

        public Shot(World w, SceneObject parent, int id, List<int> ends) : base(w, "Shot" + id, parent)
        {
            SetBoxCollider(System.Numerics.Vector3.One);
            Anim = new Animator().Add(new AnimClip("Burst", Clock.Step / 2f));
            Anim.EventFired += e => { if (e == Animator.EndEvent) ends.Add(id); };
            w.RegisterAnimator(this, Anim);
            SetActive(false);
        }
    }

    private sealed record Run(World World, PoolSystem<Shot> Pool, List<Shot> Taken, SceneObject Between, List<int> Ends);

    /// <summary>
    /// One pool of one shot growing by two, and a collider and an animator registered by someone else
    /// before the growth; with a reserve of <paramref name="reserve"/> made at the start.
    /// </summary>
    private static Run Play(int reserve)
    {
        var w = new World(1);
        var ends = new List<int>();
        int made = 0;
        var pool = new PoolSystem<Shot>(w, "Shots", p => new Shot(w, p, made++, ends), initCreateAmount: 1, addCreateAmount: 2, createOnAwake: true);
        pool.Reserve(reserve);
        var between = new SceneObject(w, "Between");
        between.SetSphereCollider(1f);
        var betweenAnim = new Animator().Add(new AnimClip("Burst", Clock.Step / 2f));
        betweenAnim.EventFired += e => { if (e == Animator.EndEvent) ends.Add(-1); };
        w.RegisterAnimator(between, betweenAnim);
        betweenAnim.Play("Burst");
        var taken = new List<Shot>();
        for (int i = 0; i < 3; i++)
        {
            var s = pool.Get_ReadyObject();
            s.Show();
            s.Anim.Play("Burst");
            taken.Add(s);
        }
        w.Step();
        return new Run(w, pool, taken, between, ends);
    }

    [Fact]
    public void A_reserved_growth_takes_the_slots_and_tick_places_a_growth_made_then_would()
    {
        var grown = Play(reserve: 0);
        var reserved = Play(reserve: 2);
        Assert.Equal(grown.Taken.Select(s => s.PhysicsSlot), reserved.Taken.Select(s => s.PhysicsSlot));
        Assert.Equal(grown.Between.PhysicsSlot, reserved.Between.PhysicsSlot);
        // the growth's shots tick after the other animator in both worlds, in the order they were made
        Assert.Equal(new[] { 0, -1, 1, 2 }, grown.Ends);
        Assert.Equal(grown.Ends, reserved.Ends);
        Assert.Equal(grown.Pool.PoolList.Select(o => o.Name), reserved.Pool.PoolList.Select(o => o.Name));
        Assert.Equal(0, reserved.Pool.ReservedCount);
    }

    [Fact]
    public void Reserved_objects_stay_out_of_the_physics_and_the_animators_until_handed_over()
    {
        var w = new World(1);
        var ends = new List<int>();
        int made = 0;
        var pool = new PoolSystem<Shot>(w, "Shots", p => new Shot(w, p, made++, ends), initCreateAmount: 1, createOnAwake: true);
        int colliders = w.Physics.ColliderCount;
        pool.Reserve(3);
        Assert.Equal(3, pool.ReservedCount);
        Assert.Equal(colliders, w.Physics.ColliderCount);
        Assert.Single(pool.PoolList);
        // one growth takes one reserved object: it joins the physics then, the rest wait
        pool.Get_ReadyObject().Show();
        var second = pool.Get_ReadyObject();
        Assert.Equal(colliders + 1, w.Physics.ColliderCount);
        Assert.Equal(2, pool.ReservedCount);
        Assert.True(second.PhysicsSlot >= 0);
        // destroying the pool's objects takes the reserve with them
        pool.DestroyAllPooledObjects();
        Assert.Equal(0, pool.ReservedCount);
        Assert.Equal(colliders - 1, w.Physics.ColliderCount);
    }

    [Fact]
    public void Objects_built_ahead_cannot_be_built_inside_one_another()
    {
        var w = new World(1);
        var outer = new HeldRegistrations();
        Assert.Throws<InvalidOperationException>(() =>
            w.BuildHeld(() => w.BuildHeld(() => new SceneObject(w), new HeldRegistrations()), outer));
        // the failed build leaves the world registering as usual
        var o = new SceneObject(w);
        o.SetBoxCollider(System.Numerics.Vector3.One);
        Assert.True(o.PhysicsSlot >= 0);
    }
}
