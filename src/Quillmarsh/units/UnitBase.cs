using System.Collections;
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Modes;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>Where a Magic unit's spell cycle stands.</summary>
public enum MagicianStatus { Idle = 0, Cast = 1, ReadyToFire = 2, Fire = 3 }

/// <summary>
/// The common base of the nine unit kinds: placement on a tile, the damage of a hit, targeting through the
/// radar, the attack cycle (Melee and Range) and the spell cycle (Magic), kill credit, promotion, leaving
/// the board, and the two curses elites throw (ice and weakness). Each kind fills in its attack.
/// </summary>
public abstract class UnitBase : GameObject, IUpdatable
{
    // animation triggers and the clip events the model forwards to the unit
    public const string Attack1 = "Attack";
    public const string SpecialAttack1 = "SpecialAttack1";
    public const string Fire = "Fire";
    public const string Cast = "Cast";
    public const string AttackPointEvent = "OnAttackPoint";
    public const string WeaponFireEvent = "OnAnimWeaponFire";
    public const string MagicianFireEndEvent = "OnMagicianFireAnimEnd";

    /// <summary>Units stand this high above the tile's centre.</summary>
    public const float TileLift = 0.078f;
    public const float LModelScale = 1.25f;
    public const float IceSelfDefrostPower = 2f;
    public const float IceTouchPower = 100f;

    private const string CycleRoutine = "Cycle";
    private const string DefrostRoutine = "Defrost";
    private const string ImmuneRoutine = "CCImmune";

    public int Damage;
    public UnitData UnitData;
    public int KillCount;
    public float AttackSpeed;
    public float ExtraAttackSpeedMultiplier;
    public float CriticalHitChance;
    public float CastingTimeReduceRateByGlobalArcanaCard = 1f;
    public float OnFireBuffMultiplier = 1f;
    public MagicianStatus MagicianStatus;
    public float EquipmentWeaponExtraDamageRate = 1f;
    public float EquipmentWeaponEliteExtraDamageRate = 1f;
    public readonly SceneObject ModelTR;
    public readonly Animator AttackAnim;
    public Enemy? TargetEnemy;
    public readonly SceneObject BulletStartTR;
    public PoolSystem? BulletPS;
    public PoolSystem? MagicPS;
    public readonly SceneObject GradeTMPText;
    public readonly SceneObject GradeShadowTMP;
    public readonly UnitRadar UR;
    public CastingEffect? CastingEffect;
    public readonly TimedEffect RankUpEffect;
    // the board holds fewer enemies than the top life limit (120) and one spawn step on four routes
    public const int MostEnemiesInSight = 128;
    public readonly SightList<Enemy> EnemyOnSightList = new(MostEnemiesInSight);
    public Enemy? LastTargetEnemy;
    public int LastPlacedTileIndex = -1;
    public Vector3 LastTargetEnemyPosition;
    public readonly SceneObject LGradeEffect;
    /// <summary>The rules of the battle the unit was set on a tile in (the map ladder's until then).</summary>
    private BattleMode battleMode;
    public bool IsAttacking;
    public bool IsIce, IsWeak;
    protected readonly Wait halfSecond = Wait.Seconds(0.5f);
    // hit records nothing holds any more, and the latest one built (see DamageData)
    // A unit holds a record per carrier in flight, per bleed or bomb on an enemy and its own latest: the
    // busiest battles hold 13 at once. The spares are made with the unit.
    private const int SpareDamageDataCount = 16;
    private readonly Stack<DamageData> spareDamageData = new(SpareDamageDataCount);
    private DamageData? lastBuiltDamageData;
    protected readonly Wait.Adjustable attackDelay = new(1f);
    protected bool isCCImune;
    public float TileBuff_KillGoldUpMultiplier = 1f;
    public float TileBuff_ArcanaEXPUpMultiplier = 1f;
    public float TileBuff_RangeUpMultiplier = 1f;
    public float TileBuff_DamageUpMultiplier = 1f;
    protected IceEffect? lastIceEffect;
    protected WeakEffect? lastWeakEffect;
    protected float lastAnimSpeed = 1f;
    protected readonly Wait ccImuneDuration = Wait.Seconds(2f);

    private readonly SceneObject body;
    // a hit a short while after the swing starts, counted down in the update so a swing allocates nothing
    private float attackPointTimer = -1f;
    private readonly Look labelLook, shadowLook, lAuraLook;
    private float cachedDelaySpeed = float.NaN;

    /// <summary>The kind's grade; the record's grade (a promotion changes it there).</summary>
    public UnitGrade Grade
    {
        get => UnitData.UnitGrade;
        set => UnitData.UnitGrade = UnitData.CheckGrade(value);
    }

    public bool IsCCImune => isCCImune;
    public IceEffect? CurrentIceEffect => lastIceEffect;
    public WeakEffect? CurrentWeakEffect => lastWeakEffect;

    /// <summary>A unit of the kind, hidden in its pool, under the board so it hides with it.</summary>
    protected UnitBase(Binder binder, string name, UnitType unitType = UnitType.Swordsman, SceneObject? parent = null)
        : base(binder, name, parent ?? binder.WorldPositionGroup)
    {
        // a pooled unit holds a record of its own kind until a card brings the real one
        UnitData = new UnitData(binder, unitType, UnitGrade.D);
        battleMode = binder.GameManager.Get_Mode(MapMode.Normal);
        DamageData.Add_Spares(this, spareDamageData, SpareDamageDataCount);

        var ring = new SceneObject(World, "BaseRing", this)
        {
            Look = new Look { Shape = ShapeKind.Ring, Color = UnitLooks.Get_RingColour(UnitData.AttackType), Size = new Vector3(0.56f, 1f, 0.56f), RingWidth = 0.22f, Unlit = true },
            LocalPosition = new Vector3(0f, 0.005f, 0f),
        };
        _ = ring;
        LGradeEffect = new SceneObject(World, "LGradeEffect", this)
        {
            Look = lAuraLook = new Look { Shape = ShapeKind.Disc, Color = UnitLooks.LAuraColour, Size = new Vector3(0.74f, 1f, 0.74f), Unlit = true },
            LocalPosition = new Vector3(0f, 0.003f, 0f),
        };
        LGradeEffect.SetActive(false);

        ModelTR = new SceneObject(World, "ModelTR", this);
        body = new SceneObject(World, "Body", ModelTR);
        foreach (var p in UnitLooks.Get_Parts(unitType))
        {
            _ = new SceneObject(World, "Part", body)
            {
                Look = new Look { Shape = p.Shape, Color = p.Color, Size = p.Size, Unlit = p.Unlit },
                LocalPosition = p.Offset,
                LocalEulerAngles = p.Euler,
            };
        }
        BulletStartTR = new SceneObject(World, "BulletStartTR", ModelTR) { LocalPosition = new Vector3(0f, 0.3f, 0.2f) };

        GradeShadowTMP = new SceneObject(World, "GradeShadowTMP", this)
        {
            Look = shadowLook = new Look { CaptionColor = UnitLooks.CaptionShadow, CaptionSize = UnitLooks.LabelSize, Size = Vector3.Zero },
            LocalPosition = new Vector3(0.012f, UnitLooks.LabelHeight - 0.012f, -0.012f),
        };
        GradeTMPText = new SceneObject(World, "GradeTMPText", this)
        {
            // no shape, so no size: the head lifts a caption by half its shape's height, and the label sits where it is put
            Look = labelLook = new Look { CaptionSize = UnitLooks.LabelSize, Size = Vector3.Zero },
            LocalPosition = new Vector3(0f, UnitLooks.LabelHeight, 0f),
        };

        RankUpEffect = new TimedEffect(World, "RankUpEffect", EffectStyles.Sparkle with { Color = Rgba.Hex("#FFE066") }, this);
        RankUpEffect.SetActive(false);

        AttackAnim = new Animator();
        Add_DefaultClips(AttackAnim);
        AttackAnim.EventFired += OnAnimEvent;
        AttackAnim.Play("Idle");
        World.RegisterAnimator(ModelTR, AttackAnim);

        UR = new UnitRadar(binder, this);
        Refresh_GradeLabel();
        SetActive(false);
    }

    /// <summary>The kind's clips and where their events fall (one table for every kind).</summary>
    protected virtual void Add_DefaultClips(Animator anim) => UnitAnimTable.Add_Clips(anim, UnitData.UnitType);

    private void OnAnimEvent(string name)
    {
        switch (name)
        {
            case AttackPointEvent: OnAttackPoint(); break;
            case WeaponFireEvent: OnAnimWeaponFire(); break;
            case MagicianFireEndEvent: OnMagicianFireAnimEnd(); break;
        }
    }

    /// <summary>Fires an animation trigger and gives the body a small punch so the swing reads.</summary>
    protected void Set_Trigger(string trigger)
    {
        AttackAnim.SetTrigger(trigger);
        World.Tweens.Kill(body);
        body.LocalScale = Vector3.One;
        World.Tweens.Scale(body, new Vector3(1.12f, 0.92f, 1.12f), 0.08f).SetLoops(2, yoyo: true);
    }

    /// <summary>
    /// A pool for the kind's carriers, under the board (not the unit) so shots fly on their own. The reserve
    /// is built with the unit for the growths a quick unit's pool makes later (see <see cref="PoolSystem.Reserve"/>),
    /// so those carriers are not made in the middle of a wave.
    /// </summary>
    protected PoolSystem<T> Create_CarrierPool<T>(string name, Func<PoolSystem, T> template, int initAmount = 4, int reserve = 0) where T : SceneObject
    {
        var pool = new PoolSystem<T>(World, Name + "_" + name, template, Binder.WorldPositionGroup, initAmount, 1, createOnAwake: true);
        pool.Reserve(reserve);
        Binder.UnitManager.CarrierPools.Add(pool);
        return pool;
    }

    // ---- 1. when shown --------------------------------------------------------------------------

    protected override void OnShow()
    {
        if (UnitData.AttackType == AttackType.Magic) StartRoutine(CycleRoutine, SpellCycle());
        else StartRoutine(CycleRoutine, AttackCycle());
        bool isL = UnitData.UnitGrade == UnitGrade.L;
        LGradeEffect.SetActive(isL);
        ModelTR.LocalScale = new Vector3(isL ? LModelScale : 1f);
    }

    protected override void OnHide()
    {
        // shots still in flight belong to this unit's life on the board
        BulletPS?.DeActiveAll();
        MagicPS?.DeActiveAll();
        IsAttacking = false;
        isCCImune = false;
        attackPointTimer = -1f;
    }

    /// <summary>Calls <see cref="OnAttackPoint"/> after the given game seconds (a new one replaces a pending one).</summary>
    protected void Schedule_AttackPoint(float seconds) => attackPointTimer = MathF.Max(0f, seconds);

    /// <summary>The kind's own pools are emptied when it is set on a tile; a kind may keep its shots flying.</summary>
    protected virtual void Clear_PoolsOnInitialize()
    {
        BulletPS?.DeActiveAll();
        MagicPS?.DeActiveAll();
    }

    // ---- 2. initialise --------------------------------------------------------------------------

    public virtual void Initialize()
    {
        AttackAnim.Speed = 0f;
        battleMode = Binder.GameManager.CurMode;
        isCCImune = false;
        // a cursed unit moved to another tile starts clean: its marks must not stay behind on the old tile
        Clear_CCMarks();
        IsIce = false;
        IsWeak = false;
        TileBuff_KillGoldUpMultiplier = 1f;
        TileBuff_ArcanaEXPUpMultiplier = 1f;
        TileBuff_RangeUpMultiplier = 1f;
        TileBuff_DamageUpMultiplier = 1f;
        Update_BaseDamage();
        Update_AttackSpeed();
        Update_SurvivorModeEquimentEffect();
        MagicianStatus = MagicianStatus.Idle;
        UR.Initialize(this);
        TargetEnemy = null;
        LastTargetEnemy = null;
        KillCount = 0;
        IsAttacking = false;
        OnFireBuffMultiplier = Binder.UpgradeManager.Get_CurValue(UpgradeType.OnFire);
        Refresh_GradeLabel();
        EnemyOnSightList.Clear();
        attackPointTimer = -1f;
        Clear_PoolsOnInitialize();
        if (LastPlacedTileIndex >= 0 && Binder.TileManager.Has_Tile(LastPlacedTileIndex))
            Set_TileBuff(Binder.TileManager.Get_TileByIndex(LastPlacedTileIndex));
        CastingEffect?.Deactive();
        AttackAnim.Play("Idle");
        AttackAnim.Speed = 1f;
        lastAnimSpeed = 1f;
    }

    public void Update_BaseDamage()
    {
        Damage = UnitData.Damage;
        Damage += battleMode.Get_UnitBaseDamageBonus(UnitData.UnitType);
    }

    /// <summary>Grade name, size and colour on the label above the unit.</summary>
    protected void Refresh_GradeLabel()
    {
        var g = UnitData.UnitGrade;
        string text = UnitLooks.GradeNames[(int)g];
        float size = g == UnitGrade.L ? UnitLooks.LLabelSize : UnitLooks.LabelSize;
        labelLook.Caption = text;
        labelLook.CaptionSize = size;
        labelLook.CaptionColor = UnitLooks.Get_GradeColour(g);
        shadowLook.Caption = text;
        shadowLook.CaptionSize = size;
        lAuraLook.Color = UnitLooks.LAuraColour;
    }

    // ---- 3-12. what kinds fill in ---------------------------------------------------------------

    public virtual void Attack() { }

    public virtual void OnAttackPoint() { }

    public virtual void OnAnimWeaponFire() { }

    public virtual void OnMagicCastStart()
    {
        MagicianStatus = MagicianStatus.Cast;
        Set_Trigger(Cast);
    }

    public virtual void OnMagicCastEnd() { }

    public virtual void OnMagicSpawnComplete() => MagicianStatus = MagicianStatus.ReadyToFire;

    public virtual void OnMagicFire()
    {
        MagicianStatus = MagicianStatus.Fire;
        if (UnitData.UnitType != UnitType.MagicSwordMan) Set_Trigger(Fire);
    }

    public virtual void OnEndMagicAttackDelay() => MagicianStatus = MagicianStatus.Idle;

    public virtual void OnCritHit() { }

    public virtual void Update_ArcanaCardEffects()
    {
        CriticalHitChance = UnitData.AttackType switch
        {
            AttackType.Melee => Get_ArcanaValue(ArcanaCardType.Melee_CritChance, true, false),
            AttackType.Range => Get_ArcanaValue(ArcanaCardType.Range_CritChance, true, false),
            _ => CriticalHitChance,
        };
        CastingTimeReduceRateByGlobalArcanaCard = 1f - Get_ArcanaValue(ArcanaCardType.Magic_CastCD, true, false);
    }

    /// <summary>An arcana card's value for this battle (0 while the card is not owned).</summary>
    protected float Get_ArcanaValue(ArcanaCardType card, bool isFirstValue, bool isNextLevel) =>
        Binder.arcanaCardManager.Get_Values(card, isFirstValue, isNextLevel);

    /// <summary>The level of an arcana card; 0 while it is not owned.</summary>
    protected int Get_ArcanaLevel(ArcanaCardType card) => Binder.arcanaCardManager.Get_Level(card);

    public void OnMagicianFireAnimEnd() => MagicianStatus = MagicianStatus.Idle;

    // ---- placement ------------------------------------------------------------------------------

    /// <summary>A card lands on a tile: the unit takes the card's record and the tile, and shows.</summary>
    public void CreateUnitModelOnTile(UnitData unitData, int tileIndex)
    {
        UnitData = unitData ?? throw new ArgumentNullException(nameof(unitData));
        Binder.TileManager.Set_TileTaken(tileIndex, true);
        Binder.UnitManager.OnUnitPlacedOnTile(this);
        Set_PlaceOnTile(tileIndex);
        Show();
    }

    /// <summary>Takes a tile (also when moved or swapped): a fresh start there, with the tile's buffs.</summary>
    public virtual void Set_PlaceOnTile(int tileIndex)
    {
        LastPlacedTileIndex = tileIndex;
        Initialize();
        Position = Binder.WorldPositionGroup.Get_TilePosition(tileIndex) + new Vector3(0f, TileLift, 0f);
        var tm = Binder.TileManager;
        tm.Set_UnitBaseOnTileIndex(tileIndex, this);
        Set_TileBuff(tm.Get_TileByIndex(tileIndex));
    }

    public virtual void Active() => Show();

    /// <summary>Leaves the board: shots cancelled, tile and list left, curses lifted, hidden.</summary>
    public void Deactive(bool isWithSacrificeFX)
    {
        BulletPS?.DeActiveAll();
        MagicPS?.DeActiveAll();
        var tm = Binder.TileManager;
        if (LastPlacedTileIndex >= 0 && tm.Has_Tile(LastPlacedTileIndex) && tm.Get_UnitBaseOnTileIndex(LastPlacedTileIndex) == this)
            tm.DeleteUnit(this);
        Binder.UnitManager.OnUnitDeactive(this);
        if (isWithSacrificeFX) Binder.FXManager.Set_SacrificeUnitFX(Position);
        if (lastIceEffect != null || IsIce) OnIceBreak();
        if (lastWeakEffect != null || IsWeak) OnEndWeak();
        Hide();
    }

    // ---- damage ---------------------------------------------------------------------------------

    /// <summary>The record of one hit of this unit, with every factor the unit owns.</summary>
    public DamageData Get_DamageData(int extraDamageOnBase, float extraDamageMultiplier)
    {
        var random = Binder.Random;
        var type = UnitData.AttackType;
        bool isCrit = type != AttackType.Magic && Util.Get_RandomResult(random, CriticalHitChance, 1f);
        float d = (float)(EquipmentWeaponExtraDamageRate * (float)(TileBuff_DamageUpMultiplier * (float)((Damage + extraDamageOnBase) * extraDamageMultiplier)));
        d = (float)(d * (float)(1f + (float)(0.1f * Binder.UnitManager.Get_LGradeOnTileCount())));
        if (isCrit)
        {
            OnCritHit();
            d = (float)(d * 2f);
        }
        bool isTriple = Util.Get_RandomResult(random, Binder.SurvivorManager.TripleDamageChance, 1f);
        if (isTriple) d = (float)(d * 3f);
        if (Binder.UnitManager.IsOnFireBuff) d = (float)(d * OnFireBuffMultiplier);
        d = (float)(int)Math.Round((double)d, MidpointRounding.ToEven);
        var record = DamageData.Rent(this, spareDamageData, d, isCrit, isTriple);
        // the unit holds its latest hit itself, so a record used at once and let go comes back here
        DamageData.Keep(ref lastBuiltDamageData, record);
        return record;
    }

    /// <summary>A record of this unit's that nothing holds any more; the next hit reuses it.</summary>
    internal void Return_DamageData(DamageData record) => spareDamageData.Push(record);

    public void Update_AttackSpeed()
    {
        AttackSpeed = UnitData.AttackSpeed * (ExtraAttackSpeedMultiplier > 0f ? ExtraAttackSpeedMultiplier : 1f);
        // a wait already running keeps the length it was yielded with
        if (AttackSpeed != cachedDelaySpeed)
        {
            cachedDelaySpeed = AttackSpeed;
            attackDelay.Length = 1f / AttackSpeed;
        }
    }

    /// <summary>The current delay between attacks, in seconds.</summary>
    public float AttackDelaySeconds => 1f / AttackSpeed;

    public virtual void Set_TileBuff(Tile unitTile)
    {
        ArgumentNullException.ThrowIfNull(unitTile);
        var tm = Binder.TileManager;
        TileBuff_KillGoldUpMultiplier = 1f + tm.Get_TileBuffValue((int)UnitTileBuff.KillGoldUp) * unitTile.CurrentBuffStacks[0];
        TileBuff_ArcanaEXPUpMultiplier = 1f + tm.Get_TileBuffValue((int)UnitTileBuff.ArcanaEXPUp) * unitTile.CurrentBuffStacks[1];
        TileBuff_RangeUpMultiplier = 1f + tm.Get_TileBuffValue((int)UnitTileBuff.RangeUp) * unitTile.CurrentBuffStacks[2];
        TileBuff_DamageUpMultiplier = 1f + tm.Get_TileBuffValue((int)UnitTileBuff.DamageUp) * unitTile.CurrentBuffStacks[3];
        Update_BaseDamage();
        UR.Update_Radar();
    }

    public void Update_SurvivorModeEquimentEffect()
    {
        UnitData.Update_UnitEquipments();
        if (battleMode.AppliesEquipment)
        {
            var weapon = UnitData.UnitEquipments[(int)EquipmentType.Weapon];
            float w1 = weapon.Get_TotalOptionValues(true, true);
            float w2 = weapon.Get_TotalOptionValues(false, true);
            EquipmentWeaponExtraDamageRate = 1f + 0.01f * w1;
            EquipmentWeaponEliteExtraDamageRate = 1f + 0.01f * w1 + 0.01f * w2;
        }
        else
        {
            EquipmentWeaponExtraDamageRate = 1f;
            EquipmentWeaponEliteExtraDamageRate = 1f;
        }
    }

    /// <summary>One grade up: the record, the damage, the speed and the label follow.</summary>
    public virtual void Promote()
    {
        RankUpEffect.Play(Position + new Vector3(0f, 0.3f, 0f));
        UnitData.UnitGrade = UnitData.CheckGrade(UnitData.UnitGrade + 1);
        UnitData.Update_Attributes();
        Update_BaseDamage();
        Update_AttackSpeed();
        Refresh_GradeLabel();
        if (ActiveInHierarchy)
        {
            bool isL = UnitData.UnitGrade == UnitGrade.L;
            LGradeEffect.SetActive(isL);
            ModelTR.LocalScale = new Vector3(isL ? LModelScale : 1f);
        }
    }

    // ---- sight and targets ----------------------------------------------------------------------

    public void OnEnemyEnteredOnSight(Enemy enemy) => EnemyOnSightList.Add(enemy);

    public void OnEnemyDisappearedOnSight(Enemy enemy) => EnemyOnSightList.Remove(enemy);

    /// <summary>An enemy died somewhere: it is no longer seen nor aimed at.</summary>
    public void OnEnemyDeath(Enemy enemy)
    {
        EnemyOnSightList.Remove(enemy);
        if (TargetEnemy == enemy) TargetEnemy = null;
    }

    public void OnKillEnemy()
    {
        KillCount++;
        if (UnitData.UnitGrade == UnitGrade.L) Binder.DataManager.Add_Currency(CurrencyType.Dice, 1, isShow: true);
        if (battleMode.AppliesEquipment)
        {
            float chance = Get_EquipmentOptionTotal(EquipmentType.Ring, isFirst: false) * 0.01f;
            if (chance > 0f && Util.Get_RandomResult(Binder.Random, chance, 1f))
            {
                Binder.DataManager.Add_Currency(CurrencyType.Dice, 1, isShow: true);
                Binder.FXManager.Set_DiceEffectOnUnit(Position);
            }
        }
    }

    public bool IsSameTarget() => LastTargetEnemy == TargetEnemy;

    /// <summary>Alive and still inside the radar.</summary>
    public bool IsTargetValid() => TargetEnemy != null && !TargetEnemy.IsDead && EnemyOnSightList.Contains(TargetEnemy);

    /// <summary>The earliest entrant still in sight becomes the target (a dead old target is dropped first).</summary>
    protected void Choose_Target()
    {
        if (TargetEnemy != null && TargetEnemy.IsDead) EnemyOnSightList.Remove(TargetEnemy);
        TargetEnemy = EnemyOnSightList.First;
        if (TargetEnemy == null) LastTargetEnemy = null;
    }

    private IEnumerator AttackCycle()
    {
        yield return halfSecond;
        while (true)
        {
            if (IsIce) { yield return Wait.Frame; continue; }
            if (IsTargetValid())
            {
                IsAttacking = true;
                LastTargetEnemyPosition = TargetEnemy!.ModelTR.Position;
                Turn_Model(LastTargetEnemyPosition);
                Attack();
                LastTargetEnemy = TargetEnemy;
                yield return attackDelay;
                IsAttacking = false;
                yield return Wait.Frame;
            }
            else
            {
                Choose_Target();
                yield return Wait.Frame;
            }
        }
    }

    private IEnumerator SpellCycle()
    {
        yield return halfSecond;
        while (true)
        {
            if (IsIce) { yield return Wait.Frame; continue; }
            if (!IsTargetValid())
            {
                Choose_Target();
                yield return Wait.Frame;
                continue;
            }
            switch (MagicianStatus)
            {
                case MagicianStatus.Idle:
                    OnMagicCastStart();
                    LastTargetEnemy = TargetEnemy;
                    yield return Wait.Frame;
                    break;
                case MagicianStatus.Cast:
                    yield return Wait.Frame;
                    break;
                case MagicianStatus.ReadyToFire:
                    if (TargetEnemy != null && !TargetEnemy.IsDead)
                    {
                        OnMagicFire();
                        continue; // the fire case is taken in this same frame
                    }
                    yield return Wait.Frame;
                    break;
                case MagicianStatus.Fire:
                    LastTargetEnemy = TargetEnemy;
                    yield return attackDelay;
                    OnEndMagicAttackDelay();
                    break;
            }
        }
    }

    // ---- turning --------------------------------------------------------------------------------

    public virtual void Update()
    {
        if (attackPointTimer >= 0f)
        {
            attackPointTimer -= World.Clock.DeltaTime;
            if (attackPointTimer <= 1e-6f)
            {
                attackPointTimer = -1f;
                OnAttackPoint();
            }
        }
        if (UnitData.UnitGrade == UnitGrade.RRR) labelLook.CaptionColor = UnitLooks.Rainbow(World.Clock.Time);
        if (IsAttacking || IsIce || TargetEnemy == null || TargetEnemy.IsDead) return;
        if (UnitData.AttackType == AttackType.Magic && MagicianStatus is not (MagicianStatus.Idle or MagicianStatus.ReadyToFire)) return;
        LastTargetEnemyPosition = TargetEnemy.ModelTR.Position;
        Turn_Model(LastTargetEnemyPosition);
    }

    /// <summary>Faces the model toward a point on the ground (height ignored).</summary>
    protected void Turn_Model(Vector3 target)
    {
        var from = ModelTR.Position;
        float dx = target.X - from.X, dz = target.Z - from.Z;
        if (dx * dx + dz * dz < 1e-8f) return;
        ModelTR.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dx, dz));
    }

    /// <summary>The model's turn about the vertical axis, in degrees (0 faces +Z).</summary>
    public float ModelYaw
    {
        get
        {
            var f = ModelTR.Forward;
            return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
    }

    // ---- crowd control --------------------------------------------------------------------------

    public bool IsOnCC() => IsIce || IsWeak;

    private float Get_ArmorChance(bool isFirst) => Get_EquipmentOptionTotal(EquipmentType.Armor, isFirst) * 0.01f;

    /// <summary>
    /// The first or second option total (a percentage, with the survivor sacrifice effect) of the unit's piece
    /// in an equipment slot; an empty or missing slot has none.
    /// </summary>
    public float Get_EquipmentOptionTotal(EquipmentType slot, bool isFirst)
    {
        var slots = UnitData.UnitEquipments;
        return (int)slot < slots.Length ? slots[(int)slot].Get_TotalOptionValues(isFirst, true) : 0f;
    }

    private bool Is_Resisted(bool isFirst)
    {
        float chance = Get_ArmorChance(isFirst);
        if (!isCCImune && !(chance > 0f && Util.Get_RandomResult(Binder.Random, chance, 1f))) return false;
        Binder.FXManager.Set_ResistAlarmOnUnit(Position + new Vector3(0f, 0.45f, 0f));
        return true;
    }

    /// <summary>An elite's ice curse: frozen in a block of 100 HP that melts by 2 every half second.</summary>
    public void Set_Ice()
    {
        if (Binder.UnitManager.IsOnFireBuff) return;
        // a second curse on a frozen unit would save the frozen speed as the one to restore
        if (IsIce) return;
        if (Is_Resisted(true)) return;
        IsIce = true;
        lastIceEffect = Binder.FXManager.Set_IceEffectOnUnit(this);
        lastAnimSpeed = AttackAnim.Speed;
        AttackAnim.Speed = 0f;
        if (ActiveInHierarchy) StartRoutine(DefrostRoutine, Defrost());
    }

    private IEnumerator Defrost()
    {
        while (IsIce)
        {
            yield return halfSecond;
            lastIceEffect?.OnTouch(IceSelfDefrostPower);
        }
    }

    /// <summary>The player taps the frozen unit: that breaks the ice at once (not while paused).</summary>
    public void OnTouchDuringIce()
    {
        if (!IsIce || World.Clock.TimeScale == 0f) return;
        lastIceEffect?.OnTouch(IceTouchPower);
    }

    public void OnIceBreak()
    {
        bool wasIce = IsIce;
        IsIce = false;
        if (wasIce) AttackAnim.Speed = lastAnimSpeed;
        var ice = lastIceEffect;
        lastIceEffect = null;
        ice?.Deactive();
        StopRoutine(DefrostRoutine);
        if (ActiveInHierarchy) StartRoutine(ImmuneRoutine, Immunity());
    }

    /// <summary>An elite's weakness curse: hits count half for 10 s.</summary>
    public void Set_Weak()
    {
        if (Binder.UnitManager.IsOnFireBuff) return;
        if (IsWeak) return;
        if (Is_Resisted(false)) return;
        IsWeak = true;
        lastWeakEffect = Binder.FXManager.Set_WeakEffectOnUnit(this);
    }

    public void OnEndWeak()
    {
        IsWeak = false;
        var weak = lastWeakEffect;
        lastWeakEffect = null;
        weak?.Deactive();
        if (ActiveInHierarchy) StartRoutine(ImmuneRoutine, Immunity());
    }

    private IEnumerator Immunity()
    {
        isCCImune = true;
        yield return ccImuneDuration;
        isCCImune = false;
    }

    /// <summary>The on-fire buff burns both curses away at once, with no immunity after.</summary>
    public void CleanseByOnFireBuff() => Clear_CCMarks();

    private void Clear_CCMarks()
    {
        if (IsIce || lastIceEffect != null)
        {
            IsIce = false;
            AttackAnim.Speed = lastAnimSpeed;
            var ice = lastIceEffect;
            lastIceEffect = null;
            ice?.Deactive();
            StopRoutine(DefrostRoutine);
        }
        if (IsWeak || lastWeakEffect != null)
        {
            IsWeak = false;
            var weak = lastWeakEffect;
            lastWeakEffect = null;
            weak?.Deactive();
        }
    }
}
