/*
 * Shows one owned card as a framed picture, hidden until it has a card. The collection group calls
 * Set_Icon when a card is added, then Place to fit it to the row's current icon size, and
 * Reset_Icon when the data resets.
 */
using System.Collections;
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>One card owned in this battle: its icon in a frame of its level's colour (gold for the kill-gold card).</summary>
public sealed class ArcanaCardCollectionIcon : Widget
{
    private readonly Binder binder;
    public ArcanaCardType Type;
    public readonly Image Frame;
    public readonly Image Icon;

    public ArcanaCardCollectionIcon(Binder binder, Widget parent, int index) : base(parent, "ArcanaCardCollectionIcon" + index, 0, 0, 54, 54)
    {
        this.binder = binder;
        Frame = new Image(this, "Frame", 0, 0, 54, 54) { CornerRadius = 14f, Shadow = 3f, BorderColor = Rgba.Hex("#FFFFFF").WithAlpha(0.35f), BorderWidth = 2f };
        Icon = new Image(this, "Icon", 6, 6, 42, 42) { IconColor = Palette.Text };
        SetActive(false);
    }

    public void Set_Icon(ArcanaCardType type)
    {
        var arcana = binder.arcanaCardManager;
        Type = type;
        // The kill-gold card ignores its level; for other cards the clamp turns level 0 into 1, so
        // the colour lookup gets a level from 1 to MaxCardLevel.
        Frame.Color = type == ArcanaCardType.All_KillGoldBoost
            ? arcana.Get_IconFrameColorGold()
            : arcana.Get_IconFrameColorByLevel(Math.Clamp(arcana.Get_Level(type), 1, ArcanaCardManager.MaxCardLevel));
        Icon.Icon = arcana.Get_CardIcon(type);
        // An icon already showing only changes its picture and colour, without popping again.
        if (!ActiveSelf)
        {
            Show();
            // a newly taken card pops into the row
            Scale = 0.4f;
            // Ends any tween still running on this widget, so two do not drive its scale at once.
            World.Tweens.Kill(this);
            World.Tweens.ScaleWidget(this, 1f, 0.25f, Ease.OutBack);
        }
    }

    public void Reset_Icon() => Hide();

    internal void Place(float x, float y, float size)
    {
        SetRect(x, y, size, size);
        Frame.SetRect(0, 0, size, size);
        // Radius and padding scale with the size: 54 gives about 14 and 6, as in the constructor,
        // while 33 gives about 8.6 and 3.6.
        Frame.CornerRadius = size * 0.26f;
        float pad = size * 0.11f;
        Icon.SetRect(pad, pad, size - 2 * pad, size - 2 * pad);
    }
}
