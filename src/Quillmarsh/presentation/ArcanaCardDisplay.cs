/*
 * Builds a fixed-size tile for one card, with frame, icon, name and level. The constructor only
 * lays out the parts; Set fills them from the binder it is given. The tile listens to no events,
 * so a change of level or language shows only after Set is called again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>One of the kind's two arcana cards in the unit popup: bright when collected, faint when not.</summary>
public sealed class ArcanaCardDisplay : Image
{
    public readonly Image Frame;
    public readonly Image CardIcon;
    public readonly Label CardName;
    public readonly Label Level;
    public ArcanaCardType CardType { get; private set; }

    public ArcanaCardDisplay(Widget parent, string name, float x, float y) : base(parent, name, x, y, 450, 140)
    {
        Color = Palette.PanelDark;
        CornerRadius = 22f;
        BorderWidth = 4f;
        Frame = new Image(this, name + "_Frame", 16, 16, 108, 108) { CornerRadius = 20f, BorderWidth = 5f, Color = Palette.Panel };
        // Placed relative to Frame, not the tile: 14 + 80 + 14 fills the frame's 108. Set changes
        // only the colour, so the star stays for every card.
        CardIcon = new Image(Frame, name + "_Icon", 14, 14, 80, 80) { Color = Rgba.Clear, Icon = "star" };
        CardName = new Label(this, name + "_Name", 140, 12, 296, 80) { FontSize = 28f, Bold = true, Color = Palette.Text, Align = TextAlign.Left, Wrap = true };
        Level = new Label(this, name + "_Level", 140, 92, 296, 40) { FontSize = 26f, Color = Palette.TextDim, Align = TextAlign.Left };
    }

    public void Set(Binder b, ArcanaCardType card)
    {
        CardType = card;
        var arcana = b.arcanaCardManager;
        int level = arcana.Get_Level(card);
        bool collected = level > 0;
        // An uncollected card has level 0 and borrows the level 1 colour; the collected test above
        // uses the unclamped level.
        var frame = arcana.Get_IconFrameColorByLevel(Math.Clamp(level, 1, ArcanaCardManager.MaxCardLevel));
        Frame.BorderColor = frame;
        BorderColor = frame.WithAlpha(0.6f);
        CardIcon.IconColor = frame;
        // The key ends in the enum member's name, such as Arcana_CardName_All_KillGoldBoost, so
        // renaming a member also changes the text key.
        CardName.Text = b.LanguageManager.Get_ByKey("Arcana_CardName_" + card);
        Level.Text = collected ? "Lv." + level.ToString(CultureInfo.InvariantCulture) : "";
        Alpha = collected ? 1f : 0.3f;
    }
}
