using System.Numerics;
using Quillmarsh.Modes;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Enemies;

/// <summary>A lava pool an enemy can stand in; it burns with its record and may slow.</summary>
public interface ILavaZone
{
    DamageData? DamageData { get; }
}

/// <summary>
/// One pooled enemy on the board. Taken from its pool, it is set up for the battle's mode, wave and route,
/// walks its route's waypoints in a loop (turning its model at each corner) and takes hits, bleeding, time
/// bombs and lava until it dies, pays its killer and hides, which returns it to the pool. Elites stop now
/// and then to curse a unit.
/// </summary>
public sealed class Enemy : GameObject, IUpdatable
{
    public enum HeadingDirection { Down = 0, Right = 1, Up = 2, Left = 3 }

    /// <summary>Units' radars and the carriers find enemies on this collision layer.</summary>
    public const int LayerIndex = 9;
    public const string EnemyTag = "Enemy";
    /// <summary>How long the model takes to turn at a corner.</summary>
    public const float TurnDuration = 0.4f;
    /// <summary>A waypoint this close across the walking axis counts as straight ahead.</summary>
    public const float HeadingDeadZone = 0.2f;
    public const float TimeBombSeconds = 10f;
    public const float BleedingTick = 0.5f;
    public const float LavaTick = 0.5f;

    private const string CastingRoutine = "EliteCasting";
    private const string BleedingRoutine = "Bleeding";
    private const string TimeBombRoutine = "TimeBomb";
    private const string LavaRoutine = "Lava";

    internal HeadingDirection headingDirection;
    public readonly EnemyData EnemyData;
    public int MaxHP;
    public float CurHP;
    internal int nextWayPoint;
    public float MoveSpeed;
    public int SpawnRoute;
    public List<Vector3> WaypointPositions = new();
    public readonly HPGauge HPGauge;
    public EliteIconGroup? EliteIconGroup;
    public readonly EnemyCounterGroup EnemyTimeBombGroup;
    public readonly EnemyCounterGroup EnemyBleedingGroup;
    public readonly SceneObject ModelTR;
    public readonly Animator Anim;
    public DamageData? BleedingDamageData;
    public bool IsDead;
    public bool IsOnLava;
    // the pools of lava an enemy stands in at once: several quick magicians' pools overlap on a busy road
    public readonly List<ILavaZone> LavaList = new(32);
    public bool IsLavaCoroutineRunning;
    public bool IsBleeding;
    internal bool hasAttachedTimeBomb;
    /// <summary>The rules of the battle the enemy was spawned into (the map ladder's until then).</summary>
    private BattleMode battleMode;
    public bool IsElite;
    internal bool isCasting;
    private readonly Wait castingTime = Wait.Seconds(1f);
    internal UnitBase? targetUnitBase;
    internal DamageData? lastDamageData;
    internal int curReduceTimeBombTime;
    internal DamageData? timeBombDamageData;
    private readonly Wait halfSec = Wait.Seconds(0.5f);
    internal DamageData? highestDamageData;
    internal Vector3 nextPoint;
    internal float moveSpeed;

    /// <summary>The model this enemy wears: normal kinds 0-8 by pool, or boss kinds 0-2.</summary>
    public readonly int Kind;
    public readonly bool IsBossModel;

    // the copy of each hit lives here, so a busy wave allocates nothing per hit
    private readonly DamageData hitCopy = new(0f, false, false, null);
    // the bodies of the enemy's routines, kept and restarted, so a bleed or a bomb allocates nothing
    private TimeBombBody timeBombBody;
    private BleedBody bleedBody;
    private BurnBody burnBody;
    private CastingBody castingBody;
    private readonly HoppingBody body;
    private readonly AxisTurn turning;
    private readonly Rgba[] partColours;
    private readonly HitFlash flash = new();
    // one clip for every enemy's walk (a clip never changes): the animators' pass reads one clip, not hundreds
    private static readonly AnimClip WalkClip = new("Walk", EnemyLooks.WalkClipLength, loop: true);
    private readonly Action<float> setYaw;
    private float modelYaw;
    private float flashLeft;
    private Vector3 worldPosition;
    private Matrix4x4 parentInverse = Matrix4x4.Identity;

    public Enemy(Binder binder, int kind, bool isBoss, SceneObject parent)
        : base(binder, (isBoss ? "Boss_" : "Enemy_") + kind, parent)
    {
        Kind = kind;
        IsBossModel = isBoss;
        battleMode = binder.GameManager.Get_Mode(MapMode.Normal);
        Tag = EnemyTag;
        Layer = LayerIndex;
        // enemies never need to hear about each other, only about radars, blasts and lava
        CollidesWithLayers = ~(1 << LayerIndex);
        EnemyData = new EnemyData(binder);
        timeBombBody = new TimeBombBody(this);
        bleedBody = new BleedBody(this);
        burnBody = new BurnBody(this);
        castingBody = new CastingBody(this);

        ModelTR = turning = new AxisTurn(World, "ModelTR", this, Vector3.UnitY);
        body = new HoppingBody(World, ModelTR) { LocalScale = new Vector3(isBoss ? EnemyLooks.BossModelFit : 1f) };
        var parts = isBoss ? EnemyLooks.Boss(kind) : EnemyLooks.Normal(kind);
        partColours = new Rgba[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var o = new SceneObject(World, "Shape" + i, body)
            {
                Look = new Look { Shape = p.Shape, Color = p.Color, Size = p.Size, Unlit = p.Unlit, Tint = flash },
                LocalPosition = p.Offset,
                LocalEulerAngles = p.Euler,
            };
            partColours[i] = p.Color;
        }

        HPGauge = new HPGauge(World, this, isBoss ? EnemyLooks.BossBarWidth : EnemyLooks.BarWidth);
        EnemyBleedingGroup = new EnemyCounterGroup(World, "EnemyBleedingGroup", this, EnemyLooks.BleedIcon, isBomb: false);
        EnemyTimeBombGroup = new EnemyCounterGroup(World, "EnemyTimeBombGroup", this, EnemyLooks.BombIcon, isBomb: true);

        Anim = new Animator().Add(WalkClip);
        Anim.Play("Walk");
        World.RegisterAnimator(this, Anim);

        setYaw = v =>
        {
            modelYaw = v;
            turning.Turn(v * MathUtil.Deg2Rad);
        };
        SetBoxCollider(Vector3.One, default, isTrigger: false);
        SetActive(false);
    }

    /// <summary>The body colour of the model (for the puff it leaves when it dies).</summary>
    public Rgba BodyColour => partColours[0];

    /// <summary>The record of the last hit taken (its source unit is credited with the kill).</summary>
    public DamageData? LastDamageData => lastDamageData;

    public HeadingDirection Heading => headingDirection;
    public int NextWayPoint => nextWayPoint;
    public float CurrentMoveSpeed => moveSpeed;
    public bool IsCasting => isCasting;
    public bool HasAttachedTimeBomb => hasAttachedTimeBomb;
    /// <summary>The model's turn about the vertical axis, in degrees.</summary>
    public float ModelYaw => modelYaw;

    // ---- initialisation -------------------------------------------------------------------------

    /// <summary>Prepares the enemy for the current battle and shows it on the first waypoint of its route.</summary>
    public void Initialize(EnemyType enemyType, int spawnRoute)
    {
        StopAllRoutines();
        LavaList.Clear();
        World.Tweens.Kill(ModelTR);

        var gm = Binder.GameManager;
        battleMode = gm.CurMode;
        battleMode.Set_EnemyBaseData(EnemyData, enemyType);

        Anim.Speed = 1f;
        SpawnRoute = spawnRoute;
        IsElite = enemyType == EnemyType.Elite;
        WaypointPositions = Binder.MapManager.Get_EnemyWaypointPositions(spawnRoute);
        if (WaypointPositions.Count == 0) throw new InvalidOperationException($"route {spawnRoute} has no waypoints");

        MaxHP = EnemyData.HP;
        CurHP = MaxHP;
        IsDead = false;
        nextWayPoint = WaypointPositions.Count > 1 ? 1 : 0;

        if (Parent != null && !Matrix4x4.Invert(Parent.WorldMatrix, out parentInverse)) parentInverse = Matrix4x4.Identity;
        Place(WaypointPositions[0]);
        nextPoint = WaypointPositions[nextWayPoint];
        headingDirection = Get_HeadingDirection(nextPoint);
        setYaw(Get_HeadingAngle(headingDirection));

        float s = EnemyData.ModelScale;
        ModelTR.LocalScale = new Vector3(s);
        body.LocalPosition = Vector3.Zero;
        ColliderSize = new Vector3(s, s + 1f, s);
        ColliderCenter = new Vector3(0f, 0.3f * ColliderSize.Y, 0f);

        MoveSpeed = EnemyData.MoveSpeed;
        moveSpeed = MoveSpeed;

        HPGauge.LocalPosition = new Vector3(0f, s + 0.5f, 0f);
        HPGauge.UpdateGauge(1f);

        if (IsElite && EliteIconGroup == null && !IsBossModel) EliteIconGroup = new EliteIconGroup(World, this);
        if (EliteIconGroup != null)
        {
            EliteIconGroup.Fit(s);
            EliteIconGroup.Init(IsElite);
        }
        float side = (IsBossModel ? EnemyLooks.BossBarWidth : EnemyLooks.BarWidth) * 0.5f + 0.1f;
        EnemyBleedingGroup.LocalPosition = new Vector3(-side, s + 0.5f, 0f);
        EnemyTimeBombGroup.LocalPosition = new Vector3(side, s + 0.5f, 0f);
        EnemyTimeBombGroup.Deactive();
        EnemyBleedingGroup.Deactive();

        IsLavaCoroutineRunning = false;
        IsBleeding = false;
        IsOnLava = false;
        hasAttachedTimeBomb = false;
        curReduceTimeBombTime = 0;
        DamageData.Keep(ref timeBombDamageData, null);
        DamageData.Keep(ref BleedingDamageData, null);
        lastDamageData = null;
        targetUnitBase = null;
        LavaList.Clear();
        Restore_Colours();
        Show();
        isCasting = false;

        if (IsElite)
        {
            if (castingBody.IsStepping) castingBody = new CastingBody(this);
            RunRoutine(CastingRoutine, castingBody.Begin());
        }
    }

    private void Place(Vector3 world)
    {
        worldPosition = world;
        LocalPosition = Vector3.Transform(world, parentInverse);
    }

    /// <summary>Where the enemy stands, in world space.</summary>
    public Vector3 WorldPosition => worldPosition;

    // ---- walking --------------------------------------------------------------------------------

    /// <summary>Right or left when the target lies more than 0.2 to that side; otherwise up, or down.</summary>
    public HeadingDirection Get_HeadingDirection(Vector3 target)
    {
        var p = worldPosition;
        if (target.X > p.X + HeadingDeadZone) return HeadingDirection.Right;
        if (target.X < p.X - HeadingDeadZone) return HeadingDirection.Left;
        if (target.Z > p.Z + HeadingDeadZone) return HeadingDirection.Up;
        return HeadingDirection.Down;
    }

    /// <summary>The model's turn for a heading: down 180°, right 90°, up 0°, left −90°.</summary>
    public static float Get_HeadingAngle(HeadingDirection heading) => heading switch
    {
        HeadingDirection.Down => 180f,
        HeadingDirection.Right => 90f,
        HeadingDirection.Up => 0f,
        HeadingDirection.Left => -90f,
        _ => throw new ArgumentOutOfRangeException(nameof(heading), heading, "not a heading"),
    };

    public void Update()
    {
        UpdateFlash();
        if (isCasting || IsDead) return;
        float step = moveSpeed * World.Clock.DeltaTime;
        var p = worldPosition;
        bool reached;
        switch (headingDirection)
        {
            case HeadingDirection.Down: p.Z -= step; reached = p.Z <= nextPoint.Z; break;
            case HeadingDirection.Right: p.X += step; reached = p.X >= nextPoint.X; break;
            case HeadingDirection.Up: p.Z += step; reached = p.Z >= nextPoint.Z; break;
            case HeadingDirection.Left: p.X -= step; reached = p.X <= nextPoint.X; break;
            default: throw new InvalidOperationException("not a heading: " + headingDirection);
        }
        // no snapping: a fast enemy that overshoots turns from where it stands
        Place(p);
        if (reached) OnReachedWayPoint();

        body.Hop(Anim.ClipTime);
    }

    /// <summary>
    /// The model's part that hops as it walks: the hop's height is a sine of the walk clip's time, worked
    /// out when the body is read (drawn) from the clip time it was given, not at every step.
    /// </summary>
    private sealed class HoppingBody : SceneObject
    {
        private float clipTime;

        public HoppingBody(World world, SceneObject parent) : base(world, "Body", parent) { }

        public void Hop(float clipTime)
        {
            this.clipTime = clipTime;
            MarkLocalStale();
        }

        protected override void ResolveLocal()
        {
            float phase = clipTime / EnemyLooks.WalkClipLength * MathF.PI * 2f;
            LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(phase)) * EnemyLooks.WalkHop, 0f);
        }
    }

    /// <summary>The hit flash over every part: the parts' colours blended towards white by the amount left.</summary>
    private sealed class HitFlash : LookTint
    {
        public float Amount;

        public override Rgba Apply(Rgba colour) => EnemyLooks.Lerp(colour, Rgba.White, Amount);
    }

    private void OnReachedWayPoint()
    {
        nextWayPoint++;
        if (nextWayPoint >= WaypointPositions.Count) nextWayPoint = 0;
        nextPoint = WaypointPositions[nextWayPoint];
        var heading = Get_HeadingDirection(nextPoint);
        headingDirection = heading;
        Turn_Model(Get_HeadingAngle(heading));
    }

    /// <summary>Turns the model the short way round over 0.4 s at an even pace.</summary>
    private void Turn_Model(float angle)
    {
        World.Tweens.Kill(ModelTR);
        float delta = ((angle - modelYaw) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(delta) < 0.01f) { setYaw(angle); return; }
        World.Tweens.Float(ModelTR, modelYaw, modelYaw + delta, TurnDuration, setYaw, Ease.Linear);
    }

    // ---- damage ---------------------------------------------------------------------------------

    /// <summary>Takes one hit (a copy of the record; the caller's record is never changed).</summary>
    public void OnTakeDamage(DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        if (IsDead) return;
        var copy = hitCopy;
        copy.CopyFrom(damageData);
        lastDamageData = copy;

        var source = copy.SourceUnitBase;
        if (source != null) copy.Damage = battleMode.Get_HitDamage(copy.Damage, source, IsElite);

        CurHP -= copy.Damage;

        var manager = Binder.EnemyManager;
        var kind = copy.SourceUnitType;
        if (kind != null) manager.Report_DamageDealt((int)kind.Value, copy.Damage);
        manager.Report_EnemyTakingDamage(worldPosition, copy);
        if (kind != null && Get_HitSound(kind.Value) is { } sfx) Binder.SoundManager.PlaySFX(sfx);

        flashLeft = EnemyLooks.HitFlashTime;
        if (CurHP <= 0f) OnDeath(copy.SourceUnitBase);
        else HPGauge.UpdateGauge(CurHP / MaxHP);
    }

    /// <summary>The sound of a hit by a unit kind: arrows, axes and spears are heard; other hits are not.</summary>
    public static SFXType? Get_HitSound(UnitType type) => UnitKind.Of(type).HitSound;

    private void OnDeath(UnitBase? killer)
    {
        IsDead = true;
        if (killer != null && killer.ActiveInHierarchy) killer.OnKillEnemy();
        World.Tweens.Kill(ModelTR);
        if (EnemyData.Type == EnemyType.Boss) Binder.GameManager.OnBossDeath();
        Binder.EnemyManager.OnEnemyDeath(this, killer);
        Hide();
    }

    /// <summary>The clean-up of every hiding: routines are already stopped; what they held goes with them.</summary>
    protected override void OnHide()
    {
        LavaList.Clear();
        IsOnLava = false;
        IsLavaCoroutineRunning = false;
        IsBleeding = false;
        hasAttachedTimeBomb = false;
        curReduceTimeBombTime = 0;
        DamageData.Keep(ref timeBombDamageData, null);
        DamageData.Keep(ref BleedingDamageData, null);
        isCasting = false;
        World.Tweens.Kill(ModelTR);
        Restore_Colours();
    }

    private void UpdateFlash()
    {
        if (flashLeft <= 0f) return;
        flashLeft -= World.Clock.DeltaTime;
        if (flashLeft <= 0f) { Restore_Colours(); return; }
        flash.Amount = flashLeft / EnemyLooks.HitFlashTime * EnemyLooks.HitFlashAmount;
        flash.IsOn = true;
    }

    // the parts keep their own colours: the flash only blends them while it is on
    private void Restore_Colours()
    {
        flashLeft = 0f;
        flash.IsOn = false;
    }

    // ---- time bomb ------------------------------------------------------------------------------

    /// <summary>
    /// A cannon hit: attaches a time bomb (its record is the given one, made 1.5 times stronger), or cuts
    /// the running bomb's countdown by the count. The hit itself deals no damage here.
    /// </summary>
    public void OnTakeDamageByCannonMan(DamageData damageData, int reduceTimeBombCount)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        if (reduceTimeBombCount <= 0 || IsDead) return;
        if (hasAttachedTimeBomb)
        {
            curReduceTimeBombTime += reduceTimeBombCount;
            return;
        }
        // a pooled enemy that is not on the board has nowhere to carry a bomb
        if (!ActiveInHierarchy) return;
        DamageData.Keep(ref timeBombDamageData, damageData);
        damageData.Damage *= 1.5f;
        hasAttachedTimeBomb = true;
        curReduceTimeBombTime = 0;
        if (timeBombBody.IsStepping) timeBombBody = new TimeBombBody(this);
        RunRoutine(TimeBombRoutine, timeBombBody.Begin());
    }

    private void Explode_TimeBomb(float reduced)
    {
        EnemyTimeBombGroup.Deactive();
        // the bomb's hold moves to this call, and ends once the explosion has what it needs of the record
        var record = timeBombDamageData;
        hasAttachedTimeBomb = false;
        timeBombDamageData = null;
        if (record == null) return;
        record.Damage *= (float)(1f + (float)(0.2f * reduced));
        Binder.FXManager.Set_TimeBombExplosion(worldPosition, record);
        DamageData.Keep(ref record, null);
    }

    // ---- bleeding -------------------------------------------------------------------------------

    /// <summary>
    /// Starts bleeding with the record (kept as it is) for the duration; while bleeding, only a strictly
    /// stronger record replaces the current one, restarting the duration.
    /// </summary>
    public void Bleeding(DamageData damageData, float duration)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        if (IsDead || !ActiveInHierarchy) return;
        if (IsBleeding)
        {
            if (BleedingDamageData != null && damageData.Damage <= BleedingDamageData.Damage) return;
            DamageData.Keep(ref BleedingDamageData, damageData);
            Start_Bleed(duration);
            return;
        }
        DamageData.Keep(ref BleedingDamageData, damageData);
        IsBleeding = true;
        Start_Bleed(duration);
    }

    private void Start_Bleed(float duration)
    {
        if (bleedBody.IsStepping) bleedBody = new BleedBody(this);
        RunRoutine(BleedingRoutine, bleedBody.Begin(duration));
    }

    // ---- lava -----------------------------------------------------------------------------------

    /// <summary>A lava zone tells the enemy it stepped in or out (or that the zone is gone).</summary>
    public void Set_OnLava(ILavaZone lava, bool isEntered, float slowRate)
    {
        ArgumentNullException.ThrowIfNull(lava);
        if (isEntered)
        {
            // hidden enemies stand in no lava: hiding emptied the list
            if (!ActiveInHierarchy) return;
            LavaList.Add(lava);
        }
        else
        {
            // by reference, which is how zones compare: the list's own Remove would build the default
            // comparer of the interface on a battle's first step out of lava
            for (int i = 0; i < LavaList.Count; i++)
            {
                if (!ReferenceEquals(LavaList[i], lava)) continue;
                LavaList.RemoveAt(i);
                break;
            }
        }
        IsOnLava = LavaList.Count > 0;
        if (LavaList.Count > 0 && !IsLavaCoroutineRunning)
        {
            IsLavaCoroutineRunning = true;
            if (burnBody.IsStepping) burnBody = new BurnBody(this);
            RunRoutine(LavaRoutine, burnBody.Begin(slowRate));
        }
        else if (LavaList.Count == 0 && IsLavaCoroutineRunning)
        {
            StopRoutine(LavaRoutine);
            IsLavaCoroutineRunning = false;
            moveSpeed = MoveSpeed;
        }
    }

    // ---- elite casting --------------------------------------------------------------------------

    // ---- routine bodies -------------------------------------------------------------------------
    // Each runs exactly as the routine it stands for would: the same steps, the same waits, started and
    // stopped by name on the enemy, so its timing and its place among the other routines are unchanged.

    /// <summary>The bomb: counts down 10 s of game time a frame at a time, cut by later cannon hits.</summary>
    private sealed class TimeBombBody : RoutineBody
    {
        private readonly Enemy enemy;
        private float reduced, remaining;

        public TimeBombBody(Enemy enemy) { this.enemy = enemy; }

        public TimeBombBody Begin() { Restart(); return this; }

        protected override Wait? Step()
        {
            var e = enemy;
            if (State == 0)
            {
                e.EnemyTimeBombGroup.Set_TimeBomb();
                reduced = 0f;
                remaining = TimeBombSeconds;
                State = 1;
                return Wait.Frame;
            }
            if (State != 1) return null;
            remaining -= e.World.Clock.DeltaTime;
            if (e.curReduceTimeBombTime > 0)
            {
                float cut = e.curReduceTimeBombTime;
                // only the time that was still left counts towards the bonus
                reduced += MathF.Min(cut, MathF.Max(remaining, 0f));
                remaining -= cut;
                e.curReduceTimeBombTime = 0;
            }
            if (remaining <= 0f || e.IsDead)
            {
                State = 2;
                e.Explode_TimeBomb(reduced);
                return null;
            }
            e.EnemyTimeBombGroup.Set_Count((int)MathF.Ceiling(remaining));
            return Wait.Frame;
        }
    }

    /// <summary>The bleed: a hit with the held record every 0.5 s until the duration is used up.</summary>
    private sealed class BleedBody : RoutineBody
    {
        private readonly Enemy enemy;
        private float duration, remaining;

        public BleedBody(Enemy enemy) { this.enemy = enemy; }

        public BleedBody Begin(float duration)
        {
            this.duration = duration;
            Restart();
            return this;
        }

        protected override Wait? Step()
        {
            var e = enemy;
            if (State == 0)
            {
                e.EnemyBleedingGroup.Set_Bleeding();
                e.EnemyBleedingGroup.Set_Count((int)MathF.Ceiling(duration));
                remaining = duration;
                State = 1;
                return e.halfSec;
            }
            if (State != 1) return null;
            remaining -= BleedingTick;
            e.OnTakeDamage(e.BleedingDamageData!);
            if (e.IsDead) { State = 2; return null; }
            e.EnemyBleedingGroup.Set_Count((int)MathF.Ceiling(remaining));
            if (remaining <= 0f)
            {
                State = 2;
                e.EnemyBleedingGroup.Deactive();
                e.IsBleeding = false;
                // the record goes back to its unit now, not when the next bleed or spawn replaces it
                DamageData.Keep(ref e.BleedingDamageData, null);
                return null;
            }
            return e.halfSec;
        }
    }

    /// <summary>The lava: at once and every 0.5 s, the strongest pool the enemy stands in burns it.</summary>
    private sealed class BurnBody : RoutineBody
    {
        private readonly Enemy enemy;
        private float slowRate;

        public BurnBody(Enemy enemy) { this.enemy = enemy; }

        public BurnBody Begin(float slowRate)
        {
            this.slowRate = slowRate;
            Restart();
            return this;
        }

        protected override Wait? Step()
        {
            var e = enemy;
            if (State != 0) return null;
            var lava = e.LavaList;
            if (lava.Count == 0)
            {
                State = 1;
                e.World.Log.Error(e.Name + " burns in lava, but stands in none");
                e.IsLavaCoroutineRunning = false;
                return null;
            }
            // the strongest zone burns, and only it; the first of equals wins, and a harmless zone never does
            ILavaZone? strongest = null;
            float best = 0f;
            for (int i = 0; i < lava.Count; i++)
            {
                var d = lava[i].DamageData;
                if (d != null && d.Damage > best) { best = d.Damage; strongest = lava[i]; }
            }
            if (strongest != null)
            {
                e.highestDamageData = strongest.DamageData!;
                e.OnTakeDamage(e.highestDamageData);
                if (e.IsDead) { State = 1; return null; }
            }
            e.moveSpeed = slowRate > 0f ? slowRate * e.MoveSpeed : e.MoveSpeed;
            return e.halfSec;
        }
    }

    /// <summary>The elite's curse: every 7-10 s it stands still for 1 s and freezes or weakens a unit.</summary>
    private sealed class CastingBody : RoutineBody
    {
        private readonly Enemy enemy;
        private double castAt;
        private bool isIce;

        public CastingBody(Enemy enemy) { this.enemy = enemy; }

        public CastingBody Begin() { Restart(); return this; }

        protected override Wait? Step()
        {
            var e = enemy;
            var random = e.Binder.Random;
            while (true)
            {
                switch (State)
                {
                    case 0:
                        // a deadline rather than a new wait object for every cast
                        castAt = e.World.Clock.Time + Util.Get_RandomFloat(random, 7f, 10f);
                        State = 1;
                        break;
                    case 1:
                        if (e.World.Clock.Time + 1e-7 < castAt) return Wait.Frame;
                        e.isCasting = true;
                        isIce = Util.Get_RandomResult(random, 0.5f, 1f);
                        e.EliteIconGroup?.Set_Casting(true, isIce);
                        e.Anim.Speed = 0f;
                        e.Binder.FXManager.Set_EliteEnemyCastingFX(e.worldPosition);
                        State = 2;
                        return e.castingTime;
                    default:
                        e.EliteIconGroup?.Set_Casting(false, true);
                        e.Anim.Speed = 1f;
                        e.targetUnitBase = e.Binder.UnitManager.Get_RandomUnitNoneCCOnTile();
                        if (e.targetUnitBase != null)
                        {
                            if (isIce) e.targetUnitBase.Set_Ice();
                            else e.targetUnitBase.Set_Weak();
                        }
                        e.isCasting = false;
                        State = 0;
                        break;
                }
            }
        }
    }
}
