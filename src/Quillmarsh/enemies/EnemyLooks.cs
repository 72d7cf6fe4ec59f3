using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Quillmarsh.Platform;

namespace Quillmarsh.Enemies;

/// <summary>One shape of an enemy's model, in model space (a model is about one unit tall before its scale).</summary>
public readonly record struct EnemyPart(ShapeKind Shape, Vector3 Size, Vector3 Offset, Rgba Color, Vector3 Euler = default, bool Unlit = false);

/// <summary>
/// How the enemies look, in one table so one change restyles them. The nine normal kinds are small
/// creatures in three colour families, one per route (A greens, B ambers, C violets), each kind with its
/// own body shape; the three bosses are large distinct silhouettes with a gold crown; elites wear a spiked
/// ring at their feet and the elite star above the head. Models face +Z (the Up heading).
/// </summary>
public static class EnemyLooks
{
    public static readonly Rgba Eye = Rgba.Hex("#1B2333");
    public static readonly Rgba EyeWhite = Rgba.Hex("#FFFFFF");
    public static readonly Rgba EyeGlow = Rgba.Hex("#FFF3B0");
    public static readonly Rgba Horn = Rgba.Hex("#F1E9DA");
    public static readonly Rgba CrownGold = Rgba.Hex("#FFC93C");

    // health bar: thin, green when healthy, through yellow to red
    public static readonly Rgba BarBack = Rgba.Hex("#1B2333").WithAlpha(0.9f);
    public static readonly Rgba BarHigh = Rgba.Hex("#57CC99");
    public static readonly Rgba BarMid = Rgba.Hex("#FFC93C");
    public static readonly Rgba BarLow = Rgba.Hex("#E63946");
    public const float BarWidth = 0.4f;
    public const float BossBarWidth = 0.8f;
    /// <summary>Bosses are drawn a little inside their scale, so a route C boss still fits its road.</summary>
    public const float BossModelFit = 0.85f;

    // elites
    public static readonly Rgba EliteRing = Rgba.Hex("#9B5DE5");
    public static readonly Rgba EliteStar = Rgba.Hex("#FFC93C");
    public const float EliteStarSize = 0.24f;
    public static readonly Rgba IceIcon = Rgba.Hex("#BDEFFF");
    public static readonly Rgba WebIcon = Rgba.Hex("#C77DFF");

    // counters
    public static readonly Rgba BleedIcon = Rgba.Hex("#E63946");
    public static readonly Rgba BombIcon = Rgba.Hex("#2B2F3A");
    public static readonly Rgba BombFuse = Rgba.Hex("#FF8C42");

    /// <summary>The flash of a hit: the body is pulled this far towards white and fades back over the time.</summary>
    public const float HitFlashTime = 0.12f;
    public const float HitFlashAmount = 0.55f;

    /// <summary>The walk: a hop of this height (model space) twice per clip.</summary>
    public const float WalkClipLength = 0.5f;
    public const float WalkHop = 0.07f;

    /// <summary>The body colour of each normal kind, by pool index (0-2 route A, 3-5 route B, 6-8 route C).</summary>
    public static readonly Rgba[] NormalBody =
    {
        Rgba.Hex("#5BD16E"), Rgba.Hex("#2E9E6B"), Rgba.Hex("#A8D83A"),
        Rgba.Hex("#FF9F43"), Rgba.Hex("#F4C152"), Rgba.Hex("#D9643A"),
        Rgba.Hex("#9B5DE5"), Rgba.Hex("#D6336C"), Rgba.Hex("#6A4C93"),
    };

    /// <summary>The body colour of each boss.</summary>
    public static readonly Rgba[] BossBody = { Rgba.Hex("#1F7A4D"), Rgba.Hex("#C4501A"), Rgba.Hex("#4B2C83") };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Two eyes on the upper front: white with dark pupils, or glowing ones for the fiercer kinds.</summary>
    private static EnemyPart[] Eyes(float y, float z, float apart, float size, Rgba? glow = null)
    {
        if (glow is { } g)
        {
            return new[]
            {
                new EnemyPart(ShapeKind.Sphere, new Vector3(size), V(-apart, y, z), g, Unlit: true),
                new EnemyPart(ShapeKind.Sphere, new Vector3(size), V(apart, y, z), g, Unlit: true),
            };
        }
        float pupil = size * 0.55f, ahead = size * 0.32f;
        return new[]
        {
            new EnemyPart(ShapeKind.Sphere, new Vector3(size), V(-apart, y, z), EyeWhite),
            new EnemyPart(ShapeKind.Sphere, new Vector3(size), V(apart, y, z), EyeWhite),
            new EnemyPart(ShapeKind.Sphere, new Vector3(pupil), V(-apart, y + size * 0.08f, z + ahead), Eye),
            new EnemyPart(ShapeKind.Sphere, new Vector3(pupil), V(apart, y + size * 0.08f, z + ahead), Eye),
        };
    }

    /// <summary>The shapes of normal kind <paramref name="kind"/> (0-8), body first.</summary>
    public static EnemyPart[] Normal(int kind)
    {
        if ((uint)kind > 8) throw new ArgumentOutOfRangeException(nameof(kind), kind, "normal enemy kinds are 0-8");
        var c = NormalBody[kind];
        EnemyPart[] body = kind switch
        {
            // route A: a round slime, a square beetle with little ears, a pointed sprout with a leaf
            0 => new[] { new EnemyPart(ShapeKind.Sphere, V(1f, 0.78f, 1f), V(0, 0.39f, 0), c) },
            1 => new[]
            {
                new EnemyPart(ShapeKind.Box, V(0.82f, 0.72f, 0.82f), V(0, 0.36f, 0), c),
                new EnemyPart(ShapeKind.Box, V(0.2f, 0.2f, 0.2f), V(-0.26f, 0.8f, -0.05f), c),
                new EnemyPart(ShapeKind.Box, V(0.2f, 0.2f, 0.2f), V(0.26f, 0.8f, -0.05f), c),
            },
            2 => new[]
            {
                new EnemyPart(ShapeKind.Cone, V(0.86f, 1f, 0.86f), V(0, 0.5f, 0), c),
                new EnemyPart(ShapeKind.Sphere, V(0.28f, 0.12f, 0.18f), V(0.1f, 1.02f, 0), Rgba.Hex("#3E8E4E"), V(0, 0, -25f)),
            },
            // route B: a tall grub with feelers, a puffball with spines, a stout golem with horns
            3 => new[]
            {
                new EnemyPart(ShapeKind.Capsule, V(0.62f, 0.95f, 0.62f), V(0, 0.475f, 0), c),
                new EnemyPart(ShapeKind.Cylinder, V(0.05f, 0.3f, 0.05f), V(-0.14f, 1.05f, 0.05f), Eye, V(0, 0, 20f)),
                new EnemyPart(ShapeKind.Cylinder, V(0.05f, 0.3f, 0.05f), V(0.14f, 1.05f, 0.05f), Eye, V(0, 0, -20f)),
            },
            4 => new[]
            {
                new EnemyPart(ShapeKind.Sphere, V(0.9f, 0.9f, 0.9f), V(0, 0.45f, 0), c),
                new EnemyPart(ShapeKind.Cone, V(0.18f, 0.3f, 0.18f), V(0, 0.98f, 0), Horn),
                new EnemyPart(ShapeKind.Cone, V(0.18f, 0.3f, 0.18f), V(-0.5f, 0.5f, 0), Horn, V(0, 0, 90f)),
                new EnemyPart(ShapeKind.Cone, V(0.18f, 0.3f, 0.18f), V(0.5f, 0.5f, 0), Horn, V(0, 0, -90f)),
            },
            5 => new[]
            {
                new EnemyPart(ShapeKind.Box, V(0.92f, 0.86f, 0.7f), V(0, 0.43f, 0), c),
                new EnemyPart(ShapeKind.Cone, V(0.16f, 0.32f, 0.16f), V(-0.3f, 1.0f, 0), Horn, V(0, 0, 15f)),
                new EnemyPart(ShapeKind.Cone, V(0.16f, 0.32f, 0.16f), V(0.3f, 1.0f, 0), Horn, V(0, 0, -15f)),
            },
            // route C: a hooded wisp, a broad brute with horns, a ringed orb with one eye
            6 => new[]
            {
                new EnemyPart(ShapeKind.Cone, V(0.95f, 1.05f, 0.95f), V(0, 0.525f, 0), c),
                new EnemyPart(ShapeKind.Sphere, V(0.5f, 0.5f, 0.5f), V(0, 0.62f, 0.12f), c),
            },
            7 => new[]
            {
                new EnemyPart(ShapeKind.Capsule, V(0.88f, 1f, 0.88f), V(0, 0.5f, 0), c),
                new EnemyPart(ShapeKind.Cone, V(0.18f, 0.36f, 0.18f), V(-0.34f, 1.0f, 0), Horn, V(0, 0, 30f)),
                new EnemyPart(ShapeKind.Cone, V(0.18f, 0.36f, 0.18f), V(0.34f, 1.0f, 0), Horn, V(0, 0, -30f)),
            },
            _ => new[]
            {
                new EnemyPart(ShapeKind.Sphere, V(0.82f, 0.82f, 0.82f), V(0, 0.5f, 0), c),
                new EnemyPart(ShapeKind.Ring, V(1.25f, 1f, 1.25f), V(0, 0.5f, 0), Rgba.Hex("#E0B1FF"), V(18f, 0, 0), Unlit: true),
            },
        };
        EnemyPart[] eyes = kind switch
        {
            0 => Eyes(0.58f, 0.34f, 0.18f, 0.22f),
            1 => Eyes(0.6f, 0.38f, 0.18f, 0.2f),
            2 => Eyes(0.5f, 0.26f, 0.13f, 0.18f),
            3 => Eyes(0.74f, 0.24f, 0.13f, 0.18f),
            4 => Eyes(0.66f, 0.32f, 0.16f, 0.2f),
            5 => Eyes(0.66f, 0.34f, 0.2f, 0.14f, EyeGlow),
            6 => Eyes(0.68f, 0.3f, 0.12f, 0.13f, EyeGlow),
            7 => Eyes(0.74f, 0.36f, 0.16f, 0.2f),
            _ => new[]
            {
                new EnemyPart(ShapeKind.Sphere, new Vector3(0.34f), V(0, 0.62f, 0.28f), EyeWhite),
                new EnemyPart(ShapeKind.Sphere, new Vector3(0.18f), V(0, 0.65f, 0.4f), Rgba.Hex("#E63946"), Unlit: true),
            },
        };
        return [.. body, .. eyes];
    }

    /// <summary>The shapes of boss <paramref name="kind"/> (0-2), body first, crown last.</summary>
    public static EnemyPart[] Boss(int kind)
    {
        if ((uint)kind > 2) throw new ArgumentOutOfRangeException(nameof(kind), kind, "boss kinds are 0-2");
        var c = BossBody[kind];
        EnemyPart[] body = kind switch
        {
            // an ogre king: a broad block with tusk horns
            0 => new[]
            {
                new EnemyPart(ShapeKind.Box, V(1f, 0.86f, 0.8f), V(0, 0.43f, 0), c),
                new EnemyPart(ShapeKind.Box, V(0.7f, 0.14f, 0.6f), V(0, 0.02f, 0.08f), Rgba.Hex("#145236")),
                new EnemyPart(ShapeKind.Cone, V(0.2f, 0.42f, 0.2f), V(-0.42f, 0.98f, 0), Horn, V(0, 0, 28f)),
                new EnemyPart(ShapeKind.Cone, V(0.2f, 0.42f, 0.2f), V(0.42f, 0.98f, 0), Horn, V(0, 0, -28f)),
            },
            // a magma titan: a tall capsule with boulder shoulders
            1 => new[]
            {
                new EnemyPart(ShapeKind.Capsule, V(0.72f, 1.05f, 0.72f), V(0, 0.525f, 0), c),
                new EnemyPart(ShapeKind.Sphere, V(0.42f, 0.42f, 0.42f), V(-0.46f, 0.72f, 0), Rgba.Hex("#7A2E0E")),
                new EnemyPart(ShapeKind.Sphere, V(0.42f, 0.42f, 0.42f), V(0.46f, 0.72f, 0), Rgba.Hex("#7A2E0E")),
                new EnemyPart(ShapeKind.Sphere, V(0.3f, 0.3f, 0.3f), V(0, 0.45f, 0.3f), Rgba.Hex("#FF8C42"), Unlit: true),
            },
            // a void tyrant: a tall spire with swept wings
            _ => new[]
            {
                new EnemyPart(ShapeKind.Cone, V(0.9f, 1.2f, 0.9f), V(0, 0.6f, 0), c),
                new EnemyPart(ShapeKind.Wedge, V(0.55f, 0.06f, 0.34f), V(-0.42f, 0.62f, -0.08f), Rgba.Hex("#7B2CBF"), V(0, -70f, 20f)),
                new EnemyPart(ShapeKind.Wedge, V(0.55f, 0.06f, 0.34f), V(0.42f, 0.62f, -0.08f), Rgba.Hex("#7B2CBF"), V(0, 70f, -20f)),
            },
        };
        EnemyPart[] eyes = kind switch
        {
            0 => Eyes(0.6f, 0.41f, 0.2f, 0.13f, EyeGlow),
            1 => Eyes(0.86f, 0.3f, 0.13f, 0.11f, EyeGlow),
            _ => Eyes(0.72f, 0.28f, 0.12f, 0.11f, EyeGlow),
        };
        float top = kind switch { 0 => 0.95f, 1 => 1.12f, _ => 1.28f };
        var crown = new[]
        {
            new EnemyPart(ShapeKind.Cylinder, V(0.36f, 0.1f, 0.36f), V(0, top, 0), CrownGold),
            new EnemyPart(ShapeKind.Cone, V(0.12f, 0.16f, 0.12f), V(0, top + 0.12f, 0.15f), CrownGold),
            new EnemyPart(ShapeKind.Cone, V(0.12f, 0.16f, 0.12f), V(-0.13f, top + 0.12f, -0.08f), CrownGold),
            new EnemyPart(ShapeKind.Cone, V(0.12f, 0.16f, 0.12f), V(0.13f, top + 0.12f, -0.08f), CrownGold),
        };
        return [.. body, .. eyes, .. crown];
    }

    /// <summary>The bar's colour at a fill rate: red when nearly dead, yellow at half, green when healthy.</summary>
    public static Rgba BarColor(float rate)
    {
        rate = Math.Clamp(rate, 0f, 1f);
        return rate >= 0.5f ? Lerp(BarMid, BarHigh, (rate - 0.5f) * 2f) : Lerp(BarLow, BarMid, rate * 2f);
    }

    /// <summary>
    /// a(1 - t) + bt in each channel, the four channels in one go: the same float steps as channel by
    /// channel, so the same colour to the last bit. Every hit and every step of a flash asks for it.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        var r = Unsafe.As<Rgba, Vector128<float>>(ref a) * Vector128.Create(1f - t) + Unsafe.As<Rgba, Vector128<float>>(ref b) * Vector128.Create(t);
        return Unsafe.As<Vector128<float>, Rgba>(ref r);
    }
}
