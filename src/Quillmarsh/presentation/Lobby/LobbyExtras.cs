/*
 * Builds three lobby popups: paged tips, a mailbox of three letters, and a list of goals with
 * progress bars. Each constructor creates its widgets once and wires the buttons; each Open then
 * fills in the current state before calling Present, so a hidden panel may hold stale content. The
 * tips and the mailbox also redraw on a language change while open, and the mailbox on a currency
 * change too. Nothing here writes to the save record: taking the gift is passed on to
 * BoosterGiveAwayPopupPanel, and goal progress is computed from saved data and upgrade levels.
 */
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
    /// <summary>
    /// Array order is page order, and the length sets both the page count and the number of labels
    /// in each language group, so a new key extends the popup without other changes in this class.
    /// </summary>
    public static readonly string[] TipKeys =
    {
        "TMI_Tip01", "TMI_Tip02", "TMI_Tip03", "TMI_Tip04", "TMI_Tip05",
        "TMI_Tip06", "TMI_Tip07", "TMI_Tip08", "TMI_Tip09", "TMI_Tip10",
    };

    /// <summary>Index 0 the English pages, 1 the Korean ones (the values of "Settings_Language").</summary>
    public readonly Widget EnglishContent, KoreanContent;
    public readonly Label PageText;
    public readonly Button PrevButton, NextButton, CloseButton;
    /// <summary>
    /// Zero-based and kept within 0 to TipKeys.Length - 1 by ShowPage, which is where it is set.
    /// PageText displays it plus one.
    /// </summary>
    public int Page { get; private set; }

    public TMIPopupPanel(Binder binder, Widget parent) : base(binder, parent, "TMIPopupPanel", 940, 1120, "TMI_Title")
    {
        Title.Color = Palette.Gold;
        _ = new Image(Card, "TMIBulb", 410, 140, 120, 120) { Icon = "bulb", IconColor = Palette.Gold };
        var box = new Image(Card, "TMIBox", 50, 290, 840, 500) { Color = Palette.PanelDark, CornerRadius = 28f };
        // Content looks up each tip with a fixed language number, so both groups are complete from
        // the start and a language change only has to swap which one is visible.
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
        // A closed panel can skip this because Open calls ShowPage anyway. Passing the current
        // Page keeps the reader's place across the switch.
        binder.LanguageManager.LanguageChanged += () => { if (IsOpen) ShowPage(Page); };
    }

    /// <summary>
    /// Stacks the tip labels on top of one another at the same position, and ShowPage reveals one
    /// by its child index. The group must therefore hold nothing but the tips, in TipKeys order.
    /// </summary>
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
        // The first opening must not add one, or it would skip tip 0. After the last of ten tips
        // this passes 10, which ShowPage wraps to 0.
        ShowPage(IsOpenedBefore ? Page + 1 : 0);
        IsOpenedBefore = true;
        Present();
    }

    /// <summary>
    /// Held by this object and not by the save record, so a newly built panel starts again from the
    /// first tip.
    /// </summary>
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
        // The remainder in C# keeps the sign of its left operand, hence the added n and the second
        // remainder. With ten tips, -1 goes to -1, then 9, and stays 9; 10 goes to 0, then 10,
        // then back to 0.
        Page = ((page % n) + n) % n;
        bool korean = Binder.LanguageManager.IsKorean;
        KoreanContent.SetActive(korean);
        EnglishContent.SetActive(!korean);
        foreach (var group in new[] { EnglishContent, KoreanContent })
            for (int i = 0; i < n; i++) group.GetChild(i).SetActive(i == Page);
        PageText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Page + 1, n);
    }
}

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

    public PostPopupPanel(Binder binder, Widget parent) : base(binder, parent, "PostPopupPanel", 940, 1360, "Post_Title")
    {
        var lang = binder.LanguageManager;
        // Letters are 300 tall and start 330 apart, which leaves 30 between them. Letter returns
        // the body label for Update_UI to fill; its icon and frame come back as out values and are
        // kept just for the gift.
        WelcomeBody = Letter("PostWelcome", 140, "Post_WelcomeTitle", "mail", Palette.Diamond, out _, out _);
        GiftBody = Letter("PostGift", 470, "Post_GiftTitle", "star", Palette.Arcana, out GiftIcon, out var gift);
        RecordsBody = Letter("PostRecords", 800, "Post_RecordsTitle", "medal", LobbyLook.MedalColors[2], out _, out _);
        RecordsBody.FontSize = 30f;
        // the take button sits to the right of the gift's text
        GiftBody.Width = 570;
        // The gift's body starts at 30 and is now 570 wide, so it ends at 600, 20 short of this
        // button.
        GiftTakeButton = UiKit.Button(gift, "PostGiftTake", 620, 150, 190, 100, Palette.Success, "Common_Take", lang, 34f);
        GiftTakeButton.Clicked += OnClick_GiftTake;
        var none = UiKit.Label(Card, "PostNoMore", 50, 1120, 840, 50, 26f, "Post_NoMore", lang);
        none.Color = Palette.TextDim;
        CloseButton = UiKit.Button(Card, "PostClose", 270, 1200, 400, 110, Palette.Neutral, "Common_Back", lang);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
        // The letter bodies are set as finished strings, not by key, so they have to be rebuilt
        // when the language changes.
        binder.LanguageManager.LanguageChanged += () => { if (IsOpen) Update_UI(); };
        binder.DataManager.CurrencyChanged += _ => { if (IsOpen) Update_UI(); };
    }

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
        // Tested before the maps, because a cleared map would otherwise still report Ready after
        // the gift was claimed.
        if (save.HasTakenBoosterGiveAway) return GiftState.Taken;
        // A negative entry counts as not cleared. First entries of -1, 0, -1 give Ready, since 0
        // already passes.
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
        // A login count of 0 is shown as 1. The invariant format groups digits the same way in
        // both languages, so 1234 reads 1,234.
        WelcomeBody.Text = LanguageManager.Format(lang.Get_ByKey("Post_WelcomeBody"), save.FirstPlayedDate, Math.Max(1, save.LogInCount).ToString("#,##0", inv));
        var state = Get_GiftState();
        GiftBody.Text = lang.Get_ByKey(state switch
        {
            GiftState.Taken => "Post_GiftTaken",
            GiftState.Ready => "Post_GiftReady",
            _ => "Post_GiftLocked",
        });
        GiftTakeButton.SetActive(state == GiftState.Ready);
        GiftIcon.Icon = state == GiftState.Taken ? "check" : "star";
        GiftIcon.IconColor = state == GiftState.Taken ? Palette.Success : Palette.Arcana;
        // Starting from 0 makes an empty list of survivor records read as 0.
        int best = 0;
        foreach (int w in save.SurvivorRecords) best = Math.Max(best, w);
        RecordsBody.Text = LanguageManager.Format(lang.Get_ByKey("Post_RecordsBody"),
            save.Get_MedalCounts(MedalType.Bronze).ToString(inv), save.Get_MedalCounts(MedalType.Silver).ToString(inv),
            save.Get_MedalCounts(MedalType.Gold).ToString(inv), save.ClearedChallengeStage.ToString("#,##0", inv), best.ToString("#,##0", inv));
    }

    /// <summary>Hands over to the gift popup, whose own take button guards the record.</summary>
    public void OnClick_GiftTake()
    {
        // Reads the record again at the moment of the press instead of relying on what the last
        // Update_UI showed or hid.
        if (Get_GiftState() != GiftState.Ready)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // The mailbox goes away before the gift popup appears. Its next Open runs Update_UI, which
        // then picks up the Taken state.
        Hide();
        Binder.UIManager.BoosterGiveAwayPopupPanel.Open();
    }
}

/// <summary>
/// Goals read from the record, each with its progress bar. They give nothing: a slot's take button only
/// answers with the button sound.
/// </summary>
public sealed class AchievementPopupPanel : PopupPanel
{
    /// <summary>
    /// Position is a goal's identity: Get_Progress picks its source by the same index, so
    /// reordering or adding a goal means changing that switch too. The -1 of the last goal is a
    /// placeholder, replaced there by the sum of the maximum upgrade levels.
    /// </summary>
    public static readonly (string NameKey, string DescriptionKey, int Target)[] Goals =
    {
        ("Achievement_FirstVictory", "Achievement_FirstVictory_Desc", 1),
        ("Achievement_Explorer", "Achievement_Explorer_Desc", SAVE.NormalMapCount),
        ("Achievement_GoldenMarsh", "Achievement_GoldenMarsh_Desc", SAVE.NormalMapCount),
        ("Achievement_FullMuster", "Achievement_FullMuster_Desc", SAVE.UnitTypeCount),
        ("Achievement_SixStrong", "Achievement_SixStrong_Desc", SAVE.UnitDeckSlotCount),
        ("Achievement_Challenger", "Achievement_Challenger_Desc", 10),
        ("Achievement_Survivor", "Achievement_Survivor_Desc", 50),
        ("Achievement_Upgrades", "Achievement_Upgrades_Desc", -1),
    };

    /// <summary>
    /// Holds the parts of one row that Update_UI restyles. The constructor assigns each field
    /// before storing the slot in Slots, which is what makes the null! initial values acceptable.
    /// </summary>
    public sealed class Slot
    {
        public Image Root = null!, Icon = null!, Bar = null!;
        public Label Progress = null!;
        public Button TakeButton = null!;
    }

    public readonly Slot[] Slots = new Slot[Goals.Length];
    public readonly Button CloseButton;

    public AchievementPopupPanel(Binder binder, Widget parent) : base(binder, parent, "AchievementPopupPanel", 980, 1800, "Achievement_Title")
    {
        var lang = binder.LanguageManager;
        for (int i = 0; i < Goals.Length; i++)
        {
            var s = new Slot();
            // Rows are 166 tall at a pitch of 180, so the eighth runs from 1400 to 1566 and clears
            // the close button at 1600. A ninth would start at 1580 and overlap it.
            float y = 140 + i * 180;
            s.Root = new Image(Card, "AchievementSlot" + i, 40, y, 900, 166) { Color = Palette.PanelDark, CornerRadius = 22f };
            s.Icon = new Image(s.Root, "Icon", 20, 33, 100, 100) { Icon = "trophy" };
            var name = UiKit.Label(s.Root, "Name", 140, 10, 540, 50, 32f, Goals[i].NameKey, lang);
            name.Align = TextAlign.Left;
            name.Bold = true;
            var desc = UiKit.Label(s.Root, "Description", 140, 60, 540, 44, 26f, Goals[i].DescriptionKey, lang);
            desc.Align = TextAlign.Left;
            desc.Color = Palette.TextDim;
            s.Bar = new Image(s.Root, "Bar", 140, 118, 400, 26) { Color = Palette.Success, FillBackground = Palette.Neutral, CornerRadius = 13f };
            s.Progress = UiKit.Label(s.Root, "Progress", 550, 106, 130, 50, 26f);
            s.Progress.Color = Palette.TextDim;
            s.TakeButton = UiKit.Button(s.Root, "AchievementTake" + i, 700, 38, 180, 90, Palette.Neutral, "Common_Take", lang, 32f);
            // The handler needs its own copy: a for loop has one shared i, which is 8 by the time
            // a press arrives and so lies past the end of Goals.
            int goal = i;
            // a goal not yet reached refuses the press, visibly, instead of a click that does nothing
            s.TakeButton.Clicked += () => binder.SoundManager.PlaySFX(IsComplete(goal) ? SFXType.UI_OnButton : SFXType.UI_Denied);
            Slots[i] = s;
        }
        CloseButton = UiKit.Button(Card, "AchievementClose", 290, 1600, 400, 110, Palette.Neutral, "Common_Back", lang);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
    }

    /// <summary>How far the record is along goal i, and the goal's size.</summary>
    public (int Current, int Target) Get_Progress(int i)
    {
        var save = Binder.DataManager.Save;
        int target = Goals[i].Target;
        // A map counts as cleared from 0 upwards. DefaultIfEmpty is there because Max throws on an
        // empty sequence of int. Case 7 overwrites target through its out parameter, so the -1
        // from Goals never reaches the clamp below.
        int current = i switch
        {
            0 => save.MapClearData[0] >= 0 ? 1 : 0,
            1 => save.Get_MedalCounts(MedalType.Bronze),
            2 => save.Get_MedalCounts(MedalType.Gold),
            3 => save.UnitUnlocks.Count(u => u),
            4 => save.Get_UnitDeckIndexesList().Count,
            5 => save.ClearedChallengeStage,
            6 => save.SurvivorRecords.DefaultIfEmpty(0).Max(),
            7 => UpgradeLevels(out target),
            _ => throw new ArgumentOutOfRangeException(nameof(i), i, "no such goal"),
        };
        // Progress past the goal is capped: challenge stage 14 against a target of 10 reads 10 /
        // 10. Math.Clamp throws when its maximum is below its minimum, so target must not be
        // negative here.
        return (Math.Clamp(current, 0, target), target);
    }

    /// <summary>
    /// Sums current and maximum levels over the upgrade types, so the goal's size follows the
    /// upgrade manager's limits. Two types at 2 of 5 and 3 of 5 would contribute 5 of 10.
    /// </summary>
    private int UpgradeLevels(out int target)
    {
        var u = Binder.UpgradeManager;
        int sum = 0;
        target = 0;
        for (int t = 0; t < SAVE.UpgradeTypeCount; t++)
        {
            sum += u.Get_CurLevel((UpgradeType)t);
            target += u.Get_MaxLv((UpgradeType)t);
        }
        return sum;
    }

    /// <summary>
    /// Computed afresh on each call, so the take button's sound reflects the record at the press
    /// and not as it was last drawn.
    /// </summary>
    public bool IsComplete(int i)
    {
        var (current, target) = Get_Progress(i);
        return current >= target;
    }

    public void Open()
    {
        Update_UI();
        Present();
    }

    public void Update_UI()
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < Slots.Length; i++)
        {
            var s = Slots[i];
            var (current, target) = Get_Progress(i);
            bool done = current >= target;
            // A target of 0 would divide by zero; a full bar agrees with done, since 0 >= 0.
            // Without the float cast, 3 / 10 would be 0 instead of 0.3.
            s.Bar.Fill = target <= 0 ? 1f : (float)current / target;
            s.Bar.Color = done ? Palette.Gold : Palette.Success;
            s.Progress.Text = current.ToString(inv) + " / " + target.ToString(inv);
            s.Icon.IconColor = done ? Palette.Gold : Palette.Neutral;
            s.Root.BorderColor = done ? Palette.Gold : Rgba.Clear;
            s.Root.BorderWidth = done ? 3f : 0f;
            s.TakeButton.Color = done ? Palette.Success : Palette.Neutral;
            s.TakeButton.Enabled = done;
        }
    }
}
