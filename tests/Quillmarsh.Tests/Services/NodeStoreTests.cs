/*
 * Exercises the SQLite node store through its public calls, and the rules for keys and ids that
 * end up in node paths. Each store test works on a database file inside its own TempFolder, which
 * is declared before the store so that the store is disposed first and lets go of the file. Tests
 * about lasting state close one store and open a second on the same path, while some look at the
 * file from outside through a raw connection or StoreFile. The key tests at the end need no file
 * and call static helpers only.
 */
using System.Text.Json;
using CsCheck;
using Microsoft.Data.Sqlite;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>The embedded database file: nodes, seeding, refusals and damaged files.</summary>
public class NodeStoreTests
{
    [Fact]
    public void A_write_replaces_the_whole_node_and_survives_reopening()
    {
        using var tmp = new TempFolder();
        using (var s = SqliteNodeStore.Open(tmp.Db))
        {
            Assert.Null(s.Read("Users/abc"));
            s.Write("Users/abc", "{\"Dia\":1,\"Old\":true}");
            // The second value leaves out "Old" on purpose: a store that merged fields would read
            // back {"Dia":2,"Old":true}, so the exact text below proves replacement.
            s.Write("Users/abc", "{\"Dia\":2}");
            s.Write("Users/other", "{\"Dia\":3}");
        }
        using (var s = SqliteNodeStore.Open(tmp.Db))
        {
            Assert.Equal("{\"Dia\":2}", s.Read("Users/abc"));
            Assert.True(s.Remove("Users/abc"));
            // Remove reports whether a node was there, so the repeat returns false instead of
            // throwing.
            Assert.False(s.Remove("Users/abc"));
            Assert.Null(s.Read("Users/abc"));
            Assert.Equal("{\"Dia\":3}", s.Read("Users/other"));
        }
    }

    [Fact]
    public void The_file_uses_write_ahead_logging()
    {
        using var tmp = new TempFolder();
        using (var s = SqliteNodeStore.Open(tmp.Db)) s.Write("Version", "\"1.0\"");
        // Write-ahead logging is recorded in the database file itself, so a plain connection that
        // sets nothing still sees the mode the store chose. Pooling is off so that disposing
        // really closes the file before the folder goes.
        using var c = new SqliteConnection($"Data Source={tmp.Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }

    [Fact]
    public void The_versions_are_seeded_on_first_use_only()
    {
        using var tmp = new TempFolder();
        // Seed values are JSON texts, which is why the version strings carry their own quotes.
        var seed = new[] { ("Version", "\"1.0\""), ("G_Version", "\"1.0\"") };
        using (var s = SqliteNodeStore.Open(tmp.Db, seed))
        {
            Assert.Equal("\"1.0\"", s.Read("Version"));
            Assert.Equal("\"1.0\"", s.Read("G_Version"));
            s.Write("Version", "\"2.5\"");
            s.Remove("G_Version");
        }
        // The same seed is offered again. The missing G_Version shows that seeding depends on
        // whether the file is new, not on whether a node is absent.
        using (var s = SqliteNodeStore.Open(tmp.Db, seed))
        {
            Assert.Equal("\"2.5\"", s.Read("Version")); // an operator's raise is kept
            Assert.Null(s.Read("G_Version"));            // and a removal is not undone
        }
    }

    /// <summary>
    /// The first four cases each give an empty segment: no path at all, a slash at either end, or
    /// two in a row. The others put one of the characters . $ # [ ] into a segment.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Users/")]
    [InlineData("/Users")]
    [InlineData("Users//x")]
    [InlineData("Users/a.b")]
    [InlineData("Users/a$b")]
    [InlineData("Users/a#")]
    [InlineData("Users/[0]")]
    public void A_path_with_an_invalid_key_is_refused(string path)
    {
        using var tmp = new TempFolder();
        using var s = SqliteNodeStore.Open(tmp.Db);
        Assert.Throws<ArgumentException>(() => s.Write(path, "1"));
        Assert.Throws<ArgumentException>(() => s.Read(path));
        Assert.Throws<ArgumentException>(() => s.Remove(path));
    }

    /// <summary>
    /// "{} {}" begins with a complete value, so the check has to read to the end of the text.
    /// 'text' fails because JSON strings need double quotes.
    /// </summary>
    [Theory]
    [InlineData("{\"Dia\":")]
    [InlineData("")]
    [InlineData("{} {}")]
    [InlineData("'text'")]
    public void A_value_that_is_not_json_is_refused_and_the_old_value_stays(string json)
    {
        using var tmp = new TempFolder();
        using var s = SqliteNodeStore.Open(tmp.Db);
        s.Write("Users/a", "{\"Dia\":1}");
        Assert.Throws<ArgumentException>(() => s.Write("Users/a", json));
        Assert.Equal("{\"Dia\":1}", s.Read("Users/a"));
    }

    [Fact]
    public void Text_that_looks_like_sql_is_stored_as_it_is()
    {
        using var tmp = new TempFolder();
        using var s = SqliteNodeStore.Open(tmp.Db);
        // The key avoids the characters that paths refuse, so it gets past validation and really
        // reaches the SQL statement.
        string key = "x'); DROP TABLE nodes; --";
        string json = JsonSerializer.Serialize(key);
        s.Write("Users/" + key, json);
        Assert.Equal(json, s.Read("Users/" + key));
        // A count of one shows both that the nodes table still exists and that the text became a
        // single row.
        Assert.Equal(1L, StoreFile.Count(tmp.Db, "Users/"));
    }

    [Fact]
    public void A_file_that_is_no_database_is_moved_aside_untouched()
    {
        using var tmp = new TempFolder();
        var junk = new byte[5000];
        // The fixed seed gives the same junk on every run, so a failure can be repeated.
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(tmp.Db, junk);
        var e = Assert.Throws<CloudStoreException>(() => SqliteNodeStore.Open(tmp.Db));
        Assert.Equal(CloudStoreFailure.Damaged, e.Failure);
        Assert.NotNull(e.MovedAsideTo);
        Assert.Equal(junk, File.ReadAllBytes(e.MovedAsideTo!));
        Assert.False(File.Exists(tmp.Db));
        // The message has to name the new path, because the error panel shows the player where the
        // file went.
        Assert.Contains(e.MovedAsideTo!, e.Message);

        // the next start begins a new, empty store beside the kept one
        using var fresh = SqliteNodeStore.Open(tmp.Db);
        Assert.Null(fresh.Read("Users/a"));
        Assert.Equal(junk, File.ReadAllBytes(e.MovedAsideTo!));
    }

    [Fact]
    public void A_second_damaged_file_gets_its_own_name_beside_the_first()
    {
        using var tmp = new TempFolder();
        // An SQLite header takes 100 bytes, so the filler makes the file long enough to be judged
        // by its content and not as an empty or cut-off header.
        File.WriteAllText(tmp.Db, "first damaged file, long enough to be a header: " + new string('x', 200));
        var first = Assert.Throws<CloudStoreException>(() => SqliteNodeStore.Open(tmp.Db)).MovedAsideTo!;
        File.WriteAllText(tmp.Db, "second damaged file, long enough to be a header: " + new string('y', 200));
        // The two opens follow each other at once, so the name set aside must stay unique even
        // when both files are moved within the same moment.
        var second = Assert.Throws<CloudStoreException>(() => SqliteNodeStore.Open(tmp.Db)).MovedAsideTo!;
        Assert.NotEqual(first, second);
        Assert.StartsWith("first", File.ReadAllText(first));
        Assert.StartsWith("second", File.ReadAllText(second));
    }

    [Fact]
    public void Written_values_read_back_exactly()
    {
        using var tmp = new TempFolder();
        using var s = SqliteNodeStore.Open(tmp.Db);
        // Keys are 1 to 20 letters and digits, so each is a valid segment, while the text may hold
        // quotes or control characters. The comparison is on the exact JSON text: a store that
        // reformatted it would fail even with equal values.
        Gen.Select(Gen.String[Gen.Char.AlphaNumeric, 1, 20], Gen.String, Gen.Long, Gen.Bool).Sample((key, text, n, b) =>
        {
            string json = JsonSerializer.Serialize(new { Text = text, N = n, B = b });
            s.Write("Users/" + key, json);
            Assert.Equal(json, s.Read("Users/" + key));
        }, iter: 200, threads: 1); // samples share one store: on several threads two of the same short key would race
    }
}

/// <summary>The rules for keys that may become part of a node path, and the account keys built from e-mail.</summary>
public class AccountKeyTests
{
    /// <summary>
    /// An at sign is allowed, but path separators, the reserved characters and control characters
    /// such as DEL are not. Null is answered with false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("playerAtexampleDotcom", true)]
    [InlineData("name@elsewhereDotorg", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("a/b", false)]
    [InlineData(".", false)]
    [InlineData("a#", false)]
    [InlineData("$a", false)]
    [InlineData("[a", false)]
    [InlineData("a]", false)]
    [InlineData("new\nline", false)]
    [InlineData("del\u007F", false)]
    public void Account_keys(string? key, bool valid) => Assert.Equal(valid, NodePath.IsValidAccountKey(key));

    [Fact]
    public void An_account_key_may_be_128_characters_and_no_more()
    {
        Assert.True(NodePath.IsValidAccountKey(new string('a', 128)));
        Assert.False(NodePath.IsValidAccountKey(new string('a', 129)));
    }

    [Theory]
    [InlineData("first.last@mail.test", "mail.test", "firstDotlast")]
    [InlineData("someone@other.org", "mail.test", "someone@otherDotorg")]
    [InlineData("a.b.c@mail.test", "mail.test", "aDotbDotc")]
    [InlineData("x@mail.test@mail.test", "mail.test", "x")]
    [InlineData("", "mail.test", "")]
    public void Game_platform_account_keys_drop_the_platform_domain_and_spell_out_dots(string email, string domain, string key)
    {
        Assert.Equal(key, GPGSManager.Get_AccountKeyFromEmail(email, domain));
    }

    [Fact]
    public void The_apple_nonce_is_the_sha256_of_the_raw_nonce_in_lower_case_hex()
    {
        // This is the widely published SHA-256 test value for "abc", so the check does not lean on
        // the code it tests.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", GPGSManager.Get_Sha256Hex("abc"));
    }

    [Fact]
    public void Anonymous_ids_are_128_random_bits_in_hex()
    {
        // A repeated id would shrink the set below 100. The pattern asks for 32 hex digits of 4
        // bits each, which makes 128 bits.
        var ids = Enumerable.Range(0, 100).Select(_ => EmbeddedAuth.NewUserId()).ToHashSet();
        Assert.Equal(100, ids.Count);
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
    }
}
