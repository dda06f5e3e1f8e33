namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// Holds the window to its frame rate itself instead of leaving the wait to the window library,
/// so a frame's own cost (input, game, drawing and the swap) can be measured apart from the wait
/// for its slot. Sleeps most of the wait and spins only the last fraction of a millisecond.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The scheduler may oversleep by about this much, so the last stretch is spun instead.</summary>
    const double SpinMs = 1.0;

    readonly long slotTicks;
    readonly TimeProvider clock;
    readonly double frequency;
    long frameStart;
    long nextSlot;

    /// <param name="clock">What the frames are timed by: the machine's clock, or a test's.</param>
    public FramePacer(int targetFps, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        frequency = this.clock.TimestampFrequency;
        slotTicks = targetFps > 0 ? this.clock.TimestampFrequency / targetFps : 0;
    }

    public FrameTimes Times { get; } = new();

    /// <summary>Starts a frame's work; returns the seconds since the one before began (or since <see cref="StartClock"/>).</summary>
    public double BeginFrame()
    {
        long previous = frameStart;
        frameStart = clock.GetTimestamp();
        return previous == 0 ? 0 : (frameStart - previous) / frequency;
    }

    /// <summary>Frame times count from now: the first frame's own stall (shaders compiled on the CPU) is left out of the game's time.</summary>
    public void StartClock() => frameStart = clock.GetTimestamp();

    /// <summary>
    /// Whether a frame whose work ended now will wait for its slot: then it may as well be shown at
    /// once. Without a frame cap there is never time to spare.
    /// </summary>
    public bool HasSlack => slotTicks > 0 && clock.GetTimestamp() < nextSlot + slotTicks;

    /// <summary>Counts the frame's work, then waits for the next slot unless <paramref name="wait"/> is false.</summary>
    public void EndFrame(bool wait)
    {
        long now = clock.GetTimestamp();
        Times.Add((now - frameStart) * 1000.0 / frequency);
        if (!wait || slotTicks == 0) return;
        // Slots follow one another; a late frame starts the schedule again rather than rushing to catch up.
        nextSlot = nextSlot + slotTicks > now ? nextSlot + slotTicks : now;
        if (nextSlot == now) return;
        double leftMs = (nextSlot - now) * 1000.0 / frequency;
        if (leftMs > SpinMs) Thread.Sleep(TimeSpan.FromMilliseconds(leftMs - SpinMs));
        while (clock.GetTimestamp() < nextSlot) Thread.SpinWait(64);
    }
}
