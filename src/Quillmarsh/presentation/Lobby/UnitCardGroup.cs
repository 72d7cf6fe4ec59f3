/*
 * Shows one unit kind's page in the catalogue and sells that kind for diamonds. The constructor
 * lays out the widgets once, mostly without text; Update_UI then fills them from the language
 * manager and UnitStats and shows either the owned mark or the purchase button. Refresh_Affordable
 * sets how that button looks against the current balance. A purchase starts in
 * OnClick_PurchaseButton, which takes the payment, sets the unlock flag in the save, redraws this
 * page and then has UnitCardsPanel redraw its tabs. The save holds the only copy of the owned
 * state.
 */
using System.Globalization;
using System.Text;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>One kind in the catalogue: what it is, its grade-D figures, its two arcana cards and its price.</summary>
public sealed class UnitCardGroup : Widget
{
    private readonly Binder binder;
    public readonly UnitType UnitType;
    public readonly Label NameText, Description, AttackTypeTitleText, AttackTypeValueText, FactorText, ValueText, UnlockCost;
    public readonly Image PurchasedMark;
    public readonly Button PurchaseButton;
    public readonly UnitBadge UnitIcon;
    public readonly UnitSkillDescription UnitSkillDescription;
    /// <summary>
    /// Shared by the two stat columns in Update_UI, so it has to be cleared before each one is
    /// built.
    /// </summary>
    private readonly StringBuilder sb = new();
    /// <summary>
    /// Keeps the last argument of Update_UI, so that the redraw after a purchase can pass the same
    /// value again.
    /// </summary>
    public bool isOpenedByDeck;

    public UnitCardGroup(Binder binder, Widget parent, UnitType kind) : base(parent, "UnitCardGroup_" + kind, 0, 280, 1000, 1330)
    {
        this.binder = binder;
        UnitType = kind;
        UnitIcon = new UnitBadge(this, "UnitIcon", 50, 10, 200);
        UnitIcon.Set(kind);
        NameText = UiKit.Label(this, "Name", 290, 10, 670, 90, 56f);
        NameText.Align = TextAlign.Left;
        NameText.Bold = true;
        AttackTypeTitleText = UiKit.Label(this, "AttackTypeTitle", 290, 110, 330, 56, 30f);
        AttackTypeTitleText.Align = TextAlign.Left;
        AttackTypeTitleText.Color = Palette.TextDim;
        AttackTypeValueText = UiKit.Label(this, "AttackTypeValue", 620, 110, 340, 56, 32f);
        AttackTypeValueText.Align = TextAlign.Right;
        AttackTypeValueText.Color = LobbyLook.AttackRing[(int)UnitKind.Of(kind).AttackType];
        var stats = new Image(this, "StatsBox", 290, 170, 670, 150) { Color = Palette.PanelDark, CornerRadius = 20f };
        FactorText = UiKit.Label(stats, "Factors", 24, 6, 400, 138, 30f);
        FactorText.Align = TextAlign.Left;
        FactorText.Color = Palette.TextDim;
        ValueText = UiKit.Label(stats, "Values", 400, 6, 246, 138, 30f);
        ValueText.Align = TextAlign.Right;
        ValueText.Bold = true;
        Description = UiKit.Label(this, "Description", 50, 345, 900, 150, 32f);
        Description.Wrap = true;
        Description.Align = TextAlign.Left;
        UnitSkillDescription = new UnitSkillDescription(binder, this, "Skills", 40, 520, 920, 560);

        PurchasedMark = new Image(this, "PurchasedMark", 300, 1120, 400, 110) { Color = Palette.PanelDark, CornerRadius = 55f, BorderColor = Palette.Success, BorderWidth = 3f };
        _ = new Image(PurchasedMark, "Check", 30, 25, 60, 60) { Icon = "check", IconColor = Palette.Success };
        var owned = UiKit.Label(PurchasedMark, "Owned", 90, 0, 290, 110, 38f, "Common_UnitPurchased", binder.LanguageManager);
        owned.Color = Palette.Success;
        owned.Bold = true;
        PurchaseButton = UiKit.Button(this, "UnitPurchase_" + kind, 300, 1110, 400, 130, Palette.Diamond, null, null, 44f);
        _ = new Image(PurchaseButton, "DiamondIcon", 40, 35, 60, 60) { Icon = "diamond", IconColor = Palette.Text };
        // The price uses the button's own label, so it hides and shows with the button. It is
        // moved to x 90 to sit beside the icon and ends at 380 inside the 400 wide button.
        UnlockCost = PurchaseButton.Label!;
        UnlockCost.X = 90;
        UnlockCost.Width = 290;
        PurchaseButton.Clicked += OnClick_PurchaseButton;
    }

    /// <summary>
    /// Read from the save on each call, so a purchase counts as soon as the flag is set, even
    /// before a redraw.
    /// </summary>
    public bool IsUnlocked => binder.DataManager.Save.UnitUnlocks[(int)UnitType];

    public void Update_UI(bool isDeck)
    {
        isOpenedByDeck = isDeck;
        var lang = binder.LanguageManager;
        // The text keys are built from the enum member's name, so renaming a UnitType member also
        // changes the keys looked up here.
        NameText.Text = lang.Get_ByKey("UnitType_" + UnitType);
        Description.Text = lang.Get_ByKey("UnitDescription_" + UnitType);
        AttackTypeTitleText.Text = lang.Get_ByKey("AttackType_Title");
        AttackTypeValueText.Text = "<b>" + lang.Get_ByKey("AttackType_" + UnitStats.Get_AttackType(UnitType)) + "</b>";
        sb.Clear();
        // Labels and figures are two separate texts that line up row by row. A stat added or moved
        // here must be added or moved in the values below too.
        sb.Append(lang.Get_ByKey("UnitStats_Damage")).Append('\n')
          .Append(lang.Get_ByKey("UnitStats_Range")).Append('\n')
          .Append(lang.Get_ByKey("UnitStats_AttackSpeed"));
        FactorText.Text = sb.ToString();
        sb.Clear();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(UnitStats.Get_Damage(binder, UnitType).ToString(inv)).Append('\n')
          .Append(UnitStats.Get_Range(binder, UnitType).ToString(inv)).Append('\n')
          .Append(UnitStats.Get_AttackSpeed(UnitType).ToString("G", inv)).Append('\n');
        ValueText.Text = sb.ToString();
        UnitSkillDescription.Update_Data(UnitType);
        bool unlocked = IsUnlocked;
        PurchasedMark.SetActive(unlocked);
        PurchaseButton.SetActive(!unlocked);
        // Writes 1500 as "1,500"; with this format a price of 0 would give an empty text.
        if (!unlocked) UnlockCost.Text = UnitStats.Get_UnlockCost(UnitType).ToString("#,###", inv);
        Refresh_Affordable();
    }

    /// <summary>Short of diamonds, the unlock button greys and its price turns to the danger colour.</summary>
    public void Refresh_Affordable()
    {
        // A balance exactly equal to the price is enough.
        bool can = binder.DataManager.Save.Dia >= UnitStats.Get_UnlockCost(UnitType);
        PurchaseButton.Enabled = can;
        UnlockCost.Color = can ? Palette.Text : Palette.Danger;
    }

    public void OnClick_PurchaseButton()
    {
        // the button is hidden once the kind is owned; a second unlock is never paid for
        if (IsUnlocked) return;
        // Purchase decides and charges in one call. When it returns false the method ends here,
        // before anything is unlocked.
        if (!binder.DataManager.Purchase(CurrencyType.Diamond, UnitStats.Get_UnlockCost(UnitType)))
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
        // Set only after the payment went through, and before the calls below: Update_UI reads it
        // to swap the button for the owned mark, and SAVE must come after the change.
        binder.DataManager.Save.UnitUnlocks[(int)UnitType] = true;
        Update_UI(isOpenedByDeck);
        binder.UIManager.LobbyUI.Update_RedDot();
        Util.SAVE(binder, "UnitCardGroup/OnClick_PurchaseButton()");
        // The tab's lock follows IsUnlocked. A refresh set off during the payment itself would
        // still have seen the old flag, so the tabs are redrawn here.
        binder.UIManager.UnitCardsPanel.RefreshTabs();
    }
}
