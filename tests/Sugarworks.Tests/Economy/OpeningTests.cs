using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Tutorial;

namespace Sugarworks.Tests.Economy;

/// <summary>A new player's first purchases: what the start money can buy, and in what order the points appear.</summary>
public class OpeningTests
{
    static BuildingType[] Kinds(EconomyWorld w) => w.Points().Where(p => !p.SceneObject.IsDestroyPending).Select(p => p.buildingType).OrderBy(t => t).ToArray();

    [Fact]
    public void AFreshFarmOffersOnlyTheFirstMachineAndStrawberryTree_AndTheStartMoneyBuysBoth()
    {
        var w = new EconomyWorld(guidedOpening: true);
        Assert.Equal(new[] { BuildingType.Machine, BuildingType.StrawberryTree }, Kinds(w));
        Assert.Equal(Game_.StartMoney, w.Point(BuildingType.Machine)!.price + w.Point(BuildingType.StrawberryTree)!.price);

        // No upgrade is affordable before a machine stands: spending the start money elsewhere would leave no way to earn.
        foreach (UpgradeType type in Enum.GetValues<UpgradeType>())
            Assert.True(w.Upgrade(type).price > Game_.StartMoney, $"{type} costs {w.Upgrade(type).price}");
    }

    [Theory]
    [InlineData(BuildingType.Machine, BuildingType.StrawberryTree)]
    [InlineData(BuildingType.StrawberryTree, BuildingType.Machine)]
    public void OnceBothAreBought_InEitherOrder_TheTruckAndTheOtherTreesFollow(BuildingType first, BuildingType second)
    {
        var w = new EconomyWorld(guidedOpening: true);
        w.Buy(w.Point(first)!);
        w.RunFor(3.0);
        Assert.DoesNotContain(BuildingType.Truck, Kinds(w));
        Assert.Equal(Game_.StartMoney - w.Stored.money, StartPrice(w, first));

        w.Buy(w.Point(second)!);
        w.RunFor(3.0);
        Assert.Equal(0, w.Game.Money);
        Assert.Equal(
            new[] { BuildingType.Machine, BuildingType.Truck, BuildingType.StrawberryTree, BuildingType.OrangeTree, BuildingType.BlueberryTree },
            Kinds(w));
        // One of each: the held points are placed once, at the first building of their lists.
        Assert.Same(w.Buildings.trucks[0], w.Point(BuildingType.Truck)!.building);
        Assert.Same(w.Buildings.orangeTrees[0], w.Point(BuildingType.OrangeTree)!.building);

        // A third purchase of the same kinds places no second truck point.
        w.Game.Money = 10_000;
        w.Buy(w.Point(BuildingType.StrawberryTree)!);
        w.RunFor(0.5);
        Assert.Single(w.Points(), p => p.buildingType == BuildingType.Truck && !p.SceneObject.IsDestroyPending);
    }

    static int StartPrice(EconomyWorld w, BuildingType kind) => kind == BuildingType.Machine
        ? PriceManager_.BuildingPrice(w.Game.priceManager.machines, 0, w.Buildings.machines.Length)
        : PriceManager_.BuildingPrice(w.Game.priceManager.strawberryTrees, 0, w.Buildings.strawberryTrees.Length);

    [Theory]
    [InlineData(1, 0, false)]   // a restart mid-opening keeps holding
    [InlineData(1, 1, true)]
    [InlineData(0, 0, true, true)] // a finished tutorial holds nothing back
    public void ARestoredFarm_HoldsTheOtherPointsOnlyWhileTheOpeningRuns(int machines, int strawberryTrees, bool truckOffered, bool tutorialDone = false)
    {
        var store = new MemorySettingsStore();
        if (tutorialDone) store.SetInt(Tutorial_.TutorialCompleteKey, 1);
        var upgrades = new Upgrades_ { machinesUnlocked = machines, shelfsUnlocked = machines, strawberryTreesUnlocked = strawberryTrees };
        store.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(0, upgrades)));
        var world = new FarmWorld(store).Begin();
        world.Frames(2);
        var points = new List<BuildingPoint_>();
        world.Scene.FindBehaviours(points);
        Assert.Equal(truckOffered, points.Any(p => p.buildingType == BuildingType.Truck));
        Assert.Equal(truckOffered, points.Any(p => p.buildingType == BuildingType.OrangeTree));
        Assert.Contains(points, p => p.buildingType == BuildingType.StrawberryTree);
    }

    [Fact]
    public void TheAutopilotFromAFreshFarm_DoesAllSixStepsInOrder_WithinThreeMinutes()
    {
        var world = new FarmWorld(options: new GameWorldOptions { AppKey = "test-key", Autopilot = true }).Begin();
        var tutorial = world.Game.tutorial!;
        var doneAt = new double[Tutorial_.StepCount];
        Array.Fill(doneAt, double.NaN);
        while (!tutorial.tutorialComplete && world.Scene.Clock.Time < 180.0)
        {
            world.Frames(1);
            for (int i = 0; i < doneAt.Length; i++)
                if (double.IsNaN(doneAt[i]) && tutorial.stepsComplete.Length > i && tutorial.stepsComplete[i]) doneAt[i] = world.Scene.Clock.Time;
        }

        Assert.True(tutorial.tutorialComplete, $"steps done at {string.Join(", ", doneAt)}");
        Assert.All(doneAt, t => Assert.False(double.IsNaN(t)));
        for (int i = 1; i < doneAt.Length; i++) Assert.True(doneAt[i] >= doneAt[i - 1], $"step {i} done at {doneAt[i]} before step {i - 1} at {doneAt[i - 1]}");
        Assert.InRange(tutorial.completedAt!.Value, 0.0, 180.0);
    }
}
