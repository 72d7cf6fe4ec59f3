/*
 * Holds the three mode categories and shows one container at a time. Initialize runs once and
 * restores the stored category; after that every lobby opening calls Set_MapModeCategory and then
 * Update_UI, which selects the last played maps and refreshes the buttons. Normal maps are
 * numbered 0 to 11 as difficulty * 3 + index, in the button array as in the save. Selecting a map
 * moves the highlight and fills the information panel, while the scroll methods only shift the
 * content under the clipped view.
 */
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
    /// <summary>
    /// One step of the list is 232 + 20 = 252, and the view shows four whole buttons: the fourth
    /// ends at 6 + 3 * 252 + 232 = 994.
    /// </summary>
    public const float ButtonWidth = 232f, ButtonGap = 20f, ViewWidth = 1000f;

    private readonly Binder binder;
    public readonly Button[] CategoryButtons = new Button[3];
    public readonly Image[] CategoryCovers = new Image[3];
    public readonly Widget NormalContainer, ChallengeContainer, SurvivorContainer;
    public readonly Widget NormalScrollView, NormalContent;
    /// <summary>
    /// Ordered by difficulty, then by map: difficulty 1, index 2 is button 5.
    /// </summary>
    public readonly MapSelectButton[] MapSelectButtons = new MapSelectButton[12];
    public readonly SurvivorMapButton[] SurvivorMapButtons = new SurvivorMapButton[4];
    public readonly Button ScrollLeft, ScrollRight;
    public readonly MapInfoPanel MapInfoPanel;
    public readonly ChallengeMapButton[] ChallengeMapButtons = new ChallengeMapButton[3];
    public readonly ChallengeMapInfoPanel ChallengeMapInfoPanel;
    public readonly Image SurvivorMapPanel;
    public readonly SurvivorMapInfoPanel SurvivorMapInfoPanel;
    public readonly Label SurvivorMapText, SurvivorRecordText;
    /// <summary>
    /// Stays -1 until Initialize picks a category. Only Set_MapModeCategory changes it.
    /// </summary>
    public int CurrentCategory { get; private set; } = -1;
    private static readonly string[] SurvivorDescriptionKeys = { "SurvivorMapButton_Description1", "SurvivorMapButton_Description2", "SurvivorMapButton_Description3" };

    public MapSelectPanel(Binder binder, Widget parent) : base(parent, "MapSelectPanel", 0, 250, Canvas.ReferenceWidth, 760)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        string[] keys = { "MapMode_Normal", "MapMode_Challenge", "MapMode_Survivor" };
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass, because the click handler would otherwise share the loop
            // variable and see its final value 3.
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
        // 12 steps of 252 make 3024, so the content can move 2024 to the left under the view of
        // 1000.
        NormalContent = new Widget(NormalScrollView, "NormalContent", 0, 0, 12 * (ButtonWidth + ButtonGap), 236);
        for (int d = 0; d < 4; d++)
            for (int m = 0; m < 3; m++)
            {
                int k = d * 3 + m;
                // The 6 on the left leaves room for the selection frame, which sticks out that
                // far; ScrollTo takes it off again.
                MapSelectButtons[k] = new MapSelectButton(binder, NormalContent, (MapDifficulty)d, m, 6 + k * (ButtonWidth + ButtonGap), 8);
            }
        ScrollLeft = UiKit.Button(NormalContainer, "MapScrollLeft", 0, 78, 38, 80, Palette.Neutral, null, null, 40f);
        ScrollLeft.Label!.Text = "<";
        ScrollRight = UiKit.Button(NormalContainer, "MapScrollRight", 1042, 78, 38, 80, Palette.Neutral, null, null, 40f);
        ScrollRight.Label!.Text = ">";
        // A press moves three maps, one whole difficulty, so one of the four visible maps stays in
        // sight.
        ScrollLeft.Clicked += () => ScrollBy(-3);
        ScrollRight.Clicked += () => ScrollBy(+3);
        MapInfoPanel = new MapInfoPanel(binder, NormalContainer);

        ChallengeContainer = new Widget(this, "ChallengeContainer", 0, 120, Canvas.ReferenceWidth, 640);
        for (int i = 0; i < 3; i++)
            ChallengeMapButtons[i] = new ChallengeMapButton(binder, ChallengeContainer, i, 40 + i * 345, 0);
        ChallengeMapInfoPanel = new ChallengeMapInfoPanel(binder, ChallengeContainer);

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
        // The texts set in code do not follow the language by themselves, so everything is
        // refreshed; while hidden, the next opening does it.
        binder.LanguageManager.LanguageChanged += () => { if (ActiveInHierarchy) Update_UI(); };
    }

    /// <summary>Once, at the first lobby opening: every button's lock, then the stored category.</summary>
    public void Initialize()
    {
        // The locks are set here without animation, so maps already open at the first opening do
        // not play their unlock.
        foreach (var b in MapSelectButtons) b.Initialize();
        var prefs = binder.World.Preferences;
        int stored = prefs.GetInt(LastPlayedMapModeKey, 0);
        // a stored category the record no longer allows (or a value of no category) falls back to normal
        if (stored is < 0 or > 2 || !IsCategoryAllowed(stored)) stored = 0;
        // Written back, so a category that was refused is not tried again at the next start.
        prefs.SetInt(LastPlayedMapModeKey, stored);
        Set_MapModeCategory(stored);
    }

    /// <summary>
    /// An index outside 0-2 counts as allowed here, which is why Initialize checks the range first.
    /// </summary>
    public bool IsCategoryAllowed(int index) => index switch
    {
        1 => binder.DataManager.Save.Get_MedalCounts(MedalType.Gold) >= 12,
        2 => binder.MapManager.IsQualifiedEnterSurvivorMapCondition(),
        _ => true,
    };

    public void OnClick_MapModeCategory(int index)
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // A refused category only explains itself with a popup: neither the view nor the stored
        // choice changes.
        if (index == 1 && !IsCategoryAllowed(1)) { binder.UIManager.OpenInfoPopup(8); return; }
        if (index == 2 && !IsCategoryAllowed(2)) { binder.UIManager.OpenInfoPopup(9); return; }
        binder.World.Preferences.SetInt(LastPlayedMapModeKey, index);
        Set_MapModeCategory(index);
    }

    /// <summary>
    /// Switches without asking IsCategoryAllowed; Initialize and the click handler check before
    /// they call it.
    /// </summary>
    public void Set_MapModeCategory(int index)
    {
        CurrentCategory = index;
        NormalContainer.SetActive(index == 0);
        ChallengeContainer.SetActive(index == 1);
        SurvivorContainer.SetActive(index == 2);
        // The lobby may not be assigned to the UI manager yet, hence the null check. The deck row
        // shows for categories 0 and 1 only.
        binder.UIManager.LobbyUI?.UnitDeckPanel.SetActive(index is 0 or 1);
        for (int i = 0; i < 3; i++)
        {
            // The covers follow the containers' own state, so exactly the category on show is left
            // bright.
            bool hidden = i switch { 0 => !NormalContainer.ActiveSelf, 1 => !ChallengeContainer.ActiveSelf, _ => !SurvivorContainer.ActiveSelf };
            CategoryCovers[i].SetActive(hidden);
        }
        // Only the panel coming into view is refreshed; the normal list gets its refresh from
        // Update_UI.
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
        // The clamp keeps a damaged save from indexing outside the arrays. An entry of 7 gives
        // difficulty 7 / 3 = 2 and index 7 % 3 = 1.
        int last = Math.Clamp(save.LastPlayedMapIndex, 0, 11);
        ScrollTo(last);
        // Must come before the loop below: Update_Info passes the highlighted button's map to the
        // game manager, so an old highlight would select the wrong map.
        OnSelectMap((MapDifficulty)(last / 3), last % 3);
        foreach (var b in MapSelectButtons) b.Update_Info();
        int lastSurvivor = Math.Clamp(save.LastPlayedSurvivorMapIndex, 0, 3);
        // Set before the selection call, because Refresh_SurvivorMapPanel reads the index from the
        // game manager and not from a parameter.
        binder.GameManager.CurSurvivorMapIndex = lastSurvivor;
        OnSelectSurvivorMap(lastSurvivor);
        foreach (var b in SurvivorMapButtons) b.Update_Button();
        Refresh_ChallengeMapPanel();
    }

    /// <summary>Puts the map's button at the list's left edge, as far as the list reaches.</summary>
    public void ScrollTo(int mapListIndex)
    {
        // Without the margin of 6, X is a whole number of steps. Map 3 gives 756; map 9 gives 2268
        // and is cut to the maximum of 2024.
        float x = MapSelectButtons[Math.Clamp(mapListIndex, 0, 11)].X - 6f;
        float max = NormalContent.Width - ViewWidth;
        // The content moves left under the view, so the offset is negative.
        NormalContent.X = -Math.Clamp(x, 0f, max);
    }

    /// <summary>Scrolls as little as needed to show the map's button whole.</summary>
    public void EnsureVisible(int mapListIndex)
    {
        // The index is used as it is, so it must lie in 0-11.
        var b = MapSelectButtons[mapListIndex];
        // From the unscrolled list, map 4 spans 1014 to 1246 and sticks out on the right, so the
        // list scrolls to map 1; map 4 is then the fourth visible button and ends at 994.
        float left = b.X + NormalContent.X, right = left + b.Width;
        if (left < 0f) ScrollTo(mapListIndex);
        else if (right > ViewWidth) ScrollTo(Math.Max(0, mapListIndex - 3));
    }

    private void ScrollBy(int buttons)
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // Turns the offset back into a button number. Rounding absorbs the far end of the list,
        // where 2024 / 252 = 8.03 becomes 8.
        int first = (int)MathF.Round(-NormalContent.X / (ButtonWidth + ButtonGap));
        // 8 is the last useful start, showing maps 8 to 11: from 6, a press to the right asks for
        // 9 and gets 8.
        ScrollTo(Math.Clamp(first + buttons, 0, 8));
    }

    public int FirstVisibleMap => (int)MathF.Round(-NormalContent.X / (ButtonWidth + ButtonGap));

    /// <summary>
    /// Moves only the highlight and the information panel; it does not tell the game manager.
    /// Filling the panel can also start a pending medal animation.
    /// </summary>
    public void OnSelectMap(MapDifficulty difficulty, int index)
    {
        int k = (int)difficulty * 3 + index;
        for (int i = 0; i < MapSelectButtons.Length; i++) MapSelectButtons[i].Set_Highlight(i == k);
        MapInfoPanel.Set_MapInfo(difficulty, index);
    }

    /// <summary>
    /// Marks the button only. The text below comes from CurSurvivorMapIndex, so the caller has to
    /// set that first.
    /// </summary>
    public void OnSelectSurvivorMap(int index)
    {
        for (int i = 0; i < SurvivorMapButtons.Length; i++) SurvivorMapButtons[i].Set_Selection(i == index);
        Refresh_SurvivorMapPanel();
    }

    /// <summary>The three stage buttons and the stage's features (rolled here for a stage that has none yet).</summary>
    private void Refresh_ChallengeMapPanel()
    {
        foreach (var b in ChallengeMapButtons) b.Update_Button();
        ChallengeMapInfoPanel.Update_Panel();
    }

    public void Refresh_SurvivorMapPanel()
    {
        var lang = binder.LanguageManager;
        // Must be 0 to 3, since it also indexes the records; Update_UI clamps the saved value for
        // that reason.
        int i = binder.GameManager.CurSurvivorMapIndex;
        // the fourth map has no goal of its own: it is the endless one, so its title says it all
        string desc = lang.Get_ByKey(i < 3 ? SurvivorDescriptionKeys[i] : "SurvivorMapButton_Title4");
        SurvivorMapText.Text = desc;
        int record = binder.DataManager.Save.SurvivorRecords[i];
        SurvivorRecordText.Text = $"{lang.Get_ByKey("HighestWave")}  {record.ToString("#,##0", CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// Polled by the lobby's booster gift, which waits until no button has an unlock running or
    /// queued.
    /// </summary>
    public bool IsAnyMapUnlockRunning()
    {
        foreach (var b in MapSelectButtons) if (b.IsUnlockAnimRunning) return true;
        return false;
    }
}
