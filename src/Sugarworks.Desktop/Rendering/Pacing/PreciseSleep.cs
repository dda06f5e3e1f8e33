using System.Runtime.InteropServices;

namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// Sleeps for a fraction of a millisecond's precision where the system offers it: .NET's own sleep
/// counts whole milliseconds, which left the pacer spinning up to two milliseconds a frame. Linux
/// sleeps on its monotonic clock to the nanosecond; elsewhere the runtime's sleep is used.
/// </summary>
public static partial class PreciseSleep
{
    const int MonotonicClock = 1; // CLOCK_MONOTONIC

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in ClockReading request, IntPtr remaining);

    static bool nativeFailed;

    public static void For(double milliseconds)
    {
        if (milliseconds <= 0) return;
        if (OperatingSystem.IsLinux() && !nativeFailed)
        {
            long ns = (long)(milliseconds * 1e6);
            var request = new ClockReading { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            try
            {
                // 0, or EINTR when a signal came: the pacer spins whatever is left either way.
                _ = ClockNanosleep(MonotonicClock, 0, request, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeFailed = true;
            }
        }
        Thread.Sleep(TimeSpan.FromMilliseconds(milliseconds));
    }
}
