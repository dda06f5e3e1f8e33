using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class TransformTests
{
    const float Tolerance = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    static (Scene scene, SceneObject parent, SceneObject child) ParentAndChild()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent", new Vector3(10, 0, 5));
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalRotation = Rotations.Euler(0, 30, 0);
        return (scene, parent, child);
    }

    [Fact]
    public void TheSceneAxes_IdentityLooksAlongZWithXToTheRight_AndYawTurnsForwardTowardsX()
    {
        var t = new SceneObject().Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);

        t.LocalRotation = Rotations.Euler(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.LocalRotation = Rotations.Euler(-90, 0, 0);
        Near(Vector3.UnitY, t.Forward);

        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 90, 0)), 3);
        Assert.Equal(0.01f, Rotations.Angle(Rotations.Euler(0, 40, 0), Rotations.Euler(0, 40.01f, 0)), 3);
    }

    [Fact]
    public void ReparentingKeepingTheWorldPoseLeavesTheObjectWhereItWas()
    {
        var (_, parent, child) = ParentAndChild();
        var worldPos = child.Transform.Position;
        var worldRot = child.Transform.Rotation;

        child.Transform.SetParent(parent.Transform, keepWorldPose: true);

        Near(worldPos, child.Transform.Position);
        Near(worldRot, child.Transform.Rotation);
        Near(Vector3.One, child.Transform.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);

        child.Transform.SetParent(null, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Near(Vector3.One, child.Transform.LocalScale);
    }

    [Fact]
    public void ReparentingWithoutKeepingKeepsTheLocalPose_AndTheWorldPoseFollowsTheParent()
    {
        var (_, parent, child) = ParentAndChild();

        child.Transform.SetParent(parent.Transform, keepWorldPose: false);

        Near(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        // Scaled by 2, turned 90° about Y (local +X goes to world -Z, local +Z to world +X), then moved.
        Near(new Vector3(10 + 6, 4, 5 - 2), child.Transform.Position);
        Near(Rotations.Euler(0, 120, 0), child.Transform.Rotation);
        Near(child.Transform.Position, parent.Transform.TransformPoint(new Vector3(1, 2, 3)));
        Near(new Vector3(1, 2, 3), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void WorldPositionAndRotationSettersRoundTripUnderATurnedScaledParent()
    {
        var (_, parent, child) = ParentAndChild();
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var target = new Vector3(-3, 7, 12);
        var rotation = Rotations.Euler(20, -45, 10);

        child.Transform.Position = target;
        child.Transform.Rotation = rotation;

        Near(target, child.Transform.Position);
        Near(rotation, child.Transform.Rotation);
        Near(rotation, Rotations.Euler(child.Transform.EulerAngles));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-10, 200, 5)]
    [InlineData(89, 10, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        Near(q, Rotations.Euler(back));
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void LookAtTurnsTheForwardAxisTowardsAWorldPoint_EvenUnderATurnedParent()
    {
        var (_, parent, child) = ParentAndChild();
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var target = new Vector3(0, 1, -20);

        child.Transform.LookAt(target);

        Near(Vector3.Normalize(target - child.Transform.Position), child.Transform.Forward);
        Assert.True(child.Transform.Up.Y > 0, "stays upright");

        // Straight up: still a valid rotation.
        child.Transform.LookAt(child.Transform.Position + Vector3.UnitY * 5);
        Near(Vector3.UnitY, child.Transform.Forward);
    }

    [Fact]
    public void AnObjectCannotBecomeAChildOfItsOwnDescendant_AndSiblingOrderCanBeChanged()
    {
        var scene = TestScenes.New();
        var root = scene.CreateObject("root");
        var a = scene.CreateObject("a", root.Transform);
        var b = scene.CreateObject("b", root.Transform);
        var grandchild = scene.CreateObject("g", a.Transform);

        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(grandchild.Transform));
        Assert.Same(root.Transform, a.Transform.Parent);

        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a" }, root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(1, a.Transform.SiblingIndex);
        Assert.True(grandchild.Transform.IsChildOf(root.Transform));
    }
}
