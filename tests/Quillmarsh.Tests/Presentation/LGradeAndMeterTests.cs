/*
 * Sets up hands, boards and diamonds, then checks who may craft an L card, what the craft takes,
 * and how the button, popup, sacrifice counts and damage meter show it. Cards() fills the hand and
 * UnitFixtures.Place the board; HandCount() and Owned() count what is left after a purchase. The
 * popup has to be open for about 0.3 s before its buttons are pressed. Meter tests either report
 * damage directly and call Refresh, or open the table and let time redraw it. Battle set-up, key
 * presses and sound counts come from HudTests.
 */
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Board;
using Quillmarsh.Tests.Units;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Presentation;

/// <summary>The L-grade button and popup, the sacrifice panel and the damage meter.</summary>
public class LGradeAndMeterTests
{
    /// <summary>
    /// The cards take hand slots, so the hand needs room for n of them. The step afterwards lets
    /// whatever follows the hand, such as the L button, catch up.
    /// </summary>
    private static void Cards(TestGame g, int kind, UnitGrade grade, int n)
    {
        for (int i = 0; i < n; i++) g.B.UnitManager.CreateNewUnitCardWithCustomGrade(kind, grade);
        g.Step();
    }

    /// <summary>
    /// IsInUse has to be tested first: a slot not in use may have no unit data, and the checks
    /// after it read that data.
    /// </summary>
    private static int HandCount(TestGame g, int kind, UnitGrade grade) =>
        g.B.UIManager.UnitCardPanel.UnitCards.Count(c => c.IsInUse && (int)c.UnitData!.UnitType == kind && c.UnitData.UnitGrade == grade);

    private static LGradePopupPanel Popup(TestGame g) => g.B.UIManager.LGradePopupPanel;

    [Fact]
    public void The_popup_focuses_the_first_qualified_deck_slot()
    {
        var g = new TestGame();
        // Slot and kind numbers are equal in this deck, so slot 1 is the Archer. The two -1
        // entries are empty slots.
        g.B.DataManager.Save.UnitDeck = new[] { 0, 1, 2, 3, -1, -1 };
        g.StartNormal(MapDifficulty.Easy, 0);
        Cards(g, 1, UnitGrade.RRR, 2);
        Cards(g, 3, UnitGrade.RRR, 2);
        g.Click("LGradeButton");
        g.Run(0.3f);
        var p = Popup(g);
        Assert.True(p.IsOpen);
        // Slots 1 and 3 both have the two RRR a craft needs, and the lower one wins. Slot 0 is in
        // the deck but has no RRR, so it is passed over.
        Assert.Equal(1, p.Focused_LGradeUnitButtonIndex);
        Assert.True(p.UnitButtonsGroup.ActiveSelf);
        Assert.False(p.AllUnitButtonsGroup.ActiveSelf);
        Assert.Equal(LGradeUnitButtonStatus.NotQualified, p.UnitButtons[0].Status);
        Assert.Equal(LGradeUnitButtonStatus.Empty, p.UnitButtons[4].Status);
        Assert.False(p.UnitButtons[4].UnitIcon.ActiveSelf);
        Assert.Equal(0.4f, p.UnitButtons[0].UnitIcon.Alpha);
        Assert.True(p.UnitButtons[1].OnSelectFrame.ActiveSelf);
        Assert.False(p.UnitButtons[3].OnSelectFrame.ActiveSelf);
        // Purchase 2 pays with two RRR and is open; purchase 1 pays with one RRR and diamonds, and
        // this save has too few.
        Assert.False(p.Purchase2ButtonBlockCover.ActiveSelf);
        Assert.True(p.Purchase1ButtonBlockCover.ActiveSelf); // no diamonds
        Assert.Equal("Archer", p.ResultCardUnitName.Text);

        // another qualified slot can be chosen; an empty one is refused
        int denied = HudTests.Plays(g, SFXType.UI_Denied);
        p.UnitButtons[3].Click();
        Assert.Equal(3, p.Focused_LGradeUnitButtonIndex);
        // The refused press must leave the focus on slot 3 as well as sound the denial.
        p.UnitButtons[5].Click();
        Assert.Equal(3, p.Focused_LGradeUnitButtonIndex);
        Assert.Equal(denied + 1, HudTests.Plays(g, SFXType.UI_Denied));
    }

    /// <summary>
    /// The rule is the opposite of the deck view: with kinds 1 and 3 both qualified, the later one
    /// gets the focus. All kinds are listed here, so the index is the kind itself.
    /// </summary>
    [Fact]
    public void On_a_survivor_map_the_popup_focuses_the_last_qualified_kind()
    {
        var g = HudTests.Survivor();
        Cards(g, 1, UnitGrade.RRR, 2);
        Cards(g, 3, UnitGrade.RRR, 2);
        var p = Popup(g);
        p.Open();
        g.Run(0.3f); // the card fades in before it takes a press
        Assert.True(p.AllUnitButtonsGroup.ActiveSelf);
        Assert.False(p.UnitButtonsGroup.ActiveSelf);
        Assert.Equal(3, p.Focused_LGradeUnitButtonIndex);
        Assert.Equal(LGradeUnitButtonStatus.Qualified, p.AllUnitButtons[1].Status);
    }

    [Fact]
    public void With_nothing_qualified_the_popup_explains_the_conditions_and_makes_nothing()
    {
        var g = HudTests.Normal();
        var p = Popup(g);
        p.Open();
        g.Run(0.3f); // the card fades in before it takes a press
        // -1 means no focus. The result card then gives its place to the description of the
        // conditions.
        Assert.Equal(-1, p.Focused_LGradeUnitButtonIndex);
        Assert.True(p.NoneDescription.ActiveSelf);
        Assert.False(p.ResultCard.ActiveSelf);
        Assert.True(p.Purchase1ButtonBlockCover.ActiveSelf && p.Purchase2ButtonBlockCover.ActiveSelf);
        int denied = HudTests.Plays(g, SFXType.UI_Denied);
        // A covered button still answers a press with the denied sound, and the popup stays open.
        g.Click("LGradePurchase2Button");
        Assert.Equal(denied + 1, HudTests.Plays(g, SFXType.UI_Denied));
        Assert.True(p.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_L_card_is_made_from_one_RRR_and_150_diamonds_or_from_two_RRR(bool withDiamonds)
    {
        var g = HudTests.Normal();
        // 200 diamonds less the price of 150 leave the 50 checked below; the other case has none,
        // so the pair of RRR is the one way to pay.
        g.B.DataManager.Save.Dia = withDiamonds ? 200 : 0;
        Cards(g, 2, UnitGrade.RRR, withDiamonds ? 2 : 2);
        var p = Popup(g);
        p.Open();
        g.Run(0.3f); // the card fades in before it takes a press
        Assert.Equal(2, p.Focused_LGradeUnitButtonIndex);
        int purchases = HudTests.Plays(g, SFXType.UI_Purchase);
        g.Click(withDiamonds ? "LGradePurchase1Button" : "LGradePurchase2Button");
        Assert.Equal(purchases + 1, HudTests.Plays(g, SFXType.UI_Purchase));
        Assert.Equal(withDiamonds ? 50 : 0, g.B.DataManager.Save.Dia);
        // Both cases start with two RRR cards: the diamond craft takes one and leaves one, the
        // other takes both.
        Assert.Equal(withDiamonds ? 1 : 0, HandCount(g, 2, UnitGrade.RRR));
        Assert.Equal(1, HandCount(g, 2, UnitGrade.L));
        Assert.False(p.IsOpen);
        // one L per kind: the kind is owned now
        Assert.Equal(LGradeUnitButtonStatus.Owned, g.B.UnitManager.IsQualifiedToProduceLGradeWithConditions(2));
    }

    /// <summary>
    /// Hand and board together, because a craft may take its RRR from either place.
    /// </summary>
    private static int Owned(TestGame g, int kind, UnitGrade grade) =>
        HandCount(g, kind, grade) + g.B.UnitManager.UnitsOnBoard.Count(u => (int)u.UnitData.UnitType == kind && u.Grade == grade);

    /// <summary>
    /// A craft takes exactly the RRR it needs of the chosen kind, from the hand first and then the board, and
    /// nothing else: another kind's RRR (which could make its own L) and lower grades of the same kind stay.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 2, 1)]
    [InlineData(false, 2, 0)]
    [InlineData(false, 1, 1)]
    [InlineData(false, 0, 2)]
    public void An_L_craft_takes_only_RRR_of_its_own_kind(bool withDiamonds, int inHand, int onBoard)
    {
        const int kind = 2, other = 0;
        var g = HudTests.Normal();
        // OnButtonClicked below is given the kind as a slot number, which is right only while the
        // deck holds each kind in the slot of the same number. These two checks guard that.
        Assert.Equal(kind, g.B.DataManager.Save.UnitDeck[kind]);
        Assert.Equal(other, g.B.DataManager.Save.UnitDeck[other]);
        g.B.DataManager.Save.Dia = withDiamonds ? 200 : 0;
        // the other kind's RRR come first in the hand, so a craft blind to the kind would take them
        Cards(g, other, UnitGrade.RRR, 2);
        Cards(g, kind, UnitGrade.RRR, inHand);
        Cards(g, kind, UnitGrade.RR, 2);
        // Board slots are filled in rising order with the other kind's RRR first, so a craft that
        // ignored the kind would take that one from the board too.
        int slot = 0;
        UnitFixtures.Place(g, (UnitType)other, UnitGrade.RRR, slot++);
        for (int i = 0; i < onBoard; i++) UnitFixtures.Place(g, (UnitType)kind, UnitGrade.RRR, slot++);
        UnitFixtures.Place(g, (UnitType)kind, UnitGrade.RR, slot++);
        g.Step();
        var p = Popup(g);
        p.Open();
        g.Run(0.3f); // the card fades in before it takes a press
        // The other kind also qualifies and sits in an earlier slot, so the wanted kind has to be
        // chosen by hand before paying.
        p.OnButtonClicked(kind);
        Assert.Equal(kind, p.FocusedKind);
        g.Click(withDiamonds ? "LGradePurchase1Button" : "LGradePurchase2Button");

        Assert.Equal(1, HandCount(g, kind, UnitGrade.L));
        // With one card in hand, one unit on the board and no diamonds, two are taken: 1 + 1 - 2 =
        // 0 remain, one having come from each place. With diamonds, two in hand and one on the
        // board, one card goes and 2 remain, 1 of them in hand.
        int taken = withDiamonds ? 1 : 2;
        Assert.Equal(inHand + onBoard - taken, Owned(g, kind, UnitGrade.RRR));
        Assert.Equal(Math.Max(0, inHand - taken), HandCount(g, kind, UnitGrade.RRR)); // the hand goes first
        // Two cards and one unit on the board were given of each of these, and all three must
        // still be there.
        Assert.Equal(3, Owned(g, other, UnitGrade.RRR));
        Assert.Equal(3, Owned(g, kind, UnitGrade.RR));
        Assert.Equal(0, HandCount(g, other, UnitGrade.L));
        Assert.Equal(withDiamonds ? 50 : 0, g.B.DataManager.Save.Dia);
    }

    [Fact]
    public void A_full_hand_shows_the_alert_and_consumes_nothing()
    {
        var g = HudTests.Normal();
        g.B.DataManager.Save.Dia = 500;
        Cards(g, 0, UnitGrade.RRR, 2);
        // Fills the slots left by the two RRR with cards of another kind, so the hand is exactly
        // full.
        Cards(g, 1, UnitGrade.D, UnitCardPanel.DefaultSlotCount - 2);
        Assert.True(g.B.UIManager.UnitCardPanel.Get_InventoryIsFull());
        var p = Popup(g);
        p.Open();
        g.Run(0.3f); // the card fades in before it takes a press
        Assert.False(p.CardFullAlert.ActiveSelf);
        int denied = HudTests.Plays(g, SFXType.UI_Denied);
        // Both ways to pay would be open with 500 diamonds and two RRR, so the full hand is the
        // reason for the refusal. It is refused even though the craft itself would free a slot.
        g.Click("LGradePurchase1Button");
        g.Click("LGradePurchase2Button");
        Assert.True(p.CardFullAlert.ActiveSelf);
        Assert.Equal(denied + 2, HudTests.Plays(g, SFXType.UI_Denied));
        Assert.Equal(2, HandCount(g, 0, UnitGrade.RRR));
        Assert.Equal(0, HandCount(g, 0, UnitGrade.L));
        Assert.Equal(500, g.B.DataManager.Save.Dia);
        Assert.True(p.IsOpen);
    }

    [Fact]
    public void The_L_button_lights_when_an_RRR_arrives_and_goes_dark_at_the_battle_reset()
    {
        var g = HudTests.Normal();
        var button = g.B.UIManager.GameUI.LGradeButton;
        Assert.False(button.IsOn);
        Assert.True(button.BlackCover.ActiveSelf);
        Cards(g, 0, UnitGrade.RRR, 1);
        // One RRR in the hand and one on the board make the pair, so the button has to count both
        // places.
        UnitFixtures.Place(g, UnitType.Swordsman, UnitGrade.RRR);
        Assert.True(button.IsOn);
        Assert.False(button.BlackCover.ActiveSelf);
        g.Step(30);
        Assert.NotEqual(1f, button.Scale); // it pulses
        // The reset must stop the pulse as well as the light: the scale is back at exactly 1
        // without a further step, so the button is not left at an odd size.
        g.B.UnitManager.ResetData();
        Assert.False(button.IsOn);
        Assert.Equal(1f, button.Scale);
        Assert.True(button.BlackCover.ActiveSelf);
    }

    [Fact]
    public void The_L_button_follows_RRR_cards_bought_and_converted_away()
    {
        var g = HudTests.Normal();
        // Without diamonds the pair is the one thing that can light the button, so losing one card
        // must turn it off.
        g.B.DataManager.Save.Dia = 0;
        var button = g.B.UIManager.GameUI.LGradeButton;
        Cards(g, 0, UnitGrade.RRR, 2); // two RRR cards, as two lucky high purchases bring them
        g.Step();
        Assert.True(button.IsOn);
        g.B.UIManager.UnitCardPanel.RemoveCard(UnitGrade.RRR); // one turned into dice
        g.Step();
        Assert.False(button.IsOn);
        Assert.True(button.BlackCover.ActiveSelf);
        // Exactly 150 is enough; the bound includes the price itself. The button has to follow
        // diamonds as well as cards.
        g.B.DataManager.Add_Currency(CurrencyType.Diamond, 150, false); // one RRR and 150 diamonds will do
        g.Step();
        Assert.True(button.IsOn);
    }

    [Fact]
    public void L_opens_the_popup_and_Esc_closes_it_before_the_settings()
    {
        var g = HudTests.Normal();
        HudTests.Key(g, Quillmarsh.Platform.Key.L);
        Assert.True(Popup(g).IsOpen);
        // Esc closes the topmost thing first. If the same press went on to the settings, they
        // would open as the popup closed.
        HudTests.Key(g, Quillmarsh.Platform.Key.Escape);
        Assert.False(Popup(g).IsOpen);
        Assert.False(g.B.UIManager.SettingsPopupPanel.IsOpen);
        // a tap on the veil beside the card closes it too
        HudTests.Key(g, Quillmarsh.Platform.Key.L);
        // The popup has to finish fading in before a tap counts, as with its buttons.
        g.Run(0.3f);
        g.ClickCanvas(new System.Numerics.Vector2(540f, 1860f));
        Assert.False(Popup(g).IsOpen);
    }

    // ---- sacrifice panel ------------------------------------------------------------------------

    [Fact]
    public void The_sacrifice_panel_takes_hand_cards_only_and_counts_them()
    {
        var g = HudTests.Survivor();
        var panel = g.B.UIManager.SacrificePanel;
        // Taken once and read to the end of the test, so both the added count and the reset have
        // to happen in this same collection; replacing it would leave these checks on old values.
        var counts = g.B.SurvivorManager.SacrificedCounts;
        // An L unit stands on the board while the hand has none, so the first press must be
        // refused and the unit must stay.
        UnitFixtures.Place(g, UnitType.Archer, UnitGrade.L);
        g.Click("MainCategoryButton2");
        int denied = HudTests.Plays(g, SFXType.UI_Denied);
        g.Click("SacrificeButton0");
        Assert.Equal(denied + 1, HudTests.Plays(g, SFXType.UI_Denied));
        Assert.Equal(0, counts[0]);
        Assert.Single(g.B.UnitManager.UnitsOnBoard);

        // Now there is an L card in the hand. The press must use up that card, add one to the
        // first count and update both summary texts.
        Cards(g, 4, UnitGrade.L, 1);
        int promoted = HudTests.Plays(g, SFXType.Unit_Promoted);
        g.Click("SacrificeButton0");
        Assert.Equal(promoted + 1, HudTests.Plays(g, SFXType.Unit_Promoted));
        Assert.Equal(1, counts[0]);
        Assert.Equal(0, HandCount(g, 4, UnitGrade.L));
        Assert.Equal("Total\n<size=36>1</size>", panel.TotalSacrificedText[0].Text);
        Assert.Contains("+2", panel.TotalEffectSummaryText.Text);

        // the counts are the run's: a new survivor run starts from zero
        g.B.SurvivorManager.OnGameStart();
        Assert.Equal(0, counts[0]);
    }

    // ---- damage meter ---------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1.00k")]
    [InlineData(12345f, "12.35k")]
    [InlineData(1500000f, "1.50m")]
    public void Meter_totals_read_as_whole_numbers_thousands_and_millions(float value, string text) =>
        Assert.Equal(text, DealTablePanel.Format(value));

    private static DealTablePanel Meter(TestGame g) => g.B.UIManager.GameUI.DealTablePanel;

    [Fact]
    public void The_meter_sorts_highest_first_and_equal_totals_keep_the_kinds_order()
    {
        var g = HudTests.Normal();
        var m = Meter(g);
        // Reported in an order that is not the kinds' order, so equal totals left in order of
        // arrival would fail the check.
        m.OnDamage((int)UnitType.Wizard, 50f);
        m.OnDamage((int)UnitType.AxeMan, 50f);
        m.OnDamage((int)UnitType.Archer, 50f);
        m.OnDamage((int)UnitType.SpearMan, 80f);
        // The table is closed and does not redraw by itself here, so the test asks for it.
        m.Refresh();
        var order = m.TotalList.Select(d => (UnitType)d.unitIndex).ToArray();
        // 80 comes first, then the three totals of 50 by kind. Swordsman has no damage and leads
        // the zeros because it is the lowest kind.
        Assert.Equal(new[] { UnitType.SpearMan, UnitType.Archer, UnitType.AxeMan, UnitType.Wizard, UnitType.Swordsman }, order[..5]);
        var rows = m.DealTableUnitGroups;
        Assert.Equal(UnitType.SpearMan, rows[0].UnitIcon.Kind);
        Assert.Equal("80", rows[0].DamageText.Text);
        // the fresh record's deck is Swordsman, Archer, Magician: the other kinds are faded
        Assert.Equal(0.4f, rows[0].Alpha);
        Assert.Equal(1f, rows[1].Alpha);
    }

    [Fact]
    public void Real_hits_reach_the_meter_which_redraws_once_a_second_while_open_until_the_battle_ends()
    {
        var g = UnitFixtures.Battle();
        var m = Meter(g);
        var unit = UnitFixtures.Place(g, UnitType.CannonMan);
        var enemy = UnitFixtures.StandingEnemy(g);
        float hp = enemy.CurHP;
        enemy.OnTakeDamage(new DamageData(40f, false, false, unit));
        // The meter must agree with the health really lost, whatever the enemy makes of the 40 it
        // was dealt.
        Assert.Equal(hp - enemy.CurHP, m.Get_TotalDamage(UnitType.CannonMan), 3);

        g.Click("DealTableButton");
        Assert.True(m.ActiveInHierarchy);
        Assert.Equal(UnitType.CannonMan, m.DealTableUnitGroups[0].UnitIcon.Kind);
        // Opening the table drew the first hit. This second one is in the total but must not be on
        // screen until the next redraw.
        enemy.OnTakeDamage(new DamageData(40f, false, false, unit));
        string before = m.DealTableUnitGroups[0].DamageText.Text;
        g.Run(0.5f);
        Assert.Equal(before, m.DealTableUnitGroups[0].DamageText.Text);
        // 0.5 + 0.6 = 1.1 s since the table was opened, just past the one-second redraw.
        g.Run(0.6f);
        Assert.NotEqual(before, m.DealTableUnitGroups[0].DamageText.Text);

        // once the battle is over the last table stays as it was
        g.B.GameManager.IsGameOver = true;
        // A total this large would put Swordsman in the first row at the next redraw, and the two
        // seconds that follow leave time for one.
        m.OnDamage((int)UnitType.Swordsman, 1e6f);
        g.Run(2f);
        Assert.Equal(UnitType.CannonMan, m.DealTableUnitGroups[0].UnitIcon.Kind);
        // The key that opens the table also closes it, and still does after the battle is over.
        HudTests.Key(g, Quillmarsh.Platform.Key.G);
        Assert.False(m.ActiveSelf);
    }

    [Fact]
    public void A_new_battle_clears_the_meter_and_closes_it()
    {
        var g = HudTests.Normal();
        var m = Meter(g);
        // Kind 3 is AxeMan, whose total is read again below.
        m.OnDamage(3, 500f);
        HudTests.Key(g, Quillmarsh.Platform.Key.G);
        Assert.True(m.ActiveSelf);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.GameManager.ResetGame();
        g.B.GameManager.GameStart();
        // Checked without a step, so starting the battle has to close the table and clear it
        // itself, not leave that to a later redraw.
        Assert.False(m.ActiveSelf);
        Assert.Equal(0f, m.Get_TotalDamage(UnitType.AxeMan));
        // The rows are checked as well as the totals, since old numbers left in a closed table
        // would be seen when it is opened.
        Assert.All(m.DealTableUnitGroups, r => Assert.Equal("0", r.DamageText.Text));
    }

    [Fact]
    public void On_survivor_maps_every_kind_of_the_meter_is_at_full_alpha()
    {
        var g = HudTests.Survivor();
        var m = Meter(g);
        // Fading marks the kinds outside the deck, as the sorting test shows. Survivor maps offer
        // every kind, so no row may be faded.
        m.Refresh();
        Assert.All(m.DealTableUnitGroups, r => Assert.Equal(1f, r.Alpha));
    }
}
