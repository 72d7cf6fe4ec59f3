/*
 * Checks the deck editor and the unit catalogue against the player's save, partly by named button
 * clicks and partly by calling the panels' own handlers. Tests about medals, removal and alerts
 * start from the Lobby helper, which unlocks the kinds beforehand; those about a fresh record,
 * prices or tidying build a bare TestGame. The save is filled in before Set_Screen opens the
 * lobby, because what the lobby shows and tidies is read from it. Results are then compared in the
 * save's UnitDeck and UnitUnlocks arrays and in the labels on screen.
 */
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Lobby;

/// <summary>The deck editor's rules and the catalogue's unlocks.</summary>
public class DeckAndCatalogueTests
{
    /// <summary>
    /// Sets the watched flag before the game starts, then puts medals, diamonds and unlocks in the
    /// save before the lobby opens. With the kinds unlocked, a refusal in the editor can't come
    /// from an unbought kind. The three seconds let the lobby settle before a test opens a popup.
    /// </summary>
    private static TestGame Lobby(int golds = 0, int dia = 0)
    {
        var g = new TestGame(presetPreferences: p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        g.ClearMaps(golds);
        g.B.DataManager.Save.Dia = dia;
        Array.Fill(g.B.DataManager.Save.UnitUnlocks, true);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(3f);
        return g;
    }

    /// <summary>
    /// The count runs on for the life of the game, so callers read it before an action and compare
    /// afterwards.
    /// </summary>
    private static int Denied(TestGame g) => g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied];

    [Fact]
    public void A_fresh_deck_has_three_kinds_no_discount_and_refuses_a_kind_not_bought()
    {
        var g = new TestGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        var deck = g.B.UIManager.LobbyUI.UnitDeckPanel;
        // Six slots in order, with -1 for an empty one; a fresh record holds kinds 0, 1 and 2.
        Assert.Equal(new[] { 0, 1, 2, -1, -1, -1 }, g.B.DataManager.Save.UnitDeck);
        Assert.Equal("Four kinds or more make Random Unit cards cheaper", deck.EffectText.Text);
        Assert.True(deck.UnitDeckSlots[3].Lockcover!.ActiveSelf);
        var editor = g.B.UIManager.UnitDeckPopupPanel;
        g.Click("UnitDeckSlot0");
        Assert.True(editor.IsOpen);
        g.Run(0.3f);
        int before = Denied(g);
        // The axe man is kind 3, not unlocked here, so the press must play the refusal sound and
        // leave the deck alone.
        g.Click("UnitDeckSelect_AxeMan");
        Assert.Equal(before + 1, Denied(g));
        Assert.Equal(new[] { 0, 1, 2, -1, -1, -1 }, g.B.DataManager.Save.UnitDeck);
        Assert.False(editor.UnitDeckSelectSlots[3].IsSelectable);
        Assert.True(editor.UnitDeckSelectSlots[3].LockIcon.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 3, "cheaper")]
    [InlineData(3, 4, "-5%")]
    [InlineData(4, 5, "-12%")]
    [InlineData(5, 6, "-20%")]
    public void Each_extra_slot_needs_its_gold_medals(int golds, int kindsAfterAll, string effect)
    {
        var g = Lobby(golds);
        var editor = g.B.UIManager.UnitDeckPopupPanel;
        editor.Open();
        // Offers six more kinds to a deck of three and lets the medals decide how many fit. With 3
        // gold medals kind 3 takes the fourth slot and kinds 4 to 8 are turned away, giving 4
        // kinds; with 2 medals the deck stays at three.
        for (int k = 3; k < 9; k++) editor.OnClick_UnitSlot(k);
        Assert.Equal(kindsAfterAll, g.B.DataManager.Save.Get_UnitDeckIndexesList().Count);
        Assert.EndsWith(effect, editor.EffectText.Text);
    }

    [Fact]
    public void Removing_a_kind_compacts_the_deck()
    {
        var g = Lobby(3);
        var editor = g.B.UIManager.UnitDeckPopupPanel;
        editor.Open();
        // A press on a kind outside the deck adds it and a press on one inside removes it: 0, 1, 2
        // becomes 0, 1, 2, 4, then 1, 2, 4 with no gap at the front.
        editor.OnClick_UnitSlot(4);
        editor.OnClick_UnitSlot(0);
        Assert.Equal(new[] { 1, 2, 4, -1, -1, -1 }, g.B.DataManager.Save.UnitDeck);
    }

    [Fact]
    public void Closing_the_editor_with_two_kinds_shows_the_alert_and_stays_open()
    {
        var g = Lobby();
        var editor = g.B.UIManager.UnitDeckPopupPanel;
        editor.Open();
        g.Run(0.3f);
        // Takes the archer, kind 1, out and leaves 0 and 2, one short of the three kinds needed to
        // close.
        g.Click("UnitDeckSelect_Archer");
        g.Click("DeckEditDone");
        Assert.True(editor.IsOpen);
        Assert.True(editor.AlertPanel.ActiveSelf);
        g.Click("DeckAlertConfirm");
        g.Click("UnitDeckSelect_Wizard");
        g.Click("DeckEditDone");
        Assert.False(editor.IsOpen);
        Assert.Equal(new[] { 0, 2, 8, -1, -1, -1 }, g.B.DataManager.Save.UnitDeck);
        Assert.Equal(g.B.LanguageManager.Get_ByKey("UnitType_Wizard"), g.B.UIManager.LobbyUI.UnitDeckPanel.UnitDeckSlots[2].NameText.Text);
    }

    [Fact]
    public void A_fresh_catalogue_shows_the_starting_kinds_owned_and_the_prices_of_the_others()
    {
        var g = new TestGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        var cat = g.B.UIManager.UnitCardsPanel;
        cat.Open(false);
        var owned = cat.UnitCardGroups.Select(x => x.PurchasedMark.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, true, false, false, false, false, false, false }, owned);
        // The first three entries are owned, so the prices start at kind 3.
        Assert.Equal(new[] { "900", "900", "900", "1,300", "1,300", "1,300" }, cat.UnitCardGroups.Skip(3).Select(x => x.UnlockCost.Text).ToArray());
        var sword = cat.UnitCardGroups[0];
        // The values line up row by row with FactorText: damage 40, range 5, attack speed 1.5.
        Assert.Equal("40\n5\n1.5\n", sword.ValueText.Text);
        Assert.Equal("Damage\nRange\nAttack Speed", sword.FactorText.Text);
        Assert.Equal("<b>Melee</b>", sword.AttackTypeValueText.Text);
        Assert.Equal("Bash", sword.UnitSkillDescription.Names[0].Text);
    }

    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    public void Buying_the_axe_man_needs_nine_hundred_diamonds(int dia, bool bought)
    {
        var g = new TestGame();
        g.B.DataManager.Save.Dia = dia;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Click("UnitCardsButton");
        g.Run(0.3f);
        g.Click("CatalogueTab_AxeMan");
        int denied = Denied(g);
        g.Click("UnitPurchase_AxeMan");
        var entry = g.B.UIManager.UnitCardsPanel.UnitCardGroups[3];
        Assert.Equal(bought, g.B.DataManager.Save.UnitUnlocks[3]);
        // The price is taken in full: 900 - 900 leaves 0, while 899 is refused and stays 899.
        Assert.Equal(bought ? 0 : 899, g.B.DataManager.Save.Dia);
        Assert.Equal(bought, entry.PurchasedMark.ActiveSelf);
        Assert.Equal(!bought, entry.PurchaseButton.ActiveSelf);
        Assert.Equal(bought ? denied : denied + 1, Denied(g));
        // The dot is off in both cases, since neither 0 nor 899 diamonds reaches the cheapest
        // remaining price of 900.
        Assert.False(g.B.UIManager.LobbyUI.UnitCardRedDot.ActiveSelf);
    }

    [Fact]
    public void Unlocking_the_last_kind_opens_the_survivor_category()
    {
        var g = new TestGame(presetPreferences: p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        // Leaves just kind 8 locked, and the 1300 diamonds are exactly its price.
        for (int k = 0; k < 8; k++) g.B.DataManager.Save.UnitUnlocks[k] = true;
        g.B.DataManager.Save.Dia = 1300;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        // Shows the category is still shut with one kind missing, so the purchase is what opens
        // it.
        Assert.False(g.B.MapManager.IsQualifiedEnterSurvivorMapCondition());
        g.B.UIManager.UnitCardsPanel.Open(false);
        g.B.UIManager.UnitCardsPanel.UnitCardGroups[8].OnClick_PurchaseButton();
        Assert.True(g.B.MapManager.IsQualifiedEnterSurvivorMapCondition());
        g.B.UIManager.UnitCardsPanel.Close();
        g.Click("ModeTab_Survivor");
        Assert.Equal(2, g.B.UIManager.LobbyUI.MapSelectPanel.CurrentCategory);
    }
    [Fact]
    public void A_record_deck_with_no_kind_or_a_repeated_kind_is_tidied_when_the_lobby_opens()
    {
        var g = new TestGame();
        // 42 and -7 are no kinds and the second 0 is a repeat; dropping them keeps 0, 1, 2 in
        // their order and fills the rest with -1.
        g.B.DataManager.Save.UnitDeck = new[] { 42, 0, 0, 1, -7, 2 };
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        Assert.Equal(new[] { 0, 1, 2, -1, -1, -1 }, g.B.DataManager.Save.UnitDeck);
        Assert.Equal(g.B.LanguageManager.Get_ByKey("UnitType_Swordsman"), g.B.UIManager.LobbyUI.UnitDeckPanel.UnitDeckSlots[0].NameText.Text);
    }

    [Fact]
    public void Esc_answers_the_too_few_alert_before_it_closes_the_editor()
    {
        var g = Lobby();
        var editor = g.B.UIManager.UnitDeckPopupPanel;
        editor.Open();
        g.Run(0.3f);
        // Removing kind 0 leaves 1 and 2, so Close raises the alert instead of closing.
        editor.OnClick_UnitSlot(0);
        editor.Close();
        Assert.True(editor.AlertPanel.ActiveSelf);
        // Steps once with the key down and once with it up, so the next call counts as a new
        // press.
        void Esc() { g.World.Input.KeyDown(Platform.Key.Escape); g.Step(); g.World.Input.KeyUp(Platform.Key.Escape); g.Step(); }
        Esc();
        Assert.False(editor.AlertPanel.ActiveSelf);
        Assert.True(editor.IsOpen);
        editor.OnClick_UnitSlot(4);
        Esc();
        Assert.False(editor.IsOpen);
        Assert.Equal(new[] { 1, 2, 4, -1, -1, -1 }, g.B.DataManager.Save.UnitDeck);
    }
}
