using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillmarsh.Desktop.Audio;
using Quillmarsh.Desktop.Drawing;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarsh.Desktop;

/// <summary>
/// The window around the game: it advances the library in fixed 1/60 s steps of real time, feeds it the
/// mouse and keys, draws its scene and widgets, plays its sounds, and keeps the frame rate it asks for.
/// The same class renders the one-frame screenshots and runs the frame benchmark.
/// </summary>
public sealed class QuillmarshGame : Game
{
    /// <summary>At most this many steps per frame: after a stall the game slows down instead of spiralling.</summary>
    public const int MaxStepsPerFrame = FramePacer.MaxStepsPerFrame;

    private readonly LaunchOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly DevLog log;
    private readonly IPreferences prefs;
    private World world = null!;
    private Binder binder = null!;

    /// <summary>The account keys this run knows, so a crash report can name them by their tags only.</summary>
    public IEnumerable<string?> AccountKeys()
    {
        if (binder == null) return Array.Empty<string?>();
        var p = binder.World.Preferences;
        return new[] { binder.FBManager.UID, p.GetString(Quillmarsh.Services.FBManager.GuestUidKey), p.GetString(Quillmarsh.Services.FBManager.AppleUidKey) };
    }
    private SynthAudioDevice? audio;
    private Batch2D batch = null!;
    private Fonts fonts = null!;
    private TextRenderer text = null!;
    private UiRenderer ui = null!;
    private SceneRenderer scene = null!;
    private UnitPortraits portraits = null!;
    private readonly InputFeeder input = new();

    private readonly Stopwatch realClock = Stopwatch.StartNew();
    private long lastTicks;
    private readonly FramePacer pacer = new();
    /// <summary>A replay being watched: it is stepped and drawn instead of the game (whose world waits meanwhile).</summary>
    private ReplayViewer? viewer;
    private long nextFrameDeadline;
    private bool screenshotRequested;
    private bool resizing;
    private Point windowedSize;
    private (Point Window, Point Got) lastAsked;
    private (IntPtr Display, UIntPtr Window)? x11Window;
    private bool? screenAwake;
    private bool prefsSaved;
    private BenchRecorder? bench;
    private volatile bool quitFromOutside;

    /// <summary>One frame as built: the interface's draws around the board's lists, and the size it was built for.</summary>
    private sealed class BuiltFrame
    {
        public readonly Batch2D.Frame Ui = new();
        public readonly SceneRenderer.Lists Scene = new();
        public bool HasScene;
        public int SceneMark, W, H;
        public long Allocated;
        public double BuildMs;
    }

    // three, so one can be built while one is drawn and one waits to be
    private readonly BuiltFrame[] builtFrames = { new(), new(), new() };
    private BuiltFrame? ready, shown;
    /// <summary>Builds the next frame beside the drawing of this one; null when frames are built just before they are drawn.</summary>
    private FrameBuilder? builder;

    /// <summary>Set for --replay: the window plays this recording instead of the game.</summary>
    public Replay? Replay { get; init; }

    // the game itself while a replay opened from its lobby is watched
    private World? mainWorld;
    private Binder? mainBinder;

    /// <summary>Set for --probe-startup: signs in at once and reports the way to a usable lobby.</summary>
    public StartupProbe? Probe { get; init; }

    /// <summary>Asks the window to close at the next frame, as its close button would (Ctrl+C in a terminal, a stop signal).</summary>
    public void RequestQuit() => quitFromOutside = true;

    /// <summary>0 when all went well; set before the window closes.</summary>
    public int ExitCode { get; private set; }

    public IPreferences Preferences => (IPreferences?)world?.Preferences ?? prefs;
    public DevLog Log => log;

    public QuillmarshGame(LaunchOptions options, IPreferences prefs, DevLog log)
    {
        this.options = options;
        this.prefs = prefs;
        this.log = log;
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            SynchronizeWithVerticalRetrace = false, // we keep the frame rate ourselves
            PreferMultiSampling = false,
            HardwareModeSwitch = false,
        };
        var size = options.IsHeadless ? new Point(Math.Min(options.Width ?? 1080, 1080), Math.Min(options.Height ?? 1920, 1920))
            // a frame benchmark opens at the size asked for, so frame times can be taken at any size
            : options.BenchFrames != null && options.Width is int benchW && options.Height is int benchH ? new Point(benchW, benchH)
            : DefaultWindowSize();
        graphics.PreferredBackBufferWidth = size.X;
        graphics.PreferredBackBufferHeight = size.Y;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Quillmarsh";
        Window.AllowUserResizing = true;
        if (options.BenchFrames != null) bench = new BenchRecorder(options.BenchFrames.Value);
    }

    /// <summary>Portrait, 9:16, most of the display's height.</summary>
    private static Point DefaultWindowSize()
    {
        int h = 1000;
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            if (mode.Height > 200) h = (int)(mode.Height * 0.85f);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            // no adapter information: the fallback size will do
        }
        h = Math.Clamp(h, 480, 2000);
        return new Point((int)MathF.Round(h * 9f / 16f), h);
    }

    protected override void Initialize()
    {
        Probe?.InitializeStarted();
        base.Initialize();
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) => input.OnKey(e.Key, true);
        Window.KeyUp += (_, e) => input.OnKey(e.Key, false);
        Sdl.SetMinimumWindowSize(Window.Handle, 270, 480);

        if (!options.IsHeadless) audio = SynthAudioDevice.TryCreate(log);
        int seed = options.Seed ?? Environment.TickCount;
        // a replay plays with the settings it recorded, in memory: the player's own are never read or written
        world = Replay != null ? new World(Replay.BattleSeed, ReplayPlayer.PreferencesOf(Replay), audio, log) : new World(seed, prefs, audio, log);
        if (audio == null)
            world.Audio = new SilentAudioDevice(() => world.Clock.RealTime,
                name => name == SoundManager.MusicClip ? Synth.MusicLength : Math.Max(Synth.LengthOf(name), 0.05f));
        world.SetClipboard = t =>
        {
            if (!Sdl.SetClipboard(t)) log.Warning("The clipboard could not be set.");
        };
        var (w, h) = RenderSize();
        world.ScreenWidth = w;
        world.ScreenHeight = h;
        if (Replay != null)
        {
            binder = Binder.Boot(world, ReplayPlayer.OptionsOf(Replay));
            viewer = new ReplayViewer(new ReplayPlayer(Replay, binder));
            // a picture of a replay shows it the given seconds in, at x1
            if (options.IsHeadless) for (int i = 0; i < (int)MathF.Round(options.Seconds / Clock.Step) && !viewer.Player.Done; i++) viewer.Frame(1);
        }
        else
        {
            bool live = !options.IsHeadless && bench == null;
            binder = Binder.Boot(world, new GameOptions
            {
                ScreenWidth = w, ScreenHeight = h, PrewarmCloudStore = live,
                CloudServerUrl = options.CloudUrl, ReadClipboard = Sdl.GetClipboard,
                // pictures and measurements never touch the player's reminders
                Notifications = live ? new SystemdReminders() : null,
                PageOpener = new BrowserPage(),
                RecordReplays = live, ReplayFolder = live ? Quillmarsh.Services.ReplayStore.DefaultFolder() : null,
            });
            // reminders exist only while the window is out of sight: minimised, behind another, or closed
            Activated += (_, _) => { builder?.Wait(); binder.NotificationManager.OnApplicationPause(false); };
            Deactivated += (_, _) => { builder?.Wait(); binder.NotificationManager.OnApplicationPause(true); };
            binder.UIManager.ReplaysPopupPanel.WatchRequested += OpenReplay;
            Launch.Enter(binder, options);
        }

        batch = new Batch2D(GraphicsDevice);
        fonts = new Fonts(Fonts.DefaultDirectory(), batch);
        text = new TextRenderer(fonts);
        ui = new UiRenderer(batch, text);
        scene = new SceneRenderer(GraphicsDevice);
        portraits = new UnitPortraits(GraphicsDevice);
        portraits.Prepare();
        ui.Portraits = portraits;
        // pictures and the start-up probe take each frame as soon as it is built; QUILLMARSH_DRAW_AHEAD=0 does too
        if (!options.IsHeadless && Probe == null && FrameBuilder.Available && Environment.GetEnvironmentVariable("QUILLMARSH_DRAW_AHEAD") != "0")
            builder = new FrameBuilder();
        lastTicks = realClock.ElapsedTicks;
        Probe?.InitializeDone(binder);
    }

    private (int W, int H) RenderSize() => options.IsHeadless
        ? (options.Width ?? 1080, options.Height ?? 1920)
        : (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    private void OnClientSizeChanged(object? sender, EventArgs e) => MatchBackBufferToWindow(WindowSize());

    /// <summary>
    /// Keeps the back buffer the size of the window. Checked every frame as well as on the resize event,
    /// because a window manager may refuse or change a size we asked for (full screen included). A size the
    /// device would not take is not asked for again until the window changes, so no frame resets it twice.
    /// </summary>
    private void MatchBackBufferToWindow(Point size)
    {
        if (resizing || size.X <= 0 || size.Y <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        var current = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        if (size == current || (size == lastAsked.Window && current == lastAsked.Got)) return;
        resizing = true;
        graphics.PreferredBackBufferWidth = size.X;
        graphics.PreferredBackBufferHeight = size.Y;
        graphics.ApplyChanges();
        resizing = false;
        lastAsked = (size, new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight));
    }

    /// <summary>
    /// The window's real size: the X server's where there is one (SDL and MonoGame report the display's size
    /// after a full-screen request even when the window manager ignored it), else MonoGame's client bounds.
    /// </summary>
    private Point WindowSize()
    {
        if (x11Window == null)
            x11Window = Sdl.TryGetX11Window(Window.Handle, out var display, out var xwindow) ? (display, xwindow) : (IntPtr.Zero, UIntPtr.Zero);
        if (Sdl.TryGetX11WindowSize(x11Window.Value.Display, x11Window.Value.Window, out int w, out int h)) return new Point(w, h);
        var b = Window.ClientBounds;
        return new Point(b.Width, b.Height);
    }

    private void ToggleFullscreen()
    {
        resizing = true;
        if (!graphics.IsFullScreen)
        {
            windowedSize = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        graphics.ApplyChanges();
        resizing = false;
        log.Info(graphics.IsFullScreen ? "Full screen" : "Windowed");
    }

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (options.IsHeadless) return; // the first draw takes the picture
        if (bench == null) WaitForFrameSlot();
        bench?.BeginFrame();
        // the next frame was being built from the world: it is ours again from here
        builder?.Wait();
        if (ready is { Allocated: > 0 } r)
        {
            bench?.AddAllocated(r.Allocated);
            r.Allocated = 0;
        }

        var bounds = WindowSize();
        MatchBackBufferToWindow(bounds);
        var (w, h) = RenderSize();
        world.ScreenWidth = w;
        world.ScreenHeight = h;
        float sx = bounds.X > 0 ? w / (float)bounds.X : 1f, sy = bounds.Y > 0 ? h / (float)bounds.Y : 1f;
        var action = input.Feed(viewer?.Controls ?? world, IsActive, sx, sy);
        if ((action & HeadAction.ToggleFullscreen) != 0) binder.UIManager.SettingsPopupPanel.Set_Fullscreen(!binder.UIManager.IsFullscreen);
        if (binder.UIManager.IsFullscreen != graphics.IsFullScreen) ToggleFullscreen();
        if ((action & HeadAction.Screenshot) != 0) screenshotRequested = true;
        Probe?.BeforeUpdate(binder);

        long now = realClock.ElapsedTicks;
        double elapsed = (now - lastTicks) / (double)Stopwatch.Frequency;
        lastTicks = now;
        world.HeadFrames.Report((float)elapsed);
        long stepStart = Stopwatch.GetTimestamp();
        if (bench != null)
        {
            // the benchmark measures one game step per frame, as at 60 frames a second
            world.Step();
        }
        else
        {
            int steps = pacer.StepsFor(elapsed);
            if (viewer != null) viewer.Frame(steps);
            else for (int i = 0; i < steps; i++) world.Step();
        }
        bench?.StepDone(stepStart);
        if (viewer is { CloseRequested: true })
        {
            if (mainWorld != null) CloseReplay();
            else Exit();
        }

        audio?.Update();
        bool awake = binder.GameManager.KeepScreenOn;
        if (screenAwake != awake)
        {
            Sdl.KeepScreenAwake(awake);
            screenAwake = awake;
        }
        if (world.QuitRequested || quitFromOutside) Exit();
        base.Update(gameTime);
    }

    /// <summary>Sleeps until the next frame of the rate the game asks for (60 or 30), then spins the last bit.</summary>
    private void WaitForFrameSlot()
    {
        int fps = world.TargetFrameRate > 0 ? world.TargetFrameRate : 60;
        long frame = Stopwatch.Frequency / fps;
        long now = Stopwatch.GetTimestamp();
        if (nextFrameDeadline == 0 || now - nextFrameDeadline > frame * 2) nextFrameDeadline = now;
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            long left = nextFrameDeadline - now;
            if (left <= 0) break;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.Yield(); // the last moment: sleeping would overshoot, spinning hard would heat the machine
        }
        nextFrameDeadline += frame;
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (options.IsHeadless)
        {
            var (w, h) = RenderSize();
            try
            {
                SaveFrame(options.ScreenshotPath!, w, h);
                Console.WriteLine($"screenshot={Path.GetFullPath(options.ScreenshotPath!)} size={w}x{h} seconds={world.Clock.Time:0.##}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"quillmarsh: the screenshot could not be written to {options.ScreenshotPath}: {e.Message}");
                ExitCode = 1;
            }
            Exit();
            return;
        }

        var (bw, bh) = RenderSize();
        builder?.Wait();
        if (screenshotRequested)
        {
            screenshotRequested = false;
            TakeScreenshot(bw, bh);
        }
        if (builder == null) RenderFrame(bw, bh);
        else DrawAhead(builder, bw, bh);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        long t = Stopwatch.GetTimestamp();
        base.EndDraw();
        bench?.PresentDone(t);
        if (Probe != null && !Probe.Done)
        {
            Probe.FramePresented(binder);
            if (Probe.Done)
            {
                Probe.Print(Console.Out);
                Exit();
            }
        }
        if (bench is { Done: true })
        {
            bench.Print(Console.Out, options, RenderSize());
            bench = null;
            Exit();
        }
    }

    /// <summary>One whole frame into the current target, built from the world as it is now and drawn at once.</summary>
    private void RenderFrame(int w, int h)
    {
        var b = FreeFrame();
        BuildFrame(b, w, h);
        SubmitFrame(b);
        shown = b;
        ready = null;
    }

    /// <summary>
    /// Draws the frame built during the last one (or, when there is none of this size, one built now) and
    /// meanwhile has the builder work out the next from the world as this frame's step left it.
    /// </summary>
    private void DrawAhead(FrameBuilder frames, int w, int h)
    {
        var show = ready ?? shown;
        ready = null;
        if (show == null || show.W != w || show.H != h)
        {
            show = FreeFrame();
            BuildFrame(show, w, h);
        }
        // the kept board as the last build left it, before the next build may change it
        scene.Upload();
        shown = show;
        nextFrame = FreeFrame();
        nextSize = (w, h);
        buildNext ??= BuildNext;
        frames.Start(buildNext);
        SubmitFrame(show);
    }

    // the builder's job, made once: a new closure each frame would be garbage each frame
    private BuiltFrame? nextFrame;
    private (int W, int H) nextSize;
    private Action? buildNext;

    private void BuildNext()
    {
        var next = nextFrame!;
        long a = GC.GetAllocatedBytesForCurrentThread();
        BuildFrame(next, nextSize.W, nextSize.H);
        next.Allocated = GC.GetAllocatedBytesForCurrentThread() - a;
        ready = next;
    }

    private BuiltFrame FreeFrame()
    {
        foreach (var f in builtFrames)
            if (f != shown && f != ready) return f;
        throw new InvalidOperationException("no frame free to build into");
    }

    /// <summary>Works out a whole frame (background, board, captions, interface) without drawing any of it.</summary>
    private void BuildFrame(BuiltFrame b, int w, int h)
    {
        long t0 = Stopwatch.GetTimestamp();
        b.W = w;
        b.H = h;
        b.HasScene = false;
        text.BeginFrame();
        batch.Begin(b.Ui, w, h);
        ui.DrawBackground(w, h);
        var camera = world.ActiveCamera;
        bool board = camera != null && camera.ActiveInHierarchy;
        // the board goes between the background and the interface; without one they are a single draw
        if (board) batch.Flush();
        b.SceneMark = b.Ui.DrawsBuilt;

        float k = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        var off = new XVector2((w - Canvas.ReferenceWidth * k) / 2f, (h - Canvas.ReferenceHeight * k) / 2f);
        if (board)
        {
            var vp = new Viewport((int)MathF.Round(off.X), (int)MathF.Round(off.Y),
                Math.Max(1, (int)MathF.Round(Canvas.ReferenceWidth * k)), Math.Max(1, (int)MathF.Round(Canvas.ReferenceHeight * k)), 0f, 1f);
            scene.Build(world, camera!, vp, b.Scene);
            b.HasScene = true;
            // the captions open the interface's batch: the same texture, so one draw for both
            scene.DrawCaptions(batch, text, camera!, k, off);
        }
        ui.DrawCanvases(world, w, h);
        if (viewer != null) ui.DrawCanvases(viewer.Controls, w, h);
        batch.End();
        b.BuildMs = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Hands a built frame to the card: clear, background, board, then captions and interface.</summary>
    private void SubmitFrame(BuiltFrame b)
    {
        long t0 = Stopwatch.GetTimestamp();
        GraphicsDevice.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, new Color(0x10, 0x15, 0x1F), 1f, 0);
        batch.SubmitBegin(b.Ui);
        batch.Submit(b.Ui, 0, b.SceneMark);
        if (b.HasScene) scene.Submit(b.Scene);
        long t1 = Stopwatch.GetTimestamp();
        batch.Submit(b.Ui, b.SceneMark, b.Ui.DrawsBuilt);
        batch.SubmitEnd(b.Ui);
        long t2 = Stopwatch.GetTimestamp();
        bench?.DrawDone(t0, t1, t2, b.BuildMs);
    }

    private void SaveFrame(string path, int w, int h)
    {
        using var rt = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24);
        GraphicsDevice.SetRenderTarget(rt);
        world.ScreenWidth = w;
        world.ScreenHeight = h;
        RenderFrame(w, h);
        GraphicsDevice.SetRenderTarget(null);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // write beside and rename, so a failed write never leaves half a picture under the name
        var tmp = path + ".part";
        using (var fs = File.Create(tmp)) rt.SaveAsPng(fs, w, h);
        File.Move(tmp, path, overwrite: true);
    }

    private void TakeScreenshot(int w, int h)
    {
        var dir = ScreenshotFolder();
        var path = Path.Combine(dir, $"Quillmarsh-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            SaveFrame(path, w, h);
            log.Info($"Screenshot saved to {path}");
            Console.WriteLine($"Screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>The player's Pictures folder when there is one, else our data folder.</summary>
    public static string ScreenshotFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)) return Path.Combine(pictures, "Quillmarsh");
        return Path.Combine(Crash.DataFolder(), "screenshots");
    }

    /// <summary>Watches a recording from the lobby's list; the game waits, untouched, until the replay is closed.</summary>
    private void OpenReplay(string path)
    {
        var r = ReplayFile.Load(path, out var error);
        if (r == null)
        {
            log.Error(error!);
            return;
        }
        mainWorld = world;
        mainBinder = binder;
        var replayWorld = new World(r.BattleSeed, ReplayPlayer.PreferencesOf(r), log: log)
        {
            ScreenWidth = world.ScreenWidth,
            ScreenHeight = world.ScreenHeight,
        };
        var replayBinder = Binder.Boot(replayWorld, ReplayPlayer.OptionsOf(r));
        viewer = new ReplayViewer(new ReplayPlayer(r, replayBinder));
        world = replayWorld;
        binder = replayBinder;
        log.Info($"Watching the replay {Path.GetFileName(path)}");
    }

    private void CloseReplay()
    {
        if (mainWorld == null || mainBinder == null) return;
        world = mainWorld;
        binder = mainBinder;
        mainWorld = null;
        mainBinder = null;
        viewer = null;
        lastTicks = realClock.ElapsedTicks;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        builder?.Wait();
        CloseReplay();
        // a battle still going when the window closes is kept among the recent replays too
        binder?.Recorder?.Stop();
        SaveRecord();
        binder?.NotificationManager.OnApplicationQuit(TimeSpan.FromSeconds(2));
        SavePreferences();
        base.OnExiting(sender, args);
    }

    /// <summary>A save still waiting for its half second is written before the program ends, and a write in flight is awaited.</summary>
    private void SaveRecord()
    {
        if (recordSaved || binder == null) return;
        recordSaved = true;
        if (!binder.FBManager.OnApplicationQuit(TimeSpan.FromSeconds(5)))
            Console.Error.WriteLine("quillmarsh: the last save may not have reached the record store");
    }

    private bool recordSaved;

    /// <summary>Writes the settings once on the way out (window closed, quit asked, or a crash).</summary>
    public void SavePreferences()
    {
        if (prefsSaved) return;
        prefsSaved = true;
        try
        {
            // the game may have swapped its store since it started; the one it holds now is the one to write
            ((IPreferences?)world?.Preferences ?? prefs).Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quillmarsh: the settings could not be saved: {e.Message}");
        }
    }

    protected override void UnloadContent()
    {
        builder?.Dispose();
        builder = null;
        scene?.Dispose();
        portraits?.Dispose();
        batch?.Dispose();
        fonts?.Dispose();
        audio?.Dispose();
        base.UnloadContent();
    }
}
