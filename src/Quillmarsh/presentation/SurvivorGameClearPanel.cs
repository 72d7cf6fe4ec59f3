using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>The result of a survivor run that got past wave 20.</summary>
public sealed class SurvivorGameClearPanel : PopupPanel
{
    public readonly Label SurvivedWave;
    public readonly Label NewRecord;
    public readonly Button TakeButton;

    public SurvivorGameClearPanel(Binder binder, Widget parent) : base(binder, parent, "SurvivorGameClearPanel", 820, 680, "HighestWave", PopupScope.Battle)
    {
        SurvivedWave = UiKit.Label(Card, "SurvivedWave", 40, 150, 740, 220, 44f);
        NewRecord = UiKit.Label(Card, "NewRecord", 40, 380, 740, 60, 36f);
        NewRecord.Color = Palette.Gold;
        TakeButton = UiKit.Button(Card, "Take", 160, 490, 500, 130, Palette.Success, "Common_Take", binder.LanguageManager);
        TakeButton.Clicked += LeaveForLobby;
    }

    public bool LastIsNewRecord { get; private set; }

    public void Open(bool isNewRecord)
    {
        LastIsNewRecord = isNewRecord;
        Close_BattlePopups();
        Binder.SoundManager.PlaySFX(SFXType.Victory);
        SurvivedWave.Text = $"{Text("SurvivorClear_WaveInfo")}\n<size=74><b>{Binder.GameManager.CurWave}</b></size>";
        NewRecord.Text = isNewRecord ? Text("Common_HighestRecord") : "";
        Present();
    }
}
