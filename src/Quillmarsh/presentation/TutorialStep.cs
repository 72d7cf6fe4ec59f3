using System.Collections;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// One tutorial step: the veil with its subject cut out and ringed, an arrow at the subject, and the card with
/// the text and the button that confirms it, placed beside the subject rather than over it.
/// </summary>
public sealed class TutorialStep : Widget, IPopupLayer, IUpdatable
{
    /// <summary>The text of each step, in step order.</summary>
    public static readonly string[] DescriptionKeys =
    {
        "TutorialDescription_01", "TutorialDescription_02", "TutorialDescription_03", "TutorialDescription_04",
        "TutorialDescription_05", "TutorialDescription_06", "TutorialDescription_07", "TutorialDescription_08",
        "TutorialDescription_09", "TutorialDescription_10", "TutorialDescription_11", "TutorialDescription_12",
    };

    public const float CardWidth = 920f, CardHeight = 420f;
    public const float ArrowSize = 110f, ArrowGap = 18f;
    /// <summary>Room between the card and its subject, for the arrow.</summary>
    public const float ArrowRoom = ArrowSize + 2 * ArrowGap;
    private const float FramePad = 12f;
    private static readonly Rgba VeilColour = new(0.05f, 0.07f, 0.11f, 0.62f);

    public readonly int Index;
    public readonly Image Card;
    public readonly Label Description;
    public readonly Button ConfirmButton;
    /// <summary>The ring around the subject and the arrow at it; hidden when a step has no subject on screen.</summary>
    public readonly Image Frame, Arrow;
    private readonly Image[] veil = new Image[4];
    private readonly Binder binder;
    private float clock;

    /// <summary>The subject this step shows, as last laid out (canvas units).</summary>
    public (float X, float Y, float W, float H)? Target { get; private set; }


    public TutorialStep(Binder binder, Widget parent, int index) : base(parent, "TutorialStep" + index, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        Index = index;
        // the whole screen still takes the presses (only the card's button answers); the veil is drawn around the cut-out
        _ = new Image(this, "Blocker", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = Rgba.Clear, RaycastTarget = true };
        for (int i = 0; i < 4; i++) veil[i] = new Image(this, "Veil" + i, 0, 0, 0, 0) { Color = VeilColour };
        Frame = new Image(this, "TutorialFrame", 0, 0, 0, 0) { Color = Rgba.Clear, BorderColor = Palette.Gold, BorderWidth = 6f, CornerRadius = 22f };
        Arrow = new Image(this, "TutorialArrow", 0, 0, ArrowSize, ArrowSize) { Color = Rgba.Clear, Icon = "arrowdown", IconColor = Palette.Gold };
        Card = UiKit.Panel(this, "Card", 80, 1180, CardWidth, CardHeight);
        Card.BorderColor = Palette.Gold;
        Card.BorderWidth = 3f;
        var step = UiKit.Label(Card, "StepNumber", 30, 20, 200, 50, 28f);
        step.Text = $"{index + 1} / {TutorialManager.StepCount}";
        step.Color = Palette.Gold;
        step.Align = TextAlign.Left;
        Description = UiKit.Label(Card, "TutorialDescription" + index, 40, 70, 840, 200, 34f, DescriptionKeys[index], binder.LanguageManager);
        Description.Wrap = true;
        ConfirmButton = UiKit.Button(Card, "TutorialConfirm" + index, 260, 290, 400, 100, Palette.Success, "Common_Confirm", binder.LanguageManager);
        ConfirmButton.Clicked += () => binder.TutorialManager.OnClick_ConfirmButton(index);
        SetActive(false);
    }

    public Widget View => this;

    public PopupScope Scope => PopupScope.Battle;

    /// <summary>Esc confirms the step, like its button.</summary>
    public void OnEscape() => ConfirmButton.Click();

    /// <summary>
    /// Enter confirms the step too; every other key waits (Space as well: it is the speed key, and a step
    /// is no place to skip by accident), so nothing is bought or switched behind the card.
    /// </summary>
    public void OnKeys(InputState input)
    {
        if (input.WasPressed(Key.Enter)) ConfirmButton.Click();
    }

    /// <summary>Leaving the battle puts a showing step back among the booked ones; the manager does that itself.</summary>
    public void CloseNow() { }

    protected override void OnShow() => binder.UIManager.Popups.Push(this);

    protected override void OnHide() => binder.UIManager.Popups.Remove(this);

    public void Present((float X, float Y, float W, float H)? target)
    {
        clock = 0f;
        Layout(target);
        Card.Scale = Motion.PopupFromScale;
        World.Tweens.Kill(Card);
        World.Tweens.ScaleWidget(Card, 1f, Motion.PopupIn, Ease.OutBack).SetRealTime();
    }

    /// <summary>Cuts the subject out of the veil, rings it, and puts the card and the arrow beside it.</summary>
    public void Layout((float X, float Y, float W, float H)? target)
    {
        Target = target;
        float sw = Canvas.ReferenceWidth, sh = Canvas.ReferenceHeight;
        if (target is not { } t)
        {
            veil[0].SetRect(0, 0, sw, sh);
            for (int i = 1; i < 4; i++) veil[i].SetRect(0, 0, 0, 0);
            Frame.Hide();
            Arrow.Hide();
            Card.X = (sw - CardWidth) / 2f;
            Card.Y = 1180f;
            return;
        }
        float x0 = Math.Clamp(t.X - FramePad, 0f, sw), y0 = Math.Clamp(t.Y - FramePad, 0f, sh);
        float x1 = Math.Clamp(t.X + t.W + FramePad, 0f, sw), y1 = Math.Clamp(t.Y + t.H + FramePad, 0f, sh);
        veil[0].SetRect(0, 0, sw, y0);
        veil[1].SetRect(0, y1, sw, sh - y1);
        veil[2].SetRect(0, y0, x0, y1 - y0);
        veil[3].SetRect(x1, y0, sw - x1, y1 - y0);
        Frame.SetRect(x0, y0, x1 - x0, y1 - y0);
        Frame.Show();

        var (cardY, below) = Get_CardY(y0, y1);
        Card.X = (sw - CardWidth) / 2f;
        Card.Y = cardY;
        // the arrow sits in the gap between the card and the subject, pointing at the subject
        float cx = Math.Clamp((x0 + x1) / 2f, ArrowSize / 2f, sw - ArrowSize / 2f);
        Arrow.Icon = below ? "arrowup" : "arrowdown";
        Arrow.X = cx - ArrowSize / 2f;
        Arrow.Y = below ? y1 + ArrowGap : y0 - ArrowGap - ArrowSize;
        Arrow.Show();
    }

    /// <summary>
    /// Where the card goes: just under the subject when there is room, else just above it, else the end of
    /// the screen the subject covers least. Returns whether the card is below the subject.
    /// </summary>
    public static (float Y, bool Below) Get_CardY(float top, float bottom)
    {
        const float margin = 20f;
        float sh = Canvas.ReferenceHeight;
        if (bottom + ArrowRoom + CardHeight <= sh - margin) return (bottom + ArrowRoom, true);
        if (top - ArrowRoom - CardHeight >= margin) return (top - ArrowRoom - CardHeight, false);
        // a subject as tall as the screen (the board in a small window): the end it leaves the more room
        return top > sh - bottom ? (margin, false) : (sh - margin - CardHeight, true);
    }

    public void Update()
    {
        if (!ActiveInHierarchy) return;
        // the game stands still under a step, so the step keeps its own time; the subject is followed while it settles (a popup growing in)
        clock += World.Clock.UnscaledDeltaTime;
        var target = binder.TutorialManager.Get_Target(Index);
        if (target != Target) Layout(target);
        if (!Arrow.ActiveSelf || Target is not { } t) return;
        float bob = MathF.Sin(clock * 5f) * 10f;
        float y0 = MathF.Max(0f, t.Y - FramePad), y1 = MathF.Min(Canvas.ReferenceHeight, t.Y + t.H + FramePad);
        Arrow.Y = Arrow.Icon == "arrowup" ? y1 + ArrowGap + bob : y0 - ArrowGap - ArrowSize - bob;
        Frame.BorderColor = Palette.Gold.WithAlpha(0.7f + 0.3f * MathF.Sin(clock * 4f));
    }
}
