/*
 * Runs one blast from Fire to hiding, and the same object can be fired again. Fire stores the
 * damage record, sets the size to zero, switches the trigger sphere on and starts the growth;
 * OnTriggerEnter then deals the damage as enemies are swept in. OnGrown ends it by one of three
 * ways: through the owning bullet, by a fading linger counted in Update, or by hiding at once.
 * OnHide undoes what Fire set up, so a blast cut short leaves no growth, collider or record
 * behind.
 */
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>
/// An expanding blast: grows from nothing to its end scale and hits every enemy that comes inside while it
/// grows, once per entry. A bullet's blast hides the bullet when it is done; a free one fades and hides.
/// </summary>
public sealed class UnitSplashDamage : GameObject, IUpdatable
{
    /// <summary>
    /// The radius at scale 1, which makes the end scale read as a diameter: a scale of 3 reaches
    /// 1.5.
    /// </summary>
    public const float BlastRadius = 0.5f;

    public UnitBullet? UnitBullet;
    public SceneObject? DeactiveGameObjectOnDisable;
    public Vector3 EndScale;
    public bool IsCustomScaleAxisX, IsCustomScaleAxisY, IsCustomScaleAxisZ;
    public float ExplosionDuration;
    public bool IsWaitForEffect;
    public float WaitForEffectTime;
    public bool IsSFXPlay;
    public SFXType PlaySFXType;
    public DamageData? DamageData;
    /// <summary>
    /// The end scale of the current shot. EndScale itself stays untouched, so one enlarged blast
    /// does not enlarge the next.
    /// </summary>
    public Vector3 CurrentEndScale;

    private readonly Look look;
    private readonly Rgba colour;
    /// <summary>
    /// Kept as one delegate so that firing does not create a new one each time.
    /// </summary>
    private readonly Action onGrown;
    private bool volumeOn;
    /// <summary>
    /// Seconds of linger so far; negative means the blast is not lingering.
    /// </summary>
    private float fade = -1f;

    public UnitSplashDamage(Binder binder, SplashSettings s, SceneObject? parent, UnitBullet? owner = null)
        : base(binder, "UnitSplashDamage", parent)
    {
        UnitBullet = owner;
        EndScale = s.EndScale;
        IsCustomScaleAxisX = s.IsCustomScaleAxisX;
        IsCustomScaleAxisY = s.IsCustomScaleAxisY;
        IsCustomScaleAxisZ = s.IsCustomScaleAxisZ;
        ExplosionDuration = s.ExplosionDuration;
        IsWaitForEffect = s.IsWaitForEffect;
        WaitForEffectTime = s.WaitForEffectTime;
        IsSFXPlay = s.IsSFXPlay;
        PlaySFXType = s.PlaySFXType;
        colour = s.Color;
        Layer = CarrierSettings.LayerIndex;
        CollidesWithLayers = CarrierSettings.EnemyMask;
        Look = look = new Look { Shape = s.Shape, Color = colour, Unlit = true, RingWidth = 0.35f };
        onGrown = OnGrown;
        SetActive(false);
    }

    public bool IsVolumeOn => volumeOn;

    public void Fire(Vector3 spawnPosition, DamageData damageData, float customScaleRate)
    {
        Units.DamageData.Keep(ref DamageData, damageData);
        var end = EndScale;
        // Only rates above 1 matter, and only on flagged axes: with X flagged, 2 at a rate of 1.5
        // becomes 3, while a rate of 0.5 leaves it at 2.
        if (customScaleRate > 1f)
        {
            if (IsCustomScaleAxisX) end.X *= customScaleRate;
            if (IsCustomScaleAxisY) end.Y *= customScaleRate;
            if (IsCustomScaleAxisZ) end.Z *= customScaleRate;
        }
        CurrentEndScale = end;
        // Stops a growth still running from an earlier shot, whose end would otherwise close this
        // one too early.
        World.Tweens.Kill(this);
        LocalScale = Vector3.Zero;
        Set_Volume(true);
        Position = spawnPosition;
        look.Color = colour;
        fade = -1f;
        Show();
        if (IsSFXPlay) Binder.SoundManager.PlaySFX(PlaySFXType);
        World.Tweens.Scale(this, end, ExplosionDuration, Ease.OutCubic).OnComplete(onGrown);
    }

    private void Set_Volume(bool on)
    {
        volumeOn = on;
        if (on) SetSphereCollider(BlastRadius);
        else RemoveCollider();
    }

    private void OnGrown()
    {
        if (!ActiveInHierarchy) return;
        if (UnitBullet != null)
        {
            UnitBullet.Deactive();
            return;
        }
        // The sphere goes before the linger starts, so an enemy walking into the fading picture is
        // not hurt.
        Set_Volume(false);
        // the linger is timed by the fade in the update, so a blast allocates nothing
        if (IsWaitForEffect && WaitForEffectTime > 0f) fade = 0f;
        else Hide();
    }

    /// <summary>Called by the blast's effect at its end.</summary>
    public void OnEffectEnds() => Hide();

    public void Update()
    {
        // the blast thins as it grows and fades out while it lingers
        float grown = CurrentEndScale.X > 0f ? Math.Clamp(LocalScale.X / CurrentEndScale.X, 0f, 1f) : 1f;
        // Full growth leaves 65% of the colour's alpha, and the linger fades from there. With
        // alpha 1 and a wait of 0.5 s, 0.25 s in gives 0.65 × 0.5 = 0.325.
        float a = colour.A * (1f - 0.35f * grown);
        if (fade >= 0f)
        {
            fade += World.Clock.DeltaTime;
            // The small margin absorbs rounding in the summed frame times, which could otherwise
            // hold the blast for one more frame.
            if (fade + 1e-6f >= WaitForEffectTime) { Hide(); return; }
            a *= 1f - Math.Clamp(fade / MathF.Max(1e-3f, WaitForEffectTime), 0f, 1f);
        }
        look.Color = colour.WithAlpha(a);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (!volumeOn || DamageData == null) return;
        // The record is read at the moment of entry, so a change its giver makes after Fire shows
        // in later hits.
        if (other is Enemy e && CarrierSettings.IsAlive(e)) e.OnTakeDamage(DamageData);
    }

    protected override void OnHide()
    {
        World.Tweens.Kill(this);
        if (volumeOn) Set_Volume(false);
        fade = -1f;
        // Lets go of the record taken in Fire; with it null, OnTriggerEnter deals nothing.
        Units.DamageData.Keep(ref DamageData, null);
        DeactiveGameObjectOnDisable?.Hide();
    }
}
