/*
 * Lets a developer choose a mode and a map or stage, then starts the game in that mode. The
 * constructor builds the widgets and wires their clicks but leaves map names, stage text and
 * highlights unset; Refresh fills them in. Only the mode is kept here: the map choices are read
 * back from GameManager and the challenge stage from ChallengeModeManager. The start button hands
 * control to the GameManager method that matches SelectedMode.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The developer start screen that stands in for the lobby until it exists: pick a mode and a map (or a
/// challenge stage, or a survivor map) and press start.
/// </summary>
public sealed class DevStartScreen : Widget
{
    private readonly Binder binder;
    /// <summary>
    /// A plain field, so assigning it redraws nothing: call Refresh afterwards to update the tabs,
    /// the visible group and the selection text.
    /// </summary>
    public MapMode SelectedMode = MapMode.Normal;
    public readonly Button[] ModeTabs = new Button[3];
    /// <summary>
    /// Stored by difficulty, three maps to a row, at d * 3 + m: difficulty 2 with map index 1 is
    /// button 7. The constructor and Refresh must use the same formula.
    /// </summary>
    public readonly Button[] MapButtons = new Button[12];
    public readonly Button[] SurvivorButtons = new Button[4];
    public readonly Widget NormalGroup, ChallengeGroup, SurvivorGroup;
    public readonly Label StageText, SelectionText;
    public readonly Button StageDown, StageUp, StartButton, SettingsButton, UpgradesButton;

    public DevStartScreen(Binder binder, Widget parent) : base(parent, "DevStartScreen", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        _ = new Image(this, "Background", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background };
        var header = UiKit.Label(this, "Header", 60, 60, 800, 100, 56f, "Dev_StartTitle", lang);
        header.Align = TextAlign.Left;
        header.Bold = true;
        SettingsButton = UiKit.Button(this, "SettingsButton", 920, 60, 110, 100, Palette.Neutral);
        _ = new Image(SettingsButton, "Icon", 25, 22, 60, 56) { Icon = "gear", IconColor = Palette.Text };
        SettingsButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); binder.UIManager.SettingsPopupPanel.Open(true); };

        UpgradesButton = UiKit.Button(this, "UpgradesButton", 600, 60, 300, 100, Palette.Diamond, "MainButton_Upgrades", lang, 36f);
        UpgradesButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); binder.UIManager.UpgradesPanel.Open(); };
        // Narrowed from 800 so that the header ends at 60 + 520 = 580, short of the upgrades
        // button at 600.
        header.Width = 520;

        string[] modeKeys = { "MapMode_Normal", "MapMode_Challenge", "MapMode_Survivor" };
        for (int i = 0; i < 3; i++)
        {
            // The tab's position is cast to the mode, so modeKeys must follow the enum's order.
            // Declared inside the loop, the variable gives each click handler its own mode.
            var mode = (MapMode)i;
            ModeTabs[i] = UiKit.Button(this, "ModeTab_" + mode, 60 + i * 330, 220, 300, 110, Palette.Neutral, modeKeys[i], lang);
            ModeTabs[i].Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); SelectedMode = mode; Refresh(); };
        }

        var body = UiKit.Panel(this, "Body", 40, 380, 1000, 1040);
        NormalGroup = new Widget(body, "NormalGroup", 0, 0, 1000, 1040);
        for (int d = 0; d < 4; d++)
        {
            for (int m = 0; m < 3; m++)
            {
                var difficulty = (MapDifficulty)d;
                // A copy for the click handler: a lambda captures the loop variable itself, so
                // using m there would pass 3 from every button once the loop has ended.
                int index = m;
                // Made without a text key because Refresh writes the map name. The widget name
                // counts maps from 1: d = 1 and m = 2 give Map_N3.
                var b = UiKit.Button(NormalGroup, $"Map_{"ENHC"[d]}{m + 1}", 50 + m * 310, 50 + d * 240, 280, 200, DifficultyColour(difficulty), null, null, 40f);
                b.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); binder.GameManager.Set_Map(difficulty, index); };
                MapButtons[d * 3 + m] = b;
            }
        }
        ChallengeGroup = new Widget(body, "ChallengeGroup", 0, 0, 1000, 1040);
        StageDown = UiKit.Button(ChallengeGroup, "StageDown", 120, 300, 160, 160, Palette.Neutral, null, null, 64f);
        StageDown.Label!.Text = "-";
        StageUp = UiKit.Button(ChallengeGroup, "StageUp", 720, 300, 160, 160, Palette.Neutral, null, null, 64f);
        StageUp.Label!.Text = "+";
        StageText = UiKit.Label(ChallengeGroup, "StageText", 290, 280, 420, 200, 56f);
        StageText.Bold = true;
        StageDown.Clicked += () => ChangeStage(-1);
        StageUp.Clicked += () => ChangeStage(+1);
        SurvivorGroup = new Widget(body, "SurvivorGroup", 0, 0, 1000, 1040);
        for (int i = 0; i < 4; i++)
        {
            // Copied for the handler for the same reason as the map index above; the captured i
            // would be 4 by the time of a click.
            int index = i;
            var b = UiKit.Button(SurvivorGroup, "SurvivorMap" + (i + 1), 100, 60 + i * 240, 800, 200, DifficultyColour((MapDifficulty)i), null, null, 44f);
            b.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); binder.GameManager.Set_SurvivorMap(index); };
            SurvivorButtons[i] = b;
        }

        SelectionText = UiKit.Label(this, "SelectionText", 60, 1440, 960, 90, 40f);
        SelectionText.Color = Palette.TextDim;
        StartButton = UiKit.Button(this, "StartButton", 190, 1560, 700, 190, Palette.Success, "MapStartButtonTitle", lang, 60f);
        StartButton.Clicked += OnClick_Start;
        // Map names, survivor titles and the stage line are composed in Refresh and not bound to a
        // language key, so a language change has to run it again.
        binder.LanguageManager.LanguageChanged += Refresh;
    }

    /// <summary>
    /// Also colours the survivor buttons, by their index. Values outside the three named ones take
    /// the last colour, which covers the fourth row.
    /// </summary>
    public static Rgba DifficultyColour(MapDifficulty d) => d switch
    {
        MapDifficulty.Easy => Rgba.Hex("#3E8E7E"),
        MapDifficulty.Normal => Rgba.Hex("#3D6FB6"),
        MapDifficulty.Hard => Rgba.Hex("#8E5DB6"),
        _ => Rgba.Hex("#B64A55"),
    };

    /// <summary>
    /// Edits the save's cleared count itself, not a local choice, so stepping the stage changes the
    /// player's progress in memory. At 0 a step down would give -1, so it is refused with the
    /// denied sound and nothing changes.
    /// </summary>
    private void ChangeStage(int delta)
    {
        var save = binder.DataManager.Save;
        int next = save.ClearedChallengeStage + delta;
        if (next < 0)
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        save.ClearedChallengeStage = next;
        Refresh();
    }

    public void OnClick_Start()
    {
        var gm = binder.GameManager;
        // Ignores further presses once GameManager reports that a start was clicked. The flag is
        // only read here.
        if (gm.HasClickedGameStartButton) return;
        switch (SelectedMode)
        {
            case MapMode.Normal: gm.GameStart(); break;
            case MapMode.Challenge: gm.ChallengeMapStart(); break;
            default: gm.SurvivorMapStart(); break;
        }
    }

    /// <summary>
    /// Writes all three groups, hidden ones included, from the current state, so it can be called
    /// at any time and repeatedly.
    /// </summary>
    public void Refresh()
    {
        var gm = binder.GameManager;
        var mm = binder.MapManager;
        var lang = binder.LanguageManager;
        for (int i = 0; i < 3; i++) ModeTabs[i].Color = (int)SelectedMode == i ? Palette.Arcana : Palette.Neutral;
        NormalGroup.SetActive(SelectedMode == MapMode.Normal);
        ChallengeGroup.SetActive(SelectedMode == MapMode.Challenge);
        SurvivorGroup.SetActive(SelectedMode == MapMode.Survivor);
        for (int d = 0; d < 4; d++)
        {
            for (int m = 0; m < 3; m++)
            {
                var b = MapButtons[d * 3 + m];
                // Both parts must match: difficulty 1 with map index 2 marks button 5 only. The
                // others get a clear border of width 0, which removes an earlier highlight.
                bool selected = (int)gm.CurMapDifficulty == d && gm.CurMapIndex == m;
                b.Label!.Text = mm.Get_MapName((MapDifficulty)d, m);
                b.BorderColor = selected ? Palette.Gold : Rgba.Clear;
                b.BorderWidth = selected ? 6f : 0f;
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var b = SurvivorButtons[i];
            bool selected = gm.CurSurvivorMapIndex == i;
            // Title keys count from 1 while the map index counts from 0, so index 0 reads
            // SurvivorMapButton_Title1.
            b.Label!.Text = lang.Get_ByKey($"SurvivorMapButton_Title{i + 1}");
            b.BorderColor = selected ? Palette.Gold : Rgba.Clear;
            b.BorderWidth = selected ? 6f : 0f;
        }
        int stage = binder.ChallengeModeManager.Get_CurrentStage();
        // Must be set before SelectionText, whose challenge case copies this text.
        StageText.Text = $"{lang.Get_ByKey("Common_Stage")} {stage}";
        SelectionText.Text = SelectedMode switch
        {
            MapMode.Normal => mm.Get_MapName(gm.CurMapDifficulty, gm.CurMapIndex),
            MapMode.Challenge => StageText.Text,
            _ => lang.Get_ByKey($"SurvivorMapButton_Title{gm.CurSurvivorMapIndex + 1}"),
        };
    }
}
