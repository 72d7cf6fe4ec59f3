using System.Collections;
using System.Runtime.CompilerServices;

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

    /// <summary>
    /// A game-seconds wait whose length its owner sets again before each yield (an attack delay that follows
    /// the attack speed), so a length that changes every few attacks makes no new wait. The length is read
    /// when the wait is yielded: a sleep already begun keeps the length it started with.
    /// </summary>
    public sealed class Adjustable : Wait
    {
        private float seconds;

        public Adjustable(float seconds) { Length = seconds; }

        public float Length
        {
            get => seconds;
            set => seconds = Checked(value);
        }
    }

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
    // the body is a kept one (a RoutineBody): found once when it is set rather than at every step
    internal bool BodyIsKept;
    internal double WakeTime;       // deadline on the game or real clock
    internal bool WakeOnReal;
    internal Func<bool>? WakeCondition;
    internal bool IsRunning;
    internal long StartedFrame;
    // the step in which the current frame or timed wait was yielded: it never wakes in that same step
    internal long YieldFrame;
    // outer iterators waiting for a nested one to finish, innermost on top
    internal Stack<IEnumerator>? Outer;
    // started by RunRoutine, so no one holds it: the scheduler may use it again once it has ended
    internal bool IsRecyclable;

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
    // A full board runs a few hundred routines at once (every enemy's bleed, burn and bomb, every effect's
    // life): the list and the spare routines are made for that up front, so a crowd larger than any before
    // it takes spares instead of new routines.
    private const int InitialRoutines = 512;
    private readonly List<Routine> running = new(InitialRoutines);
    // ended routines that nobody outside holds, for the next RunRoutine
    private readonly Stack<Routine> spare = new(InitialRoutines);
    // routines ended since the last sweep; a step in which none ended leaves the list as it is
    private int ended;

    public RoutineScheduler(Clock clock)
    {
        this.clock = clock;
        for (int i = 0; i < InitialRoutines; i++) spare.Push(new Routine());
    }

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

    internal Routine Start(SceneObject owner, string name, IEnumerator body) => Start(owner, name, body, recyclable: false);

    internal Routine Start(SceneObject owner, string name, IEnumerator body, bool recyclable)
    {
        ArgumentNullException.ThrowIfNull(body);
        Stop(owner, name);
        var r = recyclable && spare.Count > 0 ? spare.Pop() : new Routine();
        r.Owner = owner;
        r.Name = name;
        r.Body = body;
        r.BodyIsKept = body is RoutineBody;
        r.IsRunning = true;
        r.StartedFrame = clock.FrameCount;
        r.WakeTime = 0;
        r.WakeOnReal = false;
        r.WakeCondition = null;
        r.YieldFrame = 0;
        r.IsRecyclable = recyclable;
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

    private void Kill(Routine r)
    {
        if (!r.IsRunning) return;
        ended++;
        if (r.Owner != null) r.Owner.RunningRoutineCount--;
        r.IsRunning = false;
        r.Body = null;
        r.BodyIsKept = false;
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
        if (ended > 0) Compact();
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
            bool kept = r.BodyIsKept;
            bool more;
            try
            {
                // kept bodies by a class call: an interface call at a site that sees every kind of
                // routine goes through the runtime's slow resolver
                more = kept ? Unsafe.As<RoutineBody>(body).Advance() : body.MoveNext();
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
                    r.BodyIsKept = r.Body is RoutineBody;
                    continue;
                }
                Kill(r);
                return;
            }
            var y = kept ? Unsafe.As<RoutineBody>(body).Current : body.Current;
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
                case Wait.Adjustable a:
                    r.WakeCondition = null;
                    r.WakeOnReal = false;
                    r.WakeTime = clock.Time + a.Length;
                    r.YieldFrame = clock.FrameCount;
                    return;
                case Wait.UntilWait u:
                    if (u.Condition()) continue;
                    r.WakeCondition = u.Condition;
                    return;
                case IEnumerator inner:
                    (r.Outer ??= new Stack<IEnumerator>(2)).Push(body);
                    r.Body = inner;
                    r.BodyIsKept = inner is RoutineBody;
                    continue;
                default:
                    Kill(r);
                    throw new InvalidOperationException($"routine '{r.Name}' yielded {y.GetType().Name}, which is not a wait");
            }
        }
    }

    private void Compact()
    {
        ended = 0;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning)
            {
                // nothing moves before the first ended routine, so nothing is written there
                if (w != i) running[w] = r;
                w++;
            }
            else
            {
                r.Owner = null;
                if (r.IsRecyclable) spare.Push(r);
            }
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}

/// <summary>
/// A routine body that its owner keeps and starts again and again with <see cref="SceneObject.RunRoutine"/>,
/// so a timed effect that starts many times a minute (a bleed, a time bomb) allocates nothing. It is a small
/// state machine: the owner resets it before each start, and <see cref="Step"/> runs it up to its next wait.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    private bool isStepping;

    /// <summary>Where the body stands; the owner sets it back to 0 before a start.</summary>
    protected int State;

    public object? Current { get; private set; }

    /// <summary>
    /// The body is running its step right now; starting it again from inside that step would reset the
    /// step under its own feet, so the owner takes a new body then.
    /// </summary>
    public bool IsStepping => isStepping;

    /// <summary>Runs up to the next wait and returns it (<see cref="Wait.Frame"/> for one step), or null when done.</summary>
    protected abstract Wait? Step();

    /// <summary>Makes the body start from its beginning at its next step.</summary>
    protected void Restart() => State = 0;

    bool IEnumerator.MoveNext() => Advance();

    internal bool Advance()
    {
        isStepping = true;
        try
        {
            var wait = Step();
            Current = wait;
            return wait != null;
        }
        finally
        {
            isStepping = false;
        }
    }

    void IEnumerator.Reset() => Restart();
}

/// <summary>A reusable routine body that sleeps on one wait and then calls its action.</summary>
public sealed class WaitThenCall : RoutineBody
{
    private readonly Wait wait;
    private readonly Action action;

    public WaitThenCall(Wait wait, Action action)
    {
        this.wait = wait ?? throw new ArgumentNullException(nameof(wait));
        this.action = action ?? throw new ArgumentNullException(nameof(action));
    }

    /// <summary>Resets the body for a new start.</summary>
    public WaitThenCall Begin() { Restart(); return this; }

    protected override Wait? Step()
    {
        if (State == 0) { State = 1; return wait; }
        if (State == 1) { State = 2; action(); }
        return null;
    }
}
