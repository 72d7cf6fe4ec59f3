using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Quillmarsh.Services;

/// <summary>A request the cloud server refused or could not answer; the save or load it served has failed.</summary>
public sealed class CloudServerException(HttpStatusCode? status, string message, Exception? inner = null) : Exception(message, inner)
{
    public readonly HttpStatusCode? Status = status;
}

/// <summary>A record kept on this computer because the server did not acknowledge it, beside a different newer one on the server.</summary>
public sealed record UnsentConflict(string UnsentJson, DataSnapshot ServerRecord);

/// <summary>
/// The cloud on a Quillmarsh cloud server, over HTTP. Signs in with the server account this computer
/// holds (creating one at the first sign-in), and reads and writes nodes with that account's credential in
/// a header. A record the server did not take is kept in the embedded store as pending and sent at the
/// next start, so nothing is lost while the server is out of reach.
/// </summary>
public sealed class HttpCloud : ICloudBackend
{
    public readonly Uri Server;
    public readonly ServerAccountFile Accounts;
    private readonly string pendingStorePath;
    private readonly HttpClient http;
    private readonly ServerAuth auth;
    private readonly ServerDatabase database;
    private SqliteNodeStore? pending;
    private readonly object gate = new();
    // the server's version number of each record as this client last saw it, so the pending copy knows
    // which record it was made from
    private readonly Dictionary<string, long> knownVersions = new(StringComparer.Ordinal);

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Set by a load that found a pending copy and a different newer record on the server; the player chooses.</summary>
    public UnsentConflict? Conflict { get; private set; }

    public HttpCloud(Uri server, string pendingStorePath, string? accountFile = null, HttpMessageHandler? handler = null)
    {
        if (!IsServerAddress(server)) throw new ArgumentException("a cloud server address is http:// or https:// with a host", nameof(server));
        Server = server;
        this.pendingStorePath = pendingStorePath;
        Accounts = new ServerAccountFile(accountFile ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(pendingStorePath))!, "cloud-accounts.json"));
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = server;
        http.Timeout = Timeout;
        auth = new ServerAuth(this);
        database = new ServerDatabase(this);
    }

    public static bool IsServerAddress(Uri? u) =>
        u is { IsAbsoluteUri: true } && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0
        && string.IsNullOrEmpty(u.Query) && string.IsNullOrEmpty(u.UserInfo);

    /// <summary>Reads a server address as a player or a setting gives it; null when it is none.</summary>
    public static Uri? ParseAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return Uri.TryCreate(text.Trim().TrimEnd('/') + "/", UriKind.Absolute, out var u) && IsServerAddress(u) ? u : null;
    }

    /// <summary>The key the accounts file and the pending copies file this server under.</summary>
    public string ServerKey => Server.GetLeftPart(UriPartial.Path).TrimEnd('/');

    public ICloudAuth Auth => auth;
    public ICloudDatabase Database => database;

    /// <summary>The account this computer uses on the server, or null before the first sign-in.</summary>
    public ServerAccount? Account => Accounts.Get(ServerKey);

    public async Task<CloudCheckResult> CheckAndFixDependenciesAsync()
    {
        try
        {
            lock (gate) pending ??= SqliteNodeStore.Open(pendingStorePath);
        }
        catch (CloudStoreException e)
        {
            return new CloudCheckResult(false, e.Message, e.Failure, e.MovedAsideTo);
        }
        try
        {
            using var r = await http.GetAsync("health");
            return r.IsSuccessStatusCode ? CloudCheckResult.Available : CloudCheckResult.Unavailable($"the server at {ServerKey} answers {(int)r.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return CloudCheckResult.Unavailable($"the server at {ServerKey} cannot be reached: {e.Message}");
        }
    }

    /// <summary>
    /// Takes an account code from another computer: checks it with the server and keeps it, so the next
    /// sign-in is that account. Faults with a <see cref="CloudServerException"/> when the server refuses it.
    /// </summary>
    public async Task UseAccountCodeAsync(ServerAccount account)
    {
        using var m = new HttpRequestMessage(HttpMethod.Get, "v1/session");
        Authorize(m, account);
        using var r = await Send(m);
        if (!r.IsSuccessStatusCode) throw await Refused(r, "the account code");
        Accounts.Set(ServerKey, account);
    }

    private static void Authorize(HttpRequestMessage m, ServerAccount a) =>
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", a.Id + ":" + a.Secret);

    private async Task<HttpResponseMessage> Send(HttpRequestMessage m)
    {
        try { return await http.SendAsync(m); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            throw new CloudServerException(null, $"the server at {ServerKey} cannot be reached: {e.Message}", e);
        }
    }

    private static async Task<CloudServerException> Refused(HttpResponseMessage r, string what)
    {
        string reason = "";
        try
        {
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            if (doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String) reason = ": " + e.GetString();
        }
        catch (JsonException) { }
        return new CloudServerException(r.StatusCode, $"the server refused {what} ({(int)r.StatusCode}){reason}");
    }

    private static long? VersionOf(HttpResponseMessage r) =>
        r.Headers.ETag?.Tag is { } tag && long.TryParse(tag.Trim('"'), NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : null;

    // ---- pending copies -----------------------------------------------------------------------

    private string UnsentPath(string recordPath) => NodePath.Join("Unsent", recordPath.Replace('/', '_'));

    /// <summary>The record waiting to be sent for this path, and the server version it was made from.</summary>
    public (string Json, long Base)? ReadUnsent(string recordPath)
    {
        var store = pending;
        if (store == null) return null;
        string? raw = store.Read(UnsentPath(recordPath));
        if (raw == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(raw);
            var root = doc.RootElement;
            if (root.TryGetProperty("server", out var s) && s.GetString() == ServerKey
                && root.TryGetProperty("record", out var rec) && rec.ValueKind == JsonValueKind.String)
                return (rec.GetString()!, root.TryGetProperty("base", out var b) && b.TryGetInt64(out long bv) ? bv : 0);
        }
        catch (JsonException) { }
        return null;
    }

    private void KeepUnsent(string recordPath, string json)
    {
        var store = pending;
        if (store == null) return;
        long baseVersion;
        lock (knownVersions) baseVersion = knownVersions.GetValueOrDefault(recordPath);
        // the record travels as a JSON string inside the wrapper, so it is sent later exactly as it was made
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("server", ServerKey);
            w.WriteNumber("base", baseVersion);
            w.WriteString("record", json);
            w.WriteEndObject();
        }
        store.Write(UnsentPath(recordPath), Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private void ClearUnsent(string recordPath) => pending?.Remove(UnsentPath(recordPath));

    private void SetAsideRefused(string recordPath)
    {
        var store = pending;
        string? raw = store?.Read(UnsentPath(recordPath));
        if (store == null || raw == null) return;
        store.Write(NodePath.Join("Refused", recordPath.Replace('/', '_')), raw);
        store.Remove(UnsentPath(recordPath));
    }

    /// <summary>After the player's choice between the pending copy and the server's record: the copy is no longer waiting.</summary>
    public void ResolveConflict()
    {
        if (Conflict != null) ClearUnsent(Conflict.ServerRecord.Path);
        Conflict = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            pending?.Dispose();
            pending = null;
        }
        http.Dispose();
    }

    // ---- authentication -----------------------------------------------------------------------

    private sealed class ServerAuth(HttpCloud cloud) : ICloudAuth
    {
        private volatile CloudUser? current;
        public CloudUser? CurrentUser => current;

        /// <summary>
        /// The account this computer holds on the server, checked; or, the first time, a new one. An
        /// account the server no longer accepts is an error, not a quiet fresh start.
        /// </summary>
        public async Task<CloudUser> SignInAnonymouslyAsync()
        {
            var known = cloud.Account;
            if (known != null)
            {
                using var m = new HttpRequestMessage(HttpMethod.Get, "v1/session");
                Authorize(m, known);
                using var r = await cloud.Send(m);
                if (!r.IsSuccessStatusCode) throw await Refused(r, "this computer's account");
                current = new CloudUser(known.Id);
                return current;
            }
            using (var m = new HttpRequestMessage(HttpMethod.Post, "v1/accounts"))
            using (var r = await cloud.Send(m))
            {
                if (r.StatusCode != HttpStatusCode.Created) throw await Refused(r, "a new account");
                using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
                var account = ServerAccount.ParseCode(doc.RootElement.GetProperty("id").GetString() + ":" + doc.RootElement.GetProperty("secret").GetString())
                              ?? throw new CloudServerException(r.StatusCode, "the server's new account is malformed");
                cloud.Accounts.Set(cloud.ServerKey, account);
                current = new CloudUser(account.Id);
                return current;
            }
        }

        public Task<CloudUser> SignInWithGamePlatformAsync(string serverAuthCode) =>
            Task.FromException<CloudUser>(new NotSupportedException("the cloud server has no game-platform sign-in"));

        public Task<CloudUser> SignInWithAppleAsync(string identityToken, string rawNonce, string authorizationCode) =>
            Task.FromException<CloudUser>(new NotSupportedException("the cloud server has no Apple sign-in"));

        public void SignOut() => current = null;
    }

    // ---- database -----------------------------------------------------------------------------

    private sealed class ServerDatabase(HttpCloud cloud) : ICloudDatabase
    {
        private HttpRequestMessage Request(HttpMethod method, string path)
        {
            NodePath.Validate(path);
            var m = new HttpRequestMessage(method, "v1/nodes/" + path);
            // the version nodes are public; a record is read and written with this computer's account
            if (path.StartsWith(FBManager.UsersNode + "/", StringComparison.Ordinal) && cloud.Account is { } a) Authorize(m, a);
            return m;
        }

        private async Task<DataSnapshot> Get(string path)
        {
            using var m = Request(HttpMethod.Get, path);
            using var r = await cloud.Send(m);
            if (r.StatusCode == HttpStatusCode.NotFound) return new DataSnapshot(path, null);
            if (!r.IsSuccessStatusCode) throw await Refused(r, "a read of " + path);
            if (VersionOf(r) is long v) lock (cloud.knownVersions) cloud.knownVersions[path] = v;
            return new DataSnapshot(path, Encoding.UTF8.GetString(await r.Content.ReadAsByteArrayAsync()));
        }

        private async Task Put(string path, string json)
        {
            using var m = Request(HttpMethod.Put, path);
            m.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
            m.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var r = await cloud.Send(m);
            if (!r.IsSuccessStatusCode) throw await Refused(r, "the save");
            if (VersionOf(r) is long v) lock (cloud.knownVersions) cloud.knownVersions[path] = v;
        }

        /// <summary>
        /// Reads a node. For a record with a pending copy, the copy is sent first when the server still
        /// holds the record it was made from (or none); when the server holds a different newer one, both
        /// wait for the player's choice (<see cref="Conflict"/>) and the server's is what this read answers.
        /// </summary>
        public async Task<DataSnapshot> ReadOnceAsync(string path)
        {
            var snap = await Get(path);
            var waiting = cloud.ReadUnsent(path);
            if (waiting == null) return snap;
            var (json, baseVersion) = waiting.Value;
            long serverVersion;
            lock (cloud.knownVersions) serverVersion = snap.Exists ? cloud.knownVersions.GetValueOrDefault(path) : 0;
            if (snap.RawJson == json)
            {
                cloud.ClearUnsent(path);
                return snap;
            }
            if (!snap.Exists || serverVersion <= baseVersion)
            {
                try
                {
                    await Put(path, json);
                }
                catch (CloudServerException e) when (e.Status is HttpStatusCode.BadRequest or HttpStatusCode.Forbidden
                                                     or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnsupportedMediaType)
                {
                    // the server will never take this copy; it is set aside on this computer, not sent at every start
                    cloud.SetAsideRefused(path);
                    return snap;
                }
                cloud.ClearUnsent(path);
                return new DataSnapshot(path, json);
            }
            cloud.Conflict = new UnsentConflict(json, snap);
            return snap;
        }

        /// <summary>Writes a node; a record the server does not acknowledge is kept as pending and the write faults.</summary>
        public async Task WriteRawJsonAsync(string path, string json)
        {
            bool record = path.StartsWith(FBManager.UsersNode + "/", StringComparison.Ordinal);
            try
            {
                await Put(path, json);
            }
            catch (CloudServerException)
            {
                if (record) cloud.KeepUnsent(path, json);
                throw;
            }
            if (record) cloud.ClearUnsent(path);
        }

        public async Task RemoveAsync(string path)
        {
            using var m = Request(HttpMethod.Delete, path);
            using var r = await cloud.Send(m);
            if (!r.IsSuccessStatusCode && r.StatusCode != HttpStatusCode.NotFound) throw await Refused(r, "a removal of " + path);
        }
    }
}

/// <summary>A cloud that cannot be used (a server setting that names no server): its check says why.</summary>
public sealed class UnreachableCloud(string why) : ICloudBackend
{
    public Task<CloudCheckResult> CheckAndFixDependenciesAsync() => Task.FromResult(CloudCheckResult.Unavailable(why));
    public ICloudAuth Auth => new EmbeddedAuth();
    public ICloudDatabase Database => throw new InvalidOperationException(why);
    public void Dispose() { }
}
