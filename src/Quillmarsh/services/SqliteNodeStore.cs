using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quillmarsh.Services;

/// <summary>Why the store file could not be opened, and where a damaged file was put.</summary>
public sealed class CloudStoreException : Exception
{
    public readonly CloudStoreFailure Failure;
    /// <summary>Where the damaged file was moved, or null when it stayed where it was.</summary>
    public readonly string? MovedAsideTo;

    /// <summary>What was found in a file that was moved aside.</summary>
    public StoreFinding? Finding { get; init; }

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

    private readonly FileHold hold;

    private SqliteNodeStore(string filePath, SqliteConnection connection, FileHold hold)
    {
        FilePath = filePath;
        this.connection = connection;
        this.hold = hold;
    }

    /// <summary>Where the desktop game keeps its embedded cloud.</summary>
    public static string DefaultPath()
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(dir)) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dir, "Quillmarsh", "cloud.db");
    }

    /// <summary>
    /// Opens (or creates) the store. A new store gets <paramref name="seed"/> written once. An existing file
    /// is judged before anything writes to it: one that is empty, no database, another program's database,
    /// of the wrong schema, damaged, or whose log holds saves SQLite would throw away is moved aside byte for
    /// byte (with its log files) and reported by a <see cref="CloudStoreException"/> that says what was found.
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

        var hold = FileHold.Take(filePath);
        try
        {
            if (hold.First)
            {
                var finding = File.Exists(filePath) ? StoreInspection.Inspect(filePath, SchemaVersion)
                    : File.Exists(filePath + "-wal") ? StoreFinding.OrphanLog : null;
                if (finding == StoreFinding.Newer)
                    throw new CloudStoreException(CloudStoreFailure.Unreadable, $"{filePath} was written by a newer version of the game", null, null);
                if (finding != null)
                {
                    string? aside = MoveAside(filePath);
                    string what = StoreInspection.Describe(finding.Value);
                    throw new CloudStoreException(CloudStoreFailure.Damaged,
                        aside != null ? $"{filePath} {what}; it was kept as {aside}" : $"{filePath} {what} and could not be moved aside",
                        aside, null) { Finding = finding };
                }
                if (!File.Exists(filePath)) CreateNew(filePath, seed);
            }
            var store = new SqliteNodeStore(filePath, OpenConnection(filePath, File.Exists(filePath)), hold);
            hold = null;
            return store;
        }
        finally
        {
            hold?.Release();
        }
    }

    /// <summary>
    /// Builds a new store under a temporary name and renames it into place only once it is whole, so a file
    /// at the store's own name is always one the game finished: an empty or half-made file there is damage.
    /// </summary>
    private static void CreateNew(string filePath, IReadOnlyList<(string Path, string Json)>? seed)
    {
        string tmp = Path.Combine(Path.GetDirectoryName(filePath)!, "." + Path.GetFileName(filePath) + ".new-" + Environment.ProcessId);
        foreach (var f in new[] { tmp, tmp + "-journal", tmp + "-wal", tmp + "-shm" })
            if (File.Exists(f)) File.Delete(f);
        try
        {
            using (var c = Connect(tmp))
            {
                try
                {
                    c.Open();
                    using var tx = c.BeginTransaction();
                    Exec(c, "CREATE TABLE nodes (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;", tx);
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
                    tx.Commit();
                    // the log mode is kept in the file, so the store opens in it from the first start
                    Exec(c, "PRAGMA journal_mode = WAL;");
                }
                catch (SqliteException e)
                {
                    throw new CloudStoreException(Classify(e), $"{filePath} cannot be created: {e.Message}", null, e);
                }
            }
            SqliteConnection.ClearAllPools();
            File.Move(tmp, filePath, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CloudStoreException(CloudStoreFailure.Unreadable, $"{filePath} cannot be created: {e.Message}", null, e);
        }
        finally
        {
            foreach (var f in new[] { tmp, tmp + "-journal", tmp + "-wal", tmp + "-shm" })
                try { if (File.Exists(f)) File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        // the file must really close on dispose, so it can be moved aside or deleted
        Pooling = false,
        DefaultTimeout = 10,
    }.ToString());

    /// <summary>Opens the judged (or new) file for use: write-ahead logging, full synchronisation.</summary>
    private static SqliteConnection OpenConnection(string filePath, bool existed)
    {
        SqliteConnection? c = null;
        try
        {
            c = Connect(filePath, SqliteOpenMode.ReadWrite);
            c.Open();
            Exec(c, "PRAGMA busy_timeout = 10000;");
            string mode = Scalar(c, "PRAGMA journal_mode = WAL;") as string ?? "";
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new CloudStoreException(CloudStoreFailure.Unreadable, $"{filePath} cannot use write-ahead logging (journal mode {mode})", null, null);
            Exec(c, "PRAGMA synchronous = FULL;");
            if (Convert.ToInt64(Scalar(c, "PRAGMA user_version;") ?? 0L, CultureInfo.InvariantCulture) == 0)
            {
                // an empty database file (no table at all): the game's schema goes in, nothing is lost
                using var tx = c.BeginTransaction();
                Exec(c, "CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;", tx);
                Exec(c, "PRAGMA user_version = 1;", tx);
                tx.Commit();
            }
            return c;
        }
        catch (SqliteException e)
        {
            c?.Dispose();
            var failure = Classify(e);
            if (failure == CloudStoreFailure.InUse)
                throw new CloudStoreException(failure, $"{filePath} is in use by another copy of the game", null, e);
            throw new CloudStoreException(failure, $"{filePath} cannot be {(existed ? "opened" : "created")}: {e.Message}", null, e);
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

    internal static CloudStoreFailure Classify(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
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
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm"); n++)
            aside = filePath + ".damaged-" + stamp + "-" + n;
        bool any = false;
        // the log files go with it, so the kept copy is the whole of what was there
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (!File.Exists(filePath + suffix)) continue;
            try
            {
                File.Move(filePath + suffix, aside + suffix);
                any = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (suffix == "") return null;
            }
        }
        return any ? aside : null;
    }

    /// <summary>The node's raw JSON, or null when the node does not exist.</summary>
    /// <exception cref="UnreadableNodeException">The node exists but holds no text (a blob, a number) or text that is not UTF-8.</exception>
    public string? Read(string path)
    {
        NodePath.Validate(path);
        lock (gate)
        {
            ThrowIfDisposed();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT typeof(value), CAST(value AS BLOB) FROM nodes WHERE path = $path;";
            cmd.Parameters.AddWithValue("$path", path);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            string type = r.GetString(0);
            byte[] raw = r.IsDBNull(1) ? Array.Empty<byte>() : (byte[])r.GetValue(1);
            if (type != "text") throw new UnreadableNodeException(path, UnreadableReason.NotText, raw);
            try { return StrictUtf8.GetString(raw); }
            catch (System.Text.DecoderFallbackException) { throw new UnreadableNodeException(path, UnreadableReason.BadText, raw); }
        }
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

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
            hold.Release();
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
