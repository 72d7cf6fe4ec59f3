namespace Quillmarsh.Units;

/// <summary>
/// The record of one hit. The source unit, the critical flag and the triple flag are fixed when the hit is
/// built; only the damage may be scaled by the carrier that delivers it. An enemy never changes a record it
/// is handed: it works on a copy, so one record can be delivered to many enemies.
/// </summary>
public sealed class DamageData
{
    /// <summary>The unit credited with the hit and with a kill; none for a developer's hit.</summary>
    public UnitBase? SourceUnitBase { get; private set; }

    public float Damage;

    public bool IsCrit { get; private set; }

    public bool IsTriple { get; private set; }

    public DamageData(float totalDamage, bool isCrit, bool isTriple, UnitBase? sourceUnitBase)
    {
        Damage = totalDamage;
        IsCrit = isCrit;
        IsTriple = isTriple;
        SourceUnitBase = sourceUnitBase;
    }

    /// <summary>A new record with the same values (the unit is the same unit, not a copy of it).</summary>
    public DamageData DeepCopy() => new(Damage, IsCrit, IsTriple, SourceUnitBase);

    /// <summary>
    /// Makes this record an equal copy of another. An enemy keeps one record of its own for the copy of
    /// each hit, so that hits in a busy wave cost no allocation.
    /// </summary>
    internal void CopyFrom(DamageData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Damage = other.Damage;
        IsCrit = other.IsCrit;
        IsTriple = other.IsTriple;
        SourceUnitBase = other.SourceUnitBase;
    }
}
