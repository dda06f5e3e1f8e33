using System.Numerics;
using Raylib_cs;
using FillMethod = Sugarworks.Platform.FillMethod;
using SpriteShape = Sugarworks.Platform.SpriteShape;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// Draws the procedural sprites with Raylib's shapes, centred on the origin of the current
/// transform (y down), cut by a fill: horizontal from the left, radial as a clockwise sweep from
/// the top. The game's own pictures are drawn by their registered routines (<see cref="GameSpriteArt"/>).
/// </summary>
public static class SpritePainter
{
    internal const int CircleSegments = 40;

    /// <summary>Draws a picture of the game at the origin, like <see cref="Draw"/>.</summary>
    public delegate void Drawer(Vector2 size, Color tint, FillMethod fill, float amount);

    /// <summary>The game's own pictures, each drawn by the routine the front end registers for it.</summary>
    static readonly Dictionary<SpriteShape, Drawer> drawers = GameSpriteArt.Drawers();

    public static void Draw(SpriteShape shape, Vector2 size, Color tint, FillMethod fill, float amount)
    {
        if (tint.A == 0 || size.X <= 0 || size.Y <= 0) return;
        amount = Math.Clamp(amount, 0, 1);
        if (fill != FillMethod.None && amount <= 0) return;
        var rect = new Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y);
        if (shape == SpriteShape.Rectangle || !CanDraw(shape))
        {
            // An undeclared picture shows as its rectangle, so a missing drawing is seen, not hidden.
            if (fill == FillMethod.Radial && amount < 1) RectanglePie(size, amount, tint);
            else Raylib.DrawRectangleRec(Cut(rect, fill, amount), tint);
        }
        else if (shape == SpriteShape.RoundedRectangle)
        {
            if (fill == FillMethod.Radial && amount < 1) RectanglePie(size, amount, tint);
            else
            {
                var cut = Cut(rect, fill, amount);
                Raylib.DrawRectangleRounded(cut, Roundness(cut, MathF.Min(size.X, size.Y) * 0.25f), 6, tint);
            }
        }
        else if (shape == SpriteShape.Circle)
        {
            bool stretched = BeginRound(size);
            Disc(Radius(size), tint, fill, amount);
            EndRound(stretched);
        }
        else if (shape == SpriteShape.Ring)
        {
            bool stretched = BeginRound(size);
            float r = Radius(size);
            Sweep(fill, amount, out float start, out float end);
            Raylib.DrawRing(Vector2.Zero, r * 0.72f, r, start, end, CircleSegments, tint);
            EndRound(stretched);
        }
        else if (shape == SpriteShape.Arrow) Arrow(size, tint);
        else drawers[shape](size, tint, fill, amount);
    }

    static bool IsBuiltIn(SpriteShape shape) =>
        shape == SpriteShape.Rectangle || shape == SpriteShape.RoundedRectangle || shape == SpriteShape.Circle
        || shape == SpriteShape.Ring || shape == SpriteShape.Arrow;

    /// <summary>Whether the shape is drawn as itself rather than as the fallback rectangle.</summary>
    public static bool CanDraw(SpriteShape shape) => IsBuiltIn(shape) || drawers.ContainsKey(shape);

    internal static float Radius(Vector2 size) => MathF.Min(size.X, size.Y) / 2;

    /// <summary>Round sprites are drawn as circles of the smaller side, then stretched to the rectangle.</summary>
    internal static bool BeginRound(Vector2 size)
    {
        float d = MathF.Min(size.X, size.Y);
        if (MathF.Abs(size.X - size.Y) <= 0.5f) return false;
        Rlgl.PushMatrix();
        Rlgl.Scalef(size.X / d, size.Y / d, 1);
        return true;
    }

    internal static void EndRound(bool stretched)
    {
        if (stretched) Rlgl.PopMatrix();
    }

    static Rectangle Cut(Rectangle r, FillMethod fill, float amount) =>
        fill == FillMethod.Horizontal ? new Rectangle(r.X, r.Y, r.Width * amount, r.Height) : r;

    static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0, 1);
    }

    /// <summary>Raylib's angles run clockwise on screen from +x; the top is −90°.</summary>
    static void Sweep(FillMethod fill, float amount, out float start, out float end)
    {
        start = -90;
        end = fill == FillMethod.Radial ? -90 + 360 * amount : 270;
    }

    internal static void Disc(float r, Color color, FillMethod fill, float amount)
    {
        if (fill == FillMethod.Radial && amount < 1)
        {
            Sweep(fill, amount, out float start, out float end);
            Raylib.DrawCircleSector(Vector2.Zero, r, start, end, CircleSegments, color);
        }
        else if (fill == FillMethod.Horizontal && amount < 1)
        {
            // The part left of a vertical line is convex: fan it from the middle of its chord.
            float x = -r + 2 * r * amount;
            float from = MathF.Acos(Math.Clamp(x / r, -1, 1));
            float to = 2 * MathF.PI - from;
            var middle = new Vector2(x, 0);
            var previous = new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
            for (int i = 1; i <= CircleSegments; i++)
            {
                float a = from + (to - from) * i / CircleSegments;
                var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                Raylib.DrawTriangle(middle, p, previous, color);
                previous = p;
            }
        }
        else Raylib.DrawCircleSector(Vector2.Zero, r, 0, 360, CircleSegments, color);
    }

    /// <summary>A rectangle swept clockwise from the top centre: a fan to the edge, through the corners passed.</summary>
    static void RectanglePie(Vector2 size, float amount, Color color)
    {
        float hw = size.X / 2, hh = size.Y / 2;
        float cornerAngle = MathF.Atan2(hw, hh);
        Span<float> corners = stackalloc float[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, 2 * MathF.PI - cornerAngle };
        float end = 2 * MathF.PI * amount;
        var previous = new Vector2(0, -hh);
        foreach (float a in corners)
        {
            if (a >= end) break;
            var p = Edge(a, hw, hh);
            Raylib.DrawTriangle(Vector2.Zero, p, previous, color);
            previous = p;
        }
        Raylib.DrawTriangle(Vector2.Zero, Edge(end, hw, hh), previous, color);
    }

    /// <summary>Where the ray at a clockwise angle from straight up leaves the rectangle.</summary>
    static Vector2 Edge(float angle, float hw, float hh)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    static void Arrow(Vector2 s, Color color)
    {
        float w = s.X, h = s.Y;
        var tip = new Vector2(0, -h / 2);
        var left = new Vector2(-w / 2, -h * 0.02f);
        var right = new Vector2(w / 2, -h * 0.02f);
        Raylib.DrawTriangle(tip, left, right, color);
        Raylib.DrawRectangleRounded(new Rectangle(-w * 0.19f, -h * 0.08f, w * 0.38f, h * 0.58f), 0.3f, 4, color);
    }

    public static Color Multiply(Color c, Color tint) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
}
