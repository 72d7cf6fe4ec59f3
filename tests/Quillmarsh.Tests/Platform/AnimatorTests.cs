/*
 * Checks how an Animator plays clips, fires their events and follows its owner's visibility inside
 * a World. The constructor builds one animator with three clips and registers it, so each World
 * step advances it by 1/60 second times speed and time scale. Every event is noted with the frame
 * it fired on, and the tests compare that list with the frames worked out from the clip times.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class AnimatorTests
{
    private readonly World w = new(1);
    private readonly SceneObject owner;
    private readonly Animator anim = new();
    private readonly List<string> heard = new();

    public AnimatorTests()
    {
        owner = new SceneObject(w, "Unit");
        // The events are written out of time order on purpose, and two share 0.5 seconds, so that
        // sorting and ties are both tested.
        anim.Add(new AnimClip("Attack", 1f, events: new[] { (0.5f, "Hit"), (0.25f, "Windup"), (0.5f, "Sound") }))
            .Add(new AnimClip("Throw", 0.5f, next: "Idle", events: (0.3f, "Release")))
            .Add(new AnimClip("Idle", 0.4f, loop: true, events: new[] { (0f, "Loop"), (0.2f, "Blink") }))
            .AddTrigger("attack", "Attack")
            .AddTrigger("throw", "Throw");
        // The frame number makes the timing part of each comparison: an event at 0.25 seconds is
        // due on frame 0.25 * 60 = 15.
        anim.EventFired += e => heard.Add($"{e}@{w.Clock.FrameCount}");
        w.RegisterAnimator(owner, anim);
    }

    [Fact]
    public void Events_fire_at_their_times_in_order_then_the_end_once_and_the_clip_holds_its_last_frame()
    {
        anim.SetTrigger("attack");
        // Half a second more than the clip lasts, which would show an End that fired again or a
        // clip that started over.
        w.Run(90);
        // events sharing a time keep the order they were written in
        Assert.Equal(new[] { "Windup@15", "Hit@30", "Sound@30", "End@60" }, heard);
        Assert.True(anim.IsFinished);
        Assert.Equal("Attack", anim.Current?.Name);
        Assert.Equal(1f, anim.Progress);
    }

    /// <summary>
    /// The one-second clip ends after 60 / (speed * time scale) steps, so 60 / 3 = 20 in the second
    /// row and 60 / 0.5 = 120 in the third.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 30)]
    [InlineData(1f, 3f, 20)]
    [InlineData(0.5f, 1f, 120)]
    public void Speed_and_the_time_scale_both_hurry_the_clip(float speed, float timeScale, int endStep)
    {
        anim.Speed = speed;
        w.Clock.TimeScale = timeScale;
        anim.Play("Attack");
        // Stops one step short, to show that the end comes neither early nor late.
        w.Run(endStep - 1);
        Assert.DoesNotContain(heard, e => e.StartsWith("End"));
        w.Step();
        Assert.Equal($"End@{endStep}", heard[^1]);
    }

    [Fact]
    public void A_frozen_battle_or_a_hidden_owner_holds_the_animation()
    {
        anim.Play("Attack");
        w.Clock.TimeScale = 0f;
        w.Run(100);
        owner.Hide();
        w.Clock.TimeScale = 1f;
        w.Run(100);
        Assert.Empty(heard);
        owner.Show();
        w.Run(15);
        // Frames keep counting through 100 frozen and 100 hidden steps, but the clip does not
        // move, so its first event comes 15 steps later, on 215.
        Assert.Equal(new[] { "Windup@215" }, heard);
    }

    [Fact]
    public void A_one_shot_clip_with_a_follow_up_ends_into_it_and_the_loop_fires_every_lap()
    {
        anim.SetTrigger("throw");
        w.Run(30 + 48);
        // Throw ends on frame 30 and Idle's event at time 0 fires with the next step, on 31. A lap
        // lasts 24 frames from frame 30, so the later laps begin on 54 and 78 and Blink follows 12
        // frames into each.
        Assert.Equal(new[] { "Release@18", "End@30", "Loop@31", "Blink@42", "Loop@54", "Blink@66", "Loop@78" }, heard);
        Assert.False(anim.IsFinished);
        Assert.Equal("Idle", anim.Current?.Name);
    }

    [Fact]
    public void One_long_step_that_covers_several_laps_fires_every_event_of_every_lap()
    {
        anim.Play("Idle");
        // Advances the animator without a World step, so all events carry the same frame number
        // and the comparison drops it. 0.9 seconds is 2 * 0.4 + 0.1.
        anim.Advance(0.9f); // two full laps and a quarter
        Assert.Equal(new[] { "Loop", "Blink", "Loop", "Blink", "Loop" }, heard.Select(h => h.Split('@')[0]));
        Assert.Equal(0.1f, anim.ClipTime, 4);
    }

    [Fact]
    public void A_handler_that_switches_clips_ends_the_old_clip_at_once()
    {
        // Added after the recording handler, so Hit is noted before the switch. Sound, due at the
        // same time, and End belong to the dropped clip and must not follow.
        anim.EventFired += e => { if (e == "Hit") anim.Play("Idle"); };
        anim.Play("Attack");
        w.Run(40);
        Assert.Equal(new[] { "Windup@15", "Hit@30", "Loop@31", }, heard);
        Assert.Equal("Idle", anim.Current?.Name);
    }

    [Fact]
    public void Unknown_names_and_events_outside_the_clip_are_programming_errors()
    {
        Assert.Throws<ArgumentException>(() => anim.Play("Dance"));
        Assert.Throws<ArgumentException>(() => anim.SetTrigger("dance"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimClip("Bad", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimClip("Bad", 1f, events: (1.5f, "Late")));
    }

    [Fact]
    public void Registering_an_animator_twice_does_not_tick_it_twice()
    {
        // The constructor has registered it already. Ticked twice a step, the clip would reach
        // Windup on frame 8 instead of 15.
        w.RegisterAnimator(owner, anim);
        anim.Play("Attack");
        w.Run(15);
        Assert.Equal(new[] { "Windup@15" }, heard);
        w.UnregisterAnimator(anim);
        w.Run(100);
        Assert.Single(heard);
    }

    [Fact]
    public void An_animator_ticks_exactly_while_its_owner_is_shown_also_when_a_parent_or_an_event_hides_it()
    {
        var parent = new SceneObject(w, "Board");
        var second = new SceneObject(w, "Second", parent);
        // At 100 seconds the clip never completes a lap here, so its time divided by the step
        // length is the number of ticks received.
        var other = new Animator().Add(new AnimClip("Walk", 100f, loop: true));
        w.RegisterAnimator(second, other);
        other.Play("Walk");
        float Ticks() => MathF.Round(other.ClipTime * 60f);
        // the first animator's event hides the second owner within the same pass: it is not ticked that step
        anim.EventFired += e => { if (e == "Windup") second.Hide(); };
        anim.SetTrigger("attack");
        w.Run(14);
        Assert.Equal(14, Ticks());
        // On step 15 the animator registered first fires Windup and hides the second owner before
        // its turn, so the count stays at 14.
        w.Run(1);
        Assert.Equal(14, Ticks());
        second.Show();
        w.Run(6);
        Assert.Equal(20, Ticks());
        // hidden through its parent, then shown again
        parent.Hide();
        w.Run(12);
        Assert.Equal(20, Ticks());
        parent.Show();
        // the first animator's entry goes; the second keeps following its owner from its new place
        w.UnregisterAnimator(anim);
        w.Run(12);
        // Twelve more ticks on top of 20: removing the other animator during play neither skips
        // this one nor ticks it twice.
        Assert.Equal(32, Ticks());
        second.Hide();
        w.Run(12);
        Assert.Equal(32, Ticks());
        second.Show();
        w.Run(1);
        Assert.Equal(33, Ticks());
    }
}
