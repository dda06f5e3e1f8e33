using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// The late game the headless host runs longest: every building bought, most upgrades high, five
/// helpers, played by the autopilot after two minutes to fill the trays, shelves and queues.
/// </summary>
public sealed class LateGameBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const int SettleFrames = 120 * 60;

    Scene scene = null!;

    public string Name => "Late game: whole farm played by the autopilot";

    public void Setup()
    {
        var record = new Upgrades_
        {
            shelfsUnlocked = 6, machinesUnlocked = 6, trucksUnlocked = 3,
            strawberryTreesUnlocked = 4, orangeTreesUnlocked = 4, blueberryTreesUnlocked = 4,
            machineSpeedLevel = 7, unloadSpeedLevel = 7, machineItensLevel = 7, holdItensLevel = 7,
            helpersLevel = 5, characterSpeedLevel = 7, maxLevel = 10,
        };
        var settings = new MemorySettingsStore();
        settings.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(800, record)));
        foreach (var step in new[] { "step0", "step1", "step4", "step5", "TutorialComplete" }) settings.SetInt(step, 1);
        scene = new Scene(SceneServices.Recording(settings));
        GameWorld.Build(scene, new GameWorldOptions { Autopilot = true });
        scene.Begin();
        for (int i = 0; i < SettleFrames; i++) scene.Tick(FrameSeconds);
    }

    public void Frame() => scene.Tick(FrameSeconds);
}
