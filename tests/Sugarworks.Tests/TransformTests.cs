/*
 * Exercises poses, parenting, active flags and child order on Transform and SceneObject. Two tests
 * compare values kept between reads with ones worked out from scratch by Fresh and FreshActive,
 * after each entry of a list of changes that run one on top of the other. The tests of
 * reparenting, world setters and LookAt start from ParentAndChild and compare through the Near
 * helpers, which forgive rounding. The last test measures allocation while children are added to a
 * holder and to its copies.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class TransformTests
{
    /// <summary>
    /// Absolute, in world units. Near 20, about the largest coordinate here, floats lie some 2e-6
    /// apart, so this forgives rounding but not a wrong result.
    /// </summary>
    const float Tolerance = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The limit is in degrees, the unit Rotations.Angle gives: 90 for a quarter turn in the axes
    /// test.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The child is left a root, so its local pose is also its world pose and the caller decides
    /// how to attach it.
    /// </summary>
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

    /// <summary>World values computed from scratch: the local matrices and rotations composed up the chain.</summary>
    static (Matrix4x4 matrix, Quaternion rotation) Fresh(Transform t)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // turn, then move. The result is compared for exact equality, so another order or grouping
        // of the products could fail by rounding alone.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        if (t.Parent == null) return (m, t.LocalRotation);
        var (pm, pr) = Fresh(t.Parent);
        // Matrices put the local step on the left, quaternions on the right: in pr * local the
        // local turn acts first. Normalizing is part of the expected value, since no tolerance is
        // allowed.
        return (m * pm, Quaternion.Normalize(pr * t.LocalRotation));
    }

    /// <summary>
    /// World values are kept between reads; every change anywhere up the chain (a pose, a parent
    /// taken or changed, a copy refilled) must show at the next read, to the bit.
    /// </summary>
    [Fact]
    public void WorldValuesFollowEveryChangeUpTheChain_ExactlyAsComputedAfresh()
    {
        var scene = TestScenes.New();
        var a = scene.CreateObject("a", new Vector3(1, 2, 3));
        var b = scene.CreateObject("b", new Vector3(0, 1, 0), a.Transform);
        var c = scene.CreateObject("c", new Vector3(0.5f, 0, 2), b.Transform);
        var other = scene.CreateObject("other", new Vector3(-4, 0, 1));
        other.Transform.LocalRotation = Rotations.Euler(10, 30, 0);
        var leaf = c.Transform;
        // The order matters, as nothing is reset between entries: turning other reaches the leaf
        // only because b was moved under it one entry earlier. A new entry has to fit the
        // hierarchy at its place in the list.
        var changes = new (string what, Action change)[]
        {
            ("nothing", () => { }),
            ("grandparent moved", () => a.Transform.LocalPosition = new Vector3(5, 0, -2)),
            ("grandparent turned", () => a.Transform.LocalRotation = Rotations.Euler(0, 75, 20)),
            ("parent scaled", () => b.Transform.LocalScale = new Vector3(2, 0.5f, 1.5f)),
            ("leaf turned", () => leaf.LocalRotation = Rotations.Euler(45, 0, 0)),
            ("parent moved under another", () => b.Transform.SetParent(other.Transform, keepWorldPose: false)),
            ("new grandparent turned", () => other.Transform.LocalRotation = Rotations.Euler(0, -120, 5)),
            ("leaf moved up, keeping its pose", () => leaf.SetParent(other.Transform, keepWorldPose: true)),
            ("leaf made a root", () => leaf.SetParent(null, keepWorldPose: false)),
            ("root turned", () => leaf.LocalRotation = Rotations.Euler(0, 10, 0)),
            ("leaf back under the first parent", () => leaf.SetParent(b.Transform, keepWorldPose: false)),
            ("the same parent changed twice", () => { b.Transform.LocalPosition = Vector3.Zero; b.Transform.LocalPosition = new Vector3(3, 3, 3); }),
        };
        foreach (var (what, change) in changes)
        {
            change();
            // Read twice: the first read may remake the values, the second must keep them.
            for (int read = 0; read < 2; read++)
            {
                var (matrix, rotation) = Fresh(leaf);
                Assert.True(matrix == leaf.LocalToWorld, $"{what}: matrix");
                Assert.True(rotation == leaf.Rotation, $"{what}: rotation");
                Assert.True(Vector3.Transform(leaf.LocalPosition, leaf.Parent == null ? Matrix4x4.Identity : Fresh(leaf.Parent).matrix) == leaf.Position, $"{what}: position");
            }
        }
    }

    /// <summary>
    /// Starts at the object itself and walks to the root; one flag that is off on the way makes the
    /// answer false.
    /// </summary>
    static bool FreshActive(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>Whether an object is active in the hierarchy is kept between reads; every flag or parent change must show at once.</summary>
    [Fact]
    public void ActiveInTheHierarchyFollowsEveryFlagAndParentChange()
    {
        var scene = TestScenes.New();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a.Transform);
        var leaf = scene.CreateObject("leaf", b.Transform);
        var off = scene.CreateObject("off");
        off.SetActive(false);
        var objects = new[] { a, b, leaf, off };
        // These entries build on each other too. With b off the leaf is inactive, leaving b makes
        // it active, and going under off makes it inactive again, all without a change to its own
        // flag.
        var changes = new (string what, Action change)[]
        {
            ("nothing", () => { }),
            ("grandparent off", () => a.SetActive(false)),
            ("grandparent on", () => a.SetActive(true)),
            ("parent off", () => b.SetActive(false)),
            ("leaf moved out of the parent that is off", () => leaf.Transform.SetParent(null)),
            ("leaf under an object that is off", () => leaf.Transform.SetParent(off.Transform)),
            ("that object on", () => off.SetActive(true)),
            ("leaf off itself", () => leaf.SetActive(false)),
            ("leaf back under the parent, both turned on", () => { leaf.Transform.SetParent(b.Transform); leaf.SetActive(true); b.SetActive(true); }),
            ("destroyed at the end of a frame", () => { scene.Destroy(b); scene.Tick(1 / 60f); }),
        };
        foreach (var (what, change) in changes)
        {
            change();
            foreach (var o in objects)
                for (int read = 0; read < 2; read++) Assert.True(FreshActive(o) == o.ActiveInHierarchy, $"{what}: {o.Name}");
        }
    }

    /// <summary>
    /// Uses an object created outside a scene. A yaw of +90 turns forward from +Z to +X, and a
    /// pitch of -90 turns it up to +Y, so positive pitch looks down.
    /// </summary>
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
        // Needs a formula that holds for tiny angles: the cosine of half of 0.01 degrees is about
        // 1 - 4e-9, which a float rounds to 1, and the arc cosine of that is 0.
        Assert.Equal(0.01f, Rotations.Angle(Rotations.Euler(0, 40, 0), Rotations.Euler(0, 40.01f, 0)), 3);
    }

    /// <summary>
    /// A child of world scale 1 needs a local scale of 0.5 under a parent of scale 2 to keep its
    /// size. Detaching with the pose kept brings back the first local values, because a root's
    /// local and world poses are the same.
    /// </summary>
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
        // Yaws about the same axis add up: 90 from the parent and 30 from the child.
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

        // Read back after both setters have run, so setting the rotation must not have disturbed
        // the position.
        Near(target, child.Transform.Position);
        Near(rotation, child.Transform.Rotation);
        // Compares rotations instead of the three numbers, since different angles can name the
        // same turn, such as -45 and 315.
        Near(rotation, Rotations.Euler(child.Transform.EulerAngles));
    }

    /// <summary>
    /// The cases include a negative angle, one past 180 and a pitch of 89, close to the pole where
    /// yaw and roll run together. Rotations are compared because the numbers may differ: -10 cannot
    /// come back as it is, as results must lie from 0 to 360, both ends allowed.
    /// </summary>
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

        // The direction starts at the child's world position, (16, 4, 3) under this parent, not at
        // its local (1, 2, 3).
        Near(Vector3.Normalize(target - child.Transform.Position), child.Transform.Forward);
        Assert.True(child.Transform.Up.Y > 0, "stays upright");

        // Straight up: still a valid rotation.
        child.Transform.LookAt(child.Transform.Position + Vector3.UnitY * 5);
        // Forward is now parallel to the world's up, which leaves the turn about it open, so only
        // the direction is checked. A NaN would fail here, since comparing with NaN gives false.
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

        // root, a and g form a chain, so this would close a loop. The refusal must leave a under
        // root.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(grandchild.Transform));
        Assert.Same(root.Transform, a.Transform.Parent);

        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a" }, root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(1, a.Transform.SiblingIndex);
        Assert.True(grandchild.Transform.IsChildOf(root.Transform));
    }

    /// <summary>
    /// A holder that made room for its most children takes them without growing, and so do the
    /// holders of its copies, fresh or reused; one more than the room still fits.
    /// </summary>
    [Fact]
    public void ReservedRoomHoldsItsChildrenWithoutGrowing_InTheHolderAndInItsCopies()
    {
        const int room = 9;
        var scene = TestScenes.New();
        var template = new SceneObject("Customer") { ReuseCopies = true };
        template.CreateChild("Hands").Transform.ReserveChildren(room);
        // Goods for the holders outside the scene (the template, a plain copy) and inside it.
        var loose = Enumerable.Range(0, room + 1).Select(i => new SceneObject("loose " + i)).ToArray();
        var placed = Enumerable.Range(0, room + 1).Select(i => scene.CreateObject("placed " + i)).ToArray();

        // The tick completes the destruction; after it the next Instantiate must hand back the
        // very same object, which then serves as the reused holder.
        var firstCopy = scene.Instantiate(template);
        scene.Destroy(firstCopy);
        scene.Tick(1f / 60f);
        var reused = scene.Instantiate(template);
        Assert.Same(firstCopy, reused);
        var holders = new[] { (template, loose), (ObjectCopier.Copy(template), loose), (scene.Instantiate(template), placed), (reused, placed) };

        foreach (var (owner, goods) in holders)
        {
            var hands = owner.Transform.GetChild(0);
            // Parented once and back, so the first-time work of the parenting itself is done.
            goods[room].Transform.SetParent(hands);
            var aside = goods == loose ? null : scene.CreateObject("aside").Transform;
            goods[room].Transform.SetParent(aside);
            // Filled and emptied again for each try: the hands never need more than their room.
            Allocations.AssertSomeStretchQuiet(() =>
            {
                // Counts the filling alone; taking the goods out again happens outside the
                // measured part.
                long bytes = Allocations.Of(() => { for (int i = 0; i < room; i++) goods[i].Transform.SetParent(hands); });
                for (int i = 0; i < room; i++) goods[i].Transform.SetParent(aside);
                return bytes;
            }, "filling the hands to their room");
            // Nine goods fill the room and the tenth, goods[9], goes past it. Growing is allowed
            // here, so nothing is measured. The goods are detached afterwards because the next
            // holder may use the same array.
            for (int i = 0; i < room; i++) goods[i].Transform.SetParent(hands);
            goods[room].Transform.SetParent(hands);
            Assert.Equal(room + 1, hands.ChildCount);
            foreach (var good in goods) good.Transform.SetParent(null);
        }
    }
}
