using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Enemies;

/// <summary>
/// A counter over an enemy: an icon with the seconds left above it (bleeding or time bomb). It keeps a
/// fixed world tilt so it faces the camera whichever way the enemy walks.
/// </summary>
public sealed class EnemyCounterGroup : SceneObject
{
    public const float FacingTilt = 32f;
    public readonly SceneObject IconSR;
    private int shownCount = int.MinValue;

    // the texts of whole seconds, made once per game so a ticking counter allocates nothing
    private static readonly string[] counts = BuildCounts(100);

    // made with the first group (while the pools are built), not at the first bomb of a battle
    static EnemyCounterGroup() { }

    private static string[] BuildCounts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public EnemyCounterGroup(World world, string name, SceneObject parent, Rgba iconColour, bool isBomb) : base(world, name, parent)
    {
        IconSR = new SceneObject(world, "IconSR", this)
        {
            Look = new Look
            {
                Shape = ShapeKind.Sphere, Color = iconColour, Size = isBomb ? new Vector3(0.15f) : new Vector3(0.11f, 0.15f, 0.11f),
                CaptionColor = Rgba.White, CaptionSize = 26f,
            },
        };
        if (isBomb)
        {
            _ = new SceneObject(world, "Fuse", IconSR)
            {
                Look = new Look { Shape = ShapeKind.Cylinder, Color = EnemyLooks.BombFuse, Unlit = true, Size = new Vector3(0.03f, 0.07f, 0.03f), Offset = new Vector3(0f, 0.09f, 0f) },
            };
        }
        else
        {
            // a drop: the point on top
            _ = new SceneObject(world, "Tip", IconSR)
            {
                Look = new Look { Shape = ShapeKind.Cone, Color = iconColour, Size = new Vector3(0.1f, 0.09f, 0.1f), Offset = new Vector3(0f, 0.08f, 0f) },
            };
        }
        SetActive(false);
    }

    /// <summary>The number shown, or null while hidden.</summary>
    public string? CountText => ActiveSelf ? IconSR.Look!.Caption : null;

    public void Set_Bleeding() => Open();

    public void Set_TimeBomb() => Open();

    private void Open()
    {
        IconSR.SetActive(true);
        Set_Count(10);
        Show();
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, FacingTilt * MathUtil.Deg2Rad);
    }

    /// <summary>Shows a whole number of seconds (changes the text only when the number changes).</summary>
    public void Set_Count(int seconds)
    {
        if (seconds == shownCount) return;
        shownCount = seconds;
        IconSR.Look!.Caption = (uint)seconds < (uint)counts.Length
            ? counts[seconds]
            : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Deactive() => Hide();
}
