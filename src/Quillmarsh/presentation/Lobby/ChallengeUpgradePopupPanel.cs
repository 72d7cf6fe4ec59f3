using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The twenty challenge upgrades in their seven tiers, one row a tier, with the crowns left to spend. A row
/// stays under its lock cover until a level is bought in the row above it (or further down); the reset
/// gives every crown back for diamonds. The arrow keys walk the upgrades, Enter buys a level of the one
/// highlighted and I opens its information.
/// </summary>
public sealed class ChallengeUpgradePopupPanel : PopupPanel
{
    public const int ResetPrice = 800;
    private const float RowTop = 250f, RowStep = 200f;

    /// <summary>The information popup it opens; made after the panel so that it is drawn over it.</summary>
    public ChallengeUpgradeInfoPopupPanel ChallengeUpgradeInfoPopupPanel => Binder.UIManager.ChallengeUpgradeInfoPopupPanel;
    public readonly Label RemainCrownsText;
    public readonly ChallengeUpgradeButton[] UpgradeButtons = new ChallengeUpgradeButton[Modes.ChallengeModeManager.UpgradeCount];
    public readonly Image[] LockCovers = new Image[Modes.ChallengeModeManager.LockCoverCount];
    public readonly Button ResetButton, CloseButton;
    /// <summary>The upgrades of each tier, left to right: the rows the arrow keys walk.</summary>
    private readonly List<int>[] rows = new List<int>[7];
    public int SelectedIndex { get; private set; }

    public ChallengeUpgradePopupPanel(Binder binder, Widget parent)
        : base(binder, parent, "ChallengeUpgradePopupPanel", 1000, 1840, "MainButton_ChallengeUpgrades", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        Card.Y = 40;
        Title.Width = 600;
        Title.Align = TextAlign.Left;
        Title.Color = Palette.Crown;
        var chip = new Image(Card, "CrownChip", 680, 40, 280, 76) { Color = Palette.PanelDark, CornerRadius = 38f };
        _ = new Image(chip, "CrownIcon", 14, 12, 52, 52) { Icon = "crown", IconColor = Palette.Crown };
        RemainCrownsText = UiKit.Label(chip, "RemainCrownsText", 76, 0, 190, 76, 40f);
        RemainCrownsText.Align = TextAlign.Left;
        RemainCrownsText.Bold = true;
        RemainCrownsText.Color = Palette.Crown;
        var about = UiKit.Label(Card, "ChallengeUpgradeAbout", 40, 126, 920, 112, 24f, "ChallengeUpgradeInfo", lang);
        about.Wrap = true;
        about.Color = Palette.TextDim;

        for (int t = 0; t < rows.Length; t++) rows[t] = new List<int>();
        for (int i = 0; i < UpgradeButtons.Length; i++) rows[Modes.ChallengeModeManager.UpgradeTiers[i]].Add(i);
        for (int t = 0; t < rows.Length; t++)
        {
            int n = rows[t].Count;
            float width = n * ChallengeUpgradeButton.ButtonWidth + (n - 1) * 20f;
            float x0 = (Card.Width - width) / 2f;
            for (int k = 0; k < n; k++)
            {
                int index = rows[t][k];
                UpgradeButtons[index] = new ChallengeUpgradeButton(binder, Card, index, x0 + k * (ChallengeUpgradeButton.ButtonWidth + 20f), RowTop + t * RowStep);
            }
        }
        // the covers come after the buttons so that they lie over them and take their presses
        for (int j = 0; j < LockCovers.Length; j++)
        {
            var cover = new Image(Card, "LockCover" + j, 24, RowTop + (j + 1) * RowStep - 10f, Card.Width - 48, ChallengeUpgradeButton.ButtonHeight + 20f)
            {
                Color = new Rgba(0.08f, 0.1f, 0.15f, 0.94f), CornerRadius = 26f, RaycastTarget = true,
            };
            _ = new Image(cover, "LockIcon", (cover.Width - 84f) / 2f, 22, 84, 84) { Icon = "lock", IconColor = Palette.TextDim };
            var hint = UiKit.Label(cover, "LockHint", 20, 112, cover.Width - 40, 56, 26f, "ChallengeUpgrade_LockHint", lang);
            hint.Color = Palette.TextDim;
            LockCovers[j] = cover;
        }

        ResetButton = UiKit.Button(Card, "ChallengeUpgradeReset", 60, 1670, 420, 130, Palette.Danger);
        var caption = UiKit.Label(ResetButton, "ChallengeUpgradeReset_Caption", 0, 8, 420, 56, 32f, "Common_Reset", lang);
        caption.Bold = true;
        caption.Outline = true;
        _ = new Image(ResetButton, "ChallengeUpgradeReset_Diamond", 130, 70, 50, 50) { Icon = "diamond", IconColor = Palette.Text };
        var price = UiKit.Label(ResetButton, "ChallengeUpgradeReset_Price", 188, 64, 160, 62, 40f);
        price.Bold = true;
        price.Outline = true;
        price.Align = TextAlign.Left;
        price.Text = ResetPrice.ToString(CultureInfo.InvariantCulture);
        ResetButton.Clicked += OnClick_ResetButton;
        CloseButton = UiKit.Button(Card, "ChallengeUpgradeClose", 520, 1670, 420, 130, Palette.Neutral, "Common_Back", lang);
        CloseButton.Clicked += () => { Binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        lang.LanguageChanged += () => { if (IsOpen) Update_UI(); };
    }

    public void Open()
    {
        Select(SelectedIndex);
        Update_UI();
        Present();
    }

    /// <summary>The crowns left, the covers of the tiers not yet open, and every level.</summary>
    public void Update_UI()
    {
        var c = Binder.ChallengeModeManager;
        RemainCrownsText.Text = Math.Max(0, Binder.DataManager.Get_RemainCrownAmount()).ToString(CultureInfo.InvariantCulture);
        for (int j = 0; j < LockCovers.Length; j++) LockCovers[j].SetActive(c.IsLockCoverShown(j));
        foreach (var b in UpgradeButtons) b.UpdateUI();
    }

    public void OnClick_UpgradeButton(int index)
    {
        Select(index);
        ChallengeUpgradeInfoPopupPanel.Open(index);
    }

    /// <summary>One more level, saved; the information popup has checked that it may be bought.</summary>
    public void OnUpgrade(int index)
    {
        if (!Binder.ChallengeModeManager.Try_Upgrade(index)) return;
        Update_UI();
        Binder.UIManager.LobbyUI.Update_CurrencyInfo();
    }

    /// <summary>Every level back to 0 for diamonds, once a stage has been cleared; the crowns follow by themselves.</summary>
    public void OnClick_ResetButton()
    {
        var dm = Binder.DataManager;
        if (dm.Save.ClearedChallengeStage < 1 || !dm.Purchase(CurrencyType.Diamond, ResetPrice))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Array.Clear(dm.Save.ChallengeUpgrades);
        dm.SaveRecord("ChallengeUpgradePopupPanel/OnClick_ResetButton()");
        Update_UI();
        Binder.UIManager.LobbyUI.Update_CurrencyInfo();
        Binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
    }

    /// <summary>
    /// A level of the highlighted upgrade, refused (with the refusal sound, nothing changed) as the
    /// information popup's buy button would refuse it.
    /// </summary>
    public void Buy_Selected()
    {
        bool upgradable = Binder.ChallengeModeManager.Get_IsUpgradable(SelectedIndex) && Binder.DataManager.Get_RemainCrownAmount() > 0;
        if (!upgradable)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        OnUpgrade(SelectedIndex);
        Binder.UIManager.LobbyUI.Update_RedDot();
        Binder.SoundManager.PlaySFX(SFXType.UI_Purchase);
    }

    private void Select(int index)
    {
        SelectedIndex = Math.Clamp(index, 0, UpgradeButtons.Length - 1);
        for (int i = 0; i < UpgradeButtons.Length; i++) UpgradeButtons[i].Highlight.SetActive(i == SelectedIndex);
    }

    /// <summary>Left and right within a tier, up and down between tiers (to the nearest place in the row).</summary>
    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            Buy_Selected();
            return;
        }
        if (input.WasPressed(Key.I))
        {
            UpgradeButtons[SelectedIndex].Click();
            return;
        }
        int dx = (input.WasPressed(Key.Right) || input.WasPressed(Key.D) ? 1 : 0) - (input.WasPressed(Key.Left) || input.WasPressed(Key.A) ? 1 : 0);
        int dy = (input.WasPressed(Key.Down) || input.WasPressed(Key.S) ? 1 : 0) - (input.WasPressed(Key.Up) || input.WasPressed(Key.W) ? 1 : 0);
        if (dx == 0 && dy == 0) return;
        int tier = Modes.ChallengeModeManager.UpgradeTiers[SelectedIndex];
        int at = rows[tier].IndexOf(SelectedIndex);
        if (dy != 0)
        {
            int next = Math.Clamp(tier + dy, 0, rows.Length - 1);
            if (next == tier) return;
            // the place in the new row under the same spot, as rows hold two to four upgrades
            float fraction = rows[tier].Count == 1 ? 0.5f : at / (float)(rows[tier].Count - 1);
            int k = (int)MathF.Round(fraction * (rows[next].Count - 1));
            Select(rows[next][k]);
        }
        else Select(rows[tier][Math.Clamp(at + dx, 0, rows[tier].Count - 1)]);
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
    }
}
