namespace Quillmarsh.Modes;

/// <summary>The challenge ladder's stage and features.</summary>
public sealed class ChallengeModeManager : Manager
{
    public readonly bool[] PositiveFeatures = new bool[9];
    public readonly bool[] NegativeFeatures = new bool[15];

    public ChallengeModeManager(Binder binder) : base(binder, "ChallengeModeManager") { }

    public bool Has(ChallengePositiveOptionType f) => f != ChallengePositiveOptionType.없음 && PositiveFeatures[(int)EnumCheck.Defined(f, nameof(f))];
    public bool Has(ChallengeNegativeOptionType f) => f != ChallengeNegativeOptionType.없음 && NegativeFeatures[(int)EnumCheck.Defined(f, nameof(f))];

    /// <summary>The stage being played: the cleared stages plus one.</summary>
    public int Get_CurrentStage() => Binder.DataManager.Save.ClearedChallengeStage + 1;

    /// <summary>The player's level of a challenge upgrade, from the record.</summary>
    public int Get_ChallengeUpgradeLevel(ChallengeUpgradeType type) =>
        Binder.DataManager.Save.ChallengeUpgrades[(int)EnumCheck.Defined(type, nameof(type))];

    /// <summary>
    /// The challenge upgrades' flat damage bonus for a unit kind. The damage upgrades cannot be bought yet, so
    /// every kind gets the bonus of a player who owns none of them.
    /// </summary>
    public int Get_UnitBaseDamage(int unitTypeIndex)
    {
        if ((uint)unitTypeIndex > (uint)UnitType.Wizard)
            throw new ArgumentOutOfRangeException(nameof(unitTypeIndex), unitTypeIndex, "not a unit kind");
        return 0;
    }
}
