/*
 * Builds the arcana card texts in English and Korean, in two forms. The text for a card's next
 * level takes a format from CardDescriptionFormats, by card and current level, and fills it with
 * numbers that CardDescriptionArguments derives from the card's values. The overview of a unit
 * kind joins finished lines from UnitCardOverviews, whose numbers are typed in, so a change of a
 * card's values has to be repeated there by hand. ArcanaBuilderFormats walks both tables and gives
 * each text a name.
 */
using Quillmarsh.Economy;

namespace Quillmarsh.Presentation;

public sealed partial class LanguageManager
{
    // What the next level of a card gives. A card whose text changes with its level holds one format per
    // current level 0..2. {0} and {1} are the arguments of CardDescriptionArguments.
    private static readonly Dictionary<ArcanaCardType, TextPair[]> CardDescriptionFormats = new()
    {
        [ArcanaCardType.Melee_CritChance] = One(
            "Target: SwordMan/AxeMan/Berserker\n\nAll Melee attack has critical hit chance {0:P0}.",
            "대상: 검사/도끼전사/광전사\n\n모든 근거리 공격에 치명타 확률 {0:P0}."),
        [ArcanaCardType.Range_CritChance] = One(
            "Target: Archer/CannonMan/SpearMan\n\nAll Range attack has critical hit chance {0:P0}.",
            "대상: 궁수/캐논맨/투창사\n\n모든 원거리 공격에 치명타 확률 {0:P0}."),
        [ArcanaCardType.Magic_CastCD] = One(
            "Target: Magician/MagicSwordMan/Wizard\n\nAll Casters casting time reduces by {0:P0}.",
            "대상: 마법사/마검사/위자드\n\n모든 마법 주문 시간 {0:P0} 감소."),
        [ArcanaCardType.All_KillGoldBoost] = One(
            "Golds on kill increases {0:P0} by chance 50%.",
            "처치 골드 획득량이 50%의 확률로 {0:P0} 증가."),
        [ArcanaCardType.Swordsman_Bash] = ByLevel(
            ("Bash on first meet enemy. Bash deals DMG +{0:P0}.",
             "첫 타격을 강타로 변경. 강타 공격력은 기본 데미지 +{0:P0}."),
            ("Bash deals splash. Bash deals base damage +{0:P0}.",
             "강타가 범위 공격으로 변경. 강타 공격력은 기본 데미지 +{0:P0}."),
            ("Bash deals DMG +{0:P0}.",
             "강타 공격력은 기본 데미지 +{0:P0}.")),
        [ArcanaCardType.Swordsman_Bleeding] = One(
            "Make enemy bleeding on hit. Deals {0:P0} of damage for {1:#} seconds.",
            "적에게 출혈 유발. 매 0.5초 마다 데미지의 {0:P0}를 {1:#} 초간 줌."),
        [ArcanaCardType.Archer_MultiShot] = One(
            "Multishot with {0:#} arrows.",
            "한번에 {0:#}발의 화살을 발사."),
        [ArcanaCardType.Archer_ASPD] = One(
            "Attack Speed +{0:P0}.",
            "공격속도 +{0:P0}."),
        [ArcanaCardType.Magician_Split] = ByLevel(
            ("Fire ball splits into {0:#}. Deals half.",
             "파이어 볼을 {0:#}개로 분열. 데미지 -50%."),
            ("Fire ball splits into {0:#}.",
             "파이어 볼을 {0:#}개로 분열."),
            ("Fire ball splits into {0:#} and fly faster.",
             "파이어 볼을 {0:#}개로 분열시키며, 속도가 크게 증가.")),
        [ArcanaCardType.Magician_Burning] = ByLevel(
            ("After explosion, Lava zone leaves by 25% of chance . Deals 10% DMG per 0.5 sec.",
             "파이어 볼이 폭발 후에 25%의 확률로 용암지대를 남김. 매 0.5초 마다 데미지의 10%를 줌."),
            ("Lava zone also slows enemy.",
             "용암지대가 적을 느리게 합니다."),
            ("Explosion area and Lava zone scale +{0:P0}.",
             "폭발 범위와 용암지대의 범위 {0:P0} 증가.")),
        [ArcanaCardType.AxeMan_Radius] = One(
            "On every attack, range increase by {0:P0}(+2 stack on Crit / Max 10 stack / effect last 1 sec).",
            "매 공격시, 사거리가 {0:P0} 증가. (치명타시 +2 스택 / 최대 10 스택 / 1초간 지속)"),
        [ArcanaCardType.AxeMan_Bounce] = One(
            "Axe bounces on close enemy {0:#} times.",
            "도끼가 근처의 다른 적에게 {0:#}회 튕겨짐."),
        [ArcanaCardType.CannonMan_ExplosiveCharge] = One(
            "Attach a 10 second time bomb (DMG +50%) on enemy. If time bomb, each attack -{0:#} sec. DMG+20% per reduced seconds.",
            "10초 후 폭발하는 시한폭탄(데미지 +50%)을 적에게 심음. 이미 시한폭탄이 있는 경우 매 공격 시 {0:#}초 단축, 단축시킨 초 마다 데미지+20%."),
        [ArcanaCardType.CannonMan_SplashScaleChance] = One(
            "Splash area scale up double by {0:P0} chance.",
            "폭발 범위가 {0:P0}의 확률로 두배 증가."),
        [ArcanaCardType.MagicSwordMan_SameTargetASPD] = One(
            "Every attack on last hit enemy increase ASPD +{0:P0} (Max. {1:P0})",
            "같은 적 공격시 매 회 공격속도 +{0:P0}. (최대 {1:P0})"),
        [ArcanaCardType.MagicSwordMan_AttackNTimes] = ByLevel(
            ("On every {0:#}th attack, Ring of fire DMG, Scale +{1:P0}.",
             "매 {0:#}번째 공격시, 불의 고리 데미지 및 크기 {1:P0} 증가."),
            ("On every {0:#}th attack, Ring of fire DMG and Scale +{1:P0}.",
             "매 {0:#}번째 공격시, 불의 고리 데미지 및 크기 {1:P0} 증가."),
            ("On every {0:#}rd attack, Ring of fire DMG and Scale +{1:P0}.",
             "매 {0:#}번째 공격시, 불의 고리 데미지 및 크기 {1:P0} 증가.")),
        [ArcanaCardType.Berserker_RageASPD] = One(
            "Every attack, Rage stack +{0:#}. Rage Strike (DMG x10) on 100 stack and remains {1:#} stacks.",
            "매 공격시 분노 스택 {0:#} 충전. 분노의 일격 (데미지 x10) 후 {1:#} 스택 남김."),
        [ArcanaCardType.Berserker_RageDMG] = One(
            "Every second, Rage stack +{0:#}. DMG +{1:P0} per stack.",
            "매 초마다 분노 스택 {0:#} 충전. 스택당 데미지 +{1:P0}."),
        // seconds with decimals: the lifetime grows by half seconds
        [ArcanaCardType.SpearMan_SpearLifeTime] = One(
            "Spear lifetime +{0:0.##} sec and scale +{1:P0}.",
            "창의 지속시간 {0:0.##}초 증가 및 최대 크기 {1:P0} 증가."),
        [ArcanaCardType.SpearMan_SpearBounce] = One(
            "Spear turns direction to first hit enemy's back. +{0:P0} DMG for each seconds.",
            "창이 처음 적중한 적의 뒷 방향으로 날아가며, 매 초당 데미지 +{0:P0}."),
        [ArcanaCardType.Wizard_SummonDouble] = One(
            "Summon meteors double by {0:P0} chance.",
            "불타는 운석을 {0:P0}의 확률로 두배 소환."),
        [ArcanaCardType.Wizard_Casting] = One(
            "Cast time reduces {0:P0} and base summon meteor amount +{1:#}.",
            "주문 시간 {0:P0} 감소 및 불타는 운석 개체수 {1:#} 증가."),
    };

    /// <summary>
    /// An array of length one marks a text that is the same at every level.
    /// Get_CardDescriptionString tests for that length and then ignores the level, so such a card
    /// gets its text even for a level outside 0..2.
    /// </summary>
    private static TextPair[] One(string en, string ko) => new[] { new TextPair(en, ko) };

    /// <summary>
    /// The position is the card's current level, while the text tells what the level after it
    /// gives. Magician_Burning at level 1 shows the second text, the slowing lava zone, which is
    /// what level 2 brings. The three parameters make sure that each index 0..2 has a text.
    /// </summary>
    private static TextPair[] ByLevel((string En, string Ko) level0, (string En, string Ko) level1, (string En, string Ko) level2) =>
        new[] { new TextPair(level0.En, level0.Ko), new TextPair(level1.En, level1.Ko), new TextPair(level2.En, level2.Ko) };

    /// <summary>
    /// The answer of both Get_CardDescriptionString methods for input out of range. It does not
    /// pass through Pick, so it reads the same in either language.
    /// </summary>
    private const string SomethingWrong = "Something wrong.";

    /// <summary>
    /// The arcana card information text: what the card's next level gives. <paramref name="first"/> and
    /// <paramref name="second"/> are the card's values at its next level, <paramref name="level"/> its
    /// current level. Cards whose text changes with the level answer "Something wrong." for a level
    /// outside 0..2 (a card at its top level has nothing next).
    /// </summary>
    public string Get_CardDescriptionString(ArcanaCardType card, float first, float second, int level)
    {
        // A card without an entry throws, while a level out of range gets a text as its answer. A
        // new ArcanaCardType therefore needs its entry in CardDescriptionFormats before its
        // description is asked for.
        if (!CardDescriptionFormats.TryGetValue(card, out var formats))
            throw new ArgumentOutOfRangeException(nameof(card), card, "not an arcana card");
        TextPair format;
        // The order of these cases matters. A single format is used whatever the level is.
        // Magician_Split comes before the range test and sends each level other than 1 and 2 to
        // its first format, so level 3 gives the text with half damage and not SomethingWrong. The
        // remaining cards with three formats accept 0, 1 and 2 only, which also keeps the index
        // inside the array.
        if (formats.Length == 1) format = formats[0];
        else if (card == ArcanaCardType.Magician_Split) format = formats[level is 1 or 2 ? level : 0]; // the first split halves the damage
        else if (level is >= 0 and <= 2) format = formats[level];
        else return SomethingWrong;
        // The formats decide how the numbers must arrive. P0 multiplies by 100, so a share is
        // passed as a fraction: 0.25 reads as 25%. The # form prints whole numbers and prints
        // nothing at all for zero. Some texts, such as the first two of Magician_Burning, have no
        // placeholder; they ignore the argument, and their percentages are fixed in the words.
        return Format(Pick(format), CardDescriptionArguments(card, first, second));
    }

    /// <summary>
    /// Turns stored values into the numbers a player reads. Archer_ASPD 1.15 becomes 0.15, shown as
    /// 15%. MagicSwordMan_SameTargetASPD 0.1 gives 10% and a maximum of 50%. Berserker_RageASPD
    /// with a second value of 0.9 leaves 100 - 90 = 10 stacks. SpearMan_SpearLifeTime with a second
    /// value of 1.1 shows 10% growth. The last case passes the first value alone, so a card whose
    /// format uses {1} needs a case of its own or a place in the list of two-value cards.
    /// </summary>
    private static object[] CardDescriptionArguments(ArcanaCardType card, float first, float second) => card switch
    {
        // the card holds an attack speed multiplier; the text shows the gain
        ArcanaCardType.Archer_ASPD => new object[] { first - 1f },
        // the bonus stacks five times on one target
        ArcanaCardType.MagicSwordMan_SameTargetASPD => new object[] { first, first * 5f },
        // the card holds the share of rage a Rage Strike uses up; the text shows the stacks that remain
        ArcanaCardType.Berserker_RageASPD => new object[] { first, 100f - second * 100f },
        // the card holds the spear's end scale as a multiplier; the text shows the growth
        ArcanaCardType.SpearMan_SpearLifeTime => new object[] { first, second - 1f },
        ArcanaCardType.Swordsman_Bleeding or ArcanaCardType.MagicSwordMan_AttackNTimes or ArcanaCardType.Berserker_RageDMG
            or ArcanaCardType.Wizard_Casting => new object[] { first, second },
        _ => new object[] { first },
    };

    /// <summary>
    /// Indexed by the same counter as the lines of an overview, so a row of UnitCardOverviews may
    /// hold three lines at most. The space at the end of each tag separates it from the text.
    /// </summary>
    private static readonly string[] LevelTags = { "<color=#007AA8>Lv.1</color> ", "<color=#00CC33>Lv.2</color> ", "<color=#DD00B5>Lv.3</color> " };

    // The unit information panel's overview of a kind's two cards, one line per level, indexed by
    // kind × 2 + (0 for the first card, 1 for the second).
    private static readonly TextPair[][] UnitCardOverviews =
    {
        // Swordsman, first card
        new TextPair[]
        {
            new("Bash on first meet enemy. Bash deals DMG +125%.",
                "첫 타격을 강타로 변경. 강타 공격력은 기본 데미지 +125%."),
            new("Bash deals splash. Bash deals DMG +150%.",
                "강타가 범위 공격으로 변경. 강타 공격력은 기본 데미지 +150%."),
            new("Bash deals DMG +200%.",
                "강타 공격력은 기본 데미지 +200%."),
        },
        // Swordsman, second card
        new TextPair[]
        {
            new("Make enemy bleeding on hit. Deals 10% of damage for 5 seconds.",
                "적에게 출혈 유발. 매 0.5초 마다 데미지의 10%를 5 초간 줌."),
            new("Deals 15% of damage for 7 seconds.",
                "매 0.5초 마다 데미지의 15%를 7초간 줌."),
            new("Deals 25% of damage for 10 seconds.",
                "매 0.5초 마다 데미지의 25%를 10초간 줌."),
        },
        // Archer, first card
        new TextPair[]
        {
            new("Multishot with 3 arrows.",
                "한번에 3발의 화살을 발사."),
            new("Multishot with 5 arrows.",
                "한번에 5발의 화살을 발사."),
            new("Multishot with 7 arrows.",
                "한번에 7발의 화살을 발사."),
        },
        // Archer, second card
        new TextPair[]
        {
            new("Attack Speed +15%.",
                "공격속도 +15%."),
            new("Attack Speed +30%.",
                "공격속도 +30%."),
            new("Attack Speed +50%.",
                "공격속도 +50%."),
        },
        // Magician, first card
        new TextPair[]
        {
            new("Fire ball splits into 2. Deals half.",
                "파이어 볼을 2개로 분열. 데미지 -50%."),
            new("Fire ball splits into 3.",
                "파이어 볼을 3개로 분열."),
            new("Fire ball splits into 5 and fly faster.",
                "파이어 볼을 5개로 분열시키며, 속도가 크게 증가."),
        },
        // Magician, second card
        new TextPair[]
        {
            new("After explosion, Lava zone leaves by 25% of chance. Deals 10% DMG per 0.5 sec.",
                "파이어 볼이 폭발 후에 25%의 확률로 용암지대를 남김. 매 0.5초 마다 데미지의 10%를 줌."),
            new("Lava zone also slows enemy.",
                "용암지대가 적을 느리게 합니다."),
            new("Explosion area and Lava zone scale +150%.",
                "폭발 범위와 용암지대의 범위 +150%."),
        },
        // AxeMan, first card
        new TextPair[]
        {
            new("On every attack, range +5% (+2 stack on Crit / Max 10 stack / effect last 1 sec).",
                "매 공격시, 사거리 +5%. (치명타시 +2 스택 / 최대 10 스택 / 1초간 지속)"),
            new("On every attack, range +10%.",
                "매 공격시, 사거리 +10%."),
            new("On every attack, range +20%.",
                "매 공격시, 사거리 +20%."),
        },
        // AxeMan, second card
        new TextPair[]
        {
            new("Axe bounces on close enemy 2 times.",
                "도끼가 근처의 다른 적에게 2회 튕겨짐."),
            new("Axe bounces on close enemy 4 times.",
                "도끼가 근처의 다른 적에게 4회 튕겨짐."),
            new("Axe bounces on close enemy 7 times.",
                "도끼가 근처의 다른 적에게 7회 튕겨짐."),
        },
        // CannonMan, first card
        new TextPair[]
        {
            new("Attach a 10 second time bomb (DMG +50%) on enemy. If time bomb, each attack -1 sec. DMG+20% per reduced seconds.",
                "10초 후 폭발하는 시한폭탄(데미지 +50%)을 적에게 심음. 이미 시한폭탄이 있는 경우 매 공격 시 1초 단축, 단축시킨 초 마다 데미지+20%."),
            new("If time bomb, each attack -2 sec.",
                "이미 시한폭탄이 있는 경우 매 공격 시 2초 단축."),
            new("If time bomb, each attack -3 sec.",
                "이미 시한폭탄이 있는 경우 매 공격 시 3초 단축."),
        },
        // CannonMan, second card
        new TextPair[]
        {
            new("Splash area scale up double by 20% chance.",
                "폭발 범위가 20%의 확률로 두배 증가."),
            new("Splash area scale up double by 50% chance.",
                "폭발 범위가 50%의 확률로 두배 증가."),
            new("Splash area scale up double by 100% chance.",
                "폭발 범위가 100%의 확률로 두배 증가."),
        },
        // MagicSwordMan, first card
        new TextPair[]
        {
            new("Every attack on last hit enemy, ASPD +10% (Max. 50%)",
                "같은 적 공격시 매 회 공격속도 +10%. (최대 50%)"),
            new("Every attack on last hit enemy, ASPD +15% (Max. 75%)",
                "같은 적 공격시 매 회 공격속도 +15%. (최대 75%)"),
            new("Every attack on last hit enemy, ASPD +20% (Max. 100%)",
                "같은 적 공격시 매 회 공격속도 +20%. (최대 100%)"),
        },
        // MagicSwordMan, second card
        new TextPair[]
        {
            new("On every 5th attack, Ring of fire DMG and Scale +150%.",
                "매 5번째 공격시, 불의 고리 데미지 및 크기 +150%."),
            new("On every 4th attack, Ring of fire DMG and Scale +175%.",
                "매 4번째 공격시, 불의 고리 데미지 및 크기 +175%."),
            new("On every 3rd attack, Ring of fire DMG and Scale +200%.",
                "매 3번째 공격시, 불의 고리 데미지 및 크기 +200%."),
        },
        // Berserker, first card
        new TextPair[]
        {
            new("Every attack, Rage stack +1. Rage Strike (DMG x10) on 100 stack and remains 10 stacks.",
                "매 공격시 분노 스택 1 충전. 분노의 일격 (데미지 x10) 후 10 스택 남김."),
            new("Every attack, Rage stack +2. After Rage Strike, remains 25 stacks.",
                "매 공격시 분노 스택 2 충전. 분노의 일격 후 25 스택 남김."),
            new("Every attack, Rage stack +5. After Rage Strike, remains 50 stacks.",
                "매 공격시 분노 스택 5 충전. 분노의 일격 후 50 스택 남김."),
        },
        // Berserker, second card
        new TextPair[]
        {
            new("Every second, Rage stack +1. DMG +1% per stack.",
                "매 초마다 분노 스택 1 충전. 스택당 데미지 +1%."),
            // the same per-stack damage the card description shows: 2% and 5%
            new("Every second, Rage stack +2. DMG +2% per stack.",
                "매 초마다 분노 스택 2 충전. 스택당 데미지 +2%."),
            new("Every second, Rage stack +5. DMG +5% per stack.",
                "매 초마다 분노 스택 5 충전. 스택당 데미지 +5%."),
        },
        // SpearMan, first card
        new TextPair[]
        {
            new("Spear lifetime +0.5 sec and scale +10%.",
                "창의 지속시간 +0.5초 및 최대 크기 +10%."),
            new("Spear lifetime +1 sec and scale +25%",
                "창의 지속시간 +1초 및 최대 크기 +25%."),
            new("Spear lifetime +1.5 sec and scale +50%.",
                "창의 지속시간 +1.5초 증가 및 최대 크기 50% 증가."),
        },
        // SpearMan, second card
        new TextPair[]
        {
            new("Spear turns direction to first hit enemy's back. DMG +10% for each seconds.",
                "창이 처음 적중한 적의 뒷 방향으로 날아가며, 매 초당 데미지 +10%."),
            new("DMG +25% for each seconds.",
                "매 초당 데미지 +25%."),
            new("DMG +50% for each seconds.",
                "매 초당 데미지 50% 증가."),
        },
        // Wizard, first card
        new TextPair[]
        {
            new("Summon meteors double by 10% chance.",
                "불타는 운석을 10%의 확률로 두배 소환."),
            new("Summon meteors double by 20% chance.",
                "불타는 운석을 20%의 확률로 두배 소환."),
            new("Summon meteors double by 50% chance.",
                "불타는 운석을 50%의 확률로 두배 소환."),
        },
        // Wizard, second card
        new TextPair[]
        {
            new("Cast time reduces 10% and base summon meteor amount +1.",
                "주문 시간 10% 감소 및 불타는 운석 개체수 +1."),
            new("Cast time reduces 20% and base summon meteor amount +2.",
                "주문 시간 20% 감소 및 불타는 운석 개체수 +2."),
            new("Cast time reduces 50% and base summon meteor amount +5.",
                "주문 시간 50% 감소 및 불타는 운석 개체수 +5."),
        },
    };

    /// <summary>All three levels of a unit kind's first or second arcana card, one tagged line per level.</summary>
    public string Get_CardDescriptionString(UnitType unitType, bool isFirst)
    {
        // The number of the kind picks the row, so the pairs in UnitCardOverviews must stand in
        // the numeric order of UnitType. Reordering either one alone would show a kind the cards
        // of another.
        int kind = (int)unitType;
        // The table holds nine kinds with two rows each, 18 in all, so kinds 0..8 are valid. A
        // further kind needs two more rows and a higher limit here; until then it gets
        // SomethingWrong.
        if (kind < 0 || kind > 8) return SomethingWrong;
        // For kind 3 and the second card this is 3 × 2 + 1 = 7, the row of the AxeMan's bouncing
        // axe. The first card of the same kind is row 6.
        var lines = UnitCardOverviews[kind * 2 + (isFirst ? 0 : 1)];
        // The builder is a member and not a local, so text from an earlier use has to go first.
        // Nothing called inside the loop may write to it, or its text would end up in this one.
        SB.Clear();
        for (int i = 0; i < lines.Length; i++)
        {
            // The break goes before each line but the first, so three lines get two breaks and the
            // text doesn't end in an empty line.
            if (i > 0) SB.Append('\n');
            SB.Append(LevelTags[i]).Append(Pick(lines[i]));
        }
        // Copies the text out, so the next use of the builder can't change a string already handed
        // to a label.
        return SB.ToString();
    }

    /// <summary>
    /// Yields the raw pairs, with placeholders unfilled and both languages side by side. It runs
    /// lazily, so the tables are read while the caller enumerates. New entries in either table are
    /// picked up without a change here.
    /// </summary>
    private static IEnumerable<(string Name, string En, string Ko)> ArcanaBuilderFormats()
    {
        // The number at the end of the name is the index of the format. A card with one format
        // yields only index 0, as in CardDescription/Archer_ASPD/0; one with three yields 0, 1 and
        // 2, which stand for the current level. A dictionary promises no order, so callers should
        // go by the name and not by the position.
        foreach (var (card, formats) in CardDescriptionFormats)
            for (int l = 0; l < formats.Length; l++)
                yield return ($"CardDescription/{card}/{l}", formats[l].En, formats[l].Ko);
        // Undoes the row formula of the overview: row 7 gives kind 7 / 2 = 3, and the odd
        // remainder makes it the second card. The level in these names starts at 1, to match the
        // tags the player sees, unlike the index from 0 used in the names above.
        for (int i = 0; i < UnitCardOverviews.Length; i++)
            for (int l = 0; l < UnitCardOverviews[i].Length; l++)
                yield return ($"CardOverview/{(UnitType)(i / 2)}/{(i % 2 == 0 ? "first" : "second")}/Lv{l + 1}", UnitCardOverviews[i][l].En, UnitCardOverviews[i][l].Ko);
    }
}
