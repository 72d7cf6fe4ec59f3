/*
 * Builds one heavily filled save record, turns it into JSON once, and uses that text as the input
 * of every decode. Run warms up both directions together, stops if the target record reports load
 * errors, and only then times encode and decode separately through Measure, which averages over a
 * fixed number of calls.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Progression;

namespace Quillmarsh.Bench;

/// <summary>
/// The player record's cloud form, both ways, for a record with every field in use: encode is the flat
/// record plus its JSON text, decode is reading that JSON back and applying it. Prints the mean time and
/// the bytes allocated per operation.
/// </summary>
public static class RecordBench
{
    private const int Warmup = 3000;
    private const int Iterations = 5000;

    public static void Run()
    {
        var record = FullRecord();
        string json = record.ToStringForFB().ToJson();
        var target = new SAVE(new DateTime(2024, 1, 1));

        for (int i = 0; i < Warmup; i++)
        {
            _ = record.ToStringForFB().ToJson();
            target.Set_Save(SaveJson.Parse(json));
        }
        // Checked before any timing, so a record that SAVE rejects in part ends the run with an
        // exception instead of printing a decode figure for incomplete work.
        if (target.SetSaveErrors.Count != 0)
            throw new InvalidOperationException("the benchmark record does not load cleanly: " + string.Join(", ", target.SetSaveErrors));

        var (encodeUs, encodeBytes) = Measure(() => _ = record.ToStringForFB().ToJson());
        var (decodeUs, decodeBytes) = Measure(() => target.Set_Save(SaveJson.Parse(json)));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench=record encode_us={encodeUs:F2} decode_us={decodeUs:F2} bytes_encode={encodeBytes} bytes_decode={decodeBytes}"));
    }

    /// <summary>
    /// Means, not medians: 12 ms over 5000 calls gives 2.4 us. Bytes use whole-number division, so
    /// the fraction is dropped, and count only what the calling thread allocates.
    /// </summary>
    private static (double Us, long Bytes) Measure(Action op)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Iterations; i++) op();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / Iterations, bytes / Iterations);
    }

    /// <summary>A long-played record: large balances, every array filled, negative entries where they occur.</summary>
    private static SAVE FullRecord()
    {
        var s = new SAVE(new DateTime(2023, 5, 17))
        {
            Dia = 1_234_567,
            EnchantStone = 98_765,
            LastPlayedMapIndex = 11,
            ClearedChallengeStage = 137,
            LastPlayedSurvivorMapIndex = 3,
            HasTakenBoosterGiveAway = true,
            LogInCount = 4321,
            LastPlayedDate = new DateTime(2025, 2, 3).ToString(SAVE.DateFormat, CultureInfo.InvariantCulture),
        };
        s.UpgradeLv = new[] { 9, 5, 5, 5, 5, 5, 5 };
        s.UnitUnlocks = Enumerable.Repeat(true, SAVE.UnitTypeCount).ToArray();
        s.MapClearData = Enumerable.Repeat(2, SAVE.NormalMapCount).ToArray();
        // The stage comes first, one above the 137 cleared, then one positive feature and four
        // negative ones.
        s.ChallengeMapFeatures = new[] { 138, 7, 1, 5, 9, 12 };
        s.ChallengeUpgrades = Enumerable.Range(0, SAVE.ChallengeUpgradeCount).Select(i => 1 + i % 5).ToArray();
        s.SurvivorRecords = new[] { 57, 44, 39, 31 };
        // The fixed seed gives the same equipment on each run, so the JSON being measured does not
        // change in length between runs.
        var rng = new Random(5);
        for (int u = 0; u < SAVE.UnitTypeCount; u++)
            for (int t = 0; t < 3; t++)
            {
                // Four columns per piece: grade, enchant, two options. Piece t=2 fills columns 8
                // to 11. Next excludes its upper bound, so grades are -1 (no piece) to 2.
                s.UnitEquipments[u, t * 4] = rng.Next(-1, 3);
                s.UnitEquipments[u, t * 4 + 1] = rng.Next(0, 11);
                s.UnitEquipments[u, t * 4 + 2] = rng.Next(0, 5000);
                s.UnitEquipments[u, t * 4 + 3] = rng.Next(0, 5000);
            }
        // -1 marks an empty deck slot.
        s.UnitDeck = new[] { 8, 7, 6, 5, 4, -1 };
        s.Boosters = new[] { 17, 4, 22 };
        return s;
    }
}
