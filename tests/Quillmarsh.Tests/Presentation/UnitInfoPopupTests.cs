using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Board;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Presentation;

public class UnitInfoPopupTests
{
    private static int Plays(TestGame g, SFXType t) => g.B.SoundManager.PlayCounts[(int)t];

    private static UnitInfoPopupPanel Popup(TestGame g) => g.B.UIManager.UnitInfoPopupPanel;


    private static Vector2 TilePoint(TestGame g, Tile tile)
    {
        var s = g.World.ActiveCamera!.WorldToScreen(tile.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A battle with a unit of the kind and grade placed the way a player does: a card dragged onto a free tile.</summary>
    private static (TestGame, UnitBase, Tile) BattleWith(UnitType kind, UnitGrade grade)
    {
        var g = BoardFixtures.Normal();
        g.Step();
        g.B.UnitManager.CreateNewUnitCardWithCustomGrade((int)kind, grade);
        g.Step(2);
        var card = g.B.UIManager.UnitCardPanel.lastCreatedUnitCard!;
        // a tile in the upper rows, so the popup's card opens below the board and leaves the tile free to touch
        var tile = g.B.TileManager.TilesDic.Values.OrderBy(t => t.Index).First(t => !t.IsTaken);
        g.Drag(TestGame.Centre(card), TilePoint(g, tile));
        var unit = g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index)!;
        Assert.NotNull(unit);
        return (g, unit, tile);
    }

    [Fact]
    public void Touching_a_unit_opens_its_popup_with_its_numbers_and_its_range_on_the_board()
    {
        var (g, unit, tile) = BattleWith(UnitType.Archer, UnitGrade.C);
        unit.KillCount = 1234;
        g.ClickCanvas(TilePoint(g, tile));
        var p = Popup(g);
        Assert.True(p.IsOpen);
        Assert.Same(unit, p.TargetUnitBase);
        Assert.False(g.B.PlacementManager.IsPlacementMode);
        Assert.Equal("Archer", p.NameText.Text);
        Assert.Equal("C", p.Grade.Text);
        Assert.Equal("1,234", p.KillCountValue.Text);
        // a C Archer: ceil(1.25 x 32) = 40, the grade adds 25 %; seed speed 0.75 and +10 %; range 9 as seeded
        Assert.Equal("<b>Ranged</b>\n40 (+25%)\n0.8 (+10%)\n9.0\n0%", p.AttributeValues.Text);
        Assert.Equal("Attack Type\nDamage\nAttack Speed\nRange\nCrit Chance", p.AttributeFactors.Text);
        Assert.Contains(g.B.UnitManager.Get_PromotionChance(UnitGrade.C).ToString("0%", System.Globalization.CultureInfo.InvariantCulture), p.Chance.Text);
        Assert.Equal(g.B.UnitManager.Get_PromoteCost(UnitGrade.C).ToString(), p.Cost.Text);
        Assert.False(p.IsShowingMaxRank);
        Assert.True(unit.UR.IsCircleShown);
        Assert.True(p.RadarRing.ActiveInHierarchy);
        Assert.Equal(2f * unit.UR.WorldRadius, p.RadarRing.LocalScale.X, 4);
        // its card opens below the board, clear of a unit in the upper rows
        Assert.True(p.Card.Y > CameraGroup.BandTop + 400f);

        unit.KillCount++;
        g.Step();
        Assert.Equal("1,235", p.KillCountValue.Text);
    }

    [Fact]
    public void The_popup_closes_by_its_button_the_veil_and_escape_and_hides_the_range()
    {
        var (g, unit, tile) = BattleWith(UnitType.Swordsman, UnitGrade.D);
        var p = Popup(g);
        foreach (var close in new Action[]
                 {
                     () => g.Click("UnitInfoClose"),
                     () => g.ClickCanvas(new Vector2(540f, CameraGroup.BandTop - 60f)), // the veil over the top bar
                     () => g.PressKey(Quillmarsh.Platform.Key.Escape),
                 })
        {
            g.ClickCanvas(TilePoint(g, tile));
            Assert.True(p.IsOpen);
            close();
            Assert.False(p.IsOpen);
            Assert.False(unit.UR.IsCircleShown);
            Assert.False(p.RadarRing.ActiveInHierarchy);
        }
        // Esc closed the popup without opening the settings
        Assert.False(g.B.UIManager.SettingsPopupPanel.IsOpen);
        g.PressKey(Quillmarsh.Platform.Key.Escape);
        Assert.True(g.B.UIManager.SettingsPopupPanel.IsOpen);
    }

    [Fact]
    public void A_unit_dragged_away_and_dropped_back_on_its_own_tile_opens_its_popup()
    {
        var (g, unit, tile) = BattleWith(UnitType.Magician, UnitGrade.B);
        var other = g.B.TileManager.TilesDic.Values.OrderBy(t => t.Index).First(t => !t.IsTaken);
        g.World.Input.Press(TilePoint(g, tile));
        g.Step();
        g.World.Input.SetPointer(TilePoint(g, other));
        g.Step();
        g.World.Input.SetPointer(TilePoint(g, tile));
        g.Step();
        Assert.False(Popup(g).IsOpen);
        g.World.Input.Release(TilePoint(g, tile));
        g.Step();
        Assert.True(Popup(g).IsOpen);
        Assert.Same(unit, Popup(g).TargetUnitBase);
        Assert.Same(unit, g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));
        // a magic kind shows its casting time: 2 s x 0.8333 = 1.7, 17 % shorter
        Assert.Contains("\n1.7 (-17%)\n", Popup(g).AttributeValues.Text);
        Assert.StartsWith("Attack Type\nDamage\nCasting Time\n", Popup(g).AttributeFactors.Text);
    }

    [Fact]
    public void Touching_a_frozen_unit_breaks_the_ice_and_opens_nothing()
    {
        var (g, unit, tile) = BattleWith(UnitType.Swordsman, UnitGrade.S);
        unit.Set_Ice();
        Assert.True(unit.IsIce);
        g.ClickCanvas(TilePoint(g, tile));
        Assert.False(unit.IsIce);
        Assert.False(Popup(g).IsOpen);
        Assert.False(g.B.PlacementManager.IsPlacementMode);
    }

    [Fact]
    public void Holding_the_promote_button_promotes_a_D_unit_up_to_RRR_where_the_cover_stops_it()
    {
        var (g, unit, tile) = BattleWith(UnitType.Swordsman, UnitGrade.D);
        g.ClickCanvas(TilePoint(g, tile));
        g.B.DataManager.Add_Currency(CurrencyType.Dice, 100000, false);
        var button = Popup(g).PromotionButton;
        g.World.Input.Press(TestGame.Centre(button));
        for (int i = 0; i < 60 * 120 && unit.Grade < UnitGrade.RRR; i++) g.Step();
        Assert.Equal(UnitGrade.RRR, unit.Grade);
        Assert.True(Popup(g).IsShowingMaxRank);
        Assert.True(button.isAuto);
        int diceAtTop = g.B.DataManager.Dice;
        g.Run(2f); // still held: the cover has stopped the repetition
        Assert.Equal(diceAtTop, g.B.DataManager.Dice);
        Assert.Equal(UnitGrade.RRR, unit.Grade);
        g.World.Input.Release(TestGame.Centre(button));
        g.Step();
        Assert.Equal(diceAtTop, g.B.DataManager.Dice);
        Assert.Equal(1f, button.Scale);
        // U on a maxed unit is refused too
        int denied = Plays(g, SFXType.UI_Denied);
        g.PressKey(Quillmarsh.Platform.Key.U);
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.Equal(UnitGrade.RRR, unit.Grade);
    }

    [Fact]
    public void Held_promotion_repeats_every_fifteen_hundredths_of_real_time_after_the_first()
    {
        var (g, unit, tile) = BattleWith(UnitType.Archer, UnitGrade.D);
        g.ClickCanvas(TilePoint(g, tile));
        g.B.DataManager.Add_Currency(CurrencyType.Dice, 100000, false);
        // the battle is frozen (a paused game still promotes: the repeat counts real time)
        g.World.Clock.TimeScale = 0f;
        int attempts = 0;
        g.B.UnitManager.PromotionResolved += (_, _) => attempts++;
        var button = Popup(g).PromotionButton;
        g.World.Input.Press(TestGame.Centre(button));
        g.Run(0.1f);
        Assert.Equal(0, attempts);
        g.Run(0.15f); // 0.25 s: the first repeat came at 0.15 s
        Assert.Equal(1, attempts);
        g.Run(0.15f); // 0.4 s: the second at 0.3 s
        Assert.Equal(2, attempts);
        g.World.Input.Release(TestGame.Centre(button));
        g.Step();
        g.Run(1f);
        Assert.Equal(2, attempts); // a release after the repeat began adds no extra promotion
    }

    [Fact]
    public void A_brief_tap_promotes_once_and_shows_one_result_text()
    {
        var (g, unit, tile) = BattleWith(UnitType.Archer, UnitGrade.D);
        g.ClickCanvas(TilePoint(g, tile));
        g.B.DataManager.Add_Currency(CurrencyType.Dice, 10, false);
        int attempts = 0;
        bool? success = null;
        g.B.UnitManager.PromotionResolved += (_, ok) => { attempts++; success = ok; };
        g.Click("PromotionButton");
        g.Run(0.5f);
        Assert.Equal(1, attempts);
        Assert.Equal(10 - g.B.UnitManager.Get_PromoteCost(UnitGrade.D), g.B.DataManager.Dice);
        Assert.Equal(success == true ? UnitGrade.C : UnitGrade.D, unit.Grade);
        Assert.Equal(1, Popup(g).ActiveResultTextCount);
        g.Run(0.5f);
        Assert.Equal(0, Popup(g).ActiveResultTextCount); // gone after its 0.7 s

        // U and Up promote once each too, through the same action
        g.PressKey(Quillmarsh.Platform.Key.U);
        g.PressKey(Quillmarsh.Platform.Key.Up);
        Assert.Equal(3, attempts);
        Assert.Single(g.B.UnitManager.UnitsOnBoard); // U did not place a developer unit meanwhile
    }

    [Fact]
    public void A_promotion_without_the_dice_is_refused_and_changes_nothing()
    {
        var (g, unit, tile) = BattleWith(UnitType.Swordsman, UnitGrade.SS);
        g.ClickCanvas(TilePoint(g, tile));
        int denied = Plays(g, SFXType.UI_Denied);
        int dice = g.B.DataManager.Dice;
        Assert.True(dice < g.B.UnitManager.Get_PromoteCost(UnitGrade.SS));
        g.Click("PromotionButton");
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.Equal(dice, g.B.DataManager.Dice);
        Assert.Equal(UnitGrade.SS, unit.Grade);
        Assert.Equal(0, Popup(g).ActiveResultTextCount);
    }

    [Fact]
    public void A_press_on_the_popup_card_never_reaches_the_unit_behind_it()
    {
        var (g, unit, tile) = BattleWith(UnitType.Swordsman, UnitGrade.D);
        g.ClickCanvas(TilePoint(g, tile));
        var p = Popup(g);
        // put the card over the unit, then press on the card right above the unit's tile
        p.Card.Y = TilePoint(g, tile).Y - 100f;
        g.World.Input.Press(TilePoint(g, tile));
        g.Step();
        Assert.False(g.B.PlacementManager.IsPlacementMode);
        g.World.Input.Release(TilePoint(g, tile));
        g.Step();
        Assert.True(p.IsOpen);
        Assert.Same(unit, p.TargetUnitBase);
    }
}
