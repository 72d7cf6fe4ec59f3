using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Board;

/// <summary>A bare unit for the board's tests: it only stands on tiles and reads their jewels.</summary>
public sealed class TestUnit : UnitBase
{
    public TestUnit(Binder binder, UnitGrade grade = UnitGrade.D, string name = "TestUnit") : base(binder, name)
    {
        Grade = grade;
    }
}

internal static class BoardFixtures
{
    public const float Eps = 1e-4f;

    /// <summary>A whole game in a normal battle on the given map.</summary>
    public static TestGame Normal(MapDifficulty d = MapDifficulty.Easy, int index = 0, int seed = 1234)
    {
        var g = new TestGame(seed);
        g.StartNormal(d, index);
        return g;
    }

    /// <summary>A whole game in a challenge battle at the given stage, with features set before the start.</summary>
    public static TestGame Challenge(int stage = 1, Action<Binder>? setUp = null, int seed = 1234)
    {
        var g = new TestGame(seed);
        g.B.DataManager.Save.ClearedChallengeStage = stage - 1;
        // the stage's features already rolled, and none of them: a test sets the ones it is about
        g.B.DataManager.Save.ChallengeMapFeatures = new[] { stage, 0, 0, 0, 0, 0 };
        // the lobby rebuilds the feature flags from the record, so a test's flags go in after it
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        setUp?.Invoke(g.B);
        g.B.GameManager.ChallengeMapStart();
        return g;
    }

    /// <summary>Puts a unit on a tile the way a placed unit takes it.</summary>
    public static TestUnit Place(TestGame g, int tileIndex, UnitGrade grade = UnitGrade.D)
    {
        var u = new TestUnit(g.B, grade);
        g.B.UnitManager.OnUnitPlacedOnTile(u);
        u.Set_PlaceOnTile(tileIndex);
        return u;
    }

    /// <summary>Makes sure the player holds at least n units of the grade.</summary>
    public static void Hold(TestGame g, UnitGrade grade, int n)
    {
        var units = g.B.UnitManager.UnitsOnBoard;
        int have = units.Count(u => u.Grade == grade);
        for (int i = have; i < n; i++) units.Add(new TestUnit(g.B, grade, "Held"));
    }

    public static int CellOf(WorldPositionGroup board, Vector3 p)
    {
        for (int i = 0; i < WorldPositionGroup.CellCount; i++)
        {
            var c = board.Get_TilePosition(i);
            if (MathF.Abs(c.X - p.X) < Eps && MathF.Abs(c.Z - p.Z) < Eps) return i;
        }
        return -1;
    }
}
