using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Economy;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Presentation;

/// <summary>
/// The promote button: a tap promotes once; held, it promotes every 0.15 s of real time after the first
/// 0.15 s, until the finger lifts, the unit reaches the top grade (the cover shows) or an arcana choice opens.
/// </summary>
public sealed class PromotionButton : Image
{
    public const float RepeatSeconds = 0.15f;
    public const float PressedScale = 1.4f;

    public readonly Widget TR;
    public readonly Label CostText;
    public Widget? MaxLvCover;
    public bool isTouching, isAuto;
    private readonly Binder binder;
    private readonly UnitInfoPopupPanel popup;
    private readonly Wait repeatWait = Wait.RealSeconds(RepeatSeconds);
    private const string RepeatRoutine = "PromotionRepeat";

    public PromotionButton(Binder binder, UnitInfoPopupPanel popup, Widget parent, float x, float y, float w, float h) : base(parent, "PromotionButton", x, y, w, h)
    {
        this.binder = binder;
        this.popup = popup;
        TR = this;
        Color = Palette.Dice;
        CornerRadius = 30f;
        Shadow = 8f;
        RaycastTarget = true;
        var title = UiKit.Label(this, "PromotionButton_Label", 20, 0, 250, h, 40f, "Common_Promote", binder.LanguageManager);
        title.Bold = true;
        title.Outline = true;
        var chip = new Image(this, "CostChip", w - 170, (h - 84) / 2f, 150, 84) { Color = new Rgba(0f, 0f, 0f, 0.25f), CornerRadius = 42f };
        _ = new Image(chip, "DiceIcon", 10, 12, 60, 60) { Icon = "dice", IconColor = Palette.Text };
        CostText = new Label(chip, "Cost", 70, 0, 70, 84) { FontSize = 44f, Bold = true, Outline = true, Color = Palette.Text };
    }

    public override bool HandlesPointer => true;

    private bool IsCovered => MaxLvCover != null && MaxLvCover.ActiveSelf;

    public override void OnPointerDown(Vector2 canvasPoint) => OnTouchDown();

    public override void OnPointerUp(Vector2 canvasPoint, bool isOver) => OnTouchUp();

    public void OnTouchDown()
    {
        if (IsCovered) return;
        World.Tweens.Kill(this);
        World.Tweens.ScaleWidget(this, PressedScale, RepeatSeconds).SetRealTime();
        StopRoutine(RepeatRoutine);
        isTouching = true;
        isAuto = false;
        StartRoutine(RepeatRoutine, Repeat());
    }

    public void OnTouchUp()
    {
        isTouching = false;
        if (!isAuto) PromoteOnce();
        isAuto = false;
        World.Tweens.Kill(this);
        Scale = 1f;
    }

    private IEnumerator Repeat()
    {
        yield return repeatWait;
        isAuto = true;
        while (true)
        {
            if (!isTouching || !isAuto || IsCovered || binder.UIManager.ArcanaCardPanel.IsOpen)
            {
                World.Tweens.Kill(this);
                Scale = 1f;
                yield break;
            }
            Scale = 1f;
            World.Tweens.Kill(this);
            World.Tweens.ScaleWidget(this, PressedScale, RepeatSeconds).SetRealTime();
            PromoteOnce();
            yield return repeatWait;
        }
    }

    private void PromoteOnce()
    {
        if (IsCovered) return;
        popup.OnClick_PromoteButton();
    }

    protected override void OnHide()
    {
        base.OnHide();
        isTouching = false;
        isAuto = false;
        Scale = 1f;
    }
}
