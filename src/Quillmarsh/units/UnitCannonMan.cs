using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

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
        CannonPS.Get_ReadyObject().Fire(BulletStartTR.Position, TargetEnemy!, Get_DamageData(0, 1f), timeBombReduceSeconds, largeExplosionChance);
    }
}
