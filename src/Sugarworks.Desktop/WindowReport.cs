/*
 * Wraps the properties a callback writes in one root JSON object, and turns an I/O or access
 * failure into a line on the caller's error writer and a false result.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sugarworks.Desktop;

/// <summary>Writes the window's JSON report to a file or to standard output ("-").</summary>
public static class WindowReport
{
    static readonly JsonWriterOptions Options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The body runs inside the open root object, so it must write named properties and close
    /// whatever it opens; other exceptions it throws pass through.
    /// </summary>
    public static bool WriteTo(string target, TextWriter errors, Action<Utf8JsonWriter> body)
    {
        try
        {
            using Stream output = target == "-" ? Console.OpenStandardOutput() : new FileStream(target, FileMode.Create, FileAccess.Write);
            // Disposed before the newline is written: that flushes the buffered JSON into the
            // stream, which stays open.
            using (var json = new Utf8JsonWriter(output, Options))
            {
                json.WriteStartObject();
                body(json);
                json.WriteEndObject();
            }
            output.Write("\n"u8);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"sugarworks: could not write the report to {target}: {e.Message}");
            return false;
        }
    }
}
