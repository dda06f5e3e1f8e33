using System.Diagnostics;

namespace Sugarworks.Platform;

/// <summary>
/// Counts a host's frames, game time and wall time, and measures what steady frames allocate:
/// the first <see cref="WarmupFrames"/> (start-up, first-time code paths) are left out.
/// </summary>
public sealed class RunMeter
{
    public const int WarmupFrames = 60;

    readonly Stopwatch wall = Stopwatch.StartNew();
    readonly long startBytes = GC.GetAllocatedBytesForCurrentThread();
    long steadyStartBytes;
    long stopBytes = -1;
    double gameSeconds;

    public long Frames { get; private set; }
    /// <summary>Game time summed over the frames, rounded to the microsecond so 1/60 s steps add up to whole seconds.</summary>
    public double GameSeconds => Math.Round(gameSeconds, 6);
    public double WallSeconds => wall.Elapsed.TotalSeconds;

    public void FrameDone(double frameSeconds)
    {
        Frames++;
        gameSeconds += frameSeconds;
        if (Frames == WarmupFrames) steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the measurement, so what the host does after its last frame is not counted.</summary>
    public void Stop()
    {
        if (stopBytes >= 0) return;
        stopBytes = GC.GetAllocatedBytesForCurrentThread();
        wall.Stop();
    }

    /// <summary>Bytes allocated on the host's thread per frame after the warm-up; over all frames for a shorter run.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            long end = stopBytes >= 0 ? stopBytes : GC.GetAllocatedBytesForCurrentThread();
            if (Frames > WarmupFrames) return (end - steadyStartBytes) / (double)(Frames - WarmupFrames);
            return Frames == 0 ? 0 : (end - startBytes) / (double)Frames;
        }
    }
}
