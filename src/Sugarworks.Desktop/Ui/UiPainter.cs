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

    /// <summary>
    /// The goal line's band: at the top where the scene put it, one line or broken in two and
    /// shrunk until it fits the width; moved to the foot of the play area when at the top it would
    /// cover the goal's target, the tutorial's marker or the guidance arrow (and the foot does not).
    /// </summary>
    void PlaceGoalLine(Platform.Label label, Vector2 size, in Matrix3x2 draw)
    {
        var area = canvasArea;
        float k = uiScale;
        float maxWidth = area.X - 2 * GoalMargin * k;
        var all = label.Text.AsSpan();
        float font = label.FontSize * k;
        goalSplit = -1;
        float width = text.Measure(all, font).X;
        if (width > maxWidth && SplitPoint(all) is int split and > 0)
        {
            goalSplit = split;
            width = LongerHalf(all, split, font);
        }
        for (int tries = 0; width > maxWidth && tries < 4; tries++)
        {
            font *= maxWidth / width * 0.98f;
            width = goalSplit < 0 ? text.Measure(all, font).X : LongerHalf(all, goalSplit, font);
        }
        float height = (goalSplit < 0 ? 0 : font * LineSpacing) + font;
        float top = Vector2.Transform(new Vector2(0f, -size.Y / 2), draw).Y + (size.Y * k - font) / 2;
        var upper = new Rectangle((area.X - width) / 2, MathF.Max(0f, top), width, height);
        float floor = area.Y - GoalMargin * k;
        if (cardTop is { } cardY) floor = MathF.Min(floor, cardY - GoalMargin * k);
        var lower = new Rectangle((area.X - width) / 2, floor - height, width, height);
        goalRect = ClearOfGoal(upper) || !ClearOfGoal(lower) ? upper : lower;
        goalFont = font;
        Layout.Add(goalRect, label.Text, LabelLayout.Kind.Screen, LabelLayout.ScreenRank, 0f);
    }

    float LongerHalf(ReadOnlySpan<char> all, int split, float font) =>
        MathF.Max(text.Measure(all[..split], font).X, text.Measure(all[(split + 1)..], font).X);

    /// <summary>Whether a band leaves the goal's target, the marker and the arrow in sight.</summary>
    bool ClearOfGoal(Rectangle band)
    {
        var f = focus!;
        float clear = GoalClearance * uiScale;
        return Clear(band, f.GoalPlace, clear) && Clear(band, f.Marker, clear) && Clear(band, f.Arrow, clear);
    }

    bool Clear(Rectangle band, Vector3? place, float clear)
    {
        if (place is not { } p || !canvasView.WorldToScreen(p, canvasArea.X, canvasArea.Y, out var at, out _)) return true;
        return !LabelLayout.Overlap(band, new Rectangle(at.X - clear, at.Y - clear, 2 * clear, 2 * clear));
    }

    void DrawGoalLine(Platform.Label label)
    {
        if (!NextPlace(out float scale, out _)) return;
        var color = ColorConvert.ToRaylib(label.Color);
        var rim = ColorConvert.WithAlpha(OutlineInk, label.Color.A * 0.9f);
        var r = LabelLayout.Scaled(goalRect, scale);
        float font = goalFont * scale;
        var all = label.Text.AsSpan();
        if (goalSplit < 0)
        {
            text.DrawLine(all, new Vector2(r.X + (r.Width - text.Measure(all, font).X) / 2, r.Y), font, color, label.Outline, rim);
            return;
        }
        var first = all[..goalSplit];
        var second = all[(goalSplit + 1)..];
        text.DrawLine(first, new Vector2(r.X + (r.Width - text.Measure(first, font).X) / 2, r.Y), font, color, label.Outline, rim);
        text.DrawLine(second, new Vector2(r.X + (r.Width - text.Measure(second, font).X) / 2, r.Y + font * LineSpacing), font, color, label.Outline, rim);
    }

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
        float longerHalf = split < 0 ? 0f : MathF.Max(text.Measure(all[..split], fontSize).X, text.Measure(all[(split + 1)..], fontSize).X);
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
    public void DrawWorldLabels(IReadOnlyList<PlacedBehaviour<Platform.WorldLabel>> labels, IReadOnlyList<PileItem> piles, in ViewProjection view, Vector2 screen)
    {
        cursor = worldStart;
        EachWorldLabel(labels, piles, view, screen);
    }

    /// <summary>Measures (while laying out) or draws the world labels and the counts over tall money piles, skipping the same ones either way.</summary>
    void EachWorldLabel(IReadOnlyList<PlacedBehaviour<Platform.WorldLabel>> labels, IReadOnlyList<PileItem> piles, in ViewProjection view, Vector2 screen)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            var (label, world) = labels[i];
            if (label.Text.Length == 0) continue;
            WorldText(label.Text, world.Translation, label.Size, label.Color, label.Outline, label.YieldsToFigures, view, screen);
        }
        for (int i = 0; i < piles.Count; i++)
        {
            var (pile, world) = piles[i];
            int shown = PileCap.Shown(pile, out int perLayer);
            if (shown >= pile.ChildCount) continue;
            // Over the middle of the top layer drawn: how many the pile holds.
            var middle = (pile.GetChild(0).LocalPosition + pile.GetChild(perLayer - 1).LocalPosition) / 2;
            middle.Y = pile.GetChild(shown - 1).LocalPosition.Y;
            var top = Vector3.Transform(middle, world) + Vector3.UnitY * PileCountRise;
            WorldText(CountText(pile.ChildCount), top, PileCountSize, PileCountColor, true, false, view, screen);
        }
    }

    /// <summary>A pile's count stands this far over its top coin and this tall, in world units.</summary>
    const float PileCountRise = 0.35f, PileCountSize = 0.42f;
    static readonly Platform.Color PileCountColor = Platform.Color.FromHex("#FFD54A");

    void WorldText(string words, Vector3 at3, float height, Platform.Color tint, bool outline, bool yields, in ViewProjection view, Vector2 screen)
    {
        float minPixels = MinWorldTextPixels * UiScale.For(screen.Y);
        if (!view.WorldToScreen(at3, screen.X, screen.Y, out var at, out float depth) || depth < view.Near) return;
        float size = height * view.PixelsPerUnitAt(depth, screen.Y);
        size *= WorldTextLift(size, minPixels);
        if (size < 5 || size > screen.Y) return;
        var measured = text.Measure(words, size);
        if (measuring)
        {
            RankCanvas(at3);
            Layout.Add(new Rectangle(at - measured / 2, measured), words, LabelLayout.Kind.World, canvasRank, canvasDistance, yields);
            return;
        }
        if (!NextPlace(out float scale, out bool faint)) return;
        if (scale != 1f)
        {
            size *= scale;
            measured = text.Measure(words, size);
        }
        float alpha = faint ? LabelLayout.FaintAlpha : 1f;
        var color = ColorConvert.WithAlpha(ColorConvert.ToRaylib(tint), tint.A * alpha);
        text.DrawLine(words, at - measured / 2, size, color, outline, ColorConvert.WithAlpha(OutlineInk, tint.A * 0.9f * alpha));
    }

    // Counts are made into text once, at start, so a growing pile allocates nothing in play.
    static readonly string[] CountTexts = BuildCountTexts(10000);

    static string[] BuildCountTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    static string CountText(int n) => n < CountTexts.Length ? CountTexts[n] : "9999+";
}
