/*
 * Maps the game's four picture shapes to routines that paint them in layers, later shapes covering
 * earlier ones. Drawers builds the table; a caller looks up a shape and invokes its routine with a
 * size, tint, fill method and amount. Only the coin acts on the fill; the hand and both faces
 * discard it and are drawn whole. Coin and Face bracket their drawing with BeginRound and EndRound
 * and work from one radius, while Hand scales width and height separately. No state is kept
 * between calls.
 */
using System.Numerics;
using Raylib_cs;
using Sugarworks.Content;
using FillMethod = Sugarworks.Platform.FillMethod;
using SpriteShape = Sugarworks.Platform.SpriteShape;
using static Sugarworks.Desktop.Ui.SpritePainter;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// How the game's own pictures (<see cref="GameSprites"/>) look: multi-coloured drawings made of
/// Raylib's shapes, multiplied by the image's tint, centred on the origin (y down).
/// </summary>
public static class GameSpriteArt
{
    static readonly Color CoinRim = new(200, 140, 26, 255);
    static readonly Color CoinFace = new(255, 200, 61, 255);
    static readonly Color CoinShine = new(255, 232, 150, 255);
    static readonly Color Skin = new(255, 214, 176, 255);
    static readonly Color SkinShade = new(232, 170, 128, 255);
    static readonly Color Ink = new(60, 40, 30, 255);
    static readonly Color FaceYellow = new(255, 210, 63, 255);
    static readonly Color FaceRim = new(224, 150, 0, 255);
    static readonly Color SadBlue = new(140, 190, 255, 255);

    /// <summary>A drawing routine for every picture the game declares.</summary>
    public static Dictionary<SpriteShape, Drawer> Drawers() => new()
    {
        [GameSprites.Coin] = Coin,
        [GameSprites.Hand] = (size, tint, _, _) => Hand(size, tint),
        [GameSprites.Smiley] = (size, tint, _, _) => Face(size, tint, happy: true),
        [GameSprites.SadFace] = (size, tint, _, _) => Face(size, tint, happy: false),
    };

    static void Coin(Vector2 size, Color tint, FillMethod fill, float amount)
    {
        // The flag from BeginRound must reach EndRound, so the two stay paired around the drawing;
        // CoinFaces can return early without skipping EndRound.
        bool stretched = BeginRound(size);
        CoinFaces(Radius(size), tint, fill, amount);
        EndRound(stretched);
    }

    static void CoinFaces(float r, Color tint, FillMethod fill, float amount)
    {
        // A partly filled radial coin is one flat disc in the face colour, without rim, inner ring
        // or glint. At amount 1, or with another fill method, the amount is ignored and the whole
        // coin is drawn.
        if (fill == FillMethod.Radial && amount < 1)
        {
            Disc(r, Multiply(CoinFace, tint), fill, amount);
            return;
        }
        // The full disc goes down first; the face at 0.82 of the radius leaves its outer 18%
        // showing as the rim.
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
        // Parts are fractions of the box around the origin, so the finger's top is at -h/2 and the
        // cuff's bottom at +h/2. The rim grows outward, past the box by its own width.
        float w = s.X, h = s.Y;
        var finger = new Rectangle(-w * 0.13f, -h * 0.5f, w * 0.24f, h * 0.6f);
        var palm = new Rectangle(-w * 0.3f, -h * 0.1f, w * 0.66f, h * 0.5f);
        var cuff = new Rectangle(-w * 0.24f, h * 0.36f, w * 0.54f, h * 0.14f);
        var thumb = new Rectangle(-w * 0.5f, -h * 0.02f, w * 0.3f, h * 0.18f);
        // The rim is 3.5% of the shorter side but at least 1.5 pixels: a side of 100 gives 3.5, a
        // side of 20 gives 1.5 rather than 0.7.
        float rim = MathF.Max(1.5f, MathF.Min(w, h) * 0.035f);
        var ink = Multiply(Ink, tint);
        // All the dark shapes precede all the skin, so where finger, palm and thumb overlap the
        // skin hides the inner outlines and they read as one hand.
        Raylib.DrawRectangleRounded(Grow(finger, rim), 0.8f, 6, ink);
        Raylib.DrawRectangleRounded(Grow(palm, rim), 0.8f, 6, ink);
        Raylib.DrawRectangleRounded(Grow(thumb, rim), 0.8f, 6, ink);
        Raylib.DrawRectangleRounded(Grow(cuff, rim), 0.3f, 4, ink);
        var skin = Multiply(Skin, tint);
        Raylib.DrawRectangleRounded(finger, 0.9f, 6, skin);
        Raylib.DrawRectangleRounded(palm, 0.5f, 6, skin);
        Raylib.DrawRectangleRounded(thumb, 0.9f, 6, skin);
        var shade = Multiply(SkinShade, tint);
        // Three bars for the folded fingers, starting at 0.07w, 0.155w and 0.24w, inside the
        // palm's top edge.
        for (int i = 0; i < 3; i++)
            Raylib.DrawRectangleRounded(new Rectangle(w * (0.1f + i * 0.085f) - w * 0.03f, -h * 0.08f, w * 0.06f, h * 0.16f), 0.9f, 4, shade);
        Raylib.DrawRectangleRounded(cuff, 0.3f, 4, Multiply(new Color(92, 124, 250, 255), tint));
    }

    /// <summary>
    /// Moves each side out by the same amount, keeping the centre.
    /// </summary>
    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static void Face(Vector2 size, Color tint, bool happy)
    {
        bool stretched = BeginRound(size);
        FaceParts(Radius(size), tint, happy);
        EndRound(stretched);
    }

    static void FaceParts(float r, Color tint, bool happy)
    {
        Raylib.DrawCircleSector(Vector2.Zero, r, 0, 360, CircleSegments, Multiply(FaceRim, tint));
        Raylib.DrawCircleSector(Vector2.Zero, r * 0.88f, 0, 360, CircleSegments, Multiply(happy ? FaceYellow : SadBlue, tint));
        var ink = Multiply(Ink, tint);
        Raylib.DrawCircleSector(new Vector2(-r * 0.32f, -r * 0.2f), r * 0.12f, 0, 360, 16, ink);
        Raylib.DrawCircleSector(new Vector2(r * 0.32f, -r * 0.2f), r * 0.12f, 0, 360, 16, ink);
        // Angles run clockwise on screen from the right, as y points down. The smile is the lower
        // arc, 25 to 155; the frown is the upper arc, 215 to 325, of a ring centred lower, so its
        // top lands at mouth height.
        if (happy) Raylib.DrawRing(new Vector2(0, r * 0.02f), r * 0.42f, r * 0.54f, 25, 155, 16, ink);
        else Raylib.DrawRing(new Vector2(0, r * 0.68f), r * 0.36f, r * 0.48f, 215, 325, 16, ink);
    }
}
