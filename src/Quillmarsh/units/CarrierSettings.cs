using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>How one kind of bullet flies and lands.</summary>
public readonly record struct BulletSettings(float ProjectileSpeed, bool UseLookAt, bool IsInstantHit, bool IsExlodeOnHitPosition, bool FireStraight, bool HasBody);

/// <summary>How one kind of blast grows, waits and sounds.</summary>
public readonly record struct SplashSettings(Vector3 EndScale, bool IsCustomScaleAxisX, bool IsCustomScaleAxisY, bool IsCustomScaleAxisZ,
    float ExplosionDuration, bool IsWaitForEffect, float WaitForEffectTime, bool IsSFXPlay, SFXType PlaySFXType, Rgba Color, ShapeKind Shape);

/// <summary>
/// The settings of every carrier, one table per carrier so a shot can be retuned in one place. Speeds are
/// world units per second (the board's cells are 0.77 apart); times are game seconds.
/// </summary>
public static class CarrierSettings
{
    /// <summary>Carriers sit on their own layer, which enemies admit and which sees only enemies.</summary>
    public const int LayerIndex = 11;
    public const int EnemyMask = 1 << Enemy.LayerIndex;

    // ---- bullets ----
    /// <summary>The archer's arrow: quick, aimed at the chest, hits on arrival.</summary>
    public static readonly BulletSettings Arrow = new(ProjectileSpeed: 7f, UseLookAt: true, IsInstantHit: true, IsExlodeOnHitPosition: false, FireStraight: true, HasBody: true);
    /// <summary>The wizard's meteor: falls from above and bursts where the enemy stands.</summary>
    public static readonly BulletSettings Meteor = new(ProjectileSpeed: 3.5f, UseLookAt: false, IsInstantHit: false, IsExlodeOnHitPosition: true, FireStraight: false, HasBody: true);

    // ---- blasts ----
    public static readonly SplashSettings MeteorExplosion = new(new Vector3(1.3f), true, true, true, 0.25f, true, 0.3f, true, SFXType.Unit_Wizard_MeteorExplosion, Rgba.Hex("#FFB347").WithAlpha(0.5f), ShapeKind.Sphere);
    /// <summary>A close burst round a melee hit (the swordsman's bash, the berserker's full rage).</summary>
    /// <summary>An enemy's time bomb going off: a blast a little wider than a cannon burst, so the crowd around pays.</summary>
    public static readonly SplashSettings TimeBombExplosion = new(new Vector3(2.2f), true, true, true, 0.25f, true, 0.3f, true, SFXType.Unit_CannonMan_Explosion, Rgba.Hex("#E63946").WithAlpha(0.5f), ShapeKind.Sphere);

    public static readonly SplashSettings MeleeBurst = new(new Vector3(1.4f, 0.6f, 1.4f), true, false, true, 0.2f, true, 0.15f, false, SFXType.Unit_Swordsman_Bash, Rgba.Hex("#E8EEF5").WithAlpha(0.45f), ShapeKind.Sphere);
    /// <summary>The magic swordsman's ring of fire: wide and flat.</summary>
    public static readonly SplashSettings FireRing = new(new Vector3(2.4f, 0.3f, 2.4f), true, false, true, 0.35f, true, 0.2f, true, SFXType.Unit_MagicSwordMan_RingOfFire, Rgba.Hex("#FF8C42").WithAlpha(0.65f), ShapeKind.Ring);

    // ---- the arrow fan ----
    /// <summary>Distance each fanned arrow covers over its life, and that life.</summary>
    public const float MultishotSpeed = 4.2f;
    public const float MultishotLifeTime = 0.6f;
    /// <summary>Yaw of the seven arrows about the aim, left to right; 3 arrows use 1, 3, 5 and 5 use 1 to 5.</summary>
    public static readonly float[] MultishotYaws = { -36f, -24f, -12f, 0f, 12f, 24f, 36f };

    // ---- axe ----
    public const float AxeSpeed = 4f;
    public const float AxeReach = 3f;
    public const float AxeSpinDegreesPerSecond = 900f;

    // ---- cannon ----
    public const float CannonBallSpeed = 4f;
    public const float CannonExplosionDuration = 0.2f;
    public const float CannonExplosionWait = 0.25f;
    public const float CannonExplosionScale = 2f;
    public const float CannonLargeExplosionFactor = 1.5f;
    public const float CannonArc = 0.35f;

    // ---- spear ----
    public const float SpearSpeed = 3f;
    public const float SpearBaseLife = 0.75f;
    public const float SpearBaseScale = 0.05f;
    public const float SpearGrowDuration = 0.5f;
    public const float SpearRampDelay = 0.4f;
    public const float SpearRampStep = 0.2f;
    public const float SpearBounceDelay = 0.25f;
    public const float SpearBounceDistance = 10f;

    // ---- fire ball and lava ----
    public const float FireBallSpeed = 1.5f;
    public const float FireBallGrowDuration = 0.5f;
    public const float FireBallDelay = 0.2f;
    public const float FireBallExplosionDuration = 0.2f;
    public const float FireBallExplosionScale = 3f;
    public const float FireBallBurningExplosionScale = 4.5f;
    public const float FireBallRadius = 0.12f;
    public const float LavaChance = 0.25f;
    public const float LavaLife = 5f;
    public const float LavaRadius = 0.55f;
    public const float LavaDamageRate = 0.1f;

    /// <summary>Turns a world point into the local space of an object's parent.</summary>
    public static Vector3 ToParentSpace(SceneObject o, Vector3 world)
    {
        var p = o.Parent;
        if (p == null || !Matrix4x4.Invert(p.WorldMatrix, out var inv)) return world;
        return Vector3.Transform(world, inv);
    }

    /// <summary>A rotation that faces +Z toward the point (pitch included).</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-6f && MathF.Abs(d.Y) < 1e-6f) return Quaternion.Identity;
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Atan2(d.Y, flat);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Whether a hit can still land on the enemy: it is on the board and alive.</summary>
    public static bool IsAlive(Enemy? e) => e != null && !e.IsDead && e.ActiveInHierarchy;
}

/// <summary>
/// A straight flight from a start to an end over a duration, stepped by the carrier's own update so it
/// stops the moment the carrier is hidden.
/// </summary>
internal struct Flight
{
    public Vector3 From, To;
    public float Duration, Elapsed;
    public bool Active;

    public void Start(Vector3 from, Vector3 to, float duration)
    {
        From = from; To = to; Duration = duration; Elapsed = 0f; Active = true;
    }

    /// <summary>Advances; returns true on the step it arrives.</summary>
    public bool Step(float dt, out Vector3 position)
    {
        Elapsed += dt;
        float t = Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 1f;
        position = Vector3.Lerp(From, To, t);
        if (t < 1f) return false;
        Active = false;
        return true;
    }
}
