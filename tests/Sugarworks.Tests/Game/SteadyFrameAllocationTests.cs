using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

/// <summary>
/// The frame the long runs are made of: the whole farm with nine helpers, played by the
/// autopilot, its saves flushed every frame as the hosts do. Once the farm has settled, its
/// frames make nothing for the collector: no routine start, save, label, copy or log may
/// allocate in steady play.
/// </summary>
public class SteadyFrameAllocationTests
{
    const float Step = 1f / 60f;
    const int SettleSeconds = 600;
    /// <summary>
    /// Up to <see cref="Allocations.Tries"/> stretches of play measured; the quietest must make
    /// nothing. What allocates every so often shows in every one; a runtime one-off under load,
    /// or a first time late in play (a few bytes over hours), in one at most.
    /// </summary>
    const int StretchSeconds = 60;

    [Fact]
    public void TheWholeFarmPlayedByTheAutopilot_AllocatesNothingOnceSettled()
    {
        var settings = new MemorySettingsStore();
        var record = new Upgrades_
        {
            shelfsUnlocked = 6, machinesUnlocked = 6, trucksUnlocked = 3,
            strawberryTreesUnlocked = 4, orangeTreesUnlocked = 4, blueberryTreesUnlocked = 4,
            machineSpeedLevel = 9, unloadSpeedLevel = 9, machineItensLevel = 9, holdItensLevel = 9,
            helpersLevel = 9, characterSpeedLevel = 9, maxLevel = 10,
        };
        settings.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(20_000, record)));
        foreach (var step in new[] { "step0", "step1", "step4", "step5", "TutorialComplete" }) settings.SetInt(step, 1);
        var scene = new Scene(SceneServices.Recording(settings));
        GameWorld.Build(scene, new GameWorldOptions { Autopilot = true });
        scene.Begin();
        void Frame()
        {
            scene.Tick(Step);
            if (settings.IsDirty) settings.Flush();
        }
        for (int i = 0; i < SettleSeconds * 60; i++) Frame();

        long sold = Game_.instance.clientSpawner.ProductsSold;
        var stretches = Allocations.Stretches(Allocations.Tries, () => Allocations.Of(() =>
        {
            for (int i = 0; i < StretchSeconds * 60; i++) Frame();
        }));
        Assert.True(Game_.instance.clientSpawner.ProductsSold > sold, "the farm is being played");
        Assert.True(stretches.Min() == 0, $"bytes in each {StretchSeconds} s of play: {string.Join(", ", stretches)}");
    }
}
