using Quillmarsh.Desktop;
using Quillmarsh.Platform;

namespace Quillmarsh.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        var parsed = LaunchOptions.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"quillmarsh: {parsed.Error}");
            return 2;
        }
        var options = parsed.Options!;
        var probe = options.ProbeStartup ? new StartupProbe() : null;
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.StatsPath != null) return StatsCommand.Run(options, Console.Out, Console.Error);

        bool noDisplay = OperatingSystem.IsLinux()
                         && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                         && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // SDL picks its video driver when the game is made, so this must come first
        if (options.IsHeadless || (noDisplay && options.BenchFrames != null))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) SetEnv("SDL_VIDEODRIVER", "offscreen");
            SetEnv("SDL_AUDIODRIVER", "dummy");
            QuietRuntimeDirectory();
        }
        else if (noDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            Console.Error.WriteLine("quillmarsh: there is no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset). " +
                                    "Use --screenshot FILE to render a frame without one.");
            return 1;
        }

        var log = new DevLog { EchoToConsole = options.Verbose };
        Replay? replay = null;
        if (options.ReplayPath != null)
        {
            replay = ReplayFile.Load(options.ReplayPath, out var replayError);
            if (replay == null)
            {
                Console.Error.WriteLine("quillmarsh: " + replayError);
                return 2;
            }
        }
        IPreferences prefs;
        // a replay never touches the player's settings file, not even to read it
        if (replay != null) prefs = new MemoryPreferences();
        else if (options.Run != LaunchRun.Window) prefs = Launch.ScratchPreferences(options);
        else
        {
            // the account keys are kept in a file of their own too: a damaged settings file must not cost the record
            prefs = new JsonFilePreferences(JsonFilePreferences.DefaultPath("Quillmarsh"), log,
                new[] { Quillmarsh.Services.FBManager.GuestUidKey, Quillmarsh.Services.FBManager.AppleUidKey });
            Launch.Apply(prefs, options);
        }

        QuillmarshGame? game = null;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // a thread other than ours went down: the report and the settings still come first
            if (e.ExceptionObject is Exception ex) ReportCrash(ex, game, prefs, log, args);
        };
        // Ctrl+C or a stop signal closes the window the ordinary way, so the settings are written
        void Stop(System.Runtime.InteropServices.PosixSignalContext ctx)
        {
            if (game == null) return;
            ctx.Cancel = true;
            game.RequestQuit();
        }
        using var sigInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        using var sigTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        try
        {
            game = new QuillmarshGame(options, prefs, log) { Probe = probe, Replay = replay };
            game.Run();
            game.SavePreferences();
            int code = game.ExitCode;
            game.Dispose();
            return code;
        }
        catch (Exception e)
        {
            ReportCrash(e, game, prefs, log, args);
            return 1;
        }
    }

    /// <summary>
    /// On a machine with no session (CI, a server) the graphics stack looks for a Wayland socket in
    /// XDG_RUNTIME_DIR and complains on the console when the variable is unset. A private empty folder
    /// answers it, so a successful screenshot prints nothing but its own line.
    /// </summary>
    private static void QuietRuntimeDirectory()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))) return;
        RemoveStaleRuntimeDirectories();
        try
        {
            // a fresh folder of our own (made private), removed again when the program ends; its name carries
            // our process id, so a start after a kill can tell that nobody uses it any more
            var dir = Directory.CreateTempSubdirectory(RuntimePrefix + Environment.ProcessId + "-").FullName;
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            SetEnv("XDG_RUNTIME_DIR", dir);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // only a console message is at stake
        }
    }

    private const string RuntimePrefix = "quillmarsh-runtime-";

    /// <summary>Removes the runtime folders of earlier runs whose process is gone (a kill leaves them behind).</summary>
    internal static void RemoveStaleRuntimeDirectories()
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), RuntimePrefix + "*"))
            {
                string rest = Path.GetFileName(dir)[RuntimePrefix.Length..];
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an unreadable temporary folder only means the leftovers stay
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Sets a variable for us and for the native libraries, which read the C environment (.NET keeps its own copy on Unix).</summary>
    private static void SetEnv(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return;
        try
        {
            _ = setenv(name, value, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // the managed copy is still set, which is what MonoGame reads
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string value, int overwrite);

    private static int reported;

    private static void ReportCrash(Exception e, QuillmarshGame? game, IPreferences prefs, DevLog log, string[] args)
    {
        if (Interlocked.Exchange(ref reported, 1) == 1) return;
        IEnumerable<string?> keys;
        try
        {
            keys = (game?.AccountKeys() ?? Array.Empty<string?>())
                .Concat(new[] { prefs.GetString(Quillmarsh.Services.FBManager.GuestUidKey), prefs.GetString(Quillmarsh.Services.FBManager.AppleUidKey) })
                .ToArray();
        }
        catch (Exception)
        {
            keys = Array.Empty<string?>(); // the report matters more than the names in it
        }
        string? path = Crash.WriteReport(e, log, args, keys);
        bool saved = true;
        try
        {
            if (game != null) game.SavePreferences();
            else prefs.Save();
        }
        catch (Exception)
        {
            saved = false;
        }
        Console.Error.WriteLine($"quillmarsh: the game stopped because of an unexpected error: {e.GetBaseException().Message}");
        Console.Error.WriteLine(path != null ? $"quillmarsh: a report was written to {path}" : "quillmarsh: the crash report could not be written.");
        Console.Error.WriteLine(saved ? "quillmarsh: your settings were saved." : "quillmarsh: your settings could not be saved.");
    }
}
