/*
 * Offers the next route once a normal route is cleared and carries out the player's answer. Open
 * works out the next route from the current one, fills the medal, reward and description, dims the
 * buttons and starts the Wake routine. Wake then either accepts by itself or enables the buttons,
 * depending on the auto-accept setting. A tap, the Enter key and auto-accept end in the same
 * Accept, which hands NextGameRoute to the game manager and hides the popup.
 */
using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The offer after a normal route is cleared: play on into the next route (its medal, its diamonds and
/// what changes) or go back to the lobby. The buttons wake up after two seconds, so a tap meant for the
/// clear panel cannot answer the offer by accident; with auto-accept on, it accepts itself after one.
/// </summary>
public sealed class RoutePopupPanel : PopupPanel
{
    /// <summary>
    /// Wake spends these waits one after the other: auto-accept acts after 1 second, the buttons
    /// wake after 1 + 1 = 2 seconds.
    /// </summary>
    public const float FirstWait = 1f, SecondWait = 1f;
    private const string WakeRoutine = "Wake";

    public readonly Image MedalIcon;
    public readonly Label RewardText;
    public readonly Label ContentText;
    public readonly Button AcceptButton;
    public readonly Button NoButton;
    public GameRoute CurGameRoute;
    public GameRoute NextGameRoute;
    private readonly Wait firstWait = Wait.Seconds(FirstWait), secondWait = Wait.Seconds(SecondWait);

    public RoutePopupPanel(Binder binder, Widget parent) : base(binder, parent, "RoutePopupPanel", 900, 870, "Challenge", PopupScope.Battle)
    {
        var lang = binder.LanguageManager;
        Title.Color = Palette.Crown;
        MedalIcon = new Image(Card, "RouteMedalIcon", 80, 140, 190, 190) { Icon = "medal", Shadow = 8f };
        RewardText = UiKit.DiamondPill(Card, "RouteRewardBox", "RouteRewardText", 320, 175, 64f);
        var content = new Image(Card, "RouteContentBox", 40, 360, 820, 290) { Color = Palette.PanelDark, CornerRadius = 22f };
        ContentText = UiKit.Label(content, "RouteContentText", 30, 20, 760, 250, 34f);
        ContentText.Align = TextAlign.Left;
        ContentText.Wrap = true;
        NoButton = UiKit.Button(Card, "RouteNo", 60, 690, 360, 130, Palette.Neutral, "Button_No", lang);
        AcceptButton = UiKit.Button(Card, "RouteAccept", 480, 690, 360, 130, Palette.Success, "Button_Accept", lang);
        AcceptButton.Clicked += OnClick_Accept;
        NoButton.Clicked += OnClick_No;
    }

    public void Open()
    {
        var gm = Binder.GameManager;
        CurGameRoute = gm.CurGameRoute;
        // The offer is one step up from the route just played. The switch below throws unless that
        // step gives B or C, so Open must not be called after route C.
        NextGameRoute = CurGameRoute + 1;
        var medal = Binder.UIManager.Get_MedalSprite((int)NextGameRoute);
        MedalIcon.Icon = medal.Icon;
        MedalIcon.IconColor = medal.Color;
        // The invariant format groups thousands with a comma in whatever language is shown, so
        // 1500 reads 1,500.
        RewardText.Text = Binder.DataManager.Get_DiaRewardAmount(gm.CurMapDifficulty, gm.CurMapIndex, NextGameRoute, true, false)
            .ToString("#,###", CultureInfo.InvariantCulture);
        ContentText.Text = Text(NextGameRoute switch
        {
            GameRoute.B => "ChallengeRouteBDescription",
            GameRoute.C => "ChallengeRouteCDescription",
            _ => throw new ArgumentOutOfRangeException(nameof(NextGameRoute), NextGameRoute, "only routes B and C are offered"),
        });
        Set_Interactable(false);
        Present();
        StartRoutine(WakeRoutine, Wake());
    }

    private IEnumerator Wake()
    {
        yield return firstWait;
        // The setting is read when the first wait ends, not when the popup opens.
        if (Binder.UIManager.SettingsPopupPanel.IsChallengeAutoAccept)
        {
            Accept();
            yield break;
        }
        yield return secondWait;
        Set_Interactable(true);
    }

    private void Set_Interactable(bool on)
    {
        AcceptButton.Interactable = on;
        NoButton.Interactable = on;
        AcceptButton.Alpha = on ? 1f : 0.5f;
        NoButton.Alpha = on ? 1f : 0.5f;
    }

    public bool IsInteractable => AcceptButton.Interactable;

    public Button DefaultButton => AcceptButton;

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter)) DefaultButton.Click();
    }

    public void OnClick_Accept() => Accept();

    private void Accept()
    {
        // Wake calls this directly, without a button press, so the popup may be closed or the
        // battle lost by then. In either case the route must stay as it is.
        if (!IsOpen || Binder.GameManager.IsGameOver) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.GameManager.Set_GameRoute(NextGameRoute);
        Hide();
    }

    /// <summary>
    /// Declining leaves the game route untouched and, unlike Accept, does not depend on whether the
    /// game is over.
    /// </summary>
    public void OnClick_No()
    {
        if (!IsOpen) return;
        LeaveForLobby();
    }
}
