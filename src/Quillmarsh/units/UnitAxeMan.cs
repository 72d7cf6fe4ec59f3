/*
 * Each turn of the base attack cycle calls Attack, which throws a pooled axe carrying a freshly
 * rolled damage record, while attack points and critical hits feed timed scale stacks to the radar
 * if the radius card is owned.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>The AxeMan: a spinning axe that bounces with the bounce card; with the radius card each hit widens its reach.</summary>
public sealed class UnitAxeMan : UnitBase
{
    public const float ConvictionDuration = 1f;
    public const int ConvictionStackLimit = 10;

    public readonly PoolSystem<Axe> AxePS;
    public int BounceCount;
    public float ConvictionScaleRate;
    public bool hasConviction;

    public UnitAxeMan(Binder binder, SceneObject? parent = null) : base(binder, "UnitAxeMan", UnitType.AxeMan, parent)
    {
        AxePS = Create_CarrierPool("AxePS", p => new Axe(binder, p), reserve: 2);
        // Sharing the pool with the base lets it recall flying axes when the unit hides, leaves
        // the board or is placed again.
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
        // An unowned card reads 0, which leaves conviction off and the bounce count at 0.
        ConvictionScaleRate = Get_ArcanaValue(ArcanaCardType.AxeMan_Radius, true, false);
        hasConviction = ConvictionScaleRate > 0f;
        BounceCount = (int)Get_ArcanaValue(ArcanaCardType.AxeMan_Bounce, true, false);
    }

    public override void Attack()
    {
        // The attack cycle checks the target just before this call, so it is not null here.
        var target = TargetEnemy!;
        AttackAnim.Speed = 1f / AttackSpeed + 1.5f;
        Set_Trigger(Attack1);
        // Building the record rolls the crit, so OnCritHit has already run when the axe is fired.
        AxePS.Get_ReadyObject().Fire(BulletStartTR.Position, target, Get_DamageData(0, 1f), BounceCount);
    }

    public override void OnAttackPoint()
    {
        if (hasConviction) UR.Add_ScaleWithDuration(ConvictionScaleRate, ConvictionDuration, ConvictionStackLimit, false);
    }

    public override void OnCritHit()
    {
        if (hasConviction) UR.Add_ScaleWithDuration(ConvictionScaleRate, ConvictionDuration, ConvictionStackLimit, true);
    }
}
