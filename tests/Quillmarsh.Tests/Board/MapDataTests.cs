/*
 * Compares the tile tables, enemy routes and spawn directions of MapData with hand-written copies
 * of the twelve maps. DrawnTiles and Routes hold the expected values under short names such as N2,
 * which Parse turns into a difficulty and a map index. Two theories share Routes: one compares the
 * waypoints with MapData, the other checks that the listed cells form a closed path on road. The
 * rest covers route numbers and maps out of range, incomplete route tables and the geometry of the
 * cells. Board and Data are shared by the whole class, so a test must not change them.
 */
using System.Numerics;
using Quillmarsh.Board;

namespace Quillmarsh.Tests.Board;

public class MapDataTests
{
    /// <summary>
    /// Static initialisers run in textual order, so Board has to stay above Data, which is built
    /// from it.
    /// </summary>
    private static readonly WorldPositionGroup Board = new TestGame().B.WorldPositionGroup;
    private static readonly MapData Data = new(Board);

    /// <summary>
    /// The letter's position in "ENHC" is the enum value and the digit counts from 1, so "N3" gives
    /// (Normal, 2). An unknown letter, lower case included, throws.
    /// </summary>
    public static (MapDifficulty, int) Parse(string map) =>
        ("ENHC".IndexOf(map[0]) is var d and >= 0 ? (MapDifficulty)d : throw new ArgumentException(map), map[1] - '1');

    /// <summary>The tile tables as the map designer drew them, row 0 first.</summary>
    private static readonly Dictionary<string, string[]> DrawnTiles = new()
    {
        ["E1"] = new[] { "5 2 2 2 2 2 6", "3 1 1 1 1 1 3", "3 1 1 1 1 1 3", "3 1 1 1 1 1 3", "3 1 1 1 1 1 3", "3 1 1 1 1 1 3", "4 2 2 2 2 2 7" },
        ["E2"] = new[] { "0 1 0 1 0 1 0", "1 5 2 2 2 6 1", "0 3 1 1 1 3 0", "1 3 1 1 1 3 1", "0 3 1 1 1 3 0", "1 4 2 2 2 7 1", "0 1 0 1 0 1 0" },
        ["E3"] = new[] { "5 2 2 2 2 2 6", "3 1 1 1 1 1 3", "3 1 5 2 2 2 7", "3 1 3 1 1 1 1", "3 1 4 2 2 2 6", "3 1 1 1 1 1 3", "4 2 2 2 2 2 7" },
        ["N1"] = new[] { "5 2 2 10 2 2 6", "3 1 1 3 1 1 3", "3 1 1 3 1 1 3", "3 1 1 3 1 1 3", "3 1 1 3 1 1 3", "3 1 1 3 1 1 3", "4 2 2 8 2 2 7" },
        ["N2"] = new[] { "5 2 2 2 2 6 0", "3 1 1 1 1 3 0", "3 1 1 1 1 3 1", "4 10 2 2 2 8 6", "1 3 1 1 1 1 3", "0 3 1 1 1 1 3", "0 4 2 2 2 2 7" },
        ["N3"] = new[] { "5 2 2 2 2 2 6", "3 1 1 1 1 1 3", "3 1 5 2 10 2 11", "3 1 3 1 3 1 3", "9 2 8 2 7 1 3", "3 1 1 1 1 1 3", "4 2 2 2 2 2 7" },
        ["H1"] = new[] { "5 2 2 10 2 2 6", "3 1 1 3 1 1 3", "3 1 1 3 1 1 3", "4 10 2 8 2 10 7", "1 3 1 1 1 3 1", "1 3 1 1 1 3 1", "1 4 2 2 2 7 1" },
        ["H2"] = new[] { "0 0 1 1 1 0 0", "0 5 2 10 2 6 0", "1 3 1 3 1 3 1", "1 3 1 3 1 3 1", "1 9 2 8 2 11 1", "0 3 1 1 1 3 0", "0 4 2 2 2 7 0" },
        ["H3"] = new[] { "5 2 2 2 2 2 6", "3 1 1 1 1 1 3", "9 2 2 2 2 2 11", "3 1 1 1 1 1 3", "9 2 2 2 2 2 11", "3 1 1 1 1 1 3", "4 2 2 2 2 2 7" },
        ["C1"] = new[] { "0 0 1 1 1 0 0", "0 5 2 2 2 6 0", "1 3 1 1 1 3 1", "1 3 1 0 1 3 1", "1 3 1 1 1 3 1", "0 4 2 2 2 7 0", "0 0 1 1 1 0 0" },
        ["C2"] = new[] { "0 1 1 5 2 6 1", "5 2 2 11 1 3 1", "3 1 1 3 1 3 1", "4 10 2 12 2 8 6", "1 3 1 3 1 1 3", "1 3 1 9 2 2 7", "1 4 2 7 1 1 0" },
        ["C3"] = new[] { "5 2 2 10 2 2 6", "3 1 1 3 1 1 3", "3 1 1 3 1 1 3", "9 2 2 12 2 2 11", "3 1 1 3 1 1 3", "3 1 1 3 1 1 3", "4 2 2 8 2 2 7" },
    };

    /// <summary>
    /// Takes the names from the drawn tables, so a map added there is tested without a second list.
    /// </summary>
    public static TheoryData<string> Maps => new(DrawnTiles.Keys);

    /// <summary>
    /// Each row holds a map, a route number, the spawn direction and the waypoint cells, numbered
    /// row * 7 + column. E1 runs down the left side (0 to 42), along the bottom to 48, up to 6 and
    /// back to 0. A start need not be a corner: route 0 of C1 begins at 10, midway between 8 and
    /// 12.
    /// </summary>
    public static TheoryData<string, int, EnemySpawnDirection, int[]> Routes => new()
    {
        { "E1", 0, EnemySpawnDirection.Down, new[] { 0, 42, 48, 6 } },
        { "E2", 0, EnemySpawnDirection.Down, new[] { 8, 36, 40, 12 } },
        { "E3", 0, EnemySpawnDirection.Down, new[] { 0, 42, 48, 34, 30, 16, 20, 6 } },
        { "N1", 0, EnemySpawnDirection.Down, new[] { 0, 42, 45, 3 } },
        { "N1", 1, EnemySpawnDirection.Down, new[] { 6, 48, 45, 3 } },
        { "N2", 0, EnemySpawnDirection.Down, new[] { 0, 21, 26, 5 } },
        { "N2", 1, EnemySpawnDirection.Up, new[] { 48, 27, 22, 43 } },
        { "N3", 0, EnemySpawnDirection.Down, new[] { 0, 28, 32, 18, 20, 6 } },
        { "N3", 1, EnemySpawnDirection.Up, new[] { 48, 20, 16, 30, 28, 42 } },
        { "H1", 0, EnemySpawnDirection.Down, new[] { 0, 21, 24, 3 } },
        { "H1", 1, EnemySpawnDirection.Down, new[] { 6, 27, 24, 3 } },
        { "H1", 2, EnemySpawnDirection.Right, new[] { 45, 47, 26, 22, 43 } },
        { "H2", 0, EnemySpawnDirection.Down, new[] { 8, 29, 31, 10 } },
        { "H2", 1, EnemySpawnDirection.Down, new[] { 12, 33, 31, 10 } },
        { "H2", 2, EnemySpawnDirection.Right, new[] { 45, 47, 33, 29, 43 } },
        { "H3", 0, EnemySpawnDirection.Right, new[] { 14, 20, 6, 0 } },
        { "H3", 1, EnemySpawnDirection.Right, new[] { 28, 34, 20, 14 } },
        { "H3", 2, EnemySpawnDirection.Right, new[] { 42, 48, 34, 28 } },
        { "C1", 0, EnemySpawnDirection.Right, new[] { 10, 12, 40, 36, 8 } },
        { "C1", 1, EnemySpawnDirection.Up, new[] { 22, 8, 12, 40, 36 } },
        { "C1", 2, EnemySpawnDirection.Down, new[] { 26, 40, 36, 8, 12 } },
        { "C1", 3, EnemySpawnDirection.Left, new[] { 38, 36, 8, 12, 40 } },
        { "C2", 0, EnemySpawnDirection.Down, new[] { 3, 24, 26, 5 } },
        { "C2", 1, EnemySpawnDirection.Right, new[] { 21, 24, 10, 7 } },
        { "C2", 2, EnemySpawnDirection.Left, new[] { 27, 24, 38, 41 } },
        { "C2", 3, EnemySpawnDirection.Up, new[] { 45, 24, 22, 43 } },
        { "C3", 0, EnemySpawnDirection.Down, new[] { 0, 21, 24, 3 } },
        { "C3", 1, EnemySpawnDirection.Down, new[] { 6, 27, 24, 3 } },
        { "C3", 2, EnemySpawnDirection.Up, new[] { 42, 21, 24, 45 } },
        { "C3", 3, EnemySpawnDirection.Up, new[] { 48, 27, 24, 45 } },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_tile_table_is_the_drawn_map(string map)
    {
        var (d, m) = Parse(map);
        // Splits the rows and joins them in order, so the number at row r, column c lands at index
        // r * 7 + c.
        var expected = DrawnTiles[map].SelectMany(r => r.Split(' ').Select(int.Parse)).ToArray();
        Assert.Equal(expected, Data.Get_TileData(d, m));
        // The route count follows from the difficulty alone: Easy has 1, Normal 2, Hard 3 and
        // Crazy 4.
        Assert.Equal((int)d + 1, Data.Get_RouteCount(d, m));
    }

    [Fact]
    public void A_tile_table_handed_out_is_a_copy()
    {
        var t = Data.Get_TileData(MapDifficulty.Easy, 0);
        // Overwrites the corner code 5 of E1. Were the table shared, the second read would return
        // 0, and the other tests using Data could fail as well.
        t[0] = 0;
        Assert.Equal(5, Data.Get_TileData(MapDifficulty.Easy, 0)[0]);
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_route_walks_its_waypoint_cells_in_order_on_the_road_surface(string map, int route, EnemySpawnDirection direction, int[] cells)
    {
        var (d, m) = Parse(map);
        var points = Data.Get_EnemyWayPointPositions(d, m, route);
        // Checked first, so that a missing waypoint fails here and an extra one does not slip past
        // the loop.
        Assert.Equal(cells.Length, points.Count);
        for (int i = 0; i < cells.Length; i++)
        {
            var c = Board.Get_TilePosition(cells[i]);
            Assert.Equal(c.X, points[i].X, 4);
            // Waypoints lie 0.08 below the cell centre, on the road and not at tile height.
            Assert.Equal(c.Y - 0.08f, points[i].Y, 4);
            Assert.Equal(c.Z, points[i].Z, 4);
        }
        Assert.Equal(direction, Data.Get_EnemySpawnDirection(d, m, route));
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_leg_of_a_route_runs_straight_along_road_and_the_first_leg_leaves_in_the_spawn_direction(string map, int route, EnemySpawnDirection direction, int[] cells)
    {
        var (d, m) = Parse(map);
        var tiles = Data.Get_TileData(d, m);
        for (int i = 0; i < cells.Length; i++)
        {
            int a = cells[i], b = cells[(i + 1) % cells.Length]; // the last waypoint leads back to the first
            int ra = a / 7, ca = a % 7, rb = b / 7, cb = b % 7;
            Assert.True(ra == rb || ca == cb, $"{map} route {route}: leg {a}->{b} is not straight");
            // Min and Max let the loops cover a leg in either direction, ends included. As the leg
            // is straight, one loop runs once: leg 48->34 on E3 visits cells 34, 41 and 48 in
            // column 6.
            for (int r = Math.Min(ra, rb); r <= Math.Max(ra, rb); r++)
                for (int c = Math.Min(ca, cb); c <= Math.Max(ca, cb); c++)
                    Assert.True(tiles[r * 7 + c] >= 2, $"{map} route {route}: cell {r * 7 + c} on leg {a}->{b} is not road");
        }
        // The sign of the first leg gives the direction. Route 1 of N2 goes from 48 (row 6) to 27
        // (row 3), so dr is -3 and the direction is Up. Columns count only when dr is 0.
        int dr = cells[1] / 7 - cells[0] / 7, dc = cells[1] % 7 - cells[0] % 7;
        var first = dr < 0 ? EnemySpawnDirection.Up : dr > 0 ? EnemySpawnDirection.Down : dc > 0 ? EnemySpawnDirection.Right : EnemySpawnDirection.Left;
        Assert.Equal(direction, first);
    }

    [Theory]
    [InlineData(MapDifficulty.Easy, 1, 5, 0)]   // Easy has one route whatever is asked
    [InlineData(MapDifficulty.Easy, 0, 3, 0)]
    [InlineData(MapDifficulty.Normal, 2, 1, 1)] // Normal: anything but 0 is the second route
    [InlineData(MapDifficulty.Normal, 0, 3, 1)]
    [InlineData(MapDifficulty.Normal, 1, 0, 0)]
    [InlineData(MapDifficulty.Hard, 0, 2, 2)]
    [InlineData(MapDifficulty.Crazy, 1, 3, 3)]
    public void Route_numbers_map_to_route_tables_by_difficulty(MapDifficulty d, int map, int asked, int served)
    {
        // Fetches the asked and the served number through the same method; they must give equal
        // lists.
        var got = Data.Get_EnemyWayPointPositions(d, map, asked);
        var table = Data.Get_EnemyWayPointPositions(d, map, served);
        Assert.Equal(table, got);
        // Two empty lists would also be equal, so this proves that a real route was served.
        Assert.NotEmpty(got);
    }

    [Theory]
    [InlineData(MapDifficulty.Hard, 0, 3)]
    [InlineData(MapDifficulty.Hard, 2, 7)]
    [InlineData(MapDifficulty.Crazy, 2, 4)]
    public void Hard_and_crazy_maps_have_no_route_past_their_last(MapDifficulty d, int map, int route)
    {
        // Unlike Easy and Normal, which redirect such numbers to a route they have, these two
        // difficulties answer with an empty list and no exception.
        Assert.Empty(Data.Get_EnemyWayPointPositions(d, map, route));
    }

    [Theory]
    [InlineData(MapDifficulty.Easy, 0, 2, EnemySpawnDirection.Down)]
    [InlineData(MapDifficulty.Hard, 5, 0, EnemySpawnDirection.Down)] // unknown map index
    [InlineData(MapDifficulty.Crazy, -1, 1, EnemySpawnDirection.Down)]
    [InlineData(MapDifficulty.Normal, 1, 4, EnemySpawnDirection.Up)] // N2's second route
    [InlineData(MapDifficulty.Crazy, 0, 3, EnemySpawnDirection.Left)]
    public void Spawn_directions_fall_back_to_down(MapDifficulty d, int map, int route, EnemySpawnDirection expected)
    {
        // An unknown map index gives Down here, where the tile and waypoint lookups throw. The Up
        // and Left rows show that known routes keep their own direction; number 4 on Normal is
        // served as route 1.
        Assert.Equal(expected, Data.Get_EnemySpawnDirection(d, map, route));
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 3)]
    [InlineData(2, -1)]
    public void Unknown_maps_are_argument_errors(int difficulty, int index)
    {
        // The cast accepts numbers without an enum member, which is how 4 and -1 reach the
        // lookups.
        var d = (MapDifficulty)difficulty;
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, so the exact
        // type is left open.
        Assert.ThrowsAny<ArgumentException>(() => Data.Get_TileData(d, index));
        Assert.ThrowsAny<ArgumentException>(() => Data.Get_EnemyWayPointPositions(d, index, 0));
    }

    [Fact]
    public void A_route_table_with_a_missing_number_yields_only_the_numbers_present()
    {
        var table = new int[49];
        table[0] = 1;
        table[6] = 2;
        table[48] = 4; // three non-zero cells, but 3 is missing and 4 lies past n
        var points = Data.Get_RouteDataToPositions(table);
        // The points come in the order of their numbers, 1 at cell 0 and 2 at cell 6; the gap is
        // skipped without a placeholder.
        Assert.Equal(2, points.Count);
        Assert.Equal(0, BoardFixtures.CellOf(Board, points[0]));
        Assert.Equal(6, BoardFixtures.CellOf(Board, points[1]));
    }

    [Fact]
    public void Cell_centres_follow_the_board_geometry()
    {
        for (int i = 0; i < 49; i++)
        {
            var p = Board.Get_TilePosition(i);
            // Cells are 0.77 apart with the centre cell at the origin: column 0 is at X -2.31,
            // column 3 at 0. Z falls as rows rise, so row 0 is at +2.31.
            Assert.Equal(-2.31f + 0.77f * (i % 7), p.X, 4);
            Assert.Equal(2.31f - 0.77f * (i / 7), p.Z, 4);
            Assert.Equal(0f, p.Y);
            // The shift of 0.3 is less than half a cell (0.385), so the point stays in its cell,
            // and the height of 0.5 must not matter.
            Assert.Equal(i, Board.Get_CellIndexAt(p + new Vector3(0.3f, 0.5f, -0.3f)));
        }
        // The board ends at 2.31 + 0.385 = 2.695, so 2.8 is just outside. A point off the board
        // gives -1, while a bad index throws.
        Assert.Equal(-1, Board.Get_CellIndexAt(new Vector3(2.8f, 0f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Board.Get_TilePosition(49));
    }
}
