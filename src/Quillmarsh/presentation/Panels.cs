using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// A centred card over a dark veil that scales in when opened. Showing it pushes it on the interface's
/// popup stack and hiding it takes it out, however it was shown or hidden.
/// </summary>
public class PopupPanel : Widget, IPopupLayer
{
    protected readonly Binder Binder;
    public readonly Image VeilImage;
    public readonly Image Card;
    public readonly Label Title;

    public PopupPanel(Binder binder, Widget parent, string name, float cardWidth, float cardHeight, string? titleKey, PopupScope scope = PopupScope.Shared)
        : base(parent, name, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        Binder = binder;
        Scope = scope;
        VeilImage = UiKit.Veil(this, name + "_Veil");
        Card = UiKit.Panel(this, name + "_Card", (Canvas.ReferenceWidth - cardWidth) / 2f, (Canvas.ReferenceHeight - cardHeight) / 2f, cardWidth, cardHeight);
        Title = UiKit.Label(Card, name + "_Title", 40, 30, cardWidth - 80, 90, 56f, titleKey, titleKey == null ? null : binder.LanguageManager);
        Title.Bold = true;
        SetActive(false);
    }

    public bool IsOpen => ActiveSelf;

    protected void Present()
    {
        Show();
        Card.Scale = Motion.PopupFromScale;
        Card.Alpha = 0f;
        World.Tweens.Kill(Card);
        World.Tweens.ScaleWidget(Card, 1f, Motion.PopupIn, Ease.OutBack).SetRealTime();
        World.Tweens.Fade(Card, 1f, Motion.PopupIn * 0.75f).SetRealTime();
    }

    public virtual void Close() => Hide();

    /// <summary>Closes at once, without motion.</summary>
    public virtual void Close_Immediately() => Hide();

    public Widget View => this;

    public PopupScope Scope { get; }

    public virtual bool CoversBoard => true;

    /// <summary>
    /// A lobby window closes on Esc as if it were dismissed (a reward is confirmed, the gift taken); the
    /// battle's notices and the sign-in panels wait for their own buttons.
    /// </summary>
    public virtual void OnEscape()
    {
        if (Scope == PopupScope.Lobby) Close();
    }

    /// <summary>A popup holds the keys it does not use, so nothing under it acts.</summary>
    public virtual void OnKeys(InputState input) { }

    public void CloseNow() => Close_Immediately();

    protected override void OnShow()
    {
        base.OnShow();
        Binder.UIManager.Popups.Push(this);
    }

    protected override void OnHide()
    {
        base.OnHide();
        Binder.UIManager.Popups.Remove(this);
    }

    /// <summary>
    /// P while a battle popup is on top opens the settings over it, as the settings button would. True when
    /// it did; the other keys of that step wait.
    /// </summary>
    protected bool OpenSettingsOnP(InputState input)
    {
        if (!input.WasPressed(Key.P)) return false;
        Binder.UIManager.GameUI.SettingsButton.Click();
        return true;
    }

    protected string Text(string key) => Binder.LanguageManager.Get_ByKey(key);

    /// <summary>A reward button's face: its caption over a diamond and the amount; returns the amount label.</summary>
    protected static Label DiamondButtonFace(Button button, string captionKey, LanguageManager lang)
    {
        float w = button.Width, h = button.Height;
        var caption = UiKit.Label(button, button.Name + "_Caption", 0, 8, w, h * 0.4f, 30f, captionKey, lang);
        caption.Bold = true;
        caption.Outline = true;
        _ = new Image(button, button.Name + "_Diamond", w / 2f - 110f, h * 0.42f, h * 0.46f, h * 0.46f) { Icon = "diamond", IconColor = Palette.Text };
        var amount = UiKit.Label(button, button.Name + "_Amount", w / 2f - 40f, h * 0.38f, 200f, h * 0.56f, 52f);
        amount.Bold = true;
        amount.Outline = true;
        amount.Align = TextAlign.Left;
        return amount;
    }

    /// <summary>
    /// A battle's result closes the popups the player may have left open over the board (the unit popup,
    /// the L-grade workshop, the challenge features), so nothing sits over the result or acts after it.
    /// </summary>
    protected void Close_BattlePopups() => Binder.UIManager.Popups.CloseAll(PopupScope.Board);

    /// <summary>What the battle-end panels' last button does: close and draw the curtain back to the lobby.</summary>
    protected void LeaveForLobby()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Hide();
        Binder.UIManager.BackToLobbyTransition.Open();
    }
}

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

/// <summary>The stage clear panel of a challenge battle.</summary>
public sealed class ChallengeGameClearPanel : PopupPanel
{
    /// <summary>Keeps this battle's recording under a name.</summary>
    public readonly SaveReplayButton SaveReplay;
    public readonly Button BackButton;

    public ChallengeGameClearPanel(Binder binder, Widget parent) : base(binder, parent, "ChallengeGameClearPanel", 820, 520, "Common_StageClear", PopupScope.Battle)
    {
        Title.Color = Palette.Crown;
        BackButton = UiKit.Button(Card, "BackToLobby", 160, 330, 500, 130, Palette.Neutral, "Button_BackToLobby", binder.LanguageManager);
        SaveReplay = new SaveReplayButton(binder, Card, 230, 544);
        BackButton.Clicked += LeaveForLobby;
    }

    public void Open()
    {
        Close_BattlePopups();
        Binder.UnitManager.Set_AllUnitsOnTileAnimActive(false);
        Binder.SoundManager.PlaySFX(SFXType.Victory);
        Present();
    }
}

/// <summary>The result of a survivor run that got past wave 20.</summary>
public sealed class SurvivorGameClearPanel : PopupPanel
{
    /// <summary>Keeps this battle's recording under a name.</summary>
    public readonly SaveReplayButton SaveReplay;
    public readonly Label SurvivedWave;
    public readonly Label NewRecord;
    public readonly Button TakeButton;

    public SurvivorGameClearPanel(Binder binder, Widget parent) : base(binder, parent, "SurvivorGameClearPanel", 820, 680, "HighestWave", PopupScope.Battle)
    {
        SurvivedWave = UiKit.Label(Card, "SurvivedWave", 40, 150, 740, 220, 44f);
        NewRecord = UiKit.Label(Card, "NewRecord", 40, 380, 740, 60, 36f);
        NewRecord.Color = Palette.Gold;
        TakeButton = UiKit.Button(Card, "Take", 160, 490, 500, 130, Palette.Success, "Common_Take", binder.LanguageManager);
        SaveReplay = new SaveReplayButton(binder, Card, 230, 704);
        TakeButton.Clicked += LeaveForLobby;
    }

    public bool LastIsNewRecord { get; private set; }

    public void Open(bool isNewRecord)
    {
        LastIsNewRecord = isNewRecord;
        Close_BattlePopups();
        Binder.SoundManager.PlaySFX(SFXType.Victory);
        SurvivedWave.Text = $"{Text("SurvivorClear_WaveInfo")}\n<size=74><b>{Binder.GameManager.CurWave}</b></size>";
        NewRecord.Text = isNewRecord ? Text("Common_HighestRecord") : "";
        Present();
    }
}

/// <summary>The survivor rules, shown at the start of the first survivor map; it holds time while open.</summary>
public sealed class SurvivorModeInfoPanel : PopupPanel
{
    public readonly Label Body;
    public readonly Button OkButton;

    public SurvivorModeInfoPanel(Binder binder, Widget parent) : base(binder, parent, "SurvivorModeInfoPanel", 900, 900, "MapMode_Survivor", PopupScope.Battle)
    {
        Body = UiKit.Label(Card, "Body", 50, 140, 800, 560, 32f, "SurvivorModeAlert", binder.LanguageManager);
        Body.Wrap = true;
        OkButton = UiKit.Button(Card, "Confirm", 200, 740, 500, 120, Palette.Success, "Common_Confirm", binder.LanguageManager);
        OkButton.Clicked += Close;
    }

    public void Open()
    {
        Present();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, true);
    }

    public override void Close()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Hide();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
    }
}

/// <summary>
/// The curtain between a battle and the lobby: it closes over the battle, frees the battle's pooled
/// objects, and when its motion ends shows the lobby and resets the battle.
/// </summary>
public sealed class BackToLobbyTransition : Widget, IPopupLayer
{
    private readonly Binder binder;
    private readonly Image curtain;

    public BackToLobbyTransition(Binder binder, Widget parent) : base(parent, "BackToLobbyTransition", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        curtain = new Image(this, "Curtain", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background, RaycastTarget = true };
        SetActive(false);
    }

    public bool IsPlaying => ActiveSelf;

    public Widget View => this;

    public PopupScope Scope => PopupScope.Shared;

    /// <summary>The curtain holds every key while it moves.</summary>
    public void OnEscape() { }

    public void OnKeys(InputState input) { }

    public void CloseNow() => Hide();

    protected override void OnShow() => binder.UIManager.Popups.Push(this);

    protected override void OnHide() => binder.UIManager.Popups.Remove(this);

    public void Open()
    {
        if (ActiveSelf) return;
        // the battle's recording ends with the board as the player left it, before the curtain clears it
        binder.GameManager.End_Battle(BattleEnd.Left);
        Show();
        binder.UnitManager.Destroy_PooledUnits();
        Board.TileManager.Destroy_PooledJewels(binder);
        binder.UIManager.ArcanaCardPanel.Close_Immediately();
        curtain.Alpha = 0f;
        World.Tweens.Fade(curtain, 1f, Motion.TransitionFade, Ease.InOutSine).SetRealTime().OnComplete(OnCurtainClosed);
    }

    private void OnCurtainClosed()
    {
        binder.UIManager.Set_Screen(ScreenType.Lobby);
        binder.GameManager.ResetGame();
        World.Tweens.Fade(curtain, 0f, Motion.TransitionFade, Ease.InOutSine).SetRealTime().OnComplete(Hide);
    }
}
