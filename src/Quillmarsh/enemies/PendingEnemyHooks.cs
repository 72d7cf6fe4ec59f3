using Quillmarsh.Units;

namespace Quillmarsh.Enemies;

/// <summary>
/// What enemies ask of the equipment that is not in the game yet, and the hit's unit kind. Each answer is the
/// one the game gives while the player owns no equipment.
/// </summary>
internal static class PendingEnemyHooks
{
    /// <summary>
    /// The kind of the unit behind a hit, for the deal meter and the hit sounds; a developer hit has none.
    /// </summary>
    public static UnitType? Get_UnitType(UnitBase? unit) => unit?.UnitData?.UnitType;

    /// <summary>The first option total of the killer's ring (a percentage) in survivor battles; 0 without equipment.</summary>
    public static float Get_RingFirstOptionTotal(UnitBase? killer) => 0f;
}
