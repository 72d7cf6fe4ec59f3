using System.Numerics;
using Quillmarsh.Economy;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Enemies;

/// <summary>
/// What enemies ask of units, equipment and effects that are not in the game yet. Each answer is
/// the one the game gives while the player owns nothing of the kind: no weakness, no weapon bonus, no kill
/// boost, no unit to curse. A member of the same name on the real type takes precedence over these, so
/// each one retires by itself the moment the real one exists.
/// </summary>
internal static class PendingEnemyHooks
{
    extension(UnitBase unit)
    {
        /// <summary>Weakened units hit for half; the units' crowd control will answer.</summary>
        public bool IsWeak => false;

        /// <summary>The survivor weapon's bonus against elites; 1 until units carry their equipment.</summary>
        public float EquipmentWeaponEliteExtraDamageRate => 1f;

        /// <summary>Kill count and on-kill effects; the units will count their kills.</summary>
        public void OnKillEnemy() { }

        /// <summary>An elite's ice curse; the units will freeze.</summary>
        public void Set_Ice() { }

        /// <summary>An elite's weakness curse; the units will weaken.</summary>
        public void Set_Weak() { }
    }

    extension(UnitManager units)
    {
        /// <summary>Every owned unit forgets the dead enemy; units have no sight lists yet.</summary>
        public void OnEnemyDeath(Enemy enemy) { }

        /// <summary>A random unit on a tile that is neither frozen nor weak; none while no unit can be cursed.</summary>
        public UnitBase? Get_RandomUnitNoneCCOnTile() => null;
    }

    extension(FXManager fx)
    {
        /// <summary>
        /// A time bomb going off: the flash plays here; the blast that hurts the enemies around it arrives
        /// with the unit carriers, which will take this call over.
        /// </summary>
        public void Set_TimeBombExplosion(Vector3 position, DamageData damageData) => fx.Play(fx.TimeBombExplosionPS, position);

        /// <summary>The coin burst of the arcana kill-gold boost; it can only fire once that card can be owned.</summary>
        public void Set_KillGoldBoostCoinFX(Vector3 position) { }
    }

    /// <summary>
    /// The kind of the unit behind a hit, for the deal meter and the hit sounds; a developer hit has none.
    /// </summary>
    public static UnitType? Get_UnitType(UnitBase? unit) => unit?.UnitData?.UnitType;

    /// <summary>The first option total of the killer's ring (a percentage) in survivor battles; 0 without equipment.</summary>
    public static float Get_RingFirstOptionTotal(UnitBase? killer) => 0f;
}
