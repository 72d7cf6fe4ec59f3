using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>Unit cards, the board's units, promotion and sacrifice. The card economy arrives with the hand.</summary>
public sealed class UnitManager : Manager
{
    public readonly List<UnitBase> UnitsOnBoard = new();

    /// <summary>
    /// Percent chance of each grade for a new unit card, one column per level (0-9) of the rank-up upgrade.
    /// Each column sums to 100; the roll never reads the RRR row (RRR is whatever the others leave).
    /// </summary>
    public static readonly IReadOnlyDictionary<UnitGrade, float[]> GradeChanceTable = new Dictionary<UnitGrade, float[]>
    {
        [UnitGrade.D] = new[] { 45.43f, 42.05f, 38.67f, 35.29f, 31.91f, 28.53f, 25.15f, 21.77f, 18.39f, 15.01f },
        [UnitGrade.C] = new[] { 31f, 29.56f, 28.12f, 26.68f, 25.24f, 23.8f, 22.36f, 20.92f, 19.48f, 18.04f },
        [UnitGrade.B] = new[] { 13f, 14f, 15f, 16f, 17f, 18f, 19f, 20f, 21f, 22f },
        [UnitGrade.A] = new[] { 4.7f, 6.96f, 9.22f, 11.48f, 13.74f, 16f, 18.26f, 20.52f, 22.78f, 25.04f },
        [UnitGrade.S] = new[] { 3f, 3.6f, 4.2f, 4.8f, 5.4f, 6f, 6.6f, 7.2f, 7.8f, 8.4f },
        [UnitGrade.SS] = new[] { 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f, 5.5f, 6f },
        [UnitGrade.SSS] = new[] { 0.86f, 1.12f, 1.38f, 1.64f, 1.9f, 2.16f, 2.42f, 2.68f, 2.94f, 3.2f },
        [UnitGrade.R] = new[] { 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f },
        [UnitGrade.RR] = new[] { 0.1f, 0.17f, 0.24f, 0.31f, 0.38f, 0.45f, 0.52f, 0.59f, 0.66f, 0.73f },
        [UnitGrade.RRR] = new[] { 0.01f, 0.04f, 0.07f, 0.1f, 0.13f, 0.16f, 0.19f, 0.22f, 0.25f, 0.28f },
    };

    public UnitManager(Binder binder) : base(binder, "UnitManager") { }

    public void ResetData()
    {
        // units of the last battle leave the board with it (hiding also cancels their shots)
        for (int i = UnitsOnBoard.Count - 1; i >= 0; i--) UnitsOnBoard[i].Hide();
        UnitsOnBoard.Clear();
    }

    public void Destroy_PooledUnits() { }

    public void OnUnitPlacedOnTile(UnitBase unit)
    {
        if (!UnitsOnBoard.Contains(unit)) UnitsOnBoard.Add(unit);
    }

    /// <summary>Whether the on-fire buff is burning (every hit is multiplied, curses are ignored).</summary>
    public bool IsOnFireBuff;

    /// <summary>A unit left the board.</summary>
    public void OnUnitDeactive(UnitBase unit) => UnitsOnBoard.Remove(unit);

    /// <summary>How many L-grade units stand on the board; each adds a tenth to every hit.</summary>
    public int Get_LGradeOnTileCount()
    {
        int n = 0;
        for (int i = 0; i < UnitsOnBoard.Count; i++) if (UnitsOnBoard[i].Grade == UnitGrade.L) n++;
        return n;
    }

    /// <summary>Every owned unit forgets a dead enemy.</summary>
    public void OnEnemyDeath(Enemies.Enemy enemy)
    {
        for (int i = 0; i < UnitsOnBoard.Count; i++) UnitsOnBoard[i].OnEnemyDeath(enemy);
    }

    /// <summary>A random unit on the board that is neither frozen nor weak, for an elite's curse; none if all are.</summary>
    public UnitBase? Get_RandomUnitNoneCCOnTile()
    {
        int n = 0;
        for (int i = 0; i < UnitsOnBoard.Count; i++) if (!UnitsOnBoard[i].IsOnCC() && UnitsOnBoard[i].ActiveInHierarchy) n++;
        if (n == 0) return null;
        int pick = Binder.Random.Next(n);
        for (int i = 0; i < UnitsOnBoard.Count; i++)
        {
            var u = UnitsOnBoard[i];
            if (u.IsOnCC() || !u.ActiveInHierarchy) continue;
            if (pick-- == 0) return u;
        }
        return null;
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
