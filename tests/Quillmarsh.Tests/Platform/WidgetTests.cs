/*
 * Covers the interface layer from layout to input: where nested widgets lie on the canvas and the
 * canvas in the window, which widgets a point hits and in what order, how a pointer gesture turns
 * into clicks and drags, how keys report their state, and how a label shows numbers. Input is
 * queued on World.Input and takes effect at the next World.Step, so those tests step the world
 * between an input and its check. xUnit makes a new instance of a test class for each test, so
 * worlds, canvases and click counts held in fields start fresh.
 */
using System.Numerics;
using CsCheck;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class CanvasLayoutTests
{
    [Fact]
    public void Rectangles_follow_nested_scales_and_pivots()
    {
        var w = new World(1);
        var c = w.CreateCanvas("ui", 0);
        // With its pivot at the top-left corner the doubled panel keeps (100, 200) in place, so a
        // point (x, y) inside it lies at (100 + 2x, 200 + 2y) on the canvas.
        var panel = new Widget(c, "Panel", 100, 200, 400, 400) { Pivot = Vector2.Zero, Scale = 2f };
        var child = new Widget(panel, "Child", 50, 50, 100, 100);
        var small = new Widget(panel, "Small", 50, 50, 100, 100) { Scale = 0.5f };
        var corner = new Widget(panel, "Corner", 0, 0, 100, 100) { Pivot = Vector2.One, Scale = 3f };
        Assert.Equal((100f, 200f, 800f, 800f), panel.CanvasRect);
        Assert.Equal((200f, 300f, 200f, 200f), child.CanvasRect);   // centre (100, 100) in the panel, doubled
        Assert.Equal((250f, 350f, 100f, 100f), small.CanvasRect);   // shrunk about its own centre
        Assert.Equal((-300f, -200f, 600f, 600f), corner.CanvasRect); // grown about its bottom-right corner (300, 400)
        Assert.Equal(6f, corner.CanvasScale);

        panel.Pivot = new Vector2(1, 1);                            // the panel now grows about (500, 600)
        Assert.Equal((-300f, -200f, 800f, 800f), panel.CanvasRect);
        // No layout call is needed after the pivot changes. The child now starts at (-300 + 2 *
        // 50, -200 + 2 * 50) = (-200, -100) and is 200 wide, so (-100, 0) is its centre, while its
        // old corner (200, 300) lies outside.
        Assert.True(child.Contains(new Vector2(-100, 0)));
        Assert.False(child.Contains(new Vector2(200, 300)));
    }

    [Theory]
    // window, scale, letterbox offset
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]  // wide: bars left and right
    [InlineData(1080, 2400, 1f, 0f, 240f)]          // tall: bars above and below
    [InlineData(800, 600, 0.3125f, 231.25f, 0f)]
    public void The_reference_canvas_fits_the_window_and_is_centred_in_it(float width, float height, float scale, float offsetX, float offsetY)
    {
        var c = new World(1).CreateCanvas("ui", 0);
        c.ScreenWidth = width;
        c.ScreenHeight = height;
        // The smaller of width / 1080 and height / 1920 wins, so the whole canvas fits. For 1920
        // by 1080 that is 0.5625; the canvas is then 607.5 wide and (1920 - 607.5) / 2 = 656.25 is
        // left on each side.
        Assert.Equal(scale, c.ScaleFactor, 5);
        Assert.Equal(new Vector2(offsetX, offsetY), c.Offset);
        Assert.Equal(new Vector2(offsetX, offsetY), c.CanvasToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(width - offsetX, height - offsetY), c.CanvasToScreen(new Vector2(1080, 1920)));
    }

    [Fact]
    public void Screen_and_canvas_points_map_both_ways_for_any_window_and_interface_scale()
    {
        Gen.Select(Gen.Float[200f, 4000f], Gen.Float[200f, 4000f], Gen.Float[0.5f, 2f], Gen.Float[-500f, 4500f], Gen.Float[-500f, 4500f]).Sample((sw, sh, ui, x, y) =>
        {
            var c = new World(1).CreateCanvas("ui", 0);
            c.ScreenWidth = sw; c.ScreenHeight = sh; c.UiScale = ui;
            var p = new Vector2(x, y);
            Assert.True(Vector2.Distance(p, c.CanvasToScreen(c.ScreenToCanvas(p))) < 1e-2f);
            // the canvas centre stays on the window centre, whatever the scale
            Assert.True(Vector2.Distance(new Vector2(sw, sh) / 2, c.CanvasToScreen(new Vector2(540, 960))) < 1e-2f);
        });
    }

    [Fact]
    public void The_interface_scale_grows_everything_about_the_middle_and_a_zero_window_stays_finite()
    {
        var c = new World(1).CreateCanvas("ui", 0);
        c.ScreenWidth = 540; c.ScreenHeight = 960; c.UiScale = 1.5f;
        Assert.Equal(0.75f, c.ScaleFactor, 5);
        // A window of no size would bring the scale to zero, and dividing by it to get from screen
        // to canvas would give infinity or NaN.
        c.ScreenWidth = 0; c.ScreenHeight = 0;
        var p = c.ScreenToCanvas(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Fact]
    public void A_layout_group_lines_up_its_shown_children_centred_with_spacing()
    {
        var c = new World(1).CreateCanvas("ui", 0);
        var row = new LayoutGroup(c, "Row", LayoutDirection.Horizontal, 0, 0, 500, 100) { Spacing = 10 };
        var a = new Widget(row, "a", 0, 0, 100, 50);
        var hidden = new Widget(row, "hidden", 0, 0, 100, 50);
        var b = new Widget(row, "b", 0, 0, 200, 80);
        hidden.Hide();
        // The shown widths and one gap make 100 + 10 + 200 = 310, so the row starts at (500 - 310)
        // / 2 = 95 and b follows at 95 + 100 + 10 = 205. The hidden child takes neither width nor
        // gap; counting it would start the row at 40. Across the row each child is centred by its
        // own height.
        row.Layout();
        Assert.Equal((95f, 25f), (a.X, a.Y));
        Assert.Equal((205f, 10f), (b.X, b.Y));
    }
}

public class UiRaycastTests
{
    private readonly World w = new(1);
    private readonly Canvas c;

    public UiRaycastTests() { c = w.CreateCanvas("ui", 0); }

    private Widget Target(Widget parent, string name, float x, float y, float size) => new(parent, name, x, y, size, size) { RaycastTarget = true };

    private string[] Hits(Vector2 p)
    {
        var hits = new List<Widget>();
        c.Raycast(p, hits);
        return hits.Select(h => h.Name).ToArray();
    }

    [Fact]
    public void Hits_come_top_most_first_later_siblings_over_earlier_and_children_over_parents()
    {
        var panel = Target(c, "panel", 0, 0, 500);
        var a = Target(panel, "a", 100, 100, 200);
        Target(a, "a1", 0, 0, 100);
        var plain = new Widget(panel, "plain", 100, 100, 200, 200); // not a target, but its children are
        Target(plain, "p1", 0, 0, 150);
        Target(panel, "b", 100, 100, 200);
        // The order runs from the last sibling to the first, with each child before its parent: b,
        // then the child of plain, then a1 before a, and the panel at the end.
        Assert.Equal(new[] { "b", "p1", "a1", "a", "panel" }, Hits(new Vector2(150, 150)));
        Assert.Equal(new[] { "panel" }, Hits(new Vector2(450, 450)));
        Assert.Empty(Hits(new Vector2(700, 700)));
    }

    [Fact]
    public void Hidden_and_see_through_widgets_are_skipped_with_their_children()
    {
        var panel = Target(c, "panel", 0, 0, 500);
        var hidden = Target(panel, "hidden", 0, 0, 300);
        Target(hidden, "under-hidden", 0, 0, 300);
        var clear = Target(panel, "clear", 0, 0, 300);
        clear.Alpha = 0f;
        Target(clear, "under-clear", 0, 0, 300);
        var faint = Target(panel, "faint", 0, 0, 300);
        faint.Alpha = 0.2f;
        hidden.Hide();
        Assert.Equal(new[] { "faint", "panel" }, Hits(new Vector2(10, 10)));
        c.Alpha = 0f;
        Assert.Empty(Hits(new Vector2(10, 10)));
    }

    [Fact]
    public void A_clipping_widget_hides_the_parts_of_its_children_outside_it()
    {
        var scroll = Target(c, "scroll", 0, 0, 200);
        Target(scroll, "item", 150, 0, 200);
        // The item spans x from 150 to 350, past the scroll's edge at 200. Unclipped, a child can
        // be hit where its parent is not.
        Assert.Equal(new[] { "item" }, Hits(new Vector2(300, 50)));
        scroll.ClipChildren = true;
        Assert.Empty(Hits(new Vector2(300, 50)));
        Assert.Equal(new[] { "item", "scroll" }, Hits(new Vector2(180, 50)));
    }

    [Fact]
    public void Across_canvases_the_higher_sort_order_comes_first_and_equal_orders_keep_their_making_order()
    {
        var over = w.CreateCanvas("over", 5);
        var same = w.CreateCanvas("same", 0);
        Target(c, "base", 0, 0, 100);
        Target(over, "popup", 0, 0, 100);
        Target(same, "later", 0, 0, 100);
        var hits = new List<Widget>();
        w.RaycastUi(new Vector2(50, 50), hits);
        Assert.Equal(new[] { "popup", "later", "base" }, hits.Select(h => h.Name));
        over.SortOrder = -1; // sort orders may change at any time
        // The same list goes in again and the old names are gone afterwards, so RaycastUi empties
        // it before filling it. The new sort order counts at once, with no call to sort again.
        w.RaycastUi(new Vector2(50, 50), hits);
        Assert.Equal(new[] { "later", "base", "popup" }, hits.Select(h => h.Name));
        over.Hide();
        w.RaycastUi(new Vector2(50, 50), hits);
        Assert.Equal(new[] { "later", "base" }, hits.Select(h => h.Name));
    }

    [Fact]
    public void Ray_casting_the_interface_allocates_nothing_once_warm()
    {
        var panel = Target(c, "panel", 0, 0, 500);
        for (int i = 0; i < 20; i++) Target(panel, "b" + i, i * 10, i * 10, 100);
        w.CreateCanvas("over", 3);
        var hits = new List<Widget>(64);
        var p = new Vector2(120, 120);
        w.RaycastUi(p, hits);
        w.PointerTarget(p);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            w.RaycastUi(p, hits);
            w.PointerTarget(p);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each b covers 10i to 10i + 100 on both axes. The point 120 lies in those from i = 2, on
        // its far edge, to i = 12, on its near edge: eleven, and the panel makes twelve. Both
        // edges therefore count as inside.
        Assert.Equal(12, hits.Count);
    }
}

public class PointerTests
{
    private readonly World w = new(1);
    private readonly Canvas c;
    private readonly Button button;
    private int clicks;

    public PointerTests()
    {
        w.ScreenWidth = 540;   // half the reference size: every canvas point is half a screen pixel
        w.ScreenHeight = 960;
        c = w.CreateCanvas("ui", 0);
        button = new Button(c, "Start", 100, 100, 200, 100);
        button.Clicked += () => clicks++;
    }

    /// <summary>
    /// Halving is the whole mapping, because 540 by 960 has the same shape as the canvas and leaves
    /// no bars: canvas (150, 150) is screen (75, 75).
    /// </summary>
    private Vector2 Screen(float x, float y) => new Vector2(x, y) / 2f;

    /// <summary>
    /// This helper and the two below queue the input and then step, so the result can be checked as
    /// soon as they return.
    /// </summary>
    private void Press(float x, float y) { w.Input.Press(Screen(x, y)); w.Step(); }
    private void Drag(float x, float y) { w.Input.SetPointer(Screen(x, y)); w.Step(); }
    private void Release(float x, float y) { w.Input.Release(Screen(x, y)); w.Step(); }

    [Fact]
    public void Press_and_release_over_a_button_clicks_it_once_and_the_face_sinks_meanwhile()
    {
        Press(150, 150);
        Assert.True(button.IsPressed);
        Drag(160, 140);
        Assert.Equal(0, clicks);
        // Still within the button, which ends at (300, 200), though not where the press was: what
        // counts is the widget under the release, not the distance moved.
        Release(290, 190);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        w.Run(3);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(150, 150, 500, 500)]  // pressed on it, let go elsewhere: the player changed their mind
    [InlineData(500, 500, 150, 150)]  // pressed elsewhere, let go on it
    public void A_press_and_release_that_do_not_both_land_on_the_button_do_not_click(float px, float py, float rx, float ry)
    {
        Press(px, py);
        Release(rx, ry);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_tap_within_one_step_still_clicks()
    {
        // Both arrive before the step reads the input, so keeping only the latest pointer state
        // would lose the tap.
        w.Input.Press(Screen(150, 150));
        w.Input.Release(Screen(150, 150));
        w.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_over_the_button_takes_the_press_and_the_pointer_stays_with_the_interface()
    {
        var panel = new Image(c, "Blocker", 0, 0, 1080, 1920) { RaycastTarget = true };
        Press(150, 150);
        Assert.True(w.Input.PointerCapturedByUi);
        Release(150, 150);
        Assert.Equal(0, clicks);
        panel.RaycastTarget = false; // a decoration that does not take the pointer lets it through
        Press(150, 150);
        Release(150, 150);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_that_opens_over_the_button_during_the_press_keeps_it_from_being_clicked()
    {
        var popup = new Image(c, "Popup", 0, 0, 1080, 1920) { RaycastTarget = true };
        popup.Hide();
        Press(150, 150);
        // The button took the press while the popup was hidden. At the release the popup is on
        // top, so the two ends of the gesture differ; the pressed state must clear all the same.
        popup.Show();
        Release(150, 150);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_hidden_or_disabled_during_the_press_does_not_click()
    {
        Press(150, 150);
        button.Hide();
        Release(150, 150);
        button.Show();
        Assert.Equal(0, clicks);
        button.Interactable = false;
        Press(150, 150);
        Assert.False(button.IsPressed);
        Assert.True(w.Input.PointerCapturedByUi); // still in the way of the board below
        Release(150, 150);
        Assert.Equal(0, clicks);
        Assert.False(button.Click());
    }

    /// <summary>
    /// Plays the part of the game under the interface: it reads the input in its own Update and
    /// notes who owns the pointer in each step. Steps without pointer activity leave no entry.
    /// </summary>
    private sealed class Board : SceneObject, IUpdatable
    {
        public readonly List<string> Seen = new();
        public Board(World w) : base(w, "Board") { }

        public void Update()
        {
            var i = World.Input;
            if (i.PointerDown || i.PointerHeld || i.PointerUp)
                Seen.Add($"{(i.PointerDown ? "down" : i.PointerUp ? "up" : "held")}:{(i.PointerCapturedByUi ? "ui" : "board")}");
        }
    }

    [Fact]
    public void Capture_by_the_interface_lasts_from_the_press_through_the_release_step()
    {
        var board = new Board(w);
        Press(150, 150);
        Drag(600, 600);
        Release(600, 600);   // dragged off the button onto the board: still the interface's gesture
        // Ownership is settled afresh by each press: this one starts at the very point where the
        // last gesture ended, yet goes to the board.
        Press(600, 600);
        Release(600, 600);
        w.Step();
        Assert.Equal(new[] { "down:ui", "held:ui", "up:ui", "down:board", "up:board" }, board.Seen);
        Assert.False(w.Input.PointerCapturedByUi);
    }

    [Fact]
    public void A_slider_follows_the_drag_from_the_press_clamped_to_its_ends()
    {
        // The bar runs from x = 100 to 500, so the value is (x - 100) / 400: 200 gives 0.25, 400
        // gives 0.75, and 900 gives 2, clamped to 1.
        var slider = new Slider(c, "Volume", 100, 500, 400, 40);
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        Press(200, 520);
        Assert.Equal(0.25f, slider.Value, 4);
        Drag(400, 900);      // off the bar vertically: still dragging it
        Assert.Equal(0.75f, slider.Value, 4);
        Drag(900, 520);
        Assert.Equal(1f, slider.Value);
        Release(900, 520);
        Drag(100, 520);      // moving without a press changes nothing
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values.Select(v => MathF.Round(v, 4)));
        slider.SetValue(0.5f, notify: false);
        Assert.Equal(3, values.Count);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_not_when_released_elsewhere()
    {
        var toggle = new Toggle(c, "Damage", 600, 100, 120, 60);
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        Press(650, 130);
        Release(650, 130);
        Assert.True(toggle.IsOn);
        Press(650, 130);
        // Below the toggle, whose box ends at y = 160, so the flip is called off and no change is
        // raised.
        Release(650, 400);
        Assert.True(toggle.IsOn);
        Press(650, 130);
        Release(650, 130);
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, changes);
    }
}

public class InputStateTests
{
    [Fact]
    public void Keys_report_down_and_up_for_one_step_and_held_in_between()
    {
        var w = new World(1);
        var i = w.Input;
        i.KeyDown(Key.Space);
        w.Step();
        Assert.Equal((true, true, false), (i.WasPressed(Key.Space), i.IsHeld(Key.Space), i.WasReleased(Key.Space)));
        i.KeyDown(Key.Space); // the key repeat of a held key is not a new press
        w.Step();
        Assert.Equal((false, true, false), (i.WasPressed(Key.Space), i.IsHeld(Key.Space), i.WasReleased(Key.Space)));
        i.KeyUp(Key.Space);
        w.Step();
        Assert.Equal((false, false, true), (i.WasPressed(Key.Space), i.IsHeld(Key.Space), i.WasReleased(Key.Space)));
        w.Step();
        Assert.False(i.WasReleased(Key.Space));
    }

    [Fact]
    public void A_key_tapped_between_two_steps_is_seen_pressed_and_released()
    {
        var w = new World(1);
        // Both edges come before the step and must survive into it: pressed and released are true
        // together, while held shows only the final state.
        w.Input.KeyDown(Key.Escape);
        w.Input.KeyUp(Key.Escape);
        w.Step();
        Assert.True(w.Input.WasPressed(Key.Escape));
        Assert.True(w.Input.WasReleased(Key.Escape));
        Assert.False(w.Input.IsHeld(Key.Escape));
    }

    [Fact]
    public void The_pointer_reports_down_and_up_for_one_step_and_held_in_between()
    {
        var w = new World(1);
        var i = w.Input;
        var seen = new List<(bool, bool, bool)>();
        i.Press(new Vector2(5, 5));
        for (int s = 0; s < 3; s++) { w.Step(); seen.Add((i.PointerDown, i.PointerHeld, i.PointerUp)); }
        i.Release(new Vector2(7, 7));
        for (int s = 0; s < 2; s++) { w.Step(); seen.Add((i.PointerDown, i.PointerHeld, i.PointerUp)); }
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
        // The position stays at the release point although the last step had no pointer event.
        Assert.Equal(new Vector2(7, 7), i.PointerPosition);
    }
}

public class LabelNumberTests
{
    private static Label NewLabel() => new(new World(1).CreateCanvas("ui", 0), "n");

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(123456, false, "123456")]
    [InlineData(123456, true, "123,456")]
    [InlineData(-2147483648, true, "-2,147,483,648")] // the longest a number can be
    [InlineData(int.MaxValue, false, "2147483647")]
    public void A_number_written_in_place_reads_as_its_text(int n, bool grouped, string text)
    {
        var label = NewLabel();
        label.KeepRoomForNumbers();
        // -2147483648 has no positive counterpart in an int, so negating it as an int would
        // overflow; grouped, it needs 14 characters.
        label.SetNumber(n, grouped);
        // Has to be checked before Text is read, as the first read of Text makes the string and
        // ends this state.
        Assert.True(label.HoldsOnlyChars);
        Assert.Equal(text, label.Chars.ToString());
        Assert.Equal(text, label.Text);
        // read once, the string is kept: a second read is the same one
        Assert.Same(label.Text, label.Text);
        Assert.False(label.HoldsOnlyChars);
    }

    [Fact]
    public void Changing_the_characters_in_place_counts_as_a_change_and_the_same_text_does_not()
    {
        // the desktop keeps a label's layout and glyphs until its revision moves
        var label = NewLabel();
        label.SetNumber(40000);
        int r = label.Revision;
        label.SetNumber(40000);
        Assert.Equal(r, label.Revision);
        // The comparison is by characters, across both ways of storing them, so swapping a number
        // for the same string keeps the revision.
        label.Text = "40000"; // the same text as a string
        Assert.Equal(r, label.Revision);
        label.SetNumber(40001);
        Assert.Equal(r + 1, label.Revision);
        Assert.Equal("40001", label.Text);
        label.SetNumber(40001); // read as a string since, still the same text
        Assert.Equal(r + 1, label.Revision);
        label.Text = "hello";
        label.SetNumber(12);
        // Two changes since r + 1: the word made it r + 2 and the number 12 made it r + 3.
        // Emptying the text below counts as one more.
        Assert.Equal(r + 3, label.Revision);
        Assert.Equal("12", label.Text);
        label.Text = "";
        Assert.True(label.Chars.IsEmpty);
        Assert.Equal(r + 4, label.Revision);
    }
}
