using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Services;

namespace Quillmarsh.Presentation;

/// <summary>
/// The diamond shop over the lobby: the three booster packs and the enchant-stone bundle in a two-by-two
/// grid, the player's diamonds, and which boosters the next battle will use. Arrow keys move the highlight,
/// Enter opens the highlighted item, Esc closes.
/// </summary>
public sealed class ShopPanel : PopupPanel
{
    public readonly ShopItemButton[] ItemButtons = new ShopItemButton[ShopManager.Items.Length];
    public readonly Label DiamondText;
    public readonly BoostersInfo BoostersInfo;
    public readonly Button CloseButton;
    public int Highlighted { get; private set; }

    public ShopPanel(Binder binder, Widget parent) : base(binder, parent, "ShopPanel", 940, 1400, "Shop_Title", PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        Title.Width = 520;
        Title.Align = TextAlign.Left;
        var chip = new Image(Card, "ShopDiamondChip", 600, 40, 300, 80) { Color = Palette.PanelDark, CornerRadius = 40f };
        _ = new Image(chip, "Icon", 14, 12, 56, 56) { Icon = "diamond", IconColor = Palette.Diamond };
        DiamondText = UiKit.Label(chip, "ShopDiamondText", 76, 0, 210, 80, 40f);
        DiamondText.Bold = true;
        DiamondText.Align = TextAlign.Left;
        DiamondText.Color = Palette.Diamond;
        for (int i = 0; i < ItemButtons.Length; i++)
            ItemButtons[i] = new ShopItemButton(binder, Card, ShopManager.Items[i], 50 + (i % 2) * 440, 160 + (i / 2) * 490, 400, 460);
        BoostersInfo = new BoostersInfo(binder, Card, 50, 1145, 840, 100);
        CloseButton = UiKit.Button(Card, "ShopClose", 270, 1270, 400, 100, Palette.Neutral, "Common_Back", binder.LanguageManager);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        binder.DataManager.CurrencyChanged += _ => { if (IsOpen) Refresh(); };
    }

    public void Open()
    {
        Highlight(Highlighted);
        Refresh();
        BoostersInfo.Update_UI();
        Present();
    }

    private void Refresh()
    {
        DiamondText.Text = Binder.DataManager.Save.Dia.ToString("#,##0", CultureInfo.InvariantCulture);
        Binder.ShopManager.Update_ShopItemButtons();
    }

    private void Highlight(int index)
    {
        Highlighted = Math.Clamp(index, 0, ItemButtons.Length - 1);
        for (int i = 0; i < ItemButtons.Length; i++) ItemButtons[i].Highlight.SetActive(i == Highlighted);
    }

    /// <summary>The grid is two wide: left and right move within a row, up and down between the rows.</summary>
    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) { ItemButtons[Highlighted].Click(); return; }
        int col = Highlighted % 2, row = Highlighted / 2;
        if (input.WasPressed(Key.Left)) col = 0;
        if (input.WasPressed(Key.Right)) col = 1;
        if (input.WasPressed(Key.Up)) row = 0;
        if (input.WasPressed(Key.Down)) row = 1;
        int next = row * 2 + col;
        if (next != Highlighted)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            Highlight(next);
        }
    }
}
