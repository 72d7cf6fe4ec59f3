using Microsoft.Xna.Framework;
using Quillmarsh.Desktop.Drawing;

namespace Quillmarsh.Tests.Desktop;

/// <summary>
/// The interface batch leaves out triangles that cannot light a pixel (no pixel centre inside them or near
/// their edges). Dropping one that could would change a picture, so the cases at the edge of the rule matter.
/// </summary>
public class EmptyTriangleTests
{
    public static TheoryData<string, float[], bool> Cases => new()
    {
        // a sliver of a fringe between two rows of centres (y 10.5 and 11.5) lights nothing
        { "sliver between rows", [3f, 10.7f, 6f, 10.9f, 3f, 11.2f], false },
        { "tiny triangle inside one pixel, off its centre", [20.1f, 20.1f, 20.3f, 20.1f, 20.1f, 20.3f], false },
        { "tiny triangle around a centre", [20.4f, 20.4f, 20.7f, 20.45f, 20.45f, 20.7f], true },
        // a centre exactly on an edge is the rasteriser's to decide (top-left rule): kept
        { "centre on an edge", [10f, 10.5f, 12f, 10.5f, 11f, 10f], true },
        // a centre just outside, closer than the margin: kept, as the driver's rounding may take it in
        { "centre a hundredth of a pixel outside", [10f, 10.51f, 12f, 10.51f, 11f, 11.4f], true },
        { "centre a tenth of a pixel outside", [10f, 10.6f, 12f, 10.6f, 11f, 11.4f], false },
        // no area as given, along a row of centres: rounding may give it some, so it is kept
        { "flat along a row of centres", [10f, 10.5f, 11f, 10.5f, 12f, 10.5f], true },
        { "flat between rows", [10f, 10.8f, 11f, 10.8f, 12f, 10.8f], false },
        { "large triangle", [0f, 0f, 100f, 0f, 0f, 100f], true },
        { "either winding", [20.45f, 20.7f, 20.7f, 20.45f, 20.4f, 20.4f], true },
        { "not a number", [float.NaN, 0f, 1f, 1f, 0f, 1f], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_triangle_is_kept_exactly_when_it_may_light_a_pixel(string what, float[] p, bool kept)
    {
        var a = new Vector3(p[0], p[1], 0);
        var b = new Vector3(p[2], p[3], 0);
        var c = new Vector3(p[4], p[5], 0);
        Assert.True(Batch2D.MayLight(in a, in b, in c) == kept, $"{what}: expected {(kept ? "kept" : "dropped")}");
    }
}
