using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The title and sign-in screen: the game's name over the board colours, the three sign-in buttons and a
/// line of sign-in news. The buttons start hidden; the sign-in manager shows the ones this device can use.
/// </summary>
public sealed class TitleScreen : Widget
{
    public readonly Label TitleText;
    public readonly Button GoogleSignInButton;
    public readonly Button GuestLogInButton;
    public readonly Button AppleSignInButton;
    public readonly Label LogText;
    /// <summary>"Use an account code": shown only when the game saves to a cloud server.</summary>
    public readonly Button AccountCodeButton;
    public readonly Label Subtitle;
    public readonly TitleBackdrop Backdrop;

    public TitleScreen(Binder binder, Widget parent) : base(parent, "TitleScreen", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        var lang = binder.LanguageManager;
        _ = new Image(this, "Background", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background };
        Backdrop = new TitleBackdrop(this);
        // the name large in the palette, on a soft dark band so it reads over the moving board
        _ = new Image(this, "TitleBand", 0, 560, Canvas.ReferenceWidth, 330) { Color = Palette.Background.WithAlpha(0.55f) };
        TitleText = UiKit.Label(this, "Title", 40, 580, 1000, 220, 176f, "GameTitle", lang);
        TitleText.Bold = true;
        TitleText.Color = Palette.Gold;
        TitleText.Outline = true;
        Subtitle = UiKit.Label(this, "Subtitle", 90, 800, 900, 70, 44f, "Title_Subtitle", lang);
        Subtitle.Color = Palette.Text;

        GoogleSignInButton = UiKit.Button(this, "GoogleSignInButton", 240, 1430, 600, 140, Palette.Diamond, "SignIn_GamePlatform", lang, 44f);
        GuestLogInButton = UiKit.Button(this, "GuestLogInButton", 240, 1430, 600, 140, Palette.Success, "SignIn_Guest", lang, 44f);
        AppleSignInButton = UiKit.Button(this, "AppleSignInButton", 240, 1600, 600, 140, Palette.Neutral, "SignIn_Apple", lang, 44f);
        AccountCodeButton = UiKit.Button(this, "AccountCodeButton", 240, 1298, 600, 116, Palette.Neutral, "SignIn_AccountCode", lang, 38f);
        // hidden until the sign-in manager shows the ones this device can use, so nothing (the account code
        // button follows the guest button) takes a press in the frames before it has started
        GoogleSignInButton.Hide();
        GuestLogInButton.Hide();
        AppleSignInButton.Hide();
        AccountCodeButton.Hide();
        LogText = UiKit.Label(this, "LogText", 90, 1770, 900, 80, 34f);
        LogText.Color = Palette.TextDim;
    }

    /// <summary>The button Enter presses on this screen: the guest sign-in on a computer.</summary>
    public Button StartButton => GuestLogInButton;
}
