/*
 * Runs the burst in two phases on one object. Fire clears the previous run, switches the trigger
 * volume on and tweens the scale up from zero, so enemies are hit through OnTriggerEnter as the
 * sphere reaches them. When the tween completes, OnGrown removes the volume and starts the fade
 * that Update counts. At the end of the fade Update deactivates the owning ball, which takes this
 * child out of view with it.
 */
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>The cannon ball's burst: grows to scale 2 (3 on a large roll), hitting everything that comes in.</summary>
public sealed class CannonExplosion : GameObject, IUpdatable
{
    /// <summary>The burst's radius at scale 1: at its end scale of 2 it covers about a cell and a half.</summary>
    public const float BlastRadius = 0.3f;

    public readonly CannonBall cannonBall;
    public Vector3 EndScale;
    public float ExplosionDuration = CarrierSettings.CannonExplosionDuration;
    public DamageData? DamageData;
    public float WaitForEffectTime = CarrierSettings.CannonExplosionWait;

    private readonly Look look;
    private static readonly Rgba Colour = Rgba.Hex("#FF8C42").WithAlpha(0.5f);
    private readonly Action onGrown;
    private bool volumeOn;
    /// <summary>
    /// Seconds since the burst finished growing; a negative value means no fade is running and
    /// makes Update do nothing.
    /// </summary>
    private float fade = -1f;

    public CannonExplosion(Binder binder, CannonBall owner) : base(binder, "CannonExplosion", owner)
    {
        cannonBall = owner;
        Layer = CarrierSettings.LayerIndex;
        CollidesWithLayers = CarrierSettings.EnemyMask;
        Look = look = new Look { Shape = ShapeKind.Sphere, Color = Colour, Size = new Vector3(BlastRadius * 2f), Unlit = true };
        onGrown = OnGrown;
        SetActive(false);
    }

    public bool IsVolumeOn => volumeOn;

    public void Fire(Vector3 spawnPosition, DamageData damageData, float largeExplosionChance)
    {
        Units.DamageData.Keep(ref DamageData, damageData);
        float s = CarrierSettings.CannonExplosionScale;
        // The chance is a fraction of 1, and at zero or below the short circuit skips the roll, so
        // no random number is drawn.
        if (largeExplosionChance > 0f && Util.Get_RandomResult(Binder.Random, largeExplosionChance, 1f)) s *= CarrierSettings.CannonLargeExplosionFactor;
        EndScale = new Vector3(s);
        // A tween left from an earlier shot would go on changing the scale and could call OnGrown
        // too early, closing the new volume.
        World.Tweens.Kill(this);
        LocalScale = Vector3.Zero;
        volumeOn = true;
        SetSphereCollider(BlastRadius);
        Position = spawnPosition;
        fade = -1f;
        look.Color = Colour;
        Show();
        World.Tweens.Scale(this, EndScale, ExplosionDuration, Ease.OutCubic).OnComplete(onGrown);
    }

    private void OnGrown()
    {
        if (!ActiveInHierarchy) return;
        volumeOn = false;
        RemoveCollider();
        fade = 0f;
    }

    public void Update()
    {
        if (fade < 0f) return;
        // the linger before the ball goes back to its pool, timed here so a shot allocates nothing
        fade += World.Clock.DeltaTime;
        // The small tolerance ends the wait on the intended frame when summed frame times land
        // just under it. Returning at once matters because DeActive has already hidden the owner.
        if (fade + 1e-6f >= WaitForEffectTime) { cannonBall.DeActive(); return; }
        // Alpha falls in a straight line from 0.5, so halfway through the wait it is 0.25; the
        // lower bound on the divisor guards against a wait of zero.
        look.Color = Colour.WithAlpha(Colour.A * (1f - Math.Clamp(fade / MathF.Max(1e-3f, WaitForEffectTime), 0f, 1f)));
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (!volumeOn || DamageData == null) return;
        if (other is Enemy e && CarrierSettings.IsAlive(e)) e.OnTakeDamage(DamageData);
    }

    protected override void OnHide()
    {
        World.Tweens.Kill(this);
        // OnGrown has already removed the collider after a full run, so this applies only when the
        // burst is hidden while still growing.
        if (volumeOn) { volumeOn = false; RemoveCollider(); }
        fade = -1f;
    }
}
