using Quillmarsh.Enemies;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Modes;

/// <summary>
/// The challenge ladder: one stage of twenty waves ending in a boss wave, on a map the stage picks, with the
/// stage's positive and negative features and the player's challenge upgrades in force.
/// </summary>
public sealed class ChallengeMode : BattleMode
{
    /// <summary>The diamonds of a lost stage that got past its first waves.</summary>
    public const int DefeatReward = 50;

    public const int LastWave = 20;

    /// <summary>The challenge upgrade that raises each jewel (gold, arcana, range, damage), and its step per level.</summary>
    private static readonly ChallengeUpgradeType[] JewelUpgrades =
        { ChallengeUpgradeType.YellowJewel, ChallengeUpgradeType.PurpleJewel, ChallengeUpgradeType.GreenJewel, ChallengeUpgradeType.RedJewel };
    private static readonly float[] JewelSteps = { 0.06f, 0.05f, 0.04f, 0.02f };

    public ChallengeMode(Binder binder) : base(binder) { }

    public override MapMode Kind => MapMode.Challenge;

    private ChallengeModeManager Features => Binder.ChallengeModeManager;

    public override int Get_LifeLimit()
    {
        int limit = base.Get_LifeLimit();
        if (Features.Has(ChallengeNegativeOptionType.생명감소)) limit -= 30;
        return limit;
    }

    public override void Prepare_Board()
    {
        Binder.arcanaCardManager.Initialize();
        Binder.MapManager.Initialize_ChallengeMap();
    }

    public override string StartSaveReason => "GameManager/ChallengeMapStart()";

    public override float Get_GoldPerTick()
    {
        var c = Features;
        float amount = c.Has(ChallengePositiveOptionType.자동골드생산량증가) ? 4f : 2f;
        if (c.Has(ChallengeNegativeOptionType.자동골드생산제한)) amount -= 1f;
        return amount;
    }

    public override float Get_UnitCardPriceFactor()
    {
        float m = base.Get_UnitCardPriceFactor();
        var c = Features;
        if (c.Has(ChallengePositiveOptionType.유닛카드구매가격감소)) m -= 0.1f;
        if (c.Has(ChallengeNegativeOptionType.유닛카드구매가격증가)) m += 0.1f;
        return m;
    }

    public override float Adjust_PromotionChance(float chance)
    {
        var c = Features;
        if (c.Has(ChallengePositiveOptionType.승급찬스증가)) chance += 0.02f;
        if (c.Has(ChallengeNegativeOptionType.승급찬스감소)) chance -= 0.01f;
        return chance;
    }

    /// <summary>The grade upgrade may lift a bought card one grade; the roll is made at every purchase.</summary>
    public override UnitGrade Adjust_BoughtGrade(UnitGrade rolled)
    {
        float chance = 0.1f * Features.Get_ChallengeUpgradeLevel(ChallengeUpgradeType.UnitGradeChance);
        return Binder.Random.NextDouble() < chance ? (UnitGrade)Math.Min((int)rolled + 1, (int)UnitGrade.RRR) : rolled;
    }

    /// <summary>The card-to-dice upgrade gives a chance (a tenth per level) of double.</summary>
    public override int Adjust_CardDice(int dice)
    {
        int level = Features.Get_ChallengeUpgradeLevel(ChallengeUpgradeType.CardToDice);
        return Util.Get_RandomResult(Binder.Random, level * 0.1f, 1f) ? dice * 2 : dice;
    }

    public override float? Get_UpgradeDoublingChance(ChallengeUpgradeType doubling) =>
        Features.Get_ChallengeUpgradeLevel(doubling) * 0.1f;

    public override float Get_JewelStackChance() =>
        0.1f * Features.Get_ChallengeUpgradeLevel(ChallengeUpgradeType.JewelStackChance);

    /// <summary>The stage's features scale every jewel; the jewel upgrades add their steps to its base.</summary>
    public override float Get_TileBuffValue(int buffTypeIndex, float baseValue)
    {
        var c = Features;
        float f = 1f;
        if (c.Has(ChallengePositiveOptionType.타일버프효과증가)) f = 1.2f;
        if (c.Has(ChallengeNegativeOptionType.타일버프효과감소)) f -= 0.2f;
        int level = c.Get_ChallengeUpgradeLevel(JewelUpgrades[buffTypeIndex]);
        return f * (baseValue + JewelSteps[buffTypeIndex] * level);
    }

    public override float Get_KillEXP(float tileBuffMultiplier)
    {
        float a = 0f;
        var features = Features;
        if (features.Has(ChallengePositiveOptionType.처치시아르카나경험치획득량증가)) a = (float)(a + Economy.ArcanaCardManager.ChallengeFeatureEXPTerm);
        if (features.Has(ChallengeNegativeOptionType.처치시아르카나경험치획득량감소)) a = (float)(a - Economy.ArcanaCardManager.ChallengeFeatureEXPTerm);
        return RouteScaledKillEXP(tileBuffMultiplier, a);
    }

    /// <summary>The CardToArc upgrade may double any gain.</summary>
    public override float Adjust_EXPGain(float amount)
    {
        float chance = (float)(0.1f * Features.Get_ChallengeUpgradeLevel(ChallengeUpgradeType.CardToArc));
        if (chance > 0f && Util.Get_RandomResult(Binder.Random, chance, 1f)) amount = (float)(amount * 2f);
        return amount;
    }

    /// <summary>The routes of the stage's map.</summary>
    public override int Get_RouteCount() =>
        (int)Board.MapManager.Get_ChallengeMap(Features.Get_CurrentStage()).Difficulty + 1;

    public override int Get_WaveSpawnCount(int wave) => EnemyManager.WaveEntry(EnemyManager.ChallengeEnemySpawnCountsByWave, wave);

    public override EnemyType Get_EnemyTypeByWave(int wave) => wave == LastWave ? EnemyType.Boss : EnemyType.Normal;

    /// <summary>Any of the three boss models, drawn for each boss.</summary>
    public override int Get_BossIndex(int wave) => Util.Get_RandomInt(Binder.Random, 0, 3);

    public override void Start_Spawning(EnemyManager enemies) => enemies.Start_ChallengeSpawning();

    public override void Set_EnemyBaseData(EnemyData data, EnemyType type) => data.Set_ChallengeBaseData(type);

    /// <summary>Challenge kills pay 1.3 times, with the features' gold term; the dice feature adds a die per kill.</summary>
    public override float Get_KillGold(float g, float k, float q, bool boost, UnitBase? killer)
    {
        float c = Binder.EnemyManager.ChallengeFeatureKillGoldMultiplier;
        float baseGold = (float)(g * 1.3f);
        float gold = boost ? (float)(baseGold * (float)((float)(c + q) + k)) : (float)(baseGold * (float)(c + k));
        if (Features.Has(ChallengePositiveOptionType.처치시주사위생성))
            Binder.DataManager.Add_Currency(CurrencyType.Dice, 1, isShow: true);
        return gold;
    }

    public override int Get_UnitBaseDamageBonus(UnitType unitType) => Features.Get_UnitBaseDamage((int)unitType);

    public override bool IsLastWave(int wave, GameRoute route) => wave == LastWave;

    public override void Open_ClearPanel() => Binder.UIManager.ChallengeGameClearPanel.Open();

    public override int Get_DefeatDiamonds() => Binder.GameManager.CurWave < MinWavesForReward ? 0 : DefeatReward;
}
