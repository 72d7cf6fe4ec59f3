/*
 * Drives NotificationManager through leaving, returning, quitting, the lobby's question and the
 * settings switch, with RecordingReminders in the scheduler's place. Game builds the world for a
 * test: the stored answer, whether a scheduler is available, and a fixed clock.
 * OnApplicationPause(true) hands reminders to the service and OnApplicationPause(false) withdraws
 * them, so the tests read the outcome from the service's Pending list and Cancels count, and from
 * the game's log and preferences.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Shop;

/// <summary>The play reminders: the player's permission, the schedule rule, and what leaving and coming back do.</summary>
public class ReminderTests
{
    /// <summary>
    /// Midnight of a fixed day, so that adding hours gives the time of day and no result depends on
    /// the machine's clock.
    /// </summary>
    private static readonly DateTime Day = new(2025, 3, 14);

    /// <summary>
    /// A null `allowed` leaves the permission key out altogether, which means never asked and
    /// differs from a stored 0. The default hour, 11, lies before both of the day's reminders, so a
    /// full set of 20 is expected.
    /// </summary>
    private static (TestGame Game, RecordingReminders Service) Game(bool? allowed = true, bool available = true, int hour = 11, Action<IPreferences>? preset = null)
    {
        var service = new RecordingReminders(available);
        var g = new TestGame(presetPreferences: p =>
        {
            if (allowed is { } a) p.SetInt(NotificationManager.PermissionKey, a ? 1 : 0);
            preset?.Invoke(p);
        }, options: new GameOptions { Notifications = service });
        // Must be set before a test leaves the game, because the schedule compares today's noon
        // and six with this clock.
        g.B.NotificationManager.Now = () => Day.AddHours(hour);
        return (g, service);
    }

    /// <summary>
    /// Ten days with two reminders make 20. At 11 both of today's are ahead; at 12 noon is lost,
    /// leaving 19 that start at 18; at 19 both are lost, leaving 18 that start 36 hours after
    /// midnight, at tomorrow's noon.
    /// </summary>
    [Theory]
    [InlineData(11, 20, 12)]
    [InlineData(12, 19, 18)] // noon itself is no longer ahead
    [InlineData(13, 19, 18)]
    [InlineData(19, 18, 36)]
    public void Leaving_sets_ten_days_of_noon_and_six_with_today_only_while_still_ahead(int hour, int count, int firstHoursFromMidnight)
    {
        var (g, service) = Game(hour: hour);
        g.B.NotificationManager.OnApplicationPause(true);
        Assert.Equal(count, service.Pending.Count);
        Assert.Equal(Day.AddHours(firstHoursFromMidnight), service.Pending[0].FireTime);
        // The last one stays at six on the tenth day, today included, so reminders lost today are
        // not made up at the end.
        Assert.Equal(Day.AddDays(9).AddHours(18), service.Pending[^1].FireTime);
        Assert.All(service.Pending, n => Assert.Contains(n.FireTime.Hour, new[] { 12, 18 }));
        // Slots run from 0 without gaps in firing order; an hour that has passed uses up no slot.
        Assert.Equal(Enumerable.Range(0, count), service.Pending.Select(n => n.Slot));
        Assert.All(service.Pending, n => Assert.Equal(("Quillmarsh", "How would you like to play now?"), (n.Title, n.Text)));
    }

    [Fact]
    public void Leaving_twice_leaves_one_set_and_coming_back_withdraws_it()
    {
        var (g, service) = Game();
        var reminders = g.B.NotificationManager;
        reminders.OnApplicationPause(true);
        reminders.OnApplicationPause(true);
        // The recording service appends whatever it is sent, so without a withdrawal before the
        // second set there would be 40.
        Assert.Equal(20, service.Pending.Count);
        reminders.OnApplicationPause(false);
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void A_language_switch_before_leaving_sets_the_reminders_in_the_new_language()
    {
        var (g, service) = Game();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.UIManager.SettingsPopupPanel.Open(true);
        g.B.UIManager.SettingsPopupPanel.OnClick_Language();
        g.B.NotificationManager.OnApplicationPause(true);
        // The wording is taken when the reminders are set, so the switch needs no rescheduling of
        // its own.
        Assert.All(service.Pending, n => Assert.Equal("지금 한판 어떠신가요?", n.Text));
    }

    /// <summary>
    /// Permission and an available scheduler are both required, and each row lacks one of them.
    /// </summary>
    [Theory]
    [InlineData(false, true)]  // the player said no
    [InlineData(null, true)]   // never answered
    [InlineData(true, false)]  // no scheduler on this system
    public void Without_permission_nothing_is_set_or_withdrawn(bool? allowed, bool available)
    {
        var (g, service) = Game(allowed, available);
        var reminders = g.B.NotificationManager;
        reminders.OnApplicationPause(true);
        reminders.OnApplicationPause(false);
        // Quitting reports success here, as there is nothing to wait for.
        Assert.True(reminders.OnApplicationQuit(TimeSpan.FromSeconds(1)));
        Assert.Equal((0, 0), (service.Pending.Count, service.Cancels));
    }

    [Fact]
    public void A_refused_reminder_is_logged_and_the_rest_are_still_set()
    {
        var (g, service) = Game();
        service.RefuseSlot = 3;
        // Send throws for slot 3 alone. The exception is caught per reminder, and the result
        // counts those accepted: 20 - 1 = 19.
        Assert.Equal(19, g.B.NotificationManager.Schedule());
        Assert.Equal(19, service.Pending.Count);
        Assert.True(g.World.Log.Contains("could not be set: refused by the test"));
    }

    [Fact]
    public void Quitting_sets_the_reminders_and_a_scheduler_that_hangs_only_costs_the_deadline()
    {
        var (g, service) = Game();
        service.Hangs = true;
        // The service answers false at once instead of really waiting. The false result tells of
        // the missed deadline, yet all 20 reminders had been handed over before the wait.
        Assert.False(g.B.NotificationManager.OnApplicationQuit(TimeSpan.FromMilliseconds(10)));
        Assert.Equal(20, service.Pending.Count);
        Assert.True(g.World.Log.Contains("the game closes anyway"));
    }

    [Fact]
    public void An_unavailable_scheduler_is_logged_once_and_the_settings_refuse_the_switch()
    {
        var (g, _) = Game(allowed: null, available: false);
        Assert.Single(g.World.Log.Entries(), e => e.Message.Contains("Play reminders are unavailable", StringComparison.Ordinal));
        var ui = g.B.UIManager;
        ui.Set_Screen(ScreenType.Lobby);
        // Nobody has answered yet, but without a scheduler the question is not asked.
        Assert.False(ui.ReminderPermissionPopup.IsOpen);
        ui.SettingsPopupPanel.Open(true);
        Assert.Equal("N/A", ui.SettingsPopupPanel.RemindersButton.Label!.Text);
        // Play counts add up over the whole game, so the click is measured against the count just
        // before it.
        int denied = g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied];
        ui.SettingsPopupPanel.RemindersButton.Click();
        Assert.Equal(denied + 1, g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied]);
        // A refused click must not store an answer, or the player would count as asked.
        Assert.False(g.World.Preferences.HasKey(NotificationManager.PermissionKey));
    }

    [Theory]
    [InlineData(Key.Enter, 1)]
    [InlineData(Key.Escape, 0)] // Esc is a no
    public void The_first_lobby_asks_once_and_the_answer_is_kept(Key answer, int stored)
    {
        var (g, service) = Game(allowed: null);
        var ui = g.B.UIManager;
        ui.Set_Screen(ScreenType.Lobby);
        g.Run(0.3f);
        Assert.Same(ui.ReminderPermissionPopup, ui.Popups.Top);
        g.B.NotificationManager.OnApplicationPause(true);
        Assert.Empty(service.Pending); // no answer, no reminders
        g.PressKey(answer);
        Assert.False(ui.ReminderPermissionPopup.IsOpen);
        // The default of -1 tells a missing answer from a stored no, which is 0.
        Assert.Equal(stored, g.World.Preferences.GetInt(NotificationManager.PermissionKey, -1));
        g.B.NotificationManager.OnApplicationPause(true);
        Assert.Equal(stored == 1 ? 20 : 0, service.Pending.Count);

        // Leaves the lobby and enters it again, since entering is what raises the question; the
        // stored answer, even a no, keeps it from coming back.
        ui.Set_Screen(ScreenType.Main);
        ui.Set_Screen(ScreenType.Lobby);
        Assert.False(ui.ReminderPermissionPopup.IsOpen);
        // and the settings change it
        ui.SettingsPopupPanel.Open(true);
        ui.SettingsPopupPanel.RemindersButton.Click();
        // The switch flips the stored value: after Enter 1 becomes 0, after Esc 0 becomes 1, and
        // isAllowed follows at once.
        Assert.Equal(1 - stored, g.World.Preferences.GetInt(NotificationManager.PermissionKey, -1));
        Assert.Equal(stored == 0, g.B.NotificationManager.isAllowed);
    }
}
