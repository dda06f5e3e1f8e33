using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// On Windows the game is a window program, so Explorer opens no console beside it. Started from a
/// terminal, it borrows that terminal's console for what it prints (--help, --version, errors,
/// --report -); output sent to a file or a pipe goes there as given. One executable serves both,
/// rather than a console twin that would ship the whole game a second time.
/// </summary>
[SupportedOSPlatform("windows")]
public static partial class WindowsConsole
{
    const int ParentProcess = -1;
    const int StandardOutput = -11, StandardError = -12;
    const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareReadWrite = 3, OpenExisting = 3;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFile(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);

    /// <summary>Call first, before anything writes: the console streams are made at their first use.</summary>
    public static void UseParentConsole()
    {
        bool noOutput = Missing(StandardOutput), noErrors = Missing(StandardError);
        if (!noOutput && !noErrors) return; // both sent somewhere already
        if (!AttachConsole(ParentProcess)) return; // started from Explorer: nobody would read it
        IntPtr console = CreateFile("CONOUT$", GenericRead | GenericWrite, ShareReadWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (console == IntPtr.Zero || console == new IntPtr(-1)) return;
        // Failing to set one only loses that stream's lines, as before: nothing to undo.
        if (noOutput) _ = SetStdHandle(StandardOutput, console);
        if (noErrors) _ = SetStdHandle(StandardError, console);
    }

    static bool Missing(int which)
    {
        var handle = GetStdHandle(which);
        return handle == IntPtr.Zero || handle == new IntPtr(-1);
    }
}
