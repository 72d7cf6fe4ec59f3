/*
 * Flies an unseen carrier in a straight line while its visible child rises and falls above it.
 * Fire resets what the last shot left behind and starts the flight, Update steps it, and OnArrive
 * deals the direct hit and then starts the burst. The burst is a child of this object, so the ball
 * stays active after landing with only its body hidden. The burst calls DeActive once it has
 * faded, and OnHide then drops the target and the record.
 */
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>
/// The cannon ball: a dark ball lobbed to where its target stood when fired. It bursts there; a target still
/// alive and still in the cannon's sight also gets (or has shortened) a time bomb.
/// </summary>
public sealed class CannonBall : GameObject, IUpdatable
{
    public readonly SceneObject BulletObject;
    public readonly CannonExplosion cannonExplosion;
    public float ProjectileSpeed = CarrierSettings.CannonBallSpeed;
    public int ReduceTimeBombCount;
    public float LargeExplosionChance;

    private readonly TimedEffect smoke;
    private Flight flight;
    private Enemy? target;
    private DamageData? damageData;

    public CannonBall(Binder binder, SceneObject parent) : base(binder, "CannonBall", parent)
    {
        BulletObject = new SceneObject(World, "BulletObject", this)
        {
            Look = new Look { Shape = ShapeKind.Sphere, Color = Rgba.Hex("#2B2B2B"), Size = new Vector3(0.14f) },
        };
        smoke = new TimedEffect(World, "Smoke", EffectStyles.Explosion with { Color = Rgba.Hex("#CFCFCF").WithAlpha(0.5f), Duration = 0.35f, StartScale = new Vector3(0.08f), EndScale = new Vector3(0.3f), Rise = 0.1f }, this);
        smoke.SetActive(false);
        cannonExplosion = new CannonExplosion(binder, this);
        SetActive(false);
    }

    public bool IsFlying => flight.Active;

    public void Fire(Vector3 startPosition, Enemy target, DamageData damageData, int reduceTimeBombCount, float largeExplosionChance)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(damageData);
        ReduceTimeBombCount = reduceTimeBombCount;
        LargeExplosionChance = largeExplosionChance;
        this.target = target;
        DamageData.Keep(ref this.damageData, damageData);
        // The body was hidden by the last landing, and a burst may still be showing, so both are
        // put back before the ball appears.
        BulletObject.Show();
        cannonExplosion.Hide();
        Position = startPosition;
        Show();
        smoke.Play(startPosition);
        Rotation = CarrierSettings.LookRotation(startPosition, target.ModelTR.Position);
        var to = target.WorldPosition;
        // A speed of zero or less gives a flight of zero duration instead of a division by zero or
        // a negative time.
        flight.Start(startPosition, to, ProjectileSpeed > 0f ? Vector3.Distance(startPosition, to) / ProjectileSpeed : 0f);
    }

    public void Update()
    {
        if (!flight.Active) return;
        bool arrived = flight.Step(World.Clock.DeltaTime, out var p);
        // a low arc over the straight line, so the ball reads as lobbed
        float t = flight.Duration > 0f ? Math.Clamp(flight.Elapsed / flight.Duration, 0f, 1f) : 1f;
        // The factor 4 makes CannonArc the peak height: t(1 - t) is 0.25 at t = 0.5, giving the
        // full arc, while t = 0.25 gives three quarters of it and both ends give 0. Only the child
        // is lifted, so Position stays on the straight line.
        BulletObject.LocalPosition = new Vector3(0f, 4f * CarrierSettings.CannonArc * t * (1f - t), 0f);
        Position = p;
        if (arrived) OnArrive();
    }

    private void OnArrive()
    {
        // Held in a local so that the burst still gets its record if the target's reaction hides
        // the ball and clears the field.
        var record = damageData!;
        Binder.SoundManager.PlaySFX(SFXType.Unit_CannonMan_Explosion);
        var unit = record.SourceUnitBase;
        if (CarrierSettings.IsAlive(target) && unit != null && unit.EnemyOnSightList.Contains(target!))
            target!.OnTakeDamageByCannonMan(record, ReduceTimeBombCount);
        // The burst is centred on where the target is now, even if it has died or moved during the
        // flight; the ball's own position serves only when the target is null.
        cannonExplosion.Fire(target?.WorldPosition ?? Position, record, LargeExplosionChance);
        BulletObject.Hide();
    }

    public void DeActive() => Hide();

    protected override void OnHide()
    {
        flight.Active = false;
        target = null;
        DamageData.Keep(ref damageData, null);
    }
}
