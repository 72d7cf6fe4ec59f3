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

    /// <summary>Body colour of each unit kind (by <see cref="UnitType"/>), as on the board.</summary>
    public static readonly Rgba[] UnitColors =
    {
        Rgba.Hex("#3D7BE0"), Rgba.Hex("#3FAE5A"), Rgba.Hex("#9B5DE5"), Rgba.Hex("#D64545"), Rgba.Hex("#8B5A3C"),
        Rgba.Hex("#4B3FBF"), Rgba.Hex("#B01E3C"), Rgba.Hex("#7A8B2E"), Rgba.Hex("#5E2A8C"),
    };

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

/// <summary>
/// A unit kind's badge: a disc in the kind's colour ringed in the grade's colour (the attack type's where no
/// grade is meant). The desktop head draws the kind's own model inside it.
/// </summary>
public sealed class UnitBadge : Image
{
    public UnitType? Kind { get; private set; }
    public UnitGrade? Grade { get; private set; }

    public UnitBadge(Widget parent, string name, float x, float y, float size) : base(parent, name, x, y, size, size)
    {
        IsCircle = true;
        BorderWidth = MathF.Max(3f, size * 0.06f);
        Shadow = 4f;
    }

    public void Set(UnitType kind, UnitGrade? grade = null)
    {
        Kind = kind;
        Grade = grade;
        Color = LobbyLook.UnitColors[(int)kind];
        BorderColor = grade is { } g ? Palette.Grades[(int)Units.UnitData.CheckGrade(g)] : LobbyLook.AttackRing[(int)kind % 3];
    }
}
