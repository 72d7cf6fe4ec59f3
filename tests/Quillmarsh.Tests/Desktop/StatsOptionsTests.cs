/*
 * Checks how LaunchOptions.Parse reads the statistics options and which combinations it refuses.
 * Accepted command lines are judged by the fields of Options, refused ones by Ok being false and
 * an Error without a line break.
 */
using Quillmarsh.Desktop;
namespace Quillmarsh.Tests.Desktop;

/// <summary>The statistics console's options on the desktop program's command line.</summary>
public class StatsOptionsTests
{
    [Fact]
    public void The_statistics_options_read_into_their_fields()
    {
        var o = LaunchOptions.Parse("--stats", "all.json", "--json", "--lang", "ko").Options!;
        Assert.Equal(("all.json", true, LaunchLanguage.Korean), (o.StatsPath, o.StatsJson, o.Language));
        var screen = LaunchOptions.Parse("--screen", "statistics", "--export", "all.json").Options!;
        Assert.Equal((LaunchScreen.Statistics, "all.json"), (screen.Screen, screen.ExportPath));
        // No --screen is given: --export alone selects the statistics screen. It also accepts the
        // "=" form and goes together with --screenshot, which --stats does not.
        Assert.Equal(LaunchScreen.Statistics, LaunchOptions.Parse("--export=all.json", "--screenshot", "s.png").Options!.Screen);
    }

    [Theory]
    [InlineData("--json")]
    [InlineData("--stats")]
    [InlineData("--stats", "--json")]
    [InlineData("--stats", "a.json", "--screen", "lobby")]
    [InlineData("--stats", "a.json", "--map", "E1")]
    [InlineData("--stats", "a.json", "--screenshot", "s.png")]
    [InlineData("--stats", "a.json", "--export", "b.json")]
    [InlineData("--export", "a.json", "--screen", "lobby")]
    [InlineData("--export", "a.json", "--map", "C3")]
    [InlineData("--json=yes", "--stats", "a.json")]
    public void Statistics_options_that_do_not_go_together_are_refused_in_one_line(params string[] args)
    {
        // The cases cover a missing partner (--json without --stats), a missing path, where a
        // following --json is not taken as the path, options that clash, and a value given to a
        // plain switch.
        var r = LaunchOptions.Parse(args);
        Assert.False(r.Ok);
        Assert.DoesNotContain('\n', r.Error!);
    }
}
