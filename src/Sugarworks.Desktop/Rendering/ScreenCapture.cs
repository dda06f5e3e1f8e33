using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>Writes what the window shows to a PNG (--screenshot).</summary>
public static class ScreenCapture
{
    /// <summary>Writes the frame to a temporary file beside <paramref name="path"/>, then renames it: a failure leaves no empty picture. Null, or why not.</summary>
    public static string? Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        string temp = OutputTarget.TempPathFor(full);
        try
        {
            string? problem = "the image writer refused it";
            if (Raylib.ExportImage(image, temp) && OutputTarget.TryPlace(temp, full, out problem)) return null;
            OutputTarget.TryDelete(temp);
            return problem ?? "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OutputTarget.TryDelete(temp);
            return e.Message;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
