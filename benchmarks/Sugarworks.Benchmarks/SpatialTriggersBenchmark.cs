/*
 * Runs the shared spatial scene with walker and still volumes, leaving out the agents.
 */
namespace Sugarworks.Benchmarks;

public sealed class SpatialTriggersBenchmark : SpatialBenchmark
{
    public SpatialTriggersBenchmark() : base(withVolumes: true, withAgents: false) { }
    public override string Name => "spatial: 1 walker among 300 volumes";
}
