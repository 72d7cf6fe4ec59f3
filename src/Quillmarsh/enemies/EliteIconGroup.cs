using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Enemies;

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
