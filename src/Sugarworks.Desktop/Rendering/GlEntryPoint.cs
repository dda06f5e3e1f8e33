using System.Runtime.InteropServices;

namespace Sugarworks.Desktop.Rendering;

/// <summary>OpenGL calls the window library does not wrap, found by name in the system's OpenGL library.</summary>
internal static class GlEntryPoint
{
    /// <summary>The call's address, or zero without the library or the call in it (an unknown OpenGL library).</summary>
    public static IntPtr Find(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address) ? address : IntPtr.Zero;
    }
}
