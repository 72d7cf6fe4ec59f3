/*
 * Checks the rows LanguageManager hands out, each a key with an English and a Korean text. The
 * game rows and the developer and shop rows are read once into static arrays that the tests share,
 * while replay rows are fetched where the whole dictionary is compared. TextFacts supplies the
 * expected key order, the tag and Hangul checks and a manager set to a language. Some tests sweep
 * whole arrays and others pin the wording of one key, so a change of text may need a change here
 * too.
 */
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Texts;

/// <summary>The text table itself: its rows, their order and the quality of every text.</summary>
public class LanguageTableTests
{
    private static readonly (string Key, string En, string Ko)[] GameRows = LanguageManager.Rows().ToArray();
    /// <summary>
    /// Shop rows are grouped with the developer rows, so they too must share no key with the game
    /// table.
    /// </summary>
    private static readonly (string Key, string En, string Ko)[] DevRows = LanguageManager.DeveloperRows().Concat(LanguageManager.ShopRows()).ToArray();

    [Fact]
    public void The_game_table_has_its_rows_in_their_fixed_order()
    {
        // The number is checked on the expected list itself, so a key dropped from both the list
        // and the table still fails. A new game row needs this number raised and its key put into
        // TextFacts.TableKeys at the same position.
        Assert.Equal(232, TextFacts.TableKeys.Length);
        Assert.Equal(TextFacts.TableKeys, GameRows.Select(r => r.Key));
    }

    [Fact]
    public void Developer_rows_stay_apart_and_every_row_reaches_the_manager()
    {
        Assert.NotEmpty(DevRows);
        Assert.Empty(DevRows.Select(r => r.Key).Intersect(GameRows.Select(r => r.Key)));
        // a manager as it is made, before anything else could touch its table
        var lang = new LanguageManager(new TestGame().B);
        var replayRows = LanguageManager.ReplayRows().ToArray();
        // The dictionary holds a key once, so a key repeated within or across the three groups
        // would leave the count one short of the sum.
        Assert.Equal(GameRows.Length + DevRows.Length + replayRows.Length, lang.TextContainerDic.Count);
        foreach (var (key, en, ko) in GameRows.Concat(DevRows).Concat(replayRows))
            Assert.Equal(new[] { en, ko }, lang.TextContainerDic[key]);
    }

    [Fact]
    public void Every_text_is_written_out_in_its_own_language()
    {
        // Problems are gathered rather than asserted on the spot, so one failing run names the bad
        // rows together.
        var problems = new List<string>();
        string[] unfinished = { "TODO", "TBD", "FIXME", "XXX", "lorem", "placeholder", "???" };
        foreach (var (key, en, ko) in GameRows.Concat(DevRows))
        {
            foreach (var (lang, text) in new[] { ("en", en), ("ko", ko) })
            {
                if (string.IsNullOrWhiteSpace(text)) problems.Add($"{key} {lang}: empty");
                else if (text != text.Trim()) problems.Add($"{key} {lang}: surrounding white space");
                foreach (var u in unfinished)
                    if (text.Contains(u, StringComparison.OrdinalIgnoreCase)) problems.Add($"{key} {lang}: '{u}'");
                if (TextFacts.TagProblem(text) is { } tag) problems.Add($"{key} {lang}: {tag}");
            }
            // One Korean character fails an English text, while a Korean text needs just some
            // Korean and may mix in tags, digits and Latin names.
            if (TextFacts.HasHangul(en)) problems.Add($"{key}: Korean in the English text");
            // the game's name is the same in both languages; every other Korean text is Korean
            if (key != "GameTitle" && !TextFacts.HasHangul(ko)) problems.Add($"{key}: the Korean text has no Korean");
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("GameTitle", "Quillmarsh", "Quillmarsh")]
    [InlineData("TileBuff_Title0", "<b>Kill Gold</b>", "<b>처치 골드</b>")]
    [InlineData("TileBuff_Title3", "<b>Damage</b>", "<b>데미지</b>")]
    [InlineData("TileBuff_PerStack", "per stack", "스택당")]
    [InlineData("UnitDeckAlert", "Set unit deck with at least 3 type of units.", "<b>최소 3종의 유닛을 채워야 합니다.</b>")]
    [InlineData("UnitDeckPanel_Effect", "Random Unit card Cost", "유닛카드 랜덤 뽑기 비용")]
    [InlineData("FirstTimeClearDescription", "First Victory Bonus Rewards", "첫 승리 보너스 보상")]
    [InlineData("SurvivorMapButton_Description1", "Survive 50 wave\non 1 Portal map.", "1 포탈 맵에서\n50 웨이브까지 살아남기.")]
    [InlineData("ChallengeRouteCDescription", "◆ Add 10 waves.\n◆ Enemies become stronger.\n◆ 4 Bosses appear in the 30th wave.",
        "◆ 10 웨이브 추가.\n◆ 적 들이 더 강해집니다.\n◆ 30번째 웨이브에서 네마리의 보스가 등장합니다.")]
    [InlineData("SacrificePanel_RR_Info", "Shields Effect +10%", "방패 장비 효과 +10%")]
    [InlineData("NetworkError_FailedToSave", "Failed to save. This app requires a network environment.", "저장에 실패했습니다. 이 앱은 네트워크 환경이 필요합니다.")]
    [InlineData("NewVersionFoundDescription", "A new version is in the store. Please update from the store", "새로운 버젼이 스토어에 올라왔습니다. 스토어에서 업데이트 해주세요.")]
    [InlineData("AppleLink_Fail", "Link Failed.", "<b>연결 실패\n나중에 다시 시도해주세요.</b>")]
    [InlineData("ForceRestartPanel", "Data has been changed.\nRestart game please.", "데이터가 변경되었습니다.\n게임을 재시작 해주세요.")]
    [InlineData("ExitGame", "Exit Game", "게임 나가기")]
    [InlineData("UIDCopy", "Copy", "<b>복사</b>")]
    [InlineData("TutorialDescription_01", "Monsters are coming soon.", "<b>곧 있으면 포탈에서 적들이 쏟아져 나올꺼에요.</b>")]
    public void Rows_with_prescribed_texts_read_exactly_so(string key, string en, string ko)
    {
        // Single throws when the key is missing or occurs twice, so the case fails before a text
        // is compared.
        var row = GameRows.Single(r => r.Key == key);
        Assert.Equal(en, row.En);
        Assert.Equal(ko, row.Ko);
    }

    [Fact]
    public void The_mode_information_covers_all_three_modes_in_both_languages()
    {
        var row = GameRows.Single(r => r.Key == "MapModeInfo");
        // Pinned are the start, one inner heading with the blank line before it, and the end;
        // wording between them is free to change.
        Assert.StartsWith("<size=34><b>Normal Mode</b></size>\n<i>You can play normal game.</i>\n- Total 30 Waves\n", row.En);
        Assert.Contains("\n\n<size=34><b>Challenge Mode</b></size>\n", row.En);
        Assert.EndsWith("- Survive higher wave rewards Enchant Stones and Diamonds more.", row.En);
        Assert.StartsWith("<size=34>일반 모드</size>\n<i>일반적인 플레이 모드 입니다.</i>\n", row.Ko);
        Assert.Contains("\n\n<size=34>서바이벌 모드</size>\n", row.Ko);
        Assert.EndsWith("- 버틴 웨이브가 높으면 높을수록 강화석과 다이아 보상의 효율이 좋아짐", row.Ko);
    }

    [Fact]
    public void The_last_tutorial_step_says_the_speed_goes_up_to_three_times()
    {
        var row = GameRows.Single(r => r.Key == "TutorialDescription_12");
        Assert.StartsWith("If you think the game is slow, increase game speed. ", row.En);
        Assert.Contains("three times", row.En);
        Assert.StartsWith("<b>게임 진행이 느리다 생각이 든다면, 배속을 올려보세요. ", row.Ko);
        Assert.Contains("3배속", row.Ko);
        Assert.EndsWith("</b>", row.Ko);
    }

    // The arcana cards name their targets; the unit names of the table must be the ones they use.
    [Theory]
    [InlineData(AttackType.Melee)]
    [InlineData(AttackType.Range)]
    [InlineData(AttackType.Magic)]
    public void Unit_names_match_the_targets_the_arcana_cards_name(AttackType type)
    {
        var card = (Quillmarsh.Economy.ArcanaCardType)(int)type; // the three attack-type cards come first, in AttackType order
        // 0 is English and 1 Korean, the order in which the table stores the two texts.
        foreach (int language in new[] { 0, 1 })
        {
            var lang = TextFacts.Language(language);
            string description = lang.Get_CardDescriptionString(card, 0.1f, 0f, 0);
            // The unit number modulo 3 gives the attack type: type 1 takes units 1, 4, 7 and so
            // on. GetValues returns them in numeric order, so the card must list its targets in
            // that order.
            var names = Enum.GetValues<UnitType>().Where(u => (int)u % 3 == (int)type)
                .Select(u => lang.TextContainerDic["UnitType_" + u][language]);
            string expected = (language == 0 ? "Target: " : "대상: ") + string.Join("/", names) + "\n\n";
            Assert.StartsWith(expected, description);
        }
    }
}
