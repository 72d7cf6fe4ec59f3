/*
 * Shows a single upgrade and sells levels of it. Open sets targetIndex, Refresh fills the card and
 * works out isUpgradable, and OnClick_ConfirmButton acts on that stored answer for both the button
 * and the keys. The purchase itself is done by ChallengeUpgradePopupPanel.OnUpgrade, after which
 * Refresh runs again so the next press is judged on the new level and crowns.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// One challenge upgrade up close: its title, level and what a level gives, and the button that buys a
/// level for one crown. It stays open after a purchase, so a player can buy level after level.
/// </summary>
public sealed class ChallengeUpgradeInfoPopupPanel : PopupPanel
{
    public readonly Label Level, Description, CrownsText;
    public readonly Image Icon, IconFrame;
    public readonly Button ConfirmButton, CloseButton;
    /// <summary>
    /// It is -1 until the first Open and keeps its last value after closing, which is why the
    /// language handler tests IsOpen as well.
    /// </summary>
    public int targetIndex { get; private set; } = -1;
    public bool isUpgradable { get; private set; }

    public ChallengeUpgradeInfoPopupPanel(Binder binder, Widget parent) : base(binder, parent, "ChallengeUpgradeInfoPopupPanel", 820, 900, null, PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        Title.Color = Palette.Crown;
        Title.FontSize = 48f;
        IconFrame = new Image(Card, "ChallengeUpgradeInfoIconFrame", 310, 130, 200, 200) { Color = Palette.PanelDark, CornerRadius = 30f };
        Icon = new Image(IconFrame, "ChallengeUpgradeInfoIcon", 40, 40, 120, 120);
        Level = UiKit.Label(Card, "ChallengeUpgradeInfoLevel", 40, 346, 740, 70, 48f);
        Level.Bold = true;
        Description = UiKit.Label(Card, "ChallengeUpgradeInfoDescription", 60, 424, 700, 170, 34f);
        Description.Wrap = true;
        CrownsText = UiKit.Label(Card, "ChallengeUpgradeInfoCrowns", 40, 598, 740, 50, 28f);
        CrownsText.Color = Palette.TextDim;
        ConfirmButton = UiKit.Button(Card, "ChallengeUpgradeBuy", 80, 680, 400, 140, Palette.Success);
        var caption = UiKit.Label(ConfirmButton, "ChallengeUpgradeBuy_Caption", 0, 8, 400, 64, 34f, "Common_Purchase", lang);
        caption.Bold = true;
        caption.Outline = true;
        _ = new Image(ConfirmButton, "ChallengeUpgradeBuy_Crown", 140, 74, 54, 54) { Icon = "crown", IconColor = Palette.Text };
        var one = UiKit.Label(ConfirmButton, "ChallengeUpgradeBuy_Price", 200, 70, 80, 62, 40f);
        one.Bold = true;
        one.Outline = true;
        one.Align = TextAlign.Left;
        one.Text = "1";
        ConfirmButton.Clicked += OnClick_ConfirmButton;
        CloseButton = UiKit.Button(Card, "ChallengeUpgradeInfoClose", 500, 680, 240, 140, Palette.Neutral, "Common_Back", lang);
        CloseButton.Clicked += () => { Binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        lang.LanguageChanged += () => { if (IsOpen && targetIndex >= 0) Refresh(); };
    }

    public void Open(int index)
    {
        // The cast covers both ends in one comparison: -1 becomes 4294967295, which is above any
        // count. The check stands before the assignment, so a bad index leaves the current target
        // as it was.
        if ((uint)index >= Modes.ChallengeModeManager.UpgradeCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, "not a challenge upgrade");
        targetIndex = index;
        Refresh();
        Present();
    }

    /// <summary>
    /// Needs a valid targetIndex, since it indexes UpgradeButtons with it.
    /// </summary>
    private void Refresh()
    {
        var c = Binder.ChallengeModeManager;
        var lang = Binder.LanguageManager;
        Title.Text = lang.Get_ChallengeUpgradeTitle(targetIndex);
        Level.Text = c.Get_LevelString(targetIndex);
        Description.Text = lang.Get_ChallengeUpgradeDescription(targetIndex);
        // the picture and its frame are the upgrade button's, drawn larger
        var button = Binder.UIManager.ChallengeUpgradePopupPanel.UpgradeButtons[targetIndex];
        Icon.Icon = button.IconImage.Icon;
        Icon.IconColor = button.IconImage.IconColor;
        int crowns = Binder.DataManager.Get_RemainCrownAmount();
        // Only the displayed number is held at 0 or above; the test below uses the raw count, so
        // -2 crowns show as 0 and still forbid buying.
        CrownsText.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}", lang.Get_ByKey("Common_Crown"), Math.Max(0, crowns));
        // Both must hold: the manager allows another level of this upgrade, and at least one crown
        // is left to pay for it.
        isUpgradable = c.Get_IsUpgradable(targetIndex) && crowns > 0;
        ConfirmButton.Interactable = isUpgradable;
        ConfirmButton.Color = isUpgradable ? Palette.Success : Palette.Neutral;
        // The lobby's red dot is updated here because OnUpgrade refreshes the lobby's currency but
        // not the dot.
        Binder.UIManager.LobbyUI.Update_RedDot();
    }

    public void OnClick_ConfirmButton()
    {
        if (!IsOpen) return;
        // Enter and Space call this method directly and so pass by the button's Interactable flag;
        // this test is what refuses them.
        if (!isUpgradable)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.UIManager.ChallengeUpgradePopupPanel.OnUpgrade(targetIndex);
        // Must follow OnUpgrade: if the last crown has just been spent, this sets isUpgradable to
        // false and the next press is denied.
        Refresh();
        Binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
    }

    /// <summary>Enter buys a level (or is refused as a press of the greyed button would be).</summary>
    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) OnClick_ConfirmButton();
    }
}
