namespace Sugarworks.Platform;

/// <summary>
/// A* over the cells of a <see cref="NavSurface"/> with 8 neighbours and the octile distance as the
/// estimate. Per-cell arrays are stamped with a search number instead of cleared, and the open list
/// is a reused binary heap, so a search allocates nothing once the arrays have grown to the grid.
/// </summary>
internal sealed class NavPathfinder
{
    const float DiagonalCost = 1.41421356f;
    // A somewhat greedy estimate expands far fewer cells among buildings; the paths it finds are at most
    // this much longer than the shortest, and string pulling straightens most of the difference away.
    const float EstimateWeight = 1.2f;

    readonly NavOpenList open = new();
    float[] cost = Array.Empty<float>();
    int[] cameFrom = Array.Empty<int>();
    int[] seen = Array.Empty<int>();
    int[] closed = Array.Empty<int>();
    int[] scratch = Array.Empty<int>();
    int search;

    /// <summary>Cells expanded by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>A work array of at least <paramref name="count"/> ints for the surface's own use.</summary>
    public int[] Scratch(int count)
    {
        if (scratch.Length < count) scratch = new int[count];
        return scratch;
    }

    /// <summary>Makes the search's arrays for a grid of <paramref name="count"/> cells now, so the first walk planned in play makes none.</summary>
    public void Reserve(int count) => EnsureCapacity(count);

    void EnsureCapacity(int count)
    {
        if (cost.Length >= count) return;
        cost = new float[count];
        cameFrom = new int[count];
        seen = new int[count];
        closed = new int[count];
        open.Reserve(count);
        search = 0;
    }

    /// <summary>Fills <paramref name="path"/> with the cells from start to goal, both included.</summary>
    public bool FindPath(NavSurface surface, int start, int goal, List<int> path)
    {
        path.Clear();
        int count = surface.CellCount;
        EnsureCapacity(count);
        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            search = 1;
        }
        int width = surface.GridWidth;
        int gx = goal % width, gz = goal / width;
        open.Clear();
        cost[start] = 0f;
        cameFrom[start] = -1;
        seen[start] = search;
        open.Push(start, Estimate(start % width, start / width, gx, gz));
        LastExpanded = 0;
        while (open.Count > 0)
        {
            int current = open.Pop();
            if (closed[current] == search) continue;
            closed[current] = search;
            LastExpanded++;
            if (current == goal)
            {
                for (int c = goal; c >= 0; c = cameFrom[c]) path.Add(c);
                path.Reverse();
                return true;
            }
            float baseCost = cost[current];
            int mask = surface.StepMask(current);
            int cx = current % width, cz = current / width;
            for (int i = 0; i < NavSurface.NeighbourCount; i++)
            {
                if ((mask & (1 << i)) == 0) continue;
                int next = current + surface.NeighbourOffset(i);
                if (closed[next] == search) continue;
                // Neighbours 0-3 are straight, 4-7 diagonal.
                float g = baseCost + (i < 4 ? 1f : DiagonalCost);
                if (seen[next] == search && g >= cost[next]) continue;
                seen[next] = search;
                cost[next] = g;
                cameFrom[next] = current;
                open.Push(next, g + Estimate(cx + NavSurface.NeighbourDx(i), cz + NavSurface.NeighbourDz(i), gx, gz));
            }
        }
        return false;
    }

    static float Estimate(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + DiagonalCost * lo) * EstimateWeight;
    }
}
