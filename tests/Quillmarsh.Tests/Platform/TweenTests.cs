/*
 * Pins down how tweens move objects, widgets and plain floats when the world is stepped by hand.
 * Many tests make a fresh world through Make, start tweens through World.Tweens and run a counted
 * number of steps, so an end can be checked to the exact frame. The arithmetic rests on 60 steps
 * to the second: a tween of 0.5 seconds ends on step 30. The tests also cover what can still act
 * on a tween or wait for it: its handle, a kill by target object, a completion callback and a
 * routine.
 */
using System.Collections;
using System.Numerics;
using CsCheck;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class TweenTests
{
    /// <summary>
    /// Read from the enum itself, so a newly added ease is checked at its ends without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_zero_and_ends_at_exactly_one(Ease ease)
    {
        // No tolerance is given: a curve that only comes close to 0 or 1 fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // beyond the ends (a late step) stays on the ends
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    public void An_out_ease_is_its_in_ease_turned_about(Ease inEase, Ease outEase)
    {
        // CsCheck draws many values of t and fails if the lambda returns false for one. For a
        // squared curve at t = 0.25, the in ease at 0.75 gives 0.5625, so the out ease must give
        // 0.4375.
        Gen.Float[0f, 1f].Sample(t =>
            MathF.Abs(Easing.Evaluate(outEase, t) - (1f - Easing.Evaluate(inEase, 1f - t))) < 1e-5f);
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    public void An_in_out_ease_is_symmetric_about_its_middle(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
        // Points equally far from the middle must add up to 1: a value of 0.125 at t = 0.25 calls
        // for 0.875 at 0.75.
        Gen.Float[0f, 1f].Sample(t =>
            MathF.Abs(Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t) - 1f) < 1e-5f);
    }

    private static (World w, SceneObject o) Make()
    {
        var w = new World(3);
        return (w, new SceneObject(w, "Target"));
    }

    [Fact]
    public void A_move_lands_on_its_target_on_the_last_step_and_completes_once()
    {
        var (w, o) = Make();
        int completed = 0;
        long completedOn = -1;
        var h = w.Tweens.MoveLocal(o, new Vector3(3, 0, -1), 0.5f, Ease.OutCubic)
            .OnComplete(() => { completed++; completedOn = w.Clock.FrameCount; });
        w.Run(29);
        Assert.NotEqual(new Vector3(3, 0, -1), o.LocalPosition);
        w.Step();
        Assert.Equal(new Vector3(3, 0, -1), o.LocalPosition);
        w.Run(60);
        Assert.Equal(1, completed);
        Assert.Equal(30, completedOn);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void Killing_stops_a_tween_where_it_is_without_completing_it()
    {
        var (w, o) = Make();
        var other = new SceneObject(w, "Other");
        int completed = 0;
        var h = w.Tweens.MoveLocal(o, new Vector3(10, 0, 0), 1f, Ease.Linear).OnComplete(() => completed++);
        w.Tweens.Scale(o, Vector3.Zero, 1f).OnComplete(() => completed++);
        var untouched = w.Tweens.MoveLocal(other, Vector3.One, 1f);
        // Halfway through the 60 steps each tween takes, so both kills strike in mid-flight.
        w.Run(30);
        var where = o.LocalPosition;
        h.Kill();
        Assert.False(h.IsActive);
        Assert.Equal(1, w.Tweens.Kill(o)); // the scale; the move was already killed
        w.Run(60);
        Assert.Equal(0, completed);
        Assert.Equal(where, o.LocalPosition);
        Assert.Equal(Vector3.One, other.LocalPosition);
        Assert.False(untouched.IsActive);
    }

    [Fact]
    public void Kill_finds_the_tweens_of_an_object_after_others_on_it_have_ended_and_been_swept()
    {
        var (w, o) = Make();
        float seen = 0f;
        w.Tweens.Scale(o, Vector3.Zero, 0.1f);
        w.Tweens.Float(o, 0f, 1f, 0.1f, v => seen = v);
        // Both take 0.1 seconds, 6 steps, so ten steps leave time for the sweep as well.
        w.Run(10);
        Assert.Equal(0, w.Tweens.Kill(o));     // both ended and were swept: nothing left to stop
        var a = w.Tweens.MoveLocal(o, Vector3.One, 1f);
        var b = w.Tweens.Float(o, 0f, 1f, 1f, v => seen = v);
        w.Tweens.Kill(o);
        var c = w.Tweens.Jump(o, Vector3.One, 1f, 1, 1f); // started after the kill, before the sweep
        // Only c counts: a and b are already dead, though no step has swept them yet.
        Assert.Equal(1, w.Tweens.Kill(o));
        w.Step();
        Assert.False(a.IsActive || b.IsActive || c.IsActive);
        // Still the 1 left by the first float tween: b was killed before it could drive the
        // setter.
        Assert.Equal(1f, seen);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Theory]
    // loops, yoyo, the step on which it completes (-1: never), where it is then
    [InlineData(0, false, 30, 1f)]
    [InlineData(1, false, 30, 1f)]
    [InlineData(2, true, 60, 0f)]
    [InlineData(3, true, 90, 1f)]
    [InlineData(3, false, 90, 1f)]
    public void Loops_count_plays_in_all_and_yoyo_plays_every_other_one_backwards(int loops, bool yoyo, int completeStep, float endX)
    {
        var (w, o) = Make();
        long completedOn = -1;
        int completed = 0;
        w.Tweens.MoveLocal(o, Vector3.UnitX, 0.5f, Ease.Linear).SetLoops(loops, yoyo)
            .OnComplete(() => { completed++; completedOn = w.Clock.FrameCount; });
        w.Run(15);
        Assert.Equal(0.5f, o.LocalPosition.X, 3); // the first play always goes forwards
        // Goes 60 steps past the expected end, so an extra play would show. Three yoyo plays run 0
        // to 1, 1 to 0 and 0 to 1, ending at 1 on step 90; without yoyo each play starts again
        // from 0.
        w.Run(completeStep + 60 - 15);
        Assert.Equal(1, completed);
        Assert.Equal(completeStep, completedOn);
        Assert.Equal(endX, o.LocalPosition.X, 4);
    }

    [Fact]
    public void A_yoyo_for_ever_swings_with_an_exact_period_and_never_completes()
    {
        var (w, o) = Make();
        bool completed = false;
        var h = w.Tweens.MoveLocal(o, Vector3.UnitX, 0.25f, Ease.InOutSine).SetLoops(-1, yoyo: true).OnComplete(() => completed = true);
        // Each play is 15 steps, so odd k finds the far end and even k the start. Over 80 plays,
        // 1200 steps, time lost or gained at each turn would add up and show.
        for (int k = 1; k <= 80; k++)
        {
            w.Run(15);
            Assert.Equal(k % 2 == 1 ? 1f : 0f, o.LocalPosition.X, 3);
        }
        Assert.True(h.IsActive);
        Assert.False(completed);
        Assert.Throws<ArgumentOutOfRangeException>(() => h.SetLoops(-2));
    }

    [Fact]
    public void Real_time_tweens_run_while_the_battle_is_frozen_and_game_time_ones_wait()
    {
        var w = new World(3);
        var canvas = w.CreateCanvas("ui", 0);
        var curtain = new Image(canvas, "Curtain") { Alpha = 0f };
        var marker = new Image(canvas, "Marker") { Alpha = 0f };
        w.Clock.TimeScale = 0f;
        bool curtainDone = false;
        w.Tweens.Fade(curtain, 1f, 0.5f).SetRealTime().OnComplete(() => curtainDone = true);
        w.Tweens.Fade(marker, 1f, 0.5f);
        w.Run(30);
        Assert.True(curtainDone);
        Assert.Equal(1f, curtain.Alpha);
        Assert.Equal(0f, marker.Alpha);
        // At double speed 15 steps carry 30 steps of game time, the marker's whole 0.5 seconds;
        // none of it was used up while the scale was 0.
        w.Clock.TimeScale = 2f;
        w.Run(15);
        Assert.Equal(1f, marker.Alpha);
    }

    [Fact]
    public void A_delay_holds_the_start_on_the_tween_clock()
    {
        var (w, o) = Make();
        long completedOn = -1;
        w.Tweens.MoveLocal(o, Vector3.UnitY, 0.5f, Ease.Linear).SetDelay(0.5f).OnComplete(() => completedOn = w.Clock.FrameCount);
        w.Run(30);
        Steps.AssertClose(Vector3.Zero, o.LocalPosition, 1e-5f);
        w.Run(60);
        Assert.Equal(60, completedOn);
    }

    [Fact]
    public void A_handle_goes_stale_when_its_tween_ends_and_cannot_touch_the_tween_that_reuses_the_record()
    {
        var (w, o) = Make();
        var first = w.Tweens.MoveLocal(o, Vector3.UnitX, 0.1f);
        w.Run(10);
        Assert.False(first.IsActive);
        int secondCompleted = 0, staleCompleted = 0;
        var second = w.Tweens.MoveLocal(o, Vector3.UnitZ, 0.5f).OnComplete(() => secondCompleted++);
        // These three calls go through the stale handle while the second tween is live. They must
        // neither throw nor reach it: an endless loop or a kill that leaked through would keep it
        // from completing below.
        first.OnComplete(() => staleCompleted++);
        first.SetLoops(-1);
        first.Kill();
        Assert.True(second.IsActive);
        w.Run(30);
        Assert.Equal(1, secondCompleted);
        Assert.Equal(0, staleCompleted);
        Assert.Equal(Vector3.UnitZ, o.LocalPosition);
    }

    [Fact]
    public void A_routine_waiting_for_a_tween_wakes_in_the_step_after_it_ends_or_is_killed()
    {
        var (w, o) = Make();
        var frames = new List<long>();
        IEnumerator Sequence()
        {
            yield return w.Tweens.MoveLocal(o, Vector3.One, 0.5f).WaitForCompletion();
            frames.Add(w.Clock.FrameCount);
            var h = w.Tweens.MoveLocal(o, Vector3.Zero, 10f);
            frames.Add(w.Clock.FrameCount);
            yield return h.WaitForCompletion();
            frames.Add(w.Clock.FrameCount);
        }
        o.StartRoutine("seq", Sequence());
        w.Run(40);
        // The tween ends in step 30 and the routine wakes in step 31. Starting the next tween does
        // not yield, so the same frame is noted twice.
        Assert.Equal(new long[] { 31, 31 }, frames);
        // Killed after step 40, so the routine goes on in step 41: a kill releases the waiter just
        // as an end does.
        w.Tweens.Kill(o);
        w.Step();
        Assert.Equal(new long[] { 31, 31, 41 }, frames);
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_tween_on_the_same_object()
    {
        var (w, o) = Make();
        int legs = 0;
        void Leg()
        {
            legs++;
            // Runs from inside a tween's completion, so adding a tween there must be allowed. Leg
            // is called three times: the first two calls start moves to x = 1 and x = 2, the third
            // ends the chain.
            if (legs < 3) w.Tweens.MoveLocal(o, new Vector3(legs, 0, 0), 0.25f).OnComplete(Leg);
        }
        w.Tweens.MoveLocal(o, Vector3.Zero, 0.25f).OnComplete(Leg);
        w.Run(60);
        Assert.Equal(3, legs);
        Assert.Equal(new Vector3(2, 0, 0), o.LocalPosition);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void A_jump_arcs_above_the_line_and_lands_on_the_target()
    {
        var (w, o) = Make();
        float highest = 0;
        w.Tweens.Jump(o, new Vector3(2, 0, 0), power: 1f, jumps: 2, duration: 1f);
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            highest = MathF.Max(highest, o.LocalPosition.Y);
            // Each hop takes 30 steps, so i = 29, the 30th step, falls on the landing in the
            // middle; the tops come at steps 15 and 45.
            if (i == 29) Assert.Equal(0f, o.LocalPosition.Y, 2); // between the two hops
        }
        Assert.Equal(1f, highest, 2);
        Assert.Equal(new Vector3(2, 0, 0), o.LocalPosition);
    }

    /// <summary>
    /// Records a position for each of the 30 steps of a shake in a new world, so two calls have
    /// only their equal inputs in common.
    /// </summary>
    private static List<Vector3> ShakePath()
    {
        var (w, o) = Make();
        o.LocalPosition = new Vector3(1, 2, 3);
        w.Tweens.Shake(o, 0.3f, 0.5f);
        var path = new List<Vector3>();
        for (int i = 0; i < 30; i++) { w.Step(); path.Add(o.LocalPosition); }
        return path;
    }

    [Fact]
    public void A_shake_is_the_same_in_every_run_stays_within_its_strength_and_ends_where_it_began()
    {
        var a = ShakePath();
        var b = ShakePath();
        Assert.Equal(a, b);
        Assert.Contains(a, p => p != new Vector3(1, 2, 3));
        Assert.All(a, p => Assert.True(Vector3.Distance(p, new Vector3(1, 2, 3)) <= 0.3f * 1.5f));
        Assert.Equal(new Vector3(1, 2, 3), a[^1]);
    }

    [Fact]
    public void Widget_tweens_drive_position_scale_and_a_float_setter()
    {
        var w = new World(3);
        var c = w.CreateCanvas("ui", 0);
        var panel = new Image(c, "Panel", 0, 0, 100, 100);
        float driven = -1;
        w.Tweens.MoveWidget(panel, new Vector2(40, 80), 0.5f);
        w.Tweens.ScaleWidget(panel, 1.5f, 0.5f);
        // The panel is the owner, by which Kill finds the tween; the value itself goes out through
        // the setter.
        w.Tweens.Float(panel, 10f, 20f, 0.5f, v => driven = v);
        w.Run(30);
        Assert.Equal((40f, 80f, 1.5f, 20f), (panel.X, panel.Y, panel.Scale, driven));
    }
}
