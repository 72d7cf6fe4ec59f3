using System.Numerics;

namespace Quillmarsh.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

public readonly record struct RayHit(SceneObject Object, float Distance, Vector3 Point);

/// <summary>
/// Trigger overlaps and ray casts for one world. After every game step the overlaps of shown colliders are
/// recomputed; an overlap that begins raises OnTriggerEnter on both objects and one that ends raises
/// OnTriggerExit, in a stable order (by the pair of registration slots). A pair is considered only when
/// at least one side is a trigger and each side's layer mask admits the other. Boxes are tested as the
/// world-aligned box around their rotated extents, which is exact for the board's right-angle turns.
/// </summary>
public sealed class Physics
{
    private readonly List<SceneObject?> slots = new(256);
    private readonly Stack<int> freeSlots = new();
    private HashSet<long> previous = new();
    private HashSet<long> current = new();
    private readonly List<long> events = new(64);
    private readonly List<int> order = new(256);
    private readonly List<Bounds> bounds = new(256);

    private struct Bounds
    {
        public Vector3 Min, Max, Center;
        public float Radius;
        public bool IsSphere;
        public bool Live;
    }

    public int ColliderCount { get; private set; }

    internal void Register(SceneObject o)
    {
        if (o.PhysicsSlot >= 0) return;
        int slot;
        if (freeSlots.Count > 0) { slot = freeSlots.Pop(); slots[slot] = o; }
        else { slot = slots.Count; slots.Add(o); bounds.Add(default); }
        o.PhysicsSlot = slot;
        order.Add(slot);
        ColliderCount++;
    }

    internal void Unregister(SceneObject o)
    {
        int slot = o.PhysicsSlot;
        if (slot < 0) return;
        slots[slot] = null;
        freeSlots.Push(slot);
        order.Remove(slot);
        o.PhysicsSlot = -1;
        ColliderCount--;
        // pairs with a dead slot end without events; the slot may be reused at once
        events.Clear();
        foreach (var k in previous) if ((int)(k >> 20) == slot || (int)(k & 0xFFFFF) == slot) events.Add(k);
        foreach (var k in events) previous.Remove(k);
        events.Clear();
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 20) | (uint)b : ((long)b << 20) | (uint)a;

    private void ComputeBounds(int slot)
    {
        var o = slots[slot];
        var b = new Bounds();
        if (o == null || !o.ActiveInHierarchy || o.ColliderKind == ColliderKind.None)
        {
            bounds[slot] = b;
            return;
        }
        var m = o.WorldMatrix;
        var c = Vector3.Transform(o.ColliderCenter, m);
        b.Live = true;
        b.Center = c;
        var s = o.LossyScale;
        if (o.ColliderKind == ColliderKind.Sphere)
        {
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            b.IsSphere = true;
            b.Radius = o.ColliderRadius * k;
            var r = new Vector3(b.Radius);
            b.Min = c - r;
            b.Max = c + r;
        }
        else
        {
            var half = o.ColliderSize * 0.5f;
            // extents of the rotated, scaled box along the world axes
            var ex = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * half.X;
            var ey = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * half.Y;
            var ez = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * half.Z;
            var e = ex + ey + ez;
            b.Min = c - e;
            b.Max = c + e;
        }
        bounds[slot] = b;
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
        return a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
    }

    private static bool SphereBox(in Bounds s, in Bounds box)
    {
        var p = Vector3.Clamp(s.Center, box.Min, box.Max);
        return Vector3.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
    }

    private bool Admits(SceneObject a, SceneObject b) =>
        (a.IsTrigger || b.IsTrigger) && (a.CollidesWithLayers & (1 << b.Layer)) != 0 && (b.CollidesWithLayers & (1 << a.Layer)) != 0;

    /// <summary>Recomputes overlaps and raises the enter and leave events of this step.</summary>
    public void Step()
    {
        for (int i = 0; i < order.Count; i++) ComputeBounds(order[i]);

        // sort and sweep along X: insertion sort stays cheap because objects move little per step
        for (int i = 1; i < order.Count; i++)
        {
            int v = order[i];
            float key = bounds[v].Min.X;
            int j = i - 1;
            while (j >= 0 && bounds[order[j]].Min.X > key) { order[j + 1] = order[j]; j--; }
            order[j + 1] = v;
        }

        current.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            int sa = order[i];
            var ba = bounds[sa];
            if (!ba.Live) continue;
            for (int j = i + 1; j < order.Count; j++)
            {
                int sb = order[j];
                var bb = bounds[sb];
                if (bb.Min.X > ba.Max.X) break;
                if (!bb.Live) continue;
                if (!Admits(slots[sa]!, slots[sb]!)) continue;
                if (Overlaps(ba, bb)) current.Add(Key(sa, sb));
            }
        }

        events.Clear();
        foreach (var k in previous) if (!current.Contains(k)) events.Add(k);
        events.Sort();
        for (int i = 0; i < events.Count; i++) Raise(events[i], enter: false);

        events.Clear();
        foreach (var k in current) if (!previous.Contains(k)) events.Add(k);
        events.Sort();
        (previous, current) = (current, previous);
        for (int i = 0; i < events.Count; i++) Raise(events[i], enter: true);
    }

    private void Raise(long key, bool enter)
    {
        int a = (int)(key >> 20), b = (int)(key & 0xFFFFF);
        var oa = slots[a];
        var ob = slots[b];
        if (oa == null || ob == null) return;
        if (enter)
        {
            if (oa.ActiveInHierarchy && ob.ActiveInHierarchy) { oa.OnTriggerEnter(ob); if (ob.ActiveInHierarchy && oa.ActiveInHierarchy) ob.OnTriggerEnter(oa); }
        }
        else
        {
            if (oa.ActiveInHierarchy) oa.OnTriggerExit(ob);
            if (ob.ActiveInHierarchy) ob.OnTriggerExit(oa);
        }
    }

    /// <summary>Whether two colliders currently overlap (as of the last step).</summary>
    public bool AreTouching(SceneObject a, SceneObject b) =>
        a.PhysicsSlot >= 0 && b.PhysicsSlot >= 0 && previous.Contains(Key(a.PhysicsSlot, b.PhysicsSlot));

    /// <summary>
    /// Every shown collider the ray passes through, nearest first (ties by registration slot), filtered by
    /// a layer mask. The list is cleared first; returns the number of hits.
    /// </summary>
    public int RaycastAll(Ray ray, List<RayHit> hits, int layerMask = ~0, float maxDistance = float.PositiveInfinity)
    {
        hits.Clear();
        var dir = Vector3.Normalize(ray.Direction);
        for (int i = 0; i < slots.Count; i++)
        {
            var o = slots[i];
            if (o == null || !o.ActiveInHierarchy || (layerMask & (1 << o.Layer)) == 0) continue;
            ComputeBounds(i);
            var b = bounds[i];
            float t;
            if (b.IsSphere ? RaySphere(ray.Origin, dir, b.Center, b.Radius, out t) : RayBox(ray.Origin, dir, b.Min, b.Max, out t))
                if (t <= maxDistance) hits.Add(new RayHit(o, t, ray.Origin + dir * t));
        }
        hits.Sort(static (x, y) =>
        {
            int c = x.Distance.CompareTo(y.Distance);
            return c != 0 ? c : x.Object.PhysicsSlot.CompareTo(y.Object.PhysicsSlot);
        });
        return hits.Count;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - cc;
        t = 0;
        if (disc < 0) return false;
        float s = MathF.Sqrt(disc);
        t = -b - s;
        if (t < 0) t = -b + s;
        if (t < 0) return false;
        if (cc <= 0) t = 0; // starts inside
        return true;
    }

    private static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tmin = 0, tmax = float.PositiveInfinity;
        t = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oo = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float dd = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(dd) < 1e-9f)
            {
                if (oo < lo || oo > hi) return false;
                continue;
            }
            float t1 = (lo - oo) / dd, t2 = (hi - oo) / dd;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }
}
