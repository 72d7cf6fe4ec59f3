using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Services;

namespace Quillmarsh.Presentation;

/// <summary>
/// One item of the shop: its picture, name and amount, and its price in diamonds. An item the player
/// cannot afford yet is drawn greyed with its price in red; a press still opens it, to read about it.
/// </summary>
public sealed class ShopItemButton : Button
{
    public readonly ShopItems Item;
    public readonly Image Picture, PricePill, Highlight;
    public readonly Label NameText, AmountText, CostText;

    public ShopItemButton(Binder binder, Widget parent, ShopItems item, float x, float y, float w, float h) : base(parent, "ShopItem_" + item, x, y, w, h)
    {
        Item = item;
        var lang = binder.LanguageManager;
        var look = ShopManager.Get_Image(item);
        Color = Palette.PanelDark;
        CornerRadius = 30f;
        Shadow = 8f;
        BorderColor = look.Color;
        BorderWidth = 3f;
        Highlight = new Image(this, "ShopItemHighlight", -8, -8, w + 16, h + 16) { Color = Rgba.Clear, CornerRadius = 36f, BorderColor = Palette.Gold, BorderWidth = 6f };
        Highlight.Hide();
        var disc = new Image(this, "ShopItemDisc", (w - 170) / 2f, 26, 170, 170) { Color = Palette.Panel, IsCircle = true, BorderColor = look.Color, BorderWidth = 3f };
        Picture = new Image(disc, "ShopItemPicture", 30, 30, 110, 110) { Icon = look.Icon, IconColor = look.Color };
        NameText = UiKit.Label(this, "ShopItemName", 12, 206, w - 24, 76, 30f, ShopManager.Get_NameKey(item), lang);
        NameText.Wrap = true;
        NameText.Bold = true;
        AmountText = UiKit.Label(this, "ShopItemAmount", 12, 280, w - 24, 56, 40f);
        AmountText.Bold = true;
        AmountText.Color = look.Color;
        PricePill = new Image(this, "ShopItemPrice", 40, h - 88, w - 80, 70) { Color = Palette.Diamond, CornerRadius = 35f, Shadow = 4f };
        _ = new Image(PricePill, "ShopItemPriceIcon", 24, 11, 48, 48) { Icon = "diamond", IconColor = Palette.Text };
        CostText = UiKit.Label(PricePill, "ShopItemCost", 76, 0, w - 80 - 96, 70, 38f);
        CostText.Bold = true;
        CostText.Outline = true;
        Clicked += () => binder.ShopManager.OnClick_ShopItem(Item);
        binder.ShopManager.Register(this);
    }

    private static string Grouped(int n) => n.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>Shows the cost and the amount with thousands separators, and whether the diamonds reach.</summary>
    public void Update_UI(int diamonds)
    {
        int cost = ShopManager.Get_ShopItemDiaCost(Item);
        CostText.Text = Grouped(cost);
        AmountText.Text = "x" + Grouped(ShopManager.Get_ShopItemAmount(Item));
        bool affordable = diamonds >= cost;
        PricePill.Color = affordable ? Palette.Diamond : Palette.Neutral;
        CostText.Color = affordable ? Palette.Text : Palette.Danger;
        Picture.IconColor = affordable ? ShopManager.Get_Image(Item).Color : LobbyLook.Greyed;
    }
}
