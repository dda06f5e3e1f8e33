using System.Numerics;

namespace Sugarworks.Desktop.Rendering.Piles;

/// <summary>
/// Which copies of a grid pile can be seen: the camera looks from above and from the sides, never
/// from below, so a copy with a neighbour one grid step above it and one on each of its four sides
/// is covered and need not be drawn. The grid is read from the copies themselves (the steps from
/// copy 0 to its nearest neighbour along each axis); a copy off the grid (one in flight) has no
/// neighbours and covers nothing, so anything unsure is drawn.
/// </summary>
public sealed class PileVisibility
{
    // A copy counts as on a cell when it is this close to it, in grid steps.
    const float CellTolerance = 0.01f;

    readonly Dictionary<(int x, int y, int z), int> cells = new();

    /// <summary>Fills <paramref name="visible"/>[i] for each of <paramref name="positions"/>; returns how many can be seen.</summary>
    public int Mark(ReadOnlySpan<Vector3> positions, Span<bool> visible)
    {
        int n = positions.Length;
        cells.Clear();
        if (n == 0) return 0;
        var origin = positions[0];
        var step = new Vector3(StepAlong(positions, 0), StepAlong(positions, 1), StepAlong(positions, 2));
        for (int i = 0; i < n; i++)
            if (CellOf(positions[i], origin, step) is { } cell) cells.TryAdd(cell, i);

        int seen = 0;
        for (int i = 0; i < n; i++)
        {
            bool covered = CellOf(positions[i], origin, step) is { } c && cells.TryGetValue(c, out int owner) && owner == i
                && cells.ContainsKey((c.x, c.y + 1, c.z))
                && cells.ContainsKey((c.x - 1, c.y, c.z)) && cells.ContainsKey((c.x + 1, c.y, c.z))
                && cells.ContainsKey((c.x, c.y, c.z - 1)) && cells.ContainsKey((c.x, c.y, c.z + 1));
            visible[i] = !covered;
            if (!covered) seen++;
        }
        return seen;
    }

    /// <summary>The smallest distance from copy 0 to a copy that differs from it on <paramref name="axis"/> only; 0 when there is none.</summary>
    static float StepAlong(ReadOnlySpan<Vector3> positions, int axis)
    {
        var origin = positions[0];
        float best = float.MaxValue;
        for (int i = 1; i < positions.Length; i++)
        {
            var d = positions[i] - origin;
            float along = Math.Abs(d[axis]);
            if (along < 1e-5f) continue;
            float off = Math.Abs(d[(axis + 1) % 3]) + Math.Abs(d[(axis + 2) % 3]);
            if (off > along * CellTolerance) continue;
            best = Math.Min(best, along);
        }
        return best == float.MaxValue ? 0 : best;
    }

    static (int x, int y, int z)? CellOf(Vector3 p, Vector3 origin, Vector3 step)
    {
        if (!Index(p.X - origin.X, step.X, out int x) || !Index(p.Y - origin.Y, step.Y, out int y) || !Index(p.Z - origin.Z, step.Z, out int z))
            return null;
        return (x, y, z);
    }

    // An axis with no step (one row only) has every copy at index 0 of it, so nothing is covered along it.
    static bool Index(float offset, float step, out int index)
    {
        if (step == 0)
        {
            index = 0;
            return Math.Abs(offset) < 1e-4f;
        }
        float f = offset / step;
        index = (int)MathF.Round(f);
        return Math.Abs(f - index) < CellTolerance;
    }
}
