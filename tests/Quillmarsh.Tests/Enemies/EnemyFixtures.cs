using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Enemies;

/// <summary>Battles for the enemy tests, and the two stand-ins the enemies need before units exist.</summary>
internal static class EnemyFixtures
{
    /// <summary>A normal battle as the lobby starts it; spawning begins 5 s later by itself.</summary>
    public static TestGame Normal(MapDifficulty d = MapDifficulty.Easy, int index = 0, int lifeLevel = 0, int killGoldLevel = 0, int seed = 1234)
    {
        var g = new TestGame(seed);
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.LifeUp] = lifeLevel;
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.KillGoldUp] = killGoldLevel;
        g.StartNormal(d, index);
        return KeepArcanaOffers(g);
    }

    /// <summary>
    /// The kills of these battles earn arcana levels; with the keep-cards setting their offers wait on the
    /// stack button instead of opening a panel that holds the battle still.
    /// </summary>
    public static TestGame KeepArcanaOffers(TestGame g)
    {
        g.B.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick = true;
        return g;
    }

    /// <summary>A battle whose start routine is stopped: nothing spawns unless the test spawns it.</summary>
    public static TestGame Quiet(TestGame g)
    {
        g.B.GameManager.StopRoutine("StartRoutine");
        return g;
    }

    public static TestGame QuietNormal(MapDifficulty d = MapDifficulty.Easy, int index = 0, int killGoldLevel = 0) =>
        Quiet(Normal(d, index, killGoldLevel: killGoldLevel));

    public static TestGame Challenge(Action<TestGame>? features = null, int seed = 1234)
    {
        var g = new TestGame(seed);
        // the lobby rebuilds the feature flags from the record, so a test's flags go in after it
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        features?.Invoke(g);
        g.B.GameManager.ChallengeMapStart();
        return KeepArcanaOffers(g);
    }

    /// <summary>A survivor battle; on the first map the mode's information panel (which holds time) is closed as a player would.</summary>
    public static TestGame Survivor(int map = 0, int seed = 1234)
    {
        var g = new TestGame(seed);
        g.B.GameManager.Set_SurvivorMap(map);
        g.B.GameManager.SurvivorMapStart();
        KeepArcanaOffers(g);
        if (map == 0)
        {
            var panel = g.B.UIManager.SurvivorModeInfoPanel;
            Assert.True(g.RunUntil(() => panel.IsOpen, 3f));
            panel.Close();
        }
        return g;
    }

    /// <summary>Steps until spawning has begun (the start routine's 5 s).</summary>
    public static void RunToSpawning(TestGame g) => Assert.True(g.RunUntil(() => g.B.EnemyManager.IsSpawning, 10f));

    /// <summary>Kills every live enemy with the developer's hit (three hits each).</summary>
    public static void KillAll(TestGame g)
    {
        for (int i = 0; i < 3 && g.B.EnemyManager.EnemyList.Count > 0; i++) g.B.TestManager.Dev_DamageAllEnemies();
    }

    public static DamageData Hit(float damage, UnitBase? unit = null) => new(damage, false, false, unit);
}

/// <summary>A unit on a tile, with nothing but the tile-buff multipliers every unit has.</summary>
internal sealed class TestUnit : UnitBase
{
    public TestUnit(Binder binder) : base(binder, "TestUnit") { }
}

/// <summary>A lava pool with a record of its own.</summary>
internal sealed class TestLava : ILavaZone
{
    public TestLava(float damage) { DamageData = new DamageData(damage, false, false, null); }
    public DamageData? DamageData { get; set; }
}
