using Raylib_cs;
using TextureNames = Sugarworks.Platform.TextureNames;

namespace Sugarworks.Desktop.Rendering;

/// <summary>The procedural textures on the GPU, by name; built once after the window opens.</summary>
public sealed unsafe class TextureLibrary : IDisposable
{
    readonly Dictionary<string, Texture2D> named = new(StringComparer.Ordinal);

    public TextureLibrary()
    {
        White = Upload(new byte[] { 255, 255, 255, 255 }, 1, mipmaps: false);
        // With their smaller levels, though the rasteriser then works out a level for every pixel it
        // reads (a twentieth of a frame): without them a small or zoomed-out window shimmers with
        // the ground's noise and the stretched checker.
        Blob = Upload(TexturePainter.PaintBlob(), TexturePainter.Size, mipmaps: true);
        foreach (var name in new[] { TextureNames.Stripes, TextureNames.Checker, TextureNames.Dots, TextureNames.Planks, TextureNames.Noise })
            named[name] = Upload(TexturePainter.Paint(name)!, TexturePainter.Size, mipmaps: true, nearest: name == TextureNames.Noise);
    }

    public Texture2D White { get; }
    /// <summary>A soft white disc fading to transparent: blob shadows and round particles.</summary>
    public Texture2D Blob { get; }

    /// <summary>The texture a material names, white for none or an unknown name; a conveyor without one gets stripes.</summary>
    public Texture2D For(Platform.Material material)
    {
        var name = material.Texture;
        if (name == null && material.Shader == "Conveyor") name = TextureNames.Stripes;
        return name != null && named.TryGetValue(name, out var t) ? t : White;
    }

    /// <summary>
    /// A square RGBA picture on the GPU, repeating, filtered; with mipmaps, its levels are built here first.
    /// A <paramref name="nearest"/> texture reads one texel from the nearest mip level: the ground's
    /// noise covers most of the screen, and on a software rasteriser one read instead of four is a
    /// sixth of the frame's pixel work, with no look to lose on noise.
    /// </summary>
    static Texture2D Upload(byte[] rgba, int size, bool mipmaps, bool nearest = false) => Upload(rgba, size, size, mipmaps, nearest);

    /// <summary>An RGBA picture on the GPU, tiling, smoothed (or <paramref name="nearest"/>), with its smaller levels built here when asked.</summary>
    internal static Texture2D Upload(byte[] rgba, int width, int height, bool mipmaps, bool nearest = false)
    {
        int levels = 1;
        var data = mipmaps ? TexturePainter.WithMipmaps(rgba, width, height, out levels) : rgba;
        Texture2D texture;
        fixed (byte* p = data)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Bilinear within the nearest mip level: trilinear costs twice the texel reads on a software rasteriser.
        Raylib.SetTextureFilter(texture, mipmaps && nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Blob);
        foreach (var t in named.Values) Raylib.UnloadTexture(t);
        named.Clear();
    }
}
