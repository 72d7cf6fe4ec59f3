using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>Owns the pools of the battle's stand-alone effects and places them.</summary>
public sealed class FXManager : Manager
{
    public PoolSystem<Units.UnitSplashDamage> TimeBombExplosionPS = null!;
    public PoolSystem<TimedEffect> KillGoldBoostCoinPS = null!;
    public readonly PoolSystem<TileBuffJewel>[] UnitTileBuffJewelPSs = new PoolSystem<TileBuffJewel>[4];
    public readonly PoolSystem<TimedEffect>[] UnitTileBuffFXPSs = new PoolSystem<TimedEffect>[4];
    public PoolSystem<TimedEffect> SacrificeUnitPS = null!;
    public PoolSystem<TimedEffect> OversSGradePS = null!;
    public PoolSystem<Units.IceEffect> IceEffectPS = null!;
    public PoolSystem<Units.WeakEffect> WeakEffectPS = null!;
    public PoolSystem<TimedEffect> ResistAlarmPS = null!;
    public PoolSystem<TimedEffect> DiceEffecPS = null!;
    public PoolSystem<TimedEffect> EliteEnemyCastingFXPS = null!;
    public BossSpawnEffect BossSpawnEffect = null!;
    public BossTimeAttack BossTimeAttack = null!;

    public FXManager(Binder binder) : base(binder, "FXManager") { }

    private PoolSystem<TimedEffect> EffectPool(string name, EffectStyle style) =>
        new(World, name, p => new TimedEffect(World, name + "_FX", style, p), this);

    public override void Awake()
    {
        TimeBombExplosionPS = new PoolSystem<Units.UnitSplashDamage>(World, "TimeBombExplosionPS", p => new Units.UnitSplashDamage(Binder, Units.CarrierSettings.TimeBombExplosion, p), this);
        KillGoldBoostCoinPS = EffectPool("KillGoldBoostCoinPS", EffectStyles.GoldCoin);
        // the effects that go off in the middle of a wave are built now, as many as the busiest battles show at once
        TimeBombExplosionPS.Reserve(6);
        KillGoldBoostCoinPS.Reserve(12);
        for (int i = 0; i < 4; i++)
        {
            var type = (UnitTileBuff)i;
            UnitTileBuffJewelPSs[i] = new PoolSystem<TileBuffJewel>(World, "UnitTileBuffJewelPS_" + type, p => new TileBuffJewel(World, type, p), this);
            var style = EffectStyles.TileBuffBurst with { Color = EffectStyles.TileBuffColours[i] };
            UnitTileBuffFXPSs[i] = EffectPool("UnitTileBuffFXPS_" + type, style);
        }
        SacrificeUnitPS = EffectPool("SacrificeUnitPS", EffectStyles.Sacrifice);
        OversSGradePS = EffectPool("OversSGradePS", EffectStyles.Sparkle);
        IceEffectPS = new PoolSystem<Units.IceEffect>(World, "IceEffectPS", p => new Units.IceEffect(Binder, p), this);
        WeakEffectPS = new PoolSystem<Units.WeakEffect>(World, "WeakEffectPS", p => new Units.WeakEffect(Binder, p), this);
        ResistAlarmPS = EffectPool("ResistAlarmPS", EffectStyles.Resist);
        DiceEffecPS = EffectPool("DiceEffecPS", EffectStyles.DiceGain);
        EliteEnemyCastingFXPS = EffectPool("EliteEnemyCastingFXPS", EffectStyles.EliteCast);
        BossSpawnEffect = new BossSpawnEffect(Binder);
        BossTimeAttack = new BossTimeAttack(Binder);
    }

    /// <summary>Places a one-off effect from a pool at a world position.</summary>
    public TimedEffect Play(PoolSystem<TimedEffect> pool, Vector3 position)
    {
        var fx = pool.Get_ReadyObject();
        fx.Play(position);
        return fx;
    }

    /// <summary>An enemy's time bomb going off: an area hit with the bomb's own record, on every enemy it reaches.</summary>
    public void Set_TimeBombExplosion(Vector3 position, Units.DamageData damageData) =>
        TimeBombExplosionPS.Get_ReadyObject().Fire(position, damageData, 1f);

    /// <summary>The coin over the killer when the arcana gold boost doubles a kill's gold.</summary>
    public void Set_KillGoldBoostCoinFX(Vector3 position) => Play(KillGoldBoostCoinPS, position + new Vector3(0f, 0.5f, 0f));

    public void Set_SacrificeUnitFX(Vector3 position) => Play(SacrificeUnitPS, position + new Vector3(0, 0.12f, 0));
    public void Play_StoSSSParticle(Vector3 position) => Play(OversSGradePS, position);
    public void Set_ResistAlarmOnUnit(Vector3 position) => Play(ResistAlarmPS, position);

    /// <summary>An ice block of 100 HP on a frozen unit.</summary>
    public Units.IceEffect Set_IceEffectOnUnit(Units.UnitBase unit)
    {
        var ice = IceEffectPS.Get_ReadyObject();
        ice.Set_Ice(unit);
        return ice;
    }

    /// <summary>A weakness mark with its 10-second countdown on a weakened unit.</summary>
    public Units.WeakEffect Set_WeakEffectOnUnit(Units.UnitBase unit)
    {
        var weak = WeakEffectPS.Get_ReadyObject();
        weak.Set_Weak(unit);
        return weak;
    }
    public void Set_DiceEffectOnUnit(Vector3 position) => Play(DiceEffecPS, position);
    public void Set_EliteEnemyCastingFX(Vector3 position) => Play(EliteEnemyCastingFXPS, position);

    /// <summary>A jewel on the tile's anchor for the type, half a unit higher per stack below it, and a burst under the tile.</summary>
    public void Set_UnitTileBuff(Tile tile, UnitTileBuff type)
    {
        int t = (int)EnumCheck.Defined(type, nameof(type));
        var jewel = UnitTileBuffJewelPSs[t].Get_ReadyObject();
        var anchor = tile.BuffJewelTRs[t];
        jewel.SetParent(anchor);
        int stack = tile.CurrentBuffStacks[t];
        jewel.LocalPosition = Vector3.UnitY * (stack * 0.5f - 0.5f);
        jewel.LocalScale = new Vector3(2f, 8f, 2f);
        jewel.Show();
        Play(UnitTileBuffFXPSs[t], tile.Position - new Vector3(0, 0.15f, 0));
    }

    /// <summary>At every battle start: jewels, bursts, ice, weakness and resist marks go back to their pools.</summary>
    public void Reset_UnitTileBuff()
    {
        for (int i = 0; i < 4; i++)
        {
            UnitTileBuffJewelPSs[i].DeActiveAll();
            UnitTileBuffFXPSs[i].DeActiveAll();
        }
        IceEffectPS.DeActiveAll();
        WeakEffectPS.DeActiveAll();
        ResistAlarmPS.DeActiveAll();
    }

    /// <summary>When the player leaves a battle: the tile-buff bursts are destroyed.</summary>
    public void DestroyUnitTileBuffJewels()
    {
        for (int i = 0; i < 4; i++) UnitTileBuffFXPSs[i].DestroyAllPooledObjects();
    }
}
