using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quillmarsh.Platform;

/// <summary>The simple shapes the head knows how to draw for a scene object.</summary>
public enum ShapeKind
{
    None = 0,
    Box,
    Cylinder,
    Sphere,
    Cone,
    Capsule,
    Quad,       // a flat square in the XZ plane, facing up
    Disc,       // a flat circle in the XZ plane
    Ring,       // a flat ring in the XZ plane
    Wedge,      // a triangular prism, pointing along +Z
    Gem,        // an octahedron, for jewels and sparkles
}

/// <summary>How a scene object looks: a shape, a colour and a few switches. The head reads it as it stands.</summary>
public sealed class Look
{
    public ShapeKind Shape;
    private Rgba color = Rgba.White;

    /// <summary>The colour as drawn: the look's own, or blended by its <see cref="Tint"/> while that is on.</summary>
    public Rgba Color
    {
        get
        {
            var t = Tint;
            return t != null && t.IsOn ? t.Apply(color) : color;
        }
        set => color = value;
    }

    /// <summary>A blend shared with other looks (all the parts of one model), or null.</summary>
    public LookTint? Tint;
    /// <summary>Drawn without shading (glows, rings, portals).</summary>
    public bool Unlit;
    /// <summary>Size of the shape before the object's scale; a unit box is 1 x 1 x 1.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the shape from the object's origin, in the object's space.</summary>
    public Vector3 Offset;
    /// <summary>Thickness of a ring, as a fraction of its radius.</summary>
    public float RingWidth = 0.2f;
    /// <summary>Optional text drawn above the object in screen space (grade labels, counters).</summary>
    public string? Caption;
    public Rgba CaptionColor = Rgba.White;
    public float CaptionSize = 28f;
}

/// <summary>
/// A blend its owner applies to several looks at once (a hit flash over all of a model's parts): one switch
/// and one amount set each step instead of a colour worked out and written into every part, and the blend
/// is made only when a look's colour is read (by the head, drawing), not in a battle no one watches.
/// </summary>
public abstract class LookTint
{
    /// <summary>Whether the blend applies now; while off, every look reads its own colour.</summary>
    public bool IsOn;

    /// <summary>The colour a look of this colour shows while the tint is on.</summary>
    public abstract Rgba Apply(Rgba colour);
}

public enum ColliderKind { None, Box, Sphere }

/// <summary>Hears an object's own shown flag change (a pool that keeps a list of its free objects).</summary>
public interface IActiveSelfWatcher
{
    void OnActiveSelfChanged(SceneObject o, bool activeSelf);
}

/// <summary>
/// A node of the scene: a transform with a parent and children, shown or hidden, with a tag, a layer, an
/// optional look for the head, an optional collider and the routines it owns. Hiding an object stops its
/// routines and those of its children, as the original engine does.
/// </summary>
public class SceneObject
{
    public readonly World World;
    public string Name;
    public string Tag = "";
    public int Layer;
    public Look? Look;

    private SceneObject? parent;
    private readonly List<SceneObject> children = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    // the world rotation and scale are made with the matrix, so the physics step and the turning units
    // read them without walking up the parents every time
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private bool worldDirty = true;
    // the local transform has changed in a way the object works out only when it is read (MarkLocalStale)
    private bool localStale;
    // How many children have a fresh world matrix: marking an object dirty walks its children only while
    // some are fresh, not every part of a model that nobody has read since it last moved. A fresh child
    // always has a fresh parent (it was made through it), so a dirty object's count is 0.
    private int freshChildren;

    // collider
    public ColliderKind ColliderKind { get; private set; }
    public Vector3 ColliderCenter;
    public Vector3 ColliderSize = Vector3.One;
    public float ColliderRadius = 0.5f;
    public bool IsTrigger;
    /// <summary>Trigger events are only raised between objects whose layers this mask allows (bit per layer).</summary>
    public int CollidesWithLayers = ~0;
    internal int PhysicsSlot = -1;
    /// <summary>Routines of this object that are running, so hiding an object that has none costs nothing.</summary>
    internal int RunningRoutineCount;
    /// <summary>Animators this object owns in the world's list, so destroying an object that has none costs nothing.</summary>
    internal int AnimatorCount;
    /// <summary>Where the first of those stands in the world's list (an owner of one needs no search to find it).</summary>
    internal int AnimatorSlot = -1;
    /// <summary>How many times the object has come into sight; tells a fresh showing from an old one.</summary>
    internal int ShowCount;
    /// <summary>Where the object stands in the world's updates while it is shown there (-1: not there).</summary>
    internal int UpdateSlot = -1;
    /// <summary>
    /// The object's update as a call made once with the object (null when it has none). The step calls a
    /// crowd of many kinds of objects in turn, and an interface call at one site that meets every kind goes
    /// through the runtime's slow resolver each time; a delegate is a plain indirect call.
    /// </summary>
    internal readonly Action? UpdateCall;
    /// <summary>
    /// Who is told of every change of <see cref="ActiveSelf"/> (a pool) and the slot it gave the object,
    /// packed by <see cref="World.ActiveSelfTicket"/>; 0 for none. A number rather than a reference, so the
    /// many objects nobody watches carry no extra field.
    /// </summary>
    public int ActiveSelfTicket;

    private readonly bool isRoot;

    public SceneObject(World world, string name = "Object", SceneObject? parent = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Name = name;
        if (this is IUpdatable updatable) UpdateCall = updatable.Update;
        // Joining the tree at construction shows the object without running OnShow: the derived
        // constructor has not run yet. Objects that must react to their first showing do it themselves.
        this.parent = parent ?? world.Root;
        this.parent.children.Add(this);
        activeInHierarchy = this.parent.activeInHierarchy;
        if (activeInHierarchy) World.OnObjectShown(this);
    }

    /// <summary>Makes a root of a tree (the scene, or a canvas): always shown unless hidden itself.</summary>
    protected SceneObject(World world, string name, bool root)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Name = name;
        if (this is IUpdatable updatable) UpdateCall = updatable.Update;
        isRoot = root;
        activeInHierarchy = root;
    }

    public bool IsRoot => isRoot;

    // ---- hierarchy ----------------------------------------------------------------------------

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int i) => children[i];

    /// <summary>
    /// Moves the object under another parent (the scene root when null). With
    /// <paramref name="keepWorldPosition"/> the world position stays where it was; the local rotation and
    /// scale are kept as they are either way.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = false)
    {
        if (isRoot) throw new InvalidOperationException($"{Name} is a root and has no parent");
        newParent ??= World.Root;
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        Vector3 wp = keepWorldPosition ? Position : default;
        // fresh under the old parent means nothing under the new one
        MarkDirty();
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        if (keepWorldPosition) Position = wp;
        MarkDirty();
        RefreshHierarchyActive();
    }

    public SceneObject? Find(string childName)
    {
        foreach (var c in children) if (c.Name == childName) return c;
        return null;
    }

    // ---- show / hide --------------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (ActiveSelfTicket != 0) World.TellActiveSelfWatcher(this, value);
        RefreshHierarchyActive();
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    private void RefreshHierarchyActive()
    {
        bool now = activeSelf && (parent == null ? isRoot : parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (AnimatorCount > 0) World.OnAnimatorOwnerShown(this, now);
        if (now)
        {
            ShowCount++;
            World.OnObjectShown(this);
            if (PhysicsSlot >= 0) World.Physics.OnShown(this);
            OnShow();
        }
        else
        {
            if (RunningRoutineCount > 0) World.Routines.StopAll(this);
            if (PhysicsSlot >= 0) World.Physics.OnHidden(this);
            World.OnObjectHidden(this);
            OnHide();
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshHierarchyActive();
    }

    /// <summary>Called when the object becomes visible in the scene.</summary>
    protected virtual void OnShow() { }

    /// <summary>Called when the object stops being visible; its routines are already stopped.</summary>
    protected virtual void OnHide() { }

    /// <summary>
    /// Removes the object and its children from the scene for good: children first, each hidden (hide hooks
    /// run, routines stop), its collider removed (the triggers it stood in hear it leave at the next physics
    /// step), its tweens killed and its animators no longer ticked. A second call does nothing.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        for (int i = children.Count - 1; i >= 0; i--) children[i].Destroy();
        SetActive(false);
        World.Physics.Unregister(this);
        World.Tweens.Kill(this);
        if (AnimatorCount > 0) World.UnregisterAnimators(this);
        // a destroyed object keeps its last world matrix; it only leaves its parent's bookkeeping
        if (!worldDirty && parent != null) parent.freshChildren--;
        parent?.children.Remove(this);
        parent = null;
        IsDestroyed = true;
        OnDestroyed();
    }

    public bool IsDestroyed { get; private set; }

    protected virtual void OnDestroyed() { }

    // ---- routines -----------------------------------------------------------------------------

    /// <summary>Starts a routine by name; a routine of the same name on this object is stopped first.</summary>
    public Routine StartRoutine(string name, IEnumerator body)
    {
        if (!activeInHierarchy)
            throw new InvalidOperationException($"routine '{name}' cannot start on {Name}, which is hidden");
        return World.Routines.Start(this, name, body);
    }

    /// <summary>
    /// Starts a routine like <see cref="StartRoutine"/>, for an owner that never asks after the run itself:
    /// the scheduler reuses its bookkeeping, so a routine started again and again (with a body object of
    /// its own that it restarts) costs no allocation.
    /// </summary>
    public void RunRoutine(string name, IEnumerator body)
    {
        if (!activeInHierarchy)
            throw new InvalidOperationException($"routine '{name}' cannot start on {Name}, which is hidden");
        World.Routines.Start(this, name, body, recyclable: true);
    }

    public void StopRoutine(string name) => World.Routines.Stop(this, name);
    public void StopAllRoutines() => World.Routines.StopAll(this);
    public bool IsRoutineRunning(string name) => World.Routines.IsRunning(this, name);

    // ---- transform ----------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get { if (localStale) ResolveStale(); return localPosition; }
        set { if (localStale) ResolveStale(); localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { if (localStale) ResolveStale(); return localRotation; }
        set { if (localStale) ResolveStale(); localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { if (localStale) ResolveStale(); return localScale; }
        set { if (localStale) ResolveStale(); localScale = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y (the usual engine order).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Notes that the local transform has moved on in a way <see cref="ResolveLocal"/> works out: the object
    /// and its children are dirty at once, as after a setter, but the numbers are made only when something
    /// reads them (the head drawing, a unit aiming), not at every step of a battle no one watches. What the
    /// resolve sets must follow from what the object kept at this call, so it comes out the same whenever
    /// it is read; a setter called meanwhile resolves first and then writes over it, as it would have.
    /// </summary>
    protected void MarkLocalStale()
    {
        localStale = true;
        MarkDirty();
    }

    /// <summary>Sets the local transform announced by <see cref="MarkLocalStale"/> (through the setters).</summary>
    protected virtual void ResolveLocal() { }

    private void ResolveStale()
    {
        localStale = false;
        ResolveLocal();
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty) Refresh_World();
            return worldMatrix;
        }
    }

    private void Refresh_World()
    {
        if (localStale) ResolveStale();
        bool plain = IsUnturnedAndUnscaled();
        var local = plain ? Translation(localPosition)
            : Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            var above = parent.WorldMatrix;
            // such a translation times a parent at the identity (the board and its groups) is itself to the
            // bit: every zero in it is positive and every other term of the sums is an exact zero
            worldMatrix = plain && IsIdentity(ref above) ? local : local * above;
            // the parent is fresh now: its rotation and scale were made with its matrix
            worldRotation = parent.worldRotation * localRotation;
            lossyScale = localScale * parent.lossyScale;
            parent.freshChildren++;
        }
        worldDirty = false;
    }

    // Most objects that move every step (enemies, the parts of models) are neither turned nor scaled
    // themselves. For them the scale and rotation matrices are both the identity (to the last bit: the
    // quaternion's zeros are positive zeros), and the product of the three is the translation matrix with
    // each zero made positive, as every other term of the sums is an exact zero; the same matrix is made
    // without the two products. A translation that is not finite takes the products, as its zeros would not be.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsUnturnedAndUnscaled() =>
        Unsafe.As<Quaternion, Vector128<int>>(ref localRotation) == IdentityRow4
            && localScale.X == 1f && localScale.Y == 1f && localScale.Z == 1f
            && float.IsFinite(localPosition.X) && float.IsFinite(localPosition.Y) && float.IsFinite(localPosition.Z);

    // the identity's rows as bits (the last is also the identity quaternion's)
    private static readonly Vector128<int> IdentityRow1 = Vector128.Create(1f, 0f, 0f, 0f).AsInt32();
    private static readonly Vector128<int> IdentityRow2 = Vector128.Create(0f, 1f, 0f, 0f).AsInt32();
    private static readonly Vector128<int> IdentityRow3 = Vector128.Create(0f, 0f, 1f, 0f).AsInt32();
    private static readonly Vector128<int> IdentityRow4 = Vector128.Create(0f, 0f, 0f, 1f).AsInt32();

    // to the bit: an identity with a negative zero in it is not one here
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsIdentity(ref Matrix4x4 m)
    {
        ref var row = ref Unsafe.As<Matrix4x4, Vector128<int>>(ref m);
        return row == IdentityRow1 && Unsafe.Add(ref row, 1) == IdentityRow2
            && Unsafe.Add(ref row, 2) == IdentityRow3 && Unsafe.Add(ref row, 3) == IdentityRow4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Matrix4x4 Translation(Vector3 t)
    {
        var m = Matrix4x4.Identity;
        m.M41 = t.X == 0f ? 0f : t.X;
        m.M42 = t.Y == 0f ? 0f : t.Y;
        m.M43 = t.Z == 0f ? 0f : t.Z;
        return m;
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            if (InverseOf(parent, out var inv))
            {
                LocalPosition = Vector3.Transform(value, inv);
                return;
            }
            // A parent shrunk to nothing (a pop-out tween ends at scale 0) cannot be inverted. Undo its
            // turn and its scale where it has one, so the local position stays a number.
            var local = Vector3.Transform(value - parent.Position, Quaternion.Inverse(parent.Rotation));
            var k = parent.LossyScale;
            LocalPosition = new Vector3(k.X != 0 ? local.X / k.X : 0f, k.Y != 0 ? local.Y / k.Y : 0f, k.Z != 0 ? local.Z / k.Z : 0f);
        }
    }

    // The last parent inverted on this thread and the matrix it had then: the shots and effects that fly
    // under one group set their world position every step, and inverting the same matrix again gives the
    // same answer to the last bit.
    [ThreadStatic] private static SceneObject? invertedParent;
    [ThreadStatic] private static Matrix4x4 invertedFrom, invertedTo;
    [ThreadStatic] private static bool invertedOk;

    private static bool InverseOf(SceneObject parent, out Matrix4x4 inverse)
    {
        var m = parent.WorldMatrix;
        if (ReferenceEquals(invertedParent, parent) && SameBits(in m, in invertedFrom))
        {
            inverse = invertedTo;
            return invertedOk;
        }
        bool ok = Matrix4x4.Invert(m, out inverse);
        invertedParent = parent;
        invertedFrom = m;
        invertedTo = inverse;
        invertedOk = ok;
        return ok;
    }

    private static bool SameBits(in Matrix4x4 a, in Matrix4x4 b) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    public Quaternion Rotation
    {
        get
        {
            if (worldDirty) Refresh_World();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 LossyScale
    {
        get
        {
            if (worldDirty) Refresh_World();
            return lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    // A dirty object's children are all dirty too (a child is made fresh only through its parent), so
    // marking stops at the first object that is already dirty, and walks a fresh one's children only until
    // it has met every fresh one (none, for a model nobody reads).
    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (parent != null) parent.freshChildren--;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; freshChildren > 0; i++)
        {
            var c = children[i];
            if (c.worldDirty) continue;
            c.worldDirty = true;
            freshChildren--;
            c.MarkChildrenDirty();
        }
    }

    // ---- colliders ----------------------------------------------------------------------------

    public void SetBoxCollider(Vector3 size, Vector3 center = default, bool isTrigger = true)
    {
        ColliderKind = ColliderKind.Box;
        ColliderSize = size;
        ColliderCenter = center;
        IsTrigger = isTrigger;
        if (!World.TryHoldCollider(this)) World.Physics.Register(this);
    }

    public void SetSphereCollider(float radius, Vector3 center = default, bool isTrigger = true)
    {
        ColliderKind = ColliderKind.Sphere;
        ColliderRadius = radius;
        ColliderCenter = center;
        IsTrigger = isTrigger;
        if (!World.TryHoldCollider(this)) World.Physics.Register(this);
    }

    public void RemoveCollider()
    {
        World.Physics.Unregister(this);
        ColliderKind = ColliderKind.None;
    }

    /// <summary>Another collider started to overlap this trigger (or this collider entered a trigger).</summary>
    public virtual void OnTriggerEnter(SceneObject other) { }

    /// <summary>An overlap ended: the other moved away, hid or lost its collider.</summary>
    public virtual void OnTriggerExit(SceneObject other) { }

    public override string ToString() => Name;
}

/// <summary>
/// A part turned about one fixed axis by an angle its owner sets, often every step (a spinning axe, a
/// portal's swirl, a model's heading): the rotation is made from the angle only when the part is read (the
/// head drawing it, a unit aiming along it), so a battle no one watches spends nothing on the trigonometry.
/// </summary>
public class AxisTurn : SceneObject
{
    private readonly Vector3 axis;
    private float radians;

    public AxisTurn(World world, string name, SceneObject? parent, Vector3 axis) : base(world, name, parent)
    {
        this.axis = axis;
    }

    /// <summary>The angle in radians, from the rest pose; the rotation follows when it is read.</summary>
    public void Turn(float radians)
    {
        this.radians = radians;
        MarkLocalStale();
    }

    protected override void ResolveLocal() => LocalRotation = Quaternion.CreateFromAxisAngle(axis, radians);
}
