namespace Sugarworks.Tests;

/// <summary>A clock a test moves by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    DateTimeOffset now = new(2024, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
