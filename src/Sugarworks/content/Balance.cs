using Sugarworks.Economy;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The economy's curves, all in one place. Keys run from 0 (first building of a list, level 0)
/// to 1 (last building, top level); prices are in coins. The first prices keep a new player out of
/// a dead end: the start money buys the first machine, the first truck and the first strawberry
/// tree in any order and still leaves the machine's price if it was not bought first, while the
/// first orange and blueberry trees and every first upgrade level cost more than the start money,
/// so nothing can spend it without a machine to earn it back. After that the early buildings are
/// priced so that, at the income one or two sale shelves bring, a new one opens every one to two
/// minutes, with the cheap first upgrade levels in between. The later buildings (the fourth machine on, the last truck and the
/// last trees) are priced for a new player's pace: with <c>sugarworks balance --autopilot human</c>
/// the first purchase comes within half a minute, no wait between purchases in the first 20 minutes
/// is longer than three, the whole farm stands after 60 to 120 minutes and every upgrade level is
/// bought within four hours.
/// </summary>
public static class Balance
{
    /// <summary>Seconds of held screen before an interstitial may show.</summary>
    public const float InterstitialCooldownSeconds = 120f;

    /// <summary>
    /// Sets the curves of a farm whose prices are up to <paramref name="priceScale"/> times the
    /// first farm's. The first machine, shelf, truck and tree keep their price, so the start money
    /// still buys the opening on every farm; what upgrades give never changes.
    /// </summary>
    public static void Apply(PriceManager_ prices, float priceScale = 1f)
    {
        ValueCurve Building(params (float key, float value)[] points) => Scaled(priceScale, keepFirst: true, points);
        ValueCurve Upgrade(params (float key, float value)[] points) => Scaled(priceScale, keepFirst: false, points);

        // Buildings: six machines (shelves come with them), three trucks in play, four trees of each kind.
        prices.shelves = Building((0f, 20f), (0.2f, 150f), (0.4f, 450f), (0.6f, 1100f), (0.8f, 2400f), (1f, 4800f));
        prices.machines = Building((0f, 10f), (0.2f, 40f), (0.4f, 120f), (0.6f, 320f), (0.8f, 700f), (1f, 1600f));
        prices.trucks = Building((0f, 60f), (0.2f, 150f), (0.4f, 380f), (0.6f, 800f), (0.8f, 1600f), (1f, 3200f));
        prices.trucksABFarm = Building((0f, 10f), (0.5f, 150f), (1f, 480f));
        prices.strawberryTrees = Building((0f, 20f), (1f / 3f, 60f), (2f / 3f, 110f), (1f, 160f));
        prices.orangeTrees = Building((0f, 50f), (1f / 3f, 90f), (2f / 3f, 160f), (1f, 230f));
        prices.blueberryTrees = Building((0f, 100f), (1f / 3f, 220f), (2f / 3f, 330f), (1f, 480f));

        // Upgrades over ten levels.
        prices.machineSpeed = Curve((0f, 2.6f), (0.5f, 1.5f), (1f, 0.7f));
        prices.machineSpeedPrice = Upgrade((0f, 60f), (0.5f, 600f), (1f, 3500f));
        prices.unloadSpeed = Curve((0f, 30f), (0.5f, 55f), (1f, 90f));
        prices.unloadSpeedPrice = Upgrade((0f, 50f), (0.5f, 500f), (1f, 3000f));
        prices.machineItens = Curve((0f, 6f), (0.5f, 14f), (1f, 24f));
        prices.machineItensPrice = Upgrade((0f, 50f), (0.5f, 500f), (1f, 3000f));
        // Half a unit up, so the truncation gives every level one more good to carry.
        prices.holdItens = Curve((0f, 3.5f), (0.5f, 8f), (1f, 12.5f));
        prices.holdItensPrice = Upgrade((0f, 50f), (0.5f, 450f), (1f, 2800f));
        prices.helpersPrice = Upgrade((0f, 250f), (0.5f, 1800f), (1f, 9000f));
        prices.characterSpeedPrice = Upgrade((0f, 50f), (0.5f, 400f), (1f, 2500f));
        prices.characterSpeed = Curve((0f, 5f), (0.5f, 6.5f), (1f, 8.5f));

        // Read by nothing; kept flat so they mean what they say.
        prices.productPrice = Curve((0f, 1f), (1f, 1f));
        prices.ingredientsMultiplier = Curve((0f, 1f), (1f, 1f));
    }

    static ValueCurve Curve(params (float key, float value)[] points) => ValueCurve.Smooth(points);

    /// <summary>
    /// A price curve with its prices times <paramref name="scale"/>, in whole coins. With
    /// <paramref name="keepFirst"/> (the buildings) the factor grows along the list from none at
    /// the first to all of it at the last, so a next farm's opening goes at the first farm's pace.
    /// </summary>
    static ValueCurve Scaled(float scale, bool keepFirst, (float key, float value)[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            float factor = keepFirst ? 1f + (scale - 1f) * points[i].key : scale;
            points[i].value = MathF.Round(points[i].value * factor);
        }
        return ValueCurve.Smooth(points);
    }
}
