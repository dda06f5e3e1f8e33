using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// The agents walking on one surface and how they keep apart: once per frame the first agent that
/// moves takes a snapshot of every agent's place, hashed into buckets on the ground, and each
/// agent then looks only at the buckets within its reach.
/// </summary>
internal sealed class NavSeparation
{
    /// <summary>Bucket edge of the neighbour search, in units.</summary>
    const float AgentBucketSize = 2f;
    const int AgentBucketCount = 256;

    readonly Scene scene;
    readonly List<NavAgent> agents = new();
    long snapshotFrame = -1;
    NavAgent[] snapshotAgents = Array.Empty<NavAgent>();
    Vector3[] snapshotPositions = Array.Empty<Vector3>();
    int[] snapshotNext = Array.Empty<int>();
    readonly int[] bucketHeads = new int[AgentBucketCount];
    int snapshotCount;
    float snapshotMaxRadius;

    internal NavSeparation(Scene scene) => this.scene = scene;

    public int Count => agents.Count;

    public void Add(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    public void Remove(NavAgent agent) => agents.Remove(agent);

    /// <summary>Room for <paramref name="more"/> agents than walk now, in the list and in the snapshot.</summary>
    public void Reserve(int more)
    {
        int n = agents.Count + more;
        agents.EnsureCapacity(n);
        GrowSnapshot(n);
    }

    void GrowSnapshot(int n)
    {
        if (snapshotAgents.Length >= n) return;
        // Kept as they were: room made between a snapshot and the frame's last look must not lose it.
        int size = Math.Max(16, n * 2);
        Array.Resize(ref snapshotAgents, size);
        Array.Resize(ref snapshotPositions, size);
        Array.Resize(ref snapshotNext, size);
    }

    /// <summary>
    /// How far to move a walking agent so it stops overlapping its neighbours: half of each overlap
    /// (the neighbour resolves its own half), on the ground plane. A neighbour ahead is also passed
    /// on the right, so two agents meeting head-on slip past each other instead of pushing.
    /// </summary>
    public Vector3 Offset(NavAgent self, Vector3 position, float radius, Vector3 heading)
    {
        TakeSnapshot();
        int reach = (int)MathF.Ceiling((radius + snapshotMaxRadius) / AgentBucketSize);
        int bx = (int)MathF.Floor(position.X / AgentBucketSize), bz = (int)MathF.Floor(position.Z / AgentBucketSize);
        var rightHand = new Vector3(heading.Z, 0f, -heading.X);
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
                    float reachBoth = radius + other.Radius;
                    var d = new Vector3(position.X - o.X, 0f, position.Z - o.Z);
                    float dist2 = d.LengthSquared();
                    if (dist2 >= reachBoth * reachBoth) continue;
                    float dist = MathF.Sqrt(dist2);
                    // Two agents on the same spot part along a direction fixed by their order.
                    var away = dist > 1e-5f ? d / dist : (self.snapshotIndex < i ? Vector3.UnitX : -Vector3.UnitX);
                    float overlap = (reachBoth - dist) * 0.5f;
                    offset += away * overlap;
                    if (Vector3.Dot(away, heading) < 0f) offset += rightHand * overlap;
                }
            }
        return offset;
    }

    static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) % AgentBucketCount);

    void TakeSnapshot()
    {
        long frame = scene.Clock.Frame;
        if (snapshotFrame == frame) return;
        snapshotFrame = frame;
        int n = agents.Count;
        GrowSnapshot(n);
        Array.Fill(bucketHeads, -1);
        snapshotMaxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            var p = a.Transform.Position;
            snapshotAgents[i] = a;
            snapshotPositions[i] = p;
            a.snapshotIndex = i;
            snapshotMaxRadius = MathF.Max(snapshotMaxRadius, a.Radius);
            int b = Bucket((int)MathF.Floor(p.X / AgentBucketSize), (int)MathF.Floor(p.Z / AgentBucketSize));
            snapshotNext[i] = bucketHeads[b];
            bucketHeads[b] = i;
        }
        for (int i = n; i < snapshotCount; i++) snapshotAgents[i] = null!;
        snapshotCount = n;
    }
}
