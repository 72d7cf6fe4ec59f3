using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The settings: volumes, switches, camera, frame rate, language, giving up and quitting.</summary>
public sealed class SettingsPopupPanel : PopupPanel
{
    public bool IsTimeFreeze = true;
    public bool IsDamageShow = true;
    public bool IsShowFPS;
    public bool IsChallengeAutoAccept;
    public bool IsKeepArcanaCardsPick;
    public bool IsCameraOrtho = true;
    public bool Is60FPS = true;

    public readonly Slider BGMSlider, SFXSlider;
    public readonly Label BGMPercent, SFXPercent;
    public readonly Button DamageShowButton, TimeFreezeButton, ShowFPSButton, CameraButton, FPSButton, LanguageButton;
    public readonly Button GiveUpButton, QuitButton, CloseButton;
    private readonly IPreferences prefs;

    private static readonly Rgba OnColour = Palette.Success;
    private static readonly Rgba OffColour = Palette.Neutral;

    public SettingsPopupPanel(Binder binder, Widget parent) : base(binder, parent, "SettingsPopupPanel", 900, 1400, "Settings_Title")
    {
        prefs = binder.World.Preferences;
        var lang = binder.LanguageManager;
        float y = 150;
        (BGMSlider, BGMPercent) = SliderRow("BGM", "Settings_BGM", ref y);
        (SFXSlider, SFXPercent) = SliderRow("SFX", "Settings_SFX", ref y);
        BGMSlider.ValueChanged += v => { binder.SoundManager.Set_BGM_Volume(v); Refresh(); };
        SFXSlider.ValueChanged += v => { binder.SoundManager.Set_SFX_Volume(v); Refresh(); };

        DamageShowButton = ToggleRow("DamageShow", "Settings_DamageShow", ref y, () => { IsDamageShow = !IsDamageShow; prefs.SetInt("Settings_DamageShow", IsDamageShow ? 1 : 0); });
        TimeFreezeButton = ToggleRow("TimeFreeze", "Settings_TimeFreeze", ref y, () => { IsTimeFreeze = !IsTimeFreeze; prefs.SetInt("Settings_TimeFreeze", IsTimeFreeze ? 1 : 0); });
        ShowFPSButton = ToggleRow("ShowFPS", "Settings_ShowFPS", ref y, () => { IsShowFPS = !IsShowFPS; prefs.SetInt("Settings_ShowFPS", IsShowFPS ? 1 : 0); });
        CameraButton = ToggleRow("Camera", "Settings_Camera", ref y, () =>
        {
            IsCameraOrtho = !IsCameraOrtho;
            prefs.SetInt("Settings_CameraType", IsCameraOrtho ? 0 : 1);
            binder.CameraGroup.Update_Camera();
        });
        FPSButton = ToggleRow("FPSLimit", "Settings_FPSLimit", ref y, () =>
        {
            Is60FPS = !Is60FPS;
            prefs.SetInt("Settings_FPSLimit", Is60FPS ? 0 : 1);
            binder.GameManager.Set_FPSLimit(Is60FPS);
        });
        LanguageButton = ToggleRow("Language", "Settings_Language", ref y, () =>
        {
            prefs.SetInt("Settings_Language", lang.CurrentLanguageTypeIndex == 0 ? 1 : 0);
            lang.OnLanguageChange();
        });

        GiveUpButton = UiKit.Button(Card, "GiveUp", 80, 1120, 360, 120, Palette.Danger, "Settings_GiveUp", lang);
        GiveUpButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            Close();
            binder.GameManager.GameOver();
        };
        QuitButton = UiKit.Button(Card, "Quit", 80, 1120, 360, 120, Palette.Danger, "Settings_GameQuit", lang);
        QuitButton.Clicked += () =>
        {
            binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            prefs.Save();
            World.QuitRequested = true;
        };
        CloseButton = UiKit.Button(Card, "Close", 460, 1120, 360, 120, Palette.Neutral, "Common_Back", lang);
        CloseButton.Clicked += () => { binder.SoundManager.PlaySFX(SFXType.UI_OnButton); Close(); };
    }

    private (Slider, Label) SliderRow(string name, string key, ref float y)
    {
        var title = UiKit.Label(Card, name + "_Title", 60, y, 260, 90, 36f, key, Binder.LanguageManager);
        title.Align = TextAlign.Left;
        var slider = new Slider(Card, name + "_Slider", 330, y + 25, 380, 40) { Color = Palette.PanelDark, CornerRadius = 20f };
        var pct = UiKit.Label(Card, name + "_Percent", 720, y, 130, 90, 34f);
        y += 110;
        return (slider, pct);
    }

    private Button ToggleRow(string name, string key, ref float y, Action flip)
    {
        var title = UiKit.Label(Card, name + "_Title", 60, y, 440, 100, 36f, key, Binder.LanguageManager);
        title.Align = TextAlign.Left;
        var b = UiKit.Button(Card, name + "_Button", 560, y + 5, 280, 90, OffColour, null, null, 34f);
        b.Clicked += () =>
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            flip();
            Refresh();
        };
        y += 115;
        return b;
    }

    /// <summary>Reads every stored setting into the panel and applies it; a stored value of the wrong kind means its default.</summary>
    public void LoadData()
    {
        Binder.SoundManager.Set_BGM_Volume(prefs.GetFloat("BGM_Volume", SoundManager.DefaultBgmVolume));
        Binder.SoundManager.Set_SFX_Volume(prefs.GetFloat("SFX_Volume", SoundManager.DefaultSfxVolume));
        IsDamageShow = ReadSwitch("Settings_DamageShow", true);
        IsChallengeAutoAccept = ReadSwitch("Settings_ChallengeAutoAccept", false);
        IsTimeFreeze = ReadSwitch("Settings_TimeFreeze", true);
        IsCameraOrtho = prefs.GetInt("Settings_CameraType", 0) != 1;
        Is60FPS = prefs.GetInt("Settings_FPSLimit", 0) == 0;
        IsShowFPS = ReadSwitch("Settings_ShowFPS", false);
        IsKeepArcanaCardsPick = ReadSwitch("Settings_KeepArcanaCardsPick", false);
        Binder.GameManager.Set_FPSLimit(Is60FPS);
        Binder.CameraGroup.Update_Camera();
    }

    private bool ReadSwitch(string key, bool fallback)
    {
        int v = prefs.GetInt(key, fallback ? 1 : 0);
        return v is 0 or 1 ? v == 1 : fallback;
    }

    public void Open() => Open(Binder.UIManager.CurrentScreen != ScreenType.Game);

    public void Open(bool fromLobby)
    {
        QuitButton.SetActive(fromLobby);
        GiveUpButton.SetActive(!fromLobby);
        BGMSlider.SetValue(prefs.GetFloat("BGM_Volume", SoundManager.DefaultBgmVolume), notify: false);
        SFXSlider.SetValue(prefs.GetFloat("SFX_Volume", SoundManager.DefaultSfxVolume), notify: false);
        Refresh();
        Present();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Settings, true);
    }

    private void Refresh()
    {
        BGMPercent.Text = $"{BGMSlider.Value:P0}";
        SFXPercent.Text = $"{SFXSlider.Value:P0}";
        Paint(DamageShowButton, IsDamageShow, null);
        Paint(TimeFreezeButton, IsTimeFreeze, null);
        Paint(ShowFPSButton, IsShowFPS, null);
        Paint(CameraButton, true, IsCameraOrtho ? "2D" : "3D");
        Paint(FPSButton, true, Is60FPS ? "60" : "30");
        Paint(LanguageButton, true, Binder.LanguageManager.CurrentLanguageTypeIndex == 0 ? "ENGLISH" : "<b>한국어</b>");
    }

    private void Paint(Button b, bool on, string? text)
    {
        b.Color = on ? OnColour : OffColour;
        // plain switches show a tick or a cross; the others name their state
        b.Icon = text == null ? (on ? "check" : "cross") : null;
        b.IconColor = Palette.Text;
        b.Label!.Text = text ?? "";
    }

    public override void Close()
    {
        Hide();
        prefs.Save();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Settings, false);
    }
}
