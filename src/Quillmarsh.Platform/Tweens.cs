using System.Numerics;

namespace Quillmarsh.Platform;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack,
    OutElastic, OutBounce,
}

public static class Easing
{
    /// <summary>The eased progress at t in 0..1; every ease gives exactly 0 at the start and 1 at the end.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // exact ends, so a finished tween lands precisely on its target whatever the float rounding of the curve
        if ((uint)ease > (uint)Ease.OutBounce) throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1f; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1f; float u = t - 1f; return 1f + c3 * u * u * u + c1 * u * u; }
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce:
            {
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1f / d1) return n1 * t * t;
                if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            }
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}

internal enum TweenKind { LocalMove, Scale, Rotate, Jump, Shake, Fade, Float, WidgetMove, WidgetScale }

/// <summary>A running tween; kept by the runner and reused once done.</summary>
public sealed class Tween
{
    internal TweenKind Kind;
    internal SceneObject? Target;
    internal Widget? TargetWidget;
    internal Action<float>? Setter;
    internal Vector3 From, To;
    internal float Duration, Elapsed, Delay;
    internal float JumpPower;
    internal int JumpCount;
    internal Ease Ease;
    internal bool Real;
    internal int Loops;           // plays still to come after this one; -1 = for ever
    internal bool Yoyo;
    internal int Version;
    internal bool Active;
    internal Action? Complete;
    internal uint ShakeSeed;
}

/// <summary>A handle on a tween that stays valid after the tween is recycled (it then reads as finished).</summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int version;
    internal TweenHandle(Tween t) { tween = t; version = t.Version; }

    public bool IsActive => tween != null && tween.Active && tween.Version == version;

    /// <summary>Runs the action when the tween completes (not when it is killed).</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (IsActive) tween!.Complete += action;
        return this;
    }

    public TweenHandle SetEase(Ease ease) { if (IsActive) tween!.Ease = ease; return this; }
    public TweenHandle SetDelay(float seconds) { if (IsActive) tween!.Delay = seconds; return this; }

    /// <summary>
    /// Plays the tween <paramref name="loops"/> times in all (0 and 1 both mean once), or for ever with -1;
    /// with <paramref name="yoyo"/> every other play runs backwards, so (2, true) goes there and back.
    /// A tween that loops for ever never completes. Time left over at the end of a play carries into the
    /// next, so the period stays exact.
    /// </summary>
    public TweenHandle SetLoops(int loops, bool yoyo = false)
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops is -1 (for ever) or a count of plays");
        if (IsActive) { tween!.Loops = loops < 0 ? -1 : Math.Max(0, loops - 1); tween.Yoyo = yoyo; }
        return this;
    }
    public TweenHandle SetRealTime(bool real = true) { if (IsActive) tween!.Real = real; return this; }

    public void Kill() { if (IsActive) tween!.Active = false; }

    /// <summary>
    /// A wait for a routine that ends once this tween is over: completed, or killed. (Makes one small
    /// object per call; a routine that waits on tween after tween in a loop can keep one Wait.Until of
    /// its own over a field instead, as the blinker does.)
    /// </summary>
    public Wait WaitForCompletion()
    {
        var self = this;
        return Wait.Until(() => !self.IsActive);
    }
}

/// <summary>
/// The tweens of one world: move, scale, rotate, fade, jump and shake over a duration with an ease, on the
/// game clock unless set to real time. Records are pooled, so a tween in steady state allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly Clock clock;
    // A full board runs about a hundred tweens at once (turning enemies, flying icons, an arcana offer): the
    // records are made with the runner, so a crowd larger than any before it takes them instead of new ones.
    private const int InitialTweens = 256;
    private readonly List<Tween> active = new(InitialTweens);
    private readonly Stack<Tween> spare = new(InitialTweens);
    private uint shakeCount;
    private const float Tolerance = 1e-5f;
    // how many tweens in the list (running, or ended and not yet swept) aim at each object or widget, so
    // killing the tweens of an object that has none (most enemies at most corners) skips the walk; sized
    // like the records, since every record in use can aim at an object of its own
    private readonly IdentityMap<SceneObject> targetCounts = new(InitialTweens);

    public TweenRunner(Clock clock)
    {
        this.clock = clock;
        for (int i = 0; i < InitialTweens; i++) spare.Push(new Tween());
    }

    public int Count
    {
        get { int n = 0; for (int i = 0; i < active.Count; i++) if (active[i].Active) n++; return n; }
    }

    private Tween New(TweenKind kind, float duration, Ease ease)
    {
        var t = spare.Count > 0 ? spare.Pop() : new Tween();
        t.Version++;
        t.Kind = kind;
        t.Duration = MathF.Max(0f, duration);
        t.Elapsed = 0f;
        t.Delay = 0f;
        t.Ease = ease;
        t.Real = false;
        t.Loops = 0;
        t.Yoyo = false;
        t.Complete = null;
        t.Target = null;
        t.TargetWidget = null;
        t.Setter = null;
        t.Active = true;
        active.Add(t);
        return t;
    }

    private Tween New(TweenKind kind, float duration, Ease ease, SceneObject? target, Widget? widget)
    {
        var t = New(kind, duration, ease);
        t.Target = target;
        t.TargetWidget = widget;
        if (target != null) targetCounts.AddCount(target, 1);
        if (widget != null) targetCounts.AddCount(widget, 1);
        return t;
    }

    private void Untrack(SceneObject o) => targetCounts.AddCount(o, -1);

    public TweenHandle MoveLocal(SceneObject o, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        var t = New(TweenKind.LocalMove, duration, ease, o, null);
        t.From = o.LocalPosition; t.To = to;
        return new TweenHandle(t);
    }

    public TweenHandle Scale(SceneObject o, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        var t = New(TweenKind.Scale, duration, ease, o, null);
        t.From = o.LocalScale; t.To = to;
        return new TweenHandle(t);
    }

    /// <summary>
    /// Turns the local Euler angles (degrees) to the given values, through the angles as written: from a yaw
    /// of 350 a target of 10 turns back 340 degrees, a target of 370 turns forward 20, and 350 + 360 spins once.
    /// </summary>
    public TweenHandle Rotate(SceneObject o, Vector3 toEuler, float duration, Ease ease = Ease.OutQuad)
    {
        var t = New(TweenKind.Rotate, duration, ease, o, null);
        t.From = o.LocalEulerAngles; t.To = toEuler;
        return new TweenHandle(t);
    }

    /// <summary>Moves in arcs of the given height, landing on the target after the given number of jumps.</summary>
    public TweenHandle Jump(SceneObject o, Vector3 to, float power, int jumps, float duration, Ease ease = Ease.Linear)
    {
        var t = New(TweenKind.Jump, duration, ease, o, null);
        t.From = o.LocalPosition; t.To = to; t.JumpPower = power; t.JumpCount = Math.Max(1, jumps);
        return new TweenHandle(t);
    }

    /// <summary>Shakes the local position around where it is now, fading out; ends where it began.</summary>
    public TweenHandle Shake(SceneObject o, float strength, float duration)
    {
        var t = New(TweenKind.Shake, duration, Ease.Linear, o, null);
        // seeded from a counter, not from the object's hash, so the same battle shakes the same way every run
        shakeCount++;
        t.From = o.LocalPosition; t.To = new Vector3(strength); t.ShakeSeed = (shakeCount * 2654435761u) | 1u;
        return new TweenHandle(t);
    }

    /// <summary>Fades a widget's alpha.</summary>
    public TweenHandle Fade(Widget w, float to, float duration, Ease ease = Ease.Linear)
    {
        var t = New(TweenKind.Fade, duration, ease, null, w);
        t.From = new Vector3(w.Alpha); t.To = new Vector3(to);
        return new TweenHandle(t);
    }

    public TweenHandle MoveWidget(Widget w, Vector2 to, float duration, Ease ease = Ease.OutQuad)
    {
        var t = New(TweenKind.WidgetMove, duration, ease, null, w);
        t.From = new Vector3(w.X, w.Y, 0); t.To = new Vector3(to, 0);
        return new TweenHandle(t);
    }

    public TweenHandle ScaleWidget(Widget w, float to, float duration, Ease ease = Ease.OutQuad)
    {
        var t = New(TweenKind.WidgetScale, duration, ease, null, w);
        t.From = new Vector3(w.Scale); t.To = new Vector3(to);
        return new TweenHandle(t);
    }

    /// <summary>Drives any float; the owner (may be null) is what <see cref="Kill(SceneObject)"/> matches.</summary>
    public TweenHandle Float(SceneObject? owner, float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear)
    {
        var t = New(TweenKind.Float, duration, ease, owner, null);
        t.From = new Vector3(from); t.To = new Vector3(to); t.Setter = setter;
        return new TweenHandle(t);
    }

    /// <summary>Stops every tween on the object or widget (without completing them); returns how many.</summary>
    public int Kill(SceneObject o)
    {
        if (!targetCounts.ContainsKey(o)) return 0;
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Active && (t.Target == o || t.TargetWidget == o)) { t.Active = false; n++; }
        }
        return n;
    }

    public void Tick()
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.Active) continue;
            float dt = t.Real ? clock.UnscaledDeltaTime : clock.DeltaTime;
            if (t.Delay > 0f)
            {
                t.Delay -= dt;
                if (t.Delay > Tolerance) continue;
                dt = MathF.Max(0f, -t.Delay);
                t.Delay = 0f;
            }
            t.Elapsed += dt;
            // the tolerance absorbs the rounding of summed float steps, so a 0.5 s tween ends on step 30
            bool done = t.Elapsed >= t.Duration - Tolerance;
            float p = done ? 1f : t.Elapsed / t.Duration;
            Apply(t, p);
            if (!done) continue;
            if (t.Loops != 0)
            {
                if (t.Loops > 0) t.Loops--;
                // carry the overshoot, but never more than one play (a step longer than the tween)
                t.Elapsed = Math.Clamp(t.Elapsed - t.Duration, 0f, t.Duration);
                if (t.Yoyo && t.Kind != TweenKind.Shake) (t.From, t.To) = (t.To, t.From);
                continue;
            }
            t.Active = false;
            var complete = t.Complete;
            t.Complete = null;
            complete?.Invoke();
        }
        // the running ones close up over the ended; up to the first ended one nothing moves, so nothing is written
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Active)
            {
                if (w != i) active[w] = t;
                w++;
            }
            else
            {
                if (t.Target != null) Untrack(t.Target);
                if (t.TargetWidget != null) Untrack(t.TargetWidget);
                t.Target = null; t.TargetWidget = null; t.Setter = null; t.Complete = null; spare.Push(t);
            }
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    private static void Apply(Tween t, float p)
    {
        float e = Easing.Evaluate(t.Ease, p);
        switch (t.Kind)
        {
            case TweenKind.LocalMove: t.Target!.LocalPosition = Vector3.Lerp(t.From, t.To, e); break;
            case TweenKind.Scale: t.Target!.LocalScale = Vector3.Lerp(t.From, t.To, e); break;
            case TweenKind.Rotate: t.Target!.LocalEulerAngles = Vector3.Lerp(t.From, t.To, e); break;
            case TweenKind.Jump:
            {
                var pos = Vector3.Lerp(t.From, t.To, e);
                float phase = (p * t.JumpCount) % 1f;
                if (p >= 1f) phase = 0f;
                pos.Y += t.JumpPower * 4f * phase * (1f - phase);
                t.Target!.LocalPosition = pos;
                break;
            }
            case TweenKind.Shake:
            {
                if (p >= 1f) { t.Target!.LocalPosition = t.From; break; }
                t.ShakeSeed ^= t.ShakeSeed << 13; t.ShakeSeed ^= t.ShakeSeed >> 17; t.ShakeSeed ^= t.ShakeSeed << 5;
                float a = (t.ShakeSeed & 0xFFFF) / 65535f * MathF.PI * 2f;
                float s = t.To.X * (1f - p);
                t.Target!.LocalPosition = t.From + new Vector3(MathF.Cos(a) * s, MathF.Sin(a * 1.7f) * s * 0.5f, MathF.Sin(a) * s);
                break;
            }
            case TweenKind.Fade: t.TargetWidget!.Alpha = MathUtil.Lerp(t.From.X, t.To.X, e); break;
            case TweenKind.WidgetMove: { var v = Vector3.Lerp(t.From, t.To, e); t.TargetWidget!.X = v.X; t.TargetWidget.Y = v.Y; break; }
            case TweenKind.WidgetScale: t.TargetWidget!.Scale = MathUtil.Lerp(t.From.X, t.To.X, e); break;
            case TweenKind.Float: t.Setter!(MathUtil.Lerp(t.From.X, t.To.X, e)); break;
        }
    }
}
