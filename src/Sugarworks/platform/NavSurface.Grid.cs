/*
 * Turns the declared areas and obstacles into a row-major grid of heights and walkable flags, and
 * answers nearest-point and line-of-walk questions on it. EnsureBuilt must run before the arrays
 * are read: it rebuilds everything or patches the changed rectangle. The stages depend on each
 * other in order: areas are filled, obstacles cut, step masks derived from both, and regions
 * flooded along the masks. FindNearest then reads flags, heights and regions, while LineClear and
 * the pathfinder move by step masks. The region labelling borrows the pathfinder's scratch array.
 */
using System.Numerics;

namespace Sugarworks.Platform;

// The grid behind the walkable surface: painting areas and cutting obstacles, step masks,
// regions, nearest-point and straight-line queries.
public sealed partial class NavSurface
{
    internal int GridWidth => width;
    internal int GridDepth => depth;
    internal int CellCount => width * depth;

    int CellAt(float x, float z)
    {
        // Floor, not a plain cast: with cells of 0.25, a point 0.1 before the origin gives -1 and
        // is rejected, where a cast would round it to cell 0.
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
        // For (1, -1) the index is 2 * 3 - 1 + 1 = 6, which holds direction 5, and NeighbourX[5],
        // NeighbourZ[5] are 1, -1.
        int i = DirectionOf[(dx + 1) * 3 + dz + 1];
        // Set even when the step is refused, so it may point off the grid; use it only after a
        // true result.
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
        // Without this test a step past the right edge would wrap to the first cell of the next
        // row, since indices run on from row to row.
        if (cx < 0 || cz < 0 || cx >= width || cz >= depth) return false;
        int from = z * width + x, to = cz * width + cx;
        if (!Connected(from, to)) return false;
        if (dx == 0 || dz == 0) return true;
        // Both side cells are on the grid, because each mixes a row and a column already known to
        // be in range.
        int sideX = from + dx, sideZ = from + dz * width;
        return Connected(from, sideX) && Connected(from, sideZ) && Connected(sideX, to) && Connected(sideZ, to);
    }

    /// <summary>
    /// Symmetric in a and b, so a step that is allowed one way is allowed back; the flood in
    /// BuildRegions relies on that.
    /// </summary>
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
        // The negated comparison also turns away a NaN distance, and the sum is not finite if any
        // coordinate is NaN or infinite. An infinite maxDistance is allowed and means no limit.
        if (width == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X + p.Y + p.Z)) return false;
        int cx = (int)Math.Clamp(MathF.Floor((p.X - originX) / cellSize), -FarCells, FarCells);
        int cz = (int)Math.Clamp(MathF.Floor((p.Z - originZ) / cellSize), -FarCells, FarCells);
        // The first ring that touches the grid: for cx = -5 with cz inside, rings 0 to 4 hold no
        // cells and the search starts at 5.
        int rMin = Math.Max(Math.Max(0, -cx), Math.Max(cx - (width - 1), Math.Max(-cz, cz - (depth - 1))));
        // The ring that reaches the farthest edge: with width 10 and cx = 3 the columns need
        // max(3, 6) = 6 rings.
        int rMax = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (depth - 1))));
        if (float.IsFinite(maxDistance)) rMax = Math.Min(rMax, (int)MathF.Ceiling(maxDistance / cellSize) + 1);
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int r = rMin; r <= rMax; r++)
        {
            // The point may lie anywhere in its own cell, so ring r is only sure to be r - 1 cells
            // away. Stopping a ring earlier could miss a closer cell.
            float ringGap = (r - 1) * cellSize;
            if (ringGap > 0f && ringGap * ringGap > best) break;
            // Only the part of the ring that lies on the grid is visited.
            int zLo = Math.Max(cz - r, 0), zHi = Math.Min(cz + r, depth - 1);
            int xLo = Math.Max(cx - r, 0), xHi = Math.Min(cx + r, width - 1);
            for (int z = zLo; z <= zHi; z++)
            {
                // The ring's top and bottom rows are visited whole, the rows between only at their
                // two ends. At r = 0 this branch takes the single cell, so it is not considered
                // twice.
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
        // A negative region accepts any region; otherwise the cell's label must match.
        if (!walkable[c] || region >= 0 && regions[c] != region) return;
        var q = ClosestInCell(x, z, p);
        // Only the height beyond one step counts: with a step of 0.4, a cell 1.0 above or below
        // the point adds 0.6.
        float dy = MathF.Max(0f, MathF.Abs(p.Y - heights[c]) - maxStepHeight);
        float d = (q.X - p.X) * (q.X - p.X) + (q.Y - p.Z) * (q.Y - p.Z) + dy * dy;
        // The first hit may lie exactly at the distance limit; after that only a strictly closer
        // cell wins, so ties keep the earlier one.
        if (d > best || found && d >= best) return;
        best = d;
        cell = c;
        point = new Vector3(q.X, heights[c], q.Y);
        found = true;
    }

    /// <summary>The point of a cell nearest to p; a point pulled onto an edge is moved a hair inside, so it lies in this cell.</summary>
    Vector2 ClosestInCell(int x, int z, Vector3 p)
    {
        // Without the inset, a point pulled onto the far edge would be floored into the next cell,
        // which may be closed.
        float inset = cellSize * InsetFraction;
        float x0 = originX + x * cellSize, z0 = originZ + z * cellSize;
        return new Vector2(ClampInto(p.X, x0, x0 + cellSize, inset), ClampInto(p.Z, z0, z0 + cellSize, inset));
    }

    /// <summary>
    /// Values between the bounds pass unchanged. For a cell from 0 to 0.25 the inset is 0.00025, so
    /// 1 becomes 0.24975.
    /// </summary>
    static float ClampInto(float v, float lo, float hi, float inset) =>
        v < lo ? lo + inset : v > hi ? hi - inset : v;

    /// <summary>Walks the cells under a segment; every one must be walkable and a step from the last.</summary>
    bool LineClear(Vector3 a, Vector3 b)
    {
        // From here on positions are in cell units, so grid lines fall on whole numbers. The
        // heights of a and b are not looked at; only the cells' own heights matter, through
        // CanStep.
        float ax = (a.X - originX) / cellSize, az = (a.Z - originZ) / cellSize;
        float bx = (b.X - originX) / cellSize, bz = (b.Z - originZ) / cellSize;
        int ix = (int)MathF.Floor(ax), iz = (int)MathF.Floor(az);
        int jx = (int)MathF.Floor(bx), jz = (int)MathF.Floor(bz);
        if (!InGrid(ix, iz) || !InGrid(jx, jz)) return false;
        int prev = iz * width + ix;
        if (!walkable[prev]) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        // The fraction of the segment at which the next grid line in x is crossed; tDeltaX is the
        // fraction between lines. From ax = 0.5 to bx = 2.5 the first crossing is at 0.5 / 2 =
        // 0.25 and the next at 0.75. An axis without movement gets infinity and is never chosen.
        float tMaxX = stepX != 0 ? ((ix + (stepX > 0 ? 1 : 0)) - ax) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? ((iz + (stepZ > 0 ? 1 : 0)) - az) / dz : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        // Each pass crosses at least one line, so this bounds the loop even if rounding makes the
        // walk miss the end cell.
        int guard = Math.Abs(jx - ix) + Math.Abs(jz - iz) + 2;
        while ((ix != jx || iz != jz) && guard-- > 0)
        {
            // The next crossing lies beyond the end of the segment, so nothing more is under it.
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
        // A full rebuild reads the complete lists, which already hold the pending obstacles, so
        // the queued patch work is dropped.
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
        // Started inside out, so the first rectangle merged in replaces these values.
        int mx0 = int.MaxValue, mz0 = int.MaxValue, mx1 = int.MinValue, mz1 = int.MinValue;
        // Removing an obstacle may reopen ground, which cutting cannot do, so the rectangle is
        // wiped and painted again with everything that overlaps it.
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
        // New obstacles only close cells, so they are cut straight into the grid. One that the
        // patch above has already cut changes nothing the second time.
        foreach (var ob in pendingCuts)
        {
            GridRange(ob.Min, ob.Max, agentRadius, out int x0, out int z0, out int x1, out int z1);
            CutObstacle(ob, x0, z0, x1, z1);
            (mx0, mz0, mx1, mz1) = (Math.Min(mx0, x0), Math.Min(mz0, z0), Math.Max(mx1, x1), Math.Max(mz1, z1));
        }
        pendingCuts.Clear();
        // A cell's steps depend on its neighbours, so the ring around the change is redone too.
        BuildStepMasks(Math.Max(0, mx0 - 1), Math.Max(0, mz0 - 1), Math.Min(width - 1, mx1 + 1), Math.Min(depth - 1, mz1 + 1));
        // Redone for the whole grid, since a small change can split or join regions that reach far
        // beyond it.
        BuildRegions();
    }

    void BuildGrid()
    {
        // The arrays keep their old contents here; a zero width makes CellAt return -1 and
        // FindNearest fail before either could read them.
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
        // Snapped down to a multiple of the cell size, so grid lines keep their world positions
        // when areas change: a minimum of 0.6 with cells of 0.25 starts at 0.5.
        originX = MathF.Floor(min.X / cellSize) * cellSize;
        originZ = MathF.Floor(min.Y / cellSize) * cellSize;
        // The small slack keeps rounding from adding an empty column: 8.00001 cells still gives 8.
        // A tiny area still gets one cell.
        width = Math.Max(1, (int)MathF.Ceiling((max.X - originX) / cellSize - 1e-4f));
        depth = Math.Max(1, (int)MathF.Ceiling((max.Y - originZ) / cellSize - 1e-4f));
        int count = width * depth;
        if (heights.Length != count)
        {
            heights = new float[count];
            walkable = new bool[count];
            regions = new int[count];
            stepMasks = new byte[count];
            pathfinder.Reserve(count);
            pathfinder.Scratch(count);
            // A path visits a cell at most once: its cells and turns fit in the grid's count.
            cellPath.EnsureCapacity(count);
            turns.EnsureCapacity(count);
        }
        else
        {
            // Only these two need clearing, because FillArea and CutObstacle write just some
            // cells; masks and regions are rewritten in full after this.
            Array.Clear(heights);
            Array.Clear(walkable);
        }
        // Areas go in declaration order so later ones overwrite heights, and obstacles come last,
        // since filling after a cut would open the cell again.
        foreach (var area in areas) FillArea(area, 0, 0, width - 1, depth - 1);
        foreach (var ob in obstacles) CutObstacle(ob, 0, 0, width - 1, depth - 1);
    }

    /// <summary>Marks the cells that lie wholly inside the area as walkable at its height.</summary>
    void FillArea(in NavWalkableArea area, int clipX0, int clipZ0, int clipX1, int clipZ1)
    {
        GridRange(area.Min, area.Max, 0f, out int x0, out int z0, out int x1, out int z1);
        (x0, z0, x1, z1) = (Math.Max(x0, clipX0), Math.Max(z0, clipZ0), Math.Min(x1, clipX1), Math.Min(z1, clipZ1));
        // For an upright rectangle comparing bounds is enough, which spares the polygon test for
        // each cell.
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

    /// <summary>
    /// The two alternatives cover a first side running along y or along x. Corners (0,0), (0,1),
    /// (1,1), (1,0) match the first.
    /// </summary>
    static bool IsUprightRectangle(Vector2[] c) =>
        c.Length == 4
        && (Same(c[0].X, c[1].X) && Same(c[1].Y, c[2].Y) && Same(c[2].X, c[3].X) && Same(c[3].Y, c[0].Y)
            || Same(c[0].Y, c[1].Y) && Same(c[1].X, c[2].X) && Same(c[2].Y, c[3].Y) && Same(c[3].X, c[0].X));

    static bool Same(float a, float b) => MathF.Abs(a - b) < 1e-5f;

    /// <summary>Closes the cells closer than the agent radius to the obstacle, where it stands in an agent's way.</summary>
    void CutObstacle(in NavObstacleFootprint ob, int clipX0, int clipZ0, int clipX1, int clipZ1)
    {
        // The range is grown by the agent radius because cells beyond the outline are closed too.
        GridRange(ob.Min, ob.Max, agentRadius, out int x0, out int z0, out int x1, out int z1);
        (x0, z0, x1, z1) = (Math.Max(x0, clipX0), Math.Max(z0, clipZ0), Math.Min(x1, clipX1), Math.Min(z1, clipZ1));
        float halfDiagonal = cellSize * 0.70710678f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * width + x;
                if (!walkable[c]) continue;
                float h = heights[c];
                // With ground at 0, a step of 0.4 and an agent height of 1.8, a box topping out at
                // 0.3 is stepped over and one starting at 2.0 is walked under.
                if (ob.MaxY <= h + maxStepHeight || ob.MinY >= h + agentHeight) continue;
                var cMin = new Vector2(originX + x * cellSize, originZ + z * cellSize);
                if (ob.Upright)
                {
                    // The gap between cell and box along x, zero where they overlap. For a box
                    // starting at x = 1, the cell from 0.5 to 0.75 has a gap of 0.25 and closes at
                    // radius 0.4; the cell from 0.25 to 0.5 has 0.5 and stays open.
                    float gx = MathF.Max(0f, MathF.Max(ob.Min.X - cMin.X - cellSize, cMin.X - ob.Max.X));
                    float gz = MathF.Max(0f, MathF.Max(ob.Min.Y - cMin.Y - cellSize, cMin.Y - ob.Max.Y));
                    if (gx * gx + gz * gz < agentRadius * agentRadius) walkable[c] = false;
                    continue;
                }
                // The centre's distance settles most cells; only those near the grown edge need the exact test.
                float d = NavGeometry.PointToConvexDistance(cMin + new Vector2(cellSize * 0.5f), ob.Outline);
                // No point of the cell is farther from its centre than half the diagonal, so the
                // whole cell is clear.
                if (d - halfDiagonal >= agentRadius) continue;
                if (d < agentRadius || NavGeometry.RectangleToConvexDistance(cMin, cMin + new Vector2(cellSize), ob.Outline) < agentRadius)
                    walkable[c] = false;
            }
    }

    /// <summary>
    /// Gives an inclusive cell range clamped to the grid. A rectangle wholly outside yields a start
    /// above its end, so loops over it do nothing.
    /// </summary>
    void GridRange(Vector2 min, Vector2 max, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((min.X - grow - originX) / cellSize));
        z0 = Math.Max(0, (int)MathF.Floor((min.Y - grow - originZ) / cellSize));
        x1 = Math.Min(width - 1, (int)MathF.Floor((max.X + grow - originX) / cellSize));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((max.Y + grow - originZ) / cellSize));
    }

    void BuildStepMasks(int x0, int z0, int x1, int z1)
    {
        // The offsets depend on the width, which a rebuild may change: at width 10, neighbour 4 at
        // (1, 1) is 11 cells on.
        for (int i = 0; i < NeighbourCount; i++) neighbourOffsets[i] = NeighbourX[i] + NeighbourZ[i] * width;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * width + x;
                byte mask = 0;
                // A closed cell keeps an empty mask, so no search or flood can leave it.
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
        // Closed cells keep -1. The labels only tell regions apart; Plan uses the start's label to
        // choose a goal that can be reached.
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
                    // Cells are labelled when queued, not when taken out, so each enters the queue
                    // once and count entries are enough.
                    if (regions[n] >= 0) continue;
                    regions[n] = region;
                    queue[tail++] = n;
                }
            }
            region++;
        }
    }
}
