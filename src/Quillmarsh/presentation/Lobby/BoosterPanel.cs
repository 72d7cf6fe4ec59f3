using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The lobby's strip of booster switches above the start button. Every switched-on booster applies to every
/// battle started from the lobby; the switches come back on each time the lobby opens.
/// </summary>
public sealed class BoosterPanel : Image
{
    private readonly Binder binder;
    public readonly BoosterButton[] Buttons = new BoosterButton[3];

    public BoosterPanel(Binder binder, Widget parent, float x, float y, float w, float h) : base(parent, "BoosterPanel", x, y, w, h)
    {
        this.binder = binder;
        Color = Palette.Panel;
        CornerRadius = 28f;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        RaycastTarget = true;
        var title = UiKit.Label(this, "BoosterPanelTitle", 16, 0, 150, h, 28f, "Lobby_Boosters", binder.LanguageManager);
        title.Bold = true;
        title.Wrap = true;
        title.Color = Palette.Gold;
        float left = 176, gap = 12, bw = (w - left - 12 - 2 * gap) / 3f;
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            Buttons[i] = new BoosterButton(this, "BoosterButton" + i, i, left + i * (bw + gap), 12, bw, h - 24, binder.LanguageManager);
            Buttons[i].Clicked += () => OnClick_BoosterButton(index);
        }
    }

    public void OnClick_BoosterButton(int index)
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.LobbyUI.OnClick_BoosterButton(index);
    }

    public void Update_Buttons()
    {
        var lobby = binder.UIManager.LobbyUI;
        for (int i = 0; i < Buttons.Length; i++) Buttons[i].Update_UI(lobby.IsBoosterSelected[i], lobby.BoosterColors);
    }
}
