using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>
/// The wall-clock time of the last save, kept under "savedAt" beside the record and the stock
/// (ISO 8601, UTC), and how long ago that was at the next start. The clock is outside input: a
/// time in the future counts as no time away, a damaged text is kept aside and ignored.
/// </summary>
public sealed class SaveClock
{
    public const string SavedAtKey = "savedAt";
    /// <summary>Room for the stored time's text, in bytes ("2027-01-04T05:12:09.1234567Z" is 28).</summary>
    public const int StampRoom = 40;
    static readonly StandardFormat RoundTrip = new('O');

    readonly byte[] stamp = new byte[StampRoom];

    /// <summary>Stores <paramref name="utcNow"/> as the time of this save, from a reused buffer: a save makes no strings.</summary>
    public void Stamp(ISettingsStore settings, DateTime utcNow)
    {
        var utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        if (Utf8Formatter.TryFormat(utc, stamp, out int written, RoundTrip))
            settings.SetUtf8String(SavedAtKey, stamp.AsSpan(0, written));
    }

    /// <summary>The time in a stored text; false for anything but a round-trip UTC time.</summary>
    public static bool TryParse(string text, out DateTime utc)
    {
        bool ok = DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out utc);
        return ok && utc.Kind == DateTimeKind.Utc;
    }

    /// <summary>
    /// Seconds from the stored save time to <paramref name="utcNow"/>: 0 when nothing is stored,
    /// when the stored time lies ahead (a clock set back, or a time from elsewhere), and when it is
    /// damaged (<paramref name="damaged"/> then holds the text).
    /// </summary>
    public static double SecondsSince(ISettingsStore settings, DateTime utcNow, out string? damaged)
    {
        damaged = null;
        if (!settings.HasKey(SavedAtKey)) return 0;
        string text = settings.GetString(SavedAtKey, "");
        if (!TryParse(text, out var saved))
        {
            // A number where a text belongs is damaged too: kept as its digits.
            damaged = text.Length > 0 ? text : settings.GetInt(SavedAtKey).ToString(CultureInfo.InvariantCulture);
            return 0;
        }
        double seconds = (utcNow - saved).TotalSeconds;
        if (!double.IsFinite(seconds) || seconds <= 0) return 0;
        return seconds;
    }
}
