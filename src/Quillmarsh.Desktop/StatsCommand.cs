using Quillmarsh.Services;

namespace Quillmarsh.Desktop;

/// <summary>
/// <c>--stats FILE [--json]</c>: the statistics console without a window. Prints the figures and exits 0, or
/// one line naming what is wrong with the export and exits 1 (no figures then: they would be incomplete).
/// </summary>
public static class StatsCommand
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var manager = new AnalysisManager();
        int language = options.Language == LaunchLanguage.Korean ? 1 : 0;
        if (!manager.Count(options.StatsPath!))
        {
            error.WriteLine("quillmarsh: " + AnalysisManager.ErrorLine(manager.Error!, language));
            return 1;
        }
        if (options.StatsJson) AnalysisReport.WriteJson(manager, output);
        else AnalysisReport.WriteText(manager, language, output);
        output.Flush();
        return 0;
    }
}
