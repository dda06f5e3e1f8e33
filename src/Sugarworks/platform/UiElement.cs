using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// Base of user-interface elements: a screen rectangle placed by an anchor (fractions of the
/// screen, 0,0 bottom left) plus an offset in pixels, with a size in pixels and a pivot inside it.
/// Children of a UI element's object are placed relative to its centre. Drawn in hierarchy order.
/// The object's transform adds to this: its local x and y move the element by that many pixels
/// (so position tweens work on UI), its rotation about z turns it and its local scale scales it,
/// children included. Under a <see cref="WorldCanvas"/> the "screen" is the canvas.
/// </summary>
public abstract class UiElement : Behaviour
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Pixels from the anchor (or from the parent element's centre), y up.</summary>
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Which point of the rectangle sits at the anchor: 0,0 bottom left, 0.5,0.5 centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Color Color { get; set; } = Color.White;
    /// <summary>
    /// Placed and sized in the window's own pixels (a widget that follows the pointer): the front end
    /// does not scale it, nor its children, with the window.
    /// </summary>
    public bool FixedPixels { get; set; }

    /// <summary>The rectangle's centre in screen pixels (y up) for a screen of the given size.</summary>
    public Vector2 ScreenCenter(float screenWidth, float screenHeight)
    {
        var parent = Transform.Parent?.SceneObject.GetBehaviour<UiElement>();
        var origin = parent != null ? parent.ScreenCenter(screenWidth, screenHeight) : Anchor * new Vector2(screenWidth, screenHeight);
        var p = Transform.LocalPosition;
        return origin + Offset + new Vector2(p.X, p.Y) + (new Vector2(0.5f, 0.5f) - Pivot) * Size;
    }

    /// <summary>Whether a screen point (pixels, y up) lies inside the rectangle.</summary>
    public bool Contains(Vector2 point, float screenWidth, float screenHeight)
    {
        var c = ScreenCenter(screenWidth, screenHeight);
        var h = Size * 0.5f;
        return point.X >= c.X - h.X && point.X <= c.X + h.X && point.Y >= c.Y - h.Y && point.Y <= c.Y + h.Y;
    }
}
