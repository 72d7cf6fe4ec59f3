/*
 * Turns a target object a little on every update, as a child of that target. Each showing draws a
 * new speed and, if asked, a random pose and axis; Update then applies that speed until the next
 * showing.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>Spins an object about a direction at a speed picked from a small spread each time it is shown.</summary>
public sealed class ObjectRotator : SceneObject, IUpdatable
{
    public readonly SceneObject TargetTR;
    public float RotateSpeed = 1f;
    public float SpeedSpectrum = 0.1f;
    public bool IsRandomDirection;
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>
    /// Degrees per Update call; no delta time enters the step.
    /// </summary>
    public float CurrentSpeed { get; private set; }
    private readonly Random random;

    public ObjectRotator(SceneObject target, float rotateSpeed = 1f, float speedSpectrum = 0.1f, bool isRandomDirection = false, Random? random = null)
        : base(target.World, "ObjectRotator", target)
    {
        TargetTR = target;
        RotateSpeed = rotateSpeed;
        SpeedSpectrum = speedSpectrum;
        IsRandomDirection = isRandomDirection;
        // Seeded from the world, so rotators given no generator of their own draw the same
        // sequence within one world.
        this.random = random ?? new Random(target.World.Seed ^ 0x808);
        if (ActiveInHierarchy) OnShow();
    }

    private float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    protected override void OnShow()
    {
        if (IsRandomDirection)
        {
            TargetTR.LocalEulerAngles = new Vector3(Range(0, 360), Range(0, 360), Range(0, 360));
            // each component from 0 to 360, so the axis always lies in the positive octant
            Direction = new Vector3(Range(0, 360), Range(0, 360), Range(0, 360));
        }
        // With the defaults 1 and 0.1 this falls between 0.9 and 1.1.
        CurrentSpeed = Range(RotateSpeed * (1f - SpeedSpectrum), RotateSpeed * (1f + SpeedSpectrum));
    }

    public void Update()
    {
        // A zero axis has no direction, and normalizing it would put NaN into the target's
        // rotation.
        if (Direction.LengthSquared() < 1e-12f) return;
        // The new turn stands on the left, so it applies after the existing rotation and the axis
        // is read in the parent's space, not the target's own.
        TargetTR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Direction), CurrentSpeed * MathUtil.Deg2Rad) * TargetTR.LocalRotation;
    }
}
