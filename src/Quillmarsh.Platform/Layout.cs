namespace Quillmarsh.Platform;

/// <summary>Where in its parent a widget is pinned: a corner, the middle of an edge, or the centre.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }

/// <summary>How a row or column places its items across its own axis.</summary>
public enum CrossAlign { Keep, Start, Centre, End }

/// <summary>
/// Layout in words instead of pixel sums: pin a widget to an edge or corner of its parent, stretch it over
/// the parent, or lay a row or column of widgets one after another. Each call places the widgets once, at
/// the moment it is made; call it again when what the layout depends on changes (a tab shown or hidden).
/// Anchors and fills place the widget's own rectangle, so a widget scaled about a centred pivot stays
/// centred; rows and columns step by the scaled size, so scaled items sit edge to edge.
/// </summary>
public static class Layout
{
    /// <summary>
    /// Pins the widget to an anchor of its parent. The margins push it inwards from the edges it is pinned
    /// to (from the left or top edge for the centre line, so a positive margin moves right or down).
    /// </summary>
    public static T AnchorTo<T>(this T w, Anchor anchor, float marginX = 0f, float marginY = 0f) where T : Widget
    {
        var p = Parent(w);
        w.X = anchor switch
        {
            Anchor.TopLeft or Anchor.Left or Anchor.BottomLeft => marginX,
            Anchor.TopRight or Anchor.Right or Anchor.BottomRight => p.Width - w.Width - marginX,
            _ => (p.Width - w.Width) / 2f + marginX,
        };
        w.Y = anchor switch
        {
            Anchor.TopLeft or Anchor.Top or Anchor.TopRight => marginY,
            Anchor.BottomLeft or Anchor.Bottom or Anchor.BottomRight => p.Height - w.Height - marginY,
            _ => (p.Height - w.Height) / 2f + marginY,
        };
        return w;
    }

    /// <summary>Stretches the widget over its parent, less the insets.</summary>
    public static T Fill<T>(this T w, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) where T : Widget
    {
        var p = Parent(w);
        w.SetRect(left, top, p.Width - left - right, p.Height - top - bottom);
        return w;
    }

    /// <summary>Stretches the widget across its parent's width, less the insets; its height and top stay.</summary>
    public static T FillWidth<T>(this T w, float left = 0f, float right = 0f) where T : Widget
    {
        var p = Parent(w);
        w.X = left;
        w.Width = p.Width - left - right;
        return w;
    }

    /// <summary>
    /// Lays the shown items left to right from <paramref name="left"/>, <paramref name="spacing"/> apart;
    /// hidden items take no room. Returns where the next item would start.
    /// </summary>
    public static float Row(ReadOnlySpan<Widget> items, float left, float spacing, CrossAlign cross = CrossAlign.Keep) =>
        Lay(items, left, spacing, cross, horizontal: true);

    /// <summary>The same row, packed against the parent's right edge less <paramref name="right"/>.</summary>
    public static float RowFromRight(ReadOnlySpan<Widget> items, float right, float spacing, CrossAlign cross = CrossAlign.Keep)
    {
        if (items.Length == 0) return 0f;
        float width = Extent(items, spacing, horizontal: true);
        return Lay(items, Parent(items[0]).Width - right - width, spacing, cross, horizontal: true);
    }

    /// <summary>Lays the shown items top to bottom from <paramref name="top"/>; returns where the next would start.</summary>
    public static float Column(ReadOnlySpan<Widget> items, float top, float spacing, CrossAlign cross = CrossAlign.Keep) =>
        Lay(items, top, spacing, cross, horizontal: false);

    private static float Lay(ReadOnlySpan<Widget> items, float start, float spacing, CrossAlign cross, bool horizontal)
    {
        float pos = start;
        foreach (var w in items)
        {
            if (!w.ActiveSelf) continue;
            if (horizontal)
            {
                w.X = StartAt(pos, w.Width, w.Scale, w.Pivot.X);
                pos += w.Width * w.Scale + spacing;
                if (cross != CrossAlign.Keep) w.Y = Across(cross, Parent(w).Height, w.Height);
            }
            else
            {
                w.Y = StartAt(pos, w.Height, w.Scale, w.Pivot.Y);
                pos += w.Height * w.Scale + spacing;
                if (cross != CrossAlign.Keep) w.X = Across(cross, Parent(w).Width, w.Width);
            }
        }
        return pos;
    }

    /// <summary>Where a widget's own edge goes so that its scaled box starts at <paramref name="pos"/>.</summary>
    private static float StartAt(float pos, float size, float scale, float pivot) =>
        scale == 1f ? pos : pos + size * scale * pivot - size * pivot;

    private static float Across(CrossAlign cross, float parentSize, float size) => cross switch
    {
        CrossAlign.Start => 0f,
        CrossAlign.End => parentSize - size,
        _ => (parentSize - size) / 2f,
    };

    private static float Extent(ReadOnlySpan<Widget> items, float spacing, bool horizontal)
    {
        float total = 0f;
        int shown = 0;
        foreach (var w in items)
        {
            if (!w.ActiveSelf) continue;
            total += (horizontal ? w.Width : w.Height) * w.Scale;
            shown++;
        }
        return shown == 0 ? 0f : total + spacing * (shown - 1);
    }

    private static Widget Parent(Widget w) =>
        w.ParentWidget ?? throw new InvalidOperationException("widget '" + w.Name + "' has no parent to lay it out in");
}
