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
    internal bool isReservedToPlay;
    public bool IsImage { get; private set; }
    private TweenHandle fade;
    private readonly Wait fadeDone;

    /// <summary>Attaches to a widget (image or label); it blinks while the widget is shown.</summary>
    public Blinker(Widget target, bool playOnEnable = true, float fadeDuration = 1f) : base(target.World, "Blinker", target)
    {
        Target = target;
        PlayOnEnable = playOnEnable;
        Duration = fadeDuration;
        fadeDone = Wait.Until(() => !fade.IsActive);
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
        World.Tweens.Kill(Target);
        Target.Alpha = MinMaxFadeAmount.Y;
        StartRoutine("Blink", Blink());
    }

    private IEnumerator Blink()
    {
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
        StopRoutine("Blink");
        World.Tweens.Kill(Target);
        Target.Alpha = isFadeOut ? MinMaxFadeAmount.X : MinMaxFadeAmount.Y;
    }

    protected override void OnHide()
    {
        isReservedToPlay = false;
        World.Tweens.Kill(Target);
    }
}
