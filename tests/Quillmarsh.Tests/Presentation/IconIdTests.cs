using Quillmarsh.Board;
using Quillmarsh.Economy;

namespace Quillmarsh.Tests.Presentation;

/// <summary>
/// The icon ids the game hands its widgets for arcana cards and maps are the ids the desktop program reads
/// back to know which picture to draw; an id it cannot read would draw nothing.
/// </summary>
public class IconIdTests
{
    [Fact]
    public void Every_arcana_card_icon_the_game_hands_out_reads_back_to_its_card()
    {
        var g = new TestGame();
        foreach (var card in Enum.GetValues<ArcanaCardType>())
        {
            string id = g.B.arcanaCardManager.Get_CardIcon(card);
            Assert.True(ArcanaCardIcon.TryRead(id, out var back), id);
            Assert.Equal(card, back);
        }
    }

    [Fact]
    public void Every_map_icon_the_game_hands_out_reads_back_to_its_map()
    {
        var g = new TestGame();
        foreach (var d in Enum.GetValues<MapDifficulty>())
            for (int m = 0; m < MapNames.MapsPerDifficulty; m++)
            {
                string id = g.B.MapManager.Get_MapIcon(d, m);
                Assert.True(MapNames.TryReadIcon(id, out var backD, out int backM), id);
                Assert.Equal((d, m), (backD, backM));
            }
        Assert.Equal("map_C3", g.B.MapManager.Get_MapIcon(MapDifficulty.Crazy, 2));
    }

    [Theory]
    [InlineData("arcana_card_lv0")] // the card backgrounds share the prefix
    [InlineData("arcana_3")]
    [InlineData("arcana_")]
    [InlineData("Arcana_Magician_Split")]
    [InlineData("map_e1")]
    [InlineData("map_E4")]
    [InlineData("map_X1")]
    [InlineData("map_E12")]
    [InlineData("map_")]
    [InlineData("gear")]
    public void Other_ids_are_not_taken_for_a_card_or_a_map(string id)
    {
        Assert.False(ArcanaCardIcon.TryRead(id, out _));
        Assert.False(MapNames.TryReadIcon(id, out _, out _));
    }
}
