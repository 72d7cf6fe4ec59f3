/*
 * Holds the table of unit kinds to its contract: one entry per UnitType, stored at the index of
 * its enum value, with the other lookups returning the same data. The first test walks the whole
 * table and also creates a unit from each entry, the second pins the attack type of chosen kinds,
 * and the third proves that callers can't alter the shared entries.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Units;

public class UnitKindTableTests
{
    [Fact]
    public void There_is_one_entry_per_kind_in_kind_order_and_every_table_reads_it()
    {
        // Compared first, because the loop below runs over the table and would not notice a kind
        // that has no entry.
        Assert.Equal(Enum.GetValues<UnitType>().Length, UnitKind.All.Count);
        var g = new TestGame();
        var shortNames = new HashSet<string>();
        for (int i = 0; i < UnitKind.All.Count; i++)
        {
            var kind = UnitKind.All[i];
            Assert.Equal((UnitType)i, kind.Type);
            Assert.Same(kind, UnitKind.Of(kind.Type));
            // Add returns false for a name already in the set, so two kinds with the same short
            // name fail here.
            Assert.True(shortNames.Add(kind.ShortName), kind.ShortName + " twice");
            Assert.Equal(kind.ShortName, UnitBadge.InitialsOf(kind.Type));
            Assert.Equal(kind.SeedRange, UnitStats.Get_SeedRange(kind.Type));
            Assert.Equal(kind.UnlockCost, UnitStats.Get_UnlockCost(kind.Type));
            Assert.Equal(kind.HitSound, Quillmarsh.Enemies.Enemy.Get_HitSound(kind.Type));
            Assert.Same(kind.Parts, UnitLooks.Get_Parts(kind.Type));
            // every clip a trigger plays exists, so no kind swings into nothing
            Assert.Equal(new[] { "Attack", "SpecialAttack1", "Fire", "Cast" }, UnitAnimTable.Get(kind.Type).Select(c => c.Name));

            // A created unit must already carry a card of its own kind, before it is placed on a
            // tile.
            var unit = kind.Create(g.B, null);
            Assert.Equal(kind.Type, unit.UnitData.UnitType);
            Assert.Equal(kind.AttackType, unit.UnitData.AttackType);
        }
    }

    [Theory]
    [InlineData(UnitType.Swordsman, AttackType.Melee)]
    [InlineData(UnitType.Archer, AttackType.Range)]
    [InlineData(UnitType.Magician, AttackType.Magic)]
    [InlineData(UnitType.CannonMan, AttackType.Range)]
    [InlineData(UnitType.Berserker, AttackType.Melee)]
    [InlineData(UnitType.Wizard, AttackType.Magic)]
    public void Attack_types_repeat_melee_range_magic_along_the_kinds(UnitType type, AttackType expected)
    {
        // Three routes to the same answer, checked together so that they can't drift apart.
        Assert.Equal(expected, UnitKind.Of(type).AttackType);
        Assert.Equal(expected, UnitStats.Get_AttackType(type));
        Assert.Equal(expected, UnitKind.AttackTypeOf(type));
    }

    [Fact]
    public void The_entries_cannot_be_changed_from_outside()
    {
        var kind = UnitKind.Of(UnitType.Archer);
        // The casts get past the read-only static type. A plain array or List behind it would
        // accept this write; a read-only wrapper throws.
        Assert.Throws<NotSupportedException>(() => ((IList<UnitPart>)kind.Parts)[0] = default);
        Assert.Throws<NotSupportedException>(() => ((IList<UnitAnimTable.Clip>)kind.Clips).Clear());
        Assert.Throws<NotSupportedException>(() => ((IList<UnitKind>)UnitKind.All)[0] = kind);
        Assert.Equal("unitType", Assert.Throws<ArgumentOutOfRangeException>(() => UnitKind.Of((UnitType)9)).ParamName);
    }
}
