using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>The survivor rules, shown at the start of the first survivor map; it holds time while open.</summary>
public sealed class SurvivorModeInfoPanel : PopupPanel
{
    public readonly Label Body;
    public readonly Button OkButton;

    public SurvivorModeInfoPanel(Binder binder, Widget parent) : base(binder, parent, "SurvivorModeInfoPanel", 900, 900, "MapMode_Survivor", PopupScope.Battle)
    {
        Body = UiKit.Label(Card, "Body", 50, 140, 800, 560, 32f, "SurvivorModeAlert", binder.LanguageManager);
        Body.Wrap = true;
        OkButton = UiKit.Button(Card, "Confirm", 200, 740, 500, 120, Palette.Success, "Common_Confirm", binder.LanguageManager);
        OkButton.Clicked += Close;
    }

    public void Open()
    {
        Present();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, true);
    }

    public override void Close()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Hide();
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.Tutorial, false);
    }
}
