using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

/// <summary>A scene object that writes what happens to it ("a+b" enter, "a-b" leave, "a:show", "a:hide") into a shared log.</summary>
internal sealed class Probe : SceneObject
{
    private readonly List<string> log;

    public Probe(World world, string name, List<string> log, SceneObject? parent = null) : base(world, name, parent) { this.log = log; }

    public Action<SceneObject>? OnEnter;
    public int Destroyed;

    protected override void OnShow() => log.Add(Name + ":show");
    protected override void OnHide() => log.Add(Name + ":hide");
    protected override void OnDestroyed() => Destroyed++;

    public override void OnTriggerEnter(SceneObject other)
    {
        log.Add(Name + "+" + other.Name);
        OnEnter?.Invoke(other);
    }

    public override void OnTriggerExit(SceneObject other) => log.Add(Name + "-" + other.Name);
}

internal static class Steps
{
    public static void Run(this World w, int steps)
    {
        for (int i = 0; i < steps; i++) w.Step();
    }

    /// <summary>Records the frame on which the routine passes each of its waits.</summary>
    public static IEnumerator Marks(Clock clock, List<long> frames, params object?[] waits)
    {
        frames.Add(clock.FrameCount);
        foreach (var w in waits)
        {
            yield return w;
            frames.Add(clock.FrameCount);
        }
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Two rotations are the same turn when they take each axis to the same place (a tolerance of 1e-3 is
    /// about a twentieth of a degree; comparing quaternions directly hides errors of a degree or more).
    /// </summary>
    public static bool SameTurn(Quaternion a, Quaternion b, float tolerance = 1e-3f) =>
        Vector3.Distance(Vector3.Transform(Vector3.UnitX, a), Vector3.Transform(Vector3.UnitX, b)) <= tolerance
        && Vector3.Distance(Vector3.Transform(Vector3.UnitY, a), Vector3.Transform(Vector3.UnitY, b)) <= tolerance
        && Vector3.Distance(Vector3.Transform(Vector3.UnitZ, a), Vector3.Transform(Vector3.UnitZ, b)) <= tolerance;
}
