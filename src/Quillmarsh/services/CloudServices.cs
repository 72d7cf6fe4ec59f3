namespace Quillmarsh.Services;

/// <summary>
/// The cloud the record lives in: a dependency check, an authentication service and a realtime
/// key-value database. The desktop's default is the embedded store (<see cref="EmbeddedCloud"/>); the
/// network server will sit behind the same three interfaces.
/// </summary>
public interface ICloudBackend : IDisposable
{
    /// <summary>Checks (and where it can, repairs) what the cloud needs before anything else is asked of it.</summary>
    Task<CloudCheckResult> CheckAndFixDependenciesAsync();

    ICloudAuth Auth { get; }

    ICloudDatabase Database { get; }
}

/// <summary>
/// The answer of the dependency check. <see cref="Detail"/> says what went wrong (for the log); a store
/// kept on this computer also says how its file failed and where a damaged file was put.
/// </summary>
public readonly record struct CloudCheckResult(bool IsAvailable, string? Detail, CloudStoreFailure? StoreFailure = null, string? MovedAsideTo = null, StoreFinding? StoreFinding = null)
{
    public static CloudCheckResult Available => new(true, null);
    public static CloudCheckResult Unavailable(string detail) => new(false, detail);
}

/// <summary>A signed-in cloud account.</summary>
public sealed record CloudUser(string UserId);

/// <summary>Sign-in and sign-out. Every call may fault; a provider the device lacks faults with <see cref="NotSupportedException"/>.</summary>
public interface ICloudAuth
{
    Task<CloudUser> SignInAnonymouslyAsync();

    /// <summary>Signs in with a credential made from the game platform's server authorisation code.</summary>
    Task<CloudUser> SignInWithGamePlatformAsync(string serverAuthCode);

    /// <summary>Signs in with an Apple credential (identity token, raw nonce, authorisation code).</summary>
    Task<CloudUser> SignInWithAppleAsync(string identityToken, string rawNonce, string authorizationCode);

    CloudUser? CurrentUser { get; }

    void SignOut();
}

/// <summary>
/// A realtime key-value database addressed by slash-separated node paths from the root. Values are raw
/// JSON; a write replaces the whole node.
/// </summary>
public interface ICloudDatabase
{
    Task<DataSnapshot> ReadOnceAsync(string path);

    Task WriteRawJsonAsync(string path, string json);

    Task RemoveAsync(string path);
}

/// <summary>The game platform's own sign-in (absent on the desktop).</summary>
public interface IGamePlatformSignIn
{
    /// <summary>The platform's own mail domain, removed from account e-mail addresses to form the account key.</summary>
    string MailDomain { get; }

    void Configure(bool requestServerAuthCode, bool forceRefresh, bool requestEmail, bool requestIdToken);

    void Activate();

    /// <summary>Authenticates the local user; true on success.</summary>
    Task<bool> AuthenticateAsync();

    string? ServerAuthCode { get; }

    string? Email { get; }
}

/// <summary>What an Apple sign-in hands back: the identity token and authorisation code as raw bytes.</summary>
public sealed record AppleCredential(byte[] IdentityToken, byte[] AuthorizationCode);

/// <summary>Apple sign-in (absent on the desktop). Both calls answer null when the player cancels or it fails.</summary>
public interface IAppleSignIn
{
    Task<AppleCredential?> QuickLoginAsync(string nonce);

    Task<AppleCredential?> LoginWithEmailScopeAsync(string nonce);
}
