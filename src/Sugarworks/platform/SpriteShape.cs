namespace Sugarworks.Platform;

/// <summary>
/// A procedural sprite the front end can draw an image with. The plain shapes are built in; the
/// game declares its own pictures as further shapes, and the front end draws each by the routine
/// it registers for that shape.
/// </summary>
public sealed class SpriteShape
{
    public SpriteShape(string name) => Name = name;

    public string Name { get; }

    public static readonly SpriteShape Rectangle = new(nameof(Rectangle));
    public static readonly SpriteShape RoundedRectangle = new(nameof(RoundedRectangle));
    public static readonly SpriteShape Circle = new(nameof(Circle));
    public static readonly SpriteShape Ring = new(nameof(Ring));
    /// <summary>An arrow pointing up.</summary>
    public static readonly SpriteShape Arrow = new(nameof(Arrow));

    public override string ToString() => Name;
}
