using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// An arrow at the border of the play area pointing to where the goal line's goal is done,
/// while that place is off the screen: the player always knows which way to walk.
/// </summary>
public static class EdgeArrow
{
    /// <summary>Sizes at the 720-pixel reference: the disc's radius and its distance from the border.</summary>
    const float Radius = 26f, Inset = 14f;
    static readonly Color Disc = new(40, 24, 52, 200);
    static readonly Color Point = new(255, 213, 74, 255);

    /// <summary>Where the arrow stands and the way it points, or false when the goal's place is in view (or there is none).</summary>
    public static bool Place(Vector3? goal, in ViewProjection view, Vector2 area, float scale, out Vector2 centre, out Vector2 direction)
    {
        centre = direction = default;
        if (goal is not { } place) return false;
        float r = Radius * scale, inset = Inset * scale;
        var middle = area / 2;
        bool inFront = view.WorldToScreen(place, area.X, area.Y, out var at, out float depth) && depth >= view.Near;
        if (inFront && at.X >= 0 && at.Y >= 0 && at.X <= area.X && at.Y <= area.Y) return false;
        // The way on screen from the middle, read before the divide by depth, so a place behind the eye
        // (whose projection mirrors) still gives the way to turn.
        var clip = Vector4.Transform(new Vector4(place, 1f), view.ViewProj);
        var towards = new Vector2(clip.X * area.X, -clip.Y * area.Y);
        if (towards.LengthSquared() < 1e-6f) towards = new Vector2(0, 1);
        direction = Vector2.Normalize(towards);
        // From the middle along that way, to the border less the disc and the inset.
        var half = middle - new Vector2(r + inset);
        float tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.MaxValue;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue;
        centre = middle + direction * MathF.Min(tx, ty);
        return true;
    }

    /// <summary>The arrow's disc on screen, for the text layout to keep clear of.</summary>
    public static Rectangle Bounds(Vector2 centre, float scale)
    {
        float r = Radius * scale;
        return new Rectangle(centre.X - r, centre.Y - r, 2 * r, 2 * r);
    }

    public static void Draw(Vector2 centre, Vector2 direction, float scale)
    {
        float r = Radius * scale;
        Raylib.DrawCircleV(centre, r, Disc);
        // A dart: a long tip, two barbs and a notch between them, so its way reads at a glance.
        var side = new Vector2(-direction.Y, direction.X);
        var tip = centre + direction * r * 0.8f;
        var notch = centre - direction * r * 0.25f;
        var left = centre - direction * r * 0.6f + side * r * 0.5f;
        var right = centre - direction * r * 0.6f - side * r * 0.5f;
        // Raylib fills triangles wound one way only; both windings are sent so either shows.
        Raylib.DrawTriangle(tip, left, notch, Point);
        Raylib.DrawTriangle(tip, notch, left, Point);
        Raylib.DrawTriangle(tip, notch, right, Point);
        Raylib.DrawTriangle(tip, right, notch, Point);
    }
}
