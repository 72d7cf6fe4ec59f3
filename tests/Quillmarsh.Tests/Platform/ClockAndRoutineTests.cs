/*
 * Checks the game clock and the routines that sleep on it. The clock keeps real time and game
 * time, which runs at the time scale; routines are enumerators owned by a scene object, known by
 * name, that yield waits for a step, a length of either time or a condition. A routine's first
 * stretch runs inside StartRoutine, and later ones run when the World steps, after the updates and
 * in starting order. Many tests use Steps.Marks, which notes the frame number at the start and
 * after each wait, and then compare the whole list.
 */
using System.Collections;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class ClockTests
{
    [Fact]
    public void Time_scale_zero_freezes_game_time_and_leaves_real_time_running()
    {
        var c = new Clock();
        for (int i = 0; i < 60; i++) c.Advance();
        c.TimeScale = 0f;
        for (int i = 0; i < 120; i++) c.Advance();
        // The step is widened to double before multiplying; a float product could be rounded by
        // more than the nine decimals compared here allow.
        Assert.Equal(60 * (double)Clock.Step, c.Time, 9);
        Assert.Equal(180 * (double)Clock.Step, c.RealTime, 9);
        Assert.Equal(0f, c.DeltaTime);
        Assert.Equal(Clock.Step, c.UnscaledDeltaTime);
        Assert.Equal(180, c.FrameCount);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(3f)]
    public void Game_time_runs_at_the_time_scale(float scale)
    {
        var c = new Clock { TimeScale = scale };
        for (int i = 0; i < 60; i++) c.Advance();
        Assert.Equal(scale, c.Time, 4);
        Assert.Equal(1.0, c.RealTime, 4);
        Assert.Equal(Clock.Step * scale, c.DeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_undefined_time_scale_is_refused(float scale)
    {
        var c = new Clock();
        Assert.Throws<ArgumentOutOfRangeException>(() => c.TimeScale = scale);
        Assert.Equal(1f, c.TimeScale);
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_step_never_runs_the_clocks_backwards_or_off_the_end(float seconds)
    {
        var c = new Clock();
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Advance(seconds));
        // The bad length is rejected before anything is counted, so neither the frame count nor
        // real time has moved.
        Assert.Equal(0, c.FrameCount);
        Assert.Equal(0.0, c.RealTime);
    }
}

public class RoutineTests
{
    private static (World w, SceneObject o) Make()
    {
        var w = new World(1);
        return (w, new SceneObject(w, "Owner"));
    }

    [Theory]
    [InlineData(1f, 0, 60)]
    [InlineData(1f, 37, 97)]
    [InlineData(2f, 0, 30)]
    [InlineData(3f, 0, 20)]
    [InlineData(3f, 5, 25)]
    public void A_one_second_wait_wakes_on_exactly_the_step_that_completes_the_second(float scale, int startAfter, int expectedStep)
    {
        var (w, o) = Make();
        w.Clock.TimeScale = scale;
        w.Run(startAfter);
        var frames = new List<long>();
        o.StartRoutine("r", Steps.Marks(w.Clock, frames, Wait.Seconds(1f)));
        // Runs to one step short of the wake. With a start at 37 and scale 1, 59 steps reach frame
        // 96 with just the starting mark, and the next step, 97, adds the second; a wake one step
        // early or late fails.
        w.Run(expectedStep - startAfter - 1);
        Assert.Single(frames);
        w.Step();
        Assert.Equal(new long[] { startAfter, expectedStep }, frames);
    }

    [Fact]
    public void A_cached_wait_in_a_loop_keeps_the_period_exact_over_a_long_run()
    {
        var (w, o) = Make();
        // One Wait object is yielded again and again, so it can't carry a deadline that the first
        // sleep uses up. The k-th wake must fall on step 60 × k; an error carried over from one
        // sleep to the next would show as drift within the 7200 steps.
        var oneSec = Wait.Seconds(1f);
        var frames = new List<long>();
        IEnumerator Loop()
        {
            while (true)
            {
                yield return oneSec;
                frames.Add(w.Clock.FrameCount);
            }
        }
        o.StartRoutine("income", Loop());
        w.Run(60 * 120);
        Assert.Equal(Enumerable.Range(1, 120).Select(k => (long)(60 * k)), frames);
    }

    [Fact]
    public void A_frozen_battle_stops_game_waits_but_real_waits_go_on()
    {
        var (w, o) = Make();
        var game = new List<long>();
        var real = new List<long>();
        w.Clock.TimeScale = 0f;
        o.StartRoutine("game", Steps.Marks(w.Clock, game, Wait.Seconds(1f)));
        o.StartRoutine("real", Steps.Marks(w.Clock, real, Wait.RealSeconds(1f)));
        w.Run(100);
        Assert.Equal(new long[] { 0, 60 }, real);
        Assert.Equal(new long[] { 0 }, game);
        // The game wait has used none of its second during the 100 frozen steps, so it ends 60
        // steps from here, at 160.
        w.Clock.TimeScale = 1f;
        w.Run(60);
        Assert.Equal(new long[] { 0, 160 }, game);
    }

    [Fact]
    public void Frame_and_null_waits_resume_on_the_next_step_each()
    {
        var (w, o) = Make();
        var frames = new List<long>();
        o.StartRoutine("r", Steps.Marks(w.Clock, frames, Wait.Frame, null, Wait.Frame));
        w.Run(5);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, frames);
    }

    /// <summary>
    /// Starts its routine from an update in step 3, before the World reaches the routines of that
    /// step. The exact match on the frame number makes it start once; starting the same name on
    /// later steps would replace the routine each time.
    /// </summary>
    private sealed class StartsOnUpdate : SceneObject, IUpdatable
    {
        public readonly List<long> Frames = new();
        public StartsOnUpdate(World w) : base(w, "Starter") { }

        public void Update()
        {
            if (World.Clock.FrameCount == 3) StartRoutine("r", Steps.Marks(World.Clock, Frames, Wait.Frame, Wait.Seconds(0f)));
        }
    }

    [Fact]
    public void A_routine_started_before_the_routines_run_in_a_step_does_not_pass_a_frame_wait_in_that_same_step()
    {
        var w = new World(1);
        var starter = new StartsOnUpdate(w);
        w.Run(6);
        // started in step 3 by an update: the frame wait ends in step 4, the zero wait one step later
        Assert.Equal(new long[] { 3, 4, 5 }, starter.Frames);
    }

    [Fact]
    public void Until_is_asked_every_step_and_continues_at_once_when_already_true()
    {
        var (w, o) = Make();
        bool open = false;
        var frames = new List<long>();
        // A condition is asked at the yield itself, then once in each step. The first is already
        // true, giving two marks at 0. The second sees open in step 11, the first step after it is
        // set, and the third sees it false again in step 14.
        o.StartRoutine("r", Steps.Marks(w.Clock, frames, Wait.Until(() => true), Wait.Until(() => open), Wait.While(() => open)));
        Assert.Equal(new long[] { 0, 0 }, frames);
        w.Run(10);
        open = true;
        w.Run(3);
        Assert.Equal(new long[] { 0, 0, 11 }, frames);
        open = false;
        w.Step();
        Assert.Equal(new long[] { 0, 0, 11, 14 }, frames);
        Assert.False(o.IsRoutineRunning("r"));
    }

    [Fact]
    public void A_yielded_routine_runs_to_its_end_first_and_the_outer_one_carries_on_in_the_same_step()
    {
        var (w, o) = Make();
        var log = new List<string>();
        IEnumerator Inner(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                log.Add($"{name}{w.Clock.FrameCount}");
                yield return Wait.Frame;
            }
        }
        IEnumerator Middle()
        {
            yield return Inner("a", 2);
            log.Add($"m{w.Clock.FrameCount}");
            yield return Inner("b", 1);
        }
        IEnumerator Outer()
        {
            yield return Middle();
            log.Add($"o{w.Clock.FrameCount}");
        }
        // The chain opens at once down to the innermost body, which logs a0. Step 1 logs a1; in
        // step 2 the first inner ends, Middle logs m2 and starts the second, which logs b2; in
        // step 3 that one and Middle end and Outer logs o3. No step is lost when an inner routine
        // hands back.
        o.StartRoutine("r", Outer());
        w.Run(5);
        Assert.Equal(new[] { "a0", "a1", "m2", "b2", "o3" }, log);
        Assert.False(o.IsRoutineRunning("r"));
    }

    [Fact]
    public void Stopping_a_routine_inside_a_nested_one_ends_the_whole_chain()
    {
        var (w, o) = Make();
        var log = new List<string>();
        IEnumerator Inner()
        {
            while (true) { log.Add("inner"); yield return null; }
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer after");
        }
        o.StartRoutine("r", Outer());
        // One entry comes from the start and one from each of these two steps, which makes the
        // three expected below.
        w.Run(2);
        o.StopRoutine("r");
        w.Run(3);
        Assert.Equal(new[] { "inner", "inner", "inner" }, log);
        Assert.Equal(0, w.Routines.Count);
    }

    [Fact]
    public void Starting_a_name_again_on_the_same_object_replaces_it_and_leaves_other_objects_alone()
    {
        var (w, o) = Make();
        var other = new SceneObject(w, "Other");
        var first = new List<long>();
        var second = new List<long>();
        var elsewhere = new List<long>();
        var r1 = o.StartRoutine("spawn", Steps.Marks(w.Clock, first, Wait.Frame, Wait.Frame));
        other.StartRoutine("spawn", Steps.Marks(w.Clock, elsewhere, Wait.Frame));
        w.Step();
        // The replacement runs its first stretch inside this call, so frame 1 appears in both
        // lists: as the last mark of the old routine and the first of the new.
        var r2 = o.StartRoutine("spawn", Steps.Marks(w.Clock, second, Wait.Frame));
        Assert.False(r1.IsAlive);
        Assert.True(r2.IsAlive);
        w.Run(3);
        Assert.Equal(new long[] { 0, 1 }, first);
        Assert.Equal(new long[] { 1, 2 }, second);
        Assert.Equal(new long[] { 0, 1 }, elsewhere);
        // handles are never reused for later routines, so an old one keeps telling the truth
        o.StartRoutine("later", Steps.Marks(w.Clock, new List<long>(), Wait.Seconds(5f)));
        Assert.False(r1.IsAlive);
        Assert.False(r2.IsAlive);
    }

    [Fact]
    public void Stop_by_name_stops_only_that_name()
    {
        var (w, o) = Make();
        o.StartRoutine("a", Steps.Marks(w.Clock, new List<long>(), Wait.Seconds(9f)));
        o.StartRoutine("b", Steps.Marks(w.Clock, new List<long>(), Wait.Seconds(9f)));
        o.StopRoutine("a");
        Assert.False(o.IsRoutineRunning("a"));
        Assert.True(o.IsRoutineRunning("b"));
        o.StopAllRoutines();
        Assert.Equal(0, w.Routines.Count);
    }

    [Fact]
    public void Hiding_an_object_or_its_parent_stops_its_routines_for_good()
    {
        var w = new World(1);
        var parent = new SceneObject(w, "Parent");
        var child = new SceneObject(w, "Child", parent);
        var frames = new List<long>();
        child.StartRoutine("r", Steps.Marks(w.Clock, frames, Wait.Frame, Wait.Frame, Wait.Frame));
        w.Step();
        // Hiding the parent is enough to stop the child's routine, with two frame waits left.
        // Showing it again does not bring the routine back, so the marks stay at 0 and 1.
        parent.Hide();
        w.Step();
        parent.Show();
        w.Run(3);
        Assert.Equal(new long[] { 0, 1 }, frames);
        Assert.False(child.IsRoutineRunning("r"));
        parent.Hide();
        Assert.Throws<InvalidOperationException>(() => child.StartRoutine("r", Steps.Marks(w.Clock, frames)));
    }

    [Fact]
    public void A_routine_that_stops_itself_or_hides_its_owner_ends_and_the_rest_of_the_step_still_runs()
    {
        var w = new World(1);
        var a = new SceneObject(w, "A");
        var b = new SceneObject(w, "B");
        var log = new List<string>();
        IEnumerator StopsItself()
        {
            yield return null;
            log.Add("self 1");
            a.StopRoutine("self");
            log.Add("self 2"); // the body runs on to its next yield, then never again
            yield return null;
            log.Add("self 3");
        }
        IEnumerator HidesOwner()
        {
            yield return null;
            log.Add("hider 1");
            b.Hide();
            yield return null;
            log.Add("hider 2");
        }
        IEnumerator Bystander()
        {
            while (true) { yield return null; log.Add($"bystander {w.Clock.FrameCount}"); }
        }
        // Starting order is running order here. In step 1 self logs twice and ends, hider logs and
        // hides b, which stops sibling before its turn, and a's bystander still runs. In step 2 it
        // alone is left, hence the count of 1.
        a.StartRoutine("self", StopsItself());
        b.StartRoutine("hider", HidesOwner());
        b.StartRoutine("sibling", Bystander());
        a.StartRoutine("bystander", Bystander());
        w.Run(2);
        Assert.Equal(new[] { "self 1", "self 2", "hider 1", "bystander 1", "bystander 2" }, log);
        Assert.Equal(1, w.Routines.Count);
    }

    [Fact]
    public void Routines_wake_in_the_order_they_were_started_and_a_restarted_one_goes_last()
    {
        var w = new World(1);
        var log = new List<string>();
        var objects = new[] { "A", "B", "C" }.Select(n => new SceneObject(w, n)).ToArray();
        IEnumerator Tick(string name)
        {
            while (true) { yield return Wait.Frame; log.Add(name); }
        }
        foreach (var o in objects) o.StartRoutine("tick", Tick(o.Name));
        w.Step();
        // Replacing a routine gives it a new place at the end, not the place of the old one. Tick
        // yields before it logs, so the start itself adds nothing to the list.
        objects[1].StartRoutine("tick", Tick("B"));
        w.Step();
        Assert.Equal(new[] { "A", "B", "C", "A", "C", "B" }, log);
    }

    [Fact]
    public void A_wait_of_no_number_is_refused_when_it_is_made()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.RealSeconds(float.NaN));
    }

    [Fact]
    public void Yielding_something_that_is_not_a_wait_is_a_programming_error()
    {
        var (w, o) = Make();
        IEnumerator Bad()
        {
            yield return Wait.Frame;
            yield return 42;
        }
        o.StartRoutine("bad", Bad());
        // The start gets as far as the frame wait; the 42 is met in step 1, where the exception
        // comes out of World.Step and the routine is dropped.
        Assert.Throws<InvalidOperationException>(() => w.Step());
        Assert.False(o.IsRoutineRunning("bad"));
    }

    [Fact]
    public void A_kept_body_run_again_and_again_keeps_its_timing_and_its_place_and_allocates_nothing()
    {
        var (w, o) = Make();
        var calls = new List<long>();
        var order = new List<string>();
        var body = new WaitThenCall(Wait.Seconds(0.5f), () => { calls.Add(w.Clock.FrameCount); order.Add("kept"); });
        var other = new SceneObject(w, "Other");
        other.StartRoutine("Note", Note(order, Wait.Seconds(0.5f)));
        o.RunRoutine("Life", body.Begin());
        w.Run(60);
        // half a second after its start, and after the routine started before it
        Assert.Equal(new long[] { 30 }, calls);
        Assert.Equal(new[] { "note", "kept" }, order);

        // started again before its wait is over, it starts afresh, as a routine of the same name does
        o.RunRoutine("Life", body.Begin());
        w.Run(20);
        o.RunRoutine("Life", body.Begin());
        // The second start put the wake back to 30 steps from itself. Under the first one the call
        // would have come 10 steps into this run.
        w.Run(29);
        Assert.Single(calls);
        w.Run(1);
        Assert.Equal(2, calls.Count);
        Assert.False(o.IsRoutineRunning("Life"));

        // Warms up the code before measuring, with 31 steps a round: 30 for the half second and
        // one to spare. The capacities set below leave room for 20 calls and at most 60 order
        // entries, so the lists do not grow inside a window.
        for (int i = 0; i < 10; i++) { o.RunRoutine("Life", body.Begin()); w.Run(31); }
        order.Clear();
        calls.Capacity = 64;
        order.Capacity = 256;
        // at least one clean window of three: a one-off by the runtime is not the routine's
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            calls.Clear();
            // Counts this thread alone, so tests running on other threads do not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) { o.RunRoutine("Life", body.Begin()); w.Run(31); }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // Shows that the measured rounds did their work; zero bytes would mean nothing if the
        // callback had not run.
        Assert.Equal(20, calls.Count);
    }

    [Fact]
    public void An_adjustable_wait_sleeps_its_length_as_yielded_and_a_change_counts_from_the_next_yield()
    {
        var (w, o) = Make();
        var delay = new Wait.Adjustable(0.5f);
        var frames = new List<long>();
        IEnumerator Attacks()
        {
            while (true)
            {
                yield return delay;
                frames.Add(w.Clock.FrameCount);
            }
        }
        o.StartRoutine("attacks", Attacks());
        // set in the middle of the first sleep: that sleep keeps its half second, the next one is a second
        w.Run(10);
        delay.Length = 1f;
        // Ends at frame 90: the first sleep wakes at 30, the loop yields the wait again at its new
        // length and wakes 60 steps later.
        w.Run(30 + 60 - 10);
        Assert.Equal(new long[] { 30, 90 }, frames);
        Assert.Throws<ArgumentOutOfRangeException>(() => delay.Length = float.NaN);
        Assert.Equal(1f, delay.Length);
    }

    private static IEnumerator Note(List<string> order, Wait wait)
    {
        yield return wait;
        order.Add("note");
    }
}
