/*
 * Follows a purchase from the character stepping onto a building point, through the timed fill and
 * the charge, to the unlocked building and the next point of its kind. The tests call
 * BuildingPointEnter and BuildingPointExit themselves and move game time on through EconomyWorld.
 * A purchase replaces the point, so a test keeps the old reference to check its removal and asks
 * w.Point again for the successor, which is null when the kind has none. Other tests start from
 * stored counts and check which buildings and points the farm shows. The switch helpers at the end
 * map a BuildingType to its list, count and curve.
 */
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Presentation;
using Sugarworks.Production;

namespace Sugarworks.Tests.Economy;

public class BuildingPointTests
{
    /// <summary>
    /// The rows sit on the boundary: money equal to the price buys, and one less does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(35, true)]
    [InlineData(-1, false)]
    public void StayingTheFullTime_BuysWhenTheMoneyCoversThePrice(int moneyOverPrice, bool bought)
    {
        var w = new EconomyWorld(0);
        var point = w.Point(BuildingType.Truck)!;
        int price = point.price;
        // With a price of zero, the charged and uncharged sums compared below would be the same.
        Assert.True(price > 0);
        int money = price + moneyOverPrice;
        w.Game.Money = money;

        point.BuildingPointEnter();
        // Stops a tenth of a second short to show that nothing is unlocked or charged early. The
        // two extra frames afterwards allow for a fill that advances in whole frames.
        w.RunFor(point.timeToBuy - 0.1);
        Assert.Equal(0, w.Record.trucksUnlocked);
        Assert.Equal(money, w.Game.Money);
        w.RunFor(0.1 + 2 * FarmWorld.Step);

        Assert.Equal(bought ? 1 : 0, w.Record.trucksUnlocked);
        Assert.Equal(bought ? money - price : money, w.Game.Money);
        Assert.Equal(bought, w.Buildings.trucks[0].SceneObject.ActiveSelf);
        Assert.Equal(bought, point.SceneObject.IsDestroyed);
        // Too poor: the fill never moves.
        if (!bought) Assert.Equal(0f, point.fillImage!.FillAmount);
    }

    /// <summary>
    /// Money is looked at on arrival, so 500 received while already standing on the point starts no
    /// fill, even after twice the buying time.
    /// </summary>
    [Fact]
    public void TooPoorOnArrival_NothingHappensUntilTheCharacterStepsOffAndOnAgain()
    {
        var w = new EconomyWorld(0);
        var point = w.Point(BuildingType.Truck)!;
        point.BuildingPointEnter();
        w.Game.Money = 500;
        w.RunFor(point.timeToBuy * 2);
        Assert.Equal(0, w.Record.trucksUnlocked);
        Assert.Equal(0f, point.currentTimeToBuy);

        point.BuildingPointExit();
        w.Buy(point);
        Assert.Equal(1, w.Record.trucksUnlocked);
        Assert.Equal(500 - point.price, w.Game.Money);
    }

    [Fact]
    public void LeavingHalfway_DropsTheFill_AndTheNextVisitStartsFromNothing()
    {
        var w = new EconomyWorld(200);
        var point = w.Point(BuildingType.Truck)!;
        point.BuildingPointEnter();
        w.RunFor(point.timeToBuy / 2);
        // A range and not exactly 0.5, because the fill moves in whole frames.
        Assert.InRange(point.fillImage!.FillAmount, 0.4f, 0.6f);

        point.BuildingPointExit();
        Assert.Equal((0f, 0f), (point.fillImage.FillAmount, point.currentTimeToBuy));
        Assert.Null(point.buildingCoroutine);
        // Waiting out a full buying time with nobody on the point shows that the stopped fill does
        // not carry on unseen.
        w.RunFor(point.timeToBuy);
        Assert.Equal(0, w.Record.trucksUnlocked);

        point.BuildingPointEnter();
        // Had the first visit's half been kept, 0.5 + 0.8 would be past the full time and the
        // truck already bought.
        w.RunFor(point.timeToBuy * 0.8);
        Assert.Equal(0, w.Record.trucksUnlocked);
        w.RunFor(point.timeToBuy * 0.2 + 2 * FarmWorld.Step);
        Assert.Equal(1, w.Record.trucksUnlocked);
        Assert.Equal(200 - point.price, w.Game.Money);
    }

    /// <summary>
    /// The price is checked again when the fill ends. The fill starts with exactly enough money,
    /// loses one halfway and still runs to the end, but nothing is charged and the point stays.
    /// </summary>
    [Fact]
    public void MoneySpentDuringTheFill_BuysNothing_AndLeavesTheFillFull()
    {
        var w = new EconomyWorld(0);
        var point = w.Point(BuildingType.Truck)!;
        w.Game.Money = point.price;
        point.BuildingPointEnter();
        w.RunFor(point.timeToBuy / 2);
        w.Game.Money = point.price - 1;
        w.RunFor(point.timeToBuy);

        Assert.Equal(0, w.Record.trucksUnlocked);
        Assert.Equal(point.price - 1, w.Game.Money);
        Assert.Equal(1f, point.fillImage!.FillAmount);
        Assert.False(point.SceneObject.IsDestroyed);
    }

    [Fact]
    public void NoTimeToBuy_BuysInTheFrameOfArrival()
    {
        var w = new EconomyWorld(100);
        var point = w.Point(BuildingType.StrawberryTree)!;
        // No frame runs between the entry and the checks, so the whole purchase has to happen
        // inside BuildingPointEnter. For the same reason the point is only pending destruction and
        // not yet destroyed.
        point.timeToBuy = 0f;
        point.BuildingPointEnter();
        Assert.Equal(1, w.Record.strawberryTreesUnlocked);
        Assert.True(point.SceneObject.IsDestroyPending);
        Assert.Equal(1f, point.fillImage!.FillAmount);
        // The next point of the kind stands in the same frame.
        Assert.Same(w.Buildings.strawberryTrees[1], w.Point(BuildingType.StrawberryTree)!.building);
    }

    /// <summary>
    /// Machines are left out because they also bring a shelf and a camera visit, which have a test
    /// of their own.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.Truck, "type=truck;level=1;")]
    [InlineData(BuildingType.StrawberryTree, "type=strawberryTree;level=1;")]
    [InlineData(BuildingType.OrangeTree, "type=orangeTree;level=1;")]
    [InlineData(BuildingType.BlueberryTree, "type=blueberryTree;level=1;")]
    public void EachKind_UnlocksItsNextBuilding_CountsAndReports_AndPlacesTheNextPointOfItsOwnKindOnly(BuildingType type, string parameters)
    {
        var w = new EconomyWorld(5000);
        var list = ListOf(w.Buildings, type);
        // Prices of the test's own: the chain's curve rises 120 a building from 1000, so the second costs 1120.
        SetCurveOf(w.Game.priceManager, type, ValueCurve.Linear(0f, 1000f, 1f, 1000f + 120f * (list.Length - 1)));
        var point = w.Point(type)!;
        Assert.Same(list[0], point.building);
        Assert.Equal(list[0].buildingPoint.Position, point.Transform.Position);
        // ToList takes a snapshot before the purchase. A lazy query would run again afterwards and
        // compare the world with itself.
        var others = w.Points().Where(p => p != point).ToList();

        w.Buy(point);

        Assert.Equal(1, CountOf(w.Record, type));
        Assert.True(list[0].SceneObject.ActiveSelf);
        Assert.All(list.Skip(1), b => Assert.False(b.SceneObject.ActiveSelf));
        // Looks at the last event, so the purchase must report nothing after it.
        Assert.Equal(("Upgrade", parameters), w.Analytics.Events[^1]);
        Assert.True(point.SceneObject.IsDestroyed);

        var next = w.Point(type)!;
        Assert.Same(list[1], next.building);
        Assert.Equal(list[1].buildingPoint.Position, next.Transform.Position);
        Assert.Equal(1120, next.price);
        Assert.Equal(next.price.ToString(), next.priceText!.Text);
        // The other chains are untouched: the same point objects still stand.
        Assert.Equal(others, w.Points().Where(p => p != next));

        // A truck has no Plant_ behaviour; a bought tree must start growing at once instead of
        // staying idle.
        if (type != BuildingType.Truck)
            Assert.Equal(PlantStates.GrowingPlant, list[0].GetBehaviour<Plant_>()!.fsm.State);
        // The purchase is written with its save delay.
        w.RunFor(Game_.SaveDelaySeconds + FarmWorld.Step);
        Assert.Equal(1, CountOf(w.Stored.upgrades, type));
    }

    /// <summary>
    /// The purchase plays out in stages: the machine at once, then the shelf with the camera on it,
    /// then the camera's return, and last the removal of the bought point.
    /// </summary>
    [Fact]
    public void BuyingAMachine_BringsItsShelfHalfASecondLater_AndTheCameraVisitsIt()
    {
        var w = new EconomyWorld(100);
        var camera = w.Game.cameraFollow!;
        var player = w.Game.player!.SceneObject;
        var point = w.Point(BuildingType.Machine)!;
        var canvas = point.canvas!;
        var volume = point.GetBehaviour<TriggerVolume>()!;
        // Point, display, volume and price are kept from before the purchase, since w.Point finds
        // the next machine's point afterwards.
        int price = point.price;

        w.Buy(point);
        // The later stages are all measured from this moment, so frame rounding in one wait does
        // not add to the next.
        double bought = w.Time;

        // At once: the machine, the count, the event, the tutorial step and the next machine point.
        Assert.True(w.Buildings.machines[0].SceneObject.ActiveSelf);
        // The shelf is counted together with the machine, although it is not shown until its
        // reveal. A save made in between therefore already includes it.
        Assert.Equal((1, 1), (w.Record.machinesUnlocked, w.Record.shelfsUnlocked));
        Assert.Equal(100 - price, w.Game.Money);
        Assert.Contains(("Upgrade", "type=machine;level=1;"), w.Analytics.Events);
        Assert.True(w.Game.tutorial!.stepsComplete[0]);
        Assert.Equal(1, w.World.Settings.GetInt("step0"));
        Assert.Same(w.Buildings.machines[1], w.Point(BuildingType.Machine)!.building);
        // The bought point stays a while, closed: no volume, no display, the purchase sound playing.
        Assert.False(point.SceneObject.IsDestroyed);
        // The point outlives its purchase, so its volume is closed to keep the character from
        // entering it again.
        Assert.False(volume.Enabled);
        Assert.False(canvas.ActiveSelf);
        var sound = w.World.Object(PlayAudioAtPoint_.ObjectName);
        Assert.Equal(point.Transform.Position, sound.Transform.Position);
        Assert.False(w.Buildings.shelves[0].SceneObject.ActiveSelf);

        w.World.RunUntil(bought + BuildingsManager_.ShelfRevealDelaySeconds);
        Assert.True(w.Buildings.shelves[0].SceneObject.ActiveSelf);
        Assert.Same(w.Buildings.shelves[0].SceneObject, camera.followObject);
        Assert.Equal(0.05f, camera.speed);

        // The camera returns in two steps. It follows the player again at 2.0 seconds but still at
        // the slow 0.05, and by 2.5 seconds it is back at 0.1.
        w.World.RunUntil(bought + 2.0);
        Assert.Same(player, camera.followObject);
        Assert.Equal(0.05f, camera.speed);

        w.World.RunUntil(bought + 2.5);
        Assert.Equal(0.1f, camera.speed);
        Assert.False(point.SceneObject.IsDestroyed);
        // The extra frame lets the destruction requested at the end of the delay take effect.
        w.World.RunUntil(bought + BuildingPoint_.MachineCloseSeconds + FarmWorld.Step);
        Assert.True(point.SceneObject.IsDestroyed);
        Assert.All(w.Buildings.shelves.Skip(1), s => Assert.False(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheLastMachine_PlacesNoFurtherPoint_AndItsShelfStillComes()
    {
        // The farm has six machines and six shelves, so five unlocked leaves only index 5, the
        // last of each.
        int last = 5;
        var w = new EconomyWorld(100_000, u => { u.machinesUnlocked = last; u.shelfsUnlocked = last; });
        var point = w.Point(BuildingType.Machine)!;
        Assert.Same(w.Buildings.machines[last], point.building);
        w.Buy(point);
        // Three seconds outlast the shelf's reveal and the camera's visit, which is over 2.5
        // seconds after a purchase.
        w.RunFor(3.0);
        Assert.Null(w.Point(BuildingType.Machine));
        Assert.All(w.Buildings.machines, m => Assert.True(m.SceneObject.ActiveSelf));
        Assert.All(w.Buildings.shelves, s => Assert.True(s.SceneObject.ActiveSelf));
        // The tutorial step belongs to the first machine only.
        Assert.False(w.Game.tutorial!.stepsComplete[0]);
    }

    /// <summary>
    /// Six shelves counted makes the next index 6, one past the end of the list. The count still
    /// rises to 7, but there is no shelf to show, so the camera must be left with the player.
    /// </summary>
    [Fact]
    public void MoreShelvesCountedThanTheListHolds_AMachineStillUnlocksWithoutAShelf()
    {
        var w = new EconomyWorld(100_000, u => { u.machinesUnlocked = 1; u.shelfsUnlocked = 6; });
        w.Buy(w.Point(BuildingType.Machine)!);
        w.RunFor(3.0);
        Assert.Equal((2, 7), (w.Record.machinesUnlocked, w.Record.shelfsUnlocked));
        Assert.True(w.Buildings.machines[1].SceneObject.ActiveSelf);
        Assert.Same(w.Game.player!.SceneObject, w.Game.cameraFollow!.followObject);
    }

    [Fact]
    public void TheFirstTruck_CompletesTheSecondTutorialStep_OnlyWhileTheTutorialRuns()
    {
        var w = new EconomyWorld(1000);
        w.Buy(w.Point(BuildingType.Truck)!);
        Assert.True(w.Game.tutorial!.stepsComplete[1]);

        // A second farm with the tutorial already finished: the truck is bought as usual, but the
        // step must stay unmarked.
        var done = new EconomyWorld(1000);
        done.Game.tutorial!.tutorialComplete = true;
        done.Buy(done.Point(BuildingType.Truck)!);
        Assert.Equal(1, done.Record.trucksUnlocked);
        Assert.False(done.Game.tutorial.stepsComplete[1]);
    }

    [Fact]
    public void FreshStart_PlacesFivePoints_AtTheFirstOfEachKindButShelves_AndShowsNoBuilding()
    {
        // No stored counts are given, so each kind starts at its first building. The kinds are
        // compared in order, so the order in which Points lists them matters too.
        var w = new EconomyWorld();
        var points = w.Points();
        Assert.Equal(
            new[] { BuildingType.Machine, BuildingType.Truck, BuildingType.StrawberryTree, BuildingType.OrangeTree, BuildingType.BlueberryTree },
            points.Select(p => p.buildingType));
        foreach (var p in points)
        {
            Assert.Same(ListOf(w.Buildings, p.buildingType)[0], p.building);
            Assert.Equal("BuildingPoint", p.Tag);
            Assert.Equal(PriceManager_.BuildingPrice(CurveOf(w.Game.priceManager, p.buildingType), 0, ListOf(w.Buildings, p.buildingType).Length), p.price);
            Assert.Equal(p.price.ToString(), p.priceText!.Text);
        }
        // Runs over all building types, so it includes the shelves, which have no point and are
        // missed by the loop above.
        foreach (BuildingType type in Enum.GetValues<BuildingType>())
            Assert.All(ListOf(w.Buildings, type), b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void StoredCounts_ShowTheirBuildings_RestartTheirTrees_AndPriceTheNextAtItsKey()
    {
        // The counts mix the cases: some of a list, equal machines and shelves, and nine orange
        // trees, which is more than the list holds and must not run past its end.
        var w = new EconomyWorld(0, u =>
        {
            u.strawberryTreesUnlocked = 2;
            u.shelfsUnlocked = 3;
            u.machinesUnlocked = 3;
            u.trucksUnlocked = 1;
            u.orangeTreesUnlocked = 9;
        });
        var b = w.Buildings;
        Assert.Equal(new[] { true, true, false, false }, b.strawberryTrees.Select(t => t.SceneObject.ActiveSelf));
        // Only the trees that are shown begin to grow; the first hidden one stays idle until it is
        // bought.
        Assert.All(b.strawberryTrees.Take(2), t => Assert.Equal(PlantStates.GrowingPlant, t.GetBehaviour<Plant_>()!.fsm.State));
        Assert.Equal(PlantStates.Idle, b.strawberryTrees[2].GetBehaviour<Plant_>()!.fsm.State);
        Assert.Same(b.strawberryTrees[2], w.Point(BuildingType.StrawberryTree)!.building);
        Assert.Equal(new[] { true, true, true, false, false, false }, b.shelves.Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, true, true, false, false, false }, b.machines.Select(s => s.SceneObject.ActiveSelf));
        // A count beyond the list shows the whole list and places no point of that kind.
        Assert.All(b.orangeTrees, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Null(w.Point(BuildingType.OrangeTree));
        // Three shelves are still hidden here, yet no point is offered, because shelves come with
        // machines.
        Assert.Null(w.Point(BuildingType.Shelf));
        // Truck 1 of three reads the curve at 0.5.
        var truck = w.Point(BuildingType.Truck)!;
        Assert.Same(b.trucks[1], truck.building);
        // Index 1 of three is 1 / (3 - 1) = 0.5. The expected price is put together by hand, cut
        // to a whole number and then rounded to tens, so that the position on the curve is tested
        // as well.
        Assert.Equal(PriceManager_.RoundToTens((int)w.Game.priceManager.trucksABFarm.Evaluate(0.5f)), truck.price);
    }

    [Fact]
    public void ShelfUnlock_ShowsTheNextShelfOnly_WithoutEventOrPoint()
    {
        var w = new EconomyWorld(0, u => u.shelfsUnlocked = 1);
        // Both counts are taken after the start, so events and points from starting the farm are
        // not mistaken for the unlock's.
        int events = w.Analytics.Events.Count;
        int points = w.Points().Count;
        w.Buildings.UnlockShelf();
        Assert.Equal(2, w.Record.shelfsUnlocked);
        Assert.Equal(new[] { true, true, false }, w.Buildings.shelves.Take(3).Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal(events, w.Analytics.Events.Count);
        Assert.Equal(points, w.Points().Count);

        // A shelf point, if one is offered, unlocks the same way.
        var shelfPoint = w.Buildings.BuildingPointShelf()!;
        // The farm does not place a shelf point by itself, so the test asks for one. With two
        // shelves unlocked it must stand for index 2.
        Assert.Same(w.Buildings.shelves[2], shelfPoint.building);
        w.Game.Money = shelfPoint.price;
        w.Frames(1);
        w.Buy(shelfPoint);
        Assert.Equal(3, w.Record.shelfsUnlocked);
        Assert.True(w.Buildings.shelves[2].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// In these helpers the last arm catches whatever is not named, so a new building type without
    /// its own arm would quietly be treated as a blueberry tree.
    /// </summary>
    static Building_[] ListOf(BuildingsManager_ b, BuildingType type) => type switch
    {
        BuildingType.Shelf => b.shelves,
        BuildingType.Machine => b.machines,
        BuildingType.Truck => b.trucks,
        BuildingType.StrawberryTree => b.strawberryTrees,
        BuildingType.OrangeTree => b.orangeTrees,
        _ => b.blueberryTrees,
    };

    /// <summary>
    /// Takes the record as an argument so that the same mapping serves the live counts and the
    /// stored ones.
    /// </summary>
    static int CountOf(Upgrades_ u, BuildingType type) => type switch
    {
        BuildingType.Shelf => u.shelfsUnlocked,
        BuildingType.Machine => u.machinesUnlocked,
        BuildingType.Truck => u.trucksUnlocked,
        BuildingType.StrawberryTree => u.strawberryTreesUnlocked,
        BuildingType.OrangeTree => u.orangeTreesUnlocked,
        _ => u.blueberryTreesUnlocked,
    };

    /// <summary>
    /// Replaces the curve on the given price manager, so only that test's farm is affected. It must
    /// name the same curves as CurveOf.
    /// </summary>
    static void SetCurveOf(PriceManager_ p, BuildingType type, ValueCurve curve)
    {
        switch (type)
        {
            case BuildingType.Shelf: p.shelves = curve; break;
            case BuildingType.Machine: p.machines = curve; break;
            case BuildingType.Truck: p.trucks = curve; break;
            case BuildingType.StrawberryTree: p.strawberryTrees = curve; break;
            case BuildingType.OrangeTree: p.orangeTrees = curve; break;
            default: p.blueberryTrees = curve; break;
        }
    }

    static ValueCurve CurveOf(PriceManager_ p, BuildingType type) => type switch
    {
        BuildingType.Shelf => p.shelves,
        BuildingType.Machine => p.machines,
        BuildingType.Truck => p.trucks,
        BuildingType.StrawberryTree => p.strawberryTrees,
        BuildingType.OrangeTree => p.orangeTrees,
        _ => p.blueberryTrees,
    };
}
