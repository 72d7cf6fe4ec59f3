using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The one-time booster gift: three of each booster, once per record.</summary>
public sealed class BoosterGiveAwayPopupPanel : PopupPanel
{
    public readonly Button TakeButton;

    public BoosterGiveAwayPopupPanel(Binder binder, Widget parent) : base(binder, parent, "BoosterGiveAwayPopupPanel", 820, 760, "BoosterGiveAway_Title", PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        Rgba[] tints = { Palette.Gold, Palette.Dice, Palette.Arcana };
        string[] icons = { "coin", "dice", "star" };
        for (int i = 0; i < 3; i++)
        {
            var chip = new Image(Card, "GiftBooster" + i, 110 + i * 210, 150, 180, 180) { Color = Palette.PanelDark, CornerRadius = 30f };
            _ = new Image(chip, "Icon", 35, 25, 110, 110) { Icon = icons[i], IconColor = tints[i] };
            var n = UiKit.Label(chip, "Count", 0, 130, 180, 50, 34f);
            n.Text = "x3";
            n.Bold = true;
        }
        var body = UiKit.Label(Card, "GiftBody", 50, 350, 720, 220, 34f, "BoosterGiveAway_Description", binder.LanguageManager);
        body.Wrap = true;
        TakeButton = UiKit.Button(Card, "GiftTake", 210, 610, 400, 110, Palette.Success, "Common_Take", binder.LanguageManager);
        TakeButton.Clicked += OnClick_TakeButton;
    }

    public void Open() => Present();

    // the gift has one answer; Esc gives it too rather than throwing the gift away until the next Easy clear
    public override void Close()
    {
        if (Binder.DataManager.Save.HasTakenBoosterGiveAway) Hide();
        else OnClick_TakeButton();
    }

    public void OnClick_TakeButton()
    {
        var save = Binder.DataManager.Save;
        if (save.HasTakenBoosterGiveAway) return;
        save.HasTakenBoosterGiveAway = true;
        Binder.DataManager.Add_Boosters();
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.DataManager.SaveRecord("BoosterGiveAwayPopupPanel");
        Hide();
        // the mailbox's dot was showing this very gift
        Binder.UIManager.LobbyUI.Update_RedDot();
    }
}
