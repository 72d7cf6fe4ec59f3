namespace Quillmarsh.Economy;

/// <summary>
/// The arcana cards. The value is also the card's index in the battle's card list: the four general cards
/// first, then two cards per unit kind u at 2u + 4 and 2u + 5, in <see cref="UnitType"/> order.
/// </summary>
public enum ArcanaCardType
{
    Melee_CritChance = 0,
    Range_CritChance = 1,
    Magic_CastCD = 2,
    All_KillGoldBoost = 3,
    Swordsman_Bash = 4,
    Swordsman_Bleeding = 5,
    Archer_MultiShot = 6,
    Archer_ASPD = 7,
    Magician_Split = 8,
    Magician_Burning = 9,
    AxeMan_Radius = 10,
    AxeMan_Bounce = 11,
    CannonMan_ExplosiveCharge = 12,
    CannonMan_SplashScaleChance = 13,
    MagicSwordMan_SameTargetASPD = 14,
    MagicSwordMan_AttackNTimes = 15,
    Berserker_RageASPD = 16,
    Berserker_RageDMG = 17,
    SpearMan_SpearLifeTime = 18,
    SpearMan_SpearBounce = 19,
    Wizard_SummonDouble = 20,
    Wizard_Casting = 21,
}
