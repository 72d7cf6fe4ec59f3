/*
 * Keeps accounts, the current value of nodes and a bounded history of their versions in one SQLite
 * file. Open prepares the file and its tables, then hands over a store that holds one connection
 * open until Dispose. The account and node methods give Run a piece of SQL work; Run moves it to a
 * worker thread with its own pooled connection, and for writes first takes the writer semaphore.
 * ExportRecordsAsync streams outside Run, because its connection must stay open between items.
 * Dispose takes the same semaphore, so it waits for a write in progress before it folds the log
 * and closes the pool.
 */
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Quillmarsh.Cloud;

/// <summary>
/// The server's default store: one SQLite file with write-ahead logging and full synchronisation, so a
/// write is on disk before its answer leaves and a kill at any moment leaves every node whole. Writes are
/// taken one at a time in this process (SQLite has a single writer anyway); reads run alongside them.
/// One server process owns the file; for several, use PostgreSQL.
/// </summary>
public sealed class SqliteCloudStore : ICloudStore
{
    /// <summary>
    /// The same string opens the keeper and the connections from Connect, so they share one pool
    /// and Dispose can empty it through the keeper.
    /// </summary>
    private readonly string connectionString;
    /// <summary>
    /// Admits one write at a time and also guards the disposed flag. It is not reentrant: work that
    /// runs under it must not wait for another write of this store.
    /// </summary>
    private readonly SemaphoreSlim writer = new(1, 1);
    private readonly SqliteConnection keeper;
    /// <summary>
    /// At least 1, which Open checks. WriteAsync trims the history of a path to this many versions,
    /// the newest included.
    /// </summary>
    public int KeepVersions { get; }
    public string Describe { get; }

    private SqliteCloudStore(string file, string cs, SqliteConnection keeper, int keep)
    {
        connectionString = cs;
        this.keeper = keeper;
        KeepVersions = keep;
        Describe = "sqlite " + file;
    }

    /// <summary>
    /// The count must be 1 or more: with 0 the trim in WriteAsync would delete version &lt;=
    /// version - 0, which is the row it has just added.
    /// </summary>
    public static SqliteCloudStore Open(string file, int keepVersions = CloudStores.DefaultKeepVersions)
    {
        if (keepVersions < 1) throw new ArgumentOutOfRangeException(nameof(keepVersions));
        // Made absolute first, so a later change of the current directory cannot point new
        // connections at another file.
        file = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string cs = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            DefaultTimeout = 30,
            Pooling = true,
        }.ToString();
        // one connection stays open for the life of the store, so the WAL file and its index outlive idle spells
        var keeper = new SqliteConnection(cs);
        try
        {
            keeper.Open();
            Exec(keeper, "PRAGMA journal_mode = WAL;");
            Exec(keeper, "PRAGMA synchronous = FULL;");
            // The tables are created together or not at all, so a failed first start leaves no
            // half-made schema.
            using var tx = keeper.BeginTransaction();
            // A null value in nodes marks a removed node whose version number lives on. History
            // allows no null and is keyed by path and version, so a version number can be used
            // once per path while its row is kept.
            Exec(keeper, """
                CREATE TABLE IF NOT EXISTS accounts (id TEXT PRIMARY KEY NOT NULL, secret_hash BLOB NOT NULL, created_at TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY NOT NULL, value BLOB, version INTEGER NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS history (path TEXT NOT NULL, version INTEGER NOT NULL, value BLOB NOT NULL, written_at TEXT NOT NULL, PRIMARY KEY (path, version)) WITHOUT ROWID;
                """, tx);
            tx.Commit();
        }
        catch (SqliteException e)
        {
            keeper.Dispose();
            throw new StoreUnavailableException($"{file} cannot be opened as the server's store: {e.Message}", e);
        }
        return new SqliteCloudStore(file, cs, keeper, keepVersions);
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private SqliteConnection Connect()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // per connection: the pragma is not kept in the file
        Exec(c, "PRAGMA synchronous = FULL;");
        return c;
    }

    /// <summary>
    /// Opens a connection, runs the work on it and closes it again, turning a SqliteException into
    /// StoreUnavailableException. The connection is gone once the work returns, so the work must
    /// hand back finished values and not an open reader.
    /// </summary>
    private async Task<T> Run<T>(Func<SqliteConnection, T> work, bool write)
    {
        // Taken before the try, so the finally releases the semaphore only when it was really
        // acquired.
        if (write) await writer.WaitAsync();
        try
        {
            // Microsoft.Data.Sqlite does its file work synchronously, so a worker thread keeps the
            // caller from blocking on the disk.
            return await Task.Run(() =>
            {
                try
                {
                    using var c = Connect();
                    return work(c);
                }
                catch (SqliteException e)
                {
                    throw new StoreUnavailableException("the store refused: " + e.Message, e);
                }
            });
        }
        finally
        {
            if (write) writer.Release();
        }
    }

    /// <summary>
    /// The id is the primary key: a second insert of the same id fails, reaches the caller as
    /// StoreUnavailableException and leaves the stored hash as it was.
    /// </summary>
    public Task CreateAccountAsync(string id, byte[] secretHash) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO accounts (id, secret_hash, created_at) VALUES ($id, $hash, $at);";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$hash", secretHash);
        cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("O"));
        return cmd.ExecuteNonQuery();
    }, write: true);

    public Task<byte[]?> GetSecretHashAsync(string id) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT secret_hash FROM accounts WHERE id = $id;";
        cmd.Parameters.AddWithValue("$id", id);
        // ExecuteScalar gives null when no row matches, so an unknown id comes back as null and
        // not as an error.
        return cmd.ExecuteScalar() as byte[];
    }, write: false);

    /// <summary>
    /// Null stands both for a path that was never written and for one that was removed; the query
    /// leaves out rows whose value is null.
    /// </summary>
    public Task<StoredNode?> ReadAsync(string path) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value, version FROM nodes WHERE path = $path AND value IS NOT NULL;";
        cmd.Parameters.AddWithValue("$path", path);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredNode((byte[])r.GetValue(0), r.GetInt64(1)) : null;
    }, write: false);

    /// <summary>
    /// Stores the value, records it in history and trims old versions in one transaction, so the
    /// current value and its history entry appear together. The result is the new version number.
    /// </summary>
    public Task<long> WriteAsync(string path, byte[] value) => Run(c =>
    {
        using var tx = c.BeginTransaction();
        long version;
        // A new path starts at version 1, and a known one counts up from its row, even after a
        // removal: version 5, removed, then written again gives 6.
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO nodes (path, value, version) VALUES ($path, $value, 1)
                ON CONFLICT(path) DO UPDATE SET value = excluded.value, version = nodes.version + 1
                RETURNING version;
                """;
            cmd.Parameters.AddWithValue("$path", path);
            cmd.Parameters.AddWithValue("$value", value);
            version = Convert.ToInt64(cmd.ExecuteScalar());
        }
        // With KeepVersions 3 and new version 5, rows with version <= 2 go and 3, 4 and 5 stay.
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO history (path, version, value, written_at) VALUES ($path, $version, $value, $at);
                DELETE FROM history WHERE path = $path AND version <= $version - $keep;
                """;
            cmd.Parameters.AddWithValue("$path", path);
            cmd.Parameters.AddWithValue("$version", version);
            cmd.Parameters.AddWithValue("$value", value);
            cmd.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToString("O"));
            cmd.Parameters.AddWithValue("$keep", KeepVersions);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return version;
    }, write: true);

    /// <summary>
    /// Clears the value but keeps the row, because deleting it would restart the count at 1 and
    /// could collide with versions still in history. Returns false when the path is unknown or
    /// already removed.
    /// </summary>
    public Task<bool> RemoveAsync(string path) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE nodes SET value = NULL WHERE path = $path AND value IS NOT NULL;";
        cmd.Parameters.AddWithValue("$path", path);
        return cmd.ExecuteNonQuery() > 0;
    }, write: true);

    /// <summary>
    /// Newest first, with the size in bytes in place of the content. An unknown path gives an empty
    /// list, and a removed node still lists its versions.
    /// </summary>
    public Task<IReadOnlyList<NodeVersion>> ListVersionsAsync(string path) => Run<IReadOnlyList<NodeVersion>>(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT version, written_at, length(value) FROM history WHERE path = $path ORDER BY version DESC;";
        cmd.Parameters.AddWithValue("$path", path);
        using var r = cmd.ExecuteReader();
        var list = new List<NodeVersion>();
        while (r.Read()) list.Add(new NodeVersion(r.GetInt64(0), DateTimeOffset.Parse(r.GetString(1), System.Globalization.CultureInfo.InvariantCulture), r.GetInt32(2)));
        return list;
    }, write: false);

    /// <summary>
    /// Null when the path never had this version or a later write trimmed it. A removed node's
    /// versions can still be read.
    /// </summary>
    public Task<byte[]?> ReadVersionAsync(string path, long version) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM history WHERE path = $path AND version = $version;";
        cmd.Parameters.AddWithValue("$path", path);
        cmd.Parameters.AddWithValue("$version", version);
        return cmd.ExecuteScalar() as byte[];
    }, write: false);

    public Task<long> CountAccountsAsync() => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM accounts;";
        return Convert.ToInt64(cmd.ExecuteScalar());
    }, write: false);

    /// <summary>
    /// Streams records in path order with the prefix cut off, so "Users/ab" comes out as "ab". '0'
    /// is the character right after '/', which makes 'Users0' the end of the range. While the query
    /// runs it sees one snapshot, so writes made during the export do not show up in it.
    /// </summary>
    public async IAsyncEnumerable<(string Id, byte[] Value)> ExportRecordsAsync([EnumeratorCancellation] CancellationToken cancel = default)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        // the range covers exactly the paths under "Users/" and lets the primary key do the ordering
        cmd.CommandText = "SELECT path, value FROM nodes WHERE path >= 'Users/' AND path < 'Users0' AND value IS NOT NULL ORDER BY path;";
        using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel))
            yield return (r.GetString(0)["Users/".Length..], (byte[])r.GetValue(1));
    }

    /// <summary>
    /// Read and set while the writer semaphore is held, so two calls to Dispose cannot both do the
    /// closing.
    /// </summary>
    private bool disposed;

    public void Dispose()
    {
        writer.Wait();
        try
        {
            if (disposed) return;
            disposed = true;
            // fold the log back into the file so a copied database is whole on its own
            try { Exec(keeper, "PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
            keeper.Dispose();
            // Closing a pooled connection leaves its file handle open in the pool; clearing the
            // pool lets go of the file.
            SqliteConnection.ClearPool(keeper);
        }
        finally { writer.Release(); }
    }

    /// <summary>
    /// Runs SQL that returns nothing of use. While a transaction is open on the connection it must
    /// be passed in, or the command is refused.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
