namespace Quillmarsh.Progression;

/// <summary>Which option values an equipment text shows.</summary>
public enum OptionShowType
{
    /// <summary>The rolled values, as the loot comparison and the draw window show them.</summary>
    BaseOnly = 0,
    /// <summary>The values with the enchant level, without the survivor sacrifice bonus.</summary>
    Total = 1,
    /// <summary>The totals followed by what one more enchant level would add.</summary>
    EnchantPreview = 2,
}

/// <summary>
/// One option of an equipment piece, as its text needs it: the rolled value, the value with the enchant
/// level, whether the roll is the top of its grade's range, and the fraction one more enchant level adds.
/// </summary>
public readonly record struct EquipmentOptionValues(int BaseValue, float TotalValue, bool IsMaxRoll, float EnchantGain);
