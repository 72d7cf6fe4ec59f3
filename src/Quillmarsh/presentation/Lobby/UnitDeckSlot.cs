/*
 * Draws one deck position as filled, empty or locked, reading the unit kind from the save on each
 * refresh. In the editor the lock cover simply follows the lock state. On the lobby row, a cover
 * still showing over an unlocked empty slot means the unlock hasn't been presented yet, so
 * Update_UI starts the Unlock routine, which ends by hiding it. Initialize sets the covers without
 * animation and has to come before the first refresh.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>One of the six deck slots, on the lobby's deck row or in the deck editor.</summary>
public sealed class UnitDeckSlot : Button
{
    private readonly Binder binder;
    public readonly int Index;
    public readonly bool IsOnPopupPanel;
    public readonly UnitBadge Icon_;
    public readonly Label NameText;
    public readonly Image AddIcon;
    public readonly Image? Lockcover;
    public readonly Image? LockLights;
    /// <summary>
    /// True from the start of Unlock, its waits included, until the lights go out; it keeps
    /// Update_UI from starting a second run.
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
        // The smaller limit keeps the badge square and clear of the name: at 148 by 190 it is
        // min(118, 126) = 118, placed at x 15.
        float badge = MathF.Min(w - 30f, h - 64f);
        Icon_ = new UnitBadge(this, name + "_Icon", (w - badge) / 2f, 10f, badge);
        NameText = UiKit.Label(this, name + "_Name", 4, h - 52, w - 8, 46, 26f);
        NameText.Bold = true;
        AddIcon = new Image(this, name + "_Add", (w - 64f) / 2f, (h - 64f) / 2f, 64, 64) { Icon = "plus", IconColor = Palette.TextDim };
        // Slots 0 to 2 get no cover or lights, so both fields stay null there and need null
        // checks. The number on the cover is the index itself: 3, 4 or 5.
        if (index >= 3)
        {
            LockLights = new Image(this, name + "_LockLights", -10, -10, w + 20, h + 20) { Color = new Rgba(1f, 0.82f, 0.3f, 0.45f), CornerRadius = 30f };
            LockLights.Hide();
            Lockcover = new Image(this, name + "_LockCover", 0, 0, w, h) { Color = new Rgba(0.06f, 0.08f, 0.12f, 0.9f), CornerRadius = 22f };
            _ = new Image(Lockcover, "LockIcon", (w - 56f) / 2f, 16, 56, 56) { Icon = "lock", IconColor = Palette.TextDim };
            var need = UiKit.Label(Lockcover, "LockNeed", 0, 76, w, 50, 28f);
            need.Text = index.ToString(CultureInfo.InvariantCulture);
            need.Color = LobbyLook.MedalColors[2];
            need.Bold = true;
            _ = new Image(Lockcover, "LockMedal", w / 2f + 8f, 84, 34, 34) { Icon = "medal", IconColor = LobbyLook.MedalColors[2] };
            need.Width = w / 2f + 4f;
            need.Align = TextAlign.Right;
        }
    }

    /// <summary>
    /// A negative value means the slot is empty; otherwise it is a UnitType number.
    /// </summary>
    public int Unit => binder.DataManager.Save.UnitDeck[Index];

    public void Initialize() => Lockcover?.SetActive(binder.DataManager.Get_UnitDeckLocked(Index));

    public void Set_Unit(int unitTypeIndex)
    {
        bool filled = unitTypeIndex >= 0;
        Icon_.SetActive(filled);
        NameText.SetActive(filled);
        if (!filled) return;
        Icon_.Set((UnitType)unitTypeIndex);
        NameText.Text = binder.LanguageManager.Get_ByKey("UnitType_" + (UnitType)unitTypeIndex);
        AddIcon.Hide();
        // A filled slot drops its cover whatever its lock state, and without animation.
        Lockcover?.Hide();
    }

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
        if (Lockcover != null && Lockcover.ActiveSelf)
        {
            // A hidden slot keeps its cover, so a later refresh can still play the unlock once the
            // slot is visible.
            if (!IsUnlockAnimRunning && ActiveInHierarchy) StartRoutine("Unlock", Unlock());
        }
        else Lockcover?.Hide();
    }

    private IEnumerator Unlock()
    {
        IsUnlockAnimRunning = true;
        yield return Wait.Seconds(0.5f);
        var ui = binder.UIManager;
        while (ui.EarnedItemAlarmPopup.IsOpen) yield return tenth;
        while (ui.LobbyUI.MapSelectPanel.MapInfoPanel.IsUnlockAnimRunning) yield return tenth;
        LockLights?.Show();
        binder.SoundManager.PlaySFX(SFXType.Unlock);
        // The fade ends 1.2 seconds after the sound, within the 1.5 second wait below. Alpha goes
        // back to 1 after hiding, or the cover would be invisible the next time it is shown.
        if (Lockcover != null) World.Tweens.Fade(Lockcover, 0f, 0.6f).SetDelay(0.6f).OnComplete(() => { Lockcover.Hide(); Lockcover.Alpha = 1f; });
        yield return Wait.Seconds(1.5f);
        LockLights?.Hide();
        IsUnlockAnimRunning = false;
    }

    protected override void OnShow()
    {
        base.OnShow();
        // A flag left over from an unfinished run would block the animation for good, so each show
        // clears it.
        IsUnlockAnimRunning = false;
        LockLights?.Hide();
    }
}
