/*
 * Checks trucks, machines and trees inside a whole farm world rather than one at a time on a rig.
 * StartFarm writes a save record into an in-memory store and begins the world from it, so the
 * unlock counts passed by a test decide which buildings run. Each test then moves game time
 * forward to a moment worked out from the production timings and reads racks, trays, states and
 * logged sounds. Those moments sit slightly before or after an expected event, so changing a
 * timing in the game can break them.
 */
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Production;

/// <summary>The production buildings as the farm wires them, restored from a saved record.</summary>
public class FarmProductionTests
{
    /// <summary>
    /// The store has to hold the record before Begin runs, because the farm takes its unlock counts
    /// from there. The machine count is written to the shelf count as well, so the two stay equal.
    /// </summary>
    static FarmWorld StartFarm(int machines, int trucks, int strawberryTrees)
    {
        var store = new MemorySettingsStore();
        var record = new Upgrades_ { shelfsUnlocked = machines, machinesUnlocked = machines, trucksUnlocked = trucks, strawberryTreesUnlocked = strawberryTrees };
        store.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(100, record)));
        return new FarmWorld(store).Begin();
    }

    [Fact]
    public void RestoredFarm_TheUnlockedTruckArrivesAndFillsItsRack_TheLockedOnesStayAway()
    {
        var world = StartFarm(machines: 1, trucks: 1, strawberryTrees: 0);
        var trucks = world.Game.buildingsManager.trucks.Select(b => b.GetBehaviour<Truck_>()!).ToArray();
        // Boxes land at 2.0 s and then one interval apart, so the fourth is due at 2.0 plus three
        // intervals. Stopping 0.1 s short of that leaves exactly three on the rack.
        world.RunUntil(2.0 + 3 * 60.0 / ProductionTuning.TruckIngredientsPerMinute - 0.1);

        Assert.Equal(3, trucks[0].shelf.shelfTransform.ChildCount);
        Assert.All(trucks[0].shelf.shelfTransform.Children, c => Assert.Equal(trucks[0].ingredient.type, c.SceneObject.GetBehaviour<Ingredient_>()!.type));
        Assert.Equal(System.Numerics.Vector3.Zero, trucks[0].truck.Transform.LocalPosition);
        var audio = (RecordingAudioOutput)world.Services.Audio;
        // A single truck sound shows both that the locked trucks stayed silent and that the
        // unlocked one has not driven in a second time.
        Assert.Single(audio.Log, p => p.Clip == ClipLibrary.Truck);
        foreach (var locked in trucks.Skip(1))
        {
            Assert.Equal(0, locked.shelf.shelfTransform.ChildCount);
            Assert.Equal(FarmLayout.TruckRoadStart, locked.truck.Transform.LocalPosition);
        }
    }

    [Fact]
    public void RestoredFarm_AMachineTurnsATrucksBoxIntoProductsOfItsKindAndTheBoxsFlavour()
    {
        var world = StartFarm(machines: 2, trucks: 1, strawberryTrees: 0);
        var buildings = world.Game.buildingsManager;
        var truck = buildings.trucks[0].GetBehaviour<Truck_>()!;
        var machine = buildings.machines[1].GetBehaviour<Machine_>()!;
        // The first box reaches the rack at about 2.0 s, so 2.1 s is just late enough for
        // GetLastCollectable to find it.
        world.RunUntil(2.1);

        // Carry the first delivered box across by hand, as the character would.
        var box = (Ingredient_)truck.shelf.GetLastCollectable()!;
        Assert.True(machine.inShelf.PutIngredient(box));
        int pieces = box.ingredientObjects!.ChildCount;
        float ride = world.Game.upgrades.machineSpeedValue;
        // An idle machine looks at its tray on whole seconds, so a box put in at about 2.1 s is
        // taken at 3.0. After that come 0.2 s to carry it in and, for each piece, 0.25 s of
        // pressing plus one ride.
        double taken = Math.Ceiling(world.Scene.Clock.Time);
        world.RunUntil(taken + 0.2 + pieces * (0.25 + ride) + 0.05);

        var made = machine.outShelf.shelfTransform.Children.Select(c => c.SceneObject.GetBehaviour<Product_>()!).ToList();
        Assert.Equal(pieces, made.Count);
        Assert.All(made, p => Assert.Equal((ProductType.Candy, truck.ingredient.type), (p.type, p.flavor)));
        Assert.Equal(pieces, ((RecordingAudioOutput)world.Services.Audio).Log.Count(p => p.Clip == ClipLibrary.Machine));

        // Every machine slides a belt of its own.
        var belts = buildings.machines.Where(m => m.SceneObject.ActiveSelf).Select(m => m.GetBehaviour<Machine_>()!.conveyourMaterial).ToList();
        // Two machines sharing one material would make the distinct count smaller than the list.
        Assert.Equal(belts.Count, belts.Distinct().Count());
        Assert.All(belts, b => Assert.Equal(TextureNames.Stripes, b.Texture));
    }

    [Fact]
    public void RestoredFarm_UnlockedTreesGrowAgainFromTheStart_AndRipen()
    {
        var world = StartFarm(machines: 0, trucks: 0, strawberryTrees: 2);
        var trees = world.Game.buildingsManager.strawberryTrees.Select(b => b.GetBehaviour<Plant_>()!).ToArray();
        world.Frames(2);
        Assert.Equal(new[] { PlantStates.GrowingPlant, PlantStates.GrowingPlant, PlantStates.Idle, PlantStates.Idle }, trees.Select(t => t.fsm.State));

        // This is the longest a tree can need, since the body may finish earlier than its full
        // time; the extra 0.1 s absorbs frame rounding.
        world.RunUntil(ProductionTuning.TreeGrowSeconds[0] + ProductionTuning.FruitGrowSeconds[0] + 0.1);
        Assert.All(trees.Take(2), t => Assert.Equal(PlantStates.Ready, t.fsm.State));
        var harvest = trees[0].CollectFruits();
        Assert.Equal(IngredientType.Strawberry, harvest.type);
        Assert.NotNull(harvest.ingredientObjects);
        // A harvest sends the tree back to growing fruits only; the body is not grown again.
        Assert.Equal(PlantStates.GrowingFruits, trees[0].fsm.State);
    }
}
