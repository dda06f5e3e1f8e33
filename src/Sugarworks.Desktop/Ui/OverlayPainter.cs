using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Ui;

/// <summary>Drawing helpers of the front end's own screens (pause menu, ad breaks, banner), in screen pixels, y down.</summary>
public sealed class OverlayPainter
{
    public static readonly Color Ink = new(52, 30, 66, 255);
    public static readonly Color Candy = new(255, 92, 138, 255);
    public static readonly Color Cream = new(255, 248, 236, 255);
    public static readonly Color Mint = new(105, 219, 170, 255);

    public OverlayPainter(TextPainter text) => Text = text;

    public TextPainter Text { get; }

    /// <summary>A rounded slab with a darker lip and a centred label; lighter under the pointer.</summary>
    public void Button(Rectangle r, string label, Color color, bool hovered, bool pressed)
    {
        var c = pressed ? ColorConvert.Darken(color, 0.15f) : hovered ? ColorConvert.Lighten(color, 0.15f) : color;
        float lip = MathF.Max(3, r.Height * 0.09f);
        float sink = pressed ? lip * 0.6f : 0;
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + lip, r.Width, r.Height - lip), 0.45f, 8, ColorConvert.Darken(color, 0.32f));
        var face = new Rectangle(r.X, r.Y + sink, r.Width, r.Height - lip);
        Raylib.DrawRectangleRounded(face, 0.45f, 8, c);
        float size = face.Height * 0.46f;
        Text.DrawBlock(label, new Vector2(face.X, face.Y), new Vector2(face.Width, face.Height), size, Platform.TextAlignment.Center,
            Color.White, true, ColorConvert.WithAlpha(Ink, 0.85f));
    }

    /// <summary>A cream card with a soft drop shadow.</summary>
    public static void Panel(Rectangle r)
    {
        Raylib.DrawRectangleRounded(new Rectangle(r.X + 6, r.Y + 10, r.Width, r.Height), 0.12f, 10, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(r, 0.12f, 10, Cream);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.12f, 10, 4, ColorConvert.WithAlpha(Candy, 0.9f));
    }

    /// <summary>Centred, outlined text; a line wider than the box is drawn smaller so it fits.</summary>
    public void Title(string text, Rectangle box, float size, Color color) =>
        Text.DrawBlock(text, new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), FitWidth(text, size, box.Width * 0.94f), Platform.TextAlignment.Center,
            color, true, ColorConvert.WithAlpha(Ink, 0.9f));

    /// <summary>The text size at most <paramref name="size"/> at which a single line is no wider than <paramref name="width"/>.</summary>
    public float FitWidth(string line, float size, float width)
    {
        float measured = Text.Measure(line, size).X;
        return measured > width && measured > 0 ? size * width / measured : size;
    }

    public static bool Inside(Rectangle r, Vector2 pointerDown) => Raylib.CheckCollisionPointRec(pointerDown, r);
}
