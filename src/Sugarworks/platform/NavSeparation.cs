using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// The bodies on one surface and how they keep apart: the walking agents, and bodies that move by
/// themselves (<see cref="NavBody"/>) which agents make way for. Once per frame the first agent that
/// moves takes a snapshot of every body's place, hashed into buckets on the ground, and each agent
/// then looks only at the buckets within its reach.
/// </summary>
internal sealed class NavSeparation
{
    /// <summary>Bucket edge of the neighbour search, in units.</summary>
    const float AgentBucketSize = 2f;
    const int AgentBucketCount = 256;
    /// <summary>Room agents keep beyond touching, in units: a walker closes in a step a frame before it is pushed back, and this absorbs it.</summary>
    public const float PersonalSpace = 0.35f;

    readonly Scene scene;
    readonly List<NavAgent> agents = new();
    readonly List<NavBody> bodies = new();
    long snapshotFrame = -1;
    // One entry a body: the agent (null for a body that makes no way), its place and radius.
    NavAgent?[] snapshotAgents = Array.Empty<NavAgent?>();
    Vector3[] snapshotPositions = Array.Empty<Vector3>();
    float[] snapshotRadii = Array.Empty<float>();
    int[] snapshotNext = Array.Empty<int>();
    readonly int[] bucketHeads = new int[AgentBucketCount];
    int snapshotCount;
    float snapshotMaxRadius;

    internal NavSeparation(Scene scene) => this.scene = scene;

    /// <summary>Bodies that keep apart: agents and self-moving bodies.</summary>
    public int Count => agents.Count + bodies.Count;

    public void Add(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    public void Remove(NavAgent agent) => agents.Remove(agent);

    public void Add(NavBody body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
        GrowSnapshot(Count);
    }

    public void Remove(NavBody body) => bodies.Remove(body);

    /// <summary>Room for <paramref name="more"/> agents than walk now, in the list and in the snapshot.</summary>
    public void Reserve(int more)
    {
        int n = agents.Count + more;
        agents.EnsureCapacity(n);
        GrowSnapshot(n + bodies.Count);
    }

    void GrowSnapshot(int n)
    {
        if (snapshotAgents.Length >= n) return;
        // Kept as they were: room made between a snapshot and the frame's last look must not lose it.
        int size = Math.Max(16, n * 2);
        Array.Resize(ref snapshotAgents, size);
        Array.Resize(ref snapshotPositions, size);
        Array.Resize(ref snapshotRadii, size);
        Array.Resize(ref snapshotNext, size);
    }

    /// <summary>
    /// How far to move an agent so it stops overlapping its neighbours, on the ground plane: half of
    /// each overlap with another agent (the neighbour resolves its own half), the whole of it with a
    /// body that makes no way. A walking agent (<paramref name="heading"/> not zero) also passes a
    /// neighbour ahead on the right (on the left when asked: a wall on the right), so two meeting
    /// head-on slip past each other instead of pushing.
    /// </summary>
    public Vector3 Offset(NavAgent self, Vector3 position, float radius, Vector3 heading, bool passOnLeft = false)
    {
        TakeSnapshot(force: false);
        int reach = (int)MathF.Ceiling((radius + snapshotMaxRadius + PersonalSpace) / AgentBucketSize);
        int bx = (int)MathF.Floor(position.X / AgentBucketSize), bz = (int)MathF.Floor(position.Z / AgentBucketSize);
        var rightHand = new Vector3(heading.Z, 0f, -heading.X) * (passOnLeft ? -1f : 1f);
        var offset = Vector3.Zero;
        for (int z = bz - reach; z <= bz + reach; z++)
            for (int x = bx - reach; x <= bx + reach; x++)
            {
                for (int i = bucketHeads[Bucket(x, z)]; i >= 0; i = snapshotNext[i])
                {
                    var other = snapshotAgents[i];
                    if (other == self) continue;
                    var o = snapshotPositions[i];
                    if ((int)MathF.Floor(o.X / AgentBucketSize) != x || (int)MathF.Floor(o.Z / AgentBucketSize) != z) continue;
                    float reachBoth = radius + snapshotRadii[i] + PersonalSpace;
                    var d = new Vector3(position.X - o.X, 0f, position.Z - o.Z);
                    float dist2 = d.LengthSquared();
                    if (dist2 >= reachBoth * reachBoth) continue;
                    float dist = MathF.Sqrt(dist2);
                    // Two on the same spot part along a direction fixed by their order.
                    var away = dist > 1e-5f ? d / dist : (self.snapshotIndex < i ? Vector3.UnitX : -Vector3.UnitX);
                    float overlap = (reachBoth - dist) * (other == null ? 1f : 0.5f);
                    offset += away * overlap;
                    if (Vector3.Dot(away, heading) < 0f) offset += rightHand * overlap;
                }
            }
        return offset;
    }

    /// <summary>Whether another body stands on <paramref name="spot"/>, so one of <paramref name="radius"/> could not stand there too.</summary>
    public bool IsTaken(NavAgent self, Vector3 spot, float radius)
    {
        TakeSnapshot(force: false);
        int reach = (int)MathF.Ceiling((radius + snapshotMaxRadius) / AgentBucketSize);
        int bx = (int)MathF.Floor(spot.X / AgentBucketSize), bz = (int)MathF.Floor(spot.Z / AgentBucketSize);
        for (int z = bz - reach; z <= bz + reach; z++)
            for (int x = bx - reach; x <= bx + reach; x++)
                for (int i = bucketHeads[Bucket(x, z)]; i >= 0; i = snapshotNext[i])
                {
                    if (snapshotAgents[i] == self) continue;
                    var o = snapshotPositions[i];
                    if ((int)MathF.Floor(o.X / AgentBucketSize) != x || (int)MathF.Floor(o.Z / AgentBucketSize) != z) continue;
                    float both = radius + snapshotRadii[i];
                    float dx = spot.X - o.X, dz = spot.Z - o.Z;
                    if (dx * dx + dz * dz < both * both) return true;
                }
        return false;
    }

    /// <summary>
    /// The deepest overlap of any two bodies now, as a share of the smaller one's radius (0 when
    /// none touch), read from their places at this moment.
    /// </summary>
    public float DeepestOverlapShare()
    {
        TakeSnapshot(force: true);
        int reach = (int)MathF.Ceiling(2f * snapshotMaxRadius / AgentBucketSize);
        float deepest = 0f;
        for (int a = 0; a < snapshotCount; a++)
        {
            var p = snapshotPositions[a];
            float ra = snapshotRadii[a];
            int bx = (int)MathF.Floor(p.X / AgentBucketSize), bz = (int)MathF.Floor(p.Z / AgentBucketSize);
            for (int z = bz - reach; z <= bz + reach; z++)
                for (int x = bx - reach; x <= bx + reach; x++)
                    for (int i = bucketHeads[Bucket(x, z)]; i >= 0; i = snapshotNext[i])
                    {
                        // Each pair once.
                        if (i <= a) continue;
                        var o = snapshotPositions[i];
                        if ((int)MathF.Floor(o.X / AgentBucketSize) != x || (int)MathF.Floor(o.Z / AgentBucketSize) != z) continue;
                        float rb = snapshotRadii[i];
                        float dx = p.X - o.X, dz = p.Z - o.Z;
                        float reachBoth = ra + rb;
                        float dist2 = dx * dx + dz * dz;
                        if (dist2 >= reachBoth * reachBoth) continue;
                        float share = (reachBoth - MathF.Sqrt(dist2)) / MathF.Max(MathF.Min(ra, rb), 1e-3f);
                        if (share > deepest) deepest = share;
                    }
        }
        return deepest;
    }

    static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) % AgentBucketCount);

    void TakeSnapshot(bool force)
    {
        long frame = scene.Clock.Frame;
        if (snapshotFrame == frame && !force) return;
        snapshotFrame = frame;
        int n = agents.Count + bodies.Count;
        GrowSnapshot(n);
        Array.Fill(bucketHeads, -1);
        snapshotMaxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            NavAgent? agent;
            Vector3 p;
            float radius;
            if (i < agents.Count)
            {
                agent = agents[i];
                p = agent.Transform.Position;
                radius = agent.Radius;
                agent.snapshotIndex = i;
            }
            else
            {
                var body = bodies[i - agents.Count];
                agent = null;
                p = body.Transform.Position;
                radius = body.Radius;
            }
            snapshotAgents[i] = agent;
            snapshotPositions[i] = p;
            snapshotRadii[i] = radius;
            snapshotMaxRadius = MathF.Max(snapshotMaxRadius, radius);
            int b = Bucket((int)MathF.Floor(p.X / AgentBucketSize), (int)MathF.Floor(p.Z / AgentBucketSize));
            snapshotNext[i] = bucketHeads[b];
            bucketHeads[b] = i;
        }
        for (int i = n; i < snapshotCount; i++) snapshotAgents[i] = null;
        snapshotCount = n;
    }
}
