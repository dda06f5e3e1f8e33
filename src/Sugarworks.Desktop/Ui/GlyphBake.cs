using Raylib_cs;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// The CPU half of the text's atlases: reading the font the game ships (DejaVu Sans Bold, inside
/// the executable, so every platform draws the same letters), rasterising the glyphs at each size
/// and growing each size's rim. None of it needs the window, so it starts on worker threads before
/// the window opens and is done by the time the first text is drawn; <see cref="TextPainter"/> then
/// only uploads a size's two textures, the first time it needs that size.
/// </summary>
public sealed unsafe class GlyphBake : IDisposable
{
    /// <summary>The shipped font's name inside the executable.</summary>
    public const string FontResource = "Sugarworks.Fonts.DejaVuSans-Bold.ttf";
    /// <summary>Pixel sizes the glyphs are rasterised at; a draw picks the nearest larger one.</summary>
    public static readonly int[] Sizes = { 24, 48, 96 };
    /// <summary>Outline width as a share of the text's pixel size.</summary>
    public const float OutlineShare = 0.08f;
    // Printable ASCII, Latin-1, and the few symbols the game's texts use.
    const string ExtraCharacters = "—–…•←→↑↓✓✔×★☆♥€▶";

    /// <summary>One size, rasterised: the glyph table and atlas in the window library's memory, the rim's pixels beside it.</summary>
    public sealed class Baked
    {
        public required GlyphInfo* Glyphs { get; init; }
        public required Rectangle* Recs { get; init; }
        public required Image Atlas { get; init; }
        public required byte[] RimPixels { get; init; }
        public required int Size { get; init; }
        public required int Padding { get; init; }
        /// <summary>The atlas's gray-and-alpha pixels.</summary>
        public ReadOnlySpan<byte> AtlasPixels => new(Atlas.Data, Atlas.Width * Atlas.Height * 2);
    }

    readonly Task<byte[]?> bytes;
    readonly Task<Baked?>[] sizes;
    readonly bool[] taken;

    /// <summary>The size the window's first frame needs: baked first, the others beside it.</summary>
    public const int FirstSize = 1;

    /// <summary>Starts the work.</summary>
    public GlyphBake()
    {
        Codepoints = AllCodepoints();
        bytes = Task.Run(ReadShippedFont);
        sizes = new Task<Baked?>[Sizes.Length];
        taken = new bool[Sizes.Length];
        sizes[FirstSize] = BakeLater(FirstSize);
        for (int i = 0; i < Sizes.Length; i++) sizes[i] ??= BakeLater(i);
    }

    Task<Baked?> BakeLater(int index) => bytes.ContinueWith(b => b.Result == null ? null : Bake(b.Result, Sizes[index], Codepoints), TaskScheduler.Default);

    public int[] Codepoints { get; }

    /// <summary>Whether the shipped font could be read (else the built-in font is used); waits for the reading.</summary>
    public bool HasShippedFont => bytes.Result != null;

    /// <summary>Size <paramref name="index"/>, waiting for it if need be; null when it could not be made. Each size is handed out once.</summary>
    public Baked? Take(int index)
    {
        if (taken[index]) throw new InvalidOperationException($"glyph size {index} was already taken");
        taken[index] = true;
        return sizes[index].Result;
    }

    /// <summary>Whether size <paramref name="index"/> is done (made or failed) and not yet taken: taking it would not wait.</summary>
    public bool IsWaiting(int index) => !taken[index] && sizes[index].IsCompleted;

    static byte[]? ReadShippedFont()
    {
        using var stream = typeof(GlyphBake).Assembly.GetManifestResourceStream(FontResource);
        if (stream == null) return null;
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    static int[] AllCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var rune in ExtraCharacters.EnumerateRunes()) list.Add(rune.Value);
        return list.ToArray();
    }

    /// <summary>
    /// Rasterises the glyphs into an atlas with room around each glyph for the rim, and grows the
    /// rim's pixels beside it; both will share the glyph table, only the texture differs.
    /// </summary>
    static Baked? Bake(byte[] file, int size, int[] codepoints)
    {
        int radius = Math.Max(1, (int)MathF.Round(size * OutlineShare));
        int padding = radius + 1; // rims never reach a neighbour's rectangle
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            return null;
        }
        var rim = RimAtlas(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, radius);
        return new Baked { Glyphs = glyphs, Recs = recs, Atlas = atlas, RimPixels = rim, Size = size, Padding = padding };
    }

    /// <summary>
    /// The glyphs' coverage grown by a disc of the radius (a maximum over the disc), as white with
    /// that alpha. Rows of the disc are horizontal spans, so it is a max over short runs per row;
    /// rows are independent and spread over the cores.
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

    /// <summary>Frees the sizes nobody took, once their work is done.</summary>
    public void Dispose()
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            if (taken[i]) continue;
            taken[i] = true;
            if (sizes[i].Result is Baked b) Free(b, Codepoints.Length);
        }
    }

    /// <summary>Frees a size that will not be uploaded.</summary>
    public static void Free(Baked baked, int glyphCount)
    {
        Raylib.UnloadImage(baked.Atlas);
        Raylib.UnloadFontData(baked.Glyphs, glyphCount);
        if (baked.Recs != null) Raylib.MemFree(baked.Recs);
    }
}
