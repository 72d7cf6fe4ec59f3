using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>
/// The loading overlay of the sign-in and linking flows: a text over a background that hides the screen
/// (opaque, or at 0.7 over the lobby) with three pulsing dots, and it takes every press meanwhile.
/// </summary>
public sealed class LoadingPanel : HoldingLayer
{
    public readonly Image Background;
    public readonly Label Text;
    private readonly Image[] dots = new Image[3];
    private readonly Wait pulse = Wait.RealSeconds(0.3f);

    public LoadingPanel(Binder binder, Widget parent) : base(binder, parent, "LoadingPanel")
    {
        Background = new Image(this, "LoadingBackground", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
        {
            Color = Palette.Background,
            RaycastTarget = true,
        };
        Text = UiKit.Label(this, "LoadingText", 90, 860, 900, 120, 48f);
        Text.Bold = true;
        for (int i = 0; i < dots.Length; i++)
            dots[i] = new Image(this, "LoadingDot" + i, 480 + i * 48, 1010, 24, 24) { Color = Palette.Gold, IsCircle = true };
        SetActive(false);
    }

    public bool IsOpen => ActiveSelf;

    /// <summary>The text key shown, while open.</summary>
    public string CurrentKey { get; private set; } = "";

    public void Open(string textKey, bool isAlpha)
    {
        CurrentKey = textKey;
        Text.Text = binder.LanguageManager.Get_ByKey(textKey);
        Background.Alpha = isAlpha ? 0.7f : 1f;
        Show();
        StartRoutine("Pulse", Pulse());
    }

    public void Close() => Hide();

    private IEnumerator Pulse()
    {
        for (int step = 0; ; step = (step + 1) % dots.Length)
        {
            for (int i = 0; i < dots.Length; i++) dots[i].Alpha = i == step ? 1f : 0.3f;
            yield return pulse;
        }
    }
}
