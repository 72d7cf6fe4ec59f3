using System.Numerics;
using System.Runtime.Intrinsics;

namespace Quillmarsh.Platform;

/// <summary>
/// A camera on a scene object. Left-handed like the world: it looks along its own +Z. Screen points are in
/// pixels of the viewport it draws into, (0, 0) at the top left.
/// </summary>
public sealed class Camera : SceneObject
{
    public bool IsOrthographic;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;
    public float ViewportWidth = 1080f;
    public float ViewportHeight = 1920f;
    /// <summary>Shifts the projection centre on screen, in viewport fractions (-0.5..0.5), without moving the camera.</summary>
    public Vector2 LensShift;

    public Camera(World world, string name = "Camera", SceneObject? parent = null) : base(world, name, parent) { }

    public float Aspect => ViewportHeight <= 0 ? 1f : ViewportWidth / ViewportHeight;

    public Matrix4x4 View => ViewAt(Position, Rotation);

    private static Matrix4x4 ViewAt(Vector3 pos, Quaternion rot)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        return Matrix4x4.CreateLookAtLeftHanded(pos, pos + fwd, up);
    }

    public Matrix4x4 Projection
    {
        get
        {
            Matrix4x4 p = IsOrthographic
                ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
                : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);
            if (LensShift != Vector2.Zero)
                p *= Matrix4x4.CreateTranslation(LensShift.X * 2f, -LensShift.Y * 2f, 0f);
            return p;
        }
    }

    /// <summary>
    /// View times projection. Every damage number asks for it, so it is kept until the camera moves or a
    /// lens setting changes; the settings are compared bit for bit, so the kept matrix is exactly the one
    /// that working it out again would give.
    /// </summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var pos = Position;
            var rot = Rotation;
            var key = new LensKey(pos, rot, IsOrthographic, OrthographicSize, FieldOfView, NearClip, FarClip,
                ViewportWidth, ViewportHeight, LensShift);
            if (hasViewProjection && key.SameAs(in viewProjectionKey)) return viewProjection;
            viewProjection = ViewAt(pos, rot) * Projection;
            viewProjectionKey = key;
            hasViewProjection = true;
            return viewProjection;
        }
    }

    private Matrix4x4 viewProjection;
    private LensKey viewProjectionKey;
    private bool hasViewProjection;

    private readonly struct LensKey
    {
        private readonly Vector3 pos;
        private readonly Quaternion rot;
        private readonly Vector4 lens;      // orthographic size, field of view, near and far
        private readonly Vector4 viewport;  // width, height and the lens shift
        private readonly bool ortho;

        public LensKey(Vector3 pos, Quaternion rot, bool ortho, float size, float fov, float near, float far,
            float width, float height, Vector2 shift)
        {
            this.pos = pos;
            this.rot = rot;
            this.ortho = ortho;
            lens = new Vector4(size, fov, near, far);
            viewport = new Vector4(width, height, shift.X, shift.Y);
        }

        // bit for bit, so -0 against 0 or a NaN works the matrix out again as it always did
        public bool SameAs(in LensKey o) =>
            ortho == o.ortho && Bits(pos.AsVector128()) == Bits(o.pos.AsVector128()) && Bits(rot.AsVector128()) == Bits(o.rot.AsVector128())
            && Bits(lens.AsVector128()) == Bits(o.lens.AsVector128()) && Bits(viewport.AsVector128()) == Bits(o.viewport.AsVector128());

        private static Vector128<uint> Bits(Vector128<float> v) => v.AsUInt32();
    }

    /// <summary>World point to screen pixels; Z is the depth in 0..1 (behind the camera when outside).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * ViewportWidth, (0.5f - ndc.Y * 0.5f) * ViewportHeight, ndc.Z);
    }

    /// <summary>
    /// The ray from the camera through a screen pixel: unit length, starting on the near plane. Worked out
    /// from the lens rather than by inverting the projection, which loses precision far from the camera.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / ViewportWidth * 2f - 1f - LensShift.X * 2f;
        float ny = 1f - screen.Y / ViewportHeight * 2f + LensShift.Y * 2f;
        var rot = Rotation;
        var pos = Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        if (IsOrthographic)
        {
            float halfH = OrthographicSize, halfW = halfH * Aspect;
            return new Ray(pos + right * (nx * halfW) + up * (ny * halfH) + fwd * NearClip, fwd);
        }
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var dir = Vector3.Normalize(fwd + right * (nx * tan * Aspect) + up * (ny * tan));
        return new Ray(pos + dir * (NearClip / Vector3.Dot(dir, fwd)), dir);
    }

    /// <summary>Where the ray through a screen pixel meets the horizontal plane at height y.</summary>
    public bool ScreenToGround(Vector2 screen, float y, out Vector3 point)
    {
        var ray = ScreenPointToRay(screen);
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = (y - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }
}
