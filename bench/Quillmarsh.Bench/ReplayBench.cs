using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Bench;

/// <summary>
/// The replay figures on one simulated battle (E1, seed 1, all three routes): the headless check's speed as
/// a ratio to the simulator's on the same battle, what recording costs a step (the recorder's per-step
/// work, checkpoint digests included, against the mean step), and the file's size.
/// </summary>
public static class ReplayBench
{
    public static void Run()
    {
        var path = Path.Combine(Path.GetTempPath(), "quillmarsh-replaybench-" + Guid.NewGuid().ToString("N") + ReplayFile.Extension);
        try
        {
            var stdout = Console.Out;
            var capture = new StringWriter(CultureInfo.InvariantCulture);
            Console.SetOut(capture);
            long t0 = Stopwatch.GetTimestamp();
            int code = SimBench.Run(new[] { "--map", "E1", "--seed", "1", "--save-replay", path });
            double simWall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            Console.SetOut(stdout);
            if (code != 0) throw new InvalidOperationException("the simulated battle failed: " + capture);
            var replay = ReplayFile.Load(path, out var error) ?? throw new InvalidOperationException(error);

            var player = ReplayPlayer.Headless(replay);
            long t1 = Stopwatch.GetTimestamp();
            bool same = player.RunToEnd();
            double replayWall = Stopwatch.GetElapsedTime(t1).TotalSeconds;

            // the recorder's share of a step: its per-step call with no input (nearly every step) plus a
            // checkpoint digest every 600 steps, on the battle's final board
            var b = player.B;
            var rec = new ReplayRecorder(b);
            const int calls = 2_000_000;
            long t2 = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) rec.OnStepInput(ReadOnlySpan<Key>.Empty, ReadOnlySpan<Key>.Empty, false, false, false, default);
            double callNs = Stopwatch.GetElapsedTime(t2).TotalNanoseconds / calls;
            const int digests = 20_000;
            long t3 = Stopwatch.GetTimestamp();
            ulong sink = 0;
            for (int i = 0; i < digests; i++) sink ^= BattleDigest.Compute(b, i).Hash;
            double digestNs = Stopwatch.GetElapsedTime(t3).TotalNanoseconds / digests;
            double stepNs = replayWall * 1e9 / Math.Max(1, replay.Steps);
            double recordNs = callNs + digestNs / ReplayRecorder.CheckpointEvery;
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c,
                $"bench=replay battle=E1/seed1 waves={replay.Final.Wave} steps={replay.Steps} match={(same ? "yes" : "no")} sim_wall_s={simWall:F2} replay_wall_s={replayWall:F2} replay_speed_ratio={simWall / replayWall:F2} step_ns={stepNs:F0} record_ns_per_step={recordNs:F1} record_share={100 * recordNs / stepNs:F3}% digest_ns={digestNs:F0} file_bytes={new FileInfo(path).Length} inputs={replay.Inputs.Length} (sink {sink & 1})"));
        }
        finally
        {
            try { File.Delete(path); } catch (IOException) { }
        }
    }
}
