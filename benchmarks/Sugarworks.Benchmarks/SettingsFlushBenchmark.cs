using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>One save a frame: a changed save text in the file store, flushed atomically to disk.</summary>
public sealed class SettingsFlushBenchmark : IBenchmark
{
    const string SaveText = "{\"money\":40,\"upgrades\":{\"shelfsUnlocked\":0,\"machinesUnlocked\":0,\"trucksUnlocked\":0,\"strawberryTreesUnlocked\":0,\"orangeTreesUnlocked\":0,\"blueberryTreesUnlocked\":0,\"machineSpeedLevel\":0,\"unloadSpeedLevel\":0,\"machineItensLevel\":0,\"holdItensLevel\":0,\"helpersLevel\":0,\"characterSpeedLevel\":0,\"maxLevel\":10}}";

    FileSettingsStore store = null!;
    int counter;

    public string Name => "settings: one atomic flush";

    public void Setup()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sugarworks-bench-settings");
        Directory.CreateDirectory(folder);
        store = FileSettingsStore.Open(folder);
        store.SetString("saveObject", SaveText);
        store.SetInt("currentLevel", 1);
    }

    public void Frame()
    {
        store.SetInt("step0", counter++);
        store.Flush();
    }
}
