/*
 * Draws one tile of the challenge upgrade panel and passes its presses on. The picture is fixed at
 * construction by Picture, while title and level stay empty until UpdateUI fills them from the
 * language and challenge managers. A press buys nothing: it goes to ChallengeUpgradePopupPanel,
 * which moves the highlight here and opens the information popup. That popup also copies its
 * picture from IconImage.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>One challenge upgrade on the upgrade panel: its picture, its title and its level over five.</summary>
public sealed class ChallengeUpgradeButton : Button
{
    public const float ButtonWidth = 216f, ButtonHeight = 178f;

    private readonly Binder binder;
    /// <summary>
    /// One number with several uses: the tile's place in the panel's UpgradeButtons, the
    /// ChallengeUpgradeType value, and the index given to the managers for title and level. These
    /// must stay in step if upgrades are added or reordered.
    /// </summary>
    public readonly int UpgradeIndex;
    public readonly Image IconImage;
    public readonly Label TitleText;
    public readonly Label LvText;
    public readonly Image Highlight;

    public ChallengeUpgradeButton(Binder binder, Widget parent, int upgradeIndex, float x, float y)
        : base(parent, "ChallengeUpgrade" + (ChallengeUpgradeType)upgradeIndex, x, y, ButtonWidth, ButtonHeight)
    {
        this.binder = binder;
        UpgradeIndex = upgradeIndex;
        Color = Palette.PanelDark;
        CornerRadius = 22f;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        Shadow = 4f;
        // A clear image with only a gold border, reaching 6 past the tile on each side: 228 by 190
        // around 216 by 178. It starts hidden, and the panel's Select switches it so that one tile
        // is marked at a time.
        Highlight = new Image(this, "Highlight", -6, -6, ButtonWidth + 12, ButtonHeight + 12) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 6f, CornerRadius = 26f };
        Highlight.Hide();
        var (icon, colour) = Picture(upgradeIndex);
        IconImage = new Image(this, "Icon", (ButtonWidth - 64f) / 2f, 10, 64, 64) { Icon = icon, IconColor = colour };
        TitleText = UiKit.Label(this, "Title", 6, 74, ButtonWidth - 12, 56, 22f);
        TitleText.Wrap = true;
        LvText = UiKit.Label(this, "Level", 6, 128, ButtonWidth - 12, 44, 32f);
        LvText.Bold = true;
        Clicked += OnClick_Button;
    }

    /// <summary>The picture of each upgrade: what it strengthens, in that thing's colour.</summary>
    public static (string Icon, Rgba Colour) Picture(int index)
    {
        var type = (ChallengeUpgradeType)index;
        // The cast accepts any number, so an index without an arm of its own does not throw; it
        // falls to the last arm and gets the gold dice. A new upgrade type therefore shows that
        // picture until it is given an arm. Unit upgrades share the person icon and differ by the
        // unit's badge colour.
        return type switch
        {
            ChallengeUpgradeType.BaseDamage => ("plus", Palette.Crown),
            ChallengeUpgradeType.SwordMan => ("person", Units.UnitKind.Of(UnitType.Swordsman).BadgeColour),
            ChallengeUpgradeType.Archer => ("person", Units.UnitKind.Of(UnitType.Archer).BadgeColour),
            ChallengeUpgradeType.Magician => ("person", Units.UnitKind.Of(UnitType.Magician).BadgeColour),
            ChallengeUpgradeType.AxeMan => ("person", Units.UnitKind.Of(UnitType.AxeMan).BadgeColour),
            ChallengeUpgradeType.CannonMan => ("person", Units.UnitKind.Of(UnitType.CannonMan).BadgeColour),
            ChallengeUpgradeType.MagicSwordMan => ("person", Units.UnitKind.Of(UnitType.MagicSwordMan).BadgeColour),
            ChallengeUpgradeType.Berserker => ("person", Units.UnitKind.Of(UnitType.Berserker).BadgeColour),
            ChallengeUpgradeType.SpearMan => ("person", Units.UnitKind.Of(UnitType.SpearMan).BadgeColour),
            ChallengeUpgradeType.Wizard => ("person", Units.UnitKind.Of(UnitType.Wizard).BadgeColour),
            ChallengeUpgradeType.YellowJewel => ("diamond", Palette.Gold),
            ChallengeUpgradeType.PurpleJewel => ("diamond", Palette.Arcana),
            ChallengeUpgradeType.GreenJewel => ("diamond", Palette.Success),
            ChallengeUpgradeType.RedJewel => ("diamond", Palette.Danger),
            ChallengeUpgradeType.Reroll => ("dice", Palette.Dice),
            ChallengeUpgradeType.Remove => ("cross", Palette.Danger),
            ChallengeUpgradeType.UnitGradeChance => ("star", Palette.Gold),
            ChallengeUpgradeType.JewelStackChance => ("diamond", Palette.Diamond),
            ChallengeUpgradeType.CardToArc => ("cards", Palette.Arcana),
            _ => ("dice", Palette.Gold),
        };
    }

    /// <summary>
    /// Called for each tile by the panel's Update_UI, which runs when it opens, after an upgrade or
    /// a reset, and on a language change while open.
    /// </summary>
    public void UpdateUI()
    {
        var c = binder.ChallengeModeManager;
        TitleText.Text = binder.LanguageManager.Get_ChallengeUpgradeTitle(UpgradeIndex);
        LvText.Text = c.Get_LevelString(UpgradeIndex);
    }

    public void OnClick_Button()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.ChallengeUpgradePopupPanel.OnClick_UpgradeButton(UpgradeIndex);
    }
}
