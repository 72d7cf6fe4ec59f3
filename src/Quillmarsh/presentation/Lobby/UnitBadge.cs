using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// A unit kind's badge: a disc in the kind's colour with its attack-type ring and its initials, the way the
/// lobby shows a kind without art.
/// </summary>
public sealed class UnitBadge : Image
{
    public readonly Label Initials;
    public UnitType? Kind { get; private set; }

    public UnitBadge(Widget parent, string name, float x, float y, float size) : base(parent, name, x, y, size, size)
    {
        IsCircle = true;
        BorderWidth = MathF.Max(3f, size * 0.06f);
        Shadow = 4f;
        Initials = new Label(this, name + "_Initials", 0, 0, size, size) { FontSize = MathF.Max(24f, size * 0.36f), Bold = true, Outline = true, Color = Palette.Text };
    }

    public void Set(UnitType kind)
    {
        Kind = kind;
        var info = UnitKind.Of(kind);
        Color = info.BadgeColour;
        BorderColor = LobbyLook.AttackRing[(int)info.AttackType];
        Initials.Text = InitialsOf(kind);
    }

    /// <summary>Two letters that tell the nine kinds apart (MagicSwordMan and Magician both start with M).</summary>
    public static string InitialsOf(UnitType kind) => UnitKind.Of(kind).ShortName;
}
