namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The depth comparison, which the window library does not wrap: drawing where a
/// shape lies behind what is already drawn (greater depth) is how a hidden figure's outline is
/// found. Without the entry points (an unknown OpenGL library) <see cref="Available"/> is false.
/// </summary>
public static unsafe class GlDepth
{
    const uint Greater = 0x0204, LessOrEqual = 0x0203;

    static readonly delegate* unmanaged<uint, void> depthFunc = (delegate* unmanaged<uint, void>)GlEntryPoint.Find("glDepthFunc");

    public static bool Available => depthFunc != null;

    /// <summary>From now on only what lies behind the depth already drawn passes.</summary>
    public static void BehindOnly() => depthFunc(Greater);

    /// <summary>Back to the window library's own depth test.</summary>
    public static void Normal() => depthFunc(LessOrEqual);
}
