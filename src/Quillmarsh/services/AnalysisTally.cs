using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>What one counting thread found; the threads' tallies are added up at the end.</summary>
internal sealed class AnalysisTally
{
    public int Total, Login, NormalModeAllClear, ChallengeOver10, Survivor, Week, Day, AllUnit, DiaOver100k, HighestDia, Malformed;
    public readonly AnalysisCharts Charts = new();
    public readonly List<(long Index, string Uid, int Dia)> Rich = new();
    public readonly List<(long Index, string Uid, string Key)> MalformedSamples = new();
    public const int SampleLimit = 20;

    // date texts repeat across players (a few thousand days at most); each is parsed once per thread
    private readonly Dictionary<string, int> dayOf = new(StringComparer.Ordinal);
    private readonly int today;
    private readonly CultureInfo culture;

    public AnalysisTally(int todayDayNumber, CultureInfo culture)
    {
        today = todayDayNumber;
        this.culture = culture;
    }

    public static int DayNumber(DateTime d) => (int)(d.Date.Ticks / TimeSpan.TicksPerDay);

    public void Add(AnalysisSaveData d, long index)
    {
        Total++;
        if (d.LogInCount > 2) Login++;
        var clears = d.MapClearData;
        // −1 means never cleared and 0 is route A, so any entry from 0 up is a clear of the last map
        if (clears.Length > 11 && clears[11] >= 0) NormalModeAllClear++;
        if (d.ClearedChallengeStage > 9) ChallengeOver10++;
        if (d.SurvivorRecords.Length > 0 && d.SurvivorRecords[0] > 20) Survivor++;

        int days = DaysSince(d.LastPlayedDate);
        if (days == int.MinValue) Charts.UnknownLastPlayed++;
        else
        {
            if (days <= 7)
            {
                Week++;
                if (days <= 1) Day++;
            }
            // a date ahead of today (a device clock running fast) counts as today in the picture
            Charts.DaysSinceLastPlayed[Math.Clamp(days, 0, AnalysisCharts.RetentionDays + 1)]++;
        }

        if (d.UnitUnlocks.Length > 0 && Array.IndexOf(d.UnitUnlocks, false) < 0) AllUnit++;
        if (d.Dia >= AnalysisManager.RichPlayerDiamonds)
        {
            DiaOver100k++;
            if (Rich.Count < SampleLimit) Rich.Add((index, d.UID, d.Dia));
        }
        if (d.Dia > HighestDia) HighestDia = d.Dia;

        Charts.ReachedMap[0]++;
        for (int m = 1; m < Charts.ReachedMap.Length && m <= clears.Length; m++)
            if (clears[m - 1] >= 0) Charts.ReachedMap[m]++;
        Charts.ChallengeStages[AnalysisCharts.Bucket(AnalysisCharts.ChallengeBucketStarts, d.ClearedChallengeStage)]++;
        Charts.Diamonds[AnalysisCharts.Bucket(AnalysisCharts.DiamondBucketStarts, d.Dia)]++;
    }

    public void AddMalformed(long index, string uid, string key)
    {
        Malformed++;
        if (MalformedSamples.Count < SampleLimit) MalformedSamples.Add((index, uid, key));
    }

    /// <summary>Whole days from the date to today, or int.MinValue when the text is no date in the accepted format.</summary>
    private int DaysSince(string text)
    {
        if (text.Length == 0) return int.MinValue;
        if (!dayOf.TryGetValue(text, out int day))
        {
            day = DateTime.TryParseExact(text, AnalysisManager.DateFormat, culture, DateTimeStyles.None, out var date)
                ? DayNumber(date) : int.MinValue;
            if (dayOf.Count > 10_000) dayOf.Clear();
            dayOf[text] = day;
        }
        return day == int.MinValue ? int.MinValue : today - day;
    }

    public void Merge(AnalysisTally o)
    {
        Total += o.Total;
        Login += o.Login;
        NormalModeAllClear += o.NormalModeAllClear;
        ChallengeOver10 += o.ChallengeOver10;
        Survivor += o.Survivor;
        Week += o.Week;
        Day += o.Day;
        AllUnit += o.AllUnit;
        DiaOver100k += o.DiaOver100k;
        HighestDia = Math.Max(HighestDia, o.HighestDia);
        Malformed += o.Malformed;
        Charts.Merge(o.Charts);
        Rich.AddRange(o.Rich);
        MalformedSamples.AddRange(o.MalformedSamples);
    }
}
