using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>One shape of a unit model: what, where, how big, which colour.</summary>
public readonly record struct UnitPart(ShapeKind Shape, Rgba Color, Vector3 Size, Vector3 Offset, Vector3 Euler = default, bool Unlit = false);

/// <summary>
/// How units look: a base ring per attack type and the grade colours of the labels and rings. The body and
/// weapon hint that make a kind read at a glance are in its <see cref="UnitKind"/> entry.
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

    /// <summary>The parts of a kind's model, body first, from its <see cref="UnitKind"/> entry.</summary>
    public static IReadOnlyList<UnitPart> Get_Parts(UnitType type) => UnitKind.Of(type).Parts;
}
