using System.Globalization;
using System.Reflection;

namespace Quillmarsh.Bench;

/// <summary>Run sizes shared by the step benchmarks; each can be set on the command line.</summary>
public sealed class BenchOptions
{
    public int Warmup = 600;
    public int Runs = 5;
    public int Steps = 2000;
    public int Seed = 20240601;
}

/// <summary>
/// The benchmark runner: <c>dotnet run -c Release --project bench/Quillmarsh.Bench -- step physics</c>.
/// With no name it lists the benchmarks. Options: --warmup N, --runs N, --steps N, --seed N. Each
/// benchmark prints one line starting with "bench=NAME". Any other public static class named "...Bench"
/// with a parameterless static Run() is offered under its name without "Bench", in lower case.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // the battle simulator reads its own options (its --seed is not the step benchmarks')
        if (args.Length > 0 && args[0].Equals("sim", StringComparison.OrdinalIgnoreCase)) return SimBench.Run(args[1..]);
        // the statistics console's export generator and its benchmark against DuckDB (each engine in a child of its own)
        if (args.Length > 0 && args[0] == "stats-export") return StatsExportGenerator.Run(args[1..]);
        if (args.Length > 0 && args[0] == "stats") return StatsBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "stats-run") return StatsBench.RunChild(args[1..]);
        // the cloud server under load, kill -9, two processes and a fuzzing client, each against the real server program
        if (args.Length > 0 && args[0] == "cloud") return CloudBench.Run(args[1..]);
        var options = new BenchOptions();
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--warmup": options.Warmup = Number(args, ++i); break;
                case "--runs": options.Runs = Number(args, ++i); break;
                case "--steps": options.Steps = Number(args, ++i); break;
                case "--seed": options.Seed = Number(args, ++i); break;
                default: names.Add(args[i].ToLowerInvariant()); break;
            }
        }

        var benches = new SortedDictionary<string, Action>(StringComparer.Ordinal)
        {
            ["step"] = () => StepBench.Run(options),
            ["physics"] = () => PhysicsBench.Run(options),
        };
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            if (!t.IsPublic || !t.IsAbstract || !t.IsSealed || !t.Name.EndsWith("Bench", StringComparison.Ordinal)) continue;
            var run = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
            string name = t.Name[..^"Bench".Length].ToLowerInvariant();
            if (run != null && name.Length > 0 && !benches.ContainsKey(name))
                benches[name] = () => run.Invoke(null, null);
        }

        if (names.Count == 0)
        {
            Console.WriteLine("benchmarks: " + string.Join(" ", benches.Keys) + "  (or: all; a whole battle: sim --map C3 --seed 1)");
            return 0;
        }
        if (names.Contains("all")) names = benches.Keys.ToList();
        foreach (var n in names)
        {
            if (!benches.TryGetValue(n, out var bench))
            {
                Console.Error.WriteLine($"no benchmark named '{n}'; there are: {string.Join(" ", benches.Keys)}");
                return 2;
            }
            bench();
        }
        return 0;
    }

    private static int Number(string[] args, int i)
    {
        if (i >= args.Length || !int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new ArgumentException($"{args[Math.Min(i, args.Length) - 1]} needs a positive whole number");
        return n;
    }
}
