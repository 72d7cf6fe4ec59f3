/*
 * Frames the whole reference canvas in orange while the on-fire buff is on; the image is built
 * once, hidden, and then switched on and off.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The full-screen overlay of the on-fire buff.</summary>
public sealed class ScreenEffect : Widget
{
    public readonly Image OnFireBuffEffect;

    public ScreenEffect(Widget parent) : base(parent, "ScreenEffect", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        // The fill is fully transparent, so just the 36-unit border shows and the middle stays
        // clear.
        OnFireBuffEffect = new Image(this, "OnFireBuffEffect", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
        {
            Color = Rgba.Hex("#FF5A1F").WithAlpha(0f),
            BorderColor = Rgba.Hex("#FF8C42").WithAlpha(0.55f),
            BorderWidth = 36f,
        };
        OnFireBuffEffect.SetActive(false);
    }

    public void Set_OnFireBuffEffect(bool isOn) => OnFireBuffEffect.SetActive(isOn);
}
