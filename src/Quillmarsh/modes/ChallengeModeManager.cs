using System.Globalization;
using Quillmarsh.Progression;

namespace Quillmarsh.Modes;

/// <summary>
/// The challenge ladder: the stage to play, the features rolled for it (kept in the record until the stage is
/// cleared), and the challenge upgrades bought with crowns. The battle reads the features from the two flag
/// arrays, which are rebuilt from the record whenever the record's features change.
/// </summary>
public sealed class ChallengeModeManager : Manager
{
    public const int RerollPrice = 180, RemovePrice = 90;
    public const int MaxUpgradeLevel = 5;
    public const int UpgradeCount = SAVE.ChallengeUpgradeCount;
    /// <summary>Crowns stop coming once this many stages are cleared.</summary>
    public const int MaxCrowns = 100;
    /// <summary>The lock covers of the upgrade panel: cover j stands over tier j + 1.</summary>
    public const int LockCoverCount = 6;

    public readonly bool[] PositiveFeatures = new bool[PositiveCount];
    public readonly bool[] NegativeFeatures = new bool[NegativeCount];
    /// <summary>Scratch list for the negative roll, kept so a roll allocates nothing.</summary>
    public readonly List<int> pickableList = new(NegativeCount);

    private static readonly int PositiveCount = Enum.GetValues<ChallengePositiveOptionType>().Length;
    private static readonly int NegativeCount = Enum.GetValues<ChallengeNegativeOptionType>().Length;

    /// <summary>The tier of each upgrade, by its value: each tier opens once the tier before holds a level.</summary>
    public static readonly int[] UpgradeTiers = { 0, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 6, 6 };

    /// <summary>Each unit kind's own damage upgrade, by <see cref="UnitType"/> value.</summary>
    private static readonly ChallengeUpgradeType[] KindUpgrades =
    {
        ChallengeUpgradeType.SwordMan, ChallengeUpgradeType.Archer, ChallengeUpgradeType.Magician,
        ChallengeUpgradeType.AxeMan, ChallengeUpgradeType.CannonMan, ChallengeUpgradeType.MagicSwordMan,
        ChallengeUpgradeType.Berserker, ChallengeUpgradeType.SpearMan, ChallengeUpgradeType.Wizard,
    };

    /// <summary>Damage per level of a kind's upgrade, by attack type: melee, ranged, magic.</summary>
    private static readonly int[] KindDamagePerLevel = { 5, 2, 4 };

    public ChallengeModeManager(Binder binder) : base(binder, "ChallengeModeManager") { }

    private SAVE Save => Binder.DataManager.Save;

    public bool Has(ChallengePositiveOptionType f) => f != ChallengePositiveOptionType.없음 && PositiveFeatures[(int)EnumCheck.Defined(f, nameof(f))];
    public bool Has(ChallengeNegativeOptionType f) => f != ChallengeNegativeOptionType.없음 && NegativeFeatures[(int)EnumCheck.Defined(f, nameof(f))];

    /// <summary>The stage being played: the cleared stages plus one.</summary>
    public int Get_CurrentStage() => Save.ClearedChallengeStage + 1;

    // ---- features -------------------------------------------------------------------------------

    /// <summary>Each lobby opening: the flags follow the record as it now stands.</summary>
    public void Initialize() => Update_Features();

    /// <summary>Rolls features for the stage to play, unless the record already holds the ones rolled for it.</summary>
    public void Set_RandomChallengeMapFeatures()
    {
        var f = Save.ChallengeMapFeatures;
        if (f[0] == Get_CurrentStage()) return;
        Roll();
        Binder.DataManager.SaveRecord("ChallengeMapInfoPanel/Set_RandomChallengeMapFeatures()");
    }

    /// <summary>A fresh roll of every slot for the stage to play, with the flags rebuilt; the caller saves.</summary>
    public void Roll()
    {
        Save.ChallengeMapFeatures[0] = Get_CurrentStage();
        Get_RandomPositiveOption();
        Get_RandomNegativeOption();
        Update_Features();
    }

    /// <summary>No positive feature 21 times in 100; otherwise one of the eight, evenly.</summary>
    public void Get_RandomPositiveOption()
    {
        var r = Binder.Random;
        int draw = r.Next(0, 100);
        Save.ChallengeMapFeatures[1] = draw <= 20 ? 0 : r.Next(1, PositiveCount);
    }

    /// <summary>
    /// Four slots, each none with a small chance (raised by the Reroll upgrade), else a feature not yet
    /// taken. One forbidden attack type per stage and one fixed deck size at most: taking one takes its group.
    /// </summary>
    public void Get_RandomNegativeOption()
    {
        var r = Binder.Random;
        var f = Save.ChallengeMapFeatures;
        double noneChance = 0.05 + 0.02 * Get_ChallengeUpgradeLevel(ChallengeUpgradeType.Reroll);
        pickableList.Clear();
        for (int v = 1; v < NegativeCount; v++) pickableList.Add(v);
        for (int slot = 0; slot < 4; slot++)
        {
            if (r.NextDouble() <= noneChance || pickableList.Count == 0)
            {
                f[2 + slot] = 0;
                continue;
            }
            int value = pickableList[r.Next(0, pickableList.Count)];
            f[2 + slot] = value;
            if (IsAttackBan(value)) { pickableList.Remove(2); pickableList.Remove(3); pickableList.Remove(4); }
            else if (IsDeckSize(value)) { pickableList.Remove(13); pickableList.Remove(14); }
            else pickableList.Remove(value);
        }
    }

    private static bool IsAttackBan(int negative) => negative is 2 or 3 or 4;
    private static bool IsDeckSize(int negative) => negative is 13 or 14;

    public bool HasRemovableOption()
    {
        var f = Save.ChallengeMapFeatures;
        for (int i = 1; i <= 5; i++) if (f[i] != 0) return true;
        return false;
    }

    /// <summary>
    /// Clears one present feature, chosen evenly. The Remove upgrade gives a chance (2 in 100 a level) that
    /// the positive feature is left out of the choice while a negative one is there to take instead.
    /// </summary>
    public void RemoveRandomOption()
    {
        var f = Save.ChallengeMapFeatures;
        var r = Binder.Random;
        bool favourNegative = r.NextDouble() * 100.0 < 2 * Get_ChallengeUpgradeLevel(ChallengeUpgradeType.Remove);
        bool anyNegative = false;
        for (int i = 2; i <= 5; i++) anyNegative |= f[i] != 0;
        int first = favourNegative && anyNegative ? 2 : 1;
        pickableList.Clear();
        for (int i = first; i <= 5; i++) if (f[i] != 0) pickableList.Add(i);
        if (pickableList.Count == 0) return;
        f[pickableList[r.Next(0, pickableList.Count)]] = 0;
    }

    /// <summary>The flags from the record's slots; a value outside the lists (never rolled) sets nothing.</summary>
    public void Update_Features()
    {
        var f = Save.ChallengeMapFeatures;
        Array.Clear(PositiveFeatures);
        Array.Clear(NegativeFeatures);
        if ((uint)f[1] < (uint)PositiveCount) PositiveFeatures[f[1]] = true;
        for (int i = 2; i <= 5; i++)
            if ((uint)f[i] < (uint)NegativeCount) NegativeFeatures[f[i]] = true;
    }

    /// <summary>
    /// Whether a stored feature list is one a roll could have made: six entries, values in range, no negative
    /// twice, at most one forbidden attack type and at most one fixed deck size.
    /// </summary>
    public static bool IsValidFeatureList(int[]? f)
    {
        if (f == null || f.Length != SAVE.ChallengeMapFeatureCount) return false;
        if (f[0] < 0) return false;
        if ((uint)f[1] >= (uint)PositiveCount) return false;
        int bans = 0, sizes = 0;
        for (int i = 2; i <= 5; i++)
        {
            int v = f[i];
            if ((uint)v >= (uint)NegativeCount) return false;
            if (v == 0) continue;
            for (int j = 2; j < i; j++) if (f[j] == v) return false;
            if (IsAttackBan(v)) bans++;
            if (IsDeckSize(v)) sizes++;
        }
        return bans <= 1 && sizes <= 1;
    }

    // ---- upgrades -------------------------------------------------------------------------------

    /// <summary>The player's level of a challenge upgrade, from the record.</summary>
    public int Get_ChallengeUpgradeLevel(ChallengeUpgradeType type) =>
        Save.ChallengeUpgrades[(int)EnumCheck.Defined(type, nameof(type))];

    /// <summary>The level over five, coloured grey when none is bought, green while it grows, red when full.</summary>
    public string Get_LevelString(int upgradeIndex)
    {
        if ((uint)upgradeIndex >= UpgradeCount) throw new ArgumentOutOfRangeException(nameof(upgradeIndex), upgradeIndex, "not a challenge upgrade");
        int level = Save.ChallengeUpgrades[upgradeIndex];
        string colour = level <= 0 ? "grey" : level >= MaxUpgradeLevel ? "red" : "#00D208";
        return string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>/5", colour, level);
    }

    /// <summary>The challenge upgrades' flat damage for a unit kind: two a BaseDamage level, and the kind's own step.</summary>
    public int Get_UnitBaseDamage(int unitTypeIndex)
    {
        if ((uint)unitTypeIndex > (uint)UnitType.Wizard)
            throw new ArgumentOutOfRangeException(nameof(unitTypeIndex), unitTypeIndex, "not a unit kind");
        var levels = Save.ChallengeUpgrades;
        return 2 * levels[(int)ChallengeUpgradeType.BaseDamage]
            + KindDamagePerLevel[unitTypeIndex % 3] * levels[(int)KindUpgrades[unitTypeIndex]];
    }

    /// <summary>The tier the bought levels reach: the tier of the highest upgrade with a level, −1 with none.</summary>
    public int Get_ReachedTier()
    {
        var levels = Save.ChallengeUpgrades;
        for (int i = UpgradeCount - 1; i >= 0; i--)
            if (levels[i] > 0) return UpgradeTiers[i];
        return -1;
    }

    /// <summary>Whether lock cover j (over tier j + 1) is shown.</summary>
    public bool IsLockCoverShown(int cover)
    {
        if ((uint)cover >= LockCoverCount) throw new ArgumentOutOfRangeException(nameof(cover), cover, "a lock cover is 0-5");
        return Get_ReachedTier() < cover;
    }

    /// <summary>Below level five and on an open tier (BaseDamage is always open); false for no upgrade at all.</summary>
    public bool Get_IsUpgradable(int targetIndex)
    {
        if ((uint)targetIndex >= UpgradeCount) return false;
        if (Save.ChallengeUpgrades[targetIndex] >= MaxUpgradeLevel) return false;
        int tier = UpgradeTiers[targetIndex];
        return tier == 0 || !IsLockCoverShown(tier - 1);
    }

    /// <summary>One more level of the upgrade, when it is upgradable and a crown is free; false changes nothing.</summary>
    public bool Try_Upgrade(int index)
    {
        if (!Get_IsUpgradable(index) || Binder.DataManager.Get_RemainCrownAmount() <= 0) return false;
        Save.ChallengeUpgrades[index]++;
        Binder.DataManager.SaveRecord("ChallengeUpgradePopupPanel/OnUpgrade()");
        return true;
    }
}
