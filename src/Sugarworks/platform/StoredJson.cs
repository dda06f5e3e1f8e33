using System.Text.Json;

namespace Sugarworks.Platform;

/// <summary>
/// Reads stored JSON by the kind of each value, never by exception: every reader answers with the
/// value or with false, whatever the text holds (a string where a number belongs, a fraction, a
/// number past 32 bits, null, a list, nesting of any depth). A text from disk is data, not code,
/// so nothing in it may throw past the one who reads it.
/// </summary>
public static class StoredJson
{
    /// <summary>
    /// Deeper than any record the game writes, far below what would strain the parser; a text
    /// nested deeper is damaged, not a crash.
    /// </summary>
    public const int MaxDepth = 256;

    static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>Parses <paramref name="text"/> into a document; false for anything that is not one whole JSON value.</summary>
    public static bool TryParse(string text, out JsonDocument? document)
    {
        document = null;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: half a surrogate pair, which is no JSON at all.
            return false;
        }
    }

    /// <summary>A whole number that fits 32 bits, stored as a JSON number.</summary>
    public static bool Int(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>A JSON string that is text: one escaping half a surrogate pair ("\ud800") is none.</summary>
    public static bool Text(JsonElement e, out string value)
    {
        value = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        try
        {
            value = e.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A list of exactly <paramref name="length"/> values.</summary>
    public static bool ListOf(JsonElement e, int length) => e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == length;

    /// <summary>A stored name as a notice may show it: a name of any length is cut to a readable one.</summary>
    public static string Short(string text, int most = 40) =>
        text.Length <= most ? text : string.Concat(text.AsSpan(0, most), "…");

    /// <summary>What a value is, in a player's words, for a notice that says why it was set aside.</summary>
    public static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.TryGetInt32(out _) ? "a number" : "a number out of range",
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "a yes/no",
        JsonValueKind.Null => "nothing (null)",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "a group of values",
        _ => "an unknown value",
    };
}
