using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The sky: a screen-filling gradient drawn at the far plane after the opaque meshes, so only
/// pixels nothing covered are shaded (the ground hides most of it from the game's camera).
/// </summary>
public static class SkyPainter
{
    const float FarDepth = 0.99999f; // just inside the far clip plane, in normalised device depth

    public static void Draw(Color top, Color horizon, in ViewProjection view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1, 1, FarDepth);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1, -1, FarDepth);
        Rlgl.Vertex3f(1, -1, FarDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1, 1, FarDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Transpose(view.View));
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Transpose(view.Projection));
    }
}
