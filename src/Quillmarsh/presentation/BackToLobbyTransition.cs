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
public sealed class BackToLobbyTransition : Widget, IPopupLayer
{
    private readonly Binder binder;
    private readonly Image curtain;

    public BackToLobbyTransition(Binder binder, Widget parent) : base(parent, "BackToLobbyTransition", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        curtain = new Image(this, "Curtain", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Palette.Background, RaycastTarget = true };
        SetActive(false);
    }

    public bool IsPlaying => ActiveSelf;

    public Widget View => this;

    public PopupScope Scope => PopupScope.Shared;

    /// <summary>The curtain holds every key while it moves.</summary>
    public void OnEscape() { }

    public void OnKeys(InputState input) { }

    public void CloseNow() => Hide();

    protected override void OnShow() => binder.UIManager.Popups.Push(this);

    protected override void OnHide() => binder.UIManager.Popups.Remove(this);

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
