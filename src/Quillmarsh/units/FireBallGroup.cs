using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>
/// The magician's fire ball: it swells above the caster (which counts it as ready), flies to the ground
/// under its target, bursts, and with the burning card may leave a lava pool behind.
/// </summary>
public sealed class FireBallGroup : GameObject, IUpdatable
{
    public readonly FireBall ExplosionObject;
    public readonly BurningZone BurningZone;
    public UnitBase? UnitBase;
    public float ProjectileSpeed = CarrierSettings.FireBallSpeed;
    public DamageData? DamageData;
    public int SplitLv;
    public int BurningLv;

    private readonly Action onSpawned;
    private readonly Action onExploded;
    private Flight flight;
    private Enemy? target;

    public FireBallGroup(Binder binder, SceneObject parent) : base(binder, "FireBallGroup", parent)
    {
        ExplosionObject = new FireBall(binder, this);
        BurningZone = new BurningZone(binder, this);
        onSpawned = () => UnitBase?.OnMagicSpawnComplete();
        onExploded = OnExploded;
        SetActive(false);
    }

    public bool IsFlying => flight.Active;
    public bool IsVolumeOn => ExplosionObject.IsVolumeOn;

    public void Spawn(Vector3 spawnPosition, UnitBase unitBase)
    {
        UnitBase ??= unitBase;
        World.Tweens.Kill(this);
        LocalScale = Vector3.Zero;
        ExplosionObject.Set_Volume(false);
        ExplosionObject.Show();
        BurningZone.Hide();
        Position = spawnPosition;
        Show();
        World.Tweens.Scale(this, Vector3.One, CarrierSettings.FireBallGrowDuration).OnComplete(onSpawned);
    }

    public void Fire(Enemy targetEnemy, DamageData damageData, int splitLv, int burningLv)
    {
        ArgumentNullException.ThrowIfNull(targetEnemy);
        ArgumentNullException.ThrowIfNull(damageData);
        target = targetEnemy;
        // the group shows its last record until the next throw, which lets it go
        Units.DamageData.Keep(ref DamageData, damageData);
        SplitLv = splitLv;
        BurningLv = burningLv;
        lastSeen = targetEnemy.WorldPosition;
        // the short pause before the throw is counted in the update, so a throw allocates nothing
        delayLeft = ActiveInHierarchy ? CarrierSettings.FireBallDelay : -1f;
    }

    private Vector3 lastSeen;
    private float delayLeft = -1f;

    private void Launch()
    {
        var aim = CarrierSettings.IsAlive(target) ? target!.WorldPosition : lastSeen;
        var to = new Vector3(aim.X, 0f, aim.Z);
        var from = Position;
        float speed = ProjectileSpeed * (SplitLv == 3 ? 2f : 1f);
        flight.Start(from, to, Vector3.Distance(from, to) * 0.5f / speed);
    }

    public void Update()
    {
        if (delayLeft >= 0f)
        {
            delayLeft -= World.Clock.DeltaTime;
            if (delayLeft <= 1e-6f) { delayLeft = -1f; Launch(); }
            return;
        }
        if (!flight.Active) return;
        bool arrived = flight.Step(World.Clock.DeltaTime, out var p);
        Position = p;
        if (arrived) OnArrive();
    }

    private void OnArrive()
    {
        ExplosionObject.Set_Volume(true);
        Binder.SoundManager.PlaySFX(SFXType.Unit_Magician_Explosion);
        float s = BurningLv == 3 ? CarrierSettings.FireBallBurningExplosionScale : CarrierSettings.FireBallExplosionScale;
        World.Tweens.Scale(this, new Vector3(s), CarrierSettings.FireBallExplosionDuration).OnComplete(onExploded);
    }

    private void OnExploded()
    {
        if (!ActiveInHierarchy) return;
        if (BurningLv > 0 && Util.Get_RandomResult(Binder.Random, CarrierSettings.LavaChance, 1f))
        {
            BurningZone.Activate(BurningLv, Position);
            ExplosionObject.Hide();
        }
        else Hide();
    }

    /// <summary>Every enemy the ball's burst reaches takes the hit.</summary>
    internal void OnFireBallEnter(Enemy e)
    {
        if (DamageData != null && CarrierSettings.IsAlive(e)) e.OnTakeDamage(DamageData);
    }

    /// <summary>The lava pool is done: the whole group goes back to its pool.</summary>
    public void OnBurningZoneDisable() => Hide();

    protected override void OnHide()
    {
        World.Tweens.Kill(this);
        flight.Active = false;
        delayLeft = -1f;
        target = null;
    }
}

/// <summary>The fire ball's body and burst volume; it hands the enemies it meets to its group.</summary>
public sealed class FireBall : GameObject
{
    public readonly FireBallGroup FireBallGroup;
    private bool volumeOn;

    public FireBall(Binder binder, FireBallGroup owner) : base(binder, "FireBall", owner)
    {
        FireBallGroup = owner;
        Layer = CarrierSettings.LayerIndex;
        CollidesWithLayers = CarrierSettings.EnemyMask;
        Look = new Look { Shape = ShapeKind.Sphere, Color = Rgba.Hex("#FF7A1A").WithAlpha(0.85f), Size = new Vector3(CarrierSettings.FireBallRadius * 2f), Unlit = true };
        _ = new SceneObject(World, "Core", this)
        {
            Look = new Look { Shape = ShapeKind.Sphere, Color = Rgba.Hex("#FFE08A"), Size = new Vector3(CarrierSettings.FireBallRadius * 1.1f), Unlit = true },
        };
    }

    public bool IsVolumeOn => volumeOn;

    internal void Set_Volume(bool on)
    {
        if (on == volumeOn) return;
        volumeOn = on;
        if (on) SetSphereCollider(CarrierSettings.FireBallRadius);
        else RemoveCollider();
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (volumeOn && other is Enemy e) FireBallGroup.OnFireBallEnter(e);
    }

    protected override void OnHide() => Set_Volume(false);
}

/// <summary>
/// A lava pool left by a burning fire ball: for 5 s every enemy in it burns with a tenth of the ball's
/// damage (the strongest pool under an enemy burns, never two), and from level 2 it halves their speed.
/// </summary>
public sealed class BurningZone : GameObject, ILavaZone, IUpdatable
{
    public readonly FireBallGroup fireBallGroup;
    public DamageData? DamageData { get; private set; }
    public int BurningLv;
    public Enemy? LastEnemy;
    public readonly List<Enemy> EnemiesInside = new(16);

    private readonly Wait lifeWait = Wait.Seconds(CarrierSettings.LavaLife);
    private readonly DamageData ownDamageData = new(0f, false, false, null);
    private readonly Action onLifeEnd;
    // the pool's 5-s life, one body restarted at every activation
    private WaitThenCall life;
    private readonly Look look;
    private static readonly Rgba Colour = Rgba.Hex("#FF5A1F").WithAlpha(0.75f);
    private bool volumeOn;
    private float glow;

    public BurningZone(Binder binder, FireBallGroup owner) : base(binder, "BurningZone", owner)
    {
        fireBallGroup = owner;
        onLifeEnd = OnLifeEnd;
        life = new WaitThenCall(lifeWait, onLifeEnd);
        Layer = CarrierSettings.LayerIndex;
        CollidesWithLayers = CarrierSettings.EnemyMask;
        Look = look = new Look { Shape = ShapeKind.Disc, Color = Colour, Size = new Vector3(CarrierSettings.LavaRadius * 2f, 1f, CarrierSettings.LavaRadius * 2f), Unlit = true };
        SetActive(false);
    }

    public float SlowRate => BurningLv >= 2 ? 0.5f : 0f;

    public void Activate(int burningLv, Vector3 spawnPosition)
    {
        EnemiesInside.Clear();
        BurningLv = burningLv;
        float fireDamage = fireBallGroup.DamageData?.Damage ?? 0f;
        // the pool's own record, refilled at each activation: enemies only read it while they stand in the pool
        ownDamageData.Set(CarrierSettings.LavaDamageRate * fireDamage, false, false, fireBallGroup.UnitBase);
        DamageData = ownDamageData;
        Set_Volume(true);
        // the pool lies flat whatever the size of the burst it came from
        float k = fireBallGroup.LocalScale.X > 0f ? 1f / fireBallGroup.LocalScale.X : 1f;
        LocalScale = new Vector3(k);
        Position = spawnPosition - new Vector3(0f, Util.Get_RandomFloat(Binder.Random, 0.04f, 0.05f), 0f);
        Show();
        if (life.IsStepping) life = new WaitThenCall(lifeWait, onLifeEnd);
        RunRoutine("Life", life.Begin());
    }

    private void OnLifeEnd()
    {
        Set_Volume(false);
        fireBallGroup.OnBurningZoneDisable();
    }

    private void Set_Volume(bool on)
    {
        if (on == volumeOn) return;
        volumeOn = on;
        if (on) SetBoxCollider(new Vector3(CarrierSettings.LavaRadius * 2f, 0.6f, CarrierSettings.LavaRadius * 2f), new Vector3(0f, 0.3f, 0f));
        else RemoveCollider();
    }

    public void Update()
    {
        glow += World.Clock.DeltaTime * 4f;
        look.Color = Colour.WithAlpha(Colour.A * (0.8f + 0.2f * MathF.Sin(glow)));
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (!volumeOn || other is not Enemy e || EnemiesInside.Contains(e)) return;
        EnemiesInside.Add(e);
        LastEnemy = e;
        e.Set_OnLava(this, true, SlowRate);
    }

    public override void OnTriggerExit(SceneObject other)
    {
        if (other is not Enemy e || !EnemiesInside.Remove(e)) return;
        e.Set_OnLava(this, false, 0f);
    }

    protected override void OnHide()
    {
        for (int i = 0; i < EnemiesInside.Count; i++)
        {
            var e = EnemiesInside[i];
            if (e.IsOnLava) e.Set_OnLava(this, false, 0f);
        }
        EnemiesInside.Clear();
        LastEnemy = null;
        if (volumeOn) Set_Volume(false);
    }
}
