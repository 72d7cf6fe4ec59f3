using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Enemies;

/// <summary>
/// The thin health bar over an enemy's head: a dark back and a fill that shrinks from the right, green
/// when healthy through yellow to red. It shows only while the enemy is hurt.
/// </summary>
public sealed class HPGauge : SceneObject
{
    public readonly SceneObject Back;
    public readonly SceneObject FillSR;
    /// <summary>The fill's size as the bar draws it: (rate, 0.15).</summary>
    public Vector2 FillSize { get; private set; } = new(1f, 0.15f);
    public float Rate { get; private set; } = 1f;

    public HPGauge(World world, SceneObject parent, float width) : base(world, "HPGauge", parent)
    {
        LocalScale = new Vector3(width);
        Back = new SceneObject(world, "Back", this)
        {
            Look = new Look { Shape = ShapeKind.Box, Color = EnemyLooks.BarBack, Unlit = true, Size = new Vector3(1.06f, 0.13f, 0.1f) },
        };
        FillSR = new SceneObject(world, "FillSR", this)
        {
            Look = new Look { Shape = ShapeKind.Box, Color = EnemyLooks.BarHigh, Unlit = true },
        };
        UpdateGauge(1f);
    }

    /// <summary>Shows the rate; a rate below 0 counts as 0, and the bar hides again at 1 (full health).</summary>
    public void UpdateGauge(float rate)
    {
        if (rate < 0f) rate = 0f;
        Rate = rate;
        FillSize = new Vector2(rate, 0.15f);
        var look = FillSR.Look!;
        // the fill keeps its left end where the bar begins
        // a hair proud of the back towards the camera, so the fill always draws over it
        look.Size = new Vector3(rate, FillSize.Y * 0.6f, FillSize.Y * 0.6f);
        look.Offset = new Vector3((rate - 1f) * 0.5f, 0.012f, -0.012f);
        look.Color = EnemyLooks.BarColor(rate);
        SetActive(rate < 1f);
    }
}

/// <summary>
/// An elite's marks: a spiked ring at its feet and, above its head, the elite star, or while it casts
/// the ice cube or the purple web of the curse it is casting.
/// </summary>
public sealed class EliteIconGroup : SceneObject
{
    public readonly SceneObject EliteIconSR;
    public readonly SceneObject IceCastingIcon;
    public readonly SceneObject WebCastingIcon;
    public readonly SceneObject SpikedRing;
    private readonly SceneObject icons;

    public EliteIconGroup(World world, SceneObject parent) : base(world, "EliteIconGroup", parent)
    {
        SpikedRing = new SceneObject(world, "SpikedRing", this)
        {
            Look = new Look { Shape = ShapeKind.Ring, Color = EnemyLooks.EliteRing, Unlit = true, RingWidth = 0.18f, Size = new Vector3(1.35f, 1f, 1.35f) },
        };
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var spike = new SceneObject(world, "Spike" + i, SpikedRing)
            {
                Look = new Look { Shape = ShapeKind.Wedge, Color = EnemyLooks.EliteRing, Size = new Vector3(0.16f, 0.05f, 0.24f) },
                LocalEulerAngles = new Vector3(0f, a, 0f),
            };
            spike.LocalPosition = Vector3.Transform(new Vector3(0f, 0.02f, 0.74f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathUtil.Deg2Rad));
        }
        icons = new SceneObject(world, "Icons", this);
        EliteIconSR = new SceneObject(world, "EliteIconSR", icons)
        {
            Look = new Look { Shape = ShapeKind.Gem, Color = EnemyLooks.EliteStar, Size = new Vector3(EnemyLooks.EliteStarSize * 0.8f, EnemyLooks.EliteStarSize, EnemyLooks.EliteStarSize * 0.8f) },
        };
        IceCastingIcon = new SceneObject(world, "IceCastingIcon", icons)
        {
            Look = new Look { Shape = ShapeKind.Box, Color = EnemyLooks.IceIcon.WithAlpha(0.85f), Size = new Vector3(0.17f) },
            LocalEulerAngles = new Vector3(20f, 45f, 0f),
        };
        WebCastingIcon = new SceneObject(world, "WebCastingIcon", icons)
        {
            Look = new Look { Shape = ShapeKind.Ring, Color = EnemyLooks.WebIcon, Unlit = true, RingWidth = 0.45f, Size = new Vector3(0.26f, 1f, 0.26f) },
            LocalEulerAngles = new Vector3(-60f, 0f, 0f),
        };
    }

    /// <summary>Fits the ring to the model's size and puts the icons over the health bar.</summary>
    public void Fit(float modelScale)
    {
        SpikedRing.LocalScale = new Vector3(modelScale);
        SpikedRing.LocalPosition = new Vector3(0f, 0.01f, 0f);
        icons.LocalPosition = new Vector3(0f, modelScale + 0.72f, 0f);
    }

    /// <summary>Shown for elites only, with the casting icons off.</summary>
    public void Init(bool isOn)
    {
        SetActive(isOn);
        Set_Casting(false, true);
    }

    /// <summary>While casting: the ice cube or the web; otherwise the elite star.</summary>
    public void Set_Casting(bool isOn, bool isIce)
    {
        IceCastingIcon.SetActive(isOn && isIce);
        WebCastingIcon.SetActive(isOn && !isIce);
        EliteIconSR.SetActive(!isOn);
    }
}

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
