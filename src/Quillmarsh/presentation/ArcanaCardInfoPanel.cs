/*
 * Shows one card's description, starting hidden. ArcanaCardPanel opens it from an info button, and
 * opens it again after a language change so the text follows.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The description of a card: what taking it next gives.</summary>
public sealed class ArcanaCardInfoPanel : Image
{
    private readonly Binder binder;
    public readonly Label InfoText;

    public ArcanaCardInfoPanel(Binder binder, Widget parent, float x, float y, float w, float h) : base(parent, "ArcanaCardInfoPanel", x, y, w, h)
    {
        this.binder = binder;
        Color = Palette.PanelDark;
        CornerRadius = 22f;
        BorderColor = Rgba.Hex("#C9A7FF").WithAlpha(0.6f);
        BorderWidth = 2f;
        Shadow = 6f;
        // Leaves margins of 30 at the sides and 14 above and below: a 960 by 185 panel gets a 900
        // by 157 label.
        InfoText = UiKit.Label(this, "InfoText", 30, 14, w - 60, h - 28, 32f);
        InfoText.Wrap = true;
        SetActive(false);
    }

    public void Open(ArcanaCardType type)
    {
        var arcana = binder.arcanaCardManager;
        // The text is rebuilt on every call from the card's current level and two sets of values,
        // which differ only in the first flag.
        InfoText.Text = binder.LanguageManager.Get_CardDescriptionString(type,
            arcana.Get_Values(type, true, true), arcana.Get_Values(type, false, true), arcana.Get_Level(type));
        Show();
    }

    public void Deactive() => Hide();
}
