namespace Quillmarsh.Units;

/// <summary>
/// One equipment slot of a unit kind as the battle reads it. Until pieces can be won and equipped every slot
/// is empty: no grade and no option values, so the weapon, shield and ring change nothing in a battle.
/// </summary>
public sealed class UnitEquipment
{
    public readonly EquipmentType EquipmentType;
    public EquipmentGrade EquipmentGrade = EquipmentGrade.None;

    public UnitEquipment(EquipmentType equipmentType) { EquipmentType = equipmentType; }

    public bool IsEmpty => EquipmentGrade == EquipmentGrade.None;

    /// <summary>The first or second option's total (a percentage); an empty slot has none.</summary>
    public float Get_TotalOptionValues(bool isFirst, bool withSacrificeEffect) => 0f;

    /// <summary>The empty slot of a kind, which is all a slot can hold for now.</summary>
    public static UnitEquipment Get_UnitEquipment(int unitType, int equipmentType)
    {
        if ((uint)unitType > (uint)UnitType.Wizard) throw new ArgumentOutOfRangeException(nameof(unitType), unitType, "not a unit kind");
        if ((uint)equipmentType > (uint)EquipmentType.Ring) throw new ArgumentOutOfRangeException(nameof(equipmentType), equipmentType, "not an equipment slot");
        return new UnitEquipment((EquipmentType)equipmentType);
    }
}
