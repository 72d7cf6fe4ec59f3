using Quillmarsh.Platform;

namespace Quillmarsh.Enemies;

/// <summary>
/// One enemy's attributes, rewritten in full each time the enemy is spawned. There is no stat table: every
/// value is a formula of the mode, the wave, the route, the difficulty or survivor map, and the player's
/// challenge progress. These numbers are the game's balance, so every step is done in single precision in
/// the order written, each product and sum rounded to float at once (the explicit casts make sure of it),
/// and a result that becomes an integer is rounded half to even.
/// </summary>
public sealed class EnemyData
{
    private readonly Binder binder;

    public int HP;
    public float MoveSpeed;
    public float ModelScale;
    public int GoldsOnKilled;
    public EnemyType Type;

    public EnemyData(Binder binder)
    {
        this.binder = binder ?? throw new ArgumentNullException(nameof(binder));
    }

    /// <summary>Normal battles: normal enemies and bosses.</summary>
    public void Set_BaseData(EnemyType type)
    {
        var gm = binder.GameManager;
        Apply(Normal(type, gm.CurWave, (int)gm.CurGameRoute, (int)gm.CurMapDifficulty));
    }

    /// <summary>Challenge battles: normal enemies and bosses, stronger with every cleared stage.</summary>
    public void Set_ChallengeBaseData(EnemyType type)
    {
        var gm = binder.GameManager;
        bool hpUp = binder.ChallengeModeManager.Has(ChallengeNegativeOptionType.적체력증가);
        Apply(Challenge(type, gm.CurWave, binder.DataManager.Save.ClearedChallengeStage, hpUp));
    }

    /// <summary>Survivor battles: normal enemies and elites.</summary>
    public void Set_SurvivorBaseData(EnemyType type)
    {
        var gm = binder.GameManager;
        Apply(Survivor(type, gm.CurWave, gm.CurSurvivorMapIndex));
    }

    private void Apply(in Values v)
    {
        HP = v.HP;
        MoveSpeed = v.MoveSpeed;
        ModelScale = v.ModelScale;
        GoldsOnKilled = v.GoldsOnKilled;
        Type = v.Type;
    }

    /// <summary>The five attributes as one value, for the formulas below.</summary>
    public readonly record struct Values(int HP, float MoveSpeed, float ModelScale, int GoldsOnKilled, EnemyType Type);

    private static int Round(float x) => MathUtil.RoundToInt(x);

    /// <summary>The normal-battle rules at wave a, route b, difficulty d.</summary>
    public static Values Normal(EnemyType type, int a, int b, int d)
    {
        switch (type)
        {
            case EnemyType.Normal:
            {
                int w = a - 10 * b;
                float routeFactor = (float)((float)(b * 0.35f) + 1f);
                float hp = (float)((float)(routeFactor * (float)(a * 100)) * (float)((float)(d * 2.6f) + 1f));
                return new Values(
                    Round(hp),
                    (float)((float)(a * 0.05f) + 0.5f),
                    NormalModelScale(w, b),
                    2 * a + 5,
                    type);
            }
            case EnemyType.Boss:
            {
                float hp = (float)((float)((float)((float)(b * 0.5f) + 1f) * 10000f) * (float)((float)(d * 2.75f) + 1f));
                return new Values(
                    Round(hp),
                    (float)((float)(b * 0.1f) + 0.3f),
                    (float)((float)(b * 0.1f) + 0.75f),
                    200 * a,
                    type);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "normal battles have normal enemies and bosses only");
        }
    }

    /// <summary>
    /// The three models of a route follow the same cycle of sizes, by the wave's place in its route mod 3.
    /// The modulo is taken the mathematical way so that an odd wave and route pair still picks a row.
    /// </summary>
    private static float NormalModelScale(int w, int b)
    {
        switch (((w % 3) + 3) % 3)
        {
            case 1: return (float)((float)((float)((float)(b * 0.25f) + 1f) * 0.35f) + (float)(w * 0.03f));
            case 2: return (float)((float)((float)((float)(b * 0.13f) + 1f) * 0.25f) + (float)(w * 0.035f));
            default: return (float)((float)((float)((float)(b * 0.15f) + 1f) * 0.25f) + (float)(w * 0.04f));
        }
    }

    /// <summary>The challenge rules at wave a with s stages cleared; <paramref name="hpUp"/> is the enemy-HP feature.</summary>
    public static Values Challenge(EnemyType type, int a, int s, bool hpUp)
    {
        float c = (float)((float)(s * 0.04f) + 1f);
        Values v;
        switch (type)
        {
            case EnemyType.Normal:
            {
                float growth = (float)((float)((a * a) * 0.2f) + 0.8f);
                float hp = (float)((float)((float)(growth * 100f) * c) * 3.6f);
                float size = (float)((float)(a * 0.02f) + 1f);
                v = new Values(
                    Round(hp),
                    (float)((float)(a * 0.05f) + 0.5f),
                    a % 3 == 1 ? (float)(size * 0.35f) : (float)(size * 0.25f),
                    2 * a + 5,
                    type);
                break;
            }
            case EnemyType.Boss:
                // challenge bosses ignore the wave: only the cleared stages make them stronger
                v = new Values(Round((float)((float)(c * 20000f) * 3.75f)), 0.5f, 0.77f, 200 * a, type);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "challenge battles have normal enemies and bosses only");
        }
        // the feature rounds a second time, on top of the rounded base
        if (hpUp) v = v with { HP = Round((float)(v.HP * 1.1f)) };
        return v;
    }

    /// <summary>
    /// The survivor rules at wave a on survivor map m. The growth term uses the wave mod 100, so hit points
    /// fall back at waves 100, 200, ... while the base term keeps growing with the wave.
    /// </summary>
    public static Values Survivor(EnemyType type, int a, int m)
    {
        float growth = (float)((float)((float)((float)((a % 100) * 0.005f) + 0.01f) * a) + 1f);
        float hp = (float)(growth * (float)((20 * m + 300) * a));
        float goldFactor = (float)((float)(m * -0.2f) + 1f);
        switch (type)
        {
            case EnemyType.Normal:
                return new Values(Round(hp), 0.5f, a % 3 == 1 ? 0.35f : 0.25f, Round((float)(goldFactor * (a + 5))), type);
            case EnemyType.Elite:
                return new Values(Round(hp), 1.0f, a % 3 == 1 ? 0.7f : 0.5f, Round((float)(goldFactor * (5 * a + 5))), type);
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "survivor battles have normal enemies and elites only");
        }
    }
}
