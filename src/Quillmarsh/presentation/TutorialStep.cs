using System.Collections;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>One tutorial step: its text in a card near the bottom and the button that confirms it.</summary>
public sealed class TutorialStep : Widget, IPopupLayer
{
    /// <summary>The text of each step, in step order.</summary>
    public static readonly string[] DescriptionKeys =
    {
        "TutorialDescription_01", "TutorialDescription_02", "TutorialDescription_03", "TutorialDescription_04",
        "TutorialDescription_05", "TutorialDescription_06", "TutorialDescription_07", "TutorialDescription_08",
        "TutorialDescription_09", "TutorialDescription_10", "TutorialDescription_11", "TutorialDescription_12",
    };

    public readonly int Index;
    public readonly Image Card;
    public readonly Label Description;
    public readonly Button ConfirmButton;

    private readonly Binder binder;

    public TutorialStep(Binder binder, Widget parent, int index) : base(parent, "TutorialStep" + index, 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight)
    {
        this.binder = binder;
        Index = index;
        _ = new Image(this, "Veil", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) { Color = new Rgba(0.05f, 0.07f, 0.11f, 0.45f), RaycastTarget = true };
        Card = UiKit.Panel(this, "Card", 80, 1180, 920, 420);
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

    public void Present()
    {
        Card.Scale = Motion.PopupFromScale;
        World.Tweens.Kill(Card);
        World.Tweens.ScaleWidget(Card, 1f, Motion.PopupIn, Ease.OutBack).SetRealTime();
    }
}
