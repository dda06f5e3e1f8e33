namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// glFlush, which the window library does not wrap. Software OpenGL shades what was sent only when
/// the frame ends or is flushed; flushing once the scenery is sent lets its raster threads fill
/// the ground while the drawing thread goes on with the moving things. Without the entry point
/// (an unknown OpenGL library) nothing is flushed early and the frame is the same.
/// </summary>
public static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)GlEntryPoint.Find("glFlush");

    public static bool Available => flush != null;

    public static void Now()
    {
        if (flush != null) flush();
    }
}
