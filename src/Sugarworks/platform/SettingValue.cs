namespace Sugarworks.Platform;

/// <summary>One value of the settings store: a string or a 32-bit integer, kept unboxed.</summary>
public readonly struct SettingValue : IEquatable<SettingValue>
{
    SettingValue(string? text, int number)
    {
        Text = text;
        Number = number;
    }

    /// <summary>The string, or null when the value is an integer.</summary>
    public string? Text { get; }
    public int Number { get; }
    public bool IsInt => Text == null;

    public static SettingValue Of(string text) => new(text, 0);
    public static SettingValue Of(int number) => new(null, number);

    public bool Equals(SettingValue other) => Text == other.Text && Number == other.Number;
    public override bool Equals(object? obj) => obj is SettingValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Text, Number);
    public static bool operator ==(SettingValue a, SettingValue b) => a.Equals(b);
    public static bool operator !=(SettingValue a, SettingValue b) => !a.Equals(b);
    public override string ToString() => Text ?? Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
