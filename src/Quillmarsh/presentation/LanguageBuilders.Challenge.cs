/*
 * Names the challenge stage features and the challenge upgrades in English and Korean, looked up
 * by number in fixed tables. Feature lookups choose the positive or negative table, check the
 * index and return the text through Pick, while upgrade titles and descriptions share UpgradeText,
 * which also adds the Korean bold pair. The current language is read on each call, so a text
 * fetched before a language switch stays in the old language until it is asked for again.
 * BuilderFormats lists the same tables through ChallengeBuilderFormats.
 */
namespace Quillmarsh.Presentation;

public sealed partial class LanguageManager
{
    // Display names of the challenge stage features, indexed by ChallengePositiveOptionType and
    // ChallengeNegativeOptionType values; 0 is "none".
    private static readonly TextPair[] PositiveFeatureNames =
    {
        new("None", "<b>없음</b>"),
        new("Dice +1 on kill", "<b>처치 시 주사위 +1</b>"),
        new("Golds on kill +15%", "<b>처치 골드 +15%</b>"),
        new("Arcana XP on kill +15%", "<b>처치 아르카나 경험치 +15%</b>"),
        new("Golds by time +2", "<b>시간 골드 +2</b>"),
        new("Promotion Chance +2%", "<b>승급 확률 +2%</b>"),
        new("Tile buff effect +20%", "<b>타일 버프 효과 +20%</b>"),
        new("Enemy spawn delay +25%", "<b>적 등장 간격 +25%</b>"),
        new("Unit cards cost -10%", "<b>유닛 카드 가격 -10%</b>"),
    };

    /// <summary>
    /// Positions are the numeric values of ChallengeNegativeOptionType, so inserting or reordering
    /// a row renames the features after it. The order differs from the positive table: 5 is "Enemy
    /// HP +10%" here but "Promotion Chance +2%" there, so an index means nothing without its sign.
    /// </summary>
    private static readonly TextPair[] NegativeFeatureNames =
    {
        new("None", "<b>없음</b>"),
        new("Life -30", "<b>생명력 -30</b>"),
        new("Melee Unit Forbidden", "<b>근거리 유닛 사용 불가</b>"),
        new("Range Unit Forbidden", "<b>원거리 유닛 사용 불가</b>"),
        new("Magic Unit Forbidden", "<b>마법 유닛 사용 불가</b>"),
        new("Enemy HP +10%", "<b>적 체력 +10%</b>"),
        new("Golds on kill -15%", "<b>처치 골드 -15%</b>"),
        new("Arcana XP on kill -15%", "<b>처치 아르카나 경험치 -15%</b>"),
        new("Tile buff effect -20%", "<b>타일 버프 효과 -20%</b>"),
        new("Enemy spawn delay -50%", "<b>적 등장 간격 -50%</b>"),
        new("Promotion Chance -1%", "<b>승급 확률 -1%</b>"),
        new("Unit cards cost +10%", "<b>유닛 카드 가격 +10%</b>"),
        // timed gold drops by one a second; it is not forbidden
        new("Golds by time -1", "<b>시간 골드 -1</b>"),
        new("Entry 4 Units", "<b>출전 유닛 4개 고정</b>"),
        new("Entry 5 Units", "<b>출전 유닛 5개 고정</b>"),
    };

    // Korean titles and descriptions are shown bold; the pair is added where they are returned.
    private static readonly TextPair[] ChallengeUpgradeTitles =
    {
        new("Base Damage Up", "기본 데미지 증가"),
        new("SwordMan Train", "검사 훈련"),
        new("Archer Train", "궁수 훈련"),
        new("Magician Train", "마법사 훈련"),
        new("Yellow Jewel Upgrade", "노랑 쥬얼 효과 증가"),
        new("Reroll Upgrade", "리롤 효과 추가"),
        new("Remove Upgrade", "삭제 효과 추가"),
        new("Green Jewel Upgrade", "초록 쥬얼 효과 증가"),
        new("AxeMan Train", "도끼전사 훈련"),
        new("CannonMan Train", "캐논맨 훈련"),
        new("MagicSwordMan Train", "마검사 훈련"),
        new("Purple Jewel Upgrade", "보라 쥬얼 효과 증가"),
        new("Unit Rank Up Chance", "유닛 등급업 찬스"),
        new("Jewel Stack Chance", "쥬얼 스택 찬스"),
        new("Red Jewel Upgrade", "빨강 쥬얼 효과 증가"),
        new("Berserker Train", "버서커 훈련"),
        new("SpearMan Train", "투창사 훈련"),
        new("Wizard Train", "위자드 훈련"),
        new("Arcana XP Double Chance", "아르카나 경험치 더블 찬스"),
        new("Dice Double Chance", "주사위 더블 찬스"),
    };

    /// <summary>
    /// Row for row parallel to ChallengeUpgradeTitles: index 4 gives "Yellow Jewel Upgrade" there
    /// and its "Kill Gold +6%" text here, so a new upgrade needs a row at the same position in
    /// both. The amounts are plain text, not computed, and must be edited by hand when a gain
    /// changes.
    /// </summary>
    private static readonly TextPair[] ChallengeUpgradeDescriptions =
    {
        new("All Units base damage +2", "모든 유닛 기본 데미지 +2"),
        new("SwordMan Damage +5", "검사 데미지 +5"),
        new("Archer Damage +2", "궁수 데미지 +2"),
        new("Magician Damage +4", "마법사 데미지 +4"),
        new("Yellow Jewel increase effect\nKill Gold +6%", "노랑 쥬얼 효과 증가\n처치 골드 +6%"),
        new("On Reroll map features, negative feature will be [None] chance +2%.", "맵 옵션 리롤 시, 부정적인 효과에 [없음]이 나올 확률 +2%"),
        new("On Remove map features, a negative feature will be chosen chance +2%", "맵 옵션 삭제 시, 부정적인 효과가 선택될 확률 +2%"),
        new("Green Jewel increase effect\nRange +4%", "초록 쥬얼 효과 증가\n사거리 +4%"),
        new("AxeMan Damage +5", "도끼전사 기본 데미지 +5"),
        new("CannonMan Damage +2", "캐논맨 기본 데미지 +2"),
        new("MagicSwordMan +4", "마검사 기본 데미지 +4"),
        new("Purple Jewel increase Effect\nKill Arcana XP +5%", "보라 쥬얼 효과 증가\n처치 아르카나 경험치 +5%"),
        new("On buy normal unit card, unit grade +1 chance +10%", "일반 유닛카드 구매시, 등급+1 확률 +10%"),
        new("On buy Tile jewel, appearing where they are already +10%", "타일 쥬얼이 이미 있는곳에 생길 확률 +10%"),
        new("Red Jewel increase Effect\nDamage +2%", "빨강 쥬얼 효과 증가\n데미지 +2%"),
        new("Berserker Damage +5", "광전사 기본 데미지 +5"),
        new("SpearMan Damage +2", "투창사 기본 데미지 +2"),
        new("Wizard Damage +4", "위자드 기본 데미지 +4"),
        new("Card to Arcana XP get double chance +10%", "아르카나 경험치 구매시 2배로 얻을 확률 +10%"),
        new("Card to Dice get double chance +10%", "주사위 구매시 2배로 얻을 확률 +10%"),
    };

    /// <summary>The display name of a positive or negative challenge feature by its value.</summary>
    public string Get_ChallengeFeature(bool isPositive, int index)
    {
        // The table is chosen before the range check because the lengths differ: 0 to 8 is valid
        // for positive features, 0 to 14 for negative ones. Index 12 thus gives "Golds by time -1"
        // when negative and throws when positive.
        var names = isPositive ? PositiveFeatureNames : NegativeFeatureNames;
        if (index < 0 || index >= names.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "not a challenge feature");
        // The Korean rows already carry their bold tags, so the text goes out as stored; adding a
        // pair here would double them.
        return Pick(names[index]);
    }

    /// <summary>
    /// The cast does not check that the value is a defined member; one outside the table is stopped
    /// by the range check in the overload called here.
    /// </summary>
    public string Get_ChallengeFeature(ChallengePositiveOptionType feature) => Get_ChallengeFeature(true, (int)feature);

    public string Get_ChallengeFeature(ChallengeNegativeOptionType feature) => Get_ChallengeFeature(false, (int)feature);

    /// <summary>A challenge upgrade's title by its <see cref="ChallengeUpgradeType"/> value.</summary>
    public string Get_ChallengeUpgradeTitle(int index) => UpgradeText(ChallengeUpgradeTitles, index);

    /// <summary>A challenge upgrade's description (the gain of one level) by its value.</summary>
    public string Get_ChallengeUpgradeDescription(int index) => UpgradeText(ChallengeUpgradeDescriptions, index);

    /// <summary>
    /// Takes the table as a parameter so that titles and descriptions share one range check and one
    /// bold rule.
    /// </summary>
    private string UpgradeText(TextPair[] texts, int index)
    {
        if (index < 0 || index >= texts.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "not a challenge upgrade");
        // Any language index other than 1 gives English, as in TextPair.Get. The bold pair
        // encloses the whole Korean text, including both lines of a description with a line break,
        // so these rows must stay free of their own bold tags.
        return CurrentLanguageTypeIndex == 1 ? "<b>" + texts[index].Ko + "</b>" : texts[index].En;
    }

    /// <summary>
    /// Rows are produced lazily as BuilderFormats is enumerated. The number in each name is the
    /// table index, so "Feature/Negative/12" leads straight to the row "Golds by time -1".
    /// </summary>
    private static IEnumerable<(string Name, string En, string Ko)> ChallengeBuilderFormats()
    {
        for (int i = 0; i < PositiveFeatureNames.Length; i++) yield return ($"Feature/Positive/{i}", PositiveFeatureNames[i].En, PositiveFeatureNames[i].Ko);
        for (int i = 0; i < NegativeFeatureNames.Length; i++) yield return ($"Feature/Negative/{i}", NegativeFeatureNames[i].En, NegativeFeatureNames[i].Ko);
        // Upgrade texts are listed as stored, so the Korean here lacks the bold pair that
        // UpgradeText adds on screen.
        for (int i = 0; i < ChallengeUpgradeTitles.Length; i++) yield return ($"UpgradeTitle/{i}", ChallengeUpgradeTitles[i].En, ChallengeUpgradeTitles[i].Ko);
        for (int i = 0; i < ChallengeUpgradeDescriptions.Length; i++) yield return ($"UpgradeDescription/{i}", ChallengeUpgradeDescriptions[i].En, ChallengeUpgradeDescriptions[i].Ko);
    }
}
