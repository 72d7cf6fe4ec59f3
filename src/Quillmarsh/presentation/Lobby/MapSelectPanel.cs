using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The lobby's map selection: the three mode categories, the horizontal list of the twelve normal maps,
/// the map information panel, and the challenge and survivor containers.
/// </summary>
public sealed class MapSelectPanel : Widget
{
    public const string LastPlayedMapModeKey = "LastPlayedMapMode";
    public const float ButtonWidth = 232f, ButtonGap = 20f, ViewWidth = 1000f;

    private readonly Binder binder;
    public readonly Button[] CategoryButtons = new Button[3];
    public readonly Image[] CategoryCovers = new Image[3];
    public readonly Widget NormalContainer, ChallengeContainer, SurvivorContainer;
    public readonly Widget NormalScrollView, NormalContent;
    public readonly MapSelectButton[] MapSelectButtons = new MapSelectButton[12];
    public readonly SurvivorMapButton[] SurvivorMapButtons = new SurvivorMapButton[4];
    public readonly Button ScrollLeft, ScrollRight;
    public readonly MapInfoPanel MapInfoPanel;
    public readonly Image ChallengeMapPanel, SurvivorMapPanel;
    public readonly SurvivorMapInfoPanel SurvivorMapInfoPanel;
    public readonly Label ChallengeStageText, ChallengeMapText, SurvivorMapText, SurvivorRecordText;
    public readonly Image ChallengeMapIcon;
    public int CurrentCategory { get; private set; } = -1;
    private static readonly string[] SurvivorDescriptionKeys = { "SurvivorMapButton_Description1", "SurvivorMapButton_Description2", "SurvivorMapButton_Description3" };

    public MapSelectPanel(Binder binder, Widget parent) : base(parent, "MapSelectPanel", 0, 250, Canvas.ReferenceWidth, 760)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        string[] keys = { "MapMode_Normal", "MapMode_Challenge", "MapMode_Survivor" };
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            var b = UiKit.Button(this, "ModeTab_" + (MapMode)i, 40 + i * 340, 0, 320, 96, Palette.Arcana, keys[i], lang, 36f);
            b.CornerRadius = 24f;
            // the cover dims the categories not chosen; it lets presses through to the button
            CategoryCovers[i] = new Image(b, "Cover", 0, 0, 320, 96) { Color = new Rgba(0.16f, 0.2f, 0.28f, 0.78f), CornerRadius = 24f };
            b.Clicked += () => OnClick_MapModeCategory(index);
            CategoryButtons[i] = b;
        }

        NormalContainer = new Widget(this, "NormalContainer", 0, 120, Canvas.ReferenceWidth, 640);
        NormalScrollView = new Widget(NormalContainer, "NormalScrollView", 40, 0, ViewWidth, 236) { ClipChildren = true };
        NormalContent = new Widget(NormalScrollView, "NormalContent", 0, 0, 12 * (ButtonWidth + ButtonGap), 236);
        for (int d = 0; d < 4; d++)
            for (int m = 0; m < 3; m++)
            {
                int k = d * 3 + m;
                MapSelectButtons[k] = new MapSelectButton(binder, NormalContent, (MapDifficulty)d, m, 6 + k * (ButtonWidth + ButtonGap), 8);
            }
        ScrollLeft = UiKit.Button(NormalContainer, "MapScrollLeft", 0, 78, 38, 80, Palette.Neutral, null, null, 40f);
        ScrollLeft.Label!.Text = "<";
        ScrollRight = UiKit.Button(NormalContainer, "MapScrollRight", 1042, 78, 38, 80, Palette.Neutral, null, null, 40f);
        ScrollRight.Label!.Text = ">";
        ScrollLeft.Clicked += () => ScrollBy(-3);
        ScrollRight.Clicked += () => ScrollBy(+3);
        MapInfoPanel = new MapInfoPanel(binder, NormalContainer);

        ChallengeContainer = new Widget(this, "ChallengeContainer", 0, 120, Canvas.ReferenceWidth, 640);
        ChallengeMapPanel = UiKit.Panel(ChallengeContainer, "ChallengeMapPanel", 40, 0, 1000, 620);
        ChallengeMapIcon = new Image(ChallengeMapPanel, "ChallengeMapIcon", 380, 60, 240, 240) { CornerRadius = 30f };
        ChallengeStageText = UiKit.Label(ChallengeMapPanel, "ChallengeStageText", 40, 330, 920, 110, 64f);
        ChallengeStageText.Bold = true;
        ChallengeStageText.Color = Palette.Crown;
        ChallengeMapText = UiKit.Label(ChallengeMapPanel, "ChallengeMapText", 40, 450, 920, 80, 36f);
        ChallengeMapText.Color = Palette.TextDim;

        SurvivorContainer = new Widget(this, "SurvivorContainer", 0, 120, Canvas.ReferenceWidth, 640);
        for (int i = 0; i < 4; i++)
            SurvivorMapButtons[i] = new SurvivorMapButton(binder, SurvivorContainer, i, 40 + i * 252, 8);
        SurvivorMapPanel = UiKit.Panel(SurvivorContainer, "SurvivorMapPanel", 40, 332, 1000, 288);
        SurvivorMapText = UiKit.Label(SurvivorMapPanel, "SurvivorMapText", 40, 20, 920, 150, 38f);
        SurvivorMapText.Wrap = true;
        SurvivorRecordText = UiKit.Label(SurvivorMapPanel, "SurvivorRecordText", 40, 176, 920, 90, 44f);
        SurvivorRecordText.Bold = true;
        SurvivorRecordText.Color = Palette.Gold;
        // where the deck row sits in the other categories: the deck does not matter on survivor maps
        SurvivorMapInfoPanel = new SurvivorMapInfoPanel(binder, SurvivorContainer, 40, 640);
        binder.LanguageManager.LanguageChanged += () => { if (ActiveInHierarchy) Update_UI(); };
    }

    /// <summary>Once, at the first lobby opening: every button's lock, then the stored category.</summary>
    public void Initialize()
    {
        foreach (var b in MapSelectButtons) b.Initialize();
        var prefs = binder.World.Preferences;
        int stored = prefs.GetInt(LastPlayedMapModeKey, 0);
        // a stored category the record no longer allows (or a value of no category) falls back to normal
        if (stored is < 0 or > 2 || !IsCategoryAllowed(stored)) stored = 0;
        prefs.SetInt(LastPlayedMapModeKey, stored);
        Set_MapModeCategory(stored);
    }

    public bool IsCategoryAllowed(int index) => index switch
    {
        1 => binder.DataManager.Save.Get_MedalCounts(MedalType.Gold) >= 12,
        2 => binder.MapManager.IsQualifiedEnterSurvivorMapCondition(),
        _ => true,
    };

    public void OnClick_MapModeCategory(int index)
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        if (index == 1 && !IsCategoryAllowed(1)) { binder.UIManager.OpenInfoPopup(8); return; }
        if (index == 2 && !IsCategoryAllowed(2)) { binder.UIManager.OpenInfoPopup(9); return; }
        binder.World.Preferences.SetInt(LastPlayedMapModeKey, index);
        Set_MapModeCategory(index);
    }

    public void Set_MapModeCategory(int index)
    {
        CurrentCategory = index;
        NormalContainer.SetActive(index == 0);
        ChallengeContainer.SetActive(index == 1);
        SurvivorContainer.SetActive(index == 2);
        binder.UIManager.LobbyUI?.UnitDeckPanel.SetActive(index is 0 or 1);
        for (int i = 0; i < 3; i++)
        {
            bool hidden = i switch { 0 => !NormalContainer.ActiveSelf, 1 => !ChallengeContainer.ActiveSelf, _ => !SurvivorContainer.ActiveSelf };
            CategoryCovers[i].SetActive(hidden);
        }
        if (index == 1) Refresh_ChallengeMapPanel();
        if (index == 2)
        {
            Refresh_SurvivorMapPanel();
            SurvivorMapInfoPanel.Open();
        }
    }

    /// <summary>Each lobby opening: scroll to the last played maps, refresh every button and panel.</summary>
    public void Update_UI()
    {
        var save = binder.DataManager.Save;
        int last = Math.Clamp(save.LastPlayedMapIndex, 0, 11);
        ScrollTo(last);
        OnSelectMap((MapDifficulty)(last / 3), last % 3);
        foreach (var b in MapSelectButtons) b.Update_Info();
        int lastSurvivor = Math.Clamp(save.LastPlayedSurvivorMapIndex, 0, 3);
        binder.GameManager.CurSurvivorMapIndex = lastSurvivor;
        OnSelectSurvivorMap(lastSurvivor);
        foreach (var b in SurvivorMapButtons) b.Update_Button();
        Refresh_ChallengeMapPanel();
    }

    /// <summary>Puts the map's button at the list's left edge, as far as the list reaches.</summary>
    public void ScrollTo(int mapListIndex)
    {
        float x = MapSelectButtons[Math.Clamp(mapListIndex, 0, 11)].X - 6f;
        float max = NormalContent.Width - ViewWidth;
        NormalContent.X = -Math.Clamp(x, 0f, max);
    }

    /// <summary>Scrolls as little as needed to show the map's button whole.</summary>
    public void EnsureVisible(int mapListIndex)
    {
        var b = MapSelectButtons[mapListIndex];
        float left = b.X + NormalContent.X, right = left + b.Width;
        if (left < 0f) ScrollTo(mapListIndex);
        else if (right > ViewWidth) ScrollTo(Math.Max(0, mapListIndex - 3));
    }

    private void ScrollBy(int buttons)
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        int first = (int)MathF.Round(-NormalContent.X / (ButtonWidth + ButtonGap));
        ScrollTo(Math.Clamp(first + buttons, 0, 8));
    }

    public int FirstVisibleMap => (int)MathF.Round(-NormalContent.X / (ButtonWidth + ButtonGap));

    public void OnSelectMap(MapDifficulty difficulty, int index)
    {
        int k = (int)difficulty * 3 + index;
        for (int i = 0; i < MapSelectButtons.Length; i++) MapSelectButtons[i].Set_Highlight(i == k);
        MapInfoPanel.Set_MapInfo(difficulty, index);
    }

    public void OnSelectSurvivorMap(int index)
    {
        for (int i = 0; i < SurvivorMapButtons.Length; i++) SurvivorMapButtons[i].Set_Selection(i == index);
        Refresh_SurvivorMapPanel();
    }

    private void Refresh_ChallengeMapPanel()
    {
        var lang = binder.LanguageManager;
        int stage = binder.ChallengeModeManager.Get_CurrentStage();
        ChallengeStageText.Text = $"{lang.Get_ByKey("Common_Stage")} {stage}";
        // the stage to play, the one the battle lays out (not the last one cleared)
        var (d, m) = Board.MapManager.Get_ChallengeMap(stage);
        ChallengeMapIcon.Icon = binder.MapManager.Get_MapIcon(d, m);
        ChallengeMapIcon.Color = LobbyLook.DifficultyColour(d);
        ChallengeMapIcon.IconColor = Palette.Text;
        ChallengeMapText.Text = binder.MapManager.Get_MapName(d, m);
    }

    public void Refresh_SurvivorMapPanel()
    {
        var lang = binder.LanguageManager;
        int i = binder.GameManager.CurSurvivorMapIndex;
        // the fourth map has no goal of its own: it is the endless one, so its title says it all
        string desc = lang.Get_ByKey(i < 3 ? SurvivorDescriptionKeys[i] : "SurvivorMapButton_Title4");
        SurvivorMapText.Text = desc;
        int record = binder.DataManager.Save.SurvivorRecords[i];
        SurvivorRecordText.Text = $"{lang.Get_ByKey("HighestWave")}  {record.ToString("#,##0", CultureInfo.InvariantCulture)}";
    }

    public bool IsAnyMapUnlockRunning()
    {
        foreach (var b in MapSelectButtons) if (b.IsUnlockAnimRunning) return true;
        return false;
    }
}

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
    public readonly Image LockCover;
    public readonly Image LockIcon;
    public bool IsUnlockAnimRunning;
    private readonly Wait tenth = Wait.Seconds(0.1f);
    private const string UnlockRoutine = "Unlock";

    public MapSelectButton(Binder binder, Widget parent, MapDifficulty difficulty, int index, float x, float y)
        : base(parent, $"Map_{"ENHC"[(int)difficulty]}{index + 1}", x, y, MapSelectPanel.ButtonWidth, 220)
    {
        this.binder = binder;
        Difficulty = difficulty;
        Index = index;
        Color = LobbyLook.DifficultyColour(difficulty);
        CornerRadius = 26f;
        Shadow = 6f;
        OnSelect = new Image(this, "OnSelect", -6, -6, Width + 12, Height + 12) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 7f, CornerRadius = 32f };
        MapIcon = new Image(this, "MapIcon", 56, 14, 120, 96) { Icon = binder.MapManager.Get_MapIcon(difficulty, index), IconColor = Palette.Text };
        NameText = UiKit.Label(this, "Name", 8, 112, Width - 16, 52, 32f);
        NameText.Bold = true;
        NameText.Outline = true;
        for (int r = 0; r < 3; r++)
            MedalIcons[r] = new Image(this, "Medal" + r, 30 + r * 60, 166, 52, 44) { Icon = "medal", IconColor = LobbyLook.MedalColors[r] };
        LockCover = new Image(this, "LockCover", 0, 0, Width, Height) { Color = new Rgba(0.08f, 0.1f, 0.15f, 0.82f), CornerRadius = 26f };
        LockIcon = new Image(LockCover, "LockIcon", 66, 60, 100, 100) { Icon = "lock", IconColor = Palette.TextDim };
        Clicked += OnClick_MapSelectButton;
    }

    public void Initialize() => LockCover.SetActive(!binder.DataManager.Get_HasClearedPrevMap(Difficulty, Index));

    public bool IsHighlighted => OnSelect.ActiveSelf;

    public void Set_Highlight(bool on) => OnSelect.SetActive(on);

    public void OnClick_MapSelectButton()
    {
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
        int cleared = binder.DataManager.Save.MapClearData[(int)Difficulty * 3 + Index];
        for (int r = 0; r < 3; r++)
        {
            // a medal is earned once its route is cleared; the others stay greyed
            MedalIcons[r].Color = Rgba.Clear;
            MedalIcons[r].IconColor = cleared >= r ? LobbyLook.MedalColors[r] : new Rgba(0.5f, 0.5f, 0.5f, 0.55f);
        }
        if (IsHighlighted) binder.GameManager.Set_Map(Difficulty, Index);
        if (!binder.DataManager.Get_HasClearedPrevMap(Difficulty, Index)) return;
        if (LockCover.ActiveSelf)
        {
            if (!IsUnlockAnimRunning && ActiveInHierarchy) StartRoutine(UnlockRoutine, Unlock());
        }
        else LockCover.Hide();
    }

    protected override void OnShow()
    {
        base.OnShow();
        IsUnlockAnimRunning = false;
    }

    private IEnumerator Unlock()
    {
        IsUnlockAnimRunning = true;
        var ui = binder.UIManager;
        while (ui.EarnedItemAlarmPopup.IsOpen) yield return tenth;
        while (ui.LobbyUI.MapSelectPanel.MapInfoPanel.IsUnlockAnimRunning) yield return tenth;
        while (ui.LobbyUI.UnitDeckPanel.IsAnySlotUnlockRunning()) yield return tenth;
        binder.SoundManager.PlaySFX(SFXType.Unlock);
        // the lock shakes loose, flies up and fades; the cover goes with it
        World.Tweens.ScaleWidget(LockIcon, 1.4f, 0.5f, Ease.OutBack).SetDelay(0.3f);
        World.Tweens.Fade(LockCover, 0f, 0.5f).SetDelay(0.9f).OnComplete(Set_DeactiveLockCover);
        yield return Wait.Seconds(2f);
        IsUnlockAnimRunning = false;
    }

    public void Set_DeactiveLockCover()
    {
        LockCover.Hide();
        LockCover.Alpha = 1f;
        LockIcon.Scale = 1f;
    }
}

/// <summary>A route's medal on the map information panel, with its cover and award animation.</summary>
public sealed class MedalGroup : Widget
{
    public readonly Image MedalIcon, Light, BlackCover;
    public readonly Label RewardText;

    public MedalGroup(Widget parent, int route, float x, float y) : base(parent, "MedalGroup" + route, x, y, 300, 300)
    {
        Light = new Image(this, "Light", 50, 0, 200, 200) { Color = new Rgba(1f, 0.85f, 0.4f, 0.35f), IsCircle = true };
        MedalIcon = new Image(this, "MedalIcon", 75, 25, 150, 150) { Icon = "medal", IconColor = LobbyLook.MedalColors[route] };
        BlackCover = new Image(this, "BlackCover", 75, 25, 150, 150) { Icon = "medal", IconColor = new Rgba(0.09f, 0.11f, 0.16f, 0.92f) };
        _ = new Label(this, "RouteName", 0, 178, 300, 40) { FontSize = 28f, Color = Palette.TextDim, Bold = true, Text = "ABC"[route].ToString() };
        RewardText = new Label(this, "RewardText", 0, 214, 300, 86) { FontSize = 32f, Color = Palette.Diamond, Bold = true };
        Light.Hide();
    }

    public void Set_BlackCover(bool on) => BlackCover.SetActive(on);
    public void Set_MedalIconColorOn() => BlackCover.Hide();
    public void Set_MedalIconColorOff() => BlackCover.Show();

    /// <summary>The award: the cover lifts, the medal pops and its light glows.</summary>
    public void PlayAnim()
    {
        BlackCover.Hide();
        Light.Show();
        Light.Alpha = 0f;
        World.Tweens.Fade(Light, 1f, 0.3f);
        MedalIcon.Scale = 1.6f;
        World.Tweens.ScaleWidget(MedalIcon, 1f, 0.5f, Ease.OutBack);
    }

    protected override void OnHide()
    {
        base.OnHide();
        Light.Hide();
        MedalIcon.Scale = 1f;
    }
}

/// <summary>The chosen map: its picture and name, its three medals and what each route pays.</summary>
public sealed class MapInfoPanel : Image
{
    private readonly Binder binder;
    public readonly Image MapIcon;
    public readonly Label MapName;
    public readonly MedalGroup[] MedalGroups = new MedalGroup[3];
    public readonly Label[] RewardTexts = new Label[3];
    public readonly bool[] needToShowAnims = new bool[3];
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
        int entry = binder.DataManager.Save.MapClearData[(int)d * 3 + i];
        bool any = false;
        for (int r = 0; r < 3; r++)
        {
            MedalGroups[r].Set_BlackCover(entry < r || needToShowAnims[r]);
            var route = (GameRoute)r;
            string text = DataManager.Get_ClearDiaReward(d, i, route).ToString("#,###", CultureInfo.InvariantCulture);
            if (entry < r)
                text += string.Format(CultureInfo.InvariantCulture, "\n+{0:#,###}", DataManager.Get_FirstTimeClearFixedReward(d, i, route));
            RewardTexts[r].Text = text;
            any |= needToShowAnims[r];
        }
        if (any && ActiveInHierarchy && !IsRoutineRunning("Medal")) StartRoutine("Medal", MedalRoutine());
    }

    public void Set_ShowMedalAnim(int startIndex, int endIndex)
    {
        for (int k = Math.Max(0, startIndex); k <= Math.Min(2, endIndex); k++) needToShowAnims[k] = true;
    }

    private IEnumerator MedalRoutine()
    {
        IsUnlockAnimRunning = true;
        yield return half;
        while (binder.UIManager.EarnedItemAlarmPopup.IsOpen) yield return tenth;
        for (int r = 0; r < 3; r++)
        {
            if (!needToShowAnims[r]) continue;
            needToShowAnims[r] = false;
            MedalGroups[r].PlayAnim();
            binder.SoundManager.PlaySFX(SFXType.Unlock);
            yield return one;
        }
        IsUnlockAnimRunning = false;
    }

    protected override void OnHide()
    {
        base.OnHide();
        // a routine cut short by hiding leaves its flags for the next showing
        IsUnlockAnimRunning = false;
    }
}
