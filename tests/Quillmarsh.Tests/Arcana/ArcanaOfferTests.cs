/*
 * Checks which cards the arcana offers, how evenly it draws them, and what taking one changes. The
 * tests on eligibility build the expected set with Eligible and pass it to AssertOffersDrawFrom,
 * which draws thousands of offers and compares what came up. The others look at single offers, the
 * events raised on opening or taking cards, and the limit on a card's level. Battles come from the
 * fixtures with a fixed seed, so the random draws repeat from run to run.
 */
using Quillmarsh.Economy;
using static Quillmarsh.Tests.Arcana.ArcanaFixtures;

namespace Quillmarsh.Tests.Arcana;

public class ArcanaOfferTests
{
    /// <summary>
    /// Cards tied to no unit kind, eligible whatever the deck holds.
    /// </summary>
    private static readonly ArcanaCardType[] General =
    {
        ArcanaCardType.Melee_CritChance, ArcanaCardType.Range_CritChance, ArcanaCardType.Magic_CastCD, ArcanaCardType.All_KillGoldBoost,
    };

    private static HashSet<ArcanaCardType> Eligible(params UnitType[] kinds)
    {
        var set = new HashSet<ArcanaCardType>(General);
        foreach (var k in kinds)
        {
            // Each kind owns two neighbouring card numbers after the first four: kind 3 has 10 and
            // 11.
            set.Add((ArcanaCardType)(2 * (int)k + 4));
            set.Add((ArcanaCardType)(2 * (int)k + 5));
        }
        return set;
    }

    /// <summary>Draws many offers; every offer is three distinct eligible cards, and every eligible card comes up about equally.</summary>
    private static void AssertOffersDrawFrom(ArcanaCardManager arcana, HashSet<ArcanaCardType> eligible)
    {
        const int offers = 3000;
        var seen = new Dictionary<ArcanaCardType, int>();
        for (int i = 0; i < offers; i++)
        {
            var offer = Offer(arcana);
            Assert.Equal(3, offer.Length);
            Assert.Equal(3, offer.Distinct().Count());
            foreach (var c in offer)
            {
                Assert.Contains(c, eligible);
                seen[c] = seen.GetValueOrDefault(c) + 1;
            }
        }
        // Equal sets mean that no eligible card was missed, which the check inside the loop cannot
        // show.
        Assert.Equal(eligible, seen.Keys.ToHashSet());
        double expected = offers * 3.0 / eligible.Count;
        // With ten eligible cards each is expected 900 times, and 765 to 1035 passes.
        Assert.All(seen.Values, n => Assert.InRange(n, expected * 0.85, expected * 1.15));
    }

    [Fact]
    public void The_starting_deck_offers_the_general_cards_and_its_three_kinds_cards()
    {
        var arcana = Normal().B.arcanaCardManager;
        AssertOffersDrawFrom(arcana, Eligible(UnitType.Swordsman, UnitType.Archer, UnitType.Magician));
    }

    [Fact]
    public void Only_the_kinds_in_the_deck_are_offered()
    {
        var g = Normal();
        // The deck is changed after the battle has begun, so the offers must read it when they are
        // drawn. A -1 is an empty slot and adds no cards; the four kinds make 4 + 8 = 12 eligible
        // cards.
        g.B.DataManager.Save.UnitDeck = new[] { 3, 5, -1, 8, 7, -1 };
        AssertOffersDrawFrom(g.B.arcanaCardManager, Eligible(UnitType.AxeMan, UnitType.MagicSwordMan, UnitType.Wizard, UnitType.SpearMan));
    }

    [Fact]
    public void A_kind_listed_twice_in_the_deck_is_offered_once()
    {
        var g = Normal();
        // Six cards are eligible, each expected 1500 times; a kind counted twice would push its
        // two cards above the allowed range.
        g.B.DataManager.Save.UnitDeck = new[] { 4, 4, -1, -1, -1, -1 };
        AssertOffersDrawFrom(g.B.arcanaCardManager, Eligible(UnitType.CannonMan));
    }

    [Fact]
    public void A_survivor_run_offers_every_kinds_cards_whatever_the_deck()
    {
        var g = Survivor(map: 1);
        // Confirms that the deck holds three kinds, so the full set of cards cannot have come from
        // it.
        Assert.Equal(new[] { 0, 1, 2, -1, -1, -1 }, g.B.DataManager.Save.UnitDeck);
        AssertOffersDrawFrom(g.B.arcanaCardManager, Enum.GetValues<ArcanaCardType>().ToHashSet());
    }

    [Fact]
    public void Maxed_cards_leave_the_offers_until_only_the_kill_gold_card_remains()
    {
        var arcana = Normal().B.arcanaCardManager;
        var eligible = Eligible(UnitType.Swordsman, UnitType.Archer, UnitType.Magician);
        // Four general cards and two for each of three kinds.
        Assert.Equal(10, eligible.Count);

        TakeTo(arcana, ArcanaCardType.Archer_MultiShot, 3);
        TakeTo(arcana, ArcanaCardType.Melee_CritChance, 2);   // two levels is not yet the top
        Assert.Equal(new[] { ArcanaCardType.Archer_MultiShot }, arcana.OwnedLv3CardsList);
        eligible.Remove(ArcanaCardType.Archer_MultiShot);
        AssertOffersDrawFrom(arcana, eligible);

        foreach (var c in eligible.Where(c => c != ArcanaCardType.All_KillGoldBoost)) TakeTo(arcana, c, 3);
        // Seven is well past the level 3 at which the other cards drop out, and this one must
        // still be offered.
        TakeTo(arcana, ArcanaCardType.All_KillGoldBoost, 7);
        for (int i = 0; i < 20; i++)
        {
            // Called directly because the Offer helper filters out the empty slots that are
            // checked here.
            arcana.Set_RandomThreeCards();
            Assert.Equal(ArcanaCardType.All_KillGoldBoost, arcana.ThreeCards[0]?.CardType);
            Assert.Null(arcana.ThreeCards[1]);
            Assert.Null(arcana.ThreeCards[2]);
        }
    }

    [Fact]
    public void An_offer_holds_the_battles_own_card_records()
    {
        var arcana = Normal().B.arcanaCardManager;
        arcana.Set_RandomThreeCards();
        foreach (var card in arcana.ThreeCards)
            Assert.Same(arcana.CardDataList[(int)card!.CardType], card);
    }

    [Fact]
    public void The_same_seed_deals_the_same_offers()
    {
        var a = Normal(seed: 7).B.arcanaCardManager;
        var b = Normal(seed: 7).B.arcanaCardManager;
        // Both games draw in step, so each pair of offers is compared at the same point of its
        // random sequence.
        for (int i = 0; i < 10; i++) Assert.Equal(Offer(a), Offer(b));
    }

    [Fact]
    public void Opening_cards_deals_an_offer_and_tells_the_panel()
    {
        var arcana = Normal().B.arcanaCardManager;
        ArcanaCardType?[]? shown = null;
        // The cards are copied inside the handler, which proves that they were dealt before the
        // event was raised.
        arcana.CardsOpened += () => shown = arcana.ThreeCards.Select(c => c?.CardType).ToArray();
        arcana.OpenCards();
        Assert.NotNull(shown);
        Assert.Equal(3, shown!.Distinct().Count());
        Assert.DoesNotContain(null, shown);
    }

    [Fact]
    public void Taking_a_card_levels_it_and_gives_it_a_collection_icon_of_its_own()
    {
        var arcana = Normal().B.arcanaCardManager;
        var added = new List<(ArcanaCardType Type, int Slot)>();
        arcana.CardAdded += (t, slot) => added.Add((t, slot));

        arcana.Add_Card(ArcanaCardType.Magician_Split);
        arcana.Add_Card(ArcanaCardType.All_KillGoldBoost);
        arcana.Add_Card(ArcanaCardType.Magician_Split);
        arcana.Add_Card(ArcanaCardType.Range_CritChance);

        Assert.Equal(2, arcana.Get_Level(ArcanaCardType.Magician_Split));
        // The slot is the card's place in the order of first taking, so the second Magician_Split
        // reports slot 0 again and the next new card gets 2.
        Assert.Equal(new[]
        {
            (ArcanaCardType.Magician_Split, 0), (ArcanaCardType.All_KillGoldBoost, 1),
            (ArcanaCardType.Magician_Split, 0), (ArcanaCardType.Range_CritChance, 2),
        }, added);
        Assert.Equal(new[] { ArcanaCardType.Magician_Split, ArcanaCardType.All_KillGoldBoost, ArcanaCardType.Range_CritChance }, arcana.ArcanaCardCollection);
    }

    [Fact]
    public void A_card_past_its_top_level_cannot_be_taken()
    {
        var arcana = Normal().B.arcanaCardManager;
        TakeTo(arcana, ArcanaCardType.Wizard_Casting, 3);
        Assert.Throws<ArgumentException>(() => arcana.Add_Card(ArcanaCardType.Wizard_Casting));
        // The refused card must leave no trace: the level stays at 3 and the list of maxed cards
        // gains no second entry.
        Assert.Equal(3, arcana.Get_Level(ArcanaCardType.Wizard_Casting));
        Assert.Single(arcana.OwnedLv3CardsList);
    }
}
