/*
 * Pins the diamond, medal, booster, crown and dice numbers that DataManager and SAVE hand out.
 * Static lookups are called directly, while the tests that depend on stored progress build a game,
 * write the needed Save fields by hand, call one DataManager method and read back its result, the
 * record, the events or the log. Map progress lives in MapClearData, indexed as difficulty × 3 +
 * map, and holds the highest route cleared: 0 for A, 1 for B, 2 for C and -1 for none. The
 * expected numbers are worked by hand, so a balance change must be repeated here.
 */
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Progression;

public class RewardTests
{
    /// <summary>
    /// Builds a game of its own for the calling test, so no progress leaks between cases.
    /// </summary>
    private static TestGame Game()
    {
        var g = new TestGame();
        // Drops whatever construction logged; the later "Saved by" checks then see entries from
        // the test's own calls.
        g.World.Log.Clear();
        return g;
    }

    /// <summary>
    /// The rows fix the factors as A ×1, B ×2, C ×4 and D ×1. Easy map 0 has base 30, Normal map 1
    /// has base 90 (90 × 2 = 180) and Hard map 0 has base 130 (130 × 4 = 520).
    /// </summary>
    [Theory]
    [InlineData(MapDifficulty.Easy, 0, GameRoute.A, 30)]
    [InlineData(MapDifficulty.Easy, 2, GameRoute.A, 50)]
    [InlineData(MapDifficulty.Normal, 1, GameRoute.B, 180)]
    [InlineData(MapDifficulty.Hard, 0, GameRoute.C, 520)]
    [InlineData(MapDifficulty.Crazy, 2, GameRoute.C, 800)]
    [InlineData(MapDifficulty.Crazy, 1, GameRoute.D, 190)] // later routes pay the base
    public void Route_rewards_are_the_map_base_times_the_route_factor(MapDifficulty d, int map, GameRoute route, int reward)
    {
        Assert.Equal(reward, DataManager.Get_ClearDiaReward(d, map, route));
        // The one-time bonus is half the route reward, after the factor: 180 gives 90.
        Assert.Equal(reward / 2, DataManager.Get_FirstTimeClearFixedReward(d, map, route));
    }

    /// <summary>
    /// Difficulty runs 0 to 3 and map 0 to 2. Both are checked separately, because (0, 3) would
    /// otherwise land on index 3, which is a real map of the next difficulty. A bad difficulty is
    /// also reported under the name mapIndex.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 3)]
    [InlineData(0, -1)]
    public void A_map_outside_the_twelve_is_an_argument_error_naming_mapIndex(int d, int map)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => DataManager.Get_ClearDiaReward((MapDifficulty)d, map, GameRoute.A));
        Assert.Equal("mapIndex", e.ParamName);
    }

    /// <summary>
    /// A win pays the route reward, plus half of it again when the stored route is lower than the
    /// one played: Crazy map 2 on C with B stored gives 800 + 400 = 1200. A loss pays half the
    /// route reward and no bonus, even on a map never cleared.
    /// </summary>
    [Theory]
    [InlineData(MapDifficulty.Easy, 0, GameRoute.A, -1, true, 45)] // first clear: 30 + 15
    [InlineData(MapDifficulty.Easy, 0, GameRoute.A, 0, true, 30)] // again
    [InlineData(MapDifficulty.Easy, 0, GameRoute.A, 2, false, 15)] // lost
    [InlineData(MapDifficulty.Easy, 0, GameRoute.B, 0, true, 90)] // route B never cleared: 60 + 30
    [InlineData(MapDifficulty.Crazy, 2, GameRoute.C, 1, true, 1200)]
    [InlineData(MapDifficulty.Crazy, 2, GameRoute.C, -1, false, 400)]
    [InlineData(MapDifficulty.Crazy, 2, GameRoute.C, 2, true, 800)]
    public void Battle_diamonds_follow_clear_state_and_first_clear(MapDifficulty d, int map, GameRoute route, int cleared, bool isClear, int reward)
    {
        var g = Game();
        // The last argument below is the explicit first-clear flag. It stays false here, so the
        // bonus has to come from this stored value.
        g.B.DataManager.Save.MapClearData[(int)d * 3 + map] = cleared;
        Assert.Equal(reward, g.B.DataManager.Get_DiaRewardAmount(d, map, route, isClear, false));
    }

    [Fact]
    public void The_first_clear_flag_grants_the_bonus_even_on_a_cleared_route()
    {
        var g = Game();
        g.B.DataManager.Save.MapClearData[0] = 2;
        Assert.False(g.B.DataManager.Get_IsFirstClear(MapDifficulty.Easy, 0, GameRoute.C));
        // Route C on Easy map 0 pays 30 × 4 = 120, and the passed flag adds 60 although the record
        // says C was cleared before. Callers that pass true therefore decide the bonus themselves.
        Assert.Equal(180, g.B.DataManager.Get_DiaRewardAmount(MapDifficulty.Easy, 0, GameRoute.C, true, true));
    }

    [Fact]
    public void Clearing_records_the_route_queues_new_medals_and_asks_for_no_save()
    {
        var g = Game();
        var dm = g.B.DataManager;
        var medals = new List<(int, int)>();
        // Subscribed before the clear, since the medal event is raised during OnClearMap and would
        // be missed afterwards.
        dm.MedalAnimRequested += (a, b) => medals.Add((a, b));

        dm.OnClearMap(MapDifficulty.Normal, 1, 2);
        // Normal map 1 is index 1 × 3 + 1 = 4.
        Assert.Equal(2, dm.Save.MapClearData[4]);
        // One event covers the whole jump from no route to route C, carrying 0 and 2, rather than
        // one event per medal.
        Assert.Equal(new[] { (0, 2) }, medals);

        dm.OnClearMap(MapDifficulty.Normal, 1, 0); // a lower route changes nothing
        Assert.Equal(2, dm.Save.MapClearData[4]);
        Assert.Single(medals);
        // OnClearMap leaves the changed record unsaved, so a caller that needs it stored has to
        // save.
        Assert.False(g.World.Log.Contains("Saved by"));
        // Routes that can be recorded end at 2; a higher index throws instead of being written.
        Assert.Throws<ArgumentOutOfRangeException>(() => dm.OnClearMap(MapDifficulty.Normal, 1, 3));
    }

    /// <summary>
    /// The reservation depends on the difficulty and the taken flag, not on whether the clear
    /// improved the record.
    /// </summary>
    [Fact]
    public void Easy_clears_reserve_the_booster_gift_every_time_until_it_is_taken()
    {
        var g = Game();
        var dm = g.B.DataManager;
        int reserved = 0;
        dm.BoosterGiveAwayReserved += () => reserved++;

        dm.OnClearMap(MapDifficulty.Easy, 0, 0);
        dm.OnClearMap(MapDifficulty.Easy, 0, 0); // an old route, still reserves
        dm.OnClearMap(MapDifficulty.Normal, 0, 0); // not an Easy map
        Assert.Equal(2, reserved);

        // Once the flag is set, an Easy clear raises no further event, even on a map cleared for
        // the first time.
        dm.Save.HasTakenBoosterGiveAway = true;
        dm.OnClearMap(MapDifficulty.Easy, 1, 0);
        Assert.Equal(2, reserved);
    }

    [Fact]
    public void A_map_opens_once_the_one_before_it_has_route_A()
    {
        var g = Game();
        var dm = g.B.DataManager;
        // The first map has no predecessor, so it is open on a fresh record.
        Assert.True(dm.Get_HasClearedPrevMap(MapDifficulty.Easy, 0));
        Assert.False(dm.Get_HasClearedPrevMap(MapDifficulty.Easy, 1));
        Assert.False(dm.Get_HasClearedPrevMap(MapDifficulty.Normal, 0));

        // Maps are chained across difficulties through the flat index: Normal map 0 is index 3, so
        // it looks at index 2, the last Easy map. Crazy map 0 is index 9 and looks at 8.
        dm.Save.MapClearData[2] = 0; // Easy map 2, route A
        Assert.True(dm.Get_HasClearedPrevMap(MapDifficulty.Normal, 0));
        // Opening one map does not open the next; this one looks at index 3, which is still
        // uncleared.
        Assert.False(dm.Get_HasClearedPrevMap(MapDifficulty.Normal, 1));
        dm.Save.MapClearData[8] = 1; // Hard map 2
        Assert.True(dm.Get_HasClearedPrevMap(MapDifficulty.Crazy, 0));
    }

    [Fact]
    public void Medals_count_the_maps_whose_route_reached_them()
    {
        var s = new SAVE(RecordGen.Created);
        // A higher route counts for the lower medals too. Seven entries are 0 or more (Bronze),
        // five are 1 or more (Silver) and three are 2 (Gold).
        s.MapClearData = new[] { 2, 2, 1, 0, 0, -1, 2, -1, -1, -1, -1, 1 };
        Assert.Equal(7, s.Get_MedalCounts(MedalType.Bronze));
        Assert.Equal(5, s.Get_MedalCounts(MedalType.Silver));
        Assert.Equal(3, s.Get_MedalCounts(MedalType.Gold));
    }

    [Fact]
    public void A_challenge_clear_counts_a_stage_and_saves()
    {
        var g = Game();
        g.B.DataManager.Save.ClearedChallengeStage = 9;
        g.B.DataManager.OnClearChallengeMap();
        Assert.Equal(10, g.B.DataManager.Save.ClearedChallengeStage);
        // Unlike OnClearMap, this call saves by itself and signs the log entry with its own name.
        Assert.True(g.World.Log.Contains("Saved by DataManager/OnClearChallengeMap()"));
    }

    /// <summary>
    /// Each cleared stage gives a crown up to 100, and each bought level costs one: 150 stages
    /// count as 100, less 40 levels leaves 60.
    /// </summary>
    [Theory]
    [InlineData(150, 40, 60)]
    [InlineData(30, 30, 0)]
    [InlineData(100, 0, 100)]
    [InlineData(7, 2, 5)]
    public void Crowns_left_are_the_capped_stages_less_the_levels_bought(int stages, int levels, int left)
    {
        var g = Game();
        var save = g.B.DataManager.Save;
        save.ClearedChallengeStage = stages;
        // Spreads the levels round the 20 upgrade slots, so the result depends on their sum: 40
        // levels put 2 in each slot.
        for (int i = 0; i < levels; i++) save.ChallengeUpgrades[i % 20]++;
        Assert.Equal(left, g.B.DataManager.Get_RemainCrownAmount());
    }

    [Theory]
    [InlineData(UnitGrade.D, 2)]
    [InlineData(UnitGrade.C, 4)]
    [InlineData(UnitGrade.B, 6)]
    [InlineData(UnitGrade.A, 8)]
    [InlineData(UnitGrade.S, 15)]
    [InlineData(UnitGrade.SS, 20)]
    [InlineData(UnitGrade.SSS, 30)]
    [InlineData(UnitGrade.R, 42)]
    [InlineData(UnitGrade.RR, 75)]
    [InlineData(UnitGrade.RRR, 150)]
    public void Dice_and_crown_previews_share_the_grade_table(UnitGrade grade, int dice)
    {
        // A fresh game has no CardToDice level, so the dice amount equals the plain table value.
        var g = Game();
        Assert.Equal(dice, DataManager.Get_BasicCrownAmountbyGrade(grade));
        Assert.Equal(dice, g.B.DataManager.Get_DiceAmountbyGrade(grade));
    }

    [Fact]
    public void Grade_L_has_no_dice_value()
    {
        var g = Game();
        Assert.Throws<ArgumentOutOfRangeException>(() => DataManager.Get_BasicCrownAmountbyGrade(UnitGrade.L));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.B.DataManager.Get_DiceAmountbyGrade(UnitGrade.L));
    }

    /// <summary>
    /// At level 10 the doubling is certain, at level 0 it cannot happen. Grade S is worth 15, so 30
    /// shows a double.
    /// </summary>
    [Theory]
    [InlineData(MapMode.Challenge, 10, 30)] // a certain double
    [InlineData(MapMode.Challenge, 0, 15)]
    [InlineData(MapMode.Normal, 10, 15)] // the upgrade acts in challenge battles only
    [InlineData(MapMode.Survivor, 10, 15)]
    public void The_card_to_dice_upgrade_doubles_only_in_challenge_battles(MapMode mode, int level, int dice)
    {
        var g = Game();
        g.B.GameManager.CurMapMode = mode;
        g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.CardToDice] = level;
        // The doubling is drawn on each call, so the amount is read 20 times to catch an outcome
        // that is merely likely.
        for (int i = 0; i < 20; i++) Assert.Equal(dice, g.B.DataManager.Get_DiceAmountbyGrade(UnitGrade.S));
    }

    [Fact]
    public void Half_the_challenge_dice_double_at_level_5()
    {
        var g = Game();
        g.B.GameManager.CurMapMode = MapMode.Challenge;
        g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.CardToDice] = 5;
        // Grade D is worth 2, so 4 means doubled. Around 1000 of 2000 draws are expected at one
        // half, with a standard deviation near 22; the allowed 150 either way is more than six of
        // those, so a chance failure is very unlikely.
        int doubled = Enumerable.Range(0, 2000).Count(_ => g.B.DataManager.Get_DiceAmountbyGrade(UnitGrade.D) == 4);
        Assert.InRange(doubled, 850, 1150);
    }

    /// <summary>
    /// Waves up to 20 pay nothing. Past that the product is rounded to the nearest whole number,
    /// with exact halves going to the even one. Moving the arithmetic to double changes the last
    /// three rows by one.
    /// </summary>
    [Theory]
    [InlineData(0, 20, true, 0)]
    [InlineData(3, 5, false, 0)]
    [InlineData(0, 21, true, 53)] // 7 × 21 × 0.724 × 0.5 = 53.214
    [InlineData(0, 21, false, 9)] // 9.12
    [InlineData(1, 30, true, 88)]
    // single precision lands these on the half, where double precision would not
    [InlineData(1, 250, true, 1578)] // 1578.5 → even; in doubles 1578.5000000000002 → 1579
    [InlineData(2, 375, true, 3371)] // 3370.5005 in floats; exactly 3370.5 → 3370 in doubles
    [InlineData(3, 250, true, 1865)] // 1865.4999 in floats; exactly 1865.5 → 1866 in doubles
    public void Survivor_rewards_are_worked_in_single_precision(int map, int wave, bool isDia, int reward)
    {
        Assert.Equal(reward, DataManager.Get_SurvivorModeReward(map, wave, isDia));
    }

    [Fact]
    public void Booster_packs_add_five_of_their_kind_and_the_gift_three_of_each()
    {
        var g = Game();
        var dm = g.B.DataManager;
        int refreshed = 0;
        dm.BoostersChanged += () => refreshed++;

        dm.Add_Booster(ShopItems.GoldBooster5);
        dm.Add_Booster(ShopItems.ArcanaBooster5);
        dm.Add_Booster(ShopItems.ArcanaBooster5);
        // Slots 0 and 2 are the gold and arcana boosters; two arcana packs add up to 10 instead of
        // replacing each other.
        Assert.Equal(new[] { 5, 0, 10 }, dm.Save.Boosters);
        dm.Add_Boosters();
        Assert.Equal(new[] { 8, 3, 13 }, dm.Save.Boosters);
        // Three packs and one gift give four refreshes: the gift raises the event once, not once
        // per booster kind.
        Assert.Equal(4, refreshed);
        Assert.False(g.World.Log.Contains("Saved by"));

        // An item that is no booster pack is refused before any count changes, as the last check
        // confirms.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => dm.Add_Booster(ShopItems.ES100));
        Assert.Equal("currentShopItem", e.ParamName);
        Assert.Equal(new[] { 8, 3, 13 }, dm.Save.Boosters);
    }
}
