using System.Numerics;
using Raylib_cs;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// Draws user-interface trees, on the screen or on a world canvas, in hierarchy order. Each
/// element's frame is an affine map built from its parent's: anchor or parent centre, offset and
/// the transform's local position, rotation about z and scale. Elements draw in their own
/// centred, y-down frame through Raylib's matrix stack, so sprites, bars and text turn and scale
/// with it. Buttons drawn are recorded for the pointer.
/// </summary>
public sealed class UiPainter
{
    const float PressedScale = 0.94f;
    const float HoverLighten = 0.15f;
    const float PressDarken = 0.15f;
    static readonly Color OutlineInk = new(34, 22, 44, 255);
    /// <summary>
    /// Smallest size of text in the world (point labels, price markers) as a font size in pixels of a
    /// 720-pixel-high view; capitals and digits stand about three quarters of it.
    /// </summary>
    public const float MinWorldTextPixels = 30f;
    /// <summary>Far away, world text grows at most this much over its true size, so neighbours do not run into each other.</summary>
    public const float MaxWorldTextLift = 2f;
    /// <summary>
    /// A label boxed for two lines may grow upwards this much further than the usual cap, and be drawn up
    /// to <see cref="MaxUprightStretch"/> times taller than its box's width lets it grow sideways.
    /// </summary>
    public const float TwoLineExtraLift = 1.75f;
    public const float MaxUprightStretch = 1.75f;
    /// <summary>Line pitch as a share of the text size, as the text painter stacks lines.</summary>
    const float LineSpacing = 1.1f;

    readonly TextPainter text;
    readonly ProgressBarPainter bars;
    // Room for a busy farm's buttons and canvases from the start, so the lists do not grow in play.
    readonly List<ButtonHit> hits = new(128);
    readonly List<CanvasFrame> canvases = new(256);
    /// <summary>Screen pixels per pixel of the canvas being drawn, and the smallest text height wanted, for lifting small labels.</summary>
    float canvasPixelScale = 1f, minTextPixels;
    /// <summary>The interface scale of the screen being drawn.</summary>
    float uiScale = 1f;

    public UiPainter(TextPainter text, ProgressBarPainter bars)
    {
        this.text = text;
        this.bars = bars;
    }

    /// <summary>Buttons drawn this frame, in drawing order (the last is on top).</summary>
    public IReadOnlyList<ButtonHit> Hits => hits;
    public IReadOnlyList<CanvasFrame> Canvases => canvases;
    public int ElementsDrawn { get; private set; }

    public void BeginFrame()
    {
        hits.Clear();
        canvases.Clear();
        ElementsDrawn = 0;
    }

    /// <summary>
    /// The screen's UI trees, after the 3D pass, laid out in the play area (the top <paramref name="area"/>
    /// pixels of the window) and scaled by <paramref name="scale"/> about their anchors.
    /// </summary>
    public void DrawScreen(IReadOnlyList<Platform.SceneObject> roots, Vector2 area, float scale)
    {
        var toDown = new Matrix3x2(1, 0, 0, -1, 0, area.Y);
        uiScale = scale;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], false, Matrix3x2.Identity, area, toDown, -1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// One world canvas, inside the 3D pass: its UI is drawn on the plane of <paramref name="world"/>,
    /// depth-tested against the scene but writing no depth, so its layers stack in drawing order.
    /// </summary>
    public void DrawCanvas(Platform.WorldCanvas canvas, in Matrix4x4 world, in ViewProjection view, Vector2 area)
    {
        var size = canvas.Size;
        float ppu = PixelsPerUnitOf(canvas);
        var pixelsToLocal = Matrix4x4.CreateScale(1 / ppu, -1 / ppu, 1) * Matrix4x4.CreateTranslation(-size.X / 2 / ppu, size.Y / 2 / ppu, 0);
        var pixelsToWorld = pixelsToLocal * world;
        canvasPixelScale = OnScreenPixelScale(pixelsToWorld, size, view, area);
        minTextPixels = MinWorldTextPixels * UiScale.For(area.Y);
        int index = canvases.Count;
        canvases.Add(new CanvasFrame(canvas, pixelsToWorld, size));
        // Raylib gives 2D vertices a small z for layering; a zero z scale keeps them on the plane.
        var flat = Matrix4x4.CreateScale(1, 1, 0) * pixelsToWorld;
        var toDown = new Matrix3x2(1, 0, 0, -1, 0, size.Y);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(flat));
        var t = canvas.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, false, Matrix3x2.Identity, size, toDown, index);
        Rlgl.PopMatrix();
    }

    /// <summary>A canvas's pixels to a world unit, kept above zero so a badly set canvas still lays out.</summary>
    public static float PixelsPerUnitOf(Platform.WorldCanvas canvas) => MathF.Max(canvas.PixelsPerUnit, 1e-3f);

    /// <summary>How many screen pixels one canvas pixel covers, upright, at the canvas's centre.</summary>
    static float OnScreenPixelScale(in Matrix4x4 pixelsToWorld, Vector2 size, in ViewProjection view, Vector2 area)
    {
        var centre = Vector3.Transform(new Vector3(size / 2, 0), pixelsToWorld);
        var above = Vector3.Transform(new Vector3(size.X / 2, size.Y / 2 - 1, 0), pixelsToWorld);
        if (!view.WorldToScreen(centre, area.X, area.Y, out var a, out _) || !view.WorldToScreen(above, area.X, area.Y, out var b, out _)) return 1f;
        return Vector2.Distance(a, b);
    }

    void Visit(Platform.SceneObject obj, bool parentIsElement, in Matrix3x2 parentFrame, Vector2 surface, in Matrix3x2 toDown, int canvas)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var behaviours = obj.Behaviours;
        bool isElement = false;
        Matrix3x2 childFrame = parentFrame;
        Platform.Button? button = null;
        bool hasImage = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Platform.Button b && b.Enabled) button = b;
            if (behaviours[i] is Platform.Image { Enabled: true }) hasImage = true;
        }
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not Platform.UiElement e || !e.Enabled) continue;
            var frame = FrameOf(e, obj.Transform, parentIsElement, parentFrame, surface, canvas < 0 ? uiScale : 1f);
            var centre = Matrix3x2.CreateTranslation((new Vector2(0.5f, 0.5f) - e.Pivot) * e.Size) * frame;
            if (e is Platform.Button b && b.Interactable && b.IsActiveAndEnabled && Matrix3x2.Invert(centre, out var inverse))
                hits.Add(new ButtonHit(b, inverse, e.Size / 2, canvas));
            // A pressed button sinks a little, with everything on and under it.
            if (button is { Pressed: true, Interactable: true }) centre = Matrix3x2.CreateScale(PressedScale) * centre;
            Draw(e, centre, toDown, button, hasImage, canvas >= 0);
            if (!isElement)
            {
                isElement = true;
                childFrame = centre;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, isElement, childFrame, surface, toDown, canvas);
    }

    /// <summary>
    /// Where an element's pivot frame sits: scale, then rotation about z, then its offsets, in its parent's
    /// frame or at its anchor. A root element and all under it grow by <paramref name="uiScale"/> about its
    /// anchor (offsets included), unless it is placed in the window's own pixels.
    /// </summary>
    public static Matrix3x2 FrameOf(Platform.UiElement e, Platform.Transform t, bool parentIsElement, in Matrix3x2 parentFrame, Vector2 surface, float uiScale = 1f)
    {
        var anchor = Matrix3x2.CreateTranslation(e.Anchor * surface);
        var origin = parentIsElement ? parentFrame : e.FixedPixels || uiScale == 1f ? anchor : Matrix3x2.CreateScale(uiScale) * anchor;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var frame = Matrix3x2.CreateTranslation(e.Offset + new Vector2(p.X, p.Y)) * origin;
        if (!t.LocalRotation.IsIdentity) frame = Matrix3x2.CreateRotation(AngleAboutZ(t.LocalRotation)) * frame;
        if (s.X != 1 || s.Y != 1) frame = Matrix3x2.CreateScale(s.X, s.Y) * frame;
        return frame;
    }

    /// <summary>Counter-clockwise turn (radians, seen on the screen) of a rotation's x axis about z.</summary>
    public static float AngleAboutZ(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    void Draw(Platform.UiElement e, in Matrix3x2 centre, in Matrix3x2 toDown, Platform.Button? button, bool hasImage, bool onCanvas)
    {
        var size = e.Size;
        var local = centre;
        if (e is Platform.Image { Angle: not 0 } rotated) local = Matrix3x2.CreateRotation(rotated.Angle * Platform.Rotations.DegToRad) * local;

        // Local drawing space is y down, so flip y before the element's frame, then go to the surface's y-down pixels.
        var draw = new Matrix3x2(1, 0, 0, -1, 0, 0) * local * toDown;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(To4x4(draw)));
        switch (e)
        {
            case Platform.Image image:
                var tint = Feedback(ColorConvert.ToRaylib(image.Color), button);
                if (image.Material is { Shader: ProgressBarPainter.ShaderName } bar)
                {
                    Rlgl.DrawRenderBatchActive();
                    bars.Draw(bar, image.Color, image.FillAmount, size);
                }
                else SpritePainter.Draw(image.Sprite, size, tint, image.FillMethod, image.FillAmount);
                break;
            case Platform.Label label:
                if (label.Text.Length > 0)
                {
                    var color = ColorConvert.ToRaylib(label.Color);
                    var rim = ColorConvert.WithAlpha(OutlineInk, label.Color.A * 0.9f);
                    if (onCanvas) DrawCanvasLabel(label, size, color, rim);
                    else text.DrawBlock(label.Text, -size / 2, size, label.FontSize, label.Alignment, color, label.Outline, rim);
                }
                break;
            case Platform.Button self when !hasImage:
                DrawButtonBody(self, size);
                break;
        }
        Rlgl.PopMatrix();
        ElementsDrawn++;
    }

    /// <summary>
    /// A label on a world canvas. Text that would show smaller than readable grows about its box's
    /// centre, but never wider than its box, so it does not run over a neighbouring point's text; a
    /// line held back by its box's width breaks at the space nearest its middle, when the box is made
    /// tall enough for two lines.
    /// </summary>
    void DrawCanvasLabel(Platform.Label label, Vector2 size, Color color, Color rim)
    {
        var all = label.Text.AsSpan();
        float fontSize = label.FontSize;
        float width = MathF.Max(text.Measure(all, fontSize).X, 1f);
        bool twoLineBox = IsTwoLineBox(size, fontSize);
        float shown = fontSize * canvasPixelScale;
        float wanted = WorldTextLift(shown, minTextPixels);
        // Only a box made for two lines may break its text, so only then are the halves measured.
        int split = !twoLineBox || all.Contains('\n') ? -1 : SplitPoint(all);
        float longerHalf = split < 0 ? 0f : MathF.Max(text.Measure(all[..split], fontSize).X, text.Measure(all[(split + 1)..], fontSize).X);
        float lift = CanvasLabelLift(wanted, size, fontSize, width, longerHalf, out bool breakLine);
        var box = size * lift;
        float font = fontSize * lift;
        if (!twoLineBox)
        {
            text.DrawBlock(all, -box / 2, box, font, label.Alignment, color, label.Outline, rim);
            return;
        }
        // Its lines stand on the box's bottom edge and grow upwards, clear of what lies below the label,
        // and as tall as readable even where the box's width holds them back: drawn a little narrow then.
        float stretch = UprightStretch(shown, minTextPixels, lift);
        float line = font * LineSpacing;
        var lineBox = new Vector2(box.X, line);
        float bottom = size.Y / 2;
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, bottom, 0f);
        Rlgl.Scalef(1f, stretch, 1f);
        if (breakLine)
        {
            text.DrawBlock(all[..split], new Vector2(-box.X / 2, -2 * line), lineBox, font, label.Alignment, color, label.Outline, rim);
            text.DrawBlock(all[(split + 1)..], new Vector2(-box.X / 2, -line), lineBox, font, label.Alignment, color, label.Outline, rim);
        }
        else text.DrawBlock(all, new Vector2(-box.X / 2, -line), lineBox, font, label.Alignment, color, label.Outline, rim);
        Rlgl.PopMatrix();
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

    static Color Feedback(Color c, Platform.Button? button)
    {
        if (button == null) return c;
        if (!button.Interactable) return ColorConvert.WithAlpha(ColorConvert.Darken(c, 0.25f), c.A / 255f * 0.7f);
        if (button.Pressed) return ColorConvert.Darken(c, PressDarken);
        if (button.Hovered) return ColorConvert.Lighten(c, HoverLighten);
        return c;
    }

    /// <summary>A button with no image of its own: a rounded slab with a darker lip below.</summary>
    static void DrawButtonBody(Platform.Button b, Vector2 size)
    {
        var c = Feedback(ColorConvert.ToRaylib(b.Color), b);
        float lip = MathF.Min(6, size.Y * 0.08f);
        var rect = new Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y - lip);
        const float roundness = 0.45f;
        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + lip, rect.Width, rect.Height), roundness, 8, ColorConvert.Darken(c, 0.3f));
        Raylib.DrawRectangleRounded(rect, roundness, 8, c);
    }

    static Matrix4x4 To4x4(in Matrix3x2 m) => new(
        m.M11, m.M12, 0, 0,
        m.M21, m.M22, 0, 0,
        0, 0, 1, 0,
        m.M31, m.M32, 0, 1);

    /// <summary>
    /// Text at world points, facing the camera: projected after the 3D pass, sized by distance (lifted
    /// towards a readable height far away), centred and outlined. Labels behind the camera or too small
    /// to read are skipped. <paramref name="screen"/> is the play area the 3D view fills.
    /// </summary>
    public void DrawWorldLabels(IReadOnlyList<PlacedBehaviour<Platform.WorldLabel>> labels, in ViewProjection view, Vector2 screen)
    {
        float minPixels = MinWorldTextPixels * UiScale.For(screen.Y);
        for (int i = 0; i < labels.Count; i++)
        {
            var (label, world) = labels[i];
            if (label.Text.Length == 0) continue;
            if (!view.WorldToScreen(world.Translation, screen.X, screen.Y, out var at, out float depth) || depth < view.Near) continue;
            float size = label.Size * view.PixelsPerUnitAt(depth, screen.Y);
            size *= WorldTextLift(size, minPixels);
            if (size < 5 || size > screen.Y) continue;
            var measured = text.Measure(label.Text, size);
            var color = ColorConvert.ToRaylib(label.Color);
            text.DrawLine(label.Text, at - measured / 2, size, color, label.Outline, ColorConvert.WithAlpha(OutlineInk, label.Color.A * 0.9f));
        }
    }
}
