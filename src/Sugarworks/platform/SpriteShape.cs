namespace Sugarworks.Platform;

/// <summary>The procedural sprites the front end can draw an image with.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Arrow,
    Coin,
    Hand,
    Smiley,
    SadFace,
}
