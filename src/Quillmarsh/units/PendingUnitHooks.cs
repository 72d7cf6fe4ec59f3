using Quillmarsh.Modes;

namespace Quillmarsh.Units;

/// <summary>
/// What units ask of the modes before the modes answer it. Each answer is the one a battle gives while the
/// player has none of it: no challenge damage bonus bought, no triple-damage chance outside a survivor run
/// that has earned one. A member of the same name on the real type takes precedence over these, so each
/// one retires by itself the moment the real one exists.
/// </summary>
internal static class PendingUnitHooks
{
    extension(ChallengeModeManager challenge)
    {
        /// <summary>The challenge upgrades' flat damage bonus for a kind.</summary>
        public int Get_UnitBaseDamage(UnitType unitType) => 0;
    }

    extension(SurvivorManager survivor)
    {
        /// <summary>The survivor run's chance of a triple hit; 0 until runs earn it.</summary>
        public float TripleDamageChance => 0f;
    }
}
