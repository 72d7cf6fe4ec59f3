/*
 * Each update reads the pointer: a press sets the pressed flag and plays a pooled spark where it
 * landed, and a release clears the flag.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The pointer's look: a normal and a pressed cursor, and a spark where a press lands.</summary>
public sealed class MouseCursorChanger : Widget, IUpdatable
{
    public bool IsPressedCursor { get; private set; }
    public readonly PoolSystem<Image> Sparks;

    public MouseCursorChanger(Widget parent) : base(parent, "MouseCursorChanger", 0, 0, 0, 0)
    {
        Sparks = new PoolSystem<Image>(World, "ClickSparks", p => new Image(this, "Spark", 0, 0, 36, 36)
        {
            IsCircle = true,
            Color = Palette.Gold.WithAlpha(0.8f),
        }, container: this);
    }

    public void Update()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            IsPressedCursor = true;
            var canvas = (Canvas)Parent!;
            var p = canvas.ScreenToCanvas(input.PointerPosition);
            var spark = Sparks.Get_ReadyObject();
            // Takes off half the spark's 36 by 36 size to centre it on the pointer: a press at
            // (100, 200) gives (82, 182).
            spark.X = p.X - 18; spark.Y = p.Y - 18;
            spark.Scale = 0.4f;
            spark.Alpha = 1f;
            spark.Show();
            World.Tweens.ScaleWidget(spark, 1.6f, 0.3f, Ease.OutCubic).SetRealTime();
            // Hiding the spark when its fade ends is what frees it in the pool; left shown, it
            // could not be reused and later presses would build more.
            World.Tweens.Fade(spark, 0f, 0.3f).SetRealTime().OnComplete(spark.Hide);
        }
        else if (input.PointerUp) IsPressedCursor = false;
    }
}
