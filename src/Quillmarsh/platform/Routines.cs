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

    public static Wait Seconds(float seconds) => new TimedWait(seconds, false);
    public static Wait RealSeconds(float seconds) => new TimedWait(seconds, true);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Sleep while the predicate holds.</summary>
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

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

/// <summary>One running routine: its owner, its name and the iterator that carries its state.</summary>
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

    public string RoutineName => Name;
    public bool IsAlive => IsRunning;
}

/// <summary>
/// Runs the resumable routines of one world. A routine is an iterator that yields <see cref="Wait"/>
/// objects (or null for one frame, or another IEnumerator to run it to the end first). Routines wake in the
/// order they were started; a routine started during a step first runs at once up to its first wait,
/// the way the original engine does it.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Clock clock;
    private readonly List<Routine> running = new(64);
    private readonly Stack<Routine> spare = new();
    private readonly Dictionary<Routine, Stack<IEnumerator>> nested = new();

    public RoutineScheduler(Clock clock) { this.clock = clock; }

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
        Stop(owner, name);
        var r = spare.Count > 0 ? spare.Pop() : new Routine();
        r.Owner = owner;
        r.Name = name;
        r.Body = body;
        r.IsRunning = true;
        r.WakeCondition = null;
        r.WakeTime = 0;
        r.StartedFrame = clock.FrameCount;
        running.Add(r);
        Resume(r);
        return r;
    }

    internal bool IsRunning(SceneObject owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Owner == owner && r.Name == name) return true;
        }
        return false;
    }

    internal void Stop(SceneObject owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Owner == owner && r.Name == name) Kill(r);
        }
    }

    internal void StopAll(SceneObject owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Owner == owner) Kill(r);
        }
    }

    private void Kill(Routine r)
    {
        r.IsRunning = false;
        r.Body = null;
        r.WakeCondition = null;
        nested.Remove(r);
    }

    /// <summary>Wakes every routine whose wait is over. Called once per fixed step.</summary>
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
                if (nested.TryGetValue(r, out var stack) && stack.Count > 0)
                {
                    r.Body = stack.Pop();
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
                    return;
                case Wait.TimedWait t:
                    r.WakeCondition = null;
                    r.WakeOnReal = t.IsReal;
                    r.WakeTime = (t.IsReal ? clock.RealTime : clock.Time) + t.Duration;
                    return;
                case Wait.UntilWait u:
                    r.WakeCondition = u.Condition;
                    if (u.Condition()) { r.WakeCondition = null; continue; }
                    return;
                case IEnumerator inner:
                    if (!nested.TryGetValue(r, out var s)) nested[r] = s = new Stack<IEnumerator>();
                    s.Push(body);
                    r.Body = inner;
                    continue;
                default:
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
            else { r.Owner = null; spare.Push(r); }
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
