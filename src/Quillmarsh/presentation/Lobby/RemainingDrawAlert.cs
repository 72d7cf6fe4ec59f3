using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The survivor panel's question about a chest opening cut short: finish it, or give it up.</summary>
public sealed class RemainingDrawAlert : PopupPanel
{
    public readonly Button ConfirmButton, CancelButton, LostOkButton;
    public readonly Label Body;
    private readonly TextUpdator bodyText;

    public RemainingDrawAlert(Binder binder, Widget parent, SurvivorMapInfoPanel owner)
        : base(binder, parent, "RemainingDrawAlert", 820, 560, "RemainingDraw_Title", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        Title.Color = Palette.Gold;
        Body = UiKit.Label(Card, "RemainingDrawText", 50, 130, 720, 220, 32f);
        Body.Wrap = true;
        bodyText = new TextUpdator(lang, Body, "RemainingDraw_Description");
        CancelButton = UiKit.Button(Card, "RemainingDrawCancel", 60, 400, 330, 120, Palette.Neutral, "Common_Cancel", lang);
        ConfirmButton = UiKit.Button(Card, "RemainingDrawConfirm", 430, 400, 330, 120, Palette.Success, "Common_Confirm", lang);
        CancelButton.Clicked += owner.OnClick_RemainingDrawAlert_CancelButton;
        ConfirmButton.Clicked += owner.OnClick_RemainingDrawAlert_ConfirmButton;
        LostOkButton = UiKit.Button(Card, "RemainingDrawLostOk", 245, 400, 330, 120, Palette.Success, "Common_Confirm", lang);
        LostOkButton.Clicked += () => { Binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Hide(); };
    }

    /// <summary>The question: finish the opening, or give it up.</summary>
    public void Open()
    {
        bodyText.Key = "RemainingDraw_Description";
        bodyText.Update_Text();
        Set_Buttons(lost: false);
        Present();
    }

    /// <summary>The stored opening could not be read back: say so, with only an OK.</summary>
    public void Open_Lost()
    {
        bodyText.Key = "RemainingDraw_Lost";
        bodyText.Update_Text();
        Set_Buttons(lost: true);
        Present();
    }

    private void Set_Buttons(bool lost)
    {
        ConfirmButton.SetActive(!lost);
        CancelButton.SetActive(!lost);
        LostOkButton.SetActive(lost);
    }

    public bool IsShowingLost => LostOkButton.ActiveSelf;

    /// <summary>Esc leaves the question for later rather than giving the chest up.</summary>
    public override void OnEscape() => Hide();

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter)) (IsShowingLost ? LostOkButton : ConfirmButton).Click();
    }
}
