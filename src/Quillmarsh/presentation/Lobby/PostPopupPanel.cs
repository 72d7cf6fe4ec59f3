/*
 * Builds three letters on one card and fills their text from the save record. Open refreshes the
 * text and then presents the panel; while it is open, a language or currency change refreshes it
 * again. The gift's state is worked out anew from the record each time and decides its text, its
 * icon and whether the take button shows. Taking the gift only passes the player on to the booster
 * popup, and nothing is written to the record here.
 */
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The lobby mailbox: a welcome letter with the record's dates, the booster gift with where it stands, and
/// the record's results so far. The record keeps no history of past rewards, so nothing pretends to.
/// </summary>
public sealed class PostPopupPanel : PopupPanel
{
    public enum GiftState { Locked, Ready, Taken }

    public readonly Label WelcomeBody, GiftBody, RecordsBody;
    public readonly Image GiftIcon;
    public readonly Button GiftTakeButton, CloseButton;

    public PostPopupPanel(Binder binder, Widget parent) : base(binder, parent, "PostPopupPanel", 940, 1360, "Post_Title", PopupScope.Lobby)
    {
        var lang = binder.LanguageManager;
        WelcomeBody = Letter("PostWelcome", 140, "Post_WelcomeTitle", "mail", Palette.Diamond, out _, out _);
        GiftBody = Letter("PostGift", 470, "Post_GiftTitle", "star", Palette.Arcana, out GiftIcon, out var gift);
        RecordsBody = Letter("PostRecords", 800, "Post_RecordsTitle", "medal", LobbyLook.MedalColors[2], out _, out _);
        RecordsBody.FontSize = 30f;
        // the take button sits to the right of the gift's text
        GiftBody.Width = 570;
        GiftTakeButton = UiKit.Button(gift, "PostGiftTake", 620, 150, 190, 100, Palette.Success, "Common_Take", lang, 34f);
        GiftTakeButton.Clicked += OnClick_GiftTake;
        var none = UiKit.Label(Card, "PostNoMore", 50, 1120, 840, 50, 26f, "Post_NoMore", lang);
        none.Color = Palette.TextDim;
        CloseButton = UiKit.Button(Card, "PostClose", 270, 1200, 400, 110, Palette.Neutral, "Common_Back", lang);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        // A closed panel can ignore these events because Open calls Update_UI before it presents.
        binder.LanguageManager.LanguageChanged += () => { if (IsOpen) Update_UI(); };
        binder.DataManager.CurrencyChanged += _ => { if (IsOpen) Update_UI(); };
    }

    /// <summary>
    /// Builds the shared frame of a letter and returns its body label, which has no language key
    /// because Update_UI writes its text. The frame and icon come back as out values; only the gift
    /// needs them, for its button and its changing icon.
    /// </summary>
    private Label Letter(string name, float y, string titleKey, string icon, Rgba tint, out Image iconImage, out Image letter)
    {
        letter = new Image(Card, name, 50, y, 840, 300) { Color = Palette.PanelDark, CornerRadius = 24f, BorderColor = Palette.PanelBorder, BorderWidth = 2f };
        iconImage = new Image(letter, name + "Icon", 24, 24, 72, 72) { Icon = icon, IconColor = tint };
        var title = UiKit.Label(letter, name + "Title", 116, 24, 700, 72, 38f, titleKey, Binder.LanguageManager);
        title.Align = TextAlign.Left;
        title.Bold = true;
        var body = UiKit.Label(letter, name + "Body", 30, 110, 780, 170, 32f);
        body.Align = TextAlign.Left;
        body.Wrap = true;
        return body;
    }

    /// <summary>The gift waits once an Easy map has a cleared route, until the record says it was taken.</summary>
    public GiftState Get_GiftState()
    {
        var save = Binder.DataManager.Save;
        // Tested before the maps, because cleared routes stay in the record after the gift is
        // taken and would otherwise report Ready again.
        if (save.HasTakenBoosterGiveAway) return GiftState.Taken;
        // Only the first three map entries count, and a value of 0 or more means a cleared route.
        // With -1, 0, -1 the second entry makes the gift Ready; with -1 in all three it stays
        // Locked.
        for (int i = 0; i < 3; i++)
            if (save.MapClearData[i] >= 0) return GiftState.Ready;
        return GiftState.Locked;
    }

    public void Open()
    {
        Update_UI();
        Present();
    }

    public void Update_UI()
    {
        var save = Binder.DataManager.Save;
        var lang = Binder.LanguageManager;
        var inv = CultureInfo.InvariantCulture;
        // A login count of 0 is shown as 1, and 1234 is shown as "1,234" whatever the system's
        // culture.
        WelcomeBody.Text = LanguageManager.Format(lang.Get_ByKey("Post_WelcomeBody"), save.FirstPlayedDate, Math.Max(1, save.LogInCount).ToString("#,##0", inv));
        var state = Get_GiftState();
        GiftBody.Text = lang.Get_ByKey(state switch
        {
            GiftState.Taken => "Post_GiftTaken",
            GiftState.Ready => "Post_GiftReady",
            _ => "Post_GiftLocked",
        });
        // The button shows in the Ready state alone, so the Locked and Taken letters carry text
        // only.
        GiftTakeButton.SetActive(state == GiftState.Ready);
        GiftIcon.Icon = state == GiftState.Taken ? "check" : "star";
        GiftIcon.IconColor = state == GiftState.Taken ? Palette.Success : Palette.Arcana;
        // Starting from 0 makes an empty list of survivor records show 0 as the best result.
        int best = 0;
        foreach (int w in save.SurvivorRecords) best = Math.Max(best, w);
        RecordsBody.Text = LanguageManager.Format(lang.Get_ByKey("Post_RecordsBody"),
            save.Get_MedalCounts(MedalType.Bronze).ToString(inv), save.Get_MedalCounts(MedalType.Silver).ToString(inv),
            save.Get_MedalCounts(MedalType.Gold).ToString(inv), save.ClearedChallengeStage.ToString("#,##0", inv), best.ToString("#,##0", inv));
    }

    /// <summary>Hands over to the gift popup, whose own take button guards the record.</summary>
    public void OnClick_GiftTake()
    {
        // The state is read again because this method is public and can be called without the
        // button being visible. A refusal plays the denied sound and leaves the panel open.
        if (Get_GiftState() != GiftState.Ready)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // The mailbox is hidden before the gift popup opens, so the two do not stand on top of
        // each other.
        Hide();
        Binder.UIManager.BoosterGiveAwayPopupPanel.Open();
    }
}
