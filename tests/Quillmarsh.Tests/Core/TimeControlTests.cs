/*
 * Checks how TimeManager sets the clock's TimeScale from the chosen game speed and from the
 * freezes that arcana cards, tutorials, unit placement and settings ask for. Most tests start a
 * battle through the Battle helper, freeze and release in some order, then read the scale: 0 is
 * stopped, 1 to 3 are the speeds. The overlap tests show that a release restores the speed only
 * when nothing else still holds time. Conversion icons and the stopwatch are checked to run in
 * real time instead.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Core;

public class TimeControlTests
{
    /// <summary>
    /// The freeze setting is stored before the game is built. The default speed is Fast so that a
    /// release back to the chosen speed, 2, can be told from a plain reset to 1.
    /// </summary>
    private static TestGame Battle(bool freezeSetting, GameSpeed speed = GameSpeed.Fast)
    {
        var g = new TestGame(presetPreferences: p => p.SetInt("Settings_TimeFreeze", freezeSetting ? 1 : 0));
        g.StartNormal(MapDifficulty.Easy, 0);
        g.B.TimeManager.Set_GameSpeed(speed);
        return g;
    }

    [Theory]
    [InlineData(GameSpeed.Normal, 1f, "x1")]
    [InlineData(GameSpeed.Fast, 2f, "x2")]
    [InlineData(GameSpeed.Fastest, 3f, "x3")]
    public void Speeds_set_the_time_scale(GameSpeed speed, float scale, string text)
    {
        var g = Battle(true, speed);
        Assert.Equal(scale, g.World.Clock.TimeScale);
        Assert.Equal(text, TimeManager.Get_SpeedText(speed));
        Assert.Equal(speed, g.B.TimeManager.LastPlayedGameSpeed);
    }

    [Fact]
    public void Out_of_range_speeds_and_freeze_types_are_argument_errors()
    {
        var tm = new TestGame().B.TimeManager;
        // TimeFreezeType is numbered 0 to 3 and there are three speeds, so each value here is the
        // first one past the end. No battle is running, so the check must not depend on one.
        Assert.Throws<ArgumentOutOfRangeException>(() => tm.Set_GameSpeed((GameSpeed)3));
        Assert.Throws<ArgumentOutOfRangeException>(() => tm.Set_FreezeTimeScale((TimeFreezeType)4, true));
    }

    [Fact]
    public void The_speed_chosen_in_one_battle_carries_into_the_next()
    {
        var g = Battle(true, GameSpeed.Fastest);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        // The lobby runs at 1, yet the choice of Fastest has to outlive both the screen change and
        // ResetGame, for GameStart to apply it again.
        Assert.Equal(1f, g.World.Clock.TimeScale);
        g.B.GameManager.ResetGame();
        g.B.GameManager.GameStart();
        Assert.Equal(3f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void Only_the_time_manager_writes_the_time_scale()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmarsh.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Matches plain and compound assignments but not comparisons: ".TimeScale = 0f" counts as
        // a write, ".TimeScale == 0f" does not.
        var write = new System.Text.RegularExpressions.Regex(@"\.TimeScale\s*(=[^=]|\+=|-=|\*=|/=)");
        var writers = Directory.EnumerateFiles(Path.Combine(dir!.FullName, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => write.IsMatch(File.ReadAllText(f)))
            .Select(Path.GetFileName)
            .ToList();
        // the time manager itself must be found, or the pattern would be matching nothing
        Assert.Equal(new[] { "TimeManager.cs" }, writers);
    }

    [Theory]
    [InlineData(GameSpeed.Normal, false)]
    [InlineData(GameSpeed.Fastest, false)]
    [InlineData(GameSpeed.Fast, true)]
    public void A_conversion_icon_flies_in_real_time_whatever_the_speed_and_through_a_pause(GameSpeed speed, bool paused)
    {
        // The icon must land between step 15 and step 25, about 0.25 to 0.42 seconds. If its
        // flight followed the time scale, at x3 it would have landed before the first check, and
        // in a pause it would never land.
        var g = Battle(true, speed);
        if (paused) g.B.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Settings, true);
        var icon = g.B.UnitManager.BottomPanel!.DicePurchasePanel.PS.Get_ReadyObject();
        icon.Fire(new System.Numerics.Vector2(100f, 100f));
        g.Step(15); // a quarter of a second: still on its way
        Assert.True(icon.ActiveSelf);
        g.Step(10);
        Assert.False(icon.ActiveSelf);
    }

    /// <summary>
    /// Tutorial and Settings stop time whatever the setting says; ArcanaCard and UnitPlacement do
    /// so only when it is on. The released scale is 2 because Battle starts at Fast.
    /// </summary>
    [Theory]
    // setting on: arcana freezes and its release restores
    [InlineData(true, TimeFreezeType.ArcanaCard, 0f, 2f)]
    // setting off: arcana never stops time
    [InlineData(false, TimeFreezeType.ArcanaCard, 2f, 2f)]
    [InlineData(true, TimeFreezeType.Tutorial, 0f, 2f)]
    [InlineData(false, TimeFreezeType.Tutorial, 0f, 2f)]
    [InlineData(true, TimeFreezeType.UnitPlacement, 0f, 2f)]
    [InlineData(false, TimeFreezeType.UnitPlacement, 2f, 2f)]
    [InlineData(true, TimeFreezeType.Settings, 0f, 2f)]
    [InlineData(false, TimeFreezeType.Settings, 0f, 2f)]
    public void Pauses_freeze_and_release(bool setting, TimeFreezeType type, float frozen, float released)
    {
        var g = Battle(setting);
        var tm = g.B.TimeManager;
        tm.Set_FreezeTimeScale(type, true);
        Assert.Equal(frozen, g.World.Clock.TimeScale);
        Assert.Equal(frozen == 0f, tm.IsPause);
        // Where the freeze was ignored, its release must be harmless too: the scale stays at 2 and
        // IsPause stays false.
        tm.Set_FreezeTimeScale(type, false);
        Assert.Equal(released, g.World.Clock.TimeScale);
        Assert.False(tm.IsPause);
    }

    [Theory]
    [InlineData(TimeFreezeType.Settings)]
    [InlineData(TimeFreezeType.Tutorial)]
    public void Closing_settings_or_a_tutorial_while_the_arcana_panel_is_open_keeps_time_stopped(TimeFreezeType type)
    {
        var g = Battle(true);
        var tm = g.B.TimeManager;
        // Showing the panel and freezing for it are separate calls, and both are made here so that
        // the state matches a real arcana choice.
        g.B.UIManager.ArcanaCardPanel.Show();
        tm.Set_FreezeTimeScale(TimeFreezeType.ArcanaCard, true);
        tm.Set_FreezeTimeScale(type, true);
        tm.Set_FreezeTimeScale(type, false);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        // The release clears IsPause although the scale is still 0, so IsPause being false does
        // not mean that time is running.
        Assert.False(tm.IsPause);
    }

    [Fact]
    public void Releasing_placement_or_settings_does_not_restore_time_under_a_tutorial()
    {
        var g = Battle(true);
        var tm = g.B.TimeManager;
        // The flag is set by hand because freezing for a tutorial does not by itself put one on
        // screen.
        g.B.TutorialManager.IsTutorialShow = true;
        tm.Set_FreezeTimeScale(TimeFreezeType.Tutorial, true);
        tm.Set_FreezeTimeScale(TimeFreezeType.UnitPlacement, true);
        tm.Set_FreezeTimeScale(TimeFreezeType.UnitPlacement, false);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        tm.Set_FreezeTimeScale(TimeFreezeType.Settings, true);
        tm.Set_FreezeTimeScale(TimeFreezeType.Settings, false);
        Assert.Equal(0f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void Releasing_a_tutorial_does_not_restore_time_while_settings_are_open()
    {
        var g = Battle(true);
        g.B.UIManager.SettingsPopupPanel.Open(false);
        g.B.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, true);
        g.B.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        // Close must release time itself: no other call stands between the stopped clock and the
        // return to 2.
        g.B.UIManager.SettingsPopupPanel.Close();
        Assert.Equal(2f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void On_the_lobby_screen_a_pause_just_sets_the_scale_to_one()
    {
        var g = new TestGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        // A freeze stops time only in a battle; here even the Settings type, which ignores the
        // player's setting, gives 1 and not 0.
        g.B.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Settings, true);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void The_speed_button_cycles_and_is_refused_during_an_arcana_choice_or_a_tutorial()
    {
        var g = Battle(true, GameSpeed.Normal);
        var sw = g.B.UIManager.GameUI.SpeedSwitch;
        var sm = g.B.SoundManager;
        g.Click("GameSpeedButton");
        Assert.Equal(GameSpeed.Fast, g.B.TimeManager.GameSpeed);
        Assert.Equal("x2", sw.SpeedText.Text);
        Assert.True(sw.Icons[1].ActiveSelf && !sw.Icons[0].ActiveSelf && !sw.Icons[2].ActiveSelf);
        // Two more clicks go through Fastest and wrap round to Normal.
        g.Click("GameSpeedButton");
        g.Click("GameSpeedButton");
        Assert.Equal(GameSpeed.Normal, g.B.TimeManager.GameSpeed);

        int denied = sm.PlayCounts[(int)SFXType.UI_Denied];
        g.B.TutorialManager.IsTutorialShow = true;
        // Calling OnClick directly puts the refusal on the switch itself, not on whatever might
        // cover the button. The tutorial flag is cleared before the arcana panel opens, so each
        // refusal has one cause and each adds one denied sound.
        sw.OnClick();
        g.B.TutorialManager.IsTutorialShow = false;
        g.B.UIManager.ArcanaCardPanel.Show();
        sw.OnClick();
        Assert.Equal(GameSpeed.Normal, g.B.TimeManager.GameSpeed);
        Assert.Equal(denied + 2, sm.PlayCounts[(int)SFXType.UI_Denied]);
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(61, "1:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3605, "0:05")] // hours are not shown, the minutes wrap
    public void Stopwatch_format(int seconds, string text) => Assert.Equal(text, GameTime.Format(seconds));

    [Fact]
    public void The_stopwatch_runs_in_real_time_through_pauses_and_speed()
    {
        var g = Battle(true, GameSpeed.Fastest);
        var watch = g.B.UIManager.GameUI.GameTime;
        Assert.True(watch.IsOn);
        g.B.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Settings, true);
        // The extra half second keeps the reading clear of a second's edge. Scaled time would show
        // 0:00 during the pause, or about 3:04 at x3.
        g.Run(61.5f);
        Assert.Equal("1:01", watch.Text.Text);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        Assert.False(watch.IsOn);
    }
}
