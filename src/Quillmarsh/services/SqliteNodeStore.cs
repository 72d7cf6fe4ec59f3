using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quillmarsh.Services;

/// <summary>Why the store file could not be opened, and where a damaged file was put.</summary>
public sealed class CloudStoreException : Exception
{
    public readonly CloudStoreFailure Failure;
    /// <summary>Where the damaged file was moved, or null when it stayed where it was.</summary>
    public readonly string? MovedAsideTo;

    public CloudStoreException(CloudStoreFailure failure, string message, string? movedAsideTo, Exception? inner)
        : base(message, inner)
    {
        Failure = failure;
        MovedAsideTo = movedAsideTo;
    }
}

public enum CloudStoreFailure
{
    /// <summary>The file is not a database or fails its integrity check.</summary>
    Damaged,
    /// <summary>The file or its folder cannot be read or written.</summary>
    Unreadable,
    /// <summary>Another copy of the game holds the file.</summary>
    InUse,
}

/// <summary>
/// The embedded realtime database: one SQLite file, one row per node path holding the node's raw JSON.
/// Write-ahead logging with full synchronisation makes every write atomic and durable: after a crash or a
/// power cut the node holds either the old value or the new one, whole. All calls are serialised, so
/// several threads may use one store.
/// </summary>
public sealed class SqliteNodeStore : IDisposable
{
    public readonly string FilePath;
    private readonly SqliteConnection connection;
    private readonly object gate = new();
    private bool disposed;

    private const int SchemaVersion = 1;

    private SqliteNodeStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        this.connection = connection;
    }

    /// <summary>Where the desktop game keeps its embedded cloud.</summary>
    public static string DefaultPath()
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(dir)) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dir, "Quillmarsh", "cloud.db");
    }

    /// <summary>
    /// Opens (or creates) the store. A new store gets <paramref name="seed"/> written once. A file that is
    /// damaged or cannot be read is moved aside (never overwritten) and reported by a
    /// <see cref="CloudStoreException"/>.
    /// </summary>
    public static SqliteNodeStore Open(string filePath, IReadOnlyList<(string Path, string Json)>? seed = null)
    {
        filePath = Path.GetFullPath(filePath);
        if (Directory.Exists(filePath))
            throw new CloudStoreException(CloudStoreFailure.Unreadable, $"{filePath} is a folder, not a save file", null, null);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CloudStoreException(CloudStoreFailure.Unreadable, $"the folder of {filePath} cannot be made: {e.Message}", null, e);
        }

        bool existed = File.Exists(filePath);
        SqliteConnection? c = null;
        try
        {
            c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = filePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Cache = SqliteCacheMode.Private,
                // the file must really close on dispose, so it can be moved aside or deleted
                Pooling = false,
                DefaultTimeout = 10,
            }.ToString());
            c.Open();
            Exec(c, "PRAGMA busy_timeout = 10000;");
            string mode = Scalar(c, "PRAGMA journal_mode = WAL;") as string ?? "";
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new CloudStoreException(CloudStoreFailure.Unreadable, $"{filePath} cannot use write-ahead logging (journal mode {mode})", null, null);
            Exec(c, "PRAGMA synchronous = FULL;");
            if (existed)
            {
                string check = Scalar(c, "PRAGMA quick_check;") as string ?? "";
                if (!string.Equals(check, "ok", StringComparison.Ordinal))
                    throw new SqliteException("integrity check failed: " + check, 11);
            }
            long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version;") ?? 0L, CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
                throw new CloudStoreException(CloudStoreFailure.Unreadable, $"{filePath} was written by a newer version of the game", null, null);
            using (var tx = c.BeginTransaction())
            {
                Exec(c, "CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;", tx);
                // a table of that name from something else would fail here rather than later
                Exec(c, "SELECT path, value FROM nodes LIMIT 0;", tx);
                if (version == 0)
                {
                    foreach (var (p, json) in seed ?? Array.Empty<(string, string)>())
                    {
                        NodePath.Validate(p);
                        RecordJson.Validate(json);
                        using var cmd = c.CreateCommand();
                        cmd.Transaction = tx;
                        cmd.CommandText = "INSERT INTO nodes (path, value) VALUES ($path, $value) ON CONFLICT(path) DO NOTHING;";
                        cmd.Parameters.AddWithValue("$path", p);
                        cmd.Parameters.AddWithValue("$value", json);
                        cmd.ExecuteNonQuery();
                    }
                    Exec(c, "PRAGMA user_version = 1;", tx); // SchemaVersion
                }
                tx.Commit();
            }
            return new SqliteNodeStore(filePath, c);
        }
        catch (SqliteException e)
        {
            c?.Dispose();
            var failure = Classify(e);
            if (failure == CloudStoreFailure.InUse)
                throw new CloudStoreException(failure, $"{filePath} is in use by another copy of the game", null, e);
            if (!existed)
                throw new CloudStoreException(failure, $"{filePath} cannot be created: {e.Message}", null, e);
            string? aside = MoveAside(filePath);
            string what = failure == CloudStoreFailure.Damaged ? "is damaged" : "cannot be read";
            throw new CloudStoreException(failure,
                aside != null ? $"{filePath} {what}; it was kept as {aside}" : $"{filePath} {what} and could not be moved aside",
                aside, e);
        }
        catch (CloudStoreException)
        {
            c?.Dispose();
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            c?.Dispose();
            throw new CloudStoreException(CloudStoreFailure.Unreadable, $"{filePath} cannot be opened: {e.Message}", null, e);
        }
    }

    private static CloudStoreFailure Classify(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        5 or 6 => CloudStoreFailure.InUse,          // busy, locked
        11 or 24 or 26 => CloudStoreFailure.Damaged, // corrupt, format, not a database
        _ => CloudStoreFailure.Unreadable,
    };

    /// <summary>Moves the file and its log files to a new name beside it; returns that name, or null if it could not.</summary>
    private static string? MoveAside(string filePath)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = filePath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = filePath + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(filePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // the log files go with it, so the kept copy is the whole of what was there
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            try { if (File.Exists(filePath + suffix)) File.Move(filePath + suffix, aside + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return aside;
    }

    /// <summary>The node's raw JSON, or null when the node does not exist.</summary>
    public string? Read(string path)
    {
        NodePath.Validate(path);
        lock (gate)
        {
            ThrowIfDisposed();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT value FROM nodes WHERE path = $path;";
            cmd.Parameters.AddWithValue("$path", path);
            return cmd.ExecuteScalar() as string;
        }
    }

    /// <summary>Replaces the node with the given JSON in one durable transaction.</summary>
    public void Write(string path, string json)
    {
        NodePath.Validate(path);
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            RecordJson.Validate(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ArgumentException("the value is not well-formed JSON: " + e.Message, nameof(json), e);
        }
        lock (gate)
        {
            ThrowIfDisposed();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "INSERT INTO nodes (path, value) VALUES ($path, $value) ON CONFLICT(path) DO UPDATE SET value = excluded.value;";
            cmd.Parameters.AddWithValue("$path", path);
            cmd.Parameters.AddWithValue("$value", json);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>Removes the node; true if it existed.</summary>
    public bool Remove(string path)
    {
        NodePath.Validate(path);
        lock (gate)
        {
            ThrowIfDisposed();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "DELETE FROM nodes WHERE path = $path;";
            cmd.Parameters.AddWithValue("$path", path);
            return cmd.ExecuteNonQuery() > 0;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            connection.Dispose();
        }
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
