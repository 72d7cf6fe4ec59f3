/*
 * Draws a card face as stacked child widgets built once in the constructor, then refilled in place
 * by Show_Record. The record passed in is kept in UnitData, and its grade drives the grade text
 * and the one colour shared by that text, the border and the name strip. Subclasses such as the
 * drag image reuse the layout and may override Show_Record.
 */
using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>The face of a card: portrait, grade, name; used by the hand's slots and the drag image.</summary>
public class CardFace : Widget
{
    protected readonly Binder binder;
    public readonly Image Background;
    public readonly Label NameText;
    public readonly Label GradeTMP;
    public readonly UnitBadge Icon;
    public readonly Image Border;
    public readonly Image NameCover;
    public UnitData? UnitData;

    public CardFace(Binder binder, Widget parent, string name, float x, float y) : base(parent, name, x, y, CardLook.SlotWidth, CardLook.SlotHeight)
    {
        this.binder = binder;
        Background = new Image(this, name + "_Background", 0, 0, Width, Height) { Color = Palette.PanelDark, CornerRadius = 18f, Shadow = 6f };
        Border = new Image(this, name + "_Border", 0, 0, Width, Height) { Color = Rgba.Clear, CornerRadius = 18f, BorderWidth = 5f };
        Icon = new UnitBadge(this, name + "_Icon", 18, 30, Width - 36);
        GradeTMP = new Label(this, name + "_Grade", 6, 6, 60, 40) { FontSize = 32f, Bold = true, Outline = true, Align = TextAlign.Left };
        // Inset by the border's 5 units: the strip starts at x 5, is 10 narrower than the card,
        // and ends at Height - 52 + 47 = Height - 5.
        NameCover = new Image(this, name + "_NameCover", 5, Height - 52, Width - 10, 47) { CornerRadius = 12f };
        NameText = new Label(this, name + "_Name", 8, Height - 52, Width - 16, 47) { FontSize = 24f, Bold = true, Outline = true };
    }

    /// <summary>Shows a record, or an empty face for none.</summary>
    public virtual void Show_Record(UnitData? data)
    {
        UnitData = data;
        if (data == null)
        {
            // Only the texts and the badge are emptied here; the border and name strip keep the
            // colours of the last record shown.
            NameText.Text = "";
            GradeTMP.Text = "";
            Icon.SetActive(false);
            return;
        }
        var colour = binder.UnitManager.Get_UnitCardColorByGrade((int)data.UnitGrade);
        NameText.Text = binder.LanguageManager.Get_ByKey("UnitType_" + data.UnitType);
        GradeTMP.Text = CardLook.Get_GradeName(data.UnitGrade);
        GradeTMP.Color = colour;
        Icon.Set(data.UnitType, data.UnitGrade);
        Icon.SetActive(true);
        Border.BorderColor = colour;
        NameCover.Color = colour.WithAlpha(CardLook.NameCoverAlpha);
    }
}
