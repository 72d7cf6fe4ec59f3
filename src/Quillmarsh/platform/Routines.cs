using System.Collections;

namespace Quillmarsh.Platform;

/// <summary>
/// What a routine yields to say how long it sleeps. Wait objects hold no per-run state, so one
/// instance can be cached and yielded again and again (the battle keeps a one-second wait around).
/// </summary>
public abstract class Wait
{
    /// <summary>Sleep until the next step.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Sleep for game seconds (scaled, frozen while the time scale is 0). At least one step.</summary>
    public static Wait Seconds(float seconds) => new TimedWait(Checked(seconds), false);

    /// <summary>Sleep for real seconds (runs while the battle is frozen). At least one step.</summary>
    public static Wait RealSeconds(float seconds) => new TimedWait(Checked(seconds), true);

    /// <summary>Sleep until the predicate holds; it is asked once per step (and at once when yielded).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    // a NaN deadline would never come and leave the routine asleep for good
    private static float Checked(float seconds) =>
        float.IsNaN(seconds) ? throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a wait needs a number of seconds") : seconds;

    /// <summary>Sleep while the predicate holds.</summary>
    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new UntilWait(() => !condition());
    }

    internal sealed class FrameWait : Wait { }

    internal sealed class TimedWait : Wait
    {
        public readonly float Duration;
        public readonly bool IsReal;
        public TimedWait(float duration, bool isReal) { Duration = duration; IsReal = isReal; }
    }

    internal sealed class UntilWait : Wait
    {
        public readonly Func<bool> Condition;
        public UntilWait(Func<bool> condition) { Condition = condition ?? throw new ArgumentNullException(nameof(condition)); }
    }
}

/// <summary>
/// One started routine: its owner, its name and the iterator that carries its state. A routine object is
/// never reused for another run, so a kept reference answers <see cref="IsAlive"/> truthfully for ever.
/// </summary>
public sealed class Routine
{
    internal SceneObject? Owner;
    internal string Name = "";
    internal IEnumerator? Body;
    internal double WakeTime;       // deadline on the game or real clock
    internal bool WakeOnReal;
    internal Func<bool>? WakeCondition;
    internal bool IsRunning;
    internal long StartedFrame;
    // the step in which the current frame or timed wait was yielded: it never wakes in that same step
    internal long YieldFrame;
    // outer iterators waiting for a nested one to finish, innermost on top
    internal Stack<IEnumerator>? Outer;

    public string RoutineName => Name;
    public bool IsAlive => IsRunning;
}

/// <summary>
/// Runs the resumable routines of one world. A routine is an iterator that yields <see cref="Wait"/>
/// objects (or null for one frame, or another IEnumerator to run that to its end first, then carry on in
/// the same step). Order is deterministic: routines wake in the order they were started. A routine started
/// during a step runs at once up to its first wait, the way the original engine does it; a frame or timed
/// wait never ends in the step it was yielded in, so <c>Wait.Frame</c> always means the next step, even
/// for a routine started before the routines' turn in <see cref="World.Step"/>. An exception thrown by a
/// routine ends that routine and passes out of the step, like any other programming error.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Clock clock;
    private readonly List<Routine> running = new(64);

    public RoutineScheduler(Clock clock) { this.clock = clock; }

    /// <summary>How many routines are running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(SceneObject owner, string name, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Stop(owner, name);
        var r = new Routine
        {
            Owner = owner,
            Name = name,
            Body = body,
            IsRunning = true,
            StartedFrame = clock.FrameCount,
        };
        running.Add(r);
        owner.RunningRoutineCount++;
        Resume(r);
        return r;
    }

    internal bool IsRunning(SceneObject owner, string name)
    {
        if (owner.RunningRoutineCount == 0) return false;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Owner == owner && r.Name == name) return true;
        }
        return false;
    }

    internal void Stop(SceneObject owner, string name)
    {
        if (owner.RunningRoutineCount == 0) return;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Owner == owner && r.Name == name) Kill(r);
        }
    }

    internal void StopAll(SceneObject owner)
    {
        if (owner.RunningRoutineCount == 0) return;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Owner == owner) Kill(r);
        }
    }

    private static void Kill(Routine r)
    {
        if (!r.IsRunning) return;
        if (r.Owner != null) r.Owner.RunningRoutineCount--;
        r.IsRunning = false;
        r.Body = null;
        r.WakeCondition = null;
        r.Outer?.Clear();
    }

    /// <summary>Wakes every routine whose wait is over, in start order. Called once per fixed step.</summary>
    public void Tick()
    {
        // Routines started during this pass are appended and already ran to their first wait.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (!IsDue(r)) continue;
            Resume(r);
        }
        Compact();
    }

    private bool IsDue(Routine r)
    {
        if (r.WakeCondition != null) return r.WakeCondition();
        if (clock.FrameCount <= r.YieldFrame) return false;
        double now = r.WakeOnReal ? clock.RealTime : clock.Time;
        // a tiny tolerance keeps float deadlines such as 60 steps of 1/60 s on the step they belong to
        return now + 1e-7 >= r.WakeTime;
    }

    private void Resume(Routine r)
    {
        while (r.IsRunning && r.Body != null)
        {
            var body = r.Body;
            bool more;
            try
            {
                more = body.MoveNext();
            }
            catch
            {
                Kill(r);
                throw;
            }
            if (!r.IsRunning) return; // the routine stopped itself (or its owner hid)
            if (!more)
            {
                if (r.Outer is { Count: > 0 } outer)
                {
                    r.Body = outer.Pop();
                    continue;
                }
                Kill(r);
                return;
            }
            var y = body.Current;
            switch (y)
            {
                case null:
                case Wait.FrameWait:
                    r.WakeCondition = null;
                    r.WakeOnReal = false;
                    r.WakeTime = double.NegativeInfinity;
                    r.YieldFrame = clock.FrameCount;
                    return;
                case Wait.TimedWait t:
                    r.WakeCondition = null;
                    r.WakeOnReal = t.IsReal;
                    r.WakeTime = (t.IsReal ? clock.RealTime : clock.Time) + t.Duration;
                    r.YieldFrame = clock.FrameCount;
                    return;
                case Wait.UntilWait u:
                    if (u.Condition()) continue;
                    r.WakeCondition = u.Condition;
                    return;
                case IEnumerator inner:
                    (r.Outer ??= new Stack<IEnumerator>(2)).Push(body);
                    r.Body = inner;
                    continue;
                default:
                    Kill(r);
                    throw new InvalidOperationException($"routine '{r.Name}' yielded {y.GetType().Name}, which is not a wait");
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) running[w++] = r;
            else r.Owner = null;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
