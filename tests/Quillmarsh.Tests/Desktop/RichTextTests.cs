/*
 * Checks the way from marked-up text to placed runs: RichText.Parse cuts a string into runs that
 * each carry their own style, and RichTextLayout.Layout puts those runs on lines inside a box,
 * shrinking them when they do not fit. The parsing tests read the runs directly. The layout tests
 * go through Lay, which parses and lays out in one call with a measurer of plain arithmetic, so
 * expected positions can be worked out by hand. The measurer holds no state and each Lay call
 * builds a new layout, so no test depends on another.
 */
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.Desktop;

public class RichTextTests
{
    /// <summary>
    /// Joins the runs into one string with "|" for a line break, so a single comparison covers both
    /// text and breaks, however the text was cut into runs. Test input must not contain "|" itself,
    /// or it would read as a break.
    /// </summary>
    private static string Flat(List<RichRun> runs) => string.Concat(runs.Select(r => r.IsLineBreak ? "|" : r.Text));

    [Fact]
    public void Plain_text_is_one_run_in_the_base_style()
    {
        var runs = RichText.Parse("Wave 7", 32f, baseBold: true, baseColor: Rgba.White);
        var r = Assert.Single(runs);
        Assert.Equal(new RichRun("Wave 7", true, false, 32f, Rgba.White), r);
    }

    [Fact]
    public void A_plain_number_is_laid_out_without_copying_its_text()
    {
        // floating damage numbers change their text many times a second; a re-layout must not copy them
        var runs = new List<RichRun>();
        // Made at run time and kept in a variable, so that Assert.Same can ask for this very
        // string object in the run, not merely an equal one.
        string number = 12345.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RichText.Parse(number, 30f, true, null, runs);
        Assert.Same(number, Assert.Single(runs).Text);
        // The count starts after a first parse, which has already grown the list and done any
        // one-time work; the hundred repeats into the same list must then add zero bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) RichText.Parse(number, 30f, true, null, runs);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The list still holds the number's run here, so an empty result shows that Parse clears
        // the list it is given even when there is no text to add.
        RichText.Parse("", 30f, true, null, runs);
        Assert.Empty(runs);
    }

    [Fact]
    public void Tags_nest_and_close_back_to_the_outer_style()
    {
        // One letter per style change: "d" takes size 50 but keeps bold and italic from outside,
        // "e" is back at 20, and "g" has shed everything.
        var runs = RichText.Parse("a<b>b<i>c<size=50>d</size>e</i>f</b>g", 20f);
        Assert.Equal("abcdefg", Flat(runs));
        Assert.Equal(
            new[] { ("a", false, false, 20f), ("b", true, false, 20f), ("c", true, true, 20f), ("d", true, true, 50f), ("e", true, true, 20f), ("f", true, false, 20f), ("g", false, false, 20f) },
            runs.Select(r => (r.Text, r.Bold, r.Italic, r.Size)).ToArray());
    }

    /// <summary>
    /// Six digits give alpha 1, while eight carry it in the last pair: 80 is 128, so 128 / 255.
    /// Quotes around the value and capitals in the tag are accepted too.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>x</color>", 1f, 0f, 0f, 1f)]
    [InlineData("<color=#00FF0080>x</color>", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("<color=red>x</color>", 1f, 0f, 0f, 1f)]
    [InlineData("<color=\"#0000FF\">x</color>", 0f, 0f, 1f, 1f)]
    [InlineData("<COLOR=#FFFFFF>x</COLOR>", 1f, 1f, 1f, 1f)]
    public void Colours_by_hex_or_name(string text, float r, float g, float b, float a)
    {
        var run = Assert.Single(RichText.Parse(text, 10f));
        Assert.Equal("x", run.Text);
        var c = Assert.NotNull(run.Color);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Fact]
    public void Inner_colour_wins_and_the_outer_returns()
    {
        var runs = RichText.Parse("<color=#FF0000>a<color=#00FF00>b</color>c</color>d", 10f);
        // The closing tag restores the enclosing colour, not the base one. The last run is null
        // because no base colour was passed, which leaves the choice to whoever draws it.
        Assert.Equal(new Rgba?[] { Rgba.Hex("#FF0000"), Rgba.Hex("#00FF00"), Rgba.Hex("#FF0000"), null }, runs.Select(r => r.Color).ToArray());
    }

    [Fact]
    public void Sizes_may_be_relative()
    {
        // A percentage is taken of the enclosing size: 150% of 40 is 60, then 50% of that 60 is
        // 30. Taken of the base size, the inner run would be 20.
        var runs = RichText.Parse("<size=150%>a<size=50%>b</size></size>", 40f);
        Assert.Equal(new[] { 60f, 30f }, runs.Select(r => r.Size).ToArray());
    }

    [Theory]
    [InlineData("1 < 2 and 3 > 2")]
    [InlineData("<u>under</u>")]
    [InlineData("<size=big>x</size>")]
    [InlineData("<size=-4>x</size>")]
    [InlineData("<color=#12>x</color>")]
    [InlineData("<color=mauve>x</color>")]
    [InlineData("</b>stray close")]
    [InlineData("<b=1>x")]
    [InlineData("unclosed <b")]
    [InlineData("<>")]
    public void Anything_but_a_well_formed_known_tag_is_shown_as_written(string text)
    {
        // A refused opening tag opens nothing, so its closing tag is a stray one and has to show
        // up as text as well. The bold check catches a tag that is printed and yet still applied,
        // as "<b=1>" could be.
        var runs = RichText.Parse(text, 10f);
        Assert.Equal(text, Flat(runs));
        Assert.All(runs, r => Assert.False(r.Bold));
    }

    [Fact]
    public void An_unclosed_tag_styles_the_rest()
    {
        // Unlike "unclosed <b" above, the tag itself is complete here and only its closing partner
        // is missing, so it takes effect up to the end of the text.
        var runs = RichText.Parse("a<b>bc", 10f);
        Assert.Equal(new[] { false, true }, runs.Select(r => r.Bold).ToArray());
    }

    [Fact]
    public void Line_breaks_from_newlines_and_br_keep_the_style_across()
    {
        // The pair \r\n must count as one break and leave no \r in the text, hence two breaks in
        // all. The last run comes after the <br> inside the bold tag, so it shows the style
        // surviving a break.
        var runs = RichText.Parse("one\r\n<b>two<br>three</b>", 10f);
        Assert.Equal("one|two|three", Flat(runs));
        Assert.True(runs[^1].Bold);
        Assert.Equal(2, runs.Count(r => r.IsLineBreak));
    }

    [Fact]
    public void Korean_text_passes_through_untouched()
    {
        var runs = RichText.Parse("<b>웨이브</b> 7", 10f);
        Assert.Equal(new[] { ("웨이브", true), (" 7", false) }, runs.Select(r => (r.Text, r.Bold)).ToArray());
        Assert.Equal("웨이브 7", RichText.StripTags("<color=#FFC93C>웨이브</color> <b>7</b>"));
    }
}

/// <summary>Every character is as wide as the size times its weight; lines are 1.25 x the size.</summary>
internal sealed class FixedWidthMeasurer : ITextMeasurer
{
    /// <summary>
    /// At size 10 a regular character is 5 wide and a bold one 6, spaces included. Width grows in
    /// proportion to size, so shrinking the text narrows it by the same factor.
    /// </summary>
    public float Width(string text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.5f);
    public float LineHeight(float size) => size * 1.25f;
}

public class RichTextLayoutTests
{
    private static readonly FixedWidthMeasurer M = new();

    private static RichTextLayout Lay(string text, float size, float w, float h, bool wrap, TextAlign align = TextAlign.Left, bool vCentre = false)
    {
        var layout = new RichTextLayout();
        layout.Layout(RichText.Parse(text, size), w, h, align, vCentre, wrap, M);
        return layout;
    }

    /// <summary>
    /// Checks both edges of each run in both directions, taking the height from the run's own size,
    /// with 0.01 of slack for float rounding. It passes when there are no runs, so callers need
    /// another assertion to show that something was laid out.
    /// </summary>
    private static void AssertInside(RichTextLayout l, float w, float h)
    {
        foreach (var r in l.Runs)
        {
            Assert.InRange(r.X, -0.01f, w + 0.01f);
            Assert.InRange(r.X + r.Width, -0.01f, w + 0.01f);
            Assert.InRange(r.Y, -0.01f, h + 0.01f);
            Assert.InRange(r.Y + M.LineHeight(r.Size), -0.01f, h + 0.01f);
        }
    }

    [Fact]
    public void Text_that_fits_keeps_its_size_and_is_aligned()
    {
        // "Gold 12" = 7 chars x 5 = 35 wide in a 100 box
        var left = Lay("Gold 12", 10f, 100f, 40f, wrap: false);
        // Centred, the free space is halved: (100 - 35) / 2 = 32.5 across and (40 - 12.5) / 2 =
        // 13.75 down. Right-aligned, all of it goes to the left: 100 - 35 = 65.
        var centre = Lay("Gold 12", 10f, 100f, 40f, wrap: false, TextAlign.Center, vCentre: true);
        var right = Lay("Gold 12", 10f, 100f, 40f, wrap: false, TextAlign.Right);
        Assert.Equal(1f, left.Shrink);
        Assert.Equal(0f, left.Runs[0].X);
        Assert.Equal(32.5f, centre.Runs[0].X, 3);
        Assert.Equal((40f - 12.5f) / 2f, centre.Runs[0].Y, 3);
        Assert.Equal(65f, right.Runs[0].X, 3);
    }

    [Theory]
    [InlineData("A rather long line of text for a small box", 40f, 200f, 60f)]
    [InlineData("첫 번째 줄\n두 번째 줄\n세 번째 줄\n네 번째 줄", 40f, 600f, 100f)]
    [InlineData("<size=80>Big</size> and small", 30f, 150f, 200f)]
    public void Without_wrapping_the_text_shrinks_until_it_fits(string text, float size, float w, float h)
    {
        // The cases overflow in different ways. The first is 42 characters x 20 = 840 wide in 200;
        // the second is narrow enough, but its four lines of 50 need 200 in a height of 100; the
        // third mixes sizes, 120 + 150 = 270 wide in 150.
        var l = Lay(text, size, w, h, wrap: false);
        Assert.True(l.Shrink < 1f);
        Assert.True(l.ContentWidth <= w + 0.01f && l.ContentHeight <= h + 0.01f, $"{l.ContentWidth} x {l.ContentHeight}");
        AssertInside(l, w, h);
    }

    [Fact]
    public void Wrapping_breaks_after_spaces_and_keeps_the_size_when_the_lines_fit()
    {
        // each word "aaaa " is 25 wide at size 10; a 60-wide box holds two words
        var l = Lay("aaaa bbbb cccc dddd eeee", 10f, 60f, 200f, wrap: true);
        // Two words take 45, and a third would bring the line to 70. A word keeps its space when
        // another follows on the line and loses it at the line's end, hence "aaaa " but "bbbb".
        Assert.Equal(1f, l.Shrink);
        Assert.Equal(3, l.LineCount);
        Assert.Equal(new[] { "aaaa ", "bbbb", "cccc ", "dddd", "eeee" }, l.Runs.Select(r => r.Text).ToArray());
        Assert.Equal(new[] { 0, 0, 1, 1, 2 }, l.Runs.Select(r => r.Line).ToArray());
        AssertInside(l, 60f, 200f);
    }

    [Fact]
    public void Centred_wrapped_lines_ignore_their_trailing_space()
    {
        var l = Lay("aaaa bbbb cccc", 10f, 60f, 200f, wrap: true, TextAlign.Center);
        // line 1 "aaaa bbbb" is 45 wide → starts at 7.5; line 2 "cccc" is 20 → 20
        Assert.Equal(7.5f, l.Runs[0].X, 3);
        Assert.Equal(20f, l.Runs.Single(r => r.Text == "cccc").X, 3);
    }

    [Fact]
    public void Wrapped_text_too_tall_for_the_box_shrinks_too()
    {
        // At size 20 the 48 characters need 480 of width, so at least four lines of 25, and the
        // box is only 60 high.
        var l = Lay("one two three four five six seven eight nine ten", 20f, 120f, 60f, wrap: true);
        Assert.True(l.Shrink < 1f);
        AssertInside(l, 120f, 60f);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_by_characters()
    {
        var l = Lay("가나다라마바사아자차카타파하", 10f, 50f, 400f, wrap: true);
        Assert.Equal(1f, l.Shrink);
        Assert.Equal(2, l.LineCount); // 14 characters 5 wide in a 50 box: 10, then 4
        Assert.Equal(10, l.Runs[0].Text.Length);
        // Joining the pieces shows that no character is lost or doubled where the word was cut.
        Assert.Equal("가나다라마바사아자차카타파하", string.Concat(l.Runs.Select(r => r.Text)));
        AssertInside(l, 50f, 400f);
    }

    [Fact]
    public void A_smaller_run_shares_the_baseline_of_a_larger_one()
    {
        var l = Lay("<size=40>A</size>b", 20f, 500f, 100f, wrap: false);
        var big = l.Runs[0];
        var small = l.Runs[1];
        // Compares the bottoms of the two line boxes, which stand in for the baseline with this
        // measurer: 50 high against 25, so the small run starts 25 lower.
        Assert.Equal(big.Y + M.LineHeight(40f), small.Y + M.LineHeight(20f), 3);
        Assert.Equal(big.X + big.Width, small.X, 3);
    }

    [Fact]
    public void Empty_text_lays_out_nothing()
    {
        var l = Lay("", 20f, 100f, 100f, wrap: true);
        Assert.Empty(l.Runs);
        Assert.Equal(1f, l.Shrink);
    }
}
