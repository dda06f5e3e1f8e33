/*
 * Drives saving and loading through a running farm: a record is put in a settings store, a
 * FarmWorld is begun on that store, and the money, upgrades, notice and stored text are checked.
 * The store has to be filled before the world begins, and handing the same store to a later world
 * lets it load what an earlier one wrote. Time is simulated: RunUntil names a moment on the
 * scene's clock, while Frames steps a number of frames. A money change reaches the store half a
 * second later, unless a restart drops it or a stop writes it at once.
 */
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

public class SaveTests
{
    [Fact]
    public void Record_IsWrittenCompactInDeclarationOrder_AndReadBackByKey()
    {
        var u = new Upgrades_ { shelfsUnlocked = 3, machinesUnlocked = 2, trucksUnlocked = 1, helpersLevel = 4, characterSpeedLevel = 9, maxLevel = 12 };
        string text = SaveSystem_.ToJson(new SaveSystem_.SaveObject(1234, u));
        // Fields left unset are written as zeros, so the text has the same keys at any progress.
        // Since reading matches by key, renaming a field would lose its value from records already
        // stored.
        Assert.Equal("{\"money\":1234,\"upgrades\":{\"shelfsUnlocked\":3,\"machinesUnlocked\":2,\"trucksUnlocked\":1,\"strawberryTreesUnlocked\":0,\"orangeTreesUnlocked\":0,\"blueberryTreesUnlocked\":0,\"machineSpeedLevel\":0,\"unloadSpeedLevel\":0,\"machineItensLevel\":0,\"holdItensLevel\":0,\"helpersLevel\":4,\"characterSpeedLevel\":9,\"maxLevel\":12}}", text);

        // Members in another order, missing ones and unknown ones: matched by key.
        var back = SaveSystem_.TryParse("{\"upgrades\":{\"maxLevel\":7,\"helpersLevel\":2,\"extra\":5},\"bonus\":[1,2],\"money\":99}");
        Assert.NotNull(back);
        Assert.Equal(99, back!.money);
        Assert.Equal(2, back.upgrades.helpersLevel);
        Assert.Equal(7, back.upgrades.maxLevel);
        Assert.Equal(0, back.upgrades.machinesUnlocked);
    }

    /// <summary>
    /// The cases cover text that isn't JSON as well as valid JSON of the wrong shape. 99999999999,
    /// for one, is a proper JSON number but lies beyond the int limit of 2147483647, so the record
    /// counts as damaged rather than being clamped.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":250,\"upgr")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"money\":250}")]
    [InlineData("{\"money\":250,\"upgrades\":null}")]
    [InlineData("{\"money\":250,\"upgrades\":7}")]
    [InlineData("{\"money\":\"lots\",\"upgrades\":{}}")]
    [InlineData("{\"money\":99999999999,\"upgrades\":{}}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void DamagedRecord_IsKeptAside_TheGameStartsFresh_AndThePlayerIsTold(string damaged)
    {
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, damaged);
        var world = new FarmWorld(store).Begin();

        string kept = Assert.Single(DamagedCopies.KeysOf(store, SaveSystem_.SaveKey));
        Assert.Equal(damaged, store.GetString(kept));
        Assert.Single(world.Game.saveSystem.Problems);
        // 40 is the money of a new game; the 250 that some of the damaged texts hold is not
        // salvaged.
        Assert.Equal(40, world.Game.Money);
        Assert.Equal(0, world.Game.upgrades.machinesUnlocked);
        var notice = world.Game.uiManager.noticeText!;
        Assert.True(notice.IsActiveAndEnabled);
        Assert.Equal(SaveSystem_.DamagedNotice, notice.Text);

        // By one second the fresh game has saved over the damaged text, which leaves the copy as
        // the place where the player's old record survives.
        world.RunUntil(1.0);
        Assert.StartsWith("{\"money\":40,\"upgrades\":{\"shelfsUnlocked\":0,", store.GetString(SaveSystem_.SaveKey));
        Assert.Equal(damaged, store.GetString(kept));
        world.RunUntil(SaveSystem_.DamagedNoticeSeconds + 0.1);
        Assert.False(notice.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void LoadedRecord_NegativeCountsBecomeZero_ABadMaxLevelBecomesTen_AndLargeCountsShowWholeLists()
    {
        var store = new MemorySettingsStore();
        // Well-formed JSON with values out of range is repaired field by field instead of being
        // rejected, so the money and the valid counts survive.
        store.SetString(SaveSystem_.SaveKey, "{\"money\":10,\"upgrades\":{\"shelfsUnlocked\":99,\"machinesUnlocked\":-3,\"trucksUnlocked\":-1,\"holdItensLevel\":-2,\"helpersLevel\":-5,\"maxLevel\":1}}");
        var world = new FarmWorld(store).Begin();
        world.Frames(1);
        var u = world.Game.upgrades;

        Assert.Equal((0, 0, 0, 0, 10), (u.machinesUnlocked, u.trucksUnlocked, u.holdItensLevel, u.helpersLevel, u.maxLevel));
        // The count stays 99 in the record even though showing it just activates each shelf there
        // is.
        Assert.Equal(99, u.shelfsUnlocked);
        Assert.All(world.Game.buildingsManager.shelves, s => Assert.True(s.SceneObject.ActiveSelf));
        Assert.All(world.Game.buildingsManager.machines, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.True(float.IsFinite(u.characterSpeedValue));
        // A repaired record is not treated as damage, so no copy is set aside.
        Assert.Empty(DamagedCopies.KeysOf(store, SaveSystem_.SaveKey));
    }

    [Fact]
    public void Restart_DropsThePendingSave_AndTheNewGameStartsFromTheLastWrittenRecord()
    {
        var store = new MemorySettingsStore();
        var world = new FarmWorld(store).Begin();
        world.RunUntil(1.0);
        world.Game.Money = 77;
        // The change to 77 at 1.0 s is due to be written at 1.5 s, so restarting at 1.3 s catches
        // it still waiting.
        world.RunUntil(1.3);
        world.Game.uiManager.RestartGame();
        Assert.True(world.Scene.ReloadRequested);
        Assert.Contains("selection", ((RecordingHaptics)world.Services.Haptics).Calls);

        // What a host does on a reload: the old scene goes, a new one is built on the same services.
        world.Scene.Unload();
        var again = new FarmWorld(services: world.Services).Begin();
        Assert.Equal(40, again.Game.Money);
        Assert.Same(again.Game, Game_.instance);
        // Running past the half-second delay shows that the dropped 77 does not turn up in the
        // store late.
        again.RunUntil(0.6);
        Assert.StartsWith("{\"money\":40,", store.GetString(SaveSystem_.SaveKey));

        // The old controller no longer listens to the services.
        world.Ads.Calls.Clear();
        world.Ads.RaiseInitializationCompleted();
        // One call of each kind means one listener: a controller still subscribed from the old
        // scene would add its own calls to the list.
        Assert.Equal(new[] { "loadInterstitial", "loadBanner" }, world.Ads.Calls);
    }

    [Fact]
    public void EveryDamagedRecordKeepsItsOwnCopy_TheLastFive_AndANumberIsKeptAsItsDigits()
    {
        var store = new MemorySettingsStore();
        var texts = new[] { "first {", "second {", "third {", "fourth {", "fifth {", "sixth {" };
        foreach (string text in texts)
        {
            // Each round overwrites the save key, so the previous damaged text lives on just in
            // its copy.
            store.SetString(SaveSystem_.SaveKey, text);
            new FarmWorld(store).Begin();
        }
        // This value is stored as an int rather than as text, and its copy must still read back as
        // the string 123.
        store.SetInt(SaveSystem_.SaveKey, 123);
        new FarmWorld(store).Begin();

        // Keys come back oldest first. Seven damaged records with room for five copies means the
        // first two are dropped.
        var kept = DamagedCopies.KeysOf(store, SaveSystem_.SaveKey);
        Assert.Equal(new[] { "third {", "fourth {", "fifth {", "sixth {", "123" }, kept.Select(k => store.GetString(k)));
        Assert.Equal(kept.Count, kept.Distinct().Count());
        // Searches the whole store, so a dropped copy can't linger under a key that KeysOf no
        // longer lists.
        Assert.All(texts.Take(2), t => Assert.DoesNotContain(store.Keys, k => store.GetString(k) == t));
    }

    /// <summary>
    /// The top level is maxLevel - 1: with a maxLevel of 10, a stored 100000 gives 9 helpers, while
    /// a stored 3 gives 3. A maxLevel of 100000 is itself held to MaxLevelCeiling first.
    /// </summary>
    [Theory]
    [InlineData(100000, 10, 9)]
    [InlineData(3, 10, 3)]
    [InlineData(100000, 100000, Upgrades_.MaxLevelCeiling - 1)]
    public void HelpersAboveTheTopLevel_SpawnTheTopsNumber_AndTheStoredLevelIsKept(int stored, int maxLevel, int expected)
    {
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, $"{{\"money\":10,\"upgrades\":{{\"helpersLevel\":{stored},\"characterSpeedLevel\":{stored},\"maxLevel\":{maxLevel}}}}}");
        var world = new FarmWorld(store).Begin();
        world.Frames(2);

        var helpers = new List<Sugarworks.Helpers.HelperAi_>();
        world.Scene.FindBehaviours(helpers);
        Assert.Equal(expected, helpers.Count);
        // The limit applies where the level is used, not to the record, which keeps the number it
        // was loaded with.
        Assert.Equal(stored, world.Game.upgrades.helpersLevel);
        var u = world.Game.upgrades;
        // No curve is read past its last key, so no value goes past the top level's.
        Assert.InRange(u.LevelKey(u.characterSpeedLevel), 0f, 1f);
        Assert.True(u.characterSpeedValue <= world.Game.priceManager.characterSpeed.Evaluate(1f) + 1e-4f);
    }

    /// <summary>
    /// A sum past the top wraps to a negative int, so it looks just like overspending, and the old
    /// value has to tell them apart. int.MaxValue + 1 arrives as int.MinValue and must give the
    /// top, while going from 5 to -3 must give 0.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 15)]
    [InlineData(int.MaxValue, unchecked(int.MaxValue + 1), int.MaxValue)]
    [InlineData(int.MaxValue - 2, unchecked(int.MaxValue - 2 + 1000), int.MaxValue)]
    [InlineData(5, -3, 0)]
    [InlineData(0, int.MinValue + 1, 0)]
    [InlineData(int.MaxValue, 0, 0)]
    public void MoneyStaysWithinZeroAndTheTop_ACoinAtTheTopSaturates(int old, int set, int expected)
    {
        Assert.Equal(expected, Game_.Saturated(old, set));
    }

    [Fact]
    public void CoinsCollectedAtTheTop_StayAtTheTop_AndSoDoesTheSavedRecord()
    {
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, "{\"money\":2147483000,\"upgrades\":{}}");
        var world = new FarmWorld(store).Begin();
        world.Frames(1);
        // The top is reached after 647 coins, and the remaining 353 must leave the money there
        // instead of wrapping it negative.
        for (int i = 0; i < 1000; i++) world.Game.Money += 1;
        Assert.Equal(int.MaxValue, world.Game.Money);
        // The counter shows the money held, not the sum asked for.
        Assert.Equal("2147483647", world.Game.uiManager.moneyText.Text);
        world.Game.Money -= 47;
        Assert.Equal("2147483600", world.Game.uiManager.moneyText.Text);
        // 2147483600 - 2147483647 is -47, which is held at zero.
        world.Game.Money -= int.MaxValue;
        Assert.Equal("0", world.Game.uiManager.moneyText.Text);
        world.Game.Money = int.MaxValue;
        // Stopping writes the record without waiting for the save delay, so no frames are run
        // before the check.
        world.Game.OnApplicationStop();
        Assert.StartsWith("{\"money\":2147483647,", store.GetString(SaveSystem_.SaveKey));

        store.SetString(SaveSystem_.SaveKey, "{\"money\":-50,\"upgrades\":{}}");
        Assert.Equal(0, new FarmWorld(store).Begin().Game.Money);
    }

    [Fact]
    public void StoppingWithinTheSaveDelay_WritesTheWaitingSave()
    {
        var store = new MemorySettingsStore();
        var world = new FarmWorld(store).Begin();
        world.RunUntil(1.0);
        world.Game.Money = 415;
        world.RunUntil(1.2);
        // Only 0.2 s of the delay has passed, so the store still holds the starting record.
        Assert.StartsWith("{\"money\":40,", store.GetString(SaveSystem_.SaveKey));

        ApplicationStop.Tell(world.Scene);
        Assert.StartsWith("{\"money\":415,", store.GetString(SaveSystem_.SaveKey));
        // The cancelled delay writes nothing older afterwards.
        world.RunUntil(2.0);
        Assert.StartsWith("{\"money\":415,", store.GetString(SaveSystem_.SaveKey));
    }

    [Fact]
    public void EveryMoneyChangeRestartsTheSaveDelay_SoABurstIsWrittenOnceHalfASecondAfterItsLast()
    {
        var store = new CountingSettingsStore();
        var world = new FarmWorld(store);
        // The store notes the frame of each write from the scene's clock, so it needs the scene
        // before the world begins.
        store.Scene = world.Scene;
        world.Begin();
        world.RunUntil(1.0);
        int before = store.WritesOf(SaveSystem_.SaveKey);
        long startFrame = world.Scene.Clock.Frame;
        // Changes 0.3 s apart: each lands inside the delay of the one before.
        for (int i = 1; i <= 3; i++)
        {
            world.Game.Money += i;
            // 18 frames are 0.3 s at 60 frames a second.
            world.Frames(18);
        }
        // The changes fall on frames 0, 18 and 36 after the start; the last 18 frames run after
        // the third change.
        long lastChange = startFrame + 36;
        // At frame 54 a delay counted from the first change would have ended at 30, so no write
        // yet proves that later changes restart it.
        Assert.Equal(before, store.WritesOf(SaveSystem_.SaveKey));
        world.RunUntil(3.0);
        var writes = store.Writes.Where(w => w.key == SaveSystem_.SaveKey).Skip(before).ToList();
        var write = Assert.Single(writes);
        // Half a second (30 frames) after the frame of the last change, with all three in it.
        Assert.Equal(lastChange + 30, write.frame);
        Assert.StartsWith("{\"money\":46,", write.value);
    }

    /// <summary>
    /// The lone half sits in an unknown key, which loading would otherwise ignore, and the JSON
    /// around it is well formed. It must still take the damage path, with the text kept character
    /// for character.
    /// </summary>
    [Fact]
    public void ARecordWithHalfASurrogatePair_IsDamage_NotACrash()
    {
        // Built here: a test case's data would have the lone half replaced on its way in.
        string damaged = "{\"money\":1,\"upgrades\":{\"x" + '\ud800' + "\":1}}";
        var store = new MemorySettingsStore();
        store.SetString(SaveSystem_.SaveKey, damaged);
        var world = new FarmWorld(store).Begin();

        Assert.Equal(damaged, store.GetString(Assert.Single(DamagedCopies.KeysOf(store, SaveSystem_.SaveKey))));
        Assert.Equal(40, world.Game.Money);
    }
}
