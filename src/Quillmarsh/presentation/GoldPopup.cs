using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// The gold just earned, rising from the gold chip and fading. It keeps its own clock in the HUD's update
/// so a kill costs no tween.
/// </summary>
public sealed class GoldPopup : Label, IUpdatable
{
    public const float Lifetime = 0.7f, Rise = 34f;
    private readonly float baseY;
    private float elapsed;
    /// <summary>The last animation state played: "Show" or "Reset".</summary>
    public string State { get; private set; } = "Reset";

    public GoldPopup(Widget parent, float x, float y, float w, float h) : base(parent, "OnEarnedGoldText", x, y, w, h)
    {
        baseY = y;
        FontSize = 32f;
        Bold = true;
        Outline = true;
        Color = Palette.Gold;
        Align = TextAlign.Right;
        SetActive(false);
        KeepRoomForNumbers();
    }

    /// <summary>Shows an amount as the currencies show it: a late wave's kill is worth tens of thousands, and makes no string.</summary>
    public void ShowGrouped(int amount)
    {
        NumberText.SetGrouped(this, amount);
        Play();
    }

    private void Play()
    {
        State = "Show";
        elapsed = 0f;
        Y = baseY;
        Alpha = 1f;
        Show();
    }

    public void Reset()
    {
        State = "Reset";
        Hide();
    }

    public void Update()
    {
        elapsed += World.Clock.DeltaTime;
        float t = elapsed / Lifetime;
        if (t >= 1f) { Hide(); return; }
        Y = baseY - Rise * Easing.Evaluate(Ease.OutCubic, t);
        Alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
    }
}
