using System.Numerics;
using Sugarworks.Player;

namespace Sugarworks.Tests.Player;

public class FollowTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(3f, 10f)]
    [InlineData(0.1f, 1f)]
    public void OneFrameCoversTheClampedFractionOfTheWay(float speed, float expectedX)
    {
        var scene = TestScenes.New();
        var target = scene.CreateObject("target", new Vector3(10, 0, 0));
        var rig = scene.CreateObject("rig").AddBehaviour<Follow_>();
        rig.followObject = target;
        rig.speed = speed;

        scene.Tick(1 / 60f);

        Assert.Equal(expectedX, rig.Transform.Position.X, 4);
    }

    [Fact]
    public void ApproachIsPerFrameAndStopsWhenTheTargetIsCleared()
    {
        var scene = TestScenes.New();
        var target = scene.CreateObject("target", new Vector3(0, 0, 8));
        var rig = scene.CreateObject("rig").AddBehaviour<Follow_>();
        rig.followObject = target;
        rig.speed = 0.5f;

        // Frame length does not enter: two short frames halve the gap twice.
        scene.Tick(0.001f);
        scene.Tick(0.5f);
        Assert.Equal(6f, rig.Transform.Position.Z, 4);

        rig.followObject = null;
        target.Transform.Position = new Vector3(100, 0, 100);
        scene.Tick(1 / 60f);
        Assert.Equal(new Vector3(0, 0, 6), rig.Transform.Position);
    }
}
