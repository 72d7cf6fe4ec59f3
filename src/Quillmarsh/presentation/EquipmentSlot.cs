using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// One piece shown whole: its slot name, the framed icon in the grade's colour with the enchant level, the
/// two option lines and the grade's roll ranges. The equipment window's three equipped slots and the enchant
/// panel's before and after are these.
/// </summary>
public sealed class EquipmentSlot : Button
{
    private readonly Binder binder;
    public readonly int Index;
    public readonly Label TypeText;
    public readonly Image Frame, ItemIcon;
    public readonly Label EnchantText, OptionText, RangeText;
    public readonly Image Blinker;
    public UnitEquipment? Piece { get; private set; }
    private readonly Wait blinkWait = Wait.Seconds(0.45f);

    public EquipmentSlot(Binder binder, Widget parent, string name, int index, float x, float y) : base(parent, name, x, y, 300, 400)
    {
        this.binder = binder;
        Index = index;
        Color = Palette.PanelDark;
        CornerRadius = 24f;
        PressDepth = 2f;
        Blinker = new Image(this, name + "_Blinker", -6, -6, 312, 412) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 6f, CornerRadius = 28f };
        Blinker.Hide();
        TypeText = UiKit.Label(this, name + "_Type", 0, 8, 300, 40, 28f);
        TypeText.Color = Palette.TextDim;
        Frame = new Image(this, name + "_Frame", 80, 52, 140, 140) { Color = Palette.Panel, CornerRadius = 26f, BorderWidth = 5f, Shadow = 4f };
        ItemIcon = new Image(Frame, name + "_Icon", 20, 20, 100, 100) { Icon = EquipmentLook.Icons[index] };
        EnchantText = UiKit.Label(this, name + "_Enchant", 200, 44, 96, 44, 32f);
        EnchantText.Bold = true;
        EnchantText.Outline = true;
        EnchantText.Color = Palette.Gold;
        OptionText = UiKit.Label(this, name + "_Options", 8, 200, 284, 120, 24f);
        OptionText.Wrap = true;
        RangeText = UiKit.Label(this, name + "_Range", 8, 322, 284, 72, 22f);
        RangeText.Color = Palette.TextDim;
    }

    /// <summary>The piece with its totals (or the given texts), as the window's equipped row shows it.</summary>
    public void Set_Equipment(UnitEquipment piece, OptionShowType showType = OptionShowType.Total) => Show_Piece(piece, showType, piece.Enchant);

    /// <summary>The piece as one more enchant level would make it: the totals with their gains, the next level.</summary>
    public void Set_EnchantPreviewEquipment(UnitEquipment piece) => Show_Piece(piece, OptionShowType.EnchantPreview, piece.Enchant + 1);

    private void Show_Piece(UnitEquipment piece, OptionShowType showType, int enchant)
    {
        ArgumentNullException.ThrowIfNull(piece);
        Piece = piece;
        var ui = binder.UIManager;
        var colour = ui.Get_EquipmentColor((int)piece.EquipmentGrade);
        Frame.BorderColor = colour;
        ItemIcon.Icon = ui.Get_EquipmentIcon((int)piece.EquipmentType);
        TypeText.Text = binder.LanguageManager.Get_ByKey("EquipmentType_" + piece.EquipmentType);
        ItemIcon.IconColor = piece.IsEmpty ? colour.WithAlpha(0.6f) : colour;
        EnchantText.Text = binder.LanguageManager.Get_Enchant(enchant);
        if (piece.IsEmpty)
        {
            OptionText.Text = "<color=grey>" + binder.LanguageManager.Get_ByKey("UnitEquipments_Empty") + "</color>";
            RangeText.Text = "";
            return;
        }
        OptionText.Text = OptionsText(binder, piece, showType);
        RangeText.Text = piece.Get_OptionRangeToString(true);
    }

    /// <summary>The two option lines of a piece in the chosen form.</summary>
    public static string OptionsText(Binder binder, UnitEquipment piece, OptionShowType showType)
    {
        var em = binder.EquipmentManager;
        var first = new EquipmentOptionValues(piece.BaseOptionValues[0], piece.TotalOptionValues[0], em.Get_IsMaxRollValue(piece, true), piece.Get_EnchantAddOption(true));
        var second = new EquipmentOptionValues(piece.BaseOptionValues[1], piece.TotalOptionValues[1], em.Get_IsMaxRollValue(piece, false), piece.Get_EnchantAddOption(false));
        return binder.LanguageManager.Get_EquipmentOptions(piece.EquipmentType, showType, first, second);
    }

    /// <summary>The gold outline pulses while the enchant panel waits for a slot to be chosen.</summary>
    public void Set_Blink(bool on)
    {
        StopRoutine("Blink");
        Blinker.SetActive(on);
        if (on && ActiveInHierarchy) StartRoutine("Blink", Blink());
    }

    private System.Collections.IEnumerator Blink()
    {
        while (true)
        {
            Blinker.Alpha = 1f;
            yield return blinkWait;
            Blinker.Alpha = 0.25f;
            yield return blinkWait;
        }
    }
}
