using System.Globalization;
using System.Text;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.EconomyTests;

/// <summary>
/// A battle played headless by a small player of the test's own (buy when gold allows, put each card on the
/// first free tile, promote with the dice there are): the same seed must give the same battle, and a full
/// board between waves must step without allocating.
/// </summary>
public class SimulatedBattleTests
{
    private static TestGame Start(int seed, MapDifficulty d, int map)
    {
        var g = new TestGame(seed);
        var save = g.B.DataManager.Save;
        save.UnitUnlocks = Enumerable.Repeat(true, SAVE.UnitTypeCount).ToArray();
        save.UnitDeck = new[] { 0, 1, 2, 3, 4, 5 };
        g.StartNormal(d, map);
        g.B.TimeManager.Set_GameSpeed(GameSpeed.Fastest);
        return g;
    }

    /// <summary>One look at the battle by the player.</summary>
    private static void Play(TestGame g)
    {
        var b = g.B;
        var units = b.UnitManager;
        // an arcana offer holds the battle until its first card is taken
        if (b.UIManager.ArcanaCardPanel.IsDealt) b.UIManager.ArcanaCardPanel.Press_Card(0);
        while (!units.UnitCardPanel.Get_InventoryIsFull() && b.DataManager.Gold >= units.Get_RandomUnitCardCost())
            units.OnClick_RandomUnitPurchase();
        foreach (var card in b.UIManager.UnitCardPanel.UnitCards)
        {
            if (!card.IsInUse || card.UnitData == null) continue;
            int tile = FreeTile(g);
            if (tile < 0) break;
            b.PlacementManager.OnEndPlacingUnitCardOnTile(card.UnitData, card, tile);
        }
        for (int i = 0; i < units.UnitsOnBoard.Count; i++)
        {
            var u = units.UnitsOnBoard[i];
            if (u.Grade >= UnitGrade.RRR || u.IsOnCC()) continue;
            int cost = units.Get_PromoteCost(u.Grade);
            if (!b.DataManager.Purchase(CurrencyType.Dice, cost)) break;
            units.PromoteUnit(u);
        }
    }

    private static int FreeTile(TestGame g)
    {
        foreach (int t in g.B.TileManager.TileIndexes)
            if (!g.B.TileManager.Get_TargetTileIsTaken(t)) return t;
        return -1;
    }

    /// <summary>Everything a replay must reproduce: the battle record, the purse, every unit and every enemy.</summary>
    private static string Fingerprint(TestGame g)
    {
        var b = g.B;
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.Append(c, $"wave={b.GameManager.CurWave} over={b.GameManager.IsGameOver} gold={b.DataManager.Gold:R} dice={b.DataManager.Dice} ");
        s.Append(c, $"arcana={b.arcanaCardManager.CurrentArcanaLevel}/{b.arcanaCardManager.CurrentArcanaEXP:R} bought={b.UnitManager.UnitPurchaseCount};");
        foreach (var u in b.UnitManager.UnitsOnBoard)
            s.Append(c, $" {u.UnitData.UnitType}{u.Grade}@{u.LastPlacedTileIndex} k{u.KillCount} yaw{u.ModelYaw:R}");
        s.Append(';');
        foreach (var e in b.EnemyManager.EnemyList)
            s.Append(c, $" {e.Name} hp{e.CurHP} {e.Position.X:R},{e.Position.Z:R}");
        return s.ToString();
    }

    private static (string Print, int Kills) PlayFor(int seed, int steps)
    {
        var g = Start(seed, MapDifficulty.Easy, 0);
        int kills = 0;
        g.B.DataManager.GoldInfoUpdated += (_, shown) => { if (shown) kills++; };
        for (int i = 0; i < steps; i++)
        {
            Play(g);
            g.World.Step();
        }
        return (Fingerprint(g), kills);
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle_twice()
    {
        // a minute and a half of game time at x3: units bought, placed and promoted, the first waves fought
        var first = PlayFor(seed: 77, steps: 1800);
        var second = PlayFor(seed: 77, steps: 1800);
        Assert.True(first.Kills > 20, $"the battle never got going: {first.Kills} kills");
        Assert.Equal(first.Print, second.Print);
        Assert.Equal(first.Kills, second.Kills);
        // and the seed matters: another one plays another battle
        Assert.NotEqual(first.Print, PlayFor(seed: 78, steps: 1800).Print);
    }

    /// <summary>Puts a unit on every tile, the kinds in turn and grades D to SSS in turn; returns how many.</summary>
    private static int FillBoard(TestGame g, UnitType[] kinds)
    {
        var b = g.B;
        int n = 0;
        foreach (int tile in b.TileManager.TileIndexes)
        {
            var data = new UnitData(b, kinds[n % kinds.Length], (UnitGrade)(n % 7));
            Assert.True(b.PlacementManager.OnEndPlacingUnitCardOnTile(data, null, tile));
            n++;
        }
        Assert.Equal(-1, FreeTile(g));
        return n;
    }

    [Fact]
    public void A_full_board_between_waves_steps_without_allocating()
    {
        var g = Start(seed: 5, MapDifficulty.Easy, 0);
        var b = g.B;
        // every tile holds a unit of a deck kind and a spread of grades before the first wave arrives
        int n = FillBoard(g, new[] { UnitType.Swordsman, UnitType.Archer, UnitType.Magician, UnitType.AxeMan, UnitType.CannonMan, UnitType.MagicSwordMan });
        // no wave comes: the board stands and waits, its units looking for targets every frame
        b.GameManager.StopRoutine("StartRoutine");
        // the top bar rewrites its gold figure each time the income ticks in; the HUD's texts are measured
        // on their own, this is about the board
        b.UIManager.GameUI.Hide();
        g.Step(300);

        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Step(300);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal(n, b.UnitManager.UnitsOnBoard.Count);
        Assert.All(b.UnitManager.UnitsOnBoard, u => Assert.True(u.ActiveInHierarchy));
    }

    [Fact]
    public void A_full_board_fighting_a_wave_steps_without_allocating()
    {
        var g = Start(seed: 6, MapDifficulty.Easy, 0);
        var b = g.B;
        // every kind, so slashes, cannon smoke, bursts and fire all play their effects while measured
        FillBoard(g, Enum.GetValues<UnitType>());
        b.GameManager.StopRoutine("StartRoutine");
        b.UIManager.GameUI.Hide();

        // a wave that never ends: enemies spread along every road, too tough to die, hit all the time
        var enemies = new List<Quillmarsh.Enemies.Enemy>();
        for (int i = 0; i < 16; i++)
        {
            var e = b.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, i % b.MapManager.Get_EnemySpawnRouteCount());
            e.MaxHP = 1_000_000_000;
            e.CurHP = e.MaxHP;
            enemies.Add(e);
            g.Step(20);
        }
        int hits = 0;
        b.EnemyManager.EnemyTakingDamage += (_, _) => hits++;
        g.Step(600);

        long allocated = long.MaxValue;
        int before = hits;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            g.Step(300);
            allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        }

        Assert.Equal(0, allocated);
        Assert.True(hits - before > 100, $"{hits - before} hits while measured");
        Assert.All(enemies, e => Assert.False(e.IsDead));
        Assert.False(b.GameManager.IsGameOver);
    }
}
