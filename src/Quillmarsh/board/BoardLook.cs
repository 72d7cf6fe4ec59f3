using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Board;

/// <summary>
/// Colours and sizes of everything the board draws, in one table so the board can be restyled in one
/// place. Heights are measured from the cell centre (y = 0 is the top of a placement tile, where units
/// stand); enemies walk 0.08 below it, on the road surface.
/// </summary>
public static class BoardLook
{
    // ground and roads
    public static readonly Rgba Ground = Rgba.Hex("#E9D8B0");
    public static readonly Rgba GroundEdge = Rgba.Hex("#D2BB8A");
    public static readonly Rgba Road = Rgba.Hex("#6B7380");
    public static readonly Rgba RoadEdge = Rgba.Hex("#A4ABB6");
    public static readonly Rgba RoadMarking = Rgba.Hex("#C9CED6");

    // placement tiles
    public static readonly Rgba Tile = Rgba.Hex("#F8EFD9");
    public static readonly Rgba TileTarget = Rgba.Hex("#FFC93C");

    // portals and spawn guides
    public static readonly Rgba PortalRing = Rgba.Hex("#C77DFF");
    public static readonly Rgba PortalCore = Rgba.Hex("#7B2CBF").WithAlpha(0.6f);
    public static readonly Rgba PortalSwirl = Rgba.Hex("#FF5DA2").WithAlpha(0.85f);
    public static readonly Rgba Guide = Rgba.Hex("#FFC93C");
    public static readonly Rgba GuideTrail = Rgba.Hex("#FFC93C").WithAlpha(0.55f);

    /// <summary>A road or ground piece is laid this far below the cell centre; its slab rises to the road surface.</summary>
    public const float PieceDrop = 0.168f;
    /// <summary>Full cell pitch, so neighbouring road pieces meet without a seam.</summary>
    public const float PieceWidth = 0.77f;
    public const float PieceHeight = 0.088f;
    /// <summary>The darker road surface inside the lighter rim.</summary>
    public const float RoadInnerWidth = 0.66f;
    public const float RoadInnerThickness = 0.01f;
    public const float MarkingWidth = 0.12f;
    public const float MarkingThickness = 0.012f;
    public const float MarkingCentre = MarkingWidth;

    /// <summary>Placement tile: two half widths of 0.375, lifted a hair above the ground piece.</summary>
    public static readonly Vector3 TileSize = new(0.72f, 0.07f, 0.72f);
    /// <summary>Scale of the node that holds the four jewel anchors; jewels arrive with a local scale of (2, 8, 2).</summary>
    public const float JewelAnchorScale = 0.2f;
    /// <summary>Where the jewel anchors sit, towards the tile's corners, in tile space.</summary>
    public const float JewelAnchorCorner = 0.26f;
    public const float JewelAnchorLift = 0.036f;

    public const float PortalDiameter = 0.62f;
    public const float GuideLength = 0.3f;
    public const float GuideWidth = 0.3f;
    /// <summary>How far ahead of the portal the arrow rests and how far it slides back and forth.</summary>
    public const float GuideReach = 0.42f;
    public const float GuideSlide = 0.06f;
}
