using System.Diagnostics;
using System.Globalization;

namespace Quillmarsh.Bench;

/// <summary>
/// <c>sim --replay FILE</c>: plays a recording headless as fast as it can and prints the digest it reached
/// beside the stored one. Exit 0 when they match, 1 naming the first step at which the battles part, 2 when
/// the file cannot be played (one line saying why).
/// </summary>
public static class ReplayCheck
{
    public static int Run(string path)
    {
        var replay = ReplayFile.Load(path, out var error);
        if (replay == null)
        {
            Console.Error.WriteLine("sim: " + error);
            return 2;
        }
        var player = ReplayPlayer.Headless(replay);
        long t0 = Stopwatch.GetTimestamp();
        bool same = player.RunToEnd();
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        double sim = player.World.Clock.Time - replay.ClockTime;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("stored:  " + replay.Final);
        Console.WriteLine("reached: " + player.Reached);
        Console.WriteLine(string.Create(c, $"replay: steps={replay.Steps} inputs={replay.Inputs.Length} sim_seconds={sim:F1} wall_seconds={wall:F2} speedup={(wall > 0 ? sim / wall : 0):F0}x match={(same ? "yes" : "no")}"));
        if (same) return 0;
        Console.Error.WriteLine(string.Create(c, $"sim: the replay parted from the recording at step {player.PartedAt} (game time {player.PartedAt * 1.0 / 60:F2} s of real steps)"));
        return 1;
    }
}
