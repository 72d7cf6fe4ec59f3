/*
 * Checks an identity-keyed map of integers by running random operations on it and on a Dictionary
 * that compares by reference, comparing the two after each one. The keys collide and call
 * themselves equal, so a map that trusted Equals would merge them. The seed fixes the run, and the
 * pool size limits how many keys the map can hold at once.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class IdentityMapTests
{
    private sealed class Key(int id)
    {
        public readonly int Id = id;
        // every key claims the same hash: the map must go by identity, not by what the type says
        public override int GetHashCode() => 1;
        public override bool Equals(object? obj) => obj is Key;
        public override string ToString() => "#" + Id;
    }

    // the map must answer like a dictionary on identity through any run of additions, changes, counts and removals,
    // across its growth and through the runs that removal pulls back
    [Theory]
    [InlineData(1, 3, 200)]
    [InlineData(2, 40, 4000)]
    [InlineData(3, 600, 20000)]
    public void Answers_like_a_dictionary_on_identity(int seed, int pool, int ops)
    {
        var rng = new Random(seed);
        var keys = Enumerable.Range(0, pool).Select(i => new Key(i)).ToArray();
        var model = new Dictionary<Key, int>(ReferenceEqualityComparer.Instance);
        var map = new IdentityMap<Key>(2);
        for (int op = 0; op < ops; op++)
        {
            var k = keys[rng.Next(pool)];
            int r = rng.Next(100);
            if (r < 45)
            {
                ref int v = ref map.GetValueRefOrAddDefault(k, out bool exists);
                Assert.Equal(model.ContainsKey(k), exists);
                // A new entry starts at 0, so the same add serves both cases, and it goes through
                // the ref before anything else touches the map.
                v += op;
                model[k] = model.GetValueOrDefault(k) + op;
            }
            else if (r < 90)
            {
                Assert.Equal(model.Remove(k, out int want), map.Remove(k, out int got));
                Assert.Equal(want, got);
            }
            else if (r < 95)
            {
                int delta = rng.Next(-2, 3);
                map.AddCount(k, delta);
                // An entry whose count falls to zero or below is removed: 1 with -2 goes, while a
                // missing key with +2 appears as 2.
                int now = model.GetValueOrDefault(k) + delta;
                if (now > 0) model[k] = now;
                else model.Remove(k);
            }
            else if (r < 99 && model.ContainsKey(k))
            {
                map.SetExisting(k, -op);
                model[k] = -op;
            }
            else if (r == 99 && rng.Next(10) == 0)
            {
                map.Clear();
                model.Clear();
            }
            Assert.Equal(model.Count, map.Count);
            var probe = keys[rng.Next(pool)];
            Assert.Equal(model.TryGetValue(probe, out int a), map.TryGetValue(probe, out int b));
            Assert.Equal(a, b);
        }
        foreach (var k in keys) Assert.Equal(model.ContainsKey(k), map.ContainsKey(k));
        // This key is equal to the others by Equals but is a new object, so it has to count as
        // missing.
        Assert.Throws<KeyNotFoundException>(() => map.SetExisting(new Key(-1), 0));
    }
}
