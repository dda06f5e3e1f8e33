using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Sugarworks.Desktop;

/// <summary>
/// Crisp text: DejaVu Sans Bold rasterised at a few sizes (each draw picks the nearest larger
/// one, smoothed by bilinear filtering), Raylib's own font when the file is missing. Draws from
/// spans without allocating: the UTF-8 bytes go through a stack buffer.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    public const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    static readonly int[] AtlasSizes = { 24, 48, 96 };
    // Printable ASCII, Latin-1, and the few symbols the game's texts use.
    const string ExtraCharacters = "—–…•←→↑↓✓✔×★☆♥€";
    const float SpacingPerPixel = 0.02f;

    readonly Font[] fonts;
    readonly bool ownFonts;

    public TextPainter()
    {
        string? path = FindFontFile();
        fonts = path != null ? LoadSizes(path) : Array.Empty<Font>();
        ownFonts = fonts.Length > 0;
        if (!ownFonts)
        {
            Console.Error.WriteLine("sugarworks: DejaVu Sans Bold not found (install fonts-dejavu-core); using the built-in pixel font");
            fonts = new[] { Raylib.GetFontDefault() };
        }
        FontPath = ownFonts ? path : null;
    }

    /// <summary>The font at every atlas size, or nothing when any size fails to load.</summary>
    static Font[] LoadSizes(string path)
    {
        var codepoints = Codepoints();
        var loaded = new Font[AtlasSizes.Length];
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            loaded[i] = Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(loaded[i].Texture, TextureFilter.Bilinear);
        }
        if (loaded.All(f => f.GlyphCount > 0 && f.Texture.Id != 0)) return loaded;
        foreach (var f in loaded) if (f.Texture.Id != 0) Raylib.UnloadFont(f);
        return Array.Empty<Font>();
    }

    /// <summary>The font file in use, or null with the built-in font.</summary>
    public string? FontPath { get; }

    static string? FindFontFile()
    {
        if (File.Exists(FontFile)) return FontFile;
        try
        {
            var start = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", "DejaVu Sans:bold" }) { RedirectStandardOutput = true, RedirectStandardError = true };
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

    Font FontFor(float size)
    {
        for (int i = 0; i < fonts.Length; i++)
            if (fonts[i].BaseSize >= size * 0.9f) return fonts[i];
        return fonts[^1];
    }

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
    /// vertically. An outline of the given width is drawn first when it is above zero.
    /// </summary>
    public void DrawBlock(ReadOnlySpan<char> text, Vector2 origin, Vector2 box, float size, Platform.TextAlignment alignment,
        Color color, float outline, Color outlineColor)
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

    /// <summary>One line with its top-left at a point, optionally outlined.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Color color, float outline = 0, Color outlineColor = default)
    {
        if (line.IsEmpty || color.A == 0) return;
        var font = FontFor(size);
        float spacing = size * SpacingPerPixel;
        Span<byte> buffer = line.Length < 256 ? stackalloc byte[line.Length * 3 + 1] : new byte[line.Length * 3 + 1];
        fixed (byte* p = Encode(line, buffer))
        {
            var s = (sbyte*)p;
            if (outline > 0 && outlineColor.A > 0)
            {
                // Eight copies around the text give an even rim at small widths.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                    Raylib.DrawTextEx(font, s, topLeft + d, size, spacing, outlineColor);
                }
            }
            Raylib.DrawTextEx(font, s, topLeft, size, spacing, color);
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
        if (ownFonts) foreach (var f in fonts) Raylib.UnloadFont(f);
    }
}
