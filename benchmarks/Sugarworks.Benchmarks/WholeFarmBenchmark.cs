using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// The farm a long game ends with: every building, nine helpers, every upgrade one below the top,
/// played by the autopilot after two minutes to fill the trays, shelves and queues. The saves go
/// to a memory store, flushed every frame as the hosts do, so their cost is in the frame.
/// </summary>
public sealed class WholeFarmBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const int SettleFrames = 120 * 60;
    const int Money = 20_000;
    const int Level = 9;

    Scene scene = null!;
    MemorySettingsStore settings = null!;

    public string Name => "Whole farm: nine helpers, levels 9, autopilot";

    public void Setup()
    {
        var record = new Upgrades_
        {
            shelfsUnlocked = 6, machinesUnlocked = 6, trucksUnlocked = 3,
            strawberryTreesUnlocked = 4, orangeTreesUnlocked = 4, blueberryTreesUnlocked = 4,
            machineSpeedLevel = Level, unloadSpeedLevel = Level, machineItensLevel = Level, holdItensLevel = Level,
            helpersLevel = Level, characterSpeedLevel = Level, maxLevel = 10,
        };
        settings = new MemorySettingsStore();
        settings.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(Money, record)));
        foreach (var step in new[] { "step0", "step1", "step4", "step5", "TutorialComplete" }) settings.SetInt(step, 1);
        scene = new Scene(SceneServices.Recording(settings));
        GameWorld.Build(scene, new GameWorldOptions { Autopilot = true });
        scene.Begin();
        for (int i = 0; i < SettleFrames; i++) Frame();
    }

    public void Frame()
    {
        scene.Tick(FrameSeconds);
        if (settings.IsDirty) settings.Flush();
    }
}
