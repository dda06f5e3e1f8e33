/*
 * Computes convex hulls, containment tests and distances for 2D outlines, with Vector2.Y holding
 * the ground's z. ConvexHull returns its corners counter-clockwise, the winding
 * PointToConvexDistance needs for its inside test. The distance methods rest on
 * PointSegmentDistanceSquared, comparing squares and taking one root at the end. Nothing is kept
 * between calls and inputs are left unchanged, so the methods can be called in any order.
 */
using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>Plane geometry on the ground (x, z) used when the walkable surface is built.</summary>
internal static class NavGeometry
{
    /// <summary>
    /// Points this close to an outline count as inside it, and polygon corners this close to a
    /// rectangle's border do not count as inside the rectangle.
    /// </summary>
    const float EdgeTolerance = 1e-4f;

    /// <summary>Counter-clockwise convex hull (monotone chain); collinear points are dropped.</summary>
    public static Vector2[] ConvexHull(ReadOnlySpan<Vector2> points)
    {
        // Sorting a copy keeps the caller's order. At least one point is needed, as the final
        // slice takes at least one entry.
        var sorted = points.ToArray();
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[sorted.Length * 2];
        int k = 0;
        for (int i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 1e-9f) k--;
            hull[k++] = sorted[i];
        }
        // Walks back to build the upper chain; the limit k + 1 stops this pass from popping the
        // finished lower chain.
        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 1e-9f) k--;
            hull[k++] = sorted[i];
        }
        // The upper chain ends by adding the start point again, so that is cut off: a unit square
        // leaves k = 5 and returns 4 corners.
        return hull[..Math.Max(1, k - 1)];
    }

    /// <summary>
    /// Positive when b lies left of the line from o to a: (0,0), (1,0), (0,1) gives 1.
    /// </summary>
    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Inside or on the edge of a simple polygon (either winding).</summary>
    /// <summary>The axis-aligned rectangle around a set of points.</summary>
    public static void Bounds(ReadOnlySpan<Vector2> points, out Vector2 min, out Vector2 max)
    {
        // With no points these limits come back as they are, min above max.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    /// <summary>
    /// Counts the edges that a ray from p towards +x crosses; an odd count means inside, for
    /// concave outlines too.
    /// </summary>
    public static bool InsidePolygon(Vector2 p, Vector2[] polygon)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            if (PointSegmentDistanceSquared(p, a, b) <= EdgeTolerance * EdgeTolerance) return true;
            // Horizontal edges fail the first test, so the division is never by zero.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Whether the axis-aligned rectangle lies wholly inside the polygon (no corner of it inside the rectangle).</summary>
    public static bool RectangleInsidePolygon(Vector2 min, Vector2 max, Vector2[] polygon)
    {
        if (!InsidePolygon(min, polygon) || !InsidePolygon(max, polygon)
            || !InsidePolygon(new Vector2(min.X, max.Y), polygon) || !InsidePolygon(new Vector2(max.X, min.Y), polygon)) return false;
        // A notch of a concave polygon can reach into the rectangle while all four rectangle
        // corners are inside.
        foreach (var c in polygon)
            if (c.X > min.X + EdgeTolerance && c.X < max.X - EdgeTolerance && c.Y > min.Y + EdgeTolerance && c.Y < max.Y - EdgeTolerance) return false;
        return true;
    }

    /// <summary>Distance between an axis-aligned rectangle and a convex polygon; 0 when they overlap.</summary>
    public static float RectangleToConvexDistance(Vector2 min, Vector2 max, Vector2[] polygon)
    {
        Span<Vector2> rect = stackalloc Vector2[4] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
        if (ConvexOverlap(rect, polygon)) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var a = rect[i];
            var b = rect[(i + 1) % 4];
            for (int j = 0; j < polygon.Length; j++)
            {
                // The shortest gap between separate convex shapes touches a corner of one, so
                // corners are tested against edges both ways.
                best = MathF.Min(best, PointSegmentDistanceSquared(polygon[j], a, b));
                best = MathF.Min(best, PointSegmentDistanceSquared(a, polygon[j], polygon[(j + 1) % polygon.Length]));
            }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Distance from a point to a counter-clockwise convex polygon; 0 inside.</summary>
    public static float PointToConvexDistance(Vector2 p, Vector2[] polygon)
    {
        // Fewer than three corners enclose nothing, so only the distance to the point or segment
        // counts.
        bool inside = polygon.Length >= 3;
        float best = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if (Cross(a, b, p) < 0f) inside = false;
            best = MathF.Min(best, PointSegmentDistanceSquared(p, a, b));
        }
        return inside ? 0f : MathF.Sqrt(best);
    }

    static bool ConvexOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);

    /// <summary>
    /// Tries only the normals of the first shape's edges, hence the two calls in ConvexOverlap.
    /// </summary>
    static bool HasSeparatingEdge(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var e = edges[(i + 1) % edges.Length] - edges[i];
            var axis = new Vector2(-e.Y, e.X);
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in edges)
            {
                float d = Vector2.Dot(p, axis);
                minA = MathF.Min(minA, d);
                maxA = MathF.Max(maxA, d);
            }
            foreach (var p in other)
            {
                float d = Vector2.Dot(p, axis);
                minB = MathF.Min(minB, d);
                maxB = MathF.Max(maxB, d);
            }
            // Shapes that merely touch count as separated; the distance loop then yields 0 for
            // them.
            if (maxA <= minB || maxB <= minA) return true;
        }
        return false;
    }

    public static float PointSegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for p (3,4) and (0,0) to (2,0), t = 1.5
        // becomes 1 and the result is 17. A zero-length segment is treated as the point a.
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
