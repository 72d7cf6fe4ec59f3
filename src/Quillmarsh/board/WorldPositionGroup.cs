using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Board;

/// <summary>
/// The object that holds the whole battle board. It sits under the scene root so that hiding it hides
/// the tiles, roads, portals and guides at once, and it knows the 49 cell centres.
/// </summary>
public sealed class WorldPositionGroup : Manager
{
    public const int BoardSize = 7;
    public const int CellCount = BoardSize * BoardSize;
    /// <summary>Half a placement tile's width.</summary>
    public const float halfDistanceOfTile = 0.375f;
    /// <summary>The gap between two tiles.</summary>
    public const float space = 0.02f;
    public const float CellPitch = halfDistanceOfTile * 2f + space;

    /// <summary>The cell centres in world space, by cell index (row × 7 + column).</summary>
    public readonly IReadOnlyList<Vector3> BoardCoordinates;

    public WorldPositionGroup(Binder binder) : base(binder, "Board")
    {
        SetParent(null);
        var origin = Position;
        var centres = new Vector3[CellCount];
        float corner = CellPitch * (BoardSize / 2);
        for (int row = 0; row < BoardSize; row++)
        {
            for (int col = 0; col < BoardSize; col++)
                centres[row * BoardSize + col] = origin + new Vector3(-corner + CellPitch * col, 0f, corner - CellPitch * row);
        }
        BoardCoordinates = centres;
    }

    public Vector3 Get_TilePosition(int index)
    {
        if ((uint)index >= CellCount) throw new ArgumentOutOfRangeException(nameof(index), index, "a cell index is 0-48");
        return BoardCoordinates[index];
    }

    /// <summary>The cell whose square contains the point (ignoring height), or −1 off the board.</summary>
    public int Get_CellIndexAt(Vector3 world)
    {
        var origin = BoardCoordinates[0];
        int col = (int)MathF.Floor((world.X - origin.X) / CellPitch + 0.5f);
        int row = (int)MathF.Floor((origin.Z - world.Z) / CellPitch + 0.5f);
        if ((uint)col >= BoardSize || (uint)row >= BoardSize) return -1;
        return row * BoardSize + col;
    }
}
