using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>
/// "Use an account code" on the title: signs this computer in to the account of another one, whose code
/// the player copied there (settings) and has on the clipboard here. Shown only when the game saves to a
/// cloud server, since the store on this computer has no accounts to share.
/// </summary>
public sealed class AccountCodeSignIn
{
    public readonly Button Button;
    private readonly Binder binder;
    private const string RoutineName = "UseAccountCode";
    private bool busy;

    public AccountCodeSignIn(Binder binder)
    {
        this.binder = binder;
        var title = binder.UIManager.TitleScreen;
        Button = title.AccountCodeButton;
        Button.Clicked += OnClick;
    }

    /// <summary>Shows the button beside the guest button when the cloud is a server.</summary>
    public void Refresh()
    {
        bool server = binder.FBManager.Cloud is HttpCloud || !string.IsNullOrWhiteSpace(binder.Options.CloudServerUrl)
                      || !string.IsNullOrWhiteSpace(binder.World.Preferences.GetString(FBManager.ServerUrlKey));
        var guest = binder.UIManager.TitleScreen.GuestLogInButton;
        bool show = server && guest.ActiveInHierarchy;
        if (Button.ActiveSelf != show) Button.SetActive(show);
        if (!busy) Button.Interactable = guest.Interactable;
        Button.Alpha = Button.Interactable ? 1f : 0.5f;
    }

    /// <summary>Keeps the button in step with the guest button while the title is up.</summary>
    public IEnumerator Follow()
    {
        while (!binder.FBManager.SaveDataLoadComplete && binder.UIManager.CurrentScreen == ScreenType.Main)
        {
            Refresh();
            yield return Wait.Frame;
        }
        Button.Hide();
    }

    public void OnClick()
    {
        var fb = binder.FBManager;
        if (fb.IsRoutineRunning(RoutineName) || binder.GPGSManager.IsSigningIn) return;
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        fb.StartRoutine(RoutineName, Use(binder.Options.ReadClipboard?.Invoke()));
    }

    private IEnumerator Use(string? clipboard)
    {
        var lang = binder.LanguageManager;
        var log = binder.GPGSManager.LogText;
        var account = ServerAccount.ParseCode(clipboard);
        if (account == null)
        {
            log.Text = lang.Get_ByKey("SignIn_AccountCodeMissing");
            yield break;
        }
        var fb = binder.FBManager;
        fb.Prewarm_Cloud();
        if (fb.Cloud is not HttpCloud cloud) yield break;
        Button.Interactable = false;
        busy = true;
        var check = FBManager.Guard(cloud.CheckAndFixDependenciesAsync);
        while (!check.IsCompleted) yield return Wait.Frame;
        var use = FBManager.Guard(() => cloud.UseAccountCodeAsync(account));
        while (!use.IsCompleted) yield return Wait.Frame;
        busy = false;
        Button.Interactable = true;
        if (!use.IsCompletedSuccessfully)
        {
            // the reason goes to the log without the code, which is a password
            binder.World.Log.Error("The account code was not accepted: " + FBManager.Describe(use));
            log.Text = lang.Get_ByKey(use.Exception?.GetBaseException() is CloudServerException { Status: null }
                ? "LogInFailed" : "SignIn_AccountCodeRefused");
            yield break;
        }
        log.Text = lang.Get_ByKey("SignIn_AccountCodeAccepted");
        binder.GPGSManager.OnClick_GuestLogInButton();
    }
}
