/*
 * Spreads a finished cast over several updates as a run of meteors. OnMagicCastEnd sets the number
 * of meteors and the summoning flag, and Update then fires them one at a time with a short random
 * wait between. When the count is used up, Update clears the flag and calls the base OnMagicFire.
 * The card values behind the count are cached by Update_ArcanaCardEffects, so a new card level
 * counts from its next run. Initialize and OnHide both drop a summon in progress.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>
/// The Wizard: casts, then calls meteors down on random enemies in sight, one after another; the casting
/// card shortens the cast and adds meteors, the double-call card may double them.
/// </summary>
public sealed class UnitWizard : UnitBase
{
    public const float MeteorHeight = 5f;

    public readonly PoolSystem<UnitBullet> MeteorPS;
    public int DoubleCallLevel;
    public float DoubleCallChance;
    public bool hasDoubleCall;
    public int RapperLevel;
    /// <summary>
    /// One minus the casting card's value, passed on when a cast starts: a value of 0.2 gives 0.8,
    /// and 1 means no reduction.
    /// </summary>
    public float CastReduceRate = 1f;
    public int MeteorMinimumCount;
    public bool hasRapper;

    // the summon runs in the update, a meteor at a time, so a cast allocates nothing
    private int summonLeft;
    private float summonWait;
    private bool isSummoning;

    public UnitWizard(Binder binder, SceneObject? parent = null) : base(binder, "UnitWizard", UnitType.Wizard, parent)
    {
        MeteorPS = Create_CarrierPool("MeteorPS", p => new UnitBullet(binder, CarrierSettings.Meteor, UnitBullet.MeteorLook(), CarrierSettings.MeteorExplosion, p));
        MagicPS = MeteorPS;
        CastingEffect = new CastingEffect(binder, this);
    }

    public bool IsSummoning => isSummoning;
    public int MeteorsLeft => summonLeft;

    public override void Initialize()
    {
        base.Initialize();
        isSummoning = false;
        summonLeft = 0;
        Update_ArcanaCardEffects();
    }

    protected override void OnHide()
    {
        base.OnHide();
        isSummoning = false;
        summonLeft = 0;
    }

    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        DoubleCallLevel = Get_ArcanaLevel(ArcanaCardType.Wizard_SummonDouble);
        hasDoubleCall = DoubleCallLevel > 0;
        DoubleCallChance = Get_ArcanaValue(ArcanaCardType.Wizard_SummonDouble, true, false);
        RapperLevel = Get_ArcanaLevel(ArcanaCardType.Wizard_Casting);
        hasRapper = RapperLevel > 0;
        CastReduceRate = 1f - Get_ArcanaValue(ArcanaCardType.Wizard_Casting, true, false);
        MeteorMinimumCount = (int)Get_ArcanaValue(ArcanaCardType.Wizard_Casting, false, false);
    }

    public override void OnMagicCastStart()
    {
        base.OnMagicCastStart();
        CastingEffect!.Show(this, CastingTimeReduceRateByGlobalArcanaCard, CastReduceRate);
    }

    public override void OnMagicCastEnd()
    {
        // With a casting card worth 2 meteors this gives 3, or 6 when the double call succeeds;
        // with neither card it stays at 1.
        int count = hasRapper ? MeteorMinimumCount + 1 : 1;
        if (hasDoubleCall && Util.Get_RandomResult(Binder.Random, DoubleCallChance, 1f)) count *= 2;
        summonLeft = count;
        summonWait = 0f;
        isSummoning = true;
    }

    public override void Update()
    {
        base.Update();
        // Ice pauses the summon without cancelling it, since neither the wait nor the count moves.
        if (!isSummoning || IsIce) return;
        if (summonWait > 0f)
        {
            summonWait -= World.Clock.DeltaTime;
            // A rest of a millionth or less counts as elapsed, so rounding in the subtraction does
            // not cost an extra update.
            if (summonWait > 1e-6f) return;
        }
        var sight = EnemyOnSightList;
        // a meteor without anyone in sight is skipped at once
        while (summonLeft > 0)
        {
            summonLeft--;
            if (sight.Count == 0) continue;
            var target = sight[Binder.Random.Next(sight.Count)];
            TargetEnemy = target;
            var at = target.WorldPosition;
            float speed = Util.Get_RandomFloat(Binder.Random, 1f, 1.2f);
            MeteorPS.Get_ReadyObject().Fire(at + new Vector3(0f, MeteorHeight, 0f), at, target, Get_DamageData(0, 1f), speed);
            summonWait = Util.Get_RandomFloat(Binder.Random, 0.2f, 0.35f);
            // Leaves the flag set even after the last meteor, so OnMagicFire follows once another
            // wait of 0.2 to 0.35 s has run out.
            return;
        }
        isSummoning = false;
        base.OnMagicFire();
    }
}
