/*
 * Plays a whole farm through its start and its first seconds and checks money, saves, buildings,
 * trucks, service calls and ads against the scene clock. Each test builds its own FarmWorld, so
 * tests share no farm or store. Begin runs the start, Frames steps a number of frames and RunUntil
 * plays on to a clock time, so what is checked straight after Begin holds before the first frame.
 * The ad calls are kept in order; a test compares the list whole, or skips the calls made before
 * its own step.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

public class StartupTests
{
    /// <summary>
    /// Compared letter for letter, so adding, renaming or reordering a field of the saved record
    /// breaks the test. A new farm has 40 money and zero in each level and count; only maxLevel, at
    /// 10, differs.
    /// </summary>
    const string FreshRecord = "{\"money\":40,\"upgrades\":{\"shelfsUnlocked\":0,\"machinesUnlocked\":0,\"trucksUnlocked\":0,\"strawberryTreesUnlocked\":0,\"orangeTreesUnlocked\":0,\"blueberryTreesUnlocked\":0,\"machineSpeedLevel\":0,\"unloadSpeedLevel\":0,\"machineItensLevel\":0,\"holdItensLevel\":0,\"helpersLevel\":0,\"characterSpeedLevel\":0,\"maxLevel\":10}}";

    [Fact]
    public void FirstStart_WritesTheFreshRecordExactlyOnce_HalfASecondAfterStart()
    {
        var store = new CountingSettingsStore();
        var world = new FarmWorld(store).Begin();
        Assert.Equal(40, world.Game.Money);
        Assert.Equal("40", world.Game.uiManager.moneyText.Text);

        // The two checks bracket the save delay: no key yet at 0.48 s, the whole record at 0.5 s.
        world.RunUntil(0.48);
        Assert.False(store.HasKey(SaveSystem_.SaveKey));
        world.RunUntil(0.5);
        Assert.Equal(FreshRecord, store.GetString(SaveSystem_.SaveKey));
        world.RunUntil(2.0);
        Assert.Equal(1, store.WritesOf(SaveSystem_.SaveKey));
        // A missing record is a fresh start and not a damaged one, so no copy may be put aside.
        Assert.Empty(DamagedCopies.KeysOf(store, SaveSystem_.SaveKey));
    }

    [Fact]
    public void StoredRecord_ReplacesMoneyBeforeTheFirstFrame_AndRestoresBuildingsAndHelpersOneFrameLater()
    {
        var store = new MemorySettingsStore();
        // Fields left out count as zero: orangeTreesUnlocked is missing here, and no orange tree
        // is active below.
        store.SetString(SaveSystem_.SaveKey, "{\"money\":250,\"upgrades\":{\"shelfsUnlocked\":2,\"machinesUnlocked\":2,\"trucksUnlocked\":1,\"strawberryTreesUnlocked\":1,\"helpersLevel\":2,\"maxLevel\":10}}");
        var world = new FarmWorld(store).Begin();
        var game = world.Game;
        var buildings = game.buildingsManager;

        Assert.Equal(250, game.Money);
        Assert.Equal("250", game.uiManager.moneyText.Text);
        Assert.Equal(2, game.upgrades.machinesUnlocked);
        // The counts are already read at this point, but the buildings are switched on only in the
        // first frame.
        Assert.All(buildings.machines, m => Assert.False(m.SceneObject.ActiveSelf));

        world.Frames(1);
        // A count switches on that many buildings from the front of the list: machinesUnlocked 2
        // gives the first two of six, trucksUnlocked 1 the first of three.
        Assert.Equal(new[] { true, true, false, false, false, false }, buildings.machines.Select(m => m.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, true, false, false, false, false }, buildings.shelves.Select(m => m.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, buildings.trucks.Select(m => m.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, false, false, false }, buildings.strawberryTrees.Select(m => m.SceneObject.ActiveSelf));
        Assert.All(buildings.orangeTrees, t => Assert.False(t.SceneObject.ActiveSelf));

        var helpers = world.Scene.Roots.Where(r => r.Name == "Helper").ToList();
        Assert.Equal(2, helpers.Count);
        foreach (var h in helpers)
        {
            Assert.Equal(FarmLayout.HelperSpawnPoint, h.Transform.Position);
            // Compared by angle with a small tolerance, as rotations worked out in floats seldom
            // match exactly.
            Assert.True(Rotations.Angle(Rotations.Euler(0, 180, 0), h.Transform.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void MoneyBurst_IsShownAtOnce_AndWrittenOnceHalfASecondAfterTheLastChange()
    {
        var store = new CountingSettingsStore();
        var world = new FarmWorld(store).Begin();
        // By 1.0 s the write of the start, due at half a second, is done, so the count taken next
        // holds only writes from before the burst.
        world.RunUntil(1.0);
        int before = store.WritesOf(SaveSystem_.SaveKey);
        var game = world.Game;

        game.Money = 41;
        world.RunUntil(1.1);
        game.Money = 42;
        world.RunUntil(1.2);
        game.Money = 43;
        Assert.Equal("43", game.uiManager.moneyText.Text);
        // Read from the clock instead of assuming 1.2, since the frame that ends a run need not
        // fall exactly on the time asked for.
        double lastChange = world.Scene.Clock.Time;

        // Each change must restart the delay. The changes come at about 1.0, 1.1 and 1.2 s; if the
        // first one set the time, the write would come at about 1.5 s, before this check at about
        // 1.68 s, and the count would be one too high.
        world.RunUntil(lastChange + 0.48);
        Assert.Equal(before, store.WritesOf(SaveSystem_.SaveKey));
        world.RunUntil(lastChange + 0.5);
        Assert.Equal(before + 1, store.WritesOf(SaveSystem_.SaveKey));
        world.RunUntil(3.0);
        Assert.Equal(before + 1, store.WritesOf(SaveSystem_.SaveKey));
        Assert.StartsWith("{\"money\":43,", store.GetString(SaveSystem_.SaveKey));
    }

    [Fact]
    public void FarmLayout_KeepsThreeTrucks_WithGoldAtHoneysDock_AndSwitchesTheTruckCurve()
    {
        var world = new FarmWorld().Begin();
        var game = world.Game;
        var trucks = game.buildingsManager.trucks;

        // The order of the list is part of the check, because the places below are looked up by
        // the same index: Truck_Gold is at 2.
        Assert.Equal(new[] { "Truck_Honey", "Truck_Lemon", "Truck_Gold" }, trucks.Select(t => t.SceneObject.Name));
        Assert.Equal(FarmLayout.TruckPlace(0), trucks[0].Transform.Position);
        Assert.Equal(FarmLayout.TruckPlace(1), trucks[1].Transform.Position);
        Assert.Equal(FarmLayout.TruckPlace(2), trucks[2].Transform.Position);
        Assert.True(Rotations.Angle(FarmLayout.DockRotation, trucks[2].Transform.Rotation) < 0.01f);
        // Same compares references: the curve in use must be the farm's own object and not one
        // with equal values.
        Assert.Same(game.priceManager.trucksABFarm, game.priceManager.trucks);

        Assert.False(game.farmObstacle.ActiveSelf);
        Assert.True(game.farm.ActiveSelf && game.farmGround.ActiveSelf && game.decorationObjects.ActiveSelf);
        Assert.Equal(States.Game, game.fsm.State);
    }

    [Fact]
    public void StartHandler_InitialisesTheServicesInOrder_AndCompletedInitialisationLoadsAds()
    {
        var world = new FarmWorld().Begin();
        world.Frames(1);
        var game = world.Game;
        Assert.True(world.Analytics.Initialized && world.Analytics.PushStarted);
        Assert.Equal(new[] { "initialize:rewardedvideo", "initialize:interstitial", "initialize:banner" }, world.Ads.Calls);
        Assert.Equal(Balance.InterstitialCooldownSeconds, game.currentInsertitialCooldown);
        Assert.Contains("initialize", ((RecordingHaptics)world.Services.Haptics).Calls);

        // The start has already set the full cooldown, so it is spoiled here; otherwise the check
        // after the event would pass even if nothing had been reset.
        game.currentInsertitialCooldown = -1f;
        world.Ads.RaiseInitializationCompleted();
        // Skips the three initialize calls checked above.
        Assert.Equal(new[] { "loadInterstitial", "loadBanner" }, world.Ads.Calls.Skip(3));
        Assert.Equal(Balance.InterstitialCooldownSeconds, game.currentInsertitialCooldown);
    }

    [Fact]
    public void ApplicationPauseAndResume_ReachTheAdService_InTheOrderTheHostTellsThem()
    {
        var world = new FarmWorld().Begin();
        world.Frames(1);
        int before = world.Ads.Calls.Count;
        ApplicationPause.Tell(world.Scene, true);
        world.Frames(1);
        ApplicationPause.Tell(world.Scene, false);
        Assert.Equal(new[] { "pause:True", "pause:False" }, world.Ads.Calls.Skip(before));
    }

    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0f, 1)]
    [InlineData(-0.5f, 1)]
    public void Interstitial_ShowsOnlyOnceTheCooldownHasRunOut(float cooldown, int shows)
    {
        // The boundary is zero: a cooldown of 0.01 shows nothing even after all twenty frames,
        // while 0 and anything below it show one ad.
        var world = new FarmWorld().Begin();
        world.Frames(1);
        world.Ads.InterstitialReady = true;
        world.Game.currentInsertitialCooldown = cooldown;

        // The argument is a delay in seconds. After five frames it is still running, so no case
        // may have shown an ad; after twenty it is over.
        world.Game.ShowInterstitialAd(0.2f);
        world.Frames(5);
        Assert.Equal(0, world.Ads.Calls.Count(c => c == "showInterstitial"));
        world.Frames(15);
        Assert.Equal(shows, world.Ads.Calls.Count(c => c == "showInterstitial"));
    }

    [Fact]
    public void TwoRequestsInOneFrame_EachAskForReadiness_AndAClosedInterstitialRestartsTheCooldown()
    {
        var world = new FarmWorld().Begin();
        world.Frames(1);
        var game = world.Game;
        game.currentInsertitialCooldown = -0.1f;
        world.Ads.InterstitialReady = true;

        game.ShowInterstitialAd(0f);
        game.ShowInterstitialAd(0f);
        world.Frames(1);
        // The first shows and uses up the ready ad; the second finds none ready.
        Assert.Equal(1, world.Ads.Calls.Count(c => c == "showInterstitial"));

        // Closing the ad does three things, each checked below: the cooldown starts again, the
        // next ad is loaded and the view is reported to analytics.
        world.Ads.RaiseInterstitialClosed();
        Assert.Equal(Balance.InterstitialCooldownSeconds, game.currentInsertitialCooldown);
        Assert.Equal("loadInterstitial", world.Ads.Calls[^1]);
        Assert.Equal(("inserstitialAdViewed", (string?)null), world.Analytics.Events[^1]);

        // With an ad ready again, only the restarted cooldown can hold this request back, so the
        // count stays at one.
        world.Ads.InterstitialReady = true;
        game.ShowInterstitialAd(0f);
        world.Frames(2);
        Assert.Equal(1, world.Ads.Calls.Count(c => c == "showInterstitial"));
    }
}
