using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>Unit cards, the board's units, promotion and sacrifice. The card economy arrives with the hand.</summary>
public sealed class UnitManager : Manager
{
    public readonly List<UnitBase> UnitsOnBoard = new();

    public UnitManager(Binder binder) : base(binder, "UnitManager") { }

    public void ResetData() => UnitsOnBoard.Clear();

    public void Destroy_PooledUnits() { }

    public void OnUnitPlacedOnTile(UnitBase unit)
    {
        if (!UnitsOnBoard.Contains(unit)) UnitsOnBoard.Add(unit);
    }

    /// <summary>Whether the player holds at least the amount of units of the grade (on the board and in hand).</summary>
    public bool Has_Units(UnitGrade grade, int amount)
    {
        int n = 0;
        foreach (var u in UnitsOnBoard) if (u.Grade == grade) n++;
        return n >= amount;
    }

    public void SacrificeRandomUnits(UnitGrade grade, int amount) { }
}

/// <summary>Drag-and-drop placement of cards and units.</summary>
public sealed class PlacementManager : Manager
{
    public bool IsPlacementMode;

    public PlacementManager(Binder binder) : base(binder, "PlacementManager") { }
}

/// <summary>Arcana experience, levels and cards.</summary>
public sealed class ArcanaCardManager : Manager
{
    public bool HasBooster;

    public ArcanaCardManager(Binder binder) : base(binder, "ArcanaCardManager") { }

    public void Initialize() { }

    public void ResetData() { }
}
