using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Economy;

/// <summary>Marks a building's two places: where its purchase point stands while locked, and its money pile.</summary>
public sealed class Building_ : Behaviour
{
    /// <summary>The first layer of coins lies this far below the money point, in scene units, whatever the spacing.</summary>
    public const float PileDrop = 0.15f;

    /// <summary>Where the purchase point goes while this is the next building of its kind; new coins appear here.</summary>
    public Transform buildingPoint = null!;
    /// <summary>The pile's anchor (tag "Money"); its children are the coins.</summary>
    public Transform moneyPoint = null!;
    /// <summary>Coins counted after the last payment; the player's pickup leaves it stale.</summary>
    public int pileQuantity;
    /// <summary>Coins per row, along the local z axis.</summary>
    public int widthPile;
    /// <summary>Rows per layer, along the local x axis.</summary>
    public int lenghtPile;
    public float itemSize;
    /// <summary>Read by nothing: a pile has no upper bound.</summary>
    public int pileMaxQuantity;

    /// <summary>
    /// Local place of coin <paramref name="index"/>: rows of <paramref name="width"/> along z, rows 1.5
    /// spacings apart along x, layers of width × length half a spacing higher.
    /// </summary>
    public static Vector3 MoneyCell(int index, int width, int length, float size) => new(
        size * (index / width % length) * 1.5f,
        size * (index / (width * length)) * 0.5f - PileDrop,
        size * (index % width));

    Vector3 CellOf(int index) => MoneyCell(index, widthPile, lenghtPile, itemSize);

    /// <summary>
    /// Coins a pile has room for from the start: as many as the spare coins made for a whole farm,
    /// a little above the most it had in play at once. More still fit; the pile then grows.
    /// </summary>
    public const int PileRoom = Game_.SpareCoins;

    protected override void OnStart() => moneyPoint?.ReserveChildren(PileRoom);

    /// <summary>Adds one coin to the pile; a customer calls it once per coin of a price.</summary>
    public void SpawnMoney()
    {
        var coin = Scene.Instantiate(Game_.instance.moneyPrefab!, buildingPoint.Position, moneyPoint.Rotation, moneyPoint);
        // The count from before this coin: stale after a pickup, which the re-layout below mends.
        coin.Transform.LocalPosition = CellOf(pileQuantity);
        pileQuantity = moneyPoint.ChildCount;
        ReorganizeMoneyPile();
    }

    /// <summary>Puts every coin at the cell of its child index; a coin already there is left alone, so a payment moves only what changed.</summary>
    public void ReorganizeMoneyPile()
    {
        if (moneyPoint.ChildCount == 0) return;
        for (int i = 0; i < moneyPoint.ChildCount; i++)
        {
            var coin = moneyPoint.GetChild(i);
            var cell = CellOf(i);
            if (coin.LocalPosition != cell) coin.LocalPosition = cell;
        }
    }
}
