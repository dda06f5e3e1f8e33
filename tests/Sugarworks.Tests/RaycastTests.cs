/*
 * Casts rays through a small fixed scene and checks which volume is reported, how far away and at
 * what point, or that nothing is hit. Yard builds that scene afresh for each case through Volume
 * and ticks it once before it is used. A table of single rays varies the layer mask, the length,
 * the trigger flag and the direction, while a second test disables one volume and destroys
 * another, casting along the same line each time.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class RaycastTests
{
    const int All = Physics.AllLayers;

    static Scene Yard()
    {
        var scene = TestScenes.New();
        // A unit box centred at z 5 spans 4.5 to 5.5, so a ray along z from the origin column
        // meets it at 4.5. The bubble behind it, at z 10 with radius 0.5, is met at 9.5.
        Volume(scene, "crate", new Vector3(0, 1, 5), layer: 3, trigger: false).SetBox(Vector3.Zero, Vector3.One);
        Volume(scene, "bubble", new Vector3(0, 1, 10), layer: 4, trigger: true).SetSphere(Vector3.Zero, 0.5f);
        var diamond = Volume(scene, "diamond", new Vector3(10, 1, 5), layer: 3, trigger: false).SetBox(Vector3.Zero, Vector3.One);
        // Turned by 45 degrees, the box points a corner at the ray. Half its diagonal is 0.7071,
        // so the hit comes at 5 - 0.7071 = 4.2929 instead of 4.5.
        diamond.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // From (1, 1, 1) the centre is (30, 0, 40) away, which is 50 long; less the radius of 1,
        // that gives the expected 49.
        Volume(scene, "far", new Vector3(31, 1, 41), layer: 6, trigger: false).SetSphere(Vector3.Zero, 1f);
        // Larger than the grid takes: tested against every ray.
        Volume(scene, "ground", new Vector3(0, -0.5f, 0), layer: 0, trigger: false).SetBox(Vector3.Zero, new Vector3(1000, 1, 1000));
        Volume(scene, "cart", new Vector3(-10, 1, 5), layer: 7, trigger: false).SetSphere(Vector3.Zero, 0.5f).IsMoving = true;
        scene.Tick(0.02f);
        return scene;
    }

    static TriggerVolume Volume(Scene scene, string name, Vector3 at, int layer, bool trigger)
    {
        var obj = scene.CreateObject(name, at);
        obj.Layer = layer;
        var v = obj.AddBehaviour<TriggerVolume>();
        v.IsTrigger = trigger;
        return v;
    }

    [Theory]
    [InlineData(0, 1, 0, 0, 0, 1, 100, All, true, "crate", 4.5f)]           // nearest of two
    [InlineData(0, 1, 0, 0, 0, 1, 100, 1 << 4, true, "bubble", 9.5f)]       // the mask skips the crate
    [InlineData(0, 1, 0, 0, 0, 1, 100, 1 << 5, true, null, 0f)]             // nothing on that layer
    [InlineData(0, 1, 0, 0, 0, 1, 4, All, true, null, 0f)]                  // too short
    [InlineData(0, 1, 0, 0, 0, 1, 4.5f, All, true, "crate", 4.5f)]          // just long enough
    [InlineData(0, 1, 0, 0, 0, 1, 100, 1 << 4, false, null, 0f)]            // triggers left out
    [InlineData(0, 1, 20, 0, 0, -1, 100, All, true, "bubble", 9.5f)]        // nearest from the other side
    [InlineData(0, 1, 5, 0, 0, 1, 100, All, true, "bubble", 4.5f)]          // a ray starting inside the crate leaves it unhit
    [InlineData(10, 1, 0, 0, 0, 1, 100, All, true, "diamond", 4.2928932f)]  // the turned box's corner comes first
    [InlineData(1, 1, 1, 30, 0, 40, 100, 1 << 6, true, "far", 49f)]         // across many grid cells, direction not unit
    [InlineData(3, 5, 3, 0, -1, 0, 10, 1 << 0, true, "ground", 5f)]
    [InlineData(-10, 1, 0, 0, 0, 1, 100, 1 << 7, true, "cart", 4.5f)]       // moving volumes are cast against too
    [InlineData(0, 1, 0, 0, 0, 0, 100, All, true, null, 0f)]                // no direction, no hit
    public void NearestHitByLayerLengthAndTriggerFlag(float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance, int mask, bool includeTriggers, string? expected, float expectedDistance)
    {
        var scene = Yard();
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        bool hit = scene.Physics.Raycast(origin, direction, maxDistance, mask, out var info, includeTriggers);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.SceneObject.Name);
        Assert.Equal(expectedDistance, info.Distance, 4);
        // The distance counts in world units along the normalized direction, so for (30, 0, 40)
        // the point is the origin plus 49 times (0.6, 0, 0.8).
        var point = origin + Vector3.Normalize(direction) * expectedDistance;
        Assert.True(Vector3.Distance(point, info.Point) < 1e-3f);
        Assert.Equal(info.SceneObject.GetBehaviour<TriggerVolume>()!.IsTrigger, info.IsTrigger);
    }

    [Fact]
    public void VolumesSwitchedOffOrDestroyedAreNotHit()
    {
        var scene = Yard();
        var crate = scene.Find("crate")!;
        var bubble = scene.Find("bubble")!;
        crate.GetBehaviour<TriggerVolume>()!.Enabled = false;
        // With the crate disabled the ray carries on to the bubble. The bubble is a trigger and no
        // flag is passed here, so this also pins that triggers are included by default.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, All, out var hit));
        Assert.Equal("bubble", hit.SceneObject.Name);

        scene.Destroy(bubble);
        // The mask leaves the bubble's layer alone, so the crate and the ground cannot affect the
        // answer. No tick runs after Destroy: the volume has to be gone from casts at once.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, 1 << 4, out _));
    }
}
