using Quillmarsh.Board;

namespace Quillmarsh.Units;

/// <summary>The common base of the nine unit kinds. The combat core arrives with the units.</summary>
public abstract class UnitBase : GameObject
{
    public int LastPlacedTileIndex = -1;
    public UnitGrade Grade;
    public float TileBuff_KillGoldUpMultiplier = 1f;
    public float TileBuff_ArcanaEXPUpMultiplier = 1f;
    public float TileBuff_RangeUpMultiplier = 1f;
    public float TileBuff_DamageUpMultiplier = 1f;

    protected UnitBase(Binder binder, string name) : base(binder, name) { }

    /// <summary>Re-reads the tile's jewels into the four multipliers.</summary>
    public virtual void Set_TileBuff(Tile tile)
    {
        var tm = Binder.TileManager;
        TileBuff_KillGoldUpMultiplier = 1f + tm.Get_TileBuffValue((int)UnitTileBuff.KillGoldUp) * tile.CurrentBuffStacks[0];
        TileBuff_ArcanaEXPUpMultiplier = 1f + tm.Get_TileBuffValue((int)UnitTileBuff.ArcanaEXPUp) * tile.CurrentBuffStacks[1];
        TileBuff_RangeUpMultiplier = 1f + tm.Get_TileBuffValue((int)UnitTileBuff.RangeUp) * tile.CurrentBuffStacks[2];
        TileBuff_DamageUpMultiplier = 1f + tm.Get_TileBuffValue((int)UnitTileBuff.DamageUp) * tile.CurrentBuffStacks[3];
    }

    /// <summary>Takes a tile: records the unit there and re-reads the tile's buffs.</summary>
    public virtual void Set_PlaceOnTile(int tileIndex)
    {
        LastPlacedTileIndex = tileIndex;
        var tm = Binder.TileManager;
        tm.Set_UnitBaseOnTileIndex(tileIndex, this);
        var tile = tm.Get_TileByIndex(tileIndex);
        Position = tile.Position;
        Set_TileBuff(tile);
    }

    public virtual void Active() => Show();
}
