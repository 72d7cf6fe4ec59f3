/*
 * Shows three gold medals over a congratulation and, when Close runs, stores under WatchedKey that
 * the player has seen it. Open does not look at that key, so whether the panel is due has to be
 * settled before Open is called.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The one-time congratulation once all twelve normal maps carry a gold medal.</summary>
public sealed class NormalModeClearPanel : PopupPanel
{
    public const string WatchedKey = "HasWatchedNormalModeClearPanel";
    public readonly Button ConfirmButton;

    public NormalModeClearPanel(Binder binder, Widget parent) : base(binder, parent, "NormalModeClearPanel", 880, 900, "NormalModeClear_Title", PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        for (int i = 0; i < 3; i++)
            _ = new Image(Card, "ClearMedal" + i, 190 + i * 180, 150, 140, 140) { Icon = "medal", IconColor = LobbyLook.MedalColors[2] };
        var body = UiKit.Label(Card, "NormalModeClearBody", 50, 320, 780, 400, 34f, "NormalModeClear_Description", binder.LanguageManager);
        body.Wrap = true;
        ConfirmButton = UiKit.Button(Card, "NormalModeClearConfirm", 240, 750, 400, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        ConfirmButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
    }

    public void Open() => Present();

    /// <summary>Hiding it is what marks it seen, however it was closed.</summary>
    public override void Close()
    {
        // The flag is written by this override and not by Hide, so a bare Hide() would leave the
        // panel unmarked. Keep new ways of closing on this path, as the confirm button is.
        Hide();
        var prefs = Binder.World.Preferences;
        prefs.SetInt(WatchedKey, 1);
        prefs.Save();
    }
}
