using Quillmarsh.Enemies;
using Quillmarsh.Units;
using Quillmarsh.Tests.Enemies;

namespace Quillmarsh.Tests.Units;

/// <summary>A unit whose attack only writes down what it was asked to do.</summary>
internal sealed class ProbeUnit : UnitBase
{
    public readonly List<Enemy?> Attacks = new();
    public readonly List<long> AttackFrames = new();
    public readonly List<Enemy?> FireTargets = new();
    public int Casts;
    public int Crits;
    /// <summary>The spell is ready the moment its cast starts.</summary>
    public bool AutoReady = true;

    public ProbeUnit(Binder binder, UnitType type) : base(binder, "Probe_" + type, type) { }

    public override void Attack()
    {
        Attacks.Add(TargetEnemy);
        AttackFrames.Add(World.Clock.FrameCount);
    }

    public override void OnMagicCastStart()
    {
        base.OnMagicCastStart();
        Casts++;
        if (AutoReady) OnMagicSpawnComplete();
    }

    public override void OnMagicFire()
    {
        base.OnMagicFire();
        FireTargets.Add(TargetEnemy);
    }

    public override void OnCritHit() => Crits++;

    public int CastEnds;
    public int AttackPoints;
    public override void OnMagicCastEnd() => CastEnds++;
    public override void OnAttackPoint() => AttackPoints++;

    /// <summary>A pool for carriers of the test's choosing, owned (and cleared) by this unit.</summary>
    public Quillmarsh.Presentation.PoolSystem<T> Pool<T>(Func<Quillmarsh.Presentation.PoolSystem, T> make) where T : Quillmarsh.Platform.SceneObject
    {
        var pool = Create_CarrierPool("Test", make, 1);
        BulletPS = pool;
        return pool;
    }
}

internal static class UnitFixtures
{
    /// <summary>A normal battle where nothing spawns unless the test spawns it.</summary>
    public static TestGame Battle(int seed = 1234)
    {
        var g = new TestGame(seed);
        g.StartNormal(MapDifficulty.Easy, 0);
        return EnemyFixtures.Quiet(g);
    }

    /// <summary>A unit placed as a card is, on the first free tile.</summary>
    public static ProbeUnit Place(TestGame g, UnitType type, UnitGrade grade = UnitGrade.D, int tileSlot = 0)
    {
        var u = new ProbeUnit(g.B, type);
        u.CreateUnitModelOnTile(new UnitData(g.B, type, grade), g.B.TileManager.TileIndexes[tileSlot]);
        return u;
    }

    /// <summary>An enemy that stands still where it spawned.</summary>
    public static Enemy StandingEnemy(TestGame g)
    {
        var e = g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
        e.moveSpeed = 0f;
        return e;
    }

    /// <summary>Moves the unit onto the enemy so its radar surely sees it.</summary>
    public static void StandOn(UnitBase u, Enemy e) => u.Position = e.WorldPosition;

    private static readonly System.Reflection.MethodInfo PlaceMethod =
        typeof(Enemy).GetMethod("Place", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    /// <summary>A standing enemy at a point, with health enough to count the hits it takes.</summary>
    public static Enemy EnemyAt(TestGame g, System.Numerics.Vector3 at, float hp = 100000f)
    {
        var e = StandingEnemy(g);
        PlaceMethod.Invoke(e, new object[] { at });
        e.MaxHP = (int)hp;
        e.CurHP = hp;
        return e;
    }

    /// <summary>Moves a standing enemy.</summary>
    public static void MoveEnemy(Enemy e, System.Numerics.Vector3 to) => PlaceMethod.Invoke(e, new object[] { to });

    /// <summary>How much health the enemy has lost from the 100000 it was given.</summary>
    public static float Lost(Enemy e) => 100000f - e.CurHP;

    public static void Kill(Enemy e) => e.OnTakeDamage(new DamageData(e.CurHP + 1f, false, false, null));
}
