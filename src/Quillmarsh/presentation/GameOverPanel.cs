using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The defeat panel of normal and challenge battles (and short survivor runs). A battle that lasted long
/// enough pays diamonds through its take button; otherwise only the way back to the lobby is offered.
/// </summary>
public sealed class GameOverPanel : PopupPanel
{
    /// <summary>Keeps this battle's recording under a name.</summary>
    public readonly SaveReplayButton SaveReplay;
    public readonly Label WaveText;
    public readonly Button BackButton;
    public readonly Button TakeButton;
    public readonly Label TakeAmount;
    public int diamondRewardAmount;

    public GameOverPanel(Binder binder, Widget parent) : base(binder, parent, "GameOverPanel", 820, 620, "Common_StageFailed", PopupScope.Battle)
    {
        Title.Color = Palette.Danger;
        WaveText = UiKit.Label(Card, "WaveText", 40, 150, 740, 230, 48f);
        BackButton = UiKit.Button(Card, "BackToLobby", 160, 430, 500, 130, Palette.Neutral, "Button_BackToLobby", binder.LanguageManager);
        SaveReplay = new SaveReplayButton(binder, Card, 230, 644);
        BackButton.Clicked += LeaveForLobby;
        TakeButton = UiKit.Button(Card, "GameOverTake", 160, 430, 500, 130, Palette.Success);
        TakeAmount = DiamondButtonFace(TakeButton, "Common_Take", binder.LanguageManager);
        TakeButton.Clicked += OnClick_Take;
    }

    public void Open()
    {
        var gm = Binder.GameManager;
        // the result goes on top of everything the battle had open (a give-up can come during the route offer)
        Close_BattlePopups();
        Binder.UIManager.RoutePopupPanel.Close_Immediately();
        WaveText.Text = $"{Text("Common_Wave")} <size=80><b>{gm.CurWave}</b></size>";
        diamondRewardAmount = Get_RewardAmount();
        bool paid = diamondRewardAmount > 0;
        TakeButton.SetActive(paid);
        BackButton.SetActive(!paid);
        if (paid) TakeAmount.Text = diamondRewardAmount.ToString("#,###", CultureInfo.InvariantCulture);
        Present();
    }

    /// <summary>What this defeat pays: nothing for a short battle or a survivor run.</summary>
    public int Get_RewardAmount()
    {
        return Binder.GameManager.CurMode.Get_DefeatDiamonds();
    }

    /// <summary>The button Enter presses: take when there is something to take, else back to the lobby.</summary>
    public Button DefaultButton => TakeButton.ActiveSelf ? TakeButton : BackButton;

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter)) DefaultButton.Click();
    }

    public void OnClick_BackToLobbyButton() => BackButton.Click();

    private void OnClick_Take()
    {
        if (!IsOpen) return;
        int amount = diamondRewardAmount;
        diamondRewardAmount = 0; // credited once, whatever presses follow
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.UIManager.LobbyUI.Set_EarnedDiamondReward(amount);
        Binder.DataManager.Add_Currency(CurrencyType.Diamond, amount, true);
        Binder.UIManager.BackToLobbyTransition.Open();
        Hide();
    }
}
