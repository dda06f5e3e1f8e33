/*
 * Plays the start of the economy through EconomyWorld: which purchase points stand on a fresh or
 * restored farm, what the run report says of them, and whether early spending can block progress.
 * The central test takes each possible first purchase and lets Explore search every affordable
 * continuation, replaying each order in a new farm. PriceOf, Make and Bought treat buildings and
 * upgrades alike, so that the search need not tell them apart. The last test lets the autopilot
 * play the tutorial and times its steps.
 */
using System.Text.Json;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Tutorial;
using Xunit.Abstractions;

namespace Sugarworks.Tests.Economy;

/// <summary>A new player's first purchases: what stands at the start, and that no order of them strands the farm without a machine.</summary>
public class OpeningTests(ITestOutputHelper output)
{
    /// <summary>
    /// Kinds sorts by enum value and is compared with this array directly, so the entries have to
    /// stay in ascending enum order.
    /// </summary>
    static readonly BuildingType[] FirstFive =
        { BuildingType.Machine, BuildingType.Truck, BuildingType.StrawberryTree, BuildingType.OrangeTree, BuildingType.BlueberryTree };

    /// <summary>
    /// Points waiting to be destroyed are dropped, while duplicates are kept, so a second live
    /// point of one kind makes the comparison fail.
    /// </summary>
    static BuildingType[] Kinds(EconomyWorld w) => w.Points().Where(p => !p.SceneObject.IsDestroyPending).Select(p => p.buildingType).OrderBy(t => t).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a finished tutorial changes nothing of what stands
    public void AFreshFarmOffersTheFirstBuildingOfFiveKinds_AtTheFirstOfEachList(bool tutorialDone)
    {
        var w = new EconomyWorld(settings: s => { if (tutorialDone) s.SetInt(Tutorial_.TutorialCompleteKey, 1); });
        Assert.Equal(FirstFive, Kinds(w));
        Assert.Same(w.Buildings.machines[0], w.Point(BuildingType.Machine)!.building);
        Assert.Same(w.Buildings.trucks[0], w.Point(BuildingType.Truck)!.building);
        Assert.Same(w.Buildings.orangeTrees[0], w.Point(BuildingType.OrangeTree)!.building);
        Assert.Equal(Game_.StartMoney, w.Game.Money);
    }

    [Fact]
    public void TheReportListsThePointsThatCanBeBought_WithPriceAndWhetherTheCharacterStandsOnIt()
    {
        var w = new EconomyWorld();
        w.Point(BuildingType.Truck)!.BuildingPointEnter();
        w.Upgrade(UpgradeType.helper).BuildingPointEnter();
        // No frame runs between the two entries and this report, so nothing has been bought yet
        // and both points are still occupied.
        var points = ReportedPoints(w);

        var buildings = points.Where(p => p.TryGetProperty("kind", out _)).ToList();
        Assert.Equal(FirstFive.Select(k => k.ToString()), buildings.Select(p => p.GetProperty("kind").GetString()));
        foreach (var p in buildings)
        {
            var kind = Enum.Parse<BuildingType>(p.GetProperty("kind").GetString()!);
            Assert.Equal(w.Point(kind)!.price, p.GetProperty("price").GetInt32());
            Assert.Equal(kind == BuildingType.Truck, p.GetProperty("characterOn").GetBoolean());
        }
        var upgrades = points.Where(p => p.TryGetProperty("upgrade", out _)).ToList();
        // Both sides are sorted, so the report may list upgrades in any order, but each type must
        // appear exactly once.
        Assert.Equal(Enum.GetNames<UpgradeType>().Order(), upgrades.Select(p => p.GetProperty("upgrade").GetString()!).Order());
        foreach (var p in upgrades)
        {
            var type = Enum.Parse<UpgradeType>(p.GetProperty("upgrade").GetString()!);
            Assert.Equal(w.Upgrade(type).price, p.GetProperty("price").GetInt32());
            Assert.Equal(type == UpgradeType.helper, p.GetProperty("characterOn").GetBoolean());
        }

        // A bought machine's point lingers for the camera's tour but sells nothing: only its successor is listed.
        w.Point(BuildingType.Truck)!.BuildingPointExit();
        var first = w.Point(BuildingType.Machine)!;
        first.BuildingPointEnter();
        w.RunFor(first.timeToBuy + 0.5);
        var machines = ReportedPoints(w).Where(p => p.TryGetProperty("kind", out var k) && k.GetString() == nameof(BuildingType.Machine)).ToList();
        // Point returns the newest point of a kind, so matching its price, together with the
        // NotSame check below, shows that the listed entry is the successor and not the point just
        // bought.
        var next = Assert.Single(machines);
        Assert.Equal(w.Point(BuildingType.Machine)!.price, next.GetProperty("price").GetInt32());
        Assert.NotSame(first, w.Point(BuildingType.Machine));
    }

    static List<JsonElement> ReportedPoints(EconomyWorld w)
    {
        using var buffer = new MemoryStream();
        RunReport.Write(buffer, new RunMeter(), w.World.Scene, seed: 1, reloads: 0);
        using var json = JsonDocument.Parse(buffer.ToArray());
        // Each element is cloned because the document is disposed on return, and ToList makes the
        // copies before that happens.
        return json.RootElement.GetProperty("points").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>A purchase of the opening: a building kind or an upgrade.</summary>
    public readonly record struct Buy(BuildingType? Building, UpgradeType? Upgrade)
    {
        /// <summary>
        /// Relies on one of the two values being set; with both null, reading Upgrade's value
        /// throws.
        /// </summary>
        public override string ToString() => Building?.ToString() ?? Upgrade!.Value.ToString();
    }

    /// <summary>
    /// Rows carry names instead of Buy values, and Parse turns them back. Upgrades come from the
    /// enum itself, so a new upgrade type gets its own row without a change here.
    /// </summary>
    public static TheoryData<string> FirstPurchases()
    {
        var data = new TheoryData<string>();
        foreach (var b in FirstFive) data.Add(b.ToString());
        foreach (var u in Enum.GetValues<UpgradeType>()) data.Add(u.ToString());
        return data;
    }

    /// <summary>
    /// Building names are tried first, so a name present in both enums would become a building. A
    /// name in neither makes Enum.Parse throw.
    /// </summary>
    static Buy Parse(string name) => Enum.TryParse<BuildingType>(name, out var b) ? new Buy(b, null) : new Buy(null, Enum.Parse<UpgradeType>(name));

    /// <summary>
    /// From the start money, every order of purchases the money allows, begun with the row's
    /// purchase: until a machine stands, the money left always pays the next machine point; an
    /// unaffordable first purchase is refused and takes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstPurchases))]
    public void NoOrderOfAffordableFirstPurchases_LeavesTheFarmWithoutAMachineAndTheCoinsForOne(string first)
    {
        var start = Parse(first);
        var fresh = new EconomyWorld();
        int price = PriceOf(fresh, start);
        if (price > fresh.Game.Money)
        {
            // The purchase is tried in spite of the price, and then both the money and the count
            // of purchases must be untouched.
            Make(fresh, start);
            Assert.Equal(Game_.StartMoney, fresh.Game.Money);
            Assert.Equal(0, Bought(fresh));
            return;
        }

        var explored = new List<string>();
        Explore(new List<Buy> { start }, explored);
        foreach (var order in explored) output.WriteLine(order);
        Assert.NotEmpty(explored);
    }

    /// <summary>
    /// Depth-first search over purchase orders. A farm cannot take a purchase back, so each call
    /// starts a new one and replays the whole order. The list is shared by all levels: each adds
    /// one purchase, recurses and removes it again. A branch ends when a machine is bought or
    /// nothing more is affordable.
    /// </summary>
    static void Explore(List<Buy> order, List<string> explored)
    {
        var w = new EconomyWorld();
        int purchases = 0;
        foreach (var buy in order)
        {
            int money = w.Game.Money;
            // Read before buying, because afterwards Point and Upgrade would give the price of the
            // next building or level.
            int price = PriceOf(w, buy);
            Make(w, buy);
            // The count must rise by exactly one with each purchase, so one that silently fails,
            // or buys twice, is caught at the step where it happens.
            Assert.True(Bought(w) == ++purchases, $"{string.Join(" → ", order)}: {buy} for {price} with {money} was not bought");
            Assert.Equal(money - price, w.Game.Money);
        }
        // Every prefix is recorded, not only finished orders: Truck is written first and then, if
        // the money allows, Truck → Machine.
        explored.Add(string.Join(" → ", order));
        if (w.Record.machinesUnlocked > 0) return;

        var machine = w.Point(BuildingType.Machine)!;
        // The rule under test: while no machine stands, the money left must cover one. It is
        // checked after every purchase, before going deeper.
        Assert.True(w.Game.Money >= machine.price, $"{string.Join(" → ", order)} leaves {w.Game.Money} coins, the machine costs {machine.price}");

        foreach (var next in Affordable(w))
        {
            order.Add(next);
            Explore(order, explored);
            order.RemoveAt(order.Count - 1);
        }
    }

    /// <summary>
    /// Kinds without a live point and upgrades at their top level are passed over, and a price
    /// equal to the money counts as affordable.
    /// </summary>
    static IEnumerable<Buy> Affordable(EconomyWorld w)
    {
        foreach (var kind in FirstFive)
            if (w.Point(kind) is { } p && p.price <= w.Game.Money) yield return new Buy(kind, null);
        foreach (var type in Enum.GetValues<UpgradeType>())
            if (w.Upgrade(type) is { levelMax: false } u && u.price <= w.Game.Money) yield return new Buy(null, type);
    }

    static int PriceOf(EconomyWorld w, Buy buy) => buy.Building is { } b ? w.Point(b)!.price : w.Upgrade(buy.Upgrade!.Value).price;

    static void Make(EconomyWorld w, Buy buy)
    {
        if (buy.Building is { } b) w.Buy(w.Point(b)!);
        else w.Buy(w.Upgrade(buy.Upgrade!.Value));
        // A machine's point stays for the camera's tour of the new shelf.
        w.RunFor(BuildingPoint_.MachineCloseSeconds);
    }

    /// <summary>
    /// Adds up unlock counts and upgrade levels, so one purchase adds one. shelfsUnlocked is left
    /// out: the restored farm below sets it equal to machinesUnlocked, and adding both would count
    /// a machine twice.
    /// </summary>
    static int Bought(EconomyWorld w)
    {
        var u = w.Record;
        return u.machinesUnlocked + u.trucksUnlocked + u.strawberryTreesUnlocked + u.orangeTreesUnlocked + u.blueberryTreesUnlocked
            + u.machineSpeedLevel + u.unloadSpeedLevel + u.machineItensLevel + u.holdItensLevel + u.helpersLevel + u.characterSpeedLevel;
    }

    /// <summary>
    /// The number unlocked is also the index of the next building: with two machines, entries 0 and
    /// 1 are taken and the point must offer machines[2]. Money is 0, so placing a point cannot
    /// depend on being able to pay for it.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 0)]
    public void ARestoredFarm_PlacesTheNextPointOfEveryKind_WhateverElseIsBought(int machines, int trucks, int strawberryTrees)
    {
        var w = new EconomyWorld(money: 0, record: u =>
        {
            u.machinesUnlocked = machines;
            u.shelfsUnlocked = machines;
            u.trucksUnlocked = trucks;
            u.strawberryTreesUnlocked = strawberryTrees;
        });
        Assert.Equal(FirstFive, Kinds(w));
        Assert.Same(w.Buildings.machines[machines], w.Point(BuildingType.Machine)!.building);
        Assert.Same(w.Buildings.trucks[trucks], w.Point(BuildingType.Truck)!.building);
        Assert.Same(w.Buildings.strawberryTrees[strawberryTrees], w.Point(BuildingType.StrawberryTree)!.building);
    }

    [Fact]
    public void TheGuidedAutopilotFromAFreshFarm_DoesAllSixStepsInOrder_WithinThreeMinutes()
    {
        var world = new FarmWorld(options: new GameWorldOptions { AppKey = "test-key", Autopilot = true, AutopilotProfile = "tutorial" }).Begin();
        var tutorial = world.Game.tutorial!;
        var doneAt = new double[Tutorial_.StepCount];
        // NaN marks a step not yet seen as done, so the loop below stores only the first time, and
        // a step that never finishes can be told from one done at time 0.
        Array.Fill(doneAt, double.NaN);
        // The limit is in the scene's own clock, so the speed of the computer running the test
        // does not matter.
        while (!tutorial.tutorialComplete && world.Scene.Clock.Time < 180.0)
        {
            world.Frames(1);
            // Steps are read after each single frame, so the times are exact to one frame. The
            // length check covers an array that does not yet hold all steps.
            for (int i = 0; i < doneAt.Length; i++)
                if (double.IsNaN(doneAt[i]) && tutorial.stepsComplete.Length > i && tutorial.stepsComplete[i]) doneAt[i] = world.Scene.Clock.Time;
        }

        Assert.True(tutorial.tutorialComplete, $"steps done at {string.Join(", ", doneAt)}");
        Assert.All(doneAt, t => Assert.False(double.IsNaN(t)));
        // Equal times pass, since two steps may be seen as done in the same frame.
        for (int i = 1; i < doneAt.Length; i++) Assert.True(doneAt[i] >= doneAt[i - 1], $"step {i} done at {doneAt[i]} before step {i - 1} at {doneAt[i - 1]}");
        Assert.InRange(tutorial.completedAt!.Value, 0.0, 180.0);
    }
}
