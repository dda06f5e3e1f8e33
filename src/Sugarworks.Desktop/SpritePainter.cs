/*
 * Turns a shape kind, size, tint and fill amount into immediate Raylib draw calls. Draw is the
 * entry point: it rejects empty input, clamps the amount and sends each shape to its own helper.
 * Round shapes are drawn between BeginRound and EndRound, which must stay paired because they push
 * and pop Raylib's matrix stack. Partial fills are built from sectors or triangle fans, and
 * multi-coloured shapes paint their layers back to front. No state is kept between calls beyond
 * the constant palette.
 */
using System.Numerics;
using Raylib_cs;
using FillMethod = Sugarworks.Platform.FillMethod;
using SpriteShape = Sugarworks.Platform.SpriteShape;

namespace Sugarworks.Desktop;

/// <summary>
/// Draws the procedural sprites with Raylib's shapes, centred on the origin of the current
/// transform (y down), cut by a fill: horizontal from the left, radial as a clockwise sweep from
/// the top. Multi-coloured sprites (coin, hand, faces) are multiplied by the tint.
/// </summary>
public static class SpritePainter
{
    const int CircleSegments = 40;
    /// <summary>
    /// These base colours pass through Multiply before drawing, so they appear unchanged only under
    /// an opaque white tint.
    /// </summary>
    static readonly Color CoinRim = new(200, 140, 26, 255);
    static readonly Color CoinFace = new(255, 200, 61, 255);
    static readonly Color CoinShine = new(255, 232, 150, 255);
    static readonly Color Skin = new(255, 214, 176, 255);
    static readonly Color SkinShade = new(232, 170, 128, 255);
    static readonly Color Ink = new(60, 40, 30, 255);
    static readonly Color FaceYellow = new(255, 210, 63, 255);
    static readonly Color FaceRim = new(224, 150, 0, 255);
    static readonly Color SadBlue = new(140, 190, 255, 255);

    /// <summary>
    /// The caller sets the transform first, since everything is placed around its origin. Arrow,
    /// hand and faces take no fill, while ring and coin are cut only by a radial one; even so, an
    /// amount of 0 with any fill but None hides every shape.
    /// </summary>
    public static void Draw(SpriteShape shape, Vector2 size, Color tint, FillMethod fill, float amount)
    {
        // Returning on a zero side also protects the divisions by the smaller side further down.
        if (tint.A == 0 || size.X <= 0 || size.Y <= 0) return;
        amount = Math.Clamp(amount, 0, 1);
        if (fill != FillMethod.None && amount <= 0) return;
        var rect = new Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y);
        switch (shape)
        {
            case SpriteShape.Rectangle:
                // A radial fill at exactly 1 takes the other branch and draws the plain rectangle.
                if (fill == FillMethod.Radial && amount < 1) RectanglePie(size, amount, tint);
                else Raylib.DrawRectangleRec(Cut(rect, fill, amount), tint);
                break;
            case SpriteShape.RoundedRectangle:
                if (fill == FillMethod.Radial && amount < 1) RectanglePie(size, amount, tint);
                else
                {
                    // The corner radius comes from the full size, not the cut one, so corners keep
                    // their radius as a bar shortens until the cut becomes too narrow for it.
                    var cut = Cut(rect, fill, amount);
                    Raylib.DrawRectangleRounded(cut, Roundness(cut, MathF.Min(size.X, size.Y) * 0.25f), 6, tint);
                }
                break;
            case SpriteShape.Circle:
            {
                bool stretched = BeginRound(size);
                Disc(Radius(size), tint, fill, amount);
                EndRound(stretched);
                break;
            }
            case SpriteShape.Ring:
            {
                bool stretched = BeginRound(size);
                float r = Radius(size);
                Sweep(fill, amount, out float start, out float end);
                Raylib.DrawRing(Vector2.Zero, r * 0.72f, r, start, end, CircleSegments, tint);
                EndRound(stretched);
                break;
            }
            case SpriteShape.Arrow:
                Arrow(size, tint);
                break;
            case SpriteShape.Coin:
            {
                bool stretched = BeginRound(size);
                Coin(Radius(size), tint, fill, amount);
                EndRound(stretched);
                break;
            }
            case SpriteShape.Hand:
                Hand(size, tint);
                break;
            case SpriteShape.Smiley:
            case SpriteShape.SadFace:
            {
                bool stretched = BeginRound(size);
                Face(Radius(size), tint, happy: shape == SpriteShape.Smiley);
                EndRound(stretched);
                break;
            }
        }
    }

    static float Radius(Vector2 size) => MathF.Min(size.X, size.Y) / 2;

    /// <summary>Round sprites are drawn as circles of the smaller side, then stretched to the rectangle.</summary>
    static bool BeginRound(Vector2 size)
    {
        float d = MathF.Min(size.X, size.Y);
        // Sides within half a unit of each other count as equal and skip the matrix work.
        // Otherwise 200 by 100 gives d = 100 and a scale of (2, 1), turning a circle of radius 50
        // into an ellipse filling the rectangle. The result must reach EndRound, or pushes and
        // pops no longer match.
        if (MathF.Abs(size.X - size.Y) <= 0.5f) return false;
        Rlgl.PushMatrix();
        Rlgl.Scalef(size.X / d, size.Y / d, 1);
        return true;
    }

    static void EndRound(bool stretched)
    {
        if (stretched) Rlgl.PopMatrix();
    }

    static Rectangle Cut(Rectangle r, FillMethod fill, float amount) =>
        fill == FillMethod.Horizontal ? new Rectangle(r.X, r.Y, r.Width * amount, r.Height) : r;

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side, so a radius is converted here.
    /// For 100 by 40 with radius 10 it is 20 / 40 = 0.5; cut to a width of 10 it would be 2 and is
    /// clamped to 1, giving fully round ends.
    /// </summary>
    static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0, 1);
    }

    /// <summary>Raylib's angles run clockwise on screen from +x; the top is −90°.</summary>
    static void Sweep(FillMethod fill, float amount, out float start, out float end)
    {
        start = -90;
        // A radial amount of 0.25 ends at 0°, the right-hand side; any other fill gets the full
        // turn from -90 to 270.
        end = fill == FillMethod.Radial ? -90 + 360 * amount : 270;
    }

    static void Disc(float r, Color color, FillMethod fill, float amount)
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
            // The arc left of the cut runs from this angle through 180° to its mirror image. With
            // r = 10 and amount 0.25, x is -5 and the arc goes from 120° to 240°. The clamp keeps
            // rounding from pushing Acos out of its domain, which would yield NaN.
            float from = MathF.Acos(Math.Clamp(x / r, -1, 1));
            float to = 2 * MathF.PI - from;
            var middle = new Vector2(x, 0);
            var previous = new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
            for (int i = 1; i <= CircleSegments; i++)
            {
                float a = from + (to - from) * i / CircleSegments;
                var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                // Angles grow clockwise on screen, so the new point comes before the previous one
                // to give the counter-clockwise order DrawTriangle needs; swapped, the triangle
                // would be culled.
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
        // Angle from straight up to the top right corner, 45° for a square; the other three follow
        // by symmetry, in clockwise order.
        float cornerAngle = MathF.Atan2(hw, hh);
        Span<float> corners = stackalloc float[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, 2 * MathF.PI - cornerAngle };
        float end = 2 * MathF.PI * amount;
        var previous = new Vector2(0, -hh);
        foreach (float a in corners)
        {
            // Corners beyond the sweep are left out, and the triangle after the loop closes the
            // rest. A square at 0.5 gets triangles to 45° and 135°, then a last one to 180°.
            // Stopping at each corner keeps every triangle's outer side on one edge.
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
        // A ray nearly parallel to an edge pair never meets it, so its distance becomes huge and
        // the other one wins. With hw = 20, hh = 10 and 90°, tx is 20 and the point is (20, 0).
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
        // The shaft starts 0.06 of the height above the head's base, so the two overlap without a
        // seam, and ends at the bottom edge.
        Raylib.DrawRectangleRounded(new Rectangle(-w * 0.19f, -h * 0.08f, w * 0.38f, h * 0.58f), 0.3f, 4, color);
    }

    static void Coin(float r, Color tint, FillMethod fill, float amount)
    {
        // A partial sweep shows only a flat disc in the face colour; rim, inner ring and glints
        // appear once the coin is whole.
        if (fill == FillMethod.Radial && amount < 1)
        {
            Disc(r, Multiply(CoinFace, tint), fill, amount);
            return;
        }
        Raylib.DrawCircleSector(Vector2.Zero, r, 0, 360, CircleSegments, Multiply(CoinRim, tint));
        Raylib.DrawCircleSector(Vector2.Zero, r * 0.82f, 0, 360, CircleSegments, Multiply(CoinFace, tint));
        Raylib.DrawRing(Vector2.Zero, r * 0.56f, r * 0.64f, 0, 360, CircleSegments, Multiply(CoinRim, tint));
        // A glint on the upper left.
        Raylib.DrawRing(Vector2.Zero, r * 0.68f, r * 0.76f, 200, 250, 10, Multiply(CoinShine, tint));
        Raylib.DrawCircleSector(new Vector2(-r * 0.2f, -r * 0.2f), r * 0.12f, 0, 360, 12, Multiply(CoinShine, tint));
    }

    /// <summary>A hand pointing up: palm, index finger, folded fingers and thumb, with a dark rim.</summary>
    static void Hand(Vector2 s, Color tint)
    {
        float w = s.X, h = s.Y;
        var finger = new Rectangle(-w * 0.13f, -h * 0.5f, w * 0.24f, h * 0.6f);
        var palm = new Rectangle(-w * 0.3f, -h * 0.1f, w * 0.66f, h * 0.5f);
        var cuff = new Rectangle(-w * 0.24f, h * 0.36f, w * 0.54f, h * 0.14f);
        var thumb = new Rectangle(-w * 0.5f, -h * 0.02f, w * 0.3f, h * 0.18f);
        // The rim is 3.5 for a 100 by 100 hand and never thinner than 1.5. It is added outside the
        // parts, so it reaches past the given size.
        float rim = MathF.Max(1.5f, MathF.Min(w, h) * 0.035f);
        var ink = Multiply(Ink, tint);
        // All dark shapes go down before any skin, so the skin covers the ink where parts meet and
        // only the outer contour remains. Drawing each part complete in turn would leave lines
        // across the hand.
        Raylib.DrawRectangleRounded(Grow(finger, rim), 0.8f, 6, ink);
        Raylib.DrawRectangleRounded(Grow(palm, rim), 0.8f, 6, ink);
        Raylib.DrawRectangleRounded(Grow(thumb, rim), 0.8f, 6, ink);
        Raylib.DrawRectangleRounded(Grow(cuff, rim), 0.3f, 4, ink);
        var skin = Multiply(Skin, tint);
        Raylib.DrawRectangleRounded(finger, 0.9f, 6, skin);
        Raylib.DrawRectangleRounded(palm, 0.5f, 6, skin);
        Raylib.DrawRectangleRounded(thumb, 0.9f, 6, skin);
        var shade = Multiply(SkinShade, tint);
        for (int i = 0; i < 3; i++)
            Raylib.DrawRectangleRounded(new Rectangle(w * (0.1f + i * 0.085f) - w * 0.03f, -h * 0.08f, w * 0.06f, h * 0.16f), 0.9f, 4, shade);
        // Drawn last so that it covers the palm's lower end, which reaches 0.04 of the height into
        // the cuff.
        Raylib.DrawRectangleRounded(cuff, 0.3f, 4, Multiply(new Color(92, 124, 250, 255), tint));
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static void Face(float r, Color tint, bool happy)
    {
        Raylib.DrawCircleSector(Vector2.Zero, r, 0, 360, CircleSegments, Multiply(FaceRim, tint));
        Raylib.DrawCircleSector(Vector2.Zero, r * 0.88f, 0, 360, CircleSegments, Multiply(happy ? FaceYellow : SadBlue, tint));
        var ink = Multiply(Ink, tint);
        Raylib.DrawCircleSector(new Vector2(-r * 0.32f, -r * 0.2f), r * 0.12f, 0, 360, 16, ink);
        Raylib.DrawCircleSector(new Vector2(r * 0.32f, -r * 0.2f), r * 0.12f, 0, 360, 16, ink);
        // With y down, 90° points to the bottom, so 25 to 155 is a lower arc, the smile. The frown
        // is the upper arc around 270° of a circle centred lower, which keeps it in the mouth
        // area.
        if (happy) Raylib.DrawRing(new Vector2(0, r * 0.02f), r * 0.42f, r * 0.54f, 25, 155, 16, ink);
        else Raylib.DrawRing(new Vector2(0, r * 0.68f), r * 0.36f, r * 0.48f, 215, 325, 16, ink);
    }

    /// <summary>
    /// Channels multiply as ints, so nothing overflows before the division, and the result stays
    /// within 0 to 255, rounded down: 200 under a tint of 128 gives 100. Alpha is scaled too, so a
    /// fading tint fades every layer.
    /// </summary>
    public static Color Multiply(Color c, Color tint) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
}
