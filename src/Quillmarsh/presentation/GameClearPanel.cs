using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The route clear panel of a normal battle: the map, the route's medal, the diamonds (with the first-clear
/// bonus on a first clear) and one take button that pays them twice over. After route A or B the next-route
/// offer follows a second later; after route C the battle is over.
/// </summary>
public sealed class GameClearPanel : PopupPanel
{
    /// <summary>Keeps this battle's recording under a name.</summary>
    public readonly SaveReplayButton SaveReplay;
    public const float RouteOfferDelay = 1f;
    private const string RouteOfferRoutine = "RouteOffer";

    public readonly Label MapName;
    public readonly Image MedalIcon;
    public readonly Label RewardAmount;
    public readonly Label FirstTimeRewardDescription;
    public readonly Button TakeButton;
    public readonly Label TakeAmount;
    public int diamondRewardAmount;
    private readonly Wait routeOfferWait = Wait.Seconds(RouteOfferDelay);

    public GameClearPanel(Binder binder, Widget parent) : base(binder, parent, "GameClearPanel", 860, 900, "Common_StageClear", PopupScope.Battle)
    {
        var lang = binder.LanguageManager;
        Title.Color = Palette.Success;
        MapName = UiKit.Label(Card, "MapName", 40, 120, 780, 70, 40f);
        MapName.Color = Palette.TextDim;
        MedalIcon = new Image(Card, "MedalIcon", 330, 200, 200, 200) { Icon = "medal", Shadow = 8f };
        RewardAmount = UiKit.DiamondPill(Card, "RewardBox", "RewardAmount", 180, 420, 72f);
        FirstTimeRewardDescription = UiKit.Label(Card, "FirstTimeRewardDescription", 40, 560, 780, 70, 34f);
        FirstTimeRewardDescription.Color = Palette.Gold;
        FirstTimeRewardDescription.Wrap = true;
        TakeButton = UiKit.Button(Card, "ClearTake", 160, 700, 540, 150, Palette.Success);
        SaveReplay = new SaveReplayButton(binder, Card, 250, 924);
        TakeAmount = DiamondButtonFace(TakeButton, "Button_TakeDouble", lang);
        TakeButton.Clicked += OnClick_Take;
    }

    public GameRoute Route { get; private set; }

    public void Open(MapDifficulty difficulty, int index)
    {
        var gm = Binder.GameManager;
        var dm = Binder.DataManager;
        var route = gm.CurGameRoute;
        if (route > GameRoute.C)
            throw new ArgumentOutOfRangeException(nameof(route), route, "a normal battle has routes A to C");
        Route = route;
        Close_BattlePopups();
        MapName.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Text("MapDifficulty_" + difficulty), index + 1);
        var medal = Binder.UIManager.Get_MedalSprite((int)route);
        MedalIcon.Icon = medal.Icon;
        MedalIcon.IconColor = medal.Color;
        // worked out before the clear is recorded, so a first clear still counts as one
        bool first = dm.Get_IsFirstClear(difficulty, index, route);
        diamondRewardAmount = dm.Get_DiaRewardAmount(difficulty, index, route, true, false);
        FirstTimeRewardDescription.SetActive(first);
        if (first)
            FirstTimeRewardDescription.Text = string.Format(CultureInfo.InvariantCulture, "{0} +{1}",
                Text("FirstTimeClearDescription"), DataManager.Get_FirstTimeClearFixedReward(difficulty, index, route));
        RewardAmount.Text = diamondRewardAmount.ToString("#,###", CultureInfo.InvariantCulture);
        TakeAmount.Text = (2 * diamondRewardAmount).ToString("#,###", CultureInfo.InvariantCulture);
        dm.OnClearMap(difficulty, index, (int)route);
        // the board stands still under the result; the next route wakes it
        Binder.UnitManager.Set_AllUnitsOnTileAnimActive(false);
        Present();
        Binder.SoundManager.PlaySFX(SFXType.Victory);
    }

    public Button DefaultButton => TakeButton;

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter)) DefaultButton.Click();
    }

    private void OnClick_Take()
    {
        if (!IsOpen) return;
        int amount = 2 * diamondRewardAmount;
        diamondRewardAmount = 0; // credited once, whatever presses follow
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.UIManager.LobbyUI.Set_EarnedDiamondReward(amount);
        Binder.DataManager.Add_Currency(CurrencyType.Diamond, amount, true);
        Hide();
        Binder.UnitManager.Set_AllUnitsOnTileAnimActive(true);
        if (Route >= GameRoute.C) Binder.UIManager.BackToLobbyTransition.Open();
        // the panel is hidden now, so the wait runs on the route offer's owner, the interface manager
        else Binder.UIManager.StartRoutine(RouteOfferRoutine, OpenRouteOfferLater());
    }

    private IEnumerator OpenRouteOfferLater()
    {
        yield return routeOfferWait;
        var b = Binder;
        if (b.GameManager.IsGameOver || b.UIManager.CurrentScreen != ScreenType.Game || b.UIManager.BackToLobbyTransition.IsPlaying) yield break;
        b.UIManager.RoutePopupPanel.Open();
    }
}
