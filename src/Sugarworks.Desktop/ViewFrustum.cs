using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop;

/// <summary>The six planes of a view, for throwing away what the camera cannot see.</summary>
public readonly struct ViewFrustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>Planes from a row-vector view-projection matrix; a point p is inside when dot(plane, (p, 1)) ≥ 0 for all six.</summary>
    public ViewFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c4 + c3;
        far = c4 - c3;
    }

    /// <summary>True when any part of the box may be visible (boxes near a corner may pass; none visible is dropped).</summary>
    public bool Intersects(in Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    static bool Inside(Vector4 plane, in Bounds box)
    {
        // The corner furthest along the plane's normal: if even it is behind, the whole box is.
        float x = plane.X >= 0 ? box.Max.X : box.Min.X;
        float y = plane.Y >= 0 ? box.Max.Y : box.Min.Y;
        float z = plane.Z >= 0 ? box.Max.Z : box.Min.Z;
        return plane.X * x + plane.Y * y + plane.Z * z + plane.W >= 0;
    }
}
