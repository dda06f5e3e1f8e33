using System.Collections;

namespace Sugarworks.Platform;

/// <summary>
/// A read-only view of a list the engine keeps. <c>foreach</c> over it uses the list's own struct
/// enumerator, where the same loop over an <see cref="IReadOnlyList{T}"/> boxes one per loop.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    readonly List<T> items;

    internal ReadOnlyItems(List<T> items) => this.items = items;

    public int Count => items.Count;
    public T this[int index] => items[index];
    public ReadOnlySpan<T> Span => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
