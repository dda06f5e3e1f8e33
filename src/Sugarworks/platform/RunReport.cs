using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sugarworks.Platform;

/// <summary>
/// The JSON summary a host writes when it stops: the run's own figures, then the properties that
/// the scene's <see cref="IReportContributor"/> behaviours add, then the host's own section.
/// </summary>
public static class RunReport
{
    static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(Stream output, RunMeter meter, Scene scene, int seed, int reloads, Action<Utf8JsonWriter>? hostSection = null)
    {
        using var json = new Utf8JsonWriter(output, Options);
        json.WriteStartObject();
        json.WriteNumber("gameSeconds", meter.GameSeconds);
        json.WriteNumber("frames", meter.Frames);
        json.WriteNumber("wallSeconds", Math.Round(meter.WallSeconds, 6));
        json.WriteNumber("allocatedBytesPerFrame", Math.Round(meter.AllocatedBytesPerFrame, 1));
        json.WriteNumber("seed", seed);
        json.WriteNumber("reloads", reloads);
        scene.MakeCurrent();
        var contributors = new List<IReportContributor>();
        scene.FindBehaviours(contributors);
        foreach (var c in contributors) c.WriteReport(json);
        hostSection?.Invoke(json);
        json.WriteEndObject();
        json.Flush();
        output.Write("\n"u8);
    }

    /// <summary>
    /// Writes the report to a file, or to standard output for "-". False, with a message on
    /// <paramref name="errors"/>, when the file cannot be written.
    /// </summary>
    public static bool WriteTo(string target, TextWriter errors, RunMeter meter, Scene scene, int seed, int reloads, Action<Utf8JsonWriter>? hostSection = null)
    {
        try
        {
            if (target == "-")
            {
                // Through Console.Out, so whatever the process did to its standard output applies.
                using var text = new MemoryStream();
                Write(text, meter, scene, seed, reloads, hostSection);
                Console.Out.Write(Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length));
                Console.Out.Flush();
            }
            else if (target.StartsWith("/dev/", StringComparison.Ordinal) || target.StartsWith("/proc/", StringComparison.Ordinal))
            {
                // A device or pipe is written in place; renaming a file over it would replace the device.
                using var device = new FileStream(target, FileMode.Open, FileAccess.Write);
                Write(device, meter, scene, seed, reloads, hostSection);
            }
            else
            {
                WriteWhole(target, stream => Write(stream, meter, scene, seed, reloads, hostSection));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"sugarworks: could not write the report to {target}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes a temporary file beside <paramref name="target"/> and renames it over it: a failure leaves no empty or half report.</summary>
    static void WriteWhole(string target, Action<Stream> write)
    {
        string full = Path.GetFullPath(target);
        string temp = Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileName(full)}.writing-{Environment.ProcessId}");
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            SettingsFileWriter.TryDelete(temp);
            throw;
        }
    }
}
