using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Desktop;

/// <summary>
/// Measures the way from a cold process to a lobby the player can use: it presses the title's guest button
/// the moment the button takes presses (a player who presses Enter at once), and stops at the first
/// presented lobby frame where a press on the start button would reach it. The figures are wall-clock
/// milliseconds from the moment the operating system started the process.
/// </summary>
public sealed class StartupProbe
{
    private readonly DateTime processStart;
    private readonly long mainTicks = Stopwatch.GetTimestamp();
    private readonly DateTime mainWall = DateTime.UtcNow;
    private readonly List<Widget> hits = new();
    private double initStart = -1, initEnd = -1, firstFrame = -1, titleReady = -1, lobby = -1;
    private bool existingRecord;

    public StartupProbe()
    {
        try
        {
            processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            processStart = mainWall;
        }
    }

    public bool Done => lobby >= 0;

    /// <summary>Milliseconds since the process started, read on the monotonic clock from Main on.</summary>
    private double Now() => (mainWall - processStart).TotalMilliseconds + Stopwatch.GetElapsedTime(mainTicks).TotalMilliseconds;

    public void InitializeStarted() => initStart = Now();

    public void InitializeDone(Binder b)
    {
        initEnd = Now();
        existingRecord = b.World.Preferences.HasKey(Services.FBManager.GuestUidKey);
    }

    /// <summary>Before the frame's steps: the guest button is pressed as soon as it would take a press.</summary>
    public void BeforeUpdate(Binder b)
    {
        if (titleReady >= 0 || b.UIManager.CurrentScreen != ScreenType.Main) return;
        var guest = b.UIManager.TitleScreen.StartButton;
        if (!guest.ActiveInHierarchy || !guest.Interactable || !IsTopMost(b.World, guest)) return;
        titleReady = Now();
        guest.Click();
    }

    /// <summary>After a frame reached the screen.</summary>
    public void FramePresented(Binder b)
    {
        if (firstFrame < 0) firstFrame = Now();
        if (lobby >= 0 || b.UIManager.CurrentScreen != ScreenType.Lobby) return;
        var start = b.UIManager.LobbyUI.StartButton;
        if (start.Interactable && IsTopMost(b.World, start)) lobby = Now();
    }

    /// <summary>Whether a press at the button's centre lands on the button and not on something over it.</summary>
    private bool IsTopMost(World world, Button button)
    {
        var canvas = FindCanvas(button);
        if (canvas == null) return false;
        var (x, y, w, h) = button.CanvasRect;
        var screen = canvas.CanvasToScreen(new System.Numerics.Vector2(x + w / 2f, y + h / 2f));
        return world.RaycastUi(screen, hits) > 0 && hits[0] == button;
    }

    private static Canvas? FindCanvas(Widget w)
    {
        for (Widget? p = w; p != null; p = p.ParentWidget)
            if (p is Canvas c) return c;
        return null;
    }

    public void Print(TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("0.0", c);
        o.WriteLine($"startup_ms={F(lobby)} record={(existingRecord ? "existing" : "new")}");
        o.WriteLine($"runtime_ms={F((mainWall - processStart).TotalMilliseconds)} window_ms={F(initStart)} init_ms={F(initEnd - initStart)} " +
                    $"first_frame_ms={F(firstFrame)} title_ready_ms={F(titleReady)} signin_to_lobby_ms={F(lobby - titleReady)}");
    }
}
