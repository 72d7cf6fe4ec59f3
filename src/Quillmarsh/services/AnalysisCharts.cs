using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>The pictures of the player base beside the ten figures.</summary>
public sealed class AnalysisCharts
{
    /// <summary>Days since the last play counted one by one up to here; later ones share the last bucket.</summary>
    public const int RetentionDays = 30;
    public static readonly int[] ChallengeBucketStarts = { 0, 1, 5, 10, 20, 50, 100 };
    /// <summary>Lower bounds of the diamond buckets; the first holds 0 and below.</summary>
    public static readonly int[] DiamondBucketStarts = { int.MinValue, 1, 10, 100, 1_000, 10_000, 100_000, 1_000_000 };

    /// <summary>Players by whole days since they last played: [0..30] one day each, [31] longer ago.</summary>
    public readonly int[] DaysSinceLastPlayed = new int[RetentionDays + 2];
    /// <summary>Players whose last-played date does not read in the accepted format.</summary>
    public int UnknownLastPlayed;
    /// <summary>Players who reached each of the twelve normal maps (the first is open to all; each later one opens with a clear of the one before).</summary>
    public readonly int[] ReachedMap = new int[Progression.SAVE.NormalMapCount];
    public readonly int[] ChallengeStages = new int[ChallengeBucketStarts.Length];
    public readonly int[] Diamonds = new int[DiamondBucketStarts.Length];

    internal void Merge(AnalysisCharts o)
    {
        Add(DaysSinceLastPlayed, o.DaysSinceLastPlayed);
        Add(ReachedMap, o.ReachedMap);
        Add(ChallengeStages, o.ChallengeStages);
        Add(Diamonds, o.Diamonds);
        UnknownLastPlayed += o.UnknownLastPlayed;
    }

    private static void Add(int[] into, int[] from)
    {
        for (int i = 0; i < into.Length; i++) into[i] += from[i];
    }

    /// <summary>The share of players who played within <paramref name="days"/> days (the retention curve).</summary>
    public int PlayedWithin(int days)
    {
        int n = 0;
        for (int d = 0; d <= days && d <= RetentionDays; d++) n += DaysSinceLastPlayed[d];
        return n;
    }

    public static int Bucket(int[] starts, int value)
    {
        int b = 0;
        for (int i = 1; i < starts.Length; i++) if (value >= starts[i]) b = i;
        return b;
    }

    /// <summary>A bucket's label in plain digits ("10-19", "100+").</summary>
    public static string BucketLabel(int[] starts, int i)
    {
        var c = CultureInfo.InvariantCulture;
        if (starts[i] == int.MinValue) return "0";
        if (i == starts.Length - 1) return starts[i].ToString("#,##0", c) + "+";
        int hi = starts[i + 1] - 1;
        return hi == starts[i] ? starts[i].ToString("#,##0", c) : starts[i].ToString("#,##0", c) + "-" + hi.ToString("#,##0", c);
    }
}
