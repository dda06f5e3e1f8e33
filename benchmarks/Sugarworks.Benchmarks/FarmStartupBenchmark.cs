using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>A restart: the whole farm built, begun, its record restored one frame later, then unloaded.</summary>
public sealed class FarmStartupBenchmark : IBenchmark
{
    public string Name => "Farm: build, start and unload";

    public void Setup() { }

    public void Frame()
    {
        Scene scene = FarmBenchmark.NewFarm();
        scene.Tick(1f / 60f);
        scene.Unload();
    }
}
