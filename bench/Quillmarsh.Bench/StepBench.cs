using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Bench;

/// <summary>
/// One game step of a running battle: the whole game booted as a launch does, the Crazy map C3 laid with
/// its four routes, and the engine load of a busy battle on top (40 routines, 200 tweens, 300 triggers).
/// </summary>
public static class StepBench
{
    public static void Run(BenchOptions o)
    {
        var world = new World(o.Seed);
        var b = Binder.Boot(world);
        b.UIManager.Set_Screen(ScreenType.Lobby);
        b.GameManager.Set_Map(MapDifficulty.Crazy, 2);
        b.GameManager.GameStart();
        int routes = b.MapManager.Get_EnemySpawnRouteCount();
        int gameColliders = world.Physics.ColliderCount;
        int gameRoutines = world.Routines.Count;
        int gameTweens = world.Tweens.Count;
        // far off the board, on a layer of its own, so the load and the battle never meet
        var load = new EngineLoad(world, new Vector3(500f, 0f, 500f), layer: 30);

        var f = Harness.Measure(() => world.Step(), o.Warmup, o.Runs, o.Steps);
        Harness.Print("step", f,
            ("map", "C3"), ("routes", routes),
            ("colliders", world.Physics.ColliderCount), ("routines", world.Routines.Count), ("tweens", world.Tweens.Count),
            ("game_colliders", gameColliders), ("game_routines", gameRoutines), ("game_tweens", gameTweens),
            ("game_over", b.GameManager.IsGameOver));
        if (load.Enters == 0 || load.Laps == 0) throw new InvalidOperationException("the engine load did not run");
    }
}

/// <summary>
/// The trigger physics alone: 300 colliders (spheres and turned boxes) drifting, only the physics step timed.
/// </summary>
public static class PhysicsBench
{
    public static void Run(BenchOptions o)
    {
        var world = new World(o.Seed);
        var load = new EngineLoad(world, Vector3.Zero, colliders: 300, routines: 0, tweens: 0);
        var drifters = load.Drifters;
        void Move()
        {
            // the drifters move themselves in a world step; here only their motion runs, untimed
            for (int i = 0; i < drifters.Count; i++) drifters[i].Update();
            world.Clock.Advance();
        }
        var f = Harness.Measure(world.Physics.Step, o.Warmup, o.Runs, o.Steps, Move);
        Harness.Print("physics", f, ("colliders", world.Physics.ColliderCount), ("enters", load.Enters));
        if (load.Enters == 0) throw new InvalidOperationException("no trigger pair ever formed");
    }
}
