/*
 * Checks that no upgrade level is wasted and that prices climb without a flat step. Each test
 * starts a fresh farm and reads the curves through the game's own values and prices, so retuning
 * the curves needs no change here as long as the order holds. Value, Price and SetLevel turn an
 * UpgradeType into the matching members and must stay in step with each other.
 */
using Sugarworks.Economy;
using Sugarworks.Game;

namespace Sugarworks.Tests.Economy;

/// <summary>Promises the farm's curves must keep through any tuning.</summary>
public class BalanceTests
{
    [Theory]
    [InlineData(UpgradeType.machineSpeed)]
    [InlineData(UpgradeType.unloadSpeed)]
    [InlineData(UpgradeType.machineItens)]
    [InlineData(UpgradeType.holdItens)]
    [InlineData(UpgradeType.characterSpeed)]
    public void EveryLevelBoughtChangesWhatTheUpgradeGives_AndCostsMoreThanTheLast(UpgradeType type)
    {
        var u = new FarmWorld().Begin().Game.upgrades;
        float value = Value(u, type);
        int price = Price(u, type);
        // The figures read above serve as level 0, and the last level tried is maxLevel - 1. Each
        // level is compared with the one just before it, so a flat step in the middle fails too.
        for (int level = 1; level < u.maxLevel; level++)
        {
            SetLevel(u, type, level);
            // Machines get faster (fewer seconds a product); everything else grows.
            float now = Value(u, type);
            Assert.True(type == UpgradeType.machineSpeed ? now < value : now > value, $"level {level} gives {now}, level {level - 1} gave {value}");
            Assert.True(Price(u, type) > price, $"level {level} costs {Price(u, type)}");
            value = now;
            price = Price(u, type);
        }
    }

    [Fact]
    public void TheStartMoneyBuysAFirstMachine_AndEachNextBuildingOfAKindCostsMore()
    {
        var w = new FarmWorld().Begin();
        var prices = w.Game.priceManager;
        var b = w.Game.buildingsManager;
        // If the first machine cost more than the starting money, a new player could not buy it.
        Assert.True(PriceManager_.BuildingPrice(prices.machines, 0, b.machines.Length) <= Game_.StartMoney);

        foreach (var (curve, count) in new[]
        {
            (prices.machines, b.machines.Length), (prices.trucks, b.trucks.Length), (prices.strawberryTrees, b.strawberryTrees.Length),
            (prices.orangeTrees, b.orangeTrees.Length), (prices.blueberryTrees, b.blueberryTrees.Length),
        })
        {
            // Starts at 1 because each price is compared with its predecessor. The comparison is
            // strict, so two neighbours that round to the same price fail.
            for (int i = 1; i < count; i++)
                Assert.True(PriceManager_.BuildingPrice(curve, i, count) > PriceManager_.BuildingPrice(curve, i - 1, count));
        }
    }

    /// <summary>
    /// The last arm stands for characterSpeed but catches any other value too, so a new upgrade
    /// type needs its own arm here and in the two helpers below.
    /// </summary>
    static float Value(Upgrades_ u, UpgradeType type) => type switch
    {
        UpgradeType.machineSpeed => u.machineSpeedValue,
        UpgradeType.unloadSpeed => u.unloadSpeedValue,
        UpgradeType.machineItens => u.machineItensValue,
        UpgradeType.holdItens => u.holdItensValue,
        _ => u.characterSpeedValue,
    };

    static int Price(Upgrades_ u, UpgradeType type) => type switch
    {
        UpgradeType.machineSpeed => u.machineSpeedPrice,
        UpgradeType.unloadSpeed => u.unloadSpeedPrice,
        UpgradeType.machineItens => u.machineItensPrice,
        UpgradeType.holdItens => u.holdItensPrice,
        _ => u.characterSpeedPrice,
    };

    /// <summary>
    /// Sets the level without a purchase or a refresh, so the test relies on values and prices
    /// being worked out from the level when they are read.
    /// </summary>
    static void SetLevel(Upgrades_ u, UpgradeType type, int level)
    {
        switch (type)
        {
            case UpgradeType.machineSpeed: u.machineSpeedLevel = level; break;
            case UpgradeType.unloadSpeed: u.unloadSpeedLevel = level; break;
            case UpgradeType.machineItens: u.machineItensLevel = level; break;
            case UpgradeType.holdItens: u.holdItensLevel = level; break;
            default: u.characterSpeedLevel = level; break;
        }
    }
}
