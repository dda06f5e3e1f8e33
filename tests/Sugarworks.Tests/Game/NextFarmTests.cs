/*
 * Follows the step from a finished farm to the next one: which template is picked, when the gold
 * mat opens, what taking the next farm erases or keeps, and how the new farm looks and charges.
 * Progress passes between worlds only through the settings store. WholeFarm fills a store with a
 * finished farm, Start builds a world on it, and StandOn puts the character on the mat. Tests that
 * use two worlds unload the first before starting the second.
 */
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;
using Sugarworks.Tutorial;

namespace Sugarworks.Tests.Game;

public class NextFarmTests
{
    /// <summary>Every building, every upgrade level at <paramref name="level"/> (9 is the top of ten levels), the tutorial done.</summary>
    static MemorySettingsStore WholeFarm(int level, int money = 5000, Action<Upgrades_>? change = null)
    {
        var u = new Upgrades_
        {
            shelfsUnlocked = 6, machinesUnlocked = 6, trucksUnlocked = 3,
            strawberryTreesUnlocked = 4, orangeTreesUnlocked = 4, blueberryTreesUnlocked = 4,
            machineSpeedLevel = level, unloadSpeedLevel = level, machineItensLevel = level, holdItensLevel = level,
            helpersLevel = level, characterSpeedLevel = level,
        };
        // The change runs before the record is turned into JSON, so a test can take back a single
        // purchase from an otherwise finished farm.
        change?.Invoke(u);
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(money, u)));
        store.SetInt(Tutorial_.TutorialCompleteKey, 1);
        return store;
    }

    static FarmWorld Start(ISettingsStore store)
    {
        // The extra frames let the loaded progress take effect in the scene before a test reads
        // it.
        var world = new FarmWorld(store).Begin();
        world.Frames(3);
        return world;
    }

    /// <summary>
    /// Moves the character straight onto the mat without walking, then runs three frames so that
    /// the touch can be noticed. The point has to be open already, because its volume is disabled
    /// while it is closed.
    /// </summary>
    static void StandOn(FarmWorld world, NextFarmPoint_ point)
    {
        world.Game.player.Transform.Position = point.Transform.Position;
        world.Frames(3);
    }

    [Theory]
    // farms finished, the farm that comes (list index)
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 1)] // past winter the list repeats from summer: the first farm's cheap opening is not met again
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(8, 1)]
    [InlineData(-3, 0)]
    public void TheStoredCountOfFinishedFarms_PicksTheFarm_ByTheRepeatRule(int finished, int index)
    {
        // A negative count is treated as no farm finished, so -3 gives index 0, just like a fresh
        // store.
        var store = new MemorySettingsStore();
        store.SetInt(Levels_.CurrentLevelKey, finished);
        Assert.Equal(index, FarmLevels.IndexFor(store));
    }

    [Fact]
    public void EveryFarmTemplateNamesItsLook_AndBringsThreeTruckAndThreeTreeFlavours_AtPricesThatDoNotFallFarmByFarm()
    {
        var seasons = FarmLevels.Templates.Select(t => t.Season).ToArray();
        // The order matters as well as the set, because the stored count of finished farms is
        // turned into an index into this array.
        Assert.Equal(new[] { "spring", "summer", "autumn", "winter" }, seasons);
        Assert.Equal(FarmLevels.Templates.Length, FarmLevels.Templates.Select(t => t.Name).Distinct().Count());
        for (int i = 0; i < FarmLevels.Templates.Length; i++)
        {
            var t = FarmLevels.Templates[i];
            Assert.Equal(3, t.TruckFlavours.Length);
            Assert.Equal(3, t.TreeFlavours.Length);
            // Equal scales on neighbouring farms are accepted; only a drop fails.
            if (i > 0) Assert.True(t.PriceScale >= FarmLevels.Templates[i - 1].PriceScale);
        }
    }

    [Theory]
    // what is still to buy, the point open, the goal line's words
    [InlineData("one level", false, "Buy every upgrade to open the next farm: 1 left. ")]
    [InlineData("one tree", false, "Next: ")]
    [InlineData("nothing", true, "This farm is finished! Stand on the gold mat by the shop gate to open the next farm")]
    public void ThePointOpensOnlyWhenEverythingIsBought_AndTheGoalLineCountsDownToIt(string left, bool open, string words)
    {
        var store = WholeFarm(9, change: u =>
        {
            // Level 9 is the top, so 8 leaves exactly one level to buy; three of four blueberry
            // trees leaves one building. With "nothing" neither line applies and the farm stays
            // complete.
            if (left == "one level") u.characterSpeedLevel = 8;
            if (left == "one tree") u.blueberryTreesUnlocked = 3;
        });
        var world = Start(store);
        var point = world.Game.nextFarm!;
        // The logical state, the visible mat and the touch volume must agree: a visible mat
        // without its volume could not be used, and a hidden one with it would ask out of nowhere.
        Assert.Equal(open, point.IsOpen);
        Assert.Equal(open, point.look.ActiveSelf);
        Assert.Equal(open, point.volume.Enabled);
        // Only the beginning is compared, since the rest of the line depends on what is offered
        // next.
        Assert.StartsWith(words, world.Object(GoalLine_.LabelName).GetBehaviour<Label>()!.Text);
        var goal = world.Scene.FindBehaviour<GoalLine_>()!;
        if (left == "one level") Assert.Equal(1, goal.levelsLeft);
    }

    [Fact]
    public void StandingOnTheOpenPointAsksFirst_AndStayingHereChangesNothing()
    {
        var store = WholeFarm(9);
        var world = Start(store);
        var point = world.Game.nextFarm!;
        Assert.False(point.IsAsking);
        StandOn(world, point);
        Assert.True(point.IsAsking);
        point.stayButton.Click();
        Assert.False(point.IsAsking);
        // The character is still on the mat during these frames, so this also shows that declining
        // is not followed by a reload.
        world.Frames(2);
        Assert.False(world.Scene.ReloadRequested);
        Assert.Equal(0, store.GetInt(Levels_.CurrentLevelKey, 0));
        // Walking off and on again asks again.
        world.Game.player.Transform.Position = FarmLayout.PlayerStart;
        // These frames let the character's leaving be noticed; without them the return could pass
        // for one unbroken stay, which does not ask again.
        world.Frames(3);
        StandOn(world, point);
        Assert.True(point.IsAsking);
    }

    [Fact]
    public void TakingTheNextFarm_NotesTheFinishedFarm_StartsAFreshRecordAndStock_AndReloadsOntoTheNextFarm()
    {
        var store = WholeFarm(9, money: 12345);
        var world = Start(store);
        var point = world.Game.nextFarm!;
        StandOn(world, point);
        point.confirmButton.Click();

        Assert.True(world.Scene.ReloadRequested);
        Assert.Equal(1, store.GetInt(Levels_.CurrentLevelKey, 0));
        // Progress and stock are removed from the store, so the next world falls back to starting
        // values. The farm count and the tutorial flag have their own keys and survive.
        Assert.False(store.HasKey(SaveSystem_.SaveKey));
        Assert.False(store.HasKey(SaveSystem_.StockKey));
        // The history numbers farms from 1, while the templates are indexed from 0, so farm 1 is
        // Templates[0].
        var finished = Assert.Single(NextFarmPoint_.FinishedFarms(store));
        Assert.Equal((1, "Meadow Farm"), (finished.Number, finished.Name));
        // The old farm writes nothing more: not its debounced save, not the save at a stop.
        world.Game.Money += 5;
        // Sixty frames give the debounced save time to fire after the money change, and the stop
        // then tries the other way of saving. If either wrote, the finished farm's record would be
        // loaded by the next one.
        world.Frames(60);
        ApplicationStop.Tell(world.Scene);
        Assert.False(store.HasKey(SaveSystem_.SaveKey));
        world.Scene.Unload();

        var next = Start(store);
        var game = next.Game;
        Assert.Equal(Game_.StartMoney, game.Money);
        // One sum checks three counts, which works because none of them goes below zero.
        Assert.Equal(0, game.upgrades.machinesUnlocked + game.upgrades.helpersLevel + game.upgrades.characterSpeedLevel);
        Assert.Equal("Farm 2 · Sunflower Farm", next.Object("FarmTitle").GetBehaviour<Label>()!.Text);
        // The number shown is the stored count of finished farms plus one: 1 finished makes this
        // farm 2.
        Assert.Equal(2, game.nextFarm!.farmNumber);
        Assert.False(game.nextFarm.IsOpen);
        // The tutorial stays done.
        Assert.True(game.tutorial.tutorialComplete);
    }

    [Fact]
    public void TheNextFarm_LooksAndPricesAsItsTemplateSays_WhileAProductsPriceIsStillItsKindTimesItsFlavour()
    {
        var first = Start(new MemorySettingsStore());
        var firstPrices = first.Game.priceManager;
        var firstGrass = FarmTitleAndGrass(first);
        // The first farm's prices are copied into locals here, because its scene is unloaded
        // before the second farm is built for comparison.
        float firstSecondMachine = firstPrices.machines.Evaluate(0.2f), firstHelper = firstPrices.helpersPrice.Evaluate(0f);
        float firstMachine = firstPrices.machines.Evaluate(0f), firstTree = firstPrices.strawberryTrees.Evaluate(0f);
        first.Scene.Unload();

        var store = new MemorySettingsStore();
        store.SetInt(Levels_.CurrentLevelKey, 1);
        store.SetInt(Tutorial_.TutorialCompleteKey, 1);
        var summer = FarmLevels.Templates[1];
        var world = Start(store);
        var game = world.Game;
        var prices = game.priceManager;

        // The opening costs what it did, so 40 coins still buy a machine and a tree; the rest costs more.
        Assert.Equal(firstMachine, prices.machines.Evaluate(0f));
        Assert.Equal(firstTree, prices.strawberryTrees.Evaluate(0f));
        // The factor grows along the list: a little on the second machine, all of it on the last.
        Assert.Equal(MathF.Round(40f * (1f + (summer.PriceScale - 1f) * 0.2f)), prices.machines.Evaluate(0.2f), 0.5f);
        Assert.Equal(MathF.Round(1600f * summer.PriceScale), prices.machines.Evaluate(1f), 0.5f);
        Assert.True(prices.machines.Evaluate(0.2f) > firstSecondMachine);
        // Helpers get the whole scale from their first level, unlike buildings, whose first price
        // stays put.
        Assert.Equal(MathF.Round(250f * summer.PriceScale), prices.helpersPrice.Evaluate(0f), 0.5f);
        Assert.True(firstHelper < prices.helpersPrice.Evaluate(0f));

        // Its look: ground, fence and sky.
        var (grass, fence, sky) = FarmTitleAndGrass(world);
        Assert.Equal(summer.Grass, grass);
        Assert.Equal(summer.FenceCap, fence);
        Assert.Equal(summer.Sky, sky);
        // Guards against both farms sharing one grass colour, in which case the match with the
        // template would prove nothing.
        Assert.NotEqual(firstGrass.grass, grass);

        // Its trucks and trees bring its flavours.
        var trucks = game.buildingsManager.trucks.Select(t => t.GetBehaviour<Truck_>()!.ingredient.type).ToArray();
        Assert.Equal(summer.TruckFlavours, trucks);
        var tree = game.buildingsManager.strawberryTrees[0].GetBehaviour<Plant_>()!;
        Assert.Equal(summer.TreeFlavours[0], tree.ingredientBox.type);

        // A lollipop of the tree's flavour costs what any lollipop of that flavour costs.
        var machine = game.buildingsManager.machines[0].GetBehaviour<Machine_>()!;
        var lollipop = world.Scene.Instantiate(machine.product.SceneObject).GetBehaviour<Product_>()!;
        lollipop.flavor = tree.ingredientBox.type;
        lollipop.setFlavorMaterial();
        // The price is (kind + 1) * (flavour + 1), and Lollipop is kind 0, so flavour 2 would cost
        // 1 * 3 = 3. The farm's PriceScale plays no part: it raises what the player pays, not what
        // goods sell for.
        Assert.Equal((0 + 1) * ((int)summer.TreeFlavours[0] + 1), lollipop.price);
        Assert.Equal(game.priceManager.GetProductPrice(ProductType.Lollipop, summer.TreeFlavours[0]), lollipop.price);
    }

    /// <summary>
    /// Reads the colours from fixed places: material 0 of the yard, material 1 of the first fence
    /// piece and the camera's background. Reordering those material lists would break the
    /// comparison with the template.
    /// </summary>
    static (Color grass, Color fence, Color sky) FarmTitleAndGrass(FarmWorld world)
    {
        var yard = world.Object("Yard").GetBehaviour<MeshRenderer>()!;
        var fence = world.Scene.Find("Fence0")!.GetBehaviour<MeshRenderer>()!;
        var camera = world.Scene.FindBehaviour<Camera>()!;
        return (yard.Materials[0].Color, fence.Materials[1].Color, camera.Background);
    }

    [Fact]
    public void TheListOfFinishedFarms_SkipsWhatItCannotRead_AndKeepsTheNewest()
    {
        var store = new MemorySettingsStore();
        // Three stored lines, of which only the first can be read: the second has no tab-separated
        // fields, and the third has NaN for its seconds.
        store.SetString(NextFarmPoint_.FinishedFarmsKey, "1\tMeadow Farm\t6000.0\t2027-01-01T00:00:00Z\nnot a line\n2\tx\tNaN\tz\n");
        // Tabs separate the stored fields, so the one inside this name must come back as a space.
        // The seconds are kept to one decimal: 5400.26 returns as 5400.3.
        NextFarmPoint_.NoteFinished(store, 2, "Sunflower\tFarm", 5400.26, new DateTime(2027, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        var farms = NextFarmPoint_.FinishedFarms(store);
        Assert.Equal(new[] { 1, 2 }, farms.Select(f => f.Number));
        Assert.Equal("Sunflower Farm", farms[1].Name);
        Assert.Equal(5400.3, farms[1].Seconds, 3);

        // Adds five more entries than the list keeps, numbered from 3. If ten were kept, these
        // would be 3 to 17, leaving 8 to 17, so the last number is 3 + 10 + 4 = 17.
        for (int i = 0; i < NextFarmPoint_.FinishedFarmsKept + 5; i++) NextFarmPoint_.NoteFinished(store, 3 + i, "F", 1, DateTime.UnixEpoch);
        farms = NextFarmPoint_.FinishedFarms(store);
        Assert.Equal(NextFarmPoint_.FinishedFarmsKept, farms.Count);
        Assert.Equal(3 + NextFarmPoint_.FinishedFarmsKept + 4, farms[^1].Number);
    }
}
