namespace Sugarworks.Tests;

/// <summary>A clock a test moves by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    DateTimeOffset now = new(2024, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    // Timestamps in ticks of the same hand-moved clock, for what times intervals.
    public override long GetTimestamp() => now.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by) => now += by;
}
