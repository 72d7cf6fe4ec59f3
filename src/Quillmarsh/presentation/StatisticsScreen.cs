using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Services;

namespace Quillmarsh.Presentation;

/// <summary>
/// The developer's player statistics screen: the ten figures of an export of every player's record, and four
/// pictures of the player base (who came back when, how far they got on the normal maps, the challenge stage
/// reached, the diamonds held). It lies over every other screen on a canvas of its own; counting runs off the
/// main thread behind a progress bar, and each showing counts the export again from zero.
/// </summary>
public sealed class StatisticsScreen : Image
{
    public const string ExportPathKey = "Statistics_ExportPath";
    private const string CanvasName = "StatisticsCanvas";
    private const string CountRoutine = "StatisticsCount";

    private readonly Binder binder;
    private readonly LanguageManager lang;
    public readonly Label PathLabel, StatusLabel, ProgressLabel, ErrorLabel;
    public readonly Image ProgressBar, ProgressBox, ErrorBox;
    public readonly Button CloseButton, ReloadButton;
    private readonly Widget results;
    private readonly Label[] figureTitles = new Label[10], figureValues = new Label[10];
    private readonly Chart retention, funnel, challenge, diamonds;
    private CancellationTokenSource? cancel;

    /// <summary>The counter of the current (or last) showing.</summary>
    public AnalysisManager Manager { get; private set; }
    public string? ExportPath { get; private set; }

    private StatisticsScreen(Binder binder, Widget parent) : base(parent, "StatisticsScreen", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        lang = binder.LanguageManager;
        Manager = new AnalysisManager(binder.World.Log);
        Color = Palette.Background;
        RaycastTarget = true; // nothing behind the screen takes presses while it is up

        var title = UiKit.Label(this, "StatisticsTitle", 40, 30, 640, 90, 52f, "Analysis_Title", lang);
        title.Bold = true;
        title.Align = TextAlign.Left;
        title.Color = Palette.Gold;
        ReloadButton = UiKit.Button(this, "StatisticsReload", 690, 40, 220, 76, Palette.Dice, "Analysis_Reload", lang, 28f);
        ReloadButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Recount(); };
        CloseButton = UiKit.Button(this, "StatisticsClose", 925, 40, 115, 76, Palette.Neutral, "Common_Back", lang, 28f);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        PathLabel = UiKit.Label(this, "StatisticsPath", 40, 120, 1000, 44, 24f);
        PathLabel.Align = TextAlign.Left;
        PathLabel.Color = Palette.TextDim;

        results = new Widget(this, "StatisticsResults", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        for (int i = 0; i < 10; i++)
        {
            float x = 40 + (i % 2) * 510, y = 175 + (i / 2) * 128;
            var card = new Image(results, "Figure" + i, x, y, 490, 116) { Color = Palette.Panel, CornerRadius = 18f, BorderColor = Palette.PanelBorder, BorderWidth = 2f };
            figureTitles[i] = UiKit.Label(card, "FigureTitle" + i, 20, 6, 450, 48, 24f);
            figureTitles[i].Align = TextAlign.Left;
            figureTitles[i].Color = Palette.TextDim;
            figureValues[i] = UiKit.Label(card, "FigureValue" + i, 20, 52, 450, 56, 36f);
            figureValues[i].Align = TextAlign.Left;
            figureValues[i].Bold = true;
        }
        StatusLabel = UiKit.Label(results, "StatisticsStatus", 40, 815, 1000, 40, 24f);
        StatusLabel.Align = TextAlign.Left;
        StatusLabel.Color = Palette.TextDim;

        retention = new Chart(results, "Retention", 40, 865, Palette.Success, vertical: true);
        funnel = new Chart(results, "Funnel", 550, 865, Palette.Gold, vertical: false);
        challenge = new Chart(results, "Challenge", 40, 1385, Palette.Crown, vertical: true);
        diamonds = new Chart(results, "Diamonds", 550, 1385, Palette.Diamond, vertical: true);

        ProgressBox = new Image(this, "StatisticsProgress", 140, 760, 800, 220) { Color = Palette.PanelDark, CornerRadius = 24f, BorderColor = Palette.PanelBorder, BorderWidth = 2f };
        ProgressLabel = UiKit.Label(ProgressBox, "ProgressText", 30, 24, 740, 70, 34f);
        ProgressBar = new Image(ProgressBox, "ProgressBar", 40, 120, 720, 50) { Color = Palette.Dice, FillBackground = Palette.Neutral, CornerRadius = 25f, Fill = 0f };

        ErrorBox = new Image(this, "StatisticsError", 60, 400, 960, 360) { Color = Palette.PanelDark, CornerRadius = 24f, BorderColor = Palette.Danger, BorderWidth = 3f };
        var errorTitle = UiKit.Label(ErrorBox, "ErrorTitle", 30, 20, 900, 90, 34f, "Analysis_ErrorTitle", lang);
        errorTitle.Color = Palette.Danger;
        errorTitle.Bold = true;
        errorTitle.Wrap = true;
        ErrorLabel = UiKit.Label(ErrorBox, "ErrorText", 30, 120, 900, 220, 28f);
        ErrorLabel.Wrap = true;
        ErrorLabel.VerticalCentre = false;

        lang.LanguageChanged += () => { if (ActiveInHierarchy) Refresh(); };
        Hide();
    }

    /// <summary>The screen of this game, made the first time it is asked for.</summary>
    public static StatisticsScreen For(Binder binder)
    {
        foreach (var c in binder.World.Canvases)
            if (c.Name == CanvasName && c.FindWidget<StatisticsScreen>("StatisticsScreen") is { } found) return found;
        var canvas = binder.World.CreateCanvas(CanvasName, 30);
        return new StatisticsScreen(binder, canvas);
    }

    /// <summary>
    /// Shows the screen and counts the export: the given one (remembered for the next time), else the one
    /// counted last. With none known it says how to give one.
    /// </summary>
    public static StatisticsScreen Open(Binder binder, string? exportPath)
    {
        var screen = For(binder);
        var prefs = binder.World.Preferences;
        if (exportPath != null)
        {
            exportPath = Path.GetFullPath(exportPath);
            prefs.SetString(ExportPathKey, exportPath);
        }
        else
        {
            string stored = prefs.GetString(ExportPathKey, "");
            exportPath = stored.Length > 0 ? stored : null;
        }
        screen.ExportPath = exportPath;
        screen.Show();
        screen.Recount();
        return screen;
    }

    public bool IsCounting => IsRoutineRunning(CountRoutine);

    /// <summary>Counts the export again from zero; a count still running is stopped first.</summary>
    public void Recount()
    {
        cancel?.Cancel();
        StopRoutine(CountRoutine);
        Manager = new AnalysisManager(binder.World.Log);
        if (ExportPath == null)
        {
            Refresh();
            return;
        }
        cancel = new CancellationTokenSource();
        StartRoutine(CountRoutine, Counting(Manager, ExportPath, cancel.Token));
    }

    private IEnumerator Counting(AnalysisManager m, string path, CancellationToken ct)
    {
        var body = m.Count_Routine(path, ct, () =>
        {
            m.Show(lang);
            Refresh();
        });
        Refresh();
        while (body.MoveNext())
        {
            ProgressBar.Fill = m.Progress;
            ProgressLabel.Text = Worded("Analysis_Counting", m.Progress);
            yield return body.Current;
        }
    }

    public void Close()
    {
        cancel?.Cancel();
        StopRoutine(CountRoutine);
        Hide();
    }

    private string Worded(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, lang.Get_ByKey(key), args);

    /// <summary>Puts the current state on screen: the progress while counting, the fault, or the figures and pictures.</summary>
    public void Refresh()
    {
        var m = Manager;
        PathLabel.Text = (ExportPath ?? lang.Get_ByKey("Analysis_NoExport")).Replace("<", "‹", StringComparison.Ordinal);
        bool counting = m.IsCounting || IsCounting && !m.IsComplete && m.Error == null;
        ProgressBox.SetActive(counting);
        ProgressBar.Fill = m.Progress;
        ProgressLabel.Text = Worded("Analysis_Counting", m.Progress);
        ErrorBox.SetActive(!counting && m.Error != null);
        if (m.Error != null) ErrorLabel.Text = AnalysisManager.ErrorText(m.Error, lang).Replace("<", "‹", StringComparison.Ordinal);
        // figures of a count that stopped early are never shown, so they cannot pass for the real ones
        results.SetActive(!counting && m.IsComplete);
        if (!m.IsComplete) return;

        m.Retext(lang.Get_ByKey);
        var groups = m.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            string text = groups[i].Text;
            // a Korean text comes wrapped in one bold pair, which the split would cut in two
            bool bold = text.StartsWith("<b>", StringComparison.Ordinal) && text.EndsWith("</b>", StringComparison.Ordinal);
            if (bold) text = text[3..^4];
            int cut = text.IndexOf('\n');
            string head = cut < 0 ? text : text[..cut], tail = cut < 0 ? "" : text[(cut + 1)..];
            figureTitles[i].Text = bold ? "<b>" + head + "</b>" : head;
            figureValues[i].Text = bold && tail.Length > 0 ? "<b>" + tail + "</b>" : tail;
        }
        StatusLabel.Text = Worded("Analysis_Malformed", m.MalformedCount) + "    " + Worded("Analysis_UnknownDate", m.Charts.UnknownLastPlayed);

        var c = m.Charts;
        int total = Math.Max(1, m._totalUserCount);
        var within = new float[AnalysisCharts.RetentionDays + 1];
        for (int d = 0; d < within.Length; d++) within[d] = (float)c.PlayedWithin(d) / total;
        retention.Set(lang.Get_ByKey("Analysis_ChartRetention"), within,
            d => Marked(d) ? d.ToString(CultureInfo.InvariantCulture) : "",
            d => Marked(d) ? within[d].ToString("P0", CultureInfo.InvariantCulture) : "",
            lang.Get_ByKey("Analysis_ChartDays"));
        funnel.Set(lang.Get_ByKey("Analysis_ChartFunnel"), c.ReachedMap.Select(n => (float)n / total).ToArray(),
            i => lang.Get_ByKey("MapDifficulty_" + (MapDifficulty)(i / 3)) + " " + (i % 3 + 1).ToString(CultureInfo.InvariantCulture),
            i => c.ReachedMap[i].ToString("#,##0", CultureInfo.InvariantCulture), null);
        float Share(int[] counts, int i) => counts.Max() == 0 ? 0f : (float)counts[i] / counts.Max();
        challenge.Set(lang.Get_ByKey("Analysis_ChartChallenge"), c.ChallengeStages.Select((_, i) => Share(c.ChallengeStages, i)).ToArray(),
            i => AnalysisCharts.BucketLabel(AnalysisCharts.ChallengeBucketStarts, i),
            i => c.ChallengeStages[i].ToString("#,##0", CultureInfo.InvariantCulture), null);
        diamonds.Set(lang.Get_ByKey("Analysis_ChartDiamonds"), c.Diamonds.Select((_, i) => Share(c.Diamonds, i)).ToArray(),
            i => i == 0 ? "0" : Compact(AnalysisCharts.DiamondBucketStarts[i]) + "+",
            i => Compact(c.Diamonds[i]), null);
    }

    // the retention curve names a week at a time and its last day, so the labels never run into each other
    private static bool Marked(int day) => day is 0 or 7 or 14 or 21 or AnalysisCharts.RetentionDays;

    private static string Compact(int n) => n switch
    {
        >= 1_000_000 => (n / 1_000_000).ToString("#,##0", CultureInfo.InvariantCulture) + "M",
        >= 1_000 => (n / 1_000).ToString("#,##0", CultureInfo.InvariantCulture) + "k",
        _ => n.ToString("#,##0", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Steps the game until the count ends (for a picture taken off-screen, which must show the figures and not
    /// the progress bar), up to the given real time.
    /// </summary>
    public void StepUntilCounted(TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (IsCounting && watch.Elapsed < limit)
        {
            binder.World.Step();
            if (IsCounting) Thread.Sleep(1);
        }
    }

    /// <summary>A bar chart drawn with the interface's own shapes: a title, bars (upright or lying), their labels.</summary>
    private sealed class Chart
    {
        private const int MaxBars = 32;
        private const float W = 490, H = 500;
        private readonly Label title, axis;
        private readonly Image plot;
        private readonly Image[] bars = new Image[MaxBars];
        private readonly Label[] labels = new Label[MaxBars], values = new Label[MaxBars];
        private readonly Rgba colour;
        private readonly bool vertical;

        public Chart(Widget parent, string name, float x, float y, Rgba colour, bool vertical)
        {
            this.colour = colour;
            this.vertical = vertical;
            var box = new Image(parent, name + "Chart", x, y, W, H) { Color = Palette.Panel, CornerRadius = 18f, BorderColor = Palette.PanelBorder, BorderWidth = 2f };
            title = UiKit.Label(box, name + "Title", 20, 8, W - 40, 50, 26f);
            title.Bold = true;
            title.Align = TextAlign.Left;
            plot = new Image(box, name + "Plot", 20, 66, W - 40, H - 130) { Color = Palette.PanelDark, CornerRadius = 10f };
            axis = UiKit.Label(box, name + "Axis", 20, H - 40, W - 40, 34, 20f);
            axis.Color = Palette.TextDim;
            for (int i = 0; i < MaxBars; i++)
            {
                bars[i] = new Image(plot, name + "Bar" + i) { Color = colour, CornerRadius = 4f };
                labels[i] = UiKit.Label(box, name + "Label" + i, 0, 0, 10, 10, 18f);
                labels[i].Color = Palette.TextDim;
                values[i] = UiKit.Label(plot, name + "Value" + i, 0, 0, 10, 10, 18f);
            }
        }

        /// <param name="heights">Each bar's length as a share of the plot, 0 to 1.</param>
        public void Set(string heading, float[] heights, Func<int, string> label, Func<int, string> value, string? axisText)
        {
            title.Text = heading;
            axis.Text = axisText ?? "";
            axis.SetActive(axisText != null);
            int n = Math.Min(heights.Length, MaxBars);
            float pw = plot.Width, ph = plot.Height;
            for (int i = 0; i < MaxBars; i++)
            {
                bool on = i < n;
                bars[i].SetActive(on);
                labels[i].SetActive(on);
                values[i].SetActive(on);
                if (!on) continue;
                float h = Math.Clamp(heights[i], 0f, 1f);
                if (vertical)
                {
                    float slot = pw / n, bw = Math.Max(slot * 0.7f, 3f), full = ph - 44;
                    float bh = Math.Max(h * full, h > 0 ? 3f : 0f);
                    bars[i].SetRect(i * slot + (slot - bw) / 2, ph - 6 - bh, bw, bh);
                    bars[i].Color = colour;
                    float lw = Math.Max(slot, 60);
                    labels[i].SetRect(plot.X + i * slot + slot / 2 - lw / 2, plot.Y + ph + 2, lw, 28);
                    values[i].SetRect(i * slot + slot / 2 - lw / 2, ph - 6 - bh - 32, lw, 30);
                }
                else
                {
                    float slot = ph / n, bh = slot * 0.7f, left = 120, full = pw - left - 80;
                    float bw = Math.Max(h * full, h > 0 ? 3f : 0f);
                    bars[i].SetRect(left, i * slot + (slot - bh) / 2, bw, bh);
                    // the funnel darkens as it narrows, so the later maps read as fewer players at a glance
                    bars[i].Color = new Rgba(colour.R, colour.G, colour.B, 0.45f + 0.55f * h);
                    labels[i].SetRect(plot.X + 6, plot.Y + i * slot, left - 10, slot);
                    labels[i].Align = TextAlign.Left;
                    values[i].SetRect(left + bw + 6, i * slot, 90, slot);
                    values[i].Align = TextAlign.Left;
                }
                labels[i].Text = label(i);
                values[i].Text = value(i);
            }
        }
    }
}
