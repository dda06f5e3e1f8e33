using Sugarworks.Game;
using Sugarworks.Platform;
using static Sugarworks.Goods.IngredientType;

namespace Sugarworks.Content;

/// <summary>
/// The farms in play order. Each next one brings richer flavours, so its candies sell for more,
/// and asks more for everything it has to buy, so it takes about as long as the first. Past the
/// last the list repeats from <see cref="MinLevelRepeat"/> (the first farm is the one place with
/// the tutorial's cheap opening prices, so it is not repeated).
/// </summary>
public static class FarmLevels
{
    public const bool RepeatLevels = true;
    public const int MinLevelRepeat = 1;

    public static readonly FarmLevel[] Templates =
    {
        new()
        {
            Name = "Meadow Farm", Season = "spring",
            Grass = FarmPalette.Grass, GrassDark = FarmPalette.GrassDark, Fence = FarmPalette.Fence, FenceCap = FarmPalette.FenceCap,
            Sky = Color.FromHex("#9ED8F5"), PriceScale = 1f,
            TruckFlavours = new[] { Honey, Lemon, Gold }, TreeFlavours = new[] { Strawberry, Orange, Blueberry },
            ClientsPerMinuteBase = FarmScene.ClientsPerMinuteBase, ClientsPerMinutePerShelf = FarmScene.ClientsPerMinutePerShelf,
        },
        new()
        {
            Name = "Sunflower Farm", Season = "summer",
            Grass = Color.FromHex("#A9C94A"), GrassDark = Color.FromHex("#8DAF36"), Fence = Color.FromHex("#FFF6DA"), FenceCap = Color.FromHex("#FFB020"),
            Sky = Color.FromHex("#7CC8FF"), PriceScale = 1.25f,
            TruckFlavours = new[] { Lemon, Blueberry, Gold }, TreeFlavours = new[] { Orange, Honey, Blueberry },
            ClientsPerMinuteBase = FarmScene.ClientsPerMinuteBase, ClientsPerMinutePerShelf = FarmScene.ClientsPerMinutePerShelf,
        },
        new()
        {
            Name = "Maple Farm", Season = "autumn",
            Grass = Color.FromHex("#C2A24E"), GrassDark = Color.FromHex("#A5793A"), Fence = Color.FromHex("#F2E2C8"), FenceCap = Color.FromHex("#D9532B"),
            Sky = Color.FromHex("#F2C7A0"), PriceScale = 1.4f,
            TruckFlavours = new[] { Blueberry, Gold, Gold }, TreeFlavours = new[] { Honey, Lemon, Blueberry },
            ClientsPerMinuteBase = FarmScene.ClientsPerMinuteBase + 1, ClientsPerMinutePerShelf = FarmScene.ClientsPerMinutePerShelf,
        },
        new()
        {
            Name = "Snowdrop Farm", Season = "winter",
            Grass = Color.FromHex("#E8F0F4"), GrassDark = Color.FromHex("#CBD9E2"), Fence = Color.FromHex("#8A5A33"), FenceCap = Color.FromHex("#3C7DD9"),
            Sky = Color.FromHex("#C9DCEB"), PriceScale = 1.5f,
            TruckFlavours = new[] { Gold, Gold, Gold }, TreeFlavours = new[] { Lemon, Blueberry, Gold },
            ClientsPerMinuteBase = FarmScene.ClientsPerMinuteBase + 1, ClientsPerMinutePerShelf = FarmScene.ClientsPerMinutePerShelf,
        },
    };

    /// <summary>The farm the stored count of finished farms picks, by the level list's repeat rule.</summary>
    public static int IndexFor(ISettingsStore settings) => IndexFor(settings.GetInt(Levels_.CurrentLevelKey, 0));

    /// <summary>The farm that comes after <paramref name="finished"/> finished farms, by the level list's repeat rule.</summary>
    public static int IndexFor(int finished) => Levels_.IndexFor(finished, Templates.Length, RepeatLevels, MinLevelRepeat);
}
