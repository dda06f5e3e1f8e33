using System.Numerics;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// A button as drawn this frame: the map from its surface's pixels (y up) into the button's own
/// centred frame, where it covers ±HalfSize. Canvas −1 is the screen, else an index into the
/// frame's world canvases.
/// </summary>
public readonly record struct ButtonHit(Platform.Button Button, Matrix3x2 SurfaceToLocal, Vector2 HalfSize, int Canvas)
{
    public bool Contains(Vector2 surfacePoint)
    {
        var p = Vector2.Transform(surfacePoint, SurfaceToLocal);
        return MathF.Abs(p.X) <= HalfSize.X && MathF.Abs(p.Y) <= HalfSize.Y;
    }
}
