using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

/// <summary>
/// The earlier trigger system, kept word for word as the reference the current one is checked against: it
/// sorts every pair each step and scans every pair to end a collider's, which is slow with a crowd but
/// plainly right. Only its ray casts are left out.
/// </summary>
internal sealed class ReferenceTriggers : ITriggerSystem
{
    private readonly List<SceneObject?> slots = new(256);
    private readonly Stack<int> freeSlots = new();
    // the pairs touching as of the last step and those found in this one, each sorted by key, so the
    // leaves and enters come out of one merge already in their order
    private List<long> previous = new(256);
    private List<long> current = new(256);
    private readonly List<PairEvent> leaves = new(64);
    private readonly List<PairEvent> enters = new(64);
    private readonly List<long> dropScratch = new(16);
    private int[] bucketStart = new int[257];
    private long[] sortScratch = new long[256];
    private readonly List<PendingLeave> pendingLeaves = new(16);
    // the slots of the colliders that are shown: only they can overlap, and a board keeps hundreds of
    // hidden carriers in its pools
    private readonly List<int> order = new(256);
    private bool[] inOrder = new bool[256];
    // pairs each slot is in as of the last step, so hiding a collider that touches nothing costs nothing
    private int[] pairCount = new int[256];
    private Bounds[] bounds = new Bounds[256];
    // index of the enter being raised (-1 before the enters); NotRaising outside the events of a step
    private const int NotRaising = int.MinValue;
    private int announcing = NotRaising;
    // counts the times pairs were ended early, so an enter need not look its pair up when none was
    private int pairsEnded, pairsEndedBeforeEvents;

    private struct SweepEntry
    {
        public Vector3 Min, Max;
        public int Slot, Layer, LayerIndex, Mask;
        public bool IsTrigger;
    }

    private SweepEntry[] sweep = new SweepEntry[256];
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
    }

    // The show counts are taken when the event is found: an object hidden and shown again before its turn
    // has started afresh and must not hear about its earlier life.
    private readonly struct PairEvent(long key, SceneObject a, SceneObject b)
    {
        public readonly long Key = key;
        public readonly SceneObject A = a;
        public readonly SceneObject B = b;
        public readonly int ShownA = a.ShowCount;
        public readonly int ShownB = b.ShowCount;
    }

    private readonly struct PendingLeave(SceneObject listener, SceneObject other)
    {
        public readonly SceneObject Listener = listener;
        public readonly SceneObject Other = other;
        public readonly int Shown = listener.ShowCount;
    }


    public void Register(SceneObject o)
    {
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
                Array.Resize(ref pairCount, bounds.Length);
            }
        }
        bounds[slot] = default;
        pairCount[slot] = 0;
        o.PhysicsSlot = slot;
        if (o.ActiveInHierarchy) AddToOrder(slot);
    }

    public void Unregister(SceneObject o)
    {
        int slot = o.PhysicsSlot;
        if (slot < 0) return;
        EndPairsOf(slot, tellSelf: true);
        slots[slot] = null;
        bounds[slot] = default;
        freeSlots.Push(slot);
        RemoveFromOrder(slot);
        o.PhysicsSlot = -1;
    }

    /// <summary>Called when a collider's object stops being shown: its pairs end now.</summary>
    public void OnHidden(SceneObject o)
    {
        if (o.PhysicsSlot < 0) return;
        EndPairsOf(o.PhysicsSlot, tellSelf: false);
        RemoveFromOrder(o.PhysicsSlot);
    }

    /// <summary>Called when a collider's object comes into sight: it takes part from the next step on.</summary>
    public void OnShown(SceneObject o)
    {
        if (o.PhysicsSlot >= 0) AddToOrder(o.PhysicsSlot);
    }

    private void AddToOrder(int slot)
    {
        if (inOrder[slot]) return;
        inOrder[slot] = true;
        order.Add(slot);
    }

    private void RemoveFromOrder(int slot)
    {
        if (!inOrder[slot]) return;
        inOrder[slot] = false;
        order.Remove(slot);
    }

    // The pairs end now (a removed slot may be reused at once); the sides still shown hear it at the next
    // step. Pairs whose enter this step has not announced yet end silently: nobody heard them begin.
    private void EndPairsOf(int slot, bool tellSelf)
    {
        if (pairCount[slot] == 0) return;
        dropScratch.Clear();
        // one pass takes the slot's pairs out of the sorted list and keeps them in their order
        int w = 0;
        for (int i = 0; i < previous.Count; i++)
        {
            long k = previous[i];
            if (SlotA(k) == slot || SlotB(k) == slot) dropScratch.Add(k);
            else previous[w++] = k;
        }
        if (dropScratch.Count == 0) return;
        previous.RemoveRange(w, previous.Count - w);
        pairsEnded++;
        for (int i = 0; i < dropScratch.Count; i++)
        {
            long k = dropScratch[i];
            pairCount[SlotA(k)]--;
            pairCount[SlotB(k)]--;
            if (IsUnannounced(k)) continue;
            var a = slots[SlotA(k)]!;
            var b = slots[SlotB(k)]!;
            if (tellSelf || SlotA(k) != slot) pendingLeaves.Add(new PendingLeave(a, b));
            if (tellSelf || SlotB(k) != slot) pendingLeaves.Add(new PendingLeave(b, a));
        }
    }

    private bool IsUnannounced(long key)
    {
        if (announcing == NotRaising) return false;
        for (int j = announcing + 1; j < enters.Count; j++) if (enters[j].Key == key) return true;
        return false;
    }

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
        for (int i = 0; i < order.Count; i++)
        {
            int slot = order[i];
            // a collider that admits no layer can never be in a pair; it still answers ray casts
            if (slots[slot]!.CollidesWithLayers == 0) { bounds[slot] = default; bounds[slot].Min.X = float.MaxValue; }
            else ComputeBounds(slot);
        }

        // sort and sweep along X: insertion sort stays cheap because objects move little per step
        for (int i = 1; i < order.Count; i++)
        {
            int v = order[i];
            float key = bounds[v].Min.X;
            int j = i - 1;
            while (j >= 0 && bounds[order[j]].Min.X > key) { order[j + 1] = order[j]; j--; }
            order[j + 1] = v;
        }

        // the sweep reads a compact copy in sorted order: the boxes around the shapes and the pair filter
        if (sweep.Length < order.Count)
        {
            sweep = new SweepEntry[Math.Max(order.Count, sweep.Length * 2)];
        }
        Array.Clear(layerCount);
        int live = 0, presentLayers = 0;
        for (int i = 0; i < order.Count; i++)
        {
            int slot = order[i];
            ref readonly var b = ref bounds[slot];
            if (!b.Live) break; // dead slots are all at the end
            var o = slots[slot]!;
            int layer = o.Layer & 31;
            var entry = new SweepEntry
            {
                Min = b.Min, Max = b.Max, Slot = slot,
                Layer = 1 << layer, LayerIndex = layer, Mask = o.CollidesWithLayers, IsTrigger = o.IsTrigger,
            };
            sweep[live++] = entry;
            var list = layerSweep[layer];
            if (list == null || list.Length < sweep.Length) layerSweep[layer] = list = new SweepEntry[sweep.Length];
            list[layerCount[layer]++] = entry;
            presentLayers |= 1 << layer;
        }

        // each collider meets the colliders after it in the sweep, layer by layer among the layers it admits;
        // every pair is found once, from the side that comes first
        current.Clear();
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

        // pairs come out of the sweep in sweep order; sorted, one merge with the last step's pairs gives
        // the leaves and the enters, each in key order
        SortCurrent();
        leaves.Clear();
        enters.Clear();
        int ip = 0, ic = 0;
        while (ip < previous.Count || ic < current.Count)
        {
            long kp = ip < previous.Count ? previous[ip] : long.MaxValue;
            long kc = ic < current.Count ? current[ic] : long.MaxValue;
            if (kp == kc) { ip++; ic++; }
            else if (kp < kc) { leaves.Add(new PairEvent(kp, slots[SlotA(kp)]!, slots[SlotB(kp)]!)); ip++; }
            else { enters.Add(new PairEvent(kc, slots[SlotA(kc)]!, slots[SlotB(kc)]!)); ic++; }
        }

        (previous, current) = (current, previous);
        Array.Clear(pairCount, 0, slots.Count);
        foreach (var k in previous)
        {
            pairCount[SlotA(k)]++;
            pairCount[SlotB(k)]++;
        }

        // handlers may remove colliders, which adds to the pending leaves; those wait for the next step
        announcing = -1;
        pairsEndedBeforeEvents = pairsEnded;
        try
        {
            int pending = pendingLeaves.Count;
            for (int i = 0; i < pending; i++)
            {
                var p = pendingLeaves[i];
                if (p.Listener.ActiveInHierarchy && p.Listener.ShowCount == p.Shown) p.Listener.OnTriggerExit(p.Other);
            }
            pendingLeaves.RemoveRange(0, pending);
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

    // The pairs by key: a counting pass by the lower slot puts them in their slot's bucket, and an insertion
    // pass orders each bucket (a radar's enemies); cheaper than a general sort for the few pairs per slot.
    private void SortCurrent()
    {
        int n = current.Count;
        if (n < 2) return;
        int m = slots.Count;
        if (bucketStart.Length < m + 1) bucketStart = new int[Math.Max(m + 1, bucketStart.Length * 2)];
        if (sortScratch.Length < n) sortScratch = new long[Math.Max(n, sortScratch.Length * 2)];
        Array.Clear(bucketStart, 0, m + 1);
        var keys = CollectionsMarshal.AsSpan(current);
        for (int i = 0; i < n; i++) bucketStart[SlotA(keys[i]) + 1]++;
        for (int i = 1; i <= m; i++) bucketStart[i] += bucketStart[i - 1];
        var sorted = sortScratch;
        for (int i = 0; i < n; i++) sorted[bucketStart[SlotA(keys[i])]++] = keys[i];
        for (int i = 1; i < n; i++)
        {
            long k = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j] > k) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = k;
        }
        sorted.AsSpan(0, n).CopyTo(keys);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Test(in SweepEntry a, in SweepEntry b)
    {
        // a pair needs a trigger on one side and each side admitting the other's layer
        if (!(a.IsTrigger || b.IsTrigger) || (b.Mask & a.Layer) == 0) return;
        if (b.Min.Y > a.Max.Y || a.Min.Y > b.Max.Y || b.Min.Z > a.Max.Z || a.Min.Z > b.Max.Z) return;
        if (Overlaps(bounds[a.Slot], bounds[b.Slot])) current.Add(Key(a.Slot, b.Slot));
    }

    private void RaiseEnter(in PairEvent e)
    {
        var a = e.A;
        var b = e.B;
        // an earlier handler hid, destroyed or removed one side: the pair never began, so nobody hears it
        if ((pairsEnded != pairsEndedBeforeEvents && previous.BinarySearch(e.Key) < 0) || a.PhysicsSlot != SlotA(e.Key) || b.PhysicsSlot != SlotB(e.Key)) return;
        if (!a.ActiveInHierarchy || !b.ActiveInHierarchy || a.ShowCount != e.ShownA || b.ShowCount != e.ShownB) return;
        int shownB = b.ShowCount;
        a.OnTriggerEnter(b);
        // b hears it even if a's handler spent a (a bullet that hides itself on its first hit); the leave
        // that follows is already on its way. If the handler hid b, b has started afresh and hears nothing.
        if (b.ActiveInHierarchy && b.ShowCount == shownB) b.OnTriggerEnter(a);
    }

    /// <summary>Whether two colliders currently overlap (as of the last physics step).</summary>
    public bool AreTouching(SceneObject a, SceneObject b) =>
        a.PhysicsSlot >= 0 && b.PhysicsSlot >= 0 && a != b && previous.BinarySearch(Key(a.PhysicsSlot, b.PhysicsSlot)) >= 0;
}
