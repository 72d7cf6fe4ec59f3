using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// A full-screen layer shared by every screen that holds every key while it shows (the curtain, the loading
/// overlay, a link result waiting for its button): it joins the popup stack when shown and leaves when hidden.
/// </summary>
public abstract class HoldingLayer : Widget, IPopupLayer
{
    protected readonly Binder binder;

    protected HoldingLayer(Binder binder, Widget parent, string name) : base(parent, name, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
    }

    public Widget View => this;

    public PopupScope Scope => PopupScope.Shared;

    public void OnEscape() { }

    public void OnKeys(InputState input) { }

    public void CloseNow() => Hide();

    protected override void OnShow() => binder.UIManager.Popups.Push(this);

    protected override void OnHide() => binder.UIManager.Popups.Remove(this);
}
