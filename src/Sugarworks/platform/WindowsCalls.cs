using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Sugarworks.Platform;

/// <summary>The Windows calls .NET does not offer: a rename that replaces its target and is on disk when it returns.</summary>
internal static partial class WindowsCalls
{
    const uint ReplaceExisting = 0x1, WriteThrough = 0x8;

    /// <summary>Moves <paramref name="from"/> over <paramref name="to"/>, flushed before returning; throws an <see cref="IOException"/> when refused.</summary>
    public static void ReplaceWritingThrough(string from, string to)
    {
        if (MoveFileEx(from, to, ReplaceExisting | WriteThrough)) return;
        int error = Marshal.GetLastPInvokeError();
        const int AccessDenied = 5;
        string why = new Win32Exception(error).Message;
        if (error == AccessDenied) throw new UnauthorizedAccessException(why);
        throw new IOException(why, error);
    }

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string existingFileName, string newFileName, uint flags);
}
