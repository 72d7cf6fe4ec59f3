using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>
/// The rune circle turning under a Magic unit while it casts. It lasts the unit's casting time times the two
/// reductions, then tells the unit the cast is over.
/// </summary>
public sealed class CastingEffect : GameObject, IUpdatable
{
    public const float GrowDuration = 0.25f;
    /// <summary>Degrees per second the runes turn.</summary>
    public const float SpinSpeed = 90f;

    public readonly AxisTurn PS;
    public UnitBase? UnitBase;
    public float TotalCastingTime;
    private float spin;
    private int castCount;

    public CastingEffect(Binder binder, SceneObject parent) : base(binder, "CastingEffect", parent)
    {
        PS = new AxisTurn(World, "PS", this, Vector3.UnitY) { LocalPosition = new Vector3(0f, 0.012f, 0f) };
        _ = new SceneObject(World, "OuterRunes", PS)
        {
            Look = new Look { Shape = ShapeKind.Ring, Color = Rgba.Hex("#B388FF").WithAlpha(0.85f), Size = new Vector3(0.78f, 1f, 0.78f), RingWidth = 0.1f, Unlit = true },
        };
        _ = new SceneObject(World, "InnerRunes", PS)
        {
            Look = new Look { Shape = ShapeKind.Ring, Color = Rgba.Hex("#E0CCFF").WithAlpha(0.7f), Size = new Vector3(0.5f, 1f, 0.5f), RingWidth = 0.16f, Unlit = true },
        };
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            _ = new SceneObject(World, "Rune" + i, PS)
            {
                Look = new Look { Shape = ShapeKind.Gem, Color = Rgba.Hex("#F1E4FF"), Size = new Vector3(0.06f), Unlit = true },
                LocalPosition = new Vector3(MathF.Sin(a) * 0.32f, 0.01f, MathF.Cos(a) * 0.32f),
            };
        }
        SetActive(false);
    }

    public void Show(UnitBase unitBase, float castingTimeReduceRateByGlobalArcanaCard, float wizardCard)
    {
        ArgumentNullException.ThrowIfNull(unitBase);
        UnitBase = unitBase;
        TotalCastingTime = unitBase.UnitData.Get_CastingTime() * castingTimeReduceRateByGlobalArcanaCard * wizardCard;
        castCount++;
        Show();
        World.Tweens.Kill(PS);
        PS.LocalScale = Vector3.Zero;
        World.Tweens.Scale(PS, Vector3.One, GrowDuration);
        // the cast is timed in the update, so a cast allocates nothing; a cast shorter than the growth still waits a step
        holdLeft = MathF.Max(0f, TotalCastingTime - GrowDuration);
        holdStarted = false;
        shrinking = false;
    }

    private float holdLeft;
    private bool holdStarted;
    private bool shrinking;
    private TweenHandle shrink;

    private void Step_Cast(float dt)
    {
        if (!shrinking)
        {
            // the first step only starts the wait, as a yielded wait would
            if (holdStarted) holdLeft -= dt;
            holdStarted = true;
            if (holdLeft > 1e-6f) return;
            shrinking = true;
            shrink = World.Tweens.Scale(PS, Vector3.Zero, GrowDuration);
            return;
        }
        if (shrink.IsActive) return;
        int cast = castCount;
        UnitBase?.OnMagicCastEnd();
        if (cast == castCount) Hide();
    }

    public void Update()
    {
        Step_Cast(World.Clock.DeltaTime);
        if (!ActiveInHierarchy) return;
        spin = (spin + SpinSpeed * World.Clock.DeltaTime) % 360f;
        PS.Turn(spin * MathUtil.Deg2Rad);
    }

    public void Deactive()
    {
        World.Tweens.Kill(PS);
        Hide();
    }
}
