using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// One floating number: shown at a point, it rises, fades and hides itself, which frees it. It keeps its
/// own clock in its update, so a hit costs no routine and no tween.
/// </summary>
public sealed class DamageText : Label, IUpdatable
{
    private float elapsed, startY;

    public DamageText(Widget parent) : base(parent, "DamageText", 0, 0, 240, 70)
    {
        Outline = true;
        Bold = true;
        KeepRoomForNumbers();
    }

    public void Play(Vector2 canvasPoint)
    {
        X = canvasPoint.X - Width / 2f;
        startY = Y = canvasPoint.Y - Height / 2f;
        Alpha = 1f;
        elapsed = 0f;
        Show();
    }

    public void Update()
    {
        elapsed += World.Clock.DeltaTime;
        float t = elapsed / DamageTextStyles.Lifetime;
        if (t >= 1f)
        {
            Hide();
            return;
        }
        // the out-cubic ease written out (t is in [0, 1) here, where the curve is exactly this): a storm
        // of numbers calls it a hundred times a step
        float u = 1f - t;
        Y = startY - DamageTextStyles.Rise * (t > 0f ? 1f - u * u * u : 0f);
        float f = DamageTextStyles.FadeFrom;
        Alpha = t <= f ? 1f : 1f - (t - f) / (1f - f);
    }
}
