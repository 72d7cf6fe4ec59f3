/*
 * Turns one finished cast into a run of slashes by passing through the fire state again and again.
 * OnMagicCastEnd fills AttackCount and sets the ready status; OnMagicFire starts a swing and
 * schedules its hit, OnAttackPoint lays the ring, and OnEndMagicAttackDelay counts down and makes
 * the unit ready again until the run is spent. The gatling and overwhelming counters carry over
 * from one cast to the next and are cleared by Initialize. The slash code reads card figures from
 * fields, so Update_ArcanaCardEffects has to run before a new card counts.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>
/// The MagicSwordMan: one cast buys ten flaming slashes, each a ring of fire under the target; the gatling
/// card speeds up slashes at the same enemy, the overwhelming card makes every Nth ring big and strong.
/// </summary>
public sealed class UnitMagicSwordMan : UnitBase
{
    public const int SlashesPerCast = 10;
    /// <summary>
    /// Caps the gatling count and with it the bonus: a card value of 0.1 tops out at 1 + 0.1 × 5 =
    /// 1.5.
    /// </summary>
    public const int MaxGatlingCount = 5;
    public const float SlashHitDelay = 0.3f;

    public readonly PoolSystem<UnitSplashDamage> FireRingPool;
    public int AttackCount;
    public int MagicTheGatlingLevel;
    public float MagicTheGatlingValue;
    public int MagicTheGatlingCount;
    public bool hasMagicTheGatling;
    public int ManaOverwhelmingLevel;
    /// <summary>
    /// A running count of rings since the last strong one, not a flag.
    /// </summary>
    public int hasManaOverwhelmingAttackCount;
    public int ManaOverwhelmingActiveHitCount;
    public float ManaOverwhelmingDamageValue;
    public bool hasManaOverwhelming;
    public UnitSplashDamage? lastUnitSplashDamage;
    public DamageData? lastDamageData;
    public Vector3 targetPosition;

    public UnitMagicSwordMan(Binder binder, SceneObject? parent = null) : base(binder, "UnitMagicSwordMan", UnitType.MagicSwordMan, parent)
    {
        FireRingPool = Create_CarrierPool("FireRingPool", p => new UnitSplashDamage(binder, CarrierSettings.FireRing, p));
        MagicPS = FireRingPool;
        CastingEffect = new CastingEffect(binder, this);
    }

    public override void Initialize()
    {
        // a speed bonus from slashes on the old tile does not come along
        ExtraAttackSpeedMultiplier = 0f;
        base.Initialize();
        MagicTheGatlingValue = 0f;
        MagicTheGatlingCount = 0;
        AttackCount = 0;
        hasManaOverwhelmingAttackCount = 0;
        Update_ArcanaCardEffects();
    }

    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        MagicTheGatlingLevel = Get_ArcanaLevel(ArcanaCardType.MagicSwordMan_SameTargetASPD);
        hasMagicTheGatling = MagicTheGatlingLevel > 0;
        MagicTheGatlingValue = Get_ArcanaValue(ArcanaCardType.MagicSwordMan_SameTargetASPD, true, false);
        ManaOverwhelmingLevel = Get_ArcanaLevel(ArcanaCardType.MagicSwordMan_AttackNTimes);
        hasManaOverwhelming = ManaOverwhelmingLevel > 0;
        ManaOverwhelmingActiveHitCount = (int)Get_ArcanaValue(ArcanaCardType.MagicSwordMan_AttackNTimes, true, false);
        ManaOverwhelmingDamageValue = Get_ArcanaValue(ArcanaCardType.MagicSwordMan_AttackNTimes, false, false);
    }

    public override void OnMagicCastStart()
    {
        base.OnMagicCastStart();
        CastingEffect!.Show(this, CastingTimeReduceRateByGlobalArcanaCard, 1f);
    }

    public override void OnMagicCastEnd()
    {
        // The base step is not called; the status is set here, and no ring leaves the pool until a
        // slash lands.
        MagicianStatus = MagicianStatus.ReadyToFire;
        AttackCount = SlashesPerCast;
    }

    public override void OnMagicFire()
    {
        base.OnMagicFire();
        float speed = AttackSpeed + 1.5f;
        if (hasMagicTheGatling)
        {
            // The count still holds the slashes before this one. With value 0.1 and count 3 the
            // factor is 1.3, so an AttackSpeed of 1 plays the swing at (1 + 1.5) × 1.3 = 3.25.
            ExtraAttackSpeedMultiplier = 1f + MagicTheGatlingValue * MagicTheGatlingCount;
            speed *= ExtraAttackSpeedMultiplier;
            Update_AttackSpeed();
        }
        AttackAnim.Speed = speed;
        Set_Trigger(Attack1);
        Schedule_AttackPoint(SlashHitDelay);
        // Counted after the speed is set, so a change of target slows the next slash and not this
        // one.
        if (hasMagicTheGatling) MagicTheGatlingCount = IsSameTarget() ? Math.Min(MagicTheGatlingCount + 1, MaxGatlingCount) : 0;
    }

    public override void OnEndMagicAttackDelay()
    {
        AttackCount--;
        // The base ending waits for the last slash: 10 drops to 9 and the unit fires again, 1
        // drops to 0 and the cast closes.
        if (AttackCount > 0) MagicianStatus = MagicianStatus.ReadyToFire;
        else base.OnEndMagicAttackDelay();
    }

    public override void OnAttackPoint()
    {
        Binder.SoundManager.PlaySFX(SFXType.Unit_MagicSwordMan_RingOfFire);
        var target = TargetEnemy;
        // Leaving here takes no ring from the pool and does not move the overwhelming count, so a
        // slash at a dead target brings the strong ring no nearer.
        if (!CarrierSettings.IsAlive(target)) return;
        var ring = FireRingPool.Get_ReadyObject();
        var p = target!.ModelTR.Position;
        targetPosition = new Vector3(p.X, 0f, p.Z);
        float rate = 1f;
        DamageData record;
        // With a hit count of 3, the first two rings are plain and the third is strong and
        // restarts the count. Without the card the count stands still.
        if (hasManaOverwhelming && ++hasManaOverwhelmingAttackCount >= ManaOverwhelmingActiveHitCount)
        {
            hasManaOverwhelmingAttackCount = 0;
            record = Get_DamageData(0, ManaOverwhelmingDamageValue);
            // One card figure serves as both damage multiplier and ring size; the ring's Fire
            // ignores a size rate of 1 or less.
            rate = ManaOverwhelmingDamageValue;
        }
        else record = Get_DamageData(0, 1f);
        ring.Fire(targetPosition, record, rate);
        lastUnitSplashDamage = ring;
        lastDamageData = record;
    }
}
