using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>One shape of a unit model: what, where, how big, which colour.</summary>
public readonly record struct UnitPart(ShapeKind Shape, Rgba Color, Vector3 Size, Vector3 Offset, Vector3 Euler = default, bool Unlit = false);

/// <summary>
/// How units look, in one place: a body and a weapon hint per kind so a kind reads at a glance, a base ring
/// per attack type, and the grade colours of the labels and rings. Restyling a unit means editing here.
/// </summary>
public static class UnitLooks
{
    public static readonly Rgba MeleeRing = Rgba.Hex("#9AA7B8");   // steel
    public static readonly Rgba RangeRing = Rgba.Hex("#A0764A");   // wood
    public static readonly Rgba MagicRing = Rgba.Hex("#7B5CFF");   // arcane
    public static readonly Rgba RadarColour = Rgba.Hex("#4CC9F0").WithAlpha(0.22f);
    public static readonly Rgba LAuraColour = Rgba.Hex("#FFE8A3").WithAlpha(0.55f);
    public static readonly Rgba CaptionShadow = Rgba.Hex("#1B2333");

    public const float LabelHeight = 0.62f;
    public const float LabelSize = 28f;
    public const float LLabelSize = 35f;   // 7.5 against 6: L labels stand out by a quarter
    /// <summary>How long the RRR label takes to run through the rainbow once.</summary>
    public const float RainbowPeriod = 3f;

    /// <summary>Label and ring colours from D to L.</summary>
    public static readonly Rgba[] GradeColours =
    {
        Rgba.Hex("#9AA5B1"), Rgba.Hex("#57CC99"), Rgba.Hex("#4CC9F0"), Rgba.Hex("#9B5DE5"), Rgba.Hex("#FFC93C"),
        Rgba.Hex("#FF8C42"), Rgba.Hex("#E63946"), Rgba.Hex("#FF5DA2"), Rgba.Hex("#00E5FF"), Rgba.Hex("#FF5D5D"),
        Rgba.Hex("#FFF1C1"),
    };

    /// <summary>The grade names shown on the labels (they are grade names, the same in every language).</summary>
    public static readonly string[] GradeNames = { "D", "C", "B", "A", "S", "SS", "SSS", "R", "RR", "RRR", "L" };

    public static Rgba Get_GradeColour(UnitGrade grade) => GradeColours[(int)UnitData.CheckGrade(grade)];

    public static Rgba Get_RingColour(AttackType type) => type switch
    {
        AttackType.Melee => MeleeRing,
        AttackType.Range => RangeRing,
        AttackType.Magic => MagicRing,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not an attack type"),
    };

    /// <summary>The RRR label's colour at a time: a slow walk round the hue circle.</summary>
    public static Rgba Rainbow(double time)
    {
        float h = (float)(time / RainbowPeriod % 1.0) * 6f;
        float x = 1f - MathF.Abs(h % 2f - 1f);
        return (int)h switch
        {
            0 => new Rgba(1f, x, 0.2f),
            1 => new Rgba(x, 1f, 0.2f),
            2 => new Rgba(0.2f, 1f, x),
            3 => new Rgba(0.2f, x, 1f),
            4 => new Rgba(x, 0.2f, 1f),
            _ => new Rgba(1f, 0.2f, x),
        };
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The parts of a kind's model, body first; the model stands on y = 0 and faces +Z.</summary>
    public static UnitPart[] Get_Parts(UnitType type) => type switch
    {
        UnitType.Swordsman => new UnitPart[]
        {
            new(ShapeKind.Capsule, Rgba.Hex("#3A86FF"), V(0.26f, 0.42f, 0.26f), V(0, 0.21f, 0)),
            new(ShapeKind.Box, Rgba.Hex("#E8EEF5"), V(0.04f, 0.34f, 0.08f), V(0.17f, 0.3f, 0.1f), V(20f, 0, 0)),
        },
        UnitType.Archer => new UnitPart[]
        {
            new(ShapeKind.Cone, Rgba.Hex("#3FA34D"), V(0.3f, 0.44f, 0.3f), V(0, 0.22f, 0)),
            new(ShapeKind.Ring, Rgba.Hex("#B5835A"), V(0.34f, 0.34f, 0.34f), V(0.04f, 0.26f, 0.16f), V(90f, 90f, 0), false),
        },
        UnitType.Magician => new UnitPart[]
        {
            new(ShapeKind.Cylinder, Rgba.Hex("#8F5BD7"), V(0.26f, 0.4f, 0.26f), V(0, 0.2f, 0)),
            new(ShapeKind.Sphere, Rgba.Hex("#E7C6FF"), V(0.12f, 0.12f, 0.12f), V(0.16f, 0.42f, 0.08f), default, true),
        },
        UnitType.AxeMan => new UnitPart[]
        {
            new(ShapeKind.Box, Rgba.Hex("#D64545"), V(0.3f, 0.34f, 0.3f), V(0, 0.17f, 0)),
            new(ShapeKind.Wedge, Rgba.Hex("#C9CED6"), V(0.06f, 0.16f, 0.18f), V(0.2f, 0.3f, 0.08f)),
        },
        UnitType.CannonMan => new UnitPart[]
        {
            new(ShapeKind.Cylinder, Rgba.Hex("#8B5E3C"), V(0.36f, 0.24f, 0.36f), V(0, 0.12f, 0)),
            new(ShapeKind.Cylinder, Rgba.Hex("#3B3B3B"), V(0.11f, 0.3f, 0.11f), V(0, 0.26f, 0.14f), V(70f, 0, 0)),
        },
        UnitType.MagicSwordMan => new UnitPart[]
        {
            new(ShapeKind.Capsule, Rgba.Hex("#4B3FBF"), V(0.26f, 0.42f, 0.26f), V(0, 0.21f, 0)),
            new(ShapeKind.Box, Rgba.Hex("#FF8C42"), V(0.05f, 0.36f, 0.09f), V(0.17f, 0.3f, 0.1f), V(20f, 0, 0), true),
        },
        UnitType.Berserker => new UnitPart[]
        {
            new(ShapeKind.Box, Rgba.Hex("#B3122E"), V(0.38f, 0.4f, 0.38f), V(0, 0.2f, 0)),
            new(ShapeKind.Box, Rgba.Hex("#D9D9D9"), V(0.04f, 0.3f, 0.08f), V(0.23f, 0.3f, 0.1f), V(25f, 0, 0)),
            new(ShapeKind.Box, Rgba.Hex("#D9D9D9"), V(0.04f, 0.3f, 0.08f), V(-0.23f, 0.3f, 0.1f), V(25f, 0, 0)),
        },
        UnitType.SpearMan => new UnitPart[]
        {
            new(ShapeKind.Cylinder, Rgba.Hex("#7A8B3A"), V(0.22f, 0.5f, 0.22f), V(0, 0.25f, 0)),
            new(ShapeKind.Cylinder, Rgba.Hex("#D8D2B0"), V(0.03f, 0.6f, 0.03f), V(0.15f, 0.32f, 0.1f), V(15f, 0, 0)),
            new(ShapeKind.Cone, Rgba.Hex("#E8EEF5"), V(0.06f, 0.1f, 0.06f), V(0.15f, 0.65f, 0.18f), V(15f, 0, 0)),
        },
        UnitType.Wizard => new UnitPart[]
        {
            new(ShapeKind.Cylinder, Rgba.Hex("#4A2380"), V(0.26f, 0.3f, 0.26f), V(0, 0.15f, 0)),
            new(ShapeKind.Cone, Rgba.Hex("#5E2CA5"), V(0.3f, 0.26f, 0.3f), V(0, 0.43f, 0)),
            new(ShapeKind.Cylinder, Rgba.Hex("#A67C52"), V(0.03f, 0.5f, 0.03f), V(0.18f, 0.25f, 0.06f)),
            new(ShapeKind.Gem, Rgba.Hex("#FFE066"), V(0.1f, 0.1f, 0.1f), V(0.18f, 0.54f, 0.06f), default, true),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a unit kind"),
    };
}
