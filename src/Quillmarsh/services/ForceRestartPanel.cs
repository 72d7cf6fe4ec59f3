/*
 * Builds a caution popup whose single button requests that the game quit; the constructor wires it
 * up, and Open only presents it.
 */
using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>Asks the player to restart after the stored record was exchanged.</summary>
public sealed class ForceRestartPanel : PopupPanel
{
    public readonly Label Description;
    public readonly Button QuitButton;

    public ForceRestartPanel(Binder binder, Widget parent) : base(binder, parent, "ForceRestartPanel", 860, 560, "Common_Caution")
    {
        Description = UiKit.Label(Card, "Description", 50, 140, 760, 220, 38f, "ForceRestartPanel", binder.LanguageManager);
        Description.Wrap = true;
        // Centred across the 860 width passed to the base: 180 + 500 + 180.
        QuitButton = UiKit.Button(Card, "RestartQuitButton", 180, 400, 500, 120, Palette.Danger, "ExitGame", binder.LanguageManager);
        QuitButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            // Only raises a flag; the handler neither closes the panel nor ends the process
            // itself.
            binder.World.QuitRequested = true;
        };
    }

    public void Open() => Present();
}
