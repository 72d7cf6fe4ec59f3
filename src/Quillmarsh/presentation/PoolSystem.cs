using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// A pool of one kind of short-lived scene object. An object is free while hidden and busy while shown;
/// the pool never marks it, each object hides itself when its job is done. The free object handed out is
/// always the one with the lowest index, so low indices are reused first; the pool hears every object's
/// shown flag change and keeps a bit per object, so finding it costs no walk over a busy pool.
/// </summary>
public class PoolSystem : SceneObject, IActiveSelfWatcher
{
    private readonly Func<PoolSystem, SceneObject> template;
    public int InitCreateAmount = 5;
    public int AddCreateAmount = 1;
    public bool CreateOnAwake;
    public bool RecycleUnderLimit;
    internal int limitAmount = 1000;
    public readonly List<SceneObject> PoolList = new();
    internal int newestObjectForLimitIndex;
    public SceneObject? AddObj;
    /// <summary>Where new objects are put: the pool itself, or a widget for pools of interface pieces.</summary>
    public readonly SceneObject Container;
    // bit i set: PoolList[i] is hidden (its own flag), so free; kept for the first trackedCount objects
    private ulong[] freeBits = new ulong[1];
    private int trackedCount;
    // the pool's number among the world's watchers of shown flags; 0 leaves it to walk its list
    private readonly int watcherId;
    private const int MaxTracked = 1 << World.ActiveSelfSlotBits;

    /// <param name="template">Makes one new object as a child of the pool (the copy of the template).</param>
    public PoolSystem(World world, string name, Func<PoolSystem, SceneObject> template, SceneObject? parent = null,
        int initCreateAmount = 5, int addCreateAmount = 1, bool createOnAwake = false, bool recycleUnderLimit = false,
        SceneObject? container = null)
        : base(world, name, parent)
    {
        this.template = template;
        Container = container ?? this;
        InitCreateAmount = initCreateAmount;
        AddCreateAmount = addCreateAmount;
        CreateOnAwake = createOnAwake;
        RecycleUnderLimit = recycleUnderLimit;
        watcherId = world.AddActiveSelfWatcher(this);
        if (CreateOnAwake) InitCreate();
    }

    public int LimitAmount => limitAmount;
    public int NewestObjectForLimitIndex => newestObjectForLimitIndex;

    public void InitCreate()
    {
        for (int i = 0; i < InitCreateAmount; i++) Create();
    }

    // objects built ahead of need, in the order the pool hands them over when it grows
    private readonly Queue<(SceneObject Obj, HeldRegistrations Held)> reserve = new();

    /// <summary>Objects built ahead of need and not yet handed over by a growth.</summary>
    public int ReservedCount => reserve.Count;

    /// <summary>
    /// Builds objects now for the pool's next growths, so a wave that needs more of them than ever before
    /// does not make them in its middle. They join the pool only when it grows, and their colliders and
    /// animators are registered then (see <see cref="World.BuildHeld"/>): a battle plays exactly as it would
    /// with the objects built at the growth.
    /// </summary>
    public void Reserve(int count)
    {
        // the list takes the reserve's room now too, so handing the reserve over grows nothing
        PoolList.EnsureCapacity(PoolList.Count + reserve.Count + count);
        for (int i = 0; i < count; i++)
        {
            var held = new HeldRegistrations();
            var o = World.BuildHeld(() => template(this), held);
            if (o.Parent != Container) o.SetParent(Container);
            o.SetActive(false);
            reserve.Enqueue((o, held));
        }
    }

    private SceneObject Create()
    {
        SceneObject o;
        if (reserve.Count > 0)
        {
            var (r, held) = reserve.Dequeue();
            World.Release(held);
            o = r;
        }
        else
        {
            o = template(this);
            if (o.Parent != Container) o.SetParent(Container);
        }
        o.SetActive(false);
        PoolList.Add(o);
        if (Tracking && trackedCount == PoolList.Count - 1) Track(o, trackedCount++);
        AddObj = o;
        return o;
    }

    private bool Tracking => watcherId != 0 && PoolList.Count <= MaxTracked;

    private void Track(SceneObject o, int slot)
    {
        if (slot >> 6 >= freeBits.Length) Array.Resize(ref freeBits, Math.Max(freeBits.Length * 2, (slot >> 6) + 1));
        o.ActiveSelfTicket = World.ActiveSelfTicket(watcherId, slot);
        Mark(slot, !o.ActiveSelf);
    }

    private void Mark(int slot, bool free)
    {
        ref ulong word = ref freeBits[slot >> 6];
        if (free) word |= 1UL << slot;
        else word &= ~(1UL << slot);
    }

    void IActiveSelfWatcher.OnActiveSelfChanged(SceneObject o, bool activeSelf)
    {
        int slot = o.ActiveSelfTicket & (MaxTracked - 1);
        if (slot < trackedCount && ReferenceEquals(PoolList[slot], o)) Mark(slot, !activeSelf);
    }

    // The list is open to callers; should it have changed under the pool, the bits are made again from it.
    private void Resync()
    {
        Array.Clear(freeBits);
        trackedCount = 0;
        for (int i = 0; i < PoolList.Count; i++) Track(PoolList[i], trackedCount++);
    }

    /// <summary>The lowest index whose object is hidden, or -1.</summary>
    private int FirstFree()
    {
        if (!Tracking) return FirstFreeByScan();
        if (trackedCount != PoolList.Count) Resync();
        var bits = freeBits;
        int words = (trackedCount + 63) >> 6;
        for (int w = 0; w < words; w++)
        {
            ulong b = bits[w];
            if (b == 0) continue;
            int i = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(b);
            var o = PoolList[i];
            if (!o.ActiveSelf && o.ActiveSelfTicket == World.ActiveSelfTicket(watcherId, i)) return i;
            // an object moved by hand: start again from the list as it stands
            Resync();
            return FirstFreeByScan();
        }
        return -1;
    }

    private int FirstFreeByScan()
    {
        for (int i = 0; i < PoolList.Count; i++) if (!PoolList[i].ActiveSelf) return i;
        return -1;
    }

    /// <summary>An object for use, hidden; the caller sets it up and shows it.</summary>
    public SceneObject Get_ReadyObject()
    {
        int free = FirstFree();
        if (free >= 0)
        {
            newestObjectForLimitIndex = free;
            return PoolList[free];
        }
        if (RecycleUnderLimit && PoolList.Count >= limitAmount)
        {
            newestObjectForLimitIndex++;
            if (newestObjectForLimitIndex >= PoolList.Count) newestObjectForLimitIndex = 0;
            var o = PoolList[newestObjectForLimitIndex];
            o.SetActive(false); // so that its set-up runs again when it is shown
            return o;
        }
        SceneObject last = null!;
        for (int i = 0; i < Math.Max(1, AddCreateAmount); i++) last = Create();
        return last;
    }

    public T Get_ReadyObject<T>() where T : SceneObject => (T)Get_ReadyObject();

    public int Get_TotalActivePoolObjectCount()
    {
        int n = 0;
        for (int i = 0; i < PoolList.Count; i++) if (PoolList[i].ActiveSelf) n++;
        return n;
    }

    public void DeActiveAll()
    {
        for (int i = 0; i < PoolList.Count; i++) PoolList[i].SetActive(false);
    }

    public void DestroyAllPooledObjects()
    {
        for (int i = 0; i < PoolList.Count; i++) PoolList[i].Destroy();
        for (int i = 0; i < PoolList.Count; i++)
            if (PoolList[i].ActiveSelfTicket >> World.ActiveSelfSlotBits == watcherId) PoolList[i].ActiveSelfTicket = 0;
        PoolList.Clear();
        Array.Clear(freeBits);
        trackedCount = 0;
        while (reserve.Count > 0) reserve.Dequeue().Obj.Destroy();
        AddObj = null;
        newestObjectForLimitIndex = 0;
    }
}

/// <summary>A pool whose objects are of one type.</summary>
public sealed class PoolSystem<T> : PoolSystem where T : SceneObject
{
    public PoolSystem(World world, string name, Func<PoolSystem, T> template, SceneObject? parent = null,
        int initCreateAmount = 5, int addCreateAmount = 1, bool createOnAwake = false, bool recycleUnderLimit = false,
        SceneObject? container = null)
        : base(world, name, template, parent, initCreateAmount, addCreateAmount, createOnAwake, recycleUnderLimit, container) { }

    public new T Get_ReadyObject() => (T)base.Get_ReadyObject();
}
