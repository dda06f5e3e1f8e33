using System.Runtime.InteropServices;

namespace Sugarworks.Desktop;

/// <summary>glibc's allocator settings that software OpenGL is sensitive to.</summary>
public static partial class NativeMemory
{
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>
    /// Keeps freed memory in the process: otherwise glibc hands pages back and takes them again
    /// every frame, and llvmpipe's drawing thread spends a third of its time in page faults.
    /// Call before the window opens.
    /// </summary>
    public static void KeepFreedMemory()
    {
        try { Mallopt(TrimThreshold, 1 << 30); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
