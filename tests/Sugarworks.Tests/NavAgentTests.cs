/*
 * Walks NavAgents over small hand-built grounds and checks arrival, spacing, replanning, facing
 * and allocation. Field lays a flat square around the origin, Block and Agent put boxes and
 * walkers on it, and scene.Tick(Frame) moves everything on by a sixtieth of a second, so n * 60
 * ticks are n seconds. Tests that set a destination themselves tick once after placing their
 * objects and before sending anyone off. Distances are compared with some slack, since agents may
 * squeeze past each other and free ground is found in cells.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class NavAgentTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The default size puts the ground's edges at 15 either way. The agent radius of 0.4 is the
    /// clearance from obstacles that the checks below count on.
    /// </summary>
    static Scene Field(float size = 30f)
    {
        var scene = TestScenes.New();
        scene.Navigation.AgentRadius = 0.4f;
        scene.Navigation.AddWalkableRectangle(Vector3.Zero, new Vector2(size, size));
        return scene;
    }

    /// <summary>
    /// The box is centred on the object itself, and size is its full extent, not half of it.
    /// </summary>
    static SceneObject Block(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var obj = scene.CreateObject(name, center);
        obj.AddBehaviour<NavObstacle>().SetBox(Vector3.Zero, size);
        return obj;
    }

    /// <summary>
    /// At 3.5 units/s, ten seconds are enough for 35 units, well beyond the ways walked here. With
    /// the default stopping distance of 0 an agent goes right up to its goal.
    /// </summary>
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
        // Inside the box's span on an axis the difference is negative and is clamped to 0. For a
        // bar 2 wide at x = 0, a point at x = 1.35 beside it gives 1.35 - 1 = 0.35.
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
        // The straight line to the goal is 9 long but crosses the long bar. The shortest way
        // rounds that bar's low end at z = -8 and is about 21 long.
        var goal = new Vector3(5, 0, 0);
        scene.Tick(Frame);
        agent.Destination = goal;
        // The path is planned as soon as the destination is set, so its status can be read without
        // another tick.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        float previousRemaining = agent.RemainingDistance;
        float walked = 0f;
        var last = agent.Transform.Position;
        var lastVelocity = Vector3.Zero;
        for (int i = 0; i < 15 * 60; i++)
        {
            scene.Tick(Frame);
            var p = agent.Transform.Position;
            // The planned clearance is 0.4; 0.05 of it is allowed as slack.
            foreach (var (c, s) in bars)
                Assert.True(DistanceToFootprint(p, c, s) >= 0.35f, $"frame {i}: {p} is inside a bar");
            // Remaining distance is measured along the path, so it must shrink even while the
            // agent walks away from the goal to get round the bar. A straight-line distance would
            // grow there.
            float remaining = agent.RemainingDistance;
            Assert.True(remaining <= previousRemaining + 1e-4f, $"frame {i}: remaining grew from {previousRemaining} to {remaining}");
            previousRemaining = remaining;
            walked += Vector3.Distance(p, last);
            last = p;
            // The agent ends at rest, and a zero velocity has no direction to compare its facing
            // with, so the last real movement is kept.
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
        // The island spans x = 18 to 22, leaving a gap of 3 beyond the field's edge that no path
        // can cross.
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
        // The stopping distance is taken from the reachable end, not from the destination: the
        // agent stands at 3.5 - 0.3 = 3.2 by the block and at 14.7 by the edge.
        Assert.True(MathF.Abs(p.X - (reachableX - 0.3f)) < 0.05f && MathF.Abs(p.Z) < 0.05f, $"stands short of the reachable end: {p}");
        // What is left is the 0.3 not walked plus the gap that cannot be walked: 5 - 3.2 = 1.8, or
        // 20 - 14.7 = 5.3. Both exceed the stopping distance, so the game's arrival test does not
        // mistake this for arrival.
        Assert.Equal(destinationX - p.X, agent.RemainingDistance, 2);
        Assert.True(agent.RemainingDistance > gap, "arrival by remaining distance stays false");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void AgentsMeetingHeadOnKeepApartAndBothArrive()
    {
        var scene = Field();
        // Both walk the same line in opposite directions, so their straight paths alone would take
        // them through each other.
        var a = Agent(scene, new Vector3(-6, 0, 0));
        var b = Agent(scene, new Vector3(6, 0, 0));
        scene.Tick(Frame);
        a.Destination = new Vector3(6, 0, 0);
        b.Destination = new Vector3(-6, 0, 0);

        float closest = float.MaxValue;
        for (int i = 0; i < 10 * 60; i++)
        {
            scene.Tick(Frame);
            // The closest moment is brief, so the distance is taken after every tick and not just
            // at the end.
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
        // Starting on exactly the same point gives no direction in which to push the two apart, so
        // this covers the case where their distance is zero.
        var b = Agent(scene, new Vector3(-8, 0, 0));
        scene.Tick(Frame);
        a.Destination = new Vector3(8, 0, 0);
        b.Destination = new Vector3(8, 0, 0);

        // Keeping apart must not read each one's own step as a neighbour to get away from.
        for (int i = 0; i < 60; i++) scene.Tick(Frame);
        // One second of walking takes each from -8 to about -4.5. The limit of -4 catches a push
        // that makes an agent faster than its own speed.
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
        // A hidden wall blocks nothing, so the path is one straight leg.
        Assert.Single(agent.Corners);

        for (int i = 0; i < 60; i++) scene.Tick(Frame);
        // After a second the agent is near x = -4.5, still short of the wall's face at 1.5. Its
        // destination is not set again, so it has to replan because the surface changed.
        wall.SetActive(true);
        for (int i = 0; i < 10 * 60; i++)
        {
            scene.Tick(Frame);
            Assert.True(DistanceToFootprint(agent.Transform.Position, wallCenter, wallSize) >= 0.35f, $"frame {i}: inside the wall");
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(8, 0, 0)) < 0.01f);

        // The new goal lies back on the other side of the wall, so the agent has to find its way
        // round once more.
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

        // This point is 25 beyond the edge and is refused, while the next one, half a unit above
        // the ground, is accepted and brought down to height 0.
        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
        Assert.True(agent.Warp(new Vector3(5, 0.5f, 5)));

        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        // No tick has run since the warp, so the distance must already be measured from the new
        // place: 3 along x and 5 along z to the kept destination.
        Assert.Equal(MathF.Sqrt(9 + 25), agent.RemainingDistance, 3);
    }

    [Fact]
    public void AgentsSentToOneSpot_EndSideBySide_StayArrived_AndFaceAsTheyWalked()
    {
        var scene = Field();
        var goal = new Vector3(0, 0, 5);
        // Three bodies at least 0.75 apart cannot all stand within 0.3 of one point. At least one
        // ends further off, and its remaining distance must still read as arrived or it would push
        // on for ever.
        var agents = new[] { Agent(scene, new Vector3(-6, 0, -5), 0.3f), Agent(scene, new Vector3(0, 0, -6), 0.3f), Agent(scene, new Vector3(6, 0, -5), 0.3f) };
        scene.Tick(Frame);
        foreach (var a in agents) a.Destination = goal;
        for (int i = 0; i < 8 * 60; i++) scene.Tick(Frame);

        for (int i = 0; i < agents.Length; i++)
        {
            Assert.True(agents[i].RemainingDistance <= agents[i].StoppingDistance + 1e-3f, $"agent {i} walks on at {agents[i].Transform.Position}");
            for (int j = i + 1; j < agents.Length; j++)
            {
                float gap = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                Assert.True(gap > 2 * 0.4f - 0.05f, $"agents {i} and {j} stand {gap:0.00} apart");
            }
            // Arrival is judged loosely in a crowd, so this bounds how far from the goal an agent
            // may settle.
            Assert.True(Vector3.Distance(agents[i].Transform.Position, goal) < 1.5f, "they stay by the spot they were sent to");
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
        }
        // Settled: nobody shuffles any more.
        var at = agents.Select(a => a.Transform.Position).ToArray();
        for (int i = 0; i < 60; i++) scene.Tick(Frame);
        for (int i = 0; i < agents.Length; i++) Assert.True(Vector3.Distance(at[i], agents[i].Transform.Position) < 0.01f);
    }

    [Fact]
    public void AgentsStepRoundABodyThatMakesNoWay_AndAStandingOneStandsAsideForIt()
    {
        var scene = Field();
        // A NavBody takes up room but is not steered. It stands right on the walker's straight
        // line, so the walker has to do all the avoiding.
        var body = scene.CreateObject("body", new Vector3(0, 0, 0)).AddBehaviour<NavBody>();
        body.Radius = 0.4f;
        var walker = Agent(scene, new Vector3(0, 0, -6));
        var stander = Agent(scene, new Vector3(4, 0, 0));
        scene.Tick(Frame);
        walker.Destination = new Vector3(0, 0, 6);
        float closest = float.MaxValue;
        for (int i = 0; i < 6 * 60; i++)
        {
            scene.Tick(Frame);
            closest = MathF.Min(closest, Vector3.Distance(walker.Transform.Position, body.Transform.Position));
        }
        // The two radii add up to 0.8, and a quarter of that may be squeezed in passing, which
        // leaves 0.6.
        Assert.True(closest > 0.8f * 0.75f, $"the walker came {closest:0.00} near the body");
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(0, 0, 6)) < 0.05f, "and still arrived");
        Assert.Equal(Vector3.Zero, body.Transform.Position);

        // The body walks through where the other agent stands.
        for (int i = 0; i <= 120; i++)
        {
            // The body moves from x = 2 to 6 in two seconds, straight over the agent at x = 4.
            // That agent has no destination, so it must give way while standing.
            body.Transform.Position = new Vector3(2 + i * 4f / 120, 0, 0);
            scene.Tick(Frame);
            Assert.True(Vector3.Distance(stander.Transform.Position, body.Transform.Position) > 0.8f - 0.2f, $"frame {i}: the body walks into the standing agent");
        }
    }

    [Fact]
    public void TheDeepestOverlapIsMeasuredAsAShareOfTheSmallerRadius()
    {
        var scene = Field();
        Assert.Equal(0f, scene.Navigation.DeepestOverlapShare());
        var a = Agent(scene, new Vector3(0, 0, 0));
        a.Radius = 0.4f;
        var body = scene.CreateObject("body", new Vector3(0.5f, 0, 0)).AddBehaviour<NavBody>();
        body.Radius = 0.2f;
        var far = Agent(scene, new Vector3(9, 0, 9));
        // A tick of zero seconds takes in the new objects but leaves no time for them to push each
        // other apart.
        scene.Tick(0f);
        // Reach 0.6, apart 0.5: 0.1 into each other, half the small one's radius.
        Assert.Equal(0.5f, scene.Navigation.DeepestOverlapShare(), 3);
        // At 0.7 apart the reach of 0.6 no longer touches. The share follows the moved position
        // without a tick.
        body.Transform.Position = new Vector3(0.7f, 0, 0);
        Assert.Equal(0f, scene.Navigation.DeepestOverlapShare());
        // The two agents' centres are now about 0.22 apart, which is inside the first one's radius
        // of 0.4. The overlap is then larger than the smaller radius, whatever the second one's
        // is, so the share is not capped at 1.
        far.Transform.Position = new Vector3(0.2f, 0, 0.1f);
        Assert.True(scene.Navigation.DeepestOverlapShare() > 1f);
    }

    /// <summary>Sends its agent to and fro between two points, re-planning at each end.</summary>
    sealed class Shuttle : Behaviour
    {
        public Vector3 A, B;
        bool towardsB;
        protected override void OnFrame()
        {
            var agent = GetBehaviour<NavAgent>()!;
            // While under way there is nothing to do. On the first frame there is no path yet, so
            // this falls through and the agent sets off towards B.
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
            // A and B lie opposite each other through the origin, where the block stands. All
            // eight ways must therefore bend round it, and the agents crowd together there.
            shuttle.B = new Vector3(10, 0, 7 - 2 * i);
        }
        // Forty seconds of play first let lists and buffers grow to their full size, so that only
        // steady play is measured.
        for (int i = 0; i < 40 * 60; i++) scene.Tick(Frame);

        // A crossing takes about 6 s or more, so each 20 s stretch covers replanning as well as
        // walking.
        Allocations.AssertSomeStretchQuiet(() => Allocations.Of(() => { for (int i = 0; i < 20 * 60; i++) scene.Tick(Frame); }), "agents walking and replanning");
    }
}
