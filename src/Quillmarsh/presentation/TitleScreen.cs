using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The title: the game's name over the board colours, and a press to go on.</summary>
public sealed class TitleScreen : Widget
{
    public readonly Label TitleText;
    public readonly Button StartButton;

    public TitleScreen(Binder binder, Widget parent) : base(parent, "TitleScreen", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        var lang = binder.LanguageManager;
        _ = new Image(this, "Background", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background };
        TitleText = UiKit.Label(this, "Title", 90, 520, 900, 200, 120f, "GameTitle", lang);
        TitleText.Bold = true;
        TitleText.Color = Palette.Gold;
        TitleText.Outline = true;
        var sub = UiKit.Label(this, "Subtitle", 90, 720, 900, 80, 40f, "Title_Subtitle", lang);
        sub.Color = Palette.TextDim;
        StartButton = UiKit.Button(this, "StartButton", 240, 1380, 600, 160, Palette.Success, "Title_TouchToStart", lang, 52f);
        StartButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            binder.UIManager.Set_Screen(ScreenType.Lobby);
        };
    }
}
