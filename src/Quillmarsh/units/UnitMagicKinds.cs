/*
 * Gives four unit kinds their own behaviour on top of UnitBase: three that cast before they
 * strike, and the Berserker, which swings without a cast. Each constructor builds the kind's pools
 * or effects, and Initialize clears the state of the last placement, then calls
 * Update_ArcanaCardEffects to copy card values into fields that the later hooks read. A cast runs
 * through OnMagicCastStart, OnMagicCastEnd and OnMagicFire: the Magician holds spawned balls in an
 * array until the throw, the MagicSwordMan re-arms itself for each slash, and the Wizard puts off
 * the base OnMagicFire until its Update has worked through the meteors. The Berserker shares one
 * rage gauge between its recharge routine and its hits.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>
/// The Magician: casts, swells its fire balls above its head, and throws the volley; with the split card
/// several half-strength balls go at random enemies in sight, with the burning card they may leave lava.
/// </summary>
public sealed class UnitMagician : UnitBase
{
    public const float SpawnHeight = 1f;
    /// <summary>
    /// Both the size of readyFireBalls and the upper clamp of splitAmount, so a volley cannot run
    /// past the array.
    /// </summary>
    public const int MaxVolley = 16;

    public readonly PoolSystem<FireBallGroup> FireBallPS;
    public bool hasSplit;
    public int splitLv;
    public int splitAmount = 1;
    public int burningLevel;
    /// <summary>
    /// The cur fields are copies taken at cast start. Spawning, counting and throwing read these
    /// and not the live card fields, so the number of balls waited for is the number that was
    /// spawned.
    /// </summary>
    public bool curHasSplit;
    public int curSplitLv;
    public int curSplitAmount = 1;
    public int curBurningLevel;
    public int magicSpawnCount;
    public DamageData? tempDamageData;
    /// <summary>
    /// Balls waiting for the throw. Just the first readyCount slots count; OnMagicFire empties each
    /// slot as its ball leaves.
    /// </summary>
    public readonly FireBallGroup[] readyFireBalls = new FireBallGroup[MaxVolley];
    private int readyCount;

    public UnitMagician(Binder binder, SceneObject? parent = null) : base(binder, "UnitMagician", UnitType.Magician, parent)
    {
        FireBallPS = Create_CarrierPool("FireBallPS", p => new FireBallGroup(binder, p), 2);
        // The base class reaches the same pool through MagicPS, so both names must stay on one
        // object.
        MagicPS = FireBallPS;
        CastingEffect = new CastingEffect(binder, this);
    }

    public override void Initialize()
    {
        base.Initialize();
        magicSpawnCount = 0;
        readyCount = 0;
        Update_ArcanaCardEffects();
    }

    /// <summary>
    /// The card value is cut to a whole number and then clamped: 3.9 gives 3 balls, 0 gives 1, and
    /// 20 gives 16.
    /// </summary>
    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        splitLv = Get_ArcanaLevel(ArcanaCardType.Magician_Split);
        hasSplit = splitLv > 0;
        // a volley is at least one ball, so a cast always ends in a throw
        splitAmount = Math.Clamp((int)Get_ArcanaValue(ArcanaCardType.Magician_Split, true, false), 1, MaxVolley);
        burningLevel = Get_ArcanaLevel(ArcanaCardType.Magician_Burning);
    }

    public override void OnMagicCastStart()
    {
        base.OnMagicCastStart();
        // cards taken during a cast apply from the next one
        curSplitLv = splitLv;
        curHasSplit = hasSplit;
        curBurningLevel = burningLevel;
        curSplitAmount = splitAmount;
        CastingEffect!.Show(this, CastingTimeReduceRateByGlobalArcanaCard, 1f);
    }

    /// <summary>
    /// Does not call the base method: the cast moves on through OnMagicSpawnComplete, once the
    /// whole volley is accounted for.
    /// </summary>
    public override void OnMagicCastEnd()
    {
        magicSpawnCount = 0;
        readyCount = 0;
        for (int i = 0; i < curSplitAmount; i++)
        {
            var ball = FireBallPS.Get_ReadyObject();
            var at = Position + new Vector3(0f, SpawnHeight, 0f);
            // Places the balls of a split volley on a rising spiral so they do not overlap: each
            // is 2.4 radians further round a circle of radius 0.18 and 0.05 higher. Ball 0 sits at
            // (0, 0, 0.18) from the centre, ball 1 at about (0.12, 0.05, -0.13). A single ball
            // stays in the centre.
            if (curSplitAmount > 1) at += new Vector3(MathF.Sin(i * 2.4f) * 0.18f, 0.05f * i, MathF.Cos(i * 2.4f) * 0.18f);
            ball.Spawn(at, this);
            readyFireBalls[readyCount++] = ball;
        }
    }

    /// <summary>
    /// Counts one finished ball per call and passes only the last one on to the base. With a volley
    /// of 3, the first two calls return early and the third resets the count and goes through.
    /// </summary>
    public override void OnMagicSpawnComplete()
    {
        magicSpawnCount++;
        if (magicSpawnCount < curSplitAmount) return;
        magicSpawnCount = 0;
        base.OnMagicSpawnComplete();
    }

    public override void OnMagicFire()
    {
        base.OnMagicFire();
        Binder.SoundManager.PlaySFX(SFXType.Unit_Magician_Fire);
        // One record is built for the volley and shared by its balls, at half strength when the
        // cast began with the split card.
        tempDamageData = Get_DamageData(0, curHasSplit ? 0.5f : 1f);
        var sight = EnemyOnSightList;
        for (int i = 0; i < readyCount; i++)
        {
            // Each split ball draws on its own, so several may pick the same enemy. Without the
            // split card, or with nobody in sight, the ball goes to TargetEnemy, which must be set
            // by then.
            var target = curHasSplit && sight.Count > 0 ? sight[Binder.Random.Next(sight.Count)] : TargetEnemy!;
            readyFireBalls[i].Fire(target, tempDamageData, curSplitLv, curBurningLevel);
            // Lets go of the thrown ball, so the unit keeps no reference to an object that now
            // belongs to its flight and the pool.
            readyFireBalls[i] = null!;
        }
        readyCount = 0;
    }
}

/// <summary>
/// The MagicSwordMan: one cast buys ten flaming slashes, each a ring of fire under the target; the gatling
/// card speeds up slashes at the same enemy, the overwhelming card makes every Nth ring big and strong.
/// </summary>
public sealed class UnitMagicSwordMan : UnitBase
{
    public const int SlashesPerCast = 10;
    /// <summary>
    /// Caps the streak, so the speed multiplier tops out at 1 plus five times the card value.
    /// </summary>
    public const int MaxGatlingCount = 5;
    public const float SlashHitDelay = 0.3f;

    public readonly PoolSystem<UnitSplashDamage> FireRingPool;
    /// <summary>
    /// Slashes left in the current cast; it counts down from SlashesPerCast.
    /// </summary>
    public int AttackCount;
    public int MagicTheGatlingLevel;
    public float MagicTheGatlingValue;
    /// <summary>
    /// Length of the current streak on one enemy, from 0 to MaxGatlingCount.
    /// </summary>
    public int MagicTheGatlingCount;
    public bool hasMagicTheGatling;
    public int ManaOverwhelmingLevel;
    /// <summary>
    /// A counter in spite of its prefix: rings fired since the last strong one, kept across casts
    /// and cleared by Initialize.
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

    /// <summary>
    /// The second argument of Get_ArcanaValue picks between a card's two figures: for the
    /// AttackNTimes card, true gives how many rings make a round and false gives the damage
    /// multiplier of the strong one.
    /// </summary>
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

    /// <summary>
    /// There is nothing to spawn, so the unit is made ready to fire at once with a full set of
    /// slashes.
    /// </summary>
    public override void OnMagicCastEnd()
    {
        MagicianStatus = MagicianStatus.ReadyToFire;
        AttackCount = SlashesPerCast;
    }

    /// <summary>
    /// Starts one slash; the ring itself comes from OnAttackPoint after SlashHitDelay. With a card
    /// value of 0.1 and a streak of 3 the multiplier is 1.3. The streak is updated after the speed
    /// is set, so a longer streak or a change of target shows in the following slash.
    /// </summary>
    public override void OnMagicFire()
    {
        base.OnMagicFire();
        float speed = AttackSpeed + 1.5f;
        if (hasMagicTheGatling)
        {
            ExtraAttackSpeedMultiplier = 1f + MagicTheGatlingValue * MagicTheGatlingCount;
            speed *= ExtraAttackSpeedMultiplier;
            Update_AttackSpeed();
        }
        AttackAnim.Speed = speed;
        Set_Trigger(Attack1);
        Schedule_AttackPoint(SlashHitDelay);
        if (hasMagicTheGatling) MagicTheGatlingCount = IsSameTarget() ? Math.Min(MagicTheGatlingCount + 1, MaxGatlingCount) : 0;
    }

    /// <summary>
    /// Keeps the cast going without a new casting phase. From 10, the first nine calls make the
    /// unit ready to fire again, and the tenth brings the count to 0 and lets the base end the
    /// attack.
    /// </summary>
    public override void OnEndMagicAttackDelay()
    {
        AttackCount--;
        if (AttackCount > 0) MagicianStatus = MagicianStatus.ReadyToFire;
        else base.OnEndMagicAttackDelay();
    }

    public override void OnAttackPoint()
    {
        Binder.SoundManager.PlaySFX(SFXType.Unit_MagicSwordMan_RingOfFire);
        var target = TargetEnemy;
        // A target that died during the delay gets no ring, and the slash does not count towards
        // the strong one.
        if (!CarrierSettings.IsAlive(target)) return;
        var ring = FireRingPool.Get_ReadyObject();
        var p = target!.ModelTR.Position;
        // Height is dropped so that the ring lies on the ground plane whatever the height of the
        // enemy's model.
        targetPosition = new Vector3(p.X, 0f, p.Z);
        float rate = 1f;
        DamageData record;
        // The counter moves only while the card is held, because the left side is tested first.
        // With an active count of 4, three rings are plain, the fourth is strong, and the count
        // starts again from 0.
        if (hasManaOverwhelming && ++hasManaOverwhelmingAttackCount >= ManaOverwhelmingActiveHitCount)
        {
            hasManaOverwhelmingAttackCount = 0;
            record = Get_DamageData(0, ManaOverwhelmingDamageValue);
            rate = ManaOverwhelmingDamageValue;
        }
        else record = Get_DamageData(0, 1f);
        ring.Fire(targetPosition, record, rate);
        lastUnitSplashDamage = ring;
        lastDamageData = record;
    }
}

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
    /// Factor on the casting time handed to the casting effect; 1 means no shortening.
    /// </summary>
    public float CastReduceRate = 1f;
    public int MeteorMinimumCount;
    public bool hasRapper;

    // the summon runs in the update, a meteor at a time, so a cast allocates nothing
    private int summonLeft;
    /// <summary>
    /// Seconds until the next meteor may fall; zero or less lets it fall in the next update that
    /// gets that far.
    /// </summary>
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

    /// <summary>
    /// Drops the meteors still owed, so a cast cut short by hiding does not carry on when the unit
    /// is shown again.
    /// </summary>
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
        // The card gives the share taken off: 0.2 leaves a factor of 0.8.
        CastReduceRate = 1f - Get_ArcanaValue(ArcanaCardType.Wizard_Casting, true, false);
        MeteorMinimumCount = (int)Get_ArcanaValue(ArcanaCardType.Wizard_Casting, false, false);
    }

    public override void OnMagicCastStart()
    {
        base.OnMagicCastStart();
        CastingEffect!.Show(this, CastingTimeReduceRateByGlobalArcanaCard, CastReduceRate);
    }

    /// <summary>
    /// Only sets up the summon; Update does the work. A casting card worth 2 extra meteors gives 3,
    /// and a successful double call makes that 6. The wait starts at 0, so the first meteor is not
    /// delayed.
    /// </summary>
    public override void OnMagicCastEnd()
    {
        int count = hasRapper ? MeteorMinimumCount + 1 : 1;
        if (hasDoubleCall && Util.Get_RandomResult(Binder.Random, DoubleCallChance, 1f)) count *= 2;
        summonLeft = count;
        summonWait = 0f;
        isSummoning = true;
    }

    /// <summary>
    /// Drops at most one meteor per update, then waits 0.2 to 0.35 seconds. The wait after the last
    /// meteor is also served before the summon ends. Ice returns before the wait is reduced, so a
    /// frozen summon pauses and later resumes where it stopped.
    /// </summary>
    public override void Update()
    {
        base.Update();
        if (!isSummoning || IsIce) return;
        if (summonWait > 0f)
        {
            summonWait -= World.Clock.DeltaTime;
            // A tiny remainder from float subtraction counts as elapsed, so rounding does not cost
            // an extra frame.
            if (summonWait > 1e-6f) return;
        }
        var sight = EnemyOnSightList;
        // a meteor without anyone in sight is skipped at once
        while (summonLeft > 0)
        {
            summonLeft--;
            // Nobody can enter the list inside this loop, so an empty sight uses up the remaining
            // meteors in one update and falls through to the end of the summon.
            if (sight.Count == 0) continue;
            var target = sight[Binder.Random.Next(sight.Count)];
            TargetEnemy = target;
            var at = target.WorldPosition;
            float speed = Util.Get_RandomFloat(Binder.Random, 1f, 1.2f);
            MeteorPS.Get_ReadyObject().Fire(at + new Vector3(0f, MeteorHeight, 0f), at, target, Get_DamageData(0, 1f), speed);
            summonWait = Util.Get_RandomFloat(Binder.Random, 0.2f, 0.35f);
            return;
        }
        isSummoning = false;
        // Reached only when no meteors are left, so the base does not treat the cast as fired
        // while some are still to come.
        base.OnMagicFire();
    }
}

/// <summary>
/// The Berserker: heavy two-blade swings; with the rage cards it fills a gauge (by itself every second, or
/// by hitting) that makes hits stronger and at 100 lets loose one ten-fold hit.
/// </summary>
public sealed class UnitBerserker : UnitBase
{
    public const int MaxRage = 100;
    public const float HitDelay = 0.2f;
    /// <summary>
    /// Name under which the routine is started and stopped; both calls must use the same one.
    /// </summary>
    private const string RechargeRoutine = "RageRecharge";

    public readonly SceneObject RageStackText;
    public readonly TimedEffect BasicSlashFX;
    public readonly TimedEffect FullStackSlashFX;
    public int FrenzyLevel;
    public int FrenzyRageStackChargeAmount;
    public float FrenzyRageStackConsumeRate;
    public bool hasFrenzy;
    public int BerserkLevel;
    public int BerserkRageRechargeStackCount;
    public float BerserkRageStackDamageMultiplier;
    public bool hasBerserk;
    public DamageData? lastDamageData;
    private readonly Wait oneSecond = Wait.Seconds(1f);
    /// <summary>
    /// Guards against a second recharge routine, which would fill the gauge twice as fast.
    /// </summary>
    private bool isRechargeRunning;
    /// <summary>
    /// Written only through rageStack, which keeps the number and the caption in step.
    /// </summary>
    private int rage;
    private readonly Look rageLook;

    // "###": nothing at 0, the number otherwise
    private static readonly string[] RageTexts = Enumerable.Range(0, MaxRage + 1).Select(i => i == 0 ? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public UnitBerserker(Binder binder, SceneObject? parent = null) : base(binder, "UnitBerserker", UnitType.Berserker, parent)
    {
        RageStackText = new SceneObject(World, "RageStackText", this)
        {
            Look = rageLook = new Look { CaptionColor = Rgba.Hex("#FF6B6B"), CaptionSize = 24f, Caption = "" },
            LocalPosition = new Vector3(0f, 0.92f, 0f),
        };
        RageStackText.SetActive(false);
        BasicSlashFX = new TimedEffect(World, "BasicSlashFX", new EffectStyle(ShapeKind.Ring, Rgba.Hex("#FFD6D6").WithAlpha(0.8f), 0.3f, new Vector3(0.2f, 1f, 0.2f), new Vector3(0.8f, 1f, 0.8f)), this);
        BasicSlashFX.SetActive(false);
        FullStackSlashFX = new TimedEffect(World, "FullStackSlashFX", new EffectStyle(ShapeKind.Ring, Rgba.Hex("#E63946").WithAlpha(0.9f), 0.4f, new Vector3(0.3f, 1f, 0.3f), new Vector3(1.6f, 1f, 1.6f)), this);
        FullStackSlashFX.SetActive(false);
    }

    /// <summary>
    /// Clamping keeps the gauge in 0 to 100, which is also the index range of RageTexts: 98 plus 5
    /// gives 100, and the lookup cannot run out of the table.
    /// </summary>
    public int rageStack
    {
        get => rage;
        set
        {
            rage = Math.Clamp(value, 0, MaxRage);
            rageLook.Caption = RageTexts[rage];
        }
    }

    public bool IsRechargeRunning => isRechargeRunning;

    public override void Initialize()
    {
        // Must come before the card update below, which starts a recharge only if the flag says
        // none is running.
        StopRecharge();
        base.Initialize();
        rageStack = 0;
        Update_ArcanaCardEffects();
    }

    /// <summary>
    /// Starts the recharge for a unit that was initialised while hidden, when StartRecharge
    /// refuses. Stopping first means a routine already begun is replaced, not doubled.
    /// </summary>
    protected override void OnShow()
    {
        base.OnShow();
        StopRecharge();
        if (hasBerserk) StartRecharge();
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Clears just the flag; the routine is stopped by name at the next OnShow or Initialize.
        isRechargeRunning = false;
    }

    private void StopRecharge()
    {
        StopRoutine(RechargeRoutine);
        isRechargeRunning = false;
    }

    private void StartRecharge()
    {
        if (!ActiveInHierarchy) return;
        isRechargeRunning = true;
        StartRoutine(RechargeRoutine, Recharge());
    }

    /// <summary>
    /// Runs until it is stopped from outside. The wait comes first, so the first gain arrives a
    /// full second after the start, and the amount is read on each turn, so a raised card level
    /// counts without a restart.
    /// </summary>
    private System.Collections.IEnumerator Recharge()
    {
        while (true)
        {
            yield return oneSecond;
            rageStack = rage + BerserkRageRechargeStackCount;
        }
    }

    public override void Update_ArcanaCardEffects()
    {
        base.Update_ArcanaCardEffects();
        FrenzyLevel = Get_ArcanaLevel(ArcanaCardType.Berserker_RageASPD);
        hasFrenzy = FrenzyLevel > 0;
        FrenzyRageStackChargeAmount = (int)Get_ArcanaValue(ArcanaCardType.Berserker_RageASPD, true, false);
        FrenzyRageStackConsumeRate = Get_ArcanaValue(ArcanaCardType.Berserker_RageASPD, false, false);
        BerserkLevel = Get_ArcanaLevel(ArcanaCardType.Berserker_RageDMG);
        hasBerserk = BerserkLevel > 0;
        BerserkRageRechargeStackCount = (int)Get_ArcanaValue(ArcanaCardType.Berserker_RageDMG, true, false);
        BerserkRageStackDamageMultiplier = Get_ArcanaValue(ArcanaCardType.Berserker_RageDMG, false, false);
        RageStackText.SetActive(hasFrenzy || hasBerserk);
        // Covers the card being taken while the unit already stands on its tile, when OnShow will
        // not run.
        if (ActiveInHierarchy && hasBerserk && !isRechargeRunning) StartRecharge();
    }

    /// <summary>
    /// Effect and sound follow the gauge as the swing starts; OnAttackPoint reads the gauge again
    /// for the damage when the blow lands.
    /// </summary>
    public override void Attack()
    {
        AttackAnim.Speed = 2f;
        if (rage >= MaxRage)
        {
            FullStackSlashFX.Play(Position + new Vector3(0f, 0.2f, 0f));
            Binder.SoundManager.PlaySFX(SFXType.Unit_Berserker_FullRageAttack);
        }
        else
        {
            BasicSlashFX.Play(Position + new Vector3(0f, 0.25f, 0f));
            Binder.SoundManager.PlaySFX(SFXType.Unit_Berserker_BasicAttack);
        }
        Set_Trigger(Attack1);
        Schedule_AttackPoint(HitDelay);
    }

    public override void OnAttackPoint()
    {
        var target = TargetEnemy;
        // Returns before the gauge is touched, so a blow at a dead target neither spends a full
        // gauge nor adds to it.
        if (!CarrierSettings.IsAlive(target)) return;
        DamageData record;
        // The gauge is a whole number capped at 100, so this is true only when it is full.
        if (rage > 99)
        {
            rageStack = MaxRage;
            record = Get_DamageData(0, 10f);
            // With the frenzy card part of the gauge survives the big hit: a consume rate of 0.3
            // leaves 70. Rounding is used because the float product can fall just under the whole
            // number, which a plain cast would cut to 69. Without that card the gauge empties.
            rageStack = hasFrenzy ? (int)Math.Round((double)((1f - FrenzyRageStackConsumeRate) * 100f), MidpointRounding.ToEven) : 0;
        }
        else
        {
            // Damage uses the rage held before this hit adds its own: at 50 rage and 0.01 per
            // point the multiplier is 1.5.
            record = Get_DamageData(0, 1f + BerserkRageStackDamageMultiplier * rage);
            if (hasFrenzy) rageStack = rage + FrenzyRageStackChargeAmount;
        }
        target!.OnTakeDamage(record);
        lastDamageData = record;
    }
}
