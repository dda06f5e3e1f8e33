using System.Numerics;
using Sugarworks.Desktop.Ui;

namespace Sugarworks.Desktop.Tests;

/// <summary>The arrow at the screen's border: shown only for a goal out of view, standing on the border that way and pointing at it.</summary>
public class EdgeArrowTests
{
    const float W = 1280, H = 720;
    static readonly Vector2 Area = new(W, H);
    static readonly ViewProjection AtOrigin = new(Vector3.Zero, Quaternion.Identity, 60, W / H, 0.3f, 200);

    [Fact]
    public void A_goal_in_view_or_none_gets_no_arrow()
    {
        Assert.False(EdgeArrow.Place(new Vector3(1, 0, 10), AtOrigin, Area, 1f, out _, out _));
        Assert.False(EdgeArrow.Place(null, AtOrigin, Area, 1f, out _, out _));
    }

    // Off to a side in front, or behind the eye (where the projection mirrors): the arrow still points the way to turn.
    [Theory]
    [InlineData(40f, 0f, 10f, 1f, 0f)]
    [InlineData(-40f, 0f, 10f, -1f, 0f)]
    [InlineData(0f, 30f, 10f, 0f, -1f)]
    [InlineData(0f, -30f, 10f, 0f, 1f)]
    [InlineData(-6f, 0f, -10f, -1f, 0f)]
    [InlineData(0f, -8f, -10f, 0f, 1f)]
    public void A_goal_out_of_view_gets_an_arrow_on_that_border_pointing_to_it(float x, float y, float z, float wayX, float wayY)
    {
        Assert.True(EdgeArrow.Place(new Vector3(x, y, z), AtOrigin, Area, 1f, out var centre, out var way));
        Assert.True(Vector2.Dot(way, new Vector2(wayX, wayY)) > 0.95f, $"points {way}");
        // On that border, inside the screen.
        var disc = EdgeArrow.Bounds(centre, 1f);
        Assert.True(disc.X >= 0 && disc.Y >= 0 && disc.X + disc.Width <= W && disc.Y + disc.Height <= H, $"disc at {centre}");
        if (wayX > 0) Assert.True(centre.X > W - 60);
        if (wayX < 0) Assert.True(centre.X < 60);
        if (wayY > 0) Assert.True(centre.Y > H - 60);
        if (wayY < 0) Assert.True(centre.Y < 60);
    }
}
