using Quillmarsh.Services;

namespace Quillmarsh.Tests.Shop;

/// <summary>
/// A stand-in for the system's scheduler that keeps what it is handed: the pending reminders, the number
/// of withdrawals, and a slot that it refuses when asked to.
/// </summary>
internal sealed class RecordingReminders(bool available = true) : INotificationService
{
    public readonly List<LocalNotification> Pending = new();
    public int Cancels;
    public int? RefuseSlot;
    public bool Hangs;

    public bool IsAvailable => available;
    public string UnavailableReason => available ? "" : "no scheduler in this test";

    public void CancelAll()
    {
        Cancels++;
        Pending.Clear();
    }

    public void Send(LocalNotification n)
    {
        if (n.Slot == RefuseSlot) throw new NotificationException("refused by the test");
        Pending.Add(n);
    }

    public bool WaitIdle(TimeSpan deadline) => !Hangs;

    public void DrainMessages(Action<string> report) { }
}
