using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Economy;

/// <summary>The value curves behind every price and upgrade value; keys run from 0 (first) to 1 (last).</summary>
public sealed class PriceManager_ : Behaviour
{
    public ValueCurve shelves = null!;
    public ValueCurve machines = null!;
    public ValueCurve trucks = null!;
    /// <summary>The truck price curve that replaces <see cref="trucks"/> at start-up.</summary>
    public ValueCurve trucksABFarm = null!;
    public ValueCurve strawberryTrees = null!;
    public ValueCurve orangeTrees = null!;
    public ValueCurve blueberryTrees = null!;
    /// <summary>Seconds a machine takes per product.</summary>
    public ValueCurve machineSpeed = null!;
    public ValueCurve machineSpeedPrice = null!;
    public ValueCurve unloadSpeed = null!;
    public ValueCurve unloadSpeedPrice = null!;
    public ValueCurve machineItens = null!;
    public ValueCurve machineItensPrice = null!;
    /// <summary>Carrying limit: a take is allowed while at most this many goods are carried.</summary>
    public ValueCurve holdItens = null!;
    public ValueCurve holdItensPrice = null!;
    public ValueCurve helpersPrice = null!;
    public ValueCurve characterSpeedPrice = null!;
    /// <summary>Walking speed of the character, in units per second.</summary>
    public ValueCurve characterSpeed = null!;
    /// <summary>Read by nothing: the product price is a formula.</summary>
    public ValueCurve productPrice = null!;
    /// <summary>Read by nothing.</summary>
    public ValueCurve ingredientsMultiplier = null!;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The game asks the price manager for prices, through its instance.")]
    public int GetProductPrice(ProductType type, IngredientType flavor) => Product_.PriceOf(type, flavor);

    /// <summary>
    /// Price of the next building of a kind: with <paramref name="unlocked"/> of <paramref name="listLength"/>
    /// bought, the curve at key unlocked ÷ (length − 1), truncated, then rounded to a multiple of ten
    /// with halves going to the even ten.
    /// </summary>
    public static int BuildingPrice(ValueCurve curve, int unlocked, int listLength)
    {
        float key = listLength > 1 ? (float)unlocked / (float)(listLength - 1) : 0f;
        int raw = (int)curve.Evaluate(key);
        return RoundToTens(raw);
    }

    /// <summary>10 × round(raw ÷ 10), halves to the even neighbour.</summary>
    public static int RoundToTens(int raw) => 10 * (int)MathF.Round(raw / 10f, MidpointRounding.ToEven);
}
