using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// The walkable surface of a scene: flat areas declared on the ground (rectangles or polygons,
/// each at its own height; an area declared later covers earlier ones where they overlap) minus
/// the footprints of obstacle boxes grown by <see cref="AgentRadius"/>, sampled on a square grid
/// of <see cref="CellSize"/>. A cell is walkable only when it lies wholly inside an area and keeps
/// at least the agent radius from every obstacle, so any point of a walkable cell is a safe place
/// for an agent's centre. Neighbouring cells connect when their heights differ by at most
/// <see cref="MaxStepHeight"/>. Reach it as <c>scene.Navigation</c>. Changes take effect at the
/// next query: new areas or settings rebuild the grid, obstacles coming and going patch their part.
/// </summary>
public sealed partial class NavSurface
{
    public const float DefaultCellSize = 0.25f;
    /// <summary>How far around a start point that is off the surface a path looks for it, in units.</summary>
    public const float StartSearchDistance = 3f;
    // Points pulled onto a cell's edge are moved this fraction of a cell inside it.
    const float InsetFraction = 1e-3f;
    // Cell indices of far-off points are clamped to this, which keeps the ring arithmetic in range.
    const float FarCells = 1e7f;
    static readonly int[] NeighbourX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] NeighbourZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    readonly List<NavWalkableArea> areas = new();
    readonly List<NavObstacleFootprint> obstacles = new();
    readonly NavPathfinder pathfinder = new();
    readonly List<int> cellPath = new();
    readonly List<int> turns = new();
    int nextHandle = 1;
    // A change of settings or areas rebuilds the whole grid; obstacles coming and going patch it.
    bool fullRebuild = true;
    bool patchPending;
    int patchX0, patchZ0, patchX1, patchZ1;
    readonly List<NavObstacleFootprint> pendingCuts = new();
    float cellSize = DefaultCellSize;
    float agentRadius = 0.4f;
    float agentHeight = 1.8f;
    float maxStepHeight = 0.4f;

    float originX, originZ;
    int width, depth;
    float[] heights = Array.Empty<float>();
    bool[] walkable = Array.Empty<bool>();
    int[] regions = Array.Empty<int>();
    // Bit i set: an agent may step from the cell to its neighbour i (see NeighbourX / NeighbourZ).
    byte[] stepMasks = Array.Empty<byte>();
    readonly int[] neighbourOffsets = new int[8];

    internal NavSurface(Scene scene) => Separation = new NavSeparation(scene);

    /// <summary>The walking agents on this surface and how they keep apart.</summary>
    internal NavSeparation Separation { get; }

    /// <summary>Edge of a grid cell in world units.</summary>
    public float CellSize
    {
        get => cellSize;
        set { cellSize = Math.Max(0.05f, value); fullRebuild = true; }
    }

    /// <summary>How far agents' centres keep from obstacles.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set { agentRadius = Math.Max(0f, value); fullRebuild = true; }
    }

    /// <summary>Obstacles that start this far or more above the ground do not block it (a roof, a sign).</summary>
    public float AgentHeight
    {
        get => agentHeight;
        set { agentHeight = Math.Max(0f, value); fullRebuild = true; }
    }

    /// <summary>Largest height difference an agent steps over; obstacles lower than this do not block either.</summary>
    public float MaxStepHeight
    {
        get => maxStepHeight;
        set { maxStepHeight = Math.Max(0f, value); fullRebuild = true; }
    }

    /// <summary>Bumped at every rebuild; agents re-plan when it changes.</summary>
    public int Version { get; private set; }
    public int Width { get { EnsureBuilt(); return width; } }
    public int Depth { get { EnsureBuilt(); return depth; } }
    /// <summary>Agents and self-moving bodies keeping apart on this surface.</summary>
    public int AgentCount => Separation.Count;

    /// <summary>The deepest overlap of any two bodies (agents and <see cref="NavBody"/>) now, as a share of the smaller one's radius; 0 when none touch.</summary>
    public float DeepestOverlapShare() => Separation.DeepestOverlapShare();

    // ---- declaring the surface ----

    /// <summary>A walkable rectangle centred at <paramref name="center"/> (its y is the height), turned by a yaw in degrees.</summary>
    public int AddWalkableRectangle(Vector3 center, Vector2 size, float yawDegrees = 0f)
    {
        var rot = Rotations.Euler(0f, yawDegrees, 0f);
        var half = Vector2.Abs(size) * 0.5f;
        var corners = new Vector2[4];
        int i = 0;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var p = center + Vector3.Transform(new Vector3(sx * half.X, 0f, sz * half.Y), rot);
            corners[i++] = new Vector2(p.X, p.Z);
        }
        return AddArea(corners, center.Y);
    }

    /// <summary>A walkable simple polygon given by its corners on the ground plane (x, z), at one height.</summary>
    public int AddWalkablePolygon(ReadOnlySpan<Vector2> cornersXZ, float height)
    {
        if (cornersXZ.Length < 3) throw new ArgumentException("A walkable polygon needs at least three corners.", nameof(cornersXZ));
        return AddArea(cornersXZ.ToArray(), height);
    }

    int AddArea(Vector2[] corners, float height)
    {
        int handle = nextHandle++;
        areas.Add(new NavWalkableArea(handle, corners, height));
        fullRebuild = true;
        return handle;
    }

    public bool RemoveArea(int handle)
    {
        int i = areas.FindIndex(a => a.Handle == handle);
        if (i < 0) return false;
        areas.RemoveAt(i);
        fullRebuild = true;
        return true;
    }

    /// <summary>An obstacle box in world space (centre, edge lengths, rotation); returns its handle.</summary>
    public int AddObstacle(Vector3 center, Vector3 size, Quaternion rotation)
    {
        int handle = nextHandle++;
        var footprint = new NavObstacleFootprint(handle, center, size, rotation);
        obstacles.Add(footprint);
        if (!fullRebuild) pendingCuts.Add(footprint);
        return handle;
    }

    public int AddObstacle(Bounds box) => AddObstacle(box.Center, box.Size, Quaternion.Identity);

    public bool RemoveObstacle(int handle)
    {
        int i = obstacles.FindIndex(o => o.Handle == handle);
        if (i < 0) return false;
        var footprint = obstacles[i];
        obstacles.RemoveAt(i);
        if (fullRebuild) return true;
        int pending = pendingCuts.FindIndex(o => o.Handle == handle);
        if (pending >= 0) pendingCuts.RemoveAt(pending);
        // Its ground is painted again from the areas and the obstacles that remain.
        GridRange(footprint.Min, footprint.Max, agentRadius, out int x0, out int z0, out int x1, out int z1);
        if (x0 > x1 || z0 > z1) return true;
        if (!patchPending) (patchX0, patchZ0, patchX1, patchZ1) = (x0, z0, x1, z1);
        else (patchX0, patchZ0, patchX1, patchZ1) = (Math.Min(patchX0, x0), Math.Min(patchZ0, z0), Math.Max(patchX1, x1), Math.Max(patchZ1, z1));
        patchPending = true;
        return true;
    }

    /// <summary>Rebuilds the grid now rather than at the next query.</summary>
    public void Rebuild()
    {
        fullRebuild = true;
        EnsureBuilt();
    }

    // ---- queries ----

    /// <summary>
    /// The closest walkable point within <paramref name="maxDistance"/> of <paramref name="position"/>,
    /// height included. A surface within <see cref="MaxStepHeight"/> above or below the position counts
    /// as level with it, so a small step does not pull the answer off the cell below the position.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        EnsureBuilt();
        if (FindNearest(position, maxDistance, -1, out _, out nearest)) return true;
        nearest = position;
        return false;
    }

    /// <summary>Whether the point stands on a walkable cell whose height is within a step of it.</summary>
    public bool IsOnSurface(Vector3 position)
    {
        EnsureBuilt();
        int c = CellAt(position.X, position.Z);
        return c >= 0 && walkable[c] && MathF.Abs(heights[c] - position.Y) <= maxStepHeight;
    }

    /// <summary>Height of the surface under a point, when it is walkable there.</summary>
    public bool TryGetHeight(Vector3 position, out float height)
    {
        EnsureBuilt();
        int c = CellAt(position.X, position.Z);
        height = c >= 0 ? heights[c] : 0f;
        return c >= 0 && walkable[c];
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>: the corners to walk through after
    /// the start, the last one being the end. Partial when the destination cannot be reached; the path
    /// then ends at the reachable point nearest to it.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => Plan(from, to, corners, out _);

    /// <summary>Whether an agent can walk the straight line between two points of the surface.</summary>
    public bool IsStraightWalkable(Vector3 from, Vector3 to)
    {
        EnsureBuilt();
        return LineClear(from, to);
    }

    internal NavPathStatus Plan(Vector3 from, Vector3 to, List<Vector3> corners, out Vector3 end)
    {
        EnsureBuilt();
        corners.Clear();
        end = from;
        if (!FindNearest(from, StartSearchDistance, -1, out int startCell, out var startPoint)) return NavPathStatus.None;
        if (!FindNearest(to, float.PositiveInfinity, regions[startCell], out int goalCell, out end))
        {
            goalCell = startCell;
            end = startPoint;
        }
        if (!pathfinder.FindPath(this, startCell, goalCell, cellPath)) return NavPathStatus.None;
        bool offSurface = HorizontalDistance(from, startPoint) > 1e-4f;
        if (offSurface) corners.Add(startPoint);
        StringPull(offSurface ? startPoint : from, end, corners);
        return HorizontalDistance(end, to) <= 1e-3f ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// Turns the cell path into corners: from each corner, the farthest turn of the path still in
    /// plain sight is the next one, refined by halving between it and the first turn out of sight.
    /// </summary>
    void StringPull(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        int n = cellPath.Count;
        turns.Clear();
        for (int i = 1; i < n - 1; i++)
        {
            int a = cellPath[i - 1], b = cellPath[i], c = cellPath[i + 1];
            if (b - a != c - b) turns.Add(i);
        }
        var anchor = start;
        int anchorIndex = 0, turn = 0;
        while (true)
        {
            if (LineClear(anchor, end))
            {
                corners.Add(end);
                return;
            }
            while (turn < turns.Count && turns[turn] <= anchorIndex) turn++;
            int visible = anchorIndex, hidden = n - 1;
            for (int t = turn; t < turns.Count; t++)
            {
                if (LineClear(anchor, CellCenter(cellPath[turns[t]]))) visible = turns[t];
                else { hidden = turns[t]; break; }
            }
            // Farthest visible cell between the last visible turn and the first hidden one.
            int lo = visible, hi = hidden;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (LineClear(anchor, CellCenter(cellPath[mid]))) lo = mid;
                else hi = mid;
            }
            int next = Math.Max(lo, anchorIndex + 1);
            if (next >= n - 1)
            {
                corners.Add(end);
                return;
            }
            anchor = CellCenter(cellPath[next]);
            corners.Add(anchor);
            anchorIndex = next;
        }
    }
}
