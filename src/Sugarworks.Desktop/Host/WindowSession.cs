using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sugarworks.Content;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// One run of the game in the window. Each frame: read the devices, give the pointer to the
/// buttons or the game, tick the scene (unless paused or in an ad break), flush the settings,
/// then draw the 3D pass, world text, the screen's UI and the front end's own overlays.
/// A frame that will wait for its slot is shown as soon as it is drawn. One that will not (the
/// machine is short of time) is shown after the next frame's tick and preparation, which then
/// run while the rasteriser's threads finish it.
/// </summary>
public sealed partial class WindowSession : IDisposable
{
    /// <summary>Longest frame the game is told about; a longer stall is slowed down rather than jumped over.</summary>
    const float MaxFrameSeconds = 0.1f;
    const int TargetFps = 60;
    /// <summary>How long a problem with the settings file stays on screen.</summary>
    const float NoticeSeconds = 8f;
    /// <summary>Top of the notice line at the reference height, in pixels: under the money counter and the goal line below it.</summary>
    const float NoticeTop = 132f;

    readonly Options options;
    readonly Platform.FileSettingsStore settings;
    readonly Platform.LocalAnalytics analytics;
    readonly DesktopAdService ads;
    readonly RaylibAudioOutput audio;

    readonly TextureLibrary textures;
    readonly TextPainter text;
    readonly ProgressBarPainter bars;
    readonly WorldRenderer world;
    readonly UiPainter ui;
    readonly ParticlePainter particles;
    readonly OverlayPainter overlay;
    readonly PlayerSettings playerSettings;
    /// <summary>The menus' part of the live status, made once.</summary>
    readonly Action<System.Text.Json.Utf8JsonWriter> writeMenuStatus;
    readonly PauseMenu pause;
    readonly MenuKeys menuKeys = new();
    /// <summary>The first-start controls card is up: until the character first moves.</summary>
    bool controlsCardUp;
    Vector2 pressStart;
    readonly AdOverlay adOverlay = new();
    readonly SceneCollector collector = new();
    readonly UiInteraction interaction = new();
    readonly InputReader input = new();
    readonly InputStats stats = new();
    readonly LiveStatus live = LiveStatus.FromEnvironment();

    readonly GameRun run;
    /// <summary>The running scene: a reload replaces it.</summary>
    Platform.Scene scene => run.Scene;
    Platform.RunMeter meter => run.Meter;
    readonly RenderControl render;
    readonly WorldPass worldPass;
    readonly FigureSilhouettes silhouettes;
    bool overlayHeld;
    string? notice;
    float noticeSeconds;
    /// <summary>Game time plus the time the front end held the game (pause menu, ad breaks): what --seconds counts, so a run always ends.</summary>
    double sessionSeconds;
    bool adPreviewShown;
    bool focused = true;
    readonly Replay.ReplayRecorder? recorder;

    /// <param name="glyphs">The text's glyphs, started rasterising before the window opened; the session owns them.</param>
    /// <param name="starting">The stores, sound and scene, started before the window opened (<see cref="SessionStart.Begin"/>).</param>
    public WindowSession(Options options, bool windowMultisampled, GlyphBake glyphs, Task<SessionStart> starting)
    {
        this.options = options;
        // The window's own things are made while the scene may still be building on its thread.
        textures = new TextureLibrary();
        text = new TextPainter(glyphs);
        bars = new ProgressBarPainter(textures.White);
        world = new WorldRenderer(textures);
        ui = new UiPainter(text, bars);
        particles = new ParticlePainter(textures.Blob);
        overlay = new OverlayPainter(text);
        worldPass = new WorldPass(world, particles, ui);
        silhouettes = new FigureSilhouettes((shape, detail) => world.ShapeData(shape, detail));
        world.Silhouettes = silhouettes;

        // While the scene may still be loading, the other text sizes go to the GPU rather than in the first frame.
        text.UploadBaked();
        var start = starting.GetAwaiter().GetResult();
        settings = start.Settings;
        if (settings.LoadProblem != null)
        {
            notice = settings.LoadProblem;
            noticeSeconds = NoticeSeconds;
        }
        analytics = start.Analytics;
        ads = start.Ads;
        audio = start.Audio;
        playerSettings = start.PlayerSettings;
        render = new RenderControl(settings, options, windowMultisampled, TargetFps);
        // The menu's quality row shows the mode the renderer chose (a --quality flag included) and switches it at once.
        playerSettings.Quality = render.Quality.Mode;
        run = start.Run;
        run.Reloaded += interaction.Cancel;
        // Built on the start's thread: the game's controller is made current on this one, which draws it before its first frame.
        scene.MakeCurrent();
        away = AwayStart.Apply(scene, options);
        run.Reloaded += () => away = null;
        recorder = start.Recorder;
        if (recorder != null) interaction.Clicking += button => recorder.Click(scene, button);
        pause = new PauseMenu(playerSettings);
        adOverlay.StripShown = playerSettings.ShowBanner;
        controlsCardUp = !playerSettings.ControlsSeen;
        writeMenuStatus = WriteMenuStatus;
        if (playerSettings.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Applies a quality mode ("auto", "low" or "high") at once and remembers it: what the pause menu's quality row calls.</summary>
    public void ApplyQuality(string mode) => render.Apply(mode);


    public int Run()
    {
        // The pacer holds the frame rate, so the window library must not wait as well.
        Raylib.SetTargetFPS(0);
        // The first frame compiles every shader on the software rasteriser: drawing one before
        // the clock starts keeps that stall out of the game's first frame. The scene has already
        // had its tick of no time (SessionStart), so the farm the player sees first is the one they
        // left, not an empty one for that long second.
        PrepareFrame(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        DrawFrame(capture: null);
        ShowFrame();
        render.FirstFrameShown();
        WarmOtherSteps();
        render.StartClock();
        bool last = false;
        // Ctrl+C or a polite kill ends the run like closing the window: settings flushed, report written.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        while (!last && !Raylib.WindowShouldClose() && !stopRequested)
        {
            // The devices are read after the wait for the slot, so the tick sees the freshest input.
            Raylib.PollInputEvents();
            // A stalled frame (the window dragged, the machine busy) counts as a short one, for the game and the ads alike.
            float dt = (float)Math.Min(render.BeginFrame(), MaxFrameSeconds);
            HandleWindowKeys();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                audio.Muted = !focused;
                TellPause();
            }
            ads.Update(dt);
            audio.Update(dt, held: pause.IsOpen || ads.Showing != AdBreak.None);
            noticeSeconds -= dt;
            ShowSaveProblem();
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Read((int)screen.Y);

            if (options.ShowAd != null && !adPreviewShown) adPreviewShown = AdPreview.Step(options.ShowAd, ads, options.AdKey);
            bool quit = false;
            if (!pause.IsOpen && ads.Showing == AdBreak.None) StepGame(dt, screen);
            else quit = HandleOverlayPointer(screen);
            sessionSeconds += dt;
            last = options.Seconds is double s && sessionSeconds >= s - 1e-6;

            PrepareFrame(screen);
            // The frame before, if it was left to finish while this one was ticked and prepared.
            ShowFrame();
            DrawFrame(capture: last && options.ScreenshotFile != null ? options.ScreenshotFile : null);
            if (last || quit || render.HasSlack) ShowFrame();
            live.FrameDrawn(meter.GameSeconds, pause.IsOpen, stats, writeMenuStatus);
            render.EndFrame(wait: !last, dt);
            if (quit) break;
        }
        ShowFrame();
        return Finish();
    }

    /// <summary>
    /// --bench-render / --bench-coins: the farm plays a while under the autopilot, then one held frame
    /// is drawn by the renderer and by its naive form in turns (see <see cref="RenderBenchmark"/>).
    /// </summary>
    public int RunRenderBenchmark(int frameCount)
    {
        Raylib.SetTargetFPS(0);
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var bench = new RenderBenchmark();
        bench.Run(scene, world, frameCount, options.BenchCoins, () => DrawHeldFrame(screen));
        bench.NameFirstSize((int)screen.X, (int)screen.Y);
        Console.WriteLine(bench.Summary(screen.X, screen.Y, render.Step));
        if (options.ScreenshotFile != null)
        {
            PrepareFrame(screen);
            DrawFrame(options.ScreenshotFile);
            ShowFrame();
        }
        // Then the same frame at the other usual sizes the screen holds; the window is left at the last.
        int monitor = Raylib.GetCurrentMonitor();
        foreach (var (w, h) in RenderBenchmark.OtherSizes((int)screen.X, (int)screen.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)))
        {
            if (!ResizeWindow(w, h)) continue;
            var size = new Vector2(w, h);
            bench.Measure(world, () => DrawHeldFrame(size), w, h);
        }
        Console.WriteLine("render benchmark by window size:\n" + bench.SizeTable());
        if (options.ReportFile == null) return 0;
        meter.Stop();
        return run.Report(options.ReportFile, Console.Error, json =>
        {
            json.WriteString("version", GameVersion.Text);
            bench.Write(json, render.Step);
        }) ? 0 : 1;
    }

    /// <summary>Asks for another window size and waits, a second at most, until the window has it.</summary>
    static bool ResizeWindow(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        var waited = Stopwatch.StartNew();
        while (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            if (waited.Elapsed.TotalSeconds > 1) return false;
            Thread.Sleep(10);
            Raylib.PollInputEvents();
        }
        return true;
    }

    volatile bool stopRequested;

    void StopOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    /// <summary>Wall time a frame gives the time away while the welcome card shows its progress, in seconds.</summary>
    const double AwayBudgetPerFrame = 0.04;
    Sugarworks.Game.TimeAway_? away;

    void StepGame(float dt, Vector2 screen)
    {
        // While the time away runs the farm moves on its own; the window draws its progress between runs.
        if (away is { IsDue: true })
        {
            interaction.Cancel();
            away.Advance(AwayBudgetPerFrame);
            run.Flush();
            return;
        }
        // The game sees only the play area above the banner strip: its pixels, its pointer.
        var area = PlayArea.Size(screen, adOverlay.StripHeight(ads, screen.Y));
        var pointer = PlayArea.Pointer(input.Pointer, screen, area);
        var view = SceneView.ViewOf(collector.Camera, area.X / MathF.Max(area.Y, 1));
        bool gameHeld = interaction.Update(ui.Hits, ui.Canvases, view, area, pointer, input.PointerHeld, out bool overControl);
        var frame = new Platform.InputFrame
        {
            Seconds = dt,
            ScreenWidth = (int)area.X,
            ScreenHeight = (int)area.Y,
            PointerOverControl = overControl,
            Stick = input.Stick,
            Zoom = input.Zoom,
        };
        frame.SetPointer(gameHeld, pointer, scene.Input.PointerHeld);
        frame.ApplyTo(scene.Input);
        stats.Record(scene.Input);
        if (controlsCardUp) WatchForFirstMove(gameHeld);

        recorder?.Frame(frame, ads);
        long warmedFrames = meter.Frames;
        render.CountTick(run.Step(dt), warmedFrames);
    }

    /// <summary>The pause menu or an ad break has the pointer; returns true when the player chose to quit.</summary>
    bool HandleOverlayPointer(Vector2 screen)
    {
        interaction.Cancel();
        var pointer = new Vector2(input.Pointer.X, screen.Y - input.Pointer.Y);
        bool down = input.PointerHeld && !overlayHeld, up = !input.PointerHeld && overlayHeld;
        overlayHeld = input.PointerHeld;
        if (ads.Showing != AdBreak.None)
        {
            if (adOverlay.HandlePointer(ads, pointer, down, up, screen)) stats.Clicks++;
            return false;
        }
        switch (pause.Handle(menuKeys.Read(pointer, down, input.PointerHeld, up), screen))
        {
            case PauseMenu.Choice.Resume:
                stats.Clicks++;
                SetPaused(false);
                break;
            case PauseMenu.Choice.SettingsChanged:
                ApplySettings();
                break;
            case PauseMenu.Choice.Restart:
                stats.Clicks++;
                SetPaused(false);
                recorder?.Restart();
                scene.FindBehaviour<Sugarworks.Game.UiManager_>()?.RestartGame();
                break;
            case PauseMenu.Choice.Quit:
                return true;
        }
        return false;
    }

    void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && Raylib.IsKeyPressed(KeyboardKey.Enter))
        {
            playerSettings.Fullscreen = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            ApplySettings();
        }
        if (MenuKeys.MenuPressed())
        {
            if (ads.Showing != AdBreak.None) ads.Close();
            else if (!pause.IsOpen) SetPaused(true);
            else if (pause.Back()) SetPaused(false);
        }
    }

    /// <summary>Puts the menu's choices into effect at once and into the settings store (written when the menu closes).</summary>
    void ApplySettings()
    {
        audio.ApplyVolume();
        adOverlay.StripShown = playerSettings.ShowBanner;
        if (playerSettings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (playerSettings.Quality != render.Quality.Mode) ApplyQuality(playerSettings.Quality);
        playerSettings.Save(settings);
    }

    /// <summary>Takes the first-start controls card down at the first walk: a key or stick, or a drag of the mouse.</summary>
    void WatchForFirstMove(bool gameHeld)
    {
        const float DragPixels = 12;
        if (!gameHeld) pressStart = input.Pointer;
        bool moved = input.Stick != Vector2.Zero || gameHeld && Vector2.Distance(input.Pointer, pressStart) > DragPixels;
        if (!moved) return;
        controlsCardUp = false;
        playerSettings.ControlsSeen = true;
        playerSettings.Save(settings);
    }

    void SetPaused(bool paused)
    {
        if (pause.IsOpen == paused) return;
        pause.IsOpen = paused;
        overlayHeld = input.PointerHeld;
        // Settings changed in the menu are written once, as it closes, not on every step of a slider.
        if (!paused) run.Flush();
        TellPause();
    }

    bool pauseTold;

    /// <summary>Tells the scene's pause listeners when the application goes to or comes back from the background.</summary>
    void TellPause()
    {
        bool paused = pause.IsOpen || !focused;
        if (paused == pauseTold) return;
        pauseTold = paused;
        Platform.ApplicationPause.Tell(scene, paused);
        recorder?.Pause(paused);
    }

    /// <summary>
    /// The benchmark's frame: the scene holds still, so the next frame is prepared while this one is
    /// finished and shown, as the window does when it is short of time (the bench runs uncapped).
    /// </summary>
    void DrawHeldFrame(Vector2 screen)
    {
        // Prepared last time for this screen and this side of the benchmark, or walked again: the
        // naive side walks piles copy by copy.
        if (!framePrepared || preparedScreen != screen || collector.MergePiles == world.Naive) PrepareFrame(screen);
        DrawFrame(capture: null);
        PrepareFrame(screen);
        ShowFrame();
        // The window reads its devices every frame; so does the benchmark's frame.
        Raylib.PollInputEvents();
    }

    // What the next frame is drawn from: the scene walked once it has been ticked, and the view.
    bool framePrepared;
    Vector2 preparedScreen, area;
    ViewProjection view;
    Platform.Color sky;
    FrameLighting lighting;
    /// <summary>A frame drawn and flushed to the rasteriser but not yet swapped onto the screen.</summary>
    bool frameUnshown;

    /// <summary>Walks the ticked scene into what the passes draw and works out the view; touches no OpenGL.</summary>
    void PrepareFrame(Vector2 screen)
    {
        // The naive yardstick draws every copy of a pile by itself.
        collector.MergePiles = !world.Naive;
        collector.Collect(scene);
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
        Raylib.ClearBackground(ColorConvert.ToRaylib(SceneView.Horizon(sky)));
        ui.BeginFrame();
        LayOutText(screen);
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
            var box = new Rectangle(20 * k, NoticeTop * k, screen.X - 40 * k, 44 * k);
            Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(60, 30, 70, 220));
            float preferred = 20 * k;
            float width = text.Measure(notice, preferred).X;
            float size = width > box.Width - 32 * k ? MathF.Max(10, preferred * (box.Width - 32 * k) / width) : preferred;
            text.DrawBlock(notice, new Vector2(box.X + 16 * k, box.Y), new Vector2(box.Width - 32 * k, box.Height), size, Platform.TextAlignment.Left, Color.White, false, default);
        }
        Rlgl.DrawRenderBatchActive();
    }

    string? saveProblemShown, saveNotice;

    /// <summary>While saving fails the player keeps seeing why, until a save succeeds.</summary>
    void ShowSaveProblem()
    {
        string? problem = settings.WriteProblem;
        if (problem == null)
        {
            if (saveProblemShown != null && ReferenceEquals(notice, saveNotice)) noticeSeconds = 0;
            saveProblemShown = null;
            return;
        }
        if (problem != saveProblemShown)
        {
            saveProblemShown = problem;
            saveNotice = Platform.FileSettingsStore.SaveProblemPrefix + problem;
        }
        notice = saveNotice;
        noticeSeconds = 1f;
    }

    /// <summary>Why the screenshot could not be written, or null.</summary>
    string? screenshotProblem;

    public void Dispose()
    {
        recorder?.Dispose();
        run.Dispose();
        silhouettes.Dispose();
        world.Dispose();
        worldPass.Dispose();
        bars.Dispose();
        text.Dispose();
        textures.Dispose();
        audio.Dispose();
        analytics.Dispose();
        settings.Dispose();
        live.Dispose();
    }
}
