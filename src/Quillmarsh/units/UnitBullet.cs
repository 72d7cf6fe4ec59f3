using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>
/// A projectile that flies in a straight line to a point fixed when it is fired: arrows hit their target on
/// arrival, meteors burst into their blast there. The bullet never follows a moving target.
/// </summary>
public sealed class UnitBullet : GameObject, IUpdatable
{
    public readonly SceneObject? BulletObject;
    public readonly UnitSplashDamage? ExplosionObject;
    public float ProjectileSpeed;
    public bool UseLookAt, IsInstantHit, IsExlodeOnHitPosition, FireStraight;

    private Flight flight;
    private Enemy? target;
    private DamageData? damageData;

    /// <param name="body">The visible projectile; none for a bullet that is only a carrier.</param>
    /// <param name="blast">The settings of the bullet's blast; none for a bullet without one.</param>
    public UnitBullet(Binder binder, BulletSettings s, Look? body, SplashSettings? blast, SceneObject? parent)
        : base(binder, "UnitBullet", parent)
    {
        ProjectileSpeed = s.ProjectileSpeed;
        UseLookAt = s.UseLookAt;
        IsInstantHit = s.IsInstantHit;
        IsExlodeOnHitPosition = s.IsExlodeOnHitPosition;
        FireStraight = s.FireStraight;
        if (s.HasBody && body != null) BulletObject = new SceneObject(World, "BulletObject", this) { Look = body };
        if (blast is { } b) ExplosionObject = new UnitSplashDamage(binder, b, this, this);
        SetActive(false);
    }

    /// <summary>A thin bright streak pointing along the flight.</summary>
    public static Look ArrowLook() => new() { Shape = ShapeKind.Box, Color = Rgba.Hex("#FFF6C8"), Size = new Vector3(0.025f, 0.025f, 0.32f), Unlit = true };

    /// <summary>A bright falling sphere.</summary>
    public static Look MeteorLook() => new() { Shape = ShapeKind.Sphere, Color = Rgba.Hex("#FFD166"), Size = new Vector3(0.22f), Unlit = true };

    public Enemy? Target => target;
    public bool IsFlying => flight.Active;

    public void Fire(Vector3 startPosition, Vector3 targetPos, Enemy? target, DamageData damageData, float customProjectileSpeed)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        this.target = target;
        DamageData.Keep(ref this.damageData, damageData);
        if (BulletObject != null)
        {
            BulletObject.Show();
            ExplosionObject?.Hide();
        }
        Position = startPosition;
        Show();
        var end = targetPos;
        if (FireStraight) end += new Vector3(0f, 0.3f, 0f);
        if (UseLookAt && target != null) Rotation = CarrierSettings.LookRotation(startPosition, target.ModelTR.Position);
        else if (UseLookAt) Rotation = CarrierSettings.LookRotation(startPosition, end);
        float speed = ProjectileSpeed * customProjectileSpeed;
        float duration = speed > 0f ? Vector3.Distance(startPosition, end) / speed : 0f;
        flight.Start(startPosition, end, duration);
    }

    public void Update()
    {
        if (!flight.Active) return;
        bool arrived = flight.Step(World.Clock.DeltaTime, out var p);
        Position = p;
        if (arrived) OnArrive();
    }

    private void OnArrive()
    {
        var record = damageData!;
        if (IsInstantHit)
        {
            // a target that died or left the board in flight takes nothing
            if (CarrierSettings.IsAlive(target)) target!.OnTakeDamage(record);
            Deactive();
            return;
        }
        if (BulletObject != null && ExplosionObject != null)
        {
            BulletObject.Hide();
            var at = IsExlodeOnHitPosition && target != null ? target.WorldPosition : Position;
            ExplosionObject.Fire(at, record, 1f);
            return;
        }
        Deactive();
    }

    public void Deactive() => Hide();

    protected override void OnHide()
    {
        flight.Active = false;
        target = null;
        DamageData.Keep(ref damageData, null);
    }
}
