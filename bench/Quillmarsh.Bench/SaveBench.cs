using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Services;

namespace Quillmarsh.Bench;

/// <summary>
/// The cloud save on the embedded store: the median time of one durable write of a whole record (WAL,
/// full synchronisation, so each one waits for the disk), and how many writes a burst of 1,000 save
/// requests in one frame produces in a signed-in game (one is right).
/// </summary>
public static class SaveBench
{
    private const int Warmup = 20;
    private const int Writes = 200;
    private const int Burst = 1000;

    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillmarsh-savebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            double median = DurableWriteMedianMs(Path.Combine(dir, "durable.db"));
            int writes = BurstWrites(Path.Combine(dir, "burst.db"));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "bench=save durable_ms_median={0:0.000} burst_requests={1} writes={2}", median, Burst, writes));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static double DurableWriteMedianMs(string path)
    {
        // two records in turn: SQLite skips a write that changes nothing, and that would time no disk at all
        var record = new SAVE { Dia = 123_456, EnchantStone = 789, LogInCount = 42 };
        string a = RecordJson.Write(record.ToStringForFB());
        record.Dia++;
        string b = RecordJson.Write(record.ToStringForFB());
        using var store = SqliteNodeStore.Open(path);
        for (int i = 0; i < Warmup; i++) store.Write("Users/bench", i % 2 == 0 ? a : b);
        var times = new double[Writes];
        var sw = new Stopwatch();
        for (int i = 0; i < Writes; i++)
        {
            string json = i % 2 == 0 ? a : b;
            sw.Restart();
            store.Write("Users/bench", json);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return (times[Writes / 2 - 1] + times[Writes / 2]) / 2.0;
    }

    /// <summary>Signs a guest in through the real flow, then asks for 1,000 saves at once and counts the writes.</summary>
    private static int BurstWrites(string path)
    {
        var world = new World(1, new MemoryPreferences());
        var b = Binder.Boot(world, new GameOptions { CloudDatabasePath = path });
        var counting = new CountingCloud(new EmbeddedCloud(path, b.FBManager.AppVersion));
        b.FBManager.Cloud = counting;
        StepUntil(world, () => b.GPGSManager.GuestLogInButton.ActiveInHierarchy);
        b.GPGSManager.GuestLogInButton.Click();
        StepUntil(world, () => b.UIManager.CurrentScreen == ScreenType.Lobby);
        int before = counting.Writes;
        for (int i = 0; i < Burst; i++) b.FBManager.Reserve_SAVE("SaveBench");
        StepUntil(world, () => !b.FBManager.IsSaveReserved && !b.FBManager.IsSaving);
        // a few more seconds of game time: nothing else may follow
        for (int i = 0; i < 180; i++) world.Step();
        int writes = counting.Writes - before;
        b.FBManager.OnApplicationQuit(TimeSpan.FromSeconds(10));
        return writes;
    }

    private static void StepUntil(World world, Func<bool> condition)
    {
        for (int i = 0; i < 100_000 && !condition(); i++)
        {
            world.Step();
            Thread.Sleep(1);
        }
        if (!condition()) throw new InvalidOperationException("the save benchmark's game got stuck");
    }

    private sealed class CountingCloud : ICloudBackend, ICloudDatabase
    {
        private readonly EmbeddedCloud inner;
        private int writes;
        public CountingCloud(EmbeddedCloud inner) { this.inner = inner; }

        public int Writes => Volatile.Read(ref writes);
        public Task<CloudCheckResult> CheckAndFixDependenciesAsync() => inner.CheckAndFixDependenciesAsync();
        public ICloudAuth Auth => inner.Auth;
        public ICloudDatabase Database => this;
        public void Dispose() => inner.Dispose();

        public Task<DataSnapshot> ReadOnceAsync(string path) => inner.Database.ReadOnceAsync(path);
        public Task RemoveAsync(string path) => inner.Database.RemoveAsync(path);

        public Task WriteRawJsonAsync(string path, string json)
        {
            Interlocked.Increment(ref writes);
            return inner.Database.WriteRawJsonAsync(path, json);
        }
    }
}
