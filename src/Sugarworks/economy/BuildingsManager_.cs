using System.Globalization;
using System.Text.Json;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Production;
using Sugarworks.Tutorial;

namespace Sugarworks.Economy;

/// <summary>
/// The six building lists of the level, each in unlock order: the first <c>count</c> buildings of
/// a list (its count in the progress record) are shown, the rest hidden, and a purchase point
/// stands at the next one. Each kind is its own chain; the one link is that every machine brings
/// the next sale shelf with it, so shelves get no purchase points in play.
/// </summary>
public sealed class BuildingsManager_ : Behaviour, IReportContributor
{
    public const string UpgradeEvent = "Upgrade";
    public const string MachinePrefix = "type=machine;level=";
    public const string TruckPrefix = "type=truck;level=";
    public const string StrawberryTreePrefix = "type=strawberryTree;level=";
    public const string OrangeTreePrefix = "type=orangeTree;level=";
    public const string BlueberryTreePrefix = "type=blueberryTree;level=";

    // The camera's trip to a newly shown shelf and back.
    public const float ShelfRevealDelaySeconds = 0.5f;
    public const float ShelfLookSeconds = 1.5f;
    public const float ReturnToPlayerSeconds = 0.5f;
    /// <summary>Fraction of the way per frame while the camera travels to the shelf and back.</summary>
    public const float CameraTravelSpeed = 0.05f;
    public const float CameraFollowSpeed = 0.1f;

    public Building_[] shelves = Array.Empty<Building_>();
    public Building_[] machines = Array.Empty<Building_>();
    /// <summary>Replaced at start-up by the farm layout's three trucks.</summary>
    public Building_[] trucks = Array.Empty<Building_>();
    public Building_[] strawberryTrees = Array.Empty<Building_>();
    public Building_[] orangeTrees = Array.Empty<Building_>();
    public Building_[] blueberryTrees = Array.Empty<Building_>();
    /// <summary>The purchase points placed and not yet removed, oldest first.</summary>
    public readonly List<BuildingPoint_> points = new();

    static Upgrades_ Record => Game_.instance.upgrades;
    static PriceManager_ Prices => Game_.instance.priceManager;

    public void HideAllBuildings()
    {
        HideAll(strawberryTrees);
        HideAll(orangeTrees);
        HideAll(blueberryTrees);
        HideAll(shelves);
        HideAll(machines);
        HideAll(trucks);
    }

    /// <summary>
    /// After the record is loaded: the first points of every kind but shelves, then the unlocked
    /// buildings shown (trees growing again from the start) and the others hidden.
    /// </summary>
    public void LoadBuildingsUnlocked()
    {
        BuildingPointMachine();
        BuildingPointTruck();
        BuildingPointStrawberryTree();
        BuildingPointOrangeTree();
        BuildingPointBlueberryTree();

        var u = Record;
        RestartTrees(strawberryTrees, u.strawberryTreesUnlocked);
        RestartTrees(orangeTrees, u.orangeTreesUnlocked);
        RestartTrees(blueberryTrees, u.blueberryTreesUnlocked);
        ShowUnlocked(shelves, u.shelfsUnlocked);
        ShowUnlocked(machines, u.machinesUnlocked);
        ShowUnlocked(trucks, u.trucksUnlocked);
    }

    // ---- unlocks ----

    public void UnlockShelf()
    {
        var u = Record;
        // No flow places a shelf point; a call with every shelf out already changes nothing.
        if (u.shelfsUnlocked >= shelves.Length) return;
        Show(shelves[u.shelfsUnlocked]);
        u.shelfsUnlocked++;
    }

    /// <summary>
    /// The machine shows at once with the next machine point; half a second later its sale shelf
    /// appears and the camera travels there, looks for a moment and comes back to the character.
    /// Run by the bought point, which outlives it.
    /// </summary>
    public IEnumerator<Wait> UnlockMachine()
    {
        var u = Record;
        CompleteTutorialStep(TutorialStep.BuyFirstMachine, u.machinesUnlocked == 0);
        Show(machines[u.machinesUnlocked]);
        u.machinesUnlocked++;
        SendUpgrade(MachinePrefix, u.machinesUnlocked);
        u.shelfsUnlocked++;
        BuildingPointMachine();

        yield return Wait.Seconds(ShelfRevealDelaySeconds);
        int shelfIndex = Record.shelfsUnlocked - 1;
        // A record with more shelves than the list holds has no shelf left to bring.
        if (shelfIndex >= shelves.Length) yield break;
        var shelf = shelves[shelfIndex];
        Show(shelf);
        var camera = Game_.instance.cameraFollow;
        camera.speed = CameraTravelSpeed;
        camera.followObject = shelf.SceneObject;

        yield return Wait.Seconds(ShelfLookSeconds);
        camera.speed = CameraTravelSpeed;
        camera.followObject = Game_.instance.player.SceneObject;

        yield return Wait.Seconds(ReturnToPlayerSeconds);
        camera.speed = CameraFollowSpeed;
    }

    public void UnlockTruck()
    {
        var u = Record;
        CompleteTutorialStep(TutorialStep.FirstIngredientSource, u.trucksUnlocked == 0);
        Show(trucks[u.trucksUnlocked]);
        u.trucksUnlocked++;
        SendUpgrade(TruckPrefix, u.trucksUnlocked);
        BuildingPointTruck();
    }

    public void UnlockStrawberryTree()
    {
        var u = Record;
        StartGrowing(strawberryTrees[u.strawberryTreesUnlocked]);
        u.strawberryTreesUnlocked++;
        SendUpgrade(StrawberryTreePrefix, u.strawberryTreesUnlocked);
        BuildingPointStrawberryTree();
    }

    public void UnlockOrangeTree()
    {
        var u = Record;
        StartGrowing(orangeTrees[u.orangeTreesUnlocked]);
        u.orangeTreesUnlocked++;
        SendUpgrade(OrangeTreePrefix, u.orangeTreesUnlocked);
        BuildingPointOrangeTree();
    }

    public void UnlockBlueberryTree()
    {
        var u = Record;
        StartGrowing(blueberryTrees[u.blueberryTreesUnlocked]);
        u.blueberryTreesUnlocked++;
        SendUpgrade(BlueberryTreePrefix, u.blueberryTreesUnlocked);
        BuildingPointBlueberryTree();
    }

    // ---- the next purchase point of each kind ----

    public BuildingPoint_? BuildingPointShelf() => PlacePoint(shelves, Record.shelfsUnlocked, Prices.shelves, BuildingType.Shelf);
    public BuildingPoint_? BuildingPointMachine() => PlacePoint(machines, Record.machinesUnlocked, Prices.machines, BuildingType.Machine);
    public BuildingPoint_? BuildingPointTruck() => PlacePoint(trucks, Record.trucksUnlocked, Prices.trucks, BuildingType.Truck);
    public BuildingPoint_? BuildingPointStrawberryTree() => PlacePoint(strawberryTrees, Record.strawberryTreesUnlocked, Prices.strawberryTrees, BuildingType.StrawberryTree);
    public BuildingPoint_? BuildingPointOrangeTree() => PlacePoint(orangeTrees, Record.orangeTreesUnlocked, Prices.orangeTrees, BuildingType.OrangeTree);
    public BuildingPoint_? BuildingPointBlueberryTree() => PlacePoint(blueberryTrees, Record.blueberryTreesUnlocked, Prices.blueberryTrees, BuildingType.BlueberryTree);

    /// <summary>A copy of the point template at the next locked building, priced from the kind's curve; none once all are unlocked.</summary>
    BuildingPoint_? PlacePoint(Building_[] list, int unlocked, ValueCurve curve, BuildingType type)
    {
        if (unlocked >= list.Length) return null;
        var template = Game_.instance.buildingPointPrefab;
        if (template == null) return null;
        var next = list[unlocked];
        // The template's own rotation, not the building's: every point faces the camera the same way.
        var point = Scene.Instantiate(template, next.buildingPoint.Position, template.Transform.LocalRotation);
        point.buildingType = type;
        point.building = next;
        point.price = PriceManager_.BuildingPrice(curve, unlocked, list.Length);
        points.Add(point);
        return point;
    }

    // ---- the report ----

    /// <summary>
    /// "points": every purchase point that can be bought now, building points first in the order
    /// placed, then the upgrade points; each with what it sells, its price and whether the
    /// character stands on it.
    /// </summary>
    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("points");
        foreach (var p in points)
        {
            if (p.IsDestroyed || p.SceneObject.IsDestroyPending) continue;
            // A bought machine's point lingers with its volume off while the camera tours the new shelf.
            if (p.GetBehaviour<TriggerVolume>() is { Enabled: false }) continue;
            writer.WriteStartObject();
            writer.WriteString("kind", p.buildingType.ToString());
            writer.WriteNumber("price", p.price);
            writer.WriteBoolean("characterOn", p.stoodOn);
            writer.WriteEndObject();
        }
        var upgrades = new List<UpgradePoint_>();
        Scene.FindBehaviours(upgrades);
        foreach (var u in upgrades)
        {
            writer.WriteStartObject();
            writer.WriteString("upgrade", u.type.ToString());
            if (u.levelMax) writer.WriteBoolean("max", true);
            else writer.WriteNumber("price", u.price);
            writer.WriteBoolean("characterOn", u.stoodOn);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    // ---- helpers ----

    static void CompleteTutorialStep(TutorialStep step, bool firstOfItsKind)
    {
        var tutorial = Game_.instance.tutorial;
        if (tutorial != null && !tutorial.tutorialComplete && firstOfItsKind) tutorial.CompleteStep(step);
    }

    void SendUpgrade(string prefix, int count) =>
        Scene.Services.Analytics.CustomEvent(UpgradeEvent, prefix + count.ToString(CultureInfo.InvariantCulture) + ";");

    static void Show(Building_ building) => building.SceneObject.SetActive(true);

    /// <summary>Shows a tree and starts it growing from nothing.</summary>
    static void StartGrowing(Building_ tree)
    {
        Show(tree);
        tree.GetBehaviour<Plant_>()?.fsm.ChangeState(PlantStates.GrowingPlant);
    }

    static void HideAll(Building_[] list)
    {
        for (int i = 0; i < list.Length; i++) list[i].SceneObject.SetActive(false);
    }

    // A restored tree grows again from the beginning; its state is not saved.
    static void RestartTrees(Building_[] list, int count)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var tree = list[i].SceneObject;
            tree.SetActive(i < count);
            if (i < count) tree.GetBehaviour<Plant_>()?.fsm.ChangeState(PlantStates.GrowingPlant);
        }
    }

    // A count above the list's length shows the whole list.
    static void ShowUnlocked(Building_[] list, int count)
    {
        for (int i = 0; i < list.Length; i++) list[i].SceneObject.SetActive(i < count);
    }
}
