using FontStashSharp;
using Microsoft.Xna.Framework;
using Quillmarsh.Platform;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// The two NanumGothic weights with glyphs made at run time, so every Hangul syllable works without a
/// prepared atlas. Sizes are rounded to whole pixels before a font is asked for (and the rest is made up
/// by scaling the quads), so a scale tween does not fill the atlas with a font per frame.
/// </summary>
public sealed class Fonts : IDisposable
{
    private readonly FontSystem regular, bold;
    private readonly Dictionary<int, DynamicSpriteFont> regularBySize = new(), boldBySize = new();
    public readonly float LineFactor;
    public readonly float AscentFactor;

    public const int MinPixelSize = 6, MaxPixelSize = 220;

    // Every digit and number sign, each beside every other: measured once when a size is first made, so
    // the font has the glyphs and pairs of every number it will be asked for at that size. Without it a
    // counter that reaches its first 7 or first "9," mid-battle grows the font's caches in that frame.
    // The letters of the level and speed marks ("Lv. 2", "x2") too: a unit's level pops with a scale
    // tween, which walks it through sizes where it was never drawn.
    private static readonly string NumberGlyphs = BuildNumberGlyphs();

    private static string BuildNumberGlyphs()
    {
        const string set = "0123456789,.:+-/% Lvx";
        var sb = new System.Text.StringBuilder(set.Length * set.Length * 2);
        foreach (char a in set)
            foreach (char b in set)
                sb.Append(a).Append(b);
        return sb.ToString();
    }

    /// <param name="batch">When given, each font's first atlas comes from it, with the white block the shapes draw with.</param>
    public Fonts(string fontDirectory, Batch2D? batch = null)
    {
        var settings = new FontSystemSettings { TextureWidth = Batch2D.AtlasSize, TextureHeight = Batch2D.AtlasSize, PremultiplyAlpha = true, FontResolutionFactor = 1f };
        var boldSettings = settings.Clone();
        if (batch != null)
        {
            var used = new Microsoft.Xna.Framework.Rectangle(0, 0, Batch2D.WhiteBlock, Batch2D.WhiteBlock);
            settings.ExistingTexture = batch.CreateFontAtlas();
            settings.ExistingTextureUsedSpace = used;
            boldSettings.ExistingTexture = batch.CreateFontAtlas();
            boldSettings.ExistingTextureUsedSpace = used;
        }
        regular = new FontSystem(settings);
        regular.AddFont(File.ReadAllBytes(Path.Combine(fontDirectory, "NanumGothic.ttf")));
        bold = new FontSystem(boldSettings);
        bold.AddFont(File.ReadAllBytes(Path.Combine(fontDirectory, "NanumGothicBold.ttf")));
        var probe = Get(100, false);
        LineFactor = probe.LineHeight / 100f;
        AscentFactor = 0.8f;
    }

    /// <summary>Where the fonts ship beside the program.</summary>
    public static string DefaultDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        if (Directory.Exists(beside)) return beside;
        // running from a source tree without a copy step
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(p, "NanumGothic.ttf"))) return p;
        }
        return beside;
    }

    public DynamicSpriteFont Get(int pixelSize, bool isBold)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        var table = isBold ? boldBySize : regularBySize;
        if (!table.TryGetValue(pixelSize, out var f))
        {
            f = (isBold ? bold : regular).GetFont(pixelSize);
            table[pixelSize] = f;
            f.MeasureString(NumberGlyphs);
        }
        return f;
    }

    /// <summary>The font for a size in pixels and the scale that makes up for rounding the size.</summary>
    public DynamicSpriteFont For(float pixelSize, bool isBold, out float scale)
    {
        int px = (int)MathF.Round(Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize));
        scale = pixelSize / px;
        return Get(px, isBold);
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}

/// <summary>Measures in canvas units with the real fonts at the current screen scale.</summary>
internal sealed class FontMeasurer(Fonts fonts) : ITextMeasurer
{
    public float ScreenScale = 1f;

    public float Width(string text, float size, bool bold)
    {
        if (text.Length == 0) return 0;
        var f = fonts.For(size * ScreenScale, bold, out float k);
        return f.MeasureString(text).X * k / ScreenScale;
    }

    public float LineHeight(float size) => size * fonts.LineFactor;
}

/// <summary>
/// Lays labels out once per change of text, size or box and keeps the result, so a steady frame only
/// walks the kept runs. Entries of labels that are no longer drawn are dropped now and then and kept
/// for the next labels that show up, so pooled labels (damage numbers) coming and going cost nothing.
/// </summary>
public sealed class TextRenderer
{
    private readonly Fonts fonts;
    private readonly FontMeasurer measurer;
    // a battle screen draws about fifty labels and its damage numbers a hundred more: entries made up
    // front for all of them, so a number drawn for the first time mid-battle takes one instead of allocating
    private const int SpareEntries = 160;
    private readonly Dictionary<Label, Entry> cache = new(SpareEntries * 2, ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> spare = new(SpareEntries);
    private readonly List<Label> stale = new();
    private readonly List<RichRun> runs = new();
    private readonly HeldTexts heldTexts = new();
    private int frame;

    /// <summary>
    /// The strings the layout needs for labels that hold their text as characters (large damage numbers),
    /// in a small table keyed by content: a battle's hits repeat, so a warm table hits, and a label read
    /// this way keeps making no string of its own.
    /// </summary>
    private sealed class HeldTexts
    {
        private const int Slots = 4096;
        private readonly string?[] texts = new string?[Slots];

        public string For(ReadOnlySpan<char> chars)
        {
            int slot = string.GetHashCode(chars) & (Slots - 1);
            if (texts[slot] is { } hit && chars.SequenceEqual(hit)) return hit;
            return texts[slot] = new string(chars);
        }
    }

    private static readonly Color OutlineColour = new(8, 11, 20, 235);
    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    private sealed class Entry
    {
        public int Revision = -1;
        public float FontSize, Width, Height, ScreenScale;
        public bool Bold, Wrap, VCentre;
        public TextAlign Align;
        // room for a few styled runs on two lines before the lists first grow
        public readonly RichTextLayout Layout = new(runs: 4, lines: 2);
        public int LastFrame;
        // the glyph quads of the last draw, each run's ending at its index, and what they were drawn with
        public readonly Batch2D.QuadRecord Quads = new();
        public int[] RunEnds = new int[4];
        public bool QuadsValid;
        public Vector2 QuadOrigin;
        public float QuadScale, QuadAlpha, QuadBatchScale;
        public Rgba QuadColour;
        public bool QuadOutline;
    }

    public TextRenderer(Fonts fonts)
    {
        this.fonts = fonts;
        measurer = new FontMeasurer(fonts);
        for (int i = 0; i < SpareEntries; i++) spare.Push(new Entry());
    }

    public Fonts Fonts => fonts;

    public void BeginFrame()
    {
        frame++;
        centredCount = 0;
        if (frame % 600 != 0) return;
        stale.Clear();
        foreach (var (label, e) in cache)
            if (frame - e.LastFrame > 600) stale.Add(label);
        foreach (var l in stale)
        {
            if (cache.Remove(l, out var e)) spare.Push(e);
        }
    }

    public int CachedLabels => cache.Count;

    /// <summary>
    /// Draws a label whose unscaled top-left is at <paramref name="origin"/> in screen pixels, with the
    /// canvas-to-screen factor <paramref name="screenScale"/> and the widgets' own scale <paramref name="widgetScale"/>.
    /// </summary>
    public void DrawLabel(Batch2D batch, Label label, Vector2 origin, float screenScale, float widgetScale, float alpha)
    {
        if (label.Chars.IsEmpty || alpha <= 0.001f) return;
        if (!cache.TryGetValue(label, out var e))
        {
            if (spare.TryPop(out e)) e.Revision = -1; // laid out again below: it held another label's text
            else e = new Entry();
            cache[label] = e;
        }
        e.LastFrame = frame;
        if (e.Revision != label.Revision || e.FontSize != label.FontSize || e.Width != label.Width || e.Height != label.Height
            || e.Bold != label.Bold || e.Wrap != label.Wrap || e.Align != label.Align || e.VCentre != label.VerticalCentre
            || MathF.Abs(e.ScreenScale - screenScale) > 1e-4f)
        {
            e.Revision = label.Revision;
            e.FontSize = label.FontSize;
            e.Width = label.Width;
            e.Height = label.Height;
            e.Bold = label.Bold;
            e.Wrap = label.Wrap;
            e.Align = label.Align;
            e.VCentre = label.VerticalCentre;
            e.ScreenScale = screenScale;
            RichText.Parse(label.HoldsOnlyChars ? heldTexts.For(label.Chars) : label.Text, label.FontSize, label.Bold, null, runs);
            measurer.ScreenScale = screenScale;
            e.Layout.Layout(runs, label.Width, label.Height, label.Align, label.VerticalCentre, label.Wrap, measurer);
            e.QuadsValid = false;
        }
        float k = screenScale * widgetScale;
        var baseColour = label.Color;
        var list = e.Layout.Runs;
        float batchScale = batch.Transform.Scale;
        if (KeptGeometry.On && e.QuadsValid && e.QuadOrigin == origin && e.QuadScale == k && e.QuadAlpha == alpha && e.QuadColour == baseColour
            && e.QuadOutline == label.Outline && e.QuadBatchScale == batchScale)
        {
            // the same text in the same place and colour: the quads the font made last time, run by run
            int from = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                var pos = origin + new Vector2(r.X, r.Y) * k;
                batch.SetItalic(r.Italic, pos.Y + r.Size * k * 0.5f);
                batch.Replay(e.Quads, from, e.RunEnds[i]);
                from = e.RunEnds[i];
            }
            batch.SetItalic(false, 0);
            return;
        }
        e.QuadsValid = true;
        e.QuadOrigin = origin;
        e.QuadScale = k;
        e.QuadAlpha = alpha;
        e.QuadColour = baseColour;
        e.QuadOutline = label.Outline;
        e.QuadBatchScale = batchScale;
        e.Quads.Clear();
        if (e.RunEnds.Length < list.Count) e.RunEnds = new int[Math.Max(list.Count, e.RunEnds.Length * 2)];
        batch.Record(e.Quads);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var colour = r.Color ?? baseColour;
            var c = Batch2D.Pm(colour, alpha);
            var pos = origin + new Vector2(r.X, r.Y) * k;
            var font = fonts.For(r.Size * k, r.Bold, out float fs);
            var scale = new Vector2(fs, fs);
            batch.SetItalic(r.Italic, pos.Y + r.Size * k * 0.5f);
            if (label.Outline)
            {
                var oc = OutlineColour * (alpha * colour.A);
                float o = MathF.Max(1.5f, 2f * k * 0.9f) / batch.Transform.Scale;
                o = MathF.Min(o, 3f);
                for (int j = 0; j < OutlineOffsets.Length; j++)
                    font.DrawText(batch, r.Text, pos + OutlineOffsets[j] * o, oc, 0f, Vector2.Zero, scale);
            }
            font.DrawText(batch, r.Text, pos, c, 0f, Vector2.Zero, scale);
            e.RunEnds[i] = e.Quads.Count;
        }
        batch.Record(null);
        batch.SetItalic(false, 0);
    }

    /// <summary>A single line centred on a point (captions over scene objects), outlined for contrast.</summary>
    public void DrawCentred(Batch2D batch, string text, Vector2 centre, float pixelSize, Rgba colour, bool outline)
    {
        if (string.IsNullOrEmpty(text)) return;
        // the captions come in the same order each frame: the n-th one is most often the n-th of the last
        if (centredCount == centred.Count) centred.Add(new Centred());
        var kept = centred[centredCount++];
        if (KeptGeometry.On && kept.Valid && string.Equals(kept.Text, text, StringComparison.Ordinal) && kept.Centre == centre && kept.Size == pixelSize && kept.Colour == colour && kept.Outline == outline)
        {
            batch.Replay(kept.Quads, 0, kept.Quads.Count);
            return;
        }
        kept.Valid = true;
        kept.Text = text;
        kept.Centre = centre;
        kept.Size = pixelSize;
        kept.Colour = colour;
        kept.Outline = outline;
        kept.Quads.Clear();
        batch.Record(kept.Quads);
        DrawCentredText(batch, text, centre, pixelSize, colour, outline);
        batch.Record(null);
    }

    private sealed class Centred
    {
        public bool Valid, Outline;
        public string? Text;
        public Vector2 Centre;
        public float Size;
        public Rgba Colour;
        public readonly Batch2D.QuadRecord Quads = new();
    }

    // a battle shows a caption over each unit on the board: room for all of them from the start
    private readonly List<Centred> centred = new(64);
    private int centredCount;

    private void DrawCentredText(Batch2D batch, string text, Vector2 centre, float pixelSize, Rgba colour, bool outline)
    {
        var font = fonts.For(pixelSize, true, out float fs);
        var size = font.MeasureString(text) * fs;
        var pos = centre - size / 2f;
        var scale = new Vector2(fs, fs);
        if (outline)
        {
            var oc = OutlineColour * colour.A;
            for (int j = 0; j < OutlineOffsets.Length; j++)
                font.DrawText(batch, text, pos + OutlineOffsets[j] * 2f, oc, 0f, Vector2.Zero, scale);
        }
        font.DrawText(batch, text, pos, Batch2D.Pm(colour), 0f, Vector2.Zero, scale);
    }
}
