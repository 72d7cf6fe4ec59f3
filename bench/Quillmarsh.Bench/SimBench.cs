using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Economy;
using Quillmarsh.Units;

namespace Quillmarsh.Bench;

/// <summary>
/// A whole normal battle played with no window by a simple, deterministic player: buy whenever gold allows
/// (a high card once its cover is open), put each card on the free tile nearest the roads, swap a better card
/// in for the weakest unit once the board is full, turn the spare cards into jewels (three of a low grade) or
/// dice, open the lock covers with dice, promote the cheapest units first, burn the on-fire buff when the
/// board is crowded and diamonds allow, take the first arcana card of every offer, and accept the next route
/// after each clear. Prints one line per route and a closing "result:" line. The same map, seed, deck and
/// upgrades give the same result; only the wall time and the speed-up differ between runs.
/// <c>sim --map C3 --seed 1 [--deck 0,1,2,3,4,5] [--routes 3] [--upgrades 0-9|max]</c>
/// In a survivor run (<c>--mode survivor --survivor-map 1-4 [--equipment FILE|max]</c>) every kind is in the
/// hand and the spare cards of grade R and up go to the sacrifice panel instead of jewels; the endless run
/// stops at a wave cap and is scored there as if lost, so its rewards are those the result panel would pay.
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
        if (o.ReplayPath != null) return ReplayCheck.Run(o.ReplayPath);
        // The allocation figure reads this thread's allocation counter around each step. A background
        // collection that happens to run during a step takes the thread's allocation buffer away, and the
        // unused rest of that buffer then shows in the counter as if the step had allocated it: a few
        // kilobytes at random steps, different from run to run. Collections run in the foreground here, so
        // the figure holds what the steps allocate and nothing else.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.Batch;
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
    public int Upgrades;
    public MapMode Mode = MapMode.Normal;
    public int Stage = 1;
    /// <summary>The survivor map, 0-3 inside (the command line counts 1-4, as the lobby's titles do).</summary>
    public int SurvivorMap = -1;
    /// <summary>Game seconds after which the battle stops (an hour unless asked).</summary>
    public double Seconds = 3600.0;
    public string? SaveReplayPath;
    public string? ReplayPath;

    /// <summary>The stage's features (positive, then four negative), or null to roll them as the lobby does.</summary>
    public int[]? Features;
    public int[] ChallengeUpgrades = new int[SAVE.ChallengeUpgradeCount];
    public bool Challenge => Mode == MapMode.Challenge;
    public bool Survivor => Mode == MapMode.Survivor;
    /// <summary>The equipment grid the record holds for the run (nine kinds by twelve columns), or null for none.</summary>
    public int[,]? Equipment;
    public string EquipmentName = "none";
    /// <summary>An endless survivor run is stopped here and scored as lost at this wave.</summary>
    public int WaveCap = 300;

    private const string Help = "usage: sim --map E1..C3 --seed N [--deck k,k,k,k,k,k] [--routes 1-3] [--upgrades 0-9|max] [--seconds N] [--save-replay FILE]\n" +
        "       sim --mode challenge --stage N --seed N [--features P,N1,N2,N3,N4] [--challenge-upgrades 20 levels|max] [--deck ...] [--upgrades ...]\n" +
        "       sim --mode survivor --survivor-map 1-4 --seed N [--equipment FILE|max] [--wave-cap N] [--upgrades ...]\n" +
        "       sim --replay FILE";

    public static SimOptions Parse(string[] args)
    {
        var o = new SimOptions();
        bool hasMap = false, hasSeed = false, hasDeck = false, hasRoutes = false, hasWaveCap = false;
        var seen = new HashSet<string>();
        string[] known = { "--map", "--seed", "--deck", "--routes", "--upgrades", "--mode", "--stage", "--survivor-map", "--seconds", "--save-replay", "--replay", "--features", "--challenge-upgrades", "--equipment", "--wave-cap" };
        for (int i = 0; i < args.Length; i++)
        {
            string key = args[i];
            if (Array.IndexOf(known, key) < 0) throw new ArgumentException($"unknown argument '{key}'; {Help}");
            if (!seen.Add(key)) throw new ArgumentException($"{key} is given twice");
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
                case "--deck": o.Deck = ParseDeck(v); hasDeck = true; break;
                case "--mode":
                    o.Mode = v.ToLowerInvariant() switch
                    {
                        "normal" => MapMode.Normal,
                        "challenge" => MapMode.Challenge,
                        "survivor" => MapMode.Survivor,
                        _ => throw new ArgumentException($"--mode is normal, challenge or survivor, not '{v}'"),
                    };
                    break;
                case "--stage":
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Stage) || o.Stage < 1 || o.Stage > 1000)
                        throw new ArgumentException($"--stage needs a stage 1-1000, not '{v}'");
                    break;
                case "--seconds":
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.Seconds) || !(o.Seconds > 0) || o.Seconds > 36000)
                        throw new ArgumentException($"--seconds needs game seconds above 0 and at most 36000, not '{v}'");
                    break;
                case "--features":
                {
                    var f = ParseInts(v, "--features");
                    var list = new[] { 0 }.Concat(f).ToArray();
                    if (f.Length != 5 || !Modes.ChallengeModeManager.IsValidFeatureList(list))
                        throw new ArgumentException($"--features needs a positive feature 0-8 and four negative ones 0-14 a stage can have together, not '{v}'");
                    o.Features = f;
                    break;
                }
                case "--challenge-upgrades":
                    if (v.Equals("max", StringComparison.OrdinalIgnoreCase)) o.ChallengeUpgrades = Enumerable.Repeat(5, SAVE.ChallengeUpgradeCount).ToArray();
                    else
                    {
                        var levels = ParseInts(v, "--challenge-upgrades");
                        if (levels.Length != SAVE.ChallengeUpgradeCount || levels.Any(l => l < 0 || l > 5))
                            throw new ArgumentException($"--challenge-upgrades needs twenty levels 0-5 or max, not '{v}'");
                        o.ChallengeUpgrades = levels;
                    }
                    break;
                case "--save-replay": o.SaveReplayPath = v; break;
                case "--replay": o.ReplayPath = v; break;
                case "--routes":
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Routes) || o.Routes < 1 || o.Routes > 3)
                        throw new ArgumentException($"--routes needs 1, 2 or 3, not '{v}'");
                    hasRoutes = true;
                    break;
                case "--survivor-map":
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int sm) || sm < 1 || sm > 4)
                        throw new ArgumentException($"--survivor-map needs a map 1-4, not '{v}'");
                    o.SurvivorMap = sm - 1;
                    break;
                case "--equipment":
                    if (v.Equals("max", StringComparison.OrdinalIgnoreCase)) { o.Equipment = MaxEquipment(); o.EquipmentName = "max"; }
                    else { o.Equipment = ReadEquipment(v); o.EquipmentName = "file"; }
                    break;
                case "--wave-cap":
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.WaveCap) || o.WaveCap < 1 || o.WaveCap > 100000)
                        throw new ArgumentException($"--wave-cap needs a wave 1-100000, not '{v}'");
                    hasWaveCap = true;
                    break;
                case "--upgrades":
                    if (v.Equals("max", StringComparison.OrdinalIgnoreCase)) o.Upgrades = int.MaxValue;
                    else if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Upgrades) || o.Upgrades < 0 || o.Upgrades > 9)
                        throw new ArgumentException($"--upgrades needs a level 0-9 or max, not '{v}'");
                    break;
            }
        }
        if (o.ReplayPath != null)
        {
            // a check plays the recording as it is: nothing else may be asked of it
            if (args.Length != 2) throw new ArgumentException("--replay takes no other options; " + Help);
            return o;
        }
        if (o.Challenge && hasMap) throw new ArgumentException("a challenge stage picks its own map; give --stage, not --map");
        if (o.Survivor)
        {
            if (hasMap || hasDeck || hasRoutes || o.Features != null || o.Stage != 1)
                throw new ArgumentException("a survivor run takes --survivor-map (every kind is in its hand and its waves never end), not --map, --deck, --routes, --stage or --features");
            if (o.SurvivorMap < 0) throw new ArgumentException("--survivor-map 1-4 is required with --mode survivor");
            if (!hasSeed) throw new ArgumentException("--seed is required");
            (o.Difficulty, o.MapIndex) = Board.MapManager.Get_SurvivorMap(o.SurvivorMap);
            o.MapName = "S" + (o.SurvivorMap + 1).ToString(CultureInfo.InvariantCulture);
            return o;
        }
        if (o.SurvivorMap >= 0 || o.Equipment != null || hasWaveCap)
            throw new ArgumentException("--survivor-map, --equipment and --wave-cap belong to --mode survivor");
        if (!o.Challenge && (o.Features != null || o.Stage != 1)) throw new ArgumentException("--stage and --features belong to --mode challenge");
        if (o.Challenge)
        {
            (o.Difficulty, o.MapIndex) = Board.MapManager.Get_ChallengeMap(o.Stage);
            o.MapName = "ENHC"[(int)o.Difficulty] + (o.MapIndex + 1).ToString(CultureInfo.InvariantCulture);
        }
        else if (o.Mode == MapMode.Survivor && !hasMap) o.MapName = "survivor";
        else if (!hasMap) throw new ArgumentException("--map is required; " + Help);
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

    /// <summary>Every kind with a Legend weapon, shield and ring at the top enchant and the top rolls.</summary>
    internal static int[,] MaxEquipment()
    {
        var m = SAVE.DefaultUnitEquipments();
        for (int u = 0; u < SAVE.UnitTypeCount; u++)
            for (int t = 0; t < 3; t++)
            {
                var type = (EquipmentType)t;
                m[u, t * 4] = (int)EquipmentGrade.Legend;
                m[u, t * 4 + 1] = UnitEquipment.Get_MaxEnchant(type);
                m[u, t * 4 + 2] = UnitEquipment.Get_RollMax(type, true, EquipmentGrade.Legend);
                m[u, t * 4 + 3] = UnitEquipment.Get_RollMax(type, false, EquipmentGrade.Legend);
            }
        return m;
    }

    /// <summary>
    /// An equipment grid as the record stores it: 108 whole numbers split by '/' (kind 0's twelve columns,
    /// then kind 1's; per piece grade −1..2, enchant, first and second option). A grid the game would have to
    /// clamp is refused here, so a figure never comes from a record other than the one given.
    /// </summary>
    internal static int[,] ReadEquipment(string path)
    {
        string text;
        try { text = File.ReadAllText(path).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ArgumentException($"--equipment cannot read '{path}': {e.Message}");
        }
        var save = new SAVE();
        int count = text.Length == 0 ? 0 : text.Split('/').Length;
        if (count != SAVE.UnitTypeCount * SAVE.EquipmentColumns || !save.Set_Equipments(text))
            throw new ArgumentException($"--equipment '{path}' needs {SAVE.UnitTypeCount * SAVE.EquipmentColumns} whole numbers split by '/', as the record's Equipments entry");
        var m = save.UnitEquipments;
        for (int u = 0; u < SAVE.UnitTypeCount; u++)
            for (int t = 0; t < 3; t++)
            {
                int grade = m[u, t * 4];
                if (grade == (int)EquipmentGrade.None) continue;
                var type = (EquipmentType)t;
                if (grade < 0 || grade > 2) throw new ArgumentException($"--equipment: kind {u} {type} has grade {grade}, not -1..2");
                var g = (EquipmentGrade)grade;
                int enchant = m[u, t * 4 + 1], o1 = m[u, t * 4 + 2], o2 = m[u, t * 4 + 3];
                if (enchant < 0 || enchant > UnitEquipment.Get_MaxEnchant(type)
                    || o1 < UnitEquipment.Get_RollMin(type, true, g) || o1 > UnitEquipment.Get_RollMax(type, true, g)
                    || o2 < UnitEquipment.Get_RollMin(type, false, g) || o2 > UnitEquipment.Get_RollMax(type, false, g))
                    throw new ArgumentException($"--equipment: kind {u} {type} ({g}) holds enchant {enchant} or options {o1}, {o2} outside what such a piece can hold");
            }
        return m;
    }

    private static int[] ParseInts(string v, string key)
    {
        var parts = v.Split(',');
        var r = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out r[i]))
                throw new ArgumentException($"{key} takes whole numbers separated by commas, not '{v}'");
        return r;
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
    // the allocation figure is taken over windows of this many steps while every tile holds a unit
    private const int AllocationWindow = 600;
    // the dice kept for each lock cover once the board is full, before any more promotions
    private const int HighUnlockDice = 20, OnFireUnlockDice = 10;
    private readonly SimOptions o;
    private readonly World world;
    private readonly Binder b;
    private long kills;
    private double goldSpent;
    private double goldAtStart;
    private int[] tileOrder = Array.Empty<int>();

    public SimRun(SimOptions options, string cloudPath)
    {
        o = options;
        world = new World(o.Seed, new MemoryPreferences());
        // always recorded, so a battle is the same whether or not its replay is written
        b = Binder.Boot(world, new GameOptions { CloudDatabasePath = cloudPath, RecordReplays = true });
    }

    /// <summary>The tiles nearest the roads in play first (for maps without a normal map's tile table); ties by index.</summary>
    private int[] RankByRoads()
    {
        var ranked = new List<(int Tile, float Distance)>();
        foreach (var t in b.TileManager.TilesDic.Values)
        {
            float d = float.MaxValue;
            foreach (var route in b.MapManager.EnemyWayPointPositions)
                foreach (var p in route) d = MathF.Min(d, MathF.Sqrt((p.X - t.Position.X) * (p.X - t.Position.X) + (p.Z - t.Position.Z) * (p.Z - t.Position.Z)));
            ranked.Add((t.Index, d));
        }
        ranked.Sort((x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Tile.CompareTo(y.Tile));
        return ranked.Select(r => r.Tile).ToArray();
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
        // a veteran's record: every permanent upgrade at the level asked for (or its top level)
        foreach (var (type, data) in UpgradeManager.Table) save.UpgradeLv[(int)type] = Math.Min(o.Upgrades, data.MaxLevel);
        switch (o.Mode)
        {
            case MapMode.Normal:
                gm.Set_Map(o.Difficulty, o.MapIndex);
                gm.GameStart();
                break;
            case MapMode.Challenge:
                // the stage as the lobby leaves it: cleared stages before it, its features rolled (or given)
                save.ClearedChallengeStage = o.Stage - 1;
                save.ChallengeUpgrades = (int[])o.ChallengeUpgrades.Clone();
                var ladder = b.ChallengeModeManager;
                if (o.Features != null)
                {
                    save.ChallengeMapFeatures = new[] { o.Stage }.Concat(o.Features).ToArray();
                    ladder.Update_Features();
                }
                else ladder.Set_RandomChallengeMapFeatures();
                if (!b.MapManager.Is_DeckFitForChallenge()) FitDeck();
                if (!b.MapManager.Is_DeckFitForChallenge())
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"result: mode=challenge stage={o.Stage} seed={o.Seed} features={string.Join(',', save.ChallengeMapFeatures.Skip(1))} ended=refused crowns={b.DataManager.Get_RemainCrownAmount()}"));
                    return 0;
                }
                gm.ChallengeMapStart();
                break;
            default:
                // every kind is drawn in a survivor run, so the record has them all; the maps before this one hold
                // the records that open it, as the lobby requires
                for (int k = 0; k < save.UnitUnlocks.Length; k++) save.UnitUnlocks[k] = true;
                for (int i = 0; i < o.SurvivorMap; i++) save.SurvivorRecords[i] = Math.Max(save.SurvivorRecords[i], 25 * (i + 1) + 25);
                if (o.Equipment != null) save.UnitEquipments = (int[,])o.Equipment.Clone();
                gm.Set_SurvivorMap(o.SurvivorMap);
                gm.SurvivorMapStart();
                break;
        }
        Do(BattleCommand.SetSpeed, (int)GameSpeed.Fastest);
        goldAtStart = b.DataManager.Gold;
        tileOrder = o.Mode == MapMode.Normal
            ? RankTiles(b.MapManager.MapData.Get_TileData(o.Difficulty, o.MapIndex), b.TileManager.TileIndexes)
            : RankByRoads();
        freeTile = Unknown;

        // a kill is the only gold gain the game shows on screen; the income tick and the booster are silent
        b.DataManager.GoldInfoUpdated += (_, shown) => { if (shown) kills++; };

        // The boot and the lobby leave megabytes of garbage behind them; left alone, the first collection it
        // brings on falls wherever the battle happens to be then (a full collection at the second route's
        // clear, some 40 ms), and the figure would charge the boot's garbage to the battle. It is swept
        // before the clock starts, as a game sweeps at a loading screen; the battle's own garbage counts.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double t0 = world.Clock.Time;
        long wallStart = Stopwatch.GetTimestamp();
        string ended = PlayBattle(t0);
        double wall = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        double sim = world.Clock.Time - t0;
        var replay = b.Recorder!.Stop() ?? b.Recorder.Last!;
        if (ended != "cleared") PrintRoute(gm.CurGameRoute, false, t0);
        string survivor = o.Survivor ? TakeSurvivorRewards() : "";

        var c = CultureInfo.InvariantCulture;
        // the median window: a pool growing for a bigger wave or the next route's models being made show in
        // a window or two, what every step costs shows in all of them
        windows.Sort();
        string bytes = windows.Count > 0 ? windows[windows.Count / 2].ToString("F1", c) : "n/a";
        string worst = windows.Count > 0 ? windows[^1].ToString("F1", c) : "n/a";
        double earned = b.DataManager.Gold - goldAtStart + goldSpent;
        Console.WriteLine(string.Create(c,
            $"result: {survivor}map={o.MapName} mode={o.Mode.ToString().ToLowerInvariant()} {(o.Challenge ? $"stage={o.Stage} crowns={b.DataManager.Get_RemainCrownAmount()} features={string.Join(',', b.DataManager.Save.ChallengeMapFeatures.Skip(1))} " : "")}seed={o.Seed} deck={string.Join(',', o.Deck.Where(k => k >= 0))} ended={ended} waves={gm.CurWave} routes_cleared={routesCleared} kills={kills} gold={earned:F0} peak_enemies={peakLive} units={b.UnitManager.UnitsOnBoard.Count} top_grade={TopGrade()} jewels={jewels} dice_cards={diceCards} promotions={promotions} high_buys={b.UnitManager.HighUnitPurchaseCount} on_fire={b.UnitManager.DamageDoubleUpCount} sim_seconds={sim:F1} wall_seconds={wall:F2} speedup={(wall > 0 ? sim / wall : 0):F0}x bytes_per_step={bytes} bytes_per_step_worst={worst} full_board_windows={windows.Count} route_change_bytes={routeChangeBytes} steps={replay.Steps}"));
        Console.WriteLine("digest: " + replay.Final);
        if (o.SaveReplayPath != null)
        {
            try { ReplayFile.Write(o.SaveReplayPath, replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine(LaunchRecord.OneLine($"sim: the replay could not be written to '{o.SaveReplayPath}': {e.Message}"));
                return 1;
            }
            Console.WriteLine(string.Create(c, $"replay={o.SaveReplayPath} bytes={new FileInfo(o.SaveReplayPath).Length} inputs={replay.Inputs.Length}"));
        }
        return 0;
    }

    // what the battle loop leaves for the result line
    private int routesCleared, peakLive;
    private long routeChangeBytes;
    private readonly List<double> windows = new();

    /// <summary>
    /// The battle from its first step to its end, the player deciding between steps; returns how it ended.
    /// A method of its own, so the loop the runtime compiles while it runs is this one alone, not the
    /// whole set-up and result around it.
    /// </summary>
    private string PlayBattle(double t0)
    {
        var gm = b.GameManager;
        var em = b.EnemyManager;
        long stepsTaken = 0;
        string ended;
        long windowBytes = 0;
        int windowSteps = 0;
        var tiles = b.TileManager.TileIndexes;
        bool capped = false;
        while (true)
        {
            if (o.Survivor && !gm.IsGameOver && gm.CurWave >= o.WaveCap)
            {
                // the endless run ends here as a loss would, so the result panel scores and pays this wave
                capped = true;
                gm.GameOver();
            }
            if (gm.IsGameOver) { ended = capped ? "cap" : "defeat"; break; }
            if (!o.Survivor && world.Clock.Time - t0 >= o.Seconds) { ended = "cap"; break; }
            // a panel that holds the game clock would otherwise hold the simulator for ever
            if (!o.Survivor && ++stepsTaken > o.Seconds * 60) { ended = "stuck"; break; }
            if (b.UIManager.SurvivorModeInfoPanel.IsOpen) Do(BattleCommand.CloseSurvivorRules);
            if (o.Challenge && b.UIManager.ChallengeGameClearPanel.IsOpen)
            {
                routesCleared++;
                PrintRoute(gm.CurGameRoute, true, t0);
                ended = "cleared";
                break;
            }
            if (gm.IsWaitingNextRoute && b.UIManager.GameClearPanel.IsOpen)
            {
                routesCleared++;
                PrintRoute(gm.CurGameRoute, true, t0);
                Do(BattleCommand.CloseClear);
                if (routesCleared >= o.Routes) { ended = "cleared"; break; }
                Do(BattleCommand.NextRoute);
            }
            if (b.UIManager.ChallengeGameClearPanel.IsOpen) { routesCleared++; ended = "cleared"; break; }

            Decide();

            // only the game's step is measured, not the player's purchases between steps
            bool full = tiles.Count > 0 && FreeTile() < 0;
            long before = full ? GC.GetAllocatedBytesForCurrentThread() : 0;
            world.Step();
            freeTile = Unknown;
            if (full && gm.IsWaitingNextRoute)
            {
                // the step that clears a route builds the next route's enemies: a change of battle, not a
                // battle step, so it is counted apart and its window starts afresh
                routeChangeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                windowBytes = 0;
                windowSteps = 0;
            }
            else if (full)
            {
                windowBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (++windowSteps == AllocationWindow)
                {
                    windows.Add((double)windowBytes / AllocationWindow);
                    windowBytes = 0;
                    windowSteps = 0;
                }
            }
            int live = em.Get_LiveEnemyPower();
            if (live > peakLive) peakLive = live;
        }
        return ended;
    }

    private int jewels, diceCards, promotions, sacrifices;

    /// <summary>
    /// The survivor result as the player takes it: the doubled rewards of the panel a run past wave 20 opens
    /// (a shorter run opens the plain defeat and pays nothing). Returns the start of the result line.
    /// </summary>
    private string TakeSurvivorRewards()
    {
        var save = b.DataManager.Save;
        int wave = b.GameManager.CurWave, dia = save.Dia, stones = save.EnchantStone;
        var panel = b.UIManager.SurvivorGameClearPanel;
        for (int i = 0; i < 30 && !panel.IsOpen; i++) world.Step();
        if (panel.IsOpen) panel.TakeButton.Click();
        var counts = b.SurvivorManager.SacrificedCounts;
        return string.Create(CultureInfo.InvariantCulture,
            $"survivor_map={o.SurvivorMap + 1} equipment={o.EquipmentName} wave_cap={o.WaveCap} survived_wave={wave} diamonds={save.Dia - dia} stones={save.EnchantStone - stones} sacrifices={string.Join('/', counts)} triple={b.SurvivorManager.TripleDamageChance:F2} ");
    }

    /// <summary>
    /// What a player does when the stage refuses the deck: drops the banned attack type and keeps the
    /// fixed number of kinds, filling up from the other kinds in order (all of them are unlocked for it).
    /// </summary>
    private void FitDeck()
    {
        var save = b.DataManager.Save;
        var c = b.ChallengeModeManager;
        int banned = c.Has(ChallengeNegativeOptionType.근접유닛사용제한) ? 0 : c.Has(ChallengeNegativeOptionType.원거리유닛사용제한) ? 1
            : c.Has(ChallengeNegativeOptionType.마법유닛사용제한) ? 2 : -1;
        int size = c.Has(ChallengeNegativeOptionType.유닛덱4개) ? 4 : c.Has(ChallengeNegativeOptionType.유닛덱5개) ? 5 : 6;
        var kinds = o.Deck.Where(k => k >= 0 && k % 3 != banned).ToList();
        for (int k = 0; k < SAVE.UnitTypeCount && kinds.Count < size; k++)
            if (k % 3 != banned && !kinds.Contains(k)) kinds.Add(k);
        Array.Fill(save.UnitUnlocks, true);
        var deck = Enumerable.Repeat(-1, SAVE.UnitDeckSlotCount).ToArray();
        for (int i = 0; i < Math.Min(size, kinds.Count); i++) deck[i] = kinds[i];
        save.UnitDeck = deck;
    }

    private void PrintRoute(GameRoute route, bool cleared, double t0)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"route={route} cleared={(cleared ? "yes" : "no")} wave={b.GameManager.CurWave} kills={kills} gold={b.DataManager.Gold:F0} units={b.UnitManager.UnitsOnBoard.Count} sim_seconds={world.Clock.Time - t0:F1}"));
    }

    private string TopGrade()
    {
        var top = UnitGrade.D;
        foreach (var u in b.UnitManager.UnitsOnBoard) if (u.Grade > top) top = u.Grade;
        return b.UnitManager.UnitsOnBoard.Count == 0 ? "-" : top.ToString();
    }

    /// <summary>
    /// The tiles in the order a player fills them: those beside a road first (the more road cells around,
    /// the better), then by how far the nearest road is; ties by cell index, so the order never varies.
    /// </summary>
    internal static int[] RankTiles(int[] tileTable, IReadOnlyList<int> tiles)
    {
        const int n = Board.WorldPositionGroup.BoardSize;
        var roads = new List<(int Row, int Col)>();
        for (int i = 0; i < tileTable.Length; i++) if (tileTable[i] >= 2) roads.Add((i / n, i % n));
        var ranked = new List<(int Tile, int Distance, int Around)>();
        foreach (int t in tiles)
        {
            int row = t / n, col = t % n, distance = int.MaxValue, around = 0;
            foreach (var (r, c) in roads)
            {
                int d = Math.Max(Math.Abs(r - row), Math.Abs(c - col));
                distance = Math.Min(distance, d);
                if (d == 1) around += r == row || c == col ? 2 : 1; // a road alongside counts more than one at a corner
            }
            ranked.Add((t, distance, around));
        }
        ranked.Sort((x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance)
            : x.Around != y.Around ? y.Around.CompareTo(x.Around) : x.Tile.CompareTo(y.Tile));
        return ranked.Select(r => r.Tile).ToArray();
    }

    /// <summary>One look at the battle by the player, between two steps.</summary>
    private void Decide()
    {
        TakeArcanaCards();
        PlaceHand();
        bool full = FreeTile() < 0;
        if (full)
        {
            UpgradeBoard();
            SpendSpares();
            Unlock();
        }
        Promote(full);
        UseOnFire();
        Buy();
        PlaceHand();
    }

    /// <summary>The player takes the first card of every offer as soon as the panel has dealt it.</summary>
    private void TakeArcanaCards()
    {
        var panel = b.UIManager.ArcanaCardPanel;
        if (panel.IsDealt) Do(BattleCommand.TakeArcana, 0);
    }

    private void Buy()
    {
        var units = b.UnitManager;
        var bottom = units.BottomPanel;
        while (!units.UnitCardPanel.Get_InventoryIsFull())
        {
            // a high card is two grades up for the price of a few normal ones: taken whenever it can be paid
            bool high = bottom != null && bottom.HighRandomUnitPurchaseButton.IsUnlocked && b.DataManager.Gold >= units.Get_RandomHighUnitCardCost();
            float cost = high ? units.Get_RandomHighUnitCardCost() : units.Get_RandomUnitCardCost();
            if (b.DataManager.Gold < cost) return;
            int before = units.UnitPurchaseCount + units.HighUnitPurchaseCount;
            Do(high ? BattleCommand.BuyHighCard : BattleCommand.BuyCard);
            if (units.UnitPurchaseCount + units.HighUnitPurchaseCount == before) return; // refused
            goldSpent += cost;
        }
    }

    /// <summary>The hand's cards onto the free tiles nearest the roads, the best card first.</summary>
    private void PlaceHand()
    {
        while (true)
        {
            int tile = FreeTile();
            if (tile < 0) return;
            var card = BestCard();
            if (card == null) return;
            if (!Do(BattleCommand.PlaceCard, Slot(card), tile)) return;
        }
    }

    /// <summary>With the board full, a card above the weakest unit takes that unit's tile (the unit goes to the hand).</summary>
    private void UpgradeBoard()
    {
        for (int guard = 0; guard < 16; guard++)
        {
            var card = BestCard();
            var weakest = WeakestUnit();
            if (card == null || weakest == null || card.UnitData!.UnitGrade <= weakest.Grade) return;
            if (!Do(BattleCommand.SwapCard, Slot(card), weakest.LastPlacedTileIndex)) return;
        }
    }

    /// <summary>
    /// Cards the full board has no use for: three of a low grade (hand first, then board) become a jewel as
    /// the tile panel allows; any other spare goes to the dice panel.
    /// </summary>
    private void SpendSpares()
    {
        foreach (var card in b.UIManager.UnitCardPanel.UnitCards)
        {
            if (!card.IsInUse || card.UnitData == null) continue;
            var grade = card.UnitData.UnitGrade;
            if (o.Survivor && grade >= UnitGrade.R)
            {
                // survivor boards have no jewels: a high card the full board cannot use is given up for its effect
                freeTile = Unknown;
                b.UIManager.SacrificePanel.OnClick_SacrificeButton(Array.IndexOf(SacrificePanel.Grades, grade));
                sacrifices++;
                return;
            }
            if (!o.Survivor && grade <= UnitGrade.A && b.UnitManager.Has_Units(grade, 3))
            {
                Do(BattleCommand.MakeJewel, (int)grade);
                jewels++;
                return; // the sacrifice may have emptied tiles: look again next step
            }
            if (grade == UnitGrade.L) continue;
            if (Do(BattleCommand.CardToDice, Slot(card))) diceCards++;
        }
    }

    /// <summary>The two lock covers, paid with dice once the board is full: the high purchase first.</summary>
    private void Unlock()
    {
        var bottom = b.UnitManager.BottomPanel;
        if (bottom == null) return;
        if (!bottom.HighRandomUnitPurchaseButton.IsUnlocked)
        {
            if (b.DataManager.Dice >= HighUnlockDice) Do(BattleCommand.UnlockHighCard);
            return;
        }
        // the on-fire buff costs diamonds: its cover is worth opening only with diamonds to spend
        if (!bottom.OnFireBuffButton.IsUnlocked && b.DataManager.Save.Dia >= b.UnitManager.Get_DamageDoubleUpCost()
            && b.DataManager.Dice >= OnFireUnlockDice)
            Do(BattleCommand.UnlockOnFire);
    }

    private int ReservedDice(bool full)
    {
        var bottom = b.UnitManager.BottomPanel;
        if (!full || bottom == null) return 0;
        if (!bottom.HighRandomUnitPurchaseButton.IsUnlocked) return HighUnlockDice;
        if (!bottom.OnFireBuffButton.IsUnlocked && b.DataManager.Save.Dia >= b.UnitManager.Get_DamageDoubleUpCost()) return OnFireUnlockDice;
        return 0;
    }

    /// <summary>The cheapest promotions first, so the dice go furthest; dice kept for a lock cover stay put.</summary>
    private void Promote(bool full)
    {
        var units = b.UnitManager;
        var data = b.DataManager;
        int keep = ReservedDice(full);
        if (data.Dice <= keep) return;
        // the walk meets no unit below the lowest grade that may be promoted: it starts there
        var lowest = UnitGrade.RRR;
        foreach (var u in units.UnitsOnBoard)
            if (u.Grade < lowest && !u.IsOnCC()) lowest = u.Grade;
        for (var grade = lowest; grade < UnitGrade.RRR; grade++)
        {
            int cost = units.Get_PromoteCost(grade);
            // a promoted unit moves to the next grade, where the walk meets it again if dice are left
            for (int i = 0; i < units.UnitsOnBoard.Count; i++)
            {
                var u = units.UnitsOnBoard[i];
                if (u.Grade != grade || u.IsOnCC()) continue;
                if (data.Dice - cost < keep) return;
                if (!Do(BattleCommand.Promote, u.LastPlacedTileIndex)) return;
                promotions++;
            }
        }
    }

    /// <summary>The on-fire buff when it is open, affordable and the board is crowded enough to need it.</summary>
    private void UseOnFire()
    {
        var units = b.UnitManager;
        var bottom = units.BottomPanel;
        if (bottom == null || !bottom.OnFireBuffButton.IsUnlocked || units.IsOnFireBuff) return;
        if (b.DataManager.Save.Dia < units.Get_DamageDoubleUpCost()) return;
        if (b.EnemyManager.Get_LiveEnemyPower() < b.GameManager.LimitEnemyCountForNextRoute) return;
        Do(BattleCommand.OnFire);
    }

    /// <summary>Every move goes through a command, so the battle's recording holds it and a replay makes it again.</summary>
    private bool Do(BattleCommand command, int a = 0, int c = 0)
    {
        freeTile = Unknown;
        b.Recorder!.RecordCommand(command, a, c);
        return BattleCommands.Apply(b, command, a, c);
    }

    private int Slot(UnitCard card) => Array.IndexOf(b.UIManager.UnitCardPanel.UnitCards, card);

    private UnitCard? BestCard()
    {
        UnitCard? best = null;
        foreach (var card in b.UIManager.UnitCardPanel.UnitCards)
        {
            if (!card.IsInUse || card.UnitData == null) continue;
            if (best == null || card.UnitData.UnitGrade > best.UnitData!.UnitGrade) best = card;
        }
        return best;
    }

    /// <summary>The lowest grade on the board that may be moved (a cursed unit stays), the latest-placed tile of them last.</summary>
    private UnitBase? WeakestUnit()
    {
        UnitBase? weakest = null;
        foreach (var u in b.UnitManager.UnitsOnBoard)
        {
            if (u.IsOnCC()) continue;
            if (weakest == null || u.Grade < weakest.Grade) weakest = u;
        }
        return weakest;
    }

    /// <summary>The best free tile by the road ranking; −1 when every tile holds a unit.</summary>
    private int FreeTile()
    {
        // the tiles change only with a step or a move, and the player looks several times between them
        if (freeTile != Unknown) return freeTile;
        freeTile = -1;
        foreach (int t in tileOrder)
            if (!b.TileManager.Get_TargetTileIsTaken(t)) { freeTile = t; break; }
        return freeTile;
    }

    // the best free tile as last looked up, until the next step or move
    private int freeTile = Unknown;
    private const int Unknown = int.MinValue;
}
