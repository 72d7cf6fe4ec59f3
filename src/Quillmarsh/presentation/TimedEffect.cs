using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>How a one-off effect moves while it plays; kept in one table so one change restyles them.</summary>
public readonly record struct EffectStyle(ShapeKind Shape, Rgba Color, float Duration, Vector3 StartScale, Vector3 EndScale, float Rise = 0f, bool Unlit = true, float EndAlpha = 0f);

public static class EffectStyles
{
    public static readonly EffectStyle TileBuffBurst = new(ShapeKind.Ring, Rgba.Hex("#FFC93C"), 0.6f, new Vector3(0.2f), new Vector3(1.1f, 1f, 1.1f));
    public static readonly EffectStyle Sacrifice = new(ShapeKind.Sphere, Rgba.Hex("#E63946").WithAlpha(0.7f), 0.5f, new Vector3(0.15f), new Vector3(0.7f), 0.3f);
    public static readonly EffectStyle Sparkle = new(ShapeKind.Gem, Rgba.Hex("#FFF3B0"), 0.7f, new Vector3(0.05f), new Vector3(0.3f), 0.4f);
    public static readonly EffectStyle Resist = new(ShapeKind.Ring, Rgba.Hex("#E0E0E0"), 0.5f, new Vector3(0.2f), new Vector3(0.6f), 0.2f);
    public static readonly EffectStyle DiceGain = new(ShapeKind.Box, Rgba.Hex("#2EC4B6"), 0.8f, new Vector3(0.12f), new Vector3(0.12f), 0.6f, false, 0f);
    public static readonly EffectStyle EliteCast = new(ShapeKind.Ring, Rgba.Hex("#9B5DE5"), 0.6f, new Vector3(0.3f), new Vector3(1.6f, 1f, 1.6f));
    /// <summary>The coin that jumps off a killer when the arcana gold boost pays double.</summary>
    public static readonly EffectStyle GoldCoin = new(ShapeKind.Cylinder, Rgba.Hex("#FFC93C"), 0.7f, new Vector3(0.22f, 0.04f, 0.22f), new Vector3(0.34f, 0.06f, 0.34f), 0.6f, false, 0f);
    public static readonly EffectStyle Explosion = new(ShapeKind.Sphere, Rgba.Hex("#FF8C42").WithAlpha(0.6f), 0.45f, new Vector3(0.2f), new Vector3(1.4f));

    /// <summary>Burst colours of the four tile buffs: gold, violet, green, red.</summary>
    public static readonly Rgba[] TileBuffColours =
    {
        Rgba.Hex("#FFC93C"), Rgba.Hex("#9B5DE5"), Rgba.Hex("#57CC99"), Rgba.Hex("#E63946"),
    };
}

/// <summary>
/// A pooled one-off effect: grows, rises and fades over its duration, then hides itself, which is how it
/// becomes free again.
/// </summary>
public class TimedEffect : SceneObject
{
    private EffectStyle style;
    private readonly Action<float> setAlpha;
    private float startAlpha;
    private Vector3 startPosition;
    // one kept body for the effect's life, so a burst of hits playing effects makes no garbage
    private WaitThenCall life;

    public TimedEffect(World world, string name, EffectStyle style, SceneObject? parent = null) : base(world, name, parent)
    {
        this.style = style;
        Look = new Look { Shape = style.Shape, Color = style.Color, Unlit = style.Unlit };
        setAlpha = a => { if (Look != null) Look.Color = Look.Color.WithAlpha(a); };
        life = new WaitThenCall(Wait.Seconds(style.Duration), Set_Deactive);
    }

    public EffectStyle Style
    {
        get => style;
        set
        {
            if (value.Duration != style.Duration) life = new WaitThenCall(Wait.Seconds(value.Duration), Set_Deactive);
            style = value;
            Look!.Shape = value.Shape; Look.Color = value.Color; Look.Unlit = value.Unlit;
        }
    }

    public void Play(Vector3 position)
    {
        Position = position;
        startPosition = LocalPosition;
        LocalScale = style.StartScale;
        startAlpha = style.Color.A;
        Look!.Color = style.Color;
        Show();
        World.Tweens.Kill(this);
        World.Tweens.Scale(this, style.EndScale, style.Duration, Ease.OutCubic);
        if (style.Rise != 0f) World.Tweens.MoveLocal(this, startPosition + new Vector3(0, style.Rise, 0), style.Duration, Ease.OutCubic);
        World.Tweens.Float(this, startAlpha, style.EndAlpha, style.Duration, setAlpha, Ease.InQuad);
        // played again from inside its own ending (a pool handing it straight back): that body is mid-step
        if (life.IsStepping) life = new WaitThenCall(Wait.Seconds(style.Duration), Set_Deactive);
        RunRoutine("Life", life.Begin());
    }

    /// <summary>What the end of a one-off animation does: hide, and so return to the pool.</summary>
    public void Set_Deactive() => Hide();

    protected override void OnHide() => World.Tweens.Kill(this);
}
