/*
 * Checks AnalysisManager, which counts player statistics from a JSON export of user records.
 * Record builds one user's JSON from a fresh SAVE with chosen keys changed, Export wraps such
 * records in a whole export, and Counted runs the manager over it with a fixed day. The tests then
 * read the counters, the chart buckets, the texts that Show fills in, or the error that stopped
 * the count. A bad record is skipped and counted as malformed, while a fault in the export itself
 * ends the count without figures. Small buffers and several workers check that the result does not
 * depend on how the input is cut or shared out.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Services;
using Quillmarsh.Tests.Progression;

namespace Quillmarsh.Tests.Services;

/// <summary>The statistics console's counter: the figures, the bad exports and the streaming reader.</summary>
public class AnalysisTests
{
    /// <summary>
    /// A fixed day is handed to the manager in place of the clock, so the days-ago figures come out
    /// the same whenever the tests run.
    /// </summary>
    private static readonly DateTime Today = new(2025, 5, 20);

    private static string Date(int daysAgo) => Today.AddDays(-daysAgo).ToString(AnalysisManager.DateFormat, CultureInfo.CurrentCulture);

    /// <summary>A record as the game uploads it, with the given keys changed (a null value drops the key).</summary>
    private static string Record(params (string Key, object? Value)[] changes)
    {
        // Keys that a test does not name keep the values of a fresh save, so a figure moves just
        // because of the change under test.
        var values = new SAVE(Today).ToStringForFB().ToValues();
        foreach (var (k, v) in changes)
        {
            if (v == null) values.Remove(k);
            else values[k] = v;
        }
        var sb = new StringBuilder("{");
        foreach (var (k, v) in values)
        {
            // A length of 1 means just the opening brace is there, so the first pair gets no comma
            // before it.
            if (sb.Length > 1) sb.Append(',');
            // Booleans need their own case because Convert.ToString would give "True", which is
            // not JSON. Numbers use the invariant culture so that the machine's settings cannot
            // alter them.
            sb.Append(RecordJson.Quote(k)).Append(':').Append(v switch
            {
                string s => RecordJson.Quote(s),
                bool b => b ? "true" : "false",
                RawJson raw => raw.Text,
                _ => Convert.ToString(v, CultureInfo.InvariantCulture),
            });
        }
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Text that Record inserts without quoting, which lets a test put a value of the wrong JSON
    /// type under a known key.
    /// </summary>
    private sealed record RawJson(string Text);

    /// <summary>
    /// Record texts go in unchecked, so a test can pass something like [1,2] as a user. The version
    /// keys on either side make the reader pass over members other than Users.
    /// </summary>
    private static string Export(params (string Uid, string Record)[] users) =>
        "{\"Version\":\"1.0\",\"Users\":{" + string.Join(",", users.Select(u => RecordJson.Quote(u.Uid) + ":" + u.Record)) + "},\"G_Version\":\"1.0\"}";

    /// <summary>
    /// The result of Count is not asserted here, because the tests of bad exports need the manager
    /// back to look at its Error.
    /// </summary>
    private static AnalysisManager Counted(string export, int workers = 2, int buffer = 1 << 20, DevLog? log = null)
    {
        var m = new AnalysisManager(log) { Today = () => Today, Workers = workers, BufferSize = buffer };
        m.Count(new MemoryStream(Encoding.UTF8.GetBytes(export)));
        return m;
    }

    private static string En(string key) => AnalysisManager.TableText(key, 0);

    [Fact]
    public void Five_hand_made_players_give_each_figure()
    {
        // A 0 in this list still counts as a cleared map: the veteran has two of them and is the
        // one player in the all-clear figure. -1 marks a map not cleared.
        string allClear = "0/1/2/2/2/2/2/2/2/2/2/0";
        string export = Export(
            // a veteran: back many times, everything cleared, every unit, rich, played today
            ("veteran", Record(("LogInCount", 7L), ("MapClearData", allClear), ("ClearedChallengeStage", 25L), ("SurvivorRecords", "48/0/0/0"),
                ("UnitUnlocks", "T/T/T/T/T/T/T/T/T"), ("Dia", 250_000L), ("LastPlayedDate", Date(0)))),
            // back once (a stored count of 2), ten challenge stages, played yesterday
            ("regular", Record(("LogInCount", 2L), ("MapClearData", "2/2/1/0/-1/-1/-1/-1/-1/-1/-1/-1"), ("ClearedChallengeStage", 10L),
                ("SurvivorRecords", "21/0/0/0"), ("Dia", 99_999L), ("LastPlayedDate", Date(1)))),
            // a first-day player who never came back, nine stages, a survivor run of exactly 20 waves, a week ago
            ("newcomer", Record(("LogInCount", 1L), ("ClearedChallengeStage", 9L), ("SurvivorRecords", "20/0/0/0"), ("Dia", 45L), ("LastPlayedDate", Date(7)))),
            // every unit but cleared nothing, eight days ago, exactly the rich threshold
            ("collector", Record(("UnitUnlocks", "T/T/T/T/T/T/T/T/T"), ("Dia", 100_000L), ("LastPlayedDate", Date(8)))),
            // an older record without the later keys, with a date in another format
            ("old", Record(("UnitUnlocks", null), ("MapClearData", null), ("SurvivorRecords", null), ("LastPlayedDate", "2025-05-19"))));
        // The old record has no readable last-played date and lacks three keys, yet it is not
        // malformed: it counts in the total and goes under UnknownLastPlayed.
        var m = Counted(export);

        Assert.True(m.IsComplete);
        Assert.Null(m.Error);
        Assert.Equal(0, m.MalformedCount);
        // The players sit on the edges of the thresholds. Ten challenge stages count and nine do
        // not; 21 survivor waves count and exactly 20 do not; seven days ago is within the week
        // and eight is not; 100,000 diamonds count and 99,999 do not.
        Assert.Equal(
            new[] { 5, 2, 1, 2, 2, 3, 2, 2, 250_000, 2 },
            m.Counters().Select(c => c.Value));
        Assert.Equal(new[] { "_totalUserCount", "_login", "_normalModeAllClear", "_challengeModeClearedOver10stage", "_survivorModePlayedMoreThanOnce",
            "_lastPlayedInAWeek", "_lastPlayedInADay", "_allUnit", "_highestDia", "_diaOver100k" }, m.Counters().Select(c => c.Key));

        m.Show(key => En(key));
        Assert.Equal("Total players\n5", m.TotalUserCount.Text);
        Assert.Equal("Players with a login count of 2 or more\n40.00 % (2/5)", m.Login.Text);
        Assert.Equal("Last played within a week\n60.00 % (3/5)", m.LastPlayedInAWeek.Text);
        Assert.Equal("Most diamonds held\n250,000", m.HighestDia.Text);
        Assert.Equal("Players with 100,000 diamonds or more\n2", m.diaOver100k.Text);

        // The second Show writes the same counters in the other language without counting again.
        m.Show(key => AnalysisManager.TableText(key, 1));
        Assert.Equal("총 유저수\n5", m.TotalUserCount.Text);
        Assert.Equal("도전 모드를 10스테이지 이상 깬 유저 비율\n40.00 % (2/5)", m.ChallengeModeClearedOver10stage.Text);

        // the pictures: the retention days, the map funnel and the two histograms
        Assert.Equal(1, m.Charts.DaysSinceLastPlayed[0]);
        Assert.Equal(1, m.Charts.DaysSinceLastPlayed[1]);
        Assert.Equal(1, m.Charts.DaysSinceLastPlayed[7]);
        Assert.Equal(1, m.Charts.DaysSinceLastPlayed[8]);
        Assert.Equal(1, m.Charts.UnknownLastPlayed);
        // A map is reached once the one before it is cleared, and the first is reached by
        // everybody. The regular player's 2/2/1/0 clears four maps and so reaches index 4, where
        // two players are counted; beyond that the veteran is alone.
        Assert.Equal(new[] { 5, 2, 2, 2, 2, 1, 1, 1, 1, 1, 1, 1 }, m.Charts.ReachedMap);
        // Stages 9, 10 and 25 fall into buckets 2, 3 and 4; the two players with an unchanged
        // stage count share bucket 0.
        Assert.Equal(new[] { 2, 0, 1, 1, 1, 0, 0 }, m.Charts.ChallengeStages);
        // 99,999 falls into bucket 5, while 100,000 and 250,000 share bucket 6.
        Assert.Equal(new[] { 1, 0, 1, 0, 0, 1, 2, 0 }, m.Charts.Diamonds);
    }

    [Theory]
    [InlineData(0L, false)]
    [InlineData(1L, false)]
    [InlineData(2L, true)]
    [InlineData(2147483647L, true)]
    public void A_stored_login_count_of_two_or_more_counts_as_coming_back(long stored, bool counted)
    {
        // The largest case is the top of the int range, so it also shows that the stored count is
        // not pushed over into a negative number.
        var m = Counted(Export(("p", Record(("LogInCount", stored)))));
        Assert.Equal(counted ? 1 : 0, m._login);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(7, true, false)]
    [InlineData(8, false, false)]
    [InlineData(400, false, false)]
    public void Days_since_the_last_play_decide_the_week_and_day_figures(int daysAgo, bool week, bool day)
    {
        // Both limits are inclusive: one day ago still counts for the day figure, and seven days
        // ago for the week.
        var m = Counted(Export(("p", Record(("LastPlayedDate", Date(daysAgo))))));
        Assert.Equal((week ? 1 : 0, day ? 1 : 0), (m._lastPlayedInAWeek, m._lastPlayedInADay));
    }

    [Fact]
    public void Counting_twice_gives_the_same_figures_and_texts_from_zero()
    {
        var file = Path.Combine(Path.GetTempPath(), $"quillmarsh-export-{Guid.NewGuid():N}.json");
        try
        {
            // The third user is an array, so one malformed record is expected; a counter that was
            // not reset would show 2 after the second run.
            File.WriteAllText(file, Export(("a", Record(("Dia", 5L))), ("b", Record(("LogInCount", 3L))), ("c", "[1,2]")));
            var before = File.ReadAllBytes(file);
            var log = new DevLog();
            var m = new AnalysisManager(log) { Today = () => Today };
            Assert.True(m.Count(file));
            m.Show(En);
            // The figures are copied into arrays because the second count reuses the same manager
            // and would change what they are compared with.
            var (counters, texts, malformed) = (m.Counters().ToArray(), m.Groups.Select(g => g.Text).ToArray(), m.MalformedCount);
            Assert.True(m.Count(file));
            // Starting a new count blanks the texts, and they stay blank until Show runs, so old
            // figures cannot be mistaken for new ones.
            Assert.All(m.Groups, g => Assert.Equal("", g.Text));
            m.Show(En);
            Assert.Equal(counters, m.Counters());
            Assert.Equal(texts, m.Groups.Select(g => g.Text));
            Assert.Equal(1, malformed);
            Assert.Equal(malformed, m.MalformedCount);
            Assert.Equal(2, log.Entries().Count(e => e.Message == "Load Complete"));
            Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("[1,2,3]")]
    [InlineData("\"a text\"")]
    [InlineData("null")]
    public void A_value_that_is_no_object_is_skipped_and_counted_as_malformed(string value)
    {
        // The bad value stands between two good records, which shows that reading picks up again
        // right after it.
        var m = Counted(Export(("good", Record()), ("bad", value), ("good2", Record())));
        Assert.True(m.IsComplete);
        Assert.Equal((2, 1), (m._totalUserCount, m.MalformedCount));
    }

    /// <summary>
    /// 4294967296 is 2 to the power 32, too large for an int; it has to be refused, since wrapping
    /// round would turn it into 0. Lists with too few entries are refused as well.
    /// </summary>
    [Theory]
    [InlineData("Dia", "\"12a\"")]
    [InlineData("Dia", "12.5")]
    [InlineData("Dia", "4294967296")]
    [InlineData("Dia", "[1]")]
    [InlineData("MapClearData", "\"1/2/3\"")]
    [InlineData("MapClearData", "12")]
    [InlineData("UnitUnlocks", "\"T/T/T\"")]
    [InlineData("Equipments", "\"-1/0/0/0\"")]
    [InlineData("UnitDeck", "\"0/1/x/-1/-1/-1\"")]
    [InlineData("LastPlayedDate", "17")]
    [InlineData("HasTakenBoosterGiveAway", "3")]
    [InlineData("LogInCount", "{}")]
    public void A_field_of_the_wrong_type_or_encoding_makes_its_record_malformed(string key, string json)
    {
        var log = new DevLog();
        var m = Counted(Export(("fine", Record(("Dia", 7L))), ("broken", Record((key, new RawJson(json))))), log: log);
        Assert.True(m.IsComplete);
        // The broken record adds nothing to the figures, not even its readable fields: the total
        // is 1 and the highest diamond count is the 7 of the fine one.
        Assert.Equal((1, 1, 7), (m._totalUserCount, m.MalformedCount, m._highestDia));
        Assert.True(log.Contains($"Skipped the record of broken: its \"{key}\" cannot be read"));
    }

    [Fact]
    public void Numbers_stored_as_texts_and_escaped_keys_read_as_the_game_reads_them()
    {
        var m = Counted(Export(("p", "{\"Dia\":\"120000\",\"LogInCount\":\"4\",\"\\u0055nitUnlocks\":\"T\\/T/T/T/T/T/T/T/T/extra\",\"Future\":{\"x\":[1]}}")));
        Assert.Equal((1, 0), (m._totalUserCount, m.MalformedCount));
        Assert.Equal((120_000, 1, 1, 1), (m._highestDia, m._diaOver100k, m._login, m._allUnit));
    }

    /// <summary>
    /// Input that merely stops too early is reported as cut off, while a stray comma or trailing
    /// text is reported as not JSON.
    /// </summary>
    [Theory]
    [InlineData("", "Analysis_ErrorEmpty")]
    [InlineData("   ", "Analysis_ErrorEmpty")]
    [InlineData("not json at all", "Analysis_ErrorNotJson")]
    [InlineData("{\"Users\":{\"a\":{\"Dia\":1}},}", "Analysis_ErrorNotJson")]
    [InlineData("{\"Users\":{\"a\":{\"Dia\":1}}} trailing", "Analysis_ErrorNotJson")]
    [InlineData("[{\"Users\":{}}]", "Analysis_ErrorNoUsers")]
    [InlineData("{\"Version\":\"1.0\"}", "Analysis_ErrorNoUsers")]
    [InlineData("{\"Users\":[1,2]}", "Analysis_ErrorUsersNotObject")]
    [InlineData("{\"Users\":{\"a\":{\"Dia\":1},\"b\":{\"Dia\":2", "Analysis_ErrorCutOff")]
    [InlineData("{\"Users\":{\"a\":{\"Dia\":1},\"b\":{\"LastPlayedDate\":\"Mon", "Analysis_ErrorCutOff")]
    [InlineData("{\"Users\":{\"a\":{\"Dia\":1}", "Analysis_ErrorCutOff")]
    public void A_bad_export_stops_with_one_line_naming_the_fault_and_shows_no_figures(string export, string key)
    {
        // A 16-byte buffer makes the reader refill in the middle of tokens, while the large one
        // holds the whole export; the error must be the same for both.
        foreach (int buffer in new[] { 16, 1 << 20 })
        {
            var m = Counted(export, buffer: buffer);
            Assert.False(m.IsComplete);
            Assert.Equal(key, m.Error?.Key);
            m.Show(En);
            // Several cases hold a complete first record before the fault, and even then no
            // partial figures may appear.
            Assert.All(m.Groups, g => Assert.Equal("", g.Text));
            foreach (int language in new[] { 0, 1 })
            {
                string line = AnalysisManager.ErrorLine(m.Error!, language);
                Assert.DoesNotContain('\n', line);
                // A brace left in the line would mean that a format placeholder was not filled in.
                Assert.DoesNotContain("{", line);
            }
        }
    }

    [Fact]
    public void A_syntax_fault_names_its_line_column_and_byte()
    {
        string export = "{\"Users\":{\n\"a\":{\"Dia\":1},\n\"b\":{\"Dia\":1x}}}";
        var m = Counted(export);
        Assert.Equal("Analysis_ErrorNotJson", m.Error?.Key);
        Assert.Equal(3L, m.Error!.Args[0]);
        string line = AnalysisManager.ErrorLine(m.Error, 0);
        Assert.StartsWith("The export is not valid JSON at line 3, column ", line);
        // The export is plain ASCII, so string indexes equal byte offsets. The position may lie
        // anywhere from the start of the "b" key to the x that breaks the number.
        Assert.InRange(m.Error.Position, export.IndexOf("\"b\"", StringComparison.Ordinal), export.IndexOf("1x", StringComparison.Ordinal) + 1);
    }

    [Fact]
    public void A_missing_file_is_a_clear_error_and_nothing_is_created()
    {
        string path = Path.Combine(Path.GetTempPath(), $"quillmarsh-no-such-{Guid.NewGuid():N}.json");
        var m = new AnalysisManager();
        Assert.False(m.Count(path));
        Assert.Equal("Analysis_ErrorFile", m.Error?.Key);
        Assert.Contains(path, AnalysisManager.ErrorLine(m.Error!, 0));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Records written by the game's own encoder read back field for field, whatever the buffer size the
    /// reader starts with and however many threads count: the cut between buffers lands anywhere in a record.
    /// </summary>
    [Fact]
    public void Records_the_game_writes_read_back_the_same_through_any_buffer_and_thread_count()
    {
        Gen.Int[1, 40].SelectMany(n => RecordGen.Record.Array[n]).Sample(records =>
        {
            var export = Export(records.Select((r, i) => ($"uid-{i}", RecordJson.Write(r.ToStringForFB()))).ToArray());
            // Sixteen bytes are less than one record, so the reader has to join pieces across
            // buffers. KeepSaveDatas retains the parsed records, which the loop compares by index,
            // so their order matters too.
            var kept = new AnalysisManager { Today = () => Today, KeepSaveDatas = true, BufferSize = 16 };
            Assert.True(kept.Count(new MemoryStream(Encoding.UTF8.GetBytes(export))));
            Assert.Equal(records.Length, kept.SaveDatas.Count);
            for (int i = 0; i < records.Length; i++)
            {
                var (d, r) = (kept.SaveDatas[i], records[i]);
                Assert.Equal($"uid-{i}", d.UID);
                Assert.Equal((r.Dia, r.EnchantStone, r.LastPlayedMapIndex, r.ClearedChallengeStage, r.LastPlayedSurvivorMapIndex),
                    (d.Dia, d.EnchantStone, d.LastPlayedMapIndex, d.ClearedChallengeStage, d.LastPlayedSurvivorMapIndex));
                Assert.Equal(r.UpgradeLv, d.UpgradeLv);
                Assert.Equal(r.UnitUnlocks, d.UnitUnlocks);
                Assert.Equal(r.MapClearData, d.MapClearData);
                Assert.Equal(r.ChallengeMapFeatures, d.ChallengeMapFeatures);
                Assert.Equal(r.ChallengeUpgrades, d.ChallengeUpgrades);
                Assert.Equal(r.SurvivorRecords, d.SurvivorRecords);
                Assert.Equal(r.UnitEquipments, d.UnitEquipments);
                Assert.Equal(r.UnitDeck, d.UnitDeck);
                Assert.Equal(r.Boosters, d.Boosters);
                // The expected login count goes through CountedLogin, because the value read back
                // need not equal the raw one in the generated record.
                Assert.Equal((r.HasTakenBoosterGiveAway, r.FirstPlayedDate, r.LastPlayedDate, RecordGen.CountedLogin(r.LogInCount)),
                    (d.HasTakenBoosterGiveAway, d.FirstPlayedDate, d.LastPlayedDate, d.LogInCount));
            }
            // Here the cuts fall at multiples of another size and four workers share the records;
            // the totals must still match the first run.
            var parallel = Counted(export, workers: 4, buffer: 37);
            Assert.Equal(kept.Counters(), parallel.Counters());
            Assert.Equal(kept.Charts.Diamonds, parallel.Charts.Diamonds);
            Assert.Equal(kept.Charts.ReachedMap, parallel.Charts.ReachedMap);
        }, iter: 60);
    }

    [Fact]
    public void An_empty_users_object_counts_no_one_and_shows_zero_shares()
    {
        var m = Counted("{\"Users\":{}}");
        Assert.True(m.IsComplete);
        m.Show(En);
        Assert.Equal("Total players\n0", m.TotalUserCount.Text);
        // With no users the share would be 0 divided by 0, so this pins the text to 0.00 % where a
        // plain division would give NaN.
        Assert.Equal("Every unit kind unlocked\n0.00 % (0/0)", m.AllUnit.Text);
    }
}
