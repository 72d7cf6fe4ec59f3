using CsCheck;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// Save requests coalesce within half a second of game time and writes never overlap. The writes go to
/// the real store, but the test decides on which step each one finishes, so every time here is a step of
/// the game clock.
/// </summary>
public class SaveCoalescingTests
{
    private const double Frame = 1.0 / 60.0;
    private const double Eps = 1e-6;

    /// <summary>A guest in the lobby with every cloud call finishing on the step it is made.</summary>
    private static (CloudGame Game, GatedDatabase Db) SignedIn(TempFolder tmp)
    {
        var g = new CloudGame(tmp.Db);
        var cloud = new GatedCloud(tmp.Db, () => g.World.Clock.Time);
        g.FB.Cloud = cloud;
        g.Run(0.6f);
        g.Click(g.Gpgs.GuestLogInButton);
        for (int i = 0; i < 10 && g.Screen != ScreenType.Lobby; i++) g.Step();
        Assert.Equal(ScreenType.Lobby, g.Screen);
        Assert.Single(cloud.Db.Writes); // the new player's first record
        cloud.Db.Writes.Clear();
        return (g, cloud.Db);
    }

    [Fact]
    public void Ten_requests_a_tenth_of_a_second_apart_make_one_write_half_a_second_after_the_last()
    {
        using var tmp = new TempFolder();
        var (g, db) = SignedIn(tmp);
        int before = g.FB.SaveRequests;
        double last = 0;
        for (int i = 0; i < 10; i++)
        {
            if (i > 0) g.Step(6);
            last = g.World.Clock.Time;
            g.FB.Reserve_SAVE("test " + i);
        }
        g.Step(29);
        Assert.Empty(db.Writes);
        g.Step(1);
        var w = Assert.Single(db.Writes);
        Assert.InRange(w.Start - last, 0.5 - Eps, 0.5 + Frame);
        g.Run(5f);
        Assert.Single(db.Writes);
        Assert.Equal(10, g.FB.SaveRequests - before);
        Assert.Equal(w.Json, StoreFile.Read(tmp.Db, g.FB.RecordPath));
    }

    [Fact]
    public void The_half_second_counts_game_time_so_a_frozen_battle_holds_the_write()
    {
        using var tmp = new TempFolder();
        var (g, db) = SignedIn(tmp);
        g.FB.Reserve_SAVE("frozen");
        g.World.Clock.TimeScale = 0f;
        g.Run(3f);
        Assert.Empty(db.Writes);
        g.World.Clock.TimeScale = 2f;
        g.Step(15); // 15 steps at double speed are half a second of game time
        Assert.Single(db.Writes);
    }

    [Fact]
    public void A_request_made_during_a_write_waits_for_it_and_is_written_after_it()
    {
        using var tmp = new TempFolder();
        var (g, db) = SignedIn(tmp);
        db.HoldWrites = true;
        g.FB.Reserve_SAVE("first");
        g.Run(0.55f);
        Assert.Single(db.Writes);
        Assert.True(g.FB.IsSaving);

        g.B.DataManager.Save.Dia = 777;
        g.FB.Reserve_SAVE("during the write");
        g.Run(2f); // long past its half second, but the first write is still in flight
        Assert.Single(db.Writes);
        Assert.True(g.FB.IsSaveReserved);

        db.Release();
        double released = g.World.Clock.Time;
        g.Step(2);
        Assert.Equal(2, db.Writes.Count);
        Assert.True(db.Writes[1].Start >= db.Writes[0].End!.Value);
        Assert.True(db.Writes[1].Start <= released + 2 * Frame);
        db.Release();
        g.Step();
        Assert.False(g.FB.IsSaving);
        Assert.Equal(1, db.MaxInFlight);
        Assert.Contains("\"Dia\":777", StoreFile.Read(tmp.Db, g.FB.RecordPath));
    }

    [Fact]
    public void A_burst_of_a_thousand_requests_makes_exactly_one_write()
    {
        using var tmp = new TempFolder();
        var (g, db) = SignedIn(tmp);
        int before = g.FB.SaveRequests;
        for (int i = 0; i < 1000; i++) g.FB.Reserve_SAVE("burst");
        g.Run(3f);
        Assert.Single(db.Writes);
        Assert.Equal(1000, g.FB.SaveRequests - before);
        Assert.True(g.World.Log.Contains("Saved by burst"));
    }

    [Fact]
    public void Requests_before_the_record_is_loaded_are_logged_but_never_written()
    {
        using var tmp = new TempFolder();
        var g = new CloudGame(tmp.Db);
        g.B.DataManager.Save.Dia = 5;
        g.FB.Reserve_SAVE("before sign-in");
        g.Run(2f);
        Assert.True(g.World.Log.Contains("Saved by before sign-in"));
        Assert.Equal(1, g.FB.SaveRequests);
        Assert.False(g.FB.IsSaveReserved);
        Assert.False(File.Exists(tmp.Db));
    }

    /// <summary>One step of a generated run: wait some steps, then maybe ask for a save.</summary>
    private readonly record struct Move(int Wait, bool Request);

    [Fact]
    public void Any_run_of_requests_gives_writes_that_never_overlap_and_each_follow_their_last_request_by_half_a_second()
    {
        var moves = Gen.Select(Gen.Int[0, 45], Gen.Bool, (w, r) => new Move(w, r)).Array[1, 40];
        var durations = Gen.Int[0, 50].Array[40];
        int run = 0;
        Gen.Select(moves, durations).Sample(t =>
        {
            var (plan, writeSteps) = t;
            using var sub = new TempFolder();
            var (g, db) = SignedIn(sub);
            db.HoldWrites = true;
            // each request with the number of writes already started when it was made
            var requests = new List<(double Time, int WritesBefore)>();
            void Tick()
            {
                g.Step();
                // a held write finishes after its drawn number of steps
                var open = db.Writes.FirstOrDefault(w => w.End == null);
                if (open != null && g.World.Clock.Time - open.Start >= writeSteps[db.Writes.IndexOf(open) % writeSteps.Length] * Frame - Eps)
                    db.Release();
            }
            foreach (var m in plan)
            {
                for (int i = 0; i < m.Wait; i++) Tick();
                if (m.Request) { requests.Add((g.World.Clock.Time, db.Writes.Count)); g.FB.Reserve_SAVE("prop"); }
            }
            for (int i = 0; i < 60 * 6 && (g.FB.IsSaving || g.FB.IsSaveReserved); i++) Tick();

            Assert.False(g.FB.IsSaving || g.FB.IsSaveReserved);
            Assert.True(db.MaxInFlight <= 1, "two writes were in flight at once");
            for (int i = 1; i < db.Writes.Count; i++)
                Assert.True(db.Writes[i].Start >= db.Writes[i - 1].End!.Value - Eps, "two writes overlapped");
            for (int k = 0; k < db.Writes.Count; k++)
            {
                var covered = requests.Where(r => r.WritesBefore <= k).ToList();
                Assert.True(covered.Count > 0, "a write with no request before it");
                double gap = db.Writes[k].Start - covered.Max(r => r.Time);
                Assert.True(gap >= 0.5 - Eps, $"a write {gap:0.000} s after its last request");
            }
            // every request is covered: some write started after the last request was made
            if (requests.Count > 0) Assert.True(db.Writes.Count > requests[^1].WritesBefore, "the last request was never written");
            Assert.True(db.Writes.Count <= requests.Count);
            Interlocked.Increment(ref run); // samples run on several threads
        }, iter: 60);
        Assert.Equal(60, run);
    }
}
