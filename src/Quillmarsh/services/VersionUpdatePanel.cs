/*
 * Builds a popup with a wrapped message and one button, both given text keys and the language
 * manager; Open puts it up through the inherited Present, and a click on the button asks the world
 * to quit.
 */
using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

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
            // Only a flag is raised here, so the handler returns normally and the quit waits until
            // something reads QuitRequested.
            binder.World.QuitRequested = true;
        };
    }

    public void Open() => Present();
}
