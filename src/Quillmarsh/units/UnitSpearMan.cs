using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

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
        extraEndScale = Get_ArcanaValue(ArcanaCardType.SpearMan_SpearLifeTime, false, false);
        // without the card a spear keeps its size
        if (!(extraEndScale > 0f)) extraEndScale = 1f;
        SpearBounceDamageByLifeTime = Get_ArcanaValue(ArcanaCardType.SpearMan_SpearBounce, true, false);
    }

    public override void Attack() => Set_Trigger(Fire);

    public override void OnAnimWeaponFire()
    {
        // a target that died during the wind-up still gets the spear thrown where it was last seen
        var aim = CarrierSettings.IsAlive(TargetEnemy) ? TargetEnemy!.ModelTR.Position : LastTargetEnemyPosition;
        SpearPS.Get_ReadyObject().Fire(BulletStartTR.Position, aim, Get_DamageData(0, 1f), extraLifeTime, extraEndScale, SpearBounceDamageByLifeTime);
    }
}
