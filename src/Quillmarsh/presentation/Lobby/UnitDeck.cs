/*
 * Shows and edits the six-slot unit deck, kept in the save as unit kind numbers with a negative
 * value for an empty slot. UnitDeckPanel draws it in the lobby; UnitDeckPopupPanel edits it by
 * writing to the save and redrawing its own slots and its list of kinds. UnitDeckSlot serves both
 * places but animates an unlock only in the lobby. The lobby row is redrawn when the editor
 * closes, which needs at least three kinds in the deck. UnitSkillDescription is separate from this
 * flow and fills the arcana part of a catalogue page.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>The deck's price effect as the panels show it: "Random Unit card Cost -12%", or, while a small deck
/// earns nothing, how to earn it (a "-0%" reads like a broken number).</summary>
public static class DeckEffect
{
    public static string Text(Binder b)
    {
        // The multiplier is the share of the price still paid, so 0.88 gives a reduction of 0.12.
        float reduction = 1f - b.UnitManager.Get_UnitDeckCountEffectUnitCostMultiplier();
        // Below half a percent the whole-number format would round to 0, so the hint is shown
        // instead.
        if (reduction < 0.005f) return b.LanguageManager.Get_ByKey("UnitDeckPanel_EffectNone");
        // The invariant culture writes P0 with a space, as in "12 %"; the Replace takes it out. It
        // works on the whole string, so a " %" in the translated text would close up too.
        return string.Format(CultureInfo.InvariantCulture, "{0} -{1:P0}", b.LanguageManager.Get_ByKey("UnitDeckPanel_Effect"), reduction)
            .Replace(" %", "%", StringComparison.Ordinal);
    }
}

/// <summary>One of the six deck slots, on the lobby's deck row or in the deck editor.</summary>
public sealed class UnitDeckSlot : Button
{
    private readonly Binder binder;
    public readonly int Index;
    /// <summary>
    /// Decides in Update_UI whether a lifted lock simply disappears (editor) or plays the unlock
    /// animation (lobby).
    /// </summary>
    public readonly bool IsOnPopupPanel;
    public readonly UnitBadge Icon_;
    public readonly Label NameText;
    public readonly Image AddIcon;
    /// <summary>
    /// Null on slots 0 to 2, which are built without a lock. In the lobby its visibility is also a
    /// memory: a cover still showing on an open slot means the unlock has not been played yet.
    /// </summary>
    public readonly Image? Lockcover;
    public readonly Image? LockLights;
    /// <summary>
    /// True while Unlock runs. It keeps Update_UI from starting a second run and is what
    /// IsAnySlotUnlockRunning reports.
    /// </summary>
    public bool IsUnlockAnimRunning;
    private readonly Wait tenth = Wait.Seconds(0.1f);

    public UnitDeckSlot(Binder binder, Widget parent, string name, int index, bool onPopup, float x, float y, float w, float h) : base(parent, name, x, y, w, h)
    {
        this.binder = binder;
        Index = index;
        IsOnPopupPanel = onPopup;
        Color = Palette.PanelDark;
        CornerRadius = 22f;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        // The largest circle that leaves room for the name: a 148 by 190 slot gives min(118, 126)
        // = 118, which ends at y 128, above the name at y 138.
        float badge = MathF.Min(w - 30f, h - 64f);
        Icon_ = new UnitBadge(this, name + "_Icon", (w - badge) / 2f, 10f, badge);
        NameText = UiKit.Label(this, name + "_Name", 4, h - 52, w - 8, 46, 26f);
        NameText.Bold = true;
        AddIcon = new Image(this, name + "_Add", (w - 64f) / 2f, (h - 64f) / 2f, 64, 64) { Icon = "plus", IconColor = Palette.TextDim };
        if (index >= 3)
        {
            // Built before the cover so that it lies beneath it, and 10 units larger on each side,
            // so at first only a glowing rim shows.
            LockLights = new Image(this, name + "_LockLights", -10, -10, w + 20, h + 20) { Color = new Rgba(1f, 0.82f, 0.3f, 0.45f), CornerRadius = 30f };
            LockLights.Hide();
            Lockcover = new Image(this, name + "_LockCover", 0, 0, w, h) { Color = new Rgba(0.06f, 0.08f, 0.12f, 0.9f), CornerRadius = 22f };
            _ = new Image(Lockcover, "LockIcon", (w - 56f) / 2f, 16, 56, 56) { Icon = "lock", IconColor = Palette.TextDim };
            var need = UiKit.Label(Lockcover, "LockNeed", 0, 76, w, 50, 28f);
            // The number shown is the slot's index, so slot 3 displays 3. The lock itself follows
            // Get_UnitDeckLocked, and a change to that rule has to be matched here.
            need.Text = index.ToString(CultureInfo.InvariantCulture);
            need.Color = LobbyLook.MedalColors[2];
            need.Bold = true;
            _ = new Image(Lockcover, "LockMedal", w / 2f + 8f, 84, 34, 34) { Icon = "medal", IconColor = LobbyLook.MedalColors[2] };
            // Right-aligned to end just before the medal: with a width of 148 the text stops at 78
            // and the medal starts at 82.
            need.Width = w / 2f + 4f;
            need.Align = TextAlign.Right;
        }
    }

    public int Unit => binder.DataManager.Save.UnitDeck[Index];

    /// <summary>
    /// Sets the cover straight from the save, without animation. If this were left out, a slot
    /// opened long ago would still carry its cover at the first Update_UI and play its unlock
    /// again.
    /// </summary>
    public void Initialize() => Lockcover?.SetActive(binder.DataManager.Get_UnitDeckLocked(Index));

    /// <summary>
    /// Draws the filled look. For a negative index it only hides badge and name, and leaves the
    /// plus sign and the cover to Update_UI.
    /// </summary>
    public void Set_Unit(int unitTypeIndex)
    {
        bool filled = unitTypeIndex >= 0;
        Icon_.SetActive(filled);
        NameText.SetActive(filled);
        if (!filled) return;
        Icon_.Set((UnitType)unitTypeIndex);
        NameText.Text = binder.LanguageManager.Get_ByKey("UnitType_" + (UnitType)unitTypeIndex);
        AddIcon.Hide();
        Lockcover?.Hide();
    }

    /// <summary>
    /// Redraws from the save: a filled slot is finished after Set_Unit, and only an empty one goes
    /// on to choose between cover, plus sign and unlock animation.
    /// </summary>
    public void Update_UI()
    {
        int unit = Unit;
        Set_Unit(unit);
        if (unit >= 0) return;
        bool locked = binder.DataManager.Get_UnitDeckLocked(Index);
        if (IsOnPopupPanel)
        {
            Lockcover?.SetActive(locked);
            AddIcon.SetActive(!locked);
            return;
        }
        if (locked)
        {
            Lockcover?.Show();
            AddIcon.Hide();
            return;
        }
        AddIcon.Show();
        // The slot is open but its cover is still up, so the lock has lifted since the last draw.
        // The cover is left for Unlock to fade; if the slot is not visible now, it stays until a
        // later Update_UI.
        if (Lockcover != null && Lockcover.ActiveSelf)
        {
            if (!IsUnlockAnimRunning && ActiveInHierarchy) StartRoutine("Unlock", Unlock());
        }
        else Lockcover?.Hide();
    }

    /// <summary>
    /// Plays the unlock once the earned-item popup has closed and the map's own unlock animation
    /// has ended, so that they follow one another. The cover fades from 0.6 to 1.2 seconds after
    /// the glow appears, inside the 1.5 seconds before the glow goes out and the flag clears.
    /// </summary>
    private IEnumerator Unlock()
    {
        IsUnlockAnimRunning = true;
        yield return Wait.Seconds(0.5f);
        var ui = binder.UIManager;
        while (ui.EarnedItemAlarmPopup.IsOpen) yield return tenth;
        while (ui.LobbyUI.MapSelectPanel.MapInfoPanel.IsUnlockAnimRunning) yield return tenth;
        LockLights?.Show();
        binder.SoundManager.PlaySFX(SFXType.Unlock);
        // Alpha goes back to 1 once the cover is hidden; otherwise a later Show would bring up an
        // invisible cover.
        if (Lockcover != null) World.Tweens.Fade(Lockcover, 0f, 0.6f).SetDelay(0.6f).OnComplete(() => { Lockcover.Hide(); Lockcover.Alpha = 1f; });
        yield return Wait.Seconds(1.5f);
        LockLights?.Hide();
        IsUnlockAnimRunning = false;
    }

    /// <summary>
    /// Starts from a clean state each time the slot is shown. A run that was cut short would
    /// otherwise leave the flag set, which blocks the next unlock and keeps IsAnySlotUnlockRunning
    /// true.
    /// </summary>
    protected override void OnShow()
    {
        base.OnShow();
        IsUnlockAnimRunning = false;
        LockLights?.Hide();
    }
}

/// <summary>The lobby's deck row: the six slots and the price effect; a press opens the editor.</summary>
public sealed class UnitDeckPanel : Image
{
    private readonly Binder binder;
    public readonly UnitDeckSlot[] UnitDeckSlots = new UnitDeckSlot[6];
    public readonly Label EffectText;
    public readonly Button InfoButton;

    public UnitDeckPanel(Binder binder, Widget parent) : base(parent, "UnitDeckPanel", 40, 1030, 1000, 290)
    {
        this.binder = binder;
        Color = Palette.Panel;
        CornerRadius = 28f;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        Shadow = 10f;
        RaycastTarget = true;
        var title = UiKit.Label(this, "UnitDeckPanelTitle", 30, 12, 400, 60, 36f, "UnitDeckTitle", binder.LanguageManager);
        title.Align = TextAlign.Left;
        title.Bold = true;
        EffectText = UiKit.Label(this, "UnitDeckEffect", 380, 12, 520, 60, 28f);
        EffectText.Align = TextAlign.Right;
        EffectText.Color = Palette.Gold;
        InfoButton = UiKit.Button(this, "UnitDeckInfoButton", 920, 16, 56, 56, Palette.Neutral, null, null, 32f);
        InfoButton.CornerRadius = 28f;
        InfoButton.Label!.Text = "?";
        InfoButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); binder.UIManager.OpenInfoPopup(1); };
        for (int i = 0; i < 6; i++)
        {
            var slot = new UnitDeckSlot(binder, this, "UnitDeckSlot" + i, i, false, 24 + i * 160, 82, 148, 190);
            slot.Clicked += () => binder.UIManager.LobbyUI.OnClick_UnitDeckSlotButton();
            UnitDeckSlots[i] = slot;
        }
    }

    /// <summary>
    /// Has to run before the first Update_UI, which takes a visible cover on an open slot for a
    /// fresh unlock.
    /// </summary>
    public void Initialize()
    {
        foreach (var s in UnitDeckSlots) s.Initialize();
    }

    public void Update_UI()
    {
        EffectText.Text = DeckEffect.Text(binder);
        foreach (var s in UnitDeckSlots) s.Update_UI();
    }

    public void Open() { Update_UI(); Show(); }
    public void Close() => Hide();

    /// <summary>
    /// Asks only this row; the editor's slots never start the animation.
    /// </summary>
    public bool IsAnySlotUnlockRunning()
    {
        foreach (var s in UnitDeckSlots) if (s.IsUnlockAnimRunning) return true;
        return false;
    }
}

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
    /// Copied from the save by Update_UI and false until then. IsSelectable and OnClick_Slot rely
    /// on this copy, so Update_UI must run after a kind is bought.
    /// </summary>
    public bool hasPurchased;

    public UnitDeckSelectSlot(Binder binder, Widget parent, UnitType kind, float x, float y) : base(parent, "UnitDeckSelect_" + kind, x, y, 280, 230)
    {
        this.binder = binder;
        UnitType = kind;
        Color = Palette.PanelDark;
        CornerRadius = 24f;
        BorderBlinkerImage = new Image(this, "Border", -5, -5, 290, 240) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 5f, CornerRadius = 28f };
        // Does not start by itself, because Update_UI decides whether the border blinks.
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
        // Provisional for kinds in the deck: an owned kind already chosen gets 0.4 here and is
        // raised to 0.75 at the end.
        Alpha = selectable ? 1f : 0.4f;
        BorderBlinkerImage.SetActive(selectable);
        // Each deck edit redraws all nine kinds, so a border that already blinks is left running
        // and not started again. A hidden one is stopped.
        if (selectable && BorderBlinkerImage.ActiveInHierarchy) { if (!BorderBlinker.IsBlinking) BorderBlinker.Play(); }
        else BorderBlinker.Stop(false);
        LockIcon.SetActive(!hasPurchased);
        CheckIcon.SetActive(inDeck);
        // the kinds in the deck stay readable: only the unselectable-and-unowned ones really fade
        if (inDeck) Alpha = 0.75f;
    }

    /// <summary>
    /// Only unowned kinds are refused here. A kind already in the deck is passed on as well, and
    /// OnClick_UnitSlot then takes it out.
    /// </summary>
    public void OnClick_Slot()
    {
        if (!hasPurchased)
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.UIManager.UnitDeckPopupPanel.OnClick_UnitSlot((int)UnitType);
    }
}

/// <summary>The deck editor: six slots, the nine kinds to choose from, the price effect and the too-few alert.</summary>
public sealed class UnitDeckPopupPanel : PopupPanel
{
    public readonly UnitDeckSlot[] UnitDeckSlots = new UnitDeckSlot[6];
    public readonly UnitDeckSelectSlot[] UnitDeckSelectSlots = new UnitDeckSelectSlot[9];
    public readonly Label EffectText;
    public readonly Image AlertPanel;
    public readonly Button BlackCover, DoneButton, AlertConfirm;

    public UnitDeckPopupPanel(Binder binder, Widget parent) : base(binder, parent, "UnitDeckPopupPanel", 1000, 1480, "UnitDeckTitle")
    {
        var lang = binder.LanguageManager;
        // a press on the dark area around the editor is the same as closing it
        BlackCover = new Button(VeilImage, "UnitDeckBlackCover", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Rgba.Clear, PressDepth = 0f };
        BlackCover.Clicked += OnClick_BlackCover;
        for (int i = 0; i < 6; i++)
        {
            // Each handler needs its own copy, as the lambdas would otherwise all see the loop
            // variable's final value, 6.
            int index = i;
            var slot = new UnitDeckSlot(binder, Card, "DeckEditSlot" + i, i, true, 26 + i * 160, 130, 148, 190);
            slot.Clicked += () => OnClick_DeckSlot(index);
            UnitDeckSlots[i] = slot;
        }
        EffectText = UiKit.Label(Card, "DeckEditEffect", 40, 330, 920, 60, 32f);
        EffectText.Color = Palette.Gold;
        // Three columns, filled row by row: kind 5 falls in column 2 of row 1, at x 665 and y 665.
        for (int k = 0; k < 9; k++)
            UnitDeckSelectSlots[k] = new UnitDeckSelectSlot(binder, Card, (UnitType)k, 45 + (k % 3) * 310, 410 + (k / 3) * 255);
        DoneButton = UiKit.Button(Card, "DeckEditDone", 300, 1200 + 30, 400, 120, Palette.Success, "Common_Confirm", lang);
        // Shares the dark area's handler, so the three-kind minimum holds for both ways out.
        DoneButton.Clicked += OnClick_BlackCover;

        // the alert holds the editor still: a veil over everything behind it, then its own card
        AlertPanel = new Image(Card, "DeckAlertPanel", 0, 0, Card.Width, Card.Height) { Color = Rgba.Clear };
        // The alert is a child of the card, so the veil is shifted back by the card's position to
        // cover the whole canvas.
        _ = new Image(AlertPanel, "DeckAlertVeil", -Card.X, -Card.Y, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Veil, RaycastTarget = true };
        var face = UiKit.Panel(AlertPanel, "DeckAlertCard", 100, 520, 800, 420, Palette.PanelDark);
        face.BorderColor = Palette.Danger;
        var alert = UiKit.Label(face, "DeckAlertText", 40, 40, 720, 220, 36f, "UnitDeckAlert", lang);
        alert.Wrap = true;
        AlertConfirm = UiKit.Button(face, "DeckAlertConfirm", 200, 280, 400, 110, Palette.Neutral, "Common_Confirm", lang);
        AlertConfirm.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); AlertPanel.Hide(); };
        AlertPanel.Hide();
    }

    public void Open()
    {
        AlertPanel.Hide();
        // Comes before Update_UI because the borders of selectable kinds start blinking only when
        // they are visible in the hierarchy.
        Present();
        Update_UI();
    }

    public void Update_UI()
    {
        foreach (var s in UnitDeckSelectSlots) s.Update_UI();
        foreach (var s in UnitDeckSlots) s.Update_UI();
        EffectText.Text = DeckEffect.Text(Binder);
    }

    /// <summary>
    /// Toggles a kind: one in the deck is removed, any other goes into the first empty slot if that
    /// slot is unlocked.
    /// </summary>
    public void OnClick_UnitSlot(int unitTypeIndex)
    {
        // The cast turns negative numbers into very large ones, so a single comparison rejects
        // both -1 and 9.
        if ((uint)unitTypeIndex > 8) throw new ArgumentOutOfRangeException(nameof(unitTypeIndex), unitTypeIndex, "not a unit kind");
        var dm = Binder.DataManager;
        if (dm.Get_UnitDeckContains(unitTypeIndex))
        {
            Remove_UnitType(unitTypeIndex);
            return;
        }
        int empty = dm.Save.Get_EmptyUnitDeckSlotIndex();
        // A negative index means that no slot is empty. An empty slot can also still be locked,
        // for example slot 3 when only the first three are open, and is refused the same way.
        if (empty < 0 || !dm.Get_UnitDeckUnlocked(empty))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        dm.Save.UnitDeck[empty] = unitTypeIndex;
        Update_UI();
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
    }

    /// <summary>
    /// Both changes to the save come before the redraw, so the slots show the deck as
    /// Set_UnitDeckOrder leaves it.
    /// </summary>
    public void Remove_UnitType(int unitTypeIndex)
    {
        var save = Binder.DataManager.Save;
        save.Set_UnitDeckRemove(unitTypeIndex);
        save.Set_UnitDeckOrder();
        Update_UI();
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
    }

    /// <summary>A press on a filled deck slot takes that kind out; a locked slot refuses.</summary>
    private void OnClick_DeckSlot(int index)
    {
        var dm = Binder.DataManager;
        int unit = dm.Save.UnitDeck[index];
        if (unit >= 0) { Remove_UnitType(unit); return; }
        // An empty slot changes nothing in the deck; only the sound tells a locked slot from an
        // open one.
        Binder.SoundManager.PlaySFX(dm.Get_UnitDeckLocked(index) ? SFXType.UI_Denied : SFXType.UI_OnButton);
    }

    /// <summary>
    /// The common way out for the dark area, the confirm button and Close. It does nothing while
    /// the alert is up, so the alert has to be confirmed first.
    /// </summary>
    public void OnClick_BlackCover()
    {
        if (AlertPanel.ActiveSelf) return;
        // Two kinds bring up the alert and keep the editor open; three are enough to leave.
        if (Binder.DataManager.Save.Get_UnitDeckIndexesList().Count < 3)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            AlertPanel.Show();
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // Edits redraw only the editor's own slots, so the lobby row catches up here.
        Binder.UIManager.LobbyUI.UnitDeckPanel.Update_UI();
        // Calls Hide and not Close, because Close is overridden to lead back to this method and
        // the two would call each other without end.
        Hide();
    }

    /// <summary>Esc: the too-few alert goes first, then the editor closes as the dark area does.</summary>
    public override void Close()
    {
        // Goes through the button's click so that the sound plays as with a press. The editor
        // stays open, and a second Close is needed to leave it.
        if (AlertPanel.ActiveSelf) AlertConfirm.Click();
        else OnClick_BlackCover();
    }
}

/// <summary>A kind's two arcana cards: name, mark and what each level does.</summary>
public sealed class UnitSkillDescription : Widget
{
    private readonly Binder binder;
    public readonly Label[] Names = new Label[2];
    public readonly Image[] Icons = new Image[2];
    public readonly Label[] Descriptions = new Label[2];

    public UnitSkillDescription(Binder binder, Widget parent, string name, float x, float y, float w, float h) : base(parent, name, x, y, w, h)
    {
        this.binder = binder;
        // Two equal cards with a gap of 16: a width of 920 gives 452 each, with the second
        // starting at 468.
        float half = (w - 16f) / 2f;
        for (int i = 0; i < 2; i++)
        {
            var box = new Image(this, name + "_Card" + i, i * (half + 16f), 0, half, h) { Color = Palette.PanelDark, CornerRadius = 20f };
            Icons[i] = new Image(box, "Icon", 14, 12, 56, 56) { Icon = "star" };
            Names[i] = UiKit.Label(box, "Name", 78, 10, half - 90, 60, 30f);
            Names[i].Align = TextAlign.Left;
            Names[i].Bold = true;
            Names[i].Color = Palette.Arcana;
            Descriptions[i] = UiKit.Label(box, "Description", 14, 76, half - 28, h - 86, 29f);
            Descriptions[i].Align = TextAlign.Left;
            Descriptions[i].VerticalCentre = false;
            Descriptions[i].Wrap = true;
        }
    }

    public void Update_Data(UnitType kind)
    {
        for (int i = 0; i < 2; i++)
        {
            // Each kind owns two consecutive card values, starting at 4: kind 0 has 4 and 5, kind
            // 8 has 20 and 21. The order of UnitType and ArcanaCardType must therefore stay in
            // step.
            var card = (ArcanaCardType)(4 + 2 * (int)kind + i);
            Names[i].Text = binder.LanguageManager.Get_ByKey("Arcana_CardName_" + card);
            Icons[i].IconColor = LobbyLook.UnitColors[(int)kind];
            // The flag is true for the first of the kind's two cards, matching the lower card
            // value used for the name.
            Descriptions[i].Text = binder.LanguageManager.Get_CardDescriptionString(kind, i == 0);
        }
    }
}
