/*
 * Holds four weapon-throwing units built on one pattern. The constructor makes the projectile pool
 * and hands it to the base as BulletPS, Initialize lets the base reset first and then reads the
 * cards, and Update_ArcanaCardEffects copies the card values into fields. An attack takes a ready
 * projectile from the pool and passes it those fields with a new damage record, so a card change
 * reaches the next throw and not the arguments of earlier ones. The Archer, AxeMan and CannonMan
 * throw inside Attack, while the SpearMan only starts its animation there and throws in
 * OnAnimWeaponFire.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>The Archer: single arrows, or a fan of 3, 5 or 7 with the multishot card; the speed card makes it quicker.</summary>
public sealed class UnitArcher : UnitBase
{
    public readonly PoolSystem<MultishotGroup> MultishotPS;
    public readonly PoolSystem<UnitBullet> ArrowPS;
    public bool hasMultishot;
    public int multishotAmount;
    public bool hasASPDBuff;
    public float ASPDMultiplier;

    public UnitArcher(Binder binder, SceneObject? parent = null) : base(binder, "UnitArcher", UnitType.Archer, parent)
    {
        ArrowPS = Create_CarrierPool("ArrowPS", p => new UnitBullet(binder, CarrierSettings.Arrow, UnitBullet.ArrowLook(), null, p));
        MultishotPS = Create_CarrierPool("MultishotPS", p => new MultishotGroup(binder, p), 1);
        BulletPS = ArrowPS;
        MagicPS = MultishotPS;
    }

    public override void Initialize()
    {
        base.Initialize();
        Update_ArcanaCardEffects();
    }

    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        multishotAmount = (int)Get_ArcanaValue(ArcanaCardType.Archer_MultiShot, true, false);
        // An amount of 0 or 1 counts as no card and leaves the single arrow in use.
        hasMultishot = multishotAmount > 1;
        ASPDMultiplier = Get_ArcanaValue(ArcanaCardType.Archer_ASPD, true, false);
        hasASPDBuff = ASPDMultiplier > 1f;
        // The base field takes 0, not 1, for no bonus: a card value of 1.2 is passed on as 1.2,
        // while 1 or less becomes 0.
        ExtraAttackSpeedMultiplier = hasASPDBuff ? ASPDMultiplier : 0f;
        // Has to follow the assignment above, or the attack speed would be worked out from the old
        // multiplier.
        Update_AttackSpeed();
    }

    public override void Attack()
    {
        // Needs a target already chosen, as its position is read without a null check.
        var target = TargetEnemy!;
        Set_Trigger(Fire);
        var record = Get_DamageData(0, 1f);
        // The fan is given only the point where the target stands now; the single arrow is given
        // the enemy as well.
        if (hasMultishot) MultishotPS.Get_ReadyObject().Fire(BulletStartTR.Position, target.WorldPosition, record, multishotAmount);
        else ArrowPS.Get_ReadyObject().Fire(BulletStartTR.Position, target.WorldPosition, target, record, 1f);
    }
}

/// <summary>The AxeMan: a spinning axe that bounces with the bounce card; with the radius card each hit widens its reach.</summary>
public sealed class UnitAxeMan : UnitBase
{
    public const float ConvictionDuration = 1f;
    /// <summary>
    /// Limits the stacks, and so the reach: with a rate of 0.02, ten stacks widen the radar to 1 +
    /// 10 × 0.02 = 1.2 times its normal scale.
    /// </summary>
    public const int ConvictionStackLimit = 10;

    public readonly PoolSystem<Axe> AxePS;
    public int BounceCount;
    public float ConvictionScaleRate;
    public bool hasConviction;

    public UnitAxeMan(Binder binder, SceneObject? parent = null) : base(binder, "UnitAxeMan", UnitType.AxeMan, parent)
    {
        AxePS = Create_CarrierPool("AxePS", p => new Axe(binder, p));
        BulletPS = AxePS;
    }

    public override void Initialize()
    {
        base.Initialize();
        Update_ArcanaCardEffects();
    }

    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        ConvictionScaleRate = Get_ArcanaValue(ArcanaCardType.AxeMan_Radius, true, false);
        // Without this flag OnAttackPoint and OnCritHit leave the radar alone, so no growth or
        // hold is started for a rate of 0.
        hasConviction = ConvictionScaleRate > 0f;
        // The cast drops any fraction, so 2.9 would give 2 bounces.
        BounceCount = (int)Get_ArcanaValue(ArcanaCardType.AxeMan_Bounce, true, false);
    }

    public override void Attack()
    {
        var target = TargetEnemy!;
        AttackAnim.Speed = 1f / AttackSpeed + 1.5f;
        Set_Trigger(Attack1);
        AxePS.Get_ReadyObject().Fire(BulletStartTR.Position, target, Get_DamageData(0, 1f), BounceCount);
    }

    public override void OnAttackPoint()
    {
        // Adds one stack and starts the one-second hold afresh. When the hold runs out, the radar
        // drops all stacks at once instead of one by one. The radar's trigger sphere grows with
        // its scale, so enemies farther out come into sight meanwhile.
        if (hasConviction) UR.Add_ScaleWithDuration(ConvictionScaleRate, ConvictionDuration, ConvictionStackLimit, false);
    }

    public override void OnCritHit()
    {
        // The crit flag makes this call worth two stacks: from 4 it goes to 6, and from 9 it stops
        // at the limit of 10.
        if (hasConviction) UR.Add_ScaleWithDuration(ConvictionScaleRate, ConvictionDuration, ConvictionStackLimit, true);
    }
}

/// <summary>The CannonMan: lobbed balls that burst and plant time bombs (or cut the ones already ticking).</summary>
public sealed class UnitCannonMan : UnitBase
{
    public readonly PoolSystem<CannonBall> CannonPS;
    public int timeBombReduceSeconds;
    public float largeExplosionChance;

    public UnitCannonMan(Binder binder, SceneObject? parent = null) : base(binder, "UnitCannonMan", UnitType.CannonMan, parent)
    {
        CannonPS = Create_CarrierPool("CannonPS", p => new CannonBall(binder, p));
        BulletPS = CannonPS;
    }

    public override void Initialize()
    {
        base.Initialize();
        Update_ArcanaCardEffects();
    }

    // balls already in the air land even when the cannon is moved to another tile
    protected override void Clear_PoolsOnInitialize() { }

    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        timeBombReduceSeconds = (int)Get_ArcanaValue(ArcanaCardType.CannonMan_ExplosiveCharge, true, false);
        largeExplosionChance = Get_ArcanaValue(ArcanaCardType.CannonMan_SplashScaleChance, true, false);
    }

    public override void Attack()
    {
        Set_Trigger(Attack1);
        // The card figures travel with the ball as arguments, so one already in flight is not
        // handed a later change of these two fields.
        CannonPS.Get_ReadyObject().Fire(BulletStartTR.Position, TargetEnemy!, Get_DamageData(0, 1f), timeBombReduceSeconds, largeExplosionChance);
    }
}

/// <summary>The SpearMan: a piercing spear thrown at the release of its wind-up; the cards make it live longer, grow and turn.</summary>
public sealed class UnitSpearMan : UnitBase
{
    public readonly PoolSystem<SpearProjectile> SpearPS;
    public int extraLifeTime;
    public float extraEndScale = 1f;
    public float SpearBounceDamageByLifeTime;

    public UnitSpearMan(Binder binder, SceneObject? parent = null) : base(binder, "UnitSpearMan", UnitType.SpearMan, parent)
    {
        SpearPS = Create_CarrierPool("SpearPS", p => new SpearProjectile(binder, p));
        BulletPS = SpearPS;
    }

    public override void Initialize()
    {
        base.Initialize();
        Update_ArcanaCardEffects();
    }

    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        extraLifeTime = (int)Get_ArcanaValue(ArcanaCardType.SpearMan_SpearLifeTime, true, false);
        // The life-time card carries two figures, told apart by the second argument: true reads
        // the extra life, false the end scale.
        extraEndScale = Get_ArcanaValue(ArcanaCardType.SpearMan_SpearLifeTime, false, false);
        // without the card a spear keeps its size
        if (!(extraEndScale > 0f)) extraEndScale = 1f;
        SpearBounceDamageByLifeTime = Get_ArcanaValue(ArcanaCardType.SpearMan_SpearBounce, true, false);
    }

    /// <summary>
    /// Nothing is thrown yet; the spear leaves the pool when OnAnimWeaponFire is called.
    /// </summary>
    public override void Attack() => Set_Trigger(Fire);

    public override void OnAnimWeaponFire()
    {
        // a target that died during the wind-up still gets the spear thrown where it was last seen
        var aim = CarrierSettings.IsAlive(TargetEnemy) ? TargetEnemy!.ModelTR.Position : LastTargetEnemyPosition;
        // The damage record is made at the release, not at the start of the wind-up, so it
        // reflects the unit as it stands when the spear leaves.
        SpearPS.Get_ReadyObject().Fire(BulletStartTR.Position, aim, Get_DamageData(0, 1f), extraLifeTime, extraEndScale, SpearBounceDamageByLifeTime);
    }
}
