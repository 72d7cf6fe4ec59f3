using Quillmarsh.Enemies;
using Quillmarsh.Units;

namespace Quillmarsh.Modes;

/// <summary>
/// Survivor runs: endless waves of normal enemies and elites on one of four maps, any unit kind in the hand,
/// sacrifices instead of jewels, the units' equipment in force, and a record of the best wave reached.
/// </summary>
public sealed class SurvivorMode : BattleMode
{
    public const int LifeLimit = 100;

    /// <summary>Spawn steps of every survivor wave.</summary>
    public const int WaveSpawnCount = 30;

    /// <summary>A run lost after this wave is a record attempt rather than a defeat.</summary>
    public const int RecordFromWave = 20;

    public SurvivorMode(Binder binder) : base(binder) { }

    public override MapMode Kind => MapMode.Survivor;

    private GameManager Game => Binder.GameManager;

    public override void Remember_LastPlayed() => Binder.DataManager.Save.LastPlayedSurvivorMapIndex = Game.CurSurvivorMapIndex;

    public override int Get_LifeLimit() => LifeLimit;

    public override void Prepare_Board()
    {
        Binder.arcanaCardManager.Initialize();
        Binder.MapManager.Initialize_SurvivorMap();
    }

    public override string StartSaveReason => "GameManager/SurvivorMapStart()";

    /// <summary>The first survivor map explains the mode.</summary>
    public override void Show_Intro()
    {
        if (Game.CurSurvivorMapIndex == 0) Binder.UIManager.SurvivorModeInfoPanel.Open();
    }

    /// <summary>Survivor cards pay no deck discount: every kind is in the hand anyway.</summary>
    public override float Get_UnitCardPriceFactor() => 1f;

    public override bool DrawsEveryKind => true;

    public override bool HasTileJewels => false;

    public override bool HasSacrifices => true;

    /// <summary>The on-fire buff also lifts the elites' curses and ice from every unit on the board.</summary>
    public override void OnFireBuffStarted() => Binder.UnitManager.ClearCCAllUnitsOnTile();

    /// <summary>The challenge features belong to the stage offered in the lobby, not to this run.</summary>
    public override float Get_KillEXP(float tileBuffMultiplier) => RouteScaledKillEXP(tileBuffMultiplier, 0f);

    public override int Get_RouteCount() => Game.CurSurvivorMapIndex + 1;

    public override int Get_WaveSpawnCount(int wave) => WaveSpawnCount;

    public override EnemyType Get_EnemyTypeByWave(int wave) =>
        throw new InvalidOperationException("survivor waves follow their spawn-order list");

    public override bool HasBosses => false;

    public override int Get_BossIndex(int wave) => throw new InvalidOperationException("survivor battles have no bosses");

    public override void Start_Spawning(EnemyManager enemies) => enemies.Start_SurvivorSpawning();

    public override void Set_EnemyBaseData(EnemyData data, EnemyType type) => data.Set_SurvivorBaseData(type);

    /// <summary>An elite counts twice against the life limit.</summary>
    public override int Get_LiveEnemyPower(IReadOnlyList<Enemy> enemies)
    {
        int power = 0;
        for (int i = 0; i < enemies.Count; i++) power += enemies[i].IsElite ? 2 : 1;
        return power;
    }

    /// <summary>The weapon's elite bonus applies on elites; a cursed (weak) unit hits for half.</summary>
    public override float Get_HitDamage(float damage, UnitBase source, bool onElite)
    {
        if (onElite) damage *= source.EquipmentWeaponEliteExtraDamageRate;
        if (source.IsWeak) damage *= 0.5f;
        return damage;
    }

    /// <summary>The killer's ring option is a percentage on the gold; tile buffs do not pay in survivor battles.</summary>
    public override float Get_KillGold(float g, float k, float q, bool boost, UnitBase? killer)
    {
        float e = killer?.Get_EquipmentOptionTotal(EquipmentType.Ring, isFirst: true) ?? 0f;
        return boost
            ? (float)((float)((float)(q + 1f) + (float)(e * 0.01f)) * g)
            : (float)((float)((float)(e * 0.01f) + 1f) * g);
    }

    public override bool AppliesEquipment => true;

    /// <summary>Survivor waves bring no boss whose death clears a route; like every mode but the map ladder, a clear would show the challenge clear.</summary>
    public override void Open_ClearPanel() => Binder.UIManager.ChallengeGameClearPanel.Open();

    /// <summary>A run that got past the twentieth wave is scored against the map's record.</summary>
    public override void Open_DefeatPanel()
    {
        if (Game.CurWave > RecordFromWave) Binder.UIManager.SurvivorGameClearPanel.Open(Game.Set_SurvivorRecord());
        else base.Open_DefeatPanel();
    }
}
