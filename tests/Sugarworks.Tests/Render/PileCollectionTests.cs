/*
 * Checks when the scene collector hands many equal children of one object over as a single pile
 * instead of as separate dynamic items. PileOf builds a pile that holds exactly the minimum number
 * of copies, so the first test sits on the threshold and each spoiler has to break only one
 * condition. The last test looks for the same merging in the real farm, after a building has
 * spawned money.
 */
using System.Numerics;
using Sugarworks.Desktop;
using Sugarworks.Economy;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Render;

public class PileCollectionTests
{
    static readonly Model Coin = Model.Single(MeshShape.Cylinder, new Vector3(0.28f, 0.1f, 0.28f));

    /// <summary>A pile object with <paramref name="copies"/> coins of one material under it.</summary>
    static (Scene scene, SceneObject pile, Material gold) PileOf(int copies)
    {
        // The coins must be direct children sharing one model and one material instance, since a
        // different material or model on a single child is enough to prevent merging.
        var scene = TestScenes.New();
        var gold = new Material("Gold", Color.White);
        var pile = scene.CreateObject("Pile");
        for (int i = 0; i < copies; i++)
            pile.CreateChild("Coin", new Vector3(0, i * 0.1f, 0)).AddBehaviour<MeshRenderer>().Configure(Coin, gold);
        scene.Begin();
        return (scene, pile, gold);
    }

    [Fact]
    public void ManyLikeCopiesUnderOneObjectAreHandedOverAsOnePile()
    {
        var (scene, pile, _) = PileOf(SceneCollector.PileMinCopies);
        var c = new SceneCollector();
        c.Collect(scene);
        var item = Assert.Single(c.Piles);
        Assert.Same(pile.Transform, item.Pile);
        Assert.Empty(c.Dynamic);
        // The pile object itself is counted along with its copies, hence the extra one.
        Assert.Equal(1 + SceneCollector.PileMinCopies, c.ObjectCount);

        c.MergePiles = false; // the naive yardstick: every copy by itself
        // The same collector is used again, so Collect must also clear the pile left from the
        // previous call.
        c.Collect(scene);
        Assert.Empty(c.Piles);
        Assert.Equal(SceneCollector.PileMinCopies, c.Dynamic.Count);
    }

    /// <summary>
    /// Each entry changes one thing in an otherwise mergeable pile. The child indices go up to 7,
    /// so PileMinCopies must stay at eight or more for these to run; "too few" removes one coin and
    /// leaves the pile one short.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Spoilers() => new()
    {
        { "too few", p => p.Scene!.Destroy(p.Transform.GetChild(0).SceneObject) },
        { "another material", p => p.Transform.GetChild(3).SceneObject.GetBehaviour<MeshRenderer>()!.Materials = new[] { new Material("Silver", Color.Gray) } },
        { "another model", p => p.Transform.GetChild(5).SceneObject.GetBehaviour<MeshRenderer>()!.Model = Model.Single(MeshShape.Box, Vector3.One) },
        { "a copy with a child", p => p.Transform.GetChild(2).SceneObject.CreateChild("Sparkle") },
        { "a copy with a second behaviour", p => p.Transform.GetChild(7).SceneObject.AddBehaviour<WorldLabel>() },
        { "a hidden copy", p => p.Transform.GetChild(1).SceneObject.SetActive(false) },
        { "a copy casting a shadow", p => p.Transform.GetChild(4).SceneObject.GetBehaviour<MeshRenderer>()!.BlobShadow = true },
    };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void AnyChildThatIsNotALikeCopyKeepsTheChildrenApart(string why, Action<SceneObject> spoil)
    {
        var (scene, pile, _) = PileOf(SceneCollector.PileMinCopies);
        spoil(pile);
        scene.Tick(0.01f);
        var c = new SceneCollector();
        c.Collect(scene);
        // The reason is passed as the message so that a failure names the spoiler that was wrongly
        // merged.
        Assert.True(c.Piles.Count == 0, why);
        Assert.NotEmpty(c.Dynamic);
    }

    [Fact]
    public void TheFarmsMoneyPilesAreMergedOnceTheyHoldAFewDozenCoins()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("saveObject", "{\"money\":0,\"upgrades\":{\"shelfsUnlocked\":2,\"machinesUnlocked\":2,\"maxLevel\":10}}");
        var farm = new FarmWorld(settings).Begin();
        farm.Frames(3);
        var buildings = new List<Building_>();
        farm.Scene.FindBehaviours(buildings);
        // The first active building is taken, because buildings that are not unlocked may be in
        // the scene but inactive.
        var shelfBuilding = buildings.First(b => b.SceneObject.ActiveInHierarchy);
        // Forty coins have to reach PileMinCopies; if that threshold is raised above 40, this
        // count must rise with it.
        for (int i = 0; i < 40; i++) shelfBuilding.SpawnMoney();
        var c = new SceneCollector();
        c.Collect(farm.Scene);
        Assert.Contains(c.Piles, p => p.Pile == shelfBuilding.moneyPoint);
    }
}
