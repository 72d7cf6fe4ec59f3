using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>One figure of the statistics console: its text, empty until the figures are shown.</summary>
public sealed class AnalysisFactorGroup
{
    public readonly string Name;
    /// <summary>The language table's key of the figure's text.</summary>
    public readonly string TextKey;
    public string Text { get; private set; } = "";

    public AnalysisFactorGroup(string name, string textKey)
    {
        Name = name;
        TextKey = textKey;
    }

    public void Set_Text(string contents) => Text = contents;
}

/// <summary>
/// The player statistics console's counter. It reads an export of the cloud database ("Users": every
/// player's record) as a stream, parses and counts the records on several threads, and words the ten figures
/// through the language table. Each run starts from zero; nothing is ever written to the export.
/// </summary>
public sealed class AnalysisManager
{
    /// <summary>The one date format the game writes the last-played date in.</summary>
    public const string DateFormat = "dddd, dd MMMM yyyy";
    /// <summary>A rich player holds this many diamonds or more, as the figure's label says.</summary>
    public const int RichPlayerDiamonds = 100_000;

    public readonly string[] formats = { DateFormat };

    /// <summary>The export being read (the console's text asset).</summary>
    public string? ExportPath;

    /// <summary>Every record read, in the export's order; filled only when <see cref="KeepSaveDatas"/> is set,
    /// since a million records held at once is what the streaming count exists to avoid.</summary>
    public readonly List<AnalysisSaveData> SaveDatas = new();
    public bool KeepSaveDatas;

    public int _totalUserCount, _login, _normalModeAllClear, _challengeModeClearedOver10stage, _survivorModePlayedMoreThanOnce,
        _lastPlayedInAWeek, _lastPlayedInADay, _allUnit, _highestDia, _diaOver100k;

    /// <summary>Records skipped because they are no object or hold a value of the wrong type or encoding.</summary>
    public int MalformedCount;
    public AnalysisCharts Charts { get; private set; } = new();

    public readonly AnalysisFactorGroup TotalUserCount = new("TotalUserCount", "Analysis_TotalUserCount");
    public readonly AnalysisFactorGroup Login = new("Login", "Analysis_Login");
    public readonly AnalysisFactorGroup NormalModeAllClear = new("NormalModeAllClear", "Analysis_NormalModeAllClear");
    public readonly AnalysisFactorGroup ChallengeModeClearedOver10stage = new("ChallengeModeClearedOver10stage", "Analysis_ChallengeModeClearedOver10stage");
    public readonly AnalysisFactorGroup SurvivorModePlayedMoreThanOnce = new("SurvivorModePlayedMoreThanOnce", "Analysis_SurvivorModePlayedMoreThanOnce");
    public readonly AnalysisFactorGroup LastPlayedInAWeek = new("LastPlayedInAWeek", "Analysis_LastPlayedInAWeek");
    public readonly AnalysisFactorGroup LastPlayedInADay = new("LastPlayedInADay", "Analysis_LastPlayedInADay");
    public readonly AnalysisFactorGroup AllUnit = new("AllUnit", "Analysis_AllUnit");
    public readonly AnalysisFactorGroup HighestDia = new("HighestDia", "Analysis_HighestDia");
    public readonly AnalysisFactorGroup diaOver100k = new("diaOver100k", "Analysis_DiaOver100k");

    /// <summary>The ten figures in the order they are shown.</summary>
    public IReadOnlyList<AnalysisFactorGroup> Groups => new[]
    {
        TotalUserCount, Login, NormalModeAllClear, ChallengeModeClearedOver10stage, SurvivorModePlayedMoreThanOnce,
        LastPlayedInAWeek, LastPlayedInADay, AllUnit, HighestDia, diaOver100k,
    };

    /// <summary>Today, asked once per count. Tests give a fixed day.</summary>
    public Func<DateTime> Today = () => DateTime.Today;
    /// <summary>Threads that parse and count; the reading thread comes on top.</summary>
    public int Workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 16);
    /// <summary>The reader's buffer to start with; it grows for a record that does not fit.</summary>
    public int BufferSize = 1 << 20;

    private readonly DevLog? log;
    private AnalysisExportReader? reader;
    private long fileLength;

    /// <summary>Set when the last count stopped on a fault; its figures are then incomplete and never shown.</summary>
    public AnalysisError? Error { get; private set; }
    public bool IsCounting { get; private set; }
    /// <summary>The last count reached the end of the export without a fault.</summary>
    public bool IsComplete { get; private set; }

    public AnalysisManager(DevLog? log = null) { this.log = log; }

    /// <summary>How far the current count has read, 0 to 1.</summary>
    public float Progress
    {
        get
        {
            if (IsComplete) return 1f;
            var r = reader;
            return r == null || fileLength <= 0 ? 0f : Math.Clamp((float)((double)r.BytesRead / fileLength), 0f, 1f);
        }
    }

    /// <summary>Counts the export at the path from zero, on the calling thread (the command line, tests), and logs what it found.</summary>
    public bool Count(string path, CancellationToken ct = default)
    {
        bool ok = CountFile(path, ct);
        Report();
        return ok;
    }

    /// <summary>Counts an export read from the stream, from zero. False when it stopped on a fault (see <see cref="Error"/>).</summary>
    public bool Count(Stream s, CancellationToken ct = default)
    {
        bool ok = CountStream(s, ct);
        Report();
        return ok;
    }

    // what the last count found for the log, written on the caller's thread (the log feeds the console's widgets)
    private AnalysisTally? findings;

    private void Report()
    {
        if (Error != null) log?.Error("Statistics: " + ErrorLine(Error, 0));
        else if (findings != null) LogFindings(findings);
        findings = null;
    }

    private bool CountFile(string path, CancellationToken ct)
    {
        ExportPath = path;
        Stream s;
        try
        {
            s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Reset();
            Fail(new AnalysisError("Analysis_ErrorFile", 0, path, e.Message));
            return false;
        }
        using (s) return CountStream(s, ct);
    }

    private bool CountStream(Stream s, CancellationToken ct)
    {
        Reset();
        IsCounting = true;
        try
        {
            fileLength = s.CanSeek ? s.Length : 0;
        }
        catch (NotSupportedException)
        {
            fileLength = 0;
        }
        var culture = CultureInfo.CurrentCulture;
        int today = AnalysisTally.DayNumber(Today());
        var r = new AnalysisExportReader(s, BufferSize);
        reader = r;
        var pool = new RecordBatchPool();
        // a bounded hand-over keeps only a few batches in flight: the reader waits when the counters lag
        int workers = KeepSaveDatas ? 1 : Math.Max(1, Workers);
        using var queue = new BlockingCollection<RecordBatch>(workers * 2);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var tallies = new AnalysisTally[workers];
        var kept = new List<AnalysisSaveData>();
        var threads = new Task[workers];
        for (int w = 0; w < workers; w++)
        {
            var tally = tallies[w] = new AnalysisTally(today, culture);
            threads[w] = Task.Factory.StartNew(() => CountBatches(queue, pool, tally, kept), stop.Token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        AnalysisError? error = null;
        try
        {
            error = r.Run(pool.Take, b => queue.Add(b, stop.Token), stop.Token);
        }
        catch (OperationCanceledException)
        {
            error = new AnalysisError("Analysis_ErrorCancelled", r.BytesRead, r.BytesRead);
        }
        catch (IOException e)
        {
            error = new AnalysisError("Analysis_ErrorFile", r.BytesRead, ExportPath ?? "", e.Message);
        }
        finally
        {
            queue.CompleteAdding();
        }
        try
        {
            Task.WaitAll(threads);
        }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is OperationCanceledException))
        {
            error ??= new AnalysisError("Analysis_ErrorCancelled", r.BytesRead, r.BytesRead);
        }
        pool.ReturnAll();
        if (ct.IsCancellationRequested) error ??= new AnalysisError("Analysis_ErrorCancelled", r.BytesRead, r.BytesRead);

        var all = new AnalysisTally(today, culture);
        foreach (var t in tallies) all.Merge(t);
        _totalUserCount = all.Total;
        _login = all.Login;
        _normalModeAllClear = all.NormalModeAllClear;
        _challengeModeClearedOver10stage = all.ChallengeOver10;
        _survivorModePlayedMoreThanOnce = all.Survivor;
        _lastPlayedInAWeek = all.Week;
        _lastPlayedInADay = all.Day;
        _allUnit = all.AllUnit;
        _highestDia = all.HighestDia;
        _diaOver100k = all.DiaOver100k;
        MalformedCount = all.Malformed;
        Charts = all.Charts;
        if (KeepSaveDatas) SaveDatas.AddRange(kept);
        IsCounting = false;
        if (error != null)
        {
            Fail(error);
            return false;
        }
        IsComplete = true;
        findings = all;
        return true;
    }

    private void CountBatches(BlockingCollection<RecordBatch> queue, RecordBatchPool pool, AnalysisTally tally, List<AnalysisSaveData> kept)
    {
        var reused = new AnalysisSaveData(reuseArrays: true);
        foreach (var batch in queue.GetConsumingEnumerable())
        {
            for (int i = 0; i < batch.Count; i++)
            {
                long index = batch.FirstIndex + i;
                var d = KeepSaveDatas ? new AnalysisSaveData() : reused;
                string? bad = batch.RecordLength[i] < 0 ? "record" : d.Read(batch.Record(i));
                if (bad != null)
                {
                    tally.AddMalformed(index, Encoding.UTF8.GetString(batch.Uid(i)), bad);
                    continue;
                }
                // the key is decoded only where a figure or the log needs it
                if (KeepSaveDatas || d.Dia >= RichPlayerDiamonds) d.UID = Encoding.UTF8.GetString(batch.Uid(i));
                tally.Add(d, index);
                if (KeepSaveDatas) kept.Add(d);
            }
            pool.Give(batch);
        }
    }

    private void Reset()
    {
        _totalUserCount = _login = _normalModeAllClear = _challengeModeClearedOver10stage = _survivorModePlayedMoreThanOnce = 0;
        _lastPlayedInAWeek = _lastPlayedInADay = _allUnit = _highestDia = _diaOver100k = 0;
        MalformedCount = 0;
        Charts = new AnalysisCharts();
        SaveDatas.Clear();
        Error = null;
        IsComplete = false;
        reader = null;
        foreach (var g in Groups) g.Set_Text("");
    }

    private void Fail(AnalysisError e)
    {
        Error = e;
        IsComplete = false;
    }

    private void LogFindings(AnalysisTally all)
    {
        if (log == null) return;
        foreach (var (_, uid, dia) in all.Rich.OrderBy(x => x.Index).Take(AnalysisTally.SampleLimit))
            log.Info(string.Format(CultureInfo.InvariantCulture, "Rich player {0}: {1:#,##0} diamonds", uid, dia));
        if (all.DiaOver100k > all.Rich.Count) log.Info($"... and {all.DiaOver100k - all.Rich.Count} more rich players");
        foreach (var (_, uid, key) in all.MalformedSamples.OrderBy(x => x.Index).Take(AnalysisTally.SampleLimit))
            log.Warning(key == "record" ? $"Skipped the record of {uid}: it is no object" : $"Skipped the record of {uid}: its \"{key}\" cannot be read");
        if (all.Malformed > all.MalformedSamples.Count) log.Warning($"... and {all.Malformed - all.MalformedSamples.Count} more malformed records");
    }

    /// <summary>Runs a count off the main thread, yielding a frame at a time so the screen keeps drawing its progress.</summary>
    public IEnumerator Count_Routine(string path, CancellationToken ct, Action? completed = null)
    {
        IsCounting = true;
        IsComplete = false;
        Error = null;
        var task = Task.Run(() => CountFile(path, ct), CancellationToken.None);
        while (!task.IsCompleted) yield return Wait.Frame;
        if (task.IsFaulted) Fail(new AnalysisError("Analysis_ErrorFile", 0, path, task.Exception!.GetBaseException().Message));
        IsCounting = false;
        Report();
        completed?.Invoke();
    }

    // ---- the figures' texts ---------------------------------------------------------------------

    /// <summary>A share of the players: "{0:P2} ({1:#,##0}/{2:#,##0})". An empty export shows 0 % rather than no number.</summary>
    public string Get_Rate(int n)
    {
        float rate = _totalUserCount == 0 ? 0f : (float)n / _totalUserCount;
        return string.Format(CultureInfo.InvariantCulture, "{0:P2} ({1:#,##0}/{2:#,##0})", rate, n, _totalUserCount);
    }

    /// <summary>Sets the ten texts through the given text lookup (key to format) and logs "Load Complete".</summary>
    public void Show(Func<string, string> textOf)
    {
        if (!IsComplete) return;
        Retext(textOf);
        log?.Info("Load Complete");
    }

    /// <summary>Words the figures again (another language) without showing them anew.</summary>
    public void Retext(Func<string, string> textOf)
    {
        if (!IsComplete) return;
        foreach (var g in Groups) g.Set_Text(Figure(g, textOf));
    }

    public void Show(LanguageManager language) => Show(language.Get_ByKey);

    private string Figure(AnalysisFactorGroup g, Func<string, string> textOf)
    {
        var c = CultureInfo.InvariantCulture;
        string format = textOf(g.TextKey);
        return g.Name switch
        {
            "TotalUserCount" => string.Format(c, format, _totalUserCount),
            "Login" => string.Format(c, format, Get_Rate(_login)),
            "NormalModeAllClear" => string.Format(c, format, Get_Rate(_normalModeAllClear)),
            "ChallengeModeClearedOver10stage" => string.Format(c, format, Get_Rate(_challengeModeClearedOver10stage)),
            "SurvivorModePlayedMoreThanOnce" => string.Format(c, format, Get_Rate(_survivorModePlayedMoreThanOnce)),
            "LastPlayedInAWeek" => string.Format(c, format, Get_Rate(_lastPlayedInAWeek)),
            "LastPlayedInADay" => string.Format(c, format, Get_Rate(_lastPlayedInADay)),
            "AllUnit" => string.Format(c, format, Get_Rate(_allUnit)),
            "HighestDia" => string.Format(c, format, _highestDia),
            _ => string.Format(c, format, _diaOver100k),
        };
    }

    /// <summary>The counters under their own names, for the command line's JSON.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Counters() => new KeyValuePair<string, int>[]
    {
        new("_totalUserCount", _totalUserCount), new("_login", _login), new("_normalModeAllClear", _normalModeAllClear),
        new("_challengeModeClearedOver10stage", _challengeModeClearedOver10stage),
        new("_survivorModePlayedMoreThanOnce", _survivorModePlayedMoreThanOnce), new("_lastPlayedInAWeek", _lastPlayedInAWeek),
        new("_lastPlayedInADay", _lastPlayedInADay), new("_allUnit", _allUnit), new("_highestDia", _highestDia),
        new("_diaOver100k", _diaOver100k),
    };

    // ---- texts without a running game (the command line) ------------------------------------------

    private static Dictionary<string, string[]>? table;

    /// <summary>A row of the language table as written (no bold added), 0 English, 1 Korean.</summary>
    public static string TableText(string key, int languageIndex)
    {
        var t = table ??= LanguageManager.Rows().Concat(LanguageManager.DeveloperRows()).ToDictionary(r => r.Key, r => new[] { r.En, r.Ko }, StringComparer.Ordinal);
        return t[key][languageIndex];
    }

    /// <summary>An error as one line in the given language (0 English, 1 Korean).</summary>
    public static string ErrorLine(AnalysisError e, int languageIndex) =>
        string.Format(CultureInfo.InvariantCulture, TableText(e.Key, languageIndex), e.Args).Replace('\n', ' ');

    /// <summary>An error in the language manager's current language, as the screen shows it.</summary>
    public static string ErrorText(AnalysisError e, LanguageManager language) =>
        string.Format(CultureInfo.InvariantCulture, language.Get_ByKey(e.Key), e.Args);
}
