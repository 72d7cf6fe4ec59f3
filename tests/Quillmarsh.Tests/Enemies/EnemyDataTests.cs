/*
 * Checks the numbers an enemy gets for hit points, speed, model size and gold in normal, challenge
 * and survivor battles. A helper per mode writes the mode, the wave and that mode's other inputs
 * into the game, then hands back a new record; the test calls the matching Set method and compares
 * the fields. The whole class shares one game, so values written by one test are still there for
 * the next. A helper therefore has to write each input its formulas depend on, or results would
 * change with the order of the tests.
 */
using Quillmarsh.Enemies;

namespace Quillmarsh.Tests.Enemies;

/// <summary>
/// The balance formulas, read through the battle record the way a spawning enemy reads them. Expected
/// values were worked out apart from the game, one single-precision step at a time; the odd-looking
/// literals (0.68499994f) are the exact float results, not typos.
/// </summary>
public class EnemyDataTests : IClassFixture<EnemyDataTests.Game>
{
    /// <summary>
    /// xUnit builds this fixture once and passes the same object to the constructor for every case,
    /// which spares building a game per data row.
    /// </summary>
    public sealed class Game
    {
        public readonly TestGame G = new();
        /// <summary>
        /// A new record on each read, bound to the shared game: reading it twice gives two separate
        /// records. Keep the returned one in a variable before computing and comparing.
        /// </summary>
        public EnemyData Data => new(G.B);
    }

    private readonly Game game;
    public EnemyDataTests(Game game) { this.game = game; }

    /// <summary>
    /// Sets the four inputs of a normal battle. The record computes nothing until Set_BaseData is
    /// called, so a test may still change the game between the two calls.
    /// </summary>
    private EnemyData Normal(int wave, GameRoute route, MapDifficulty d)
    {
        var gm = game.G.B.GameManager;
        gm.CurMapMode = MapMode.Normal;
        gm.CurWave = wave;
        gm.CurGameRoute = route;
        gm.CurMapDifficulty = d;
        return game.Data;
    }

    /// <summary>
    /// The rows separate the factors. Hit points are 100 x wave x route x difficulty: the last row
    /// is 2900 x 1.7 x 8.8 = 43384. Speed is 0.5 + 0.05 x wave and gold 2 x wave + 5, so neither
    /// moves with route or difficulty: wave 1 pays 7 on Easy and on Crazy alike.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 100, 0.55f, 0.38f, 7)]
    [InlineData(5, 0, 0, 500, 0.75f, 0.425f, 15)]
    [InlineData(9, 0, 0, 900, 0.95000005f, 0.61f, 23)]
    [InlineData(1, 0, 3, 880, 0.55f, 0.38f, 7)]          // 100 x 8.8 on Crazy
    [InlineData(1, 0, 1, 360, 0.55f, 0.38f, 7)]
    [InlineData(7, 0, 2, 4340, 0.85f, 0.56f, 19)]
    [InlineData(11, 1, 0, 1485, 1.05f, 0.4675f, 27)]     // route B: 1.35 x 1100
    [InlineData(15, 1, 3, 17820, 1.25f, 0.45749998f, 35)]
    [InlineData(23, 2, 1, 14076, 1.65f, 0.445f, 51)]
    [InlineData(29, 2, 3, 43384, 1.95f, 0.68499994f, 63)]
    public void Normal_enemies_follow_wave_route_and_difficulty(int wave, int route, int d, int hp, float speed, float scale, int gold)
    {
        var e = Normal(wave, (GameRoute)route, (MapDifficulty)d);
        e.Set_BaseData(EnemyType.Normal);
        Assert.Equal(hp, e.HP);
        Assert.Equal(speed, e.MoveSpeed);
        Assert.Equal(scale, e.ModelScale);
        Assert.Equal(gold, e.GoldsOnKilled);
        Assert.Equal(EnemyType.Normal, e.Type);
    }

    /// <summary>
    /// The sizes do not rise steadily (wave 3 has 0.37, below the 0.38 of wave 1), so they are
    /// listed by wave instead of being computed here.
    /// </summary>
    [Fact]
    public void Easy_route_a_hit_points_are_a_hundred_per_wave_and_the_sizes_cycle_by_three()
    {
        var expected = new[] { 0.38f, 0.32f, 0.37f, 0.47f, 0.425f, 0.49f, 0.56f, 0.53f, 0.61f };
        for (int a = 1; a <= 9; a++)
        {
            var e = Normal(a, GameRoute.A, MapDifficulty.Easy);
            e.Set_BaseData(EnemyType.Normal);
            Assert.Equal(100 * a, e.HP);
            Assert.Equal(expected[a - 1], e.ModelScale);
        }
    }

    /// <summary>
    /// Same line as above, 0.5 + 0.05 x wave, at the round waves: 20 gives 0.5 + 1.0 = 1.5 on route
    /// B, with no route factor.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.55f)]
    [InlineData(10, 0, 1.0f)]
    [InlineData(20, 1, 1.5f)]
    [InlineData(30, 2, 2.0f)]
    public void Normal_speed_grows_with_the_wave(int wave, int route, float speed)
    {
        var e = Normal(wave, (GameRoute)route, MapDifficulty.Hard);
        e.Set_BaseData(EnemyType.Normal);
        Assert.Equal(speed, e.MoveSpeed);
    }

    /// <summary>
    /// Route and difficulty multiply here too, but with factors of their own: 15000 x 3.75 = 56250
    /// in the last row, where a normal enemy would get 3.6. Gold is 200 x wave.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 10000, 0.3f, 0.75f, 2000)]
    [InlineData(20, 1, 0, 15000, 0.4f, 0.85f, 4000)]
    [InlineData(30, 2, 0, 20000, 0.5f, 0.95f, 6000)]
    [InlineData(10, 0, 3, 92500, 0.3f, 0.75f, 2000)]     // Easy x 9.25 on Crazy
    [InlineData(20, 1, 3, 138750, 0.4f, 0.85f, 4000)]
    [InlineData(30, 2, 3, 185000, 0.5f, 0.95f, 6000)]
    [InlineData(20, 1, 1, 56250, 0.4f, 0.85f, 4000)]
    public void Bosses_of_normal_battles_follow_route_and_difficulty(int wave, int route, int d, int hp, float speed, float scale, int gold)
    {
        var e = Normal(wave, (GameRoute)route, (MapDifficulty)d);
        e.Set_BaseData(EnemyType.Boss);
        Assert.Equal(hp, e.HP);
        Assert.Equal(speed, e.MoveSpeed);
        Assert.Equal(scale, e.ModelScale);
        Assert.Equal(gold, e.GoldsOnKilled);
        Assert.Equal(EnemyType.Boss, e.Type);
    }

    /// <summary>
    /// Sets the inputs of a challenge battle. The hit-point flag is written when false as well,
    /// because a true left by an earlier row would otherwise raise the next result by a tenth.
    /// </summary>
    private EnemyData Challenge(int wave, int cleared, bool hpUp)
    {
        var b = game.G.B;
        b.GameManager.CurMapMode = MapMode.Challenge;
        b.GameManager.CurWave = wave;
        b.DataManager.Save.ClearedChallengeStage = cleared;
        b.ChallengeModeManager.NegativeFeatures[(int)ChallengeNegativeOptionType.적체력증가] = hpUp;
        return game.Data;
    }

    /// <summary>
    /// The base is 72 x wave² + 288, so wave 2 gives 576. Every cleared stage adds 4 %, and the
    /// result is rounded before the feature's 1.1 and again after it. Wave 7 with three stages:
    /// 3816 x 1.12 = 4273.92, rounded to 4274, then x 1.1 = 4701.4, so 4701.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 360, 0.55f, 0.357f, 7)]
    [InlineData(2, 0, false, 576, 0.6f, 0.26f, 9)]
    [InlineData(1, 1, false, 374, 0.55f, 0.357f, 7)]
    [InlineData(1, 1, true, 411, 0.55f, 0.357f, 7)]      // 374 x 1.1 = 411.4; one rounding of 374.4 x 1.1 would give 412
    [InlineData(19, 0, false, 26280, 1.45f, 0.48299998f, 43)]
    [InlineData(7, 3, true, 4701, 0.85f, 0.399f, 19)]
    [InlineData(13, 10, true, 19182, 1.1500001f, 0.44099998f, 31)]
    public void Challenge_enemies_grow_with_the_square_of_the_wave_and_the_cleared_stages(int wave, int cleared, bool hpUp, int hp, float speed, float scale, int gold)
    {
        var e = Challenge(wave, cleared, hpUp);
        e.Set_ChallengeBaseData(EnemyType.Normal);
        Assert.Equal(hp, e.HP);
        Assert.Equal(speed, e.MoveSpeed);
        Assert.Equal(scale, e.ModelScale);
        Assert.Equal(gold, e.GoldsOnKilled);
    }

    /// <summary>
    /// 75000 plus 4 % per cleared stage: three stages with the feature give 75000 x 1.12 x 1.1 =
    /// 92400. Two distant waves must agree on hit points, speed and size; gold alone still follows
    /// the wave, 200 and then 4000.
    /// </summary>
    [Theory]
    [InlineData(0, false, 75000)]
    [InlineData(10, false, 105000)]
    [InlineData(25, false, 150000)]
    [InlineData(3, true, 92400)]
    public void Challenge_bosses_ignore_the_wave(int cleared, bool hpUp, int hp)
    {
        foreach (int wave in new[] { 1, 20 })
        {
            var e = Challenge(wave, cleared, hpUp);
            e.Set_ChallengeBaseData(EnemyType.Boss);
            Assert.Equal(hp, e.HP);
            Assert.Equal(0.5f, e.MoveSpeed);
            Assert.Equal(0.77f, e.ModelScale);
            Assert.Equal(200 * wave, e.GoldsOnKilled);
        }
    }

    private EnemyData Survivor(int wave, int map)
    {
        var gm = game.G.B.GameManager;
        gm.CurMapMode = MapMode.Survivor;
        gm.CurWave = wave;
        gm.CurSurvivorMapIndex = map;
        return game.Data;
    }

    /// <summary>
    /// Before the map factor, hit points fit 300w x (1 + 0.01w + 0.005w x (w mod 100)): wave 10
    /// gives 3000 x 1.6 = 4800. Map 3 raises that by a fifth to 5760 while cutting gold to 0.4.
    /// Unscaled gold is w + 5 for a normal enemy and 5w + 5 for an elite.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 304, 6, 10)]       // 1.015 x 300 = 304.5, to even
    [InlineData(1, 3, 365, 2, 4)]        // gold 0.4 x 6 = 2.4 and 0.4 x 10 = 3.9999998
    [InlineData(10, 0, 4800, 15, 55)]
    [InlineData(10, 1, 5120, 12, 44)]
    [InlineData(10, 2, 5440, 9, 33)]
    [InlineData(10, 3, 5760, 6, 22)]
    [InlineData(57, 2, 345255, 37, 174)]
    [InlineData(99, 0, 1514552, 104, 500)]
    [InlineData(100, 0, 60000, 105, 505)] // the growth term restarts: 2 x 30000
    [InlineData(101, 0, 76204, 106, 510)]
    [InlineData(200, 1, 192000, 164, 804)]
    public void Survivor_enemies_and_elites_share_hit_points_and_differ_in_gold(int wave, int map, int hp, int gold, int eliteGold)
    {
        var e = Survivor(wave, map);
        e.Set_SurvivorBaseData(EnemyType.Normal);
        Assert.Equal(hp, e.HP);
        Assert.Equal(gold, e.GoldsOnKilled);
        Assert.Equal(0.5f, e.MoveSpeed);
        Assert.Equal(wave % 3 == 1 ? 0.35f : 0.25f, e.ModelScale);

        // The same record is computed again for the elite, whose speed and size are double while
        // the hit points must come out unchanged.
        e.Set_SurvivorBaseData(EnemyType.Elite);
        Assert.Equal(hp, e.HP);
        Assert.Equal(eliteGold, e.GoldsOnKilled);
        Assert.Equal(1f, e.MoveSpeed);
        Assert.Equal(wave % 3 == 1 ? 0.7f : 0.5f, e.ModelScale);
        Assert.Equal(EnemyType.Elite, e.Type);
    }

    /// <summary>
    /// Guards the drop itself, apart from exact values: from 1514552 at wave 99 to 60000 at wave
    /// 100. A smoother curve would fail here even if the table above were updated.
    /// </summary>
    [Fact]
    public void Survivor_hit_points_fall_back_at_every_hundredth_wave()
    {
        int Hp(int wave) { var e = Survivor(wave, 0); e.Set_SurvivorBaseData(EnemyType.Normal); return e.HP; }
        Assert.True(Hp(99) > Hp(100));
        Assert.True(Hp(199) > Hp(200));
        Assert.True(Hp(101) > Hp(100));
    }

    /// <summary>
    /// Normal and challenge battles know no elites and survivor battles no bosses. The cast 7
    /// stands for a value outside the handled types, which must throw too instead of leaving old
    /// numbers in the record.
    /// </summary>
    [Fact]
    public void Each_mode_refuses_the_enemy_types_it_does_not_use()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Normal(1, GameRoute.A, MapDifficulty.Easy).Set_BaseData(EnemyType.Elite));
        Assert.Throws<ArgumentOutOfRangeException>(() => Challenge(1, 0, false).Set_ChallengeBaseData(EnemyType.Elite));
        Assert.Throws<ArgumentOutOfRangeException>(() => Survivor(1, 0).Set_SurvivorBaseData(EnemyType.Boss));
        Assert.Throws<ArgumentOutOfRangeException>(() => Survivor(1, 0).Set_SurvivorBaseData((EnemyType)7));
    }

    /// <summary>
    /// Starts from a late Crazy boss, whose five fields all differ from those of a wave-1 normal
    /// enemy, so a field the second computation skipped would show. It also proves that the game is
    /// read at the Set call, since the inputs change after the record was made.
    /// </summary>
    [Fact]
    public void A_new_computation_rewrites_every_field()
    {
        var e = Normal(30, GameRoute.C, MapDifficulty.Crazy);
        e.Set_BaseData(EnemyType.Boss);
        var gm = game.G.B.GameManager;
        gm.CurWave = 1; gm.CurGameRoute = GameRoute.A; gm.CurMapDifficulty = MapDifficulty.Easy;
        e.Set_BaseData(EnemyType.Normal);
        Assert.Equal((100, 0.55f, 0.38f, 7, EnemyType.Normal), (e.HP, e.MoveSpeed, e.ModelScale, e.GoldsOnKilled, e.Type));
    }
}
