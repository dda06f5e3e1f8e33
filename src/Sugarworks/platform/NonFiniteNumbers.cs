namespace Sugarworks.Platform;

/// <summary>
/// NaN and Infinity are no JSON, but hand-edited files and other programs write them. Outside
/// strings they are turned into marked strings before the file is read, so the one member that
/// holds one is damaged alone instead of the whole file, and turned back when its text is kept.
/// </summary>
internal static class NonFiniteNumbers
{
    static readonly byte[][] Literals = ["NaN"u8.ToArray(), "-NaN"u8.ToArray(), "Infinity"u8.ToArray(), "-Infinity"u8.ToArray(), "+Infinity"u8.ToArray()];
    // JSON's own escape for U+0001, which no text the game writes starts with.
    static readonly byte[] Marker = "\\u0001"u8.ToArray();

    /// <summary>The text with each bare literal marked, or null when it holds none (the usual case: nothing is copied).</summary>
    public static byte[]? Mark(ReadOnlySpan<byte> text)
    {
        List<byte>? marked = null;
        bool inString = false, escaped = false;
        int copiedTo = 0;
        for (int i = 0; i < text.Length; i++)
        {
            byte b = text[i];
            if (inString)
            {
                if (escaped) escaped = false;
                else if (b == '\\') escaped = true;
                else if (b == '"') inString = false;
                continue;
            }
            if (b == '"')
            {
                inString = true;
                continue;
            }
            if (b is not ((byte)'N' or (byte)'I' or (byte)'-' or (byte)'+')) continue;
            foreach (var literal in Literals)
            {
                if (!text[i..].StartsWith(literal) || !EndsToken(text, i + literal.Length)) continue;
                marked ??= new List<byte>(text.Length + 16);
                marked.AddRange(text[copiedTo..i]);
                marked.Add((byte)'"');
                marked.AddRange(Marker);
                marked.AddRange(literal);
                marked.Add((byte)'"');
                copiedTo = i + literal.Length;
                i = copiedTo - 1;
                break;
            }
        }
        if (marked == null) return null;
        marked.AddRange(text[copiedTo..]);
        return marked.ToArray();
    }

    /// <summary>A string's raw bytes (between its quotes) are a marked literal.</summary>
    public static bool IsMarked(ReadOnlySpan<byte> raw)
    {
        if (!raw.StartsWith(Marker)) return false;
        var rest = raw[Marker.Length..];
        foreach (var literal in Literals)
            if (rest.SequenceEqual(literal)) return true;
        return false;
    }

    /// <summary>A value's JSON text with its marked literals back as they stood in the file.</summary>
    public static byte[] Unmark(ReadOnlySpan<byte> json)
    {
        var plain = new List<byte>(json.Length);
        for (int i = 0; i < json.Length; i++)
        {
            if (json[i] == '"' && json[(i + 1)..].StartsWith(Marker))
            {
                int close = json[(i + 1)..].IndexOf((byte)'"');
                if (close > 0 && IsMarked(json.Slice(i + 1, close)))
                {
                    plain.AddRange(json.Slice(i + 1 + Marker.Length, close - Marker.Length));
                    i += close + 1;
                    continue;
                }
            }
            plain.Add(json[i]);
        }
        return plain.ToArray();
    }

    static bool EndsToken(ReadOnlySpan<byte> text, int at) =>
        at >= text.Length || text[at] is (byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';
}
