/*
 * Runs the shared spatial scene with walker, still volumes and agents together.
 */
namespace Sugarworks.Benchmarks;

public sealed class SpatialFarmBenchmark : SpatialBenchmark
{
    public SpatialFarmBenchmark() : base(withVolumes: true, withAgents: true) { }
    public override string Name => "spatial: walker, 300 volumes, 30 agents";
}
