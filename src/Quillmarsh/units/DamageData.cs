namespace Quillmarsh.Units;

/// <summary>
/// The record of one hit. The source unit, the critical flag and the triple flag are fixed when the hit is
/// built; only the damage may be scaled by the carrier that delivers it. An enemy never changes a record it
/// is handed: it works on a copy, so one record can be delivered to many enemies.
/// </summary>
/// <remarks>
/// A unit builds a record for every hit, several a second each, so its records are reused: whatever keeps
/// a record past the call that handed it over (a carrier in flight, a bleed, a time bomb, the unit's own
/// last hit) holds it with <see cref="Keep"/> and lets it go the same way, and a record goes back to its
/// unit only when nothing holds it any more. Until then it is never rebuilt, so sharing a record (a blast
/// that sees the bleeding amount, the bomb that makes its cannon ball's record stronger) works exactly as
/// it would with a new record per hit. A record made with the constructor belongs to nobody and is simply
/// dropped when it is no longer used.
/// </remarks>
public sealed class DamageData
{
    /// <summary>The unit credited with the hit and with a kill; none for a developer's hit.</summary>
    public UnitBase? SourceUnitBase { get; private set; }

    /// <summary>The kind of the unit behind the hit, for the deal meter and the hit sounds; a developer's hit has none.</summary>
    public UnitType? SourceUnitType => SourceUnitBase?.UnitData.UnitType;

    public float Damage;

    public bool IsCrit { get; private set; }

    public bool IsTriple { get; private set; }

    // the unit whose spare records this one goes back to; none for a record made with the constructor
    private readonly UnitBase? home;
    private int holders;
    private bool isSpare;

    public DamageData(float totalDamage, bool isCrit, bool isTriple, UnitBase? sourceUnitBase)
    {
        Damage = totalDamage;
        IsCrit = isCrit;
        IsTriple = isTriple;
        SourceUnitBase = sourceUnitBase;
    }

    private DamageData(UnitBase home) { this.home = home; }

    /// <summary>A new record with the same values (the unit is the same unit, not a copy of it).</summary>
    public DamageData DeepCopy() => new(Damage, IsCrit, IsTriple, SourceUnitBase);

    /// <summary>
    /// Makes this record an equal copy of another. An enemy keeps one record of its own for the copy of
    /// each hit, so that hits in a busy wave cost no allocation.
    /// </summary>
    internal void CopyFrom(DamageData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Set(other.Damage, other.IsCrit, other.IsTriple, other.SourceUnitBase);
    }

    /// <summary>Fills a record its owner keeps for good (a lava pool's own record).</summary>
    internal void Set(float totalDamage, bool isCrit, bool isTriple, UnitBase? sourceUnitBase)
    {
        Damage = totalDamage;
        IsCrit = isCrit;
        IsTriple = isTriple;
        SourceUnitBase = sourceUnitBase;
    }

    /// <summary>Spare records made with the unit, so a wave's hits take them instead of making new ones.</summary>
    internal static void Add_Spares(UnitBase home, Stack<DamageData> spares, int count)
    {
        for (int i = 0; i < count; i++) spares.Push(new DamageData(home) { isSpare = true });
    }

    /// <summary>A record of the unit's that nothing holds, or a new one that will come back to the unit.</summary>
    internal static DamageData Rent(UnitBase home, Stack<DamageData> spares, float totalDamage, bool isCrit, bool isTriple)
    {
        var record = spares.Count > 0 ? spares.Pop() : new DamageData(home);
        record.isSpare = false;
        record.holders = 0;
        record.Set(totalDamage, isCrit, isTriple, home);
        return record;
    }

    /// <summary>
    /// Puts a record in a holder's slot: the new one is held first, then the old one let go, so putting
    /// the same record back is harmless.
    /// </summary>
    internal static void Keep(ref DamageData? slot, DamageData? record)
    {
        if (ReferenceEquals(slot, record)) return;
        if (record != null && record.home != null) record.holders++;
        var old = slot;
        slot = record;
        old?.Let_Go();
    }

    private void Let_Go()
    {
        if (home == null || holders <= 0) return;
        if (--holders > 0 || isSpare) return;
        isSpare = true;
        home.Return_DamageData(this);
    }
}
