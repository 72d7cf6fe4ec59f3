/*
 * Shows a gained amount that rises 70 units in 0.8 seconds and fades out between 0.5 and 0.9
 * seconds, restarting from its rest position on each call.
 */
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The "+n" that rises from the stone counter when stones come in.</summary>
public sealed class EnchantStoneFloatingText : Label
{
    private readonly float restY;

    public EnchantStoneFloatingText(Widget parent, float x, float y) : base(parent, "EnchantStoneFloatingText", x, y, 220, 60)
    {
        restY = y;
        FontSize = 40f;
        Bold = true;
        Outline = true;
        Color = EquipmentLook.Stone;
        Hide();
    }

    public void Show(int amount)
    {
        World.Tweens.Kill(this);
        Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        // An interrupted rise leaves Y above restY, so without this repeated gains would creep
        // upwards.
        Y = restY;
        Alpha = 1f;
        Show();
        World.Tweens.MoveWidget(this, new Vector2(X, restY - 70f), 0.8f, Ease.OutCubic);
        World.Tweens.Fade(this, 0f, 0.4f).SetDelay(0.5f).OnComplete(Hide);
    }

    public void Reset()
    {
        // Killed first so that no pending tween acts on the cleared label.
        World.Tweens.Kill(this);
        Text = "";
        Hide();
    }
}
