/*
 * Feeds small C# sources to SourceKeyScanner and checks which literals it reports as text keys,
 * and which keys built at run time it reports as patterns with {0} in place of the value. A test
 * calls Scan, which fills a new scanner with the shared Declarations and the test's own sources
 * and returns what was found. Keys and Patterns then split that list by IsPattern and sort it, so
 * the comparisons rest on content and not on scan order. The sources are string literals that the
 * test build does not compile, so they may use undeclared names such as Card or lang.
 */
namespace Quillmarsh.Tests.Texts;

/// <summary>The source scan behind the key checks, on small sources that show each way a key is given.</summary>
public class SourceKeyScannerTests
{
    /// <summary>
    /// Path under which the shared declarations are added; the tests give their own sources other
    /// paths.
    /// </summary>
    private const string Ui = "src/Quillmarsh/presentation/Ui.cs";

    /// <summary>
    /// Signatures that the test sources call into. They cover a key as an optional parameter
    /// (Label, Button), a constructor argument (TextUpdator), a base argument under another name
    /// (titleKey) and a plain argument (Get_ByKey, Text). Has and ReadSwitch also take a string
    /// named key, but the first test expects their arguments to be left out.
    /// </summary>
    private const string Declarations = """
        namespace Quillmarsh.Presentation;
        public sealed class LanguageManager
        {
            public string Get_ByKey(string key) => key;
            public bool Has(string key) => true;
        }
        public static class UiKit
        {
            public static Label Label(Widget parent, string name, float x, float y, float w, float h, float size = 32f, string? key = null, LanguageManager? language = null)
            {
                var l = new Label(parent, name, x, y, w, h) { FontSize = size };
                if (key != null && language != null) _ = new TextUpdator(language, l, key);
                return l;
            }
            public static Button Button(Widget parent, string name, float x, float y, float w, float h, Rgba colour, string? key = null, LanguageManager? language = null)
            {
                var b = new Button(parent, name, x, y, w, h) { Color = colour };
                b.Label = Label(b, name + "_Label", 0, 0, w, h, 36f, key, language);
                return b;
            }
        }
        public sealed class TextUpdator : SceneObject
        {
            public string Key;
            public TextUpdator(LanguageManager language, Label label, string key) : base(label.World, "TextUpdator", label)
            {
                Key = key;
            }
        }
        public abstract class PopupPanel : Widget
        {
            protected PopupPanel(Binder binder, Widget parent, string name, float cardWidth, float cardHeight, string? titleKey) : base(parent, name)
            {
                Title = UiKit.Label(Card, name + "_Title", 40, 30, cardWidth - 80, 90, 56f, titleKey, titleKey == null ? null : binder.LanguageManager);
            }
            protected string Text(string key) => Binder.LanguageManager.Get_ByKey(key);
            protected bool ReadSwitch(string key, bool fallback) => prefs.GetInt(key, fallback ? 1 : 0) == 1;
        }
        """;

    /// <summary>
    /// Extra sources go in more, for tests whose calls need declarations from a second file.
    /// </summary>
    private static List<SourceKeyScanner.Found> Scan(string file, string source, params (string File, string Source)[] more)
    {
        // A new scanner per call keeps sources of one test out of the results of another.
        var s = new SourceKeyScanner();
        s.Add(Ui, Declarations);
        s.Add(file, source);
        foreach (var (f, src) in more) s.Add(f, src);
        return s.Scan();
    }

    /// <summary>
    /// Duplicates are kept, so a key reported twice fails the comparison. Ordinal order puts
    /// capitals before small letters, which is why "x" comes last in the first test.
    /// </summary>
    private static string[] Keys(List<SourceKeyScanner.Found> found) => found.Where(f => !f.IsPattern).Select(f => f.Text).OrderBy(k => k, StringComparer.Ordinal).ToArray();

    private static string[] Patterns(List<SourceKeyScanner.Found> found) => found.Where(f => f.IsPattern).Select(f => f.Text).OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Covers positional, named, base constructor, object initializer and interpolation-hole
    /// arguments in one class.
    /// </summary>
    [Fact]
    public void Keys_given_to_key_parameters_are_found_however_the_call_is_written()
    {
        var found = Scan("src/Quillmarsh/presentation/Panels.cs", """
            public sealed class GameOverPanel : PopupPanel
            {
                public GameOverPanel(Binder binder, Widget parent) : base(binder, parent, "GameOverPanel", 820, 620, "Common_StageFailed")
                {
                    var l = UiKit.Label(Card, "Wave", 40, 170, 740, 200, 48f, "Common_Wave", binder.LanguageManager);
                    var n = UiKit.Label(Card, "Named", 0, 0, 1, 1, key: "Common_Take", language: lang);
                    var plain = UiKit.Label(Card, "NoKey", 0, 0, 1, 1); // no key at all
                    var b = UiKit.Button(Card, "Take", 1, 2, 3, 4, Palette.Success, "Button_TakeDouble", lang);
                    bool on = ReadSwitch("Settings_KeepArcanaCardsPick", false); // a preference key
                    bool has = lang.Has("Not_Asked_For");
                    _ = new TextUpdator(lang, l, "Common_Back");
                    l.Text = $"{Text("Common_Stage")} {lang.Get_ByKey("Common_Unit")}";
                    string s = "not a key"; // a literal elsewhere is not a key
                    var t = new TextUpdator(lang, l, "x") { Key = "Common_Reset" };
                }
            }
            """);
        // The last statement of the source yields two keys, "x" from the constructor argument and
        // "Common_Reset" from the Key initializer. Names such as "Wave", the ReadSwitch and Has
        // arguments and the loose literal must be missing.
        Assert.Equal(new[] { "Button_TakeDouble", "Common_Back", "Common_Reset", "Common_Stage", "Common_StageFailed", "Common_Take", "Common_Unit", "Common_Wave", "x" }, Keys(found));
    }

    /// <summary>
    /// Here the key's place is known from a tuple element name, an array variable name or a
    /// parameter of a private method in the same source.
    /// </summary>
    [Fact]
    public void Key_arrays_tuple_tables_and_local_key_parameters_are_found()
    {
        var found = Scan("src/Quillmarsh/presentation/Screens.cs", """
            public sealed class Screen
            {
                public static readonly (string Keys, string TextKey)[] Table =
                {
                    ("Space", "Shortcut_GameSpeed"),
                    ("F12", "Shortcut_Screenshot"),
                };
                // texts defined here, not asked for
                public static readonly (string Key, string En, string Ko)[] Rows = { ("Own_Row", "Own", "자체") };
                public Screen()
                {
                    string[] modeKeys = { "MapMode_Normal", "MapMode_Survivor" };
                    Row("BGM", "Settings_BGM", ref y);
                }
                private void Row(string name, string key, ref float y) { var t = UiKit.Label(Card, name, 0, 0, 1, 1, 36f, key, lang); }
            }
            """);
        // "Space" and "F12" sit in the Keys element and "BGM" in the name parameter, so they are
        // left out while their neighbours are reported. "Own_Row" stays out although its element
        // is named Key, because that table also carries the texts.
        Assert.Equal(new[] { "MapMode_Normal", "MapMode_Survivor", "Settings_BGM", "Shortcut_GameSpeed", "Shortcut_Screenshot" }, Keys(found));
    }

    /// <summary>
    /// An interpolation hole, a joined variable and a string.Format placeholder all come out as
    /// {0}, so one spelling can be looked up in a table of known patterns.
    /// </summary>
    [Fact]
    public void Keys_built_at_run_time_are_reported_as_patterns()
    {
        var found = Scan("src/Quillmarsh/presentation/Hud.cs", """
            public sealed class Hud
            {
                void Refresh()
                {
                    a = lang.Get_ByKey($"SurvivorMapButton_Title{gm.CurSurvivorMapIndex + 1}");
                    b = lang.Get_ByKey("UnitType_" + kind);
                    c = lang.Get_ByKey(string.Format("AttackType_{0}", type));
                    d = lang.Get_ByKey($"Outer {lang.Get_ByKey($"TileBuff_Title{k:0}")}");
                    e = lang.Get_ByKey(someVariable);
                }
            }
            """);
        // The fixed part of a built key must not be reported as a complete key.
        Assert.Empty(Keys(found));
        // The nested call gives two patterns, one for the outer string and one for the inner,
        // whose :0 number format is dropped. Get_ByKey(someVariable) has no literal part and adds
        // nothing.
        Assert.Equal(new[] { "AttackType_{0}", "Outer {0}", "SurvivorMapButton_Title{0}", "TileBuff_Title{0}", "UnitType_{0}" }, Patterns(found));
    }

    /// <summary>
    /// A parameter named key is not enough to make its argument a text key, even when the literal
    /// looks like one, as "Settings_CameraType" does.
    /// </summary>
    [Fact]
    public void Preference_and_record_keys_are_not_text_keys()
    {
        // The calls go to methods declared in the second source, except OnErrorToSetSave, which is
        // declared beside its caller.
        var found = Scan("src/Quillmarsh/progression/DataManager.cs", """
            public sealed class DataManager
            {
                public override void Awake()
                {
                    if (!p.HasKey("BGM_Volume")) p.SetFloat("BGM_Volume", 1f);
                    OnErrorToSetSave("Dia");
                    Settings("Settings_CameraType");
                }
                private void OnErrorToSetSave(string key) { }
            }
            """,
            ("src/Quillmarsh.Platform/Preferences.cs", """
            public interface IPreferences { bool HasKey(string key); void SetFloat(string key, float value); }
            public sealed class Prefs { public void Settings(string key) { } }
            """));
        // Checks the whole list, so patterns are ruled out as well as literal keys.
        Assert.Empty(found);
    }

    [Fact]
    public void Comments_and_strings_that_look_like_code_are_skipped()
    {
        // Raw literals have no escapes, so the scanner receives the backslashes and doubled quotes
        // exactly as written. The lone quote in the char literal comes just before the real call:
        // taken for the start of a string, it would hide "Real_Key".
        var found = Scan("src/Quillmarsh/presentation/Notes.cs", """
            public sealed class Notes
            {
                // lang.Get_ByKey("In_A_Comment")
                /* lang.Get_ByKey("In_A_Block") */
                string s = "lang.Get_ByKey(\"In_A_String\")";
                string v = @"lang.Get_ByKey(""In_Verbatim"")";
                char c = '"';
                void F() { lang.Get_ByKey("Real_Key"); }
            }
            """);
        Assert.Equal(new[] { "Real_Key" }, Keys(found));
    }
}
