/*
 * Checks the arithmetic that places widgets inside a parent: anchors, fills, rows and columns. The
 * widgets sit under a fresh 1000 by 600 parent, and their positions and sizes after a placing call
 * are compared with numbers worked out by hand. CanvasRect comes in where scaling makes the shown
 * box differ from the widget's own X and Y.
 */
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class LayoutTests
{
    private static Widget Parent() => new Widget(new World(1).CreateCanvas("ui", 0), "Parent", 0, 0, 1000, 600);

    [Theory]
    [InlineData(Anchor.TopLeft, 20f, 10f)]
    [InlineData(Anchor.Top, 420f, 10f)]          // centred (400), then pushed right by the margin
    [InlineData(Anchor.TopRight, 780f, 10f)]     // 1000 - 200 - 20
    [InlineData(Anchor.Left, 20f, 260f)]
    [InlineData(Anchor.Centre, 420f, 260f)]
    [InlineData(Anchor.Right, 780f, 260f)]
    [InlineData(Anchor.BottomLeft, 20f, 490f)]   // 600 - 100 - 10
    [InlineData(Anchor.Bottom, 420f, 490f)]
    [InlineData(Anchor.BottomRight, 780f, 490f)]
    public void Anchors_pin_a_widget_to_its_parent_with_inward_margins(Anchor anchor, float x, float y)
    {
        var w = new Widget(Parent(), "W", 0, 0, 200, 100).AnchorTo(anchor, 20, 10);
        Assert.Equal((x, y, 200f, 100f), (w.X, w.Y, w.Width, w.Height));
    }

    [Fact]
    public void Fills_stretch_over_the_parent_less_their_insets()
    {
        var p = Parent();
        // The insets go left, top, right, bottom: width 1000 - 10 - 30 = 960, height 600 - 20 - 40
        // = 540.
        var all = new Widget(p, "All", 5, 5, 1, 1).Fill(10, 20, 30, 40);
        Assert.Equal((10f, 20f, 960f, 540f), (all.X, all.Y, all.Width, all.Height));
        var bar = new Widget(p, "Bar", 0, 70, 1, 50).FillWidth(100, 30);
        Assert.Equal((100f, 70f, 870f, 50f), (bar.X, bar.Y, bar.Width, bar.Height));
        Assert.Throws<InvalidOperationException>(() => new World(1).CreateCanvas("c", 0).Fill());
    }

    [Fact]
    public void A_row_skips_hidden_items_and_says_where_the_next_one_starts()
    {
        var p = Parent();
        var a = new Widget(p, "A", 0, 7, 100, 50);
        var hidden = new Widget(p, "Hidden", 0, 7, 500, 50);
        hidden.SetActive(false);
        var b = new Widget(p, "B", 0, 7, 60, 80);
        // a ends at 130 and b starts a gap later at 140; the value returned is b's end, 200, plus
        // one more gap.
        float next = Layout.Row(new[] { a, hidden, b }, 30, 10);
        Assert.Equal((30f, 140f, 210f), (a.X, b.X, next));
        Assert.Equal(7f, b.Y);                                   // Keep leaves the other axis alone
        Assert.Equal(0f, hidden.X);

        Layout.Row(new[] { a, b }, 0, 0, CrossAlign.End);
        Assert.Equal((550f, 520f), (a.Y, b.Y));
        // The order stays left to right. The visible items take 100 + 10 + 60 = 170, so a starts
        // at 1000 - 20 - 170 = 810, and the result is again the end plus a gap, 980 + 10.
        float end = Layout.RowFromRight(new[] { a, hidden, b }, 20, 10);
        Assert.Equal((810f, 920f, 990f), (a.X, b.X, end));       // b's right edge is 20 from the parent's
    }

    [Fact]
    public void A_column_of_scaled_items_packs_their_scaled_boxes_edge_to_edge_and_centres_them()
    {
        var p = Parent();
        var items = new Widget[3];
        for (int i = 0; i < 3; i++) items[i] = new Widget(p, "I" + i, 0, 0, 400, 200) { Scale = 0.5f };
        items[2].Pivot = Vector2.Zero;                           // grows from its top-left corner instead
        float next = Layout.Column(items, 50, 10, CrossAlign.Centre);
        Assert.Equal(380f, next);                                // 50 + 3 × (100 + 10)
        // Item 0 shrinks about its middle and item 2 about its top-left corner, yet both boxes
        // fall on the same 110 spacing, so the layout has to allow for the pivot when it sets Y.
        Assert.Equal((50f, 160f, 270f), (items[0].CanvasRect.Y, items[1].CanvasRect.Y, items[2].CanvasRect.Y));
        Assert.Equal(300f, items[0].X);
        Assert.Equal(400f, items[0].CanvasRect.X);               // the centred pivot keeps the scaled box centred
    }
}
