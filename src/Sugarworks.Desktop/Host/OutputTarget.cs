namespace Sugarworks.Desktop.Host;

/// <summary>
/// A file the game writes when it stops (the report, the screenshot): checked at start, so a run
/// that could not keep its result never begins, and written whole or not at all.
/// </summary>
public static class OutputTarget
{
    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can. "-" (standard output) always can.</summary>
    public static string? Problem(string path)
    {
        if (path == "-") return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path: {e.Message}";
        }
        if (Directory.Exists(full)) return $"'{path}' is a folder, not a file";
        if (IsSpecialFile(full)) return CanOpen(full) ? null : $"'{path}' cannot be opened for writing";
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"the folder of '{path}' does not exist";
        return FolderWritable(folder) ? null : $"the folder of '{path}' is not writable";
    }

    /// <summary>A hidden name beside <paramref name="full"/> with the same extension (image writers pick the format by it).</summary>
    public static string TempPathFor(string full) =>
        Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileNameWithoutExtension(full)}.writing-{Environment.ProcessId}{Path.GetExtension(full)}");

    /// <summary>Moves a finished temporary file into place; false, with the reason, when it cannot (the temporary file is removed).</summary>
    public static bool TryPlace(string temp, string full, out string? problem)
    {
        problem = null;
        try
        {
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            TryDelete(temp);
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A device or a pipe (/dev/stdout, /dev/null, /proc/self/fd/1): written in place, never replaced
    /// by a renamed file. Told by where it lives, since .NET does not say what kind of file a path is.
    /// </summary>
    static bool IsSpecialFile(string full) =>
        full.StartsWith("/dev/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal);

    static bool CanOpen(string full)
    {
        try
        {
            using var _ = new FileStream(full, FileMode.Open, FileAccess.Write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static bool FolderWritable(string folder)
    {
        string probe = Path.Combine(folder, $".sugarworks-probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            TryDelete(probe);
        }
    }
}
