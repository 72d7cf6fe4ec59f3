using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>
/// The SpearMan's spear: a long shaft that flies straight and pierces every enemy on its way. With the
/// lifetime card it also grows stronger the longer it flies and, after its first hit, turns to fly back
/// down the road the struck enemy came along.
/// </summary>
public sealed class SpearProjectile : GameObject, IUpdatable
{
    /// <summary>The trigger's size at scale 1; the spear flies at scale 0.05 and more.</summary>
    public static readonly Vector3 TriggerSize = new(3f, 3f, 14f);

    public DamageData? DamageData;
    public Vector3 TargetPoint;
    public float StartDamage;
    public bool IsBounceArmed;
    public float RemainingLife;
    public int RampCount;
    public Enemy? LastHitEnemy;

    private float extraDamageByLifeTime;

    public SpearProjectile(Binder binder, SceneObject parent) : base(binder, "SpearProjectile", parent)
    {
        Layer = CarrierSettings.LayerIndex;
        CollidesWithLayers = CarrierSettings.EnemyMask;
        _ = new SceneObject(World, "Shaft", this)
        {
            Look = new Look { Shape = ShapeKind.Cylinder, Color = Rgba.Hex("#D8D2B0"), Size = new Vector3(0.5f, 13f, 0.5f) },
            LocalEulerAngles = new Vector3(90f, 0f, 0f),
        };
        _ = new SceneObject(World, "Tip", this)
        {
            Look = new Look { Shape = ShapeKind.Cone, Color = Rgba.Hex("#F1F5FA"), Size = new Vector3(1.1f, 2.2f, 1.1f) },
            LocalPosition = new Vector3(0f, 0f, 7.4f),
            LocalEulerAngles = new Vector3(90f, 0f, 0f),
        };
        SetBoxCollider(TriggerSize);
        SetActive(false);
    }

    public void Fire(Vector3 spawnPosition, Vector3 targetPosition, DamageData damageData, float extraLifeTime, float extraEndScale, float extraDamageByLifeTime)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        Units.DamageData.Keep(ref DamageData, damageData);
        this.extraDamageByLifeTime = extraDamageByLifeTime;
        RemainingLife = extraLifeTime + CarrierSettings.SpearBaseLife;
        LocalScale = new Vector3(CarrierSettings.SpearBaseScale);
        Position = spawnPosition;
        TargetPoint = new Vector3(targetPosition.X, spawnPosition.Y, targetPosition.Z);
        Rotation = CarrierSettings.LookRotation(spawnPosition, TargetPoint);
        LastHitEnemy = null;
        RampCount = 0;
        IsBounceArmed = extraDamageByLifeTime > 0f;
        Show();
        World.Tweens.Scale(this, new Vector3(CarrierSettings.SpearBaseScale * extraEndScale), CarrierSettings.SpearGrowDuration);
        StartDamage = damageData.Damage;
        // the ramp and the turn are timed here rather than by routines, so a throw allocates nothing
        flown = 0f;
        nextRamp = extraDamageByLifeTime > 0f ? CarrierSettings.SpearRampDelay : float.PositiveInfinity;
        bounceLeft = -1f;
        bounceEnemy = null;
    }

    private float flown;
    private float nextRamp = float.PositiveInfinity;
    private float bounceLeft = -1f;
    private Enemy? bounceEnemy;

    public void Update()
    {
        float dt = World.Clock.DeltaTime;
        flown += dt;
        while (flown + 1e-6f >= nextRamp && DamageData != null)
        {
            RampCount++;
            DamageData.Damage = StartDamage * (1f + extraDamageByLifeTime * RampCount);
            nextRamp += CarrierSettings.SpearRampStep;
        }
        if (bounceLeft >= 0f)
        {
            bounceLeft -= dt;
            if (bounceLeft <= 1e-6f)
            {
                bounceLeft = -1f;
                var e = bounceEnemy;
                bounceEnemy = null;
                if (e != null) Bounce(e);
            }
        }
        Position += Forward * (CarrierSettings.SpearSpeed * dt);
        RemainingLife -= dt;
        if (RemainingLife <= 0f) Hide();
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (DamageData == null || other is not Enemy e || !CarrierSettings.IsAlive(e)) return;
        LastHitEnemy = e;
        e.OnTakeDamage(DamageData);
        if (IsBounceArmed && ActiveInHierarchy)
        {
            IsBounceArmed = false;
            bounceEnemy = e;
            bounceLeft = CarrierSettings.SpearBounceDelay;
        }
    }

    private void Bounce(Enemy e)
    {
        // a killed enemy's model is still in its pool and still faces the way it walked
        if (e.IsDestroyed) return;
        var back = -e.ModelTR.Forward;
        var p = Position;
        var aim = e.WorldPosition + back * CarrierSettings.SpearBounceDistance;
        aim.Y = p.Y;
        TargetPoint = aim;
        Rotation = CarrierSettings.LookRotation(p, aim);
    }

    protected override void OnHide()
    {
        World.Tweens.Kill(this);
        Units.DamageData.Keep(ref DamageData, null);
        LastHitEnemy = null;
        IsBounceArmed = false;
        bounceLeft = -1f;
        bounceEnemy = null;
        nextRamp = float.PositiveInfinity;
    }
}
