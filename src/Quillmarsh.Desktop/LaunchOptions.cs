/*
 * Turns the command line into a filled LaunchOptions or a one-line refusal. Parse walks the
 * arguments once: most values go straight into the options object, while the screen, the explicit
 * mode and the mode other options imply wait in locals. After the loop those locals are settled
 * into a final mode and screen, combinations that do not go together are refused, and only then
 * are the default seed and the kind of run filled in. That order matters, because later checks
 * read what earlier steps settled. Any refusal returns at once through Fail, so a half-filled
 * options object does not get out.
 */
using System.Globalization;
using Quillmarsh.Board;

namespace Quillmarsh.Desktop;

/// <summary>
/// The desktop program's command line: the game's launch plan (what to show), plus how to render it and
/// whether to stop after one frame (a screenshot) or after a number of measured frames (a benchmark).
/// Parsing never throws on bad input: it returns a one-line message for the player instead.
/// </summary>
public sealed class LaunchOptions : LaunchPlan
{
    /// <summary>
    /// Used for benchmarks as well as screenshots when no --seed is given, so repeated runs start
    /// from the same seed.
    /// </summary>
    public const int DefaultScreenshotSeed = 12345;
    /// <summary>
    /// Both bounds are inclusive and apply to width and height separately: 64x8192 is accepted,
    /// 63x1920 is not. The --size refusal quotes them, so the message follows a change here.
    /// </summary>
    public const int MinSize = 64, MaxSize = 8192;
    /// <summary>
    /// The largest accepted --seconds value, itself allowed; the refusal message quotes it too.
    /// </summary>
    public const float MaxSeconds = 3600f;

    /// <summary>Write one frame to this PNG and exit.</summary>
    public string? ScreenshotPath;
    /// <summary>Run this many measured frames in a battle and print the figures.</summary>
    public int? BenchFrames;
    /// <summary>
    /// Set together by --size or both left null, which is why Parse later tests Width alone.
    /// </summary>
    public int? Width, Height;
    /// <summary>A cloud server to save to, for this run (the settings hold the lasting choice).</summary>
    public string? CloudUrl;
    public bool Verbose;
    /// <summary>
    /// Parsing carries on after --help, so a bad argument beside it still gives an error rather
    /// than the help text.
    /// </summary>
    public bool ShowHelp;
    /// <summary>Signs in as a guest the moment the title allows it, prints how long the way to a usable lobby took, and exits.</summary>
    public bool ProbeStartup;
    /// <summary>Counts this export and prints the statistics console's figures instead of opening a window.</summary>
    public string? StatsPath;
    /// <summary>With <see cref="StatsPath"/>: print the counters as one JSON object.</summary>
    public bool StatsJson;

    /// <summary>A recording to watch (or, with --screenshot, to picture) instead of playing.</summary>
    public string? ReplayPath;

    /// <summary>
    /// Follows from the screenshot path alone; a benchmark is not headless by this measure.
    /// </summary>
    public bool IsHeadless => ScreenshotPath != null;

    /// <summary>
    /// Written by hand, not derived from the parser. A new option needs its case in Parse, its name
    /// in either the flag test or IsKnown, and its line here.
    /// </summary>
    public static readonly string Usage = string.Join(Environment.NewLine,
        "usage: Quillmarsh.Desktop [options]",
        "  --screenshot FILE          render one frame to a PNG and exit (no display needed)",
        "  --bench-frames N           run N frames of a battle (or of --screen lobby) as fast as possible and print the figures",
        "  --probe-startup            sign in as a guest at once, print the time from process start to a usable lobby, exit",
        "  --screen title|lobby|battle|settings|deck|catalogue|upgrades|mapinfo|unitinfo|clear|gameover|tmi|post|achievement|arcana|statistics|shop|purchase|boosters",
        "           |challenge|challengeupgrades|challengeclear|survivorinfo|equipment|chest|enchant|survivorclear",
        "                             (unitinfo, clear, gameover, arcana, challengeclear and survivorclear are a battle's popups: they take the battle",
        "                             options; survivorclear plays a survivor map)",
        "  --record FILE              a stored record (JSON) to play with instead of a fresh one",
        "  --replay FILE              watch a recorded battle (Space pause, 1-4 speed, → one frame, N next wave, Esc close)",
        "  --cloud URL                save to the cloud server at URL (see scripts/cloud) instead of this computer",
        "  --export FILE              with --screen statistics: the export of every player's record to count",
        "  --stats FILE [--json]      print the player statistics of an export (or its counters as JSON) and exit",
        "  --map E1..C3               a normal battle on that map (Easy, Normal, Hard, Crazy 1-3)",
        "  --mode normal|challenge|survivor",
        "  --stage N                  challenge stage (default 1)",
        "  --units N                  place N developer units (grades in turn) when the battle begins, 0-49",
        "  --survivor-map 1..4        survivor map (default 1)",
        "  --camera ortho|perspective",
        "  --seconds N                game seconds to run before the screenshot (default 3)",
        "  --size WxH                 screenshot size in pixels (default 1080x1920), or the benchmark's window size",
        "  --lang en|ko",
        "  --seed N",
        "  --verbose                  echo the developer log to the console",
        "  --help");

    /// <summary>Reads the arguments; exactly one of the result's Options and Error is set.</summary>
    public static LaunchParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Names are compared with case, and are added after any =value is cut off, so --seed=1
        // followed by --seed 2 counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // True once an option that starts a battle is seen: --map, --mode, --stage or
        // --survivor-map. It decides the screen when none is named, and refuses screens that no
        // battle can lead to. --units and --seconds leave it alone.
        bool battleChosen = false;
        // The mode an option brings with it, as --stage brings Challenge. It is kept apart from an
        // explicit --mode so the two can be compared after the loop; impliedBy holds the option's
        // name for that message.
        MapMode? impliedMode = null;
        string? impliedBy = null;
        // Null means the option was not given, which the checks after the loop must be able to
        // tell from a value that happens to equal the default.
        LaunchScreen? screen = null;
        MapMode? mode = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first = splits, so --record=a=b gives the value a=b. At least one character
            // must stand between the dashes and the sign: --map=E1 has it at index 5 and splits,
            // while --=x has it at 2, stays whole and ends as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!name.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument '{arg}' (see --help)");
            if (!seen.Add(name)) return Fail($"{name} is given twice");

            // These names take no value, so the argument after them is read as an option of its
            // own.
            bool flag = name is "--verbose" or "--help" or "--probe-startup" or "--json";
            string value = "";
            // An inline value wins; otherwise the next argument is taken whatever it looks like,
            // and i moves past it. That lets --seed -5 work, but also means --screenshot --verbose
            // takes --verbose as the file name, which the cases below turn away. An unknown name
            // at the very end passes with an empty value, so that the switch reports it as unknown
            // rather than as lacking a value.
            if (flag)
            {
                if (inline != null) return Fail($"{name} takes no value");
            }
            else if (inline != null) value = inline;
            else if (i + 1 < args.Count) value = args[++i];
            else if (IsKnown(name)) return Fail($"{name} needs a value");

            switch (name)
            {
                case "--help": o.ShowHelp = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--probe-startup": o.ProbeStartup = true; break;
                case "--json": o.StatsJson = true; break;
                case "--stats":
                    // Catches both an empty --stats= and a following option swallowed as the
                    // value. The other file options repeat this test for the same reason.
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return Fail("--stats needs the file name of an export");
                    o.StatsPath = value;
                    break;
                case "--export":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return Fail("--export needs the file name of an export");
                    o.ExportPath = value;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return Fail("--screenshot needs a file name");
                    o.ScreenshotPath = value;
                    break;
                case "--bench-frames":
                    // NumberStyles.None admits digits only, so a sign, a space or a thousands
                    // separator fails, as does a number too large for an int. The range is tested
                    // only after a successful parse.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > 1_000_000)
                        return Fail($"--bench-frames wants a whole number from 1 to 1000000, not '{value}'");
                    o.BenchFrames = frames;
                    break;
                case "--screen":
                    // Matched with case, so Lobby is refused. The choice stays in the local until
                    // the mode and the battle options are known.
                    switch (value)
                    {
                        case "title": screen = LaunchScreen.Title; break;
                        case "lobby": screen = LaunchScreen.Lobby; break;
                        case "battle": screen = LaunchScreen.Battle; break;
                        case "settings": screen = LaunchScreen.Settings; break;
                        case "deck": screen = LaunchScreen.Deck; break;
                        case "catalogue": screen = LaunchScreen.Catalogue; break;
                        case "upgrades": screen = LaunchScreen.Upgrades; break;
                        case "mapinfo": screen = LaunchScreen.MapInfo; break;
                        case "unitinfo": screen = LaunchScreen.UnitInfo; break;
                        case "clear": screen = LaunchScreen.Clear; break;
                        case "gameover": screen = LaunchScreen.GameOver; break;
                        case "tmi": screen = LaunchScreen.TMI; break;
                        case "post": screen = LaunchScreen.Post; break;
                        case "achievement": screen = LaunchScreen.Achievement; break;
                        case "arcana": screen = LaunchScreen.Arcana; break;
                        case "statistics": screen = LaunchScreen.Statistics; break;
                        case "shop": screen = LaunchScreen.Shop; break;
                        case "purchase": screen = LaunchScreen.Purchase; break;
                        case "boosters": screen = LaunchScreen.Boosters; break;
                        case "challenge": screen = LaunchScreen.Challenge; break;
                        case "challengeupgrades": screen = LaunchScreen.ChallengeUpgrades; break;
                        // a challenge stage's clear: the battle is a challenge one unless told otherwise
                        case "challengeclear": screen = LaunchScreen.ChallengeClear; impliedMode ??= MapMode.Challenge; impliedBy ??= name; break;
                        case "survivorinfo": screen = LaunchScreen.SurvivorInfo; break;
                        case "equipment": screen = LaunchScreen.Equipment; break;
                        case "chest": screen = LaunchScreen.Chest; break;
                        case "enchant": screen = LaunchScreen.Enchant; break;
                        case "survivorclear": screen = LaunchScreen.SurvivorClear; break;
                        default: return Fail($"--screen wants one of title, lobby, battle, settings, deck, catalogue, upgrades, mapinfo, unitinfo, clear, gameover, tmi, post, achievement, arcana, statistics, shop, purchase, boosters, challenge, challengeupgrades, challengeclear, survivorinfo, equipment, chest, enchant or survivorclear, not '{value}'");
                    }
                    break;
                case "--map":
                    // Case does not matter here, unlike the other named values: e1 reads as E1.
                    if (!MapNames.TryParse(value, ignoreCase: true, out var difficulty, out int index))
                        return Fail($"--map wants E1..E3, N1..N3, H1..H3 or C1..C3, not '{value}'");
                    o.Difficulty = difficulty;
                    o.MapIndex = index;
                    battleChosen = true;
                    // With --map E1 --stage 3 the map implies Normal first, then the stage asks
                    // for Challenge, and the second call returns false.
                    if (!Imply(MapMode.Normal, name)) return Conflict();
                    break;
                case "--mode":
                    switch (value)
                    {
                        case "normal": mode = MapMode.Normal; break;
                        case "challenge": mode = MapMode.Challenge; break;
                        case "survivor": mode = MapMode.Survivor; break;
                        default: return Fail($"--mode wants normal, challenge or survivor, not '{value}'");
                    }
                    battleChosen = true;
                    break;
                case "--stage":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int stage) || stage < 1 || stage > 100_000)
                        return Fail($"--stage wants a whole number from 1 up, not '{value}'");
                    o.Stage = stage;
                    battleChosen = true;
                    if (!Imply(MapMode.Challenge, name)) return Conflict();
                    break;
                case "--survivor-map":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int sm) || sm < 1 || sm > 4)
                        return Fail($"--survivor-map wants 1, 2, 3 or 4, not '{value}'");
                    // The player counts from 1, the index from 0: --survivor-map 4 becomes 3.
                    o.SurvivorMapIndex = sm - 1;
                    battleChosen = true;
                    if (!Imply(MapMode.Survivor, name)) return Conflict();
                    break;
                case "--camera":
                    switch (value)
                    {
                        case "ortho": o.Camera = LaunchCamera.Ortho; break;
                        case "perspective": o.Camera = LaunchCamera.Perspective; break;
                        default: return Fail($"--camera wants ortho or perspective, not '{value}'");
                    }
                    break;
                case "--units":
                    // Only the upper bound needs a test, because a minus sign already fails the
                    // parse; 0 is a valid answer.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int units) || units > 49)
                        return Fail($"--units wants a number of units from 0 to 49, not '{value}'");
                    o.Units = units;
                    break;
                case "--seconds":
                    // A decimal point is allowed but no sign or exponent, so 2.5 passes and 1e3
                    // does not. The finite test is needed because NaN can come out of the parse
                    // and would slip past the comparison with MaxSeconds.
                    if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s)
                        || !float.IsFinite(s) || s > MaxSeconds)
                        return Fail($"--seconds wants a number of seconds from 0 to {MaxSeconds}, not '{value}'");
                    o.Seconds = s;
                    break;
                case "--size":
                    if (!TryParseSize(value, out int w, out int h))
                        return Fail($"--size wants WIDTHxHEIGHT with each from {MinSize} to {MaxSize}, such as 1080x1920, not '{value}'");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--lang":
                    switch (value)
                    {
                        case "en": o.Language = LaunchLanguage.English; break;
                        case "ko": o.Language = LaunchLanguage.Korean; break;
                        default: return Fail($"--lang wants en or ko, not '{value}'");
                    }
                    break;
                case "--record":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return Fail("--record needs a file name");
                    // The file is checked while parsing, so a refused record is reported like any
                    // other bad argument and its path is not stored.
                    if (LaunchRecord.CheckFile(value) is { } refused) return Fail(refused);
                    o.RecordPath = value;
                    break;
                case "--replay":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return Fail("--replay needs a file name");
                    o.ReplayPath = value;
                    break;
                case "--cloud":
                    // The parsed address serves only as a test; the text is stored as it was
                    // typed.
                    if (Services.HttpCloud.ParseAddress(value) == null)
                        return Fail($"--cloud wants a server address such as http://127.0.0.1:8787, not '{value}'");
                    o.CloudUrl = value;
                    break;
                case "--seed":
                    // The one whole number here that may carry a sign, so negative seeds are
                    // accepted.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed wants a whole number, not '{value}'");
                    o.Seed = seed;
                    break;
                default:
                    return Fail($"unknown option '{name}' (see --help)");
            }
        }

        // the survivor result is a survivor battle's popup: it picks that mode unless another is asked for
        if (screen == LaunchScreen.SurvivorClear)
        {
            // The explicit mode counts first, then the implied one, then Survivor. With --map E1
            // and no --mode this gives Normal, so it is refused; with nothing else given it
            // passes.
            if ((mode ?? impliedMode ?? MapMode.Survivor) != MapMode.Survivor) return Fail("--screen survivorclear is a survivor battle's result; it does not go with another mode");
            // Set as if --mode survivor had been typed, so the next step still compares it with an
            // implied mode.
            mode = MapMode.Survivor;
            battleChosen = true;
        }

        // --map E1 --mode challenge stops here, naming --map as the cause. With neither an
        // explicit nor an implied mode, the plan keeps its own initial value.
        if (mode != null)
        {
            if (impliedMode != null && impliedMode != mode)
                return Fail($"{impliedBy} does not go with --mode {mode.ToString()!.ToLowerInvariant()}");
            o.Mode = mode.Value;
        }
        else if (impliedMode != null) o.Mode = impliedMode.Value;

        if (o.StatsJson && o.StatsPath == null) return Fail("--json goes with --stats FILE");
        if (o.StatsPath != null && (screen != null || battleChosen || o.ScreenshotPath != null || o.BenchFrames != null || o.ProbeStartup || o.RecordPath != null || o.ExportPath != null))
            return Fail("--stats prints the figures and exits; it takes no screen, battle, record, screenshot or benchmark (only --lang and --json)");
        // The file alone is enough to choose the statistics screen. From here on screen is set, so
        // the replay and startup checks below treat it as a named screen.
        if (o.ExportPath != null)
        {
            if (screen != null && screen != LaunchScreen.Statistics) return Fail("--export goes with --screen statistics");
            if (battleChosen) return Fail("--export opens the statistics screen, so it does not go with a map or mode");
            screen = LaunchScreen.Statistics;
        }

        // --map E1 --screen lobby is refused. Without --screen, --stage 5 alone leads to Battle,
        // and an empty command line to Title.
        if (screen != null)
        {
            if (battleChosen && !IsBattleScreen(screen.Value))
                return Fail($"a map or mode starts a battle, so it does not go with --screen {screen.ToString()!.ToLowerInvariant()}");
            o.Screen = screen.Value;
        }
        else o.Screen = battleChosen ? LaunchScreen.Battle : LaunchScreen.Title;

        // Must run before the default seed is filled in: otherwise --replay with --screenshot
        // would look as though a seed had been asked for. Units cannot be null, so 0 counts as not
        // given.
        if (o.ReplayPath != null && (screen != null || battleChosen || o.BenchFrames != null || o.ProbeStartup || o.RecordPath != null
                                     || o.ExportPath != null || o.StatsPath != null || o.Camera != null || o.Language != null || o.Seed != null || o.CloudUrl != null || o.Units != 0))
            return Fail("--replay plays the battle as it was recorded; it takes only --screenshot, --size, --seconds and --verbose");
        // Reads the settled screen, so --bench-frames 100 alone is refused: it resolves to Title.
        if (o.BenchFrames != null && o.Screen is not (LaunchScreen.Battle or LaunchScreen.Lobby))
            return Fail("--bench-frames needs a battle (give --map or --mode) or --screen lobby");
        // Tests the local rather than o.Screen, which is Title both when asked for and when
        // nothing was.
        if (o.ProbeStartup && (o.BenchFrames != null || o.ScreenshotPath != null || screen != null || battleChosen || o.RecordPath != null))
            return Fail("--probe-startup starts from the title with the stored record; it takes no screen, battle, record, screenshot or benchmark");
        if (o.BenchFrames != null && o.ScreenshotPath != null)
            return Fail("--bench-frames and --screenshot do not go together");
        if (o.Width != null && o.ScreenshotPath == null && o.BenchFrames == null)
            return Fail("--size applies to --screenshot and --bench-frames (resize the window instead)");
        // A window run without --seed keeps null.
        if (o.ScreenshotPath != null || o.BenchFrames != null) o.Seed ??= DefaultScreenshotSeed;
        // Picture and Benchmark cannot compete here, since the pair was refused above.
        o.Run = o.ScreenshotPath != null ? LaunchRun.Picture : o.BenchFrames != null ? LaunchRun.Benchmark : LaunchRun.Window;
        return new LaunchParseResult(o, null);

        // Records the mode an option needs, or returns false and changes nothing when an earlier
        // option needs another. The first option's name is kept, so after --screen challengeclear
        // a --stage 3 agrees and the cause stays --screen.
        bool Imply(MapMode m, string by)
        {
            if (impliedMode != null && impliedMode != m) return false;
            impliedBy ??= by;
            impliedMode = m;
            return true;
        }

        LaunchParseResult Conflict() => Fail("--map, --stage and --survivor-map belong to different modes; give only one");
    }

    /// <summary>
    /// The cast picks the list overload; without it the call would bind to this method again and
    /// recurse without end.
    /// </summary>
    public static LaunchParseResult Parse(params string[] args) => Parse((IReadOnlyList<string>)args);

    /// <summary>
    /// Messages quote what the player typed, so they pass through OneLine to stay a single line.
    /// </summary>
    private static LaunchParseResult Fail(string message) => new(null, OneLine(message));

    /// <summary>The message as one line, control characters shown escaped (see <see cref="LaunchRecord.OneLine"/>).</summary>
    public static string OneLine(string message) => LaunchRecord.OneLine(message);

    /// <summary>
    /// The options that need a value, consulted only when such a name comes last with nothing after
    /// it. A name missing here would reach its case with an empty value and get that case's message
    /// instead.
    /// </summary>
    private static bool IsKnown(string name) => name is "--screenshot" or "--bench-frames" or "--screen" or "--map" or "--mode"
        or "--stage" or "--survivor-map" or "--camera" or "--seconds" or "--size" or "--lang" or "--seed" or "--record" or "--units" or "--cloud"
        or "--stats" or "--export" or "--replay";

    /// <summary>
    /// For 1080x1920 the separator is at index 4, giving 1080 and 1920. A missing or leading x is
    /// refused at once; a trailing or second one fails the digits-only parse. The out values mean
    /// nothing when this returns false: 1080x9 leaves 1080 and 9 behind.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= MinSize and <= MaxSize && height is >= MinSize and <= MaxSize;
    }
}

/// <summary>The parsed options, or the one-line reason they could not be read.</summary>
public readonly record struct LaunchParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse sets exactly one of the two, so true also means Error is null; a default value of this
    /// struct holds neither and is not Ok.
    /// </summary>
    public bool Ok => Options != null;
}
