using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

[Collection(GameHubCollection.Name)]
public class SaveTests
{
    [Fact]
    public void Record_IsWrittenCompactInDeclarationOrder_AndReadBackByKey()
    {
        var u = new Upgrades_ { shelfsUnlocked = 3, machinesUnlocked = 2, trucksUnlocked = 1, helpersLevel = 4, characterSpeedLevel = 9, maxLevel = 12 };
        string text = SaveSystem_.ToJson(new SaveSystem_.SaveObject(1234, u));
        Assert.Equal("{\"money\":1234,\"upgrades\":{\"shelfsUnlocked\":3,\"machinesUnlocked\":2,\"trucksUnlocked\":1,\"strawberryTreesUnlocked\":0,\"orangeTreesUnlocked\":0,\"blueberryTreesUnlocked\":0,\"machineSpeedLevel\":0,\"unloadSpeedLevel\":0,\"machineItensLevel\":0,\"holdItensLevel\":0,\"helpersLevel\":4,\"characterSpeedLevel\":9,\"maxLevel\":12}}", text);

        // Members in another order, missing ones and unknown ones: matched by key.
        var back = SaveSystem_.TryParse("{\"upgrades\":{\"maxLevel\":7,\"helpersLevel\":2,\"extra\":5},\"bonus\":[1,2],\"money\":99}");
        Assert.NotNull(back);
        Assert.Equal(99, back!.money);
        Assert.Equal(2, back.upgrades.helpersLevel);
        Assert.Equal(7, back.upgrades.maxLevel);
        Assert.Equal(0, back.upgrades.machinesUnlocked);
    }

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
        Assert.Equal(40, world.Game.Money);
        Assert.Equal(0, world.Game.upgrades.machinesUnlocked);
        var notice = world.Game.uiManager.noticeText!;
        Assert.True(notice.IsActiveAndEnabled);
        Assert.Equal(SaveSystem_.DamagedNotice, notice.Text);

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
        store.SetString(SaveSystem_.SaveKey, "{\"money\":10,\"upgrades\":{\"shelfsUnlocked\":99,\"machinesUnlocked\":-3,\"trucksUnlocked\":-1,\"holdItensLevel\":-2,\"helpersLevel\":-5,\"maxLevel\":1}}");
        var world = new FarmWorld(store).Begin();
        world.Frames(1);
        var u = world.Game.upgrades;

        Assert.Equal((0, 0, 0, 0, 10), (u.machinesUnlocked, u.trucksUnlocked, u.holdItensLevel, u.helpersLevel, u.maxLevel));
        Assert.Equal(99, u.shelfsUnlocked);
        Assert.All(world.Game.buildingsManager.shelves, s => Assert.True(s.SceneObject.ActiveSelf));
        Assert.All(world.Game.buildingsManager.machines, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.True(float.IsFinite(u.characterSpeedValue));
        Assert.Empty(DamagedCopies.KeysOf(store, SaveSystem_.SaveKey));
    }

    [Fact]
    public void Restart_DropsThePendingSave_AndTheNewGameStartsFromTheLastWrittenRecord()
    {
        var store = new MemorySettingsStore();
        var world = new FarmWorld(store).Begin();
        world.RunUntil(1.0);
        world.Game.Money = 77;
        world.RunUntil(1.3);
        world.Game.uiManager.RestartGame();
        Assert.True(world.Scene.ReloadRequested);
        Assert.Contains("selection", ((RecordingHaptics)world.Services.Haptics).Calls);

        // What a host does on a reload: the old scene goes, a new one is built on the same services.
        world.Scene.Unload();
        var again = new FarmWorld(services: world.Services).Begin();
        Assert.Equal(40, again.Game.Money);
        Assert.Same(again.Game, Game_.instance);
        again.RunUntil(0.6);
        Assert.StartsWith("{\"money\":40,", store.GetString(SaveSystem_.SaveKey));

        // The old controller no longer listens to the services.
        world.Ads.Calls.Clear();
        world.Ads.RaiseInitializationCompleted();
        Assert.Equal(new[] { "loadInterstitial", "loadBanner" }, world.Ads.Calls);
    }
}
