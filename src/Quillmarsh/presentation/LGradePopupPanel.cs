/*
 * Lets the player trade RRR units for an L card of the same kind. Open refreshes the row of kind
 * buttons that fits the current mode, picks a Qualified one as the focus and shows the popup. A
 * tap on a button comes back through OnButtonClicked, which moves the focus and redraws the
 * details with Update_Info. Both purchase buttons lead to Produce, which checks the conditions
 * again, takes the price and creates the card. The state they share is
 * Focused_LGradeUnitButtonIndex, a position in the row in use, which Get_Kind turns into a unit
 * kind.
 */
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The L-grade workshop: one button per deck slot (every kind on survivor maps), the chosen kind's L card,
/// and the two ways to make it, one RRR unit and 150 diamonds, or two RRR units.
/// </summary>
public sealed class LGradePopupPanel : PopupPanel
{
    /// <summary>
    /// Fixes how many deck buttons are built. If the saved deck is shorter, Get_Kind answers -1 for
    /// the buttons past its end.
    /// </summary>
    public const int DeckSlots = 6;
    public readonly LanguageManager Language;
    public readonly LayoutGroup UnitButtonsGroup;
    public readonly LGradeUnitButton[] UnitButtons = new LGradeUnitButton[DeckSlots];
    public readonly LayoutGroup AllUnitButtonsGroup;
    public readonly LGradeUnitButton[] AllUnitButtons = new LGradeUnitButton[UnitManager.KindCount];
    public readonly Label NoneDescription;
    public readonly Image ResultCard;
    public readonly Image InfoPanel;
    public readonly Image FeaturePanel;
    public readonly UnitBadge ResultCardUnitIcon;
    public readonly Label ResultCardUnitName;
    public readonly Button Purchase1Button, Purchase2Button;
    public readonly Image Purchase1ButtonBlockCover, Purchase2ButtonBlockCover;
    public readonly Label CardFullAlert;
    public readonly Button CloseButton;
    /// <summary>
    /// A position in the row in use, not a kind: a deck slot, or the kind itself when the mode
    /// draws every kind. -1 means nothing is focused. Code that needs the kind should read
    /// FocusedKind.
    /// </summary>
    public int Focused_LGradeUnitButtonIndex = -1;

    /// <summary>
    /// Both button rows are built here once and Open only switches between them, so a change of
    /// mode needs no new widgets.
    /// </summary>
    public LGradePopupPanel(Binder binder, Widget parent) : base(binder, parent, "LGradePopupPanel", 980, 1180, "LGradePopup_Title", PopupScope.Board)
    {
        // Must be set before the unit buttons are built, because their constructor reads
        // popup.Language for the owned mark.
        Language = binder.LanguageManager;
        var lang = Language;
        Title.Color = Palette.Grades[(int)UnitGrade.L];
        CloseButton = new Button(Card, "LGradePopupPanel_Close", 980 - 110, 26, 84, 84) { Color = Palette.Neutral, Icon = "close", IconColor = Palette.Text };
        CloseButton.Clicked += () => { Sound(SFXType.UI_OnButton); Close(); };
        // a tap beside the card closes it, as the close button does
        var veilButton = new Button(VeilImage, "LGradePopupPanel_VeilButton", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Rgba.Clear, PressDepth = 0f };
        veilButton.Clicked += () => { Sound(SFXType.UI_OnButton); Close(); };

        // Six buttons of 136 and five gaps of 14 take 886 of the 920 units of width, so another
        // slot would need narrower buttons.
        UnitButtonsGroup = new LayoutGroup(Card, "UnitButtonsGroup", LayoutDirection.Horizontal, 30, 130, 920, 190) { Spacing = 14f };
        for (int i = 0; i < DeckSlots; i++) UnitButtons[i] = new LGradeUnitButton(this, UnitButtonsGroup, "LGradeDeckButton" + i, i, 136, 180);
        AllUnitButtonsGroup = new LayoutGroup(Card, "AllUnitButtonsGroup", LayoutDirection.Horizontal, 20, 130, 940, 190) { Spacing = 8f };
        for (int i = 0; i < AllUnitButtons.Length; i++) AllUnitButtons[i] = new LGradeUnitButton(this, AllUnitButtonsGroup, "LGradeKindButton" + i, i, 96, 160);

        // Shares its place on the card with ResultCard and the two panels beside it; Update_Info
        // shows either this text or those three.
        NoneDescription = UiKit.Label(Card, "NoneDescription", 60, 350, 860, 420, 34f, "LGradePopupPanel_NoneDescription", lang);
        NoneDescription.Wrap = true;

        var l = Palette.Grades[(int)UnitGrade.L];
        ResultCard = new Image(Card, "ResultCard", 40, 350, 300, 420) { Color = Palette.PanelDark, BorderColor = l, BorderWidth = 6f, CornerRadius = 26f, Shadow = 8f };
        var grade = UiKit.Label(ResultCard, "ResultCardGrade", 0, 16, 300, 70, 56f);
        grade.Text = "L";
        grade.Bold = true;
        grade.Outline = true;
        grade.Color = l;
        ResultCardUnitIcon = new UnitBadge(ResultCard, "ResultCardUnitIcon", 60, 100, 180);
        ResultCardUnitName = UiKit.Label(ResultCard, "ResultCardUnitName", 10, 310, 280, 80, 36f);
        ResultCardUnitName.Bold = true;

        InfoPanel = UiKit.Panel(Card, "InfoPanel", 360, 350, 580, 200, Palette.PanelDark);
        var info = UiKit.Label(InfoPanel, "InfoText", 20, 10, 540, 180, 28f, "LGradePopupPanel_CommonDescription", lang);
        info.Wrap = true;
        FeaturePanel = UiKit.Panel(Card, "FeaturePanel", 360, 570, 580, 200, Palette.PanelDark);
        var feature = UiKit.Label(FeaturePanel, "FeatureText", 20, 10, 540, 180, 28f, "LGradePopupPanel_LGradeFeatureDescription", lang);
        feature.Wrap = true;
        feature.Color = Palette.Gold;

        // the two recipes, drawn as what they take: one RRR and diamonds, or two RRR
        Purchase1Button = UiKit.Button(Card, "LGradePurchase1Button", 40, 800, 440, 170, Palette.Diamond);
        Recipe(Purchase1Button, 1, true);
        Purchase2Button = UiKit.Button(Card, "LGradePurchase2Button", 500, 800, 440, 170, Palette.Success);
        Recipe(Purchase2Button, 2, false);
        Purchase1Button.Clicked += OnClick_Purchase1;
        Purchase2Button.Clicked += OnClick_Purchase2;
        Purchase1ButtonBlockCover = BlockCover(Purchase1Button);
        Purchase2ButtonBlockCover = BlockCover(Purchase2Button);

        CardFullAlert = UiKit.Label(Card, "CardFullAlert", 40, 990, 900, 110, 32f, "LGradePopupCardFullAlert", lang);
        CardFullAlert.Color = Palette.Danger;
        CardFullAlert.Bold = true;
        CardFullAlert.Wrap = true;
        CardFullAlert.SetActive(false);
        // Unit names are written by code in these two calls, so they have to run again for the new
        // language. A closed popup can skip this, since Open runs both before it shows.
        lang.LanguageChanged += () =>
        {
            if (!IsOpen) return;
            Refresh_Buttons();
            Update_Info();
        };
    }

    /// <summary>
    /// Goes through the button, so Escape plays the same sound and closes the same way as a tap.
    /// </summary>
    public override void OnEscape() => CloseButton.Click();

    public override void OnKeys(InputState input) => _ = OpenSettingsOnP(input);

    /// <summary>
    /// With diamonds, the RRR text keeps to the upper part of the button (14 to 94) and the icon
    /// and price go below it. Without them the text gets the full height.
    /// </summary>
    private void Recipe(Button b, int rrr, bool withDiamonds)
    {
        b.Label!.Text = "<color=#FFFFFF>RRR</color> ×" + rrr;
        b.Label.FontSize = 44f;
        b.Label.Y = withDiamonds ? 14f : 0f;
        b.Label.Height = withDiamonds ? 80f : b.Height;
        if (!withDiamonds) return;
        _ = new Image(b, b.Name + "_DiaIcon", 130, 100, 52, 52) { Icon = "diamond", IconColor = Palette.Text };
        var price = UiKit.Label(b, b.Name + "_DiaPrice", 186, 94, 140, 64, 40f);
        // Reads the same constant that Produce charges, so the price shown and the price paid
        // can't drift apart.
        price.Text = "+ " + UnitManager.LGradeDiamondPrice;
        price.Bold = true;
        price.Outline = true;
        price.Align = TextAlign.Left;
    }

    /// <summary>
    /// Takes its size and corners from the button, so it must be made after those are set.
    /// Update_Info shows it while the recipe can't be met.
    /// </summary>
    private static Image BlockCover(Button b) =>
        new(b, b.Name + "_BlockCover", 0, 0, b.Width, b.Height) { Color = Palette.PanelDark.WithAlpha(0.78f), CornerRadius = b.CornerRadius };

    internal void Sound(SFXType t) => Binder.SoundManager.PlaySFX(t);

    private bool DrawsEveryKind => Binder.GameManager.CurMode.DrawsEveryKind;

    /// <summary>
    /// The row that Get_Kind indexes for the current mode. Both read DrawsEveryKind at each call,
    /// so positions and kinds stay in step.
    /// </summary>
    private LGradeUnitButton[] Buttons => DrawsEveryKind ? AllUnitButtons : UnitButtons;

    /// <summary>The kind a button stands for: its own kind on survivor maps, else the kind in its deck slot (−1 empty).</summary>
    public int Get_Kind(int index)
    {
        // Lets the "no focus" value pass straight through as "no kind", so callers need to test
        // only for a negative kind.
        if (index < 0) return -1;
        if (DrawsEveryKind) return index < UnitManager.KindCount ? index : -1;
        var deck = Binder.DataManager.Save.UnitDeck;
        return index < deck.Length ? deck[index] : -1;
    }

    public void Open()
    {
        // Drops the focus of the last visit. If no button turns out to be Qualified it stays -1,
        // and the popup opens with NoneDescription.
        Focused_LGradeUnitButtonIndex = -1;
        CardFullAlert.SetActive(false);
        bool survivor = DrawsEveryKind;
        AllUnitButtonsGroup.SetActive(survivor);
        UnitButtonsGroup.SetActive(!survivor);
        var buttons = Buttons;
        // Has to come before the search below, which reads the Status this call writes.
        Refresh_Buttons();
        // survivor maps: the last qualified kind; a deck: the first qualified slot
        if (survivor)
        {
            // There is no break, so the last match wins: with 2 and 5 Qualified, the focus ends on
            // 5.
            for (int i = 0; i < buttons.Length; i++)
                if (buttons[i].Status == LGradeUnitButtonStatus.Qualified) Focused_LGradeUnitButtonIndex = i;
        }
        else
        {
            // Counts down, so the lowest match is written last: with 2 and 5 Qualified, the focus
            // ends on 2.
            for (int i = buttons.Length - 1; i >= 0; i--)
                if (buttons[i].Status == LGradeUnitButtonStatus.Qualified) Focused_LGradeUnitButtonIndex = i;
        }
        UnitButtonsGroup.Layout();
        AllUnitButtonsGroup.Layout();
        Update_Info();
        Present();
    }

    private void Refresh_Buttons()
    {
        var buttons = Buttons;
        var um = Binder.UnitManager;
        for (int i = 0; i < buttons.Length; i++)
        {
            int kind = Get_Kind(i);
            var status = um.IsQualifiedToProduceLGradeWithConditions(kind);
            // An empty slot is passed as null rather than as a UnitType made from -1, and the
            // button then hides its portrait and name.
            buttons[i].Update_Button(status, kind < 0 ? null : (UnitType)kind, Language);
        }
    }

    /// <summary>
    /// Called by a unit button that is neither Owned nor Empty. The kind may still lack the means
    /// for both recipes, in which case both covers stay on. The alert belonged to an earlier
    /// attempt, so it goes.
    /// </summary>
    public void OnButtonClicked(int index)
    {
        Focused_LGradeUnitButtonIndex = index;
        CardFullAlert.SetActive(false);
        Update_Info();
    }

    public int FocusedKind => Get_Kind(Focused_LGradeUnitButtonIndex);

    public void Update_Info()
    {
        int kind = FocusedKind;
        bool focus = kind >= 0;
        NoneDescription.SetActive(!focus);
        ResultCard.SetActive(focus);
        InfoPanel.SetActive(focus);
        FeaturePanel.SetActive(focus);
        var um = Binder.UnitManager;
        // Each recipe is tested by itself, so one can be open while the other is covered. Testing
        // focus first keeps -1 away from the unit manager.
        bool can1 = focus && um.Has_OneCardsWithDia(kind);
        bool can2 = focus && um.Has_TwoCards(kind);
        Purchase1ButtonBlockCover.SetActive(!can1);
        Purchase2ButtonBlockCover.SetActive(!can2);
        var buttons = Buttons;
        for (int i = 0; i < buttons.Length; i++) buttons[i].Set_OnSelectFrame(i == Focused_LGradeUnitButtonIndex);
        // Clears the frames of the row not in use, so none is left over from a visit in the other
        // mode.
        foreach (var b in (DrawsEveryKind ? UnitButtons : AllUnitButtons)) b.Set_OnSelectFrame(false);
        if (focus)
        {
            ResultCardUnitIcon.Set((UnitType)kind, UnitGrade.L);
            ResultCardUnitName.Text = Language.Get_ByKey($"UnitType_{(UnitType)kind}");
        }
    }

    /// <summary>One RRR unit of the kind and 150 diamonds.</summary>
    public void OnClick_Purchase1() => Produce(withDiamonds: true);

    /// <summary>Two RRR units of the kind.</summary>
    public void OnClick_Purchase2() => Produce(withDiamonds: false);

    /// <summary>
    /// Nothing is taken until each check has passed: free slot, kind, units, then payment. A
    /// refusal leaves the popup open.
    /// </summary>
    private void Produce(bool withDiamonds)
    {
        var um = Binder.UnitManager;
        if (um.UnitCardPanel.Get_InventoryIsFull())
        {
            // the new card needs a free slot; nothing is taken before that is sure
            CardFullAlert.SetActive(true);
            Sound(SFXType.UI_Denied);
            return;
        }
        int kind = FocusedKind;
        // The covers show the state at the last Update_Info, so the conditions are asked again at
        // the moment of the click.
        bool ok = kind >= 0 && !um.Has_LGradeUnit(kind) && (withDiamonds ? um.Has_OneCardsWithDia(kind) : um.Has_TwoCards(kind));
        // Runs only when the other conditions hold, so a refused recipe costs no diamonds. If the
        // payment itself fails, the units are still untouched.
        if (ok && withDiamonds) ok = Binder.DataManager.Purchase(CurrencyType.Diamond, UnitManager.LGradeDiamondPrice);
        if (!ok)
        {
            Sound(SFXType.UI_Denied);
            return;
        }
        // The diamonds stand in for the second RRR unit, hence one unit with them and two without.
        um.SacrificeTargetUnits((UnitType)kind, UnitGrade.RRR, withDiamonds ? 1 : 2);
        um.CreateLGradeCard(kind);
        Sound(SFXType.UI_Purchase);
        // the new card changes what is still possible (one L per kind)
        Binder.UIManager.GameUI.LGradeButton.OnConsumedUnit();
        Close();
    }
}
