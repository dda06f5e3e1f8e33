namespace Sugarworks.Desktop.Rendering.Piles;

/// <summary>What a pile's column buffers are told to do: write a column into a place, or move a place's column to another.</summary>
public interface IColumnWriter
{
    void Write(int slot, in PileColumn column);
    void Move(int fromSlot, int toSlot);
}

/// <summary>
/// Keeps a pile's columns in places of its buffers from one change to the next: a column is known
/// by its spot and its bottom, so a coin paid onto it or taken off it rewrites that column's place
/// only; a column that went leaves its place to the last one, and a new one takes the next free place.
/// </summary>
public sealed class ColumnSlots
{
    readonly Dictionary<(float x, float z, float bottom), int> slotOf = new();
    readonly List<PileColumn> laid = new();
    readonly List<bool> kept = new();
    readonly List<int> fresh = new();

    /// <summary>Columns in places now: places 0 to Count - 1 are in use.</summary>
    public int Count => laid.Count;
    public PileColumn this[int slot] => laid[slot];

    /// <summary>Brings the places in line with <paramref name="columns"/>; returns how many columns were written.</summary>
    public int Apply(List<PileColumn> columns, IColumnWriter writer)
    {
        int written = 0;
        for (int s = 0; s < kept.Count; s++) kept[s] = false;
        fresh.Clear();
        for (int i = 0; i < columns.Count; i++)
        {
            var c = columns[i];
            if (!slotOf.TryGetValue(Key(c), out int slot))
            {
                fresh.Add(i);
                continue;
            }
            kept[slot] = true;
            if (laid[slot] == c) continue;
            laid[slot] = c;
            writer.Write(slot, c);
            written++;
        }
        // Places whose column went are filled from the end, so the used places stay one run.
        for (int s = laid.Count - 1; s >= 0; s--)
        {
            if (kept[s]) continue;
            slotOf.Remove(Key(laid[s]));
            int last = laid.Count - 1;
            if (s != last)
            {
                laid[s] = laid[last];
                kept[s] = kept[last];
                slotOf[Key(laid[s])] = s;
                writer.Move(last, s);
            }
            laid.RemoveAt(last);
            kept.RemoveAt(last);
        }
        foreach (int i in fresh)
        {
            var c = columns[i];
            int slot = laid.Count;
            slotOf[Key(c)] = slot;
            laid.Add(c);
            kept.Add(true);
            writer.Write(slot, c);
            written++;
        }
        return written;
    }

    /// <summary>Forgets every place: the next <see cref="Apply"/> writes every column again.</summary>
    public void Clear()
    {
        slotOf.Clear();
        laid.Clear();
        kept.Clear();
    }

    static (float, float, float) Key(in PileColumn c) => (c.X, c.Z, c.Bottom);
}
