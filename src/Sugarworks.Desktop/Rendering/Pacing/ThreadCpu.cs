using System.Runtime.InteropServices;

namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// The calling thread's own CPU time: on a software rasteriser the drawing thread's share (vertex
/// work, triangle setup) is told apart from the raster threads' this way, and it holds steady when
/// other processes load the machine, where wall time does not.
/// </summary>
public static partial class ThreadCpu
{
    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out ClockReading time);

    /// <summary>Milliseconds of CPU the calling thread has used; 0 where the clock is not there (not Linux).</summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }
}
