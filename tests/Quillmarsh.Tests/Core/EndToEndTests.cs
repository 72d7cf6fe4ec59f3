using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Core;

/// <summary>A battle entered and left by the pointer and by the keyboard, the way a player does it.</summary>
public class EndToEndTests
{
    [Fact]
    public void Title_to_battle_to_give_up_and_back_by_clicks()
    {
        var g = new TestGame();
        Assert.Equal(ScreenType.Main, g.B.UIManager.CurrentScreen);
        g.SignInAsGuest();
        Assert.Equal(ScreenType.Lobby, g.B.UIManager.CurrentScreen);
        g.ClearMaps(7, route: 0); // through Hard 1, so Hard 2 is open
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(3f); // the newly opened maps play their unlock
        g.Click("ModeTab_Normal");
        g.Click("MapScrollRight");
        g.Click("MapScrollRight");
        g.Click("Map_H2");
        Assert.Equal((MapDifficulty.Hard, 1), (g.B.GameManager.CurMapDifficulty, g.B.GameManager.CurMapIndex));
        g.Click("StartButton");
        Assert.Equal(ScreenType.Game, g.B.UIManager.CurrentScreen);
        Assert.Equal(MapMode.Normal, g.B.GameManager.CurMapMode);
        g.Run(2.01f);
        Assert.Equal(202f + 100f, g.B.DataManager.Gold); // with the gold booster the lobby switched on

        g.Click("SettingsButton");
        Assert.True(g.B.UIManager.SettingsPopupPanel.IsOpen);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        g.Run(3f);
        Assert.Equal(202f + 100f, g.B.DataManager.Gold); // with the gold booster the lobby switched on // frozen while the settings are open
        g.Click("GiveUp");
        Assert.True(g.B.GameManager.IsGameOver);
        Assert.True(g.B.UIManager.GameOverPanel.IsOpen);
        g.Run(0.5f); // the panel scales in
        g.Click("BackToLobby");
        Assert.True(g.RunUntil(() => !g.B.UIManager.BackToLobbyTransition.IsPlaying, 5f));
        Assert.Equal(ScreenType.Lobby, g.B.UIManager.CurrentScreen);
        Assert.False(g.B.GameManager.HasClickedGameStartButton);
    }

    [Fact]
    public void Keyboard_starts_a_battle_changes_speed_and_pauses()
    {
        var g = new TestGame();
        void Press(Key k) { g.World.Input.KeyDown(k); g.Step(); g.World.Input.KeyUp(k); g.Step(); }
        g.Run(0.6f);
        Press(Key.Enter); // title: sign in as a guest
        g.WaitForLobby();
        Assert.Equal(ScreenType.Lobby, g.B.UIManager.CurrentScreen);
        Array.Fill(g.B.DataManager.Save.UnitUnlocks, true); // survivor runs need every kind
        g.B.DataManager.Save.SurvivorRecords[0] = 50; // and the second survivor map a record on the first
        g.ClearMaps(12);
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal(2, g.B.UIManager.LobbyUI.MapSelectPanel.CurrentCategory);
        Press(Key.Right);
        Assert.Equal(1, g.B.GameManager.CurSurvivorMapIndex);
        Press(Key.Enter);
        Assert.Equal(MapMode.Survivor, g.B.GameManager.CurMapMode);
        Assert.Equal(ScreenType.Game, g.B.UIManager.CurrentScreen);
        float scale = g.World.Clock.TimeScale;
        Press(Key.Space);
        Assert.Equal(scale + 1f, g.World.Clock.TimeScale);
        Press(Key.Escape);
        Assert.True(g.B.UIManager.SettingsPopupPanel.IsOpen);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        Press(Key.Escape);
        Assert.False(g.B.UIManager.SettingsPopupPanel.IsOpen);
        Assert.Equal(scale + 1f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void Changing_the_language_retexts_shown_and_hidden_labels()
    {
        var g = new TestGame();
        var title = g.B.UIManager.GameOverPanel.Title; // hidden, never shown
        Assert.Equal("Stage Failed", title.Text);
        g.World.Preferences.SetInt("Settings_Language", 1);
        g.B.LanguageManager.OnLanguageChange();
        Assert.Equal("<b>스테이지 실패</b>", title.Text);
    }

    [Fact]
    public void A_corrupt_settings_value_falls_back_to_its_default()
    {
        var g = new TestGame(presetPreferences: p =>
        {
            p.SetInt("Settings_TimeFreeze", 7);
            p.SetString("Settings_DamageShow", "yes");
        });
        var s = g.B.UIManager.SettingsPopupPanel;
        Assert.True(s.IsTimeFreeze);
        Assert.True(s.IsDamageShow);
    }
}
