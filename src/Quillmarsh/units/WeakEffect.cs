/*
 * Counts a unit's weakness down and tells the unit when it is over. Set_Weak binds the owner and
 * starts the count, Update runs it down, and at zero the owner's OnEndWeak is called. A null Owner
 * means the mark is idle and Update does nothing. Deactive ends the mark early, without that call.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>The weakness mark: a purple web over the unit with its countdown, 10 s from the curse.</summary>
public sealed class WeakEffect : GameObject, IUpdatable
{
    /// <summary>Hundredths of a second.</summary>
    public const float StartDuration = 1000f;

    public readonly SceneObject TimeText;
    public float Duration;
    public UnitBase? Owner;
    private readonly Look timeLook;
    private int shownHundredths = -1;

    public WeakEffect(Binder binder, SceneObject parent) : base(binder, "WeakEffect", parent)
    {
        var web = new SceneObject(World, "Web", this)
        {
            Look = new Look { Shape = ShapeKind.Ring, Color = Rgba.Hex("#9B5DE5").WithAlpha(0.8f), Size = new Vector3(0.5f, 1f, 0.5f), RingWidth = 0.12f, Unlit = true },
            LocalPosition = new Vector3(0f, 0.5f, 0f),
            LocalEulerAngles = new Vector3(90f, 0f, 0f),
        };
        _ = new SceneObject(World, "WebCross", web)
        {
            Look = new Look { Shape = ShapeKind.Ring, Color = Rgba.Hex("#C7A4FF").WithAlpha(0.8f), Size = new Vector3(0.26f, 1f, 0.26f), RingWidth = 0.2f, Unlit = true },
        };
        TimeText = new SceneObject(World, "TimeText", this)
        {
            Look = timeLook = new Look { CaptionColor = Rgba.Hex("#E2CCFF"), CaptionSize = 26f },
            LocalPosition = new Vector3(0f, 0.85f, 0f),
        };
        SetActive(false);
    }

    public void Set_Weak(UnitBase unit)
    {
        Duration = StartDuration;
        Owner = unit;
        Position = unit.Position;
        // No running countdown shows -1, so the first Set_Label writes the caption whatever number
        // the last curse stopped at.
        shownHundredths = -1;
        Show();
        Set_Label();
    }

    public void Update()
    {
        if (Owner == null) return;
        // The count is in hundredths, so a step of 0.02 s takes 2 off the 1000.
        Duration -= 100f * World.Clock.DeltaTime;
        if (Duration <= 0f)
        {
            timeLook.Caption = null;
            var owner = Owner;
            // Cleared before the call, so that an owner who sets a new weakness inside OnEndWeak
            // does not have it wiped on return.
            Owner = null;
            owner.OnEndWeak();
            return;
        }
        Set_Label();
    }

    /// <summary>Whole seconds and hundredths; the text changes only when the number does.</summary>
    private void Set_Label()
    {
        // rounded up, so a summed 59.999... steps still read as the whole second it is
        int h = (int)MathF.Ceiling(Duration - 1e-3f);
        if (h == shownHundredths) return;
        shownHundredths = h;
        // 1000 reads "10.00" and 905 reads "9.05"; the two-digit format keeps the zero.
        timeLook.Caption = (h / 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + (h % 100).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    public string? Caption => timeLook.Caption;

    public void Deactive()
    {
        Owner = null;
        Hide();
    }
}
