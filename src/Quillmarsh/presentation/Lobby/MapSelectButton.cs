/*
 * One button in the list of normal maps, with its medals, selection frame and lock. Initialize
 * sets the lock from the record without animation; later Update_Info compares the cover with the
 * record and starts Unlock when the map has opened since. A press or a refresh of the highlighted
 * button passes the map to GameManager.Set_Map. The cover's active state is what the button treats
 * as locked, so it stays locked to presses until the animation has removed it.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>One normal map of the list: name, three medals, its lock and the unlock animation.</summary>
public sealed class MapSelectButton : Button
{
    private readonly Binder binder;
    public readonly MapDifficulty Difficulty;
    public readonly int Index;
    public readonly Label NameText;
    public readonly Image MapIcon;
    public readonly Image[] MedalIcons = new Image[3];
    public readonly Image OnSelect;
    /// <summary>
    /// Its ActiveSelf is the button's locked state, read by the click handler and by Update_Info.
    /// </summary>
    public readonly Image LockCover;
    public readonly Image LockIcon;
    /// <summary>
    /// True from the start of Unlock, waiting time included. It stops a second start and keeps the
    /// lobby's booster gift back.
    /// </summary>
    public bool IsUnlockAnimRunning;
    private readonly Wait tenth = Wait.Seconds(0.1f);
    private const string UnlockRoutine = "Unlock";

    /// <summary>
    /// The widget name takes one letter by difficulty and a number from 1: difficulty 2, index 0
    /// gives "Map_H1". The letter string has four letters, so a fifth difficulty would throw here.
    /// </summary>
    public MapSelectButton(Binder binder, Widget parent, MapDifficulty difficulty, int index, float x, float y)
        : base(parent, $"Map_{"ENHC"[(int)difficulty]}{index + 1}", x, y, MapSelectPanel.ButtonWidth, 220)
    {
        this.binder = binder;
        Difficulty = difficulty;
        Index = index;
        Color = LobbyLook.DifficultyColour(difficulty);
        CornerRadius = 26f;
        Shadow = 6f;
        // The frame sticks out 6 on each side, hence the -6 offsets and the 12 added to both
        // sizes.
        OnSelect = new Image(this, "OnSelect", -6, -6, Width + 12, Height + 12) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 7f, CornerRadius = 32f };
        MapIcon = new Image(this, "MapIcon", 56, 14, 120, 96) { Icon = binder.MapManager.Get_MapIcon(difficulty, index), IconColor = Palette.Text };
        // the cover dims the button but sits under the name, and its lock takes the picture's place, so a
        // locked map still says which one it is
        LockCover = new Image(this, "LockCover", 0, 0, Width, Height) { Color = new Rgba(0.08f, 0.1f, 0.15f, 0.82f), CornerRadius = 26f };
        // A child of the cover, so it fades and hides together with it.
        LockIcon = new Image(LockCover, "LockIcon", 71, 17, 90, 90) { Icon = "lock", IconColor = Palette.TextDim };
        NameText = UiKit.Label(this, "Name", 8, 112, Width - 16, 52, 32f);
        NameText.Bold = true;
        NameText.Outline = true;
        for (int r = 0; r < 3; r++)
            MedalIcons[r] = new Image(this, "Medal" + r, 30 + r * 60, 166, 52, 44) { Icon = "medal", IconColor = LobbyLook.MedalColors[r] };
        Clicked += OnClick_MapSelectButton;
    }

    /// <summary>
    /// Runs at the first lobby opening only. Calling it again after a battle would drop the cover
    /// silently and skip the unlock animation.
    /// </summary>
    public void Initialize() => LockCover.SetActive(!binder.DataManager.Get_HasClearedPrevMap(Difficulty, Index));

    public bool IsHighlighted => OnSelect.ActiveSelf;

    public void Set_Highlight(bool on) => OnSelect.SetActive(on);

    public void OnClick_MapSelectButton()
    {
        // Asks the cover and not the record, so a map whose unlock animation is still waiting or
        // playing is refused.
        if (LockCover.ActiveSelf)
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.GameManager.Set_Map(Difficulty, Index);
    }

    public void Update_Info()
    {
        NameText.Text = binder.MapManager.Get_MapName(Difficulty, Index);
        // The highest cleared route of this map: a value of 1 colours medals 0 and 1 and leaves
        // medal 2 grey.
        int cleared = binder.DataManager.Save.MapClearData[(int)Difficulty * 3 + Index];
        for (int r = 0; r < 3; r++)
        {
            // a medal is earned once its route is cleared; the others stay greyed
            MedalIcons[r].Color = Rgba.Clear;
            MedalIcons[r].IconColor = cleared >= r ? LobbyLook.MedalColors[r] : new Rgba(0.5f, 0.5f, 0.5f, 0.55f);
        }
        // Passes the selection on to the game manager again. MapSelectPanel.Update_UI must
        // therefore set the highlight before it calls this.
        if (IsHighlighted) binder.GameManager.Set_Map(Difficulty, Index);
        if (!binder.DataManager.Get_HasClearedPrevMap(Difficulty, Index)) return;
        if (LockCover.ActiveSelf)
        {
            // If the button is hidden the cover stays, and a later call on a visible button plays
            // the animation.
            if (!IsUnlockAnimRunning && ActiveInHierarchy) StartRoutine(UnlockRoutine, Unlock());
        }
        else LockCover.Hide();
    }

    /// <summary>
    /// A routine cut short by hiding leaves the flag true; without this reset Update_Info would not
    /// start the unlock again.
    /// </summary>
    protected override void OnShow()
    {
        base.OnShow();
        IsUnlockAnimRunning = false;
    }

    private IEnumerator Unlock()
    {
        // Set before the waits, so IsAnyMapUnlockRunning already counts a button that is only
        // queueing behind the popup, the medals or the deck slots.
        IsUnlockAnimRunning = true;
        var ui = binder.UIManager;
        while (ui.EarnedItemAlarmPopup.IsOpen) yield return tenth;
        while (ui.LobbyUI.MapSelectPanel.MapInfoPanel.IsUnlockAnimRunning) yield return tenth;
        while (ui.LobbyUI.UnitDeckPanel.IsAnySlotUnlockRunning()) yield return tenth;
        binder.SoundManager.PlaySFX(SFXType.Unlock);
        // the lock shakes loose, flies up and fades; the cover goes with it
        World.Tweens.ScaleWidget(LockIcon, 1.4f, 0.5f, Ease.OutBack).SetDelay(0.3f);
        // The lock grows from 0.3 to 0.8 seconds and the cover fades from 0.9 to 1.4, so the two
        // seconds below outlast both.
        World.Tweens.Fade(LockCover, 0f, 0.5f).SetDelay(0.9f).OnComplete(Set_DeactiveLockCover);
        yield return Wait.Seconds(2f);
        IsUnlockAnimRunning = false;
    }

    /// <summary>
    /// Puts back the opacity and scale the tweens changed, so the cover would look whole if it were
    /// shown again.
    /// </summary>
    public void Set_DeactiveLockCover()
    {
        LockCover.Hide();
        LockCover.Alpha = 1f;
        LockIcon.Scale = 1f;
    }
}
