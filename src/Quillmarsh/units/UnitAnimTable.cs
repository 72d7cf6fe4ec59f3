using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>
/// How a kind's clips (kept in its <see cref="UnitKind"/> entry) become an animator, and where their events fall: the hit frame of a swing
/// (<see cref="UnitBase.AttackPointEvent"/>), the release of a throw (<see cref="UnitBase.WeaponFireEvent"/>)
/// and the end of a spell throw (<see cref="UnitBase.MagicianFireEndEvent"/>). Kinds whose hit comes from a
/// timer or a projectile have swings without events. Lengths are at speed 1; a kind sets the speed.
/// </summary>
public static class UnitAnimTable
{
    public readonly record struct Clip(string Name, float Length, params (float Time, string Event)[] Events);

    /// <summary>The kind's clips, from its <see cref="UnitKind"/> entry.</summary>
    public static IReadOnlyList<Clip> Get(UnitType type) => UnitKind.Of(type).Clips;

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
