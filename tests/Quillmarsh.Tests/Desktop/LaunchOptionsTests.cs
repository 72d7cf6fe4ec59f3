/*
 * Pins down how command-line arguments become LaunchOptions, and which combinations are refused.
 * Nearly all tests go through two helpers: Ok demands a successful parse and returns the options,
 * while Bad demands a failure and returns its message for closer checks. Together the cases fix
 * the defaults, the screen or mode one option implies for others, and the form of error messages.
 * The record tests also touch the file system, and one applies unusable records to a running
 * TestGame.
 */
using Quillmarsh.Desktop;

namespace Quillmarsh.Tests.Desktop;

public class LaunchOptionsTests
{
    /// <summary>
    /// The parser's own message is passed to the first assertion, so an unexpected refusal shows
    /// its reason in the test output.
    /// </summary>
    private static LaunchOptions Ok(params string[] args)
    {
        var r = LaunchOptions.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Null(r.Error);
        return r.Options!;
    }

    /// <summary>
    /// A refusal must carry no options and a non-blank message without a line feed. Each caller
    /// gets these checks for free and adds only what is special to its case.
    /// </summary>
    private static string Bad(params string[] args)
    {
        var r = LaunchOptions.Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
        Assert.DoesNotContain('\n', r.Error);
        return r.Error!;
    }

    [Fact]
    public void No_arguments_open_the_title_with_defaults()
    {
        var o = Ok();
        Assert.Equal(LaunchScreen.Title, o.Screen);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.BenchFrames);
        Assert.Null(o.Seed);
        Assert.Null(o.Camera);
        Assert.Null(o.Language);
        Assert.False(o.Verbose);
        Assert.Equal(3f, o.Seconds);
    }

    /// <summary>
    /// The digit counts from one but the index from zero, so C3 gives Crazy and index 2. Letters
    /// match in either case, and MapName comes back in upper case. Naming a map is enough to select
    /// a normal battle without --screen or --mode.
    /// </summary>
    [Theory]
    [InlineData("E1", MapDifficulty.Easy, 0)]
    [InlineData("e3", MapDifficulty.Easy, 2)]
    [InlineData("N2", MapDifficulty.Normal, 1)]
    [InlineData("H1", MapDifficulty.Hard, 0)]
    [InlineData("C3", MapDifficulty.Crazy, 2)]
    public void A_map_starts_a_normal_battle_on_it(string map, MapDifficulty difficulty, int index)
    {
        var o = Ok("--map", map);
        Assert.Equal(LaunchScreen.Battle, o.Screen);
        Assert.Equal(MapMode.Normal, o.Mode);
        Assert.Equal(difficulty, o.Difficulty);
        Assert.Equal(index, o.MapIndex);
        Assert.Equal(map.ToUpperInvariant(), o.MapName);
    }

    [Fact]
    public void A_screenshot_takes_every_option_and_gets_a_fixed_seed()
    {
        var o = Ok("--screenshot", "/tmp/out.png", "--map", "C3", "--camera", "perspective", "--seconds", "4.5",
            "--size", "720x1280", "--lang", "ko", "--verbose");
        Assert.Equal("/tmp/out.png", o.ScreenshotPath);
        Assert.True(o.IsHeadless);
        Assert.Equal(LaunchCamera.Perspective, o.Camera);
        Assert.Equal(4.5f, o.Seconds);
        Assert.Equal((720, 1280), (o.Width!.Value, o.Height!.Value));
        Assert.Equal(LaunchLanguage.Korean, o.Language);
        Assert.True(o.Verbose);
        // No --seed was given here, so the seed comes from the screenshot default; a plain run
        // leaves it null.
        Assert.Equal(LaunchOptions.DefaultScreenshotSeed, o.Seed);
        Assert.Equal(o.Seed, Ok("--screenshot", "a.png").Seed); // the same picture twice
        // A seed given explicitly wins over the screenshot default, and it may be negative.
        Assert.Equal(-7, Ok("--screenshot", "a.png", "--seed", "-7").Seed);
        Assert.Equal(12, Ok("--screenshot", "a.png", "--map", "C3", "--units", "12").Units);
    }

    /// <summary>
    /// --size is accepted with a benchmark as well as with a screenshot, but on its own it is
    /// refused. Unlike a screenshot, a benchmark does not make the run headless.
    /// </summary>
    [Fact]
    public void A_frame_benchmark_takes_a_window_size()
    {
        var o = Ok("--bench-frames", "300", "--map", "C3", "--size", "1080x1920");
        Assert.Equal((1080, 1920), (o.Width!.Value, o.Height!.Value));
        Assert.False(o.IsHeadless);
    }

    /// <summary>
    /// --stage alone already implies challenge mode. --survivor-map counts from one, so 4 becomes
    /// index 3, and it may come before the --mode it belongs to. Choices that are not given fall
    /// back to stage 1 and survivor index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--mode", "challenge" }, MapMode.Challenge, 1, 0)]
    [InlineData(new[] { "--mode", "challenge", "--stage", "12" }, MapMode.Challenge, 12, 0)]
    [InlineData(new[] { "--stage", "5" }, MapMode.Challenge, 5, 0)]
    [InlineData(new[] { "--mode", "survivor" }, MapMode.Survivor, 1, 0)]
    [InlineData(new[] { "--survivor-map", "4", "--mode", "survivor" }, MapMode.Survivor, 1, 3)]
    [InlineData(new[] { "--mode", "normal" }, MapMode.Normal, 1, 0)]
    public void Modes_and_their_own_choices(string[] args, MapMode mode, int stage, int survivorMap)
    {
        var o = Ok(args);
        Assert.Equal(LaunchScreen.Battle, o.Screen);
        Assert.Equal(mode, o.Mode);
        Assert.Equal(stage, o.Stage);
        Assert.Equal(survivorMap, o.SurvivorMapIndex);
    }

    [Theory]
    [InlineData("title", LaunchScreen.Title)]
    [InlineData("lobby", LaunchScreen.Lobby)]
    [InlineData("battle", LaunchScreen.Battle)]
    [InlineData("settings", LaunchScreen.Settings)]
    [InlineData("deck", LaunchScreen.Deck)]
    [InlineData("catalogue", LaunchScreen.Catalogue)]
    [InlineData("upgrades", LaunchScreen.Upgrades)]
    [InlineData("mapinfo", LaunchScreen.MapInfo)]
    [InlineData("unitinfo", LaunchScreen.UnitInfo)]
    [InlineData("clear", LaunchScreen.Clear)]
    [InlineData("gameover", LaunchScreen.GameOver)]
    [InlineData("tmi", LaunchScreen.TMI)]
    [InlineData("post", LaunchScreen.Post)]
    [InlineData("achievement", LaunchScreen.Achievement)]
    [InlineData("arcana", LaunchScreen.Arcana)]
    [InlineData("shop", LaunchScreen.Shop)]
    [InlineData("purchase", LaunchScreen.Purchase)]
    [InlineData("boosters", LaunchScreen.Boosters)]
    [InlineData("challenge", LaunchScreen.Challenge)]
    [InlineData("challengeupgrades", LaunchScreen.ChallengeUpgrades)]
    [InlineData("challengeclear", LaunchScreen.ChallengeClear)]
    public void Screens(string name, LaunchScreen screen) => Assert.Equal(screen, Ok("--screen", name).Screen);

    /// <summary>
    /// These popups lie over a battle, so --map is valid with them, while the lobby refuses it.
    /// Options is null after a refusal, which is why IsBattle is read only in the allowed cases.
    /// </summary>
    [Theory]
    [InlineData("unitinfo", true)]
    [InlineData("clear", true)]
    [InlineData("gameover", true)]
    [InlineData("lobby", false)]
    public void The_battle_popups_take_the_battle_options(string name, bool allowed)
    {
        var r = LaunchOptions.Parse(new[] { "--screen", name, "--map", "N2" });
        Assert.Equal(allowed, r.Error == null);
        if (allowed) Assert.True(r.Options!.IsBattle);
    }

    /// <summary>
    /// This screen fixes the mode to challenge, so --stage applies to it and a normal map
    /// contradicts it.
    /// </summary>
    [Fact]
    public void The_challenge_clear_is_a_challenge_battle_on_the_stage_asked_for_and_no_normal_map()
    {
        var o = Ok("--screen", "challengeclear", "--stage", "8");
        Assert.Equal(MapMode.Challenge, o.Mode);
        Assert.Equal(8, o.Stage);
        Assert.True(o.IsBattle);
        Assert.NotNull(LaunchOptions.Parse(new[] { "--screen", "challengeclear", "--map", "N2" }).Error);
    }

    [Fact]
    public void The_arcana_screen_is_a_battle_so_it_takes_a_map()
    {
        var o = Ok("--screenshot", "a.png", "--screen", "arcana", "--map", "C3");
        Assert.Equal(LaunchScreen.Arcana, o.Screen);
        Assert.Equal(MapDifficulty.Crazy, o.Difficulty);
        Assert.Equal(2, o.MapIndex);
    }

    /// <summary>
    /// The joined form must give the same result as two separate arguments. Zero seconds is the
    /// lowest value seen to be accepted; -1 is among the refused ones below.
    /// </summary>
    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        var o = Ok("--map=H2", "--camera=ortho", "--seconds=0");
        Assert.Equal(MapDifficulty.Hard, o.Difficulty);
        Assert.Equal(1, o.MapIndex);
        Assert.Equal(LaunchCamera.Ortho, o.Camera);
        Assert.Equal(0f, o.Seconds);
    }

    [Fact]
    public void A_benchmark_needs_a_battle_or_the_lobby_and_gets_a_fixed_seed()
    {
        var o = Ok("--bench-frames", "300", "--map", "C3");
        Assert.Equal(300, o.BenchFrames);
        Assert.Equal(LaunchOptions.DefaultScreenshotSeed, o.Seed);
        Assert.Equal(LaunchScreen.Lobby, Ok("--bench-frames", "300", "--screen", "lobby").Screen);
        // Without a screen or map the run would open the title, which cannot be benchmarked. The
        // two messages must name the choices that can.
        Assert.Contains("battle", Bad("--bench-frames", "300"));
        Assert.Contains("lobby", Bad("--bench-frames", "300", "--screen", "settings"));
    }

    /// <summary>
    /// The probe may be combined with a language, but not with a screen, a map or a screenshot.
    /// Each refusal must name the probe, so that the user sees which option rules out the other.
    /// </summary>
    [Fact]
    public void The_start_up_probe_starts_from_the_title_and_the_stored_record()
    {
        var o = Ok("--probe-startup", "--lang", "ko");
        Assert.True(o.ProbeStartup);
        Assert.Equal(LaunchScreen.Title, o.Screen);
        Assert.Contains("--probe-startup", Bad("--probe-startup", "--screen", "lobby"));
        Assert.Contains("--probe-startup", Bad("--probe-startup", "--map", "E1"));
        Assert.Contains("--probe-startup", Bad("--probe-startup", "--screenshot", "a.png"));
    }

    /// <summary>
    /// The cases cover unknown names, missing or malformed values, numbers out of range and options
    /// that contradict each other. E0 and E4 lie just outside maps 1 to 3. A map implies a normal
    /// battle and a stage a challenge, so the two clash. An option may not be repeated, a flag
    /// takes no value, and in "--screenshot --map" the second option is not swallowed as the file
    /// name.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("map")]
    [InlineData("--map", "Z1")]
    [InlineData("--map", "E4")]
    [InlineData("--map", "E0")]
    [InlineData("--map", "E12")]
    [InlineData("--map")]
    [InlineData("--mode", "endless")]
    [InlineData("--stage", "0")]
    [InlineData("--stage", "two")]
    [InlineData("--survivor-map", "5")]
    [InlineData("--survivor-map", "0")]
    [InlineData("--camera", "fisheye")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "1e9")]
    [InlineData("--screenshot", "a.png", "--size", "1080")]
    [InlineData("--screenshot", "a.png", "--size", "10x1920")]
    [InlineData("--screenshot", "a.png", "--size", "1080x99999")]
    [InlineData("--screenshot", "a.png", "--size", "axb")]
    [InlineData("--lang", "fr")]
    [InlineData("--seed", "1.5")]
    [InlineData("--units", "50")]
    [InlineData("--units", "-1")]
    [InlineData("--screen", "store")]
    [InlineData("--screen", "lobby", "--map", "E1")]
    [InlineData("--screen", "title", "--mode", "survivor")]
    [InlineData("--map", "E1", "--mode", "challenge")]
    [InlineData("--map", "E1", "--stage", "3")]
    [InlineData("--stage", "3", "--survivor-map", "2")]
    [InlineData("--map", "E1", "--map", "E2")]
    [InlineData("--verbose=yes")]
    [InlineData("--bench-frames", "0", "--map", "E1")]
    [InlineData("--bench-frames", "10", "--map", "E1", "--screenshot", "a.png")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--map", "E1")]
    [InlineData("--size", "720x1280")]
    public void Bad_input_is_refused_with_one_line(params string[] args) => Bad(args);

    [Fact]
    public void The_message_names_the_offending_option_and_value()
    {
        Assert.Contains("'--frobnicate'", Bad("--frobnicate"));
        Assert.Contains("'Z9'", Bad("--map", "Z9"));
        Assert.Contains("--map", Bad("--map"));
    }

    [Fact]
    public void A_record_file_is_named_on_the_command_line()
    {
        // A new name for each run keeps parallel runs apart and ensures that nothing else exists
        // at this path later on.
        string path = Path.Combine(Path.GetTempPath(), "quillmarsh-test-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{}");
        try { Assert.Equal(path, Ok("--screen", "lobby", "--record", path).RecordPath); }
        finally { File.Delete(path); }
        Assert.False(LaunchOptions.Parse("--record").Ok);
        Assert.False(LaunchOptions.Parse("--record", "--screen").Ok);
        // The finally block has deleted the file by now, so the path accepted above must be
        // refused.
        Assert.Contains("does not exist", Bad("--record", path));
    }

    [Fact]
    public void A_record_that_is_no_regular_file_or_too_large_is_refused_at_once_in_one_line()
    {
        string dir = Directory.CreateTempSubdirectory("quillmarsh-record-").FullName;
        try
        {
            string fifo = Path.Combine(dir, "pipe");
            // The pipe must exist before the loop uses it, hence the wait for mkfifo to end.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
            string big = Path.Combine(dir, "big.json");
            // The digits alone fill MaxRecordBytes, and the JSON around them adds 11 bytes, so the
            // file is just over the limit.
            File.WriteAllText(big, "{\"Dia\": \"" + new string('9', LaunchRecord.MaxRecordBytes) + "\"}");
            // a pipe nobody writes to and an endless device: either would hang or fill the memory if read
            foreach (var (path, says) in new[] { (fifo, "not a regular file"), ("/dev/zero", "not a regular file"), (big, "larger than a record"), (dir, "folder") })
            {
                string error = Bad("--record", path);
                Assert.Contains(says, error);
                Assert.DoesNotContain('\n', error);
                var g = new TestGame();
                var before = g.B.DataManager.Save;
                // Apply is called directly, without the parser in front of it, and must refuse the
                // same path by itself. A non-null result is the refusal, and the save must remain
                // the very same object, not an equal copy.
                Assert.NotNull(LaunchRecord.Apply(g.B, path));
                Assert.Same(before, g.B.DataManager.Save);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("--map", "E1\nC3")]
    [InlineData("--lang", "ko\u001b[2J")]
    [InlineData("--record", "a\r\nb.json")]
    [InlineData("--seed", "1\u2028")]
    public void An_option_error_stays_one_line_with_control_characters_shown_escaped(string option, string value)
    {
        string error = Bad(option, value);
        // Bad looks only for a line feed; this covers the other control characters too. U+2028 and
        // U+2029 are separators that char.IsControl does not report, so they are named separately.
        Assert.DoesNotContain(error, c => char.IsControl(c) || c is '\u2028' or '\u2029');
        // The character must show up as visible text instead of being dropped: a line feed in the
        // value appears as a backslash followed by n.
        Assert.Matches(@"\\(n|r|u001b|u2028)", error);
    }
}
