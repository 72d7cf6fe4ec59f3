using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>
/// The clips of every unit kind and where their events fall: the hit frame of a swing
/// (<see cref="UnitBase.AttackPointEvent"/>), the release of a throw (<see cref="UnitBase.WeaponFireEvent"/>)
/// and the end of a spell throw (<see cref="UnitBase.MagicianFireEndEvent"/>). Kinds whose hit comes from a
/// timer or a projectile have swings without events. Lengths are at speed 1; a kind sets the speed.
/// </summary>
public static class UnitAnimTable
{
    public readonly record struct Clip(string Name, float Length, params (float Time, string Event)[] Events);

    private const string Hit = UnitBase.AttackPointEvent;
    private const string Throw = UnitBase.WeaponFireEvent;
    private const string SpellEnd = UnitBase.MagicianFireEndEvent;

    public static Clip[] Get(UnitType type) => type switch
    {
        // the slash lands by its 0.3 s timer; the bash hits on its own frame
        UnitType.Swordsman => new Clip[] { new("Attack", 0.6f), new("SpecialAttack1", 0.7f, (0.35f, Hit)), new("Fire", 0.5f), new("Cast", 1f) },
        // the arrow leaves as the string is let go, at the start of the clip
        UnitType.Archer => new Clip[] { new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.4f), new("Cast", 1f) },
        UnitType.Magician => new Clip[] { new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.6f, (0.6f, SpellEnd)), new("Cast", 1.2f) },
        UnitType.AxeMan => new Clip[] { new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.5f), new("Cast", 1f) },
        UnitType.CannonMan => new Clip[] { new("Attack", 0.45f), new("SpecialAttack1", 0.45f), new("Fire", 0.45f), new("Cast", 1f) },
        UnitType.MagicSwordMan => new Clip[] { new("Attack", 0.4f), new("SpecialAttack1", 0.4f), new("Fire", 0.4f), new("Cast", 1f) },
        UnitType.Berserker => new Clip[] { new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.5f), new("Cast", 1f) },
        // the spear is thrown halfway through the wind-up
        UnitType.SpearMan => new Clip[] { new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.5f, (0.25f, Throw)), new("Cast", 1f) },
        UnitType.Wizard => new Clip[] { new("Attack", 0.5f), new("SpecialAttack1", 0.5f), new("Fire", 0.6f, (0.6f, SpellEnd)), new("Cast", 1.2f) },
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a unit kind"),
    };

    /// <summary>Adds the kind's clips, an idle loop they return to, and the four triggers.</summary>
    public static void Add_Clips(Animator anim, UnitType type)
    {
        anim.Add(new AnimClip("Idle", 1f, loop: true));
        foreach (var c in Get(type))
        {
            bool loop = c.Name == "Cast";
            anim.Add(new AnimClip(c.Name, c.Length, loop, loop ? null : "Idle", c.Events));
        }
        anim.AddTrigger(UnitBase.Attack1, "Attack").AddTrigger(UnitBase.SpecialAttack1, "SpecialAttack1")
            .AddTrigger(UnitBase.Fire, "Fire").AddTrigger(UnitBase.Cast, "Cast");
    }
}
