/*
 * Turns an arcana card id into a few filled and stroked shapes on a Batch2D. Draw reads the id,
 * maps grid coordinates to pixels and picks one case, and the private helpers draw the motifs that
 * need directions or a path worked out. No state is kept here, but all shapes share the batch's
 * single current path, so a path begun with PathClear must be filled or stroked before another
 * shape is drawn. Within an icon, later shapes paint over earlier ones, so the order of calls is
 * part of the picture.
 */
using Microsoft.Xna.Framework;
using Quillmarsh.Economy;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// The icons of the 22 arcana cards (their ids from <see cref="ArcanaCardIcon"/>), on the same 24-unit grid as the other
/// icons: each one shows what the card does (a crit burst on a sword, an hourglass for casting, a drop of
/// blood, three arrows, a bomb ...), so a card reads at a glance in the collection row.
/// </summary>
public static class ArcanaIcons
{
    /// <summary>
    /// Uses the same TryRead test as Draw, so a false here means Draw would leave the space blank.
    /// </summary>
    public static bool Has(string id) => ArcanaCardIcon.TryRead(id, out _);

    /// <summary>Draws the card icon; (x, y) is the grid's corner and u one grid unit in pixels.</summary>
    public static void Draw(Batch2D b, string id, float x, float y, float u, Color c, Color dark)
    {
        // An id that cannot be read draws nothing and raises no error.
        if (!ArcanaCardIcon.TryRead(id, out var card)) return;
        // P gives a position (corner added) and L a bare length (scale only). With x = 100 and u =
        // 2, P(5, 19) has X = 110 while L(5) is 10.
        Vector2 P(float gx, float gy) => new(x + gx * u, y + gy * u);
        float L(float n) => n * u;
        var soft = Icons.Darker(c, 0.7f);
        // There is no default case: a card type shows something only if it has a case here.
        switch (card)
        {
            case ArcanaCardType.Melee_CritChance:
                Sword(b, P(5, 19), P(17, 7), u, c);
                Icons.Star(b, P(18.5f, 5.5f), L(5), L(2), c);
                break;
            case ArcanaCardType.Range_CritChance:
                Arrow(b, P(4, 20), P(16, 8), u, c);
                Icons.Star(b, P(18.5f, 5.5f), L(5), L(2), c);
                break;
            case ArcanaCardType.Magic_CastCD:
                b.FillTriangle(P(6, 4), P(18, 4), P(12, 12), c);
                b.FillTriangle(P(12, 12), P(18, 20), P(6, 20), soft);
                b.RoundLine(P(5, 3.5f), P(19, 3.5f), L(1.8f), c);
                b.RoundLine(P(5, 20.5f), P(19, 20.5f), L(1.8f), c);
                break;
            case ArcanaCardType.All_KillGoldBoost:
                b.FillCircle(P(10, 14), L(7.5f), c);
                // The dark ring has to follow the disc, which would otherwise cover it.
                b.StrokeCircle(P(10, 14), L(5), L(1.3f), dark);
                b.RoundLine(P(18, 11), P(18, 3.5f), L(2.4f), c);
                b.FillTriangle(P(14.5f, 6.5f), P(18, 2), P(21.5f, 6.5f), c);
                break;
            case ArcanaCardType.Swordsman_Bash:
                Sword(b, P(6, 18), P(17, 7), u, c);
                for (int i = 0; i < 3; i++)
                {
                    // The angles are -0.4, 0.3 and 1.0 radians. The sine is subtracted because y
                    // points down, so positive angles rise. The + 2 puts the centre of the rays at
                    // (17, 9), just below the sword's tip, and each runs from 3 to 6 units out.
                    float a = -0.4f + i * 0.7f;
                    b.RoundLine(P(17 + 3 * MathF.Cos(a), 7 - 3 * MathF.Sin(a) + 2), P(17 + 6 * MathF.Cos(a), 7 - 6 * MathF.Sin(a) + 2), L(1.6f), c);
                }
                break;
            case ArcanaCardType.Swordsman_Bleeding:
                b.PathClear();
                b.PathAdd(P(12, 2.5f));
                // The arc runs clockwise from the right shoulder, about (18.1, 12.8), through the
                // bottom to the left one, about (5.9, 12.8). Filling joins both ends to the point
                // at the top.
                b.PathArc(P(12, 15), L(6.5f), -0.35f, MathF.PI + 0.35f, 14);
                b.PathFillAround(P(12, 14), c);
                // Multiplying a colour scales its alpha too, which suits the batch's premultiplied
                // colours: the spot is a half-strength tint over the drop.
                b.FillCircle(P(9.5f, 15.5f), L(1.6f), dark * 0.5f);
                break;
            case ArcanaCardType.Archer_MultiShot:
                Arrow(b, P(4, 20), P(12, 4), u, c);
                Arrow(b, P(4, 20), P(20, 12), u, c);
                Arrow(b, P(4, 20), P(17.5f, 6.5f), u, c);
                break;
            case ArcanaCardType.Archer_ASPD:
                Arrow(b, P(6, 12), P(21, 12), u, c);
                b.RoundLine(P(2, 7), P(9, 7), L(1.6f), soft);
                b.RoundLine(P(2, 17), P(9, 17), L(1.6f), soft);
                break;
            case ArcanaCardType.Magician_Split:
                b.FillCircle(P(7, 15), L(3.6f), c);
                b.FillCircle(P(16, 7), L(3.6f), c);
                b.FillCircle(P(17, 17.5f), L(3.6f), c);
                b.RoundLine(P(3, 20), P(7, 15), L(1.6f), soft);
                break;
            case ArcanaCardType.Magician_Burning:
                Flame(b, P, u, c, dark);
                break;
            case ArcanaCardType.AxeMan_Radius:
                b.StrokeCircle(P(12, 12), L(9.5f), L(1.6f), soft);
                b.StrokeCircle(P(12, 12), L(6), L(1.8f), c);
                b.FillCircle(P(12, 12), L(2.5f), c);
                break;
            case ArcanaCardType.AxeMan_Bounce:
                b.RoundLine(P(3, 18), P(9, 6), L(2.2f), c);
                b.RoundLine(P(9, 6), P(15, 18), L(2.2f), c);
                b.RoundLine(P(15, 18), P(20, 8), L(2.2f), c);
                b.FillTriangle(P(17, 8.5f), P(21.5f, 5), P(22, 10.5f), c);
                break;
            case ArcanaCardType.CannonMan_ExplosiveCharge:
                b.FillCircle(P(10.5f, 14), L(7.5f), c);
                b.RoundLine(P(15, 8.5f), P(18.5f, 4.5f), L(2), soft);
                Icons.Star(b, P(19.5f, 3.8f), L(3.2f), L(1.3f), c);
                b.RoundLine(P(10.5f, 10), P(10.5f, 14), L(1.5f), dark);
                b.RoundLine(P(10.5f, 14), P(13.5f, 15.5f), L(1.5f), dark);
                break;
            case ArcanaCardType.CannonMan_SplashScaleChance:
                Icons.Star(b, P(12, 12.5f), L(11), L(5.5f), c);
                b.FillCircle(P(12, 12.5f), L(3.2f), dark * 0.6f);
                break;
            case ArcanaCardType.MagicSwordMan_SameTargetASPD:
                b.StrokeCircle(P(12, 12), L(7.5f), L(2), c);
                b.FillCircle(P(12, 12), L(2.4f), c);
                b.RoundLine(P(12, 1.5f), P(12, 6.5f), L(2), c);
                b.RoundLine(P(12, 17.5f), P(12, 22.5f), L(2), c);
                b.RoundLine(P(1.5f, 12), P(6.5f, 12), L(2), c);
                b.RoundLine(P(17.5f, 12), P(22.5f, 12), L(2), c);
                break;
            case ArcanaCardType.MagicSwordMan_AttackNTimes:
                b.StrokeCircle(P(12, 12), L(8), L(3.2f), c);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3f;
                    // The teeth stand 60 degrees apart. Their base corners, at radius 8.5, are
                    // sunk in the ring, which covers radii 6.4 to 9.6, so no gap shows; the tips
                    // reach 11.5.
                    b.FillTriangle(P(12 + 8.5f * MathF.Cos(a - 0.3f), 12 + 8.5f * MathF.Sin(a - 0.3f)),
                        P(12 + 11.5f * MathF.Cos(a), 12 + 11.5f * MathF.Sin(a)), P(12 + 8.5f * MathF.Cos(a + 0.3f), 12 + 8.5f * MathF.Sin(a + 0.3f)), c);
                }
                break;
            case ArcanaCardType.Berserker_RageASPD:
                b.PathClear();
                // The bolt is not convex, so the point order matters. These points run
                // anticlockwise, so PathFill reverses them and fans its triangles from the last
                // one, (13, 10), from which the whole bolt can be seen. Fanned from (14, 2)
                // instead, triangles would spill outside the outline.
                b.PathAdd(P(14, 2)); b.PathAdd(P(5, 13.5f)); b.PathAdd(P(11, 13.5f)); b.PathAdd(P(9, 22));
                b.PathAdd(P(19, 10)); b.PathAdd(P(13, 10));
                b.PathFill(c);
                break;
            case ArcanaCardType.Berserker_RageDMG:
                Sword(b, P(4, 20), P(19, 5), u, c);
                // Mirrors the first sword about x = 12; drawn second, its softer blade lies on top
                // where they cross.
                Sword(b, P(20, 20), P(5, 5), u, soft);
                break;
            case ArcanaCardType.SpearMan_SpearLifeTime:
                b.RoundLine(P(3, 21), P(17, 7), L(2), c);
                b.FillTriangle(P(15, 5), P(21.5f, 2.5f), P(19, 9), c);
                b.StrokeCircle(P(7, 7), L(4.5f), L(1.5f), soft);
                b.RoundLine(P(7, 7), P(7, 4.5f), L(1.3f), soft);
                b.RoundLine(P(7, 7), P(9, 8), L(1.3f), soft);
                break;
            case ArcanaCardType.SpearMan_SpearBounce:
                b.RoundLine(P(3, 15), P(15, 15), L(2), c);
                b.FillTriangle(P(14, 12), P(20, 15), P(14, 18), c);
                b.PathClear();
                // From π to 2π with y down is the upper half: (5, 10) over (12, 3) to (19, 10).
                // The stroke stays open, or a line would join the two ends.
                b.PathArc(P(12, 10), L(7), MathF.PI, MathF.PI * 2f, 12);
                b.PathStroke(soft, L(1.6f), closed: false);
                b.FillTriangle(P(3, 11), P(5, 7), P(7, 11), soft);
                break;
            case ArcanaCardType.Wizard_SummonDouble:
                Meteor(b, P(8, 15), u, c, soft);
                Meteor(b, P(17, 9), u, c, soft);
                break;
            case ArcanaCardType.Wizard_Casting:
                b.StrokeCircle(P(12, 12), L(9.5f), L(1.6f), c);
                Icons.Star(b, P(12, 12.5f), L(7.5f), L(3), c);
                break;
        }
    }

    /// <summary>
    /// Takes hilt and tip in pixels, already through P, and u for its own sizes. The two must
    /// differ, since a zero vector cannot be normalised, and lie more than 4 units apart for the
    /// blade to point forwards.
    /// </summary>
    private static void Sword(Batch2D b, Vector2 hilt, Vector2 tip, float u, Color c)
    {
        var d = tip - hilt;
        d.Normalize();
        var n = new Vector2(-d.Y, d.X);
        // The guard sits 4 units along from the hilt whatever the sword's length: hilt (5, 19) and
        // tip (17, 7) put it near (7.8, 16.2). The unit normal n makes the crossbar 6.4 units wide
        // at any angle.
        var guard = hilt + d * 4f * u;
        b.RoundLine(guard, tip, 2.6f * u, c);
        b.RoundLine(guard - n * 3.2f * u, guard + n * 3.2f * u, 1.8f * u, c);
        b.RoundLine(hilt, guard, 1.8f * u, Icons.Darker(c, 0.75f));
    }

    /// <summary>
    /// Tail and tip are distinct pixel positions. Head and feathers have fixed sizes in grid units,
    /// so only the shaft stretches with the distance.
    /// </summary>
    private static void Arrow(Batch2D b, Vector2 tail, Vector2 tip, float u, Color c)
    {
        var d = tip - tail;
        d.Normalize();
        var n = new Vector2(-d.Y, d.X);
        // The shaft stops 2 units short, so its round end does not blunt the point of the head.
        b.RoundLine(tail, tip - d * 2f * u, 1.6f * u, c);
        b.FillTriangle(tip, tip - d * 4.5f * u + n * 2.6f * u, tip - d * 4.5f * u - n * 2.6f * u, c);
        b.RoundLine(tail, tail + d * 2.5f * u + n * 2f * u, 1.2f * u, c);
        b.RoundLine(tail, tail + d * 2.5f * u - n * 2f * u, 1.2f * u, c);
    }

    /// <summary>
    /// Takes the caller's P, because its outline is written in grid coordinates, while radii are
    /// scaled by u here.
    /// </summary>
    private static void Flame(Batch2D b, Func<float, float, Vector2> P, float u, Color c, Color dark)
    {
        b.PathClear();
        b.PathAdd(P(12, 2));
        b.PathAdd(P(17, 9)); b.PathAdd(P(18.5f, 14));
        b.PathArc(P(12, 15), 6.5f * u, 0f, MathF.PI, 12);
        // (9, 12) is a notch, so the fill must fan from a centre that sees every point. From (12,
        // 15) the line past the notch reaches y = 9.5 at x = 6.5, so the neighbour at (6.5, 10)
        // only just clears it; check this when moving any of them.
        b.PathAdd(P(6.5f, 10)); b.PathAdd(P(9, 12)); b.PathAdd(P(10, 7));
        b.PathFillAround(P(12, 15), c);
        b.FillCircle(P(12, 17), 2.8f * u, dark * 0.45f);
    }

    private static void Meteor(Batch2D b, Vector2 centre, float u, Color c, Color trail)
    {
        var back = new Vector2(-1f, 1f);
        back.Normalize();
        // The trail runs 7 units down and to the left, and goes first so that the head covers its
        // start.
        b.RoundLine(centre, centre + back * 7f * u, 2.4f * u, trail);
        b.FillCircle(centre, 3.6f * u, c);
    }
}
