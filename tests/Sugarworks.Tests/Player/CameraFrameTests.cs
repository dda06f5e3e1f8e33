/*
 * Tests how CameraFrame_ turns a zoom share, 0 for the closest view and 1 for the whole farm, into
 * a camera distance and a rig position. Rig builds a small scene with the camera as a child of the
 * rig and ticks it once; the zoom tests then work through settings and input. The view tests
 * instead call DistanceFor, Clamped and Footprint in that order, since the distance feeds the
 * other two, and compare the resulting ground area with FarmLayout.CameraBounds.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Tests.Player;

public class CameraFrameTests
{
    /// <summary>The farm's rig and camera as laid out, on a scene whose window is <paramref name="width"/> by <paramref name="height"/>.</summary>
    static (Scene scene, CameraFrame_ frame, Camera camera) Rig(ISettingsStore? settings = null, int width = 1280, int height = 666)
    {
        var scene = new Scene(SceneServices.Recording(settings), 1);
        // The window size is set before Begin and the first tick, so the frame never works with
        // another aspect than the one the test computes from the same numbers.
        scene.Input.ScreenWidth = width;
        scene.Input.ScreenHeight = height;
        var rig = scene.CreateObject("CameraRig");
        var cam = scene.CreateObject("Camera", rig.Transform);
        // The pitch sits on the child camera, so the rig stays level and the length of the
        // camera's local position is its distance from the rig.
        cam.Transform.LocalRotation = Rotations.Euler(FarmLayout.CameraPitchDegrees, 0f, 0f);
        var camera = cam.AddBehaviour<Camera>();
        camera.FieldOfView = FarmLayout.CameraFieldOfView;
        var frame = rig.AddBehaviour<CameraFrame_>();
        frame.view = camera;
        frame.closeDistance = FarmLayout.CameraCloseDistance;
        frame.defaultZoom = FarmLayout.CameraDefaultZoom;
        frame.farm = FarmLayout.CameraBounds;
        scene.Begin();
        scene.Tick(1 / 60f);
        return (scene, frame, camera);
    }

    [Theory]
    [InlineData(null, FarmLayout.CameraDefaultZoom)]
    [InlineData("0.25", 0.25f)]
    [InlineData("1", 1f)]
    [InlineData("banana", FarmLayout.CameraDefaultZoom)]
    [InlineData("1.5", FarmLayout.CameraDefaultZoom)]
    [InlineData("-0.1", FarmLayout.CameraDefaultZoom)]
    [InlineData("NaN", FarmLayout.CameraDefaultZoom)]
    public void TheSavedZoomIsUsedOnlyWhenItIsAShareFromZeroToOne(string? saved, float expected)
    {
        var settings = new MemorySettingsStore();
        // A null case leaves the key unset, which is different from storing an unreadable text;
        // both must give the default. NaN needs its own case because it compares false with both
        // ends of the range.
        if (saved != null) settings.SetString(CameraFrame_.ZoomSettingKey, saved);
        var (_, frame, _) = Rig(settings);
        Assert.Equal(expected, frame.Zoom, 4);
    }

    [Fact]
    public void AWholeNumberUnderTheKeyFallsBackToTheDefault()
    {
        var settings = new MemorySettingsStore();
        // The value goes in as an integer, not as text, and 7 is also outside zero to one; the rig
        // must still start with the default zoom.
        settings.SetInt(CameraFrame_.ZoomSettingKey, 7);
        Assert.Equal(FarmLayout.CameraDefaultZoom, Rig(settings).frame.Zoom, 4);
    }

    [Fact]
    public void WheelStepsMoveTheCameraAndTheZoomIsSavedOnceItRests()
    {
        var settings = new MemorySettingsStore();
        var (scene, frame, camera) = Rig(settings);
        // Two seconds without input let the camera settle before its distance is taken, and show
        // that resting at the default writes no setting.
        for (int i = 0; i < 120; i++) scene.Tick(1 / 60f);
        float before = camera.Transform.LocalPosition.Length();
        Assert.False(settings.HasKey(CameraFrame_.ZoomSettingKey));

        // Positive steps zoom in, so two notches lower the share by twice ZoomStep. The input goes
        // back to zero after one tick so that the following ticks add no notches.
        scene.Input.Zoom = 2;
        scene.Tick(1 / 60f);
        scene.Input.Zoom = 0;
        Assert.Equal(FarmLayout.CameraDefaultZoom - 2 * CameraFrame_.ZoomStep, frame.Zoom, 4);
        Assert.False(settings.HasKey(CameraFrame_.ZoomSettingKey), "not written at every notch");
        for (int i = 0; i < 60; i++) scene.Tick(1 / 60f);
        // The text is read with the invariant culture, so the test does not depend on the decimal
        // sign of the machine it runs on.
        Assert.Equal(frame.Zoom, float.Parse(settings.GetString(CameraFrame_.ZoomSettingKey), System.Globalization.CultureInfo.InvariantCulture), 3);
        Assert.True(camera.Transform.LocalPosition.Length() < before - 1f, "two notches in bring the camera closer");
        Assert.Equal(frame.DistanceFor(frame.Zoom, 1280f / 666), camera.Transform.LocalPosition.Length(), 1);

        // The range ends at the close view and at the whole farm.
        scene.Input.Zoom = 50;
        // Fifty notches overshoot the range, and the share must stop exactly at its end, hence no
        // tolerance.
        scene.Tick(1 / 60f);
        Assert.Equal(0f, frame.Zoom);
        scene.Input.Zoom = -50;
        scene.Tick(1 / 60f);
        Assert.Equal(1f, frame.Zoom);
    }

    [Theory]
    [InlineData(1280, 666)]
    [InlineData(800, 555)]
    [InlineData(1920, 1000)]
    public void TheFarthestZoomShowsTheWholeFarm(int width, int height)
    {
        var (_, frame, _) = Rig(width: width, height: height);
        float aspect = (float)width / height;
        float far = frame.DistanceFor(1f, aspect);
        var rig = frame.Clamped(Vector3.Zero, far, aspect);
        // The footprint is relative to the rig: NearZ and FarZ are added to rig.Z, and the half
        // widths reach to both sides of rig.X.
        var f = frame.Footprint(far, aspect);
        var bounds = FarmLayout.CameraBounds;
        Assert.True(rig.Z + f.NearZ <= bounds.Min.Z + 0.01f && rig.Z + f.FarZ >= bounds.Max.Z - 0.01f, "depth covered");
        // The near row is the narrowest, so when it spans the farm's width, the farther rows do
        // too.
        Assert.True(rig.X - f.NearHalfWidth <= bounds.Min.X + 0.01f && rig.X + f.NearHalfWidth >= bounds.Max.X - 0.01f, "width covered at the nearest row");
        Assert.True(far > frame.DistanceFor(FarmLayout.CameraDefaultZoom, aspect));
    }

    [Theory]
    [InlineData(-29.5f, -19.5f)]
    [InlineData(29.5f, 19.5f)]
    [InlineData(-29.5f, 19.5f)]
    [InlineData(0f, -19.5f)]
    [InlineData(40f, 0f)]
    public void AtTheFenceTheViewStopsAtTheFarmsEdgeAndStillShowsTheCharacter(float x, float z)
    {
        var (_, frame, _) = Rig();
        float aspect = 1280f / 666;
        float d = frame.DistanceFor(FarmLayout.CameraDefaultZoom, aspect);
        // The case at x = 40 lies beyond the fence, so the clamp must also cope with a target no
        // character can reach.
        var rig = frame.Clamped(new Vector3(x, 0, z), d, aspect);
        var f = frame.Footprint(d, aspect);
        var bounds = FarmLayout.CameraBounds;
        // Near and far rows stay inside the farm's bounds...
        Assert.InRange(rig.Z + f.NearZ, bounds.Min.Z - 0.01f, bounds.Max.Z);
        Assert.InRange(rig.Z + f.FarZ, bounds.Min.Z, bounds.Max.Z + 0.01f);
        // ...the row the character stands on does not run past the side border...
        float row = Math.Clamp((z - rig.Z - f.NearZ) / (f.FarZ - f.NearZ), 0f, 1f);
        // The half width grows linearly from the near row (0) to the far row (1): with 10 near and
        // 20 far, row 0.25 gives 12.5.
        float half = f.NearHalfWidth + (f.FarHalfWidth - f.NearHalfWidth) * row;
        Assert.InRange(rig.X - half, bounds.Min.X - 0.01f, bounds.Max.X);
        Assert.InRange(rig.X + half, bounds.Min.X, bounds.Max.X + 0.01f);
        // ...and a character inside the fence is still on screen.
        float cx = Math.Clamp(x, -29.5f, 29.5f), cz = Math.Clamp(z, -19.5f, 19.5f);
        Assert.InRange(cz, rig.Z + f.NearZ, rig.Z + f.FarZ);
        // No clamp is needed here, since the assertion above has already placed cz between the two
        // rows.
        float rowAt = (cz - rig.Z - f.NearZ) / (f.FarZ - f.NearZ);
        float halfAt = f.NearHalfWidth + (f.FarHalfWidth - f.NearHalfWidth) * rowAt;
        Assert.InRange(cx, rig.X - halfAt, rig.X + halfAt);
    }

    /// <summary>
    /// Across the yard the far row, the view's widest, stays over the farm, so its top corners show no
    /// more than the border; only where the character stands by a side fence may it reach past, and then
    /// no farther than keeping the character in view needs.
    /// </summary>
    [Theory]
    [InlineData(1280, 666, 0f, 0f)]
    [InlineData(1280, 666, -20f, 5f)]
    [InlineData(1280, 666, 22f, -12f)]
    [InlineData(1280, 666, -29.5f, 19.5f)]
    [InlineData(1280, 666, 29.5f, -19.5f)]
    [InlineData(800, 555, -25f, 10f)]
    [InlineData(800, 555, 29.5f, 0f)]
    [InlineData(1920, 1000, -29.5f, -19.5f)]
    public void TheViewsTopCornersStayOverTheFarmUnlessTheCharacterNeedsThem(int width, int height, float x, float z)
    {
        var (_, frame, _) = Rig(width: width, height: height);
        float aspect = (float)width / height;
        var bounds = FarmLayout.CameraBounds;
        foreach (float zoom in new[] { 0f, FarmLayout.CameraDefaultZoom, 0.7f })
        {
            float d = frame.DistanceFor(zoom, aspect);
            var rig = frame.Clamped(new Vector3(x, 0, z), d, aspect);
            var f = frame.Footprint(d, aspect);
            float row = Math.Clamp((z - rig.Z - f.NearZ) / (f.FarZ - f.NearZ), 0f, 1f);
            float half = f.NearHalfWidth + (f.FarHalfWidth - f.NearHalfWidth) * row;
            // The character is in view, its margin kept...
            float toSide = MathF.Min(x - bounds.Min.X, bounds.Max.X - x);
            // The margin cannot exceed the distance to the border: where 2 is wanted but the
            // character stands 0.5 from the side, only 0.5 is asked for.
            float margin = MathF.Min(CameraFrame_.CharacterMargin(half), toSide);
            Assert.InRange(x, rig.X - half + margin - 0.01f, rig.X + half - margin + 0.01f);
            // ...and past the farm's side the far row reaches only as far as that asks.
            float pastLeft = bounds.Min.X - (rig.X - f.FarHalfWidth), pastRight = rig.X + f.FarHalfWidth - bounds.Max.X;
            // To keep the margin, the character's row must end margin - toSide past the border,
            // and the far row reaches FarHalfWidth - half beyond that. With 20, 16, a margin of 2
            // and toSide 5, this is 4 + 2 - 5 = 1; a negative result means nothing past the border
            // is needed.
            float needed = MathF.Max(0f, f.FarHalfWidth - half + margin - toSide);
            // A far row wider than the farm sticks out wherever the rig stands, so the limit is
            // checked only when the row could fit.
            if (2f * f.FarHalfWidth <= bounds.Max.X - bounds.Min.X)
                Assert.True(MathF.Max(pastLeft, pastRight) <= needed + 0.01f, $"zoom {zoom}: the far row runs {MathF.Max(pastLeft, pastRight):0.00} past the farm, {needed:0.00} needed");
        }
    }

    /// <summary>The follow eases out from where the clamp left the rig, so the rig lags inwards; the character's own place still decides.</summary>
    [Theory]
    [InlineData(1280, 666, -24f, -12f, 8f)]
    [InlineData(1920, 1000, -24f, -15f, 10f)]
    [InlineData(800, 555, 26f, 5f, -6f)]
    public void ALaggingRigStillKeepsTheCharacterWellInView(int width, int height, float x, float z, float lag)
    {
        var (_, frame, _) = Rig(width: width, height: height);
        float aspect = (float)width / height;
        float d = frame.DistanceFor(FarmLayout.CameraDefaultZoom, aspect);
        var character = new Vector3(x, 0, z);
        // The first argument is the lagging point the rig would follow, the last is where the
        // character really is: in the first case x = -16 against -24. The lag is only sideways, so
        // the row below can still be worked out from the character's z.
        var rig = frame.Clamped(character + new Vector3(lag, 0, 0), d, aspect, character);
        var f = frame.Footprint(d, aspect);
        float row = Math.Clamp((z - rig.Z - f.NearZ) / (f.FarZ - f.NearZ), 0f, 1f);
        float half = f.NearHalfWidth + (f.FarHalfWidth - f.NearHalfWidth) * row;
        var bounds = FarmLayout.CameraBounds;
        // The same capped margin as for a rig without lag is expected, measured from the
        // character's place and not from the lagging point.
        float margin = MathF.Min(CameraFrame_.CharacterMargin(half), MathF.Min(x - bounds.Min.X, bounds.Max.X - x));
        Assert.InRange(x, rig.X - half + margin - 0.01f, rig.X + half - margin + 0.01f);
    }
}
