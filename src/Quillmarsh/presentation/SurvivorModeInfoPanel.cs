using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// The survivor rules, shown two seconds into every run on the first survivor map. The rules are drawn once
/// in each language (the English and the Korean group) and the settings' language picks the group shown;
/// the battle stands still until the player confirms.
/// </summary>
public sealed class SurvivorModeInfoPanel : PopupPanel
{
    /// <summary>The rules, one row each: an icon, its colour, and the row's text.</summary>
    private static readonly (string Icon, Rgba Colour, string Key)[] Rules =
    {
        ("heart", Palette.Danger, "SurvivorModeInfo_Life"),
        ("skull", Palette.Arcana, "SurvivorModeInfo_Elites"),
        ("cards", Palette.Gold, "SurvivorModeInfo_Draw"),
        ("sword", Palette.Diamond, "SurvivorModeInfo_Equipment"),
        ("star", Palette.Crown, "SurvivorModeInfo_Sacrifice"),
        ("stone", EquipmentLook.Stone, "SurvivorModeInfo_Rewards"),
    };

    public readonly Widget EN, KR;
    public readonly Button OkButton;

    public SurvivorModeInfoPanel(Binder binder, Widget parent) : base(binder, parent, "SurvivorModeInfoPanel", 940, 1260, "MapMode_Survivor", PopupScope.Battle)
    {
        Title.Color = Palette.Gold;
        EN = RuleGroup("EN", 0);
        KR = RuleGroup("KR", 1);
        OkButton = UiKit.Button(Card, "SurvivorInfoConfirm", 220, 1100, 500, 120, Palette.Success, "Common_Confirm", binder.LanguageManager);
        OkButton.Clicked += OnClick_Confirm;
        binder.LanguageManager.LanguageChanged += Show_LanguageGroup;
    }

    private Widget RuleGroup(string name, int language)
    {
        var group = new Widget(Card, name, 40, 130, 860, 950);
        for (int i = 0; i < Rules.Length; i++)
        {
            var (icon, colour, key) = Rules[i];
            var row = new Image(group, $"{name}_Rule{i}", 0, i * 158, 860, 144) { Color = Palette.PanelDark, CornerRadius = 24f };
            var badge = new Image(row, "Badge", 20, 22, 100, 100) { Color = colour.WithAlpha(0.22f), IsCircle = true };
            _ = new Image(badge, "Icon", 18, 18, 64, 64) { Icon = icon, IconColor = colour };
            var text = UiKit.Label(row, "Text", 140, 8, 700, 128, 30f);
            text.Text = Binder.LanguageManager.Get_ByKey(key, language);
            text.Wrap = true;
            text.Align = TextAlign.Left;
        }
        return group;
    }

    private void Show_LanguageGroup()
    {
        bool korean = Binder.LanguageManager.CurrentLanguageTypeIndex == 1;
        KR.SetActive(korean);
        EN.SetActive(!korean);
    }

    public void Open()
    {
        Binder.SoundManager.PlaySFX(SFXType.Unlock);
        Show_LanguageGroup();
        Present();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, true);
    }

    public override void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter)) OkButton.Click();
    }

    public void OnClick_Confirm()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Close();
    }

    /// <summary>However the panel goes (its button, the battle ending under it), the battle's time is released.</summary>
    public override void Close()
    {
        Hide();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
    }

    public override void Close_Immediately() => Close();
}
