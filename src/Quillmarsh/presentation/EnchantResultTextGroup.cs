/*
 * Pops a result label from nothing to full size in 0.25 seconds and fades it out between 0.9 and
 * 1.15 seconds, or 1.5 times faster when EnchantAnim.Set_AnimSpeed has set IsFastMode.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The "Success!" or "Failed" that pops over the anvil after an attempt.</summary>
public sealed class EnchantResultTextGroup : Widget
{
    public readonly Label Text;
    public bool IsFastMode;

    public EnchantResultTextGroup(Widget parent, string name, string key, Rgba colour, LanguageManager lang) : base(parent, name, 200, 150, 600, 130)
    {
        _ = new Image(this, name + "_Back", 0, 0, 600, 130) { Color = Palette.Background.WithAlpha(0.8f), CornerRadius = 65f };
        Text = UiKit.Label(this, name + "_Text", 0, 0, 600, 130, 64f, key, lang);
        Text.Bold = true;
        Text.Outline = true;
        Text.Color = colour;
        Hide();
    }

    public void Show_Result()
    {
        float speed = IsFastMode ? 1.5f : 1f;
        // Ends tweens of an earlier showing, whose completion would otherwise hide this one; scale
        // and alpha then restart from fixed values.
        World.Tweens.Kill(this);
        Scale = 0f;
        Alpha = 1f;
        base.Show();
        World.Tweens.ScaleWidget(this, 1f, 0.25f / speed, Ease.OutBack);
        World.Tweens.Fade(this, 0f, 0.25f / speed).SetDelay(0.9f / speed).OnComplete(Hide);
    }
}
