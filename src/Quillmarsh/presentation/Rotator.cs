using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>Turns an object about its forward axis by a number of degrees every frame (not every second).</summary>
public sealed class Rotator : SceneObject, IUpdatable
{
    public readonly SceneObject TR;
    public float Speed;
    public bool IsTurnLeft;
    public bool StartRandom;
    private readonly Random random;

    public Rotator(SceneObject target, float speed, bool isTurnLeft = false, bool startRandom = false, Random? random = null) : base(target.World, "Rotator", target)
    {
        TR = target;
        Speed = speed == 0f ? 1f : speed;
        IsTurnLeft = isTurnLeft;
        StartRandom = startRandom;
        this.random = random ?? new Random(target.World.Seed ^ 0x707);
        if (ActiveInHierarchy) OnShow();
    }

    protected override void OnShow()
    {
        if (StartRandom) TR.LocalRotation = TR.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)random.NextDouble() * MathF.PI * 2f);
    }

    public void Update()
    {
        float deg = IsTurnLeft ? Speed : -Speed;
        TR.LocalRotation = TR.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathUtil.Deg2Rad);
    }
}
