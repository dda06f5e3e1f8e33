namespace Sugarworks.Platform;

/// <summary>
/// The procedural textures the front end paints at start, for <see cref="Material.Texture"/>.
/// All repeat, so a material's "_MainTex_ST" tiles and scrolls them.
/// </summary>
public static class TextureNames
{
    /// <summary>Light and dark bands across V: a conveyor belt scrolling along V.</summary>
    public const string Stripes = "Stripes";
    public const string Checker = "Checker";
    /// <summary>White polka dots on a slightly darker ground: wrappers, awnings.</summary>
    public const string Dots = "Dots";
    /// <summary>Wooden planks running along U.</summary>
    public const string Planks = "Planks";
    /// <summary>Soft speckles for grass, soil and gravel.</summary>
    public const string Noise = "Noise";
}
