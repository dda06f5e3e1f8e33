/*
 * Runs a whole farm from a seeded save and checks what hired helpers do in it: carry a machine's
 * output to its shelf, leave the trays alone unless the demo stocks them, and stand apart when
 * they appear. Each test puts save JSON in a memory store before a FarmWorld is built over it,
 * then runs a few frames so that the saved state shows in the scene. Helpers are found by
 * searching the scene's root objects, so one parented under another object would not be counted.
 */
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Helpers;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Helpers;

public class HelpersOnTheFarmTests
{
    /// <summary>
    /// The counts decide what the tests may index: machines[1] and shelves[1] need two of each
    /// unlocked, and helpersLevel 2 gives the two helpers counted below.
    /// </summary>
    const string TwoMachinesTwoHelpers = "{\"money\":500,\"upgrades\":{\"shelfsUnlocked\":2,\"machinesUnlocked\":2,\"trucksUnlocked\":1,\"helpersLevel\":2,\"maxLevel\":10}}";

    static FarmWorld NewFarm(GameWorldOptions? options = null)
    {
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, TwoMachinesTwoHelpers);
        var world = new FarmWorld(store, options: options).Begin();
        world.Frames(2);
        return world;
    }

    [Fact]
    public void SavedHelpers_WalkTheFarm_AndCarryAMachinesOutputToItsShelf()
    {
        var world = NewFarm();
        var buildings = world.Game.buildingsManager;
        var helpers = world.Scene.Roots.Select(r => r.GetBehaviour<HelperAi_>()).OfType<HelperAi_>().ToList();
        Assert.Equal(2, helpers.Count);

        // Six candies of three flavours come off the second machine's conveyor.
        var candyMachine = buildings.machines[1].GetBehaviour<Machine_>()!;
        var tray = candyMachine.outShelf;
        for (int i = 0; i < 6; i++)
        {
            // This relies on the tray starting empty and on each product becoming its last child,
            // so that child i is the one just spawned.
            Assert.True(tray.SpawnCollectable(candyMachine.product, null));
            var made = tray.shelfTransform.GetChild(i).SceneObject.GetBehaviour<Product_>()!;
            // Flavours run 0, 1, 2, 0, 1, 2, two of each, which gives the 2, 2, 2 expected on the
            // shelf.
            made.flavor = (IngredientType)(i % 3);
            made.setFlavorMaterial();
        }

        var candyShelf = buildings.shelves[1].GetBehaviour<Shelf_>()!;
        var lollipopShelf = buildings.shelves[0].GetBehaviour<Shelf_>()!;
        // The helpers are done well before the first customer could reach a shelf.
        double start = world.Scene.Clock.Time;
        // An empty tray is not enough, since a product in a helper's hands has left the tray but
        // not reached the shelf. The 20 s cap turns a stuck helper into a failed range check
        // instead of an endless loop.
        while (world.Scene.Clock.Time < start + 20 && (tray.shelfTransform.ChildCount > 0 || helpers.Any(h => h.productsHolder.ChildCount > 0)))
            world.Frames(1);
        // (The first customer comes at 12 s and walks from the gate for several seconds more; helpers
        // sharing a tray stand side by side, so which takes how many shifts by a second or so.)
        Assert.InRange(world.Scene.Clock.Time - start, 5, 16);

        Assert.Equal(0, tray.shelfTransform.ChildCount);
        Assert.All(helpers, h => Assert.Equal(0, h.productsHolder.ChildCount));
        // Quantities are kept by flavour index, so this also catches a candy counted under the
        // wrong flavour.
        Assert.Equal(new[] { 2, 2, 2, 0, 0, 0 }, candyShelf.productQuantities);
        Assert.Equal(0, lollipopShelf.totalProducts);
        // They walked round the machines and shelves, not through them.
        Assert.All(helpers, h => Assert.True(world.Scene.Navigation.IsOnSurface(h.Transform.Position)));
    }

    [Fact]
    public void TheDemoLaysProductsOnTheShownMachinesTrays_ButTheNormalGameDoesNot()
    {
        var normal = NewFarm();
        normal.Frames(2);
        Assert.All(normal.Game.buildingsManager.machines, m => Assert.Equal(0, m.GetBehaviour<Machine_>()!.outShelf.shelfTransform.ChildCount));

        var demo = NewFarm(new GameWorldOptions { Demo = true });
        demo.Frames(2);
        var machines = demo.Game.buildingsManager.machines.Select(m => m.GetBehaviour<Machine_>()!).ToList();
        // The save unlocks two machines, so the demo must fill the first two trays and leave the
        // locked machines' trays empty.
        Assert.All(machines.Take(2), m => Assert.True(m.outShelf.shelfTransform.ChildCount > 0));
        Assert.All(machines.Skip(2), m => Assert.Equal(0, m.outShelf.shelfTransform.ChildCount));
    }

    [Fact]
    public void HelpersHiredTogether_StandApartAtTheSpawnPoint()
    {
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, "{\"money\":0,\"upgrades\":{\"shelfsUnlocked\":1,\"machinesUnlocked\":1,\"helpersLevel\":3,\"maxLevel\":10}}");
        var world = new FarmWorld(store).Begin();
        world.Frames(3);
        var helpers = world.Scene.Roots.Select(r => r.GetBehaviour<HelperAi_>()).OfType<HelperAi_>().ToList();
        Assert.Equal(3, helpers.Count);
        var spawn = world.Game.helperSpawnPoint.Transform.Position;
        for (int a = 0; a < helpers.Count; a++)
        {
            Assert.True(System.Numerics.Vector3.Distance(helpers[a].Transform.Position, spawn) < 2.5f);
            // Starting at a + 1 compares each pair once and never a helper with itself.
            for (int b = a + 1; b < helpers.Count; b++)
                Assert.True(System.Numerics.Vector3.Distance(helpers[a].Transform.Position, helpers[b].Transform.Position) >= 1f,
                    $"helpers {a} and {b} stand on one spot");
        }
    }
}
