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

    /// <summary>The sharpest bend a walk from the start may take: past a shelf's end into the gap beside it is a right angle.</summary>
    const float SharpestTurnDegrees = 100f;

    /// <summary>The turns of a walk at its corners, in degrees (0 straight on).</summary>
    static IEnumerable<(Vector3 at, float degrees)> Turns(Vector3 from, List<Vector3> corners)
    {
        var points = new List<Vector3> { from };
        points.AddRange(corners);
        for (int i = 1; i < points.Count - 1; i++)
        {
            var a = points[i] - points[i - 1];
            var b = points[i + 1] - points[i];
            a.Y = b.Y = 0f;
            if (a.Length() < 1e-3f || b.Length() < 1e-3f) continue;
            float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
            yield return (points[i], MathF.Acos(cos) * 180f / MathF.PI);
        }
    }

    /// <summary>Body width: where a walk goes, the ground across it must hold two bodies' middles this far apart, so two pass.</summary>
    const float TwoPassWidth = 0.8f;

    /// <summary>How wide the walkable ground is across the walk at <paramref name="p"/> (heading <paramref name="dir"/>), up to 3 units each side.</summary>
    static float WidthAcross(NavSurface nav, Vector3 p, Vector3 dir)
    {
        var across = new Vector3(-dir.Z, 0f, dir.X);
        float Reach(float sign)
        {
            float d = 0f;
            while (d < 3f && nav.IsOnSurface(p + across * sign * (d + 0.05f))) d += 0.05f;
            return d;
        }
        return Reach(1f) + Reach(-1f);
    }

    /// <summary>
    /// From the character's start every place it works at (trays, racks, shelves, coin piles, trees, the bin,
    /// upgrade and building points) is reached along the surface without doubling back round a shelf or a
    /// machine: no dead end, no hairpin, the walk no longer than half again the straight line and a few steps,
    /// and no gap on the way so narrow that two cannot pass in it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryWorkAndPurchaseSpotIsReachedFromTheStart_WithoutDeadEndsOrHairpins(bool everythingShown)
    {
        var world = Farm(everythingShown);
        var nav = world.Scene.Navigation;
        var volumes = new List<TriggerVolume>();
        world.Scene.FindBehaviours(volumes);
        var piles = world.Game.buildingsManager.shelves.Select(b => b.moneyPoint.SceneObject).ToHashSet();
        var spots = volumes.Where(v => !v.IsMoving && v.IsActiveAndEnabled && (v.GetBehaviour<Shelf_>() != null || piles.Contains(v.SceneObject)
            || v.SceneObject.Tag is "Plant" or "Recycle" or "UpgradePoint" or "BuildingPoint")).ToList();
        Assert.True(spots.Count > (everythingShown ? 40 : 8), $"only {spots.Count} places found");
        var corners = new List<Vector3>();
        var bad = new List<string>();
        foreach (var v in spots)
        {
            var target = v.WorldBounds.Center with { Y = 0f };
            Assert.True(nav.SamplePosition(target, 6f, out var stand));
            Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(FarmLayout.PlayerStart, stand, corners));
            foreach (var (at, degrees) in Turns(FarmLayout.PlayerStart, corners))
                if (degrees > SharpestTurnDegrees) bad.Add($"{v.SceneObject.Name}: turns {degrees:0} at {at}");
            float walked = Vector3.Distance(FarmLayout.PlayerStart, corners[0]);
            for (int i = 1; i < corners.Count; i++) walked += Vector3.Distance(corners[i - 1], corners[i]);
            float straight = Vector3.Distance(FarmLayout.PlayerStart, stand);
            if (walked > straight * 1.5f + 4f) bad.Add($"{v.SceneObject.Name}: walks {walked:0.0} for {straight:0.0}");
            // Across the way, away from its two ends (where the character stands close in by the place).
            var from = FarmLayout.PlayerStart;
            float along = 0f;
            foreach (var corner in corners)
            {
                var leg = (corner - from) with { Y = 0f };
                float length = leg.Length();
                for (float t = 0.125f; t < length; t += 0.25f)
                {
                    float gone = along + t;
                    if (gone < 1f || gone > walked - 1.5f) continue;
                    var p = from + leg * (t / length);
                    float width = WidthAcross(nav, p, leg / length);
                    if (width < TwoPassWidth) { bad.Add($"{v.SceneObject.Name}: a squeeze {width:0.00} wide at {p}"); break; }
                }
                along += length;
                from = corner;
            }
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    [Fact]
    public void CustomersWalkFromTheGateToEveryShelfOnPaving_NotAcrossTheLawn()
    {
        var world = Farm(everythingShown: true);
        var nav = world.Scene.Navigation;
        Bounds[] paved = { FarmLayout.GatePath, FarmLayout.WalkToShop, FarmLayout.Forecourt, FarmLayout.ShopFloor };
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
