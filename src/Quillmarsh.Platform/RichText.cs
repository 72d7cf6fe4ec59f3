using System.Globalization;

namespace Quillmarsh.Platform;

/// <summary>A piece of text with one style, or a line break.</summary>
public readonly record struct RichRun(string Text, bool Bold, bool Italic, float Size, Rgba? Color, bool IsLineBreak = false)
{
    public static RichRun Break(float size) => new("", false, false, size, null, true);
}

/// <summary>
/// The rich-text tags our texts carry: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; (canvas units, or N% of the
/// size around it), &lt;color=#RRGGBB[AA]&gt; or a colour name. Tags nest; a closing tag closes the latest
/// open tag of its kind. Anything that is not a well-formed known tag (an unknown tag, a bad value, a
/// closing tag with nothing open) is shown as it is written, so a stray "&lt;" never eats text.
/// </summary>
public static class RichText
{
    private enum TagKind { Bold, Italic, Size, Color }

    private readonly struct Open(TagKind kind, float size, Rgba? color)
    {
        public readonly TagKind Kind = kind;
        public readonly float Size = size;
        public readonly Rgba? Color = color;
    }

    /// <summary>Splits the text into styled runs; the base style applies outside every tag.</summary>
    public static List<RichRun> Parse(string text, float baseSize, bool baseBold = false, Rgba? baseColor = null)
    {
        var runs = new List<RichRun>();
        Parse(text, baseSize, baseBold, baseColor, runs);
        return runs;
    }

    // kept between calls so that a label whose number changes only pays for its new runs
    [ThreadStatic] private static List<Open>? sharedStack;
    [ThreadStatic] private static System.Text.StringBuilder? sharedBuilder;

    public static void Parse(string text, float baseSize, bool baseBold, Rgba? baseColor, List<RichRun> runs)
    {
        runs.Clear();
        text ??= "";
        // a text without tags or breaks (a damage number, a count) is one run of itself: no copy to make
        if (text.AsSpan().IndexOfAny('<', '\n', '\r') < 0)
        {
            if (text.Length > 0) runs.Add(new RichRun(text, baseBold, false, baseSize, baseColor));
            return;
        }
        var stack = sharedStack ??= new List<Open>(8);
        var sb = sharedBuilder ??= new System.Text.StringBuilder(64);
        stack.Clear();
        sb.Clear();
        int boldDepth = 0, italicDepth = 0;
        float size = baseSize;
        Rgba? color = baseColor;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new RichRun(sb.ToString(), baseBold || boldDepth > 0, italicDepth > 0, size, color));
            sb.Clear();
        }

        void Recompute()
        {
            size = baseSize;
            color = baseColor;
            boldDepth = italicDepth = 0;
            foreach (var o in stack)
            {
                switch (o.Kind)
                {
                    case TagKind.Bold: boldDepth++; break;
                    case TagKind.Italic: italicDepth++; break;
                    case TagKind.Size: size = o.Size; break;
                    case TagKind.Color: color = o.Color; break;
                }
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c == '\n')
            {
                Flush();
                runs.Add(RichRun.Break(size));
                i++;
                continue;
            }
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), size, stack, out bool isBreak))
                {
                    Flush();
                    if (isBreak) runs.Add(RichRun.Break(size));
                    Recompute();
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
    }

    private static bool TryTag(ReadOnlySpan<char> body, float currentSize, List<Open> stack, out bool isBreak)
    {
        isBreak = false;
        body = body.Trim();
        if (body.Length == 0) return false;
        if (body.Equals("br", StringComparison.OrdinalIgnoreCase) || body.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            isBreak = true;
            return true;
        }
        if (body[0] == '/')
        {
            TagKind? kind = KindOf(body[1..].Trim());
            if (kind == null) return false;
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind != kind) continue;
                stack.RemoveAt(k);
                return true;
            }
            return false; // nothing of that kind is open: show it as written
        }
        int eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());
        var tag = KindOf(name);
        switch (tag)
        {
            case TagKind.Bold or TagKind.Italic when eq < 0:
                stack.Add(new Open(tag.Value, 0, null));
                return true;
            case TagKind.Size when eq >= 0:
                if (!TryParseSize(value, currentSize, out float s)) return false;
                stack.Add(new Open(TagKind.Size, s, null));
                return true;
            case TagKind.Color when eq >= 0:
                if (!Rgba.TryParse(value.ToString(), out var colour)) return false;
                stack.Add(new Open(TagKind.Color, 0, colour));
                return true;
            default:
                return false;
        }
    }

    private static TagKind? KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return TagKind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return TagKind.Italic;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return TagKind.Size;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase)) return TagKind.Color;
        return null;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, float current, out float size)
    {
        size = 0;
        bool percent = v.Length > 0 && v[^1] == '%';
        if (percent) v = v[..^1];
        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n) || n <= 0f)
            return false;
        size = percent ? current * n / 100f : n;
        return size <= 2000f;
    }

    /// <summary>The text without any tag that the parser would take, for measuring and for logs.</summary>
    public static string StripTags(string text)
    {
        var runs = Parse(text, 1f);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(r.IsLineBreak ? "\n" : r.Text);
        return sb.ToString();
    }
}

/// <summary>Measures text for the layout; the head answers with its fonts, tests with a fixed-width fake.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the text at a font size (canvas units).</summary>
    float Width(string text, float size, bool bold);
    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float size);
}

/// <summary>One placed piece of laid-out text: its top-left corner in the label's box.</summary>
public readonly record struct PlacedRun(string Text, float X, float Y, float Width, float Size, bool Bold, bool Italic, Rgba? Color, int Line);

/// <summary>
/// Lays styled runs out in a box: alignment per line, vertical centring, wrapping at the box's width or,
/// without wrapping, one shrink of everything until it fits. The result never leaves the box unless a
/// single character is wider than the box at the smallest size we allow.
/// </summary>
public sealed class RichTextLayout
{
    public const float MinShrink = 0.2f;

    public readonly List<PlacedRun> Runs;
    /// <summary>The factor the sizes were multiplied by to fit (1 when the text fitted as written).</summary>
    public float Shrink { get; private set; } = 1f;
    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }
    public int LineCount { get; private set; }

    private readonly List<(int Start, int End, float Width, float Height)> lines;
    private readonly List<PlacedRun> scratch;

    /// <param name="runs">Room for this many placed runs before the lists grow (a layout kept per label is laid out again in place).</param>
    /// <param name="lines">Room for this many lines.</param>
    public RichTextLayout(int runs = 0, int lines = 0)
    {
        Runs = new List<PlacedRun>(runs);
        scratch = new List<PlacedRun>(runs);
        this.lines = new(lines);
    }

    private ITextMeasurer? measurer;

    public void Layout(IReadOnlyList<RichRun> runs, float boxWidth, float boxHeight, TextAlign align, bool verticalCentre, bool wrap, ITextMeasurer m)
    {
        measurer = m;
        float k = 1f;
        LayoutAt(runs, boxWidth, wrap, m, k);
        // Shrink until it fits: the widths are close to linear in the size, so the ratio lands near the
        // answer and a few more steps of 5 % take care of rounding in the font's metrics.
        for (int attempt = 0; attempt < 12; attempt++)
        {
            bool fitsW = ContentWidth <= boxWidth + 0.01f || boxWidth <= 0;
            bool fitsH = ContentHeight <= boxHeight + 0.01f || boxHeight <= 0;
            if ((fitsW && fitsH) || k <= MinShrink) break;
            float ratio = 1f;
            if (!fitsW) ratio = MathF.Min(ratio, boxWidth / ContentWidth);
            if (!fitsH) ratio = MathF.Min(ratio, wrap ? MathF.Sqrt(boxHeight / ContentHeight) : boxHeight / ContentHeight);
            float next = attempt == 0 ? k * ratio : k * MathF.Min(ratio, 0.95f);
            k = MathF.Max(MinShrink, MathF.Min(next, k * 0.99f));
            LayoutAt(runs, boxWidth, wrap, m, k);
        }
        Shrink = k;
        Place(boxWidth, boxHeight, align, verticalCentre);
    }

    private void LayoutAt(IReadOnlyList<RichRun> runs, float boxWidth, bool wrap, ITextMeasurer m, float k)
    {
        scratch.Clear();
        lines.Clear();
        float x = 0, lineHeight = 0;
        int line = 0, lineStart = 0;
        float maxW = 0, totalH = 0;
        float limit = wrap && boxWidth > 0 ? boxWidth : float.PositiveInfinity;

        void EndLine(float fallbackSize)
        {
            if (lineHeight <= 0) lineHeight = m.LineHeight(fallbackSize);
            lines.Add((lineStart, scratch.Count, x, lineHeight));
            maxW = MathF.Max(maxW, x);
            totalH += lineHeight;
            line++;
            lineStart = scratch.Count;
            x = 0;
            lineHeight = 0;
        }

        float lastSize = runs.Count > 0 ? runs[0].Size * k : 0;
        // by index: a foreach over the interface would box the list's enumerator on every layout
        for (int ri = 0; ri < runs.Count; ri++)
        {
            var r = runs[ri];
            float size = r.Size * k;
            lastSize = size;
            if (r.IsLineBreak)
            {
                EndLine(size);
                continue;
            }
            lineHeight = MathF.Max(lineHeight, m.LineHeight(size));
            if (float.IsPositiveInfinity(limit))
            {
                float w = m.Width(r.Text, size, r.Bold);
                scratch.Add(new PlacedRun(r.Text, x, 0, w, size, r.Bold, r.Italic, r.Color, line));
                x += w;
                continue;
            }
            // word by word; a space stays with the word before it so lines break after spaces
            int i = 0;
            string t = r.Text;
            while (i < t.Length)
            {
                int j = i;
                while (j < t.Length && t[j] != ' ') j++;
                while (j < t.Length && t[j] == ' ') j++;
                string word = t.Substring(i, j - i);
                string visible = word.TrimEnd(' ');
                float w = m.Width(word, size, r.Bold);
                float wVisible = visible.Length == word.Length ? w : m.Width(visible, size, r.Bold);
                if (x > 0 && x + wVisible > limit)
                {
                    x = TrimTrailingSpace(m, lineStart, x);
                    EndLine(size);
                    lineHeight = m.LineHeight(size);
                }
                if (wVisible > limit && x == 0)
                {
                    // a word longer than the line (or a run of Korean without spaces): break it by characters
                    int a = i;
                    while (a < j)
                    {
                        int b = a + 1;
                        while (b < j && m.Width(t.Substring(a, b + 1 - a), size, r.Bold) <= limit) b++;
                        string part = t.Substring(a, b - a);
                        float pw = m.Width(part, size, r.Bold);
                        if (x > 0 && x + m.Width(part.TrimEnd(' '), size, r.Bold) > limit)
                        {
                            x = TrimTrailingSpace(m, lineStart, x);
                            EndLine(size);
                            lineHeight = m.LineHeight(size);
                        }
                        scratch.Add(new PlacedRun(part, x, 0, pw, size, r.Bold, r.Italic, r.Color, line));
                        x += pw;
                        a = b;
                    }
                }
                else
                {
                    scratch.Add(new PlacedRun(word, x, 0, w, size, r.Bold, r.Italic, r.Color, line));
                    x += w;
                }
                i = j;
            }
        }
        x = TrimTrailingSpace(m, lineStart, x);
        if (scratch.Count > lineStart || lines.Count == 0 || x > 0) EndLine(lastSize);
        ContentWidth = maxW;
        ContentHeight = totalH;
        LineCount = lines.Count;
    }

    /// <summary>Trailing spaces at the end of a line take no room, so centred and right-aligned lines sit true.</summary>
    private float TrimTrailingSpace(ITextMeasurer m, int lineStart, float x)
    {
        if (scratch.Count <= lineStart) return x;
        var last = scratch[^1];
        string trimmed = last.Text.TrimEnd(' ');
        if (trimmed.Length == last.Text.Length) return x;
        float w = trimmed.Length == 0 ? 0 : m.Width(trimmed, last.Size, last.Bold);
        scratch[^1] = last with { Text = trimmed, Width = w };
        return last.X + w;
    }

    private void Place(float boxWidth, float boxHeight, TextAlign align, bool verticalCentre)
    {
        Runs.Clear();
        float y = verticalCentre ? (boxHeight - ContentHeight) / 2f : 0f;
        foreach (var (start, end, _, height) in lines)
        {
            float width = 0;
            for (int i = start; i < end; i++) width = MathF.Max(width, scratch[i].X + scratch[i].Width);
            float dx = align switch
            {
                TextAlign.Center => (boxWidth - width) / 2f,
                TextAlign.Right => boxWidth - width,
                _ => 0f,
            };
            for (int i = start; i < end; i++)
            {
                var r = scratch[i];
                if (r.Text.Length == 0) continue;
                // runs of one line share a baseline: a smaller run sits lower by the difference of line heights
                float drop = height - measurer!.LineHeight(r.Size);
                Runs.Add(r with { X = r.X + dx, Y = y + drop });
            }
            y += height;
        }
    }
}
