using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmarsh.Platform;

/// <summary>
/// A small map from objects, by identity, to a number: open addressing with linear probing, kept at most
/// half full, and removal by pulling the rest of a run back (no tombstones), so a map that is filled and
/// emptied all battle long never slows down and allocates nothing once it has grown. The radars' sight
/// lists and the tween runner ask one many times a step; a general dictionary's comparer calls cost them
/// more than the search itself.
/// </summary>
public sealed class IdentityMap<T> where T : class
{
    private struct Entry
    {
        public T? Item;
        public int Value;
        // where the key's probe starts, kept so that pulling a run back never reads the keys' objects
        public int Home;
    }

    private Entry[] entries;
    private int count, shift;

    public IdentityMap(int capacity = 8)
    {
        int size = 4;
        while (size < capacity * 2) size *= 2;
        entries = new Entry[size];
        shift = 32 - BitOperations.Log2((uint)size);
    }

    public int Count => count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Home(T key) => (int)(((uint)RuntimeHelpers.GetHashCode(key) * 2654435769u) >> shift);

    /// <summary>The table slot holding the key, or the complement of the empty slot where it would go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Find(T key)
    {
        var e = entries;
        int mask = e.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            var at = e[i].Item;
            if (at == null) return ~i;
            if (ReferenceEquals(at, key)) return i;
        }
    }

    public bool ContainsKey(T key) => count > 0 && Find(key) >= 0;

    public bool TryGetValue(T key, out int value)
    {
        int i = count > 0 ? Find(key) : -1;
        value = i >= 0 ? entries[i].Value : 0;
        return i >= 0;
    }

    /// <summary>The key's number, added as 0 when missing; valid until the next change of the map.</summary>
    public ref int GetValueRefOrAddDefault(T key, out bool exists)
    {
        ArgumentNullException.ThrowIfNull(key);
        int i = Find(key);
        if (i >= 0)
        {
            exists = true;
            return ref entries[i].Value;
        }
        if ((count + 1) * 2 > entries.Length)
        {
            Grow();
            i = Find(key);
        }
        i = ~i;
        ref var slot = ref entries[i];
        slot.Item = key;
        slot.Value = 0;
        slot.Home = Home(key);
        count++;
        exists = false;
        return ref slot.Value;
    }

    /// <summary>Sets the number of a key already in the map (the caller knows it is there).</summary>
    public void SetExisting(T key, int value)
    {
        int i = Find(key);
        if (i < 0) throw new KeyNotFoundException();
        entries[i].Value = value;
    }

    /// <summary>Adds to the key's number (from 0 when missing) and drops the key once its number is 0 or less.</summary>
    public void AddCount(T key, int delta)
    {
        ref int n = ref GetValueRefOrAddDefault(key, out _);
        n += delta;
        if (n > 0) return;
        RemoveAt(Find(key));
    }

    public bool Remove(T key, out int value)
    {
        int i = count > 0 ? Find(key) : -1;
        if (i < 0)
        {
            value = 0;
            return false;
        }
        value = entries[i].Value;
        RemoveAt(i);
        return true;
    }

    private void RemoveAt(int i)
    {
        var e = entries;
        int mask = e.Length - 1;
        e[i] = default;
        count--;
        // pull later keys of the run back into the gap where their probe would pass it
        for (int j = (i + 1) & mask; e[j].Item != null; j = (j + 1) & mask)
        {
            if (((j - e[j].Home) & mask) >= ((j - i) & mask))
            {
                e[i] = e[j];
                e[j] = default;
                i = j;
            }
        }
    }

    public void Clear()
    {
        if (count == 0) return;
        Array.Clear(entries);
        count = 0;
    }

    private void Grow()
    {
        var old = entries;
        entries = new Entry[old.Length * 2];
        shift--;
        for (int i = 0; i < old.Length; i++)
        {
            if (old[i].Item is not { } key) continue;
            int at = ~Find(key);
            entries[at] = new Entry { Item = key, Value = old[i].Value, Home = Home(key) };
        }
    }
}
