using System.Text.Json.Serialization;

namespace Sugarworks.Game;

/// <summary>Compile-time JSON for the saved record: public fields, compact, members in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(SaveSystem_.SaveObject))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}
