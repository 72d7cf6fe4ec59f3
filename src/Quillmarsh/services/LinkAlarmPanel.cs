/*
 * Builds its widgets once and starts hidden; each opening then picks the success or failure text
 * and grows the same panel from nothing, until the confirm button hides it.
 */
using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>Says whether linking the account to Apple worked; it grows in and closes on OK.</summary>
public sealed class LinkAlarmPanel : HoldingLayer
{
    public readonly Image Card;
    public readonly Label Text;
    public readonly Button ConfirmButton;
    /// <summary>
    /// False until the first opening, and kept after the panel closes.
    /// </summary>
    public bool LastIsSucceed { get; private set; }

    public LinkAlarmPanel(Binder binder, Widget parent) : base(binder, parent, "LinkAlarmPanel")
    {
        _ = UiKit.Veil(this, "LinkAlarmVeil");
        Card = UiKit.Panel(this, "LinkAlarmCard", 190, 760, 700, 400);
        Text = UiKit.Label(Card, "LinkAlarmText", 40, 40, 620, 200, 42f);
        Text.Wrap = true;
        // Centred in the 700-wide card: 175 + 350 + 175.
        ConfirmButton = UiKit.Button(Card, "LinkAlarmConfirm", 175, 260, 350, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        ConfirmButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            Hide();
        };
        SetActive(false);
    }

    public bool IsOpen => ActiveSelf;

    public void Open(bool isSucceed)
    {
        LastIsSucceed = isSucceed;
        Scale = 0f;
        Show();
        // Looked up at each opening, so the text follows the language then in use.
        Text.Text = binder.LanguageManager.Get_ByKey(isSucceed ? "AppleLink_Success" : "AppleLink_Fail");
        // Reopening within 0.4 s would otherwise leave two tweens driving the scale.
        World.Tweens.Kill(this);
        World.Tweens.ScaleWidget(this, 1f, 0.4f, Ease.OutBack).SetRealTime();
    }
}
