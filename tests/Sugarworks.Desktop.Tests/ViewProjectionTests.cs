/*
 * Checks ViewProjection in both directions: world points to pixels, and pixels back to rays, along
 * with the horizon row, the scale at a depth and the frustum test. Expected values come from
 * simple geometry or from projecting a point with the same view. Screen rows count downwards from
 * the top, so higher in the world means a smaller row.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

public class ViewProjectionTests
{
    const float W = 1280, H = 720;
    /// <summary>
    /// The 60° is the vertical angle, so the picture's scale is 360 / tan 30°, about 623.5 pixels
    /// for one unit at depth one. At depth 10 the view reaches about 10.3 units to either side and
    /// 5.8 up and down.
    /// </summary>
    static readonly ViewProjection AtOrigin = new(Vector3.Zero, Quaternion.Identity, 60, W / H, 0.3f, 200);

    [Fact]
    public void A_camera_looking_along_plus_z_sees_plus_x_on_the_right_and_plus_y_at_the_top()
    {
        Assert.True(AtOrigin.WorldToScreen(new Vector3(0, 0, 10), W, H, out var centre, out float depth));
        Assert.Equal(new Vector2(W / 2, H / 2), centre);
        Assert.Equal(10, depth, 3);
        Assert.True(AtOrigin.WorldToScreen(new Vector3(2, 0, 10), W, H, out var right, out _));
        Assert.True(AtOrigin.WorldToScreen(new Vector3(0, 2, 10), W, H, out var up, out _));
        // Two units at depth 10 come to about 125 pixels, so a margin of 50 checks the direction
        // without pinning the scale.
        Assert.True(right.X > W / 2 + 50, $"+X should be right of centre, got {right}");
        Assert.True(up.Y < H / 2 - 50, $"+Y should be above centre (smaller row), got {up}");
        // A point behind the camera must be refused, as dividing by its negative depth would
        // otherwise mirror it into the picture.
        Assert.False(AtOrigin.WorldToScreen(new Vector3(0, 0, -5), W, H, out _, out _));
    }

    [Fact]
    public void A_camera_turned_to_look_at_a_point_puts_it_in_the_middle_and_keeps_up_up()
    {
        var eye = new Vector3(3, 12, -14);
        var target = new Vector3(-2, 0, 4);
        var view = new ViewProjection(eye, Rotations.LookRotation(target - eye), 40, W / H, 0.3f, 200);
        Assert.True(view.WorldToScreen(target, W, H, out var s, out _));
        Assert.Equal(W / 2, s.X, 1);
        Assert.Equal(H / 2, s.Y, 1);
        // Guards against a camera that looks at the target but is rolled upside down.
        Assert.True(view.WorldToScreen(target + Vector3.UnitY, W, H, out var above, out _));
        Assert.True(above.Y < s.Y);
    }

    [Theory]
    [InlineData(100, 80)]
    [InlineData(640, 360)]
    [InlineData(1200, 700)]
    public void The_ray_through_a_pixel_goes_back_through_the_point_that_projects_there(float x, float y)
    {
        var view = new ViewProjection(new Vector3(1, 8, -9), Rotations.Euler(35, 10, 0), 45, W / H, 0.3f, 200);
        var (origin, direction) = view.ScreenRay(new Vector2(x, y), W, H);
        // Points further along the ray all project to the same pixel, so 17 is merely some
        // distance in front of the camera.
        var point = origin + direction * 17;
        Assert.True(view.WorldToScreen(point, W, H, out var back, out _));
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [Fact]
    public void Pixels_per_unit_match_what_projection_gives()
    {
        Assert.True(AtOrigin.WorldToScreen(new Vector3(0, 0.5f, 20), W, H, out var top, out _));
        Assert.True(AtOrigin.WorldToScreen(new Vector3(0, -0.5f, 20), W, H, out var bottom, out _));
        // Rows grow downwards, so bottom less top is positive: one unit at depth 20 is about 623.5
        // / 20 = 31.2 pixels.
        Assert.Equal(bottom.Y - top.Y, AtOrigin.PixelsPerUnitAt(20, H), 2);
    }

    [Theory]
    [InlineData(0f, 360f)]        // looking level: the horizon crosses the middle row
    [InlineData(-10f, 469.9f)]    // looking 10° up: the horizon sinks towards the bottom
    [InlineData(15f, 192.9f)]     // looking 15° down: it rises towards the top
    [InlineData(60f, null)]       // looking steeply down: out of view
    public void The_horizon_row_follows_the_pitch(float pitchDown, float? expected)
    {
        var view = new ViewProjection(new Vector3(0, 5, 0), Rotations.Euler(pitchDown, 0, 0), 60, W / H, 0.3f, 200);
        // The row is 360 - 623.5 × tan(pitch down): 15° gives 192.9, while 60° gives about -720,
        // which is off the picture and so null.
        var row = view.HorizonRow(H);
        if (expected == null) Assert.Null(row);
        else Assert.Equal(expected.Value, Assert.NotNull(row), 0.5f);
    }

    /// <summary>
    /// Boxes run from min to max corner. The straddling one spans x = -12 to -4 across the left
    /// edge near -10.3, and the last holds the eye itself; both must be kept although neither lies
    /// wholly inside the view.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> FrustumCases => new()
    {
        { "straight ahead", new Vector3(-1, -1, 9), new Vector3(1, 1, 11), true },
        { "far off to the right", new Vector3(40, -1, 9), new Vector3(42, 1, 11), false },
        { "far off to the left", new Vector3(-42, -1, 9), new Vector3(-40, 1, 11), false },
        { "above the view", new Vector3(-1, 30, 9), new Vector3(1, 32, 11), false },
        { "behind the camera", new Vector3(-1, -1, -11), new Vector3(1, 1, -9), false },
        { "beyond the far plane", new Vector3(-1, -1, 250), new Vector3(1, 1, 260), false },
        { "straddling the left edge", new Vector3(-12, -1, 9), new Vector3(-4, 1, 11), true },
        { "around the camera", new Vector3(-1, -1, -1), new Vector3(1, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(FrustumCases))]
    public void The_frustum_keeps_what_may_be_seen_and_drops_the_rest(string what, Vector3 min, Vector3 max, bool visible)
    {
        var frustum = AtOrigin.Frustum;
        Assert.True(frustum.Intersects(new Bounds(min, max)) == visible, what);
    }
}
