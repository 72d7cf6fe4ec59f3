/*
 * Checks how scene objects place themselves in the world and how they are shown, hidden and
 * destroyed. The transform tests compare world positions, turns and matrices with values worked
 * out by hand or multiplied afresh from the locals, often over random input from CsCheck
 * generators. The lazy tests pin down results that are put off until something reads them, down to
 * the bits of a matrix. The show and hide tests drive a small tree and compare a shared log of
 * hook calls with the exact expected order. A test that needs a scene builds its own World, so no
 * scene state passes from one test to the next.
 */
using System.Numerics;
using CsCheck;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

/// <summary>
/// Rotations made through Euler angles are compared as turns, not number by number: q and -q are
/// the same turn, and so are many different angle triples.
/// </summary>
public class TransformTests
{
    private static readonly Gen<Vector3> Point = Gen.Select(Gen.Float[-50f, 50f], Gen.Float[-50f, 50f], Gen.Float[-50f, 50f], (x, y, z) => new Vector3(x, y, z));
    /// <summary>
    /// Two full turns each way, so angles outside 0 to 360 and negative ones are met as well.
    /// </summary>
    private static readonly Gen<Vector3> Angles = Gen.Select(Gen.Float[-720f, 720f], Gen.Float[-720f, 720f], Gen.Float[-720f, 720f], (x, y, z) => new Vector3(x, y, z));
    /// <summary>
    /// Four random numbers make a quaternion once normalized. Those of length 0.1 or less are
    /// dropped first, since normalizing something close to zero magnifies its rounding error and
    /// zero itself gives NaN.
    /// </summary>
    private static readonly Gen<Quaternion> AnyTurn = Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], (x, y, z, w) => new Quaternion(x, y, z, w))
        .Where(q => q.LengthSquared() > 0.01f).Select(Quaternion.Normalize);

    [Theory]
    // Euler angles (x, y, z), the vector turned, where it ends up
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // a positive turn about Y takes +Z to +X (left-handed)
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // a positive pitch points the nose down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]   // Z, then X, then Y: up pitches to +Z, then yaws to +X
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]   // the roll comes first, so the yaw leaves +Y alone
    public void Euler_angles_follow_the_left_handed_engine_convention(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), MathUtil.FromEuler(ex, ey, ez));
        Steps.AssertClose(new Vector3(rx, ry, rz), turned);
    }

    [Fact]
    public void Any_turn_survives_the_trip_through_euler_angles()
    {
        AnyTurn.Sample(q =>
        {
            var e = MathUtil.ToEuler(q);
            // InRange accepts both ends, so an angle that rounds up to exactly 360 passes.
            Assert.InRange(e.X, 0f, 360f);
            Assert.InRange(e.Y, 0f, 360f);
            Assert.InRange(e.Z, 0f, 360f);
            Assert.True(Steps.SameTurn(q, MathUtil.FromEuler(e)), $"{q} -> {e} -> {MathUtil.FromEuler(e)}");
        });
    }

    [Fact]
    public void A_turn_a_few_millionths_from_straight_down_survives_the_trip()
    {
        // a float quaternion whose length is off in its last digit: read in single precision this came back
        // a degree out in both yaw and roll
        var q = new Quaternion(0f, -0.70710677f, -0.70710677f, -5.416438E-06f);
        Assert.True(Steps.SameTurn(q, MathUtil.FromEuler(MathUtil.ToEuler(q))));
    }

    /// <summary>
    /// At a pitch of exactly 90 or -90, yaw and roll turn about the same axis and only their
    /// combination is fixed. (90, 30, 10) may therefore read back as (90, 20, 0) and still be
    /// right, which is why the turns are compared and not the angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 10f)]
    [InlineData(-90f, 200f, 45f)]
    [InlineData(89.7f, 10f, 80f)]
    [InlineData(89.99f, 10f, 80f)]
    [InlineData(-89.95f, 300f, 170f)]
    public void Turns_at_and_near_straight_up_or_down_survive_the_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        Assert.True(Steps.SameTurn(q, MathUtil.FromEuler(MathUtil.ToEuler(q))));
    }

    [Fact]
    public void Local_euler_angles_read_back_as_the_same_turn_they_were_set_to()
    {
        Angles.Sample(e =>
        {
            // The angles go in through the setter and come out through the getter, which may give
            // another triple for the same turn, such as 350 for -10.
            var o = new SceneObject(new World(1)) { LocalEulerAngles = e };
            Assert.True(Steps.SameTurn(MathUtil.FromEuler(e), MathUtil.FromEuler(o.LocalEulerAngles)));
        });
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_asked_direction()
    {
        // Very short vectors are left out because a direction cannot be read reliably from one,
        // and the expected value normalizes it.
        Point.Where(p => p.Length() > 0.01f).Sample(d =>
        {
            var o = new SceneObject(new World(1)) { LocalRotation = MathUtil.LookRotation(d) };
            Steps.AssertClose(Vector3.Normalize(d), o.Forward);
            // Looking straight up or down leaves the up vector level, with a Y of about zero, so
            // rounding may take it slightly below.
            Assert.True(o.Up.Y >= -1e-5f, "the camera never rolls upside down");
        });
    }

    [Fact]
    public void A_child_of_a_moved_turned_and_scaled_parent_sits_where_the_parent_takes_it()
    {
        var w = new World(1);
        var parent = new SceneObject(w, "Parent") { LocalPosition = new Vector3(1, 0, 0), LocalEulerAngles = new Vector3(0, 90, 0), LocalScale = new Vector3(2) };
        var child = new SceneObject(w, "Child", parent) { LocalPosition = new Vector3(0, 0, 1), LocalEulerAngles = new Vector3(0, 90, 0) };
        var grandchild = new SceneObject(w, "Grandchild", child) { LocalPosition = new Vector3(0, 1, 1) };
        // The child's (0, 0, 1) is doubled to (0, 0, 2), yawed by the parent to (2, 0, 0), then
        // moved by 1 to (3, 0, 0). The two yaws of 90 add up to 180, so its forward is -Z.
        Steps.AssertClose(new Vector3(3, 0, 0), child.Position);
        Steps.AssertClose(-Vector3.UnitZ, child.Forward);
        // Worked from the inside out: (0, 1, 1) is yawed by the child to (1, 1, 0) and moved to
        // (1, 1, 1); the parent doubles it to (2, 2, 2), yaws it to (2, 2, -2) and moves it to (3,
        // 2, -2).
        Steps.AssertClose(new Vector3(3, 2, -2), grandchild.Position);
        Assert.Equal(new Vector3(2), grandchild.LossyScale);
        // moving the parent carries the whole branch
        parent.LocalPosition = new Vector3(1, 5, 0);
        // The grandchild was read before the move, so a world matrix kept from that read would
        // still give a Y of 2 here.
        Steps.AssertClose(new Vector3(3, 7, -2), grandchild.Position);
    }

    [Fact]
    public void Setting_a_world_position_or_rotation_under_any_parent_reads_back_the_same()
    {
        // The parent's scale is the same on all axes and at least 0.2, so the parent can be
        // inverted and adds no shear that a rotation could not express.
        var gen = Gen.Select(Point, Angles, Gen.Float[0.2f, 4f], Point, AnyTurn);
        gen.Sample((parentPos, parentTurn, parentScale, target, turn) =>
        {
            var w = new World(1);
            var parent = new SceneObject(w) { LocalPosition = parentPos, LocalEulerAngles = parentTurn, LocalScale = new Vector3(parentScale) };
            var child = new SceneObject(w, "c", parent);
            child.Position = target;
            child.Rotation = turn;
            // Position is checked only after the rotation has been set too, so a rotation setter
            // that moved the object would fail here. The tolerance is wider because coordinates up
            // to 50 go through the parent's inverse and back.
            Steps.AssertClose(target, child.Position, 1e-3f);
            Assert.True(Steps.SameTurn(turn, child.Rotation));
        });
    }

    [Fact]
    public void World_positions_set_again_and_again_follow_every_change_of_the_parents()
    {
        // the setter keeps the last parent's inverse; each set must land exactly where a fresh inversion
        // of the parent as it stands now puts it, whichever parent was set under last
        var gen = Gen.Select(Point, Angles, Gen.Float[0f, 3f], Gen.Int[0, 2]).Array[1, 40];
        // Each step holds a point, angles, a scale and a choice: 0 leaves the parent as it is, 1
        // moves it, 2 turns and scales it. The child's world position is set after every one of
        // them.
        gen.Sample(script =>
        {
            var w = new World(1);
            var parents = new[] { new SceneObject(w, "a"), new SceneObject(w, "b") };
            var children = parents.Select(p => new SceneObject(w, "c", p)).ToArray();
            foreach (var (point, angles, scale, what) in script)
            {
                // The parent is picked from the point itself: an X of 12.34 gives 123, which is
                // odd, so b is used. Scripts thus switch between the parents at irregular moments,
                // which an inverse kept for the wrong parent would not survive.
                int k = (int)(MathF.Abs(point.X) * 10) % 2;
                var parent = parents[k];
                // Rounding the scale to a whole number from 0 to 3 makes an exact 0 common, and
                // with it a parent that cannot be inverted.
                if (what == 1) parent.LocalPosition = point * 0.5f;
                else if (what == 2) { parent.LocalEulerAngles = angles; parent.LocalScale = new Vector3(MathF.Round(scale)); }
                children[k].Position = point;
                // Where an inverse exists the local position must equal the fresh result exactly,
                // with no tolerance. Where none exists there is no right answer, so the test asks
                // only for finite numbers; the length turns NaN or infinite if a component is.
                if (Matrix4x4.Invert(parent.WorldMatrix, out var inv))
                    Assert.Equal(Vector3.Transform(point, inv), children[k].LocalPosition);
                else
                    Assert.True(float.IsFinite(children[k].LocalPosition.Length()));
            }
        });
    }

    [Fact]
    public void A_world_position_under_a_parent_shrunk_to_nothing_stays_a_number()
    {
        var w = new World(1);
        var parent = new SceneObject(w) { LocalPosition = new Vector3(1, 2, 3), LocalScale = Vector3.Zero };
        var child = new SceneObject(w, "c", parent) { Position = new Vector3(4, 5, 6) };
        Assert.True(float.IsFinite(child.LocalPosition.X) && float.IsFinite(child.LocalPosition.Y) && float.IsFinite(child.LocalPosition.Z));
        // Growing the parent back shows why the local position matters: a NaN stored while the
        // scale was zero would spoil the world position from then on.
        parent.LocalScale = Vector3.One;
        Assert.True(float.IsFinite(child.Position.Length()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_position_only_when_asked(bool keep)
    {
        var w = new World(1);
        var a = new SceneObject(w, "A") { LocalPosition = new Vector3(10, 0, 0) };
        var b = new SceneObject(w, "B") { LocalPosition = new Vector3(0, 0, 5), LocalEulerAngles = new Vector3(0, 90, 0), LocalScale = new Vector3(3) };
        var o = new SceneObject(w, "O", a) { LocalPosition = new Vector3(1, 1, 1) };
        o.SetParent(b, keep);
        Assert.Same(b, o.Parent);
        Assert.DoesNotContain(o, a.Children);
        Assert.Contains(o, b.Children);
        // Kept, the object stays at 10 + 1 along X. Not kept, its local (1, 1, 1) is read under B
        // instead, which puts it at (3, 3, 2) in the world.
        if (keep) Steps.AssertClose(new Vector3(11, 1, 1), o.Position);
        else Assert.Equal(new Vector3(1, 1, 1), o.LocalPosition);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var w = new World(1);
        var a = new SceneObject(w, "A");
        var b = new SceneObject(w, "B", a);
        var c = new SceneObject(w, "C", b);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused moves must leave the tree as it was, with a still at the top. Passing null
        // below also means the world's root, not an object without a parent.
        Assert.Same(w.Root, a.Parent);
        a.SetParent(null);
        Assert.Same(w.Root, a.Parent);
    }

    // One change to a small scene: what (0 move, 1 turn, 2 scale, 3 reparent, 4 reparent keeping the
    // world position, 5 hide or show, 6 read, 7 destroy), on which object, towards which other, by how much.
    private static readonly Gen<(int What, int Who, int Other, float By)> SceneChange =
        Gen.Select(Gen.Int[0, 7], Gen.Int[0, 9], Gen.Int[0, 10], Gen.Float[-3f, 3f]);

    [Fact]
    public void World_matrices_read_after_any_changes_equal_ones_made_from_scratch()
    {
        // the cached matrices, and the bookkeeping of which are fresh, against a walk up the parents from
        // the locals each time; reads come between the changes, so half-fresh branches are met too
        SceneChange.Array[1, 40].Sample(script =>
        {
            var w = new World(1);
            var all = new List<SceneObject>();
            for (int i = 0; i < 10; i++)
            {
                // every third one turns about an axis, made when read
                var parent = i < 2 ? null : all[(i * 7) % i];
                // Objects 0, 3, 6 and 9 are AxisTurns, so put-off turns occur both at the top of
                // the tree and below it.
                all.Add(i % 3 == 0 ? new AxisTurn(w, "o" + i, parent, Vector3.UnitY) { LocalPosition = new Vector3(i, 0, 1) }
                    : new SceneObject(w, "o" + i, parent) { LocalPosition = new Vector3(i, 0, 1) });
            }
            foreach (var (what, who, other, by) in script)
            {
                var o = all[who];
                if (o.IsDestroyed) continue;
                // Index 10 is past the end of the list and, like a destroyed target, becomes null,
                // so reparenting also covers moves back to the world's root.
                var to = other < all.Count && !all[other].IsDestroyed ? all[other] : null;
                switch (what)
                {
                    case 0: o.LocalPosition += new Vector3(by, -by, 0.5f); break;
                    // An AxisTurn takes this path only for a positive amount; otherwise it falls
                    // to the next case and has its rotation set directly. Scripts thus mix pending
                    // turns with setters that override them.
                    case 1 when o is AxisTurn t && by > 0f: t.Turn(by); break;
                    case 1: o.LocalRotation = Quaternion.CreateFromYawPitchRoll(by, by * 0.3f, 0f); break;
                    // The scale differs by axis on purpose: combined with turned children it gives
                    // sheared world matrices, which must match as well.
                    case 2: o.LocalScale = new Vector3(1f + MathF.Abs(by), 1f, 0.5f); break;
                    case 3 or 4:
                        try { o.SetParent(to, keepWorldPosition: what == 4); }
                        catch (InvalidOperationException) { } // its own descendant
                        break;
                    case 5: o.SetActive(!o.ActiveSelf); break;
                    case 6: _ = o.WorldMatrix; break;
                    case 7: o.Destroy(); break;
                }
                // Four objects, three apart and shifted by who, are read after each change. With
                // who at 4 these are 4, 7, 0 and 3. The others stay unread, so later changes meet
                // a tree that is only partly up to date.
                for (int i = 0; i < all.Count; i += 3)
                    if (!all[(i + who) % all.Count].IsDestroyed) _ = all[(i + who) % all.Count].Rotation;
            }
            foreach (var o in all)
            {
                if (o.IsDestroyed) continue;
                // The comparison is exact, so the order and grouping of the products in
                // FromScratch must match those behind WorldMatrix; another grouping can differ in
                // the last digit.
                Assert.Equal(FromScratch(o), o.WorldMatrix);
            }
        }, iter: 400);
    }

    private static Matrix4x4 FromScratch(SceneObject o)
    {
        // Vectors are rows here, so the leftmost matrix applies first: scale, then turn, then
        // move, and after that the parent's whole chain. The recursion ends at the object whose
        // Parent is null.
        var local = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);
        return o.Parent == null ? local : local * FromScratch(o.Parent);
    }
}

public class LazyTransformTests
{
    [Fact]
    public void A_turn_made_on_reading_equals_one_made_at_once_and_a_setter_after_it_wins()
    {
        var w = new World(1);
        var lazy = new AxisTurn(w, "lazy", null, Vector3.UnitY) { LocalPosition = new Vector3(1, 2, 3) };
        var eager = new SceneObject(w, "eager") { LocalPosition = new Vector3(1, 2, 3) };
        var lazyChild = new SceneObject(w, "c", lazy) { LocalPosition = new Vector3(0, 0, 1) };
        var eagerChild = new SceneObject(w, "c", eager) { LocalPosition = new Vector3(0, 0, 1) };
        // fresh children first, so the turn has to reach them
        _ = lazyChild.Position;
        _ = eagerChild.Position;
        foreach (float a in new[] { 0.7f, -2.5f, 3.1f })
        {
            // Turn sets the angle and does not add to it: after 0.7, a turn of -2.5 must equal a
            // rotation of -2.5, not -1.8.
            lazy.Turn(a);
            eager.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            // The child is read before lazy's own rotation, so this read alone has to bring the
            // pending turn in. Asking for lazy.LocalRotation first would hide a child that missed
            // it.
            Assert.Equal(eagerChild.WorldMatrix, lazyChild.WorldMatrix);
            Assert.Equal(eager.LocalRotation, lazy.LocalRotation);
        }
        lazy.Turn(1.1f);
        lazy.LocalRotation = Quaternion.Identity;
        Assert.Equal(Quaternion.Identity, lazy.LocalRotation);
        // another setter keeps the pending turn, as it would have been made already
        lazy.Turn(0.3f);
        lazy.LocalScale = new Vector3(2f);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), lazy.Rotation);
        Assert.Equal(new Vector3(2f), lazy.LossyScale);
    }

    [Fact]
    public void An_unturned_unscaled_object_has_the_same_matrix_to_the_bit_as_the_three_products_give()
    {
        var w = new World(1);
        var parent = new SceneObject(w, "p")
        {
            LocalPosition = new Vector3(-3f, 0.5f, 7f),
            LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f),
            LocalScale = new Vector3(1.5f, 0.8f, 2f),
        };
        var o = new SceneObject(w, "o", parent);
        // Three places in the tree are covered: under a turned and scaled parent, directly under
        // the world's root, and with no parent at all.
        var top = new SceneObject(w, "top");
        // a root of its own has its local matrix for its world one, zeros' signs and all
        var alone = new Alone(w);
        var random = new Random(7);
        // Besides ordinary numbers these are the awkward ones: both zeros, and values too small
        // for a normal float, where a skipped multiplication or addition could show in the bits.
        // The fixed seed repeats the same random values on each run.
        var values = new List<float> { 0f, -0f, 1f, -1f, 1e-40f, -1e-40f, 123456.7f, -0.001f };
        for (int i = 0; i < 200; i++) values.Add((float)(random.NextDouble() - 0.5) * 40f);
        foreach (float x in values)
            foreach (float z in new[] { 0f, -0f, x * 0.37f })
                foreach (var (obj, above) in new[] { (o, parent), (top, w.Root), (alone, null) })
                {
                    // Y and Z get opposite signs, so a z of 0 also tests -0 in Y, and the other
                    // way round.
                    var t = new Vector3(x, -z, z);
                    obj.LocalPosition = t;
                    var local = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * Matrix4x4.CreateTranslation(t);
                    var expected = above == null ? local : local * above.WorldMatrix;
                    var got = obj.WorldMatrix;
                    // Bytes are compared because == calls 0 and -0 equal, and the sign of a zero
                    // is part of what is tested.
                    Assert.True(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in expected))
                        .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in got))), $"at {t} under {above?.Name}");
                }
    }

    private sealed class Alone : SceneObject
    {
        public Alone(World w) : base(w, "alone", root: true) { }
    }

    private sealed class Half : LookTint
    {
        /// <summary>
        /// Alpha passes through unchanged, so only the three colour channels show whether the tint
        /// was applied.
        /// </summary>
        public override Rgba Apply(Rgba colour) => new(colour.R * 0.5f, colour.G * 0.5f, colour.B * 0.5f, colour.A);
    }

    [Fact]
    public void A_look_reads_its_tint_only_while_the_tint_is_on()
    {
        var tint = new Half();
        var look = new Look { Color = new Rgba(1f, 0.5f, 0.2f), Tint = tint };
        Assert.Equal(new Rgba(1f, 0.5f, 0.2f), look.Color);
        tint.IsOn = true;
        Assert.Equal(new Rgba(0.5f, 0.25f, 0.1f), look.Color);
        // Set while the tint is on, the colour reads back halved, yet the full 0.2 returns once
        // the tint is off. The look must therefore keep the colour as given and tint it on
        // reading; storing the tinted one would lose it.
        look.Color = new Rgba(0.2f, 0.2f, 0.2f);
        Assert.Equal(new Rgba(0.1f, 0.1f, 0.1f), look.Color);
        tint.IsOn = false;
        Assert.Equal(new Rgba(0.2f, 0.2f, 0.2f), look.Color);
    }
}

public class ShowHideTests
{
    [Fact]
    public void Hiding_and_showing_a_parent_runs_the_hooks_down_the_tree_and_keeps_each_own_switch()
    {
        var w = new World(1);
        var log = new List<string>();
        var p = new Probe(w, "p", log);
        var c = new Probe(w, "c", log, p);
        var g = new Probe(w, "g", log, c);
        Assert.True(g.ActiveInHierarchy);
        Assert.Empty(log); // joining the tree shows without a hook

        p.Hide();
        // Hiding runs from the parent down. Only p's own switch changes, so c still counts itself
        // active while being out of sight.
        Assert.Equal(new[] { "p:hide", "c:hide", "g:hide" }, log);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);

        log.Clear();
        c.Hide();   // already out of sight: its own switch flips, no hook
        c.Show();
        // This leaves g's own switch off, which is why showing p below reaches c but stops before
        // g.
        g.Hide();
        Assert.Empty(log);

        p.Show();
        Assert.Equal(new[] { "p:show", "c:show" }, log);
        Assert.False(g.ActiveInHierarchy);
        log.Clear();
        p.Show();   // no change, no hook
        Assert.Empty(log);
    }

    [Fact]
    public void A_child_made_under_a_hidden_parent_starts_out_of_sight_and_shows_with_it()
    {
        var w = new World(1);
        var log = new List<string>();
        var p = new Probe(w, "p", log);
        p.Hide();
        var c = new Probe(w, "c", log, p);
        // The child's own switch is on from the start and only the parent keeps it out of sight.
        // Being made there runs no hook, so its first log entry is the show that comes with p.
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
        p.Show();
        Assert.Equal(new[] { "p:hide", "p:show", "c:show" }, log);
    }

    [Fact]
    public void Moving_a_shown_object_under_a_hidden_parent_hides_it()
    {
        var w = new World(1);
        var log = new List<string>();
        var hidden = new Probe(w, "h", log);
        hidden.Hide();
        var o = new Probe(w, "o", log);
        // The object's own Hide is never called; the move under a hidden parent alone must run its
        // hide hook.
        o.SetParent(hidden);
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal(new[] { "h:hide", "o:hide" }, log);
    }

    private sealed class Counter : SceneObject, IUpdatable
    {
        private readonly List<string> log;
        public Counter(World w, string name, List<string> log, SceneObject? parent = null) : base(w, name, parent) { this.log = log; }
        /// <summary>
        /// One entry per call, so the log gives both how often and in which order the world updated
        /// its objects.
        /// </summary>
        public void Update() => log.Add(Name);
    }

    [Fact]
    public void Updates_run_once_per_step_while_shown_in_the_order_objects_were_shown()
    {
        var w = new World(1);
        var log = new List<string>();
        var a = new Counter(w, "a", log);
        var b = new Counter(w, "b", log);
        var c = new Counter(w, "c", log);
        w.Step();
        a.Hide();
        w.Step();
        a.Show();
        w.Step();
        // The steps give a b c, then b c, then b c a: showing a again puts it at the back, not in
        // its old place.
        Assert.Equal(new[] { "a", "b", "c", "b", "c", "b", "c", "a" }, log);
    }

    [Fact]
    public void Destroying_removes_the_branch_for_good_and_undoes_everything_it_took_part_in()
    {
        var w = new World(1);
        var log = new List<string>();
        var p = new Probe(w, "p", log);
        var c = new Probe(w, "c", log, p);
        var other = new Probe(w, "other", log);
        // Both spheres sit at the origin, so they overlap at the first step.
        c.SetSphereCollider(1f);
        other.SetSphereCollider(1f);
        // The event lies halfway through a looping clip, so an animator still being run after the
        // destroy would reach it sooner or later.
        var anim = new Animator().Add(new AnimClip("idle", 1f, loop: true, events: (0.5f, "tick")));
        int ticks = 0;
        anim.EventFired += _ => ticks++;
        w.RegisterAnimator(c, anim);
        anim.Play("idle");
        // The routine's wait and the tween below last 5 seconds, so both are still running when
        // the branch is destroyed and cannot have ended by themselves.
        c.StartRoutine("r", Steps.Marks(w.Clock, new List<long>(), Wait.Seconds(5f)));
        var tween = w.Tweens.MoveLocal(c, Vector3.One, 5f);
        w.Step();
        Assert.True(w.Physics.AreTouching(c, other));
        // Drops what the first step logged, such as the two colliders meeting, so that only the
        // effects of the destroy are compared.
        log.Clear();

        p.Destroy();
        // Destroying works from the children up, the reverse of Hide, where the parent's hook
        // comes first.
        Assert.Equal(new[] { "c:hide", "p:hide" }, log);
        Assert.True(p.IsDestroyed && c.IsDestroyed);
        Assert.DoesNotContain(p, w.Root.Children);
        Assert.Equal(0, w.Routines.Count);
        Assert.False(tween.IsActive);
        Assert.Equal(1, w.Physics.ColliderCount);
        w.Step();
        // The touching pair ends with the destroy, but the survivor hears of it only at the next
        // step. The destroyed side hears nothing.
        Assert.Equal(new[] { "c:hide", "p:hide", "other-c" }, log);
        p.Show();
        Assert.False(p.ActiveInHierarchy);
        p.Destroy();
        // A second Destroy must do nothing: each object counts its destruction once.
        Assert.Equal((1, 1), (p.Destroyed, c.Destroyed));
        w.Run(120);
        Assert.Equal(0, ticks);
    }
}
