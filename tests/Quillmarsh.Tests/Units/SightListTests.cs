/*
 * Checks that SightList keeps units' targets in order of entry, by running it beside a plain List
 * and comparing the two after each random operation. The list is the reference: a new entry goes
 * to the end, a removal closes the gap, and a repeated entry changes nothing. A second test pins
 * the edges: a bad index, a double entry and an emptied set.
 */
using Quillmarsh.Units;
using Xunit;

namespace Quillmarsh.Tests.Units;

public class SightListTests
{
    /// <summary>
    /// Compared by reference, since it defines no equality; the id only makes failures readable.
    /// </summary>
    private sealed class Thing(int id)
    {
        public readonly int Id = id;
        public override string ToString() => "#" + Id;
    }

    // A plain list with its elements removed in place is the order the targeting and the random spells
    // rely on; the set must read the same after any run of entries, exits, deaths and clears.
    [Theory]
    [InlineData(1, 4, 40)]
    [InlineData(2, 8, 400)]
    [InlineData(3, 70, 3000)]
    [InlineData(4, 300, 5000)]
    public void Reads_like_a_list_with_removals_in_place(int seed, int pool, int ops)
    {
        // A fixed seed repeats the same operations, so a failure can be replayed.
        var rng = new Random(seed);
        var things = Enumerable.Range(0, pool).Select(i => new Thing(i)).ToArray();
        var list = new List<Thing>();
        var set = new SightList<Thing>(4);
        for (int op = 0; op < ops; op++)
        {
            var t = things[rng.Next(pool)];
            // Half the rolls add, 20 in 100 remove the front, 27 remove a random thing that may be
            // absent, one clears and two do nothing. With an empty list, a front removal falls
            // through to the random one.
            int r = rng.Next(100);
            if (r < 50) { if (!list.Contains(t)) list.Add(t); set.Add(t); }
            else if (r < 70 && list.Count > 0) { var front = list[0]; list.Remove(front); Assert.True(set.Remove(front)); }
            else if (r < 97) Assert.Equal(list.Remove(t), set.Remove(t));
            else if (r < 98) { list.Clear(); set.Clear(); }

            Assert.Equal(list.Count, set.Count);
            Assert.Same(list.Count > 0 ? list[0] : null, set.First);
            Assert.Equal(list.Contains(t), set.Contains(t));
            // Index and full-order checks are spaced out because they cost more.
            if (op % 7 == 0 && list.Count > 0)
            {
                int i = rng.Next(list.Count);
                Assert.Same(list[i], set[i]);
            }
            if (op % 13 == 0) Assert.Equal(list, set);
        }
        Assert.Equal(list, set);
    }

    [Fact]
    public void An_index_past_the_crowd_is_refused_and_a_second_entry_counts_once()
    {
        var set = new SightList<Thing>(2);
        var a = new Thing(1);
        set.Add(a);
        set.Add(a);
        Assert.Equal(1, set.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => set[1]);
        Assert.True(set.Remove(a));
        Assert.False(set.Remove(a));
        Assert.Null(set.First);
        Assert.Empty(set);
    }
}
