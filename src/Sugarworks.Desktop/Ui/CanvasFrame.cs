using System.Numerics;

namespace Sugarworks.Desktop.Ui;

/// <summary>A world canvas as drawn this frame: its pixel size and the map from its pixels (y down) into the world.</summary>
public readonly record struct CanvasFrame(Platform.WorldCanvas Canvas, Matrix4x4 PixelsToWorld, Vector2 Size)
{
    /// <summary>The canvas pixel (y up) that a world ray hits, or false when it misses the canvas's plane.</summary>
    public bool RayToPixels(Vector3 origin, Vector3 direction, out Vector2 pixelsUp)
    {
        pixelsUp = default;
        if (!Matrix4x4.Invert(PixelsToWorld, out var toPixels)) return false;
        var o = Vector3.Transform(origin, toPixels);
        var d = Vector3.Transform(origin + direction, toPixels) - o;
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        if (t < 0) return false;
        var hit = o + d * t;
        pixelsUp = new Vector2(hit.X, Size.Y - hit.Y);
        return true;
    }
}
