/*
 * Runs the catalogue popup, where nine tabs choose which of nine stacked UnitCardGroup pages is
 * visible. Tabs, locks and pages share one index, the numeric value of UnitType. Open fills all
 * the pages, presents the popup and restores the chosen page, while a tab press goes through
 * ShowEntry and only switches visibility and highlight. RefreshTabs redraws the balance and the
 * locks, and is also called after a purchase on a page.
 */
using System.Globalization;
using System.Text;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>The unit catalogue: a row of the nine kinds and the chosen kind's entry.</summary>
public sealed class UnitCardsPanel : PopupPanel
{
    public readonly UnitCardGroup[] UnitCardGroups = new UnitCardGroup[9];
    public readonly Button[] Tabs = new Button[9];
    private readonly Image[] tabLocks = new Image[9];
    public readonly Label DiamondText;
    public readonly Button CloseButton;
    /// <summary>
    /// Kept when the popup closes, so the catalogue opens again on the page seen last; it starts at
    /// 0.
    /// </summary>
    public int Shown { get; private set; }

    public UnitCardsPanel(Binder binder, Widget parent) : base(binder, parent, "UnitCardsPanel", 1000, 1820, "MainButton_UnitCards", PopupScope.Lobby)
    {
        Title.Width = 560;
        Title.Align = TextAlign.Left;
        var chip = new Image(Card, "CatalogueDiamondChip", 640, 40, 320, 76) { Color = Palette.PanelDark, CornerRadius = 38f };
        _ = new Image(chip, "DiamondIcon", 14, 12, 52, 52) { Icon = "diamond", IconColor = Palette.Diamond };
        DiamondText = UiKit.Label(chip, "CatalogueDiamondText", 76, 0, 230, 76, 40f);
        DiamondText.Align = TextAlign.Left;
        DiamondText.Bold = true;
        DiamondText.Color = Palette.Diamond;
        binder.UIManager.Refusals.Register_CurrencyDisplay(CurrencyType.Diamond, DiamondText);
        for (int k = 0; k < 9; k++)
        {
            // The handler below needs its own copy: a for loop has one k for all its lambdas, and
            // each tab would otherwise pass 9.
            int kind = k;
            var tab = new Button(Card, "CatalogueTab_" + (UnitType)k, 32 + k * 106, 140, 98, 120) { Color = Palette.PanelDark, CornerRadius = 18f };
            var badge = new UnitBadge(tab, "Badge", 9, 20, 80);
            badge.Set((UnitType)k);
            tabLocks[k] = new Image(tab, "Lock", 52, 2, 44, 44) { Icon = "lock", IconColor = Palette.TextDim };
            tab.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); ShowEntry(kind); };
            Tabs[k] = tab;
            UnitCardGroups[k] = new UnitCardGroup(binder, Card, (UnitType)k);
        }
        CloseButton = UiKit.Button(Card, "UnitCardsClose", 300, 1680, 400, 110, Palette.Neutral, "Common_Back", binder.LanguageManager);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        // Skipped while closed, because Open refreshes the tabs anyway.
        binder.DataManager.CurrencyChanged += _ => { if (IsOpen) RefreshTabs(); };
        // Opening again looks up the texts of all pages in the new language; it also sets their
        // isOpenedByDeck to false.
        binder.LanguageManager.LanguageChanged += () => { if (IsOpen) Open(false); };
    }

    public void Open(bool isDeck)
    {
        // Fills the hidden pages too, since ShowEntry does not update the page it reveals.
        foreach (var g in UnitCardGroups) g.Update_UI(isDeck);
        Present();
        ShowEntry(Shown);
        RefreshTabs();
    }

    public void ShowEntry(int kind)
    {
        // A value out of range lands on the nearest page: -1 gives 0 and 9 gives 8.
        Shown = Math.Clamp(kind, 0, 8);
        for (int k = 0; k < 9; k++)
        {
            UnitCardGroups[k].SetActive(k == Shown);
            Tabs[k].BorderColor = k == Shown ? Palette.Gold : Rgba.Clear;
            Tabs[k].BorderWidth = k == Shown ? 5f : 0f;
        }
    }

    public void RefreshTabs()
    {
        // The final 0 in the format makes an empty balance read "0" and not a blank.
        DiamondText.Text = Binder.DataManager.Save.Dia.ToString("#,##0", CultureInfo.InvariantCulture);
        for (int k = 0; k < 9; k++) tabLocks[k].SetActive(!UnitCardGroups[k].IsUnlocked);
    }
}
