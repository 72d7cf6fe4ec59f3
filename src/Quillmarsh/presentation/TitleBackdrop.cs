using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The title's living background: a board in the battle's colours, a road around it with enemies walking,
/// a handful of defenders on their tiles throwing shots at them, all under a veil so the name reads first.
/// It moves by the clock alone (nothing in it touches the game's state), and drifts gently up and down.
/// </summary>
public sealed class TitleBackdrop : Widget, IUpdatable
{
    public const int Cells = 9;          // a 7 x 7 board inside a ring of road
    public const float Cell = 112f;
    public const float EnemySpeed = 150f; // canvas units a second along the road
    public const int EnemyCount = 9;
    public const float ShotSeconds = 0.28f;
    public const float ShotEvery = 0.7f;

    private readonly Widget board;
    private readonly Image[] enemies = new Image[EnemyCount];
    private readonly float[] enemyAt = new float[EnemyCount];
    private readonly float[] enemyHit = new float[EnemyCount];
    private readonly List<(UnitBadge Badge, Vector2 Centre, float Next)> defenders = new();
    private readonly List<Shot> shots = new();
    private readonly float roadLength;
    private float time;

    private sealed class Shot
    {
        public Image Dot = null!;
        public Vector2 From;
        public int Target;
        public float T;
    }

    /// <summary>The enemies' way round, clockwise from the top-left corner, through the middle of the road cells.</summary>
    private static readonly Vector2[] Corners =
    {
        new(Cell / 2f, Cell / 2f), new(Cells * Cell - Cell / 2f, Cell / 2f),
        new(Cells * Cell - Cell / 2f, Cells * Cell - Cell / 2f), new(Cell / 2f, Cells * Cell - Cell / 2f),
    };

    public TitleBackdrop(Widget parent) : base(parent, "TitleBackdrop", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        float size = Cells * Cell;
        board = new Widget(this, "TitleBoard", (Canvas.ReferenceWidth - size) / 2f, 250f, size, size);
        _ = new Image(board, "Ground", -24, -24, size + 48, size + 48) { Color = BoardLook.Ground, CornerRadius = 36f, BorderColor = BoardLook.GroundEdge, BorderWidth = 6f };
        for (int y = 0; y < Cells; y++)
            for (int x = 0; x < Cells; x++)
            {
                bool road = x == 0 || y == 0 || x == Cells - 1 || y == Cells - 1;
                _ = new Image(board, "Cell", x * Cell + 4, y * Cell + 4, Cell - 8, Cell - 8)
                {
                    Color = road ? BoardLook.Road : BoardLook.Tile,
                    BorderColor = road ? BoardLook.RoadEdge : BoardLook.GroundEdge,
                    BorderWidth = 2f,
                    CornerRadius = 10f,
                };
            }
        _ = new Image(board, "Portal", 8, 8, Cell - 16, Cell - 16) { IsCircle = true, Color = BoardLook.PortalCore, BorderColor = BoardLook.PortalRing, BorderWidth = 8f };

        // a few defenders of different kinds and grades, placed as a player might
        (int x, int y, UnitType kind, UnitGrade grade)[] placed =
        {
            (1, 1, UnitType.Archer, UnitGrade.S), (3, 1, UnitType.Magician, UnitGrade.A), (6, 2, UnitType.CannonMan, UnitGrade.SS),
            (1, 4, UnitType.Swordsman, UnitGrade.B), (4, 4, UnitType.Wizard, UnitGrade.R), (7, 5, UnitType.SpearMan, UnitGrade.SSS),
            (2, 7, UnitType.AxeMan, UnitGrade.C), (5, 7, UnitType.Berserker, UnitGrade.RR), (7, 7, UnitType.MagicSwordMan, UnitGrade.L),
        };
        for (int i = 0; i < placed.Length; i++)
        {
            var (x, y, kind, grade) = placed[i];
            var badge = new UnitBadge(board, "TitleUnit_" + kind, x * Cell + 10, y * Cell + 6, Cell - 20);
            badge.Set(kind, grade);
            defenders.Add((badge, new Vector2(x * Cell + Cell / 2f, y * Cell + Cell / 2f), 0.15f * i));
        }

        roadLength = 4f * (Cells - 1) * Cell;
        for (int i = 0; i < EnemyCount; i++)
        {
            var colour = EnemyLooks.NormalBody[i % EnemyLooks.NormalBody.Length];
            enemies[i] = new Image(board, "TitleEnemy", 0, 0, 64, 64) { IsCircle = true, Color = colour, BorderColor = Rgba.Lerp(colour, Palette.Background, 0.4f), BorderWidth = 4f, Shadow = 4f };
            _ = new Image(enemies[i], "EyeL", 16, 18, 12, 14) { IsCircle = true, Color = EnemyLooks.Eye };
            _ = new Image(enemies[i], "EyeR", 36, 18, 12, 14) { IsCircle = true, Color = EnemyLooks.Eye };
            enemyAt[i] = i * roadLength / EnemyCount;
        }
        for (int i = 0; i < 12; i++)
        {
            var dot = new Image(board, "TitleShot", 0, 0, 22, 22) { IsCircle = true, Color = Palette.Gold, BorderColor = Palette.Text, BorderWidth = 3f };
            dot.SetActive(false);
            shots.Add(new Shot { Dot = dot, Target = -1 });
        }
        _ = new Image(this, "TitleVeil", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background.WithAlpha(0.5f) };
        Place();
    }

    /// <summary>The point at a distance along the road loop.</summary>
    private Vector2 RoadPoint(float d)
    {
        d %= roadLength;
        if (d < 0) d += roadLength;
        float side = (Cells - 1) * Cell;
        int leg = (int)(d / side);
        float t = (d - leg * side) / side;
        return Vector2.Lerp(Corners[leg], Corners[(leg + 1) % 4], t);
    }

    public void Update() => Advance(World.Clock.UnscaledDeltaTime);

    /// <summary>Moves everything on by some seconds (the screen's own clock; tests drive it directly).</summary>
    public void Advance(float dt)
    {
        if (!ActiveInHierarchy || dt <= 0f) return;
        time += dt;
        for (int i = 0; i < EnemyCount; i++)
        {
            enemyAt[i] += EnemySpeed * dt;
            enemyHit[i] = MathF.Max(0f, enemyHit[i] - dt);
        }
        for (int i = 0; i < defenders.Count; i++)
        {
            var d = defenders[i];
            if (time < d.Next) continue;
            defenders[i] = (d.Badge, d.Centre, time + ShotEvery + 0.05f * (i % 3));
            Fire(d.Centre, Nearest(d.Centre));
        }
        foreach (var s in shots)
        {
            if (s.Target < 0) continue;
            s.T += dt / ShotSeconds;
            if (s.T >= 1f)
            {
                enemyHit[s.Target] = 0.18f;
                s.Target = -1;
                s.Dot.Hide();
            }
        }
        Place();
    }

    private int Nearest(Vector2 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < EnemyCount; i++)
        {
            float d = Vector2.DistanceSquared(RoadPoint(enemyAt[i]), p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private void Fire(Vector2 from, int target)
    {
        foreach (var s in shots)
        {
            if (s.Target >= 0) continue;
            s.From = from;
            s.Target = target;
            s.T = 0f;
            s.Dot.Show();
            return;
        }
    }

    private void Place()
    {
        // the whole board breathes a little, up and down, over about six seconds
        board.Y = 250f + MathF.Sin(time * 1.05f) * 10f;
        for (int i = 0; i < EnemyCount; i++)
        {
            var p = RoadPoint(enemyAt[i]);
            var e = enemies[i];
            float bob = MathF.Abs(MathF.Sin(time * 7f + i)) * 5f;
            e.X = p.X - e.Width / 2f;
            e.Y = p.Y - e.Height / 2f - bob;
            e.Scale = enemyHit[i] > 0f ? 0.85f : 1f;
        }
        foreach (var s in shots)
        {
            if (s.Target < 0) continue;
            var to = RoadPoint(enemyAt[s.Target]);
            var p = Vector2.Lerp(s.From, to, s.T);
            p.Y -= MathF.Sin(s.T * MathF.PI) * 40f; // a little arc
            s.Dot.X = p.X - s.Dot.Width / 2f;
            s.Dot.Y = p.Y - s.Dot.Height / 2f;
        }
    }

    /// <summary>How many shots are in the air now (for the screen's own checks).</summary>
    public int ShotsInFlight => shots.Count(s => s.Target >= 0);

    public Vector2 EnemyPosition(int i) => new(enemies[i].X, enemies[i].Y);
}
