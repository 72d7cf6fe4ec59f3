using Quillmarsh.Desktop;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Desktop;

/// <summary>A test that sets real timers in the user's service manager; skipped, saying why, where none runs.</summary>
public sealed class UserServiceManagerFactAttribute : FactAttribute
{
    public UserServiceManagerFactAttribute()
    {
        var probe = new SystemdReminders("quillmarsh-probe");
        if (!probe.IsAvailable) Skip = "play reminders are unavailable here: " + probe.UnavailableReason;
    }
}

public class UserTimerTests
{
    [UserServiceManagerFact]
    public void Leaving_at_eleven_leaves_twenty_timers_and_coming_back_leaves_none()
    {
        // a prefix of its own, so the player's own reminders are never touched
        var service = new SystemdReminders("quillmarsh-test-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var g = new TestGame(presetPreferences: p => p.SetInt(NotificationManager.PermissionKey, 1),
                options: new GameOptions { Notifications = service });
            // tomorrow at 11:00, so every fire time lies ahead of the real clock
            g.B.NotificationManager.Now = () => DateTime.Today.AddDays(1).AddHours(11);
            g.B.UIManager.Set_Screen(ScreenType.Lobby);
            g.B.NotificationManager.OnApplicationPause(true);
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(60)));
            var messages = new List<string>();
            service.DrainMessages(messages.Add);
            Assert.Empty(messages);
            Assert.Equal(20, service.ListTimers().Count);

            g.B.NotificationManager.OnApplicationPause(false);
            Assert.True(service.WaitIdle(TimeSpan.FromSeconds(30)));
            Assert.Empty(service.ListTimers());
        }
        finally
        {
            service.CancelAll();
            service.WaitIdle(TimeSpan.FromSeconds(30));
        }
    }
}
