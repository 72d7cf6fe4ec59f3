using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The lobby's challenge upgrade button. The upgrades wait for the challenge mode (twelve gold medals):
/// until then the button is drawn greyed and a press explains why instead of opening the panel.
/// </summary>
public sealed class ChallengeUpgradeMenuButton
{
    private readonly Binder binder;
    public readonly Button Button;
    public readonly Image CrownIcon;
    public readonly Label MenuText;
    public bool isLocked { get; private set; }

    public ChallengeUpgradeMenuButton(Binder binder, Button button, Image crownIcon)
    {
        this.binder = binder;
        Button = button;
        CrownIcon = crownIcon;
        MenuText = button.Label!;
        button.Clicked += OnClick_Button;
    }

    public void Update_UI()
    {
        isLocked = binder.DataManager.Save.Get_MedalCounts(MedalType.Gold) < 12;
        var tint = isLocked ? LobbyLook.Greyed : new Rgba(1f, 1f, 1f, 1f);
        MenuText.Color = Tint(Palette.Text, tint);
        CrownIcon.IconColor = Tint(Palette.Crown, tint);
        Button.BorderColor = Tint(Palette.Crown, tint);
    }

    private static Rgba Tint(Rgba c, Rgba t) => new(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);

    public void OnClick_Button()
    {
        // the lock is read afresh: medals may have come since the lobby last drew the button
        Update_UI();
        if (isLocked)
        {
            binder.UIManager.OpenInfoPopup(10);
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.ChallengeUpgradePopupPanel.Open();
    }
}
