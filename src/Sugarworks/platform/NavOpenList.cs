/*
 * Keeps the frontier of a grid search in two parallel arrays, so cells[i] and priorities[i] must
 * move together and just the first Count entries mean anything. A cell may be pushed again at a
 * lower priority; NavPathfinder drops the stale entry when it is popped.
 */
namespace Sugarworks.Platform;

/// <summary>Binary min-heap of grid cells by priority, reused between searches.</summary>
internal sealed class NavOpenList
{
    float[] priorities = new float[256];
    int[] cells = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="count"/> cells at once, so a search of a grid that size does not grow it.</summary>
    public void Reserve(int count)
    {
        if (cells.Length >= count) return;
        Array.Resize(ref cells, count);
        Array.Resize(ref priorities, count);
    }

    public void Push(int cell, float priority)
    {
        if (Count == cells.Length)
        {
            Array.Resize(ref cells, cells.Length * 2);
            Array.Resize(ref priorities, priorities.Length * 2);
        }
        int i = Count++;
        // Larger parents shift down into the gap and the new cell is written once at the end; the
        // parent of index 4 is (4 - 1) >> 1 = 1.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (priorities[parent] <= priority) break;
            cells[i] = cells[parent];
            priorities[i] = priorities[parent];
            i = parent;
        }
        cells[i] = cell;
        priorities[i] = priority;
    }

    public int Pop()
    {
        // Needs Count above zero. The last entry leaves the tail and sinks from the root, the
        // smaller child moving up at each level.
        int top = cells[0];
        int lastCell = cells[--Count];
        float last = priorities[Count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count) break;
            if (child + 1 < Count && priorities[child + 1] < priorities[child]) child++;
            if (priorities[child] >= last) break;
            cells[i] = cells[child];
            priorities[i] = priorities[child];
            i = child;
        }
        cells[i] = lastCell;
        priorities[i] = last;
        return top;
    }
}
