using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Board;

/// <summary>
/// The board builder: lays a map's tile table as road and ground pieces with placement tiles on top, from
/// two pools, and returns everything to them when the battle is over.
/// </summary>
public sealed class TileGroup : GameObject
{
    public readonly PoolSystem<Tile> TilePS;
    public readonly PoolSystem<RoadPiece> EnemyRoadTilePS;
    public readonly RoadMaterial[] EnemyRoadTileMaterials;
    public readonly IReadOnlyList<Vector3> BoardCoordinates;
    private RoadPiece? curRoadPiece;
    private Tile? curTile;

    /// <summary>Material and turn of the road piece for each tile code (code 0 has none).</summary>
    private static readonly (int Material, float Rotation)[] codePieces =
    {
        (-1, 0f), (0, 0f), (1, 0f), (1, 90f), (2, 0f), (2, 90f), (2, 180f), (2, 270f),
        (3, 0f), (3, 90f), (3, 180f), (3, 270f), (4, 0f),
    };

    public const int MaxTileCode = 12;

    public TileGroup(Binder binder, WorldPositionGroup board) : base(binder, "TileGroup", board)
    {
        BoardCoordinates = board.BoardCoordinates;
        EnemyRoadTileMaterials = new[]
        {
            new RoadMaterial("Ground", BoardLook.Ground, BoardLook.GroundEdge, false, false, false, false),
            new RoadMaterial("Straight", BoardLook.Road, BoardLook.RoadEdge, false, true, false, true),
            new RoadMaterial("Corner", BoardLook.Road, BoardLook.RoadEdge, true, true, false, false),
            new RoadMaterial("ThreeWay", BoardLook.Road, BoardLook.RoadEdge, true, true, false, true),
            new RoadMaterial("Crossing", BoardLook.Road, BoardLook.RoadEdge, true, true, true, true),
        };
        TilePS = new PoolSystem<Tile>(World, "TilePS", p => new Tile(binder, p), this, initCreateAmount: 32, createOnAwake: true);
        EnemyRoadTilePS = new PoolSystem<RoadPiece>(World, "EnemyRoadTilePS", p => new RoadPiece(World, p), this,
            initCreateAmount: WorldPositionGroup.CellCount, createOnAwake: true);
    }

    public static (int Material, float Rotation) Get_PieceOfCode(int code)
    {
        if ((uint)code > MaxTileCode) throw new ArgumentOutOfRangeException(nameof(code), code, "a tile code is 0-12");
        return codePieces[code];
    }

    /// <summary>Lays the 49 cells in order, then tells the tile manager the board is complete.</summary>
    public void Set_Tiles(int[] tileData)
    {
        if (tileData.Length != WorldPositionGroup.CellCount)
            throw new ArgumentException($"a tile table has {WorldPositionGroup.CellCount} cells, not {tileData.Length}", nameof(tileData));
        for (int i = 0; i < tileData.Length; i++) Get_PieceOfCode(tileData[i]);

        for (int i = 0; i < WorldPositionGroup.CellCount; i++)
        {
            int code = tileData[i];
            var centre = BoardCoordinates[i];
            curRoadPiece = EnemyRoadTilePS.Get_ReadyObject();
            curRoadPiece.Position = centre - new Vector3(0f, BoardLook.PieceDrop, 0f);
            if (code == 1)
            {
                curTile = TilePS.Get_ReadyObject();
                curTile.Initialize(centre, i);
            }
            var (material, rotation) = codePieces[code];
            if (material >= 0)
            {
                curRoadPiece.Set_Material(material, EnemyRoadTileMaterials[material]);
                curRoadPiece.Set_Rotation(rotation);
            }
            // an empty cell keeps its piece hidden, which leaves it free in the pool
            curRoadPiece.SetActive(code != 0);
        }
        curRoadPiece = null;
        curTile = null;
        Binder.TileManager.OnCompleteTileSetting();
    }

    /// <summary>Every road piece and placement tile goes back to its pool.</summary>
    public void Reset_Tiles()
    {
        EnemyRoadTilePS.DeActiveAll();
        TilePS.DeActiveAll();
    }
}
