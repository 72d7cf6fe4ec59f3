using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// A cleared challenge stage. The clear is recorded as the panel opens; up to the hundredth stage it pays a
/// crown, taken with its button, and past it the stage is only confirmed.
/// </summary>
public sealed class ChallengeGameClearPanel : PopupPanel
{
    public readonly Label MapName;
    public readonly Label RewardAmount;
    public readonly Image CrownIcon, ClearIcon, Glow;
    public readonly Button TakeButton, ConfirmButton;
    /// <summary>Keeps this battle's recording under a name.</summary>
    public readonly SaveReplayButton SaveReplay;

    public ChallengeGameClearPanel(Binder binder, Widget parent) : base(binder, parent, "ChallengeGameClearPanel", 820, 760, "Common_StageClear", PopupScope.Battle)
    {
        var lang = binder.LanguageManager;
        Title.Color = Palette.Crown;
        MapName = UiKit.Label(Card, "ChallengeClearStage", 40, 120, 740, 70, 44f);
        MapName.Bold = true;
        MapName.Color = Palette.TextDim;
        Glow = new Image(Card, "ChallengeClearGlow", 290, 200, 240, 240) { Color = new Rgba(1f, 0.75f, 0.4f, 0.22f), IsCircle = true };
        CrownIcon = new Image(Card, "ChallengeClearCrown", 320, 220, 180, 180) { Icon = "crown", IconColor = Palette.Crown, Shadow = 8f };
        ClearIcon = new Image(Card, "ChallengeClearTick", 320, 220, 180, 180) { Icon = "check", IconColor = Palette.Success, Shadow = 8f };
        RewardAmount = UiKit.Label(Card, "ChallengeClearReward", 40, 430, 740, 90, 64f);
        RewardAmount.Bold = true;
        RewardAmount.Color = Palette.Crown;
        TakeButton = UiKit.Button(Card, "ChallengeClearTake", 160, 580, 500, 130, Palette.Success, "Common_Take", lang);
        ConfirmButton = UiKit.Button(Card, "ChallengeClearConfirm", 160, 580, 500, 130, Palette.Success, "Common_Confirm", lang);
        TakeButton.Clicked += OnClick_TakeButton;
        ConfirmButton.Clicked += OnClick_ConfirmButton;
        // below the card, as on the other result panels
        SaveReplay = new SaveReplayButton(binder, Card, 230, 784);
    }

    /// <summary>Whether this clear paid a crown (the ladder pays for its first hundred stages).</summary>
    public bool PaysCrown { get; private set; }

    public void Open()
    {
        var dm = Binder.DataManager;
        Close_BattlePopups();
        MapName.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Text("Common_Stage"), dm.Save.ClearedChallengeStage + 1);
        dm.OnClearChallengeMap();
        PaysCrown = dm.Save.ClearedChallengeStage <= Modes.ChallengeModeManager.MaxCrowns;
        TakeButton.SetActive(PaysCrown);
        CrownIcon.SetActive(PaysCrown);
        RewardAmount.SetActive(PaysCrown);
        Glow.SetActive(PaysCrown);
        RewardAmount.Text = "+1";
        ConfirmButton.SetActive(!PaysCrown);
        ClearIcon.SetActive(!PaysCrown);
        // the board stands still under the result
        Binder.UnitManager.Set_AllUnitsOnTileAnimActive(false);
        Present();
        Binder.SoundManager.PlaySFX(SFXType.Victory);
    }

    /// <summary>The button Enter presses: whichever of take and confirm is shown.</summary>
    public Button DefaultButton => TakeButton.ActiveSelf ? TakeButton : ConfirmButton;

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) DefaultButton.Click();
    }

    public void OnClick_TakeButton()
    {
        if (!IsOpen) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.UIManager.LobbyUI.Set_EarnedCrownReward(1);
        Binder.DataManager.Add_Currency(CurrencyType.Crown, 1, true);
        Leave();
    }

    public void OnClick_ConfirmButton()
    {
        if (!IsOpen) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Leave();
    }

    private void Leave()
    {
        Binder.UnitManager.Set_AllUnitsOnTileAnimActive(true);
        Hide();
        Binder.UIManager.BackToLobbyTransition.Open();
    }
}
