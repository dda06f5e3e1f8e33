namespace Sugarworks.Platform;

/// <summary>
/// A uniform grid over the ground plane (x, z) holding the still volumes by the cells their bounds
/// cover. Cell lists are kept once made, so moving a volume back and forth allocates nothing.
/// </summary>
internal sealed class VolumeGrid
{
    /// <summary>A volume covering more cells than this is kept aside and tested against every query.</summary>
    public const int MaxCellsPerVolume = 256;

    readonly Dictionary<long, List<TriggerVolume>> cells = new();
    public VolumeGrid(float cellSize)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public float InverseCellSize { get; }
    /// <summary>Range of cells that ever held a volume; ray walks are clipped to it.</summary>
    public int MinX { get; private set; } = int.MaxValue;
    public int MinZ { get; private set; } = int.MaxValue;
    public int MaxX { get; private set; } = int.MinValue;
    public int MaxZ { get; private set; } = int.MinValue;
    public bool IsEmpty => MinX > MaxX;

    public int CellOf(float coordinate) => (int)MathF.Floor(coordinate * InverseCellSize);

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public List<TriggerVolume>? Cell(int x, int z) => cells.TryGetValue(Key(x, z), out var list) ? list : null;

    /// <summary>Adds the volume to the cells of its bounds; false (and nothing added) when it is too large for the grid.</summary>
    public bool Insert(TriggerVolume v, in Bounds b)
    {
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerVolume) return false;
        v.cellMinX = x0; v.cellMaxX = x1; v.cellMinZ = z0; v.cellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = new List<TriggerVolume>(4);
                    cells.Add(key, list);
                }
                list.Add(v);
            }
        if (x0 < MinX) MinX = x0;
        if (z0 < MinZ) MinZ = z0;
        if (x1 > MaxX) MaxX = x1;
        if (z1 > MaxZ) MaxZ = z1;
        return true;
    }

    public void Remove(TriggerVolume v)
    {
        for (int x = v.cellMinX; x <= v.cellMaxX; x++)
            for (int z = v.cellMinZ; z <= v.cellMaxZ; z++)
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    int i = list.IndexOf(v);
                    if (i < 0) continue;
                    list[i] = list[^1];
                    list.RemoveAt(list.Count - 1);
                }
    }

    /// <summary>Appends each volume whose cells meet the bounds once, marking it with <paramref name="stamp"/>.</summary>
    public void Query(in Bounds b, List<TriggerVolume> into, int stamp)
    {
        int x0 = Math.Max(CellOf(b.Min.X), MinX), x1 = Math.Min(CellOf(b.Max.X), MaxX);
        int z0 = Math.Max(CellOf(b.Min.Z), MinZ), z1 = Math.Min(CellOf(b.Max.Z), MaxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var v = list[i];
                    if (v.queryStamp == stamp) continue;
                    v.queryStamp = stamp;
                    into.Add(v);
                }
            }
    }
}
