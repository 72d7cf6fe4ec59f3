using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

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
    // sized for the most enemies a board holds, so a crowd walking through the lava never grows it
    public readonly List<Enemy> EnemiesInside = new(UnitBase.MostEnemiesInSight);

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
