namespace Quillmarsh.Services;

/// <summary>
/// The operating system's own scheduler of notifications: the reminders must fire while the game is
/// closed, so they are handed to it rather than kept by a process of ours.
/// </summary>
public interface INotificationService
{
    /// <summary>Whether reminders can be scheduled here at all; settled once, when the service is made.</summary>
    bool IsAvailable { get; }

    /// <summary>Why they cannot, for the log (empty when they can).</summary>
    string UnavailableReason { get; }

    /// <summary>Withdraws every reminder of the game still pending.</summary>
    void CancelAll();

    /// <summary>Schedules one reminder. A service that works in the background reports a late failure through <see cref="DrainMessages"/>.</summary>
    void Send(LocalNotification notification);

    /// <summary>Waits at most the deadline for the work handed over so far; false when it ran out.</summary>
    bool WaitIdle(TimeSpan deadline);

    /// <summary>Hands every message the background work left (failures, mostly) to the caller's log, on the caller's thread.</summary>
    void DrainMessages(Action<string> report);
}
