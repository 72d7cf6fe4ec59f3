/*
 * Builds a lobby popup that measures the save record against a fixed list of goals. The
 * constructor lays out one slot per goal and leaves its bar, count and colours unset; Open fills
 * them through Update_UI and then presents the panel. Update_UI and the take buttons both rely on
 * Get_Progress, which computes afresh from the save and the upgrade manager on each call, so no
 * progress is stored here. A goal's index ties together its row in Goals, its slot and its case in
 * Get_Progress.
 */
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// Goals read from the record, each with its progress bar. They give nothing: a slot's take button only
/// answers with the button sound.
/// </summary>
public sealed class AchievementPopupPanel : PopupPanel
{
    /// <summary>
    /// Order matters: Get_Progress picks its formula by position, so moving or adding a row means
    /// changing its switch too. The -1 marks a target worked out at run time by UpgradeLevels.
    /// </summary>
    public static readonly (string NameKey, string DescriptionKey, int Target)[] Goals =
    {
        ("Achievement_FirstVictory", "Achievement_FirstVictory_Desc", 1),
        ("Achievement_Explorer", "Achievement_Explorer_Desc", SAVE.NormalMapCount),
        ("Achievement_GoldenMarsh", "Achievement_GoldenMarsh_Desc", SAVE.NormalMapCount),
        ("Achievement_FullMuster", "Achievement_FullMuster_Desc", SAVE.UnitTypeCount),
        ("Achievement_SixStrong", "Achievement_SixStrong_Desc", SAVE.UnitDeckSlotCount),
        ("Achievement_Challenger", "Achievement_Challenger_Desc", 10),
        ("Achievement_Survivor", "Achievement_Survivor_Desc", 50),
        ("Achievement_Upgrades", "Achievement_Upgrades_Desc", -1),
    };

    public sealed class Slot
    {
        public Image Root = null!, Icon = null!, Bar = null!;
        public Label Progress = null!;
        public Button TakeButton = null!;
    }

    public readonly Slot[] Slots = new Slot[Goals.Length];
    public readonly Button CloseButton;

    public AchievementPopupPanel(Binder binder, Widget parent) : base(binder, parent, "AchievementPopupPanel", 980, 1800, "Achievement_Title", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        for (int i = 0; i < Goals.Length; i++)
        {
            var s = new Slot();
            // Slots are 166 high on a 180 pitch, so the eighth starts at 1400 and ends at 1566,
            // just above the close button at 1600. A ninth would overlap it.
            float y = 140 + i * 180;
            s.Root = new Image(Card, "AchievementSlot" + i, 40, y, 900, 166) { Color = Palette.PanelDark, CornerRadius = 22f };
            s.Icon = new Image(s.Root, "Icon", 20, 33, 100, 100) { Icon = "trophy" };
            var name = UiKit.Label(s.Root, "Name", 140, 10, 540, 50, 32f, Goals[i].NameKey, lang);
            name.Align = TextAlign.Left;
            name.Bold = true;
            var desc = UiKit.Label(s.Root, "Description", 140, 60, 540, 44, 26f, Goals[i].DescriptionKey, lang);
            desc.Align = TextAlign.Left;
            desc.Color = Palette.TextDim;
            s.Bar = new Image(s.Root, "Bar", 140, 118, 400, 26) { Color = Palette.Success, FillBackground = Palette.Neutral, CornerRadius = 13f };
            s.Progress = UiKit.Label(s.Root, "Progress", 550, 106, 130, 50, 26f);
            s.Progress.Color = Palette.TextDim;
            s.TakeButton = UiKit.Button(s.Root, "AchievementTake" + i, 700, 38, 180, 90, Palette.Neutral, "Common_Take", lang, 32f);
            // The lambda needs its own copy, because the loop's i is shared and would be 8, past
            // the last goal, by the time of a click.
            int goal = i;
            // a goal not yet reached refuses the press, visibly, instead of a click that does nothing
            s.TakeButton.Clicked += () => binder.SoundManager.PlaySFX(IsComplete(goal) ? SFXType.UI_OnButton : SFXType.UI_Denied);
            Slots[i] = s;
        }
        CloseButton = UiKit.Button(Card, "AchievementClose", 290, 1600, 400, 110, Palette.Neutral, "Common_Back", lang);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
    }

    /// <summary>How far the record is along goal i, and the goal's size.</summary>
    public (int Current, int Target) Get_Progress(int i)
    {
        var save = Binder.DataManager.Save;
        int target = Goals[i].Target;
        // Entry 0 of the clear data counts as a victory from 0 up; a negative value does not.
        // DefaultIfEmpty keeps Max from throwing on an empty record list. Case 7 overwrites
        // target, which must happen before the clamp, since Math.Clamp throws when its maximum is
        // below its minimum.
        int current = i switch
        {
            0 => save.MapClearData[0] >= 0 ? 1 : 0,
            1 => save.Get_MedalCounts(MedalType.Bronze),
            2 => save.Get_MedalCounts(MedalType.Gold),
            3 => save.UnitUnlocks.Count(u => u),
            4 => save.Get_UnitDeckIndexesList().Count,
            5 => save.ClearedChallengeStage,
            6 => save.SurvivorRecords.DefaultIfEmpty(0).Max(),
            7 => UpgradeLevels(out target),
            _ => throw new ArgumentOutOfRangeException(nameof(i), i, "no such goal"),
        };
        // Overshoot is cut to the target: a survivor best of 63 returns (50, 50).
        return (Math.Clamp(current, 0, target), target);
    }

    /// <summary>
    /// Sums current and maximum levels over the upgrade types, so the goal is met only when the
    /// total reaches the combined maximum.
    /// </summary>
    private int UpgradeLevels(out int target)
    {
        var u = Binder.UpgradeManager;
        int sum = 0;
        target = 0;
        for (int t = 0; t < SAVE.UpgradeTypeCount; t++)
        {
            sum += u.Get_CurLevel((UpgradeType)t);
            target += u.Get_MaxLv((UpgradeType)t);
        }
        return sum;
    }

    public bool IsComplete(int i)
    {
        var (current, target) = Get_Progress(i);
        return current >= target;
    }

    public void Open()
    {
        Update_UI();
        Present();
    }

    public void Update_UI()
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < Slots.Length; i++)
        {
            var s = Slots[i];
            var (current, target) = Get_Progress(i);
            bool done = current >= target;
            // The cast avoids integer division: 3 of 10 fills 0.3 instead of 0. A zero target
            // shows a full bar, matching done, which is true for 0 of 0.
            s.Bar.Fill = target <= 0 ? 1f : (float)current / target;
            s.Bar.Color = done ? Palette.Gold : Palette.Success;
            s.Progress.Text = current.ToString(inv) + " / " + target.ToString(inv);
            s.Icon.IconColor = done ? Palette.Gold : Palette.Neutral;
            s.Root.BorderColor = done ? Palette.Gold : Rgba.Clear;
            s.Root.BorderWidth = done ? 3f : 0f;
            s.TakeButton.Color = done ? Palette.Success : Palette.Neutral;
            s.TakeButton.Enabled = done;
        }
    }
}
