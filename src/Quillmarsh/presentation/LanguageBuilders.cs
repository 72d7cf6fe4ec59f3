using System.Globalization;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// Texts composed from live values. Builders take the language from <see cref="CurrentLanguageTypeIndex"/>
/// and return their strings as written: unlike <see cref="Get_ByKey"/> they add no bold pair, and the
/// Korean formats carry their own tags where they want them.
/// </summary>
public sealed partial class LanguageManager
{
    /// <summary>One text in both languages.</summary>
    internal readonly record struct TextPair(string En, string Ko)
    {
        public string Get(int language) => language == 1 ? Ko : En;
    }

    /// <summary>
    /// The number conventions of every builder: invariant digits, "." for decimals and "," between
    /// thousands whatever the device's region, and percentages written "15%" (the invariant culture
    /// would write "15 %").
    /// </summary>
    internal static readonly NumberFormatInfo Numbers = MakeNumbers();

    private static NumberFormatInfo MakeNumbers()
    {
        var n = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        n.PercentPositivePattern = 1; // n%
        n.PercentNegativePattern = 1; // -n%
        return NumberFormatInfo.ReadOnly(n);
    }

    internal static string Format(string format, params object[] args) => string.Format(Numbers, format, args);

    private string Pick(TextPair pair) => pair.Get(CurrentLanguageTypeIndex);

    // ---- equipment ------------------------------------------------------------------------------------

    // By equipment type (weapon, shield, ring), first option then second. {0} and {2} wrap a maximum roll
    // in yellow, {1} is the value.
    private static readonly TextPair[] EquipmentOptionFormats =
    {
        new("{0}Total Damage +{1:0.##}%{2}", "{0}<b>최종 데미지 +{1:0.##}%</b>{2}"),
        new("{0}Elite Damage +{1:0.##}%{2}", "{0}<b>정예 데미지 +{1:0.##}%</b>{2}"),
        new("{0}Freezing Resist +{1:0.##}%{2}", "{0}<b>빙결 저항 확률 +{1:0.##}%</b>{2}"),
        new("{0}Weaken Resist +{1:0.##}%{2}", "{0}<b>약화 저항 확률 +{1:0.##}%</b>{2}"),
        new("{0}Kill Gold +{1:0.##}%{2}", "{0}<b>처치 골드 +{1:0.##}%</b>{2}"),
        new("{0}kill Dice Chance +{1:0.##}%{2}", "{0}<b>처치 주사위 확률 +{1:0.##}%</b>{2}"),
    };

    // What one more enchant level adds, appended to each line of the enchant preview.
    private static readonly TextPair EnchantGainFormat = new(" <color=#00D108>+{0:0.00%}</color>", " <color=#00D108>+{0:0.00%}</color>");

    private static readonly TextPair EnchantLevelFormat = new("+{0}", "+{0}");

    /// <summary>One option line of a piece: the value with its format, yellow when it is a maximum roll.</summary>
    public string Get_EquipmentOption(EquipmentType type, bool isFirst, float value, bool isMaxRoll)
    {
        EnumCheck.Defined(type, nameof(type));
        var format = EquipmentOptionFormats[(int)type * 2 + (isFirst ? 0 : 1)];
        return Format(Pick(format), isMaxRoll ? "<color=yellow>" : "", value, isMaxRoll ? "</color>" : "");
    }

    /// <summary>
    /// The two option lines of a piece, first then second. A line whose shown value is 0 is greyed; the
    /// enchant preview adds, after each total, what one more level would give. An unknown show type gives
    /// an empty text.
    /// </summary>
    public string Get_EquipmentOptions(EquipmentType type, OptionShowType showType, EquipmentOptionValues first, EquipmentOptionValues second)
    {
        EnumCheck.Defined(type, nameof(type));
        if (!Enum.IsDefined(showType)) return "";
        SB.Clear();
        AppendOptionLine(type, true, showType, first);
        SB.Append('\n');
        AppendOptionLine(type, false, showType, second);
        return SB.ToString();
    }

    private void AppendOptionLine(EquipmentType type, bool isFirst, OptionShowType showType, EquipmentOptionValues option)
    {
        float value = showType == OptionShowType.BaseOnly ? option.BaseValue : option.TotalValue;
        string line = Get_EquipmentOption(type, isFirst, value, option.IsMaxRoll);
        if (value == 0f) line = "<color=grey>" + line + "</color>";
        SB.Append(line);
        if (showType == OptionShowType.EnchantPreview) SB.Append(Format(Pick(EnchantGainFormat), option.EnchantGain));
    }

    /// <summary>The enchant label of a piece: nothing at 0, otherwise "+n".</summary>
    public string Get_Enchant(int n) => n <= 0 ? "" : Format(Pick(EnchantLevelFormat), n);

    // ---- battle panels --------------------------------------------------------------------------------

    // Triple damage chance, then the weapon, shield and ring effect rates, each as a whole percentage.
    private static readonly TextPair[] TotalEffectSummaryFormats =
    {
        new("<b>Triple Damage Chance +{0:##0}%\n", "<b>트리플 데미지 확률 +{0:##0}%\n"),
        new("All Weapons Effect +{0:##0}%\n", "무기 효과 증가 +{0:##0}%\n"),
        new("All Shields Effect +{0:##0}%\n", "방패 효과 증가 +{0:##0}%\n"),
        new("All Rings Effect +{0:##0}%</b>", "반지 효과 증가 +{0:##0}%</b>"),
    };

    /// <summary>The survivor sacrifice panel's summary, from the run's triple damage chance and the three
    /// equipment effect rates (weapon, shield, ring), all as fractions.</summary>
    public string Get_TotalEffectSummary(float tripleDamageChance, float weaponRate, float armorRate, float ringRate)
    {
        SB.Clear();
        SB.Append(Format(Pick(TotalEffectSummaryFormats[0]), tripleDamageChance * 100f));
        SB.Append(Format(Pick(TotalEffectSummaryFormats[1]), weaponRate * 100f));
        SB.Append(Format(Pick(TotalEffectSummaryFormats[2]), armorRate * 100f));
        SB.Append(Format(Pick(TotalEffectSummaryFormats[3]), ringRate * 100f));
        return SB.ToString();
    }

    private static readonly TextPair ArcanaRerollTitleFormat = new("Reroll({0}/3)", "리롤({0}/3)");

    /// <summary>The arcana reroll button's title with the rerolls left in this battle.</summary>
    public string Get_ArcanaRerollButtonTitleText(int rerollCount) => Format(Pick(ArcanaRerollTitleFormat), rerollCount);

    // ---- saves and notifications ----------------------------------------------------------------------

    private static readonly TextPair SaveSummaryFormat = new(
        "Last Played Date\n{0}\n\nDia {1:#,##0}\nGold Medal {2}\nSilver Medal {3}\nBronze Medal {4}",
        "마지막 플레이 날짜\n{0}\n\n다이아 {1:#,##0}\n금메달 {2}\n은메달 {3}\n동메달 {4}");

    /// <summary>
    /// The summary of a record found under another account, from its stored values as the cloud returns
    /// them. Medals are counted the way the lobby counts them, so the two summaries of the data choice
    /// dialog compare like with like: a map whose best route is C holds the gold, silver and bronze medal.
    /// Only the twelve normal maps count, and an entry that is not a cleared route (0, 1 or 2) holds none.
    /// </summary>
    public string Get_OldSaveDataToString(IReadOnlyDictionary<string, object?> record)
    {
        string date = ValueText(record, "LastPlayedDate");
        int dia = int.Parse(ValueText(record, "Dia"), NumberStyles.Integer, CultureInfo.InvariantCulture);
        var (gold, silver, bronze) = CountMedals(ValueText(record, "MapClearData"));
        return Get_CurrentSaveDataToString(date, dia, gold, silver, bronze);
    }

    private static string ValueText(IReadOnlyDictionary<string, object?> record, string key)
    {
        if (!record.TryGetValue(key, out var v)) throw new KeyNotFoundException($"the record has no '{key}'");
        return Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
    }

    internal static (int Gold, int Silver, int Bronze) CountMedals(string mapClearData)
    {
        int gold = 0, silver = 0, bronze = 0;
        var entries = mapClearData.Split('/');
        for (int i = 0; i < entries.Length && i < 12; i++)
        {
            if (!int.TryParse(entries[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int route)) continue;
            if (route < 0 || route > 2) continue;
            bronze++;
            if (route >= 1) silver++;
            if (route == 2) gold++;
        }
        return (gold, silver, bronze);
    }

    /// <summary>The summary of the record in play: last played date, diamonds and the medal counts.</summary>
    public string Get_CurrentSaveDataToString(string lastPlayedDate, int dia, int goldMedals, int silverMedals, int bronzeMedals) =>
        Format(Pick(SaveSummaryFormat), lastPlayedDate, dia, goldMedals, silverMedals, bronzeMedals);

    private static readonly TextPair NotificationDayBody = new("How would you like to play now?", "지금 한판 어떠신가요?");
    private static readonly TextPair NotificationNightBody = new("May you clear today!", "오늘은 깰수 있기를!");

    /// <summary>A reminder's title (the game's title) or body (the daytime or the evening line).</summary>
    public string Get_Notification(bool isTitle, bool isDay)
    {
        if (isTitle) return TextContainerDic["GameTitle"][CurrentLanguageTypeIndex];
        return Pick(isDay ? NotificationDayBody : NotificationNightBody);
    }

    /// <summary>Every format a builder uses, for the checks that both languages take the same values.</summary>
    internal static IEnumerable<(string Name, string En, string Ko)> BuilderFormats()
    {
        for (int i = 0; i < EquipmentOptionFormats.Length; i++)
            yield return ($"EquipmentOption/{(EquipmentType)(i / 2)}/{(i % 2 == 0 ? "first" : "second")}", EquipmentOptionFormats[i].En, EquipmentOptionFormats[i].Ko);
        yield return ("EnchantGain", EnchantGainFormat.En, EnchantGainFormat.Ko);
        yield return ("EnchantLevel", EnchantLevelFormat.En, EnchantLevelFormat.Ko);
        for (int i = 0; i < TotalEffectSummaryFormats.Length; i++)
            yield return ($"TotalEffectSummary/{i}", TotalEffectSummaryFormats[i].En, TotalEffectSummaryFormats[i].Ko);
        yield return ("ArcanaRerollTitle", ArcanaRerollTitleFormat.En, ArcanaRerollTitleFormat.Ko);
        yield return ("SaveSummary", SaveSummaryFormat.En, SaveSummaryFormat.Ko);
        yield return ("Notification/Day", NotificationDayBody.En, NotificationDayBody.Ko);
        yield return ("Notification/Night", NotificationNightBody.En, NotificationNightBody.Ko);
        foreach (var f in ArcanaBuilderFormats()) yield return f;
        foreach (var f in ChallengeBuilderFormats()) yield return f;
    }
}
