using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Sugarworks.Platform;

/// <summary>
/// Compact JSON for plain records with public fields, through a source-generated context:
/// members in declaration order, no whitespace, matched by key on reading (unknown keys are
/// ignored, missing ones keep the constructor's defaults). Declare the context as
/// <code>
/// [JsonSourceGenerationOptions(IncludeFields = true)]
/// [JsonSerializable(typeof(MyRecord))]
/// partial class MyJsonContext : JsonSerializerContext { }
/// </code>
/// and pass <c>MyJsonContext.Default.MyRecord</c>. Fields only: a record that mixes properties and
/// fields is written properties first.
/// </summary>
public static class JsonRecords
{
    /// <summary>
    /// Fresh options for a context built at run time (<c>new MyJsonContext(JsonRecords.CreateOptions())</c>);
    /// fresh each time because a context locks the options it is given.
    /// </summary>
    public static JsonSerializerOptions CreateOptions() => new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string Write<T>(T value, JsonTypeInfo<T> info)
    {
        RequireFields(info);
        return JsonSerializer.Serialize(value, info);
    }

    /// <summary>
    /// Writes the record as UTF-8 into <paramref name="into"/>, emptied first, with the same text
    /// as <see cref="Write{T}(T, JsonTypeInfo{T})"/>; the writer and buffer are the caller's to reuse.
    /// </summary>
    public static ReadOnlySpan<byte> WriteUtf8<T>(T value, JsonTypeInfo<T> info, Utf8JsonWriter writer, ArrayBufferWriter<byte> into)
    {
        RequireFields(info);
        into.ResetWrittenCount();
        writer.Reset(into);
        // A generated context writes straight through its own handler, which keeps no state to
        // allocate; the serializer's general path is left for contexts made at run time.
        if (info.SerializeHandler is { } write) write(writer, value);
        else JsonSerializer.Serialize(writer, value, info);
        writer.Flush();
        return into.WrittenSpan;
    }

    /// <summary>Reads a record; false (and default) for empty, malformed or mistyped text, or a JSON null.</summary>
    public static bool TryRead<T>(string? text, JsonTypeInfo<T> info, out T? value)
    {
        RequireFields(info);
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            value = JsonSerializer.Deserialize(text, info);
            return value != null;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (NotSupportedException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            // Half a surrogate pair: a text that was never JSON.
            return false;
        }
    }

    /// <summary>
    /// Without fields the game's records would be written as "{}" and read back as defaults,
    /// silently losing the save; a context set up that way is a programming error.
    /// </summary>
    static void RequireFields(JsonTypeInfo info)
    {
        if (!info.Options.IncludeFields)
            throw new ArgumentException(
                $"The JSON context for {info.Type.Name} must be declared with [JsonSourceGenerationOptions(IncludeFields = true)].",
                nameof(info));
    }
}
