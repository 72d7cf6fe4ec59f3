using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillmarsh.Progression;

namespace Quillmarsh.Bench;

/// <summary>
/// Writes a synthetic export of the cloud database for the statistics console: {"Version", "Users": {key:
/// record}, "G_Version"} with N valid players, every record key in the game's own encoding and the spreads of
/// a real player base (most players leave early, a few play for months, diamonds spread over decades). The
/// same seed gives the same file. Written as a stream, so a million players take no more memory than ten.
/// <c>stats-export --players N --out FILE [--seed S] [--today yyyy-mm-dd]</c>
/// </summary>
public static class StatsExportGenerator
{
    public static int Run(string[] args)
    {
        int players = 10_000, seed = 1;
        string? output = null;
        DateTime today = DateTime.Today;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--players": players = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
                case "--out": output = Value(); break;
                case "--today": today = DateTime.ParseExact(Value(), "yyyy-MM-dd", CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (output == null) throw new ArgumentException("--out FILE is needed");
        long bytes = Write(output, players, seed, today);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "wrote {0} players ({1:0.0} MB) to {2}", players, bytes / 1048576.0, output));
        return 0;
    }

    /// <summary>Writes the export and returns its size in bytes.</summary>
    public static long Write(string path, int players, int seed, DateTime today)
    {
        var rng = new Random(seed);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        using (var w = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = false, SkipValidation = true }))
        {
            w.WriteStartObject();
            w.WriteString("Version", "1.0");
            w.WritePropertyName("Users");
            w.WriteStartObject();
            for (int p = 0; p < players; p++)
            {
                w.WritePropertyName(Uid(rng));
                WriteRecord(w, Player(rng, today));
                if (w.BytesPending > 1 << 16) w.Flush();
            }
            w.WriteEndObject();
            w.WriteString("G_Version", "1.0");
            w.WriteEndObject();
        }
        return file.Length;
    }

    private static string Uid(Random rng)
    {
        Span<byte> b = stackalloc byte[16];
        rng.NextBytes(b);
        return Convert.ToHexStringLower(b);
    }

    /// <summary>One plausible player: how far they got drives what they unlocked, cleared and hold.</summary>
    private static SAVE Player(Random rng, DateTime today)
    {
        // days in the game: most stop within the first days, a long tail stays for months
        int daysPlayed = (int)Math.Min(400, -Math.Log(1 - rng.NextDouble()) * 25);
        double commitment = Math.Min(1.0, daysPlayed / 120.0 + rng.NextDouble() * 0.2);
        int lastPlayedAgo = (int)Math.Min(365, -Math.Log(1 - rng.NextDouble()) * (rng.NextDouble() < 0.3 ? 3 : 40));
        var first = today.AddDays(-(lastPlayedAgo + daysPlayed));
        var s = new SAVE(first)
        {
            LastPlayedDate = SAVE.FormatDate(today.AddDays(-lastPlayedAgo)),
            LogInCount = 1 + (int)(daysPlayed * (0.5 + rng.NextDouble())),
            Dia = (int)Math.Min(int.MaxValue, Math.Exp(rng.NextDouble() * 9 + commitment * 4) - 1),
            EnchantStone = rng.Next(0, 50 + (int)(commitment * 3000)),
        };
        if (rng.NextDouble() < 0.15) s.Dia = 0;

        int mapsCleared = Math.Min(SAVE.NormalMapCount, (int)(commitment * 13 * rng.NextDouble() + commitment * 4));
        for (int m = 0; m < mapsCleared; m++) s.MapClearData[m] = Math.Min(2, (int)(rng.NextDouble() * 3 * (0.4 + commitment)));
        s.LastPlayedMapIndex = Math.Max(0, Math.Min(SAVE.NormalMapCount - 1, mapsCleared));
        for (int u = 3; u < SAVE.UnitTypeCount; u++) s.UnitUnlocks[u] = rng.NextDouble() < commitment * 1.1;
        for (int i = 0; i < SAVE.UpgradeTypeCount; i++) s.UpgradeLv[i] = (int)(rng.NextDouble() * commitment * 30);
        if (mapsCleared >= 4)
        {
            s.ClearedChallengeStage = (int)(-Math.Log(1 - rng.NextDouble()) * commitment * 30);
            s.ChallengeMapFeatures = new[] { s.ClearedChallengeStage + 1, rng.Next(0, 6), rng.Next(0, 8), rng.Next(0, 8), 0, 0 };
            int crowns = Math.Min(s.ClearedChallengeStage, 100);
            for (int i = 0; i < SAVE.ChallengeUpgradeCount && crowns > 0; i++)
            {
                int l = rng.Next(0, Math.Min(crowns, 5) + 1);
                s.ChallengeUpgrades[i] = l;
                crowns -= l;
            }
        }
        if (Array.IndexOf(s.UnitUnlocks, false) < 0)
        {
            for (int m = 0; m < SAVE.SurvivorMapCount; m++)
                s.SurvivorRecords[m] = m == 0 || s.SurvivorRecords[m - 1] > 50 ? (int)(rng.NextDouble() * commitment * 120) : 0;
            s.LastPlayedSurvivorMapIndex = rng.Next(0, SAVE.SurvivorMapCount);
        }
        for (int u = 0; u < SAVE.UnitTypeCount; u++)
            for (int t = 0; t < 3; t++)
                if (rng.NextDouble() < commitment * 0.8)
                {
                    s.UnitEquipments[u, t * 4] = rng.Next(0, 5);
                    s.UnitEquipments[u, t * 4 + 1] = rng.Next(0, 11);
                    s.UnitEquipments[u, t * 4 + 2] = rng.Next(1, 100);
                    s.UnitEquipments[u, t * 4 + 3] = rng.Next(1, 100);
                }
        int slots = 3 + Math.Min(3, s.Get_MedalCounts(MedalType.Gold) / 2);
        var kinds = Enumerable.Range(0, SAVE.UnitTypeCount).Where(u => s.UnitUnlocks[u]).OrderBy(_ => rng.Next()).Take(slots).ToArray();
        for (int i = 0; i < SAVE.UnitDeckSlotCount; i++) s.UnitDeck[i] = i < kinds.Length ? kinds[i] : -1;
        for (int i = 0; i < SAVE.BoosterCount; i++) s.Boosters[i] = rng.Next(0, 1 + (int)(commitment * 20));
        s.HasTakenBoosterGiveAway = mapsCleared > 0 && rng.NextDouble() < 0.9;
        return s;
    }

    /// <summary>The record exactly as the game uploads it: the keys of its flat form, in their order.</summary>
    private static void WriteRecord(Utf8JsonWriter w, SAVE s)
    {
        w.WriteStartObject();
        foreach (var (key, value) in s.ToStringForFB().Get_Pairs())
        {
            switch (value)
            {
                case int n: w.WriteNumber(key, n); break;
                case bool b: w.WriteBoolean(key, b); break;
                default: w.WriteString(key, (string)value); break;
            }
        }
        w.WriteEndObject();
    }
}
