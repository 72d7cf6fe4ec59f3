/*
 * Covers key lookup in the language table and the labels that follow the current language. Each
 * test boots a game with a stored language and builds its labels on a canvas of its own. A label
 * joins the manager's list when it first asks for a text, and a language switch then goes through
 * that list. A direct lookup of a missing key throws, while a label shows an error text instead.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Texts;

/// <summary>Looking texts up, labels that follow the language, and the language a game starts in.</summary>
public class LanguageManagerTests
{
    /// <summary>
    /// The language is stored before the game boots, because the manager takes its starting
    /// language from preferences.
    /// </summary>
    private static (TestGame g, LanguageManager lang, Canvas canvas) Game(int language = 0)
    {
        var g = new TestGame(presetPreferences: p => p.SetInt("Settings_Language", language));
        return (g, g.B.LanguageManager, new Canvas(g.World, "TextTestCanvas"));
    }

    /// <summary>
    /// OnLanguageChange takes no argument, so the new language has to be in preferences before the
    /// call.
    /// </summary>
    private static void Switch(TestGame g, int language)
    {
        g.World.Preferences.SetInt("Settings_Language", language);
        g.B.LanguageManager.OnLanguageChange();
    }

    [Theory]
    [InlineData("Common_Wave", "Wave", "<b>웨이브</b>")]
    [InlineData("Settings_Title", "Settings", "<b>설정</b>")]
    // a Korean text that is bold already gets a second pair
    [InlineData("UIDCopy", "Copy", "<b><b>복사</b></b>")]
    [InlineData("TileBuff_Title1", "<b>Arcana XP</b>", "<b><b>아르카나 경험치</b></b>")]
    // English texts come back exactly as stored, tags and all
    [InlineData("InGame_Paused", "PAUSED", "<b>일시정지</b>")]
    public void Get_ByKey_returns_English_as_stored_and_Korean_in_bold(string key, string en, string ko)
    {
        var (g, lang, _) = Game();
        Assert.Equal(en, lang.Get_ByKey(key));
        Switch(g, 1);
        Assert.Equal(ko, lang.Get_ByKey(key));
    }

    [Fact]
    public void Asking_for_a_key_the_table_lacks_is_an_error()
    {
        var (_, lang, _) = Game();
        var e = Assert.Throws<KeyNotFoundException>(() => lang.Get_ByKey("No_Such_Key"));
        Assert.Contains("No_Such_Key", e.Message);
    }

    /// <summary>
    /// A bad key must not stop a screen from being built, so the label shows the key it failed on
    /// and still joins the list.
    /// </summary>
    [Fact]
    public void A_label_whose_key_is_missing_shows_an_error_text_and_is_still_remembered()
    {
        var (_, lang, canvas) = Game();
        var label = UiKit.Label(canvas, "Broken", 0, 0, 100, 40, 32f, "No_Such_Key", lang);
        Assert.Equal("Error : No_Such_Key", label.Text);
        Assert.Single(lang.TextUpdatorsList, u => u.Label == label);
    }

    [Fact]
    public void A_label_is_registered_once_however_often_it_asks()
    {
        var (_, lang, canvas) = Game();
        int before = lang.TextUpdatorsList.Count;
        var label = UiKit.Label(canvas, "Wave", 0, 0, 100, 40, 32f, "Common_Wave", lang);
        // The label was made on a visible canvas and registered at once, so its entry is the last
        // one.
        var updator = lang.TextUpdatorsList[^1];
        // Updating again and hiding then showing are both ways a label can ask for its text a
        // second time.
        updator.Update_Text();
        label.Hide();
        label.Show();
        Assert.Equal(before + 1, lang.TextUpdatorsList.Count);
        Assert.Equal("Wave", label.Text);
    }

    [Fact]
    public void Switching_language_retexts_every_label_shown_once_including_hidden_ones()
    {
        var (g, lang, canvas) = Game();
        var shown = UiKit.Label(canvas, "Shown", 0, 0, 100, 40, 32f, "Common_Back", lang);
        var hidden = UiKit.Label(canvas, "Hidden", 0, 50, 100, 40, 32f, "Common_Cancel", lang);
        hidden.Hide();
        // The group is hidden before its label is made, so that label has not been active by the
        // time of the switch.
        var group = new Widget(canvas, "NeverShownGroup");
        group.Hide();
        var neverShown = UiKit.Label(group, "NeverShown", 0, 100, 100, 40, 32f, "Common_Confirm", lang);
        int changes = 0;
        lang.LanguageChanged += () => changes++;

        Switch(g, 1);

        // The event fires once per switch, not once per label.
        Assert.Equal(1, changes);
        Assert.Equal("<b>뒤로</b>", shown.Text);
        Assert.Equal("<b>취소</b>", hidden.Text); // hidden at the switch, still up to date
        Assert.Equal("", neverShown.Text);       // never asked for a text, so not followed yet
        // Showing the parent is enough for the first text, which arrives in the language current
        // by then.
        group.Show();
        Assert.Equal("<b>확인</b>", neverShown.Text);

        // Switching back also covers the label that registered late.
        Switch(g, 0);
        Assert.Equal(new[] { "Back", "Cancel", "OK" }, new[] { shown.Text, hidden.Text, neverShown.Text });
        Assert.Equal(2, changes);
    }

    [Theory]
    [InlineData(0, false, "Quillmarsh")]
    [InlineData(1, true, "<b>Quillmarsh</b>")]
    public void A_game_starts_in_the_stored_language(int stored, bool korean, string title)
    {
        var (_, lang, canvas) = Game(stored);
        Assert.Equal(stored, lang.CurrentLanguageTypeIndex);
        Assert.Equal(korean, lang.IsKorean);
        Assert.Equal(title, UiKit.Label(canvas, "Title", 0, 0, 100, 40, 32f, "GameTitle", lang).Text);
    }
}
