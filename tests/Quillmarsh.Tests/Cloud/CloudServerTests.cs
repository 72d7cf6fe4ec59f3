/*
 * Drives the cloud server through real HTTP requests and checks status codes, headers and bodies,
 * and often the store behind the server as well. Tests begin with TestServer.Start, usually sign
 * up accounts through the API, then send messages built by TestServer.Request. TestServer owns the
 * folder, store, server and client of one test and tears them down in an order that follows their
 * dependence on each other. Two private stores stand in for a dead database and for a slow one.
 * The last test leaves this harness aside and runs the built program as a child process, to check
 * its output, its signal handling and its exit codes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quillmarsh.Cloud;
using Quillmarsh.Tests.Services;

namespace Quillmarsh.Tests.Cloud;

/// <summary>A real server on a free local port over a store in a test's own folder, stopped when the test ends.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Shared by the settings in Start and by the tests that send it in the operator header, so the
    /// two sides cannot drift apart.
    /// </summary>
    public const string OperatorKey = "test-operator-key-0123456789";
    public readonly TempFolder Folder = new();
    public CloudServer Server = null!;
    public HttpClient Http = null!;
    public ICloudStore Store = null!;

    /// <summary>
    /// Builds the parts in dependence order: settings, store, server, then a client aimed at the
    /// server. Port 0 lets the system pick a free port, so the real address is known only after
    /// StartAsync and has to be read from Server.Address. `configure` runs after the defaults are
    /// set and can therefore override each of them, even setting the operator key to null.
    /// </summary>
    public static async Task<TestServer> Start(Action<ServerSettings>? configure = null, Func<TempFolder, ICloudStore>? store = null, string kind = "sqlite")
    {
        var t = new TestServer();
        // Limits of 10,000 keep rate limiting out of tests that are about something else. A test
        // about limits lowers just the ones it measures.
        var s = new ServerSettings { Listen = "http://127.0.0.1:0", OperatorKey = OperatorKey, AddressRate = 10_000, AddressBurst = 10_000, AccountRate = 10_000, AccountBurst = 10_000, SignUpsPerMinute = 10_000 };
        configure?.Invoke(s);
        // A `store` factory takes precedence over `kind`. It is handed the folder so that a
        // wrapper can open its real database there and have it deleted with the rest.
        t.Store = store?.Invoke(t.Folder) ?? TestStores.Open(kind, t.Folder);
        t.Server = await CloudServer.StartAsync(s, t.Store, logging: _ => { });
        t.Http = new HttpClient { BaseAddress = t.Server.Address };
        return t;
    }

    /// <summary>
    /// Checks for 201 before reading the body, so a failed sign-up shows up here and not as a
    /// puzzling 401 in a later request. The secret is returned by this response; the store keeps a
    /// hash, so the caller must hold on to it.
    /// </summary>
    public async Task<(string Id, string Secret)> SignUp()
    {
        var r = await Http.PostAsync("/v1/accounts", null);
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return (doc.RootElement.GetProperty("id").GetString()!, doc.RootElement.GetProperty("secret").GetString()!);
    }

    /// <summary>
    /// Builds a message without sending it, so a caller can still add or swap headers. `bytes` wins
    /// over `body` when both are given. Null for both means no content at all, while an empty
    /// string still gives a zero-length JSON body, which the empty body case depends on.
    /// </summary>
    public static HttpRequestMessage Request(HttpMethod method, string path, string? auth = null, string? body = null, byte[]? bytes = null)
    {
        var m = new HttpRequestMessage(method, path);
        // Added without validation because some tests send malformed credentials, such as a bare
        // id:secret with no scheme, which the parsing Add would reject before anything reached the
        // server.
        if (auth != null) m.Headers.TryAddWithoutValidation("Authorization", auth);
        if (body != null || bytes != null)
        {
            m.Content = new ByteArrayContent(bytes ?? Encoding.UTF8.GetBytes(body!));
            m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        return m;
    }

    /// <summary>
    /// The client goes first, then the server, then the store the server was using, and last the
    /// folder that holds the database file. A test may already have stopped the server or disposed
    /// the store itself, as the sign-up test does, so both must accept being shut down a second
    /// time.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http?.Dispose();
        if (Server != null) await Server.DisposeAsync();
        Store?.Dispose();
        Folder.Dispose();
    }
}

public class CloudServerTests
{
    /// <summary>
    /// The credential format the server expects: the scheme, then id and secret joined by a colon.
    /// </summary>
    private static string Bearer((string Id, string Secret) a) => $"Bearer {a.Id}:{a.Secret}";

    [Fact]
    public async Task Sign_up_gives_a_128_bit_id_and_256_bit_secret_of_which_only_a_hash_is_stored()
    {
        await using var t = await TestServer.Start();
        var a = await t.SignUp();
        var b = await t.SignUp();
        // Each hex digit carries 4 bits, so 32 digits make the 128-bit id and 64 digits the
        // 256-bit secret. Upper-case digits would fail both patterns.
        Assert.Matches("^[0-9a-f]{32}$", a.Id);
        Assert.Matches("^[0-9a-f]{64}$", a.Secret);
        Assert.NotEqual(a.Id, b.Id);
        var r = await t.Http.SendAsync(TestServer.Request(HttpMethod.Get, "/v1/session", Bearer(a)));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Contains(a.Id, await r.Content.ReadAsStringAsync());
        // The server is stopped and the store disposed before the folder is read, so that the scan
        // sees the files of a closed database.
        await t.Server.StopAsync();
        t.Store.Dispose();
        // neither the hex text nor the raw bytes of the secret are anywhere in the database
        var all = Directory.GetFiles(t.Folder.Path).SelectMany(File.ReadAllBytes).ToArray();
        // Latin-1 maps each byte to exactly one character, so a plain text search works over
        // binary data without losing or merging bytes.
        Assert.DoesNotContain(a.Secret, Encoding.Latin1.GetString(all));
        // Decoding and re-encoding the secret turns its lower-case digits into the upper case that
        // ToHexString produces, so both sides of the search use the same alphabet.
        Assert.DoesNotContain(Convert.ToHexString(Convert.FromHexString(a.Secret)), Convert.ToHexString(all));
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_record_is_stored_and_read_back_byte_for_byte_then_removed(string kind)
    {
        await using var t = await TestServer.Start(kind: kind);
        var a = await t.SignUp();
        string path = "/v1/nodes/Users/" + a.Id;
        // The uneven spacing and the Korean text are deliberate: a server that parsed the record
        // and wrote it out again would change the bytes and fail the comparison below.
        var record = Encoding.UTF8.GetBytes("{\"Dia\": 12,\"LastPlayedDate\":\"화요일, 03 2월 2026\" ,\"HasTakenBoosterGiveAway\":false}");
        var put = await t.Http.SendAsync(TestServer.Request(HttpMethod.Put, path, Bearer(a), bytes: record));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        var get = await t.Http.SendAsync(TestServer.Request(HttpMethod.Get, path, Bearer(a)));
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal(record, await get.Content.ReadAsByteArrayAsync());
        // The entity tag is the node's version in quotes, and the first write of a node is version
        // 1.
        Assert.Equal("\"1\"", get.Headers.ETag!.Tag);
        Assert.Equal(HttpStatusCode.NoContent, (await t.Http.SendAsync(TestServer.Request(HttpMethod.Delete, path, Bearer(a)))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await t.Http.SendAsync(TestServer.Request(HttpMethod.Get, path, Bearer(a)))).StatusCode);
    }

    /// <summary>
    /// Each row is written in a small vocabulary that the test below translates. A path starting
    /// with "own" means the caller's node plus whatever follows, "other" means the second account's
    /// node, and anything else is sent literally. The auth word selects a credential or, for
    /// "badkey", an operator header. Rows are turned into object arrays because that is what
    /// MemberData takes, and the name comes first so that a failure can say which case broke.
    /// </summary>
    public static IEnumerable<object[]> Refusals() => new (string Name, string Method, string Path, string Auth, string? Body, int Status)[]
    {
        ("no credential", "PUT", "own", "none", "{\"Dia\":1}", 401),
        ("wrong secret", "PUT", "own", "wrong", "{\"Dia\":1}", 401),
        ("truncated secret", "PUT", "own", "truncated", "{\"Dia\":1}", 401),
        ("credential without scheme", "GET", "own", "bare", null, 401),
        ("two credentials", "GET", "own", "double", null, 401),
        ("another account's node, read", "GET", "other", "own", null, 403),
        ("another account's node, write", "PUT", "other", "own", "{\"Dia\":1}", 403),
        ("another account's node, remove", "DELETE", "other", "own", null, 403),
        ("the whole Users object", "GET", "/v1/nodes/Users", "own", null, 400),
        ("a path outside the layout", "PUT", "/v1/nodes/Shop/x", "own", "{\"Dia\":1}", 400),
        ("a deeper path", "PUT", "own/Dia", "own", "1", 400),
        ("a forbidden character", "GET", "/v1/nodes/Users/a.b", "own", null, 400),
        ("an encoded slash", "GET", "/v1/nodes/Users%2Fx", "own", null, 400),
        ("a credential in the address", "GET", "own?auth=x", "own", null, 400),
        ("a list", "PUT", "own", "own", "[1,2]", 400),
        ("a bare string", "PUT", "own", "own", "\"x\"", 400),
        ("a nested object", "PUT", "own", "own", "{\"Dia\":{\"a\":1}}", 400),
        ("a deeply nested object", "PUT", "own", "own", "{\"a\":{\"b\":{\"c\":{\"d\":1}}}}", 400),
        ("a list field", "PUT", "own", "own", "{\"Dia\":[1]}", 400),
        ("a repeated field", "PUT", "own", "own", "{\"Dia\":1,\"Dia\":2}", 400),
        ("not JSON", "PUT", "own", "own", "{\"Dia\":", 400),
        ("an empty body", "PUT", "own", "own", "", 400),
        ("trailing text", "PUT", "own", "own", "{\"Dia\":1} x", 400),
        ("too large", "PUT", "own", "own", "{\"a\":\"" + new string('x', 70_000) + "\"}", 413),
        ("a version write without the key", "PUT", "/v1/nodes/Version", "own", "\"9.0\"", 403),
        ("a version removal without the key", "DELETE", "/v1/nodes/G_Version", "none", null, 403),
        ("a version write with a wrong key", "PUT", "/v1/nodes/Version", "badkey", "\"9.0\"", 403),
    }.Select(c => new object[] { c.Name, c.Method, c.Path, c.Auth, c.Body!, c.Status });

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_requests_are_refused_with_a_clear_status_and_change_nothing(string name, string method, string path, string auth, string? body, int status)
    {
        await using var t = await TestServer.Start();
        var me = await t.SignUp();
        var other = await t.SignUp();
        var mine = Encoding.UTF8.GetBytes("{\"Dia\":100}");
        var theirs = Encoding.UTF8.GetBytes("{\"Dia\":200}");
        // The records go straight into the store, so the setup does not lean on the HTTP writes
        // under test. Each is the first write to its path, which makes it version 1; the last
        // assertion relies on that.
        await t.Store.WriteAsync("Users/" + me.Id, mine);
        await t.Store.WriteAsync("Users/" + other.Id, theirs);
        await t.Store.WriteAsync("Version", Encoding.UTF8.GetBytes("\"1.0\""));

        // Cutting off the first three characters keeps the suffix: "own/Dia" becomes the caller's
        // node followed by /Dia, and "own?auth=x" becomes the same node with a query. A literal
        // path must therefore not begin with "own".
        string url = path.StartsWith("own", StringComparison.Ordinal) ? "/v1/nodes/Users/" + me.Id + path[3..]
            : path == "other" ? "/v1/nodes/Users/" + other.Id : path;
        // "wrong" pairs the caller's id with the other account's genuine secret, so a secret has
        // to belong to the id it comes with. "truncated" sends 40 of the 64 digits, so a matching
        // prefix is not enough. "none", "double" and "badkey" fall through to null and send no
        // credential from here; the last two get their headers below.
        var m = TestServer.Request(new HttpMethod(method), url, auth switch
        {
            "own" => Bearer(me),
            "wrong" => $"Bearer {me.Id}:{other.Secret}",
            "truncated" => $"Bearer {me.Id}:{me.Secret[..40]}",
            "bare" => $"{me.Id}:{me.Secret}",
            _ => null,
        }, body);
        // Both credentials are valid on their own and name different accounts. The expected 401
        // means that the server refuses the pair and does not pick one of them.
        if (auth == "double") { m.Headers.TryAddWithoutValidation("Authorization", Bearer(me)); m.Headers.TryAddWithoutValidation("Authorization", Bearer(other)); }
        if (auth == "badkey") m.Headers.Add(CloudServer.OperatorKeyHeader, "not-the-operator-key-at-all");

        var r = await t.Http.SendAsync(m);
        // Assert.True is used for its message: a failure then gives the name of the row and the
        // status that came back.
        Assert.True(status == (int)r.StatusCode, $"{name}: {(int)r.StatusCode}");
        // A 413 may arrive without a body, so its body is checked only when a length above zero is
        // declared. Every other refusal must carry a JSON object with a non-empty "error" text.
        if (status != 413 || r.Content.Headers.ContentLength > 0)
            Assert.False(string.IsNullOrEmpty(JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString()));
        Assert.Equal(mine, (await t.Store.ReadAsync("Users/" + me.Id))!.Value);
        Assert.Equal(theirs, (await t.Store.ReadAsync("Users/" + other.Id))!.Value);
        Assert.Equal("\"1.0\"", Encoding.UTF8.GetString((await t.Store.ReadAsync("Version"))!.Value));
        // Comparing bytes would miss a write that stored the same content again; a version still
        // at 1 rules that out.
        Assert.Equal(1, (await t.Store.ReadAsync("Users/" + me.Id))!.Version);
    }

    /// <summary>
    /// The accepted rows show that letter case and a quoted charset make no difference.
    /// "application/jsonx" and "application/json-patch+json" both begin with the right text, so a
    /// check by prefix would wrongly let them in.
    /// </summary>
    [Theory]
    [InlineData("application/json", 200)]
    [InlineData("Application/JSON; charset=\"UTF-8\"", 200)]
    [InlineData("application/jsonx", 415)]
    [InlineData("application/json-patch+json", 415)]
    [InlineData("text/plain", 415)]
    [InlineData("application/json; charset=iso-8859-1", 415)]
    [InlineData("application/json; charset=utf-16", 415)]
    [InlineData("not a media type", 415)]
    public async Task A_record_is_taken_only_as_JSON_in_UTF8(string contentType, int status)
    {
        await using var t = await TestServer.Start();
        var me = await t.SignUp();
        var m = TestServer.Request(HttpMethod.Put, "/v1/nodes/Users/" + me.Id, Bearer(me), "{\"Dia\":5}");
        // The header set by Request has to go first, and the new value is added unvalidated
        // because "not a media type" cannot be parsed as a media type.
        m.Content!.Headers.Remove("Content-Type");
        m.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var r = await t.Http.SendAsync(m);
        Assert.Equal(status, (int)r.StatusCode);
        // The record exists exactly when the answer was 200, so a 415 must be decided before
        // anything is written.
        Assert.Equal(status == 200, await t.Store.ReadAsync("Users/" + me.Id) != null);
    }

    [Fact]
    public async Task A_body_that_is_not_UTF8_is_refused()
    {
        await using var t = await TestServer.Start();
        var me = await t.SignUp();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 lies outside the continuation range 0x80
        // to 0xBF. The bytes around them form an ordinary one-field object, which leaves the
        // encoding as the only thing to refuse.
        var r = await t.Http.SendAsync(TestServer.Request(HttpMethod.Put, "/v1/nodes/Users/" + me.Id, Bearer(me), bytes: [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Contains("UTF-8", await r.Content.ReadAsStringAsync());
        Assert.Null(await t.Store.ReadAsync("Users/" + me.Id));
    }

    [Fact]
    public async Task Versions_are_read_by_anyone_and_written_only_with_the_operator_key()
    {
        await using var t = await TestServer.Start();
        // A 404 for a caller without credentials shows that reading needs none: the node is just
        // not there yet.
        Assert.Equal(HttpStatusCode.NotFound, (await t.Http.GetAsync("/v1/nodes/G_Version")).StatusCode);
        var put = TestServer.Request(HttpMethod.Put, "/v1/nodes/G_Version", body: "\"1.6\"");
        put.Headers.Add(CloudServer.OperatorKeyHeader, TestServer.OperatorKey);
        Assert.Equal(HttpStatusCode.OK, (await t.Http.SendAsync(put)).StatusCode);
        Assert.Equal("\"1.6\"", await t.Http.GetStringAsync("/v1/nodes/G_Version"));
        // The key is right this time and the value is an object, so the 400 shows that holding the
        // key does not bypass the check on what a version may be.
        var notAVersion = TestServer.Request(HttpMethod.Put, "/v1/nodes/G_Version", body: "{\"v\":1}");
        notAVersion.Headers.Add(CloudServer.OperatorKeyHeader, TestServer.OperatorKey);
        Assert.Equal(HttpStatusCode.BadRequest, (await t.Http.SendAsync(notAVersion)).StatusCode);

        // with no key configured, no key opens them
        await using var closed = await TestServer.Start(s => s.OperatorKey = null);
        var tryIt = TestServer.Request(HttpMethod.Put, "/v1/nodes/Version", body: "\"2.0\"");
        // The configured key is null here, and an empty header value must not be taken as equal to
        // it.
        tryIt.Headers.Add(CloudServer.OperatorKeyHeader, "");
        Assert.Equal(HttpStatusCode.Forbidden, (await closed.Http.SendAsync(tryIt)).StatusCode);
    }

    [Fact]
    public async Task Too_many_requests_get_429_with_a_retry_time_per_account_and_per_address()
    {
        // the buckets refill once an hour here, so a slow machine's pauses never hand out a token mid-check
        await using var t = await TestServer.Start(s => { s.AccountRate = 1; s.AccountBurst = 3; s.SignUpsPerMinute = 2; s.RatePeriod = TimeSpan.FromHours(1); });
        // These two sign-ups use up the allowance of two, so the third is refused. With a refill
        // period of an hour, elapsed time cannot change that during the test.
        var me = await t.SignUp();
        await t.SignUp();
        var third = await t.Http.PostAsync("/v1/accounts", null);
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        var codes = new List<HttpStatusCode>();
        // Six requests run against a burst of 3. The checks below ask that the first passes and
        // that a refusal turns up among them, without fixing where the boundary falls; the seventh
        // request must then be refused as well.
        for (int i = 0; i < 6; i++) codes.Add((await t.Http.SendAsync(TestServer.Request(HttpMethod.Get, "/v1/session", Bearer(me)))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, codes[0]);
        var limited = await t.Http.SendAsync(TestServer.Request(HttpMethod.Get, "/v1/session", Bearer(me)));
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal("1", limited.Headers.GetValues("Retry-After").Single());
        // anonymous version reads are not the account's, yet the address has its own bucket
        Assert.Equal(HttpStatusCode.NotFound, (await t.Http.GetAsync("/v1/nodes/Version")).StatusCode);

        // A second server is needed because the first keeps the address limit of 10,000 from Start
        // and would not reach it here.
        await using var tight = await TestServer.Start(s => { s.AddressRate = 1; s.AddressBurst = 2; s.RatePeriod = TimeSpan.FromHours(1); });
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++) statuses.Add((await tight.Http.GetAsync("/health")).StatusCode);
        // With a burst of 2 the first two calls pass and the fourth is refused; the third is left
        // unchecked. Health checks draw on the address bucket like other requests.
        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK }, statuses.Take(2));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[3]);
    }

    /// <summary>A store whose database has gone away.</summary>
    private sealed class BrokenStore : ICloudStore
    {
        public int KeepVersions => 20;
        public string Describe => "broken";
        /// <summary>
        /// Returns the exception and leaves the throwing to the caller, because a throw expression
        /// fits a member of any return type. The word "disk" in the message matters: the test below
        /// searches the response for it.
        /// </summary>
        private static Exception Down() => new StoreUnavailableException("the disk is gone");
        public Task CreateAccountAsync(string id, byte[] secretHash) => throw Down();
        public Task<byte[]?> GetSecretHashAsync(string id) => throw Down();
        public Task<StoredNode?> ReadAsync(string path) => throw Down();
        public Task<long> WriteAsync(string path, byte[] value) => throw Down();
        public Task<bool> RemoveAsync(string path) => throw new InvalidOperationException("an unexpected fault");
        public Task<IReadOnlyList<NodeVersion>> ListVersionsAsync(string path) => throw Down();
        public Task<byte[]?> ReadVersionAsync(string path, long version) => throw Down();
        public Task<long> CountAccountsAsync() => throw Down();
        public IAsyncEnumerable<(string Id, byte[] Value)> ExportRecordsAsync(CancellationToken cancel = default) => throw Down();
        public void Dispose() { }
    }

    [Fact]
    public async Task A_store_that_fails_gives_503_without_a_stack_trace_and_health_says_so()
    {
        // Starting succeeds even with this store, so the failure shows up request by request and
        // /health is able to report it.
        await using var t = await TestServer.Start(store: _ => new BrokenStore());
        var health = await t.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        var signUp = await t.Http.PostAsync("/v1/accounts", null);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, signUp.StatusCode);
        string text = await signUp.Content.ReadAsStringAsync();
        // "   at " is how a frame begins in a .NET stack trace, and "disk" comes from the
        // exception's own message. Neither may reach the client.
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("disk", text);
        // A store that cannot answer must give 503 here and not 404, or clients would take an
        // outage for a node that does not exist.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await t.Http.GetAsync("/v1/nodes/Version")).StatusCode);
    }

    /// <summary>A store whose writes take a while, so a shutdown can arrive in the middle of one.</summary>
    private sealed class SlowWrites(ICloudStore inner, TaskCompletionSource started) : ICloudStore
    {
        public int KeepVersions => inner.KeepVersions;
        public string Describe => inner.Describe;
        public Task CreateAccountAsync(string id, byte[] h) => inner.CreateAccountAsync(id, h);
        public Task<byte[]?> GetSecretHashAsync(string id) => inner.GetSecretHashAsync(id);
        public Task<StoredNode?> ReadAsync(string path) => inner.ReadAsync(path);
        /// <summary>
        /// Signals on entry and then waits 400 ms, which leaves the test a window to begin the
        /// shutdown while the write is pending. TrySetResult is used because SetResult would throw
        /// on a second write.
        /// </summary>
        public async Task<long> WriteAsync(string path, byte[] value)
        {
            started.TrySetResult();
            await Task.Delay(400);
            return await inner.WriteAsync(path, value);
        }
        public Task<bool> RemoveAsync(string path) => inner.RemoveAsync(path);
        public Task<IReadOnlyList<NodeVersion>> ListVersionsAsync(string path) => inner.ListVersionsAsync(path);
        public Task<byte[]?> ReadVersionAsync(string path, long version) => inner.ReadVersionAsync(path, version);
        public Task<long> CountAccountsAsync() => inner.CountAccountsAsync();
        public IAsyncEnumerable<(string Id, byte[] Value)> ExportRecordsAsync(CancellationToken cancel = default) => inner.ExportRecordsAsync(cancel);
        /// <summary>
        /// Passed on so that TestServer, which knows only this wrapper, also closes the real
        /// database.
        /// </summary>
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public async Task A_shutdown_finishes_the_write_in_flight()
    {
        // Completed from inside WriteAsync, so the test knows that the write has begun and needs
        // no guessed delay.
        var started = new TaskCompletionSource();
        await using var t = await TestServer.Start(store: f => new SlowWrites(TestStores.Open("sqlite", f), started));
        var me = await t.SignUp();
        // Left unawaited on purpose: the request has to be in flight when the shutdown starts.
        var put = t.Http.SendAsync(TestServer.Request(HttpMethod.Put, "/v1/nodes/Users/" + me.Id, Bearer(me), "{\"Dia\":7}"));
        await started.Task;
        // The stop is started, then the response is awaited, then the stop itself. The 200 must
        // therefore reach the client although shutdown was already under way.
        var stop = t.Server.StopAsync();
        Assert.Equal(HttpStatusCode.OK, (await put).StatusCode);
        await stop;
        // Reading after the stop works because stopping the server leaves the store open;
        // TestServer disposes it later.
        Assert.Equal("{\"Dia\":7}", Encoding.UTF8.GetString((await t.Store.ReadAsync("Users/" + me.Id))!.Value));
    }

    [Fact]
    public async Task The_program_prints_its_address_first_serves_and_stops_cleanly_on_SIGTERM()
    {
        using var folder = new TempFolder();
        string dll = BuiltProgram.Locate("src/Quillmarsh.Cloud", "Quillmarsh.Cloud");
        string store = "sqlite:" + folder.File("s.db");
        // The version is written by a separate run of the program, so the running server can
        // return it only if both commands use the same database.
        Assert.Equal(0, Run(dll, "version", "set", "--app", "1.0", "--store", store).Code);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "serve", "--store", store, "--listen", "http://127.0.0.1:0" }) psi.ArgumentList.Add(a);
        // A child process inherits the environment, so an operator key set on the developer's
        // machine would otherwise reach the server.
        psi.Environment.Remove(ServerSettings.OperatorKeyVariable);
        using var p = Process.Start(psi)!;
        try
        {
            // Standard error is drained in the background because a redirected pipe that nobody
            // reads can fill up and block the child.
            _ = p.StandardError.ReadToEndAsync();
            // With port 0 this line is the only way to learn the address. If the program exits
            // without printing, the line is null and the match below fails; if it hangs, the wait
            // ends after 60 seconds.
            string first = (await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)))!;
            Assert.Matches(@"^listening: http://127\.0\.0\.1:\d+$", first);
            using var http = new HttpClient { BaseAddress = new Uri(first["listening: ".Length..]) };
            Assert.Equal("\"1.0\"", await http.GetStringAsync("/v1/nodes/Version"));
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
            Assert.Equal(0, Kill(p.Id, "TERM"));
            Assert.True(p.WaitForExit(30_000), "the server did not stop on SIGTERM");
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            // Reached with the process still alive when a check above has failed, so that no
            // server outlives the test run.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        // Nobody signed up, hence zero accounts. The command also shows that the database can be
        // opened again after the server has stopped.
        Assert.Equal("0", Run(dll, "accounts", "count", "--store", store).Output.Trim());
        // The serve command takes no operator key as an argument and answers with exit code 2.
        Assert.Equal(2, Run(dll, "serve", "--operator-key", "x").Code);
    }

    /// <summary>
    /// Goes through the system's kill command because Process.Kill ends a process forcibly and
    /// gives it no SIGTERM to handle. The result is the exit code of that command, so 0 means the
    /// signal was sent, not that the target has ended.
    /// </summary>
    private static int Kill(int pid, string signal)
    {
        using var k = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        k.WaitForExit();
        return k.ExitCode;
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code with everything it wrote to standard
    /// output. Standard error is read at the same time, since reading one pipe while the other
    /// fills would leave both processes waiting. A run that does not exit in time is killed and
    /// reported as -1, which matches none of the codes the tests expect.
    /// </summary>
    private static (int Code, string Output) Run(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, output); }
        return (p.ExitCode, output);
    }
}
