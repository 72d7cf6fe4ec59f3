using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;

namespace Quillmarsh.Tests.Journey;

/// <summary>
/// Plays a battle the way a player with a mouse does: presses the card button when the gold is there and
/// drags each card in the hand onto the free tile nearest a road, and clicks the first arcana card of each
/// offer once it is dealt. No shortcut into the managers.
/// </summary>
public sealed class MousePlayer
{
    private readonly TestGame g;

    public MousePlayer(TestGame g) => this.g = g;

    public int CardsBought { get; private set; }
    public int CardsPlaced { get; private set; }
    public int ArcanaCardsTaken { get; private set; }

    /// <summary>One look at the battle: buy if the gold is there, then place what the hand holds.</summary>
    public void Act()
    {
        var b = g.B;
        var arcana = b.UIManager.ArcanaCardPanel;
        if (arcana.IsOpen)
        {
            // the offer holds the battle (and covers the hand) until a card is taken
            if (arcana.IsDealt)
            {
                g.Click(arcana.ThreeCards[0].Button.Name);
                ArcanaCardsTaken++;
            }
            return;
        }
        var panel = b.UnitManager.BottomPanel!;
        if (b.DataManager.Gold >= b.UnitManager.Get_RandomUnitCardCost() && !b.UIManager.UnitCardPanel.Get_InventoryIsFull() && Free_Tile() != null)
        {
            g.Click(panel.RandomUnitPurchaseButton.Name);
            CardsBought++;
        }
        foreach (var card in b.UIManager.UnitCardPanel.UnitCards)
        {
            if (!card.IsInUse) continue;
            var tile = Free_Tile();
            if (tile == null) break;
            var s = g.World.ActiveCamera!.WorldToScreen(tile.Position);
            var canvas = g.World.Canvases[0].ScreenToCanvas(new Vector2(s.X, s.Y));
            g.Drag(TestGame.Centre(card), canvas);
            if (tile.IsTaken) CardsPlaced++;
        }
    }

    /// <summary>The free tile closest to any waypoint of the roads in play.</summary>
    private Tile? Free_Tile()
    {
        var b = g.B;
        Tile? best = null;
        float bestD = float.MaxValue;
        foreach (var t in b.TileManager.TilesDic.Values)
        {
            if (t.IsTaken) continue;
            float d = float.MaxValue;
            foreach (var route in b.MapManager.EnemyWayPointPositions)
                for (int i = 0; i + 1 < route.Count; i++) d = MathF.Min(d, SegmentDistance(t.Position, route[i], route[i + 1]));
            if (d < bestD || (d == bestD && best != null && t.Index < best.Index)) { bestD = d; best = t; }
        }
        return best;
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 c)
    {
        var ab = new Vector2(c.X - a.X, c.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len = ab.LengthSquared();
        float k = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / len, 0f, 1f);
        return Vector2.Distance(ap, ab * k);
    }
}
