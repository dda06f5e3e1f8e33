namespace Sugarworks.Platform;

/// <summary>A screen image: a procedural sprite in a colour, optionally cut by a fill amount, or drawn by a material.</summary>
public sealed class Image : UiElement
{
    public SpriteShape Sprite { get; set; } = SpriteShape.Rectangle;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Fraction shown, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Rotation of the sprite in degrees, counter-clockwise.</summary>
    public float Angle { get; set; }
    /// <summary>When set, the front end draws the rectangle with this material's shader (the progress bar).</summary>
    public Material? Material { get; set; }
}
