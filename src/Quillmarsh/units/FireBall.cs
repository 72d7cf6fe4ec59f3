/*
 * Gives the fire ball its glowing look and a sphere that detects enemies, kept off until its group
 * switches it on at landing. The group then scales itself up, carrying this child with it, and
 * enemies met meanwhile are passed back to the group, which deals the damage.
 */
using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Units;

/// <summary>The fire ball's body and burst volume; it hands the enemies it meets to its group.</summary>
public sealed class FireBall : GameObject
{
    public readonly FireBallGroup FireBallGroup;
    private bool volumeOn;

    public FireBall(Binder binder, FireBallGroup owner) : base(binder, "FireBall", owner)
    {
        FireBallGroup = owner;
        Layer = CarrierSettings.LayerIndex;
        CollidesWithLayers = CarrierSettings.EnemyMask;
        Look = new Look { Shape = ShapeKind.Sphere, Color = Rgba.Hex("#FF7A1A").WithAlpha(0.85f), Size = new Vector3(CarrierSettings.FireBallRadius * 2f), Unlit = true };
        _ = new SceneObject(World, "Core", this)
        {
            Look = new Look { Shape = ShapeKind.Sphere, Color = Rgba.Hex("#FFE08A"), Size = new Vector3(CarrierSettings.FireBallRadius * 1.1f), Unlit = true },
        };
    }

    public bool IsVolumeOn => volumeOn;

    internal void Set_Volume(bool on)
    {
        if (on == volumeOn) return;
        volumeOn = on;
        if (on) SetSphereCollider(CarrierSettings.FireBallRadius);
        else RemoveCollider();
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (volumeOn && other is Enemy e) FireBallGroup.OnFireBallEnter(e);
    }

    /// <summary>
    /// Hiding closes the volume, so a ball shown again has no collider until the group opens it.
    /// </summary>
    protected override void OnHide() => Set_Volume(false);
}
