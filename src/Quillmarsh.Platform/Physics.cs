using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quillmarsh.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

public readonly record struct RayHit(SceneObject Object, float Distance, Vector3 Point);

/// <summary>The calls a scene makes on its world's triggers.</summary>
internal interface ITriggerSystem
{
    void Register(SceneObject o);
    void Unregister(SceneObject o);
    void OnHidden(SceneObject o);
    void OnShown(SceneObject o);
    void Step();
    bool AreTouching(SceneObject a, SceneObject b);
}

/// <summary>
/// Trigger overlaps and ray casts for one world.
/// <para>
/// Every collider gets a slot when it registers: the next unused number, or the most recently freed one.
/// After each game step the overlaps of shown colliders are recomputed. A pair counts only when at least
/// one side is a trigger and each side's <see cref="SceneObject.CollidesWithLayers"/> admits the other's
/// layer. Touching surfaces count as overlapping.
/// </para>
/// <para>
/// A pair ends at once when one side is hidden, destroyed or loses its collider; it then no longer counts
/// as touching, and the sides that are still shown hear the leave at the next physics step. A hidden
/// object hears nothing about its own pairs, and when it is shown again (a pooled object handed out anew)
/// the triggers it stands in meet it as a new arrival.
/// </para>
/// <para>
/// The events of a step are raised in this order: first the leaves of pairs that ended between steps, in
/// the order they ended; then the leaves of pairs that moved apart; then the enters. Those leaves and
/// enters are each sorted by the pair (lower slot, then higher slot), and within a pair the object with the
/// lower slot hears first. Handlers may move, hide, destroy, add or remove colliders; whatever they do,
/// every enter an object hears is followed by exactly one leave of the same pair (unless the object is
/// hidden first, which ends all its bookkeeping: hidden objects hear nothing).
/// </para>
/// <para>
/// Boxes are true oriented boxes: rotated with their object (a rotated box under a non-uniformly scaled
/// parent is taken as the box of the object's world rotation and lossy scale). A sphere's radius grows with
/// the largest axis of the object's scale.
/// </para>
/// </summary>
public sealed class Physics
{
    // Another trigger system to answer the scene's calls in this one's place. Nothing in the game sets it:
    // the tests put the earlier quadratic system here, to check on random scenes that this one raises the
    // same events in the same order.
    internal ITriggerSystem? StandIn;

    // A battle registers about a thousand colliders with its pools and the splashes and pools of lava that
    // take a collider each time they appear; sized for that at once, the slot arrays never grow mid-wave.
    private const int InitialSlots = 1024;
    private readonly List<SceneObject?> slots = new(InitialSlots);
    private readonly Stack<int> freeSlots = new(64);

    // The pairs touching as of the last step, sorted by key. A pair ended between steps is only marked
    // (its neighbours stay where they are, so the list stays sorted); the next step's merge skips it.
    // Sized for the busiest battles from the start (a boss wave among a full board's fire and splashes
    // touches a few thousand pairs), so no battle grows them in the middle of a wave.
    private const int InitialPairs = 4096;
    private long[] previous = new long[InitialPairs];
    private bool[] previousEnded = new bool[InitialPairs];
    // for each pair of the last step, the index of its enter in this step's enters, or -1
    private int[] previousEnter = new int[InitialPairs];
    private int previousCount;
    // the pairs found by this step's sweep, in sweep order until sorted
    private long[] current = new long[InitialPairs];
    private int currentCount;
    private long[] sortScratch = new long[InitialPairs];
    // a count per slot, for sorting the pairs slot by slot when the slots are not many more than the pairs
    private int[] slotCounts = new int[InitialSlots];

    // Each slot's pairs as of the last step, as a chain through the pairs (link 2i is pair i's lower
    // slot's, 2i + 1 its higher slot's), in key order. A slot's head counts only when its stamp is the
    // step's: a board keeps thousands of hidden carriers, and nothing per step may cost per slot.
    private int[] pairHead = new int[InitialSlots];
    private int[] pairStamp = new int[InitialSlots];
    private int[] pairNext = new int[2 * InitialPairs];
    private int stamp = 1; // a fresh slot's stamp, 0, is never the step's
    private bool chainsMade = true; // (no pairs yet: nothing to chain)
    // colliders whose pairs were found by a scan since the last step's pairs were kept
    private int scansSinceDiff;
    internal int ScansBeforeChains = 6;

    private readonly List<PairEvent> leaves = new(256);
    private readonly List<PairEvent> enters = new(256);
    private readonly List<QueuedLeave> queuedLeaves = new(1024);

    // The slots of the colliders that are shown, in sweep order as of the last step: only they can overlap,
    // and a board keeps hundreds of hidden carriers in its pools. A removed slot leaves a hole (-1) that the
    // next step closes up, so removing costs nothing and the rest keeps its order; slots shown since the
    // last step wait at the end and are sorted in by themselves.
    private int[] order = new int[256];
    private int orderCount;
    private int orderSorted;
    private int orderHoles;
    private int[] orderIndex = new int[InitialSlots];
    private int[] orderScratch = new int[256];
    // each shown slot's key along X, beside it in the order, so sorting never reads the bounds at random
    private float[] orderKeys = new float[256];
    private bool[] inOrder = new bool[InitialSlots];
    private Bounds[] bounds = new Bounds[InitialSlots];
    // index of the enter being raised (-1 before the enters); NotRaising outside the events of a step
    private const int NotRaising = int.MinValue;
    private int announcing = NotRaising;

    // What the sweep reads of a collider, in sweep order: the box around its shape, the pair filter and the
    // shape itself where it is a sphere or a box that never turned, so the usual tests (a radar's sphere
    // against the enemies' boxes) never load the collider's full bounds from wherever its slot lies.
    private struct SweepEntry
    {
        public Vector3 Min, Max;
        public Vector3 Center;
        // the half size of an unturned box; a sphere's radius in X
        public Vector3 Half;
        public int Slot, Layer, Mask;
        public byte LayerIndex;
        public bool IsTrigger;
        public ShapeTest Shape;
    }

    private enum ShapeTest : byte { Sphere, AlignedBox, TurnedBox }

    private SweepEntry[] sweep = new SweepEntry[256];

    // The pass in slot order (see FindPairsBySlot): each layer's boxes as columns, so eight are tested at a
    // time, and which slots are shown, as bits, so the pass walks them in order without sorting.
    private sealed class LayerColumns
    {
        public float[] MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public int[] Mask;
        // -1 for a trigger, 0 for a solid collider
        public int[] Trigger;
        // the shape: its centre, a sphere's radius in HalfX or an unturned box's half size, and which it is
        public float[] CenterX, CenterY, CenterZ, HalfX, HalfY, HalfZ;
        public int[] Shape;

        public LayerColumns(int size)
        {
            // room past the end for a whole vector, so the last block of a layer is read in one load
            int n = size + Vector256<float>.Count;
            MinX = new float[n]; MinY = new float[n]; MinZ = new float[n];
            MaxX = new float[n]; MaxY = new float[n]; MaxZ = new float[n];
            Mask = new int[n]; Trigger = new int[n];
            CenterX = new float[n]; CenterY = new float[n]; CenterZ = new float[n];
            HalfX = new float[n]; HalfY = new float[n]; HalfZ = new float[n];
            Shape = new int[n];
        }
    }

    private readonly LayerColumns?[] layerColumns = new LayerColumns[32];
    // the shown colliders in slot order, each as its layer (top byte) and its place in that layer's lists
    private int[] bySlot = new int[256];
    private ulong[] shownBits = new ulong[InitialSlots / 64];
    // the layers each layer's colliders admit, gathered as the lists are filled, for choosing the next pass
    private readonly int[] layerAdmits = new int[32];
    private bool pairsInOrder;

    /// <summary>
    /// When the colliders would each test more than this many others on average in slot order, the step
    /// sorts them along X and sweeps instead. Either pass finds the same pairs; the tests set it to reach both.
    /// </summary>
    internal int SlotPassLimit = 128;
    // each layer's colliders in sweep order, so a collider looks only at the layers it admits (a radar at
    // the enemies, never at the other radars; an enemy never at the other enemies)
    private readonly SweepEntry[]?[] layerSweep = new SweepEntry[32][];
    private readonly int[] layerCount = new int[32];
    private readonly int[] layerPassed = new int[32];

    private struct Bounds
    {
        public Vector3 Min, Max, Center;
        public Vector3 AxisX, AxisY, AxisZ, Half;
        public float Radius;
        public bool IsSphere;
        public bool Live;
        // a box whose axes are exactly the world's
        public bool Aligned;
        // the pair filter, read with the shape so the sweep never goes back to the object
        public bool IsTrigger;
        public int LayerIndex, Mask;
    }

    // The show counts are taken when the event is found: an object hidden and shown again before its turn
    // has started afresh and must not hear about its earlier life. Index is where an enter's pair stands in
    // the pairs of the step that found it.
    private readonly struct PairEvent(long key, SceneObject a, SceneObject b, int index)
    {
        public readonly long Key = key;
        public readonly SceneObject A = a;
        public readonly SceneObject B = b;
        public readonly int ShownA = a.ShowCount;
        public readonly int ShownB = b.ShowCount;
        public readonly int Index = index;
    }

    private readonly struct QueuedLeave(SceneObject listener, SceneObject other)
    {
        public readonly SceneObject Listener = listener;
        public readonly SceneObject Other = other;
        public readonly int Shown = listener.ShowCount;
    }

    public int ColliderCount { get; private set; }

    internal void Register(SceneObject o)
    {
        if (StandIn != null) { StandIn.Register(o); return; }
        if (o.PhysicsSlot >= 0) return;
        int slot;
        if (freeSlots.Count > 0) { slot = freeSlots.Pop(); slots[slot] = o; }
        else
        {
            slot = slots.Count;
            slots.Add(o);
            if (slot >= bounds.Length)
            {
                Array.Resize(ref bounds, bounds.Length * 2);
                Array.Resize(ref inOrder, bounds.Length);
                Array.Resize(ref pairHead, bounds.Length);
                Array.Resize(ref pairStamp, bounds.Length);
                Array.Resize(ref orderIndex, bounds.Length);
                Array.Resize(ref shownBits, bounds.Length / 64);
                slotCounts = new int[bounds.Length];
            }
        }
        bounds[slot] = default;
        pairStamp[slot] = 0;
        o.PhysicsSlot = slot;
        // the layer's sweep list is made when its first collider registers (pools register theirs when
        // they are built), not when one first shows in the middle of a wave
        int layer = o.Layer & 31;
        layerSweep[layer] ??= new SweepEntry[sweep.Length];
        layerColumns[layer] ??= new LayerColumns(sweep.Length);
        if (o.ActiveInHierarchy) AddToOrder(slot);
        ColliderCount++;
    }

    internal void Unregister(SceneObject o)
    {
        if (StandIn != null) { StandIn.Unregister(o); return; }
        int slot = o.PhysicsSlot;
        if (slot < 0) return;
        EndPairsOf(slot, tellSelf: true);
        slots[slot] = null;
        bounds[slot] = default;
        freeSlots.Push(slot);
        RemoveFromOrder(slot);
        o.PhysicsSlot = -1;
        ColliderCount--;
    }

    /// <summary>Called when a collider's object stops being shown: its pairs end now.</summary>
    internal void OnHidden(SceneObject o)
    {
        if (StandIn != null) { StandIn.OnHidden(o); return; }
        if (o.PhysicsSlot < 0) return;
        EndPairsOf(o.PhysicsSlot, tellSelf: false);
        RemoveFromOrder(o.PhysicsSlot);
    }

    /// <summary>Called when a collider's object comes into sight: it takes part from the next step on.</summary>
    internal void OnShown(SceneObject o)
    {
        if (StandIn != null) { StandIn.OnShown(o); return; }
        if (o.PhysicsSlot >= 0) AddToOrder(o.PhysicsSlot);
    }

    private void AddToOrder(int slot)
    {
        if (inOrder[slot]) return;
        inOrder[slot] = true;
        shownBits[slot >> 6] |= 1UL << slot;
        if (orderCount == order.Length) GrowOrder();
        orderIndex[slot] = orderCount;
        order[orderCount++] = slot;
    }

    // Everything sized by the shown colliders grows with the order, at once and to twice the size, so a
    // crowd that hovers about a size grows its lists once, not one list in one step and another later.
    private void GrowOrder()
    {
        int size = order.Length * 2;
        Array.Resize(ref order, size);
        orderScratch = new int[size];
        orderKeys = new float[size];
        sweep = new SweepEntry[size];
        bySlot = new int[size];
        for (int l = 0; l < layerSweep.Length; l++)
        {
            if (layerSweep[l] != null) layerSweep[l] = new SweepEntry[size];
            if (layerColumns[l] != null) layerColumns[l] = new LayerColumns(size);
        }
    }

    private void RemoveFromOrder(int slot)
    {
        if (!inOrder[slot]) return;
        inOrder[slot] = false;
        shownBits[slot >> 6] &= ~(1UL << slot);
        order[orderIndex[slot]] = -1;
        orderHoles++;
    }

    // The pairs end now (a removed slot may be reused at once); the sides still shown hear it at the next
    // step. Pairs whose enter this step has not announced yet end silently: nobody heard them begin.
    private void EndPairsOf(int slot, bool tellSelf)
    {
        // A step ends the pairs of a few colliders (a spent arrow, a fallen enemy): each finds its own by a
        // scan of the sorted pairs, cheaper than chaining every pair first. Past a few in one step (a wave
        // cleared at once), the chains are made and serve the rest, so a crowd never costs a scan apiece.
        if (!chainsMade && ++scansSinceDiff > ScansBeforeChains) IndexPairs();
        if (chainsMade)
        {
            if (pairStamp[slot] != stamp) return;
            // the slot's pairs come in key order, as the leaves are to be heard
            for (int link = pairHead[slot]; link >= 0; link = pairNext[link]) EndPair(link >> 1, slot, tellSelf);
            return;
        }
        // In key order, the slot's pairs are first those with a lower slot (scattered among the pairs before
        // the slot's own keys begin, in the order they stand), then its own run with higher slots.
        long own = (long)slot << 20;
        int start = Array.BinarySearch(previous, 0, previousCount, own);
        if (start < 0) start = ~start;
        var keys = previous;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var lowBits = Vector256.Create(0xFFFFFL);
            var wanted = Vector256.Create((long)slot);
            for (; i + Vector256<long>.Count <= start; i += Vector256<long>.Count)
            {
                uint hits = Vector256.Equals(Vector256.LoadUnsafe(ref keys[0], (nuint)i) & lowBits, wanted).ExtractMostSignificantBits();
                while (hits != 0)
                {
                    EndPair(i + BitOperations.TrailingZeroCount(hits), slot, tellSelf);
                    hits &= hits - 1;
                }
            }
        }
        for (; i < start; i++)
            if (SlotB(keys[i]) == slot) EndPair(i, slot, tellSelf);
        for (i = start; i < previousCount && SlotA(keys[i]) == slot; i++) EndPair(i, slot, tellSelf);
    }

    private void EndPair(int i, int slot, bool tellSelf)
    {
        if (previousEnded[i]) return;
        previousEnded[i] = true;
        long k = previous[i];
        if (announcing != NotRaising && previousEnter[i] > announcing) return;
        var a = slots[SlotA(k)]!;
        var b = slots[SlotB(k)]!;
        if (tellSelf || SlotA(k) != slot) queuedLeaves.Add(new QueuedLeave(a, b));
        if (tellSelf || SlotB(k) != slot) queuedLeaves.Add(new QueuedLeave(b, a));
    }

    private int FindPrevious(long key)
    {
        int i = Array.BinarySearch(previous, 0, previousCount, key);
        return i >= 0 && !previousEnded[i] ? i : -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Key(int a, int b) => a < b ? ((long)a << 20) | (uint)b : ((long)b << 20) | (uint)a;
    private static int SlotA(long key) => (int)(key >> 20);
    private static int SlotB(long key) => (int)(key & 0xFFFFF);

    private void ComputeBounds(int slot)
    {
        var o = slots[slot];
        ref var b = ref bounds[slot];
        b = default;
        if (o == null || !o.ActiveInHierarchy || o.ColliderKind == ColliderKind.None)
        {
            // dead slots sort to the end of the sweep
            b.Min.X = float.MaxValue;
            return;
        }
        var c = Vector3.Transform(o.ColliderCenter, o.WorldMatrix);
        var s = Vector3.Abs(o.LossyScale);
        b.Live = true;
        b.LayerIndex = o.Layer & 31;
        b.Mask = o.CollidesWithLayers;
        b.IsTrigger = o.IsTrigger;
        b.Center = c;
        if (o.ColliderKind == ColliderKind.Sphere)
        {
            b.IsSphere = true;
            b.Radius = MathF.Abs(o.ColliderRadius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            var r = new Vector3(b.Radius);
            b.Min = c - r;
            b.Max = c + r;
            return;
        }
        var rot = o.Rotation;
        b.Half = Vector3.Abs(o.ColliderSize) * 0.5f * s;
        if (rot.IsIdentity)
        {
            // most boxes never turn (an enemy turns its model, not itself): the same numbers, without the sums
            b.AxisX = Vector3.UnitX;
            b.AxisY = Vector3.UnitY;
            b.AxisZ = Vector3.UnitZ;
            b.Aligned = true;
            b.Min = c - b.Half;
            b.Max = c + b.Half;
            return;
        }
        b.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        b.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        b.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        // the world-aligned box around the rotated one, for the sweep
        var e = Vector3.Abs(b.AxisX) * b.Half.X + Vector3.Abs(b.AxisY) * b.Half.Y + Vector3.Abs(b.AxisZ) * b.Half.Z;
        b.Min = c - e;
        b.Max = c + e;
    }

    private static bool Overlaps(in Bounds a, in Bounds b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    /// <summary>The general sphere-box test on a box whose axes are the world's (the tests hold the shortcut to it).</summary>
    internal static bool SphereBox(Vector3 center, float radius, Vector3 boxCenter, Vector3 half) =>
        SphereBox(new Bounds { Center = center, Radius = radius, IsSphere = true },
            new Bounds { Center = boxCenter, Half = half, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ });

    private static bool SphereBox(in Bounds s, in Bounds box)
    {
        var d = s.Center - box.Center;
        var local = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var outside = local - Vector3.Clamp(local, -box.Half, box.Half);
        return outside.LengthSquared() <= s.Radius * s.Radius;
    }

    // Separating axes of two oriented boxes: three face normals of each and their nine cross products.
    private static bool BoxBox(in Bounds a, in Bounds b)
    {
        const float eps = 1e-6f; // keeps near-parallel edges from making a false separating axis
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float a0 = a.Half.X, a1 = a.Half.Y, a2 = a.Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;

        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;

        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;

        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;
        return true;
    }

    /// <summary>
    /// Recomputes the overlaps and raises the leave and enter events of this step, in the order given in
    /// the class summary. Handlers may hide, move, add or remove colliders; what they change is seen at the
    /// next step.
    /// </summary>
    public void Step()
    {
        if (StandIn != null) { StandIn.Step(); return; }
        CloseOrderHoles();
        if (SlotPassFits())
        {
            int live = FillBySlot(out int presentLayers);
            FindPairsBySlot(live, presentLayers);
            // the X order was not kept up this step: the next sweep sorts it afresh
            orderSorted = 0;
        }
        else
        {
            UpdateBounds();
            SortOrder();
            int live = FillSweep(out int presentLayers);
            FindPairs(live, presentLayers);
            pairsInOrder = false;
        }
        DiffPairs();
        RaiseEvents();
    }

    private void UpdateBounds()
    {
        for (int i = 0; i < orderCount; i++)
        {
            // a crowd of thousands lies scattered over the heap: ask for the objects a few places ahead early,
            // so their loads overlap instead of waiting one after another
            if (i + PrefetchAhead < orderCount) Prefetch(slots[order[i + PrefetchAhead]]);
            int slot = order[i];
            RefreshBounds(slot);
            orderKeys[i] = bounds[slot].Min.X;
        }
    }

    private const int PrefetchAhead = 6;

    private void RefreshBounds(int slot)
    {
        // a collider that admits no layer can never be in a pair; it still answers ray casts
        if (slots[slot]!.CollidesWithLayers == 0) { bounds[slot] = default; bounds[slot].Min.X = float.MaxValue; }
        else ComputeBounds(slot);
    }

    // what the passes read of a live collider, from its bounds
    private static SweepEntry EntryOf(in Bounds b, int slot)
    {
        int layer = b.LayerIndex;
        var entry = new SweepEntry
        {
            Min = b.Min, Max = b.Max, Center = b.Center, Slot = slot,
            Layer = 1 << layer, LayerIndex = (byte)layer, Mask = b.Mask, IsTrigger = b.IsTrigger,
        };
        if (b.IsSphere) { entry.Shape = ShapeTest.Sphere; entry.Half.X = b.Radius; }
        else { entry.Shape = b.Aligned ? ShapeTest.AlignedBox : ShapeTest.TurnedBox; entry.Half = b.Half; }
        return entry;
    }

    // the lines of the object the bounds read (its transform and collider fields)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Prefetch(SceneObject? o) => Prefetcher.Fetch(o, 6);

    // The sweep reads a compact copy in sorted order: the boxes around the shapes, the pair filter and the
    // simple shapes. Returns how many colliders take part; the layers among them are marked in presentLayers.
    private int FillSweep(out int presentLayers)
    {
        Array.Clear(layerCount);
        Array.Clear(layerAdmits);
        int live = 0;
        presentLayers = 0;
        for (int i = 0; i < orderCount; i++)
        {
            int slot = order[i];
            ref readonly var b = ref bounds[slot];
            if (!b.Live) break; // dead slots are all at the end
            int layer = b.LayerIndex;
            var entry = EntryOf(b, slot);
            sweep[live++] = entry;
            var list = layerSweep[layer];
            // a layer seen for the first time; later growth is the order's
            if (list == null) layerSweep[layer] = list = new SweepEntry[sweep.Length];
            list[layerCount[layer]++] = entry;
            presentLayers |= 1 << layer;
            layerAdmits[layer] |= b.Mask;
        }
        return live;
    }

    // A battle shows a few dozen colliders, most of them meeting the few layers they admit: testing every
    // such pair, eight at a time, in slot order costs less than sorting them along X, and the pairs come out
    // already in key order, so they need no sort either. A crowd that would test too many (thousands on one
    // layer that admits itself) is swept instead. Judged on the last step's layers: a crowd changes slowly.
    private bool SlotPassFits()
    {
        long tests = 0, shown = 0;
        for (int l = 0; l < 32; l++)
        {
            int n = layerCount[l];
            if (n == 0) continue;
            shown += n;
            long met = 0;
            for (int admits = layerAdmits[l]; admits != 0; admits &= admits - 1)
                met += layerCount[BitOperations.TrailingZeroCount(admits)];
            tests += n * met;
        }
        // each pair of layers is tested from the lower slot's side only: about half of the products
        return tests / 2 <= SlotPassLimit * (shown + 1);
    }

    // The bounds of the shown colliders, in slot order, into each layer's lists and columns. Returns how many
    // take part; the layers among them are marked in presentLayers.
    private int FillBySlot(out int presentLayers)
    {
        Array.Clear(layerCount);
        Array.Clear(layerAdmits);
        presentLayers = 0;
        int shown = 0;
        var bits = shownBits;
        int words = (slots.Count + 63) >> 6;
        // the shown slots first, so the objects can be asked for a few places ahead
        var list = order;
        for (int w = 0; w < words; w++)
            for (ulong word = bits[w]; word != 0; word &= word - 1)
                list[shown++] = (w << 6) | BitOperations.TrailingZeroCount(word);
        int live = 0;
        for (int i = 0; i < shown; i++)
        {
            if (i + PrefetchAhead < shown) Prefetch(slots[list[i + PrefetchAhead]]);
            int slot = list[i];
            RefreshBounds(slot);
            ref readonly var b = ref bounds[slot];
            if (!b.Live) continue;
            int layer = b.LayerIndex;
            int at = layerCount[layer]++;
            var entry = EntryOf(b, slot);
            (layerSweep[layer] ??= new SweepEntry[sweep.Length])[at] = entry;
            var c = layerColumns[layer] ??= new LayerColumns(sweep.Length);
            c.MinX[at] = b.Min.X; c.MinY[at] = b.Min.Y; c.MinZ[at] = b.Min.Z;
            c.MaxX[at] = b.Max.X; c.MaxY[at] = b.Max.Y; c.MaxZ[at] = b.Max.Z;
            c.Mask[at] = b.Mask;
            c.Trigger[at] = b.IsTrigger ? -1 : 0;
            c.CenterX[at] = entry.Center.X; c.CenterY[at] = entry.Center.Y; c.CenterZ[at] = entry.Center.Z;
            c.HalfX[at] = entry.Half.X; c.HalfY[at] = entry.Half.Y; c.HalfZ[at] = entry.Half.Z;
            c.Shape[at] = (int)entry.Shape;
            bySlot[live++] = (layer << 24) | at;
            presentLayers |= 1 << layer;
            layerAdmits[layer] |= b.Mask;
        }
        // the list was borrowed: the X order is rebuilt from the shown slots before any sweep reads it
        RebuildOrder(shown);
        return live;
    }

    // Puts the shown slots back as the order (in slot order; the next sweep sorts them along X).
    private void RebuildOrder(int shown)
    {
        orderCount = shown;
        orderHoles = 0;
        for (int i = 0; i < shown; i++) orderIndex[order[i]] = i;
    }

    // Each collider meets the colliders after it in slot order, layer by layer among the layers it admits,
    // with the same filter and the same shape tests as the sweep. Within a layer the pairs come out in key
    // order; a collider that admits several layers has its few pairs put in order among themselves.
    private void FindPairsBySlot(int live, int presentLayers)
    {
        currentCount = 0;
        Array.Clear(layerPassed);
        for (int i = 0; i < live; i++)
        {
            int code = bySlot[i];
            ref readonly var a = ref layerSweep[code >> 24]![code & 0xFFFFFF];
            layerPassed[a.LayerIndex]++;
            int layers = a.Mask & presentLayers;
            int first = currentCount;
            bool several = (layers & (layers - 1)) != 0;
            while (layers != 0)
            {
                int layer = BitOperations.TrailingZeroCount(layers);
                layers &= layers - 1;
                int start = layerPassed[layer], end = layerCount[layer];
                if (start < end) MeetLayer(a, layer, start, end);
            }
            if (several && currentCount - first > 1) SortOneSlot(first, currentCount);
        }
        pairsInOrder = true;
    }

    private void MeetLayer(in SweepEntry a, int layer, int start, int end)
    {
        var c = layerColumns[layer]!;
        var list = layerSweep[layer]!;
        var aMinX = Vector256.Create(a.Min.X); var aMaxX = Vector256.Create(a.Max.X);
        var aMinY = Vector256.Create(a.Min.Y); var aMaxY = Vector256.Create(a.Max.Y);
        var aMinZ = Vector256.Create(a.Min.Z); var aMaxZ = Vector256.Create(a.Max.Z);
        var aLayer = Vector256.Create(a.Layer);
        // a solid collider meets triggers only; a trigger meets both
        var needTrigger = Vector256.Create(a.IsTrigger ? 0 : -1);
        ref float minX = ref c.MinX[0]; ref float minY = ref c.MinY[0]; ref float minZ = ref c.MinZ[0];
        ref float maxX = ref c.MaxX[0]; ref float maxY = ref c.MaxY[0]; ref float maxZ = ref c.MaxZ[0];
        ref int mask = ref c.Mask[0]; ref int trigger = ref c.Trigger[0];
        for (int k = start; k < end; k += Vector256<float>.Count)
        {
            nuint at = (nuint)k;
            // apart along an axis exactly as the sweep judges it: a NaN bound never separates
            var apart = Vector256.GreaterThan(Vector256.LoadUnsafe(ref minX, at), aMaxX)
                | Vector256.GreaterThan(aMinX, Vector256.LoadUnsafe(ref maxX, at))
                | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minY, at), aMaxY)
                | Vector256.GreaterThan(aMinY, Vector256.LoadUnsafe(ref maxY, at))
                | Vector256.GreaterThan(Vector256.LoadUnsafe(ref minZ, at), aMaxZ)
                | Vector256.GreaterThan(aMinZ, Vector256.LoadUnsafe(ref maxZ, at));
            var refused = Vector256.Equals(Vector256.LoadUnsafe(ref mask, at) & aLayer, Vector256<int>.Zero)
                | (needTrigger & ~Vector256.LoadUnsafe(ref trigger, at));
            uint meet = ~(apart.AsInt32() | refused).ExtractMostSignificantBits() & 0xFFu;
            int left = end - k;
            if (left < Vector256<float>.Count) meet &= (1u << left) - 1;
            if (meet == 0) continue;
            // the usual shapes (a radar's sphere and the enemies' unturned boxes) are tested eight at a time;
            // a lane the columns cannot answer is left to the one-by-one test
            uint oneByOne = meet;
            uint touch = 0;
            if (a.Shape != ShapeTest.TurnedBox)
            {
                touch = MeetColumns(a, c, k, out uint answered) & meet;
                oneByOne = meet & ~answered;
            }
            while (oneByOne != 0)
            {
                int lane = BitOperations.TrailingZeroCount(oneByOne);
                oneByOne &= oneByOne - 1;
                // a comes first in slot order, so it is the lower slot, as the sweep tests it
                if (Touching(a, list[k + lane])) touch |= 1u << lane;
            }
            while (touch != 0)
            {
                int lane = BitOperations.TrailingZeroCount(touch);
                touch &= touch - 1;
                if (currentCount == current.Length) GrowPairs();
                current[currentCount++] = Key(a.Slot, list[k + lane].Slot);
            }
        }
    }

    /// <summary>
    /// Touching for the eight colliders of a layer's columns from <paramref name="k"/> on, with the same
    /// sums lane by lane: a sphere against spheres and unturned boxes, an unturned box against spheres. The
    /// lanes it answers are set in <paramref name="answered"/>; the result's bits are the lanes that touch.
    /// </summary>
    private static uint MeetColumns(in SweepEntry a, LayerColumns c, int k, out uint answered)
    {
        nuint at = (nuint)k;
        var shape = Vector256.LoadUnsafe(ref c.Shape[0], at);
        var isSphere = Vector256.Equals(shape, Vector256.Create((int)ShapeTest.Sphere));
        var bx = Vector256.LoadUnsafe(ref c.CenterX[0], at);
        var by = Vector256.LoadUnsafe(ref c.CenterY[0], at);
        var bz = Vector256.LoadUnsafe(ref c.CenterZ[0], at);
        var hx = Vector256.LoadUnsafe(ref c.HalfX[0], at);
        if (a.Shape == ShapeTest.Sphere)
        {
            var isBox = Vector256.Equals(shape, Vector256.Create((int)ShapeTest.AlignedBox));
            answered = (isSphere | isBox).ExtractMostSignificantBits();
            // the offset from the box (or the other sphere) to this sphere, as SphereAlignedBox and
            // DistanceSquared take it
            var dx = Vector256.Create(a.Center.X) - bx;
            var dy = Vector256.Create(a.Center.Y) - by;
            var dz = Vector256.Create(a.Center.Z) - bz;
            var r = Vector256.Create(a.Half.X);
            var spheres = Vector256.LessThanOrEqual(LengthSquared(dx, dy, dz), Square(r + hx));
            var boxes = SphereBoxes(dx, dy, dz, r, hx, Vector256.LoadUnsafe(ref c.HalfY[0], at), Vector256.LoadUnsafe(ref c.HalfZ[0], at));
            return (isSphere.AsSingle() & spheres | isBox.AsSingle() & boxes).ExtractMostSignificantBits();
        }
        // an unturned box against spheres: the offset from the box to each sphere
        answered = isSphere.ExtractMostSignificantBits();
        var ox = bx - Vector256.Create(a.Center.X);
        var oy = by - Vector256.Create(a.Center.Y);
        var oz = bz - Vector256.Create(a.Center.Z);
        var touch = SphereBoxes(ox, oy, oz, hx, Vector256.Create(a.Half.X), Vector256.Create(a.Half.Y), Vector256.Create(a.Half.Z));
        return (isSphere.AsSingle() & touch).ExtractMostSignificantBits();
    }

    // SphereAlignedBox lane by lane: the part of the offset outside the box, squared and summed x, y, z in
    // that order, against the radius squared; an offset that is not finite never touches
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> SphereBoxes(Vector256<float> dx, Vector256<float> dy, Vector256<float> dz,
        Vector256<float> radius, Vector256<float> hx, Vector256<float> hy, Vector256<float> hz)
    {
        var sign = Vector256.Create(-0f);
        var outX = dx - Vector256.Min(Vector256.Max(dx, hx ^ sign), hx);
        var outY = dy - Vector256.Min(Vector256.Max(dy, hy ^ sign), hy);
        var outZ = dz - Vector256.Min(Vector256.Max(dz, hz ^ sign), hz);
        var inside = Vector256.LessThanOrEqual(LengthSquared(outX, outY, outZ), Square(radius));
        return inside & Finite(dx) & Finite(dy) & Finite(dz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> LengthSquared(Vector256<float> x, Vector256<float> y, Vector256<float> z) => x * x + y * y + z * z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Square(Vector256<float> v) => v * v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Finite(Vector256<float> v)
    {
        var exponent = Vector256.Create(0x7F800000);
        return ~Vector256.Equals(v.AsInt32() & exponent, exponent).AsSingle();
    }

    /// <summary>
    /// For the tests: whether one collider touches each of up to eight others, as the pass in slot order
    /// answers it (eight at a time where the shapes allow). Shapes are 0 sphere (radius in half.X), 1 unturned box.
    /// </summary>
    internal static bool[] TouchingInColumns(int shapeA, Vector3 centerA, Vector3 halfA, int[] shapes, Vector3[] centers, Vector3[] halves)
    {
        var c = new LayerColumns(8);
        var entries = new SweepEntry[8];
        for (int i = 0; i < shapes.Length; i++)
        {
            c.Shape[i] = shapes[i];
            c.CenterX[i] = centers[i].X; c.CenterY[i] = centers[i].Y; c.CenterZ[i] = centers[i].Z;
            c.HalfX[i] = halves[i].X; c.HalfY[i] = halves[i].Y; c.HalfZ[i] = halves[i].Z;
            entries[i] = new SweepEntry { Shape = (ShapeTest)shapes[i], Center = centers[i], Half = halves[i] };
        }
        var a = new SweepEntry { Shape = (ShapeTest)shapeA, Center = centerA, Half = halfA };
        uint touch = MeetColumns(a, c, 0, out uint answered);
        var result = new bool[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            if ((answered & (1u << i)) == 0) throw new InvalidOperationException("a lane the columns do not answer");
            result[i] = (touch & (1u << i)) != 0;
        }
        return result;
    }

    /// <summary>For the tests: the one-by-one answer for the same shapes.</summary>
    internal static bool TouchingOneByOne(int shapeA, Vector3 centerA, Vector3 halfA, int shapeB, Vector3 centerB, Vector3 halfB)
    {
        if (shapeA != 0 && shapeB != 0) throw new ArgumentException("two boxes are not tested in columns");
        // spheres and unturned boxes never reach the collider's full bounds, so a bare system answers
        return new Physics().Touching(new SweepEntry { Shape = (ShapeTest)shapeA, Center = centerA, Half = halfA },
            new SweepEntry { Shape = (ShapeTest)shapeB, Center = centerB, Half = halfB });
    }

    // the pairs of one lower slot, from several layers: few, so an insertion pass
    private void SortOneSlot(int from, int to)
    {
        var keys = current;
        for (int i = from + 1; i < to; i++)
        {
            long k = keys[i];
            int j = i - 1;
            while (j >= from && keys[j] > k) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
    }

    private void FindPairs(int live, int presentLayers)
    {
        // each collider meets the colliders after it in the sweep, layer by layer among the layers it admits;
        // every pair is found once, from the side that comes first
        currentCount = 0;
        Array.Clear(layerPassed);
        for (int i = 0; i < live; i++)
        {
            ref readonly var a = ref sweep[i];
            layerPassed[a.LayerIndex]++;
            int layers = a.Mask & presentLayers;
            while (layers != 0)
            {
                int layer = BitOperations.TrailingZeroCount(layers);
                layers &= layers - 1;
                var list = layerSweep[layer]!;
                for (int k = layerPassed[layer], end = layerCount[layer]; k < end; k++)
                {
                    ref readonly var b = ref list[k];
                    if (b.Min.X > a.Max.X) break;
                    Test(a, b);
                }
            }
        }
    }

    private void DiffPairs()
    {
        // pairs come out of the sweep in sweep order; sorted, one merge with the last step's pairs gives
        // the leaves and the enters, each in key order
        if (!pairsInOrder) SortCurrent();
        leaves.Clear();
        enters.Clear();
        int ip = 0, ic = 0;
        while (ip < previousCount || ic < currentCount)
        {
            // most pairs hold from one step to the next: runs of four the same on both sides, none ended
            // between the steps, go by at once
            while (ip + 4 <= previousCount && ic + 4 <= currentCount
                && Unsafe.ReadUnaligned<int>(ref Unsafe.As<bool, byte>(ref previousEnded[ip])) == 0
                && Vector256.LoadUnsafe(ref previous[0], (nuint)ip) == Vector256.LoadUnsafe(ref current[0], (nuint)ic))
            {
                ip += 4;
                ic += 4;
            }
            if (ip >= previousCount && ic >= currentCount) break;
            if (ip < previousCount && previousEnded[ip]) { ip++; continue; }
            long kp = ip < previousCount ? previous[ip] : long.MaxValue;
            long kc = ic < currentCount ? current[ic] : long.MaxValue;
            if (kp == kc) { ip++; ic++; }
            else if (kp < kc) { leaves.Add(new PairEvent(kp, slots[SlotA(kp)]!, slots[SlotB(kp)]!, -1)); ip++; }
            else { enters.Add(new PairEvent(kc, slots[SlotA(kc)]!, slots[SlotB(kc)]!, ic)); ic++; }
        }

        (previous, current) = (current, previous);
        previousCount = currentCount;
        Array.Clear(previousEnded, 0, previousCount);
        previousEnter.AsSpan(0, previousCount).Fill(-1);
        for (int i = 0; i < enters.Count; i++) previousEnter[enters[i].Index] = i;
        // the chains are made only once several colliders have ended their pairs, which most steps never see
        chainsMade = false;
        scansSinceDiff = 0;
    }

    private void RaiseEvents()
    {
        // handlers may remove colliders, which adds to the pending leaves; those wait for the next step
        announcing = -1;
        try
        {
            int pending = queuedLeaves.Count;
            for (int i = 0; i < pending; i++)
            {
                var p = queuedLeaves[i];
                if (p.Listener.ActiveInHierarchy && p.Listener.ShowCount == p.Shown) p.Listener.OnTriggerExit(p.Other);
            }
            queuedLeaves.RemoveRange(0, pending);
            for (int i = 0; i < leaves.Count; i++)
            {
                var e = leaves[i];
                if (e.A.ActiveInHierarchy && e.A.ShowCount == e.ShownA) e.A.OnTriggerExit(e.B);
                if (e.B.ActiveInHierarchy && e.B.ShowCount == e.ShownB) e.B.OnTriggerExit(e.A);
            }
            for (int i = 0; i < enters.Count; i++)
            {
                announcing = i;
                RaiseEnter(enters[i]);
            }
        }
        finally
        {
            announcing = NotRaising;
        }
    }

    // Closes the holes removed slots left, keeping the order of the rest; what stood in the sorted part
    // stays in it.
    private void CloseOrderHoles()
    {
        if (orderHoles == 0) return;
        int w = 0, sorted = 0;
        for (int i = 0; i < orderCount; i++)
        {
            int slot = order[i];
            if (slot < 0) continue;
            if (i < orderSorted) sorted++;
            order[w++] = slot;
        }
        orderCount = w;
        orderSorted = sorted;
        orderHoles = 0;
    }

    // Sorts the shown slots along X. The part sorted at the last step is nearly sorted still (objects move
    // little per step), so an insertion pass costs little there; the slots shown since (a wave's arrivals,
    // in any place along X) are sorted by themselves and merged in, rather than each walking the whole list.
    private void SortOrder()
    {
        int n = orderCount, head = orderSorted;
        var o = order;
        var k = orderKeys;
        for (int i = 1; i < head; i++)
        {
            int v = o[i];
            float key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j] > key) { o[j + 1] = o[j]; k[j + 1] = k[j]; j--; }
            o[j + 1] = v;
            k[j + 1] = key;
        }
        int tail = n - head;
        if (tail > 0)
        {
            k.AsSpan(head, tail).Sort(o.AsSpan(head, tail));
            if (head > 0)
            {
                var m = orderScratch;
                int x = 0, y = head, w = 0;
                while (x < head && y < n) m[w++] = k[y] < k[x] ? o[y++] : o[x++];
                while (x < head) m[w++] = o[x++];
                while (y < n) m[w++] = o[y++];
                Array.Copy(m, o, n);
            }
        }
        orderSorted = n;
        for (int i = 0; i < n; i++) orderIndex[o[i]] = i;
    }

    // The pairs by key: a radix sort a byte at a time (the bytes all pairs share are skipped), so the cost
    // grows with the pairs alone, never with the square of a radar's crowd nor with the slots.
    private void SortCurrent()
    {
        int n = currentCount;
        if (n < 2) return;
        var keys = current;
        if (n <= 32)
        {
            for (int i = 1; i < n; i++)
            {
                long k = keys[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > k) { keys[j + 1] = keys[j]; j--; }
                keys[j + 1] = k;
            }
            return;
        }
        // two passes over a count per slot beat four over a count per byte value while the slots are not
        // many more than the pairs; the cost stays that of the pairs either way
        if (slots.Count <= n + 256)
        {
            SortBySlots(n);
            return;
        }
        var src = keys;
        var dst = sortScratch;
        Span<int> start = stackalloc int[256];
        for (int shift = 0; shift < 40; shift += 8)
        {
            start.Clear();
            for (int i = 0; i < n; i++) start[(int)(src[i] >> shift) & 255]++;
            if (start[(int)(src[0] >> shift) & 255] == n) continue;
            int sum = 0;
            for (int d = 0; d < 256; d++) { int c = start[d]; start[d] = sum; sum += c; }
            for (int i = 0; i < n; i++)
            {
                long k = src[i];
                dst[start[(int)(k >> shift) & 255]++] = k;
            }
            (src, dst) = (dst, src);
        }
        if (src != keys) Array.Copy(src, keys, n);
    }

    // Two passes, a slot at a time (by the higher slot, then stably by the lower), do what the byte passes
    // do in four.
    private void SortBySlots(int n)
    {
        var keys = current;
        var tmp = sortScratch;
        var counts = slotCounts.AsSpan(0, slots.Count);
        counts.Clear();
        for (int i = 0; i < n; i++) counts[SlotB(keys[i])]++;
        int sum = 0;
        for (int d = 0; d < counts.Length; d++) { int c = counts[d]; counts[d] = sum; sum += c; }
        for (int i = 0; i < n; i++)
        {
            long k = keys[i];
            tmp[counts[SlotB(k)]++] = k;
        }
        counts.Clear();
        for (int i = 0; i < n; i++) counts[SlotA(tmp[i])]++;
        sum = 0;
        for (int d = 0; d < counts.Length; d++) { int c = counts[d]; counts[d] = sum; sum += c; }
        for (int i = 0; i < n; i++)
        {
            long k = tmp[i];
            keys[counts[SlotA(k)]++] = k;
        }
    }

    // Chains each slot's pairs, so ending a collider's pairs visits only its own. Walking the pairs from
    // the last, each put in front, leaves every chain in key order.
    private void IndexPairs()
    {
        chainsMade = true;
        stamp++;
        for (int i = previousCount - 1; i >= 0; i--)
        {
            long k = previous[i];
            Link(SlotA(k), 2 * i);
            Link(SlotB(k), 2 * i + 1);
        }
    }

    private void Link(int slot, int link)
    {
        if (pairStamp[slot] != stamp)
        {
            pairStamp[slot] = stamp;
            pairHead[slot] = -1;
        }
        pairNext[link] = pairHead[slot];
        pairHead[slot] = link;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Test(in SweepEntry a, in SweepEntry b)
    {
        // a pair needs a trigger on one side and each side admitting the other's layer
        if (!(a.IsTrigger || b.IsTrigger) || (b.Mask & a.Layer) == 0) return;
        if (b.Min.Y > a.Max.Y || a.Min.Y > b.Max.Y || b.Min.Z > a.Max.Z || a.Min.Z > b.Max.Z) return;
        // tested lower slot first, so the answer never hangs on which side the sweep met first
        bool touching = a.Slot < b.Slot ? Touching(a, b) : Touching(b, a);
        if (!touching) return;
        if (currentCount == current.Length) GrowPairs();
        current[currentCount++] = Key(a.Slot, b.Slot);
    }

    // The same sums as Overlaps, from the sweep's copies where the shapes allow.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Touching(in SweepEntry a, in SweepEntry b)
    {
        if (a.Shape == ShapeTest.Sphere)
        {
            if (b.Shape == ShapeTest.Sphere)
            {
                float r = a.Half.X + b.Half.X;
                return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
            }
            if (b.Shape == ShapeTest.AlignedBox) return SphereAlignedBox(a.Center, a.Half.X, b.Center, b.Half);
        }
        else if (a.Shape == ShapeTest.AlignedBox && b.Shape == ShapeTest.Sphere)
            return SphereAlignedBox(b.Center, b.Half.X, a.Center, a.Half);
        return Overlaps(bounds[a.Slot], bounds[b.Slot]);
    }

    // SphereBox for a box whose axes are the world's. Its dot products with the unit axes give back the
    // offset itself (at most a zero's sign differs, which squaring drops), except that an infinite offset
    // makes them all NaN and the test false; so the offset is used as it is, with that case kept.
    internal static bool SphereAlignedBox(Vector3 center, float radius, Vector3 boxCenter, Vector3 half)
    {
        var d = center - boxCenter;
        var outside = d - Vector3.Clamp(d, -half, half);
        return outside.LengthSquared() <= radius * radius && float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z);
    }

    // Every list that holds a step's pairs grows with the others, at once: the two lists that take turns
    // as this step's and the last step's must not each grow in its own later step.
    private void GrowPairs()
    {
        int size = current.Length * 2;
        Array.Resize(ref current, size);
        Array.Resize(ref previous, size);
        Array.Resize(ref previousEnded, size);
        Array.Resize(ref previousEnter, size);
        sortScratch = new long[size];
        pairNext = new int[2 * size];
    }

    private void RaiseEnter(in PairEvent e)
    {
        var a = e.A;
        var b = e.B;
        // an earlier handler hid, destroyed or removed one side: the pair never began, so nobody hears it
        if (previousEnded[e.Index] || a.PhysicsSlot != SlotA(e.Key) || b.PhysicsSlot != SlotB(e.Key)) return;
        if (!a.ActiveInHierarchy || !b.ActiveInHierarchy || a.ShowCount != e.ShownA || b.ShowCount != e.ShownB) return;
        int shownB = b.ShowCount;
        a.OnTriggerEnter(b);
        // b hears it even if a's handler spent a (a bullet that hides itself on its first hit); the leave
        // that follows is already on its way. If the handler hid b, b has started afresh and hears nothing.
        if (b.ActiveInHierarchy && b.ShowCount == shownB) b.OnTriggerEnter(a);
    }

    /// <summary>Whether two colliders currently overlap (as of the last physics step).</summary>
    public bool AreTouching(SceneObject a, SceneObject b)
    {
        if (StandIn != null) return StandIn.AreTouching(a, b);
        return a.PhysicsSlot >= 0 && b.PhysicsSlot >= 0 && a != b && FindPrevious(Key(a.PhysicsSlot, b.PhysicsSlot)) >= 0;
    }

    /// <summary>
    /// Every shown collider (trigger or not) the ray passes through, filtered by a layer mask, nearest first;
    /// hits at the same distance come in slot order. A ray that starts inside a collider hits it at distance
    /// 0. The direction need not be of unit length. The list is cleared first; returns the number of hits.
    /// Positions are read as they stand now, not as of the last physics step.
    /// </summary>
    public int RaycastAll(Ray ray, List<RayHit> hits, int layerMask = ~0, float maxDistance = float.PositiveInfinity)
    {
        hits.Clear();
        if (ray.Direction.LengthSquared() < 1e-20f) return 0;
        var dir = Vector3.Normalize(ray.Direction);
        for (int i = 0; i < slots.Count; i++)
        {
            var o = slots[i];
            if (o == null || !o.ActiveInHierarchy || (layerMask & (1 << o.Layer)) == 0) continue;
            ComputeBounds(i);
            ref readonly var b = ref bounds[i];
            float t;
            if (b.IsSphere ? RaySphere(ray.Origin, dir, b.Center, b.Radius, out t) : RayBox(ray.Origin, dir, b, out t))
                if (t <= maxDistance) hits.Add(new RayHit(o, t, ray.Origin + dir * t));
        }
        hits.Sort(ByDistanceThenSlot);
        return hits.Count;
    }

    private static readonly Comparison<RayHit> ByDistanceThenSlot = static (x, y) =>
    {
        int c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Object.PhysicsSlot.CompareTo(y.Object.PhysicsSlot);
    };

    /// <summary>The nearest collider on the ray, if any (see <see cref="RaycastAll"/> for the rules).</summary>
    public bool Raycast(Ray ray, out RayHit hit, int layerMask = ~0, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool found = false;
        if (ray.Direction.LengthSquared() < 1e-20f) return false;
        var dir = Vector3.Normalize(ray.Direction);
        for (int i = 0; i < slots.Count; i++)
        {
            var o = slots[i];
            if (o == null || !o.ActiveInHierarchy || (layerMask & (1 << o.Layer)) == 0) continue;
            ComputeBounds(i);
            ref readonly var b = ref bounds[i];
            float t;
            if (!(b.IsSphere ? RaySphere(ray.Origin, dir, b.Center, b.Radius, out t) : RayBox(ray.Origin, dir, b, out t))) continue;
            // slots rise with i, so a strict comparison keeps the lower slot on ties
            if (t > maxDistance || (found && t >= hit.Distance)) continue;
            hit = new RayHit(o, t, ray.Origin + dir * t);
            found = true;
        }
        return found;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var oc = o - c;
        float cc = Vector3.Dot(oc, oc) - r * r;
        t = 0;
        if (cc <= 0) return true; // starts inside
        float b = Vector3.Dot(oc, d);
        if (b > 0) return false;  // outside and pointing away
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        return true;
    }

    private static bool RayBox(Vector3 origin, Vector3 dir, in Bounds box, out float t)
    {
        // slab test in the box's own frame; the axes are orthonormal, so distances carry over
        var rel = origin - box.Center;
        var o = new Vector3(Vector3.Dot(rel, box.AxisX), Vector3.Dot(rel, box.AxisY), Vector3.Dot(rel, box.AxisZ));
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        float tmin = 0, tmax = float.PositiveInfinity;
        t = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oo = o[axis], dd = d[axis], h = box.Half[axis];
            if (MathF.Abs(dd) < 1e-9f)
            {
                if (oo < -h || oo > h) return false;
                continue;
            }
            float t1 = (-h - oo) / dd, t2 = (h - oo) / dd;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }
}
