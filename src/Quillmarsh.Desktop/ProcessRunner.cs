using System.Diagnostics;

namespace Quillmarsh.Desktop;

/// <summary>
/// Runs another program with every value as its own argument, never through a shell, and waits for it at
/// most a few seconds.
/// </summary>
public static class ProcessRunner
{
    public readonly record struct Result(int ExitCode, string Error, bool TimedOut);

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public static Result Run(string program, IEnumerable<string> args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        p.StandardInput.Close();
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* it ended meanwhile */ }
            return new Result(-1, "", true);
        }
        string err = stderr.Wait(TimeSpan.FromSeconds(1)) ? stderr.Result.Trim() : "";
        int nl = err.IndexOf('\n');
        return new Result(p.ExitCode, nl >= 0 ? err[..nl] : err, false);
    }
}
