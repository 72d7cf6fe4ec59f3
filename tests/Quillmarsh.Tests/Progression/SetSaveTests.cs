/*
 * Checks how SAVE.Set_Save turns a key and value dictionary into the record in memory, and what it
 * does with keys that are missing, unreadable or impossible. A typical test encodes a record with
 * RecordGen.ValuesOf, damages some entries, loads them into a game's Save and compares encodings
 * taken before and after. Problems surface in three places that must agree: SetSaveErrors, the log
 * and the manager's NetworkErrorRequested event. A damaged key never stops the load in these
 * cases, and HasSetSaveComplete still becomes true. ImpossibleValueTests covers readable values
 * that break a field's rule, which are mended and logged without an error.
 */
using System.Text.Json;
using CsCheck;
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Progression;

public class SetSaveTests
{
    /// <summary>Keys a record may lack silently (they came after the first release); the others are reported.</summary>
    private static readonly string[] DefaultedKeys =
    {
        "EnchantStone", "ChallengeMapFeatures", "ChallengeUpgrades", "ClearedChallengeStage", "SurvivorRecords",
        "LastPlayedSurvivorMapIndex", "Equipments",
    };

    /// <summary>
    /// Has to stay below DefaultedKeys: static field initializers run in textual order, so placed
    /// above it this would read null and throw. A key added to SaveKeys counts as reported unless
    /// it is listed above.
    /// </summary>
    private static readonly string[] ReportedKeys = SaveKeys.InUploadOrder.Except(DefaultedKeys).ToArray();

    /// <summary>A record far from the defaults, so a default or a kept value shows.</summary>
    private static SAVE Rich()
    {
        var s = new SAVE(RecordGen.Created.AddYears(-1))
        {
            Dia = 300, EnchantStone = 44, LastPlayedMapIndex = 7, ClearedChallengeStage = 12, LastPlayedSurvivorMapIndex = 3,
            HasTakenBoosterGiveAway = true, LogInCount = 5, LastPlayedDate = "last", FirstPlayedDate = "first",
        };
        // The values also keep to the record's own rules, so a load has nothing to mend or refuse:
        // seven upgrade levels, nine unlock flags, twelve maps, and a deck of distinct units with
        // its empty -1 slots at the end.
        s.UpgradeLv = new[] { 1, 2, 3, 4, 5, 0, 1 };
        s.UnitUnlocks = Enumerable.Repeat(true, 9).ToArray();
        s.MapClearData = new[] { 2, 2, 1, 0, -1, -1, -1, -1, -1, -1, -1, -1 };
        s.ChallengeMapFeatures = new[] { 13, 4, 1, 2, 0, 0 };
        s.ChallengeUpgrades = Enumerable.Range(0, 20).Select(i => i % 3).ToArray();
        s.SurvivorRecords = new[] { 25, 31, 0, 0 };
        s.UnitEquipments[4, 4] = 2;
        s.UnitDeck = new[] { 5, 4, 3, 2, -1, -1 };
        s.Boosters = new[] { 3, 2, 1 };
        return s;
    }

    /// <summary>
    /// The returned SAVE is the manager's record at this moment. A test that replaces the record
    /// must fetch it again from DataManager.
    /// </summary>
    private static (TestGame Game, SAVE Save, List<string> Errors) Loaded()
    {
        var g = new TestGame();
        var errors = new List<string>();
        // Attached before any load, so each report raised by Set_Save is collected as the message
        // it carries.
        g.B.DataManager.NetworkErrorRequested += errors.Add;
        g.World.Log.Clear();
        return (g, g.B.DataManager.Save, errors);
    }

    [Fact]
    public void A_stored_login_count_of_5_loads_as_6()
    {
        var values = RecordGen.ValuesOf(Rich());
        // Whole numbers are encoded as long, which is why expected values in these tests are long
        // too.
        Assert.Equal(5L, values["LogInCount"]);
        var (_, save, _) = Loaded();
        // Loading counts as a login, so the stored 5 is raised by one. Loading the same values is
        // therefore not a pure copy.
        save.Set_Save(values);
        Assert.Equal(6, save.LogInCount);
        Assert.True(save.HasSetSaveComplete);
    }

    [Fact]
    public void A_full_record_loads_every_field_without_a_report()
    {
        var rich = Rich();
        var (g, save, errors) = Loaded();
        save.Set_Save(RecordGen.ValuesOf(rich));
        // The login count differs by design after a load (5 becomes 6), hence the comparison in
        // its afterLoad form.
        RecordGen.AssertSame(rich, save, afterLoad: true);
        Assert.Empty(errors);
        Assert.False(g.World.Log.Contains("has no "));
    }

    [Fact]
    public void Keys_added_after_the_first_release_take_their_defaults_silently_and_touch_nothing_else()
    {
        var rich = Rich();
        var values = RecordGen.ValuesOf(rich);
        foreach (var k in DefaultedKeys) values.Remove(k);
        var (g, save, errors) = Loaded();
        // the record in memory holds other values, so a default is told apart from a kept value
        save.EnchantStone = 99;
        save.ClearedChallengeStage = 99;
        save.SurvivorRecords = new[] { 9, 9, 9, 9 };

        save.Set_Save(values);

        Assert.Empty(save.SetSaveErrors);
        Assert.Empty(errors);
        Assert.False(g.World.Log.Contains("has no "));
        Assert.Equal(0, save.EnchantStone);
        // The default feature list starts with 1. The list written for an unreadable value is all
        // zeros, so the two cases can be told apart.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0 }, save.ChallengeMapFeatures);
        // Array defaults must have full length, 20 upgrades and 4 survivor maps, because other
        // code indexes into them.
        Assert.Equal(new int[20], save.ChallengeUpgrades);
        Assert.Equal(0, save.ClearedChallengeStage);
        Assert.Equal(new int[4], save.SurvivorRecords);
        Assert.Equal(0, save.LastPlayedSurvivorMapIndex);
        Assert.Equal(SAVE.DefaultUnitEquipments(), save.UnitEquipments);
        // the rest came from the record
        Assert.Equal(300, save.Dia);
        Assert.Equal(rich.UpgradeLv, save.UpgradeLv);
        Assert.Equal(rich.MapClearData, save.MapClearData);
        Assert.Equal(rich.UnitDeck, save.UnitDeck);
        Assert.Equal(6, save.LogInCount);
    }

    [Fact]
    public void A_record_without_Dia_reports_it_keeps_the_diamonds_and_still_completes()
    {
        var values = RecordGen.ValuesOf(Rich());
        values.Remove("Dia");
        var (g, save, errors) = Loaded();
        // Differs from both the stored 300 and the fresh 0, so it can survive only if the field is
        // left alone.
        save.Dia = 1234;

        save.Set_Save(values);

        Assert.True(save.HasSetSaveComplete);
        Assert.Equal(1234, save.Dia);
        Assert.Equal(new[] { "Dia" }, save.SetSaveErrors);
        Assert.Contains(g.World.Log.Entries(), e => e.Level == Quillmarsh.Platform.LogLevel.Error && e.Message == "has no Dia");
        // The event carries a general message; the key's name is found in SetSaveErrors and the
        // log.
        Assert.Equal(new[] { "OnErrorToSetSave" }, errors);
        // the keys after it were still applied
        Assert.Equal(44, save.EnchantStone);
        Assert.Equal(6, save.LogInCount);
    }

    /// <summary>
    /// One case per reported key, so a newly added key is covered without editing the test.
    /// </summary>
    public static TheoryData<string> Reported => new(ReportedKeys);

    [Theory]
    [MemberData(nameof(Reported))]
    public void Every_other_missing_key_is_reported_by_name_and_its_field_kept(string key)
    {
        var values = RecordGen.ValuesOf(Rich());
        values.Remove(key);
        var (g, save, errors) = Loaded();
        // Taken before the load, as Set_Save changes this same record in place.
        var before = RecordGen.ValuesOf(save);

        save.Set_Save(values);

        Assert.True(save.HasSetSaveComplete);
        Assert.Equal(new[] { key }, save.SetSaveErrors);
        Assert.True(g.World.Log.Contains("has no " + key));
        Assert.Single(errors);
        // For LogInCount this also shows that no login is counted when the stored count is
        // missing.
        Assert.Equal(before[key], RecordGen.ValuesOf(save)[key]);
    }

    [Fact]
    public void Reports_come_in_the_visit_order()
    {
        var (_, save, errors) = Loaded();
        // An empty dictionary is a valid input: the seven defaulted keys stay silent and the other
        // eleven are reported, one event each.
        save.Set_Save(new Dictionary<string, object?>());
        Assert.Equal(new[]
        {
            "Dia", "UpgradeLv", "UnitUnlocks", "LastPlayedMapIndex", "MapClearData", "UnitDeck", "Boosters",
            "HasTakenBoosterGiveAway", "FirstPlayedDate", "LastPlayedDate", "LogInCount",
        }, save.SetSaveErrors);
        Assert.Equal(11, errors.Count);
        Assert.True(save.HasSetSaveComplete);
    }

    /// <summary>
    /// Covers text that is no number, fractions, values past 32 bits (9,999,999,999 is above
    /// 2,147,483,647), wrong types and lists of the wrong length. EnchantStone and Equipments are
    /// silent when missing, yet reported when unreadable. ChallengeMapFeatures is not listed,
    /// because an unreadable one is replaced by zeros without a report.
    /// </summary>
    public static TheoryData<string, object?> MalformedValues => new()
    {
        { "Dia", "12abc" },
        { "Dia", 1.5 },
        { "Dia", 1e20 },
        { "Dia", 9_999_999_999L },
        { "Dia", true },
        { "Dia", new Dictionary<string, object?> { ["x"] = 1L } },
        { "Dia", " 300" },
        { "EnchantStone", "" },
        { "LogInCount", -3_000_000_000L },
        { "UpgradeLv", "0/0/0" },
        { "UpgradeLv", "0/x/0/0/0/0/0" },
        { "UpgradeLv", 5L },
        { "UpgradeLv", new List<object?> { 0L, 0L, 0L, 0L, 0L, 0L, 0L } },
        { "UnitUnlocks", "T/T/T" },
        { "Equipments", string.Join("/", Enumerable.Repeat("-1/0/0/0", 26)) },
        { "UnitDeck", "0/1/2/-1/-1/99999999999" },
        { "HasTakenBoosterGiveAway", 3L },
        { "HasTakenBoosterGiveAway", new List<object?>() },
        { "FirstPlayedDate", 5L },
        { "LastPlayedDate", false },
    };

    /// <summary>
    /// Adding a row needs a key whose unreadable form is reported; the other keys are expected to
    /// load normally beside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedValues))]
    public void An_unreadable_value_is_reported_like_a_missing_key_and_its_field_kept(string key, object? junk)
    {
        var rich = Rich();
        var values = RecordGen.ValuesOf(rich);
        values[key] = junk;
        var (g, save, errors) = Loaded();
        var before = RecordGen.ValuesOf(save);

        save.Set_Save(values);

        Assert.True(save.HasSetSaveComplete);
        Assert.Equal(new[] { key }, save.SetSaveErrors);
        Assert.True(g.World.Log.Contains("has no " + key));
        Assert.Equal(new[] { "OnErrorToSetSave" }, errors);
        var after = RecordGen.ValuesOf(save);
        Assert.Equal(before[key], after[key]);
        // every other key still came from the record
        var expected = RecordGen.ValuesOf(rich);
        // LogInCount is left out because loading raises it from 5 to 6, so it would not match the
        // stored encoding.
        foreach (var k in SaveKeys.InUploadOrder.Where(k => k != key && k != "LogInCount"))
            Assert.Equal(expected[k], after[k]);
    }

    /// <summary>
    /// Text, a double without a fraction and a leading plus sign are accepted, whereas " 300" with
    /// a leading space is refused above. A map index of -7 is taken as it is, with no range check
    /// on load.
    /// </summary>
    [Theory]
    [InlineData("Dia", "300", 300)]
    [InlineData("Dia", 300.0, 300)]
    [InlineData("LastPlayedMapIndex", -7L, -7)]
    [InlineData("ClearedChallengeStage", "+12", 12)]
    public void A_whole_number_arrives_in_any_scalar_form(string key, object value, int expected)
    {
        var values = RecordGen.ValuesOf(Rich());
        values[key] = value;
        var (_, save, _) = Loaded();
        save.Set_Save(values);
        Assert.Empty(save.SetSaveErrors);
        // The cast matters: both sides are compared as objects, and a boxed int does not equal a
        // boxed long.
        Assert.Equal((long)expected, RecordGen.ValuesOf(save)[key]);
    }

    /// <summary>
    /// Text is judged by content and not parsed, so "nope" is a readable false and raises no
    /// report, while the number 3 is refused.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("T", true)]
    [InlineData("nope", false)]
    public void The_booster_gift_flag_is_on_when_its_text_holds_a_T(object value, bool expected)
    {
        var values = RecordGen.ValuesOf(Rich());
        values["HasTakenBoosterGiveAway"] = value;
        var (_, save, _) = Loaded();
        // Starts from the opposite value, so a field that was merely kept would fail the test.
        save.HasTakenBoosterGiveAway = !expected;
        save.Set_Save(values);
        Assert.Empty(save.SetSaveErrors);
        Assert.Equal(expected, save.HasTakenBoosterGiveAway);
    }

    [Fact]
    public void Unknown_keys_and_nulls_do_not_disturb_the_load()
    {
        // Keys the record does not know are ignored without a report, which lets a record written
        // with additional keys still load.
        var values = RecordGen.ValuesOf(Rich());
        values["FutureFeature"] = "1/2/3";
        values["nested"] = new Dictionary<string, object?> { ["a"] = null };
        values["EnchantStone"] = null; // a null is no value: the silent default applies
        var (_, save, _) = Loaded();
        // Non-zero beforehand, so the 0 read later proves that the default was applied.
        save.EnchantStone = 5;
        save.Set_Save(values);
        Assert.Empty(save.SetSaveErrors);
        Assert.Equal(0, save.EnchantStone);
        Assert.Equal(300, save.Dia);
    }

    [Fact]
    public void Values_straight_from_a_json_document_load_too()
    {
        var rich = Rich();
        using var doc = JsonDocument.Parse(rich.ToStringForFB().ToJson());
        // The values stay JsonElement objects instead of long or string, so Set_Save has to unwrap
        // them itself. Clone detaches each element from the document, whose memory is released on
        // disposal.
        var values = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => (object?)p.Value.Clone());
        var save = new SAVE(RecordGen.Created);
        save.Set_Save(values);
        Assert.Empty(save.SetSaveErrors);
        RecordGen.AssertSame(rich, save, afterLoad: true);
    }

    [Fact]
    public void A_replaced_record_still_reports_through_the_manager()
    {
        // The Save handed out here is discarded, because ResetToNewRecord puts another object in
        // its place.
        var (g, _, errors) = Loaded();
        g.B.DataManager.ResetToNewRecord();
        var fresh = g.B.DataManager.Save;
        Assert.Equal(0, fresh.Dia);
        fresh.Set_Save(new Dictionary<string, object?> { ["Dia"] = 5L });
        // Eleven keys are reported when missing and Dia is supplied, which leaves ten. They reach
        // the listener attached before the reset, so the new record must be wired to the manager
        // as well.
        Assert.Equal(10, errors.Count);
        Assert.True(g.World.Log.Contains("has no LogInCount"));
    }

    /// <summary>Values no field can read: lists, objects, numbers past 32 bits, fractions.</summary>
    private static readonly Gen<object?> Junk = Gen.OneOf<object?>(
        Gen.Const<object?>(new List<object?> { 1L }),
        Gen.Const<object?>(new Dictionary<string, object?>()),
        Gen.Long[(long)int.MaxValue + 1, long.MaxValue].Select(l => (object?)l),
        Gen.Int[-1000, 1000].Select(i => (object?)(i + 0.5)));

    [Fact]
    public void Any_mix_of_good_missing_and_junk_values_loads_what_it_can_and_reports_the_rest()
    {
        // Draws two independent records, one stored and one in memory, and a fate for each key: 0
        // leaves it, 1 removes it, 2 puts junk in its place.
        var gen = Gen.Select(RecordGen.Record, RecordGen.Record,
            Gen.Int[0, 2].Array[SaveKeys.InUploadOrder.Count], Junk.Array[SaveKeys.InUploadOrder.Count]);
        gen.Sample((stored, inMemory, fate, junk) =>
        {
            var values = RecordGen.ValuesOf(stored);
            var keys = SaveKeys.InUploadOrder;
            for (int i = 0; i < keys.Count; i++)
            {
                if (fate[i] == 1) values.Remove(keys[i]);
                else if (fate[i] == 2) values[keys[i]] = junk[i];
            }
            values["Unknown_" + fate.Sum()] = junk[0];
            var save = inMemory;
            // Must be encoded before Set_Save, since save and inMemory are the same object.
            var kept = RecordGen.ValuesOf(inMemory);
            var defaults = RecordGen.ValuesOf(new SAVE(RecordGen.Created));
            // Encoded afresh because values has just been damaged.
            var storedFlat = RecordGen.ValuesOf(stored);

            save.Set_Save(values);

            Assert.True(save.HasSetSaveComplete);
            var after = RecordGen.ValuesOf(save);
            var expectedReports = new List<string>();
            for (int i = 0; i < keys.Count; i++)
            {
                string k = keys[i];
                bool defaulted = DefaultedKeys.Contains(k);
                // an unreadable feature list is no reason to stop: it is marked as rolled for no stage
                bool rerolled = fate[i] == 2 && k == "ChallengeMapFeatures";
                // A stored value wins, with the login counted. A missing defaulted key takes the
                // default, an unreadable feature list becomes zeros, and everything else keeps
                // what was in memory, including defaulted keys with junk.
                object? expected = fate[i] switch
                {
                    0 => k == "LogInCount" ? (long)RecordGen.CountedLogin(stored.LogInCount) : storedFlat[k],
                    1 when defaulted => defaults[k],
                    2 when rerolled => "0/0/0/0/0/0",
                    _ => kept[k],
                };
                if ((fate[i] == 2 && !rerolled) || (fate[i] == 1 && !defaulted)) expectedReports.Add(k);
                Assert.Equal(expected, after[k]);
            }
            // Both sides are sorted because the expected names are gathered in upload order, while
            // Set_Save reports in its own visit order.
            Assert.Equal(expectedReports.OrderBy(k => k), save.SetSaveErrors.OrderBy(k => k));
            // the record is whole again: its own encoding loads without a report
            var again = new SAVE(RecordGen.Created);
            // Loads the result into a fresh record, so a partial load must not leave a field that
            // its own reader would refuse.
            again.Set_Save(after);
            Assert.Empty(again.SetSaveErrors);
        }, iter: 200);
    }
}

/// <summary>Values a stored record can hold but the game can never write: each is mended by its field's rule and logged once.</summary>
public class ImpossibleValueTests
{
    /// <summary>
    /// Negative amounts become 0. In the deck, units outside 0 to 8 and repeats are dropped, the
    /// rest move forward in order and -1 fills the end: 0/9/2 becomes 0/2, and 4/4/1 becomes 4/1.
    /// </summary>
    [Theory]
    [InlineData("Dia", -2480L, "Dia", "0")]
    [InlineData("EnchantStone", -1L, "EnchantStone", "0")]
    [InlineData("Boosters", "3/-2/1", "Boosters[1]", "3/0/1")]
    [InlineData("UnitDeck", "0/9/2/-1/-1/-1", "UnitDeck", "0/2/-1/-1/-1/-1")]
    [InlineData("UnitDeck", "4/4/1/-1/-1/-1", "UnitDeck", "4/1/-1/-1/-1/-1")]
    [InlineData("UnitDeck", "-7/1/2/-1/-1/-1", "UnitDeck", "1/2/-1/-1/-1/-1")]
    public void An_impossible_value_is_mended_and_named_once_in_the_log(string key, object stored, string logged, string mended)
    {
        var g = new TestGame();
        var values = RecordGen.ValuesOf(new SAVE(RecordGen.Created));
        values[key] = stored;
        var save = g.B.DataManager.Save;
        save.Set_Save(values);
        Assert.Empty(save.SetSaveErrors); // readable, so no error panel: only mended
        var flat = RecordGen.ValuesOf(save);
        // The encoding holds numbers as well as text, so both are turned into text before
        // comparing.
        Assert.Equal(mended, Convert.ToString(flat[key], System.Globalization.CultureInfo.InvariantCulture));
        // The trailing space ends the field name, so a longer name with the same start does not
        // count. For a list such as Boosters the name includes the index.
        Assert.Single(g.World.Log.Entries(), e => e.Message.StartsWith("record value of " + logged + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_the_game_could_have_written_loads_without_a_word()
    {
        var g = new TestGame();
        // Uses the edges of what is allowed: no diamonds, and a deck with the highest and lowest
        // unit, 8 and 0, in falling order.
        g.B.DataManager.Save.Set_Save(RecordGen.ValuesOf(new SAVE(RecordGen.Created) { Dia = 0, UnitDeck = new[] { 8, 0, -1, -1, -1, -1 } }));
        Assert.DoesNotContain(g.World.Log.Entries(), e => e.Message.Contains("cannot be right"));
    }
}
