using System.Runtime.InteropServices;

namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>The C library's seconds-and-nanoseconds pair, as its clock calls read and take it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ClockReading
{
    public long Seconds;
    public long Nanoseconds;
}
