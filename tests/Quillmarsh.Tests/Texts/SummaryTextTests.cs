/*
 * Checks the texts LanguageManager builds from values: equipment options, enchant and reroll
 * labels, the sacrifice summary, save summaries and reminders. Tests get a manager from
 * TextFacts.Language, where index 0 gives English and 1 Korean, and compare its output with the
 * full expected string, rich-text tags included. Since the strings are matched exactly, a change
 * in wording, rounding, tag order or line breaks fails here. The last test repeats a few of them
 * under other device cultures.
 */
using System.Globalization;
using Quillmarsh.Economy;
using Quillmarsh.Progression;

namespace Quillmarsh.Tests.Texts;

/// <summary>Equipment options, enchant labels, battle panel texts, save summaries and reminders.</summary>
public class SummaryTextTests
{
    /// <summary>
    /// Shortens the option values for the tests. baseValue and total are already percentages (20
    /// shows as +20%), while gain is a fraction (0.002 shows as +0.20%).
    /// </summary>
    private static EquipmentOptionValues Option(int baseValue, float total, bool max = false, float gain = 0f) => new(baseValue, total, max, gain);

    /// <summary>
    /// The flag first picks one of the two options of an equipment type. Values keep up to two
    /// decimals without padding, so 1.333 gives +1.33% and 20 gives +20%. Korean lines are bold,
    /// with the yellow of a maximum roll outside the bold tag.
    /// </summary>
    [Theory]
    [InlineData(EquipmentType.Weapon, true, 20f, false, 0, "Total Damage +20%")]
    [InlineData(EquipmentType.Weapon, false, 70f, true, 0, "<color=yellow>Elite Damage +70%</color>")]
    [InlineData(EquipmentType.Armor, true, 14.7f, false, 0, "Freezing Resist +14.7%")]
    [InlineData(EquipmentType.Ring, false, 1.333f, false, 0, "kill Dice Chance +1.33%")]
    [InlineData(EquipmentType.Ring, true, 100f, true, 1, "<color=yellow><b>처치 골드 +100%</b></color>")]
    [InlineData(EquipmentType.Armor, false, 5f, false, 1, "<b>약화 저항 확률 +5%</b>")]
    public void An_option_line_shows_its_value_and_a_maximum_roll_in_yellow(EquipmentType type, bool first, float value, bool max, int language, string expected)
    {
        Assert.Equal(expected, TextFacts.Language(language).Get_EquipmentOption(type, first, value, max));
    }

    /// <summary>
    /// BaseOnly takes the base value and ignores the total: Option(20, 24f) shows +20%, not +24%.
    /// Yellow goes to the line whose own option is a maximum roll, here the first.
    /// </summary>
    [Fact]
    public void Base_only_lines_show_the_rolled_values()
    {
        var lang = TextFacts.Language(0);
        Assert.Equal("<color=yellow>Total Damage +20%</color>\nElite Damage +40%",
            lang.Get_EquipmentOptions(EquipmentType.Weapon, OptionShowType.BaseOnly, Option(20, 24f, max: true), Option(40, 48f)));
    }

    /// <summary>
    /// Total takes the second value, so a base of 50 enchanted to 62.5 shows +62.5%. A zero line is
    /// still written, in grey, which keeps the text at two lines.
    /// </summary>
    [Fact]
    public void Total_lines_show_the_enchanted_values_and_grey_out_zeros()
    {
        var lang = TextFacts.Language(0);
        Assert.Equal("Kill Gold +62.5%\n<color=grey>kill Dice Chance +0%</color>",
            lang.Get_EquipmentOptions(EquipmentType.Ring, OptionShowType.Total, Option(50, 62.5f), Option(0, 0f)));
        Assert.Equal("<color=grey><b>빙결 저항 확률 +0%</b></color>\n<color=grey><b>약화 저항 확률 +0%</b></color>",
            TextFacts.Language(1).Get_EquipmentOptions(EquipmentType.Armor, OptionShowType.Total, Option(0, 0f), Option(0, 0f)));
    }

    /// <summary>
    /// The preview shows the total, then the gain times 100 with two fixed decimals: 0.004 becomes
    /// +0.40%.
    /// </summary>
    [Fact]
    public void The_enchant_preview_adds_what_one_more_level_gives()
    {
        var lang = TextFacts.Language(0);
        Assert.Equal("Total Damage +22% <color=#00D108>+0.20%</color>\nElite Damage +44% <color=#00D108>+0.40%</color>",
            lang.Get_EquipmentOptions(EquipmentType.Weapon, OptionShowType.EnchantPreview, Option(20, 22f, gain: 0.002f), Option(40, 44f, gain: 0.004f)));
        // The grey covers the zero line alone; its gain follows outside that tag, in green, and is
        // written even when it is +0.00%.
        Assert.Equal("<color=grey>Freezing Resist +0%</color> <color=#00D108>+0.00%</color>\nWeaken Resist +21% <color=#00D108>+0.42%</color>",
            lang.Get_EquipmentOptions(EquipmentType.Armor, OptionShowType.EnchantPreview, Option(0, 0f), Option(21, 21f, gain: 0.0042f)));
    }

    /// <summary>
    /// The two enumerations are treated differently: an undefined show type returns an empty
    /// string, an undefined equipment type throws, whether above the range or negative.
    /// </summary>
    [Fact]
    public void An_unknown_show_type_gives_nothing_and_an_unknown_equipment_type_is_an_error()
    {
        var lang = TextFacts.Language(0);
        Assert.Equal("", lang.Get_EquipmentOptions(EquipmentType.Weapon, (OptionShowType)3, Option(1, 1f), Option(1, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => lang.Get_EquipmentOptions((EquipmentType)3, OptionShowType.Total, Option(1, 1f), Option(1, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => lang.Get_EquipmentOption((EquipmentType)(-1), true, 1f, false));
    }

    /// <summary>
    /// Negative levels give the same empty label as zero, and the label does not change with the
    /// language.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-4, "")]
    [InlineData(1, "+1")]
    [InlineData(100, "+100")]
    public void The_enchant_label_is_empty_at_zero(int level, string expected)
    {
        Assert.Equal(expected, TextFacts.Language(0).Get_Enchant(level));
        Assert.Equal(expected, TextFacts.Language(1).Get_Enchant(level));
    }

    /// <summary>
    /// The arguments are fractions, already summed by the caller: 0.02 * 2 is 0.04 and shows as
    /// +4%. One bold pair encloses all four lines, and zeros are not greyed as they are in the
    /// option lines.
    /// </summary>
    [Fact]
    public void The_sacrifice_summary_shows_the_four_effects_as_whole_percentages()
    {
        // two L, three RRR, three RR and one R sacrifice
        Assert.Equal("<b>Triple Damage Chance +4%\nAll Weapons Effect +9%\nAll Shields Effect +30%\nAll Rings Effect +5%</b>",
            TextFacts.Language(0).Get_TotalEffectSummary(0.02f * 2, 0.03f * 3, 0.1f * 3, 0.05f));
        Assert.Equal("<b>트리플 데미지 확률 +0%\n무기 효과 증가 +0%\n방패 효과 증가 +0%\n반지 효과 증가 +0%</b>",
            TextFacts.Language(1).Get_TotalEffectSummary(0f, 0f, 0f, 0f));
    }

    /// <summary>
    /// The argument is the number of rerolls left, so a full count reads 3/3 and an empty one 0/3.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "Reroll(3/3)")]
    [InlineData(0, 0, "Reroll(0/3)")]
    [InlineData(1, 2, "리롤(2/3)")]
    public void The_reroll_title_counts_the_rerolls_left(int language, int left, string expected)
    {
        Assert.Equal(expected, TextFacts.Language(language).Get_ArcanaRerollButtonTitleText(left));
    }

    /// <summary>
    /// Rows hold the map data, then the expected gold, silver and bronze counts. An entry of 2 adds
    /// to all three, 1 to silver and bronze, 0 to bronze. In the first row 2/2/1/0 gives 2, 3 and
    /// 4, and the two entries after the twelfth add nothing.
    /// </summary>
    public static IEnumerable<object[]> OldRecords()
    {
        // gold maps hold all three medals, silver maps two; entries past the twelfth are other data
        yield return new object[] { "2/2/1/0/-1/-1/-1/-1/-1/-1/-1/-1/2/2", 2, 3, 4 };
        // anything but a cleared route holds no medal
        yield return new object[] { "3/x/-1/0/1/2/2/2/2/2/2/2", 7, 8, 9 };
        // A record with no cleared map must still give a summary, with three zeros.
        yield return new object[] { "-1/-1/-1/-1/-1/-1/-1/-1/-1/-1/-1/-1", 0, 0, 0 };
        // a short text counts what it has
        yield return new object[] { "1/0", 0, 1, 2 };
    }

    [Theory]
    [MemberData(nameof(OldRecords))]
    public void The_old_save_summary_counts_medals_over_the_twelve_normal_maps(string mapClearData, int gold, int silver, int bronze)
    {
        // Boosters is an extra entry that must leave no trace in the summary.
        var record = new Dictionary<string, object?>
        {
            ["LastPlayedDate"] = "Tuesday, 03 March 2026", ["Dia"] = 12345L, ["MapClearData"] = mapClearData, ["Boosters"] = "0/0/0",
        };
        Assert.Equal($"Last Played Date\nTuesday, 03 March 2026\n\nDia 12,345\nGold Medal {gold}\nSilver Medal {silver}\nBronze Medal {bronze}",
            TextFacts.Language(0).Get_OldSaveDataToString(record));
    }

    /// <summary>
    /// The same progress goes in twice, as a stored record and as separate values, and both must
    /// give the same text. Dia is a string here, so the old summary has to convert it before
    /// grouping the digits.
    /// </summary>
    [Fact]
    public void The_old_save_summary_counts_like_the_current_one_for_the_same_progress()
    {
        var lang = TextFacts.Language(1);
        var record = new Dictionary<string, object?> { ["LastPlayedDate"] = "월요일, 01 6월 2026", ["Dia"] = "1500", ["MapClearData"] = "2/2/2/2/2/2/2/2/2/2/2/2" };
        string old = lang.Get_OldSaveDataToString(record);
        Assert.Equal("마지막 플레이 날짜\n월요일, 01 6월 2026\n\n다이아 1,500\n금메달 12\n은메달 12\n동메달 12", old);
        Assert.Equal(old, lang.Get_CurrentSaveDataToString("월요일, 01 6월 2026", 1500, 12, 12, 12));
    }

    /// <summary>
    /// Dia arrives as an int, a long, a double and a string, and each must print as a grouped whole
    /// number, 1234567.0 as 1,234,567.
    /// </summary>
    [Fact]
    public void The_old_save_summary_reads_diamonds_stored_as_any_number()
    {
        var lang = TextFacts.Language(0);
        var record = new Dictionary<string, object?> { ["LastPlayedDate"] = "d", ["MapClearData"] = "-1" };
        foreach (var dia in new object[] { 0, 7L, 1234567.0, "42" })
        {
            record["Dia"] = dia;
            string expected = Convert.ToInt64(dia, CultureInfo.InvariantCulture).ToString("#,##0", CultureInfo.InvariantCulture);
            // The line breaks on both sides make the whole line match, so extra digits or decimals
            // would fail.
            Assert.Contains($"\nDia {expected}\n", lang.Get_OldSaveDataToString(record));
        }
    }

    /// <summary>
    /// Zero has to appear as a digit; a number format without a fixed last digit, such as "#,###",
    /// would print nothing.
    /// </summary>
    [Fact]
    public void The_current_save_summary_writes_zero_diamonds_as_zero()
    {
        Assert.Equal("Last Played Date\nMonday, 01 June 2026\n\nDia 0\nGold Medal 0\nSilver Medal 1\nBronze Medal 3",
            TextFacts.Language(0).Get_CurrentSaveDataToString("Monday, 01 June 2026", 0, 0, 1, 3));
    }

    /// <summary>
    /// The title cases expect the same text whatever the language and time of day; isDay matters
    /// for the body line.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, "Quillmarsh")]
    [InlineData(1, true, true, "Quillmarsh")]
    [InlineData(0, false, true, "How would you like to play now?")]
    [InlineData(1, false, true, "지금 한판 어떠신가요?")]
    [InlineData(0, false, false, "May you clear today!")]
    [InlineData(1, false, false, "오늘은 깰수 있기를!")]
    public void Reminders_carry_the_game_title_and_a_line_for_the_time_of_day(int language, bool isTitle, bool isDay, string expected)
    {
        Assert.Equal(expected, TextFacts.Language(language).Get_Notification(isTitle, isDay));
    }

    /// <summary>
    /// These cultures differ from the expected output in decimal mark, digit grouping or calendar;
    /// de-DE, for one, would write 14,5 and 1.234.567.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ko-KR")]
    [InlineData("ar-SA")]
    public void Numbers_read_the_same_on_every_device(string culture)
    {
        // Saved before the try and put back in finally, so a failed assertion does not leave the
        // changed culture to code that runs later on this thread.
        var (saved, savedUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            // Set before the manager is created, so its construction runs under the foreign
            // culture too.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            var lang = TextFacts.Language(0);
            // The card value is a multiplier, so 1.15 reads as +15%.
            Assert.Equal("Attack Speed +15%.", lang.Get_CardDescriptionString(ArcanaCardType.Archer_ASPD, 1.15f, 0f, 0));
            Assert.Equal("Freezing Resist +14.5%", lang.Get_EquipmentOption(EquipmentType.Armor, true, 14.5f, false));
            Assert.Contains("\nDia 1,234,567\n", lang.Get_CurrentSaveDataToString("d", 1234567, 0, 0, 0));
            Assert.Equal("Total Damage +22% <color=#00D108>+0.20%</color>\nElite Damage +1% <color=#00D108>+0.01%</color>",
                lang.Get_EquipmentOptions(EquipmentType.Weapon, OptionShowType.EnchantPreview, Option(20, 22f, gain: 0.002f), Option(1, 1f, gain: 0.0001f)));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (saved, savedUi);
        }
    }
}
