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

    public UpgradesPanel(Binder binder, Widget parent) : base(binder, parent, "UpgradesPanel", 1000, 1860, "MainButton_Upgrades")
    {
        Card.Y = 30;
        var chip = new Image(Card, "DiamondChip", 640, 40, 320, 76) { Color = Palette.PanelDark, CornerRadius = 38f };
        _ = new Image(chip, "DiamondIcon", 14, 12, 52, 52) { Icon = "diamond", IconColor = Palette.Diamond };
        DiamondText = UiKit.Label(chip, "DiamondText", 76, 0, 230, 76, 40f);
        DiamondText.Align = TextAlign.Left;
        DiamondText.Bold = true;
        DiamondText.Color = Palette.Diamond;
        binder.UIManager.Refusals.Register_CurrencyDisplay(CurrencyType.Diamond, DiamondText);
        Title.Width = 560;
        Title.Align = TextAlign.Left;

        float top = 140f;
        for (int i = 0; i < 7; i++)
        {
            var type = (UpgradeType)i;
            var card = new UpgradeCard(binder, Card, type);
            card.Scale = CardScale;
            float h = card.Height * CardScale;
            // scaled about its centre: place the centre where the scaled card should sit
            card.X = (Card.Width - card.Width) / 2f;
            card.Y = top + h / 2f - card.Height / 2f;
            top += h + 4f;
            Cards[i] = card;
        }
        // below the last card, which ends near 1724
        CloseButton = UiKit.Button(Card, "UpgradesClose", 300, 1740, 400, 100, Palette.Neutral, "Common_Back", binder.LanguageManager);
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
