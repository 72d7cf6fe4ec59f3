namespace Quillmarsh.Cloud;

/// <summary>A node as stored: its bytes exactly as they were sent, and the number of the write that put them there.</summary>
public sealed record StoredNode(byte[] Value, long Version);

/// <summary>One kept version of a node.</summary>
public sealed record NodeVersion(long Version, DateTimeOffset WrittenAt, int Length);

/// <summary>Thrown when the database cannot be reached or refuses; the server answers 503 and changes nothing.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Where the server keeps accounts and nodes. Every write keeps the value it replaces among the last
/// <see cref="KeepVersions"/> versions of the node, so a client that writes garbage or an old copy never
/// destroys the record before it, and removing a node leaves its versions for an operator to restore.
/// </summary>
public interface ICloudStore : IDisposable
{
    int KeepVersions { get; }

    /// <summary>A short description for the log (the kind and the file or host), never a password.</summary>
    string Describe { get; }

    Task CreateAccountAsync(string id, byte[] secretHash);

    Task<byte[]?> GetSecretHashAsync(string id);

    Task<StoredNode?> ReadAsync(string path);

    /// <summary>Replaces the node durably; returns the new version's number.</summary>
    Task<long> WriteAsync(string path, byte[] value);

    /// <summary>Empties the node (its versions stay); true if it held a value.</summary>
    Task<bool> RemoveAsync(string path);

    /// <summary>The kept versions, newest first.</summary>
    Task<IReadOnlyList<NodeVersion>> ListVersionsAsync(string path);

    Task<byte[]?> ReadVersionAsync(string path, long version);

    Task<long> CountAccountsAsync();

    /// <summary>Every record under "Users" in id order, read a row at a time.</summary>
    IAsyncEnumerable<(string Id, byte[] Value)> ExportRecordsAsync(CancellationToken cancel = default);
}

public static class CloudStores
{
    public const int DefaultKeepVersions = 20;

    /// <summary>
    /// Opens the store a connection setting names: "sqlite:FILE" (or a bare file name), or
    /// "postgres:CONNECTION STRING" for a database that several server processes share.
    /// </summary>
    public static ICloudStore Open(string setting, int keepVersions = DefaultKeepVersions)
    {
        if (string.IsNullOrWhiteSpace(setting)) throw new ArgumentException("the store setting is empty");
        if (setting.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase))
            return PostgresCloudStore.Open(setting["postgres:".Length..], keepVersions);
        if (setting.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
            return SqliteCloudStore.Open(setting["sqlite:".Length..], keepVersions);
        return SqliteCloudStore.Open(setting, keepVersions);
    }

    /// <summary>Restores a kept version as a new write, so the restore itself can be undone the same way.</summary>
    public static async Task<long?> RestoreAsync(this ICloudStore store, string path, long version)
    {
        var value = await store.ReadVersionAsync(path, version);
        if (value == null) return null;
        return await store.WriteAsync(path, value);
    }
}
