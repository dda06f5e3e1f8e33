/*
 * Pins the arithmetic behind prices and upgrade values: product prices from type and flavour,
 * building prices from a curve rounded to tens, and upgrade values read from curves by level. Most
 * cases call the calculation directly with small made-up curves and need no running farm.
 * Upgrades_ takes its curves from the static Game_.instance, so WithCurves installs a game there
 * first. The last test covers the flavour's material together with the price that follows from it.
 */
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Economy;

public class PriceTests
{
    /// <summary>
    /// The enum values count from zero, so Lollipop with Strawberry is 1 * 1. Candy has value 1,
    /// which with flavour 7 gives 2 * 8 = 16. Product_ and PriceManager_ must agree on each row.
    /// </summary>
    [Theory]
    [InlineData(ProductType.Lollipop, IngredientType.Strawberry, 1)]
    [InlineData(ProductType.GummyBear, IngredientType.Gold, 36)]
    [InlineData(ProductType.Popsticle, IngredientType.Blueberry, 15)]
    [InlineData(ProductType.Donut, IngredientType.Orange, 8)]
    [InlineData(ProductType.ChocolateBar, IngredientType.Lemon, 20)]
    [InlineData(ProductType.Candy, (IngredientType)7, 16)]
    public void ProductPrice_IsTypePlusOneTimesFlavourPlusOne(ProductType type, IngredientType flavour, int price)
    {
        var product = new Product_ { type = type, flavor = flavour };
        product.UpdatePrice();
        Assert.Equal(price, product.price);
        Assert.Equal(price, new PriceManager_().GetProductPrice(type, flavour));
    }

    /// <summary>
    /// Exact halves go to the even ten: 15 becomes 20 but 25 also becomes 20, and 5 becomes 0. The
    /// curve has the same value at both ends, so the key it is read at plays no part here.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(15, 20)]
    [InlineData(25, 20)]
    [InlineData(35, 40)]
    [InlineData(123, 120)]
    [InlineData(149, 150)]
    [InlineData(1000, 1000)]
    public void BuildingPrice_RoundsToTens_HalvesToTheEvenTen(int raw, int price)
    {
        Assert.Equal(price, PriceManager_.RoundToTens(raw));
        Assert.Equal(price, PriceManager_.BuildingPrice(ValueCurve.Linear(0f, raw, 1f, raw), 0, 3));
    }

    /// <summary>
    /// The key is the unlocked count over the last index. Of three buildings with one unlocked it
    /// is 1 / 2, halfway up a curve from 0 to 1000, hence 500.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 500)]
    [InlineData(2, 1000)]
    public void BuildingPrice_ReadsTheNextBuildingsKeyOnTheList(int unlocked, int price) =>
        Assert.Equal(price, PriceManager_.BuildingPrice(ValueCurve.Linear(0f, 0f, 1f, 1000f), unlocked, 3));

    [Fact]
    public void BuildingPrice_TruncatesTheCurveBeforeRounding() =>
        // 25.5 truncates to 25, an exact half that goes to 20; rounding 25.5 itself would give 30.
        Assert.Equal(20, PriceManager_.BuildingPrice(ValueCurve.Linear(0f, 25.5f, 1f, 25.5f), 0, 2));

    /// <summary>
    /// All curves start flat at zero so that a test sets just those it reads. The result is not
    /// handed the prices and finds them through Game_.instance, which stays set afterwards; a test
    /// that needs other prices has to install its own.
    /// </summary>
    static Upgrades_ WithCurves(Action<PriceManager_> setup)
    {
        var flat = ValueCurve.Linear(0f, 0f, 1f, 0f);
        var prices = new PriceManager_
        {
            holdItens = flat, holdItensPrice = flat, machineItens = flat, machineItensPrice = flat, machineSpeed = flat,
            machineSpeedPrice = flat, unloadSpeed = flat, unloadSpeedPrice = flat, helpersPrice = flat,
            characterSpeed = flat, characterSpeedPrice = flat,
        };
        setup(prices);
        Game_.instance = new Game_ { priceManager = prices };
        return new Upgrades_();
    }

    /// <summary>
    /// Levels count from zero, so the divisor is maxLevel - 1: level 9 of 10 is 9 / 9 = 1 and level
    /// 5 of 11 is 0.5. The comparison is exact, so 1 / 9 has to be a float division.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(9, 10, 1f)]
    [InlineData(1, 10, 1f / 9f)]
    [InlineData(5, 11, 0.5f)]
    public void LevelKey_IsLevelOverTopLevelInSinglePrecision(int level, int maxLevel, float key) =>
        Assert.Equal(key, new Upgrades_ { maxLevel = maxLevel }.LevelKey(level));

    [Fact]
    public void UpgradeValues_ReadTheirCurveAtTheCurrentLevel_FirstAndLastKey()
    {
        var u = WithCurves(p =>
        {
            p.holdItens = ValueCurve.Linear(0f, 3f, 1f, 12f);
            p.holdItensPrice = ValueCurve.Linear(0f, 40f, 1f, 900f);
            p.characterSpeed = ValueCurve.Linear(0f, 5f, 1f, 8f);
            p.machineSpeed = ValueCurve.Linear(0f, 2.5f, 1f, 0.5f);
        });
        Assert.Equal((3, 40, 5f, 2.5f), (u.holdItensValue, u.holdItensPrice, u.characterSpeedValue, u.machineSpeedValue));
        // Level 9 has to reach the last key of each curve, with the maxLevel a new Upgrades_
        // starts with.
        u.holdItensLevel = 9;
        u.characterSpeedLevel = 9;
        u.machineSpeedLevel = 9;
        Assert.Equal((12, 900, 8f, 0.5f), (u.holdItensValue, u.holdItensPrice, u.characterSpeedValue, u.machineSpeedValue));
    }

    /// <summary>
    /// The negative rows tell truncation from rounding down: -1.5 must give -1, where a floor would
    /// give -2.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(2.99f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -1)]
    public void IntegerUpgradeValues_TruncateTowardZero(float curveValue, int expected)
    {
        var u = WithCurves(p => p.machineItens = p.helpersPrice = ValueCurve.Linear(0f, curveValue, 1f, curveValue));
        Assert.Equal(expected, u.machineItensValue);
        Assert.Equal(expected, u.helpersPrice);
    }

    [Fact]
    public void ProductFlavour_TakesItsMaterialInTheFlavourSlot_AndKeepsTheOtherSlots()
    {
        var flavours = Enumerable.Range(0, 6).Select(i => new Material("flavour" + i, Color.White)).ToArray();
        Game_.instance = new Game_ { productColors = flavours };
        var stick = new Material("stick", Color.White);
        var swirl = new Material("swirl", Color.White);
        var scene = TestScenes.New();
        var obj = scene.CreateObject("lollipop");
        var rend = obj.AddBehaviour<MeshRenderer>().Configure(new Model("m").Add(MeshShape.Box, default, System.Numerics.Vector3.One, 2), stick, flavours[0], swirl);
        var product = obj.AddBehaviour<Product_>();
        product.rend = rend;
        // The flavour's slot is the middle one, so a write to the wrong index would show up as a
        // changed stick or swirl.
        product.materialFlavorIndex = 1;
        product.type = ProductType.Lollipop;

        product.flavor = IngredientType.Lemon;
        product.setFlavorMaterial();
        // Lemon has value 3 and picks flavours[3]. The price, 1 * 4, is refreshed by the same
        // call, since the test never calls UpdatePrice.
        Assert.Equal(new[] { stick, flavours[3], swirl }, rend.Materials);
        Assert.Equal(4, product.price);

        // Flavour 9 lies beyond the six materials: the renderer keeps the lemon material, but the
        // price still follows the formula, 1 * 10.
        product.flavor = (IngredientType)9;
        product.setFlavorMaterial();
        Assert.Equal(new[] { stick, flavours[3], swirl }, rend.Materials);
        Assert.Equal(10, product.price);
    }
}
