using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Progression;

namespace Quillmarsh.Presentation;

/// <summary>
/// A centred card over a dark veil that scales in when opened. Showing it pushes it on the interface's
/// popup stack and hiding it takes it out, however it was shown or hidden.
/// </summary>
public class PopupPanel : Widget, IPopupLayer
{
    protected readonly Binder Binder;
    public readonly Image VeilImage;
    public readonly Image Card;
    public readonly Label Title;

    public PopupPanel(Binder binder, Widget parent, string name, float cardWidth, float cardHeight, string? titleKey, PopupScope scope = PopupScope.Shared)
        : base(parent, name, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        Binder = binder;
        Scope = scope;
        VeilImage = UiKit.Veil(this, name + "_Veil");
        Card = UiKit.Panel(this, name + "_Card", (Canvas.ReferenceWidth - cardWidth) / 2f, (Canvas.ReferenceHeight - cardHeight) / 2f, cardWidth, cardHeight);
        Title = UiKit.Label(Card, name + "_Title", 40, 30, cardWidth - 80, 90, 56f, titleKey, titleKey == null ? null : binder.LanguageManager);
        Title.Bold = true;
        SetActive(false);
    }

    public bool IsOpen => ActiveSelf;

    protected void Present()
    {
        Show();
        Card.Scale = Motion.PopupFromScale;
        Card.Alpha = 0f;
        World.Tweens.Kill(Card);
        World.Tweens.ScaleWidget(Card, 1f, Motion.PopupIn, Ease.OutBack).SetRealTime();
        World.Tweens.Fade(Card, 1f, Motion.PopupIn * 0.75f).SetRealTime();
    }

    public virtual void Close() => Hide();

    /// <summary>Closes at once, without motion.</summary>
    public virtual void Close_Immediately() => Hide();

    public Widget View => this;

    public PopupScope Scope { get; }

    public virtual bool CoversBoard => true;

    /// <summary>
    /// A lobby window closes on Esc as if it were dismissed (a reward is confirmed, the gift taken); the
    /// battle's notices and the sign-in panels wait for their own buttons.
    /// </summary>
    public virtual void OnEscape()
    {
        if (Scope == PopupScope.Lobby) Close();
    }

    /// <summary>A popup holds the keys it does not use, so nothing under it acts.</summary>
    public virtual void OnKeys(InputState input) { }

    public void CloseNow() => Close_Immediately();

    protected override void OnShow()
    {
        base.OnShow();
        Binder.UIManager.Popups.Push(this);
    }

    protected override void OnHide()
    {
        base.OnHide();
        Binder.UIManager.Popups.Remove(this);
    }

    /// <summary>
    /// P while a battle popup is on top opens the settings over it, as the settings button would. True when
    /// it did; the other keys of that step wait.
    /// </summary>
    protected bool OpenSettingsOnP(InputState input)
    {
        if (!input.WasPressed(Key.P)) return false;
        Binder.UIManager.GameUI.SettingsButton.Click();
        return true;
    }

    protected string Text(string key) => Binder.LanguageManager.Get_ByKey(key);

    /// <summary>A reward button's face: its caption over a diamond and the amount; returns the amount label.</summary>
    protected static Label DiamondButtonFace(Button button, string captionKey, LanguageManager lang)
    {
        float w = button.Width, h = button.Height;
        var caption = UiKit.Label(button, button.Name + "_Caption", 0, 8, w, h * 0.4f, 30f, captionKey, lang);
        caption.Bold = true;
        caption.Outline = true;
        _ = new Image(button, button.Name + "_Diamond", w / 2f - 110f, h * 0.42f, h * 0.46f, h * 0.46f) { Icon = "diamond", IconColor = Palette.Text };
        var amount = UiKit.Label(button, button.Name + "_Amount", w / 2f - 40f, h * 0.38f, 200f, h * 0.56f, 52f);
        amount.Bold = true;
        amount.Outline = true;
        amount.Align = TextAlign.Left;
        return amount;
    }

    /// <summary>
    /// A battle's result closes the popups the player may have left open over the board (the unit popup,
    /// the L-grade workshop, the challenge features), so nothing sits over the result or acts after it.
    /// </summary>
    protected void Close_BattlePopups() => Binder.UIManager.Popups.CloseAll(PopupScope.Board);

    /// <summary>What the battle-end panels' last button does: close and draw the curtain back to the lobby.</summary>
    protected void LeaveForLobby()
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Hide();
        Binder.UIManager.BackToLobbyTransition.Open();
    }
}
