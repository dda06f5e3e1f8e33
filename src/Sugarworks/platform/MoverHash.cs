namespace Sugarworks.Platform;

/// <summary>
/// The moving volumes of one step, hashed by the grid cells their bounds cover into a fixed table
/// of chains. Refilled every step from arrays that only grow, so it allocates nothing in steady play.
/// Cells that share a chain only cost a bounds test, as every candidate is tested anyway.
/// </summary>
internal sealed class MoverHash
{
    const int BucketCount = 1024;
    /// <summary>A mover covering more cells than this is kept aside and offered to every query.</summary>
    const int MaxCellsPerMover = 64;

    readonly int[] heads = new int[BucketCount];
    readonly float inverseCellSize;
    TriggerVolume[] entries = new TriggerVolume[64];
    int[] next = new int[64];
    int count;

    public MoverHash(float cellSize)
    {
        inverseCellSize = 1f / cellSize;
        Array.Fill(heads, -1);
    }

    int CellOf(float coordinate) => (int)MathF.Floor(coordinate * inverseCellSize);

    static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) % BucketCount);

    public void Clear()
    {
        Array.Fill(heads, -1);
        Array.Clear(entries, 0, count);
        count = 0;
    }

    /// <summary>False (nothing added) when the volume is too large to hash.</summary>
    public bool Insert(TriggerVolume v, in Bounds b)
    {
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerMover) return false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (count == entries.Length)
                {
                    Array.Resize(ref entries, count * 2);
                    Array.Resize(ref next, count * 2);
                }
                int bucket = Bucket(x, z);
                entries[count] = v;
                next[count] = heads[bucket];
                heads[bucket] = count++;
            }
        return true;
    }

    /// <summary>Appends each mover hashed near the bounds once, marking it with <paramref name="stamp"/>.</summary>
    public void Query(in Bounds b, List<TriggerVolume> into, int stamp)
    {
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > BucketCount)
        {
            // Wider than the table: every mover is a candidate.
            for (int i = 0; i < count; i++) Offer(entries[i], into, stamp);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (int i = heads[Bucket(x, z)]; i >= 0; i = next[i])
                    Offer(entries[i], into, stamp);
    }

    static void Offer(TriggerVolume v, List<TriggerVolume> into, int stamp)
    {
        if (v.queryStamp == stamp) return;
        v.queryStamp = stamp;
        into.Add(v);
    }
}
