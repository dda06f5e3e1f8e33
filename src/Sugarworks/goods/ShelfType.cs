namespace Sugarworks.Goods;

/// <summary>What the character does at a shelf.</summary>
public enum ShelfType
{
    /// <summary>Takes the top item (truck racks, machine output trays).</summary>
    toTake,
    /// <summary>Drops carried ingredients onto the pile (machine input trays).</summary>
    toPutIngredient,
    /// <summary>Same as <see cref="toPutIngredient"/>.</summary>
    machine,
    /// <summary>Stocks carried products onto the display (sale shelves).</summary>
    shelfProduct,
}
