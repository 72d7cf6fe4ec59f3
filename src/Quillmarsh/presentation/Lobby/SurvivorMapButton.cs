using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// One survivor map: its portals, the best wave reached on it, and (maps 1 to 3) the lock that lifts once the
/// map before has been survived long enough.
/// </summary>
public sealed class SurvivorMapButton : Button
{
    private readonly Binder binder;
    public readonly int Index;
    public readonly Label HighestRecord;
    public readonly Image? LockCoverGroup;

    public SurvivorMapButton(Binder binder, Widget parent, int index, float x, float y)
        : base(parent, "SurvivorMap" + (index + 1), x, y, 232, 300)
    {
        this.binder = binder;
        Index = index;
        var lang = binder.LanguageManager;
        Color = LobbyLook.DifficultyColour((MapDifficulty)index);
        CornerRadius = 26f;
        Shadow = 6f;
        _ = new Image(this, "PortalIcon", 76, 14, 80, 80) { Icon = "skull", IconColor = Palette.Text };
        var title = UiKit.Label(this, "Title", 8, 96, 216, 64, 34f, $"SurvivorMapButton_Title{index + 1}", lang);
        title.Bold = true;
        title.Outline = true;
        HighestRecord = UiKit.Label(this, "HighestRecord", 8, 164, 216, 120, 28f);
        HighestRecord.Wrap = true;
        HighestRecord.Outline = true;
        if (index > 0)
        {
            // the goal that opens this map is the one the map before sets
            LockCoverGroup = new Image(this, "LockCover", 0, 0, 232, 300) { Color = new Rgba(0.08f, 0.1f, 0.15f, 0.86f), CornerRadius = 26f };
            _ = new Image(LockCoverGroup, "LockIcon", 76, 26, 80, 80) { Icon = "lock", IconColor = Palette.TextDim };
            var goal = UiKit.Label(LockCoverGroup, "LockGoal", 10, 120, 212, 160, 26f, $"SurvivorMapButton_Description{index}", lang);
            goal.Wrap = true;
            goal.Color = Palette.TextDim;
        }
        Clicked += OnClick_MapSelectButton;
    }

    public bool IsLocked => !binder.SurvivorManager.Get_IsMapUnlocked(Index);

    public void Update_Button()
    {
        bool locked = IsLocked;
        LockCoverGroup?.SetActive(locked);
        // a closed map has no record yet; its cover shows the goal that opens it instead
        HighestRecord.SetActive(!locked);
        var lang = binder.LanguageManager;
        int record = binder.DataManager.Save.SurvivorRecords[Index];
        HighestRecord.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1} <size=24><b>{2}</b></size>",
            lang.Get_ByKey("Common_HighestRecord"), lang.Get_ByKey("Common_Wave"), record);
    }

    public void OnClick_MapSelectButton()
    {
        if (IsLocked)
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.GameManager.Set_SurvivorMap(Index);
    }

    /// <summary>The highlight; turning it on also makes this map the one the next survivor battle plays.</summary>
    public void Set_Selection(bool isOn)
    {
        BorderColor = isOn ? Palette.Gold : Rgba.Clear;
        BorderWidth = isOn ? 6f : 0f;
        if (isOn) binder.GameManager.CurSurvivorMapIndex = Index;
    }

    public bool IsSelected => BorderWidth > 0f;
}
