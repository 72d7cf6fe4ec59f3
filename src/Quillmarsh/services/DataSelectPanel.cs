using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>
/// Chooses between two saves when linking finds a record under the Apple account: the old (Apple-account)
/// record or the current one. The other will be deleted, so nothing happens until the player has picked
/// one and confirmed.
/// </summary>
public sealed class DataSelectPanel : PopupPanel
{
    public readonly Label Description;
    public readonly Button OldDataButton, CurrentDataButton;
    public readonly Label OldDataText, CurrentDataText;
    public readonly Image SelectionFrame;
    public readonly Button ConfirmButton;
    /// <summary>0 the old data, 1 the current data, −1 nothing chosen yet.</summary>
    public int Selection { get; private set; } = -1;
    private readonly TextUpdator descriptionText;
    // set when the choice is between this computer's unsent save and the server's newer one, not a link
    private Action<bool>? onChosen;

    public DataSelectPanel(Binder binder, Widget parent) : base(binder, parent, "DataSelectPanel", 940, 1180, null)
    {
        var lang = binder.LanguageManager;
        Description = UiKit.Label(Card, "Description", 50, 40, 840, 300, 32f);
        descriptionText = new TextUpdator(lang, Description, "DataSelectPanel");
        Description.Wrap = true;
        SelectionFrame = new Image(Card, "SelectionFrame", 0, 0, 0, 0)
        {
            Color = Rgba.Clear,
            BorderColor = Palette.Gold,
            BorderWidth = 8f,
            CornerRadius = 24f,
        };
        (OldDataButton, OldDataText) = DataButton("OldDataButton", 50);
        (CurrentDataButton, CurrentDataText) = DataButton("CurrentDataButton", 490);
        OldDataButton.Clicked += () => OnClick_DataButton(0);
        CurrentDataButton.Clicked += () => OnClick_DataButton(1);
        ConfirmButton = UiKit.Button(Card, "DataConfirmButton", 220, 1010, 500, 120, Palette.Success, "Common_Confirm", lang);
        ConfirmButton.Clicked += OnClick_ConfirmButton;
    }

    private (Button, Label) DataButton(string name, float x)
    {
        var b = new Button(Card, name, x, 370, 400, 600) { Color = Palette.PanelDark, CornerRadius = 24f };
        var text = UiKit.Label(b, name + "_Text", 20, 20, 360, 560, 32f);
        text.Wrap = true;
        return (b, text);
    }

    /// <summary>
    /// Opens the choice. With <paramref name="chosen"/> the old data is the server's record and the current
    /// data this computer's unsent save; the choice goes to that callback (true: the server's) instead of
    /// the account link.
    /// </summary>
    public void Open(DataSnapshot old, Action<bool>? chosen = null)
    {
        Selection = -1;
        onChosen = chosen;
        descriptionText.Key = chosen == null ? "DataSelectPanel" : "DataSelectPanel_Unsent";
        descriptionText.Update_Text();
        var lang = Binder.LanguageManager;
        OldDataText.Text = OldSummary(lang, old);
        var r = Binder.FBManager.Record;
        CurrentDataText.Text = lang.Get_CurrentSaveDataToString(r.LastPlayedDate, r.Dia,
            r.Get_MedalCounts(MedalType.Gold), r.Get_MedalCounts(MedalType.Silver), r.Get_MedalCounts(MedalType.Bronze));
        SelectionFrame.Hide();
        ConfirmButton.Hide();
        Present();
    }

    /// <summary>
    /// The found record's summary. One that lacks the summary's values still gets a summary (of what it
    /// has), so the player can always see and choose it.
    /// </summary>
    private static string OldSummary(LanguageManager lang, DataSnapshot old)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal) { ["LastPlayedDate"] = "", ["Dia"] = 0L, ["MapClearData"] = "" };
        if (old.Value is IReadOnlyDictionary<string, object?> stored)
            foreach (var key in map.Keys.ToArray())
                if (stored.TryGetValue(key, out var v) && v != null) map[key] = v;
        if (!long.TryParse(Convert.ToString(map["Dia"], CultureInfo.InvariantCulture), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long dia)
            || dia is < int.MinValue or > int.MaxValue)
            map["Dia"] = 0L;
        return lang.Get_OldSaveDataToString(map);
    }

    public void OnClick_DataButton(int index)
    {
        if (index is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(index), index, "0 is the old data, 1 the current data");
        Selection = index;
        var target = index == 0 ? OldDataButton : CurrentDataButton;
        SelectionFrame.SetRect(target.X - 10, target.Y - 10, target.Width + 20, target.Height + 20);
        SelectionFrame.Show();
        ConfirmButton.Show();
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
    }

    public void OnClick_ConfirmButton()
    {
        if (Selection < 0) return;
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        var chosen = onChosen;
        onChosen = null;
        Hide();
        if (chosen != null) chosen(Selection == 0);
        else Binder.FBManager.OnSelectData(isOldData: Selection == 0);
    }
}

/// <summary>The dialogs of the sign-in and cloud save, on the popup canvas above the other popups.</summary>
public sealed class ServicePanels
{
    public readonly LoadingPanel LoadingPanel;
    public readonly DataSelectPanel DataSelectPanel;
    public readonly VersionUpdatePanel VersionUpdatePanel;
    public readonly ForceRestartPanel ForceRestartPanel;
    public readonly LinkAlarmPanel LinkAlarmPanel;
    public readonly NetworkErrorPanel NetworkErrorPanel;

    public ServicePanels(Binder binder, Canvas popupCanvas)
    {
        // later siblings draw on top: an error must show over the loading screen
        LoadingPanel = new LoadingPanel(binder, popupCanvas);
        DataSelectPanel = new DataSelectPanel(binder, popupCanvas);
        VersionUpdatePanel = new VersionUpdatePanel(binder, popupCanvas);
        ForceRestartPanel = new ForceRestartPanel(binder, popupCanvas);
        LinkAlarmPanel = new LinkAlarmPanel(binder, popupCanvas);
        NetworkErrorPanel = new NetworkErrorPanel(binder, popupCanvas);
    }
}
