using System.Collections.Concurrent;

namespace Sugarworks.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on <c>sugarworks.lock</c> in the folder, held
/// for the whole run. The kernel drops it when the process ends, however it ends, so a game that
/// was killed never blocks the next start. Taking the lock writes nothing to the lock file.
/// A lock that cannot be taken, for any reason, is never treated as free: the caller refuses to
/// start. While the game runs, <see cref="StillHeld"/> notices the lock file deleted under it
/// (on Windows the held file cannot be deleted) and takes a new one, or says the folder is lost.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sugarworks.lock";

    /// <summary>The locks this process holds, by their folder's full path, for the stores that write there.</summary>
    static readonly ConcurrentDictionary<string, DataFolderLock> Held = new(StringComparer.Ordinal);

    readonly string path;
    readonly string folderKey;
    byte[]? descriptorLink;
    byte[]? expectedTarget;
    readonly byte[] linkBuffer = new byte[4096];
    FileStream? handle;

    DataFolderLock(string folder, FileStream? handle, bool inUse, string? problem)
    {
        path = Path.Combine(folder, FileName);
        folderKey = Path.GetFullPath(folder);
        this.handle = handle;
        InUseByAnother = inUse;
        Problem = problem;
        if (handle == null) return;
        Held[folderKey] = this;
        Watch();
    }

    /// <summary>
    /// Notes what the system calls the held file now: on Linux /proc/self/fd/N names it, and once
    /// it is deleted the name ends in " (deleted)" (even if another file takes its place).
    /// </summary>
    void Watch()
    {
        descriptorLink = expectedTarget = null;
        if (!OperatingSystem.IsLinux() || handle == null) return;
        var link = PosixCalls.PathBytes($"/proc/self/fd/{handle.SafeFileHandle.DangerousGetHandle()}");
        int n = PosixCalls.ReadLink(link, linkBuffer);
        if (n <= 0 || n >= linkBuffer.Length) return;
        descriptorLink = link;
        expectedTarget = linkBuffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Another running game holds the folder: this one must not touch it.</summary>
    public bool InUseByAnother { get; }

    /// <summary>Why the lock could not be taken (or was lost), in words for the player; null while it is held.</summary>
    public string? Problem { get; private set; }

    public bool IsHeld => handle != null;

    /// <summary>The lock this process holds on <paramref name="folder"/>, if any.</summary>
    public static DataFolderLock? Of(string folder) => Held.GetValueOrDefault(Path.GetFullPath(folder));

    /// <summary>Tries to take the lock of <paramref name="folder"/> (which must exist); never throws.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
            return new DataFolderLock(folder, null, inUse: false, problem: $"'{FileName}' in it is a folder, not a file; remove it");
        var taken = TryTake(path, out bool inUse, out string? problem);
        return new DataFolderLock(folder, taken, inUse, problem);
    }

    static FileStream? TryTake(string path, out bool inUse, out string? problem)
    {
        inUse = false;
        problem = null;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix, a sharing lock elsewhere.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (UnauthorizedAccessException e) when (File.Exists(path))
        {
            // A lock file left read-only (or a link to one) locks as well opened for reading.
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1);
            }
            catch (IOException again) when (IsHeldElsewhere(again))
            {
                inUse = true;
                problem = again.Message;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            inUse = true;
            problem = e.Message;
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>
    /// True while this game still holds the folder. A lock file deleted under the game (or put back
    /// as another file) is taken anew when no one holds the new one; when another game does, the
    /// lock is lost for good and <see cref="Problem"/> says so. Cheap enough to call once a second.
    /// </summary>
    public bool StillHeld()
    {
        if (handle == null) return false;
        if (StillNamesOurFile()) return true;
        var again = TryTake(path, out bool inUse, out string? problem);
        if (again != null)
        {
            handle.Dispose();
            handle = again;
            Watch();
            return true;
        }
        handle.Dispose();
        handle = null;
        Held.TryRemove(new KeyValuePair<string, DataFolderLock>(folderKey, this));
        Problem = inUse
            ? "its lock file was deleted and another game took the folder"
            : $"its lock file was deleted and could not be made again ({problem})";
        return false;
    }

    bool StillNamesOurFile()
    {
        if (descriptorLink != null && expectedTarget != null)
        {
            int n = PosixCalls.ReadLink(descriptorLink, linkBuffer);
            return n == expectedTarget.Length && linkBuffer.AsSpan(0, n).SequenceEqual(expectedTarget);
        }
        // Elsewhere on Unix a deleted file is told by its name being gone; Windows never lets it go.
        return OperatingSystem.IsWindows() || File.Exists(path);
    }

    /// <summary>The lock is taken: "would block" from flock (EAGAIN on Linux and macOS), a sharing violation on Windows.</summary>
    static bool IsHeldElsewhere(IOException e)
    {
        const int LinuxWouldBlock = 11, MacWouldBlock = 35, SharingViolation = 32;
        int code = e.HResult & 0xFFFF;
        return code is LinuxWouldBlock or MacWouldBlock or SharingViolation;
    }

    public void Dispose()
    {
        Held.TryRemove(new KeyValuePair<string, DataFolderLock>(folderKey, this));
        handle?.Dispose();
        handle = null;
    }
}
