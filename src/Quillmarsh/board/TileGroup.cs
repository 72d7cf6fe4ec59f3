using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Board;

/// <summary>
/// One of the five road-piece materials: its colours and which sides it opens to before it is turned
/// (0 ground under a tile, 1 straight, 2 corner, 3 three-way junction, 4 crossing).
/// </summary>
public sealed record RoadMaterial(string Name, Rgba Top, Rgba Edge, bool OpenUp, bool OpenRight, bool OpenDown, bool OpenLeft)
{
    public bool IsRoad => OpenUp || OpenRight || OpenDown || OpenLeft;

    public bool Opens(int side) => side switch
    {
        0 => OpenUp,
        1 => OpenRight,
        2 => OpenDown,
        3 => OpenLeft,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "a side is 0-3"),
    };
}

/// <summary>
/// A pooled cell piece: a slab with a lighter rim, and on roads a darker surface with lighter markings
/// running from the middle to each open side, so the piece's shape and turn read at a glance.
/// </summary>
public sealed class RoadPiece : SceneObject
{
    /// <summary>Local directions of the four sides before the piece is turned: up (+Z), right, down, left.</summary>
    public static readonly Vector3[] SideDirections = { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX };

    public readonly SceneObject Surface;
    public readonly SceneObject CentreMark;
    /// <summary>The markings towards each side, by side (up, right, down, left).</summary>
    public readonly SceneObject[] Arms = new SceneObject[4];
    public int MaterialIndex { get; private set; } = -1;
    public float RotationDegrees { get; private set; }

    public RoadPiece(World world, SceneObject? parent) : base(world, "RoadPiece", parent)
    {
        float top = BoardLook.PieceHeight;
        Look = new Look
        {
            Shape = ShapeKind.Box, Color = BoardLook.RoadEdge,
            Size = new Vector3(BoardLook.PieceWidth, top, BoardLook.PieceWidth),
            Offset = new Vector3(0f, top / 2f, 0f),
        };
        Surface = new SceneObject(world, "Surface", this)
        {
            Look = new Look
            {
                // flat decor is drawn unlit: it needs no shading and must cast no shadow of its own
                Shape = ShapeKind.Box, Color = BoardLook.Road, Unlit = true,
                Size = new Vector3(BoardLook.RoadInnerWidth, BoardLook.RoadInnerThickness, BoardLook.RoadInnerWidth),
                Offset = new Vector3(0f, top + BoardLook.RoadInnerThickness / 2f, 0f),
            },
        };
        float markY = top + BoardLook.RoadInnerThickness + BoardLook.MarkingThickness / 2f;
        CentreMark = new SceneObject(world, "CentreMark", this)
        {
            Look = new Look
            {
                Shape = ShapeKind.Box, Color = BoardLook.RoadMarking, Unlit = true,
                Size = new Vector3(BoardLook.MarkingCentre, BoardLook.MarkingThickness, BoardLook.MarkingCentre),
                Offset = new Vector3(0f, markY, 0f),
            },
        };
        float half = BoardLook.PieceWidth / 2f;
        for (int side = 0; side < 4; side++)
        {
            var dir = SideDirections[side];
            bool alongZ = side % 2 == 0;
            Arms[side] = new SceneObject(world, "Arm" + side, this)
            {
                // the arm's own origin sits halfway to its side, so its direction from the piece is visible
                LocalPosition = dir * (half / 2f),
                Look = new Look
                {
                    Shape = ShapeKind.Box, Color = BoardLook.RoadMarking, Unlit = true,
                    Size = alongZ
                        ? new Vector3(BoardLook.MarkingWidth, BoardLook.MarkingThickness, half)
                        : new Vector3(half, BoardLook.MarkingThickness, BoardLook.MarkingWidth),
                    Offset = new Vector3(0f, markY, 0f),
                },
            };
        }
    }

    public void Set_Material(int index, RoadMaterial material)
    {
        MaterialIndex = index;
        Look!.Color = material.Edge;
        Surface.Look!.Color = material.Top;
        bool road = material.IsRoad;
        Surface.SetActive(true);
        CentreMark.SetActive(road);
        for (int side = 0; side < 4; side++) Arms[side].SetActive(material.Opens(side));
    }

    public void Set_Rotation(float degrees)
    {
        RotationDegrees = degrees;
        LocalEulerAngles = new Vector3(0f, degrees, 0f);
    }
}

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
