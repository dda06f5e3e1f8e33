using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// A mid-game farm (three machines and shelves, two trucks, trees of every kind) played by the
/// autopilot: its choices, paths and stick on top of the production, customers and purchases it
/// drives. Every frame is a frame of real play.
/// </summary>
public sealed class AutopilotBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const int Money = 300;

    Scene scene = null!;

    public string Name => "Autopilot: mid-game farm played by the autopilot";

    public void Setup()
    {
        var record = new Upgrades_
        {
            machinesUnlocked = 3, shelfsUnlocked = 3, trucksUnlocked = 2,
            strawberryTreesUnlocked = 2, orangeTreesUnlocked = 2, blueberryTreesUnlocked = 1,
            holdItensLevel = 2, characterSpeedLevel = 2,
        };
        var settings = new MemorySettingsStore();
        settings.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(Money, record)));
        scene = new Scene(SceneServices.Recording(settings));
        GameWorld.Build(scene, new GameWorldOptions { Autopilot = true });
        scene.Begin();
        // A minute of play, so trees are ripe, trays stocked and customers about.
        for (int i = 0; i < 3600; i++) scene.Tick(FrameSeconds);
    }

    public void Frame() => scene.Tick(FrameSeconds);
}
