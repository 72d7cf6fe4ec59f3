namespace Quillmarsh.Modes;

/// <summary>
/// The run's sacrifices and what they buy: a chance of triple hits from L cards, and stronger weapons,
/// shields and rings from RRR, RR and R cards. Every battle start clears them, so outside survivor runs
/// (where nothing can be sacrificed) they are always nothing.
/// </summary>
public sealed class SurvivorManager : Manager
{
    /// <summary>What one sacrifice of each button adds: the triple chance, then the weapon, shield and ring rates.</summary>
    public static readonly float[] EffectPerSacrifice = { 0.02f, 0.03f, 0.1f, 0.05f };

    /// <summary>Sacrifices of this run, by sacrifice button: L, RRR, RR, R cards given up.</summary>
    public readonly int[] SacrificedCounts = new int[4];

    /// <summary>The extra fraction on the option values of each equipment type (weapon, shield, ring).</summary>
    public readonly float[] EquipmentEffectRate = new float[3];

    /// <summary>The chance that a unit's hit deals three times its damage.</summary>
    public float TripleDamageChance { get; private set; }

    public SurvivorManager(Binder binder) : base(binder, "SurvivorManager") { }

    /// <summary>At every battle start, whatever the mode: nothing sacrificed, nothing earned.</summary>
    public void OnGameStart()
    {
        Array.Clear(SacrificedCounts);
        Update_Effects();
    }

    /// <summary>Map 0 is always open; map i opens with a record of 25 × i + 25 on the map before (50, 75, 100).</summary>
    public bool Get_IsMapUnlocked(int index)
    {
        if ((uint)index > 3) throw new ArgumentOutOfRangeException(nameof(index), index, "a survivor map is 0-3");
        return index == 0 || Binder.DataManager.Save.SurvivorRecords[index - 1] >= 25 * index + 25;
    }

    /// <summary>
    /// A card was given up on the sacrifice panel. A weapon sacrifice changes the damage of every unit already
    /// standing on the board, so they read their weapons again at once.
    /// </summary>
    public void OnSacrificed(int index)
    {
        if ((uint)index >= (uint)SacrificedCounts.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "a sacrifice button is 0-3");
        SacrificedCounts[index]++;
        Update_Effects();
        if (index == 1) Binder.UnitManager.Update_WeaponOnTileUnits();
    }

    public void Update_Effects()
    {
        TripleDamageChance = EffectPerSacrifice[0] * SacrificedCounts[0];
        for (int t = 0; t < 3; t++) EquipmentEffectRate[t] = EffectPerSacrifice[t + 1] * SacrificedCounts[t + 1];
    }

    public float Get_SacrificeEffectOnEquipments(int equipmentType)
    {
        if ((uint)equipmentType > 2) throw new ArgumentOutOfRangeException(nameof(equipmentType), equipmentType, "not an equipment type");
        return EquipmentEffectRate[equipmentType];
    }
}
