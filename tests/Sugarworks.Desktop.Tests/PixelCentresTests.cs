/*
 * Checks the test that lets a triangle be skipped because it covers no pixel centre, and the
 * projection to pixels that goes with it. The theory feeds hand-made pixel-space triangles to the
 * static check, once as given and once shifted. The fact builds an instance from a camera and
 * viewport and projects known points through it.
 */
using System.Numerics;

namespace Sugarworks.Desktop.Tests;

/// <summary>Which triangles cover no pixel centre: the ones left out must be exactly those the rasteriser would not fill.</summary>
public class PixelCentresTests
{
    /// <summary>
    /// The last value is true when the triangle may be left out. Centres lie at half coordinates:
    /// the sliver's box holds (0.5, 0.5), but at x = 0.5 the sliver only spans y 0.225 to 0.25. An
    /// edge at x = 0.51 misses the centre by 0.01 and still expects false, so near misses count as
    /// covered.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, bool> Triangles() => new()
    {
        { "inside one pixel, clear of its centre", new(0.6f, 0.6f), new(0.95f, 0.6f), new(0.6f, 0.95f), true },
        { "over a centre", new(0.2f, 0.2f), new(0.9f, 0.3f), new(0.3f, 0.9f), false },
        { "a sliver whose box holds a centre it passes beside", new(0.0f, 0.0f), new(2.0f, 0.9f), new(2.0f, 1.0f), true },
        { "an edge through a centre", new(0.5f, 0.0f), new(0.5f, 1.0f), new(0.9f, 0.5f), false },
        { "just short of a centre, within the rasteriser's snapping", new(0.51f, 0.0f), new(0.51f, 1.0f), new(0.9f, 0.5f), false },
        { "wound the other way over a centre", new(0.3f, 0.9f), new(0.9f, 0.3f), new(0.2f, 0.2f), false },
        { "a line, no area", new(0.0f, 0.5f), new(1.0f, 0.5f), new(2.0f, 0.5f), true },
        { "large", new(-50f, -50f), new(300f, 0f), new(0f, 300f), false },
        { "a long thin one across many centres", new(0.0f, 3.7f), new(40.0f, 3.2f), new(40.0f, 3.21f), false },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void A_triangle_is_left_out_only_when_no_centre_lies_inside_it(string what, Vector2 a, Vector2 b, Vector2 c, bool none)
    {
        Assert.True(none == PixelCentres.CoversNoCentre(a, b, c), what);
        // Shifting by whole pixels changes nothing.
        var shift = new Vector2(7, -3);
        Assert.True(none == PixelCentres.CoversNoCentre(a + shift, b + shift, c + shift), what + ", shifted");
    }

    [Fact]
    public void Points_land_where_the_viewport_puts_them_and_nothing_is_judged_behind_the_eye()
    {
        // The aspect of 2 must match the 200 by 100 viewport, or the corner below would not land
        // on its edges.
        var view = new ViewProjection(new Vector3(0, 0, -10), Quaternion.Identity, 90, 2, 0.1f, 100);
        var centres = new PixelCentres(view.ViewProj, 200, 100);
        Assert.True(centres.Judged);
        Assert.True(centres.ToPixels(Vector3.Zero, centres.ViewProjection, out var middle));
        Assert.Equal(100f, middle.X, 3);
        Assert.Equal(50f, middle.Y, 3);
        // At 90° of view and distance 10, y = 10 is the top edge; x = 20 the side edge at aspect 2.
        Assert.True(centres.ToPixels(new Vector3(20, 10, 0), centres.ViewProjection, out var corner));
        // Only the distance from the middle is checked, so either direction of the axes passes.
        Assert.Equal(100f, MathF.Abs(corner.X - 100f), 2);
        Assert.Equal(50f, MathF.Abs(corner.Y - 50f), 2);
        // The eye is at z = -10 looking towards +z, so this point is 10 behind it.
        Assert.False(centres.ToPixels(new Vector3(0, 0, -20), centres.ViewProjection, out _));
        Assert.False(default(PixelCentres).Judged);
    }
}
