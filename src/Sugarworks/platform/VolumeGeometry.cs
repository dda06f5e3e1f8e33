/*
 * Turns a trigger volume and its transform into a world-space box or sphere, then answers
 * containment, overlap and ray queries on it. Compute takes a snapshot, so a volume that has moved
 * or been resized needs a new one before it is queried again. Shape decides which fields count: a
 * sphere fills Radius and leaves the axes and half extents at zero, a box does the reverse.
 * Overlap rejects on Bounds first and then picks a test by the pair of shapes; Contains and the
 * sphere-box test both rest on ClosestPoint.
 */
using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>A volume placed in the world: an oriented box (unit axes, half extents) or a sphere, with its axis-aligned bounds.</summary>
internal struct VolumeGeometry
{
    const float ParallelEpsilon = 1e-9f;

    public VolumeShape Shape;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    public Bounds Bounds;

    public static VolumeGeometry Compute(TriggerVolume volume)
    {
        var m = volume.Transform.LocalToWorld;
        var g = new VolumeGeometry { Shape = volume.Shape, Center = Vector3.Transform(volume.Center, m) };
        // With row vectors, the matrix rows are the images of the local axes, so their lengths are
        // the scales.
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        if (g.Shape == VolumeShape.Sphere)
        {
            // A sphere stays a sphere under uneven scale by taking the largest one: radius 0.5
            // under scales 1, 2, 3 becomes 1.5.
            g.Radius = volume.Radius * MathF.Max(sx, MathF.Max(sy, sz));
            var r = new Vector3(g.Radius);
            g.Bounds = new Bounds(g.Center - r, g.Center + r);
            return g;
        }
        // Gram-Schmidt keeps the box a box even under a skewing parent chain.
        g.AxisX = sx > 1e-12f ? rx / sx : Vector3.UnitX;
        var y = ry - Vector3.Dot(ry, g.AxisX) * g.AxisX;
        float yl = y.Length();
        // Nothing is left of the y row when it is zero or parallel to AxisX; any perpendicular
        // keeps the axes unit length.
        g.AxisY = yl > 1e-12f ? y / yl : AnyPerpendicular(g.AxisX);
        g.AxisZ = Vector3.Cross(g.AxisX, g.AxisY);
        // The cross product ignores mirroring, so AxisZ is turned to the side the transformed z
        // axis points to.
        if (Vector3.Dot(g.AxisZ, rz) < 0f) g.AxisZ = -g.AxisZ;
        g.HalfExtents = volume.Size * 0.5f * new Vector3(sx, sy, sz);
        var e = g.HalfExtents;
        // The box's reach along each world axis: half extents of 1 turned 45 degrees about z reach
        // 0.707 + 0.707 = 1.414 along x.
        var ext = Vector3.Abs(g.AxisX) * e.X + Vector3.Abs(g.AxisY) * e.Y + Vector3.Abs(g.AxisZ) * e.Z;
        g.Bounds = new Bounds(g.Center - ext, g.Center + ext);
        return g;
    }

    static Vector3 AnyPerpendicular(Vector3 v)
    {
        // Crossing with a nearly parallel vector would give almost zero length, which cannot be
        // normalized.
        var p = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Shape == VolumeShape.Sphere)
        {
            var d = p - Center;
            float len = d.Length();
            return len <= Radius ? p : Center + d * (Radius / len);
        }
        var rel = p - Center;
        // Clamps in the box's own axes; Math.Clamp throws if min exceeds max, so half extents must
        // not be negative.
        float x = Math.Clamp(Vector3.Dot(rel, AxisX), -HalfExtents.X, HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(rel, AxisY), -HalfExtents.Y, HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(rel, AxisZ), -HalfExtents.Z, HalfExtents.Z);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }

    /// <summary>
    /// An inside box point is rebuilt from its projections and may come back slightly off, hence
    /// the tolerance of 1e-5 units (squared here).
    /// </summary>
    public readonly bool Contains(Vector3 p) => Vector3.DistanceSquared(ClosestPoint(p), p) <= 1e-10f;

    /// <summary>Touching counts as overlapping.</summary>
    public static bool Overlap(in VolumeGeometry a, in VolumeGeometry b)
    {
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        if (a.Shape == VolumeShape.Sphere && b.Shape == VolumeShape.Sphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.Shape == VolumeShape.Sphere) return SphereBox(a, b);
        if (b.Shape == VolumeShape.Sphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    static bool SphereBox(in VolumeGeometry sphere, in VolumeGeometry box) =>
        Vector3.DistanceSquared(box.ClosestPoint(sphere.Center), sphere.Center) <= sphere.Radius * sphere.Radius;

    /// <summary>Separating-axis test over the 15 candidate axes of two oriented boxes.</summary>
    static bool BoxBox(in VolumeGeometry a, in VolumeGeometry b)
    {
        Span<Vector3> aAxes = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bAxes = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ae = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> be = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(aAxes[i], bAxes[j]);
                // For near-parallel edges the cross axis almost vanishes and rounding could fake a
                // gap; the small addition prevents that.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        // The centre offset in a's frame, which all three groups of axes below reuse.
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, aAxes[0]), Vector3.Dot(d, aAxes[1]), Vector3.Dot(d, aAxes[2]) };

        for (int i = 0; i < 3; i++)
        {
            float rb = be[0] * absR[i * 3] + be[1] * absR[i * 3 + 1] + be[2] * absR[i * 3 + 2];
            // Strictly greater, so boxes that just touch still overlap.
            if (MathF.Abs(t[i]) > ae[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ae[0] * absR[j] + ae[1] * absR[3 + j] + ae[2] * absR[6 + j];
            // Projects the offset on b's axis j through column j of r, which works because a's
            // axes are orthonormal.
            float dist = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(dist) > ra + be[j]) return false;
        }
        // Axes a_i × b_j.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis is perpendicular to a's edge i, so only a's other two extents count. It
                // is not normalized, but both sides of the comparison scale alike.
                float ra = ae[i1] * absR[i2 * 3 + j] + ae[i2] * absR[i1 * 3 + j];
                float rb = be[j1] * absR[i * 3 + j2] + be[j2] * absR[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Distance along a unit direction to where the ray enters the volume, within
    /// <paramref name="maxDistance"/>. A ray that starts inside never enters, so it does not hit.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        if (Shape == VolumeShape.Sphere)
        {
            var m = origin - Center;
            float b = Vector3.Dot(m, direction);
            float c = Vector3.Dot(m, m) - Radius * Radius;
            // Negative c means the origin is inside; positive b, below, means the ray heads away
            // from the centre.
            if (c < 0f) return false;
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            // The nearer root, valid only for a unit direction: from 5 away towards a radius of 1,
            // b = -5, c = 24, disc = 1, so the hit is at 4.
            float hitT = MathF.Max(0f, -b - MathF.Sqrt(disc));
            if (hitT > maxDistance) return false;
            distance = hitT;
            return true;
        }
        var rel = origin - Center;
        // Starts as the whole line; each slab narrows it to the stretch inside that pair of faces.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        if (!Slab(Vector3.Dot(rel, AxisX), Vector3.Dot(direction, AxisX), HalfExtents.X, ref tEnter, ref tExit)) return false;
        if (!Slab(Vector3.Dot(rel, AxisY), Vector3.Dot(direction, AxisY), HalfExtents.Y, ref tEnter, ref tExit)) return false;
        if (!Slab(Vector3.Dot(rel, AxisZ), Vector3.Dot(direction, AxisZ), HalfExtents.Z, ref tEnter, ref tExit)) return false;
        // A negative entry means the ray starts inside or the box lies behind it; starting on a
        // face and heading in gives 0, a hit.
        if (tEnter > tExit || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        return true;
    }

    static bool Slab(float o, float d, float half, ref float tEnter, ref float tExit)
    {
        // A parallel ray never crosses these faces: it is between them all along, leaving the
        // interval as it was, or misses.
        if (MathF.Abs(d) < ParallelEpsilon) return o >= -half && o <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        // A negative direction meets the far face first: o = 3, d = -1, half = 1 gives 4 and 2,
        // swapped to enter at 2 and exit at 4.
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }
}
