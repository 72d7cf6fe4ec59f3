/*
 * Turns the desktop command line into a checked LaunchOptions and loads a stored record file into
 * a running game's data. Parse walks the arguments once, writing simple values straight into the
 * options while it gathers the mode and the screen in locals. After the loop it settles the mode,
 * then the screen, then tests the combinations that depend on them, so that order matters. A
 * failure returns a message without the options, so a half-filled object does not reach the
 * caller. LaunchRecord.Apply is a separate step that needs a Binder, and it too reports failure as
 * a message or null for success.
 */
using System.Globalization;

namespace Quillmarsh;

/// <summary>Which screen a launch opens on.</summary>
public enum LaunchScreen { Title, Lobby, Battle, Settings, Deck, Catalogue, Upgrades, MapInfo, UnitInfo, Clear, GameOver, TMI, Post, Achievement, Arcana, Challenge, ChallengeUpgrades, ChallengeClear }

public enum LaunchCamera { Ortho, Perspective }

public enum LaunchLanguage { English, Korean }

/// <summary>
/// The desktop program's command line: what to show, how to render it and whether to stop after one frame
/// (a screenshot) or after a number of measured frames (a benchmark). Parsing never throws on bad input:
/// it returns a one-line message for the player instead.
/// </summary>
public sealed class LaunchOptions
{
    public const int DefaultScreenshotSeed = 12345;
    public const float DefaultSeconds = 3f;
    /// <summary>
    /// Inclusive bounds for either side of --size, in pixels; TryParseSize enforces them and the
    /// error message quotes them.
    /// </summary>
    public const int MinSize = 64, MaxSize = 8192;
    public const float MaxSeconds = 3600f;

    /// <summary>Write one frame to this PNG and exit.</summary>
    public string? ScreenshotPath;
    /// <summary>Run this many measured frames in a battle and print the figures.</summary>
    public int? BenchFrames;
    /// <summary>
    /// Settled at the end of Parse: the --screen value if given, otherwise Battle when a map or
    /// mode option was used, otherwise Title.
    /// </summary>
    public LaunchScreen Screen = LaunchScreen.Title;
    public MapMode Mode = MapMode.Normal;
    public MapDifficulty Difficulty = MapDifficulty.Easy;
    /// <summary>Map index 0-2 within the difficulty.</summary>
    public int MapIndex;
    /// <summary>Challenge stage, 1 and up.</summary>
    public int Stage = 1;
    /// <summary>Survivor map index 0-3.</summary>
    public int SurvivorMapIndex;
    /// <summary>
    /// Null when --camera is absent; Parse fills in no default, so a reader can tell "not asked
    /// for" from a choice. Language works the same way.
    /// </summary>
    public LaunchCamera? Camera;
    public LaunchLanguage? Language;
    public float Seconds = DefaultSeconds;
    /// <summary>
    /// Set together by --size or both left null, which is why Parse tests Width alone.
    /// </summary>
    public int? Width, Height;
    /// <summary>
    /// Stays null on an ordinary launch without --seed; a screenshot or benchmark run gets
    /// DefaultScreenshotSeed instead.
    /// </summary>
    public int? Seed;
    public string? RecordPath;
    /// <summary>Developer units to place on the board as the battle begins (grades D, C, B, … in turn).</summary>
    public int Units;
    public bool Verbose;
    public bool ShowHelp;
    /// <summary>Signs in as a guest the moment the title allows it, prints how long the way to a usable lobby took, and exits.</summary>
    public bool ProbeStartup;

    /// <summary>The map name as the player writes it (E1 .. C3).</summary>
    public string MapName => $"{"ENHC"[(int)Difficulty]}{MapIndex + 1}";

    /// <summary>
    /// Follows from the screenshot path alone, so a benchmark run does not count as headless.
    /// </summary>
    public bool IsHeadless => ScreenshotPath != null;

    /// <summary>The screens that show a battle: the battle itself and the popups over it.</summary>
    public static bool IsBattleScreen(LaunchScreen s) => s is LaunchScreen.Battle or LaunchScreen.UnitInfo or LaunchScreen.Clear or LaunchScreen.GameOver or LaunchScreen.Arcana or LaunchScreen.ChallengeClear;

    public bool IsBattle => IsBattleScreen(Screen);

    /// <summary>
    /// Kept by hand beside the parser: a new option needs a case in Parse, a line here and, if it
    /// takes a value, an entry in IsKnown. The ranges and defaults written here are plain text and
    /// do not follow the constants.
    /// </summary>
    public static readonly string Usage = string.Join(Environment.NewLine,
        "usage: Quillmarsh.Desktop [options]",
        "  --screenshot FILE          render one frame to a PNG and exit (no display needed)",
        "  --bench-frames N           run N frames of a battle (or of --screen lobby) as fast as possible and print the figures",
        "  --probe-startup            sign in as a guest at once, print the time from process start to a usable lobby, exit",
        "  --screen title|lobby|battle|settings|deck|catalogue|upgrades|mapinfo|unitinfo|clear|gameover|tmi|post|achievement|arcana",
        "           |challenge|challengeupgrades|challengeclear",
        "                             (unitinfo, clear, gameover, arcana and challengeclear are a battle's popups: they take the battle options)",
        "  --record FILE              a stored record (JSON) to play with instead of a fresh one",
        "  --map E1..C3               a normal battle on that map (Easy, Normal, Hard, Crazy 1-3)",
        "  --mode normal|challenge|survivor",
        "  --stage N                  challenge stage (default 1)",
        "  --units N                  place N developer units (grades in turn) when the battle begins, 0-49",
        "  --survivor-map 1..4        survivor map (default 1)",
        "  --camera ortho|perspective",
        "  --seconds N                game seconds to run before the screenshot (default 3)",
        "  --size WxH                 screenshot size in pixels (default 1080x1920)",
        "  --lang en|ko",
        "  --seed N",
        "  --verbose                  echo the developer log to the console",
        "  --help");

    /// <summary>Reads the arguments; exactly one of the result's Options and Error is set.</summary>
    public static LaunchParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Holds option names without their values, so "--seed 1 --seed=2" is caught as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Set by --map, --mode, --stage and --survivor-map. It picks Battle as the default screen
        // and rules out screens that show no battle.
        bool battleChosen = false;
        // The mode that options such as --map or --stage call for, kept apart from an explicit
        // --mode so the two can be compared after the loop. impliedBy remembers the option to name
        // in the error message.
        MapMode? impliedMode = null;
        string? impliedBy = null;
        // Null means --screen was not given, which differs from an explicit "--screen title":
        // --probe-startup accepts the first and refuses the second.
        LaunchScreen? screen = null;
        MapMode? mode = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Splits at the first '=' only, so "--record=a=b.json" gives the name "--record" and
            // the value "a=b.json". Requiring eq > 2 leaves "--=x" whole, and it ends up reported
            // as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Option values are consumed further down, so what arrives here is a stray word or a
            // single-dash argument such as "-v".
            if (!name.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument '{arg}' (see --help)");
            if (!seen.Add(name)) return Fail($"{name} is given twice");

            // These options take no value. One missing from this list would swallow the argument
            // after it.
            bool flag = name is "--verbose" or "--help" or "--probe-startup";
            string value = "";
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
                case "--screenshot":
                    // Nearly any text could be a file name, so this check stops "--screenshot
                    // --verbose" from writing an image called "--verbose".
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                        return Fail("--screenshot needs a file name");
                    o.ScreenshotPath = value;
                    break;
                case "--bench-frames":
                    // NumberStyles.None admits digits only: signs, spaces and separators fail, as
                    // does a number too large for an int.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > 1_000_000)
                        return Fail($"--bench-frames wants a whole number from 1 to 1000000, not '{value}'");
                    o.BenchFrames = frames;
                    break;
                case "--screen":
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
                        case "challenge": screen = LaunchScreen.Challenge; break;
                        case "challengeupgrades": screen = LaunchScreen.ChallengeUpgrades; break;
                        // a challenge stage's clear: the battle is a challenge one unless told otherwise
                        case "challengeclear": screen = LaunchScreen.ChallengeClear; impliedMode ??= MapMode.Challenge; impliedBy ??= name; break;
                        default: return Fail($"--screen wants one of title, lobby, battle, settings, deck, catalogue, upgrades, mapinfo, unitinfo, clear, gameover, tmi, post, achievement, arcana, challenge, challengeupgrades or challengeclear, not '{value}'");
                    }
                    break;
                case "--map":
                    if (!TryParseMap(value, out var difficulty, out int index))
                        return Fail($"--map wants E1..E3, N1..N3, H1..H3 or C1..C3, not '{value}'");
                    o.Difficulty = difficulty;
                    o.MapIndex = index;
                    battleChosen = true;
                    // Returning after the fields are written does no harm, since a failure
                    // discards the options object.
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
                    // An explicit mode does not go through Imply; it is compared with the implied
                    // one after the loop, so "--mode challenge --stage 5" and "--stage 5 --mode
                    // challenge" give the same result.
                    battleChosen = true;
                    break;
                case "--stage":
                    // The upper limit of 100000 equals the highest stage ReplayFile.Parse accepts;
                    // raising it here alone would allow battles whose recordings cannot be read
                    // back.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int stage) || stage < 1 || stage > 100_000)
                        return Fail($"--stage wants a whole number from 1 up, not '{value}'");
                    o.Stage = stage;
                    battleChosen = true;
                    if (!Imply(MapMode.Challenge, name)) return Conflict();
                    break;
                case "--survivor-map":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int sm) || sm < 1 || sm > 4)
                        return Fail($"--survivor-map wants 1, 2, 3 or 4, not '{value}'");
                    // The player counts from 1 and the game from 0, so "4" is stored as 3.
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
                    // No test for a negative number is needed, because NumberStyles.None already
                    // refuses the minus sign.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int units) || units > 49)
                        return Fail($"--units wants a number of units from 0 to 49, not '{value}'");
                    o.Units = units;
                    break;
                case "--seconds":
                    // The style refuses signs and exponents, but float.TryParse still accepts
                    // words such as "NaN", hence the IsFinite test. "2.5" is read with a point
                    // whatever the system's culture.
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
                    o.RecordPath = value;
                    break;
                case "--seed":
                    // A leading sign is allowed, so negative seeds work; a value outside the int
                    // range, such as 3000000000, is refused.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed wants a whole number, not '{value}'");
                    o.Seed = seed;
                    break;
                default:
                    return Fail($"unknown option '{name}' (see --help)");
            }
        }

        // An explicit mode must agree with the implied one: "--stage 5 --mode survivor" fails and
        // names --stage. With neither present, Mode keeps its default of Normal.
        if (mode != null)
        {
            if (impliedMode != null && impliedMode != mode)
                return Fail($"{impliedBy} does not go with --mode {mode.ToString()!.ToLowerInvariant()}");
            o.Mode = mode.Value;
        }
        else if (impliedMode != null) o.Mode = impliedMode.Value;

        if (screen != null)
        {
            // Popups over a battle pass, so "--map C3 --screen unitinfo" is accepted while "--map
            // C3 --screen lobby" is refused.
            if (battleChosen && !IsBattleScreen(screen.Value))
                return Fail($"a map or mode starts a battle, so it does not go with --screen {screen.ToString()!.ToLowerInvariant()}");
            o.Screen = screen.Value;
        }
        else o.Screen = battleChosen ? LaunchScreen.Battle : LaunchScreen.Title;

        // Tests the settled screen, so it must come after the step above: "--bench-frames 500
        // --map E1" passes because the map has already made the screen Battle. The battle popups
        // are refused.
        if (o.BenchFrames != null && o.Screen is not (LaunchScreen.Battle or LaunchScreen.Lobby))
            return Fail("--bench-frames needs a battle (give --map or --mode) or --screen lobby");
        if (o.ProbeStartup && (o.BenchFrames != null || o.ScreenshotPath != null || screen != null || battleChosen || o.RecordPath != null))
            return Fail("--probe-startup starts from the title with the stored record; it takes no screen, battle, record, screenshot or benchmark");
        if (o.BenchFrames != null && o.ScreenshotPath != null)
            return Fail("--bench-frames and --screenshot do not go together");
        if (o.Width != null && o.ScreenshotPath == null)
            return Fail("--size applies to --screenshot (resize the window instead)");
        // Gives these runs a fixed seed when none was asked for. Only null is replaced, so an
        // explicit "--seed 0" survives.
        if (o.ScreenshotPath != null || o.BenchFrames != null) o.Seed ??= DefaultScreenshotSeed;
        return new LaunchParseResult(o, null);

        // Records the mode an option calls for, or returns false if an earlier one called for
        // another. "--map E1 --stage 2" fails at --stage, as Normal is already recorded. The first
        // option to imply a mode stays the one named in errors.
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
    /// The cast selects the list overload; without it the call would bind to this same method and
    /// recurse without end.
    /// </summary>
    public static LaunchParseResult Parse(params string[] args) => Parse((IReadOnlyList<string>)args);

    private static LaunchParseResult Fail(string message) => new(null, message);

    /// <summary>
    /// Lists the options that take a value, and serves only to choose between "needs a value" and
    /// "unknown option" when the arguments run out.
    /// </summary>
    private static bool IsKnown(string name) => name is "--screenshot" or "--bench-frames" or "--screen" or "--map" or "--mode"
        or "--stage" or "--survivor-map" or "--camera" or "--seconds" or "--size" or "--lang" or "--seed" or "--record" or "--units";

    /// <summary>"C3" → Crazy, index 2. Letters E, N, H, C for the four difficulties; lower case is accepted.</summary>
    public static bool TryParseMap(string text, out MapDifficulty difficulty, out int index)
    {
        // Both outputs are set first, so a failed parse leaves Easy and 0, the same values as
        // "E1"; the return value must be checked.
        difficulty = MapDifficulty.Easy;
        index = 0;
        if (text.Length != 2) return false;
        // The letter's position is cast straight to MapDifficulty, so "ENHC" must follow that
        // enum's numeric order, here and in MapName. For "c3", 'C' is at position 3 and '3' - '1'
        // gives index 2; "E0" gives -1 and "E4" gives 3, both refused.
        int d = "ENHC".IndexOf(char.ToUpperInvariant(text[0]));
        int m = text[1] - '1';
        if (d < 0 || m < 0 || m > 2) return false;
        difficulty = (MapDifficulty)d;
        index = m;
        return true;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width (0).
        if (x <= 0) return false;
        // For "1080x1920" the separator is at 4, leaving "1080" and "1920". "1080x" and "10x20x30"
        // fail on the second number. A refused size can still leave numbers in the outputs, as
        // "1080x5" does, so use them only when this returns true.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= MinSize and <= MaxSize && height is >= MinSize and <= MaxSize;
    }
}

/// <summary>The parsed options, or the one-line reason they could not be read.</summary>
public readonly record struct LaunchParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// When true, Error is null for a result that came from Parse.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>Loads a stored record (its cloud JSON) for a launch that wants to show a particular progress.</summary>
public static class LaunchRecord
{
    /// <summary>Reads the file into the game's record; returns why it could not, or null. A bad file changes nothing.</summary>
    public static string? Apply(Binder binder, string path)
    {
        string json;
        // A missing file arrives as an IOException and a malformed path as one of the argument
        // kinds; exceptions outside this list go on to the caller.
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the record file '{path}' cannot be read: {e.Message}";
        }
        object? values;
        try { values = Services.RecordJson.Read(json); }
        catch (System.Text.Json.JsonException e) { return $"the record file '{path}' is not JSON: {e.Message}"; }
        // Valid JSON can still be an array, a number or null at the top level; the pattern refuses
        // those, null included.
        if (values is not IReadOnlyDictionary<string, object?> dict) return $"the record file '{path}' does not hold a record object";
        // Fields are read into a fresh SAVE, not the one in use, so the game's record is still
        // untouched if the error list turns out not to be empty.
        var save = new Progression.SAVE();
        save.Set_Save(dict);
        if (save.SetSaveErrors.Count > 0) return $"the record file '{path}' has unreadable fields: {string.Join(", ", save.SetSaveErrors)}";
        // The point of no return: it comes after the last check that can refuse the file. The
        // repair then works on the record now installed.
        binder.DataManager.Save = save;
        save.Repair_ChallengeProgress();
        return null;
    }
}
