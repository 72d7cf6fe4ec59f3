/*
 * Checks the names of challenge features and the titles and descriptions of challenge upgrades,
 * which are looked up by a plain index. Features come in a positive and a negative list chosen by
 * a flag, and upgrades form a single list. In these cases English comes back plain and Korean
 * wrapped in bold. Further tests walk the enums to show that the lists cover them, and step just
 * outside the lists to show that a bad index throws.
 */
namespace Quillmarsh.Tests.Texts;

/// <summary>Challenge stage features and challenge upgrades.</summary>
public class ChallengeTextTests
{
    /// <summary>
    /// The same index means different things in the two lists, so the flag has to travel with it.
    /// Both lists keep "None" at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "None", "<b>없음</b>")]
    [InlineData(true, 1, "Dice +1 on kill", "<b>처치 시 주사위 +1</b>")]
    [InlineData(true, 4, "Golds by time +2", "<b>시간 골드 +2</b>")]
    [InlineData(true, 8, "Unit cards cost -10%", "<b>유닛 카드 가격 -10%</b>")]
    [InlineData(false, 0, "None", "<b>없음</b>")]
    [InlineData(false, 2, "Melee Unit Forbidden", "<b>근거리 유닛 사용 불가</b>")]
    [InlineData(false, 9, "Enemy spawn delay -50%", "<b>적 등장 간격 -50%</b>")]
    // timed gold drops by one a second, it is not switched off
    [InlineData(false, 12, "Golds by time -1", "<b>시간 골드 -1</b>")]
    [InlineData(false, 14, "Entry 5 Units", "<b>출전 유닛 5개 고정</b>")]
    public void A_feature_reads_its_name_in_both_languages(bool positive, int index, string en, string ko)
    {
        Assert.Equal(en, TextFacts.Language(0).Get_ChallengeFeature(positive, index));
        Assert.Equal(ko, TextFacts.Language(1).Get_ChallengeFeature(positive, index));
    }

    [Fact]
    public void Every_feature_member_has_a_name_and_the_typed_lookups_agree()
    {
        // Walking the enums proves two things: no member's lookup throws, and the overload taking
        // an enum value gives the same text as the flag with the index.
        var lang = TextFacts.Language(0);
        foreach (var f in Enum.GetValues<ChallengePositiveOptionType>())
            Assert.Equal(lang.Get_ChallengeFeature(true, (int)f), lang.Get_ChallengeFeature(f));
        foreach (var f in Enum.GetValues<ChallengeNegativeOptionType>())
            Assert.Equal(lang.Get_ChallengeFeature(false, (int)f), lang.Get_ChallengeFeature(f));
        // The counts fix the valid indexes at 0 to 8 and 0 to 14. Adding a member means changing
        // them here and moving the limits in the next test.
        Assert.Equal(9, Enum.GetValues<ChallengePositiveOptionType>().Length);
        Assert.Equal(15, Enum.GetValues<ChallengeNegativeOptionType>().Length);
    }

    /// <summary>
    /// The limit depends on the list: 9 is refused as a positive feature but is a valid negative
    /// one, the shorter spawn delay.
    /// </summary>
    [Theory]
    [InlineData(true, -1)]
    [InlineData(true, 9)]
    [InlineData(false, 15)]
    public void A_feature_index_outside_its_list_is_an_argument_error(bool positive, int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TextFacts.Language(0).Get_ChallengeFeature(positive, index));
    }

    [Theory]
    [InlineData(ChallengeUpgradeType.BaseDamage, "Base Damage Up", "기본 데미지 증가", "All Units base damage +2", "모든 유닛 기본 데미지 +2")]
    [InlineData(ChallengeUpgradeType.YellowJewel, "Yellow Jewel Upgrade", "노랑 쥬얼 효과 증가", "Yellow Jewel increase effect\nKill Gold +6%", "노랑 쥬얼 효과 증가\n처치 골드 +6%")]
    [InlineData(ChallengeUpgradeType.Remove, "Remove Upgrade", "삭제 효과 추가",
        "On Remove map features, a negative feature will be chosen chance +2%", "맵 옵션 삭제 시, 부정적인 효과가 선택될 확률 +2%")]
    [InlineData(ChallengeUpgradeType.MagicSwordMan, "MagicSwordMan Train", "마검사 훈련", "MagicSwordMan +4", "마검사 기본 데미지 +4")]
    [InlineData(ChallengeUpgradeType.CardToDice, "Dice Double Chance", "주사위 더블 찬스", "Card to Dice get double chance +10%", "주사위 구매시 2배로 얻을 확률 +10%")]
    public void An_upgrade_has_a_title_and_a_description_and_Korean_shows_bold(ChallengeUpgradeType type, string titleEn, string titleKo, string descEn, string descKo)
    {
        var en = TextFacts.Language(0);
        var ko = TextFacts.Language(1);
        Assert.Equal(titleEn, en.Get_ChallengeUpgradeTitle((int)type));
        Assert.Equal(descEn, en.Get_ChallengeUpgradeDescription((int)type));
        // The cases hold the Korean text without tags and the pair is added here. One pair goes
        // round the whole text, so YellowJewel's two-line description is not wrapped line by line.
        Assert.Equal("<b>" + titleKo + "</b>", ko.Get_ChallengeUpgradeTitle((int)type));
        Assert.Equal("<b>" + descKo + "</b>", ko.Get_ChallengeUpgradeDescription((int)type));
    }

    [Fact]
    public void Every_upgrade_member_has_a_distinct_title()
    {
        var lang = TextFacts.Language(0);
        // Titles are compared through the index lookup, so two upgrades that share an entry by
        // mistake show up as a duplicate.
        var titles = Enum.GetValues<ChallengeUpgradeType>().Select(t => lang.Get_ChallengeUpgradeTitle((int)t)).ToList();
        Assert.Equal(20, titles.Count);
        Assert.Equal(titles.Count, titles.Distinct().Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    public void An_upgrade_index_outside_the_twenty_is_an_argument_error(int index)
    {
        // Title and description are separate lookups, so each has to refuse the index by itself.
        var lang = TextFacts.Language(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => lang.Get_ChallengeUpgradeTitle(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => lang.Get_ChallengeUpgradeDescription(index));
    }
}
