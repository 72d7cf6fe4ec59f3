using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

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
        // the flying icons are drawn over the whole panel: they are built after its last widget
        DicePurchasePanel.Reserve_Icons();
        ArcanaEXPPurchasePanel.Reserve_Icons();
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

    /// <summary>
    /// A purchase moves its price: both looks of the new prices are made with the purchase, so the steps
    /// after it, where gold crosses the price back and forth, only pick one.
    /// </summary>
    public void Refresh_Prices()
    {
        var um = binder.UnitManager;
        randomPrice.Prepare(Math.Ceiling(um.Get_RandomUnitCardCost() - 1e-4f));
        highPrice.Prepare(Math.Ceiling(um.Get_RandomHighUnitCardCost() - 1e-4f));
        onFirePrice.Prepare(um.Get_DamageDoubleUpCost());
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
        if (changed || r != shownRandom) { shownRandom = r; RandomUnitCostText.Text = randomPrice.Get(Math.Ceiling(r - 1e-4f), canRandom); RandomUnitPurchaseButton.Enabled = canRandom; }
        if (changed || hi != shownHigh) { shownHigh = hi; HighRandomUnitPurchaseButton.CostText.Text = highPrice.Get(Math.Ceiling(hi - 1e-4f), canHigh); HighRandomUnitPurchaseButton.Button.Enabled = canHigh; }
        if (changed || f != shownOnFire) { shownOnFire = f; OnFireBuffButton.CostText.Text = onFirePrice.Get(f, canFire); OnFireBuffButton.Button.Enabled = canFire; }
        if (changed)
        {
            HighRandomUnitPurchaseButton.Set_UnlockAffordable(canUnlockHigh);
            OnFireBuffButton.Set_UnlockAffordable(canUnlockFire);
        }
    }

    private readonly PriceTexts randomPrice = new("#FFC93C"), highPrice = new("#FFC93C"), onFirePrice = new("#4CC9F0");

    /// <summary>
    /// A price as a button shows it, in its own colour or the danger colour. Gold crosses a price many times
    /// between two purchases: both looks of the current price are kept, so only a new price makes a text.
    /// </summary>
    private sealed class PriceTexts(string hex)
    {
        private double value = double.NaN;
        private string? affordable, shortOf;

        public string Get(double price, bool canPay)
        {
            if (price != value)
            {
                value = price;
                affordable = shortOf = null;
            }
            return canPay ? affordable ??= Make(price, hex) : shortOf ??= Make(price, DangerHex);
        }

        /// <summary>Makes both looks of a price now.</summary>
        public void Prepare(double price)
        {
            Get(price, true);
            Get(price, false);
        }

        private static string Make(double price, string colour) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, stackalloc char[64], $"<color={colour}>{price:#,##0}</color>");
    }
}
