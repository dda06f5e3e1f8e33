/*
 * Turns a building point or an upgrade type into the words GoalLine_ shows. GoalLine_ compares
 * names by reference, so a string built afresh on each call would make it rewrite its label every
 * frame.
 */
using Sugarworks.Economy;
using Sugarworks.Goods;
using Sugarworks.Production;

namespace Sugarworks.Tutorial;

/// <summary>Plain-English names of what a purchase point sells, as the goal line says them; each name is one constant string, so naming allocates nothing.</summary>
public static class PurchaseNames
{
    /// <summary>
    /// Indexed by the numeric value of the product's type, so the order must follow that enum; with
    /// six names, value 6 falls back to "machine".
    /// </summary>
    static readonly string[] Machines = { "lollipop machine", "candy machine", "popsicle machine", "donut machine", "chocolate bar machine", "gummy bear machine" };
    static readonly string[] Trucks = { "strawberry truck", "orange truck", "honey truck", "lemon truck", "blueberry truck", "gold truck" };

    public static string Building(BuildingPoint_ point)
    {
        switch (point.buildingType)
        {
            case BuildingType.Machine:
                // A missing building, behaviour or product ends as null here and yields the
                // generic word.
                var product = point.building?.GetBehaviour<Machine_>()?.product;
                return product != null && (int)product.type < Machines.Length ? Machines[(int)product.type] : "machine";
            case BuildingType.Truck:
                var cargo = point.building?.GetBehaviour<Truck_>()?.ingredient;
                return cargo != null && (int)cargo.type < Trucks.Length ? Trucks[(int)cargo.type] : "truck";
            case BuildingType.StrawberryTree: return "strawberry tree";
            case BuildingType.OrangeTree: return "orange tree";
            case BuildingType.BlueberryTree: return "blueberry tree";
            // A building type without its own case reads as a shelf.
            default: return "shelf";
        }
    }

    /// <summary>
    /// Names carry no article, since the goal text puts "buy the " before them.
    /// </summary>
    public static string Upgrade(UpgradeType type) => type switch
    {
        UpgradeType.machineSpeed => "machine speed upgrade",
        UpgradeType.unloadSpeed => "unload speed upgrade",
        UpgradeType.machineItens => "machine capacity upgrade",
        UpgradeType.holdItens => "carry capacity upgrade",
        UpgradeType.helper => "helper",
        UpgradeType.characterSpeed => "walking speed upgrade",
        _ => "upgrade",
    };
}
