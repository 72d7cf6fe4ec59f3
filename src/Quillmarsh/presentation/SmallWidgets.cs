/*
 * Drives small visual effects on scene objects and widgets, in two ways. Blinker and ArrowBlinker
 * start a named routine when shown and let it yield between steps, while Rotator, ObjectRotator
 * and MouseCursorChanger do their work in Update. Blinker, Rotator and ObjectRotator act on a
 * target handed to their constructor, which runs OnShow itself if the object is already active.
 * ScreenEffect has no motion and only switches an overlay image on or off.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>Fades an image or a label between two alphas for as long as it is shown and playing.</summary>
public sealed class Blinker : SceneObject
{
    public readonly Widget Target;
    public Vector2 MinMaxFadeAmount = new(0.4f, 1f);
    public float Duration = 1f;
    public bool PlayOnEnable = true;
    /// <summary>
    /// Remembers a Play call made while inactive, so that the next OnShow starts the blink even
    /// with PlayOnEnable off. Play, Stop and OnHide clear it.
    /// </summary>
    internal bool isReservedToPlay;
    public bool IsImage { get; private set; }
    private TweenHandle fade;
    /// <summary>
    /// One wait serves every fade: its condition reads the fade field at each check, so Blink must
    /// store the new handle before yielding this.
    /// </summary>
    private readonly Wait fadeDone;

    /// <summary>Attaches to a widget (image or label); it blinks while the widget is shown.</summary>
    public Blinker(Widget target, bool playOnEnable = true, float fadeDuration = 1f) : base(target.World, "Blinker", target)
    {
        Target = target;
        PlayOnEnable = playOnEnable;
        Duration = fadeDuration;
        fadeDone = Wait.Until(() => !fade.IsActive);
        // Comes last because OnShow reads Target and PlayOnEnable, which must be set by then.
        if (ActiveInHierarchy && PlayOnEnable) OnShow();
    }

    public bool IsBlinking => IsRoutineRunning("Blink");

    protected override void OnShow()
    {
        IsImage = Target is Image;
        if (PlayOnEnable || isReservedToPlay) Play();
    }

    public void Play()
    {
        if (!ActiveInHierarchy)
        {
            isReservedToPlay = true;
            return;
        }
        isReservedToPlay = false;
        // The old fade must end before the alpha is set, or it could go on writing its own value
        // over the new one.
        World.Tweens.Kill(Target);
        Target.Alpha = MinMaxFadeAmount.Y;
        StartRoutine("Blink", Blink());
    }

    private IEnumerator Blink()
    {
        // Has no exit of its own. With the defaults a cycle lasts 2 s: 1 s down to 0.4, then 1 s
        // up to 1. Duration and the alphas are read at each fade, so a change takes effect from
        // the next half cycle.
        while (true)
        {
            fade = World.Tweens.Fade(Target, MinMaxFadeAmount.X, Duration);
            yield return fadeDone;
            fade = World.Tweens.Fade(Target, MinMaxFadeAmount.Y, Duration);
            yield return fadeDone;
        }
    }

    public void Stop(bool isFadeOut)
    {
        isReservedToPlay = false;
        // Stopped before the tween is killed, since a finished fade is what lets Blink go on to
        // start another.
        StopRoutine("Blink");
        World.Tweens.Kill(Target);
        // Set at once, without a fade: isFadeOut only chooses which end of the range the target
        // rests at.
        Target.Alpha = isFadeOut ? MinMaxFadeAmount.X : MinMaxFadeAmount.Y;
    }

    protected override void OnHide()
    {
        isReservedToPlay = false;
        World.Tweens.Kill(Target);
    }
}

/// <summary>Runs a light along a row of arrow images: the current one bright, the others dim, one step every 0.2 s of real time.</summary>
public sealed class ArrowBlinker : Widget
{
    public readonly List<Image> Arrows = new();
    public bool ReverseMode;
    private int current;
    private static readonly Wait Step = Wait.RealSeconds(0.2f);

    public ArrowBlinker(Widget parent, string name, float x, float y, float w, float h) : base(parent, name, x, y, w, h) { }

    /// <summary>Gathers the child images (as the engine did at creation).</summary>
    public void Gather()
    {
        Arrows.Clear();
        for (int i = 0; i < ChildCount; i++) if (GetChild(i) is Image img) Arrows.Add(img);
    }

    public int Current => current;

    protected override void OnShow()
    {
        // Gathers only while the list is empty, so images added after that need an explicit Gather
        // call.
        if (Arrows.Count == 0) Gather();
        current = ReverseMode ? Arrows.Count - 1 : 0;
        StartRoutine("Run", Run());
    }

    private IEnumerator Run()
    {
        while (Arrows.Count > 0)
        {
            for (int i = 0; i < Arrows.Count; i++) Arrows[i].Alpha = i == current ? 1f : 0.4f;
            yield return Step;
            // Adding the count keeps the index from going negative, as % keeps the sign in C#:
            // with 4 arrows in reverse, 0 becomes (0 - 1 + 4) % 4 = 3. ReverseMode is read at each
            // step, so it can be flipped mid-run.
            current = ReverseMode ? (current - 1 + Arrows.Count) % Arrows.Count : (current + 1) % Arrows.Count;
        }
    }
}

/// <summary>The full-screen overlay of the on-fire buff.</summary>
public sealed class ScreenEffect : Widget
{
    public readonly Image OnFireBuffEffect;

    public ScreenEffect(Widget parent) : base(parent, "ScreenEffect", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        // The fill has zero alpha, so only the 36-wide border shows and the middle of the screen
        // stays visible.
        OnFireBuffEffect = new Image(this, "OnFireBuffEffect", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
        {
            Color = Rgba.Hex("#FF5A1F").WithAlpha(0f),
            BorderColor = Rgba.Hex("#FF8C42").WithAlpha(0.55f),
            BorderWidth = 36f,
        };
        OnFireBuffEffect.SetActive(false);
    }

    public void Set_OnFireBuffEffect(bool isOn) => OnFireBuffEffect.SetActive(isOn);
}

/// <summary>Turns an object about its forward axis by a number of degrees every frame (not every second).</summary>
public sealed class Rotator : SceneObject, IUpdatable
{
    public readonly SceneObject TR;
    public float Speed;
    public bool IsTurnLeft;
    public bool StartRandom;
    private readonly Random random;

    public Rotator(SceneObject target, float speed, bool isTurnLeft = false, bool startRandom = false, Random? random = null) : base(target.World, "Rotator", target)
    {
        TR = target;
        // A speed of 0 passed here becomes 1; to hold the object still, set the field afterwards.
        Speed = speed == 0f ? 1f : speed;
        IsTurnLeft = isTurnLeft;
        StartRandom = startRandom;
        // Derived from the world's seed, so runs repeat; rotators in one world that are given no
        // generator all draw the same sequence.
        this.random = random ?? new Random(target.World.Seed ^ 0x707);
        if (ActiveInHierarchy) OnShow();
    }

    protected override void OnShow()
    {
        // Multiplied onto the present rotation, so each showing adds a further random turn of up
        // to 360 degrees.
        if (StartRandom) TR.LocalRotation = TR.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)random.NextDouble() * MathF.PI * 2f);
    }

    public void Update()
    {
        float deg = IsTurnLeft ? Speed : -Speed;
        // The step is the right-hand factor, so it turns about the object's own Z axis. A Speed of
        // 2 at 60 frames per second makes 120 degrees a second.
        TR.LocalRotation = TR.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathUtil.Deg2Rad);
    }
}

/// <summary>Spins an object about a direction at a speed picked from a small spread each time it is shown.</summary>
public sealed class ObjectRotator : SceneObject, IUpdatable
{
    public readonly SceneObject TargetTR;
    public float RotateSpeed = 1f;
    public float SpeedSpectrum = 0.1f;
    public bool IsRandomDirection;
    public Vector3 Direction = Vector3.UnitY;
    public float CurrentSpeed { get; private set; }
    private readonly Random random;

    public ObjectRotator(SceneObject target, float rotateSpeed = 1f, float speedSpectrum = 0.1f, bool isRandomDirection = false, Random? random = null)
        : base(target.World, "ObjectRotator", target)
    {
        TargetTR = target;
        RotateSpeed = rotateSpeed;
        SpeedSpectrum = speedSpectrum;
        IsRandomDirection = isRandomDirection;
        this.random = random ?? new Random(target.World.Seed ^ 0x808);
        if (ActiveInHierarchy) OnShow();
    }

    private float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    protected override void OnShow()
    {
        if (IsRandomDirection)
        {
            // Replaces both the target's rotation and any Direction set by a caller, at every
            // showing.
            TargetTR.LocalEulerAngles = new Vector3(Range(0, 360), Range(0, 360), Range(0, 360));
            // each component from 0 to 360, so the axis always lies in the positive octant
            Direction = new Vector3(Range(0, 360), Range(0, 360), Range(0, 360));
        }
        // A RotateSpeed of 1 with a spectrum of 0.1 gives 0.9 to 1.1 degrees per frame.
        CurrentSpeed = Range(RotateSpeed * (1f - SpeedSpectrum), RotateSpeed * (1f + SpeedSpectrum));
    }

    public void Update()
    {
        // Normalizing a zero vector yields NaN, which would then spoil the target's rotation for
        // good.
        if (Direction.LengthSquared() < 1e-12f) return;
        // The step is the left-hand factor here, so Direction is an axis in the parent's space and
        // does not turn with the object.
        TargetTR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Direction), CurrentSpeed * MathUtil.Deg2Rad) * TargetTR.LocalRotation;
    }
}

/// <summary>The pointer's look: a normal and a pressed cursor, and a spark where a press lands.</summary>
public sealed class MouseCursorChanger : Widget, IUpdatable
{
    public bool IsPressedCursor { get; private set; }
    public readonly PoolSystem<Image> Sparks;

    public MouseCursorChanger(Widget parent) : base(parent, "MouseCursorChanger", 0, 0, 0, 0)
    {
        Sparks = new PoolSystem<Image>(World, "ClickSparks", p => new Image(this, "Spark", 0, 0, 36, 36)
        {
            IsCircle = true,
            Color = Palette.Gold.WithAlpha(0.8f),
        }, container: this);
    }

    public void Update()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            IsPressedCursor = true;
            // Needs a Canvas as direct parent; under any other widget the cast throws at the first
            // press.
            var canvas = (Canvas)Parent!;
            var p = canvas.ScreenToCanvas(input.PointerPosition);
            var spark = Sparks.Get_ReadyObject();
            // Half of the 36-unit size, which centres the spark on the press.
            spark.X = p.X - 18; spark.Y = p.Y - 18;
            // A reused spark still has the end state of its last run, scale 1.6 and alpha 0, so
            // both are reset before it is shown.
            spark.Scale = 0.4f;
            spark.Alpha = 1f;
            spark.Show();
            World.Tweens.ScaleWidget(spark, 1.6f, 0.3f, Ease.OutCubic).SetRealTime();
            World.Tweens.Fade(spark, 0f, 0.3f).SetRealTime().OnComplete(spark.Hide);
        }
        else if (input.PointerUp) IsPressedCursor = false;
    }
}
