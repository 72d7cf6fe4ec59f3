/*
 * Tests the shop from its price table up to complete purchases made through the real panels. Lobby
 * starts a game in the lobby with a chosen number of diamonds; the tests then click widgets by
 * name or press keys, and step the game with Run where panels need time. A purchase goes from
 * ShopPanel to PurchasePopupPanel and, if it succeeds, to EarnedItemAlarmPopup, changing the save
 * record on the way. Plays and Saves count sounds and log entries, which shows that a purchase is
 * heard and saved once and a refusal is not saved at all.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Shop;

/// <summary>The diamond shop: its table, its buttons, and buying by mouse and by keyboard.</summary>
public class ShopTests
{
    /// <summary>
    /// The diamonds go straight into the record after the lobby is entered, and the run that
    /// follows gives the interface time to catch up.
    /// </summary>
    private static TestGame Lobby(int diamonds)
    {
        var g = new TestGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.DataManager.Save.Dia = diamonds;
        g.Run(0.3f);
        return g;
    }

    /// <summary>
    /// A running total for the whole game, so callers compare it with an earlier reading.
    /// </summary>
    private static int Plays(TestGame g, SFXType s) => g.B.SoundManager.PlayCounts[(int)s];
    private static int Saves(TestGame g, string caller) => g.World.Log.Entries().Count(e => e.Message == "Saved by " + caller);
    /// <summary>
    /// Has to match the caller's name in the save log to the letter. Renaming the panel or its
    /// method would make Saves return 0.
    /// </summary>
    private const string PurchaseCaller = "PurchasePopupPanel/OnClick_PurchaseButton()";

    [Theory]
    [InlineData(ShopItems.GoldBooster5, 5, 50, "50", "x5")]
    [InlineData(ShopItems.DiceBooster5, 5, 50, "50", "x5")]
    [InlineData(ShopItems.ArcanaBooster5, 5, 50, "50", "x5")]
    [InlineData(ShopItems.ES100, 100, 2000, "2,000", "x100")]
    public void Each_item_holds_and_costs_its_table_row_and_its_button_shows_them(ShopItems item, int amount, int cost, string costText, string amountText)
    {
        Assert.Equal((amount, cost), (ShopManager.Get_ShopItemAmount(item), ShopManager.Get_ShopItemDiaCost(item)));
        var g = Lobby(0);
        g.Click("ShopButton");
        var button = g.B.UIManager.ShopPanel.ItemButtons.Single(b => b.Item == item);
        // The shop's button groups thousands, as in "2,000", and puts an x before the amount.
        Assert.Equal((costText, amountText), (button.CostText.Text, button.AmountText.Text));
        // nothing affordable with no diamonds: the price is drawn red
        Assert.Equal(Palette.Danger, button.CostText.Color);
    }

    /// <summary>
    /// The casts make enum values that have no row in the table. Both lookups and the popup must
    /// throw, and not fall back to an amount or price of 0.
    /// </summary>
    [Theory]
    [InlineData((ShopItems)1)]
    [InlineData((ShopItems)5)]
    public void An_item_outside_the_table_is_an_argument_error(ShopItems item)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopManager.Get_ShopItemAmount(item));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopManager.Get_ShopItemDiaCost(item));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TestGame().B.UIManager.PurchasePopupPanel.Open(item));
    }

    /// <summary>
    /// The two rows sit on either side of the price: 49 is one short, and 50 is exactly enough and
    /// leaves 0.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void A_booster_pack_needs_fifty_diamonds_and_a_refusal_changes_nothing(int diamonds, bool bought)
    {
        var g = Lobby(diamonds);
        var ui = g.B.UIManager;
        g.Click("ShopButton");
        g.Run(0.3f);
        g.Click("ShopItem_DiceBooster5");
        g.Run(0.3f);
        Assert.True(ui.PurchasePopupPanel.IsOpen);
        // Read after the popup has opened, so that sounds made on the way there stay out of the
        // differences.
        int denied = Plays(g, SFXType.UI_Denied), purchase = Plays(g, SFXType.UI_Purchase);
        g.Click("PurchaseButton");
        var save = g.B.DataManager.Save;
        if (bought)
        {
            Assert.Equal(0, save.Dia);
            // The dice pack adds its 5 at index 1 and leaves the gold and arcana counts alone.
            Assert.Equal(new[] { 0, 5, 0 }, save.Boosters);
            Assert.Equal((0, 1), (Plays(g, SFXType.UI_Denied) - denied, Plays(g, SFXType.UI_Purchase) - purchase));
            Assert.False(ui.PurchasePopupPanel.IsOpen);
            Assert.True(ui.EarnedItemAlarmPopup.IsOpen);
            Assert.Equal((g.B.LanguageManager.Get_ByKey("ShopItem_DiceBooster"), "x5"), (ui.EarnedItemAlarmPopup.NameText.Text, ui.EarnedItemAlarmPopup.AmountText.Text));
            Assert.Equal(1, Saves(g, PurchaseCaller));
            // The shop under the popups has to refresh its own diamond label, without being opened
            // again.
            Assert.Equal("0", ui.ShopPanel.DiamondText.Text);
        }
        else
        {
            Assert.Equal(49, save.Dia);
            Assert.Equal(new[] { 0, 0, 0 }, save.Boosters);
            Assert.Equal((1, 0), (Plays(g, SFXType.UI_Denied) - denied, Plays(g, SFXType.UI_Purchase) - purchase));
            // After a refusal the popup stays open, and neither the record nor the save log is
            // touched.
            Assert.True(ui.PurchasePopupPanel.IsOpen);
            Assert.False(ui.EarnedItemAlarmPopup.IsOpen);
            Assert.Equal(0, Saves(g, PurchaseCaller));
        }
        // the lobby's switches do not show stock, and the battle never draws on it
        Assert.Equal("", ui.LobbyUI.BoosterPanel.Buttons[1].AmountText.Text);
    }

    [Fact]
    public void By_keyboard_the_player_buys_the_enchant_stones_and_a_gold_pack_and_Esc_leaves_the_shop()
    {
        // 2100 pays for both purchases: 2000 for the stones leaves 100, and 50 for the gold pack
        // leaves 50.
        var g = Lobby(2100);
        var ui = g.B.UIManager;
        ui.LobbyUI.ShopButton.Click();
        g.Run(0.3f);
        Assert.Same(ui.ShopPanel, ui.Popups.Top);
        Assert.Equal(0, ui.ShopPanel.Highlighted);
        g.PressKey(Key.Down);
        g.PressKey(Key.Right);
        // Down and Right together move the highlight from button 0 to 3; Up and Left take it back
        // further on.
        Assert.Equal(3, ui.ShopPanel.Highlighted);
        Assert.True(ui.ShopPanel.ItemButtons[3].Highlight.ActiveSelf && !ui.ShopPanel.ItemButtons[0].Highlight.ActiveSelf);
        g.PressKey(Key.Enter);
        Assert.Equal(ShopItems.ES100, ui.PurchasePopupPanel.CurrentItem);
        Assert.True(ui.PurchasePopupPanel.LargeIcon.ActiveSelf && !ui.PurchasePopupPanel.SmallIconFrame.ActiveSelf);
        // The purchase popup writes the price without the separator that the shop's button has.
        Assert.Equal("2000", ui.PurchasePopupPanel.CostText.Text);
        // The stock is read first because a new record need not start with no stones.
        int stones = g.B.DataManager.Save.EnchantStone;
        g.PressKey(Key.Enter);
        Assert.Equal((100, stones + 100), (g.B.DataManager.Save.Dia, g.B.DataManager.Save.EnchantStone));
        Assert.Same(ui.EarnedItemAlarmPopup, ui.Popups.Top);
        Assert.Equal("x100", ui.EarnedItemAlarmPopup.AmountText.Text);
        g.PressKey(Key.Enter); // the earned popup has no keys of its own but Esc
        g.PressKey(Key.Escape);
        Assert.Same(ui.ShopPanel, ui.Popups.Top);
        Assert.Equal("100", ui.LobbyUI.DiamondText.Text);

        // The highlight is still on button 3 after the purchase, so these two keys lead to the
        // gold pack.
        g.PressKey(Key.Up);
        g.PressKey(Key.Left);
        g.PressKey(Key.Enter);
        Assert.Equal(ShopItems.GoldBooster5, ui.PurchasePopupPanel.CurrentItem);
        Assert.True(ui.PurchasePopupPanel.SmallIconFrame.ActiveSelf && !ui.PurchasePopupPanel.LargeIcon.ActiveSelf);
        g.PressKey(Key.Enter);
        Assert.Equal((50, 5), (g.B.DataManager.Save.Dia, g.B.DataManager.Save.Boosters[0]));
        g.PressKey(Key.Escape); // the earned popup
        g.PressKey(Key.Escape); // the shop
        Assert.Null(ui.Popups.Top);
        // One save for each purchase; opening and closing popups adds none under this caller.
        Assert.Equal(2, Saves(g, PurchaseCaller));
    }

    [Fact]
    public void The_shop_fills_its_buttons_once_the_record_is_loaded()
    {
        var g = new TestGame();
        var button = g.B.UIManager.ShopPanel.ItemButtons[3];
        g.Run(0.2f);
        // Time alone does not fill the prices: before the sign-in the label stays empty however
        // the game is stepped here.
        Assert.Equal("", button.CostText.Text);
        g.SignInAsGuest();
        // One step after the sign-in must be enough, even though the shop has not been opened.
        g.Step();
        Assert.Equal("2,000", button.CostText.Text);
    }

    [Fact]
    public void The_shop_shows_which_boosters_the_next_battle_uses()
    {
        var g = Lobby(0);
        var ui = g.B.UIManager;
        // Pressed in the lobby, before the shop opens, where 3 switches on the third booster,
        // index 2.
        g.PressKey(Key.D3);
        g.Click("ShopButton");
        var info = ui.ShopPanel.BoostersInfo;
        // FrameColors holds the colour for off at 0 and for on at 1, so the untouched first
        // booster takes the former and the third the latter.
        Assert.Equal(info.FrameColors[0], info.Frames[0].Color);
        Assert.Equal(info.FrameColors[1], info.Frames[2].Color);
        Assert.Equal(BoostersInfo.OffIcon, info.Icons[2].IconColor);
    }
}
