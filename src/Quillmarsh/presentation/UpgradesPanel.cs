using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The seven permanent upgrades with the player's diamonds, opened from the start screen. The cards do the
/// buying; the panel keeps the diamond count in step.
/// </summary>
public sealed class UpgradesPanel : PopupPanel
{
    public readonly UpgradeCard[] Cards = new UpgradeCard[7];
    public readonly Label DiamondText;
    public readonly Button CloseButton;
    private const float CardScale = 0.78f;

    public UpgradesPanel(Binder binder, Widget parent) : base(binder, parent, "UpgradesPanel", 1000, 1860, "MainButton_Upgrades", PopupScope.Lobby)
    {
        Card.Y = 30;
        var chip = new Image(Card, "DiamondChip", 0, 0, 320, 76) { Color = Palette.PanelDark, CornerRadius = 38f }.AnchorTo(Anchor.TopRight, 40, 40);
        _ = new Image(chip, "DiamondIcon", 14, 12, 52, 52) { Icon = "diamond", IconColor = Palette.Diamond };
        DiamondText = UiKit.Label(chip, "DiamondText", 76, 0, 230, 76, 40f);
        DiamondText.Align = TextAlign.Left;
        DiamondText.Bold = true;
        DiamondText.Color = Palette.Diamond;
        binder.UIManager.Refusals.Register_CurrencyDisplay(CurrencyType.Diamond, DiamondText);
        Title.Width = 560;
        Title.Align = TextAlign.Left;

        for (int i = 0; i < 7; i++) Cards[i] = new UpgradeCard(binder, Card, (UpgradeType)i) { Scale = CardScale };
        // the scaled cards stacked under the title, centred; the back button under the last, which ends near 1724
        Layout.Column(Cards, 140, 4, CrossAlign.Centre);
        CloseButton = UiKit.Button(Card, "UpgradesClose", 0, 0, 400, 100, Palette.Neutral, "Common_Back", binder.LanguageManager)
            .AnchorTo(Anchor.Top, 0, 1740);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        binder.DataManager.CurrencyChanged += _ => { if (IsOpen) Refresh(); };
        binder.UpgradeManager.UpgradePurchased += _ => { if (IsOpen) Refresh(); };
    }

    public void Open()
    {
        Refresh();
        Present();
    }

    private void Refresh()
    {
        DiamondText.Text = Binder.DataManager.Save.Dia.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var c in Cards) c.Update_UpgradeCard();
    }
}
