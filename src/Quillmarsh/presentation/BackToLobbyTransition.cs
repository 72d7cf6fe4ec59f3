using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// The curtain between a battle and the lobby: it closes over the battle, frees the battle's pooled
/// objects, and when its motion ends shows the lobby and resets the battle.
/// </summary>
public sealed class BackToLobbyTransition : HoldingLayer
{
    private readonly Image curtain;

    public BackToLobbyTransition(Binder binder, Widget parent) : base(binder, parent, "BackToLobbyTransition")
    {
        curtain = new Image(this, "Curtain", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background, RaycastTarget = true };
        SetActive(false);
    }

    public bool IsPlaying => ActiveSelf;

    public void Open()
    {
        if (ActiveSelf) return;
        // the battle's recording ends with the board as the player left it, before the curtain clears it
        binder.GameManager.End_Battle(BattleEnd.Left);
        Show();
        binder.UnitManager.Destroy_PooledUnits();
        Board.TileManager.Destroy_PooledJewels(binder);
        binder.UIManager.ArcanaCardPanel.Close_Immediately();
        curtain.Alpha = 0f;
        World.Tweens.Fade(curtain, 1f, Motion.TransitionFade, Ease.InOutSine).SetRealTime().OnComplete(OnCurtainClosed);
    }

    private void OnCurtainClosed()
    {
        binder.UIManager.Set_Screen(ScreenType.Lobby);
        binder.GameManager.ResetGame();
        World.Tweens.Fade(curtain, 0f, Motion.TransitionFade, Ease.InOutSine).SetRealTime().OnComplete(Hide);
    }
}
