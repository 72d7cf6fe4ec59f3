/*
 * Lays out two arcana cards side by side and fills them for a given unit kind. The constructor
 * creates only the frames and styling; names, icon colours and descriptions stay unset until
 * Update_Data is called, and it can be called again to switch to another kind.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>A kind's two arcana cards: name, mark and what each level does.</summary>
public sealed class UnitSkillDescription : Widget
{
    private readonly Binder binder;
    public readonly Label[] Names = new Label[2];
    public readonly Image[] Icons = new Image[2];
    public readonly Label[] Descriptions = new Label[2];

    public UnitSkillDescription(Binder binder, Widget parent, string name, float x, float y, float w, float h) : base(parent, name, x, y, w, h)
    {
        this.binder = binder;
        // The two cards share the width left after a gap of 16: a width of 616 gives cards of 300,
        // the second starting at 316.
        float half = (w - 16f) / 2f;
        for (int i = 0; i < 2; i++)
        {
            var box = new Image(this, name + "_Card" + i, i * (half + 16f), 0, half, h) { Color = Palette.PanelDark, CornerRadius = 20f };
            Icons[i] = new Image(box, "Icon", 14, 12, 56, 56) { Icon = "star" };
            Names[i] = UiKit.Label(box, "Name", 78, 10, half - 90, 60, 30f);
            Names[i].Align = TextAlign.Left;
            Names[i].Bold = true;
            Names[i].Color = Palette.Arcana;
            Descriptions[i] = UiKit.Label(box, "Description", 14, 76, half - 28, h - 86, 29f);
            Descriptions[i].Align = TextAlign.Left;
            Descriptions[i].VerticalCentre = false;
            Descriptions[i].Wrap = true;
        }
    }

    public void Update_Data(UnitType kind)
    {
        for (int i = 0; i < 2; i++)
        {
            // Each kind owns two consecutive card values starting from 4: kind 0 has 4 and 5, kind
            // 8 has 20 and 21. Reordering either enum would pair kinds with the wrong names.
            var card = (ArcanaCardType)(4 + 2 * (int)kind + i);
            Names[i].Text = binder.LanguageManager.Get_ByKey("Arcana_CardName_" + card);
            Icons[i].IconColor = UnitKind.Of(kind).BadgeColour;
            Descriptions[i].Text = binder.LanguageManager.Get_CardDescriptionString(kind, i == 0);
        }
    }
}
