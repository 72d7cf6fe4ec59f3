using Quillmarsh.Platform;

namespace Quillmarsh.Bench;

/// <summary>
/// One game step of a challenge battle at stage 50 with the stage feature that hurries the enemies (the spawn
/// interval halved) and their extra health, beside a normal battle's step on Crazy 3 measured the same way in
/// the same run. Both boards carry twenty units, both battles have run twenty game seconds before the timing,
/// and neither can be lost: the road is kept full, up to a hundred enemies, while the steps are timed.
/// </summary>
public static class ChallengeStepBench
{
    private const int Stage = 50, Units = 20, SettleSteps = 1200, MaxLive = 100;

    public static void Run()
    {
        var o = new BenchOptions();
        Measure("challenge_step", o, challenge: true);
        Measure("normal_step", o, challenge: false);
    }

    private static void Measure(string name, BenchOptions o, bool challenge)
    {
        // offers earned by the kills wait on their button rather than holding the battle still
        var prefs = new MemoryPreferences();
        prefs.SetInt("Settings_KeepArcanaCardsPick", 1);
        var world = new World(o.Seed, prefs);
        var b = Binder.Boot(world);
        b.TutorialManager.isNoNeedTutorial = true;
        b.UIManager.Set_Screen(ScreenType.Lobby);
        var gm = b.GameManager;
        if (challenge)
        {
            var save = b.DataManager.Save;
            save.ClearedChallengeStage = Stage - 1;
            // positive none; enemy health up and the spawn interval halved
            save.ChallengeMapFeatures = new[] { Stage, 0, 5, 9, 0, 0 };
            b.ChallengeModeManager.Update_Features();
            gm.ChallengeMapStart();
        }
        else
        {
            gm.Set_Map(MapDifficulty.Crazy, 2);
            gm.GameStart();
        }
        // a benchmark of the running battle, not of its end
        gm.LimitEnemyCountForGameOver = int.MaxValue;
        for (int i = 0; i < Units; i++) b.TestManager.Dev_PlaceUnit();
        // the road is held near the life of a well-upgraded record: past it, the developer's wound-all
        // (untimed) thins the crowd, as a real battle would have ended or been won back by then
        void Thin()
        {
            if (b.EnemyManager.Get_LiveEnemyPower() > MaxLive) b.TestManager.Dev_DamageAllEnemies();
        }
        for (int i = 0; i < SettleSteps; i++) { Thin(); world.Step(); }
        var f = Harness.Measure(() => world.Step(), o.Warmup, o.Runs, o.Steps, Thin);
        Harness.Print(name, f,
            ("mode", gm.CurMapMode), ("stage", challenge ? Stage : 0), ("wave", gm.CurWave),
            ("live_enemies", b.EnemyManager.Get_LiveEnemyPower()), ("units", b.UnitManager.UnitsOnBoard.Count),
            ("game_over", gm.IsGameOver));
    }
}
