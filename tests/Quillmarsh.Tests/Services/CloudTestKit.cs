using System.Numerics;
using Microsoft.Data.Sqlite;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>A folder of its own for one test's database files, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string Path;

    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmarsh-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Db => File("cloud.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A whole game whose embedded cloud lives in a test's own file. Steps are fixed 1/60 s of real time; a
/// cloud call of the real store finishes on a worker thread, so waiting helpers give it a moment of
/// wall time between steps (nothing here measures that time).
/// </summary>
public sealed class CloudGame
{
    public readonly World World;
    public readonly Binder B;
    public readonly IPreferences Prefs;

    /// <param name="prewarm">Open the store while the title waits, as the desktop program does.</param>
    public CloudGame(string dbPath, IPreferences? prefs = null, int seed = 77, bool prewarm = false)
    {
        Prefs = prefs ?? new MemoryPreferences();
        if (!Prefs.HasKey("Settings_Language")) Prefs.SetInt("Settings_Language", 0);
        World = new World(seed, Prefs);
        B = Binder.Boot(World, new GameOptions { CloudDatabasePath = dbPath, PrewarmCloudStore = prewarm });
    }

    public FBManager FB => B.FBManager;
    public GPGSManager Gpgs => B.GPGSManager;
    public ServicePanels Panels => B.FBManager.Panels;
    public ScreenType Screen => B.UIManager.CurrentScreen;

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.Step();
    }

    public void Run(float seconds) => B.Run(seconds);

    /// <summary>Steps until the condition holds, letting worker threads finish between steps.</summary>
    public bool RunUntil(Func<bool> condition, int maxSteps = 20_000)
    {
        // The server answers on other threads; on a machine busy with the rest of the suite those answers can
        // lag far behind the steps, so the budget is the steps and also a minute of patience, whichever is
        // longer. Only a failing wait ever runs that long.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxSteps || patience.Elapsed < TimeSpan.FromMinutes(1); i++)
        {
            if (condition()) return true;
            World.Step();
            if (i > 2) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Presses and releases the pointer over the middle of a shown widget, as a mouse click does.</summary>
    public void Click(Widget w)
    {
        Assert.True(w.ActiveInHierarchy, w.Name + " is not shown");
        var (x, y, width, h) = w.CanvasRect;
        var c = World.Canvases[0];
        c.ScreenWidth = World.ScreenWidth; c.ScreenHeight = World.ScreenHeight;
        var screen = c.CanvasToScreen(new Vector2(x + width / 2f, y + h / 2f));
        World.Input.Press(screen);
        World.Step();
        World.Input.Release(screen);
        World.Step();
    }

    /// <summary>Waits for the sign-in buttons, presses the guest button and waits for the lobby.</summary>
    public void SignInAsGuest()
    {
        Assert.True(RunUntil(() => Gpgs.GuestLogInButton.ActiveInHierarchy, 120), "the sign-in buttons never showed");
        Click(Gpgs.GuestLogInButton);
        Assert.True(RunUntil(() => Screen == ScreenType.Lobby), "the guest never reached the lobby\n" + Describe());
    }

    /// <summary>Where the game stands, for a failed wait: the screen, an open error panel and the log's warnings.</summary>
    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("screen ").Append(Screen).Append(", signing in ").Append(Gpgs.IsSigningIn)
          .Append(", sign-in text \"").Append(Gpgs.LogText.Text).Append('"');
        if (Panels.NetworkErrorPanel.IsOpen) sb.Append(", network error panel open (").Append(Panels.NetworkErrorPanel.LastReason).Append(')');
        foreach (var e in World.Log.Entries())
            if (e.Level != LogLevel.Info) sb.Append('\n').Append(e.Level).Append(": ").Append(e.Message);
        return sb.ToString();
    }
}

/// <summary>
/// The real embedded cloud behind a database whose writes the test holds and releases, so the moments a
/// write starts and ends are steps of the game clock. Each write still goes to the SQLite file.
/// </summary>
public sealed class GatedCloud : ICloudBackend
{
    public readonly EmbeddedCloud Inner;
    public readonly GatedDatabase Db;

    public GatedCloud(string path, Func<double> gameTime, string version = "1.0")
    {
        Inner = new EmbeddedCloud(path, version);
        Db = new GatedDatabase(Inner, gameTime);
    }

    public Task<CloudCheckResult> CheckAndFixDependenciesAsync() => Task.FromResult(Inner.CheckAndFixDependenciesAsync().GetAwaiter().GetResult());
    public ICloudAuth Auth => Inner.Auth;
    public ICloudDatabase Database => Db;
    public void Dispose() => Inner.Dispose();
}

public sealed class GatedDatabase : ICloudDatabase
{
    public sealed class Write
    {
        public double Start;
        public double? End;
        public string Path = "";
        public string Json = "";
        public bool Failed;
        internal TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private readonly EmbeddedCloud inner;
    private readonly Func<double> now;
    private readonly Queue<Write> held = new();
    public readonly List<Write> Writes = new();
    /// <summary>Writes wait for <see cref="Release"/> while this is set; otherwise they finish at once.</summary>
    public bool HoldWrites;
    /// <summary>This many coming writes fail instead of reaching the file.</summary>
    public int FailWrites;
    public int InFlight { get; private set; }
    public int MaxInFlight { get; private set; }

    public GatedDatabase(EmbeddedCloud inner, Func<double> now)
    {
        this.inner = inner;
        this.now = now;
    }

    public Task<DataSnapshot> ReadOnceAsync(string path) => Task.FromResult(inner.Database.ReadOnceAsync(path).GetAwaiter().GetResult());

    public Task RemoveAsync(string path) { inner.Database.RemoveAsync(path).GetAwaiter().GetResult(); return Task.CompletedTask; }

    public Task WriteRawJsonAsync(string path, string json)
    {
        var w = new Write { Start = now(), Path = path, Json = json };
        Writes.Add(w);
        InFlight++;
        MaxInFlight = Math.Max(MaxInFlight, InFlight);
        if (HoldWrites) held.Enqueue(w);
        else Finish(w);
        return w.Done.Task;
    }

    public int HeldCount => held.Count;

    /// <summary>Lets the oldest held write finish now.</summary>
    public void Release()
    {
        if (held.Count > 0) Finish(held.Dequeue());
    }

    private void Finish(Write w)
    {
        InFlight--;
        w.End = now();
        if (FailWrites > 0)
        {
            FailWrites--;
            w.Failed = true;
            w.Done.SetException(new IOException("the disk is full"));
            return;
        }
        inner.Database.WriteRawJsonAsync(w.Path, w.Json).GetAwaiter().GetResult();
        w.Done.SetResult();
    }
}

/// <summary>Straight SQL on a store file, for checking what a test left in it.</summary>
public static class StoreFile
{
    public static long Count(string dbPath, string pathPrefix)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM nodes WHERE path LIKE $p || '%';";
        cmd.Parameters.AddWithValue("$p", pathPrefix);
        return (long)cmd.ExecuteScalar()!;
    }

    public static void Exec(string dbPath, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static void Write(string dbPath, string path, string json)
    {
        using var store = SqliteNodeStore.Open(dbPath);
        store.Write(path, json);
    }

    public static string? Read(string dbPath, string path)
    {
        using var store = SqliteNodeStore.Open(dbPath);
        return store.Read(path);
    }
}
