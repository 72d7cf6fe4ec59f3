using Quillmarsh.Enemies;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The battle screen's heads-up display: wave, live enemies against the life limit, gold and dice, the
/// stopwatch, the game speed and the settings button. Numbers are re-texted only when they change.
/// </summary>
public sealed class GameUI : Widget, IUpdatable
{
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
    public readonly Label ModeText;
    public readonly Label StopwatchText;
    public readonly GameTime GameTime;
    public readonly GameSpeedSwitch SpeedSwitch;
    public readonly Button SettingsButton;
    public readonly Label PauseBadge;

    private int shownWave = -1, shownGold = int.MinValue, shownDice = int.MinValue;
    private readonly NumberText numbers = new();

    public GameUI(Binder binder, Widget parent) : base(parent, "GameUI", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        var lang = binder.LanguageManager;
        TopBar = new Image(this, "TopBar", 0, 0, Canvas.ReferenceWidth, 250) { Color = Palette.PanelDark, Shadow = 10f };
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
        SettingsButton = UiKit.Button(TopBar, "SettingsButton", 940, 18, 110, 80, Palette.Neutral);
        _ = new Image(SettingsButton, "Icon", 27, 12, 56, 56) { Icon = "gear", IconColor = Palette.Text };
        SettingsButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            binder.UIManager.SettingsPopupPanel.Open();
        };

        var goldChip = new Image(TopBar, "GoldChip", 30, 130, 300, 90) { Color = Palette.Panel, CornerRadius = 45f };
        _ = new Image(goldChip, "GoldIcon", 14, 17, 56, 56) { Color = Palette.Gold, IsCircle = true, Icon = "coin", IconColor = Rgba.Hex("#B8860B") };
        GoldText = UiKit.Label(goldChip, "GoldText", 80, 0, 200, 90, 44f);
        GoldText.Align = TextAlign.Left;
        GoldText.Bold = true;
        GoldText.Color = Palette.Gold;
        var diceChip = new Image(TopBar, "DiceChip", 350, 130, 240, 90) { Color = Palette.Panel, CornerRadius = 45f };
        _ = new Image(diceChip, "DiceIcon", 14, 17, 56, 56) { Color = Palette.Dice, CornerRadius = 12f, Icon = "dice", IconColor = Palette.Text };
        DiceText = UiKit.Label(diceChip, "DiceText", 80, 0, 140, 90, 44f);
        DiceText.Align = TextAlign.Left;
        DiceText.Bold = true;
        DiceText.Color = Palette.Dice;
        ModeText = UiKit.Label(TopBar, "ModeText", 610, 130, 440, 90, 34f);
        ModeText.Align = TextAlign.Right;
        ModeText.Color = Palette.TextDim;

        PauseBadge = UiKit.Label(this, "PauseBadge", 340, 270, 400, 70, 40f, "InGame_Paused", lang);
        PauseBadge.Color = Palette.Gold;
        PauseBadge.Bold = true;
        PauseBadge.Outline = true;
        DamageTexts = new DamageTextLayer(binder, this);
    }

    public readonly DamageTextLayer DamageTexts;

    protected override void OnShow()
    {
        SpeedSwitch.Refresh();
        Update_UI();
    }

    /// <summary>Refreshes every number the HUD shows.</summary>
    public void Update_UI()
    {
        var gm = binder.GameManager;
        var lang = binder.LanguageManager;
        if (gm.CurWave != shownWave)
        {
            shownWave = gm.CurWave;
            CurWaveText.Text = lang.Get_ByKey("Common_Wave") + " " + gm.CurWave;
        }
        ModeText.Text = gm.CurMapMode switch
        {
            MapMode.Normal => binder.MapManager.Get_MapName(gm.CurMapDifficulty, gm.CurMapIndex) + "  " + (char)('A' + (int)gm.CurGameRoute),
            MapMode.Challenge => $"{lang.Get_ByKey("Common_Stage")} {binder.ChallengeModeManager.Get_CurrentStage()}",
            _ => lang.Get_ByKey($"SurvivorMapButton_Title{gm.CurSurvivorMapIndex + 1}"),
        };
        Refresh_Numbers();
    }

    private void Refresh_Numbers()
    {
        // the live enemy count is kept by the enemy manager after every spawn step, death and reset
        int gold = (int)binder.DataManager.Gold;
        if (gold != shownGold)
        {
            shownGold = gold;
            GoldText.Text = numbers.Of(gold);
        }
        if (binder.DataManager.Dice != shownDice)
        {
            shownDice = binder.DataManager.Dice;
            DiceText.Text = numbers.Of(shownDice);
        }
        bool paused = binder.TimeManager.IsPause || World.Clock.TimeScale == 0f;
        PauseBadge.SetActive(paused);
    }

    public void Update() => Refresh_Numbers();
}

/// <summary>Caches the texts of small numbers so the HUD does not allocate while they tick.</summary>
public sealed class NumberText
{
    private readonly string[] small = new string[2048];
    private readonly Dictionary<long, string> pairs = new();

    public string Of(int n)
    {
        if (n >= 0 && n < small.Length) return small[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public string Pair(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (pairs.TryGetValue(key, out var s)) return s;
        s = Of(a) + " / " + Of(b);
        if (pairs.Count < 4096) pairs[key] = s;
        return s;
    }
}
