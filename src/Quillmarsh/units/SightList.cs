using System.Collections;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>
/// The enemies inside a unit's radar, in the order they came in: the earliest entrant is the target, and
/// the spells that pick a random enemy index into this order, so it must stay exactly that of a plain list
/// with its elements removed in place. With hundreds of enemies on the road a plain list's search on every
/// exit and every target check grew with the crowd; here an index map answers membership and removal in
/// constant time. A removal leaves a hole that reading the front skips and that is closed up (keeping the
/// order) only when an index is asked for or the array fills, so a removal never shifts the rest. The map
/// is an identity table of the platform's, not a dictionary with a comparer: every radar entry, exit and
/// target check asks it.
/// </summary>
public sealed class SightList<T> : IEnumerable<T> where T : class
{
    private T?[] items;
    // where each enemy in sight sits in items
    private readonly IdentityMap<T> slotOf;
    // items[head..end) holds every enemy in sight, with holes; holes counts them
    private int head, end, holes;

    /// <param name="capacity">The most enemies ever in sight at once: neither store grows below it.</param>
    public SightList(int capacity)
    {
        // a full array with a quarter of holes closes them up instead of growing: twice the room means a
        // list that never holds more than the capacity never grows
        items = new T?[2 * capacity];
        slotOf = new IdentityMap<T>(capacity);
    }

    public int Count => end - head - holes;

    public bool Contains(T enemy) => slotOf.ContainsKey(enemy);

    /// <summary>
    /// Appends an enemy. One already in sight stays where it is: the radar reports an entry once per
    /// stay, and a second report must not make the enemy count twice.
    /// </summary>
    public void Add(T enemy)
    {
        // one probe of the map: the entry is made now and told its slot once the array has room (closing
        // the holes moves only the others, so the reference stays good)
        ref int slot = ref slotOf.GetValueRefOrAddDefault(enemy, out bool exists);
        if (exists) return;
        if (end == items.Length)
        {
            // close the holes when they are a good share of the array, else grow it
            if (holes + head >= items.Length / 4) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        slot = end;
        items[end++] = enemy;
    }

    public bool Remove(T enemy)
    {
        if (!slotOf.Remove(enemy, out int slot)) return false;
        items[slot] = null;
        if (slot == head)
        {
            head++;
            SkipFrontHoles();
        }
        else if (slot == end - 1)
        {
            end--;
            while (end > head && items[end - 1] == null) { end--; holes--; }
        }
        else holes++;
        if (head == end) head = end = holes = 0;
        return true;
    }

    /// <summary>The earliest entrant still in sight, or null when none is.</summary>
    public T? First => head < end ? items[head] : null;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            if (holes > 0 || head > 0) Compact();
            return items[index]!;
        }
    }

    public void Clear()
    {
        Array.Clear(items, 0, end);
        slotOf.Clear();
        head = end = holes = 0;
    }

    private void SkipFrontHoles()
    {
        while (head < end && items[head] == null) { head++; holes--; }
    }

    // moves the enemies to the front in their order and tells the map where each now sits
    private void Compact()
    {
        int w = 0;
        for (int r = head; r < end; r++)
        {
            var e = items[r];
            if (e == null) continue;
            if (w != r)
            {
                items[w] = e;
                slotOf.SetExisting(e, w);
            }
            w++;
        }
        Array.Clear(items, w, end - w);
        head = 0;
        end = w;
        holes = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = head; i < end; i++)
            if (items[i] is { } e) yield return e;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
