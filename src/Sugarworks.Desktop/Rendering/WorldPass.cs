using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The frame's 3D part at the quality step in use: meshes, sky, shadows, particles and world
/// canvases, drawn straight into the window or into the off-screen picture that is then laid over
/// it (smaller, or through the edge filter). The screen's text and UI follow, always at full size.
/// </summary>
public sealed class WorldPass : IDisposable
{
    readonly WorldRenderer world;
    readonly ParticlePainter particles;
    readonly UiPainter ui;
    readonly WorldTarget target = new();
    readonly CanvasDistanceOrder canvasOrder = new();
    // Sorting through a comparer object makes a fresh delegate every call; one made here is reused.
    readonly Comparison<PlacedBehaviour<Platform.WorldCanvas>> compareCanvases;

    public WorldPass(WorldRenderer world, ParticlePainter particles, UiPainter ui)
    {
        this.world = world;
        Drawer = world;
        this.particles = particles;
        this.ui = ui;
        compareCanvases = canvasOrder.Compare;
    }

    /// <summary>What draws the meshes, sky and shadows: the renderer, unless the benchmark has put its yardstick in.</summary>
    public IWorldDrawer Drawer { get; set; }

    /// <summary>
    /// Clears the window and draws the 3D part into the play area (<paramref name="area"/>, the
    /// window's top part above the banner strip); call between BeginDrawing and the screen's UI,
    /// after <see cref="PrepareCanvases"/>.
    /// </summary>
    public void Draw(SceneCollector scene, in ViewProjection view, in FrameLighting lighting, Platform.Color skyTop, Platform.Color skyHorizon,
        QualityStep step, bool windowMultisampled, Vector2 screen, Vector2 area)
    {
        bool offScreen = step.NeedsTarget(windowMultisampled);
        bool filled = Drawer.FillsPicture(view);
        var horizon = ColorConvert.ToRaylib(skyHorizon);
        ClearWindow(offScreen, filled, screen, area, horizon);
        if (offScreen)
        {
            target.Begin(area, step.Scale);
            if (!filled || !GlClear.DepthOnly()) Raylib.ClearBackground(horizon);
        }
        else PlayArea.Begin(screen, area);
        Begin3D(view);
        // The projection's y scale is 1 ÷ tan(fov/2).
        world.PixelsPerUnit = area.Y * (offScreen ? step.Scale : 1f) * 0.5f * view.Projection.M22;
        // The picture drawn into has one sample a pixel unless it is the multisampled window itself.
        world.Centres = offScreen ? new PixelCentres(view.ViewProj, target.Width, target.Height)
            : windowMultisampled ? default : new PixelCentres(view.ViewProj, (int)area.X, (int)area.Y);
        Drawer.Draw(scene, view, lighting, ColorConvert.ToRaylib(skyTop), horizon);
        particles.Draw(scene.Particles, view);
        DrawCanvases(view, area);
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        if (offScreen) target.End(area, step.Edges == EdgeSmoothing.Filter);
        else PlayArea.End(screen);
    }

    /// <summary>
    /// Clears the window, where a software rasteriser's clear fills every pixel: nothing where the
    /// world's <paramref name="offScreen"/> picture is laid over all of it, the depth alone where
    /// the ground <paramref name="filled"/> the play area and the play area is the window, else
    /// colour and depth.
    /// </summary>
    static void ClearWindow(bool offScreen, bool filled, Vector2 screen, Vector2 area, Color horizon)
    {
        bool wholeWindow = area == screen;
        if (wholeWindow && offScreen) return;
        if (wholeWindow && filled && GlClear.DepthOnly()) return;
        Raylib.ClearBackground(horizon);
    }

    /// <summary>What BeginMode3D does, with our own matrices (the mirrored view of the scene's convention).</summary>
    public static void Begin3D(in ViewProjection view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
    }

    readonly List<PlacedBehaviour<Platform.WorldCanvas>> shownCanvases = new(256);

    /// <summary>The world canvases in view this frame, placed (turned to the camera where they face it) and far ones first: what <see cref="Draw"/> draws and the text layout measures.</summary>
    public IReadOnlyList<PlacedBehaviour<Platform.WorldCanvas>> ShownCanvases => shownCanvases;

    /// <summary>Sorts and culls the frame's canvases; call before the layout of the frame's text and before <see cref="Draw"/>.</summary>
    public void PrepareCanvases(List<PlacedBehaviour<Platform.WorldCanvas>> list, in ViewProjection view)
    {
        shownCanvases.Clear();
        if (list.Count == 0) return;
        canvasOrder.Eye = view.Position;
        list.Sort(compareCanvases);
        var frustum = view.Frustum;
        for (int i = 0; i < list.Count; i++)
        {
            var (canvas, m) = list[i];
            var placed = canvas.FaceCamera ? Billboard(m, view) : m;
            // Most of the farm's price points are out of view at any moment, and laying out their text costs as much then.
            if (!frustum.Intersects(ReachOf(canvas, placed))) continue;
            shownCanvases.Add(new PlacedBehaviour<Platform.WorldCanvas>(canvas, placed));
        }
    }

    void DrawCanvases(in ViewProjection view, Vector2 area)
    {
        if (shownCanvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        ui.BeginCanvases();
        for (int i = 0; i < shownCanvases.Count; i++)
        {
            var (canvas, placed) = shownCanvases[i];
            ui.DrawCanvas(canvas, placed, view, area);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Where a canvas placed by <paramref name="placed"/> can draw, in the world: its rectangle
    /// grown by its own size on every side, for elements laid a little beyond it.
    /// </summary>
    public static Platform.Bounds ReachOf(Platform.WorldCanvas canvas, in Matrix4x4 placed)
    {
        var half = new Vector2(ReachSizes * 0.5f) * canvas.Size / UiPainter.PixelsPerUnitOf(canvas);
        var reach = new Vector3(half, MathF.Max(half.X, half.Y));
        return new Platform.Bounds(-reach, reach).Transformed(placed);
    }

    /// <summary>How many of its own sizes across a canvas's reach is: itself and one more on each side.</summary>
    const float ReachSizes = 3f;

    /// <summary>The canvas's position and scale with the camera's rotation, so it faces the viewer.</summary>
    static Matrix4x4 Billboard(in Matrix4x4 m, in ViewProjection view)
    {
        float scale = new Vector3(m.M11, m.M12, m.M13).Length();
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(m.Translation);
    }

    public void Dispose() => target.Dispose();
}
