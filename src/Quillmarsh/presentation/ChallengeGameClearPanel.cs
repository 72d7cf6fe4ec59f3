using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>The stage clear panel of a challenge battle.</summary>
public sealed class ChallengeGameClearPanel : PopupPanel
{
    public readonly Button BackButton;

    public ChallengeGameClearPanel(Binder binder, Widget parent) : base(binder, parent, "ChallengeGameClearPanel", 820, 520, "Common_StageClear", PopupScope.Battle)
    {
        Title.Color = Palette.Crown;
        BackButton = UiKit.Button(Card, "BackToLobby", 160, 330, 500, 130, Palette.Neutral, "Button_BackToLobby", binder.LanguageManager);
        BackButton.Clicked += LeaveForLobby;
    }

    public void Open()
    {
        Close_BattlePopups();
        Binder.UnitManager.Set_AllUnitsOnTileAnimActive(false);
        Binder.SoundManager.PlaySFX(SFXType.Victory);
        Present();
    }
}
