/*
 * Pins down the text form of the record: its defaults, key order and JSON, and how the parsers
 * treat bad input. ToStringForFB flattens a SAVE into a SaveDataToString, whose arrays are texts
 * joined with slashes; ToJson and ToValues turn that into JSON or a dictionary, and Set_Save reads
 * the values back into another SAVE. The round-trip tests compare the two records with
 * RecordGen.AssertSame, which allows for the login that a load counts. Parsers differ in
 * strictness: unlock and booster texts replace bad entries, while a bad upgrade text is rejected
 * whole.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using CsCheck;
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Progression;

public class RecordEncodingTests
{
    [Fact]
    public void A_fresh_record_encodes_to_the_default_texts()
    {
        var flat = new SAVE(RecordGen.Created).ToStringForFB();

        Assert.Equal(0, flat.Dia);
        Assert.Equal(0, flat.EnchantStone);
        Assert.Equal("0/0/0/0/0/0/0", flat.UpgradeLv);
        Assert.Equal("T/T/T/F/F/F/F/F/F", flat.UnitUnlocks);
        Assert.Equal("-1/-1/-1/-1/-1/-1/-1/-1/-1/-1/-1/-1", flat.MapClearData);
        Assert.Equal("1/0/0/0/0/0", flat.ChallengeMapFeatures);
        Assert.Equal(string.Join("/", Enumerable.Repeat("0", 20)), flat.ChallengeUpgrades);
        Assert.Equal("0/0/0/0", flat.SurvivorRecords);
        // Nine units with three pieces of four numbers make 27 groups and 108 entries. A grade of
        // -1 marks an empty slot.
        Assert.Equal(string.Join("/", Enumerable.Repeat("-1/0/0/0", 27)), flat.Equipments);
        Assert.StartsWith("-1/0/0/0/-1", flat.Equipments);
        Assert.Equal(108, flat.Equipments.Split('/').Length);
        Assert.Equal("0/1/2/-1/-1/-1", flat.UnitDeck);
        Assert.Equal("0/0/0", flat.Boosters);
        Assert.False(flat.HasTakenBoosterGiveAway);
        Assert.Equal(1, flat.LogInCount);
        Assert.Equal(flat.FirstPlayedDate, flat.LastPlayedDate);
        // The date text follows the current culture, so the expected text is formatted with the
        // same one and holds on any machine.
        Assert.Equal(RecordGen.Created.ToString("dddd, dd MMMM yyyy", CultureInfo.CurrentCulture), flat.FirstPlayedDate);
    }

    [Fact]
    public void The_flat_record_lists_its_keys_in_upload_order_as_fields_and_as_json()
    {
        string[] expected =
        {
            "Dia", "EnchantStone", "UpgradeLv", "UnitUnlocks", "LastPlayedMapIndex", "MapClearData", "ChallengeMapFeatures",
            "ChallengeUpgrades", "ClearedChallengeStage", "LastPlayedSurvivorMapIndex", "SurvivorRecords", "Equipments",
            "UnitDeck", "Boosters", "HasTakenBoosterGiveAway", "LastPlayedDate", "FirstPlayedDate", "LogInCount",
        };
        var flat = new SAVE(RecordGen.Created).ToStringForFB();

        // a writer that walks the public fields in declaration order sees the same keys
        var fields = typeof(SaveDataToString).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name);
        // Reflection promises no order for GetFields, so the names are sorted by metadata token,
        // which follows the declarations. Moving a field in SaveDataToString therefore fails here
        // even if the JSON keeps its order.
        Assert.Equal(expected, fields);
        Assert.Equal(expected, flat.Get_Pairs().Select(p => p.Key));
        Assert.Equal(expected, SaveKeys.InUploadOrder);
        using var doc = JsonDocument.Parse(flat.ToJson());
        Assert.Equal(expected, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Single numbers and flags keep their JSON type, while an array such as UpgradeLv travels
        // as one string.
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("Dia").ValueKind);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("UpgradeLv").ValueKind);
        Assert.Equal(JsonValueKind.False, doc.RootElement.GetProperty("HasTakenBoosterGiveAway").ValueKind);
    }

    [Fact]
    public void Any_record_survives_the_trip_through_json_and_a_load()
    {
        RecordGen.Record.Sample(original =>
        {
            var json = original.ToStringForFB().ToJson();
            // The target is a fresh record, so a field that the load skipped would keep its
            // default and almost surely fail the comparison.
            var loaded = new SAVE(RecordGen.Created.AddDays(-3));
            loaded.Set_Save(SaveJson.Parse(json));

            Assert.True(loaded.HasSetSaveComplete);
            Assert.Empty(loaded.SetSaveErrors);
            RecordGen.AssertSame(original, loaded, afterLoad: true);
        }, iter: 300);
    }

    [Theory]
    [InlineData("sv-SE")] // writes negatives with U+2212
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    public void Encodings_stay_plain_ascii_numbers_under_any_device_culture(string culture)
    {
        // Later work on this thread would inherit the changed culture, so the finally block puts
        // the old one back even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // The -5 here and the -1 defaults bring in the minus sign, which must stay the ASCII
            // hyphen in the texts and in the JSON.
            var s = new SAVE(RecordGen.Created) { LastPlayedMapIndex = -5 };
            var flat = s.ToStringForFB();
            Assert.Equal("-1/-1/-1/-1/-1/-1/-1/-1/-1/-1/-1/-1", flat.MapClearData);
            Assert.Equal("0/1/2/-1/-1/-1", flat.UnitDeck);
            Assert.Contains("\"LastPlayedMapIndex\":-5", flat.ToJson());

            var back = new SAVE(RecordGen.Created);
            // This trip hands Set_Save the values directly, with no JSON in between.
            back.Set_Save(flat.ToValues());
            Assert.Empty(back.SetSaveErrors);
            RecordGen.AssertSame(s, back, afterLoad: true);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("T/T/T/F/F/F/F/F/T", new[] { true, true, true, false, false, false, false, false, true })]
    [InlineData("t/True/T/F/F/F/F/F/F", new[] { false, false, true, false, false, false, false, false, false })]
    [InlineData("T/T/T/T/T/T/T/T/T/garbage/more", new[] { true, true, true, true, true, true, true, true, true })]
    [InlineData("x/ T/T /1/F/F/F/F/", new[] { false, false, false, false, false, false, false, false, false })]
    public void Only_an_exact_T_unlocks_and_entries_past_the_count_are_ignored(string text, bool[] expected)
    {
        var s = new SAVE(RecordGen.Created);
        // An odd entry reads as locked and does not reject the text, so the call returns true even
        // for the last case, whose ninth entry is empty.
        Assert.True(s.Set_UnitUnlocks(text));
        Assert.Equal(expected, s.UnitUnlocks);
    }

    [Theory]
    [InlineData("7/-8/9", new[] { 7, 0, 9 }, 1)]
    [InlineData("x/5/1e3", new[] { 0, 5, 0 }, 2)]
    [InlineData("1/2/3", new[] { 1, 2, 3 }, 0)]
    public void A_booster_count_that_is_negative_or_no_number_reads_as_0_and_is_logged(string text, int[] expected, int logged)
    {
        var g = new TestGame();
        var save = g.B.DataManager.Save;
        // The count taken before the parse is subtracted later, so that only messages from this
        // one call are compared.
        int before = g.World.Log.Entries().Count(e => e.Message.Contains("is no count, read as 0", StringComparison.Ordinal));
        // Unlike an upgrade text, a booster text with bad entries is still accepted: in x/5/1e3
        // the first and last become 0, each with its own log entry, and the 5 stays.
        Assert.True(save.Set_Boosters(text));
        Assert.Equal(expected, save.Boosters);
        Assert.Equal(logged, g.World.Log.Entries().Count(e => e.Message.Contains("is no count, read as 0", StringComparison.Ordinal)) - before);
    }

    [Fact]
    public void Parsers_take_exactly_the_field_count_and_ignore_the_rest()
    {
        var s = new SAVE(RecordGen.Created);
        Assert.True(s.Set_UpgradeLv("1/2/3/4/5/0/1/99/not-a-number"));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0, 1 }, s.UpgradeLv);
        Assert.True(s.Set_Boosters("7/8/9/10"));
        Assert.Equal(new[] { 7, 8, 9 }, s.Boosters);
        // The grid is filled row by row, 12 columns to a unit. Entry 12 lands at [1, 0] and entry
        // 107 at [8, 11], as 8 * 12 + 11 = 107; entries 108 and 109 are dropped.
        Assert.True(s.Set_Equipments(string.Join("/", Enumerable.Range(0, 110))));
        Assert.Equal(12, s.UnitEquipments[1, 0]);
        Assert.Equal(107, s.UnitEquipments[8, 11]);
    }

    /// <summary>
    /// One bad entry among the seven rejects the whole text. A leading space, a decimal, a number
    /// one above int.MaxValue and an empty last entry all count as bad, and commas do not separate.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1/2/3/4/5/6")] // one short
    [InlineData("1/2/3/4/5/6/")] // last entry empty
    [InlineData("1/2/3/x/5/6/7")]
    [InlineData("1/2/3/4.5/5/6/7")]
    [InlineData("1/2/3/ 4/5/6/7")]
    [InlineData("1/2/3/2147483648/5/6/7")] // past 32 bits
    [InlineData("1,2,3,4,5,6,7")]
    public void A_malformed_text_leaves_the_field_as_it_was(string text)
    {
        var s = new SAVE(RecordGen.Created);
        s.UpgradeLv = new[] { 5, 4, 3, 2, 1, 0, 9 };
        var before = s.UpgradeLv;
        Assert.False(s.Set_UpgradeLv(text));
        // Checks the reference, then the content: a failed parse neither swaps the array nor
        // leaves the entries before the bad one written into it.
        Assert.Same(before, s.UpgradeLv);
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0, 9 }, s.UpgradeLv);
    }

    [Fact]
    public void Parsing_replaces_the_array_so_an_old_reference_keeps_its_values()
    {
        var s = new SAVE(RecordGen.Created);
        // The parser assigns a new array instead of filling this one, so whoever took the
        // reference earlier goes on seeing the twelve -1 entries and must read the property again
        // for the new values.
        var old = s.MapClearData;
        Assert.True(s.Set_MapClearData("2/2/2/2/2/2/2/2/2/2/2/2"));
        Assert.NotSame(old, s.MapClearData);
        Assert.All(old, v => Assert.Equal(-1, v));
    }

    // The record's JSON is written by hand when its texts are plain; the JSON writer's bytes are the reference.
    private static string WriterJson(SaveDataToString flat)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer has to be disposed before the buffer is read, because it holds back its last
        // bytes until it is flushed or disposed.
        using (var w = new Utf8JsonWriter(buffer)) flat.WriteTo(w);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The texts hold what the JSON writer escapes by default: letters outside ASCII, angle
    /// brackets, ampersands, quotes, control characters and a surrogate pair. If the hand-written
    /// route took one of these as plain, the two results would differ.
    /// </summary>
    [Theory]
    [InlineData("Saturday, 26 December 2026")]
    [InlineData("토요일, 26 12월 2026")] // a Korean device's date: escaped by the writer
    [InlineData("sábado, 26 de diciembre de 2026")]
    [InlineData("a<b>c&d'e\"f\\g+h`i")]
    [InlineData("line\nbreak\ttab\u007f\u0001")]
    [InlineData("pair \U0001F600 and 12.5: 3/-4, x")]
    [InlineData("")]
    public void The_record_json_is_the_json_writers_whatever_its_texts_hold(string date)
    {
        // The largest and smallest int put the longest digits and the minus sign through the
        // number formatting.
        var s = new SAVE(RecordGen.Created) { Dia = int.MaxValue, EnchantStone = int.MinValue, LastPlayedMapIndex = -5 };
        s.LastPlayedDate = date;
        var flat = s.ToStringForFB();
        Assert.Equal(WriterJson(flat), flat.ToJson());
    }

    [Fact]
    public void Any_record_json_is_the_json_writers()
    {
        // The generated dates mix plain characters with quotes, backslashes and Korean, so samples
        // can take either route to the JSON.
        RecordGen.Record.Sample(r =>
        {
            var flat = r.ToStringForFB();
            Assert.Equal(WriterJson(flat), flat.ToJson());
        }, iter: 200);
    }
}
