/*
 * Keeps one rage value from 0 to 100 that the timed recharge and the hits both change. Card levels
 * decide which parts run: the Berserker_RageDMG card starts a once-a-second routine and scales
 * normal hits by rage, while the Berserker_RageASPD card adds rage per hit and keeps part of the
 * gauge after a full one. Attack only picks the effect and sound and schedules the hit;
 * OnAttackPoint reads rage again, deals the damage and then updates the gauge. Showing the unit
 * restarts the routine, so it depends on card values that Update_ArcanaCardEffects has already
 * read.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>
/// The Berserker: heavy two-blade swings; with the rage cards it fills a gauge (by itself every second, or
/// by hitting) that makes hits stronger and at 100 lets loose one ten-fold hit.
/// </summary>
public sealed class UnitBerserker : UnitBase
{
    /// <summary>
    /// RageTexts has one entry per value up to this one. OnAttackPoint uses the literals 99 and
    /// 100f, so a change here must be carried there too.
    /// </summary>
    public const int MaxRage = 100;
    public const float HitDelay = 0.2f;
    private const string RechargeRoutine = "RageRecharge";

    public readonly SceneObject RageStackText;
    public readonly TimedEffect BasicSlashFX;
    public readonly TimedEffect FullStackSlashFX;
    public int FrenzyLevel;
    public int FrenzyRageStackChargeAmount;
    /// <summary>
    /// Fraction of the gauge a full-rage hit spends: 0.25 leaves 75.
    /// </summary>
    public float FrenzyRageStackConsumeRate;
    public bool hasFrenzy;
    public int BerserkLevel;
    public int BerserkRageRechargeStackCount;
    /// <summary>
    /// Damage added per point of rage: 0.01 at 50 rage gives 1.5 times the damage.
    /// </summary>
    public float BerserkRageStackDamageMultiplier;
    public bool hasBerserk;
    /// <summary>
    /// Set only after a target has taken the hit; a swing whose target is gone leaves the earlier
    /// record.
    /// </summary>
    public DamageData? lastDamageData;
    private readonly Wait oneSecond = Wait.Seconds(1f);
    private bool isRechargeRunning;
    /// <summary>
    /// Written only through rageStack, which keeps it a valid index into RageTexts and the caption
    /// in step.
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

    /// <summary>
    /// Rage is emptied before the cards are read again, and that last call may restart the recharge
    /// stopped at the top.
    /// </summary>
    public override void Initialize()
    {
        StopRecharge();
        base.Initialize();
        rageStack = 0;
        Update_ArcanaCardEffects();
    }

    protected override void OnShow()
    {
        base.OnShow();
        StopRecharge();
        if (hasBerserk) StartRecharge();
    }

    /// <summary>
    /// Clears only the flag; the next OnShow stops the routine by name before starting another.
    /// </summary>
    protected override void OnHide()
    {
        base.OnHide();
        isRechargeRunning = false;
    }

    private void StopRecharge()
    {
        StopRoutine(RechargeRoutine);
        isRechargeRunning = false;
    }

    private void StartRecharge()
    {
        // An inactive unit leaves the flag false, so OnShow can start the routine later.
        if (!ActiveInHierarchy) return;
        isRechargeRunning = true;
        StartRoutine(RechargeRoutine, Recharge());
    }

    private System.Collections.IEnumerator Recharge()
    {
        while (true)
        {
            // Waiting comes first, so a restart gains nothing for a full second. The amount is
            // read on each pass, so a new card level applies without a restart.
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
        // Skipping a running routine keeps its current second from starting over.
        if (ActiveInHierarchy && hasBerserk && !isRechargeRunning) StartRecharge();
    }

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
        // Leaving before rage is touched saves a full gauge for the next swing.
        if (!CarrierSettings.IsAlive(target)) return;
        DamageData record;
        if (rage > 99)
        {
            rageStack = MaxRage;
            record = Get_DamageData(0, 10f);
            // Rounding, not truncating, keeps a float product just under a whole number from
            // losing a point.
            rageStack = hasFrenzy ? (int)Math.Round((double)((1f - FrenzyRageStackConsumeRate) * 100f), MidpointRounding.ToEven) : 0;
        }
        else
        {
            record = Get_DamageData(0, 1f + BerserkRageStackDamageMultiplier * rage);
            // Charged after the damage is computed, so a hit never profits from its own rage; 95
            // plus 10 clamps to 100 and readies the ten-fold hit.
            if (hasFrenzy) rageStack = rage + FrenzyRageStackChargeAmount;
        }
        target!.OnTakeDamage(record);
        lastDamageData = record;
    }
}
