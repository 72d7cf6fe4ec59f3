/*
 * Starts a game with nothing pressed and looks at what the title screen shows. The language has to
 * be in the preferences before the game is built, while the backdrop is judged by comparing its
 * state before and after ninety frames.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Presentation;

/// <summary>The first screen a player sees: its texts in the stored language and its board in motion.</summary>
public class TitleScreenTests
{
    [Theory]
    [InlineData(0, "Random defenders, endless waves")]
    [InlineData(1, "<b>무작위 수비대, 끝없는 웨이브</b>")]
    public void The_title_opens_in_the_stored_language(int language, string subtitle)
    {
        var g = new TestGame(presetPreferences: p => p.SetInt("Settings_Language", language));
        Assert.Equal(subtitle, g.B.UIManager.TitleScreen.Subtitle.Text);
    }

    [Fact]
    public void The_board_behind_the_title_walks_and_shoots_and_leaves_the_game_alone()
    {
        var g = new TestGame();
        var backdrop = g.B.UIManager.TitleScreen.Backdrop;
        var before = Enumerable.Range(0, TitleBackdrop.EnemyCount).Select(backdrop.EnemyPosition).ToList();
        float gold = g.B.DataManager.Gold;
        bool shot = false;
        for (int i = 0; i < 90; i++)
        {
            g.Step();
            // A shot may land before the loop ends, so a sighting in any frame counts.
            shot |= backdrop.ShotsInFlight > 0;
        }
        var after = Enumerable.Range(0, TitleBackdrop.EnemyCount).Select(backdrop.EnemyPosition).ToList();
        // Compared by index, so a single enemy standing still fails the test.
        Assert.All(Enumerable.Range(0, TitleBackdrop.EnemyCount), i => Assert.NotEqual(before[i], after[i]));
        Assert.True(shot);
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Equal(ScreenType.Main, g.B.UIManager.CurrentScreen);
    }
}
