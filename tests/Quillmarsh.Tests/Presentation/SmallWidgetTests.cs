using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Presentation;

public class SmallWidgetTests
{
    private static (World w, Canvas c) Ui()
    {
        var w = new World(5);
        return (w, w.CreateCanvas("Test", 0));
    }

    [Fact]
    public void A_blinker_asked_to_play_while_hidden_starts_when_shown()
    {
        var (w, c) = Ui();
        var img = new Image(c, "Border", 0, 0, 10, 10);
        img.Hide();
        var blinker = new Blinker(img, playOnEnable: false);
        blinker.Play();
        Assert.False(blinker.IsBlinking);
        img.Show();
        Assert.True(blinker.IsBlinking);
        // each fade takes a second; the routine notices the end of a fade within a step or two
        for (int i = 0; i < 61; i++) w.Step();
        Assert.InRange(img.Alpha, 0.4f, 0.43f);
        for (int i = 0; i < 62; i++) w.Step();
        Assert.InRange(img.Alpha, 0.95f, 1f);
        blinker.Stop(isFadeOut: true);
        w.Step();
        Assert.False(blinker.IsBlinking);
        Assert.Equal(0.4f, img.Alpha);
    }

    [Fact]
    public void Hiding_a_blinker_stops_it_and_forgets_a_request()
    {
        var (w, c) = Ui();
        var img = new Image(c, "Border", 0, 0, 10, 10);
        var blinker = new Blinker(img, playOnEnable: false);
        blinker.Play();
        Assert.True(blinker.IsBlinking);
        img.Hide();
        Assert.False(blinker.IsBlinking);
        img.Show();
        Assert.False(blinker.IsBlinking);
        w.Step();
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 0 })]
    [InlineData(true, new[] { 2, 1, 0, 2 })]
    public void The_arrow_light_steps_every_fifth_of_a_second_of_real_time(bool reverse, int[] expected)
    {
        var (w, c) = Ui();
        var row = new ArrowBlinker(c, "Arrows", 0, 0, 100, 20) { ReverseMode = reverse };
        for (int i = 0; i < 3; i++) _ = new Image(row, "Arrow" + i, i * 30, 0, 20, 20);
        row.Hide();
        row.Show();
        w.Clock.TimeScale = 0f; // a frozen battle does not stop it
        var seen = new List<int>();
        for (int step = 0; step < 4; step++)
        {
            seen.Add(row.Current);
            Assert.Equal(1f, row.Arrows[row.Current].Alpha);
            Assert.All(row.Arrows.Where((_, i) => i != row.Current), a => Assert.Equal(0.4f, a.Alpha));
            for (int i = 0; i < 12; i++) w.Step();
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_rotator_turns_by_degrees_per_frame_and_a_zero_speed_becomes_one()
    {
        var w = new World(5);
        var o = new SceneObject(w, "Spinner");
        var r = new Rotator(o, 0f, isTurnLeft: true);
        Assert.Equal(1f, r.Speed);
        for (int i = 0; i < 90; i++) w.Step();
        var forwardUp = Vector3.Transform(Vector3.UnitY, o.LocalRotation);
        Assert.Equal(-1f, forwardUp.X, 3); // 90 degrees counter-clockwise about the forward axis
    }

    [Fact]
    public void An_object_rotator_picks_its_speed_inside_the_spread_each_showing()
    {
        var w = new World(5);
        var o = new SceneObject(w, "Gem");
        var r = new ObjectRotator(o, rotateSpeed: 10f, speedSpectrum: 0.1f, isRandomDirection: true);
        for (int i = 0; i < 20; i++)
        {
            o.Hide();
            o.Show();
            Assert.InRange(r.CurrentSpeed, 9f, 11f);
            Assert.True(r.Direction.X >= 0 && r.Direction.Y >= 0 && r.Direction.Z >= 0);
        }
    }

    [Fact]
    public void A_label_without_a_key_logs_and_keeps_its_text()
    {
        var g = new TestGame();
        var label = new Label(g.B.UIManager.MainCanvas, "Nameless") { Text = "as it was" };
        var t = new TextUpdator(g.B.LanguageManager, label, "");
        Assert.Equal("as it was", label.Text);
        Assert.True(g.World.Log.Contains("Nameless has no key."));
        t.Key = "NoSuchKey";
        t.Update_Text();
        Assert.Equal("Error : NoSuchKey", label.Text);
    }
}

/// <summary>Unit badges carry the kind's picture (drawn by the head) and the grade on their ring, never letters.</summary>
public class UnitBadgeTests
{
    [Fact]
    public void Every_badge_is_a_picture_frame_and_a_hand_card_rings_its_grade()
    {
        var g = new TestGame();
        g.StartNormal(MapDifficulty.Easy, 0);
        g.Run(0.5f);
        g.B.DataManager.Add_Currency(CurrencyType.Gold, 1000f, false);
        for (int i = 0; i < 3; i++) g.PressKey(Platform.Key.B);
        var badges = new List<UnitBadge>();
        void Walk(Platform.SceneObject n)
        {
            if (n is UnitBadge b) badges.Add(b);
            for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i));
        }
        foreach (var c in g.World.Canvases) Walk(c);
        Assert.NotEmpty(badges);
        Assert.All(badges, b => Assert.DoesNotContain(b.Children, c => c is Platform.Label));
        var cards = badges.Where(b => b.Name.EndsWith("_Icon") && b.ActiveInHierarchy && b.Grade != null).ToList();
        Assert.NotEmpty(cards);
        Assert.All(cards, b => Assert.Equal(Palette.Grades[(int)b.Grade!.Value], b.BorderColor));
    }
}
