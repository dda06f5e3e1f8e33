using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>From the scene's float colours to Raylib's bytes.</summary>
public static class ColorConvert
{
    public static Color ToRaylib(Platform.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Color ToRaylib(Platform.Color c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    /// <summary>A 0…1 channel as a byte, rounded and clamped.</summary>
    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(alpha * 255), 0, 255));

    /// <summary>Towards white by a fraction (hover feedback, highlights).</summary>
    public static Color Lighten(Color c, float by) => new(
        (byte)(c.R + (255 - c.R) * by), (byte)(c.G + (255 - c.G) * by), (byte)(c.B + (255 - c.B) * by), c.A);

    /// <summary>Towards black by a fraction (press feedback, rims).</summary>
    public static Color Darken(Color c, float by) => new((byte)(c.R * (1 - by)), (byte)(c.G * (1 - by)), (byte)(c.B * (1 - by)), c.A);
}
