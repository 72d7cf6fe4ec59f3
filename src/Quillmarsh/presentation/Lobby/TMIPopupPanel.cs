using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// Tips and trivia about the game, one page at a time. The content exists in both languages side by side and
/// the panel shows the Korean pages to a Korean player and the English pages to everyone else.
/// </summary>
public sealed class TMIPopupPanel : PopupPanel
{
    public static readonly string[] TipKeys =
    {
        "TMI_Tip01", "TMI_Tip02", "TMI_Tip03", "TMI_Tip04", "TMI_Tip05",
        "TMI_Tip06", "TMI_Tip07", "TMI_Tip08", "TMI_Tip09", "TMI_Tip10",
    };

    /// <summary>Index 0 the English pages, 1 the Korean ones (the values of "Settings_Language").</summary>
    public readonly Widget EnglishContent, KoreanContent;
    public readonly Label PageText;
    public readonly Button PrevButton, NextButton, CloseButton;
    public int Page { get; private set; }

    public TMIPopupPanel(Binder binder, Widget parent) : base(binder, parent, "TMIPopupPanel", 940, 1120, "TMI_Title", PopupScope.Lobby)
    {
        Title.Color = Palette.Gold;
        _ = new Image(Card, "TMIBulb", 410, 140, 120, 120) { Icon = "bulb", IconColor = Palette.Gold };
        var box = new Image(Card, "TMIBox", 50, 290, 840, 500) { Color = Palette.PanelDark, CornerRadius = 28f };
        EnglishContent = Content(box, "TMIEnglish", 0);
        KoreanContent = Content(box, "TMIKorean", 1);
        PrevButton = UiKit.Button(Card, "TMIPrev", 50, 830, 130, 100, Palette.Neutral, null, null, 44f);
        PrevButton.Label!.Text = "<";
        NextButton = UiKit.Button(Card, "TMINext", 760, 830, 130, 100, Palette.Neutral, null, null, 44f);
        NextButton.Label!.Text = ">";
        PageText = UiKit.Label(Card, "TMIPage", 200, 830, 540, 100, 36f);
        PageText.Color = Palette.TextDim;
        PrevButton.Clicked += () => Turn(-1);
        NextButton.Clicked += () => Turn(+1);
        CloseButton = UiKit.Button(Card, "TMIClose", 270, 970, 400, 110, Palette.Success, "Common_Confirm", binder.LanguageManager);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        binder.LanguageManager.LanguageChanged += () => { if (IsOpen) ShowPage(Page); };
    }

    /// <summary>The arrow keys turn the tip pages like the arrow buttons.</summary>
    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Left)) PrevButton.Click();
        if (input.WasPressed(Key.Right)) NextButton.Click();
    }

    private Widget Content(Widget box, string name, int language)
    {
        var group = new Widget(box, name, 40, 30, 760, 440);
        for (int i = 0; i < TipKeys.Length; i++)
        {
            var l = UiKit.Label(group, $"{name}_Tip{i + 1}", 0, 0, 760, 440, 38f);
            l.Wrap = true;
            l.Text = Binder.LanguageManager.Get_ByKey(TipKeys[i], language);
        }
        return group;
    }

    /// <summary>Opens on the page after the one read last, so each visit brings something new.</summary>
    public void Open()
    {
        ShowPage(IsOpenedBefore ? Page + 1 : 0);
        IsOpenedBefore = true;
        Present();
    }

    public bool IsOpenedBefore { get; private set; }

    /// <summary>The content group the current language reads.</summary>
    public Widget ShownContent => Binder.LanguageManager.IsKorean ? KoreanContent : EnglishContent;

    public void Turn(int by)
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        ShowPage(Page + by);
    }

    private void ShowPage(int page)
    {
        int n = TipKeys.Length;
        Page = ((page % n) + n) % n;
        bool korean = Binder.LanguageManager.IsKorean;
        KoreanContent.SetActive(korean);
        EnglishContent.SetActive(!korean);
        foreach (var group in new[] { EnglishContent, KoreanContent })
            for (int i = 0; i < n; i++) group.GetChild(i).SetActive(i == Page);
        PageText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Page + 1, n);
    }
}
