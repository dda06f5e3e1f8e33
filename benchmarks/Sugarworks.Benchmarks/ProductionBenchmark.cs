using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Benchmarks;

/// <summary>
/// The whole farm with production at full tilt: every delivered box is carried straight to a
/// machine and every finished product cleared off its tray, so all three trucks, all six
/// machines and their belts work without pause.
/// </summary>
public sealed class ProductionBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;

    Scene scene = null!;
    Shelf_[] racks = null!;
    Machine_[] machines = null!;
    int nextMachine;

    public string Name => "Production: 3 trucks, 6 machines fed";

    public void Setup()
    {
        scene = FarmBenchmark.NewFarm();
        scene.Tick(FrameSeconds);
        var buildings = Game_.instance.buildingsManager;
        racks = buildings.trucks.Select(t => t.GetBehaviour<Truck_>()!.shelf).ToArray();
        machines = buildings.machines.Select(m => m.GetBehaviour<Machine_>()!).ToArray();
    }

    public void Frame()
    {
        foreach (var rack in racks)
        {
            if (rack.GetLastCollectable() is not { } box) continue;
            var machine = machines[nextMachine];
            nextMachine = (nextMachine + 1) % machines.Length;
            machine.inShelf.PutIngredient(box);
        }
        foreach (var machine in machines)
        {
            var tray = machine.outShelf.shelfTransform;
            if (tray.ChildCount > 0) scene.Destroy(tray.GetChild(tray.ChildCount - 1).SceneObject);
        }
        scene.Tick(FrameSeconds);
    }
}
