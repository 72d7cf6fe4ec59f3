/*
 * Splits each melee attack into a choice and a hit. Attack decides between slash and bash, stores
 * the choice in isBashAttack and starts the animation; OnAttackPoint later reads that flag, checks
 * that the target still lives, and deals the damage, the blast and the bleeding. One damage record
 * serves all three, so the order of the steps there decides which amount each of them gets.
 * Update_ArcanaCardEffects supplies the card figures and colours the effects to match.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>
/// The Swordsman: a plain slash, or with the bash card a heavy first swing at each new target (from level 2
/// with a blast round it); with the bleeding card every hit that does not kill leaves the enemy bleeding.
/// </summary>
public sealed class UnitSwordMan : UnitBase
{
    public const float SlashHitDelay = 0.3f;
    private static readonly Rgba Red = new(1f, 0f, 0f, 1f);

    public readonly TimedEffect BashSplashParticleSystem;
    /// <summary>
    /// A single blast reused for every bash, so a new bash restarts one that is still growing.
    /// </summary>
    public readonly UnitSplashDamage BashSplashUnitSplashDamage;
    public readonly TimedEffect BasicSlashEffect;
    public readonly TimedEffect BashAttackEffect;
    public int BashLv;
    public float BashDamageMultiplier;
    /// <summary>
    /// Carries the choice made in Attack over to OnAttackPoint.
    /// </summary>
    public bool isBashAttack;
    public bool hasBashAttack;
    public bool hasBleeding;
    public float BleedingDamageMultiplier;
    public int BleedingDuration;
    public DamageData? lastDamageData;

    private static readonly EffectStyle SlashStyle = new(ShapeKind.Ring, Rgba.White.WithAlpha(0.8f), 0.25f, new Vector3(0.2f, 1f, 0.2f), new Vector3(0.7f, 1f, 0.7f));
    private static readonly EffectStyle BashStyle = new(ShapeKind.Sphere, Rgba.White.WithAlpha(0.6f), 0.3f, new Vector3(0.1f), new Vector3(0.5f));

    public UnitSwordMan(Binder binder, SceneObject? parent = null) : base(binder, "UnitSwordMan", UnitType.Swordsman, parent)
    {
        BasicSlashEffect = new TimedEffect(World, "BasicSlashEffect", SlashStyle, this);
        BasicSlashEffect.SetActive(false);
        BashAttackEffect = new TimedEffect(World, "BashAttackEffect", BashStyle, this);
        BashAttackEffect.SetActive(false);
        BashSplashParticleSystem = new TimedEffect(World, "BashSplashParticleSystem", SlashStyle with { Duration = 0.35f, EndScale = new Vector3(1.5f, 1f, 1.5f) }, binder.WorldPositionGroup);
        BashSplashParticleSystem.SetActive(false);
        // The blast hangs under the world group and not under the unit, so it neither moves nor
        // hides with it; Clear_PoolsOnInitialize and OnHide hide it by hand.
        BashSplashUnitSplashDamage = new UnitSplashDamage(binder, CarrierSettings.MeleeBurst, binder.WorldPositionGroup);
    }

    /// <summary>
    /// Makes a changed copy of the style, so tinting one unit's effect leaves the shared SlashStyle
    /// and BashStyle as they are.
    /// </summary>
    private static void Tint(TimedEffect fx, Rgba colour) => fx.Style = fx.Style with { Color = colour };

    public override void Initialize()
    {
        base.Initialize();
        Update_ArcanaCardEffects();
    }

    protected override void Clear_PoolsOnInitialize() => BashSplashUnitSplashDamage.Hide();

    protected override void OnHide()
    {
        base.OnHide();
        // the base hides a new unit before this kind's own parts exist
        if (BashSplashUnitSplashDamage != null) BashSplashUnitSplashDamage.Hide();
    }

    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        BashLv = Get_ArcanaLevel(ArcanaCardType.Swordsman_Bash);
        hasBashAttack = BashLv > 0;
        BashDamageMultiplier = Get_ArcanaValue(ArcanaCardType.Swordsman_Bash, true, false);
        BleedingDamageMultiplier = Get_ArcanaValue(ArcanaCardType.Swordsman_Bleeding, true, false);
        hasBleeding = BleedingDamageMultiplier > 0f;
        BleedingDuration = (int)Get_ArcanaValue(ArcanaCardType.Swordsman_Bleeding, false, false);
        var tint = hasBleeding ? Red : Rgba.White;
        // The alphas here and below repeat those of SlashStyle and BashStyle, so only the hue
        // changes with the bleeding card.
        Tint(BasicSlashEffect, tint.WithAlpha(0.8f));
        Tint(BashAttackEffect, tint.WithAlpha(0.6f));
    }

    public override void Attack()
    {
        AttackAnim.Speed = 1f / AttackSpeed + 1.5f;
        // With the card, the first swing at a new target is a bash and later swings at the same
        // enemy are plain slashes.
        if (hasBashAttack && !IsSameTarget())
        {
            isBashAttack = true;
            Set_Trigger(SpecialAttack1);
            Binder.SoundManager.PlaySFX(SFXType.Unit_Swordsman_Bash);
            // Leaves before the slash effect and before Schedule_AttackPoint, which serve the
            // plain slash only.
            return;
        }
        isBashAttack = false;
        BasicSlashEffect.Play(Position + new Vector3(0f, 0.25f, 0f));
        Set_Trigger(Attack1);
        Binder.SoundManager.PlaySFX(SFXType.Unit_Swordsman_BasicAttack);
        Schedule_AttackPoint(SlashHitDelay);
    }

    public override void OnAttackPoint()
    {
        var target = TargetEnemy;
        // The target may have died between the swing and this point; then no damage, blast or
        // bleeding follows.
        if (!CarrierSettings.IsAlive(target)) return;
        var record = Get_DamageData(0, 1f);
        if (isBashAttack)
        {
            BashAttackEffect.Play(target!.ModelTR.Position);
            // Raised before the blast and the hit, so both use the bash amount: 10 with a
            // multiplier of 2 gives 20.
            record.Damage *= BashDamageMultiplier;
            Tint(BashSplashParticleSystem, hasBleeding ? Red : Rgba.White);
            if (BashLv > 1)
            {
                var p = target.ModelTR.Position;
                // Height is dropped to 0 so that the blast spreads on the ground, whatever the
                // height of the enemy's model.
                var ground = new Vector3(p.X, 0f, p.Z);
                BashSplashUnitSplashDamage.Fire(ground, record, 1f);
                BashSplashParticleSystem.Play(ground);
            }
        }
        // The full amount has to land before the record is cut down to the bleeding amount below.
        target!.OnTakeDamage(record);
        // Asked after the hit, so an enemy killed by it gets no bleeding. The amount builds on the
        // bash damage: 20 at 0.25 bleeds for 5. Halves round to the even number, so 2.5 becomes 2
        // and 3.5 becomes 4.
        if (!target.IsDead && hasBleeding)
        {
            // the blast shares this record: enemies it reaches from now on take the bleeding amount
            record.Damage = (float)Math.Round((double)(record.Damage * BleedingDamageMultiplier), MidpointRounding.ToEven);
            target.Bleeding(record, BleedingDuration);
        }
        // After a bleeding hit this record holds the bleeding amount, not the damage of the blow.
        lastDamageData = record;
    }
}
