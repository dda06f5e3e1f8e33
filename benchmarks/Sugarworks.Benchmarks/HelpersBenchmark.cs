using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Benchmarks;

/// <summary>
/// Nine helpers on the whole farm, kept busy: every shown machine's output tray is topped up
/// and every sale shelf sold from, so the helpers never run out of trips.
/// </summary>
public sealed class HelpersBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const float RefillsPerSecond = 6f;
    const int Helpers = 9;
    const string BusyFarm = "{\"money\":999,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"helpersLevel\":9,\"maxLevel\":10}}";

    Scene scene = null!;
    readonly List<Machine_> machines = new();
    readonly List<Shelf_> shelves = new();
    float refillsDue;
    int next;

    public string Name => $"Helpers: {Helpers} on the whole farm, trays kept full";

    public void Setup()
    {
        var settings = new MemorySettingsStore();
        settings.SetString(SaveSystem_.SaveKey, BusyFarm);
        scene = new Scene(SceneServices.Recording(settings));
        Content.GameWorld.Build(scene, new Content.GameWorldOptions());
        scene.Begin();
        scene.Tick(FrameSeconds);
        foreach (var m in Game_.instance.buildingsManager.machines)
            if (m.GetBehaviour<Machine_>() is { } machine) machines.Add(machine);
        foreach (var s in Game_.instance.buildingsManager.shelves)
            if (s.GetBehaviour<Shelf_>() is { } shelf) shelves.Add(shelf);
        if (machines.Count == 0) throw new InvalidOperationException("the farm's machines carry no Machine_");
    }

    public void Frame()
    {
        refillsDue += RefillsPerSecond * FrameSeconds;
        while (refillsDue >= 1f)
        {
            refillsDue -= 1f;
            var machine = machines[next % machines.Count];
            var shelf = shelves[next % shelves.Count];
            next++;
            // A product rides off the conveyor onto the tray, and a customer buys one from a shelf.
            machine.outShelf.SpawnCollectable(machine.product, null);
            var sold = shelf.GetRandomLastProduct();
            if (sold != null) scene.Destroy(sold.SceneObject);
        }
        scene.Tick(FrameSeconds);
    }
}
