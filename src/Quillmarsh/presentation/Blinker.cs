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
        blink = new BlinkBody(this);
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
        if (blink.IsStepping) blink = new BlinkBody(this);
        RunRoutine("Blink", blink.Begin());
    }

    // a blinker starts again every time its widget shows (an arcana card at every offer): the body is kept
    private BlinkBody blink;

    /// <summary>Down to the low alpha and back up, for ever.</summary>
    private sealed class BlinkBody(Blinker owner) : RoutineBody
    {
        public BlinkBody Begin()
        {
            Restart();
            return this;
        }

        protected override Wait? Step()
        {
            var o = owner;
            bool down = State == 0;
            State = down ? 1 : 0;
            o.fade = o.World.Tweens.Fade(o.Target, down ? o.MinMaxFadeAmount.X : o.MinMaxFadeAmount.Y, o.Duration);
            return o.fadeDone;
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
