using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class NavSurfaceTests
{
    /// <summary>A 20 × 20 ground, a platform 2 high on it (too high to step onto) and a 2 × 2 block.</summary>
    static Scene Ground()
    {
        var scene = TestScenes.New();
        var nav = scene.Navigation;
        nav.AgentRadius = 0.5f;
        nav.AddWalkableRectangle(Vector3.Zero, new Vector2(20, 20));
        nav.AddWalkableRectangle(new Vector3(7, 2, 0), new Vector2(4, 4));
        var block = scene.CreateObject("block", new Vector3(-5, 1, 0));
        block.AddBehaviour<NavObstacle>().SetBox(Vector3.Zero, new Vector3(2, 2, 2));
        scene.Tick(0.02f);
        return scene;
    }

    [Theory]
    [InlineData(1, 0, 1, 1, true, 1, 0, 1)]              // on the ground
    [InlineData(1, 0.3f, 1, 1, true, 1, 0, 1)]           // a little above it: the ground's height comes back
    [InlineData(1, 1.2f, 1, 1, true, 1, 0, 1)]           // 1.2 above: 0.8 beyond a step, still within 1
    [InlineData(1, 1.5f, 1, 1, false, 0, 0, 0)]          // 1.1 beyond a step: outside 1
    [InlineData(-4.8f, 0, 0, 1, false, 0, 0, 0)]         // inside the block: the free ground is 1.3 away
    [InlineData(-4.8f, 0, 0, 2, true, -3.5f, 0, 0)]      // ... found with a larger radius, at the grown edge
    [InlineData(12, 0, 0, 1, false, 0, 0, 0)]            // 2 beyond the ground's edge
    [InlineData(12, 0, 3, 3, true, 10, 0, 3)]
    [InlineData(7, 2, 0, 0.5f, true, 7, 2, 0)]           // on the platform
    [InlineData(7, 0, 0, 1, false, 0, 0, 0)]             // under the platform: it is 1.6 beyond a step, the ground 2 away
    [InlineData(7, 0, 0, 1.7f, true, 7, 2, 0)]           // ... and the platform wins over the ground
    [InlineData(4.6f, 0, 0, 1, true, 4.6f, 0, 0)]        // beside the platform, on the ground
    public void NearestWalkablePointWithinTheRadius(float x, float y, float z, float radius, bool found, float ex, float ey, float ez)
    {
        var scene = Ground();

        bool ok = scene.Navigation.SamplePosition(new Vector3(x, y, z), radius, out var nearest);

        Assert.Equal(found, ok);
        if (!found) return;
        Assert.Equal(ex, nearest.X, 2);
        Assert.Equal(ey, nearest.Y, 4);
        Assert.Equal(ez, nearest.Z, 2);
    }

    [Theory]
    [InlineData(1, 1, 1, 1)]           // in the L's foot
    [InlineData(1, 7, 1, 7)]           // in its leg
    [InlineData(5, 4.5f, 5, 4)]        // in the notch: pulled to the nearer edge
    [InlineData(3.9f, 9, 3.9f, 8)]     // above the leg's top edge
    public void AConcavePolygonIsWalkableOnlyInside(float x, float z, float ex, float ez)
    {
        var scene = TestScenes.New();
        Vector2[] l = { new(0, 0), new(8, 0), new(8, 4), new(4, 4), new(4, 8), new(0, 8) };
        scene.Navigation.AddWalkablePolygon(l, 0.5f);

        Assert.True(scene.Navigation.SamplePosition(new Vector3(x, 0.5f, z), 2f, out var p));
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(0.5f, p.Y);
        Assert.Equal(ez, p.Z, 2);
        Assert.False(scene.Navigation.IsOnSurface(new Vector3(6, 0.5f, 6)));
    }

    [Fact]
    public void HidingAnObstacleFreesItsGround()
    {
        var scene = Ground();
        var block = scene.Find("block")!;
        Assert.False(scene.Navigation.SamplePosition(new Vector3(-5, 0, 0), 1f, out _));

        block.SetActive(false);
        Assert.True(scene.Navigation.SamplePosition(new Vector3(-5, 0, 0), 0.1f, out var p));
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 0), p) < 1e-3f);

        block.SetActive(true);
        Assert.False(scene.Navigation.SamplePosition(new Vector3(-5, 0, 0), 1f, out _));
    }

    [Theory]
    [InlineData(-2, 0, 0.5f, NavPathStatus.Complete, -2, 0, 0.5f)]  // around the block
    [InlineData(-4.8f, 0, 0, NavPathStatus.Partial, -3.5f, 0, 0)]   // inside the block: to its nearest free edge
    [InlineData(6, 2, 0, NavPathStatus.Partial, 5, 0, 0)]           // onto the platform: cannot climb, ends beside it
    public void PathsEndAtTheDestinationOrTheNearestPointThatCanBeReached(float x, float y, float z, NavPathStatus status, float ex, float ey, float ez)
    {
        var scene = Ground();
        var corners = new List<Vector3>();

        var result = scene.Navigation.CalculatePath(new Vector3(-8, 0, -1), new Vector3(x, y, z), corners);

        Assert.Equal(status, result);
        var end = corners[^1];
        Assert.Equal(ex, end.X, 1);
        Assert.Equal(ey, end.Y, 4);
        Assert.Equal(ez, end.Z, 1);
        // Every leg is walkable in a straight line, so no leg crosses the block.
        var from = new Vector3(-8, 0, -1);
        foreach (var c in corners)
        {
            Assert.True(scene.Navigation.IsStraightWalkable(from, c), $"leg {from} -> {c}");
            from = c;
        }
    }

    /// <summary>
    /// The first path planned on a built surface, however long and winding, allocates nothing:
    /// the search's lists were sized to the grid when it was built.
    /// </summary>
    [Fact]
    public void TheFirstLongWindingPathAllocatesNothing()
    {
        // The quietest of several fresh surfaces: a search that grows its lists shows in every one.
        var firsts = Allocations.Stretches(Allocations.Tries, () =>
        {
            var scene = TestScenes.New();
            var nav = scene.Navigation;
            nav.AgentRadius = 0.5f;
            nav.AddWalkableRectangle(Vector3.Zero, new Vector2(60, 60));
            // Walls across the ground, open at alternate ends: the way winds from side to side.
            for (int w = 0; w < 5; w++)
                nav.AddObstacle(new Vector3(w % 2 == 0 ? -5 : 5, 0.5f, -20 + w * 10), new Vector3(50, 1, 1), Quaternion.Identity);
            scene.Tick(0.02f);
            Assert.True(nav.SamplePosition(new Vector3(0, 0, 5), 1f, out _));
            var corners = new List<Vector3>(64);

            var status = NavPathStatus.None;
            long bytes = Allocations.Of(() => status = nav.CalculatePath(new Vector3(-28, 0, -28), new Vector3(28, 0, 28), corners));

            Assert.Equal(NavPathStatus.Complete, status);
            Assert.True(corners.Count >= 10, $"{corners.Count} corners");
            return bytes;
        });
        Assert.True(firsts.Min() == 0, $"bytes of each first path: {string.Join(", ", firsts)}");
    }

    [Fact]
    public void PlanningAgainAllocatesNothing()
    {
        var scene = Ground();
        var corners = new List<Vector3>(32);
        var from = new Vector3(-8, 0, -1);
        var to = new Vector3(-2, 0, 1);
        void PlanSome()
        {
            scene.Navigation.CalculatePath(from, to, corners);
            scene.Navigation.CalculatePath(to, new Vector3(6, 2, 0), corners);
            scene.Navigation.SamplePosition(new Vector3(-4.8f, 0, 0), 2f, out _);
        }
        PlanSome();

        Allocations.AssertSomeStretchQuiet(() => Allocations.Of(() => { for (int i = 0; i < 20; i++) PlanSome(); }), "planning again");
    }

    [Fact]
    public void ObstaclesComingAndGoingLeaveTheSameSurfaceAsAFreshBuild()
    {
        var random = new Random(3);
        var live = TestScenes.New();
        live.Navigation.AddWalkableRectangle(Vector3.Zero, new Vector2(30, 20));
        live.Navigation.AddWalkableRectangle(new Vector3(8, 0.3f, 4), new Vector2(6, 6), yawDegrees: 20f);
        var kept = new List<(int handle, Vector3 center, Vector3 size, Quaternion rotation)>();
        for (int round = 0; round < 40; round++)
        {
            if (kept.Count > 0 && random.Next(3) == 0)
            {
                int i = random.Next(kept.Count);
                Assert.True(live.Navigation.RemoveObstacle(kept[i].handle));
                kept.RemoveAt(i);
            }
            else
            {
                var center = new Vector3(random.Next(-14, 14), 1, random.Next(-9, 9));
                var size = new Vector3(1 + random.Next(4), 2, 1 + random.Next(4));
                var rotation = Rotations.Euler(0, random.Next(2) == 0 ? 0 : random.Next(90), 0);
                kept.Add((live.Navigation.AddObstacle(center, size, rotation), center, size, rotation));
            }
            // Query now and then, so some changes are patched one by one and some together.
            if (round % 3 == 0) live.Navigation.SamplePosition(Vector3.Zero, 1f, out _);
        }

        var fresh = TestScenes.New();
        fresh.Navigation.AddWalkableRectangle(Vector3.Zero, new Vector2(30, 20));
        fresh.Navigation.AddWalkableRectangle(new Vector3(8, 0.3f, 4), new Vector2(6, 6), yawDegrees: 20f);
        foreach (var k in kept) fresh.Navigation.AddObstacle(k.center, k.size, k.rotation);

        var corners = new List<Vector3>();
        for (float z = -9.875f; z < 10; z += 0.25f)
            for (float x = -14.875f; x < 15; x += 0.25f)
            {
                var p = new Vector3(x, 0, z);
                Assert.Equal(fresh.Navigation.IsOnSurface(p), live.Navigation.IsOnSurface(p));
                fresh.Navigation.TryGetHeight(p, out float h1);
                live.Navigation.TryGetHeight(p, out float h2);
                Assert.Equal(h1, h2);
            }
        for (int i = 0; i < 20; i++)
        {
            var a = new Vector3(random.Next(-14, 14), 0, random.Next(-9, 9));
            var b = new Vector3(random.Next(-14, 14), 0, random.Next(-9, 9));
            Assert.Equal(fresh.Navigation.CalculatePath(a, b, corners), live.Navigation.CalculatePath(a, b, corners));
        }
    }
}
