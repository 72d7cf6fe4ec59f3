using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>A unit mesh: positions with normals and a triangle list, made once and reused.</summary>
public sealed class Mesh
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly int[] Indices;
    /// <summary>Lowest point of the shape (for the ground shadow).</summary>
    public readonly float MinY;

    public Mesh(List<Vector3> p, List<Vector3> n, List<int> i)
    {
        Positions = p.ToArray();
        Normals = n.ToArray();
        Indices = i.ToArray();
        MinY = Positions.Length == 0 ? 0 : Positions.Min(v => v.Y);
    }
}

/// <summary>
/// The shapes a look can name, each a unit shape centred on the origin (flat shapes lie in the XZ plane
/// facing up). Triangles wind clockwise seen from outside, as the left-handed world wants. Capsules and
/// rings depend on their proportions, so they are kept per rounded proportion rather than stretched.
/// </summary>
public sealed class MeshLibrary
{
    private readonly Mesh?[] fixedMeshes = new Mesh?[(int)ShapeKind.Gem + 1];
    private readonly Mesh?[] smallMeshes = new Mesh?[(int)ShapeKind.Gem + 1];
    private readonly Dictionary<int, Mesh> capsules = new();
    private readonly Dictionary<int, Mesh> smallCapsules = new();
    private readonly Dictionary<int, Mesh> rings = new();

    public MeshLibrary()
    {
        // Tessellation is for a board seen whole: a shape rarely covers more than a few dozen pixels, and
        // hundreds of them share one frame, so vertices are spent sparingly.
        fixedMeshes[(int)ShapeKind.Box] = Box();
        fixedMeshes[(int)ShapeKind.Cylinder] = Cylinder(20);
        fixedMeshes[(int)ShapeKind.Sphere] = Sphere(16, 10);
        fixedMeshes[(int)ShapeKind.Cone] = Cone(20);
        fixedMeshes[(int)ShapeKind.Quad] = Quad();
        fixedMeshes[(int)ShapeKind.Disc] = Disc(28);
        fixedMeshes[(int)ShapeKind.Wedge] = Wedge();
        fixedMeshes[(int)ShapeKind.Gem] = Gem();
        // for shapes only a few pixels across (eyes, sparks, far enemies): nobody sees the facets
        smallMeshes[(int)ShapeKind.Cylinder] = Cylinder(10);
        smallMeshes[(int)ShapeKind.Sphere] = Sphere(9, 6);
        smallMeshes[(int)ShapeKind.Cone] = Cone(10);
        smallMeshes[(int)ShapeKind.Disc] = Disc(12);
    }

    /// <summary>Below this many pixels across, a shape is drawn with its coarse mesh.</summary>
    public const float SmallPixels = 28f;

    /// <summary>The mesh for a look, coarse when it covers few pixels on screen.</summary>
    public Mesh? Get(Look look, float pixelsAcross)
    {
        if (pixelsAcross >= SmallPixels) return Get(look);
        if (look.Shape == ShapeKind.Capsule)
        {
            int key = CapsuleKey(look);
            if (!smallCapsules.TryGetValue(key, out var m)) smallCapsules[key] = m = Capsule(key / 20f, 9, 2);
            return m;
        }
        int i = (int)look.Shape;
        return i > 0 && i < smallMeshes.Length && smallMeshes[i] is { } small ? small : Get(look);
    }

    private static int CapsuleKey(Look look)
    {
        float across = MathF.Max(MathF.Max(look.Size.X, look.Size.Z), 1e-4f);
        float ratio = Math.Clamp(look.Size.Y / across, 1f, 20f);
        return (int)MathF.Round(ratio * 20f);
    }

    public Mesh? Get(Look look)
    {
        switch (look.Shape)
        {
            case ShapeKind.None:
                return null;
            case ShapeKind.Capsule:
            {
                // the caps stay round: their height in unit space is the radius over the height
                int key = CapsuleKey(look);
                if (!capsules.TryGetValue(key, out var m)) capsules[key] = m = Capsule(key / 20f, 16, 5);
                return m;
            }
            case ShapeKind.Ring:
            {
                int key = (int)MathF.Round(Math.Clamp(look.RingWidth, 0.01f, 1f) * 100f);
                if (!rings.TryGetValue(key, out var m)) rings[key] = m = Ring(key / 100f, 32);
                return m;
            }
            default:
                int i = (int)look.Shape;
                return i >= 0 && i < fixedMeshes.Length ? fixedMeshes[i] : null;
        }
    }

    // ---- builders -----------------------------------------------------------------------------

    private sealed class Builder
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<int> I = new();

        public int V(Vector3 p, Vector3 n)
        {
            P.Add(p);
            N.Add(n);
            return P.Count - 1;
        }

        /// <summary>Adds a triangle, turned if needed so that it winds clockwise seen from the side its normal points to.</summary>
        public void T(int a, int b, int c)
        {
            var pa = P[a];
            var face = Vector3.Cross(P[b] - pa, P[c] - pa);
            var n = N[a] + N[b] + N[c];
            // left-handed, clockwise from outside: the cross product of the edges points inwards
            if (Vector3.Dot(face, n) > 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            T(a, b, c);
            T(a, c, d);
        }

        public Mesh Build() => new(P, N, I);
    }

    private static Mesh Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = b.V(c - u * 0.5f - v * 0.5f, n), e = b.V(c + u * 0.5f - v * 0.5f, n), f = b.V(c + u * 0.5f + v * 0.5f, n), g = b.V(c - u * 0.5f + v * 0.5f, n);
            b.Quad(a, e, f, g);
        }
        return b.Build();
    }

    private static Vector3 Ring(float angle, float r, float y) => new(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);

    private static void Cap(Builder b, int seg, float r, float y, Vector3 n)
    {
        int c = b.V(new Vector3(0, y, 0), n);
        int first = b.P.Count;
        for (int i = 0; i < seg; i++) b.V(Ring(i * MathF.Tau / seg, r, y), n);
        for (int i = 0; i < seg; i++) b.T(c, first + i, first + (i + 1) % seg);
    }

    private static Mesh Cylinder(int seg)
    {
        var b = new Builder();
        int first = b.P.Count;
        for (int i = 0; i < seg; i++)
        {
            float a = i * MathF.Tau / seg;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.V(Ring(a, 0.5f, -0.5f), n);
            b.V(Ring(a, 0.5f, 0.5f), n);
        }
        for (int i = 0; i < seg; i++)
        {
            int j = (i + 1) % seg;
            b.Quad(first + i * 2, first + j * 2, first + j * 2 + 1, first + i * 2 + 1);
        }
        Cap(b, seg, 0.5f, 0.5f, Vector3.UnitY);
        Cap(b, seg, 0.5f, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private static Mesh Cone(int seg)
    {
        var b = new Builder();
        // side normals lean up by the slope (radius 0.5 over height 1)
        float ny = 0.5f / MathF.Sqrt(1.25f), nr = 1f / MathF.Sqrt(1.25f);
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg, am = (a0 + a1) / 2f;
            int p0 = b.V(Ring(a0, 0.5f, -0.5f), new Vector3(MathF.Cos(a0) * nr, ny, MathF.Sin(a0) * nr));
            int p1 = b.V(Ring(a1, 0.5f, -0.5f), new Vector3(MathF.Cos(a1) * nr, ny, MathF.Sin(a1) * nr));
            int tip = b.V(new Vector3(0, 0.5f, 0), new Vector3(MathF.Cos(am) * nr, ny, MathF.Sin(am) * nr));
            b.T(p0, p1, tip);
        }
        Cap(b, seg, 0.5f, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private static Mesh Sphere(int seg, int rings)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi), rr = MathF.Sin(phi);
            for (int i = 0; i <= seg; i++)
            {
                float a = i * MathF.Tau / seg;
                var n = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
                b.V(n * 0.5f, n);
            }
        }
        int row = seg + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < seg; i++)
            {
                int a = r * row + i, c = a + row;
                if (r != 0) b.T(a, a + 1, c + 1);
                if (r != rings - 1) b.T(a, c + 1, c);
            }
        }
        return b.Build();
    }

    /// <summary>A capsule of height 1 and width 1/<paramref name="ratio"/> in unit space, stretched back by the look's size.</summary>
    private static Mesh Capsule(float ratio, int seg, int capRings)
    {
        var b = new Builder();
        // in unit space the width is 1 and the height is 1; after scaling by (w, h, w) with h = ratio * w
        // the caps must be round, so their unit-space height is 0.5 / ratio
        float capH = 0.5f / ratio;
        float halfBody = 0.5f - capH;
        var rows = new List<(float Y, float R, float Ny, float Nr)>();
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI / 2f * r / capRings; // top cap, from the pole down to the equator
            rows.Add((halfBody + MathF.Cos(phi) * capH, MathF.Sin(phi) * 0.5f, MathF.Cos(phi), MathF.Sin(phi)));
        }
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI / 2f + MathF.PI / 2f * r / capRings;
            rows.Add((-halfBody + MathF.Cos(phi) * capH, MathF.Sin(phi) * 0.5f, MathF.Cos(phi), MathF.Sin(phi)));
        }
        int row = seg + 1;
        foreach (var (y, rr, ny, nr) in rows)
        {
            for (int i = 0; i <= seg; i++)
            {
                float a = i * MathF.Tau / seg;
                // normals in unit space must be squashed the opposite way to survive the stretch: we
                // scale the normal's y by the ratio so that after the inverse-transpose they point true
                var n = Vector3.Normalize(new Vector3(MathF.Cos(a) * nr, ny * ratio, MathF.Sin(a) * nr));
                b.V(new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr), n);
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        {
            for (int i = 0; i < seg; i++)
            {
                int a = r * row + i, c = a + row;
                if (r != 0) b.T(a, a + 1, c + 1);
                if (r != rows.Count - 2) b.T(a, c + 1, c);
            }
        }
        return b.Build();
    }

    private static void TwoSided(Builder b, Action<Builder, Vector3, float> face)
    {
        face(b, Vector3.UnitY, 0.0005f);
        face(b, -Vector3.UnitY, -0.0005f);
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        TwoSided(b, (bb, n, y) =>
        {
            int a = bb.V(new Vector3(-0.5f, y, -0.5f), n), c = bb.V(new Vector3(0.5f, y, -0.5f), n);
            int d = bb.V(new Vector3(0.5f, y, 0.5f), n), e = bb.V(new Vector3(-0.5f, y, 0.5f), n);
            bb.Quad(a, c, d, e);
        });
        return b.Build();
    }

    private static Mesh Disc(int seg)
    {
        var b = new Builder();
        TwoSided(b, (bb, n, y) => Cap(bb, seg, 0.5f, y, n));
        return b.Build();
    }

    private static Mesh Ring(float width, int seg)
    {
        var b = new Builder();
        float inner = 0.5f * (1f - Math.Clamp(width, 0.01f, 1f));
        TwoSided(b, (bb, n, y) =>
        {
            int first = bb.P.Count;
            for (int i = 0; i < seg; i++)
            {
                float a = i * MathF.Tau / seg;
                bb.V(Ring(a, 0.5f, y), n);
                bb.V(Ring(a, inner, y), n);
            }
            for (int i = 0; i < seg; i++)
            {
                int j = (i + 1) % seg;
                bb.Quad(first + i * 2, first + j * 2, first + j * 2 + 1, first + i * 2 + 1);
            }
        });
        return b.Build();
    }

    private static Mesh Wedge()
    {
        var b = new Builder();
        // a triangle in XZ (base at the back, point at +Z) pushed up and down along Y
        Vector3 l = new(-0.5f, 0, -0.5f), r = new(0.5f, 0, -0.5f), t = new(0, 0, 0.5f);
        Vector3 up = new(0, 0.5f, 0);
        void Face(Vector3 a, Vector3 c, Vector3 d, Vector3 e)
        {
            var n = Vector3.Normalize(Vector3.Cross(c - a, e - a));
            var centre = (a + c + d + e) / 4f;
            if (Vector3.Dot(n, centre) < 0) n = -n;
            b.Quad(b.V(a, n), b.V(c, n), b.V(d, n), b.V(e, n));
        }
        Face(l - up, r - up, r + up, l + up);
        Face(r - up, t - up, t + up, r + up);
        Face(t - up, l - up, l + up, t + up);
        int a0 = b.V(l + up, Vector3.UnitY), a1 = b.V(r + up, Vector3.UnitY), a2 = b.V(t + up, Vector3.UnitY);
        b.T(a0, a1, a2);
        int c0 = b.V(l - up, -Vector3.UnitY), c1 = b.V(r - up, -Vector3.UnitY), c2 = b.V(t - up, -Vector3.UnitY);
        b.T(c0, c1, c2);
        return b.Build();
    }

    private static Mesh Gem()
    {
        var b = new Builder();
        Vector3[] ring = { new(0.5f, 0, 0), new(0, 0, 0.5f), new(-0.5f, 0, 0), new(0, 0, -0.5f) };
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < 4; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % 4];
            foreach (var apex in new[] { top, bottom })
            {
                var n = Vector3.Normalize(p + q + apex);
                b.T(b.V(p, n), b.V(q, n), b.V(apex, n));
            }
        }
        return b.Build();
    }
}
