namespace Sugarworks.Desktop.Tests;

/// <summary>Window tests share one display and find the window by its title, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
