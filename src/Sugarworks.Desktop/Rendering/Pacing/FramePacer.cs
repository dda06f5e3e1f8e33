using System.Diagnostics;

namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// Holds the window to its frame rate itself instead of leaving the wait to the window library,
/// so a frame's own cost (input, game, drawing and the swap) can be measured apart from the wait
/// for its slot. Sleeps most of the wait and spins only the last stretch, as long as the system has
/// lately been seen to oversleep (a busy machine wakes the thread later than asked).
/// </summary>
public sealed class FramePacer
{
    /// <summary>The longest stretch spun, for a machine that oversleeps badly; also the first guess.</summary>
    public const double MaxSpinMs = 1.0;
    /// <summary>Spun beyond the latest oversleep seen, and the least ever spun.</summary>
    const double SpinMarginMs = 0.1;
    /// <summary>How much of the oversleep seen a frame before is still feared: one late wake-up is remembered for a second or so.</summary>
    const double OversleepMemory = 0.95;

    readonly long slotTicks;
    long frameStart;
    long clockStart;
    long nextSlot;
    double oversleepMs = MaxSpinMs - SpinMarginMs;

    public FramePacer(int targetFps)
    {
        slotTicks = targetFps > 0 ? Stopwatch.Frequency / targetFps : 0;
    }

    public FrameTimes Times { get; } = new();

    /// <summary>How long the end of a wait is spun rather than slept, from the oversleeps seen lately.</summary>
    public double SpinMs => Math.Clamp(oversleepMs + SpinMarginMs, SpinMarginMs, MaxSpinMs);

    /// <summary>Starts a frame's work; returns the seconds since the one before began (or since <see cref="StartClock"/>).</summary>
    public double BeginFrame()
    {
        long previous = frameStart;
        frameStart = Stopwatch.GetTimestamp();
        return previous == 0 ? 0 : (frameStart - previous) / (double)Stopwatch.Frequency;
    }

    /// <summary>Frame times count from now: the first frame's own stall (shaders compiled on the CPU) is left out of the game's time.</summary>
    public void StartClock() => clockStart = frameStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// Whether a frame whose work ended now will wait for its slot: then it may as well be shown at
    /// once. Without a frame cap there is never time to spare.
    /// </summary>
    public bool HasSlack => slotTicks > 0 && Stopwatch.GetTimestamp() < nextSlot + slotTicks;

    /// <summary>Counts the frame's work, then waits for the next slot unless <paramref name="wait"/> is false.</summary>
    public void EndFrame(bool wait)
    {
        long now = Stopwatch.GetTimestamp();
        Times.Add((now - frameStart) * 1000.0 / Stopwatch.Frequency, settled: frameStart - clockStart >= Stopwatch.Frequency);
        if (!wait || slotTicks == 0) return;
        // Slots follow one another; a late frame starts the schedule again rather than rushing to catch up.
        nextSlot = nextSlot + slotTicks > now ? nextSlot + slotTicks : now;
        if (nextSlot == now) return;
        double leftMs = (nextSlot - now) * 1000.0 / Stopwatch.Frequency;
        double spinMs = SpinMs;
        if (leftMs > spinMs)
        {
            double sleepMs = leftMs - spinMs;
            PreciseSleep.For(sleepMs);
            double sleptMs = (Stopwatch.GetTimestamp() - now) * 1000.0 / Stopwatch.Frequency;
            LearnOversleep(sleptMs - sleepMs);
        }
        while (Stopwatch.GetTimestamp() < nextSlot) Thread.SpinWait(64);
    }

    /// <summary>Keeps the largest recent oversleep, fading, so the spin grows at once on a busy machine and shrinks slowly when it calms.</summary>
    public void LearnOversleep(double lateMs)
    {
        oversleepMs = Math.Max(Math.Max(lateMs, 0), oversleepMs * OversleepMemory);
    }
}
