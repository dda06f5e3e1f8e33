using Raylib_cs;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// The windowed game: checks there is a display, opens the window, runs the session and closes
/// the window again. Returns the process's exit status.
/// </summary>
public static class WindowHost
{
    /// <summary>The window's title: the game and its version.</summary>
    public static string Title => GameVersion.Named;

    /// <summary>The window's class on X11, and the name it opens under.</summary>
    public const string WindowClass = "Sugarworks";

    /// <summary>The icon sizes the window offers its title bar, task bar and task switcher.</summary>
    static readonly int[] WindowIconSizes = [16, 32, 48, 64, 128];

    /// <summary>The window's own icon, so the desktop shows the game's picture however it was started.</summary>
    static unsafe void SetIcon(byte[][] pictures)
    {
        var handles = pictures.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[pictures.Length];
            for (int i = 0; i < pictures.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = WindowIconSizes[i],
                    Height = WindowIconSizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // The window library copies the pixels before it returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    public static int Run(Options options)
    {
        var os = ThisHost.Os;
        var problem = DisplayProblem(os, Environment.GetEnvironmentVariable);
        // Only a Unix desktop draws through an X server that can be asked first.
        if (problem == null && os != HostOs.Windows && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
            problem = NativeProcess.HoldX11Display(display, os) ?? NativeProcess.OpenGlProblem(os);
        if (problem != null)
        {
            Console.Error.WriteLine($"sugarworks: {problem}");
            return 1;
        }
        try
        {
            return RunWindow(options);
        }
        finally
        {
            NativeProcess.ReleaseX11Display();
        }
    }

    static int RunWindow(Options options)
    {
        // The save, the sound and the scene need no window: they are made on a thread of their own while it
        // opens, and the glyphs are rasterised on other cores.
        // Set before the start thread opens the sound device, which lowers and restores it around that.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var os = ThisHost.Os;
        var starting = SessionStart.Begin(options, out var storedMsaa);
        var glyphs = new GlyphBake();
        // Multisampling is fixed when the window opens: the flag, else what the settings hold (read by the start
        // thread as it opens them: reading the file here as well cost this thread about 25 ms). Waiting for it
        // also waits for the sound device, whose opening silences standard error for a moment.
        int stored = storedMsaa.GetAwaiter().GetResult();
        int msaa = options.Msaa ?? stored;
        // The allocator setting is glibc's; other systems' allocators keep their pages without being asked.
        if (os == HostOs.Linux && !NativeProcess.KeepFreedMemory()) Console.Error.WriteLine("sugarworks: could not keep freed memory in the process; frame times may be less even");
        var flags = ConfigFlags.ResizableWindow;
        if (msaa == 4) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // A multisampled window takes about a quarter second to open, which makes this thread's path the
        // longer one: the window's code is compiled meanwhile on another core (first frame 0.51 s → 0.44 s,
        // medians of 9 on a whole farm). Without multisampling the scene's thread is the longer path, and
        // compiling beside it only competed with it (0.42 s → 0.43 s).
        if (msaa == 4) CodeWarmup.Begin();
        var icons = Task.Run(() => WindowIconSizes.Select(GameIcon.Paint).ToArray());
        // Opened under the bare name, which X11 keeps as the window's class (what a menu entry's
        // StartupWMClass names), then titled with the version.
        Raylib.InitWindow(options.Width, options.Height, WindowClass);
        if (!Raylib.IsWindowReady())
        {
            glyphs.Dispose();
            SessionStart.Abandon(starting);
            Console.Error.WriteLine($"sugarworks: {NoWindowMessage(os)}");
            return 1;
        }
        try
        {
            Raylib.SetWindowTitle(Title);
            SetIcon(icons.GetAwaiter().GetResult());
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            using var session = new WindowSession(options, windowMultisampled: msaa == 4, glyphs, starting);
            return options.BenchRenderFrames is int frames ? session.RunRenderBenchmark(frames) : session.Run();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>What the player is told when the window library could not open its window.</summary>
    public static string NoWindowMessage(HostOs os) => os == HostOs.Windows
        ? "could not open a window (OpenGL 3.3 is needed: update the graphics driver)"
        : "could not open a window (an X11 or Wayland display with OpenGL 3.3 is needed)";

    /// <summary>
    /// Why no window can open here, from the environment alone, or null when it can. Windows always
    /// has its desktop; on Unix the window library draws through X11, so a Wayland session needs
    /// its X server (XWayland).
    /// </summary>
    public static string? DisplayProblem(HostOs os, Func<string, string?> environment)
    {
        if (os == HostOs.Windows) return null;
        bool x11 = !string.IsNullOrEmpty(environment("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        if (x11) return null;
        return wayland
            ? "no X display: only WAYLAND_DISPLAY is set and the window draws through X11 (enable XWayland so DISPLAY is set, or use --headless)"
            : os == HostOs.Linux
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run, or use --headless)"
                : "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session, or use --headless)";
    }
}
