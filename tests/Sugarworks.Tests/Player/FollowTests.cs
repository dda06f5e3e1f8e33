/*
 * Checks that a follow rig moves each tick by a share of the remaining gap equal to its speed,
 * clamped to 0..1 and unaffected by frame length. Every test sets the target and speed before the
 * first tick.
 */
using System.Numerics;
using Sugarworks.Player;

namespace Sugarworks.Tests.Player;

public class FollowTests
{
    /// <summary>
    /// The gap is 10, so the expected X is ten times the clamped speed: 0.1 gives 1, 3 counts as 1
    /// and gives 10, and -0.5 counts as 0.
    /// </summary>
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

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void EachFrameClosesTheSameShare_WhateverItsLength(int fps)
    {
        // At 0.05 a frame, 30 frames leave 0.95^30 of the gap, be they half a second or a fifth of one.
        var scene = TestScenes.New();
        var target = scene.CreateObject("target", new Vector3(0, 0, 8));
        var rig = scene.CreateObject("rig").AddBehaviour<Follow_>();
        rig.followObject = target;
        rig.speed = 0.05f;

        for (int i = 0; i < 30; i++) scene.Tick(1f / fps);
        Assert.Equal(8f * (1f - MathF.Pow(0.95f, 30f)), rig.Transform.Position.Z, 3);
    }

    [Fact]
    public void ClearingTheTargetFreezesTheRig()
    {
        var scene = TestScenes.New();
        var target = scene.CreateObject("target", new Vector3(0, 0, 8));
        var rig = scene.CreateObject("rig").AddBehaviour<Follow_>();
        rig.followObject = target;
        rig.speed = 0.5f;
        scene.Tick(1 / 60f);
        Assert.Equal(4f, rig.Transform.Position.Z, 4);

        rig.followObject = null;
        // Moving the old target far off shows that the rig no longer reads it: it must stay at 4,
        // halfway to the first place.
        target.Transform.Position = new Vector3(100, 0, 100);
        scene.Tick(1 / 60f);
        Assert.Equal(new Vector3(0, 0, 4), rig.Transform.Position);
    }
}
