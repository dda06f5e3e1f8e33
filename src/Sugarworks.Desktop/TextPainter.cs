using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Sugarworks.Desktop;

/// <summary>
/// Crisp text: DejaVu Sans Bold rasterised at a few sizes (each draw picks the nearest larger
/// one, smoothed by bilinear filtering), Raylib's own font when the file is missing. Each size
/// has a second atlas whose glyphs are grown by a round rim, so an outline is one extra pass
/// under the text instead of eight offset copies. Draws from spans without allocating: the
/// UTF-8 bytes go through a stack buffer.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    public const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    static readonly int[] AtlasSizes = { 24, 48, 96 };
    // Printable ASCII, Latin-1, and the few symbols the game's texts use.
    const string ExtraCharacters = "—–…•←→↑↓✓✔×★☆♥€";
    const float SpacingPerPixel = 0.02f;

    /// <summary>Outline width as a share of the text's pixel size.</summary>
    public const float OutlineShare = 0.08f;

    /// <summary>The atlas built at start; the others are built the first time a size needs them.</summary>
    const int StartAtlas = 1;

    readonly Font[] fonts;
    readonly Font[] rims;
    /// <summary>Per atlas size: built, or fell back to the start atlas because building failed.</summary>
    readonly bool[] ready;
    readonly bool ownFonts;
    readonly byte[]? fontFile;
    readonly int[] codepoints = Codepoints();

    public TextPainter()
    {
        string? path = FindFontFile();
        fonts = new Font[AtlasSizes.Length];
        rims = new Font[AtlasSizes.Length];
        ready = new bool[AtlasSizes.Length];
        if (path != null)
        {
            try { fontFile = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { fontFile = null; }
        }
        ownFonts = fontFile != null && Build(StartAtlas);
        if (!ownFonts)
        {
            Console.Error.WriteLine("sugarworks: DejaVu Sans Bold not found (install fonts-dejavu-core); using the built-in pixel font");
            fonts = rims = new[] { Raylib.GetFontDefault() };
            ready = new[] { true };
        }
        FontPath = ownFonts ? path : null;
    }

    /// <summary>How many atlases have been built so far (start-up builds one).</summary>
    public int AtlasesBuilt { get; private set; }

    /// <summary>Builds atlas <paramref name="index"/>; on failure that size borrows the start atlas.</summary>
    bool Build(int index)
    {
        int size = AtlasSizes[index];
        int radius = Math.Max(1, (int)MathF.Round(size * OutlineShare));
        bool built = TryLoad(fontFile!, size, codepoints, radius, out var font, out var rim);
        if (built)
        {
            fonts[index] = font;
            rims[index] = rim;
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

    /// <summary>
    /// Rasterises the glyphs into an atlas with room around each glyph for the rim, and builds the
    /// rim atlas beside it; both share the glyph table, only the texture differs.
    /// </summary>
    static bool TryLoad(byte[] file, int size, int[] codepoints, int rimRadius, out Font font, out Font rim)
    {
        font = rim = default;
        int padding = rimRadius + 1; // rims never reach a neighbour's rectangle
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            return false;
        }
        font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        var rimPixels = RimAtlas(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, rimRadius);
        rim = font;
        fixed (byte* p = rimPixels)
            rim.Texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(rim.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>
    /// The glyphs' coverage grown by a disc of the radius (a maximum over the disc), as white with
    /// that alpha. Rows of the disc are horizontal spans, so it is a max over short runs per row;
    /// rows are independent and spread over the cores, since start-up waits for this.
    /// </summary>
    public static byte[] RimAtlas(ReadOnlySpan<byte> grayAlpha, int width, int height, int radius)
    {
        var alpha = new byte[width * height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = grayAlpha[i * 2 + 1];
        // spans[w][y * width + x]: the maximum over x − w .. x + w of row y.
        var spans = new byte[radius + 1][];
        spans[0] = alpha;
        for (int w = 1; w <= radius; w++)
        {
            var previous = spans[w - 1];
            var grown = new byte[alpha.Length];
            int half = w;
            Parallel.For(0, height, y => WidenRow(alpha, previous, grown, y * width, width, half));
            spans[w] = grown;
        }
        var result = new byte[width * height * 2];
        Parallel.For(0, height, y => DiscRow(spans, result, y, width, height, radius));
        return result;
    }

    /// <summary>One row of the next span width: the previous width's maximum and the two new ends.</summary>
    static void WidenRow(byte[] alpha, byte[] previous, byte[] grown, int row, int width, int half)
    {
        for (int x = 0; x < width; x++)
        {
            byte m = previous[row + x];
            if (x >= half && alpha[row + x - half] > m) m = alpha[row + x - half];
            if (x + half < width && alpha[row + x + half] > m) m = alpha[row + x + half];
            grown[row + x] = m;
        }
    }

    /// <summary>One row of the result: the maximum over the disc's rows, each as wide as the disc is there.</summary>
    static void DiscRow(byte[][] spans, byte[] result, int y, int width, int height, int radius)
    {
        for (int x = 0; x < width; x++)
        {
            byte m = 0;
            for (int dy = -radius; dy <= radius; dy++)
            {
                int yy = y + dy;
                if (yy < 0 || yy >= height) continue;
                byte v = spans[(int)MathF.Sqrt(radius * radius - dy * dy)][yy * width + x];
                if (v > m) m = v;
            }
            int i = (y * width + x) * 2;
            result[i] = 255;
            result[i + 1] = m;
        }
    }

    /// <summary>The font file in use, or null with the built-in font.</summary>
    public string? FontPath { get; }

    static string? FindFontFile()
    {
        if (File.Exists(FontFile)) return FontFile;
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:bold"]) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(start);
            if (p == null) return null;
            string found = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return found.Length > 0 && File.Exists(found) && found.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) ? found : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var rune in ExtraCharacters.EnumerateRunes()) list.Add(rune.Value);
        return list.ToArray();
    }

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
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float lineHeight = size * 1.1f;
        float y = origin.Y + (box.Y - lines * lineHeight) * 0.5f + (lineHeight - size) * 0.5f;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float width = Measure(line, size).X;
            float x = alignment switch
            {
                Platform.TextAlignment.Left => origin.X,
                Platform.TextAlignment.Right => origin.X + box.X - width,
                _ => origin.X + (box.X - width) * 0.5f,
            };
            DrawLine(line, new Vector2(x, y), size, color, outline, outlineColor);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineHeight;
        }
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
