using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The off-screen picture the 3D pass draws into when the quality step asks for a smaller render
/// scale, the edge filter, or no multisampling in a multisampled window; it is then stretched over
/// the window (through the edge filter when asked) before the screen's text and UI, which stay sharp.
/// </summary>
public sealed class WorldTarget : IDisposable
{
    readonly Shader edgeFilter;
    RenderTexture2D target;
    int width, height;
    TextureFilter? filterSet;

    public WorldTarget()
    {
        edgeFilter = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeFilterFragment);
        FilterValid = Raylib.IsShaderValid(edgeFilter) && edgeFilter.Id != Rlgl.GetShaderIdDefault();
    }

    public bool FilterValid { get; }
    public int Width => width;
    public int Height => height;

    /// <summary>Starts drawing into the picture, made (again) at <paramref name="scale"/> of the window when its size changed.</summary>
    public void Begin(Vector2 screen, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(screen.X * scale)), h = Math.Max(1, (int)MathF.Round(screen.Y * scale));
        if (w != width || h != height)
        {
            if (width > 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            width = w;
            height = h;
            filterSet = null;
        }
        // At full size each texel lands on one pixel: reading it by point gives the same picture as
        // bilinear at a fraction of the cost per pixel. A smaller picture is smoothed as it is stretched.
        var filter = w == (int)MathF.Round(screen.X) && h == (int)MathF.Round(screen.Y) ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != filterSet)
        {
            Raylib.SetTextureFilter(target.Texture, filter);
            filterSet = filter;
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the picture and lays it over the whole window, through the edge filter when <paramref name="filter"/>.</summary>
    public void End(Vector2 screen, bool filter)
    {
        Raylib.EndTextureMode();
        bool useFilter = filter && FilterValid;
        if (useFilter) Raylib.BeginShaderMode(edgeFilter);
        // The picture covers the play area whole: written, not blended with what is under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures come out upside down: the source rectangle's negative height turns them over.
        var source = new Rectangle(0, 0, width, -height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0, Color.White);
        if (useFilter) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (width > 0) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(edgeFilter);
    }
}
