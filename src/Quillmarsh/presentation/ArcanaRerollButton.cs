using System.Collections;
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The reroll: its title with the rerolls left, and the price in diamonds; usable from 30 diamonds.</summary>
public sealed class ArcanaRerollButton : Widget
{
    private readonly Binder binder;
    public readonly Button Button;
    public readonly Label TitleText;
    public readonly Label PriceText;

    public ArcanaRerollButton(Binder binder, Widget parent, float x, float y, float w, float h) : base(parent, "ArcanaRerollButton", x, y, w, h)
    {
        this.binder = binder;
        Button = UiKit.Button(this, "ArcanaRerollButtonFace", 0, 0, w, h, Palette.Diamond, null, null, 38f);
        TitleText = Button.Label!;
        TitleText.SetRect(16, 8, w - 32, 64);
        var price = new Image(Button, "PriceChip", (w - 150) / 2f, 72, 150, 44) { Color = Rgba.Hex("#000000").WithAlpha(0.3f), CornerRadius = 22f };
        _ = new Image(price, "DiamondIcon", 14, 6, 32, 32) { Icon = "diamond", IconColor = Rgba.Hex("#E0F7FF") };
        PriceText = UiKit.Label(price, "PriceText", 50, 0, 90, 44, 30f);
        PriceText.Bold = true;
        PriceText.Text = ArcanaCardPanel.RerollPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnShow() => Update_UI();

    public void Update_UI()
    {
        bool canPay = binder.DataManager.Save.Dia >= ArcanaCardPanel.RerollPrice && binder.arcanaCardManager.ReRollCount > 0;
        // short of diamonds it looks disabled but still takes the press, which the refusal answers
        Button.Enabled = canPay;
        Button.Color = canPay ? Palette.Diamond : Palette.Neutral;
        PriceText.Color = canPay ? Palette.Text : Palette.Danger;
        // shown with every offer: the title is made again only when the count or the language moved
        int count = binder.arcanaCardManager.ReRollCount, language = binder.LanguageManager.CurrentLanguageTypeIndex;
        if (count != titleCount || language != titleLanguage)
        {
            titleCount = count;
            titleLanguage = language;
            title = binder.LanguageManager.Get_ArcanaRerollButtonTitleText(count);
        }
        TitleText.Text = title;
    }

    private int titleCount = -1, titleLanguage = -1;
    private string title = "";
}
