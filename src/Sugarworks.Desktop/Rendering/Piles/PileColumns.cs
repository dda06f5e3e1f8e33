using System.Numerics;

namespace Sugarworks.Desktop.Rendering.Piles;

/// <summary>
/// One copy of a pile as a column sees it: an upright round slice (a coin lying flat) of a
/// radius and a height whose bottom face sits at <see cref="Bottom"/>, centred on (X, Z); a copy
/// tipped or squashed out of round is not <see cref="Upright"/>.
/// </summary>
public readonly record struct UprightCopy(bool Upright, float X, float Z, float Radius, float Bottom, float Height)
{
    // How far a placed unit cylinder may lean or lose its roundness and still count as upright, relative to its size.
    const float Tolerance = 1e-4f;

    /// <summary>
    /// Reads a unit cylinder (radius 0.5 and height 1 about the origin, axis up) placed by
    /// <paramref name="placed"/> (row vectors): upright when the matrix only scales, evenly across, and moves.
    /// </summary>
    public static UprightCopy Of(in Matrix4x4 placed)
    {
        float across = placed.M11, up = placed.M22;
        float slack = Tolerance * MathF.Max(MathF.Abs(across), MathF.Abs(up));
        bool upright = across > 0 && up > 0
            && MathF.Abs(placed.M33 - across) <= slack
            && MathF.Abs(placed.M12) <= slack && MathF.Abs(placed.M13) <= slack
            && MathF.Abs(placed.M21) <= slack && MathF.Abs(placed.M23) <= slack
            && MathF.Abs(placed.M31) <= slack && MathF.Abs(placed.M32) <= slack;
        return upright ? new UprightCopy(true, placed.M41, placed.M43, 0.5f * across, placed.M42 - 0.5f * up, up) : default;
    }
}

/// <summary>
/// A stack of like slices on one spot, each one pile step above the last: seen from above it is
/// one tall side with the bands of the gaps between the slices, and the top slice's face.
/// <see cref="Coins"/> slices from <see cref="Bottom"/>, <see cref="Step"/> apart, each <see cref="Height"/> tall.
/// </summary>
public readonly record struct PileColumn(float X, float Z, float Radius, float Bottom, float Height, float Step, int Coins)
{
    /// <summary>The top face of the highest slice.</summary>
    public float Top => Bottom + (Coins - 1) * Step + Height;
}

/// <summary>
/// Finds the columns of a pile: copies on one spot, one grid step apart. The step is read from
/// the copies themselves (the smallest rise between two upright copies on one spot that leaves
/// them apart, at most <see cref="MaxStepPerHeight"/> heights). A copy between cells (in flight,
/// landing), a lone copy on its spot or one of another size stays out of every column and is drawn
/// by itself, so anything unsure looks as it always did.
/// </summary>
public sealed class PileColumns
{
    /// <summary>Fewest copies that make a column; a single copy is cheaper drawn by itself.</summary>
    public const int MinCoins = 2;
    /// <summary>A rise of more than this many slice heights leaves a gap too deep to draw as a band.</summary>
    public const float MaxStepPerHeight = 2f;
    // Two values closer than this share a spot, a size or a step, in scene units.
    const float Near = 1e-4f;

    int[] order = Array.Empty<int>();
    UprightCopy[] copies = Array.Empty<UprightCopy>();
    readonly Comparison<int> bySpotThenHeight;

    public PileColumns() => bySpotThenHeight = CompareCopies;

    /// <summary>Slice height of the columns found last; 0 when none.</summary>
    public float Height { get; private set; }
    /// <summary>Rise from one slice to the next in the columns found last; 0 when none.</summary>
    public float Step { get; private set; }

    /// <summary>
    /// Fills <paramref name="columns"/> (ordered by spot, then from the ground up) and
    /// <paramref name="columnOf"/>[i] with the column copy i is in, -1 for a copy drawn by itself.
    /// </summary>
    public void Find(ReadOnlySpan<UprightCopy> copyList, Span<int> columnOf, List<PileColumn> columns)
    {
        int n = copyList.Length;
        columns.Clear();
        columnOf.Fill(-1);
        Height = Step = 0;
        if (copies.Length < n)
        {
            copies = new UprightCopy[Math.Max(n, copies.Length * 2)];
            order = new int[copies.Length];
        }
        copyList.CopyTo(copies);

        int upright = 0;
        for (int i = 0; i < n; i++)
            if (copyList[i].Upright) order[upright++] = i;
        if (upright < MinCoins) return;
        var sorted = order.AsSpan(0, upright);
        sorted.Sort(bySpotThenHeight);

        // The slices of one pile are of one size: the first upright copy's sets it.
        float height = copies[sorted[0]].Height, radius = copies[sorted[0]].Radius;
        float step = float.MaxValue;
        for (int k = 1; k < upright; k++)
        {
            var below = copies[sorted[k - 1]];
            var above = copies[sorted[k]];
            if (!SameSpot(below, above) || !SameSize(above, radius, height)) continue;
            float rise = above.Bottom - below.Bottom;
            if (rise >= height - Near && rise <= height * MaxStepPerHeight && rise < step) step = rise;
        }
        if (step == float.MaxValue) return;

        int start = 0;
        for (int k = 1; k <= upright; k++)
        {
            bool continues = k < upright
                && SameSpot(copies[sorted[k - 1]], copies[sorted[k]])
                && SameSize(copies[sorted[k]], radius, height) && SameSize(copies[sorted[k - 1]], radius, height)
                && MathF.Abs(copies[sorted[k]].Bottom - copies[sorted[k - 1]].Bottom - step) <= Near;
            if (continues) continue;
            int count = k - start;
            if (count >= MinCoins)
            {
                var first = copies[sorted[start]];
                for (int j = start; j < k; j++) columnOf[sorted[j]] = columns.Count;
                columns.Add(new PileColumn(first.X, first.Z, radius, first.Bottom, height, step, count));
            }
            start = k;
        }
        if (columns.Count > 0) (Height, Step) = (height, step);
    }

    static bool SameSpot(in UprightCopy a, in UprightCopy b) => MathF.Abs(a.X - b.X) <= Near && MathF.Abs(a.Z - b.Z) <= Near;

    static bool SameSize(in UprightCopy c, float radius, float height) => MathF.Abs(c.Radius - radius) <= Near && MathF.Abs(c.Height - height) <= Near;

    // By spot (x, then z), then from the ground up; copies of one spot are neighbours in this order.
    int CompareCopies(int a, int b)
    {
        ref var p = ref copies[a];
        ref var q = ref copies[b];
        int c = Quantized(p.X).CompareTo(Quantized(q.X));
        if (c == 0) c = Quantized(p.Z).CompareTo(Quantized(q.Z));
        if (c == 0) c = p.Bottom.CompareTo(q.Bottom);
        return c != 0 ? c : a.CompareTo(b);
    }

    static long Quantized(float v) => (long)MathF.Round(v / Near);
}
