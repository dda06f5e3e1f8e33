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
public sealed class NavSurface
{
    public const float DefaultCellSize = 0.25f;
    /// <summary>How far around a start point that is off the surface a path looks for it, in units.</summary>
    public const float StartSearchDistance = 3f;
    /// <summary>Bucket edge of the neighbour search used by agent separation, in units.</summary>
    const float AgentBucketSize = 2f;
    const int AgentBucketCount = 256;
    // Points pulled onto a cell's edge are moved this fraction of a cell inside it.
    const float InsetFraction = 1e-3f;
    // Cell indices of far-off points are clamped to this, which keeps the ring arithmetic in range.
    const float FarCells = 1e7f;
    static readonly int[] NeighbourX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] NeighbourZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    readonly Scene scene;
    readonly List<NavWalkableArea> areas = new();
    readonly List<NavObstacleFootprint> obstacles = new();
    readonly List<NavAgent> agents = new();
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

    // Separation snapshot, taken once per frame by the first agent that moves.
    long snapshotFrame = -1;
    NavAgent[] snapshotAgents = Array.Empty<NavAgent>();
    Vector3[] snapshotPositions = Array.Empty<Vector3>();
    int[] snapshotNext = Array.Empty<int>();
    readonly int[] bucketHeads = new int[AgentBucketCount];
    int snapshotCount;
    float snapshotMaxRadius;

    internal NavSurface(Scene scene) => this.scene = scene;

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
    public int AgentCount => agents.Count;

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

    // ---- grid ----

    internal int GridWidth => width;
    internal int GridDepth => depth;
    internal int CellCount => width * depth;

    int CellAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - originX) / cellSize);
        int cz = (int)MathF.Floor((z - originZ) / cellSize);
        return cx < 0 || cz < 0 || cx >= width || cz >= depth ? -1 : cz * width + cx;
    }

    internal Vector3 CellCenter(int cell)
    {
        int cx = cell % width, cz = cell / width;
        return new Vector3(originX + (cx + 0.5f) * cellSize, heights[cell], originZ + (cz + 0.5f) * cellSize);
    }

    /// <summary>Whether an agent may step from one cell to a neighbour (dx, dz each -1, 0 or 1).</summary>
    internal bool CanStep(int from, int dx, int dz, out int to)
    {
        int i = DirectionOf[(dx + 1) * 3 + dz + 1];
        to = from + neighbourOffsets[i];
        return (stepMasks[from] & (1 << i)) != 0;
    }

    internal byte StepMask(int cell) => stepMasks[cell];
    internal int NeighbourOffset(int i) => neighbourOffsets[i];

    // Index into NeighbourX / NeighbourZ by (dx + 1) * 3 + dz + 1; the centre is never asked for.
    static readonly int[] DirectionOf = { 7, 1, 6, 3, 0, 2, 5, 0, 4 };

    /// <summary>8 directions, no corner cutting: a diagonal step needs both cells beside it open.</summary>
    bool ComputeStep(int x, int z, int dx, int dz)
    {
        int cx = x + dx, cz = z + dz;
        if (cx < 0 || cz < 0 || cx >= width || cz >= depth) return false;
        int from = z * width + x, to = cz * width + cx;
        if (!Connected(from, to)) return false;
        if (dx == 0 || dz == 0) return true;
        int sideX = from + dx, sideZ = from + dz * width;
        return Connected(from, sideX) && Connected(from, sideZ) && Connected(sideX, to) && Connected(sideZ, to);
    }

    bool Connected(int a, int b) => walkable[a] && walkable[b] && MathF.Abs(heights[a] - heights[b]) <= maxStepHeight;

    internal static int NeighbourCount => 8;
    internal static int NeighbourDx(int i) => NeighbourX[i];
    internal static int NeighbourDz(int i) => NeighbourZ[i];

    /// <summary>
    /// Nearest walkable point within <paramref name="maxDistance"/> (optionally only in one connected
    /// region), searched ring by ring around the point's cell until no closer cell can remain.
    /// </summary>
    bool FindNearest(Vector3 p, float maxDistance, int region, out int cell, out Vector3 point)
    {
        cell = -1;
        point = p;
        if (width == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X + p.Y + p.Z)) return false;
        int cx = (int)Math.Clamp(MathF.Floor((p.X - originX) / cellSize), -FarCells, FarCells);
        int cz = (int)Math.Clamp(MathF.Floor((p.Z - originZ) / cellSize), -FarCells, FarCells);
        int rMin = Math.Max(Math.Max(0, -cx), Math.Max(cx - (width - 1), Math.Max(-cz, cz - (depth - 1))));
        int rMax = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (depth - 1))));
        if (float.IsFinite(maxDistance)) rMax = Math.Min(rMax, (int)MathF.Ceiling(maxDistance / cellSize) + 1);
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int r = rMin; r <= rMax; r++)
        {
            float ringGap = (r - 1) * cellSize;
            if (ringGap > 0f && ringGap * ringGap > best) break;
            // Only the part of the ring that lies on the grid is visited.
            int zLo = Math.Max(cz - r, 0), zHi = Math.Min(cz + r, depth - 1);
            int xLo = Math.Max(cx - r, 0), xHi = Math.Min(cx + r, width - 1);
            for (int z = zLo; z <= zHi; z++)
            {
                if (z == cz - r || z == cz + r)
                {
                    for (int x = xLo; x <= xHi; x++) Consider(x, z, p, region, ref best, ref found, ref cell, ref point);
                    continue;
                }
                if (cx - r >= 0 && cx - r < width) Consider(cx - r, z, p, region, ref best, ref found, ref cell, ref point);
                if (cx + r >= 0 && cx + r < width) Consider(cx + r, z, p, region, ref best, ref found, ref cell, ref point);
            }
        }
        return found;
    }

    void Consider(int x, int z, Vector3 p, int region, ref float best, ref bool found, ref int cell, ref Vector3 point)
    {
        int c = z * width + x;
        if (!walkable[c] || region >= 0 && regions[c] != region) return;
        var q = ClosestInCell(x, z, p);
        float dy = MathF.Max(0f, MathF.Abs(p.Y - heights[c]) - maxStepHeight);
        float d = (q.X - p.X) * (q.X - p.X) + (q.Y - p.Z) * (q.Y - p.Z) + dy * dy;
        if (d > best || found && d >= best) return;
        best = d;
        cell = c;
        point = new Vector3(q.X, heights[c], q.Y);
        found = true;
    }

    /// <summary>The point of a cell nearest to p; a point pulled onto an edge is moved a hair inside, so it lies in this cell.</summary>
    Vector2 ClosestInCell(int x, int z, Vector3 p)
    {
        float inset = cellSize * InsetFraction;
        float x0 = originX + x * cellSize, z0 = originZ + z * cellSize;
        return new Vector2(ClampInto(p.X, x0, x0 + cellSize, inset), ClampInto(p.Z, z0, z0 + cellSize, inset));
    }

    static float ClampInto(float v, float lo, float hi, float inset) =>
        v < lo ? lo + inset : v > hi ? hi - inset : v;

    /// <summary>Walks the cells under a segment; every one must be walkable and a step from the last.</summary>
    bool LineClear(Vector3 a, Vector3 b)
    {
        float ax = (a.X - originX) / cellSize, az = (a.Z - originZ) / cellSize;
        float bx = (b.X - originX) / cellSize, bz = (b.Z - originZ) / cellSize;
        int ix = (int)MathF.Floor(ax), iz = (int)MathF.Floor(az);
        int jx = (int)MathF.Floor(bx), jz = (int)MathF.Floor(bz);
        if (!InGrid(ix, iz) || !InGrid(jx, jz)) return false;
        int prev = iz * width + ix;
        if (!walkable[prev]) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tMaxX = stepX != 0 ? ((ix + (stepX > 0 ? 1 : 0)) - ax) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? ((iz + (stepZ > 0 ? 1 : 0)) - az) / dz : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        int guard = Math.Abs(jx - ix) + Math.Abs(jz - iz) + 2;
        while ((ix != jx || iz != jz) && guard-- > 0)
        {
            if (MathF.Min(tMaxX, tMaxZ) > 1f) break;
            int next;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a cell corner: the step is diagonal and both cells beside it must be open.
                if (!CanStep(prev, stepX, stepZ, out next)) return false;
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (!CanStep(prev, stepX, 0, out next)) return false;
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (!CanStep(prev, 0, stepZ, out next)) return false;
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            prev = next;
        }
        return true;
    }

    bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth;

    internal void EnsureBuilt()
    {
        if (fullRebuild)
        {
            fullRebuild = false;
            patchPending = false;
            pendingCuts.Clear();
            Version++;
            BuildGrid();
            BuildStepMasks(0, 0, width - 1, depth - 1);
            BuildRegions();
            return;
        }
        if (!patchPending && pendingCuts.Count == 0) return;
        Version++;
        int mx0 = int.MaxValue, mz0 = int.MaxValue, mx1 = int.MinValue, mz1 = int.MinValue;
        if (patchPending)
        {
            patchPending = false;
            for (int z = patchZ0; z <= patchZ1; z++)
                for (int x = patchX0; x <= patchX1; x++)
                {
                    walkable[z * width + x] = false;
                    heights[z * width + x] = 0f;
                }
            foreach (var area in areas) FillArea(area, patchX0, patchZ0, patchX1, patchZ1);
            foreach (var ob in obstacles) CutObstacle(ob, patchX0, patchZ0, patchX1, patchZ1);
            (mx0, mz0, mx1, mz1) = (patchX0, patchZ0, patchX1, patchZ1);
        }
        foreach (var ob in pendingCuts)
        {
            GridRange(ob.Min, ob.Max, agentRadius, out int x0, out int z0, out int x1, out int z1);
            CutObstacle(ob, x0, z0, x1, z1);
            (mx0, mz0, mx1, mz1) = (Math.Min(mx0, x0), Math.Min(mz0, z0), Math.Max(mx1, x1), Math.Max(mz1, z1));
        }
        pendingCuts.Clear();
        // A cell's steps depend on its neighbours, so the ring around the change is redone too.
        BuildStepMasks(Math.Max(0, mx0 - 1), Math.Max(0, mz0 - 1), Math.Min(width - 1, mx1 + 1), Math.Min(depth - 1, mz1 + 1));
        BuildRegions();
    }

    void BuildGrid()
    {
        if (areas.Count == 0)
        {
            width = depth = 0;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var a in areas)
        {
            min = Vector2.Min(min, a.Min);
            max = Vector2.Max(max, a.Max);
        }
        originX = MathF.Floor(min.X / cellSize) * cellSize;
        originZ = MathF.Floor(min.Y / cellSize) * cellSize;
        width = Math.Max(1, (int)MathF.Ceiling((max.X - originX) / cellSize - 1e-4f));
        depth = Math.Max(1, (int)MathF.Ceiling((max.Y - originZ) / cellSize - 1e-4f));
        int count = width * depth;
        if (heights.Length != count)
        {
            heights = new float[count];
            walkable = new bool[count];
            regions = new int[count];
            stepMasks = new byte[count];
        }
        else
        {
            Array.Clear(heights);
            Array.Clear(walkable);
        }
        foreach (var area in areas) FillArea(area, 0, 0, width - 1, depth - 1);
        foreach (var ob in obstacles) CutObstacle(ob, 0, 0, width - 1, depth - 1);
    }

    /// <summary>Marks the cells that lie wholly inside the area as walkable at its height.</summary>
    void FillArea(in NavWalkableArea area, int clipX0, int clipZ0, int clipX1, int clipZ1)
    {
        GridRange(area.Min, area.Max, 0f, out int x0, out int z0, out int x1, out int z1);
        (x0, z0, x1, z1) = (Math.Max(x0, clipX0), Math.Max(z0, clipZ0), Math.Min(x1, clipX1), Math.Min(z1, clipZ1));
        bool upright = IsUprightRectangle(area.Corners);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var cMin = new Vector2(originX + x * cellSize, originZ + z * cellSize);
                var cMax = cMin + new Vector2(cellSize);
                bool inside = upright
                    ? cMin.X >= area.Min.X - 1e-4f && cMin.Y >= area.Min.Y - 1e-4f && cMax.X <= area.Max.X + 1e-4f && cMax.Y <= area.Max.Y + 1e-4f
                    : NavGeometry.RectangleInsidePolygon(cMin, cMax, area.Corners);
                if (!inside) continue;
                int c = z * width + x;
                walkable[c] = true;
                heights[c] = area.Height;
            }
    }

    static bool IsUprightRectangle(Vector2[] c) =>
        c.Length == 4
        && (Same(c[0].X, c[1].X) && Same(c[1].Y, c[2].Y) && Same(c[2].X, c[3].X) && Same(c[3].Y, c[0].Y)
            || Same(c[0].Y, c[1].Y) && Same(c[1].X, c[2].X) && Same(c[2].Y, c[3].Y) && Same(c[3].X, c[0].X));

    static bool Same(float a, float b) => MathF.Abs(a - b) < 1e-5f;

    /// <summary>Closes the cells closer than the agent radius to the obstacle, where it stands in an agent's way.</summary>
    void CutObstacle(in NavObstacleFootprint ob, int clipX0, int clipZ0, int clipX1, int clipZ1)
    {
        GridRange(ob.Min, ob.Max, agentRadius, out int x0, out int z0, out int x1, out int z1);
        (x0, z0, x1, z1) = (Math.Max(x0, clipX0), Math.Max(z0, clipZ0), Math.Min(x1, clipX1), Math.Min(z1, clipZ1));
        float halfDiagonal = cellSize * 0.70710678f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * width + x;
                if (!walkable[c]) continue;
                float h = heights[c];
                if (ob.MaxY <= h + maxStepHeight || ob.MinY >= h + agentHeight) continue;
                var cMin = new Vector2(originX + x * cellSize, originZ + z * cellSize);
                if (ob.Upright)
                {
                    float gx = MathF.Max(0f, MathF.Max(ob.Min.X - cMin.X - cellSize, cMin.X - ob.Max.X));
                    float gz = MathF.Max(0f, MathF.Max(ob.Min.Y - cMin.Y - cellSize, cMin.Y - ob.Max.Y));
                    if (gx * gx + gz * gz < agentRadius * agentRadius) walkable[c] = false;
                    continue;
                }
                // The centre's distance settles most cells; only those near the grown edge need the exact test.
                float d = NavGeometry.PointToConvexDistance(cMin + new Vector2(cellSize * 0.5f), ob.Outline);
                if (d - halfDiagonal >= agentRadius) continue;
                if (d < agentRadius || NavGeometry.RectangleToConvexDistance(cMin, cMin + new Vector2(cellSize), ob.Outline) < agentRadius)
                    walkable[c] = false;
            }
    }

    void GridRange(Vector2 min, Vector2 max, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((min.X - grow - originX) / cellSize));
        z0 = Math.Max(0, (int)MathF.Floor((min.Y - grow - originZ) / cellSize));
        x1 = Math.Min(width - 1, (int)MathF.Floor((max.X + grow - originX) / cellSize));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((max.Y + grow - originZ) / cellSize));
    }

    void BuildStepMasks(int x0, int z0, int x1, int z1)
    {
        for (int i = 0; i < NeighbourCount; i++) neighbourOffsets[i] = NeighbourX[i] + NeighbourZ[i] * width;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * width + x;
                byte mask = 0;
                if (walkable[c])
                    for (int i = 0; i < NeighbourCount; i++)
                        if (ComputeStep(x, z, NeighbourX[i], NeighbourZ[i])) mask |= (byte)(1 << i);
                stepMasks[c] = mask;
            }
    }

    /// <summary>Labels connected walkable regions, so an unreachable destination is known before searching.</summary>
    void BuildRegions()
    {
        int count = width * depth;
        Array.Fill(regions, -1, 0, count);
        var queue = pathfinder.Scratch(count);
        int region = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (!walkable[seed] || regions[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            regions[seed] = region;
            while (head < tail)
            {
                int c = queue[head++];
                int mask = stepMasks[c];
                for (int i = 0; i < NeighbourCount; i++)
                {
                    if ((mask & (1 << i)) == 0) continue;
                    int n = c + neighbourOffsets[i];
                    if (regions[n] >= 0) continue;
                    regions[n] = region;
                    queue[tail++] = n;
                }
            }
            region++;
        }
    }

    // ---- agents ----

    internal void AddAgent(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent) => agents.Remove(agent);

    /// <summary>
    /// How far to move a walking agent so it stops overlapping its neighbours: half of each overlap
    /// (the neighbour resolves its own half), on the ground plane. A neighbour ahead is also passed
    /// on the right, so two agents meeting head-on slip past each other instead of pushing.
    /// </summary>
    internal Vector3 SeparationOffset(NavAgent self, Vector3 position, float radius, Vector3 heading)
    {
        TakeAgentSnapshot();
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

    void TakeAgentSnapshot()
    {
        long frame = scene.Clock.Frame;
        if (snapshotFrame == frame) return;
        snapshotFrame = frame;
        int n = agents.Count;
        if (snapshotAgents.Length < n)
        {
            int size = Math.Max(16, n * 2);
            snapshotAgents = new NavAgent[size];
            snapshotPositions = new Vector3[size];
            snapshotNext = new int[size];
        }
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
