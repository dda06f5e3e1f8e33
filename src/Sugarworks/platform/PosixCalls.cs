using System.Runtime.InteropServices;
using System.Text;

namespace Sugarworks.Platform;

/// <summary>
/// The few system calls .NET does not offer on Linux and macOS: flushing a folder, so a rename in
/// it survives a power loss, and reading what an open descriptor names, so a lock file deleted
/// under a running game is noticed. Callers ask <see cref="IsPosix"/> first; paths are passed as
/// UTF-8 made once, so steady use allocates nothing.
/// </summary>
internal static partial class PosixCalls
{
    public static bool IsPosix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>A path as the system takes it: UTF-8 ended by a zero byte.</summary>
    public static byte[] PathBytes(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>Flushes a folder's entries to disk; false (with the system's error) when it could not.</summary>
    public static bool FlushFolder(byte[] folder, out int error)
    {
        error = 0;
        int fd = Open(folder, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            return false;
        }
        bool ok = Fsync(fd) == 0;
        if (!ok) error = Marshal.GetLastPInvokeError();
        _ = Close(fd);
        return ok;
    }

    /// <summary>What the link at <paramref name="link"/> names, into <paramref name="buffer"/>; its length, or -1.</summary>
    public static int ReadLink(byte[] link, byte[] buffer) => (int)ReadLink(link, buffer, buffer.Length);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte[] path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "readlink", SetLastError = true)]
    private static partial nint ReadLink(byte[] path, byte[] buffer, nint size);
}
