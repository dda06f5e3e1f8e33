using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sugarworks.Content;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop;

/// <summary>
/// One run of the game in the window. Each frame: read the devices, give the pointer to the
/// buttons or the game, tick the scene (unless paused or in an ad break), flush the settings,
/// then draw the 3D pass, world text, the screen's UI and the front end's own overlays.
/// </summary>
public sealed class WindowSession : IDisposable
{
    /// <summary>Longest frame the game is told about; a longer stall is slowed down rather than jumped over.</summary>
    const float MaxFrameSeconds = 0.1f;
    const int TargetFps = 60;
    /// <summary>How long a problem with the settings file stays on screen.</summary>
    const float NoticeSeconds = 8f;
    /// <summary>Top of the notice line at the reference height, in pixels: just under the money counter.</summary>
    const float NoticeTop = 92f;

    readonly Options options;
    readonly Platform.FileSettingsStore settings;
    readonly Platform.LocalAnalytics analytics;
    readonly DesktopAdService ads;
    readonly RaylibAudioOutput audio;
    readonly Platform.SceneServices services;
    readonly GameWorldOptions worldOptions;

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
    readonly CanvasDistanceOrder canvasOrder = new();
    readonly Comparison<PlacedBehaviour<Platform.WorldCanvas>> compareCanvases;

    Platform.Scene scene;
    readonly Platform.RunMeter meter = new();
    int reloads;
    bool overlayHeld;
    string? notice;
    float noticeSeconds;
    /// <summary>Game time plus the time the front end held the game (pause menu, ad breaks): what --seconds counts, so a run always ends.</summary>
    double sessionSeconds;
    bool adPreviewShown;
    bool focused = true;
    readonly Replay.ReplayRecorder? recorder;

    public WindowSession(Options options)
    {
        this.options = options;
        string dataDir = options.ResolveDataDir();
        var startingSave = options.RecordFile != null ? Replay.ReplayRecorder.StartingSave(dataDir) : null;
        settings = Platform.FileSettingsStore.Open(dataDir, Console.Error);
        if (settings.LoadProblem != null)
        {
            Console.Error.WriteLine($"sugarworks: {settings.LoadProblem}");
            notice = settings.LoadProblem;
            noticeSeconds = NoticeSeconds;
        }
        analytics = new Platform.LocalAnalytics(dataDir, errors: Console.Error);
        ads = new DesktopAdService(enabled: !options.NoAds);
        audio = RaylibAudioOutput.Open(options.NoAudio, Console.Error);
        playerSettings = PlayerSettings.Load(settings);
        audio.Mix = playerSettings.Volumes;
        audio.ApplyVolume();
        pause = new PauseMenu(playerSettings);
        adOverlay.StripShown = playerSettings.ShowBanner;
        controlsCardUp = !playerSettings.ControlsSeen;
        writeMenuStatus = WriteMenuStatus;
        if (playerSettings.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        services = new Platform.SceneServices
        {
            Settings = settings,
            Ads = ads,
            Analytics = analytics,
            Haptics = new Platform.RecordingHaptics(),
            Audio = audio,
        };
        ads.BreakStarted += _ => audio.Play(Content.ClipLibrary.Get(Content.ClipLibrary.AdBreak), audio.ListenerPosition, 1, 0.8f, 0);
        worldOptions = new GameWorldOptions { Autopilot = options.Autopilot, AutopilotProfile = options.AutopilotProfile, Demo = options.Demo, AppKey = options.AdKey };

        textures = new TextureLibrary();
        text = new TextPainter();
        bars = new ProgressBarPainter(textures.White);
        world = new WorldRenderer(textures);
        ui = new UiPainter(text, bars);
        particles = new ParticlePainter(textures.Blob);
        overlay = new OverlayPainter(text);
        compareCanvases = canvasOrder.Compare;
        scene = BuildScene();
        if (startingSave != null) recorder = StartRecording(options.RecordFile!, startingSave);
    }

    /// <summary>--record: notes every input, click, pause and ad event as it reaches the game.</summary>
    Replay.ReplayRecorder? StartRecording(string path, byte[] startingSave)
    {
        var r = Replay.ReplayRecorder.TryOpen(path, new(options.Seed, options.Autopilot, options.AutopilotProfile, options.Demo, startingSave), Console.Error);
        if (r == null) return null;
        ads.InitializationCompleted += () => r.Ad(Replay.ReplayFile.AdEvent.InitializationCompleted);
        ads.InterstitialClosed += _ => r.Ad(Replay.ReplayFile.AdEvent.InterstitialClosed);
        ads.RewardedVideoRewarded += (_, _) => r.Ad(Replay.ReplayFile.AdEvent.RewardedVideoRewarded);
        interaction.Clicking += button => r.Click(scene, button);
        return r;
    }

    Platform.Scene BuildScene()
    {
        var s = new Platform.Scene(services, options.Seed);
        GameWorld.Build(s, worldOptions);
        s.Begin();
        return s;
    }

    public int Run()
    {
        Raylib.SetTargetFPS(TargetFps);
        // The first frame compiles every shader on the software rasteriser (about a second):
        // drawing one before the clock starts keeps that stall out of the game's first frame.
        // A tick of no time first lays out the saved buildings and stock, so the farm the player
        // sees first is the one they left, not an empty one for that long second.
        scene.Tick(0f);
        Draw(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), capture: null);
        bool last = false;
        // Ctrl+C or a polite kill ends the run like closing the window: settings flushed, report written.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        while (!last && !Raylib.WindowShouldClose() && !stopRequested)
        {
            // A stalled frame (the window dragged, the machine busy) counts as a short one, for the game and the ads alike.
            float dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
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

            PreviewAd();
            bool quit = false;
            if (!pause.IsOpen && ads.Showing == AdBreak.None) StepGame(dt, screen);
            else quit = HandleOverlayPointer(screen);
            sessionSeconds += dt;
            last = options.Seconds is double s && sessionSeconds >= s - 1e-6;

            Draw(screen, capture: last && options.ScreenshotFile != null ? options.ScreenshotFile : null);
            live.FrameDrawn(meter.GameSeconds, pause.IsOpen, stats, writeMenuStatus);
            if (quit) break;
        }
        return Finish();
    }

    /// <summary>
    /// Draws the scene as built (after a short settling run) without the frame cap, then the same
    /// meshes through a bare Raylib loop (one DrawMesh each, default material, same camera); the
    /// ratio of the two is the renderer's own overhead. Prints both and writes them to the report.
    /// </summary>
    public int RunRenderBenchmark(int frameCount)
    {
        const int settleFrames = 30, warmupFrames = 20, rounds = 3;
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < settleFrames; i++) scene.Tick(1f / TargetFps);
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        collector.Collect(scene);
        var view = SceneView.ViewOf(collector.Camera, screen.X / MathF.Max(screen.Y, 1));
        var bare = new RenderBenchmark(world, collector);

        double drawBytes = 0;
        var rendererMs = new List<double>();
        var bareMs = new List<double>();
        var rendererCpu = new List<double>();
        var bareCpu = new List<double>();
        var process = Process.GetCurrentProcess();
        for (int i = 0; i < warmupFrames; i++) { Draw(screen, null); bare.DrawFrame(view); }
        for (int round = 0; round < rounds; round++)
        {
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frameCount; i++) Draw(screen, null);
            drawBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frameCount;
            rendererMs.Add(sw.Elapsed.TotalMilliseconds / frameCount);
            process.Refresh();
            rendererCpu.Add((process.TotalProcessorTime - cpu).TotalMilliseconds / frameCount);
            cpu = process.TotalProcessorTime;
            sw.Restart();
            for (int i = 0; i < frameCount; i++) bare.DrawFrame(view);
            bareMs.Add(sw.Elapsed.TotalMilliseconds / frameCount);
            process.Refresh();
            bareCpu.Add((process.TotalProcessorTime - cpu).TotalMilliseconds / frameCount);
        }
        rendererMs.Sort();
        bareMs.Sort();
        rendererCpu.Sort();
        bareCpu.Sort();
        double r = rendererMs[rounds / 2], b = bareMs[rounds / 2];
        double rc = rendererCpu[rounds / 2], bc = bareCpu[rounds / 2];
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"render: {r:F2} ms/frame ({world.DrawCalls} draw calls, {world.InstancedCalls} instanced, {world.Triangles} triangles, {collector.ObjectCount} objects, {bare.PartCount} mesh parts, {world.Culled} culled); " +
            $"bare Raylib: {b:F2} ms/frame ({bare.PartCount} DrawMesh calls); ratio {r / b:F2} at {screen.X}x{screen.Y}; " +
            $"CPU time over all threads per frame: render {rc:F1} ms, bare {bc:F1} ms; the renderer allocates {drawBytes:F0} bytes a frame");
        Console.WriteLine(line);
        bare.Dispose();
        if (options.ReportFile == null) return 0;
        meter.Stop();
        return Platform.RunReport.WriteTo(options.ReportFile, Console.Error, meter, scene, options.Seed, reloads, json =>
        {
            json.WriteStartObject("renderBenchmark");
            json.WriteNumber("frames", frameCount);
            json.WriteNumber("rendererMsPerFrame", Math.Round(r, 3));
            json.WriteNumber("bareMsPerFrame", Math.Round(b, 3));
            json.WriteNumber("ratio", Math.Round(r / b, 3));
            json.WriteNumber("rendererCpuMsPerFrame", Math.Round(rc, 3));
            json.WriteNumber("bareCpuMsPerFrame", Math.Round(bc, 3));
            json.WriteNumber("rendererBytesPerFrame", Math.Round(drawBytes, 1));
            json.WriteNumber("drawCalls", world.DrawCalls);
            json.WriteNumber("instancedCalls", world.InstancedCalls);
            json.WriteNumber("triangles", world.Triangles);
            json.WriteNumber("meshParts", bare.PartCount);
            json.WriteNumber("objects", collector.ObjectCount);
            json.WriteEndObject();
        }) ? 0 : 1;
    }

    volatile bool stopRequested;

    void StopOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    /// <summary>--show-ad: asks for the ad at start and shows it once it is ready, as the game would.</summary>
    void PreviewAd()
    {
        if (options.ShowAd == null || adPreviewShown) return;
        switch (options.ShowAd)
        {
            case "banner":
                ads.LoadBanner();
                adPreviewShown = true;
                break;
            case "interstitial":
                if (ads.IsInterstitialReady) { ads.ShowInterstitial(); adPreviewShown = true; }
                else ads.LoadInterstitial();
                break;
            case "rewarded":
                if (ads.IsRewardedVideoAvailable) { ads.ShowRewardedVideo(); adPreviewShown = true; }
                else if (ads.InitializeCalls == 0) ads.Initialize(options.AdKey, ["rewardedvideo"]);
                break;
        }
    }

    void StepGame(float dt, Vector2 screen)
    {
        // The game sees only the play area above the banner strip: its pixels, its pointer.
        var area = PlayArea.Size(screen, adOverlay.StripHeight(ads, screen.Y));
        var pointer = PlayArea.Pointer(input.Pointer, screen, area);
        var view = SceneView.ViewOf(collector.Camera, area.X / MathF.Max(area.Y, 1));
        bool gameHeld = interaction.Update(ui.Hits, ui.Canvases, view, area, pointer, input.PointerHeld, out bool overControl);
        var inputState = scene.Input;
        inputState.ScreenWidth = (int)area.X;
        inputState.ScreenHeight = (int)area.Y;
        inputState.SetPointer(gameHeld, pointer);
        inputState.PointerOverControl = overControl;
        inputState.Stick = input.Stick;
        inputState.Zoom = input.Zoom;
        stats.Record(inputState);
        if (controlsCardUp) WatchForFirstMove(gameHeld);

        recorder?.Frame(dt, inputState, ads);
        scene.Tick(dt);
        meter.FrameDone(dt);
        if (settings.IsDirty) settings.Flush();
        analytics.FlushIfDue();
        if (scene.ReloadRequested)
        {
            scene.Unload();
            interaction.Cancel();
            scene = BuildScene();
            reloads++;
        }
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
        playerSettings.Save(settings);
    }

    /// <summary>What a test driving the menus waits on: the page, the focused row, the volumes and the card.</summary>
    void WriteMenuStatus(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteString("menuPage", MenuPageName(pause.Current));
        json.WriteString("menuFocus", MenuItemNames[(int)pause.Focused]);
        json.WriteNumber("volumeMusic", playerSettings.Volumes.MusicPercent);
        json.WriteBoolean("controlsCardUp", controlsCardUp);
        json.WriteNumber("reloads", reloads);
    }

    static readonly string[] MenuItemNames = Enum.GetNames<PauseMenu.Item>();

    static string MenuPageName(PauseMenu.Page page) => page switch
    {
        PauseMenu.Page.Settings => "settings",
        PauseMenu.Page.Controls => "controls",
        PauseMenu.Page.ConfirmRestart => "confirmRestart",
        _ => "main",
    };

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
        if (!paused && settings.IsDirty) settings.Flush();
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

    void Draw(Vector2 screen, string? capture)
    {
        collector.Collect(scene);
        var area = PlayArea.Size(screen, adOverlay.StripHeight(ads, screen.Y));
        var view = SceneView.ViewOf(collector.Camera, area.X / MathF.Max(area.Y, 1));
        var sky = SceneView.SkyOf(collector.Camera);
        var lighting = SceneView.LightingOf(collector.Lighting, view, sky);
        audio.ListenerPosition = view.Position;
        audio.ListenerRight = view.Right;
        scene.Services.Audio.ListenerPosition = view.Position;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(ColorConvert.ToRaylib(SceneView.Horizon(sky)));
        ui.BeginFrame();

        PlayArea.Begin(screen, area);
        Begin3D(view);
        world.Draw(collector, view, lighting, ColorConvert.ToRaylib(SceneView.Zenith(sky)), ColorConvert.ToRaylib(SceneView.Horizon(sky)));
        particles.Draw(collector.Particles, view);
        DrawCanvases(view, area);
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        PlayArea.End(screen);

        ui.DrawWorldLabels(collector.Labels, view, area);
        ui.DrawScreen(collector.ScreenUiRoots, area, UiScale.For(screen.Y));
        DrawOverlays(screen);

        if (capture != null) Capture(capture);
        Raylib.EndDrawing();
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

    void DrawCanvases(in ViewProjection view, Vector2 area)
    {
        var list = collector.Canvases;
        if (list.Count == 0) return;
        canvasOrder.Eye = view.Position;
        list.Sort(compareCanvases);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            var (canvas, m) = list[i];
            var placed = canvas.FaceCamera ? Billboard(m, view) : m;
            ui.DrawCanvas(canvas, placed, view, area);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The canvas's position and scale with the camera's rotation, so it faces the viewer.</summary>
    static Matrix4x4 Billboard(in Matrix4x4 m, in ViewProjection view)
    {
        float scale = new Vector3(m.M11, m.M12, m.M13).Length();
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(m.Translation);
    }

    void DrawOverlays(Vector2 screen)
    {
        var pointer = new Vector2(input.Pointer.X, screen.Y - input.Pointer.Y);
        // Hiding the strip is the player's choice of what to draw; the ad service still shows its banner by its own rules.
        bool bannerDrawn = adOverlay.StripHeight(ads, screen.Y) > 0 && ads.Showing == AdBreak.None;
        if (bannerDrawn) adOverlay.DrawBanner(overlay, screen);
        if (controlsCardUp && !pause.IsOpen && ads.Showing == AdBreak.None)
            ControlsCard.Draw(overlay, ControlsCard.CornerRect(screen, bannerDrawn ? AdOverlay.BannerHeight(screen.Y) : 0), UiScale.For(screen.Y), ControlsCard.FirstStartFooter);
        if (ads.Showing != AdBreak.None) adOverlay.DrawBreak(overlay, bars, ads, screen, pointer, input.PointerHeld);
        else if (pause.IsOpen) pause.Draw(overlay, screen, pointer, input.PointerHeld);
        if (notice != null && noticeSeconds > 0)
        {
            float k = UiScale.For(screen.Y);
            // Below the money counter: a save problem stays up for as long as it lasts, and the money must stay readable.
            var box = new Rectangle(20 * k, NoticeTop * k, screen.X - 40 * k, 44 * k);
            Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(60, 30, 70, 220));
            float preferred = 20 * k;
            float width = text.Measure(notice, preferred).X;
            float size = width > box.Width - 32 * k ? MathF.Max(10, preferred * (box.Width - 32 * k) / width) : preferred;
            text.DrawBlock(notice, new Vector2(box.X + 16 * k, box.Y), new Vector2(box.Width - 32 * k, box.Height), size, Platform.TextAlignment.Left, Color.White, false, default);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Writes the frame to a temporary file beside <paramref name="path"/>, then renames it: a failure leaves no empty picture.</summary>
    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        string temp = OutputTarget.TempPathFor(full);
        try
        {
            string? problem = "the image writer refused it";
            if (Raylib.ExportImage(image, temp) && OutputTarget.TryPlace(temp, full, out problem)) return;
            OutputTarget.TryDelete(temp);
            screenshotProblem = problem ?? "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OutputTarget.TryDelete(temp);
            screenshotProblem = e.Message;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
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

    int Finish()
    {
        meter.Stop();
        // The save still waiting in its delay, and the stock, go to disk before the report tells the money.
        Platform.ApplicationStop.Tell(scene);
        settings.Flush();
        settings.WaitForWrites();
        analytics.Dispose();
        bool reported = options.ReportFile == null
            || Platform.RunReport.WriteTo(options.ReportFile, Console.Error, meter, scene, options.Seed, reloads, WriteHostSection);
        if (screenshotProblem != null) Console.Error.WriteLine($"sugarworks: could not write the screenshot to {options.ScreenshotFile}: {screenshotProblem}");
        return reported && screenshotProblem == null ? 0 : 1;
    }

    void WriteHostSection(System.Text.Json.Utf8JsonWriter json)
    {
        stats.Clicks += interaction.Clicks;
        stats.Write(json);
        settings.WriteReport(json);
        // The line on screen at the end, if any: tests read what the player was told.
        if (notice != null && noticeSeconds > 0) json.WriteString("notice", notice);
        else json.WriteNull("notice");
        json.WriteStartObject("window");
        json.WriteNumber("width", Raylib.GetScreenWidth());
        json.WriteNumber("height", Raylib.GetScreenHeight());
        // What the game itself sees: the window less the banner strip.
        json.WriteNumber("playHeight", scene.Input.ScreenHeight);
        json.WriteNumber("drawCalls", world.DrawCalls);
        json.WriteNumber("instancedCalls", world.InstancedCalls);
        json.WriteNumber("triangles", world.Triangles);
        json.WriteNumber("culled", world.Culled);
        json.WriteNumber("objects", collector.ObjectCount);
        json.WriteNumber("staticMerges", world.StaticRebuilds);
        json.WriteString("font", text.FontPath ?? "built-in");
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var view = SceneView.ViewOf(collector.Camera, screen.X / MathF.Max(screen.Y, 1));
        if (view.HorizonRow(screen.Y) is float horizon) json.WriteNumber("horizonRow", Math.Round(horizon, 1));
        else json.WriteNull("horizonRow");
        var sky = SceneView.SkyOf(collector.Camera);
        json.WriteString("skyZenith", Hex(SceneView.Zenith(sky)));
        json.WriteString("skyHorizon", Hex(SceneView.Horizon(sky)));
        json.WriteEndObject();
        json.WriteStartObject("audio");
        json.WriteBoolean("device", audio.IsReady);
        json.WriteNumber("played", audio.PlayRequests);
        json.WriteBoolean("musicPlaying", audio.MusicPlaying);
        json.WriteNumber("musicVolume", Math.Round(audio.MusicVolume, 4));
        json.WriteNumber("effectsGain", Math.Round(audio.Mix.EffectsGain, 4));
        json.WriteEndObject();
        playerSettings.WriteReport(json);
        json.WriteStartObject("menus");
        json.WriteBoolean("controlsCardUp", controlsCardUp);
        json.WriteBoolean("pauseOpen", pause.IsOpen);
        json.WriteString("pausePage", MenuPageName(pause.Current));
        json.WriteEndObject();
        json.WriteStartObject("ads");
        json.WriteBoolean("enabled", ads.Enabled);
        json.WriteBoolean("bannerShown", ads.IsBannerShown);
        json.WriteNumber("breaksShown", ads.BreaksShown);
        json.WriteEndObject();
    }

    static string Hex(Platform.Color c)
    {
        var r = ColorConvert.ToRaylib(c);
        return $"#{r.R:X2}{r.G:X2}{r.B:X2}";
    }

    public void Dispose()
    {
        recorder?.Dispose();
        if (!scene.IsUnloaded) scene.Unload();
        world.Dispose();
        bars.Dispose();
        text.Dispose();
        textures.Dispose();
        audio.Dispose();
        analytics.Dispose();
        settings.Dispose();
        live.Dispose();
    }
}
