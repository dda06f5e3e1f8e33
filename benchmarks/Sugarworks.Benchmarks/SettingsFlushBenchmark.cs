using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// One save a frame: a changed save text in the file store, flushed. The frame only builds the
/// text and hands it to the writer thread; <see cref="SettingsFlushToDiskBenchmark"/> waits for the disk too.
/// </summary>
public class SettingsFlushBenchmark : IBenchmark
{
    const string SaveText = "{\"money\":40,\"upgrades\":{\"shelfsUnlocked\":0,\"machinesUnlocked\":0,\"trucksUnlocked\":0,\"strawberryTreesUnlocked\":0,\"orangeTreesUnlocked\":0,\"blueberryTreesUnlocked\":0,\"machineSpeedLevel\":0,\"unloadSpeedLevel\":0,\"machineItensLevel\":0,\"holdItensLevel\":0,\"helpersLevel\":0,\"characterSpeedLevel\":0,\"maxLevel\":10}}";

    protected FileSettingsStore store = null!;
    int counter;

    public virtual string Name => "settings: one flush, on the frame";

    public void Setup()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sugarworks-bench-settings");
        Directory.CreateDirectory(folder);
        store = FileSettingsStore.Open(folder);
        store.SetString("saveObject", SaveText);
        store.SetInt("currentLevel", 1);
    }

    public virtual void Frame()
    {
        store.SetInt("step0", counter++);
        store.Flush();
    }
}

/// <summary>The same save written, flushed and renamed before the frame goes on: what a frame paid before the writer thread.</summary>
public sealed class SettingsFlushToDiskBenchmark : SettingsFlushBenchmark
{
    public override string Name => "settings: one flush, waiting for the disk";

    public override void Frame()
    {
        base.Frame();
        store.WaitForWrites();
    }
}
