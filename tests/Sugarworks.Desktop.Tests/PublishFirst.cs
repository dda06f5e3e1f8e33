using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Sugarworks.Desktop.Tests.PublishFirst", "Sugarworks.Desktop.Tests")]

namespace Sugarworks.Desktop.Tests;

/// <summary>
/// Starts the release build's test before the others: it runs longest (it builds and unpacks the
/// game), and everything else fits beside it.
/// </summary>
public sealed class PublishFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName.EndsWith("." + nameof(PublishTests), StringComparison.Ordinal) ? 0 : 1);
}
