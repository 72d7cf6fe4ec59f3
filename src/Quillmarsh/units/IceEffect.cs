/*
 * Shows the ice over a frozen unit and counts down its HP as touches arrive. Set_Ice resets the
 * block and places it on the unit; OnTouch subtracts HP and, at zero, only reports to the owner.
 * The shards, the sound and the delayed hide all happen in Deactive. The isBreaking flag links
 * these: it blocks further touches from the break until the next Set_Ice.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Units;

/// <summary>
/// The ice block on a frozen unit: a pale see-through block with its HP above it. The unit melts it by
/// itself; a tap takes 100 at once. When it breaks it bursts into shards and is gone a second later.
/// </summary>
public sealed class IceEffect : GameObject
{
    public const float StartHP = 100f;
    public const float GrowDuration = 0.2f;

    public readonly SceneObject HpText;
    public float HP;
    public readonly TimedEffect PS;
    public readonly SceneObject MR;
    public UnitBase? Owner;
    private readonly Wait outroWait = Wait.Seconds(1f);
    private readonly Look hpLook;
    private bool isBreaking;

    // the block's HP only ever shows whole numbers from 0 to 100
    private static readonly string[] HpTexts = Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public IceEffect(Binder binder, SceneObject parent) : base(binder, "IceEffect", parent)
    {
        MR = new SceneObject(World, "MR", this)
        {
            Look = new Look { Shape = ShapeKind.Box, Color = Rgba.Hex("#BDEFFF").WithAlpha(0.55f), Size = new Vector3(0.46f, 0.62f, 0.46f), Offset = new Vector3(0f, 0.31f, 0f) },
        };
        HpText = new SceneObject(World, "HpText", this)
        {
            Look = hpLook = new Look { CaptionColor = Rgba.Hex("#DFF8FF"), CaptionSize = 26f },
            LocalPosition = new Vector3(0f, 0.85f, 0f),
        };
        PS = new TimedEffect(World, "BreakPS", EffectStyles.Sparkle with { Color = Rgba.Hex("#CFF4FF"), Shape = ShapeKind.Gem }, this);
        PS.SetActive(false);
        SetActive(false);
    }

    public void Set_Ice(UnitBase unit)
    {
        HP = StartHP;
        isBreaking = false;
        Set_Label();
        HpText.SetActive(true);
        LocalScale = Vector3.Zero;
        MR.SetActive(true);
        Owner = unit;
        Position = unit.Position;
        Show();
        World.Tweens.Scale(this, Vector3.One, GrowDuration);
    }

    public void OnTouch(float unitDefrostPower)
    {
        if (isBreaking || !ActiveInHierarchy) return;
        HP -= unitDefrostPower;
        Set_Label();
        if (HP <= 0f)
        {
            // Set before the call, so a touch arriving while the owner reacts cannot report the
            // break twice.
            isBreaking = true;
            Owner?.OnIceBreak();
        }
    }

    /// <summary>
    /// Rounds up, so 0.4 HP still reads 1 and 0 appears only once the block is spent; the clamp
    /// keeps a last touch that leaves -20 inside the table.
    /// </summary>
    private void Set_Label() => hpLook.Caption = HpTexts[Math.Clamp((int)MathF.Ceiling(HP), 0, 100)];

    public bool IsBreaking => isBreaking;

    public void Deactive()
    {
        isBreaking = true;
        Owner = null;
        // A block already out of view skips the burst and its sound.
        if (!ActiveInHierarchy) { Hide(); return; }
        World.Tweens.Kill(this);
        // The growth may have been cut short, so full scale is restored for the shards, which are
        // a child of this object.
        LocalScale = Vector3.One;
        HpText.SetActive(false);
        MR.SetActive(false);
        PS.Play(Position + new Vector3(0f, 0.3f, 0f));
        Binder.SoundManager.PlaySFX(SFXType.OnIceBreaking);
        StartRoutine("Outro", Outro());
    }

    private IEnumerator Outro()
    {
        yield return outroWait;
        Hide();
    }
}
