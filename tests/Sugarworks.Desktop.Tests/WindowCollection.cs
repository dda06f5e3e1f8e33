namespace Sugarworks.Desktop.Tests;

/// <summary>
/// Window tests share the display's pointer and keyboard (the window under the pointer gets the
/// keys), so they run one at a time among themselves; each plays in a folder of its own and finds
/// its window by its process, so they run beside every other test.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
