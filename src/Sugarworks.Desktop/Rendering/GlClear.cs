using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// glClear of the depth alone, which the window library does not offer (it clears colour and depth
/// together). Where the ground fills the picture every colour is written anyway, and on a software
/// rasteriser a clear is a fill of every pixel. Depth and stencil go together: a window's depth
/// buffer carries the stencil, and clearing one without the other is a slower, masked fill.
/// </summary>
public static unsafe class GlClear
{
    const uint DepthBit = 0x0100, StencilBit = 0x0400;

    static readonly delegate* unmanaged<uint, void> clear = (delegate* unmanaged<uint, void>)GlEntryPoint.Find("glClear");

    /// <summary>Clears depth (and stencil) of the picture being drawn into; false, clearing nothing, without the entry point.</summary>
    public static bool DepthOnly()
    {
        if (clear == null) return false;
        Rlgl.DrawRenderBatchActive();
        clear(DepthBit | StencilBit);
        return true;
    }
}
