/*
 * Checks that a recording survives being written and read, that unreadable files are refused with
 * a one-line error, and that ReplayStore limits and names what it keeps. The tests share one
 * recorded battle, made on first use, and derive their good and bad bytes from it. Files go into a
 * temporary folder that the constructor creates and Dispose removes. A test that changes the
 * shared recording has to work on a copy or put the old value back.
 */
using Quillmarsh.Platform;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Replays;

/// <summary>The replay file and the folder that keeps them: round trips, refusals in one line, names that stay inside.</summary>
public class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid gives each case its own
    /// folder and the directory listings below see no files from other cases.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quillmarsh-replays-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Playing a battle is slow, so the result is kept in a static Lazy and reused by the test
    /// cases.
    /// </summary>
    private static readonly Lazy<Replay> Battle = new(() => ReplayTests.MouseBattle(1800));

    public ReplayFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_written_recording_reads_back_whole_and_still_replays_to_its_digest()
    {
        var path = Path.Combine(dir, "a" + ReplayFile.Extension);
        ReplayFile.Write(path, Battle.Value);
        var back = ReplayFile.Load(path, out var error);
        Assert.Null(error);
        // Comparing the encoded bytes covers whatever the format stores, without listing fields
        // here.
        Assert.Equal(ReplayFile.ToBytes(Battle.Value), ReplayFile.ToBytes(back!));
        Assert.True(ReplayPlayer.Headless(back!).RunToEnd());
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "cut", "damaged, cut off or edited" },
        { "flipped", "damaged, cut off or edited" },
        { "edited-wave", "damaged, cut off or edited" },
        { "not-a-replay", "is not a Quillmarsh replay" },
        { "empty", "is not a Quillmarsh replay" },
        { "other-version", "was recorded by Quillmarsh 0.9.0.0; this is" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_in_one_line_and_nothing_is_touched(string kind, string says)
    {
        var good = ReplayFile.ToBytes(Battle.Value);
        // The null of the last arm stands for the missing file: nothing is written, so Load meets
        // a path that does not exist.
        byte[]? bytes = kind switch
        {
            "cut" => good[..(good.Length / 2)],
            "flipped" => Flip(good, good.Length / 3),
            "edited-wave" => Flip(good, good.Length - 40),
            "not-a-replay" => "{\"Dia\": 5}"u8.ToArray(),
            "empty" => Array.Empty<byte>(),
            "other-version" => ReplayFile.ToBytes(Copy(Battle.Value, "0.9.0.0")),
            _ => null,
        };
        var path = Path.Combine(dir, kind + ReplayFile.Extension);
        if (bytes != null) File.WriteAllBytes(path, bytes);
        // The snapshot holds file names and lengths, enough to notice a file that Load created,
        // deleted, cut or extended.
        var before = Directory.GetFiles(dir).Select(f => (f, File.ReadAllBytes(f).Length)).ToList();
        Assert.Null(ReplayFile.Load(path, out var error));
        Assert.Contains(says, error);
        Assert.DoesNotContain('\n', error!);
        Assert.StartsWith($"the replay '{kind}{ReplayFile.Extension}'", error);
        Assert.Equal(before, Directory.GetFiles(dir).Select(f => (f, File.ReadAllBytes(f).Length)).ToList());
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // XOR with a nonzero mask changes the byte whatever its value, so the damage is certain.
        // The clone leaves the caller's array intact.
        c[at] ^= 0x5A;
        return c;
    }

    private static Replay Copy(Replay r, string version)
    {
        // Encoding and parsing yields a separate Replay, so the new version text does not reach
        // the shared battle.
        var c = ReplayFile.Parse(ReplayFile.ToBytes(r), out _)!;
        c.GameVersion = version;
        return c;
    }

    [Fact]
    public void The_folder_keeps_the_last_twenty_and_the_saved_ones_under_their_names()
    {
        var store = new ReplayStore(dir, new DevLog());
        var r = Battle.Value;
        // The loop below moves RecordedAt on the shared recording, so the first value is
        // remembered and restored at the end.
        var start = r.RecordedAt;
        // Three more than the limit are kept, one minute apart. Minutes 0, 1 and 2 must drop out,
        // and the newest left is minute KeepRecent + 2.
        for (int i = 0; i < ReplayStore.KeepRecent + 3; i++)
        {
            r.RecordedAt = start.AddMinutes(i);
            Assert.NotNull(store.Keep(r));
        }
        Assert.NotNull(store.Save(r, "My best run", out var problem));
        Assert.Null(problem);
        var list = store.List();
        // The saved recording does not use up a recent slot, hence the limit plus one.
        Assert.Equal(ReplayStore.KeepRecent + 1, list.Count);
        Assert.Equal("My best run", Assert.Single(list, e => e.Saved).Name);
        // the three oldest went; the newest is first
        Assert.DoesNotContain(list, e => e.RecordedAt < start.AddMinutes(3));
        Assert.Equal(start.AddMinutes(ReplayStore.KeepRecent + 2), list.First(e => !e.Saved).RecordedAt);
        Assert.All(list, e => Assert.Equal("E1", e.MapName));
        r.RecordedAt = start;
    }

    [Theory]
    [InlineData("../escape", "Replay_NameChars")]
    [InlineData("/etc/passwd", "Replay_NameChars")]
    [InlineData("a\\b", "Replay_NameChars")]
    [InlineData("name.qmreplay", "Replay_NameChars")]
    [InlineData("   ", "Replay_NameEmpty")]
    [InlineData("an extremely long name that goes on and on past forty", "Replay_NameLong")]
    public void A_name_that_could_leave_the_folder_is_refused_and_nothing_is_written(string name, string problemKey)
    {
        // The store sits one level below the folder that is searched, so a file written through
        // "../escape" would still be found.
        var store = new ReplayStore(Path.Combine(dir, "store"), new DevLog());
        Assert.Null(store.Save(Battle.Value, name, out var problem));
        Assert.Equal(problemKey, problem);
        Assert.Empty(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
    }
}
