using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillmarsh.Tests.Desktop;

/// <summary>A test that drives the real window on a private X server; skipped where Xvfb or xdotool is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs an X server (Linux)";
        else if (VirtualDisplay.Find("Xvfb") == null) Skip = "Xvfb is not installed";
        else if (VirtualDisplay.Find("xdotool") == null) Skip = "xdotool is not installed";
    }
}

/// <summary>
/// The desktop program in a real X window, played with a real (synthetic) pointer: what the headless tests
/// cannot see, such as where the head reads the mouse from or what the sound system prints.
/// </summary>
public class RealWindowTests
{
    // the settings' volume slider tracks, in the 1080 x 1920 layout
    private const float TrackLeft = 431f, TrackRight = 828f, MusicY = 218f, SoundY = 318f;

    private static float AtTrack(float fraction) => TrackLeft + fraction * (TrackRight - TrackLeft);

    [XvfbFact]
    public void Dragging_the_sound_slider_follows_the_pointer_and_is_kept()
    {
        using var settings = PlaySettings((display, window) =>
        {
            // from the knob at the default 70 % to the quarter mark, in small steps with the button held
            display.Drag(display.Geometry(window), AtTrack(0.70f), SoundY, AtTrack(0.25f), SoundY, steps: 8);
        });
        Assert.InRange(settings.RootElement.GetProperty("floats").GetProperty("SFX_Volume").GetSingle(), 0.19f, 0.31f);
    }

    [XvfbFact]
    public void Opening_the_sound_leaves_none_of_ALSAs_chatter_on_the_terminal()
    {
        // with a sound card or without one (then the game runs silent), nothing of ALSA's own reaches stderr
        var errors = new System.Text.StringBuilder();
        using var settings = PlaySettings((_, _) => { }, errors);
        Assert.DoesNotContain("ALSA lib", errors.ToString());
        Assert.DoesNotContain("unexpected error", errors.ToString());
    }

    [XvfbFact]
    public void After_a_full_screen_request_nobody_honours_the_pointer_still_lands_where_it_points()
    {
        // the private server has no window manager, so the window keeps its size while the game is "full screen"
        using var settings = PlaySettings((display, window) =>
        {
            display.Key(window, "F11");
            Thread.Sleep(1500);
            display.Drag(display.Geometry(window), AtTrack(1f), MusicY, AtTrack(0.4f), MusicY, steps: 8);
        });
        Assert.Equal(1, settings.RootElement.GetProperty("ints").GetProperty("Settings_Fullscreen").GetInt32());
        Assert.InRange(settings.RootElement.GetProperty("floats").GetProperty("BGM_Volume").GetSingle(), 0.34f, 0.46f);
    }

    /// <summary>
    /// Starts the game on a fresh record and settings, signs in as a guest, opens the settings, lets the test
    /// play, then stops the game with a signal (which closes it the ordinary way) and returns the settings file.
    /// </summary>
    private static JsonDocument PlaySettings(Action<VirtualDisplay, string> play) => PlaySettings(play, new System.Text.StringBuilder());

    private static JsonDocument PlaySettings(Action<VirtualDisplay, string> play, System.Text.StringBuilder errors)
    {
        using var display = VirtualDisplay.Start();
        string home = Directory.CreateTempSubdirectory("quillmarsh-window-").FullName;
        try
        {
            using (var game = display.RunGame(home, errors))
            try
            {
                var window = display.WaitForWindow("^Quillmarsh$", game);
                display.Key(window, "Return"); // sign in as a guest
                Thread.Sleep(1500);
                display.Key(window, "Escape"); // the settings
                Thread.Sleep(800);
                play(display, window);
                Thread.Sleep(300);
                Assert.True(Signal.Terminate(game.Id));
                Assert.True(game.WaitForExit(20_000), "the game did not close on a stop signal");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
            string file = Path.Combine(home, "config", "Quillmarsh", "settings.json");
            Assert.True(File.Exists(file), "the settings were not written");
            return JsonDocument.Parse(File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
internal static class Signal
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int kill(int pid, int sig);

    public static bool Terminate(int pid) => kill(pid, 15) == 0;
}

/// <summary>A private Xvfb server on a display number it picks itself, with xdotool to drive it; stopped on dispose.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;
    public string Name { get; }

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    public static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static VirtualDisplay Start()
    {
        // -displayfd 1: the server takes a free display number and writes it to its standard output
        var psi = new ProcessStartInfo(Find("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(15_000) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill(entireProcessTree: true);
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new VirtualDisplay(p, ":" + line.Result!.Trim());
    }

    public Process RunGame(string home, System.Text.StringBuilder errors)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.Path());
        psi.Environment["DISPLAY"] = Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("SDL_VIDEODRIVER");
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private string Tool(params string[] args)
    {
        var psi = new ProcessStartInfo(Find("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args));
        }
        _ = err.Result;
        return output.Result;
    }

    public string WaitForWindow(string title, Process game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            Assert.False(game.HasExited, "the game ended before its window opened");
            var ids = Tool("search", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0)
            {
                Thread.Sleep(1500); // the first frames and the title screen
                return ids[0];
            }
            Thread.Sleep(250);
        }
        throw new TimeoutException("the game's window did not appear");
    }

    public (int X, int Y, int W, int H) Geometry(string window)
    {
        var d = Tool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        return (d["X"], d["Y"], d["WIDTH"], d["HEIGHT"]);
    }

    /// <summary>A point of the 1080 x 1920 layout on the screen, letterboxed into the window the way the game draws it.</summary>
    public static (int X, int Y) ToScreen((int X, int Y, int W, int H) g, float cx, float cy)
    {
        float k = MathF.Min(g.W / 1080f, g.H / 1920f);
        return ((int)MathF.Round(g.X + (g.W - 1080f * k) / 2f + cx * k), (int)MathF.Round(g.Y + (g.H - 1920f * k) / 2f + cy * k));
    }

    public void Key(string window, string key) => Tool("key", "--window", window, key);

    public void Drag((int X, int Y, int W, int H) g, float x0, float y0, float x1, float y1, int steps)
    {
        var a = ToScreen(g, x0, y0);
        var b = ToScreen(g, x1, y1);
        Move(a.X, a.Y);
        Thread.Sleep(150);
        Tool("mousedown", "1");
        Thread.Sleep(150);
        for (int i = 1; i <= steps; i++)
        {
            Move(a.X + (b.X - a.X) * i / steps, a.Y + (b.Y - a.Y) * i / steps);
            Thread.Sleep(60);
        }
        Thread.Sleep(150);
        Tool("mouseup", "1");
    }

    private void Move(int x, int y) => Tool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        server.Dispose();
    }
}
