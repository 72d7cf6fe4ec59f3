/*
 * Shows one unit kind in the deck editor and turns a press into a deck change. Update_UI reads
 * ownership and deck membership from the data manager and sets the fade, border blink, lock and
 * check from them. A press on an owned kind goes to the popup's OnClick_UnitSlot, which adds or
 * removes it and then refreshes the slots, this one included.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>A kind to pick in the deck editor: selectable (blinking) when owned and not in the deck.</summary>
public sealed class UnitDeckSelectSlot : Button
{
    private readonly Binder binder;
    public readonly UnitType UnitType;
    public readonly UnitBadge UnitIcon;
    public readonly Label UnitName;
    public readonly Image BorderBlinkerImage;
    public readonly Blinker BorderBlinker;
    public readonly Image LockIcon, CheckIcon;
    /// <summary>
    /// Copied from the save by Update_UI, so it is false until the first refresh; both IsSelectable
    /// and the click handler rely on it.
    /// </summary>
    public bool hasPurchased;

    public UnitDeckSelectSlot(Binder binder, Widget parent, UnitType kind, float x, float y) : base(parent, "UnitDeckSelect_" + kind, x, y, 280, 230)
    {
        this.binder = binder;
        UnitType = kind;
        Color = Palette.PanelDark;
        CornerRadius = 24f;
        BorderBlinkerImage = new Image(this, "Border", -5, -5, 290, 240) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 5f, CornerRadius = 28f };
        BorderBlinker = new Blinker(BorderBlinkerImage, playOnEnable: false);
        UnitIcon = new UnitBadge(this, "Badge", 80, 18, 120);
        UnitIcon.Set(kind);
        UnitName = UiKit.Label(this, "Name", 6, 150, 268, 60, 30f);
        UnitName.Bold = true;
        LockIcon = new Image(this, "Lock", 200, 12, 64, 64) { Icon = "lock", IconColor = Palette.TextDim };
        CheckIcon = new Image(this, "Check", 200, 12, 64, 64) { Icon = "check", IconColor = Palette.Success };
        Clicked += OnClick_Slot;
    }

    public bool IsSelectable => hasPurchased && !binder.DataManager.Get_UnitDeckContains((int)UnitType);

    public void Update_UI()
    {
        hasPurchased = binder.DataManager.Save.UnitUnlocks[(int)UnitType];
        bool inDeck = binder.DataManager.Get_UnitDeckContains((int)UnitType);
        UnitName.Text = binder.LanguageManager.Get_ByKey("UnitType_" + UnitType);
        bool selectable = hasPurchased && !inDeck;
        Alpha = selectable ? 1f : 0.4f;
        BorderBlinkerImage.SetActive(selectable);
        // A blink already under way is left alone, so repeated refreshes don't restart it. It is
        // stopped when the kind can't be picked or the border isn't visible.
        if (selectable && BorderBlinkerImage.ActiveInHierarchy) { if (!BorderBlinker.IsBlinking) BorderBlinker.Play(); }
        else BorderBlinker.Stop(false);
        LockIcon.SetActive(!hasPurchased);
        CheckIcon.SetActive(inDeck);
        // the kinds in the deck stay readable: only the unselectable-and-unowned ones really fade
        if (inDeck) Alpha = 0.75f;
    }

    public void OnClick_Slot()
    {
        if (!hasPurchased)
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        // A kind already in the deck gets here too, and the popup then takes it out.
        binder.UIManager.UnitDeckPopupPanel.OnClick_UnitSlot((int)UnitType);
    }
}
