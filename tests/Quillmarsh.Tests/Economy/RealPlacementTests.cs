using System.Numerics;
using Quillmarsh.Tests.Board;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Economy;

/// <summary>The whole way a player fights: buy a card with gold, drag it onto a tile, watch it shoot.</summary>
public class RealPlacementTests
{
    [Fact]
    public void A_bought_card_dragged_onto_a_tile_becomes_a_unit_of_its_kind_that_fights()
    {
        var g = BoardFixtures.Normal();
        g.Step();
        g.B.UnitManager.CreateNewUnitCardWithCustomGrade((int)UnitType.Archer, UnitGrade.S);
        g.Step(2);
        var card = g.B.UIManager.UnitCardPanel.lastCreatedUnitCard!;
        var tile = g.B.TileManager.TilesDic.Values.OrderBy(t => t.Index).First(t => !t.IsTaken);
        var s = g.World.ActiveCamera!.WorldToScreen(tile.Position);
        g.Drag(TestGame.Centre(card), new Vector2(s.X, s.Y));
        var unit = Assert.IsType<UnitArcher>(g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));
        Assert.True(unit.ActiveSelf);
        Assert.True(g.RunUntil(() => unit.KillCount > 0, 60f)); // the first wave walks into its range
    }
}

public class DeveloperKeyTests
{
    [Fact]
    public void The_arcana_key_fills_the_gauge_and_the_offer_opens_on_the_card_panel()
    {
        var g = BoardFixtures.Normal();
        var arcana = g.B.arcanaCardManager;
        arcana.Add_EXP(30f, fromKill: false);
        Assert.Equal(1, g.B.TestManager.Dev_LevelUpArcana());
        Assert.Equal(0f, arcana.CurrentArcanaEXP);
        Assert.True(g.RunUntil(() => g.B.UIManager.ArcanaCardPanel.IsDealt, 5f));
        Assert.All(arcana.CardDataList, c => Assert.Equal(0, c.Level)); // nothing is taken behind the player's back
    }
}
