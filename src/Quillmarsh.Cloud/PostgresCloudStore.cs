/*
 * Keeps accounts and nodes in three PostgreSQL tables: accounts, nodes with the current value and
 * a version counter per path, and history with the kept copies. Open creates the tables and
 * returns a store that owns one NpgsqlDataSource until Dispose. The query methods pass a lambda to
 * Run, which lends it a connection and turns database errors into StoreUnavailableException;
 * ExportRecordsAsync, an iterator, holds its own connection while the caller enumerates. A write
 * updates nodes before history, and a removal only blanks the current value, so a path's version
 * numbers keep rising.
 */
using System.Runtime.CompilerServices;
using Npgsql;

namespace Quillmarsh.Cloud;

/// <summary>
/// The store for a server that many players share: PostgreSQL through Npgsql. Any number of server
/// processes may use one database at once; each write is one transaction, so two processes writing the
/// same node both land, one after the other, each as its own kept version.
/// </summary>
public sealed class PostgresCloudStore : ICloudStore
{
    private readonly NpgsqlDataSource source;
    public int KeepVersions { get; }
    public string Describe { get; }

    private PostgresCloudStore(NpgsqlDataSource source, string describe, int keep)
    {
        this.source = source;
        Describe = describe;
        KeepVersions = keep;
    }

    public static PostgresCloudStore Open(string connectionString, int keepVersions = CloudStores.DefaultKeepVersions)
    {
        // With 0, WriteAsync would delete the history row it had just inserted, since its trim
        // reaches up to version - KeepVersions.
        if (keepVersions < 1) throw new ArgumentOutOfRangeException(nameof(keepVersions));
        NpgsqlConnectionStringBuilder b;
        try { b = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (ArgumentException e) { throw new StoreUnavailableException("the PostgreSQL connection setting cannot be read: " + e.Message, e); }
        // Host, port and database alone: this text goes into the error below and into Describe,
        // while the connection string may hold a password.
        string describe = $"postgres {b.Host}:{b.Port}/{b.Database}";
        var source = NpgsqlDataSource.Create(b.ConnectionString);
        try
        {
            // Connecting here makes a wrong address or login fail at start, not on the first
            // request.
            using var c = source.OpenConnection();
            using var tx = c.BeginTransaction();
            // two processes starting together must not both create the tables
            Exec(c, tx, "SELECT pg_advisory_xact_lock(7301947);");
            // IF NOT EXISTS leaves an existing table as it is, so changing a column here does not
            // alter a database already set up. nodes.value may be null, which marks a removed
            // node.
            Exec(c, tx, """
                CREATE TABLE IF NOT EXISTS accounts (id text PRIMARY KEY, secret_hash bytea NOT NULL, created_at timestamptz NOT NULL DEFAULT now());
                CREATE TABLE IF NOT EXISTS nodes (path text PRIMARY KEY, value bytea, version bigint NOT NULL);
                CREATE TABLE IF NOT EXISTS history (path text NOT NULL, version bigint NOT NULL, value bytea NOT NULL, written_at timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (path, version));
                """);
            // The commit also releases the advisory lock, so a waiting process goes on only once
            // the tables are visible to it.
            tx.Commit();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            // No store exists yet to own the source, so it is disposed here.
            source.Dispose();
            throw new StoreUnavailableException($"the PostgreSQL store at {describe} cannot be opened: {e.Message}", e);
        }
        return new PostgresCloudStore(source, describe, keepVersions);
    }

    private async Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> work)
    {
        try
        {
            await using var c = await source.OpenConnectionAsync();
            // The await matters: returning the bare task would dispose the connection while the
            // work still runs, and its errors would miss the catch below.
            return await work(c);
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            // PostgresException derives from NpgsqlException, so a statement the database rejects
            // ends up here as well as a lost connection.
            throw new StoreUnavailableException("the store refused: " + e.Message, e);
        }
    }

    private static NpgsqlCommand Command(NpgsqlConnection c, string sql, NpgsqlTransaction? tx = null, params (string, object)[] args)
    {
        // Npgsql accepts the parameter name without its @ and infers the database type from the
        // .NET value: string as text, byte[] as bytea, long as bigint.
        var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    /// <summary>
    /// A plain INSERT: an id already taken breaks the primary key and leaves Run as
    /// StoreUnavailableException, with the existing hash unchanged.
    /// </summary>
    public Task CreateAccountAsync(string id, byte[] secretHash) => Run(async c =>
    {
        await using var cmd = Command(c, "INSERT INTO accounts (id, secret_hash) VALUES (@id, @hash);", null, ("id", id), ("hash", secretHash));
        return await cmd.ExecuteNonQueryAsync();
    });

    public Task<byte[]?> GetSecretHashAsync(string id) => Run(async c =>
    {
        await using var cmd = Command(c, "SELECT secret_hash FROM accounts WHERE id = @id;", null, ("id", id));
        return await cmd.ExecuteScalarAsync() as byte[];
    });

    public Task<StoredNode?> ReadAsync(string path) => Run(async c =>
    {
        // A removed node still has its row, so the null test makes it read the same as one never
        // written.
        await using var cmd = Command(c, "SELECT value, version FROM nodes WHERE path = @path AND value IS NOT NULL;", null, ("path", path));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new StoredNode((byte[])r.GetValue(0), r.GetInt64(1)) : null;
    });

    public Task<long> WriteAsync(string path, byte[] value) => Run(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        long version;
        // This statement must come first: it locks the node's row until the commit, so a second
        // writer of the same path waits and gets the next number instead of colliding in history.
        // A new path starts at 1; a node removed at version 7 comes back as 8.
        await using (var cmd = Command(c, """
            INSERT INTO nodes (path, value, version) VALUES (@path, @value, 1)
            ON CONFLICT (path) DO UPDATE SET value = excluded.value, version = nodes.version + 1
            RETURNING version;
            """, tx, ("path", path), ("value", value)))
            version = Convert.ToInt64(await cmd.ExecuteScalarAsync());
        await using (var cmd = Command(c, "INSERT INTO history (path, version, value) VALUES (@path, @version, @value);", tx, ("path", path), ("version", version), ("value", value)))
            await cmd.ExecuteNonQueryAsync();
        // Writing version 25 with 20 kept deletes versions up to 5 and leaves 6 to 25. At version
        // 3 the bound is -17 and nothing goes.
        await using (var cmd = Command(c, "DELETE FROM history WHERE path = @path AND version <= @oldest;", tx, ("path", path), ("oldest", version - KeepVersions)))
            await cmd.ExecuteNonQueryAsync();
        await tx.CommitAsync();
        return version;
    });

    public Task<bool> RemoveAsync(string path) => Run(async c =>
    {
        // The row stays to preserve its version counter, and history is untouched, so older
        // versions can still be read. Removing twice changes no row the second time and returns
        // false.
        await using var cmd = Command(c, "UPDATE nodes SET value = NULL WHERE path = @path AND value IS NOT NULL;", null, ("path", path));
        return await cmd.ExecuteNonQueryAsync() > 0;
    });

    public Task<IReadOnlyList<NodeVersion>> ListVersionsAsync(string path) => Run<IReadOnlyList<NodeVersion>>(async c =>
    {
        await using var cmd = Command(c, "SELECT version, written_at, length(value) FROM history WHERE path = @path ORDER BY version DESC;", null, ("path", path));
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<NodeVersion>();
        while (await r.ReadAsync()) list.Add(new NodeVersion(r.GetInt64(0), r.GetFieldValue<DateTimeOffset>(1), r.GetInt32(2)));
        return list;
    });

    public Task<byte[]?> ReadVersionAsync(string path, long version) => Run(async c =>
    {
        await using var cmd = Command(c, "SELECT value FROM history WHERE path = @path AND version = @version;", null, ("path", path), ("version", version));
        return await cmd.ExecuteScalarAsync() as byte[];
    });

    public Task<long> CountAccountsAsync() => Run(async c =>
    {
        await using var cmd = Command(c, "SELECT COUNT(*) FROM accounts;");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    });

    public async IAsyncEnumerable<(string Id, byte[] Value)> ExportRecordsAsync([EnumeratorCancellation] CancellationToken cancel = default)
    {
        await using var c = await source.OpenConnectionAsync(cancel);
        // a transaction lets the server hand the rows over in batches rather than all at once
        await using var tx = await c.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancel);
        // COLLATE "C" orders paths by byte value, whatever the database's locale. Repeatable read
        // gives the query one snapshot, so writes made during a long export do not show up in it.
        await using var cmd = Command(c, "SELECT path, value FROM nodes WHERE starts_with(path, 'Users/') AND value IS NOT NULL ORDER BY path COLLATE \"C\";", tx);
        await using var r = await cmd.ExecuteReaderAsync(System.Data.CommandBehavior.SequentialAccess, cancel);
        // Sequential access requires columns to be read in order: the path first, then the value.
        // The prefix is cut off, leaving the bare account id.
        while (await r.ReadAsync(cancel))
            yield return (r.GetString(0)["Users/".Length..], await r.GetFieldValueAsync<byte[]>(1, cancel));
    }

    public void Dispose() => source.Dispose();

    private static void Exec(NpgsqlConnection c, NpgsqlTransaction tx, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        cmd.ExecuteNonQuery();
    }
}
