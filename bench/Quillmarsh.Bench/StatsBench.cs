/*
 * Run works through the sizes in turn: it finds or generates an export, starts this program again
 * once per engine through Child, and compares the two figure lists as text. The new process lands
 * in RunChild, which times one count by Ours or DuckDb and prints a single line that Child splits
 * and parses. The format of that line is therefore a contract between RunChild and Child, and the
 * order of the ten figures one between Ours and the SQL.
 */
using System.Diagnostics;
using System.Globalization;
using DuckDB.NET.Data;
using Quillmarsh.Services;

namespace Quillmarsh.Bench;

/// <summary>
/// The statistics console against DuckDB on the same synthetic exports: each engine counts the ten figures in
/// a process of its own, so its peak memory (the kernel's high-water mark of the resident set) is its own.
/// Prints one "bench=stats" line per engine and size, and fails when the two disagree on a figure.
/// <c>stats [--sizes 10000,100000,1000000] [--dir DIR]</c>
/// </summary>
public static class StatsBench
{
    /// <summary>
    /// Generator and both engines take this one date, so the figures that depend on days since last
    /// play do not shift with the calendar.
    /// </summary>
    private static readonly DateTime Today = new(2025, 6, 1);

    public static int Run(string[] args)
    {
        var sizes = new List<int> { 10_000, 100_000, 1_000_000 };
        string dir = Path.Combine(Path.GetTempPath(), "quillmarsh-stats-bench");
        for (int i = 0; i < args.Length; i++)
        {
            // The value is consumed by ++i, so an option given last without one falls through to
            // the throw. NumberStyles.None takes digits only: "10000, 5" fails on the space.
            if (args[i] == "--sizes" && i + 1 < args.Length)
                sizes = args[++i].Split(',').Select(s => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture)).ToList();
            else if (args[i] == "--dir" && i + 1 < args.Length) dir = args[++i];
            else throw new ArgumentException($"unknown option '{args[i]}'");
        }
        Directory.CreateDirectory(dir);
        int failures = 0;
        foreach (int n in sizes)
        {
            string file = Path.Combine(dir, $"export-{n}.json");
            // An existing export is reused by its name, which holds only the player count; after
            // changing the generator, seed or date, clear the directory.
            if (!File.Exists(file)) StatsExportGenerator.Write(file, n, seed: 7, Today);
            double mb = new FileInfo(file).Length / 1048576.0;
            // Child blocks until its process exits, so the engines run one after the other and do
            // not compete for processor or memory.
            var ours = Child("ours", file);
            var duck = Child("duckdb", file);
            foreach (var (engine, r) in new[] { ("quillmarsh", ours), ("duckdb", duck) })
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "bench=stats engine={0} players={1} file_mb={2:0.0} seconds={3:0.000} records_per_s={4:0} peak_mb={5:0.0}",
                    engine, n, mb, r.Seconds, n / r.Seconds, r.PeakMb));
            if (ours.Figures != duck.Figures)
            {
                Console.WriteLine($"bench=stats players={n} MISMATCH quillmarsh=[{ours.Figures}] duckdb=[{duck.Figures}]");
                failures++;
            }
            else Console.WriteLine($"bench=stats players={n} figures_agree=[{ours.Figures}]");
        }
        return failures == 0 ? 0 : 1;
    }

    private readonly record struct Result(double Seconds, double PeakMb, string Figures);

    private static Result Child(string engine, string file)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        string self = typeof(StatsBench).Assembly.Location;
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(self);
        foreach (var a in new[] { "stats-run", engine, file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end comes before waiting: a child that filled the pipe would otherwise
        // block while the parent waited for it.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{engine} failed on {file}:\n{output}");
        // The figures are joined by commas, so "0.1234|85.0|10,9,8" splits into exactly three
        // parts.
        var parts = output.Trim().Split('|');
        return new Result(double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture), parts[2]);
    }

    /// <summary>In the child: counts once with the engine and prints "seconds|peak MB|figures".</summary>
    public static int RunChild(string[] args)
    {
        string engine = args[0], file = args[1];
        // Started inside the child, so process launch is not timed, but opening the DuckDB
        // connection is.
        var sw = Stopwatch.StartNew();
        string figures = engine == "duckdb" ? DuckDb(file) : Ours(file);
        double seconds = sw.Elapsed.TotalSeconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:0.0000}|{1:0.0}|{2}", seconds, PeakResidentMb(), figures));
        return 0;
    }

    private static string Ours(string file)
    {
        var m = new AnalysisManager { Today = () => Today };
        if (!m.Count(file)) throw new InvalidOperationException(AnalysisManager.ErrorLine(m.Error!, 0));
        return string.Join(",", m.Counters().Select(c => c.Value.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The same ten figures in SQL, over DuckDB's JSON reader: one row per entry of "Users" (the path's wildcard lists the values of the one
    /// big object in a single pass).</summary>
    private static string DuckDb(string file)
    {
        using var c = new DuckDBConnection("DataSource=:memory:");
        c.Open();
        using var cmd = c.CreateCommand();
        // The limit is at least 16 << 20 = 16,777,216 bytes; a 20,000,000-byte export gets
        // 20,001,024. In the SQL, list positions start at 1 and [1:9] includes both ends, and a
        // NULL, such as an unparsable date, passes no FILTER.
        long size = new FileInfo(file).Length;
        // the whole export is one JSON object, so the reader's object limit must cover the file
        cmd.CommandText = $@"
WITH users AS (
  SELECT unnest(json_extract(t.json, '$.Users.*')) AS r
  FROM read_json_objects($file, format = 'unstructured', maximum_object_size = {Math.Max(size + 1024, 16 << 20)}) AS t
), f AS (
  SELECT CAST(r ->> 'LogInCount' AS INTEGER) AS login,
         CAST(string_split(r ->> 'MapClearData', '/')[12] AS INTEGER) AS last_map,
         CAST(r ->> 'ClearedChallengeStage' AS INTEGER) AS stage,
         CAST(string_split(r ->> 'SurvivorRecords', '/')[1] AS INTEGER) AS survivor,
         date_diff('day', CAST(try_strptime(r ->> 'LastPlayedDate', '%A, %d %B %Y') AS DATE), DATE '{Today:yyyy-MM-dd}') AS days,
         len(list_filter(string_split(r ->> 'UnitUnlocks', '/')[1:9], e -> e = 'T')) AS unlocked,
         CAST(r ->> 'Dia' AS INTEGER) AS dia
  FROM users
)
SELECT count(*), count(*) FILTER (login >= 2), count(*) FILTER (last_map >= 0), count(*) FILTER (stage > 9),
       count(*) FILTER (survivor > 20), count(*) FILTER (days <= 7), count(*) FILTER (days <= 1),
       count(*) FILTER (unlocked = 9), greatest(coalesce(max(dia), 0), 0), count(*) FILTER (dia >= 100000)
FROM f";
        cmd.Parameters.Add(new DuckDBParameter("file", file));
        using var reader = cmd.ExecuteReader();
        // An aggregate without GROUP BY yields one row even when there are no users.
        reader.Read();
        var values = new string[10];
        // The columns differ in integer width; going through long gives plain digits that compare
        // equal to those from Ours.
        for (int i = 0; i < 10; i++) values[i] = Convert.ToInt64(reader.GetValue(i), CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        return string.Join(",", values);
    }

    private static double PeakResidentMb()
    {
        // The label is six characters and the value is in kB: 204800 gives 200.0.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        // Reached when no such line is found; this value is in bytes, hence the other divisor.
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }
}
