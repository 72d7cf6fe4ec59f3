using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The one-time question of the first lobby: may the game remind the player to play at noon and at six?
/// The answer is kept and can be changed in the settings; Esc answers no.
/// </summary>
public sealed class ReminderPermissionPopup : PopupPanel
{
    public readonly Button YesButton, NoButton;

    public ReminderPermissionPopup(Binder binder, Widget parent) : base(binder, parent, "ReminderPermissionPopup", 820, 700, "Reminders_Title", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        _ = new Image(Card, "ReminderBell", 330, 130, 160, 160) { Icon = "mail", IconColor = Palette.Gold };
        var body = UiKit.Label(Card, "ReminderQuestion", 50, 310, 720, 200, 36f, "Reminders_Question", lang);
        body.Wrap = true;
        NoButton = UiKit.Button(Card, "ReminderNo", 60, 550, 330, 110, Palette.Neutral, "Reminders_No", lang);
        NoButton.Clicked += () => Answer(false);
        YesButton = UiKit.Button(Card, "ReminderYes", 430, 550, 330, 110, Palette.Success, "Reminders_Yes", lang);
        YesButton.Clicked += () => Answer(true);
    }

    public void Open() => Present();

    private void Answer(bool allow)
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.NotificationManager.Set_Allowed(allow);
        Hide();
    }

    public override void OnEscape() => NoButton.Click();

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter)) YesButton.Click();
    }
}
