/*
 * Pins down how enemies are released in normal, challenge and survivor battles: how many, when, on
 * which route, from which model pool, and when the life limit ends the battle. Timing tests build
 * a game, call RunToSpawning, then use NextStep to advance from one release to the next and
 * compare clock times. Model and power tests skip the routine: they set CurWave and call the spawn
 * methods directly. CurWave is set before RunToSpawning or the spawn call, because the wave
 * decides the tables and the survivor order used.
 */
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using static Quillmarsh.Tests.Enemies.EnemyFixtures;

namespace Quillmarsh.Tests.Enemies;

public class SpawningTests
{
    /// <summary>
    /// Tolerance for the timing checks: game time moves in steps, so a release can be seen up to a
    /// frame away from its nominal moment.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>Steps until the live list grows and returns the game time and the new count (or -1 on timeout).</summary>
    private static (double Time, int Count) NextStep(TestGame g, float maxSeconds)
    {
        var list = g.B.EnemyManager.EnemyList;
        // The count is taken before stepping, so enemies already on the board don't count as
        // growth. One step may add several enemies at once, which is why the new total is returned
        // and not just a flag.
        int before = list.Count;
        bool grew = g.RunUntil(() => list.Count > before, maxSeconds);
        // On a timeout the count of -1 makes the caller's count assertion fail, instead of passing
        // an old total off as a new step.
        return grew ? (g.World.Clock.Time, list.Count) : (-1, -1);
    }

    [Fact]
    public void The_wave_tables_have_thirty_normal_and_twenty_challenge_waves()
    {
        // Entry w - 1 belongs to wave w and counts enemies per route. The small entries 1, 2 and 5
        // are the boss waves 10, 20 and 30.
        Assert.Equal(new[] { 30, 30, 30, 31, 31, 31, 32, 32, 32, 1, 34, 34, 34, 35, 35, 35, 36, 36, 36, 2, 38, 38, 38, 39, 39, 39, 40, 40, 40, 5 },
            EnemyManager.EnemySpawnCountsByWave);
        // Normal waves read this as an index into the nine normal pools, boss waves as an index
        // into the three boss models. Wave 13 reads entry 12, which is 5.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 3, 4, 5, 3, 4, 5, 3, 4, 5, 1, 6, 7, 8, 6, 7, 8, 6, 7, 8, 2 },
            EnemyManager.EnemySpawnIndexByWaveList);
        // Gives 40 for wave 1 up to 58 for wave 19, then 6 bosses for wave 20.
        Assert.Equal(Enumerable.Range(1, 19).Select(w => 39 + w).Append(6), EnemyManager.ChallengeEnemySpawnCountsByWave);
    }

    [Fact]
    public void A_crazy_first_wave_releases_120_enemies_in_30_steps_1_3_s_apart_then_pauses_5_s()
    {
        var g = Normal(MapDifficulty.Crazy, 0, lifeLevel: 5); // life 120, so the whole wave fits
        RunToSpawning(g);
        double started = g.World.Clock.Time;
        var times = new List<double>();
        for (int step = 1; step <= 30; step++)
        {
            var (t, count) = NextStep(g, 3f);
            // Nothing is killed here, so four routes add four enemies per step and the total stays
            // an exact multiple.
            Assert.Equal(4 * step, count);
            times.Add(t);
        }
        Assert.InRange(times[0] - started, 1.0 - Frame, 1.0 + Frame);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 1.3 - Frame, 1.3 + Frame);
        // 120 live enemies equal the life of 120; only going over it loses.
        Assert.False(g.B.GameManager.IsGameOver);
        Assert.Equal(1, g.B.GameManager.CurWave);
        Assert.All(g.B.MapManager.EnemyPortals, p => Assert.True(!p.ActiveSelf || p.IsClosing));

        // 5 s after the last step the wave number rises and the next wave's first step follows at once;
        // it takes the board over the life of 120
        Assert.True(g.RunUntil(() => g.B.GameManager.CurWave == 2, 6f));
        Assert.InRange(g.World.Clock.Time - times[^1], 5.0 - Frame, 5.0 + Frame);
        Assert.Equal(124, g.B.EnemyManager.EnemyList.Count);
        Assert.True(g.B.GameManager.IsGameOver);
    }

    [Theory]
    [InlineData(MapDifficulty.Easy, 1)]
    [InlineData(MapDifficulty.Normal, 2)]
    [InlineData(MapDifficulty.Hard, 3)]
    [InlineData(MapDifficulty.Crazy, 4)]
    public void Every_step_releases_one_enemy_on_every_route_and_opens_its_portal(MapDifficulty d, int routes)
    {
        // The second argument stays at 1 while the difficulty changes, so the differing route
        // count comes from the difficulty alone.
        var g = Normal(d, 1);
        RunToSpawning(g);
        Assert.All(g.B.MapManager.EnemySpawnDirectionGuides, guide => Assert.False(guide.ActiveSelf));
        var (_, count) = NextStep(g, 2f);
        Assert.Equal(routes, count);
        var list = g.B.EnemyManager.EnemyList;
        // Enemies join the list in route order, which lets the loop below treat list[r] as the
        // enemy of route r.
        Assert.Equal(Enumerable.Range(0, routes), list.Select(e => e.SpawnRoute));
        for (int r = 0; r < routes; r++)
        {
            Assert.True(g.B.MapManager.EnemyPortals[r].ActiveSelf);
            // RunUntil stops as soon as the list grows, so the enemy must still stand on its
            // route's first waypoint.
            Assert.Equal(g.B.MapManager.Get_EnemyWaypointPositions(r)[0], list[r].WorldPosition);
        }
        Assert.Equal(30 * routes, g.B.EnemyManager.Get_TotalSpawnAmountOnThisWave());
    }

    [Fact]
    public void The_boss_wave_of_a_crazy_route_a_releases_four_bosses_and_ends_the_routine()
    {
        var g = Normal(MapDifficulty.Crazy, 2);
        g.B.GameManager.CurWave = 10;
        RunToSpawning(g);
        // One boss per route from the wave table, times four routes.
        Assert.Equal(4, g.B.EnemyManager.Get_TotalSpawnAmountOnThisWave());
        var (_, count) = NextStep(g, 2f);
        Assert.Equal(4, count);
        Assert.All(g.B.EnemyManager.EnemyList, e =>
        {
            Assert.True(e.IsBossModel);
            Assert.Equal(0, e.Kind);
            Assert.Equal(EnemyType.Boss, e.EnemyData.Type);
        });
        // The routine ends with the boss step itself, without waiting for the bosses to die.
        Assert.False(g.B.EnemyManager.IsSpawning);
        // 20 s is far longer than the 5 s pause between waves, so a wave 11 started by mistake
        // would show up in the count.
        g.Run(20f);
        Assert.Equal(4, g.B.EnemyManager.EnemyList.Count);
    }

    [Fact]
    public void Route_c_ends_with_five_bosses_per_route_5_s_apart_announced_by_the_banner()
    {
        var g = Normal(MapDifficulty.Crazy, 0);
        var gm = g.B.GameManager;
        gm.CurWave = 29;
        gm.CurGameRoute = GameRoute.C;
        RunToSpawning(g);
        var em = g.B.EnemyManager;
        // clear wave 29 as it comes, so the life limit never ends the battle
        Assert.True(g.RunUntil(() => { KillAll(g); return gm.CurWave == 30; }, 80f));
        Assert.True(g.B.FXManager.BossSpawnEffect.IsPlaying);
        // Five bosses on each of four routes: the banner shows the total, not the count per route.
        Assert.Equal("BOSS\nx20", g.B.FXManager.BossSpawnEffect.Text);
        double announced = g.World.Clock.Time;

        var times = new List<double>();
        for (int step = 1; step <= 5; step++)
        {
            var (t, count) = NextStep(g, 6f);
            // The exact multiples rely on an empty board at the announcement. The predicate above
            // kills before it tests the wave number, so nothing from wave 29 is left.
            Assert.Equal(4 * step, count);
            times.Add(t);
        }
        Assert.InRange(times[0] - announced, 3.0 - Frame, 3.0 + Frame);
        for (int i = 1; i < 5; i++) Assert.InRange(times[i] - times[i - 1], 5.0 - Frame, 5.0 + Frame);
        Assert.All(em.EnemyList, e => Assert.Equal((true, 2), (e.IsBossModel, e.Kind)));
        Assert.False(em.IsSpawning);
        Assert.False(gm.IsGameOver);
    }

    [Fact]
    public void The_step_that_crosses_the_limit_ends_the_battle_before_the_next_step()
    {
        var g = Normal(MapDifficulty.Crazy, 0); // life 80: 20 steps reach it, the 21st goes over
        RunToSpawning(g);
        var gm = g.B.GameManager;
        for (int step = 1; step <= 20; step++) NextStep(g, 2f);
        // 20 steps of four enemies give exactly the limit, and the battle must go on at that
        // value.
        Assert.Equal(80, g.B.EnemyManager.Get_LiveEnemyPower());
        Assert.False(gm.IsGameOver);
        var (_, count) = NextStep(g, 2f);
        Assert.Equal(84, count);
        Assert.True(gm.IsGameOver);
        Assert.True(g.B.UIManager.GameOverPanel.IsOpen);
        Assert.False(g.B.EnemyManager.IsSpawning);
        // Long enough for several more steps at 1.3 s each, so an unchanged count shows that the
        // routine has really stopped.
        g.Run(10f);
        Assert.Equal(84, g.B.EnemyManager.EnemyList.Count);
    }

    [Theory]
    [InlineData(false, false, 1.0)]
    [InlineData(true, false, 1.25)]
    [InlineData(false, true, 0.5)]
    [InlineData(true, true, 0.625)]
    public void Challenge_steps_follow_the_spawn_time_features(bool longer, bool shorter, double delay)
    {
        var g = Challenge(t =>
        {
            t.B.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.적스폰시간증가] = longer;
            t.B.ChallengeModeManager.NegativeFeatures[(int)ChallengeNegativeOptionType.적스폰시간단축] = shorter;
        });
        RunToSpawning(g);
        var (first, _) = NextStep(g, 2f);
        var (second, _) = NextStep(g, 2f);
        // The two features multiply: 1.0 x 1.25 x 0.5 = 0.625. Adding their changes would give
        // 0.75 and fail the last case.
        Assert.InRange(second - first, delay - Frame, delay + Frame);
        Assert.Equal(40, g.B.EnemyManager.Get_WaveSpawnCount());
    }

    [Fact]
    public void The_challenge_battle_ends_its_waves_with_six_bosses_per_route_from_any_boss_model()
    {
        var g = Challenge();
        var em = g.B.EnemyManager;
        g.B.GameManager.CurWave = 20;
        int routes = g.B.MapManager.Get_EnemySpawnRouteCount();
        Assert.Equal(6 * routes, em.Get_TotalSpawnAmountOnThisWave());
        var kinds = new HashSet<int>();
        // The boss model varies from spawn to spawn, so 60 draws are collected; with equal
        // chances, missing one of three models is less likely than one in a billion.
        for (int i = 0; i < 60; i++) kinds.Add(em.SpawnEnemyRoute(EnemyType.Boss, 0).Kind);
        Assert.Equal(new[] { 0, 1, 2 }, kinds.OrderBy(k => k));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 2)]
    [InlineData(13, 5)]
    [InlineData(17, 3)]
    [InlineData(18, 4)]
    [InlineData(24, 6)]
    [InlineData(29, 8)]
    public void Normal_waves_take_the_model_of_their_wave(int wave, int pool)
    {
        var g = QuietNormal();
        g.B.GameManager.CurWave = wave;
        var e = g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        Assert.Equal((false, pool), (e.IsBossModel, e.Kind));
        Assert.Same(e, g.B.EnemyManager.LastSpawnedEnemy);
        // The kind doubles as the pool index, so the enemy must be found in the pool its wave
        // points to.
        Assert.Contains(e, g.B.EnemyManager.EnemyNormalPS[pool].PoolList);
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(20, 1)]
    [InlineData(30, 2)]
    public void Normal_battle_bosses_take_the_model_of_their_route(int wave, int kind)
    {
        var g = QuietNormal();
        g.B.GameManager.CurWave = wave;
        Assert.Equal(kind, g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Boss, 0).Kind);
    }

    /// <summary>
    /// Survivor waves reuse the 30-entry table as (wave - 1) mod 30. Wave 31 wraps to entry 0, and
    /// wave 52 reads entry 21, which is 7. Waves 20 and 30 are boss entries in a normal battle but
    /// here give normals and elites kinds 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 1)]
    [InlineData(30, 2)]
    [InlineData(31, 0)]
    [InlineData(52, 7)]
    [InlineData(53, 8)]
    public void Survivor_waves_take_their_model_by_the_wave_mod_30_for_normals_and_elites(int wave, int pool)
    {
        var g = Survivor();
        g.B.GameManager.CurWave = wave;
        var em = g.B.EnemyManager;
        Assert.Equal(pool, em.SpawnSurvivorModeEnemyRoute(EnemyType.Normal, 0).Kind);
        var elite = em.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0);
        Assert.Equal(pool, elite.Kind);
        Assert.True(elite.IsElite);
    }

    [Fact]
    public void Each_mode_refuses_the_enemy_types_it_does_not_use()
    {
        var normal = QuietNormal();
        // Assert.Throws demands the exact exception type, so a type the mode doesn't use and the
        // value 5 below must be told apart.
        Assert.Throws<ArgumentException>(() => normal.B.EnemyManager.SpawnEnemyRoute(EnemyType.Elite, 0));
        var survivor = Survivor();
        Assert.Throws<ArgumentException>(() => survivor.B.EnemyManager.SpawnSurvivorModeEnemyRoute(EnemyType.Boss, 0));
        Assert.Throws<ArgumentException>(() => survivor.B.EnemyManager.SpawnEnemyRoute(EnemyType.Boss, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => survivor.B.EnemyManager.SpawnSurvivorModeEnemyRoute((EnemyType)5, 0));
        // nothing was taken from a pool by a refused spawn
        Assert.Empty(normal.B.EnemyManager.EnemyList);
        Assert.Empty(survivor.B.EnemyManager.EnemyList);
    }

    [Fact]
    public void The_survivor_order_has_one_more_elite_every_20_waves_and_is_read_from_the_back()
    {
        var g = Survivor(map: 1, seed: 99); // two routes
        var em = g.B.EnemyManager;
        RunToSpawning(g);
        // A copy is needed because the manager's own list is compared with it after the wave
        // changes.
        var order = em.SurvivorCurrentWaveEnemySpawnTypeList.ToList();
        Assert.Equal(30, order.Count);
        Assert.Equal(1, order.Count(t => t == EnemyType.Elite));
        for (int k = 0; k < 30; k++)
        {
            int before = em.EnemyList.Count;
            Assert.True(g.RunUntil(() => em.EnemyList.Count > before, 3f));
            var spawned = em.EnemyList.Skip(before).ToList();
            Assert.Equal(2, spawned.Count);
            // Step 0 reads the last entry, order[29], and step 29 reads order[0]. Both routes get
            // the same type in one step.
            Assert.All(spawned, e => Assert.Equal(order[29 - k] == EnemyType.Elite, e.IsElite));
            KillAll(g);
        }
        Assert.Equal(1, g.B.GameManager.CurWave);
        Assert.True(g.RunUntil(() => g.B.GameManager.CurWave == 2, 3f));
        // Wave 2 lies in the same block of 20 as wave 1, so the order must be reused, not shuffled
        // again.
        Assert.Equal(order, em.SurvivorCurrentWaveEnemySpawnTypeList);
    }

    [Fact]
    public void Survivor_wave_40_keeps_the_order_of_its_block_and_wave_41_gets_a_fresh_one_with_three_elites()
    {
        var g = Survivor();
        var gm = g.B.GameManager;
        var em = g.B.EnemyManager;
        gm.CurWave = 39;
        RunToSpawning(g);
        var block = em.SurvivorCurrentWaveEnemySpawnTypeList.ToList();
        Assert.Equal(2, block.Count(t => t == EnemyType.Elite)); // the order built at wave 21 of a run has two
        Assert.True(g.RunUntil(() => { KillAll(g); return gm.CurWave == 40; }, 60f));
        // A rebuild at wave 40 would give 1 + 40 / 20 = 3 elites; the unchanged list of two shows
        // that none happens before wave 41.
        Assert.Equal(block, em.SurvivorCurrentWaveEnemySpawnTypeList);
        Assert.True(g.RunUntil(() => { KillAll(g); return gm.CurWave == 41; }, 60f));
        Assert.Equal(3, em.SurvivorCurrentWaveEnemySpawnTypeList.Count(t => t == EnemyType.Elite));
        Assert.Equal(30, em.SurvivorCurrentWaveEnemySpawnTypeList.Count);
    }

    /// <summary>
    /// Elites are 1 + wave / 20 in whole numbers: 579 gives 28 + 1 = 29 and 580 gives 30. Normals
    /// fill the list up to 30, and at 620 the 32 elites make it longer than that.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 2)]
    [InlineData(579, 29)]
    [InlineData(580, 30)]
    [InlineData(620, 32)]
    public void The_survivor_order_holds_30_entries_until_the_elites_alone_fill_it(int wave, int elites)
    {
        var g = Survivor();
        g.B.GameManager.CurWave = wave;
        // Building the order directly allows waves such as 20 and 580, where a running battle
        // would still be using an earlier order.
        g.B.EnemyManager.Set_NewSurvivorWaveList();
        var list = g.B.EnemyManager.SurvivorCurrentWaveEnemySpawnTypeList;
        Assert.Equal(elites, list.Count(t => t == EnemyType.Elite));
        Assert.Equal(Math.Max(30, elites), list.Count);
    }

    [Fact]
    public void Fifty_elites_reach_the_survivor_limit_and_the_fifty_first_loses()
    {
        var g = Survivor();
        var em = g.B.EnemyManager;
        var gm = g.B.GameManager;
        for (int i = 0; i < 50; i++) em.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0);
        Assert.Equal(100, em.Get_LiveEnemyPower());
        // The enemies are spawned without stepping the game, so the limit check is called by hand.
        // Power 100 still passes; 102 doesn't.
        gm.GameOverChecker();
        Assert.False(gm.IsGameOver);
        em.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0);
        Assert.Equal(102, em.Get_LiveEnemyPower());
        gm.GameOverChecker();
        Assert.True(gm.IsGameOver);
    }

    [Fact]
    public void Elites_count_two_only_in_survivor_battles()
    {
        var g = Survivor();
        var em = g.B.EnemyManager;
        em.SpawnSurvivorModeEnemyRoute(EnemyType.Elite, 0);
        em.SpawnSurvivorModeEnemyRoute(EnemyType.Normal, 0);
        // One elite at 2 plus one normal at 1.
        Assert.Equal(3, em.Get_LiveEnemyPower());
        g.B.GameManager.CurMapMode = MapMode.Normal; // the same list read by another mode's rule
        Assert.Equal(2, em.Get_LiveEnemyPower());
    }

    [Fact]
    public void Game_over_stops_the_normal_routine_at_once_and_the_others_at_their_next_step()
    {
        var normal = Normal();
        RunToSpawning(normal);
        normal.B.GameManager.GameOver();
        Assert.False(normal.B.EnemyManager.IsSpawning);

        var survivor = Survivor();
        RunToSpawning(survivor);
        var em = survivor.B.EnemyManager;
        survivor.B.GameManager.GameOver();
        // Counted after the game over, so that one more release before the survivor routine
        // notices it would fail the test.
        int count = em.EnemyList.Count;
        survivor.Run(3f);
        Assert.False(em.IsSpawning);
        Assert.Equal(count, em.EnemyList.Count);
    }

    [Fact]
    public void A_whole_route_a_can_be_played_from_wave_1_to_its_boss_with_the_developer_key()
    {
        var g = Normal(MapDifficulty.Normal, 1);
        var gm = g.B.GameManager;
        var em = g.B.EnemyManager;
        RunToSpawning(g);
        int bosses = 0, worst = 0;
        var seenWaves = new HashSet<int>();
        Assert.True(g.RunUntil(() =>
        {
            seenWaves.Add(gm.CurWave);
            // The power is sampled before the developer damage below, so the peak isn't hidden by
            // kills made in the same call.
            worst = Math.Max(worst, em.Get_LiveEnemyPower());
            // Keeps the highest number seen at once, because the bosses are dead by the time the
            // clear panel opens.
            bosses = Math.Max(bosses, em.EnemyList.Count(e => e.EnemyData.Type == EnemyType.Boss));
            if (g.World.Clock.FrameCount % 30 == 0) g.B.TestManager.Dev_DamageAllEnemies();
            return g.B.UIManager.GameClearPanel.IsOpen;
        }, 420f));
        // Exactly waves 1 to 10: none is skipped, and wave 11 must not begin before the panel
        // opens.
        Assert.Equal(Enumerable.Range(1, 10), seenWaves.OrderBy(w => w));
        Assert.False(gm.IsGameOver);
        Assert.Equal(2, bosses); // one per route, two routes
        Assert.True(worst <= gm.LimitEnemyCountForGameOver);
        Assert.True(gm.IsWaitingNextRoute);
        Assert.False(g.B.FXManager.BossTimeAttack.IsShown);
        // route A's models are gone, route B's are ready
        for (int i = 0; i < 3; i++)
        {
            Assert.Empty(em.EnemyNormalPS[i].PoolList);
            // Route B's waves 11 to 19 use pools 3 to 5, so these must be filled before the next
            // route starts.
            Assert.Equal(EnemyManager.NormalPoolSize, em.EnemyNormalPS[3 + i].PoolList.Count);
        }
    }
}
