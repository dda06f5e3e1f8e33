using System.Text.Json.Serialization;

namespace Sugarworks.Tests;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RecordEnvelope))]
internal sealed partial class RecordJsonContext : JsonSerializerContext
{
}
