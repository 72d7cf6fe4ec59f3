/*
 * Compares two views of one user export: the statistics screen, run inside the test, and the
 * desktop program's `--stats`, run as a child process. Run starts a built program and hands back
 * its exit code and both output streams; Counted opens the screen on a file and steps it until the
 * count has ended. One test has the bench program generate a large export, while the others write
 * a few users by hand so that the expected results follow from the text. The tests make their own
 * temp file and delete it in a finally block, so a failed assertion leaves nothing behind.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillmarsh.Presentation;
using Quillmarsh.Services;
using Quillmarsh.Tests.Desktop;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// The statistics console as a developer uses it: the screen in the game, and the desktop program's
/// <c>--stats</c> on an export the generator wrote, both showing the same figures.
/// </summary>
public class StatisticsConsoleTests
{
    /// <summary>
    /// Runs the program through `dotnet` and waits up to two minutes for it. A non-zero exit code
    /// is returned rather than thrown, so the caller decides whether it is a failure.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        // ArgumentList quotes every argument by itself, so a temp path with spaces still arrives
        // as one argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With SDL's offscreen driver and no DISPLAY the child needs no desktop and opens no
        // window there.
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        try
        {
            // Both reads start before the wait. If a pipe were left unread until the exit, a child
            // with much to print would fill it, block, and run into the timeout.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the program did not finish");
            return (p.ExitCode, output.Result, err.Result);
        }
        finally
        {
            // Reached with a live process when the wait above timed out. The whole tree goes, so
            // that no child of `dotnet` keeps running or holds the export open.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// The lookup runs at first use and its result is shared by the class. With this thread mode a
    /// failed lookup is kept too, and is thrown again instead of retried.
    /// </summary>
    private static readonly Lazy<string> bench = new(() => BuiltProgram.Locate("bench/Quillmarsh.Bench", "Quillmarsh.Bench"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Makes a name and no file. The GUID keeps tests that run at the same time off each other's
    /// exports.
    /// </summary>
    private static string TempFile(string what) => Path.Combine(Path.GetTempPath(), $"quillmarsh-{what}-{Guid.NewGuid():N}.json");

    private static StatisticsScreen Counted(TestGame g, string path)
    {
        var screen = StatisticsScreen.Open(g.B, path);
        screen.StepUntilCounted(TimeSpan.FromSeconds(60));
        // A count still running after the 60 seconds fails here, before a caller can compare
        // half-made figures.
        Assert.False(screen.IsCounting);
        return screen;
    }

    [Fact]
    public void The_command_line_and_the_screen_show_the_same_figures_of_a_generated_export()
    {
        string file = TempFile("export");
        try
        {
            var gen = Run(bench.Value, "stats-export", "--players", "3000", "--seed", "5", "--out", file);
            Assert.True(gen.Code == 0, gen.Err);

            var json = Run(DesktopProgram.Path(), "--stats", file, "--json");
            Assert.True(json.Code == 0, json.Err);
            using var doc = JsonDocument.Parse(json.Out);
            var text = Run(DesktopProgram.Path(), "--stats", file);
            Assert.True(text.Code == 0, text.Err);
            // Where lines end in \r\n this split leaves the \r on, which is why the comparison
            // below trims it.
            var lines = text.Out.Split('\n');

            var g = new TestGame(presetPreferences: p => p.SetInt("Settings_Language", 0));
            var screen = Counted(g, file);
            var m = screen.Manager;
            Assert.True(m.IsComplete);
            Assert.Equal(0, m.MalformedCount);
            Assert.Equal(3000, m._totalUserCount);
            // Goes from the screen's counters to the JSON: each name must be an integer property
            // at the root. An extra property in the JSON would not be noticed.
            foreach (var (name, value) in m.Counters()) Assert.Equal(value, doc.RootElement.GetProperty(name).GetInt32());
            // the terminal words each figure as the screen does, its line break turned into ": "
            for (int i = 0; i < 10; i++)
                Assert.Equal(AnalysisReport.Plain(m.Groups[i].Text), lines[i].TrimEnd('\r'));
            var valueLabel = screen.FindWidget<Platform.Label>("FigureValue0")!;
            Assert.Equal("3,000", valueLabel.Text);
            Assert.True(g.World.Log.Contains("Load Complete"));
            Assert.Contains(lines, l => l.StartsWith("# Players who reached each normal map", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_screen_follows_the_language_and_counts_afresh_each_showing()
    {
        string file = TempFile("export");
        try
        {
            // Three entries, but c is an array and not a user object, so the total is 2 and the
            // share reads 1/2, or 50.00 %.
            File.WriteAllText(file, "{\"Users\":{\"a\":{\"Dia\":150000,\"LogInCount\":4},\"b\":{\"Dia\":3},\"c\":[]}}");
            var g = new TestGame(presetPreferences: p => p.SetInt("Settings_Language", 0));
            var screen = Counted(g, file);
            var title = screen.FindWidget<Platform.Label>("FigureTitle9")!;
            var value = screen.FindWidget<Platform.Label>("FigureValue1")!;
            Assert.Equal("Players with 100,000 diamonds or more", title.Text);
            Assert.Equal("50.00 % (1/2)", value.Text);
            Assert.Contains("1", screen.FindWidget<Platform.Label>("StatisticsStatus")!.Text);

            g.World.Preferences.SetInt("Settings_Language", 1);
            // The labels were fetched before the switch and are read again after it, so the screen
            // has to reword its existing widgets and not build new ones.
            g.B.LanguageManager.OnLanguageChange();
            Assert.Equal("<b>다이아 10만개 이상을 가진 유저</b>", title.Text);

            // a second showing reads the file again: what changed on disk shows
            File.WriteAllText(file, "{\"Users\":{\"a\":{\"Dia\":150000,\"LogInCount\":4}}}");
            screen = Counted(g, file);
            // With b and c gone the share is 1/1. The bold tags come with the second language,
            // which is still set.
            Assert.Equal("<b>100.00 % (1/1)</b>", value.Text);
            // One entry for each showing: the language switch in between must not start a count.
            Assert.Equal(2, g.World.Log.Entries().Count(e => e.Message == "Load Complete"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_broken_export_shows_its_fault_and_no_figures_on_screen_and_exits_1_on_the_command_line()
    {
        string file = TempFile("cut");
        try
        {
            // The text stops inside user b, after a complete user a. The fault therefore has to
            // hide what was already counted as well.
            File.WriteAllText(file, "{\"Users\":{\"a\":{\"Dia\":150000},\"b\":{\"Dia\":");
            var g = new TestGame(presetPreferences: p => p.SetInt("Settings_Language", 0));
            var screen = Counted(g, file);
            Assert.False(screen.FindWidget<Platform.Widget>("StatisticsResults")!.ActiveSelf);
            Assert.True(screen.ErrorBox.ActiveSelf);
            Assert.Contains("cut off", screen.ErrorLabel.Text);

            var run = Run(DesktopProgram.Path(), "--stats", file);
            Assert.Equal(1, run.Code);
            // Standard output stays empty, so a caller that pipes it never takes partial figures
            // for a result; the fault is a single line on standard error.
            Assert.Equal("", run.Out);
            Assert.Single(run.Err.Trim().Split('\n'));
            Assert.Contains("cut off", run.Err);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_log_console_opens_the_screen_on_the_export_counted_last()
    {
        string file = TempFile("export");
        try
        {
            File.WriteAllText(file, "{\"Users\":{\"a\":{\"Dia\":1}}}");
            var g = new TestGame(presetPreferences: p => p.SetInt("Settings_Language", 0));
            // The screen is closed first, so that finding it active below proves that the
            // console's button opened it.
            Counted(g, file).Close();
            g.B.UIManager.OpenDebugConsole();
            Assert.True(g.B.UIManager.SettingsPopupPanel.DebugConsole!.StatisticsButton.Click());
            var screen = StatisticsScreen.For(g.B);
            Assert.True(screen.ActiveSelf);
            // The path is never passed a second time: the screen must remember it, in its full
            // form.
            Assert.Equal(Path.GetFullPath(file), screen.ExportPath);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
