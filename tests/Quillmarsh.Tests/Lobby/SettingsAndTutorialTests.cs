/*
 * Checks how settings are stored, restored and repaired when the stored value is unusable, and how
 * tutorial steps are queued. Restart tests build a second TestGame on the same preferences, while
 * the repair tests plant a bad value before the game is built, since it is read at start-up. The
 * tutorial tests share Battle, which stops with step 0 on screen, and then depend on exact amounts
 * of game time.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Lobby;

/// <summary>The settings panel in the lobby and across restarts, and the tutorial's booking.</summary>
public class SettingsAndTutorialTests
{
    [Fact]
    public void Settings_in_the_lobby_do_not_freeze_time()
    {
        var g = new TestGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Click("SettingsButton");
        Assert.True(g.B.UIManager.SettingsPopupPanel.IsOpen);
        // A time scale of 1 means the game keeps running behind the panel. Opened from the lobby,
        // the panel offers quitting and hides giving up.
        Assert.Equal(1f, g.World.Clock.TimeScale);
        Assert.True(g.B.UIManager.SettingsPopupPanel.QuitButton.ActiveSelf);
        Assert.False(g.B.UIManager.SettingsPopupPanel.GiveUpButton.ActiveSelf);
    }

    [Fact]
    public void The_camera_and_the_desktop_settings_survive_a_restart()
    {
        var prefs = new MemoryPreferences();
        var g = new TestGame(prefs: prefs);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        var s = g.B.UIManager.SettingsPopupPanel;
        s.Open(true);
        g.Run(0.3f);
        g.Click("Camera_Button");
        g.Click("Fullscreen_Button");
        // Notifying makes the slider act as if the player had moved it, so the new scale is
        // applied and stored.
        s.UIScaleSlider.SetValue(0.8f, notify: true);
        Assert.Equal(1, prefs.GetInt("Settings_CameraType"));
        Assert.Equal("3D", s.CameraButton.Label!.Text);

        var again = new TestGame(prefs: prefs);
        var s2 = again.B.UIManager.SettingsPopupPanel;
        s2.Open(true);
        Assert.Equal("3D", s2.CameraButton.Label!.Text);
        Assert.True(again.B.UIManager.IsFullscreen);
        Assert.Equal(0.8f, s2.UIScale, 3);
        // The restored scale has to reach every canvas, not just the slider that displays it.
        Assert.All(again.World.Canvases, c => Assert.Equal(0.8f, c.UiScale, 3));
    }

    /// <summary>
    /// Each row spoils one key and leaves the others unset, so all three switches must end up at
    /// their defaults in every row.
    /// </summary>
    [Theory]
    [InlineData("Settings_CameraType", 5)]
    [InlineData("Settings_FPSLimit", -1)]
    [InlineData("Settings_Fullscreen", 2)]
    public void A_switch_out_of_range_falls_back_to_its_default(string key, int stored)
    {
        var g = new TestGame(presetPreferences: p => p.SetInt(key, stored));
        var s = g.B.UIManager.SettingsPopupPanel;
        Assert.True(s.IsCameraOrtho);
        Assert.True(s.Is60FPS);
        Assert.False(s.IsFullscreen);
    }

    [Fact]
    public void A_stored_language_that_is_no_language_means_the_devices_own()
    {
        // The expected value is asked from the machine running the test, so the result does not
        // depend on its language. An unknown index (7) and a value of the wrong type ("ko") both
        // lead there, while a valid 1 is kept.
        int device = Quillmarsh.Progression.DataManager.Get_SystemLanguageIndex();
        Assert.Equal(device, new TestGame(presetPreferences: p => p.SetInt("Settings_Language", 7)).B.LanguageManager.CurrentLanguageTypeIndex);
        Assert.Equal(device, new TestGame(presetPreferences: p => p.SetString("Settings_Language", "ko")).B.LanguageManager.CurrentLanguageTypeIndex);
        Assert.Equal(1, new TestGame(presetPreferences: p => p.SetInt("Settings_Language", 1)).B.LanguageManager.CurrentLanguageTypeIndex);
    }

    /// <summary>
    /// A bad value is replaced by 1, not moved to the nearest limit: 0.2 also gives full size. NaN
    /// needs its own row because every ordering comparison with it is false, so a plain check for
    /// too small or too large would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.7f)]
    [InlineData(float.NaN)]
    [InlineData(0.2f)]
    public void A_ui_scale_out_of_range_falls_back_to_full_size(float stored)
    {
        var g = new TestGame(presetPreferences: p => p.SetFloat(SettingsPopupPanel.UIScaleKey, stored));
        Assert.Equal(1f, g.B.UIManager.SettingsPopupPanel.UIScale);
    }

    [Fact]
    public void A_volume_of_the_wrong_type_falls_back_to_its_default()
    {
        var g = new TestGame(presetPreferences: p => p.SetString("SFX_Volume", "loud"));
        // The preference itself is read back, so the default must be what a later read gets, not
        // merely what the sound manager uses.
        Assert.Equal(SoundManager.DefaultSfxVolume, g.World.Preferences.GetFloat("SFX_Volume"), 3);
    }

    [Fact]
    public void The_account_line_and_the_shortcut_list_stay_clear_of_the_bottom_buttons()
    {
        var s = new TestGame().B.UIManager.SettingsPopupPanel;
        // Positions grow downwards, so top plus height is the lower edge. Touching the buttons is
        // allowed, overlapping is not.
        float bottom = s.UIDGroup.Y + s.UIDGroup.Height;
        Assert.True(bottom <= s.QuitButton.Y, $"the account line ends at {bottom}, the buttons start at {s.QuitButton.Y}");
        Assert.True(s.QuitButton.Y + s.QuitButton.Height <= s.Card.Height);
    }

    [Fact]
    public void The_third_press_on_the_debug_icon_shows_the_log_console()
    {
        var g = new TestGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        var s = g.B.UIManager.SettingsPopupPanel;
        s.Open(true);
        // Logged before the console exists on screen, so the console must also show earlier lines
        // when it opens.
        g.World.Log.Info("hello from the test");
        s.OnClick_DebugIcon();
        s.OnClick_DebugIcon();
        Assert.True(s.UIDGroup.ActiveSelf);
        Assert.False(g.B.UIManager.DebugConsoleOpen);
        s.OnClick_DebugIcon();
        Assert.True(g.B.UIManager.DebugConsoleOpen);
        Assert.Contains("hello from the test", s.DebugConsole!.Lines.Text);
    }

    /// <summary>
    /// Starts the first map with the tutorial on and returns while step 0 is showing. Callers
    /// confirm that step before another can appear.
    /// </summary>
    private static TestGame Battle()
    {
        var g = new TestGame(withTutorial: true);
        g.StartNormal(MapDifficulty.Easy, 0);
        g.Run(3.1f); // step 0 opens
        return g;
    }

    [Fact]
    public void A_step_asked_for_while_another_shows_comes_a_second_after_and_not_over_the_arcana_cards()
    {
        var g = Battle();
        var tm = g.B.TutorialManager;
        // Step 0 is still on screen, so step 8 is booked instead of shown.
        tm.Open(8);
        Assert.Equal(0, tm.ShownStep);
        Assert.Equal(new[] { 8 }, tm.BookedIndex);
        g.Click("TutorialConfirm0");
        g.B.UIManager.ArcanaCardPanel.Show();
        // 0.9 seconds is just short of the one-second wait. The next 0.8 bring it to 1.7, so from
        // then on only the arcana cards hold the step back, and it appears within two frames of
        // hiding them.
        g.Run(0.9f);
        Assert.Equal(-1, tm.ShownStep);
        g.Run(0.8f); // past the second, but the cards are up (and step 1 is still a second away)
        Assert.Equal(-1, tm.ShownStep);
        g.B.UIManager.ArcanaCardPanel.Hide();
        g.Step(2);
        Assert.Equal(8, tm.ShownStep);
        Assert.Empty(tm.BookedIndex);
    }

    [Fact]
    public void A_booked_step_waits_one_second_of_game_time()
    {
        var g = Battle();
        var tm = g.B.TutorialManager;
        tm.Open(9);
        g.Click("TutorialConfirm0");
        // The two runs straddle the limit: nothing at 0.95 seconds, the step at 1.05. Once shown,
        // it stops game time.
        g.Run(0.95f);
        Assert.Equal(-1, tm.ShownStep);
        g.Run(0.1f);
        Assert.Equal(9, tm.ShownStep);
        Assert.Equal(0f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void Confirming_step_4_shows_step_5_next()
    {
        var g = Battle();
        var tm = g.B.TutorialManager;
        g.Click("TutorialConfirm0");
        // Step 1 comes by itself after step 0. Confirming it first leaves the screen free, so step
        // 4 opens at once instead of being booked.
        Assert.True(g.RunUntil(() => tm.ShownStep == 1, 3f));
        g.Click("TutorialConfirm1");
        tm.Open(4);
        Assert.Equal(4, tm.ShownStep);
        g.Click("TutorialConfirm4");
        Assert.Equal(-1, tm.ShownStep);
        Assert.True(g.RunUntil(() => tm.ShownStep == 5, 3f));
        g.Click("TutorialConfirm5");
        tm.Open(4);
        Assert.Equal(-1, tm.ShownStep); // a confirmed step never comes back
    }

    [Fact]
    public void A_record_with_the_first_map_cleared_needs_no_tutorial()
    {
        var g = new TestGame(withTutorial: true);
        // A stored 0 already counts as cleared, being the lowest medal grade, so it must not be
        // read as "nothing yet".
        g.B.DataManager.Save.MapClearData[0] = 0;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.TutorialManager.Open(0);
        Assert.True(g.B.TutorialManager.isNoNeedTutorial);
        Assert.False(g.B.TutorialManager.IsTutorialShow);
    }
}
