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
}

/// <summary>Survivor runs: records, unlocks, sacrifice bonuses.</summary>
public sealed class SurvivorManager : Manager
{
    /// <summary>Sacrifices of this run, by sacrifice button: L, RRR, RR, R cards given up.</summary>
    public readonly int[] SacrificedCounts = new int[4];

    public SurvivorManager(Binder binder) : base(binder, "SurvivorManager") { }

    public void OnGameStart() => Array.Clear(SacrificedCounts);

    /// <summary>Map 0 is always open; map i opens with a record of 25 × i + 25 on the map before (50, 75, 100).</summary>
    public bool Get_IsMapUnlocked(int index)
    {
        if ((uint)index > 3) throw new ArgumentOutOfRangeException(nameof(index), index, "a survivor map is 0-3");
        return index == 0 || Binder.DataManager.Save.SurvivorRecords[index - 1] >= 25 * index + 25;
    }

    public void OnSacrificed(int index)
    {
        if ((uint)index >= (uint)SacrificedCounts.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "a sacrifice button is 0-3");
        SacrificedCounts[index]++;
    }
}
