namespace Sugarworks.Economy;

/// <summary>Which kind of building a purchase point unlocks.</summary>
public enum BuildingType
{
    Shelf,
    Machine,
    Truck,
    StrawberryTree,
    OrangeTree,
    BlueberryTree,
}
