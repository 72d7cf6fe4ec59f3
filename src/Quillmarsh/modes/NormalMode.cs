using Quillmarsh.Enemies;
using Quillmarsh.Units;

namespace Quillmarsh.Modes;

/// <summary>The map ladder: three routes of ten waves, a boss every tenth wave, medals and diamonds.</summary>
public sealed class NormalMode : BattleMode
{
    public NormalMode(Binder binder) : base(binder) { }

    public override MapMode Kind => MapMode.Normal;

    private GameManager Game => Binder.GameManager;

    public override void Remember_LastPlayed() =>
        Binder.DataManager.Save.LastPlayedMapIndex = Game.CurMapIndex + 3 * (int)Game.CurMapDifficulty;

    public override void Prepare_Board()
    {
        var gm = Game;
        Binder.MapManager.Initialize(gm.CurMapDifficulty, gm.CurMapIndex);
        Binder.TileManager.Set_Stage(gm.CurMapDifficulty, gm.CurMapIndex);
        Binder.arcanaCardManager.Initialize();
    }

    public override string StartSaveReason => "GameManager/GameStart()";

    /// <summary>Harder maps pay less experience per kill, since they bring more enemies.</summary>
    public override float Get_KillEXP(float tileBuffMultiplier) =>
        (float)((float)((float)(1f - (float)(0.1f * (int)Game.CurMapDifficulty)) * ArcanaKillEXP) * tileBuffMultiplier);

    public override int Get_RouteCount() => (int)Game.CurMapDifficulty + 1;

    public override int Get_WaveSpawnCount(int wave) => EnemyManager.WaveEntry(EnemyManager.EnemySpawnCountsByWave, wave);

    public override EnemyType Get_EnemyTypeByWave(int wave) => wave % 10 == 0 ? EnemyType.Boss : EnemyType.Normal;

    /// <summary>Each route's boss has its own model.</summary>
    public override int Get_BossIndex(int wave) => wave == 30 ? 2 : wave == 20 ? 1 : 0;

    public override void Start_Spawning(EnemyManager enemies) => enemies.Start_NormalSpawning();

    public override void Set_EnemyBaseData(EnemyData data, EnemyType type) => data.Set_BaseData(type);

    public override float Get_KillGold(float g, float k, float q, bool boost, UnitBase? killer) =>
        boost ? (float)((float)(q + k) * g) : (float)(k * g);

    /// <summary>The first map teaches as the waves go by.</summary>
    public override void OnWaveFinished(int wave)
    {
        if (Game.CurMapIndex != 0) return;
        if (wave == 2) Binder.TutorialManager.Open(7);
        else if (wave == 4) Binder.TutorialManager.Open(11);
        else if (wave == 9) Binder.TutorialManager.Open(10);
    }

    public override void Open_ClearPanel() => Binder.UIManager.GameClearPanel.Open(Game.CurMapDifficulty, Game.CurMapIndex);

    /// <summary>The map's route reward, once the current route has run its first waves.</summary>
    public override int Get_DefeatDiamonds()
    {
        var gm = Game;
        return gm.CurWave - 10 * (int)gm.CurGameRoute < MinWavesForReward
            ? 0
            : Binder.DataManager.Get_DiaRewardAmount(gm.CurMapDifficulty, gm.CurMapIndex, gm.CurGameRoute, false, false);
    }
}
