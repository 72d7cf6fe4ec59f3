/*
 * Holds the server's stores to one contract: nodes kept byte for byte with numbered versions,
 * accounts with hashed secrets, and an export of the records. TestStores decides which kinds of
 * store are available and opens them; Kinds feeds the theories, so the same test body runs on
 * SQLite and, when a connection string is present, on PostgreSQL. Each SQLite test has its own
 * folder, whereas the PostgreSQL database is shared, so tests use fresh ids and avoid assuming
 * that it is empty.
 */
using System.Text;
using System.Text.Json;
using Quillmarsh.Cloud;
using Quillmarsh.Tests.Services;

namespace Quillmarsh.Tests.Cloud;

/// <summary>
/// Opens each kind of server store for a test: SQLite in a folder of its own, and PostgreSQL when the
/// test command has started a private cluster (its connection string in QUILLMARSH_TEST_POSTGRES).
/// </summary>
public static class TestStores
{
    public const string PostgresVariable = "QUILLMARSH_TEST_POSTGRES";

    /// <summary>
    /// An empty variable counts as unset: both give null, so Kinds and the skip reason agree on
    /// whether PostgreSQL is there.
    /// </summary>
    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>
    /// Without PostgreSQL the theories lose one row and do not fail. PostgresPresentFact makes that
    /// gap visible in the results.
    /// </summary>
    public static IEnumerable<object[]> Kinds()
    {
        yield return ["sqlite"];
        if (Postgres != null) yield return ["postgres"];
    }

    /// <summary>
    /// Every kind other than "sqlite" is opened as PostgreSQL. Kinds offers that row only when
    /// Postgres is set, so a connection string is then at hand.
    /// </summary>
    public static ICloudStore Open(string kind, TempFolder folder, int keep = CloudStores.DefaultKeepVersions) => kind switch
    {
        "sqlite" => CloudStores.Open("sqlite:" + folder.File("server.db"), keep),
        _ => CloudStores.Open("postgres:" + Postgres, keep),
    };

    /// <summary>
    /// A fresh id for each use keeps tests on the shared PostgreSQL database from touching each
    /// other's nodes.
    /// </summary>
    public static string NewId() => Credentials.NewAccount().Id;
}

/// <summary>
/// Sets Skip as the attribute is constructed, so without a database the test is reported as
/// skipped, with the reason, and does not pass unnoticed.
/// </summary>
public sealed class PostgresPresentFact : FactAttribute
{
    public PostgresPresentFact()
    {
        if (TestStores.Postgres == null) Skip = $"no PostgreSQL for the store tests ({TestStores.PostgresVariable} is unset; scripts/test starts one)";
    }
}

public class CloudStoreTests
{
    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    [PostgresPresentFact]
    public void The_test_command_gives_the_store_tests_a_PostgreSQL() =>
        Assert.Contains(TestStores.Kinds(), k => (string)k[0] == "postgres");

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_node_reads_back_byte_for_byte_and_each_write_is_a_new_version(string kind)
    {
        using var folder = new TempFolder();
        using var store = TestStores.Open(kind, folder);
        string path = "Users/" + TestStores.NewId();
        Assert.Null(await store.ReadAsync(path));
        // spacing, key order, escapes and non-ASCII text all survive as sent
        var first = Bytes("{ \"Dia\" :5,\"LastPlayedDate\":\"목요일, 01 1월 2026\",  \"e\":\"\\u00e9\" }");
        var second = Bytes("{\"Dia\":6}");
        // Versions are counted per path, starting at 1 and rising by one with each write.
        Assert.Equal(1, await store.WriteAsync(path, first));
        Assert.Equal(first, (await store.ReadAsync(path))!.Value);
        Assert.Equal(2, await store.WriteAsync(path, second));
        var now = await store.ReadAsync(path);
        Assert.Equal(second, now!.Value);
        Assert.Equal(2, now.Version);
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Only_the_last_versions_are_kept_and_a_removed_or_overwritten_record_can_be_restored(string kind)
    {
        using var folder = new TempFolder();
        using var store = TestStores.Open(kind, folder, keep: 3);
        string path = "Users/" + TestStores.NewId();
        // With three versions kept, five writes leave 5, 4 and 3, listed newest first; 1 and 2 are
        // gone.
        for (int i = 1; i <= 5; i++) await store.WriteAsync(path, Bytes($"{{\"Dia\":{i}}}"));
        var kept = await store.ListVersionsAsync(path);
        Assert.Equal(new long[] { 5, 4, 3 }, kept.Select(v => v.Version));
        Assert.Null(await store.ReadVersionAsync(path, 2));

        // Removing takes away the current value but not its history: a second removal finds
        // nothing and returns false, while the three versions stay available for a restore.
        Assert.True(await store.RemoveAsync(path));
        Assert.Null(await store.ReadAsync(path));
        Assert.False(await store.RemoveAsync(path));
        Assert.Equal(3, (await store.ListVersionsAsync(path)).Count);

        // a restore is a write of its own, so the record after it is the newest version
        Assert.Equal(6, await store.RestoreAsync(path, 4));
        Assert.Equal(Bytes("{\"Dia\":4}"), (await store.ReadAsync(path))!.Value);
        // Version 1 was dropped when later writes came in, so there is nothing to restore and the
        // result is null, not an exception.
        Assert.Null(await store.RestoreAsync(path, 1));
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Accounts_keep_only_a_hash_and_are_counted(string kind)
    {
        using var folder = new TempFolder();
        using var store = TestStores.Open(kind, folder);
        // The count is taken relative to this value because a shared PostgreSQL database may
        // already hold accounts.
        long before = await store.CountAccountsAsync();
        var (id, secret) = Credentials.NewAccount();
        await store.CreateAccountAsync(id, Credentials.Hash(secret));
        Assert.True(Credentials.Matches(secret, await store.GetSecretHashAsync(id)));
        Assert.False(Credentials.Matches(Credentials.NewAccount().Secret, await store.GetSecretHashAsync(id)));
        Assert.Null(await store.GetSecretHashAsync(TestStores.NewId()));
        Assert.Equal(before + 1, await store.CountAccountsAsync());
        // the same id twice is refused rather than replacing the first account's secret
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CreateAccountAsync(id, Credentials.Hash(Credentials.NewAccount().Secret)));
        Assert.True(Credentials.Matches(secret, await store.GetSecretHashAsync(id)));
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task The_export_is_the_Users_object_with_every_record_as_stored(string kind)
    {
        using var folder = new TempFolder();
        using var store = TestStores.Open(kind, folder);
        var ids = Enumerable.Range(0, 5).Select(_ => TestStores.NewId()).ToList();
        foreach (var (id, i) in ids.Select((id, i) => (id, i))) await store.WriteAsync("Users/" + id, Bytes($"{{\"Dia\":{i},\"UID\":\"{id}\"}}"));
        await store.WriteAsync("Version", Bytes("\"1.0\""));
        // This removed record and the Version node above are the two things the export must leave
        // out.
        await store.RemoveAsync("Users/" + ids[4]);

        string file = folder.File("export.json");
        await Quillmarsh.Cloud.Program.Export(store, file);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var users = doc.RootElement.GetProperty("Users");
        // Exactly one property at the root means that Version was not exported. The records are
        // then looked up by id and not counted, since a shared database can contain others.
        Assert.Single(doc.RootElement.EnumerateObject());
        for (int i = 0; i < 4; i++) Assert.Equal(i, users.GetProperty(ids[i]).GetProperty("Dia").GetInt32());
        Assert.False(users.TryGetProperty(ids[4], out _));
        Assert.False(File.Exists(file + ".part"));
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Writes_racing_on_one_node_each_become_their_own_version(string kind)
    {
        using var folder = new TempFolder();
        // two stores on one database, as two server processes would be (PostgreSQL); for SQLite one store
        using var a = TestStores.Open(kind, folder, keep: 100);
        using var b = kind == "postgres" ? TestStores.Open(kind, folder, keep: 100) : null;
        string path = "Users/" + TestStores.NewId();
        // Even numbers go to the first store and odd ones to the second, and all 40 writes are
        // started before any is awaited.
        var writes = Enumerable.Range(0, 40).Select(i => ((i % 2 == 0 ? a : b ?? a).WriteAsync(path, Bytes($"{{\"n\":{i}}}")))).ToArray();
        var versions = await Task.WhenAll(writes);
        // The writes may finish in any order, so the versions are sorted first. Getting exactly 1
        // to 40 rules out both a duplicate and a gap, and keeping 100 versions means that none is
        // pruned before the count below.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => (long)i), versions.Order());
        Assert.Equal(40, (await a.ListVersionsAsync(path)).Count);
    }
}
