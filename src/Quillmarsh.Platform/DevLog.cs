namespace Quillmarsh.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// Developer messages ("Saved by ...", "has no ..."), kept in a ring for the in-game console and echoed to
/// standard error when asked.
/// </summary>
public sealed class DevLog
{
    private readonly LogEntry[] ring;
    private int next, count;
    public bool EchoToConsole;
    public Func<double>? Clock;
    public event Action<LogEntry>? Logged;

    public DevLog(int capacity = 512)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "the log keeps at least one entry");
        ring = new LogEntry[capacity];
    }

    /// <summary>How many entries the ring keeps; older ones are dropped first.</summary>
    public int Capacity => ring.Length;

    public int Count => count;

    public void Info(string message) => Add(LogLevel.Info, message);
    public void Warning(string message) => Add(LogLevel.Warning, message);
    public void Error(string message) => Add(LogLevel.Error, message);

    private void Add(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, Clock?.Invoke() ?? 0);
        ring[next] = e;
        next = (next + 1) % ring.Length;
        if (count < ring.Length) count++;
        if (EchoToConsole) Console.Error.WriteLine($"[{level}] {message}");
        Logged?.Invoke(e);
    }

    /// <summary>The kept entries, oldest first (at most <see cref="Capacity"/>, the newest ones).</summary>
    public IEnumerable<LogEntry> Entries()
    {
        int start = (next - count + ring.Length) % ring.Length;
        for (int i = 0; i < count; i++) yield return ring[(start + i) % ring.Length];
    }

    public bool Contains(string fragment) => Entries().Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() { next = 0; count = 0; }
}
