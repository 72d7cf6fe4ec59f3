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
