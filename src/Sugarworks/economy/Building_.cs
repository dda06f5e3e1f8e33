using Sugarworks.Platform;

namespace Sugarworks.Economy;

/// <summary>Marks a building's two places: where its purchase point stands while locked, and its money pile.</summary>
public sealed class Building_ : Behaviour
{
    /// <summary>Where the purchase point goes while this is the next building of its kind; new coins appear here.</summary>
    public Transform buildingPoint = null!;
    /// <summary>The pile's anchor (tag "Money"); its children are the coins.</summary>
    public Transform moneyPoint = null!;
    public int pileQuantity;
    /// <summary>Coins per row, along the local z axis.</summary>
    public int widthPile;
    /// <summary>Rows per layer, along the local x axis.</summary>
    public int lenghtPile;
    public float itemSize;
    /// <summary>Read by nothing: a pile has no upper bound.</summary>
    public int pileMaxQuantity;
}
