using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>
/// The sign-in screen and the platform sign-ins. The desktop has neither the game platform's sign-in nor
/// Apple's: it shows the guest button (and the Apple button, which says the platform is unsupported) and
/// keeps the game-platform button hidden. A sign-in that fails gives the buttons back, so the player can
/// try again.
/// </summary>
public sealed class GPGSManager : Manager
{
    /// <summary>The game platform's sign-in; null where the device has none.</summary>
    public IGamePlatformSignIn? GamePlatform;
    /// <summary>Apple's sign-in service; null where the device has none.</summary>
    public IAppleSignIn? AppleSignIn;

    public Button GoogleSignInButton = null!, GuestLogInButton = null!, AppleSignInButton = null!;
    public Label LogText = null!;

    // from the last Apple sign-in
    public string IdToken = "", AuthCode = "", RawNonce = "", Nonce = "";
    public bool HasAppleCredential { get; private set; }

    private const string ScreenRoutine = "SignInScreen";
    private const string SignInRoutine = "SignIn";
    private readonly Wait halfSec = Wait.Seconds(0.5f);

    public GPGSManager(Binder binder) : base(binder, "GPGSManager") { }

    public override void Start()
    {
        var title = Binder.UIManager.TitleScreen;
        GoogleSignInButton = title.GoogleSignInButton;
        GuestLogInButton = title.GuestLogInButton;
        AppleSignInButton = title.AppleSignInButton;
        LogText = title.LogText;
        GoogleSignInButton.Clicked += OnClick_GoogleSignInButton;
        GuestLogInButton.Clicked += OnClick_GuestLogInButton;
        AppleSignInButton.Clicked += OnClick_AppleSigninButton;
        StartRoutine(ScreenRoutine, SignInScreenStart());
    }

    // the way the player last chose to sign in, so a sign-in stopped by a store kept aside can go on
    private Func<IEnumerator>? lastFlow;

    private void StartSignIn(Func<IEnumerator> flow)
    {
        lastFlow = flow;
        StartRoutine(SignInRoutine, flow());
    }

    /// <summary>Signs in again the way the player last chose (after they chose a new save over a damaged one).</summary>
    public void ResumeSignIn()
    {
        if (lastFlow == null || IsSigningIn) return;
        TakeButtons();
        StartRoutine(SignInRoutine, lastFlow());
    }

    /// <summary>A sign-in is under way (from the button press until the lobby or a failure).</summary>
    public bool IsSigningIn => IsRoutineRunning(SignInRoutine);

    private IEnumerator SignInScreenStart()
    {
        SetInteractable(GoogleSignInButton, false);
        SetInteractable(AppleSignInButton, false);
        GoogleSignInButton.Hide();
        GuestLogInButton.Hide();
        AppleSignInButton.Hide();
        if (Binder.Options.PrewarmCloudStore) Binder.FBManager.Prewarm_Cloud();
        yield return halfSec;
        GamePlatform?.Configure(requestServerAuthCode: true, forceRefresh: false, requestEmail: true, requestIdToken: true);
        GamePlatform?.Activate();
        yield return Wait.Frame;
        if (GamePlatform != null)
        {
            GoogleSignInButton.Show();
            SetInteractable(GoogleSignInButton, true);
        }
        else
        {
            // no game platform here: the guest sign-in is the way in; the Apple button only where an Apple
            // sign-in service exists, since elsewhere it could only answer that it cannot work
            GuestLogInButton.Show();
            SetInteractable(GuestLogInButton, true);
            if (AppleSignIn != null)
            {
                AppleSignInButton.Show();
                SetInteractable(AppleSignInButton, true);
            }
        }
    }

    private static void SetInteractable(Button b, bool on)
    {
        b.Interactable = on;
        b.Alpha = on ? 1f : 0.5f;
    }

    private void GiveButtonsBack()
    {
        if (Binder.UIManager.CurrentScreen != ScreenType.Main) return;
        if (GoogleSignInButton.ActiveSelf) SetInteractable(GoogleSignInButton, true);
        if (GuestLogInButton.ActiveSelf) SetInteractable(GuestLogInButton, true);
        if (AppleSignInButton.ActiveSelf) SetInteractable(AppleSignInButton, true);
    }

    private void TakeButtons()
    {
        SetInteractable(GoogleSignInButton, false);
        SetInteractable(GuestLogInButton, false);
        SetInteractable(AppleSignInButton, false);
    }

    // ---- game-platform sign-in ----------------------------------------------------------------

    public void OnClick_GoogleSignInButton()
    {
        if (GamePlatform == null || IsSigningIn) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        SetInteractable(GoogleSignInButton, false);
        var platform = GamePlatform;
        StartSignIn(() => GamePlatformSignIn(platform));
    }

    private IEnumerator GamePlatformSignIn(IGamePlatformSignIn platform)
    {
        var auth = FBManager.Guard(platform.AuthenticateAsync);
        while (!auth.IsCompleted) yield return Wait.Frame;
        if (!auth.IsCompletedSuccessfully || !auth.Result)
        {
            SetInteractable(GoogleSignInButton, true);
            yield break;
        }
        var fb = Binder.FBManager;
        yield return fb.Initialize();
        if (!fb.IsFBReady) yield break;
        string code = platform.ServerAuthCode ?? "";
        var signIn = FBManager.Guard(() => fb.Cloud!.Auth.SignInWithGamePlatformAsync(code));
        while (!signIn.IsCompleted) yield return Wait.Frame;
        if (!signIn.IsCompletedSuccessfully)
        {
            SignInFailed("the game-platform cloud sign-in failed: " + FBManager.Describe(signIn));
            yield break;
        }
        if (!fb.Set_UID(Get_AccountKeyFromEmail(platform.Email, platform.MailDomain))) yield break;
        yield return VersionThenLoad("G_Version");
    }

    /// <summary>
    /// The account key of a game-platform account: the e-mail address without "@" and the platform's own
    /// mail domain, every "." written "Dot". An address elsewhere keeps its "@" and domain, dots replaced.
    /// </summary>
    public static string Get_AccountKeyFromEmail(string? email, string mailDomain)
    {
        if (string.IsNullOrEmpty(email)) return "";
        string key = string.IsNullOrEmpty(mailDomain) ? email : email.Replace("@" + mailDomain, "", StringComparison.Ordinal);
        return key.Replace(".", "Dot", StringComparison.Ordinal);
    }

    // ---- guest sign-in ------------------------------------------------------------------------

    public void OnClick_GuestLogInButton()
    {
        if (IsSigningIn) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        SetInteractable(GuestLogInButton, false);
        SetInteractable(AppleSignInButton, false);
        StartSignIn(GuestSignIn);
    }

    private IEnumerator GuestSignIn()
    {
        var fb = Binder.FBManager;
        yield return fb.Initialize();
        if (!fb.IsFBReady) yield break;
        var signIn = FBManager.Guard(fb.Cloud!.Auth.SignInAnonymouslyAsync);
        while (!signIn.IsCompleted) yield return Wait.Frame;
        if (!signIn.IsCompletedSuccessfully)
        {
            SignInFailed("the anonymous sign-in failed: " + FBManager.Describe(signIn));
            yield break;
        }
        if (fb.Cloud is HttpCloud)
        {
            // a server's account is the one this computer holds for it (or an account code's), never the
            // guest key of the store on this computer
            if (!fb.Set_UID(signIn.Result.UserId)) yield break;
            yield return VersionThenLoad("Version");
            yield break;
        }
        var prefs = World.Preferences;
        if (!prefs.HasKey(FBManager.GuestUidKey))
        {
            prefs.SetString(FBManager.GuestUidKey, signIn.Result.UserId);
            prefs.Save();
        }
        // the first guest id stays the account key, even when a later anonymous id differs
        if (!fb.Set_UID(prefs.GetString(FBManager.GuestUidKey))) yield break;
        yield return VersionThenLoad("Version");
    }

    // ---- Apple sign-in ------------------------------------------------------------------------

    public void OnClick_AppleSigninButton()
    {
        if (IsSigningIn) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        if (AppleSignIn == null)
        {
            LogText.Text = Binder.LanguageManager.Get_ByKey("SignIn_UnsupportedPlatform");
            return;
        }
        TakeButtons();
        var apple = AppleSignIn;
        StartSignIn(() => AppleSignInFlow(apple));
    }

    private IEnumerator AppleSignInFlow(IAppleSignIn apple)
    {
        yield return AppleLogin(apple);
        if (!HasAppleCredential)
        {
            Binder.FBManager.Panels.NetworkErrorPanel.Open(Binder.LanguageManager.Get_ByKey("LogInFailed"));
            GiveButtonsBack();
            yield break;
        }
        LogText.Text = Binder.LanguageManager.Get_ByKey("SignIn_AppleSuccess");
        var fb = Binder.FBManager;
        yield return fb.Initialize();
        if (!fb.IsFBReady) yield break;
        var signIn = FBManager.Guard(() => fb.Cloud!.Auth.SignInWithAppleAsync(IdToken, RawNonce, AuthCode));
        while (!signIn.IsCompleted) yield return Wait.Frame;
        if (!signIn.IsCompletedSuccessfully)
        {
            SignInFailed("the Apple cloud sign-in failed: " + FBManager.Describe(signIn));
            yield break;
        }
        if (!fb.Set_UID(signIn.Result.UserId)) yield break;
        yield return VersionThenLoad("Version");
    }

    /// <summary>The Apple sign-in for linking; clears the link's waiting flag whatever happens.</summary>
    public void AppleLoginForLink()
    {
        var fb = Binder.FBManager;
        HasAppleCredential = false;
        if (AppleSignIn == null)
        {
            LogText.Text = Binder.LanguageManager.Get_ByKey("SignIn_UnsupportedPlatform");
            fb.IsWaitingForAppleLoginProcess = false;
            return;
        }
        StartRoutine("AppleLoginForLink", LinkLogin(AppleSignIn));
    }

    private IEnumerator LinkLogin(IAppleSignIn apple)
    {
        yield return AppleLogin(apple);
        Binder.FBManager.IsWaitingForAppleLoginProcess = false;
    }

    /// <summary>Quick login first when this device has linked before, else (or if that fails) the e-mail login.</summary>
    private IEnumerator AppleLogin(IAppleSignIn apple)
    {
        HasAppleCredential = false;
        RawNonce = Guid.NewGuid().ToString("D");
        Nonce = Get_Sha256Hex(RawNonce);
        Task<AppleCredential?>? login = null;
        if (!string.IsNullOrEmpty(World.Preferences.GetString(FBManager.AppleUidKey)))
        {
            login = FBManager.Guard(() => apple.QuickLoginAsync(Nonce));
            while (!login.IsCompleted) yield return Wait.Frame;
        }
        if (login is not { IsCompletedSuccessfully: true, Result: not null })
        {
            login = FBManager.Guard(() => apple.LoginWithEmailScopeAsync(Nonce));
            while (!login.IsCompleted) yield return Wait.Frame;
        }
        if (login is { IsCompletedSuccessfully: true, Result: { } credential })
        {
            IdToken = Encoding.UTF8.GetString(credential.IdentityToken);
            AuthCode = Encoding.UTF8.GetString(credential.AuthorizationCode);
            HasAppleCredential = true;
        }
    }

    /// <summary>The SHA-256 digest of the text's ASCII bytes as 64 lower-case hex digits.</summary>
    public static string Get_Sha256Hex(string text) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(text)));

    // ---- shared tail of every sign-in ---------------------------------------------------------

    private IEnumerator VersionThenLoad(string versionKey)
    {
        var fb = Binder.FBManager;
        yield return fb.VersionCheck(versionKey);
        // an outdated app waits here for good behind the update panel, so it never loads
        while (fb.VersionCheckResult != VersionCheckState.Confirmed)
        {
            if (fb.VersionCheckResult == VersionCheckState.Failed)
            {
                GiveButtonsBack();
                yield break;
            }
            yield return Wait.Frame;
        }
        yield return fb.Load();
        if (fb.LoadFailed) GiveButtonsBack();
    }

    private void SignInFailed(string why)
    {
        World.Log.Error("Sign-in failed: " + why);
        Binder.FBManager.Panels.NetworkErrorPanel.Open(Binder.LanguageManager.Get_ByKey("LogInFailed"));
        GiveButtonsBack();
    }
}
