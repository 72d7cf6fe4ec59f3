/*
 * Announces something gained, in one of three layouts built from the same widgets: a single
 * currency, the stone and diamond pair, or a shop item. Since the popup is reused, each opener
 * sets which widgets are visible as well as their texts before it calls Present. Confirming and
 * closing both end in OnClick_ConfirmButton, which refreshes the lobby's currency and the shop
 * buttons before hiding.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The "you got something" popup: one currency, the enchant-stone and diamond pair, or a shop item.</summary>
public sealed class EarnedItemAlarmPopup : PopupPanel
{
    public readonly Label NameText, AmountText, PairStoneText, PairDiamondText;
    public readonly Image Picture, PairGroup;
    public readonly Button ConfirmButton;

    public EarnedItemAlarmPopup(Binder binder, Widget parent) : base(binder, parent, "EarnedItemAlarmPopup", 760, 720, null, PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        Picture = new Image(Card, "EarnedPicture", 290, 150, 180, 180);
        NameText = UiKit.Label(Card, "EarnedName", 40, 350, 680, 70, 40f);
        AmountText = UiKit.Label(Card, "EarnedAmount", 40, 420, 680, 100, 64f);
        AmountText.Bold = true;
        // The group lies over the same area as Picture, NameText and AmountText, from y 150 to
        // 510, so it must be hidden whenever those carry the message.
        PairGroup = new Image(Card, "EarnedPair", 60, 150, 640, 360) { Color = Palette.PanelDark, CornerRadius = 24f };
        _ = new Image(PairGroup, "PairStoneIcon", 70, 40, 180, 180) { Icon = "diamond", IconColor = LobbyLook.EnchantStone };
        _ = new Image(PairGroup, "PairDiamondIcon", 390, 40, 180, 180) { Icon = "diamond", IconColor = Palette.Diamond };
        PairStoneText = UiKit.Label(PairGroup, "PairStoneAmount", 10, 240, 300, 90, 52f);
        PairStoneText.Color = LobbyLook.EnchantStone;
        PairDiamondText = UiKit.Label(PairGroup, "PairDiamondAmount", 330, 240, 300, 90, 52f);
        PairDiamondText.Color = Palette.Diamond;
        ConfirmButton = UiKit.Button(Card, "EarnedConfirm", 180, 570, 400, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        ConfirmButton.Clicked += OnClick_ConfirmButton;
    }

    /// <summary>
    /// Groups thousands with commas whatever the player's language: 1250 becomes +1,250.
    /// </summary>
    private static string Amount(int n) => "+" + n.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The common path of the three currency openers, which differ only in name key, amount and
    /// colour.
    /// </summary>
    private void Single(string nameKey, int n, Rgba colour)
    {
        Title.Text = Text("EarnedItemAlarm_Acquired");
        PairGroup.Hide();
        Picture.Show();
        // The icon is picked by colour: only Palette.Crown gives the crown, and the other
        // currencies share the diamond shape in their own tint. A new currency with an icon of its
        // own needs another case here.
        Picture.Icon = colour == Palette.Crown ? "crown" : "diamond";
        Picture.IconColor = colour;
        NameText.Show();
        NameText.Text = Text(nameKey);
        AmountText.Show();
        AmountText.Text = Amount(n);
        AmountText.Color = colour;
        Present();
    }

    public void OpenForDia(int n) => Single("Common_Diamond", n, Palette.Diamond);
    public void OpenForCrown(int n) => Single("Common_Crown", n, Palette.Crown);
    public void OpenForEnchantStone(int n) => Single("Common_EnchantStone", n, LobbyLook.EnchantStone);

    /// <summary>
    /// The name line is emptied rather than hidden, clearing what an earlier opening wrote; the two
    /// icons and their colours tell the amounts apart.
    /// </summary>
    public void OpenForEnchantStoneAndDia(int es, int dia)
    {
        Title.Text = Text("EarnedItemAlarm_Acquired");
        Picture.Hide();
        AmountText.Hide();
        NameText.Show();
        NameText.Text = "";
        PairGroup.Show();
        PairStoneText.Text = Amount(es);
        PairDiamondText.Text = Amount(dia);
        Present();
    }

    /// <summary>A shop item bought: its name and amount, and its picture.</summary>
    public void Open(ShopItems item)
    {
        Title.Text = Text("EarnedItemAlarm_PurchaseSuccessful");
        PairGroup.Hide();
        var look = Services.ShopManager.Get_Image(item);
        bool booster = Services.ShopManager.IsBooster(item);
        Picture.Show();
        Picture.Icon = look.Icon;
        // A booster's picture keeps its own colour, while other items are all tinted with the
        // colour of shop image 5. The amount below uses the item's own colour in both cases.
        Picture.IconColor = booster ? look.Color : Services.ShopManager.ShopItemImages[5].Color;
        NameText.Show();
        NameText.Text = Text(Services.ShopManager.Get_NameKey(item));
        AmountText.Show();
        AmountText.Text = "x" + Services.ShopManager.Get_ShopItemAmount(item).ToString("#,###", CultureInfo.InvariantCulture);
        AmountText.Color = look.Color;
        Present();
    }

    /// <summary>
    /// Ends with Hide and must not call Close, because Close is overridden to call this method and
    /// the two would recurse without end.
    /// </summary>
    public void OnClick_ConfirmButton()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.UIManager.LobbyUI.Update_CurrencyInfo();
        Binder.ShopManager.Update_ShopItemButtons();
        Hide();
    }

    // Esc is the confirm button: the counts behind the popup must catch up either way
    public override void Close() => OnClick_ConfirmButton();
}
