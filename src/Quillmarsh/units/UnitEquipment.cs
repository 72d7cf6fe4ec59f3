using System.Globalization;
using Quillmarsh.Modes;

namespace Quillmarsh.Units;

/// <summary>
/// One equipment piece of a unit kind: its slot type, grade, enchant level and two rolled option values,
/// with the totals the enchant level gives. An empty slot has grade None and options of 0, so it changes
/// nothing in a battle. The survivor sacrifices of the running battle multiply the totals a battle reads.
/// </summary>
public sealed class UnitEquipment
{
    public EquipmentType EquipmentType;
    public EquipmentGrade EquipmentGrade;
    public int Enchant;
    public readonly int[] BaseOptionValues = new int[2];
    public readonly float[] TotalOptionValues = new float[2];

    /// <summary>The run whose sacrifices strengthen this piece in battle; none for a piece only shown.</summary>
    private readonly SurvivorManager? survivor;

    // by equipment type: weapon, shield, ring
    private static readonly float[] EnchantRates = { 0.01f, 0.02f, 0.05f };
    private static readonly int[] MaxEnchants = { 100, 50, 20 };
    private static readonly int[] EnchantStoneCosts = { 6, 4, 2 };
    private static readonly int[] SalvageStones = { 2, 5, 10 };

    // [type, option, grade] → lowest and highest roll (both included)
    private static readonly int[,,] RollMin =
    {
        { { 5, 20, 35 }, { 10, 40, 70 } },
        { { 5, 14, 21 }, { 5, 14, 21 } },
        { { 25, 50, 75 }, { 1, 2, 3 } },
    };
    private static readonly int[,,] RollMax =
    {
        { { 20, 35, 50 }, { 40, 70, 100 } },
        { { 14, 21, 25 }, { 14, 21, 25 } },
        { { 50, 75, 100 }, { 3, 4, 5 } },
    };

    /// <summary>An empty slot.</summary>
    public UnitEquipment(SurvivorManager? survivor = null)
    {
        this.survivor = survivor;
        EquipmentType = EquipmentType.Weapon;
        EquipmentGrade = EquipmentGrade.None;
    }

    public UnitEquipment(EquipmentType type, EquipmentGrade grade, int enchant, int option1, int option2, SurvivorManager? survivor = null)
    {
        CheckType(type);
        if (!Enum.IsDefined(grade)) throw new ArgumentOutOfRangeException(nameof(grade), grade, "not an equipment grade");
        this.survivor = survivor;
        EquipmentType = type;
        EquipmentGrade = grade;
        Enchant = enchant;
        BaseOptionValues[0] = option1;
        BaseOptionValues[1] = option2;
        Update_Totals();
    }

    public bool IsEmpty => EquipmentGrade == EquipmentGrade.None;

    /// <summary>Base × (1 + the type's rate × level), for both options.</summary>
    public void Update_Totals()
    {
        float factor = 1f + Get_EnchantRate(EquipmentType) * Enchant;
        TotalOptionValues[0] = BaseOptionValues[0] * factor;
        TotalOptionValues[1] = BaseOptionValues[1] * factor;
    }

    /// <summary>
    /// Rolls this piece as a chest gives it: a uniform type, a grade (35 % Normal, 45 % Rare, 20 % Legend),
    /// two options drawn among the integers of the grade's ranges, no enchant.
    /// </summary>
    public UnitEquipment Get_RolledEquipment(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        EquipmentType = (EquipmentType)random.Next(0, 3);
        float r = random.NextSingle();
        EquipmentGrade = r < 0.35f ? EquipmentGrade.Normal : r < 0.8f ? EquipmentGrade.Rare : EquipmentGrade.Legend;
        Enchant = 0;
        for (int o = 0; o < 2; o++)
            BaseOptionValues[o] = random.Next(Get_RollMin(EquipmentType, o == 0, EquipmentGrade), Get_RollMax(EquipmentType, o == 0, EquipmentGrade) + 1);
        Update_Totals();
        return this;
    }

    /// <summary>The total of an option; in battle also times one plus the run's sacrifice rate of this type.</summary>
    public float Get_TotalOptionValues(bool isFirst, bool withSacrificeEffect)
    {
        float total = TotalOptionValues[isFirst ? 0 : 1];
        if (!withSacrificeEffect || survivor == null || IsEmpty) return total;
        return total * (1f + survivor.Get_SacrificeEffectOnEquipments((int)EquipmentType));
    }

    /// <summary>What one more enchant level adds to an option, as a fraction (a base of 20 on a weapon: 0.002).</summary>
    public float Get_EnchantAddOption(bool isFirst) => Get_EnchantRate(EquipmentType) * BaseOptionValues[isFirst ? 0 : 1] * 0.01f;

    public bool IsMaxEnchant() => Enchant >= Get_MaxEnchant(EquipmentType);

    /// <summary>Whether an option holds the top roll of its grade's range (shown in yellow).</summary>
    public bool IsMaxRoll(bool isFirst) =>
        !IsEmpty && BaseOptionValues[isFirst ? 0 : 1] == Get_RollMax(EquipmentType, isFirst, EquipmentGrade);

    /// <summary>
    /// The grade's roll ranges as fractions: "[5%~20%]\n[10%~40%]", or only the tops "[~20%]\n[~40%]".
    /// </summary>
    public string Get_OptionRangeToString(bool toShort)
    {
        if (IsEmpty) return "";
        var t = EquipmentType;
        var g = EquipmentGrade;
        float min1 = Get_RollMin(t, true, g) * 0.01f, max1 = Get_RollMax(t, true, g) * 0.01f;
        float min2 = Get_RollMin(t, false, g) * 0.01f, max2 = Get_RollMax(t, false, g) * 0.01f;
        return toShort
            ? string.Format(Percent, "[~{0:#%}]\n[~{1:#%}]", max1, max2)
            : string.Format(Percent, "[{0:#%}~{1:#%}]\n[{2:#%}~{3:#%}]", min1, max1, min2, max2);
    }

    private static readonly NumberFormatInfo Percent = MakePercent();

    private static NumberFormatInfo MakePercent()
    {
        var n = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        n.PercentPositivePattern = 1;
        return NumberFormatInfo.ReadOnly(n);
    }

    // ---- the tables -----------------------------------------------------------------------------

    public static int Get_RollMin(EquipmentType type, bool isFirst, EquipmentGrade grade) =>
        RollMin[CheckType(type), isFirst ? 0 : 1, CheckGrade(grade)];

    public static int Get_RollMax(EquipmentType type, bool isFirst, EquipmentGrade grade) =>
        RollMax[CheckType(type), isFirst ? 0 : 1, CheckGrade(grade)];

    public static float Get_EnchantRate(EquipmentType type) => EnchantRates[CheckType(type)];
    public static int Get_MaxEnchant(EquipmentType type) => MaxEnchants[CheckType(type)];
    public static int Get_EnchantStoneCost(EquipmentType type) => EnchantStoneCosts[CheckType(type)];

    public static int Get_SalvageStones(int grade)
    {
        if ((uint)grade > 2) throw new ArgumentOutOfRangeException(nameof(grade), grade, "a salvaged piece has grade 0-2");
        return SalvageStones[grade];
    }

    private static int CheckType(EquipmentType type)
    {
        if ((uint)type > 2) throw new ArgumentOutOfRangeException(nameof(type), type, "not an equipment type");
        return (int)type;
    }

    private static int CheckGrade(EquipmentGrade grade)
    {
        if ((uint)grade > 2) throw new ArgumentOutOfRangeException(nameof(grade), grade, "an empty slot has no roll range");
        return (int)grade;
    }
}
