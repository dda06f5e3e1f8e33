namespace Sugarworks.Tests;

/// <summary>
/// Allocation checks that stand up on a loaded machine and in any test order. The runtime's own
/// one-offs (a method tiered up under load, a type or a cached delegate made the first time any
/// test reaches it) land in one stretch, while code that allocates shows in every one: a check
/// walks its path once first, then takes the quietest of <see cref="Tries"/> stretches, each on a
/// fresh fixture where what is measured is a first time.
/// </summary>
public static class Allocations
{
    /// <summary>Stretches tried before a check gives up on seeing a quiet one.</summary>
    public const int Tries = 5;

    /// <summary>Bytes this thread allocates while <paramref name="action"/> runs.</summary>
    public static long Of(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The bytes of each of <paramref name="count"/> stretches measured by <paramref name="stretch"/>, stopping at the first quiet one.</summary>
    public static long[] Stretches(int count, Func<long> stretch)
    {
        var bytes = new long[count];
        for (int i = 0; i < count; i++)
            if ((bytes[i] = stretch()) == 0) break;
        return bytes;
    }

    /// <summary>
    /// Runs <paramref name="stretch"/> once unmeasured (the path's first-time work of the runtime),
    /// then up to <see cref="Tries"/> times measured, and fails unless one of them allocated nothing.
    /// Each call should set up afresh whatever must be a first time.
    /// </summary>
    public static void AssertSomeStretchQuiet(Func<long> stretch, string what)
    {
        stretch();
        var bytes = Stretches(Tries, stretch);
        Assert.True(bytes.Min() == 0, $"{what}: bytes in each stretch: {string.Join(", ", bytes)}");
    }
}
