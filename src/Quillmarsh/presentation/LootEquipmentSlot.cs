using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// One piece of the opened chest in the result row: its framed icon in the grade's colour, and once dealt
/// with, faded (salvaged, with the stones it gave; or equipped, lifted).
/// </summary>
public sealed class LootEquipmentSlot : Button
{
    public const float Size = 140f;
    public readonly int Index;
    public readonly Image Frame, ItemIcon;
    public readonly Widget EnchantGroup;
    public readonly Label EnchantStoneAmount;
    public bool isSalvaged, isEquipped;

    /// <summary>Where the slot rests in the row (the equip effect lifts it from here).</summary>
    public float RowX, RowY;

    public LootEquipmentSlot(Widget parent, int index) : base(parent, "LootEquipmentSlot" + index, 0, 0, Size, Size)
    {
        Index = index;
        Color = Rgba.Clear;
        PressDepth = 0f;
        Frame = new Image(this, Name + "_Frame", 0, 0, Size, Size) { Color = Palette.PanelDark, CornerRadius = 24f, BorderWidth = 5f, Shadow = 5f };
        ItemIcon = new Image(Frame, Name + "_Icon", 22, 22, 96, 96);
        EnchantGroup = new Image(this, Name + "_Salvage", 10, 92, 120, 48) { Color = Palette.Background.WithAlpha(0.85f), CornerRadius = 24f };
        _ = new Image(EnchantGroup, "Icon", 6, 6, 36, 36) { Icon = "stone", IconColor = EquipmentLook.Stone };
        EnchantStoneAmount = UiKit.Label(EnchantGroup, Name + "_SalvageAmount", 42, 0, 74, 48, 30f);
        EnchantStoneAmount.Bold = true;
        EnchantStoneAmount.Color = EquipmentLook.Stone;
        EnchantGroup.Hide();
    }

    public bool IsDealtWith => isSalvaged || isEquipped;

    /// <summary>A fresh piece: its icon and colour, not yet dealt with.</summary>
    public void Set_Piece(string icon, Rgba colour)
    {
        ItemIcon.Icon = icon;
        ItemIcon.IconColor = colour;
        Frame.BorderColor = colour;
        isSalvaged = false;
        isEquipped = false;
        Set_Faded(false);
        EnchantGroup.Hide();
        EnchantGroup.Scale = 1f;
    }

    public void Set_Faded(bool faded)
    {
        Frame.Alpha = faded ? EquipmentLook.DoneAlpha : 1f;
    }

    /// <summary>Salvaged: faded, with the stones it gave.</summary>
    public void Show_Salvaged(int stones, bool animated)
    {
        isSalvaged = true;
        EnchantStoneAmount.Text = "+" + stones.ToString(CultureInfo.InvariantCulture);
        EnchantGroup.Show();
        if (!animated)
        {
            Set_Faded(true);
            return;
        }
        World.Tweens.Fade(Frame, EquipmentLook.DoneAlpha, 0.4f);
        EnchantGroup.Scale = 0f;
        World.Tweens.ScaleWidget(EnchantGroup, 1f, 0.25f, Ease.OutBack);
    }

    /// <summary>Equipped: faded and lifted out of the row.</summary>
    public void Show_Equipped(bool animated)
    {
        isEquipped = true;
        if (!animated)
        {
            Set_Faded(true);
            Y = RowY - 50f;
            return;
        }
        World.Tweens.Fade(Frame, EquipmentLook.DoneAlpha, 0.4f);
        World.Tweens.MoveWidget(this, new System.Numerics.Vector2(RowX, RowY - 50f), 0.4f);
    }
}
