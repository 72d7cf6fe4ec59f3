/*
 * Plays a first battle with the tutorial on and checks when its steps appear, what they hold back
 * and where they are drawn. One long test lets MousePlayer fight while the loop confirms steps,
 * and records each in a list that is judged after the battle. Shorter tests start from a battle
 * with step 0 showing, or just confirmed, and ask TutorialManager for steps directly through Open.
 * ShownStep is -1 when nothing shows; steps that can't show yet wait in BookedIndex, or in
 * WaitingForRelease while the pointer is down.
 */
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Journey;

namespace Quillmarsh.Tests.Lobby;

/// <summary>A new player's first battle with the tutorial on: when each of the twelve steps comes, and what it holds.</summary>
public class FirstBattleTutorialTests
{
    /// <summary>
    /// What was true when a step was met. The time scale and the two open flags are read before the
    /// confirm press, ScaleAfterConfirm after it.
    /// </summary>
    private sealed record Seen(int Step, int Wave, float TimeScale, bool ArcanaOpen, bool UnitPopupOpen, float ScaleAfterConfirm);


    [Fact]
    public void A_fresh_record_meets_every_step_once_at_its_moment_with_the_battle_held_still()
    {
        var g = new TestGame(seed: 7, withTutorial: true);
        g.SignInAsGuest();
        // the tutorial reads only the first map's clears; strong upgrades keep the walk clear of the battle's balance
        var levels = g.B.DataManager.Save.UpgradeLv;
        levels[(int)UpgradeType.LifeUp] = 5;
        levels[(int)UpgradeType.BaseDamage] = 5;
        levels[(int)UpgradeType.RangeUp] = 5;
        g.Click("StartButton");
        Assert.True(g.RunUntil(() => g.B.UIManager.CurrentScreen == ScreenType.Game, 10f));
        var tm = g.B.TutorialManager;
        var ui = g.B.UIManager;
        var gm = g.B.GameManager;
        var player = new MousePlayer(g);
        var seen = new List<Seen>();
        bool tapped = false;
        // Ends at wave 10, on a lost battle or after 20000 passes, so a stuck battle fails the
        // checks below instead of hanging. Each pass does one thing, in order of what covers the
        // screen: a tutorial step, the unit popup, the one tap on a unit, then ordinary play.
        for (int i = 0; i < 20000 && gm.CurWave < 10 && !gm.IsGameOver; i++)
        {
            int s = tm.ShownStep;
            if (s >= 0)
            {
                // Read before the wait and the press, because confirming the step can start the
                // clock again.
                float scale = g.World.Clock.TimeScale;
                bool arcana = ui.ArcanaCardPanel.IsOpen, unit = ui.UnitInfoPopupPanel.IsOpen;
                g.Run(0.3f);
                Assert.Equal(s, tm.ShownStep); // a step stays until it is confirmed
                g.Click("TutorialConfirm" + s);
                seen.Add(new Seen(s, gm.CurWave, scale, arcana, unit, g.World.Clock.TimeScale));
                continue;
            }
            // Closing the popup matters for the walk: step 9 is expected straight after step 8,
            // with the popup gone.
            if (ui.UnitInfoPopupPanel.IsOpen)
            {
                g.Run(0.5f);
                g.Click(ui.UnitInfoPopupPanel.CloseButton.Name);
                continue;
            }
            // The tap waits for wave 3 and for the arcana cards to be out of the way, since they
            // cover the field.
            if (!tapped && gm.CurWave >= 3 && !ui.ArcanaCardPanel.IsOpen)
            {
                var tile = g.B.TileManager.TilesDic.Values.FirstOrDefault(t => t.IsTaken);
                if (tile != null)
                {
                    // a touch on a placed unit opens its popup, the way a player finds it
                    var p = g.World.ActiveCamera!.WorldToScreen(tile.Position);
                    g.ClickCanvas(g.World.Canvases[0].ScreenToCanvas(new Vector2(p.X, p.Y)));
                    // Stays false if the touch opened nothing, so a later pass tries again.
                    tapped = ui.UnitInfoPopupPanel.IsOpen;
                    continue;
                }
            }
            player.Act();
            g.Step(30);
        }

        // The steps are sorted and compared with 0 to 11, so a missing step fails and so does one
        // shown twice.
        Assert.Equal(Enumerable.Range(0, 12), seen.Select(x => x.Step).Order());
        Assert.All(tm.confirmedIndexes, Assert.True);
        Assert.All(seen, x => Assert.Equal(0f, x.TimeScale));
        Seen Of(int step) => seen.Single(x => x.Step == step);
        // Position in the order met, not the step's number; At(2) + 1 == At(3) means nothing came
        // between the two.
        int At(int step) => seen.FindIndex(x => x.Step == step);

        // the battle start brings 0 and then 1; the player who buys at once meets 2 first, and 3 follows it
        Assert.True(At(0) < At(1));
        Assert.Equal(At(2) + 1, At(3));
        Assert.Equal(At(4) + 1, At(5));
        Assert.True(Of(6).ArcanaOpen);
        Assert.Equal(0f, Of(6).ScaleAfterConfirm); // the cards keep the battle still after the step goes
        Assert.True(Of(8).UnitPopupOpen);
        Assert.Equal(At(8) + 1, At(9));
        Assert.False(Of(9).UnitPopupOpen);
        // Wave numbers are those read as the step was confirmed: step 7 at wave 2, 11 at wave 4
        // and 10 at wave 9, so the numbers don't follow the order of play.
        Assert.Equal(2, Of(7).Wave);
        Assert.Equal(4, Of(11).Wave);
        Assert.Equal(9, Of(10).Wave);
        // Steps met while the arcana cards are open are left out, because the cards go on holding
        // the clock at 0.
        Assert.All(seen.Where(x => x.Step != 6 && !x.ArcanaOpen), x => Assert.Equal(1f, x.ScaleAfterConfirm));
    }

    /// <summary>
    /// Starts the battle without signing in or passing through the lobby, and returns with step 0
    /// still unconfirmed.
    /// </summary>
    private static TestGame StepZeroShowing()
    {
        var g = new TestGame(withTutorial: true);
        g.StartNormal(MapDifficulty.Easy, 0);
        Assert.True(g.RunUntil(() => g.B.TutorialManager.ShownStep == 0, 5f));
        g.Run(0.3f);
        return g;
    }

    [Fact]
    public void Keys_wait_behind_a_step_and_enter_confirms_it()
    {
        var g = StepZeroShowing();
        // Gold, game speed and the settings panel are compared after the three keys, so a key that
        // slipped past the step would show in one of them.
        float gold = g.B.DataManager.Gold;
        g.PressKey(Platform.Key.B);
        g.PressKey(Platform.Key.Space);
        g.PressKey(Platform.Key.P);
        Assert.Equal(gold, g.B.DataManager.Gold);
        Assert.Equal(GameSpeed.Normal, g.B.TimeManager.GameSpeed);
        Assert.False(g.B.UIManager.SettingsPopupPanel.IsOpen);
        Assert.Equal(0, g.B.TutorialManager.ShownStep);

        g.PressKey(Platform.Key.Enter);
        Assert.Equal(-1, g.B.TutorialManager.ShownStep);
        Assert.True(g.B.TutorialManager.confirmedIndexes[0]);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void A_step_showing_when_the_battle_ends_waits_for_the_next_battle_instead_of_covering_the_lobby()
    {
        var g = StepZeroShowing();
        var tm = g.B.TutorialManager;
        tm.Open(8); // booked behind step 0
        // Leaves the battle with step 0 unconfirmed. It goes back to the front of the queue, ahead
        // of 8, giving 0, 8.
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.B.GameManager.ResetGame();
        Assert.Equal(-1, tm.ShownStep);
        Assert.False(tm.IsTutorialShow);
        g.Run(3f);
        Assert.Equal(-1, tm.ShownStep); // nothing opens over the lobby
        Assert.Equal(1f, g.World.Clock.TimeScale);
        Assert.Equal(new[] { 0, 8 }, tm.BookedIndex);
        tm.Open(9); // as the unit popup asks when it hides on the way out
        Assert.False(tm.IsTutorialShow);
        Assert.Equal(new[] { 0, 8, 9 }, tm.BookedIndex);

        // A new battle takes the queue up from its front, so step 0 returns and still counts as
        // unconfirmed.
        g.StartNormal(MapDifficulty.Easy, 0);
        Assert.True(g.RunUntil(() => tm.ShownStep >= 0, 3f));
        Assert.Equal(0, tm.ShownStep);
        Assert.False(tm.confirmedIndexes[0]);
    }
}

/// <summary>Each step shows what it talks about: the subject cut out of the veil, an arrow at it, the card beside it.</summary>
public class TutorialTargetTests
{
    /// <summary>
    /// Confirms step 0 first, so the tests begin with the opening step out of the way.
    /// </summary>
    private static TestGame Battle()
    {
        var g = new TestGame(withTutorial: true);
        g.StartNormal(MapDifficulty.Easy, 0);
        Assert.True(g.RunUntil(() => g.B.TutorialManager.ShownStep == 0, 5f));
        g.Click("TutorialConfirm0");
        g.Run(0.5f);
        return g;
    }

    /// <summary>
    /// Rectangles that only touch do not overlap: with a at X 0, width 10 and b at X 10, the test
    /// 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)]
    public void Every_step_rings_its_subject_points_at_it_and_keeps_its_card_off_it(int index)
    {
        var g = Battle();
        var tm = g.B.TutorialManager;
        var ui = g.B.UIManager;
        // Leaves the tested step as the one still unconfirmed; for index 4 just
        // confirmedIndexes[4] is false. The loop after it clears whatever step is already on
        // screen, so Open isn't left waiting behind it.
        for (int i = 0; i < TutorialManager.StepCount; i++) tm.confirmedIndexes[i] = i != index;
        while (tm.ShownStep >= 0) g.Click("TutorialConfirm" + tm.ShownStep);
        var unit = g.B.TestManager.Dev_PlaceUnit()!;
        // Steps 6 and 8 come up over the arcana cards and the unit popup, so these must be open
        // before the step is asked for.
        if (index == 6) { g.B.UIManager.ArcanaCardPanel.Open(); g.Run(1.5f); }
        if (index == 8) { ui.UnitInfoPopupPanel.Open(unit); g.Run(0.5f); }
        tm.Open(index);
        g.Step(3);
        var step = tm.Steps[index];
        Assert.Equal(index, tm.ShownStep);
        Assert.True(step.Target.HasValue, $"step {index} has a subject on screen");
        var target = step.Target!.Value;
        Assert.True(step.Frame.ActiveSelf && step.Arrow.ActiveSelf);
        Assert.False(Overlap(step.Card.CanvasRect, target), $"step {index}: card {step.Card.CanvasRect} over {target}");
        // the arrow lies between the card and the subject
        var arrow = step.Arrow.CanvasRect;
        Assert.False(Overlap(arrow, step.Card.CanvasRect));
        // The middle of the arrow must fall within the subject's width, give or take one unit: for
        // a subject at X 80, width 60, between 79 and 141.
        Assert.True(arrow.X + arrow.W / 2f >= target.X - 1f && arrow.X + arrow.W / 2f <= target.X + target.W + 1f);
    }

    [Fact]
    public void A_step_asked_for_during_a_drag_waits_for_the_drop_and_a_held_click_still_counts()
    {
        var g = Battle();
        var tm = g.B.TutorialManager;
        var speed = g.B.UIManager.GameUI.SpeedSwitch.Button;
        var c = g.World.Canvases[0];
        // The canvas gets the screen size first, so the button's centre converts to the right
        // screen point for the raw press.
        c.ScreenWidth = g.World.ScreenWidth; c.ScreenHeight = g.World.ScreenHeight;
        var at = c.CanvasToScreen(TestGame.Centre(speed));
        var before = g.B.TimeManager.GameSpeed;
        g.World.Input.Press(at);
        g.Step();
        tm.Open(7); // a wave ends while the finger is on the speed button
        g.Step(10);
        Assert.Equal(-1, tm.ShownStep);
        // Held back, not dropped: the step is parked until the pointer is released.
        Assert.Equal(new[] { 7 }, tm.WaitingForRelease);
        g.World.Input.Release(at);
        g.Step();
        g.Step();
        Assert.NotEqual(before, g.B.TimeManager.GameSpeed); // the click went through
        Assert.Equal(7, tm.ShownStep); // and the step came right after
        Assert.Empty(tm.WaitingForRelease);
    }
}
