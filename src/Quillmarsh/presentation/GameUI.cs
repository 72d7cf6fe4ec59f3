using Quillmarsh.Economy;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// The battle screen's heads-up display: wave, live enemies against the life limit, gold, dice and
/// diamonds, the mode line, the stopwatch, the game speed and the settings button; under the hand's
/// arcana strip the row of category tabs with the deal meter and L-grade buttons. Numbers are re-texted
/// only when they change.
/// </summary>
public sealed class GameUI : Widget, IUpdatable
{
    /// <summary>The category row between the arcana strip and the hand.</summary>
    public const float CategoryRowTop = 1385f, CategoryRowHeight = 67f;

    private readonly Binder binder;
    public readonly Image TopBar;
    public readonly Label CurWaveText;
    public readonly Label EnemyCountText;
    /// <summary>"/" and the life limit, beside the live count.</summary>
    public readonly Label LifeText;
    /// <summary>The pulsing red skull shown while the live count is at three quarters of the limit or above.</summary>
    public readonly Image DangerMark;
    public readonly Label GoldText;
    public readonly Label DiceText;
    public readonly Label DiaText;
    /// <summary>The gold just earned, rising from the gold chip.</summary>
    public readonly GoldPopup OnEarnedGoldText;
    /// <summary>The map and route, the challenge ladder or the survivor map, above the mode line's second row.</summary>
    public readonly Label ModeText;
    public readonly Image RouteInfoMedalIcon;
    public readonly Button ChallengeInfoButton;
    public readonly Label ChallengeStageInfoText;
    public readonly Label SurvivorModeHighestInfo;
    public readonly Label StopwatchText;
    public readonly GameTime GameTime;
    public readonly GameSpeedSwitch SpeedSwitch;
    public readonly Button SettingsButton;
    public readonly Label PauseBadge;
    public readonly FrameChecker FrameChecker;

    /// <summary>The three category tabs (cards, tile panel, sacrifice panel) and their selected and unselected colours.</summary>
    public readonly Button[] MainCategoryBGs = new Button[3];
    public readonly Rgba[] MainCategoryColors = { Palette.Dice, Palette.Neutral };
    public int SelectedCategory { get; private set; }
    public readonly Button DealTableButton;
    public readonly LGradeButton LGradeButton;

    private int shownWave = -1, shownGold = int.MinValue, shownDice = int.MinValue, shownDia = int.MinValue;
    private readonly NumberText numbers = new();

    public GameUI(Binder binder, Widget parent) : base(parent, "GameUI", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        TopBar = new Image(this, "TopBar", 0, 0, 0, 250) { Color = Palette.PanelDark, Shadow = 10f }.FillWidth();
        CurWaveText = UiKit.Label(TopBar, "CurWaveText", 30, 20, 300, 70, 44f);
        CurWaveText.Align = TextAlign.Left;
        CurWaveText.Bold = true;
        // the live count: a skull, the number in its danger colour (the enemy manager keeps it), "/ life"
        _ = new Image(TopBar, "EnemyCountIcon", 338, 31, 48, 48) { Icon = "skull", IconColor = Palette.TextDim };
        DangerMark = new Image(TopBar, "DangerMark", 332, 25, 60, 60) { Color = Palette.Danger, IsCircle = true, Icon = "skull", IconColor = Palette.Text };
        _ = new Blinker(DangerMark, fadeDuration: 0.35f);
        DangerMark.SetActive(false);
        EnemyCountText = UiKit.Label(TopBar, "EnemyCountText", 392, 20, 118, 70, EnemyManager.CountFontSize);
        EnemyCountText.Align = TextAlign.Right;
        EnemyCountText.Bold = true;
        EnemyCountText.Outline = true;
        LifeText = UiKit.Label(TopBar, "LifeText", 514, 20, 106, 70, 32f);
        LifeText.Align = TextAlign.Left;
        LifeText.Color = Palette.TextDim;
        StopwatchText = UiKit.Label(TopBar, "GameTimeText", 620, 20, 160, 70, 36f);
        StopwatchText.Color = Palette.TextDim;
        GameTime = new GameTime(binder.World, StopwatchText);

        var speed = UiKit.Button(TopBar, "GameSpeedButton", 790, 18, 130, 80, Palette.Dice, null, null, 40f);
        var icons = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            icons[i] = new Image(speed, "SpeedIcon" + i, 12, 26, 28, 28) { Icon = "speed" + (i + 1), IconColor = Palette.Text };
        }
        SpeedSwitch = new GameSpeedSwitch(binder, speed, speed.Label!, icons);
        speed.Label!.X = 30;
        SettingsButton = UiKit.Button(TopBar, "SettingsButton", 0, 0, 110, 80, Palette.Neutral).AnchorTo(Anchor.TopRight, 30, 18);
        _ = new Image(SettingsButton, "Icon", 27, 12, 56, 56) { Icon = "gear", IconColor = Palette.Text };
        SettingsButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            binder.UIManager.SettingsPopupPanel.Open();
        };

        // second row: the three currencies as chips, then the mode line
        var goldChip = new Image(TopBar, "GoldChip", 0, 130, 270, 90) { Color = Palette.Panel, CornerRadius = 45f };
        _ = new Image(goldChip, "GoldIcon", 14, 17, 56, 56) { Color = Palette.Gold, IsCircle = true, Icon = "coin", IconColor = Rgba.Hex("#B8860B") };
        GoldText = ChipText(goldChip, "GoldText", 180f, Palette.Gold);
        GoldText.KeepRoomForNumbers();
        var diceChip = new Image(TopBar, "DiceChip", 0, 130, 210, 90) { Color = Palette.Panel, CornerRadius = 45f };
        _ = new Image(diceChip, "DiceIcon", 14, 17, 56, 56) { Color = Palette.Dice, CornerRadius = 12f, Icon = "dice", IconColor = Palette.Text };
        DiceText = ChipText(diceChip, "DiceText", 120f, Palette.Dice);
        var diaChip = new Image(TopBar, "DiaChip", 0, 130, 230, 90) { Color = Palette.Panel, CornerRadius = 45f };
        _ = new Image(diaChip, "DiaIcon", 14, 17, 56, 56) { Icon = "diamond", IconColor = Palette.Diamond };
        DiaText = ChipText(diaChip, "DiaText", 140f, Palette.Diamond);
        // the chips side by side, the route medal or the challenge button after them
        float modeIconX = Layout.Row(new Widget[] { goldChip, diceChip, diaChip }, 30, 16);
        OnEarnedGoldText = new GoldPopup(TopBar, 160, 118, 140, 44);
        var refusals = binder.UIManager.Refusals;
        refusals.Register_CurrencyDisplay(CurrencyType.Gold, GoldText);
        refusals.Register_CurrencyDisplay(CurrencyType.Dice, DiceText);
        refusals.Register_CurrencyDisplay(CurrencyType.Diamond, DiaText);

        RouteInfoMedalIcon = new Image(TopBar, "RouteInfoMedalIcon", modeIconX, 140, 70, 70) { Icon = "medal", IconColor = LobbyLook.MedalColors[0] };
        ChallengeInfoButton = new Button(TopBar, "ChallengeInfoButton", modeIconX, 140, 70, 70) { Color = Palette.Crown, IsCircle = true, Shadow = 4f, Icon = "info", IconColor = Palette.Text };
        ChallengeInfoButton.Clicked += OnClick_ChallengeFeaturesInfoButton;
        ModeText = UiKit.Label(TopBar, "ModeText", 0, 0, 184, 48, 30f).AnchorTo(Anchor.TopRight, 30, 128);
        ModeText.Align = TextAlign.Right;
        ModeText.Color = Palette.TextDim;
        ChallengeStageInfoText = UiKit.Label(TopBar, "ChallengeStageInfoText", 0, 0, 184, 46, 32f).AnchorTo(Anchor.TopRight, 30, 174);
        ChallengeStageInfoText.Align = TextAlign.Right;
        ChallengeStageInfoText.Bold = true;
        ChallengeStageInfoText.Color = Palette.Crown;
        // the survivor record has the whole mode area: there is no icon on survivor maps
        SurvivorModeHighestInfo = UiKit.Label(TopBar, "SurvivorModeHighestInfo", modeIconX, 174, 0, 46, 30f).FillWidth(modeIconX, 30);
        SurvivorModeHighestInfo.Align = TextAlign.Right;
        SurvivorModeHighestInfo.Bold = true;
        SurvivorModeHighestInfo.Color = Palette.Gold;

        FrameChecker = new FrameChecker(binder, this);

        PauseBadge = UiKit.Label(this, "PauseBadge", 0, 0, 400, 70, 40f, "InGame_Paused", lang).AnchorTo(Anchor.Top, 0, 270);
        PauseBadge.Color = Palette.Gold;
        PauseBadge.Bold = true;
        PauseBadge.Outline = true;
        DamageTexts = new DamageTextLayer(binder, this);
        OnFireBuff = new OnFireBuff(binder, this);

        // the category row: tabs on the left, the deal meter and the L-grade button on the right
        string[] tabKeys = { "Common_Unit", "Common_TileBuff", "Common_Sacrifice" };
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            var tab = UiKit.Button(this, "MainCategoryButton" + i, 20, CategoryRowTop, 190, CategoryRowHeight, MainCategoryColors[1], tabKeys[i], lang, 30f);
            tab.CornerRadius = 22f;
            tab.Clicked += () => OnClick_MainCategoryButton(index);
            MainCategoryBGs[i] = tab;
        }
        DealTableButton = UiKit.Button(this, "DealTableButton", 0, CategoryRowTop, 230, CategoryRowHeight, Palette.Neutral, "Common_DealMeter", lang, 26f);
        DealTableButton.CornerRadius = 22f;
        DealTableButton.Label!.X = 52; DealTableButton.Label.Width = 172;
        _ = new Image(DealTableButton, "DealTableButton_Icon", 12, 14, 40, 40) { Icon = "chart", IconColor = Palette.Gold };
        LGradeButton = new LGradeButton(binder, this, 0, CategoryRowTop, 164, CategoryRowHeight);
        Layout.RowFromRight(new Widget[] { DealTableButton, LGradeButton }, 20, 16);
        DealTablePanel = new DealTablePanel(binder, this);
        DealTableButton.Clicked += DealTablePanel.OnClick_DealTableButton;
        Layout_Tabs();

        binder.DataManager.GoldInfoUpdated += Update_GoldInfo;
        binder.DataManager.CurrencyChanged += type => { if (type == CurrencyType.Dice && ActiveInHierarchy) Update_DiceInfo(); };
        binder.UnitManager.BattleReset += OnResetGame;
        binder.UnitManager.OnFireBuffChanged += on => { if (on) OnFireBuff.Fire(); else OnFireBuff.Close(); };
        lang.LanguageChanged += () => { shownWave = -1; if (ActiveInHierarchy) Update_UI(); };
    }

    private static Label ChipText(Image chip, string name, float width, Rgba colour)
    {
        var l = UiKit.Label(chip, name, 80, 0, width, 90, 44f);
        l.Align = TextAlign.Left;
        l.Bold = true;
        l.Color = colour;
        return l;
    }

    public readonly DamageTextLayer DamageTexts;
    public readonly DealTablePanel DealTablePanel;
    public readonly OnFireBuff OnFireBuff;

    /// <summary>The dice count (the field keeps the name it had when the second currency was enchant stones).</summary>
    public Label EnchantStoneText => DiceText;

    /// <summary>The battle screen opens: nothing of the last battle is left on it.</summary>
    public void Open()
    {
        Show();
        DamageTexts.DamageTextPS.DeActiveAll();
        OnEarnedGoldText.Reset();
        binder.UIManager.UnitInfoPopupPanel?.Close_Immediately();
        binder.UIManager.TileBuffInfoGroup?.Close();
        Reset_CrownAddText();
        Reset_ArcanaAddText();
        DealTablePanel.Init();
        Select_Category(0);
        Layout_Tabs();
        binder.UIManager.TilePanel?.Close();
        binder.UIManager.SacrificePanel?.Close();
        Update_UI();
    }

    /// <summary>The battle screen is left.</summary>
    public void Close()
    {
        binder.FXManager.BossSpawnEffect?.Stop();
        binder.FXManager.BossTimeAttack?.Stop();
        OnFireBuff.Close();
        Hide();
    }

    protected override void OnShow()
    {
        SpeedSwitch.Refresh();
        Update_UI();
        // the boss wave's banner and time limit are made with the battle screen, not in the middle of a wave
        binder.FXManager.BossSpawnEffect?.Prepare();
        binder.FXManager.BossTimeAttack?.Prepare();
    }

    /// <summary>A battle reset: the locked purchase buttons, the L-grade button and the hints start over.</summary>
    public void OnResetGame()
    {
        binder.UnitManager.BottomPanel?.OnResetGame();
        LGradeButton.Reset_Button();
        Reset_CrownAddText();
        Reset_ArcanaAddText();
        OnFireBuff.Close();
    }

    /// <summary>Refreshes every number the HUD shows.</summary>
    public void Update_UI()
    {
        var gm = binder.GameManager;
        var lang = binder.LanguageManager;
        if (gm.CurWave != shownWave)
        {
            shownWave = gm.CurWave;
            CurWaveText.Text = Get_WaveText(lang, gm.CurWave);
        }
        Update_ModeLine();
        Refresh_Numbers();
    }

    // The HUD's words change only with the wave, the route or the language: the texts of every wave and of
    // the current mode line are kept, so a wave's end makes none.
    private const int KeptWaveTexts = 301;
    private readonly string?[] waveTexts = new string?[KeptWaveTexts];
    private int waveTextsLanguage = -1;
    private long modeTextKey = -1, stageTextKey = -1;
    private string modeTextOfKey = "", stageTextOfKey = "";

    private string Get_WaveText(LanguageManager lang, int wave)
    {
        if ((uint)wave >= KeptWaveTexts) return lang.Get_ByKey("Common_Wave") + " " + wave;
        if (waveTextsLanguage != lang.CurrentLanguageTypeIndex)
        {
            // all of them at once, when the battle screen first shows them
            waveTextsLanguage = lang.CurrentLanguageTypeIndex;
            string word = lang.Get_ByKey("Common_Wave");
            for (int w = 0; w < KeptWaveTexts; w++) waveTexts[w] = word + " " + w;
        }
        return waveTexts[wave]!;
    }

    private void Update_ModeLine()
    {
        var gm = binder.GameManager;
        var lang = binder.LanguageManager;
        // one line of mode text when nothing goes under it, else the upper of two
        bool twoLines = gm.CurMapMode == MapMode.Challenge || (gm.CurMapMode == MapMode.Survivor && Get_SurvivorBestWave() > 20);
        ModeText.Y = twoLines ? 128f : 130f;
        ModeText.Height = twoLines ? 48f : 90f;
        switch (gm.CurMapMode)
        {
            case MapMode.Survivor:
                ChallengeInfoButton.SetActive(false);
                RouteInfoMedalIcon.SetActive(false);
                ChallengeStageInfoText.Text = "";
                ModeText.Text = lang.Get_ByKey($"SurvivorMapButton_Title{gm.CurSurvivorMapIndex + 1}");
                SurvivorModeHighestInfo.Text = Get_SurvivorRecordText(lang, Get_SurvivorBestWave());
                break;
            case MapMode.Challenge:
                ChallengeInfoButton.SetActive(true);
                RouteInfoMedalIcon.SetActive(false);
                ModeText.Text = lang.Get_ByKey("MainButton_Challenge");
                long stageKey = ((long)lang.CurrentLanguageTypeIndex << 32) | (uint)binder.DataManager.Save.ClearedChallengeStage;
                if (stageKey != stageTextKey)
                {
                    stageTextKey = stageKey;
                    stageTextOfKey = lang.Get_ByKey("Common_Stage") + " " + (binder.DataManager.Save.ClearedChallengeStage + 1);
                }
                ChallengeStageInfoText.Text = stageTextOfKey;
                SurvivorModeHighestInfo.Text = "";
                break;
            default:
                RouteInfoMedalIcon.SetActive(true);
                // the medal a clear of the current route earns: bronze for A, silver for B, gold for C
                RouteInfoMedalIcon.IconColor = binder.UIManager.Get_MedalSprite(Math.Clamp((int)gm.CurGameRoute, 0, 2)).Color;
                ChallengeInfoButton.SetActive(false);
                long modeKey = ((long)lang.CurrentLanguageTypeIndex << 32) | ((long)gm.CurMapDifficulty << 16) | ((long)gm.CurMapIndex << 8) | (long)gm.CurGameRoute;
                if (modeKey != modeTextKey)
                {
                    modeTextKey = modeKey;
                    modeTextOfKey = binder.MapManager.Get_MapName(gm.CurMapDifficulty, gm.CurMapIndex) + "  " + (char)('A' + (int)gm.CurGameRoute);
                }
                ModeText.Text = modeTextOfKey;
                ChallengeStageInfoText.Text = "";
                SurvivorModeHighestInfo.Text = "";
                break;
        }
    }

    private int Get_SurvivorBestWave()
    {
        var records = binder.DataManager.Save.SurvivorRecords;
        int i = binder.GameManager.CurSurvivorMapIndex;
        return (uint)i < (uint)records.Length ? records[i] : 0;
    }

    /// <summary>The survivor record line: only a run that got past wave 20 counts as a record.</summary>
    public static string Get_SurvivorRecordText(LanguageManager lang, int bestWave) =>
        bestWave > 20 ? lang.Get_ByKey("HighestWave") + " " + bestWave : "";

    /// <summary>The gold text, and the pop-up of what was just earned when the caller wants it shown.</summary>
    public void Update_GoldInfo(int addedAmount, bool isShow)
    {
        // a hidden HUD catches up when it is shown again
        if (!ActiveInHierarchy) return;
        Refresh_Gold();
        if (addedAmount > 0 && isShow) OnEarnedGoldText.ShowGrouped(addedAmount);
    }

    public void Update_DiceInfo()
    {
        if (binder.DataManager.Dice == shownDice) return;
        shownDice = binder.DataManager.Dice;
        DiceText.Text = numbers.Grouped(shownDice);
    }

    private void Refresh_Gold()
    {
        int gold = (int)binder.DataManager.Gold;
        if (gold == shownGold) return;
        shownGold = gold;
        // a late wave's purse runs to tens of thousands and moves with every kill: written in place
        NumberText.SetGrouped(GoldText, gold);
    }

    private void Refresh_Numbers()
    {
        // the live enemy count is kept by the enemy manager after every spawn step, death and reset
        Refresh_Gold();
        Update_DiceInfo();
        int dia = binder.DataManager.Save.Dia;
        if (dia != shownDia)
        {
            shownDia = dia;
            DiaText.Text = numbers.Grouped(dia);
        }
        bool paused = binder.TimeManager.IsPause || World.Clock.TimeScale == 0f;
        PauseBadge.SetActive(paused);
    }

    public void Update()
    {
        Refresh_Numbers();
        FrameChecker.SetActive(binder.UIManager.SettingsPopupPanel.IsShowFPS);
    }

    // ---- category tabs --------------------------------------------------------------------------

    public void OnClick_MainCategoryButton(int index)
    {
        if ((uint)index > 2) throw new ArgumentOutOfRangeException(nameof(index), index, "a category tab is 0-2");
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        var ui = binder.UIManager;
        switch (index)
        {
            case 0:
                ui.TilePanel?.Close();
                ui.SacrificePanel?.Close();
                break;
            case 1:
                ui.TilePanel?.Open();
                ui.SacrificePanel?.Close();
                break;
            default:
                ui.SacrificePanel?.Open();
                ui.TilePanel?.Close();
                break;
        }
        Select_Category(index);
    }

    private void Select_Category(int index)
    {
        SelectedCategory = index;
        for (int i = 0; i < 3; i++) MainCategoryBGs[i].Color = MainCategoryColors[i == index ? 0 : 1];
    }

    /// <summary>The tile tab exists off survivor maps, the sacrifice tab only on them; shown tabs sit side by side.</summary>
    private void Layout_Tabs()
    {
        var mode = binder.GameManager.CurMode;
        MainCategoryBGs[1].SetActive(mode.HasTileJewels);
        MainCategoryBGs[2].SetActive(mode.HasSacrifices);
        Layout.Row(MainCategoryBGs, 20, 14);
    }

    /// <summary>Which panel a keyboard shortcut or a tab wants open; the tab must be there to be pressed.</summary>
    public void Press_Category(int index)
    {
        if (!MainCategoryBGs[index].Click()) binder.SoundManager.PlaySFX(SFXType.UI_Denied);
    }

    // ---- conversion hints -----------------------------------------------------------------------

    public Label CrownAddText => binder.UnitManager.BottomPanel!.DicePurchasePanel.AddText;
    public Label ArcanaAddText => binder.UnitManager.BottomPanel!.ArcanaEXPPurchasePanel.AddText;

    /// <summary>
    /// What a card of the grade brings on the dice panel. The hint shows the plain amount; in a challenge
    /// battle the doubling chance of the card-to-dice upgrade follows it, since the roll happens on the drop.
    /// </summary>
    public void Set_CrownAddText(UnitGrade grade)
    {
        var panel = binder.UnitManager.BottomPanel?.DicePurchasePanel;
        if (panel == null) return;
        panel.Show_AddText(Get_AddHint(Progression.DataManager.Get_BasicCrownAmountbyGrade(grade), ChallengeUpgradeType.CardToDice));
    }

    public void Reset_CrownAddText() => binder.UnitManager.BottomPanel?.DicePurchasePanel.Reset_AddText();

    /// <summary>What a card of the grade brings on the arcana panel; worked out once while the hint stays up.</summary>
    public void Set_ArcanaAddText(UnitGrade grade)
    {
        var panel = binder.UnitManager.BottomPanel?.ArcanaEXPPurchasePanel;
        if (panel == null || panel.AddText.ActiveSelf) return;
        panel.Show_AddText(Get_AddHint(binder.arcanaCardManager.Get_EXPbyGrade(grade), ChallengeUpgradeType.CardToArc));
    }

    public void Reset_ArcanaAddText() => binder.UnitManager.BottomPanel?.ArcanaEXPPurchasePanel.Reset_AddText();

    /// <summary>"+n", or in a challenge battle "+n (x2 [p%])" with the doubling chance of the upgrade.</summary>
    public string Get_AddHint(int amount, ChallengeUpgradeType doubling)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (binder.GameManager.CurMode.Get_UpgradeDoublingChance(doubling) is not float chance) return "+" + amount.ToString(inv);
        return string.Format(inv, "+{0} <size=24>(x2 [{1:P0}])</size>", amount, chance).Replace(" %", "%");
    }

    // ---- other panels ---------------------------------------------------------------------------

    /// <summary>A hit an enemy took: its floating number (the enemy manager raises every hit to the layer).</summary>
    public void OnEnemyTakingDamage(System.Numerics.Vector3 worldPosition, DamageData damage) => DamageTexts.OnEnemyTakingDamage(worldPosition, damage);

    /// <summary>The look of the floating numbers by index: 0 normal, 1 critical, 2 triple.</summary>
    public Rgba Get_DamageTextMatearial(int index)
    {
        if ((uint)index >= (uint)DamageTextStyles.Materials.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "a damage text look is 0-2");
        return DamageTextStyles.Materials[index];
    }

    public void OnClick_ChallengeFeaturesInfoButton()
    {
        binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        binder.UIManager.ChallengeFeaturesInfoPanel.Open();
    }
}
