namespace Sugarworks.Tests;

/// <summary>Tests that touch the static game hub (<c>Game_.instance</c>) run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameHubCollection
{
    public const string Name = "Game hub";
}
