namespace Sugarworks.Tutorial;

/// <summary>What the goal line asks of the player now.</summary>
public enum Goal
{
    None,
    BuyFirstMachine,
    BuyStrawberryTree,
    WaitForStrawberries,
    HarvestStrawberryTree,
    /// <summary>The strawberry tree ripened while the character stood in it: only a fresh touch harvests.</summary>
    StepOffAndOnTree,
    DropBoxIntoMachine,
    WaitForLollipops,
    TakeLollipops,
    StockLollipops,
    /// <summary>After the tutorial: the cheapest purchase left, with the coins it still needs.</summary>
    SaveUpFor,
    /// <summary>After the tutorial: the cheapest purchase left is affordable.</summary>
    BuyNext,
    /// <summary>After the tutorial: the next purchase needs coins and some wait in a shelf's pile.</summary>
    CollectCoins,
    /// <summary>Every building stands: the upgrade levels left before the next farm opens, and the next one to buy.</summary>
    UpgradesForNextFarm,
    /// <summary>The farm is finished: the next farm's point is open.</summary>
    NextFarmOpen,
}
