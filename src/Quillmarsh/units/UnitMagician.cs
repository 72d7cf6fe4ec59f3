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
    public const int MaxVolley = 16;

    public readonly PoolSystem<FireBallGroup> FireBallPS;
    public bool hasSplit;
    public int splitLv;
    public int splitAmount = 1;
    public int burningLevel;
    public bool curHasSplit;
    public int curSplitLv;
    public int curSplitAmount = 1;
    public int curBurningLevel;
    public int magicSpawnCount;
    public DamageData? tempDamageData;
    public readonly FireBallGroup[] readyFireBalls = new FireBallGroup[MaxVolley];
    private int readyCount;

    public UnitMagician(Binder binder, SceneObject? parent = null) : base(binder, "UnitMagician", UnitType.Magician, parent)
    {
        // a group lives through its flight and its lava: a quick magician keeps ten of them going in the busiest battles
        FireBallPS = Create_CarrierPool("FireBallPS", p => new FireBallGroup(binder, p), 2, reserve: 10);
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

    public override void OnMagicCastEnd()
    {
        magicSpawnCount = 0;
        readyCount = 0;
        for (int i = 0; i < curSplitAmount; i++)
        {
            var ball = FireBallPS.Get_ReadyObject();
            var at = Position + new Vector3(0f, SpawnHeight, 0f);
            if (curSplitAmount > 1) at += new Vector3(MathF.Sin(i * 2.4f) * 0.18f, 0.05f * i, MathF.Cos(i * 2.4f) * 0.18f);
            ball.Spawn(at, this);
            readyFireBalls[readyCount++] = ball;
        }
    }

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
        tempDamageData = Get_DamageData(0, curHasSplit ? 0.5f : 1f);
        var sight = EnemyOnSightList;
        for (int i = 0; i < readyCount; i++)
        {
            var target = curHasSplit && sight.Count > 0 ? sight[Binder.Random.Next(sight.Count)] : TargetEnemy!;
            readyFireBalls[i].Fire(target, tempDamageData, curSplitLv, curBurningLevel);
            readyFireBalls[i] = null!;
        }
        readyCount = 0;
    }
}
