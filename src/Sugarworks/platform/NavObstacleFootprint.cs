using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>What an obstacle box takes from the walkable surface: its outline on the ground and its height range.</summary>
internal readonly struct NavObstacleFootprint
{
    public NavObstacleFootprint(int handle, Vector3 center, Vector3 size, Quaternion rotation)
    {
        Handle = handle;
        var half = Vector3.Abs(size) * 0.5f;
        Span<Vector2> projected = stackalloc Vector2[8];
        float minY = float.MaxValue, maxY = float.MinValue;
        int n = 0;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var corner = center + Vector3.Transform(new Vector3(sx * half.X, sy * half.Y, sz * half.Z), rotation);
                    projected[n++] = new Vector2(corner.X, corner.Z);
                    minY = MathF.Min(minY, corner.Y);
                    maxY = MathF.Max(maxY, corner.Y);
                }
        Outline = NavGeometry.ConvexHull(projected);
        MinY = minY;
        MaxY = maxY;
        NavGeometry.Bounds(Outline, out var min, out var max);
        Min = min;
        Max = max;
        Upright = Outline.Length == 4 && Outline.All(c => (MathF.Abs(c.X - min.X) < 1e-5f || MathF.Abs(c.X - max.X) < 1e-5f)
            && (MathF.Abs(c.Y - min.Y) < 1e-5f || MathF.Abs(c.Y - max.Y) < 1e-5f));
    }

    public int Handle { get; }
    /// <summary>Convex outline on the ground plane, counter-clockwise.</summary>
    public Vector2[] Outline { get; }
    /// <summary>The outline is an axis-aligned rectangle (from <see cref="Min"/> to <see cref="Max"/>).</summary>
    public bool Upright { get; }
    public float MinY { get; }
    public float MaxY { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }
}
