namespace Sugarworks.Platform;

/// <summary>
/// One value of the settings store: a string or a 32-bit integer, kept unboxed. A string set as
/// UTF-8 is kept as those bytes in a buffer of the store's (<see cref="SettingText"/>) and made a
/// string only when someone asks for it.
/// </summary>
public readonly struct SettingValue : IEquatable<SettingValue>
{
    readonly string? text;
    readonly SettingText? utf8;

    SettingValue(string? text, SettingText? utf8, int number)
    {
        this.text = text;
        this.utf8 = utf8;
        Number = number;
    }

    /// <summary>The string, or null when the value is an integer.</summary>
    public string? Text => text ?? utf8?.Text;
    public int Number { get; }
    public bool IsInt => text == null && utf8 == null;
    /// <summary>The string as UTF-8, when it was set that way; the file store writes it without a string.</summary>
    internal SettingText? Utf8 => utf8;

    public static SettingValue Of(string text) => new(text, null, 0);
    public static SettingValue Of(int number) => new(null, null, number);
    internal static SettingValue Of(SettingText utf8) => new(null, utf8, 0);

    public bool Equals(SettingValue other) => IsInt == other.IsInt && Text == other.Text && Number == other.Number;
    public override bool Equals(object? obj) => obj is SettingValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Text, Number);
    public static bool operator ==(SettingValue a, SettingValue b) => a.Equals(b);
    public static bool operator !=(SettingValue a, SettingValue b) => !a.Equals(b);
    public override string ToString() => Text ?? Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// A stored string held as UTF-8 in a buffer that is refilled in place when the value changes;
/// its string is made at the first read after a change and kept until the next.
/// </summary>
internal sealed class SettingText
{
    byte[] bytes = Array.Empty<byte>();
    int length;
    string? text;

    public ReadOnlySpan<byte> Span => bytes.AsSpan(0, length);

    public string Text => text ??= System.Text.Encoding.UTF8.GetString(Span);

    /// <summary>A buffer holding <paramref name="value"/> as UTF-8, with the string itself kept.</summary>
    public static SettingText Holding(string value)
    {
        var held = new SettingText { bytes = System.Text.Encoding.UTF8.GetBytes(value) };
        held.length = held.bytes.Length;
        held.text = value;
        return held;
    }

    /// <summary>Room for at least <paramref name="room"/> bytes, what it holds kept.</summary>
    public void Reserve(int room)
    {
        if (bytes.Length >= room) return;
        var larger = new byte[room];
        Span.CopyTo(larger);
        bytes = larger;
    }

    /// <summary>Takes a copy of <paramref name="utf8"/>; false when it already held exactly these bytes.</summary>
    public bool Set(ReadOnlySpan<byte> utf8)
    {
        if (utf8.SequenceEqual(Span)) return false;
        // Twice the room at once: a saved text often grows a little at each write.
        if (bytes.Length < utf8.Length) bytes = new byte[Math.Max(utf8.Length * 2, bytes.Length * 2)];
        utf8.CopyTo(bytes);
        length = utf8.Length;
        text = null;
        return true;
    }
}
