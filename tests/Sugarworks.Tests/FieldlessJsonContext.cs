using System.Text.Json.Serialization;

namespace Sugarworks.Tests;

/// <summary>A context that forgot fields: the helper must refuse it rather than write "{}".</summary>
[JsonSerializable(typeof(RecordEnvelope))]
internal sealed partial class FieldlessJsonContext : JsonSerializerContext
{
}
