using System.Text.Json;

namespace Sugarworks.Platform;

/// <summary>
/// A behaviour that adds its own figures to the run report a host writes at stop. It writes
/// properties (not a whole object) into the report's top-level object, under names of its own.
/// </summary>
public interface IReportContributor
{
    void WriteReport(Utf8JsonWriter writer);
}
