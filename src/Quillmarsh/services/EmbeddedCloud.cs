using System.Globalization;
using System.Security.Cryptography;

namespace Quillmarsh.Services;

/// <summary>
/// The cloud kept on this computer: a SQLite file in the user's data folder serves as the realtime
/// database, and sign-in is anonymous. The store is opened by the dependency check, off the main thread;
/// every database call runs on a worker thread and hands back a task the game polls once per frame.
/// </summary>
public sealed class EmbeddedCloud : ICloudBackend
{
    public readonly string FilePath;
    private readonly string appVersion;
    private readonly EmbeddedAuth auth = new();
    private readonly EmbeddedDatabase database;
    private SqliteNodeStore? store;
    private readonly object gate = new();

    public EmbeddedCloud(string filePath, string appVersion)
    {
        FilePath = filePath;
        this.appVersion = appVersion;
        database = new EmbeddedDatabase(this);
    }

    public ICloudAuth Auth => auth;
    public ICloudDatabase Database => database;

    /// <summary>The open store; null until the dependency check has opened it.</summary>
    public SqliteNodeStore? Store => store;

    public Task<CloudCheckResult> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        lock (gate)
        {
            if (store != null) return CloudCheckResult.Available;
            try
            {
                // a new store starts out allowing this version of the app and nothing older
                string v = RecordJson.Quote(appVersion);
                store = SqliteNodeStore.Open(FilePath, new[] { ("Version", v), ("G_Version", v) });
                return CloudCheckResult.Available;
            }
            catch (CloudStoreException e)
            {
                return new CloudCheckResult(false, e.Message, e.Failure, e.MovedAsideTo, e.Finding);
            }
        }
    });

    /// <summary>
    /// Writes a stored value that cannot be read, byte for byte, to a new file beside the store, named for
    /// the node (an account is named by its short tag, never its key). Returns the file, or null if it could not.
    /// </summary>
    public string? KeepAside(string nodePath, byte[] raw)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        int slash = nodePath.LastIndexOf('/');
        string name = slash < 0 ? nodePath : nodePath[..slash] + "-" + AccountTag.Of(nodePath[(slash + 1)..]).TrimStart('#');
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string file = Path.Combine(dir, $"{Path.GetFileName(FilePath)}.unreadable-{name}-{stamp}{(n == 0 ? "" : "-" + n)}.bin");
            try
            {
                using var fs = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
                fs.Write(raw);
                fs.Flush(flushToDisk: true);
                return file;
            }
            catch (IOException) when (File.Exists(file)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    internal SqliteNodeStore OpenStore() =>
        store ?? throw new InvalidOperationException("the cloud has not been initialised");

    public void Dispose()
    {
        lock (gate)
        {
            store?.Dispose();
            store = null;
        }
    }

    /// <summary>The app's version as the version check compares it: major.minor of the assembly.</summary>
    public static string AppVersion()
    {
        var v = typeof(EmbeddedCloud).Assembly.GetName().Version ?? new Version(1, 0);
        return v.Major.ToString(CultureInfo.InvariantCulture) + "." + v.Minor.ToString(CultureInfo.InvariantCulture);
    }

    private sealed class EmbeddedDatabase : ICloudDatabase
    {
        private readonly EmbeddedCloud cloud;
        public EmbeddedDatabase(EmbeddedCloud cloud) { this.cloud = cloud; }

        public Task<DataSnapshot> ReadOnceAsync(string path) => Task.Run(() =>
        {
            try
            {
                return new DataSnapshot(path, cloud.OpenStore().Read(path));
            }
            catch (UnreadableNodeException e)
            {
                // the value stays in the store untouched; the copy is for the player (or whoever helps them)
                return new DataSnapshot(path, null, e.Reason, cloud.KeepAside(path, e.Raw));
            }
        });

        public Task WriteRawJsonAsync(string path, string json) =>
            Task.Run(() => cloud.OpenStore().Write(path, json));

        public Task RemoveAsync(string path) =>
            Task.Run(() => { cloud.OpenStore().Remove(path); });
    }
}

/// <summary>
/// Anonymous sign-in for the embedded cloud: each sign-in is a new account with a random 128-bit id.
/// The game-platform and Apple providers do not exist on the desktop.
/// </summary>
public sealed class EmbeddedAuth : ICloudAuth
{
    private volatile CloudUser? current;

    public CloudUser? CurrentUser => current;

    public Task<CloudUser> SignInAnonymouslyAsync()
    {
        var user = new CloudUser(NewUserId());
        current = user;
        return Task.FromResult(user);
    }

    public Task<CloudUser> SignInWithGamePlatformAsync(string serverAuthCode) =>
        Task.FromException<CloudUser>(new NotSupportedException("this device has no game-platform sign-in"));

    public Task<CloudUser> SignInWithAppleAsync(string identityToken, string rawNonce, string authorizationCode) =>
        Task.FromException<CloudUser>(new NotSupportedException("this device has no Apple sign-in"));

    public void SignOut() => current = null;

    /// <summary>32 lower-case hex digits from the system's cryptographic generator.</summary>
    public static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
