namespace Sugarworks.Tests;

/// <summary>A clock a test moves by hand: the wall clock and the monotonic one advance together; <see cref="SetWallClockBack"/> moves the wall clock alone.</summary>
public sealed class ManualTime : TimeProvider
{
    DateTimeOffset now = new(2024, 6, 1, 12, 0, 0, TimeSpan.Zero);
    long ticks;

    public override DateTimeOffset GetUtcNow() => now;

    public override long GetTimestamp() => ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by)
    {
        now += by;
        ticks += by.Ticks;
    }

    /// <summary>The player (or the network) sets the wall clock back; time itself goes on.</summary>
    public void SetWallClockBack(TimeSpan by) => now -= by;
}
