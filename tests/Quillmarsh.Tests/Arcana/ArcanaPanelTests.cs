/*
 * Checks how experience turns into card offers and what the card panel does with them, by running
 * a whole simulated game in each test. Most tests start a game through a fixture, raise the level
 * with GainLevels or call OpenCards directly, wait in RunUntilDealt, then act by click, key or
 * handler call and read the widgets and the manager back. The wait matters because opening and
 * dealing take game time, so cards are pressed after IsDealt turns true. Nothing is shared between
 * tests: the helpers take the TestGame they work on, and a test that compares two settings builds
 * a game for each.
 */
using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using static Quillmarsh.Tests.Arcana.ArcanaFixtures;

namespace Quillmarsh.Tests.Arcana;

/// <summary>The gauge, its offer queue and the card panel, driven the way a player meets them.</summary>
public class ArcanaPanelTests
{
    private static ArcanaCardPanel Panel(TestGame g) => g.B.UIManager.ArcanaCardPanel;
    private static ArcanaGaugeGroup Gauge(TestGame g) => g.B.UIManager.ArcanaStrip.Gauge;
    /// <summary>
    /// The counter runs on from earlier plays, so tests read it before an action and expect that
    /// reading plus one, not a fixed total.
    /// </summary>
    private static int Plays(TestGame g, SFXType cue) => g.B.SoundManager.PlayCounts[(int)cue];

    /// <summary>Exactly the experience for the next <paramref name="levels"/> levels, as a converted card gives it.</summary>
    private static void GainLevels(TestGame g, int levels)
    {
        // Starts from minus the experience already held and adds the cost of each level to be
        // gained. With 20 held and two levels costing, say, 100 and 150, need is -20 + 100 + 150 =
        // 230, which lands exactly on the second level with nothing over. The table must have an
        // entry for each level passed.
        var arcana = g.B.arcanaCardManager;
        float need = -arcana.CurrentArcanaEXP;
        for (int i = 0; i < levels; i++) need += arcana.ArcanaEXPTable[arcana.CurrentArcanaLevel + i];
        arcana.Add_EXP(need, fromKill: false);
    }

    /// <summary>
    /// Fails with its own message if the deal doesn't finish within the limit of 5, so a stuck
    /// panel shows up here and not as a confusing failure in a later assertion.
    /// </summary>
    private static void RunUntilDealt(TestGame g) => Assert.True(g.RunUntil(() => Panel(g).IsDealt, 5f), "the cards were never dealt");

    /// <summary>
    /// Changes the setting on the game it is given and returns that same game, so it can wrap
    /// Normal() in one expression. Call it before levels are gained, since the setting decides
    /// whether offers open by themselves or wait behind the stack button.
    /// </summary>
    private static TestGame KeepCards(TestGame g)
    {
        g.B.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick = true;
        return g;
    }

    /// <summary>
    /// Each pick raises one card by one level, so in a game that began with no cards this sum is
    /// the number of picks that took effect, whichever random cards were offered.
    /// </summary>
    private static int TakenLevels(TestGame g) => g.B.arcanaCardManager.CardDataList.Sum(c => c.Level);

    /// <summary>
    /// Without the keep setting, offers open by themselves. Three levels arrive in one grant, so
    /// the gauge has to queue them and open each after the panel before it has closed.
    /// </summary>
    [Fact]
    public void Three_levels_at_once_open_three_offers_one_after_another()
    {
        var g = Normal();
        int opened = 0;
        g.B.arcanaCardManager.CardsOpened += () => opened++;
        GainLevels(g, 3);
        // Both readings come before any time has run: the stack and the level text must follow the
        // grant at once, while the offers come later.
        Assert.Equal(3, Gauge(g).StackCount);
        Assert.Equal("Lv. 3", Gauge(g).LvText.Text);
        Assert.False(Gauge(g).StackButton.ActiveSelf);
        for (int offer = 1; offer <= 3; offer++)
        {
            RunUntilDealt(g);
            Assert.Equal(offer, opened); // the next offer waits for this panel to close
            // Waits with the cards dealt but none taken, to show that time alone doesn't bring up
            // the next offer.
            g.Run(1f);
            Assert.Equal(offer, opened);
            Panel(g).Press_Card(0);
            Assert.True(g.RunUntil(() => !Panel(g).IsOpen, 3f));
        }
        // Gives a fourth offer time to appear before the totals are checked. The count must stay
        // at 3 and the opening routine must have ended, or a later level would meet a routine
        // still marked as running.
        g.Run(2f);
        Assert.Equal(3, opened);
        Assert.Equal(3, TakenLevels(g));
        Assert.Equal(0, Gauge(g).StackCount);
        Assert.False(Gauge(g).isOpenCardsCoroutineRunning);
    }

    /// <summary>
    /// With the keep setting on, levels pile up unopened until the button is clicked. One click is
    /// then enough for the whole pile: the loop takes three cards without touching the button
    /// again.
    /// </summary>
    [Fact]
    public void With_keep_cards_the_stack_button_counts_the_offers_and_opens_them_in_a_row()
    {
        var g = KeepCards(Normal());
        int opened = 0;
        g.B.arcanaCardManager.CardsOpened += () => opened++;
        GainLevels(g, 2);
        g.Run(1f);
        // The second grant comes after the first has settled, so the label must add to what is
        // stacked: 2 + 1 = 3.
        GainLevels(g, 1);
        g.Run(1f);
        var stack = Gauge(g).StackButton;
        Assert.True(stack.ActiveInHierarchy);
        Assert.Equal("3", Gauge(g).StackCountText.Text);
        Assert.Equal(0, opened);
        Assert.False(Panel(g).IsOpen);

        g.Click("ArcanaStackButton");
        Assert.False(stack.ActiveSelf);
        for (int offer = 1; offer <= 3; offer++)
        {
            RunUntilDealt(g);
            Assert.Equal(offer, opened);
            g.Click("ArcanaCardButton0");
            Assert.True(g.RunUntil(() => !Panel(g).IsOpen, 3f));
        }
        g.Run(1f);
        Assert.Equal(3, opened);
        Assert.Equal(0, Gauge(g).StackCount);
        Assert.False(stack.ActiveSelf);
        Assert.Equal("0", Gauge(g).StackCountText.Text);
        Assert.False(Gauge(g).isOpenCardsCoroutineRunning);
    }

    [Fact]
    public void Keep_cards_deals_and_closes_faster()
    {
        double DealSeconds(bool keep)
        {
            var g = Normal();
            g.B.UIManager.SettingsPopupPanel.IsKeepArcanaCardsPick = keep;
            g.B.arcanaCardManager.OpenCards();
            // Measured on RealTime because the game clock's Time can stand still while cards are
            // open, which would make the deal seem to take no time.
            double start = g.World.Clock.RealTime;
            RunUntilDealt(g);
            return g.World.Clock.RealTime - start;
        }
        // opening 0.3 s (0.15 s at speed 2), then three cards 0.25 s (0.1 s) apart
        Assert.InRange(DealSeconds(false), 1.0, 1.15);
        Assert.InRange(DealSeconds(true), 0.4, 0.55);
    }

    /// <summary>Every candidate but the kill-gold card at its top level: offers hold that card alone.</summary>
    private static TestGame OneCardOffers()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        // Candidates runs once, before the first card is raised, and returns an array, so taking
        // cards inside the loop can't change the list being walked.
        foreach (var t in Candidates(arcana))
            if (t != ArcanaCardType.All_KillGoldBoost) TakeTo(arcana, t, 3);
        return g;
    }

    /// <summary>
    /// Finds the types by drawing 200 offers and keeping the distinct ones. The result is what
    /// turned up in those draws, so the number must stay large against the pool, or a rare type
    /// could be missed and later appear in an offer meant to hold one card.
    /// </summary>
    private static ArcanaCardType[] Candidates(ArcanaCardManager arcana)
    {
        var seen = new HashSet<ArcanaCardType>();
        for (int i = 0; i < 200; i++) foreach (var t in Offer(arcana)) seen.Add(t);
        return seen.ToArray();
    }

    /// <summary>
    /// Turns a widget's corner and size into its middle, the form in which CardPos and InfoPos are
    /// given: X 10 with width 40 gives 30.
    /// </summary>
    private static Vector2 CentreIn(Widget w) => new(w.X + w.Width / 2f, w.Y + w.Height / 2f);

    [Fact]
    public void A_one_card_offer_sits_in_the_middle_and_its_reroll_deals_it_there_again()
    {
        var g = OneCardOffers();
        g.B.DataManager.Save.Dia = 100;
        var panel = Panel(g);
        g.B.arcanaCardManager.OpenCards();
        RunUntilDealt(g);

        void AssertOneCardInTheMiddle()
        {
            Assert.Equal(1, panel.openCardAmount);
            Assert.Equal(ArcanaCardType.All_KillGoldBoost, panel.ThreeCards[0].ArcanaCardData!.CardType);
            // The lone card uses view 0 but stands at position 1, the middle of the three. View
            // index and position index agree only when the offer is full.
            Assert.Equal(panel.CardPos[1], CentreIn(panel.ThreeCards[0]));
            Assert.Equal(panel.InfoPos[1], CentreIn(panel.InfoButtons[0]));
            Assert.True(panel.InfoButtons[0].ActiveSelf);
            Assert.False(panel.ThreeCards[1].ActiveSelf);
            Assert.False(panel.ThreeCards[2].ActiveSelf);
            Assert.False(panel.InfoButtons[1].ActiveSelf);
            Assert.False(panel.InfoButtons[2].ActiveSelf);
        }
        AssertOneCardInTheMiddle();
        // the kill-gold card shows its coin and the level it reaches instead of rank stars
        var card = panel.ThreeCards[0];
        Assert.True(card.CoinImage.ActiveSelf);
        Assert.True(card.LevelFrame.ActiveSelf);
        Assert.Equal("Lv\n1", card.LevelText.Text);
        Assert.Equal("ALL", card.OwnedText.Text);
        Assert.All(card.RankIcons, r => Assert.False(r.ActiveSelf));

        g.Click("ArcanaRerollButtonFace");
        // The click must clear IsDealt at once. Otherwise the wait below would pass on the old
        // deal and the layout would be checked before the reroll had happened.
        Assert.False(panel.IsDealt);
        RunUntilDealt(g);
        AssertOneCardInTheMiddle();
        // One reroll costs 30, so 100 becomes 70.
        Assert.Equal(70, g.B.DataManager.Save.Dia);
    }

    /// <summary>
    /// Runs the same steps with the setting off and on; freeze is both the input and the expected
    /// answer to whether clock and enemy stood still.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_time_freeze_setting_decides_whether_enemies_walk_while_the_cards_are_open(bool freeze)
    {
        var g = new TestGame();
        g.StartNormal(MapDifficulty.Easy, 0);
        g.B.UIManager.SettingsPopupPanel.IsTimeFreeze = freeze;
        var enemies = g.B.EnemyManager.EnemyList;
        // An enemy has to be on the map before the cards open, since under the freeze none could
        // be expected to arrive afterwards.
        Assert.True(g.RunUntil(() => enemies.Count > 0, 10f));
        g.B.arcanaCardManager.OpenCards();
        RunUntilDealt(g);
        var enemy = enemies[0];
        var before = enemy.Position;
        double time = g.World.Clock.Time;
        g.Run(1f);
        Assert.True(Panel(g).IsOpen);
        // Exact comparison is intended: a frozen clock must not move at all, and a running one
        // must differ after the second that passes.
        Assert.Equal(freeze, g.World.Clock.Time == time);
        Assert.Equal(freeze, enemy.Position == before);

        g.Click("ArcanaCardButton0");
        g.Run(1f);
        Assert.False(Panel(g).IsOpen);
        Assert.True(g.World.Clock.Time > time); // taking the card lets time run again
    }

    [Fact]
    public void Three_rerolls_spend_90_diamonds_and_the_third_hides_the_button_for_the_battle()
    {
        var g = Normal();
        g.B.DataManager.Save.Dia = 100;
        var arcana = g.B.arcanaCardManager;
        var reroll = Panel(g).ReRollButton;
        arcana.OpenCards();
        RunUntilDealt(g);
        // The title counts what is left before the press and ReRollCount what is left after it.
        // First round: "Reroll(3/3)", then 70 diamonds and 2 left. Third round: "Reroll(1/3)",
        // then 10 diamonds and 0 left.
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(reroll.ActiveInHierarchy);
            Assert.Equal($"Reroll({4 - i}/3)", reroll.TitleText.Text);
            int purchases = Plays(g, SFXType.UI_Purchase);
            g.Click("ArcanaRerollButtonFace");
            Assert.Equal(purchases + 1, Plays(g, SFXType.UI_Purchase));
            Assert.Equal(100 - 30 * i, g.B.DataManager.Save.Dia);
            Assert.Equal(3 - i, arcana.ReRollCount);
            RunUntilDealt(g);
            // The views must show the same cards, in the same order, as the manager holds, because
            // a pick is made by index.
            Assert.Equal(arcana.ThreeCards, Panel(g).ThreeCards.Select(c => c.ArcanaCardData));
        }
        // Only 10 diamonds remain, but lack of diamonds merely disables the button and leaves it
        // visible. Being hidden therefore shows that the rerolls are used up.
        Assert.False(reroll.ActiveSelf);
        g.Click("ArcanaCardButton0");
        Assert.True(g.RunUntil(() => !Panel(g).IsOpen, 3f));
        arcana.OpenCards();
        RunUntilDealt(g);
        Assert.False(reroll.ActiveSelf); // three a battle
    }

    /// <summary>
    /// Uses 29, one short of the price, to pin the boundary. The refusal is tried twice, through
    /// the disabled button and through the handler itself, and neither may change diamonds, reroll
    /// count or offer.
    /// </summary>
    [Fact]
    public void Under_30_diamonds_the_reroll_cannot_be_used_and_nothing_changes()
    {
        var g = Normal();
        g.B.DataManager.Save.Dia = 29;
        var arcana = g.B.arcanaCardManager;
        arcana.OpenCards();
        RunUntilDealt(g);
        var reroll = Panel(g).ReRollButton;
        Assert.True(reroll.ActiveInHierarchy);
        Assert.False(reroll.Button.Enabled); // greyed, its price in the danger colour
        Assert.Equal(Palette.Danger, reroll.PriceText.Color);
        // Copied into an array so that the later comparison has the cards of this moment, even if
        // the manager changes its own collection in place.
        var offer = arcana.ThreeCards.ToArray();
        int denied = Plays(g, SFXType.UI_Denied);
        g.Click("ArcanaRerollButtonFace"); // the press is refused where it can be seen and heard
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        // Either kind of visible feedback is enough; the sum passes when a shake or a flash is
        // running.
        Assert.True(g.B.UIManager.Refusals.ShakesRunning + g.B.UIManager.Refusals.FlashesRunning > 0);
        denied = Plays(g, SFXType.UI_Denied);
        Panel(g).OnClick_ReRollButton(); // even called directly, the purchase refuses
        Assert.Equal(denied + 1, Plays(g, SFXType.UI_Denied));
        Assert.Equal(29, g.B.DataManager.Save.Dia);
        Assert.Equal(3, arcana.ReRollCount);
        Assert.Equal(offer, arcana.ThreeCards);
        Assert.True(Panel(g).IsDealt);
    }

    /// <summary>
    /// Levels up in the middle of placing a unit. The offer must stay closed while the card is
    /// held, even once the level-up animation is over, and open soon after the drop.
    /// </summary>
    [Fact]
    public void A_level_up_during_a_drag_opens_its_offer_only_after_the_drop()
    {
        var g = Normal();
        g.B.UIManager.SettingsPopupPanel.IsTimeFreeze = false; // the level-up animation ends while the card is held
        g.Step();
        g.B.UnitManager.CreateNewUnitCardWithCustomGrade((int)UnitType.Archer, UnitGrade.D);
        g.Step(2);
        var card = g.B.UIManager.UnitCardPanel.lastCreatedUnitCard!;
        var from = TestGame.Centre(card);
        bool levelled = false, openedDuringDrag = false, waitingOnDrag = false;
        g.Drag(from, from + new Vector2(0, -500), steps: 90, whileHeld: () =>
        {
            // The callback also runs before the drag has become a placement, so those early calls
            // are skipped and the level is gained once, in placement mode.
            if (!g.B.PlacementManager.IsPlacementMode) return;
            if (!levelled) { GainLevels(g, 1); levelled = true; }
            // Opening is gathered with |=, so a panel seen for a single step is remembered. The
            // waiting flag on the next line is overwritten each time and ends up as the state at
            // the last held step in placement mode.
            openedDuringDrag |= Panel(g).IsOpen;
            waitingOnDrag = Gauge(g).isOpenCardsCoroutineRunning;
        });
        Assert.True(levelled);
        Assert.False(openedDuringDrag);
        // The animation must have ended by now. If it hadn't, the animation alone could explain
        // the closed panel and the drag would have proved nothing.
        Assert.True(Gauge(g).LevelUpAnimEnds > 0);
        Assert.True(waitingOnDrag); // the opening routine was waiting on the drag
        Assert.True(g.RunUntil(() => Panel(g).IsOpen, 2f));
    }

    /// <summary>
    /// Presses another card and then the same one again with no time in between. Only the first
    /// press may count, so the total stays at one level and the second card at zero.
    /// </summary>
    [Fact]
    public void A_second_card_press_is_ignored()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        arcana.OpenCards();
        RunUntilDealt(g);
        var first = Panel(g).ThreeCards[0].ArcanaCardData!.CardType;
        var second = Panel(g).ThreeCards[1].ArcanaCardData!.CardType;
        Panel(g).OnClick_Card(0);
        Panel(g).OnClick_Card(1);
        Panel(g).OnClick_Card(0);
        Assert.Equal(1, arcana.Get_Level(first));
        Assert.Equal(0, arcana.Get_Level(second));
        Assert.Equal(1, TakenLevels(g));
    }

    /// <summary>
    /// Covers both sides of the defeat: the open panel is checked straight after GameOver with no
    /// time run, and a later OpenCards must do nothing.
    /// </summary>
    [Fact]
    public void No_offer_opens_after_game_over_and_an_open_one_closes_at_once()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        arcana.OpenCards();
        RunUntilDealt(g);
        g.B.GameManager.GameOver();
        Assert.False(Panel(g).IsOpen);

        arcana.OpenCards();
        Assert.False(Panel(g).IsOpen);
        Assert.Equal(0, TakenLevels(g));
    }

    /// <summary>
    /// The levels are stacked but no time passes before the defeat, so the opening routine is still
    /// pending. It must give up and not open an offer over the finished game.
    /// </summary>
    [Fact]
    public void An_offer_earned_just_before_the_defeat_never_opens()
    {
        var g = Normal();
        GainLevels(g, 2);
        g.B.GameManager.GameOver();
        g.Run(3f);
        Assert.False(Panel(g).IsOpen);
    }

    [Fact]
    public void A_click_on_a_cards_view_takes_it_and_the_panel_closes_with_the_card_in_the_collection()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        GainLevels(g, 1);
        RunUntilDealt(g);
        var view = Panel(g).ThreeCards[1];
        var type = view.ArcanaCardData!.CardType;
        int picks = Plays(g, SFXType.UI_ArcanaCard_Pick);
        g.Click("ArcanaCardButton1");
        // The level counts at the click, before the closing animation has run; code that reads
        // levels needn't wait for the panel.
        Assert.Equal(1, arcana.Get_Level(type));
        Assert.Equal(picks + 1, Plays(g, SFXType.UI_ArcanaCard_Pick));
        Assert.True(Panel(g).HasChosenCard);
        Assert.False(Panel(g).ReRollButton.ActiveSelf);
        Assert.All(Panel(g).InfoButtons, b => Assert.False(b.ActiveSelf));
        Assert.True(g.RunUntil(() => !Panel(g).IsOpen, 3f));
        // the chosen card went to the centre, grown; the others shrank away
        Assert.Equal(ArcanaLook.ChosenScale, view.Scale, 3);
        Assert.Equal(Panel(g).Centre, CentreIn(view));
        Assert.False(Panel(g).ThreeCards[0].ActiveSelf);

        var icon = g.B.UIManager.ArcanaStrip.Collection.Icons[0];
        Assert.True(icon.ActiveInHierarchy);
        Assert.Equal(type, icon.Type);
        Assert.Equal(arcana.Get_CardIcon(type), icon.Icon.Icon);
        // The offered card is random, so the expected frame depends on what was drawn: gold for
        // the kill-gold card, otherwise the colour of level 1.
        var frame = type == ArcanaCardType.All_KillGoldBoost ? arcana.Get_IconFrameColorGold() : arcana.Get_IconFrameColorByLevel(1);
        Assert.Equal(frame, icon.Frame.Color);
        Assert.Equal(1, g.B.UIManager.ArcanaStrip.Collection.ShownCount);

        g.B.GameManager.ResetGame();
        Assert.False(icon.ActiveSelf);
    }

    /// <summary>
    /// Fills the board so that units lie behind the cards, then presses each of the three card
    /// positions in turn. The press must reach the card alone: no placement, no unit popup and no
    /// unit moved.
    /// </summary>
    [Fact]
    public void A_click_on_a_card_over_the_board_is_the_cards_and_never_picks_up_the_unit_behind_it()
    {
        var g = Normal();
        for (int i = 0; i < 49; i++) g.B.TestManager.Dev_PlaceUnit();
        var tiles = g.B.UnitManager.UnitsOnBoard.Select(u => u.LastPlacedTileIndex).ToArray();
        // Keeps the final tile comparison from passing on an empty board.
        Assert.NotEmpty(tiles);
        for (int k = 0; k < 3; k++)
        {
            g.B.arcanaCardManager.OpenCards();
            RunUntilDealt(g);
            int step = 0;
            // Start and end are the same point, so this is a press and release in place, with the
            // callback checking placement mode while the button is down. The message is built on
            // each call, so step counts the held steps and names the one that failed.
            g.Drag(TestGame.Centre(Panel(g).ThreeCards[k].Button), TestGame.Centre(Panel(g).ThreeCards[k].Button), steps: 1,
                whileHeld: () => Assert.False(g.B.PlacementManager.IsPlacementMode, $"card {k}, step {step++}"));
            Assert.True(g.RunUntil(() => !Panel(g).IsOpen, 3f));
            Assert.False(g.B.UIManager.UnitInfoPopupPanel.IsOpen);
        }
        Assert.Equal(3, TakenLevels(g));
        Assert.Equal(tiles, g.B.UnitManager.UnitsOnBoard.Select(u => u.LastPlacedTileIndex));
    }

    /// <summary>
    /// Feeds the view directly through Set_Card, without opening an offer, so the card type and
    /// level are known. A view shows the level the card would reach, one above the level owned.
    /// </summary>
    [Fact]
    public void A_card_shows_its_kind_its_next_level_and_the_units_of_it_on_the_board()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        TakeTo(arcana, ArcanaCardType.Archer_ASPD, 2);
        g.B.TestManager.Dev_PlaceUnit();
        var view = Panel(g).ThreeCards[0];
        view.Set_Card(arcana.CardDataList[(int)ArcanaCardType.Archer_ASPD]);
        Assert.Equal("Archer", view.TargetText.Text);
        Assert.Equal("Rapid Fire", view.CardName.Text);
        Assert.True(view.UnitPortraitOne.ActiveSelf);
        Assert.Equal(UnitType.Archer, view.UnitPortraitOne.Kind);
        Assert.False(view.UnitSmallPortraitGroup.ActiveSelf);
        Assert.True(view.FullLvEffectImage.ActiveSelf); // taking it reaches the top
        // Owned level 2 leads to level 3, and effects count from zero, so the index is 3 - 1 = 2.
        Assert.Equal(2, view.effectIndex);
        Assert.Equal(arcana.Get_IconFrameColorByLevel(3), view.IconFrame.Color);
        Assert.All(view.RankIcons, r => Assert.Equal(ArcanaLook.RankLit, r.IconColor));
        // The expected number is read from the board, so the check holds whatever kind of unit was
        // placed.
        int archers = g.B.UnitManager.Get_UnitCountsOnTileByUnitType(UnitType.Archer);
        Assert.Equal(archers.ToString(), view.OwnedText.Text);

        // This card is at level 0 and would reach level 1, hence one lit star and two unlit, and
        // no top-level effect.
        view.Set_Card(arcana.CardDataList[(int)ArcanaCardType.Magic_CastCD]);
        Assert.True(view.UnitSmallPortraitGroup.ActiveSelf);
        Assert.Equal(new UnitType?[] { UnitType.Magician, UnitType.MagicSwordMan, UnitType.Wizard }, view.UnitSmallPortraits.Select(p => p.Kind));
        Assert.False(view.FullLvEffectImage.ActiveSelf);
        Assert.Equal(new[] { ArcanaLook.RankLit, ArcanaLook.RankUnlit, ArcanaLook.RankUnlit }, view.RankIcons.Select(r => r.IconColor));
        Assert.Equal(g.B.UnitManager.Get_UnitCountsOnTileByAttackType(AttackType.Magic).ToString(), view.OwnedText.Text);
    }

    [Fact]
    public void An_info_button_shows_the_next_levels_description_and_a_second_press_hides_it()
    {
        var g = Normal();
        var arcana = g.B.arcanaCardManager;
        arcana.OpenCards();
        RunUntilDealt(g);
        var panel = Panel(g);
        var type = panel.ThreeCards[2].ArcanaCardData!.CardType;
        g.Click("ArcanaInfoButton2");
        Assert.True(panel.InfoPanel.ActiveSelf);
        // In Get_Values the first flag chooses the first or second value of the card and the
        // second flag asks for the next level, so the text describes what taking the card would
        // give.
        Assert.Equal(g.B.LanguageManager.Get_CardDescriptionString(type, arcana.Get_Values(type, true, true), arcana.Get_Values(type, false, true), 0),
            panel.InfoPanel.InfoText.Text);
        // The button whose text is showing is the dimmed one. Pressing another button moves the
        // dimming and keeps the panel open; pressing the same one again closes it and sets the
        // selected index back to -1.
        Assert.Equal(new[] { 1f, 1f, ArcanaCardPanel.InfoDimAlpha }, panel.InfoButtons.Select(b => b.Alpha));

        g.Click("ArcanaInfoButton0");
        Assert.Equal(new[] { ArcanaCardPanel.InfoDimAlpha, 1f, 1f }, panel.InfoButtons.Select(b => b.Alpha));
        g.Click("ArcanaInfoButton0");
        Assert.False(panel.InfoPanel.ActiveSelf);
        Assert.All(panel.InfoButtons, b => Assert.Equal(1f, b.Alpha));
        Assert.Equal(-1, panel.lastSelectedInfoButtonIndex);
    }


    [Fact]
    public void The_keyboard_moves_the_highlight_takes_rerolls_and_reads_a_card()
    {
        var g = Normal();
        // Exactly the price of one reroll, so the R key below must bring it to 0.
        g.B.DataManager.Save.Dia = 30;
        var arcana = g.B.arcanaCardManager;
        var panel = Panel(g);
        arcana.OpenCards();
        RunUntilDealt(g);
        Assert.Equal(0, panel.HighlightIndex);
        Assert.True(panel.ThreeCards[0].HighlightRing.ActiveSelf);
        // The highlight goes 0, 1, 2 and then stays at 2: it stops at the end and doesn't wrap
        // round.
        g.PressKey(Key.Right);
        g.PressKey(Key.D);
        g.PressKey(Key.D); // no card further right
        Assert.Equal(2, panel.HighlightIndex);
        g.PressKey(Key.A);
        Assert.Equal(1, panel.HighlightIndex);
        Assert.True(panel.ThreeCards[1].HighlightRing.ActiveSelf);
        Assert.False(panel.ThreeCards[2].HighlightRing.ActiveSelf);

        g.PressKey(Key.I);
        Assert.Equal(1, panel.lastSelectedInfoButtonIndex);
        g.PressKey(Key.I);
        Assert.False(panel.InfoPanel.ActiveSelf);

        g.PressKey(Key.R);
        Assert.Equal(0, g.B.DataManager.Save.Dia);
        RunUntilDealt(g);
        var speed = g.B.TimeManager.GameSpeed;
        // Read after the reroll has dealt, because the card at this place may have changed. The
        // highlight itself is expected to be still on index 1.
        var chosen = panel.ThreeCards[1].ArcanaCardData!.CardType;
        g.PressKey(Key.Space); // takes the highlighted card, the speed stays
        Assert.Equal(1, arcana.Get_Level(chosen));
        Assert.Equal(speed, g.B.TimeManager.GameSpeed);
        Assert.True(g.RunUntil(() => !panel.IsOpen, 3f));

        g.PressKey(Key.Space); // with the panel closed Space is the game speed again
        Assert.NotEqual(speed, g.B.TimeManager.GameSpeed);

        arcana.OpenCards();
        RunUntilDealt(g);
        var third = panel.ThreeCards[2].ArcanaCardData!.CardType;
        // The third card may be the type already taken above, so the check is relative to its
        // present level. Key 3 takes it directly, without moving the highlight first.
        int level = arcana.Get_Level(third);
        g.PressKey(Key.D3);
        Assert.Equal(level + 1, arcana.Get_Level(third));
        Assert.Equal(2, TakenLevels(g));
    }

    [Fact]
    public void Enter_opens_the_kept_offers()
    {
        var g = KeepCards(Normal());
        GainLevels(g, 1);
        g.Run(1f);
        Assert.True(Gauge(g).StackButton.ActiveInHierarchy);
        g.PressKey(Key.Enter);
        RunUntilDealt(g);
        Assert.True(Panel(g).IsOpen);
    }

    /// <summary>
    /// Pins the threshold from both sides: a total of 50 doesn't ask for the tutorial step and 51
    /// does. Asked for means that the step is showing or that its index is booked, so either one
    /// passes.
    /// </summary>
    [Fact]
    public void The_gauge_asks_for_the_arcana_tutorial_once_it_is_half_full_at_level_0()
    {
        var g = new TestGame(withTutorial: true);
        g.StartNormal(MapDifficulty.Easy, 0);
        g.B.GameManager.StopRoutine("StartRoutine");
        var tm = g.B.TutorialManager;
        g.B.arcanaCardManager.Add_EXP(50f, fromKill: false);
        Assert.False(tm.Steps[4].ActiveSelf || tm.BookedIndex.Contains(4));
        g.B.arcanaCardManager.Add_EXP(1f, fromKill: false);
        Assert.True(tm.Steps[4].ActiveSelf || tm.BookedIndex.Contains(4));
    }
}
