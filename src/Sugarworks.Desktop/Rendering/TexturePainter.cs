using Sugarworks.Platform;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Paints the procedural textures as RGBA bytes (no file is loaded). Greys near white, so a
/// material's colour tints them; all tile seamlessly.
/// </summary>
public static class TexturePainter
{
    public const int Size = 64;

    /// <summary>The texture of that name, or null when the name is unknown.</summary>
    public static byte[]? Paint(string name) => name switch
    {
        TextureNames.Stripes => Fill((x, y) => (y / 8 % 2 == 0) ? 255 : 170),
        TextureNames.Checker => Fill((x, y) => ((x / 16 + y / 16) % 2 == 0) ? 255 : 200),
        TextureNames.Dots => Fill(Dot),
        TextureNames.Planks => Fill(Plank),
        TextureNames.Noise => Fill((x, y) => 215 + Hash(x, y) % 41),
        _ => null,
    };

    /// <summary>A round soft shadow: white, with alpha falling from the centre to nothing at the rim.</summary>
    public static byte[] PaintBlob()
    {
        var data = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float dx = (x + 0.5f) / Size * 2 - 1, dy = (y + 0.5f) / Size * 2 - 1;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(1 - d, 0, 1);
            a = a * a * (3 - 2 * a);
            int i = (y * Size + x) * 4;
            data[i] = data[i + 1] = data[i + 2] = 255;
            data[i + 3] = (byte)(a * 255);
        }
        return data;
    }

    /// <summary>
    /// A square RGBA picture followed by its smaller levels down to one pixel, each pixel the mean of
    /// the four below it, laid one after another as a mipmapped upload takes them. Done here because
    /// the driver's own mipmap builder on a software rasteriser first compiles a shader for it, a
    /// tenth of a second before the first frame (or in play, for a texture made then).
    /// </summary>
    public static byte[] WithMipmaps(byte[] rgba, int size, out int levels) => WithMipmaps(rgba, size, size, out levels);

    /// <summary>The same for a picture of any sides: each level halves both, down to one, until both are one.</summary>
    public static byte[] WithMipmaps(byte[] rgba, int width, int height, out int levels)
    {
        levels = 1;
        int total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            levels++;
            total += w * h * 4;
        }
        var chain = new byte[total];
        rgba.AsSpan(0, width * height * 4).CopyTo(chain);
        int from = 0, to = width * height * 4;
        for (int pw = width, ph = height; pw > 1 || ph > 1;)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            for (int c = 0; c < 4; c++)
            {
                // The two-by-two below, or the one or two there are along a side already one pixel thin.
                int x0 = Math.Min(x * 2, pw - 1), x1 = Math.Min(x * 2 + 1, pw - 1);
                int y0 = Math.Min(y * 2, ph - 1), y1 = Math.Min(y * 2 + 1, ph - 1);
                int sum = chain[from + (y0 * pw + x0) * 4 + c] + chain[from + (y0 * pw + x1) * 4 + c]
                    + chain[from + (y1 * pw + x0) * 4 + c] + chain[from + (y1 * pw + x1) * 4 + c];
                chain[to + (y * w + x) * 4 + c] = (byte)((sum + 2) / 4);
            }
            from = to;
            to += w * h * 4;
            (pw, ph) = (w, h);
        }
        return chain;
    }

    static byte[] Fill(Func<int, int, int> grey)
    {
        var data = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            byte g = (byte)Math.Clamp(grey(x, y), 0, 255);
            int i = (y * Size + x) * 4;
            data[i] = data[i + 1] = data[i + 2] = g;
            data[i + 3] = 255;
        }
        return data;
    }

    static int Dot(int x, int y)
    {
        // Two dots per 32-pixel cell, offset by half a cell on alternate rows.
        int cx = x % 32, cy = y % 32;
        float d1 = Dist(cx, cy, 8, 8), d2 = Dist(cx, cy, 24, 24);
        return MathF.Min(d1, d2) < 5.5f ? 255 : 205;
    }

    static float Dist(int x, int y, int cx, int cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    static int Plank(int x, int y)
    {
        int plank = y / 16;
        if (y % 16 == 0) return 150;                       // gap between planks
        if ((x + plank * 23) % 64 == 0) return 165;        // plank ends, staggered
        int grain = (int)(12 * MathF.Sin((x + plank * 7) * 0.35f + (y % 16) * 0.9f));
        return 220 + grain + Hash(x, y) % 9;
    }

    static int Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            return (int)((h ^ (h >> 16)) & 0x7fffffff);
        }
    }
}
