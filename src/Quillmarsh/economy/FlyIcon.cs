using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>An icon that flies from a conversion panel to the counter it feeds.</summary>
public sealed class FlyIcon : Image
{
    /// <summary>Seconds of real time from the panel to the counter.</summary>
    public const float FlightDuration = 0.35f;

    public Vector2 TargetTR;
    private readonly Binder binder;
    // made once: a flight ends a few times a second while cards are turned into dice
    private readonly Action hide;

    public FlyIcon(Binder binder, Widget parent, string name, Rgba colour, string icon) : base(parent, name, 0, 0, 56, 56)
    {
        this.binder = binder;
        Icon = icon;
        IconColor = colour;
        Color = Rgba.Clear;
        hide = Hide;
        SetActive(false);
    }

    /// <summary>Shows at the panel, jumps to the counter and hides, in real time: the game speed does not hurry it.</summary>
    public void Fire(Vector2 from)
    {
        X = from.X - Width / 2f;
        Y = from.Y - Height / 2f;
        Scale = 1f;
        Show();
        World.Tweens.MoveWidget(this, new Vector2(TargetTR.X - Width / 2f, TargetTR.Y - Height / 2f), FlightDuration, Ease.InQuad).SetRealTime().OnComplete(hide);
        World.Tweens.ScaleWidget(this, 0.7f, FlightDuration).SetRealTime();
        _ = binder;
    }
}
