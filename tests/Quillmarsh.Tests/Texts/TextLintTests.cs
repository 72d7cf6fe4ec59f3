using Quillmarsh.Economy;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Texts;

/// <summary>
/// Checks over the whole game: every key the code asks for has a row in both languages, keys built at run
/// time are known patterns whose every member has a row, and both languages of every row and builder
/// format take the same values.
/// </summary>
public class TextLintTests
{
    private static readonly Lazy<List<SourceKeyScanner.Found>> SourceKeys = new(() =>
    {
        var scanner = new SourceKeyScanner();
        foreach (var file in SourceFiles()) scanner.Add(file, File.ReadAllText(file));
        return scanner.Scan();
    });

    private static IEnumerable<string> SourceFiles()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmarsh.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var src = Path.Combine(dir!.FullName, "src");
        return Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    private static readonly HashSet<string> GameKeys = LanguageManager.Rows().Concat(LanguageManager.ReplayRows()).Select(r => r.Key).ToHashSet();
    private static readonly HashSet<string> DeveloperKeys = LanguageManager.DeveloperRows().Concat(LanguageManager.ShopRows()).Select(r => r.Key).ToHashSet();

    [Fact]
    public void Every_key_the_code_asks_for_has_a_row()
    {
        var literal = SourceKeys.Value.Where(f => !f.IsPattern).ToList();
        // the scan itself must be finding the game's keys, or this check would pass on nothing
        Assert.True(literal.Select(f => f.Text).Distinct().Count() >= 20, $"only {literal.Count} keys found");
        var missing = literal.Where(f => !GameKeys.Contains(f.Text) && !DeveloperKeys.Contains(f.Text))
            .Select(f => $"{f.Text} ({Path.GetFileName(f.File)}:{f.Line})").ToList();
        Assert.True(missing.Count == 0, "keys without a row:\n" + string.Join("\n", missing));
    }

    // The items of the diamond shop: the members of the shop's item enumeration, or, until the shop is in
    // the game, the items it is to sell.
    private static readonly string[] ShopItemsSold =
        typeof(Binder).Assembly.GetTypes().SingleOrDefault(t => t.IsEnum && t.Name == "ShopItems") is { } shopItems
            ? Enum.GetNames(shopItems)
            : new[] { "GoldBooster5", "DiceBooster5", "ArcanaBooster5", "ES100" };

    // Keys built at run time, each with the values the code fills in.
    public static readonly Dictionary<string, string[]> RuntimePatterns = new()
    {
        ["UnitType_{0}"] = Enum.GetNames<UnitType>(),
        ["UnitDescription_{0}"] = Enum.GetNames<UnitType>(),
        ["AttackType_{0}"] = Enum.GetNames<AttackType>(),
        ["MapDifficulty_{0}"] = Enum.GetNames<MapDifficulty>(),
        ["TileBuff_Title{0}"] = Enum.GetValues<UnitTileBuff>().Select(v => ((int)v).ToString()).ToArray(),
        ["Arcana_CardName_{0}"] = Enum.GetNames<ArcanaCardType>(),
        ["SurvivorMapButton_Title{0}"] = new[] { "1", "2", "3", "4" },
        ["SurvivorMapButton_Description{0}"] = new[] { "1", "2", "3" },
        ["ShopItemDescription_{0}"] = ShopItemsSold,
        ["EquipmentType_{0}"] = Enum.GetNames<EquipmentType>(),
        ["EquipmentGrade_{0}"] = Enum.GetValues<EquipmentGrade>().Where(g => g != EquipmentGrade.None).Select(g => g.ToString()).ToArray(),
    };

    [Fact]
    public void Keys_built_at_run_time_follow_a_known_pattern()
    {
        var unknown = SourceKeys.Value.Where(f => f.IsPattern && !RuntimePatterns.ContainsKey(f.Text))
            .Select(f => $"{f.Text} ({Path.GetFileName(f.File)}:{f.Line})").ToList();
        Assert.True(unknown.Count == 0, "unknown key patterns:\n" + string.Join("\n", unknown));
    }

    public static IEnumerable<object[]> Patterns() => RuntimePatterns.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Every_member_a_run_time_key_is_built_from_has_a_row(string pattern)
    {
        var missing = RuntimePatterns[pattern].Select(v => string.Format(pattern, v)).Where(k => !GameKeys.Contains(k) && !DeveloperKeys.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Both_languages_of_every_row_and_builder_format_take_the_same_values()
    {
        var formats = LanguageManager.Rows().Concat(LanguageManager.DeveloperRows()).Concat(LanguageManager.ShopRows()).Select(r => (Name: "row " + r.Key, r.En, r.Ko))
            .Concat(LanguageManager.BuilderFormats().Select(f => (Name: "builder " + f.Name, f.En, f.Ko)))
            .ToList();
        Assert.True(formats.Count > 232 + 100);
        var problems = new List<string>();
        foreach (var (name, en, ko) in formats)
        {
            var a = TextFacts.Placeholders(en);
            var b = TextFacts.Placeholders(ko);
            if (!a.SetEquals(b)) problems.Add($"{name}: English {string.Join(" ", a)} / Korean {string.Join(" ", b)}");
            if (TextFacts.HasStrayBrace(en) || TextFacts.HasStrayBrace(ko)) problems.Add($"{name}: a brace outside a placeholder");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_builder_format_is_well_formed_and_closes_its_tags()
    {
        var problems = new List<string>();
        foreach (var (name, en, ko) in LanguageManager.BuilderFormats())
            foreach (var format in new[] { en, ko })
            {
                int count = TextFacts.Placeholder.Matches(format).Select(m => int.Parse(m.Groups[1].Value) + 1).DefaultIfEmpty(0).Max();
                var args = Enumerable.Repeat<object>(1.5f, count).ToArray();
                try { LanguageManager.Format(format, args); }
                catch (FormatException e) { problems.Add($"{name}: {e.Message}"); }
                // a format may open a tag that another closes (the summary's four lines share one bold pair)
                if (!name.StartsWith("TotalEffectSummary/", StringComparison.Ordinal) && TextFacts.TagProblem(format) is { } tag)
                    problems.Add($"{name}: {tag}");
            }
        Assert.Empty(problems);
    }
}
