namespace Sugarworks.Tests;

/// <summary>
/// What test behaviours record. A class of its own rather than a bare list, because copying a
/// template copies its lists, and a copy must write into the same log as the original.
/// </summary>
public sealed class EventLog
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();
}
