using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmarsh.Units;

/// <summary>
/// The enemies inside a unit's radar, in the order they came in: the earliest entrant is the target, and
/// the spells that pick a random enemy index into this order, so it must stay exactly that of a plain list
/// with its elements removed in place. With hundreds of enemies on the road a plain list's search on every
/// exit and every target check grew with the crowd; here an index map answers membership and removal in
/// constant time. A removal leaves a hole that reading the front skips and that is closed up (keeping the
/// order) only when an index is asked for or the array fills, so a removal never shifts the rest. The map
/// is a small open-addressed table on the objects' identity: every radar entry, exit and target check asks
/// it, and a general dictionary's comparer calls cost more than the whole search.
/// </summary>
public sealed class SightList<T> : IEnumerable<T> where T : class
{
    private T?[] items;
    // where each enemy in sight sits in items: keys and values by table slot, linear probing, at most half full
    private T?[] mapKeys;
    private int[] mapSlots;
    private int mapCount, mapShift;
    // items[head..end) holds every enemy in sight, with holes; holes counts them
    private int head, end, holes;

    public SightList(int capacity)
    {
        items = new T?[capacity];
        int size = 4;
        while (size < capacity * 2) size *= 2;
        mapKeys = new T?[size];
        mapSlots = new int[size];
        mapShift = 32 - BitOperations.Log2((uint)size);
    }

    public int Count => end - head - holes;

    public bool Contains(T enemy) => Find(enemy) >= 0;

    private int Home(T key) => (int)(((uint)RuntimeHelpers.GetHashCode(key) * 2654435769u) >> mapShift);

    /// <summary>The table slot holding the key, or the complement of the empty slot where it would go.</summary>
    private int Find(T key)
    {
        var keys = mapKeys;
        int mask = keys.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            var k = keys[i];
            if (k == null) return ~i;
            if (ReferenceEquals(k, key)) return i;
        }
    }

    private void MapRemoveAt(int i)
    {
        var keys = mapKeys;
        int mask = keys.Length - 1;
        keys[i] = null;
        mapCount--;
        // pull later keys of the run back into the gap where their probe would pass it
        for (int j = (i + 1) & mask; keys[j] is { } k; j = (j + 1) & mask)
        {
            int home = Home(k);
            if (((j - home) & mask) >= ((j - i) & mask))
            {
                keys[i] = k;
                mapSlots[i] = mapSlots[j];
                keys[j] = null;
                i = j;
            }
        }
    }

    private void GrowMap()
    {
        var oldKeys = mapKeys;
        var oldSlots = mapSlots;
        mapKeys = new T?[oldKeys.Length * 2];
        mapSlots = new int[oldKeys.Length * 2];
        mapShift--;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldKeys[i] is not { } k) continue;
            int at = ~Find(k);
            mapKeys[at] = k;
            mapSlots[at] = oldSlots[i];
        }
    }

    /// <summary>
    /// Appends an enemy. One already in sight stays where it is: the radar reports an entry once per
    /// stay, and a second report must not make the enemy count twice.
    /// </summary>
    public void Add(T enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (Find(enemy) >= 0) return;
        if (end == items.Length)
        {
            // close the holes when they are a good share of the array, else grow it
            if (holes + head >= items.Length / 4) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        if ((mapCount + 1) * 2 > mapKeys.Length) GrowMap();
        int at = ~Find(enemy);
        mapKeys[at] = enemy;
        mapSlots[at] = end;
        mapCount++;
        items[end++] = enemy;
    }

    public bool Remove(T enemy)
    {
        int at = Find(enemy);
        if (at < 0) return false;
        int slot = mapSlots[at];
        MapRemoveAt(at);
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
        if (mapCount > 0) Array.Clear(mapKeys);
        mapCount = 0;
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
                mapSlots[Find(e)] = w;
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
