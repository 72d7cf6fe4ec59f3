using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Board;

/// <summary>
/// A placement tile: where one unit stands and where the jewels of the tile buffs pile up. Pooled by the
/// board builder; it is free again once hidden.
/// </summary>
public sealed class Tile : GameObject
{
    /// <summary>The layer of the tiles' colliders, for the placement ray cast. Tiles raise no trigger events.</summary>
    public const int LayerIndex = 8;
    public const string TileTag = "Tile";

    public int Index = -1;
    public bool IsTaken;
    public UnitBase? PlacedUnitBase;
    /// <summary>Where the jewels of each buff type are stacked, by <see cref="UnitTileBuff"/>.</summary>
    public readonly SceneObject[] BuffJewelTRs = new SceneObject[4];
    /// <summary>Jewels of each buff type on this tile, by <see cref="UnitTileBuff"/>.</summary>
    public readonly int[] CurrentBuffStacks = new int[4];
    /// <summary>The tile's own look (its renderer).</summary>
    public readonly Look MR;
    public readonly SceneObject JewelAnchorRoot;
    private bool isTarget;

    public Tile(Binder binder, SceneObject? parent) : base(binder, "Tile", parent)
    {
        MR = new Look
        {
            Shape = ShapeKind.Box, Color = BoardLook.Tile, Size = BoardLook.TileSize,
            Offset = new Vector3(0f, -BoardLook.TileSize.Y / 2f, 0f),
        };
        Look = MR;
        Tag = TileTag;
        Layer = LayerIndex;
        // a solid box for ray casts only: it admits no layer, so it never raises trigger events
        CollidesWithLayers = 0;
        SetBoxCollider(BoardLook.TileSize, new Vector3(0f, -BoardLook.TileSize.Y / 2f, 0f), isTrigger: false);

        // Jewels come in at a local scale of (2, 8, 2) and climb half a unit per stack, so their anchors sit
        // under a small-scaled node: small gems that pile up at the four corners.
        JewelAnchorRoot = new SceneObject(World, "JewelAnchors", this)
        {
            LocalPosition = new Vector3(0f, BoardLook.JewelAnchorLift, 0f),
            LocalScale = new Vector3(BoardLook.JewelAnchorScale),
        };
        float c = BoardLook.JewelAnchorCorner / BoardLook.JewelAnchorScale;
        var corners = new[]
        {
            new Vector3(-c, 0f, c),  // KillGoldUp: top left
            new Vector3(c, 0f, c),   // ArcanaEXPUp: top right
            new Vector3(-c, 0f, -c), // RangeUp: bottom left
            new Vector3(c, 0f, -c),  // DamageUp: bottom right
        };
        for (int i = 0; i < 4; i++)
            BuffJewelTRs[i] = new SceneObject(World, "JewelAnchor_" + (UnitTileBuff)i, JewelAnchorRoot) { LocalPosition = corners[i] };
    }

    /// <summary>Places the tile on its cell for a new battle: empty, no jewels, and reports it to the tile manager.</summary>
    public void Initialize(Vector3 position, int index)
    {
        Position = position;
        Index = index;
        IsTaken = false;
        PlacedUnitBase = null;
        Array.Clear(CurrentBuffStacks);
        Release_Jewels();
        Set_TargetHighlight(false);
        Binder.TileManager.OnTileInitialize(this);
        Show();
    }

    public void OnUnitSet(UnitBase unitBase)
    {
        PlacedUnitBase = unitBase;
        IsTaken = true;
    }

    /// <summary>One more jewel of the type: it appears on the tile and the unit standing here feels it at once.</summary>
    public void Set_TileBuff(UnitTileBuff buff)
    {
        int t = (int)EnumCheck.Defined(buff, nameof(buff));
        CurrentBuffStacks[t]++;
        Binder.FXManager.Set_UnitTileBuff(this, buff);
        PlacedUnitBase?.Set_TileBuff(this);
        Binder.SoundManager.PlaySFX(SFXType.TileBuffOn);
    }

    /// <summary>The unit leaves: the tile is free, its jewels stay.</summary>
    public void Clear()
    {
        PlacedUnitBase = null;
        IsTaken = false;
    }

    public bool HasPlacedJewel()
    {
        for (int i = 0; i < 4; i++) if (CurrentBuffStacks[i] > 0) return true;
        return false;
    }

    public bool IsTargetHighlighted => isTarget;

    /// <summary>Lights the tile while the placement drag points at it.</summary>
    public void Set_TargetHighlight(bool on)
    {
        isTarget = on;
        MR.Color = on ? BoardLook.TileTarget : BoardLook.Tile;
    }

    /// <summary>
    /// Jewels left on the anchors from an earlier battle go back to their pools (hidden is free), so a reused
    /// tile never shows stacks it does not count.
    /// </summary>
    private void Release_Jewels()
    {
        for (int i = 0; i < 4; i++)
        {
            var anchor = BuffJewelTRs[i];
            for (int c = 0; c < anchor.ChildCount; c++) anchor.GetChild(c).SetActive(false);
        }
    }
}
