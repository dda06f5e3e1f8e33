namespace Sugarworks.Desktop.Rendering.Piles;

/// <summary>
/// How much of a money pile is drawn: its first few layers, however many coins lie on it, so an
/// uncollected pile never towers over the machines; a count over it tells the rest. Drawing
/// only: the coins, their count and their cells stay as the game laid them.
/// </summary>
public static class PileCap
{
    /// <summary>Layers of coins drawn at most.</summary>
    public const int MaxLayers = 5;
    /// <summary>The tag the game gives the object whose children are a money pile's coins.</summary>
    public const string MoneyTag = Sugarworks.Player.Player_.MoneyTag;

    public static bool Applies(Platform.Transform pile) => pile.SceneObject.CompareTag(MoneyTag);

    /// <summary>
    /// The copies of <paramref name="pile"/> to draw: all of them, unless it is a money pile taller than
    /// <see cref="MaxLayers"/>; then its first layers, a layer being the leading coins at the first coin's height.
    /// </summary>
    public static int Shown(Platform.Transform pile) => Shown(pile, out _);

    /// <inheritdoc cref="Shown(Platform.Transform)"/>
    /// <param name="perLayer">Coins in the first layer (0 when the pile is not capped).</param>
    public static int Shown(Platform.Transform pile, out int perLayer)
    {
        perLayer = 0;
        int n = pile.ChildCount;
        if (n == 0 || !Applies(pile)) return n;
        float firstHeight = pile.GetChild(0).LocalPosition.Y;
        perLayer = 1;
        while (perLayer < n && MathF.Abs(pile.GetChild(perLayer).LocalPosition.Y - firstHeight) < 1e-3f) perLayer++;
        long most = (long)perLayer * MaxLayers;
        return n <= most ? n : (int)most;
    }
}
