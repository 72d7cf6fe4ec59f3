using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Progression;

/// <summary>
/// The lobby card of one permanent upgrade: its name, level pips, the value now and after the next level,
/// and the buy button with its diamond price. At the maximum level the value and a star badge replace the
/// arrow and the button. The card refreshes itself whenever it is shown.
/// </summary>
public sealed class UpgradeCard : Widget
{
    public const float CardWidth = 960f;
    public const float CardHeight = 240f;
    /// <summary>The rank-up card lists ten grade lines, so it stands taller.</summary>
    public const float RankUpCardHeight = 560f;

    /// <summary>Level pips: full colour once reached, greyed before.</summary>
    public static readonly Rgba LevelOnTint = new(1f, 1f, 1f, 1f);
    public static readonly Rgba LevelOffTint = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Rgba PipColour = Palette.Gold;

    private readonly Binder binder;
    public readonly UpgradeType Type;
    public readonly Image Background;
    public readonly Label NameText;
    public readonly Image Arrow;
    public readonly Label CurValue;
    public readonly Label NextValue;
    public readonly Button PurchaseButton;
    public readonly Label OnMaxText;
    public readonly Image MaxTag;
    public readonly Label DiaCostText;
    public readonly Image[] LvIcons;
    private readonly bool built;

    public UpgradeCard(Binder binder, Widget parent, UpgradeType type, float x = 0, float y = 0)
        : base(parent, "UpgradeCard_" + type, x, y, CardWidth, type == UpgradeType.UnitRankUpChance ? RankUpCardHeight : CardHeight)
    {
        this.binder = binder;
        Type = EnumCheck.Defined(type, nameof(type));
        var upgrades = binder.UpgradeManager;
        string suffix = "_" + type;
        bool tall = type == UpgradeType.UnitRankUpChance;

        Background = UiKit.Panel(this, "Background" + suffix, 0, 0, Width, Height);
        NameText = UiKit.Label(Background, "NameText" + suffix, 36, 20, 560, 64, 44f, UpgradeManager.Get_NameKey(type), binder.LanguageManager);
        NameText.Align = TextAlign.Left;
        NameText.Bold = true;

        int max = upgrades.Get_MaxLv(type);
        LvIcons = new Image[max];
        const float pipW = 48f, pipGap = 10f;
        for (int i = 0; i < max; i++)
        {
            LvIcons[i] = new Image(Background, $"LvIcon{i + 1}{suffix}", 36 + i * (pipW + pipGap), 96, pipW, 18)
            {
                Color = PipColour,
                CornerRadius = 9f,
            };
        }

        // values: text lines of the rank-up card are smaller so ten of them fit
        // the rank-up table's columns take the width up to the button, so its ten lines keep a readable size
        float valueY = tall ? 122f : 130f, valueH = Height - valueY - (tall ? 10f : 20f), valueSize = tall ? 36f : 46f;
        float curW = tall ? 268f : 220f, arrowX = tall ? 306f : 266f, arrowW = tall ? 40f : 52f, nextX = tall ? 350f : 328f, nextW = tall ? 276f : 240f;
        CurValue = ValueLabel("CurValue" + suffix, 36, valueY, curW, valueH, valueSize);
        Arrow = new Image(Background, "Arrow" + suffix, arrowX, valueY + valueH / 2f - arrowW / 2f, arrowW, arrowW) { Icon = "arrow", IconColor = Palette.TextDim, Color = Rgba.Clear };
        NextValue = ValueLabel("NextValue" + suffix, nextX, valueY, nextW, valueH, valueSize);
        NextValue.Color = Palette.Success;
        OnMaxText = ValueLabel("OnMaxText" + suffix, 36, valueY, 560, valueH, valueSize);
        OnMaxText.Color = Palette.Gold;

        float buttonY = (Height - 120f) / 2f;
        PurchaseButton = UiKit.Button(Background, "PurchaseButton" + suffix, 630, buttonY, 294, 120, Palette.Diamond);
        _ = new Image(PurchaseButton, "DiaIcon" + suffix, 26, 34, 52, 52) { Icon = "diamond", IconColor = Palette.Text, Color = Rgba.Clear };
        DiaCostText = UiKit.Label(PurchaseButton, "DiaCostText" + suffix, 86, 0, 190, 120, 48f);
        DiaCostText.Bold = true;
        DiaCostText.Outline = true;
        PurchaseButton.Clicked += OnClick_PurchaseButton;

        MaxTag = new Image(Background, "MaxTag" + suffix, 717, (Height - 120f) / 2f, 120, 120)
        {
            Color = Palette.Gold,
            IsCircle = true,
            Shadow = 6f,
            Icon = "star",
            IconColor = Palette.Text,
        };

        binder.DataManager.CurrencyChanged += OnCurrencyChanged;
        built = true;
        if (ActiveInHierarchy) Update_UpgradeCard();
    }

    private Label ValueLabel(string name, float x, float y, float w, float h, float size)
    {
        var l = UiKit.Label(Background, name, x, y, w, h, size);
        l.Align = TextAlign.Left;
        l.Bold = true;
        return l;
    }

    protected override void OnShow()
    {
        if (built) Update_UpgradeCard();
    }

    // the manager outlives the card, so a destroyed card must let go of its event
    protected override void OnDestroyed() => binder.DataManager.CurrencyChanged -= OnCurrencyChanged;

    /// <summary>Shows the level, the values and the price of the next level, or the maximum state.</summary>
    public void Update_UpgradeCard()
    {
        var upgrades = binder.UpgradeManager;
        bool atMax = upgrades.IsMaxLevel(Type);
        OnMaxText.SetActive(atMax);
        MaxTag.SetActive(atMax);
        Arrow.SetActive(!atMax);
        PurchaseButton.SetActive(!atMax);
        CurValue.SetActive(!atMax);
        NextValue.SetActive(!atMax);
        if (atMax)
        {
            OnMaxText.Text = upgrades.Get_ValueToString(Type, false);
        }
        else
        {
            CurValue.Text = upgrades.Get_ValueToString(Type, false);
            NextValue.Text = upgrades.Get_ValueToString(Type, true);
            DiaCostText.Text = upgrades.Get_UpgradeCost(Type).ToString("#,##0", CultureInfo.InvariantCulture);
            Update_CostColour();
        }

        int level = upgrades.Get_CurLevel(Type);
        for (int n = 1; n <= LvIcons.Length; n++)
            LvIcons[n - 1].Color = Tint(PipColour, level >= n ? LevelOnTint : LevelOffTint);
    }

    /// <summary>A price the purse cannot pay reads red, so the player sees it before pressing.</summary>
    private void Update_CostColour()
    {
        bool affordable = binder.DataManager.Save.Dia >= binder.UpgradeManager.Get_UpgradeCost(Type);
        DiaCostText.Color = affordable ? Palette.Text : Palette.Danger;
        // short of diamonds the button greys, so the red price sits on grey and not on the diamond blue
        PurchaseButton.Enabled = affordable;
    }

    private void OnCurrencyChanged(CurrencyType type)
    {
        if (type == CurrencyType.Diamond && ActiveInHierarchy && PurchaseButton.ActiveSelf) Update_CostColour();
    }

    /// <summary>The buy button: refused purchases only sound; a bought level refreshes the card.</summary>
    public void OnClick_PurchaseButton()
    {
        if (binder.UpgradeManager.Purchase_Upgrade(Type)) Update_UpgradeCard();
    }

    private static Rgba Tint(Rgba c, Rgba t) => new(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
}
