using Quillmarsh.Platform;

namespace Quillmarsh.Services;

/// <summary>
/// Reminds the player to come back at noon and at six for the next ten days. The reminders are set when
/// the window is minimised, loses focus or closes, and withdrawn when the player comes back, so they only
/// ever exist while the game is out of sight. Nothing is set or withdrawn without the player's yes.
/// </summary>
public sealed class NotificationManager : Manager, IUpdatable
{
    /// <summary>The player's answer: absent until asked, then 1 (yes) or 0 (no).</summary>
    public const string PermissionKey = "Settings_Reminders";
    public const int Days = 10;
    public static readonly int[] Hours = { 12, 18 };

    private readonly INotificationService? service;
    private readonly Action<string> report;
    private bool askedThisRun;

    /// <summary>The local time now; a test sets the hour it needs.</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Whether the player allows the reminders (and they can be set here at all).</summary>
    public bool isAllowed { get; private set; }

    public bool IsAvailable => service is { IsAvailable: true };

    /// <summary>Whether the player has not answered yet; the first lobby of a run asks.</summary>
    public bool NeedsAnswer => IsAvailable && !World.Preferences.HasKey(PermissionKey);

    public NotificationManager(Binder binder) : base(binder, "NotificationManager")
    {
        service = binder.Options.Notifications;
        report = m => World.Log.Warning(m);
    }

    /// <summary>The permission is settled once per run: a stored answer, or none (no reminders) until the question is answered.</summary>
    public override void Start()
    {
        if (service == null) return;
        if (!service.IsAvailable)
        {
            World.Log.Info($"Play reminders are unavailable: {service.UnavailableReason}");
            return;
        }
        isAllowed = World.Preferences.GetInt(PermissionKey, 0) == 1;
    }

    /// <summary>The lobby opened: the first time in a run, a player who has never answered is asked.</summary>
    public void OnLobbyOpened()
    {
        if (askedThisRun || !NeedsAnswer) return;
        askedThisRun = true;
        Binder.UIManager.ReminderPermissionPopup.Open();
    }

    /// <summary>The player's answer, from the question or the settings; kept at once.</summary>
    public void Set_Allowed(bool allow)
    {
        if (!IsAvailable) return;
        var prefs = World.Preferences;
        prefs.SetInt(PermissionKey, allow ? 1 : 0);
        prefs.Save();
        isAllowed = allow;
    }

    /// <summary>The window went out of sight (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!isAllowed) return;
        if (paused) Schedule();
        else CancelAll();
    }

    /// <summary>
    /// The game is closing: the reminders are set, and the scheduler gets at most the deadline to take
    /// them, so a service manager that hangs never holds the window open. False when it ran out.
    /// </summary>
    public bool OnApplicationQuit(TimeSpan deadline)
    {
        if (!isAllowed || service == null) return true;
        Schedule();
        bool done = service.WaitIdle(deadline);
        if (!done) World.Log.Warning($"The reminders were not all handed to the scheduler within {deadline.TotalSeconds:0.#} s; the game closes anyway.");
        service.DrainMessages(report);
        return done;
    }

    /// <summary>The fire times of a set made at the given local time: ten days of noon and six, today's only while still ahead.</summary>
    public static IEnumerable<DateTime> FireTimes(DateTime now)
    {
        var midnight = now.Date;
        for (int d = 0; d < Days; d++)
            foreach (int h in Hours)
            {
                var at = midnight.AddHours(d * 24 + h);
                if (d == 0 && now >= at) continue;
                yield return at;
            }
    }

    /// <summary>Withdraws the old set and hands over a new one in the current language; returns how many were sent.</summary>
    public int Schedule()
    {
        if (!isAllowed || service == null) return 0;
        CancelAll();
        var lang = Binder.LanguageManager;
        string title = lang.Get_Notification(isTitle: true, isDay: false);
        string text = lang.Get_Notification(isTitle: false, isDay: true);
        int slot = 0, sent = 0;
        foreach (var at in FireTimes(Now()))
        {
            try
            {
                service.Send(new LocalNotification(slot, title, text, at));
                sent++;
            }
            catch (Exception e) when (e is NotificationException or InvalidOperationException or IOException)
            {
                World.Log.Warning($"A reminder for {at:yyyy-MM-dd HH:mm} could not be set: {e.Message}");
            }
            slot++;
        }
        return sent;
    }

    private void CancelAll()
    {
        try { service!.CancelAll(); }
        catch (Exception e) when (e is NotificationException or InvalidOperationException or IOException)
        {
            World.Log.Warning($"The pending reminders could not be withdrawn: {e.Message}");
        }
    }

    /// <summary>Failures of the background scheduling reach the log on the game's own thread.</summary>
    public void Update() => service?.DrainMessages(report);
}

/// <summary>The scheduler refused a reminder.</summary>
public sealed class NotificationException(string message) : Exception(message);
