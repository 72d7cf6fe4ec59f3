using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Bench;

/// <summary>
/// A whole normal battle played with no window by a simple player: buy whenever gold allows, put every card on
/// the first free tile, promote with whatever dice there are, turn three units of a low grade into a jewel once
/// the board is full, take the first arcana card of every offer, and accept the next route after each clear.
/// Prints one line per route and a closing "result:" line. The same map, seed and deck give the same result;
/// only the wall time and the speed-up differ between runs.
/// <c>sim --map C3 --seed 1 [--deck 0,1,2,3,4,5] [--routes 3]</c>
/// </summary>
public static class SimBench
{
    private const int Usage = 2;

    public static int Run(string[] args)
    {
        SimOptions o;
        try { o = SimOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("sim: " + e.Message);
            return Usage;
        }
        var dir = Path.Combine(Path.GetTempPath(), "quillmarsh-sim-" + Guid.NewGuid().ToString("N"));
        try { return new SimRun(o, Path.Combine(dir, "cloud.db")).Play(); }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

internal sealed class SimOptions
{
    public MapDifficulty Difficulty;
    public int MapIndex;
    public string MapName = "";
    public int Seed;
    public int[] Deck = { 0, 1, 2, 3, 4, 5 };
    public int Routes = 3;

    private const string Help = "usage: sim --map E1..C3 --seed N [--deck k,k,k,k,k,k] [--routes 1-3]";

    public static SimOptions Parse(string[] args)
    {
        var o = new SimOptions();
        bool hasMap = false, hasSeed = false;
        for (int i = 0; i < args.Length; i++)
        {
            string key = args[i];
            if (key != "--map" && key != "--seed" && key != "--deck" && key != "--routes")
                throw new ArgumentException($"unknown argument '{key}'; {Help}");
            if (i + 1 >= args.Length) throw new ArgumentException($"{key} needs a value; {Help}");
            string v = args[++i];
            switch (key)
            {
                case "--map": o.SetMap(v); hasMap = true; break;
                case "--seed":
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed))
                        throw new ArgumentException($"--seed needs a whole number, not '{v}'");
                    hasSeed = true;
                    break;
                case "--deck": o.Deck = ParseDeck(v); break;
                case "--routes":
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Routes) || o.Routes < 1 || o.Routes > 3)
                        throw new ArgumentException($"--routes needs 1, 2 or 3, not '{v}'");
                    break;
            }
        }
        if (!hasMap) throw new ArgumentException("--map is required; " + Help);
        if (!hasSeed) throw new ArgumentException("--seed is required; " + Help);
        return o;
    }

    private void SetMap(string v)
    {
        string m = v.ToUpperInvariant();
        int d = m.Length == 2 ? "ENHC".IndexOf(m[0]) : -1;
        if (d < 0 || m[1] < '1' || m[1] > '3')
            throw new ArgumentException($"--map is a difficulty letter (E, N, H, C) and a map number (1-3), not '{v}'");
        Difficulty = (MapDifficulty)d;
        MapIndex = m[1] - '1';
        MapName = m;
    }

    private static int[] ParseDeck(string v)
    {
        var parts = v.Split(',');
        if (parts.Length < 1 || parts.Length > SAVE.UnitDeckSlotCount)
            throw new ArgumentException($"--deck holds 1 to {SAVE.UnitDeckSlotCount} unit kinds, not '{v}'");
        var deck = Enumerable.Repeat(-1, SAVE.UnitDeckSlotCount).ToArray();
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) || k < 0 || k >= SAVE.UnitTypeCount)
                throw new ArgumentException($"--deck takes unit kinds 0-{SAVE.UnitTypeCount - 1}, not '{parts[i]}'");
            if (Array.IndexOf(deck, k) >= 0) throw new ArgumentException($"--deck lists kind {k} twice");
            deck[i] = k;
        }
        return deck;
    }
}

internal sealed class SimRun
{
    private const double CapSeconds = 3600.0;
    // steps measured for the allocation figure once every tile holds a unit
    private const int AllocationWindow = 600;
    private readonly SimOptions o;
    private readonly World world;
    private readonly Binder b;
    private int pendingOffers;
    private long kills;
    private double goldSpent;
    private double goldAtStart;

    public SimRun(SimOptions options, string cloudPath)
    {
        o = options;
        world = new World(o.Seed, new MemoryPreferences());
        b = Binder.Boot(world, new GameOptions { CloudDatabasePath = cloudPath });
    }

    public int Play()
    {
        var gm = b.GameManager;
        var em = b.EnemyManager;
        b.TutorialManager.isNoNeedTutorial = true;
        b.UIManager.Set_Screen(ScreenType.Lobby);
        var save = b.DataManager.Save;
        foreach (int k in o.Deck) if (k >= 0) save.UnitUnlocks[k] = true;
        save.UnitDeck = (int[])o.Deck.Clone();
        gm.Set_Map(o.Difficulty, o.MapIndex);
        gm.GameStart();
        b.TimeManager.Set_GameSpeed(GameSpeed.Fastest);
        goldAtStart = b.DataManager.Gold;

        b.arcanaCardManager.OffersQueued += levels => pendingOffers += levels;
        // a kill is the only gold gain the game shows on screen; the income tick and the booster are silent
        b.DataManager.GoldInfoUpdated += (_, shown) => { if (shown) kills++; };

        double t0 = world.Clock.Time;
        long wallStart = Stopwatch.GetTimestamp();
        int routesCleared = 0, peakLive = 0;
        string ended;
        long allocSteps = 0, allocBytes = 0;
        var tiles = b.TileManager.TileIndexes;
        while (true)
        {
            if (gm.IsGameOver) { ended = "defeat"; break; }
            if (world.Clock.Time - t0 >= CapSeconds) { ended = "cap"; break; }
            if (gm.IsWaitingNextRoute && b.UIManager.GameClearPanel.IsOpen)
            {
                routesCleared++;
                PrintRoute(gm.CurGameRoute, true, t0);
                b.UIManager.GameClearPanel.Close_Immediately();
                if (routesCleared >= o.Routes) { ended = "cleared"; break; }
                gm.Set_GameRoute(gm.CurGameRoute + 1);
            }

            Decide();

            bool measuring = allocSteps < AllocationWindow && FreeTile(tiles) < 0 && tiles.Count > 0;
            long before = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
            world.Step();
            if (measuring)
            {
                allocBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                allocSteps++;
            }
            int live = em.Get_LiveEnemyPower();
            if (live > peakLive) peakLive = live;
        }
        double wall = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        double sim = world.Clock.Time - t0;
        if (ended != "cleared") PrintRoute(gm.CurGameRoute, false, t0);

        var c = CultureInfo.InvariantCulture;
        string bytes = allocSteps > 0 ? ((double)allocBytes / allocSteps).ToString("F1", c) : "n/a";
        double earned = b.DataManager.Gold - goldAtStart + goldSpent;
        Console.WriteLine(string.Create(c,
            $"result: map={o.MapName} seed={o.Seed} deck={string.Join(',', o.Deck.Where(k => k >= 0))} ended={ended} waves={gm.CurWave} routes_cleared={routesCleared} kills={kills} gold_earned={earned:F0} peak_live={peakLive} units={b.UnitManager.UnitsOnBoard.Count} sim_seconds={sim:F1} wall_seconds={wall:F2} speedup={(wall > 0 ? sim / wall : 0):F0}x bytes_per_frame={bytes} bytes_window_steps={allocSteps}"));
        return 0;
    }

    private void PrintRoute(GameRoute route, bool cleared, double t0)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"route={route} cleared={(cleared ? "yes" : "no")} wave={b.GameManager.CurWave} kills={kills} gold={b.DataManager.Gold:F0} units={b.UnitManager.UnitsOnBoard.Count} sim_seconds={world.Clock.Time - t0:F1}"));
    }

    /// <summary>One look at the battle by the player, between two steps.</summary>
    private void Decide()
    {
        TakeArcanaCards();
        PlaceHand();
        Promote();
        // only spares become jewels: a card is waiting and the board has no room for it
        if (CardCount() > 0 && FreeTile(b.TileManager.TileIndexes) < 0) MakeJewel();
        Buy();
        PlaceHand();
    }

    private void TakeArcanaCards()
    {
        var arcana = b.arcanaCardManager;
        while (pendingOffers > 0)
        {
            pendingOffers--;
            arcana.Set_RandomThreeCards();
            var card = arcana.ThreeCards[0];
            if (card == null) continue; // every card is at its top level: the offer is empty
            arcana.Add_Card(card.CardType);
            // what the units and the kill gold read from the cards must follow the new level
            b.UnitManager.OnArcanaCardGet();
            b.EnemyManager.Update_KillGoldMultiplier();
        }
    }

    private void Buy()
    {
        var units = b.UnitManager;
        while (!units.UnitCardPanel.Get_InventoryIsFull())
        {
            float cost = units.Get_RandomUnitCardCost();
            if (b.DataManager.Gold < cost) return;
            int before = units.UnitPurchaseCount;
            units.OnClick_RandomUnitPurchase();
            if (units.UnitPurchaseCount == before) return; // refused
            goldSpent += cost;
        }
    }

    private void PlaceHand()
    {
        var tiles = b.TileManager.TileIndexes;
        foreach (var card in b.UIManager.UnitCardPanel.UnitCards)
        {
            if (!card.IsInUse || card.UnitData == null) continue;
            int tile = FreeTile(tiles);
            if (tile < 0) return;
            if (!b.PlacementManager.OnEndPlacingUnitCardOnTile(card.UnitData, card, tile)) return;
        }
    }

    /// <summary>The cheapest promotions first, so the dice go furthest.</summary>
    private void Promote()
    {
        var units = b.UnitManager;
        var data = b.DataManager;
        if (data.Dice <= 0) return;
        for (var grade = UnitGrade.D; grade < UnitGrade.RRR; grade++)
        {
            int cost = units.Get_PromoteCost(grade);
            // a promoted unit moves to the next grade, where the walk meets it again if dice are left
            for (int i = 0; i < units.UnitsOnBoard.Count; i++)
            {
                var u = units.UnitsOnBoard[i];
                if (u.Grade != grade || u.IsOnCC()) continue;
                if (data.Dice < cost) return;
                if (!data.Purchase(CurrencyType.Dice, cost)) return;
                units.PromoteUnit(u);
            }
        }
    }

    /// <summary>Three of the lowest grade that has three become one jewel; the hand's cards go before the board's units.</summary>
    private void MakeJewel()
    {
        for (int k = 0; k <= 3; k++)
        {
            if (!b.UnitManager.Has_Units((UnitGrade)k, 3)) continue;
            b.TileManager.OnClick_TileBuffButton(k);
            return;
        }
    }

    private int CardCount()
    {
        int n = 0;
        foreach (var card in b.UIManager.UnitCardPanel.UnitCards) if (card.IsInUse) n++;
        return n;
    }

    private int FreeTile(IReadOnlyList<int> tiles)
    {
        for (int i = 0; i < tiles.Count; i++)
            if (!b.TileManager.Get_TargetTileIsTaken(tiles[i])) return tiles[i];
        return -1;
    }
}
