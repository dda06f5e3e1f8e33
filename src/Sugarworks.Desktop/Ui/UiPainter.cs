using System.Numerics;
using Raylib_cs;
using Platform = Sugarworks.Platform;
using Sugarworks.Desktop.Rendering.Piles;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// Draws user-interface trees, on the screen or on a world canvas, in hierarchy order. Each
/// element's frame is an affine map built from its parent's: anchor or parent centre, offset and
/// the transform's local position, rotation about z and scale. Elements draw in their own
/// centred, y-down frame through Raylib's matrix stack, so sprites, bars and text turn and scale
/// with it. Buttons drawn are recorded for the pointer.
/// </summary>
public sealed partial class UiPainter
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

    /// <summary>Where the character within this distance of a canvas (world units, on the ground) stands on what it belongs to.</summary>
    const float StandRadius = 1.8f;
    /// <summary>Around the goal's target, the marker and the arrow, the goal line keeps off this many pixels (720-pixel reference).</summary>
    const float GoalClearance = 56f;
    const float GoalMargin = 12f;

    /// <summary>The frame's text, laid out before anything is drawn (<see cref="LayOut"/>); each label then draws as it says.</summary>
    public LabelLayout Layout { get; } = new();
    bool laidOut, measuring;
    // The next label's entry in the layout, and where each kind's entries start.
    int cursor, screenStart, worldStart, canvasStart;
    ScreenFocus? focus;
    // The canvas being visited: its pixels to the world, the view and play area, its rank for the layout.
    Matrix4x4 canvasToWorld;
    ViewProjection canvasView;
    Vector2 canvasArea;
    int canvasRank;
    float canvasDistance;
    bool canvasYields;
    // The canvas being visited, counted the same way while measuring and drawing.
    int canvasOrdinal;
    /// <summary>Alpha of a canvas's panels when one of its texts gave way to another.</summary>
    const float GaveWayAlpha = 0.35f;
    // The goal line as laid out: its screen rectangle, text size and where its text breaks (-1: one line).
    Rectangle goalRect;
    float goalFont;
    int goalSplit;
    /// <summary>Top of the card the front end draws over the play area this frame, if any: the goal line's lower band stays above it.</summary>
    float? cardTop;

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
        laidOut = false;
    }

    /// <summary>
    /// Measures every text the frame will draw (the screen's, the world labels', the canvases' in
    /// view) and lays them out so none covers another; the draws that follow keep to it.
    /// <paramref name="card"/> is a panel the front end draws over the play area (no world text under it).
    /// </summary>
    public void LayOut(IReadOnlyList<Platform.SceneObject> screenRoots, float scale, IReadOnlyList<PlacedBehaviour<Platform.WorldLabel>> labels,
        IReadOnlyList<PileItem> piles, IReadOnlyList<PlacedBehaviour<Platform.WorldCanvas>> shown, in ViewProjection view, Vector2 area, ScreenFocus focus, Rectangle? card, Rectangle? arrow)
    {
        this.focus = focus;
        Layout.Begin(area);
        cardTop = card?.Y;
        if (card is { } c) Layout.AddBlock(c);
        if (arrow is { } a) Layout.AddBlock(a);
        if (focus.FigureRect(view, area, out var figure)) Layout.AddFigure(figure);
        measuring = true;
        canvasView = view;
        canvasArea = area;
        screenStart = Layout.Count;
        uiScale = scale;
        var toDown = new Matrix3x2(1, 0, 0, -1, 0, area.Y);
        for (int i = 0; i < screenRoots.Count; i++) Visit(screenRoots[i], false, Matrix3x2.Identity, area, toDown, -1);
        worldStart = Layout.Count;
        EachWorldLabel(labels, piles, view, area);
        canvasStart = Layout.Count;
        canvasOrdinal = -1;
        for (int i = 0; i < shown.Count; i++) VisitCanvas(shown[i].Behaviour, shown[i].World, view, area);
        measuring = false;
        Layout.Solve();
        laidOut = true;
    }

    /// <summary>Foot of the goal line this frame when it stands in the top band, else 0: what the notice line keeps below.</summary>
    public float GoalLineBottom => laidOut && focus?.GoalLabel != null && goalRect.Y < Layout.Area.Y / 2 ? goalRect.Y + goalRect.Height : 0f;

    /// <summary>The canvases follow in the 3D pass: their labels take their entries from here on.</summary>
    public void BeginCanvases()
    {
        cursor = canvasStart;
        canvasOrdinal = -1;
    }

    /// <summary>The layout's word on the next label drawn; false when it is left out. Without a layout every label shows as it is.</summary>
    bool NextPlace(out float scale, out bool faint)
    {
        scale = 1f;
        faint = false;
        if (!laidOut) return true;
        if (cursor >= Layout.Count) return true;
        ref readonly var e = ref Layout[cursor++];
        scale = e.Scale;
        faint = e.Faint;
        return e.Shown;
    }

    /// <summary>
    /// The screen's UI trees, after the 3D pass, laid out in the play area (the top <paramref name="area"/>
    /// pixels of the window) and scaled by <paramref name="scale"/> about their anchors.
    /// </summary>
    public void DrawScreen(IReadOnlyList<Platform.SceneObject> roots, Vector2 area, float scale)
    {
        var toDown = new Matrix3x2(1, 0, 0, -1, 0, area.Y);
        uiScale = scale;
        cursor = screenStart;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], false, Matrix3x2.Identity, area, toDown, -1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// One world canvas, inside the 3D pass: its UI is drawn on the plane of <paramref name="world"/>,
    /// depth-tested against the scene but writing no depth, so its layers stack in drawing order.
    /// </summary>
    public void DrawCanvas(Platform.WorldCanvas canvas, in Matrix4x4 world, in ViewProjection view, Vector2 area) => VisitCanvas(canvas, world, view, area);

    /// <summary>Draws one canvas, or while measuring, registers its labels with the layout.</summary>
    void VisitCanvas(Platform.WorldCanvas canvas, in Matrix4x4 world, in ViewProjection view, Vector2 area)
    {
        var size = canvas.Size;
        float ppu = PixelsPerUnitOf(canvas);
        var pixelsToLocal = Matrix4x4.CreateScale(1 / ppu, -1 / ppu, 1) * Matrix4x4.CreateTranslation(-size.X / 2 / ppu, size.Y / 2 / ppu, 0);
        var pixelsToWorld = pixelsToLocal * world;
        canvasPixelScale = OnScreenPixelScale(pixelsToWorld, size, view, area);
        minTextPixels = MinWorldTextPixels * UiScale.For(area.Y);
        canvasToWorld = pixelsToWorld;
        canvasView = view;
        canvasArea = area;
        var toDown = new Matrix3x2(1, 0, 0, -1, 0, size.Y);
        var t = canvas.Transform;
        canvasOrdinal++;
        if (measuring)
        {
            RankCanvas(world.Translation);
            // Text lying on the ground goes faint under the character standing over it; raised tags face the camera above it.
            canvasYields = !canvas.FaceCamera;
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, false, Matrix3x2.Identity, size, toDown, canvases.Count);
            return;
        }
        int index = canvases.Count;
        canvases.Add(new CanvasFrame(canvas, pixelsToWorld, size));
        // Raylib gives 2D vertices a small z for layering; a zero z scale keeps them on the plane.
        var flat = Matrix4x4.CreateScale(1, 1, 0) * pixelsToWorld;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(flat));
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, false, Matrix3x2.Identity, size, toDown, index);
        Rlgl.PopMatrix();
    }

    /// <summary>What the character stands on comes first, then the goal's target, then the rest by distance.</summary>
    void RankCanvas(Vector3 at)
    {
        var f = focus!;
        float d = f.HasCharacter ? Flat(at - f.Character).Length() : 1000f;
        canvasDistance = d;
        canvasRank = d <= StandRadius ? LabelLayout.StoodOnRank
            : f.GoalPlace is { } goal && Flat(at - goal).Length() <= StandRadius ? LabelLayout.TargetRank
            : LabelLayout.OtherRank;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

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
            if (!measuring && e is Platform.Button b && b.Interactable && b.IsActiveAndEnabled && Matrix3x2.Invert(centre, out var inverse))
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
        if (measuring)
        {
            if (e is Platform.Label measured && Shows(measured)) Measure(measured, size, draw, onCanvas);
            return;
        }
        if (e is Platform.Label goal && !onCanvas && laidOut && ReferenceEquals(goal, focus?.GoalLabel))
        {
            // The goal line keeps to the band the layout chose for it, in the screen's own pixels.
            if (Shows(goal)) DrawGoalLine(goal);
            ElementsDrawn++;
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(To4x4(draw)));
        switch (e)
        {
            case Platform.Image image:
                var tint = Feedback(ColorConvert.ToRaylib(image.Color), button);
                if (onCanvas && laidOut && Layout.GaveWay(canvasOrdinal)) tint = ColorConvert.WithAlpha(tint, tint.A / 255f * GaveWayAlpha);
                if (image.Material is { Shader: ProgressBarPainter.ShaderName } bar)
                {
                    Rlgl.DrawRenderBatchActive();
                    bars.Draw(bar, image.Color, image.FillAmount, size);
                }
                else SpritePainter.Draw(image.Sprite, size, tint, image.FillMethod, image.FillAmount);
                break;
            case Platform.Label label:
                if (Shows(label) && NextPlace(out float scale, out bool faint))
                {
                    float alpha = faint ? LabelLayout.FaintAlpha : 1f;
                    var color = ColorConvert.WithAlpha(ColorConvert.ToRaylib(label.Color), label.Color.A * alpha);
                    var rim = ColorConvert.WithAlpha(OutlineInk, label.Color.A * 0.9f * alpha);
                    if (onCanvas) DrawCanvasLabel(label, size, color, rim, scale);
                    else DrawScaled(label, size, color, rim, scale);
                }
                break;
            case Platform.Button self when !hasImage:
                DrawButtonBody(self, size);
                break;
        }
        Rlgl.PopMatrix();
        ElementsDrawn++;
    }

    static bool Shows(Platform.Label label) => label.Text.Length > 0 && label.Color.A > 0;

    /// <summary>A screen label, shrunk about its text's centre when the layout says so.</summary>
    void DrawScaled(Platform.Label label, Vector2 size, Color color, Color rim, float scale)
    {
        if (scale != 1f) ScaleAbout(text.BlockBounds(label.Text, -size / 2, size, label.FontSize, label.Alignment), scale);
        text.DrawBlock(label.Text, -size / 2, size, label.FontSize, label.Alignment, color, label.Outline, rim);
        if (scale != 1f) Rlgl.PopMatrix();
    }

    /// <summary>Pushes a scale about a rectangle's centre; the caller pops it.</summary>
    static void ScaleAbout(Rectangle r, float scale)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.X + r.Width / 2, r.Y + r.Height / 2, 0f);
        Rlgl.Scalef(scale, scale, 1f);
        Rlgl.Translatef(-(r.X + r.Width / 2), -(r.Y + r.Height / 2), 0f);
    }

    /// <summary>Registers a label's text rectangle on screen with the layout.</summary>
    void Measure(Platform.Label label, Vector2 size, in Matrix3x2 draw, bool onCanvas)
    {
        if (!onCanvas && ReferenceEquals(label, focus?.GoalLabel))
        {
            PlaceGoalLine(label, size, draw);
            return;
        }
        var local = onCanvas ? CanvasLabelBounds(label, size) : text.BlockBounds(label.Text, -size / 2, size, label.FontSize, label.Alignment);
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(local.X, local.Y);
        corners[1] = new Vector2(local.X + local.Width, local.Y);
        corners[2] = new Vector2(local.X, local.Y + local.Height);
        corners[3] = new Vector2(local.X + local.Width, local.Y + local.Height);
        bool inFront = true;
        for (int i = 0; i < 4; i++)
        {
            var surface = Vector2.Transform(corners[i], draw);
            if (!onCanvas)
            {
                corners[i] = surface;
                continue;
            }
            var world = Vector3.Transform(new Vector3(surface, 0f), canvasToWorld);
            inFront &= canvasView.WorldToScreen(world, canvasArea.X, canvasArea.Y, out corners[i], out float depth) && depth >= canvasView.Near;
        }
        // Text reaching behind the camera cannot be placed: it is left out.
        var rect = inFront ? LabelLayout.Around(corners) : new Rectangle(-1e5f, -1e5f, 1f, 1f);
        if (onCanvas) Layout.Add(rect, label.Text, LabelLayout.Kind.Canvas, canvasRank, canvasDistance, canvasYields, canvasOrdinal);
        else Layout.Add(rect, label.Text, LabelLayout.Kind.Screen, LabelLayout.ScreenRank, 0f);
    }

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
}
