using System.Collections.Concurrent;
using System.ComponentModel;
using System.Globalization;
using Quillmarsh.Services;

namespace Quillmarsh.Desktop;

/// <summary>
/// Play reminders on a Linux desktop: each one is a transient timer of the user's service manager
/// (<c>systemd-run --user --on-calendar=…</c>) that runs <c>notify-send</c> when it fires, so it fires
/// while the game is closed. They are withdrawn by their unit names. Starting a program can take tens of
/// milliseconds, so the work runs in order on a background task and the window never waits for it, except
/// on the way out, for a short deadline.
/// </summary>
public sealed class SystemdReminders : INotificationService
{
    public const string DefaultPrefix = "quillmarsh-reminder";
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(5);

    private readonly string prefix;
    private readonly string? systemdRun, systemctl, notifySend;
    private readonly ConcurrentQueue<string> messages = new();
    private readonly object gate = new();
    private Task last = Task.CompletedTask;

    public bool IsAvailable { get; }
    public string UnavailableReason { get; } = "";

    public SystemdReminders(string prefix = DefaultPrefix)
    {
        this.prefix = prefix;
        if (!OperatingSystem.IsLinux()) { UnavailableReason = "they need a user service manager on Linux"; return; }
        systemdRun = ProcessRunner.Find("systemd-run");
        systemctl = ProcessRunner.Find("systemctl");
        notifySend = ProcessRunner.Find("notify-send");
        if (systemdRun == null || systemctl == null) { UnavailableReason = "systemd-run or systemctl is not installed"; return; }
        if (notifySend == null) { UnavailableReason = "notify-send is not installed"; return; }
        try
        {
            var r = ProcessRunner.Run(systemctl, new[] { "--user", "show-environment" }, TimeSpan.FromSeconds(2));
            if (r.TimedOut || r.ExitCode != 0)
            {
                UnavailableReason = "no user service manager answers" + (r.Error.Length > 0 ? $" ({r.Error})" : "");
                return;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            UnavailableReason = "the user service manager cannot be asked: " + e.Message;
            return;
        }
        IsAvailable = true;
    }

    /// <summary>The unit name of a reminder's slot.</summary>
    public string UnitName(int slot) => $"{prefix}-{slot.ToString(CultureInfo.InvariantCulture)}";

    public void CancelAll()
    {
        if (!IsAvailable) return;
        // timers and the services they start, of every slot; a pattern matches only the units loaded now
        Enqueue(() => Run(systemctl!, new[] { "--user", "stop", prefix + "-*.timer", prefix + "-*.service" }, "withdrawing the reminders"));
    }

    public void Send(LocalNotification n)
    {
        if (!IsAvailable) return;
        var args = new List<string>
        {
            "--user", "--collect", "--quiet",
            "--unit=" + UnitName(n.Slot),
            "--description=Quillmarsh play reminder",
            "--on-calendar=" + n.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1min",
        };
        // the notification must reach this desktop session, wherever the manager was started
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "DBUS_SESSION_BUS_ADDRESS", "XDG_RUNTIME_DIR" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) args.Add($"--setenv={name}={value}");
        args.Add("--");
        args.Add(notifySend!);
        args.Add("--app-name=Quillmarsh");
        args.Add("--");
        args.Add(n.Title);
        args.Add(n.Text);
        Enqueue(() => Run(systemdRun!, args, $"setting the reminder for {n.FireTime:yyyy-MM-dd HH:mm}"));
    }

    public bool WaitIdle(TimeSpan deadline)
    {
        Task t;
        lock (gate) t = last;
        try { return t.Wait(deadline); }
        catch (AggregateException) { return true; }
    }

    public void DrainMessages(Action<string> report)
    {
        while (messages.TryDequeue(out var m)) report(m);
    }

    /// <summary>The names of this game's reminder timers the manager holds now (for checks).</summary>
    public IReadOnlyList<string> ListTimers()
    {
        var start = new System.Diagnostics.ProcessStartInfo(systemctl ?? "systemctl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--user", "list-timers", "--all", "--plain", "--no-legend", prefix + "-*.timer" }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .SelectMany(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(w => w.StartsWith(prefix + "-", StringComparison.Ordinal) && w.EndsWith(".timer", StringComparison.Ordinal))
            .Distinct().ToList();
    }

    private void Enqueue(Action work)
    {
        lock (gate) last = last.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Run(string program, IEnumerable<string> args, string what)
    {
        try
        {
            var r = ProcessRunner.Run(program, args, CommandTimeout);
            if (r.TimedOut) messages.Enqueue($"The service manager did not answer in time while {what}.");
            // stopping nothing (no reminders were pending) is not a failure
            else if (r.ExitCode != 0 && !what.StartsWith("withdrawing", StringComparison.Ordinal))
                messages.Enqueue($"The service manager refused {what}: {r.Error}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            messages.Enqueue($"The service manager could not be asked while {what}: {e.Message}");
        }
    }
}
