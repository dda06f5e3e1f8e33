using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// The six planes of a perspective view, normals pointing inwards. A box counts as visible unless
/// it lies wholly outside one plane, so a box near a corner of the view may count although it is
/// just outside; a box at least partly inside always counts.
/// </summary>
public readonly struct Frustum
{
    readonly Plane near, far, left, right, bottom, top;

    Frustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        this.near = near;
        this.far = far;
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
    }

    /// <summary>The view from a pose looking along its +Z, +X to the right of the picture.</summary>
    public static Frustum FromPose(Vector3 position, Quaternion rotation, float verticalFieldOfViewDegrees, float aspect, float nearDistance, float farDistance)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var side = Vector3.Transform(Vector3.UnitX, rotation);
        float tanV = MathF.Tan(verticalFieldOfViewDegrees * 0.5f * Rotations.DegToRad);
        float tanH = tanV * aspect;
        return new Frustum(
            Through(forward, position + forward * nearDistance),
            Through(-forward, position + forward * farDistance),
            Through(Vector3.Cross(up, forward - side * tanH), position),
            Through(Vector3.Cross(forward + side * tanH, up), position),
            Through(Vector3.Cross(forward - up * tanV, side), position),
            Through(Vector3.Cross(side, forward + up * tanV), position));
    }

    public static Frustum FromCamera(Camera camera, float aspect) =>
        FromPose(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, aspect, camera.Near, camera.Far);

    static Plane Through(Vector3 inwardNormal, Vector3 point)
    {
        var n = Vector3.Normalize(inwardNormal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    public bool Contains(Vector3 point) =>
        Inside(near, point) && Inside(far, point) && Inside(left, point) && Inside(right, point) && Inside(bottom, point) && Inside(top, point);

    static bool Inside(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D >= 0f;

    public bool Intersects(Bounds box) =>
        Reaches(near, box) && Reaches(far, box) && Reaches(left, box) && Reaches(right, box) && Reaches(bottom, box) && Reaches(top, box);

    /// <summary>Whether the box corner farthest along the plane's normal is on the inner side.</summary>
    static bool Reaches(Plane p, Bounds box)
    {
        var n = p.Normal;
        var corner = new Vector3(n.X >= 0f ? box.Max.X : box.Min.X, n.Y >= 0f ? box.Max.Y : box.Min.Y, n.Z >= 0f ? box.Max.Z : box.Min.Z);
        return Vector3.Dot(n, corner) + p.D >= 0f;
    }
}
