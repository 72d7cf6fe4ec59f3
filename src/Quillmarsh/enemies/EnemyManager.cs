using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Enemies;

/// <summary>
/// Runs the waves of a battle: one spawn routine per mode releases an enemy on every route at each step,
/// counts the steps of each wave, pauses between waves, announces boss waves and asks the battle to check
/// its life limit after every step. Keeps the live enemies, shows their total on the HUD in its danger
/// colour, pays the gold of each kill and swaps the enemy models' pools between the routes of a battle.
/// </summary>
public sealed class EnemyManager : Manager
{
    public const int NormalPoolCount = 9;
    public const int BossPoolCount = 3;
    /// <summary>Enough models in each pool for the largest board that can be alive at once.</summary>
    public const int NormalPoolSize = 128;
    public const int BossPoolSize = 8;
    /// <summary>
    /// The most bosses of one model a battle can hold: a challenge's last wave, six per route on four routes,
    /// all of one model by chance (a normal battle's busiest, wave 30 on four routes, holds 20).
    /// </summary>
    public const int BossPoolMost = 24;

    // HUD count: the sizes the original layout uses, on our canvas, which is 1.5 times its reference width
    public const float HudScale = 1.5f;
    public const float CountFontSize = 24f * HudScale;
    public const float DangerCountFontSize = 32f * HudScale;
    public static readonly Rgba CountWhite = new(1f, 1f, 1f);
    public static readonly Rgba CountGreen = new(0f, 1f, 0f);
    public static readonly Rgba CountYellow = new(1f, 235f / 255f, 4f / 255f);
    public static readonly Rgba CountRed = new(1f, 0f, 0f);

    public readonly PoolSystem<Enemy>[] EnemyNormalPS = new PoolSystem<Enemy>[NormalPoolCount];
    public readonly PoolSystem<Enemy>[] EnemyBossPS = new PoolSystem<Enemy>[BossPoolCount];
    public Label? EnemyObjectCountText;
    public Widget? DangerMark;
    public Label? LifeText;
    /// <summary>Live enemies, in spawn order.</summary>
    public readonly List<Enemy> EnemyList = new(256);
    public int CurEnemySpawnRouteCount;

    /// <summary>Spawn steps of normal-battle waves 1-30; the boss waves count their bosses per route.</summary>
    public static readonly IReadOnlyList<int> EnemySpawnCountsByWave = new[]
    {
        30, 30, 30, 31, 31, 31, 32, 32, 32, 1,
        34, 34, 34, 35, 35, 35, 36, 36, 36, 2,
        38, 38, 38, 39, 39, 39, 40, 40, 40, 5,
    };

    /// <summary>The normal-enemy pool of waves 1-30: the three models of each route in turn.</summary>
    public static readonly IReadOnlyList<int> EnemySpawnIndexByWaveList = new[]
    {
        0, 1, 2, 0, 1, 2, 0, 1, 2, 0,
        3, 4, 5, 3, 4, 5, 3, 4, 5, 1,
        6, 7, 8, 6, 7, 8, 6, 7, 8, 2,
    };

    /// <summary>Spawn steps of challenge waves 1-20: 39 + the wave, then six bosses per route.</summary>
    public static readonly IReadOnlyList<int> ChallengeEnemySpawnCountsByWave = BuildChallengeCounts();

    private static int[] BuildChallengeCounts()
    {
        var counts = new int[20];
        for (int w = 1; w <= 19; w++) counts[w - 1] = 39 + w;
        counts[19] = 6;
        return counts;
    }

    internal Enemy? lastSpawnedEnemy;
    internal int currentSpawnCount;
    private Wait spawnDelay;
    private readonly Wait oneSec = Wait.Seconds(1f);
    private readonly Wait roundEndDelay = Wait.Seconds(5f);
    private readonly Wait bossSpawnDelay = Wait.Seconds(5f);
    private readonly Wait bossEffectDelay = Wait.Seconds(3f);
    /// <summary>The survivor spawn order of the current block of 20 waves, read from the back.</summary>
    public readonly List<EnemyType> SurvivorCurrentWaveEnemySpawnTypeList = new(32);
    internal float arcanaKillGoldBoostChance;
    internal float arcanakillGoldMultiplier;
    internal float challengeFeatureKillGoldMultiplier;

    private const string NormalRoutine = "SpawnEnemyCoroutine";
    private const string ChallengeRoutine = "SpawnChallengeEnemyCoroutine";
    private const string SurvivorRoutine = "SpawnSurvivorEnemyCoroutine";

    private readonly Dictionary<float, Wait> delays = new();
    private SceneObject poolRoot = null!;
    public PoolSystem<TimedEffect> EnemyDeathFXPS = null!;
    private static readonly EffectStyle DeathPuff = new(ShapeKind.Sphere, Rgba.White, 0.35f, new Vector3(0.3f), new Vector3(1.1f), 0.15f);

    /// <summary>
    /// Every hit an enemy takes, at its position, with the enemy's copy of the record (read it during the
    /// call: the enemy reuses it for its next hit). The HUD's floating damage numbers listen here.
    /// </summary>
    public event Action<Vector3, DamageData>? EnemyTakingDamage;

    /// <summary>Every hit by a unit of a known kind, with the final damage: the deal meter listens here.</summary>
    public event Action<int, float>? DamageDealt;

    public EnemyManager(Binder binder) : base(binder, "EnemyManager")
    {
        spawnDelay = oneSec;
    }

    public override void Awake()
    {
        // under the board, so the board hides its enemies with it
        poolRoot = new SceneObject(World, "EnemyPools", Binder.WorldPositionGroup);
        for (int i = 0; i < NormalPoolCount; i++)
        {
            int kind = i;
            EnemyNormalPS[i] = new PoolSystem<Enemy>(World, "EnemyNormalPS_" + i, p => new Enemy(Binder, kind, false, p), poolRoot,
                initCreateAmount: NormalPoolSize, addCreateAmount: 8, createOnAwake: i < 3);
        }
        for (int i = 0; i < BossPoolCount; i++)
        {
            int kind = i;
            EnemyBossPS[i] = new PoolSystem<Enemy>(World, "EnemyBossPS_" + i, p => new Enemy(Binder, kind, true, p), poolRoot,
                initCreateAmount: BossPoolSize, addCreateAmount: 4, createOnAwake: true);
            // the bosses beyond the first few are built now, not in the middle of the busiest boss wave
            EnemyBossPS[i].Reserve(BossPoolMost - BossPoolSize);
        }
        EnemyDeathFXPS = new PoolSystem<TimedEffect>(World, "EnemyDeathFXPS", p => new TimedEffect(World, "EnemyDeathFX", DeathPuff, p), poolRoot,
            initCreateAmount: 16, createOnAwake: true);
        // a blast on a crowd puffs more enemies at once than the first sixteen
        EnemyDeathFXPS.Reserve(16);
    }

    public override void Start()
    {
        var hud = Binder.UIManager.GameUI;
        if (hud == null) return;
        EnemyObjectCountText = hud.EnemyCountText;
        LifeText = hud.LifeText;
        DangerMark = hud.DangerMark;
    }

    /// <summary>Whether a spawn routine is running.</summary>
    public bool IsSpawning =>
        IsRoutineRunning(NormalRoutine) || IsRoutineRunning(ChallengeRoutine) || IsRoutineRunning(SurvivorRoutine);

    public int CurrentSpawnCount => currentSpawnCount;
    public Enemy? LastSpawnedEnemy => lastSpawnedEnemy;
    public float ArcanaKillGoldBoostChance => arcanaKillGoldBoostChance;
    public float ArcanaKillGoldMultiplier => arcanakillGoldMultiplier;
    public float ChallengeFeatureKillGoldMultiplier => challengeFeatureKillGoldMultiplier;

    // ---- the live total -------------------------------------------------------------------------

    /// <summary>Live enemies; in survivor battles an elite counts 2.</summary>
    public int LiveEnemyPower => Get_LiveEnemyPower();

    public int Get_LiveEnemyPower() => Binder.GameManager.CurMode.Get_LiveEnemyPower(EnemyList);

    /// <summary>The current wave's count per route times the routes (a boss wave: its number of bosses).</summary>
    public int Get_TotalSpawnAmountOnThisWave() => Get_WaveSpawnCount() * Binder.MapManager.Get_EnemySpawnRouteCount();

    /// <summary>Spawn steps of the current wave: the normal or challenge table, or 30 in survivor battles.</summary>
    public int Get_WaveSpawnCount()
    {
        var gm = Binder.GameManager;
        return gm.CurMode.Get_WaveSpawnCount(gm.CurWave);
    }

    internal static int WaveEntry(IReadOnlyList<int> table, int wave)
    {
        if (wave < 1 || wave > table.Count)
            throw new ArgumentOutOfRangeException(nameof(wave), wave, $"the wave table has waves 1-{table.Count}");
        return table[wave - 1];
    }

    /// <summary>Boss on the last wave of a route (every tenth, or the twentieth of a challenge), else normal.</summary>
    public EnemyType Get_EnemyTypeByCurrentWave()
    {
        var gm = Binder.GameManager;
        return gm.CurMode.Get_EnemyTypeByWave(gm.CurWave);
    }

    // ---- starting and stopping ------------------------------------------------------------------

    /// <summary>Starts the spawn routine of the battle's mode at the current wave.</summary>
    public void StartSpawnEnemy()
    {
        CurEnemySpawnRouteCount = Binder.MapManager.Get_EnemySpawnRouteCount();
        currentSpawnCount = Get_WaveSpawnCount();
        StopRoutine(NormalRoutine);
        StopRoutine(ChallengeRoutine);
        StopRoutine(SurvivorRoutine);
        Binder.GameManager.CurMode.Start_Spawning(this);
    }

    // the mode picks which of the three routines runs its waves
    internal void Start_NormalSpawning() => StartRoutine(NormalRoutine, SpawnEnemyCoroutine());
    internal void Start_ChallengeSpawning() => StartRoutine(ChallengeRoutine, SpawnChallengeEnemyCoroutine());
    internal void Start_SurvivorSpawning() => StartRoutine(SurvivorRoutine, SpawnSurvivorEnemyCoroutine());

    /// <summary>Stops the normal spawn routine; the others notice the lost battle at their next step.</summary>
    // the lost battle's clock stands still, so the routines that would stop at their next step stop now
    public void OnGameOver()
    {
        StopRoutine(NormalRoutine);
        StopRoutine(ChallengeRoutine);
        StopRoutine(SurvivorRoutine);
    }

    private Wait Delay(float seconds)
    {
        if (!delays.TryGetValue(seconds, out var w)) delays[seconds] = w = Wait.Seconds(seconds);
        return w;
    }

    /// <summary>1.0 s on Easy up to 1.3 s on Crazy.</summary>
    private float DifficultySpawnDelay() => (float)(1f + (float)(0.1f * (int)Binder.GameManager.CurMapDifficulty));

    // The set-up runs as the routine starts and the waves follow a second later, in one routine: a nested
    // routine would make its own objects a second into every route.
    private IEnumerator SpawnEnemyCoroutine()
    {
        Binder.MapManager.Set_EnemySpawnDirectionGuidesDeactive();
        spawnDelay = Delay(DifficultySpawnDelay());
        return SpawnWaves(oneSec, roundEndDelay);
    }

    private IEnumerator SpawnChallengeEnemyCoroutine()
    {
        var features = Binder.ChallengeModeManager;
        Binder.MapManager.Set_EnemySpawnDirectionGuidesDeactive();
        float delay = features.Has(ChallengePositiveOptionType.적스폰시간증가) ? 1.25f : 1f;
        if (features.Has(ChallengeNegativeOptionType.적스폰시간단축)) delay *= 0.5f;
        spawnDelay = Delay(delay);
        // challenge waves pause between them by the spawn interval itself
        return SpawnWaves(oneSec, spawnDelay);
    }

    /// <summary>
    /// After the first wait, spawn steps wave after wave until the route's last wave is out, pausing
    /// between waves as given.
    /// </summary>
    private IEnumerator SpawnWaves(Wait first, Wait betweenWaves)
    {
        var gm = Binder.GameManager;
        yield return first;
        while (true)
        {
            var type = Get_EnemyTypeByCurrentWave();
            if (!Spawn_Step(type)) yield break;
            if (currentSpawnCount <= 0)
            {
                Close_Portals();
                if (gm.Get_IsLastWave()) yield break;
                yield return betweenWaves;
                if (Begin_NextWave()) yield return bossEffectDelay;
            }
            else yield return type == EnemyType.Boss ? bossSpawnDelay : spawnDelay;
        }
    }

    /// <summary>
    /// The wave end: the wave number rises, and a boss wave is announced 3 s before its first boss. True when
    /// the announcement plays, so the spawner waits it out.
    /// </summary>
    private bool Begin_NextWave()
    {
        Binder.GameManager.OnFinishWave();
        currentSpawnCount = Get_WaveSpawnCount();
        if (Get_EnemyTypeByCurrentWave() != EnemyType.Boss) return false;
        Binder.FXManager.BossSpawnEffect.Play(Get_TotalSpawnAmountOnThisWave());
        return true;
    }

    /// <summary>
    /// One spawn step of a normal or challenge wave: an enemy on every route, the HUD count, then the life
    /// check. False when the battle is over (before the step, or lost by it).
    /// </summary>
    private bool Spawn_Step(EnemyType type)
    {
        var gm = Binder.GameManager;
        if (gm.IsGameOver) return false;
        currentSpawnCount--;
        for (int r = 0; r < CurEnemySpawnRouteCount; r++) SpawnEnemyRoute(type, r);
        UpdateEnemyCountText();
        gm.GameOverChecker();
        return !gm.IsGameOver;
    }

    private void Close_Portals()
    {
        for (int r = 0; r < CurEnemySpawnRouteCount; r++) Binder.MapManager.PortalActive(false, r);
    }

    private IEnumerator SpawnSurvivorEnemyCoroutine()
    {
        var gm = Binder.GameManager;
        Binder.MapManager.Set_EnemySpawnDirectionGuidesDeactive();
        spawnDelay = Delay(DifficultySpawnDelay());
        Set_NewSurvivorWaveList();
        yield return oneSec;
        while (true)
        {
            if (gm.IsGameOver) yield break;
            currentSpawnCount--;
            var type = SurvivorCurrentWaveEnemySpawnTypeList[currentSpawnCount];
            for (int r = 0; r < CurEnemySpawnRouteCount; r++) SpawnSurvivorModeEnemyRoute(type, r);
            UpdateEnemyCountText();
            gm.GameOverChecker();
            if (gm.IsGameOver) yield break;
            if (currentSpawnCount <= 0)
            {
                Close_Portals();
                yield return spawnDelay;
                gm.OnFinishWave();
                if (gm.CurWave % 20 == 1) Set_NewSurvivorWaveList();
                currentSpawnCount = 30;
            }
            else yield return spawnDelay;
        }
    }

    /// <summary>
    /// The spawn order of a block of 20 survivor waves: one elite more every 20 waves (1 at wave 1, 2 from
    /// wave 21, ...), normal enemies up to 30, shuffled with the game's generator.
    /// </summary>
    public void Set_NewSurvivorWaveList()
    {
        var list = SurvivorCurrentWaveEnemySpawnTypeList;
        list.Clear();
        int elites = Binder.GameManager.CurWave / 20 + 1;
        for (int i = 0; i < elites; i++) list.Add(EnemyType.Elite);
        while (list.Count < 30) list.Add(EnemyType.Normal);
        Util.Shuffle(Binder.Random, list);
    }

    // ---- spawning one enemy ---------------------------------------------------------------------

    /// <summary>Spawns one enemy of a normal or challenge wave on a route.</summary>
    public Enemy SpawnEnemyRoute(EnemyType type, int route)
    {
        var gm = Binder.GameManager;
        PoolSystem<Enemy> pool;
        switch (type)
        {
            case EnemyType.Boss:
                if (!gm.CurMode.HasBosses) throw new ArgumentException("survivor battles have no bosses", nameof(type));
                pool = EnemyBossPS[gm.CurMode.Get_BossIndex(gm.CurWave)];
                break;
            case EnemyType.Normal:
                pool = EnemyNormalPS[WaveEntry(EnemySpawnIndexByWaveList, gm.CurWave)];
                break;
            case EnemyType.Elite:
                throw new ArgumentException("elites appear in survivor battles only", nameof(type));
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "not an enemy type");
        }
        return Spawn_From(pool, type, route);
    }

    /// <summary>Spawns one enemy of a survivor wave on a route; both types share the wave's model.</summary>
    public Enemy SpawnSurvivorModeEnemyRoute(EnemyType type, int route)
    {
        if (type == EnemyType.Boss) throw new ArgumentException("survivor battles have no bosses", nameof(type));
        if (type != EnemyType.Normal && type != EnemyType.Elite) throw new ArgumentOutOfRangeException(nameof(type), type, "not an enemy type");
        int wave = Binder.GameManager.CurWave;
        int index = EnemySpawnIndexByWaveList[(((wave - 1) % 30) + 30) % 30];
        return Spawn_From(EnemyNormalPS[index], type, route);
    }

    private Enemy Spawn_From(PoolSystem<Enemy> pool, EnemyType type, int route)
    {
        var enemy = pool.Get_ReadyObject();
        lastSpawnedEnemy = enemy;
        EnemyList.Add(enemy);
        enemy.Initialize(type, route);
        Binder.MapManager.PortalActive(true, route);
        return enemy;
    }

    // ---- deaths and rewards ---------------------------------------------------------------------

    /// <summary>A kill: the enemy leaves the list, the units and the arcana hear of it, and the gold is paid.</summary>
    public void OnEnemyDeath(Enemy enemy, UnitBase? killer)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        EnemyList.Remove(enemy);
        Binder.UnitManager.OnEnemyDeath(enemy);
        // a kill without a unit behind it (a developer's hit) counts as one with no tile buffs
        Binder.arcanaCardManager.OnEnemyDeath(killer?.TileBuff_ArcanaEXPUpMultiplier ?? 1f);
        float gold = Get_KillGold(enemy, killer);
        float u = Binder.UpgradeManager.Get_CurValue(UpgradeType.KillGoldUp);
        float amount = (float)((float)(u * gold) + gold);
        Binder.DataManager.Add_Currency(CurrencyType.Gold, amount, isShow: true);
        Play_DeathFX(enemy);
        UpdateEnemyCountText();
    }

    /// <summary>The gold of a kill before the kill-gold upgrade, by mode (the challenge die is added here too).</summary>
    private float Get_KillGold(Enemy enemy, UnitBase? killer)
    {
        float g = enemy.EnemyData.GoldsOnKilled;
        float k = killer?.TileBuff_KillGoldUpMultiplier ?? 1f;
        float p = arcanaKillGoldBoostChance;
        float q = arcanakillGoldMultiplier;
        bool boost = q > 0f && Util.Get_RandomResult(Binder.Random, p, 1f);
        if (boost) Binder.FXManager.Set_KillGoldBoostCoinFX(killer?.Position ?? enemy.WorldPosition);
        return Binder.GameManager.CurMode.Get_KillGold(g, k, q, boost, killer);
    }

    private void Play_DeathFX(Enemy enemy)
    {
        var fx = EnemyDeathFXPS.Get_ReadyObject();
        float s = enemy.EnemyData.ModelScale;
        fx.Style = DeathPuff with
        {
            Color = enemy.BodyColour.WithAlpha(0.75f),
            StartScale = new Vector3(s * 0.6f),
            EndScale = new Vector3(s * 1.6f),
        };
        fx.Play(enemy.WorldPosition + new Vector3(0f, s * 0.5f, 0f));
    }

    /// <summary>Re-reads the arcana kill-gold boost: its chance and its extra multiplier.</summary>
    public void Update_KillGoldMultiplier()
    {
        var arcana = Binder.arcanaCardManager;
        arcanaKillGoldBoostChance = arcana.Get_Values(ArcanaCardType.All_KillGoldBoost, false, false);
        arcanakillGoldMultiplier = arcana.Get_Values(ArcanaCardType.All_KillGoldBoost, true, false);
    }

    /// <summary>The challenge features' kill-gold term: +0.15, −0.15, both (0) or none.</summary>
    public void Update_challengeFeatureKillGoldMultiplier()
    {
        var features = Binder.ChallengeModeManager;
        float c = 0f;
        if (features.Has(ChallengePositiveOptionType.처치시골드획득량증가)) c += 0.15f;
        if (features.Has(ChallengeNegativeOptionType.처치시골드획득량감소)) c += -0.15f;
        challengeFeatureKillGoldMultiplier = c;
    }

    internal void Report_EnemyTakingDamage(Vector3 position, DamageData copy) => EnemyTakingDamage?.Invoke(position, copy);

    internal void Report_DamageDealt(int unitType, float damage) => DamageDealt?.Invoke(unitType, damage);

    // ---- the HUD count --------------------------------------------------------------------------

    /// <summary>
    /// The live total with thousands separators, white below the warning threshold, then green, yellow
    /// from half the limit and red from three quarters, where it also grows and the danger mark shows.
    /// At or above the limit the colour stays as it was.
    /// </summary>
    public void UpdateEnemyCountText()
    {
        var label = EnemyObjectCountText;
        if (label == null) return;
        var gm = Binder.GameManager;
        int p = Get_LiveEnemyPower();
        int n = gm.LimitEnemyCountForNextRoute;
        int l = gm.LimitEnemyCountForGameOver;
        label.Text = CountText(p);
        if (p < n) label.Color = CountWhite;
        else if (p < 0.5f * l) label.Color = CountGreen;
        else if (p < 0.75f * l) label.Color = CountYellow;
        else if (p < l) label.Color = CountRed;
        // the count that lost the battle is shown in the danger colour, however fast it climbed past the limit
        else if (p > l) label.Color = CountRed;
        bool danger = !(p < 0.75f * l);
        label.FontSize = danger ? DangerCountFontSize : CountFontSize;
        DangerMark?.SetActive(danger);
    }

    private string CountText(int n)
    {
        // a wave that outgrows every count seen so far still finds its text made
        if (NumberStrings.Has(n)) return NumberStrings.Grouped(n);
        return n.ToString("#,##0", CultureInfo.InvariantCulture);
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>The nearest other live enemy closer than 3 units to the target (the first of equals), or none.</summary>
    public Enemy? Get_ClosestEnemy(Enemy target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.WorldPosition;
        Enemy? closest = null;
        float best = 3f;
        for (int i = 0; i < EnemyList.Count; i++)
        {
            var e = EnemyList[i];
            if (e == target) continue;
            float d = Vector3.Distance(from, e.WorldPosition);
            if (d < best) { best = d; closest = e; }
        }
        return closest;
    }

    // ---- pools and reset ------------------------------------------------------------------------

    /// <summary>
    /// After a route is cleared, its three models are destroyed and the next route's are made ready
    /// (after C, route A's, for the next battle). A pool that still holds models is left as it is, so a
    /// player who keeps leaving after the same route does not pile models up.
    /// </summary>
    public void DestroyAndPreparePooledEnemy(GameRoute curGameRoute)
    {
        int destroy, prepare;
        switch (curGameRoute)
        {
            case GameRoute.A: destroy = 0; prepare = 3; break;
            case GameRoute.B: destroy = 3; prepare = 6; break;
            case GameRoute.C: destroy = 6; prepare = 0; break;
            default: return;
        }
        for (int i = 0; i < 3; i++) EnemyNormalPS[destroy + i].DestroyAllPooledObjects();
        for (int i = 0; i < 3; i++)
        {
            var pool = EnemyNormalPS[prepare + i];
            if (pool.PoolList.Count == 0) pool.InitCreate();
        }
        if (lastSpawnedEnemy != null && lastSpawnedEnemy.IsDestroyed) lastSpawnedEnemy = null;
    }

    /// <summary>Empties the board of enemies and resets the HUD count and the kill-gold multipliers.</summary>
    public void ResetData()
    {
        EnemyList.Clear();
        for (int i = 0; i < NormalPoolCount; i++) EnemyNormalPS[i].DeActiveAll();
        for (int i = 0; i < BossPoolCount; i++) EnemyBossPS[i].DeActiveAll();
        var gm = Binder.GameManager;
        if (LifeText != null) LifeText.Text = "/" + gm.LimitEnemyCountForGameOver.ToString(CultureInfo.InvariantCulture);
        currentSpawnCount = 0;
        if (EnemyObjectCountText != null) EnemyObjectCountText.Text = "";
        DangerMark?.SetActive(false);
        UpdateEnemyCountText();
        Update_KillGoldMultiplier();
        Update_challengeFeatureKillGoldMultiplier();
        lastSpawnedEnemy = null;
        StopAllRoutines();
    }
}
