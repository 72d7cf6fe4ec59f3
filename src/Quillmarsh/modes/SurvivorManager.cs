namespace Quillmarsh.Modes;

/// <summary>Survivor runs: records, unlocks, sacrifice bonuses.</summary>
public sealed class SurvivorManager : Manager
{
    /// <summary>Sacrifices of this run, by sacrifice button: L, RRR, RR, R cards given up.</summary>
    public readonly int[] SacrificedCounts = new int[4];

    /// <summary>
    /// The chance that a unit's hit deals three times its damage. Sacrifices do not raise it yet, so it stays
    /// at the start-of-battle value, and outside survivor runs it is never anything else.
    /// </summary>
    public float TripleDamageChance { get; private set; }

    public SurvivorManager(Binder binder) : base(binder, "SurvivorManager") { }

    /// <summary>At every battle start, whatever the mode: nothing sacrificed, nothing earned.</summary>
    public void OnGameStart()
    {
        TripleDamageChance = 0f;
        Array.Clear(SacrificedCounts);
    }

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
