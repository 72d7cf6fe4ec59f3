using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Bench;

/// <summary>The figures of one benchmark: per-step times in microseconds and the bytes allocated per step.</summary>
public readonly record struct StepFigures(double MedianMicros, double P95Micros, double BytesPerStep, int Steps);

/// <summary>
/// Times one step at a time. After the warm-up, each run starts on a freshly collected heap; the median
/// reported is the median of the runs' medians (one noisy run cannot move it), the 95th percentile is over
/// every timed step, and the bytes are what the benchmark thread allocated inside the timed steps (not in the untimed work between them).
/// </summary>
public static class Harness
{
    public static StepFigures Measure(Action step, int warmup, int runs, int stepsPerRun, Action? untimedBefore = null)
    {
        for (int i = 0; i < warmup; i++)
        {
            untimedBefore?.Invoke();
            step();
        }
        var all = new double[runs * stepsPerRun];
        var runMedians = new double[runs];
        var run = new double[stepsPerRun];
        long allocated = 0;
        int k = 0;
        for (int r = 0; r < runs; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            for (int i = 0; i < stepsPerRun; i++)
            {
                untimedBefore?.Invoke();
                // what the untimed work allocates is not the step's
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                step();
                long t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                run[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            }
            Array.Copy(run, 0, all, k, stepsPerRun);
            k += stepsPerRun;
            Array.Sort(run);
            runMedians[r] = Percentile(run, 0.5);
        }
        Array.Sort(all);
        Array.Sort(runMedians);
        return new StepFigures(Percentile(runMedians, 0.5), Percentile(all, 0.95), (double)allocated / all.Length, all.Length);
    }

    /// <summary>The value at a fraction of a sorted array, by the nearest rank.</summary>
    public static double Percentile(double[] sorted, double fraction)
    {
        if (sorted.Length == 0) return double.NaN;
        int i = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Prints the one greppable line of a benchmark: its name, the four figures, then any extra
    /// key=value pairs that describe the load.
    /// </summary>
    public static void Print(string name, StepFigures f, params (string Key, object Value)[] extra)
    {
        var c = CultureInfo.InvariantCulture;
        var line = string.Create(c, $"bench={name} us_per_step_median={f.MedianMicros:F2} us_per_step_p95={f.P95Micros:F2} bytes_per_step={f.BytesPerStep:F1} steps={f.Steps}");
        foreach (var (key, value) in extra) line += string.Create(c, $" {key}={value}");
        Console.WriteLine(line);
    }
}

/// <summary>The stage the engine benchmarks fill by hand: a Crazy map's battle with its own spawning, life check
/// and gold income out of the way (the income's HUD text makes a new string for every new total).</summary>
public static class BenchBattle
{
    public const int Seed = 20240601;

    public static Binder QuietCrazy(int map, int lifeLimit)
    {
        var b = Binder.Boot(new World(Seed));
        b.UIManager.Set_Screen(ScreenType.Lobby);
        b.GameManager.Set_Map(MapDifficulty.Crazy, map);
        b.GameManager.GameStart();
        b.GameManager.StopRoutine("StartRoutine");
        b.GameManager.StopRoutine("GoldIncome");
        b.GameManager.LimitEnemyCountForGameOver = lifeLimit;
        return b;
    }

    /// <summary>The Crazy map with the most placement tiles, so a board of units always finds its tiles.</summary>
    public static int MapWithMostTiles()
    {
        int map = 0, most = -1;
        for (int m = 0; m < 3; m++)
        {
            var probe = Binder.Boot(new World(Seed));
            probe.UIManager.Set_Screen(ScreenType.Lobby);
            probe.GameManager.Set_Map(MapDifficulty.Crazy, m);
            probe.GameManager.GameStart();
            if (probe.TileManager.TileIndexes.Count > most) { most = probe.TileManager.TileIndexes.Count; map = m; }
        }
        return map;
    }
}
