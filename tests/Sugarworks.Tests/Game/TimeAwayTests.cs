/*
 * Tests how a farm makes up for the time between its last save and the next start. The stored
 * clock text is turned into seconds, the seconds are limited, and the loaded farm is then run for
 * that long. The world tests fill a memory store with a save record and finished tutorial steps,
 * start a world on it with a fixed clock, and tick frames until the time away is due. Only then do
 * they call Advance, since the saved farm must be laid out first. Results are read from the run's
 * counters, the shelves and coin piles, and the store.
 */
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

public class TimeAwayTests
{
    /// <summary>
    /// Stored times in the tests are measured against this moment, so a save at 10:00 on the same
    /// day is 7200 seconds old. It is UTC, like the stored texts that end in Z.
    /// </summary>
    static readonly DateTime Now = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Every building, the tutorial done; helpers and levels as given.</summary>
    static string WholeFarm(int helpers) =>
        "{\"money\":100,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4," +
        $"\"machineSpeedLevel\":9,\"unloadSpeedLevel\":9,\"machineItensLevel\":9,\"holdItensLevel\":9,\"helpersLevel\":{helpers},\"characterSpeedLevel\":9,\"maxLevel\":10}}}}";

    static readonly string[] DoneSteps = { "step0", "step1", "step2", "step3", "step4", "step5", "TutorialComplete" };

    /// <summary>
    /// Writes no save time, so a world started on this store has no time away until a test stores a
    /// time or calls AskFor.
    /// </summary>
    static MemorySettingsStore StoreWith(string record)
    {
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, record);
        foreach (var step in DoneSteps) store.SetInt(step, 1);
        return store;
    }

    /// <summary>
    /// Lets several worlds start from one save, since a running world writes its own saves into the
    /// store it was given. Absent keys stay absent. A further key that loading comes to depend on
    /// has to be added to this list, or the copies would load differently from the source.
    /// </summary>
    static MemorySettingsStore CopyOf(MemorySettingsStore store)
    {
        var copy = new MemorySettingsStore();
        foreach (var key in new[] { SaveSystem_.SaveKey, SaveSystem_.StockKey, SaveClock.SavedAtKey })
            if (store.HasKey(key)) copy.SetString(key, store.GetString(key));
        foreach (var step in DoneSteps) copy.SetInt(step, 1);
        return copy;
    }

    /// <summary>
    /// UtcNow returns the same moment however long the scene is ticked, so each save the world
    /// makes is stamped with exactly this time. Scene time and wall time are therefore independent
    /// here.
    /// </summary>
    static FarmWorld World(ISettingsStore store, DateTime now, GameWorldOptions? options = null)
    {
        var services = new SceneServices
        {
            Settings = store, Ads = new RecordingAdService(), Analytics = new RecordingAnalytics(), Haptics = new RecordingHaptics(), UtcNow = () => now,
        };
        return new FarmWorld(services: services, options: options).Begin();
    }

    /// <summary>A farm played a while by the built-in player and saved at <see cref="Now"/>: goods on trays and shelves, coins taken up.</summary>
    static MemorySettingsStore PlayedFarm(int helpers, double seconds)
    {
        var store = StoreWith(WholeFarm(helpers));
        var world = World(store, Now, new GameWorldOptions { Autopilot = true });
        world.RunUntil(seconds);
        // The stop is announced while the scene still holds its objects; unloading first would
        // leave nothing to save from.
        ApplicationStop.Tell(world.Scene);
        world.Scene.Unload();
        return store;
    }

    /// <summary>Ticks the play step until the saved farm is laid out and its time away is due.</summary>
    static void WaitForTheLoad(FarmWorld world, TimeSpan? asIfAway = null)
    {
        var away = world.Game.timeAway!;
        // Stands in for a stored save time, for stores that hold none.
        if (asIfAway is { } t) away.AskFor(t.TotalSeconds);
        // Ten frames are the limit, so a load that never comes due fails at the assert below and
        // does not hang the test.
        for (int i = 0; i < 10 && !away.IsDue; i++) world.Frames(1);
        Assert.True(away.IsDue);
    }

    /// <summary>Runs the whole time away at once, once the saved farm is laid out.</summary>
    static TimeAway_ RunAway(FarmWorld world)
    {
        var away = world.Game.timeAway!;
        if (!away.IsRunning) WaitForTheLoad(world);
        // Advance takes a budget of wall time and returns true while part of the run is left. With
        // an unlimited budget a single call has to finish, hence the expected false.
        Assert.False(away.Advance(double.PositiveInfinity));
        return away;
    }

    /// <summary>
    /// Inactive shelves are skipped, so the count covers only shelves that are showing.
    /// </summary>
    static int ProductsOnSaleShelves(Game_ game)
    {
        int n = 0;
        foreach (var b in game.buildingsManager.shelves)
            if (b.SceneObject.ActiveSelf) n += b.GetBehaviour<Shelf_>()!.totalProducts;
        return n;
    }

    /// <summary>
    /// Coins are counted as children of each building's moneyPoint, at sale shelves and machines
    /// alike, so a coin that has been picked up and taken off the pile no longer counts.
    /// </summary>
    static int CoinsOnPiles(Game_ game)
    {
        int n = 0;
        foreach (var list in new[] { game.buildingsManager.shelves, game.buildingsManager.machines })
            foreach (var b in list) n += b.moneyPoint.ChildCount;
        return n;
    }

    /// <summary>
    /// SecondsSince applies no cap: the 1927 row gives the full 36,525 days times 86,400 seconds. A
    /// null row leaves the key unset, which means no time but also no damage. A time in the future
    /// gives zero and is not reported as damaged either.
    /// </summary>
    [Theory]
    // stored text (or none), seconds since, damaged
    [InlineData(null, 0.0, false)]
    [InlineData("2027-01-04T10:00:00.0000000Z", 7200.0, false)]
    [InlineData("2027-01-04T12:00:30.0000000Z", 0.0, false)] // ahead of now: a clock set back
    [InlineData("2127-01-04T12:00:00.0000000Z", 0.0, false)]
    [InlineData("1927-01-04T12:00:00.0000000Z", 3155760000.0, false)]
    [InlineData("yesterday", 0.0, true)]
    [InlineData("2027-01-04T10:00:00", 0.0, true)] // no zone: cannot be trusted
    [InlineData("", 0.0, true)]
    public void TheStoredTimeOfTheLastSave_GivesTheSecondsSince_AndNothingForAFutureOrDamagedOne(string? stored, double seconds, bool damaged)
    {
        var store = new MemorySettingsStore();
        if (stored != null) store.SetString(SaveClock.SavedAtKey, stored);
        double since = SaveClock.SecondsSince(store, Now, out string? bad);
        Assert.Equal(seconds, since, 3);
        Assert.Equal(damaged, bad != null);
    }

    [Fact]
    public void ANumberStoredWhereTheTimeBelongs_IsDamaged()
    {
        // The value is well formed but of the wrong kind; it is handed back as the text "1234", so
        // it can be reported like any other damaged time.
        var store = new MemorySettingsStore();
        store.SetInt(SaveClock.SavedAtKey, 1234);
        Assert.Equal(0, SaveClock.SecondsSince(store, Now, out string? bad));
        Assert.Equal("1234", bad);
    }

    /// <summary>
    /// A time under the minimum is dropped whole, not rounded up: 59 gives 0 while 60 gives 60. NaN
    /// needs its own row because comparisons with it are false, so a plain "less than the minimum"
    /// check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(59.0, 0.0)] // a quick restart runs nothing
    [InlineData(60.0, 60.0)]
    [InlineData(7200.0, 7200.0)]
    [InlineData(14400.0, 14400.0)]
    [InlineData(3155760000.0, 14400.0)] // a hundred years: the cap
    [InlineData(double.PositiveInfinity, 14400.0)]
    [InlineData(double.NaN, 0.0)]
    [InlineData(-5.0, 0.0)]
    public void TheTimeRunIsNothingBelowAMinute_AndNeverMoreThanTheCap(double asked, double run) =>
        Assert.Equal(run, TimeAway_.SecondsToRun(asked, AwayTuning.MinSeconds, AwayTuning.MaxSeconds));

    [Fact]
    public void EverySaveKeepsTheWallClockTime_BesideTheRecordAndTheStock()
    {
        var store = StoreWith(WholeFarm(0));
        var world = World(store, Now);
        // StoreWith stored no time, so the text read below can only have been written by a save
        // during this second.
        world.RunUntil(1.0);
        Assert.True(SaveClock.TryParse(store.GetString(SaveClock.SavedAtKey), out var saved));
        Assert.Equal(Now, saved);
        // The record's own text is what it always was.
        Assert.StartsWith("{\"money\":", store.GetString(SaveSystem_.SaveKey));
    }

    [Theory]
    [InlineData("future", "2127-01-04T12:00:00.0000000Z", 0.0)]
    [InlineData("damaged", "not a time", 0.0)]
    [InlineData("100 years old", "1927-01-04T12:00:00.0000000Z", AwayTuning.MaxSeconds)]
    [InlineData("two hours old", "2027-01-04T10:00:00.0000000Z", 7200.0)]
    public void AStartWithAnyStoredTime_LoadsTheSave_AndRunsAtMostTheCap(string what, string stored, double run)
    {
        // The label only names the row in the test list.
        _ = what;
        var store = StoreWith(WholeFarm(2));
        store.SetString(SaveClock.SavedAtKey, stored);
        var world = World(store, Now);
        var away = world.Game.timeAway!;
        // The future and damaged rows never become due, so the loop also ends on IsFinished or
        // after ten frames.
        for (int i = 0; i < 10 && !away.IsDue && !away.IsFinished; i++) world.Frames(1);
        // When nothing is due, the first call returns false and SecondsRun stays 0.
        while (away.Advance(double.PositiveInfinity)) { }
        Assert.Equal(run, away.SecondsRun, 3);
        Assert.Equal(6, world.Game.upgrades.machinesUnlocked);
        // RunUntil takes an absolute scene time, so the extra second is added to the present
        // clock.
        world.RunUntil(world.Scene.Clock.Time + 1.0);
        // The next save holds the start's own time again, whatever was stored.
        Assert.True(SaveClock.TryParse(store.GetString(SaveClock.SavedAtKey), out var saved));
        Assert.Equal(Now, saved);
    }

    [Fact]
    public void ADamagedTime_IsKeptAside_ToldOnce_AndTheSaveLoadsAsItWas()
    {
        var store = StoreWith(WholeFarm(0));
        store.SetString(SaveClock.SavedAtKey, "\u0000garbage");
        var world = World(store, Now);
        world.Frames(2);
        // Single also proves that the text was put aside once only, though two frames have passed.
        Assert.Equal("\u0000garbage", Assert.Single(KeptAside.Texts(store, SaveClock.SavedAtKey)));
        // Holds whether the key was removed or a later save has already written a good time over
        // it.
        Assert.False(store.HasKey(SaveClock.SavedAtKey) && store.GetString(SaveClock.SavedAtKey) == "\u0000garbage");
        Assert.Contains(world.Game.saveSystem.Problems, p => p.Contains("time of the last save", StringComparison.Ordinal));
        Assert.Equal(100, world.Game.Money);
        Assert.False(world.Game.timeAway!.IsDue);
    }

    [Fact]
    public void NineHelpers_SellWhileAway_TheCoinsLieOnThePiles_AndTheCoarseStepAgreesWithThePlayStep()
    {
        var saved = PlayedFarm(helpers: 9, seconds: 150);
        // Lies between the minimum of 60 and the cap of 14,400 seconds, so it is run in full.
        const double away = 1200;

        var coarse = World(CopyOf(saved), Now.AddSeconds(away));
        WaitForTheLoad(coarse);
        // The loaded farm may already have coins lying on its piles, so the run's own coins are
        // checked as a difference.
        int coinsBefore = CoinsOnPiles(coarse.Game);
        var run = RunAway(coarse);
        Assert.Equal(away, run.SecondsRun, 3);
        Assert.True(run.ProductsSold > 0);
        Assert.True(run.CoinsLaid >= run.ProductsSold);
        Assert.Equal(coinsBefore + run.CoinsLaid, CoinsOnPiles(coarse.Game));
        // Nothing was collected: the money is the saved money.
        Assert.Equal(new FarmWorld(CopyOf(saved)).Begin().Game.Money, coarse.Game.Money);

        var fine = World(CopyOf(saved), Now.AddSeconds(away));
        // The step has to be set before the run starts. This second run uses the play step and
        // serves as the yardstick: if it sells 200, the coarse run may sell from 190 to 210.
        fine.Game.timeAway!.stepSeconds = FarmWorld.Step;
        var fineRun = RunAway(fine);
        Assert.InRange(run.ProductsSold, fineRun.ProductsSold * 0.95, fineRun.ProductsSold * 1.05);
        Assert.InRange(run.CoinsLaid, fineRun.CoinsLaid * 0.95, fineRun.CoinsLaid * 1.05);
    }

    [Fact]
    public void WithoutHelpers_OnlyWhatWasOnTheShelvesSells()
    {
        // With no helpers, nothing should carry goods from the machines to the shelves, so stock
        // on the output trays must survive the two hours.
        var world = World(StoreWith(WholeFarm(helpers: 0)), Now);
        WaitForTheLoad(world, TimeSpan.FromHours(2));
        var game = world.Game;
        // Four of each kind on the shelves, five on each machine's output tray.
        int trayProducts = 0;
        foreach (var b in game.buildingsManager.machines)
        {
            var machine = b.GetBehaviour<Sugarworks.Production.Machine_>()!;
            // The shelves are ordered by product type, so the type's number picks the shelf that
            // accepts this machine's product.
            var shelf = game.buildingsManager.shelves[(int)machine.product.type].GetBehaviour<Shelf_>()!;
            for (int k = 0; k < 4; k++)
            {
                // Each put needs its own instance, because a shelf uses up the product it accepts.
                var product = world.Scene.Instantiate(machine.product.SceneObject).GetBehaviour<Product_>()!;
                product.flavor = (IngredientType)k;
                product.setFlavorMaterial();
                Assert.True(shelf.PutProduct(product));
            }
            for (int k = 0; k < 5; k++) Assert.True(machine.outShelf.SpawnCollectable(machine.product, null));
            trayProducts += machine.outShelf.shelfTransform.ChildCount;
        }
        int onShelves = ProductsOnSaleShelves(game);
        // Six shelves with four products each. The exact match also shows that the shelves were
        // empty before.
        Assert.Equal(24, onShelves);

        var run = game.timeAway!;
        Assert.False(run.Advance(double.PositiveInfinity));
        Assert.Equal(onShelves, run.ProductsSold);
        Assert.Equal(0, ProductsOnSaleShelves(game));
        int stillOnTrays = 0;
        foreach (var b in game.buildingsManager.machines) stillOnTrays += b.GetBehaviour<Sugarworks.Production.Machine_>()!.outShelf.shelfTransform.ChildCount;
        Assert.Equal(trayProducts, stillOnTrays);
    }

    [Fact]
    public void TheCardShowsWhileTheTimeAwayRuns_ThenSaysWhatHappened_ThenGoes()
    {
        var saved = PlayedFarm(helpers: 9, seconds: 150);
        // 72 minutes is 4320 seconds, which the summary must word as "1 h 12 min".
        var world = World(saved, Now.AddMinutes(72));
        var away = world.Game.timeAway!;
        for (int i = 0; i < 10 && !away.IsDue; i++) world.Frames(1);
        var card = world.Object("WelcomeCard");
        Assert.False(card.ActiveSelf);
        // A small slice of wall time leaves most of the run for later frames.
        away.Advance(0);
        Assert.True(away.IsRunning);
        Assert.True(card.ActiveSelf);
        // The bar must have started but not be full, which shows that a zero budget still does
        // some work and leaves the rest.
        Assert.InRange(away.cardBar!.Size.X, 0.001f, away.cardBarWidth - 1f);
        while (away.Advance(double.PositiveInfinity)) { }
        Assert.Equal(away.Summary, away.cardText!.Text);
        Assert.StartsWith("While you were away (1 h 12 min): ", away.Summary);
        Assert.Contains($"{away.ProductsSold:N0} candies sold", away.Summary);
        // The half second of margin carries the clock past the end of the summary's display time.
        world.RunUntil(world.Scene.Clock.Time + AwayTuning.SummarySeconds + 0.5);
        Assert.False(card.ActiveSelf);
    }

    /// <summary>
    /// Half a minute reads as "1 min", not "0 min", and whole hours drop the minutes. 4320 seconds
    /// is one hour plus 720 seconds, so 12 minutes.
    /// </summary>
    [Theory]
    [InlineData(30.0, "1 min")]
    [InlineData(2700.0, "45 min")]
    [InlineData(7200.0, "2 h")]
    [InlineData(4320.0, "1 h 12 min")]
    public void TheTimeAwayReadsInPlainWords(double seconds, string words) => Assert.Equal(words, TimeAway_.Duration(seconds));
}
