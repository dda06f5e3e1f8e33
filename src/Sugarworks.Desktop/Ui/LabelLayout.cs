using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// One layout of the frame's text on screen, made before anything is drawn: every label the
/// painters will draw is measured into a rectangle with a rank (the screen's own text, then what
/// the character stands on, then the goal's target, then the rest, nearer first); in rank order
/// each keeps its place, or shrinks about its centre until it is clear of every text already
/// placed and inside the screen, or is left out. Figures the world text may stand in front of
/// (the character) make a yielding label faint; a canvas that lost a text draws its panels faint,
/// so what covers it reads first. Nothing is allocated once the arrays have grown.
/// </summary>
public sealed class LabelLayout
{
    /// <summary>Ranks: lower is placed first.</summary>
    public const int ScreenRank = 0, StoodOnRank = 1, TargetRank = 2, OtherRank = 3;
    /// <summary>Sizes tried, in order, for a label whose own place is taken.</summary>
    static readonly float[] Shrinks = [1f, 0.8f, 0.62f];
    /// <summary>Alpha of a yielding label where a figure stands under it.</summary>
    public const float FaintAlpha = 0.22f;
    /// <summary>Texts closer than this (pixels) count as touching.</summary>
    const float Gap = 1f;

    public enum Kind { Screen, World, Canvas }

    public struct Entry
    {
        public Rectangle Rect;
        public string Text;
        public Kind Kind;
        public double Key;
        public bool YieldsToFigures;
        /// <summary>The canvas the text belongs to (its place among the frame's canvases), or -1.</summary>
        public int Group;
        // Results.
        public float Scale;
        public bool Shown;
        public bool Faint;
        /// <summary>Where the text is drawn: its rectangle at the scale chosen.</summary>
        public Rectangle ShownRect;
    }

    Entry[] entries = new Entry[256];
    double[] keys = new double[256];
    int[] order = new int[256];
    Rectangle[] placed = new Rectangle[256];
    Rectangle[] blocks = new Rectangle[8];
    Rectangle[] figures = new Rectangle[8];
    bool[] groupGaveWay = new bool[256];
    int count, placedCount, blockCount, figureCount;

    public Vector2 Area { get; private set; }
    public int Count => count;
    public ref readonly Entry this[int i] => ref entries[i];
    /// <summary>Labels left out this frame for want of room.</summary>
    public int Hidden { get; private set; }
    /// <summary>Labels drawn smaller than their own size this frame.</summary>
    public int Shrunk { get; private set; }

    public void Begin(Vector2 area)
    {
        Area = area;
        count = placedCount = blockCount = figureCount = 0;
        Hidden = Shrunk = 0;
        Array.Clear(groupGaveWay);
    }

    /// <summary>Registers a text to be drawn in <paramref name="rect"/> (screen pixels, y down); returns its index for the painter.</summary>
    public int Add(Rectangle rect, string text, Kind kind, int rank, float distance, bool yieldsToFigures = false, int group = -1)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref order, count * 2);
            Array.Resize(ref placed, count * 2);
        }
        // Rank first, then distance (to 1/1000 unit), then the order the painter meets them in.
        double key = rank * 1e9 + Math.Clamp(distance, 0f, 9999f) * 1e3 + count * 1e-3;
        entries[count] = new Entry { Rect = rect, Text = text, Kind = kind, Key = key, YieldsToFigures = yieldsToFigures, Group = group, Scale = 1f, Shown = true, ShownRect = rect };
        return count++;
    }

    /// <summary>A panel drawn over the world (a card): no world text may show under it.</summary>
    public void AddBlock(Rectangle rect) => Push(ref blocks, ref blockCount, rect);

    /// <summary>A figure on screen (the character): a yielding label over it is drawn faint, behind it as it were.</summary>
    public void AddFigure(Rectangle rect) => Push(ref figures, ref figureCount, rect);

    static void Push(ref Rectangle[] list, ref int n, Rectangle r)
    {
        if (n == list.Length) Array.Resize(ref list, n * 2);
        list[n++] = r;
    }

    public void Solve()
    {
        for (int i = 0; i < count; i++)
        {
            keys[i] = entries[i].Key;
            order[i] = i;
        }
        Array.Sort(keys, order, 0, count);
        for (int k = 0; k < count; k++)
        {
            ref var e = ref entries[order[k]];
            e.Shown = false;
            for (int s = 0; s < Shrinks.Length; s++)
            {
                var r = Scaled(e.Rect, Shrinks[s]);
                if (!Fits(r, e.Kind)) continue;
                e.Shown = true;
                e.Scale = Shrinks[s];
                e.ShownRect = r;
                break;
            }
            if (!e.Shown)
            {
                Hidden++;
                // Left out for another's sake, not for reaching past the edge: its panels step back too.
                if (Inside(Scaled(e.Rect, Shrinks[^1]))) MarkGroup(e.Group);
                continue;
            }
            if (e.Scale < 1f) Shrunk++;
            placed[placedCount++] = e.ShownRect;
            e.Faint = e.YieldsToFigures && TouchesAny(e.ShownRect, figures, figureCount);
        }
    }

    void MarkGroup(int group)
    {
        if (group < 0) return;
        if (group >= groupGaveWay.Length) Array.Resize(ref groupGaveWay, Math.Max(group + 1, groupGaveWay.Length * 2));
        groupGaveWay[group] = true;
    }

    /// <summary>Whether a text of canvas <paramref name="group"/> was left out this frame: its panels then step back too.</summary>
    public bool GaveWay(int group) => group >= 0 && group < groupGaveWay.Length && groupGaveWay[group];

    bool Inside(Rectangle r) => r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Area.X && r.Y + r.Height <= Area.Y;

    bool Fits(Rectangle r, Kind kind)
    {
        if (!Inside(r)) return false;
        if (kind != Kind.Screen && TouchesAny(r, blocks, blockCount)) return false;
        return !TouchesAny(r, placed, placedCount);
    }

    static bool TouchesAny(Rectangle r, Rectangle[] list, int n)
    {
        for (int i = 0; i < n; i++)
            if (Overlap(r, list[i], Gap)) return true;
        return false;
    }

    /// <summary>Whether two rectangles come closer than <paramref name="gap"/> pixels.</summary>
    public static bool Overlap(Rectangle a, Rectangle b, float gap = 0f) =>
        a.X < b.X + b.Width + gap && b.X < a.X + a.Width + gap && a.Y < b.Y + b.Height + gap && b.Y < a.Y + a.Height + gap;

    public static Rectangle Scaled(Rectangle r, float s)
    {
        if (s == 1f) return r;
        float w = r.Width * s, h = r.Height * s;
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>The rectangle round a few screen points, the projected corners of a text.</summary>
    public static Rectangle Around(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
