using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>An icon that flies from a conversion panel to the counter it feeds.</summary>
public sealed class FlyIcon : Image
{
    public Vector2 TargetTR;
    private readonly Binder binder;

    public FlyIcon(Binder binder, Widget parent, string name, Rgba colour, string icon) : base(parent, name, 0, 0, 56, 56)
    {
        this.binder = binder;
        Icon = icon;
        IconColor = colour;
        Color = Rgba.Clear;
        SetActive(false);
    }

    /// <summary>Shows at the panel, jumps to the counter and hides; slower at higher game speed it is not.</summary>
    public void Fire(Vector2 from)
    {
        X = from.X - Width / 2f;
        Y = from.Y - Height / 2f;
        Scale = 1f;
        Show();
        float duration = 0.35f * MathF.Max(World.Clock.TimeScale, 0.01f);
        World.Tweens.MoveWidget(this, new Vector2(TargetTR.X - Width / 2f, TargetTR.Y - Height / 2f), duration, Ease.InQuad).OnComplete(Hide);
        World.Tweens.ScaleWidget(this, 0.7f, duration);
        _ = binder;
    }
}

/// <summary>
/// A drop target that turns a card into a currency: it glows while a card hovers over it, previews the
/// amount, and plays a flight of icons for each conversion, batching quick repeats into larger flights.
/// </summary>
public abstract class ConversionPanel : Image
{
    public readonly PoolSystem<FlyIcon> PS;
    public int ReservedAmount;
    public bool isFlying, isMainStreamRunning;
    public readonly Label AddText;
    public readonly Image Glow;
    /// <summary>Icons fired since the battle screen was made (the flights' total, for the screen's own checks).</summary>
    public int FiredIconCount { get; private set; }
    protected readonly Binder binder;
    private readonly Wait delay = Wait.Seconds(0.05f);
    private const string FlightRoutine = "Flight", StreamRoutine = "MainStream";

    protected ConversionPanel(Binder binder, Widget parent, string name, string tag, float x, float y, float w, float h, Rgba accent, string icon, Vector2 target)
        : base(parent, name, x, y, w, h)
    {
        this.binder = binder;
        Tag = tag;
        RaycastTarget = true;
        Color = accent.WithAlpha(0.22f);
        BorderColor = accent;
        BorderWidth = 3f;
        CornerRadius = 22f;
        Shadow = 6f;
        Glow = new Image(this, name + "_Glow", -8, -8, w + 16, h + 16) { Color = Rgba.Clear, BorderColor = accent.WithAlpha(0.9f), BorderWidth = 8f, CornerRadius = 28f };
        Glow.SetActive(false);
        _ = new Image(this, name + "_Icon", (w - 96) / 2f, 22, 96, 96) { Icon = icon, IconColor = accent, Color = Rgba.Clear };
        AddText = UiKit.Label(this, name + "_AddText", 6, 138, w - 12, 44, 32f);
        AddText.Color = accent;
        AddText.Bold = true;
        AddText.SetActive(false);
        var canvasParent = parent;
        PS = new PoolSystem<FlyIcon>(binder.World, name + "_PS", ps => new FlyIcon(binder, canvasParent, name + "_Fly", accent, icon) { TargetTR = target },
            binder.WorldPositionGroup, initCreateAmount: 4, container: canvasParent);
    }

    public void Set_Hover(bool isOn) => Glow.SetActive(isOn);

    public void Show_AddText(string text)
    {
        AddText.Text = text;
        AddText.SetActive(true);
    }

    public void Reset_AddText() => AddText.SetActive(false);

    /// <summary>The reward flight for one conversion of a card of the grade.</summary>
    protected void Play_Reward(UnitGrade grade)
    {
        int n = (int)grade + 1;
        if (!isFlying)
        {
            StartRoutine(FlightRoutine, Flight(n));
            return;
        }
        // a flight of n fires n + 1 icons; the reserve counts icons-to-be so a batch shows what it stands for
        ReservedAmount += n + 1;
        if (!isMainStreamRunning) StartRoutine(StreamRoutine, MainStream());
    }

    private IEnumerator Flight(int amount)
    {
        isFlying = true;
        var (x, y, w, h) = CanvasRect;
        var from = new Vector2(x + w / 2f, y + h / 2f);
        for (int i = 0; i < amount + 1; i++)
        {
            PS.Get_ReadyObject().Fire(from);
            FiredIconCount++;
            yield return delay;
        }
        isFlying = false;
    }

    private IEnumerator MainStream()
    {
        isMainStreamRunning = true;
        while (ReservedAmount > 0)
        {
            while (isFlying) yield return Wait.Frame;
            int a = Math.Min(10, ReservedAmount);
            ReservedAmount -= a;
            StartRoutine(FlightRoutine, Flight(a));
            while (isFlying) yield return Wait.Frame;
        }
        isMainStreamRunning = false;
    }

    protected override void OnHide()
    {
        StopRoutine(FlightRoutine);
        StopRoutine(StreamRoutine);
        PS.DeActiveAll();
        isFlying = false;
        isMainStreamRunning = false;
        ReservedAmount = 0;
        Glow.SetActive(false);
        AddText.SetActive(false);
    }
}

public sealed class DicePurchasePanel : ConversionPanel
{
    public const string PanelTag = "DicePurchasePanel";

    public DicePurchasePanel(Binder binder, Widget parent, float x, float y, float w, float h, Vector2 target)
        : base(binder, parent, "DicePurchasePanel", PanelTag, x, y, w, h, Palette.Dice, "dice", target) { }

    public void OnPurchaseDice(UnitGrade grade) => Play_Reward(grade);
}

public sealed class ArcanaEXPPurchasePanel : ConversionPanel
{
    public const string PanelTag = "ArcanaEXPPurchasePanel";

    public ArcanaEXPPurchasePanel(Binder binder, Widget parent, float x, float y, float w, float h, Vector2 target)
        : base(binder, parent, "ArcanaEXPPurchasePanel", PanelTag, x, y, w, h, Palette.Arcana, "star", target) { }

    public void OnPurchaseArcanaEXP(UnitGrade grade) => Play_Reward(grade);
}

/// <summary>A purchase button that starts locked behind a cover paid for with dice, once per battle.</summary>
public sealed class LockedPurchaseButton
{
    public readonly Button Button;
    public readonly Label CostText;
    public readonly Button LockCover;
    public bool IsUnlocked;
    private readonly Binder binder;
    private readonly int unlockDice;

    public LockedPurchaseButton(Binder binder, Widget parent, string name, float x, float y, float w, float h, Rgba colour, string titleKey, int unlockDice, Action onClick)
    {
        this.binder = binder;
        this.unlockDice = unlockDice;
        Button = UiKit.Button(parent, name, x, y, w, h, colour, titleKey, binder.LanguageManager, 30f);
        Button.Label!.Y = 10; Button.Label.Height = h * 0.5f;
        CostText = UiKit.Label(Button, name + "_Cost", 0, h * 0.5f, w, h * 0.4f, 36f);
        CostText.Bold = true;
        CostText.Outline = true;
        Button.Clicked += onClick;
        LockCover = new Button(parent, name + "_LockCover", x, y, w, h) { Color = Palette.PanelDark.WithAlpha(0.92f), CornerRadius = 18f, BorderColor = Palette.Dice, BorderWidth = 2f };
        _ = new Image(LockCover, name + "_LockIcon", (w - 56) / 2f, 18, 56, 56) { Icon = "lock", IconColor = Palette.TextDim, Color = Rgba.Clear };
        unlockPrice = UiKit.Label(LockCover, name + "_UnlockPrice", 0, h - 64, w, 50, 32f);
        unlockPrice.Bold = true;
        Set_UnlockAffordable(true);
        LockCover.Clicked += OnClick_LockCover;
        Reset_Button();
    }

    private readonly Label unlockPrice;

    public int UnlockDice => unlockDice;

    /// <summary>The cover greys, its dice price in the danger colour, while the dice are short.</summary>
    public void Set_UnlockAffordable(bool affordable)
    {
        LockCover.Enabled = affordable;
        unlockPrice.Text = "<color=" + (affordable ? "#2EC4B6" : "#E63946") + ">" + unlockDice + "</color>";
    }

    public void Reset_Button()
    {
        IsUnlocked = false;
        LockCover.SetActive(true);
    }

    public void OnClick_LockCover()
    {
        if (!binder.DataManager.Purchase(CurrencyType.Dice, unlockDice))
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.SoundManager.PlaySFX(SFXType.Unlock);
        IsUnlocked = true;
        LockCover.SetActive(false);
        binder.UIManager.GameUI.Update_UI();
    }
}

/// <summary>
/// The bottom of the battle screen: the purchase buttons with their prices and locks, and the dice and
/// arcana conversion panels that cards are dropped on.
/// </summary>
public sealed class BattleBottomPanel : Image, IUpdatable
{
    public const float Top = 1690f;
    public readonly Button RandomUnitPurchaseButton;
    public readonly Label RandomUnitCostText;
    public readonly LockedPurchaseButton HighRandomUnitPurchaseButton;
    public readonly LockedPurchaseButton OnFireBuffButton;
    public readonly DicePurchasePanel DicePurchasePanel;
    public readonly ArcanaEXPPurchasePanel ArcanaEXPPurchasePanel;
    private readonly Binder binder;
    private float shownRandom = -1f, shownHigh = -1f;
    private int shownOnFire = -1;

    public BattleBottomPanel(Binder binder, Widget parent) : base(parent, "BattleBottomPanel", 0, Top, Canvas.ReferenceWidth, Canvas.ReferenceHeight - Top)
    {
        this.binder = binder;
        Tag = UnitCardPanel.InteractionTag;
        RaycastTarget = true;
        Color = Palette.Panel;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        CornerRadius = 28f;
        float h = Height - 30f;
        var um = binder.UnitManager;
        // the flying icons end on the dice counter of the top bar and on the arcana strip above the hand
        var diceTarget = new Vector2(binder.UIManager.GameUI.DiceText.CanvasRect.X + 40f, binder.UIManager.GameUI.DiceText.CanvasRect.Y + 30f);
        DicePurchasePanel = new DicePurchasePanel(binder, this, 16, 15, 180, h, diceTarget);
        RandomUnitPurchaseButton = UiKit.Button(this, "RandomUnitPurchaseButton", 212, 15, 250, h, Palette.Gold, "Common_BasicUnit", binder.LanguageManager, 32f);
        RandomUnitPurchaseButton.Label!.Y = 14; RandomUnitPurchaseButton.Label.Height = h * 0.45f;
        RandomUnitCostText = UiKit.Label(RandomUnitPurchaseButton, "RandomUnitCostText", 0, h * 0.5f, 250, h * 0.4f, 40f);
        RandomUnitCostText.Bold = true;
        RandomUnitCostText.Outline = true;
        RandomUnitPurchaseButton.Clicked += um.OnClick_RandomUnitPurchase;
        HighRandomUnitPurchaseButton = new LockedPurchaseButton(binder, this, "HighRandomUnitPurchaseButton", 478, 15, 220, h, Palette.Crown, "Common_HighUnitCard", 20, um.OnClick_RandomHighUnitPurchase);
        OnFireBuffButton = new LockedPurchaseButton(binder, this, "OnFireBuffButton", 714, 15, 154, h, Palette.Danger, "Common_OnFireBuffName", 10, um.OnClick_DamageDoubleUpButton);
        ArcanaEXPPurchasePanel = new ArcanaEXPPurchasePanel(binder, this, 884, 15, 180, h, ArcanaStrip.GaugeCentre);
        // the HUD's battle reset puts the lock covers back (GameUI.OnResetGame)
        um.BottomPanel = this;
    }

    public void OnResetGame()
    {
        HighRandomUnitPurchaseButton.Reset_Button();
        OnFireBuffButton.Reset_Button();
        DicePurchasePanel.Reset_AddText();
        ArcanaEXPPurchasePanel.Reset_AddText();
    }

    /// <summary>The high purchase through its button: refused while the cover is on.</summary>
    public void Press_HighPurchase()
    {
        if (!HighRandomUnitPurchaseButton.IsUnlocked) { binder.SoundManager.PlaySFX(SFXType.UI_Denied); return; }
        binder.UnitManager.OnClick_RandomHighUnitPurchase();
    }

    /// <summary>The on-fire buff through its button: refused while the cover is on.</summary>
    public void Press_OnFireBuff()
    {
        if (!OnFireBuffButton.IsUnlocked) { binder.SoundManager.PlaySFX(SFXType.UI_Denied); return; }
        OnFireBuffButton.Button.Click();
    }

    private int shownAfford = -1;
    private const string DangerHex = "#E63946";

    public void Update()
    {
        // prices change only on purchases and resets, affordability with every coin; rebuild the texts only
        // then. A price is shown rounded up and gold rounded down, so a price that reads as affordable always is.
        var um = binder.UnitManager;
        var dm = binder.DataManager;
        float r = um.Get_RandomUnitCardCost(), hi = um.Get_RandomHighUnitCardCost();
        int f = um.Get_DamageDoubleUpCost();
        bool room = !um.UnitCardPanel.Get_InventoryIsFull();
        float gold = MathF.Floor(dm.Gold);
        bool canRandom = room && gold >= MathF.Ceiling(r - 1e-4f);
        bool canHigh = room && gold >= MathF.Ceiling(hi - 1e-4f);
        bool canFire = !um.IsOnFireBuff && dm.Save.Dia >= f;
        bool canUnlockHigh = dm.Dice >= HighRandomUnitPurchaseButton.UnlockDice;
        bool canUnlockFire = dm.Dice >= OnFireBuffButton.UnlockDice;
        int afford = (canRandom ? 1 : 0) | (canHigh ? 2 : 0) | (canFire ? 4 : 0) | (canUnlockHigh ? 8 : 0) | (canUnlockFire ? 16 : 0);
        bool changed = afford != shownAfford;
        shownAfford = afford;
        // a button that cannot act now is greyed with its price in the danger colour; it still takes the
        // press, which is answered by the refusal
        if (changed || r != shownRandom) { shownRandom = r; RandomUnitCostText.Text = Price(Math.Ceiling(r - 1e-4f), "#FFC93C", canRandom); RandomUnitPurchaseButton.Enabled = canRandom; }
        if (changed || hi != shownHigh) { shownHigh = hi; HighRandomUnitPurchaseButton.CostText.Text = Price(Math.Ceiling(hi - 1e-4f), "#FFC93C", canHigh); HighRandomUnitPurchaseButton.Button.Enabled = canHigh; }
        if (changed || f != shownOnFire) { shownOnFire = f; OnFireBuffButton.CostText.Text = Price(f, "#4CC9F0", canFire); OnFireBuffButton.Button.Enabled = canFire; }
        if (changed)
        {
            HighRandomUnitPurchaseButton.Set_UnlockAffordable(canUnlockHigh);
            OnFireBuffButton.Set_UnlockAffordable(canUnlockFire);
        }
    }

    private static string Price(double value, string hex, bool affordable) =>
        "<color=" + (affordable ? hex : DangerHex) + ">" + value.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture) + "</color>";
}
