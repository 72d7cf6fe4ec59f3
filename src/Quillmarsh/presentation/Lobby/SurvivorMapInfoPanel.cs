using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The survivor category's equipment panel in the lobby: the enchant stones, and every unit kind with its
/// three pieces. When a chest opening was cut short (the program stopped in the middle of one), it offers
/// to finish it.
/// </summary>
public sealed class SurvivorMapInfoPanel : Image
{
    private readonly Binder binder;
    public readonly UnitItemInfoButton[] UnitItemInfoButtons = new UnitItemInfoButton[9];
    public readonly Label EnchantStoneAmount;
    private RemainingDrawAlert? remainingDrawAlert;

    /// <summary>Made when first needed, so it lies over every lobby window built before it.</summary>
    public RemainingDrawAlert RemainingDrawAlertGroup => remainingDrawAlert ??= new RemainingDrawAlert(binder, binder.UIManager.PopupCanvas, this);

    public SurvivorMapInfoPanel(Binder binder, Widget parent, float x, float y) : base(parent, "SurvivorMapInfoPanel", x, y, 1000, 320)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        Color = Palette.Panel;
        CornerRadius = 28f;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        Shadow = 10f;
        var title = UiKit.Label(this, "SurvivorMapInfoTitle", 24, 8, 240, 56, 34f, "UnitItemsInfoPanel_Title", lang);
        title.Bold = true;
        title.Align = TextAlign.Left;
        var hint = UiKit.Label(this, "SurvivorMapInfoHint", 250, 8, 520, 56, 24f, "UnitItemsInfoPanel_Hint", lang);
        hint.Color = Palette.TextDim;
        hint.Align = TextAlign.Left;
        var stoneChip = new Image(this, "SurvivorStoneChip", 780, 10, 196, 52) { Color = Palette.PanelDark, CornerRadius = 26f };
        _ = new Image(stoneChip, "Icon", 10, 4, 44, 44) { Icon = "stone", IconColor = EquipmentLook.Stone };
        EnchantStoneAmount = UiKit.Label(stoneChip, "SurvivorStoneAmount", 58, 0, 128, 52, 32f);
        EnchantStoneAmount.Bold = true;
        EnchantStoneAmount.Color = EquipmentLook.Stone;
        EnchantStoneAmount.Align = TextAlign.Left;
        for (int i = 0; i < 9; i++)
            UnitItemInfoButtons[i] = new UnitItemInfoButton(binder, this, (UnitType)i, 10 + i * 109.5f, 68);
        binder.EquipmentManager.EquipmentChanged += () => { if (ActiveInHierarchy) Update_UI(); };
        binder.DataManager.CurrencyChanged += c => { if (c == CurrencyType.EnchantStone && ActiveInHierarchy) Update_UI(); };
        binder.DataManager.EnchantStoneAdded += _ => { if (ActiveInHierarchy) Update_UI(); };
    }

    /// <summary>Refreshes and shows; an opening cut short offers to be finished.</summary>
    public void Open()
    {
        Update_UI();
        Show();
        if (binder.EquipmentManager.HasBackUp && !binder.UIManager.UnitEquipmentsPopupPanel.IsOpen) RemainingDrawAlertGroup.Open();
    }

    public void Update_UI()
    {
        EnchantStoneAmount.Text = binder.DataManager.Save.EnchantStone.ToString(CultureInfo.InvariantCulture);
        foreach (var b in UnitItemInfoButtons) b.Update_Button();
    }

    public void OnClick_RemainingDrawAlert_ConfirmButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        RemainingDrawAlertGroup.Hide();
        binder.UIManager.UnitEquipmentsPopupPanel.OpenByBackup();
    }

    /// <summary>The interrupted opening is given up: its pieces are gone and the alert will not come back.</summary>
    public void OnClick_RemainingDrawAlert_CancelButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        RemainingDrawAlertGroup.Hide();
        binder.EquipmentManager.Delete_BackUp();
    }

    public void Close() => Hide();
}
