namespace Sugarworks.Platform;

/// <summary>
/// Searches compared by reference: the framework's own searches and removals make the type's
/// equality comparer at their first use, which in play is an allocation.
/// </summary>
public static class ByReference
{
    /// <summary>Where <paramref name="item"/> itself is among <paramref name="items"/>, or -1.</summary>
    public static int IndexOf<T>(ReadOnlySpan<T> items, T item) where T : class?
    {
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }
}
