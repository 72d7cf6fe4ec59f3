using System.Diagnostics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// A chest opening cut short by killing the program (SIGKILL, at a random moment) is found whole at the next
/// start: the same pieces, never rolled again, paid at most once, and the record holding exactly the pieces
/// equipped and the stones salvaged so far (the record may be one piece ahead of the stored statuses, never
/// behind). The child is the save probe in its chest mode; it equips every third piece and salvages the rest,
/// so what the record must hold can be worked out from what it printed.
/// </summary>
public class ChestCrashTests
{
    private sealed record Line(string Kind, Dictionary<string, string> Values, string Pieces);

    private static Line Parse(string text)
    {
        var parts = text.Split(' ');
        var values = new Dictionary<string, string>();
        string pieces = "";
        foreach (var p in parts.Skip(1))
        {
            int eq = p.IndexOf('=');
            if (eq > 0) values[p[..eq]] = p[(eq + 1)..];
            else pieces = p;
        }
        return new Line(parts[0], values, pieces);
    }

    private static int Int(Line l, string key) => int.Parse(l.Values[key]);

    /// <summary>What the probe's rule makes of pieces from..count-1 of a chest: the equipment and the stones after them.</summary>
    private static (string Grid, int Stones) Apply(Line rolled, int count)
    {
        var grid = rolled.Values["grid"].Split('/').Select(int.Parse).ToArray();
        int stones = Int(rolled, "es");
        var e = rolled.Pieces.Split('/').Select(int.Parse).ToArray();
        int unit = e[0];
        for (int i = Int(rolled, "from"); i < count; i++)
        {
            int type = e[1 + 4 * i], grade = e[2 + 4 * i];
            int c = unit * 12 + type * 4;
            if (i % 3 == 0)
            {
                if (grid[c] >= 0) stones += UnitEquipment.Get_SalvageStones(grid[c]);
                grid[c] = grade; grid[c + 1] = 0; grid[c + 2] = e[3 + 4 * i]; grid[c + 3] = e[4 + 4 * i];
            }
            else stones += UnitEquipment.Get_SalvageStones(grade);
        }
        return (string.Join("/", grid), stones);
    }

    [Fact]
    public async Task Killing_the_game_mid_chest_resumes_the_same_pieces_paid_once_with_nothing_lost()
    {
        using var tmp = new TempFolder();
        string settings = tmp.File("settings.json");
        string probe = SaveProbe.Path();
        var random = new Random(20240612);
        for (int round = 0; round < 8; round++)
        {
            var lines = new List<Line>();
            using (var p = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { probe, "chest", tmp.Db, settings },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!)
            {
                try
                {
                    var reader = Task.Run(() =>
                    {
                        string? text;
                        while ((text = p.StandardOutput.ReadLine()) != null)
                            lock (lines) lines.Add(Parse(text));
                    });
                    var stderr = p.StandardError.ReadToEndAsync();
                    // somewhere in the first few chests, at a moment of no particular kind
                    int wanted = random.Next(2, 9);
                    var deadline = DateTime.UtcNow.AddSeconds(90);
                    while (Count(lines) < wanted && !p.HasExited && DateTime.UtcNow < deadline) await Task.Delay(1);
                    await Task.Delay(random.Next(0, 900));
                    Assert.False(p.HasExited, "the probe stopped by itself: " + (p.HasExited ? await stderr : ""));
                    p.Kill();
                    await p.WaitForExitAsync();
                    await reader.WaitAsync(TimeSpan.FromSeconds(30));
                }
                finally
                {
                    if (!p.HasExited) p.Kill(entireProcessTree: true);
                }
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Check(round, lines, tmp.Db, settings);
        }
    }

    private static int Count(List<Line> lines)
    {
        lock (lines) return lines.Count;
    }

    private static void Check(int round, List<Line> lines, string db, string settings)
    {
        Assert.NotEmpty(lines);
        var g = new TestGame(prefs: new JsonFilePreferences(settings), options: new GameOptions { CloudDatabasePath = db });
        g.SignInAsGuest();
        var save = g.B.DataManager.Save;
        var prefs = g.World.Preferences;
        string grid = save.Get_EquipmentsToString();
        int lastRolledAt = lines.FindLastIndex(l => l.Kind == "rolled");
        int lastStateAt = lines.FindLastIndex(l => l.Kind is "ready" or "ended");
        bool inChest = lastRolledAt > lastStateAt;
        string where = $"round {round} after '{lines[^1].Kind}'";

        if (prefs.HasKey(EquipmentManager.BackUpKey))
        {
            string stored = prefs.GetString(EquipmentManager.BackUpKey);
            var statuses = prefs.GetString(EquipmentManager.BackUpStatusKey).Split('/');
            int n = (stored.Split('/').Length - 1) / 4;
            Assert.Equal(n, statuses.Length);
            int done = Array.IndexOf(statuses, "0");
            if (done < 0) done = n;
            if (inChest && stored == lines[lastRolledAt].Pieces)
            {
                var rolled = lines[lastRolledAt];
                // paid once or (the payment's write cut short) not at all; never twice
                Assert.InRange(save.Dia, Int(rolled, "dia1"), Int(rolled, "dia0"));
                var atStatus = Apply(rolled, done);
                var oneAhead = Apply(rolled, Math.Min(n, done + 1));
                Assert.True((grid, save.EnchantStone) == atStatus || (grid, save.EnchantStone) == oneAhead, $"{where}: the record does not hold what the chest gave");
            }
            else
            {
                // a chest bought just before the kill, before its pieces were printed: nothing dealt with yet
                var state = lines[lastStateAt];
                Assert.True(statuses.All(s => s == "0"), where);
                Assert.InRange(save.Dia, Int(state, "dia") - EquipmentManager.ChestCost, Int(state, "dia"));
                Assert.Equal(state.Values["grid"], grid);
                Assert.Equal(Int(state, "es"), save.EnchantStone);
            }
            // and the survivor panel offers to finish it, with the very same pieces
            g.B.UIManager.LobbyUI.MapSelectPanel.Set_MapModeCategory(2);
            Assert.True(g.B.UIManager.LobbyUI.MapSelectPanel.SurvivorMapInfoPanel.RemainingDrawAlertGroup.IsOpen, where);
            var w = g.B.UIManager.UnitEquipmentsPopupPanel;
            w.OpenByBackup();
            Assert.True(w.IsOpen);
            Assert.Equal(n, w.RandomItemAmount);
        }
        else if (inChest)
        {
            // the chest ended just before the kill: every piece is in the record, paid once
            var rolled = lines[lastRolledAt];
            int n = (rolled.Pieces.Split('/').Length - 1) / 4;
            Assert.Equal(Int(rolled, "dia1"), save.Dia);
            Assert.Equal(Apply(rolled, n), (grid, save.EnchantStone));
        }
        else
        {
            var state = lines[lastStateAt];
            Assert.Equal((Int(state, "dia"), Int(state, "es"), state.Values["grid"]), (save.Dia, save.EnchantStone, grid));
        }
        Assert.True(g.B.FBManager.OnApplicationQuit(TimeSpan.FromSeconds(10)));
        g.World.Preferences.Save();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
