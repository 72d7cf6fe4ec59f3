using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>
/// The network error dialog: what went wrong with the cloud and either Retry or Quit, never both. A failed
/// save may be retried three times; after that only Quit is offered. The record in memory is never touched.
/// </summary>
public sealed class NetworkErrorPanel : PopupPanel
{
    public const string Reason_OnErrorToSetSave = "OnErrorToSetSave";
    public const string Reason_InitFailed = "FBManager.Initialize";
    public const string Reason_Save = "SAVE()";
    public const string Reason_EmptyUID = "UID is empty";
    public const string Reason_VersionCheck = "FBManager.VersionCheck";
    public const string Reason_LoadFailed = "FBManager.LOAD";

    public readonly Label Contents;
    public readonly Button RetryButton;
    public readonly Button QuitButton;
    /// <summary>Shown beside Quit when the saves found were kept aside: the player may begin a new save instead.</summary>
    public readonly Button StartFreshButton;
    private Action? startFresh;
    public int retryCount;
    public int errorCode;
    /// <summary>The reason the panel was last opened with.</summary>
    public string LastReason { get; private set; } = "";

    public NetworkErrorPanel(Binder binder, Widget parent) : base(binder, parent, "NetworkErrorPanel", 860, 720, "NetworkErrorTitle")
    {
        Title.Color = Palette.Danger;
        Contents = UiKit.Label(Card, "Contents", 50, 140, 760, 380, 36f);
        Contents.Wrap = true;
        RetryButton = UiKit.Button(Card, "RetryButton", 180, 560, 500, 120, Palette.Success, "NetworkError_Retry", binder.LanguageManager);
        QuitButton = UiKit.Button(Card, "QuitButton", 180, 560, 500, 120, Palette.Danger, "ExitGame", binder.LanguageManager);
        StartFreshButton = UiKit.Button(Card, "StartFreshButton", 60, 560, 360, 120, Palette.Success, "NetworkError_StartFresh", binder.LanguageManager);
        StartFreshButton.SetActive(false);
        RetryButton.Clicked += OnClick_RetryButton;
        QuitButton.Clicked += OnClick_QuitButton;
        StartFreshButton.Clicked += OnClick_StartFreshButton;
    }

    /// <summary>Whether the panel offers to begin a new save (beside Quit).</summary>
    public bool ShowsStartFresh => StartFreshButton.ActiveSelf;

    /// <summary>Whether the panel offers Retry (else it offers Quit).</summary>
    public bool ShowsRetry => RetryButton.ActiveSelf;

    /// <summary>
    /// Opens with a reason from the table of reasons; any other reason is already a text for the player
    /// (such as the localised log-in failure) and is shown as it is. <paramref name="detail"/> adds a line.
    /// </summary>
    /// <remarks>
    /// With <paramref name="onStartFresh"/> the panel offers Quit and a new save side by side: what was
    /// found has been kept aside, and the player chooses whether to begin again now.
    /// </remarks>
    public void Open(string reason, string? detail = null, Action? onStartFresh = null)
    {
        startFresh = onStartFresh;
        LastReason = reason;
        bool quitOnly;
        string text;
        switch (reason)
        {
            case Reason_OnErrorToSetSave:
                errorCode = 0; quitOnly = true; text = Text("NetworkError_OnErrorToSetSave"); break;
            case Reason_InitFailed:
                errorCode = 1; quitOnly = true; text = Text("NetworkError_FBInitFailed"); break;
            case Reason_Save:
                errorCode = 2; quitOnly = retryCount > 2; text = Text("NetworkError_FailedToSave"); break;
            case Reason_EmptyUID:
                errorCode = 3; quitOnly = true; text = Text("NetworkError_EmptyUID"); break;
            case Reason_VersionCheck:
            case Reason_LoadFailed:
                // our own reasons outside the table: the player can only check the connection and retry
                quitOnly = false; text = Text("LogInFailed"); break;
            default:
                quitOnly = false; text = reason; break;
        }
        Contents.Text = string.IsNullOrEmpty(detail) ? text : text + "\n\n<size=28>" + detail + "</size>";
        if (onStartFresh != null) quitOnly = true;
        RetryButton.SetActive(!quitOnly);
        QuitButton.SetActive(quitOnly);
        StartFreshButton.SetActive(onStartFresh != null);
        if (onStartFresh != null) QuitButton.SetRect(440, 560, 360, 120);
        else QuitButton.SetRect(180, 560, 500, 120);
        Binder.World.Log.Warning("Network error: " + reason);
        Present();
    }

    public void OnClick_RetryButton()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        retryCount++;
        Hide();
        if (errorCode == 2) Binder.FBManager.Reserve_SAVE("NetworkErrorPanel/OnClick_RetryButton()");
    }

    public void OnClick_StartFreshButton()
    {
        var go = startFresh;
        if (go == null) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        startFresh = null;
        Hide();
        go();
    }

    public void OnClick_QuitButton()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.World.QuitRequested = true;
    }
}
