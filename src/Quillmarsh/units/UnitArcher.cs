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
        // a volley outlives a quick archer's next shot: two are in the air at once in the busiest battles
        MultishotPS = Create_CarrierPool("MultishotPS", p => new MultishotGroup(binder, p), 1, reserve: 2);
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
        hasMultishot = multishotAmount > 1;
        ASPDMultiplier = Get_ArcanaValue(ArcanaCardType.Archer_ASPD, true, false);
        hasASPDBuff = ASPDMultiplier > 1f;
        ExtraAttackSpeedMultiplier = hasASPDBuff ? ASPDMultiplier : 0f;
        Update_AttackSpeed();
    }

    public override void Attack()
    {
        var target = TargetEnemy!;
        Set_Trigger(Fire);
        var record = Get_DamageData(0, 1f);
        if (hasMultishot) MultishotPS.Get_ReadyObject().Fire(BulletStartTR.Position, target.WorldPosition, record, multishotAmount);
        else ArrowPS.Get_ReadyObject().Fire(BulletStartTR.Position, target.WorldPosition, target, record, 1f);
    }
}
