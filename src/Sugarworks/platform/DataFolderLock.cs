namespace Sugarworks.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on <c>sugarworks.lock</c> in the folder, held
/// for the whole run. The kernel drops it when the process ends, however it ends, so a game that
/// was killed never blocks the next start. Taking the lock writes nothing to the lock file.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sugarworks.lock";

    readonly FileStream? handle;

    DataFolderLock(FileStream? handle, bool inUse, string? problem)
    {
        this.handle = handle;
        InUseByAnother = inUse;
        Problem = problem;
    }

    /// <summary>Another running game holds the folder: this one must not touch it.</summary>
    public bool InUseByAnother { get; }

    /// <summary>The lock could not be taken for another reason (a read-only folder); the game runs unlocked.</summary>
    public string? Problem { get; }

    public bool IsHeld => handle != null;

    /// <summary>Tries to take the lock of <paramref name="folder"/> (which must exist); never throws.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix, a sharing lock elsewhere.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new DataFolderLock(stream, inUse: false, problem: null);
        }
        catch (UnauthorizedAccessException e)
        {
            // Nothing can be written here, so a second game could not damage the saves either.
            return new DataFolderLock(null, inUse: false, problem: e.Message);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new DataFolderLock(null, inUse: true, problem: e.Message);
        }
        catch (IOException e)
        {
            // A read-only disk, or one without locks: no other game is known to be there.
            return new DataFolderLock(null, inUse: false, problem: e.Message);
        }
    }

    /// <summary>The lock is taken: "would block" from flock (EAGAIN on Linux and macOS), a sharing violation on Windows.</summary>
    static bool IsHeldElsewhere(IOException e)
    {
        const int LinuxWouldBlock = 11, MacWouldBlock = 35, SharingViolation = 32;
        int code = e.HResult & 0xFFFF;
        return code is LinuxWouldBlock or MacWouldBlock or SharingViolation;
    }

    public void Dispose() => handle?.Dispose();
}
