/*
 * Checks which map a challenge stage or survivor run plays, and what MapManager prepares for it:
 * routes, direction guides, portals, names and icons. The tests start a battle through
 * BoardFixtures or the GameManager, then compare MapManager with the tables in its own MapData.
 * The portal tests step the game clock and watch the scale change. The last two tests start no
 * battle: they write to the save data and ask whether the player may enter.
 */
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Board;

public class MapManagerTests
{
    /// <summary>
    /// Sorted, because a dictionary promises no order for its keys.
    /// </summary>
    private static int[] PlacementCells(TestGame g) => g.B.TileManager.TilesDic.Keys.OrderBy(i => i).ToArray();

    /// <summary>
    /// The expected cells, in ascending order to match PlacementCells.
    /// </summary>
    private static int[] PlacementCellsOf(TestGame g, MapDifficulty d, int m) =>
        Enumerable.Range(0, 49).Where(i => g.B.MapManager.MapData.Get_TileData(d, m)[i] == 1).ToArray();

    [Theory]
    [InlineData(1, MapDifficulty.Easy, 2, 1, "map_E3")]
    [InlineData(2, MapDifficulty.Normal, 0, 2, "map_N1")]
    [InlineData(4, MapDifficulty.Normal, 2, 2, "map_N3")]
    [InlineData(6, MapDifficulty.Hard, 1, 3, "map_H2")]
    [InlineData(9, MapDifficulty.Crazy, 1, 4, "map_C2")]
    [InlineData(10, MapDifficulty.Crazy, 2, 4, "map_C3")]
    [InlineData(11, MapDifficulty.Easy, 2, 1, "map_E3")]
    [InlineData(27, MapDifficulty.Hard, 2, 3, "map_H3")]
    public void Challenge_stages_cycle_through_ten_maps(int stage, MapDifficulty d, int m, int routes, string icon)
    {
        // Stages repeat every ten: 11 plays the map of stage 1, and 27 that of stage 7. Stage 10
        // itself is the last map of the cycle, C3.
        var g = BoardFixtures.Challenge(stage);
        var mm = g.B.MapManager;
        Assert.Equal((d, m), mm.CurrentMap);
        Assert.Equal(routes, mm.EnemyRouteCount);
        Assert.Equal(routes, mm.Get_EnemySpawnRouteCount());
        Assert.Equal(routes, mm.EnemyWayPointPositions.Count);
        // Shows that the board was really laid with this map, not only that the manager names it.
        Assert.Equal(PlacementCellsOf(g, d, m), PlacementCells(g));
        Assert.Equal(icon, mm.Get_ChallengeMapIcon(stage));
        for (int r = 0; r < routes; r++)
            Assert.Equal(mm.MapData.Get_EnemyWayPointPositions(d, m, r), mm.Get_EnemyWaypointPositions(r));
    }

    [Theory]
    [InlineData(0, MapDifficulty.Easy, 2)]
    [InlineData(1, MapDifficulty.Normal, 0)]
    [InlineData(2, MapDifficulty.Hard, 2)]
    [InlineData(3, MapDifficulty.Crazy, 2)]
    public void Survivor_maps_are_E3_N1_H3_and_C3(int survivorMap, MapDifficulty d, int m)
    {
        var g = new TestGame();
        // The survivor map has to be chosen before the start, which lays the chosen one.
        g.B.GameManager.Set_SurvivorMap(survivorMap);
        g.B.GameManager.SurvivorMapStart();
        var mm = g.B.MapManager;
        Assert.Equal((d, m), mm.CurrentMap);
        Assert.Equal(survivorMap + 1, mm.EnemyRouteCount);
        Assert.Equal(PlacementCellsOf(g, d, m), PlacementCells(g));
    }

    [Fact]
    public void Survivor_map_2_has_three_parallel_routes_that_all_move_right_first()
    {
        var g = new TestGame();
        g.B.GameManager.Set_SurvivorMap(2);
        g.B.GameManager.SurvivorMapStart();
        var mm = g.B.MapManager;
        Assert.Equal(3, mm.EnemyRouteCount);
        var starts = new List<float>();
        for (int r = 0; r < 3; r++)
        {
            var w = mm.Get_EnemyWaypointPositions(r);
            // A larger X with the same Z means the first leg runs straight to the right.
            Assert.True(w[1].X > w[0].X, $"route {r} starts to the right");
            Assert.Equal(w[0].Z, w[1].Z, 4);
            starts.Add(w[0].Z);
            var guide = mm.EnemySpawnDirectionGuides[r];
            Assert.True(guide.ActiveSelf);
            Assert.True(Vector3.Distance(guide.Forward, Vector3.UnitX) < 1e-4f, "the guide points right");
        }
        // The routes start at cells 14, 28 and 42, in rows 2, 4 and 6, so their Z values are 0.77,
        // -0.77 and -2.31.
        Assert.Equal(3, starts.Distinct().Count());
        // There are guides for four routes whatever the map; the fourth stays hidden here, and
        // asking for its waypoints throws.
        Assert.False(mm.EnemySpawnDirectionGuides[3].ActiveSelf);
        Assert.Throws<ArgumentOutOfRangeException>(() => mm.Get_EnemyWaypointPositions(3));
    }

    [Fact]
    public void Normal_battles_prepare_one_guide_and_portal_per_route_at_its_first_waypoint()
    {
        var g = BoardFixtures.Normal(MapDifficulty.Normal, 1);
        var mm = g.B.MapManager;
        Assert.Equal(2, mm.EnemyRouteCount);
        var expected = new[] { -Vector3.UnitZ, Vector3.UnitZ }; // N2: Down, then Up
        for (int r = 0; r < 2; r++)
        {
            var first = mm.Get_EnemyWaypointPositions(r)[0];
            var guide = mm.EnemySpawnDirectionGuides[r];
            Assert.True(guide.ActiveSelf);
            Assert.True(Vector3.Distance(first + new Vector3(0, 0.05f, 0), guide.Position) < 1e-4f);
            Assert.True(Vector3.Distance(expected[r], guide.Forward) < 1e-4f);
            var portal = mm.EnemyPortals[r];
            Assert.True(portal.ActiveSelf);
            // The portal lies 0.001 below the guide, which sits 0.05 above the same waypoint, so
            // the two do not share a plane.
            Assert.True(Vector3.Distance(first + new Vector3(0, 0.049f, 0), portal.Position) < 1e-4f);
        }
        // Slots beyond the route count must stay hidden, or they would mark a spawn that does not
        // exist.
        for (int r = 2; r < 4; r++)
        {
            Assert.False(mm.EnemySpawnDirectionGuides[r].ActiveSelf);
            Assert.False(mm.EnemyPortals[r].ActiveSelf);
        }
    }

    [Theory]
    [InlineData(MapDifficulty.Easy, 0, 1)]
    [InlineData(MapDifficulty.Crazy, 1, 4)]
    public void Guides_stay_until_the_first_spawn_routine_hides_them(MapDifficulty d, int m, int routes)
    {
        var g = BoardFixtures.Normal(d, m);
        var guides = g.B.MapManager.EnemySpawnDirectionGuides;
        Assert.Equal(routes, guides.Count(x => x.ActiveSelf));
        // Still before the first spawn. The guides must survive this wait and disappear only once
        // IsSpawning turns true.
        g.Run(4.5f);
        Assert.Equal(routes, guides.Count(x => x.ActiveSelf));
        Assert.True(g.RunUntil(() => g.B.EnemyManager.IsSpawning, 3f));
        Assert.All(guides, x => Assert.False(x.ActiveSelf));
    }

    [Fact]
    public void Portals_grow_in_and_shrink_away_over_a_quarter_second_of_game_time()
    {
        var g = BoardFixtures.Normal(MapDifficulty.Easy, 0);
        var mm = g.B.MapManager;
        var portal = mm.EnemyPortals[0];
        // Longer than the quarter second of growth, so the portal is at full size before it is
        // told to close.
        g.Run(0.3f);
        Assert.Equal(Vector3.One, portal.LocalScale);

        mm.PortalActive(false, 0);
        g.Run(0.1f);
        // A closing portal stays active until it has shrunk; only after 0.3 s in total is it
        // switched off.
        Assert.True(portal.ActiveSelf);
        Assert.InRange(portal.LocalScale.X, 0.01f, 0.99f);
        g.Run(0.2f);
        Assert.False(portal.ActiveSelf);

        mm.PortalActive(true, 0);
        Assert.True(portal.ActiveSelf);
        // Reopening makes the portal active at once but at zero size, so it grows in again.
        Assert.Equal(Vector3.Zero, portal.LocalScale);
        // frozen battle: the portal waits with it
        g.World.Clock.TimeScale = 0f;
        g.Run(1f);
        Assert.Equal(Vector3.Zero, portal.LocalScale);
        g.World.Clock.TimeScale = 2f;
        g.Run(0.07f); // 0.14 s of game time
        Assert.InRange(portal.LocalScale.X, 0.3f, 0.99f);
        // Adds 0.2 s of game time at double speed. With the 0.14 s before, that makes 0.34 s, past
        // the quarter second.
        g.Run(0.1f);
        Assert.Equal(Vector3.One, portal.LocalScale);

        // on again while on: it stays as it is
        mm.PortalActive(true, 0);
        g.Run(0.3f);
        Assert.True(portal.ActiveSelf);
        Assert.Equal(Vector3.One, portal.LocalScale);
    }

    [Fact]
    public void A_portal_switched_back_on_while_shrinking_stays_on()
    {
        var g = BoardFixtures.Normal(MapDifficulty.Easy, 0);
        var mm = g.B.MapManager;
        var portal = mm.EnemyPortals[0];
        g.Run(0.3f);
        mm.PortalActive(false, 0);
        // Stops partway through the shrink, while the portal is still active and closing.
        g.Run(0.1f);
        Assert.True(portal.IsClosing);
        mm.PortalActive(true, 0);
        // Long enough for a shrink left running to finish and hide the portal, so staying on
        // proves that it was cancelled.
        g.Run(0.5f);
        Assert.True(portal.ActiveSelf);
        Assert.False(portal.IsClosing);
        Assert.Equal(Vector3.One, portal.LocalScale);
        // Portal indexes run from 0 to 3, like the routes of a Crazy map.
        Assert.Throws<ArgumentOutOfRangeException>(() => mm.PortalActive(true, 4));
    }

    [Fact]
    public void Map_names_and_icons_come_from_the_difficulty()
    {
        var g = new TestGame();
        var mm = g.B.MapManager;
        // The index counts from 0 but the name from 1, so index 1 reads "Hard 2".
        Assert.Equal("Hard 2", mm.Get_MapName(MapDifficulty.Hard, 1));
        Assert.Equal("Easy 1", mm.Get_MapName(MapDifficulty.Easy, 0));
        g.World.Preferences.SetInt("Settings_Language", 1);
        // Writing the preference is not relied on alone; this call makes the manager take up the
        // new language.
        g.B.LanguageManager.OnLanguageChange();
        Assert.Equal("<b>극악</b> 3", mm.Get_MapName(MapDifficulty.Crazy, 2));

        Assert.Equal("map_N2", mm.Get_MapIcon(MapDifficulty.Normal, 1));
        // Stage 0 falls on the same place in the cycle as stage 10, and 13 on that of stage 3.
        Assert.Equal("map_C3", mm.Get_ChallengeMapIcon(0));
        Assert.Equal("map_N2", mm.Get_ChallengeMapIcon(13));
        Assert.ThrowsAny<ArgumentException>(() => mm.Get_MapIcon((MapDifficulty)4, 0));
        Assert.ThrowsAny<ArgumentException>(() => mm.Get_MapIcon(MapDifficulty.Easy, 3));
        Assert.ThrowsAny<ArgumentException>(() => mm.Get_MapName((MapDifficulty)9, 0));
    }

    /// <summary>
    /// A deck has six slots, and -1 marks an empty one. The size features want an exact number of
    /// units: for five, both four and six fail. Empty slots may stand anywhere, so -1, 1, 2, 3, -1,
    /// 4 counts as four.
    /// </summary>
    [Theory]
    [InlineData(ChallengeNegativeOptionType.없음, new[] { 0, 1, 2, -1, -1, -1 }, true)]
    [InlineData(ChallengeNegativeOptionType.근접유닛사용제한, new[] { 1, 3, 2, -1, -1, -1 }, false)] // AxeMan is melee
    [InlineData(ChallengeNegativeOptionType.근접유닛사용제한, new[] { 1, 2, 4, 5, -1, -1 }, true)]   // empty slots are not units
    [InlineData(ChallengeNegativeOptionType.원거리유닛사용제한, new[] { 0, 2, 7, -1, -1, -1 }, false)] // SpearMan is ranged
    [InlineData(ChallengeNegativeOptionType.원거리유닛사용제한, new[] { 0, 2, 3, 5, -1, -1 }, true)]
    [InlineData(ChallengeNegativeOptionType.마법유닛사용제한, new[] { 0, 1, 8, -1, -1, -1 }, false)]  // Wizard is magic
    [InlineData(ChallengeNegativeOptionType.마법유닛사용제한, new[] { 0, 1, 3, 4, 6, 7 }, true)]
    [InlineData(ChallengeNegativeOptionType.유닛덱5개, new[] { 0, 1, 2, 3, -1, -1 }, false)]
    [InlineData(ChallengeNegativeOptionType.유닛덱5개, new[] { 0, 1, 2, 3, 4, -1 }, true)]
    [InlineData(ChallengeNegativeOptionType.유닛덱5개, new[] { 0, 1, 2, 3, 4, 5 }, false)]
    [InlineData(ChallengeNegativeOptionType.유닛덱4개, new[] { -1, 1, 2, 3, -1, 4 }, true)]
    [InlineData(ChallengeNegativeOptionType.유닛덱4개, new[] { 0, 1, 2, -1, -1, -1 }, false)]
    public void The_challenge_deck_must_suit_the_stage(ChallengeNegativeOptionType feature, int[] deck, bool qualified)
    {
        var g = new TestGame();
        // The flags are indexed by the enum value. The first case writes false, so it tests a
        // stage without any feature.
        g.B.ChallengeModeManager.NegativeFeatures[(int)feature] = feature != ChallengeNegativeOptionType.없음;
        g.B.DataManager.Save.UnitDeck = deck;
        Assert.Equal(qualified, g.B.MapManager.IsQualifiedEnterChallengeMapCondition());
        // Both methods have to agree on the same deck.
        Assert.Equal(qualified, g.B.MapManager.Is_DeckFitForChallenge());
    }

    [Fact]
    public void Survivor_runs_need_every_unit_kind_unlocked()
    {
        var g = new TestGame();
        // Keeps a reference to the save's own array: the changes below are made in place, and the
        // check must see them on its next call.
        var unlocks = g.B.DataManager.Save.UnitUnlocks;
        Assert.False(g.B.MapManager.IsQualifiedEnterSurvivorMapCondition());
        Array.Fill(unlocks, true);
        Assert.True(g.B.MapManager.IsQualifiedEnterSurvivorMapCondition());
        // Takes one kind away from a full set, so a single locked kind is enough to refuse entry.
        unlocks[(int)UnitType.Wizard] = false;
        Assert.False(g.B.MapManager.IsQualifiedEnterSurvivorMapCondition());
    }
}
