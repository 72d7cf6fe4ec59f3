/*
 * Checks the two ways arcana card texts are built: one card's description for its next level,
 * formatted from values passed in, and a unit kind's overview of three levels, which takes no
 * values. Descriptions of unit cards go through Describe, which turns a current level into the
 * next level's entries of the Values table. The later tests cover levels, cards and kinds outside
 * their ranges. The last test ties both ways together by comparing the numbers they print, so a
 * change to the table or to either text has to be matched in the others.
 */
using System.Text.RegularExpressions;
using Quillmarsh.Economy;

namespace Quillmarsh.Tests.Texts;

/// <summary>Arcana card descriptions (what the next level gives) and the per-kind overviews of all levels.</summary>
public class ArcanaTextTests
{
    // The card values by level 0..3, first and second: the numbers the battle reads.
    private static readonly Dictionary<ArcanaCardType, (float[] First, float[] Second)> Values = new()
    {
        [ArcanaCardType.Swordsman_Bash] = (new[] { 1f, 1.25f, 1.5f, 2f }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.Swordsman_Bleeding] = (new[] { 0f, 0.1f, 0.15f, 0.25f }, new[] { 0f, 5, 7, 10 }),
        [ArcanaCardType.Archer_MultiShot] = (new[] { 1f, 3, 5, 7 }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.Archer_ASPD] = (new[] { 1f, 1.15f, 1.3f, 1.5f }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.Magician_Split] = (new[] { 1f, 2, 3, 5 }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.Magician_Burning] = (new[] { 1f, 1, 1, 1.5f }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.AxeMan_Radius] = (new[] { 0f, 0.05f, 0.1f, 0.2f }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.AxeMan_Bounce] = (new[] { 0f, 2, 4, 7 }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.CannonMan_ExplosiveCharge] = (new[] { 0f, 1, 2, 3 }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.CannonMan_SplashScaleChance] = (new[] { 0f, 0.2f, 0.5f, 1f }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.MagicSwordMan_SameTargetASPD] = (new[] { 0f, 0.1f, 0.15f, 0.2f }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.MagicSwordMan_AttackNTimes] = (new[] { 0f, 5, 4, 3 }, new[] { 1f, 1.5f, 1.75f, 2f }),
        [ArcanaCardType.Berserker_RageASPD] = (new[] { 0f, 1, 2, 5 }, new[] { 1f, 0.9f, 0.75f, 0.5f }),
        [ArcanaCardType.Berserker_RageDMG] = (new[] { 0f, 1, 2, 5 }, new[] { 0f, 0.01f, 0.02f, 0.05f }),
        [ArcanaCardType.SpearMan_SpearLifeTime] = (new[] { 0f, 0.5f, 1f, 1.5f }, new[] { 1f, 1.1f, 1.25f, 1.5f }),
        [ArcanaCardType.SpearMan_SpearBounce] = (new[] { 0f, 0.1f, 0.25f, 0.5f }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.Wizard_SummonDouble] = (new[] { 0f, 0.1f, 0.2f, 0.5f }, new[] { 0f, 0, 0, 0 }),
        [ArcanaCardType.Wizard_Casting] = (new[] { 0f, 0.1f, 0.2f, 0.5f }, new[] { 0f, 1, 2, 5 }),
    };

    /// <summary>The description of a card at a current level, fed with its next level's values.</summary>
    private static string Describe(int language, ArcanaCardType card, int level) =>
        TextFacts.Language(language).Get_CardDescriptionString(card, Values[card].First[level + 1], Values[card].Second[level + 1], level);

    /// <summary>
    /// The level in a row is the one the player has now, so the text shows the table entry one
    /// higher. Swordsman_Bash at level 0 reads First[1], 1.25, and prints +125%; at level 2 it
    /// reads First[3], 2, and prints +200%. Level 2 is the highest usable row, since the arrays end
    /// at index 3.
    /// </summary>
    [Theory]
    [InlineData(ArcanaCardType.Swordsman_Bash, 0, "Bash on first meet enemy. Bash deals DMG +125%.")]
    [InlineData(ArcanaCardType.Swordsman_Bash, 1, "Bash deals splash. Bash deals base damage +150%.")]
    [InlineData(ArcanaCardType.Swordsman_Bash, 2, "Bash deals DMG +200%.")]
    [InlineData(ArcanaCardType.Swordsman_Bleeding, 0, "Make enemy bleeding on hit. Deals 10% of damage for 5 seconds.")]
    [InlineData(ArcanaCardType.Swordsman_Bleeding, 2, "Make enemy bleeding on hit. Deals 25% of damage for 10 seconds.")]
    [InlineData(ArcanaCardType.Archer_MultiShot, 1, "Multishot with 5 arrows.")]
    [InlineData(ArcanaCardType.Archer_ASPD, 0, "Attack Speed +15%.")]
    [InlineData(ArcanaCardType.Archer_ASPD, 2, "Attack Speed +50%.")]
    [InlineData(ArcanaCardType.Magician_Split, 0, "Fire ball splits into 2. Deals half.")]
    [InlineData(ArcanaCardType.Magician_Split, 1, "Fire ball splits into 3.")]
    [InlineData(ArcanaCardType.Magician_Split, 2, "Fire ball splits into 5 and fly faster.")]
    [InlineData(ArcanaCardType.Magician_Burning, 0, "After explosion, Lava zone leaves by 25% of chance . Deals 10% DMG per 0.5 sec.")]
    [InlineData(ArcanaCardType.Magician_Burning, 1, "Lava zone also slows enemy.")]
    [InlineData(ArcanaCardType.Magician_Burning, 2, "Explosion area and Lava zone scale +150%.")]
    [InlineData(ArcanaCardType.AxeMan_Radius, 0, "On every attack, range increase by 5%(+2 stack on Crit / Max 10 stack / effect last 1 sec).")]
    [InlineData(ArcanaCardType.AxeMan_Bounce, 2, "Axe bounces on close enemy 7 times.")]
    [InlineData(ArcanaCardType.CannonMan_ExplosiveCharge, 1, "Attach a 10 second time bomb (DMG +50%) on enemy. If time bomb, each attack -2 sec. DMG+20% per reduced seconds.")]
    [InlineData(ArcanaCardType.CannonMan_SplashScaleChance, 2, "Splash area scale up double by 100% chance.")]
    [InlineData(ArcanaCardType.MagicSwordMan_SameTargetASPD, 0, "Every attack on last hit enemy increase ASPD +10% (Max. 50%)")]
    [InlineData(ArcanaCardType.MagicSwordMan_SameTargetASPD, 2, "Every attack on last hit enemy increase ASPD +20% (Max. 100%)")]
    [InlineData(ArcanaCardType.MagicSwordMan_AttackNTimes, 0, "On every 5th attack, Ring of fire DMG, Scale +150%.")]
    [InlineData(ArcanaCardType.MagicSwordMan_AttackNTimes, 1, "On every 4th attack, Ring of fire DMG and Scale +175%.")]
    [InlineData(ArcanaCardType.MagicSwordMan_AttackNTimes, 2, "On every 3rd attack, Ring of fire DMG and Scale +200%.")]
    [InlineData(ArcanaCardType.Berserker_RageASPD, 0, "Every attack, Rage stack +1. Rage Strike (DMG x10) on 100 stack and remains 10 stacks.")]
    [InlineData(ArcanaCardType.Berserker_RageASPD, 1, "Every attack, Rage stack +2. Rage Strike (DMG x10) on 100 stack and remains 25 stacks.")]
    [InlineData(ArcanaCardType.Berserker_RageDMG, 2, "Every second, Rage stack +5. DMG +5% per stack.")]
    // the lifetime grows by half seconds and the scale by the part above 1
    [InlineData(ArcanaCardType.SpearMan_SpearLifeTime, 0, "Spear lifetime +0.5 sec and scale +10%.")]
    [InlineData(ArcanaCardType.SpearMan_SpearLifeTime, 2, "Spear lifetime +1.5 sec and scale +50%.")]
    [InlineData(ArcanaCardType.SpearMan_SpearBounce, 0, "Spear turns direction to first hit enemy's back. +10% DMG for each seconds.")]
    [InlineData(ArcanaCardType.Wizard_SummonDouble, 1, "Summon meteors double by 20% chance.")]
    [InlineData(ArcanaCardType.Wizard_Casting, 2, "Cast time reduces 50% and base summon meteor amount +5.")]
    public void A_unit_card_describes_its_next_level_in_English(ArcanaCardType card, int level, string expected)
    {
        // Language 0 is English and 1 is Korean throughout these tests.
        Assert.Equal(expected, Describe(0, card, level));
    }

    /// <summary>
    /// Swordsman_Bleeding at level 1 takes 0.15 and 7 from index 2 of the table, giving 15% and 7
    /// seconds. The expected strings carry no bold tags, unlike Korean texts looked up by key, so
    /// this path must not wrap its result.
    /// </summary>
    [Theory]
    [InlineData(ArcanaCardType.Swordsman_Bleeding, 1, "적에게 출혈 유발. 매 0.5초 마다 데미지의 15%를 7 초간 줌.")]
    [InlineData(ArcanaCardType.Magician_Split, 0, "파이어 볼을 2개로 분열. 데미지 -50%.")]
    [InlineData(ArcanaCardType.MagicSwordMan_AttackNTimes, 1, "매 4번째 공격시, 불의 고리 데미지 및 크기 175% 증가.")]
    [InlineData(ArcanaCardType.MagicSwordMan_AttackNTimes, 2, "매 3번째 공격시, 불의 고리 데미지 및 크기 200% 증가.")]
    [InlineData(ArcanaCardType.Berserker_RageASPD, 2, "매 공격시 분노 스택 5 충전. 분노의 일격 (데미지 x10) 후 50 스택 남김.")]
    [InlineData(ArcanaCardType.SpearMan_SpearLifeTime, 1, "창의 지속시간 1초 증가 및 최대 크기 25% 증가.")]
    [InlineData(ArcanaCardType.Wizard_Casting, 0, "주문 시간 10% 감소 및 불타는 운석 개체수 1 증가.")]
    public void A_unit_card_describes_its_next_level_in_Korean_without_added_tags(ArcanaCardType card, int level, string expected)
    {
        Assert.Equal(expected, Describe(1, card, level));
    }

    /// <summary>
    /// These cards have no row in the Values table, so each case passes its first value itself. The
    /// second value is fixed at 0.5 and shows only in the gold card's text, as its 50% chance; the
    /// 50% in the Range_CritChance row comes from the first value.
    /// </summary>
    [Theory]
    [InlineData(ArcanaCardType.Melee_CritChance, 0, 0.1f, "Target: SwordMan/AxeMan/Berserker\n\nAll Melee attack has critical hit chance 10%.",
        "대상: 검사/도끼전사/광전사\n\n모든 근거리 공격에 치명타 확률 10%.")]
    [InlineData(ArcanaCardType.Range_CritChance, 2, 0.5f, "Target: Archer/CannonMan/SpearMan\n\nAll Range attack has critical hit chance 50%.",
        "대상: 궁수/캐논맨/투창사\n\n모든 원거리 공격에 치명타 확률 50%.")]
    [InlineData(ArcanaCardType.Magic_CastCD, 1, 0.25f, "Target: Magician/MagicSwordMan/Wizard\n\nAll Casters casting time reduces by 25%.",
        "대상: 마법사/마검사/위자드\n\n모든 마법 주문 시간 25% 감소.")]
    // the gold card has no top level: level 7 describes level 8
    [InlineData(ArcanaCardType.All_KillGoldBoost, 7, 0.4f, "Golds on kill increases 40% by chance 50%.", "처치 골드 획득량이 50%의 확률로 40% 증가.")]
    public void The_general_cards_describe_their_next_level(ArcanaCardType card, int level, float first, string en, string ko)
    {
        // Both languages get the same numbers, so a placeholder used wrongly in one translation
        // shows up here.
        Assert.Equal(en, TextFacts.Language(0).Get_CardDescriptionString(card, first, 0.5f, level));
        Assert.Equal(ko, TextFacts.Language(1).Get_CardDescriptionString(card, first, 0.5f, level));
    }

    /// <summary>
    /// The level passed is the current one, so 3 already has no next level to describe. These cards
    /// pick their wording by level and answer with a fixed text instead of throwing, the same in
    /// both languages.
    /// </summary>
    [Theory]
    [InlineData(ArcanaCardType.Swordsman_Bash, 3)]
    [InlineData(ArcanaCardType.Magician_Burning, -1)]
    [InlineData(ArcanaCardType.MagicSwordMan_AttackNTimes, 5)]
    public void Level_bound_texts_outside_their_levels_say_something_is_wrong(ArcanaCardType card, int level)
    {
        Assert.Equal("Something wrong.", TextFacts.Language(0).Get_CardDescriptionString(card, 1f, 1f, level));
        Assert.Equal("Something wrong.", TextFacts.Language(1).Get_CardDescriptionString(card, 1f, 1f, level));
    }

    /// <summary>
    /// Magician_Split differs from the cards above: only levels 1 and 2 have wording of their own,
    /// and other levels get the first split's text instead of the error text. The 2 in the sentence
    /// agrees with the 2f passed in.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    public void The_split_card_outside_levels_one_and_two_reads_as_the_first_split(int level)
    {
        Assert.Equal("Fire ball splits into 2. Deals half.", TextFacts.Language(0).Get_CardDescriptionString(ArcanaCardType.Magician_Split, 2f, 0f, level));
    }

    /// <summary>
    /// C# lets an int outside the enum be cast to it, so the lookup itself has to refuse the value.
    /// 22 is one past the last card, because the second card of kind 8 is 8 * 2 + 5 = 21.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(22)]
    public void A_card_outside_the_list_is_an_argument_error(int card)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TextFacts.Language(0).Get_CardDescriptionString((ArcanaCardType)card, 1f, 1f, 0));
    }

    [Fact]
    public void Every_card_has_a_description_at_every_level_it_can_be_offered_at()
    {
        var lang = TextFacts.Language(0);
        // Walks the enum rather than a list of cases, so a newly added card without a text fails
        // here. Levels 0 to 2 are those with a next level to offer.
        foreach (var card in Enum.GetValues<ArcanaCardType>())
            for (int level = 0; level <= 2; level++)
            {
                // The values are arbitrary; this test looks at whether a text exists and is filled
                // in, not at its numbers.
                string text = lang.Get_CardDescriptionString(card, 0.5f, 0.5f, level);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{card} at {level}");
                // The error text is not blank, so the check above would let it through.
                Assert.NotEqual("Something wrong.", text);
                // A brace left in the result means a format placeholder was not replaced.
                Assert.DoesNotContain("{", text);
            }
    }

    /// <summary>
    /// The tag counts from 1 while the descriptions count from 0: Lv.1 is what a card at level 0 is
    /// about to give. The flag picks the kind's first card when true and its second when false, so
    /// Swordsman with true is Bash and Wizard with false is Casting.
    /// </summary>
    [Fact]
    public void The_overview_of_a_kind_has_one_tagged_line_per_level()
    {
        Assert.Equal(
            "<color=#007AA8>Lv.1</color> Bash on first meet enemy. Bash deals DMG +125%.\n" +
            "<color=#00CC33>Lv.2</color> Bash deals splash. Bash deals DMG +150%.\n" +
            "<color=#DD00B5>Lv.3</color> Bash deals DMG +200%.",
            TextFacts.Language(0).Get_CardDescriptionString(UnitType.Swordsman, true));
        Assert.Equal(
            "<color=#007AA8>Lv.1</color> 주문 시간 10% 감소 및 불타는 운석 개체수 +1.\n" +
            "<color=#00CC33>Lv.2</color> 주문 시간 20% 감소 및 불타는 운석 개체수 +2.\n" +
            "<color=#DD00B5>Lv.3</color> 주문 시간 50% 감소 및 불타는 운석 개체수 +5.",
            TextFacts.Language(1).Get_CardDescriptionString(UnitType.Wizard, false));
    }

    /// <summary>
    /// An unknown kind gives the error text, whereas an unknown card in the other overload throws.
    /// Callers of the two cannot handle a bad value in the same way.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void The_overview_of_an_unknown_kind_says_something_is_wrong(int kind)
    {
        Assert.Equal("Something wrong.", TextFacts.Language(0).Get_CardDescriptionString((UnitType)kind, true));
    }

    /// <summary>
    /// Takes a whole or decimal number with its percent sign if it has one. "+125%." gives "125%":
    /// the plus sign is left out, and the full stop is not taken because no digit follows it.
    /// Keeping the percent sign makes 5 and 5% count as different.
    /// </summary>
    private static readonly Regex Number = new(@"\d+(\.\d+)?%?", RegexOptions.Compiled);

    /// <summary>
    /// A set, so neither the order of the numbers nor how often one repeats matters when two texts
    /// are compared.
    /// </summary>
    private static HashSet<string> Numbers(string s) => Number.Matches(s).Select(m => m.Value).ToHashSet();

    // The overview (all levels at once) and the card description (the next level) describe the same card;
    // every number the overview gives for a level must be the one the description shows for that level.
    [Fact]
    public void Overview_numbers_agree_with_the_descriptions_of_the_same_levels()
    {
        // Mismatches are gathered and asserted once at the end, so one run lists all of them
        // instead of stopping at the first.
        var problems = new List<string>();
        foreach (int language in new[] { 0, 1 })
        {
            var lang = TextFacts.Language(language);
            foreach (var kind in Enum.GetValues<UnitType>())
                foreach (bool first in new[] { true, false })
                {
                    // Finds the card for a kind from the enum's order: two cards per kind,
                    // starting at 4. Kind 0 gives 4 and 5, and kind 8 gives 20 and 21. Reordering
                    // either enum would pair an overview with the wrong card's description.
                    var card = (ArcanaCardType)((int)kind * 2 + (first ? 4 : 5));
                    var lines = lang.Get_CardDescriptionString(kind, first).Split('\n');
                    // Guards the indexing below, which expects one line for each of the three
                    // levels.
                    Assert.Equal(3, lines.Length);
                    for (int level = 0; level < 3; level++)
                    {
                        // Drops the level tag, whose closing part with its space is 9 characters
                        // long. Without this the digits of the colour code and of "Lv.1" would be
                        // collected as if they were card values.
                        string line = lines[level][(lines[level].IndexOf("</color> ", StringComparison.Ordinal) + 9)..];
                        // Describe reads the table at level + 1, which is the level named by the
                        // tag on this line.
                        string description = Describe(language, card, level);
                        // The check runs one way: the description may hold numbers the overview
                        // leaves out, but not the reverse. Signs are ignored, so Wizard_Casting's
                        // "+1" in the Korean overview agrees with the plain 1 in its description.
                        var missing = Numbers(line).Except(Numbers(description)).ToList();
                        if (missing.Count > 0)
                            problems.Add($"{card} Lv.{level + 1} ({(language == 0 ? "en" : "ko")}): overview has {string.Join(", ", missing)}; description reads \"{description}\"");
                    }
                }
        }
        Assert.Empty(problems);
    }
}
