/*
 * Turns an icon id into shapes queued on a Batch2D, scaled to fit a square centred in the given
 * rectangle. Draw builds a Grid that converts 24-unit coordinates to pixels, derives a dark detail
 * colour with the same alpha as the icon, and switches on the id. Ids without a case go to the map
 * thumbnails, then to EquipmentIcons, then to ArcanaIcons. Has answers from the same sets of ids,
 * so a new icon needs an entry in both. Shapes are painted back to front, and outlines are built
 * in the batch's single current path, which is cleared before each new one.
 */
using Microsoft.Xna.Framework;
using Quillmarsh.Board;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// The vector icons, drawn from primitives on a 24-unit grid centred in the widget's square. An id we do
/// not know draws nothing, so a typo shows as a missing icon rather than a wrong one.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Opaque here; Draw scales it by the icon's alpha before use, so that eyes, pips and edges
    /// fade along with the rest.
    /// </summary>
    private static readonly Color Detail = new(27, 35, 51);

    // difficulty colours of the four map tiers, matching the start screen's buttons
    private static readonly Color[] Tier =
    {
        new(0x3E, 0x8E, 0x7E), new(0x3D, 0x6F, 0xB6), new(0x8E, 0x5D, 0xB6), new(0xB6, 0x4A, 0x55),
    };

    /// <summary>
    /// The literal names mirror the cases in Draw, aliases such as "coin" and "gold" included. The
    /// last arm covers the ids that Draw handles in its default branch.
    /// </summary>
    public static bool Has(string id) => id switch
    {
        "gear" or "settings" or "coin" or "gold" or "dice" or "diamond" or "crown" or "lock" or "check" or "cross" or "close"
            or "speed" or "speed1" or "speed2" or "speed3" or "arrow" or "medal" or "heart" or "skull" or "star"
            or "plus" or "minus" or "pause" or "play" or "mail" or "trophy" or "bulb" or "info" or "flame" or "chart" or "cards" or "person" or "music" or "sound" or "arrowdown" or "arrowup" => true,
        _ => IsMap(id) || ArcanaIcons.Has(id) || EquipmentIcons.Has(id),
    };

    /// <summary>
    /// Only whether the id parses matters here; Draw parses it again to get the difficulty and map
    /// number.
    /// </summary>
    private static bool IsMap(string id) => MapNames.TryReadIcon(id, out _, out _);

    /// <summary>Draws the icon in the rectangle (screen pixels), in a premultiplied colour.</summary>
    public static void Draw(Batch2D b, string id, float x, float y, float w, float h, Color c)
    {
        if (c.A == 0 || w <= 0 || h <= 0) return;
        // The shorter side sets the scale, and the leftover space is split evenly. A 48 x 24
        // rectangle at x = 0 gives side 24, a grid origin at x = 12 and one pixel per unit.
        float side = MathF.Min(w, h);
        var g = new Grid(x + (w - side) / 2f, y + (h - side) / 2f, side / 24f);
        // Colours are premultiplied, so a fade has to scale all four channels; multiplying a Color
        // by a float does that. At half alpha the detail colour is about half of Detail in each
        // channel.
        var dark = Detail * (c.A / 255f);
        switch (id)
        {
            case "gear":
            case "settings":
                Gear(b, g, c, dark);
                break;
            case "coin":
            case "gold":
                b.FillCircle(g.P(12, 12), g.L(10), c);
                b.StrokeCircle(g.P(12, 12), g.L(7), g.L(1.6f), Darker(c, 0.72f));
                b.RoundLine(g.P(12, 8.5f), g.P(12, 15.5f), g.L(2.4f), Darker(c, 0.72f));
                break;
            case "dice":
                b.FillRoundedRect(g.X(3), g.Y(3), g.L(18), g.L(18), g.L(4), c);
                foreach (var (px, py) in DicePips) b.FillCircle(g.P(px, py), g.L(1.9f), dark);
                break;
            case "diamond":
                b.PathClear();
                b.PathAdd(g.P(3, 9.5f)); b.PathAdd(g.P(7.5f, 4)); b.PathAdd(g.P(16.5f, 4)); b.PathAdd(g.P(21, 9.5f)); b.PathAdd(g.P(12, 21));
                b.PathFill(c);
                var facet = Lighter(c, 0.45f);
                b.Line(g.P(3.5f, 9.5f), g.P(20.5f, 9.5f), g.L(1.1f), facet);
                b.Line(g.P(9, 9.5f), g.P(12, 20), g.L(1.1f), facet);
                b.Line(g.P(15, 9.5f), g.P(12, 20), g.L(1.1f), facet);
                b.Line(g.P(9, 9.5f), g.P(10.5f, 4.3f), g.L(1.1f), facet);
                b.Line(g.P(15, 9.5f), g.P(13.5f, 4.3f), g.L(1.1f), facet);
                break;
            case "crown":
                b.PathClear();
                b.PathAdd(g.P(3, 7)); b.PathAdd(g.P(8, 12)); b.PathAdd(g.P(12, 4.5f)); b.PathAdd(g.P(16, 12)); b.PathAdd(g.P(21, 7));
                b.PathAdd(g.P(19.5f, 18)); b.PathAdd(g.P(4.5f, 18));
                // The outline has two notches between its three points, so it is filled around a
                // given inner point instead of with PathFill.
                b.PathFillAround(g.P(12, 14.5f), c);
                // The band starts at 18.8 while the crown's body ends at 18, which leaves a thin
                // gap between them.
                b.FillRoundedRect(g.X(4.5f), g.Y(18.8f), g.L(15), g.L(2.4f), g.L(1), c);
                b.FillCircle(g.P(3, 6.5f), g.L(1.6f), c);
                b.FillCircle(g.P(12, 4), g.L(1.6f), c);
                b.FillCircle(g.P(21, 6.5f), g.L(1.6f), c);
                break;
            case "lock":
                b.PathClear();
                b.PathAdd(g.P(7.4f, 12f));
                // With y downward, the angles from pi to 2 pi trace the upper half circle, from
                // (7.4, 10.5) over the top to (16.6, 10.5). The points added before and after
                // extend the legs to y = 12, below the body's top at 11, so the body drawn next
                // hides the open ends.
                b.PathArc(g.P(12, 10.5f), g.L(4.6f), MathF.PI, MathF.PI * 2f, 12);
                b.PathAdd(g.P(16.6f, 12f));
                b.PathStroke(c, g.L(2.6f), closed: false);
                b.FillRoundedRect(g.X(5), g.Y(11), g.L(14), g.L(10), g.L(2.2f), c);
                b.FillCircle(g.P(12, 15), g.L(1.6f), dark);
                b.RoundLine(g.P(12, 15.5f), g.P(12, 18), g.L(1.4f), dark);
                break;
            case "check":
                b.RoundLine(g.P(4.5f, 12.5f), g.P(9.5f, 17.5f), g.L(3.2f), c);
                // Starts at the point where the first stroke ended, so the rounded ends merge into
                // one corner.
                b.RoundLine(g.P(9.5f, 17.5f), g.P(19.5f, 6.5f), g.L(3.2f), c);
                break;
            case "cross":
            case "close":
                b.RoundLine(g.P(6, 6), g.P(18, 18), g.L(3.2f), c);
                b.RoundLine(g.P(18, 6), g.P(6, 18), g.L(3.2f), c);
                break;
            case "plus":
                b.RoundLine(g.P(12, 5), g.P(12, 19), g.L(3.2f), c);
                b.RoundLine(g.P(5, 12), g.P(19, 12), g.L(3.2f), c);
                break;
            case "minus":
                b.RoundLine(g.P(5, 12), g.P(19, 12), g.L(3.2f), c);
                break;
            case "speed1":
            case "play":
                Chevrons(b, g, 1, c);
                break;
            case "speed":
            case "speed2":
                Chevrons(b, g, 2, c);
                break;
            case "speed3":
                Chevrons(b, g, 3, c);
                break;
            case "pause":
                b.FillRoundedRect(g.X(6), g.Y(5), g.L(4), g.L(14), g.L(1.2f), c);
                b.FillRoundedRect(g.X(14), g.Y(5), g.L(4), g.L(14), g.L(1.2f), c);
                break;
            case "arrow":
                b.RoundLine(g.P(4, 12), g.P(15, 12), g.L(3.2f), c);
                b.PathClear();
                b.PathAdd(g.P(13, 5.5f)); b.PathAdd(g.P(21, 12)); b.PathAdd(g.P(13, 18.5f));
                b.PathFill(c);
                break;
            case "medal":
                // The ribbons are drawn before the disc, which hides their lower ends: the corner
                // (9, 11) is 5 units from the disc's centre, within its radius of 6.5. The two
                // shades keep the ribbons apart where they cross.
                b.FillQuad(g.P(6, 2), g.P(10, 2), g.P(13, 11), g.P(9, 11), Darker(c, 0.7f));
                b.FillQuad(g.P(14, 2), g.P(18, 2), g.P(15, 11), g.P(11, 11), Darker(c, 0.85f));
                b.FillCircle(g.P(12, 15), g.L(6.5f), c);
                b.StrokeCircle(g.P(12, 15), g.L(4.4f), g.L(1.3f), Darker(c, 0.7f));
                break;
            case "heart":
                b.PathClear();
                // The two lobes mirror each other about x = 12. The left arc starts near (3.9,
                // 11.8) and ends at (12.6, 9); the right one starts at (11.4, 9) and ends near
                // (20.1, 11.8). The single point at the bottom then closes both sides.
                b.PathArc(g.P(7.8f, 9), g.L(4.8f), MathF.PI * 0.8f, MathF.PI * 2f, 12);
                b.PathArc(g.P(16.2f, 9), g.L(4.8f), MathF.PI, MathF.PI * 2.2f, 12);
                b.PathAdd(g.P(12, 20.5f));
                b.PathFillAround(g.P(12, 12), c);
                break;
            case "skull":
                b.FillCircle(g.P(12, 10.5f), g.L(8), c);
                b.FillRoundedRect(g.X(7.5f), g.Y(14), g.L(9), g.L(7), g.L(2), c);
                b.FillCircle(g.P(9, 11), g.L(2.2f), dark);
                b.FillCircle(g.P(15, 11), g.L(2.2f), dark);
                b.FillTriangle(g.P(12, 13.5f), g.P(13.2f, 15.6f), g.P(10.8f, 15.6f), dark);
                // These two dark lines part the jaw into teeth; they stop at 21, the jaw's lower
                // edge.
                b.Line(g.P(10.3f, 18), g.P(10.3f, 21), g.L(1), dark);
                b.Line(g.P(13.7f, 18), g.P(13.7f, 21), g.L(1), dark);
                break;
            case "star":
                // The centre sits below 12 because a five-pointed star reaches further up than
                // down. The top is at 12.8 - 10.5 = 2.3 and the lower points at about 12.8 + 8.5 =
                // 21.3, which balances the star in the square.
                Star(b, g.P(12, 12.8f), g.L(10.5f), g.L(4.4f), c);
                break;
            case "mail":
                b.FillRoundedRect(g.X(2.5f), g.Y(5.5f), g.L(19), g.L(13), g.L(2), c);
                b.RoundLine(g.P(4, 7.5f), g.P(12, 13.5f), g.L(1.6f), dark);
                b.RoundLine(g.P(12, 13.5f), g.P(20, 7.5f), g.L(1.6f), dark);
                break;
            case "trophy":
                b.PathClear();
                b.PathAdd(g.P(6.5f, 3.5f)); b.PathAdd(g.P(17.5f, 3.5f)); b.PathAdd(g.P(17, 9));
                // Angles from 0 to pi give the lower half circle here, so the cup's bowl runs from
                // (17, 9) round the bottom to (7, 9).
                b.PathArc(g.P(12, 9), g.L(5), 0f, MathF.PI, 10);
                b.PathFillAround(g.P(12, 9), c);
                b.StrokeCircle(g.P(5.5f, 7.5f), g.L(2.6f), g.L(1.5f), c);
                b.StrokeCircle(g.P(18.5f, 7.5f), g.L(2.6f), g.L(1.5f), c);
                b.FillRoundedRect(g.X(10.8f), g.Y(13.5f), g.L(2.4f), g.L(4.5f), g.L(0.6f), c);
                b.FillRoundedRect(g.X(7), g.Y(18), g.L(10), g.L(3), g.L(1), c);
                Star(b, g.P(12, 8.2f), g.L(2.6f), g.L(1.1f), dark);
                break;
            case "bulb":
                b.FillCircle(g.P(12, 9.5f), g.L(6.8f), c);
                b.FillQuad(g.P(8.6f, 13.5f), g.P(15.4f, 13.5f), g.P(14.5f, 17), g.P(9.5f, 17), c);
                b.FillRoundedRect(g.X(9.2f), g.Y(17.8f), g.L(5.6f), g.L(1.6f), g.L(0.8f), Darker(c, 0.7f));
                b.FillRoundedRect(g.X(9.8f), g.Y(20), g.L(4.4f), g.L(1.6f), g.L(0.8f), Darker(c, 0.7f));
                b.RoundLine(g.P(9.5f, 8.5f), g.P(11, 6.2f), g.L(1.3f), Lighter(c, 0.6f));
                break;
            case "info":
                b.FillCircle(g.P(12, 6.5f), g.L(2.1f), c);
                b.RoundLine(g.P(12, 11), g.P(12, 19), g.L(3.2f), c);
                break;
            case "flame":
                b.PathClear();
                // The round base goes from right to left along the bottom, so the points that
                // follow must run from left to right over the top to keep the outline from
                // crossing itself.
                b.PathArc(g.P(12, 15), g.L(6.5f), 0f, MathF.PI, 14);
                b.PathAdd(g.P(7.5f, 9)); b.PathAdd(g.P(10, 11)); b.PathAdd(g.P(11, 2.5f)); b.PathAdd(g.P(16, 8.5f)); b.PathAdd(g.P(17.5f, 11));
                b.PathFillAround(g.P(12, 13), c);
                b.FillCircle(g.P(12, 16.5f), g.L(3), Darker(c, 0.7f));
                break;
            case "chart":
                // All three bars end at y = 20, so top plus height must stay 20 when a bar is
                // changed.
                b.FillRoundedRect(g.X(4), g.Y(12), g.L(4), g.L(8), g.L(1), c);
                b.FillRoundedRect(g.X(10), g.Y(5), g.L(4), g.L(15), g.L(1), c);
                b.FillRoundedRect(g.X(16), g.Y(9), g.L(4), g.L(11), g.L(1), c);
                break;
            case "cards":
                // The tilted rear card is drawn first and darker, so the upright one stands out in
                // front of it.
                b.FillQuad(g.P(3.5f, 7), g.P(12, 4.5f), g.P(15, 17), g.P(6.5f, 19.5f), Darker(c, 0.7f));
                b.FillRoundedRect(g.X(10), g.Y(4), g.L(10), g.L(15), g.L(2), c);
                Star(b, g.P(15, 11.5f), g.L(3.6f), g.L(1.5f), dark);
                break;
            case "arrowdown":
            case "arrowup":
            {
                // a fat arrow with a dark edge, so it reads over any colour
                bool up = id == "arrowup";
                // Mirrors a height about the middle of the grid for the upward arrow: the tip at
                // 22.5 moves to 1.5 and the shaft's end at 2 moves to 22. Mirroring also reverses
                // the direction in which the corners turn, so the path calls get both directions.
                float f(float gy) => up ? 24 - gy : gy;
                b.PathClear();
                b.PathAdd(g.P(8, f(2))); b.PathAdd(g.P(16, f(2))); b.PathAdd(g.P(16, f(12))); b.PathAdd(g.P(21.5f, f(12)));
                b.PathAdd(g.P(12, f(22.5f))); b.PathAdd(g.P(2.5f, f(12))); b.PathAdd(g.P(8, f(12)));
                // Stroke and fill use the same path, with no PathClear between them. The fill
                // comes second, so it covers the part of the stroke that falls inside the outline
                // and leaves a dark rim.
                b.PathStroke(dark, g.L(2.4f), closed: true);
                b.PathFill(c);
                break;
            }
            case "music":
                // two quavers joined by a beam
                b.FillCircle(g.P(7, 18), g.L(3.2f), c);
                b.FillCircle(g.P(17, 16), g.L(3.2f), c);
                b.RoundLine(g.P(9.6f, 18), g.P(9.6f, 6), g.L(2.2f), c);
                b.RoundLine(g.P(19.6f, 16), g.P(19.6f, 4), g.L(2.2f), c);
                b.FillQuad(g.P(8.5f, 5), g.P(20.7f, 2.8f), g.P(20.7f, 6.6f), g.P(8.5f, 8.8f), c);
                break;
            case "sound":
                // a speaker and two waves
                b.FillRoundedRect(g.X(3), g.Y(9), g.L(5), g.L(6), g.L(1), c);
                b.FillQuad(g.P(7, 9), g.P(13, 4), g.P(13, 20), g.P(7, 15), c);
                // Two arcs about the cone's mouth at (13, 12), with radii 4.5 and 8.5, each
                // spanning 0.9 radians above and below the rightward direction.
                for (int wave = 0; wave < 2; wave++)
                {
                    b.PathClear();
                    b.PathArc(g.P(13, 12), g.L(4.5f + wave * 4f), -0.9f, 0.9f, 10);
                    b.PathStroke(c, g.L(2.2f), closed: false);
                }
                break;
            case "person":
                b.FillCircle(g.P(12, 7.5f), g.L(4.5f), c);
                b.FillRoundedRect(g.X(4.5f), g.Y(13.5f), g.L(15), g.L(8.5f), g.L(4.2f), c);
                break;
            default:
                // The difficulty's number becomes an index into Tier, so it must lie between 0 and
                // 3. The other two drawers take no Grid; X(0), Y(0) and L(1) hand them its origin
                // and unit size. ArcanaIcons gets whatever is left, ids unknown to Has included.
                if (MapNames.TryReadIcon(id, out var difficulty, out int map)) MapThumb(b, g, (int)difficulty, map, c);
                else if (EquipmentIcons.Has(id)) EquipmentIcons.Draw(b, id, g.X(0), g.Y(0), g.L(1), c, dark);
                else ArcanaIcons.Draw(b, id, g.X(0), g.Y(0), g.L(1), c, dark);
                break;
        }
    }

    /// <summary>
    /// Converts grid units to pixels. P, X and Y give positions and add the origin; L gives lengths
    /// and only scales. With x = 100 and u = 2, X(3) is 106 but L(3) is 6, so swapping them shifts
    /// or stretches a shape.
    /// </summary>
    private readonly struct Grid(float x, float y, float u)
    {
        public Vector2 P(float gx, float gy) => new(x + gx * u, y + gy * u);
        public float X(float gx) => x + gx * u;
        public float Y(float gy) => y + gy * u;
        public float L(float units) => units * u;
    }

    /// <summary>
    /// The five face of a die; the outer pips lie 4.5 units from the centre on both axes.
    /// </summary>
    private static readonly (float, float)[] DicePips = { (7.5f, 7.5f), (16.5f, 7.5f), (12, 12), (7.5f, 16.5f), (16.5f, 16.5f) };

    /// <summary>
    /// Scales the colour channels and keeps alpha, which leaves a premultiplied colour valid for k
    /// from 0 to 1. A larger k could pass 255, and the byte cast does not clamp.
    /// </summary>
    public static Color Darker(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>
    /// Moves each channel towards alpha, not 255, because white at alpha A is (A, A, A, A) when
    /// premultiplied. With A = 128, R = 64 and k = 0.5 the result is 64 + 64 * 0.5 = 96. For k from
    /// 0 to 1 a channel that starts within alpha stays within it.
    /// </summary>
    public static Color Lighter(Color c, float k) =>
        new((byte)(c.R + (c.A - c.R) * k), (byte)(c.G + (c.A - c.G) * k), (byte)(c.B + (c.A - c.B) * k), c.A);

    private static void Gear(Batch2D b, Grid g, Color c, Color hole)
    {
        var centre = g.P(12, 12);
        const int Teeth = 8;
        b.PathClear();
        for (int i = 0; i < Teeth; i++)
        {
            float a = i * MathF.PI * 2f / Teeth;
            // Half of a tooth's 45 degree share, 22.5 degrees. The factor 0.95 puts the roots
            // about 21.4 degrees either side of the tooth's middle, and 0.42 puts the top corners
            // about 9.5 degrees either side, so the flanks slope and a short root remains between
            // neighbours.
            float half = MathF.PI / Teeth;
            // each tooth: up the flank, across the top, down the other flank, along the root
            AddPolar(b, centre, g.L(7.2f), a - half * 0.95f);
            AddPolar(b, centre, g.L(10.5f), a - half * 0.42f);
            AddPolar(b, centre, g.L(10.5f), a + half * 0.42f);
            AddPolar(b, centre, g.L(7.2f), a + half * 0.95f);
        }
        b.PathFillAround(centre, c);
        // The hole is painted over the filled gear in the detail colour, not cut out, so the
        // background does not show through it as through a gap.
        b.FillCircle(centre, g.L(3.2f), hole);
    }

    /// <summary>
    /// Appends to the current path without clearing it, so the caller starts the path. Angle 0
    /// points right, and growing angles turn clockwise on screen because y runs downward.
    /// </summary>
    internal static void AddPolar(Batch2D b, Vector2 c, float r, float a) => b.PathAdd(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);

    /// <summary>
    /// Fills a five-pointed star; centre and radii are in pixels, so callers convert from grid
    /// units first. It clears the batch's current path, so a caller must finish its own path before
    /// calling.
    /// </summary>
    internal static void Star(Batch2D b, Vector2 centre, float outer, float inner, Color c)
    {
        b.PathClear();
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees. Even steps are tips and odd ones notches: i
            // = 0 is the top tip, i = 1 the notch at -54 degrees.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            AddPolar(b, centre, i % 2 == 0 ? outer : inner, a);
        }
        b.PathFillAround(centre, c);
    }

    private static void Chevrons(Batch2D b, Grid g, int count, Color c)
    {
        // play-style triangles side by side, the group centred
        float w = 8f, gap = 0.5f;
        // Each triangle after the first is pulled back by 2.5 units, so neighbours overlap by 2.
        // For three the total is 24 + 1 - 5 = 20, which puts x0 at 2 and the last tip at 22.
        float total = count * w + (count - 1) * gap - (count - 1) * 2.5f;
        float x0 = 12f - total / 2f;
        for (int i = 0; i < count; i++)
        {
            // The step is 6 units, giving 2, 8 and 14 for three triangles. Its 2.5 must match the
            // one in total, or the group drifts off centre.
            float x = x0 + i * (w + gap - 2.5f);
            b.FillTriangle(g.P(x, 5), g.P(x + w, 12), g.P(x, 19), c);
        }
    }

    /// <summary>A tiny board: the tier colour behind a 3 x 3 grid of tiles, the map's road, and pips for the tier.</summary>
    private static void MapThumb(Batch2D b, Grid g, int tier, int map, Color c)
    {
        // The table's colours are opaque, so the icon's alpha is applied here; only the alpha of c
        // affects the backing, while its hue goes to tiles, road and pips.
        var back = Tier[tier] * (c.A / 255f);
        b.FillRoundedRect(g.X(1), g.Y(1), g.L(22), g.L(22), g.L(4), back);
        var tile = c * 0.9f;
        var road = Darker(c, 0.45f);
        // which of the nine cells the road runs through, per map of a tier: straight, bent, U-turn
        ReadOnlySpan<int> cells = map switch
        {
            0 => [3, 4, 5],
            1 => [1, 4, 5],
            _ => [0, 3, 4, 5, 2],
        };
        for (int r = 0; r < 3; r++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Cells are numbered row by row from the top left, so row 1, column 2 is cell 5,
                // the middle of the right edge. The road lists above use the same numbering.
                int idx = r * 3 + col;
                bool isRoad = cells.Contains(idx);
                // Tiles of 4.4 units at a pitch of 5.2 leave gaps of 0.8. The last row ends at 3 +
                // 10.4 + 4.4 = 17.8, which keeps the strip below free for the pips.
                b.FillRoundedRect(g.X(3.5f + col * 5.2f), g.Y(3 + r * 5.2f), g.L(4.4f), g.L(4.4f), g.L(1), isRoad ? road : tile);
            }
        }
        // Tier 0 still gets one pip, so the count is tier + 1.
        for (int i = 0; i <= tier; i++)
        {
            // Half the row's width is taken off the middle to centre it: tier 1 gives pips at 10.4
            // and 13.6, tier 3 at 7.2, 10.4, 13.6 and 16.8.
            float px = 12f - tier * 1.6f + i * 3.2f;
            b.FillCircle(g.P(px, 20), g.L(1.1f), c);
        }
    }
}
