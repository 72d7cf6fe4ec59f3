/*
 * Checks the two widgets that show tile jewels: the info strip for one tile and the panel where
 * units are traded for jewels. Both read their numbers from the game's managers, so the tests
 * change tiles, units or language first and then compare texts, colours and positions. The strip
 * keeps its contents until it is shown for another tile or closed, whereas the open panel follows
 * the units on the board frame by frame.
 */
using Quillmarsh.Board;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Board;

public class TileWidgetTests
{
    [Fact]
    public void The_info_group_shows_a_tiles_jewels_dimming_the_types_it_lacks()
    {
        var g = BoardFixtures.Normal();
        var info = new TileBuffInfoGroup(g.B, g.B.UIManager.GameCanvas);
        var tile = g.B.TileManager.Get_TileByIndex(30);
        // Two of kind 0 and one of kind 3 leave kinds 1 and 2 empty, so lit and dimmed entries
        // appear side by side. The strip shows totals: 2 x 20% = 40% and 1 x 15% = 15%.
        tile.Set_TileBuff(UnitTileBuff.KillGoldUp);
        tile.Set_TileBuff(UnitTileBuff.KillGoldUp);
        tile.Set_TileBuff(UnitTileBuff.DamageUp);

        info.Show(30);
        Assert.True(info.ActiveInHierarchy);
        Assert.Equal(30, info.LastTileIndex);
        Assert.Equal(new[] { "x2", "x0", "x0", "x1" }, info.JewelCountTexts.Select(t => t.Text));
        Assert.Equal("<b>Kill Gold</b> <size=27>+40%</size>", info.EffectValueTexts[0].Text);
        Assert.Equal("<b>Arcana XP</b> <size=27>+0%</size>", info.EffectValueTexts[1].Text);
        Assert.Equal("<b>Damage</b> <size=27>+15%</size>", info.EffectValueTexts[3].Text);
        // Icons and texts share the dimmed alpha of 0.3 but differ when lit: 0.7 for an icon, 1
        // for a text.
        Assert.Equal(new[] { 0.7f, 0.3f, 0.3f, 0.7f }, info.BuffInfo.Select(i => i.Alpha));
        Assert.Equal(new[] { 1f, 0.3f, 0.3f, 1f }, info.EffectValueTexts.Select(t => t.Alpha));
        Assert.Equal(info.TopDownPosition[0].Y, info.Y); // a lower tile: the strip goes to the top
        // Neither the strip nor its background may be a raycast target, or it would catch pointer
        // input meant for what lies beneath.
        Assert.False(info.RaycastTarget || info.Background.RaycastTarget);
    }

    /// <summary>
    /// Anchor 0 is the top position and 1 the other one. Index 19 still gets anchor 1 and index 22
    /// already gets 0, so these rows hold the switch between them.
    /// </summary>
    [Theory]
    [InlineData(8, 1)]
    [InlineData(19, 1)]
    [InlineData(22, 0)]
    [InlineData(40, 0)]
    public void The_info_group_keeps_away_from_the_tile_under_the_finger(int tileIndex, int anchor)
    {
        var g = BoardFixtures.Normal();
        var info = new TileBuffInfoGroup(g.B, g.B.UIManager.GameCanvas);
        info.Show(tileIndex);
        Assert.Equal(info.TopDownPosition[anchor].X, info.X);
        Assert.Equal(info.TopDownPosition[anchor].Y, info.Y);
    }

    [Fact]
    public void The_info_group_refreshes_only_for_a_new_tile_or_after_closing()
    {
        var g = BoardFixtures.Normal();
        var info = new TileBuffInfoGroup(g.B, g.B.UIManager.GameCanvas);
        var tile = g.B.TileManager.Get_TileByIndex(9);
        info.Show(9);
        tile.Set_TileBuff(UnitTileBuff.RangeUp);
        info.Show(9);
        // The second Show finds LastTileIndex still at 9 and keeps the old texts, so the new jewel
        // is missing until the strip is closed.
        Assert.Equal("x0", info.JewelCountTexts[2].Text);

        info.Close();
        Assert.False(info.ActiveSelf);
        // -1 matches no tile, which is what makes the next Show rebuild the texts even for the
        // same tile.
        Assert.Equal(-1, info.LastTileIndex);
        info.Show(9);
        Assert.Equal("x1", info.JewelCountTexts[2].Text);
        Assert.Equal("<b>Range</b> <size=27>+10%</size>", info.EffectValueTexts[2].Text);
    }

    [Fact]
    public void The_tile_panel_names_each_jewel_and_its_value_per_stack()
    {
        var g = BoardFixtures.Normal();
        var panel = new TilePanel(g.B, g.B.UIManager.GameCanvas);
        panel.Open();
        Assert.True(panel.ActiveInHierarchy);
        // The markup is compared literally: the name brings its own bold tags inside the panel's
        // pair, and the Korean strings below add a further pair.
        Assert.Equal("<b><b>Kill Gold</b> +20%</b>\n<size=30>per stack</size>", panel.JewelEffectTexts[0].Text);
        Assert.Equal("<b><b>Range</b> +10%</b>\n<size=30>per stack</size>", panel.JewelEffectTexts[2].Text);

        g.World.Preferences.SetInt("Settings_Language", 1);
        // Changing the preference is followed by an explicit language change; the open panel must
        // then rewrite its texts without being reopened.
        g.B.LanguageManager.OnLanguageChange();
        Assert.Equal("<b><b><b>데미지</b></b> +15%</b>\n<size=30><b>스택당</b></size>", panel.JewelEffectTexts[3].Text);
        panel.Close();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Panel_buttons_light_up_with_three_units_of_their_grade_and_grey_out_as_soon_as_they_are_gone()
    {
        var g = BoardFixtures.Normal();
        var panel = new TilePanel(g.B, g.B.UIManager.GameCanvas);
        // Three C units pay for button 1, while two A units leave button 3 one short, so exactly
        // one of the four buttons is lit.
        BoardFixtures.Hold(g, UnitGrade.C, 3);
        BoardFixtures.Hold(g, UnitGrade.A, 2);
        panel.Open();
        for (int k = 0; k < 4; k++)
        {
            bool on = k == 1;
            Assert.Equal(panel.ButtonColor[on ? 0 : 1], panel.ButtonImgs[k].Color);
            Assert.Equal(on ? Rgba.White : new Rgba(0.5f, 0.5f, 0.5f), panel.Texts[k].Color);
        }
        // If the two colours were equal, the loop above would pass whatever the panel did.
        Assert.NotEqual(panel.ButtonColor[0], panel.ButtonColor[1]);

        // The units vanish straight from the list, with no call that could tell the panel, so it
        // has to notice by itself within one frame.
        g.B.UnitManager.UnitsOnBoard.RemoveAll(u => u.Grade == UnitGrade.C);
        g.Step();
        Assert.Equal(panel.ButtonColor[1], panel.ButtonImgs[1].Color);
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f), panel.Texts[1].Color);

        // Two A units were already there, so this makes five: three is a minimum, not an exact
        // number.
        BoardFixtures.Hold(g, UnitGrade.A, 3);
        g.Step();
        Assert.Equal(panel.ButtonColor[0], panel.ButtonImgs[3].Color);
    }

    [Fact]
    public void Clicking_a_panel_button_trades_for_its_jewel()
    {
        var g = BoardFixtures.Normal();
        // This is the game's own panel, not a separately built one. The last check shows that
        // TileManager holds the same instance.
        var panel = g.B.UIManager.TilePanel;
        panel.Open();
        int denied = g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied];
        // Without C units the click still reaches the trade and is denied there, so a grey button
        // is not a dead one.
        g.Click("TileBuffButton1");
        Assert.Equal(denied + 1, g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied]);

        BoardFixtures.Hold(g, UnitGrade.C, 3);
        g.Click("TileBuffButton1");
        var tile = Assert.Single(g.B.TileManager.TilesDic.Values, t => t.HasPlacedJewel());
        Assert.Equal(1, tile.CurrentBuffStacks[(int)UnitTileBuff.ArcanaEXPUp]);
        Assert.Same(panel, g.B.TileManager.TilePanel);
    }
}
