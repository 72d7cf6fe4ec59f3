/*
 * Shows the selected normal map with the reward of each of its three routes, and plays the
 * animation of newly earned medals. Set_ShowMedalAnim only marks medals; the next Set_MapInfo on a
 * visible panel keeps them covered and starts MedalRoutine, which uncovers them one by one.
 * IsUnlockAnimRunning tells the lobby's routines and the map buttons to hold their own animations
 * until the medals are done.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>The chosen map: its picture and name, its three medals and what each route pays.</summary>
public sealed class MapInfoPanel : Image
{
    private readonly Binder binder;
    public readonly Image MapIcon;
    public readonly Label MapName;
    public readonly MedalGroup[] MedalGroups = new MedalGroup[3];
    public readonly Label[] RewardTexts = new Label[3];
    /// <summary>
    /// One flag per route. A flag stays set until its medal is actually played, so it survives
    /// hiding and map changes.
    /// </summary>
    public readonly bool[] needToShowAnims = new bool[3];
    /// <summary>
    /// Polled by MapSelectButton.Unlock and by both lobby routines, which do not go on while it is
    /// true.
    /// </summary>
    public bool IsUnlockAnimRunning;
    private MapDifficulty shownDifficulty;
    private int shownIndex;
    private readonly Wait tenth = Wait.Seconds(0.1f), half = Wait.Seconds(0.5f), one = Wait.Seconds(1f);

    public MapInfoPanel(Binder binder, Widget parent) : base(parent, "MapInfoPanel", 40, 256, 1000, 384)
    {
        this.binder = binder;
        Color = Palette.Panel;
        CornerRadius = 28f;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        Shadow = 10f;
        MapIcon = new Image(this, "MapInfoIcon", 30, 30, 200, 200) { CornerRadius = 30f, IconColor = Palette.Text };
        MapName = UiKit.Label(this, "MapInfoName", 10, 250, 240, 110, 40f);
        MapName.Bold = true;
        MapName.Wrap = true;
        for (int r = 0; r < 3; r++)
        {
            MedalGroups[r] = new MedalGroup(this, r, 260 + r * 240, 40);
            RewardTexts[r] = MedalGroups[r].RewardText;
        }
    }

    public void Open() => Show();
    public void Close() => Hide();

    public (MapDifficulty Difficulty, int Index) ShownMap => (shownDifficulty, shownIndex);

    public void Set_MapInfo(MapDifficulty d, int i)
    {
        shownDifficulty = d;
        shownIndex = i;
        MapIcon.Icon = binder.MapManager.Get_MapIcon(d, i);
        MapIcon.Color = LobbyLook.DifficultyColour(d);
        MapName.Text = binder.MapManager.Get_MapName(d, i);
        // The save holds three entries per difficulty: difficulty 2, index 1 is entry 2 * 3 + 1 =
        // 7. The value is the highest cleared route, and one below 0 means no route is cleared.
        int entry = binder.DataManager.Save.MapClearData[(int)d * 3 + i];
        bool any = false;
        for (int r = 0; r < 3; r++)
        {
            // A medal just earned stays covered although the record counts it, so that
            // MedalRoutine can reveal it.
            MedalGroups[r].Set_BlackCover(entry < r || needToShowAnims[r]);
            var route = (GameRoute)r;
            string text = DataManager.Get_ClearDiaReward(d, i, route).ToString("#,###", CultureInfo.InvariantCulture);
            // The first-clear bonus is added on a second line only while the route is uncleared:
            // 1200 with a bonus of 500 reads "1,200" and below it "+500".
            if (entry < r)
                text += string.Format(CultureInfo.InvariantCulture, "\n+{0:#,###}", DataManager.Get_FirstTimeClearFixedReward(d, i, route));
            RewardTexts[r].Text = text;
            any |= needToShowAnims[r];
        }
        // Starting a second routine while one runs would play the medals over each other. On a
        // hidden panel the flags simply wait.
        if (any && ActiveInHierarchy && !IsRoutineRunning("Medal")) StartRoutine("Medal", MedalRoutine());
    }

    /// <summary>
    /// Both ends are included and cut to 0-2: (-1, 1) marks medals 0 and 1, and a start above the
    /// end marks nothing.
    /// </summary>
    public void Set_ShowMedalAnim(int startIndex, int endIndex)
    {
        for (int k = Math.Max(0, startIndex); k <= Math.Min(2, endIndex); k++) needToShowAnims[k] = true;
    }

    private IEnumerator MedalRoutine()
    {
        // Raised before the first wait, so the other routines already hold back during the pause.
        IsUnlockAnimRunning = true;
        // LobbyUI.Open opens the reward popup after the panels are updated, so this pause lets it
        // appear before the check below looks for it.
        yield return half;
        while (binder.UIManager.EarnedItemAlarmPopup.IsOpen) yield return tenth;
        for (int r = 0; r < 3; r++)
        {
            if (!needToShowAnims[r]) continue;
            // Cleared just before playing: if the panel is hidden during the wait, this medal is
            // not repeated, while the ones after it keep their flags.
            needToShowAnims[r] = false;
            MedalGroups[r].PlayAnim();
            binder.SoundManager.PlaySFX(SFXType.Unlock);
            yield return one;
        }
        IsUnlockAnimRunning = false;
    }

    /// <summary>
    /// The stopped routine can no longer lower its own flag, and whoever polls it would go on
    /// waiting.
    /// </summary>
    protected override void OnHide()
    {
        base.OnHide();
        // a routine cut short by hiding leaves its flags for the next showing
        IsUnlockAnimRunning = false;
    }
}
