using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The widest flat, level, opaque slab of the scenery (the farm's meadow), and whether it fills a
/// view: when the line of sight through each corner of the picture comes down on its top inside
/// its edges, every pixel's does (a rectangle seen in perspective stays convex), so the ground
/// covers the whole picture and the sky, a pass over every pixel, can be left out.
/// </summary>
public sealed class GroundCover
{
    /// <summary>Thicker than this a box is a building, not ground.</summary>
    const float MaxThickness = 0.5f;
    /// <summary>Matrix terms below this count as no turn: only a slab lying square to the axes is judged by its box.</summary>
    const float Square = 1e-4f;
    /// <summary>World units kept clear of the slab's edges, for the pixels between the corner rays' sample points.</summary>
    const float EdgeMargin = 0.5f;

    Vector2 min, max;
    float top;

    /// <summary>Whether a slab has been found since the last <see cref="Clear"/>.</summary>
    public bool Found { get; private set; }

    public void Clear() => Found = false;

    /// <summary>Takes a part of the scenery into account: an opaque box lying level and square to the axes, kept if it is the widest so far.</summary>
    public void Consider(Platform.MeshShape shape, in Matrix4x4 placed, bool seeThrough)
    {
        if (seeThrough || shape != Platform.MeshShape.Box) return;
        if (MathF.Abs(placed.M12) > Square || MathF.Abs(placed.M13) > Square || MathF.Abs(placed.M21) > Square
            || MathF.Abs(placed.M23) > Square || MathF.Abs(placed.M31) > Square || MathF.Abs(placed.M32) > Square) return;
        var box = Platform.Bounds.UnitCube.Transformed(placed);
        var size = box.Size;
        if (size.Y > MaxThickness || size.X <= 2 * EdgeMargin || size.Z <= 2 * EdgeMargin) return;
        if (Found && size.X * size.Z <= (max.X - min.X) * (max.Y - min.Y)) return;
        min = new Vector2(box.Min.X, box.Min.Z);
        max = new Vector2(box.Max.X, box.Max.Z);
        top = box.Max.Y;
        Found = true;
    }

    /// <summary>True when the slab covers all of <paramref name="view"/>'s picture, between its near and far planes.</summary>
    public bool Covers(in ViewProjection view)
    {
        if (!Found || view.Position.Y <= top) return false;
        if (!Matrix4x4.Invert(view.ViewProj, out var inverse)) return false;
        var forward = view.Forward;
        return CornerLands(inverse, -1, -1, view, forward) && CornerLands(inverse, 1, -1, view, forward)
            && CornerLands(inverse, -1, 1, view, forward) && CornerLands(inverse, 1, 1, view, forward);
    }

    bool CornerLands(in Matrix4x4 inverse, float x, float y, in ViewProjection view, Vector3 forward)
    {
        var far = Vector4.Transform(new Vector4(x, y, 1, 1), inverse);
        if (MathF.Abs(far.W) < 1e-12f) return false;
        var eye = view.Position;
        var way = new Vector3(far.X, far.Y, far.Z) / far.W - eye;
        if (way.Y >= -1e-6f) return false;
        var hit = eye + way * ((top - eye.Y) / way.Y);
        // Inside the view's depth range, or the rasteriser clips the ground there.
        float depth = Vector3.Dot(hit - eye, forward);
        if (depth <= view.Near || Vector3.Distance(hit, eye) >= view.Far) return false;
        return hit.X >= min.X + EdgeMargin && hit.X <= max.X - EdgeMargin && hit.Z >= min.Y + EdgeMargin && hit.Z <= max.Y - EdgeMargin;
    }
}
