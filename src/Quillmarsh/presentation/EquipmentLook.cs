using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The look of equipment: the grade colours and the three slot icons, in one place.</summary>
public static class EquipmentLook
{
    /// <summary>By grade + 1: an empty slot's dim frame, then Normal white, Rare yellow, Legend orange.</summary>
    public static readonly Rgba[] GradeColors =
    {
        Rgba.Hex("#4A5872"), Rgba.Hex("#F1F4F9"), Rgba.Hex("#FFD93C"), Rgba.Hex("#FF8C42"),
    };

    /// <summary>By equipment type: weapon, shield, ring.</summary>
    public static readonly string[] Icons = { "sword", "shield", "ring" };

    /// <summary>The enchant stone's colour wherever stones are counted.</summary>
    public static readonly Rgba Stone = Rgba.Hex("#B388FF");

    /// <summary>A piece dealt with in the chest row: faded to this alpha.</summary>
    public const float DoneAlpha = 0.2f;
}
