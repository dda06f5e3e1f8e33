using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

/// <summary>
/// The farm's places where standing does something (the transfers at racks, trays, sale shelves and
/// the recycling spot; the building and upgrade purchase points) lie apart, so the character never
/// touches two at once: a purchase never starts by itself while the player works at a shelf.
/// </summary>
public class TouchVolumeSpacingTests
{
    const string WholeFarm = "{\"money\":0,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"maxLevel\":10}}";
    const float TouchDiameter = 2f * FarmLayout.CharacterTouchRadius;
    /// <summary>Height of the character's touch sphere over its feet.</summary>
    const float TouchHeight = 0.8f;
    const float ScanStep = 0.1f;

    /// <summary>A place that reacts to standing. A purchase point belongs to the building it unlocks (<see cref="Unlocks"/>) and to its kind's chain.</summary>
    sealed record Touch(string Name, TriggerVolume Volume, Building_? Unlocks, Building_[]? Chain, SceneObject? Owner)
    {
        public bool IsPoint => Chain != null;
        public override string ToString() => Name;
    }

    /// <summary>
    /// Every transfer volume of the whole farm, the upgrade points, and a building point at every
    /// building's purchase spot (each stands there while that building is the next of its kind;
    /// shelves come with machines and get none).
    /// </summary>
    static (FarmWorld world, List<Touch> touches) Farm()
    {
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, WholeFarm);
        var world = new FarmWorld(store).Begin();
        world.Frames(2);
        var manager = world.Game.buildingsManager;
        var all = manager.shelves.Concat(manager.machines).Concat(manager.trucks)
            .Concat(manager.strawberryTrees).Concat(manager.orangeTrees).Concat(manager.blueberryTrees).ToList();

        var touches = new List<Touch>();
        var volumes = new List<TriggerVolume>();
        world.Scene.FindBehaviours(volumes);
        foreach (var v in volumes)
        {
            if (v.IsMoving || !v.IsActiveAndEnabled) continue;
            bool transfer = v.GetBehaviour<Shelf_>() != null || v.SceneObject.Tag == Sugarworks.Player.Player_.RecycleTag;
            bool upgrade = v.SceneObject.Tag == Sugarworks.Player.Player_.UpgradePointTag;
            if (!transfer && !upgrade) continue;
            var owner = all.FirstOrDefault(b => IsUnder(v.SceneObject, b.SceneObject));
            touches.Add(new Touch(Path(v.SceneObject), v, null, upgrade ? Array.Empty<Building_>() : null, owner?.SceneObject));
        }

        var template = world.Game.buildingPointPrefab!;
        foreach (var chain in new[] { manager.machines, manager.trucks, manager.strawberryTrees, manager.orangeTrees, manager.blueberryTrees })
            foreach (var b in chain)
            {
                var point = world.Scene.Instantiate(template, b.buildingPoint.Position, template.Transform.LocalRotation);
                touches.Add(new Touch("point of " + b.SceneObject.Name, point.GetBehaviour<TriggerVolume>()!, b, chain, null));
            }
        return (world, touches);
    }

    static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    static string Path(SceneObject o) => o.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + o.Name : o.Name;

    /// <summary>
    /// Whether two places can stand at once: a building's point goes when the building shows (with a
    /// machine, its sale shelf), and one kind has one point at a time.
    /// </summary>
    static bool CanStandTogether(Touch a, Touch b, BuildingsManager_ manager)
    {
        if (a.IsPoint && b.IsPoint && a.Chain!.Length > 0 && ReferenceEquals(a.Chain, b.Chain)) return false;
        return !Hides(a, b, manager) && !Hides(b, a, manager);
    }

    static bool Hides(Touch point, Touch other, BuildingsManager_ manager)
    {
        if (point.Unlocks == null || other.Owner == null) return false;
        if (other.Owner == point.Unlocks.SceneObject) return true;
        int machine = Array.IndexOf(manager.machines, point.Unlocks);
        return machine >= 0 && machine < manager.shelves.Length && other.Owner == manager.shelves[machine].SceneObject;
    }

    /// <summary>Gap on the ground between two boxes' footprints; 0 when they overlap.</summary>
    static float Gap(Bounds a, Bounds b)
    {
        float dx = MathF.Max(0f, MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X));
        float dz = MathF.Max(0f, MathF.Max(a.Min.Z - b.Max.Z, b.Min.Z - a.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void EveryTwoPlacesThatStandTogether_LieFurtherApartThanTheCharactersTouch()
    {
        var (world, touches) = Farm();
        var manager = world.Game.buildingsManager;
        // Enough of each kind that a missing group would show.
        Assert.True(touches.Count(t => t.Volume.GetBehaviour<Shelf_>() != null) >= 6 + 12 + 3, "the sale shelves, trays or racks are missing");
        Assert.Equal(6, touches.Count(t => t.IsPoint && t.Chain!.Length == 0));
        Assert.Contains(touches, t => t.Volume.SceneObject.Tag == Sugarworks.Player.Player_.RecycleTag);

        var close = new List<string>();
        for (int i = 0; i < touches.Count; i++)
            for (int j = i + 1; j < touches.Count; j++)
            {
                var (a, b) = (touches[i], touches[j]);
                if (!CanStandTogether(a, b, manager)) continue;
                float gap = Gap(a.Volume.WorldBounds, b.Volume.WorldBounds);
                if (gap <= TouchDiameter) close.Add($"{a} and {b}: {gap:0.00} apart");
            }
        Assert.True(close.Count == 0, string.Join("; ", close));
    }

    [Fact]
    public void NoSpotOfTheWalkableGround_TouchesTwoPlacesThatStandTogether()
    {
        var (world, touches) = Farm();
        var manager = world.Game.buildingsManager;
        var nav = world.Scene.Navigation;
        var shapes = touches.Select(t => VolumeGeometry.Compute(t.Volume)).ToArray();
        var found = new Dictionary<(int, int), (Vector3 at, int cells)>();
        var touched = new List<int>();
        float r2 = FarmLayout.CharacterTouchRadius * FarmLayout.CharacterTouchRadius;
        int walkable = 0;

        foreach (var area in FarmLayout.WalkableAreas)
            for (float x = area.Min.X; x <= area.Max.X; x += ScanStep)
                for (float z = area.Min.Z; z <= area.Max.Z; z += ScanStep)
                {
                    var spot = new Vector3(x, 0f, z);
                    if (!nav.IsOnSurface(spot)) continue;
                    walkable++;
                    var body = spot + new Vector3(0f, TouchHeight, 0f);
                    touched.Clear();
                    for (int k = 0; k < shapes.Length; k++)
                        if (Vector3.DistanceSquared(shapes[k].ClosestPoint(body), body) <= r2) touched.Add(k);
                    for (int m = 0; m < touched.Count; m++)
                        for (int n = m + 1; n < touched.Count; n++)
                        {
                            int a = touched[m], b = touched[n];
                            if (!CanStandTogether(touches[a], touches[b], manager)) continue;
                            found[(a, b)] = found.TryGetValue((a, b), out var seen) ? (seen.at, seen.cells + 1) : (spot, 1);
                        }
                }

        Assert.True(walkable > 100_000, $"only {walkable} walkable cells were scanned");
        Assert.True(found.Count == 0, string.Join("; ", found.Select(f => $"{touches[f.Key.Item1]} and {touches[f.Key.Item2]}: {f.Value.cells} cells, first at {f.Value.at}")));
    }
}
