using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmarsh.Services;

/// <summary>
/// The statistics console's figures as plain text for a terminal: the ten figures worded as the screen words
/// them (one a line, the line break turned into ": "), then the pictures' data as columns; or the ten counters
/// as one JSON object for a script.
/// </summary>
public static class AnalysisReport
{
    /// <summary>A table text for the terminal: no rich-text tags, one line.</summary>
    public static string Plain(string text) => Platform.RichText.StripTags(text).Replace("\n", ": ", StringComparison.Ordinal);

    public static void WriteText(AnalysisManager m, int languageIndex, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        string T(string key) => AnalysisManager.TableText(key, languageIndex);
        m.Show(T);
        foreach (var g in m.Groups) output.WriteLine(Plain(g.Text));
        output.WriteLine(Plain(string.Format(c, T("Analysis_Malformed"), m.MalformedCount)));
        output.WriteLine(Plain(string.Format(c, T("Analysis_UnknownDate"), m.Charts.UnknownLastPlayed)));

        var charts = m.Charts;
        output.WriteLine();
        output.WriteLine("# " + Plain(T("Analysis_ChartRetention")) + " (" + Plain(T("Analysis_ChartDays")) + ")");
        for (int d = 0; d < charts.DaysSinceLastPlayed.Length; d++)
        {
            string day = d <= AnalysisCharts.RetentionDays ? d.ToString(c) : (AnalysisCharts.RetentionDays + 1).ToString(c) + "+";
            string within = d <= AnalysisCharts.RetentionDays ? charts.PlayedWithin(d).ToString(c) : m._totalUserCount.ToString(c);
            output.WriteLine($"{day}\t{charts.DaysSinceLastPlayed[d].ToString(c)}\t{within}");
        }
        output.WriteLine();
        output.WriteLine("# " + Plain(T("Analysis_ChartFunnel")));
        for (int i = 0; i < charts.ReachedMap.Length; i++)
            output.WriteLine($"{MapName(i, languageIndex)}\t{charts.ReachedMap[i].ToString(c)}");
        output.WriteLine();
        output.WriteLine("# " + Plain(T("Analysis_ChartChallenge")));
        for (int i = 0; i < charts.ChallengeStages.Length; i++)
            output.WriteLine($"{AnalysisCharts.BucketLabel(AnalysisCharts.ChallengeBucketStarts, i)}\t{charts.ChallengeStages[i].ToString(c)}");
        output.WriteLine();
        output.WriteLine("# " + Plain(T("Analysis_ChartDiamonds")));
        for (int i = 0; i < charts.Diamonds.Length; i++)
            output.WriteLine($"{AnalysisCharts.BucketLabel(AnalysisCharts.DiamondBucketStarts, i)}\t{charts.Diamonds[i].ToString(c)}");
    }

    /// <summary>The ten counters under their own names, and the count of skipped records beside them.</summary>
    public static void WriteJson(AnalysisManager m, TextWriter output)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (name, value) in m.Counters()) w.WriteNumber(name, value);
            w.WriteNumber("malformedRecords", m.MalformedCount);
            w.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <summary>A normal map's name as the lobby writes it: the difficulty's name and the map's number.</summary>
    public static string MapName(int index, int languageIndex)
    {
        var d = (MapDifficulty)(index / 3);
        return Plain(AnalysisManager.TableText("MapDifficulty_" + d, languageIndex)) + " " + (index % 3 + 1).ToString(CultureInfo.InvariantCulture);
    }
}
