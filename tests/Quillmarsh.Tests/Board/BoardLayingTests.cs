/*
 * Checks that a map's 49 tile codes become the right objects on the board, and that those objects
 * go back to their pools for reuse. The tests start a game through BoardFixtures, read the pools
 * of the TileGroup through ShownPieces and ShownTiles, and compare what they find with the codes
 * from MapData. AllMaps feeds the two theories; the facts reset, lay a second map, return to the
 * lobby, pass bad tables or stack jewels on one tile. Each test builds its own game, so no board
 * state passes between them.
 */
using System.Numerics;
using Quillmarsh.Board;

namespace Quillmarsh.Tests.Board;

public class BoardLayingTests
{
    /// <summary>
    /// Pairs each difficulty with map indexes 0 to 2. The difficulties are read from the enum, so a
    /// new one joins both theories by itself and then needs three maps.
    /// </summary>
    public static TheoryData<MapDifficulty, int> AllMaps()
    {
        var data = new TheoryData<MapDifficulty, int>();
        foreach (var d in Enum.GetValues<MapDifficulty>()) for (int m = 0; m < 3; m++) data.Add(d, m);
        return data;
    }

    /// <summary>
    /// PoolList also holds pieces waiting for reuse, so ActiveSelf picks out the ones laid now.
    /// </summary>
    private static List<RoadPiece> ShownPieces(TestGame g) =>
        g.B.TileManager.TileGroup.EnemyRoadTilePS.PoolList.Cast<RoadPiece>().Where(p => p.ActiveSelf).ToList();

    /// <summary>
    /// Filters on the tile's own flag and not on ActiveInHierarchy: a tile left active under a
    /// hidden board is still listed, which the lobby test relies on.
    /// </summary>
    private static List<Tile> ShownTiles(TestGame g) =>
        g.B.TileManager.TileGroup.TilePS.PoolList.Cast<Tile>().Where(t => t.ActiveSelf).ToList();

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void Laying_a_map_shows_one_piece_per_used_cell_and_one_tile_per_placement_cell(MapDifficulty d, int m)
    {
        var g = BoardFixtures.Normal(d, m);
        var codes = g.B.MapManager.MapData.Get_TileData(d, m);
        var board = g.B.WorldPositionGroup;

        var pieces = ShownPieces(g);
        var pieceCells = pieces.Select(p => BoardFixtures.CellOf(board, p.Position)).ToList();
        Assert.All(pieces, p => Assert.Equal(-0.168f, p.Position.Y, 4));
        // Code 0 leaves a cell empty, while code 1 gets a piece under its tile. Comparing sorted
        // lists instead of sets catches two pieces on one cell, and a piece off the grid shows up
        // as the -1 of CellOf.
        Assert.Equal(Enumerable.Range(0, 49).Where(i => codes[i] != 0).ToList(), pieceCells.OrderBy(c => c).ToList());

        var tiles = ShownTiles(g);
        var placementCells = Enumerable.Range(0, 49).Where(i => codes[i] == 1).ToList();
        Assert.Equal(placementCells, tiles.Select(t => t.Index).OrderBy(i => i).ToList());
        Assert.All(tiles, t =>
        {
            Assert.Equal(board.Get_TilePosition(t.Index), t.Position);
            Assert.False(t.IsTaken);
            Assert.All(t.CurrentBuffStacks, n => Assert.Equal(0, n));
        });
        Assert.Equal(placementCells, g.B.TileManager.TilesDic.Keys.OrderBy(i => i).ToList());
        Assert.Empty(g.B.TileManager.TileList);

        foreach (var p in pieces)
        {
            // The code is found from where the piece lies, so the check does not depend on the
            // order of the pool.
            int code = codes[BoardFixtures.CellOf(board, p.Position)];
            var (material, rotation) = TileGroup.Get_PieceOfCode(code);
            Assert.Equal(material, p.MaterialIndex);
            Assert.Equal(rotation, p.RotationDegrees);
        }
    }

    /// <summary>
    /// The markings of every road piece, turned with the piece, point at neighbours whose markings point back,
    /// and never off the board or at a ground cell: so every code's material and turn is the drawn shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllMaps))]
    public void Road_markings_join_up_across_the_whole_board(MapDifficulty d, int m)
    {
        var g = BoardFixtures.Normal(d, m);
        var board = g.B.WorldPositionGroup;
        // Works as a set of openings: the key is a cell plus the row and column step its marking
        // points along, and only the keys matter.
        var open = new Dictionary<(int Cell, int Dr, int Dc), bool>();
        var pieceAt = new Dictionary<int, RoadPiece>();
        foreach (var p in ShownPieces(g))
        {
            int cell = BoardFixtures.CellOf(board, p.Position);
            pieceAt[cell] = p;
            foreach (var arm in p.Arms.Where(a => a.ActiveSelf))
            {
                // The longer horizontal axis of the offset decides the direction. An arm mostly
                // along +X gives the step (0, 1), one along +Z gives (-1, 0).
                var dir = arm.Position - p.Position;
                // world +Z is towards row 0
                (int dr, int dc) = MathF.Abs(dir.X) > MathF.Abs(dir.Z) ? (0, MathF.Sign(dir.X)) : (-MathF.Sign(dir.Z), 0);
                open[(cell, dr, dc)] = true;
            }
        }
        // With no active arm the loop below would pass without checking anything.
        Assert.NotEmpty(open);
        foreach (var ((cell, dr, dc), _) in open)
        {
            // Takes one step from the cell. Cell 0 with the step (1, 0) leads to row 1, column 0,
            // so cell 7 must hold the opposite step (-1, 0).
            int r = cell / 7 + dr, c = cell % 7 + dc;
            Assert.True(r is >= 0 and < 7 && c is >= 0 and < 7, $"cell {cell} opens off the board");
            int next = r * 7 + c;
            Assert.True(open.ContainsKey((next, -dr, -dc)), $"cell {cell} opens towards {next}, which does not open back");
        }
        // ground pieces under the tiles carry no markings, road pieces always do
        var codes = g.B.MapManager.MapData.Get_TileData(d, m);
        foreach (var (cell, p) in pieceAt)
            Assert.Equal(codes[cell] >= 2, p.CentreMark.ActiveSelf);
    }

    [Fact]
    public void Reset_returns_every_piece_and_tile_to_its_pool_and_the_pools_are_reused()
    {
        var g = BoardFixtures.Normal(MapDifficulty.Easy, 0);
        var group = g.B.TileManager.TileGroup;
        // Map E1 needs 49 pieces and 25 tiles. The map laid after the reset needs only 47 and 18,
        // so the pools must serve it without growing.
        int pieces = group.EnemyRoadTilePS.PoolList.Count, tiles = group.TilePS.PoolList.Count;
        // Gives the target a value other than -1, so that the reset has something to clear.
        g.B.TileManager.Set_CurrentTargetPlacementTileIndex(8);

        g.B.TileManager.ResetData();
        Assert.Equal(0, group.EnemyRoadTilePS.Get_TotalActivePoolObjectCount());
        Assert.Equal(0, group.TilePS.Get_TotalActivePoolObjectCount());
        Assert.Empty(g.B.TileManager.TilesDic);
        Assert.Equal(-1, g.B.TileManager.CurrentTargetPlacementTileIndex);

        g.B.TileManager.Set_Stage(MapDifficulty.Crazy, 1);
        Assert.Equal(pieces, group.EnemyRoadTilePS.PoolList.Count);
        Assert.Equal(tiles, group.TilePS.PoolList.Count);
        Assert.Equal(g.B.MapManager.MapData.Get_TileData(MapDifficulty.Crazy, 1).Count(c => c == 1), group.TilePS.Get_TotalActivePoolObjectCount());
    }

    [Fact]
    public void Laying_again_without_a_reset_never_doubles_the_board()
    {
        var g = BoardFixtures.Normal(MapDifficulty.Easy, 0);
        // Cell 8 carries a tile on E1 but is road on the next map, so the jewelled tile cannot
        // simply stay where it is.
        var tile = g.B.TileManager.Get_TileByIndex(8);
        tile.Set_TileBuff(UnitTileBuff.DamageUp);
        g.B.TileManager.Set_Stage(MapDifficulty.Easy, 1);
        int expected = g.B.MapManager.MapData.Get_TileData(MapDifficulty.Easy, 1).Count(c => c == 1);
        // E2 has 21 placement cells; with the 25 tiles of E1 left in place the count would be 46.
        Assert.Equal(expected, g.B.TileManager.TileGroup.TilePS.Get_TotalActivePoolObjectCount());
        // a reused tile starts clean, its old jewel back in the jewel pool
        Assert.All(g.B.TileManager.TilesDic.Values, t => Assert.False(t.HasPlacedJewel()));
        Assert.Equal(0, g.B.FXManager.UnitTileBuffJewelPSs[(int)UnitTileBuff.DamageUp].Get_TotalActivePoolObjectCount());
    }

    [Fact]
    public void Leaving_the_battle_hides_the_board_and_returns_it_to_the_pools()
    {
        var g = BoardFixtures.Normal(MapDifficulty.Normal, 0);
        var board = g.B.WorldPositionGroup;
        Assert.Same(g.World.Root, board.Parent);
        Assert.True(board.ActiveInHierarchy);
        Assert.True(ShownTiles(g).All(t => t.ActiveInHierarchy));

        // Opening the transition is what leads back to the lobby, so the checks wait until it has
        // finished playing.
        g.B.UIManager.BackToLobbyTransition.Open();
        Assert.True(g.RunUntil(() => !g.B.UIManager.BackToLobbyTransition.IsPlaying, 5f));
        Assert.Equal(ScreenType.Lobby, g.B.UIManager.CurrentScreen);
        Assert.False(board.ActiveInHierarchy);
        Assert.Null(g.World.ActiveCamera);
        Assert.Empty(ShownTiles(g));
        Assert.Empty(ShownPieces(g));
    }

    [Fact]
    public void Unknown_codes_and_short_tables_are_refused_before_anything_is_laid()
    {
        var g = BoardFixtures.Normal(MapDifficulty.Easy, 0);
        var group = g.B.TileManager.TileGroup;
        int shown = group.EnemyRoadTilePS.Get_TotalActivePoolObjectCount();
        // The one bad code sits at index 30 behind valid zeros, so a check made while laying would
        // come too late to leave the board as it was.
        var bad = new int[49];
        bad[30] = 13;
        Assert.Throws<ArgumentOutOfRangeException>(() => group.Set_Tiles(bad));
        // One cell short of 49. Assert.Throws wants exactly this exception type, not a derived
        // one.
        Assert.Throws<ArgumentException>(() => group.Set_Tiles(new int[48]));
        Assert.Equal(shown, group.EnemyRoadTilePS.Get_TotalActivePoolObjectCount());
    }

    [Fact]
    public void Jewel_anchors_sit_on_the_tile_corners_so_stacked_jewels_stay_small_and_on_the_tile()
    {
        var g = BoardFixtures.Normal(MapDifficulty.Easy, 0);
        // Cell 24 is row 3, column 3, the middle of the board, and a placement cell on E1.
        var tile = g.B.TileManager.Get_TileByIndex(24);
        for (int i = 0; i < 3; i++) tile.Set_TileBuff(UnitTileBuff.KillGoldUp);
        var anchor = tile.BuffJewelTRs[(int)UnitTileBuff.KillGoldUp];
        var jewels = Enumerable.Range(0, anchor.ChildCount).Select(anchor.GetChild).Where(j => j.ActiveSelf).ToList();
        Assert.Equal(3, jewels.Count);
        foreach (var j in jewels)
        {
            // Offset from the tile's centre: negative X is left and positive Z is towards row 0.
            // Half a cell is 0.385, so the 0.375 limit keeps jewels inside their own cell.
            var local = j.Position - tile.Position;
            Assert.InRange(local.X, -0.375f, 0f);  // KillGoldUp is the top-left corner
            Assert.InRange(local.Z, 0f, 0.375f);
            Assert.InRange(j.LossyScale.Y, 0.5f, 2f); // (2, 8, 2) under a small node
        }
        // Sorted from lowest to highest, so the checks hold whatever order the children have: the
        // whole stack rises less than 0.3, and no two jewels share a height.
        var heights = jewels.Select(j => j.Position.Y).OrderBy(y => y).ToList();
        Assert.True(heights[0] >= tile.Position.Y && heights[2] - heights[0] < 0.3f, "jewels pile up low on the tile");
        Assert.True(heights[1] > heights[0] && heights[2] > heights[1]);
    }
}
