/*
 * Checks how the silent audio device times its sources and how the development log keeps its
 * entries. The device and the log read time through a delegate or a World's clock, so it moves
 * only when a test steps the world or sets a variable. One World step is a sixtieth of a second.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class SilentAudioTests
{
    [Fact]
    public void A_silent_source_plays_for_its_length_over_its_pitch_by_the_real_clock()
    {
        var w = new World(1, audio: null);
        var device = new SilentAudioDevice(() => w.Clock.RealTime, name => name == "long" ? 1f : 0.5f);
        var s = device.CreateSource("long");
        Assert.False(device.IsAvailable);
        Assert.False(s.IsPlaying);
        s.Pitch = 2f;
        s.Play();
        w.Clock.TimeScale = 0f; // a frozen battle does not freeze sound
        // 15 steps are 0.25 s of real time, and at pitch 2 that is 0.5 s into the one-second clip;
        // 15 more reach its end.
        w.Run(15);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        w.Run(15);
        Assert.False(s.IsPlaying);
        Assert.Equal(1f, s.Time);
    }

    [Fact]
    public void Playing_again_restarts_stop_ends_and_a_loop_wraps()
    {
        var w = new World(1);
        var device = new SilentAudioDevice(() => w.Clock.RealTime);
        var s = (SilentAudioDevice.Source)device.CreateSource("cue");
        s.Play();
        w.Run(12);
        // At 0.2 s the source is still playing, so this call has to rewind it and still count as a
        // second play.
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal(2, s.PlayCount);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        s.Loop = true;
        s.Play();
        w.Run(45); // 0.75 s of a 0.5 s clip
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 3);
    }
}

public class DevLogTests
{
    [Fact]
    public void The_ring_keeps_the_newest_entries_oldest_first_with_the_time_they_were_made()
    {
        double now = 0;
        var log = new DevLog(3) { Clock = () => now };
        var heard = new List<string>();
        log.Logged += e => heard.Add(e.Message);
        for (int i = 1; i <= 5; i++) { now = i; log.Info("Saved by " + i); }
        log.Warning("has no Diamond");
        Assert.Equal(3, log.Count);
        Assert.Equal(new[] { "Saved by 4", "Saved by 5", "has no Diamond" }, log.Entries().Select(e => e.Message));
        // The warning shares 5.0 with the entry before it because now was not moved between them.
        Assert.Equal(new[] { 4.0, 5.0, 5.0 }, log.Entries().Select(e => e.RealTime));
        Assert.Equal(LogLevel.Warning, log.Entries().Last().Level);
        // Listeners hear six messages though the ring holds three: an entry is announced even if
        // it is pushed out later.
        Assert.Equal(6, heard.Count);
        Assert.True(log.Contains("Diamond"));
        Assert.False(log.Contains("Saved by 1"));
        log.Clear();
        Assert.Empty(log.Entries());
        log.Error("after");
        Assert.Equal(new[] { "after" }, log.Entries().Select(e => e.Message));
    }

    [Fact]
    public void A_world_stamps_its_log_with_real_time_and_a_ring_needs_room_for_one()
    {
        var w = new World(1);
        w.Clock.TimeScale = 0f;
        w.Run(30);
        w.Log.Info("paused");
        Assert.Equal(0.5, w.Log.Entries().Single().RealTime, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => new DevLog(0));
    }
}
