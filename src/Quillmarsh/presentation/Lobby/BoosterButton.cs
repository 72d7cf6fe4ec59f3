using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// One booster's switch in the lobby: its icon and name, a check while it is on and the endless-supply mark
/// while it is off (using a booster costs nothing, so there is no count to show).
/// </summary>
public sealed class BoosterButton : Button
{
    /// <summary>Icon and colour of each booster: gold, dice, arcana experience.</summary>
    public static readonly (string Icon, Rgba Colour, string NameKey)[] Looks =
    {
        ("coin", Palette.Gold, "ShopItem_GoldBooster"),
        ("dice", Palette.Dice, "ShopItem_DiceBooster"),
        ("star", Palette.Arcana, "ShopItem_ArcanaEXPBooster"),
    };

    public readonly int Index;
    public readonly Image ButtonImage, PlusIcon, CheckIcon;
    public readonly Label AmountText, InifiniteIcon, NameText;

    public BoosterButton(Widget parent, string name, int index, float x, float y, float w, float h, LanguageManager lang)
        : base(parent, name, x, y, w, h)
    {
        if ((uint)index > 2) throw new ArgumentOutOfRangeException(nameof(index), index, "a booster is 0-2");
        Index = index;
        var (icon, colour, key) = Looks[index];
        CornerRadius = h / 2f;
        Shadow = 6f;
        BorderWidth = 3f;
        BorderColor = colour;
        ButtonImage = new Image(this, "BoosterIcon", 14, (h - 64) / 2f, 64, 64) { Icon = icon, IconColor = colour };
        NameText = UiKit.Label(this, "BoosterName", 84, 0, w - 84 - 62, h, 26f, key, lang);
        NameText.Wrap = true;
        NameText.Bold = true;
        PlusIcon = new Image(this, "PlusIcon", w - 56, (h - 40) / 2f, 40, 40) { Icon = "plus", IconColor = Palette.Text };
        AmountText = UiKit.Label(this, "AmountText", w - 120, 0, 60, h, 26f);
        CheckIcon = new Image(this, "CheckIcon", w - 58, (h - 44) / 2f, 44, 44) { Icon = "check", IconColor = Palette.Text };
        InifiniteIcon = UiKit.Label(this, "InfiniteIcon", w - 62, 0, 52, h, 44f);
        InifiniteIcon.Text = "∞";
        InifiniteIcon.Bold = true;
        InifiniteIcon.Color = Palette.TextDim;
    }

    public void Update_UI(bool isOn, Rgba[] colours)
    {
        PlusIcon.Hide();
        AmountText.Hide();
        AmountText.Text = "";
        CheckIcon.SetActive(isOn);
        InifiniteIcon.SetActive(!isOn);
        Color = isOn ? colours[0] : colours[1];
        ButtonImage.IconColor = isOn ? Looks[Index].Colour : LobbyLook.Greyed;
        NameText.Color = isOn ? Palette.Text : Palette.TextDim;
    }
}
