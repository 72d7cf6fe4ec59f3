/*
 * Checks how a record turns into JSON text and back, first on a small private class and then on
 * the game's own SAVE. Writing goes from an object's fields to text, reading gives a dictionary of
 * loosely typed values, and Set_Save applies that dictionary to a new record. Field order counts
 * as part of the format, so several tests compare whole texts or key lists.
 */
using System.Text.Json;
using CsCheck;
using Quillmarsh.Progression;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Services;

/// <summary>The record's trip through JSON: written in field order, read back loosely typed, applied again.</summary>
public class RecordJsonTests
{
    /// <summary>
    /// The names are out of alphabetical order so that sorting them would show, and each field
    /// covers a different kind of value.
    /// </summary>
    private sealed class Flat
    {
        public int Zeta = -3;
        public string Alpha = "a\"b";
        public bool Mid = true;
        public long Big = long.MaxValue;
        public double Half = 0.5;
        public string? Nothing = null;
    }

    [Fact]
    public void Fields_are_written_in_declaration_order_with_their_json_types()
    {
        Assert.Equal("{\"Zeta\":-3,\"Alpha\":\"a\\u0022b\",\"Mid\":true,\"Big\":9223372036854775807,\"Half\":0.5,\"Nothing\":null}",
            RecordJson.Write(new Flat()));
    }

    [Fact]
    public void Values_come_back_as_long_double_string_bool_and_null()
    {
        var map = Assert.IsType<Dictionary<string, object?>>(RecordJson.Read(RecordJson.Write(new Flat())));
        // The field was an int, but whole numbers are read back as long, so code that uses the
        // dictionary must not cast straight to int.
        Assert.Equal(-3L, map["Zeta"]);
        Assert.Equal("a\"b", map["Alpha"]);
        Assert.Equal(true, map["Mid"]);
        Assert.Equal(long.MaxValue, map["Big"]);
        Assert.Equal(0.5, map["Half"]);
        Assert.Null(map["Nothing"]);
        // A dictionary that has only been added to lists its keys in insertion order, so this
        // shows the reader keeps the order of the text.
        Assert.Equal(new[] { "Zeta", "Alpha", "Mid", "Big", "Half", "Nothing" }, map.Keys);
    }

    [Fact]
    public void The_upload_is_the_flat_record_in_its_declared_order()
    {
        var save = new SAVE();
        string json = RecordJson.Write(save.ToStringForFB());
        Assert.Equal(save.ToStringForFB().ToJson(), json);
        var keys = JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[]
        {
            "Dia", "EnchantStone", "UpgradeLv", "UnitUnlocks", "LastPlayedMapIndex", "MapClearData", "ChallengeMapFeatures",
            "ChallengeUpgrades", "ClearedChallengeStage", "LastPlayedSurvivorMapIndex", "SurvivorRecords", "Equipments",
            "UnitDeck", "Boosters", "HasTakenBoosterGiveAway", "LastPlayedDate", "FirstPlayedDate", "LogInCount",
        }, keys);
    }

    [Fact]
    public void A_record_written_and_read_back_applies_to_the_same_record_with_one_more_login()
    {
        Gen.Select(Gen.Int[0, 1_000_000], Gen.Int[0, 5000], Gen.Int[-1, 2].Array[12], Gen.Int[1, 10_000], Gen.Bool)
            .Sample((dia, stones, clears, logins, gift) =>
            {
                var a = new SAVE { Dia = dia, EnchantStone = stones, MapClearData = clears, LogInCount = logins, HasTakenBoosterGiveAway = gift };
                var values = (IReadOnlyDictionary<string, object?>)RecordJson.Read(RecordJson.Write(a.ToStringForFB()))!;
                var b = new SAVE();
                b.Set_Save(values);
                Assert.True(b.HasSetSaveComplete);
                // Applying a record counts as a login: 7 stored gives 7 + 1 = 8. The count is then
                // set back so that the two texts can be compared in full.
                Assert.Equal(logins + 1, b.LogInCount);
                b.LogInCount = a.LogInCount;
                Assert.Equal(RecordJson.Write(a.ToStringForFB()), RecordJson.Write(b.ToStringForFB()));
            }, iter: 200);
    }

    [Fact]
    public void A_field_a_flat_record_cannot_carry_is_a_programming_error()
    {
        Assert.Throws<ArgumentException>(() => RecordJson.Write(new WithArray()));
    }

    /// <summary>
    /// An array field is outside the flat format, and Write refuses it with an exception instead of
    /// leaving it out.
    /// </summary>
    private sealed class WithArray
    {
        public int[] Values = { 1, 2 };
    }
}
