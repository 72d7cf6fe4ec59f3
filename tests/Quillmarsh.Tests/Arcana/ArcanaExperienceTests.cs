/*
 * Checks how kills and converted cards turn into arcana experience, levels and queued offers. The
 * tests start a battle, feed the manager through Add_EXP, OnEnemyDeath or real enemy deaths, and
 * then read its level and the experience left over. Where the events matter, a GaugeProbe is
 * attached before the gain, because it hears just what is raised after it subscribes. Kill gains
 * start from 5 and are scaled by map, tile, features and booster, while card gains skip those
 * factors; in challenge battles either kind may be doubled.
 */
using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Presentation;
using Quillmarsh.Units;
using static Quillmarsh.Tests.Arcana.ArcanaFixtures;

namespace Quillmarsh.Tests.Arcana;

public class ArcanaExperienceTests
{
    /// <summary>Records what the gauge hears.</summary>
    private sealed class GaugeProbe
    {
        /// <summary>
        /// One entry per event: how full the gauge is towards the next level, and how many levels
        /// that gain brought.
        /// </summary>
        public readonly List<(float Rate, int Levels)> Changes = new();
        public int Queued;

        public GaugeProbe(ArcanaCardManager arcana)
        {
            arcana.GaugeChanged += (rate, levels) => Changes.Add((rate, levels));
            // Summed over events, so a gain of several levels counts the same whether it is
            // announced in one call or in many.
            arcana.OffersQueued += n => Queued += n;
        }
    }

    /// <summary>
    /// The count runs from the start of the game, so a test that cares about one gain compares it
    /// with the count before.
    /// </summary>
    private static int LevelUpSounds(TestGame g) => g.B.SoundManager.PlayCounts[(int)SFXType.UI_ArcanaLvUp];

    [Fact]
    public void The_table_asks_25_more_experience_for_every_level()
    {
        var table = Normal().B.arcanaCardManager.ArcanaEXPTable;
        Assert.Equal(200, table.Length);
        Assert.Equal((100, 125, 150, 5075), (table[0], table[1], table[2], table[199]));
        for (int j = 0; j < 200; j++) Assert.Equal(100 + 25 * j, table[j]);
        // Ten levels cost 10 * 100 + 25 * (0 + 1 + ... + 9) = 1000 + 1125.
        Assert.Equal(2125, table.Take(10).Sum());
        Assert.Equal(6750, table.Take(20).Sum());
    }

    [Fact]
    public void Twenty_kills_on_an_easy_map_make_level_one_exactly_and_the_next_kill_shows_five_of_125()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        var probe = new GaugeProbe(arcana);
        // real kills through the enemies, so the kill reaches the arcana the way a battle does
        for (int i = 0; i < 20; i++)
        {
            var enemy = g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
            // Damage equal to the full health kills in one hit, and with no killer given no tile
            // multiplier raises the gain: 20 kills of 5 make exactly the 100 of the first level.
            enemy.OnTakeDamage(new DamageData(enemy.MaxHP, false, false, null));
            Assert.True(enemy.IsDead);
        }
        Assert.Equal((1, 0f), (arcana.CurrentArcanaLevel, arcana.CurrentArcanaEXP));
        // The gain that reaches the threshold reports the gauge already emptied, together with the
        // level it brought.
        Assert.Equal((0f, 1), probe.Changes[^1]);
        Assert.Equal(1, probe.Queued);

        arcana.OnEnemyDeath(1f);
        // Level 1 asks 125, so the rate is measured against the new level's threshold and not the
        // 100 just paid.
        Assert.Equal(5f / 125f, probe.Changes[^1].Rate, 6);
        Assert.Equal(0, probe.Changes[^1].Levels);
    }

    [Theory]
    [InlineData(MapDifficulty.Easy, 1f, 5f)]
    [InlineData(MapDifficulty.Normal, 1f, 4.5f)]
    [InlineData(MapDifficulty.Hard, 1f, 4f)]
    [InlineData(MapDifficulty.Crazy, 1f, 3.5f)]
    [InlineData(MapDifficulty.Easy, 1.3f, 6.5f)]     // the killer stands on arcana jewels
    [InlineData(MapDifficulty.Hard, 1.5f, 6f)]
    public void A_normal_kill_pays_less_on_harder_maps_and_more_from_an_arcana_tile(MapDifficulty d, float tileMultiplier, float exp)
    {
        var arcana = Normal(d).B.arcanaCardManager;
        // The gain is 5 * map factor * tile multiplier, the factor falling by 0.1 per difficulty
        // from 1 on Easy: Hard with 1.5 gives 5 * 0.8 * 1.5 = 6.
        arcana.OnEnemyDeath(tileMultiplier);
        Assert.Equal(exp, arcana.CurrentArcanaEXP, 4);
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 0.15f)]
    [InlineData(false, true, -0.15f)]
    [InlineData(true, true, 0f)]
    public void A_challenge_kill_pays_by_the_route_count_and_the_arcana_features(bool more, bool less, float featureTerm)
    {
        var g = Challenge(moreEXP: more, lessEXP: less);
        var arcana = g.B.arcanaCardManager;
        int routes = g.B.MapManager.EnemyRouteCount;
        Assert.InRange(routes, 1, 4);
        arcana.OnEnemyDeath(1.2f);
        // The feature term is added to the tile multiplier before the product is taken. With two
        // routes and the bonus alone this is 0.8 * 5 * 1.35 = 5.4; both features together cancel
        // out.
        Assert.Equal((1f - 0.1f * routes) * 5f * (1.2f + featureTerm), arcana.CurrentArcanaEXP, 4);
    }

    [Theory]
    [InlineData(1, 4f)]
    [InlineData(2, 3.5f)]
    [InlineData(3, 3f)]
    public void A_survivor_kill_pays_by_the_maps_routes_and_ignores_the_lobbys_challenge_features(int map, float exp)
    {
        var g = new TestGame();
        // features left set by the challenge stage offered in the lobby
        g.B.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.처치시아르카나경험치획득량증가] = true;
        g.SwitchBoostersOff();
        g.B.GameManager.Set_SurvivorMap(map);
        g.B.GameManager.SurvivorMapStart();
        var arcana = g.B.arcanaCardManager;
        // Map 1 has two routes and pays 0.8 * 5 = 4, map 3 has four and pays 0.6 * 5 = 3. The
        // feature set above would add 0.15 to the multiplier if it counted here.
        Assert.Equal(map + 1, g.B.MapManager.EnemyRouteCount);
        arcana.OnEnemyDeath(1f);
        Assert.Equal(exp, arcana.CurrentArcanaEXP, 4);
    }

    [Fact]
    public void An_RRR_card_raises_eight_levels_at_once_with_nothing_left_and_queues_eight_offers()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        var probe = new GaugeProbe(arcana);
        int sounds = LevelUpSounds(g);
        // Eight levels from nothing cost 8 * 100 + 25 * 28 = 1500, so the card must be worth
        // exactly that.
        arcana.Add_EXP(arcana.Get_EXPbyGrade(UnitGrade.RRR), fromKill: false);
        Assert.Equal((8, 0f), (arcana.CurrentArcanaLevel, arcana.CurrentArcanaEXP));
        Assert.Equal(new[] { (0f, 8) }, probe.Changes);
        Assert.Equal(8, probe.Queued);
        // One sound for the whole gain, not one per level.
        Assert.Equal(sounds + 1, LevelUpSounds(g));
    }

    [Theory]
    [InlineData(99f, 0, 99f)]
    [InlineData(230f, 2, 5f)]        // 100 + 125, then 5 into level 2
    [InlineData(375f, 3, 0f)]        // 100 + 125 + 150
    [InlineData(2125f, 10, 0f)]
    [InlineData(6760f, 20, 10f)]
    public void A_gain_pays_every_threshold_it_covers_and_keeps_the_rest(float gain, int level, float left)
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        var probe = new GaugeProbe(arcana);
        arcana.Add_EXP(gain, fromKill: false);
        Assert.Equal(level, arcana.CurrentArcanaLevel);
        Assert.Equal(left, arcana.CurrentArcanaEXP, 3);
        Assert.Equal(level, probe.Queued);
        // The divisor is the threshold of the level just reached: a gain of 230 pays 100 and 125,
        // and the 5 left are shown against 150.
        Assert.Equal(left / arcana.ArcanaEXPTable[level], probe.Changes[^1].Rate, 5);
        Assert.Equal(level > 0 ? 1 : 0, LevelUpSounds(g));
    }

    [Fact]
    public void Small_gains_add_up_across_a_threshold()
    {
        var arcana = Normal().B.arcanaCardManager;
        arcana.Add_EXP(60f, false);
        arcana.Add_EXP(60f, false);
        // The 120 gathered pay the first 100, and the rest carries over instead of being lost.
        Assert.Equal((1, 20f), (arcana.CurrentArcanaLevel, arcana.CurrentArcanaEXP));
    }

    [Fact]
    public void The_booster_raises_a_kill_to_six_but_not_a_converted_card()
    {
        var arcana = Normal(booster: true).B.arcanaCardManager;
        arcana.OnEnemyDeath(1f);
        Assert.Equal(6f, arcana.CurrentArcanaEXP, 4);
        // The booster's factor of 1.2 turns 5 into 6 for the kill, while the D card adds its plain
        // 30.
        arcana.Add_EXP(arcana.Get_EXPbyGrade(UnitGrade.D), fromKill: false);
        Assert.Equal(36f, arcana.CurrentArcanaEXP, 4);
    }

    [Fact]
    public void The_booster_follows_the_lobby_switch_at_each_battle_start()
    {
        var g = new TestGame();
        g.StartNormal(MapDifficulty.Easy, 0, boosters: true);
        Assert.True(g.B.arcanaCardManager.HasBooster);
        g.B.GameManager.ResetGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.UIManager.LobbyUI.BoosterPanel.Buttons[2].Click();
        // The switch is read when a battle starts, so the click in the lobby has to come before
        // this call to take effect.
        g.B.GameManager.GameStart();
        Assert.False(g.B.arcanaCardManager.HasBooster);
    }

    [Fact]
    public void Experience_after_the_battle_is_lost_is_dropped()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        arcana.Add_EXP(50f, false);
        g.B.GameManager.GameOver();
        // Attached after the defeat, so the gain of 50 made during the battle is not among its
        // changes.
        var probe = new GaugeProbe(arcana);
        arcana.Add_EXP(500f, false);
        arcana.OnEnemyDeath(1f);
        Assert.Equal((0, 50f), (arcana.CurrentArcanaLevel, arcana.CurrentArcanaEXP));
        Assert.Empty(probe.Changes);
    }

    [Fact]
    public void Level_200_is_the_top_the_gauge_stays_full_and_more_experience_is_dropped()
    {
        var arcana = Normal().B.arcanaCardManager;
        var probe = new GaugeProbe(arcana);
        int allLevels = arcana.ArcanaEXPTable.Sum();
        // The whole table sums to 517500; the 4000 on top have no level left to pay for.
        arcana.Add_EXP(allLevels + 4000f, false);
        Assert.Equal(200, arcana.CurrentArcanaLevel);
        Assert.Equal(200, probe.Queued);
        Assert.Equal((1f, 200), probe.Changes[^1]);
        Assert.Equal(1f, arcana.Get_GaugeRate());
        arcana.Add_EXP(10000f, false);
        Assert.Equal(200, arcana.CurrentArcanaLevel);
        Assert.Equal(200, probe.Queued);
    }

    [Fact]
    public void Outside_challenge_battles_the_CardToArc_upgrade_never_doubles()
    {
        var g = new TestGame();
        g.B.DataManager.Save.ChallengeUpgrades[(int)ChallengeUpgradeType.CardToArc] = 6;
        g.StartNormal(MapDifficulty.Easy, 0);
        var arcana = g.B.arcanaCardManager;
        for (int i = 0; i < 200; i++)
        {
            // Emptied before each gain, since 200 gains of 1 would otherwise cross the first
            // threshold of 100 and hide the single amounts.
            arcana.CurrentArcanaEXP = 0f;
            arcana.Add_EXP(1f, false);
            Assert.Equal(1f, arcana.CurrentArcanaEXP);
        }
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(2, 0.2)]
    [InlineData(6, 0.6)]
    public void In_challenge_battles_any_gain_is_doubled_at_a_tenth_per_CardToArc_level(int level, double chance)
    {
        const int n = 4000;
        var arcana = Challenge(cardToArcLevel: level, seed: 99).B.arcanaCardManager;
        int doubled = 0;
        for (int i = 0; i < n; i++)
        {
            arcana.CurrentArcanaEXP = 0f;
            // half the gains from kills, half from cards: the doubling takes any source
            if (i % 2 == 0) arcana.Add_EXP(1f, fromKill: false);
            else arcana.OnEnemyDeath(1f);
            // Kills are compared with the challenge payment for this map's routes, for example 4
            // with two routes, and cards with the plain 1.
            float single = i % 2 == 0 ? 1f : (1f - 0.1f * Challenge_Routes(arcana)) * 5f;
            float got = arcana.CurrentArcanaEXP;
            if (MathF.Abs(got - 2f * single) < 1e-4f) doubled++;
            else Assert.Equal(single, got, 4);
        }
        // four standard deviations either side
        double sd = Math.Sqrt(n * chance * (1 - chance));
        // At level 2 the expected count is 800 with a deviation of about 25.3, so 699 to 901
        // passes. At level 0 the deviation is zero and not one gain may be doubled.
        Assert.InRange(doubled, n * chance - 4 * sd, n * chance + 4 * sd);
    }

    private static int Challenge_Routes(ArcanaCardManager arcana) => arcana.Binder.MapManager.EnemyRouteCount;

    [Fact]
    public void A_new_battle_starts_the_arcana_from_nothing()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        // Leaves level 3 with 125 over, so the reset below has both a level and a remainder to
        // clear.
        arcana.Add_EXP(500f, false);
        TakeTo(arcana, ArcanaCardType.Archer_MultiShot, 3);
        arcana.ReRollCount = 1;
        int resets = 0;
        arcana.DataReset += () => resets++;

        g.B.GameManager.ResetGame();
        Assert.Equal((0, 0f, 3), (arcana.CurrentArcanaLevel, arcana.CurrentArcanaEXP, arcana.ReRollCount));
        Assert.Empty(arcana.OwnedLv3CardsList);
        Assert.Empty(arcana.ArcanaCardCollection);
        Assert.Equal(1, resets);

        g.StartNormal(MapDifficulty.Easy, 0);
        // Starting a battle resets once more, even straight after ResetGame.
        Assert.Equal(2, resets);
        Assert.Equal(22, arcana.CardDataList.Count);
        Assert.All(arcana.CardDataList, c => Assert.Equal(0, c.Level));
        // A card's place in the list equals its type's number, which lets a card be looked up by
        // casting its type to an index.
        for (int i = 0; i < 22; i++) Assert.Equal((ArcanaCardType)i, arcana.CardDataList[i].CardType);
    }

    /// <summary>
    /// The purple jewel's tile buff reaches a kill's experience: a kill by the unit on the jewelled tile gives
    /// 1.15 times the experience, a kill by a unit on a plain tile the plain amount.
    /// </summary>
    [Fact]
    public void A_kill_by_a_unit_on_an_experience_jewel_gives_more_arcana_experience()
    {
        var g = Normal();
        var units = g.B.TileManager.TileIndexes.Select(i => Quillmarsh.Tests.Board.BoardFixtures.Place(g, i, UnitGrade.D)).ToList();
        Quillmarsh.Tests.Board.BoardFixtures.Hold(g, UnitGrade.C, 3);
        g.B.TileManager.OnClick_TileBuffButton((int)UnitTileBuff.ArcanaEXPUp);
        var boosted = Assert.Single(units, u => u.TileBuff_ArcanaEXPUpMultiplier > 1f);
        var plain = units.First(u => u != boosted);
        var arcana = g.B.arcanaCardManager;
        // The boosted unit kills before and after the plain one, which shows that the multiplier
        // follows the killer and does not linger. The three gains sum to 16.5, far below 100, so
        // no level-up disturbs the differences.
        foreach (var (killer, gain) in new[] { (boosted, 5f * 1.15f), (plain, 5f), (boosted, 5f * 1.15f) })
        {
            float before = arcana.CurrentArcanaEXP;
            var enemy = g.B.EnemyManager.SpawnEnemyRoute(EnemyType.Normal, 0);
            enemy.OnTakeDamage(new DamageData(enemy.MaxHP, false, false, killer));
            Assert.True(enemy.IsDead);
            Assert.Equal(before + gain, arcana.CurrentArcanaEXP, 4);
        }
    }
}
