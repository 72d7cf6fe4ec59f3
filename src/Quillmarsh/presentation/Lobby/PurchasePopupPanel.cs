/*
 * Confirms and carries out the purchase of one shop item. Open fills the popup from ShopManager
 * and remembers the item in CurrentItem; the purchase button then charges the diamonds, grants the
 * item, saves the record and closes. A refused charge leaves the popup open and sets priceFlash,
 * which Update counts down while it blinks the price. Close clears both fields, so no item or
 * blink carries over to the next opening.
 */
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Services;

namespace Quillmarsh.Presentation;

/// <summary>
/// The confirmation of a shop purchase: the item, what it does and its price. A purchase the diamonds do
/// not cover is refused with the denied sound and changes nothing; the popup stays open. Enter buys, Esc
/// closes.
/// </summary>
public sealed class PurchasePopupPanel : PopupPanel, IUpdatable
{
    public readonly Image SmallIconFrame, SmallIcon, LargeIcon;
    public readonly Image[] SideIcons = new Image[2];
    public readonly Label NameText, AmountText, DescriptionText, CostText;
    public readonly Button PurchaseButton, CancelButton;
    /// <summary>
    /// Set by Open and null again after Close; OnClick_PurchaseButton does nothing while it is
    /// null.
    /// </summary>
    public ShopItems? CurrentItem { get; private set; }
    /// <summary>
    /// Seconds of blinking left after a refused purchase; 0 or less means the price is at rest.
    /// </summary>
    private float priceFlash;

    public PurchasePopupPanel(Binder binder, Widget parent) : base(binder, parent, "PurchasePopupPanel", 820, 1000, "Common_Purchase", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        SmallIconFrame = new Image(Card, "PurchaseSmallFrame", 300, 140, 220, 220) { Color = Palette.PanelDark, CornerRadius = 36f, BorderWidth = 4f };
        SmallIcon = new Image(SmallIconFrame, "PurchaseSmallIcon", 40, 40, 140, 140);
        LargeIcon = new Image(Card, "PurchaseLargeIcon", 290, 120, 240, 240);
        for (int i = 0; i < 2; i++)
            SideIcons[i] = new Image(Card, "PurchaseSideIcon" + i, i == 0 ? 170 : 550, 230, 100, 100);
        NameText = UiKit.Label(Card, "PurchaseName", 40, 380, 740, 70, 44f);
        NameText.Bold = true;
        AmountText = UiKit.Label(Card, "PurchaseAmount", 40, 450, 740, 80, 56f);
        AmountText.Bold = true;
        DescriptionText = UiKit.Label(Card, "PurchaseDescription", 60, 540, 700, 230, 32f);
        DescriptionText.Wrap = true;
        DescriptionText.Color = Palette.TextDim;
        CancelButton = UiKit.Button(Card, "PurchaseCancel", 60, 820, 300, 130, Palette.Neutral, "Common_Cancel", lang);
        CancelButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        PurchaseButton = UiKit.Button(Card, "PurchaseButton", 390, 820, 370, 130, Palette.Diamond);
        CostText = DiamondButtonFace(PurchaseButton, "Common_Purchase", lang);
        PurchaseButton.Clicked += OnClick_PurchaseButton;
    }

    public void Open(ShopItems item)
    {
        // Read before any state changes, so an item that fails here leaves CurrentItem and the
        // pictures as they were.
        int cost = ShopManager.Get_ShopItemDiaCost(item); // refuses an item the shop does not sell
        CurrentItem = item;
        var look = ShopManager.Get_Image(item);
        bool booster = ShopManager.IsBooster(item);
        SmallIconFrame.SetActive(booster);
        LargeIcon.SetActive(!booster);
        foreach (var s in SideIcons) s.SetActive(!booster);
        if (booster)
        {
            SmallIconFrame.BorderColor = look.Color;
            SmallIcon.Icon = look.Icon;
            SmallIcon.IconColor = look.Color;
        }
        else
        {
            // The large picture and both side icons share this one entry, whichever non-booster
            // item is open; only the amount's colour below comes from the item's own look.
            var stone = ShopManager.ShopItemImages[5];
            LargeIcon.Icon = stone.Icon;
            LargeIcon.IconColor = stone.Color;
            foreach (var s in SideIcons)
            {
                s.Icon = stone.Icon;
                s.IconColor = stone.Color;
                s.Alpha = 0.6f;
            }
        }
        PurchaseButton.Show();
        CostText.Text = cost.ToString(CultureInfo.InvariantCulture);
        // Closing in mid-blink zeroes the timer, after which Update returns early and cannot
        // restore the colour, so a price left red is reset here.
        CostText.Color = Palette.Text;
        NameText.Text = Text(ShopManager.Get_NameKey(item));
        AmountText.Text = "x" + ShopManager.Get_ShopItemAmount(item).ToString("#,###", CultureInfo.InvariantCulture);
        AmountText.Color = look.Color;
        DescriptionText.Text = Text("ShopItemDescription_" + item);
        Present();
    }

    /// <summary>Spends the diamonds and hands over the item; a short balance is refused and nothing changes.</summary>
    public void OnClick_PurchaseButton()
    {
        // Stops a press that arrives after Close from charging again, and keeps the item in a
        // local for the rest of the method.
        if (CurrentItem is not { } item) return;
        var data = Binder.DataManager;
        // The charge comes first, and its result decides the rest: on false the method returns
        // before anything is granted or saved.
        if (!data.Purchase(CurrencyType.Diamond, ShopManager.Get_ShopItemDiaCost(item)))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            priceFlash = 0.6f;
            return;
        }
        if (ShopManager.IsBooster(item))
            data.Add_Booster(item);
        else
            data.Add_Currency(CurrencyType.EnchantStone, ShopManager.Get_ShopItemAmount(item), isShow: false);
        Binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
        Binder.UIManager.EarnedItemAlarmPopup.Open(item);
        // Saved after both the charge and the grant, so the stored record holds the two together.
        data.SaveRecord(Name + "/OnClick_PurchaseButton()");
        Binder.ShopManager.Update_ShopItemButtons();
        Close();
    }

    /// <summary>
    /// Replaces the closing step for the cancel button and a finished purchase alike, so both drop
    /// the item and stop the blink.
    /// </summary>
    public override void Close()
    {
        CurrentItem = null;
        priceFlash = 0f;
        Hide();
    }

    public override void OnKeys(InputState input)
    {
        // Space buys as well as Enter. The keys go through the button's own Click, and the single
        // condition gives one click even if both are pressed in the same frame.
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) PurchaseButton.Click();
    }

    /// <summary>A refused price blinks red for a moment, so the player sees what was missing.</summary>
    public void Update()
    {
        if (priceFlash <= 0f) return;
        // Unscaled time keeps the blink running at the same speed when the game clock is slowed or
        // stopped.
        priceFlash -= World.Clock.UnscaledDeltaTime;
        // Tenths of a second with an even number are red: as the timer falls from 0.6, 0.55 gives
        // 5 and the normal colour, 0.45 gives 4 and red. The test above 0 makes the last step end
        // on the normal colour.
        bool red = priceFlash > 0f && (int)(priceFlash * 10f) % 2 == 0;
        CostText.Color = red ? Palette.Danger : Palette.Text;
    }
}
