using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>The game's own pictures for screen images and sprite effects; the front end draws each.</summary>
public static class GameSprites
{
    public static readonly SpriteShape Coin = new(nameof(Coin));
    /// <summary>A hand pointing up, for a tap hint.</summary>
    public static readonly SpriteShape Hand = new(nameof(Hand));
    public static readonly SpriteShape Smiley = new(nameof(Smiley));
    public static readonly SpriteShape SadFace = new(nameof(SadFace));

    /// <summary>Every picture above, for the front end to check it can draw them all.</summary>
    public static IReadOnlyList<SpriteShape> All { get; } = new[] { Coin, Hand, Smiley, SadFace };
}
