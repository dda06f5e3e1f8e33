namespace Sugarworks.Tests;

/// <summary>
/// Allocation checks that stand up on a loaded machine: the runtime's own one-offs (a method tiered
/// up under load) land in one stretch, while code that allocates shows in every one.
/// </summary>
public static class Allocations
{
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
}
