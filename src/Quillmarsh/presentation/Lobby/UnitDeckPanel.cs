/*
 * Builds the lobby's deck row and keeps it in step with the saved deck. Update_UI works out the
 * price effect again and passes the refresh on to the slots, which read their own entries from the
 * save. Nothing here changes the deck: a press goes to the lobby UI, and the editor calls
 * Update_UI on this row just before it hides.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>The lobby's deck row: the six slots and the price effect; a press opens the editor.</summary>
public sealed class UnitDeckPanel : Image
{
    private readonly Binder binder;
    public readonly UnitDeckSlot[] UnitDeckSlots = new UnitDeckSlot[6];
    public readonly Label EffectText;
    public readonly Button InfoButton;

    public UnitDeckPanel(Binder binder, Widget parent) : base(parent, "UnitDeckPanel", 40, 1030, 1000, 290)
    {
        this.binder = binder;
        Color = Palette.Panel;
        CornerRadius = 28f;
        BorderColor = Palette.PanelBorder;
        BorderWidth = 2f;
        Shadow = 10f;
        RaycastTarget = true;
        var title = UiKit.Label(this, "UnitDeckPanelTitle", 30, 12, 400, 60, 36f, "UnitDeckTitle", binder.LanguageManager);
        title.Align = TextAlign.Left;
        title.Bold = true;
        EffectText = UiKit.Label(this, "UnitDeckEffect", 380, 12, 520, 60, 28f);
        EffectText.Align = TextAlign.Right;
        EffectText.Color = Palette.Gold;
        InfoButton = UiKit.Button(this, "UnitDeckInfoButton", 920, 16, 56, 56, Palette.Neutral, null, null, 32f);
        InfoButton.CornerRadius = 28f;
        InfoButton.Label!.Text = "?";
        InfoButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); binder.UIManager.OpenInfoPopup(1); };
        for (int i = 0; i < 6; i++)
        {
            // Slots are 148 wide at a step of 160, leaving gaps of 12; the last spans 824 to 972.
            // The false marks them as lobby slots, which animate an unlock.
            var slot = new UnitDeckSlot(binder, this, "UnitDeckSlot" + i, i, false, 24 + i * 160, 82, 148, 190);
            slot.Clicked += () => binder.UIManager.LobbyUI.OnClick_UnitDeckSlotButton();
            UnitDeckSlots[i] = slot;
        }
    }

    /// <summary>
    /// Run this before the first Update_UI: it hides the covers of slots already unlocked, which
    /// would otherwise be taken for new unlocks and animated.
    /// </summary>
    public void Initialize()
    {
        foreach (var s in UnitDeckSlots) s.Initialize();
    }

    public void Update_UI()
    {
        EffectText.Text = DeckEffect.Text(binder);
        foreach (var s in UnitDeckSlots) s.Update_UI();
    }

    public void Open() { Update_UI(); Show(); }
    public void Close() => Hide();

    public bool IsAnySlotUnlockRunning()
    {
        foreach (var s in UnitDeckSlots) if (s.IsUnlockAnimRunning) return true;
        return false;
    }
}
