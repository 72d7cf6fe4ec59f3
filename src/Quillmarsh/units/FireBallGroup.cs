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
