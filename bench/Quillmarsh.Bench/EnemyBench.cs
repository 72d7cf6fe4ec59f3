using System.Diagnostics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Bench;

/// <summary>
/// The enemies of a busy battle: the Crazy map C1 with its four routes, 150 live enemies walking their
/// loops, 20 of them bleeding, 10 standing in lava and 10 carrying time bombs. "enemies" times whole game
/// steps (everything the game does in a 60 Hz step, with the enemies as its load); "spawn" times one spawn
/// step on that board (an enemy on every route, the HUD count, the life check). Each prints the median
/// microseconds, the bytes allocated per step and the share of the 16.7 ms frame the median takes.
/// </summary>
public static class EnemyBench
{
    private const int Live = 150;
    private const int Bleeding = 20;
    private const int InLava = 10;
    private const int Bombs = 10;
    private const int Runs = 5;
    // shorter than a bomb's 10 s, so every timed run has all ten bombs ticking
    private const int StepsPerRun = 480;
    private const int SpawnSteps = 2000;
    private const double FrameMicros = 1e6 / 60.0;
    // long enough to outlast a timed run, short enough for the counter's whole seconds
    private const float BleedSeconds = 60f;

    private sealed class Lava : ILavaZone
    {
        public DamageData? DamageData { get; } = new(0.001f, false, false, null);
    }

    public static void Run()
    {
        // the board is filled by hand: the battle's own spawning, its life check and the gold income stay out of the way
        var b = BenchBattle.QuietCrazy(0, lifeLimit: 100_000);
        var world = b.World;
        var em = b.EnemyManager;
        int routes = b.MapManager.Get_EnemySpawnRouteCount();

        // release them as the waves do, a step of one per route every 1.3 s, so they spread along the roads
        while (em.EnemyList.Count < Live)
        {
            for (int r = 0; r < routes && em.EnemyList.Count < Live; r++) em.SpawnEnemyRoute(EnemyType.Normal, r);
            for (int i = 0; i < 78; i++) world.Step();
        }
        var enemies = em.EnemyList.ToArray();
        var lava = new Lava();
        for (int i = 0; i < InLava; i++) enemies[Bleeding + i].Set_OnLava(lava, true, 0.5f);

        void Arm()
        {
            // let any bomb still ticking go off, then hand out fresh bombs and bleeds
            for (int i = 0; i < 10 * 60 + 5 && AnyBomb(enemies); i++) world.Step();
            for (int i = 0; i < Bleeding; i++)
                if (!enemies[i].IsBleeding) enemies[i].Bleeding(new DamageData(0.001f, false, false, null), BleedSeconds);
            for (int i = 0; i < Bombs; i++)
                enemies[Bleeding + InLava + i].OnTakeDamageByCannonMan(new DamageData(0.001f, false, false, null), 1);
        }

        // warm-up: a full bomb cycle, so every pool and cache has reached its working size
        Arm();
        for (int i = 0; i < 11 * 60; i++) world.Step();

        var all = new List<double>();
        var medians = new List<double>();
        long bytes = 0;
        for (int run = 0; run < Runs; run++)
        {
            Arm();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var times = new double[StepsPerRun];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < StepsPerRun; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            all.AddRange(times);
            Array.Sort(times);
            medians.Add(Harness.Percentile(times, 0.5));
        }
        Check(em, enemies);
        var sortedAll = all.ToArray();
        Array.Sort(sortedAll);
        var sortedMedians = medians.ToArray();
        Array.Sort(sortedMedians);
        var step = new StepFigures(Harness.Percentile(sortedMedians, 0.5), Harness.Percentile(sortedAll, 0.95), (double)bytes / all.Count, all.Count);
        Harness.Print("enemies", step,
            ("frame_budget_ratio", Ratio(step)), ("map", "C1"), ("routes", routes), ("live", em.EnemyList.Count),
            ("bleeding", Bleeding), ("in_lava", InLava), ("bombs", Bombs), ("routines", world.Routines.Count), ("tweens", world.Tweens.Count));

        // one spawn step on the busy board; untimed, the four new enemies go back to their pools and the
        // game takes a step, as it does between spawn steps
        var fresh = new Enemy[routes];
        var spawn = Harness.Measure(() =>
        {
            for (int r = 0; r < routes; r++) fresh[r] = em.SpawnEnemyRoute(EnemyType.Normal, r);
            em.UpdateEnemyCountText();
            b.GameManager.GameOverChecker();
        }, warmup: 200, runs: Runs, stepsPerRun: SpawnSteps / Runs, untimedBefore: () =>
        {
            for (int r = 0; r < routes; r++)
            {
                if (fresh[r] == null) continue;
                em.EnemyList.Remove(fresh[r]);
                fresh[r].Hide();
            }
            world.Step();
        });
        Harness.Print("spawn", spawn, ("frame_budget_ratio", Ratio(spawn)), ("routes", routes), ("live", em.EnemyList.Count));
        if (b.GameManager.IsGameOver) throw new InvalidOperationException("the benchmark battle was lost");
    }

    private static bool AnyBomb(Enemy[] enemies)
    {
        foreach (var e in enemies) if (e.HasAttachedTimeBomb) return true;
        return false;
    }

    private static string Ratio(StepFigures f) => (f.MedianMicros / FrameMicros).ToString("F4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The load must still be what the benchmark says it is, or the figures mean nothing.</summary>
    private static void Check(EnemyManager em, Enemy[] enemies)
    {
        if (em.EnemyList.Count != Live) throw new InvalidOperationException($"{em.EnemyList.Count} enemies alive, not {Live}");
        for (int i = 0; i < Bleeding; i++)
            if (!enemies[i].IsBleeding) throw new InvalidOperationException("a bleed ended during the benchmark");
        for (int i = 0; i < InLava; i++)
            if (!enemies[Bleeding + i].IsOnLava) throw new InvalidOperationException("an enemy left the lava");
        for (int i = 0; i < Bombs; i++)
            if (!enemies[Bleeding + InLava + i].HasAttachedTimeBomb) throw new InvalidOperationException("a bomb went off during a timed run");
    }
}
