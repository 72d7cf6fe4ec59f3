/*
 * Plays out what a dragged card or unit does when it is dropped: placed, swapped, moved, taken
 * back, turned into dice, or refused. Each test builds its own battle with Battle, gets cards
 * through Give and moves them with simulated drags between screen points, then compares hand,
 * board and currencies. FreeTile and TilePoint supply the targets. Because FreeTile looks at the
 * board as it is at that moment, its place in the order of calls matters. The last test skips
 * dragging and calls the dice panel directly.
 */
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Board;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Economy;

public class PlacementTests
{
    /// <summary>A normal battle whose kinds are built as bare test units.</summary>
    private static TestGame Battle()
    {
        var g = BoardFixtures.Normal();
        var um = g.B.UnitManager;
        // Every kind gets the same simple builder before the first step, so placement is tested
        // without the real units' behaviour. The grade D given here does not decide a placed
        // unit's grade: the unit takes over the card's UnitData.
        for (int k = 0; k < UnitManager.KindCount; k++) um.UnitBuilders[k] = (b, _) => new TestUnit(b, UnitGrade.D, "PooledUnit");
        g.Step();
        return g;
    }

    private static UnitCardPanel Hand(TestGame g) => g.B.UIManager.UnitCardPanel;

    /// <summary>
    /// Creates the card directly, without the purchase button, so the grade and kind are the test's
    /// choice. The steps let the battle run on before the panel's latest card is read.
    /// </summary>
    private static UnitCard Give(TestGame g, UnitGrade grade, int kind = 0)
    {
        g.B.UnitManager.CreateNewUnitCardWithCustomGrade(kind, grade);
        g.Step(2);
        return Hand(g).lastCreatedUnitCard!;
    }

    /// <summary>
    /// Goes through the active camera, so the point holds only for the camera as it stands now; the
    /// depth part of the result is dropped.
    /// </summary>
    private static Vector2 TilePoint(TestGame g, Tile tile)
    {
        var s = g.World.ActiveCamera!.WorldToScreen(tile.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Picks the lowest free index, so the same board gives the same tile. After a placement it
    /// returns a different one, and with no free tile left it throws.
    /// </summary>
    private static Tile FreeTile(TestGame g, int skip = 0) =>
        g.B.TileManager.TilesDic.Values.OrderBy(t => t.Index).Where(t => !t.IsTaken).Skip(skip).First();

    private static Vector2 DicePanel(TestGame g) => TestGame.Centre(g.B.UnitManager.BottomPanel!.DicePurchasePanel);

    /// <summary>
    /// Takes the full drag route, so the unit is on the board just as a player would have put it. A
    /// failed drop would return null despite the "!", and the calling test would then break at its
    /// first use of the unit.
    /// </summary>
    private static UnitBase PlaceByDrag(TestGame g, Tile tile, UnitGrade grade = UnitGrade.C)
    {
        var card = Give(g, grade);
        g.Drag(TestGame.Centre(card), TilePoint(g, tile));
        return g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index)!;
    }

    [Fact]
    public void A_card_dropped_on_a_free_tile_places_its_unit_and_frees_the_slot()
    {
        var g = Battle();
        var card = Give(g, UnitGrade.B, (int)UnitType.Archer);
        // Kept before the drag, since the drop frees the slot; the unit must then hold this very
        // record, not a copy.
        var data = card.UnitData;
        var tile = FreeTile(g);
        g.Drag(TestGame.Centre(card), TilePoint(g, tile));
        var unit = g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index);
        Assert.NotNull(unit);
        Assert.Same(data, unit!.UnitData);
        Assert.True(unit.ActiveSelf);
        Assert.Contains(unit, g.B.UnitManager.UnitsOnBoard);
        Assert.False(card.IsInUse);
        Assert.False(g.B.PlacementManager.IsPlacementMode);
    }

    [Fact]
    public void Game_time_stands_still_for_the_whole_drag()
    {
        var g = Battle();
        var card = Give(g, UnitGrade.D);
        g.Run(0.5f);
        double start = g.World.Clock.Time;
        int heldSteps = 0;
        g.Drag(TestGame.Centre(card), TilePoint(g, FreeTile(g)), steps: 20, whileHeld: () =>
        {
            heldSteps++;
            Assert.True(g.B.PlacementManager.IsPlacementMode);
            Assert.Equal(0f, g.World.Clock.TimeScale);
        });
        // Twenty steps call the check 21 times. The count also proves that the assertions inside
        // the callback ran at all.
        Assert.Equal(21, heldSteps);
        // Allows at most one frame of a sixtieth of a second around picking up and dropping, plus
        // a little for rounding.
        Assert.InRange(g.World.Clock.Time - start, 0.0, 1.0 / 60.0 + 1e-9);
        Assert.NotEqual(0f, g.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(UnitGrade.D, 2)]
    [InlineData(UnitGrade.RRR, 150)]
    public void A_card_dropped_on_the_dice_panel_turns_into_dice(UnitGrade grade, int dice)
    {
        var g = Battle();
        var card = Give(g, grade);
        // Only the gain is compared, so the dice a battle starts with do not matter.
        int before = g.B.DataManager.Dice;
        g.Drag(TestGame.Centre(card), DicePanel(g));
        Assert.Equal(before + dice, g.B.DataManager.Dice);
        Assert.False(card.IsInUse);
    }

    [Fact]
    public void An_L_card_on_a_conversion_panel_cancels_and_stays_in_the_hand()
    {
        var g = Battle();
        var card = Give(g, UnitGrade.L);
        int dice = g.B.DataManager.Dice;
        float exp = g.B.arcanaCardManager.CurrentArcanaEXP;
        int denied = g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied];
        g.Drag(TestGame.Centre(card), DicePanel(g));
        g.Drag(TestGame.Centre(card), TestGame.Centre(g.B.UnitManager.BottomPanel!.ArcanaEXPPurchasePanel));
        // One refusal for each of the two panels; the second drag also shows that the card can
        // still be picked up after the first.
        Assert.Equal(denied + 2, g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied]);
        Assert.Equal(dice, g.B.DataManager.Dice);
        Assert.Equal(exp, g.B.arcanaCardManager.CurrentArcanaEXP);
        Assert.True(card.IsInUse);
        Assert.Same(card.UnitData, Hand(g).UnitCards[card.Index].UnitData);
        Assert.False(card.BlackCover.ActiveSelf);
    }

    [Fact]
    public void A_card_on_a_frozen_units_tile_cancels()
    {
        var g = Battle();
        var tile = FreeTile(g);
        var frozen = PlaceByDrag(g, tile);
        // Frozen only after it was placed. Without the ice the same drop would swap card and unit,
        // as in the next test.
        frozen.IsIce = true;
        var card = Give(g, UnitGrade.A);
        g.Drag(TestGame.Centre(card), TilePoint(g, tile));
        Assert.Same(frozen, g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));
        Assert.True(card.IsInUse);
        Assert.Equal(UnitGrade.A, card.UnitData!.UnitGrade);
    }

    [Fact]
    public void A_card_swapped_with_a_unit_keeps_the_former_units_record_in_its_slot()
    {
        var g = Battle();
        var tile = FreeTile(g);
        var former = PlaceByDrag(g, tile, UnitGrade.C);
        var formerData = former.UnitData;
        var card = Give(g, UnitGrade.S, (int)UnitType.Wizard);
        var cardData = card.UnitData;
        // Slot and records are noted first, because the drag exchanges them: the card's record
        // goes to the tile, and the unit's record goes into this same slot.
        int slot = card.Index;
        g.Drag(TestGame.Centre(card), TilePoint(g, tile));
        Assert.Same(formerData, Hand(g).UnitCards[slot].UnitData);
        Assert.True(Hand(g).UnitCards[slot].IsInUse);
        Assert.False(Hand(g).UnitCards[slot].isReservedParticleEffect);
        Assert.Same(cardData, g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index)!.UnitData);
        // Looks only at units still carrying the old record, so the check also holds if the same
        // unit object is used again for the new card.
        Assert.DoesNotContain(former, g.B.UnitManager.UnitsOnBoard.Where(u => u.UnitData == formerData));
    }

    [Fact]
    public void A_unit_dropped_on_its_own_tile_asks_for_its_popup()
    {
        var g = Battle();
        var tile = FreeTile(g);
        var unit = PlaceByDrag(g, tile);
        var asked = new List<UnitBase>();
        g.B.PlacementManager.UnitPopupRequested += asked.Add;
        // Start and end are the same point, so the drag ends on the unit's own tile; the list
        // shows that the popup was asked for exactly once.
        g.Drag(TilePoint(g, tile), TilePoint(g, tile), steps: 3);
        Assert.Equal(new[] { unit }, asked);
        Assert.Same(unit, g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touching_a_frozen_or_weak_unit_starts_no_drag(bool frozen)
    {
        var g = Battle();
        var tile = FreeTile(g);
        var unit = PlaceByDrag(g, tile);
        if (frozen) unit.IsIce = true; else unit.IsWeak = true;
        var asked = new List<UnitBase>();
        g.B.PlacementManager.UnitPopupRequested += asked.Add;
        var to = FreeTile(g);
        g.Drag(TilePoint(g, tile), TilePoint(g, to), whileHeld: () => Assert.False(g.B.PlacementManager.IsPlacementMode));
        Assert.Same(unit, g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));
        Assert.Null(g.B.TileManager.Get_UnitBaseOnTileIndex(to.Index));
        // The two states differ only here: touching a weak unit still asks for its popup, touching
        // a frozen one does not.
        Assert.Equal(frozen ? Array.Empty<UnitBase>() : new[] { unit }, asked);
    }

    [Fact]
    public void A_unit_dragged_to_another_free_tile_moves_there()
    {
        var g = Battle();
        var from = FreeTile(g);
        var unit = PlaceByDrag(g, from);
        // Called after the placement, so it cannot return the tile the unit stands on.
        var to = FreeTile(g);
        g.Drag(TilePoint(g, from), TilePoint(g, to));
        Assert.Same(unit, g.B.TileManager.Get_UnitBaseOnTileIndex(to.Index));
        Assert.Null(g.B.TileManager.Get_UnitBaseOnTileIndex(from.Index));
    }

    [Fact]
    public void A_unit_taken_back_becomes_a_card_unless_the_hand_is_full()
    {
        var g = Battle();
        var tile = FreeTile(g);
        var unit = PlaceByDrag(g, tile, UnitGrade.SS);
        while (!Hand(g).Get_InventoryIsFull()) Give(g, UnitGrade.D);
        var handPoint = TestGame.Centre(Hand(g)) with { Y = Hand(g).CanvasRect.Y + 10 };
        g.Drag(TilePoint(g, tile), handPoint);
        Assert.Same(unit, g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));

        // The same drag is repeated with one slot free, so the full hand is the only thing that
        // held the unit back before.
        Hand(g).RemoveCard(Hand(g).UnitCards[0]);
        g.Drag(TilePoint(g, tile), handPoint);
        Assert.Null(g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));
        Assert.False(unit.ActiveSelf);
        // The hand was filled with D cards, so the single SS card must be the unit that was taken
        // back, with its grade kept.
        Assert.Equal(1, Hand(g).Get_CardCountByGrade(UnitGrade.SS));
    }

    [Fact]
    public void A_drop_on_nothing_leaves_hand_and_board_as_they_were()
    {
        var g = Battle();
        var card = Give(g, UnitGrade.B);
        g.Drag(TestGame.Centre(card), new Vector2(4f, 1300f));
        Assert.True(card.IsInUse);
        Assert.False(card.BlackCover.ActiveSelf);
        Assert.Empty(g.B.UnitManager.UnitsOnBoard);
        // -1 means that no tile is targeted, so the cancelled drag leaves no target behind for the
        // next one.
        Assert.Equal(-1, g.B.TileManager.CurrentTargetPlacementTileIndex);
    }

    [Fact]
    public void Three_quick_D_conversions_fly_two_icons_then_a_batch_of_five()
    {
        var g = Battle();
        var panel = g.B.UnitManager.BottomPanel!.DicePurchasePanel;
        panel.OnPurchaseDice(UnitGrade.D);
        panel.OnPurchaseDice(UnitGrade.D);
        panel.OnPurchaseDice(UnitGrade.D);
        // A D card is worth 2 dice. The first conversion starts flying at once, and the other two
        // wait in the reserve: 2 + 2 = 4.
        Assert.Equal(4, panel.ReservedAmount);
        // the batch takes the reserve only once the first flight is over: by then exactly two icons flew
        int beforeBatch = -1;
        for (int i = 0; i < 600 && panel.ReservedAmount > 0; i++)
        {
            // Read before each step, so when the loop ends it holds the count from just before the
            // reserve was taken. The limit of 600 steps keeps a stuck reserve from hanging the
            // test.
            beforeBatch = panel.FiredIconCount;
            g.Step();
        }
        Assert.Equal(2, beforeBatch);
        Assert.True(g.RunUntil(() => !panel.isMainStreamRunning, 5f));
        // Two icons from the first flight and five for the batch, so the icons in a batch do not
        // match its 4 dice one for one.
        Assert.Equal(7, panel.FiredIconCount);
        Assert.Equal(0, panel.ReservedAmount);
    }
}
