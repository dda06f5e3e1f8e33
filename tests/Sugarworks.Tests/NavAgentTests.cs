using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class NavAgentTests
{
    const float Frame = 1f / 60f;

    static Scene Field(float size = 30f)
    {
        var scene = TestScenes.New();
        scene.Navigation.AgentRadius = 0.4f;
        scene.Navigation.AddWalkableRectangle(Vector3.Zero, new Vector2(size, size));
        return scene;
    }

    static SceneObject Block(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var obj = scene.CreateObject(name, center);
        obj.AddBehaviour<NavObstacle>().SetBox(Vector3.Zero, size);
        return obj;
    }

    static NavAgent Agent(Scene scene, Vector3 at, float stoppingDistance = 0f)
    {
        var agent = scene.CreateObject("agent", at).AddBehaviour<NavAgent>();
        agent.Speed = 3.5f;
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>Distance on the ground from a point to a box footprint (0 inside).</summary>
    static float DistanceToFootprint(Vector3 p, Vector3 center, Vector3 size)
    {
        float dx = MathF.Max(0f, MathF.Abs(p.X - center.X) - size.X / 2);
        float dz = MathF.Max(0f, MathF.Abs(p.Z - center.Z) - size.Z / 2);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void WalksAroundAnLShapedObstacleAndStopsWithinItsStoppingDistance()
    {
        var scene = Field();
        // An L whose crook holds the start: a bar along z and a bar along x closing its top.
        (Vector3 c, Vector3 s)[] bars = { (new Vector3(0, 1, -2), new Vector3(2, 2, 12)), (new Vector3(-3.5f, 1, 5), new Vector3(9, 2, 2)) };
        foreach (var (c, s) in bars) Block(scene, "bar", c, s);
        var agent = Agent(scene, new Vector3(-4, 0, 0), stoppingDistance: 0.5f);
        var goal = new Vector3(5, 0, 0);
        scene.Tick(Frame);
        agent.Destination = goal;
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        float previousRemaining = agent.RemainingDistance;
        float walked = 0f;
        var last = agent.Transform.Position;
        var lastVelocity = Vector3.Zero;
        for (int i = 0; i < 15 * 60; i++)
        {
            scene.Tick(Frame);
            var p = agent.Transform.Position;
            foreach (var (c, s) in bars)
                Assert.True(DistanceToFootprint(p, c, s) >= 0.35f, $"frame {i}: {p} is inside a bar");
            float remaining = agent.RemainingDistance;
            Assert.True(remaining <= previousRemaining + 1e-4f, $"frame {i}: remaining grew from {previousRemaining} to {remaining}");
            previousRemaining = remaining;
            walked += Vector3.Distance(p, last);
            last = p;
            if (agent.Velocity.LengthSquared() > 0.01f) lastVelocity = agent.Velocity;
        }

        // The arrival test the game makes, exactly: remaining not above the stopping distance.
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance, $"{agent.RemainingDistance} > {agent.StoppingDistance}");
        Assert.True(agent.RemainingDistance >= agent.StoppingDistance - 0.01f, "it stops at its stopping distance, not beyond");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(walked > 15f, $"went round the L (walked {walked}, straight is 9)");
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(lastVelocity)) > 0.95f, "faces the way it walked");
    }

    [Theory]
    [InlineData(false, 5, 3.5f, 1.5f)]   // inside a 4 × 4 block from x = 4 to 8: cells clear of it by 0.4 end at 3.5
    [InlineData(true, 20, 15f, 5f)]      // on an island beyond the field's edge at 15
    public void AnUnreachableDestinationIsWalkedTowardsAndItsGapStaysInTheRemainingDistance(bool island, float destinationX, float reachableX, float gap)
    {
        var scene = Field();
        if (island) scene.Navigation.AddWalkableRectangle(new Vector3(20, 0, 0), new Vector2(4, 4));
        else Block(scene, "block", new Vector3(6, 1, 0), new Vector3(4, 2, 4));
        var agent = Agent(scene, new Vector3(-5, 0, 0), stoppingDistance: 0.3f);
        scene.Tick(Frame);
        var destination = new Vector3(destinationX, 0, 0);

        agent.Destination = destination;
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.Equal(reachableX, agent.PathEnd.X, 2);
        for (int i = 0; i < 10 * 60; i++) scene.Tick(Frame);

        var p = agent.Transform.Position;
        Assert.True(MathF.Abs(p.X - (reachableX - 0.3f)) < 0.05f && MathF.Abs(p.Z) < 0.05f, $"stands short of the reachable end: {p}");
        Assert.Equal(destinationX - p.X, agent.RemainingDistance, 2);
        Assert.True(agent.RemainingDistance > gap, "arrival by remaining distance stays false");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void AgentsMeetingHeadOnKeepApartAndBothArrive()
    {
        var scene = Field();
        var a = Agent(scene, new Vector3(-6, 0, 0));
        var b = Agent(scene, new Vector3(6, 0, 0));
        scene.Tick(Frame);
        a.Destination = new Vector3(6, 0, 0);
        b.Destination = new Vector3(-6, 0, 0);

        float closest = float.MaxValue;
        for (int i = 0; i < 10 * 60; i++)
        {
            scene.Tick(Frame);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }

        Assert.True(closest > 0.5f, $"they came within {closest} of each other (bodies 0.8 across)");
        Assert.True(a.RemainingDistance < 0.01f && b.RemainingDistance < 0.01f, $"{a.RemainingDistance} / {b.RemainingDistance}");
    }

    [Fact]
    public void AgentsSettingOffTogetherFromOneSpotPartAndWalkAtTheirOwnSpeed()
    {
        var scene = Field();
        var a = Agent(scene, new Vector3(-8, 0, 0));
        var b = Agent(scene, new Vector3(-8, 0, 0));
        scene.Tick(Frame);
        a.Destination = new Vector3(8, 0, 0);
        b.Destination = new Vector3(8, 0, 0);

        // Keeping apart must not read each one's own step as a neighbour to get away from.
        for (int i = 0; i < 60; i++) scene.Tick(Frame);
        Assert.True(a.Transform.Position.X < -8 + 3.5f + 0.5f && b.Transform.Position.X < -8 + 3.5f + 0.5f,
            $"after 1 s at 3.5 units/s they stand at x = {a.Transform.Position.X} and {b.Transform.Position.X}");
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.5f);
    }

    [Fact]
    public void ReplansWhenAnObstacleAppearsAndWhenTheDestinationChanges()
    {
        var scene = Field();
        var wallCenter = new Vector3(2, 1, 0);
        var wallSize = new Vector3(1, 2, 8);
        var wall = Block(scene, "wall", wallCenter, wallSize);
        wall.SetActive(false);
        var agent = Agent(scene, new Vector3(-8, 0, 0));
        scene.Tick(Frame);
        agent.Destination = new Vector3(8, 0, 0);
        Assert.Single(agent.Corners);

        for (int i = 0; i < 60; i++) scene.Tick(Frame);
        wall.SetActive(true);
        for (int i = 0; i < 10 * 60; i++)
        {
            scene.Tick(Frame);
            Assert.True(DistanceToFootprint(agent.Transform.Position, wallCenter, wallSize) >= 0.35f, $"frame {i}: inside the wall");
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(8, 0, 0)) < 0.01f);

        agent.Destination = new Vector3(-8, 0, 6);
        for (int i = 0; i < 10 * 60; i++) scene.Tick(Frame);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(-8, 0, 6)) < 0.01f);
    }

    [Fact]
    public void WarpPlacesTheAgentOnTheSurfaceAndKeepsItsDestination()
    {
        var scene = Field();
        var agent = Agent(scene, new Vector3(-8, 0, 0));
        scene.Tick(Frame);
        agent.Destination = new Vector3(8, 0, 0);

        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
        Assert.True(agent.Warp(new Vector3(5, 0.5f, 5)));

        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.Equal(MathF.Sqrt(9 + 25), agent.RemainingDistance, 3);
    }

    /// <summary>Sends its agent to and fro between two points, re-planning at each end.</summary>
    sealed class Shuttle : Behaviour
    {
        public Vector3 A, B;
        bool towardsB;
        protected override void OnFrame()
        {
            var agent = GetBehaviour<NavAgent>()!;
            if (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance) return;
            towardsB = !towardsB;
            agent.Destination = towardsB ? B : A;
        }
    }

    [Fact]
    public void WalkingAndReplanningInSteadyPlayAllocatesNothing()
    {
        var scene = Field();
        Block(scene, "block", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        for (int i = 0; i < 8; i++)
        {
            var agent = Agent(scene, new Vector3(-10, 0, -7 + 2 * i), stoppingDistance: 0.2f);
            var shuttle = agent.SceneObject.AddBehaviour<Shuttle>();
            shuttle.A = new Vector3(-10, 0, -7 + 2 * i);
            shuttle.B = new Vector3(10, 0, 7 - 2 * i);
        }
        for (int i = 0; i < 40 * 60; i++) scene.Tick(Frame);

        Allocations.AssertSomeStretchQuiet(() => Allocations.Of(() => { for (int i = 0; i < 20 * 60; i++) scene.Tick(Frame); }), "agents walking and replanning");
    }
}
