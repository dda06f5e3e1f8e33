using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// Crisp text: the shipped DejaVu Sans Bold rasterised at a few sizes (each draw picks the nearest larger
/// one, smoothed by bilinear filtering), Raylib's own font if it cannot be read. Each size
/// has a second atlas whose glyphs are grown by a round rim, so an outline is one extra pass
/// under the text instead of eight offset copies. Draws from spans without allocating: the
/// UTF-8 bytes go through a stack buffer.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    static readonly int[] AtlasSizes = GlyphBake.Sizes;
    const float SpacingPerPixel = 0.02f;

    /// <summary>Outline width as a share of the text's pixel size.</summary>
    public const float OutlineShare = GlyphBake.OutlineShare;

    /// <summary>The atlas uploaded at start; the others are uploaded the first time a size needs them.</summary>
    const int StartAtlas = GlyphBake.FirstSize;

    readonly Font[] fonts;
    readonly Font[] rims;
    /// <summary>Per atlas size: built, or fell back to the start atlas because building failed.</summary>
    readonly bool[] ready;
    readonly bool ownFonts;
    readonly GlyphBake bake;

    /// <param name="bake">The glyphs rasterised off the frame's thread, started before the window opened; the painter owns it.</param>
    public TextPainter(GlyphBake bake)
    {
        this.bake = bake;
        fonts = new Font[AtlasSizes.Length];
        rims = new Font[AtlasSizes.Length];
        ready = new bool[AtlasSizes.Length];
        ownFonts = this.bake.HasShippedFont && Build(StartAtlas);
        if (!ownFonts)
        {
            Console.Error.WriteLine("sugarworks: the game's font could not be read from the executable; using the built-in pixel font");
            fonts = rims = new[] { Raylib.GetFontDefault() };
            ready = new[] { true };
        }
        FontName = ownFonts ? "shipped" : "built-in";
    }

    /// <summary>
    /// Puts on the GPU every size whose glyphs are already rasterised, without waiting for the others:
    /// what the window does while the scene is still loading, so the first frame need not.
    /// </summary>
    public void UploadBaked()
    {
        if (!ownFonts) return;
        for (int i = 0; i < ready.Length; i++)
            if (!ready[i] && bake.IsWaiting(i)) Build(i);
    }

    /// <summary>How many atlases have been built so far (start-up builds one).</summary>
    public int AtlasesBuilt { get; private set; }

    /// <summary>Puts atlas <paramref name="index"/> on the GPU; on failure that size borrows the start atlas.</summary>
    bool Build(int index)
    {
        var baked = bake.Take(index);
        bool built = baked != null;
        if (built)
        {
            Upload(baked!, bake.Codepoints.Length, out fonts[index], out rims[index]);
            AtlasesBuilt++;
        }
        else if (index != StartAtlas)
        {
            fonts[index] = fonts[StartAtlas];
            rims[index] = rims[StartAtlas];
        }
        ready[index] = built || index != StartAtlas;
        return built;
    }

    /// <summary>The glyph atlas and its rim as two textures sharing one glyph table; the atlas image is freed.</summary>
    static void Upload(GlyphBake.Baked baked, int glyphCount, out Font font, out Font rim)
    {
        var atlas = baked.Atlas;
        font = new Font
        {
            BaseSize = baked.Size,
            GlyphCount = glyphCount,
            GlyphPadding = baked.Padding,
            Glyphs = baked.Glyphs,
            Recs = baked.Recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        rim = font;
        fixed (byte* p = baked.RimPixels)
            rim.Texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(rim.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The font in use: "shipped" (the game's own) or "built-in" (the window library's pixel font).</summary>
    public string FontName { get; }

    int AtlasFor(float size)
    {
        if (!ownFonts) return 0;
        int i = 0;
        while (i < AtlasSizes.Length - 1 && AtlasSizes[i] < size * 0.9f) i++;
        if (!ready[i]) Build(i);
        return i;
    }

    Font FontFor(float size) => fonts[AtlasFor(size)];

    /// <summary>Width and height of one line of text at a pixel size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty) return new Vector2(0, size);
        var font = FontFor(size);
        Span<byte> buffer = line.Length < 256 ? stackalloc byte[line.Length * 3 + 1] : new byte[line.Length * 3 + 1];
        fixed (byte* p = Encode(line, buffer))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, size * SpacingPerPixel);
    }

    /// <summary>
    /// Draws text (lines split at '\n') inside a box whose top-left is <paramref name="origin"/>,
    /// in the current Raylib transform (y down): each line aligned horizontally, the block centred
    /// vertically, with a rim of <paramref name="outlineColor"/> under it when asked.
    /// </summary>
    public void DrawBlock(ReadOnlySpan<char> text, Vector2 origin, Vector2 box, float size, Platform.TextAlignment alignment,
        Color color, bool outline, Color outlineColor)
    {
        float y = BlockTop(text, origin, box, size, out float lineHeight, out _);
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float x = LineLeft(line, origin, box, size, alignment, out _);
            DrawLine(line, new Vector2(x, y), size, color, outline, outlineColor);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineHeight;
        }
    }

    /// <summary>
    /// The rectangle the glyphs of <see cref="DrawBlock"/> fill with the same arguments: from the left
    /// of the leftmost line to the right of the rightmost, from the first line's top to the last's foot.
    /// </summary>
    public Raylib_cs.Rectangle BlockBounds(ReadOnlySpan<char> text, Vector2 origin, Vector2 box, float size, Platform.TextAlignment alignment)
    {
        float y = BlockTop(text, origin, box, size, out float lineHeight, out int lines);
        float left = float.MaxValue, right = float.MinValue;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float x = LineLeft(line, origin, box, size, alignment, out float width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        return new Raylib_cs.Rectangle(left, y, right - left, (lines - 1) * lineHeight + size);
    }

    // A block's lines are 1.1 sizes apart and centred as a whole in the box's height.
    static float BlockTop(ReadOnlySpan<char> text, Vector2 origin, Vector2 box, float size, out float lineHeight, out int lines)
    {
        lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        lineHeight = size * 1.1f;
        return origin.Y + (box.Y - lines * lineHeight) * 0.5f + (lineHeight - size) * 0.5f;
    }

    float LineLeft(ReadOnlySpan<char> line, Vector2 origin, Vector2 box, float size, Platform.TextAlignment alignment, out float width)
    {
        width = Measure(line, size).X;
        return alignment switch
        {
            Platform.TextAlignment.Left => origin.X,
            Platform.TextAlignment.Right => origin.X + box.X - width,
            _ => origin.X + (box.X - width) * 0.5f,
        };
    }

    /// <summary>One line with its top-left at a point, optionally with a rim of about <see cref="OutlineShare"/> of its size.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Color color, bool outline = false, Color outlineColor = default)
    {
        if (line.IsEmpty || color.A == 0) return;
        int atlas = AtlasFor(size);
        float spacing = size * SpacingPerPixel;
        Span<byte> buffer = line.Length < 256 ? stackalloc byte[line.Length * 3 + 1] : new byte[line.Length * 3 + 1];
        fixed (byte* p = Encode(line, buffer))
        {
            var s = (sbyte*)p;
            if (outline && outlineColor.A > 0)
            {
                if (ownFonts) Raylib.DrawTextEx(rims[atlas], s, topLeft, size, spacing, outlineColor);
                else
                {
                    // The built-in font has no rim atlas: four offset copies make do.
                    float d = MathF.Max(1, size * OutlineShare);
                    Raylib.DrawTextEx(fonts[atlas], s, topLeft + new Vector2(-d, 0), size, spacing, outlineColor);
                    Raylib.DrawTextEx(fonts[atlas], s, topLeft + new Vector2(d, 0), size, spacing, outlineColor);
                    Raylib.DrawTextEx(fonts[atlas], s, topLeft + new Vector2(0, -d), size, spacing, outlineColor);
                    Raylib.DrawTextEx(fonts[atlas], s, topLeft + new Vector2(0, d), size, spacing, outlineColor);
                }
            }
            Raylib.DrawTextEx(fonts[atlas], s, topLeft, size, spacing, color);
        }
    }

    static Span<byte> Encode(ReadOnlySpan<char> text, Span<byte> buffer)
    {
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer[..(n + 1)];
    }

    public void Dispose()
    {
        bake.Dispose();
        if (!ownFonts) return;
        var unloaded = new HashSet<uint>();
        for (int i = 0; i < fonts.Length; i++)
        {
            if (!ready[i] || !unloaded.Add(fonts[i].Texture.Id)) continue;
            Raylib.UnloadTexture(rims[i].Texture);
            Raylib.UnloadFont(fonts[i]);
        }
    }
}
