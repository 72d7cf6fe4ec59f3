using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>A picture the interface draws from a vector icon id and a tint.</summary>
public readonly record struct IconSprite(string Icon, Rgba Color);

/// <summary>How the lobby draws unit kinds, medals and currencies, kept in one table so one change restyles them.</summary>
public static class LobbyLook
{
    public static readonly Rgba[] MedalColors = { Rgba.Hex("#CD7F32"), Rgba.Hex("#C9D3DD"), Rgba.Hex("#FFC93C") };
    public static readonly Rgba EnchantStone = Rgba.Hex("#B388FF");
    public static readonly Rgba Locked = Rgba.Hex("#151B27");
    public static readonly Rgba Greyed = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Ring colour by attack type: steel, wood, arcane.</summary>
    public static readonly Rgba[] AttackRing = { Rgba.Hex("#C9D3DD"), Rgba.Hex("#C08A4E"), Rgba.Hex("#E0B0FF") };

    public static IconSprite Medal(int index) => new("medal", MedalColors[index]);

    public static Rgba DifficultyColour(MapDifficulty d) => d switch
    {
        MapDifficulty.Easy => Rgba.Hex("#3E8E7E"),
        MapDifficulty.Normal => Rgba.Hex("#3D6FB6"),
        MapDifficulty.Hard => Rgba.Hex("#8E5DB6"),
        _ => Rgba.Hex("#B64A55"),
    };
}
