using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

/// <summary>
/// The frame the long runs are made of: the whole farm with nine helpers, played by the
/// autopilot, its saves flushed every frame as the hosts do. Once the farm has settled, its
/// frames make (next to) nothing for the collector: no routine start, save, label, copy or log
/// may allocate in steady play.
/// </summary>
[Collection(GameHubCollection.Name)]
public class SteadyFrameAllocationTests
{
    const float Step = 1f / 60f;
    const int SettleSeconds = 600;
    const int MeasuredSeconds = 180;
    /// <summary>
    /// Not yet none: a tray, pile or stack reaching a height it never had grows its list of
    /// children, and the customer and particle pools grow to their peak (about 0.3 bytes a frame
    /// here). The money label making its text at every coin again shows as 2 bytes a frame, a
    /// customer's walk making a small object as 1.3.
    /// </summary>
    const double MostBytesPerFrame = 1;

    [Fact]
    public void TheWholeFarmPlayedByTheAutopilot_AllocatesNextToNothingOnceSettled()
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSeconds * 60; i++) Frame();
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (MeasuredSeconds * 60.0);
        Assert.True(Game_.instance.clientSpawner.ProductsSold > sold, "the farm is being played");
        Assert.True(perFrame < MostBytesPerFrame, $"{perFrame:F1} bytes a frame over {MeasuredSeconds} s of play");
    }
}
