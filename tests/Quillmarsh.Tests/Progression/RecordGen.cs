/*
 * Supplies random SAVE records for the property tests and the check that two records hold the same
 * data. Record draws its values in three groups, the last using Text for the dates, and builds a
 * SAVE from them. A test encodes and reloads such a record and passes both to AssertSame, which
 * uses CountedLogin for the one field that a load changes.
 */
using CsCheck;
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Progression;

/// <summary>Generators of whole records and the field-by-field comparison the round-trip tests use.</summary>
internal static class RecordGen
{
    public static readonly DateTime Created = new(2024, 3, 7, 12, 0, 0);

    /// <summary>Dates are stored as they come, so any text (Korean weekdays, slashes, quotes) must survive.</summary>
    public static readonly Gen<string> Text =
        Gen.Char["abcXYZ019 ,./-\"\\목요일월T"].Array[0, 30].Select(cs => new string(cs));

    /// <summary>
    /// Text has to stay declared above this field: static fields are initialized in written order,
    /// and Record reads Text at once. Numbers span the whole int range because a load keeps them as
    /// they are. Booster counts start at 0, since a negative one is read back as 0 and would break
    /// the comparison.
    /// </summary>
    public static readonly Gen<SAVE> Record =
        Gen.Select(
            Gen.Select(Gen.Int, Gen.Int.Array[SAVE.UpgradeTypeCount], Gen.Bool.Array[SAVE.UnitTypeCount], Gen.Int,
                Gen.Int.Array[SAVE.NormalMapCount], Gen.Int, Gen.Int.Array[SAVE.ChallengeMapFeatureCount],
                Gen.Int.Array[SAVE.ChallengeUpgradeCount]),
            Gen.Select(Gen.Int.Array[SAVE.SurvivorMapCount], Gen.Int, Gen.Int.Array[SAVE.UnitTypeCount * SAVE.EquipmentColumns],
                Gen.Int, Gen.Int.Array[SAVE.UnitDeckSlotCount], Gen.Int[0, int.MaxValue].Array[SAVE.BoosterCount], Gen.Bool),
            Gen.Select(Text, Text, Gen.Int),
            (a, b, c) =>
            {
                // Items follow the order of the draws, not of the record's fields. Two of the same
                // type can be swapped and still compile, such as Item5 and Item8, which are both
                // int arrays and differ only in length.
                var s = new SAVE(Created)
                {
                    Dia = a.Item1, UpgradeLv = a.Item2, UnitUnlocks = a.Item3, LastPlayedMapIndex = a.Item4,
                    MapClearData = a.Item5, ClearedChallengeStage = a.Item6, ChallengeMapFeatures = a.Item7,
                    ChallengeUpgrades = a.Item8,
                    SurvivorRecords = b.Item1, LastPlayedSurvivorMapIndex = b.Item2, EnchantStone = b.Item4,
                    UnitDeck = b.Item5, Boosters = b.Item6, HasTakenBoosterGiveAway = b.Item7,
                    LastPlayedDate = c.Item1, FirstPlayedDate = c.Item2, LogInCount = c.Item3,
                };
                var m = new int[SAVE.UnitTypeCount, SAVE.EquipmentColumns];
                // Spreads the flat draw over the grid row by row: with 12 columns, value 13 goes
                // to [1, 1].
                for (int i = 0; i < b.Item3.Length; i++) m[i / SAVE.EquipmentColumns, i % SAVE.EquipmentColumns] = b.Item3[i];
                s.UnitEquipments = m;
                return s;
            });

    /// <summary>
    /// A load adds one login, so 1 becomes 2. At int.MaxValue the count stays, as one more would
    /// wrap to a negative number, and the generator can draw that value.
    /// </summary>
    public static int CountedLogin(int stored) => stored == int.MaxValue ? stored : stored + 1;

    /// <summary>Every stored field equal; the login count one more when the record went through a load.</summary>
    public static void AssertSame(SAVE expected, SAVE actual, bool afterLoad)
    {
        Assert.Equal(expected.Dia, actual.Dia);
        // Arrays are compared by content, the two-dimensional equipment grid included, so a loaded
        // record with arrays of its own can match.
        Assert.Equal(expected.UpgradeLv, actual.UpgradeLv);
        Assert.Equal(expected.UnitUnlocks, actual.UnitUnlocks);
        Assert.Equal(expected.LastPlayedMapIndex, actual.LastPlayedMapIndex);
        Assert.Equal(expected.MapClearData, actual.MapClearData);
        Assert.Equal(expected.ClearedChallengeStage, actual.ClearedChallengeStage);
        Assert.Equal(expected.ChallengeMapFeatures, actual.ChallengeMapFeatures);
        Assert.Equal(expected.ChallengeUpgrades, actual.ChallengeUpgrades);
        Assert.Equal(expected.SurvivorRecords, actual.SurvivorRecords);
        Assert.Equal(expected.LastPlayedSurvivorMapIndex, actual.LastPlayedSurvivorMapIndex);
        Assert.Equal(expected.UnitEquipments, actual.UnitEquipments);
        Assert.Equal(expected.EnchantStone, actual.EnchantStone);
        Assert.Equal(expected.UnitDeck, actual.UnitDeck);
        Assert.Equal(expected.Boosters, actual.Boosters);
        Assert.Equal(expected.HasTakenBoosterGiveAway, actual.HasTakenBoosterGiveAway);
        Assert.Equal(expected.LastPlayedDate, actual.LastPlayedDate);
        Assert.Equal(expected.FirstPlayedDate, actual.FirstPlayedDate);
        Assert.Equal(afterLoad ? CountedLogin(expected.LogInCount) : expected.LogInCount, actual.LogInCount);
    }

    /// <summary>
    /// Gives the record in the dictionary form that Set_Save accepts, without passing through JSON.
    /// </summary>
    public static Dictionary<string, object?> ValuesOf(SAVE s) => s.ToStringForFB().ToValues();
}
