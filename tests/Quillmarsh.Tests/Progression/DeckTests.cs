/*
 * Checks how the record's deck of unit slots is unlocked, queried, emptied and compacted. The
 * unlock cases set map medals through WithGoldMedals and ask the data manager; the other tests
 * write UnitDeck directly and then call the queries or the record's own methods. A slot holds a
 * unit index or -1 for empty, so 0 is a real unit. The last test draws random decks with CsCheck.
 */
using CsCheck;
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Progression;

public class DeckTests
{
    private static TestGame WithGoldMedals(int medals)
    {
        var g = new TestGame();
        for (int i = 0; i < medals; i++) g.B.DataManager.Save.MapClearData[i] = 2;
        // silver medals elsewhere must not count
        for (int i = medals; i < 12; i++) g.B.DataManager.Save.MapClearData[i] = 1;
        return g;
    }

    /// <summary>
    /// Slots 0 and 2 are open with no medal, while slots 3, 4 and 5 need as many gold medals as
    /// their index: with 3 medals slot 3 is usable and slot 4 still locked.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(0, 2, false, true)]
    [InlineData(2, 3, true, false)]
    [InlineData(3, 3, false, true)]
    [InlineData(3, 4, true, false)]
    [InlineData(4, 4, false, true)]
    [InlineData(4, 5, true, false)]
    [InlineData(5, 5, false, true)]
    [InlineData(12, 5, false, true)]
    [InlineData(12, 6, false, false)] // no such slot: never locked, never usable
    [InlineData(12, -1, false, false)]
    public void Extra_deck_slots_open_with_gold_medals(int medals, int slot, bool locked, bool usable)
    {
        var g = WithGoldMedals(medals);
        Assert.Equal(locked, g.B.DataManager.Get_UnitDeckLocked(slot));
        Assert.Equal(usable, g.B.DataManager.Get_UnitDeckUnlocked(slot));
    }

    [Fact]
    public void Deck_queries_read_the_slots()
    {
        var g = new TestGame();
        var dm = g.B.DataManager;
        dm.Save.UnitDeck = new[] { 4, -1, 7, 2, -1, -1 };
        Assert.Equal(new[] { 4, 7, 2 }, dm.Save.Get_UnitDeckIndexesList());
        Assert.Equal(1, dm.Save.Get_EmptyUnitDeckSlotIndex());
        Assert.True(dm.Get_UnitDeckContains(7));
        Assert.False(dm.Get_UnitDeckContains(0));

        dm.Save.UnitDeck = new[] { 0, 1, 2, 3, 4, 5 };
        Assert.Equal(-1, dm.Save.Get_EmptyUnitDeckSlotIndex());
    }

    [Fact]
    public void Removing_a_unit_leaves_its_gap_and_ordering_closes_it()
    {
        var s = new SAVE(RecordGen.Created);
        s.UnitDeck = new[] { 3, 5, 3, 8, -1, 1 };
        // Removal clears both copies of unit 3 and moves nothing; only the ordering closes the
        // gaps.
        s.Set_UnitDeckRemove(3);
        Assert.Equal(new[] { -1, 5, -1, 8, -1, 1 }, s.UnitDeck);
        s.Set_UnitDeckOrder();
        Assert.Equal(new[] { 5, 8, 1, -1, -1, -1 }, s.UnitDeck);
    }

    [Fact]
    public void Ordering_keeps_the_units_in_slot_order_at_the_front()
    {
        var slot = Gen.OneOf(Gen.Const(-1), Gen.Int[0, 8]);
        slot.Array[SAVE.UnitDeckSlotCount].Sample(deck =>
        {
            // The clone keeps the generated deck untouched, since the expected order is worked out
            // from it after the call.
            var s = new SAVE(RecordGen.Created) { UnitDeck = (int[])deck.Clone() };
            s.Set_UnitDeckOrder();
            var units = deck.Where(u => u != -1).ToArray();
            Assert.Equal(units.Concat(Enumerable.Repeat(-1, 6 - units.Length)), s.UnitDeck);
            Assert.Equal(units, s.Get_UnitDeckIndexesList());
            // Ordering a deck that is already ordered must change nothing.
            var once = (int[])s.UnitDeck.Clone();
            s.Set_UnitDeckOrder();
            Assert.Equal(once, s.UnitDeck);
        }, iter: 300);
    }
}
