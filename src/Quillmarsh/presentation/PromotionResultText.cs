using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>The floating word over the promote button after each attempt: a gold pop on success, a grey drift on failure.</summary>
public sealed class PromotionResultText : Widget
{
    public const float GrowSeconds = 0.5f, RiseSeconds = 0.7f;
    /// <summary>How far the word rises, in canvas pixels: a short hop on success, a longer drift on failure.</summary>
    public const float SuccessRise = 15f, FailRise = 25f;

    public readonly Label Text;
    public readonly Widget TR;
    public bool isSuccess;
    public readonly float InitialHeight;
    private readonly Binder binder;
    private readonly Action<float> step;
    private readonly Action finish;
    private float targetScale, rise;

    public bool Outline => Text.Outline;

    public PromotionResultText(Binder binder, Widget parent, string name) : base(parent, name, 0, 0, parent.Width, parent.Height)
    {
        this.binder = binder;
        TR = this;
        InitialHeight = 0f;
        Text = new Label(this, name + "_Text", 0, 0, parent.Width, parent.Height) { FontSize = 56f, Bold = true };
        step = Advance;
        finish = Hide;
        SetActive(false);
    }

    public void Show(bool success)
    {
        isSuccess = success;
        Text.Text = binder.LanguageManager.Get_ByKey(success ? "Promo_Success" : "Promo_Fail");
        // outlined both ways: the text sits on the promote button's colour
        Text.Outline = true;
        Text.Color = UnitInfoPopupPanel.PromotionResultTextColors[success ? 0 : 1];
        targetScale = success ? 1.3f : 1f;
        rise = success ? SuccessRise : FailRise;
        Scale = 0.5f;
        Y = InitialHeight;
        Alpha = 1f;
        Show();
        World.Tweens.Kill(this);
        World.Tweens.Float(this, 0f, RiseSeconds, RiseSeconds, step).SetRealTime().OnComplete(finish);
    }

    // one timeline: the growth runs over its first 0.5 s, the rise over all 0.7 s, both easing out (quint)
    private void Advance(float t)
    {
        float g = OutQuint(MathF.Min(1f, t / GrowSeconds));
        float r = OutQuint(t / RiseSeconds);
        Scale = 0.5f + (targetScale - 0.5f) * g;
        Y = InitialHeight - rise * r;
        Alpha = t > RiseSeconds - 0.2f ? MathF.Max(0f, (RiseSeconds - t) / 0.2f) : 1f;
    }

    private static float OutQuint(float t)
    {
        float u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u * u * u;
    }
}
