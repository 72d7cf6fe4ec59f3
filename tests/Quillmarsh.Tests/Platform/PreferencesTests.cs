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
        Assert.Equal(0.5f, p.GetFloat("BGM_Volume", 0.5f));
        Assert.Equal("none", p.GetString("BGM_Volume", "none"));
        p.SetFloat("BGM_Volume", 0.25f);   // a new type replaces the old value
        Assert.Equal(-1, p.GetInt("BGM_Volume", -1));
        Assert.Equal(0.25f, p.GetFloat("BGM_Volume"));
        p.DeleteKey("BGM_Volume");
        Assert.False(p.HasKey("BGM_Volume"));
        p.SetString("Settings_Language", null!);
        Assert.Equal("", p.GetString("Settings_Language", "x"));
    }
}

public sealed class JsonFilePreferencesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quillmarsh-prefs-").FullName;
    private string PathOf(string name = "settings.json") => Path.Combine(dir, name);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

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
                    case int i: Assert.Equal(i, back.GetInt(k, i ^ 1)); break;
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
        p.SetFloat("nan", float.NaN);
        p.SetFloat("up", float.PositiveInfinity);
        p.SetFloat("down", float.NegativeInfinity);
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
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        var back = new JsonFilePreferences(PathOf());
        Assert.Equal(30, back.GetInt("Settings_FPSLimit"));
        Assert.Equal("ko", back.GetString("Settings_Language"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"Settings_FPSLimit\": \"sixty\"}}")]
    [InlineData("{\"ints\": {\"Settings_FPSLimit\": 1.5}}")]
    [InlineData("{\"floats\": {\"BGM_Volume\": [1]}}")]
    public void A_corrupt_file_means_defaults_and_a_log_line_and_is_kept_aside_as_bad(string content)
    {
        File.WriteAllText(PathOf(), content);
        var log = new DevLog();
        var p = new JsonFilePreferences(PathOf(), log);
        Assert.False(p.HasKey("Settings_FPSLimit"));
        Assert.False(p.HasKey("BGM_Volume"));
        Assert.Equal(1f, p.GetFloat("BGM_Volume", 1f));
        var line = Assert.Single(log.Entries());
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(".bad", line.Message);
        Assert.Equal(content, File.ReadAllText(PathOf("settings.json.bad")));
        Assert.False(File.Exists(PathOf()));
        // the next save writes a good file and leaves the bad one for the player
        p.SetInt("Settings_FPSLimit", 60);
        p.Save();
        Assert.Equal(60, new JsonFilePreferences(PathOf()).GetInt("Settings_FPSLimit"));
        Assert.True(File.Exists(PathOf("settings.json.bad")));
    }

    [Fact]
    public void A_hand_edited_file_that_repeats_a_key_keeps_one_value_for_it()
    {
        File.WriteAllText(PathOf(), "{\"ints\": {\"k\": 1}, \"floats\": {\"k\": 2.5}}");
        var p = new JsonFilePreferences(PathOf());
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
        Directory.CreateDirectory(blocker);
        p.SetString("iOSGuestUID", "def");
        p.Save();
        Assert.Contains(log.Entries(), e => e.Level == LogLevel.Error);
        Assert.Equal("abc", new JsonFilePreferences(PathOf()).GetString("iOSGuestUID"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        // the value is still held and the next save, once the way is clear, goes through
        Directory.Delete(blocker);
        p.Save();
        Assert.Equal("def", new JsonFilePreferences(PathOf()).GetString("iOSGuestUID"));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_file_fails_the_write_without_leaving_a_temporary_file()
    {
        Directory.CreateDirectory(PathOf());
        var log = new DevLog();
        var p = new JsonFilePreferences(PathOf(), log);
        p.SetInt("a", 1);
        p.Save();
        Assert.Contains(log.Entries(), e => e.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(dir));
    }
}
