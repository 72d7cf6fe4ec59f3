/*
 * Shows the latest log entries as text in a panel that starts hidden. Open redraws before showing,
 * and while the console is visible a newly logged message redraws it again. Refresh rebuilds the
 * whole text from the log's entries, so messages that arrive while it is hidden appear at the next
 * Open.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The in-game log console: the latest developer messages, newest at the bottom.</summary>
public sealed class DebugLogConsole : Image
{
    private readonly Binder binder;
    public readonly Label Lines;
    public readonly Button CloseButton, StatisticsButton;
    private const int Shown = 28;
    private readonly System.Text.StringBuilder sb = new();

    public DebugLogConsole(Binder binder, Widget parent) : base(parent, "DebugLogConsole", 20, 20, 1040, 1000)
    {
        this.binder = binder;
        Color = new Rgba(0.02f, 0.03f, 0.05f, 0.88f);
        CornerRadius = 16f;
        RaycastTarget = true;
        Lines = new Label(this, "DebugLogLines", 20, 16, 1000, 900) { FontSize = 24f, Color = Palette.Success, Align = TextAlign.Left, VerticalCentre = false, Wrap = true };
        CloseButton = UiKit.Button(this, "DebugLogClose", 900, 920, 120, 64, Palette.Neutral, null, null, 30f);
        CloseButton.Icon = "close";
        CloseButton.IconColor = Palette.Text;
        CloseButton.Clicked += Hide;
        StatisticsButton = UiKit.Button(this, "DebugLogStatistics", 20, 920, 260, 64, Palette.Dice, "Analysis_OpenButton", binder.LanguageManager, 28f);
        StatisticsButton.Clicked += () => StatisticsScreen.Open(binder, null);
        binder.World.Log.Logged += _ => { if (ActiveInHierarchy) Refresh(); };
        Hide();
    }

    public void Open()
    {
        Refresh();
        Show();
    }

    private void Refresh()
    {
        var all = binder.World.Log.Entries().ToList();
        sb.Clear();
        // With 100 entries this starts at 72 and shows 72 to 99; with 10, Math.Max keeps the start
        // at 0 instead of -18.
        for (int i = Math.Max(0, all.Count - Shown); i < all.Count; i++)
        {
            var e = all[i];
            // Info entries carry no prefix, other levels do. Each "<" becomes "‹", so the text on
            // screen can differ from the logged message.
            sb.Append(e.Level == LogLevel.Info ? "" : e.Level + ": ").Append(e.Message.Replace("<", "‹", StringComparison.Ordinal)).Append('\n');
        }
        Lines.Text = sb.ToString();
    }
}
