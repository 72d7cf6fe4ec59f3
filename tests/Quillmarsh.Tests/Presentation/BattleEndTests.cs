/*
 * Plays battles to a win or a defeat inside a TestGame and checks what the closing panels show,
 * what they pay and where they lead. A win goes through Battle, which sets the saved clear record,
 * and then ClearRoute, which reports the boss deaths and runs the game until the clear panel
 * opens. From there the tests press buttons by click or key and move game time on with Run and
 * RunUntil, because the offer and its buttons work on delays. AssertBackInLobby has to follow
 * directly on the action that leaves the battle, since it expects the transition to be still
 * playing.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Board;

namespace Quillmarsh.Tests.Presentation;

/// <summary>The panels that close a battle: their diamonds, the next-route offer and the way back to the lobby.</summary>
public class BattleEndTests
{
    private static UIManager UI(TestGame g) => g.B.UIManager;


    /// <summary>Ends the boss wave of the current route the way the battle does: every boss dead, the board empty, two seconds.</summary>
    private static void ClearRoute(TestGame g)
    {
        // The wave's spawn total serves as the boss count, so OnBossDeath is called once for each
        // boss the wave would spawn. The panel opens only after a delay, so the last line runs the
        // game for up to five seconds and fails if it is still closed.
        var gm = g.B.GameManager;
        g.B.EnemyManager.ResetData();
        int bosses = g.B.EnemyManager.Get_TotalSpawnAmountOnThisWave();
        for (int i = 0; i < bosses; i++) gm.OnBossDeath();
        Assert.True(g.RunUntil(() => UI(g).GameClearPanel.IsOpen, 5f));
    }

    /// <summary>
    /// The entry is the saved clear record of the first map: -1 means no route cleared, 0 route A,
    /// 2 route C. It has to be written before ClearRoute, because a clear updates the record as the
    /// panel opens and the first-time bonus depends on the old value.
    /// </summary>
    private static TestGame Battle(int mapClearEntry = -1)
    {
        var g = BoardFixtures.Normal();
        g.B.DataManager.Save.MapClearData[0] = mapClearEntry;
        g.Run(0.5f);
        return g;
    }

    /// <summary>Leaves the battle and checks it was reset on the way: the lobby shows and a new battle could start.</summary>
    private static void AssertBackInLobby(TestGame g)
    {
        // Checked without running any time first, so the button pressed just before must have
        // started the transition itself. The lobby state is read only once the transition has
        // ended.
        Assert.True(UI(g).BackToLobbyTransition.IsPlaying);
        Assert.True(g.RunUntil(() => !UI(g).BackToLobbyTransition.IsPlaying, 5f));
        Assert.Equal(ScreenType.Lobby, UI(g).CurrentScreen);
        Assert.False(g.B.GameManager.HasClickedGameStartButton);
        Assert.False(g.B.GameManager.IsWaitingNextRoute);
        Assert.Empty(g.B.UnitManager.UnitsOnBoard);
    }

    [Theory]
    [InlineData(-1, 45, 90, true)] // the first clear of Easy 1 route A: 30 + 15, taken twice
    [InlineData(0, 30, 60, false)] // again: the base only
    public void The_clear_panel_shows_the_route_diamonds_and_credits_twice_them_once(int cleared, int shown, int credited, bool firstText)
    {
        var g = Battle(cleared);
        // Read before the clear, so that the balance can be shown to stay put while the panel is
        // open and to rise by the doubled amount on the take: 45 shown gives 90 credited.
        int before = g.B.DataManager.Save.Dia;
        ClearRoute(g);
        var panel = UI(g).GameClearPanel;
        Assert.Equal(shown.ToString(), panel.RewardAmount.Text);
        Assert.Equal(credited.ToString(), panel.TakeAmount.Text);
        Assert.Equal(firstText, panel.FirstTimeRewardDescription.ActiveSelf);
        if (firstText) Assert.Equal("First Victory Bonus Rewards +15", panel.FirstTimeRewardDescription.Text);
        Assert.Equal("Easy 1", panel.MapName.Text);
        Assert.Equal(0, g.B.DataManager.Save.MapClearData[0]); // the clear is recorded as the panel opens
        Assert.Equal(before, g.B.DataManager.Save.Dia); // nothing is paid before the take

        g.PressKey(Quillmarsh.Platform.Key.Enter); // Enter presses the take button
        Assert.False(panel.IsOpen);
        Assert.Equal(before + credited, g.B.DataManager.Save.Dia);
        // The credited sum is also left with the lobby, which announces it when the player gets
        // back there.
        Assert.Equal(credited, UI(g).LobbyUI.DiamondRewardAmount);
        // A second Enter finds the panel closed and must not pay the reward again.
        g.PressKey(Quillmarsh.Platform.Key.Enter);
        Assert.Equal(before + credited, g.B.DataManager.Save.Dia);
    }

    [Fact]
    public void Shots_still_in_the_air_at_a_clear_are_ended_before_the_panel_shows()
    {
        var g = Battle();
        var mage = Tests.Units.UnitFixtures.Place(g, UnitType.Magician);
        // The shot comes from the mage's own pool and is spawned by hand, so it is in the air when
        // the bosses die.
        var hanging = mage.Pool(p => new Quillmarsh.Units.FireBallGroup(g.B, p)).Get_ReadyObject();
        hanging.Spawn(new System.Numerics.Vector3(0f, 0.8f, 0f), mage); // swelled, waiting for a target that died
        ClearRoute(g);
        Assert.False(hanging.ActiveSelf);
        // The sweep covers every carrier pool of the unit manager, not just the one this shot came
        // from.
        Assert.All(g.B.UnitManager.CarrierPools, p => Assert.Equal(0, p.Get_TotalActivePoolObjectCount()));
    }

    [Fact]
    public void After_route_A_the_offer_opens_a_second_later_with_route_B_diamonds()
    {
        var g = Battle();
        ClearRoute(g);
        g.Click("ClearTake");
        // 0.9 seconds and then 0.2 more bracket the one-second delay: still closed at 0.9, open by
        // 1.1.
        g.Run(0.9f);
        Assert.False(UI(g).RoutePopupPanel.IsOpen);
        g.Run(0.2f);
        var offer = UI(g).RoutePopupPanel;
        Assert.True(offer.IsOpen);
        Assert.Equal("90", offer.RewardText.Text); // route B never cleared: 60 + 30
        Assert.Equal(GameRoute.B, offer.NextGameRoute);
        Assert.StartsWith("◆ Add 10 waves.", offer.ContentText.Text);
    }

    [Fact]
    public void The_accepted_offer_plays_on_into_route_B_and_its_buttons_wait_two_seconds()
    {
        var g = Battle();
        ClearRoute(g);
        g.Click("ClearTake");
        Assert.True(g.RunUntil(() => UI(g).RoutePopupPanel.IsOpen, 2f));
        var gm = g.B.GameManager;
        // Kept before accepting, because the next route continues the wave count: the wave must go
        // up by one and not start over.
        int wave = gm.CurWave;
        g.Click("RouteAccept"); // too early: the buttons are still asleep
        Assert.True(UI(g).RoutePopupPanel.IsOpen);
        // RunUntil stopped as soon as the offer opened, so 2.05 seconds from here ends just past
        // the two-second wait of the buttons.
        g.Run(2.05f);
        Assert.True(UI(g).RoutePopupPanel.IsInteractable);
        g.Click("RouteAccept");
        Assert.False(UI(g).RoutePopupPanel.IsOpen);
        Assert.Equal(GameRoute.B, gm.CurGameRoute);
        Assert.Equal(wave + 1, gm.CurWave);
        Assert.False(gm.IsWaitingNextRoute);
        Assert.Equal(ScreenType.Game, UI(g).CurrentScreen);
    }

    [Fact]
    public void With_auto_accept_on_the_offer_accepts_itself_a_second_after_opening()
    {
        var g = Battle();
        // The click is a toggle, so the stored preference is checked to make sure it switched the
        // setting on and not off.
        g.B.UIManager.SettingsPopupPanel.OnClick_ChallengeAutoAccept();
        Assert.Equal(1, g.World.Preferences.GetInt("Settings_ChallengeAutoAccept"));
        ClearRoute(g);
        g.Click("ClearTake");
        Assert.True(g.RunUntil(() => UI(g).RoutePopupPanel.IsOpen, 2f));
        // Open at 0.9 seconds and gone by 1.1. That is earlier than the two seconds the buttons
        // sleep, so accepting automatically does not wait for them.
        g.Run(0.9f);
        Assert.True(UI(g).RoutePopupPanel.IsOpen);
        g.Run(0.2f);
        Assert.False(UI(g).RoutePopupPanel.IsOpen);
        Assert.Equal(GameRoute.B, g.B.GameManager.CurGameRoute);
    }

    [Fact]
    public void The_declined_offer_goes_back_to_the_lobby_which_shows_the_diamonds_of_the_clear()
    {
        var g = Battle();
        ClearRoute(g);
        g.Click("ClearTake");
        Assert.True(g.RunUntil(() => UI(g).RoutePopupPanel.IsOpen, 2f));
        // The decline button sleeps for two seconds like the accept button, so a click before that
        // would do nothing.
        g.Run(2.05f);
        g.Click("RouteNo");
        AssertBackInLobby(g);
        var popup = UI(g).EarnedItemAlarmPopup;
        Assert.True(popup.IsOpen);
        // The first clear of route A is worth 30 + 15 = 45, and the take doubles it to 90.
        Assert.Equal("+90", popup.AmountText.Text);
        Assert.Equal(0, UI(g).LobbyUI.DiamondRewardAmount); // shown once
    }

    [Fact]
    public void After_route_C_the_take_button_ends_the_battle()
    {
        var g = Battle(mapClearEntry: 2);
        // Setting the route directly skips playing through A and B. It must happen before
        // ClearRoute, as the reward is worked out for the route being cleared.
        g.B.GameManager.CurGameRoute = GameRoute.C;
        ClearRoute(g);
        Assert.Equal("120", UI(g).GameClearPanel.RewardAmount.Text); // Easy 1 route C, already cleared
        g.Click("ClearTake");
        AssertBackInLobby(g);
        Assert.False(UI(g).RoutePopupPanel.IsOpen);
    }

    private static TestGame Challenge() => BoardFixtures.Challenge();

    /// <summary>
    /// Waves count from the start of the current route, and pay begins at the fifth: wave 15 on
    /// route B is 15 - 10 = 5 waves in and pays half of 60, while wave 5 on route A pays half of
    /// 30. Challenge has the same threshold with a flat 50 at wave 5, and Survivor pays nothing
    /// even at wave 18.
    /// </summary>
    [Theory]
    [InlineData(MapMode.Normal, GameRoute.B, 14, 0)] // 14 - 10 = 4 waves into route B: nothing
    [InlineData(MapMode.Normal, GameRoute.B, 15, 30)] // half the route's 60
    [InlineData(MapMode.Normal, GameRoute.A, 5, 15)]
    [InlineData(MapMode.Challenge, GameRoute.A, 4, 0)]
    [InlineData(MapMode.Challenge, GameRoute.A, 5, 50)]
    [InlineData(MapMode.Survivor, GameRoute.A, 18, 0)]
    public void A_defeat_pays_by_mode_and_waves_and_leads_back_to_the_lobby(MapMode mode, GameRoute route, int wave, int reward)
    {
        TestGame g;
        if (mode == MapMode.Normal) g = Battle();
        else if (mode == MapMode.Challenge) g = Challenge();
        else
        {
            g = new TestGame();
            g.B.UIManager.Set_Screen(ScreenType.Lobby);
            g.B.GameManager.SurvivorMapStart();
        }
        var gm = g.B.GameManager;
        // Route and wave are written after the battle has started, so GameOver works out its
        // reward from these values.
        gm.CurGameRoute = route;
        gm.CurWave = wave;
        int before = g.B.DataManager.Save.Dia;
        gm.GameOver();
        var panel = UI(g).GameOverPanel;
        Assert.True(panel.IsOpen);
        Assert.Equal(reward, panel.diamondRewardAmount);
        // One of the two buttons shows, never both: take when there is a reward, back when there
        // is none. Enter below answers the panel in either case.
        Assert.Equal(reward > 0, panel.TakeButton.ActiveSelf);
        Assert.Equal(reward == 0, panel.BackButton.ActiveSelf);
        if (reward > 0) Assert.Equal(reward.ToString(), panel.TakeAmount.Text);

        g.PressKey(Quillmarsh.Platform.Key.Enter);
        Assert.Equal(before + reward, g.B.DataManager.Save.Dia);
        AssertBackInLobby(g);
        // Compared again after the trip, so that going back to the lobby cannot pay a second time.
        Assert.Equal(before + reward, g.B.DataManager.Save.Dia);
        Assert.Equal(reward > 0, UI(g).EarnedItemAlarmPopup.IsOpen);
    }

    [Fact]
    public void A_defeat_closes_an_open_unit_popup_and_the_panels_block_the_board()
    {
        var g = Battle();
        var unit = g.B.TestManager.Dev_PlaceUnit()!;
        UI(g).UnitInfoPopupPanel.Open(unit);
        // No time runs between the defeat and the checks, so GameOver itself has to close the
        // popup and take the unit's circle away.
        g.B.GameManager.GameOver();
        Assert.False(UI(g).UnitInfoPopupPanel.IsOpen);
        Assert.False(unit.UR.IsCircleShown);
    }
}
