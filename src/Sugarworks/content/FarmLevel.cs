using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// One farm of the list the player works through: its name and season look, and the scene values
/// that make it a new place. The rules stay the farm's own; a product's price never changes
/// (its kind and flavour decide it), only which flavours come in, what things cost and how
/// many customers walk in.
/// </summary>
public sealed class FarmLevel
{
    public required string Name { get; init; }
    public required string Season { get; init; }
    public required Color Grass { get; init; }
    public required Color GrassDark { get; init; }
    public required Color Fence { get; init; }
    public required Color FenceCap { get; init; }
    public required Color Sky { get; init; }
    /// <summary>Multiplies every building and upgrade price past the opening (the first machine and the first tree keep theirs, so the start money buys them).</summary>
    public required float PriceScale { get; init; }
    /// <summary>What the three trucks in play bring, dock by dock.</summary>
    public required IngredientType[] TruckFlavours { get; init; }
    /// <summary>What the three groves bear: the strawberry, orange and blueberry trees' places.</summary>
    public required IngredientType[] TreeFlavours { get; init; }
    /// <summary>Customers a minute with one shelf open, and added per shelf.</summary>
    public required int ClientsPerMinuteBase { get; init; }
    public required int ClientsPerMinutePerShelf { get; init; }
}
