/*
 * Follows an enemy from its spawn to its death and checks what the battle makes of it: the gold
 * and dice paid, the live count on the HUD, the start of a wave clear, the search for the closest
 * enemy, and the model pools. Each test builds its own battle through the fixtures, most with the
 * start routine stopped so that only enemies spawned by the test are on the board. Rewards are
 * measured as the change in gold around one lethal hit, not as totals.
 */
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using static Quillmarsh.Tests.Enemies.EnemyFixtures;

namespace Quillmarsh.Tests.Enemies;

public class KillRewardTests
{
    /// <summary>
    /// Puts the kill-gold stacks on the first tile and a unit on that tile. The stacks belong to
    /// the tile, not the unit, so the killer earns the bonus through where it stands.
    /// </summary>
    private static TestUnit UnitOnTile(TestGame g, int killGoldStacks)
    {
        var tm = g.B.TileManager;
        int index = tm.TileIndexes[0];
        tm.Get_TileByIndex(index).CurrentBuffStacks[(int)UnitTileBuff.KillGoldUp] = killGoldStacks;
        var unit = new TestUnit(g.B);
        unit.Set_PlaceOnTile(index);
        return unit;
    }

    /// <summary>
    /// Deals the enemy's full hit points in one blow and returns the gold gained. The death check
    /// matters: an enemy that survived would pay nothing, and the failure would look like a wrong
    /// reward. A null unit makes it a hit without an owner, so no tile buff applies.
    /// </summary>
    private static float Kill(TestGame g, Enemy enemy, TestUnit? unit)
    {
        float before = g.B.DataManager.Gold;
        enemy.OnTakeDamage(Hit(enemy.MaxHP, unit));
        Assert.True(enemy.IsDead);
        return g.B.DataManager.Gold - before;
    }

    /// <summary>
    /// The two bonuses multiply instead of adding up: 7 x 1.4 = 9.8, then 20 % of 9.8 on top gives
    /// 11.76, where a plain sum of 60 % would give 11.2. An upgrade level is worth 10 %, so level 5
    /// alone pays 7 + 3.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 7f)]          // K = 1, no upgrade: the wave-1 gold of 2a + 5
    [InlineData(2, 0, 9.8f)]        // two kill-gold jewels of 0.2: K = 1.4
    [InlineData(2, 2, 11.76f)]      // then the upgrade of 20 %: 0.2 x 9.8 + 9.8
    [InlineData(0, 5, 10.5f)]
    public void A_normal_battle_kill_pays_the_killers_tile_buff_times_the_gold_then_the_upgrade(int stacks, int upgradeLevel, float gold)
    {
        var g = QuietNormal(killGoldLevel: upgradeLevel);
        var unit = UnitOnTile(g, stacks);
        var enemy = g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        Assert.Equal(gold, Kill(g, enemy, unit), 3);
    }

    /// <summary>
    /// Without a unit the tile part stays 1, leaving 7 x 1.3 = 9.1 as the base. The features add up
    /// before multiplying, 1 + 0.15 - 0.15 = 1, so both together pay exactly 9.1; multiplying 1.15
    /// by 0.85 would give about 8.9.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 9.1f)]     // 7 x 1.3 x (0 + 1)
    [InlineData(true, false, false, 10.465f)]   // x 1.15
    [InlineData(false, true, false, 7.735f)]    // x 0.85
    [InlineData(true, true, true, 9.1f)]        // the two features cancel; the dice feature adds a die
    public void A_challenge_kill_pays_130_percent_with_the_features_and_may_add_a_die(bool more, bool less, bool dice, float gold)
    {
        var g = Quiet(Challenge(t =>
        {
            t.B.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.처치시골드획득량증가] = more;
            t.B.ChallengeModeManager.NegativeFeatures[(int)ChallengeNegativeOptionType.처치시골드획득량감소] = less;
            t.B.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.처치시주사위생성] = dice;
        }));
        var enemy = g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        // The dice are compared with the count just before the kill, so the test does not depend
        // on how many a battle starts with.
        int dieBefore = g.B.DataManager.Dice;
        Assert.Equal(gold, Kill(g, enemy, null), 3);
        Assert.Equal(dieBefore + (dice ? 1 : 0), g.B.DataManager.Dice);
    }

    /// <summary>
    /// Three stacks would raise the pay by 60 % if they counted, giving 6.4 in place of 4 for the
    /// normal enemy. Map 2 is used because its 0.6 also shows the rounding, 3.6 to 4.
    /// </summary>
    [Fact]
    public void A_survivor_kill_ignores_the_tile_buffs_and_pays_the_survivor_gold()
    {
        var g = Quiet(Survivor(map: 2));
        var unit = UnitOnTile(g, 3);
        var em = g.B.EnemyManager;
        Assert.Equal(4f, Kill(g, em.SpawnSurvivorModeEnemyRoute(EnemyType.Normal, 0), unit), 3); // 0.6 x 6 = 3.6, rounded
        Assert.Equal(6f, Kill(g, em.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0), unit), 3);  // 0.6 x 10
    }

    /// <summary>
    /// The feature flag alone is not enough: ResetData turns it into the 0.15 term that kills then
    /// use. A test that sets a flag in a running battle has to reset afterwards.
    /// </summary>
    [Fact]
    public void The_kill_gold_boost_and_the_challenge_term_are_read_at_reset()
    {
        var g = QuietNormal();
        var em = g.B.EnemyManager;
        Assert.Equal((0.5f, 0f, 0f), (em.ArcanaKillGoldBoostChance, em.ArcanaKillGoldMultiplier, em.ChallengeFeatureKillGoldMultiplier));
        g.B.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.처치시골드획득량증가] = true;
        em.ResetData();
        Assert.Equal(0.15f, em.ChallengeFeatureKillGoldMultiplier);
    }

    /// <summary>
    /// No time is run between the kill and the checks, so the list, the model, the death effect and
    /// the count text must all be up to date when the hit returns.
    /// </summary>
    [Fact]
    public void A_kill_takes_the_enemy_off_the_list_and_the_board()
    {
        var g = QuietNormal();
        var em = g.B.EnemyManager;
        var a = em.SpawnEnemyRoute(EnemyType.Normal, 0);
        var b = em.SpawnEnemyRoute(EnemyType.Normal, 0);
        Kill(g, a, null);
        Assert.Equal(new[] { b }, em.EnemyList);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, em.EnemyDeathFXPS.Get_TotalActivePoolObjectCount());
        Assert.Equal("1", em.EnemyObjectCountText!.Text);
    }

    [Fact]
    public void A_dying_boss_is_counted_by_the_battle()
    {
        var g = QuietNormal();
        var gm = g.B.GameManager;
        gm.CurWave = 10;
        var em = g.B.EnemyManager;
        // The wave is set first, then spawning is started and its routines stopped at once. That
        // puts the battle into a boss wave while leaving the board to the boss and the minion
        // spawned below.
        em.StartSpawnEnemy();
        em.StopAllRoutines();
        var boss = em.SpawnEnemyRoute(EnemyType.Boss, 0);
        var minion = em.SpawnEnemyRoute(EnemyType.Normal, 0);
        Kill(g, boss, null);
        // the last boss of the wave starts the clear, which waits for the board to be empty
        Assert.False(gm.IsWaitingNextRoute);
        // A full second with the minion alive shows that the clear waits for the board and not for
        // a timer; two steps after its death are then enough.
        g.Run(1f);
        Assert.False(gm.IsWaitingNextRoute);
        Kill(g, minion, null);
        g.Step(2);
        Assert.True(gm.IsWaitingNextRoute);
    }

    // ---- the HUD count ------------------------------------------------------------------------

    public static TheoryData<int, string, float, bool> CountLooks => new()
    {
        // life 80, warning 20
        { 0, "white", EnemyManager.CountFontSize, false },
        { 19, "white", EnemyManager.CountFontSize, false },
        { 20, "green", EnemyManager.CountFontSize, false },
        { 39, "green", EnemyManager.CountFontSize, false },
        { 40, "yellow", EnemyManager.CountFontSize, false },
        { 59, "yellow", EnemyManager.CountFontSize, false },
        { 60, "red", EnemyManager.DangerCountFontSize, true },
        { 79, "red", EnemyManager.DangerCountFontSize, true },
        { 80, "red", EnemyManager.DangerCountFontSize, true }, // at the limit the colour stays as it was
    };

    /// <summary>
    /// Any name not listed falls through to red, so a misspelt colour in the table would be
    /// compared as red.
    /// </summary>
    private static Rgba Colour(string name) => name switch
    {
        "white" => new Rgba(1f, 1f, 1f),
        "green" => new Rgba(0f, 1f, 0f),
        "yellow" => new Rgba(1f, 235f / 255f, 4f / 255f),
        _ => new Rgba(1f, 0f, 0f),
    };

    /// <summary>
    /// With a limit of 80 and a warning of 20, the looks change at 20, 40 and 60 live enemies, and
    /// the rows sit on both sides of each border. The refresh after every spawn is needed for the
    /// last row: at exactly 80 the colour is not written, so the red must come from the refresh at
    /// 60 to 79.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountLooks))]
    public void The_live_count_takes_its_colour_size_and_danger_mark_from_the_limits(int live, string colour, float size, bool danger)
    {
        var g = QuietNormal();
        var em = g.B.EnemyManager;
        // refreshed after every spawn, as the spawn steps do
        for (int i = 0; i < live; i++) { em.SpawnEnemyRoute(EnemyType.Normal, 0); em.UpdateEnemyCountText(); }
        // Needed for the row with no enemies, where the loop above never refreshes the label.
        em.UpdateEnemyCountText();
        var label = g.B.UIManager.GameUI.EnemyCountText;
        Assert.Equal(live.ToString(), label.Text);
        Assert.Equal(Colour(colour), label.Color);
        Assert.Equal(size, label.FontSize);
        Assert.Equal(danger, g.B.UIManager.GameUI.DangerMark.ActiveSelf);
        Assert.Equal("/80", g.B.UIManager.GameUI.LifeText.Text);
    }

    [Fact]
    public void At_the_limit_the_count_keeps_its_colour_and_past_it_shows_the_danger_colour_with_separators()
    {
        var g = QuietNormal();
        var em = g.B.EnemyManager;
        var label = g.B.UIManager.GameUI.EnemyCountText;
        int limit = g.B.GameManager.LimitEnemyCountForGameOver;
        em.UpdateEnemyCountText();
        for (int i = 0; i < limit; i++) em.SpawnEnemyRoute(EnemyType.Normal, 0);
        // A colour outside the HUD's own set, written after the spawns, so that any colour written
        // by the next refresh would be noticed.
        label.Color = Rgba.Hex("#123456");
        em.UpdateEnemyCountText();
        Assert.Equal(Rgba.Hex("#123456"), label.Color); // reaching the limit is not yet a loss
        // Filling up to 1000 passes the limit and also reaches the first count that needs a
        // thousands separator.
        for (int i = limit; i < 1000; i++) em.SpawnEnemyRoute(EnemyType.Normal, 0);
        em.UpdateEnemyCountText();
        Assert.Equal("1,000", label.Text);
        Assert.Equal(Quillmarsh.Enemies.EnemyManager.CountRed, label.Color);
        Assert.True(g.B.UIManager.GameUI.DangerMark.ActiveSelf);
    }

    /// <summary>
    /// Uses a running battle, not a quiet one, because the refresh has to come from the spawn steps
    /// and the deaths themselves; the test never calls it.
    /// </summary>
    [Fact]
    public void Spawn_steps_and_deaths_refresh_the_count()
    {
        var g = Normal();
        RunToSpawning(g);
        var label = g.B.UIManager.GameUI.EnemyCountText;
        Assert.True(g.RunUntil(() => g.B.EnemyManager.EnemyList.Count == 2, 5f));
        Assert.Equal("2", label.Text);
        KillAll(g);
        Assert.Equal("0", label.Text);
    }

    // ---- closest enemy, pools, reset ----------------------------------------------------------

    [Fact]
    public void The_closest_enemy_is_another_one_nearer_than_3_units_the_first_of_equals()
    {
        // Compares the search with a plain one written out here: measure every other enemy, keep
        // those under 3 units, take the smallest distance and, among equals, the first in list
        // order. The target itself is left out, as its distance of 0 would always win.
        var g = QuietNormal(MapDifficulty.Hard, 1);
        var em = g.B.EnemyManager;
        // a queue on each of three routes, spread out by walking
        for (int k = 0; k < 8; k++)
        {
            for (int r = 0; r < 3; r++) em.SpawnEnemyRoute(EnemyType.Normal, r);
            g.Run(0.9f);
        }
        var list = em.EnemyList;
        int found = 0, none = 0;
        foreach (var target in list)
        {
            var closest = em.Get_ClosestEnemy(target);
            var others = list.Where(e => e != target).Select(e => (e, d: System.Numerics.Vector3.Distance(e.WorldPosition, target.WorldPosition))).ToList();
            var near = others.Where(o => o.d < 3f).ToList();
            if (near.Count == 0) { Assert.Null(closest); none++; continue; }
            found++;
            Assert.NotNull(closest);
            Assert.NotSame(target, closest);
            float best = near.Min(o => o.d);
            Assert.Same(near.First(o => o.d == best).e, closest);
        }
        // Guards against an empty proof: if the queues had drifted too far apart, every target
        // would expect null and the comparison would never run.
        Assert.True(found > 0);

        // alone on the board: nobody
        var lone = QuietNormal();
        var only = lone.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        Assert.Null(lone.B.EnemyManager.Get_ClosestEnemy(only));
        // spawned on the same spot, the earlier one wins the tie
        var a = lone.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        lone.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        Assert.Same(only, lone.B.EnemyManager.Get_ClosestEnemy(a));
    }

    /// <summary>
    /// Pools come in threes by route: 0 to 2 for A, 3 to 5 for B, 6 to 8 for C. Clearing B empties
    /// 3 to 5 and fills 6 to 8, and clearing C wraps round to the first three. Those are full from
    /// the start of the battle, so the check for empty pools is skipped there.
    /// </summary>
    [Theory]
    [InlineData(GameRoute.A, 0, 3)]
    [InlineData(GameRoute.B, 3, 6)]
    [InlineData(GameRoute.C, 6, 0)]
    public void A_cleared_route_destroys_its_models_and_prepares_the_next_routes(GameRoute route, int destroyed, int prepared)
    {
        var g = QuietNormal();
        var em = g.B.EnemyManager;
        for (int i = 0; i < 3; i++)
        {
            em.EnemyNormalPS[destroyed + i].Get_ReadyObject(); // make sure there is something to destroy
            if (prepared != 0) Assert.Empty(em.EnemyNormalPS[prepared + i].PoolList);
        }
        em.DestroyAndPreparePooledEnemy(route);
        for (int i = 0; i < 3; i++)
        {
            Assert.Empty(em.EnemyNormalPS[destroyed + i].PoolList);
            Assert.Equal(EnemyManager.NormalPoolSize, em.EnemyNormalPS[prepared + i].PoolList.Count);
        }
    }

    [Fact]
    public void Other_routes_leave_the_pools_alone_and_a_ready_pool_is_not_filled_twice()
    {
        var g = QuietNormal();
        var em = g.B.EnemyManager;
        var sizes = em.EnemyNormalPS.Select(p => p.PoolList.Count).ToArray();
        em.DestroyAndPreparePooledEnemy(GameRoute.D);
        em.DestroyAndPreparePooledEnemy(GameRoute.F);
        Assert.Equal(sizes, em.EnemyNormalPS.Select(p => p.PoolList.Count));
        // Only the first three pools are compared after this call, because clearing route C also
        // empties its own pools, 6 to 8.
        em.DestroyAndPreparePooledEnemy(GameRoute.C); // route A's pools are already full
        Assert.Equal(sizes.Take(3), em.EnemyNormalPS.Take(3).Select(p => p.PoolList.Count));
    }

    [Fact]
    public void Reset_empties_the_board_stops_spawning_and_resets_the_count()
    {
        var g = Normal(MapDifficulty.Crazy, 1);
        RunToSpawning(g);
        var em = g.B.EnemyManager;
        Assert.True(g.RunUntil(() => em.EnemyList.Count >= 12, 10f));
        // Held before the reset, since the list is empty afterwards. The bleeding is given 5 s so
        // that only the reset, and not its own end, can have stopped it by the check below.
        var some = em.EnemyList[0];
        some.Bleeding(Hit(1f), 5f);
        em.ResetData();
        Assert.Empty(em.EnemyList);
        Assert.False(em.IsSpawning);
        Assert.All(em.EnemyNormalPS.Concat(em.EnemyBossPS), p => Assert.Equal(0, p.Get_TotalActivePoolObjectCount()));
        Assert.False(some.IsBleeding);
        Assert.Equal("0", em.EnemyObjectCountText!.Text);
        Assert.Equal(0, em.CurrentSpawnCount);
        Assert.Null(em.LastSpawnedEnemy);
        // Time runs on after the reset to show that no spawn routine is left behind that would
        // fill the board again.
        g.Run(5f);
        Assert.Empty(em.EnemyList);
    }
}
