using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// The frame's picture: the ticked scene walked and the view worked out (no OpenGL), then drawn
/// and handed to the rasteriser's threads, then shown; the front end's overlays over the world.
/// </summary>
public sealed partial class WindowSession
{
    /// <summary>
    /// The benchmark's frame: the scene holds still, so the next frame is prepared while this one is
    /// finished and shown, as the window does when it is short of time (the bench runs uncapped).
    /// </summary>
    void DrawHeldFrame(Vector2 screen)
    {
        // Prepared last time for this screen and the way this side of the benchmark collects piles, or walked again.
        if (!framePrepared || preparedScreen != screen || preparedMergedPiles != collector.MergePiles) PrepareFrame(screen);
        DrawFrame(capture: null);
        PrepareFrame(screen);
        ShowFrame();
        // The window reads its devices every frame; so does the benchmark's frame.
        Raylib.PollInputEvents();
    }

    // What the next frame is drawn from: the scene walked once it has been ticked, and the view.
    bool framePrepared, preparedMergedPiles;
    Vector2 preparedScreen, area;
    ViewProjection view;
    Platform.Color sky;
    FrameLighting lighting;
    /// <summary>A frame drawn and flushed to the rasteriser but not yet swapped onto the screen.</summary>
    bool frameUnshown;

    /// <summary>Walks the ticked scene into what the passes draw and works out the view; touches no OpenGL.</summary>
    void PrepareFrame(Vector2 screen)
    {
        collector.Collect(scene);
        preparedMergedPiles = collector.MergePiles;
        silhouettes.Track(scene);
        silhouettes.Helpers = playerSettings.HelperSilhouettes;
        preparedScreen = screen;
        area = PlayArea.Size(screen, adOverlay.StripHeight(ads, screen.Y));
        view = SceneView.ViewOf(collector.Camera, area.X / MathF.Max(area.Y, 1));
        sky = SceneView.SkyOf(collector.Camera);
        lighting = SceneView.LightingOf(collector.Lighting, view, sky);
        audio.ListenerPosition = view.Position;
        audio.ListenerRight = view.Right;
        scene.Services.Audio.ListenerPosition = view.Position;
        framePrepared = true;
    }

    /// <summary>
    /// While the first frame is on screen, the same frame is drawn once, never shown, by each other
    /// way auto may draw it (off-screen, through the edge filter, smaller): the rasteriser compiles
    /// every shader afresh for another picture to draw into, about a tenth of a second that would
    /// otherwise land on the frame where auto first takes such a step.
    /// </summary>
    void WarmOtherSteps()
    {
        var steps = render.StepsToWarm();
        if (steps.Count == 0) return;
        foreach (var step in steps) DrawFrame(capture: null, step);
        // What was drawn is left unshown: the first frame of play clears over it.
        frameUnshown = false;
    }

    /// <summary>Draws the frame <see cref="PrepareFrame"/> made ready and hands it to the rasteriser's threads; <see cref="ShowFrame"/> puts it on screen.</summary>
    void DrawFrame(string? capture, QualityStep? step = null)
    {
        framePrepared = false;
        var screen = preparedScreen;

        Raylib.BeginDrawing();
        ui.BeginFrame();
        LayOutText(screen);
        // The world pass clears the window first, as far as its picture needs.
        worldPass.Draw(collector, view, lighting, SceneView.Zenith(sky), SceneView.Horizon(sky), step ?? render.Step, render.WindowMultisampled, screen, area);

        ui.DrawWorldLabels(collector.Labels, collector.Piles, view, area);
        ui.DrawScreen(collector.ScreenUiRoots, area, UiScale.For(screen.Y));
        if (arrowShown) EdgeArrow.Draw(arrowAt, arrowWay, UiScale.For(screen.Y));
        DrawOverlays(screen);

        if (capture != null) screenshotProblem = ScreenCapture.Save(capture);
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        frameUnshown = true;
    }

    readonly ScreenFocus focus = new();

    /// <summary>Measures the frame's text and lays it out, so that no text covers another; the passes then draw to it.</summary>
    void LayOutText(Vector2 screen)
    {
        worldPass.PrepareCanvases(collector.Canvases, view);
        focus.Read(scene);
        Rectangle? card = ControlsCardShown ? ControlsCard.CornerRect(screen, BannerDrawn(screen) ? AdOverlay.BannerHeight(screen.Y) : 0) : null;
        float k = UiScale.For(screen.Y);
        arrowShown = EdgeArrow.Place(focus.GoalPlace, view, area, k, out arrowAt, out arrowWay);
        ui.LayOut(collector.ScreenUiRoots, k, collector.Labels, collector.Piles, worldPass.ShownCanvases, view, area, focus, card,
            arrowShown ? EdgeArrow.Bounds(arrowAt, k) : null);
    }

    // The arrow at the border towards the goal's place, when that is off the screen.
    bool arrowShown;
    Vector2 arrowAt, arrowWay;

    bool ControlsCardShown => controlsCardUp && !pause.IsOpen && ads.Showing == AdBreak.None;
    bool BannerDrawn(Vector2 screen) => adOverlay.StripHeight(ads, screen.Y) > 0 && ads.Showing == AdBreak.None;

    /// <summary>Swaps the frame drawn last onto the screen, waiting for the rasteriser to finish it; nothing when it is shown already.</summary>
    void ShowFrame()
    {
        if (!frameUnshown) return;
        frameUnshown = false;
        Raylib.SwapScreenBuffer();
    }

    void DrawOverlays(Vector2 screen)
    {
        var pointer = new Vector2(input.Pointer.X, screen.Y - input.Pointer.Y);
        // Hiding the strip is the player's choice of what to draw; the ad service still shows its banner by its own rules.
        bool bannerDrawn = BannerDrawn(screen);
        if (bannerDrawn) adOverlay.DrawBanner(overlay, screen);
        if (ControlsCardShown)
            ControlsCard.Draw(overlay, ControlsCard.CornerRect(screen, bannerDrawn ? AdOverlay.BannerHeight(screen.Y) : 0), UiScale.For(screen.Y), ControlsCard.FirstStartFooter);
        if (ads.Showing != AdBreak.None) adOverlay.DrawBreak(overlay, bars, ads, screen, pointer, input.PointerHeld);
        else if (pause.IsOpen) pause.Draw(overlay, screen, pointer, input.PointerHeld);
        if (notice != null && noticeSeconds > 0)
        {
            float k = UiScale.For(screen.Y);
            // Below the money counter and the goal line: a save problem stays up for as long as it lasts, and both must stay readable.
            // Never over the goal line, which may take two lines on a narrow window.
            float top = MathF.Max(NoticeTop * k, ui.GoalLineBottom + NoticeBelowGoalLine * k);
            var box = new Rectangle(NoticeSideGap * k, top, screen.X - 2 * NoticeSideGap * k, NoticeHeight * k);
            Raylib.DrawRectangleRounded(box, NoticeRoundness, 8, new Color(60, 30, 70, 220));
            float preferred = NoticeTextSize * k, room = box.Width - 2 * NoticeInset * k;
            float width = text.Measure(notice, preferred).X;
            float size = width > room ? MathF.Max(NoticeSmallestText, preferred * room / width) : preferred;
            text.DrawBlock(notice, new Vector2(box.X + NoticeInset * k, box.Y), new Vector2(room, box.Height), size, Platform.TextAlignment.Left, Color.White, false, default);
        }
        Rlgl.DrawRenderBatchActive();
    }
}
