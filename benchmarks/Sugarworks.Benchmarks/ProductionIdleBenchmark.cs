using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// The whole farm left alone for a minute and a half: every rack full with its truck waiting,
/// every machine looking for boxes once a second, every tree ripe and pulsing.
/// </summary>
public sealed class ProductionIdleBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const float SettleSeconds = 90f;

    Scene scene = null!;

    public string Name => "Production: racks full, trees ripe, idle";

    public void Setup()
    {
        scene = FarmBenchmark.NewFarm();
        for (int i = 0; i < (int)(SettleSeconds / FrameSeconds); i++) scene.Tick(FrameSeconds);
    }

    public void Frame() => scene.Tick(FrameSeconds);
}
