using System.Numerics;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Board;

/// <summary>
/// The battle's placement tiles by cell index: who stands where, the tile the placement drag points at,
/// moving and swapping units, and the tile buff (three units of a grade traded for a jewel).
/// </summary>
public sealed class TileManager : Manager
{
    public readonly TileGroup TileGroup;
    /// <summary>Tiles reported while a board is being laid; emptied when laying completes.</summary>
    public readonly List<Tile> TileList = new();
    public Dictionary<int, Tile> TilesDic = new();
    // the same tiles by cell index, for the lookups made every step (the cells are a small board's)
    private Tile?[] tilesByIndex = Array.Empty<Tile?>();
    public int CurrentTargetPlacementTileIndex = -1;
    /// <summary>The tile panel of the battle screen, refreshed after every jewel (it registers itself).</summary>
    public TilePanel? TilePanel;

    private readonly List<int> jewelPlacedTileIndexes = new(49);
    private readonly List<int> tileIndexes = new(49);

    /// <summary>Jewel value per stack before the mode's rules, by buff type.</summary>
    private static readonly float[] baseBuffValues = { 0.20f, 0.15f, 0.10f, 0.15f };

    public TileManager(Binder binder) : base(binder, "TileManager")
    {
        TileGroup = new TileGroup(binder, binder.WorldPositionGroup);
    }

    // ---- laying ---------------------------------------------------------------------------------

    /// <summary>Lays the map's board; whatever an earlier board left out goes back to the pools first.</summary>
    public void Set_Stage(MapDifficulty difficulty, int index)
    {
        var table = Binder.MapManager.MapData.Get_TileData(difficulty, index);
        Set_CurrentTargetPlacementTileIndex(-1);
        TileGroup.Reset_Tiles();
        TileList.Clear();
        TileGroup.Set_Tiles(table);
    }

    public void OnTileInitialize(Tile tile) => TileList.Add(tile);

    public void OnCompleteTileSetting()
    {
        TilesDic = new Dictionary<int, Tile>(TileList.Count);
        tileIndexes.Clear();
        foreach (var t in TileList)
        {
            TilesDic[t.Index] = t;
            tileIndexes.Add(t.Index);
        }
        tileIndexes.Sort();
        int cells = 0;
        foreach (var t in TileList) if (t.Index >= 0) cells = Math.Max(cells, t.Index + 1);
        tilesByIndex = new Tile?[cells];
        foreach (var t in TilesDic.Values) if (t.Index >= 0) tilesByIndex[t.Index] = t;
        TileList.Clear();
    }

    public void ResetData()
    {
        Set_CurrentTargetPlacementTileIndex(-1);
        TileGroup.Reset_Tiles();
        TilesDic.Clear();
        Array.Clear(tilesByIndex);
        tileIndexes.Clear();
    }

    /// <summary>The battle's tile cells in index order.</summary>
    public IReadOnlyList<int> TileIndexes => tileIndexes;

    // ---- lookups --------------------------------------------------------------------------------

    public Tile Get_TileByIndex(int tileIndex)
    {
        if ((uint)tileIndex < (uint)tilesByIndex.Length && tilesByIndex[tileIndex] is { } known) return known;
        if (!TilesDic.TryGetValue(tileIndex, out var tile))
            throw new ArgumentException($"cell {tileIndex} is not a placement tile of this board", nameof(tileIndex));
        return tile;
    }

    public bool Has_Tile(int tileIndex) => TilesDic.ContainsKey(tileIndex);

    public IReadOnlyList<int> Get_TileBuffAmounts(int index) => Get_TileByIndex(index).CurrentBuffStacks;

    public Vector3 Get_CurrentTilePosition() => Get_TileByIndex(CurrentTargetPlacementTileIndex).Position;

    /// <summary>The extra range the target tile would give (without the leading 1), for the range preview.</summary>
    public float Get_CurrentTileRadarMultiplier() =>
        Get_TileBuffValue((int)UnitTileBuff.RangeUp) * Get_TileByIndex(CurrentTargetPlacementTileIndex).CurrentBuffStacks[(int)UnitTileBuff.RangeUp];

    // ---- occupancy ------------------------------------------------------------------------------

    /// <summary>Points the placement at a tile (−1 for none); the tile lights up while it is the target.</summary>
    public void Set_CurrentTargetPlacementTileIndex(int index)
    {
        if (TilesDic.TryGetValue(CurrentTargetPlacementTileIndex, out var old)) old.Set_TargetHighlight(false);
        CurrentTargetPlacementTileIndex = index;
        if (TilesDic.TryGetValue(index, out var now)) now.Set_TargetHighlight(true);
    }

    public void Set_TileTaken(int tileIndex, bool isTaken) => Get_TileByIndex(tileIndex).IsTaken = isTaken;

    /// <summary>Records a unit on a tile: the given one, or the target when the index is negative.</summary>
    public void OnUnitSet(UnitBase unitBase, int customTileIndex)
    {
        int index = customTileIndex < 0 ? CurrentTargetPlacementTileIndex : customTileIndex;
        Get_TileByIndex(index).OnUnitSet(unitBase);
        if (customTileIndex == CurrentTargetPlacementTileIndex) Set_CurrentTargetPlacementTileIndex(-1);
    }

    public bool Get_TargetTileIsTaken(int customIndex) =>
        Get_TileByIndex(customIndex == -1 ? CurrentTargetPlacementTileIndex : customIndex).IsTaken;

    public void Set_UnitBaseOnTileIndex(int tileIndex, UnitBase unitBase) => Get_TileByIndex(tileIndex).OnUnitSet(unitBase);

    public UnitBase? Get_UnitBaseOnTileIndex(int tileIndex) => Get_TileByIndex(tileIndex).PlacedUnitBase;

    /// <summary>A unit leaves the board: its tile is free again (the jewels stay with the tile).</summary>
    public void DeleteUnit(UnitBase targetUnitBase) => Get_TileByIndex(targetUnitBase.LastPlacedTileIndex).Clear();

    /// <summary>Moves a placed unit to the target tile and frees the tile it came from.</summary>
    public void MoveToPlaceUnit(UnitBase lastSelectedUnitBase)
    {
        int from = lastSelectedUnitBase.LastPlacedTileIndex;
        int to = CurrentTargetPlacementTileIndex;
        Binder.UnitManager.OnUnitPlacedOnTile(lastSelectedUnitBase);
        lastSelectedUnitBase.Set_PlaceOnTile(to);
        lastSelectedUnitBase.Active();
        // dropping a unit back on its own tile must not leave that tile looking empty
        if (from != to && TilesDic.TryGetValue(from, out var old)) old.Clear();
    }

    /// <summary>Swaps the unit with the one on the target tile; each takes on the jewels of its new tile.</summary>
    public void SwitchUnitsPlace(UnitBase lastSelectedUnitBase)
    {
        int a = lastSelectedUnitBase.LastPlacedTileIndex;
        int b = CurrentTargetPlacementTileIndex;
        var other = Get_TileByIndex(b).PlacedUnitBase
            ?? throw new InvalidOperationException($"tile {b} has no unit to swap with");
        Binder.UnitManager.OnUnitPlacedOnTile(lastSelectedUnitBase);
        lastSelectedUnitBase.Set_PlaceOnTile(b);
        lastSelectedUnitBase.Active();
        other.Set_PlaceOnTile(a);
    }

    // ---- tile buffs -----------------------------------------------------------------------------

    /// <summary>The tile panel's button k: three units of grade k become a jewel of buff type k on a random tile.</summary>
    public void OnClick_TileBuffButton(int index)
    {
        if ((uint)index > 3) throw new ArgumentOutOfRangeException(nameof(index), index, "a tile buff is 0-3");
        if (Binder.PlacementManager.IsPlacementMode) return;
        var grade = (UnitGrade)index;
        var units = Binder.UnitManager;
        if (tileIndexes.Count == 0 || !units.Has_Units(grade, 3))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        units.SacrificeRandomUnits(grade, 3);
        Place_Jewel((UnitTileBuff)index);
    }

    /// <summary>Lands one jewel of the type on a tile chosen by the jewel rule; returns the tile.</summary>
    public Tile Place_Jewel(UnitTileBuff type)
    {
        var tile = Get_TileByIndex(Choose_JewelTile());
        tile.Set_TileBuff(type);
        TilePanel?.Update_Buttons();
        return tile;
    }

    /// <summary>
    /// A uniform pick among all tiles, taken or not. In a challenge battle the jewel-stack upgrade first gives a
    /// 10% chance per level to pick among the tiles that already hold a jewel instead.
    /// </summary>
    private int Choose_JewelTile()
    {
        var random = Binder.Random;
        float chance = Binder.GameManager.CurMode.Get_JewelStackChance();
        if (chance > 0f)
        {
            jewelPlacedTileIndexes.Clear();
            foreach (int i in tileIndexes) if (TilesDic[i].HasPlacedJewel()) jewelPlacedTileIndexes.Add(i);
            if ((float)random.NextDouble() <= chance && jewelPlacedTileIndexes.Count > 0)
                return jewelPlacedTileIndexes[random.Next(jewelPlacedTileIndexes.Count)];
        }
        return tileIndexes[random.Next(tileIndexes.Count)];
    }

    /// <summary>What one jewel of the type adds to its multiplier.</summary>
    public float Get_TileBuffValue(int buffTypeIndex)
    {
        if ((uint)buffTypeIndex > 3) throw new ArgumentOutOfRangeException(nameof(buffTypeIndex), buffTypeIndex, "a tile buff is 0-3");
        return Binder.GameManager.CurMode.Get_TileBuffValue(buffTypeIndex, baseBuffValues[buffTypeIndex]);
    }

    /// <summary>When the player leaves a battle: the pooled tile-buff objects are freed.</summary>
    public static void Destroy_PooledJewels(Binder binder) => binder.FXManager.DestroyUnitTileBuffJewels();
}
