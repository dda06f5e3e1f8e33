namespace Sugarworks.Tests;

/// <summary>Tests that redirect the process's standard streams run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}
