/*
 * Lists recordings in a fixed set of seven rows that are refilled for each page. Open takes a
 * fresh list from Binder.Replays and shows page 0; turning a page or changing the language refills
 * the rows from that same list. ShowPage is the one place that sets Page, the row texts and the
 * state of the page buttons. A Watch button turns its row into a list index, and Watch raises
 * WatchRequested with that entry's path, leaving playback to the listener.
 */
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Services;

namespace Quillmarsh.Presentation;

/// <summary>
/// The lobby's list of kept recordings, newest first, <see cref="RowsPerPage"/> a page: the date, the map
/// or mode, the waves reached and the result, and a Watch button that hands the file to the window
/// (<see cref="WatchRequested"/>). ← → turn the pages; Enter watches the newest on the page.
/// </summary>
public sealed class ReplaysPopupPanel : PopupPanel
{
    public const int RowsPerPage = 7;
    /// <summary>
    /// These arrays run in parallel: index i is the same row on the card in each of them, and
    /// rows[i] is the parent of the others.
    /// </summary>
    private readonly Image[] rows = new Image[RowsPerPage];
    private readonly Label[] dates = new Label[RowsPerPage], maps = new Label[RowsPerPage], waves = new Label[RowsPerPage], results = new Label[RowsPerPage];
    public readonly Button[] WatchButtons = new Button[RowsPerPage];
    public readonly Label EmptyText, PageText;
    public readonly Button PrevButton, NextButton, CloseButton;
    /// <summary>
    /// Replaced on each Open and not refreshed in between, so a recording added while the panel is
    /// open appears at the next opening.
    /// </summary>
    private List<ReplayEntry> entries = new();
    /// <summary>
    /// Counted from 0, while the page text shows it from 1.
    /// </summary>
    public int Page { get; private set; }

    /// <summary>The window plays the file; a game with no window (tests) may listen as well.</summary>
    public event Action<string>? WatchRequested;

    public IReadOnlyList<ReplayEntry> Entries => entries;

    public ReplaysPopupPanel(Binder binder, Widget parent) : base(binder, parent, "ReplaysPopupPanel", 980, 1500, "Replays_Title", PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        var lang = binder.LanguageManager;
        for (int i = 0; i < RowsPerPage; i++)
        {
            var row = rows[i] = new Image(Card, "ReplayRow" + i, 40, 150 + i * 150, 900, 136) { Color = Palette.PanelDark, CornerRadius = 24f };
            dates[i] = UiKit.Label(row, "Date", 24, 8, 420, 60, 30f);
            dates[i].Align = TextAlign.Left;
            dates[i].Color = Palette.TextDim;
            maps[i] = UiKit.Label(row, "Map", 24, 64, 160, 64, 40f);
            maps[i].Align = TextAlign.Left;
            maps[i].Bold = true;
            waves[i] = UiKit.Label(row, "Waves", 190, 64, 230, 64, 34f);
            waves[i].Align = TextAlign.Left;
            results[i] = UiKit.Label(row, "Result", 430, 20, 220, 96, 36f);
            results[i].Bold = true;
            // The handler needs its own copy: the loop variable is shared by the handlers and
            // would hold 7 for all of them once the loop ends.
            int index = i;
            WatchButtons[i] = UiKit.Button(row, "ReplayWatch" + i, 680, 18, 200, 100, Palette.Success, "Replays_Watch", lang, 34f);
            // Page is read at the time of the click, so the handler stays right after a turn: on
            // page 2, row 3 watches entry 2 * 7 + 3 = 17.
            WatchButtons[i].Clicked += () => Watch(Page * RowsPerPage + index);
        }
        EmptyText = UiKit.Label(Card, "ReplaysEmpty", 80, 500, 820, 300, 38f, "Replays_Empty", lang);
        EmptyText.Wrap = true;
        EmptyText.Color = Palette.TextDim;
        PrevButton = UiKit.Button(Card, "ReplaysPrev", 40, 1220, 130, 100, Palette.Neutral, null, null, 44f);
        PrevButton.Label!.Text = "<";
        NextButton = UiKit.Button(Card, "ReplaysNext", 810, 1220, 130, 100, Palette.Neutral, null, null, 44f);
        NextButton.Label!.Text = ">";
        PageText = UiKit.Label(Card, "ReplaysPage", 190, 1220, 600, 100, 34f);
        PageText.Color = Palette.TextDim;
        PrevButton.Clicked += () => Turn(-1);
        NextButton.Clicked += () => Turn(+1);
        CloseButton = UiKit.Button(Card, "ReplaysClose", 290, 1360, 400, 110, Palette.Neutral, "Common_Confirm", lang);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        // Row texts are written by ShowPage without a language key, so they have to be refilled by
        // hand; the current page is kept.
        lang.LanguageChanged += () => { if (IsOpen) ShowPage(Page); };
    }

    public void Open()
    {
        // With no replay store the list is simply empty and the panel shows its empty text. The
        // order is taken as List() gives it, since nothing here sorts.
        entries = Binder.Replays?.List() ?? new List<ReplayEntry>();
        ShowPage(0);
        Present();
    }

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Left)) PrevButton.Click();
        if (input.WasPressed(Key.Right)) NextButton.Click();
        // Row 0 is the top entry of the page. On an empty list the index is out of range, and
        // Watch ignores it.
        if (input.WasPressed(Key.Enter)) WatchButtons[0].Click();
    }

    /// <summary>
    /// Rounds up, with at least one page: 7 entries give 13 / 7 = 1, 8 give 14 / 7 = 2, and none
    /// gives 1, which keeps the upper bound in Turn at 0 or more.
    /// </summary>
    private int Pages => Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);

    /// <summary>
    /// Clamped here because ShowPage does not check its argument; a turn past either end shows the
    /// same page again.
    /// </summary>
    private void Turn(int by) => ShowPage(Math.Clamp(Page + by, 0, Pages - 1));

    private void ShowPage(int page)
    {
        Page = page;
        var lang = Binder.LanguageManager;
        for (int i = 0; i < RowsPerPage; i++)
        {
            int k = page * RowsPerPage + i;
            rows[i].SetActive(k < entries.Count);
            // Rows past the end of the list are hidden just above and keep their old text until a
            // later page fills them.
            if (k >= entries.Count) continue;
            var e = entries[k];
            dates[i].Text = e.RecordedAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + (e.Saved ? "  · " + e.Name : "");
            maps[i].Text = e.MapName;
            waves[i].Text = string.Format(CultureInfo.InvariantCulture, lang.Get_ByKey("Replays_Wave"), e.Waves);
            // Defeat is tested first, then a win; an entry that is neither counts as left. The
            // colour on the next line follows the same order, so change the two together.
            results[i].Text = lang.Get_ByKey(e.End == BattleEnd.Defeat ? "Replays_Lost" : e.Won ? "Replays_Won" : "Replays_Left");
            results[i].Color = e.End == BattleEnd.Defeat ? Palette.Danger : e.Won ? Palette.Success : Palette.TextDim;
        }
        EmptyText.SetActive(entries.Count == 0);
        // The page suffix belongs to the second branch, so an empty list shows no text at all.
        // Eight entries on the first page end in "1/2".
        PageText.Text = entries.Count == 0 ? "" : string.Format(CultureInfo.InvariantCulture, lang.Get_ByKey("Replays_Count"), entries.Count)
            + $"  {page + 1}/{Pages}";
        PrevButton.Interactable = page > 0;
        NextButton.Interactable = page < Pages - 1;
    }

    private void Watch(int index)
    {
        // The cast turns a negative index into a very large number, so this one comparison rejects
        // indexes below 0 as well as those past the end.
        if ((uint)index >= (uint)entries.Count) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // With no listener the press only plays its sound. The panel does not close itself here.
        WatchRequested?.Invoke(entries[index].Path);
    }
}
