/*
 * Paints one equipment icon per call by issuing filled paths, lines and circles to a Batch2D in
 * back-to-front order, so later shapes cover earlier ones. Icons.Draw comes here from its default
 * branch once Has has accepted the id, passing the grid origin, the size of one unit and two
 * colours already scaled by alpha. Nothing is kept between calls except what is queued in the
 * batch and its current path. An id without a case draws nothing.
 */
using Microsoft.Xna.Framework;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// The equipment pictures: the three slot kinds (sword, shield, ring), the enchant stone, the chest shut and
/// open, and the enchanting hammer, drawn like the other icons on a 24-unit grid from (x, y) in steps of u.
/// </summary>
public static class EquipmentIcons
{
    /// <summary>
    /// Must name the same ids as the cases in Draw: Icons.Draw sends an id that fails here to
    /// ArcanaIcons instead. Note that "arrow_down" is a different icon from the "arrowdown" in
    /// Icons.
    /// </summary>
    public static bool Has(string id) => id is "sword" or "shield" or "ring" or "stone" or "chest" or "chest_open" or "hammer" or "arrow_down";

    public static void Draw(Batch2D b, string id, float x, float y, float u, Color c, Color dark)
    {
        // Maps a grid point to screen pixels, with y growing downward. With x = 100 and u = 2, a
        // gx of 12 lands at 124. Widths and radii do not pass through here, so each is multiplied
        // by u on its own.
        Vector2 P(float gx, float gy) => new(x + gx * u, y + gy * u);
        switch (id)
        {
            case "sword":
                // a blade from the lower left to the upper right, a cross guard and a pommel
                b.PathClear();
                b.PathAdd(P(20.5f, 3.5f)); b.PathAdd(P(19.5f, 7.5f)); b.PathAdd(P(9.5f, 17.5f)); b.PathAdd(P(6.5f, 14.5f)); b.PathAdd(P(16.5f, 4.5f));
                b.PathFill(c);
                b.Line(P(19.5f, 4.5f), P(8.5f, 15.5f), 0.9f * u, Icons.Lighter(c, 0.5f));
                // The guard runs along (6.5, 6.5) and the blade along (-11, 11), which makes them
                // perpendicular.
                b.RoundLine(P(4.5f, 13f), P(11f, 19.5f), 2.4f * u, c);
                b.RoundLine(P(7f, 17f), P(4.5f, 19.5f), 2.2f * u, Icons.Darker(c, 0.75f));
                b.FillCircle(P(3.5f, 20.5f), 1.8f * u, c);
                break;
            case "shield":
                b.PathClear();
                b.PathAdd(P(12, 2.5f)); b.PathAdd(P(20.5f, 5.5f)); b.PathAdd(P(19.5f, 13)); b.PathAdd(P(12, 21.5f)); b.PathAdd(P(4.5f, 13)); b.PathAdd(P(3.5f, 5.5f));
                b.PathFill(c);
                b.PathClear();
                b.PathAdd(P(12, 5.5f)); b.PathAdd(P(17.5f, 7.5f)); b.PathAdd(P(16.8f, 12.5f)); b.PathAdd(P(12, 18)); b.PathAdd(P(7.2f, 12.5f)); b.PathAdd(P(6.5f, 7.5f));
                b.PathStroke(dark, 1.3f * u, closed: true);
                b.Line(P(12, 6), P(12, 17.5f), 1.3f * u, dark);
                break;
            case "ring":
                // The band's circle tops out at y = 14.5 - 6.5 = 8, while the gem reaches down to
                // 9.5, so the gem is drawn second and sits over the band.
                b.StrokeCircle(P(12, 14.5f), 6.5f * u, 2.6f * u, c);
                b.PathClear();
                b.PathAdd(P(12, 2.5f)); b.PathAdd(P(16, 5.5f)); b.PathAdd(P(12, 9.5f)); b.PathAdd(P(8, 5.5f));
                b.PathFill(Icons.Lighter(c, 0.35f));
                b.Line(P(8.5f, 5.5f), P(15.5f, 5.5f), 0.8f * u, dark);
                break;
            case "stone":
                // a cut crystal standing on its point
                b.PathClear();
                b.PathAdd(P(12, 2)); b.PathAdd(P(19, 8)); b.PathAdd(P(16, 21)); b.PathAdd(P(8, 21)); b.PathAdd(P(5, 8));
                b.PathFill(c);
                var facet = Icons.Lighter(c, 0.5f);
                b.Line(P(12, 2.5f), P(12, 20.5f), 0.9f * u, facet);
                b.Line(P(5.5f, 8), P(12, 11), 0.9f * u, facet);
                b.Line(P(18.5f, 8), P(12, 11), 0.9f * u, facet);
                break;
            case "chest":
            case "chest_open":
                // Both ids share the body, seam, straps and lock plate below; only the lid
                // differs.
                bool open = id == "chest_open";
                // The glow has a fixed colour, so it is scaled by the alpha of c to fade with the
                // icon: 0.55 at full alpha, about 0.28 at half. It goes down first, and the lid
                // and body then cover parts of it.
                if (open)
                {
                    // the lid thrown back, a glow rising from inside
                    b.FillCircle(P(12, 10), 7.5f * u, new Color(255, 236, 160) * (c.A / 255f * 0.55f));
                    b.PathClear();
                    b.PathAdd(P(4, 9)); b.PathAdd(P(6, 3)); b.PathAdd(P(18, 3)); b.PathAdd(P(20, 9));
                    b.PathFill(Icons.Darker(c, 0.8f));
                }
                else
                {
                    // The closed lid spans y 5 to 11.5 and overlaps the body, which starts at 11,
                    // so no gap shows; the dark seam is then drawn over the join.
                    b.FillRoundedRect(P(3, 5).X, P(3, 5).Y, 18 * u, 6.5f * u, 2.5f * u, Icons.Darker(c, 0.85f));
                }
                b.FillRoundedRect(P(3, 11).X, P(3, 11).Y, 18 * u, 10 * u, 1.5f * u, c);
                b.Line(P(3, 11.5f), P(21, 11.5f), 1.2f * u, dark);
                b.Line(P(7, 11), P(7, 21), 1.1f * u, Icons.Darker(c, 0.7f));
                b.Line(P(17, 11), P(17, 21), 1.1f * u, Icons.Darker(c, 0.7f));
                b.FillRoundedRect(P(10.5f, 10).X, P(10.5f, 10).Y, 3 * u, 4 * u, 0.8f * u, dark);
                break;
            case "arrow_down":
                b.PathClear();
                b.PathAdd(P(3, 6)); b.PathAdd(P(21, 6)); b.PathAdd(P(12, 19));
                b.PathFill(c);
                break;
            case "hammer":
                // The handle comes first because its upper end lies inside the head, which covers
                // it.
                b.RoundLine(P(6, 20), P(14.5f, 9.5f), 2.2f * u, Icons.Darker(c, 0.7f));
                b.PathClear();
                b.PathAdd(P(10, 6)); b.PathAdd(P(15, 2)); b.PathAdd(P(22, 9)); b.PathAdd(P(18, 13));
                b.PathFill(c);
                b.Line(P(12.5f, 4), P(20, 11), 1f * u, dark);
                break;
        }
    }
}
