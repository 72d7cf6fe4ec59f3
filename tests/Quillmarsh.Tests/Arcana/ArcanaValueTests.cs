/*
 * Pins the numbers and names behind the arcana cards: values by level, experience by unit grade,
 * and the target, icon and colour lookups. The tests ask the card manager of a fresh game
 * directly, mostly without letting time run, and compare with figures typed out here. CardTable
 * feeds the main value test, and a second test compares its keys with the enum so that a new card
 * can't go untested. The kill-gold card has tests of its own because its value follows a formula
 * and has no top level.
 */
using Quillmarsh.Economy;
using static Quillmarsh.Tests.Arcana.ArcanaFixtures;

namespace Quillmarsh.Tests.Arcana;

public class ArcanaValueTests
{
    // The card table, typed once: first value at levels 0-3, then second value at levels 0-3.
    public static TheoryData<ArcanaCardType, float[], float[]> CardTable => new()
    {
        { ArcanaCardType.Melee_CritChance, new[] { 0f, 0.1f, 0.25f, 0.5f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Range_CritChance, new[] { 0f, 0.1f, 0.25f, 0.5f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Magic_CastCD, new[] { 0f, 0.1f, 0.25f, 0.5f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Swordsman_Bash, new[] { 1.0f, 1.25f, 1.5f, 2.0f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Swordsman_Bleeding, new[] { 0f, 0.1f, 0.15f, 0.25f }, new[] { 0f, 5f, 7f, 10f } },
        { ArcanaCardType.Archer_MultiShot, new[] { 1f, 3f, 5f, 7f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Archer_ASPD, new[] { 1.0f, 1.15f, 1.3f, 1.5f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Magician_Split, new[] { 1f, 2f, 3f, 5f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Magician_Burning, new[] { 1.0f, 1.0f, 1.0f, 1.5f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.AxeMan_Radius, new[] { 0f, 0.05f, 0.1f, 0.2f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.AxeMan_Bounce, new[] { 0f, 2f, 4f, 7f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.CannonMan_ExplosiveCharge, new[] { 0f, 1f, 2f, 3f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.CannonMan_SplashScaleChance, new[] { 0f, 0.2f, 0.5f, 1.0f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.MagicSwordMan_SameTargetASPD, new[] { 0f, 0.1f, 0.15f, 0.2f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.MagicSwordMan_AttackNTimes, new[] { 0f, 5f, 4f, 3f }, new[] { 1.0f, 1.5f, 1.75f, 2.0f } },
        { ArcanaCardType.Berserker_RageASPD, new[] { 0f, 1f, 2f, 5f }, new[] { 1.0f, 0.9f, 0.75f, 0.5f } },
        { ArcanaCardType.Berserker_RageDMG, new[] { 0f, 1f, 2f, 5f }, new[] { 0f, 0.01f, 0.02f, 0.05f } },
        { ArcanaCardType.SpearMan_SpearLifeTime, new[] { 0f, 0.5f, 1.0f, 1.5f }, new[] { 1.0f, 1.1f, 1.25f, 1.5f } },
        { ArcanaCardType.SpearMan_SpearBounce, new[] { 0f, 0.1f, 0.25f, 0.5f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Wizard_SummonDouble, new[] { 0f, 0.1f, 0.2f, 0.5f }, new[] { 0f, 0f, 0f, 0f } },
        { ArcanaCardType.Wizard_Casting, new[] { 0f, 0.1f, 0.2f, 0.5f }, new[] { 0f, 1f, 2f, 5f } },
    };

    /// <summary>
    /// Walks one card from level 0 to 3 in a single game, checking both its values now and those of
    /// the next level. Archer_MultiShot at level 1 must give 3 now and 5 next; at level 3 it must
    /// give 7 for both.
    /// </summary>
    [Theory]
    [MemberData(nameof(CardTable))]
    public void Each_card_gives_its_values_by_level_and_shows_the_next_level_before_it_is_taken(ArcanaCardType type, float[] first, float[] second)
    {
        var arcana = Normal().B.arcanaCardManager;
        for (int level = 0; level <= 3; level++)
        {
            // Levels only go up within the game, so the loop has to run in rising order. The first
            // round leaves the card untaken and checks the values that apply without it.
            TakeTo(arcana, type, level);
            Assert.Equal(level, arcana.Get_Level(type));
            Assert.Equal(first[level], arcana.Get_Values(type, true, false));
            Assert.Equal(second[level], arcana.Get_Values(type, false, false));
            // a maxed card has no next level: its description shows the top value rather than failing
            int next = Math.Min(level + 1, 3);
            Assert.Equal(first[next], arcana.Get_Values(type, true, true));
            Assert.Equal(second[next], arcana.Get_Values(type, false, true));
        }
    }

    /// <summary>
    /// Compares sets, so a card missing from the table fails just as an extra one does, while the
    /// order of the rows doesn't matter. After adding a card to the enum, add its row to CardTable.
    /// </summary>
    [Fact]
    public void The_table_covers_every_card_but_the_kill_gold_card()
    {
        var typed = CardTable.Select(row => (ArcanaCardType)row[0]).ToHashSet();
        var all = Enum.GetValues<ArcanaCardType>().Where(t => t != ArcanaCardType.All_KillGoldBoost);
        Assert.Equal(all.ToHashSet(), typed);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.05f)]
    [InlineData(4, 0.2f)]
    [InlineData(9, 0.45f)]
    public void The_kill_gold_card_grows_by_five_hundredths_per_level_without_limit_at_an_even_chance(int level, float multiplier)
    {
        var arcana = Normal().B.arcanaCardManager;
        TakeTo(arcana, ArcanaCardType.All_KillGoldBoost, level);
        // The value is 0.05 × level, so level 4 gives 0.2 now and 0.25 next. It is compared to
        // five decimals because products of floats needn't match the typed figure exactly.
        Assert.Equal(multiplier, arcana.Get_Values(ArcanaCardType.All_KillGoldBoost, true, false), 5);
        Assert.Equal(0.05f * (level + 1), arcana.Get_Values(ArcanaCardType.All_KillGoldBoost, true, true), 5);
        // The second value is the chance, and it stays at 0.5 whatever the level, even at level 0.
        Assert.Equal(0.5f, arcana.Get_Values(ArcanaCardType.All_KillGoldBoost, false, false));
        // Levels 4 and 9 go past 3, yet this card must not be listed among those that have reached
        // their top, because it can still be taken.
        Assert.DoesNotContain(ArcanaCardType.All_KillGoldBoost, arcana.OwnedLv3CardsList);
    }

    [Fact]
    public void Taking_the_kill_gold_card_reaches_the_kill_rewards_once_they_re_read()
    {
        var g = Normal();
        TakeTo(g.B.arcanaCardManager, ArcanaCardType.All_KillGoldBoost, 4);
        // The enemy manager keeps its own copy of both values, so this call has to come after the
        // card is taken. The expected multiplier is 4 × 0.05 = 0.2.
        g.B.EnemyManager.Update_KillGoldMultiplier();
        Assert.Equal(0.2f, g.B.EnemyManager.ArcanaKillGoldMultiplier, 5);
        Assert.Equal(0.5f, g.B.EnemyManager.ArcanaKillGoldBoostChance);
    }

    /// <summary>
    /// The amounts don't follow a single step or factor (30, 45, 75, 105), so each grade is typed
    /// out. A change to one of them alters how fast converted cards fill the gauge.
    /// </summary>
    [Theory]
    [InlineData(UnitGrade.D, 30)]
    [InlineData(UnitGrade.C, 45)]
    [InlineData(UnitGrade.B, 75)]
    [InlineData(UnitGrade.A, 105)]
    [InlineData(UnitGrade.S, 150)]
    [InlineData(UnitGrade.SS, 225)]
    [InlineData(UnitGrade.SSS, 300)]
    [InlineData(UnitGrade.R, 450)]
    [InlineData(UnitGrade.RR, 750)]
    [InlineData(UnitGrade.RRR, 1500)]
    public void A_card_converts_into_the_experience_of_its_grade(UnitGrade grade, int exp) =>
        Assert.Equal(exp, Normal().B.arcanaCardManager.Get_EXPbyGrade(grade));

    /// <summary>
    /// Both values must raise an error and not return 0, so that a caller can't convert such a card
    /// and get nothing for it.
    /// </summary>
    [Theory]
    [InlineData(UnitGrade.L)]
    [InlineData((UnitGrade)(-1))]
    public void An_L_card_or_no_grade_has_no_experience(UnitGrade grade) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Normal().B.arcanaCardManager.Get_EXPbyGrade(grade));

    [Fact]
    public void A_card_type_outside_the_list_is_an_argument_error()
    {
        var arcana = Normal().B.arcanaCardManager;
        // The types are numbered 0 to 21, so 22 and -1 are the nearest values outside on each
        // side. Add_Card is included because it changes state: a bad type must be refused there
        // too.
        foreach (var bad in new[] { (ArcanaCardType)22, (ArcanaCardType)(-1) })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => arcana.Get_Values(bad, true, false));
            Assert.Throws<ArgumentOutOfRangeException>(() => arcana.Get_TargetName(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => arcana.Get_Level(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => arcana.Add_Card(bad));
        }
    }

    /// <summary>
    /// The flag picks the first or second card of a kind, and the order matters: swapping the two
    /// would give callers the other card's values.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Swordsman, ArcanaCardType.Swordsman_Bash, ArcanaCardType.Swordsman_Bleeding)]
    [InlineData(UnitType.Archer, ArcanaCardType.Archer_MultiShot, ArcanaCardType.Archer_ASPD)]
    [InlineData(UnitType.Magician, ArcanaCardType.Magician_Split, ArcanaCardType.Magician_Burning)]
    [InlineData(UnitType.AxeMan, ArcanaCardType.AxeMan_Radius, ArcanaCardType.AxeMan_Bounce)]
    [InlineData(UnitType.CannonMan, ArcanaCardType.CannonMan_ExplosiveCharge, ArcanaCardType.CannonMan_SplashScaleChance)]
    [InlineData(UnitType.MagicSwordMan, ArcanaCardType.MagicSwordMan_SameTargetASPD, ArcanaCardType.MagicSwordMan_AttackNTimes)]
    [InlineData(UnitType.Berserker, ArcanaCardType.Berserker_RageASPD, ArcanaCardType.Berserker_RageDMG)]
    [InlineData(UnitType.SpearMan, ArcanaCardType.SpearMan_SpearLifeTime, ArcanaCardType.SpearMan_SpearBounce)]
    [InlineData(UnitType.Wizard, ArcanaCardType.Wizard_SummonDouble, ArcanaCardType.Wizard_Casting)]
    public void Each_kind_owns_its_two_cards(UnitType kind, ArcanaCardType first, ArcanaCardType second)
    {
        var arcana = Normal().B.arcanaCardManager;
        Assert.Equal(first, arcana.Get_ArcanaCardTypeByUnitType(kind, true));
        Assert.Equal(second, arcana.Get_ArcanaCardTypeByUnitType(kind, false));
        // Checks the typed rows themselves against the enum names, so a row that pairs a kind with
        // another kind's card fails even if the manager made the same mistake.
        Assert.StartsWith(kind + "_", first.ToString());
        Assert.StartsWith(kind + "_", second.ToString());
    }

    [Theory]
    [InlineData(ArcanaCardType.Melee_CritChance, "Melee Units")]
    [InlineData(ArcanaCardType.All_KillGoldBoost, "All Units")]
    [InlineData(ArcanaCardType.Wizard_Casting, "Wizard")]
    [InlineData(ArcanaCardType.Swordsman_Bash, "SwordMan")]
    public void A_card_names_its_target_in_the_players_language(ArcanaCardType type, string english)
    {
        var g = Normal();
        // The name depends on the chosen language, so the index is set before the name is read;
        // the expected texts are those of index 0. They are display texts and needn't match the
        // enum, as "SwordMan" for Swordsman shows.
        g.B.LanguageManager.CurrentLanguageTypeIndex = 0;
        Assert.Equal(english, g.B.arcanaCardManager.Get_TargetName(type));
    }

    [Fact]
    public void Every_card_has_a_target_name_an_icon_and_a_collected_flag()
    {
        var arcana = Normal().B.arcanaCardManager;
        // Loops over the enum, so a newly added card is checked here without an edit, though the
        // icon count below has to be raised with it.
        foreach (var type in Enum.GetValues<ArcanaCardType>())
        {
            Assert.False(string.IsNullOrWhiteSpace(arcana.Get_TargetName(type)));
            // The icon's name must contain the type's name, which catches an icon list that is out
            // of step with the enum order.
            Assert.Contains(type.ToString(), arcana.Get_CardIcon(type));
            Assert.False(arcana.HasCollectedCard(type));
        }
        // One distinct icon for each of the 22 types; two cards sharing an icon would lower the
        // count.
        Assert.Equal(22, arcana.CardIcons.Distinct().Count());
        arcana.Add_Card(ArcanaCardType.Archer_ASPD);
        Assert.True(arcana.HasCollectedCard(ArcanaCardType.Archer_ASPD));
    }

    /// <summary>
    /// The two lookups count differently. Card faces are indexed by the level itself, so level 3 is
    /// entry 3, while frame colours start at level 1, so level 3 is entry 2 and entry 3 is the gold
    /// one.
    /// </summary>
    [Fact]
    public void Card_faces_and_frame_colours_are_picked_by_level()
    {
        var arcana = Normal().B.arcanaCardManager;
        Assert.Equal(arcana.CardSprites[3], arcana.Get_CardImageByLevel(3));
        Assert.Equal(arcana.IconFrameColors[0], arcana.Get_IconFrameColorByLevel(1));
        Assert.Equal(arcana.IconFrameColors[2], arcana.Get_IconFrameColorByLevel(3));
        Assert.Equal(arcana.IconFrameColors[3], arcana.Get_IconFrameColorGold());
        Assert.Equal(4, arcana.IconFrameColors.Distinct().Count());
        // Level 0 means the card isn't owned and has no frame colour, and level 4 lies past the
        // last face. Both must fail with an argument error and not fall back to a neighbouring
        // entry.
        Assert.Throws<ArgumentOutOfRangeException>(() => arcana.Get_IconFrameColorByLevel(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => arcana.Get_CardImageByLevel(4));
    }
}
