/*
 * Checks how PoolSystem creates, hands out and reclaims scene objects. Each test builds its own
 * World and makes a pool through the Pool factory, then mostly takes objects through Use, which
 * requests one and shows it at once. Showing is the caller's part of the bargain: a request
 * returns an inactive object, and the pool goes on treating it as free until it is shown. Expected
 * results are read from PoolList itself, whose order decides which object comes next.
 */
using CsCheck;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.PlatformTests;

public class PoolSystemTests
{
    private sealed class Spark : SceneObject
    {
        /// <summary>
        /// Goes up once per OnShow, so 0 proves an object was made without being shown, and a step
        /// of one proves its set-up ran again after recycling.
        /// </summary>
        public int Shows;
        public Spark(World w, SceneObject parent) : base(w, "Spark", parent) { }
        protected override void OnShow() => Shows++;
    }

    /// <summary>
    /// With awake false the list stays empty until InitCreate runs or a request grows it; add is
    /// how many objects one growth makes.
    /// </summary>
    private static PoolSystem<Spark> Pool(World w, int init = 5, int add = 1, bool awake = false, bool recycle = false) =>
        new(w, "SparkPool", p => new Spark(w, p), initCreateAmount: init, addCreateAmount: add, createOnAwake: awake, recycleUnderLimit: recycle);

    /// <summary>Takes an object and puts it to work, as every caller does.</summary>
    private static Spark Use(PoolSystem<Spark> pool)
    {
        var s = pool.Get_ReadyObject();
        Assert.False(s.ActiveSelf);
        s.Show();
        return s;
    }

    [Fact]
    public void Objects_are_made_inactive_as_children_of_the_pool_at_creation_or_by_init_create()
    {
        var w = new World(1);
        var eager = Pool(w, init: 4, awake: true);
        Assert.Equal(4, eager.PoolList.Count);
        Assert.All(eager.PoolList, o => { Assert.False(o.ActiveSelf); Assert.Same(eager, o.Parent); });
        Assert.Same(eager.PoolList[^1], eager.AddObj);
        Assert.Equal(0, eager.Get_TotalActivePoolObjectCount());
        var lazy = Pool(w, init: 3);
        Assert.Empty(lazy.PoolList);
        lazy.InitCreate();
        Assert.Equal(3, lazy.PoolList.Count);
        // Creation must not run OnShow, or set-up meant for an object's first use would run while
        // it waits in the pool.
        Assert.All(lazy.PoolList, o => Assert.Equal(0, ((Spark)o).Shows));
    }

    [Fact]
    public void The_free_search_is_linear_from_the_start_so_low_indices_come_back_first()
    {
        var w = new World(1);
        var pool = Pool(w, init: 5, awake: true);
        // ToList runs the five requests here and now; each one is shown before the next, so they
        // take indices 0 to 4 in order.
        var all = Enumerable.Range(0, 5).Select(_ => Use(pool)).ToList();
        Assert.Equal(pool.PoolList, all);
        // Index 4 is freed before index 2, so a queue of freed objects would answer with 4, while
        // the search by index answers with 2.
        all[4].Hide();
        all[2].Hide();
        Assert.Same(all[2], pool.Get_ReadyObject());
        Assert.Equal(2, pool.NewestObjectForLimitIndex);
        Assert.Same(all[2], pool.Get_ReadyObject()); // still free until the caller shows it
        all[2].Show();
        Assert.Same(all[4], pool.Get_ReadyObject());
        // Four, not five: object 4 was just handed out but not shown, so it does not count as
        // active.
        Assert.Equal(4, pool.Get_TotalActivePoolObjectCount());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void With_every_object_busy_a_request_grows_the_pool_by_the_add_amount_and_returns_the_last_made(int add)
    {
        var w = new World(1);
        var pool = Pool(w, init: 2, add: add, awake: true);
        Use(pool); Use(pool);
        int cursor = pool.NewestObjectForLimitIndex;
        for (int round = 1; round <= 3; round++)
        {
            // With add 3 the list goes from 2 to 5, 8 and 11. Only the last of each batch is
            // returned, so the two made before it are still free and would answer the next request
            // without a growth.
            var s = pool.Get_ReadyObject();
            Assert.Equal(2 + round * add, pool.PoolList.Count);
            Assert.Same(pool.PoolList[^1], s);
            Assert.Same(s, pool.AddObj);
            Assert.False(s.ActiveSelf);
            Assert.Equal(cursor, pool.NewestObjectForLimitIndex); // growing does not move the cursor
            // busy the new object and any extra ones made with it
            foreach (var o in pool.PoolList) o.Show();
        }
    }

    [Fact]
    public void A_recycling_pool_stops_at_its_limit_and_hands_out_the_objects_after_the_last_one_in_turn()
    {
        var w = new World(1);
        var pool = Pool(w, init: 0, add: 1, recycle: true);
        // The factory passes no limit, so this is the pool's default; the 1000s below depend on
        // it.
        Assert.Equal(1000, pool.LimitAmount);
        // The pool starts empty, so each of these requests grows it by one and fills indices 0 to
        // 9.
        for (int i = 0; i < 10; i++) Use(pool);
        pool.PoolList[7].Hide();
        Use(pool);                                    // the free search finds index 7: the cursor is there now
        Assert.Equal(7, pool.NewestObjectForLimitIndex);
        while (pool.PoolList.Count < 1000) Use(pool); // growing leaves the cursor where it was
        Assert.Equal(7, pool.NewestObjectForLimitIndex);

        var seen = new List<int>();
        // One request per object makes exactly one full turn of the ring.
        for (int i = 0; i < 1000; i++)
        {
            var s = pool.Get_ReadyObject();
            // every object was busy: this one was taken from its job, so its set-up runs again when shown
            Assert.False(s.ActiveSelf);
            int showsBefore = s.Shows;
            seen.Add(pool.PoolList.IndexOf(s));
            s.Show();
            Assert.Equal(showsBefore + 1, s.Shows);
        }
        Assert.Equal(1000, pool.PoolList.Count);
        // The cursor stands at 7 and nothing is free, so the turn starts at 8, runs to 999, wraps
        // to 0 and ends at 7, with no index twice.
        Assert.Equal(Enumerable.Range(8, 992).Concat(Enumerable.Range(0, 8)), seen);
        Assert.Equal(1000, pool.Get_TotalActivePoolObjectCount());
    }

    [Fact]
    public void Deactivating_all_frees_every_object_and_destroying_all_empties_the_pool()
    {
        var w = new World(1);
        var pool = Pool(w, init: 3, add: 2, awake: true);
        // Three requests use up the first objects and the fourth grows the pool by two, giving
        // five; index 3 is made but never taken.
        var taken = Enumerable.Range(0, 4).Select(_ => Use(pool)).ToList();
        Assert.Equal(5, pool.PoolList.Count);
        pool.DeActiveAll();
        Assert.Equal(0, pool.Get_TotalActivePoolObjectCount());
        Assert.Equal(5, pool.PoolList.Count);

        Use(pool);
        // A copy is needed because destroying the objects empties PoolList itself.
        var old = pool.PoolList.ToList();
        pool.DestroyAllPooledObjects();
        Assert.Equal(0, pool.Get_TotalActivePoolObjectCount());
        Assert.Empty(pool.PoolList);
        Assert.Null(pool.AddObj);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Equal(0, pool.ChildCount);

        var fresh = pool.Get_ReadyObject();
        Assert.Equal(2, pool.PoolList.Count);       // grows again from zero by the add amount
        Assert.Same(pool.PoolList[^1], fresh);
        Assert.DoesNotContain(fresh, old);
    }

    [Theory]
    [InlineData("swap")]
    [InlineData("remove")]
    [InlineData("insert")]
    public void A_list_edited_by_hand_still_gives_the_lowest_hidden_object(string edit)
    {
        var w = new World(1);
        var pool = Pool(w, init: 70, awake: true); // past one word of the pool's free bits
        var all = Enumerable.Range(0, 70).Select(_ => Use(pool)).ToList();
        // Index 66 is now the one free object, and it lies beyond the first 64 entries.
        all[66].Hide();
        // This object was not made by the pool, and it enters the list only in the insert case.
        var stranger = new Spark(w, pool);
        stranger.Hide();
        switch (edit)
        {
            case "swap": (pool.PoolList[3], pool.PoolList[66]) = (pool.PoolList[66], pool.PoolList[3]); break;
            case "remove": pool.PoolList.RemoveAt(0); break;
            case "insert": pool.PoolList.Insert(5, stranger); break;
        }
        // The edit moves the lowest hidden object to index 3 (swap), 65 (remove) or 5 (insert, the
        // stranger). The pool must follow the list as it stands now, not positions it noted before
        // the edit.
        Assert.Same(pool.PoolList[pool.PoolList.FindIndex(o => !o.ActiveSelf)], pool.Get_ReadyObject());
        // and it keeps up with the objects after that
        pool.PoolList[1].Hide();
        // The object returned above was not shown and is still free, yet index 1 is lower than 3,
        // 5 or 65 and must win.
        Assert.Same(pool.PoolList[1], pool.Get_ReadyObject());
    }

    [Fact]
    public void A_pool_without_recycling_always_answers_with_the_lowest_free_object_or_exactly_one_growth()
    {
        // a script of requests (shown by the caller) and objects finishing their job (hiding themselves)
        var step = Gen.Select(Gen.Bool, Gen.Int[0, 40]);
        Gen.Select(Gen.Int[0, 4], Gen.Int[1, 3], step.Array[1, 80]).Sample((init, add, script) =>
        {
            var w = new World(1);
            var pool = Pool(w, init: init, add: add, awake: true);
            foreach (var (request, pick) in script)
            {
                int before = pool.PoolList.Count;
                if (request)
                {
                    // Read before the request, since a growth would add hidden objects and spoil
                    // the expected answer.
                    int lowestFree = pool.PoolList.FindIndex(o => !o.ActiveSelf);
                    var s = pool.Get_ReadyObject();
                    Assert.False(s.ActiveSelf);
                    if (lowestFree >= 0)
                    {
                        Assert.Same(pool.PoolList[lowestFree], s);
                        Assert.Equal(before, pool.PoolList.Count);
                    }
                    else
                    {
                        Assert.Equal(before + add, pool.PoolList.Count);
                        Assert.Same(pool.PoolList[^1], s);
                    }
                    s.Show();
                }
                else if (before > 0)
                {
                    // The remainder folds any pick into the list: pick 40 with 7 objects hides
                    // index 5. An empty list is skipped above, as the remainder by zero would
                    // throw.
                    pool.PoolList[pick % before].Hide();
                }
                // Compared after every step with a plain count of the list, so a tally that drifts
                // is caught at the step that caused it.
                Assert.Equal(pool.PoolList.Count(o => o.ActiveSelf), pool.Get_TotalActivePoolObjectCount());
                Assert.All(pool.PoolList, o => Assert.Same(pool, o.Parent));
            }
        });
    }
}
