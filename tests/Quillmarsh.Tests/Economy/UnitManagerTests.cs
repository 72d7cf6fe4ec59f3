/*
 * Checks the unit economy of a battle: prices, grade rolls, promotions, sacrifices, the L grade
 * and the reset. A typical test builds a game with Battle, which passes on the random seed and
 * fills the deck and the gold, then calls UnitManager and reads the outcome from the save data,
 * the hand panel, the sound counters or the manager's events. Within one test the purchase
 * counters, gold, diamonds and hand carry over from call to call, so long loops restore whatever
 * would shift the next round. Random outcomes are compared with a band around the expected share,
 * not with an exact count.
 */
using Quillmarsh.Economy;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Board;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Economy;

public class UnitManagerTests
{
    /// <summary>
    /// Slots from deckKinds upwards get -1, which marks them empty: 3 gives 0, 1, 2 and then -1.
    /// The number of filled slots decides the price factor, so changing the default of 6 changes
    /// the prices. A test that wants a refusal for lack of money has to pass less gold.
    /// </summary>
    private static TestGame Battle(int deckKinds = 6, float gold = 10000f, int seed = 1234)
    {
        var g = BoardFixtures.Normal(seed: seed);
        var deck = g.B.DataManager.Save.UnitDeck;
        for (int i = 0; i < deck.Length; i++) deck[i] = i < deckKinds ? i : -1;
        g.B.DataManager.Gold = gold;
        return g;
    }

    /// <summary>
    /// The count runs from the start of the game, so the refusal tests read it before the click and
    /// expect that value plus one.
    /// </summary>
    private static int Plays(TestGame g, SFXType t) => g.B.SoundManager.PlayCounts[(int)t];

    private static UnitCardPanel Hand(TestGame g) => g.B.UIManager.UnitCardPanel;

    // ---- prices ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(6, new[] { 40f, 52f, 64f })]
    [InlineData(5, new[] { 44f, 57.2f, 70.4f })]
    [InlineData(4, new[] { 47.5f, 61.75f, 76f })]
    [InlineData(3, new[] { 50f, 65f, 80f })]
    public void Normal_purchases_cost_the_deck_size_price_and_grow_by_fifteen(int kinds, float[] prices)
    {
        // The price is (50 + 15 x normal purchases so far) x deck factor, with factors 0.8, 0.88,
        // 0.95 and 1 for six, five, four and three kinds. The third purchase with five kinds thus
        // costs 80 x 0.88 = 70.4.
        var g = Battle(kinds);
        foreach (float price in prices)
        {
            float before = g.B.DataManager.Gold;
            // The price has to be asked before the click, because the purchase raises the counter
            // it depends on.
            Assert.Equal(price, g.B.UnitManager.Get_RandomUnitCardCost(), 3);
            g.B.UnitManager.OnClick_RandomUnitPurchase();
            // Floats near 10000 lie about 0.001 apart, so the gold left is compared to two
            // decimals while the price itself is held to three.
            Assert.Equal(before - price, g.B.DataManager.Gold, 2);
        }
        Assert.Equal(3, g.B.UnitManager.UnitPurchaseCount);
        Assert.Equal(3, Hand(g).UnitCards.Count(c => c.IsInUse));
    }

    /// <summary>
    /// With six kinds the factor is 0.8, so the first costs 300 x 0.8 = 240 and the second 350 x
    /// 0.8 = 280. The last check keeps the two counters apart: a high purchase must not make normal
    /// ones dearer.
    /// </summary>
    [Fact]
    public void High_purchases_cost_three_hundred_plus_fifty_each_times_the_deck_factor()
    {
        var g = Battle(6);
        Assert.Equal(240f, g.B.UnitManager.Get_RandomHighUnitCardCost(), 3);
        g.B.UnitManager.OnClick_RandomHighUnitPurchase();
        Assert.Equal(280f, g.B.UnitManager.Get_RandomHighUnitCardCost(), 3);
        Assert.Equal(0, g.B.UnitManager.UnitPurchaseCount);
    }

    /// <summary>
    /// A full deck starts from 0.8; the cheaper feature takes 0.1 off, the dearer one adds 0.1, and
    /// both together cancel out. The same factor must reach both prices, for example 0.7 x 50 = 35
    /// and 0.7 x 300 = 210.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.7f)]
    [InlineData(false, true, 0.9f)]
    [InlineData(true, true, 0.8f)]
    public void Challenge_price_features_move_the_factor_by_a_tenth(bool cheaper, bool dearer, float factor)
    {
        var g = BoardFixtures.Challenge();
        var deck = g.B.DataManager.Save.UnitDeck;
        for (int i = 0; i < deck.Length; i++) deck[i] = i;
        g.B.ChallengeModeManager.PositiveFeatures[(int)ChallengePositiveOptionType.유닛카드구매가격감소] = cheaper;
        g.B.ChallengeModeManager.NegativeFeatures[(int)ChallengeNegativeOptionType.유닛카드구매가격증가] = dearer;
        Assert.Equal(factor * 50f, g.B.UnitManager.Get_RandomUnitCardCost(), 3);
        Assert.Equal(factor * 300f, g.B.UnitManager.Get_RandomHighUnitCardCost(), 3);
    }

    /// <summary>
    /// From the sixth purchase on, the price is 100 + 25 x (bought - 6), so 8 gives 150 and 10
    /// gives 200. The counter is set directly, which reaches those rows without paying for the
    /// earlier ones.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 100)]
    [InlineData(7, 125)]
    [InlineData(8, 150)]
    [InlineData(10, 200)]
    public void On_fire_price_follows_the_table_then_rises_by_twenty_five(int bought, int price)
    {
        var g = Battle();
        g.B.UnitManager.DamageDoubleUpCount = bought;
        Assert.Equal(price, g.B.UnitManager.Get_DamageDoubleUpCost());
    }

    /// <summary>
    /// The first click costs one diamond, from 10 to 9. While the buff burns, a second click must
    /// take no diamond and leave the counter at 1, or the player would pay a raised price for
    /// nothing.
    /// </summary>
    [Fact]
    public void On_fire_buff_burns_ten_game_seconds_and_cannot_be_stacked()
    {
        var g = Battle();
        g.B.DataManager.Save.Dia = 10;
        var um = g.B.UnitManager;
        um.OnClick_DamageDoubleUpButton();
        Assert.True(um.IsOnFireBuff);
        Assert.Equal(9, g.B.DataManager.Save.Dia);
        int denied = Plays(g, SFXType.UI_Denied);
        um.OnClick_DamageDoubleUpButton();
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.Equal(9, g.B.DataManager.Save.Dia);
        Assert.Equal(1, um.DamageDoubleUpCount);
        // The 30 is only the longest wait; the run stops as soon as the buff has gone out.
        g.RunUntil(() => !um.IsOnFireBuff, 30f);
        Assert.False(um.IsOnFireBuff);
    }

    /// <summary>
    /// The cost steps up along the grades: 1 up to B, 2 from A to SS, 3 from SSS to RR. The rows
    /// are the ends of those ranges, apart from C, S and R, which lie inside them.
    /// </summary>
    [Theory]
    [InlineData(UnitGrade.D, 1)]
    [InlineData(UnitGrade.B, 1)]
    [InlineData(UnitGrade.A, 2)]
    [InlineData(UnitGrade.SS, 2)]
    [InlineData(UnitGrade.SSS, 3)]
    [InlineData(UnitGrade.RR, 3)]
    public void Promotion_dice_by_grade(UnitGrade grade, int dice) =>
        Assert.Equal(dice, Battle().B.UnitManager.Get_PromoteCost(grade));

    /// <summary>
    /// RRR and L have no promotion, so asking for a cost or a chance is a caller's mistake and
    /// throws instead of returning a number that could be used by accident.
    /// </summary>
    [Theory]
    [InlineData(UnitGrade.RRR)]
    [InlineData(UnitGrade.L)]
    public void Grades_that_cannot_be_promoted_raise_argument_errors(UnitGrade grade)
    {
        var um = Battle().B.UnitManager;
        Assert.Equal("unitGrade", Assert.Throws<ArgumentOutOfRangeException>(() => um.Get_PromoteCost(grade)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => um.Get_PromotionChance(grade));
    }

    // ---- refusals -------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_refused_purchase_plays_denied_and_changes_nothing(bool high, bool fullHand)
    {
        // Each row has one clear cause: with a full hand there is gold to spare, and with 10 gold
        // the hand has room but even a first high purchase at 240 is out of reach.
        var g = Battle(gold: fullHand ? 10000f : 10f);
        var um = g.B.UnitManager;
        // Cards are created directly here, so neither gold nor the purchase counters move and the
        // zero check at the end stays meaningful.
        if (fullHand) while (!Hand(g).Get_InventoryIsFull()) um.CreateNewUnitCardWithCustomGrade(0, UnitGrade.D);
        int cards = Hand(g).UnitCards.Count(c => c.IsInUse);
        float gold = g.B.DataManager.Gold;
        int denied = Plays(g, SFXType.UI_Denied);
        if (high) um.OnClick_RandomHighUnitPurchase(); else um.OnClick_RandomUnitPurchase();
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Equal(cards, Hand(g).UnitCards.Count(c => c.IsInUse));
        Assert.Equal(0, um.UnitPurchaseCount + um.HighUnitPurchaseCount);
    }

    // ---- grade rolls ----------------------------------------------------------------------------

    /// <summary>The designed percent chance of each grade, D to RRR, at rank-up levels 0, 4 and 9.</summary>
    public static TheoryData<int, double[]> GradeChances => new()
    {
        { 0, new[] { 45.43, 31, 13, 4.7, 3, 1.5, 0.86, 0.4, 0.1, 0.01 } },
        { 4, new[] { 31.91, 25.24, 17, 13.74, 5.4, 3.5, 1.9, 0.8, 0.38, 0.13 } },
        { 9, new[] { 15.01, 18.04, 22, 25.04, 8.4, 6, 3.2, 1.3, 0.73, 0.28 } },
    };

    /// <summary>
    /// Rolls 40000 grades and compares each share with its column in the table. L must not come up
    /// at all, since it is not part of the roll.
    /// </summary>
    [Theory]
    [MemberData(nameof(GradeChances))]
    public void Grade_rolls_follow_the_column_of_the_rank_up_level(int level, double[] percent)
    {
        var g = Battle(seed: 77);
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.UnitRankUpChance] = level;
        // Confirms that the level written to the save is the one the upgrade manager reports;
        // otherwise the rolls would be held against the wrong column.
        Assert.Equal(level, g.B.UpgradeManager.Get_CurLevel(UpgradeType.UnitRankUpChance));
        Assert.Equal(100, percent.Sum(), 6);
        const int n = 40000;
        // One place for each grade from D to RRR and one for L, indexed by the enum value.
        var counts = new int[11];
        for (int i = 0; i < n; i++) counts[(int)g.B.UnitManager.Roll_Grade()]++;
        Assert.Equal(0, counts[(int)UnitGrade.L]);
        for (var grade = UnitGrade.D; grade <= UnitGrade.RRR; grade++)
        {
            double expected = percent[(int)grade - (int)UnitGrade.D] / 100.0;
            double sd = Math.Sqrt(expected * (1 - expected) / n);
            // The band is five standard deviations wide on both sides. For D at level 0 that is
            // 0.4543 plus or minus about 0.0125. The extra 0.0001 widens it slightly for rare
            // grades; for RRR at 0.01 percent the lower end is negative, so no RRR at all still
            // passes.
            Assert.InRange(counts[(int)grade] / (double)n, expected - 5 * sd - 1e-4, expected + 5 * sd + 1e-4);
        }
    }

    /// <summary>
    /// Buying through the HUD's buttons: every purchase adds exactly one card, of a kind in the deck, and its
    /// grade comes from the roll (a normal purchase keeps it, a high one lifts it two grades).
    /// </summary>
    [Theory]
    [InlineData(false, 0, 45.43, 13)]    // normal: D and B as often as their chances at level 0
    [InlineData(true, 0, 0, 45.43)]      // high: D and C are gone, B takes what D had
    [InlineData(true, 9, 0, 15.01)]
    public void Each_purchase_adds_one_card_of_a_deck_kind_with_a_rolled_grade(bool high, int level, double dPercent, double bPercent)
    {
        var g = Battle(deckKinds: 3, seed: 31);
        var deck = g.B.DataManager.Save.UnitDeck;
        deck[0] = 2; deck[1] = 5; deck[2] = 7; // kinds that are not simply the first ones
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.UnitRankUpChance] = level;
        var um = g.B.UnitManager;
        const int n = 6000;
        var counts = new int[11];
        for (int i = 0; i < n; i++)
        {
            // Resetting the counters and the gold keeps each round at the first price, so 6000
            // purchases never run out of money. Removing the card at the end of the round does the
            // same for the space in the hand.
            um.UnitPurchaseCount = um.HighUnitPurchaseCount = 0;
            g.B.DataManager.Gold = 10000f;
            int before = Hand(g).UnitCards.Count(c => c.IsInUse);
            if (high) um.OnClick_RandomHighUnitPurchase();
            else um.OnClick_RandomUnitPurchase();
            Assert.Equal(before + 1, Hand(g).UnitCards.Count(c => c.IsInUse));
            var card = Hand(g).lastCreatedUnitCard!;
            Assert.Contains((int)card.UnitData!.UnitType, new[] { 2, 5, 7 });
            counts[(int)card.UnitData.UnitGrade]++;
            Hand(g).RemoveCard(card);
        }
        Assert.Equal(0, counts[(int)UnitGrade.L]);
        // A high purchase lifts the roll by two grades, so the lowest result is B, from a rolled
        // D; C can only appear if the lift is missing or too small.
        if (high) Assert.Equal(0, counts[(int)UnitGrade.C]);
        foreach (var (grade, p) in new[] { (UnitGrade.D, dPercent / 100), (UnitGrade.B, bPercent / 100) })
        {
            // With a chance of 0 the deviation is 0 and only the 0.0001 remains. A single D in
            // 6000 is already 0.00017, so one wrong card fails the high rows.
            double sd = Math.Sqrt(p * (1 - p) / n);
            Assert.InRange(counts[(int)grade] / (double)n, p - 5 * sd - 1e-4, p + 5 * sd + 1e-4);
        }
    }

    /// <summary>
    /// Level 9 makes the top grades common enough to see: R, RR and RRR together are 2.31 percent,
    /// about 69 of 3000 rolls, and they land on RRR. Without the cap an RRR would be lifted past
    /// the end, and an RR would become L.
    /// </summary>
    [Fact]
    public void High_purchases_land_two_grades_up_and_cap_at_RRR()
    {
        var g = Battle(seed: 5);
        g.B.DataManager.Save.UpgradeLv[(int)UpgradeType.UnitRankUpChance] = 9;
        var um = g.B.UnitManager;
        var seen = new HashSet<UnitGrade>();
        for (int i = 0; i < 3000; i++)
        {
            // Creates the card without the button, so gold and purchase counters play no part; the
            // second argument asks for the two-grade lift.
            um.CreateNewUnitCard(0, true);
            var card = Hand(g).lastCreatedUnitCard!;
            seen.Add(card.UnitData!.UnitGrade);
            Hand(g).RemoveCard(card);
        }
        Assert.DoesNotContain(UnitGrade.D, seen);
        Assert.DoesNotContain(UnitGrade.C, seen);
        Assert.DoesNotContain(UnitGrade.L, seen);
        Assert.Contains(UnitGrade.B, seen);
        Assert.Contains(UnitGrade.RRR, seen);
        Assert.Equal(UnitGrade.RRR, UnitManager.Get_HighGrade(UnitGrade.RR));
        Assert.Equal(UnitGrade.RRR, UnitManager.Get_HighGrade(UnitGrade.RRR));
        Assert.Equal(UnitGrade.RRR, UnitManager.Get_HighGrade(UnitGrade.R));
        Assert.Equal(UnitGrade.B, UnitManager.Get_HighGrade(UnitGrade.D));
    }

    /// <summary>
    /// The deck starts out all empty and then gets two kinds, so a draw that did not skip the -1
    /// slots would add a third value to the set. In 200 draws both real kinds are practically
    /// certain to appear.
    /// </summary>
    [Fact]
    public void Purchased_kinds_come_from_the_deck_only()
    {
        var g = Battle(0);
        g.B.DataManager.Save.UnitDeck[0] = 4;
        g.B.DataManager.Save.UnitDeck[1] = 7;
        var kinds = new HashSet<UnitType>();
        for (int i = 0; i < 200; i++) kinds.Add((UnitType)g.B.UnitManager.Get_RandomUnitTypeIndex());
        Assert.Equal(new HashSet<UnitType> { UnitType.CannonMan, UnitType.SpearMan }, kinds);
    }

    // ---- promotion ------------------------------------------------------------------------------

    [Fact]
    public void Promotions_succeed_at_the_table_chance_and_tell_the_listeners()
    {
        var g = Battle(seed: 9);
        var um = g.B.UnitManager;
        int up = 0, down = 0;
        // Counts the event for successes and failures alike, so up + down shows that each attempt
        // was reported once.
        um.PromotionResolved += (_, ok) => { if (ok) up++; else down++; };
        var u = BoardFixtures.Place(g, 8, UnitGrade.B);
        u.Show();
        for (int i = 0; i < 2000; i++)
        {
            // A success raises the grade, and the chance depends on the grade, so it is put back
            // to B before each attempt.
            u.Grade = UnitGrade.B;
            um.PromoteUnit(u);
        }
        Assert.Equal(2000, up + down);
        // The chance for B is 0.6. Over 2000 attempts one standard deviation is about 0.011, so
        // the margin of 0.05 is roughly four and a half of them.
        Assert.InRange(up / 2000.0, 0.6 - 0.05, 0.6 + 0.05);
        Assert.Equal(up, Plays(g, SFXType.Unit_Promoted));
        um.PromoteUnit(null); // nothing to promote, nothing heard
        Assert.Equal(2000, up + down);
    }

    [Fact]
    public void A_promotion_to_RRR_is_announced_and_grows_the_grade()
    {
        var g = Battle(seed: 1);
        var um = g.B.UnitManager;
        var rrr = new List<UnitBase>();
        um.RRRUnitAcquired += rrr.Add;
        var u = BoardFixtures.Place(g, 8, UnitGrade.RR);
        u.Show();
        // Drops anything heard while the unit was placed and shown, so that the list holds only
        // what the promotion announces.
        rrr.Clear();
        // The attempts stop at the first success, because a promotion from RRR is not possible;
        // 2000 only keeps the loop finite.
        for (int i = 0; i < 2000 && u.Grade == UnitGrade.RR; i++) um.PromoteUnit(u);
        Assert.Equal(UnitGrade.RRR, u.Grade);
        Assert.Equal(new[] { (UnitBase)u }, rrr);
    }

    /// <summary>
    /// The second feature is switched on while the first is still active, so 0.81 is the chance for
    /// C with both at once.
    /// </summary>
    [Fact]
    public void Challenge_promotion_features_move_the_chance()
    {
        var g = BoardFixtures.Challenge();
        var c = g.B.ChallengeModeManager;
        c.PositiveFeatures[(int)ChallengePositiveOptionType.승급찬스증가] = true;
        Assert.Equal(0.82f, g.B.UnitManager.Get_PromotionChance(UnitGrade.C), 4);
        c.NegativeFeatures[(int)ChallengeNegativeOptionType.승급찬스감소] = true;
        Assert.Equal(0.81f, g.B.UnitManager.Get_PromotionChance(UnitGrade.C), 4);
    }

    // ---- counting and sacrifice -----------------------------------------------------------------

    [Fact]
    public void Sacrifice_takes_cards_in_hand_first_then_the_earliest_units()
    {
        var g = Battle();
        var um = g.B.UnitManager;
        var b1 = BoardFixtures.Place(g, 8, UnitGrade.B);
        var a = BoardFixtures.Place(g, 9, UnitGrade.A);
        var b2 = BoardFixtures.Place(g, 10, UnitGrade.B);
        var b3 = BoardFixtures.Place(g, 11, UnitGrade.B);
        foreach (var u in new[] { b1, a, b2, b3 }) u.Show();
        um.CreateNewUnitCardWithCustomGrade(1, UnitGrade.C);
        um.CreateNewUnitCardWithCustomGrade(2, UnitGrade.B);
        // Board and hand are counted together: three B units and one B card make four. The A unit
        // and the C card do not count.
        Assert.True(um.Has_Units(UnitGrade.B, 4));
        Assert.False(um.Has_Units(UnitGrade.B, 5));

        // The B card goes first, then b1 and b2 in the order they were placed. That leaves a and
        // b3 on the board and the C card in the hand, and tile 8 must be free again or nothing
        // could be built there.
        um.SacrificeRandomUnits(UnitGrade.B, 3);

        Assert.Equal(0, Hand(g).Get_CardCountByGrade(UnitGrade.B));
        Assert.Equal(1, Hand(g).Get_CardCountByGrade(UnitGrade.C));
        Assert.Equal(new UnitBase[] { a, b3 }, um.UnitsOnBoard);
        Assert.False(b1.ActiveSelf);
        Assert.False(b2.ActiveSelf);
        Assert.Null(g.B.TileManager.Get_UnitBaseOnTileIndex(8));
    }

    /// <summary>
    /// Cards of kinds 0 to 3 fill the slots in order. Taking two removes kinds 0 and 1, and the
    /// single-card call then takes kind 2, so the remaining kind shows which slots were emptied.
    /// </summary>
    [Fact]
    public void Hand_sacrifices_remove_the_lowest_slots_first()
    {
        var g = Battle();
        var um = g.B.UnitManager;
        for (int i = 0; i < 4; i++) um.CreateNewUnitCardWithCustomGrade(i, UnitGrade.A);
        um.SacrificeRandomUnits(UnitGrade.A, 2);
        var left = Hand(g).UnitCards.Where(c => c.IsInUse).Select(c => c.UnitData!.UnitType).ToArray();
        Assert.Equal(new[] { UnitType.Magician, UnitType.AxeMan }, left);
        um.SacrificeTargetGradeUnitInUnitcardPanel(UnitGrade.A);
        Assert.Equal(UnitType.AxeMan, Hand(g).UnitCards.Single(c => c.IsInUse).UnitData!.UnitType);
    }

    // ---- L grade --------------------------------------------------------------------------------

    [Fact]
    public void L_grade_conditions()
    {
        // Walks kind 3 through its states. One RRR card also needs 150 diamonds, so 149 is not
        // enough; an index of -1 stands for no kind and gives Empty.
        var g = Battle();
        var um = g.B.UnitManager;
        g.B.DataManager.Save.Dia = 149;
        Assert.Equal(LGradeUnitButtonStatus.Empty, um.IsQualifiedToProduceLGradeWithConditions(-1));
        Assert.Equal(LGradeUnitButtonStatus.NotQualified, um.IsQualifiedToProduceLGradeWithConditions(3));
        um.CreateNewUnitCardWithCustomGrade(3, UnitGrade.RRR);
        Assert.Equal(LGradeUnitButtonStatus.NotQualified, um.IsQualifiedToProduceLGradeWithConditions(3));
        Assert.False(um.IsAvailableToProduceLGrade());
        g.B.DataManager.Save.Dia = 150;
        Assert.Equal(LGradeUnitButtonStatus.Qualified, um.IsQualifiedToProduceLGradeWithConditions(3));
        Assert.True(um.IsAvailableToProduceLGrade());
        g.B.DataManager.Save.Dia = 0;
        // A second RRR card replaces the diamonds, so the kind qualifies with none left.
        um.CreateNewUnitCardWithCustomGrade(3, UnitGrade.RRR);
        Assert.True(um.Has_TwoCards(3));
        Assert.Equal(LGradeUnitButtonStatus.Qualified, um.IsQualifiedToProduceLGradeWithConditions(3));
        um.CreateLGradeCard(3);
        // Owning the L unit of a kind rules out another, whatever cards remain. No other kind has
        // an RRR here, so the general answer turns false as well.
        Assert.Equal(LGradeUnitButtonStatus.Owned, um.IsQualifiedToProduceLGradeWithConditions(3));
        Assert.False(um.IsAvailableToProduceLGrade());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_L_button_answers_as_the_per_kind_conditions_do_for_any_board_and_hand(int seed)
    {
        // the button counts the board and the hand once for all kinds; it must agree with asking kind by kind
        var rng = new Random(seed);
        // RRR is listed twice to make it the likeliest draw, since pairs of RRR decide the answer;
        // RR is there as a grade that must not count.
        UnitGrade[] grades = { UnitGrade.RR, UnitGrade.RRR, UnitGrade.RRR, UnitGrade.L };
        for (int trial = 0; trial < 6; trial++)
        {
            var g = Battle(seed: seed * 10 + trial);
            var um = g.B.UnitManager;
            int kinds = 1 + rng.Next(3); // few kinds, so that pairs and owned L units meet often
            for (int i = rng.Next(5); i > 0; i--)
                Units.UnitFixtures.Place(g, (UnitType)rng.Next(kinds), grades[rng.Next(grades.Length)], tileSlot: i);
            for (int i = rng.Next(5); i > 0; i--) um.CreateNewUnitCardWithCustomGrade(rng.Next(kinds), grades[rng.Next(grades.Length)]);
            // No diamonds leaves only the pairs, one below the price must behave the same, and the
            // exact price also lets single RRR cards qualify.
            foreach (int dia in new[] { 0, UnitManager.LGradeDiamondPrice - 1, UnitManager.LGradeDiamondPrice })
            {
                g.B.DataManager.Save.Dia = dia;
                // The expected answer is built from the per-kind methods: some kind without an L
                // unit that has either two RRR or one RRR and enough diamonds.
                bool want = Enumerable.Range(0, UnitManager.KindCount)
                    .Any(k => !um.Has_LGradeUnit(k) && (um.Has_TwoCards(k) || um.Has_OneCardsWithDia(k)));
                Assert.Equal(want, um.IsAvailableToProduceLGrade());
            }
        }
    }

    /// <summary>
    /// Both cards match kind and grade, so only the count of 1 protects the second. The event must
    /// fire once for the one card taken.
    /// </summary>
    [Fact]
    public void One_card_L_production_consumes_exactly_one_of_two_RRR_cards()
    {
        var g = Battle();
        var um = g.B.UnitManager;
        int consumed = 0;
        um.UnitConsumed += () => consumed++;
        um.CreateNewUnitCardWithCustomGrade(5, UnitGrade.RRR);
        um.CreateNewUnitCardWithCustomGrade(5, UnitGrade.RRR);
        um.SacrificeTargetUnits(UnitType.MagicSwordMan, UnitGrade.RRR, 1);
        Assert.Equal(1, Hand(g).Get_CardCountByGrade(5, UnitGrade.RRR));
        Assert.Equal(1, consumed);
    }

    /// <summary>
    /// Sets each piece of state first, so that the reset has something to clear: one purchase of
    /// each sort, a paid buff and a placed unit. Anything left over would carry into the next
    /// battle, such as a raised first price.
    /// </summary>
    [Fact]
    public void Reset_clears_the_counters_the_buff_and_the_board_list()
    {
        var g = Battle();
        var um = g.B.UnitManager;
        um.OnClick_RandomUnitPurchase();
        um.OnClick_RandomHighUnitPurchase();
        g.B.DataManager.Save.Dia = 5;
        um.OnClick_DamageDoubleUpButton();
        BoardFixtures.Place(g, 8);
        um.ResetData();
        Assert.Equal(0, um.UnitPurchaseCount + um.HighUnitPurchaseCount + um.DamageDoubleUpCount);
        Assert.False(um.IsOnFireBuff);
        Assert.Empty(um.UnitsOnBoard);
    }
}
