using System.Runtime.InteropServices;

namespace Sugarworks.Desktop.Host;

/// <summary>The few C library calls the front end needs: the allocator setting software OpenGL is sensitive to, and quieting native noise.</summary>
public static partial class NativeProcess
{
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>How long a display that refuses connections is retried: an X server with no clients resets itself and refuses them for a moment.</summary>
    static readonly TimeSpan DisplayPatience = TimeSpan.FromSeconds(3);
    static readonly TimeSpan DisplayRetryPause = TimeSpan.FromMilliseconds(50);

    [LibraryImport("libX11.so.6", EntryPoint = "XInitThreads")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    static IntPtr heldDisplay;

    /// <summary>
    /// Connects to the X server that DISPLAY names and keeps the connection until
    /// <see cref="ReleaseX11Display"/>. The window library crashes the process when it cannot
    /// reach the display, so the host asks first; and an X server whose last client has just
    /// gone resets and turns new clients away for a moment, so our connection stays open while
    /// the window library opens its own. Null when the display answers, else why not.
    /// </summary>
    public static string? HoldX11Display(string display, HostOs os)
    {
        try
        {
            // Before any other Xlib call, as the window library's threads need; 0 means Xlib cannot lock.
            if (XInitThreads() == 0) return "the X11 client library cannot run with threads, which the window needs";
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while ((heldDisplay = XOpenDisplay(IntPtr.Zero)) == IntPtr.Zero)
            {
                if (waited.Elapsed >= DisplayPatience)
                    return $"cannot open the display '{display}' (is the X server running, and may this user use it?)";
                Thread.Sleep(DisplayRetryPause);
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return os == HostOs.Linux ? "the X11 client library is missing (apt-get install libx11-6)" : "the X11 client library (libX11) is missing";
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XFree")]
    private static partial int XFree(IntPtr data);

    /// <summary>What to install when OpenGL is missing or incomplete: on Linux, Mesa's packages by name.</summary>
    public static string GlRemedy(HostOs os) => os == HostOs.Linux
        ? "install Mesa's OpenGL: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri"
        : "install the system's OpenGL library (libGL) and its driver";

    /// <summary>The OpenGL libraries the window library tries, in its order.</summary>
    static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    /// <summary>
    /// Whether the display held by <see cref="HoldX11Display"/> can give the window OpenGL: the
    /// library is there, the X server speaks GLX and offers a double-buffered colour visual. The
    /// window library crashes the process when it cannot load OpenGL, so the host asks first.
    /// Null when all is there, else what is missing, in one line.
    /// </summary>
    public static unsafe string? OpenGlProblem(HostOs os)
    {
        string install = $" ({GlRemedy(os)})";
        IntPtr gl = IntPtr.Zero;
        foreach (var name in GlLibraries)
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out gl)) break;
        if (gl == IntPtr.Zero) return $"OpenGL is missing: the window needs an OpenGL library{install}";
        // The library stays loaded: the window library opens the same one next.
        if (heldDisplay == IntPtr.Zero) return null; // no X connection of ours to ask through: the window library will try
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glXChooseVisual", out var choose))
            return $"OpenGL is incomplete: the OpenGL library has no GLX{install}";
        int errorBase, eventBase;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(heldDisplay, &errorBase, &eventBase) == 0)
            return $"OpenGL is not available on this display: the X server has no GLX{install}";
        const int Rgba = 4, DoubleBuffer = 5, End = 0;
        int* attributes = stackalloc int[] { Rgba, DoubleBuffer, End };
        IntPtr visual = ((delegate* unmanaged<IntPtr, int, int*, IntPtr>)choose)(heldDisplay, XDefaultScreen(heldDisplay), attributes);
        if (visual == IntPtr.Zero) return $"OpenGL has no driver for this display: no double-buffered colour visual{install}";
        _ = XFree(visual); // Xlib's free returns 1 always: nothing to read
        return null;
    }

    /// <summary>Closes the connection <see cref="HoldX11Display"/> kept; call once the window is closed.</summary>
    public static void ReleaseX11Display()
    {
        if (heldDisplay == IntPtr.Zero) return;
        _ = XCloseDisplay(heldDisplay); // Xlib's close always returns 0: there is no failure to read
        heldDisplay = IntPtr.Zero;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>The software rasteriser's own setting for how many threads fill pixels.</summary>
    public const string RasterThreadsVariable = "LP_NUM_THREADS";
    /// <summary>
    /// Threads that fill a 1280×720 window: more only shortened its frame a little for more CPU
    /// (each thread sets up every triangle of its tiles); fewer made frames longer.
    /// </summary>
    public const int MostRasterThreads = 8;
    /// <summary>The rasteriser's own upper limit on its threads.</summary>
    const int DriverMostThreads = 16;
    /// <summary>Pixels a thread fills in a 1280×720 window at <see cref="MostRasterThreads"/>.</summary>
    const int PixelsPerThread = 1280 * 720 / MostRasterThreads;

    /// <summary>The raster thread count in effect for this process (the player's or ours), or null when left to the driver.</summary>
    public static int? RasterThreads { get; private set; }

    /// <summary>
    /// Sets the software rasteriser's threads for a window of <paramref name="windowPixels"/>
    /// (see <see cref="RasterThreadsFor"/>) unless the player set their own. The driver reads the
    /// setting from the process's native environment when the window's GL context is made, so this
    /// runs first, on Linux, the one system whose software OpenGL reads it here; .NET's own
    /// environment calls do not reach the C library's copy, hence setenv.
    /// </summary>
    public static void CapRasterThreads(Func<string, string?> environment, long windowPixels)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (environment(RasterThreadsVariable) is { Length: > 0 } own)
        {
            RasterThreads = int.TryParse(own, out int n) ? n : null;
            return;
        }
        int threads = RasterThreadsFor(Environment.ProcessorCount, windowPixels);
        try
        {
            if (SetEnv(RasterThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0) RasterThreads = threads;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Raster threads for a machine with <paramref name="cores"/> cores and a window of
    /// <paramref name="windowPixels"/>: a thread a core up to <see cref="MostRasterThreads"/> for a
    /// window up to 1280×720, and for a larger one as many as keep each thread's share of pixels,
    /// where the machine has the cores to spare (one is left to the drawing thread). Fourteen
    /// threads instead of eight drew a 1920×1080 frame in 85 % of the time for 6 % more CPU, and a
    /// 2560×1440 one in two thirds of the time for the same CPU.
    /// </summary>
    public static int RasterThreadsFor(int cores, long windowPixels)
    {
        int wanted = (int)Math.Clamp((windowPixels + PixelsPerThread - 1) / PixelsPerThread, MostRasterThreads, DriverMostThreads);
        int spare = cores <= MostRasterThreads ? cores : cores - 1;
        return Math.Clamp(Math.Min(wanted, spare), 1, DriverMostThreads);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    /// <summary>Closes a descriptor of ours; a failed close of a duplicate loses nothing, so its result is not acted on.</summary>
    static void CloseIfOpen(int fd)
    {
        if (fd >= 0) _ = Close(fd);
    }

    /// <summary>
    /// Keeps freed memory in the process: otherwise glibc hands pages back and takes them again
    /// every frame, and llvmpipe's drawing thread spends a third of its time in page faults.
    /// Call before the window opens. False when the C library refused or lacks the setting: the
    /// game still runs, with less even frame times.
    /// </summary>
    public static bool KeepFreedMemory()
    {
        try { return Mallopt(TrimThreshold, 1 << 30) == 1; } // mallopt returns 1 on success, 0 on error
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// Runs native code with the process's standard error pointed at /dev/null: the sound
    /// library prints a screenful of complaints on a machine without a sound card, and the
    /// player gets one line of ours instead.
    /// </summary>
    public static void WithoutNativeErrors(Action action)
    {
        // Windows has neither the C library's descriptors nor /dev/null, and its sound driver is quiet.
        if (ThisHost.Os == HostOs.Windows)
        {
            action();
            return;
        }
        const int stderr = 2, writeOnly = 1;
        int saved = -1, sink = -1;
        bool redirected = false;
        try
        {
            Console.Error.Flush();
            saved = Dup(stderr);
            sink = Open("/dev/null", writeOnly);
            // Each call returns −1 on failure; then the noise simply shows, and nothing needs undoing.
            redirected = saved >= 0 && sink >= 0 && Dup2(sink, stderr) >= 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        try
        {
            action();
        }
        finally
        {
            // Our own messages go to standard error: if it cannot be put back, say so where it can still be read.
            if (redirected && Dup2(saved, stderr) < 0)
                Console.Out.WriteLine("sugarworks: standard error could not be restored after opening the sound device; messages may be lost");
            CloseIfOpen(saved);
            CloseIfOpen(sink);
        }
    }
}
