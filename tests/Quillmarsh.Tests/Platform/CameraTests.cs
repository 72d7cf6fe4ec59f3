/*
 * Checks that a camera's conversions between world points, screen pixels and ground points agree
 * with each other and with its lens settings. Random cameras go from pixel to ray and back, and
 * from point to pixel to ray, while fixed cameras pin down values that can be worked out by hand.
 * The last test changes a camera on a parent rig at random and compares its kept view-projection
 * with a fresh product. Make and AnyCamera build the cameras for the other tests, each in a World
 * of its own.
 */
using System.Numerics;
using CsCheck;
using Quillmarsh.Platform;

namespace Quillmarsh.Tests.PlatformTests;

public class CameraTests
{
    /// <summary>
    /// Both lens sizes are set whatever the mode, so a test can pick ortho without other setup.
    /// With the default viewport the middle pixel is (540, 960), which several tests write out.
    /// </summary>
    private static Camera Make(bool ortho, Vector3 pos, Vector3 euler, float width = 1080, float height = 1920)
    {
        var w = new World(1);
        return new Camera(w)
        {
            IsOrthographic = ortho,
            OrthographicSize = 6f,
            FieldOfView = 50f,
            ViewportWidth = width,
            ViewportHeight = height,
            LocalPosition = pos,
            LocalEulerAngles = euler,
        };
    }

    private static readonly Gen<Camera> AnyCamera = Gen.Select(
        Gen.Bool,
        Gen.Select(Gen.Float[-10f, 10f], Gen.Float[0f, 20f], Gen.Float[-10f, 10f], (x, y, z) => new Vector3(x, y, z)),
        Gen.Select(Gen.Float[-80f, 80f], Gen.Float[0f, 360f], Gen.Float[-30f, 30f], (x, y, z) => new Vector3(x, y, z)),
        Gen.Float[320f, 2560f], Gen.Float[320f, 2560f],
        (ortho, pos, euler, width, height) => Make(ortho, pos, euler, width, height));

    [Fact]
    public void A_point_on_the_ray_through_a_pixel_maps_back_to_that_pixel()
    {
        Gen.Select(AnyCamera, Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Float[1f, 80f]).Sample((cam, fx, fy, along) =>
        {
            var pixel = new Vector2(fx * cam.ViewportWidth, fy * cam.ViewportHeight);
            var ray = cam.ScreenPointToRay(pixel);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            var back = cam.WorldToScreen(ray.Origin + ray.Direction * along);
            Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.05f, $"{pixel} came back as {back}");
            // Depth after projection runs from 0 to 1 between the clip planes, so the distances
            // drawn for along have to stay inside them.
            Assert.InRange(back.Z, 0f, 1f);
        });
    }

    [Fact]
    public void The_ray_through_the_pixel_of_a_point_in_view_passes_through_the_point()
    {
        Gen.Select(AnyCamera, Gen.Float[-0.4f, 0.4f], Gen.Float[-0.4f, 0.4f], Gen.Float[2f, 60f]).Sample((cam, sx, sy, depth) =>
        {
            // The sideways offset grows with depth, which keeps the point at a constant angle from
            // the axis: sx 0.4 at depth 10 lies 2 units to the right.
            var target = cam.Position + cam.Forward * depth + cam.Right * sx * depth * 0.5f + cam.Up * sy * depth * 0.5f;
            var s = cam.WorldToScreen(target);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toTarget = target - ray.Origin;
            // With a unit direction, the length of the cross product is the distance from the
            // point to the ray's line. It is the same for a point behind the camera, which is why
            // the dot product is checked as well.
            float missBy = Vector3.Cross(toTarget, ray.Direction).Length();
            Assert.True(missBy < 2e-3f * (1 + toTarget.Length()), $"the ray misses {target} by {missBy}");
            Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0, "the point lies ahead of the camera");
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_middle_of_the_viewport_looks_along_the_cameras_forward(bool ortho)
    {
        var cam = Make(ortho, new Vector3(1, 8, -6), new Vector3(55, 20, 0));
        var ray = cam.ScreenPointToRay(new Vector2(540, 960));
        Steps.AssertClose(cam.Forward, ray.Direction);
        // the middle ray starts on the camera's axis
        Assert.True(Vector3.Cross(ray.Origin - cam.Position, cam.Forward).Length() < 1e-3f);
    }

    [Fact]
    public void An_orthographic_camera_shows_its_size_from_the_middle_to_the_top_edge()
    {
        var cam = Make(true, new Vector3(0, 10, 0), new Vector3(90, 0, 0), 1000, 2000);
        // Screen Y counts down from the top, so (500, 0) is the middle of the top edge. The half
        // width follows from the viewport's shape: 6 × 1000 / 2000 = 3.
        Assert.True(cam.ScreenToGround(new Vector2(500, 0), 0f, out var top));
        Assert.True(cam.ScreenToGround(new Vector2(1000, 1000), 0f, out var right));
        // looking straight down with +Z up the screen: the top edge is 6 units ahead, the right edge 3 to the side
        Steps.AssertClose(new Vector3(0, 0, 6), top, 1e-3f);
        Steps.AssertClose(new Vector3(3, 0, 0), right, 1e-3f);
    }

    [Fact]
    public void A_perspective_camera_sees_half_its_field_of_view_above_the_middle()
    {
        var cam = Make(false, Vector3.Zero, Vector3.Zero);
        // The field of view is measured vertically: half of 50 degrees puts the point about 4.66
        // units up at depth 10, which lands on the top edge, Y = 0.
        float half = cam.FieldOfView / 2f * MathUtil.Deg2Rad;
        var s = cam.WorldToScreen(new Vector3(0, MathF.Tan(half) * 10f, 10f));
        Assert.Equal(540f, s.X, 2);
        Assert.Equal(0f, s.Y, 2);
    }

    [Fact]
    public void The_ground_under_the_middle_of_a_tilted_camera_is_where_its_axis_meets_it()
    {
        var cam = Make(false, new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        Assert.True(cam.ScreenToGround(new Vector2(540, 960), 0f, out var p));
        Steps.AssertClose(Vector3.Zero, p, 1e-3f);
        // From height 10 the axis drops one unit for each unit forward, so it meets height 2 after
        // 8, at Z = -10 + 8 = -2.
        Assert.True(cam.ScreenToGround(new Vector2(540, 960), 2f, out var raised));
        Steps.AssertClose(new Vector3(0, 2, -2), raised, 1e-3f);
        // looking up at the sky, the ground is never reached
        var skyward = Make(false, new Vector3(0, 10, 0), new Vector3(-45, 0, 0));
        Assert.False(skyward.ScreenToGround(new Vector2(540, 960), 0f, out _));
    }

    [Fact]
    public void A_lens_shift_moves_the_picture_without_moving_the_camera()
    {
        var cam = Make(true, new Vector3(0, 10, 0), new Vector3(90, 0, 0), 1000, 2000);
        var before = cam.WorldToScreen(Vector3.Zero);
        // The shift is a fraction of the viewport: 0.1 × 1000 = 100 pixels right and 0.2 × 2000 =
        // 400 pixels down.
        cam.LensShift = new Vector2(0.1f, 0.2f);
        var after = cam.WorldToScreen(Vector3.Zero);
        Assert.Equal(before.X + 100f, after.X, 2);
        Assert.Equal(before.Y + 400f, after.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(after.X, after.Y));
        Assert.True(cam.ScreenToGround(new Vector2(after.X, after.Y), 0f, out var ground));
        Steps.AssertClose(Vector3.Zero, ground, 1e-3f);
        Steps.AssertClose(-Vector3.UnitY, ray.Direction);
    }

    [Fact]
    public void The_kept_view_projection_follows_every_move_of_the_camera_its_parent_and_its_lens()
    {
        var w = new World(1);
        var rig = new SceneObject(w, "Rig");
        var cam = new Camera(w, "Cam", rig) { LocalPosition = new Vector3(0, 10, -8), LocalEulerAngles = new Vector3(50, 0, 0) };
        // The fixed seed repeats the same run of changes. The matrix is read after each one, so a
        // change that failed to refresh it shows up in that round.
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            switch (rng.Next(10))
            {
                case 0: cam.LocalPosition += new Vector3(rng.Next(-2, 3), 0, 0.5f); break;
                case 1: rig.LocalEulerAngles = new Vector3(0, rng.Next(-40, 40), 0); break;
                case 2: cam.FieldOfView = 30f + rng.Next(40); break;
                case 3: cam.IsOrthographic = !cam.IsOrthographic; break;
                case 4: cam.OrthographicSize = 3f + rng.Next(8); break;
                case 5: cam.ViewportWidth = 600 + rng.Next(800); break;
                case 6: cam.LensShift = new Vector2(rng.Next(-2, 3) * 0.1f, 0f); break;
                case 7: cam.NearClip = rng.Next(2) == 0 ? 0.1f : 0.3f; cam.FarClip = 100f + rng.Next(200); break;
                case 8: cam.LocalEulerAngles = new Vector3(40 + rng.Next(20), 0, 0); break; // a turn on the spot
                default: break; // nothing moved: the kept matrix answers
            }
            var fresh = cam.View * cam.Projection;
            // The comparison has no tolerance, so the kept matrix must match the fresh product bit
            // for bit in value, not just nearly.
            Assert.Equal(fresh, cam.ViewProjection);
            var p = new Vector3(rng.Next(-5, 6), 0, rng.Next(-5, 6));
            var clip = Vector4.Transform(new Vector4(p, 1f), fresh);
            Assert.Equal(clip.Z / clip.W, cam.WorldToScreen(p).Z);
        }
    }
}
