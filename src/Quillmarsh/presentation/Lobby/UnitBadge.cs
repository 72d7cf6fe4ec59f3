using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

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
        var info = UnitKind.Of(kind);
        Grade = grade;
        Color = info.BadgeColour;
        BorderColor = grade is { } g ? Palette.Grades[(int)Units.UnitData.CheckGrade(g)] : LobbyLook.AttackRing[(int)info.AttackType];
    }

    /// <summary>Two letters that tell the nine kinds apart (MagicSwordMan and Magician both start with M).</summary>
    public static string InitialsOf(UnitType kind) => UnitKind.Of(kind).ShortName;
}
