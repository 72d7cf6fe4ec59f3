namespace Quillmarsh.Enemies;

/// <summary>Waves, spawning and the live enemy total. The spawning itself arrives with the enemies.</summary>
public sealed class EnemyManager : Manager
{
    public EnemyManager(Binder binder) : base(binder, "EnemyManager") { }

    /// <summary>Live enemies; an elite counts 2 in survivor battles.</summary>
    public int LiveEnemyPower;

    public bool IsSpawning { get; private set; }

    public int Get_LiveEnemyPower() => LiveEnemyPower;

    /// <summary>The current wave's count per route times the routes (the boss count of a boss wave).</summary>
    public int Get_TotalSpawnAmountOnThisWave() => BossCountPerRoute() * Binder.MapManager.Get_EnemySpawnRouteCount();

    private int BossCountPerRoute()
    {
        var gm = Binder.GameManager;
        if (gm.CurMapMode == MapMode.Challenge) return gm.CurWave == 20 ? 6 : 39 + gm.CurWave;
        return gm.CurWave switch { 10 => 1, 20 => 2, 30 => 5, _ => 30 };
    }

    public void StartSpawnEnemy()
    {
        IsSpawning = true;
        Binder.MapManager.Set_EnemySpawnDirectionGuidesDeactive();
    }

    public void OnGameOver() => IsSpawning = false;

    public void ResetData()
    {
        IsSpawning = false;
        LiveEnemyPower = 0;
    }

    public void DestroyAndPreparePooledEnemy(GameRoute route) { }
}
