using System.Text;
using Quillmarsh.Platform;

namespace Quillmarsh.Desktop;

/// <summary>What happens when something goes badly wrong: a report in the data folder, the settings saved, a plain message.</summary>
public static class Crash
{
    /// <summary>The game's local data folder (crash reports, screenshots when there is no Pictures folder).</summary>
    public static string DataFolder()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local)) local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, "Quillmarsh");
    }

    /// <summary>
    /// Writes the report and returns its path, or null when even that failed. The account keys given are
    /// replaced by their short tags wherever they appear (a message, a path, a log line): a report is made
    /// to be shared, and the key is all it takes to reach the player's record.
    /// </summary>
    public static string? WriteReport(Exception e, DevLog? log, string[] args, IEnumerable<string?>? accountKeys = null)
    {
        var keys = accountKeys?.Where(k => !string.IsNullOrEmpty(k)).Distinct().ToArray() ?? Array.Empty<string?>();
        var sb = new StringBuilder();
        sb.AppendLine($"Quillmarsh crash report, {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}");
        sb.AppendLine($"Arguments: {string.Join(' ', args)}");
        sb.AppendLine($"Runtime: {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        sb.AppendLine();
        sb.AppendLine(e.ToString());
        if (log != null)
        {
            sb.AppendLine();
            sb.AppendLine("Last log lines:");
            foreach (var entry in log.Entries().TakeLast(60)) sb.AppendLine($"  {entry.RealTime,8:0.00} [{entry.Level}] {entry.Message}");
        }
        try
        {
            var dir = DataFolder();
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}.txt");
            File.WriteAllText(path, Quillmarsh.Services.AccountTag.Redact(sb.ToString(), keys));
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
