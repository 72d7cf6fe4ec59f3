using System.Collections;
using System.Globalization;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>The deck's price effect as the panels show it: "Random Unit card Cost -12%", or, while a small deck
/// earns nothing, how to earn it (a "-0%" reads like a broken number).</summary>
public static class DeckEffect
{
    public static string Text(Binder b)
    {
        float reduction = 1f - b.UnitManager.Get_UnitDeckCountEffectUnitCostMultiplier();
        if (reduction < 0.005f) return b.LanguageManager.Get_ByKey("UnitDeckPanel_EffectNone");
        return string.Format(CultureInfo.InvariantCulture, "{0} -{1:P0}", b.LanguageManager.Get_ByKey("UnitDeckPanel_Effect"), reduction)
            .Replace(" %", "%", StringComparison.Ordinal);
    }
}

/// <summary>The deck editor: six slots, the nine kinds to choose from, the price effect and the too-few alert.</summary>
public sealed class UnitDeckPopupPanel : PopupPanel
{
    public readonly UnitDeckSlot[] UnitDeckSlots = new UnitDeckSlot[6];
    public readonly UnitDeckSelectSlot[] UnitDeckSelectSlots = new UnitDeckSelectSlot[9];
    public readonly Label EffectText;
    public readonly Image AlertPanel;
    public readonly Button BlackCover, DoneButton, AlertConfirm;

    public UnitDeckPopupPanel(Binder binder, Widget parent) : base(binder, parent, "UnitDeckPopupPanel", 1000, 1480, "UnitDeckTitle", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        // a press on the dark area around the editor is the same as closing it
        BlackCover = new Button(VeilImage, "UnitDeckBlackCover", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Rgba.Clear, PressDepth = 0f };
        BlackCover.Clicked += OnClick_BlackCover;
        for (int i = 0; i < 6; i++)
        {
            int index = i;
            var slot = new UnitDeckSlot(binder, Card, "DeckEditSlot" + i, i, true, 26 + i * 160, 130, 148, 190);
            slot.Clicked += () => OnClick_DeckSlot(index);
            UnitDeckSlots[i] = slot;
        }
        EffectText = UiKit.Label(Card, "DeckEditEffect", 40, 330, 920, 60, 32f);
        EffectText.Color = Palette.Gold;
        for (int k = 0; k < 9; k++)
            UnitDeckSelectSlots[k] = new UnitDeckSelectSlot(binder, Card, (UnitType)k, 45 + (k % 3) * 310, 410 + (k / 3) * 255);
        DoneButton = UiKit.Button(Card, "DeckEditDone", 300, 1200 + 30, 400, 120, Palette.Success, "Common_Confirm", lang);
        DoneButton.Clicked += OnClick_BlackCover;

        // the alert holds the editor still: a veil over everything behind it, then its own card
        AlertPanel = new Image(Card, "DeckAlertPanel", 0, 0, Card.Width, Card.Height) { Color = Rgba.Clear };
        _ = new Image(AlertPanel, "DeckAlertVeil", -Card.X, -Card.Y, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Veil, RaycastTarget = true };
        var face = UiKit.Panel(AlertPanel, "DeckAlertCard", 100, 520, 800, 420, Palette.PanelDark);
        face.BorderColor = Palette.Danger;
        var alert = UiKit.Label(face, "DeckAlertText", 40, 40, 720, 220, 36f, "UnitDeckAlert", lang);
        alert.Wrap = true;
        AlertConfirm = UiKit.Button(face, "DeckAlertConfirm", 200, 280, 400, 110, Palette.Neutral, "Common_Confirm", lang);
        AlertConfirm.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); AlertPanel.Hide(); };
        AlertPanel.Hide();
    }

    public void Open()
    {
        AlertPanel.Hide();
        Present();
        Update_UI();
    }

    public void Update_UI()
    {
        foreach (var s in UnitDeckSelectSlots) s.Update_UI();
        foreach (var s in UnitDeckSlots) s.Update_UI();
        EffectText.Text = DeckEffect.Text(Binder);
    }

    public void OnClick_UnitSlot(int unitTypeIndex)
    {
        if ((uint)unitTypeIndex > 8) throw new ArgumentOutOfRangeException(nameof(unitTypeIndex), unitTypeIndex, "not a unit kind");
        var dm = Binder.DataManager;
        if (dm.Get_UnitDeckContains(unitTypeIndex))
        {
            Remove_UnitType(unitTypeIndex);
            return;
        }
        int empty = dm.Save.Get_EmptyUnitDeckSlotIndex();
        if (empty < 0 || !dm.Get_UnitDeckUnlocked(empty))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        dm.Save.UnitDeck[empty] = unitTypeIndex;
        Update_UI();
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
    }

    public void Remove_UnitType(int unitTypeIndex)
    {
        var save = Binder.DataManager.Save;
        save.Set_UnitDeckRemove(unitTypeIndex);
        save.Set_UnitDeckOrder();
        Update_UI();
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
    }

    /// <summary>A press on a filled deck slot takes that kind out; a locked slot refuses.</summary>
    private void OnClick_DeckSlot(int index)
    {
        var dm = Binder.DataManager;
        int unit = dm.Save.UnitDeck[index];
        if (unit >= 0) { Remove_UnitType(unit); return; }
        Binder.SoundManager.PlaySFX(dm.Get_UnitDeckLocked(index) ? SFXType.UI_Denied : SFXType.UI_OnButton);
    }

    public void OnClick_BlackCover()
    {
        if (AlertPanel.ActiveSelf) return;
        if (Binder.DataManager.Save.Get_UnitDeckIndexesList().Count < 3)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            AlertPanel.Show();
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.UIManager.LobbyUI.UnitDeckPanel.Update_UI();
        Hide();
    }

    /// <summary>Esc: the too-few alert goes first, then the editor closes as the dark area does.</summary>
    public override void Close()
    {
        if (AlertPanel.ActiveSelf) AlertConfirm.Click();
        else OnClick_BlackCover();
    }
}
