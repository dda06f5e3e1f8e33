namespace Sugarworks.Player;

/// <summary>What the autopilot is busy with.</summary>
public enum AutopilotTask
{
    None,
    /// <summary>Stand on a building purchase point until it buys.</summary>
    Buy,
    /// <summary>Stand on an upgrade point until it sells one level.</summary>
    Upgrade,
    /// <summary>Walk into a money pile.</summary>
    Collect,
    /// <summary>Walk into a ripe tree.</summary>
    Harvest,
    /// <summary>Stand at a rack or an output tray while goods are taken.</summary>
    Take,
    /// <summary>Stand at a machine's input tray while ingredients are dropped.</summary>
    Drop,
    /// <summary>Stand at a sale shelf while products are stocked.</summary>
    Stock,
    /// <summary>Throw away goods nobody can use.</summary>
    Recycle,
    /// <summary>Walk onto the open next-farm point and say yes.</summary>
    NextFarm,
    /// <summary>Nothing to do for a moment.</summary>
    Wait,
}
