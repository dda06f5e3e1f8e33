/*
 * Plays ten minutes of a fully bought farm on autopilot and measures how often bodies overlap. The
 * save record and tutorial flags go into the in-memory store before GameWorld.Build, since the
 * scene reads its progress from that store. The scene's own CrowdMeter_ does the measuring while
 * the loop ticks, and the test reads its totals at the end.
 */
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

/// <summary>The whole farm at its busiest: the character, helpers and customers keep out of one another.</summary>
public class CrowdTests
{
    const float Step = 1f / 60f;

    [Theory]
    [InlineData(1, 7)]
    [InlineData(4, 9)]
    public void TenMinutesOfTheWholeFarmUnderTheAutopilot_RarelyHaveTwoBodiesInsideEachOther(int seed, int helpers)
    {
        var settings = new MemorySettingsStore();
        var record = new Upgrades_
        {
            shelfsUnlocked = 6, machinesUnlocked = 6, trucksUnlocked = 3,
            strawberryTreesUnlocked = 4, orangeTreesUnlocked = 4, blueberryTreesUnlocked = 4,
            machineSpeedLevel = 9, unloadSpeedLevel = 9, machineItensLevel = 9, holdItensLevel = 9,
            helpersLevel = helpers, characterSpeedLevel = 9, maxLevel = 10,
        };
        settings.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(3000, record)));
        foreach (var step in new[] { "step0", "step1", "step2", "step3", "step4", "step5", "TutorialComplete" }) settings.SetInt(step, 1);
        var scene = new Scene(SceneServices.Recording(settings), seed);
        GameWorld.Build(scene, new GameWorldOptions { Autopilot = true });
        scene.Begin();
        // 600 seconds at 60 ticks each give the 36000 frames that the meter must have counted, one
        // per tick.
        for (int i = 0; i < 600 * 60; i++) scene.Tick(Step);

        var meter = scene.FindBehaviour<CrowdMeter_>()!;
        var spawner = scene.FindBehaviour<Sugarworks.Customers.ClientSpawner_>()!;
        Assert.True(spawner.Arrivals > 100, $"only {spawner.Arrivals} customers came: the shop was not busy");
        Assert.Equal(36000, meter.Frames);
        // One percent of 36000 frames is 360, so brief overlaps are tolerated up to 359 frames.
        Assert.True(meter.CrowdedShareOfFrames < 0.01, $"{meter.CrowdedFrames} of {meter.Frames} frames had two bodies more than a quarter radius inside each other");
    }
}
