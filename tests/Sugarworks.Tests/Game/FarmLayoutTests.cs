using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

/// <summary>The farm as a place to walk in: every spot the character works at can be reached and touched.</summary>
public class FarmLayoutTests
{
    const string WholeFarm = "{\"money\":0,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"maxLevel\":10}}";

    static FarmWorld Farm(bool everythingShown)
    {
        var store = new MemorySettingsStore();
        if (everythingShown) store.SetString("saveObject", WholeFarm);
        var world = new FarmWorld(store).Begin();
        world.Frames(2);
        return world;
    }

    /// <summary>Walks from the character's start to the nearest standing place of a volume and checks it touches it.</summary>
    static void AssertReachableAndTouchable(FarmWorld world, TriggerVolume volume)
    {
        var nav = world.Scene.Navigation;
        var bounds = volume.WorldBounds;
        var target = bounds.Center with { Y = 0f };
        Assert.True(nav.SamplePosition(target, 6f, out var stand), $"{volume.SceneObject.Name}: no ground near it");
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(FarmLayout.PlayerStart, stand, corners));
        var body = stand + new Vector3(0f, 0.8f, 0f);
        var closest = Vector3.Clamp(body, bounds.Min, bounds.Max);
        Assert.True(Vector3.Distance(closest, body) <= FarmLayout.CharacterTouchRadius,
            $"{volume.SceneObject.Name}: standing at {stand} the character misses its volume {bounds}");
    }

    [Fact]
    public void WithEverythingBuilt_EveryTrayRackShelfPileTreeAndSpotIsReachableAndTouchable()
    {
        var world = Farm(everythingShown: true);
        var volumes = new List<TriggerVolume>();
        world.Scene.FindBehaviours(volumes);
        var placed = volumes.Where(v => !v.IsMoving && v.IsActiveAndEnabled).ToList();

        // Trays, racks and sale shelves, the coin piles of the shelves, trees, recycling, upgrade spots.
        var buildings = world.Game.buildingsManager;
        var piles = buildings.shelves.Select(b => b.moneyPoint.SceneObject).ToHashSet();
        var checkedOnes = placed.Where(v => v.GetBehaviour<Shelf_>() != null || piles.Contains(v.SceneObject)
            || v.SceneObject.Tag is "Plant" or "Recycle" or "UpgradePoint").ToList();
        Assert.Equal(12 + 3 + 6 + 6 + 12 + 1 + 6, checkedOnes.Count);
        foreach (var v in checkedOnes) AssertReachableAndTouchable(world, v);
    }

    [Fact]
    public void CustomersCanWalkFromTheGateToEveryShelf_AndHelpersStartOnTheGround()
    {
        var world = Farm(everythingShown: true);
        var nav = world.Scene.Navigation;
        var corners = new List<Vector3>();
        foreach (var spawn in world.Game.currentLevel.clientSpawnPoints)
        {
            Assert.True(nav.IsOnSurface(spawn.Position), $"spawn point {spawn.Position} is off the ground");
            foreach (var shelf in world.Game.buildingsManager.shelves)
            {
                var front = shelf.buildingPoint.Position;
                Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(spawn.Position, front, corners));
            }
        }
        Assert.True(nav.IsOnSurface(FarmLayout.HelperSpawnPoint));
        Assert.True(nav.IsOnSurface(FarmLayout.PlayerStart));
    }

    [Fact]
    public void CustomersWalkFromTheGateToEveryShelfOnTheWalkAndTheShopFloor_NotAcrossTheLawn()
    {
        var world = Farm(everythingShown: true);
        var nav = world.Scene.Navigation;
        Bounds[] paved = { FarmLayout.GatePath, FarmLayout.WalkToShop, FarmLayout.ShopFloor };
        bool OnPaving(Vector3 p) => paved.Any(b => p.X >= b.Min.X - 0.01f && p.X <= b.Max.X + 0.01f && p.Z >= b.Min.Z - 0.01f && p.Z <= b.Max.Z + 0.01f);
        var corners = new List<Vector3>();
        foreach (var spawn in world.Game.currentLevel.clientSpawnPoints)
            foreach (var shelf in world.Game.buildingsManager.shelves)
            {
                // Where a customer is sent: the surface point nearest the shelf.
                Assert.True(nav.SamplePosition(shelf.Transform.Position, 10f, out var to));
                Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(spawn.Position, to, corners));
                var from = spawn.Position;
                foreach (var corner in corners)
                {
                    for (int k = 0; k <= 20; k++)
                    {
                        var p = Vector3.Lerp(from, corner, k / 20f);
                        Assert.True(OnPaving(p), $"to {shelf.SceneObject.Name}: the way crosses the lawn at {p}");
                    }
                    from = corner;
                }
            }
    }

    static float PathLength(NavSurface nav, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(from, to, corners));
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    /// <summary>
    /// With all six shelves shown, a helper carrying goods from any machine's output tray to any shelf
    /// walks between the shelves instead of around the shop, and customers reach every shelf's front
    /// without a detour either.
    /// </summary>
    [Fact]
    public void WithEverythingBuilt_HelpersAndCustomersWalkBetweenShelvesWithoutDetours()
    {
        const float AllowedDetour = 4f; // units beyond the straight line; a way round the shop costs 20 or more
        var world = Farm(everythingShown: true);
        var nav = world.Scene.Navigation;
        var buildings = world.Game.buildingsManager;
        var corners = new List<Vector3>();
        var worst = new List<string>();
        foreach (var machine in buildings.machines)
        {
            var tray = machine.GetBehaviour<Sugarworks.Production.Machine_>()!.outShelf.Transform.Position;
            Assert.True(nav.SamplePosition(tray, 3f, out var from));
            foreach (var shelf in buildings.shelves)
            {
                // Where a helper goes to stock the shelf: the open ground nearest its middle.
                Assert.True(nav.SamplePosition(shelf.Transform.Position, 3f, out var to));
                float walked = PathLength(nav, from, to, corners);
                float straight = Vector3.Distance(from, to);
                if (walked > straight + AllowedDetour) worst.Add($"{machine.SceneObject.Name} -> {shelf.SceneObject.Name}: {walked:0.0} for {straight:0.0}");
            }
        }
        foreach (var spawn in world.Game.currentLevel.clientSpawnPoints)
            foreach (var shelf in buildings.shelves)
            {
                Assert.True(nav.SamplePosition(shelf.Transform.Position, 3f, out var to));
                // Customers stand in front of the shelf, on the gate's side.
                Assert.True(to.Z < shelf.Transform.Position.Z, $"{shelf.SceneObject.Name}: its customers would stand behind it at {to}");
                float walked = PathLength(nav, spawn.Position, to, corners);
                float straight = Vector3.Distance(spawn.Position, to);
                if (walked > straight + AllowedDetour) worst.Add($"customer -> {shelf.SceneObject.Name}: {walked:0.0} for {straight:0.0}");
            }
        Assert.True(worst.Count == 0, string.Join("; ", worst));
    }

    [Fact]
    public void OnAFreshFarm_EveryPurchaseSpotStandsOnTheGround_AndLockedLotsDoNotBlock()
    {
        var world = Farm(everythingShown: false);
        var nav = world.Scene.Navigation;
        var b = world.Game.buildingsManager;
        foreach (var building in b.machines.Concat(b.shelves).Concat(b.trucks).Concat(b.strawberryTrees).Concat(b.orangeTrees).Concat(b.blueberryTrees))
            Assert.True(nav.SamplePosition(building.buildingPoint.Position, 0.3f, out _), $"{building.SceneObject.Name}: its purchase spot is off the ground");
        // A hidden machine is no obstacle: its lot can be walked across.
        Assert.True(nav.IsOnSurface(FarmLayout.MachinePlace(2)));
        var whole = Farm(everythingShown: true);
        Assert.False(whole.Scene.Navigation.IsOnSurface(FarmLayout.MachinePlace(2)));
    }
}
