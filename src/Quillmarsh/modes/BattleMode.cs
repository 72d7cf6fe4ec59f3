using Quillmarsh.Enemies;
using Quillmarsh.Units;

namespace Quillmarsh.Modes;

/// <summary>
/// The rules of one kind of battle. Every question whose answer depends on the mode is a member here, so
/// the managers ask the current mode instead of checking which one is running, and a new rule for one
/// mode lands in that mode's file. The defaults are the plain answers that more than one mode gives.
/// </summary>
public abstract class BattleMode
{
    protected readonly Binder Binder;

    protected BattleMode(Binder binder)
    {
        Binder = binder ?? throw new ArgumentNullException(nameof(binder));
    }

    public abstract MapMode Kind { get; }

    // ---- starting a battle ----------------------------------------------------------------------

    /// <summary>Notes in the record which map of the mode was started, for the lobby to preselect.</summary>
    public virtual void Remember_LastPlayed() { }

    /// <summary>How many live enemies the battle survives (a survivor elite counts twice).</summary>
    public virtual int Get_LifeLimit() => (int)Binder.UpgradeManager.Get_CurValue(UpgradeType.LifeUp);

    /// <summary>Lays out the board, its routes and the arcana deck for the battle's map.</summary>
    public abstract void Prepare_Board();

    /// <summary>The start operation named in the log line of the save that a start makes.</summary>
    public abstract string StartSaveReason { get; }

    /// <summary>A note shown once the battle screen has settled, before the first tutorial step.</summary>
    public virtual void Show_Intro() { }

    // ---- gold and cards -------------------------------------------------------------------------

    /// <summary>The gold of one tick of the battle's income.</summary>
    public virtual float Get_GoldPerTick() => 1f;

    /// <summary>What the unit card prices are multiplied by: the deck's size discount.</summary>
    public virtual float Get_UnitCardPriceFactor() => Binder.UnitManager.Get_UnitDeckCountEffectUnitCostMultiplier();

    /// <summary>The success chance of a promotion, from the grade's chance in the table.</summary>
    public virtual float Adjust_PromotionChance(float chance) => chance;

    /// <summary>The grade of a bought normal card, from the grade rolled.</summary>
    public virtual UnitGrade Adjust_BoughtGrade(UnitGrade rolled) => rolled;

    /// <summary>The dice a unit dropped on the dice panel gives, from the grade's dice.</summary>
    public virtual int Adjust_CardDice(int dice) => dice;

    /// <summary>Whether any unit kind can be drawn, not just the deck's.</summary>
    public virtual bool DrawsEveryKind => false;

    /// <summary>Whether jewels can be bought for the tiles (and the tile tab and the drag's jewel hint shown).</summary>
    public virtual bool HasTileJewels => true;

    /// <summary>Whether unit cards can be sacrificed for the run's bonuses.</summary>
    public virtual bool HasSacrifices => false;

    /// <summary>When the on-fire buff starts.</summary>
    public virtual void OnFireBuffStarted() { }

    /// <summary>
    /// The doubling chance a currency gain of the upgrade would get, for the hints; null where the upgrades
    /// do not apply, so the hint shows no chance at all.
    /// </summary>
    public virtual float? Get_UpgradeDoublingChance(ChallengeUpgradeType doubling) => null;

    // ---- tiles ----------------------------------------------------------------------------------

    /// <summary>The chance that a bought jewel lands among the tiles that already hold one.</summary>
    public virtual float Get_JewelStackChance() => 0f;

    /// <summary>What one jewel of the type adds to its multiplier, from the jewel's base value.</summary>
    public virtual float Get_TileBuffValue(int buffTypeIndex, float baseValue) => baseValue;

    // ---- arcana experience ----------------------------------------------------------------------

    /// <summary>The arcana experience of a kill by a unit with the arcana tile multiplier.</summary>
    public abstract float Get_KillEXP(float tileBuffMultiplier);

    /// <summary>Any arcana experience gain, after the kill booster.</summary>
    public virtual float Adjust_EXPGain(float amount) => amount;

    /// <summary>Fewer experience points per kill on battles with more routes, since those bring more enemies.</summary>
    protected float RouteScaledKillEXP(float m, float featureTerm)
    {
        int r = Binder.MapManager.Get_EnemySpawnRouteCount();
        return (float)((float)((float)(1f - (float)(0.1f * r)) * ArcanaKillEXP) * (float)(m + featureTerm));
    }

    protected const float ArcanaKillEXP = Economy.ArcanaCardManager.KillEXP;

    // ---- enemies --------------------------------------------------------------------------------

    /// <summary>How many enemy routes the battle's map has.</summary>
    public abstract int Get_RouteCount();

    /// <summary>Spawn steps of a wave.</summary>
    public abstract int Get_WaveSpawnCount(int wave);

    /// <summary>Boss or normal for the enemies of a wave.</summary>
    public abstract EnemyType Get_EnemyTypeByWave(int wave);

    /// <summary>Whether boss waves come at all.</summary>
    public virtual bool HasBosses => true;

    /// <summary>Which of the three boss models a boss of the wave uses.</summary>
    public abstract int Get_BossIndex(int wave);

    /// <summary>Starts the mode's spawn routine on the enemy manager.</summary>
    public abstract void Start_Spawning(EnemyManager enemies);

    /// <summary>Fills an enemy's attributes for the current wave.</summary>
    public abstract void Set_EnemyBaseData(EnemyData data, EnemyType type);

    /// <summary>How much the live enemies weigh against the life limit.</summary>
    public virtual int Get_LiveEnemyPower(IReadOnlyList<Enemy> enemies) => enemies.Count;

    /// <summary>The damage an enemy takes from a unit's hit, from the hit's damage.</summary>
    public virtual float Get_HitDamage(float damage, UnitBase source, bool onElite) => damage;

    /// <summary>
    /// The gold of a kill before the kill-gold upgrade: g the enemy's gold, k the killer's gold tile buff,
    /// q the arcana gold multiplier, applied when the arcana boost fired.
    /// </summary>
    public abstract float Get_KillGold(float g, float k, float q, bool boost, UnitBase? killer);

    // ---- units ----------------------------------------------------------------------------------

    /// <summary>The flat damage a unit of the kind gets on top of its attributes.</summary>
    public virtual int Get_UnitBaseDamageBonus(UnitType unitType) => 0;

    /// <summary>Whether the units' equipment acts in this battle.</summary>
    public virtual bool AppliesEquipment => false;

    // ---- waves and endings ----------------------------------------------------------------------

    /// <summary>Whether the wave is the last of the route being played.</summary>
    public virtual bool IsLastWave(int wave, GameRoute route) => wave == ((int)route + 1) * 10;

    /// <summary>After the wave counter went up.</summary>
    public virtual void OnWaveFinished(int wave) { }

    /// <summary>Opens the panel of a cleared route.</summary>
    public abstract void Open_ClearPanel();

    /// <summary>Opens the panel of a lost battle.</summary>
    public virtual void Open_DefeatPanel() => Binder.UIManager.GameOverPanel.Open();

    /// <summary>The diamonds a lost battle pays.</summary>
    public virtual int Get_DefeatDiamonds() => 0;

    /// <summary>Waves a battle must get through on its route before a defeat pays anything.</summary>
    public const int MinWavesForReward = 5;
}
