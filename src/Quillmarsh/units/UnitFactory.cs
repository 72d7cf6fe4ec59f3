using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>Makes a hidden unit of a kind, ready to take a card onto a tile.</summary>
public static class UnitFactory
{
    public static UnitBase Create(Binder binder, UnitType unitType, SceneObject? parent = null) => unitType switch
    {
        UnitType.Swordsman => new UnitSwordMan(binder, parent),
        UnitType.Archer => new UnitArcher(binder, parent),
        UnitType.Magician => new UnitMagician(binder, parent),
        UnitType.AxeMan => new UnitAxeMan(binder, parent),
        UnitType.CannonMan => new UnitCannonMan(binder, parent),
        UnitType.MagicSwordMan => new UnitMagicSwordMan(binder, parent),
        UnitType.Berserker => new UnitBerserker(binder, parent),
        UnitType.SpearMan => new UnitSpearMan(binder, parent),
        UnitType.Wizard => new UnitWizard(binder, parent),
        _ => throw new ArgumentOutOfRangeException(nameof(unitType), unitType, "not a unit kind"),
    };
}
