using Quillmarsh.Platform;

namespace Quillmarsh.Units;

/// <summary>Makes a hidden unit of a kind, ready to take a card onto a tile.</summary>
public static class UnitFactory
{
    public static UnitBase Create(Binder binder, UnitType unitType, SceneObject? parent = null) => UnitKind.Of(unitType).Create(binder, parent);
}
