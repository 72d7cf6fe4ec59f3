using System.Collections.ObjectModel;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>
/// Everything fixed about one unit kind, in one place: its seed figures, price, attack type, animation
/// timings, model, lobby colour, initials and hit sound. The tables and looks read their figures from here
/// (<see cref="UnitData"/>, <see cref="UnitAnimTable"/>, <see cref="UnitLooks"/>, the badges), and
/// <see cref="Create"/> makes the runtime unit, so adding a kind means one entry below and one class.
/// </summary>
public sealed record UnitKind
{
    public required UnitType Type { get; init; }
    public required int SeedDamage { get; init; }
    /// <summary>Attacks a second before the grade multiplier; a grade-D unit attacks at twice this.</summary>
    public required float SeedASPD { get; init; }
    public required int SeedRange { get; init; }
    /// <summary>The diamond price in the catalogue: 0 for the kinds every record starts with.</summary>
    public required int UnlockCost { get; init; }
    /// <summary>The swing, special, throw and cast clips at speed 1, with their events.</summary>
    public required IReadOnlyList<UnitAnimTable.Clip> Clips { get; init; }
    /// <summary>The model, body first; it stands on y = 0 and faces +Z.</summary>
    public required IReadOnlyList<UnitPart> Parts { get; init; }
    /// <summary>The disc colour of the kind's badge in the lobby.</summary>
    public required Rgba BadgeColour { get; init; }
    /// <summary>Two letters that tell the nine kinds apart (MagicSwordMan and Magician both start with M).</summary>
    public required string ShortName { get; init; }
    /// <summary>What an enemy struck by this kind sounds like; null for the hits that are not heard.</summary>
    public SFXType? HitSound { get; init; }
    /// <summary>Makes a hidden unit of the kind, ready to take a card onto a tile.</summary>
    public required Func<Binder, SceneObject?, UnitBase> Create { get; init; }

    /// <summary>Melee, Range, Magic repeat along the kinds.</summary>
    public AttackType AttackType => AttackTypeOf(Type);

    /// <summary>The attack-type rule, for a kind number that may come straight from a record.</summary>
    public static AttackType AttackTypeOf(UnitType type) => (AttackType)((int)type % 3);

    /// <summary>The kind's entry; anything but the nine kinds is an argument error.</summary>
    public static UnitKind Of(UnitType type) => All[(int)UnitData.CheckType(type)];

    private const string Hit = UnitBase.AttackPointEvent;
    private const string Throw = UnitBase.WeaponFireEvent;
    private const string SpellEnd = UnitBase.MagicianFireEndEvent;

    private static ReadOnlyCollection<T> List<T>(params T[] items) => Array.AsReadOnly(items);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The nine kinds in <see cref="UnitType"/> order.</summary>
    public static readonly ReadOnlyCollection<UnitKind> All = List(
        new UnitKind
        {
            Type = UnitType.Swordsman, SeedDamage = 40, SeedASPD = 0.75f, SeedRange = 5, UnlockCost = 0,
            // the slash lands by its 0.3 s timer; the bash hits on its own frame
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.6f), new("SpecialAttack1", 0.7f, (0.35f, Hit)), new("Fire", 0.5f), new("Cast", 1f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Capsule, Rgba.Hex("#3A86FF"), V(0.26f, 0.42f, 0.26f), V(0, 0.21f, 0)),
                new(ShapeKind.Box, Rgba.Hex("#E8EEF5"), V(0.04f, 0.34f, 0.08f), V(0.17f, 0.3f, 0.1f), V(20f, 0, 0))),
            BadgeColour = Rgba.Hex("#3D7BE0"), ShortName = "Sw",
            Create = (b, parent) => new UnitSwordMan(b, parent),
        },
        new UnitKind
        {
            Type = UnitType.Archer, SeedDamage = 32, SeedASPD = 0.75f, SeedRange = 9, UnlockCost = 0,
            // the arrow leaves as the string is let go, at the start of the clip
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.4f), new("Cast", 1f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Cone, Rgba.Hex("#3FA34D"), V(0.3f, 0.44f, 0.3f), V(0, 0.22f, 0)),
                new(ShapeKind.Ring, Rgba.Hex("#B5835A"), V(0.34f, 0.34f, 0.34f), V(0.04f, 0.26f, 0.16f), V(90f, 90f, 0), false)),
            BadgeColour = Rgba.Hex("#3FAE5A"), ShortName = "Ar", HitSound = SFXType.Enemy_Hit_Arrow,
            Create = (b, parent) => new UnitArcher(b, parent),
        },
        new UnitKind
        {
            Type = UnitType.Magician, SeedDamage = 70, SeedASPD = 0.5f, SeedRange = 15, UnlockCost = 0,
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.6f, (0.6f, SpellEnd)), new("Cast", 1.2f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Cylinder, Rgba.Hex("#8F5BD7"), V(0.26f, 0.4f, 0.26f), V(0, 0.2f, 0)),
                new(ShapeKind.Sphere, Rgba.Hex("#E7C6FF"), V(0.12f, 0.12f, 0.12f), V(0.16f, 0.42f, 0.08f), default, true)),
            BadgeColour = Rgba.Hex("#9B5DE5"), ShortName = "Mg",
            Create = (b, parent) => new UnitMagician(b, parent),
        },
        new UnitKind
        {
            Type = UnitType.AxeMan, SeedDamage = 46, SeedASPD = 0.6f, SeedRange = 5, UnlockCost = 900,
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.5f), new("Cast", 1f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Box, Rgba.Hex("#D64545"), V(0.3f, 0.34f, 0.3f), V(0, 0.17f, 0)),
                new(ShapeKind.Wedge, Rgba.Hex("#C9CED6"), V(0.06f, 0.16f, 0.18f), V(0.2f, 0.3f, 0.08f))),
            BadgeColour = Rgba.Hex("#D64545"), ShortName = "Ax", HitSound = SFXType.Enemy_Hit_Axe,
            Create = (b, parent) => new UnitAxeMan(b, parent),
        },
        new UnitKind
        {
            Type = UnitType.CannonMan, SeedDamage = 28, SeedASPD = 0.9f, SeedRange = 10, UnlockCost = 900,
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.45f), new("SpecialAttack1", 0.45f), new("Fire", 0.45f), new("Cast", 1f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Cylinder, Rgba.Hex("#8B5E3C"), V(0.36f, 0.24f, 0.36f), V(0, 0.12f, 0)),
                new(ShapeKind.Cylinder, Rgba.Hex("#3B3B3B"), V(0.11f, 0.3f, 0.11f), V(0, 0.26f, 0.14f), V(70f, 0, 0))),
            BadgeColour = Rgba.Hex("#8B5A3C"), ShortName = "Cn",
            Create = (b, parent) => new UnitCannonMan(b, parent),
        },
        new UnitKind
        {
            Type = UnitType.MagicSwordMan, SeedDamage = 35, SeedASPD = 0.5f, SeedRange = 8, UnlockCost = 900,
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.4f), new("SpecialAttack1", 0.4f), new("Fire", 0.4f), new("Cast", 1f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Capsule, Rgba.Hex("#4B3FBF"), V(0.26f, 0.42f, 0.26f), V(0, 0.21f, 0)),
                new(ShapeKind.Box, Rgba.Hex("#FF8C42"), V(0.05f, 0.36f, 0.09f), V(0.17f, 0.3f, 0.1f), V(20f, 0, 0), true)),
            BadgeColour = Rgba.Hex("#4B3FBF"), ShortName = "MS",
            Create = (b, parent) => new UnitMagicSwordMan(b, parent),
        },
        new UnitKind
        {
            Type = UnitType.Berserker, SeedDamage = 85, SeedASPD = 0.6f, SeedRange = 5, UnlockCost = 1300,
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.5f), new("Cast", 1f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Box, Rgba.Hex("#B3122E"), V(0.38f, 0.4f, 0.38f), V(0, 0.2f, 0)),
                new(ShapeKind.Box, Rgba.Hex("#D9D9D9"), V(0.04f, 0.3f, 0.08f), V(0.23f, 0.3f, 0.1f), V(25f, 0, 0)),
                new(ShapeKind.Box, Rgba.Hex("#D9D9D9"), V(0.04f, 0.3f, 0.08f), V(-0.23f, 0.3f, 0.1f), V(25f, 0, 0))),
            BadgeColour = Rgba.Hex("#B01E3C"), ShortName = "Bz",
            Create = (b, parent) => new UnitBerserker(b, parent),
        },
        new UnitKind
        {
            Type = UnitType.SpearMan, SeedDamage = 43, SeedASPD = 0.45f, SeedRange = 10, UnlockCost = 1300,
            // the spear is thrown halfway through the wind-up
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.5f, (0.25f, Throw)), new("Cast", 1f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Cylinder, Rgba.Hex("#7A8B3A"), V(0.22f, 0.5f, 0.22f), V(0, 0.25f, 0)),
                new(ShapeKind.Cylinder, Rgba.Hex("#D8D2B0"), V(0.03f, 0.6f, 0.03f), V(0.15f, 0.32f, 0.1f), V(15f, 0, 0)),
                new(ShapeKind.Cone, Rgba.Hex("#E8EEF5"), V(0.06f, 0.1f, 0.06f), V(0.15f, 0.65f, 0.18f), V(15f, 0, 0))),
            BadgeColour = Rgba.Hex("#7A8B2E"), ShortName = "Sp", HitSound = SFXType.Enemy_Hit_Spear,
            Create = (b, parent) => new UnitSpearMan(b, parent),
        },
        new UnitKind
        {
            Type = UnitType.Wizard, SeedDamage = 65, SeedASPD = 0.5f, SeedRange = 13, UnlockCost = 1300,
            Clips = List<UnitAnimTable.Clip>(new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.6f, (0.6f, SpellEnd)), new("Cast", 1.2f)),
            Parts = List<UnitPart>(
                new(ShapeKind.Cylinder, Rgba.Hex("#4A2380"), V(0.26f, 0.3f, 0.26f), V(0, 0.15f, 0)),
                new(ShapeKind.Cone, Rgba.Hex("#5E2CA5"), V(0.3f, 0.26f, 0.3f), V(0, 0.43f, 0)),
                new(ShapeKind.Cylinder, Rgba.Hex("#A67C52"), V(0.03f, 0.5f, 0.03f), V(0.18f, 0.25f, 0.06f)),
                new(ShapeKind.Gem, Rgba.Hex("#FFE066"), V(0.1f, 0.1f, 0.1f), V(0.18f, 0.54f, 0.06f), default, true)),
            BadgeColour = Rgba.Hex("#5E2A8C"), ShortName = "Wz",
            Create = (b, parent) => new UnitWizard(b, parent),
        });
}
