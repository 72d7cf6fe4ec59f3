/*
 * Puts a popup, a side panel, a tutorial step or a finished battle in the player's way and checks
 * which drags, clicks and keys still change the game. Cards come from Give, and drags run between
 * screen points worked out by TilePoint, DicePanel and TestGame.Centre, while keys go through
 * HudTests.Key. A refusal shows as unchanged currency, cards or units, and several tests then
 * remove the obstacle and repeat the key to show that it does work. The last tests lose a battle
 * and start another in the same TestGame, so anything the managers or panels failed to reset would
 * show up there.
 */
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Board;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Presentation;

/// <summary>
/// What the battle refuses while its popups and side panels are up, and what a second battle must not
/// inherit from the first.
/// </summary>
public class BattleGuardTests
{
    private static UIManager UI(TestGame g) => g.B.UIManager;
    private static UnitCardPanel Hand(TestGame g) => g.B.UIManager.UnitCardPanel;

    /// <summary>
    /// Creates a card of the given grade, with kind being a UnitType as a number, and runs two
    /// steps before handing it back. The card is read from lastCreatedUnitCard after those steps,
    /// so nothing else may create a card in between.
    /// </summary>
    private static UnitCard Give(TestGame g, UnitGrade grade, int kind = 0)
    {
        g.B.UnitManager.CreateNewUnitCardWithCustomGrade(kind, grade);
        g.Step(2);
        return Hand(g).lastCreatedUnitCard!;
    }

    /// <summary>
    /// Projects the tile through the active camera and drops the depth, giving the point a drag
    /// needs. The camera must already exist.
    /// </summary>
    private static Vector2 TilePoint(TestGame g, Tile tile)
    {
        var s = g.World.ActiveCamera!.WorldToScreen(tile.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Ordering by index makes the choice repeatable. The answer holds only for the moment of the
    /// call: once a unit stands on the tile, the next call gives another one, so tests that need
    /// the tile again keep it in a variable. It throws when no tile is free.
    /// </summary>
    private static Tile FreeTile(TestGame g) =>
        g.B.TileManager.TilesDic.Values.OrderBy(t => t.Index).First(t => !t.IsTaken);

    private static Vector2 DicePanel(TestGame g) => TestGame.Centre(g.B.UnitManager.BottomPanel!.DicePurchasePanel);

    private static TestGame Normal()
    {
        var g = BoardFixtures.Normal();
        g.Run(0.5f);
        return g;
    }

    [Fact]
    public void With_the_L_grade_popup_open_a_card_cannot_be_dragged_from_under_it()
    {
        var g = Normal();
        var card = Give(g, UnitGrade.C);
        UI(g).LGradePopupPanel.Open();
        var tile = FreeTile(g);
        // whileHeld runs during the drag, so it also catches a card that is picked up and then put
        // back on release, which the checks afterwards could not tell from a refusal.
        g.Drag(TestGame.Centre(card), TilePoint(g, tile), whileHeld: () => Assert.False(g.B.PlacementManager.IsPlacementMode));
        Assert.True(card.IsInUse);
        Assert.Null(g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));
        Assert.Empty(g.B.UnitManager.UnitsOnBoard);
    }

    [Fact]
    public void With_the_sacrifice_panel_over_the_dice_panel_a_card_is_neither_picked_up_nor_converted()
    {
        var g = HudTests.Survivor();
        var card = Give(g, UnitGrade.R);
        // Category 2 brings up the sacrifice panel, which then covers the dice panel the card is
        // dragged to.
        UI(g).GameUI.OnClick_MainCategoryButton(2);
        Assert.True(UI(g).SacrificePanel.ActiveSelf);
        int dice = g.B.DataManager.Dice;
        // A card dropped on the dice panel is normally converted to dice, so the same dice count
        // and a card still in use show that the drop did not get through.
        g.Drag(TestGame.Centre(card), DicePanel(g), whileHeld: () => Assert.False(g.B.PlacementManager.IsPlacementMode));
        Assert.Equal(dice, g.B.DataManager.Dice);
        Assert.True(card.IsInUse);
    }

    [Fact]
    public void A_drag_reaching_the_bottom_while_the_sacrifice_panel_is_open_ends_with_nothing_changed()
    {
        var g = HudTests.Survivor();
        var card = Give(g, UnitGrade.R);
        var tile = FreeTile(g);
        int dice = g.B.DataManager.Dice;
        // the card is picked up first; the panel opens under the held card (a shortcut while dragging)
        g.Drag(TestGame.Centre(card), DicePanel(g), steps: 6, whileHeld: () =>
        {
            // Waits for placement mode, so the card is already held when the panel opens, and
            // opens it just once. The remaining steps of the drag then run with the panel up.
            if (g.B.PlacementManager.IsPlacementMode && !UI(g).SacrificePanel.ActiveSelf) UI(g).SacrificePanel.Open();
        });
        Assert.False(g.B.PlacementManager.IsPlacementMode);
        Assert.Equal(dice, g.B.DataManager.Dice);
        Assert.True(card.IsInUse);
        // The held card must return to the hand in its normal look, without the cover left over
        // it.
        Assert.False(card.BlackCover.ActiveSelf);
        Assert.Null(g.B.TileManager.Get_UnitBaseOnTileIndex(tile.Index));
    }

    [Fact]
    public void The_survivor_rules_keep_the_battle_still_against_the_speed_and_buy_keys()
    {
        var g = new TestGame();
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.GameManager.Set_SurvivorMap(0);
        g.B.GameManager.SurvivorMapStart();
        Assert.True(g.RunUntil(() => UI(g).SurvivorModeInfoPanel.IsOpen, 5f));
        Assert.Equal(0f, g.World.Clock.TimeScale);
        // Taken after the rules panel has stopped the clock, so no income or other running effect
        // can move the gold between the two readings.
        float gold = g.B.DataManager.Gold;
        var speed = g.B.TimeManager.GameSpeed;

        HudTests.Key(g, Key.Space);
        HudTests.Key(g, Key.B);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        // The chosen speed is checked apart from the clock: a key could change it while the time
        // scale stays 0, and the change would show only once the panel closes.
        Assert.Equal(speed, g.B.TimeManager.GameSpeed);
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Equal(0, Hand(g).UnitCards.Count(c => c.IsInUse));

        UI(g).SurvivorModeInfoPanel.OkButton.Click();
        // The same key changes the speed once the panel is confirmed, so it was the panel that
        // held it back before.
        HudTests.Key(g, Key.Space);
        Assert.NotEqual(speed, g.B.TimeManager.GameSpeed);
    }

    [Fact]
    public void The_buy_keys_wait_while_the_L_grade_popup_is_open()
    {
        var g = Normal();
        // Enough gold for a purchase, so a refusal cannot come from a lack of money.
        g.B.DataManager.Add_Currency(CurrencyType.Gold, 1000f, false);
        UI(g).LGradePopupPanel.Open();
        float gold = g.B.DataManager.Gold;
        HudTests.Key(g, Key.B);
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Equal(0, Hand(g).UnitCards.Count(c => c.IsInUse));

        // Escape closes the popup, and the next press of the same key buys exactly one card.
        HudTests.Key(g, Key.Escape);
        HudTests.Key(g, Key.B);
        Assert.Equal(1, Hand(g).UnitCards.Count(c => c.IsInUse));
    }

    [Fact]
    public void The_promote_key_waits_for_a_tutorial_step_or_an_arcana_offer_over_the_unit_popup()
    {
        var g = Normal();
        var b = g.B;
        // The unit must be affordable to promote, so that unchanged dice can only mean the key was
        // held back.
        b.DataManager.Add_Currency(CurrencyType.Dice, 50f, false);
        var unit = b.TestManager.Dev_PlaceUnit()!;
        b.TutorialManager.isNoNeedTutorial = false; // this player has not seen the popup's step yet
        UI(g).UnitInfoPopupPanel.Open(unit);
        Assert.True(b.TutorialManager.IsTutorialShow);
        HudTests.Key(g, Key.U);
        Assert.Equal(50, b.DataManager.Dice);

        // Confirms the step the popup raised, which leaves the arcana offer as the only thing over
        // the popup for the second half.
        b.TutorialManager.OnClick_ConfirmButton(8);
        b.TutorialManager.isNoNeedTutorial = true; // the offer's own step is not this test's
        b.arcanaCardManager.OpenCards(); // an offer opening over the popup takes the keys as well
        g.Step();
        HudTests.Key(g, Key.U);
        Assert.Equal(50, b.DataManager.Dice);

        UI(g).ArcanaCardPanel.Close_Immediately();
        HudTests.Key(g, Key.U);
        // With both obstacles gone the key promotes once and takes the price for grade D, the
        // grade Dev_PlaceUnit is relied on to place.
        Assert.Equal(50 - b.UnitManager.Get_PromoteCost(UnitGrade.D), b.DataManager.Dice);
    }

    [Fact]
    public void No_settings_and_no_give_up_open_over_the_clear_panel()
    {
        var g = Normal();
        var b = g.B;
        // Ends the boss wave by hand: the enemies are reset, then one death is reported for each
        // boss the wave would spawn, and the clear panel opens a little later.
        b.EnemyManager.ResetData();
        int bosses = b.EnemyManager.Get_TotalSpawnAmountOnThisWave();
        for (int i = 0; i < bosses; i++) b.GameManager.OnBossDeath();
        Assert.True(g.RunUntil(() => UI(g).GameClearPanel.IsOpen, 5f));
        HudTests.Key(g, Key.Escape);
        HudTests.Key(g, Key.P);
        Assert.False(UI(g).SettingsPopupPanel.IsOpen);
        Assert.False(b.GameManager.IsGameOver);

        // Read while the panel is open, since the reward is paid on the take and not on the clear.
        // Any rise is enough here to show that Enter was answered.
        int dia = b.DataManager.Save.Dia;
        HudTests.Key(g, Key.Enter); // the panel's own answer still works
        Assert.True(b.DataManager.Save.Dia > dia);
    }

    [Fact]
    public void A_defeat_closes_the_L_grade_workshop_left_open_over_the_board()
    {
        var g = Normal();
        UI(g).LGradePopupPanel.Open();
        // The checks follow without a step in between, so the defeat must close the workshop and
        // open its own panel in the same call.
        g.B.GameManager.GameOver();
        Assert.False(UI(g).LGradePopupPanel.IsOpen);
        Assert.True(UI(g).GameOverPanel.IsOpen);
    }

    [Fact]
    public void A_language_switch_mid_battle_renames_the_hand_and_the_arcana_cards_on_show()
    {
        var g = Normal();
        var b = g.B;
        var card = Give(g, UnitGrade.C, (int)UnitType.Archer);
        b.arcanaCardManager.OpenCards();
        // The cards move while they are dealt, so their position is recorded only after the deal
        // has finished.
        Assert.True(g.RunUntil(() => UI(g).ArcanaCardPanel.IsDealt, 3f));
        var view = UI(g).ArcanaCardPanel.ThreeCards[0];
        var type = view.ArcanaCardData!.CardType;
        var at = (view.X, view.Y);

        // Writing the preference changes nothing on screen by itself; OnLanguageChange makes the
        // texts already on show get looked up again.
        g.World.Preferences.SetInt("Settings_Language", 1);
        b.LanguageManager.OnLanguageChange();
        Assert.Equal(b.LanguageManager.Get_ByKey("UnitType_Archer"), card.NameText.Text);
        // The lookup above would also match if the language had not changed at all. The Korean
        // word for archer proves that it did.
        Assert.Contains("궁수", card.NameText.Text);
        Assert.Equal(b.LanguageManager.Get_ByKey("Arcana_CardName_" + type), view.CardName.Text);
        Assert.Equal(b.arcanaCardManager.Get_TargetName(type), view.TargetText.Text);
        Assert.Equal(at, (view.X, view.Y)); // the dealt card stays where it was dealt
    }

    [Fact]
    public void The_clear_panel_stills_the_units_animations_and_its_take_button_wakes_them()
    {
        var g = Normal();
        var card = Give(g, UnitGrade.C, (int)UnitType.Swordsman);
        g.Drag(TestGame.Centre(card), TilePoint(g, FreeTile(g)));
        // Single also confirms the drag worked, as it throws unless exactly one unit stands on the
        // board.
        var unit = g.B.UnitManager.UnitsOnBoard.Single();
        Assert.True(unit.ModelTR.AnimatorCount > 0);

        g.B.EnemyManager.ResetData();
        int bosses = g.B.EnemyManager.Get_TotalSpawnAmountOnThisWave();
        for (int i = 0; i < bosses; i++) g.B.GameManager.OnBossDeath();
        Assert.True(g.RunUntil(() => UI(g).GameClearPanel.IsOpen, 5f));
        // The count was above zero before the clear, so zero here means the panel stopped the
        // animations and not that the model never had any.
        Assert.Equal(0, unit.ModelTR.AnimatorCount);

        UI(g).GameClearPanel.DefaultButton.Click();
        Assert.True(unit.ModelTR.AnimatorCount > 0);
    }

    [Fact]
    public void No_tutorial_step_of_a_battle_follows_the_player_into_the_lobby()
    {
        // Needs a game with the tutorial on, so that step 0 appears on its own after the battle
        // starts.
        var g = new TestGame(withTutorial: true);
        g.StartNormal(MapDifficulty.Easy, 0);
        var tm = g.B.TutorialManager;
        Assert.True(g.RunUntil(() => tm.ShownStep == 0, 5f));
        tm.Open(1); // waits its turn behind step 0
        Assert.Equal(new[] { 1 }, tm.BookedIndex);
        var unit = g.B.TestManager.Dev_PlaceUnit()!;
        UI(g).UnitInfoPopupPanel.Open(unit); // its closing on the way out asks for a step too

        g.B.GameManager.GameOver();
        UI(g).GameOverPanel.DefaultButton.Click();
        Assert.True(g.RunUntil(() => UI(g).CurrentScreen == ScreenType.Lobby && !UI(g).BackToLobbyTransition.IsPlaying, 5f));
        // Three more seconds in the lobby give a booked or late step the time to appear before the
        // checks say that none did.
        g.Run(3f);
        Assert.Equal(-1, tm.ShownStep);
        Assert.False(tm.IsTutorialShow);
        Assert.Equal(1f, g.World.Clock.TimeScale);

        // unconfirmed, the first step greets the next battle again
        g.StartNormal(MapDifficulty.Easy, 0);
        Assert.True(g.RunUntil(() => tm.ShownStep == 0, 5f));
    }

    [Fact]
    public void A_second_battle_starts_fresh_after_the_first_was_lost()
    {
        var g = Normal();
        var b = g.B;
        // With this setting on, level-up offers are stacked on the gauge instead of opening, which
        // gives the second battle a stack to inherit.
        b.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick = true;
        // Pays for the random unit and for unlocking the high-grade purchase below, both of which
        // must be undone in the next battle.
        b.DataManager.Add_Currency(CurrencyType.Gold, 2000f, false);
        b.DataManager.Add_Currency(CurrencyType.Dice, 100f, false);
        var bottom = b.UnitManager.BottomPanel!;
        bottom.RandomUnitPurchaseButton.Click();
        bottom.HighRandomUnitPurchaseButton.LockCover.Click();
        Assert.True(bottom.HighRandomUnitPurchaseButton.IsUnlocked);
        var card = Give(g, UnitGrade.C, (int)UnitType.Archer);
        var tile = FreeTile(g);
        g.Drag(TestGame.Centre(card), TilePoint(g, tile));
        // a press on the placed unit selects it; dropping it back on its tile opens its popup
        g.Drag(TilePoint(g, tile), TilePoint(g, tile), steps: 2);
        Assert.NotNull(b.PlacementManager.lastSelectedUnitBase);
        Assert.True(UI(g).UnitInfoPopupPanel.IsOpen);
        b.arcanaCardManager.Add_EXP(250f, false); // two levels, their offers kept for the stack button
        g.Run(1f);
        Assert.Equal(2, UI(g).ArcanaStrip.Gauge.StackCount);
        UI(g).GameUI.DealTableButton.Click();
        // Leaves 500 damage on the archer's record in an open table, so both the total and the
        // panel's visibility have something to reset.
        UI(g).GameUI.DealTablePanel.OnDamage((int)UnitType.Archer, 500f);

        b.GameManager.GameOver();
        UI(g).GameOverPanel.DefaultButton.Click();
        Assert.True(g.RunUntil(() => !UI(g).BackToLobbyTransition.IsPlaying, 5f));
        Assert.Equal(ScreenType.Lobby, UI(g).CurrentScreen);

        // The map is chosen before GameStart, as in a start from the lobby. The checks that follow
        // take the traces left above one by one: hand, board, purchase count, unlock, selection,
        // arcana level and stack, damage table.
        b.GameManager.Set_Map(MapDifficulty.Easy, 0);
        b.GameManager.GameStart();
        g.Step(2);
        Assert.Equal(0, Hand(g).UnitCards.Count(c => c.IsInUse));
        Assert.Empty(b.UnitManager.UnitsOnBoard);
        Assert.Equal(0, b.UnitManager.UnitPurchaseCount);
        Assert.False(bottom.HighRandomUnitPurchaseButton.IsUnlocked);
        Assert.True(bottom.HighRandomUnitPurchaseButton.LockCover.ActiveSelf);
        Assert.Null(b.PlacementManager.lastSelectedUnitBase);
        Assert.Null(b.PlacementManager.CurrentUnitData);
        Assert.False(UI(g).UnitInfoPopupPanel.IsOpen);
        Assert.Equal(0, b.arcanaCardManager.CurrentArcanaLevel);
        Assert.Equal(0, UI(g).ArcanaStrip.Gauge.StackCount);
        Assert.False(UI(g).ArcanaStrip.Gauge.StackButton.ActiveSelf);
        Assert.False(UI(g).GameUI.DealTablePanel.IsShown);
        Assert.Equal(0f, UI(g).GameUI.DealTablePanel.Get_TotalDamage(UnitType.Archer));
        Assert.False(b.GameManager.IsGameOver);

        // the new battle plays: a unit placed and pressed, with nothing of the old one in the way
        var again = Give(g, UnitGrade.B, (int)UnitType.Archer);
        var tile2 = FreeTile(g);
        g.Drag(TestGame.Centre(again), TilePoint(g, tile2));
        var unit = b.TileManager.Get_UnitBaseOnTileIndex(tile2.Index);
        Assert.NotNull(unit);
        // Being found on the tile is not enough: a unit left from the first battle could still be
        // listed there after it was destroyed.
        Assert.False(unit!.IsDestroyed);
        g.Drag(TilePoint(g, tile2), TilePoint(g, tile2), steps: 2);
        // Compares the object itself, so a selection still pointing at the first battle's unit
        // would fail even if it looked the same.
        Assert.Same(unit, b.PlacementManager.lastSelectedUnitBase);
        Assert.True(UI(g).UnitInfoPopupPanel.IsOpen);
    }
}
