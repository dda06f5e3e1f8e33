/*
 * Checks small pieces that do not depend on each other: two spinners, a bobbing marker, a label
 * that turns with the camera, the camera's visibility test, and the Remap and Shuffle extension
 * methods. The behaviour tests put one object in a fresh scene, tick it by a fixed frame length
 * and read its transform. The visibility test only begins the scene, and the extension methods
 * need no scene at all.
 */
using System.Numerics;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Tests.Presentation;

public class SmallBehaviourTests
{
    static float YawAfter(Scene scene, Transform t, int frames, float dt)
    {
        for (int i = 0; i < frames; i++) scene.Tick(dt);
        return t.LocalEulerAngles.Y;
    }

    [Theory]
    [InlineData(60, 0.5f, 90f)]   // a quarter of a 2-s turn at 60 fps ...
    [InlineData(20, 0.5f, 90f)]   // ... and at 20 fps
    [InlineData(60, 1f, 180f)]
    public void RotateTurnsPerSecondWhateverTheFrameRate(int fps, float seconds, float expectedYaw)
    {
        var scene = TestScenes.New();
        var r = scene.CreateObject("spinner").AddBehaviour<Rotate>();
        r.speed = 2f;
        r.eulerAngles = new Vector3(0, 90, 0);
        // A tick of zero length starts the behaviour without turning it, so the frames counted
        // next cover the whole time.
        scene.Tick(0f); // start
        // At 180 degrees a second, half a second gives 90 degrees, whether in 30 frames of 1/60 s
        // or 10 frames of 1/20 s.
        Assert.Equal(expectedYaw, YawAfter(scene, r.Transform, (int)(fps * seconds), 1f / fps), 2);
    }

    [Theory]
    [InlineData(60, 60f)]
    [InlineData(30, 30f)]
    public void Rotate_TurnsPerFrame(int fps, float expectedYawAfterOneSecond)
    {
        var scene = TestScenes.New();
        var r = scene.CreateObject("spinner").AddBehaviour<Rotate_>();
        // The speed is in degrees per frame and ignores the frame length, so one second turns the
        // object 60 degrees at 60 fps but only 30 at 30 fps.
        r.speed = new Vector3(0, 1, 0);
        Assert.Equal(expectedYawAfterOneSecond, YawAfter(scene, r.Transform, fps, 1f / fps), 2);
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f)]
    [InlineData(-5f, 0f, 10f, 200f, 100f, 250f)]
    public void RemapIsLinearAndUnclamped(float v, float f1, float t1, float f2, float t2, float expected)
    {
        // For example, 15 lies 1.5 widths into 0..10, which gives 100 + 1.5 * 100 = 250. With a
        // falling target, -5 lies at -0.5, which gives 200 + 0.5 * 100 = 250.
        Assert.Equal(expected, v.Remap(f1, t1, f2, t2), 3);
    }

    [Fact]
    public void RemapOfAnEmptyRangeIsNotANumber()
    {
        // Float division by the empty width does not throw: 0 / 0 is not a number and 1 / 0 is
        // infinity.
        Assert.True(float.IsNaN(0f.Remap(0f, 0f, 1f, 2f)));
        Assert.True(float.IsPositiveInfinity(1f.Remap(0f, 0f, 1f, 2f)));
    }

    [Fact]
    public void ShuffleKeepsTheElementsAndSwapsTwoAboutHalfTheTime()
    {
        // The fixed seed makes each run draw the same numbers, so the limits below cannot fail now
        // and then.
        var random = new GameRandom(7);
        int swapped = 0;
        const int Runs = 2000;
        for (int i = 0; i < Runs; i++)
        {
            var list = new List<int> { 1, 2 };
            list.Shuffle(random);
            if (list[0] == 2) swapped++;
            // A sum of 3 means neither element was lost or doubled: two ones give 2 and two twos
            // give 4.
            Assert.Equal(3, list.Sum());
        }
        // A fair swap spreads by about 22 around 1000, so the allowed 900 to 1100 is wide for a
        // fair shuffle and narrow for a skewed one.
        Assert.InRange(swapped, Runs * 0.45, Runs * 0.55);

        var longer = Enumerable.Range(0, 20).ToList();
        longer.Shuffle(random);
        Assert.Equal(Enumerable.Range(0, 20), longer.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), longer);

        var empty = new List<int>();
        empty.Shuffle(random);
        Assert.Empty(empty);
    }

    [Fact]
    public void AnimateStepBobsBetweenAuthoredHeightAndHalfAUnit()
    {
        var scene = TestScenes.New();
        var marker = scene.CreateObject("marker", new Vector3(3, 2, 1));
        marker.AddBehaviour<AnimateStep_>();
        float min = float.MaxValue, max = float.MinValue;
        // Three seconds have to include both ends of the bob for the extremes to be seen.
        for (int i = 0; i < 180; i++)
        {
            scene.Tick(1 / 60f);
            float y = marker.Transform.LocalPosition.Y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        // The low end is the height 0.5 itself, not half a unit below the authored height of 2.
        Assert.Equal(0.5f, min, 2);
        Assert.Equal(2f, max, 2);
        Assert.Equal(3f, marker.Transform.LocalPosition.X);
    }

    [Fact]
    public void BillboardLooksAlongTheCameraForward()
    {
        var scene = TestScenes.New();
        var cam = scene.CreateObject("camera", new Vector3(0, 10, -10));
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddBehaviour<Camera>();
        var label = scene.CreateObject("label", new Vector3(5, 0, 5));
        label.AddBehaviour<Billboard_>();
        scene.Tick(1 / 60f);
        var camForward = cam.Transform.Forward;
        // The label stands off the camera's axis, so this holds only if it copies the camera's
        // direction instead of facing its position. A dot product of 0.9999 allows less than one
        // degree.
        Assert.True(Vector3.Dot(label.Transform.Forward, camForward) > 0.9999f);
        // World up stays the up side, so the object is not rolled.
        Assert.Equal(0f, label.Transform.Right.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // far off to the side
    [InlineData(0f, 0f, 500f, false)]   // beyond the far plane
    public void ObjectVisibilityFollowsTheViewFrustum(float x, float y, float z, bool expected)
    {
        var scene = TestScenes.New();
        // The camera stays unturned at the origin and looks along +Z. The side case, 40 across at
        // a depth of 10, lies about 76 degrees off that axis.
        var camera = scene.CreateObject("camera").AddBehaviour<Camera>();
        var box = scene.CreateObject("box", new Vector3(x, y, z)).AddBehaviour<MeshRenderer>();
        box.Model = Model.Single(MeshShape.Box, Vector3.One);
        scene.Begin();
        Assert.Equal(expected, camera.IsObjectVisible(box));
    }
}
