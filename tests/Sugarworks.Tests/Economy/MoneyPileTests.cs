/*
 * Checks where SpawnMoney lays each coin of a sale shelf's pile and how the pile's count behaves.
 * The tests share one small pile of two by three cells with spacing 1 from TwoByThreePile, which
 * makes a layer six coins and the positions easy to work out by hand. They spawn coins, then read
 * the money point's children, whose order is the order of spawning.
 */
using System.Numerics;
using Sugarworks.Economy;
using Sugarworks.Tests.Customers;

namespace Sugarworks.Tests.Economy;

public class MoneyPileTests
{
    /// <summary>
    /// With six coins a layer, index 13 is two full layers plus one coin: y is 2 * 0.5 - 0.15 =
    /// 0.85, and the remainder 1 gives z = 1 in the row at x = 0. Index 5 is the last cell of the
    /// first layer, third row, at x = 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, -0.15f, 0f)]
    [InlineData(1, 0f, -0.15f, 1f)]
    [InlineData(2, 1.5f, -0.15f, 0f)]
    [InlineData(3, 1.5f, -0.15f, 1f)]
    [InlineData(5, 3f, -0.15f, 1f)]
    [InlineData(6, 0f, 0.35f, 0f)]
    [InlineData(13, 0f, 0.85f, 1f)]
    public void CoinsFillRowsAlongZ_RowsOneAndAHalfApartAlongX_LayersHalfASpacingUp(int index, float x, float y, float z)
    {
        var pile = TwoByThreePile(out _);
        for (int i = 0; i <= index; i++) pile.SpawnMoney();
        var coin = pile.moneyPoint.GetChild(index);
        Assert.Equal(x, coin.LocalPosition.X, 5);
        Assert.Equal(y, coin.LocalPosition.Y, 5);
        Assert.Equal(z, coin.LocalPosition.Z, 5);
        Assert.Equal(index + 1, pile.pileQuantity);
        // Coins lie in the pile's frame, turned like the money point.
        Assert.True(Platform.Rotations.Angle(pile.moneyPoint.Rotation, coin.Rotation) < 0.01f);
    }

    [Fact]
    public void APaymentAfterThePileWasCollected_StartsAgainAtTheFirstCell()
    {
        var pile = TwoByThreePile(out var shop);
        for (int i = 0; i < 4; i++) pile.SpawnMoney();
        // The character's pickup takes every coin away and leaves the count alone.
        var collected = shop.Scene.CreateObject("Collected");
        while (pile.moneyPoint.ChildCount > 0) pile.moneyPoint.GetChild(0).SetParent(collected.Transform);
        Assert.Equal(4, pile.pileQuantity);

        // The count still says 4 while the money point is empty, so the first new coin has to
        // restart it. Going on from the old count would end at 7 and put the coins in cells 4 to
        // 6.
        for (int i = 0; i < 3; i++) pile.SpawnMoney();
        Assert.Equal(3, pile.pileQuantity);
        for (int i = 0; i < 3; i++)
            Assert.Equal(Building_.MoneyCell(i, 2, 3, 1f), pile.moneyPoint.GetChild(i).LocalPosition);
    }

    [Fact]
    public void APileHasNoLimit_ThousandCoinsStackLayerAboveLayer()
    {
        var pile = TwoByThreePile(out _);
        // Set far below the number of coins spawned, to show that this field does not stop
        // SpawnMoney.
        pile.pileMaxQuantity = 10;
        for (int i = 0; i < 1000; i++) pile.SpawnMoney();
        Assert.Equal(1000, pile.moneyPoint.ChildCount);
        Assert.Equal(1000, pile.pileQuantity);
        var top = pile.moneyPoint.GetChild(999).LocalPosition;
        // The division is on integers: 999 / 6 is 166 full layers, so y is 82.85. The remainder 3
        // is the second coin of the second row, hence x = 1.5 and z = 1.
        Assert.Equal(new Vector3(1.5f, 999 / 6 * 0.5f - 0.15f, 1f), top);
    }

    /// <summary>The first sale shelf's pile of the farm, set to two coins a row, three rows a layer, spacing 1.</summary>
    static Building_ TwoByThreePile(out ShopFloor shop)
    {
        shop = new ShopFloor().OpenShelves(1);
        var pile = shop.ShelfBuilding(0);
        pile.widthPile = 2;
        pile.lenghtPile = 3;
        pile.itemSize = 1f;
        return pile;
    }
}
