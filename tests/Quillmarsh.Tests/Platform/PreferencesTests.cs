/*
 * Checks two key-value settings stores: the in-memory one for its typing rules, and the JSON file
 * one for round trips, damaged files and failed writes. File tests usually save or write a file,
 * then build a second JsonFilePreferences on the same path, because its constructor does the
 * loading and a new instance can only answer from disk. A DevLog handed to the constructor
 * collects the warnings and errors they assert on. Some tests also pass a list of account keys,
 * which the store keeps in a second file so they outlive the settings file.
 */
using CsCheck;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class MemoryPreferencesTests
{
    [Fact]
    public void A_key_holds_one_value_and_reading_it_as_another_type_gives_the_default()
    {
        var p = new MemoryPreferences();
        Assert.False(p.HasKey("BGM_Volume"));
        Assert.Equal(0.7f, p.GetFloat("BGM_Volume", 0.7f));
        p.SetInt("BGM_Volume", 3);
        Assert.True(p.HasKey("BGM_Volume"));
        Assert.Equal(3, p.GetInt("BGM_Volume"));
        // The stored 3 is not converted to a float; a read of the wrong type acts as if the key
        // were missing.
        Assert.Equal(0.5f, p.GetFloat("BGM_Volume", 0.5f));
        Assert.Equal("none", p.GetString("BGM_Volume", "none"));
        p.SetFloat("BGM_Volume", 0.25f);   // a new type replaces the old value
        Assert.Equal(-1, p.GetInt("BGM_Volume", -1));
        Assert.Equal(0.25f, p.GetFloat("BGM_Volume"));
        p.DeleteKey("BGM_Volume");
        Assert.False(p.HasKey("BGM_Volume"));
        // A null text still counts as a stored value, so the read below does not fall back to "x".
        p.SetString("Settings_Language", null!);
        Assert.Equal("", p.GetString("Settings_Language", "x"));
    }
}

public sealed class JsonFilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, theory rows included, starts
    /// with an empty folder of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("quillmarsh-prefs-").FullName;
    private string PathOf(string name = "settings.json") => Path.Combine(dir, name);

    public void Dispose()
    {
        // A folder that cannot be removed, say because a file is still open, must not turn a
        // passed test into a failure.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Surrogates are left out because a lone one is not valid Unicode text and cannot survive
    /// UTF-8; the damaged-value rows below cover that case.
    /// </summary>
    private static readonly Gen<string> Text = Gen.String[Gen.Char.Where(ch => !char.IsSurrogate(ch)), 0, 12];

    [Fact]
    public void Values_of_every_type_come_back_from_the_real_file()
    {
        var keys = Gen.String[Gen.Char.Where(ch => !char.IsSurrogate(ch)), 1, 10];
        var gen = Gen.Select(
            Gen.Dictionary(keys, Gen.Int)[0, 6],
            Gen.Dictionary(keys, Gen.Float)[0, 6],
            Gen.Dictionary(keys, Text)[0, 6]);
        gen.Sample((ints, floats, strings) =>
        {
            // samples run in parallel: each gets its own file
            string path = PathOf(Guid.NewGuid().ToString("N") + ".json");
            var p = new JsonFilePreferences(path);
            var expected = new Dictionary<string, object>();
            // The three dictionaries may share a key. Both the store and expected let the later
            // write win, so a key in ints and strings must come back as the string only.
            foreach (var (k, v) in ints) { p.SetInt(k, v); expected[k] = v; }
            foreach (var (k, v) in floats) { p.SetFloat(k, v); expected[k] = v; }
            foreach (var (k, v) in strings) { p.SetString(k, v); expected[k] = v; }
            p.Save();
            var back = new JsonFilePreferences(path);
            foreach (var (k, v) in expected)
            {
                Assert.True(back.HasKey(k));
                switch (v)
                {
                    // Each default is built to differ from the stored value, so a lost value
                    // cannot pass: i ^ 1 turns 6 into 7, -f flips the sign bit, and s + "?" is one
                    // character longer.
                    case int i: Assert.Equal(i, back.GetInt(k, i ^ 1)); break;
                    // NaN equals nothing, itself included, and its bits need not survive the trip,
                    // so only being NaN is checked. This case must come before the general float
                    // one.
                    case float f when float.IsNaN(f): Assert.True(float.IsNaN(back.GetFloat(k))); break;
                    // bit for bit, so that -0 stays -0
                    case float f: Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back.GetFloat(k, -f))); break;
                    case string s: Assert.Equal(s, back.GetString(k, s + "?")); break;
                }
            }
        }, iter: 60);
    }

    [Fact]
    public void Numbers_json_cannot_write_still_come_back()
    {
        var p = new JsonFilePreferences(PathOf());
        // JSON has no number literal for NaN or the infinities, so the store has to write them in
        // some other form and recognise it on load.
        p.SetFloat("nan", float.NaN);
        p.SetFloat("up", float.PositiveInfinity);
        p.SetFloat("down", float.NegativeInfinity);
        // The smallest float above zero: any loss of precision in writing or reading would turn it
        // into 0.
        p.SetFloat("tiny", float.Epsilon);
        p.Save();
        var back = new JsonFilePreferences(PathOf());
        Assert.True(float.IsNaN(back.GetFloat("nan", 1f)));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("up"));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("down"));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_nothing_else_beside_it()
    {
        var p = new JsonFilePreferences(PathOf());
        p.SetInt("Settings_FPSLimit", 60);
        p.Save();
        p.SetInt("Settings_FPSLimit", 30);
        p.SetString("Settings_Language", "ko");
        p.Save();
        // The whole folder is listed, so a temporary or backup file left by either save would fail
        // this. No account keys are passed, so no kept file is expected.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        var back = new JsonFilePreferences(PathOf());
        Assert.Equal(30, back.GetInt("Settings_FPSLimit"));
        Assert.Equal("ko", back.GetString("Settings_Language"));
    }

    /// <summary>
    /// The rows mix text that does not parse with valid JSON whose root is a null, a list or a
    /// string; both kinds must be refused.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\"just text\"")]
    public void A_file_that_is_no_settings_object_means_defaults_and_a_log_line_and_is_kept_aside_as_bad(string content)
    {
        File.WriteAllText(PathOf(), content);
        var log = new DevLog();
        var p = new JsonFilePreferences(PathOf(), log);
        Assert.False(p.HasKey("Settings_FPSLimit"));
        Assert.Equal(1f, p.GetFloat("BGM_Volume", 1f));
        // Exactly one entry: a refused file is reported once, not once for every key read
        // afterwards.
        var line = Assert.Single(log.Entries());
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(".bad", line.Message);
        Assert.Equal(content, File.ReadAllText(PathOf("settings.json.bad")));
        // The bad file is moved rather than copied, which leaves the normal path free for the next
        // save.
        Assert.False(File.Exists(PathOf()));
        // the next save writes a good file and leaves the bad one for the player
        p.SetInt("Settings_FPSLimit", 60);
        p.Save();
        Assert.Equal(60, new JsonFilePreferences(PathOf()).GetInt("Settings_FPSLimit"));
        Assert.True(File.Exists(PathOf("settings.json.bad")));
    }

    [Fact]
    public void Kept_bad_copies_never_overwrite_each_other()
    {
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(PathOf(), "broken " + i);
            // Constructing the store is enough to load the file and move it aside; the instance
            // itself is not needed.
            _ = new JsonFilePreferences(PathOf());
        }
        Assert.Equal("broken 0", File.ReadAllText(PathOf("settings.json.bad")));
        // The first copy takes the plain .bad name, and later ones add a counter starting at 1, so
        // the oldest copy stays untouched.
        Assert.Equal("broken 1", File.ReadAllText(PathOf("settings.json.bad.1")));
        Assert.Equal("broken 2", File.ReadAllText(PathOf("settings.json.bad.2")));
    }

    private const string GuestKey = "iOSGuestUID";

    /// <summary>
    /// A settings file with one value damaged the ways a hand edit or a failing disk damage one. Each row
    /// gives the sections' text with that one damage, and the key whose value it hits (null for a section).
    /// </summary>
    public static TheoryData<string, string, string?> OneDamagedValue => new()
    {
        { "volume as a word", "\"floats\": {\"BGM_Volume\": \"loud\", \"SFX_Volume\": 0.5}", "BGM_Volume" },
        { "volume too large for a float", "\"floats\": {\"BGM_Volume\": 1e39, \"SFX_Volume\": 0.5}", "BGM_Volume" },
        { "volume as a list", "\"floats\": {\"BGM_Volume\": [1], \"SFX_Volume\": 0.5}", "BGM_Volume" },
        { "volume as an object", "\"floats\": {\"BGM_Volume\": {\"v\": 1}, \"SFX_Volume\": 0.5}", "BGM_Volume" },
        { "whole number too large", "\"ints\": {\"Settings_FPSLimit\": 99999999999, \"Settings_CameraType\": 1}", "Settings_FPSLimit" },
        { "whole number with a fraction", "\"ints\": {\"Settings_FPSLimit\": 1.5, \"Settings_CameraType\": 1}", "Settings_FPSLimit" },
        { "whole number as a word", "\"ints\": {\"Settings_FPSLimit\": \"sixty\", \"Settings_CameraType\": 1}", "Settings_FPSLimit" },
        { "whole number as a boolean", "\"ints\": {\"Settings_FPSLimit\": true, \"Settings_CameraType\": 1}", "Settings_FPSLimit" },
        { "text as a number", "\"strings\": {\"iOSGuestUID\": \"guest-7f3a\", \"Note\": 5}", "Note" },
        { "lone surrogate in a text", "\"strings\": {\"iOSGuestUID\": \"guest-7f3a\", \"Note\": \"a\\udc00b\"}", "Note" },
        { "invalid UTF-8 in a text", "\"strings\": {\"iOSGuestUID\": \"guest-7f3a\", \"Note\": \"a\u00FFb\"}", "Note" },
        { "a key given twice", "\"ints\": {\"Settings_FPSLimit\": 0, \"Settings_FPSLimit\": 1, \"Settings_CameraType\": 1}", null },
        { "whole-number section as a list", "\"ints\": [1, 2]", null },
        { "text section as a number", "\"strings\": 7, \"strings\": {\"iOSGuestUID\": \"guest-7f3a\"}", null },
        { "an unknown section", "\"extra\": [{\"x\": null}]", null },
    };

    [Theory]
    [MemberData(nameof(OneDamagedValue))]
    public void One_damaged_value_falls_back_alone_and_the_account_key_stays(string damage, string section, string? hit)
    {
        // The three sections as they look undamaged. The row's text takes the place of the one it
        // names, so everything else in the file is known to be good.
        var good = new Dictionary<string, string>
        {
            ["ints"] = "\"ints\": {\"Settings_FPSLimit\": 1, \"Settings_CameraType\": 1}",
            ["floats"] = "\"floats\": {\"BGM_Volume\": 0.25, \"SFX_Volume\": 0.5}",
            ["strings"] = "\"strings\": {\"iOSGuestUID\": \"guest-7f3a\", \"Note\": \"kept\"}",
        };
        // Finds which section the row replaces by its opening name. The unknown "extra" section
        // matches none, so all three good ones stay and it is added as a fourth.
        string damaged = good.Keys.FirstOrDefault(k => section.StartsWith("\"" + k + "\"", StringComparison.Ordinal)) ?? "";
        var parts = good.Where(kv => kv.Key != damaged).Select(kv => kv.Value).Append(section);
        string text = "{" + string.Join(", ", parts) + "}";
        // the invalid UTF-8 row marks its bad byte with U+00FF; on disk it is the lone byte 0xFF
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text.Replace("\u00FF", "\u0001")).Select(b => b == 1 ? (byte)0xFF : b).ToArray();
        File.WriteAllBytes(PathOf(), bytes);

        var log = new DevLog();
        var p = new JsonFilePreferences(PathOf(), log);

        // In the row with two "strings" sections the first is the number 7, and the key must still
        // be read from the second.
        Assert.Equal("guest-7f3a", p.GetString(GuestKey)); // the account survives every one of them
        // A damaged section is skipped here and below because some rows no longer hold the
        // neighbour: ints given as a list has no Settings_CameraType at all.
        if (damaged != "floats") Assert.Equal(0.5f, p.GetFloat("SFX_Volume"));
        if (damaged != "ints") Assert.Equal(1, p.GetInt("Settings_CameraType"));
        // Rows with a null hit damage a section or repeat a key, so there is no single value to
        // look for.
        if (hit != null)
        {
            Assert.False(p.HasKey(hit), damage);
            // The warning has to name the key, so that a reader of the log can tell which setting
            // was dropped.
            Assert.Contains(log.Entries(), e => e.Level == LogLevel.Warning && e.Message.Contains(hit));
        }
        // One bad value must not get the whole file moved aside; only the row with invalid UTF-8
        // may leave the normal path empty.
        Assert.True(File.Exists(PathOf()) || damage.Contains("UTF-8"));
    }

    [Fact]
    public void A_file_with_bytes_that_are_not_utf8_keeps_a_copy_as_it_was()
    {
        // The # is a one-byte marker that occurs once, so it can be found in the encoded bytes and
        // overwritten without shifting the rest.
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes("{\"strings\": {\"iOSGuestUID\": \"g1\", \"Note\": \"a#b\"}}");
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xC3; // a lead byte with no continuation
        File.WriteAllBytes(PathOf(), bytes);
        var p = new JsonFilePreferences(PathOf(), new DevLog());
        Assert.Equal("g1", p.GetString(GuestKey));
        Assert.False(p.HasKey("Note"));
        // Compared as bytes, since decoding would replace the invalid one and hide a copy that had
        // been altered.
        Assert.Equal(bytes, File.ReadAllBytes(PathOf("settings.json.bad")));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("destroyed")]
    [InlineData("emptied of the key")]
    public void The_account_keys_come_back_from_their_own_file_when_the_settings_lose_them(string fate)
    {
        // The second key is listed but never given a value, to show that the kept file restores
        // only what was stored.
        var keys = new[] { GuestKey, "iOSUserUIDFromFB" };
        var p = new JsonFilePreferences(PathOf(), null, keys);
        p.SetString(GuestKey, "guest-1");
        p.SetFloat("BGM_Volume", 0.3f);
        p.Save();
        Assert.True(File.Exists(JsonFilePreferences.KeepFileFor(PathOf())));

        switch (fate)
        {
            case "deleted": File.Delete(PathOf()); break;
            case "destroyed": File.WriteAllBytes(PathOf(), new byte[] { 0x00, 0xFF, 0x7B }); break;
            // This file is valid JSON and loads without complaint; only the account key is
            // missing, so recovery cannot depend on a failed load.
            default: File.WriteAllText(PathOf(), "{\"floats\": {\"BGM_Volume\": 0.3}}"); break;
        }
        var log = new DevLog();
        var back = new JsonFilePreferences(PathOf(), log, keys);
        Assert.Equal("guest-1", back.GetString(GuestKey));
        Assert.False(back.HasKey("iOSUserUIDFromFB"));
        back.Save(); // and the settings hold it again
        // Opened without the account keys, so the value has to come from the settings file and not
        // from the kept one.
        Assert.Equal("guest-1", new JsonFilePreferences(PathOf()).GetString(GuestKey));
    }

    [Fact]
    public void A_key_deleted_on_purpose_does_not_come_back_from_the_kept_file()
    {
        var keys = new[] { GuestKey };
        var p = new JsonFilePreferences(PathOf(), null, keys);
        p.SetString(GuestKey, "guest-1");
        p.Save();
        p.DeleteKey(GuestKey);
        // This save must carry the deletion to the kept file too; otherwise the next load would
        // take the missing key for a lost one and bring back guest-1.
        p.Save();
        Assert.False(new JsonFilePreferences(PathOf(), null, keys).HasKey(GuestKey));
        Assert.False(File.Exists(JsonFilePreferences.KeepFileFor(PathOf())));
    }

    [Fact]
    public void A_hand_edited_file_that_repeats_a_key_keeps_one_value_for_it()
    {
        File.WriteAllText(PathOf(), "{\"ints\": {\"k\": 1}, \"floats\": {\"k\": 2.5}}");
        var p = new JsonFilePreferences(PathOf());
        // The key appears as 1 in ints and 2.5 in floats. The float wins and the int is dropped,
        // which keeps the rule of one value per key.
        Assert.Equal(2.5f, p.GetFloat("k"));
        Assert.Equal(-1, p.GetInt("k", -1));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_or_written_never_crashes_the_game()
    {
        // a file where the folder should be: nothing can be created under it
        File.WriteAllText(PathOf("blocked"), "");
        var log = new DevLog();
        var p = new JsonFilePreferences(Path.Combine(dir, "blocked", "Quillmarsh", "settings.json"), log);
        p.SetFloat("SFX_Volume", 0.7f);
        p.Save();
        // The failed save costs only the file: the value stays in memory for the rest of the
        // session.
        Assert.Equal(0.7f, p.GetFloat("SFX_Volume"));
        Assert.Contains(log.Entries(), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_no_temporary_file_behind()
    {
        var log = new DevLog();
        var p = new JsonFilePreferences(PathOf(), log);
        p.SetString("iOSGuestUID", "abc");
        p.Save();
        // something in the way of the temporary file: the write fails before anything is replaced
        var blocker = Path.Combine(dir, ".settings.json." + Environment.ProcessId + ".tmp");
        // A folder at this path stops a file from being created there. The name must match the
        // store's own temporary name, process id included; if that naming changes, the save
        // succeeds and this test fails.
        Directory.CreateDirectory(blocker);
        p.SetString("iOSGuestUID", "def");
        p.Save();
        Assert.Contains(log.Entries(), e => e.Level == LogLevel.Error);
        Assert.Equal("abc", new JsonFilePreferences(PathOf()).GetString("iOSGuestUID"));
        // GetFiles does not list folders, so the blocker is not counted and only a leftover file
        // could add an entry.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        // the value is still held and the next save, once the way is clear, goes through
        Directory.Delete(blocker);
        p.Save();
        Assert.Equal("def", new JsonFilePreferences(PathOf()).GetString("iOSGuestUID"));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_file_fails_the_write_without_leaving_a_temporary_file()
    {
        // Here the temporary file can be written, but it cannot take the place of a folder, so the
        // failure comes one step later than in the test above.
        Directory.CreateDirectory(PathOf());
        var log = new DevLog();
        var p = new JsonFilePreferences(PathOf(), log);
        p.SetInt("a", 1);
        p.Save();
        Assert.Contains(log.Entries(), e => e.Level == LogLevel.Error);
        // The folder named settings.json is not listed, so an empty result means the temporary
        // file was removed after the failure.
        Assert.Empty(Directory.GetFiles(dir));
    }
}
