/*
 * Turns a difficulty and a map index into the tile layout, enemy route positions and starting
 * directions of a built-in map. The constructor lines up three parallel tables by map slot, the
 * number MapSlot computes. A route request goes on to Get_RouteDataToPositions, which reads
 * waypoint numbers off a 49-cell table and asks the board for each cell's position. The number
 * tables are static and shared between instances, so callers receive copies or new lists instead
 * of the arrays. Tile and route tables are tied only by cell position, so moving a road means
 * moving its waypoints too.
 */
using System.Numerics;

namespace Quillmarsh.Board;

/// <summary>
/// The twelve built-in maps: one tile table and one to four route tables each, with the direction in
/// which every route leaves its first waypoint. Made once; the tables never change.
/// </summary>
/// <remarks>
/// Tile codes: 0 empty, 1 placement tile over ground, 2/3 straight road (horizontal/vertical), 4-7 corner
/// (bottom-left, top-left, top-right, bottom-right), 8-11 three-way junction, 12 crossing. A route table
/// numbers its waypoints 1..n on the cells they lie on; the last waypoint leads back to the first.
/// </remarks>
public sealed class MapData
{
    /// <summary>Enemies walk this far below the cell centre, on the road surface.</summary>
    public const float WayPointDrop = 0.08f;

    /// <summary>
    /// Needed only to turn a cell index into a world position; the tables themselves know nothing
    /// of world space.
    /// </summary>
    private readonly WorldPositionGroup board;
    private readonly int[][] tileTables;
    /// <summary>
    /// Indexed by map slot, then route, then cell. The inner lengths differ: one route on Easy
    /// maps, two on Normal, three on Hard, four on Crazy.
    /// </summary>
    private readonly int[][][] routeTables;
    /// <summary>
    /// Indexed by map slot, then route, with the same shape as routeTables.
    /// </summary>
    private readonly EnemySpawnDirection[][] spawnDirections;

    /// <summary>
    /// Only the outer arrays are built here; their entries refer to the static tables below. Static
    /// field initialisers finish before this body runs, so those tables are already filled even
    /// though they are declared further down.
    /// </summary>
    public MapData(WorldPositionGroup board)
    {
        this.board = board;
        // The order is the lookup key: three maps per difficulty, in the numeric order of
        // MapDifficulty. Swapping two entries here without the same swap in routeTables and
        // spawnDirections would send enemies across the wrong map.
        tileTables = new[]
        {
            TileData_E1, TileData_E2, TileData_E3,
            TileData_N1, TileData_N2, TileData_N3,
            TileData_H1, TileData_H2, TileData_H3,
            TileData_C1, TileData_C2, TileData_C3,
        };
        // Get_EnemyWayPointPositions reads entry 0 on Easy maps and entry 0 or 1 on Normal maps
        // without a length check, so those rows must keep at least one and two routes.
        routeTables = new[]
        {
            new[] { Enemy1RouteData_E1 },
            new[] { Enemy1RouteData_E2 },
            new[] { Enemy1RouteData_E3 },
            new[] { Enemy1RouteData_N1, Enemy2RouteData_N1 },
            new[] { Enemy1RouteData_N2, Enemy2RouteData_N2 },
            new[] { Enemy1RouteData_N3, Enemy2RouteData_N3 },
            new[] { Enemy1RouteData_H1, Enemy2RouteData_H1, Enemy3RouteData_H1 },
            new[] { Enemy1RouteData_H2, Enemy2RouteData_H2, Enemy3RouteData_H2 },
            new[] { Enemy1RouteData_H3, Enemy2RouteData_H3, Enemy3RouteData_H3 },
            new[] { Enemy1RouteData_C1, Enemy2RouteData_C1, Enemy3RouteData_C1, Enemy4RouteData_C1 },
            new[] { Enemy1RouteData_C2, Enemy2RouteData_C2, Enemy3RouteData_C2, Enemy4RouteData_C2 },
            new[] { Enemy1RouteData_C3, Enemy2RouteData_C3, Enemy3RouteData_C3, Enemy4RouteData_C3 },
        };
        const EnemySpawnDirection U = EnemySpawnDirection.Up, D = EnemySpawnDirection.Down,
            L = EnemySpawnDirection.Left, R = EnemySpawnDirection.Right;
        // Written by hand, not worked out from the routes, so each entry must agree with the step
        // from waypoint 1 to waypoint 2. The second route of N2, for example, goes from row 6 up
        // to row 3 in column 6, hence U. Moving either waypoint can make an entry here wrong.
        spawnDirections = new[]
        {
            new[] { D }, new[] { D }, new[] { D },
            new[] { D, D }, new[] { D, U }, new[] { D, U },
            new[] { D, D, R }, new[] { D, D, R }, new[] { R, R, R },
            new[] { R, U, D, L }, new[] { D, R, L, U }, new[] { D, D, U, U },
        };
    }

    /// <summary>
    /// Gives the position shared by the three parallel tables. With Hard as 2, map 1 gives 2 * 3 +
    /// 1 = 7, which is TileData_H2 and its three routes.
    /// </summary>
    private static int MapSlot(MapDifficulty difficulty, int index)
    {
        EnumCheck.Defined(difficulty, nameof(difficulty));
        // The cast to uint catches negative indexes with the same comparison, since -1 becomes a
        // huge number. Without the check, index 3 would silently land on the first map of the next
        // difficulty.
        if ((uint)index > 2) throw new ArgumentOutOfRangeException(nameof(index), index, "a map index is 0-2");
        return (int)difficulty * 3 + index;
    }

    /// <summary>The map's tile table (a copy: the built-in table stays as it is).</summary>
    public int[] Get_TileData(MapDifficulty difficulty, int index) => (int[])tileTables[MapSlot(difficulty, index)].Clone();

    /// <summary>The number of enemy routes of a map: one per difficulty step.</summary>
    public int Get_RouteCount(MapDifficulty difficulty, int index) => routeTables[MapSlot(difficulty, index)].Length;

    /// <summary>
    /// The world positions of a route's waypoints in walking order. Easy maps answer with their one route
    /// whatever is asked; Normal maps with the first route for 0 and the second for anything else; Hard and
    /// Crazy maps with an empty list past their last route.
    /// </summary>
    public List<Vector3> Get_EnemyWayPointPositions(MapDifficulty difficulty, int mapIndex, int route)
    {
        // An index outside 0-2 throws here, even on Easy maps, whereas Get_EnemySpawnDirection
        // answers such an index with Down.
        var routes = routeTables[MapSlot(difficulty, mapIndex)];
        switch (difficulty)
        {
            case MapDifficulty.Easy: return Get_RouteDataToPositions(routes[0]);
            // Testing for 0 instead of using the route as an index keeps -1 or 5 from running off
            // the two-entry row; both give the second route.
            case MapDifficulty.Normal: return Get_RouteDataToPositions(routes[route == 0 ? 0 : 1]);
            // The lower bound matters as well: a negative route gives an empty list instead of an
            // index error. The caller gets a list in each case, never null.
            default: return route >= 0 && route < routes.Length ? Get_RouteDataToPositions(routes[route]) : new List<Vector3>();
        }
    }

    /// <summary>The direction in which a route leaves its first waypoint (Down on Easy maps and for unknown maps or routes).</summary>
    public EnemySpawnDirection Get_EnemySpawnDirection(MapDifficulty difficulty, int mapIndex, int route)
    {
        EnumCheck.Defined(difficulty, nameof(difficulty));
        // Must come before the table lookup, because the slot is computed directly here and not
        // through MapSlot, which would throw on a bad map index. Easy maps leave at this point
        // too, as their routes all start downwards.
        if (difficulty == MapDifficulty.Easy || (uint)mapIndex > 2) return EnemySpawnDirection.Down;
        var directions = spawnDirections[(int)difficulty * 3 + mapIndex];
        // Uses the same rule as the waypoint lookup, so the direction belongs to the route whose
        // positions are returned for the same number.
        if (difficulty == MapDifficulty.Normal) return directions[route == 0 ? 0 : 1];
        return route >= 0 && route < directions.Length ? directions[route] : EnemySpawnDirection.Down;
    }

    /// <summary>
    /// Waypoint j (1..n, n the number of non-zero cells) is the cell holding j, lowered to the road surface.
    /// A number missing from the table is skipped rather than invented.
    /// </summary>
    public List<Vector3> Get_RouteDataToPositions(int[] routeData)
    {
        // The position of a number in the array is used as the board's cell index, so a table of
        // another length could not be matched to the board.
        if (routeData.Length != WorldPositionGroup.CellCount)
            throw new ArgumentException($"a route table has {WorldPositionGroup.CellCount} cells, not {routeData.Length}", nameof(routeData));
        // The count of non-zero cells serves as the highest waypoint number, so a table should
        // number its waypoints from 1 without gaps or repeats. An all-zero table gives an empty
        // list.
        int n = 0;
        foreach (int v in routeData) if (v != 0) n++;
        var positions = new List<Vector3>(n);
        for (int j = 1; j <= n; j++)
        {
            // Searching for each number in turn puts the result in walking order, whatever the
            // order of the cells. In Enemy1RouteData_E1 the numbers 1, 2, 3, 4 are found at cells
            // 0, 42, 48 and 6. If a number occurs twice, the lower cell wins.
            int cell = Array.IndexOf(routeData, j);
            if (cell < 0) continue;
            positions.Add(board.Get_TilePosition(cell) - new Vector3(0f, WayPointDrop, 0f));
        }
        return positions;
    }

    // ---- the tables -----------------------------------------------------------------------------

    private static readonly int[] TileData_E1 =
    {
         5,  2,  2,  2,  2,  2,  6,
         3,  1,  1,  1,  1,  1,  3,
         3,  1,  1,  1,  1,  1,  3,
         3,  1,  1,  1,  1,  1,  3,
         3,  1,  1,  1,  1,  1,  3,
         3,  1,  1,  1,  1,  1,  3,
         4,  2,  2,  2,  2,  2,  7,
    };

    /// <summary>
    /// The ring is drawn in by one cell on each side, which leaves nine placement tiles inside it
    /// and twelve outside, alternating with empty cells along the border.
    /// </summary>
    private static readonly int[] TileData_E2 =
    {
         0,  1,  0,  1,  0,  1,  0,
         1,  5,  2,  2,  2,  6,  1,
         0,  3,  1,  1,  1,  3,  0,
         1,  3,  1,  1,  1,  3,  1,
         0,  3,  1,  1,  1,  3,  0,
         1,  4,  2,  2,  2,  7,  1,
         0,  1,  0,  1,  0,  1,  0,
    };

    /// <summary>
    /// The road is one unbranched loop with a pocket cut in from the right. Row 3 has a placement
    /// tile at the right edge, so the outer ring is broken there and enemies must go round through
    /// column 2.
    /// </summary>
    private static readonly int[] TileData_E3 =
    {
         5,  2,  2,  2,  2,  2,  6,
         3,  1,  1,  1,  1,  1,  3,
         3,  1,  5,  2,  2,  2,  7,
         3,  1,  3,  1,  1,  1,  1,
         3,  1,  4,  2,  2,  2,  6,
         3,  1,  1,  1,  1,  1,  3,
         4,  2,  2,  2,  2,  2,  7,
    };

    /// <summary>
    /// Two loops share the middle column. Code 10 is the junction open to the left, right and
    /// below, and code 8 the one open to the left, right and above.
    /// </summary>
    private static readonly int[] TileData_N1 =
    {
         5,  2,  2, 10,  2,  2,  6,
         3,  1,  1,  3,  1,  1,  3,
         3,  1,  1,  3,  1,  1,  3,
         3,  1,  1,  3,  1,  1,  3,
         3,  1,  1,  3,  1,  1,  3,
         3,  1,  1,  3,  1,  1,  3,
         4,  2,  2,  8,  2,  2,  7,
    };

    private static readonly int[] TileData_N2 =
    {
         5,  2,  2,  2,  2,  6,  0,
         3,  1,  1,  1,  1,  3,  0,
         3,  1,  1,  1,  1,  3,  1,
         4, 10,  2,  2,  2,  8,  6,
         1,  3,  1,  1,  1,  1,  3,
         0,  3,  1,  1,  1,  1,  3,
         0,  4,  2,  2,  2,  2,  7,
    };

    /// <summary>
    /// Code 9 is the junction open above, below and to the right, and code 11 the one open above,
    /// below and to the left. Choosing the wrong one of the four would show a road end facing a
    /// placement tile.
    /// </summary>
    private static readonly int[] TileData_N3 =
    {
         5,  2,  2,  2,  2,  2,  6,
         3,  1,  1,  1,  1,  1,  3,
         3,  1,  5,  2, 10,  2, 11,
         3,  1,  3,  1,  3,  1,  3,
         9,  2,  8,  2,  7,  1,  3,
         3,  1,  1,  1,  1,  1,  3,
         4,  2,  2,  2,  2,  2,  7,
    };

    private static readonly int[] TileData_H1 =
    {
         5,  2,  2, 10,  2,  2,  6,
         3,  1,  1,  3,  1,  1,  3,
         3,  1,  1,  3,  1,  1,  3,
         4, 10,  2,  8,  2, 10,  7,
         1,  3,  1,  1,  1,  3,  1,
         1,  3,  1,  1,  1,  3,  1,
         1,  4,  2,  2,  2,  7,  1,
    };

    private static readonly int[] TileData_H2 =
    {
         0,  0,  1,  1,  1,  0,  0,
         0,  5,  2, 10,  2,  6,  0,
         1,  3,  1,  3,  1,  3,  1,
         1,  3,  1,  3,  1,  3,  1,
         1,  9,  2,  8,  2, 11,  1,
         0,  3,  1,  1,  1,  3,  0,
         0,  4,  2,  2,  2,  7,  0,
    };

    /// <summary>
    /// Three loops are stacked on top of each other, with rows 2 and 4 each shared by two
    /// neighbouring loops.
    /// </summary>
    private static readonly int[] TileData_H3 =
    {
         5,  2,  2,  2,  2,  2,  6,
         3,  1,  1,  1,  1,  1,  3,
         9,  2,  2,  2,  2,  2, 11,
         3,  1,  1,  1,  1,  1,  3,
         9,  2,  2,  2,  2,  2, 11,
         3,  1,  1,  1,  1,  1,  3,
         4,  2,  2,  2,  2,  2,  7,
    };

    /// <summary>
    /// The one Crazy map without junctions: all four routes run round this same ring and differ
    /// only in where they start.
    /// </summary>
    private static readonly int[] TileData_C1 =
    {
         0,  0,  1,  1,  1,  0,  0,
         0,  5,  2,  2,  2,  6,  0,
         1,  3,  1,  1,  1,  3,  1,
         1,  3,  1,  0,  1,  3,  1,
         1,  3,  1,  1,  1,  3,  1,
         0,  4,  2,  2,  2,  7,  0,
         0,  0,  1,  1,  1,  0,  0,
    };

    /// <summary>
    /// The crossing at row 3, column 3 (cell 24) is where the four loops meet, each taking one
    /// quarter of the board.
    /// </summary>
    private static readonly int[] TileData_C2 =
    {
         0,  1,  1,  5,  2,  6,  1,
         5,  2,  2, 11,  1,  3,  1,
         3,  1,  1,  3,  1,  3,  1,
         4, 10,  2, 12,  2,  8,  6,
         1,  3,  1,  3,  1,  1,  3,
         1,  3,  1,  9,  2,  2,  7,
         1,  4,  2,  7,  1,  1,  0,
    };

    private static readonly int[] TileData_C3 =
    {
         5,  2,  2, 10,  2,  2,  6,
         3,  1,  1,  3,  1,  1,  3,
         3,  1,  1,  3,  1,  1,  3,
         9,  2,  2, 12,  2,  2, 11,
         3,  1,  1,  3,  1,  1,  3,
         3,  1,  1,  3,  1,  1,  3,
         4,  2,  2,  8,  2,  2,  7,
    };

    private static readonly int[] Enemy1RouteData_E1 =
    {
        1, 0, 0, 0, 0, 0, 4,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        2, 0, 0, 0, 0, 0, 3,
    };

    private static readonly int[] Enemy1RouteData_E2 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 1, 0, 0, 0, 4, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 2, 0, 0, 0, 3, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// Eight waypoints are needed because each change of direction takes one: consecutive waypoints
    /// share a row or a column, which keeps the straight line between them on the road.
    /// </summary>
    private static readonly int[] Enemy1RouteData_E3 =
    {
        1, 0, 0, 0, 0, 0, 8,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 6, 0, 0, 0, 7,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 5, 0, 0, 0, 4,
        0, 0, 0, 0, 0, 0, 0,
        2, 0, 0, 0, 0, 0, 3,
    };

    private static readonly int[] Enemy1RouteData_N1 =
    {
        1, 0, 0, 4, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        2, 0, 0, 3, 0, 0, 0,
    };

    /// <summary>
    /// Mirrors the first route from left to right. Both walk the shared middle column upwards, from
    /// 3 in the bottom row to 4 in the top row.
    /// </summary>
    private static readonly int[] Enemy2RouteData_N1 =
    {
        0, 0, 0, 4, 0, 0, 1,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 3, 0, 0, 2,
    };

    private static readonly int[] Enemy1RouteData_N2 =
    {
        1, 0, 0, 0, 0, 4, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        2, 0, 0, 0, 0, 3, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// The first route turned by half a circle. The two share row 3 from column 1 to column 5 and
    /// walk it in opposite directions.
    /// </summary>
    private static readonly int[] Enemy2RouteData_N2 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 3, 0, 0, 0, 0, 2,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 4, 0, 0, 0, 0, 1,
    };

    private static readonly int[] Enemy1RouteData_N3 =
    {
        1, 0, 0, 0, 0, 0, 6,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 4, 0, 5,
        0, 0, 0, 0, 0, 0, 0,
        2, 0, 0, 0, 3, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// Also the first route turned by half a circle, so the shared stretches of rows 2 and 4 are
    /// walked both ways.
    /// </summary>
    private static readonly int[] Enemy2RouteData_N3 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 3, 0, 0, 0, 2,
        0, 0, 0, 0, 0, 0, 0,
        5, 0, 4, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        6, 0, 0, 0, 0, 0, 1,
    };

    private static readonly int[] Enemy1RouteData_H1 =
    {
        1, 0, 0, 4, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        2, 0, 0, 3, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy2RouteData_H1 =
    {
        0, 0, 0, 4, 0, 0, 1,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 3, 0, 0, 2,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// Starts in the middle of the bottom road instead of at a corner, so it needs a fifth
    /// waypoint: the closing leg from 5 back to 1 completes the bottom edge.
    /// </summary>
    private static readonly int[] Enemy3RouteData_H1 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 4, 0, 0, 0, 3, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 5, 0, 1, 0, 2, 0,
    };

    private static readonly int[] Enemy1RouteData_H2 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 1, 0, 4, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 2, 0, 3, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy2RouteData_H2 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 4, 0, 1, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 3, 0, 2, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy3RouteData_H2 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 4, 0, 0, 0, 3, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 5, 0, 1, 0, 2, 0,
    };

    /// <summary>
    /// Waypoint 1 lies at the lower left of the loop, not in the top row, so the walk goes right,
    /// up, left and back down.
    /// </summary>
    private static readonly int[] Enemy1RouteData_H3 =
    {
        4, 0, 0, 0, 0, 0, 3,
        0, 0, 0, 0, 0, 0, 0,
        1, 0, 0, 0, 0, 0, 2,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// Its upper edge, from 3 to 4, is the first route's lower edge walked the other way.
    /// </summary>
    private static readonly int[] Enemy2RouteData_H3 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        4, 0, 0, 0, 0, 0, 3,
        0, 0, 0, 0, 0, 0, 0,
        1, 0, 0, 0, 0, 0, 2,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy3RouteData_H3 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        4, 0, 0, 0, 0, 0, 3,
        0, 0, 0, 0, 0, 0, 0,
        1, 0, 0, 0, 0, 0, 2,
    };

    /// <summary>
    /// Starts halfway along the top side and runs clockwise; the other three routes of this map do
    /// the same from the left, right and bottom sides, so enemies never meet head-on.
    /// </summary>
    private static readonly int[] Enemy1RouteData_C1 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 5, 0, 1, 0, 2, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 4, 0, 0, 0, 3, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy2RouteData_C1 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 2, 0, 0, 0, 3, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 1, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 5, 0, 0, 0, 4, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy3RouteData_C1 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 4, 0, 0, 0, 5, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 1, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 3, 0, 0, 0, 2, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy4RouteData_C1 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 3, 0, 0, 0, 4, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 2, 0, 1, 0, 5, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// Like the other routes of this map, it has waypoint 2 on the crossing. This one comes from
    /// above and leaves to the right.
    /// </summary>
    private static readonly int[] Enemy1RouteData_C2 =
    {
        0, 0, 0, 1, 0, 4, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 2, 0, 3, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy2RouteData_C2 =
    {
        0, 0, 0, 0, 0, 0, 0,
        4, 0, 0, 3, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        1, 0, 0, 2, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy3RouteData_C2 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 2, 0, 0, 1,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 3, 0, 0, 4,
        0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// Comes to the crossing from below and leaves to the left, into the lower left quarter, so no
    /// two of the four routes leave it the same way.
    /// </summary>
    private static readonly int[] Enemy4RouteData_C2 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 3, 0, 2, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 4, 0, 1, 0, 0, 0,
    };

    /// <summary>
    /// The routes of this map have waypoint 3 on the crossing; this one and the second then both
    /// leave upwards along column 3.
    /// </summary>
    private static readonly int[] Enemy1RouteData_C3 =
    {
        1, 0, 0, 4, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        2, 0, 0, 3, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    private static readonly int[] Enemy2RouteData_C3 =
    {
        0, 0, 0, 4, 0, 0, 1,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 3, 0, 0, 2,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// The first route mirrored from top to bottom: it climbs from the bottom left corner, shares
    /// the left half of row 3 with the first route, and leaves the crossing downwards.
    /// </summary>
    private static readonly int[] Enemy3RouteData_C3 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        2, 0, 0, 3, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        1, 0, 0, 4, 0, 0, 0,
    };

    /// <summary>
    /// Mirrors the third route from left to right and completes the four quarters. It shares the
    /// right half of row 3 with the second route and the lower half of column 3 with the third.
    /// </summary>
    private static readonly int[] Enemy4RouteData_C3 =
    {
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 3, 0, 0, 2,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 4, 0, 0, 1,
    };
}
