using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>
/// The loading overlay of the sign-in and linking flows: a text over a background that hides the screen
/// (opaque, or at 0.7 over the lobby) with three pulsing dots, and it takes every press meanwhile.
/// </summary>
public sealed class LoadingPanel : Widget, IPopupLayer
{
    private readonly Binder binder;
    public readonly Image Background;
    public readonly Label Text;
    private readonly Image[] dots = new Image[3];
    private readonly Wait pulse = Wait.RealSeconds(0.3f);

    public LoadingPanel(Binder binder, Widget parent) : base(parent, "LoadingPanel", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        Background = new Image(this, "LoadingBackground", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
        {
            Color = Palette.Background,
            RaycastTarget = true,
        };
        Text = UiKit.Label(this, "LoadingText", 90, 860, 900, 120, 48f);
        Text.Bold = true;
        for (int i = 0; i < dots.Length; i++)
            dots[i] = new Image(this, "LoadingDot" + i, 480 + i * 48, 1010, 24, 24) { Color = Palette.Gold, IsCircle = true };
        SetActive(false);
    }

    public bool IsOpen => ActiveSelf;

    /// <summary>The text key shown, while open.</summary>
    public string CurrentKey { get; private set; } = "";

    public void Open(string textKey, bool isAlpha)
    {
        CurrentKey = textKey;
        Text.Text = binder.LanguageManager.Get_ByKey(textKey);
        Background.Alpha = isAlpha ? 0.7f : 1f;
        Show();
        StartRoutine("Pulse", Pulse());
    }

    public void Close() => Hide();

    public Widget View => this;

    public PopupScope Scope => PopupScope.Shared;

    /// <summary>The overlay holds every key until the flow behind it ends.</summary>
    public void OnEscape() { }

    public void OnKeys(InputState input) { }

    public void CloseNow() => Hide();

    protected override void OnShow() => binder.UIManager.Popups.Push(this);

    protected override void OnHide() => binder.UIManager.Popups.Remove(this);

    private IEnumerator Pulse()
    {
        for (int step = 0; ; step = (step + 1) % dots.Length)
        {
            for (int i = 0; i < dots.Length; i++) dots[i].Alpha = i == step ? 1f : 0.3f;
            yield return pulse;
        }
    }
}

/// <summary>Shown when the app is older than the lowest version allowed: it cannot go on, only quit.</summary>
public sealed class VersionUpdatePanel : PopupPanel
{
    public readonly Label Description;
    public readonly Button QuitButton;

    public VersionUpdatePanel(Binder binder, Widget parent) : base(binder, parent, "VersionUpdatePanel", 860, 620, "NewVersionFoundTitle")
    {
        Title.Color = Palette.Gold;
        Description = UiKit.Label(Card, "Description", 50, 140, 760, 280, 36f, "NewVersionFoundDescription", binder.LanguageManager);
        Description.Wrap = true;
        QuitButton = UiKit.Button(Card, "VersionQuitButton", 180, 460, 500, 120, Palette.Danger, "ExitGame", binder.LanguageManager);
        QuitButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            binder.World.QuitRequested = true;
        };
    }

    public void Open() => Present();
}

/// <summary>Asks the player to restart after the stored record was exchanged.</summary>
public sealed class ForceRestartPanel : PopupPanel
{
    public readonly Label Description;
    public readonly Button QuitButton;

    public ForceRestartPanel(Binder binder, Widget parent) : base(binder, parent, "ForceRestartPanel", 860, 560, "Common_Caution")
    {
        Description = UiKit.Label(Card, "Description", 50, 140, 760, 220, 38f, "ForceRestartPanel", binder.LanguageManager);
        Description.Wrap = true;
        QuitButton = UiKit.Button(Card, "RestartQuitButton", 180, 400, 500, 120, Palette.Danger, "ExitGame", binder.LanguageManager);
        QuitButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            binder.World.QuitRequested = true;
        };
    }

    public void Open() => Present();
}

/// <summary>Says whether linking the account to Apple worked; it grows in and closes on OK.</summary>
public sealed class LinkAlarmPanel : Widget, IPopupLayer
{
    private readonly Binder binder;
    public readonly Image Card;
    public readonly Label Text;
    public readonly Button ConfirmButton;
    public bool LastIsSucceed { get; private set; }

    public LinkAlarmPanel(Binder binder, Widget parent) : base(parent, "LinkAlarmPanel", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        _ = UiKit.Veil(this, "LinkAlarmVeil");
        Card = UiKit.Panel(this, "LinkAlarmCard", 190, 760, 700, 400);
        Text = UiKit.Label(Card, "LinkAlarmText", 40, 40, 620, 200, 42f);
        Text.Wrap = true;
        ConfirmButton = UiKit.Button(Card, "LinkAlarmConfirm", 175, 260, 350, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        ConfirmButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            Hide();
        };
        SetActive(false);
    }

    public bool IsOpen => ActiveSelf;

    public Widget View => this;

    public PopupScope Scope => PopupScope.Shared;

    /// <summary>The result waits for its OK button.</summary>
    public void OnEscape() { }

    public void OnKeys(InputState input) { }

    public void CloseNow() => Hide();

    protected override void OnShow() => binder.UIManager.Popups.Push(this);

    protected override void OnHide() => binder.UIManager.Popups.Remove(this);

    public void Open(bool isSucceed)
    {
        LastIsSucceed = isSucceed;
        Scale = 0f;
        Show();
        Text.Text = binder.LanguageManager.Get_ByKey(isSucceed ? "AppleLink_Success" : "AppleLink_Fail");
        World.Tweens.Kill(this);
        World.Tweens.ScaleWidget(this, 1f, 0.4f, Ease.OutBack).SetRealTime();
    }
}
