using System.Numerics;
using Raylib_cs;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Ui;

// Labels on world canvases: grown to a readable size within their box, broken onto two lines when it holds them.
public sealed partial class UiPainter
{
    /// <summary>
    /// A label on a world canvas. Text that would show smaller than readable grows about its box's
    /// centre, but never wider than its box, so it does not run over a neighbouring point's text; a
    /// line held back by its box's width breaks at the space nearest its middle, when the box is made
    /// tall enough for two lines. The layout may shrink it about its text's centre.
    /// </summary>
    void DrawCanvasLabel(Platform.Label label, Vector2 size, Color color, Color rim, float scale = 1f)
    {
        var plan = PlanCanvasLabel(label, size);
        if (scale != 1f) ScaleAbout(plan.Bounds, scale);
        var all = label.Text.AsSpan();
        if (!plan.TwoLineBox)
            text.DrawBlock(all, -plan.Box / 2, plan.Box, plan.Font, label.Alignment, color, label.Outline, rim);
        else
        {
            // Its lines stand on the box's bottom edge and grow upwards, clear of what lies below the label,
            // and as tall as readable even where the box's width holds them back: drawn a little narrow then.
            float line = plan.Font * LineSpacing;
            var lineBox = new Vector2(plan.Box.X, line);
            Rlgl.PushMatrix();
            Rlgl.Translatef(0f, size.Y / 2, 0f);
            Rlgl.Scalef(1f, plan.Stretch, 1f);
            if (plan.Split >= 0)
            {
                text.DrawBlock(all[..plan.Split], new Vector2(-plan.Box.X / 2, -2 * line), lineBox, plan.Font, label.Alignment, color, label.Outline, rim);
                text.DrawBlock(all[(plan.Split + 1)..], new Vector2(-plan.Box.X / 2, -line), lineBox, plan.Font, label.Alignment, color, label.Outline, rim);
            }
            else text.DrawBlock(all, new Vector2(-plan.Box.X / 2, -line), lineBox, plan.Font, label.Alignment, color, label.Outline, rim);
            Rlgl.PopMatrix();
        }
        if (scale != 1f) Rlgl.PopMatrix();
    }

    Rectangle CanvasLabelBounds(Platform.Label label, Vector2 size) => PlanCanvasLabel(label, size).Bounds;

    /// <summary>How a canvas label is drawn: its grown box and text size, where it breaks, its upright stretch and the rectangle its glyphs fill (label's y-down frame).</summary>
    readonly record struct CanvasLabelPlan(Vector2 Box, float Font, bool TwoLineBox, int Split, float Stretch, Rectangle Bounds);

    CanvasLabelPlan PlanCanvasLabel(Platform.Label label, Vector2 size)
    {
        var all = label.Text.AsSpan();
        float fontSize = label.FontSize;
        float width = MathF.Max(text.Measure(all, fontSize).X, 1f);
        bool twoLineBox = IsTwoLineBox(size, fontSize);
        float shown = fontSize * canvasPixelScale;
        float wanted = WorldTextLift(shown, minTextPixels);
        // Only a box made for two lines may break its text, so only then are the halves measured.
        int split = !twoLineBox || all.Contains('\n') ? -1 : SplitPoint(all);
        float longerHalf = split < 0 ? 0f : LongerHalf(all, split, fontSize);
        float lift = CanvasLabelLift(wanted, size, fontSize, width, longerHalf, out bool breakLine);
        var box = size * lift;
        float font = fontSize * lift;
        if (!twoLineBox) return new CanvasLabelPlan(box, font, false, -1, 1f, text.BlockBounds(all, -box / 2, box, font, label.Alignment));
        float stretch = UprightStretch(shown, minTextPixels, lift);
        float line = font * LineSpacing;
        var lineBox = new Vector2(box.X, line);
        int drawnSplit = breakLine ? split : -1;
        Rectangle r = drawnSplit >= 0
            ? Union(text.BlockBounds(all[..split], new Vector2(-box.X / 2, -2 * line), lineBox, font, label.Alignment),
                text.BlockBounds(all[(split + 1)..], new Vector2(-box.X / 2, -line), lineBox, font, label.Alignment))
            : text.BlockBounds(all, new Vector2(-box.X / 2, -line), lineBox, font, label.Alignment);
        // The lines stand on the box's bottom edge, stretched upright about it.
        float bottom = size.Y / 2;
        var bounds = new Rectangle(r.X, bottom + r.Y * stretch, r.Width, r.Height * stretch);
        return new CanvasLabelPlan(box, font, true, drawnSplit, stretch, bounds);
    }

    static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    /// <summary>
    /// How much a canvas label of <paramref name="fontSize"/> in a <paramref name="box"/> grows towards the
    /// <paramref name="wanted"/> lift: no wider than the box, on one line <paramref name="lineWidth"/> wide or,
    /// when the box is tall enough for two lines and that lets it grow more, broken in two (the longer
    /// <paramref name="longerHalfWidth"/> wide; 0 when the text has no space to break at).
    /// </summary>
    public static float CanvasLabelLift(float wanted, Vector2 box, float fontSize, float lineWidth, float longerHalfWidth, out bool breakLine)
    {
        float oneLine = box.X / MathF.Max(lineWidth, 1f);
        float twoLines = longerHalfWidth <= 0f ? 0f : box.X / MathF.Max(longerHalfWidth, 1f);
        // Only a box tall enough for two lines is laid out for them; other labels overflow their width as designed.
        breakLine = longerHalfWidth > 0f && oneLine < wanted && twoLines > oneLine && IsTwoLineBox(box, fontSize);
        return MathF.Max(1f, MathF.Min(wanted, breakLine ? twoLines : oneLine));
    }

    /// <summary>Whether a canvas label's box was made tall enough for two lines of its text.</summary>
    public static bool IsTwoLineBox(Vector2 box, float fontSize) => box.Y >= 2f * LineSpacing * fontSize;

    /// <summary>
    /// How much taller than its <paramref name="lift"/> a two-line label showing <paramref name="pixels"/> tall
    /// is drawn to reach <paramref name="minPixels"/>: 1 while it grows in proportion, within the caps.
    /// </summary>
    public static float UprightStretch(float pixels, float minPixels, float lift)
    {
        float upright = pixels <= 0 || pixels >= minPixels ? 1f : MathF.Min(minPixels / pixels, MaxWorldTextLift * TwoLineExtraLift);
        return Math.Clamp(upright / MathF.Max(lift, 1f), 1f, MaxUprightStretch);
    }

    /// <summary>The space nearest the middle of a line, or -1 when it has none.</summary>
    static int SplitPoint(ReadOnlySpan<char> line)
    {
        int best = -1;
        for (int i = 0; i < line.Length; i++)
            if (line[i] == ' ' && (best < 0 || Math.Abs(i * 2 - line.Length) < Math.Abs(best * 2 - line.Length))) best = i;
        return best;
    }

    /// <summary>How much to enlarge world text that would show <paramref name="pixels"/> tall so it reaches <paramref name="minPixels"/>, within the cap.</summary>
    public static float WorldTextLift(float pixels, float minPixels) =>
        pixels <= 0 || pixels >= minPixels ? 1f : MathF.Min(minPixels / pixels, MaxWorldTextLift);
}
