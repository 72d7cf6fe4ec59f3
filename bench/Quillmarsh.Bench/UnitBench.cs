using System.Diagnostics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Bench;

/// <summary>
/// Units in a busy battle: up to 35 units (as many as the Crazy map with the most tiles holds) of all nine
/// kinds and of grades D to L, against 150
/// live enemies walking their loops (made tough enough to outlive the run, so the load stays what it says).
/// Times whole 60 Hz game steps with the units attacking, casting and their shots in flight; prints the
/// median microseconds, the bytes allocated per step, the most carriers alive at once and the share of the
/// 16.7 ms frame the median takes.
/// </summary>
public static class UnitBench
{
    private const int Units = 35;
    private const int Live = 150;
    private const int Runs = 5;
    private const int StepsPerRun = 600;
    private const double FrameMicros = 1e6 / 60.0;
    private const float Toughness = 1e9f;

    public static void Run()
    {
        // the Crazy map with the most placement tiles, so as many of the 35 units as possible stand on it
        int map = BenchBattle.MapWithMostTiles();
        var b = BenchBattle.QuietCrazy(map, lifeLimit: 100_000);
        var world = b.World;
        var em = b.EnemyManager;
        int routes = b.MapManager.Get_EnemySpawnRouteCount();

        // the board first, so the units see the enemies arrive as they would in a battle
        var tiles = b.TileManager.TileIndexes;
        int placed = Math.Min(Units, tiles.Count);
        var units = new List<UnitBase>(placed);
        for (int i = 0; i < placed; i++)
        {
            var kind = (UnitType)(i % 9);
            var grade = (UnitGrade)(i * 3 % 11);
            var u = UnitFactory.Create(b, kind);
            u.CreateUnitModelOnTile(new UnitData(b, kind, grade), tiles[i]);
            units.Add(u);
        }

        while (em.EnemyList.Count < Live)
        {
            for (int r = 0; r < routes && em.EnemyList.Count < Live; r++)
            {
                var e = em.SpawnEnemyRoute(EnemyType.Normal, r);
                e.MaxHP = (int)Toughness;
                e.CurHP = Toughness;
            }
            for (int i = 0; i < 78; i++) world.Step();
        }

        // warm-up: every pool has grown to what the fight needs
        for (int i = 0; i < 20 * 60; i++) world.Step();

        var pools = new List<PoolSystem>();
        foreach (var u in units)
        {
            if (u.BulletPS != null) pools.Add(u.BulletPS);
            if (u.MagicPS != null) pools.Add(u.MagicPS);
        }
        int peak = 0;
        var all = new List<double>();
        var medians = new List<double>();
        long bytes = 0;
        for (int run = 0; run < Runs; run++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var times = new double[StepsPerRun];
            long allocated = 0;
            for (int i = 0; i < StepsPerRun; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // counted outside the timed step
                int live = 0;
                for (int p = 0; p < pools.Count; p++) live += pools[p].Get_TotalActivePoolObjectCount();
                if (live > peak) peak = live;
            }
            bytes += allocated;
            all.AddRange(times);
            Array.Sort(times);
            medians.Add(Harness.Percentile(times, 0.5));
        }
        if (em.EnemyList.Count != Live) throw new InvalidOperationException($"{em.EnemyList.Count} enemies alive, not {Live}");
        var sortedAll = all.ToArray();
        Array.Sort(sortedAll);
        var sortedMedians = medians.ToArray();
        Array.Sort(sortedMedians);
        var step = new StepFigures(Harness.Percentile(sortedMedians, 0.5), Harness.Percentile(sortedAll, 0.95), (double)bytes / all.Count, all.Count);
        long hits = 0;
        foreach (var e in em.EnemyList) hits += (long)(Toughness - e.CurHP);
        Harness.Print("units", step,
            ("live_carriers_peak", peak),
            ("frame_budget_ratio", (step.MedianMicros / FrameMicros).ToString("F4", System.Globalization.CultureInfo.InvariantCulture)),
            ("map", "C" + (map + 1)), ("units", placed), ("live", em.EnemyList.Count), ("damage_dealt", hits),
            ("routines", world.Routines.Count), ("tweens", world.Tweens.Count), ("colliders", world.Physics.ColliderCount));
    }
}
