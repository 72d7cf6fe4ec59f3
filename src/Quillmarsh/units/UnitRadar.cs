using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>
/// A unit's range: a trigger sphere that lists the enemies inside it, and the circle drawn on the ground
/// when the unit is selected or flashes (on placement). The circle is drawn at the size of the sphere.
/// </summary>
public sealed class UnitRadar : GameObject, IUpdatable
{
    /// <summary>Radars sit on their own layer, which enemies admit and which sees only enemies.</summary>
    public const int LayerIndex = 10;
    /// <summary>The trigger's radius at scale 1 (range units × 0.12 scale it); the circle's diameter is 2.5 times the scale.</summary>
    public const float TriggerRadius = 1.25f;
    public const float FadeDuration = 0.4f;

    public UnitBase UnitBase;
    public readonly SceneObject RadarSprite;
    public Vector3 InitRadarScale = Vector3.One;
    public int ScaleStack;
    // the growth's hold, counted in the update so a stack allocates nothing; negative when none
    private float sustainLeft = -1f;
    private readonly Look spriteLook;
    private readonly Action<float> setAlpha;
    private readonly Action hideSprite;

    public UnitRadar(Binder binder, UnitBase owner) : base(binder, "UR", owner)
    {
        UnitBase = owner;
        Layer = LayerIndex;
        CollidesWithLayers = 1 << Enemy.LayerIndex;
        SetSphereCollider(TriggerRadius);
        RadarSprite = new SceneObject(World, "RadarSprite", this)
        {
            Look = spriteLook = new Look { Shape = ShapeKind.Disc, Color = UnitLooks.RadarColour, Size = new Vector3(TriggerRadius * 2f, 1f, TriggerRadius * 2f), Unlit = true },
            LocalPosition = new Vector3(0f, 0.01f, 0f),
        };
        RadarSprite.SetActive(false);
        setAlpha = a => spriteLook.Color = UnitLooks.RadarColour.WithAlpha(UnitLooks.RadarColour.A * a);
        hideSprite = () => RadarSprite.SetActive(false);
    }

    public bool IsCircleShown => RadarSprite.ActiveSelf;
    public float CircleAlpha => spriteLook.Color.A / UnitLooks.RadarColour.A;

    public void Initialize(UnitBase unitBase)
    {
        UnitBase = unitBase;
        ScaleStack = 0;
        sustainLeft = -1f;
        Update_Radar();
    }

    /// <summary>Range × 0.12 × the tile's range buff, on all three axes.</summary>
    public void Update_Radar()
    {
        float s = UnitBase.UnitData.Range * 0.12f * UnitBase.TileBuff_RangeUpMultiplier;
        InitRadarScale = new Vector3(s);
        LocalScale = InitRadarScale * (1f + 0f);
        ScaleStack = 0;
    }

    /// <summary>The world radius the radar reaches now.</summary>
    public float WorldRadius => TriggerRadius * LocalScale.X;

    protected override void OnShow()
    {
        sustainLeft = -1f;
        ScaleStack = 0;
        LocalScale = InitRadarScale;
        Show(true, true);
    }

    /// <summary>
    /// The circle: on (opaque), on for a moment (fades in over 0.4 s, then goes), fading out, or off now.
    /// </summary>
    public void Show(bool forSec, bool isOn)
    {
        World.Tweens.Kill(RadarSprite);
        if (isOn && !forSec)
        {
            setAlpha(1f);
            RadarSprite.SetActive(true);
        }
        else if (isOn)
        {
            setAlpha(0f);
            RadarSprite.SetActive(true);
            World.Tweens.Float(RadarSprite, 0f, 1f, FadeDuration, setAlpha).OnComplete(hideSprite);
        }
        else if (forSec)
        {
            if (!RadarSprite.ActiveSelf) return;
            World.Tweens.Float(RadarSprite, CircleAlpha, 0f, FadeDuration, setAlpha).OnComplete(hideSprite);
        }
        else RadarSprite.SetActive(false);
    }

    /// <summary>A stacking growth that lasts a while after the last stack (the AxeMan's hits).</summary>
    public void Add_ScaleWithDuration(float rate, float duration, int stackLimit, bool isCrit)
    {
        ScaleStack = Math.Min(stackLimit, ScaleStack + 1 + (isCrit ? 1 : 0));
        LocalScale = InitRadarScale * (1f + ScaleStack * rate);
        sustainLeft = MathF.Max(0f, duration);
        sustainStarted = false;
    }

    private bool sustainStarted;

    public void Update()
    {
        if (sustainLeft < 0f) return;
        // the step of the growth only starts the hold, as a yielded wait would
        if (sustainStarted) sustainLeft -= World.Clock.DeltaTime;
        sustainStarted = true;
        if (sustainLeft > 1e-6f) return;
        sustainLeft = -1f;
        LocalScale = InitRadarScale;
        ScaleStack = 0;
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == Enemy.EnemyTag && other is Enemy e) UnitBase.OnEnemyEnteredOnSight(e);
    }

    public override void OnTriggerExit(SceneObject other)
    {
        if (other is Enemy e) UnitBase.OnEnemyDisappearedOnSight(e);
    }
}
