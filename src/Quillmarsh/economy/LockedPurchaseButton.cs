/*
 * Pairs a purchase button with a cover of the same size and place that must be bought off with
 * dice. Pressing the cover tries to spend unlockDice; success sets IsUnlocked and hides the cover,
 * while Reset_Button restores the locked state. The caller's onClick belongs to the button beneath
 * and plays no part in unlocking.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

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
        // the cover's price never changes: both looks are made once, as the dice come and go with every conversion
        affordablePrice = "<color=#2EC4B6>" + unlockDice + "</color>";
        shortPrice = "<color=#E63946>" + unlockDice + "</color>";
        Button = UiKit.Button(parent, name, x, y, w, h, colour, titleKey, binder.LanguageManager, 30f);
        Button.Label!.Y = 10; Button.Label.Height = h * 0.5f;
        // Fills from half the height down to nine tenths, directly under the title, which is
        // confined to about the upper half.
        CostText = UiKit.Label(Button, name + "_Cost", 0, h * 0.5f, w, h * 0.4f, 36f);
        CostText.Bold = true;
        CostText.Outline = true;
        Button.Clicked += onClick;
        LockCover = new Button(parent, name + "_LockCover", x, y, w, h) { Color = Palette.PanelDark.WithAlpha(0.92f), CornerRadius = 18f, BorderColor = Palette.Dice, BorderWidth = 2f };
        _ = new Image(LockCover, name + "_LockIcon", (w - 56) / 2f, 18, 56, 56) { Icon = "lock", IconColor = Palette.TextDim, Color = Rgba.Clear };
        unlockPrice = UiKit.Label(LockCover, name + "_UnlockPrice", 0, h - 64, w, 50, 32f);
        unlockPrice.Bold = true;
        // Must follow the creation of unlockPrice and both price strings, since it writes one of
        // them into that label.
        Set_UnlockAffordable(true);
        LockCover.Clicked += OnClick_LockCover;
        Reset_Button();
    }

    private readonly Label unlockPrice;
    private readonly string affordablePrice, shortPrice;

    public int UnlockDice => unlockDice;

    /// <summary>The cover greys, its dice price in the danger colour, while the dice are short.</summary>
    public void Set_UnlockAffordable(bool affordable)
    {
        LockCover.Enabled = affordable;
        unlockPrice.Text = affordable ? affordablePrice : shortPrice;
    }

    /// <summary>
    /// Touches only the lock itself: the cover's enabled state and price colour stay as
    /// Set_UnlockAffordable last left them.
    /// </summary>
    public void Reset_Button()
    {
        IsUnlocked = false;
        LockCover.SetActive(true);
    }

    public void OnClick_LockCover()
    {
        // When the purchase returns false, the method ends before IsUnlocked or the cover changes,
        // so the button stays locked and the cover can be pressed again.
        if (!binder.DataManager.Purchase(CurrencyType.Dice, unlockDice))
        {
            binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        binder.SoundManager.PlaySFX(SFXType.Unlock);
        IsUnlocked = true;
        LockCover.SetActive(false);
        // Comes last, so the refresh runs with the purchase made, the flag set and the cover
        // already hidden.
        binder.UIManager.GameUI.Update_UI();
    }
}
