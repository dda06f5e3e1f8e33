using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Production;

public class TruckTests
{
    [Theory]
    [InlineData(30f, 4)]
    [InlineData(60f, 6)]
    [InlineData(45f, 1)]
    public void FullCycle_ArrivesIn2s_UnloadsOneBoxPerInterval_FromTheLastBox_ThenLeavesAndReturns(float perMinute, int boxes)
    {
        const float timeToReturn = 6f;
        var rig = new TruckRig(perMinute, boxes, rackMax: 20, timeToReturn);
        float interval = 60f / perMinute;
        Assert.Equal(1, rig.TruckSounds);

        // Half-way through the 2 s drive, ease-out cubic has covered 7/8 of the road.
        rig.Scene.RunUntil(1.0);
        Assert.InRange(rig.Body.Transform.LocalPosition.X, -5.2f, -4.8f);
        rig.Scene.RunUntil(1.95);
        Assert.Equal(0, rig.OnRack);
        Assert.Equal(boxes, rig.BoxesShown);
        // Every box place shows its load, a copy of the truck's ingredient.
        Assert.All(rig.Truck.boxes, b => Assert.Equal(1, b.ChildCount));

        for (int k = 0; k < boxes; k++)
        {
            rig.Scene.RunUntil(2.0 + (k + 0.5) * interval);
            Assert.Equal(k + 1, rig.OnRack);
            for (int i = 0; i < boxes; i++) Assert.Equal(i < boxes - 1 - k, rig.BoxShown(i));
        }
        Assert.Equal(Vector3.Zero, rig.Body.Transform.LocalPosition);

        // The departure starts after the last box's interval: doors close, then the truck drives off loaded again.
        double leave = 2.0 + boxes * interval;
        rig.Scene.RunUntil(leave + 0.5);
        Assert.Equal(0, rig.BoxesShown);
        Assert.Equal(Vector3.Zero, rig.Body.Transform.LocalPosition);
        rig.Scene.RunUntil(leave + 1.2);
        Assert.Equal(boxes, rig.BoxesShown);
        Assert.True(rig.Body.Transform.LocalPosition.X < 0f);
        rig.Scene.RunUntil(leave + 4.1);
        Assert.Equal(Truck_.RoadEnd, rig.Body.Transform.LocalPosition);
        Assert.Equal(1, rig.TruckSounds);

        // Back timeToReturn after the departure began, with its sound, and unloading again 2 s later.
        rig.Scene.RunUntil(leave + timeToReturn - 0.05);
        Assert.Equal(1, rig.TruckSounds);
        rig.Scene.RunUntil(leave + timeToReturn + 0.05);
        Assert.Equal(2, rig.TruckSounds);
        rig.Scene.RunUntil(leave + timeToReturn + 2.0 + 0.5 * interval);
        Assert.Equal(boxes + 1, rig.OnRack);
        Assert.Equal(boxes - 1, rig.BoxesShown);
    }

    [Fact]
    public void FullRack_KeepsTheRemainingBoxes_AndRetriesEachInterval_UntilAPlaceFreesUp()
    {
        var rig = new TruckRig(perMinute: 60f, boxCount: 4, rackMax: 2, timeToReturn: 6f);
        rig.Scene.RunUntil(3.5);
        Assert.Equal(2, rig.OnRack);
        Assert.Equal(1, rig.Truck.currentBox);

        rig.Scene.RunUntil(5.5);
        Assert.Equal(2, rig.OnRack);
        Assert.Equal(1, rig.Truck.currentBox);
        Assert.True(rig.BoxShown(0) && rig.BoxShown(1));
        Assert.Equal(Vector3.Zero, rig.Body.Transform.LocalPosition);

        // The character takes the top box; the next pass unloads one.
        var taken = rig.Rack.GetLastCollectable()!;
        taken.Transform.SetParent(null);
        rig.Scene.RunUntil(5.9);
        Assert.Equal(1, rig.OnRack);
        rig.Scene.RunUntil(6.1);
        Assert.Equal(2, rig.OnRack);
        Assert.False(rig.BoxShown(1));
        Assert.True(rig.BoxShown(0));
        Assert.Equal(0, rig.Truck.currentBox);
    }

    [Fact]
    public void FirstBoxLeaves_AsTheDoorsStartOpening_AndTheDoorsSwingRoundToTheSides()
    {
        var rig = new TruckRig(perMinute: 30f, boxCount: 3, rackMax: 20, timeToReturn: 6f);
        var closedLeft = rig.LeftDoor.Transform.Rotation;
        var closedRight = rig.RightDoor.Transform.Rotation;
        while (rig.OnRack == 0) rig.Scene.Tick(SceneTime.Step);
        Assert.InRange(rig.Scene.Clock.Time, 1.99, 2.02);
        Assert.True(Rotations.Angle(closedLeft, rig.LeftDoor.Transform.Rotation) < 0.5f);
        // The box flies from its place on the truck, the last one first.
        var flying = rig.Rack.shelfTransform.GetChild(0);
        Assert.Equal(rig.Truck.boxes[2].Position, flying.Position);

        rig.Scene.RunUntil(3.1);
        // Swung 270°: the left door's +z (across the rear) now points along −x, the right door's along −x too.
        AssertDirection(new Vector3(-1f, 0f, 0f), rig.LeftDoor.Transform.TransformDirection(Vector3.UnitZ));
        AssertDirection(new Vector3(-1f, 0f, 0f), rig.RightDoor.Transform.TransformDirection(-Vector3.UnitZ));

        // Closed again after the last box, exactly as they were.
        rig.Scene.RunUntil(2.0 + 3 * 2.0 + 1.1);
        Assert.True(Rotations.Angle(closedLeft, rig.LeftDoor.Transform.Rotation) < 0.01f);
        Assert.True(Rotations.Angle(closedRight, rig.RightDoor.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void EveryActivation_StartsANewArrival_WithItsSound()
    {
        var rig = new TruckRig(perMinute: 60f, boxCount: 2, rackMax: 20, timeToReturn: 30f);
        rig.Scene.RunUntil(8.1);
        Assert.Equal(Truck_.RoadEnd, rig.Body.Transform.LocalPosition);

        rig.Object.SetActive(false);
        rig.Scene.RunUntil(9.0);
        rig.Object.SetActive(true);
        Assert.Equal(2, rig.TruckSounds);
        rig.Scene.RunUntil(10.9);
        Assert.True(rig.Body.Transform.LocalPosition.X < 0f);
        rig.Scene.RunUntil(11.05);
        Assert.Equal(Vector3.Zero, rig.Body.Transform.LocalPosition);
        Assert.Equal(3, rig.OnRack);
    }

    [Fact]
    public void UnloadSpeedUpgrade_AddsItsGainOverLevel0_FromTheNextBox()
    {
        // 30 a minute from the scene; the top level adds 90 − 30 = 60, making 90 a minute.
        var rig = new TruckRig(perMinute: 30f, boxCount: 6, rackMax: 20, timeToReturn: 6f);
        rig.Scene.RunUntil(2.5);
        Assert.Equal(1, rig.OnRack);
        var upgrades = Game_.instance.upgrades;
        upgrades.unloadSpeedLevel = upgrades.maxLevel - 1;

        // The interval already running keeps its 2 s; the next ones last 2/3 s.
        rig.Scene.RunUntil(3.9);
        Assert.Equal(1, rig.OnRack);
        rig.Scene.RunUntil(4.1);
        Assert.Equal(2, rig.OnRack);
        rig.Scene.RunUntil(4.6);
        Assert.Equal(2, rig.OnRack);
        rig.Scene.RunUntil(4.75);
        Assert.Equal(3, rig.OnRack);
        rig.Scene.RunUntil(6.1);
        Assert.Equal(5, rig.OnRack);
    }

    static void AssertDirection(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(actual)) < 1e-3f, $"expected {expected}, got {actual}");
}
