using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Bench;

/// <summary>
/// How a game step grows with the crowd: N live enemies (50 to 5,000) walking their loops on one Crazy map,
/// against M units (0, 10, 20) of every kind, the enemies too tough to die so the load stays what it says.
/// Prints one "bench=scale" line per cell (median µs and bytes per step) and then a table, each row with
/// its growth exponent over the row above (log of the time ratio over log of the crowd ratio; 1 is
/// linear, 2 square). Takes a few minutes; QUILLMARSH_SCALE_ENEMIES and QUILLMARSH_SCALE_UNITS (comma
/// lists) pick a part of the table.
/// </summary>
public static class ScaleBench
{
    private static readonly int[] DefaultEnemies = { 50, 150, 500, 1000, 2000, 5000 };
    private static readonly int[] DefaultUnits = { 0, 10, 20 };
    private const int Runs = 3;
    private const int StepsPerRun = 300;
    private const int WarmupSteps = 600;
    private const float Toughness = 1e9f;
    // at 150 enemies a route sends one every 78 steps; a bigger crowd is sent closer together, so every
    // crowd is spread over the same stretch of road and the density grows with N
    private const double SpacingAt150 = 78;

    public static void Run()
    {
        var enemies = List("QUILLMARSH_SCALE_ENEMIES", DefaultEnemies);
        var units = List("QUILLMARSH_SCALE_UNITS", DefaultUnits);
        int map = BenchBattle.MapWithMostTiles();
        var table = new (double Micros, double Bytes)[enemies.Length, units.Length];
        for (int u = 0; u < units.Length; u++)
            for (int e = 0; e < enemies.Length; e++)
            {
                var f = Cell(map, enemies[e], units[u], out int placed);
                table[e, u] = (f.MedianMicros, f.BytesPerStep);
                Harness.Print("scale", f, ("map", "C" + (map + 1)), ("enemies", enemies[e]), ("units", placed));
            }

        var c = CultureInfo.InvariantCulture;
        var head = "enemies";
        foreach (int m in units) head += string.Create(c, $" | {m,3} units: us/step  B/step  growth");
        Console.WriteLine(head);
        for (int e = 0; e < enemies.Length; e++)
        {
            var row = string.Create(c, $"{enemies[e],7}");
            for (int u = 0; u < units.Length; u++)
            {
                string growth = e == 0 ? "" : Exponent(enemies[e - 1], table[e - 1, u].Micros, enemies[e], table[e, u].Micros).ToString("F2", c);
                row += string.Create(c, $" | {"",10}{table[e, u].Micros,8:F1} {table[e, u].Bytes,7:F1} {growth,7}");
            }
            Console.WriteLine(row);
        }
        // the goal's span: from 500 enemies to the largest crowd, at the largest board
        int from = Array.IndexOf(enemies, 500), last = enemies.Length - 1, top = units.Length - 1;
        if (from >= 0 && from < last)
            Console.WriteLine(string.Create(c,
                $"bench=scale_growth units={units[top]} from={enemies[from]} to={enemies[last]} exponent={Exponent(enemies[from], table[from, top].Micros, enemies[last], table[last, top].Micros):F2}"));
    }

    private static double Exponent(int n0, double t0, int n1, double t1) => Math.Log(t1 / t0) / Math.Log((double)n1 / n0);

    private static int[] List(string variable, int[] fallback)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();
    }

    private static StepFigures Cell(int map, int live, int unitCount, out int placed)
    {
        var b = BenchBattle.QuietCrazy(map, lifeLimit: 1_000_000);
        var world = b.World;
        var em = b.EnemyManager;
        int routes = b.MapManager.Get_EnemySpawnRouteCount();

        var tiles = b.TileManager.TileIndexes;
        placed = Math.Min(unitCount, tiles.Count);
        for (int i = 0; i < placed; i++)
        {
            var kind = (UnitType)(i % 9);
            var grade = (UnitGrade)(i * 3 % 11);
            UnitFactory.Create(b, kind).CreateUnitModelOnTile(new UnitData(b, kind, grade), tiles[i]);
        }

        int spacing = Math.Max(1, (int)Math.Round(SpacingAt150 * 150 / live));
        while (em.EnemyList.Count < live)
        {
            for (int r = 0; r < routes && em.EnemyList.Count < live; r++)
            {
                var e = em.SpawnEnemyRoute(EnemyType.Normal, r);
                e.MaxHP = (int)Toughness;
                e.CurHP = Toughness;
            }
            for (int i = 0; i < spacing; i++) world.Step();
        }
        var figures = Harness.Measure(() => world.Step(), WarmupSteps, Runs, StepsPerRun);
        if (em.EnemyList.Count != live) throw new InvalidOperationException($"{em.EnemyList.Count} enemies alive, not {live}");
        return figures;
    }
}
