/*
 * Serves accounts and layout nodes over HTTP on top of an ICloudStore. StartAsync builds the host,
 * maps the routes and returns a server only once it is listening. A request passes through Guard,
 * which limits, logs and turns exceptions into answers, and then reaches one handler of Api.
 * Helpers such as Authenticate and ReadBody write the refusal themselves and return null, so a
 * caller that gets null must return without touching the response. The handlers leave the proven
 * account in ctx.Items["account"], where Guard picks it up for its log line.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Quillmarsh.Cloud;

/// <summary>
/// The cloud the game signs in to: anonymous accounts, and the nodes of the layout read, written and
/// removed over HTTP. Every request is checked here, whatever the client is: a record only by its own
/// account, the version nodes by anyone but written only with the operator key.
/// </summary>
public sealed class CloudServer : IAsyncDisposable
{
    public const string OperatorKeyHeader = "X-Operator-Key";
    private readonly WebApplication app;
    /// <summary>
    /// Where a client on this machine can reach the server: the first bound address, with a
    /// wildcard host replaced by loopback.
    /// </summary>
    public readonly Uri Address;
    public readonly ICloudStore Store;

    /// <summary>
    /// Private so that an instance is made only by StartAsync, after the host has started and its
    /// address is known.
    /// </summary>
    private CloudServer(WebApplication app, Uri address, ICloudStore store)
    {
        this.app = app;
        Address = address;
        Store = store;
    }

    public static async Task<CloudServer> StartAsync(ServerSettings settings, ICloudStore store, Action<ILoggingBuilder>? logging = null)
    {
        // Args is empty, so the process's command line is not read as host configuration, and the
        // content root is the program's folder whatever the working directory is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (logging != null) logging(builder.Logging);
        else
        {
            // structured lines on standard error, so standard output carries only what scripts read
            builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
            builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        }
        // Drops the framework's informational lines for each request, which would repeat the one
        // Guard writes.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = settings.ShutdownGrace);
        builder.WebHost.UseUrls(settings.Listen);
        // Kestrel enforces these before or beneath the handlers. A body over the limit surfaces as
        // a BadHttpRequestException while it is being read, which Guard answers with 413.
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = NodeRules.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
        });
        var app = builder.Build();
        var api = new Api(settings, store, app.Logger);
        // Added ahead of the endpoints so that each handler, the fallback included, runs inside
        // its limit and its catch blocks.
        app.Use(api.Guard);
        app.MapGet("/health", api.Health);
        app.MapPost("/v1/accounts", api.SignUp);
        app.MapGet("/v1/session", api.Session);
        app.MapMethods("/v1/nodes/{**path}", ["GET", "PUT", "DELETE"], api.Node);
        app.MapFallback(ctx => Api.Refuse(ctx, StatusCodes.Status404NotFound, "no such endpoint"));
        try
        {
            // A failed start, such as a port already in use, must still release the host, since no
            // CloudServer exists yet to dispose it.
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        // Read only after the start, because a listen setting with port 0 gets its real port when
        // the socket is bound.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var address = new Uri(addresses.First().Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1"));
        app.Logger.LogInformation("Serving on {Address} with the {Store} store", address, store.Describe);
        return new CloudServer(app, address, store);
    }

    /// <summary>Ends when the host is asked to stop (a signal, or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Stops taking requests and lets the ones in flight finish.</summary>
    public Task StopAsync() => app.StopAsync();

    /// <summary>
    /// Stops first, so requests in flight get up to ShutdownGrace to finish before the host is
    /// released. The store is not disposed here and stays with whoever opened it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>The request handlers. Each answers with a status and, when refused, {"error": reason}.</summary>
    private sealed class Api
    {
        private readonly ServerSettings settings;
        private readonly ICloudStore store;
        private readonly ILogger log;
        /// <summary>
        /// The counts live in this process's memory: a restart clears them, and several servers
        /// sharing one database each count on their own.
        /// </summary>
        private readonly PartitionedRateLimiter<string> perAddress, perAccount, signUps;

        public Api(ServerSettings settings, ICloudStore store, ILogger log)
        {
            this.settings = settings;
            this.store = store;
            this.log = log;
            perAddress = Buckets(settings.AddressRate, settings.AddressBurst, settings.RatePeriod);
            perAccount = Buckets(settings.AccountRate, settings.AccountBurst, settings.RatePeriod);
            // A fixed window, unlike the token buckets: the whole allowance returns at once when
            // the minute turns over, and a refused attempt is not queued.
            signUps = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ =>
                new FixedWindowRateLimiterOptions { PermitLimit = settings.SignUpsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true }));
        }

        /// <summary>
        /// Builds one token bucket per key. With rate 10 and burst 30 a key may send 30 requests at
        /// once and then earns 10 more each period. A burst below the rate is raised to it, so rate
        /// 10 and burst 5 gives a bucket of 10; otherwise part of each refill would be lost.
        /// </summary>
        private static PartitionedRateLimiter<string> Buckets(int rate, int burst, TimeSpan period) =>
            PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(burst, rate),
                TokensPerPeriod = rate,
                ReplenishmentPeriod = period,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

        /// <summary>
        /// Uses the peer of the connection and reads no forwarding header. Connections without an
        /// address share the single key "unknown".
        /// </summary>
        private static string AddressOf(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

        /// <summary>
        /// Around every request: the per-address limit, one log line (no secret, no record), and no
        /// failure ever reaching the client as a 500 or a stack trace.
        /// </summary>
        public async Task Guard(HttpContext ctx, RequestDelegate next)
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                // Taken before any other work, so a request over the limit never reaches the
                // store. Disposing the lease returns no token; only replenishment does.
                using var lease = perAddress.AttemptAcquire(AddressOf(ctx));
                if (!lease.IsAcquired)
                {
                    await TooMany(ctx, "too many requests from this address");
                    return;
                }
                if (ctx.Request.QueryString.HasValue)
                {
                    // credentials belong in a header; an address can end up in logs and histories
                    await Refuse(ctx, StatusCodes.Status400BadRequest, "a query string is not accepted");
                    return;
                }
                await next(ctx);
            }
            catch (BadHttpRequestException e)
            {
                // Once the response has started, its status and headers are already sent and a
                // refusal can no longer be written.
                if (!ctx.Response.HasStarted) await Refuse(ctx, e.StatusCode, e.StatusCode == 413 ? $"the body is larger than {NodeRules.MaxBodyBytes} bytes" : "the request is malformed");
            }
            catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
            {
                // the client went away; nothing to answer
            }
            catch (Exception e)
            {
                // Only the store's own exception has its message logged. For others the type name
                // is enough, which keeps whatever text they carry out of the log.
                log.LogError("{Method} {Route} failed: {Failure}", ctx.Request.Method, RouteName(ctx), e is StoreUnavailableException ? e.Message : e.GetType().Name);
                // A response already under way is aborted, so the client sees a broken connection
                // and does not take a partial body for a whole one.
                if (!ctx.Response.HasStarted) await Refuse(ctx, StatusCodes.Status503ServiceUnavailable, "the store is unavailable; try again");
                else ctx.Abort();
            }
            finally
            {
                // Runs for refusals, failures and departed clients alike. The account is "-"
                // unless a handler got as far as proving or creating one.
                log.LogInformation("{Method} {Route} {Status} {Account} {Milliseconds:0.0}", ctx.Request.Method, RouteName(ctx), ctx.Response.StatusCode,
                    ctx.Items.TryGetValue("account", out var a) ? a : "-", Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }

        /// <summary>The route for the log: the node's kind, never a query or a header.</summary>
        private static string RouteName(HttpContext ctx)
        {
            string p = ctx.Request.Path.Value ?? "";
            if (p.StartsWith("/v1/nodes/Users/", StringComparison.Ordinal)) return "/v1/nodes/Users/*";
            return p.Length <= 64 ? p : p[..64];
        }

        /// <summary>
        /// Status and headers are set before the body, since writing the body starts the response.
        /// Call it only while the response has not started.
        /// </summary>
        public static Task Refuse(HttpContext ctx, int status, string reason)
        {
            ctx.Response.StatusCode = status;
            ctx.Response.Headers.CacheControl = "no-store";
            return ctx.Response.WriteAsJsonAsync(new ErrorBody(reason), CloudJson.Default.ErrorBody);
        }

        /// <summary>
        /// Completes the reason with the advice to wait, so callers pass only the first half of the
        /// sentence.
        /// </summary>
        private static Task TooMany(HttpContext ctx, string reason)
        {
            ctx.Response.Headers.RetryAfter = "1";
            return Refuse(ctx, StatusCodes.Status429TooManyRequests, reason + "; wait a second and try again");
        }

        /// <summary>
        /// Reads a node to prove that the store answers. The value is ignored, so an empty node
        /// still counts as healthy, while a store that throws becomes a 503 in Guard.
        /// </summary>
        public async Task Health(HttpContext ctx)
        {
            await store.ReadAsync("Version");
            ctx.Response.Headers.CacheControl = "no-store";
            await ctx.Response.WriteAsJsonAsync(new HealthBody("ok"), CloudJson.Default.HealthBody);
        }

        /// <summary>
        /// Spends a sign-up permit on top of the address token Guard already took. The store
        /// receives only the hash, so this answer is the one time the secret is sent out.
        /// </summary>
        public async Task SignUp(HttpContext ctx)
        {
            using var lease = signUps.AttemptAcquire(AddressOf(ctx));
            if (!lease.IsAcquired)
            {
                await TooMany(ctx, "too many new accounts from this address");
                return;
            }
            var (id, secret) = Credentials.NewAccount();
            // The account is stored before the answer is written, so a client never receives
            // credentials for an account that failed to be created.
            await store.CreateAccountAsync(id, Credentials.Hash(secret));
            ctx.Items["account"] = id;
            ctx.Response.StatusCode = StatusCodes.Status201Created;
            ctx.Response.Headers.CacheControl = "no-store";
            await ctx.Response.WriteAsJsonAsync(new AccountBody(id, secret), CloudJson.Default.AccountBody);
        }

        /// <summary>Checks a credential (an account code typed on another computer) without touching a node.</summary>
        public async Task Session(HttpContext ctx)
        {
            var who = await Authenticate(ctx);
            if (who == null) return;
            await ctx.Response.WriteAsJsonAsync(new SessionBody(who), CloudJson.Default.SessionBody);
        }

        /// <summary>The account the request's credential proves, or null once a refusal has been answered.</summary>
        private async Task<string?> Authenticate(HttpContext ctx)
        {
            var headers = ctx.Request.Headers.Authorization;
            // Exactly one Authorization header is accepted. Two of them count as malformed, which
            // avoids having to choose between them.
            var cred = headers.Count == 1 ? Credentials.Parse(headers[0]) : null;
            if (cred == null)
            {
                ctx.Response.Headers.WWWAuthenticate = "Bearer";
                await Refuse(ctx, StatusCodes.Status401Unauthorized, headers.Count == 0 ? "no credential: send Authorization: Bearer ID:SECRET" : "the credential is malformed");
                return null;
            }
            var (id, secret) = cred.Value;
            // The hash can be null when the id has no account. The refusal is worded the same for
            // an unknown id and a wrong secret, so it does not tell which ids exist.
            if (!Credentials.Matches(secret, await store.GetSecretHashAsync(id)))
            {
                ctx.Response.Headers.WWWAuthenticate = "Bearer";
                await Refuse(ctx, StatusCodes.Status401Unauthorized, "the credential is wrong");
                return null;
            }
            // Charged only after the secret has matched, so requests with a wrong secret cannot
            // use up an account's allowance.
            using var lease = perAccount.AttemptAcquire(id);
            if (!lease.IsAcquired)
            {
                await TooMany(ctx, "too many requests for this account");
                return null;
            }
            ctx.Items["account"] = id;
            return id;
        }

        public async Task Node(HttpContext ctx)
        {
            string raw = ctx.Request.Path.Value ?? "";
            const string prefix = "/v1/nodes/";
            // Takes "Version" out of "/v1/nodes/Version". Routing ignores case but this comparison
            // does not, so a path with a differently cased prefix is passed to Parse as an empty
            // string. When Parse returns null, why holds the reason.
            var address = NodeRules.Parse(raw.StartsWith(prefix, StringComparison.Ordinal) ? raw[prefix.Length..] : "", out string? why);
            if (address == null)
            {
                await Refuse(ctx, StatusCodes.Status400BadRequest, why!);
                return;
            }
            var node = address.Value;
            string method = ctx.Request.Method;

            // Records need their owner's credential for each method, reading included. Other nodes
            // are read without one, and changing them takes the operator key instead.
            if (node.Kind == NodeKind.Record)
            {
                string? who = await Authenticate(ctx);
                if (who == null) return;
                if (who != node.AccountId)
                {
                    await Refuse(ctx, StatusCodes.Status403Forbidden, "this node belongs to another account");
                    return;
                }
            }
            else if (method != "GET")
            {
                // Without a configured key there is nothing to compare against, so writes are
                // closed to everyone.
                if (settings.OperatorKey == null)
                {
                    await Refuse(ctx, StatusCodes.Status403Forbidden, "version writes are closed: this server has no operator key");
                    return;
                }
                var given = ctx.Request.Headers[OperatorKeyHeader];
                if (given.Count != 1 || !Credentials.OperatorKeyMatches(given[0], settings.OperatorKey))
                {
                    await Refuse(ctx, StatusCodes.Status403Forbidden, "a version is written only with the operator key");
                    return;
                }
            }

            // Access has been settled above. The route maps only GET, PUT and DELETE, so the
            // default branch means DELETE; another method added to the route would land there and
            // remove the node.
            switch (method)
            {
                case "GET":
                    var stored = await store.ReadAsync(node.Path);
                    if (stored == null)
                    {
                        await Refuse(ctx, StatusCodes.Status404NotFound, "the node holds nothing");
                        return;
                    }
                    ctx.Response.StatusCode = StatusCodes.Status200OK;
                    ctx.Response.ContentType = "application/json; charset=utf-8";
                    ctx.Response.Headers.CacheControl = "no-store";
                    ctx.Response.Headers.ETag = "\"" + stored.Version + "\"";
                    // The stored bytes go out as they are, without being parsed again, so their
                    // count is the exact content length.
                    ctx.Response.ContentLength = stored.Value.Length;
                    await ctx.Response.Body.WriteAsync(stored.Value);
                    return;
                case "PUT":
                    var body = await ReadBody(ctx);
                    if (body == null) return;
                    // Both checks return null for an acceptable body, or the reason to send back.
                    // They run before the write, so a refused body leaves the node as it was.
                    string? refused = node.Kind == NodeKind.Record ? NodeRules.CheckRecord(body) : NodeRules.CheckVersion(body);
                    if (refused != null)
                    {
                        await Refuse(ctx, StatusCodes.Status400BadRequest, refused);
                        return;
                    }
                    // the write completes even if the client hangs up: its answer may be lost, the record is not
                    long version = await store.WriteAsync(node.Path, body);
                    // Set before the JSON is written, because headers cannot change afterwards.
                    // The ETag is the quoted version, so version 7 gives "7" with its quotes.
                    ctx.Response.Headers.ETag = "\"" + version + "\"";
                    await ctx.Response.WriteAsJsonAsync(new WrittenBody(version), CloudJson.Default.WrittenBody);
                    return;
                default:
                    // Removing a node that holds nothing answers 404, so repeating a successful
                    // DELETE gives 204 and then 404, both without a body.
                    bool existed = await store.RemoveAsync(node.Path);
                    ctx.Response.StatusCode = existed ? StatusCodes.Status204NoContent : StatusCodes.Status404NotFound;
                    return;
            }
        }

        /// <summary>
        /// Returns the whole body, between 1 and MaxBodyBytes bytes, or null once a refusal has
        /// been written.
        /// </summary>
        private static async Task<byte[]?> ReadBody(HttpContext ctx)
        {
            // Refuses early on the declared length. A chunked request declares none, the
            // comparison with null is false, and the loop below enforces the limit.
            if (ctx.Request.ContentLength > NodeRules.MaxBodyBytes)
            {
                await Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"the body is larger than {NodeRules.MaxBodyBytes} bytes");
                return null;
            }
            var type = ctx.Request.ContentType;
            // A missing content type is let through; one that is given must be JSON.
            if (type != null)
            {
                // the media type itself, not its first letters: "application/jsonx" is not JSON
                if (!System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(type, out var media)
                    || !string.Equals(media.MediaType, "application/json", StringComparison.OrdinalIgnoreCase))
                {
                    await Refuse(ctx, StatusCodes.Status415UnsupportedMediaType, "the body must be application/json");
                    return null;
                }
                // The charset may arrive in quotes, as in charset="utf-8", so they are trimmed
                // before comparing. Leaving it out is accepted.
                if (media.CharSet != null && !string.Equals(media.CharSet.Trim('"'), "utf-8", StringComparison.OrdinalIgnoreCase))
                {
                    await Refuse(ctx, StatusCodes.Status415UnsupportedMediaType, "the body must be UTF-8");
                    return null;
                }
            }
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                // Checked before the chunk is added, so the buffer never grows past the limit. A
                // body of exactly MaxBodyBytes is accepted.
                if (buffer.Length + n > NodeRules.MaxBodyBytes)
                {
                    await Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"the body is larger than {NodeRules.MaxBodyBytes} bytes");
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
            if (buffer.Length == 0)
            {
                await Refuse(ctx, StatusCodes.Status400BadRequest, "the body is empty");
                return null;
            }
            return buffer.ToArray();
        }
    }
}

/// <summary>
/// The lower-case parameter names are the JSON names clients see, as CloudJson sets no naming
/// policy, so renaming one changes the protocol. A new body type also needs its own
/// JsonSerializable line on CloudJson.
/// </summary>
public sealed record ErrorBody(string error);
public sealed record HealthBody(string status);
public sealed record AccountBody(string id, string secret);
public sealed record SessionBody(string id);
public sealed record WrittenBody(long version);

[System.Text.Json.Serialization.JsonSerializable(typeof(ErrorBody))]
[System.Text.Json.Serialization.JsonSerializable(typeof(HealthBody))]
[System.Text.Json.Serialization.JsonSerializable(typeof(AccountBody))]
[System.Text.Json.Serialization.JsonSerializable(typeof(SessionBody))]
[System.Text.Json.Serialization.JsonSerializable(typeof(WrittenBody))]
internal sealed partial class CloudJson : System.Text.Json.Serialization.JsonSerializerContext;
