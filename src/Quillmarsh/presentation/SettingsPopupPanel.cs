/*
 * Holds the device settings, applies them and lets the player change them. LoadData reads the
 * preferences at start-up into public fields that other code consults, such as the auto-accept
 * switch read by the route popup. Handlers for the switches change a field, store it, apply it
 * where needed and call Refresh, which repaints the panel from the current state. Open freezes
 * time under the Settings reason and Close lifts that freeze and saves the preferences, so the two
 * must stay paired.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The device settings: volumes, switches, camera, frame rate, language, the desktop's UI scale and full
/// screen, the keyboard shortcuts, the account line, giving up and quitting. Every change is stored at once.
/// </summary>
public sealed class SettingsPopupPanel : PopupPanel
{
    public const string UIScaleKey = "Settings_UIScale";
    public const string FullscreenKey = "Settings_Fullscreen";
    /// <summary>
    /// One range serves the slider, the check on the stored value and the clamp in the change
    /// handler. Changing it here keeps the three in step.
    /// </summary>
    public const float MinUIScale = 0.7f, MaxUIScale = 1f;

    /// <summary>
    /// These initial values hold until LoadData replaces them, and they match the fallbacks it
    /// passes, so a device with nothing stored behaves the same before and after loading.
    /// </summary>
    public bool IsTimeFreeze = true;
    public bool IsDamageShow = true;
    public bool IsShowFPS;
    public bool IsChallengeAutoAccept;
    public bool IsKeepArcanaCardsPick;
    /// <summary>
    /// Kept the other way round in the preferences: Settings_CameraType is 0 for orthographic and 1
    /// otherwise. Is60FPS and IsLanguageEN are stored inverted in the same way.
    /// </summary>
    public bool IsCameraOrtho = true;
    public bool Is60FPS = true;
    public bool IsLanguageEN = true;
    public bool IsFullscreen;
    public float UIScale = 1f;

    /// <summary>Index 0 the switched-on colour, 1 the switched-off colour.</summary>
    public readonly Rgba[] ActiveColors = { Palette.Success, Palette.Neutral };

    public readonly Slider BGMSlider, SFXSlider, UIScaleSlider;
    public readonly Label BGMPercent, SFXPercent, UIScalePercent;
    public readonly Image BGMIcon, SFXIcon;
    public readonly Button DamageShowButton, TimeFreezeButton, ShowFPSButton, ChallengeAutoAcceptButton, KeepArcanaButton;
    public readonly Button CameraButton, FPSButton, LanguageButton, FullscreenButton, RemindersButton, VisitStoreButton;
    public readonly Button GiveUpButton, QuitButton, CloseButton, DebugIcon, UIDCopyButton, AppleLinkButton;
    public readonly Widget UIDGroup;
    public readonly Label UIDText;
    /// <summary>
    /// Presses on the hidden corner since the panel was last opened; Open sets it back to 0.
    /// </summary>
    public int debugIconTouchCount;
    /// <summary>
    /// Null until the console is first asked for, then kept and reused.
    /// </summary>
    public DebugLogConsole? DebugConsole;
    private readonly IPreferences prefs;
    // thirteen rows of two fit above the bottom buttons at this height
    private const float ShortcutRowHeight = 39f;

    public SettingsPopupPanel(Binder binder, Widget parent) : base(binder, parent, "SettingsPopupPanel", 1000, 1840, "Settings_Title")
    {
        prefs = binder.World.Preferences;
        var lang = binder.LanguageManager;
        // y is a running cursor down the card. Each row helper takes it by ref and moves it on, so
        // the order of these calls is the order on screen. Two slider rows of 100 bring it from
        // 130 to 330.
        float y = 130;
        (BGMSlider, BGMPercent, BGMIcon) = SliderRow("BGM", "Settings_BGM", ref y);
        (SFXSlider, SFXPercent, SFXIcon) = SliderRow("SFX", "Settings_SFX", ref y);
        BGMSlider.ValueChanged += OnScrollValueChanged_BGM;
        SFXSlider.ValueChanged += OnScrollValueChanged_SFX;

        // Remembers where the switches begin so that the second column can start level with the
        // first.
        float top = y;
        DamageShowButton = ToggleRow("DamageShow", "Settings_DamageShow", 0, ref y, OnClick_DamageShow);
        TimeFreezeButton = ToggleRow("TimeFreeze", "Settings_TimeFreeze", 0, ref y, OnClick_TimeFreeze);
        ShowFPSButton = ToggleRow("ShowFPS", "Settings_ShowFPS", 0, ref y, OnClick_ShowFPS);
        ChallengeAutoAcceptButton = ToggleRow("ChallengeAutoAccept", "Settings_ChallengeAutoAccept", 0, ref y, OnClick_ChallengeAutoAccept);
        KeepArcanaButton = ToggleRow("KeepArcana", "Settings_KeepArcanaCards", 0, ref y, OnClick_KeepArcanaCardsPickAccept);
        // Back up from 880 to 330 for column 1. Both columns have five rows of 110, so the cursor
        // ends at 880 again, below either one. If the columns ever differ in length, the cursor
        // must go on from the longer one.
        y = top;
        CameraButton = ToggleRow("Camera", "Settings_Camera", 1, ref y, OnClick_CameraType);
        FPSButton = ToggleRow("FPSLimit", "Settings_FPSLimit", 1, ref y, OnClick_FPSLimit);
        LanguageButton = ToggleRow("Language", "Settings_Language", 1, ref y, OnClick_Language);
        FullscreenButton = ToggleRow("Fullscreen", "Settings_Fullscreen", 1, ref y, OnClick_Fullscreen);
        RemindersButton = ToggleRow("Reminders", "Settings_Reminders", 1, ref y, OnClick_Reminders);
        (UIScaleSlider, UIScalePercent, _) = SliderRow("UIScale", "Settings_UIScale", ref y);
        // The scale needs its own limits; the volume sliders keep the slider's defaults.
        UIScaleSlider.MinValue = MinUIScale;
        UIScaleSlider.MaxValue = MaxUIScale;
        UIScaleSlider.ValueChanged += OnScrollValueChanged_UIScale;

        // the keyboard shortcuts, two columns; the box grows with the list
        int shortcutRows = (KeyboardShortcuts.Table.Length + 1) / 2;
        // The title takes 66, the rows 39 each and the bottom edge 8. An odd list rounds up, so 25
        // shortcuts need 13 rows and a height of 581.
        float keysHeight = 66 + shortcutRows * ShortcutRowHeight + 8;
        var keysBox = new Image(Card, "ShortcutsBox", 40, y + 10, 920, keysHeight) { Color = Palette.PanelDark, CornerRadius = 20f };
        var keysTitle = UiKit.Label(keysBox, "ShortcutsTitle", 20, 8, 880, 50, 30f, "Settings_Shortcuts", lang);
        keysTitle.Bold = true;
        keysTitle.Color = Palette.Gold;
        for (int i = 0; i < KeyboardShortcuts.Table.Length; i++)
        {
            var (keys, key) = KeyboardShortcuts.Table[i];
            // Even entries go left and odd ones right, and whole division gives the row: entry 5
            // lands in the right column at x 470 and row 2 at y 144.
            float cx = 20 + (i % 2) * 450, cy = 66 + (i / 2) * ShortcutRowHeight;
            var k = UiKit.Label(keysBox, "ShortcutKeys" + i, cx, cy, 180, ShortcutRowHeight - 4, 26f);
            k.Text = keys;
            k.Bold = true;
            k.Align = TextAlign.Left;
            k.Color = Palette.Diamond;
            var what = UiKit.Label(keysBox, "ShortcutWhat" + i, cx + 185, cy, 245, ShortcutRowHeight - 4, 26f, key, lang);
            what.Align = TextAlign.Left;
            what.Wrap = true;
        }
        // With 13 rows the cursor goes from 980 to 1591, and the 90-high account line ends at
        // 1681, just above the buttons at 1690. A fourteenth row would push it into them.
        y += keysHeight + 30;

        UIDGroup = new Image(Card, "UIDGroup", 40, y, 920, 90) { Color = Palette.PanelDark, CornerRadius = 20f };
        UIDText = UiKit.Label(UIDGroup, "UIDText", 20, 0, 480, 90, 26f);
        UIDText.Align = TextAlign.Left;
        UIDText.Color = Palette.TextDim;
        AppleLinkButton = UiKit.Button(UIDGroup, "AppleLinkButton", 510, 12, 200, 66, Palette.Neutral, "Settings_LinkApple", lang, 28f);
        AppleLinkButton.Clicked += OnClick_LinkWithAppleID;
        UIDCopyButton = UiKit.Button(UIDGroup, "UIDCopyButton", 720, 12, 180, 66, Palette.Neutral, "UIDCopy", lang, 28f);
        UIDCopyButton.Clicked += OnClick_UIDCopyButton;
        // Takes the same spot as the Apple link button. Refresh shows this one when there is a
        // server account and the other just when there is none, so they do not overlap.
        ShowCodeButton = UiKit.Button(UIDGroup, "ShowCodeButton", 510, 12, 200, 66, Palette.Neutral, "Settings_ShowCode", lang, 28f);
        ShowCodeButton.Clicked += () =>
        {
            showAccountCode = !showAccountCode;
            Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            Refresh_AccountCode();
        };
        ShowCodeButton.Hide();

        // Shares its place with the quit button below; Open shows one of the two, depending on
        // where it was opened from.
        GiveUpButton = UiKit.Button(Card, "GiveUp", 40, 1690, 290, 120, Palette.Danger, "Settings_GiveUp", lang);
        GiveUpButton.Clicked += OnClick_GameGiveUp;
        QuitButton = UiKit.Button(Card, "Quit", 40, 1690, 290, 120, Palette.Danger, "Settings_GameQuit", lang);
        QuitButton.Clicked += OnClick_GameQuit;
        VisitStoreButton = UiKit.Button(Card, "VisitStore", 355, 1690, 290, 120, Palette.Diamond, "Settings_VisitStore", lang);
        VisitStoreButton.Clicked += OnClick_VisitStore;
        CloseButton = UiKit.Button(Card, "Close", 670, 1690, 290, 120, Palette.Neutral, "Common_Back", lang);
        // The sound belongs to the press and not to Close, so giving up, which calls Close itself,
        // does not play it twice.
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };

        DebugIcon = new Button(Card, "DebugIcon", 900, 36, 70, 70) { Color = Rgba.Clear, PressDepth = 0f };
        _ = new Image(DebugIcon, "Icon", 11, 11, 48, 48) { Icon = "star", IconColor = Palette.PanelBorder };
        DebugIcon.Clicked += OnClick_DebugIcon;
        // A closed panel can skip this, because Open refreshes before presenting.
        binder.LanguageManager.LanguageChanged += () => { if (IsOpen) Refresh(); };
    }

    /// <summary>
    /// Lays out one slider row at y and moves y on by 100. No handler is attached here; the caller
    /// does that with the returned slider.
    /// </summary>
    private (Slider, Label, Image) SliderRow(string name, string key, ref float y)
    {
        var icon = new Image(Card, name + "_Icon", 50, y + 20, 56, 56) { Icon = name switch { "UIScale" => "plus", "BGM" => "music", _ => "sound" }, IconColor = ActiveColors[0] };
        var title = UiKit.Label(Card, name + "_Title", 120, y, 260, 96, 34f, key, Binder.LanguageManager);
        title.Align = TextAlign.Left;
        title.Wrap = true;
        var slider = new Slider(Card, name + "_Slider", 390, y + 28, 400, 40) { Color = Palette.PanelDark, CornerRadius = 20f };
        var pct = UiKit.Label(Card, name + "_Percent", 800, y, 160, 96, 34f);
        pct.Bold = true;
        y += 100;
        return (slider, pct, icon);
    }

    /// <summary>
    /// Lays out one switch row, with columns starting at x 40 and 510, and moves y on by 110. The
    /// button gets no text key because Paint writes its face according to the state.
    /// </summary>
    private Button ToggleRow(string name, string key, int column, ref float y, Action handler)
    {
        float x = 40 + column * 470;
        var title = UiKit.Label(Card, name + "_Title", x + 10, y, 270, 100, 30f, key, Binder.LanguageManager);
        title.Align = TextAlign.Left;
        title.Wrap = true;
        var b = UiKit.Button(Card, name + "_Button", x + 290, y + 12, 160, 76, ActiveColors[1], null, null, 30f);
        b.CornerRadius = 38f;
        b.Clicked += handler;
        y += 110;
        return b;
    }

    // ---- reading ------------------------------------------------------------------------------

    /// <summary>Reads every stored setting into the panel and applies it; a stored value of the wrong kind or out of range means its default.</summary>
    public void LoadData()
    {
        // The volumes go straight to the sound manager, as this panel keeps no field for them.
        Binder.SoundManager.Set_BGM_Volume(ReadFloat(SoundManager.BgmVolumeKey, SoundManager.DefaultBgmVolume, 0f, 1f));
        Binder.SoundManager.Set_SFX_Volume(ReadFloat(SoundManager.SfxVolumeKey, SoundManager.DefaultSfxVolume, 0f, 1f));
        IsDamageShow = ReadSwitch("Settings_DamageShow", true);
        IsChallengeAutoAccept = ReadSwitch("Settings_ChallengeAutoAccept", false);
        IsTimeFreeze = ReadSwitch("Settings_TimeFreeze", true);
        // Negated because the stored 1 means the non-default choice; Flip writes it the same way
        // through storeOn: false.
        IsCameraOrtho = !ReadSwitch("Settings_CameraType", false);
        Is60FPS = !ReadSwitch("Settings_FPSLimit", false);
        IsShowFPS = ReadSwitch("Settings_ShowFPS", false);
        IsKeepArcanaCardsPick = ReadSwitch("Settings_KeepArcanaCardsPick", false);
        // Taken from the language manager, not from the preferences, so the button agrees with the
        // language in use.
        IsLanguageEN = Binder.LanguageManager.CurrentLanguageTypeIndex == 0;
        IsFullscreen = ReadSwitch(FullscreenKey, false);
        UIScale = ReadFloat(UIScaleKey, 1f, MinUIScale, MaxUIScale);
        // The steps from here on push loaded values out to the canvases, the frame limit and the
        // camera, so they must come after the fields are set.
        Apply_UIScale();
        Binder.GameManager.Set_FPSLimit(Is60FPS);
        Binder.CameraGroup.Update_Camera();
    }

    /// <summary>
    /// Switches are stored as 0 or 1. A stored 2 or -1 gives the fallback instead of counting as
    /// on.
    /// </summary>
    private bool ReadSwitch(string key, bool fallback)
    {
        int v = prefs.GetInt(key, fallback ? 1 : 0);
        return v is 0 or 1 ? v == 1 : fallback;
    }

    /// <summary>
    /// Returns the fallback for NaN, infinity or a value outside the range, rather than clamping
    /// it: a stored UI scale of 0.5 loads as 1, not as 0.7.
    /// </summary>
    private float ReadFloat(string key, float fallback, float min, float max)
    {
        float v = prefs.GetFloat(key, fallback);
        return float.IsFinite(v) && v >= min && v <= max ? v : fallback;
    }

    // ---- opening ------------------------------------------------------------------------------

    public void Open() => Open(Binder.UIManager.CurrentScreen != ScreenType.Game);

    /// <summary>
    /// The parameterless Open passes true for any screen but the battle, so the title screen gets
    /// the quit button too.
    /// </summary>
    public void Open(bool fromLobby)
    {
        QuitButton.SetActive(fromLobby);
        GiveUpButton.SetActive(!fromLobby);
        // The sliders are set without notifying, so that merely opening the panel does not run the
        // change handlers and store the values again.
        BGMSlider.SetValue(prefs.GetFloat(SoundManager.BgmVolumeKey, SoundManager.DefaultBgmVolume), notify: false);
        SFXSlider.SetValue(prefs.GetFloat(SoundManager.SfxVolumeKey, SoundManager.DefaultSfxVolume), notify: false);
        UIScaleSlider.SetValue(UIScale, notify: false);
        // The language can change outside this panel, so the flag is brought up to date before
        // Refresh paints the button.
        IsLanguageEN = Binder.LanguageManager.CurrentLanguageTypeIndex == 0;
        Refresh();
        Present();
        // Close lifts this freeze under the same reason; a new way of closing the panel has to do
        // that as well.
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Settings, true);
        // The account line starts hidden at each opening, and the corner presses are counted
        // afresh.
        UIDGroup.Hide();
        debugIconTouchCount = 0;
    }

    /// <summary>
    /// Repaints from the sliders, the fields and the managers without storing anything, so it can
    /// be called after any change. It reads the slider values, so Open must set those first.
    /// </summary>
    private void Refresh()
    {
        BGMPercent.Text = Percent(BGMSlider.Value);
        SFXPercent.Text = Percent(SFXSlider.Value);
        UIScalePercent.Text = Percent(UIScaleSlider.Value);
        BGMIcon.IconColor = BGMSlider.Value <= 0f ? ActiveColors[1] : ActiveColors[0];
        SFXIcon.IconColor = SFXSlider.Value <= 0f ? ActiveColors[1] : ActiveColors[0];
        Paint(DamageShowButton, IsDamageShow, null);
        Paint(TimeFreezeButton, IsTimeFreeze, null);
        Paint(ShowFPSButton, IsShowFPS, null);
        Paint(ChallengeAutoAcceptButton, IsChallengeAutoAccept, null);
        Paint(KeepArcanaButton, IsKeepArcanaCardsPick, null);
        Paint(FullscreenButton, IsFullscreen, null);
        var reminders = Binder.NotificationManager;
        // Where reminders cannot be set, the button shows a word instead of a tick or cross, which
        // sets it apart from reminders that are merely off.
        Paint(RemindersButton, reminders.isAllowed, reminders.IsAvailable ? null : Binder.LanguageManager.Get_ByKey("Settings_Unavailable"));
        // The camera, frame rate and language buttons are painted as on in either state, since
        // both choices are equally valid and the text names the current one.
        Paint(CameraButton, true, IsCameraOrtho ? "2D" : "3D");
        Paint(FPSButton, true, Is60FPS ? "60" : "30");
        Paint(LanguageButton, true, IsLanguageEN ? "ENGLISH" : "<b>한국어</b>");
        string uid = Binder.FBManager.Get_UID();
        // The cast gives null when the cloud is of another kind, and the account itself may be
        // null too. In both cases the plain UID is shown instead.
        var serverAccount = (Binder.FBManager.Cloud as Services.HttpCloud)?.Account;
        if (serverAccount != null)
        {
            // the code is a password: masked until the player asks to see it
            UIDText.Text = Binder.LanguageManager.Get_ByKey("Settings_AccountCode") + "  " + (showAccountCode ? serverAccount.Code : serverAccount.MaskedCode);
            // The full code is longer than the masked one, so it wraps and drops from size 26 to
            // 18 to fit the line.
            UIDText.Wrap = showAccountCode;
            UIDText.FontSize = showAccountCode ? 18f : 26f;
        }
        else
        {
            UIDText.Text = "UID  " + (uid.Length > 0 ? uid : "-");
            UIDText.Wrap = false;
            UIDText.FontSize = 26f;
        }
        ShowCodeButton.SetActive(serverAccount != null);
        // linking needs Apple's sign-in, which only some devices have (never the desktop)
        AppleLinkButton.SetActive(Binder.GPGSManager.AppleSignIn != null && serverAccount == null);
    }

    /// <summary>
    /// The invariant culture writes 0.7 as "70 %"; the space is taken out to give "70%".
    /// </summary>
    private static string Percent(float v) => v.ToString("P0", CultureInfo.InvariantCulture).Replace(" %", "%", StringComparison.Ordinal);

    /// <summary>
    /// A null text marks a plain switch, which gets an icon and an empty label. Any other text
    /// replaces the icon, so both are set each time to clear what was there before.
    /// </summary>
    private void Paint(Button b, bool on, string? text)
    {
        b.Color = on ? ActiveColors[0] : ActiveColors[1];
        // plain switches show a tick or a cross; the others name their state
        b.Icon = text == null ? (on ? "check" : "cross") : null;
        b.IconColor = Palette.Text;
        b.Label!.Text = text ?? "";
    }

    // ---- handlers -----------------------------------------------------------------------------

    public void OnScrollValueChanged_BGM(float v) { Binder.SoundManager.Set_BGM_Volume(v); Refresh(); }
    public void OnScrollValueChanged_SFX(float v) { Binder.SoundManager.Set_SFX_Volume(v); Refresh(); }

    public void OnScrollValueChanged_UIScale(float v)
    {
        // The clamped value is what gets stored, so ReadFloat will accept it at the next start.
        UIScale = Math.Clamp(v, MinUIScale, MaxUIScale);
        prefs.SetFloat(UIScaleKey, UIScale);
        Apply_UIScale();
        Refresh();
    }

    /// <summary>Every canvas takes the scale, so the whole interface shrinks about the window's centre.</summary>
    public void Apply_UIScale()
    {
        // Covers the canvases that exist at this moment; one created later does not get the scale
        // until this runs again.
        foreach (var c in World.Canvases) c.UiScale = UIScale;
    }

    /// <summary>
    /// Plays the click, turns the field over and stores it. storeOn is the state written as 1: with
    /// storeOn false, turning IsCameraOrtho from true to false stores 1, which LoadData negates
    /// back to false. A switch must use the same sense here and in LoadData.
    /// </summary>
    private void Flip(ref bool state, string key, bool storeOn = true)
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        state = !state;
        prefs.SetInt(key, state == storeOn ? 1 : 0);
    }

    public void OnClick_DamageShow() { Flip(ref IsDamageShow, "Settings_DamageShow"); Refresh(); }
    public void OnClick_TimeFreeze() { Flip(ref IsTimeFreeze, "Settings_TimeFreeze"); Refresh(); }
    public void OnClick_ShowFPS() { Flip(ref IsShowFPS, "Settings_ShowFPS"); Refresh(); }
    public void OnClick_ChallengeAutoAccept() { Flip(ref IsChallengeAutoAccept, "Settings_ChallengeAutoAccept"); Refresh(); }
    public void OnClick_KeepArcanaCardsPickAccept() { Flip(ref IsKeepArcanaCardsPick, "Settings_KeepArcanaCardsPick"); Refresh(); }

    /// <summary>
    /// The flag is turned over before Update_Camera, which is given no argument; LoadData keeps the
    /// same order.
    /// </summary>
    public void OnClick_CameraType()
    {
        Flip(ref IsCameraOrtho, "Settings_CameraType", storeOn: false);
        Binder.CameraGroup.Update_Camera();
        Refresh();
    }

    public void OnClick_FPSLimit()
    {
        Flip(ref Is60FPS, "Settings_FPSLimit", storeOn: false);
        Binder.GameManager.Set_FPSLimit(Is60FPS);
        Refresh();
    }

    /// <summary>
    /// Stores 0 for English and 1 otherwise, in line with language index 0 being English, and does
    /// so before the language manager is told to change.
    /// </summary>
    public void OnClick_Language()
    {
        Flip(ref IsLanguageEN, "Settings_Language", storeOn: false);
        Binder.LanguageManager.OnLanguageChange();
        Refresh();
    }

    /// <summary>
    /// The click sound stays out of Set_Fullscreen, so a change that does not come from this button
    /// is silent.
    /// </summary>
    public void OnClick_Fullscreen()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Set_Fullscreen(!IsFullscreen);
    }

    /// <summary>Stores the full-screen wish; the desktop head follows it (F11 comes through here too).</summary>
    public void Set_Fullscreen(bool on)
    {
        IsFullscreen = on;
        prefs.SetInt(FullscreenKey, on ? 1 : 0);
        // F11 can bring a change while the panel is closed; there is nothing to repaint then, and
        // Open will pick up the new state.
        if (IsOpen) Refresh();
    }

    /// <summary>The reminders' permission, where the system can set them; elsewhere the press is refused.</summary>
    public void OnClick_Reminders()
    {
        var reminders = Binder.NotificationManager;
        if (!reminders.IsAvailable)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // The new state is not assumed: Refresh reads isAllowed again and paints what the manager
        // then reports.
        reminders.Set_Allowed(!reminders.isAllowed);
        Refresh();
    }

    /// <summary>Opens the game's page in the browser (no sound, as the player leaves for the browser).</summary>
    public void OnClick_VisitStore() => Services.StorePage.Open(prefs, Binder.Options.PageOpener, World.Log);

    public void OnClick_GameGiveUp()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // Closing first hides the panel and lifts the settings freeze, so the game over does not
        // begin under them.
        Close();
        Binder.GameManager.GameOver();
    }

    public void OnClick_GameQuit()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        // This path does not go through Close, so the preferences are saved here before the quit
        // is requested.
        prefs.Save();
        World.QuitRequested = true;
    }

    public readonly Button ShowCodeButton;
    /// <summary>
    /// Decides between the masked and the full code, both in Refresh and in Refresh_AccountCode.
    /// </summary>
    private bool showAccountCode;

    /// <summary>
    /// Updates just the account line after the show-code button is pressed. It repeats the text,
    /// wrap and size rules of Refresh, so a change to one belongs in the other.
    /// </summary>
    private void Refresh_AccountCode()
    {
        var a = (Binder.FBManager.Cloud as Services.HttpCloud)?.Account;
        if (a != null) UIDText.Text = Binder.LanguageManager.Get_ByKey("Settings_AccountCode") + "  " + (showAccountCode ? a.Code : a.MaskedCode);
        UIDText.Wrap = showAccountCode;
        UIDText.FontSize = showAccountCode ? 18f : 26f;
    }

    /// <summary>Copies the account key; on a cloud server, the whole account code, for "Use an account code" on another computer.</summary>
    public void OnClick_UIDCopyButton()
    {
        var serverAccount = (Binder.FBManager.Cloud as Services.HttpCloud)?.Account;
        // The full code is copied even while the line shows it masked. Without a server account
        // the UID is copied, and where the platform sets no clipboard function nothing is.
        World.SetClipboard?.Invoke(serverAccount?.Code ?? Binder.FBManager.Get_UID());
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
    }

    /// <summary>Links this guest account to Apple; the cloud manager shows "Linking Account" meanwhile and the result after.</summary>
    public void OnClick_LinkWithAppleID()
    {
        Binder.FBManager.LinkWithAppleID();
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
    }

    /// <summary>The hidden corner: the first press shows the account line, the third and later the log console.</summary>
    public void OnClick_DebugIcon()
    {
        // Open resets the count, so the console takes three presses within one opening.
        debugIconTouchCount++;
        UIDGroup.Show();
        if (debugIconTouchCount >= 3) Show_DebugConsole();
    }

    public void Show_DebugConsole()
    {
        // Built on first use and placed on the transition canvas, which has the highest number of
        // the five.
        DebugConsole ??= new DebugLogConsole(Binder, Binder.UIManager.TransitionCanvas);
        DebugConsole.Open();
    }

    /// <summary>Esc or P close the settings, as the close button does.</summary>
    public override void OnEscape() => CloseButton.Click();

    public override void OnKeys(InputState input)
    {
        // Goes through the button's click, not straight to Close, so the key gives the same sound
        // as a press.
        if (input.WasPressed(Key.P)) CloseButton.Click();
    }

    /// <summary>
    /// Saves the preferences in one go, after handlers such as Flip have set values one at a time,
    /// then ends the freeze that Open began.
    /// </summary>
    public override void Close()
    {
        Hide();
        prefs.Save();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Settings, false);
    }
}
